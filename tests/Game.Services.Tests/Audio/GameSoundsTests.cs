/*
 * Checks the audio library by reading back the samples and play settings of what it hands out. A
 * table of names and length limits drives the per-sound check through GameSounds.Find, and other
 * tests compare lookups by name with the members that give the same clip. Library clips are shared
 * objects, so the test that overwrites samples does so on an extra clip from MusicLoops.Menu.
 * Tests that need the level tables or a live audio manager call StartHost first, and a Step after
 * CreateManager lets the manager set itself up before it is used.
 */
using CityCat.Game;
using CityCat.Game.Content.Sounds;
using CityCat.Testing;
using CityCat.Game.Content.Data;

namespace CityCat.Game.Tests.Audio;

/// <summary>The synthesized sound library: every sound exists, is audible and clean, and is built once.</summary>
public class GameSoundsTests : GameTest
{
    /// <summary>
    /// The upper limit also decides whether the fade-out is checked: rows with a limit of 1 s or
    /// more, such as the bomb (1 s), the steam (1.2 s) and the music (30 s), skip that check. A new
    /// sound needs a row here and a higher count in SoundsAreBuiltOnceAndUnknownNamesHaveNone.
    /// </summary>
    public static TheoryData<string, float, float> Sounds => new()
    {
        // name, shortest and longest length in seconds
        { GameSounds.JumpName, 0.1f, 0.4f },
        { GameSounds.SlideName, 0.2f, 0.6f },
        { GameSounds.LaneChangeName, 0.1f, 0.4f },
        { GameSounds.SideHitName, 0.1f, 0.5f },
        { GameSounds.LandingName, 0.05f, 0.3f },
        { GameSounds.CoinName, 0.15f, 0.5f },
        { GameSounds.ButtonClickName, 0.01f, 0.1f },
        { GameSounds.GoldBarName, 0.3f, 0.7f },
        { GameSounds.KeyName, 0.2f, 0.6f },
        { GameSounds.PowerUpName, 0.3f, 0.7f },
        { GameSounds.GiftName, 0.3f, 0.8f },
        { GameSounds.RobotName, 0.2f, 0.6f },
        { GameSounds.PotionName, 0.3f, 0.8f },
        { GameSounds.BombName, 0.4f, 1f },
        { GameSounds.ThiefName, 0.4f, 0.8f },
        { GameSounds.TokenName, 0.4f, 0.9f },
        { GameSounds.BoingName, 0.2f, 0.6f },
        { GameSounds.BallName, 0.2f, 0.5f },
        { GameSounds.MooName, 0.6f, 1f },
        { GameSounds.SteamName, 0.6f, 1.2f },
        { GameSounds.MenuMusicName, 8f, 30f },
        { MusicNames.ForCity(Cities.Normal), 8f, 30f },
        { MusicNames.ForCity(Cities.China), 8f, 30f },
        { MusicNames.ForCity(Cities.Italy), 8f, 30f },
        { MusicNames.ForCity(Cities.Mixed), 8f, 30f },
    };

    [Theory, MemberData(nameof(Sounds))]
    public void EverySoundIsAudibleWithinRangeAndNamedAsAsked(string name, float shortest, float longest)
    {
        var clip = GameSounds.Find(name);
        Assert.True(clip != null);
        Assert.Equal(name, clip.name);
        Assert.Equal((1, Synth.SampleRate), (clip.channels, clip.frequency));
        Assert.InRange(clip.length, shortest, longest);

        // One float per sample is enough because the clip was just shown to have a single channel;
        // with two channels the buffer would hold half the data.
        var data = new float[clip.samples];
        clip.GetData(data, 0);
        float peak = data.Max(MathF.Abs);
        // The lower bound catches a silent clip, the upper one a waveform that leaves the range -1
        // to 1.
        Assert.InRange(peak, 0.05f, 1f);
        Assert.All(data, v => Assert.True(float.IsFinite(v)));
        // no click at the end of an effect: it fades to silence
        if (longest < 1f) Assert.True(MathF.Abs(data[^1]) < 0.02f);
    }

    [Fact]
    public void SoundsAreBuiltOnceAndUnknownNamesHaveNone()
    {
        Assert.Same(GameSounds.Coin, GameSounds.Find(GameSounds.CoinName));
        Assert.Same(GameSounds.CityMusic(Cities.China), GameSounds.Find(MusicNames.ForCity(Cities.China)));
        Assert.True(GameSounds.Find("coin") == null); // names are exact
        Assert.True(GameSounds.Find("") == null);
        Assert.True(GameSounds.CityMusic(3) == null);
        Assert.True(GameSounds.CityMusicRecord(3).Clip == null);
        // The same number as the rows of Sounds: 20 effects, the menu tune and four city tunes.
        Assert.Equal(25, GameSounds.Names.Count());
    }

    [Fact]
    public void EachClipOfATuneHoldsItsOwnSamples()
    {
        // a tune is rendered once per process (on worker threads); the clips made of it must not share its samples
        var library = GameSounds.MenuMusic;
        var first = MusicLoops.Menu("first");
        var second = MusicLoops.Menu("second");
        // The copy is taken before the overwrite, so a change that leaked into the library clip
        // would show up as a difference.
        var original = new float[library.samples];
        library.GetData(original, 0);

        first.SetData(new float[first.samples], 0);

        // The library clip and "second" existed before the overwrite, while "third" is made after
        // it, so damage to the kept rendering would be found as well as damage to a finished clip.
        foreach (var clip in new[] { library, second, MusicLoops.Menu("third") })
        {
            var data = new float[clip.samples];
            clip.GetData(data, 0);
            Assert.Equal(original, data);
        }
        var silenced = new float[first.samples];
        first.GetData(silenced, 0);
        Assert.All(silenced, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void EveryCityHasItsOwnTune()
    {
        var tunes = GameSounds.MusicCities.Select(GameSounds.CityMusic).Append(GameSounds.MenuMusic).ToList();
        Assert.Equal(tunes.Count, tunes.Select(t => t!.name).Distinct().Count());
        Assert.Equal(tunes.Count, tunes.Select(t => t!.samples).Distinct().Count()); // different tempi
    }

    [Fact]
    public void MusicRecordsLoopAtTheMusicVolume()
    {
        var record = GameSounds.CityMusicRecord(Cities.Italy);
        Assert.Same(GameSounds.CityMusic(Cities.Italy), record.Clip);
        Assert.Equal((GameSounds.MusicVolume, 1f, 0f, true), (record.Volume, record.pitch, record.delay, record.isLooping));
        Assert.Same(GameSounds.MenuMusic, GameSounds.MenuMusicRecord().Clip);
    }

    [Fact]
    public void LevelRecordsFindTheirMusicInTheLibrary()
    {
        StartHost();
        var levels = LevelTables.LoadLevelAssets(_ => null, GameSounds.Find);
        var records = levels.SelectMany(l => l._LevelManager).ToList();
        // Assert.All passes on an empty list, so without this line a table that loaded nothing
        // would go unnoticed.
        Assert.NotEmpty(records);
        Assert.All(records, r => Assert.Same(GameSounds.CityMusic(r.LoadCityID), r.BackgroundSound.Clip));
        Assert.DoesNotContain(LogLines, l => l.Contains("no sound named", StringComparison.Ordinal));
    }

    [Fact]
    public void TheRunAndMenuRecordsAreFreshAndEachSoundsBesideTheOthers()
    {
        Func<clsAudio>[] makers =
        {
            SoundRecords.Jump, SoundRecords.SlideUnder, SoundRecords.LeftRight, SoundRecords.SideHit,
            SoundRecords.Landing, SoundRecords.Coin, SoundRecords.ButtonClick,
        };
        Assert.All(makers, make => Assert.NotSame(make(), make()));
        Assert.All(makers, make => Assert.InRange(make().Volume, 0.1f, 1f));

        StartHost();
        var manager = AudioSetup.CreateManager();
        Step();
        foreach (var make in makers) AudioManager.PlaySoundFx(make());
        Step();
        // Seven records are started in the same frame and seven sources must play. If two records
        // shared a name and one replaced the other, the count would drop; the default pool must
        // therefore hold at least seven effect sources.
        Assert.Equal(makers.Length, manager.AudioSourceLIst.Count(s => s.isPlaying)); // every name is its own
    }

    [Fact]
    public void TheAudioObjectCarriesTheMusicSourceFirstAndThePool()
    {
        StartHost();
        var manager = AudioSetup.CreateManager();
        var sources = manager.GetComponents<AudioSource>();
        // One source for music plus the effect pool; the order matters, since the manager takes
        // the first one as its music source.
        Assert.Equal(1 + AudioSetup.DefaultEffectSources, sources.Length);
        Assert.All(sources, s => Assert.False(s.playOnAwake));
        Assert.True(sources[0].loop);
        Assert.Equal(AudioSetup.ObjectName, manager.gameObject.name);
        Step();
        Assert.Same(sources[0], manager.SoundAudio);
        Assert.Equal(AudioSetup.DefaultEffectSources, manager.AudioSourceLIst.Count);
    }
}
