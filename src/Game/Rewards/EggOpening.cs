using System.Collections;

namespace CityCat.Game;

/// <summary>How often a scratch cover is measured and shown again: the value is refreshes per second.</summary>
public enum RefreshRate
{
    _10_FPS = 10,
    _20_FPS = 20,
    _30_FPS = 30,
    _40_FPS = 40,
    _50_FPS = 50,
    _60_FPS = 60,
}

/// <summary>
/// A scratch cover on the egg: rubbing it with the pointer (or a touch) clears square brush stamps of its own copy
/// of its texture, found through the ray hit's texture coordinate on its mesh collider.
/// <list type="bullet">
/// <item>A stroke stamps one pixel apart from the last point to the new one (at most
/// <see cref="maxCycleByInterpolation"/> + 1 stamps, and none for a jump longer than that); a step of 2 pixels or less
/// waits until the movement adds up. A stamp clears the part of its square inside the texture.</item>
/// <item>The measure reads every <see cref="alphaCheckPrecision"/>-th pixel's alpha: completion = (1 - sum /
/// (pixels x 255 / 5)) x 1.8, the divisor in 64-bit integers (so large covers measure like small ones).</item>
/// <item>At most <see cref="refreshRate"/> times a second the cover is measured and uploaded. The working pixels are
/// the cover's own buffer: a stamp writes only its clipped square and allocates nothing.</item>
/// <item>Nothing is scratched while the rub tutorial shows.</item>
/// </list>
/// </summary>
public class ScratchIt : Behaviour
{
    public bool interpolateMovement = true;
    public int brushSize = 30;
    public RefreshRate refreshRate = RefreshRate._30_FPS;
    public int maxCycleByInterpolation = 100;
    public int alphaCheckPrecision = 5;
    public float scratchCompleted;
    public GameObject? Effect;
    public LayerMask Mask = -1;
    public List<AudioClip> Clips = new();
    public InnerUI? InnerUI;
    public Color[]? brush;
    public Color32[]? data;
    public Texture2D? tex;
    public float timer;
    public Vector2 oldPosition;
    public Texture2D? current;

    Color32[]? _pixels;
    Collider? _collider;
    AudioSource? _source;

    /// <summary>Stamps made so far (for tests and the bench).</summary>
    public int Stamps { get; private set; }

    public float ScratchCompleted => scratchCompleted;

    void Start()
    {
        _collider = GetComponent<Collider>();
        _source = GetComponent<AudioSource>();
        StartCoroutine(StartWithDelay());
    }

    IEnumerator StartWithDelay()
    {
        yield return new WaitForSeconds(0.5f);
        Begin();
    }

    /// <summary>Takes the renderer's texture as the cover and makes the working copy.</summary>
    public void Begin()
    {
        oldPosition = Vector2.Zero;
        timer = 0f;
        var rend = GetComponent<Renderer>();
        current = rend && rend!.material ? rend.material.mainTexture as Texture2D : null;
        if (!current || !current!.isReadable)
        {
            Debug.LogWarning("Scratch cover \"" + name + "\": its texture cannot be read; it cannot be scratched");
            return;
        }
        ResetCovering();
        brush = new Color[tex!.width * tex.height];
    }

    /// <summary>Copies the cover's pixels into a new working texture, shows it and measures it.</summary>
    public void ResetCovering()
    {
        if (!current) return;
        data = current!.GetPixels32();
        _pixels = (Color32[])data.Clone();
        tex = new Texture2D(current.width, current.height) { name = current.name + " (scratched)", wrapMode = TextureWrapMode.Clamp };
        tex.SetPixels32(_pixels);
        tex.Apply();
        var rend = GetComponent<Renderer>();
        if (rend && rend!.material) rend.material.mainTexture = tex;
        updatePercentage();
    }

    /// <summary>Makes the cover from raw pixels without a renderer (benches and tests).</summary>
    public void UsePixels(Texture2D texture)
    {
        current = texture;
        ResetCovering();
        brush = new Color[tex!.width * tex.height];
    }

    void Update()
    {
        if (InnerUI && InnerUI!.RubToturial && InnerUI.RubToturial!.activeSelf) return;
        if (tex == null || _pixels == null) return;
        timer += Time.deltaTime;
        float every = 1f / (int)refreshRate;
        if (Input.touchCount > 0)
        {
            if (timer <= every) return;
            for (int i = 0; i < Input.touchCount; i++)
            {
                var t = Input.GetTouch(i);
                if (!Hit(new Vector3(t.position, 0f), out var hit)) continue;
                ShowEffect(hit.point);
                var p = TexturePoint(hit);
                if (interpolateMovement) scratchInterpolated(p, t.phase == TouchPhase.Began);
                else scratchPoint(p);
                PlaySound();
                Refresh();
            }
            return;
        }
        if (Input.GetMouseButton(0))
        {
            if (!Hit(Input.mousePosition, out var hit)) return;
            ShowEffect(hit.point);
            var p = TexturePoint(hit);
            if (!interpolateMovement) scratchPoint(p);
            if (timer > every)
            {
                if (interpolateMovement) scratchInterpolated(p, Input.GetMouseButtonDown(0));
                Refresh();
                PlaySound();
            }
            return;
        }
        if (Effect) Effect!.SetActive(false);
        if (_source && _source!.isPlaying) _source.Stop();
    }

    bool Hit(Vector3 screen, out RaycastHit hit)
    {
        hit = default;
        var cam = Camera.main;
        if (!cam || !_collider) return false;
        var ray = cam.ScreenPointToRay(screen);
        return Physics.Raycast(ray, out hit, 1000f, Mask) && hit.collider == _collider;
    }

    Vector2 TexturePoint(RaycastHit hit) => new(hit.textureCoord.X * tex!.width, hit.textureCoord.Y * tex.height);

    void ShowEffect(Vector3 at)
    {
        if (!Effect) return;
        Effect!.SetActive(true);
        Effect.transform.position = at;
    }

    void PlaySound()
    {
        if (Clips.Count == 0 || !_source || _source!.isPlaying) return;
        _source.clip = Clips[Random.Range(0, Clips.Count)];
        _source.Play();
    }

    /// <summary>Measures the cover, shows the working copy and starts the wait for the next refresh.</summary>
    public void Refresh()
    {
        updatePercentage();
        Upload();
        timer = 0f;
    }

    /// <summary>Hands the working pixels to the texture.</summary>
    public void Upload()
    {
        if (tex == null || _pixels == null) return;
        tex.SetPixels32(_pixels);
        tex.Apply();
    }

    /// <summary>Scratches at a texture point, along the stroke when interpolating.</summary>
    public void scratch(int x, int y)
    {
        var p = new Vector2(x, y);
        if (interpolateMovement) scratchInterpolated(p, Input.GetMouseButtonDown(0));
        else scratchPoint(p);
    }

    public void scratch(Vector3 p) => scratch((int)p.X, (int)p.Y);

    /// <summary>Stamps one pixel apart from the last stroke point towards <paramref name="p"/>.</summary>
    public void scratchInterpolated(Vector2 p, bool strokeStarts)
    {
        if (strokeStarts) oldPosition = p;
        var s = oldPosition;
        if (Vector2.Distance(s, p) > maxCycleByInterpolation)
        {
            oldPosition = p;
            return;
        }
        int stamps = 0;
        while (Vector2.Distance(s, p) > 2f)
        {
            oldPosition = p;
            scratchPoint(s);
            s += Vector2.Normalize(p - s);
            if (++stamps > maxCycleByInterpolation) break;
        }
    }

    /// <summary>Clears the brush square at <paramref name="p"/> (its part inside the texture).</summary>
    public void scratchPoint(Vector2 p)
    {
        if (tex == null || _pixels == null) return;
        Stamps++;
        int w = tex.width, h = tex.height, half = brushSize / 2;
        int x0 = (int)p.X - half, y0 = (int)p.Y - half;
        int x1 = Math.Min(x0 + brushSize, w), y1 = Math.Min(y0 + brushSize, h);
        x0 = Math.Max(x0, 0);
        y0 = Math.Max(y0, 0);
        if (x1 <= x0 || y1 <= y0) return;
        var clear = new Color32(0, 0, 0, 0);
        for (int y = y0; y < y1; y++)
            Array.Fill(_pixels, clear, y * w + x0, x1 - x0);
    }

    /// <summary>Measures the completion from every few pixels' alpha.</summary>
    public void updatePercentage()
    {
        if (_pixels == null) return;
        scratchCompleted = Measure(_pixels, alphaCheckPrecision);
    }

    /// <summary>(1 - sum of alpha at every k-th pixel / (pixels x 255 / 5)) x 1.8, the divisor in 64-bit integers.</summary>
    public static float Measure(Color32[] pixels, int k)
    {
        if (pixels.Length == 0) return 0f;
        k = Math.Max(1, k);
        long sum = 0;
        for (int i = 0; i < pixels.Length; i += k) sum += pixels[i].a;
        long divisor = (long)pixels.Length * 255L / 5L;
        if (divisor <= 0) return 0f;
        return (1f - (float)((double)sum / divisor)) * 1.8f;
    }

    /// <summary>The working pixels (for tests).</summary>
    public Color32[]? Pixels => _pixels;
}

/// <summary>
/// The egg opening's screen: the two rotate buttons (held; the arrow keys too) turn the egg by 50 degrees a second,
/// the progress bar follows the two covers, and above 0.95 the rubbing is done: the next step shows, the covers go,
/// the finish sound plays and "tap to open" shows, and 0.5 s later an instant video ad plays. The tutorials are
/// dismissed by their buttons; the scene buttons leave through a video ad to the main menu or the egg menu.
/// </summary>
public class InnerUI : Behaviour
{
    public const float TurnSpeed = 50f;

    public GameObject? Egg;
    public Image? progressBar;
    public bool isLeftPressed, isRightPressed;
    public ScratchIt? Left, Right;
    public bool isScrecthFinished;
    public clsAudio? AudioScretchFinishAudio;
    public GameObject? RubToturial, TapOpen, ActivateSliceToturial, PintchToturial;
    public List<GameObject?> Step1 = new();
    public string loadSceneName = "";

    void Update()
    {
        if (ActivateSliceToturial && ActivateSliceToturial!.activeSelf) return;
        bool left = isLeftPressed || Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.A);
        bool right = isRightPressed || Input.GetKey(KeyCode.RightArrow) || Input.GetKey(KeyCode.D);
        if (Egg)
        {
            if (left) Egg!.transform.Rotate(0f, 0f, TurnSpeed * Time.deltaTime);
            if (right) Egg!.transform.Rotate(0f, 0f, -TurnSpeed * Time.deltaTime);
        }
        if (!Left || !Right) return;
        float sum = Left!.ScratchCompleted + Right!.ScratchCompleted;
        if (progressBar) progressBar!.fillAmount = sum;
        if (sum <= 0.95f) return;
        StartCoroutine(DelayPLayVido());
        foreach (var go in Step1) if (go) go!.SetActive(true);
        if (progressBar) progressBar!.fillAmount = 1f;
        Destroy(Left.gameObject);
        Destroy(Right.gameObject);
        Left = null;
        Right = null;
        isScrecthFinished = true;
        if (AudioScretchFinishAudio != null) AudioManager.PlaySoundFx(AudioScretchFinishAudio);
        if (TapOpen) TapOpen!.SetActive(true);
        Debug.Log("Egg: the covers are rubbed off");
    }

    public void RotateLeftPressed() => isLeftPressed = true;
    public void RotateLeftRelesed() => isLeftPressed = false;
    public void RotateRightPressed() => isRightPressed = true;
    public void RotateRightRelesed() => isRightPressed = false;

    public void TRubIT()
    {
        if (RubToturial) RubToturial!.SetActive(false);
    }

    public void TOPen()
    {
        if (TapOpen) TapOpen!.SetActive(false);
        if (ActivateSliceToturial) ActivateSliceToturial!.SetActive(true);
    }

    public void SlideOpen()
    {
        if (ActivateSliceToturial) ActivateSliceToturial!.SetActive(false);
    }

    public void Pinctch() => StartCoroutine(DelayPintch());

    IEnumerator DelayPintch()
    {
        yield return new WaitForSeconds(Time.deltaTime);
        if (PintchToturial) PintchToturial!.SetActive(false);
    }

    IEnumerator DelayPLayVido()
    {
        yield return new WaitForSeconds(0.5f);
        loadSceneName = "";
        var ads = GameObject.Find(AdPlayer.ObjectName);
        if (ads) ads.SendMessage(VideoAds.ShowInstant, gameObject, SendMessageOptions.DontRequireReceiver);
    }

    public void LoadGame() => Leave(Wheel.MenuScene);
    public void LoadEggs() => Leave(LoadSurpriseEgg.MenuScene);
    public void MainmenueClick() => Leave(LoadSurpriseEgg.MenuScene);

    void Leave(string scene)
    {
        loadSceneName = scene;
        VideoAds.Request(gameObject, VideoAds.Show);
    }

    /// <summary>The ad's answer; the flag is ignored. Loads the scene asked for, if any.</summary>
    public void ZephoraVideoAdFinished(bool isOk)
    {
        if (string.IsNullOrEmpty(loadSceneName)) return;
        SceneManager.LoadScene(loadSceneName);
    }
}

/// <summary>
/// The crack: after the rubbing and the two tutorials, the sixth release of the pointer (Space counts as one) or a
/// release ending a vertical drag of more than 150 pixels cracks the egg: its split animation, the shells' hiding,
/// the inner egg and the pinch tutorial show, the crack sounds and an instant video ad plays. The egg cracks once:
/// later releases are ignored; the ad's answer shows the next step and marks the crack complete.
/// </summary>
public class SliceInTheMiddle : Behaviour
{
    public const float DragToCrack = 150f;

    public int numberOfTap = 5;
    public InnerUI? UI;
    public Transform? egg;
    public GameObject? InnerEggShell1, InnerEggShell2, InnerEgg;
    public clsAudio? SlideCrackSound;
    public List<GameObject?> Step2 = new();
    public int Tap;
    public bool isMouseDown;
    public float mY;
    public Vector3 LastPostion;
    public bool isExplode;
    /// <summary>The egg has cracked (its ad may still be playing).</summary>
    public bool isCracked;

    void Start() => Screen.sleepTimeout = SleepTimeout.NeverSleep;

    void Update()
    {
        if (!UI || !UI!.isScrecthFinished || isExplode || isCracked) return;
        if (UI.ActivateSliceToturial && UI.ActivateSliceToturial!.activeSelf) return;
        if (UI.TapOpen && UI.TapOpen!.activeSelf) return;
        if (Input.GetMouseButton(0))
        {
            if (!isMouseDown)
            {
                isMouseDown = true;
                mY = Input.mousePosition.Y;
            }
            LastPostion = Input.mousePosition;
            return;
        }
        bool keyTap = Input.GetKeyDown(KeyCode.Space);
        if (!isMouseDown && !keyTap) return;
        float drag = isMouseDown ? MathF.Abs(LastPostion.Y - mY) : 0f;
        isMouseDown = false;
        Tap++;
        if (drag > DragToCrack || Tap > numberOfTap) Crack();
    }

    void Crack()
    {
        isCracked = true;
        var anim = egg ? egg!.GetComponent<Animator>() : null;
        if (anim) anim!.SetTrigger("isSplite");
        StartCoroutine(DisableShell());
        if (InnerEgg) InnerEgg!.SetActive(true);
        var col = egg ? egg!.GetComponent<Collider>() : null;
        if (col) col!.enabled = false;
        if (UI && UI!.PintchToturial) UI.PintchToturial!.SetActive(true);
        if (SlideCrackSound != null) AudioManager.PlaySoundFx(SlideCrackSound);
        Debug.Log("Egg: cracked after " + Tap + " releases");
        VideoAds.Request(gameObject, VideoAds.ShowInstant);
    }

    IEnumerator DisableShell()
    {
        yield return new WaitForSeconds(5f);
        if (InnerEggShell1) InnerEggShell1!.SetActive(false);
        if (InnerEggShell2) InnerEggShell2!.SetActive(false);
    }

    /// <summary>The ad's answer; the flag is ignored.</summary>
    public void ZephoraVideoAdFinished(bool isOk)
    {
        foreach (var go in Step2) if (go) go!.SetActive(true);
        isExplode = true;
    }
}

/// <summary>
/// The pop: while enabled, a pinch or a tap (or Space) on the screen, unless the pinch tutorial shows, pops the
/// inner egg (its "isPopUp" trigger, the surprise sound, the next step) and 1.8 s later asks for an instant video
/// ad; the answer shows the prize root, whose reward panel pays the egg prize, and hides the scene's screen. The
/// egg pops once.
/// </summary>
public class InnerEggClick : Behaviour
{
    public InnerUI? UI;
    public clsAudio? Supprice;
    public GameObject? GiftRoot;
    public List<GameObject?> Step3 = new();
    public bool isPopped;

    void OnEnable()
    {
        Gestures.On_PinchIn += Handle;
        Gestures.On_SimpleTap += Handle;
        // a second tap soon after the first is recognised as a double tap: it pops the egg all the same
        Gestures.On_DoubleTap += Handle;
    }

    void OnDisable()
    {
        Gestures.On_PinchIn -= Handle;
        Gestures.On_SimpleTap -= Handle;
        Gestures.On_DoubleTap -= Handle;
    }

    void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space)) Handle(null);
    }

    void Handle(Gesture? g)
    {
        if (isPopped || !this || !isActiveAndEnabled) return;
        if (UI && UI!.PintchToturial && UI.PintchToturial!.activeSelf) return;
        isPopped = true;
        var anim = GetComponentInChildren<Animator>(true);
        if (anim) anim!.SetTrigger("isPopUp");
        if (Supprice != null) AudioManager.PlaySoundFx(Supprice);
        foreach (var go in Step3) if (go) go!.SetActive(true);
        StartCoroutine(OPenGiftRoot());
    }

    IEnumerator OPenGiftRoot()
    {
        yield return new WaitForSeconds(1.8f);
        VideoAds.Request(gameObject, VideoAds.ShowInstant);
    }

    /// <summary>The ad's answer; the flag is ignored.</summary>
    public void ZephoraVideoAdFinished(bool isOk)
    {
        if (GiftRoot) GiftRoot!.SetActive(true);
        if (UI) UI!.gameObject.SetActive(false);
    }

    /// <summary>An animation event hook; does nothing.</summary>
    public void FinishOpen() { }
}

/// <summary>Pushes the egg when the device is shaken hard: at most once every <see cref="nextPushTreshHold"/> seconds.</summary>
public class ShakEgg : Behaviour
{
    public float power = 100f;
    public float shakeDetectionThreshold = 2f;
    public float accelerometerUpdateInterval;
    public float lowPassKernelWidthInSeconds = 1f;
    public float nextPushTreshHold = 1f;
    public float lowPassFilterFactor;
    public Vector3 lowPassValue, acceleration, deltaAcceleration;
    public float nextPush;
    public bool isShake;

    /// <summary>Pushes given (for tests).</summary>
    public int Pushes { get; private set; }

    void Start()
    {
        shakeDetectionThreshold *= shakeDetectionThreshold;
        lowPassFilterFactor = lowPassKernelWidthInSeconds > 0f ? accelerometerUpdateInterval / lowPassKernelWidthInSeconds : 1f;
        lowPassValue = Input.acceleration;
    }

    void Update()
    {
        if (!isShake || Time.time < nextPush) return;
        acceleration = Input.acceleration;
        lowPassValue = Vector3.Lerp(lowPassValue, acceleration, Math.Clamp(lowPassFilterFactor, 0f, 1f));
        deltaAcceleration = acceleration - lowPassValue;
        if (deltaAcceleration.LengthSquared() < shakeDetectionThreshold) return;
        nextPush = Time.time + nextPushTreshHold;
        Pushes++;
        var body = GetComponent<Rigidbody>();
        if (body) body!.AddForce(acceleration * power, ForceMode.Impulse);
    }
}

/// <summary>A button held down: calls <see cref="Down"/> on the press and <see cref="Up"/> on the release.</summary>
public class HoldButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Action? Down, Up;

    public void OnPointerDown(PointerEventData eventData) => Down?.Invoke();
    public void OnPointerUp(PointerEventData eventData) => Up?.Invoke();

    void OnDisable() => Up?.Invoke();
}

/// <summary>A way out of an egg scene through a video ad: the answer, whatever it says, loads the scene asked for.</summary>
public class EggSceneExit : Behaviour
{
    public string loadSceneName = "";

    public void Leave(string scene)
    {
        if (!string.IsNullOrEmpty(loadSceneName)) return;
        loadSceneName = scene;
        VideoAds.Request(gameObject, VideoAds.Show);
    }

    public void ZephoraVideoAdFinished(bool isOk)
    {
        if (!string.IsNullOrEmpty(loadSceneName)) SceneManager.LoadScene(loadSceneName);
    }
}

/// <summary>A gentle idle wobble of an egg (its own phase from its position).</summary>
public class EggWobble : Behaviour
{
    public float Phase;
    public float Angle = 6f;
    Quaternion _base;

    void Start() => _base = transform.localRotation;

    void Update()
    {
        float t = Time.time * 2.2f + Phase;
        transform.localRotation = _base * Quat.Euler(0f, 20f * MathF.Sin(t * 0.5f), Angle * MathF.Sin(t));
    }
}
