namespace CityCat.Game;

/// <summary>One of the nine places a GUI panel, banner or icon can sit on the screen.</summary>
public enum PanelAnchor { LeftTop, MiddleTop, RightTop, LeftMiddle, Middle, RightMiddle, LeftBottom, MiddleBottom, RightBottom }

/// <summary>A scale reduction: above <see cref="aboveMm"/> of screen diagonal the scale is multiplied by <see cref="factor"/>.</summary>
public readonly record struct DiagonalBand(float aboveMm, float factor);

/// <summary>
/// Placement of immediate-GUI panels, banners and icons drawn from a picture:
/// <list type="bullet">
/// <item>the base scale is reduced by the first band (largest first) whose diagonal the screen's exceeds, strictly;
/// the diagonal is measured in millimetres from the pixel size and the dpi, a dpi of 0 counting as 300;</item>
/// <item>the fit factor p is the smaller of screen height / picture height and screen width / picture width;</item>
/// <item>the panel (extents X, Y) sits at one of nine anchors, margins multiplied by p.</item>
/// </list>
/// </summary>
public static class GuiPanelLayout
{
    /// <summary>The dpi assumed when the device reports none.</summary>
    public const float UnknownDpi = 300f;

    /// <summary>The quit menu's bands.</summary>
    public static readonly DiagonalBand[] QuitMenuBands =
        [new(800, 1 / 2.5f), new(600, 1 / 2.2f), new(500, 0.5f), new(400, 1 / 1.9f), new(300, 1 / 1.8f), new(250, 1 / 1.7f), new(200, 1 / 1.5f)];

    /// <summary>The social panel's bands: as the quit menu's, without the 200 mm band.</summary>
    public static readonly DiagonalBand[] SocialPanelBands =
        [new(800, 1 / 2.5f), new(600, 1 / 2.2f), new(500, 0.5f), new(400, 1 / 1.9f), new(300, 1 / 1.8f), new(250, 1 / 1.7f)];

    /// <summary>The bands of small icons (the social icon, banners and cross-promotion icons).</summary>
    public static readonly DiagonalBand[] IconBands =
        [new(800, 1 / 2.3f), new(600, 1 / 2.1f), new(500, 0.5f), new(400, 1 / 1.9f), new(300, 1 / 1.8f), new(250, 1 / 1.7f), new(200, 1 / 1.5f)];

    /// <summary>The screen diagonal in millimetres.</summary>
    public static float DiagonalMm(float width, float height, float dpi)
    {
        if (!(dpi > 0f) || !float.IsFinite(dpi)) dpi = UnknownDpi;
        float w = width * 25.4f / dpi, h = height * 25.4f / dpi;
        return MathF.Sqrt(w * w + h * h);
    }

    /// <summary>
    /// The base scale reduced by the first band that applies (bands largest first, strict test). In the
    /// development editor with <paramref name="simulatePhoneInEditor"/> the scale stays as it is.
    /// </summary>
    public static float Reduce(float baseScale, float diagonalMm, IReadOnlyList<DiagonalBand> bands, bool simulatePhoneInEditor = false)
    {
        if (simulatePhoneInEditor && Application.isEditor) return baseScale;
        foreach (var band in bands)
            if (diagonalMm > band.aboveMm) return baseScale * band.factor;
        return baseScale;
    }

    /// <summary>The reduced scale of a panel on the current screen.</summary>
    public static float ReducedForScreen(float landscapeScale, float portraitScale, IReadOnlyList<DiagonalBand> bands, bool simulatePhoneInEditor)
    {
        float baseScale = Screen.width > Screen.height ? landscapeScale : portraitScale;
        return Reduce(baseScale, DiagonalMm(Screen.width, Screen.height, Screen.dpi), bands, simulatePhoneInEditor);
    }

    /// <summary>The fit factor p of a picture of the given size on a screen of the given size.</summary>
    public static float Fit(float screenWidth, float screenHeight, float pictureWidth, float pictureHeight)
    {
        if (pictureWidth <= 0f || pictureHeight <= 0f) return 1f;
        return MathF.Min(screenHeight / pictureHeight, screenWidth / pictureWidth);
    }

    /// <summary>The anchor of nine flags given in their order; when several are set the last wins (none: left top).</summary>
    public static PanelAnchor Pick(bool leftTop, bool middleTop, bool rightTop, bool leftMiddle, bool middle, bool rightMiddle,
        bool leftBottom, bool middleBottom, bool rightBottom)
    {
        var anchor = PanelAnchor.LeftTop;
        bool[] flags = [leftTop, middleTop, rightTop, leftMiddle, middle, rightMiddle, leftBottom, middleBottom, rightBottom];
        for (int i = 0; i < flags.Length; i++)
            if (flags[i]) anchor = (PanelAnchor)i;
        return anchor;
    }

    /// <summary>
    /// The top-left corner (adX, adY) of a panel with extents <paramref name="x"/>, <paramref name="y"/> at
    /// <paramref name="anchor"/> on a <paramref name="w"/> x <paramref name="h"/> screen, with fit factor
    /// <paramref name="p"/> and the margins (overall, left, right, top, bottom).
    /// </summary>
    public static Vector2 Place(PanelAnchor anchor, float w, float h, float x, float y, float p,
        int overall, int left, int right, int top, int bottom)
    {
        int column = (int)anchor % 3, row = (int)anchor / 3;
        float adX = column switch
        {
            0 => p * (overall + left),
            1 => w / 2f - x * p / 2f,
            _ => w - p * (x + overall + right),
        };
        float adY = row switch
        {
            0 => p * (overall + top),
            1 => h / 2f - y * p / 2f,
            _ => h - p * (y + overall + bottom),
        };
        return new Vector2(adX, adY);
    }

    /// <summary>
    /// The top-left corner of a square icon of side <paramref name="s"/> at <paramref name="anchor"/>: as
    /// <see cref="Place"/>, except that a middle-row icon sits below the centre by its top margin when that is
    /// set, else above it by its bottom margin, else centred.
    /// </summary>
    public static Vector2 PlaceIcon(PanelAnchor anchor, float w, float h, float s, float p,
        int overall, int left, int right, int top, int bottom)
    {
        var corner = Place(anchor, w, h, s, s, p, overall, left, right, top, bottom);
        if ((int)anchor / 3 == 1)
        {
            float y = top > 0 ? h / 2f + (s / 2f + top) * p
                : bottom > 0 ? h / 2f - (s / 2f + bottom) * p
                : h / 2f - s / 2f * p;
            corner = new Vector2(corner.X, y);
        }
        return corner;
    }

    /// <summary>A button of the panel grid: position and size in units of p x s from the panel's corner.</summary>
    public static Rect Button(Vector2 corner, float unit, float x, float y, float width, float height) =>
        new(corner.X + x * unit, corner.Y + y * unit, width * unit, height * unit);
}
