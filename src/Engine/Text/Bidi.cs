using System.Globalization;

namespace CityCat.Engine;

/// <summary>The bidirectional character types the game's texts need.</summary>
internal enum BidiClass : byte
{
    L, R, AL, EN, ES, ET, AN, CS, NSM, BN, B, S, WS, ON,
}

/// <summary>
/// The bidirectional algorithm for one paragraph without explicit embeddings: the paragraph direction is that of
/// its first strong letter; weak types (numbers, their separators and terminators, marks) and neutrals (spaces,
/// punctuation) are resolved from their neighbours, so digits and Latin words inside right-to-left text stay left
/// to right; levels are even for left to right and odd for right to left. <see cref="Reorder"/> gives the visual
/// order of a line's runs. Embedding and isolate controls count as neutral.
/// </summary>
internal static class Bidi
{
    /// <summary>The bidirectional type of a code point (from its block and general category).</summary>
    public static BidiClass ClassOf(int cp)
    {
        switch (cp)
        {
            case '\n': case '\r': case 0x2029: return BidiClass.B;
            case '\t': case 0x0B: case 0x1F: return BidiClass.S;
            case ' ': case 0x0C: case 0x2028: case 0x205F: case 0x3000: return BidiClass.WS;
            case '+': case '-': case 0x207A: case 0x207B: case 0x208A: case 0x208B: case 0x2212: case 0xFB29: case 0xFE62: case 0xFE63: case 0xFF0B: case 0xFF0D: return BidiClass.ES;
            case ',': case '.': case '/': case ':': case 0xA0: case 0x060C: case 0x202F: case 0x2044: case 0xFE50: case 0xFE52: case 0xFE55: case 0xFF0C: case 0xFF0E: case 0xFF0F: case 0xFF1A: return BidiClass.CS;
            case '#': case '$': case '%': case 0xB0: case 0xB1: case 0x066A: case 0x2030: case 0x2031: case 0x2032: case 0x2033: case 0x2034: return BidiClass.ET;
            case 0x200E: return BidiClass.L;
            case 0x200F: return BidiClass.R;
            case 0x061C: return BidiClass.AL;
            case 0xB2: case 0xB3: case 0xB9: return BidiClass.EN;
        }
        if (cp >= '0' && cp <= '9') return BidiClass.EN;
        if (cp >= 0x06F0 && cp <= 0x06F9) return BidiClass.EN;          // extended Arabic-Indic digits (Persian)
        if (cp >= 0x2070 && cp <= 0x2079 || cp >= 0x2080 && cp <= 0x2089 || cp >= 0xFF10 && cp <= 0xFF19) return BidiClass.EN;
        if (cp >= 0x0660 && cp <= 0x0669 || cp == 0x066B || cp == 0x066C || cp >= 0x0600 && cp <= 0x0605 || cp == 0x06DD) return BidiClass.AN;
        if (cp >= 0x2000 && cp <= 0x200A) return BidiClass.WS;
        if (cp >= 0x200B && cp <= 0x200D || cp == 0xAD || cp == 0xFEFF || cp >= 0x2060 && cp <= 0x2064) return BidiClass.BN;
        if (cp >= 0x202A && cp <= 0x202E || cp >= 0x2066 && cp <= 0x2069) return BidiClass.ON;

        var cat = cp <= 0xFFFF ? CharUnicodeInfo.GetUnicodeCategory((char)cp) : CharUnicodeInfo.GetUnicodeCategory(cp);
        if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) return BidiClass.NSM;
        if (cat == UnicodeCategory.CurrencySymbol) return BidiClass.ET;
        if (cat == UnicodeCategory.Control || cat == UnicodeCategory.Format) return BidiClass.BN;

        bool letterLike = cat is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
            or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber or UnicodeCategory.OtherNumber;
        if (IsArabicLetterBlock(cp)) return letterLike || cat is UnicodeCategory.OtherPunctuation ? BidiClass.AL : BidiClass.ON;
        if (IsHebrewLikeBlock(cp)) return letterLike || cat is UnicodeCategory.OtherPunctuation or UnicodeCategory.DashPunctuation ? BidiClass.R : BidiClass.ON;
        if (letterLike) return BidiClass.L;
        if (cat == UnicodeCategory.SpaceSeparator) return BidiClass.WS;
        if (cat is UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned or UnicodeCategory.Surrogate) return BidiClass.L;
        return BidiClass.ON;   // punctuation and symbols
    }

    static bool IsArabicLetterBlock(int cp) =>
        cp >= 0x0600 && cp <= 0x07BF || cp >= 0x0860 && cp <= 0x08FF || cp >= 0xFB50 && cp <= 0xFDFF || cp >= 0xFE70 && cp <= 0xFEFF
        || cp >= 0x10D00 && cp <= 0x10D3F || cp >= 0x1EC70 && cp <= 0x1EEFF;

    static bool IsHebrewLikeBlock(int cp) =>
        cp >= 0x0590 && cp <= 0x05FF || cp >= 0x07C0 && cp <= 0x085F || cp >= 0xFB1D && cp <= 0xFB4F
        || cp >= 0x10800 && cp <= 0x10CFF || cp >= 0x10D40 && cp <= 0x10FFF || cp >= 0x1E800 && cp <= 0x1EC6F || cp >= 0x1EF00 && cp <= 0x1EFFF;

    static bool IsStrongRtl(BidiClass c) => c is BidiClass.R or BidiClass.AL;

    /// <summary>0 for a left-to-right paragraph, 1 for right to left: the direction of the first strong letter.</summary>
    public static int ParagraphLevel(ReadOnlySpan<BidiClass> types)
    {
        foreach (var t in types)
        {
            if (t == BidiClass.L) return 0;
            if (IsStrongRtl(t)) return 1;
        }
        return 0;
    }

    /// <summary>
    /// Resolves the embedding level of every position of one paragraph (<paramref name="input"/> are the classes of
    /// its UTF-16 units; the second unit of a surrogate pair repeats the first's). Returns the paragraph level.
    /// </summary>
    public static int ResolveLevels(ReadOnlySpan<BidiClass> input, Span<byte> levels)
    {
        int n = input.Length;
        int para = ParagraphLevel(input);
        var sos = para == 1 ? BidiClass.R : BidiClass.L;
        Span<BidiClass> t = n <= 512 ? stackalloc BidiClass[n] : new BidiClass[n];
        input.CopyTo(t);

        // X9 (in spirit): boundary neutrals take the type of what comes before them, so they never split a run
        for (int i = 0; i < n; i++)
            if (t[i] == BidiClass.BN) t[i] = i > 0 ? t[i - 1] : sos;

        // W1: a mark takes the type of the character before it (a neutral after a neutral stays neutral)
        for (int i = 0; i < n; i++)
            if (t[i] == BidiClass.NSM) t[i] = i == 0 ? sos : t[i - 1];

        // W2: European numbers after Arabic letters are Arabic numbers; W3: Arabic letters count as R
        var lastStrong = sos;
        for (int i = 0; i < n; i++)
        {
            var c = t[i];
            if (c is BidiClass.L or BidiClass.R or BidiClass.AL) lastStrong = c;
            else if (c == BidiClass.EN && lastStrong == BidiClass.AL) t[i] = BidiClass.AN;
        }
        for (int i = 0; i < n; i++) if (t[i] == BidiClass.AL) t[i] = BidiClass.R;

        // W4: one separator between two numbers of the same kind joins them
        for (int i = 1; i + 1 < n; i++)
        {
            if (t[i] == BidiClass.ES && t[i - 1] == BidiClass.EN && t[i + 1] == BidiClass.EN) t[i] = BidiClass.EN;
            else if (t[i] == BidiClass.CS && t[i - 1] == BidiClass.EN && t[i + 1] == BidiClass.EN) t[i] = BidiClass.EN;
            else if (t[i] == BidiClass.CS && t[i - 1] == BidiClass.AN && t[i + 1] == BidiClass.AN) t[i] = BidiClass.AN;
        }

        // W5: terminators next to European numbers become European numbers
        for (int i = 0; i < n; i++)
        {
            if (t[i] != BidiClass.ET) continue;
            int j = i;
            while (j < n && t[j] == BidiClass.ET) j++;
            bool touches = (i > 0 && t[i - 1] == BidiClass.EN) || (j < n && t[j] == BidiClass.EN);
            if (touches) for (int k = i; k < j; k++) t[k] = BidiClass.EN;
            i = j - 1;
        }

        // W6: remaining separators and terminators are neutral
        for (int i = 0; i < n; i++)
            if (t[i] is BidiClass.ET or BidiClass.ES or BidiClass.CS) t[i] = BidiClass.ON;

        // W7: European numbers after a left-to-right letter count as left to right
        lastStrong = sos;
        for (int i = 0; i < n; i++)
        {
            var c = t[i];
            if (c is BidiClass.L or BidiClass.R) lastStrong = c;
            else if (c == BidiClass.EN && lastStrong == BidiClass.L) t[i] = BidiClass.L;
        }

        // N1/N2: a run of neutrals between two strong types of the same direction takes it (numbers count as R);
        // otherwise the paragraph's direction
        for (int i = 0; i < n; i++)
        {
            if (!IsNeutral(t[i])) continue;
            int j = i;
            while (j < n && IsNeutral(t[j])) j++;
            var before = i == 0 ? sos : StrongDir(t[i - 1]);
            var after = j == n ? sos : StrongDir(t[j]);
            var dir = before == after ? before : (para == 1 ? BidiClass.R : BidiClass.L);
            for (int k = i; k < j; k++) t[k] = dir;
            i = j - 1;
        }

        // I1/I2: implicit levels
        for (int i = 0; i < n; i++)
        {
            var c = t[i];
            int level = para;
            if (para % 2 == 0) level += c == BidiClass.R ? 1 : c is BidiClass.AN or BidiClass.EN ? 2 : 0;
            else level += c is BidiClass.L or BidiClass.EN or BidiClass.AN ? 1 : 0;
            levels[i] = (byte)level;
        }

        // L1: separators and the whitespace before them, and trailing whitespace, take the paragraph level
        for (int i = n - 1; i >= 0; i--)
        {
            var c = input[i];
            if (c is BidiClass.WS or BidiClass.BN or BidiClass.S or BidiClass.B) levels[i] = (byte)para;
            else break;
        }
        for (int i = 0; i < n; i++)
        {
            if (input[i] is not (BidiClass.S or BidiClass.B)) continue;
            levels[i] = (byte)para;
            for (int k = i - 1; k >= 0 && input[k] is BidiClass.WS or BidiClass.BN; k--) levels[k] = (byte)para;
        }
        return para;
    }

    static bool IsNeutral(BidiClass c) => c is BidiClass.ON or BidiClass.WS or BidiClass.S or BidiClass.B or BidiClass.BN;

    static BidiClass StrongDir(BidiClass c) => c is BidiClass.L ? BidiClass.L : BidiClass.R;   // R, EN and AN all count as R

    /// <summary>
    /// The visual order of a line's runs given their levels (rule L2): from the highest level down to the lowest
    /// odd one, every sequence of runs at that level or above is reversed. <paramref name="order"/> receives run
    /// indices left to right.
    /// </summary>
    public static void Reorder(ReadOnlySpan<byte> runLevels, Span<int> order)
    {
        int n = runLevels.Length;
        byte max = 0, minOdd = byte.MaxValue;
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            byte l = runLevels[i];
            if (l > max) max = l;
            if ((l & 1) == 1 && l < minOdd) minOdd = l;
        }
        if (minOdd == byte.MaxValue) return;
        for (int level = max; level >= minOdd; level--)
        {
            for (int i = 0; i < n; i++)
            {
                if (runLevels[order[i]] < level) continue;
                int j = i;
                while (j < n && runLevels[order[j]] >= level) j++;
                order.Slice(i, j - i).Reverse();
                i = j;
            }
        }
    }
}
