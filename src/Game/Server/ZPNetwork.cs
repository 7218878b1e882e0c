namespace ZephoraWeb;

/// <summary>
/// The cached test of whether the device is online, which requests and ad code ask before they try the
/// network. All times are seconds of real time since start (pausing and the time scale do not change them).
/// <list type="bullet">
/// <item><see cref="ZPOnline"/> asks the platform at most once every 5 s and answers the stored state in
/// between; the first call of a process always asks.</item>
/// <item><see cref="ZPOffline"/> (called after repeated network failures) backs off: until
/// <see cref="ZPNetworkTime"/>, 30 s later, <see cref="ZPOnline"/> answers offline without asking.</item>
/// </list>
/// </summary>
public static class ZPNetwork
{
    /// <summary>Seconds the platform's answer is kept.</summary>
    public const float RecheckSeconds = 5f;

    /// <summary>Seconds a device counts as offline after <see cref="ZPOffline"/>.</summary>
    public const float OfflineSeconds = 30f;

    /// <summary>The last measured online state.</summary>
    public static bool ZPNetworkStatus = true;

    /// <summary>Until this moment <see cref="ZPOnline"/> answers <see cref="ZPNetworkStatus"/> without asking.</summary>
    public static float ZPNetworkTimeRecheck;

    /// <summary>The offline-until moment written by <see cref="ZPOffline"/>.</summary>
    public static float ZPNetworkTime;

    // the first call of a process always asks, also when it comes at the very first moment
    private static bool _askedOnce;

    /// <summary>The cached online test.</summary>
    public static bool ZPOnline()
    {
        float now = Time.realtimeSinceStartup;
        if (now < ZPNetworkTime) return false;
        if (_askedOnce && now <= ZPNetworkTimeRecheck) return ZPNetworkStatus;
        _askedOnce = true;
        ZPNetworkStatus = Application.internetReachability != NetworkReachability.NotReachable;
        ZPNetworkTimeRecheck = now + RecheckSeconds;
        return ZPNetworkStatus;
    }

    /// <summary>Counts the device as offline for the next 30 s, unless a later moment is already set.</summary>
    public static void ZPOffline()
    {
        float until = Time.realtimeSinceStartup + OfflineSeconds;
        if (until > ZPNetworkTime) ZPNetworkTime = until;
    }
}
