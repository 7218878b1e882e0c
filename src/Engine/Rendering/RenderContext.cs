using System.Numerics;
using CityCat.Engine.Rendering.Backend;

namespace CityCat.Engine;

/// <summary>
/// What 2D and 3D drawing code needs to know about the frame: the installed drawing back end (see
/// <see cref="IDrawBackend"/> for who installs which; the null one until a host installs another) and the size of
/// the game screen, <see cref="ScreenWidth"/> x <see cref="ScreenHeight"/> pixels, origin at the top left for
/// 2D drawing.
/// </summary>
internal static class RenderContext
{
    static IDrawBackend _backend = NullDrawBackend.Instance;

    /// <summary>Where drawing goes; setting null puts the null back end in place.</summary>
    public static IDrawBackend Backend
    {
        get => _backend;
        internal set => _backend = value ?? NullDrawBackend.Instance;
    }

    /// <summary>Size of the game screen in pixels (the internal render size).</summary>
    public static int ScreenWidth { get; internal set; } = 1280;
    public static int ScreenHeight { get; internal set; } = 720;

    /// <summary>Draw calls of the last finished frame (3D and 2D quads through the renderer).</summary>
    public static int LastFrameDrawCalls { get; internal set; }

    /// <summary>
    /// Draws (part of) an engine texture into a screen rectangle (pixels, top-left origin).
    /// <paramref name="uv"/> is the normalized source rectangle with v = 0 at the bottom
    /// (null = whole texture). Rotation in degrees around <paramref name="origin"/> (pixels from
    /// the destination's top left).
    /// </summary>
    public static void DrawTexture(Texture texture, Rect dest, Color tint, Rect? uv = null,
        float rotation = 0, Vector2 origin = default) =>
        _backend.DrawTexture(texture, dest, tint, uv ?? new Rect(0, 0, 1, 1), rotation, origin);

    /// <summary>A colour as bytes the way the renderer rounds it (each channel rounded and clamped).</summary>
    public static Color32 ToBytes(Color c) =>
        new((byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
            (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));
}
