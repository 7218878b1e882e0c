namespace CityCat.Game;

/// <summary>
/// A button of the menus as a player feels it: it shrinks a little while pressed, plays its click when it fires, and
/// fires from its keys too (Enter for the main choice, Escape for the way back, and so on), so every screen can be
/// played with the keyboard. Keys act only while the button is shown and usable and its screen is the topmost open
/// one (<see cref="ModalPanel"/>).
/// </summary>
public class MenuButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public clsAudio ClickSound = new();
    public List<KeyCode> Keys = new();
    public float PressedScale = 0.94f;

    Button? _button;
    Vector3 _scale = Vector3.One;
    bool _down;

    void Awake()
    {
        _button = GetComponent<Button>();
        _scale = transform.localScale;
        if (_button) _button!.onClick.AddListener(Clicked);
    }

    void OnDisable()
    {
        _down = false;
        transform.localScale = _scale;
    }

    void Clicked() => AudioManager.PlaySoundFx(ClickSound);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!Usable) return;
        _down = true;
        transform.localScale = _scale * PressedScale;
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    public void OnPointerExit(PointerEventData eventData) => Release();

    void Release()
    {
        if (!_down) return;
        _down = false;
        transform.localScale = _scale;
    }

    bool Usable => _button && _button!.isActiveAndEnabled && _button.IsInteractable();

    // the last key a button fired from, and the frame it did: a key a button took belongs to that button alone
    static KeyCode _takenKey = KeyCode.None;
    static int _takenFrame = -1;

    /// <summary>Whether a menu button fired from <paramref name="key"/> in this frame (the quit menu leaves Back
    /// alone then: the press closed a box or went back a screen).</summary>
    public static bool TookThisFrame(KeyCode key) => _takenKey == key && _takenFrame == Time.frameCount;

    /// <summary>Marks <paramref name="key"/> as taken in this frame by a button that fires from it by other means.</summary>
    public static void Took(KeyCode key)
    {
        _takenKey = key;
        _takenFrame = Time.frameCount;
    }

    void Update()
    {
        if (Keys.Count == 0 || !Usable || !ModalPanel.IsOnTop(gameObject)) return;
        foreach (var key in Keys)
            if (Input.GetKeyDown(key))
            {
                Took(key);
                _button!.onClick.Invoke();
                return;
            }
    }
}

/// <summary>
/// Marks a screen or a box that lies over what is behind it: while it is open, the keys of the buttons behind it
/// do nothing. The screen opened last is on top.
/// </summary>
public class ModalPanel : Behaviour
{
    static readonly List<ModalPanel> Open = new();

    void OnEnable()
    {
        Open.Remove(this);
        Open.Add(this);
    }

    void OnDisable() => Open.Remove(this);

    /// <summary>Whether a panel is open over the screen (the screen's own buttons and icons then stand back).</summary>
    public static bool AnyOpen
    {
        get
        {
            for (int i = Open.Count - 1; i >= 0; i--)
                if (!Open[i]) Open.RemoveAt(i);
            return Open.Count > 0;
        }
    }

    /// <summary>Whether <paramref name="go"/> belongs to the topmost open panel (or no panel is open and it belongs to none).</summary>
    public static bool IsOnTop(GameObject go)
    {
        Open.RemoveAll(p => !p);
        var own = go ? go.GetComponentInParent<ModalPanel>() : null;
        if (Open.Count == 0) return !own;
        return own && own == Open[^1];
    }
}

/// <summary>Plays a sound each time its object is shown: <see cref="WonSound"/> instead when the lead cat has just won a level.</summary>
public class PlayOnEnable : Behaviour
{
    public clsAudio Sound = new();
    public clsAudio? WonSound;

    void OnEnable()
    {
        var cat = MyCharacter.Instance;
        AudioManager.PlaySoundFx(WonSound != null && cat && cat.isLevelWin ? WonSound : Sound);
    }
}

/// <summary>Plays a sound at each revive of the cat.</summary>
public class PlayOnRevive : Behaviour
{
    public clsAudio Sound = new();

    void OnEnable() => MyCharacter.OnReview += Play;
    void OnDisable() => MyCharacter.OnReview -= Play;
    void Play() => AudioManager.PlaySoundFx(Sound);
}

/// <summary>The soft shadow under a label whose text changes: it shows what its label shows.</summary>
public class TextShadow : Behaviour
{
    public Text Source = null!;
    Text? _own;

    void Awake() => _own = GetComponent<Text>();

    void LateUpdate()
    {
        if (_own && Source && _own!.text != Source.text) _own.text = Source.text;
    }
}
