namespace CityCat.Game.Content.Screens;

/// <summary>
/// The short sounds of the screens after a run, synthesized once per process: the offer's alarm when it opens,
/// the jingle of a revive, the falling tune of a run's end and the fanfare of a level won.
/// </summary>
internal static class ScreenSounds
{
    // clips belong to the running engine: kept for the scenes of one run of the game, made again for a new one
    static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);

    static AudioClip Get(string name, Func<string, AudioClip> build)
    {
        lock (Clips)
        {
            if (!Clips.TryGetValue(name, out var clip)) Clips[name] = clip = build(name);
            return clip;
        }
    }

    static AudioClip Notes(string name, float step, float length, Waveform wave, float volume, params string[] notes)
    {
        var parts = new (AudioClip, float)[notes.Length * 2];
        for (int i = 0; i < notes.Length; i++)
        {
            float hz = Synth.Note(notes[i]);
            parts[i * 2] = (Synth.Tone(name + "-" + i, hz, length, wave, volume, new Envelope(0.004f, 0.06f, 0.55f, 0.08f)), i * step);
            parts[i * 2 + 1] = (Synth.Tone(name + "-body-" + i, hz / 2f, length, Waveform.Sine, volume * 0.6f, new Envelope(0.004f, 0.06f, 0.5f, 0.08f)), i * step);
        }
        return Synth.Mix(name, parts);
    }

    /// <summary>Two quick high beeps: the revive offer opens.</summary>
    public static clsAudio OfferOpens() => Record(Get("OfferAlarm", n => Notes(n, 0.13f, 0.1f, Waveform.Square, 0.12f, "E6", "E6")), 0.8f);

    /// <summary>A bright rising run of notes: the cat is back on its feet.</summary>
    public static clsAudio Revived() => Record(Get("Revived", n => Notes(n, 0.07f, 0.16f, Waveform.Triangle, 0.3f, "C5", "E5", "G5", "C6")), 0.9f);

    /// <summary>A falling three-note tune: the run is over.</summary>
    public static clsAudio RunOver() => Record(Get("RunOver", n => Notes(n, 0.18f, 0.26f, Waveform.Triangle, 0.3f, "G4", "E4", "C4")), 0.9f);

    /// <summary>A rising fanfare: the level is won.</summary>
    public static clsAudio LevelWon() => Record(Get("LevelWon", n => Notes(n, 0.11f, 0.22f, Waveform.Square, 0.12f, "C5", "E5", "G5", "E5", "C6")), 0.9f);

    static clsAudio Record(AudioClip clip, float volume) => new() { Clip = clip, Volume = volume };
}
