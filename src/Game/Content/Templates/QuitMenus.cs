using CityCat.Game.Content.Screens;

namespace CityCat.Game.Content.Templates;

/// <summary>
/// Builds the quit menu ("Quit Menu", touch blocker and time freeze on), the social panel ("Social Networks
/// Menu") with its icon ("Social Networks"), the automatic rating prompt ("Rate It Automatic") and the star
/// panel ("RateItNow"), each added to the scene being built by one call. Pictures are drawn in code: the panels
/// are rounded plates with their button plates, the captions are drawn over them in the device language.
/// </summary>
public static class QuitMenus
{
    public const string SocialIconName = "Social Networks";

    /// <summary>The quit menu and the social panel with its icon (the icon at the top left).</summary>
    public static quitMenu AddQuitMenu(bool socialIcon = true)
    {
        var go = new GameObject(quitMenu.ObjectName);
        var menu = go.AddComponent<quitMenu>();
        menu.imageBackground = PanelArt.QuitPanel();
        menu.imageBackgroundResume = PanelArt.ResumePanel();
        menu.rayban = true;
        menu.timeFreeze = true;
        menu.clickSound = Sounds.SoundRecords.ButtonClick();
        var social = new GameObject(socialNetworks.ObjectName).AddComponent<socialNetworks>();
        social.imageBackground = PanelArt.SocialPanel();
        social.rayban = true;
        social.clickSound = Sounds.SoundRecords.ButtonClick();
        if (socialIcon)
        {
            var icon = new GameObject(SocialIconName).AddComponent<socialNetworksIcon>();
            icon.facebookIcon = PanelArt.SocialIcon();
            icon.MiddleTop = true; // the top left holds the menu's title
            icon.iconSize = 14f;
            icon.marginOverall = 3;
        }
        return menu;
    }

    /// <summary>The automatic rating prompt; <paramref name="character"/> is the talking character's animator.</summary>
    public static RateItAutomatic AddRatingPrompt(Animator? character) => RatingScreens.BuildPrompt(character);

    /// <summary>The star panel with its start button (in the start scene: the post-ad showing, no button).</summary>
    public static RateItNow AddStarPanel(bool startScene) => RatingScreens.BuildStars(startScene);
}
