using CityCat.Game.Content.Scenes;

namespace CityCat.Game.Content;

/// <summary>The game's build list: the scenes in build-index order (index 0 starts the game).</summary>
public static class GameBuild
{
    /// <summary>The game's build list, filled by <see cref="Register"/>.</summary>
    public static BuildList CreateBuildList()
    {
        var list = new BuildList();
        Register(list);
        return list;
    }

    /// <summary>Registers every scene of the game in order.</summary>
    public static void Register(BuildList list)
    {
        list.Add(StartScene.Name, StartScene.Build);
        list.Add(MainMenueScene.Name, MainMenueScene.Build);
        list.Add(PlaceholderScene.Name, PlaceholderScene.Build);
        list.Add(GameScene.Name, GameScene.Build);
        list.Add(TutorialScene.Name, TutorialScene.Build);
        list.Add(SelectLevelScene.Name, SelectLevelScene.Build);
        list.Add(GlimmerdashScene.Name, GlimmerdashScene.Build);
        list.Add(CatCrossScene.Name, CatCrossScene.Build);
        list.Add(FortuneWheelScene.Name, FortuneWheelScene.Build);
        list.Add(EggMenuScene.Name, EggMenuScene.Build);
        list.Add(EggOpeningScene.Name, EggOpeningScene.Build);
        // development scenes (started with --scene) stay last so the game's build indices do not move
        list.Add(UiTestScene.Name, UiTestScene.Build);
        list.Add(AdTestScene.Name, AdTestScene.Build);
        list.Add(TerrainFactoryScene.Name, TerrainFactoryScene.Build);
    }
}
