using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// A rectangle of a texture (in pixels, origin at the bottom left) with a pivot, used by UI
/// images and world sprite renderers. <c>pivot</c> is in pixels from the rectangle's bottom
/// left, as designers read it; <see cref="Create(Texture2D, Rect, Vector2, float)"/> takes it
/// normalized (0..1). The rectangle is clamped to the texture.
/// </summary>
public sealed class Sprite : Object
{
    Sprite(Texture2D texture, Rect rect, Vector2 pivotPixels, float pixelsPerUnit)
    {
        this.texture = texture;
        this.rect = rect;
        pivot = pivotPixels;
        this.pixelsPerUnit = pixelsPerUnit;
        name = texture ? texture.name : "";
    }

    public Texture2D texture { get; }
    public Rect rect { get; }
    public Rect textureRect => rect;
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }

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

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        if (!texture) throw new ArgumentNullException(nameof(texture));
        float x = Math.Clamp(rect.x, 0, texture.width), y = Math.Clamp(rect.y, 0, texture.height);
        float w = Math.Clamp(rect.width, 0, texture.width - x), h = Math.Clamp(rect.height, 0, texture.height - y);
        var r = new Rect(x, y, w, h);
        return new Sprite(texture, r, new Vector2(pivot.X * w, pivot.Y * h), pixelsPerUnit <= 0 ? 100f : pixelsPerUnit);
    }

    /// <summary>A sprite of the whole texture with a centred pivot.</summary>
    public static Sprite Create(Texture2D texture) =>
        Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
}
