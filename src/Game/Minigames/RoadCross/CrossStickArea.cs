namespace CityCat.Game;

/// <summary>
/// The free part of the road-crossing screen as a place to steer from: a press there brings the on-screen stick
/// <see cref="stick"/> under the pointer and the drag steers it, as a press on the stick itself does; on release
/// the stick goes back to its place. A hidden stick is left alone. When the game comes back from a pause of the
/// application (a covering ad closes, the window gets the focus again) the stick lets go of its handle: the
/// press that held it was never released as far as the stick can tell.
/// </summary>
public class CrossStickArea : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    public VirtualJoystick stick = null!;

    Vector2 _home;
    bool _homeKnown;
    bool _carrying;
    readonly PointerEventData _release = new();

    RectTransform? StickRect => stick ? stick.transform as RectTransform : null;

    bool StickLive => stick && stick.isActiveAndEnabled;

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!StickLive) return;
        var rt = StickRect;
        var parent = rt != null ? rt.parent as RectTransform : null;
        if (rt != null && parent != null)
        {
            if (!_homeKnown) { _home = rt.anchoredPosition; _homeKnown = true; }
            var local = ScreenToLocal(parent, eventData.position);
            // the stick's anchored position is measured from its anchor point in the parent
            var anchor = parent.rect.min + parent.rect.size * rt.anchorMin;
            rt.anchoredPosition = local - anchor + (rt.pivot - new Vector2(0.5f, 0.5f)) * rt.rect.size;
            _carrying = true;
        }
        stick.OnPointerDown(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (StickLive) stick.OnDrag(eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (stick) stick.OnPointerUp(eventData);
        GoHome();
    }

    void OnApplicationPause(bool paused)
    {
        if (paused || !stick) return;
        stick.OnPointerUp(_release);
        GoHome();
    }

    void GoHome()
    {
        var rt = StickRect;
        if (_carrying && _homeKnown && rt != null) rt.anchoredPosition = _home;
        _carrying = false;
    }

    static Vector2 ScreenToLocal(RectTransform rt, Vector2 screen)
    {
        if (!Matrix4x4.Invert(rt.localToWorldMatrix, out var inverse)) return Vector2.Zero;
        var p = Vector3.Transform(new Vector3(screen, 0f), inverse);
        return new Vector2(p.X, p.Y);
    }
}
