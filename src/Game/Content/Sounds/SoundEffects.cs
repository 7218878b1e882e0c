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

    // ---- pick-ups and track props ---------------------------------------------------------------

    /// <summary>A heavier clink for a gold bar: a low and a high ping together, with a metallic ring after.</summary>
    public static AudioClip GoldBar(string name) => Synth.Mix(name,
        (Synth.Tone("gold-low", Synth.Note("E5"), 0.12f, Waveform.Square, 0.1f, new Envelope(0.002f, 0.05f, 0.5f, 0.03f)), 0f),
        (Synth.Tone("gold-mid", Synth.Note("B5"), 0.3f, Waveform.Sine, 0.3f, new Envelope(0.002f, 0.12f, 0.3f, 0.1f)), 0.05f),
        (Synth.Tone("gold-high", Synth.Note("E6"), 0.4f, Waveform.Sine, 0.26f, new Envelope(0.002f, 0.2f, 0.2f, 0.15f)), 0.12f));

    /// <summary>A key's jingle: three quick bright notes up, with a little metallic shimmer.</summary>
    public static AudioClip Key(string name) => Synth.Mix(name,
        (Synth.Tone("key-1", Synth.Note("G5"), 0.09f, Waveform.Triangle, 0.3f, Envelope.Pluck), 0f),
        (Synth.Tone("key-2", Synth.Note("C6"), 0.09f, Waveform.Triangle, 0.3f, Envelope.Pluck), 0.07f),
        (Synth.Tone("key-3", Synth.Note("G6"), 0.25f, Waveform.Sine, 0.3f, new Envelope(0.002f, 0.1f, 0.3f, 0.1f)), 0.14f),
        (Synth.Noise("key-shimmer", 0.2f, 0.05f, new Envelope(0.005f, 0.05f, 0.4f, 0.1f), brightness: 0.9f, seed: 71), 0.1f));

    /// <summary>A power-up: a quick rising arpeggio ending in a held bright note.</summary>
    public static AudioClip PowerUp(string name) => Synth.Mix(name,
        (Synth.Tone("pow-1", Synth.Note("C5"), 0.08f, Waveform.Square, 0.12f, Envelope.Pluck), 0f),
        (Synth.Tone("pow-2", Synth.Note("E5"), 0.08f, Waveform.Square, 0.12f, Envelope.Pluck), 0.06f),
        (Synth.Tone("pow-3", Synth.Note("G5"), 0.08f, Waveform.Square, 0.12f, Envelope.Pluck), 0.12f),
        (Synth.Chirp("pow-4", Synth.Note("C6"), Synth.Note("E6"), 0.3f, Waveform.Triangle, 0.28f, new Envelope(0.005f, 0.1f, 0.5f, 0.12f)), 0.18f));

    /// <summary>A gift box: a little fanfare of two chords.</summary>
    public static AudioClip Gift(string name) => Synth.Mix(name,
        (Synth.Tone("gift-a1", Synth.Note("G4"), 0.14f, Waveform.Square, 0.08f, Envelope.Pluck), 0f),
        (Synth.Tone("gift-a2", Synth.Note("C5"), 0.14f, Waveform.Square, 0.08f, Envelope.Pluck), 0f),
        (Synth.Tone("gift-b1", Synth.Note("C5"), 0.4f, Waveform.Triangle, 0.2f, new Envelope(0.004f, 0.15f, 0.5f, 0.15f)), 0.14f),
        (Synth.Tone("gift-b2", Synth.Note("E5"), 0.4f, Waveform.Triangle, 0.2f, new Envelope(0.004f, 0.15f, 0.5f, 0.15f)), 0.14f),
        (Synth.Tone("gift-b3", Synth.Note("G5"), 0.4f, Waveform.Triangle, 0.2f, new Envelope(0.004f, 0.15f, 0.5f, 0.15f)), 0.14f));

    /// <summary>A robot: two square-wave bleeps and a falling bloop.</summary>
    public static AudioClip Robot(string name) => Synth.Mix(name,
        (Synth.Tone("robot-1", 880f, 0.06f, Waveform.Square, 0.12f, Envelope.Default), 0f),
        (Synth.Tone("robot-2", 1320f, 0.06f, Waveform.Square, 0.12f, Envelope.Default), 0.08f),
        (Synth.Chirp("robot-3", 700f, 300f, 0.18f, Waveform.Square, 0.1f, new Envelope(0.003f, 0.05f, 0.6f, 0.06f)), 0.16f));

    /// <summary>A potion: bubbling glugs rising in pitch.</summary>
    public static AudioClip Potion(string name) => Synth.Mix(name,
        (Synth.Chirp("potion-1", 300f, 600f, 0.08f, Waveform.Sine, 0.35f, Envelope.Pluck), 0f),
        (Synth.Chirp("potion-2", 380f, 760f, 0.08f, Waveform.Sine, 0.35f, Envelope.Pluck), 0.09f),
        (Synth.Chirp("potion-3", 480f, 960f, 0.1f, Waveform.Sine, 0.35f, Envelope.Pluck), 0.18f),
        (Synth.Tone("potion-shine", Synth.Note("A6"), 0.3f, Waveform.Sine, 0.12f, new Envelope(0.01f, 0.1f, 0.4f, 0.15f)), 0.25f));

    /// <summary>A bomb going off: a deep falling boom under a burst of rumbling noise.</summary>
    public static AudioClip Bomb(string name) => Synth.Mix(name,
        (Synth.Chirp("bomb-boom", 120f, 35f, 0.6f, Waveform.Sine, 0.7f, new Envelope(0.002f, 0.2f, 0.4f, 0.3f)), 0f),
        (Synth.Noise("bomb-blast", 0.7f, 0.6f, new Envelope(0.002f, 0.15f, 0.35f, 0.4f), brightness: 0.25f, seed: 83), 0f),
        (Synth.Noise("bomb-crackle", 0.3f, 0.2f, new Envelope(0.001f, 0.05f, 0.3f, 0.15f), brightness: 0.9f, seed: 89), 0.05f));

    /// <summary>A thief: a sly falling slide of notes and a whoosh as the coins go.</summary>
    public static AudioClip Thief(string name) => Synth.Mix(name,
        (Synth.Tone("thief-1", Synth.Note("E5"), 0.1f, Waveform.Triangle, 0.25f, Envelope.Pluck), 0f),
        (Synth.Tone("thief-2", Synth.Note("D#5"), 0.1f, Waveform.Triangle, 0.25f, Envelope.Pluck), 0.1f),
        (Synth.Chirp("thief-3", Synth.Note("D5"), Synth.Note("A4"), 0.35f, Waveform.Triangle, 0.25f, new Envelope(0.005f, 0.1f, 0.5f, 0.12f)), 0.2f),
        (Synth.Noise("thief-whoosh", 0.35f, 0.2f, new Envelope(0.08f, 0.05f, 0.5f, 0.15f), brightness: 0.4f, seed: 97), 0.15f));

    /// <summary>A token: a magic shimmer of high notes falling around a bright chord.</summary>
    public static AudioClip Token(string name) => Synth.Mix(name,
        (Synth.Tone("token-1", Synth.Note("C7"), 0.12f, Waveform.Sine, 0.18f, Envelope.Pluck), 0f),
        (Synth.Tone("token-2", Synth.Note("G6"), 0.12f, Waveform.Sine, 0.18f, Envelope.Pluck), 0.05f),
        (Synth.Tone("token-3", Synth.Note("E6"), 0.12f, Waveform.Sine, 0.18f, Envelope.Pluck), 0.1f),
        (Synth.Tone("token-4", Synth.Note("C6"), 0.5f, Waveform.Triangle, 0.22f, new Envelope(0.01f, 0.2f, 0.4f, 0.2f)), 0.15f),
        (Synth.Tone("token-5", Synth.Note("G5"), 0.5f, Waveform.Triangle, 0.16f, new Envelope(0.01f, 0.2f, 0.4f, 0.2f)), 0.15f));

    /// <summary>A trampoline's boing: a springy wobbling sweep up.</summary>
    public static AudioClip Boing(string name) => Synth.Mix(name,
        (Synth.Chirp("boing-1", 180f, 520f, 0.25f, Waveform.Sine, 0.45f, new Envelope(0.003f, 0.1f, 0.5f, 0.1f)), 0f),
        (Synth.Chirp("boing-2", 520f, 360f, 0.2f, Waveform.Triangle, 0.2f, Envelope.Pluck), 0.2f));

    /// <summary>A rubber ball bouncing: two soft thumps, the second lower.</summary>
    public static AudioClip Ball(string name) => Synth.Mix(name,
        (Synth.Chirp("ball-1", 260f, 120f, 0.1f, Waveform.Sine, 0.5f, Envelope.Pluck), 0f),
        (Synth.Chirp("ball-2", 220f, 100f, 0.1f, Waveform.Sine, 0.35f, Envelope.Pluck), 0.22f));

    /// <summary>A cow's moo: a low sawtooth voice that rises and falls.</summary>
    public static AudioClip Moo(string name) => Synth.Mix(name,
        (Synth.Chirp("moo-up", 110f, 150f, 0.35f, Waveform.Saw, 0.22f, new Envelope(0.08f, 0.1f, 0.8f, 0.05f)), 0f),
        (Synth.Chirp("moo-down", 150f, 95f, 0.55f, Waveform.Saw, 0.22f, new Envelope(0.02f, 0.1f, 0.8f, 0.25f)), 0.33f));

    /// <summary>Steam rushing out of the street: a hiss that swells and fades.</summary>
    public static AudioClip Steam(string name) => Synth.Mix(name,
        (Synth.Noise("steam-hiss", 0.9f, 0.3f, new Envelope(0.15f, 0.2f, 0.6f, 0.4f), brightness: 0.8f, seed: 101), 0f));
}
