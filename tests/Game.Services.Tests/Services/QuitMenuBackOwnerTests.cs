/*
 * Builds a scene with a modal box and a quit menu, then presses Escape twice to see which of them
 * takes each press. The box's button listens for Escape through its MenuButton keys, hides the box
 * and counts its clicks in closed.
 */
using CityCat.Game;
using CityCat.Game.Content.Templates;
using CityCat.Testing;

namespace CityCat.Game.Tests.Services;

/// <summary>Back belongs to the screen whose button takes it: a box closed with Escape does not also open the quit
/// menu, and the next Back, with no box left, does.</summary>
public sealed class QuitMenuBackOwnerTests : ServerTest
{
    [Fact]
    public void BackThatClosesABoxLeavesTheQuitMenuClosedAndTheNextBackOpensIt()
    {
        quitMenu menu = null!;
        int closed = 0;
        GameObject box = null!;
        StartGame(new BuildList(("Start", _ => { }
        ), ("Menu", _ =>
        {
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
            box = new GameObject("Box", typeof(RectTransform));
            box.transform.SetParent(canvas.transform, false);
            box.AddComponent<ModalPanel>();
            var close = new GameObject("Close", typeof(RectTransform));
            close.transform.SetParent(box.transform, false);
            close.AddComponent<Image>();
            var button = close.AddComponent<Button>();
            button.onClick.AddListener(() => { closed++; box.SetActive(false); });
            close.AddComponent<MenuButton>().Keys.Add(KeyCode.Escape);
            menu = QuitMenus.AddQuitMenu();
        }
        )), 1);
        Step(2);

        Input.PressKey(KeyCode.Escape);
        Step(3);
        Assert.Equal(1, closed);
        Assert.False(box.activeSelf);
        // The box is already hidden when these frames run, so this catches a quit menu that reacts
        // to the same press late.
        Assert.False(menu.quitActive);

        Input.PressKey(KeyCode.Escape);
        Step(3);
        Assert.True(menu.quitActive);
        // The count stays at 1 because the button of a hidden box must not take the second press.
        Assert.Equal(1, closed);
    }
}
