namespace CityCat.Engine.Hosting;

/// <summary>
/// The window's own small font for the debug overlay: DejaVu Sans from the system's font folders when present,
/// ASCII only. The drawing back end loads it (<see cref="IDrawBackend.OpenHostFont"/>), falling back to the
/// renderer's built-in font when no file is found.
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

    /// <summary>The code points of the overlay font: printable ASCII.</summary>
    public static int[] Codepoints()
    {
        var cps = new int[0x7F - 0x20];
        for (int i = 0; i < cps.Length; i++) cps[i] = 0x20 + i;
        return cps;
    }
}
