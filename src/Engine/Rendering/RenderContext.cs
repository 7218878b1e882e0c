using System.Numerics;
using CityCat.Engine.Rendering.Backend;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace CityCat.Engine;

/// <summary>
/// What 2D and 3D drawing code needs to know about the frame. <see cref="CanDraw"/> is true
/// only in the window host while the game screen's render target is bound (during the render
/// and GUI phases); everywhere else, and always on the headless host, drawing code must skip
/// its Raylib calls but still do its layout. The game screen is <see cref="ScreenWidth"/> x
/// <see cref="ScreenHeight"/> pixels, origin at the top left for Raylib's 2D calls.
/// <para>Engine textures keep their bottom row first, so a Raylib texture from
/// <see cref="GetTexture"/> appears upside down if drawn directly: use
/// <see cref="DrawTexture"/>, which flips it (render textures are flipped the same way).</para>
/// </summary>
internal static class RenderContext
{
    /// <summary>True while the frame's render target is bound in the window host.</summary>
    public static bool CanDraw { get; internal set; }

    /// <summary>Size of the game screen in pixels (the internal render size).</summary>
    public static int ScreenWidth { get; internal set; } = 1280;
    public static int ScreenHeight { get; internal set; } = 720;

    /// <summary>The window's GPU copies; null on the headless host.</summary>
    internal static GpuResources? Gpu { get; set; }

    /// <summary>The frame's game-screen target (set by the window host).</summary>
    internal static RenderTexture2D? ScreenTarget { get; set; }

    /// <summary>Draw calls of the last finished frame (3D and 2D quads through the renderer).</summary>
    public static int LastFrameDrawCalls { get; internal set; }

    /// <summary>The GPU texture for an engine texture (uploads it if needed). Window only.</summary>
    public static RlTexture GetTexture(Texture? texture)
    {
        if (Gpu == null) throw new InvalidOperationException("no window: textures have no GPU copy");
        return Gpu.Texture(texture);
    }

    /// <summary>
    /// Draws (part of) an engine texture into a screen rectangle (pixels, top-left origin).
    /// <paramref name="uv"/> is the normalized source rectangle with v = 0 at the bottom
    /// (null = whole texture). Rotation in degrees around <paramref name="origin"/> (pixels from
    /// the destination's top left).
    /// </summary>
    public static void DrawTexture(Texture texture, Rectangle dest, Color tint, Rect? uv = null,
        float rotation = 0, Vector2 origin = default)
    {
        if (!CanDraw || Gpu == null) return;
        var tex = Gpu.Texture(texture);
        var r = uv ?? new Rect(0, 0, 1, 1);
        // bottom-first rows: the top of the source is its yMax; a negative height flips it
        var src = new Rectangle(r.x * tex.Width, r.y * tex.Height, r.width * tex.Width, -r.height * tex.Height);
        Raylib.DrawTexturePro(tex, src, dest, origin, rotation, ToRl(tint));
    }

    /// <summary>Binds the game screen's target again after drawing into another one.</summary>
    public static void BindScreenTarget()
    {
        if (ScreenTarget is { } t) Raylib.BeginTextureMode(t);
    }

    public static RlColor ToRl(Color c) =>
        new((byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
            (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));
}
