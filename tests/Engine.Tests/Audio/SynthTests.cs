/*
 * Checks the sound synthesiser by measuring the samples it renders, not by comparing with stored
 * audio. Samples unpacks a clip and RisingZeroCrossings estimates its pitch; the tests for tones,
 * chirps and noise rest on the two together. The others cover sequences, mixing, note names, the
 * WAV round trip and the sample access of AudioClip itself.
 */
namespace CityCat.Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// The samples property counts per channel, so the buffer needs samples times channels; a
    /// stereo clip comes back interleaved.
    /// </summary>
    static float[] Samples(AudioClip c)
    {
        var d = new float[c.samples * c.channels];
        c.GetData(d, 0);
        return d;
    }

    /// <summary>
    /// Counts about one per cycle, so the count divided by the seconds approximates the frequency.
    /// A wave that starts at zero has no negative sample before it, so its first cycle is not
    /// counted.
    /// </summary>
    static int RisingZeroCrossings(float[] d)
    {
        int n = 0;
        for (int i = 1; i < d.Length; i++) if (d[i - 1] < 0 && d[i] >= 0) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Triangle, 880f)]
    [InlineData(Waveform.Saw, 330f)]
    public void ToneHasItsLengthAndPitch(Waveform wave, float hz)
    {
        var c = Synth.Tone("t", hz, 0.5f, wave, 0.5f, new Envelope(0, 0, 1, 0));
        Assert.Equal("t", c.name);
        Assert.Equal(0.5f, c.length, 4);
        Assert.Equal(1, c.channels);
        Assert.Equal(Synth.SampleRate, c.frequency);
        var d = Samples(c);
        // Half a second at 440 Hz should give 220 crossings; the margin of 2 covers cycles cut off
        // at the clip's ends.
        Assert.InRange(RisingZeroCrossings(d), hz * 0.5f - 2, hz * 0.5f + 2);
        Assert.InRange(d.Max(), 0.45f, 0.5001f);
    }

    [Fact]
    public void ChirpRisesAndEnvelopeEndsInSilence()
    {
        var d = Samples(Synth.Chirp("c", 200f, 2000f, 1f, Waveform.Sine, 0.5f, new Envelope(0.01f, 0, 1, 0.05f)));
        int half = d.Length / 2;
        // The factor 3 tells the sweep's shape. Rising by equal ratios, the halves hold about 188
        // and 594 cycles, a ratio of 3.2; a sweep rising by equal steps in Hz would hold 325 and
        // 775, only 2.4, and fail.
        Assert.True(RisingZeroCrossings(d[half..]) > 3 * RisingZeroCrossings(d[..half]));
        Assert.True(Math.Abs(d[^1]) < 0.001f);
        Assert.True(Math.Abs(d[0]) < 0.001f);
    }

    [Fact]
    public void NoiseIsDeterministicPerSeedAndDullerWhenDark()
    {
        var a = Samples(Synth.Noise("n", 0.2f, 0.5f, seed: 3));
        var b = Samples(Synth.Noise("n", 0.2f, 0.5f, seed: 3));
        var c = Samples(Synth.Noise("n", 0.2f, 0.5f, seed: 4));
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        var dark = Samples(Synth.Noise("n", 0.2f, 0.5f, brightness: 0.05f, seed: 3));
        // The seed is the same as for a, so brightness alone accounts for the fewer crossings.
        Assert.True(RisingZeroCrossings(dark) < RisingZeroCrossings(a) / 3);
        Assert.All(a, v => Assert.InRange(v, -0.5001f, 0.5001f));
    }

    [Fact]
    public void SequenceLoopsSeamlesslyOverItsBeats()
    {
        // At 120 bpm a beat lasts 0.5 s. The second note runs from beat 3.5 to 4.5, so its last
        // half beat lands on beats 0 to 0.5 of the four-beat loop.
        var notes = new[]
        {
            new SynthNote(0, 1, Synth.Note("C4")),
            new SynthNote(3.5f, 1, Synth.Note("G4"), 0.8f, Waveform.Triangle), // runs past the end: wraps
            new SynthNote(1, 1, 0f), // a rest
        };
        var c = Synth.Sequence("loop", 120f, 4f, notes);
        Assert.Equal(2f, c.length, 3); // 4 beats at 120 bpm
        var d = Samples(c);
        int quarter = Synth.SampleRate / 2;
        // the wrapped tail of the last note sounds at the start, over the first note
        Assert.Contains(d[..(quarter / 4)], v => Math.Abs(v) > 0.05f);
        Assert.All(d[(quarter + 200)..(3 * quarter)], v => Assert.True(Math.Abs(v) < 1e-6f)); // beats 1..3 are silent
        Assert.All(d, v => Assert.InRange(v, -1f, 1f));
    }

    [Fact]
    public void MixLayersPartsAtTheirOffsets()
    {
        var tone = Synth.Tone("t", 300f, 0.2f, volume: 0.3f);
        var burst = Synth.Noise("n", 0.1f, 0.3f);
        var bark = Synth.Mix("bark", (tone, 0f), (burst, 0.3f));
        // The length is the end of the latest part: the burst starts at 0.3 s and lasts 0.1 s.
        Assert.Equal(0.4f, bark.length, 3);
        var d = Samples(bark);
        var t = Samples(tone);
        for (int i = 0; i < t.Length; i++) Assert.Equal(t[i], d[i], 1e-6f); // below the limiter: untouched
        // The tone ends at 0.2 s and the burst starts at 0.3 s; ten samples at both ends allow for
        // rounding, and between them the mix must be exactly zero.
        int gapStart = t.Length + 10, gapEnd = (int)(0.3f * Synth.SampleRate) - 10;
        Assert.All(d[gapStart..gapEnd], v => Assert.Equal(0f, v));
        // The sample rate matches, so it is the second channel that gets the clip refused.
        Assert.Throws<ArgumentException>(() => Synth.Mix("x", (AudioClip.Create("st", 10, 2, Synth.SampleRate), 0f)));
    }

    [Fact]
    public void LayersRenderedAsSamplesMixToTheSameClipAsLayeredClips()
    {
        // loud enough together to reach the limiter, of two lengths
        var a = new[] { new SynthNote(0, 2, Synth.Note("C4"), 2f, Waveform.Square) };
        var b = new[] { new SynthNote(0.5f, 1, Synth.Note("E4"), 2f, Waveform.Saw), new SynthNote(1, 1, 0f, 0.3f, Waveform.Noise) };
        var clips = Synth.Mix("clips", (Synth.Sequence("a", 120f, 4f, a), 0f), (Synth.Sequence("b", 120f, 2f, b), 0f));
        var parts = new[] { Synth.SequenceSamples(120f, 4f, a), Synth.SequenceSamples(120f, 2f, b) };
        var samples = Synth.MixSamples("samples", parts);
        // Compared without a tolerance, so both routes must do the same arithmetic in the same
        // order.
        Assert.Equal(Samples(clips), Samples(samples));
        // Shows that the layers really were loud, so the equality above was not tested on quiet
        // samples alone.
        Assert.Contains(Samples(samples), v => Math.Abs(v) > 0.8f);
    }

    /// <summary>
    /// Equal temperament from A4: C4 lies nine semitones below, 440 × 2^(-9/12) = 261.626. A dash
    /// gives 0 Hz, the value the sequences above use for a rest.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.626f)]
    [InlineData("C#5", 554.365f)]
    [InlineData("Eb3", 155.563f)]
    [InlineData("-", 0f)]
    public void NoteNames(string name, float hz) => Assert.Equal(hz, Synth.Note(name), 0.01f);

    [Fact]
    public void BadNoteNameThrowsFormatException() => Assert.Throws<FormatException>(() => Synth.Note("H2"));

    [Fact]
    public void WavImageRoundTripsAndGarbageIsRejected()
    {
        var c = Synth.Tone("w", 440f, 0.1f);
        var wav = Synth.ToWav(c);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // A 44-byte header, then two bytes for each mono sample.
        Assert.Equal(44 + c.samples * 2, wav.Length);
        Assert.True(Wav.TryDecode(wav, out var back, out int ch, out int hz));
        Assert.Equal(1, ch);
        Assert.Equal(Synth.SampleRate, hz);
        var orig = Samples(c);
        Assert.Equal(orig.Length, back.Length);
        // Storing 16-bit samples rounds them, so one step of 1/32767 is allowed.
        for (int i = 0; i < orig.Length; i++) Assert.Equal(orig[i], back[i], 1.0f / 32767f);

        Assert.False(Wav.TryDecode(new byte[] { 1, 2, 3, 4, 5 }, out _, out _, out _));
        // Thirty bytes end inside the header, so the decoder must check the length before it reads
        // further.
        var truncated = wav[..30];
        Assert.False(Wav.TryDecode(truncated, out _, out _, out _));
        var lying = (byte[])wav.Clone();
        BitConverter.GetBytes(int.MaxValue).CopyTo(lying, 40); // data size far beyond the file
        Assert.False(Wav.TryDecode(lying, out _, out _, out _));
    }

    [Fact]
    public void ClipsMayShareANameAndSetDataChangesSamples()
    {
        var a = AudioClip.Create("same", 100, 2, 8000);
        var b = AudioClip.Create("same", 100, 2, 8000);
        Assert.Equal(a.name, b.name);
        Assert.False(a == b);
        Assert.Equal(100, a.samples);
        Assert.Equal(100f / 8000f, a.length, 6);
        int v = a.Version;
        // Offsets count frames, not floats: 99 is the last of 100 stereo frames and takes both
        // values, while 101 below lies past the end and is refused with false.
        Assert.True(a.SetData(new[] { 0.5f, -0.5f }, 99));
        Assert.NotEqual(v, a.Version);
        var d = new float[2];
        a.GetData(d, 99);
        Assert.Equal(new[] { 0.5f, -0.5f }, d);
        Assert.False(a.SetData(new float[2], 101));
    }
}
