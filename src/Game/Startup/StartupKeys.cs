using System.Globalization;

namespace CityCat.Game;

/// <summary>Stored keys of the start-up frame, and tolerant readers for stored numbers written as text.</summary>
public static class StartupKeys
{
    /// <summary>0 at every start: the rating prompt may show again in this run (int).</summary>
    public const string RatingNoMoreSession = "zpratingNoMoreSession";
    /// <summary>The confirmed birth year; 1900 when the age gate was skipped; 0 none (int).</summary>
    public const string AgeVerification = "ZPAVerification";
    /// <summary>Non-zero once consent was answered (int).</summary>
    public const string ConsentSet = "ZPGDPRset";
    /// <summary>The age band picked in the age list (int).</summary>
    public const string AgeSelection = "ZPmyAgeSelection";

    /// <summary>
    /// Reads a stored tick count (decimal text of a signed 64-bit number): surrounding spaces allowed,
    /// invariant culture, no group separators; false (and 0) for anything else, never an exception.
    /// </summary>
    public static bool TryParseTicks(string? text, out long ticks)
    {
        ticks = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        return long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out ticks);
    }

    /// <summary>Reads a stored whole number written as text the same tolerant way; <paramref name="fallback"/> otherwise.</summary>
    public static int ParseIntOr(string? text, int fallback)
    {
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        return int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }

    /// <summary>Reads a stored decimal number written as text ("1.5", "-2", "3e2"); <paramref name="fallback"/> otherwise.</summary>
    public static float ParseFloatOr(string? text, float fallback)
    {
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        return float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : fallback;
    }
}
