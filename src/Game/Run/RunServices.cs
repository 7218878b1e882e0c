namespace CityCat.Game;

/// <summary>
/// The few services of other parts of the game that the run calls: the audio manager's sound calls and the
/// device tier, in one place.
/// </summary>
internal static class RunServices
{
    /// <summary>Plays a sound record through the audio manager; nothing when there is none.</summary>
    public static void PlaySoundFx(clsAudio? fx)
    {
        if (fx == null || fx.Clip == null) return;
        AudioManager.PlaySoundFx(fx);
    }

    /// <summary>Stops the audio manager's looping sound.</summary>
    public static void StopLoopAudio()
    {
        var manager = AudioManager.Instance;
        if (manager) manager!.StopLoopAudio();
    }

    /// <summary>True on devices that report more than three processors.</summary>
    public static bool Is4CoreDevice() => Peformance.is4CodreDevice();
}
