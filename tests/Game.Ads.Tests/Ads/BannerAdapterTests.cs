/*
 * Drives the AdMob and AdX banner adapters by hand in the start scene and checks how they report
 * their state, when they create a new view, and what their ad requests carry. A test starts the
 * scene with StartAlone, usually selects an adapter with Pick, calls ShowAd and then polls CheckAd
 * or adLoaded until the simulated load finishes. Results are read from AdsSimulation, where
 * Created serves as a running total that still includes destroyed views, while Visible covers only
 * banners on screen. Settings in GlobalsSetup have to be assigned before StartAlone.
 */
namespace CityCat.Game.Tests.Ads;

/// <summary>The AdMob and AdX banner adapters' contract with the manager, and the extras of their requests.</summary>
public sealed class BannerAdapterTests : BannerTestBase
{
    /// <summary>The start scene only (no walk runs there), so the adapters are driven by hand.</summary>
    private void StartAlone()
    {
        StartBanners(toMenu: false);
        Step(1);
    }

    /// <summary>The adapter, with the manager's selection on it (a loaded banner of an unselected provider is hidden).</summary>
    private NetworkBannerAdapter Pick(string which)
    {
        // Must match the adapter returned below, 0 for AdMob and 6 for AdX, or the loaded banner
        // would stay hidden and the Visible checks would fail.
        Manager.activeBanner = which == "admob" ? 0 : 6;
        return which == "admob" ? Admob : Adx;
    }

    private static string UnitOf(string which) => which == "admob" ? AdmobUnit : AdxUnit;

    [Theory]
    [InlineData("admob")]
    [InlineData("adx")]
    public void One_view_per_adapter_adNotOK_until_loaded_and_a_new_view_after_a_failure(string which)
    {
        StartAlone();
        var a = Pick(which);
        string unit = UnitOf(which);

        a.ShowAd();
        // Loading takes some time, so directly after ShowAd the adapter cannot report "adOK" yet.
        Assert.Equal("adNotOK", a.CheckAd());
        Until(() => a.CheckAd() == "adOK", 2, "loaded");
        Assert.Single(Visible(unit));
        // Further calls with a loaded banner must reuse its view; the steps leave time for an
        // unwanted second one to appear.
        a.ShowAd();
        a.ShowAd();
        Step(10);
        Assert.Equal(1, Created(unit));
        Assert.Single(AdsSimulation.Banners.Where(b => b.AdUnitId == unit).ToArray());

        // a failure: "error", the view destroyed; the next ShowAd makes a new one
        AdsSimulation.Configure(unit, AdsSimulation.BehaviourFor(unit) with { Load = AdLoadOutcome.NoFill });
        a.RefreshAd();
        // The AdMob case starts the failing load itself on the existing view, while the AdX case
        // relies on RefreshAd alone.
        if (which == "admob") a.bannerView!.LoadAd(a.createAdRequest());
        Until(() => a.error, 2, "failed");
        Assert.Equal("error", a.CheckAd());
        Assert.Empty(AdsSimulation.Banners.Where(b => b.AdUnitId == unit).ToArray());
        // Null removes the override made above, so the next load can succeed again.
        AdsSimulation.Configure(unit, null);
        a.ShowAd();
        // The total is 2 because the destroyed first view still counts.
        Assert.Equal(2, Created(unit));
        Until(() => a.CheckAd() == "adOK", 2, "loaded again");
    }

    [Theory]
    [InlineData("admob")]
    [InlineData("adx")]
    public void SetPosition_moves_between_sides_and_nobanner_only_hides(string which)
    {
        StartAlone();
        var a = Pick(which);
        string unit = UnitOf(which);

        a.SetPosition("nobanner"); // no banner yet: nothing happens
        Assert.Empty(AdsSimulation.Banners);
        a.ShowAd();
        Until(() => a.adLoaded, 2, "loaded");
        // Creates nothing, as the banner already stands at the bottom. Only the change to "top"
        // below needs a second view, raising the total from 1 to 2.
        a.SetPosition("bottom");
        Assert.Equal(1, Created(unit));
        a.SetPosition("top");
        Assert.Equal(2, Created(unit));
        Until(() => Visible(unit).Length == 1 && Visible(unit)[0].Position == AdPosition.Top, 2, "at the top");
        a.SetPosition("nobanner");
        Assert.Empty(Visible(unit));
        // Hiding neither creates nor replaces a view, so the total stays at 2.
        Assert.Equal(2, Created(unit));
    }

    [Theory]
    [InlineData("remove")]
    [InlineData("scene load")]
    [InlineData("rotation")]
    public void The_check_recreates_the_banner_after_a_removal_a_scene_load_and_a_rotation(string cause)
    {
        StartAlone();
        var a = Pick("adx");
        a.ShowAd();
        Until(() => a.CheckAd() == "adOK", 2, "loaded");
        Step(2);
        Assert.Equal("adOK", a.CheckAd());
        Assert.Equal(1, Created(AdxUnit));

        switch (cause)
        {
            case "remove":
                a.RemoveAd();
                Assert.Empty(Visible(AdxUnit));
                break;
            case "scene load":
                Manager.dontShowBannerOnLevel = new[] { 0, 1, 2 }; // keep the manager out of it
                Load("Menu");
                break;
            case "rotation":
                Screen.SetResolution(720, 1280, false);
                break;
        }
        // This call does the recreating itself, so the new view is counted right after it. After a
        // removal the result is "adNotOK", because the replacement has not loaded yet.
        string health = a.CheckAd();
        Assert.Equal(2, Created(AdxUnit));
        if (cause == "remove") Assert.Equal("adNotOK", health);
        // 720 x 1280 is taller than wide, hence "Portrait"; the other two causes leave the screen
        // in landscape.
        Assert.Equal(cause == "rotation" ? "Portrait" : "Landscape", a.myOrientation);
        Until(() => a.adLoaded, 2, "the new banner loaded");
        // Another check on the loaded replacement must not create a third view.
        a.CheckAd();
        Assert.Equal(2, Created(AdxUnit));
    }

    [Fact]
    public void A_square_screen_neither_sets_an_orientation_nor_recreates_after_a_scene_load()
    {
        StartAlone();
        // With equal sides the screen is neither portrait nor landscape, so myOrientation stays
        // empty.
        Screen.SetResolution(800, 800, false);
        var a = Admob;
        a.ShowAd();
        Until(() => a.adLoaded, 2, "loaded");
        Manager.dontShowBannerOnLevel = new[] { 0, 1, 2 };
        Load("Menu");
        Assert.True(a.levelWasLoaded);
        a.RemoveAd();
        // Even after a scene load and a removal, repeated checks leave the total at 1 while no
        // orientation is known.
        a.CheckAd();
        a.CheckAd();
        Assert.Equal("", a.myOrientation);
        Assert.Equal(1, Created(AdmobUnit));
    }

    /// <summary>
    /// With the age gate on, ages 5, 9, 14 and 30 give the ratings G, PG, T and MA. The
    /// child-directed tag is set for 5 and 9 only, while 14 gets the under-age-of-consent extra
    /// instead. With the gate off the age has no effect, so a nine-year-old in a family app yields
    /// just the family extra.
    /// </summary>
    public static TheoryData<bool, bool, int, string[], bool?> AgeCases => new()
    {
        // family flag, age gate, age, extras expected (key=value), child-directed tag
        { false, true, 14, new[] { "tag_for_under_age_of_consent=true", "max_ad_content_rating=T" }, null },
        { false, true, 9, new[] { "max_ad_content_rating=PG" }, true },
        { true, true, 5, new[] { "is_designed_for_families=true", "max_ad_content_rating=G" }, true },
        { true, false, 9, new[] { "is_designed_for_families=true" }, null },
        { false, false, 30, new string[0], null },
        { false, true, 30, new[] { "max_ad_content_rating=MA" }, null },
    };

    [Theory]
    [MemberData(nameof(AgeCases))]
    public void Banner_requests_carry_the_age_and_family_extras(bool family, bool gate, int age, string[] extras, bool? childDirected)
    {
        GlobalsSetup = g =>
        {
            g.familyApp = family;
            g.ageVerification = gate;
            // Counted back from the current year, so the ages stay the same whenever the tests
            // run.
            g.ageVerifYear = Clock.Now.Year - age;
        };
        StartAlone();
        Admob.ShowAd();
        Adx.ShowAd();
        foreach (var unit in new[] { AdmobUnit, AdxUnit })
        {
            var request = AdsSimulation.Loads.Last(e => e.AdUnitId == unit).Request!;
            // Compares whole sequences, so the order of the extras matters and an additional one
            // fails the test.
            Assert.Equal(extras, request.Extras.Select(p => p.Key + "=" + p.Value).ToArray());
            Assert.Equal(childDirected, request.TagForChildDirectedTreatment);
            Assert.Empty(request.TestDevices);
        }
    }

    [Fact]
    public void Test_requests_carry_no_age_extras_the_AdX_one_its_test_unit_and_colour()
    {
        GlobalsSetup = g =>
        {
            g.ageVerification = true;
            // Age 9 would normally bring a PG rating and the child-directed tag, as in AgeCases,
            // so their absence below comes from the test flags.
            g.ageVerifYear = Clock.Now.Year - 9;
        };
        StartAlone();
        Admob.testAdMob = true;
        Adx.testAdx = true;
        Admob.ShowAd();
        Adx.ShowAd();

        var admob = AdsSimulation.Loads.Last(e => e.AdUnitId == AdmobUnit).Request!;
        Assert.Empty(admob.Extras);
        Assert.Null(admob.TagForChildDirectedTreatment);
        // AdMob keeps its usual unit and names a test device, whereas AdX switches to a separate
        // test unit.
        Assert.Equal(new[] { AdsSettings.Current.Id("ZephoraAdMobAndroidIOSAdapter.testDeviceId") }, admob.TestDevices);

        string testUnit = AdsSettings.Current.Id("ZephoraAdxAdapter.testAdxPublisherId");
        // If both ids were equal, finding a load under testUnit would not prove that the adapter
        // switched.
        Assert.NotEqual(AdxUnit, testUnit);
        var adx = AdsSimulation.Loads.Last(e => e.AdUnitId == testUnit).Request!;
        Assert.Equal(new[] { "color_bg=FF0000" }, adx.Extras.Select(p => p.Key + "=" + p.Value).ToArray());
        Assert.Null(adx.TagForChildDirectedTreatment);
    }

    [Fact]
    public void A_store_id_named_in_the_bundle_id_replaces_the_AdMob_unit()
    {
        // The store is recognised by the "samsung" in the bundle id, which has to be in place
        // before the scene starts.
        GlobalsSetup = g => g.global_app_build_id = "com.citycat.runner.samsung";
        StartAlone();
        // Assigned after the start and still used, so the adapter must choose its unit no earlier
        // than ShowAd.
        Admob.adMobPublisherIdSamsung = "sim-unit/banner-samsung";
        Admob.ShowAd();
        Assert.Equal(1, Created("sim-unit/banner-samsung"));
    }
}
