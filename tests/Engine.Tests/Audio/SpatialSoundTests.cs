/*
 * Checks how a sound's gain and pan follow from its source's settings and the listener's place,
 * without sound hardware. The constructor starts a headless host and gives its AudioSystem a
 * recording backend. The placement tests then build a listener and a source, play, and step the
 * host before reading, since positions take effect in a step. Results are read at two stages:
 * Playback holds gain and pan before the listener's volume, and the backend holds what would reach
 * the device. The listener's volume and pause are static, so they are set before a test and put
 * back after it.
 */
using CityCat.Testing;
using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.Audio;

public class SpatialSoundTests : GameTest
{
    /// <summary>
    /// Stands in for the device: Sync overwrites the voice's entry, so Live holds the latest volume
    /// and pan, and Release drops it. Pitch and the paused flag are not recorded, so no test here
    /// can check them.
    /// </summary>
    sealed class RecordingBackend : IAudioBackend
    {
        public readonly Dictionary<AudioVoice, (float volume, float pan)> Live = new();
        public bool IsReady => true;
        public void Sync(AudioVoice voice, float volume, float pan, float pitch, bool paused) => Live[voice] = (volume, pan);
        public void Release(AudioVoice voice) => Live.Remove(voice);
        public void Close() { }
    }

    HeadlessHost _host => Host;
    readonly RecordingBackend _device = new();

    public SpatialSoundTests()
    {
        // The host must be running before its loop can be asked for the AudioSystem, and the
        // backend must be swapped before a test plays anything, or Live would miss the voice.
        StartHost();
        _host.Loop.Get<AudioSystem>().UseBackend(_device);
        AudioListener.pause = false;
        AudioListener.volume = 1f;
        AudioDevice.muted = false;
    }

    public override void Dispose()
    {
        AudioListener.pause = false;
        AudioListener.volume = 1f;
        base.Dispose();
    }

    /// <summary>
    /// The yaw is in degrees about the y axis: 0 faces +z and 90 faces +x, as the turned-listener
    /// cases rely on.
    /// </summary>
    static AudioListener Ears(Vector3 at, float yaw = 0f)
    {
        var l = new GameObject("ears").AddComponent<AudioListener>();
        l.transform.SetPositionAndRotation(at, Quat.Euler(0, yaw, 0));
        return l;
    }

    /// <summary>
    /// With these distances the linear factor is (11 - d) / 10, so 6 m gives 0.5, and the
    /// logarithmic one is 1 / d, held at 1/11 from 11 m on. Changing either distance shifts the
    /// expected numbers below. playOnAwake is off so that a sound starts only at the test's own
    /// Play, after its settings are made.
    /// </summary>
    static AudioSource Speaker(Vector3 at, float spatialBlend, AudioRolloffMode mode = AudioRolloffMode.Logarithmic)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = Synth.Silence("hum", 5f);
        s.transform.position = at;
        s.spatialBlend = spatialBlend;
        s.rolloffMode = mode;
        s.minDistance = 1f;
        s.maxDistance = 11f;
        return s;
    }

    /// <summary>
    /// Full blend takes the pan from the sideways share of the direction: a source at (3, 4) is 5 m
    /// away, so its gain is 0.6 and its pan 3/5. A partial blend mixes linearly with the 2D values:
    /// at 6 m to the left the placed pair is 0.5 and -1, so half blend gives a gain of (1 + 0.5) /
    /// 2 = 0.75 and a pan of (0.4 - 1) / 2 = -0.3.
    /// </summary>
    public static TheoryData<string, AudioRolloffMode, float, float, float, float, float, float, float> Cases => new()
    {
        // case, roll-off, source x, z, spatial blend, 2D pan, listener yaw, heard gain, heard pan
        // (listener at the origin; volume 1, minimum distance 1, maximum 11)
        { "log ahead at 5", AudioRolloffMode.Logarithmic, 0, 5, 1, 0, 0, 0.2f, 0 },
        { "log inside the minimum", AudioRolloffMode.Logarithmic, 0, 0.5f, 1, 0, 0, 1, 0 },
        { "log at the maximum", AudioRolloffMode.Logarithmic, 0, 11, 1, 0, 0, 1f / 11, 0 },
        { "log held past the maximum, right", AudioRolloffMode.Logarithmic, 40, 0, 1, 0, 0, 1f / 11, 1 },
        { "linear halfway", AudioRolloffMode.Linear, 0, 6, 1, 0, 0, 0.5f, 0 },
        { "linear halfway, left", AudioRolloffMode.Linear, -6, 0, 1, 0, 0, 0.5f, -1 },
        { "linear ahead-right", AudioRolloffMode.Linear, 3, 4, 1, 0, 0, 0.6f, 0.6f },
        { "linear silent at the maximum", AudioRolloffMode.Linear, 0, -11, 1, 0, 0, 0, 0 },
        { "linear silent past the maximum", AudioRolloffMode.Linear, 30, 0, 1, 0.5f, 0, 0, 1 },
        { "half blend with the 2D values", AudioRolloffMode.Linear, -6, 0, 0.5f, 0.4f, 0, 0.75f, -0.3f },
        { "2D ignores the place", AudioRolloffMode.Linear, 30, 0, 0, -0.5f, 0, 1, -0.5f },
        { "listener turned to +x hears +z on its left", AudioRolloffMode.Linear, 0, 6, 1, 0, 90, 0.5f, -1 },
        { "listener turned round hears +x on its left", AudioRolloffMode.Logarithmic, 2, 0, 1, 0, 180, 0.5f, -1 },
    };

    [Theory, MemberData(nameof(Cases))]
    public void GainAndPanFollowDistanceRollOffAndBlend(string name, AudioRolloffMode mode, float x, float z,
        float blend, float pan2D, float yaw, float gain, float pan)
    {
        Ears(Vector3.Zero, yaw);
        var s = Speaker(new Vector3(x, 0, z), blend, mode);
        s.panStereo = pan2D;
        s.Play();
        _host.Step(1);
        Assert.True(Math.Abs(s.Playback.Gain - gain) < 1e-4f, $"{name}: gain {s.Playback.Gain}, expected {gain}");
        Assert.True(Math.Abs(s.Playback.Pan - pan) < 1e-4f, $"{name}: pan {s.Playback.Pan}, expected {pan}");
        // The listener's volume is 1 here, so the device must receive the same gain that Playback
        // holds.
        var heard = _device.Live[s.Playback.Main!];
        Assert.Equal(gain, heard.volume, 4);
        Assert.Equal(pan, heard.pan, 4);
    }

    /// <summary>
    /// The factors multiply in order: volume 0.5 times roll-off 1/2 gives 0.25 in Playback, the
    /// listener's 0.5 makes it 0.125 at the device, and the one-shot's own 0.5 makes that 0.0625.
    /// The one-shot shares the source's place, hence the same full left pan.
    /// </summary>
    [Fact]
    public void VolumeListenerVolumeAndOneShotsScaleThePlacedGain()
    {
        Ears(Vector3.Zero);
        var s = Speaker(new Vector3(-2, 0, 0), 1f);
        s.volume = 0.5f;
        AudioListener.volume = 0.5f;
        s.Play();
        s.PlayOneShot(Synth.Silence("blip", 1f), 0.5f);
        _host.Step(1);
        Assert.Equal(0.25f, s.Playback.Gain, 5); // volume × 1/2 at twice the minimum distance
        Assert.Equal(0.125f, _device.Live[s.Playback.Main!].volume, 5);
        var oneShot = _device.Live[s.Playback.OneShots[0]];
        Assert.Equal((0.0625f, -1f), (MathF.Round(oneShot.volume, 5), oneShot.pan));
    }

    [Fact]
    public void GainAndPanFollowTheSourceAndListenerAsTheyMove()
    {
        var ears = Ears(Vector3.Zero);
        var s = Speaker(new Vector3(-6, 0, 0), 1f, AudioRolloffMode.Linear);
        s.Play();
        _host.Step(1);
        Assert.Equal((0.5f, -1f), (s.Playback.Gain, s.Playback.Pan));
        s.transform.position = new Vector3(0, 0, 1);
        _host.Step(1);
        Assert.Equal((1f, 0f), (s.Playback.Gain, s.Playback.Pan));
        // Keeping z at 1 puts the source exactly sideways, so the pan is a full 1; at 10 m the
        // linear factor is (11 - 10) / 10 = 0.1.
        ears.transform.position = new Vector3(-10, 0, 1); // the source is now 10 m to the listener's right
        _host.Step(1);
        Assert.Equal(0.1f, s.Playback.Gain, 4);
        Assert.Equal(1f, s.Playback.Pan, 4);
    }

    [Fact]
    public void WithoutAnEnabledListenerPlacedSoundsAreHeardAs2DAndTheFirstListenerHears()
    {
        // No listener exists yet, so even at full blend the volume and panStereo come through
        // unchanged.
        var s = Speaker(new Vector3(6, 0, 0), 1f, AudioRolloffMode.Linear);
        s.volume = 0.8f;
        s.panStereo = -0.25f;
        s.Play();
        _host.Step(1);
        Assert.Equal((0.8f, -0.25f), (s.Playback.Gain, s.Playback.Pan));

        var first = Ears(Vector3.Zero);
        var second = Ears(new Vector3(6, 0, 0));
        _host.Step(1);
        Assert.Equal(0.4f, s.Playback.Gain, 4); // heard from the first listener, 6 m away
        Assert.Equal(1f, s.Playback.Pan, 4);
        Assert.Contains(Debug.History, e => e.type == LogType.Warning && e.message.Contains("2 audio listeners"));

        first.enabled = false;
        _host.Step(1);
        // At zero distance there is no direction to pan by, so the pan is centred rather than NaN.
        // The -0.25 has no share in it at full blend.
        Assert.Equal(0.8f, s.Playback.Gain, 4); // the second listener stands on the source
        Assert.Equal(0f, s.Playback.Pan, 4);

        // The first listener is still disabled, so this leaves none enabled and the 2D values
        // return.
        Object.Destroy(second.gameObject);
        _host.Step(2);
        Assert.Equal((0.8f, -0.25f), (s.Playback.Gain, s.Playback.Pan));
    }

    /// <summary>
    /// The odd inputs are those where the plain formulas divide by zero or yield NaN: a linear
    /// range of no width, and a logarithmic 0 / 0, which counts as full. A zero minimum makes other
    /// distances silent (0 / 4 = 0), and a NaN distance is heard in full.
    /// </summary>
    public static TheoryData<AudioRolloffMode, float, float, float, float> EdgeCases => new()
    {
        // roll-off, distance, minimum, maximum, factor
        { AudioRolloffMode.Linear, 5, 5, 5, 1 },    // at a minimum equal to the maximum: full
        { AudioRolloffMode.Linear, 5.01f, 5, 5, 0 }, // just past it: silent
        { AudioRolloffMode.Linear, 3, 5, 2, 1 },    // a maximum below the minimum counts as the minimum
        { AudioRolloffMode.Logarithmic, 0, 0, 10, 1 },
        { AudioRolloffMode.Logarithmic, 4, 0, 10, 0 },
        { AudioRolloffMode.Logarithmic, float.NaN, 1, 10, 1 },
        { AudioRolloffMode.Linear, float.PositiveInfinity, 1, 10, 0 },
    };

    [Theory, MemberData(nameof(EdgeCases))]
    public void RollOffStaysWithinZeroAndOneAtItsEdges(AudioRolloffMode mode, float distance, float min, float max, float factor)
        => Assert.Equal(factor, SpatialSound.Attenuation(mode, distance, min, max), 5);

    [Fact]
    public void SettingsAreClampedAndCopiedWithTheObject()
    {
        // The values are read back with no frame stepped between: blend 3 becomes 1, pan -4
        // becomes -1, and a negative minimum and a NaN maximum both become 0.
        var s = Speaker(Vector3.Zero, 3f, AudioRolloffMode.Linear);
        s.panStereo = -4f;
        s.minDistance = -1f;
        s.maxDistance = float.NaN;
        Assert.Equal((1f, -1f, 0f, 0f), (s.spatialBlend, s.panStereo, s.minDistance, s.maxDistance));
        s.maxDistance = 20f;
        var copy = Object.Instantiate(s.gameObject).GetComponent<AudioSource>();
        Assert.Equal((1f, -1f, 0f, 20f, AudioRolloffMode.Linear),
            (copy.spatialBlend, copy.panStereo, copy.minDistance, copy.maxDistance, copy.rolloffMode));
    }
}
