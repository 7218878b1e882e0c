using Raylib_cs;

namespace CityCat.Engine.Hosting;

using Font = Raylib_cs.Font; // the engine has its own Font and Image

/// <summary>
/// The window's own small font for the debug overlay: DejaVu Sans from the system's font
/// folders when present, otherwise Raylib's built-in font (only valid with a window open).
/// </summary>
internal static class OverlayFont
{
    static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
    ];

    public static string? FindFile()
    {
        foreach (var c in Candidates) if (File.Exists(c)) return c;
        return null;
    }

    /// <summary>Loads ASCII at the given pixel size; call with the window open.</summary>
    public static Font Load(int size, out bool owned)
    {
        var file = FindFile();
        if (file != null)
        {
            var cps = new int[0x7F - 0x20];
            for (int i = 0; i < cps.Length; i++) cps[i] = 0x20 + i;
            var f = Raylib.LoadFontEx(file, size, cps, cps.Length);
            if (f.Texture.Id != 0)
            {
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                owned = true;
                return f;
            }
        }
        owned = false;
        return Raylib.GetFontDefault();
    }
}
