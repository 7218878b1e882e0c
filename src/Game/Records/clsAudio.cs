namespace CityCat.Game;

/// <summary>
/// A sound record, filled in by the component that owns it and played through the audio manager.
/// A record without a clip plays nothing.
/// </summary>
[Serializable]
public class clsAudio
{
    public AudioClip? Clip;
    public float Volume = 1;
    public float pitch = 1;
    /// <summary>Seconds of game time before the sound starts.</summary>
    public float delay;
    public bool isLooping;
}
