/*
 * Opens the main menu, turns each button's corners into a rectangle and checks that the settings
 * gear stays on the screen and touches no other visible button.
 */
using CityCat.Game.Content.Scenes;

namespace CityCat.Game.Tests.MainMenu;

/// <summary>The consent settings' gear on the main menu lies clear of every other shown button, inside the screen.</summary>
public class SettingsGearPlacementTests : MenuTestBase
{
    /// <summary>
    /// Corner 0 is the bottom left and corner 2 the top right, which describe the whole rectangle
    /// as long as the element is not rotated.
    /// </summary>
    static Rect ScreenRect(Transform t)
    {
        var corners = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(corners);
        return Rect.MinMaxRect(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    [Fact]
    public void The_gear_overlaps_no_other_button_of_the_menu()
    {
        OpenMenu();
        var gear = GameObject.Find("SettingsButton");
        Assert.True(gear, "no settings gear on the main menu");
        var g = ScreenRect(gear!.transform);
        Assert.True(g.xMin >= 0 && g.yMin >= 0 && g.xMax <= Screen.width && g.yMax <= Screen.height, $"the gear {g} leaves the screen");
        var canvas = GameObject.Find("MainMenuCanvas");
        int others = 0;
        foreach (var button in canvas!.GetComponentsInChildren<Button>())
        {
            // IsChildOf is also true for the transform itself, so this skips the gear as well as
            // anything inside it.
            if (!button.gameObject.activeInHierarchy || button.transform.IsChildOf(gear.transform)) continue;
            var b = ScreenRect(button.transform);
            others++;
            Assert.False(g.Overlaps(b), $"the gear {g} lies partly under \"{button.name}\" {b}");
        }
        // Keeps the test from passing on a menu where the loop found hardly anything to compare.
        Assert.True(others > 5, $"only {others} other buttons found on the menu");
    }
}
