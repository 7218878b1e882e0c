using System.Globalization;
using System.Text;

namespace CityCat.Shared;

/// <summary>
/// Makes outside text fit for one log line: control characters, line and paragraph separators and direction
/// overrides become escapes (<c>\r</c>, <c>\n</c>, <c>\t</c>, <c>\x1B</c>, <c>\u2028</c>), a backslash is doubled so
/// an escape always means an escape, and a value longer than the limit is cut (never inside a surrogate pair) and
/// says how much was left out. Compiled into the engine and the local server alike (they share no assembly).
/// </summary>
internal static class LogEscape
{
    public static string Escape(string text, int maxLength)
    {
        if (maxLength < 1) maxLength = 1;
        int keep = text.Length;
        if (keep > maxLength)
        {
            keep = maxLength;
            if (char.IsHighSurrogate(text[keep - 1])) keep--;
        }
        bool clean = keep == text.Length;
        for (int i = 0; clean && i < keep; i++) clean = !NeedsEscape(text[i]);
        if (clean) return text;

        var sb = new StringBuilder(keep + 16);
        for (int i = 0; i < keep; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) { sb.Append(c); continue; }
            switch (c)
            {
                case '\\': sb.Append(@"\\"); break;
                case '\r': sb.Append(@"\r"); break;
                case '\n': sb.Append(@"\n"); break;
                case '\t': sb.Append(@"\t"); break;
                default:
                    if (c <= '\u00FF') sb.Append(@"\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
                    else sb.Append(@"\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        if (keep < text.Length)
            sb.Append("... (").Append((text.Length - keep).ToString(CultureInfo.InvariantCulture)).Append(" more characters)");
        return sb.ToString();
    }

    private static bool NeedsEscape(char c) =>
        c == '\\' || char.IsControl(c) || c is '\u2028' or '\u2029' || c is >= '\u202A' and <= '\u202E' || c is >= '\u2066' and <= '\u2069';
}
