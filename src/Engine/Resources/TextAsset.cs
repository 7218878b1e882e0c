using System.Text;

namespace CityCat.Engine;

/// <summary>
/// A packed text or byte file ("ZGPversion.txt", "com.x.jpg.bytes"). <see cref="text"/> is the bytes
/// read as UTF-8 (a leading byte-order mark dropped); <see cref="bytes"/> is the content as stored.
/// </summary>
public sealed class TextAsset : Object
{
    private readonly byte[] data;
    private string? decoded;

    public TextAsset(string text)
    {
        decoded = text ?? "";
        data = Encoding.UTF8.GetBytes(decoded);
    }

    public TextAsset(byte[] bytes)
    {
        data = bytes ?? Array.Empty<byte>();
    }

    /// <summary>The content read as UTF-8 text.</summary>
    public string text => decoded ??= Decode(data);

    /// <summary>The content as stored (the same array each time: do not change it).</summary>
    public byte[] bytes => data;

    public long dataSize => data.LongLength;

    public override string ToString() => text;

    private static string Decode(byte[] b)
    {
        ReadOnlySpan<byte> span = b;
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
