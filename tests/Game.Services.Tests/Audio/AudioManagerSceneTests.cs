/*
 * Checks what an audio manager does when scenes change, by running small scenes on the test host
 * and reading the manager's state a few frames later. Scenes() supplies a build list in which
 * three of the four scenes make a manager, so a load can bring a second copy next to the surviving
 * one. A scene test starts a scene, steps a frame so that the manager starts, holds on to
 * AudioManager.Instance, loads another scene and steps again before it asserts. The last two tests
 * use a bare host with no scene list.
 */
using CityCat.Game;
using CityCat.Testing;

namespace CityCat.Game.Tests.Audio;

/// <summary>The audio manager across scene loads: it survives, later copies remove themselves, and the menu scene empties its sources.</summary>
public class AudioManagerSceneTests : GameTest
{
    static clsAudio Music(AudioClip clip, float volume = 1f) => new() { Clip = clip, Volume = volume, isLooping = true };

    // build index 1 is the scene whose load empties the manager's sources
    static BuildList Scenes(Action<Scene>? start = null) => new(
        ("Start", start ?? (_ => AudioSetup.CreateManager(3))),
        ("Menu", _ => AudioSetup.CreateManager(3)),
        ("Run", _ => AudioSetup.CreateManager(3)),
        ("Quiet", _ => new GameObject("Nothing")));

    /// <summary>
    /// Run makes a manager of its own, so the load puts two side by side for a moment. The survivor
    /// must be the one held from before the load, with its tune still playing.
    /// </summary>
    [Fact]
    public void ASecondManagerDestroysItselfAndTheFirstPlaysOn()
    {
        StartGame(Scenes(), 0);
        Step();
        var first = AudioManager.Instance!;
        var tune = Synth.Silence("Tune", 5f);
        AudioManager.PlayMusic(Music(tune));
        Step();

        SceneManager.LoadScene("Run");
        Step(3);
        var managers = Object.FindObjectsOfType<AudioManager>();
        Assert.Same(first, Assert.Single(managers));
        Assert.Same(first, AudioManager.Instance);
        Assert.Equal("DontDestroyOnLoad", first.gameObject.scene.name);
        Assert.True(first.SoundAudio!.isPlaying);
        Assert.Same(tune, first.SoundAudio.clip);

        // the copy never subscribed: a track change is handled once, by the first manager
        var next = Synth.Silence("Next", 5f);
        AudioManager.PlayMusic(Music(next, 0.5f));
        // A fade-out from volume 1 to 0.1 at half a unit a second takes 1.8 seconds, so 2.5 leaves
        // room for the swap.
        Assert.True(TryUntil(() => first.SoundAudio.clip == next, 2.5f));
    }

    [Fact]
    public void LoadingTheMenuSceneEmptiesEverySourceAndTheNextTrackSwapsIn()
    {
        StartGame(Scenes(), 0);
        Step();
        var manager = AudioManager.Instance!;
        AudioManager.PlayMusic(Music(Synth.Silence("City", 5f)));
        AudioManager.PlaySoundFx(new clsAudio { Clip = Synth.Silence("Engine", 1f), isLooping = true });
        AudioManager.PlaySoundFx(new clsAudio { Clip = Synth.Silence("Coin", 0.2f) });
        Step();
        // Engine was the first effect asked for, so record 0 belongs to it. The load must leave
        // its time unchanged.
        float throttleUntil = manager.SoundThrish[0].NextPlaySoud;
        var loop = manager.LoopAudioSource;

        SceneManager.LoadScene("Menu");
        Step(2);
        Assert.All(manager.GetComponents<AudioSource>(), s => Assert.Null(s.clip));
        Assert.False(manager.SoundAudio!.isPlaying);
        // The manager still counts as having played a first track, so the next one goes through
        // the change routine although the source is now empty.
        Assert.True(manager.isStarted);
        Assert.Same(loop, manager.LoopAudioSource);
        Assert.Equal(throttleUntil, manager.SoundThrish[0].NextPlaySoud);

        var menu = Synth.Silence("Menu", 5f);
        AudioManager.PlayMusic(Music(menu, 0.6f));
        Assert.True(manager.SoundAudio.clip == null); // through the change routine: after the fade-out
        Assert.True(TryUntil(() => manager.SoundAudio.clip == menu, 2.5f));
        Assert.True(manager.SoundAudio.isPlaying);
    }

    [Fact]
    public void AManagerUnderAParentOfAnotherNameLivesOnlyInItsScene()
    {
        // The parent is attached while the scene is being built, before the frame in which the
        // manager starts, so it is already in place at that moment.
        StartGame(Scenes(_ =>
        {
            var holder = new GameObject("Sounds");
            AudioSetup.CreateManager(2).transform.SetParent(holder.transform);
        }), 0);
        Step();
        var first = AudioManager.Instance!;
        Assert.Equal("Start", first.gameObject.scene.name);

        SceneManager.LoadScene("Quiet");
        Step(2);
        // A destroyed object equals null through the engine's own == while the C# reference is
        // still set, so Assert.Null would fail here.
        Assert.True(first == null);
        Assert.True(AudioManager.Instance == null);
        AudioManager.PlaySoundFx(new clsAudio { Clip = Synth.Silence("Coin", 0.2f) }); // no live manager: ignored
        Step();
    }

    /// <summary>
    /// No frame passes between making the manager and the request, so Instance is still unset. The
    /// one-second clip would still be sounding after two frames had it been accepted.
    /// </summary>
    [Fact]
    public void EffectsAskedForBeforeTheManagerStartsAreIgnored()
    {
        StartHost();
        var manager = AudioSetup.CreateManager(2);
        AudioManager.PlaySoundFx(new clsAudio { Clip = Synth.Silence("Coin", 1f) });
        Step(2);
        Assert.DoesNotContain(manager.AudioSourceLIst, s => s.isPlaying);
        Assert.Empty(manager.SoundThrish);
    }

    [Fact]
    public void AnObjectWithoutSourcesLogsAndStaysSilent()
    {
        StartHost();
        // The component is added by hand because AudioSetup.CreateManager would give the object
        // sources.
        var manager = new GameObject("AudioManager").AddComponent<AudioManager>();
        Step();
        AudioManager.PlayMusic(Music(Synth.Silence("Tune", 1f)));
        AudioManager.PlaySoundFx(new clsAudio { Clip = Synth.Silence("Coin", 1f) });
        AudioManager.StopAudio();
        AudioManager.SetSounMute();
        Step(2);
        Assert.True(manager.SoundAudio == null);
        Assert.Contains(LogLines, l => l.Contains("no audio source", StringComparison.Ordinal));
        Assert.DoesNotContain(LogLines, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}
