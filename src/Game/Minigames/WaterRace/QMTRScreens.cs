namespace CityCat.Game;

/// <summary>Which way a screen change goes (kept for the screens' transitions).</summary>
public enum TransitionDirection { Forward = 0, Back = 1 }

/// <summary>
/// A screen of the water race ("MainMenu", "PauseMenu", "RestartMenu", "StoreMenu"): shown means its object is
/// active at full opacity, hidden means inactive at opacity 0. Screens change at once; the callback runs at once.
/// </summary>
public class QMTRMenuScreen : Behaviour
{
    public GameObject? defaultUIItem;
    CanvasGroup? _group;

    public CanvasGroup? Group => _group ? _group : (_group = GetComponent<CanvasGroup>());

    public virtual void Show(float fade, TransitionDirection direction, Action? callback)
    {
        gameObject.SetActive(true);
        if (Group) Group!.alpha = 1f;
        callback?.Invoke();
        var events = EventSystem.current;
        if (events && defaultUIItem) events!.SetSelectedGameObject(defaultUIItem);
    }

    public virtual void Hide(float fade, TransitionDirection direction, Action? callback)
    {
        if (Group) Group!.alpha = 0f;
        gameObject.SetActive(false);
        callback?.Invoke();
    }
}

/// <summary>
/// The water race's screen stack: the screens by their object's name, the screens shown through it stacked so
/// that going back returns to the one below, the HUD and the restart screen's continue button. A name no screen
/// bears stops with an error naming it (the scene must hold the four screens).
/// </summary>
public class QMTRMenuSystem : Behaviour
{
    public Dictionary<string, QMTRMenuScreen> screens = new(StringComparer.Ordinal);
    public Stack<QMTRMenuScreen> screenHistory = new();
    public QMTRHUD? hud;
    public GameObject? ContinueButton;

    public QMTRMenuScreen? CurrentScreen => screenHistory.Count > 0 ? screenHistory.Peek() : null;
    public QMTRHUD? HUD => hud;

    void Awake()
    {
        foreach (var s in FindObjectsOfType<QMTRMenuScreen>(true)) screens[s.gameObject.name] = s;
        if (!hud) hud = FindObjectOfType<QMTRHUD>(true);
    }

    void Start()
    {
        var current = CurrentScreen;
        foreach (var s in screens.Values)
            if (s && !ReferenceEquals(s, current)) s.gameObject.SetActive(false);
    }

    public QMTRMenuScreen GetScreen(string name)
    {
        if (screens.TryGetValue(name, out var s) && s) return s;
        throw new InvalidOperationException("Water race: the scene has no screen named \"" + name + "\" (scene data)");
    }

    public void ShowScreen(QMTRMenuScreen? screen, float fade, Action? callback)
    {
        if (!screen)
        {
            Debug.LogWarning("Attempting to show null Menu Screen");
            return;
        }
        var current = CurrentScreen;
        screenHistory.Push(screen!);
        if (current) current!.Hide(fade, TransitionDirection.Forward, () => screen!.Show(fade, TransitionDirection.Forward, callback));
        else screen!.Show(fade, TransitionDirection.Forward, callback);
    }

    public void GoBack(float fade, Action? callback)
    {
        if (screenHistory.Count == 0) return;
        var top = screenHistory.Pop();
        var below = CurrentScreen;
        if (below) top.Hide(fade, TransitionDirection.Back, () => below!.Show(fade, TransitionDirection.Back, callback));
        else top.Hide(fade, TransitionDirection.Back, callback);
    }

    public void ExitAll(float fade, Action? callback)
    {
        if (screenHistory.Count == 0) return;
        var top = screenHistory.Pop();
        top.Hide(fade, TransitionDirection.Back, callback);
        screenHistory.Clear();
    }

    public void ShowContinueButton(bool status)
    {
        if (ContinueButton) ContinueButton!.SetActive(status);
    }
}

/// <summary>
/// The race's HUD: the distance, the record (read from the stored settings every frame, so it follows the live
/// record) and the continues left; shown at race start and hidden at a crash.
/// </summary>
public class QMTRHUD : Behaviour
{
    public Text? distanceText, recordText, lifesText;
    public int newRecordCount;
    CanvasGroup? _group;

    void Start()
    {
        _group = GetComponent<CanvasGroup>();
        if (!distanceText) distanceText = Label("DistanceMeters");
        if (!recordText) recordText = Label("RecordMeters");
        if (!lifesText) lifesText = Label("LifesAmount");
        if (_group) _group!.alpha = 0f;
    }

    Text? Label(string child)
    {
        var t = transform.Find(child);
        return t ? t.GetComponentInChildren<Text>(true) : null;
    }

    void Update()
    {
        var race = QMTRGameSpaceRacerManager.instance;
        if (!race) return;
        if (distanceText && race.levelXManager) Show(distanceText!, ref _distance, (int)MathF.Ceiling(race.levelXManager.TotalDistance), "m");
        if (recordText) Show(recordText!, ref _record, (int)MathF.Ceiling(QMTRGameSpaceRacerManager.RecordDistance), "m");
        if (lifesText) Show(lifesText!, ref _lifes, race.continueamount, "");
    }

    int _distance = int.MinValue, _record = int.MinValue, _lifes = int.MinValue;

    /// <summary>Writes the label when its whole number changed (so a frame that changes nothing makes no new text).</summary>
    static void Show(Text label, ref int shown, int value, string unit)
    {
        if (shown == value) return;
        shown = value;
        label.text = value.ToString(System.Globalization.CultureInfo.InvariantCulture) + unit;
    }

    public static string Meters(float value) => ((int)MathF.Ceiling(value)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "m";

    public void Show()
    {
        if (!_group) _group = GetComponent<CanvasGroup>();
        if (_group) _group!.alpha = 1f;
    }

    public void Hide()
    {
        if (!_group) _group = GetComponent<CanvasGroup>();
        if (_group) _group!.alpha = 0f;
    }

    public bool IsShown => _group && _group!.alpha > 0f;

    public void OnNewRecord() => newRecordCount++;
}

/// <summary>
/// The race's message popup: a short label (power-ups, "NEW RECORD!", section messages), shown for its duration
/// plus the fades, with an optional picture (which also spins the cat in the boat) and, for timed power-ups, a
/// countdown bar that empties over the duration. A new message replaces the running one. Runs on game time.
/// </summary>
public class QMTRInfoPopup : Behaviour
{
    public Text? text;
    public GameObject? countdown;
    public RectTransform? countdownProgress;
    public bool isShowing;
    public GameObject? popuppic;
    public List<Sprite> sprites = new();
    public QMTRPlayerControl? playercontrol;
    public string lastMessage = "";
    public int messageCount;

    CanvasGroup? _group;
    float _left, _barTime, _barDuration, _barDelay;

    void Start()
    {
        _group = GetComponent<CanvasGroup>();
        if (!text) text = GetComponentInChildren<Text>(true);
        if (_group) _group!.alpha = 0f;
        if (countdown) countdown!.SetActive(false);
    }

    public void ShowMessage(string message, float duration, float fadeTime, int id)
    {
        if (countdown) countdown!.SetActive(false);
        _barDuration = 0f;
        Begin(message, duration, fadeTime, id);
    }

    public void ShowCountdown(string message, float duration, float fadeTime, int id)
    {
        if (countdown) countdown!.SetActive(true);
        _barDuration = duration;
        _barDelay = fadeTime;
        _barTime = 0f;
        if (countdownProgress) countdownProgress!.localScale = Vector3.One;
        Begin(message, duration, fadeTime, id);
    }

    void Begin(string message, float duration, float fadeTime, int id)
    {
        lastMessage = message;
        messageCount++;
        if (text) text!.text = message;
        Picture(id);
        isShowing = true;
        _left = duration + 2f * fadeTime;
        if (!_group) _group = GetComponent<CanvasGroup>();
        if (_group) _group!.alpha = 1f;
    }

    void Picture(int id)
    {
        if (!popuppic) return;
        if (id < 1 || id >= sprites.Count)
        {
            popuppic!.SetActive(false);
            return;
        }
        popuppic!.SetActive(true);
        var img = popuppic.GetComponent<Image>();
        if (img) img.sprite = sprites[id];
        if (playercontrol && playercontrol!.gameObject.activeInHierarchy) playercontrol.MakePickupSpin();
    }

    void Update()
    {
        if (!isShowing) return;
        float dt = Time.deltaTime;
        if (_barDuration > 0f && countdownProgress)
        {
            _barTime += dt;
            float k = Math.Clamp((_barTime - _barDelay) / _barDuration, 0f, 1f);
            countdownProgress!.localScale = new Vector3(1f - k, 1f, 1f);
        }
        _left -= dt;
        if (_left > 0f) return;
        isShowing = false;
        if (_group) _group!.alpha = 0f;
        if (countdown) countdown!.SetActive(false);
    }
}

/// <summary>
/// An item of the race's credit shop, its owned count stored under <see cref="itemID"/>. At every fresh race start
/// the controller calls <see cref="OnGameStarted"/> on each item in the scene.
/// </summary>
public class QMTRShopItem : Behaviour
{
    public string itemID = "";

    public int Count => Prefs.GetInt(itemID, 0);

    public virtual void OnGameStarted() { }
}
