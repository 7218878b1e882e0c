using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using CityCat.Engine.Rendering.Backend;

namespace CityCat.Engine;

/// <summary>Style of a text: plain, bold, italic or both.</summary>
public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldAndItalic = 3 }

/// <summary>
/// A TrueType font. <see cref="Default"/> is DejaVu Sans from the system (found with fc-match or in the
/// usual truetype folders); when no TTF can be found the log says so and the renderer's small built-in font
/// is used as a last resort (no Cyrillic). Glyphs are rasterised per pixel size on first use and cached for
/// the life of the process: text is measured with glyph advances read from the font file (no GPU work, so the same
/// with or without a window), and drawn with glyph atlases the drawing back end makes per size. Each size is loaded with the base set (ASCII, Latin-1, Latin Extended-A,
/// Cyrillic and the typographic symbols the texts use); a text that needs more (Latin Extended-B, Latin
/// Extended Additional, Greek) is drawn from a second, wider set of the same size.
/// Scripts the font cannot show properly (Hebrew and Arabic need right-to-left ordering; Thai, Devanagari,
/// Hangul, kana and CJK are not in the font) are reported by <see cref="CanShow"/>, so screens can fall back
/// to their English text.
/// </summary>
public sealed class Font
{
    private readonly string? _path;
    private readonly Dictionary<(int size, bool wide), FontFace> _faces = new();
    private FontFace? _metrics, _metricsWide;
    private readonly object _lock = new();

    public string name { get; }
    /// <summary>The file this font was loaded from; null for the built-in fallback.</summary>
    public string? path => _path;
    /// <summary>True when this is the renderer's built-in font (no TTF was found).</summary>
    public bool isFallback => _path == null;

    internal Font(string name, string? path)
    {
        this.name = name;
        _path = path;
    }

    /// <summary>A font from a TTF file; null (with a log line) when the file does not exist.</summary>
    public static Font? FromFile(string path)
    {
        if (!File.Exists(path))
        {
            Debug.LogError($"Font: the font file \"{path}\" does not exist.");
            return null;
        }
        return new Font(Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>DejaVu Sans (or the built-in fallback).</summary>
    public static Font Default => FontLibrary.Shared.Get(bold: false);

    /// <summary>DejaVu Sans Bold (or <see cref="Default"/> when there is no bold file).</summary>
    public static Font DefaultBold => FontLibrary.Shared.Get(bold: true);

    // ---- code points --------------------------------------------------------------------------------

    internal static readonly int[] Symbols =
        { 0x1E9E, 0x20AC, 0x2026, 0x2014, 0x2013, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2122, 0x2190, 0x2192, 0x2191, 0x2193, 0x2605, 0x2606, 0x2713 };

    private static int[]? _base, _wide;
    private static HashSet<int>? _baseSet, _wideSet;

    /// <summary>The code points loaded for every size.</summary>
    public static IReadOnlyList<int> BaseCodepoints => _base ??= BuildBase();

    /// <summary>The code points loaded when a text needs the wider set.</summary>
    public static IReadOnlyList<int> WideCodepoints => _wide ??= BuildWide();

    /// <summary>The code points loaded for a face of the base or the wide set.</summary>
    internal static int[] CodepointsFor(bool wide) => wide ? _wide ??= BuildWide() : _base ??= BuildBase();

    private static int[] BuildBase()
    {
        var cps = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) cps.Add(c);   // ASCII
        for (int c = 0xA0; c <= 0x17F; c++) cps.Add(c);  // Latin-1 + Latin Extended-A
        for (int c = 0x400; c <= 0x4FF; c++) if (c < 0x483 || c > 0x489) cps.Add(c); // Cyrillic (without the combining marks)
        cps.AddRange(Symbols);
        return cps.ToArray();
    }

    private static int[] BuildWide()
    {
        var cps = new List<int>(BaseCodepoints);
        for (int c = 0x180; c <= 0x24F; c++) cps.Add(c);   // Latin Extended-B (Romanian ș ț)
        for (int c = 0x370; c <= 0x3FF; c++) cps.Add(c);   // Greek
        for (int c = 0x1E00; c <= 0x1EFF; c++) if (c != 0x1E9E) cps.Add(c); // Latin Extended Additional (Vietnamese)
        for (int c = 0x2000; c <= 0x206F; c++) if (!cps.Contains(c)) cps.Add(c); // general punctuation
        return cps.ToArray();
    }

    private static HashSet<int> BaseSet => _baseSet ??= new HashSet<int>(BaseCodepoints);
    private static HashSet<int> WideSet => _wideSet ??= new HashSet<int>(WideCodepoints);

    /// <summary>Whether a code point is in the base set.</summary>
    public static bool InBaseSet(int codepoint) => codepoint is '\n' or '\r' or '\t' || BaseSet.Contains(codepoint);

    /// <summary>Whether a code point can be drawn (it is in the base or the wide set).</summary>
    public static bool IsSupported(int codepoint) => codepoint is '\n' or '\r' or '\t' || WideSet.Contains(codepoint);

    /// <summary>Code points of <paramref name="text"/> that cannot be drawn (they would show as "?").</summary>
    public static IReadOnlyList<int> MissingCodepoints(string text)
    {
        var missing = new List<int>();
        foreach (var r in text.EnumerateRunes())
            if (!IsSupported(r.Value) && !missing.Contains(r.Value)) missing.Add(r.Value);
        return missing;
    }

    /// <summary>Whether every character of <paramref name="text"/> can be shown correctly.</summary>
    public static bool CanShow(string text) => MissingCodepoints(text).Count == 0;

    internal static bool NeedsWide(string text)
    {
        foreach (char c in text)
            if (c >= 0x180 && !InBaseSet(c)) return true;
        return false;
    }

    // ---- metrics and faces --------------------------------------------------------------------------

    /// <summary>Size of <paramref name="text"/> on one line at <paramref name="size"/> pixels.</summary>
    public Vector2 MeasureString(string text, int size)
    {
        float w = 0;
        foreach (var r in text.EnumerateRunes()) w += Advance(r.Value, size);
        return new Vector2(w, size);
    }

    /// <summary>Horizontal advance of one code point at a pixel size (including the glyph spacing).</summary>
    internal float Advance(int codepoint, float size)
    {
        var face = MetricsFace(codepoint >= 0x180 && !InBaseSet(codepoint));
        return face.Advance(codepoint) * size / face.baseSize;
    }

    private FontFace MetricsFace(bool wide)
    {
        lock (_lock)
        {
            if (wide) return _metricsWide ??= FontFace.ForMeasuring(_path, 32, true);
            return _metrics ??= FontFace.ForMeasuring(_path, 32, false);
        }
    }

    /// <summary>The face to draw with at an exact pixel size, its glyph atlas made by <paramref name="backend"/>
    /// (called by back ends that draw text).</summary>
    internal FontFace DrawFace(int size, bool wide, IDrawBackend backend)
    {
        size = Math.Clamp(size, 4, 400);
        lock (_lock)
        {
            if (_faces.TryGetValue((size, wide), out var f) && f.hasTexture) return f;
            if (f != null) backend.UnloadFontFace(f);
            f = FontFace.ForDrawing(_path, size, wide, backend);
            _faces[(size, wide)] = f;
            return f;
        }
    }
}

/// <summary>
/// One size of a font: the advance of each glyph and, for drawing, the glyph atlas the drawing back end made
/// (<see cref="atlas"/>, null for a face that only measures).
/// </summary>
internal sealed class FontFace
{
    public int baseSize;
    /// <summary>The renderer's own small font (no TTF was found).</summary>
    public bool builtIn;
    /// <summary>What the drawing back end draws this face with; null while it has none.</summary>
    public object? atlas;
    private readonly Dictionary<int, float> _advance = new();
    private readonly float _fallbackAdvance;

    private FontFace(int size, bool builtIn)
    {
        baseSize = size;
        this.builtIn = builtIn;
        _fallbackAdvance = size * 0.55f;
    }

    /// <summary>True when the face can be drawn.</summary>
    public bool hasTexture => atlas != null;

    /// <summary>Glyph advances known (zero when the font could not be read).</summary>
    internal int advanceCount => _advance.Count;

    internal void SetAdvance(int codepoint, float advance) => _advance[codepoint] = advance;

    public float Advance(int codepoint)
    {
        if (_advance.TryGetValue(codepoint, out var a)) return a;
        if (_advance.TryGetValue('?', out a)) return a;
        return _fallbackAdvance;
    }

    /// <summary>
    /// A face to measure with: the advances read from the TTF. The built-in font's come from the drawing back end
    /// (only a window has that font); without one they are estimated.
    /// </summary>
    public static FontFace ForMeasuring(string? path, int size, bool wide)
    {
        var face = new FontFace(size, path == null);
        if (path == null)
        {
            RenderContext.Backend.LoadFontFace(face, null, size, []);
            return face;
        }
        if (!GlyphReader.ReadAdvances(path, size, Font.CodepointsFor(wide), face)) return face;
        if (face.advanceCount == 0) Debug.LogError($"Font: \"{path}\" could not be loaded at {size} px.");
        return face;
    }

    /// <summary>A face to draw with: the back end loads its glyph atlas (and its advances with it).</summary>
    public static FontFace ForDrawing(string? path, int size, bool wide, IDrawBackend backend)
    {
        var face = new FontFace(size, path == null);
        backend.LoadFontFace(face, path, size, path == null ? [] : Font.CodepointsFor(wide));
        if (path != null && face.advanceCount == 0) Debug.LogError($"Font: \"{path}\" could not be loaded at {size} px.");
        return face;
    }
}

/// <summary>The process-wide cache of fonts (native glyph data outlives any one engine loop).</summary>
internal sealed class FontLibrary
{
    public static readonly FontLibrary Shared = new();

    private readonly object _lock = new();
    private Font? _regular, _bold;
    private bool _searched;
    private string? _regularPath, _boldPath;

    public Font Get(bool bold)
    {
        lock (_lock)
        {
            if (!_searched)
            {
                _searched = true;
                _regularPath = Find("DejaVu Sans", "DejaVuSans.ttf");
                _boldPath = Find("DejaVu Sans:bold", "DejaVuSans-Bold.ttf");
                if (_regularPath == null)
                    Debug.LogError("Font: DejaVu Sans was not found (install fonts-dejavu-core); texts use the built-in font, which has no Cyrillic.");
                else
                    Debug.Log($"Font: using {_regularPath}");
            }
            if (bold && _boldPath != null) return _bold ??= CreateFont("DejaVu Sans Bold", _boldPath);
            return _regular ??= CreateFont("DejaVu Sans", _regularPath);
        }
    }

    private static Font CreateFont(string name, string? path)
    {
        var f = path == null ? null : Font.FromFile(path);
        return f ?? new Font(name, null);
    }

    private static readonly string[] Folders =
    {
        "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/TTF", "/usr/share/fonts/dejavu",
        "/usr/share/fonts/truetype", "/usr/local/share/fonts",
    };

    private static string? Find(string pattern, string file)
    {
        string? viaFc = FcMatch(pattern);
        if (viaFc != null && Path.GetFileName(viaFc).Equals(file, StringComparison.OrdinalIgnoreCase) && File.Exists(viaFc))
            return viaFc;
        foreach (var dir in Folders)
        {
            var p = Path.Combine(dir, file);
            if (File.Exists(p)) return p;
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home))
        {
            foreach (var sub in new[] { ".local/share/fonts", ".fonts" })
            {
                var p = Path.Combine(home, sub, file);
                if (File.Exists(p)) return p;
            }
        }
        return null;
    }

    private static string? FcMatch(string pattern)
    {
        if (!RuntimeInformation.IsOSPlatform(OSPlatform.Linux)) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
                StandardOutputEncoding = Encoding.UTF8,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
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
