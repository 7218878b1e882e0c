using CityCat.Game;
using CityCat.Testing;

namespace CityCat.Game.Tests.Audio;

/// <summary>The music picker: the level group, the level's own track or its city's, endless cities and missing data.</summary>
public class MusicPickerTests : GameTest
{
    static clsAudio Track(string name) => new() { Clip = Synth.Silence(name, 3f), Volume = 0.6f, isLooping = true };

    [Theory]
    [InlineData(49, 0)]
    [InlineData(50, 1)]
    [InlineData(149, 2)]
    [InlineData(250, 5)]
    [InlineData(999, 5)]
    [InlineData(-3, 0)]
    public void TheLevelGroupOfAStoredLevel(int level, int group) => Assert.Equal(group, BackGroundMusic.LevelGroup(level));

    // the picker with the four city tracks, six level groups (levels 0..299, every level's city its number mod 3,
    // level 3 and 160 with a track of their own) and a run manager that is not started
    BackGroundMusic Picker(bool endless, int groups = 6, bool withManager = true, bool startHost = true)
    {
        if (startHost) StartHost();
        var music = new GameObject("Music").AddComponent<BackGroundMusic>();
        music.enabled = false;
        music.isCity = true;
        (music.Music, music.ChinaMusic, music.ItalyMusic, music.MixCityAudio) = (Track("City0"), Track("City1"), Track("City2"), Track("CityMix"));
        for (int g = 0; g < groups; g++)
        {
            var data = new ScrLevelData();
            for (int l = g * 50; l < g * 50 + 50; l++)
            {
                if (l == 77) continue; // a record the data lacks
                var record = new clsLevelManager { LevelNo = l, LoadCityID = l % 3 };
                if (l == 3 || l == 160) record.BackgroundSound = Track("Level" + l);
                data._LevelManager.Add(record);
            }
            music.LM.Add(data);
        }
        if (withManager)
        {
            var holder = new GameObject("LevelManager");
            holder.SetActive(false);
            var lm = holder.AddComponent<LevelManager>();
            lm._InfinityMode = endless;
            LevelManager.Instance = lm;
        }
        return music;
    }

    public static TheoryData<string, int, string, int, string?, string?> Cases => new()
    {
        // mode, stored city, level key, stored level, track, log
        { "level", 0, "CurrentLevelNo", 3, "Level3", null },          // the level's own track, whatever its city
        { "level", 0, "CurrentLevelNo", 4, "City1", null },           // no own track: the level's city (4 mod 3)
        { "level", 1, "CurrentLevelNo-C", 160, "Level160", null },    // the run's city key, not the city-0 key
        { "level", 1, "CurrentLevelNo-C", 149, "City2", null },       // group 2
        { "level", 0, "CurrentLevelNo", 999, "City2", null },         // past the last level: level 299 plays
        { "level", 0, "CurrentLevelNo", 77, null, "no record of level 78" },
        { "endless", 0, "", 0, "City0", null },
        { "endless", 2, "", 0, "City2", null },
        { "endless", -1, "", 0, "CityMix", null },
        { "endless", 3, "", 0, null, "city 3 has no track" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void TheRunSceneTrack(string mode, int city, string key, int level, string? track, string? log)
    {
        var music = Picker(mode == "endless");
        Prefs.SetInt(PrefKeys.CityID, city);
        if (key.Length > 0) Prefs.SetInt(key, level);
        if (key != PrefKeys.CurrentLevelNo) Prefs.SetInt(PrefKeys.CurrentLevelNo, 3); // the city-0 key must not be read
        var picked = music.Pick();
        Assert.Equal(track, picked?.Clip?.name);
        if (log != null) Assert.Contains(LogLines, l => l.Contains(log, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("no group", "there is no level group 2")]
    [InlineData("no manager", "has no level manager")]
    public void MissingDataPlaysNothingWithALogLine(string what, string log)
    {
        var music = Picker(endless: false, groups: what == "no group" ? 2 : 6, withManager: what != "no manager");
        Prefs.SetInt(PrefKeys.CurrentLevelNo, 120);
        Assert.Null(music.Pick());
        Assert.Contains(LogLines, l => l.Contains(log, StringComparison.Ordinal));
    }

    [Fact]
    public void AMenuPlaysItsOwnTrackWithoutARunManager()
    {
        StartHost();
        var music = new GameObject("Music").AddComponent<BackGroundMusic>();
        music.Music = Track("Menu");
        Assert.Equal("Menu", music.Pick()!.Clip!.name);
    }

    [Fact]
    public void TheMenusTrackFadesIntoTheCitysAfterTheWaitWithoutASilentGap()
    {
        StartHost();
        var manager = AudioSetup.CreateManager(2);
        Step();
        var menu = Track("Menu");
        AudioManager.PlayMusic(menu);
        Step();
        var source = manager.SoundAudio!;
        Assert.True(source.isPlaying);

        var music = Picker(endless: true, startHost: false);
        Prefs.SetInt(PrefKeys.CityID, 1);
        music.enabled = true;
        Advance(0.15f);
        Assert.Null(music.Picked); // it waits 0.2 s of game time
        bool silent = false;
        for (int i = 0; i < 6 * 60; i++)
        {
            Step();
            if (!source.isPlaying) silent = true;
        }
        Assert.Equal("City1", music.Picked!.Clip!.name);
        Assert.False(silent, "the music source stopped during the change");
        Assert.Equal("City1", source.clip!.name);
        Assert.InRange(source.volume, 0.6f, 0.62f);
    }

    [Theory]
    [InlineData(0, 1, "CityMusic0")] // endless: the stored city
    [InlineData(2, 1, "CityMusic2")]
    [InlineData(0, 0, null)]          // level 1: its own track from the level table
    public void TheRunScenePlaysItsTrackOnceFromThePicker(int city, int endless, string? expected)
    {
        File.WriteAllText(Path.Combine(DataFolder, "prefs.json"), "{\"int\": {\"" + PrefKeys.CityID + "\": " + city
            + ", \"" + PrefKeys.IsInfinity + "\": " + endless + "}}");
        StartGame("Game");
        Assert.Equal((city, endless), (Prefs.GetInt(PrefKeys.CityID, 0), Prefs.GetInt(PrefKeys.IsInfinity, 0)));
        Until(() => AudioManager.Instance != null && AudioManager.Instance.SoundAudio != null && AudioManager.Instance.SoundAudio.isPlaying, 3f, "the run's music");
        var source = AudioManager.Instance!.SoundAudio!;
        var picker = Object.FindObjectOfType<BackGroundMusic>()!;
        Assert.True(picker.isCity);
        Assert.Same(picker.Picked!.Clip, source.clip);
        if (expected != null) Assert.Equal(expected, source.clip!.name);
        else
        {
            var own = LevelManager.Instance.LM[0].Find(0)!.BackgroundSound.Clip;
            Assert.NotNull(own);
            Assert.Same(own, source.clip);
        }
        var first = source.clip;
        Advance(12f); // past the intro and the run start: nothing starts the music a second time
        Assert.Same(first, source.clip);
        Assert.True(source.isPlaying);
    }
}
