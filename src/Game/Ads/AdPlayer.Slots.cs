/*
 * Keeps one ad per network slot loaded and ready for the waterfall, and loads the next one after
 * each show. BuildSlots has to run before a slot is used, and FillUnitIds before StartLater picks
 * the ids. StartLater waits for the app's global data, lets the priority list decide which network
 * slots are on, and creates their ads through CreateAndLoad. A show calls the same step twice: the
 * first call starts the ad, and the second, reached through a later waterfall pass, completes it
 * and queues a reload. The steps and the event handlers share adStarted, adSeen, actualAd and
 * _startedKey with the waterfall.
 */
using System.Collections;
using System.Globalization;
using ZephoraWeb;

namespace CityCat.Game;

public sealed partial class AdPlayer
{
    /// <summary>Prefix of the ad-unit id settings ("AdPlayer.adMobPublisherId", ...).</summary>
    public const string SettingsPrefix = "AdPlayer.";

    public const string PriorityListPath = "/android/ad/videoad/videoad_vantor_android.pl";
    /// <summary>
    /// Appended to the bare ad host without a scheme; PlayedLogAddress puts the scheme in front on
    /// each use.
    /// </summary>
    public const string PlayedLogPath = "/android/ad/videoad/adnw_vantor.pl";

    // ---- settings: network slots ----

    public string adMobPublisherId = "";
    /// <summary>
    /// The three store ids replace adMobPublisherId in StartLater when the build id contains the
    /// store's name.
    /// </summary>
    public string adMobPublisherIdAmazon = "";
    public string adMobPublisherIdSamsung = "";
    public string adMobPublisherIdHuawei = "";
    public string adMobIncentivePublisherId = "";
    public string adxPublisherId = "";
    public string adxPublisherId1 = "";
    public string adxPublisherId2 = "";
    public string adxPublisherId3 = "";
    /// <summary>
    /// Takes the place of adMobPublisherId on a weak device, even over a store id; left empty, it
    /// changes nothing.
    /// </summary>
    public string AdmobCodeForBadDeviceAndroid = "";
    public string adMobPublisherIdIOSiPhone = "";
    public string adMobPublisherIdIOSiPad = "";
    public string adMobPublisherIdWindowsPhone = "";
    public string adMobIncentivePublisherIdIOS = "";
    public string adxPublisherIdIOS = "";
    public string WindowsStoreApplicationId = "";
    public string WindowsStoreVideoUnitId = "";
    public string WindowsPhoneApplicationId = "";
    public string WindowsPhoneVideoUnitId = "";
    public bool testAdx;

    /// <summary>
    /// The switches are settings and run-time state at once: StartLater clears the network ones and
    /// restores those the list names, and a slot without a needed unit id or excluded on a weak
    /// device is switched off here too.
    /// </summary>
    public bool AdmobActive = true;
    public bool AdmobIncentiveActive;
    public bool AdxActive = true;
    public bool AdxActive1 = true;
    public bool AdxActive2 = true;
    public bool AdxActive3 = true;
    public bool AdmobIncentiveActiveIOS;
    public bool WindowsInterstitalActive = true;
    public bool ZephoraInterstitialActive = true;

    /// <summary>
    /// Both limits are inclusive and either one is enough: with the defaults, 2 cores with 4096 MB
    /// count as weak, and so do 8 cores with 1024 MB.
    /// </summary>
    public int StopProcessorLimit = 2;
    public int StopMemoryLimit = 1024;
    /// <summary>
    /// Covers all four adx slots; the admob interstitial has no such exclusion and gets its own id
    /// for weak devices instead.
    /// </summary>
    public bool AdxExcludeWithBadDevice;
    public bool AdmobIncentiveExcludeWithBadDevices;
    public bool ZephoraInterstitialExcludeWithBadDevice;
    public int waitFramesBeforeActivating = 10;

    // ---- state ----

    public RewardBasedVideoAd? adMobIncentive;
    /// <summary>
    /// Counts the reloads made after failed loads of the rewarded video;
    /// HandleIncentiveFailedToLoad stops reloading once it reaches 5.
    /// </summary>
    public int correctErrorsTimesAdmobIncentive;
    /// <summary>
    /// The time given to the load scheduled last, shared by the interstitials and the rewarded
    /// video so that their loads queue behind each other.
    /// </summary>
    public float waitTimeUntilStarInitGoogle;
    /// <summary>
    /// Set while the interstitials are torn down by StopAllInterstitial; the next show request sees
    /// it and restarts them.
    /// </summary>
    public bool adstopped;
    public GlobalVariables? myGlobalVariables;
    public ScreenOrientation actualOrientation;
    public string myOrientationAdmobInc = "";

    /// <summary>True once the start-up routine has created the slots.</summary>
    public bool startUpDone;

    /// <summary>
    /// Null until BuildSlots has run. _slots holds the same five objects, for loops and for the
    /// lookup by key.
    /// </summary>
    private AdSlot _admob = null!, _adx = null!, _adx1 = null!, _adx2 = null!, _adx3 = null!;
    private AdSlot[] _slots = Array.Empty<AdSlot>();
    /// <summary>
    /// Keys already reported as having no unit id, shared by WarnEmptyIds, CreateAndLoad and
    /// CreateAndLoadIncentive so that a key is reported once whichever of them meets it first.
    /// </summary>
    private readonly HashSet<string> _warnedEmptyId = new();

    /// <summary>
    /// These views give null before BuildSlots has run, while the counters and orientations below
    /// need the slots to exist.
    /// </summary>
    public InterstitialAd? adMobInterstitial => _admob?.Ad;
    public InterstitialAd? adxInterstitial => _adx?.Ad;
    public InterstitialAd? adxInterstitial1 => _adx1?.Ad;
    public InterstitialAd? adxInterstitial2 => _adx2?.Ad;
    public InterstitialAd? adxInterstitial3 => _adx3?.Ad;
    public int correctErrorsTimesAdmob => _admob.ErrorReloads;
    public int correctErrorsTimesAdx => _adx.ErrorReloads;
    public int correctErrorsTimesAdx1 => _adx1.ErrorReloads;
    public int correctErrorsTimesAdx2 => _adx2.ErrorReloads;
    public int correctErrorsTimesAdx3 => _adx3.ErrorReloads;
    public string myOrientationAdmob => _admob.Orientation;
    public string myOrientationAdx => _adx.Orientation;
    public string myOrientationAdx1 => _adx1.Orientation;
    public string myOrientationAdx2 => _adx2.Orientation;
    public string myOrientationAdx3 => _adx3.Orientation;

    internal IReadOnlyList<AdSlot> AllSlots => _slots;

    private void BuildSlots()
    {
        // The switch and id are passed as delegates over the fields, so a slot sees later changes,
        // such as a store id chosen in StartLater, without being rebuilt. An optional id may stay
        // empty: the slot is then passed over silently instead of being switched off with a
        // warning.
        _admob = new AdSlot("admobinterstitial", "admob", () => AdmobActive, v => AdmobActive = v, () => adMobPublisherId, idOptional: false);
        _adx = new AdSlot("adxinterstitial", "adx", () => AdxActive, v => AdxActive = v, () => adxPublisherId, idOptional: false);
        _adx1 = new AdSlot("adxinterstitial1", "adx", () => AdxActive1, v => AdxActive1 = v, () => adxPublisherId1, idOptional: true);
        _adx2 = new AdSlot("adxinterstitial2", "adx", () => AdxActive2, v => AdxActive2 = v, () => adxPublisherId2, idOptional: true);
        _adx3 = new AdSlot("adxinterstitial3", "adx", () => AdxActive3, v => AdxActive3 = v, () => adxPublisherId3, idOptional: true);
        _slots = new[] { _admob, _adx, _adx1, _adx2, _adx3 };
    }

    /// <summary>
    /// Null is a normal result: admobincentive, windowsinterstitial and zephorainterstitial have no
    /// AdSlot, nor does an empty list entry, and callers must handle those keys themselves.
    /// </summary>
    private AdSlot? SlotOf(string key)
    {
        foreach (var s in _slots)
            if (s.Key == key) return s;
        return null;
    }

    /// <summary>Gives every empty unit-id setting its value from the ads settings (the store variants
    /// default to adMobPublisherId).</summary>
    private void FillUnitIds()
    {
        static string Setting(string name) => AdsSettings.Current.Id(SettingsPrefix + name);
        void Fill(ref string field, string name, string? fallback = null)
        {
            // A value that is already set wins and causes no editor warning.
            if (field.Length > 0) return;
            // Only a null fallback leads to the ads settings; an empty fallback string is taken as
            // it is.
            field = fallback ?? Setting(name);
            if (Application.isEditor) Debug.LogWarning("AdPlayer: no " + name + " set; using the default id.");
        }
        // Has to come first, because the three store ids below take their fallback from the value
        // it leaves in adMobPublisherId.
        Fill(ref adMobPublisherId, "adMobPublisherId");
        Fill(ref adMobPublisherIdAmazon, "adMobPublisherIdAmazon", adMobPublisherId);
        Fill(ref adMobPublisherIdSamsung, "adMobPublisherIdSamsung", adMobPublisherId);
        Fill(ref adMobPublisherIdHuawei, "adMobPublisherIdHuawei", adMobPublisherId);
        Fill(ref adMobIncentivePublisherId, "adMobIncentivePublisherId");
        Fill(ref adxPublisherId, "adxPublisherId");
        // The optional ids are filled without Fill because leaving them empty is allowed and
        // deserves no warning.
        if (adxPublisherId1.Length == 0) adxPublisherId1 = Setting("adxPublisherId1");
        if (adxPublisherId2.Length == 0) adxPublisherId2 = Setting("adxPublisherId2");
        if (adxPublisherId3.Length == 0) adxPublisherId3 = Setting("adxPublisherId3");
        if (AdmobCodeForBadDeviceAndroid.Length == 0) AdmobCodeForBadDeviceAndroid = Setting("AdmobCodeForBadDeviceAndroid");
        Fill(ref adMobPublisherIdIOSiPhone, "adMobPublisherIdIOSiPhone");
        Fill(ref adMobPublisherIdIOSiPad, "adMobPublisherIdIOSiPad");
        Fill(ref adMobPublisherIdWindowsPhone, "adMobPublisherIdWindowsPhone");
        Fill(ref adMobIncentivePublisherIdIOS, "adMobIncentivePublisherIdIOS");
        Fill(ref adxPublisherIdIOS, "adxPublisherIdIOS");
        Fill(ref WindowsStoreApplicationId, "WindowsStoreApplicationId");
        Fill(ref WindowsStoreVideoUnitId, "WindowsStoreVideoUnitId");
        Fill(ref WindowsPhoneApplicationId, "WindowsPhoneApplicationId");
        Fill(ref WindowsPhoneVideoUnitId, "WindowsPhoneVideoUnitId");
        // Runs after the fills and overwrites even an id that was set; only the first adx slot
        // gets the test id.
        if (testAdx) adxPublisherId = Setting("adxTestPublisherId");
        var maker = MakerSettings.Current;
        if (AdPriorityURL.Length == 0) AdPriorityURL = maker.ScriptUrl(PriorityListPath);
        if (adPlayedLogURL.Length == 0) adPlayedLogURL = maker.adHost + PlayedLogPath;
    }

    // ---- device ----

    /// <summary>A device with at most StopProcessorLimit cores or StopMemoryLimit MB of memory.</summary>
    public bool IsWeakDevice() =>
        PlatformBridge.device.processorCount <= StopProcessorLimit || PlatformBridge.device.systemMemorySize <= StopMemoryLimit;

    /// <summary>
    /// Both upright orientations count as portrait; every other value counts as landscape in
    /// CheckRotation.
    /// </summary>
    private static bool IsPortrait(ScreenOrientation o) => o is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;

    /// <summary>
    /// Goes by the screen's size rather than the device orientation; a square screen is labelled
    /// Portrait.
    /// </summary>
    private static string OrientationLabel() => Screen.width > Screen.height ? "Landscape" : "Portrait";

    // ---- start-up ----

    public IEnumerator StartLater()
    {
        // Waits at most waitFramesBeforeActivating frames, and only while the scene with build
        // index 0 is active, so leaving that scene ends the wait early.
        var endOfFrame = new WaitForEndOfFrame();
        for (int waits = 0; waits < waitFramesBeforeActivating && SceneManager.GetActiveScene().buildIndex == 0; waits++)
            yield return endOfFrame;

        // There is no time limit here: until a GlobalVariables with an app name exists, nothing
        // below runs and startUpDone stays false.
        GlobalVariables? globals;
        while ((globals = GlobalVariables.Find()) == null || string.IsNullOrEmpty(globals.global_app_name)) yield return endOfFrame;

        myGlobalVariables = globals;
        postQuery = globals.global_app_query ?? "";
        ageVerification = globals.ageVerification;
        familyApp = globals.familyApp;
        // The store name is matched case-sensitively anywhere in the build id. If several names
        // occur, the last match wins, since each test overwrites adMobPublisherId.
        string build = globals.global_app_build_id ?? "";
        if (adMobPublisherIdAmazon.Length > 0 && build.Contains("amazon", StringComparison.Ordinal)) adMobPublisherId = adMobPublisherIdAmazon;
        if (adMobPublisherIdSamsung.Length > 0 && build.Contains("samsung", StringComparison.Ordinal)) adMobPublisherId = adMobPublisherIdSamsung;
        if (adMobPublisherIdHuawei.Length > 0 && build.Contains("huawei", StringComparison.Ordinal)) adMobPublisherId = adMobPublisherIdHuawei;

        // Skipped only for a family app without age verification. Such an app keeps its switches
        // as set and sends no list request at start-up; every other combination lets the list
        // decide.
        if (!(!globals.ageVerification && familyApp))
        {
            if (ageVerification)
            {
                while ((globals = GlobalVariables.Find()) == null || globals.ageVerifYear == 0) yield return endOfFrame;
                // The wait above ends once the year is no longer 0. The object is stored again
                // because Find may have returned a different one during the wait.
                myGlobalVariables = globals;
                age = globals.ageVerifYear;
                // age holds a year of birth, so y is the difference in calendar years. A y of 12
                // clears both flags, 14 clears only over16, and 16 leaves both as they were.
                int y = Clock.Now.Year - age;
                if (y <= 12) over13 = false;
                if (y <= 15) over16 = false;
            }

            // Remembers the configured switches before they are cleared. The list can only give a
            // slot its configured value back; it cannot turn on one that was configured off.
            var saved = new Dictionary<string, bool>
            {
                ["adxinterstitial"] = AdxActive,
                ["adxinterstitial1"] = AdxActive1,
                ["adxinterstitial2"] = AdxActive2,
                ["adxinterstitial3"] = AdxActive3,
                ["admobinterstitial"] = AdmobActive,
                ["admobincentive"] = AdmobIncentiveActive,
            };
            // With the network slots off, a show requested while the list is still loading passes
            // them over. Offline they simply stay off, because the restoring loop is not reached.
            AdxActive = AdxActive1 = AdxActive2 = AdxActive3 = AdmobActive = AdmobIncentiveActive = false;

            if (ZPNetwork.ZPOnline())
            {
                // Set before the request, so that if no list arrives an app with age verification
                // falls back to the house interstitial alone and the loop below restores no
                // network slot.
                if (ageVerification) adOrder = HouseOnlyList();
                var form = AppQuery.AddTo(new WebForm(), postQuery);
                if (playNow) form.AddField("s", "y");
                if (age > 0) form.AddField("y", age.ToString(CultureInfo.InvariantCulture));
                form.AddField("getPrioList", "y");
                if (AdmobIncentiveActive || AdmobIncentiveActiveIOS) form.AddField("incentive", "true");
                var web = ZPWeb.Instance;
                web.retrieveText(AdPriorityURL, form, 5, 15, true);
                while (!web.status) yield return endOfFrame;
                // In test mode the answer is ignored as if the request had failed, and the current
                // adOrder decides.
                bool received = web.error == null && !testMode;
                // Read before destroyInstance, as the web object must not be used after that call.
                string answer = web.textResult ?? "";
                web.destroyInstance();
                if (received)
                {
                    // Splits like SplitList, but also looks for the flag entry. Unused slots stay
                    // empty strings, which match no key.
                    var list = EmptyList();
                    var parts = answer.Split(',');
                    for (int i = 0; i < parts.Length && i < ListSlots; i++)
                    {
                        // The flag turns off the list request of later shows, so this list stays
                        // in use. Its own position stays empty: "adxinterstitial,DONTgetPrioList"
                        // gives the adx key in slot 0 and an empty slot 1.
                        if (parts[i].Contains("DONTgetPrioList", StringComparison.Ordinal)) getPrioList = false;
                        else list[i] = parts[i];
                    }
                    adOrder = list;
                    Log("start-up list received (" + CountEntries(adOrder) + " entries)");
                }
                else Log("start-up list not received: the built-in list decides");
                // The start-up list sets no cooldown, even if its first entry has the form
                // "key:seconds"; only GetMyAdsPriorityList reads that.
                timeToWaitTillNewList = 0;
                // Only exact keys of saved are restored. Empty entries, house and Windows keys,
                // and entries with a ":seconds" part are passed over, and network slots the list
                // does not name stay off.
                for (int i = actualAd; i < adOrder.Length; i++)
                    if (adOrder[i] != null && saved.TryGetValue(adOrder[i], out bool on)) SetSwitch(adOrder[i], on);
            }
            else Log("offline at start-up: the network slots stay off");
        }

        // Placed after the store ids so that the weak-device id has the last word, and before the
        // ads are created, since an ad takes its id on construction.
        if (IsWeakDevice() && AdmobCodeForBadDeviceAndroid.Length > 0) adMobPublisherId = AdmobCodeForBadDeviceAndroid;

        // Runs before the creation calls so that a slot lacking its id is already off and is not
        // created.
        WarnEmptyIds();
        // Each call reserves its own load time, so the loads start in this order and 0.2 s apart.
        // There is no yield from here to startUpDone, so other code never sees that flag set with
        // only some of the ads created.
        if (AdmobActive) CreateAndLoadInterstitial();
        if (AdmobIncentiveActive) CreateAndLoadIncentive();
        if (AdxActive) AdxCreateAndLoadInterstitial();
        if (AdxActive1) AdxCreateAndLoadInterstitial1();
        if (AdxActive2) AdxCreateAndLoadInterstitial2();
        if (AdxActive3) AdxCreateAndLoadInterstitial3();
        if (ZephoraInterstitialActive) zephoraInterstitialInit();
        startUpDone = true;
    }

    /// <summary>
    /// Writes the configured value back to the switch behind a list key. The rewarded video has no
    /// AdSlot and is set through its field; an unknown key is ignored.
    /// </summary>
    private void SetSwitch(string key, bool on)
    {
        if (key == "admobincentive") AdmobIncentiveActive = on;
        else SlotOf(key)?.SetOn(on);
    }

    /// <summary>A slot that is switched on but has no unit id is switched off, with one warning for all of them.</summary>
    private void WarnEmptyIds()
    {
        // Collects first and warns last, so that several empty ids give one warning. Optional
        // slots are left on, since CreateAndLoad and the waterfall pass them over when their id is
        // empty.
        var off = new List<string>();
        foreach (var slot in _slots)
            if (slot.IsOn() && !slot.IdOptional && slot.UnitId().Length == 0)
            {
                slot.SetOn(false);
                off.Add(slot.Key);
            }
        if (AdmobIncentiveActive && adMobIncentivePublisherId.Length == 0)
        {
            AdmobIncentiveActive = false;
            off.Add("admobincentive");
        }
        // Add returns false for a key that is already in the set, so this removes the keys
        // reported earlier and records the new ones. The slots were switched off above in either
        // case.
        off.RemoveAll(k => !_warnedEmptyId.Add(k));
        if (off.Count > 0) Debug.LogWarning("AdPlayer: no ad-unit id set for " + string.Join(", ", off) + "; those slots are off.");
    }

    // ---- create and load ----

    public void CreateAndLoadInterstitial() => CreateAndLoad(_admob);
    public void AdxCreateAndLoadInterstitial() => CreateAndLoad(_adx);
    public void AdxCreateAndLoadInterstitial1() => CreateAndLoad(_adx1);
    public void AdxCreateAndLoadInterstitial2() => CreateAndLoad(_adx2);
    public void AdxCreateAndLoadInterstitial3() => CreateAndLoad(_adx3);
    public void WindowsCreateAndLoadInterstitial() { }

    /// <summary>
    /// The common path for start-up, retries, rotation, restarts and the reload after a show. The
    /// checks come before the old ad is destroyed, so an early return leaves the old ad in place;
    /// callers that must be rid of it call DestroyAd themselves first.
    /// </summary>
    private void CreateAndLoad(AdSlot slot)
    {
        string id = slot.UnitId();
        // An optional slot without an id stays switched on and simply gets no ad.
        if (slot.IdOptional && id.Length == 0) return;
        if (slot != _admob && AdxExcludeWithBadDevice && IsWeakDevice())
        {
            slot.SetOn(false);
            return;
        }
        if (id.Length == 0)
        {
            slot.SetOn(false);
            if (_warnedEmptyId.Add(slot.Key)) Debug.LogWarning("AdPlayer: no ad-unit id set for " + slot.Key + "; the slot is off.");
            return;
        }
        // The old ad goes before its replacement is stored, since the slot holds a single
        // reference and would lose the old one.
        slot.DestroyAd();
        var ad = new InterstitialAd(id);
        // The handlers are attached before the load is queued, so no load result can arrive
        // unheard.
        AttachHandlers(slot, ad);
        slot.Ad = ad;
        var builder = setAgePermissions(new AdRequest.Builder());
        float t = ScheduleLoad();
        // All five branches end in WaitLoad with the same arguments. The final one stands for
        // _adx3, so a further slot needs its own branch here, in AttachHandlers and in ShowStep.
        StartCoroutine(slot == _admob ? waitLoadAdAdm(ad, builder, t)
            : slot == _adx ? waitLoadAdAdx(ad, builder, t)
            : slot == _adx1 ? waitLoadAdAdx1(ad, builder, t)
            : slot == _adx2 ? waitLoadAdAdx2(ad, builder, t)
            : waitLoadAdAdx3(ad, builder, t));
    }

    public void CreateAndLoadIncentive()
    {
        if (AdmobIncentiveExcludeWithBadDevices && IsWeakDevice())
        {
            // Both rewarded switches are cleared, because either one makes the list request ask
            // for rewarded entries.
            AdmobIncentiveActive = false;
            AdmobIncentiveActiveIOS = false;
            return;
        }
        if (adMobIncentivePublisherId.Length == 0)
        {
            AdmobIncentiveActive = false;
            if (_warnedEmptyId.Add("admobincentive")) Debug.LogWarning("AdPlayer: no ad-unit id set for admobincentive; the slot is off.");
            return;
        }
        // Instance is one shared object rather than a new ad per load, so it is never destroyed
        // here and its handlers must not be added twice.
        adMobIncentive = RewardBasedVideoAd.Instance;
        AttachIncentiveHandlers(adMobIncentive);
        ScheduleIncentiveLoad();
    }

    private void ScheduleIncentiveLoad()
    {
        // Null before the first creation and after AdmobIncentiveStop; a reload is then dropped
        // without a message.
        if (adMobIncentive == null) return;
        var builder = setAgePermissions(new AdRequest.Builder());
        StartCoroutine(waitLoadAdIncentive(adMobIncentive, builder, ScheduleLoad()));
    }

    /// <summary>The moment of the next load: 0.2 s after the later of the last scheduled load and now.</summary>
    private float ScheduleLoad()
    {
        // Storing the result makes the next caller queue behind it. At Now = 10 with an earlier
        // value of 0, three calls in a row give 10.2, 10.4 and 10.6; after a long pause the next
        // load is again only 0.2 s away.
        float t = Math.Max(waitTimeUntilStarInitGoogle, Now) + 0.2f;
        waitTimeUntilStarInitGoogle = t;
        return t;
    }

    /// <summary>
    /// Checks the time once per frame, so the load starts in the first frame at or after t. The
    /// request is built at that moment, with the age extras that were added when the load was
    /// scheduled.
    /// </summary>
    private IEnumerator WaitLoad(InterstitialAd ad, AdRequest.Builder builder, float t)
    {
        while (Now < t) yield return null;
        ad.LoadAd(builder.Build());
    }

    private IEnumerator waitLoadAdAdm(InterstitialAd ad, AdRequest.Builder b, float t) => WaitLoad(ad, b, t);
    private IEnumerator waitLoadAdAdx(InterstitialAd ad, AdRequest.Builder b, float t) => WaitLoad(ad, b, t);
    private IEnumerator waitLoadAdAdx1(InterstitialAd ad, AdRequest.Builder b, float t) => WaitLoad(ad, b, t);
    private IEnumerator waitLoadAdAdx2(InterstitialAd ad, AdRequest.Builder b, float t) => WaitLoad(ad, b, t);
    private IEnumerator waitLoadAdAdx3(InterstitialAd ad, AdRequest.Builder b, float t) => WaitLoad(ad, b, t);

    /// <summary>
    /// Unlike an interstitial, the rewarded video gets its unit id with the load, and the field is
    /// read when the load starts, not when it was scheduled.
    /// </summary>
    private IEnumerator waitLoadAdIncentive(RewardBasedVideoAd ad, AdRequest.Builder builder, float t)
    {
        while (Now < t) yield return null;
        ad.LoadAd(builder.Build(), adMobIncentivePublisherId);
    }

    public void zephoraInterstitialInit()
    {
        if (ZephoraInterstitialExcludeWithBadDevice && IsWeakDevice())
        {
            ZephoraInterstitialActive = false;
            return;
        }
        // The house interstitial is a component on a child object. Without one the switch stays
        // on, and the waterfall passes the entry over because it finds no house object.
        var house = HouseInterstitial;
        if (house != null) house.interstitialActive = true;
    }

    /// <summary>Re-creates the slot the waterfall found without an SDK object.</summary>
    private void RecreateSlot(string key)
    {
        // The new ad loads 0.2 s later at the earliest, so the waterfall moves on to the next
        // entry instead of waiting for it.
        if (key == "admobincentive") CreateAndLoadIncentive();
        else if (SlotOf(key) is { } slot) CreateAndLoad(slot);
    }

    /// <summary>After a show that ended without its second show call, the slot's consumed ad is loaded again.</summary>
    private void ReloadAfterAbort(string key)
    {
        // The rewarded video needs only a new load on its shared object. A house, offline or
        // Windows key, or an empty one, has no slot and reloads nothing.
        if (key == "admobincentive") ScheduleIncentiveLoad();
        else if (SlotOf(key) is { } slot && slot.IsOn()) CreateAndLoad(slot);
    }

    // ---- show steps (two calls each: start, then complete) ----

    public void AdmobInterstitial() => ShowSlot(_admob);
    public void AdxInterstitial() => ShowSlot(_adx);
    public void AdxInterstitial1() => ShowSlot(_adx1);
    public void AdxInterstitial2() => ShowSlot(_adx2);
    public void AdxInterstitial3() => ShowSlot(_adx3);

    /// <summary>
    /// While adStarted is set the waterfall takes the entry even if the ad no longer reports itself
    /// loaded. That is how the completing pass gets back here, with actualAd still on the same
    /// entry.
    /// </summary>
    private void ShowSlot(AdSlot slot)
    {
        if (!slot.IsOn() || adSeen) return;
        if (!adStarted)
        {
            // Marked before Show, so that an opening or closing event raised during Show already
            // finds this key as the running one. With adStarted set, EndOfPass gives no answer
            // yet.
            MarkStarted(slot.Key);
            delayFrames = 3;
            Log(slot.Key + ": show");
            slot.Ad?.Show();
            return;
        }
        // Clearing adStarted and setting adSeen below lets EndOfPass send the answer and reset the
        // show when this pass returns to it.
        adStarted = false;
        actualAd++;
        // Not left to CreateAndLoad, which may return before its own DestroyAd, for example on an
        // excluded weak device; the used ad would then stay in the slot.
        slot.DestroyAd();
        CreateAndLoad(slot);
        slot.Orientation = OrientationLabel();
        adSeen = true;
        // Started without waiting, so the answer does not depend on the log request. When online,
        // its first step already sets a 7 s cooldown.
        StartCoroutine(adPlayedLog(slot.PlayedLogName, ""));
    }

    /// <summary>
    /// Works in two calls like ShowSlot, but the show is answered with isRewarded, so an ad that
    /// was shown without a reward event gives false.
    /// </summary>
    public void AdmobIncentive()
    {
        if (!AdmobIncentiveActive || adSeen) return;
        if (!adStarted)
        {
            MarkStarted("admobincentive");
            delayFrames = 3;
            // Cleared at each start, so that only a reward event of this show can turn the answer
            // true.
            isRewarded = false;
            Log("admobincentive: show");
            adMobIncentive?.Show();
            return;
        }
        adStarted = false;
        actualAd++;
        // The shared object is kept and only given a new load; there is no ad to destroy or
        // create.
        ScheduleIncentiveLoad();
        myOrientationAdmobInc = OrientationLabel();
        adSeen = true;
        StartCoroutine(adPlayedLog("admob", ""));
    }

    // ---- handlers ----

    private void AttachHandlers(AdSlot slot, InterstitialAd ad)
    {
        // An event does not say which slot it belongs to, so each slot has its own named handlers
        // that pass the slot or its key on. The final else serves _adx3.
        if (slot == _admob)
        {
            ad.OnAdLoaded += HandleInterstitialLoaded;
            ad.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
            ad.OnAdOpening += HandleInterstitialOpened;
            ad.OnAdClosed += HandleInterstitialClosed;
            ad.OnAdLeavingApplication += HandleInterstitialLeftApplication;
        }
        else if (slot == _adx)
        {
            ad.OnAdLoaded += AdxHandleInterstitialLoaded;
            ad.OnAdFailedToLoad += AdxHandleInterstitialFailedToLoad;
            ad.OnAdOpening += AdxHandleInterstitialOpened;
            ad.OnAdClosed += AdxHandleInterstitialClosed;
            ad.OnAdLeavingApplication += AdxHandleInterstitialLeftApplication;
        }
        else if (slot == _adx1)
        {
            ad.OnAdLoaded += AdxHandleInterstitialLoaded1;
            ad.OnAdFailedToLoad += AdxHandleInterstitialFailedToLoad1;
            ad.OnAdOpening += AdxHandleInterstitialOpened1;
            ad.OnAdClosed += AdxHandleInterstitialClosed1;
            ad.OnAdLeavingApplication += AdxHandleInterstitialLeftApplication1;
        }
        else if (slot == _adx2)
        {
            ad.OnAdLoaded += AdxHandleInterstitialLoaded2;
            ad.OnAdFailedToLoad += AdxHandleInterstitialFailedToLoad2;
            ad.OnAdOpening += AdxHandleInterstitialOpened2;
            ad.OnAdClosed += AdxHandleInterstitialClosed2;
            ad.OnAdLeavingApplication += AdxHandleInterstitialLeftApplication2;
        }
        else
        {
            ad.OnAdLoaded += AdxHandleInterstitialLoaded3;
            ad.OnAdFailedToLoad += AdxHandleInterstitialFailedToLoad3;
            ad.OnAdOpening += AdxHandleInterstitialOpened3;
            ad.OnAdClosed += AdxHandleInterstitialClosed3;
            ad.OnAdLeavingApplication += AdxHandleInterstitialLeftApplication3;
        }
    }

    /// <summary>The shared rewarded video gets its six handlers once: they are taken off before they are put on.</summary>
    private void AttachIncentiveHandlers(RewardBasedVideoAd ad)
    {
        // Taking off a handler that is not attached does nothing, so the first call works too.
        // Without these lines each re-creation would add another set, and one closed event would
        // run its handler several times.
        ad.OnAdLoaded -= HandleIncentiveLoaded;
        ad.OnAdFailedToLoad -= HandleIncentiveFailedToLoad;
        ad.OnAdOpening -= HandleIncentiveOpened;
        ad.OnAdClosed -= HandleIncentiveClosed;
        ad.OnAdLeavingApplication -= HandleIncentiveLeftApplication;
        ad.OnAdRewarded -= HandleRewardBasedVideoRewarded;
        ad.OnAdLoaded += HandleIncentiveLoaded;
        ad.OnAdFailedToLoad += HandleIncentiveFailedToLoad;
        ad.OnAdOpening += HandleIncentiveOpened;
        ad.OnAdClosed += HandleIncentiveClosed;
        ad.OnAdLeavingApplication += HandleIncentiveLeftApplication;
        ad.OnAdRewarded += HandleRewardBasedVideoRewarded;
    }

    private void SlotLoaded(AdSlot slot) => Log(slot.Key + ": loaded");

    private void SlotFailed(AdSlot slot, AdFailedToLoadEventArgs args)
    {
        Log(slot.Key + ": failed to load (" + Debug.Printable(args.Message) + ")");
        // Allows five reloads: the failures that find the counter at 0 to 4 reload, and the one
        // that finds it at 5 leaves the slot as it is.
        if (slot.ErrorReloads > 4) return;
        slot.DestroyAd();
        CreateAndLoad(slot);
        slot.ErrorReloads++;
    }

    private void SlotOpened(string key)
    {
        Log(key + ": opening");
        // Only the running show's own ad counts. The flag ends the watchdog's check for an ad that
        // did not open; its longer limit for an ad that does not come back still applies.
        if (adStarted && _startedKey == key) _adOpened = true;
    }

    /// <summary>The closed event of a slot. When the app is in the foreground while the ad's show is
    /// still open (the frame delay had not run down, or the ad never covered the app) the completion pass
    /// runs from here; while the app is still in the background the return runs it.</summary>
    private void SlotClosed(string key)
    {
        Log(key + ": closed");
        delayFrames = 0;
        backFromPause = false;
        // Ignores a closed event that comes after the show has ended or belongs to another slot,
        // which would otherwise complete the wrong show.
        if (!adStarted || _startedKey != key) return;
        // adStarted is still true, so this pass lands on the same list entry and runs the
        // completing half of its show step. On iOS it runs even while the app is marked as paused.
        if (!_appPaused || Application.platform == RuntimePlatform.IPhonePlayer) internalShowAd();
    }

    private void SlotLeft(string key) => Log(key + ": leaving the application");

    public void HandleInterstitialLoaded(object? sender, EventArgs args) => SlotLoaded(_admob);
    public void HandleInterstitialFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => SlotFailed(_admob, args);
    public void HandleInterstitialOpened(object? sender, EventArgs args) => SlotOpened(_admob.Key);
    public void HandleInterstitialClosed(object? sender, EventArgs args) => SlotClosed(_admob.Key);
    public void HandleInterstitialLeftApplication(object? sender, EventArgs args) => SlotLeft(_admob.Key);

    public void AdxHandleInterstitialLoaded(object? sender, EventArgs args) => SlotLoaded(_adx);
    public void AdxHandleInterstitialFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => SlotFailed(_adx, args);
    public void AdxHandleInterstitialOpened(object? sender, EventArgs args) => SlotOpened(_adx.Key);
    public void AdxHandleInterstitialClosed(object? sender, EventArgs args) => SlotClosed(_adx.Key);
    public void AdxHandleInterstitialLeftApplication(object? sender, EventArgs args) => SlotLeft(_adx.Key);

    public void AdxHandleInterstitialLoaded1(object? sender, EventArgs args) => SlotLoaded(_adx1);
    public void AdxHandleInterstitialFailedToLoad1(object? sender, AdFailedToLoadEventArgs args) => SlotFailed(_adx1, args);
    public void AdxHandleInterstitialOpened1(object? sender, EventArgs args) => SlotOpened(_adx1.Key);
    public void AdxHandleInterstitialClosed1(object? sender, EventArgs args) => SlotClosed(_adx1.Key);
    public void AdxHandleInterstitialLeftApplication1(object? sender, EventArgs args) => SlotLeft(_adx1.Key);

    public void AdxHandleInterstitialLoaded2(object? sender, EventArgs args) => SlotLoaded(_adx2);
    public void AdxHandleInterstitialFailedToLoad2(object? sender, AdFailedToLoadEventArgs args) => SlotFailed(_adx2, args);
    public void AdxHandleInterstitialOpened2(object? sender, EventArgs args) => SlotOpened(_adx2.Key);
    public void AdxHandleInterstitialClosed2(object? sender, EventArgs args) => SlotClosed(_adx2.Key);
    public void AdxHandleInterstitialLeftApplication2(object? sender, EventArgs args) => SlotLeft(_adx2.Key);

    public void AdxHandleInterstitialLoaded3(object? sender, EventArgs args) => SlotLoaded(_adx3);
    public void AdxHandleInterstitialFailedToLoad3(object? sender, AdFailedToLoadEventArgs args) => SlotFailed(_adx3, args);
    public void AdxHandleInterstitialOpened3(object? sender, EventArgs args) => SlotOpened(_adx3.Key);
    public void AdxHandleInterstitialClosed3(object? sender, EventArgs args) => SlotClosed(_adx3.Key);
    public void AdxHandleInterstitialLeftApplication3(object? sender, EventArgs args) => SlotLeft(_adx3.Key);

    public void HandleIncentiveLoaded(object? sender, EventArgs args) => Log("admobincentive: loaded");

    public void HandleIncentiveFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        Log("admobincentive: failed to load (" + Debug.Printable(args.Message) + ")");
        // The same limit of five reloads as for the interstitials, with the counter kept in a
        // field because this ad has no AdSlot.
        if (correctErrorsTimesAdmobIncentive > 4) return;
        CreateAndLoadIncentive();
        correctErrorsTimesAdmobIncentive++;
    }

    public void HandleIncentiveOpened(object? sender, EventArgs args) => SlotOpened("admobincentive");
    public void HandleIncentiveClosed(object? sender, EventArgs args) => SlotClosed("admobincentive");
    public void HandleIncentiveLeftApplication(object? sender, EventArgs args) => SlotLeft("admobincentive");

    public void HandleRewardBasedVideoRewarded(object? sender, Reward args)
    {
        Log("admobincentive: rewarded");
        // Only records the reward. The requester hears of it when the completion pass answers, so
        // the event has to come before that pass to count.
        isRewarded = true;
    }

    // ---- age rules ----

    /// <summary>The age and family extras of every ad request; returns the same builder.</summary>
    public AdRequest.Builder setAgePermissions(AdRequest.Builder mybuilder)
    {
        // The year difference picks the rating: up to 6 gives G, 7 to 11 PG, 12 to 17 T, and 18 or
        // more MA. With an age of 0 the difference is the whole calendar year, which gives MA.
        int y = Clock.Now.Year - age;
        if (familyApp) mybuilder.AddExtra("is_designed_for_families", "true");
        var globals = GlobalVariables.Find();
        // The child tag goes first and excludes the consent tag: a user below both limits gets
        // only the child tag, and one who is only under the upper limit gets the consent extra.
        if ((globals != null && globals.TagForChildDirectedTreatment) || !over13) mybuilder.TagForChildDirectedTreatment(true);
        else if (!over16) mybuilder.AddExtra("tag_for_under_age_of_consent", "true");
        mybuilder.AddExtra("max_ad_content_rating", y <= 6 ? "G" : y <= 11 ? "PG" : y <= 17 ? "T" : "MA");
        return mybuilder;
    }

    /// <summary>A fixed test request (nothing uses it).</summary>
    public AdRequest createAdRequest() => new AdRequest.Builder().AddExtra("color_bg", "000000").Build();

    // ---- rotation ----

    private void CheckRotation()
    {
        var now = Screen.orientation;
        // In the scene with build index 0 a rotation is not recorded, so it is still noticed and
        // handled once another scene is active.
        if (now == actualOrientation || SceneManager.GetActiveScene().buildIndex == 0) return;
        OnRotate(IsPortrait(actualOrientation) ? "Landscape" : "Portrait");
        actualOrientation = now;
    }

    /// <summary>Rebuilds every switched-on slot for the new orientation.</summary>
    public void OnRotate(string orientation)
    {
        Log("rotated to " + orientation);
        foreach (var slot in _slots)
        {
            if (!slot.IsOn()) continue;
            // Destroyed here as well, so that the ad for the old orientation is gone even when
            // CreateAndLoad returns early.
            slot.DestroyAd();
            CreateAndLoad(slot);
        }
        // The shared rewarded object cannot be rebuilt per orientation, so it only gets a new
        // load.
        if (AdmobIncentiveActive) ScheduleIncentiveLoad();
    }

    // ---- stop and restart ----

    public void StopAllInterstitial()
    {
        // Destroys the ads but leaves the switches on, which is how RestartAllInterstitial knows
        // what to build again. The rewarded video is not affected.
        if (adstopped) return;
        foreach (var slot in _slots)
            if (slot.IsOn() && (!slot.IdOptional || slot.UnitId().Length > 0)) slot.DestroyAd();
        adstopped = true;
    }

    public void RestartAllInterstitial()
    {
        // Without this check a restart with nothing stopped would throw away loaded ads and load
        // them again.
        if (!adstopped) return;
        foreach (var slot in _slots)
            if (slot.IsOn() && (!slot.IdOptional || slot.UnitId().Length > 0)) CreateAndLoad(slot);
        adstopped = false;
    }

    /// <summary>The message form (the argument is the sender's object).</summary>
    public void RestartAllInterstitial(GameObject sender) => RestartAllInterstitial();

    public void StopOnBadDeviceInterstitial()
    {
        if (IsWeakDevice()) StopAllInterstitial();
    }

    /// <summary>
    /// Stopping a single slot neither sets adstopped nor changes its switch, so a show request does
    /// not bring it back through RestartAllInterstitial.
    /// </summary>
    public void AdmobStop() => _admob.DestroyAd();
    public void AdxStop() => _adx.DestroyAd();
    public void AdxStop1() => _adx1.DestroyAd();
    public void AdxStop2() => _adx2.DestroyAd();
    public void AdxStop3() => _adx3.DestroyAd();
    public void AdxRestart() => CreateAndLoad(_adx);
    public void AdxRestart1() => CreateAndLoad(_adx1);
    public void AdxRestart2() => CreateAndLoad(_adx2);
    public void AdxRestart3() => CreateAndLoad(_adx3);
    public void AdmobIncentiveRestart() => CreateAndLoadIncentive();
    /// <summary>
    /// Drops only the reference. While the switch stays on, the next rewarded pass that reaches its
    /// entry finds the object missing and creates it again, and until then areThereIncentiveAds
    /// gives false.
    /// </summary>
    public void AdmobIncentiveStop() => adMobIncentive = null;
    public void activateIndicator() { }
    public void stopIndicator() { }
}
