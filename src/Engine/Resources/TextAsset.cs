using System.Text;

namespace CityCat.Engine;

/// <summary>
/// A packed text or byte file ("ZGPversion.txt", "com.x.jpg.bytes"). <see cref="text"/> is the bytes
/// read as UTF-8 (a leading byte-order mark dropped); <see cref="bytes"/> is the content as stored. A file made in
/// code can be given as the routine that makes it: it then runs once, when the content is first read.
/// </summary>
public sealed class TextAsset : Object
{
    private readonly Lazy<byte[]> _data;
    private string? _decoded;

    public TextAsset(string text)
    {
        _decoded = text ?? "";
        _data = new Lazy<byte[]>(Encoding.UTF8.GetBytes(_decoded));
    }

    public TextAsset(byte[] bytes)
    {
        _data = new Lazy<byte[]>(bytes ?? Array.Empty<byte>());
    }

    /// <summary>Content made by <paramref name="make"/> the first time it is read (once, whichever thread reads
    /// it; a routine that returns null gives an empty file).</summary>
    public TextAsset(Func<byte[]> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        _data = new Lazy<byte[]>(() => make() ?? Array.Empty<byte>(), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The content read as UTF-8 text.</summary>
    public string text => _decoded ??= Decode(_data.Value);

    /// <summary>The content as stored (the same array each time: do not change it).</summary>
    public byte[] bytes => _data.Value;

    public long dataSize => _data.Value.LongLength;

    public override string ToString() => text;

    private static string Decode(byte[] b)
    {
        ReadOnlySpan<byte> span = b;
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
