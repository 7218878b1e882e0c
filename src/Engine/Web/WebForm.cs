using System.Globalization;
using System.Net;
using System.Text;

namespace CityCat.Engine;

/// <summary>
/// The fields of a form POST: an ordered list of name/value pairs in which a name may appear more than
/// once. Sent as application/x-www-form-urlencoded UTF-8, in the order the fields were added.
/// </summary>
public sealed class WebForm
{
    private readonly List<KeyValuePair<string, string>> _pairs = new();

    /// <summary>The fields in the order they were added.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> fields => _pairs;

    public int count => _pairs.Count;

    /// <summary>Adds a field; a null value is sent as the empty string.</summary>
    public void AddField(string fieldName, string? value)
    {
        ArgumentNullException.ThrowIfNull(fieldName);
        _pairs.Add(new KeyValuePair<string, string>(fieldName, value ?? ""));
    }

    /// <summary>Adds a field holding the number in invariant decimal text.</summary>
    public void AddField(string fieldName, int value) => AddField(fieldName, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The encoded body, e.g. "a=1&amp;pl=x+y&amp;pl=%C3%BC".</summary>
    public byte[] data => Encoding.ASCII.GetBytes(EncodedText());

    internal string EncodedText()
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in _pairs)
        {
            if (sb.Length > 0) sb.Append('&');
            sb.Append(WebUtility.UrlEncode(k)).Append('=').Append(WebUtility.UrlEncode(v));
        }
        return sb.ToString();
    }
}
