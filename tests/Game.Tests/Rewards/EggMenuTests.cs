/*
 * Loads the egg menu on prepared Prefs and compares what is stored with what the eggs show. Two
 * numbers must be kept apart: a position is an egg's place in the menu, an index is the skin it
 * wears, and PositionKey maps the first to the second while OpenedKey and ChosenKey go by skin.
 * Open starts the host, lets the test store its values and only then loads the scene, because the
 * eggs read them on loading. Later tests press eggs, change scenes and check the flags, the music
 * and the keyboard choice.
 */
using CityCat.Game.Content.Scenes;
using CityCat.Testing;

namespace CityCat.Game.Tests.Rewards;

/// <summary>The surprise-egg menu: the first assignment, the opened flags, the all-opened reassignment, one press per
/// answer, and the egg music across both egg scenes.</summary>
public class EggMenuTests : GameTest
{
    static string Active => SceneManager.GetActiveScene().name;
    /// <summary>
    /// Picks the table marked isMain and throws if the active scene has none, so it is meant for
    /// the menu; the opening scene is searched without that condition.
    /// </summary>
    static LoadSurpriseEgg Table => Object.FindObjectsOfType<LoadSurpriseEgg>().First(t => t.isMain);
    /// <summary>
    /// Includes inactive eggs, since opened ones are only switched off, and sorts by position, so
    /// the list index equals the position when all 25 are there.
    /// </summary>
    static List<EggSelection> Eggs => Table.EggesRoot!.GetComponentsInChildren<EggSelection>(true).OrderBy(e => e.position).ToList();

    void Open(Action? before = null)
    {
        StartHost(Harness.CreateGameBuildList());
        Prefs.SetInt(PrefKeys.KeyInHand, 0);
        // Runs before the scene loads. Values stored later would come too late for the first
        // assignment and for the opened flags.
        before?.Invoke();
        Host.LoadScene(EggMenuScene.Name);
        Step(3);
    }

    /// <summary>
    /// The array index is the position and the value is the skin. A missing key shows up as -1,
    /// which the checks for 0 to 24 reject.
    /// </summary>
    static int[] Stored() => Enumerable.Range(0, 25).Select(n => Prefs.GetInt(LoadSurpriseEgg.PositionKey(n), -1)).ToArray();

    [Fact]
    public void The_first_visit_assigns_25_distinct_skins_before_the_eggs_read_them_and_later_visits_keep_them()
    {
        Open();
        Assert.Equal(1, Prefs.GetInt(LoadSurpriseEgg.FirstLoadedKey, 0));
        var first = Stored();
        // Sorted, the skins must be exactly 0 to 24, so none is missing and none is used twice.
        Assert.Equal(Enumerable.Range(0, 25), first.OrderBy(v => v));
        var eggs = Eggs;
        Assert.Equal(25, eggs.Count);
        Assert.Equal(Enumerable.Range(0, 25), eggs.Select(e => e.position));
        // every egg wears the skin stored for its position at once
        foreach (var e in eggs)
        {
            Assert.Equal(first[e.position], e.index);
            var tex = e.GetComponent<Renderer>()!.material.mainTexture;
            Assert.Same(Table.Find(e.index)!.texture, tex);
            Assert.True(e.gameObject.activeSelf);
        }
        Host.LoadScene(EggMenuScene.Name);
        Step(3);
        Assert.Equal(first, Stored());
    }

    [Fact]
    public void Choosing_an_egg_marks_its_skin_opens_GameEgg_once_and_that_egg_is_gone_from_the_menu_afterwards()
    {
        Open();
        // Found by skin and not by position, since the assignment differs between runs.
        var egg = Eggs.First(e => e.index == 7);
        egg.Choose();
        // A second press before the scene has changed. It must be ignored: skin 3 stays unopened
        // and only one opening is logged.
        Eggs.First(e => e.index == 3).Choose();
        Step(3);
        Assert.Equal(EggOpeningScene.Name, Active);
        Assert.Equal(7, Prefs.GetInt(LoadSurpriseEgg.ChosenKey, -1));
        Assert.Equal(1, Prefs.GetInt(LoadSurpriseEgg.OpenedKey(7), 0));
        Assert.Equal(0, Prefs.GetInt(LoadSurpriseEgg.OpenedKey(3), 0));
        Assert.Single(LogLines, l => l.Contains("opens", StringComparison.Ordinal) && l.StartsWith("Eggs:", StringComparison.Ordinal));
        // the opening scene wears the chosen skin
        var half = GameObject.Find("Half1")!;
        Assert.Same(Object.FindObjectOfType<LoadSurpriseEgg>()!.Find(7)!.texture, half.GetComponent<Renderer>()!.material.mainTexture);

        Host.LoadScene(EggMenuScene.Name);
        Step(3);
        var all = Eggs;
        Assert.False(all.First(e => e.index == 7).gameObject.activeSelf);
        Assert.Equal(24, all.Count(e => e.gameObject.activeSelf));
    }

    [Fact]
    public void With_every_egg_opened_the_menu_brings_them_all_back_in_a_new_assignment_that_each_egg_wears_at_once()
    {
        Open(() =>
        {
            // Marks the first visit as done, so the new assignment must come from all eggs being
            // opened and not from the first-visit path.
            Prefs.SetInt(LoadSurpriseEgg.FirstLoadedKey, 1);
            for (int n = 0; n < 25; n++)
            {
                // A known reversed order, position 0 wearing skin 24, so the new assignment can be
                // told from the old one.
                Prefs.SetInt(LoadSurpriseEgg.PositionKey(n), 24 - n);
                Prefs.SetInt(LoadSurpriseEgg.OpenedKey(n), 1);
            }
        });
        Step(2);
        var eggs = Eggs;
        Assert.All(eggs, e => Assert.True(e.gameObject.activeSelf));
        // The default of -1 makes a deleted flag fail as well: each one must be stored as 0.
        Assert.All(Enumerable.Range(0, 25), n => Assert.Equal(0, Prefs.GetInt(LoadSurpriseEgg.OpenedKey(n), -1)));
        var now = Stored();
        Assert.Equal(Enumerable.Range(0, 25), now.OrderBy(v => v));
        Assert.NotEqual(Enumerable.Range(0, 25).Select(n => 24 - n), now);
        foreach (var e in eggs)
        {
            Assert.Equal(now[e.position], e.index);
            Assert.Same(Table.Find(e.index)!.texture, e.GetComponent<Renderer>()!.material.mainTexture);
        }
        // opening one now marks the skin it wears
        var pick = eggs[4];
        pick.Choose();
        Step(2);
        // The egg at position 4 must mark its new skin. Had it kept the old one, skin 20 would be
        // marked.
        Assert.Equal(now[4], Prefs.GetInt(LoadSurpriseEgg.ChosenKey, -1));
        Assert.Equal(1, Prefs.GetInt(LoadSurpriseEgg.OpenedKey(now[4]), 0));
    }

    [Fact]
    public void The_egg_music_plays_on_from_the_menu_into_the_opening_and_back_and_stops_on_the_main_menu()
    {
        Open();
        var music = Object.FindObjectOfType<EggAudio>()!;
        var source = music.GetComponent<AudioSource>()!;
        Assert.True(source.isPlaying);
        Eggs[0].Choose();
        Step(3);
        Assert.Equal(EggOpeningScene.Name, Active);
        // Each egg scene must end up with a single player: the one from the menu lives on and no
        // second one is added.
        Assert.Single(Object.FindObjectsOfType<EggAudio>());
        Assert.True(music && source.isPlaying);
        float time = source.time;
        Host.LoadScene(EggMenuScene.Name);
        Step(3);
        Assert.Single(Object.FindObjectsOfType<EggAudio>());
        // The object tests false once destroyed, so this checks that the very same player survived
        // the scene changes.
        Assert.True(music && source.isPlaying);
        // A restart would put the play position back near zero, so a position at or past the
        // earlier one shows that the music went on.
        Assert.True(source.time >= time);
        Host.LoadScene(MainMenueScene.Name);
        Step(3);
        Assert.Empty(Object.FindObjectsOfType<EggAudio>());
    }

    [Fact]
    public void Muted_music_stays_silent_in_the_egg_scenes()
    {
        // Despite the key's name, a stored 1 means that sound is off.
        Open(() => Prefs.SetInt(PrefKeys.PlaySound, 1));
        Assert.False(Object.FindObjectOfType<EggAudio>()!.GetComponent<AudioSource>()!.isPlaying);
    }

    [Fact]
    public void The_arrow_keys_pick_an_egg_still_there_and_Enter_opens_it()
    {
        Open(() =>
        {
            Prefs.SetInt(LoadSurpriseEgg.FirstLoadedKey, 1);
            // Each position gets the skin of the same number, so the position picked by keyboard
            // can be compared with the stored skin at the end.
            for (int n = 0; n < 25; n++) Prefs.SetInt(LoadSurpriseEgg.PositionKey(n), n);
            // the egg at position 1 was opened
            Prefs.SetInt(LoadSurpriseEgg.OpenedKey(1), 1);
        });
        var picker = Object.FindObjectOfType<EggKeyboardPicker>()!;
        Input.PressKey(KeyCode.RightArrow);
        Step(2);
        Assert.Equal(0, picker.Current);
        // The first press selected position 0. This one passes over position 1, whose egg is gone,
        // and lands on 2.
        Input.PressKey(KeyCode.RightArrow);
        Step(2);
        Assert.Equal(2, picker.Current);
        // Down moves by a row of five: 2 + 5 = 7.
        Input.PressKey(KeyCode.DownArrow);
        Step(2);
        Assert.Equal(7, picker.Current);
        Input.PressKey(KeyCode.Return);
        Step(3);
        Assert.Equal(EggOpeningScene.Name, Active);
        Assert.Equal(7, Prefs.GetInt(LoadSurpriseEgg.ChosenKey, -1));
    }
}
