using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// Text entry. Clicking the field gives it the keyboard; typed characters are appended, Backspace removes
/// the last one, Return ends the edit of a single-line field and starts a new line in a
/// <see cref="LineType.MultiLineNewline"/> field; Escape, a click elsewhere or
/// <see cref="DeactivateInputField"/> ends the edit (<see cref="onEndEdit"/>). Every change raises
/// <see cref="onValueChanged"/>. <see cref="characterLimit"/> 0 means no limit. The
/// <see cref="textComponent"/> shows the text (with a blinking caret while editing), the
/// <see cref="placeholder"/> shows while the text is empty and the field is not being edited.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler, ISubmitHandler
{
    public enum LineType { SingleLine = 0, MultiLineSubmit = 1, MultiLineNewline = 2 }
    public sealed class OnChangeEvent : UIEvent<string> { }
    public sealed class SubmitEvent : UIEvent<string> { }

    public Text? textComponent;
    public Graphic? placeholder;
    public LineType lineType = LineType.SingleLine;
    public int characterLimit;
    public bool readOnly;
    public float caretBlinkRate = 0.85f;
    public OnChangeEvent onValueChanged = new();
    public SubmitEvent onEndEdit = new();
    private string _text = "";
    private bool _focused;
    private float _focusTime;

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public bool multiLine => lineType != LineType.SingleLine;
    public bool isFocused => _focused;

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (!multiLine) value = value.Replace("\r", "").Replace("\n", "");
        if (characterLimit > 0 && value.Length > characterLimit) value = value.Substring(0, characterLimit);
        if (value == _text) { UpdateLabel(); return; }
        _text = value;
        UpdateLabel();
        if (notify) onValueChanged.Invoke(_text);
    }

    private void UpdateLabel()
    {
        if (textComponent) { textComponent!.text = _text; textComponent.showCaret = _focused; textComponent.caretStart = _focusTime; textComponent.caretBlinkRate = caretBlinkRate; }
        if (placeholder) placeholder!.enabled = _text.Length == 0 && !_focused;
    }

    public void ActivateInputField()
    {
        if (!IsInteractable() || readOnly) return;
        _focused = true;
        _focusTime = Time.unscaledTime;
        if (EventSystem.current is EventSystem es && es.currentSelectedGameObject != gameObject) es.SetSelectedGameObject(gameObject);
        UpdateLabel();
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        UpdateLabel();
        onEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public void OnSubmit(BaseEventData eventData)
    {
        if (!_focused) ActivateInputField();
    }

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused) return;
        var input = Input.State;
        if (input == null) return;
        var downs = new List<KeyCode>();
        for (int i = 0; i < input.keyEvents.Count; i++) if (input.keyEventIsDown[i]) downs.Add(input.keyEvents[i]);
        bool submit = !multiLine || lineType == LineType.MultiLineSubmit;
        if (downs.Contains(KeyCode.Escape)) { DeactivateInputField(); return; }
        bool enter = downs.Contains(KeyCode.Return) || downs.Contains(KeyCode.KeypadEnter);
        var typed = input.inputString;
        if (submit)
        {
            int cut = typed.IndexOfAny(new[] { '\n', '\r' });
            if (cut >= 0) { typed = typed.Substring(0, cut); enter = true; }
        }
        SetText(TextEditing.Apply(_text, typed, lineType == LineType.MultiLineNewline), true);
        if (enter && submit) DeactivateInputField();
    }

    internal override void OnEngineDisable()
    {
        _focused = false;
        UpdateLabel();
        base.OnEngineDisable();
    }

    internal override void OnEngineEnable()
    {
        base.OnEngineEnable();
        UpdateLabel();
    }
}

/// <summary>
/// An on-screen stick. Pressing and dragging on it moves the <see cref="handle"/> within
/// <see cref="radius"/> pixels (half the element's width when 0) and sets the stick's axes in −1..1; they
/// feed <c>Input.GetAxis("Horizontal")</c> and <c>("Vertical")</c> whenever the stick is pushed further than
/// the keys. Releasing returns it to the centre. Find a stick by its <see cref="joystickName"/> and hide or
/// show it with <see cref="SetVisible"/> (hiding releases it).
/// </summary>
public class VirtualJoystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    public string joystickName = "CatJoy";
    public RectTransform? handle;
    public float radius;
    private Vector2 _value;

    public Vector2 value => _value;
    public float horizontal => _value.X;
    public float vertical => _value.Y;
    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>The stick with that name (also an inactive one), or null.</summary>
    public static VirtualJoystick? Find(string name)
    {
        foreach (var j in Object.FindObjectsOfType<VirtualJoystick>(true))
            if (j.joystickName == name) return j;
        return null;
    }

    /// <summary>Shows or hides the stick with that name.</summary>
    public static void SetVisible(string name, bool visible)
    {
        var j = Find(name);
        if (j == null) { Debug.LogWarning($"VirtualJoystick: no stick named \"{name}\"."); return; }
        if (!visible) j.Release();
        j.gameObject.SetActive(visible);
    }

    /// <summary>The named stick's axis ("Horizontal" or "Vertical"); 0 when it does not exist.</summary>
    public static float GetAxis(string name, string axis)
    {
        var j = Find(name);
        if (j == null || !j.isActiveAndEnabled) return 0;
        return axis == "Vertical" ? j._value.Y : axis == "Horizontal" ? j._value.X : 0;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
    public void OnPointerDown(PointerEventData eventData) => Move(eventData.position);
    public void OnDrag(PointerEventData eventData) => Move(eventData.position);
    public void OnPointerUp(PointerEventData eventData) => Release();

    private void Move(Vector2 screen)
    {
        var rt = rectTransform;
        if (rt == null) return;
        var local = UiGeometry.ScreenToLocal(rt, screen) - rt.rect.center;
        float r = radius > 0 ? radius : Math.Max(1, rt.rect.width / 2);
        var v = local / r;
        if (v.LengthSquared() > 1) v = Vector2.Normalize(v);
        SetValue(v);
        if (handle) handle!.anchoredPosition = v * r;
    }

    private void Release()
    {
        SetValue(Vector2.Zero);
        if (handle) handle!.anchoredPosition = Vector2.Zero;
    }

    private void SetValue(Vector2 v)
    {
        _value = v;
        var s = Input.State;
        if (s != null) s.joystick = v;
    }

    internal override void OnEngineDisable() => Release();

    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        UiCopy.Fields(this, source, map);
    }
}

/// <summary>Calls bound listeners for chosen pointer events of its element (press, release, click, enter, exit, drags).</summary>
public class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum EventTriggerType { PointerEnter = 0, PointerExit = 1, PointerDown = 2, PointerUp = 3, PointerClick = 4, Drag = 5, BeginDrag = 13, EndDrag = 14 }
    public sealed class TriggerEvent : UIEvent<BaseEventData> { }
    public sealed class Entry
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;
        public TriggerEvent callback = new();
    }

    public List<Entry> triggers = new();

    private void Fire(EventTriggerType type, BaseEventData data)
    {
        foreach (var e in triggers.ToArray())
            if (e.eventID == type) e.callback.Invoke(data);
    }

    public void OnPointerEnter(PointerEventData eventData) => Fire(EventTriggerType.PointerEnter, eventData);
    public void OnPointerExit(PointerEventData eventData) => Fire(EventTriggerType.PointerExit, eventData);
    public void OnPointerDown(PointerEventData eventData) => Fire(EventTriggerType.PointerDown, eventData);
    public void OnPointerUp(PointerEventData eventData) => Fire(EventTriggerType.PointerUp, eventData);
    public void OnPointerClick(PointerEventData eventData) => Fire(EventTriggerType.PointerClick, eventData);
    public void OnBeginDrag(PointerEventData eventData) => Fire(EventTriggerType.BeginDrag, eventData);
    public void OnDrag(PointerEventData eventData) => Fire(EventTriggerType.Drag, eventData);
    public void OnEndDrag(PointerEventData eventData) => Fire(EventTriggerType.EndDrag, eventData);
}
