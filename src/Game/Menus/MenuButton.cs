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

    Button? m_Button;
    Vector3 m_Scale = Vector3.One;
    bool m_Down;

    void Awake()
    {
        m_Button = GetComponent<Button>();
        m_Scale = transform.localScale;
        if (m_Button) m_Button!.onClick.AddListener(Clicked);
    }

    void OnDisable()
    {
        m_Down = false;
        transform.localScale = m_Scale;
    }

    void Clicked() => AudioManager.PlaySoundFx(ClickSound);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!Usable) return;
        m_Down = true;
        transform.localScale = m_Scale * PressedScale;
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    public void OnPointerExit(PointerEventData eventData) => Release();

    void Release()
    {
        if (!m_Down) return;
        m_Down = false;
        transform.localScale = m_Scale;
    }

    bool Usable => m_Button && m_Button!.isActiveAndEnabled && m_Button.IsInteractable();

    void Update()
    {
        if (Keys.Count == 0 || !Usable || !ModalPanel.IsOnTop(gameObject)) return;
        foreach (var key in Keys)
            if (Input.GetKeyDown(key))
            {
                m_Button!.onClick.Invoke();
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
    static readonly List<ModalPanel> s_Open = new();

    void OnEnable()
    {
        s_Open.Remove(this);
        s_Open.Add(this);
    }

    void OnDisable() => s_Open.Remove(this);

    /// <summary>Whether <paramref name="go"/> belongs to the topmost open panel (or no panel is open and it belongs to none).</summary>
    public static bool IsOnTop(GameObject go)
    {
        s_Open.RemoveAll(p => !p);
        var own = go ? go.GetComponentInParent<ModalPanel>() : null;
        if (s_Open.Count == 0) return !own;
        return own && own == s_Open[^1];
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
    Text? m_Own;

    void Awake() => m_Own = GetComponent<Text>();

    void LateUpdate()
    {
        if (m_Own && Source && m_Own!.text != Source.text) m_Own.text = Source.text;
    }
}
