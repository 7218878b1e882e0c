namespace CityCat.Game.Content.Sounds;

/// <summary>
/// The synthesized sounds of the road-crossing game: the pick chime and the stage fanfare (the game's two sounds),
/// the cat's yowl when it is knocked away, the crunch of two cars and the bomb's blast. Each clip is built the
/// first time it is asked for and then kept.
/// </summary>
public static class CrossSounds
{
    public const string PickName = "CrossPick";
    public const string StageName = "CrossStage";
    public const string CatHitName = "CrossCatHit";
    public const string CrashName = "CrossCrash";
    public const string ExplosionName = "CrossExplosion";

    static readonly Dictionary<string, Func<string, AudioClip>> Builders = new(StringComparer.Ordinal)
    {
        [PickName] = Pick,
        [StageName] = Stage,
        [CatHitName] = CatHit,
        [CrashName] = Crash,
        [ExplosionName] = Explosion,
    };

    static Dictionary<string, AudioClip>? _clips;

    public static AudioClip PickClip => Get(PickName);
    public static AudioClip StageClip => Get(StageName);
    public static AudioClip CatHitClip => Get(CatHitName);
    public static AudioClip CrashClip => Get(CrashName);
    public static AudioClip ExplosionClip => Get(ExplosionName);

    public static IEnumerable<string> Names => Builders.Keys;

    static AudioClip Get(string name)
    {
        var clips = _clips ??= new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        if (clips.TryGetValue(name, out var clip) && clip != null) return clip;
        clip = Builders[name](name);
        clips[name] = clip;
        return clip;
    }

    /// <summary>A bright rising chime: three quick notes of a major chord.</summary>
    static AudioClip Pick(string name) => Synth.Mix(name,
        (Synth.Tone("pick-1", Synth.Note("E6"), 0.09f, Waveform.Sine, 0.3f, new Envelope(0.002f, 0.04f, 0.5f, 0.03f)), 0f),
        (Synth.Tone("pick-2", Synth.Note("G#6"), 0.09f, Waveform.Sine, 0.3f, new Envelope(0.002f, 0.04f, 0.5f, 0.03f)), 0.05f),
        (Synth.Tone("pick-3", Synth.Note("B6"), 0.22f, Waveform.Sine, 0.34f, new Envelope(0.002f, 0.1f, 0.35f, 0.08f)), 0.1f),
        (Synth.Tone("pick-sparkle", Synth.Note("E7"), 0.16f, Waveform.Triangle, 0.08f, new Envelope(0.002f, 0.05f, 0.3f, 0.06f)), 0.12f));

    /// <summary>A short fanfare: a rising arpeggio that lands on a held chord.</summary>
    static AudioClip Stage(string name)
    {
        var env = new Envelope(0.004f, 0.05f, 0.7f, 0.05f);
        return Synth.Mix(name,
            (Synth.Tone("stage-c", Synth.Note("C5"), 0.12f, Waveform.Square, 0.12f, env), 0f),
            (Synth.Tone("stage-e", Synth.Note("E5"), 0.12f, Waveform.Square, 0.12f, env), 0.1f),
            (Synth.Tone("stage-g", Synth.Note("G5"), 0.12f, Waveform.Square, 0.12f, env), 0.2f),
            (Synth.Tone("stage-c2", Synth.Note("C6"), 0.42f, Waveform.Square, 0.12f, new Envelope(0.004f, 0.1f, 0.6f, 0.2f)), 0.3f),
            (Synth.Tone("stage-e2", Synth.Note("E5"), 0.42f, Waveform.Sine, 0.2f, new Envelope(0.004f, 0.1f, 0.6f, 0.2f)), 0.3f),
            (Synth.Tone("stage-bass", Synth.Note("C4"), 0.5f, Waveform.Triangle, 0.3f, new Envelope(0.004f, 0.1f, 0.6f, 0.2f)), 0.3f));
    }

    /// <summary>A startled yowl that bends up and falls away, over a soft thump.</summary>
    static AudioClip CatHit(string name) => Synth.Mix(name,
        (Synth.Noise("cat-thump", 0.14f, 0.7f, new Envelope(0.001f, 0.06f, 0.3f, 0.06f), brightness: 0.1f, seed: 71), 0f),
        (Synth.Chirp("cat-yowl-up", 520f, 980f, 0.16f, Waveform.Triangle, 0.28f, new Envelope(0.01f, 0.03f, 0.9f, 0.02f)), 0.02f),
        (Synth.Chirp("cat-yowl-down", 980f, 420f, 0.34f, Waveform.Triangle, 0.28f, new Envelope(0.002f, 0.1f, 0.7f, 0.15f)), 0.18f),
        (Synth.Chirp("cat-yowl-edge", 1040f, 460f, 0.34f, Waveform.Saw, 0.06f, new Envelope(0.002f, 0.1f, 0.6f, 0.15f)), 0.18f));

    /// <summary>A metal crunch: a hard noise hit, a falling clank and the rattle of loose parts.</summary>
    static AudioClip Crash(string name) => Synth.Mix(name,
        (Synth.Noise("crash-hit", 0.3f, 0.9f, new Envelope(0.001f, 0.08f, 0.35f, 0.15f), brightness: 0.35f, seed: 83), 0f),
        (Synth.Chirp("crash-clank", 340f, 120f, 0.22f, Waveform.Square, 0.18f, Envelope.Pluck), 0f),
        (Synth.Tone("crash-ring", 1760f, 0.3f, Waveform.Triangle, 0.05f, new Envelope(0.001f, 0.2f, 0.2f, 0.08f)), 0.02f),
        (Synth.Noise("crash-rattle", 0.25f, 0.35f, new Envelope(0.01f, 0.1f, 0.4f, 0.12f), brightness: 0.7f, seed: 89), 0.12f));

    /// <summary>A deep boom: a low thump that sweeps down under a long rumbling burst.</summary>
    static AudioClip Explosion(string name) => Synth.Mix(name,
        (Synth.Noise("boom-crack", 0.12f, 0.9f, new Envelope(0.001f, 0.05f, 0.4f, 0.05f), brightness: 0.8f, seed: 97), 0f),
        (Synth.Chirp("boom-thump", 110f, 32f, 0.6f, Waveform.Sine, 0.8f, new Envelope(0.002f, 0.25f, 0.4f, 0.3f)), 0f),
        (Synth.Noise("boom-rumble", 1.1f, 0.8f, new Envelope(0.005f, 0.4f, 0.45f, 0.6f), brightness: 0.06f, seed: 101), 0.01f));
}
