namespace CityCat.Game;

/// <summary>
/// Two buttons that leave a scene for the main menu ("MainMenue") or the surprise-egg menu ("EggMainmenue")
/// through an ordinary video ad: the button records the scene, sets the time scale to 1 and asks the ad player;
/// its answer, whatever the outcome, loads the scene (at once when there is no ad player). A scene the build
/// does not have yet is not loaded: the log says so and the player stays where they are.
/// </summary>
public class LoadScene : Behaviour
{
    public const string MainMenuScene = "MainMenue";
    public const string EggMenuScene = "EggMainmenue";

    public string scenename = "";

    public void LoadMainmenue() => Leave(MainMenuScene);

    public void LoadEggMainmenue() => Leave(EggMenuScene);

    void Leave(string scene)
    {
        scenename = scene;
        Time.timeScale = 1f;
        VideoAds.Request(gameObject, VideoAds.Show);
    }

    /// <summary>The ad player's answer; the outcome does not matter.</summary>
    public void ZephoraVideoAdFinished(bool isSuccess) => MenuScenes.Load(scenename);
}

/// <summary>Scene loads of the menus: only scenes the build has are loaded, the others are logged.</summary>
public static class MenuScenes
{
    /// <summary>Loads <paramref name="scene"/> when the build list has it; returns whether a load was asked for.</summary>
    public static bool Load(string scene)
    {
        if (string.IsNullOrEmpty(scene)) return false;
        if (CityCat.Engine.Hosting.EngineLoop.Current.buildList.IndexOf(scene) < 0)
        {
            Debug.LogWarning("Menus: the scene \"" + scene + "\" is not in this build; staying here");
            return false;
        }
        Debug.Log("Menus: loading \"" + scene + "\"");
        SceneManager.LoadScene(scene);
        return true;
    }
}
