/*
 * Drives buttons, toggles, images, events and input fields the way a player or game code would and
 * checks the visible result. Pointer and keyboard tests build their scene with UiKit, queue input
 * on a HeadlessHost and step frames so that it is processed before asserting. The event tests need
 * no host: they invoke the event objects directly and compare the recorded calls, including their
 * order.
 */
using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// What stands between the tap and the button; every case but None and
    /// CoverWithoutRaycastTarget must suppress the click.
    /// </summary>
    public enum Cover { None, NotInteractable, HigherImageOnTop, HigherCanvasOnTop, GroupBlocksOff, GroupNotInteractable, CoverWithoutRaycastTarget, ButtonDisabled }

    [Theory]
    [InlineData(Cover.None, 1)]
    [InlineData(Cover.NotInteractable, 0)]
    [InlineData(Cover.HigherImageOnTop, 0)]
    [InlineData(Cover.HigherCanvasOnTop, 0)]
    [InlineData(Cover.GroupBlocksOff, 0)]
    [InlineData(Cover.GroupNotInteractable, 0)]
    [InlineData(Cover.CoverWithoutRaycastTarget, 1)]
    [InlineData(Cover.ButtonDisabled, 0)]
    public void ButtonClicksOnlyWhenUsableAndOnTop(Cover cover, int expectedClicks)
    {
        using var host = new HeadlessHost();
        UiKit.EventSystem();
        var canvas = UiKit.Canvas();
        int clicks = 0;
        var button = UiKit.Button("Play", canvas.transform, Vector2.Zero, new Vector2(200, 80), () => clicks++);
        switch (cover)
        {
            case Cover.NotInteractable: button.interactable = false; break;
            case Cover.ButtonDisabled: button.enabled = false; break;
            case Cover.HigherImageOnTop:
                // Fully transparent, yet it must still block: raycasts go by the raycast target,
                // not by what can be seen.
                UiKit.Box("Panel", canvas.transform, Vector2.Zero, new Vector2(400, 400)).gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0);
                break;
            case Cover.CoverWithoutRaycastTarget:
                // The label covers the button as the panel does, but with raycastTarget off the
                // tap passes through to the button.
                UiKit.Box("Label", canvas.transform, Vector2.Zero, new Vector2(400, 400)).gameObject.AddComponent<Text>().raycastTarget = false;
                break;
            case Cover.HigherCanvasOnTop:
                var top = UiKit.Canvas(sortingOrder: 5);
                // Only 50 px wide, but the tap at (10, 5) from the centre lies within its 25 px
                // half-size. The higher sortingOrder puts this canvas in front.
                UiKit.Box("Blocker", top.transform, Vector2.Zero, new Vector2(50, 50)).gameObject.AddComponent<Image>();
                break;
            case Cover.GroupBlocksOff:
                // This group sits on the button itself, whereas the one in the next case sits on
                // the canvas and must reach the button through its parents.
                button.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case Cover.GroupNotInteractable:
                canvas.gameObject.AddComponent<CanvasGroup>().interactable = false;
                break;
        }
        host.Step();
        host.input.Tap(UiKit.FromCenter(10, 5));
        // The tap is played over the following frames, so the count is read only after stepping.
        host.Step(4);
        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void PressOnOneButtonAndReleaseOnAnotherClicksNeither()
    {
        using var host = new HeadlessHost();
        UiKit.EventSystem();
        var canvas = UiKit.Canvas();
        int a = 0, b = 0;
        UiKit.Button("A", canvas.transform, new Vector2(-200, 0), new Vector2(100, 100), () => a++);
        UiKit.Button("B", canvas.transform, new Vector2(200, 0), new Vector2(100, 100), () => b++);
        // The press lands on A and the release on B, 400 px away. A click needs both on the same
        // button, so neither counter may move.
        host.input.Drag(UiKit.FromCenter(-200, 0), UiKit.FromCenter(200, 0), frames: 4);
        host.Step(8);
        Assert.Equal((0, 0), (a, b));
    }

    [Fact]
    public void NoEventSystemNoClicks()
    {
        using var host = new HeadlessHost();
        var canvas = UiKit.Canvas();
        int clicks = 0;
        // The button is usable and uncovered, so the missing event system is the only thing that
        // prevents the click.
        UiKit.Button("Play", canvas.transform, Vector2.Zero, new Vector2(200, 80), () => clicks++);
        host.input.Tap(UiKit.FromCenter(0, 0));
        host.Step(4);
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// Records the click count each press carries at the moment it goes down, before any release or
    /// click.
    /// </summary>
    sealed class DownCounter : Behaviour, IPointerDownHandler
    {
        public readonly List<int> counts = new();
        public void OnPointerDown(PointerEventData eventData) => counts.Add(eventData.clickCount);
    }

    [Fact]
    public void PointerDownCarriesTheClickCountOfADoubleClick()
    {
        using var host = new HeadlessHost();
        UiKit.EventSystem();
        var canvas = UiKit.Canvas();
        var box = UiKit.Box("Double", canvas.transform, Vector2.Zero, new Vector2(300, 300));
        box.gameObject.AddComponent<Image>();
        var d = box.gameObject.AddComponent<DownCounter>();
        host.input.DoubleTap(UiKit.FromCenter(0, 0));
        host.Step(8);
        host.Step(30); // a later, separate click starts over
        host.input.Tap(UiKit.FromCenter(0, 0));
        host.Step(4);
        Assert.Equal(new[] { 1, 2, 1 }, d.counts);
    }

    /// <summary>
    /// NaN needs its own case because comparisons with it are false, so a clamp made only of
    /// less-than and greater-than tests would let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmountIsClamped(float set, float expected)
    {
        using var host = new HeadlessHost();
        var img = new GameObject("Ring", typeof(RectTransform)).AddComponent<Image>();
        img.fillAmount = set;
        Assert.Equal(expected, img.fillAmount);
    }

    [Theory]
    [InlineData(2, true, 0.5f, 1f, 0.5f, 1f)]    // from the top, clockwise: the top-right quarter
    [InlineData(2, false, 0f, 0.5f, 0.5f, 1f)]   // from the top, counter-clockwise: the top-left quarter
    [InlineData(0, true, 0f, 0.5f, 0f, 0.5f)]    // from the bottom, clockwise: the bottom-left quarter
    public void RadialFillAtAQuarterCoversOneQuadrant(int origin, bool clockwise, float x0, float x1, float y0, float y1)
    {
        using var host = new HeadlessHost();
        var img = new GameObject("Ring", typeof(RectTransform)).AddComponent<Image>();
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Radial360;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = 0.25f;
        // Filling a unit square makes positions read as fractions of the image, with y pointing
        // up.
        var tris = img.FillTriangles(new Rect(0, 0, 1, 1), new Rect(0, 0, 1, 1))!;
        Assert.NotEmpty(tris);
        Assert.All(tris, t => Assert.True(t.pos.X >= x0 - 1e-4f && t.pos.X <= x1 + 1e-4f && t.pos.Y >= y0 - 1e-4f && t.pos.Y <= y1 + 1e-4f, $"{t.pos} outside the quarter"));
        // The bounds check alone would accept a shape that fills only part of the quadrant. The
        // areas must also add up to 0.25, a quarter of the unit square.
        float area = 0;
        for (int i = 0; i < tris.Count; i += 3)
        {
            // Three consecutive entries form one triangle. Half the absolute cross product of two
            // edges is its area, whichever way it winds.
            var (a, b, c) = (tris[i].pos, tris[i + 1].pos, tris[i + 2].pos);
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        Assert.Equal(0.25f, area, 3);
    }

    [Fact]
    public void ToggleGroupKeepsOneOnAndSetWithoutNotifyIsSilent()
    {
        using var host = new HeadlessHost();
        var group = new GameObject("Group").AddComponent<ToggleGroup>();
        var a = new GameObject("A", typeof(RectTransform)).AddComponent<Toggle>();
        var b = new GameObject("B", typeof(RectTransform)).AddComponent<Toggle>();
        a.group = group; b.group = group;
        var changes = new List<string>();
        a.onValueChanged.AddListener(v => changes.Add("a" + v));
        b.onValueChanged.AddListener(v => changes.Add("b" + v));
        a.isOn = true;
        // Switching b on makes the group switch a off first, so "aFalse" is recorded before
        // "bTrue".
        b.isOn = true;
        Assert.False(a.isOn);
        // The refused change must not notify either: no "bFalse" appears in the expected list.
        b.isOn = false; // the only one on in a group that does not allow switching off
        Assert.True(b.isOn);
        b.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { "aTrue", "aFalse", "bTrue" }, changes);
    }

    [Fact]
    public void BoundListenerCanBeSwitchedOffAndBackToRuntimeOnly()
    {
        var ev = new Button.ButtonClickedEvent();
        var calls = new List<string>();
        ev.AddPersistentListener(() => calls.Add("plain"));
        // The bound argument is stored with the listener and passed on each invoke, giving "int2"
        // here and "strno" for the next one.
        ev.AddPersistentListener(n => calls.Add("int" + n), 2);
        ev.AddPersistentListener(s => calls.Add("str" + s), "no");
        ev.AddPersistentListener(() => calls.Add("fourth"));
        ev.AddListener(() => calls.Add("runtime"));
        // Index 3 counts from zero in the order of adding, so this silences "fourth". The listener
        // keeps its place and returns between "strno" and "runtime" in the second invoke.
        ev.SetPersistentListenerState(3, PersistentCallState.Off);
        ev.Invoke();
        ev.SetPersistentListenerState(3, PersistentCallState.RuntimeOnly);
        ev.Invoke();
        Assert.Equal(new[] { "plain", "int2", "strno", "runtime", "plain", "int2", "strno", "fourth", "runtime" }, calls);
        // Only the persistent listeners are counted, not the one added with AddListener.
        Assert.Equal(4, ev.GetPersistentEventCount());
    }

    [Fact]
    public void AnInvokeCallsTheListenersThereWhenItBeganAndChangesCountFromTheNext()
    {
        var ev = new Slider.SliderEvent();
        var calls = new List<string>();
        Action<float> late = v => calls.Add("late" + v);
        // Declared before it is assigned so that the lambda can name itself when it removes
        // itself.
        Action<float> once = null!;
        // Changes the list in the middle of an invoke. The first call must still reach "plain" and
        // not "late"; from the second on, "once" is gone and "late" runs last.
        once = v => { calls.Add("once" + v); ev.RemoveListener(once); ev.AddListener(late); };
        ev.AddPersistentListener(v => calls.Add("bound" + v));
        // This listener gets its stored 7 whatever value is invoked, while the one above receives
        // the invoked value.
        ev.AddPersistentListener(v => calls.Add("fixed" + v), 7f);
        ev.AddListener(once);
        ev.AddListener(v => calls.Add("plain" + v));
        ev.Invoke(1);
        ev.Invoke(2);
        ev.RemoveListener(late);
        ev.Invoke(3);
        // Clears only the listeners added at run time; "bound" and "fixed" still answer the fourth
        // invoke.
        ev.RemoveAllListeners();
        ev.AddListener(v => calls.Add("new" + v));
        ev.Invoke(4);
        Assert.Equal(new[]
        {
            "bound1", "fixed7", "once1", "plain1",
            "bound2", "fixed7", "plain2", "late2",
            "bound3", "fixed7", "plain3",
            "bound4", "fixed7", "new4",
        }, calls);
    }

    [Fact]
    public void ListenerThatThrowsDoesNotStopTheOthers()
    {
        var ev = new UIEvent();
        int after = 0;
        ev.AddListener(() => throw new InvalidOperationException("boom"));
        ev.AddListener(() => after++);
        // The exception must not leave Invoke either: it would fail the test here. It ends up in
        // the debug messages instead.
        ev.Invoke();
        Assert.Equal(1, after);
        Assert.Contains(Debug.Messages, m => m.Contains("boom"));
    }

    [Fact]
    public void MultiLineInputFieldTakesTextAndNewlines()
    {
        using var host = new HeadlessHost();
        UiKit.EventSystem();
        var canvas = UiKit.Canvas();
        var rt = UiKit.Box("Feedback", canvas.transform, Vector2.Zero, new Vector2(400, 200));
        rt.gameObject.AddComponent<Image>();
        var label = UiKit.Box("Text", rt, Vector2.Zero, new Vector2(380, 180)).gameObject.AddComponent<Text>();
        // The label lies over the field, so it is taken out of raycasts and the tap lands on the
        // field's own Image.
        label.raycastTarget = false;
        var field = rt.gameObject.AddComponent<InputField>();
        field.textComponent = label;
        // In this mode a typed newline becomes part of the text instead of ending the edit.
        field.lineType = InputField.LineType.MultiLineNewline;
        var ends = new List<string>();
        field.onEndEdit.AddListener(ends.Add);
        host.input.Tap(UiKit.FromCenter(0, 0));
        host.Step(3);
        Assert.True(field.isFocused);
        host.input.TypeText("Very good\nMünzen ще");
        host.Step(2);
        // Removes the last typed letter, so "ще" becomes "щ"; the key goes down and up between two
        // frames and must still register.
        host.input.TapKeyBetweenFrames(KeyCode.Backspace);
        host.Step(2);
        Assert.Equal("Very good\nMünzen щ", field.text);
        Assert.Equal(field.text, label.text);
        // Escape ends the edit but keeps the typed text, and onEndEdit reports it exactly once.
        host.input.TapKeyBetweenFrames(KeyCode.Escape);
        host.Step(2);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "Very good\nMünzen щ" }, ends);
    }
}
