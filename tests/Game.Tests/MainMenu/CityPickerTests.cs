/*
 * Checks when a city's lock lifts, what is stored then, and what a choice in the picker does. The
 * lock rules are tested on UnLock.StaysLocked with nothing but stored preferences, after
 * StartHost. The other tests go through OpenMenu, whose callback stores the preferences, then
 * LoadInfinityMode to show the picker, and then let time pass before reading the scene, the picker
 * and the preferences.
 */
using System.Globalization;
using CityCat.Game.Content.Scenes;

namespace CityCat.Game.Tests.MainMenu;

/// <summary>The city picker: the locks by level, best distance and time, what lifting a lock opens, the choice and
/// its keys and bonus, the first visit's hand.</summary>
public class CityPickerTests : MenuTestBase
{
    /// <summary>
    /// A fixed first start in ticks; the present is passed in as this plus the elapsed ticks, so no
    /// clock is involved and the limit can be tested to the tick.
    /// </summary>
    const long Start = 638_000_000_000_000_000L;

    /// <summary>
    /// Level-3 opens with 1, but the city levels need 2, since lifting a lock itself stores 1 for
    /// them. Both limits are exclusive: a distance of 1500 or exactly LockTicks still keeps the
    /// lock.
    /// </summary>
    public static TheoryData<string, int, long, bool> Locks => new()
    {
        // stored keys ("name=value;..."), best distance, ticks since the first start, whether the lock stays
        { "", 0, 0, true },
        { "Level-3=1", 0, 0, false },
        { "Level-3=0;Level-C3=1;Level-I3=1;Level-M3=1", 0, 0, true },
        { "Level-C3=2", 0, 0, false },
        { "Level-M3=2", 0, 0, false },
        { "", 1500, 0, true },
        { "", 1501, 0, false },
        { "", 0, UnLock.LockTicks, true },
        { "", 0, UnLock.LockTicks + 1, false },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void A_lock_stays_until_a_level_a_best_distance_above_the_threshold_or_the_time_since_the_first_start(
        string keys, int best, long elapsed, bool stays)
    {
        StartHost();
        // An empty text gives no pairs, so those rows run with no level stored.
        foreach (var pair in keys.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=');
            Prefs.SetInt(kv[0], int.Parse(kv[1], CultureInfo.InvariantCulture));
        }
        Prefs.SetInt(PrefKeys.HigherScore, best);
        Prefs.SetString(PrefKeys.FirstStartTime, Start.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(stays, UnLock.StaysLocked(1, 1500, Start + elapsed));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a number")]
    [InlineData("99999999999999999999999")]
    public void An_empty_or_unreadable_start_time_never_lifts_a_lock(string stored)
    {
        // The third text is a number too large for a long, so it fails by overflow rather than by
        // its form.
        StartHost();
        Prefs.SetString(PrefKeys.FirstStartTime, stored);
        // With the latest possible present, a start time wrongly read as 0 would lift the lock at
        // once.
        Assert.True(UnLock.StaysLocked(1, 1500, long.MaxValue));
    }

    [Fact]
    public void Lifting_the_locks_opens_the_first_four_levels_and_a_current_level_only_where_none_was_stored()
    {
        OpenMenu(() =>
        {
            Prefs.SetInt(PrefKeys.HigherScore, 2000);
            Prefs.SetInt(PrefKeys.CurrentLevelNoItaly, 7);
        });
        Menu.LoadInfinityMode();
        Step(2);
        Assert.False(Shown(Picker.LockChina));
        Assert.False(Shown(Picker.LockIttaly));
        Assert.False(Shown(Picker.LOckMix));
        foreach (var letter in new[] { "C", "I", "M" })
            for (int i = 0; i <= 3; i++)
                Assert.Equal(1, Prefs.GetInt("Level-" + letter + i.ToString(CultureInfo.InvariantCulture), 0));
        // China and the mixed city had no current level and get 3, while Italy keeps its 7. The
        // default of -1 tells a missing key from a stored one.
        Assert.Equal(3, Prefs.GetInt(PrefKeys.CurrentLevelNoChina, -1));
        Assert.Equal(7, Prefs.GetInt(PrefKeys.CurrentLevelNoItaly, -1));
        Assert.Equal(3, Prefs.GetInt(PrefKeys.CurrentLevelNoMixed, -1));
    }

    [Fact]
    public void A_locked_city_explains_its_lock_and_starts_nothing()
    {
        // Marks the hand as already shown; on a first visit it would choose a city by itself and
        // disturb the test.
        OpenMenu(() => Prefs.SetInt(PrefKeys.HandCity, 1));
        Menu.LoadInfinityMode();
        Step(2);
        Assert.True(Shown(Picker.LockChina));
        var text = Picker.LockChina!.GetComponent<UnLock>().Text;
        Assert.False(Shown(text));
        Picker.ChinaRun();
        Assert.True(Shown(text));
        // Leaves time for a wrongly started load to show.
        Advance(1f);
        Assert.Equal(MainMenueScene.Name, ActiveScene);
        Assert.False(Picker.alreadyLoading);
    }

    [Theory]
    // the choice, the city stored, endless or level mode, the menu's bonus mode, the scene, coins added
    [InlineData("NormalRun", 0, true, 1, "Game", 20)]
    [InlineData("ChinaRun", 1, true, 1, "Game", 20)]
    [InlineData("ItalyRun", 2, true, 0, "Game", 0)]
    [InlineData("MixRun", -1, true, 1, "Game", 20)]
    [InlineData("NormalRun", 0, false, 1, "select level", 0)]
    [InlineData("ChinaRun", 1, false, 1, "select level", 0)]
    public void A_city_choice_stores_the_city_and_loads_the_run_or_the_map_once(string choice, int city, bool endless, int bonus, string scene, int coins)
    {
        OpenMenu(() =>
        {
            Prefs.SetInt(PrefKeys.HandCity, 1);
            Prefs.SetInt(PrefKeys.CoinsInHand, 100);
            Prefs.SetInt(PrefKeys.HigherScore, 5000);
        });
        Menu.ActiveBonus = bonus;
        Menu.LoadInfinityMode();
        // Must come after LoadInfinityMode, so that the level mode set here is the one the choice
        // finds.
        if (!endless) Prefs.SetInt(PrefKeys.IsInfinity, 0);
        Step(2);
        // Found by its name in the table, so renaming one of these methods breaks the test when it
        // runs, not when it compiles.
        var pick = typeof(ChooseCity).GetMethod(choice)!;
        pick.Invoke(Picker, null);
        // The repeated choice and the other city after it must both be ignored: the first city
        // stays stored and the 20 coins are added once.
        pick.Invoke(Picker, null);
        Picker.NormalRun();
        // The default is 99 because -1 is a real value here, stored for the mixed city.
        Assert.Equal(city, Prefs.GetInt(PrefKeys.CityID, 99));
        Assert.Equal(100 + coins, Prefs.GetInt(PrefKeys.CoinsInHand, 0));
        Assert.Equal(endless ? 1 : 0, Prefs.GetInt(PrefKeys.RunPlayed, 0));
        UntilScene(scene);
        Assert.Single(LogLines, l => l.StartsWith("City picker: city", StringComparison.Ordinal));
    }

    [Fact]
    public void On_the_first_visit_the_hand_starts_the_normal_city_by_itself()
    {
        // Another city is stored first, so that the 0 at the end can only come from the hand's
        // choice.
        OpenMenu(() => Prefs.SetInt(PrefKeys.CityID, 2));
        Menu.LoadInfinityMode();
        var hand = Picker.Hand;
        Assert.False(Shown(hand));
        Advance(0.6f);
        Assert.True(Shown(hand));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.HandCity, 0));
        // 3.8 s after opening the menu is still there; the choice falls within the next second.
        Advance(3.2f);
        Assert.Equal(MainMenueScene.Name, ActiveScene);
        Advance(1f);
        Assert.False(Shown(hand));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.CityID, 99));
        UntilScene(UIMainmenue.RunScene);
    }

    [Fact]
    public void On_later_visits_nothing_starts_by_itself()
    {
        OpenMenu(() => Prefs.SetInt(PrefKeys.HandCity, 1));
        Menu.LoadInfinityMode();
        // Longer than the 4.8 s in which the hand makes its choice on a first visit.
        Advance(6f);
        Assert.False(Shown(Picker.Hand));
        Assert.Equal(MainMenueScene.Name, ActiveScene);
        Picker.Home();
        Assert.False(Shown(Menu.SelectCity));
    }
}
