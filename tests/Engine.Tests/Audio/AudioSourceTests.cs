/*
 * Pins down when an AudioSource counts as playing and where its time stands, by stepping the host
 * frame by frame. A sound that is newly played does not advance in its first step, so n steps give
 * n - 1 frames of sound; many step counts below are one higher for that reason. Source makes a
 * silent speaker that starts nothing by itself, and the tests then combine clips, one-shots,
 * pauses and delays on it. Listener pause and time scale are static and are reset around each
 * test.
 */
using CityCat.Testing;
using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.Audio;

public class AudioSourceTests : GameTest
{
    // 60 frames a second; a half-second clip therefore sounds for exactly 30 frames after the frame it starts in
    HeadlessHost _host => Host;
    /// <summary>
    /// Field initialisers run before the constructor, so this clip is made before StartHost is
    /// called.
    /// </summary>
    readonly AudioClip _half = Synth.Silence("half", 0.5f);

    public AudioSourceTests()
    {
        StartHost();
        AudioListener.pause = false;
        Time.timeScale = 1f;
    }

    public override void Dispose()
    {
        // A pause left on would hold the sounds of later tests for good.
        AudioListener.pause = false;
        Time.timeScale = 1f;
        base.Dispose();
    }

    AudioSource Source(AudioClip? clip = null)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        return s;
    }

    /// <summary>
    /// A sound ends once (frames - 1) × pitch / 60 reaches 0.5 s. At pitch 2 that takes 15 frames
    /// of sound and so 16 steps; at pitch 0.5 it takes 60 and so 61. Most cases come in pairs, the
    /// last playing step and the first silent one.
    /// </summary>
    public static TheoryData<string, float, bool, int, bool> Cases => new()
    {
        // how the sound is started, pitch, loop, frames stepped, playing afterwards
        { "play", 1f, false, 30, true },
        { "play", 1f, false, 31, false },
        { "play", 2f, false, 15, true },
        { "play", 2f, false, 16, false },
        { "play", 0.5f, false, 60, true },
        { "play", 0.5f, false, 61, false },
        { "play", 1f, true, 600, true },
        { "oneshot", 1f, false, 30, true },
        { "oneshot", 1f, false, 31, false },
        { "oneshot", 2f, false, 16, false },
        { "oneshot", 1f, true, 31, false }, // one-shots never loop
    };

    [Theory, MemberData(nameof(Cases))]
    public void IsPlayingFollowsClipLengthAndPitch(string how, float pitch, bool loop, int frames, bool playing)
    {
        // The one-shot case gets no clip, so the last check can show that PlayOneShot did not set
        // one.
        var s = Source(how == "play" ? _half : null);
        s.pitch = pitch;
        s.loop = loop;
        if (how == "play") s.Play(); else s.PlayOneShot(_half, 0.7f);
        // True at once, before any frame has run.
        Assert.True(s.isPlaying);
        _host.Step(frames);
        Assert.Equal(playing, s.isPlaying);
        if (how == "oneshot") Assert.Null(s.clip); // a one-shot leaves the clip alone
    }

    [Fact]
    public void LoopWrapsTimeAndOneShotKeepsSourcePlayingBesideIt()
    {
        var s = Source(_half);
        s.loop = true;
        s.Play();
        _host.Step(46); // 45 frames of sound: 0.75 s into a 0.5 s loop
        Assert.Equal(0.25f, s.time, 3);
        // Turning the loop off lets the current round finish: 0.25 s is left, which is 15 frames.
        s.loop = false;
        s.PlayOneShot(Synth.Silence("long", 1f));
        _host.Step(16); // the clip ends at 0.5 s; the one-shot goes on
        Assert.True(s.isPlaying);
        Assert.Equal(0f, s.time);
        // 16 + 45 = 61 steps since the one-shot began, so its 60 frames are over.
        _host.Step(45);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void PauseHoldsPositionAndPlayResumesInsteadOfRestarting()
    {
        var s = Source(_half);
        s.Play();
        _host.Step(13); // 12 frames = 0.2 s
        s.Pause();
        Assert.False(s.isPlaying);
        _host.Step(100);
        // The 100 frames of pause add nothing to the position.
        Assert.Equal(0.2f, s.time, 3);
        s.Play(); // resumes
        Assert.True(s.isPlaying);
        // A resumed sound advances from its first step, unlike a new one, so 17 steps bring it to
        // 29 of its 30 frames.
        _host.Step(17);
        Assert.True(s.isPlaying);
        _host.Step(1); // 0.2 s + 18 frames = 0.5 s
        Assert.False(s.isPlaying);

        // The clip had ended, so this Play starts from the beginning: 7 steps are 6 frames, or 0.1
        // s.
        s.Play();
        _host.Step(7);
        s.Pause();
        s.UnPause();
        Assert.True(s.isPlaying);
        Assert.Equal(0.1f, s.time, 3);
    }

    [Fact]
    public void ClearingOrChangingTheClipAndStopEndPlayback()
    {
        var s = Source(_half);
        s.Play();
        s.PlayOneShot(_half);
        // Changing the clip ends the main sound only and sets the time back to 0.
        s.clip = Synth.Silence("other", 2f);
        Assert.True(s.isPlaying); // the one-shot still sounds
        Assert.Equal(0f, s.time);
        // Setting the clip to null goes further than changing it: it ends the one-shot as well,
        // without waiting for a frame.
        s.clip = null;
        Assert.False(s.isPlaying);

        s.clip = _half;
        s.Play();
        s.PlayOneShot(_half);
        // Stop ends the clip and the one-shot together; the later step makes sure that neither
        // comes back.
        s.Stop();
        Assert.False(s.isPlaying);
        _host.Step(1);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void AudioIgnoresTimeScaleButHoldsForListenerPause()
    {
        var s = Source(_half);
        Time.timeScale = 0f;
        s.Play();
        // With game time standing still, the clip must play out in its usual 31 steps.
        _host.Step(31);
        Assert.False(s.isPlaying);

        Time.timeScale = 1f;
        s.Play();
        _host.Step(7);
        AudioListener.pause = true;
        _host.Step(200);
        // Under the listener's pause the source still counts as playing though its time is held;
        // after its own Pause it does not.
        Assert.True(s.isPlaying);
        Assert.Equal(0.1f, s.time, 3);
        AudioListener.pause = false;
        // 0.1 s plus 24 frames (0.4 s) is the whole clip.
        _host.Step(24);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void DelayedStartCountsAsPlayingAndStartsLater()
    {
        var s = Source(_half);
        s.PlayDelayed(0.25f);
        // 10 frames are less than the delay of 15, so the source waits at time 0 but already
        // counts as playing.
        _host.Step(10);
        Assert.True(s.isPlaying);
        Assert.Equal(0f, s.time);
        _host.Step(20); // 30 frames: 0.25 s into the clip
        Assert.Equal(0.25f, s.time, 2);
        // 45 frames in all: 15 of delay and 30 of sound.
        _host.Step(15);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void SetTimeBeforePlayStartsThere()
    {
        var s = Source(_half);
        s.time = 0.4f;
        s.Play();
        Assert.Equal(0.4f, s.time, 4);
        // From 0.4 s only 6 frames of sound are left, and the starting step makes 7.
        _host.Step(7);
        Assert.False(s.isPlaying);
        s.time = 5f; // clamped to the clip, kept for the next Play
        Assert.Equal(0.5f, s.time);
    }

    [Fact]
    public void DisabledSourcesDoNotPlayAndDisablingStops()
    {
        var s = Source(_half);
        s.Play();
        s.enabled = false;
        // Disabling ends the sound at once, without a step in between.
        Assert.False(s.isPlaying);
        Debug.ClearHistory();
        s.Play();
        Assert.False(s.isPlaying);
        Assert.True(Debug.HasLogged("disabled", LogType.Warning));
        s.enabled = true; // playOnAwake is off
        Assert.False(s.isPlaying);
        s.playOnAwake = true;
        // Switching the object off and on again triggers playOnAwake, as the first activation
        // would.
        s.gameObject.SetActive(false);
        s.gameObject.SetActive(true);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void SourcesOnOneObjectKeepTheirOrderAndPlayOnAwakeInScenes()
    {
        // Filled by the scene's build function, which runs only when the scene is loaded; it is
        // null before that.
        AudioSource[]? made = null;
        var list = new BuildList().Add("S", _ =>
        {
            var go = new GameObject("manager");
            made = new[] { go.AddComponent<AudioSource>(), go.AddComponent<AudioSource>(), go.AddComponent<AudioSource>() };
            made[0].clip = _half;
            made[1].clip = _half;
            made[1].playOnAwake = false;
        });
        using var host = new HeadlessHost(list);
        host.LoadScene(0);
        var found = made![0].GetComponents<AudioSource>();
        // GetComponents must give the sources in the order they were added, since code may tell
        // them apart by index alone.
        Assert.Equal(made, found);
        Assert.True(found[0].isPlaying);
        Assert.False(found[1].isPlaying);
        // The third source may play on awake but has no clip, so there is nothing to start.
        Assert.False(found[2].isPlaying);
    }

    [Fact]
    public void NullOneShotIsIgnoredWithAWarning()
    {
        var s = Source();
        Debug.ClearHistory();
        // A null clip must neither throw nor make the source count as playing.
        s.PlayOneShot(null);
        Assert.False(s.isPlaying);
        Assert.True(Debug.HasLogged("PlayOneShot", LogType.Warning));
    }
}
