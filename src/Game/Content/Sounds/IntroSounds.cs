namespace CityCat.Game.Content.Sounds;

/// <summary>
/// The synthesized sounds of the city intros, the endless checkpoints and the in-run display. Each clip is built
/// the first time it is asked for and then shared by every record that names it.
/// </summary>
public static class IntroSounds
{
    public const string TakeBoneName = "IntroTakeBone", CatDashName = "IntroCatDash", DogBarkName = "IntroDogBark",
        RunAwayName = "IntroRunAway", DogGrowlName = "IntroDogGrowl", FirecrackerName = "IntroFirecracker",
        EggSplatName = "IntroEggSplat", AlarmName = "IntroAlarm", LaughName = "IntroLaugh", HornName = "IntroHorn",
        BangName = "IntroBang", CheckPointTouchName = "CheckPointTouch", CheckPointCheerName = "CheckPointCheer",
        PauseName = "PausePress";

    static readonly Dictionary<string, Func<string, AudioClip>> Builders = new(StringComparer.Ordinal)
    {
        [TakeBoneName] = TakeBone,
        [CatDashName] = CatDash,
        [DogBarkName] = DogBark,
        [RunAwayName] = RunAway,
        [DogGrowlName] = DogGrowl,
        [FirecrackerName] = Firecracker,
        [EggSplatName] = EggSplat,
        [AlarmName] = Alarm,
        [LaughName] = Laugh,
        [HornName] = Horn,
        [BangName] = Bang,
        [CheckPointTouchName] = CheckPointTouch,
        [CheckPointCheerName] = CheckPointCheer,
        [PauseName] = Pause,
    };

    static Dictionary<string, AudioClip>? _clips;

    /// <summary>Every sound name of this set.</summary>
    public static IEnumerable<string> Names => Builders.Keys;

    /// <summary>The clip of that name, built on first use; null for a name this set does not have.</summary>
    public static AudioClip? Find(string name)
    {
        if (!Builders.TryGetValue(name, out var build)) return null;
        var clips = _clips ??= new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        if (clips.TryGetValue(name, out var clip) && clip != null) return clip;
        clip = build(name);
        clips[name] = clip;
        return clip;
    }

    /// <summary>A sound record of the named clip.</summary>
    public static clsAudio Record(string name, float volume = 1f, float delay = 0f) => GameSounds.Record(Find(name), volume, delay: delay);

    // ---- the clips --------------------------------------------------------------------------------

    /// <summary>A quick pop and a rustle: the bone is snatched.</summary>
    static AudioClip TakeBone(string name) => Synth.Mix(name,
        (Synth.Chirp("bone-pop", 900f, 420f, 0.09f, Waveform.Sine, 0.35f, Envelope.Pluck), 0f),
        (Synth.Noise("bone-rustle", 0.16f, 0.25f, new Envelope(0.01f, 0.06f, 0.4f, 0.06f), brightness: 0.6f, seed: 71), 0.04f));

    /// <summary>A rising whoosh: the cat dashes off.</summary>
    static AudioClip CatDash(string name) => Synth.Mix(name,
        (Synth.Noise("dash-air", 0.35f, 0.5f, new Envelope(0.08f, 0.1f, 0.5f, 0.15f), brightness: 0.45f, seed: 73), 0f),
        (Synth.Chirp("dash-whistle", 500f, 1300f, 0.3f, Waveform.Triangle, 0.12f, new Envelope(0.05f, 0.05f, 0.6f, 0.1f)), 0.02f));

    /// <summary>Two gruff barks.</summary>
    static AudioClip DogBark(string name)
    {
        AudioClip One(string part, int seed) => Synth.Mix(part,
            (Synth.Chirp(part + "-voice", 420f, 190f, 0.16f, Waveform.Square, 0.28f, new Envelope(0.004f, 0.05f, 0.5f, 0.06f)), 0f),
            (Synth.Noise(part + "-breath", 0.14f, 0.35f, new Envelope(0.003f, 0.05f, 0.4f, 0.05f), brightness: 0.3f, seed: seed), 0f));
        return Synth.Mix(name, (One("bark-1", 79), 0f), (One("bark-2", 83), 0.24f));
    }

    /// <summary>Quick paw pats running away.</summary>
    static AudioClip RunAway(string name)
    {
        var parts = new (AudioClip, float)[6];
        for (int i = 0; i < parts.Length; i++)
            parts[i] = (Synth.Noise("pat-" + i, 0.05f, 0.4f - i * 0.05f, new Envelope(0.002f, 0.02f, 0.3f, 0.02f), brightness: 0.15f, seed: 89 + i), i * 0.09f);
        return Synth.Mix(name, parts);
    }

    /// <summary>A low rumbling growl.</summary>
    static AudioClip DogGrowl(string name) => Synth.Mix(name,
        (Synth.Chirp("growl-voice", 110f, 90f, 0.6f, Waveform.Saw, 0.22f, new Envelope(0.05f, 0.1f, 0.7f, 0.2f)), 0f),
        (Synth.Noise("growl-rasp", 0.6f, 0.3f, new Envelope(0.05f, 0.1f, 0.6f, 0.2f), brightness: 0.08f, seed: 97), 0f));

    /// <summary>A sharp crack with crackles after it.</summary>
    static AudioClip Firecracker(string name) => Synth.Mix(name,
        (Synth.Noise("cracker-bang", 0.25f, 1f, new Envelope(0.001f, 0.08f, 0.2f, 0.12f), brightness: 0.7f, seed: 101), 0f),
        (Synth.Chirp("cracker-boom", 140f, 45f, 0.3f, Waveform.Sine, 0.6f, Envelope.Pluck), 0f),
        (Synth.Noise("cracker-crackle-1", 0.04f, 0.5f, Envelope.Pluck, brightness: 0.9f, seed: 103), 0.18f),
        (Synth.Noise("cracker-crackle-2", 0.04f, 0.4f, Envelope.Pluck, brightness: 0.9f, seed: 107), 0.26f));

    /// <summary>A wet splat.</summary>
    static AudioClip EggSplat(string name) => Synth.Mix(name,
        (Synth.Noise("splat-body", 0.2f, 0.7f, new Envelope(0.002f, 0.06f, 0.3f, 0.1f), brightness: 0.25f, seed: 109), 0f),
        (Synth.Chirp("splat-drop", 380f, 120f, 0.12f, Waveform.Sine, 0.3f, Envelope.Pluck), 0.01f));

    /// <summary>A ringing alarm bell.</summary>
    static AudioClip Alarm(string name)
    {
        var parts = new (AudioClip, float)[10];
        for (int i = 0; i < parts.Length; i++)
            parts[i] = (Synth.Tone("ring-" + i, i % 2 == 0 ? 1320f : 1180f, 0.06f, Waveform.Square, 0.12f, new Envelope(0.002f, 0.02f, 0.6f, 0.02f)), i * 0.065f);
        return Synth.Mix(name, parts);
    }

    /// <summary>A cheeky "hee-hee-hee" falling in pitch.</summary>
    static AudioClip Laugh(string name)
    {
        var parts = new (AudioClip, float)[4];
        for (int i = 0; i < parts.Length; i++)
            parts[i] = (Synth.Chirp("hee-" + i, 980f - i * 80f, 760f - i * 80f, 0.1f, Waveform.Triangle, 0.22f, new Envelope(0.01f, 0.03f, 0.6f, 0.03f)), i * 0.14f);
        return Synth.Mix(name, parts);
    }

    /// <summary>A brassy honk.</summary>
    static AudioClip Horn(string name) => Synth.Mix(name,
        (Synth.Tone("horn-low", Synth.Note("A3"), 0.45f, Waveform.Saw, 0.2f, new Envelope(0.03f, 0.05f, 0.8f, 0.1f)), 0f),
        (Synth.Tone("horn-high", Synth.Note("E4"), 0.45f, Waveform.Square, 0.1f, new Envelope(0.03f, 0.05f, 0.8f, 0.1f)), 0f));

    /// <summary>A cartoon "bang": a thump with a bright snap.</summary>
    static AudioClip Bang(string name) => Synth.Mix(name,
        (Synth.Chirp("bang-thump", 180f, 50f, 0.28f, Waveform.Sine, 0.7f, Envelope.Pluck), 0f),
        (Synth.Noise("bang-snap", 0.12f, 0.6f, new Envelope(0.001f, 0.04f, 0.2f, 0.06f), brightness: 0.8f, seed: 113), 0f));

    /// <summary>A bell: the flag is touched.</summary>
    static AudioClip CheckPointTouch(string name) => Synth.Mix(name,
        (Synth.Tone("bell-1", Synth.Note("E6"), 0.5f, Waveform.Sine, 0.3f, new Envelope(0.002f, 0.3f, 0.2f, 0.15f)), 0f),
        (Synth.Tone("bell-2", Synth.Note("B6"), 0.35f, Waveform.Sine, 0.12f, new Envelope(0.002f, 0.2f, 0.2f, 0.1f)), 0f));

    /// <summary>A bright rising fanfare over a cheer of noise.</summary>
    static AudioClip CheckPointCheer(string name) => Synth.Mix(name,
        (Synth.Tone("cheer-c", Synth.Note("C5"), 0.14f, Waveform.Square, 0.12f, Envelope.Pluck), 0f),
        (Synth.Tone("cheer-e", Synth.Note("E5"), 0.14f, Waveform.Square, 0.12f, Envelope.Pluck), 0.12f),
        (Synth.Tone("cheer-g", Synth.Note("G5"), 0.14f, Waveform.Square, 0.12f, Envelope.Pluck), 0.24f),
        (Synth.Tone("cheer-c2", Synth.Note("C6"), 0.4f, Waveform.Square, 0.14f, new Envelope(0.005f, 0.1f, 0.6f, 0.15f)), 0.36f),
        (Synth.Noise("cheer-crowd", 0.8f, 0.18f, new Envelope(0.1f, 0.2f, 0.6f, 0.3f), brightness: 0.35f, seed: 127), 0.1f));

    /// <summary>A soft double click.</summary>
    static AudioClip Pause(string name) => Synth.Mix(name,
        (Synth.Tone("pause-1", 880f, 0.05f, Waveform.Sine, 0.25f, Envelope.Pluck), 0f),
        (Synth.Tone("pause-2", 660f, 0.07f, Waveform.Sine, 0.25f, Envelope.Pluck), 0.06f));
}
