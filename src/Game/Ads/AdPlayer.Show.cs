using System.Collections;
using System.Globalization;
using ZephoraWeb;

namespace CityCat.Game;

public sealed partial class AdPlayer
{
    /// <summary>Number of slots of every priority list the server sends.</summary>
    public const int ListSlots = 30;

    // ---- requests (messages by method name; the argument is the requester's object) ----

    public void ZephoraShowVideoAd(GameObject requester) => Request(requester, rewarded: false, now: false);

    public void ZephoraShowVideoAdInstant(GameObject requester) => Request(requester, rewarded: false, now: true);

    public void ZephoraShowVideoAdIncentive(GameObject requester) => Request(requester, rewarded: true, now: true);

    /// <summary>Accepted only when a fresh random interval (videoTimedMinWait to videoTimedMaxWait - 1 s)
    /// has passed since the last accepted request; otherwise dropped without any answer.</summary>
    public void ZephoraShowVideoAdTimed(GameObject requester)
    {
        int wait = Random.Range(videoTimedMinWait, videoTimedMaxWait);
        if (Now < waitStartTimeSave + wait)
        {
            Log("timed request dropped (interval " + wait + " s not over)");
            return;
        }
        waitStartTimeSave = Now;
        Request(requester, rewarded: false, now: false);
    }

    /// <summary>Restarts the interval of the timed request.</summary>
    public void OnLoadingLevel() => waitStartTimeSave = Now;

    public void KillAllAds(GameObject requester) { }

    private void Request(GameObject requester, bool rewarded, bool now)
    {
        // a request during a show only takes over the answer: the running show keeps its own kind
        if (!showingAd)
        {
            incentive = rewarded;
            playNow = now;
            isRewarded = false;
        }
        ZephoraShowVideoAdForReal(requester);
    }

    /// <summary>Acceptance of a request.</summary>
    public void ZephoraShowVideoAdForReal(GameObject requester)
    {
        if (adstopped) RestartAllInterstitial();
        MessageBackObject = requester;
        if (showingAd)
        {
            Log("request during a show: its answer goes to the new requester");
            return;
        }
        _showNumber++;
        _answered = false;
        adSeen = false;
        adStarted = false;
        backFromPause = false;
        actualAd = 0;
        delayFrames = 0;
        showingAd = true;
        showTheAd = true;
        _startedKey = "";
        waitStartTimeSave = Now;
        playStartTime = Now;
        if (ZPNetwork.ZPOnline() || ZephoraNoConnectionActive)
        {
            _listRoutine = StartCoroutine(GetMyAdsPriorityList());
            return;
        }
        Log("offline: refused");
        showingAd = false;
        AudioListener.pause = false;
        AnswerShow();
    }

    /// <summary>
    /// The one answer point of a show: "ZephoraVideoAdFinished" to the requester (if it still exists) with
    /// isRewarded for a rewarded request and adSeen otherwise, at most once per accepted show.
    /// </summary>
    private void AnswerShow()
    {
        if (_answered) return;
        _answered = true;
        bool value = incentive ? isRewarded : adSeen;
        Log("answer " + (value ? "true" : "false"));
        var target = MessageBackObject;
        if (target) target!.SendMessage(AnswerMessage, value, SendMessageOptions.DontRequireReceiver);
    }

    // ---- the list routine ----

    public IEnumerator GetMyAdsPriorityList()
    {
        if (timeToWaitTillNewList >= Now && !playNow)
        {
            Log("cooldown running: refused");
            showingAd = false;
            adSeen = false;
            adStarted = false;
            showTheAd = false;
            backFromPause = false;
            incentive = false;
            actualAd = 0;
            delayFrames = 0;
            AudioListener.pause = false;
            _listRoutine = null;
            AnswerShow();
            yield break;
        }
        if (getPrioList)
        {
            if (ageVerification) adOrder = HouseOnlyList();
            loadingStatus();
            var form = AppQuery.AddTo(new WebForm(), postQuery);
            if (playNow) form.AddField("s", "y");
            if (AdmobIncentiveActive || AdmobIncentiveActiveIOS) form.AddField("incentive", "true");
            if (age > 0) form.AddField("y", age.ToString(CultureInfo.InvariantCulture));
            var web = ZPWeb.Instance;
            web.retrieveText(AdPriorityURL, form, 5, 15, true);
            _listRequest = web;
            while (!web.status) yield return null;
            _listRequest = null;
            bool received = web.error == null && !testMode;
            string answer = web.textResult ?? "";
            web.destroyInstance();
            if (received)
            {
                adOrder = SplitList(answer);
                timeToWaitTillNewList = ListCooldown(adOrder[0]) is int seconds ? Now + seconds : 0;
                Log("priority list received (" + CountEntries(adOrder) + " entries)");
            }
            else Log("priority list not received: the previous list is used");
        }
        _listRoutine = null;
        internalShowAd();
    }

    internal static string[] HouseOnlyList()
    {
        var list = EmptyList();
        list[0] = "zephorainterstitial";
        return list;
    }

    internal static string[] EmptyList()
    {
        var list = new string[ListSlots];
        Array.Fill(list, "");
        return list;
    }

    /// <summary>The answer split at "," into 30 slots; entries beyond the 30th are dropped.</summary>
    internal static string[] SplitList(string answer)
    {
        var list = EmptyList();
        var parts = answer.Split(',');
        for (int i = 0; i < parts.Length && i < ListSlots; i++) list[i] = parts[i];
        return list;
    }

    /// <summary>The cooldown of a list's first entry "key:seconds" (clamped to one day), or null for none.</summary>
    internal static int? ListCooldown(string first)
    {
        var pieces = first.Split(':');
        if (pieces.Length < 2) return null;
        if (!long.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long seconds) || seconds <= 0) return null;
        return (int)Math.Min(seconds, MaxCooldownSeconds);
    }

    private static int CountEntries(string[] list) => list.Count(e => e.Length > 0);

    // ---- the waterfall ----

    /// <summary>One pass of the waterfall: the walk over adOrder from actualAd (or, offline, the offline
    /// interstitial), then the end of the pass, which answers when no ad is running.</summary>
    public void internalShowAd()
    {
        showTheAd = false;
        if (!ZPNetwork.ZPOnline() || ZephoraNoConnectionStarted)
        {
            if (ZephoraNoConnectionActive)
            {
                loadingStatus();
                ZephoraNoConnection();
            }
        }
        else
        {
            AudioListener.pause = true;
            while (actualAd < adOrder.Length)
            {
                if (!adStarted && Now > playStartTime + GiveUpSeconds)
                {
                    Log("no ad started within " + GiveUpSeconds + " s: giving up");
                    break;
                }
                string key = adOrder[actualAd] ?? "";
                var take = Takes(key);
                if (take == Take.Missing)
                {
                    Log(key + ": no SDK object; re-created");
                    RecreateSlot(key);
                    actualAd++;
                    continue;
                }
                if (take == Take.Yes)
                {
                    loadingStatus();
                    ShowStep(key);
                    break;
                }
                actualAd++;
            }
        }
        EndOfPass();
    }

    private void EndOfPass()
    {
        if (!adStarted)
        {
            loadingActivated = false;
            ResumeBanners();
            activateQuitMenu();
            showingAd = false;
            AudioListener.pause = false;
            AnswerShow();
        }
        bool offlineEnd = !ZPNetwork.ZPOnline() && !ZephoraNoConnectionStarted;
        if (adSeen || offlineEnd)
        {
            if (!_answered)
            {
                // a network ad was running when the device went offline: the show ends here
                Log("offline during the show: ended");
                ReloadAfterAbort(_startedKey);
                ResumeBanners();
                AudioListener.pause = false;
                adStarted = false;
                AnswerShow();
            }
            ResetShow();
            activateQuitMenu();
        }
    }

    private void ResetShow()
    {
        showingAd = false;
        adSeen = false;
        actualAd = 0;
        delayFrames = 0;
        showTheAd = false;
        adStarted = false;
        backFromPause = false;
        loadingActivated = false;
        RestoreTimeScale();
    }

    private enum Take { No, Yes, Missing }

    private Take Takes(string key)
    {
        switch (key)
        {
            case "admobincentive":
                if (!incentive || !AdmobIncentiveActive) return Take.No;
                if (adMobIncentive == null) return Take.Missing;
                return adMobIncentive.IsLoaded() || adStarted ? Take.Yes : Take.No;
            case "windowsinterstitial":
                return !incentive && WindowsInterstitalActive && InterstitialWindowsReady ? Take.Yes : Take.No;
            case "zephorainterstitial":
                {
                    if (incentive || !ZephoraInterstitialActive) return Take.No;
                    var house = HouseInterstitial;
                    return house != null && !string.IsNullOrEmpty(house.isReady) ? Take.Yes : Take.No;
                }
        }
        var slot = SlotOf(key);
        if (slot == null || incentive || !slot.IsOn()) return Take.No;
        if (slot.IdOptional && slot.UnitId().Length == 0) return Take.No;
        if (slot.IsMissing) return Take.Missing;
        return slot.Ad!.IsLoaded() || adStarted ? Take.Yes : Take.No;
    }

    private void ShowStep(string key)
    {
        switch (key)
        {
            case "admobincentive": AdmobIncentive(); break;
            case "admobinterstitial": AdmobInterstitial(); break;
            case "adxinterstitial": AdxInterstitial(); break;
            case "adxinterstitial1": AdxInterstitial1(); break;
            case "adxinterstitial2": AdxInterstitial2(); break;
            case "adxinterstitial3": AdxInterstitial3(); break;
            case "windowsinterstitial": WindowsInterstitial(); break;
            case "zephorainterstitial": ZephoraInterstitial(); break;
        }
    }

    private void MarkStarted(string key)
    {
        adStarted = true;
        _startedKey = key;
        _adStartTime = Now;
        _adOpened = false;
    }

    // ---- the watchdog ----

    private void Watchdog()
    {
        if (!showingAd || _answered) return;
        float now = Now;
        if (adStarted)
        {
            if (interstitialNoBackground) return; // the house and offline interstitials hand back themselves
            bool notOpened = !_adOpened && !_appPaused && now > _adStartTime + watchdogOpenSeconds;
            bool notBack = now > _adStartTime + watchdogShowSeconds;
            if (!notOpened && !notBack) return;
            Debug.LogWarning("AdPlayer: the " + _startedKey + " ad " + (notOpened ? "did not open" : "did not come back") + "; the show is ended");
            ReloadAfterAbort(_startedKey);
            EndAbortedShow();
        }
        else if (now > playStartTime + watchdogWaitSeconds)
        {
            Debug.LogWarning("AdPlayer: no ad was started " + watchdogWaitSeconds.ToString(CultureInfo.InvariantCulture) + " s after the request; the show is ended");
            if (_listRoutine != null) StopCoroutine(_listRoutine);
            _listRoutine = null;
            if (_listRequest) _listRequest!.destroyInstance();
            _listRequest = null;
            EndAbortedShow();
        }
    }

    private void EndAbortedShow()
    {
        adStarted = false;
        adSeen = false;
        loadingActivated = false;
        ResumeBanners();
        activateQuitMenu();
        showingAd = false;
        AudioListener.pause = false;
        AnswerShow();
        ResetShow();
    }

    // ---- the maker's own and the offline interstitial ----

    /// <summary>Two calls: the first starts the house interstitial, the second (its hand-back when it
    /// closes, or a completion pass) completes the show.</summary>
    public void ZephoraInterstitial()
    {
        if (!ZephoraInterstitialActive || adSeen) return;
        if (!adStarted)
        {
            // only the start needs the network; a hand-back while offline still completes the show
            if (!ZPNetwork.ZPOnline()) return;
            var house = HouseInterstitial;
            if (house == null) return;
            deactivateQuitButtonController();
            interstitialNoBackground = true;
            MarkStarted("zephorainterstitial");
            house.showZpInterstitial();
            return;
        }
        string shown = HouseInterstitial?.myRedirectFilename ?? "";
        interstitialNoBackground = false;
        adStarted = false;
        actualAd++;
        adSeen = true;
        StartCoroutine(waitActivateQuitMenu());
        internalShowAd();
        StartCoroutine(adPlayedLog("zephorainterstitial", shown));
        AudioListener.pause = false;
    }

    /// <summary>Two calls: the first starts the offline interstitial, the second (its hand-back when the
    /// countdown ends, or a completion pass) completes the show.</summary>
    public void ZephoraNoConnection()
    {
        if (!ZephoraNoConnectionActive || adSeen) return;
        if (!adStarted)
        {
            var offline = OfflineInterstitial;
            deactivateQuitButtonController();
            interstitialNoBackground = true;
            if (offline == null || !offline.showNoConnectionInterstitial())
            {
                // it did not start: the pass that called us answers false at once
                Log("the offline interstitial did not start");
                interstitialNoBackground = false;
                activateQuitButtonController();
                return;
            }
            ZephoraNoConnectionStarted = true;
            MarkStarted("zephoranoconnection");
            return;
        }
        interstitialNoBackground = false;
        ZephoraNoConnectionStarted = false;
        adStarted = false;
        actualAd++;
        adSeen = true;
        internalShowAd();
        StartCoroutine(adPlayedLog("zephoranoconnection", "no connection interstitial shown"));
        AudioListener.pause = false;
        StartCoroutine(waitActivateQuitMenu());
    }

    private IAdHouseInterstitial? HouseInterstitial => FindChild<IAdHouseInterstitial>();
    private IAdOfflineInterstitial? OfflineInterstitial => FindChild<IAdOfflineInterstitial>();

    private T? FindChild<T>() where T : class
    {
        foreach (var c in GetComponentsInChildren<Component>(true))
            if (c is T t && c.gameObject != gameObject) return t;
        return null;
    }

    // ---- the Windows interstitial ----

    public void WindowsInterstitial()
    {
        if (!WindowsInterstitalActive || adSeen) return;
        if (!adStarted)
        {
            MarkStarted("windowsinterstitial");
            delayFrames = 3;
            backFromPause = false;
            if (ShowWindowsInterstitialEvent != null)
            {
                ShowWindowsInterstitialEvent(this);
                grObjects = FindObjectsOfType<GraphicRaycaster>().Where(r => r.enabled).ToArray();
                foreach (var r in grObjects) r.enabled = false;
            }
            return;
        }
        adStarted = false;
        actualAd++;
        foreach (var r in grObjects)
            if (r) r.enabled = true;
        grObjects = Array.Empty<GraphicRaycaster>();
        InterstitialWindowsReady = false;
        RequestWindowsInterstitialEvent?.Invoke(this);
        adSeen = true;
        StartCoroutine(adPlayedLog("windows", ""));
    }

    public void InterstitialStatusResult(string status)
    {
        CloseWindowsInterstitialEvent?.Invoke(this);
        backFromPause = false;
        delayFrames = 0;
    }

    public void InterstitialErrorReceived(string error)
    {
        backFromPause = false;
        delayFrames = 0;
    }

    // ---- the played-ad log ----

    public IEnumerator adPlayedLog(string adnetwork, string ad_id)
    {
        if (!ZPNetwork.ZPOnline()) yield break;
        timeToWaitTillNewList = Now + 7f;
        var form = new WebForm();
        form.AddField("ad_network", adnetwork);
        form.AddField("ad_id", ad_id);
        AppQuery.AddTo(form, postQuery, includeOwnApps: false);
        var web = ZPWeb.Instance;
        // the answer is a number of seconds, and a single digit ("0" clears the cooldown) is a real answer
        web.acceptsOneCharacter = true;
        web.retrieveText(PlayedLogAddress(), form, 5, 15, true);
        while (!web.status) yield return null;
        if (web.error == null && !string.IsNullOrEmpty(web.textResult))
        {
            timeToWaitTillNewList = LogCooldown(web.textResult) is int seconds ? Now + seconds : 0;
            Log("played-ad log answered a cooldown of " + (timeToWaitTillNewList > 0 ? "some" : "no") + " seconds");
        }
        web.destroyInstance();
        Analytics.LogEvent("interstitial", "ad_network", adnetwork);
    }

    /// <summary>The played-ad log endpoint (kept without scheme) with the scheme of the maker's settings
    /// (https unless a setting says otherwise); a value that names its own scheme is used as it stands.</summary>
    internal string PlayedLogAddress() =>
        adPlayedLogURL.Contains("://", StringComparison.Ordinal) ? adPlayedLogURL
            : (MakerSettings.Current.isPlainHttp ? "http://" : "https://") + adPlayedLogURL;

    /// <summary>The cooldown of a played-ad log answer (clamped to one day); null for "0", negative or garbage.</summary>
    internal static int? LogCooldown(string answer)
    {
        if (!long.TryParse(answer.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long seconds) || seconds <= 0) return null;
        return (int)Math.Min(seconds, MaxCooldownSeconds);
    }

    // ---- suspending and restoring the quit menu and the banners ----

    /// <summary>Hides the quit menu and suspends the banners, once per show.</summary>
    public void loadingStatus()
    {
        if (loadingActivated) return;
        setQuitMenu = false;
        quitMenuObject = GameObject.Find("Quit Menu");
        if (quitMenuObject)
        {
            var menu = quitMenuObject!.GetComponent<IAdQuitMenu>();
            if (menu != null) menu.doNotShowResume = true;
            quitMenuObject.SetActive(false);
            setQuitMenu = true;
        }
        else quitMenuObject = null;
        var manager = GameObject.Find("ZephoraAdsManager");
        if (manager) manager.SendMessage("deactivateAds", null, SendMessageOptions.DontRequireReceiver);
        loadingActivated = true;
    }

    private static void ResumeBanners()
    {
        var manager = GameObject.Find("ZephoraAdsManager");
        if (manager) manager.SendMessage("activateAds", null, SendMessageOptions.DontRequireReceiver);
    }

    /// <summary>Shows the quit menu hidden for this show again, 0.3 s of real time later.</summary>
    public void activateQuitMenu()
    {
        if (quitMenuObject && setQuitMenu)
        {
            myQuitMenu = quitMenuObject;
            StartCoroutine(ReShowQuitMenu(quitMenuObject!));
        }
        quitMenuObject = null;
        setQuitMenu = false;
    }

    private IEnumerator ReShowQuitMenu(GameObject menu)
    {
        yield return new WaitForSecondsRealtime(0.3f);
        if (menu) menu.SetActive(true);
    }

    public void deactivateQuitButtonController()
    {
        setQuitButtonController = false;
        quitControllerObject = GameObject.Find("QuitController");
        if (quitControllerObject)
        {
            quitControllerObject!.SetActive(false);
            setQuitButtonController = true;
        }
        else quitControllerObject = null;
    }

    public IEnumerator waitActivateQuitMenu()
    {
        waitActivateQuitSet = true;
        loadingActivated = false;
        yield return new WaitForSeconds(0.3f);
        waitActivateQuitSet = false;
        activateQuitButtonController();
    }

    public void activateQuitButtonController()
    {
        if (waitActivateQuitSet) return;
        if (setQuitButtonController && quitControllerObject) quitControllerObject!.SetActive(true);
        quitControllerObject = null;
        setQuitButtonController = false;
    }

    // ---- direct calls ----

    /// <summary>True when the rewarded video is switched on and loaded.</summary>
    public bool areThereIncentiveAds()
    {
        if (!AdmobIncentiveActive || adMobIncentive == null) return false;
        return adMobIncentive.IsLoaded();
    }
}
