namespace CityCat.Game;

/// <summary>Which way a screen change goes (kept for the screens' transitions).</summary>
public enum TransitionDirection { Forward = 0, Back = 1 }

/// <summary>
/// A screen of the water race ("MainMenu", "PauseMenu", "RestartMenu", "StoreMenu"): shown means its object is
/// active at full opacity, hidden means inactive at opacity 0. A screen fades and slides in from 30 units below and
/// out to 30 units below on real time, so it also moves while the game is paused; a new show or hide removes the
/// running transition (whose callback then never runs).
/// </summary>
public class QMTRMenuScreen : Behaviour
{
    public const float SlideOffset = -30f;

    public GameObject? defaultUIItem;
    public TweenHandle? alphaTween, posTween;
    CanvasGroup? _group;
    RectTransform? _rect;

    public CanvasGroup? Group => _group ? _group : (_group = GetComponent<CanvasGroup>());

    RectTransform? Rect => _rect ? _rect : (_rect = GetComponent<RectTransform>());

    protected virtual void Awake()
    {
        _group = GetComponent<CanvasGroup>();
        _rect = GetComponent<RectTransform>();
        if (_group) _group!.alpha = 0f;
    }

    void StopTweens()
    {
        Tween.Cancel(alphaTween);
        Tween.Cancel(posTween);
        alphaTween = posTween = null;
    }

    TweenHandle Slide(float from, float to, float fade)
    {
        var rt = Rect!;
        return Tween.Value(from, to, fade, y => rt.anchoredPosition = new Vector2(0f, y), rt).SetIgnoreTimeScale();
    }

    public virtual void Show(float fade, TransitionDirection direction, Action? callback)
    {
        gameObject.SetActive(true);
        StopTweens();
        var group = Group;
        if (fade != 0f)
        {
            if (group)
            {
                alphaTween = Tween.Alpha(group!, 1f, fade).SetIgnoreTimeScale();
                if (callback != null) alphaTween.SetOnComplete(callback);
            }
            else callback?.Invoke();
            if (Rect) posTween = Slide(SlideOffset, 0f, fade);
        }
        else
        {
            if (group) group!.alpha = 1f;
            if (Rect) Rect!.anchoredPosition = Vector2.Zero;
            callback?.Invoke();
        }
        var events = EventSystem.current;
        if (events && defaultUIItem) events!.SetSelectedGameObject(defaultUIItem);
    }

    public virtual void Hide(float fade, TransitionDirection direction, Action? callback)
    {
        StopTweens();
        var group = Group;
        if (fade == 0f || !group)
        {
            if (group) group!.alpha = 0f;
            gameObject.SetActive(false);
            callback?.Invoke();
            return;
        }
        var go = gameObject;
        alphaTween = Tween.Alpha(group!, 0f, fade).SetIgnoreTimeScale().SetOnComplete(() =>
        {
            if (go) go.SetActive(false);
            callback?.Invoke();
        });
        if (Rect) posTween = Slide(0f, SlideOffset, fade);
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
/// The screen after a crash. Opened forward it counts up the race's distance, the record and the race's credits
/// on game time, each number getting a kick when it arrives; a race that holds the record shows the new-record
/// panel instead. Coming back to it from the store shows it as it was, without counting again.
/// </summary>
public class QMTRRestartMenu : QMTRMenuScreen
{
    public CanvasGroup? normalScreen, newRecordScreen;
    public Text? distanceText, oldRecordText, newRecordText, creditScoreText;
    /// <summary>Each label's size at rest, which a new count starts from (a kick still running is dropped).</summary>
    readonly Dictionary<Text, Vector3> _restScale = new();

    protected override void Awake()
    {
        base.Awake();
        normalScreen = Find<CanvasGroup>("NormalScreen");
        newRecordScreen = Find<CanvasGroup>("NewRecordScreen");
        distanceText = Find<Text>("NormalScreen/DistanceMeters");
        oldRecordText = Find<Text>("NormalScreen/RecordMeters");
        newRecordText = Find<Text>("NewRecordScreen/NewRecordMeters");
        creditScoreText = Find<Text>("CreditScore");
        foreach (var label in new[] { distanceText, oldRecordText, newRecordText, creditScoreText })
            if (label) _restScale[label!] = label!.transform.localScale;
    }

    T? Find<T>(string path) where T : Component
    {
        var t = transform.Find(path);
        if (!t)
        {
            Debug.LogError("Water race: the restart screen has no child \"" + path + "\" (scene data)");
            return null;
        }
        return t.GetComponentInChildren<T>(true);
    }

    public override void Show(float fade, TransitionDirection direction, Action? callback)
    {
        if (direction == TransitionDirection.Forward)
        {
            var race = QMTRGameSpaceRacerManager.instance;
            float d = race && race.levelXManager ? race.levelXManager.TotalDistance : 0f;
            float r = QMTRGameSpaceRacerManager.RecordDistance;
            int c = race ? race.creditsThisRace : 0;
            bool record = d == r;
            if (normalScreen) normalScreen!.alpha = record ? 0f : 1f;
            if (newRecordScreen) newRecordScreen!.alpha = record ? 1f : 0f;
            if (!record)
            {
                Count(distanceText, d, 0.2f, 0.3f, QMTRHUD.Meters);
                Count(oldRecordText, r, 0.5f, 0.3f, QMTRHUD.Meters);
                Count(creditScoreText, c, 1.0f, 0.3f, Credits);
            }
            else
            {
                Count(newRecordText, r, 0.2f, 0.5f, QMTRHUD.Meters);
                Count(creditScoreText, c, 0.7f, 0.3f, Credits);
            }
        }
        base.Show(fade, direction, callback);
    }

    public static string Credits(float value) => "+" + ((int)value).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Counts the label from 0 to <paramref name="to"/> over 0.5 s after the delay, then kicks it. A count
    /// or kick still running on the label is dropped and the label goes back to its size at rest first.</summary>
    void Count(Text? label, float to, float delay, float kickTime, Func<float, string> format)
    {
        if (!label) return;
        var l = label!;
        Tween.Cancel(l);
        Tween.Cancel(l.transform);
        if (_restScale.TryGetValue(l, out var rest)) l.transform.localScale = rest;
        l.text = format(0f);
        Tween.Value(0f, to, 0.5f, v => l.text = format(v), l).SetDelay(delay)
            .SetOnComplete(() => KickItem(l.transform, 1.5f, kickTime));
    }

    /// <summary>Scales the item to <paramref name="amount"/> × its scale and back over <paramref name="time"/> on the kick curve.</summary>
    public static TweenHandle KickItem(Transform item, float amount, float time)
    {
        var from = item.localScale;
        return Tween.Value(from, from * amount, time, v => item.localScale = v, item).SetEase(Ease.Kick);
    }
}

/// <summary>
/// The race's HUD: the distance, the record (read from the stored settings every frame, so it follows the live
/// record) and the continues left; it slides in from the left at race start and out at a crash, on game time.
/// </summary>
public class QMTRHUD : Behaviour
{
    public const float SlideOffset = -80f;

    public Text? distanceText, recordText, lifesText;
    CanvasGroup? _group;
    RectTransform? _rect;
    TweenHandle? _alphaTween, _posTween, _distanceKick, _recordKick;
    Vector3 _distanceScale = Vector3.One, _recordScale = Vector3.One;

    void Start()
    {
        Parts();
        if (!distanceText) distanceText = Label("DistanceMeters");
        if (!recordText) recordText = Label("RecordMeters");
        if (!lifesText) lifesText = Label("LifesAmount");
        if (_group) _group!.alpha = 0f;
        if (distanceText) _distanceScale = distanceText!.transform.localScale;
        if (recordText) _recordScale = recordText!.transform.localScale;
    }

    void Parts()
    {
        if (!_group) _group = GetComponent<CanvasGroup>();
        if (!_rect) _rect = GetComponent<RectTransform>();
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
        float distance = race.levelXManager ? race.levelXManager.TotalDistance : 0f;
        if (distanceText && race.levelXManager) Show(distanceText!, ref _distance, (int)MathF.Ceiling(distance), "m");
        // the controller stores a beaten record after every other update of the frame; a race beyond the record
        // shows this frame's distance as the record so the two labels never differ by a frame
        float record = QMTRGameSpaceRacerManager.RecordDistance;
        if (race.state is GameState.Playing or GameState.Paused && distance > record) record = distance;
        if (recordText) Show(recordText!, ref _record, (int)MathF.Ceiling(record), "m");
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

    void Move(float fromX, float toX, float alpha, Ease ease)
    {
        Parts();
        Tween.Cancel(_alphaTween);
        Tween.Cancel(_posTween);
        if (_rect)
        {
            var rt = _rect!;
            float y = rt.anchoredPosition.Y;
            rt.anchoredPosition = new Vector2(fromX, y);
            _posTween = Tween.Value(fromX, toX, 0.5f, x => rt.anchoredPosition = new Vector2(x, y), rt).SetEase(ease);
        }
        if (_group) _alphaTween = Tween.Alpha(_group!, alpha, 0.5f).SetEase(ease);
    }

    public void Show() => Move(SlideOffset, 0f, 1f, Ease.EaseOut);

    public void Hide() => Move(0f, SlideOffset, 0f, Ease.EaseInCubic);

    public bool IsShown => _group && _group!.alpha > 0f;

    /// <summary>Kicks the distance and, 0.1 s later, the record label to 1.5 × their size and back over 0.5 s.</summary>
    public void OnNewRecord()
    {
        Debug.Log("Water race: new record");
        if (distanceText) _distanceKick = Kick(distanceText!.transform, _distanceKick, _distanceScale, 0f);
        if (recordText) _recordKick = Kick(recordText!.transform, _recordKick, _recordScale, 0.1f);
    }

    static TweenHandle Kick(Transform t, TweenHandle? running, Vector3 rest, float delay)
    {
        // a kick still running is replaced, and the new one starts from the label's rest size
        Tween.Cancel(running);
        t.localScale = rest;
        return Tween.Value(rest, new Vector3(1.5f, 1.5f, 1.5f), 0.5f, v => t.localScale = v, t).SetEase(Ease.Kick).SetDelay(delay);
    }
}

/// <summary>
/// The race's message popup: a short label (power-ups, "NEW RECORD!", section messages) that slides in from the
/// right while fading in, drifts to the left for its duration and slides out to the left while fading out, with
/// an optional picture (which also spins the cat in the boat) and, for timed power-ups, a countdown bar that
/// empties over the duration. A new message replaces the running one at once. Runs on game time.
/// </summary>
public class QMTRInfoPopup : Behaviour
{
    public const float StartX = 200f, InX = 30f, OutX = -30f, EndX = -200f;

    public Text? text;
    public CanvasGroup? countdown;
    public RectTransform? countdownProgress;
    public TweenHandle? alphaTween, positionTween, countdownTween;
    public bool isShowing;
    public GameObject? popuppic;
    public List<Sprite> sprites = new();
    public RectTransform? popupRect;
    public Vector2 popupPivot;
    public QMTRPlayerControl? playercontrol;

    CanvasGroup? _group;
    RectTransform? _rect;
    bool _started;

    /// <summary>The message shown (or last shown).</summary>
    public string Message => text ? text!.text : "";

    void Start() => Parts();

    void Parts()
    {
        if (_started) return;
        _started = true;
        _group = GetComponent<CanvasGroup>();
        _rect = GetComponent<RectTransform>();
        if (!text) text = GetComponentInChildren<Text>(true);
        if (!countdown)
        {
            var c = transform.Find("Countdown");
            if (c) countdown = c.GetComponent<CanvasGroup>();
        }
        if (!countdownProgress)
        {
            var p = transform.Find("Countdown/Progress");
            if (p) countdownProgress = p as RectTransform;
        }
        if (_group) _group!.alpha = 0f;
        if (countdown) countdown!.alpha = 0f;
    }

    public void ShowMessage(string message, float duration, float fadeTime, int id)
    {
        Parts();
        if (popuppic) popuppic!.SetActive(false);
        if (text) text!.text = message;
        if (countdown) countdown!.alpha = 0f;
        ShowInfoPopup(duration, fadeTime, id);
    }

    public void ShowCountdown(string message, float duration, float fadeTime, int id)
    {
        Parts();
        if (isShowing) Tween.Cancel(countdownTween);
        Picture(id);
        if (text) text!.text = message;
        if (countdown) countdown!.alpha = 1f;
        if (countdownProgress)
        {
            var bar = countdownProgress!;
            countdownTween = Tween.Value(Vector3.One, new Vector3(0f, 1f, 1f), duration, v => bar.localScale = v, bar)
                .SetDelay(fadeTime).SetEase(Ease.Linear);
            bar.localScale = Vector3.One;
        }
        ShowInfoPopup(duration, fadeTime, id);
    }

    /// <summary>The picture of <paramref name="id"/> (none below 1) with the boat's pick-up spin; an id the list does
    /// not cover shows no picture and logs it.</summary>
    void Picture(int id)
    {
        if (id < 1)
        {
            if (popuppic)
            {
                popuppic!.SetActive(false);
                var img = popuppic.GetComponent<Image>();
                if (img) img.sprite = null;
            }
            return;
        }
        if (id >= sprites.Count)
        {
            Debug.LogWarning("Water race: the info popup has no picture for id " + id.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                " (scene data); the message shows without one");
            if (popuppic) popuppic!.SetActive(false);
            return;
        }
        if (popuppic)
        {
            popuppic!.SetActive(true);
            var img = popuppic.GetComponent<Image>();
            if (img) img.sprite = sprites[id];
        }
        if (playercontrol && playercontrol!.gameObject.activeInHierarchy) playercontrol.MakePickupSpin();
    }

    public void ShowInfoPopup(float duration, float fadeTime, int id)
    {
        Parts();
        Picture(id);
        if (isShowing)
        {
            Tween.Cancel(alphaTween);
            Tween.Cancel(positionTween);
        }
        isShowing = true;

        if (_group)
        {
            var group = _group!;
            alphaTween = Tween.Alpha(group, 1f, fadeTime).SetOnComplete(() =>
            {
                alphaTween = Tween.Alpha(group, 0f, fadeTime).SetDelay(duration).SetOnComplete(() => isShowing = false);
            });
        }
        if (_rect)
        {
            var rt = _rect!;
            float y = rt.anchoredPosition.Y;
            void X(float x) => rt.anchoredPosition = new Vector2(x, y);
            X(StartX);
            positionTween = Tween.Value(StartX, InX, fadeTime, X, rt).SetEase(Ease.Linear).SetOnComplete(() =>
            {
                positionTween = Tween.Value(InX, OutX, duration, X, rt).SetEase(Ease.Linear).SetOnComplete(() =>
                {
                    positionTween = Tween.Value(OutX, EndX, fadeTime, X, rt).SetEase(Ease.Linear);
                });
            });
        }
        if (!_group) isShowing = false;
    }
}
