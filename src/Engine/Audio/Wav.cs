/*
 * Turns float samples into an in-memory WAV image and back. Encode writes a fixed 44-byte header
 * followed by the samples, while TryDecode walks the chunks in whatever order they come and stops
 * at the first data chunk. Both scale by 32767, so a round trip loses only rounding and clipping.
 */
using System.Buffers.Binary;

namespace CityCat.Engine;

/// <summary>Writes and reads the plain RIFF/WAVE 16-bit PCM layout that the sound device loads from memory.</summary>
internal static class Wav
{
    public static byte[] Encode(ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        int dataBytes = interleaved.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own 8-byte prefix: two samples make 4 data bytes, a 48-byte
        // array and a 40 here.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < interleaved.Length; i++)
        {
            float v = interleaved[i];
            // Clamp passes NaN through, so it has to become silence before the cast.
            if (float.IsNaN(v)) v = 0;
            v = Math.Clamp(v, -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return b;
    }

    /// <summary>Reads a 16-bit PCM WAV image; false for anything else or for damaged data.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> b, out float[] samples, out int channels, out int frequency)
    {
        // A false return can still leave channels and frequency set from a format chunk, so use
        // them only on true.
        samples = [];
        channels = 0;
        frequency = 0;
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8)) return false;
        int pos = 12, bits = 0;
        bool haveFmt = false;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b[(pos + 4)..]);
            pos += 8;
            // Comparing with the bytes left avoids the overflow that pos + size could hit with a
            // huge size.
            if (size < 0 || size > b.Length - pos) return false;
            var body = b.Slice(pos, size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || BinaryPrimitives.ReadInt16LittleEndian(body) != 1) return false;
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                frequency = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The format chunk must come before the data, since it says how to read it.
                if (!haveFmt || bits != 16 || channels < 1 || frequency < 1) return false;
                // An odd last byte is dropped: 5 bytes give 2 samples.
                samples = new float[size / 2];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]) / 32767f;
                return true;
            }
            // Chunks are padded to even length, so a size of 5 advances 6.
            pos += size + (size & 1);
        }
        return false;
    }
}
