using System.Numerics;

namespace CityCat.Engine;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// A view of the scene. Cameras draw by <c>depth</c> (lower first) into the game screen, or into
/// their <c>targetTexture</c> (those draw before the screen's cameras). A camera sees the layers
/// in <c>cullingMask</c> and what lies between its clip planes; it clears to the sky, a solid
/// colour, depth only, or not at all. It is moved by its transform and looks along its +Z.
/// <para>Screen points are pixels with the origin at the bottom left of the game screen (or of
/// the target texture) and z the distance in front of the camera; viewport points are the same
/// in 0..1. <see cref="main"/> is the first enabled camera tagged "MainCamera".</para>
/// </summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f, 0f);
    public float depth;
    public int cullingMask = -1;
    public RenderTexture targetTexture = null!;
    public bool orthographic;
    public float orthographicSize = 5f;
    /// <summary>Normalized viewport rectangle on the target (bottom-left origin).</summary>
    public Rect rect = new(0, 0, 1, 1);
    /// <summary>Per-layer far distances (0 = the far clip plane).</summary>
    public float[] layerCullDistances = new float[32];

    internal int creationOrder;
    static int _created;

    public Camera() { creationOrder = ++_created; }

    public static Camera main => RenderRegistry.Main()!;
    public static Camera current { get; internal set; } = null!;
    public static Camera[] allCameras => RenderRegistry.Cameras();
    public static int allCamerasCount => allCameras.Length;

    int TargetWidth => targetTexture ? targetTexture!.width : Screen.width;
    int TargetHeight => targetTexture ? targetTexture!.height : Screen.height;

    public Rect pixelRect
    {
        get
        {
            float w = TargetWidth, h = TargetHeight;
            float x0 = Math.Clamp(rect.x, 0, 1) * w, y0 = Math.Clamp(rect.y, 0, 1) * h;
            float x1 = Math.Clamp(rect.x + rect.width, 0, 1) * w, y1 = Math.Clamp(rect.y + rect.height, 0, 1) * h;
            return new Rect(x0, y0, MathF.Max(1, x1 - x0), MathF.Max(1, y1 - y0));
        }
    }

    public int pixelWidth => (int)pixelRect.width;
    public int pixelHeight => (int)pixelRect.height;
    public float aspect => pixelRect.width / pixelRect.height;

    /// <summary>World to camera space (x right, y up, z towards the viewer, as graphics APIs use).</summary>
    public Matrix4x4 worldToCameraMatrix =>
        Matrix4x4.Transpose(CameraMath.ViewForGl(transform.position, transform.rotation));

    public Matrix4x4 cameraToWorldMatrix
    {
        get { Matrix4x4.Invert(worldToCameraMatrix, out var m); return m; }
    }

    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var r = pixelRect;
        return CameraMath.WorldToScreen(position, transform.position, transform.rotation, fieldOfView, orthographic,
            orthographicSize, r.x, r.y, r.width, r.height);
    }

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var s = WorldToScreenPoint(position);
        var r = pixelRect;
        return new Vector3((s.X - r.x) / r.width, (s.Y - r.y) / r.height, s.Z);
    }

    public Ray ScreenPointToRay(Vector3 position)
    {
        var r = pixelRect;
        var (o, d) = CameraMath.ScreenToRay(new Vector2(position.X, position.Y), transform.position, transform.rotation,
            fieldOfView, orthographic, orthographicSize, nearClipPlane, r.x, r.y, r.width, r.height);
        return new Ray(o, d);
    }

    public Ray ViewportPointToRay(Vector3 position)
    {
        var r = pixelRect;
        return ScreenPointToRay(new Vector3(r.x + position.X * r.width, r.y + position.Y * r.height, 0));
    }

    /// <summary>The world point at screen pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position)
    {
        var ray = ScreenPointToRay(position);
        var fwd = transform.forward;
        float along = Vector3.Dot(ray.direction, fwd);
        if (orthographic || along <= 1e-6f)
            return ray.origin + ray.direction * (position.Z - nearClipPlane);
        // distance z is along the view direction; the ray starts on the near plane
        return ray.origin + ray.direction * ((position.Z - nearClipPlane) / along);
    }

    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        var r = pixelRect;
        return ScreenToWorldPoint(new Vector3(r.x + position.X * r.width, r.y + position.Y * r.height, position.Z));
    }

    internal override void CopyFrom(Component source, CloneMap map)
    {
        var s = (Camera)source;
        fieldOfView = s.fieldOfView; nearClipPlane = s.nearClipPlane; farClipPlane = s.farClipPlane;
        clearFlags = s.clearFlags; backgroundColor = s.backgroundColor; depth = s.depth; cullingMask = s.cullingMask;
        targetTexture = s.targetTexture; orthographic = s.orthographic; orthographicSize = s.orthographicSize;
        rect = s.rect; layerCullDistances = (float[])s.layerCullDistances.Clone();
    }

    internal override void OnEngineEnable() => RenderRegistry.Add(this);
    internal override void OnEngineDisable() => RenderRegistry.Remove(this);
}
