/*
 * Drives the race's menus, HUD, popup and store through their own calls, moves the clock with
 * Advance or Step, and reads the resulting alphas, positions, texts and saved values. Nearly every
 * check depends on where in a timeline it falls, so the durations passed in and the time advanced
 * belong together and must be changed together. Credits, the record distance, the time scale and
 * the device figures are static or shared, so each test sets the ones it relies on before it reads
 * a result. The last tests cover the caustics, bubbles and slide effects, which are built on fresh
 * objects beside the scene.
 */
namespace CityCat.Game.Tests.WaterRace;

/// <summary>The race's screen stack, restart counters, HUD, info popup and store on the headless host.</summary>
public class ScreenTests : RaceTestBase
{
    /// <summary>
    /// Height of a screen relative to its anchor: 0 is its resting place, and the fades move it
    /// between there and about -30.
    /// </summary>
    static float Y(QMTRMenuScreen s) => ((RectTransform)s.transform).anchoredPosition.Y;

    [Fact]
    public void TheSceneHoldsTheFourScreensAndAMissingNameStops()
    {
        StartRaceScene();
        foreach (var name in new[] { "MainMenu", "PauseMenu", "RestartMenu", "StoreMenu" })
            Assert.Equal(name, Race.menuSystem.GetScreen(name).gameObject.name);
        var e = Assert.Throws<InvalidOperationException>(() => Race.menuSystem.GetScreen("NoSuchMenu"));
        Assert.Contains("NoSuchMenu", e.Message);
    }

    [Fact]
    public void ShowScreenOverACurrentOneFadesAndSlidesOnRealTimeAtTimeScaleZero()
    {
        StartRaceScene();
        // Lets the main menu finish its own opening, so that the alpha of 1 below is a settled
        // starting point for the fade out.
        Advance(1.5f);
        var main = Race.mainMenu;
        Assert.Equal(1f, main.Group!.alpha, 3);
        // With scaled time stopped, the transition can only progress if it runs on real time.
        Time.timeScale = 0f;
        Race.menuSystem.ShowScreen(Race.storeMenu, 0.5f, null);
        // Half way through the 0.5 s fade out, so alpha and height must both lie strictly between
        // their end values.
        Advance(0.25f);
        Assert.InRange(main.Group!.alpha, 0.05f, 0.95f);
        Assert.InRange(Y(main), -29f, -1f);
        // Now 0.55 s in: the old screen's half second is over and it is inactive, while the new
        // one has had about 0.05 s of its own fade and is still below its place. The two fades run
        // one after the other, so the whole change takes about 1 s.
        Advance(0.3f);
        Assert.False(main.gameObject.activeSelf);
        Assert.True(Race.storeMenu.gameObject.activeSelf);
        Assert.InRange(Y(Race.storeMenu), -30f, -0.5f);
        Advance(0.6f);
        Assert.Equal(1f, Race.storeMenu.Group!.alpha, 3);
        Assert.Equal(0f, Y(Race.storeMenu), 3);
        Assert.Same(Race.storeMenu, Race.menuSystem.CurrentScreen);
        Time.timeScale = 1f;
    }

    [Fact]
    public void GoBackWithAFadeHidesTheTopThenShowsTheOneBelowOnRealTime()
    {
        StartRaceScene();
        Advance(1.5f);
        var menus = Race.menuSystem;
        var main = Race.mainMenu;
        // A fade of 0 puts the store on top at once, without any time passing, which gives GoBack
        // a screen to leave.
        menus.ShowScreen(Race.storeMenu, 0f, null);
        Assert.Same(Race.storeMenu, menus.CurrentScreen);
        Time.timeScale = 0f;
        int calls = 0;
        menus.GoBack(0.5f, () => calls++);
        // The stack changes at the call, the picture later: main is already current here but stays
        // inactive until the store has faded out.
        Assert.Same(main, menus.CurrentScreen);
        Advance(0.25f);
        Assert.InRange(Race.storeMenu.Group!.alpha, 0.05f, 0.95f);
        Assert.InRange(Y(Race.storeMenu), -29f, -1f);
        Assert.False(main.gameObject.activeSelf);
        Assert.Equal(0, calls);
        // 0.65 s in, the store is gone and main is about 0.15 s into its fade in. The callback
        // belongs to the end of the second fade, so it must not have run yet.
        Advance(0.4f);
        Assert.False(Race.storeMenu.gameObject.activeSelf);
        Assert.True(main.gameObject.activeSelf);
        Assert.InRange(main.Group!.alpha, 0.05f, 0.95f);
        Assert.Equal(0, calls);
        Advance(0.5f);
        Assert.Equal(1, calls);
        Assert.Equal(1f, main.Group.alpha, 3);
        Assert.Equal(0f, Y(main), 3);
        Time.timeScale = 1f;
    }

    [Fact]
    public void NullEmptyStackAndZeroFadeCases()
    {
        StartRaceScene();
        var menus = Race.menuSystem;
        int depth = menus.screenHistory.Count;
        // A null screen is logged and leaves the history as deep as it was.
        menus.ShowScreen(null, 0.5f, null);
        Assert.Equal(depth, menus.screenHistory.Count);
        Assert.Equal(1, Count("Attempting to show null Menu Screen"));

        menus.screenHistory.Clear();
        bool called = false;
        // With nothing on the stack there is no screen to fade, and the callback stays uncalled
        // even after twice the fade time.
        menus.ExitAll(0.5f, () => called = true);
        Advance(1f);
        Assert.False(called);

        // fade 0 calls back before the selection is made
        var events = EventSystem.current;
        // Selection is cleared first, so a null seen inside the callback shows that the default
        // item had not been selected yet; after Show returns it has been.
        GameObject? selectedAtCallback = null;
        events!.SetSelectedGameObject(null);
        Race.storeMenu.Show(0f, TransitionDirection.Forward, () => selectedAtCallback = events.currentSelectedGameObject);
        Assert.Null(selectedAtCallback);
        Assert.Same(Race.storeMenu.defaultUIItem, events.currentSelectedGameObject);
    }

    /// <summary>
    /// Distances are rounded up, so 123.2 reads "124m". The second row reaches the record exactly
    /// and counts as a new one; its empty distance is not compared, because the record branch
    /// checks only the record label.
    /// </summary>
    [Theory]
    [InlineData(123.2f, 200f, 500, false, "124m", "200m", "+500")]
    [InlineData(200f, 200f, 500, true, "", "200m", "+500")]
    public void TheRestartScreenCountsUpItsNumbers(float d, float r, int c, bool record, string distance, string recordText, string credits)
    {
        StartRaceScene();
        var menu = (QMTRRestartMenu)Race.restartMenu;
        // shown at once over no screen, so the distance is read before the attract run moves on
        Race.menuSystem.ExitAll(0f, null);
        Track.TotalDistance = d;
        QMTRGameSpaceRacerManager.RecordDistance = r;
        Race.creditsThisRace = c;
        Race.menuSystem.ShowScreen(menu, 0f, null);
        Advance(0.1f);
        Assert.Equal(record ? 0f : 1f, menu.normalScreen!.alpha);
        Assert.Equal(record ? 1f : 0f, menu.newRecordScreen!.alpha);
        // 2.6 s after showing, the counts have reached their final values and the credit label is
        // back at scale 1.
        Advance(2.5f);
        if (record) Assert.Equal(recordText, menu.newRecordText!.text);
        else
        {
            Assert.Equal(distance, menu.distanceText!.text);
            Assert.Equal(recordText, menu.oldRecordText!.text);
        }
        Assert.Equal(credits, menu.creditScoreText!.text);
        Assert.Equal(1f, menu.creditScoreText.transform.localScale.X, 3);

        // back from the store: no new count
        Race.menuSystem.ShowScreen(Race.storeMenu, 0f, null);
        // A changed value acts as a marker: had GoBack started a new count, the label would read
        // "+1" instead of the first total.
        Race.creditsThisRace = 1;
        Race.menuSystem.GoBack(0f, null);
        Advance(2f);
        Assert.Equal(credits, menu.creditScoreText.text);
    }

    [Fact]
    public void ThePopupTimelineAndItsCountdownBar()
    {
        StartRaceScene();
        var popup = Popup;
        var rt = (RectTransform)popup.transform;
        var group = popup.GetComponent<CanvasGroup>();
        // The timeline is 0.3 s in from 200 to about 30, 2 s of slow drift to about -30, then 0.3
        // s out to -200, 2.6 s in all. The checks fall at 0.32 s, 2.32 s and 2.72 s, just after
        // each stage ends.
        popup.ShowMessage("Hello", 2f, 0.3f, 0);
        Assert.Equal(200f, rt.anchoredPosition.X, 3);
        Advance(0.32f);
        Assert.Equal(1f, group.alpha, 2);
        Assert.InRange(rt.anchoredPosition.X, 20f, 31f);
        Advance(2.0f);
        Assert.InRange(rt.anchoredPosition.X, -60f, -29f);
        Advance(0.4f);
        Assert.Equal(-200f, rt.anchoredPosition.X, 3);
        Assert.False(popup.isShowing);
        Assert.Equal(0f, group.alpha, 3);

        // a second message restarts the timeline from the right
        popup.ShowMessage("One", 2f, 0.3f, 0);
        Advance(1f);
        popup.ShowMessage("Two", 2f, 0.3f, 0);
        Assert.Equal(200f, rt.anchoredPosition.X, 3);
        Assert.Equal("Two", popup.Message);

        // a boost: the bar full for the fade, then empty by the end
        popup.ShowCountdown("Boost", 2f, 0.5f, 3);
        var bar = popup.countdownProgress!;
        // The fade in lasts 0.5 s, so the bar is still full at 0.45 s. It then shrinks over the 2
        // s hold and is empty from 2.5 s, just before the check at 2.55 s.
        Advance(0.45f);
        Assert.Equal(1f, bar.localScale.X, 3);
        Assert.Equal(1f, popup.countdown!.alpha);
        Advance(2.1f);
        Assert.Equal(0f, bar.localScale.X, 3);
    }

    [Fact]
    public void ASecondMessageWithinTwoSecondsRunsItsWholeTimelineAndTheFirstVanishesWithoutFading()
    {
        StartRaceScene();
        var popup = Popup;
        var rt = (RectTransform)popup.transform;
        var group = popup.GetComponent<CanvasGroup>();
        popup.ShowMessage("First", 2f, 0.3f, 0);
        Advance(1f);
        Assert.Equal(1f, group.alpha, 3);
        // The popup is fully visible when it is replaced, so the new text starts at the right edge
        // with alpha still 1 rather than fading in from 0.
        popup.ShowMessage("Second", 2f, 0.3f, 0);
        Assert.Equal("Second", popup.Message);
        Assert.Equal(200f, rt.anchoredPosition.X, 3);
        Assert.Equal(1f, group.alpha, 3);
        // Half of the 0.3 s slide from 200 to about 30 lands near 115.
        Advance(0.15f);
        Assert.Equal(1f, group.alpha, 3);
        Assert.InRange(rt.anchoredPosition.X, 100f, 130f);  // half way in, at full speed
        // past the end of the first message's timeline: the second still drifts at full opacity
        Advance(1.65f);
        Assert.True(popup.isShowing);
        Assert.Equal(1f, group.alpha, 3);
        Assert.InRange(rt.anchoredPosition.X, -20f, 0f);
        Advance(0.9f);
        Assert.False(popup.isShowing);
        Assert.Equal(-200f, rt.anchoredPosition.X, 3);
    }

    [Fact]
    public void TheHudFollowsTheLiveRecordAndShowsNoContinueAfterTheLast()
    {
        // A record of 40 is low enough for the race to pass it, and waiting for more than 60
        // leaves the live distance clearly ahead.
        StartRaceScene(() => QMTRGameSpaceRacerManager.RecordDistance = 40f);
        NoRings();
        StartRace();
        var hud = Race.menuSystem.HUD!;
        Invincible();
        Until(() => Track.TotalDistance > 60f, 5f, "past the old record");
        Step();
        // Past the old record both labels must show the same text, so the record follows the
        // distance during the race and not only at its end.
        Assert.Equal(hud.distanceText!.text, hud.recordText!.text);
        Assert.Equal("1", hud.lifesText!.text);

        Crash();
        Advance(1.1f);
        Race.OnContinuePressed();
        // The boat becoming active again marks the continued race; only then does the HUD show
        // that the single life has been used.
        Until(() => Boat.gameObject.activeSelf, 2f, "the continued race started");
        Step();
        Assert.Equal("0", hud.lifesText.text);
        Assert.Equal(hud.distanceText.text, hud.recordText.text);
    }

    [Fact]
    public void ARecountPutsAKickedLabelBackToItsSizeAtRest()
    {
        StartRaceScene();
        var menu = (QMTRRestartMenu)Race.restartMenu;
        Race.menuSystem.ExitAll(0f, null);
        Track.TotalDistance = 80f;
        QMTRGameSpaceRacerManager.RecordDistance = 200f;
        Race.creditsThisRace = 50;
        // The rest size is taken before the screen is first shown, since later reads could fall
        // inside a kick.
        var rest = menu.creditScoreText!.transform.localScale;
        Race.menuSystem.ShowScreen(menu, 0f, null);
        // the credits arrive at 1.5 s and kick for 0.3 s
        Advance(1.62f);
        Assert.True(menu.creditScoreText.transform.localScale.X > rest.X * 1.1f, "mid-kick");
        // Leaving now cuts the kick off with the label enlarged. Showing the screen again must set
        // it back at once, before any time passes; a kicked size taken for the rest size would
        // show up in the final scale checks.
        Race.menuSystem.ExitAll(0f, null);
        Race.menuSystem.ShowScreen(menu, 0f, null);
        Assert.Equal(rest, menu.creditScoreText.transform.localScale);
        Advance(2.5f);
        foreach (var label in new[] { menu.distanceText!, menu.oldRecordText!, menu.creditScoreText })
            Assert.Equal(rest.X, label.transform.localScale.X, 3);
        Assert.Equal("+50", menu.creditScoreText.text);
    }

    [Fact]
    public void AnUncoveredPictureIdShowsNoPictureAndLogs()
    {
        StartRaceScene();
        // An id without a picture turns the picture object off and logs once, so no earlier
        // picture stays beside the new text.
        Popup.ShowMessage("x", 2f, 0.3f, 99);
        Assert.False(Popup.popuppic!.activeSelf);
        Assert.Equal(1, Count("no picture for id 99"));
    }

    /// <summary>
    /// Finds a shop row by its item id, inactive rows included; First throws when no row has that
    /// id.
    /// </summary>
    QMTRShopMenuItem Row(string id) =>
        Race.storeMenu.GetComponentsInChildren<QMTRShopMenuItem>(true).First(r => r.item!.itemID == id);

    [Fact]
    public void TheStoreBuysAgainstTheBankedCredits()
    {
        // One credit short of the multiplier's price of 1000, so the row must refuse the purchase
        // and leave the balance as it is.
        StartRaceScene(() => QMTRGameSpaceRacerManager.TotalCredits = 999);
        Race.OnShowStorePressed();
        Advance(1.2f);
        var store = (QMTRStoreMenu)Race.storeMenu;
        var multi = Row(Content.Scenes.GlimmerdashScene.MultiplierId);
        multi.UpdateStatus();
        Assert.Equal("999", store.availableFunds!.text);
        Assert.Equal(QMTRShopMenuItem.NotEnough, multi.statusText!.text);
        Assert.True(multi.disabledOverlay!.gameObject.activeSelf);
        Assert.Equal(QMTRShopMenuItem.redText, multi.costText!.color);
        multi.OnPressed();
        Assert.Equal(999, QMTRGameSpaceRacerManager.TotalCredits);

        // Enough for exactly two purchases: the multiplier takes 2000 to 1000 and the coral boat
        // takes it to 0. The balance is written directly, so the rows need the refresh to show it.
        QMTRGameSpaceRacerManager.TotalCredits = 2000;
        store.RefreshItemStatus();
        Assert.Equal(QMTRShopMenuItem.Purchase, multi.statusText.text);
        multi.OnPressed();
        Assert.Equal(1000, QMTRGameSpaceRacerManager.TotalCredits);
        Assert.Equal(QMTRShopMenuItem.Owned, multi.statusText.text);
        multi.OnPressed();  // owned: nothing but the sound
        Assert.Equal(1000, QMTRGameSpaceRacerManager.TotalCredits);

        var coral = Row(Content.Scenes.GlimmerdashScene.CoralId);
        // A boat goes straight to Active when bought, not merely Owned, and its id is saved as the
        // skin in use.
        coral.OnPressed();
        Assert.Equal(0, QMTRGameSpaceRacerManager.TotalCredits);
        Assert.Equal(QMTRShopMenuItem.Active, coral.statusText!.text);
        Assert.Equal(Content.Scenes.GlimmerdashScene.CoralId, Prefs.GetString(QMTRShipSkin.ActiveSkinKey));

        // the next race: doubled awards and the coral boat
        store.ExitStore();
        Advance(1.2f);
        // The model is kept from before the start, because starting the race is what swaps in the
        // bought skin.
        var before = Boat.shipModel;
        StartRace();
        Assert.Equal(2f, Race.creditMultiplier);
        Assert.NotSame(before, Boat.shipModel);
        Assert.Equal(1, Prefs.GetInt(Content.Scenes.GlimmerdashScene.SunnyId));  // owned by default

        // After the inventory is cleared the multiplier is for sale again, and with 0 credits that
        // means NotEnough. The coral boat still reads Active, as the skin in use, but shows its
        // price again.
        Race.ClearInventory();
        coral.UpdateStatus();
        multi.UpdateStatus();
        Assert.Equal(QMTRShopMenuItem.Active, coral.statusText.text);
        Assert.True(coral.costText!.gameObject.activeSelf);
        Assert.Equal(QMTRShopMenuItem.NotEnough, multi.statusText.text);
    }

    /// <summary>
    /// Both conditions must hold: 4096 of memory does not make up for 2 cores, and with 4 cores a
    /// memory of exactly 512 is enough while 511 is not.
    /// </summary>
    [Theory]
    [InlineData(2, 4096, false, false)]
    [InlineData(4, 512, true, true)]
    [InlineData(4, 511, false, false)]
    public void CausticsAndBubblesFollowTheDevice(int cores, int memory, bool caustics, bool bubbles)
    {
        StartRaceScene();
        var device = PlatformBridge.device;
        // The device object is shared, so its figures are kept and the finally block puts them
        // back even when an assertion fails.
        int oldCores = device.processorCount, oldMemory = device.graphicsMemorySize;
        device.processorCount = cores;
        device.graphicsMemorySize = memory;
        try
        {
            var go = new GameObject("Caustics");
            var c = go.AddComponent<QMTRCaustics>();
            c.memorylimit = 512;
            c.LowLevelID = 0;
            c.HighLevelID = 2;
            var b = new GameObject("Bubbles").AddComponent<RandomBubbles>();
            Step(2);
            Assert.Equal(caustics, go.activeSelf);
            Assert.Equal(caustics ? 2 : 0, QualitySettings.GetQualityLevel());
            Assert.Equal(bubbles, b.gameObject.activeSelf);
        }
        finally
        {
            device.processorCount = oldCores;
            device.graphicsMemorySize = oldMemory;
        }
    }

    [Fact]
    public void CausticTexturesCycleAndTheProjectorPicksByTime()
    {
        StartRaceScene();
        var device = PlatformBridge.device;
        int oldCores = device.processorCount, oldMemory = device.graphicsMemorySize;
        device.processorCount = 4;
        device.graphicsMemorySize = 1024;
        try
        {
            var mat = Material.Colored(Color.white, "TestCaustics");
            var textures = new List<Texture> { new Texture2D(2, 2), new Texture2D(2, 2), new Texture2D(2, 2) };
            var c = new GameObject("Caustics").AddComponent<QMTRCaustics>();
            c.MaterialToAffect = mat;
            c.CookieBatch = textures;
            // Only changes are recorded, so a texture held for several frames counts once, and a
            // texture from elsewhere gives -1 and is ignored. Four entries are needed to see the
            // wrap from 2 back to 0; the limit of 150 steps ends the loop if the cycle stalls.
            var seen = new List<int>();
            for (int i = 0; i < 150 && seen.Count < 4; i++)
            {
                Step();
                int idx = textures.IndexOf((Texture)mat.GetTexture("_ShadowTex"));
                if (idx >= 0 && (seen.Count == 0 || seen[^1] != idx)) seen.Add(idx);
            }
            Assert.Equal([0, 1, 2, 0], seen);
        }
        finally
        {
            device.processorCount = oldCores;
            device.graphicsMemorySize = oldMemory;
        }
        var p = new GameObject("Projector").AddComponent<CausticsProjector>();
        p.causticsTextures = [.. Enumerable.Range(0, 8).Select(_ => (Texture)new Texture2D(2, 2))];
        Assert.Equal(7, p.EntryAt(0.25f));
    }

    /// <summary>
    /// The slide gains 0.25 of a cycle per second at normal speed. Slow motion scales that, 0.25 ×
    /// 0.4 = 0.1, while a multiplier of 2 still gives 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.1f)]
    [InlineData(2f, 0.25f)]
    public void TheSlideFollowsSlowMotionButNotABoost(float multiplier, float expectedPhaseGain)
    {
        StartRaceScene();
        Boat.speedMultiplier = multiplier;
        var slide = new GameObject("Slide").AddComponent<QMTRSlideMotion>();
        Step();
        float start = slide.phase;
        Advance(1f);
        float gain = slide.phase - start;
        // The phase wraps at 1, so a run from 0.9 to 0.15 reads as -0.75 and becomes a gain of
        // 0.25.
        if (gain < 0) gain += 1f;
        Assert.Equal(expectedPhaseGain, gain, 1);
    }
}
