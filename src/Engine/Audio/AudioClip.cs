namespace CityCat.Engine;

/// <summary>
/// A sound held in memory as interleaved float samples (-1..1). Clips are made by <see cref="Synth"/> or
/// <see cref="Create"/>; several clips may carry the same <c>name</c>, and a clip is matched by reference.
/// <c>samples</c> counts frames (one value per channel), as in most audio tools.
/// </summary>
public sealed class AudioClip : Object
{
    float[] _data;
    internal int Version; // bumped whenever the sample data changes, so the device copy is rebuilt

    AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name ?? "";
        _data = data;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>Number of interleaved channels (1 mono, 2 stereo).</summary>
    public int channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }

    /// <summary>Length in frames.</summary>
    public int samples => _data.Length / channels;

    /// <summary>Length in seconds.</summary>
    public float length => (float)lengthSeconds;

    internal double lengthSeconds => frequency > 0 ? (double)samples / frequency : 0;

    /// <summary>Always true: clip data lives in memory.</summary>
    public bool preloadAudioData => true;

    /// <summary>Creates a silent clip of <paramref name="lengthSamples"/> frames.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false)
    {
        if (channels < 1 || channels > 8) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples));
        return new AudioClip(name, new float[(long)lengthSamples * channels], channels, frequency);
    }

    internal static AudioClip FromSamples(string name, float[] interleaved, int channels, int frequency)
    {
        var c = Create(name, 0, channels, frequency);
        c._data = interleaved;
        return c;
    }

    /// <summary>Copies samples starting at frame <paramref name="offsetSamples"/> into <paramref name="data"/>.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        if (data == null || offsetSamples < 0) return false;
        long start = (long)offsetSamples * channels;
        if (start > _data.Length) return false;
        int n = (int)Math.Min(data.Length, _data.Length - start);
        Array.Copy(_data, start, data, 0, n);
        return true;
    }

    /// <summary>Writes <paramref name="data"/> into the clip starting at frame <paramref name="offsetSamples"/>.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        if (data == null || offsetSamples < 0) return false;
        long start = (long)offsetSamples * channels;
        if (start > _data.Length) return false;
        int n = (int)Math.Min(data.Length, _data.Length - start);
        Array.Copy(data, 0, _data, start, n);
        Version++;
        return true;
    }

    internal ReadOnlySpan<float> Data => _data;

    /// <summary>The clip as a 16-bit PCM WAV file image.</summary>
    internal byte[] ToWav() => Wav.Encode(_data, channels, frequency);

    public override string ToString() => $"{name} (AudioClip)";
}
