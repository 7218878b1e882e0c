namespace CityCat.Game.Content.Sounds;

/// <summary>
/// The synthesized sounds of the super powers (one per power button; the flash's is a loop that the cats stop
/// when the flash ends), the hits of the grown and football cats, and the traffic's engine hum. Each clip is
/// built once per process, on first use.
/// </summary>
public static class PowerSounds
{
    static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);

    static AudioClip Get(string name, Func<string, AudioClip> build)
    {
        lock (Clips)
        {
            if (Clips.TryGetValue(name, out var c) && c) return c;
            c = build(name);
            Clips[name] = c;
            return c;
        }
    }

    static readonly Envelope Soft = new(0.01f, 0.1f, 0.6f, 0.2f);

    /// <summary>The button sound of power <paramref name="index"/> (0 to 16); the flash's (2) loops.</summary>
    public static clsAudio Button(int index) => index == 2
        ? GameSounds.Record(Get("PowerFlashLoop", Flash), 0.6f, isLooping: true)
        : GameSounds.Record(Get("Power" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), n => Power(n, index)), 0.85f);

    /// <summary>The grown cat's hit: a heavy thud.</summary>
    public static clsAudio HulkHit() => GameSounds.Record(Get("HulkHit", n => Synth.Mix(n,
        (Synth.Chirp("hulk-thud", 90f, 40f, 0.35f, Waveform.Sine, 0.8f, new Envelope(0.002f, 0.1f, 0.4f, 0.2f)), 0f),
        (Synth.Noise("hulk-crash", 0.3f, 0.45f, new Envelope(0.002f, 0.08f, 0.3f, 0.15f), brightness: 0.5f, seed: 131), 0f))), 0.9f);

    /// <summary>The football cat's hit: a kick and a whistle.</summary>
    public static clsAudio FootBallHit() => GameSounds.Record(Get("FootBallHit", n => Synth.Mix(n,
        (Synth.Chirp("kick", 200f, 80f, 0.12f, Waveform.Sine, 0.7f, Envelope.Pluck), 0f),
        (Synth.Tone("whistle", 2100f, 0.25f, Waveform.Sine, 0.2f, Soft), 0.1f))), 0.9f);

    /// <summary>A car's engine: a low hum with a rattle (played by the car's own source).</summary>
    public static clsAudio Engine(int variant) => GameSounds.Record(Get("Engine" + variant.ToString(System.Globalization.CultureInfo.InvariantCulture), n => Synth.Mix(n,
        (Synth.Tone("engine-hum", 55f + variant * 12f, 1.2f, Waveform.Saw, 0.18f, new Envelope(0.2f, 0.1f, 0.9f, 0.4f)), 0f),
        (Synth.Noise("engine-rattle", 1.2f, 0.08f, new Envelope(0.2f, 0.1f, 0.9f, 0.4f), brightness: 0.15f, seed: 151 + variant), 0f))), 0.5f);

    static AudioClip Flash(string name) => Synth.Mix(name,
        (Synth.Chirp("flash-rise", 300f, 1200f, 0.5f, Waveform.Square, 0.12f, new Envelope(0.01f, 0.05f, 0.8f, 0.05f)), 0f),
        (Synth.Chirp("flash-fall", 1200f, 300f, 0.5f, Waveform.Square, 0.12f, new Envelope(0.01f, 0.05f, 0.8f, 0.05f)), 0.5f),
        (Synth.Noise("flash-zap", 1f, 0.1f, new Envelope(0.01f, 0.05f, 0.7f, 0.05f), brightness: 0.9f, seed: 171), 0f));

    static AudioClip Power(string name, int index)
    {
        switch (index)
        {
            case 1: // the hammer: a swing and a clang
                return Synth.Mix(name,
                    (Synth.Noise("swing", 0.35f, 0.3f, new Envelope(0.15f, 0.05f, 0.5f, 0.1f), brightness: 0.35f, seed: 181), 0f),
                    (Synth.Tone("clang", 660f, 0.5f, Waveform.Triangle, 0.45f, new Envelope(0.001f, 0.2f, 0.3f, 0.3f)), 0.4f),
                    (Synth.Chirp("boom", 110f, 40f, 0.4f, Waveform.Sine, 0.6f, Envelope.Pluck), 0.4f));
            case 4:
            case 9: // the winds: a rising gust
                return Synth.Noise(name, 1f, 0.5f, new Envelope(0.3f, 0.2f, 0.6f, 0.4f), brightness: 0.3f, seed: 191 + index);
            case 5: // ice: a bright crackle
                return Synth.Mix(name,
                    (Synth.Chirp("ice", 2400f, 3200f, 0.3f, Waveform.Sine, 0.25f, Envelope.Pluck), 0f),
                    (Synth.Noise("crack", 0.25f, 0.3f, Envelope.Pluck, brightness: 1f, seed: 201), 0.05f));
            case 6: // electricity: a buzz
                return Synth.Mix(name,
                    (Synth.Tone("buzz", 120f, 0.6f, Waveform.Square, 0.2f, Soft), 0f),
                    (Synth.Noise("zap", 0.6f, 0.25f, Soft, brightness: 1f, seed: 211), 0f));
            case 7: // the black hole: a deep falling drone
                return Synth.Chirp(name, 220f, 40f, 1.1f, Waveform.Saw, 0.3f, Soft);
            case 10:
            case 12: // the sound blast and the roar
                return Synth.Mix(name,
                    (Synth.Chirp("roar", index == 12 ? 160f : 320f, index == 12 ? 90f : 120f, 0.8f, Waveform.Saw, 0.35f, Soft), 0f),
                    (Synth.Noise("breath", 0.8f, 0.3f, Soft, brightness: 0.5f, seed: 221 + index), 0f));
            case 13:
            case 14: // growth and football: a power chord
                return Synth.Mix(name,
                    (Synth.Tone("c1", Synth.Note(index == 13 ? "C3" : "E3"), 0.6f, Waveform.Saw, 0.2f, Soft), 0f),
                    (Synth.Tone("c2", Synth.Note(index == 13 ? "G3" : "B3"), 0.6f, Waveform.Saw, 0.2f, Soft), 0f),
                    (Synth.Chirp("rise", 200f, 600f, 0.6f, Waveform.Sine, 0.2f, Soft), 0f));
            default: // a magic shimmer, pitched per power
                float baseHz = 400f + index * 45f;
                return Synth.Mix(name,
                    (Synth.Chirp("up", baseHz, baseHz * 2f, 0.35f, Waveform.Triangle, 0.3f, Soft), 0f),
                    (Synth.Tone("ring", baseHz * 2f, 0.4f, Waveform.Sine, 0.2f, Envelope.Pluck), 0.3f));
        }
    }
}
