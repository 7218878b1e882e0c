using CityCat.Engine.Hosting;

namespace CityCat.Engine;

/// <summary>
/// Plays clips on its object. State is logical and exact (see the rules below), so it is the same with or
/// without a sound device; the audio subsystem mirrors it to the speakers when a device is open.
/// <list type="bullet">
/// <item>Audio runs on unscaled time: <c>Time.timeScale</c> does not slow it. It holds while
/// <see cref="AudioListener.pause"/> is set.</item>
/// <item><c>isPlaying</c> is true while the clip plays, while a delayed start waits, and while any one-shot
/// plays; false while paused. A clip lasts its length divided by |pitch|.</item>
/// <item><c>Play</c> restarts the clip (from <c>time</c> when that was set while stopped); on a paused source it
/// resumes instead. <c>PlayOneShot</c> plays beside the clip, once, and leaves <c>clip</c> unchanged.
/// <c>Stop</c> ends the clip and every one-shot. Setting <c>clip</c> to null stops everything; setting
/// another clip stops the clip that played.</item>
/// <item>Disabling the source (or its object) stops it; enabling it plays the clip when
/// <c>playOnAwake</c> is set (the default). Play on a disabled source is ignored with a warning.</item>
/// <item>Each frame the source's heard gain and pan are worked out from its volume, <c>panStereo</c> and,
/// by <c>spatialBlend</c>, its place relative to the listener (<see cref="SpatialSound"/>); the device plays
/// those, and its one-shots at their own volume scale of that gain.</item>
/// </list>
/// </summary>
public sealed class AudioSource : Behaviour
{
    internal readonly SourcePlayback Playback = new();
    float _volume = 1f;
    float _spatialBlend, _panStereo, _minDistance = 1f, _maxDistance = 500f;
    AudioSystem? _system;

    public AudioClip? clip
    {
        get => Playback.Clip;
        set => Playback.Clip = value is null || value.IsDestroyed ? null : value;
    }

    public float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public float pitch
    {
        get => Playback.Pitch;
        set => Playback.Pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, -3f, 3f);
    }

    public bool loop
    {
        get => Playback.Loop;
        set => Playback.Loop = value;
    }

    public bool mute { get; set; }
    public bool playOnAwake { get; set; } = true;

    /// <summary>
    /// 0: a 2D sound (volume and <see cref="panStereo"/> only); 1: placed in the scene, panned and faded by its
    /// distance to the <see cref="AudioListener"/> (see <see cref="rolloffMode"/>); between: a blend of the two.
    /// With no enabled listener the sound is heard as 2D.
    /// </summary>
    public float spatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The 2D stereo pan: -1 left, 0 centre, +1 right.</summary>
    public float panStereo
    {
        get => _panStereo;
        set => _panStereo = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    public int priority { get; set; } = 128;

    /// <summary>Up to this distance from the listener a placed sound is heard at full volume.</summary>
    public float minDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    /// <summary>Where the roll-off ends: silence for a linear roll-off, the quietest level for a logarithmic one.</summary>
    public float maxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    public AudioRolloffMode rolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    public bool isPlaying => Playback.IsPlaying;

    /// <summary>Position in the clip, seconds.</summary>
    public float time
    {
        get => (float)Playback.Time;
        set => Playback.Time = value;
    }

    /// <summary>Position in the clip, frames.</summary>
    public int timeSamples
    {
        get => clip is { } c ? (int)(Playback.Time * c.frequency) : 0;
        set { if (clip is { } c) Playback.Time = (double)value / c.frequency; }
    }

    bool CanPlay(string op)
    {
        if (isActiveAndEnabled) return true;
        Debug.LogWarning($"AudioSource.{op} on \"{name}\": the source is disabled or its object is inactive.");
        return false;
    }

    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (!Playback.Play()) Debug.LogWarning($"AudioSource.Play on \"{name}\": no clip.");
    }

    public void PlayDelayed(float delay)
    {
        if (!CanPlay("PlayDelayed")) return;
        if (!Playback.PlayDelayed(delay)) Debug.LogWarning($"AudioSource.PlayDelayed on \"{name}\": no clip.");
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || clip.IsDestroyed)
        {
            Debug.LogWarning($"AudioSource.PlayOneShot on \"{name}\": no clip.");
            return;
        }
        if (!CanPlay("PlayOneShot")) return;
        Playback.PlayOneShot(clip, float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale));
    }

    public void Stop() => Playback.Stop();
    public void Pause() => Playback.Pause();
    public void UnPause() => Playback.UnPause();

    /// <summary>Plays a clip on a temporary object that removes itself when the clip has ended.</summary>
    public static void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        if (clip is null || clip.IsDestroyed) return;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.volume = volume;
        s.Play();
        Destroy(go, clip.length * Math.Max(1f, Time.timeScale) + 0.05f);
    }

    internal override void OnEngineEnable()
    {
        _system = EngineLoop.Current.TryGet<AudioSystem>();
        _system?.Register(this);
        if (playOnAwake && Playback.Clip is not null) Playback.Play();
    }

    internal override void OnEngineDisable()
    {
        Playback.Stop();
        _system?.Unregister(this);
        _system = null;
    }

    internal override void OnEngineDestroy()
    {
        Playback.Stop();
        _system?.Unregister(this);
        _system = null;
    }

    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        if (source is not AudioSource s) return;
        clip = s.clip;
        volume = s.volume;
        pitch = s.pitch;
        loop = s.loop;
        mute = s.mute;
        playOnAwake = s.playOnAwake;
        spatialBlend = s.spatialBlend;
        panStereo = s.panStereo;
        priority = s.priority;
        minDistance = s.minDistance;
        maxDistance = s.maxDistance;
        rolloffMode = s.rolloffMode;
    }
}

/// <summary>
/// The ears of the scene. <see cref="pause"/> holds every source (they keep their state and go on when it
/// is released); <see cref="volume"/> scales everything heard. Placed sources are heard from the enabled
/// listener's object: its place for the distance, its right-hand axis for the pan. When several listeners are
/// enabled the first one enabled is used (with one warning).
/// </summary>
public sealed class AudioListener : Behaviour
{
    static float _volume = 1f;
    AudioSystem? _system;

    public static bool pause;

    public static float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    internal override void OnEngineEnable()
    {
        _system = EngineLoop.Current.TryGet<AudioSystem>();
        _system?.Register(this);
    }

    internal override void OnEngineDisable()
    {
        _system?.Unregister(this);
        _system = null;
    }

    internal override void OnEngineDestroy() => OnEngineDisable();
}
