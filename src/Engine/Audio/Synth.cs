namespace CityCat.Engine;

/// <summary>Oscillator shapes of the synthesizer.</summary>
public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// Attack-decay-sustain-release volume shape of one sound. Times are seconds; <c>sustain</c> is the level
/// (0..1) held after the decay; the release fades to silence over the last <c>release</c> seconds of the
/// sound, so every sound ends without a click.
/// </summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    /// <summary>A short fade in and out around a held tone.</summary>
    public static Envelope Default => new(0.005f, 0f, 1f, 0.02f);

    /// <summary>A struck sound that falls away quickly.</summary>
    public static Envelope Pluck => new(0.002f, 0.12f, 0.25f, 0.05f);

    /// <summary>Volume factor at <paramref name="t"/> seconds into a sound of <paramref name="duration"/> seconds.</summary>
    public float Evaluate(float t, float duration)
    {
        if (t < 0 || t > duration) return 0f;
        float v;
        if (attack > 0 && t < attack) v = t / attack;
        else if (decay > 0 && t < attack + decay) v = 1f - (1f - sustain) * ((t - attack) / decay);
        else v = sustain;
        float left = duration - t;
        if (release > 0 && left < release) v *= left / release;
        return Math.Clamp(v, 0f, 1f);
    }
}

/// <summary>One note of a sequenced loop: start and length in beats, pitch in Hz (0 = rest).</summary>
public readonly record struct SynthNote(float beat, float beats, float frequency, float volume = 1f,
    Waveform wave = Waveform.Square);

/// <summary>
/// Procedural sound clips for the game's content: tones, pitch sweeps (chirps), noise bursts and
/// sequenced music loops, rendered to mono float samples at <see cref="SampleRate"/> Hz. Output is
/// deterministic: noise uses its own seeded generator, never the game's random numbers.
/// </summary>
public static class Synth
{
    /// <summary>Sample rate of synthesized clips.</summary>
    public const int SampleRate = 22050;

    /// <summary>A steady tone.</summary>
    public static AudioClip Tone(string name, float frequency, float duration, Waveform wave = Waveform.Sine,
        float volume = 0.5f, Envelope? envelope = null)
        => Chirp(name, frequency, frequency, duration, wave, volume, envelope);

    /// <summary>A tone sweeping from one pitch to another (exponentially when both are above zero).</summary>
    public static AudioClip Chirp(string name, float fromHz, float toHz, float duration, Waveform wave = Waveform.Sine,
        float volume = 0.5f, Envelope? envelope = null)
    {
        var data = new float[Frames(duration)];
        RenderSweep(data, 0, data.Length, fromHz, toHz, wave, volume, envelope ?? Envelope.Default, 1u);
        return AudioClip.FromSamples(name, data, 1, SampleRate);
    }

    /// <summary>
    /// A noise burst. <paramref name="brightness"/> (0..1) is a simple low-pass: 1 is white noise, small
    /// values give a dull rumble.
    /// </summary>
    public static AudioClip Noise(string name, float duration, float volume = 0.5f, Envelope? envelope = null,
        float brightness = 1f, int seed = 1)
    {
        var data = new float[Frames(duration)];
        var env = envelope ?? Envelope.Default;
        uint state = (uint)seed | 1u;
        float k = Math.Clamp(brightness, 0.001f, 1f), y = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            y += k * (NextNoise(ref state) - y);
            data[i] = y * volume * env.Evaluate((float)i / SampleRate, duration);
        }
        return AudioClip.FromSamples(name, data, 1, SampleRate);
    }

    /// <summary>Silence of the given length.</summary>
    public static AudioClip Silence(string name, float duration) => AudioClip.FromSamples(name, new float[Frames(duration)], 1, SampleRate);

    /// <summary>
    /// A music loop of <paramref name="totalBeats"/> beats at <paramref name="bpm"/>. Notes are mixed
    /// (summed, then softly limited); the part of a note that runs past the end wraps to the start, so the
    /// clip loops without a seam.
    /// </summary>
    public static AudioClip Sequence(string name, float bpm, float totalBeats, IEnumerable<SynthNote> notes,
        Envelope? envelope = null) => AudioClip.FromSamples(name, SequenceSamples(bpm, totalBeats, notes, envelope), 1, SampleRate);

    /// <summary>The samples of <see cref="Sequence"/> (mono at <see cref="SampleRate"/>). Pure work on plain data: the
    /// layers of a tune can be rendered side by side on worker threads.</summary>
    public static float[] SequenceSamples(float bpm, float totalBeats, IEnumerable<SynthNote> notes, Envelope? envelope = null)
    {
        if (bpm <= 0) throw new ArgumentOutOfRangeException(nameof(bpm));
        float beatSec = 60f / bpm;
        var data = new float[Frames(totalBeats * beatSec)];
        var env = envelope ?? Envelope.Pluck;
        var scratch = Array.Empty<float>();
        uint seed = 7;
        foreach (var n in notes)
        {
            if (n.frequency <= 0 && n.wave != Waveform.Noise) continue;
            int len = Frames(n.beats * beatSec);
            if (len == 0 || data.Length == 0) continue;
            if (scratch.Length < len) scratch = new float[len];
            Array.Clear(scratch, 0, len);
            RenderSweep(scratch, 0, len, n.frequency, n.frequency, n.wave, n.volume, env, seed++);
            int start = Frames(n.beat * beatSec);
            for (int i = 0; i < len; i++) data[(start + i) % data.Length] += scratch[i];
        }
        for (int i = 0; i < data.Length; i++) data[i] = SoftLimit(data[i]);
        return data;
    }

    /// <summary>Layers sample arrays (mono at <see cref="SampleRate"/>, all starting at once) into one clip, softly
    /// limited: the same clip <see cref="Mix"/> makes of clips holding them at offset 0.</summary>
    public static AudioClip MixSamples(string name, IReadOnlyList<float[]> parts) =>
        AudioClip.FromSamples(name, MixedSamples(parts), 1, SampleRate);

    /// <summary>The samples <see cref="MixSamples"/> puts in its clip, in a new array: plain work on plain data, so it
    /// may run on a worker thread.</summary>
    public static float[] MixedSamples(IReadOnlyList<float[]> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        int total = 0;
        foreach (var part in parts) total = Math.Max(total, part.Length);
        var data = new float[total];
        foreach (var part in parts)
            for (int i = 0; i < part.Length; i++) data[i] += part[i];
        for (int i = 0; i < data.Length; i++) data[i] = SoftLimit(data[i]);
        return data;
    }

    /// <summary>
    /// Layers clips into one (a bark from a chirp and a noise burst, a splash from two bursts): each part
    /// starts at its offset in seconds; the sum is softly limited. Parts must be mono at <see cref="SampleRate"/>.
    /// </summary>
    public static AudioClip Mix(string name, params (AudioClip clip, float offset)[] parts)
    {
        int total = 0;
        foreach (var (clip, offset) in parts)
        {
            ArgumentNullException.ThrowIfNull(clip);
            if (clip.channels != 1 || clip.frequency != SampleRate)
                throw new ArgumentException($"Clip \"{clip.name}\" is not mono at {SampleRate} Hz.", nameof(parts));
            total = Math.Max(total, Frames(Math.Max(0, offset)) + clip.samples);
        }
        var data = new float[total];
        foreach (var (clip, offset) in parts)
        {
            int start = Frames(Math.Max(0, offset));
            var src = clip.Data;
            for (int i = 0; i < src.Length; i++) data[start + i] += src[i];
        }
        for (int i = 0; i < data.Length; i++) data[i] = SoftLimit(data[i]);
        return AudioClip.FromSamples(name, data, 1, SampleRate);
    }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Frequency of a note name such as "A4", "C#5" or "Eb3"; 0 for "-" (a rest).</summary>
    public static float Note(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Trim() == "-") return 0f;
        var s = name.Trim();
        int semitone = char.ToUpperInvariant(s[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"Not a note name: \"{name}\""),
        };
        int i = 1;
        while (i < s.Length && (s[i] == '#' || s[i] == 'b')) semitone += s[i++] == '#' ? 1 : -1;
        if (!int.TryParse(s.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"Not a note name: \"{name}\"");
        return Midi((octave + 1) * 12 + semitone);
    }

    /// <summary>The clip as WAV bytes (16-bit PCM), the form the sound device loads from memory.</summary>
    public static byte[] ToWav(AudioClip clip) => clip.ToWav();

    static int Frames(float seconds) => seconds > 0 && float.IsFinite(seconds) ? (int)MathF.Round(seconds * SampleRate) : 0;

    static void RenderSweep(float[] dst, int offset, int count, float f0, float f1, Waveform wave, float volume,
        Envelope env, uint seed)
    {
        float duration = (float)count / SampleRate;
        bool expo = f0 > 0 && f1 > 0 && f0 != f1;
        double phase = 0;
        uint state = seed | 1u;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float u = count > 1 ? (float)i / (count - 1) : 0f;
            double f = expo ? f0 * Math.Pow(f1 / f0, u) : f0 + (f1 - f0) * u;
            double frac = phase - Math.Floor(phase);
            float s = wave switch
            {
                Waveform.Sine => (float)Math.Sin(2 * Math.PI * frac),
                Waveform.Square => frac < 0.5 ? 1f : -1f,
                Waveform.Triangle => (float)(4 * Math.Abs(frac - 0.5) - 1),
                Waveform.Saw => (float)(2 * frac - 1),
                _ => NextNoise(ref state),
            };
            dst[offset + i] += s * volume * env.Evaluate(t, duration);
            phase += f / SampleRate;
        }
    }

    static float NextNoise(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return (s & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }

    static float SoftLimit(float x) => MathF.Abs(x) <= 0.8f ? x : MathF.Sign(x) * (0.8f + 0.2f * MathF.Tanh((MathF.Abs(x) - 0.8f) / 0.2f));
}
