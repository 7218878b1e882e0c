using System.Collections;

namespace CityCat.Game;

/// <summary>
/// The water race's own sound player: effects and music chosen by clip name from its two lists, one effect and
/// one music track at a time. It ignores the main game's audio manager and mute settings: the race's sound always
/// plays. The first sound manager of a scene is in charge; a second one logs an error and stays unregistered.
/// <list type="bullet">
/// <item><see cref="PauseMusic"/> fades the music out on real time (so it works while the game is paused) and
/// then pauses it; <see cref="UnpauseMusic"/> and <see cref="PlayMusic"/> stop a running fade, so a quick resume
/// keeps the music playing.</item>
/// <item>Without a sound manager, named effects and music log a warning and are skipped; an unknown clip name
/// logs a warning and plays nothing.</item>
/// </list>
/// </summary>
public class QMTRSoundManager : Behaviour
{
    public const string NoManagerWarning = "Attempt to play a sound with no SoundManager in the scene";
    public const string SecondManagerError = "More than one SoundManager found in the scene";
    public const string NoClipWarning = "No sound clip found with name ";

    public List<AudioClip> sounds = new();
    public List<AudioClip> music = new();

    public static QMTRSoundManager soundMan = null!;
    public static AudioSource sfxAudio = null!;
    public static AudioSource musicAudio = null!;

    Coroutine? _fade;

    void Awake()
    {
        if (soundMan)
        {
            Debug.LogError(SecondManagerError);
            return;
        }
        soundMan = this;
        sfxAudio = gameObject.AddComponent<AudioSource>();
        sfxAudio.playOnAwake = false;
        musicAudio = gameObject.AddComponent<AudioSource>();
        musicAudio.playOnAwake = false;
        musicAudio.loop = true;
    }

    public static void PlaySfx(string sfxName)
    {
        if (!soundMan) { Debug.LogWarning(NoManagerWarning); return; }
        Play(soundMan.sounds, sfxName, sfxAudio);
    }

    public static void PlaySfx(AudioClip? clip)
    {
        if (!soundMan || clip == null) return;
        sfxAudio.clip = clip;
        sfxAudio.Play();
    }

    public static void PlayMusic(string trackName)
    {
        if (!soundMan) { Debug.LogWarning(NoManagerWarning); return; }
        soundMan.StopFade();
        musicAudio.time = 0f;
        musicAudio.volume = 1f;
        Play(soundMan.music, trackName, musicAudio);
    }

    /// <summary>The same as <see cref="PlayMusic"/>.</summary>
    public static void PlayInrto(string trackName) => PlayMusic(trackName);

    public static void PauseMusic(float fadeTime)
    {
        if (!soundMan) return;
        soundMan.StopFade();
        if (fadeTime > 0f) soundMan._fade = soundMan.StartCoroutine(soundMan.FadeOut(fadeTime));
        else musicAudio.Pause();
    }

    public static void UnpauseMusic()
    {
        if (!soundMan) return;
        soundMan.StopFade();
        musicAudio.volume = 1f;
        musicAudio.Play();
    }

    /// <summary>True while a music fade-out runs.</summary>
    public static bool IsFading => soundMan && soundMan._fade != null;

    void StopFade()
    {
        if (_fade != null) StopCoroutine(_fade);
        _fade = null;
    }

    IEnumerator FadeOut(float fadeTime)
    {
        float start = musicAudio.volume;
        float began = Time.realtimeSinceStartup;
        while (true)
        {
            float t = (Time.realtimeSinceStartup - began) / fadeTime;
            if (t >= 1f) break;
            musicAudio.volume = (1f - t) * start;
            yield return null;
        }
        musicAudio.Pause();
        _fade = null;
    }

    static void Play(List<AudioClip> clips, string name, AudioSource source)
    {
        foreach (var clip in clips)
            if (clip != null && clip.name == name)
            {
                source.clip = clip;
                source.Play();
                return;
            }
        Debug.LogWarning(NoClipWarning + name);
    }
}

/// <summary>
/// A developer aid for development scenes only: when its object starts it overwrites the banked water-race credits
/// ("QMTRTotalCredits") with <see cref="cheatcredits"/>. No shipped scene carries it.
/// </summary>
public class QMTRCheat : Behaviour
{
    public int cheatcredits;

    void Start() => Prefs.SetInt(QMTRGameSpaceRacerManager.TotalCreditsKey, cheatcredits);
}
