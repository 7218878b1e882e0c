namespace CityCat.Game;

/// <summary>
/// The way into the water race: <see cref="Load"/> loads the scene "Glimmerdash" at once (no video ad) when the
/// build has it; the main menu's water-race button calls it. The way back is the race menu's button bound to
/// <see cref="LoadScene.LoadMainmenue"/>.
/// </summary>
public static class Glimmerdash
{
    public const string SceneName = "Glimmerdash";

    /// <summary>Loads the water race; false (and a log line) when the build has no such scene.</summary>
    public static bool Load() => MenuScenes.Load(SceneName);
}
