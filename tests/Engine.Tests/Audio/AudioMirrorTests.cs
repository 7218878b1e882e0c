/*
 * Checks what the audio system tells a sound device, using a backend that records instead of
 * sounding. The constructor starts the host and puts the recorder in place before any source
 * plays. Tests change sources and the static listener settings, step the host so that the changes
 * pass through Sync and Release, then read the recorder's Live table and Log. The static settings
 * are reset before and after each test, since they are shared.
 */
using CityCat.Testing;
using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.Audio;

public class AudioMirrorTests : GameTest
{
    sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Holds the voices the device has now, with the last values received and the number of
        /// times each was started.
        /// </summary>
        public readonly Dictionary<AudioVoice, (float volume, float pitch, bool paused, int starts)> Live = new();
        public bool IsReady => true;

        public void Sync(AudioVoice voice, float volume, float pan, float pitch, bool paused)
        {
            // For an unknown voice prev is the default value, so its count begins at 0.
            Live.TryGetValue(voice, out var prev);
            int starts = prev.starts;
            // The handle stores the generation that was last started. A missing handle or a
            // different generation therefore means the sound must start, or start again; a plain
            // update matches and adds no start.
            if (voice.Handle is not int gen || gen != voice.Generation)
            {
                starts++;
                voice.Handle = voice.Generation;
                Log.Add("start " + voice.Clip.name);
            }
            // Written at every call, so after a step the entry shows that frame's volume, pitch
            // and pause.
            Live[voice] = (volume, pitch, paused, starts);
        }

        public void Release(AudioVoice voice)
        {
            // The start count goes away with the entry.
            Live.Remove(voice);
            Log.Add("release " + voice.Clip.name);
        }

        public void Close() => Log.Add("close");
    }

    HeadlessHost _host => Host;
    readonly RecordingBackend _device = new();

    public AudioMirrorTests()
    {
        StartHost();
        // Needs the running host to find the audio system, and comes before any source exists, so
        // every voice of a test is seen.
        _host.Loop.Get<AudioSystem>().UseBackend(_device);
        AudioListener.pause = false;
        AudioListener.volume = 1f;
        AudioDevice.muted = false;
    }

    public override void Dispose()
    {
        AudioListener.pause = false;
        AudioListener.volume = 1f;
        AudioDevice.muted = false;
        base.Dispose();
    }

    AudioSource Source(AudioClip clip)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        // Without this, a source could start by itself and spoil the counts.
        s.playOnAwake = false;
        s.clip = clip;
        return s;
    }

    [Fact]
    public void VoicesAreStartedRestartedOnLoopAndReleasedWhenTheyEnd()
    {
        var loop = Synth.Silence("loop", 0.25f);
        var s = Source(loop);
        s.loop = true;
        s.volume = 0.5f;
        s.pitch = 1.5f;
        s.Play();
        s.PlayOneShot(Synth.Silence("blip", 0.1f), 0.5f);
        _host.Step(1);
        Assert.Equal(2, _device.Live.Count);
        // The voice object is the key of the Live table, so it is kept here to follow the same
        // sound through later frames.
        var main = s.Playback.Main!;
        Assert.Equal((0.5f, 1.5f, false, 1), _device.Live[main]);
        Assert.Contains(_device.Live.Values, v => v.volume == 0.25f); // one-shot: source volume × its scale
        _host.Step(20); // 20 frames × 1.5 = 0.5 s of a 0.25 s loop: two wraps; the one-shot is over
        Assert.Single(_device.Live);
        // One first start plus one for each of the two wraps.
        Assert.Equal(3, _device.Live[main].starts);
        Assert.Contains("release blip", _device.Log);
        s.Stop();
        // The stop reaches the device in the next frame, so the table is read after a step.
        _host.Step(1);
        Assert.Empty(_device.Live);
    }

    [Fact]
    public void MuteListenerVolumeAndPauseReachTheDevice()
    {
        var s = Source(Synth.Silence("music", 5f));
        s.volume = 0.8f;
        s.Play();
        _host.Step(1);
        var v = s.Playback.Main!;
        AudioListener.volume = 0.5f;
        _host.Step(1);
        // Source volume times listener volume: 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, _device.Live[v].volume, 5);
        s.mute = true;
        _host.Step(1);
        Assert.Equal(0f, _device.Live[v].volume);
        s.mute = false;
        AudioDevice.muted = true;
        _host.Step(1);
        Assert.Equal(0f, _device.Live[v].volume);
        Assert.True(s.isPlaying); // muting the output changes no playback state
        AudioDevice.muted = false;
        AudioListener.pause = true;
        _host.Step(1);
        // The listener's pause and the source's own pause reach the device as the same flag; they
        // are tried one after the other so that each is seen alone.
        Assert.True(_device.Live[v].paused);
        AudioListener.pause = false;
        s.Pause();
        _host.Step(1);
        Assert.True(_device.Live[v].paused);
        s.UnPause();
        _host.Step(1);
        Assert.False(_device.Live[v].paused);
        // Still the first start: volume, mute and pause must update the running sound and not
        // start it again.
        Assert.Equal(1, _device.Live[v].starts);
    }

    [Fact]
    public void DestroyedSourcesAndShutdownReleaseEverything()
    {
        var s = Source(Synth.Silence("a", 5f));
        s.Play();
        _host.Step(1);
        Object.Destroy(s.gameObject);
        // Destroying takes effect at a frame's end, so the release is given a second frame.
        _host.Step(2);
        Assert.Empty(_device.Live);
        var t = Source(Synth.Silence("b", 5f));
        t.Play();
        _host.Step(1);
        // Shutting down while "b" still plays must release its voice first and close the device
        // last.
        _host.Dispose();
        Assert.Empty(_device.Live);
        Assert.Equal("close", _device.Log[^1]);
    }

    [Fact]
    public void HeadlessHostNeverOpensTheDevice()
    {
        // A second host of its own, which is never given the recorder, so it shows which backend a
        // host has by default.
        using var host = new HeadlessHost();
        var s = new GameObject("x").AddComponent<AudioSource>();
        s.clip = Synth.Silence("c", 0.1f);
        s.Play();
        host.Step(3);
        Assert.IsType<SilentAudioBackend>(host.Loop.Get<AudioSystem>().Backend);
    }
}
