using System.Net.NetworkInformation;

namespace CityCat.Engine;

/// <summary>How the device reaches the internet.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>
/// The machine's network state as a phone would report it: none, carrier data or local network
/// (a desktop is never on carrier data). By default it asks the operating system whether any network
/// interface other than loopback is up, at most once a second of real time (callers may ask every
/// frame). <see cref="Force"/> fixes the answer (the --offline option and tests); while it answers
/// <see cref="NetworkReachability.NotReachable"/>, every <see cref="WebRequest"/> fails at once.
/// </summary>
public static class Reachability
{
    private const long RecheckMilliseconds = 1000;

    private static NetworkReachability? _forced;
    private static long _lastCheck = long.MinValue;
    private static bool _lastAvailable;

    /// <summary>Replaceable network test (tests); answers whether a non-loopback network is up.</summary>
    internal static Func<bool> NetworkAvailable = NetworkInterface.GetIsNetworkAvailable;

    public static NetworkReachability internetReachability
    {
        get
        {
            if (_forced.HasValue) return _forced.Value;
            return Detect() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
    }

    /// <summary>True when a forced answer is in place.</summary>
    public static bool IsForced => _forced.HasValue;

    /// <summary>Fixes the answer; null returns to asking the operating system.</summary>
    public static void Force(NetworkReachability? value)
    {
        _forced = value;
        _lastCheck = long.MinValue;
    }

    /// <summary>Same as <c>Force(NetworkReachability.NotReachable)</c>.</summary>
    public static void ForceOffline() => Force(NetworkReachability.NotReachable);

    private static bool Detect()
    {
        long now = Environment.TickCount64;
        if (_lastCheck != long.MinValue && now - _lastCheck < RecheckMilliseconds) return _lastAvailable;
        bool available;
        try
        {
            available = NetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            available = false;
        }
        _lastAvailable = available;
        _lastCheck = now;
        return available;
    }
}
