using CityCat.Game.Content.Scenes;

namespace CityCat.Game.Content;

/// <summary>The game's build list: the scenes in build-index order (index 0 starts the game).</summary>
public static class GameBuild
{
    /// <summary>Registers every scene of the game in order.</summary>
    public static void Register(BuildList list)
    {
        list.Add(PlaceholderScene.Name, PlaceholderScene.Build);
    }
}
