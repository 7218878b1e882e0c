/*
 * Opens the main menu with chosen stored keys, calls its public button methods and checks the
 * scene reached, the keys written, the labels and the wallet. OpenMenu runs a test's callback
 * before the scene loads, so the callback is the place for anything the menu reads while it
 * starts; values set on Menu itself come afterwards. The mode tests hold button methods by name
 * and invoke them by reflection, so those methods must stay public and take no arguments.
 */
using CityCat.Game.Content.Scenes;
using CityCat.Testing;

namespace CityCat.Game.Tests.MainMenu;

/// <summary>The main menu: the mode buttons and the keys they store, the bonus, the scenes of later parts, the wallet
/// labels, the first start's time and the newcomer's hand.</summary>
public class MainMenuTests : MenuTestBase
{
    [Fact]
    public void The_menu_shows_the_wallet_and_the_best_distance_and_makes_the_wallet_that_lives_on()
    {
        OpenMenu(() =>
        {
            Prefs.SetInt(PrefKeys.CoinsInHand, 1234);
            Prefs.SetInt(PrefKeys.KeyInHand, 7);
            Prefs.SetInt(PrefKeys.RobotsInHand, 3);
            Prefs.SetInt(PrefKeys.HigherScore, 987);
        });
        Assert.Equal("1234", Menu.CoinsInHand.text);
        Assert.Equal("7", Menu.KeysInHand.text);
        Assert.Equal("3", Menu.RobotsInHand.text);
        Assert.Equal("987", Menu.BestScore.text);

        // several wallet changes in a row: the labels end with the last counts
        ShopData.Instance!.UseCoin(4);
        ShopData.Instance!.UseKey(2);
        // The short pause puts a second coin change close behind the first. The labels must end at
        // 1234 - 4 - 30 = 1200 coins and 7 - 2 = 5 keys.
        Advance(0.05f);
        ShopData.Instance!.UseCoin(30);
        Advance(0.2f);
        Assert.Equal("1200", Menu.CoinsInHand.text);
        Assert.Equal("5", Menu.KeysInHand.text);

        // Kept from before the scene change, so a wallet destroyed and made anew in the run would
        // not compare equal.
        var wallet = ShopData.Instance;
        // The endless mode only opens the city picker; the picker's button is what leads on to the
        // run.
        Menu.LoadInfinityMode();
        Picker.NormalRun();
        UntilScene(UIMainmenue.RunScene);
        Assert.True(ShopData.Instance == wallet, "the menu's wallet lives on in the run");
    }

    /// <summary>
    /// Builds one row for each pairing of a button case with a bonus value: six cases times seven
    /// values give 42 rows. At most one row of each case is marked as paying.
    /// </summary>
    public static TheoryData<string, bool, string, int, bool> Modes
    {
        get
        {
            // button, level 1 unlocked, the scene it leads to, the bonus mode set on the menu, whether it pays
            var data = new TheoryData<string, bool, string, int, bool>();
            // paysAt is the bonus value at which this button pays. Passing -2, which is not in the
            // list below, marks a button that never pays.
            void Mode(string button, bool levelOneOpen, string scene, int paysAt)
            {
                foreach (int bonus in new[] { 0, 2, 3, 4, 5, -1, 6 })
                    data.Add(button, levelOneOpen, scene, bonus, bonus == paysAt);
            }
            Mode(nameof(UIMainmenue.LoadLevelMode), true, UIMainmenue.LevelMapScene, 0);
            // With level 1 still locked the same button skips the map and goes straight to the
            // run, and then not even bonus 0 pays.
            Mode(nameof(UIMainmenue.LoadLevelMode), false, UIMainmenue.RunScene, -2);
            Mode(nameof(UIMainmenue.LoadMinigame), false, UIMainmenue.CrossScene, 2);
            Mode(nameof(UIMainmenue.LoadEgg), false, UIMainmenue.EggScene, 3);
            Mode(nameof(UIMainmenue.Glimmerdash), false, UIMainmenue.WaterRaceScene, -2);
            Mode(nameof(UIMainmenue.LoadWheel), false, UIMainmenue.WheelScene, 5);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void Each_mode_leads_to_its_scene_and_only_the_bonus_mode_pays_twenty_coins(string button, bool levelOneOpen, string scene, int bonus, bool pays)
    {
        OpenMenu(() =>
        {
            Prefs.SetInt(PrefKeys.CoinsInHand, 100);
            if (levelOneOpen) Prefs.SetInt("Level-1", 1);
        }, Build(UIMainmenue.CrossScene, UIMainmenue.EggScene, UIMainmenue.WaterRaceScene, UIMainmenue.WheelScene));
        // Set after the menu is open, so that the row's value is the one in force when the button
        // is called.
        Menu.ActiveBonus = bonus;
        typeof(UIMainmenue).GetMethod(button)!.Invoke(Menu, null);
        UntilScene(scene);
        Assert.Equal(pays ? 120 : 100, Prefs.GetInt(PrefKeys.CoinsInHand, 0));
        // The run keys below concern the level button only.
        if (button != nameof(UIMainmenue.LoadLevelMode)) return;
        Assert.Equal(0, Prefs.GetInt(PrefKeys.IsInfinity, -1));
        // Without the map, the run starts at level 0, the first one.
        if (!levelOneOpen) Assert.Equal(0, Prefs.GetInt(PrefKeys.CurrentLevelNo, -1));
    }

    [Theory]
    [InlineData(nameof(UIMainmenue.LoadMinigame))]
    [InlineData(nameof(UIMainmenue.LoadEgg))]
    [InlineData(nameof(UIMainmenue.Glimmerdash))]
    [InlineData(nameof(UIMainmenue.LoadWheel))]
    public void A_mode_or_shop_that_is_not_there_yet_says_coming_soon_and_pays_nothing(string button)
    {
        // Copies the game's build list without the four scenes, names and builders alike, so the
        // test holds whether or not the game has them.
        var game = Harness.CreateGameBuildList();
        var list = new BuildList();
        foreach (var name in game.Names.Where(n => n is not (UIMainmenue.CrossScene or UIMainmenue.EggScene
            or UIMainmenue.WaterRaceScene or UIMainmenue.WheelScene)))
            list.Add(name, game.BuilderOf(game.IndexOf(name)));
        OpenMenu(() => Prefs.SetInt(PrefKeys.CoinsInHand, 100), list);
        // These are the values at which the mini-game, the egg and the wheel would pay, so each of
        // those buttons is also tried with its own paying bonus.
        foreach (int bonus in new[] { 2, 3, 5 })
        {
            Menu.ActiveBonus = bonus;
            typeof(UIMainmenue).GetMethod(button)!.Invoke(Menu, null);
            Advance(0.5f);
            var box = PurchaseConformation.Instance;
            Assert.True(box.isShown, button + " shows the box");
            Assert.Equal("Coming soon!", box.Message.text);
            // Closing the box makes the next round prove that its own call opened it again.
            box.Close();
        }
        Assert.Equal(MainMenueScene.Name, ActiveScene);
        Assert.Equal(100, Prefs.GetInt(PrefKeys.CoinsInHand, 0));
    }

    [Fact]
    public void The_endless_run_opens_the_city_picker_and_stores_the_run_mode()
    {
        // Stored as 1 beforehand, so the 0 read below can only come from the call that opens the
        // picker.
        OpenMenu(() => Prefs.SetInt(PrefKeys.IsRestart, 1));
        Assert.False(Shown(Menu.SelectCity));
        Menu.LoadInfinityMode();
        Assert.True(Shown(Menu.SelectCity));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.IsInfinity, 0));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.IsRestart, 1));
        Assert.Equal(MainMenueScene.Name, ActiveScene);
    }

    [Fact]
    public void The_level_map_loads_in_the_background_and_the_menu_scene_is_unloaded()
    {
        OpenMenu(() => Prefs.SetInt("Level-1", 1));
        Menu.LoadLevelMode();
        // A second press while the scene is loading must not start another load; the single log
        // line below checks it.
        Menu.LoadLevelMode();
        UntilScene(UIMainmenue.LevelMapScene);
        // A few more frames after the new scene becomes active leave time for the old one to
        // unload.
        Step(3);
        Assert.False(SceneManager.GetSceneByName(MainMenueScene.Name).isLoaded);
        Assert.Single(LogLines, l => l.Contains("loading \"select level\" in the background"));
        Assert.True(ShopData.Instance, "the wallet lives on");
    }

    [Fact]
    public void The_first_start_time_is_stored_and_a_newcomers_hand_goes_after_twenty_seconds()
    {
        OpenMenu();
        long first = long.Parse(Prefs.GetString(PrefKeys.FirstStartTime, ""), System.Globalization.CultureInfo.InvariantCulture);
        // The stored time is in clock ticks and must lie within the minute before now, which
        // leaves room for the frames already run.
        Assert.InRange(first, Clock.Now.Ticks - TimeSpan.TicksPerMinute, Clock.Now.Ticks);
        Assert.True(Shown(Menu.Hand));
        // OpenMenu has already advanced 0.2 s, so the hand is checked at about 19.2 s and again at
        // 20.7 s, either side of the twenty seconds.
        Advance(19f);
        Assert.True(Shown(Menu.Hand));
        Advance(1.5f);
        Assert.False(Shown(Menu.Hand));
    }

    /// <summary>
    /// The stored "42" is nowhere near a real time, so any rewriting would show. stopLoading is set
    /// as the chest screen sets it, and the hand must then outlast the twenty seconds.
    /// </summary>
    [Fact]
    public void A_stored_start_time_stays_and_the_chest_screen_keeps_the_hand()
    {
        OpenMenu(() => Prefs.SetString(PrefKeys.FirstStartTime, "42"));
        Menu.stopLoading = true;
        Advance(21f);
        Assert.True(Shown(Menu.Hand), "the chest screen keeps the hand");
        Assert.Equal("42", Prefs.GetString(PrefKeys.FirstStartTime, ""));
    }

    [Fact]
    public void Difficulty_toggles_restore_and_store_the_choice()
    {
        OpenMenu(() => Prefs.SetInt(PrefKeys.SelectedGameMode, 1));
        var modes = Object.FindFirstObjectByType<GameMode>()!;
        Assert.True(modes.medium.isOn);
        // Restoring the toggles from the stored 1 must not write a different choice back.
        Assert.Equal(1, Prefs.GetInt(PrefKeys.SelectedGameMode, -1));
        modes.superHero.isOn = true;
        Assert.Equal(3, Prefs.GetInt(PrefKeys.SelectedGameMode, -1));
    }
}
