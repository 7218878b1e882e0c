/*
 * Paints each advertised app's pictures from its title and two colours, and keeps the encoded
 * bytes in memory. Get looks in the cache and on a miss calls Draw, which picks one layout method
 * per kind; that method fills a new canvas from back to front using the shared emblem, button and
 * tag helpers. Later shapes cover earlier ones, so the order of the drawing calls matters. Colours
 * are written as 0xRRGGBBAA, with opacity in the last byte.
 */
using System.Collections.Concurrent;

namespace CityCat.AdServer.Pictures;

/// <summary>The kinds of picture the server hands out.</summary>
public enum PictureKind
{
    /// <summary>Start and leave screen picture. Portrait 480×800: rows 0–415 advertise (a tap opens the
    /// store), rows 416 and below lead on. Landscape 800×480: the upper half advertises, the lower half leads on.</summary>
    PrePostAd,
    /// <summary>House interstitial, 480×800 or 800×480; the whole picture is the advert.</summary>
    Interstitial,
    /// <summary>House web banner, 320×50.</summary>
    Banner,
    /// <summary>Cross-promotion app icon, 128×128.</summary>
    AppIcon,
    /// <summary>Cross-promotion shop icon, 128×128.</summary>
    ShopIcon,
}

/// <summary>
/// Draws the advertised apps' pictures in code and keeps the encoded PNG bytes. Pictures served under
/// ".jpg" names are PNG data too: image decoders read the format from the bytes, not from the name.
/// </summary>
public sealed class PictureFactory
{
    /// <summary>
    /// Landscape canvases use the same two numbers swapped, giving 800×480.
    /// </summary>
    public const int PortraitWidth = 480, PortraitHeight = 800;
    public const int BannerWidth = 320, BannerHeight = 50;
    public const int IconSize = 128;

    private const uint White = 0xFFFFFFFF, Black = 0x000000FF;
    private readonly ConcurrentDictionary<(PictureKind, string, bool), byte[]> _cache = new();

    /// <summary>
    /// The key holds the bundle id but not the title or colours, so an app whose look changes under
    /// the same id keeps its old picture. Two simultaneous misses may both draw, but one result is
    /// stored and returned to both. Callers share that array and must not write to it.
    /// </summary>
    public byte[] Get(PictureKind kind, PromotedApp app, bool landscape = false) =>
        _cache.GetOrAdd((kind, app.BundleId, landscape), _ => Draw(kind, app, landscape).ToPng());

    /// <summary>
    /// Banners and icons ignore landscape, and any kind not named here is drawn as a shop icon.
    /// </summary>
    public static PixelCanvas Draw(PictureKind kind, PromotedApp app, bool landscape) => kind switch
    {
        PictureKind.PrePostAd => landscape ? PrePostLandscape(app) : PrePostPortrait(app),
        PictureKind.Interstitial => InterstitialPicture(app, landscape),
        PictureKind.Banner => BannerPicture(app),
        PictureKind.AppIcon => Icon(app, shop: false),
        _ => Icon(app, shop: true),
    };

    /// <summary>
    /// Needs a non-empty title; an empty one makes the range throw.
    /// </summary>
    private static string Initial(PromotedApp app) => app.Title[..1];

    /// <summary>The capital height of a label of a text size step (7 pixels a step).</summary>
    private static int Cap(int scale) => 7 * scale;

    /// <summary>
    /// The offset translucent disc goes first as a shadow, then the accent disc, then a smaller one
    /// that leaves a ring. With radius 95 the inner radius is 76, the ring 19 and the letter 105
    /// high (scale 15), raised by half its height to centre it on cy.
    /// </summary>
    private static void Emblem(PixelCanvas c, PromotedApp app, int cx, int cy, int radius)
    {
        c.FillCircle(cx + radius / 12, cy + radius / 12, radius, 0x00000060);
        c.FillCircle(cx, cy, radius, app.AccentColor);
        c.FillCircle(cx, cy, radius * 4 / 5, PixelCanvas.Shade(app.MainColor, 1.25f));
        int scale = Math.Max(1, radius / 6);
        c.DrawTextCentered(Initial(app), cx, cy - Cap(scale) / 2, Cap(scale), app.AccentColor);
    }

    /// <summary>
    /// Here cx is the centre but y is the top edge. At scale 4 the height is 28 + 24 = 52, and the
    /// label starts 12 down, leaving 12 below it. A corner radius of half the height rounds the
    /// ends fully.
    /// </summary>
    private static void Button(PixelCanvas c, PromotedApp app, string label, int cx, int y, int scale)
    {
        int w = PictureFont.Measure(label, Cap(scale)) + 8 * scale, h = Cap(scale) + 6 * scale;
        c.FillRoundedRect(cx - w / 2, y, w, h, h / 2, app.AccentColor);
        c.DrawTextCentered(label, cx, y + 3 * scale, Cap(scale), PixelCanvas.Shade(app.MainColor, 0.7f));
    }

    private static void AdTag(PixelCanvas c)
    {
        // The 14-pixel label starts 3 below the top of the 20-pixel box, which leaves 3 under it.
        c.FillRoundedRect(8, 8, 34, 20, 6, 0x000000A0);
        c.DrawText("AD", 14, 11, Cap(2), White);
    }

    /// <summary>
    /// Returns a size step, not pixels, so callers pass it through Cap. It steps down until the
    /// title fits and stops at 1 even if the title is still too wide.
    /// </summary>
    private static int TitleScale(string title, int maxWidth, int maxScale)
    {
        int scale = maxScale;
        while (scale > 1 && PictureFont.Measure(title, Cap(scale)) > maxWidth) scale--;
        return scale;
    }

    private static PixelCanvas PrePostPortrait(PromotedApp app)
    {
        var c = new PixelCanvas(PortraitWidth, PortraitHeight);
        // Must agree with the tap areas described at PictureKind.PrePostAd: rows 0 to 415
        // advertise, and row 416 starts the part that leads on.
        const int Split = 416;
        c.VerticalGradient(0, Split, PixelCanvas.Shade(app.MainColor, 1.2f), PixelCanvas.Shade(app.MainColor, 0.8f));
        int ts = TitleScale(app.Title, PortraitWidth - 40, 6);
        c.DrawTextCentered(app.Title, PortraitWidth / 2, 40, Cap(ts), White);
        Emblem(c, app, PortraitWidth / 2, 210, 95);
        Button(c, app, "GET IT FREE", PortraitWidth / 2, 330, 4);
        c.VerticalGradient(Split, PortraitHeight - Split, 0x202020FF, Black);
        // Drawn after the lower gradient, which would otherwise paint over this dividing line.
        c.FillRect(0, Split, PortraitWidth, 4, app.AccentColor);
        c.DrawTextCentered("TAP HERE", PortraitWidth / 2, 560, Cap(4), 0xDDDDDDFF);
        c.DrawTextCentered("TO CONTINUE", PortraitWidth / 2, 610, Cap(4), 0xDDDDDDFF);
        AdTag(c);
        return c;
    }

    private static PixelCanvas PrePostLandscape(PromotedApp app)
    {
        var c = new PixelCanvas(PortraitHeight, PortraitWidth);
        int split = c.Height / 2;
        c.VerticalGradient(0, split, PixelCanvas.Shade(app.MainColor, 1.2f), PixelCanvas.Shade(app.MainColor, 0.8f));
        Emblem(c, app, 130, split / 2 + 10, 80);
        // The title starts at x = 250, so a limit of 500 on the 800-wide canvas keeps 50 free on
        // the right.
        int ts = TitleScale(app.Title, c.Width - 300, 6);
        c.DrawText(app.Title, 250, 50, Cap(ts), White);
        // Button wants a centre, so half its width (half the label plus 4 × scale = 12) is added
        // to 250, which lines its left edge up with the title. The 3 in Cap, the 12 and the last
        // argument must change together.
        Button(c, app, "GET IT FREE", 250 + PictureFont.Measure("GET IT FREE", Cap(3)) / 2 + 12, 140, 3);
        c.VerticalGradient(split, c.Height - split, 0x202020FF, Black);
        c.FillRect(0, split, c.Width, 4, app.AccentColor);
        c.DrawTextCentered("TAP HERE TO CONTINUE", c.Width / 2, split + 100, Cap(4), 0xDDDDDDFF);
        AdTag(c);
        return c;
    }

    private static PixelCanvas InterstitialPicture(PromotedApp app, bool landscape)
    {
        var c = landscape ? new PixelCanvas(PortraitHeight, PortraitWidth) : new PixelCanvas(PortraitWidth, PortraitHeight);
        c.VerticalGradient(0, c.Height, PixelCanvas.Shade(app.MainColor, 1.3f), PixelCanvas.Shade(app.MainColor, 0.6f));
        // The stripes are nearly transparent and go over the gradient but under the text and
        // emblem.
        c.Stripes(60, 0xFFFFFF14);
        int ts = TitleScale(app.Title, c.Width - 60, 7);
        if (landscape)
        {
            Emblem(c, app, 200, c.Height / 2, 130);
            c.DrawText(app.Title, 380, 120, Cap(Math.Min(ts, 5)), White);
            c.DrawText("NEW GAME!", 380, 200, Cap(4), app.AccentColor);
            // Same left alignment as in the landscape start picture: at scale 4 the half padding
            // is 16, so the button begins at x = 380 under the texts.
            Button(c, app, "PLAY FREE", 380 + PictureFont.Measure("PLAY FREE", Cap(4)) / 2 + 16, 300, 4);
        }
        else
        {
            c.DrawTextCentered(app.Title, c.Width / 2, 90, Cap(ts), White);
            c.DrawTextCentered("NEW GAME!", c.Width / 2, 170, Cap(4), app.AccentColor);
            Emblem(c, app, c.Width / 2, 400, 150);
            Button(c, app, "PLAY FREE", c.Width / 2, 620, 5);
        }
        AdTag(c);
        return c;
    }

    private static PixelCanvas BannerPicture(PromotedApp app)
    {
        var c = new PixelCanvas(BannerWidth, BannerHeight);
        c.VerticalGradient(0, BannerHeight, PixelCanvas.Shade(app.MainColor, 1.2f), PixelCanvas.Shade(app.MainColor, 0.8f));
        Emblem(c, app, 25, 25, 20);
        c.DrawText(app.Title, 54, 10, Cap(2), White);
        c.DrawText("FREE GAME", 54, 30, Cap(1), app.AccentColor);
        // At scale 2 the button is 26 high, so a top of 12 centres it in the 50-pixel banner.
        Button(c, app, "GET", 285, 12, 2);
        return c;
    }

    private static PixelCanvas Icon(PromotedApp app, bool shop)
    {
        var c = new PixelCanvas(IconSize, IconSize);
        c.FillRoundedRect(0, 0, IconSize, IconSize, 24, app.MainColor);
        // A faint highlight over the upper half, rows 4 to 63, put down before the emblem so that
        // it does not veil it.
        c.FillRoundedRect(4, 4, IconSize - 8, IconSize / 2 - 4, 20, 0xFFFFFF20);
        Emblem(c, app, IconSize / 2, IconSize / 2, 40);
        if (shop)
        {
            // The ribbon covers rows 98 to 119 and must follow the emblem, whose disc reaches down
            // to about row 104.
            c.FillRect(0, IconSize - 30, IconSize, 22, app.AccentColor);
            c.DrawTextCentered("SHOP", IconSize / 2, IconSize - 26, Cap(2), PixelCanvas.Shade(app.MainColor, 0.7f));
        }
        return c;
    }
}
