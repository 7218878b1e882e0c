/*
 * Draws line outlines of the live colliders through the rendering back end, as seen by the main
 * camera. FrameStart flips the visible flag; while it is set, Render builds the camera's
 * projection and view, opens a line batch, picks a colour per collider and passes the shapes of
 * its body to DrawShape. DrawShape unwraps nested transforms and draws boxes and triangles itself,
 * leaving spheres and capsules to Rings. Body positions are in physics coordinates, so they go
 * through sys.ToGame before they are compared with the camera or drawn.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityCat.Engine;

/// <summary>
/// Development aid: F4 toggles wireframes of every live collider over the main camera's picture (in the
/// window only: the lines go to the drawing back end, which the null one of the headless host declines). Colours: static grey, trigger green, dynamic body orange, kinematic body blue, controller
/// yellow. Drawn after the 3D cameras and before the UI.
/// </summary>
internal sealed class PhysicsDebugDraw : IEngineSubsystem
{
    public int Order => 50;

    /// <summary>Whether the wireframes are shown.</summary>
    internal bool visible;

    public void FrameStart()
    {
        if (Input.GetKeyDown(KeyCode.F4)) visible = !visible;
    }

    public void Render()
    {
        if (!visible) return;
        var sys = PhysicsSystem.Current;
        var cam = Camera.main;
        if (sys == null || !cam) return;
        var pr = cam!.pixelRect;
        // A picture of zero height would divide by zero, so it falls back to a square aspect.
        float aspect = pr.height > 0 ? pr.width / pr.height : 1f;
        var proj = cam.orthographic
            ? CameraMath.OrthoGl(cam.orthographicSize, aspect, cam.nearClipPlane, cam.farClipPlane)
            : CameraMath.PerspectiveGl(cam.fieldOfView, aspect, cam.nearClipPlane, cam.farClipPlane);
        var view = CameraMath.ViewForGl(cam.transform.position, cam.transform.rotation);

        var draw = RenderContext.Backend;
        // When the back end declines the batch, Render leaves before any Line call; EndLines is
        // reached only after a successful BeginLines.
        if (!draw.BeginLines(view, proj)) return;
        var camPos = cam.transform.position;
        // Both sides of the distance test are squared, which saves a root: a far plane of 100 is
        // compared as 10000. The distance runs to the body's position, not to its nearest surface.
        float far2 = cam.farClipPlane * cam.farClipPlane;
        foreach (var c in sys.colliders)
        {
            if (!c.live) continue;
            var body = PhysicsSystem.BodyOf(c);
            if (body == null || !body.IsValid) continue;
            if (Vector3.DistanceSquared(sys.ToGame(body.Position), camPos) > far2) continue;
            // The order of the cases matters: a trigger is green whatever its body is, and a
            // controller is yellow before its motion type is looked at.
            var col = c.isTrigger ? new Color32(60, 220, 90, 255)
                : c is CharacterController ? new Color32(250, 220, 40, 255)
                : body.MotionType == MotionType.Dynamic ? new Color32(255, 150, 40, 255)
                : body.MotionType == MotionType.Kinematic ? new Color32(80, 150, 255, 255)
                : new Color32(180, 180, 180, 255);
            foreach (var s in body.Shapes)
            {
                // One body can hold the shapes of several colliders, so only this collider's own
                // shape gets its colour. A collider without a single shape draws all shapes of its
                // body.
                if (c.shape != null && !ReferenceEquals(s, c.shape)) continue;
                DrawShape(draw, sys, body, s, col);
            }
        }
        draw.EndLines();
    }

    private static void DrawShape(IDrawBackend draw, PhysicsSystem sys, RigidBody body, RigidBodyShape s, Color32 col)
    {
        var bq = (Quaternion)body.Orientation;
        var bp = sys.ToGame(body.Position);
        var offset = Vector3.Zero;
        var rot = bq;
        RigidBodyShape inner = s;
        // Each wrapper's translation is turned by the rotation gathered so far, so offset must be
        // updated before rot. With a body turned 90 degrees about Y, a translation of (1, 0, 0)
        // adds (0, 0, -1).
        while (inner is TransformedShape ts)
        {
            var m = ts.Transformation;
            var q = (Quaternion)JQuaternion.CreateFromMatrix(m);
            offset += Vector3.Transform(Collider.V(ts.Translation), rot);
            rot = Quaternion.Normalize(rot * q);
            inner = ts.OriginalShape;
        }
        var centre = bp + offset;
        // Shape kinds without a case here draw nothing.
        switch (inner)
        {
            case BoxShape box:
                {
                    var h = Collider.V(box.Size) * 0.5f;
                    Span<Vector3> p = stackalloc Vector3[8];
                    // Bits 0, 1 and 2 of the index choose the sign on X, Y and Z: corner 5 (binary
                    // 101) is (+X, -Y, +Z).
                    for (int i = 0; i < 8; i++)
                        p[i] = centre + Vector3.Transform(new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z), rot);
                    // Corners that differ in one bit share an edge. Starting only from the corner
                    // whose bit is clear draws each of the 12 edges once: corner 0 joins 1, 2 and
                    // 4, and corner 7 starts none.
                    for (int i = 0; i < 8; i++)
                        for (int b = 1; b < 8; b <<= 1)
                            if ((i & b) == 0) draw.Line(p[i], p[i | b], col);
                    break;
                }
            case SphereShape sphere:
                Rings(draw, centre, rot, sphere.Radius, 0f, col);
                break;
            case CapsuleShape cap:
                Rings(draw, centre, rot, cap.Radius, cap.Length * 0.5f, col);
                break;
            case TriangleShape tri:
                {
                    // The vertices come in world space with the body's pose applied, so centre and
                    // rot are not used here.
                    tri.GetWorldVertices(out var a, out var b2, out var c2);
                    var va = sys.ToGame(a); var vb = sys.ToGame(b2); var vc = sys.ToGame(c2);
                    draw.Line(va, vb, col); draw.Line(vb, vc, col); draw.Line(vc, va, col);
                    break;
                }
        }
    }

    private static readonly Vector3[] Sides = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ };

    // Three circles (two for capsule ends) and the side lines of a capsule along the local Y axis.
    private static void Rings(IDrawBackend draw, Vector3 centre, Quaternion rot, float r, float half, Color32 col)
    {
        const int N = 16;
        // Vector from the centre to the middle of the upper cap; it is zero for a sphere, which
        // lets the same code draw both shapes.
        var up = Vector3.Transform(Vector3.UnitY, rot) * half;
        for (int i = 0; i < N; i++)
        {
            float a0 = i * MathF.Tau / N, a1 = (i + 1) * MathF.Tau / N;
            var c0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * r;
            var c1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * r;
            var r0 = Vector3.Transform(c0, rot); var r1 = Vector3.Transform(c1, rot);
            draw.Line(centre + up + r0, centre + up + r1, col);
            // With half at zero this circle would fall exactly on the one above.
            if (half > 0) draw.Line(centre - up + r0, centre - up + r1, col);
            var x0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0) * r;
            var x1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0) * r;
            var z0 = new Vector3(0, MathF.Sin(a0), MathF.Cos(a0)) * r;
            var z1 = new Vector3(0, MathF.Sin(a1), MathF.Cos(a1)) * r;
            // Points of an upright circle with Y at or above zero move to the upper cap and the
            // others to the lower one, so the circle splits into two arcs. The segments that cross
            // Y = 0 stretch along the capsule's sides.
            var shiftA = x0.Y >= 0 ? up : -up; var shiftB = x1.Y >= 0 ? up : -up;
            draw.Line(centre + shiftA + Vector3.Transform(x0, rot), centre + shiftB + Vector3.Transform(x1, rot), col);
            shiftA = z0.Y >= 0 ? up : -up; shiftB = z1.Y >= 0 ? up : -up;
            draw.Line(centre + shiftA + Vector3.Transform(z0, rot), centre + shiftB + Vector3.Transform(z1, rot), col);
        }
        if (half > 0)
            foreach (var d in Sides)
            {
                var side = Vector3.Transform(d * r, rot);
                draw.Line(centre + up + side, centre - up + side, col);
            }
    }
}
