/*
 * Checks the immediate-mode GUI: who gets a click, drawing order, passes per frame, button timing,
 * matrices, keys and text input. Small components call GUI controls in OnGUI and count the
 * results, while the tests queue input on a headless host and step enough frames for it to play
 * out. Control positions count y downwards and pointer input counts it upwards, so the tests
 * convert each point with Gui. A lower depth means nearer to the viewer, both for clicks and for
 * drawing.
 */
using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.Gui;

public class GuiTests
{
    /// <summary>A full-screen, fully transparent "redirect" button behind (depth 0).</summary>
    sealed class Backdrop : Behaviour
    {
        public int clicks, passes;
        void OnGUI()
        {
            passes++;
            GUI.depth = 0;
            // Alpha 0 makes the button invisible but must not stop it from taking clicks. The
            // colour is set back to opaque before the box is drawn.
            GUI.color = new Color(1, 1, 1, 0);
            if (GUI.Button(new Rect(0, 0, Screen.width, Screen.height), "", GUIStyle.none)) clicks++;
            GUI.color = new Color(1, 1, 1, 1);
            GUI.Box(new Rect(10, 10, 50, 50), "back");
        }
    }

    /// <summary>A close button in the top right corner, in front.</summary>
    sealed class CloseIcon : Behaviour
    {
        public int clicks;
        void OnGUI()
        {
            GUI.depth = -1000000;
            if (GUI.Button(new Rect(Screen.width - 100, 0, 100, 100), "X")) clicks++;
        }
    }

    static Vector2 Gui(float x, float y) => new(x, Screen.height - y); // GUI pixels (y down) to input pixels (y up)

    /// <summary>
    /// The caller owns the returned host and has to dispose it. Both creation orders are offered
    /// because the outcome must not depend on them.
    /// </summary>
    static (HeadlessHost host, Backdrop back, CloseIcon close) Build(bool closeFirst)
    {
        var host = new HeadlessHost();
        // creation order decides who is called first on the first frame; depth decides afterwards
        Backdrop back; CloseIcon close;
        if (closeFirst) { close = new GameObject("Icon").AddComponent<CloseIcon>(); back = new GameObject("Ad").AddComponent<Backdrop>(); }
        else { back = new GameObject("Ad").AddComponent<Backdrop>(); close = new GameObject("Icon").AddComponent<CloseIcon>(); }
        // The depths are set inside OnGUI, so they are known only after a first pass. The second
        // frame can already use them, before any input arrives.
        host.Step(2);
        return (host, back, close);
    }

    [Theory]
    [InlineData(false, 1230f, 50f, 0, 1)] // on the close button: the front one takes it
    [InlineData(true, 1230f, 50f, 0, 1)]
    [InlineData(false, 600f, 400f, 1, 0)] // elsewhere: the transparent backdrop clicks
    public void FrontButtonTakesTheClickAndTransparentButtonsStillClick(bool closeFirst, float x, float y, int backClicks, int closeClicks)
    {
        var (host, back, close) = Build(closeFirst);
        using var _ = host;
        host.input.Tap(Gui(x, y));
        host.Step(4);
        Assert.Equal((backClicks, closeClicks), (back.clicks, close.clicks));
    }

    [Fact]
    public void DrawingGoesBackToFront()
    {
        var (host, _, _) = Build(closeFirst: true);
        using var __ = host;
        var draws = host.Loop.Get<GuiSystem>().lastDraws;
        Assert.NotEmpty(draws);
        int lastBack = draws.FindLastIndex(d => d.depth == 0);
        int firstFront = draws.FindIndex(d => d.depth == -1000000);
        // FindLastIndex gives -1 when nothing was drawn at depth 0, and that would pass the
        // comparison alone, hence the check for 0 or more.
        Assert.True(lastBack >= 0 && firstFront > lastBack, "the backdrop is drawn before the icon in front of it");
    }

    [Fact]
    public void ExactlyOnePassPerFrame()
    {
        var (host, back, _) = Build(false);
        using var _ = host;
        // Build has already run some passes, so only the difference over the ten frames counts.
        int before = back.passes;
        host.Step(10);
        Assert.Equal(10, back.passes - before);
    }

    sealed class Pair : Behaviour
    {
        public readonly List<string> log = new();
        public bool firstReturnedOnPress;
        void OnGUI()
        {
            // The first button covers x 100 to 300 and y 100 to 200, the second x 150 to 350 and y
            // 120 to 220. A press at (200, 150) is inside both and goes to the one called first.
            bool a = GUI.Button(new Rect(100, 100, 200, 100), "first");
            bool b = GUI.Button(new Rect(150, 120, 200, 100), "second, overlapping");
            if (a) log.Add("first");
            if (b) log.Add("second");
            // Would be set if the button returned true in the frame of the press; the test expects
            // it to wait for the release.
            if (a && CityCat.Engine.Input.GetMouseButtonDown(0)) firstReturnedOnPress = true;
        }
    }

    [Fact]
    public void ButtonFiresOnReleaseOverItAndEarlierCallsTakeThePressFirst()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("Pair").AddComponent<Pair>();
        host.Step();
        host.input.Tap(Gui(200, 150)); // inside both
        host.Step(4);
        Assert.Equal(new[] { "first" }, p.log);
        Assert.False(p.firstReturnedOnPress);

        // The press at (120, 110) hits only the first button, but the release is outside it, so no
        // second entry is logged.
        host.input.Drag(Gui(120, 110), Gui(600, 600), frames: 3); // released outside
        host.Step(6);
        Assert.Equal(new[] { "first" }, p.log);
    }

    sealed class Turned : Behaviour
    {
        public int clicks;
        public float angle = 90, scale = 1;
        void OnGUI()
        {
            var saved = GUI.matrix;
            // This is the centre of the button below: 100 + 200 / 2 = 200 and 100 + 50 / 2 = 125.
            // Turning and scaling therefore leave the centre in place.
            var pivot = new Vector2(200, 125);
            GUIUtility.RotateAroundPivot(angle, pivot);
            GUIUtility.ScaleAroundPivot(new Vector2(scale, scale), pivot);
            if (GUI.Button(new Rect(100, 100, 200, 50), "spin")) clicks++;
            // Puts the matrix back so that the turn and scale do not carry over to later controls.
            GUI.matrix = saved;
        }
    }

    /// <summary>
    /// Turned by 90 degrees about its centre, the button covers x 175 to 225 and y 25 to 225, so
    /// (200, 60) hits and (120, 125) misses. At scale 0.25 it covers x 175 to 225 and y 118.75 to
    /// 131.25, so the centre hits and (120, 125) misses again.
    /// </summary>
    [Theory]
    [InlineData(90f, 1f, 200f, 60f, 1)]    // inside the turned button, outside the unturned one
    [InlineData(90f, 1f, 120f, 125f, 0)]   // inside the unturned one only
    [InlineData(0f, 0.25f, 200f, 125f, 1)] // the centre of a quarter-size button
    [InlineData(0f, 0.25f, 120f, 125f, 0)] // outside the quarter-size button
    public void MatrixMovesWhereButtonsAreHit(float angle, float scale, float x, float y, int clicks)
    {
        using var host = new HeadlessHost();
        var r = new GameObject("R").AddComponent<Turned>();
        // Set before the first step, so that the first pass already uses these values.
        r.angle = angle; r.scale = scale;
        host.Step();
        host.input.Tap(Gui(x, y));
        host.Step(4);
        Assert.Equal(clicks, r.clicks);
    }

    sealed class BackKey : Behaviour
    {
        public int ups;
        void OnGUI()
        {
            var e = Event.current;
            if (e.type == EventType.KeyUp && e.keyCode == KeyCode.Escape) ups++;
        }
    }

    [Fact]
    public void EscapeKeyUpArrivesInTheGuiPassOnce()
    {
        using var host = new HeadlessHost();
        var b = new GameObject("Quit menu").AddComponent<BackKey>();
        host.input.TapKeyBetweenFrames(KeyCode.Escape); // down and up between two frames: two events, one per pass
        // More frames than the two events need, so a key-up that was delivered again would be
        // counted.
        host.Step(5);
        Assert.Equal(1, b.ups);
    }

    sealed class TextBox : Behaviour
    {
        public string text = "";
        /// <summary>
        /// The component holds the text: each pass hands in the current string and stores the
        /// returned one, so typed characters would be lost without the assignment.
        /// </summary>
        void OnGUI() => text = GUI.TextArea(new Rect(0, 0, 300, 200), text);
    }

    [Fact]
    public void TextAreaTakesTypingAfterAClick()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("Feedback").AddComponent<TextBox>();
        // Nothing has been clicked yet, so the area has no focus and this text must not turn up in
        // the result.
        host.input.TypeText("ignored");
        host.Step(2);
        host.input.Tap(Gui(50, 50));
        host.Step(3);
        // Cyrillic letters and a line break show that input is not limited to ASCII or to a single
        // line.
        host.input.TypeText("Ви\nок");
        host.Step(2);
        Assert.Equal("Ви\nок", t.text);
    }
}
