using System.Globalization;

namespace CityCat.Game;

/// <summary>
/// Stored keys that only the screens after a run write. The strings are stored names and never change; the keys
/// the screens share with the run and the track (levels, best distance, start ride) are in <see cref="PrefKeys"/>.
/// </summary>
public static class MenuKeys
{
    /// <summary>Prefix of the nine "special ride handed out" keys "a1" to "a9" (int, 1 once handed out).</summary>
    public const string RideGivenPrefix = "a";
    /// <summary>The number of special rides: five hover boards, then the pig, sheep, pony and dragon.</summary>
    public const int SpecialRideCount = 9;

    /// <summary>"a1" to "a9": special ride <paramref name="number"/> (1-based) has been handed out once.</summary>
    public static string RideGiven(int number) => RideGivenPrefix + number.ToString(CultureInfo.InvariantCulture);
}
