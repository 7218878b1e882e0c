/*
 * Paints what the ads runtime holds at this moment and changes none of it. The two entry points
 * read the banners and the ad on show, ask AdsOverlay for the rectangles and hand them to the
 * private drawing methods. AdsOverlay uses those same rectangles to test presses, so layout has to
 * change there and not here, or the picture and the clickable areas drift apart. Later quads and
 * texts land on top of earlier ones, so each method fills its background first.
 */
using System.Globalization;
using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// Window drawing of the simulated ads: each visible banner as a dark band with "Test ad" (before the
/// game's GUI), and the full-screen ad as a dark screen (a framed panel when it never covers the app)
/// with "Test ad", its kind and unit, the countdown and, once it has run out, the close button.
/// Called inside a 2D pass (see <see cref="Draw2D.Begin"/>).
/// </summary>
internal static class AdsDrawing
{
    private static readonly Color BandColor = new(0.11f, 0.11f, 0.13f, 0.96f);
    private static readonly Color Accent = new(1f, 0.78f, 0.2f, 1f);
    private static readonly Color Dim = new(0.7f, 0.7f, 0.75f, 1f);
    private static readonly Color AdBackground = new(0.04f, 0.04f, 0.07f, 1f);

    /// <summary>The visible banners (none while a full-screen ad covers the app).</summary>
    internal static void DrawBanners(AdsRuntime runtime)
    {
        // The same clamp to 1 as in the overlay's hit tests, so both work from identical sizes
        // even when the screen reports 0.
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        var show = runtime.Showing;
        if (show == null || !show.Covers)
            foreach (var banner in runtime.Banners)
                if (banner.IsVisible) DrawBanner(banner, AdsOverlay.BannerRect(banner, w, h));
    }

    /// <summary>The full-screen ad on show, if any.</summary>
    internal static void DrawFullScreenAd(AdsRuntime runtime)
    {
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        var show = runtime.Showing;
        if (show != null) DrawFullScreen(show, AdsOverlay.AdRect(show, w, h));
    }

    private static void Fill(Rect r, Color c) =>
        Draw2D.Quad(new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMin), new Vector2(r.xMax, r.yMax), new Vector2(r.xMin, r.yMax),
            null, new Rect(0, 0, 1, 1), c);

    /// <summary>
    /// The four strips lie inside the rectangle and overlap at the corners, so a translucent colour
    /// would look denser there.
    /// </summary>
    private static void Frame(Rect r, float t, Color c)
    {
        Fill(new Rect(r.x, r.y, r.width, t), c);
        Fill(new Rect(r.x, r.yMax - t, r.width, t), c);
        Fill(new Rect(r.x, r.y, t, r.height), c);
        Fill(new Rect(r.xMax - t, r.y, t, r.height), c);
    }

    private static void Centered(Font font, string text, float centerX, float top, float size, Color color)
    {
        // Measuring takes a whole pixel size of at least 1 while the text is drawn at the exact
        // size, so centring can be off by a fraction.
        var extent = font.MeasureString(text, Math.Max(1, (int)MathF.Round(size)));
        Draw2D.Text(font, text, new Vector2(centerX - extent.X / 2, top), 0, size, color);
    }

    private static void DrawBanner(BannerView banner, Rect band)
    {
        Fill(band, BandColor);
        // The accent line goes on the side facing the game: the lower edge of a top banner, the
        // upper edge of a bottom one.
        float edge = banner.Position == AdPosition.Top ? band.yMax - 2 : band.y;
        Fill(new Rect(band.x, edge, band.width, 2), Accent);
        var badge = new Rect(band.x + 8, band.y + 13, 30, 24);
        Fill(badge, Accent);
        Centered(Font.DefaultBold, "AD", badge.center.X, badge.y + 4, 14, BandColor);
        Centered(Font.DefaultBold, "Test ad", band.center.X, band.y + 12, 22, Color.white);
        Draw2D.Text(Font.Default, banner.AdUnitId, new Vector2(badge.xMax + 10, band.y + 18), 0, 12, Dim);
    }

    private static void DrawFullScreen(AdsRuntime.FullScreenShow show, Rect ad)
    {
        Fill(ad, AdBackground);
        if (!show.Covers) Frame(ad, 3, Accent);
        // Text sizes scale with the shorter side: at 1280 × 720 the unit is 720 and the title is
        // 86.4 pixels high.
        float unit = Math.Min(ad.width, ad.height);
        float cx = ad.center.X;
        Centered(Font.DefaultBold, "Test ad", cx, ad.y + ad.height * 0.3f, unit * 0.12f, Color.white);
        Centered(Font.Default, show.Ad.ShowsReward ? "Rewarded video" : "Interstitial", cx, ad.y + ad.height * 0.3f + unit * 0.16f, unit * 0.05f, Accent);
        Centered(Font.Default, show.Ad.AdUnitId, cx, ad.y + ad.height * 0.3f + unit * 0.24f, unit * 0.03f, Dim);

        var close = AdsOverlay.CloseButtonRect(ad);
        string status;
        if (show.Behaviour.Show == AdShowOutcome.CoversNeverCloses)
            status = "This test ad does not close";
        else if (show.CountdownLeft > 0)
        {
            // Rounding up shows 5 for 4.2 seconds left and 1 for 0.1, so 0 is never shown while
            // the button is still locked.
            int seconds = (int)Math.Ceiling(show.CountdownLeft);
            // Only a Granted reward is tied to the countdown; with the other outcomes the text
            // promises just the close.
            bool reward = show.Ad.ShowsReward && show.Behaviour.Reward == AdRewardOutcome.Granted;
            status = (reward ? "Reward in " : "Close in ") + seconds.ToString(CultureInfo.InvariantCulture);
            Fill(close, new Color(0.25f, 0.25f, 0.3f, 1f));
            Centered(Font.DefaultBold, seconds.ToString(CultureInfo.InvariantCulture), close.center.X, close.y + close.height * 0.2f, close.height * 0.55f, Dim);
        }
        else
        {
            // Reached exactly when CanClose is true, so the bright X appears only when a press on
            // it works.
            status = show.RewardSent ? "Reward earned" : "";
            Fill(close, Color.white);
            Centered(Font.DefaultBold, "X", close.center.X, close.y + close.height * 0.18f, close.height * 0.6f, AdBackground);
        }
        if (status.Length > 0)
            Centered(Font.Default, status, cx, ad.y + ad.height * 0.75f, unit * 0.05f, Color.white);
    }
}
