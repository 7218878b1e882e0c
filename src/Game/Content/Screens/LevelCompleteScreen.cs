/*
 * Builds the level-complete screen as a tree of objects in code, hides it, and gives its root to
 * the cat. Build works on an inactive canvas from top to bottom: backdrop, ribbon and stars,
 * result panel, buttons, then translation. Along the way it fills the fields of UIGameOverWin and
 * CountDownPlayAgain with the objects it makes, so both are wired before the canvas is switched
 * on. Row makes the two result lines, and ShowComingSoon answers the button that takes the
 * next-level button's place.
 */
using CityCat.Game.Content.Data;

namespace CityCat.Game.Content.Screens;

/// <summary>
/// The level-complete screen "GameOverWin" on a canvas of its own above the run: the green ribbon with stars, the
/// level's badge, the metres and coins of the run, and the buttons: home, replay, and the next level with its
/// ten-second countdown (the countdown lives on the next-level button, so at the last level, where that button
/// gives way to the coming-soon button and the win message, nothing presses on by itself). The builder makes it the
/// lead cat's level-complete root.
/// </summary>
public static class LevelCompleteScreen
{
    public const string CanvasName = "LevelCompleteCanvas";

    public static UIGameOverWin Build(MyCharacter cat, GameObject? logTemplate)
    {
        var kit = new UiKit(Sounds.SoundRecords.ButtonClick());
        var canvasGo = MenuWidgets.Canvas(CanvasName, 21, eventSystem: false);
        // While the canvas is inactive, the components added below don't wake up. Switching it on
        // earlier would let them start with fields that are still null.
        canvasGo.SetActive(false);
        var root = canvasGo.transform;

        var screenRt = UiKit.Fill(root, UIGameOverWin.ObjectName);
        var screenGo = screenRt.gameObject;
        // The screen has a switch of its own and stays off when the canvas goes live at the end.
        // Otherwise PlayOnEnable would sound the win during the build.
        screenGo.SetActive(false);
        screenGo.AddComponent<ModalPanel>();
        var sound = screenGo.AddComponent<PlayOnEnable>();
        sound.Sound = ScreenSounds.LevelWon();
        UiKit.Veil(screenRt, "Veil", MenuWidgets.Veil);
        var screen = screenGo.AddComponent<UIGameOverWin>();
        screen.log = logTemplate;
        screen.MyRoot = screenGo;

        // the backdrop of the last level: rays behind everything
        var last = UiKit.Fill(screenRt, "LastLvelBackGround");
        UiKit.Icon(last, "Rays", UiArt.Rays(), 0f, -20f, 900f, MenuWidgets.Yellow.Alpha(0.5f)).raycastTarget = false;
        last.gameObject.SetActive(false);
        // The backdrop is made straight after the veil, so siblings made later draw on top of it.
        // It stays off until the screen component asks for it through this field.
        screen.LastLvelBackGround = last.gameObject;

        MenuWidgets.Ribbon(kit, screenRt, "Win.Title", MenuWidgets.Green, 330f, 34f, 620f, 100f, 58);
        var stars = UiKit.Fill(screenRt, "Stars");
        UiKit.Icon(stars, "Star1", UiArt.Star(), -110f, -190f, 80f);
        UiKit.Icon(stars, "Star2", UiArt.Star(), 0f, -205f, 100f);
        UiKit.Icon(stars, "Star3", UiArt.Star(), 110f, -190f, 80f);

        var panel = kit.Panel(screenRt, "Result", 390f, 215f, 500f, 300f, MenuWidgets.PanelBlue, 30f, MenuWidgets.PanelEdge);
        var badge = UiKit.At(panel, "LevelBadge", 150f, 22f, 200f, 100f);
        kit.Rounded(badge, MenuWidgets.Yellow.Darker(0.45f), 29f, -3f, 0f, 0f, "Outline");
        kit.Rounded(badge, MenuWidgets.Yellow, 26f, 0f, 0f, 0f, "Face");
        kit.Caption(badge, "Caption", "Win.Level", 8f, 4f, 184f, 32f, 24, MenuWidgets.Ink, shadow: false);
        screen.LevelNo = kit.Label(badge, "LevelNo", null, "1", 8f, 32f, 184f, 64f, 54, MenuWidgets.Ink, shadow: false);
        screen.CurrentScore = Row(kit, panel, "Distance", UiArt.Trophy(), "Win.Distance", 148f);
        screen.Coins = Row(kit, panel, "Coins", UiArt.Coin(), "Win.Coins", 208f);
        var message = UiKit.At(screenRt, "winMessage", 340f, 522f, 600f, 56f);
        kit.Caption(message, "Text", "Win.AllDone", 0f, 0f, 600f, 56f, 34, MenuWidgets.Yellow);
        message.gameObject.SetActive(false);
        screen.winMessage = message.gameObject;

        // the buttons
        kit.RoundButton(screenRt, "Home", -420f, 290f, 96f, MenuWidgets.Orange, UiArt.Home(), screen.MainMenue, KeyCode.Escape, KeyCode.Backspace, KeyCode.H);
        kit.Button(screenRt, "Restart", 420f, 594f, 230f, 96f, MenuWidgets.Orange, "Win.Restart", UiArt.Replay(), screen.Restart, KeyCode.R);
        var next = kit.Button(screenRt, "NextLevel", 670f, 590f, 360f, 104f, MenuWidgets.Green, "Win.Next", UiArt.Next(), screen.Next,
            KeyCode.Return, KeyCode.Space, KeyCode.KeypadEnter);
        var nextRt = (RectTransform)next.transform;
        var caption = nextRt.Find("Caption");
        // Takes 84 pixels off the caption's width so that a long translation doesn't run under the
        // countdown at the button's right end.
        if (caption) ((RectTransform)caption!).sizeDelta += new Vector2(-84f, 0f);
        // The button is 360 wide, so the centre lies 180 / 1 - 52 = 128 right of the middle. The
        // 70-pixel field then ends at 163, which leaves 17 pixels to the button's edge.
        var count = UiKit.Centred(nextRt, UIGameOver.NextLevelObjectName, 360f / 2f - 52f, -2f, 70f, 70f);
        var number = count.gameObject.AddComponent<Text>();
        number.text = "10";
        number.fontSize = 40;
        number.fontStyle = FontStyle.Bold;
        number.color = Color.white;
        number.alignment = TextAnchor.MiddleCenter;
        number.horizontalOverflow = HorizontalWrapMode.Overflow;
        number.raycastTarget = false;
        UiKit.Icon(count, "Ring", UiArt.RingSprite(), 0f, 0f, 76f, new Color(1f, 1f, 1f, 0.8f));
        var countdown = count.gameObject.AddComponent<CountDownPlayAgain>();
        // The countdown writes into this label and gets the screen root as the object it works
        // for. Both must be set before the canvas wakes.
        countdown.text = number;
        countdown.myUIGameOver = screenGo;
        screen.nextLevel = next.gameObject;
        // Whatever the field's name suggests, it holds the group of three stars under the ribbon.
        screen.LastLevelGatRoot = stars.gameObject;
        // Uses the same rectangle as the next-level button, so the two must not be visible
        // together. This one starts hidden.
        var soon = kit.Button(screenRt, "CommingSoonButton", 670f, 590f, 360f, 104f, MenuWidgets.Grey, "Win.ComingSoon", UiArt.Star(), ShowComingSoon);
        soon.gameObject.SetActive(false);
        screen.CommingSoonButton = soon.gameObject;

        var texts = canvasGo.AddComponent<Localization>();
        texts.isInstance = true;
        // Comes after the last caption: the call passes no list, so the kit can hand over just the
        // captions it has made by then.
        kit.Localise(texts);
        canvasGo.SetActive(true);
        cat.LevelCompleteRoot = screenGo;
        return screen;
    }

    static void ShowComingSoon()
    {
        var box = PurchaseConformation.Instance;
        // The text is looked up at the press, so it follows the language chosen at that moment.
        // Without a box the press does nothing.
        if (box) box.ShowMessage(null, null, MenuTexts.Get("Menu.ComingSoon", Localization.CurrentCode));
    }

    /// <summary>
    /// Makes one result line and returns its value label for the screen to fill. Lines are 50 high
    /// and the callers place them at 148 and 208, which leaves a gap of 10.
    /// </summary>
    static Text Row(UiKit kit, RectTransform panel, string name, Sprite icon, string key, float top)
    {
        var row = UiKit.At(panel, name, 30f, top, 440f, 50f);
        kit.Rounded(row, new Color(0.02f, 0.05f, 0.2f, 0.35f), 25f, 0f, 0f, 0f, "Back");
        UiKit.Icon(row, "Icon", icon, -190f, 0f, 50f);
        kit.Caption(row, "Caption", key, 60f, 2f, 200f, 46f, 28, MenuWidgets.SoftBlue, TextAnchor.MiddleLeft);
        return kit.Label(row, "Value", null, "0", 250f, 0f, 170f, 50f, 36, Color.white, TextAnchor.MiddleRight);
    }
}
