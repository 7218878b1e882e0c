/*
 * Builds the water race's clips from synthesized layers and hands them out through one name-keyed
 * cache, Get, which runs a build function only when the name has no usable clip yet. Effects and
 * Music gather clips into a new list on each call, while the ring chimes are read singly as
 * properties. Short sounds are layered by Synth.Mix, and Loop writes music as a note list for
 * Synth.Sequence. No setup call is needed, but the first request for a clip pays for its
 * synthesis. Music reads RaceTracks by position, so a name added there also needs its own entry in
 * Music.
 */
namespace CityCat.Game.Content.Sounds;

/// <summary>
/// The water race's synthesized sounds, named as the race's sound player looks them up: the effects "ButtonPress",
/// "ButtonInvalid", "Pause" and "Explosion", the four ring chimes, and the music "IntroLoop" (the menu's calm
/// arpeggio over a wave wash) and the race tracks of <see cref="RaceTracks"/>. Each clip is built once and kept.
/// </summary>
public static class RaceSounds
{
    /// <summary>
    /// Each constant is both the cache key and the name given to the built clip, so two sounds
    /// sharing a value would share whichever clip was built first.
    /// </summary>
    public const string ButtonPress = "ButtonPress", ButtonInvalid = "ButtonInvalid", Pause = "Pause", Explosion = "Explosion";
    public const string IntroLoop = "IntroLoop";
    public const string RingBonus = "RingBonus", RingBoost = "RingBoost", RingSlow = "RingSlow", RingLife = "RingLife";

    /// <summary>The race tracks, one drawn at each race start.</summary>
    public static readonly string[] RaceTracks = ["GlimmerRun", "GlimmerTide"];

    /// <summary>
    /// Stays null until the first Get call creates it.
    /// </summary>
    static Dictionary<string, AudioClip>? _clips;

    static AudioClip Get(string name, Func<string, AudioClip> build)
    {
        var clips = _clips ??= new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        // An entry that compares equal to null counts as missing, so it is built again and
        // overwritten below.
        if (clips.TryGetValue(name, out var clip) && clip != null) return clip;
        clip = build(name);
        // Stored only after the build returns; if the build throws, the name stays unbuilt and the
        // next request tries again.
        clips[name] = clip;
        return clip;
    }

    /// <summary>The effects of the race's sound player.</summary>
    public static List<AudioClip> Effects() =>
    [
        Get(ButtonPress, n => Synth.Mix(n,
            (Synth.Tone("press-1", Synth.Note("A5"), 0.06f, Waveform.Sine, 0.35f, new Envelope(0.002f, 0.03f, 0.4f, 0.02f)), 0f),
            (Synth.Tone("press-2", Synth.Note("E6"), 0.08f, Waveform.Sine, 0.3f, new Envelope(0.002f, 0.04f, 0.3f, 0.03f)), 0.04f))),
        Get(ButtonInvalid, n => Synth.Mix(n,
            (Synth.Tone("invalid-1", Synth.Note("D3"), 0.12f, Waveform.Square, 0.16f, new Envelope(0.002f, 0.05f, 0.5f, 0.03f)), 0f),
            (Synth.Tone("invalid-2", Synth.Note("C#3"), 0.16f, Waveform.Square, 0.16f, new Envelope(0.002f, 0.06f, 0.5f, 0.05f)), 0.11f))),
        Get(Pause, n => Synth.Mix(n,
            (Synth.Chirp("pause-sweep", 900f, 500f, 0.14f, Waveform.Triangle, 0.3f, new Envelope(0.003f, 0.05f, 0.5f, 0.05f)), 0f),
            (Synth.Noise("pause-bubble", 0.1f, 0.12f, new Envelope(0.002f, 0.04f, 0.3f, 0.04f), brightness: 0.3f, seed: 131), 0f))),
        Get(Explosion, n => Synth.Mix(n,
            (Synth.Noise("race-crack", 0.12f, 0.9f, new Envelope(0.001f, 0.05f, 0.4f, 0.05f), brightness: 0.8f, seed: 137), 0f),
            (Synth.Chirp("race-thump", 120f, 30f, 0.6f, Waveform.Sine, 0.8f, new Envelope(0.002f, 0.25f, 0.4f, 0.3f)), 0f),
            (Synth.Noise("race-splash", 1.0f, 0.6f, new Envelope(0.01f, 0.3f, 0.4f, 0.5f), brightness: 0.25f, seed: 139), 0.05f))),
    ];

    public static AudioClip RingBonusClip => Get(RingBonus, n => Chime(n, "C6", "E6", "G6", Waveform.Sine));
    /// <summary>
    /// The noise lasts 0.45 against the sweep's 0.35, so a breath of air trails after the rise.
    /// </summary>
    public static AudioClip RingBoostClip => Get(RingBoost, n => Synth.Mix(n,
        (Synth.Chirp("boost-up", 300f, 1400f, 0.35f, Waveform.Saw, 0.18f, new Envelope(0.005f, 0.1f, 0.6f, 0.1f)), 0f),
        (Synth.Noise("boost-whoosh", 0.45f, 0.25f, new Envelope(0.02f, 0.15f, 0.5f, 0.2f), brightness: 0.5f, seed: 149), 0f)));
    /// <summary>
    /// The bell enters at 0.1 and lasts 0.5, so it rings on to 0.6, past the end of the falling
    /// sweep at 0.5.
    /// </summary>
    public static AudioClip RingSlowClip => Get(RingSlow, n => Synth.Mix(n,
        (Synth.Chirp("slow-down", 1200f, 260f, 0.5f, Waveform.Triangle, 0.25f, new Envelope(0.005f, 0.2f, 0.5f, 0.2f)), 0f),
        (Synth.Tone("slow-bell", Synth.Note("A5"), 0.5f, Waveform.Sine, 0.15f, new Envelope(0.002f, 0.3f, 0.2f, 0.2f)), 0.1f)));
    public static AudioClip RingLifeClip => Get(RingLife, n => Chime(n, "G5", "C6", "E6", Waveform.Triangle));

    /// <summary>
    /// Notes start 0.06 apart but the first two last 0.1, so neighbours overlap by 0.04 and blend.
    /// The third is longer and slightly louder, and ends the chime at 0.12 + 0.26 = 0.38.
    /// </summary>
    static AudioClip Chime(string name, string a, string b, string c, Waveform wave) => Synth.Mix(name,
        (Synth.Tone(name + "-1", Synth.Note(a), 0.1f, wave, 0.3f, new Envelope(0.002f, 0.05f, 0.5f, 0.03f)), 0f),
        (Synth.Tone(name + "-2", Synth.Note(b), 0.1f, wave, 0.3f, new Envelope(0.002f, 0.05f, 0.5f, 0.03f)), 0.06f),
        (Synth.Tone(name + "-3", Synth.Note(c), 0.26f, wave, 0.34f, new Envelope(0.002f, 0.12f, 0.35f, 0.1f)), 0.12f));

    /// <summary>The music of the race's sound player: the menu loop first, then the race tracks.</summary>
    public static List<AudioClip> Music() =>
    [
        Get(IntroLoop, n => Loop(n, 88f, ["D4 F#4 A4 D5", "B3 D4 F#4 B4", "G3 B3 D4 G4", "A3 C#4 E4 A4"], ["D2", "B1", "G1", "A1"], 0.16f, false)),
        Get(RaceTracks[0], n => Loop(n, 132f, ["E4 G#4 B4 E5", "C#4 E4 G#4 C#5", "A3 C#4 E4 A4", "B3 D#4 F#4 B4"], ["E2", "C#2", "A1", "B1"], 0.13f, true)),
        Get(RaceTracks[1], n => Loop(n, 124f, ["A3 C4 E4 A4", "F3 A3 C4 F4", "C4 E4 G4 C5", "G3 B3 D4 G4"], ["A1", "F1", "C2", "G1"], 0.13f, true)),
    ];

    /// <summary>Four bars twice: an arpeggio of each bar's chord in eighths over a bass on its root, with drums for the races.</summary>
    static AudioClip Loop(string name, float bpm, string[] chords, string[] roots, float volume, bool drums)
    {
        var notes = new List<SynthNote>();
        // Eight bars of four beats fill the 32 beats passed to Synth.Sequence; change the two
        // together.
        for (int bar = 0; bar < 8; bar++)
        {
            // The modulo replays the four chords in bars 4 to 7. Note names must be parted by
            // exactly one space, since Split would turn a double space into an empty name.
            var tones = chords[bar % chords.Length].Split(' ');
            float at = bar * 4f;
            for (int step = 0; step < 8; step++)
            {
                // Runs up and back down: steps 0 to 7 give k = 0, 1, 2, 3, 3, 2, 1, 0, so the top
                // note sounds twice. The modulo below lets a chord of fewer than four notes wrap
                // to its first.
                int k = step < 4 ? step : 7 - step;
                notes.Add(new SynthNote(at + step * 0.5f, 0.45f, Synth.Note(tones[k % tones.Length]), volume, Waveform.Triangle));
            }
            float root = Synth.Note(roots[bar % roots.Length]);
            notes.Add(new SynthNote(at, 1.8f, root, 0.34f, Waveform.Sine));
            // With drums the second half of the bar moves to the fifth, 1.5 times the root (55 Hz
            // becomes 82.5 Hz); without them the root repeats.
            notes.Add(new SynthNote(at + 2f, 1.8f, root * (drums ? 1.5f : 1f), 0.3f, Waveform.Sine));
            // The else below pairs with this test, not with the one inside the braces: a loop
            // without drums gets one faint noise note per bar, 3.5 beats long.
            if (drums)
                for (int beat = 0; beat < 4; beat++)
                {
                    notes.Add(new SynthNote(at + beat, 0.2f, 55f, 0.4f, Waveform.Sine));
                    notes.Add(new SynthNote(at + beat + 0.5f, 0.08f, 0f, 0.06f, Waveform.Noise));
                    // Beats count from 0, so the louder noise falls on the bar's second and fourth
                    // beats.
                    if (beat % 2 == 1) notes.Add(new SynthNote(at + beat, 0.15f, 0f, 0.16f, Waveform.Noise));
                }
            else
                notes.Add(new SynthNote(at, 3.5f, 0f, 0.03f, Waveform.Noise));
        }
        return Synth.Sequence(name, bpm, 32f, notes, new Envelope(0.004f, 0.12f, 0.45f, 0.08f));
    }
}
