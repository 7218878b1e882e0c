using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

namespace CityCat.Engine;

/// <summary>Style of a text: plain, bold, italic or both.</summary>
public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldAndItalic = 3 }

/// <summary>
/// A font for texts in every script the installed fonts cover. Its own face (DejaVu Sans for <see cref="Default"/>,
/// the file's for <see cref="FromFile"/>) draws Latin, Greek and Cyrillic; every other script is drawn in the face
/// the font library picks for it (Noto Sans Hebrew, Arabic, Thai and Devanagari, the Korean, Japanese or Chinese
/// face of Noto Sans CJK), chosen per run of text. Texts are shaped (joined Arabic letters, Indic conjuncts, stacked
/// marks) and laid out in bidirectional order by <see cref="TextLayout"/>; their glyphs are rasterised on demand
/// into the shared atlas (<see cref="GlyphAtlas"/>). Measuring reads the font files on the CPU, so it is the same
/// with or without a window.
/// <para>Sizes are given as the height from the face's ascender to its descender (DejaVu Sans at size 40 has an em
/// of 34.4 pixels); the faces of other scripts are drawn at the same em size. A script no installed font covers is
/// drawn in the nearest font that has its letters (one log line names the script); a letter no font has shows as
/// "?" (never as a box), and <see cref="CanShow"/> answers false for texts holding one, so screens can fall back to
/// English where their own text cannot be shown.</para>
/// </summary>
public sealed class Font
{
    readonly Typeface? _primary;
    readonly Dictionary<string, ShapedParagraph> _shaped = new(StringComparer.Ordinal);
    readonly object _lock = new();

    public string name { get; }
    /// <summary>The file of this font's own face; null when no font file could be found.</summary>
    public string? path => _primary?.path;
    /// <summary>True when no font file was found: texts are measured with an estimate and not drawn.</summary>
    public bool isFallback => _primary == null;
    /// <summary>Whether the faces of other scripts are taken in bold.</summary>
    internal readonly bool bold;
    /// <summary>The em size in pixels at a font size of one pixel.</summary>
    internal readonly float emPerSize;
    /// <summary>Distance from the top of a line to its baseline at a font size of one pixel.</summary>
    internal readonly float baselinePerSize;

    internal Font(string name, Typeface? primary, bool bold)
    {
        this.name = name;
        _primary = primary;
        this.bold = bold;
        if (primary != null && primary.ascender + primary.descender > 0)
        {
            emPerSize = 1f / (primary.ascender + primary.descender);
            baselinePerSize = primary.ascender * emPerSize;
        }
        else { emPerSize = 0.86f; baselinePerSize = 0.8f; }
    }

    internal Typeface? primary => _primary;

    /// <summary>A font from a TTF or OTF file (the first face of a collection); null (with a log line) when the file
    /// does not exist or cannot be read.</summary>
    public static Font? FromFile(string path)
    {
        if (!File.Exists(path))
        {
            Debug.LogError($"Font: the font file \"{path}\" does not exist.");
            return null;
        }
        var face = Typeface.Open(path);
        if (face == null)
        {
            Debug.LogError($"Font: \"{path}\" is not a font file that can be read.");
            return null;
        }
        return new Font(Path.GetFileNameWithoutExtension(path), face, bold: false);
    }

    /// <summary>DejaVu Sans with the faces of the other scripts.</summary>
    public static Font Default => FontLibrary.Shared.Get(bold: false);

    /// <summary>DejaVu Sans Bold with the bold faces of the other scripts (<see cref="Default"/> when there is no
    /// bold file).</summary>
    public static Font DefaultBold => FontLibrary.Shared.Get(bold: true);

    // ---- what can be shown ----------------------------------------------------------------------------

    /// <summary>Code points of <paramref name="text"/> that no installed font has (they would show as "?").</summary>
    public static IReadOnlyList<int> MissingCodepoints(string text)
    {
        var missing = new List<int>();
        var lib = FontLibrary.Shared;
        foreach (var r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (TextUnicode.IsInvisible(cp) || missing.Contains(cp)) continue;
            if (!lib.AnyCovers(cp)) missing.Add(cp);
        }
        return missing;
    }

    /// <summary>Whether every character of <paramref name="text"/> can be shown: some installed font has it (and the
    /// layout shapes and orders every script).</summary>
    public static bool CanShow(string text) => MissingCodepoints(text).Count == 0;

    // ---- measuring and shaping --------------------------------------------------------------------------

    /// <summary>Size of <paramref name="text"/> at <paramref name="size"/> pixels: the width of its widest line
    /// (tags are not read) and the size. Measured from the stored layout, so measuring an unchanged text each frame
    /// allocates nothing.</summary>
    public Vector2 MeasureString(string text, int size)
    {
        var layout = TextLayout.Cached(this, text ?? "", new TextSettings
        {
            fontSize = Math.Max(1, size),
            lineSpacing = 1,
            richText = false,
            horizontalOverflow = HorizontalWrapMode.Overflow,
            verticalOverflow = VerticalWrapMode.Overflow,
        });
        float w = 0;
        foreach (var line in layout.lines) w = Math.Max(w, line.width);
        return new Vector2(w, size);
    }

    /// <summary>The shaped form of one paragraph (no line breaks), cached for the life of the font.</summary>
    internal ShapedParagraph Shape(string paragraph)
    {
        lock (_lock)
        {
            if (_shaped.TryGetValue(paragraph, out var p)) return p;
        }
        var shaped = ShapedParagraph.Shape(paragraph, this);
        lock (_lock)
        {
            if (_shaped.Count >= 8192) _shaped.Clear();   // a text that changes every frame must not grow the cache for ever
            _shaped[paragraph] = shaped;
        }
        return shaped;
    }

    /// <summary>The cached shape of <paramref name="paragraph"/> when the font has it, else the paragraph shaped into
    /// <paramref name="spare"/> (not cached).</summary>
    internal ShapedParagraph ShapeOrRefill(string paragraph, ShapedParagraph spare)
    {
        lock (_lock)
        {
            if (_shaped.TryGetValue(paragraph, out var p)) return p;
        }
        return ShapedParagraph.ShapeInto(paragraph, this, spare);
    }

    /// <summary>Paragraphs shaped so far and still cached (for tests and benches).</summary>
    internal int shapedCount { get { lock (_lock) return _shaped.Count; } }
}

/// <summary>Which group of faces a script's text is drawn with.</summary>
internal enum FontScript { Common, Hebrew, Arabic, Thai, Devanagari, Hangul, Japanese, Chinese, Other }

/// <summary>
/// The process-wide fonts: DejaVu Sans (regular and bold) as the faces of Latin, Greek and Cyrillic, and the Noto
/// faces of the other scripts, found in the system's font folders. Missing font packages are reported once, with
/// their package names, when the library is first used (the text subsystem does so as a host starts). Faces are
/// opened on first use.
/// </summary>
internal sealed class FontLibrary
{
    public static readonly FontLibrary Shared = new();

    readonly record struct FaceSpec(string regular, string bold, string? family, string package);

    const string NotoCore = "fonts-noto-core", NotoCjk = "fonts-noto-cjk", DejaVuPackage = "fonts-dejavu-core";

    static readonly Dictionary<FontScript, FaceSpec[]> Specs = new()
    {
        [FontScript.Common] = [new("NotoSans-Regular.ttf", "NotoSans-Bold.ttf", null, NotoCore)],
        [FontScript.Hebrew] = [new("NotoSansHebrew-Regular.ttf", "NotoSansHebrew-Bold.ttf", null, NotoCore)],
        [FontScript.Arabic] = [new("NotoSansArabic-Regular.ttf", "NotoSansArabic-Bold.ttf", null, NotoCore), new("NotoNaskhArabic-Regular.ttf", "NotoNaskhArabic-Bold.ttf", null, NotoCore)],
        [FontScript.Thai] = [new("NotoSansThai-Regular.ttf", "NotoSansThai-Bold.ttf", null, NotoCore)],
        [FontScript.Devanagari] = [new("NotoSansDevanagari-Regular.ttf", "NotoSansDevanagari-Bold.ttf", null, NotoCore)],
        [FontScript.Hangul] = [new("NotoSansCJK-Regular.ttc", "NotoSansCJK-Bold.ttc", "Noto Sans CJK KR", NotoCjk)],
        [FontScript.Japanese] = [new("NotoSansCJK-Regular.ttc", "NotoSansCJK-Bold.ttc", "Noto Sans CJK JP", NotoCjk)],
        [FontScript.Chinese] = [new("NotoSansCJK-Regular.ttc", "NotoSansCJK-Bold.ttc", "Noto Sans CJK SC", NotoCjk)],
    };

    readonly object _lock = new();
    Font? _regular, _bold;
    bool _searched;
    string? _regularPath, _boldPath;
    readonly Dictionary<(string file, string? family), Typeface?> _open = new();
    readonly Dictionary<(FontScript, bool), Typeface[]> _faces = new();
    readonly Dictionary<(string script, bool bold), Typeface?> _nearest = new();
    readonly HashSet<string> _reported = new();

    /// <summary>Finds the fonts and reports missing packages (once per process).</summary>
    public void EnsureSearched()
    {
        lock (_lock)
        {
            if (_searched) return;
            _searched = true;
            _regularPath = Find("DejaVu Sans", "DejaVuSans.ttf");
            _boldPath = Find("DejaVu Sans:bold", "DejaVuSans-Bold.ttf");
            var missing = new List<string>();
            if (_regularPath == null) missing.Add(DejaVuPackage + " (Latin, Greek and Cyrillic)");
            var core = new[] { FontScript.Hebrew, FontScript.Arabic, FontScript.Thai, FontScript.Devanagari }
                .Where(s => FindFile(Specs[s][0].regular) == null).ToList();
            if (core.Count > 0) missing.Add(NotoCore + " (" + string.Join(", ", core) + ")");
            if (FindFile(Specs[FontScript.Chinese][0].regular) == null) missing.Add(NotoCjk + " (Korean, Japanese and Chinese)");
            if (missing.Count > 0)
                Debug.LogWarning("Font: missing font packages: " + string.Join("; ", missing) + ". Texts in those scripts are drawn in the nearest installed font; install the packages for their own fonts.");
            if (_regularPath != null) Debug.Log($"Font: using {_regularPath}");
        }
    }

    public Font Get(bool bold)
    {
        EnsureSearched();
        lock (_lock)
        {
            if (bold && _boldPath != null) return _bold ??= Create("DejaVu Sans Bold", _boldPath, true);
            return _regular ??= Create("DejaVu Sans", _regularPath, false);
        }
    }

    Font Create(string name, string? path, bool bold)
    {
        var face = path != null ? OpenLocked(path, null) : null;
        // without DejaVu any installed sans face serves as the font's own face
        face ??= OpenFirst(Specs[FontScript.Common][0], bold);
        if (face == null)
            Debug.LogError("Font: no font file could be opened; texts are not drawn (install " + DejaVuPackage + ").");
        return new Font(face?.familyName ?? name, face, bold);
    }

    Typeface? OpenFirst(FaceSpec spec, bool bold)
    {
        var file = FindFile(bold ? spec.bold : spec.regular) ?? (bold ? FindFile(spec.regular) : null);
        return file == null ? null : OpenLocked(file, spec.family);
    }

    Typeface? OpenLocked(string file, string? family)
    {
        if (_open.TryGetValue((file, family), out var t)) return t;
        t = Typeface.Open(file, family);
        _open[(file, family)] = t;
        return t;
    }

    /// <summary>The faces that draw a script, best first (empty when none is installed).</summary>
    public Typeface[] Faces(FontScript script, bool bold)
    {
        EnsureSearched();
        lock (_lock)
        {
            if (_faces.TryGetValue((script, bold), out var list)) return list;
            var found = new List<Typeface>();
            if (Specs.TryGetValue(script, out var specs))
                foreach (var spec in specs)
                    if (OpenFirst(spec, bold) is { } face && !found.Contains(face)) found.Add(face);
            list = found.ToArray();
            _faces[(script, bold)] = list;
            return list;
        }
    }

    /// <summary>Whether any installed face has a glyph for the code point.</summary>
    public bool AnyCovers(int cp)
    {
        var primary = Get(false).primary;
        if (primary != null && primary.Covers(cp)) return true;
        foreach (FontScript s in Enum.GetValues<FontScript>())
            foreach (var f in Faces(s, false))
                if (f.Covers(cp)) return true;
        return Nearest(cp, TextUnicode.ScriptName(cp), false) != null;
    }

    /// <summary>
    /// The nearest face for a letter of a script that the script's own faces do not cover: any face of the library
    /// that has it, else the one the system's font matcher offers for it. Null when no installed font has it.
    /// The first time a script is drawn this way a log line names it.
    /// </summary>
    public Typeface? Nearest(int cp, string script, bool bold)
    {
        lock (_lock)
        {
            if (_nearest.TryGetValue((script, bold), out var known) && (known == null || known.Covers(cp))) return known;
        }
        Typeface? found = null;
        foreach (FontScript s in Enum.GetValues<FontScript>())
        {
            foreach (var f in Faces(s, bold))
                if (f.Covers(cp)) { found = f; break; }
            if (found != null) break;
        }
        if (found == null && FcMatchCharset(cp) is { } match)
        {
            lock (_lock) found = OpenIndexLocked(match.file, match.index);
            if (found != null && !found.Covers(cp)) found = null;
        }
        lock (_lock)
        {
            _nearest[(script, bold)] = found;
            if (_reported.Add(script))
            {
                if (found != null) Debug.Log($"Font: {script} text is drawn in {found.familyName}, the nearest installed font that has its letters.");
                else Debug.LogWarning($"Font: no installed font covers the {script} script; its letters are shown as \"?\".");
            }
        }
        return found;
    }

    Typeface? OpenIndexLocked(string file, int index)
    {
        string key = "#" + index;
        if (_open.TryGetValue((file, key), out var t)) return t;
        t = Typeface.OpenIndex(file, index);
        _open[(file, key)] = t;
        return t;
    }

    // ---- finding files ------------------------------------------------------------------------------

    static readonly string[] Folders =
    {
        "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/truetype/noto", "/usr/share/fonts/opentype/noto",
        "/usr/share/fonts/TTF", "/usr/share/fonts/dejavu", "/usr/share/fonts/noto", "/usr/share/fonts/noto-cjk",
        "/usr/share/fonts/google-noto", "/usr/share/fonts/google-noto-cjk", "/usr/share/fonts/opentype/noto-cjk",
        "/usr/share/fonts/truetype", "/usr/share/fonts/opentype", "/usr/local/share/fonts",
    };

    static readonly Dictionary<string, string?> Files = new();

    /// <summary>The path of a font file in the system's font folders (or the user's), or null.</summary>
    internal static string? FindFile(string file)
    {
        lock (Files)
        {
            if (Files.TryGetValue(file, out var known)) return known;
            string? found = null;
            foreach (var dir in Folders)
            {
                var p = Path.Combine(dir, file);
                if (File.Exists(p)) { found = p; break; }
            }
            if (found == null)
            {
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                if (!string.IsNullOrEmpty(home))
                    foreach (var sub in new[] { ".local/share/fonts", ".fonts" })
                    {
                        var p = Path.Combine(home, sub, file);
                        if (File.Exists(p)) { found = p; break; }
                    }
            }
            Files[file] = found;
            return found;
        }
    }

    static string? Find(string pattern, string file)
    {
        string? viaFc = FcMatch(pattern);
        if (viaFc != null && Path.GetFileName(viaFc).Equals(file, StringComparison.OrdinalIgnoreCase) && File.Exists(viaFc))
            return viaFc;
        return FindFile(file);
    }

    static string? FcMatch(string pattern) => RunFcMatch("%{file}", pattern);

    /// <summary>The file and face index the system's font matcher offers for a code point.</summary>
    static (string file, int index)? FcMatchCharset(int cp)
    {
        var outText = RunFcMatch("%{file}|%{index}", ":charset=" + cp.ToString("x", System.Globalization.CultureInfo.InvariantCulture));
        if (outText == null) return null;
        int bar = outText.LastIndexOf('|');
        if (bar <= 0 || !int.TryParse(outText.AsSpan(bar + 1), out int index)) return null;
        var file = outText[..bar];
        return File.Exists(file) ? (file, index) : null;
    }

    static string? RunFcMatch(string format, string pattern)
    {
        if (!RuntimeInformation.IsOSPlatform(OSPlatform.Linux)) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                StandardOutputEncoding = Encoding.UTF8,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add(format);
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            output = output.Trim();
            return output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
