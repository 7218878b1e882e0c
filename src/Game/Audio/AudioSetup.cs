namespace CityCat.Game;

/// <summary>
/// Builds the persistent audio object that scenes carry: one music source, then the effect pool, then the
/// <see cref="AudioManager"/>. Every scene that plays sound may carry one; the first to start keeps playing
/// across scene loads and later copies remove themselves.
/// </summary>
public static class AudioSetup
{
    /// <summary>Name of the audio object in every scene.</summary>
    public const string ObjectName = "AudioManager";

    /// <summary>Effect sources of the pool: enough for a jump, a landing, coins and a looping ride at once.</summary>
    public const int DefaultEffectSources = 8;

    /// <summary>Creates the audio object at the root of the scene being built.</summary>
    public static AudioManager CreateManager(int effectSources = DefaultEffectSources)
    {
        var go = new GameObject(ObjectName);
        var music = go.AddComponent<AudioSource>();
        music.playOnAwake = false;
        music.loop = true;
        for (int i = 0; i < effectSources; i++)
        {
            var fx = go.AddComponent<AudioSource>();
            fx.playOnAwake = false;
        }
        return go.AddComponent<AudioManager>();
    }
}
