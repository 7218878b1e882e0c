using CityCat.Game.Content.Scenes;

namespace CityCat.Game.Content;

/// <summary>The game's build list: the scenes in build-index order (index 0 starts the game).</summary>
public static class GameBuild
{
    /// <summary>Registers every scene of the game in order.</summary>
    public static void Register(BuildList list)
    {
        list.Add(PlaceholderScene.Name, PlaceholderScene.Build);
        // development scenes (started with --scene) stay last so the game's build indices do not move
        list.Add(UiTestScene.Name, UiTestScene.Build);
    }
}
