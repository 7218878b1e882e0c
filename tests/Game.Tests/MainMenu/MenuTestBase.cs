using CityCat.Game.Content.Scenes;
using CityCat.Testing;

namespace CityCat.Game.Tests.MainMenu;

/// <summary>The main menu on the headless host, with a build list that may add stand-ins for the mini-game and reward scenes.</summary>
public abstract class MenuTestBase : GameTest
{
    protected static string ActiveScene => SceneManager.GetActiveScene().name;
    protected UIMainmenue Menu => UIMainmenue.Instance;
    protected ChooseCity Picker => Menu.SelectCity.GetComponent<ChooseCity>();

    public override void Dispose()
    {
        Time.timeScale = 1f;
        base.Dispose();
    }

    /// <summary>The game's scenes, plus an empty scene of each name in <paramref name="extra"/> that the game does not have yet.</summary>
    protected static BuildList Build(params string[] extra)
    {
        var list = Harness.CreateGameBuildList();
        foreach (var name in extra)
            if (list.IndexOf(name) < 0) list.Add(name, _ => new GameObject("Stand-in " + name));
        return list;
    }

    /// <summary>Opens the main menu with stored keys set first and waits until its labels are written.</summary>
    protected void OpenMenu(Action? before = null, BuildList? list = null)
    {
        StartHost(list ?? Build());
        // a stored key count: no first start's grant
        Prefs.SetInt(PrefKeys.KeyInHand, 0);
        before?.Invoke();
        Host.LoadScene(MainMenueScene.Name);
        Until(() => UIMainmenue.Instance && UIMainmenue.Instance.isActiveAndEnabled, 2f, "the main menu");
        Advance(0.2f);
    }

    /// <summary>Waits until <paramref name="scene"/> is the active scene.</summary>
    protected void UntilScene(string scene, float seconds = 3f) => Until(() => ActiveScene == scene, seconds, "the scene " + scene);

    protected static bool Shown(GameObject? go) => go && go!.activeInHierarchy;
}
