namespace CityCat.Game;

/// <summary>
/// The few services of other parts of the game that the run calls: the audio manager's sound calls and the
/// device tier, in one place. The audio manager fills the two sound hooks when it starts.
/// </summary>
internal static class RunServices
{
    /// <summary>Plays a sound record through the audio manager; nothing when there is none.</summary>
    public static void PlaySoundFx(clsAudio? fx)
    {
        if (fx == null || fx.Clip == null) return;
        PlayHook?.Invoke(fx);
    }

    /// <summary>Stops the audio manager's looping sound.</summary>
    public static void StopLoopAudio() => StopLoopHook?.Invoke();

    /// <summary>True on devices that report more than three processors.</summary>
    public static bool Is4CoreDevice() => Peformance.is4CodreDevice();

    /// <summary>True on devices that report more than seven processors.</summary>
    public static bool Is8CoreDevice() => Peformance.is8CoreDevice();

    /// <summary>True once the device was found to be a low-end one (costly effects stay off).</summary>
    public static bool IsLowEndDevice => Peformance.isLowEndDevice;

    // filled by the audio manager when it starts
    internal static Action<clsAudio>? PlayHook;
    internal static Action? StopLoopHook;
}
