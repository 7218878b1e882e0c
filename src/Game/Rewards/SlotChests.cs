using System.Globalization;

namespace CityCat.Game;

/// <summary>
/// The four timed gift chests as stored settings, shared by the run-end chest row and the main menu's chest screen.
/// Slot n (1 to 4) is held in "Slot&lt;n&gt;" (1 holds a chest), "SlotType&lt;n&gt;" (its kind), "SlotLocked&lt;n&gt;"
/// (1: the timer has not been started), "TotlHoursS&lt;n&gt;" (the timer length in minutes) and "Slot&lt;n&gt;T" (the
/// opening time as local-time ticks in decimal text); "NumbersOfTimeGiftSpawn" counts the chests handed out.
/// <list type="bullet">
/// <item>Stored values are checked before use: a kind outside the kind list counts as kind 0, an opening time
/// that cannot be read counts as now (and is stored so).</item>
/// <item>The time left is never longer than the chest's own timer: an opening time further ahead than that (the
/// clock was set back) is brought back to now plus the timer and stored, so setting the clock back never lengthens
/// a wait.</item>
/// </list>
/// </summary>
public static class SlotChests
{
    public const int SlotCount = 4;
    public const string SpawnCountKey = "NumbersOfTimeGiftSpawn";
    public const string HandShownKey = "GiftHandBlinking";
    /// <summary>Coins for 30 minutes of a timer.</summary>
    public const int PricePerHalfHour = 1000;
    /// <summary>Minutes a speed-up takes off.</summary>
    public const int SpeedUpMinutes = 30;

    public static string SlotKey(int n) => "Slot" + Num(n);
    public static string TypeKey(int n) => "SlotType" + Num(n);
    public static string LockedKey(int n) => "SlotLocked" + Num(n);
    public static string MinutesKey(int n) => "TotlHoursS" + Num(n);
    public static string TimeKey(int n) => "Slot" + Num(n) + "T";

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static bool IsSlot(int n) => n >= 1 && n <= SlotCount;

    /// <summary>The local wall-clock time now.</summary>
    public static DateTime Now => Clock.Now;

    // ------------------------------------------------------------------ texts and prices

    /// <summary>The timer label: "30M" for exactly 30 minutes, else the whole hours and "H" (0H, 1H, 12H).</summary>
    public static string TimerLabel(int minutes) =>
        minutes == 30 ? "30M" : (minutes / 60).ToString(CultureInfo.InvariantCulture) + "H";

    /// <summary>Coins to open a locked chest at once: (minutes / 30) x 1000.</summary>
    public static int CoinPrice(int minutes) => minutes / 30 * PricePerHalfHour;

    /// <summary>The countdown text of a time left: "&lt;h&gt;H &lt;m&gt;M", "&lt;m&gt;M &lt;s&gt;S" or "&lt;s&gt;S" (hours 0 to 23).</summary>
    public static string Countdown(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        string I(int v) => v.ToString(CultureInfo.InvariantCulture);
        if (left.Hours != 0) return I(left.Hours) + "H " + I(left.Minutes) + "M";
        if (left.Minutes != 0) return I(left.Minutes) + "M " + I(left.Seconds) + "S";
        return I(left.Seconds) + "S";
    }

    // ------------------------------------------------------------------ the schedule

    static readonly int[] Short = [30, 60, 120];
    static readonly int[] Middle = [120, 180, 240, 300, 360];
    static readonly int[] Long = [360, 420, 480, 540, 600, 660, 720];

    /// <summary>
    /// The kind and timer of the next chest from the number handed out so far: the free first chest (kind 0, no
    /// wait), a 30-minute short chest, two short chests of 30, 60 or 120 minutes, two middle chests of 2 to 6 hours,
    /// then a short, middle or long chest with equal chance. Every choice is uniform over the game's random source.
    /// </summary>
    public static (int kind, int minutes) Schedule(int handedOut)
    {
        if (handedOut <= 0) return (0, 0);
        if (handedOut == 1) return (1, 30);
        if (handedOut <= 3) return (1, Pick(Short));
        if (handedOut <= 5) return (2, Pick(Middle));
        return Random.Range(0, 3) switch
        {
            0 => (1, Pick(Short)),
            1 => (2, Pick(Middle)),
            _ => (3, Pick(Long)),
        };
    }

    static int Pick(int[] values) => values[Random.Range(0, values.Length)];

    // ------------------------------------------------------------------ reading a slot

    public static bool HasChest(int n) => IsSlot(n) && Prefs.GetInt(SlotKey(n), 0) == 1;
    public static bool IsLocked(int n) => Prefs.GetInt(LockedKey(n), 0) == 1;

    /// <summary>The timer length in minutes, 0 to 720 (a stored value outside counts as its nearest end).</summary>
    public static int Minutes(int n) => Math.Clamp(Prefs.GetInt(MinutesKey(n), 0), 0, 24 * 60);

    /// <summary>The kind index of slot n, checked against the number of kinds: out of range counts as 0.</summary>
    public static int Kind(int n, int kinds)
    {
        int k = Prefs.GetInt(TypeKey(n), 0);
        if (k >= 0 && k < kinds) return k;
        Debug.LogWarning("Chests: slot " + Num(n) + " holds the unknown kind " + Num(k) + "; it counts as kind 0");
        return 0;
    }

    /// <summary>The kind record of slot n from <paramref name="kinds"/> (checked as <see cref="Kind"/>); null for an empty list.</summary>
    public static clsSlotGiftManagerHeader? KindRecord(int n, List<clsSlotGiftManagerHeader> kinds) =>
        kinds.Count == 0 ? null : kinds[Kind(n, kinds.Count)];

    /// <summary>
    /// The opening time of slot n in ticks, checked: unreadable counts as now, and a time further ahead than the
    /// chest's own timer is brought back to now plus the timer; either repair is stored.
    /// </summary>
    public static long OpeningTicks(int n, DateTime now)
    {
        string text = Prefs.GetString(TimeKey(n), "");
        long cap = now.Ticks + Minutes(n) * TimeSpan.TicksPerMinute;
        if (!StartupKeys.TryParseTicks(text, out long ticks))
        {
            Debug.LogWarning("Chests: the opening time of slot " + Num(n) + " cannot be read; it counts as now");
            Store(n, now.Ticks);
            return now.Ticks;
        }
        if (ticks > cap)
        {
            Debug.Log("Chests: the opening time of slot " + Num(n) + " lay beyond its own timer (the clock went back); it is brought to its timer");
            Store(n, cap);
            return cap;
        }
        return ticks;
    }

    /// <summary>The time left in slot n (negative once it has passed).</summary>
    public static TimeSpan Remaining(int n, DateTime now) => TimeSpan.FromTicks(OpeningTicks(n, now) - now.Ticks);

    /// <summary>Whether the opening time of slot n lies strictly before now.</summary>
    public static bool TimePassed(int n, DateTime now) => OpeningTicks(n, now) < now.Ticks;

    /// <summary>The run-end ready test: a chest whose timer was started and whose opening time has passed.</summary>
    public static bool IsReady(int n, DateTime now) => HasChest(n) && !IsLocked(n) && TimePassed(n, now);

    /// <summary>The main menu's ready test: the opening time has passed, whether or not the timer was started.</summary>
    public static bool IsReadyOnMenu(int n, DateTime now) => IsSlot(n) && TimePassed(n, now);

    /// <summary>The countdown ring's fill for a time left: the share of the timer still to wait, 0 for a timer of 0.</summary>
    public static float Fill(TimeSpan left, float totalMinutes) =>
        totalMinutes > 0f ? Math.Clamp((float)left.TotalMinutes / totalMinutes, 0f, 1f) : 0f;

    /// <summary>The number of chests held.</summary>
    public static int Count()
    {
        int c = 0;
        for (int n = 1; n <= SlotCount; n++) if (HasChest(n)) c++;
        return c;
    }

    /// <summary>The lowest empty slot, 0 when all four hold a chest.</summary>
    public static int FirstEmpty()
    {
        for (int n = 1; n <= SlotCount; n++) if (Prefs.GetInt(SlotKey(n), 0) == 0) return n;
        return 0;
    }

    // ------------------------------------------------------------------ writing a slot

    static void Store(int n, long ticks) => Prefs.SetString(TimeKey(n), ticks.ToString(CultureInfo.InvariantCulture));

    /// <summary>Puts a locked chest of <paramref name="kind"/> with a timer of <paramref name="minutes"/> into slot n;
    /// its opening time is now plus the timer.</summary>
    public static void Place(int n, int kind, int minutes, DateTime now)
    {
        Prefs.SetInt(SlotKey(n), 1);
        Prefs.SetInt(MinutesKey(n), minutes);
        Store(n, now.Ticks + minutes * TimeSpan.TicksPerMinute);
        Prefs.SetInt(TypeKey(n), kind);
        Prefs.SetInt(LockedKey(n), 1);
    }

    /// <summary>Starts the timer of a locked chest: it opens its timer's length from now. Returns the opening ticks.</summary>
    public static long StartTimer(int n, DateTime now)
    {
        long at = now.Ticks + Minutes(n) * TimeSpan.TicksPerMinute;
        Store(n, at);
        Prefs.SetInt(LockedKey(n), 0);
        return at;
    }

    /// <summary>Makes a chest ready now (bought open): no timer, opening time now.</summary>
    public static void OpenNow(int n, DateTime now)
    {
        Prefs.SetInt(LockedKey(n), 0);
        Prefs.SetInt(MinutesKey(n), 0);
        Store(n, now.Ticks);
    }

    /// <summary>Moves the opening time of slot n 30 minutes earlier (rounded to whole milliseconds); it may then lie in the past.</summary>
    public static void TakeOffHalfHour(int n, DateTime now)
    {
        long ticks = OpeningTicks(n, now) - SpeedUpMinutes * TimeSpan.TicksPerMinute;
        ticks = (long)Math.Round(ticks / (double)TimeSpan.TicksPerMillisecond) * TimeSpan.TicksPerMillisecond;
        Store(n, ticks);
    }

    /// <summary>Empties slot n (its kind stays stored: the opening reads it).</summary>
    public static void Empty(int n) => Prefs.SetInt(SlotKey(n), 0);
}
