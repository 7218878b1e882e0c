namespace CityCat.Game;

/// <summary>The bobbing arrow over a chest slot that invites a tap, while <see cref="Animate"/> is set.</summary>
public class ChestArrow : Behaviour
{
    public bool Animate;
    public float Amplitude = 8f;
    Vector3 _home;
    bool _homeTaken;
    float _t;

    void Update()
    {
        if (!_homeTaken)
        {
            _home = transform.localPosition;
            _homeTaken = true;
        }
        var graphic = GetComponent<Image>();
        if (graphic) graphic!.enabled = Animate;
        if (!Animate)
        {
            transform.localPosition = _home;
            return;
        }
        _t += Time.unscaledDeltaTime;
        transform.localPosition = _home + new Vector3(0f, MathF.Abs(MathF.Sin(_t * 5f)) * Amplitude, 0f);
    }
}

/// <summary>A prize's reveal effect: it grows in with a little overshoot, spins its rays, and hides itself after
/// <see cref="Life"/> seconds of game time.</summary>
public class PrizeEffect : Behaviour
{
    public float Life = 1.8f;
    public Transform? Rays;
    float _age;

    void OnEnable()
    {
        _age = 0f;
        transform.localScale = new Vector3(0.2f, 0.2f, 1f);
    }

    void Update()
    {
        _age += Time.deltaTime;
        float k = Math.Clamp(_age / 0.35f, 0f, 1f);
        float s = k < 1f ? 0.2f + 1.0f * MathF.Sin(k * MathF.PI * 0.6f) / MathF.Sin(MathF.PI * 0.6f) : 1f;
        transform.localScale = new Vector3(s, s, 1f);
        if (Rays) Rays!.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _age * 1.2f);
        if (_age >= Life) gameObject.SetActive(false);
    }
}

/// <summary>A label's pop: <see cref="Replay"/> swells it and lets it settle.</summary>
public class LabelPop : Behaviour
{
    float _t = 1f;

    public void Replay() => _t = 0f;

    void OnEnable() => _t = 0f;

    void Update()
    {
        if (_t >= 1f) return;
        _t = Math.Min(1f, _t + Time.deltaTime / 0.35f);
        float s = 1f + 0.35f * MathF.Sin(_t * MathF.PI);
        transform.localScale = new Vector3(s, s, 1f);
    }
}

/// <summary>The double-up button's wobble while its video is asked for.</summary>
public class DoubleUpSpin : Behaviour
{
    bool _on;
    float _t;

    public void Play()
    {
        _on = true;
        _t = 0f;
    }

    public void Stop() => _on = false;

    void Update()
    {
        if (_on)
        {
            _t += Time.unscaledDeltaTime;
            transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(_t * 14f) * 0.18f);
        }
        else
        {
            // a gentle pulse invites the press
            _t += Time.unscaledDeltaTime;
            float s = 1f + 0.05f * MathF.Sin(_t * 4f);
            transform.localScale = new Vector3(s, s, 1f);
        }
    }
}

/// <summary>
/// The gift box's opening motion. Until it is tapped the box sways; the trigger "Tap" shakes it harder and harder,
/// lifts the lid off, and at the end calls <see cref="GiftManager.BoxOPen"/> on the box (the end of its opening).
/// </summary>
public class GiftBoxMotion : Behaviour
{
    public GiftManager? Box;
    public Transform? Body, Lid;
    public float OpenTime = 1.1f;
    float _t;
    bool _opening, _done;
    Vector3 _lidHome;

    void Start()
    {
        if (Lid) _lidHome = Lid!.localPosition;
    }

    public void SetTrigger(string trigger)
    {
        if (trigger == "Tap" && !_opening && !_done)
        {
            _opening = true;
            _t = 0f;
        }
    }

    void Update()
    {
        _t += Time.deltaTime;
        if (!_opening)
        {
            if (!_done && Body) Body!.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(_t * 3f) * 0.05f);
            return;
        }
        float k = Math.Clamp(_t / OpenTime, 0f, 1f);
        if (Body) Body!.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(_t * 40f) * 0.12f * k * (1f - k) * 4f);
        if (Lid && k > 0.7f)
        {
            float up = (k - 0.7f) / 0.3f;
            Lid!.localPosition = _lidHome + new Vector3(up * 60f, up * 120f, 0f);
            Lid.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -up * 0.6f);
        }
        if (k < 1f) return;
        _opening = false;
        _done = true;
        if (Body) Body!.localRotation = Quaternion.Identity;
        if (Box) Box!.BoxOPen();
    }
}

/// <summary>A chest dropping in: it falls from above and bounces to rest each time it is shown.</summary>
public class ChestDrop : Behaviour
{
    float _t;
    Vector3 _home;
    bool _homeTaken;

    void OnEnable()
    {
        if (!_homeTaken)
        {
            _home = transform.localPosition;
            _homeTaken = true;
        }
        _t = 0f;
        transform.localPosition = _home + new Vector3(0f, 420f, 0f);
    }

    void Update()
    {
        if (_t >= 1f) return;
        _t = Math.Min(1f, _t + Time.deltaTime / 0.7f);
        // a fall, then two small bounces
        float y = _t < 0.55f ? 1f - (_t / 0.55f) * (_t / 0.55f)
            : _t < 0.8f ? 0.12f * MathF.Sin((_t - 0.55f) / 0.25f * MathF.PI)
            : 0.04f * MathF.Sin((_t - 0.8f) / 0.2f * MathF.PI);
        transform.localPosition = _home + new Vector3(0f, 420f * y, 0f);
    }
}

/// <summary>Turns its object slowly (light rays).</summary>
public class SlowSpin : Behaviour
{
    public float Speed = 0.35f;
    float _angle;

    void Update()
    {
        _angle += Time.unscaledDeltaTime * Speed;
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _angle);
    }
}

/// <summary>A gentle pulse of size (a hint to tap).</summary>
public class Pulse : Behaviour
{
    float _t;

    void Update()
    {
        _t += Time.unscaledDeltaTime;
        float s = 1f + 0.06f * MathF.Sin(_t * 4f);
        transform.localScale = new Vector3(s, s, 1f);
    }
}

/// <summary>
/// The look of one slot of the chest row beyond what the chest manager draws: the empty slot's outline and caption
/// while it holds no chest, the lock picture while its chest waits, and "open!" once it is ready. Checked four times
/// a second.
/// </summary>
public class ChestSlotLook : Behaviour
{
    public int Slot;
    public GameObject? Ghost, Empty, Ready;
    public Image? Chest, LockPicture;
    /// <summary>The main menu's ready rule (the opening time has passed, started or not) instead of the run-end one.</summary>
    public bool MenuRule;
    float _next;

    void OnEnable() => _next = 0f;

    void Update()
    {
        if (Time.unscaledTime < _next) return;
        _next = Time.unscaledTime + 0.25f;
        bool has = SlotChests.HasChest(Slot);
        var now = SlotChests.Now;
        bool ready = has && (MenuRule ? SlotChests.IsReadyOnMenu(Slot, now) : SlotChests.IsReady(Slot, now));
        if (Ghost) Ghost!.SetActive(!has);
        if (Empty) Empty!.SetActive(!has);
        if (Ready) Ready!.SetActive(ready);
        if (!has && Chest) Chest!.gameObject.SetActive(false);
        if (LockPicture) LockPicture!.gameObject.SetActive(has && !ready);
    }
}
