/*
 * Drives simulated pointer input and state changes through a headless host, then reads a graphic's
 * tint after a counted number of frames. The button tests start from MakeButton, which leaves a
 * button at its normal tint with the pointer elsewhere; the toggle test builds its own elements.
 * As a frame lasts 1/60 s, the number of steps gives the share of the fade that must have passed.
 * The host lives for one test, while Time.timeScale is static and outlives it.
 */
using CityCat.Engine.Hosting;

namespace CityCat.Engine.Tests.UI;

/// <summary>Colour transitions of buttons and toggles fade over their duration (real time) instead of switching.</summary>
public sealed class ColorTransitionTests : IDisposable
{
    readonly HeadlessHost _host = new();
    static readonly Color Normal = new(1, 1, 1, 1), Highlighted = new(1, 1, 0, 1), Pressed = new(1, 0, 0, 1), Disabled = new(0.5f, 0.5f, 0.5f, 0.5f);

    public void Dispose()
    {
        // xUnit disposes the instance after a failed test too, so a test that stops game time
        // can't leave it stopped for the next one.
        Time.timeScale = 1;
        _host.Dispose();
    }

    /// <summary>
    /// The pointer is parked outside the 200 × 80 button, so that a later move to the centre really
    /// enters it.
    /// </summary>
    Button MakeButton(float fade)
    {
        UiKit.EventSystem();
        var canvas = UiKit.Canvas();
        var b = UiKit.Button("Play", canvas.transform, Vector2.Zero, new Vector2(200, 80), () => { });
        b.colors = new ColorBlock
        {
            normalColor = Normal,
            highlightedColor = Highlighted,
            pressedColor = Pressed,
            selectedColor = Normal,
            disabledColor = Disabled,
            colorMultiplier = 1,
            fadeDuration = fade,
        };
        _host.input.MoveMouse(UiKit.FromCenter(500, 300));
        _host.Step(2);
        // Sets an exact starting colour, because the half-way checks interpolate from Normal.
        b.targetGraphic!.tint = Normal;
        return b;
    }

    /// <summary>
    /// Compares channel by channel, alpha included, since Disabled differs from Normal in alpha as
    /// well.
    /// </summary>
    static void Near(Color expected, Color actual, float tolerance, string what) =>
        Assert.True(MathF.Abs(expected.r - actual.r) <= tolerance && MathF.Abs(expected.g - actual.g) <= tolerance
                    && MathF.Abs(expected.b - actual.b) <= tolerance && MathF.Abs(expected.a - actual.a) <= tolerance,
            $"{what}: expected {expected}, got {actual}");

    public static TheoryData<string, Color> Changes => new()
    {
        { "pointer over it", Highlighted },
        { "pressed", Pressed },
        { "made not interactable", Disabled },
        { "its canvas group made not interactable", Disabled },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeOfStateFadesTheTintOverTheFadeDuration(string change, Color target)
    {
        var b = MakeButton(0.2f);
        var g = b.targetGraphic!;
        switch (change)
        {
            case "pointer over it": _host.input.MoveMouse(UiKit.FromCenter(0, 0)); break;
            case "pressed": _host.input.PressMouse(UiKit.FromCenter(0, 0)); break;
            case "made not interactable": b.interactable = false; break;
            default: b.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
        }
        // the frame of the change and five more: six steps of 1/60 s, 0.1 s of the 0.2 s
        _host.Step(6);
        Near(Color.Lerp(Normal, change == "pressed" ? Pressed : target, 0.5f), g.tint, 0.02f, "half way");
        Assert.True(g.fading);
        // Thirteen steps in all, about 0.217 s: one more than the twelve that fill 0.2 s, so
        // rounding can't leave the fade unfinished.
        _host.Step(7);
        Near(target, g.tint, 1e-4f, "at the end");
        Assert.False(g.fading);
    }

    [Fact]
    public void AFadeCutShortGoesOnFromWhereItWasAndRunsOnRealTime()
    {
        var b = MakeButton(0.2f);
        var g = b.targetGraphic!;
        Time.timeScale = 0; // a paused game still fades its buttons
        _host.input.MoveMouse(UiKit.FromCenter(0, 0));
        _host.Step(6);
        var midway = g.tint;
        Near(Color.Lerp(Normal, Highlighted, 0.5f), midway, 0.02f, "half way to highlighted");
        _host.input.MoveMouse(UiKit.FromCenter(500, 300)); // away again: back to normal from there
        // Blue is the channel that differs between Normal (1) and Highlighted (0). One step must
        // raise it above its midway value of about 0.5 without reaching 1, which rules out both a
        // jump to normal and a restart from the highlighted colour.
        _host.Step(1);
        Assert.True(g.tint.b > midway.b && g.tint.b < 1, $"b {g.tint.b} should move back from {midway.b}");
        _host.Step(20);
        Near(Normal, g.tint, 1e-4f, "normal again");
    }

    [Fact]
    public void AZeroDurationSwitchesAtOnceAndEnablingShowsTheStateWithoutAFade()
    {
        var b = MakeButton(0f);
        _host.input.MoveMouse(UiKit.FromCenter(0, 0));
        _host.Step();
        Near(Highlighted, b.targetGraphic!.tint, 1e-4f, "at once");

        var slow = MakeButton(0.5f);
        // No frame is stepped from here to the check, so a 0.5 s fade would have had no time to
        // show.
        slow.interactable = false;
        slow.enabled = false;
        slow.enabled = true;
        Near(Disabled, slow.targetGraphic!.tint, 1e-4f, "shown at once when enabled");
    }

    [Theory]
    [InlineData(Toggle.ToggleTransition.Fade, 0.5f)]
    [InlineData(Toggle.ToggleTransition.None, 1f)]
    public void AToggleFadesItsCheckMarkInAndOut(Toggle.ToggleTransition kind, float alphaAfterThreeFrames)
    {
        UiKit.EventSystem();
        var canvas = UiKit.Canvas();
        var rt = UiKit.Box("Sound", canvas.transform, Vector2.Zero, new Vector2(60, 60));
        rt.gameObject.AddComponent<Image>();
        var check = UiKit.Box("Check", rt, Vector2.Zero, new Vector2(40, 40)).gameObject.AddComponent<Image>();
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.graphic = check;
        toggle.toggleTransition = kind;
        _host.Step();
        Assert.Equal(0f, check.tint.a); // off: hidden from the start
        toggle.isOn = true;
        _host.Step(3);
        Assert.Equal(alphaAfterThreeFrames, check.tint.a, 2);
        // Seven frames are about 0.117 s. Half the alpha after three frames (0.05 s) means a fade
        // of 0.1 s, so it must be complete by now.
        _host.Step(4);
        Assert.Equal(1f, check.tint.a);
        _host.input.Tap(UiKit.FromCenter(0, 0));
        _host.Step(10);
        Assert.False(toggle.isOn);
        Assert.Equal(0f, check.tint.a);
    }
}
