namespace CityCat.Engine;

/// <summary>The game screen's size in pixels as input, UI and GUI see it (the host's internal render size).</summary>
internal static class ScreenSize
{
    public static int width => Math.Max(1, Screen.width);
    public static int height => Math.Max(1, Screen.height);
}
