namespace CityCat.Engine;

/// <summary>
/// The game's screen: the size of the internal render target (what game code lays out against), its dpi (0 when
/// unknown) and orientation. <see cref="SetResolution"/> records the internal render size; the window host
/// letterboxes it into the window. Hosts configure it at start.
/// </summary>
public static class Screen
{
    static int _width = 1280, _height = 720;
    static float _dpi;
    static bool _fullScreen;

    public static int width => _width;
    public static int height => _height;
    /// <summary>Dots per inch, 0 when unknown (the window reads it from the monitor; tests may set it).</summary>
    public static float dpi
    {
        get => _dpi;
        set => _dpi = value > 0 && float.IsFinite(value) ? value : 0f;
    }
    public static bool fullScreen
    {
        get => _fullScreen;
        set => _fullScreen = value;
    }
    public static ScreenOrientation orientation { get; set; } = ScreenOrientation.LandscapeLeft;
    public static bool autorotateToPortrait { get; set; }
    public static bool autorotateToPortraitUpsideDown { get; set; }
    public static bool autorotateToLandscapeLeft { get; set; } = true;
    public static bool autorotateToLandscapeRight { get; set; } = true;
    /// <summary>Seconds of inactivity before the device sleeps; -1 never, -2 the system setting.</summary>
    public static int sleepTimeout { get; set; } = -2;

    /// <summary>Raised when the internal render size changes.</summary>
    public static event Action? resolutionChanged;

    /// <summary>Sets the internal render size (the game's screen), and whether the window should be full screen.</summary>
    public static void SetResolution(int width, int height, bool fullscreen)
    {
        if (width <= 0 || height <= 0) { Debug.LogError("Screen.SetResolution: size must be positive"); return; }
        bool changed = width != _width || height != _height;
        _width = width; _height = height; _fullScreen = fullscreen;
        if (changed) resolutionChanged?.Invoke();
    }

    /// <summary>Hosts: size and dpi of the game's screen.</summary>
    internal static void Configure(int width, int height, float dpi)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        _dpi = dpi;
    }
}

/// <summary>Named values for <see cref="Screen.sleepTimeout"/>.</summary>
public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}
