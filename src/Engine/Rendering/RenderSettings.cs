namespace CityCat.Engine;

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>
/// The look of the scene that every camera shares: fog (on/off, colour, mode, linear start and
/// end distance, density for the exponential modes), ambient light and the sky material drawn
/// behind cameras that clear to the sky. The fog is on view depth. Linear fog is the default
/// mode because scenes set its end distance. <see cref="Reset"/> restores the defaults; scene
/// builders call it (or set each value) so one scene's look does not leak into the next.
/// </summary>
public static class RenderSettings
{
    public static bool fog { get; set; }
    public static Color fogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);
    public static FogMode fogMode { get; set; } = FogMode.Linear;
    public static float fogDensity { get; set; } = 0.01f;
    public static float fogStartDistance { get; set; }
    public static float fogEndDistance { get; set; } = 300f;
    public static Color ambientLight { get; set; } = new(0.42f, 0.44f, 0.48f, 1f);
    public static float ambientIntensity { get; set; } = 1f;
    /// <summary>The sky: a material whose "_Tint" (top) and "_HorizonColor" (bottom) make a
    /// gradient, or whose "_MainTex" is stretched over the background (tinted by "_Tint").</summary>
    public static Material skybox { get; set; } = null!;
    /// <summary>The light that lit shaders use; null picks the brightest enabled directional light.</summary>
    public static Light sun { get; set; } = null!;

    public static void Reset()
    {
        fog = false;
        fogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        fogMode = FogMode.Linear;
        fogDensity = 0.01f;
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        ambientLight = new Color(0.42f, 0.44f, 0.48f, 1f);
        ambientIntensity = 1f;
        skybox = null!;
        sun = null!;
    }
}

/// <summary>
/// Named quality levels, chosen by index. The list holds the names device tiers look for
/// ("Fastest", "Simple", "Good"). The level and the background-loading priority are recorded;
/// the renderer draws the same at every level.
/// </summary>
public static class QualitySettings
{
    static string[] _names = ["Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic"];
    static int _level = 3;

    public static string[] names => (string[])_names.Clone();
    public static int GetQualityLevel() => _level;

    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        if (index < 0 || index >= _names.Length) return;
        _level = index;
        lastApplyExpensiveChanges = applyExpensiveChanges;
    }

    public static bool lastApplyExpensiveChanges { get; private set; } = true;
    public static LoadingPriority backgroundLoadingPriority { get; set; } = LoadingPriority.Normal;
    public static int vSyncCount { get; set; } = 1;
    public static int antiAliasing { get; set; }
}

/// <summary>Priority of background scene loads (recorded only).</summary>
public enum LoadingPriority { Low = 0, BelowNormal = 1, Normal = 2, High = 4 }
