using CityCat.Game.Content.Scenes;

namespace CityCat.Game.Tests.Ads;

/// <summary>
/// While the ad player's full-screen ad is up, the screen behind it gets none of the player's presses and
/// keys; once the ad has closed and answered, the screen works again, and a press held over the ad does
/// not arrive as a click when it is let go.
/// </summary>
public sealed class AdCoverInputTests : AdPlayerTestBase
{
    private int _uiClicks;

    private static readonly Vector2 UiButtonOffset = new(0, 150);

    public AdCoverInputTests()
    {
        StartSceneSetup = () =>
        {
            // a menu with an immediate-mode "Play" button; it and the Space key start a run
            new GameObject("Main Menu").AddComponent<PlayMenu>();
            new GameObject("EventSystem").AddComponent<EventSystem>();
            var canvas = new GameObject("Canvas", typeof(RectTransform));
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<GraphicRaycaster>();
            var button = new GameObject("Shop", typeof(RectTransform));
            var rt = (RectTransform)button.transform;
            rt.SetParent(canvas.transform, false);
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = UiButtonOffset;
            rt.sizeDelta = new Vector2(200, 80);
            button.AddComponent<Image>();
            button.AddComponent<Button>().onClick.AddListener(() => _uiClicks++);
        };
    }

    /// <summary>The centre of the menu's "Play" button in input pixels (y up).</summary>
    private static Vector2 Play => new(Screen.width / 2f, Screen.height - (Screen.height * 0.62f + Screen.height * 0.11f / 2f));

    private static Vector2 UiButton => new Vector2(Screen.width / 2f, Screen.height / 2f) + UiButtonOffset;

    private string ActiveScene => SceneManager.GetActiveScene().name;

    [Fact]
    public void The_screen_behind_a_shown_ad_gets_no_input_and_works_again_after_the_answer()
    {
        ShowList = "admobinterstitial";
        StartAds();
        Ask(VideoAds.ShowInstant);
        UntilRealTime(() => AdsSimulation.IsShowingFullScreenAd, 15, "ad on screen");
        Step(2);

        Input.Tap(UiButton);
        Input.Tap(Play);
        Input.PressKey(KeyCode.Space);
        Step(6);
        Assert.Equal(0, _uiClicks);
        Assert.Equal("Start", ActiveScene);

        // the player holds a press over "Play" while the ad closes, and lets go once it has gone
        UntilRealTime(() => AdsSimulation.ShownAdCountdownLeft <= 0, 10, "countdown over");
        Input.PressMouse(Play);
        Step(2);
        AdsSimulation.CloseShownAd();
        WaitForAnswers();
        Assert.True(Answers.answers[0].Value);
        Input.ReleaseMouse(Play);
        Step(3);
        Assert.Equal("Start", ActiveScene);

        Input.Tap(UiButton);
        Step(3);
        Assert.Equal(1, _uiClicks);
        Input.Tap(Play);
        Until(() => ActiveScene == PlayMenu.RunScene, 2, "the run started by Play");
    }
}

/// <summary>A menu with one immediate-mode "Play" button (22 % wide, 11 % high, its top at 62 % of the height) and the
/// Space key, both starting a run.</summary>
public sealed class PlayMenu : Behaviour
{
    public const string RunScene = "Game";
    private readonly GUIStyle _button = new() { alignment = TextAnchor.MiddleCenter };
    private bool _starting;

    private void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space)) StartRun();
    }

    private void StartRun()
    {
        if (_starting) return;
        _starting = true;
        SceneManager.LoadScene(RunScene);
    }

    private void OnGUI()
    {
        float w = Screen.width * 0.22f, h = Screen.height * 0.11f;
        _button.normal.background = Texture2D.whiteTexture;
        if (GUI.Button(new Rect((Screen.width - w) / 2f, Screen.height * 0.62f, w, h), "Play", _button)) StartRun();
    }
}
