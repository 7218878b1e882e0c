/*
 * Exercises small helper components inside a tiny made-up build and checks what they leave behind
 * in the scene, on the screen, in the log or on disk. A test that needs a running game first calls
 * StartGame, directly or through Empty, then adds the component and moves time on with Step or
 * Advance before it looks at the result. Where no step lies between an action and its check, the
 * effect has to be immediate. VideoAdRecorder takes the place of the ad player so that the request
 * can be inspected.
 */
using CityCat.Game;
using CityCat.Testing;

namespace CityCat.Game.Tests.Services;

/// <summary>The debug overlay, the side panels, the fallback event system, the orientation locks, the video-ad test screen and the sprite export.</summary>
public sealed class DevelopmentHelpersTests : GameTest
{
    /// <summary>
    /// The build callback runs as scene 0 is built. "Second" is there so that a test can load index
    /// 1 and see what lives through a scene change.
    /// </summary>
    private void Empty(Action? build = null) => StartGame(new BuildList(("Empty", _ => build?.Invoke()), ("Second", _ => { })));

    [Fact]
    public void The_overlay_keeps_the_newest_lines_oldest_first_masks_user_ids_and_goes_when_disabled()
    {
        // Assigned inside the scene's build callback, which has run by the time Empty returns;
        // null! only quiets the compiler until then.
        DebugStreamer overlay = null!;
        Empty(() => overlay = new GameObject("Overlay").AddComponent<DebugStreamer>());
        Step(1);
        for (int i = 1; i <= 7; i++) DebugStreamer.messages.Add("line " + i);
        // The id stands in the middle of the text, which shows that masking ends at the next "&"
        // and leaves "os=android" readable.
        DebugStreamer.messages.Add("sent pl=y&user_id=abc123&os=android");
        Step(1);
        // The overlay empties the static queue as it takes the lines over, so a message is not
        // shown twice.
        Assert.Empty(DebugStreamer.messages);
        Assert.Equal("line 4\nline 5\nline 6\nline 7\nsent pl=y&user_id=…&os=android", overlay.displayText);
        Assert.Equal(overlay.displayText, overlay.guiTxt!.text);
        Assert.Equal(Color.green, overlay.guiTxt.color);
        Assert.True((bool)GameObject.Find(DebugStreamer.ObjectName));

        overlay.showLineMovement = true;
        DebugStreamer.messages.Add("a");
        DebugStreamer.messages.Add("b");
        Step(1);
        // the turning bar goes on from where the eight lines left it
        Assert.EndsWith("a\t-\nb\t\\", overlay.displayText);

        // a second overlay removes itself; disabling the first removes its text at once
        var second = new GameObject("Second Overlay").AddComponent<DebugStreamer>();
        // The extra overlay is given a frame to remove itself; the cast to bool then tells whether
        // the object still lives.
        Step(1);
        Assert.False((bool)second);
        // No Step follows, so the text object must be gone as part of disabling, not on the next
        // frame.
        overlay.enabled = false;
        Assert.False((bool)GameObject.Find(DebugStreamer.ObjectName));
    }

    /// <summary>
    /// The anchor is a fraction of the screen, and the offset of 5 points away from the touched
    /// edge: right gives x = 1 and dx = -5, top gives y = 1 and dy = -5. A centred axis touches no
    /// edge, so its offset is 0.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f, 5f, -5f)]
    [InlineData(TextAnchor.UpperCenter, 0.5f, 1f, 0f, -5f)]
    [InlineData(TextAnchor.MiddleRight, 1f, 0.5f, -5f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f, 0f, 0f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 0f, 5f, 5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f, -5f, 5f)]
    public void The_overlay_sits_at_its_anchor_offset_inwards(TextAnchor anchor, float x, float y, float dx, float dy) =>
        Assert.Equal((new Vector2(x, y), new Vector2(dx, dy)), DebugStreamer.Anchoring(anchor, 5));

    [Fact]
    public void Side_panels_show_in_the_listed_scenes_on_a_wide_screen()
    {
        SidePlanesUI sides = null!;
        Empty(() =>
        {
            sides = new GameObject("Sides").AddComponent<SidePlanesUI>();
            // The list holds build indexes: 1 is "Second", so the panels must stay hidden in the
            // start scene, index 0.
            sides.ActivatesOnLevel.Add(1);
            // The component switches its child objects on and off, so both panels have to be
            // parented to it before the frames run.
            new GameObject("Left").transform.SetParent(sides.transform, false);
            new GameObject("Right").transform.SetParent(sides.transform, false);
        });
        Step(2);
        Assert.False(sides.ActivatePlanes);
        Assert.False(sides.transform.GetChild(0).gameObject.activeSelf);
        SceneManager.LoadScene(1);
        Step(2);
        Assert.True((bool)sides, "the panels did not live on into the next scene");
        Assert.True(sides.ActivatePlanes);
        Assert.True(sides.transform.GetChild(0).gameObject.activeSelf && sides.transform.GetChild(1).gameObject.activeSelf);
        // Still in the listed scene, only the shape of the screen changes: at 720 x 1280 it is
        // taller than wide, and that alone must hide the panels.
        Screen.SetResolution(720, 1280, false);
        Step(1);
        Assert.False(sides.transform.GetChild(1).gameObject.activeSelf);
    }

    [Fact]
    public void The_fallback_event_system_comes_on_only_when_the_scene_has_none()
    {
        GameObject fallback = null!;
        Empty(() =>
        {
            fallback = new GameObject("Fallback EventSystem");
            fallback.AddComponent<EventSystem>();
            // Switched off before the check is added, so the scene has no active event system and
            // the check has a reason to act.
            fallback.SetActive(false);
            new GameObject("Check").AddComponent<eventSystemCheck>().myEventSystem = fallback;
        });
        // The check waits before it acts: after 0.1 seconds the fallback is still off, and after
        // about 0.3 in total it is on.
        Advance(0.1f);
        Assert.False(fallback.activeSelf);
        Advance(0.2f);
        Assert.True(fallback.activeSelf);
    }

    [Fact]
    public void Orientation_locks_set_their_orientation_and_stop_rotation_unless_already_there()
    {
        Empty();
        // Set before the lock is added, so the landscape lock finds nothing to do and must leave
        // the rotation flags as they were.
        Screen.orientation = ScreenOrientation.LandscapeLeft;
        new GameObject("Landscape").AddComponent<LandscapeOrientation>();
        Assert.True(Screen.autorotateToLandscapeRight, "a lock already in its orientation changed the rotation");
        // This lock does have to change the orientation, and it then clears all four rotation
        // flags. The checks follow without a Step, so it must act as it is added.
        new GameObject("Portrait").AddComponent<PortraitOrientation>();
        Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);
        Assert.False(Screen.autorotateToPortrait || Screen.autorotateToPortraitUpsideDown || Screen.autorotateToLandscapeLeft || Screen.autorotateToLandscapeRight);
    }

    [Fact]
    public void The_test_screen_asks_the_video_ad_player_and_its_answer_loads_scene_2()
    {
        StartGame(new BuildList(("Zero", _ => { }), ("One", _ => { }), ("Two", _ => { })));
        var screen = new GameObject("Example").AddComponent<example>();
        screen.Send("ZephoraShowVideoAd"); // no player: nothing, and no error
        // The screen finds the player by its object name and reaches the method by the text given
        // to Send, so the recorder's object name and method names must match exactly.
        var player = new GameObject(AdPlayer.ObjectName).AddComponent<VideoAdRecorder>();
        screen.Send("ZephoraShowVideoAdTimed");
        // The request carries the asking object along, which lets a player know whom to answer.
        Assert.Equal(screen.gameObject, player.caller);
        Assert.Equal("ZephoraShowVideoAdTimed", player.asked);
        // Called by hand in the player's place; the recorder only notes the request and never
        // answers.
        screen.ZephoraVideoAdFinished(true);
        Step(2);
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
        Assert.Contains(LogLines, l => l.Contains("I'm Back. Video Played? True", StringComparison.Ordinal));
    }

    [Fact]
    public void Sprite_export_writes_plain_named_sprites_and_refuses_other_names()
    {
        Empty();
        var sheet = new Texture2D(8, 4);
        var px = new Color32[32];
        // Red encodes the column: column 0 is 0, column 4 is 4 * 30 = 120, and column 7 is 210,
        // which still fits a byte.
        for (int i = 0; i < px.Length; i++) px[i] = new Color32((byte)(i % 8 * 30), 0, 0, 255);
        sheet.SetPixels32(px);
        sheet.Apply();
        var good = Sprite.Create(sheet, new Rect(4, 0, 4, 2), new Vector2(0.5f, 0.5f));
        good.name = "right";
        var bad = Sprite.Create(sheet, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        // The refusal goes by the sprite's own name, not by the resource key, which is the
        // harmless "SpriteSheets/one/bad".
        bad.name = "..";
        Resources.Register("SpriteSheets/one/right", good);
        Resources.Register("SpriteSheets/one/bad", bad);
        var export = new GameObject("Export").AddComponent<spriteConverter>();
        // The name doubles as the resource folder to export, so it must match the prefix of the
        // registered keys.
        export.name = "SpriteSheets/one";
        var written = export.Export();
        Assert.Equal(new[] { Path.Combine(DataPaths.Root, "right.png") }, written.Select(Path.GetFullPath));
        var png = new Texture2D(1, 1);
        png.LoadImage(File.ReadAllBytes(written[0]));
        Assert.Equal((4, 2), (png.width, png.height));
        // The sprite starts at column 4, so a red of 120 in the first pixel proves that its own
        // part of the sheet was cut out, not the sheet's left edge.
        Assert.Equal(120, png.GetPixels32()[0].r);
        Assert.Contains(LogLines, l => l.Contains("not a plain file name", StringComparison.Ordinal));
    }
}

/// <summary>Records what the video-ad test screen asked for.</summary>
public sealed class VideoAdRecorder : Behaviour
{
    /// <summary>
    /// Stays null until one of the two methods is called.
    /// </summary>
    public GameObject? caller;
    public string asked = "";

    public void ZephoraShowVideoAd(GameObject from) => (caller, asked) = (from, "ZephoraShowVideoAd");

    public void ZephoraShowVideoAdTimed(GameObject from) => (caller, asked) = (from, "ZephoraShowVideoAdTimed");
}
