namespace CityCat.Engine;

/// <summary>
/// Frame and game time, set by the engine loop at the start of each frame.
/// <list type="bullet">
/// <item><c>unscaledDeltaTime</c> = min(real frame delta, <see cref="maximumDeltaTime"/>);
/// <c>deltaTime</c> = unscaledDeltaTime × <see cref="timeScale"/>. Inside FixedUpdate and the physics step
/// <c>deltaTime</c> reads <see cref="fixedDeltaTime"/> and <c>time</c> reads <see cref="fixedTime"/>.</item>
/// <item>Fixed steps run from an accumulator of scaled time: at scale 0.3 there are 0.3× as many steps of the
/// same fixed delta; at scale 0 none, while frames (and frameCount, unscaled and real time) go on.</item>
/// <item><c>realtimeSinceStartup</c> follows the host's clock and ignores pause and scale.</item>
/// <item><c>smoothDeltaTime</c> is an exponential moving average of deltaTime with factor
/// <see cref="smoothingFactor"/>; while the average is 0 it falls back to the last deltaTime.</item>
/// </list>
/// </summary>
public static class Time
{
    internal static float s_deltaTime;
    internal static float s_unscaledDeltaTime;
    internal static float s_fixedDeltaTime = 0.02f;
    internal static float s_timeScale = 1f;
    internal static float s_maximumDeltaTime = 1f / 3f;
    internal static double s_time;
    internal static double s_unscaledTime;
    internal static double s_fixedTime;
    internal static double s_fixedUnscaledTime;
    internal static double s_realtime;
    internal static int s_frameCount;
    internal static float s_smoothDeltaTime;
    internal static bool s_inFixedTimeStep;

    /// <summary>Weight of the newest frame in <see cref="smoothDeltaTime"/> (0..1).</summary>
    public static float smoothingFactor = 0.2f;

    public static float deltaTime => s_inFixedTimeStep ? s_fixedDeltaTime : s_deltaTime;
    public static float unscaledDeltaTime => s_inFixedTimeStep ? fixedUnscaledDeltaTime : s_unscaledDeltaTime;
    public static float fixedDeltaTime
    {
        get => s_fixedDeltaTime;
        set => s_fixedDeltaTime = MathF.Max(0.0001f, value);
    }
    /// <summary>The fixed step's length in real seconds (fixedDeltaTime / timeScale; fixedDeltaTime at scale 0).</summary>
    public static float fixedUnscaledDeltaTime => s_timeScale > 0f ? s_fixedDeltaTime / s_timeScale : s_fixedDeltaTime;
    public static float timeScale
    {
        get => s_timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) { Debug.LogError("Time.timeScale must be a non-negative number, got " + value.ToString(System.Globalization.CultureInfo.InvariantCulture)); return; }
            s_timeScale = MathF.Min(value, 100f);
        }
    }
    public static float maximumDeltaTime
    {
        get => s_maximumDeltaTime;
        set => s_maximumDeltaTime = MathF.Max(value, s_fixedDeltaTime);
    }
    public static float time => (float)(s_inFixedTimeStep ? s_fixedTime : s_time);
    public static double timeAsDouble => s_inFixedTimeStep ? s_fixedTime : s_time;
    public static float unscaledTime => (float)(s_inFixedTimeStep ? s_fixedUnscaledTime : s_unscaledTime);
    public static double unscaledTimeAsDouble => s_inFixedTimeStep ? s_fixedUnscaledTime : s_unscaledTime;
    public static float fixedTime => (float)s_fixedTime;
    public static float fixedUnscaledTime => (float)s_fixedUnscaledTime;
    public static float realtimeSinceStartup => (float)s_realtime;
    public static double realtimeSinceStartupAsDouble => s_realtime;
    public static float timeSinceLevelLoad => (float)(s_time - s_levelLoadTime);
    internal static double s_levelLoadTime;
    public static int frameCount => s_frameCount;
    public static float smoothDeltaTime => s_smoothDeltaTime > 0f ? s_smoothDeltaTime : s_deltaTime;
    public static bool inFixedTimeStep => s_inFixedTimeStep;
}
