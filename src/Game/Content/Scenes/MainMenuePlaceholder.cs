using CityCat.Engine.Hosting;

namespace CityCat.Game.Content.Scenes;

/// <summary>
/// The first game scene "MainMenue" until the real main menu exists: the gliding street with the title,
/// and a "Play" button (or Enter, Space) that starts a run in the scene "Game" when the build has one.
/// With --autoplay the button is pressed by itself after a second, so the demo goes from start-up to a run.
/// </summary>
public static class MainMenuePlaceholder
{
    public const string Name = "MainMenue";

    public static void Build(Scene scene)
    {
        PlaceholderScene.Build(scene);
        new GameObject("Main Menu").AddComponent<PlaceholderMenu>();
    }
}

/// <summary>The placeholder menu's play button and keys.</summary>
public sealed class PlaceholderMenu : Behaviour
{
    public const string RunScene = "Game";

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
        if (!CanStartRun) return;
        GUI.depth = 0;
        float w = Screen.width * 0.22f, h = Screen.height * 0.11f;
        _button.fontSize = Math.Max(14, (int)(h * 0.45f));
        _button.normal.textColor = Color.white;
        _button.normal.background = Texture2D.whiteTexture;
        Color before = GUI.backgroundColor;
        GUI.backgroundColor = Color.FromHex("#E0533A");
        if (GUI.Button(new Rect((Screen.width - w) / 2f, Screen.height * 0.62f, w, h), "Play", _button)) StartRun();
        GUI.backgroundColor = before;
    }
}
