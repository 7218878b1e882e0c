namespace CityCat.Engine.Hosting;

/// <summary>
/// Fits the game screen into the window at the largest scale that keeps its shape, centred,
/// with bars on the two free sides. The pointer is mapped back by the inverse.
/// </summary>
internal readonly record struct Letterbox(float X, float Y, float Width, float Height, float Scale)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int screenWidth, int screenHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || screenWidth <= 0 || screenHeight <= 0)
            return new Letterbox(0, 0, Math.Max(0, windowWidth), Math.Max(0, windowHeight), 1);
        float s = MathF.Min(windowWidth / (float)screenWidth, windowHeight / (float)screenHeight);
        float w = screenWidth * s, h = screenHeight * s;
        return new Letterbox((windowWidth - w) * 0.5f, (windowHeight - h) * 0.5f, w, h, s);
    }

    /// <summary>A window pixel (top-left origin) in game-screen pixels (top-left origin).</summary>
    public (float x, float y) WindowToScreen(float wx, float wy) => ((wx - X) / Scale, (wy - Y) / Scale);
}
