using System.Collections;

namespace CityCat.Game;

/// <summary>
/// Throttle record of one clip name: a further effect with a clip of that name is dropped while the game
/// time is below <see cref="NextPlaySoud"/>.
/// </summary>
[Serializable]
public struct StrSoundSthish
{
    public string SoundName;
    public float NextPlaySoud;
}

/// <summary>
/// The game's one sound layer, kept alive across scene loads. The audio sources on its own object are the
/// music source (the first in component order) and a fixed pool of effect sources (the rest). Everything
/// else plays through the static calls: effects with <see cref="PlaySoundFx"/>, the scene's music with
/// <see cref="PlayMusic"/>, and the stop and mute calls. The stored ints "playSound" and "playFx" remember
/// whether the music and the effects are switched off (1 = off).
/// <para>Effects are throttled per clip name (<see cref="MassSoundThrishHole"/> seconds of game time) and
/// dropped when every pool source is busy: nothing is queued and no source is created at run time.
/// An effect that is let through waits its record's delay in game time (and at least until the next frame)
/// before it takes a source; it is kept, with the record's values as they were when it was asked for, in a
/// list of waiting effects that one long-lived routine of the manager looks at every frame, so playing a
/// sound allocates nothing. Effects still waiting when the manager's object is deactivated or destroyed
/// are dropped (that routine stops with the object).
/// Music changes fade the running track out and the new one in at <see cref="smoothSoundTransistion"/>
/// volume units per second of game time. Only the newest music request drives the music source: a new
/// track or a stop replaces a fade that is still running, so a stop asked for earlier never silences the
/// track that came after it, and a stop during a fade-in is not held up by it.</para>
/// </summary>
public class AudioManager : Behaviour
{
    public delegate void DelegatePlayFx(clsAudio fx);
    public delegate void DelegateStopAudio();

    /// <summary>The live manager, set when it starts (empty until its first frame).</summary>
    public static AudioManager? Instance;

    /// <summary>Not raised by the manager (effects go straight to <see cref="Instance"/>); the manager listens.</summary>
#pragma warning disable CS0067 // kept for listeners; nothing in the game raises it
    public static event DelegatePlayFx? OnPlaySoundFx;
#pragma warning restore CS0067
    public static event DelegatePlayFx? OnPlayMusic;
    public static event DelegatePlayFx? onStopLooping;
    public static event DelegateStopAudio? onStopAudio;
    /// <summary>Raised by <see cref="StopAllAudio"/> for scene sound components.</summary>
    public static event DelegateStopAudio? onStopAllAudio;
    /// <summary>Raised by <see cref="StartAudio"/> for scene sound components.</summary>
    public static event DelegateStopAudio? onStartAllAudio;

    /// <summary>Seconds of game time during which a further effect with the same clip name is dropped.</summary>
    public float MassSoundThrishHole = 0.1f;
    /// <summary>Music volume change per second of game time while fading.</summary>
    public float smoothSoundTransistion = 0.5f;
    /// <summary>1 while the effects are switched off.</summary>
    public int isMuteFx;
    /// <summary>1 while the music is switched off.</summary>
    public int isMuteSound;
    /// <summary>The music source.</summary>
    public AudioSource? SoundAudio;
    /// <summary>The effect pool, in component order.</summary>
    public List<AudioSource> AudioSourceLIst = new();
    /// <summary>True once the first music track has been started.</summary>
    public bool isStarted;
    /// <summary>Throttle records in order of first use; one per clip name, never removed.</summary>
    public List<StrSoundSthish> SoundThrish = new();
    /// <summary>The pool source that holds the most recent looping effect.</summary>
    public AudioSource? LoopAudioSource;

    /// <summary>Build index of the scene on whose load every source of the manager drops its clip.</summary>
    public const int ClearClipsSceneIndex = 1;

    // the one music fade (change, fade-out) that may drive the music source; a newer request replaces it
    Coroutine? _musicRoutine;
    bool _subscribed;

    // effects let through and waiting for their delay, in the order they were asked for
    struct WaitingFx
    {
        public AudioClip clip;
        public float volume, pitch;
        public bool loop;
        public double due;
        public int askedInFrame;
    }
    readonly List<WaitingFx> _waitingFx = new(16);
    // the routine that plays waiting effects when they are due; it stops with the object
    Coroutine? _fxRoutine;

    // ---- static calls -------------------------------------------------------------------------

    /// <summary>Plays an effect through the live manager; nothing happens without one.</summary>
    public static void PlaySoundFx(clsAudio fx)
    {
        var manager = Instance;
        if (manager != null) manager.PlayFx(fx);
    }

    /// <summary>Starts the record's clip as the music; a record without a clip fades the music out.</summary>
    public static void PlayMusic(clsAudio fx) => OnPlayMusic?.Invoke(fx);

    /// <summary>Stops and empties the pool source that holds the record's clip.</summary>
    public static void StopLooping(clsAudio fx) => onStopLooping?.Invoke(fx);

    /// <summary>Fades the music out and stops it.</summary>
    public static void StopAudio() => onStopAudio?.Invoke();

    /// <summary>Switches the music off at once and remembers it.</summary>
    public static void SetSounMute()
    {
        var manager = Instance;
        if (manager != null)
        {
            manager.isMuteSound = 1;
            if (manager.SoundAudio != null) manager.SoundAudio.Stop();
        }
        Prefs.SetInt(PrefKeys.PlaySound, 1);
    }

    /// <summary>Switches the effects off and remembers it; sounds already playing go on.</summary>
    public static void SetSoundFxMute()
    {
        var manager = Instance;
        if (manager != null) manager.isMuteFx = 1;
        Prefs.SetInt(PrefKeys.PlayFx, 1);
    }

    /// <summary>Switches the music on, remembers it, and restarts the audio unless the effects are off.</summary>
    public static void setSoundUnMute()
    {
        Prefs.SetInt(PrefKeys.PlaySound, 0);
        var manager = Instance;
        if (manager == null) return;
        manager.isMuteSound = 0;
        manager.StartAudio();
    }

    /// <summary>Switches the effects on and remembers it.</summary>
    public static void setSoundFxUnMute()
    {
        var manager = Instance;
        if (manager != null) manager.isMuteFx = 0;
        Prefs.SetInt(PrefKeys.PlayFx, 0);
    }

    // ---- instance calls -----------------------------------------------------------------------

    /// <summary>Stops the source of the most recent looping effect; its clip and loop flag stay on it.</summary>
    public void StopLoopAudio()
    {
        if (LoopAudioSource != null) LoopAudioSource.Stop();
    }

    /// <summary>Pauses the music, stops every effect source and tells the scene sound components.</summary>
    public void StopAllAudio()
    {
        ReadStoredFlags();
        if (SoundAudio != null) SoundAudio.Pause();
        foreach (var source in AudioSourceLIst)
            if (source != null) source.Stop();
        onStopAllAudio?.Invoke();
    }

    /// <summary>
    /// Plays the music source and every effect source that holds a clip and tells the scene sound
    /// components, unless the stored settings switch the music or the effects off.
    /// </summary>
    public void StartAudio()
    {
        ReadStoredFlags();
        if (Prefs.GetInt(PrefKeys.PlaySound, 0) == 1 || Prefs.GetInt(PrefKeys.PlayFx, 0) == 1) return;
        if (SoundAudio != null && SoundAudio.clip != null) SoundAudio.Play();
        foreach (var source in AudioSourceLIst)
            if (source != null && source.clip != null) source.Play();
        onStartAllAudio?.Invoke();
    }

    void ReadStoredFlags()
    {
        isMuteFx = Prefs.GetInt(PrefKeys.PlayFx, 0);
        isMuteSound = Prefs.GetInt(PrefKeys.PlaySound, 0);
    }

    // ---- lifecycle ----------------------------------------------------------------------------

    void OnEnable()
    {
        var live = Instance;
        if (live != null && live != this)
        {
            // a later scene's copy: the manager that came first keeps playing
            Destroy(gameObject);
            return;
        }
        if (_subscribed) return;
        _subscribed = true;
        OnPlaySoundFx += PlayFx;
        OnPlayMusic += Music;
        onStopLooping += StopLoop;
        onStopAudio += FadeOutMusic;
        SceneManager.sceneLoaded += SceneLoaded;
    }

    void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        OnPlaySoundFx -= PlayFx;
        OnPlayMusic -= Music;
        onStopLooping -= StopLoop;
        onStopAudio -= FadeOutMusic;
        SceneManager.sceneLoaded -= SceneLoaded;
    }

    void Start()
    {
        Instance = this;
        ReadStoredFlags();
        var sources = GetComponents<AudioSource>();
        SoundAudio = sources.Length > 0 ? sources[0] : null;
        AudioSourceLIst.Clear();
        for (int i = 1; i < sources.Length; i++) AudioSourceLIst.Add(sources[i]);
        if (sources.Length == 0) Debug.LogWarning("AudioManager \"" + name + "\": no audio source on the object; music and effects stay silent");
        else if (AudioSourceLIst.Count == 0) Debug.LogWarning("AudioManager \"" + name + "\": no effect source beside the music source; effects stay silent");

        var parent = transform.parent;
        if (parent == null || parent.name == gameObject.name) DontDestroyOnLoad(gameObject);

        // the run's sounds reach the manager through these from now on
        RunServices.PlayHook = PlaySoundFx;
        RunServices.StopLoopHook = StopLoopOfLiveManager;
    }

    static void StopLoopOfLiveManager()
    {
        var manager = Instance;
        if (manager != null) manager.StopLoopAudio();
    }

    void SceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.buildIndex != ClearClipsSceneIndex || this == null) return;
        foreach (var source in GetComponents<AudioSource>()) source.clip = null;
    }

    // ---- effects ------------------------------------------------------------------------------

    void PlayFx(clsAudio fx)
    {
        if (isMuteFx == 1 || fx is null || fx.Clip == null) return;
        var clip = fx.Clip;
        float now = Time.time;
        int index = -1;
        for (int i = 0; i < SoundThrish.Count; i++)
            if (string.Equals(SoundThrish[i].SoundName, clip.name, StringComparison.Ordinal)) { index = i; break; }
        if (index >= 0)
        {
            if (SoundThrish[index].NextPlaySoud > now) return;
            SoundThrish[index] = new StrSoundSthish { SoundName = clip.name, NextPlaySoud = now + MassSoundThrishHole };
        }
        else SoundThrish.Add(new StrSoundSthish { SoundName = clip.name, NextPlaySoud = now + MassSoundThrishHole });

        if (_fxRoutine == null || _fxRoutine.isDone)
        {
            // effects left waiting when the routine stopped with the object are gone with it
            _waitingFx.Clear();
            _fxRoutine = StartCoroutine(PlayWaitingFx());
            if (_fxRoutine == null) return; // the object is inactive: no sound
        }
        // The record's values are taken when the call is made, so a record changed during the delay does not
        // change the sound that was asked for.
        float delay = fx.delay > 0 ? fx.delay : 0f;
        _waitingFx.Add(new WaitingFx
        {
            clip = clip,
            volume = fx.Volume,
            pitch = fx.pitch,
            loop = fx.isLooping,
            due = Time.timeAsDouble + delay,
            askedInFrame = Time.frameCount,
        });
    }

    // Every frame (with the other routines, after Update): the waiting effects whose delay is over, at the
    // earliest in the frame after they were asked for, in the order they were asked for.
    IEnumerator PlayWaitingFx()
    {
        while (true)
        {
            yield return null;
            if (_waitingFx.Count == 0) continue;
            double now = Time.timeAsDouble;
            int frame = Time.frameCount, kept = 0;
            for (int i = 0; i < _waitingFx.Count; i++)
            {
                var w = _waitingFx[i];
                if (frame > w.askedInFrame && now >= w.due) PlayNow(w.clip, w.volume, w.pitch, w.loop);
                else _waitingFx[kept++] = w;
            }
            _waitingFx.RemoveRange(kept, _waitingFx.Count - kept);
        }
    }

    void PlayNow(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip == null) return;
        AudioSource? free = null;
        foreach (var source in AudioSourceLIst)
            if (source != null && !source.isPlaying) { free = source; break; }
        if (free == null) return;
        free.pitch = pitch;
        if (loop)
        {
            if (LoopAudioSource != null) LoopAudioSource.Stop();
            free.clip = clip;
            free.volume = volume;
            free.loop = true;
            free.Play();
            LoopAudioSource = free;
        }
        else free.PlayOneShot(clip, volume);
    }

    void StopLoop(clsAudio fx)
    {
        // a record without a clip names no source: an empty source playing a one-shot is left alone
        if (fx is null || fx.Clip == null) return;
        foreach (var source in AudioSourceLIst)
        {
            if (source == null || source.clip != fx.Clip) continue;
            source.loop = false;
            source.Stop();
            source.clip = null;
            return;
        }
    }

    // ---- music --------------------------------------------------------------------------------

    void Music(clsAudio fx)
    {
        if (fx is null || fx.Clip == null)
        {
            FadeOutMusic();
            return;
        }
        if (SoundAudio == null) return;
        if (!isStarted)
        {
            isStarted = true;
            StopMusicRoutine();
            SoundAudio.volume = fx.Volume;
            SoundAudio.clip = fx.Clip;
            SoundAudio.pitch = fx.pitch;
            SoundAudio.loop = true;
            if (isMuteSound != 1) SoundAudio.Play();
            return;
        }
        SoundAudio.loop = true;
        StartMusicRoutine(ChangeMusic(fx.Clip, fx.Volume, fx.pitch));
    }

    void FadeOutMusic()
    {
        if (SoundAudio == null) return;
        StartMusicRoutine(FadeOutAndStop());
    }

    void StartMusicRoutine(IEnumerator routine)
    {
        StopMusicRoutine();
        _musicRoutine = StartCoroutine(routine);
    }

    void StopMusicRoutine()
    {
        if (_musicRoutine != null) StopCoroutine(_musicRoutine);
        _musicRoutine = null;
    }

    IEnumerator ChangeMusic(AudioClip clip, float volume, float pitch)
    {
        var music = SoundAudio!;
        while (music.volume > 0.1f)
        {
            music.volume -= Time.deltaTime * smoothSoundTransistion;
            yield return new WaitForSeconds(Time.deltaTime);
        }
        music.clip = clip;
        music.pitch = pitch;
        if (isMuteSound == 1)
        {
            music.volume = volume;
            yield break;
        }
        music.Play();
        // the source cannot go above full volume: a louder record fades in to full volume
        float target = volume >= 1f ? 1f : volume;
        while (true)
        {
            music.volume += Time.deltaTime * smoothSoundTransistion;
            if (music.volume >= target) yield break;
            yield return new WaitForSeconds(Time.deltaTime);
        }
    }

    IEnumerator FadeOutAndStop()
    {
        var music = SoundAudio!;
        while (music.volume > 0.1f)
        {
            music.volume -= Time.deltaTime * smoothSoundTransistion;
            yield return new WaitForSeconds(Time.deltaTime);
        }
        music.Stop();
    }
}
