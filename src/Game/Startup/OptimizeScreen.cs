using System.Collections;

namespace CityCat.Game;

/// <summary>
/// The screen optimiser, on the object "Optimize Screen Resolution". On the first pass through the start
/// scene it measures how fast frames are drawn, lowers the resolution by one of four dividers when they
/// are slow, picks a named quality level by the processor count, and loads the first game scene in the
/// background with its activation held back until the new size is set.
/// <list type="bullet">
/// <item>The measured frame time is the median real frame time of the optimiser's last ten frames (the
/// engine's smoothed frame time before three frames have passed), so a single slow frame at start-up
/// does not make a fast device look slow.</item>
/// <item>Level choice: for the levels 1 to 4 in order, a level is taken when it is switched on and the
/// frame time is above its threshold, or its test switch is set; the highest such level wins. The new
/// size is the screen size divided by the level's divider, truncated.</item>
/// <item>The chosen and original sizes are kept on the global settings object, so later scenes restore
/// (the ad scenes) or re-apply them.</item>
/// <item>There is one held-back load per run (<see cref="async"/>); releasing it clears it, so a restart
/// of the start scene loads the game scene again.</item>
/// <item>While the switch routine holds no load yet, and while the start-up waits for the measurement,
/// a spinner turns over the screen.</item>
/// </list>
/// </summary>
public sealed class OptimizeScreen : Behaviour
{
    public const string ObjectName = "Optimize Screen Resolution";
    public const string BackgroundObjectName = "Background Screen Optimizer";
    public const string TestSwitchWarning = "testSlowVersion is still active for test in Optimize Screen Resolution!!!!";

    public bool optimizeAppSlow;
    public int myOriginalWidth, myOriginalHeight;
    public bool resetToOriginalResolution;
    public bool androidLowActive, androidMiddleActive, androidHighActive;
    public int androidLowProcessors = 2;
    public int androidMiddleProcessors = 4;
    public string androidLowQualitySettingName = "Fastest";
    public string androidMiddleQualitySettingName = "Simple";
    public string androidHighQualitySettingName = "Good";

    public bool activateLevel1 = true, activateLevel2 = true, activateLevel3 = true, activateLevel4 = true;
    public float level1DeltaTime = 0.04f, level2DeltaTime = 0.05f, level3DeltaTime = 0.06f, level4DeltaTime = 0.07f;
    public float level1ResolutionDivider = 1.5f, level2ResolutionDivider = 2f, level3ResolutionDivider = 2f, level4ResolutionDivider = 2.5f;
    public float level1DeltaTime_IOS = 0.04f, level2DeltaTime_IOS = 0.05f, level3DeltaTime_IOS = 0.06f, level4DeltaTime_IOS = 0.07f;
    public float level1ResolutionDivider_IOS = 1.1f, level2ResolutionDivider_IOS = 1.2f, level3ResolutionDivider_IOS = 1.3f, level4ResolutionDivider_IOS = 1.5f;
    public float level1DeltaTime_WP8 = 0.04f, level2DeltaTime_WP8 = 0.05f, level3DeltaTime_WP8 = 0.06f, level4DeltaTime_WP8 = 0.07f;
    public float level1ResolutionDivider_WP8 = 1.1f, level2ResolutionDivider_WP8 = 1.2f, level3ResolutionDivider_WP8 = 1.3f, level4ResolutionDivider_WP8 = 1.5f;
    public bool testSlowVersionLevel1, testSlowVersionLevel2, testSlowVersionLevel3, testSlowVersionLevel4;
    public bool debugShowSpeed;

    public bool showOptimize, RemoveGUI;
    public int optimizeScreenGUIDepth = -10000000;
    public Texture2D? backgroundTexture, loadImage;
    public float rotAngle, savedTime, myProportion;
    public float GUIwidth = Screen.width, GUIheight = Screen.height;
    public int calculatedWidth, calculatedHeight;
    public int levelNumber;
    public bool isloading;

    /// <summary>The one held-back scene load of the run; cleared when it is released.</summary>
    public static AsyncOperation? async;

    /// <summary>Replaces the measured frame time (tests).</summary>
    internal static Func<float>? frameTimeSource;

    private bool _enabledOnce;

    // the real frame times of the last frames, so one slow start-up frame (the window opening, fonts
    // loading) does not pass for a slow device: the measurement is their median
    private const int SampleFrames = 10;
    private readonly float[] _frameSamples = new float[SampleFrames];
    private int _sampleCount;

    private void Update()
    {
        _frameSamples[_sampleCount % SampleFrames] = Time.unscaledDeltaTime;
        _sampleCount++;
    }

    /// <summary>The median of the recorded frame times, or 0 when fewer than three frames were recorded.</summary>
    internal float MedianFrameTime()
    {
        int n = Math.Min(_sampleCount, SampleFrames);
        if (n < 3) return 0f;
        var sorted = new float[n];
        Array.Copy(_frameSamples, sorted, n);
        Array.Sort(sorted);
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2f;
    }

    private void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        RuntimePlatform p = Application.platform;
        if (p == RuntimePlatform.IPhonePlayer) CopyPlatformValues(ios: true);
        else if (p is RuntimePlatform.WSAPlayerARM or RuntimePlatform.WSAPlayerX64 or RuntimePlatform.WSAPlayerX86) CopyPlatformValues(ios: false);

        GlobalVariables? g = GlobalVariables.Find();
        if (g != null) optimizeAppSlow = g.optimizeAppSlow;
        if (!optimizeAppSlow) return;
        string scene = SceneManager.GetActiveScene().name;
        if (scene == "PrePostAd" || scene == "VideoAd" || resetToOriginalResolution)
        {
            if (g != null)
            {
                myOriginalWidth = g.optimizeOriginalWidth;
                myOriginalHeight = g.optimizeOriginalHeight;
            }
            if (myOriginalWidth >= 1 && myOriginalHeight >= 1 && (Screen.width != myOriginalWidth || Screen.height != myOriginalHeight))
                StartCoroutine(StartSceneAfterWait(myOriginalWidth, myOriginalHeight, true));
        }
        else if (g != null)
        {
            int w = g.newResolutionWidth, h = g.newResolutionHeight;
            if (w != Screen.width && h != Screen.height && w >= 1 && h >= 1)
                StartCoroutine(StartSceneAfterWait(w, h, false));
        }
    }

    private void CopyPlatformValues(bool ios)
    {
        if (ios)
        {
            (level1DeltaTime, level2DeltaTime, level3DeltaTime, level4DeltaTime) = (level1DeltaTime_IOS, level2DeltaTime_IOS, level3DeltaTime_IOS, level4DeltaTime_IOS);
            (level1ResolutionDivider, level2ResolutionDivider, level3ResolutionDivider, level4ResolutionDivider) =
                (level1ResolutionDivider_IOS, level2ResolutionDivider_IOS, level3ResolutionDivider_IOS, level4ResolutionDivider_IOS);
        }
        else
        {
            (level1DeltaTime, level2DeltaTime, level3DeltaTime, level4DeltaTime) = (level1DeltaTime_WP8, level2DeltaTime_WP8, level3DeltaTime_WP8, level4DeltaTime_WP8);
            (level1ResolutionDivider, level2ResolutionDivider, level3ResolutionDivider, level4ResolutionDivider) =
                (level1ResolutionDivider_WP8, level2ResolutionDivider_WP8, level3ResolutionDivider_WP8, level4ResolutionDivider_WP8);
        }
    }

    /// <summary>The optimiser of the active scene, or null.</summary>
    public static OptimizeScreen? Find()
    {
        GameObject go = GameObject.Find(ObjectName);
        if (!go) return null;
        OptimizeScreen o = go.GetComponent<OptimizeScreen>();
        return o ? o : null;
    }

    // ---- the choice ----

    private bool AnyTestSwitch => testSlowVersionLevel1 || testSlowVersionLevel2 || testSlowVersionLevel3 || testSlowVersionLevel4;

    private bool AnyLevelSwitch => activateLevel1 || activateLevel2 || activateLevel3 || activateLevel4;

    private bool AnyActiveAbove(float t) =>
        (activateLevel1 && t > level1DeltaTime) || (activateLevel2 && t > level2DeltaTime) ||
        (activateLevel3 && t > level3DeltaTime) || (activateLevel4 && t > level4DeltaTime);

    /// <summary>The level (0 = none) and divider (1 = none) for the frame time <paramref name="t"/>.</summary>
    public (int level, float divider) ChooseLevel(float t)
    {
        int level = 0;
        float divider = 1f;
        if ((activateLevel1 && t > level1DeltaTime) || testSlowVersionLevel1) (level, divider) = (1, level1ResolutionDivider);
        if ((activateLevel2 && t > level2DeltaTime) || testSlowVersionLevel2) (level, divider) = (2, level2ResolutionDivider);
        if ((activateLevel3 && t > level3DeltaTime) || testSlowVersionLevel3) (level, divider) = (3, level3ResolutionDivider);
        if ((activateLevel4 && t > level4DeltaTime) || testSlowVersionLevel4) (level, divider) = (4, level4ResolutionDivider);
        return (level, divider);
    }

    /// <summary>The screen size divided by <paramref name="divider"/>, truncated.</summary>
    public static (int width, int height) Divide(int width, int height, float divider) =>
        ((int)(width / divider), (int)(height / divider));

    private float MeasuredFrameTime(bool fallBack)
    {
        if (frameTimeSource != null) return frameTimeSource();
        float median = MedianFrameTime();
        if (median > 0f) return median;
        float t = Time.smoothDeltaTime;
        return t == 0f && fallBack ? Time.deltaTime : t;
    }

    /// <summary>Measures, chooses the size, sets the quality level and starts the held-back load of the first game scene.</summary>
    public void calculateOptimization()
    {
        float t = MeasuredFrameTime(fallBack: true);
        DeviceProfile d = PlatformBridge.device;
        if (debugShowSpeed)
            Debug.Log(FormattableString.Invariant($"Optimizer: graphics memory {d.graphicsMemorySize} MB, multi-threaded {d.graphicsMultiThreaded}, processors {d.processorCount}, memory {d.systemMemorySize} MB, processor {Debug.Printable(d.processorType)}, frame time {t} s (smoothed {Time.smoothDeltaTime} s)"));

        if ((!optimizeAppSlow && AnyActiveAbove(t)) || AnyTestSwitch)
        {
            if (AnyTestSwitch) Debug.LogWarning(TestSwitchWarning);
            if (!optimizeAppSlow)
            {
                optimizeAppSlow = true;
                GlobalVariables? g = GlobalVariables.Find();
                if (g != null) g.optimizeAppSlow = true;
                var (level, divider) = ChooseLevel(t);
                (calculatedWidth, calculatedHeight) = Divide(Screen.width, Screen.height, divider);
                if (debugShowSpeed)
                    Debug.Log(FormattableString.Invariant($"----------> calculateOptimization: I'm using Level {level} and the divider is {divider}"));
            }
            optimizeAppSlow = true;
        }

        if (Application.platform == RuntimePlatform.Android || (Application.platform == RuntimePlatform.WindowsEditor && Application.isEditor))
            ApplyQualityBand(d.processorCount);

        GameObject preAd = GameObject.Find(CallJavaBridge.ObjectName);
        if (preAd)
        {
            CallJavaBridge bridge = preAd.GetComponent<CallJavaBridge>();
            if (bridge) LoadLevel(bridge.nextLevel);
        }
    }

    /// <summary>Applies the quality band of a device with <paramref name="cores"/> processors.</summary>
    public void ApplyQualityBand(int cores)
    {
        if (cores <= androidLowProcessors && androidLowActive) ApplyQuality(androidLowQualitySettingName, "low");
        else if (cores <= androidMiddleProcessors)
        {
            if (androidMiddleActive) ApplyQuality(androidMiddleQualitySettingName, "middle");
        }
        else if (androidHighActive && (androidMiddleActive || androidLowActive))
            ApplyQuality(androidHighQualitySettingName, "high");
    }

    private void ApplyQuality(string name, string band)
    {
        string[] names = QualitySettings.names;
        for (int i = 0; i < names.Length; i++)
        {
            if (names[i] != name) continue;
            QualitySettings.SetQualityLevel(i, true);
            if (debugShowSpeed) Debug.Log("Optimizer: level " + band + " " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The same choice applied at once in a later scene.</summary>
    public void optimizeScreenResolutionNow()
    {
        float t = MeasuredFrameTime(fallBack: false);
        if ((optimizeAppSlow || !AnyActiveAbove(t)) && !AnyTestSwitch) return;
        if (AnyTestSwitch) Debug.LogWarning(TestSwitchWarning);
        string scene = SceneManager.GetActiveScene().name;
        if (scene != "PrePostAd" && scene != "VideoAd" && !optimizeAppSlow)
        {
            optimizeAppSlow = true;
            GlobalVariables? g = GlobalVariables.Find();
            if (g != null) g.optimizeAppSlow = true;
            var (_, divider) = ChooseLevel(t);
            var (w, h) = Divide(Screen.width, Screen.height, divider);
            StartCoroutine(StartSceneAfterWait(w, h, false));
        }
        optimizeAppSlow = true;
    }

    // ---- loading ----

    /// <summary>Starts the held-back load of build index <paramref name="level"/> (the active scene for 0 or less).</summary>
    public void LoadLevel(int level)
    {
        levelNumber = level;
        if (async != null || isloading) return;
        QualitySettings.backgroundLoadingPriority = LoadingPriority.Low;
        async = StartLoad();
        QualitySettings.backgroundLoadingPriority = LoadingPriority.Normal;
        async.allowSceneActivation = false;
    }

    private AsyncOperation StartLoad() =>
        levelNumber > 0 ? SceneManager.LoadSceneAsync(levelNumber) : SceneManager.LoadSceneAsync(SceneManager.GetActiveScene().name);

    private void PlainLoad()
    {
        if (isloading) return;
        isloading = true;
        StartLoad();
    }

    /// <summary>Applies the chosen or stored size and then releases the load of <paramref name="level"/>.</summary>
    public void LoadLevelAndOptimize(int level)
    {
        QualitySettings.backgroundLoadingPriority = LoadingPriority.Normal;
        levelNumber = level;
        GlobalVariables? g = GlobalVariables.Find();
        if (calculatedWidth == 0 && calculatedHeight == 0 && g != null)
        {
            if (g.newResolutionWidth != Screen.width && g.newResolutionHeight != Screen.height)
                (calculatedWidth, calculatedHeight) = (g.newResolutionWidth, g.newResolutionHeight);
            if (calculatedWidth == 0 && calculatedHeight == 0)
            {
                StartCoroutine(LoadLevelAndOptimizeNoNetwork(levelNumber));
                return;
            }
        }
        if (calculatedWidth >= 1 && calculatedHeight >= 1) StartCoroutine(StartSceneAfterWait(calculatedWidth, calculatedHeight, false));
        else if (async != null) StartCoroutine(StartSceneAfterWait(Screen.width, Screen.height, false));
        else PlainLoad();
    }

    /// <summary>Waits ten frames, measures when no size was chosen yet, then switches and releases the load.</summary>
    public IEnumerator LoadLevelAndOptimizeNoNetwork(int level)
    {
        levelNumber = level;
        showOptimize = true;   // the player sees the spinner while the frames are measured
        for (int i = 0; i < 10; i++) yield return null;
        if (calculatedWidth == 0 && calculatedHeight == 0) calculateOptimization();
        if (calculatedWidth >= 1 && calculatedHeight >= 1) yield return StartCoroutine(StartSceneAfterWait(calculatedWidth, calculatedHeight, false));
        else if (async != null) yield return StartCoroutine(StartSceneAfterWait(Screen.width, Screen.height, false));
        else
        {
            RemoveGUI = true;
            PlainLoad();
        }
    }

    /// <summary>Sets the size <paramref name="width"/> x <paramref name="height"/> and lets the held-back scene activate.</summary>
    public IEnumerator StartSceneAfterWait(int width, int height, bool doNotSave)
    {
        QualitySettings.backgroundLoadingPriority = LoadingPriority.Normal;
        if (async == null)
        {
            showOptimize = true;
            yield return new WaitForEndOfFrame();
            if (!isloading)
            {
                isloading = true;
                async = StartLoad();
                async.allowSceneActivation = false;
            }
            yield return null;
        }
        else
        {
            yield return null;
        }

        isloading = false;
        GlobalVariables? g = GlobalVariables.Find();
        if (g != null)
        {
            if (!doNotSave)
            {
                g.newResolutionWidth = width;
                g.newResolutionHeight = height;
            }
            if (g.optimizeOriginalHeight == 0)
            {
                g.optimizeOriginalHeight = Screen.height;
                g.optimizeOriginalWidth = Screen.width;
            }
        }
        RemoveGUI = true;
        yield return null;
        yield return new WaitForEndOfFrame();
        if (AnyLevelSwitch)
        {
            if (debugShowSpeed)
                Debug.Log(FormattableString.Invariant($"Optimizer: set resolution {width} x {height} (now {Screen.width} x {Screen.height})"));
            if (width >= 1 && height >= 1) Screen.SetResolution(width, height, true);
        }
        yield return new WaitForEndOfFrame();
        GUIheight = height;
        GUIwidth = width;
        if (async != null)
        {
            async.allowSceneActivation = true;
            async = null;
        }
    }

    // ---- the spinner ----

    private void OnGUI()
    {
        if (!showOptimize || RemoveGUI || loadImage == null) return;
        myProportion = Math.Min(GUIheight / loadImage.height, GUIwidth / loadImage.width);
        float now = Time.realtimeSinceStartup;
        if (now > savedTime)
        {
            rotAngle = rotAngle + 30f >= 360f ? 0f : rotAngle + 30f;
            savedTime = now + 0.1f;
        }
        GUI.depth = optimizeScreenGUIDepth;
        float w = loadImage.width * myProportion / 5f, h = loadImage.height * myProportion / 5f;
        var rect = new Rect(GUIwidth / 2f - w / 2f, GUIheight / 2f - h / 2f, w, h);
        if (backgroundTexture != null) GUI.DrawTexture(rect, backgroundTexture);
        Matrix4x4 before = GUI.matrix;
        GUIUtility.RotateAroundPivot(rotAngle, new Vector2(GUIwidth / 2f, GUIheight / 2f));
        GUI.DrawTexture(rect, loadImage);
        GUI.matrix = before;
    }
}
