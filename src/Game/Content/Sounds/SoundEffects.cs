namespace CityCat.Game.Content.Sounds;

/// <summary>
/// The short effects of the run and the menus, each layered from tones, pitch sweeps and noise bursts.
/// Every builder takes the clip's name so the library decides what the clip is called.
/// </summary>
internal static class SoundEffects
{
    /// <summary>A springy upward sweep with a soft push of air at its start.</summary>
    public static AudioClip Jump(string name) => Synth.Mix(name,
        (Synth.Chirp("jump-sweep", 260f, 720f, 0.17f, Waveform.Square, 0.22f, new Envelope(0.003f, 0.06f, 0.6f, 0.06f)), 0f),
        (Synth.Chirp("jump-body", 130f, 360f, 0.15f, Waveform.Sine, 0.3f, new Envelope(0.003f, 0.05f, 0.5f, 0.05f)), 0f),
        (Synth.Noise("jump-air", 0.06f, 0.12f, new Envelope(0.002f, 0.02f, 0.4f, 0.03f), brightness: 0.5f, seed: 11), 0f));

    /// <summary>A scraping swish that falls in pitch, as the cat drops low and skids.</summary>
    public static AudioClip Slide(string name) => Synth.Mix(name,
        (Synth.Noise("slide-skid", 0.34f, 0.8f, new Envelope(0.03f, 0.1f, 0.6f, 0.16f), brightness: 0.22f, seed: 23), 0f),
        (Synth.Chirp("slide-drop", 520f, 170f, 0.3f, Waveform.Triangle, 0.16f, new Envelope(0.01f, 0.08f, 0.5f, 0.12f)), 0f));

    /// <summary>A quick whoosh of air from one lane to the next.</summary>
    public static AudioClip LaneChange(string name) => Synth.Mix(name,
        (Synth.Noise("lane-air", 0.18f, 0.7f, new Envelope(0.05f, 0.05f, 0.5f, 0.1f), brightness: 0.35f, seed: 37), 0f),
        (Synth.Chirp("lane-whistle", 900f, 1400f, 0.12f, Waveform.Sine, 0.05f, new Envelope(0.03f, 0f, 1f, 0.06f)), 0.02f));

    /// <summary>A dull bump with a falling buzz: the cat grazes a car or a wall at the side.</summary>
    public static AudioClip SideHit(string name) => Synth.Mix(name,
        (Synth.Noise("hit-thump", 0.22f, 1f, new Envelope(0.001f, 0.08f, 0.3f, 0.1f), brightness: 0.12f, seed: 41), 0f),
        (Synth.Chirp("hit-buzz", 220f, 70f, 0.2f, Waveform.Square, 0.22f, Envelope.Pluck), 0f));

    /// <summary>A soft low thud of paws meeting the street.</summary>
    public static AudioClip Landing(string name) => Synth.Mix(name,
        (Synth.Chirp("land-thud", 150f, 55f, 0.14f, Waveform.Sine, 0.5f, new Envelope(0.002f, 0.06f, 0.4f, 0.06f)), 0f),
        (Synth.Noise("land-pat", 0.07f, 0.3f, new Envelope(0.001f, 0.03f, 0.3f, 0.03f), brightness: 0.08f, seed: 53), 0f));

    /// <summary>A bright two-note ping, rising from B5 to E6.</summary>
    public static AudioClip Coin(string name) => Synth.Mix(name,
        (Synth.Tone("coin-low", Synth.Note("B5"), 0.08f, Waveform.Square, 0.1f, new Envelope(0.002f, 0.03f, 0.6f, 0.02f)), 0f),
        (Synth.Tone("coin-low-body", Synth.Note("B5"), 0.08f, Waveform.Sine, 0.22f, new Envelope(0.002f, 0.03f, 0.6f, 0.02f)), 0f),
        (Synth.Tone("coin-high", Synth.Note("E6"), 0.24f, Waveform.Sine, 0.32f, new Envelope(0.002f, 0.15f, 0.3f, 0.07f)), 0.07f));

    /// <summary>A short dry tick.</summary>
    public static AudioClip ButtonClick(string name) => Synth.Mix(name,
        (Synth.Tone("click-tick", 1500f, 0.025f, Waveform.Square, 0.14f, new Envelope(0.001f, 0.01f, 0.4f, 0.01f)), 0f),
        (Synth.Noise("click-snap", 0.015f, 0.1f, new Envelope(0.001f, 0.005f, 0.3f, 0.006f), brightness: 0.6f, seed: 67), 0f));
}
