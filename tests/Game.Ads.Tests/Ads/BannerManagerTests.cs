/*
 * Runs the banner manager in simulated scenes and checks which provider's banner is on screen, on
 * which side, and when it is loaded again. All tests but the list-parsing theory call
 * StartBanners, which builds the start scene, fills Manager, Admob and Adx, and by default goes on
 * to the menu; those fields are null before it. Unit settings and GlobalsSetup must be changed
 * before that call, because the scene is built from them. The tests then move time with Step,
 * Advance and Until and compare the manager's public fields with the simulation's records of
 * banners, loads and created views.
 */
namespace CityCat.Game.Tests.Ads;

/// <summary>The banner manager's walk over its providers, its rotation, suppression and the placement components.</summary>
public sealed class BannerManagerTests : BannerTestBase
{
    [Fact]
    public void AdX_is_shown_at_the_bottom_and_asked_again_every_60_seconds_of_game_time_but_not_while_paused()
    {
        StartBanners(toMenu: false);
        Advance(1f);
        Assert.Empty(AdsSimulation.Banners); // the start scene shows none
        Load("Menu");
        Until(() => Visible(AdxUnit).Length == 1, 3, "AdX banner on screen");

        // activeBanner is the provider code minus one, so 6 here is code 7, AdX.
        Assert.Equal(6, Manager.activeBanner);
        Assert.Equal(AdPosition.Bottom, Visible(AdxUnit)[0].Position);
        Assert.DoesNotContain(AdsSimulation.Banners, b => b.AdUnitId == AdmobUnit);
        Assert.Equal("adOK", Adx.CheckAd());
        int loads = Loads(AdxUnit);

        // At most 3 s went by before this, so 55 s more stays below the 60 s interval; the wait of
        // up to 10 after it crosses it.
        Advance(55f);
        Assert.Equal(loads, Loads(AdxUnit));
        Until(() => Loads(AdxUnit) > loads, 10, "AdX asked again");
        // Asking again must not leave a second view of the unit behind.
        Assert.Equal(1, AdsSimulation.Banners.Count(b => b.AdUnitId == AdxUnit));
        Until(() => Visible(AdxUnit).Length == 1, 3, "AdX back on screen");

        loads = Loads(AdxUnit);
        Time.timeScale = 0f;
        // If game time ran, 130 s would hold two 60 s intervals; with timeScale 0 no load may be
        // added.
        Advance(130f);
        Assert.Equal(loads, Loads(AdxUnit));
        Time.timeScale = 1f;
    }

    [Fact]
    public void Failing_providers_are_walked_in_order_and_the_list_starts_again_after_the_last_code()
    {
        // AdX fails at once; AdMob never answers, so it reads "adNotOK" until its grace runs out
        UseUnits("\"" + AdxUnit + "\":{\"load\":\"internalError\",\"latencySeconds\":0.1},\"" + AdmobUnit + "\":{\"load\":\"neverAnswers\"}");
        // The override above has to come before this, so the first loads already follow it. Its
        // entries stand after UseUnits' own ones for the same two units, so the test relies on the
        // later duplicate key winning.
        StartBanners();
        // AdX needs 0.1 s to fail, so right after the menu opens the walk still stands at position
        // 0 and the first entry is (6, 0).
        var trail = new List<(int Banner, int Position, float Time)> { (Manager.activeBanner, Manager.actualPriorityBannerPosition, Time.time) };
        Until(() =>
        {
            var last = trail[^1];
            // Both values are compared because code 5 keeps index 3: the step from (3, 4) to (3,
            // 5) shows only in the position.
            if (Manager.activeBanner != last.Banner || Manager.actualPriorityBannerPosition != last.Position)
                trail.Add((Manager.activeBanner, Manager.actualPriorityBannerPosition, Time.time));
            // Seven positions make a whole walk; the eighth entry shows it starting again.
            return trail.Count >= 8;
        }, 15, "a whole walk");

        // codes 7, 1, 2, 3, 4 (keeps the index of code 4), 5, 6 and the walk starts again with 7
        Assert.Equal(new[] { (6, 0), (0, 1), (1, 2), (2, 3), (3, 4), (3, 5), (5, 6), (6, 0) },
            trail.Select(t => (t.Banner, t.Position)).ToArray());
        Assert.InRange(trail[2].Time - trail[1].Time, 5f, 5.2f);       // AdMob's grace of 5 s of game time
        // Five moves lie between entries 2 and 7. The limit is six frames at 60 a second, 0.1 s,
        // plus 1 ms for rounding.
        Assert.InRange(trail[7].Time - trail[2].Time, 0f, 6f / 60f + 1e-3f); // the empty healths move on each frame
        Assert.True(Created(AdxUnit) >= 2); // the failed view was destroyed; the new walk made a new one
    }

    [Fact]
    public void Offline_the_network_banners_are_removed_and_they_come_back_when_online()
    {
        StartBanners();
        Until(() => Visible(AdxUnit).Length == 1, 3, "AdX banner on screen");

        SetOnline(false);
        // SetOnline also zeroes the network recheck time, so the manager has to notice the change
        // within two frames.
        Step(2);
        Assert.Empty(AdsSimulation.VisibleBanners);
        Assert.True(Manager.showHouseAdBanner);
        Advance(3f);
        Assert.Empty(AdsSimulation.VisibleBanners);

        SetOnline(true);
        Until(() => Visible(AdxUnit).Length == 1, 3, "AdX banner back");
        // The house banner flag gets one more frame to clear after the AdX banner is visible.
        Step(1);
        Assert.False(Manager.showHouseAdBanner);
    }

    [Fact]
    public void Deactivate_and_activate_by_message_stop_and_resume_the_banners()
    {
        StartBanners();
        Until(() => Visible(AdxUnit).Length == 1, 3, "AdX banner on screen");
        var go = GameObject.Find(ZephoraAdsManager.ObjectName);

        // SendMessage looks the method up by its name at run time, so renaming it would break such
        // callers without a compile error. The asserts follow with no Step between, so the banner
        // must be gone when the call returns.
        go.SendMessage("deactivateAds");
        Assert.Empty(AdsSimulation.VisibleBanners);
        Assert.False(Manager.readyToShowAds);
        // Loads answer after 0.1 s, so a walk still running would have put a banner up within
        // these 3 s.
        Advance(3f);
        Assert.Empty(AdsSimulation.VisibleBanners);

        go.SendMessage("activateAds");
        Assert.True(Manager.readyToShowAds);
        Until(() => Visible(AdxUnit).Length == 1, 3, "AdX banner back");
    }

    [Fact]
    public void An_excluded_scene_removes_every_banner_once_and_starts_no_walk()
    {
        StartBanners();
        Until(() => Visible(AdxUnit).Length == 1, 3, "AdX banner on screen");

        Load("CatCross");
        Assert.Empty(AdsSimulation.VisibleBanners);
        Assert.True(Manager.levelNoAds);
        Advance(2f);
        Assert.Empty(AdsSimulation.VisibleBanners);
        // Switching ads off and on again must not get round the scene's exclusion: while
        // levelNoAds holds, activateAds leaves readyToShowAds false.
        Manager.deactivateAds();
        Manager.activateAds();
        Assert.False(Manager.readyToShowAds);

        Load("Menu");
        Until(() => Visible(AdxUnit).Length == 1, 3, "AdX banner in the menu again");
    }

    /// <summary>
    /// The activate flag is used only for deActivateBanner; the controller rows carry it unused. In
    /// the third row false outweighs a placement of Bottom. The side is null where no banner is
    /// expected.
    /// </summary>
    public static TheoryData<string, bool, AdPlacement, bool, AdPosition?> Placements => new()
    {
        // component, activateBannerAds, placement, banner expected, side
        { "deActivateBanner", true, AdPlacement.Bottom, true, AdPosition.Bottom },
        { "deActivateBanner", true, AdPlacement.Top, true, AdPosition.Top },
        { "deActivateBanner", false, AdPlacement.Bottom, false, null },
        { "ZephoraBannerController", true, AdPlacement.Top, true, AdPosition.Top },
        { "ZephoraBannerController", true, AdPlacement.NoBanner, false, null },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Placement_components_put_the_banner_on_their_side_or_remove_it(string component, bool activate, AdPlacement placement, bool shown, AdPosition? side)
    {
        StartBanners();
        Until(() => Visible(AdxUnit).Length == 1, 3, "AdX banner on screen");

        var screen = new GameObject("Screen");
        // Components added to an inactive object do not wake until it is activated, so their
        // fields are set before their start-up code reads them.
        screen.SetActive(false);
        if (component == "deActivateBanner")
        {
            var c = screen.AddComponent<deActivateBanner>();
            c.activateBannerAds = activate;
            c.adPlacement = placement;
            screen.SetActive(true);
        }
        else
        {
            screen.AddComponent<ZephoraBannerController>().adPlacement = placement;
            screen.SetActive(true);
            // The object has to outlive the scene load below, or the controller would be gone
            // before it could apply its placement.
            Object.DontDestroyOnLoad(screen);
            Load("Menu"); // a change of the active scene applies it
        }
        Advance(1f);

        if (!shown)
        {
            Assert.Empty(AdsSimulation.VisibleBanners);
            Assert.True(Manager.dontShowBannerNow);
            return;
        }
        Until(() => Visible(AdxUnit).Length == 1 && Visible(AdxUnit)[0].Position == side, 3, "banner on its side");
        Assert.False(Manager.dontShowBannerNow);
        // Changing sides must leave one AdX view, not the old one beside the new.
        Assert.Equal(1, AdsSimulation.Banners.Count(b => b.AdUnitId == AdxUnit));
    }

    [Fact]
    public void NoBanner_with_banners_allowed_changes_nothing_and_SetPlacement_ignores_unknown_words()
    {
        StartBanners();
        Until(() => Visible(AdxUnit).Length == 1, 3, "AdX banner on screen");
        int created = Created(AdxUnit);

        var screen = new GameObject("Screen");
        screen.SetActive(false);
        screen.AddComponent<deActivateBanner>().adPlacement = AdPlacement.NoBanner;
        screen.SetActive(true);
        Advance(1f);
        Assert.Single(Visible(AdxUnit));
        // An unchanged count shows that the banner was left alone, not destroyed and made again.
        // On the controller below, NoBanner does remove it.
        Assert.Equal(created, Created(AdxUnit));

        var controller = new GameObject("Controller").AddComponent<ZephoraBannerController>();
        controller.SetPlacement("sideways");
        Assert.Equal(AdPlacement.Bottom, controller.adPlacement);
        // The words are lower case although the enum member is NoBanner, so matching cannot depend
        // on the member's exact case.
        controller.SetPlacement("nobanner");
        Step(2);
        Assert.Empty(AdsSimulation.VisibleBanners);
        controller.SetPlacement("top");
        Until(() => Visible(AdxUnit).Length == 1 && Visible(AdxUnit)[0].Position == AdPosition.Top, 3, "banner at the top");
    }

    [Fact]
    public void A_family_app_controller_set_to_deactivate_shows_no_banner()
    {
        GlobalsSetup = g => g.familyApp = true;
        StartBanners();
        var screen = new GameObject("Screen");
        screen.SetActive(false);
        var c = screen.AddComponent<ZephoraBannerController>();
        c.DeactivateOnFamilyApp = true;
        screen.SetActive(true);
        // There is no Step before this check, so the component must have changed its own placement
        // while SetActive ran.
        Assert.Equal(AdPlacement.NoBanner, c.adPlacement);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_a_late_load_of_an_unselected_provider_is_hidden()
    {
        StartBanners();
        Until(() => Visible(AdxUnit).Length == 1, 3, "AdX banner on screen");

        var second = new GameObject("Second");
        second.AddComponent<ZephoraAdsManager>();
        // Destroy takes effect only at the end of a frame, so the second manager needs time to go.
        Step(2);
        // A destroyed Unity object converts to false even though the C# reference is not null.
        Assert.False(second);
        Assert.Single(Object.FindObjectsOfType<ZephoraAdsManager>(true));
        Assert.Equal(ZephoraAdsManager.ObjectName, Manager.gameObject.name);

        // AdX is selected: an AdMob banner that loads now is hidden at once
        Admob.ShowAd();
        Until(() => Admob.adLoaded, 3, "AdMob loaded");
        Step(1);
        Assert.Empty(Visible(AdmobUnit));
        Assert.Single(Visible(AdxUnit));
    }

    /// <summary>
    /// In the second row "=3" has no key, "x" is no integer and "a4" has no value, so they are
    /// dropped; the spaces around 2 are accepted, which leaves 7 and 2.
    /// </summary>
    [Theory]
    [InlineData("a1=7&a2=1", new[] { 7, 1 })]
    [InlineData("a1=7&=3&a2=x&a3= 2 &a4", new[] { 7, 2 })]
    [InlineData("", new int[0])]
    [InlineData("&&=", new int[0])]
    public void The_list_keeps_the_integer_values_of_pairs_with_a_key(string text, int[] codes) =>
        Assert.Equal(codes, ZephoraAdsManager.ParseList(text));

    [Fact]
    public void An_empty_list_selects_nothing_and_a_code_past_the_bound_selects_AdMob()
    {
        StartBanners(toMenu: false);
        // The list is marked as received and emptied before the menu opens, so the walk finds
        // nothing to choose from.
        Manager.listReceived = true;
        Manager.myAdsPriorityList = "";
        Load("Menu");
        Advance(1f);
        Assert.False(Manager.readyToShowAds);
        Assert.Empty(AdsSimulation.Banners);

        Manager.myAdsPriorityList = "a1=7";
        // Code 7 otherwise gives activeBanner 6; with a code array of three entries it falls back
        // to 0, the AdMob banner.
        Manager.priorityAdsProviderCodeArray = new int[3];
        Manager.checkBanner();
        Assert.Equal(0, Manager.activeBanner);
        Until(() => Visible(AdmobUnit).Length == 1, 3, "AdMob banner on screen");
    }
}
