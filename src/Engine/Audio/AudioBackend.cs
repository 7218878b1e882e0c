using Raylib_cs;

namespace CityCat.Engine;

/// <summary>Where logical voices are mirrored to: the speakers, nothing, or a recording fake in tests.</summary>
internal interface IAudioBackend
{
    /// <summary>True when voices are actually heard (and worth mirroring).</summary>
    bool IsReady { get; }

    /// <summary>
    /// Called once per frame for every live voice with its effective volume, stereo pan (-1 left, 0 centre,
    /// +1 right) and pitch.
    /// </summary>
    void Sync(AudioVoice voice, float volume, float pan, float pitch, bool paused);

    /// <summary>The voice has ended or its source is gone.</summary>
    void Release(AudioVoice voice);

    void Close();
}

/// <summary>The back ends a host can ask for.</summary>
internal static class AudioBackends
{
    /// <summary>The sound device's back end, opened; null (with a log line) when there is no device.</summary>
    public static IAudioBackend? OpenDevice()
    {
        var device = new RaylibAudioBackend();
        return device.Open() ? device : null;
    }
}

/// <summary>No device: everything stays logical and silent.</summary>
internal sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsReady => false;
    public void Sync(AudioVoice voice, float volume, float pan, float pitch, bool paused) { }
    public void Release(AudioVoice voice) { }
    public void Close() { }
}

/// <summary>
/// Mirrors voices to the Raylib sound device. Each clip is loaded once (from its WAV image) as a base
/// sound; each voice plays through its own sound alias, restarted whenever the voice starts over (loops
/// included), with volume and pitch written every frame. A device that fails to open leaves the game
/// silent.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    sealed class ClipEntry
    {
        public Sound Sound;
        public int Version;
    }

    sealed class VoiceHandle
    {
        public Sound Alias;
        public int Generation;
        public bool Paused;
    }

    readonly Dictionary<AudioClip, ClipEntry> _clips = new(ReferenceEqualityComparer.Instance);
    readonly List<Sound> _retired = new();
    bool _ready;

    public bool IsReady => _ready;

    /// <summary>The level the window runs the library's own log at, given back once the device is open.</summary>
    const TraceLogLevel HostLogLevel = TraceLogLevel.Warning;

    /// <summary>
    /// Opens the device; false when there is none. Either way the console gets one line: the library's own log and
    /// whatever the system's sound libraries print while the device opens are kept off it, and a failure is told as
    /// "sound off" with the first complaint of the system's sound library as the reason.
    /// </summary>
    public bool Open()
    {
        string? why = null;
        string complaints = "";
        StderrCapture? capture = null;
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            capture = StderrCapture.Start();
            Raylib.InitAudioDevice();
            _ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _ready = false;
            why = "the sound library could not be loaded: " + e.Message;
        }
        finally
        {
            if (capture != null) complaints = capture.Stop();
            if (why == null) Raylib.SetTraceLogLevel(HostLogLevel);
        }
        if (_ready) Debug.Log("Audio: sound device opened.");
        else Debug.LogWarning($"Audio: sound off, {why ?? "no sound device could be opened" + Reason(complaints)}; the game runs silently.");
        return _ready;
    }

    /// <summary>" (ALSA: ...)" from the first line the system's sound library printed, or "" when it printed none.</summary>
    internal static string Reason(string complaints)
    {
        string? first = null;
        foreach (var raw in complaints.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            if (line.StartsWith("ALSA lib ", StringComparison.Ordinal))
            {
                // "ALSA lib pcm.c:2666:(snd_pcm_open_noupdate) Unknown PCM default"
                int close = line.IndexOf(") ", StringComparison.Ordinal);
                var said = close >= 0 ? line[(close + 2)..].Trim() : line["ALSA lib ".Length..];
                return said.Length > 0 ? $" (ALSA: {Shorten(said)})" : "";
            }
            first ??= line;
        }
        return first == null ? "" : $" ({Shorten(first)})";
    }

    static string Shorten(string text) => text.Length <= 100 ? text : text[..97] + "...";

    public void Sync(AudioVoice voice, float volume, float pan, float pitch, bool paused)
    {
        if (!_ready) return;
        var h = voice.Handle as VoiceHandle;
        if (h == null)
        {
            var baseSound = SoundFor(voice.Clip);
            if (baseSound is null) return;
            h = new VoiceHandle { Alias = Raylib.LoadSoundAlias(baseSound.Value), Generation = voice.Generation - 1 };
            voice.Handle = h;
        }
        if (!Raylib.IsSoundValid(h.Alias)) return;
        Raylib.SetSoundVolume(h.Alias, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(h.Alias, Math.Max(0.01f, Math.Abs(pitch)));
        Raylib.SetSoundPan(h.Alias, DevicePan(pan));
        if (h.Generation != voice.Generation)
        {
            h.Generation = voice.Generation;
            Raylib.StopSound(h.Alias);
            Raylib.PlaySound(h.Alias);
            h.Paused = false;
        }
        if (paused != h.Paused)
        {
            h.Paused = paused;
            if (paused) Raylib.PauseSound(h.Alias);
            else Raylib.ResumeSound(h.Alias);
        }
    }

    /// <summary>
    /// The device's pan for a pan of -1 (left) to +1 (right). The device takes 0..1 with 0.5 centred and counts
    /// from the right: 1 is fully left, 0 fully right.
    /// </summary>
    internal static float DevicePan(float pan) => 0.5f - 0.5f * Math.Clamp(float.IsNaN(pan) ? 0f : pan, -1f, 1f);

    public void Release(AudioVoice voice)
    {
        if (voice.Handle is not VoiceHandle h) return;
        voice.Handle = null;
        if (!_ready) return;
        Raylib.StopSound(h.Alias);
        Raylib.UnloadSoundAlias(h.Alias);
    }

    Sound? SoundFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var e) && e.Version == clip.Version) return e.Sound;
        if (e != null) _retired.Add(e.Sound); // aliases of the old data may still play; freed on close
        if (clip.samples == 0) return null;
        var wav = clip.ToWav();
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        if (!Raylib.IsWaveValid(wave))
        {
            Debug.LogWarning($"Audio: clip \"{clip.name}\" could not be loaded by the sound device.");
            return null;
        }
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        _clips[clip] = new ClipEntry { Sound = sound, Version = clip.Version };
        return sound;
    }

    public void Close()
    {
        if (!_ready) return;
        foreach (var e in _clips.Values) Raylib.UnloadSound(e.Sound);
        foreach (var s in _retired) Raylib.UnloadSound(s);
        _clips.Clear();
        _retired.Clear();
        Raylib.CloseAudioDevice();
        _ready = false;
    }
}
