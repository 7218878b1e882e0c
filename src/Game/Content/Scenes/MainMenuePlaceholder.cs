using CityCat.Engine.Hosting;
using CityCat.Game.Content.Data;

namespace CityCat.Game.Content.Scenes;

/// <summary>
/// The first game scene "MainMenue" until the real main menu exists: the gliding street with the title,
/// and a "Play" button (or Enter, Space) that starts a run in the scene "Game" when the build has one.
/// With --autoplay the button is pressed by itself after a second, so the demo goes from start-up to a run.
/// It makes the wallet (kept from an earlier scene when there is one), shows its coins at the top right, and
/// its "CatCross" button loads the road-crossing game.
/// </summary>
public static class MainMenuePlaceholder
{
    public const string Name = "MainMenue";

    public static void Build(Scene scene)
    {
        PlaceholderScene.Build(scene);
        UpgradePrices.CreateWallet();
        var menu = new GameObject("Main Menu").AddComponent<PlaceholderMenu>();
        menu.coin = Look.CrossArt.Coin().texture;
        Screens.RewardScreens.BuildTimeReward(withEventSystem: true);
        Templates.QuitMenus.AddQuitMenu();
        Templates.QuitMenus.AddRatingPrompt(null).instantStartActive = true;
        Templates.QuitMenus.AddStarPanel(startScene: false);
    }
}

/// <summary>The placeholder menu's play button and keys.</summary>
public sealed class PlaceholderMenu : Behaviour
{
    public const string RunScene = "Game";
    public const string CrossScene = "CatCross";

    /// <summary>The coin drawn beside the wallet's coins.</summary>
    public Texture2D? coin;
    private readonly GUIStyle _coins = new() { alignment = TextAnchor.MiddleLeft };

    private readonly GUIStyle _button = new() { alignment = TextAnchor.MiddleCenter };
    private bool _starting;
    private float _autoStartAt = -1f;

    private void Start()
    {
        // the demo bot (--autoplay) presses Play by itself after a second
        if (GameOptions.Current.Autoplay) _autoStartAt = Time.unscaledTime + 1f;
    }

    /// <summary>True when the build list holds the run scene.</summary>
    public static bool CanStartRun => EngineLoop.Current.buildList.IndexOf(RunScene) >= 0;

    private void Update()
    {
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.KeypadEnter))
            StartRun();
        else if (_autoStartAt >= 0f && Time.unscaledTime >= _autoStartAt)
            StartRun();
    }

    /// <summary>Loads the road-crossing game (once), when the build has it.</summary>
    public void StartCross()
    {
        if (_starting || EngineLoop.Current.buildList.IndexOf(CrossScene) < 0) return;
        _starting = true;
        Time.timeScale = 1f;
        SceneManager.LoadScene(CrossScene);
    }

    /// <summary>Loads the run scene (once), when the build has it.</summary>
    public void StartRun()
    {
        if (_starting || !CanStartRun) return;
        _starting = true;
        Time.timeScale = 1f;
        SceneManager.LoadScene(RunScene);
    }

    private void OnGUI()
    {
        GUI.depth = 0;
        float w = Screen.width * 0.22f, h = Screen.height * 0.11f;
        _button.fontSize = Math.Max(14, (int)(h * 0.45f));
        _button.normal.textColor = Color.white;
        _button.normal.background = Texture2D.whiteTexture;
        Color before = GUI.backgroundColor;
        if (CanStartRun)
        {
            GUI.backgroundColor = Color.FromHex("#E0533A");
            if (GUI.Button(new Rect((Screen.width - w) / 2f, Screen.height * 0.62f, w, h), "Play", _button)) StartRun();
        }
        if (EngineLoop.Current.buildList.IndexOf(CrossScene) >= 0)
        {
            GUI.backgroundColor = Color.FromHex("#2F7FE0");
            if (GUI.Button(new Rect((Screen.width - w) / 2f, Screen.height * 0.76f, w, h), CrossScene, _button)) StartCross();
        }
        GUI.backgroundColor = before;

        // the wallet's coins at the top right
        float size = Screen.height * 0.07f;
        float x = Screen.width - size * 4.6f, y = size * 0.4f;
        if (coin) GUI.DrawTexture(new Rect(x, y, size, size), coin);
        _coins.fontSize = Math.Max(12, (int)(size * 0.62f));
        _coins.normal.textColor = Color.white;
        GUI.Label(new Rect(x + size * 1.2f, y, size * 3.4f, size), ShopData.CoinsInHand.ToString(System.Globalization.CultureInfo.InvariantCulture), _coins);
    }
}
