namespace CityCat.Game;

/// <summary>
/// Lightning ahead of the player at random intervals: 2 to 5 s after the start, then after 3 to 6 s, or, half of
/// the time, a quick second flash 0.1 to 0.3 s later. A strike moves this object 20 to 29 units above, 50 to 79
/// ahead of and −20 to 19 beside the player (whole numbers), plays its clip "lighting" and the clip
/// "light_intensity" of <see cref="mainLight"/>, and brightens the sky's "_Tint" to white for 0.1 s before it
/// returns to grey (0.5, 0.5, 0.5). The sky's tint from before the storm comes back when the lightning is switched
/// off (the rain stops), so a storm does not leave the rest of the run dimmed.
/// </summary>
public class LightningStrike : Behaviour
{
    public const string LightningClip = "lighting";
    public const string LightClip = "light_intensity";
    public static readonly Color BrightSky = new(1f, 1f, 1f, 1f);
    public static readonly Color DullSky = new(0.5f, 0.5f, 0.5f, 1f);

    public GameObject playerObj = null!;
    public GameObject mainLight = null!;
    public float nextStrikeTimer;
    public float skyboxLightTimer;

    Color? _skyBefore;

    void Start() => nextStrikeTimer = Random.Range(2f, 5f);

    void OnEnable()
    {
        var sky = RenderSettings.skybox;
        _skyBefore = sky != null ? sky.GetColor("_Tint") : null;
    }

    void OnDisable()
    {
        if (_skyBefore is Color before) SetSky(before);
        skyboxLightTimer = 0f;
    }

    void Update()
    {
        float dt = Time.deltaTime;
        if (nextStrikeTimer > 0f)
        {
            nextStrikeTimer -= dt;
            if (nextStrikeTimer <= 0f) Strike();
        }
        if (skyboxLightTimer > 0f)
        {
            skyboxLightTimer -= dt;
            if (skyboxLightTimer <= 0f)
            {
                skyboxLightTimer = 0f;
                SetSky(DullSky);
            }
        }
    }

    /// <summary>Where a strike lands for the player's pose and the three draws.</summary>
    public static Vector3 StrikePosition(Vector3 playerPosition, Quaternion playerRotation, int height, int ahead, int side) =>
        playerPosition + new Vector3(0f, height, 0f) + Vector3.Transform(Vector3.UnitZ, playerRotation) * ahead
        + Vector3.Transform(Vector3.UnitX, playerRotation) * side;

    /// <summary>Flashes now.</summary>
    public void Strike()
    {
        if (playerObj)
        {
            var p = playerObj.transform;
            int h = Random.Range(20, 30), f = Random.Range(50, 80), s = Random.Range(-20, 20);
            transform.position = StrikePosition(p.position, p.rotation, h, f, s);
        }
        if (mainLight) Replay(mainLight.GetComponent<Animation>(), LightClip);
        Replay(GetComponent<Animation>(), LightningClip);
        skyboxLightTimer = 0.1f;
        SetSky(BrightSky);
        nextStrikeTimer = Random.Range(0, 100) < 50 ? Random.Range(0.1f, 0.3f) : Random.Range(3f, 6f);
    }

    static void Replay(Animation animation, string clip)
    {
        if (!animation || animation[clip] == null) return;
        animation.Rewind(clip);
        animation.Play(clip);
    }

    static void SetSky(Color tint)
    {
        var sky = RenderSettings.skybox;
        if (sky != null) sky.SetColor("_Tint", tint);
    }
}

/// <summary>Keeps the rain emitters above this object: each one set takes this object's x and z and keeps its own y.</summary>
public class UpdateRainPosition : Behaviour
{
    public GameObject rainObj = null!;
    public GameObject rainCloseObj = null!;

    void LateUpdate()
    {
        var p = transform.position;
        Follow(rainObj, p);
        Follow(rainCloseObj, p);
    }

    static void Follow(GameObject rain, Vector3 p)
    {
        if (!rain) return;
        var r = rain.transform.position;
        rain.transform.position = new Vector3(p.X, r.Y, p.Z);
    }
}

/// <summary>
/// The showcase camera: circles one car of <see cref="CarList"/> at 10° per second, 10 units away and 1.5 up,
/// looking at the car's middle; the buttons "&lt;" and "&gt;" (and the left and right arrow keys) switch to the next and the
/// previous car (clamped to the list) and restart the orbit; F12 saves "car" + <see cref="showNo"/> + ".png" into the data folder.
/// An empty or unset car list does nothing.
/// </summary>
public class CamSmoothFollow : Behaviour
{
    public Transform target = null!;
    public Transform[] CarList = [];
    public int showNo;
    public float distance = 10f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public Vector3 lastPos;
    public Vector3 currentVelocity;
    public float wantedRotationAngle;
    public float rot;

    const float ButtonWidth = 100f, ButtonHeight = 50f;

    /// <summary>The picture name of a car.</summary>
    public static string PictureName(int carNo) => "car" + carNo.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";

    bool HasCars => CarList != null && CarList.Length > 0;

    void LateUpdate()
    {
        if (!HasCars) return;
        if (Input.GetKeyDown(KeyCode.F12)) ScreenCapture.CaptureScreenshot(PictureName(showNo));
        // the arrow keys press the buttons of the same arrow
        if (Input.GetKeyDown(KeyCode.LeftArrow)) Choose(showNo + 1);
        if (Input.GetKeyDown(KeyCode.RightArrow)) Choose(showNo - 1);
        showNo = Math.Clamp(showNo, 0, CarList.Length - 1);
        target = CarList[showNo];
        if (!target) return;
        float dt = Time.deltaTime;
        var car = target.position;
        lastPos = car;
        rot += dt;
        wantedRotationAngle = rot * -10f - 45f;
        var cam = transform.position;
        float height = cam.Y + (1.5f - cam.Y) * MathF.Min(1f, heightDamping * dt);
        var turn = Quat.Euler(0f, wantedRotationAngle, 0f);
        var wanted = car - Vector3.Transform(Vector3.UnitZ, turn) * distance;
        wanted.Y = height;
        transform.position = Vector3.Lerp(cam, wanted, MathF.Min(1f, 10f * dt));
        transform.LookAt(new Vector3(car.X, 0.25f, car.Z));
    }

    void OnGUI()
    {
        if (!HasCars) return;
        float x = Screen.width / 2f, y = Screen.height - ButtonHeight;
        if (GUI.Button(new Rect(x, y, ButtonWidth, ButtonHeight), ">")) Choose(showNo - 1);
        if (GUI.Button(new Rect(x - ButtonWidth, y, ButtonWidth, ButtonHeight), "<")) Choose(showNo + 1);
        showNo = Math.Clamp(showNo, 0, CarList.Length - 1);
    }

    /// <summary>Shows another car (clamped to the list) and restarts the orbit.</summary>
    public void Choose(int carNo)
    {
        if (!HasCars) return;
        showNo = Math.Clamp(carNo, 0, CarList.Length - 1);
        rot = 0f;
    }
}
