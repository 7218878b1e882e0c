using Raylib_cs;

namespace CityCat.Engine.Rendering.Backend;

/// <summary>
/// Reads the glyph advances of a TTF at a pixel size with Raylib's font rasterizer, on the CPU only: it needs no
/// window and uploads nothing, so text measures the same on every host. The advances are the ones a Raylib font
/// loaded from the same file draws with (a glyph without an advance counts its picture's width).
/// </summary>
internal static class GlyphReader
{
    /// <summary>Fills <paramref name="face"/> with the advances of the code points; false (with a log line) when
    /// the renderer library cannot be loaded, so sizes stay estimated. An unreadable file leaves the face empty.</summary>
    public static unsafe bool ReadAdvances(string path, int size, int[] codepoints, FontFace face)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
        if (data.Length == 0 || codepoints.Length == 0) return true;
        try
        {
            GlyphInfo* glyphs;
            fixed (byte* d = data)
            fixed (int* cps = codepoints)
                glyphs = Raylib.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return true;
            for (int i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                face.SetAdvance(g.Value, g.AdvanceX != 0 ? g.AdvanceX : g.Image.Width);
            }
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Debug.LogError($"Font: the renderer library could not be loaded ({e.Message}); text sizes are estimated.");
            return false;
        }
    }
}
