namespace CityCat.AdServer;

/// <summary>
/// Text from a request (path, query, host) made fit for one log line: control characters, line and paragraph
/// separators and direction overrides are written as escapes (<c>\r</c>, <c>\n</c>, <c>\t</c>, <c>\x1B</c>,
/// <c>\u2028</c>), a backslash is doubled, and a value longer than the limit is cut and says how much was left out.
/// </summary>
public static class LogText
{
    /// <summary>The longest value kept by default, in characters.</summary>
    public const int DefaultLength = 512;

    public static string Escape(string? text, int maxLength = DefaultLength) =>
        text is null ? "" : Shared.LogEscape.Escape(text, maxLength);

    /// <summary>True when <paramref name="text"/> holds a character that must not reach a header or a log raw.</summary>
    public static bool HasControlCharacters(string text)
    {
        foreach (char c in text)
            if (char.IsControl(c) || c is '\u2028' or '\u2029') return true;
        return false;
    }
}
