namespace CityCat.Engine;

/// <summary>
/// Where the simulated ads sit on the game screen (pixels, origin top left) and how a player works
/// them: a banner is a <see cref="BannerView.BandHeight"/>-pixel band across the screen at its side; a
/// covering full-screen ad fills the screen, one that never covers is a centred panel; its close button
/// is a square in the top right corner that works once the countdown has run out. A press of the left
/// button (touch 0) on the close button closes the ad; a press on a visible banner's band, while no
/// full-screen ad is up, taps it. A covering ad takes every press (the game behind it sees none); a banner
/// takes the presses on its band (the game never sees them: no widget, GUI control, collider or gesture behind
/// it reacts) and blocks nothing elsewhere. Layout and hit tests run on every host; drawing only in the window.
/// </summary>
internal static class AdsOverlay
{
    internal static Rect BannerRect(BannerView banner, int screenWidth, int screenHeight) =>
        banner.Position == AdPosition.Top
            ? new Rect(0, 0, screenWidth, BannerView.BandHeight)
            : new Rect(0, screenHeight - BannerView.BandHeight, screenWidth, BannerView.BandHeight);

    /// <summary>The area the full-screen ad covers: the whole screen, or a centred panel for an ad that never covers.</summary>
    internal static Rect AdRect(AdsRuntime.FullScreenShow show, int screenWidth, int screenHeight)
    {
        if (show.Covers) return new Rect(0, 0, screenWidth, screenHeight);
        float w = screenWidth * 0.6f, h = screenHeight * 0.6f;
        return new Rect((screenWidth - w) / 2, (screenHeight - h) / 2, w, h);
    }

    internal static Rect CloseButtonRect(Rect ad)
    {
        float side = Math.Max(44, Math.Min(ad.width, ad.height) / 10);
        float margin = side / 3;
        return new Rect(ad.x + ad.width - side - margin, ad.y + margin, side, side);
    }

    /// <summary>Turns this frame's press into a close of the full-screen ad. Called at frame start, after the input snapshot.</summary>
    internal static void HandleInput(AdsRuntime runtime)
    {
        // the device's pointer: the game's view of it is blocked while a covering ad is up
        var input = Input.State;
        if (input == null || !input.deviceMouseButtonDown(0)) return;
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        var p = input.deviceMousePosition;
        float x = p.X, y = h - p.Y; // input has its origin at the bottom left
        var show = runtime.Showing;
        if (show != null && show.CanClose && CloseButtonRect(AdRect(show, w, h)).Contains(new System.Numerics.Vector2(x, y)))
            runtime.Close("close button");
    }

    /// <summary>
    /// Asked by the input snapshot when the pointer goes down at <paramref name="point"/> (game-screen pixels, y
    /// up): a press on a visible banner's band, while no full-screen ad is up, taps that banner and is taken from
    /// the game. The banner drawn last (the newest) is in front.
    /// </summary>
    internal static bool TakeBannerPress(AdsRuntime runtime, System.Numerics.Vector2 point)
    {
        if (runtime.Showing != null) return false;
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        var at = new System.Numerics.Vector2(point.X, h - point.Y);
        var banners = runtime.Banners;
        for (int i = banners.Count - 1; i >= 0; i--)
        {
            var banner = banners[i];
            if (banner.IsVisible && BannerRect(banner, w, h).Contains(at)) return runtime.TapBanner(banner);
        }
        return false;
    }
}
