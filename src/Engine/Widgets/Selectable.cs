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
/// disabled), times <see cref="ColorBlock.colorMultiplier"/>: a change of state fades the tint there over
/// <see cref="ColorBlock.fadeDuration"/> seconds of real time (one step each frame after LateUpdate), while the
/// state the widget starts in, or comes back to when it is enabled again, is set at once. The state is looked at
/// when the pointer does something and every frame after LateUpdate, so a change of <see cref="interactable"/>
/// or of a canvas group also fades.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        UiCopy.Fields(this, source, map);
    }

    public enum Transition { None = 0, ColorTint = 1, SpriteSwap = 2, Animation = 3 }
    protected enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Selected = 3, Disabled = 4 }

    public bool interactable = true;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public Graphic? targetGraphic;
    [NonSerialized] protected bool isPointerInside, isPointerDown, hasSelection;
    [NonSerialized] private SelectionState _shownState;
    [NonSerialized] private Transition _shownTransition;
    [NonSerialized] private bool _shown;

    public Image? image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>Whether the widget reacts to the player now.</summary>
    public virtual bool IsInteractable() => interactable && UiSystem.GroupsAllowInteraction(gameObject);

    protected bool IsActive() => isActiveAndEnabled;

    /// <summary>The state the widget is in now.</summary>
    protected SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            if (isPointerInside) return SelectionState.Highlighted;
            if (hasSelection) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    /// <summary>Shows the current state when it differs from the one shown (at once with <paramref name="instant"/>).</summary>
    internal void EvaluateTransition(bool instant)
    {
        var state = currentSelectionState;
        if (!instant && _shown && state == _shownState && transition == _shownTransition) return;
        _shown = true;
        _shownState = state;
        _shownTransition = transition;
        DoStateTransition(state, instant);
    }

    /// <summary>Tints the target graphic for a state (the colour-tint transition; other transitions clear the tint).</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        var g = targetGraphic;
        if (!g) return;
        if (transition != Transition.ColorTint) { g!.CrossFadeColor(new Color(1, 1, 1, 1), 0, true, true); return; }
        var c = state switch
        {
            SelectionState.Disabled => colors.disabledColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Selected => colors.selectedColor,
            _ => colors.normalColor,
        };
        float m = colors.colorMultiplier <= 0 ? 1 : colors.colorMultiplier;
        var target = new Color(Math.Min(1, c.r * m), Math.Min(1, c.g * m), Math.Min(1, c.b * m), Math.Min(1, c.a * m));
        g!.CrossFadeColor(target, instant ? 0 : colors.fadeDuration, true, true);
    }

    internal override void OnEngineAwake()
    {
        if (!targetGraphic) targetGraphic = GetComponent<Graphic>();
        EvaluateTransition(true);
    }

    internal override void OnEngineEnable()
    {
        UiSystem.Current?.Register(this);
        EvaluateTransition(true);
    }

    internal override void OnEngineDisable()
    {
        UiSystem.Current?.Unregister(this);
        isPointerDown = isPointerInside = hasSelection = false;
        EvaluateTransition(true);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { isPointerInside = true; EvaluateTransition(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { isPointerInside = false; EvaluateTransition(false); }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (IsInteractable() && EventSystem.current is EventSystem es) es.SetSelectedGameObject(gameObject, eventData);
        isPointerDown = true;
        EvaluateTransition(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        isPointerDown = false;
        EvaluateTransition(false);
    }

    public virtual void OnSelect(BaseEventData eventData) { hasSelection = true; EvaluateTransition(false); }
    public virtual void OnDeselect(BaseEventData eventData) { hasSelection = false; EvaluateTransition(false); }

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
/// <see cref="SetIsOnWithoutNotify"/>. The <see cref="graphic"/> (the check mark) shows while on: with
/// <see cref="ToggleTransition.Fade"/> its alpha fades in or out over 0.1 s of real time, with None it switches at
/// once; it is set at once when the toggle is enabled. The toggle's own colour transition works as on any widget.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public sealed class ToggleEvent : UIEvent<bool> { }
    public enum ToggleTransition { None = 0, Fade = 1 }

    /// <summary>Seconds the check mark takes to fade in or out.</summary>
    public const float FadeDuration = 0.1f;

    private Graphic? _graphic;
    public ToggleTransition toggleTransition = ToggleTransition.Fade;

    /// <summary>The check mark: shown while on (set at once to the toggle's state when it is given).</summary>
    public Graphic? graphic
    {
        get => _graphic;
        set { _graphic = value; UpdateGraphic(true); }
    }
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
        if (_isOn == value) { UpdateGraphic(false); return; }
        if (_group && _group!.isActiveAndEnabled && isActiveAndEnabled && _isOn && !value && !_group.allowSwitchOff && !_group.AnyOtherOn(this))
        {
            UpdateGraphic(false);
            return;
        }
        _isOn = value;
        if (_group && value && isActiveAndEnabled) _group!.NotifyToggleOn(this, notify);
        UpdateGraphic(false);
        if (notify) onValueChanged.Invoke(_isOn);
    }

    private void UpdateGraphic(bool instant)
    {
        if (!graphic) return;
        if (!graphic!.enabled) graphic.enabled = true;
        bool fade = !instant && toggleTransition == ToggleTransition.Fade && isActiveAndEnabled;
        graphic.CrossFadeAlpha(_isOn ? 1 : 0, fade ? FadeDuration : 0, true);
    }

    internal override void OnEngineEnable()
    {
        base.OnEngineEnable();
        if (_group) _group!.RegisterToggle(this);
        UpdateGraphic(true);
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
