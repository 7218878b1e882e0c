using System.Numerics;

namespace CityCat.Engine;

/// <summary>Colours of a widget's states, multiplied with its target graphic's colour.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier, fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = new Color(1, 1, 1, 1),
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1),
        pressedColor = new Color(0.784f, 0.784f, 0.784f, 1),
        selectedColor = new Color(0.96f, 0.96f, 0.96f, 1),
        disabledColor = new Color(0.784f, 0.784f, 0.784f, 0.5f),
        colorMultiplier = 1,
        fadeDuration = 0.1f,
    };
}

/// <summary>
/// Base of the widgets the player can use. A widget is usable when <see cref="interactable"/> is on, it is
/// enabled, and no canvas group above it has <c>interactable</c> off. With the colour-tint transition, the
/// target graphic is tinted by the state (normal, highlighted under the pointer, pressed, selected,
/// disabled); the change is immediate.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        UiCopy.Fields(this, source, map);
    }

    public enum Transition { None = 0, ColorTint = 1, SpriteSwap = 2, Animation = 3 }

    public bool interactable = true;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public Graphic? targetGraphic;
    protected bool isPointerInside, isPointerDown, hasSelection;

    public Image? image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>Whether the widget reacts to the player now.</summary>
    public virtual bool IsInteractable() => interactable && UiSystem.GroupsAllowInteraction(gameObject);

    protected bool IsActive() => isActiveAndEnabled;

    internal void UpdateTint()
    {
        var g = targetGraphic;
        if (!g) return;
        if (transition != Transition.ColorTint) { g!.tint = new Color(1, 1, 1, 1); return; }
        Color c;
        if (!IsInteractable()) c = colors.disabledColor;
        else if (isPointerDown) c = colors.pressedColor;
        else if (isPointerInside) c = colors.highlightedColor;
        else if (hasSelection) c = colors.selectedColor;
        else c = colors.normalColor;
        float m = colors.colorMultiplier <= 0 ? 1 : colors.colorMultiplier;
        g!.tint = new Color(Math.Min(1, c.r * m), Math.Min(1, c.g * m), Math.Min(1, c.b * m), Math.Min(1, c.a * m));
    }

    internal override void OnEngineAwake()
    {
        if (!targetGraphic) targetGraphic = GetComponent<Graphic>();
        UpdateTint();
    }

    internal override void OnEngineEnable() => UpdateTint();

    internal override void OnEngineDisable()
    {
        isPointerDown = isPointerInside = hasSelection = false;
        UpdateTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { isPointerInside = true; UpdateTint(); }
    public virtual void OnPointerExit(PointerEventData eventData) { isPointerInside = false; UpdateTint(); }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (IsInteractable() && EventSystem.current is EventSystem es) es.SetSelectedGameObject(gameObject, eventData);
        isPointerDown = true;
        UpdateTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        isPointerDown = false;
        UpdateTint();
    }

    public virtual void OnSelect(BaseEventData eventData) { hasSelection = true; UpdateTint(); }
    public virtual void OnDeselect(BaseEventData eventData) { hasSelection = false; UpdateTint(); }

    public virtual void Select()
    {
        if (EventSystem.current is EventSystem es) es.SetSelectedGameObject(gameObject);
    }
}

/// <summary>
/// A push button: <see cref="onClick"/> runs when the player clicks it (press and release over it) while it
/// is interactable. A button covered by a higher raycast target never sees the click.
/// </summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public sealed class ButtonClickedEvent : UIEvent { }

    public ButtonClickedEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();

    private void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>
/// An on/off switch. Clicking flips <see cref="isOn"/> (in a group that does not allow switching off, a
/// toggle that is on stays on); every change raises <see cref="onValueChanged"/> unless made with
/// <see cref="SetIsOnWithoutNotify"/>. The <see cref="graphic"/> (the check mark) shows while on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public sealed class ToggleEvent : UIEvent<bool> { }

    public Graphic? graphic;
    public ToggleEvent onValueChanged = new();
    private ToggleGroup? _group;
    private bool _isOn;

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (_group) _group!.UnregisterToggle(this);
            _group = value;
            if (_group && isActiveAndEnabled) _group!.RegisterToggle(this);
            if (_group && _isOn && isActiveAndEnabled) _group!.NotifyToggleOn(this);
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    internal void Set(bool value, bool notify)
    {
        if (_isOn == value) { UpdateGraphic(); return; }
        if (_group && _group!.isActiveAndEnabled && isActiveAndEnabled && _isOn && !value && !_group.allowSwitchOff && !_group.AnyOtherOn(this))
        {
            UpdateGraphic();
            return;
        }
        _isOn = value;
        if (_group && value && isActiveAndEnabled) _group!.NotifyToggleOn(this, notify);
        UpdateGraphic();
        if (notify) onValueChanged.Invoke(_isOn);
    }

    private void UpdateGraphic()
    {
        if (graphic) graphic!.enabled = _isOn;
    }

    internal override void OnEngineEnable()
    {
        base.OnEngineEnable();
        if (_group) _group!.RegisterToggle(this);
        UpdateGraphic();
    }

    internal override void OnEngineDisable()
    {
        base.OnEngineDisable();
        if (_group) _group!.UnregisterToggle(this);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    private void InternalToggle()
    {
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="allowSwitchOff"/>).</summary>
public class ToggleGroup : Behaviour
{
    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        UiCopy.Fields(this, source, map);
    }

    public bool allowSwitchOff;
    private readonly List<Toggle> _toggles = new();

    internal void RegisterToggle(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void UnregisterToggle(Toggle t) => _toggles.Remove(t);

    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t == toggle || !t) continue;
            if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }

    internal bool AnyOtherOn(Toggle except) => _toggles.Any(t => t && t != except && t.isOn);

    public bool AnyTogglesOn() => _toggles.Any(t => t && t.isOn);

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t && t.isOn).ToList();

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        allowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
            if (t) { if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false); }
        allowSwitchOff = old;
    }
}
