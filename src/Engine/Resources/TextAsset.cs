using System.Text;

namespace CityCat.Engine;

/// <summary>
/// A packed text or byte file ("ZGPversion.txt", "com.x.jpg.bytes"). <see cref="text"/> is the bytes
/// read as UTF-8 (a leading byte-order mark dropped); <see cref="bytes"/> is the content as stored.
/// </summary>
public sealed class TextAsset : Object
{
    private readonly byte[] _data;
    private string? _decoded;

    public TextAsset(string text)
    {
        _decoded = text ?? "";
        _data = Encoding.UTF8.GetBytes(_decoded);
    }

    public TextAsset(byte[] bytes)
    {
        _data = bytes ?? Array.Empty<byte>();
    }

    /// <summary>The content read as UTF-8 text.</summary>
    public string text => _decoded ??= Decode(_data);

    /// <summary>The content as stored (the same array each time: do not change it).</summary>
    public byte[] bytes => _data;

    public long dataSize => _data.LongLength;

    public override string ToString() => text;

    private static string Decode(byte[] b)
    {
        ReadOnlySpan<byte> span = b;
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
