namespace CityCat.Engine;

/// <summary>One sounding instance of a clip: the source's own clip or a one-shot.</summary>
internal sealed class AudioVoice
{
    public AudioVoice(AudioClip clip, float volumeScale, bool oneShot)
    {
        Clip = clip;
        VolumeScale = volumeScale;
        OneShot = oneShot;
    }

    public AudioClip Clip { get; private set; }
    public float VolumeScale { get; private set; }
    public readonly bool OneShot;

    /// <summary>Position in clip seconds.</summary>
    public double Position;

    /// <summary>Started this frame: the first advance is skipped so a sound lasts exactly its length.</summary>
    public bool Fresh = true;

    /// <summary>Bumped each time the voice starts over (start, loop wrap); the device restarts its copy.</summary>
    public int Generation;

    /// <summary>Device-side state owned by the backend.</summary>
    public object? Handle;

    /// <summary>The audio system has handed it to the device and not yet released it there.</summary>
    internal bool Mirrored;

    /// <summary>A one-shot its playback is done with (ended or stopped): it becomes a spare of that playback once the
    /// device no longer holds it.</summary>
    internal SourcePlayback? DoneWith;

    /// <summary>Makes a spare one-shot sound a new clip from its start.</summary>
    internal void Restart(AudioClip clip, float volumeScale)
    {
        Clip = clip;
        VolumeScale = volumeScale;
        Position = 0;
        Fresh = true;
        Generation = 0;
        Handle = null;
        DoneWith = null;
    }

    /// <summary>The device let it go: a one-shot its playback is done with becomes a spare.</summary>
    internal void Released()
    {
        Mirrored = false;
        DoneWith?.Spare(this);
    }
}

/// <summary>
/// Logical playback of one audio source, computed exactly from clip lengths and pitch so it behaves the
/// same with or without a sound device.
/// Rules: the source's own clip plays as the main voice and may loop; one-shots play beside it, once,
/// at the source's current pitch and never change <c>clip</c>. The source counts as playing while the
/// main voice, a pending delayed start or any one-shot is running and it is not paused. Pause holds every
/// voice; Play or UnPause on a paused source resumes it where it was. Stop ends every voice. Setting the
/// clip to another clip stops the main voice; setting it to null stops everything. A negative pitch plays
/// at its magnitude. A voice that starts during a frame first advances on the next frame.
/// </summary>
internal sealed class SourcePlayback
{
    AudioClip? _clip;
    double _startAt;      // clip seconds where the next Play begins (set through time while stopped)
    double _delay = -1;   // seconds left before a delayed start, -1 when none

    public AudioVoice? Main;
    public readonly List<AudioVoice> OneShots = new(4);
    // one-shots that ended, kept for the next ones (a coin's sound every few frames allocates nothing)
    readonly List<AudioVoice> _spares = new(4);
    const int MostSpares = 8;
    public bool Paused;
    public bool Loop;
    public float Pitch = 1f;

    /// <summary>The heard gain (volume with its distance roll-off blended in), worked out each frame.</summary>
    public float Gain = 1f;

    /// <summary>The heard stereo pan, -1 left to +1 right, worked out each frame.</summary>
    public float Pan;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            _startAt = 0;
            if (value is null) Stop();
            else { Main = null; _delay = -1; }
        }
    }

    public bool IsPlaying => !Paused && (Main != null || _delay >= 0 || OneShots.Count > 0);

    bool HasAnything => Main != null || _delay >= 0 || OneShots.Count > 0;

    public double Time
    {
        get => Main != null ? Main.Position : _startAt;
        set
        {
            double len = _clip is null ? 0 : _clip.lengthSeconds;
            double t = double.IsNaN(value) ? 0 : Math.Clamp(value, 0, len);
            if (Main != null) { Main.Position = t; Main.Generation++; }
            else _startAt = t;
        }
    }

    /// <summary>Starts the clip from the beginning (or the set time); resumes instead when paused.</summary>
    /// <returns>false when there is no clip to play.</returns>
    public bool Play()
    {
        if (Paused && HasAnything) { Paused = false; return true; }
        Paused = false;
        if (_clip is null) return false;
        _delay = -1;
        StartMain(_startAt);
        _startAt = 0;
        return true;
    }

    public bool PlayDelayed(double seconds)
    {
        if (_clip is null) return false;
        Paused = false;
        Main = null;
        _delay = double.IsNaN(seconds) ? 0 : Math.Max(0, seconds);
        return true;
    }

    public void PlayOneShot(AudioClip clip, float volumeScale)
    {
        AudioVoice voice;
        if (_spares.Count > 0)
        {
            voice = _spares[^1];
            _spares.RemoveAt(_spares.Count - 1);
            voice.Restart(clip, volumeScale);
        }
        else voice = new AudioVoice(clip, volumeScale, true);
        OneShots.Add(voice);
    }

    /// <summary>A one-shot is over: a spare now, or once the device lets it go.</summary>
    void Done(AudioVoice voice)
    {
        voice.DoneWith = this;
        if (!voice.Mirrored) Spare(voice);
    }

    internal void Spare(AudioVoice voice)
    {
        voice.DoneWith = null;
        if (_spares.Count < MostSpares) _spares.Add(voice);
    }

    public void Stop()
    {
        Main = null;
        foreach (var v in OneShots) Done(v);
        OneShots.Clear();
        Paused = false;
        _delay = -1;
    }

    public void Pause()
    {
        if (HasAnything) Paused = true;
    }

    public void UnPause() => Paused = false;

    void StartMain(double at)
    {
        Main = new AudioVoice(_clip!, 1f, false) { Position = at };
    }

    /// <summary>Moves every voice on by <paramref name="dt"/> seconds of audio time.</summary>
    public void Advance(double dt)
    {
        if (Paused || dt <= 0) return;
        double rate = Math.Abs((double)Pitch);
        if (_delay >= 0)
        {
            _delay -= dt;
            if (_delay <= 0)
            {
                double over = -_delay;
                _delay = -1;
                StartMain(0);
                Main!.Fresh = false;
                Main.Position = over * rate;
                Main = Settle(Main, Loop);
                if (Main != null) Main.Fresh = true; // this frame's share is already counted
            }
        }
        if (Main != null) Main = Step(Main, dt * rate, Loop);
        for (int i = OneShots.Count - 1; i >= 0; i--)
            if (Step(OneShots[i], dt * rate, false) is null)
            {
                Done(OneShots[i]);
                OneShots.RemoveAt(i);
            }
    }

    // Frame times arrive as floats; a microsecond of slack keeps "ends after exactly its length" true.
    const double Tolerance = 1e-6;

    static AudioVoice? Step(AudioVoice v, double amount, bool loop)
    {
        if (v.Fresh) { v.Fresh = false; return v; }
        v.Position += amount;
        return Settle(v, loop);
    }

    static AudioVoice? Settle(AudioVoice v, bool loop)
    {
        double len = v.Clip.lengthSeconds;
        if (v.Position < len - Tolerance) return v;
        if (!loop || len <= 0) return null;
        v.Position -= len * Math.Floor((v.Position + Tolerance) / len);
        if (v.Position < 0) v.Position = 0;
        v.Generation++;
        return v;
    }
}
