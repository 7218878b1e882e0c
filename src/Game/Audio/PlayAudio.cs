using System.Collections;

namespace CityCat.Game;

/// <summary>
/// A scene sound that starts each time its object is enabled: once through the audio manager (its throttle and
/// pool apply), on the object's own sound source (<see cref="useSelfAudioSource"/>, for loops such as a river or
/// an engine), or as an endless random series of <see cref="RandomSounds"/> on the own source (birds, traffic).
/// <para>It follows the audio manager's stop-all and start-all events while enabled: stop-all stops the own
/// source; start-all plays a looping own source again unless the run's cat is over or the stored "playFx" is 1.
/// While the run's cat is over the own source is kept stopped. With "playFx" 1 nothing plays on the own source.</para>
/// <para>The random series skips records without a clip, and ends (with a log line) when none of them has one;
/// each sound plays once at full volume, and the next is picked the frame after it has ended. It runs until the
/// object is disabled.</para>
/// </summary>
public class PlayAudio : Behaviour
{
    public clsAudio audioClip = new();
    public List<clsAudio> RandomSounds = new();
    public bool UseRandomSound;
    public bool useSelfAudioSource;

    AudioSource? _source;
    bool _subscribed;

    AudioSource? Source
    {
        get
        {
            if (!_source) _source = GetComponent<AudioSource>();
            return _source;
        }
    }

    static bool FxOff => Prefs.GetInt(PrefKeys.PlayFx, 0) == 1;

    static bool CatIsOver
    {
        get
        {
            var cat = MyCharacter.Instance;
            return cat && cat.isGameOver;
        }
    }

    void OnEnable()
    {
        if (!_subscribed)
        {
            _subscribed = true;
            AudioManager.onStartAllAudio += StartAll;
            AudioManager.onStopAllAudio += StopAll;
        }
        if (UseRandomSound) StartCoroutine(RandomSeries());
        else if (useSelfAudioSource) PlayHere();
        else AudioManager.PlaySoundFx(audioClip);
    }

    void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        AudioManager.onStartAllAudio -= StartAll;
        AudioManager.onStopAllAudio -= StopAll;
    }

    void OnDestroy() => OnDisable();

    /// <summary>Plays the record on the object's own sound source (a loop keeps the source's settings).</summary>
    public void PlayHere()
    {
        var source = Source;
        if (!source)
        {
            Debug.LogWarning("PlayAudio \"" + name + "\": no sound source on the object; nothing plays");
            return;
        }
        var record = audioClip;
        if (record == null) return;
        if (record.isLooping && record.Clip != null)
        {
            source!.clip = record.Clip;
            source.volume = record.Volume;
            source.pitch = record.pitch;
            source.loop = true;
        }
        if (FxOff) return;
        if (record.isLooping)
        {
            if (source!.clip != null) source.Play();
        }
        else if (record.Clip != null) source!.PlayOneShot(record.Clip, record.Volume);
    }

    IEnumerator RandomSeries()
    {
        if (FxOff) yield break;
        var source = Source;
        if (!source)
        {
            Debug.LogWarning("PlayAudio \"" + name + "\": no sound source on the object; the random series does not play");
            yield break;
        }
        while (true)
        {
            var clip = PickClip();
            if (clip == null)
            {
                Debug.LogWarning("PlayAudio \"" + name + "\": no record of the random series has a clip; the series ends");
                yield break;
            }
            source!.PlayOneShot(clip, 1f);
            yield return new WaitForSeconds(clip.length);
            yield return null;
        }
    }

    // a uniform pick among the records that have a clip
    AudioClip? PickClip()
    {
        int withClip = 0;
        foreach (var r in RandomSounds)
            if (r != null && r.Clip != null) withClip++;
        if (withClip == 0) return null;
        int n = Random.Range(0, withClip);
        foreach (var r in RandomSounds)
        {
            if (r == null || r.Clip == null) continue;
            if (n-- == 0) return r.Clip;
        }
        return null;
    }

    void StopAll()
    {
        if (this == null || !useSelfAudioSource) return;
        var source = Source;
        if (source) source!.Stop();
    }

    void StartAll()
    {
        if (this == null || !useSelfAudioSource || audioClip == null || !audioClip.isLooping) return;
        if (CatIsOver || FxOff) return;
        var source = Source;
        if (source && source!.clip != null) source.Play();
    }

    void Update()
    {
        if (!useSelfAudioSource || !CatIsOver) return;
        var source = Source;
        if (source && source!.isPlaying) source.Stop();
    }
}
