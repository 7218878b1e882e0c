using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// Pointer presses on colliders: when the primary pointer goes down, a ray from the main camera through the
/// pointer finds the nearest collider (default raycast layers; triggers count as queries do), and its
/// object's behaviours get OnMouseDown. When the pointer is released they get OnMouseUp, and also
/// OnMouseUpAsButton when the pointer is still over the same collider and not over the UI.
/// <para>A press that the user interface takes reaches no collider: one over a UI element that takes the
/// pointer (<see cref="IsPointerOverUi"/>, which the UI layer sets), or one that a control of the
/// immediate-mode GUI took in this frame's pass. So these messages go out in the GUI phase of the frame,
/// right after the GUI pass (after Update and LateUpdate; the ray uses the camera as it was drawn). While a
/// covering full-screen ad is up the game sees no press at all, so no collider does either.</para>
/// </summary>
internal sealed class PointerColliderEvents : IEngineSubsystem
{
    private Collider? _pressed;
    private GuiSystem? _gui;
    private bool _guiLooked;

    public int Order => 10;   // after the GUI pass (the GUI system's order is lower)

    /// <summary>
    /// Set by the UI layer: true while the pointer is over a UI element that takes it (a raycast target of
    /// an enabled canvas with an enabled raycaster, while the scene has an event system).
    /// </summary>
    public Func<bool>? IsPointerOverUi { get; set; }

    private bool OverUi() => IsPointerOverUi != null && IsPointerOverUi();

    private bool GuiTookPress()
    {
        if (!_guiLooked)
        {
            _guiLooked = true;
            _gui = Hosting.EngineLoop.HasCurrent ? Hosting.EngineLoop.Current.TryGet<GuiSystem>() : null;
        }
        return _gui != null && _gui.pressTakenThisFrame;
    }

    public void Gui()
    {
        if (Input.GetMouseButtonDown(0))
        {
            _pressed = null;
            if (OverUi() || GuiTookPress()) return;
            var hit = Pick();
            if (hit != null)
            {
                _pressed = hit;
                MessageBus.Send(hit.gameObject, "OnMouseDown", null);
            }
        }
        else if (Input.GetMouseButtonUp(0) && _pressed != null)
        {
            var c = _pressed;
            _pressed = null;
            if (!c) return;
            var over = OverUi() ? null : Pick();
            MessageBus.Send(c.gameObject, "OnMouseUp", null);
            if (c && ReferenceEquals(over, c)) MessageBus.Send(c.gameObject, "OnMouseUpAsButton", null);
        }
    }

    private static Collider? Pick()
    {
        var cam = Camera.main;
        if (!cam) return null;
        var ray = cam!.ScreenPointToRay(Input.mousePosition);
        float max = cam.farClipPlane > 0 ? cam.farClipPlane : float.PositiveInfinity;
        return Physics.Raycast(ray, out var hit, max) ? hit.collider : null;
    }
}
