using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// A rectangle of a texture (in pixels, origin at the bottom left) with a pivot, used by UI
/// images and world sprite renderers. <c>pivot</c> is in pixels from the rectangle's bottom
/// left, as designers read it; <see cref="Create(Texture2D, Rect, Vector2, float)"/> takes it
/// normalized (0..1). The rectangle is clamped to the texture.
/// <para><see cref="border"/> (left, bottom, right, top, in pixels of the rectangle) marks the corners and edges
/// that a sliced or tiled image keeps at their size while the centre stretches; it is clamped so that opposite
/// borders never overlap (negative values read 0). A sprite made without one has no border.</para>
/// </summary>
public sealed class Sprite : Object
{
    Sprite(Texture2D texture, Rect rect, Vector2 pivotPixels, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        pivot = pivotPixels;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = ClampBorder(border, rect.width, rect.height);
        name = texture ? texture.name : "";
    }

    /// <summary>Borders no wider than the rectangle: each pair shares out at most the rectangle's size.</summary>
    static Vector4 ClampBorder(Vector4 b, float width, float height)
    {
        float l = Clean(b.X), bo = Clean(b.Y), r = Clean(b.Z), t = Clean(b.W);
        if (l + r > width && l + r > 0) { float k = width / (l + r); l *= k; r *= k; }
        if (bo + t > height && bo + t > 0) { float k = height / (bo + t); bo *= k; t *= k; }
        return new Vector4(l, bo, r, t);
    }

    static float Clean(float v) => float.IsNaN(v) || v < 0 ? 0 : v;

    public Texture2D texture { get; }
    public Rect rect { get; }
    public Rect textureRect => rect;
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Left, bottom, right and top border in pixels (zero when the sprite has none).</summary>
    public Vector4 border { get; }

    /// <summary>Size and centre in world units (pixels / pixelsPerUnit, around the pivot).</summary>
    public Bounds bounds
    {
        get
        {
            var size = new Vector3(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit, 0);
            var center = new Vector3((rect.width * 0.5f - pivot.X) / pixelsPerUnit, (rect.height * 0.5f - pivot.Y) / pixelsPerUnit, 0);
            return new Bounds(center, size);
        }
    }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f) =>
        Create(texture, rect, pivot, pixelsPerUnit, 0, SpriteMeshType.Tight, Vector4.Zero);

    /// <summary>A sprite with a border for sliced and tiled images (left, bottom, right, top in pixels).
    /// <paramref name="extrude"/> and <paramref name="meshType"/> are accepted for the familiar signature: sprites
    /// are always drawn as their full rectangle.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, uint extrude, SpriteMeshType meshType, Vector4 border)
    {
        if (!texture) throw new ArgumentNullException(nameof(texture));
        float x = Math.Clamp(rect.x, 0, texture.width), y = Math.Clamp(rect.y, 0, texture.height);
        float w = Math.Clamp(rect.width, 0, texture.width - x), h = Math.Clamp(rect.height, 0, texture.height - y);
        var r = new Rect(x, y, w, h);
        return new Sprite(texture, r, new Vector2(pivot.X * w, pivot.Y * h), pixelsPerUnit <= 0 ? 100f : pixelsPerUnit, border);
    }

    /// <summary>A sprite of the whole texture with a centred pivot.</summary>
    public static Sprite Create(Texture2D texture) =>
        Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
}

/// <summary>How a sprite's mesh is made (every sprite is drawn as its full rectangle here).</summary>
public enum SpriteMeshType { FullRect = 0, Tight = 1 }
