namespace CityCat.Game.Content.Sounds;

/// <summary>
/// The synthesized sounds of the scenes' own sound sources: the street's hum under the run, the menu's birds, the bridge's rattle and the pigeons under it, the pedestrians' yells, the street figures' tricks, the
/// thunder after a lightning flash and the start screen's burst. Each clip is built the first time it is asked
/// for and then shared by every record that names it.
/// </summary>
public static class SceneSounds
{
    public const string StreetHumName = "StreetHum", BridgeRattleName = "BridgeRattle", ThunderName = "Thunder",
        BurstName = "Burst", FlameName = "FlameCrackle";
    public static readonly string[] BirdNames = { "Bird1", "Bird2", "Bird3" };
    public static readonly string[] PigeonNames = { "Pigeon1", "Pigeon2" };
    public static readonly string[] YellNames = { "Yell1", "Yell2", "Yell3" };
    public static readonly string[] TrickNames = { "Trick0", "Trick1", "Trick2", "Trick3", "Trick4" };

    static readonly Dictionary<string, Func<string, AudioClip>> Builders = BuildTable();

    static Dictionary<string, AudioClip>? _clips;

    static Dictionary<string, Func<string, AudioClip>> BuildTable()
    {
        var d = new Dictionary<string, Func<string, AudioClip>>(StringComparer.Ordinal)
        {
            [StreetHumName] = n => Synth.Mix(n, (Synth.Noise(n + "A", 4f, 0.16f, new Envelope(0f, 0f, 1f, 0f), 0.02f, 5), 0f),
                (Synth.Tone(n + "B", 55f, 4f, Waveform.Triangle, 0.05f, new Envelope(0f, 0f, 1f, 0f)), 0f)),
            [BridgeRattleName] = n => Synth.Mix(n, (Synth.Noise(n + "A", 0.5f, 0.5f, new Envelope(0.002f, 0.2f, 0.2f, 0.2f), 0.3f, 9), 0f),
                (Synth.Tone(n + "B", 92f, 0.45f, Waveform.Square, 0.12f, Envelope.Pluck), 0.02f),
                (Synth.Tone(n + "C", 78f, 0.4f, Waveform.Square, 0.1f, Envelope.Pluck), 0.16f)),
            [ThunderName] = n => Synth.Noise(n, 2.2f, 0.55f, new Envelope(0.02f, 0.6f, 0.35f, 1.2f), 0.015f, 13),
            [BurstName] = n => Synth.Mix(n, (Synth.Noise(n + "A", 0.6f, 0.6f, new Envelope(0.001f, 0.15f, 0.2f, 0.3f), 0.4f, 3), 0f),
                (Synth.Chirp(n + "B", 220f, 60f, 0.4f, Waveform.Sine, 0.4f), 0f)),
            [FlameName] = n => Synth.Noise(n, 3f, 0.12f, new Envelope(0f, 0f, 1f, 0f), 0.2f, 21),
        };
        float[] birdFrom = { 2600f, 3400f, 2200f }, birdTo = { 3800f, 2500f, 4200f };
        for (int i = 0; i < BirdNames.Length; i++)
        {
            int k = i;
            d[BirdNames[i]] = n => Synth.Mix(n, (Synth.Chirp(n + "A", birdFrom[k], birdTo[k], 0.12f, Waveform.Sine, 0.22f), 0f),
                (Synth.Chirp(n + "B", birdTo[k], birdFrom[k], 0.1f, Waveform.Sine, 0.18f), 0.16f),
                (Synth.Silence(n + "C", 1.2f + 0.5f * k), 0f));
        }
        for (int i = 0; i < PigeonNames.Length; i++)
        {
            int k = i;
            d[PigeonNames[i]] = n => Synth.Mix(n, (Synth.Chirp(n + "A", 420f + 60f * k, 330f, 0.25f, Waveform.Triangle, 0.3f), 0f),
                (Synth.Chirp(n + "B", 400f, 310f + 30f * k, 0.3f, Waveform.Triangle, 0.28f), 0.3f));
        }
        float[] yell = { 520f, 620f, 440f };
        for (int i = 0; i < YellNames.Length; i++)
        {
            int k = i;
            d[YellNames[i]] = n => Synth.Mix(n, (Synth.Chirp(n + "A", yell[k], yell[k] * 1.5f, 0.25f, Waveform.Saw, 0.22f), 0f),
                (Synth.Chirp(n + "B", yell[k] * 1.5f, yell[k] * 0.9f, 0.3f, Waveform.Saw, 0.2f), 0.22f));
        }
        float[] trick = { 523f, 659f, 784f, 880f, 988f };
        for (int i = 0; i < TrickNames.Length; i++)
        {
            int k = i;
            d[TrickNames[i]] = n => Synth.Sequence(n, 240f, 4f, new[]
            {
                new SynthNote(0f, 0.5f, trick[k], 0.3f, Waveform.Triangle),
                new SynthNote(1f, 0.5f, trick[k] * 1.25f, 0.3f, Waveform.Triangle),
                new SynthNote(2f, 1.5f, trick[k] * 1.5f, 0.3f, Waveform.Triangle),
            });
        }
        return d;
    }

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

    /// <summary>A record of the named sound.</summary>
    public static clsAudio Record(string name, float volume = 1f, bool isLooping = false) =>
        GameSounds.Record(Find(name), volume, isLooping: isLooping);

    /// <summary>Records of several named sounds.</summary>
    public static List<clsAudio> Records(IEnumerable<string> names, float volume = 1f)
    {
        var list = new List<clsAudio>();
        foreach (var n in names) list.Add(Record(n, volume));
        return list;
    }
}
