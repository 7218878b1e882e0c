using System.Globalization;

namespace CityCat.Game;

/// <summary>
/// The stored keys of the two rating prompts, and their shared schedule time "zpStartTime": the local time
/// in ticks as decimal text. It is read with the invariant culture and tolerantly: text that is no tick count,
/// or one outside the calendar, counts as empty, so the next reader stores it anew.
/// </summary>
public static class RatingKeys
{
    public const string StartTime = "zpStartTime";
    public const string Stars = "zpstars";
    public const string NoMoreSession = "zpratingNoMoreSession";
    public const string Tries = "zpratingtries";
    public const string StarsAlreadyDone = "zpstarsalreadydone";
    public const string PosRater = "posrater";
    public const string RatingPostad = "zpRatingPostad";

    /// <summary>"market://details?id=" and the app's bundle id.</summary>
    public static string StoreAddress => "market://details?id=" + Application.identifier;

    /// <summary>The stored schedule time, or null when it is empty or unreadable.</summary>
    public static DateTime? ScheduledTime()
    {
        string text = Prefs.GetString(StartTime).Trim();
        if (text.Length == 0) return null;
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks)) return null;
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) return null;
        return new DateTime(ticks, DateTimeKind.Local);
    }

    /// <summary>Stores <paramref name="at"/> as the schedule time.</summary>
    public static void Schedule(DateTime at) => Prefs.SetString(StartTime, at.Ticks.ToString(CultureInfo.InvariantCulture));

    /// <summary>When the schedule time is empty (or unreadable), stores now plus <paramref name="wait"/>; returns the time in force.</summary>
    public static DateTime EnsureScheduled(TimeSpan wait)
    {
        if (ScheduledTime() is { } known) return known;
        DateTime at = Clock.Now + wait;
        Schedule(at);
        return at;
    }

    /// <summary>Deletes the keys the test reset clears.</summary>
    public static void ResetStored()
    {
        Prefs.DeleteKey(RatingPostad);
        Prefs.DeleteKey(StartTime);
        Prefs.DeleteKey(Stars);
    }
}
