namespace CityCat.Game.Content.Sounds;

/// <summary>
/// The music loops: eight bars each, written as short step patterns and rendered into one seamless
/// clip per tune. Each city has its own colour: the normal city a bright pop groove, China a pentatonic
/// plucked tune over a slow drum, Italy a quick mandolin-like dance with an oom-pah bass, the mixed city
/// a bouncy tune borrowing from all three, and the menu a calm arpeggio.
/// <para>Patterns have one token per step. Melodies: a note name ("C5", "F#4"), "-" for a rest, "_" to
/// hold the previous note one more step. Bass lines, per bar on that bar's root: "R" root, "O" the octave
/// above, "F" the fifth. Chords and drums: "x" to strike, "-" or "." to rest, "_" to hold a chord.
/// "|" only separates bars for the reader.</para>
/// </summary>
internal static class MusicLoops
{
    const int Bars = 8;
    const float BarBeats = 4f;

    public static AudioClip NormalCity(string name) => Clip(name, nameof(NormalCity), NormalCityLayers);

    static (float bpm, (List<SynthNote> notes, Envelope envelope)[] layers) NormalCityLayers()
    {
        const float Bpm = 124f;
        string[] roots = { "C2", "G1", "A1", "F1", "C2", "G1", "F1", "G1" };
        string[] chords = { "C4 E4 G4", "B3 D4 G4", "C4 E4 A4", "C4 F4 A4", "C4 E4 G4", "B3 D4 G4", "C4 F4 A4", "B3 D4 G4" };
        return (Bpm, new[]
        {
            (Melody("E5 _ G5 _ C6 _ G5 _ | D5 _ G5 _ B5 _ A5 G5 | A5 _ C6 _ E6 _ C6 _ | F5 _ A5 _ C6 _ A5 G5 |" +
                    "E5 G5 C6 G5 E5 G5 C6 E6 | D6 _ B5 _ G5 _ B5 D6 | C6 _ A5 _ F5 _ A5 C6 | B5 _ D6 _ G5 _ - -",
                    0.5f, Waveform.Square, 0.13f), new Envelope(0.005f, 0.1f, 0.5f, 0.04f)),
            (Bass(roots, "R R O R R R O R", 0.5f, Waveform.Triangle, 0.36f), new Envelope(0.003f, 0.08f, 0.6f, 0.03f)),
            (Chords(chords, "- x - x - x - x", 0.5f, Waveform.Square, 0.04f), Envelope.Pluck),
            (Drum("x . x . x . x .", 0.5f, 60f, Waveform.Sine, 0.36f, 0.3f), Drums),
            (Drum(". . x . . . x .", 0.5f, 0f, Waveform.Noise, 0.18f, 0.25f), Drums),
            (Drum(". x . x . x . x", 0.5f, 0f, Waveform.Noise, 0.05f, 0.08f), Drums),
        });
    }

    public static AudioClip ChinaCity(string name) => Clip(name, nameof(ChinaCity), ChinaCityLayers);

    static (float bpm, (List<SynthNote> notes, Envelope envelope)[] layers) ChinaCityLayers()
    {
        const float Bpm = 100f;
        string[] roots = { "A1", "G1", "C2", "A1", "C2", "A1", "G1", "A1" };
        string[] chords = { "A3 E4", "G3 D4", "C4 G4", "A3 E4", "C4 G4", "A3 E4", "G3 D4", "A3 E4" };
        return (Bpm, new[]
        {
            (Melody("A5 _ G5 E5 D5 _ E5 _ | G5 _ A5 _ C6 _ A5 _ | D6 _ C6 A5 G5 _ E5 _ | D5 _ E5 G5 A5 _ _ _ |" +
                    "C6 _ D6 _ E6 _ D6 C6 | A5 _ G5 _ A5 _ C6 _ | G5 E5 D5 E5 G5 _ A5 _ | A5 _ _ _ - - - -",
                    0.5f, Waveform.Triangle, 0.3f), new Envelope(0.002f, 0.18f, 0.3f, 0.08f)),
            (Bass(roots, "R _ _ _ F _ _ _", 0.5f, Waveform.Sine, 0.4f), new Envelope(0.01f, 0.3f, 0.5f, 0.1f)),
            (Chords(chords, "- - x - - - x -", 0.5f, Waveform.Sine, 0.08f), Envelope.Pluck),
            (Drum("x . . . . x . .", 0.5f, 90f, Waveform.Sine, 0.36f, 0.4f), Drums),
            (Drum(". x . x . x . x", 0.5f, 1200f, Waveform.Square, 0.05f, 0.06f), Drums),
        });
    }

    public static AudioClip ItalyCity(string name) => Clip(name, nameof(ItalyCity), ItalyCityLayers);

    static (float bpm, (List<SynthNote> notes, Envelope envelope)[] layers) ItalyCityLayers()
    {
        const float Bpm = 140f;
        string[] roots = { "A1", "E1", "A1", "E1", "D2", "A1", "E1", "A1" };
        string[] chords = { "C4 E4 A4", "B3 E4 G#4", "C4 E4 A4", "B3 E4 G#4", "D4 F4 A4", "C4 E4 A4", "B3 E4 G#4", "C4 E4 A4" };
        return (Bpm, new[]
        {
            (Melody("A5 _ C6 B5 A5 _ E5 _ | G#5 _ B5 A5 G#5 _ E5 _ | A5 B5 C6 D6 E6 _ C6 _ | B5 _ G#5 _ E5 _ _ _ |" +
                    "D6 _ F6 E6 D6 _ A5 _ | C6 _ E6 D6 C6 _ A5 _ | B5 C6 B5 A5 G#5 _ B5 _ | A5 _ E5 _ A5 _ - -",
                    0.5f, Waveform.Saw, 0.16f), new Envelope(0.002f, 0.07f, 0.35f, 0.03f)),
            // a quieter echo a quarter beat later gives the plucked tremolo of a mandolin
            (Melody("A5 _ C6 B5 A5 _ E5 _ | G#5 _ B5 A5 G#5 _ E5 _ | A5 B5 C6 D6 E6 _ C6 _ | B5 _ G#5 _ E5 _ _ _ |" +
                    "D6 _ F6 E6 D6 _ A5 _ | C6 _ E6 D6 C6 _ A5 _ | B5 C6 B5 A5 G#5 _ B5 _ | A5 _ E5 _ A5 _ - -",
                    0.5f, Waveform.Saw, 0.05f, startBeat: 0.25f), new Envelope(0.002f, 0.05f, 0.3f, 0.03f)),
            (Bass(roots, "R - - - F - - -", 0.5f, Waveform.Triangle, 0.46f), new Envelope(0.003f, 0.1f, 0.5f, 0.04f)),
            (Chords(chords, "- - x - - - x -", 0.5f, Waveform.Triangle, 0.07f), Envelope.Pluck),
            (Drum("x x x x x x x x", 0.5f, 0f, Waveform.Noise, 0.04f, 0.1f), Drums),
            (Drum("x . . . x . . .", 0.5f, 70f, Waveform.Sine, 0.35f, 0.3f), Drums),
        });
    }

    public static AudioClip MixedCity(string name) => Clip(name, nameof(MixedCity), MixedCityLayers);

    static (float bpm, (List<SynthNote> notes, Envelope envelope)[] layers) MixedCityLayers()
    {
        const float Bpm = 132f;
        string[] roots = { "G1", "E1", "C2", "D2", "G1", "E1", "C2", "D2" };
        string[] chords = { "B3 D4 G4", "B3 E4 G4", "C4 E4 G4", "A3 D4 F#4", "B3 D4 G4", "B3 E4 G4", "C4 E4 G4", "A3 D4 F#4" };
        return (Bpm, new[]
        {
            (Melody("B5 _ D6 _ G6 _ D6 _ | E6 _ B5 _ G5 _ B5 _ | C6 _ E6 _ G6 _ E6 C6 | D6 _ A5 _ F#5 _ A5 _ |" +
                    "G5 A5 B5 D6 G6 _ D6 B5 | E6 D6 B5 _ G5 _ E5 _ | C6 _ D6 _ E6 _ G6 _ | F#6 _ E6 _ D6 _ - -",
                    0.5f, Waveform.Square, 0.11f), new Envelope(0.004f, 0.09f, 0.45f, 0.04f)),
            (Bass(roots, "R - O - F - O R", 0.5f, Waveform.Triangle, 0.36f), new Envelope(0.003f, 0.08f, 0.6f, 0.03f)),
            (Chords(chords, "- x - x - x - x", 0.5f, Waveform.Triangle, 0.07f), Envelope.Pluck),
            (Drum("x . . x x . . .", 0.5f, 65f, Waveform.Sine, 0.42f, 0.3f), Drums),
            (Drum(". . x . . . x .", 0.5f, 0f, Waveform.Noise, 0.16f, 0.25f), Drums),
            (Drum(". x . x . x . x", 0.5f, 1000f, Waveform.Square, 0.035f, 0.06f), Drums),
        });
    }

    public static AudioClip Menu(string name) => Clip(name, nameof(Menu), MenuLayers);

    static (float bpm, (List<SynthNote> notes, Envelope envelope)[] layers) MenuLayers()
    {
        const float Bpm = 96f;
        string[] roots = { "F1", "D2", "A#1", "C2", "F1", "D2", "A#1", "C2" };
        string[] chords = { "F4 A4 C5", "D4 F4 A4", "D4 F4 A#4", "E4 G4 C5", "F4 A4 C5", "D4 F4 A4", "D4 F4 A#4", "E4 G4 C5" };
        return (Bpm, new[]
        {
            (Arpeggio(chords, 0.5f, Waveform.Triangle, 0.16f), new Envelope(0.004f, 0.2f, 0.35f, 0.08f)),
            (Melody("C6 _ _ _ A5 _ _ _ | A5 _ _ _ F5 _ _ _ | F5 _ _ _ A#5 _ _ _ | G5 _ _ _ _ _ - - |" +
                    "A5 _ _ _ C6 _ _ _ | D6 _ _ _ A5 _ _ _ | A#5 _ _ _ D6 _ _ _ | C6 _ _ _ _ _ - -",
                    0.5f, Waveform.Sine, 0.22f), new Envelope(0.05f, 0.3f, 0.6f, 0.2f)),
            (Bass(roots, "R _ _ _ F _ _ _", 0.5f, Waveform.Sine, 0.36f), new Envelope(0.02f, 0.4f, 0.6f, 0.15f)),
        });
    }

    /// <summary>The surprise eggs' tune: a playful music-box waltz-like bounce.</summary>
    public static AudioClip Eggs(string name) => Clip(name, nameof(Eggs), EggsLayers);

    static (float bpm, (List<SynthNote> notes, Envelope envelope)[] layers) EggsLayers()
    {
        const float Bpm = 112f;
        string[] roots = { "C2", "A1", "F1", "G1", "C2", "A1", "F1", "G1" };
        string[] chords = { "C5 E5 G5", "A4 C5 E5", "F4 A4 C5", "G4 B4 D5", "C5 E5 G5", "A4 C5 E5", "F4 A4 C5", "G4 B4 D5" };
        return (Bpm, new[]
        {
            (Arpeggio(chords, 0.5f, Waveform.Triangle, 0.14f), new Envelope(0.002f, 0.12f, 0.25f, 0.06f)),
            (Melody("E6 _ G6 _ E6 _ C6 _ | A5 _ C6 _ E6 _ _ _ | F6 _ E6 _ C6 _ A5 _ | G5 _ _ _ B5 _ D6 _ |" +
                    "E6 _ G6 _ C7 _ G6 _ | A6 _ E6 _ C6 _ _ _ | F6 _ A6 _ F6 _ C6 _ | D6 _ B5 _ G5 _ - -",
                    0.5f, Waveform.Sine, 0.2f), new Envelope(0.01f, 0.15f, 0.4f, 0.1f)),
            (Bass(roots, "R _ F _ O _ F _", 0.5f, Waveform.Sine, 0.3f), new Envelope(0.02f, 0.3f, 0.5f, 0.1f)),
        });
    }

    // ---- rendering ----------------------------------------------------------------------------

    static readonly Envelope Drums = new(0.001f, 0.07f, 0f, 0.01f);

    /// <summary>The mixed samples of each tune, by tune, rendered once per process on worker threads from the first
    /// time the tune is asked for (or from <see cref="StartRendering"/>).</summary>
    [ProcessCache] static readonly Dictionary<string, Task<float[]>> Mixes = new(StringComparer.Ordinal);

    /// <summary>Starts rendering the menu's tune on worker threads, so that the main menu's build finds it done.</summary>
    public static void StartRendering() => Mixed(nameof(Menu), MenuLayers);

    /// <summary>Starts rendering the cities' tunes on worker threads, so that the run's build finds them done.</summary>
    public static void StartRenderingCities()
    {
        Mixed(nameof(NormalCity), NormalCityLayers);
        Mixed(nameof(ChinaCity), ChinaCityLayers);
        Mixed(nameof(ItalyCity), ItalyCityLayers);
        Mixed(nameof(MixedCity), MixedCityLayers);
    }

    /// <summary>A new clip of the tune (its own copy of the samples, so a clip's SetData changes no other clip).</summary>
    static AudioClip Clip(string name, string tune, Func<(float bpm, (List<SynthNote> notes, Envelope envelope)[] layers)> score)
    {
        var samples = Mixed(tune, score).GetAwaiter().GetResult();
        var clip = AudioClip.Create(name, samples.Length, 1, Synth.SampleRate);
        clip.SetData(samples, 0);
        return clip;
    }

    static Task<float[]> Mixed(string tune, Func<(float bpm, (List<SynthNote> notes, Envelope envelope)[] layers)> score)
    {
        lock (Mixes)
        {
            if (!Mixes.TryGetValue(tune, out var mix)) Mixes[tune] = mix = Task.Run(() => Render(score()));
            return mix;
        }
    }

    /// <summary>The tune's layers rendered side by side on worker threads, then mixed.</summary>
    static float[] Render((float bpm, (List<SynthNote> notes, Envelope envelope)[] layers) score)
    {
        var (bpm, layers) = score;
        var parts = new float[layers.Length][];
        Parallel.For(0, layers.Length, i => parts[i] = Synth.SequenceSamples(bpm, Bars * BarBeats, layers[i].notes, layers[i].envelope));
        return Synth.MixedSamples(parts);
    }

    static string[] Tokens(string pattern) =>
        pattern.Split(new[] { ' ', '|' }, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>How many steps the token at <paramref name="i"/> lasts (itself and the holds after it).</summary>
    static int Length(string[] tokens, int i)
    {
        int n = 1;
        while (i + n < tokens.Length && tokens[i + n] == "_") n++;
        return n;
    }

    static float Transpose(float hz, int semitones) => hz * MathF.Pow(2f, semitones / 12f);

    static List<SynthNote> Melody(string pattern, float step, Waveform wave, float volume, float startBeat = 0f)
    {
        var notes = new List<SynthNote>();
        var tokens = Tokens(pattern);
        for (int i = 0; i < tokens.Length; i++)
        {
            if (tokens[i] is "-" or "_") continue;
            notes.Add(new SynthNote(startBeat + i * step, Length(tokens, i) * step, Synth.Note(tokens[i]), volume, wave));
        }
        return notes;
    }

    static List<SynthNote> Bass(string[] roots, string barPattern, float step, Waveform wave, float volume)
    {
        var notes = new List<SynthNote>();
        var tokens = Tokens(barPattern);
        for (int bar = 0; bar < roots.Length; bar++)
        {
            float root = Synth.Note(roots[bar]);
            for (int i = 0; i < tokens.Length; i++)
            {
                float hz = tokens[i] switch { "R" => root, "O" => Transpose(root, 12), "F" => Transpose(root, 7), _ => 0f };
                if (hz <= 0) continue;
                notes.Add(new SynthNote(bar * BarBeats + i * step, Length(tokens, i) * step, hz, volume, wave));
            }
        }
        return notes;
    }

    static List<SynthNote> Chords(string[] chords, string barPattern, float step, Waveform wave, float volume)
    {
        var notes = new List<SynthNote>();
        var tokens = Tokens(barPattern);
        for (int bar = 0; bar < chords.Length; bar++)
        {
            var tones = Tokens(chords[bar]);
            for (int i = 0; i < tokens.Length; i++)
            {
                if (tokens[i] != "x") continue;
                foreach (var tone in tones)
                    notes.Add(new SynthNote(bar * BarBeats + i * step, Length(tokens, i) * step, Synth.Note(tone), volume, wave));
            }
        }
        return notes;
    }

    /// <summary>The chord's tones up and down in steps: 1 2 3 2 1 2 3 2 per bar of eight steps.</summary>
    static List<SynthNote> Arpeggio(string[] chords, float step, Waveform wave, float volume)
    {
        var notes = new List<SynthNote>();
        int[] order = { 0, 1, 2, 1, 0, 1, 2, 1 };
        for (int bar = 0; bar < chords.Length; bar++)
        {
            var tones = Tokens(chords[bar]);
            for (int i = 0; i < order.Length; i++)
                notes.Add(new SynthNote(bar * BarBeats + i * step, step, Synth.Note(tones[order[i] % tones.Length]), volume, wave));
        }
        return notes;
    }

    static List<SynthNote> Drum(string barPattern, float step, float frequency, Waveform wave, float volume, float beats)
    {
        var notes = new List<SynthNote>();
        var tokens = Tokens(barPattern);
        for (int bar = 0; bar < Bars; bar++)
            for (int i = 0; i < tokens.Length; i++)
                if (tokens[i] == "x") notes.Add(new SynthNote(bar * BarBeats + i * step, beats, frequency, volume, wave));
        return notes;
    }
}
