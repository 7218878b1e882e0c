using System.Globalization;

namespace CityCat.Game;

/// <summary>
/// The 60-minute reward: when the component starts and more than <see cref="minutes"/> have passed since the stored
/// start of the wait ("TimeBasedStartTime", whole seconds), it shows the reward canvas with its gift box, at most
/// once per app run, and a new wait starts. The wait is measured on the device uptime where the platform gives one
/// (<see cref="ElapsedTime"/>), else on the wall clock (seconds since the start of the year 1).
/// <list type="bullet">
/// <item>The first start ever only stores the start of the first wait.</item>
/// <item>A stored start that lies in the future (the device restarted and its uptime began again, or the clock was
/// set back) starts a new wait from now, so the reward is never held back longer than the wait; a stored value that
/// is no number starts a new wait too.</item>
/// <item>Exactly the wait is not enough: strictly more is needed.</item>
/// </list>
/// </summary>
public class TimeBasedReward : Behaviour
{
    public const string StartKey = "TimeBasedStartTime";

    /// <summary>The reward was shown in this app run.</summary>
    public static bool appStarted;

    public GameObject? blurCamera, giftCanvas, buttonCanvas;
    public GameObject? WaveCat1, WaveCat2;
    public double minutes = 60;

    /// <summary>
    /// The device uptime in milliseconds, 0 where the platform gives none. A desktop has no device uptime that
    /// survives the app (the engine's uptime is the process's), so there it is 0 unless a platform bridge supplies
    /// one.
    /// </summary>
    public static long ElapsedTime() => PlatformBridge.uptimeSource != null ? Math.Max(0L, PlatformBridge.uptimeMilliseconds) : 0L;

    /// <summary>Now on the wait's clock, in whole seconds.</summary>
    public static long NowSeconds()
    {
        long up = ElapsedTime();
        return up >= 1 ? up / 1000 : Clock.Now.Ticks / TimeSpan.TicksPerSecond;
    }

    void Start() => Check();

    /// <summary>The check; returns whether the reward was shown.</summary>
    public bool Check()
    {
        if (appStarted) return false;
        long t = NowSeconds();
        string text = Prefs.GetString(StartKey, "0");
        bool readable = StartupKeys.TryParseTicks(text, out long s);
        if (!readable || s == 0 || s > t)
        {
            if (!readable) Debug.LogWarning("Time reward: the stored start \"" + text + "\" is no number; a new wait starts");
            else if (s > t) Debug.Log("Time reward: the stored start lies ahead of the clock; a new wait starts");
            Store(t);
            return false;
        }
        if (t > s + minutes * 60.0)
        {
            Store(t);
            appStarted = true;
            Show(blurCamera, true);
            Show(giftCanvas, true);
            Show(buttonCanvas, true);
            Show(WaveCat1, false);
            Show(WaveCat2, false);
            Debug.Log("Time reward: the wait is over; the reward box is shown");
            return true;
        }
        return false;
    }

    static void Store(long t)
    {
        Prefs.SetString(StartKey, t.ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
    }

    static void Show(GameObject? go, bool on)
    {
        if (go) go!.SetActive(on);
    }
}

/// <summary>A button of the reward canvas: hides one object and shows a list of others in order.</summary>
public class TimeBasedNextClick : Behaviour
{
    public GameObject? deactivateObject;
    public List<GameObject?> ActivateObject = new();

    public void click()
    {
        if (deactivateObject) deactivateObject!.SetActive(false);
        foreach (var go in ActivateObject) if (go) go!.SetActive(true);
    }
}
