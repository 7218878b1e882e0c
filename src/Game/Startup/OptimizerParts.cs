namespace CityCat.Game;

/// <summary>
/// The start scene's trigger of the measurement: on the first pass of a process (the global object says
/// "pread" and no slow device was found yet) it optionally grows the heap once, waits
/// <see cref="passedFrames"/> frames, asks the optimiser to measure, and then removes itself.
/// </summary>
public sealed class CheckOptimization : Behaviour
{
    public const string ExplodingObjectName = "Exploding Object (Mesh Explosion)";

    public int passedFrames = 10;
    public bool checkDone;
    public bool doOptimize = true;
    public int preLoadMemoryMB = 20;
    public bool ActiveMemoryCheck;
    public bool memoryFreed;

    private void Start()
    {
        GlobalVariables? g = GlobalVariables.Find();
        if (g == null || g.global_postpread != "pread" || g.optimizeAppSlow) return;
        if (ActiveMemoryCheck)
        {
            // grows the heap to that size once, before the game scene loads; nothing is kept
            var table = new List<byte[]>(preLoadMemoryMB * 1024);
            for (int i = 0; i < preLoadMemoryMB * 1024; i++) table.Add(new byte[1024]);
            table.Clear();
        }
        memoryFreed = true;
    }

    private void Update()
    {
        if (!memoryFreed) return;
        GlobalVariables? g = GlobalVariables.Find();
        if (g == null || g.optimizeAppSlow) return;
        passedFrames--;
        if (passedFrames > 0 || !doOptimize || checkDone) return;
        OptimizeScreen? optimizer = OptimizeScreen.Find();
        if (optimizer != null) optimizer.calculateOptimization();
        checkDone = true;
        GameObject exploding = GameObject.Find(ExplodingObjectName);
        if (exploding) Destroy(exploding);
        Destroy(gameObject);
    }
}

/// <summary>Applies the optimiser's choice at once in a later scene: when enabled and again before its first frame.</summary>
public sealed class StartOptimization : Behaviour
{
    private void OnEnable() => Apply();

    private void Start() => Apply();

    private static void Apply()
    {
        OptimizeScreen? optimizer = OptimizeScreen.Find();
        if (optimizer != null) optimizer.optimizeScreenResolutionNow();
    }
}

/// <summary>Shows <see cref="PreLogo"/> for <see cref="ShowtimePreLogo"/> seconds, then <see cref="PostLogo"/> instead.</summary>
public sealed class ChangeLogo : Behaviour
{
    public float ShowtimePreLogo = 2f;
    public GameObject? PreLogo;
    public GameObject? PostLogo;

    private void Update()
    {
        ShowtimePreLogo -= Time.deltaTime;
        if (ShowtimePreLogo > 0f) return;
        if (PreLogo) PreLogo!.SetActive(false);
        if (PostLogo) PostLogo!.SetActive(true);
    }
}

/// <summary>Makes a 1x1 black texture once before its first frame.</summary>
public sealed class CreateObjects : Behaviour
{
    public Texture2D? blackTexture;

    private void Start()
    {
        blackTexture = new Texture2D(1, 1) { name = "black" };
        blackTexture.SetPixel(0, 0, Color.black);
        blackTexture.Apply();
    }
}

/// <summary>Logs the screen size once before its first frame.</summary>
public sealed class testResolution : Behaviour
{
    private void Start() =>
        Debug.Log("My Resolution:  Screen.width: " + Screen.width.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                  " Screen.height: " + Screen.height.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>
/// Shows objects only on devices with enough processors: each time it is enabled it hides its list,
/// then, when the chosen gate passes, shows one of them at random or all of them, and its single object.
/// </summary>
public sealed class PerformanceActivator : Behaviour
{
    public bool checkIs4Core, checkIs8Core, isCoreGraterThen2, isRandomActivation;
    public GameObject? ActivateSingleObject;
    public List<GameObject> ActiavteObject = new();

    private void OnEnable()
    {
        foreach (GameObject go in ActiavteObject) if (go) go.SetActive(false);
        int c = PlatformBridge.device.processorCount;
        bool pass;
        if (isCoreGraterThen2) pass = c >= 3;
        else if (checkIs8Core) pass = c >= 8;
        else if (checkIs4Core) pass = c >= 4;
        else return;
        if (!pass) return;
        if (isRandomActivation)
        {
            if (ActiavteObject.Count > 0)
            {
                GameObject pick = ActiavteObject[Random.Range(0, ActiavteObject.Count)];
                if (pick) pick.SetActive(true);
            }
        }
        else
        {
            foreach (GameObject go in ActiavteObject) if (go) go.SetActive(true);
        }
        if (ActivateSingleObject) ActivateSingleObject!.SetActive(true);
    }

    private void OnDisable()
    {
        if (ActivateSingleObject) ActivateSingleObject!.SetActive(false);
    }
}

/// <summary>Hides its object (or only stops its animations) on devices below the chosen tier, once before its first frame.</summary>
public sealed class PerformanceDeactivator : Behaviour
{
    public bool checkIsLessThen2Core, checkIs8Core, checkIs4Core, isAnimation;
    public GameObject? g;
    public Animation? myAnimation;
    public Animator? myAnimator;

    private void Start()
    {
        int c = PlatformBridge.device.processorCount;
        if (checkIsLessThen2Core) { if (c <= 2) gameObject.SetActive(false); }
        else if (checkIs8Core) { if (c < 8) gameObject.SetActive(false); }
        else if (checkIs4Core) { if (c < 4) gameObject.SetActive(false); }
        else if (Peformance.isLowEndDevice)
        {
            if (isAnimation)
            {
                if (myAnimation) myAnimation!.enabled = false;
                if (myAnimator) myAnimator!.enabled = false;
            }
            if (g) g!.SetActive(false);
        }
    }
}
