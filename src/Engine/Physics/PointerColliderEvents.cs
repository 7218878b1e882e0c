using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// Pointer presses on colliders: when the primary pointer goes down, a ray from the main camera through the
/// pointer finds the nearest collider (default raycast layers; triggers count as queries do), and its
/// object's behaviours get OnMouseDown. When the pointer is released they get OnMouseUp, and also
/// OnMouseUpAsButton when the pointer is still over the same collider. A press that the UI takes (see
/// <see cref="IsPointerOverUi"/>) reaches no collider. Runs at the start of the frame, before Update.
/// </summary>
internal sealed class PointerColliderEvents : IEngineSubsystem
{
    private Collider? _pressed;

    public int Order => 10;   // after the input snapshot

    /// <summary>Set by the UI layer: true while the pointer is over a UI element that takes it.</summary>
    public Func<bool>? IsPointerOverUi { get; set; }

    public void FrameStart()
    {
        if (Input.GetMouseButtonDown(0))
        {
            _pressed = null;
            if (IsPointerOverUi != null && IsPointerOverUi()) return;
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
            var over = Pick();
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
