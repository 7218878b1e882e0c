using System.Numerics;

namespace CityCat.Engine;

/// <summary>One textured quad of an image: a rectangle in the element's own space (y up) and the part of the
/// texture it shows (normalized, origin at the picture's top left).</summary>
internal struct UiQuad
{
    public Rect rect;
    public Rect uv;

    public UiQuad(Rect rect, Rect uv)
    {
        this.rect = rect;
        this.uv = uv;
    }
}

/// <summary>
/// The quads of sliced and tiled images, shared by canvas images and the immediate-mode GUI's bordered styles.
/// Inputs: the rectangle to fill (y up), the picture's size in pixels, its border (left, bottom, right, top, in
/// pixels), the rectangle's units per picture pixel, and the picture's uv rectangle (origin top left).
/// <list type="bullet">
/// <item>Sliced: the four corners keep their size, the top and bottom edges stretch across, the left and right
/// edges stretch up and down, and the centre stretches both ways (left out without <c>fillCenter</c>). When the
/// rectangle is narrower or lower than two borders, both borders of that axis shrink in proportion, so the
/// corners meet and never overlap.</item>
/// <item>Tiled: corners as when sliced; the edges and the centre repeat the picture's middle part at its own
/// size from the lower left, the last tile of a row or column cut to fit (its uv cut with it). A picture without
/// a border repeats whole. A rectangle that would need more than <see cref="MaxTiles"/> tiles gets larger tiles.</item>
/// </list>
/// </summary>
internal static class ImageGeometry
{
    /// <summary>Most tiles one tiled image is drawn with.</summary>
    public const int MaxTiles = 4096;

    /// <summary>Borders of one axis fitted into a length: shrunk in proportion when they do not fit.</summary>
    public static (float first, float last) FitBorders(float first, float last, float length)
    {
        float sum = first + last;
        if (sum > length && sum > 0)
        {
            float k = Math.Max(0, length) / sum;
            return (first * k, last * k);
        }
        return (first, last);
    }

    /// <summary>The uv rectangle of a part of the picture given in picture pixels (x from the left, y from the bottom).</summary>
    static Rect Uv(Rect full, Vector2 size, float x0, float y0, float x1, float y1)
    {
        float sw = Math.Max(1e-6f, size.X), sh = Math.Max(1e-6f, size.Y);
        return new Rect(full.x + x0 / sw * full.width, full.y + (1 - y1 / sh) * full.height,
            (x1 - x0) / sw * full.width, (y1 - y0) / sh * full.height);
    }

    public static void Simple(Rect r, Rect uv, List<UiQuad> into) => into.Add(new UiQuad(r, uv));

    public static void Sliced(Rect r, Vector2 pictureSize, Vector4 border, float unitsPerPixel, Rect uv, bool fillCenter, List<UiQuad> into)
    {
        var (l, rt) = FitBorders(border.X * unitsPerPixel, border.Z * unitsPerPixel, r.width);
        var (b, t) = FitBorders(border.Y * unitsPerPixel, border.W * unitsPerPixel, r.height);
        Span<float> xs = stackalloc float[] { r.x, r.x + l, r.x + r.width - rt, r.x + r.width };
        Span<float> ys = stackalloc float[] { r.y, r.y + b, r.y + r.height - t, r.y + r.height };
        Span<float> px = stackalloc float[] { 0, border.X, pictureSize.X - border.Z, pictureSize.X };
        Span<float> py = stackalloc float[] { 0, border.Y, pictureSize.Y - border.W, pictureSize.Y };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                float w = xs[i + 1] - xs[i], h = ys[j + 1] - ys[j];
                if (w <= 0 || h <= 0) continue;
                into.Add(new UiQuad(new Rect(xs[i], ys[j], w, h), Uv(uv, pictureSize, px[i], py[j], px[i + 1], py[j + 1])));
            }
    }

    public static void Tiled(Rect r, Vector2 pictureSize, Vector4 border, float unitsPerPixel, Rect uv, bool fillCenter, List<UiQuad> into)
    {
        var (l, rt) = FitBorders(border.X * unitsPerPixel, border.Z * unitsPerPixel, r.width);
        var (b, t) = FitBorders(border.Y * unitsPerPixel, border.W * unitsPerPixel, r.height);
        // the repeated middle part of the picture, in picture pixels and in rectangle units
        float mx0 = border.X, mx1 = pictureSize.X - border.Z, my0 = border.Y, my1 = pictureSize.Y - border.W;
        float tileW = (mx1 - mx0) * unitsPerPixel, tileH = (my1 - my0) * unitsPerPixel;
        float cx0 = r.x + l, cx1 = r.x + r.width - rt, cy0 = r.y + b, cy1 = r.y + r.height - t;
        float cw = cx1 - cx0, ch = cy1 - cy0;
        if (tileW <= 0) tileW = Math.Max(cw, 1e-6f);
        if (tileH <= 0) tileH = Math.Max(ch, 1e-6f);
        // keep the count of tiles bounded: grow the tiles evenly when a huge rectangle would need too many
        double cols = Math.Ceiling(Math.Max(0, cw) / tileW), rows = Math.Ceiling(Math.Max(0, ch) / tileH);
        double edgeTiles = (cols + rows) * 2, total = cols * rows + edgeTiles;
        if (total > MaxTiles)
        {
            float grow = (float)Math.Sqrt(total / MaxTiles) + 1e-3f;
            tileW *= grow;
            tileH *= grow;
        }

        // corners
        Corner(r.x, r.y, l, b, 0, 0, border.X, border.Y);
        Corner(cx1, r.y, rt, b, mx1, 0, pictureSize.X, border.Y);
        Corner(r.x, cy1, l, t, 0, my1, border.X, pictureSize.Y);
        Corner(cx1, cy1, rt, t, mx1, my1, pictureSize.X, pictureSize.Y);
        // edges: bottom and top repeat across, left and right repeat up
        if (b > 0) Row(cy0 - b, b, 0, border.Y);
        if (t > 0) Row(cy1, t, my1, pictureSize.Y);
        if (l > 0) Column(r.x, l, 0, border.X);
        if (rt > 0) Column(cx1, rt, mx1, pictureSize.X);
        if (!fillCenter || cw <= 0 || ch <= 0) return;
        for (float y = cy0; y < cy1 - 1e-4f; y += tileH)
        {
            float h = Math.Min(tileH, cy1 - y);
            for (float x = cx0; x < cx1 - 1e-4f; x += tileW)
            {
                float w = Math.Min(tileW, cx1 - x);
                into.Add(new UiQuad(new Rect(x, y, w, h), Uv(uv, pictureSize, mx0, my0, mx0 + (mx1 - mx0) * (w / tileW), my0 + (my1 - my0) * (h / tileH))));
            }
        }

        void Corner(float x, float y, float w, float h, float p0, float q0, float p1, float q1)
        {
            if (w > 0 && h > 0) into.Add(new UiQuad(new Rect(x, y, w, h), Uv(uv, pictureSize, p0, q0, p1, q1)));
        }

        void Row(float y, float h, float q0, float q1)
        {
            for (float x = cx0; x < cx1 - 1e-4f; x += tileW)
            {
                float w = Math.Min(tileW, cx1 - x);
                into.Add(new UiQuad(new Rect(x, y, w, h), Uv(uv, pictureSize, mx0, q0, mx0 + (mx1 - mx0) * (w / tileW), q1)));
            }
        }

        void Column(float x, float w, float p0, float p1)
        {
            for (float y = cy0; y < cy1 - 1e-4f; y += tileH)
            {
                float h = Math.Min(tileH, cy1 - y);
                into.Add(new UiQuad(new Rect(x, y, w, h), Uv(uv, pictureSize, p0, my0, p1, my0 + (my1 - my0) * (h / tileH))));
            }
        }
    }
}
