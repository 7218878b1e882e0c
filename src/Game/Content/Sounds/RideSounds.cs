namespace CityCat.Game.Content.Sounds;

/// <summary>
/// The synthesized sounds of the rides: the kart's start and its crash, the rocket's roar, the jet pack's hiss, the
/// dragon's call, the motorbike's rev, the jumping ball's bouncing loop, the pop when a timed ride ends, the hum of
/// each hover board and the chime of a spent power-up. Each clip is built once per process, on first use.
/// </summary>
public static class RideSounds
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

    static readonly Envelope Soft = new(0.02f, 0.1f, 0.7f, 0.2f);
    static readonly Envelope Hit = new(0.002f, 0.08f, 0.3f, 0.15f);

    /// <summary>The kart starts: an engine revving up.</summary>
    public static clsAudio KartStart() => GameSounds.Record(Get("KartStart", n => Synth.Mix(n,
        (Synth.Chirp("kart-rev", 70f, 190f, 0.6f, Waveform.Saw, 0.25f, Soft), 0f),
        (Synth.Noise("kart-rattle", 0.6f, 0.1f, Soft, brightness: 0.2f, seed: 301), 0f),
        (Synth.Tone("kart-horn", 520f, 0.12f, Waveform.Square, 0.12f, Envelope.Pluck), 0.55f))), 0.8f);

    /// <summary>The kart takes a hit or ends: a crash and a clank.</summary>
    public static clsAudio KartCrash() => GameSounds.Record(Get("KartCrash", n => Synth.Mix(n,
        (Synth.Noise("kart-crash", 0.35f, 0.45f, Hit, brightness: 0.6f, seed: 311), 0f),
        (Synth.Chirp("kart-thud", 140f, 50f, 0.3f, Waveform.Sine, 0.6f, Hit), 0f),
        (Synth.Tone("kart-clank", 880f, 0.2f, Waveform.Triangle, 0.2f, Envelope.Pluck), 0.05f))), 0.85f);

    /// <summary>The rocket lifts off: a rising roar.</summary>
    public static clsAudio Rocket() => GameSounds.Record(Get("RideRocket", n => Synth.Mix(n,
        (Synth.Noise("rocket-roar", 1.2f, 0.4f, new Envelope(0.05f, 0.2f, 0.6f, 0.5f), brightness: 0.45f, seed: 321), 0f),
        (Synth.Chirp("rocket-rise", 120f, 480f, 1.0f, Waveform.Saw, 0.15f, Soft), 0f))), 0.8f);

    /// <summary>The jet pack fires: a bright hiss.</summary>
    public static clsAudio JetPack() => GameSounds.Record(Get("RideJetPack", n => Synth.Mix(n,
        (Synth.Noise("jet-hiss", 0.9f, 0.35f, new Envelope(0.05f, 0.1f, 0.7f, 0.3f), brightness: 0.85f, seed: 331), 0f),
        (Synth.Chirp("jet-whine", 600f, 1100f, 0.9f, Waveform.Sine, 0.1f, Soft), 0f))), 0.75f);

    /// <summary>The dragon takes off: a growling call and a wing beat.</summary>
    public static clsAudio Dragon() => GameSounds.Record(Get("RideDragon", n => Synth.Mix(n,
        (Synth.Chirp("dragon-growl", 180f, 90f, 0.9f, Waveform.Saw, 0.3f, Soft), 0f),
        (Synth.Noise("dragon-breath", 0.7f, 0.2f, Soft, brightness: 0.3f, seed: 341), 0.2f),
        (Synth.Noise("dragon-wing", 0.2f, 0.25f, Hit, brightness: 0.2f, seed: 342), 0.75f))), 0.85f);

    /// <summary>The motorbike starts: two quick revs.</summary>
    public static clsAudio MotorBike() => GameSounds.Record(Get("RideMotorBike", n => Synth.Mix(n,
        (Synth.Chirp("bike-rev1", 90f, 260f, 0.35f, Waveform.Square, 0.18f, Soft), 0f),
        (Synth.Chirp("bike-rev2", 110f, 320f, 0.45f, Waveform.Square, 0.18f, Soft), 0.35f))), 0.75f);

    /// <summary>The jumping ball's bounce, looping while the ball rides.</summary>
    public static clsAudio JumperBallLoop() => GameSounds.Record(Get("RideBallLoop", n => Synth.Mix(n,
        (Synth.Chirp("ball-boing", 180f, 420f, 0.18f, Waveform.Sine, 0.4f, Envelope.Pluck), 0f),
        (Synth.Silence("ball-gap", 0.6f), 0f))), 0.6f, isLooping: true);

    /// <summary>A timed ride ends: a spring pops.</summary>
    public static clsAudio SpringPop() => GameSounds.Record(Get("RideSpringPop", n => Synth.Mix(n,
        (Synth.Chirp("pop", 900f, 300f, 0.15f, Waveform.Sine, 0.45f, Envelope.Pluck), 0f),
        (Synth.Noise("puff", 0.2f, 0.2f, Hit, brightness: 0.5f, seed: 351), 0f))), 0.8f);

    /// <summary>Board <paramref name="index"/> (0 to 4) starts: a hover hum, a little higher for each board.</summary>
    public static clsAudio Board(int index) => GameSounds.Record(Get("RideBoard" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), n => Synth.Mix(n,
        (Synth.Chirp("board-hum", 160f + index * 40f, 320f + index * 60f, 0.5f, Waveform.Triangle, 0.3f, Soft), 0f),
        (Synth.Noise("board-air", 0.5f, 0.12f, Soft, brightness: 0.7f, seed: 361 + index), 0f))), 0.75f);

    /// <summary>A power-up was spent from a quick-use button: a short rising chime.</summary>
    public static clsAudio PowerUpSpent() => GameSounds.Record(Get("PowerUpSpent", n => Synth.Mix(n,
        (Synth.Tone("chime1", 784f, 0.12f, Waveform.Triangle, 0.35f, Envelope.Pluck), 0f),
        (Synth.Tone("chime2", 1175f, 0.2f, Waveform.Triangle, 0.35f, Envelope.Pluck), 0.08f))), 0.8f);
}
