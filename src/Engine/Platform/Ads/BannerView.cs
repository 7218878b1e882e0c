namespace CityCat.Engine;

/// <summary>
/// A simulated banner view at the top or bottom of the screen. Once its first ad has loaded it shows by
/// itself as a 50-pixel band across the screen (drawn "Test ad" in the window); <see cref="Hide"/> keeps
/// it hidden, also through later loads, until <see cref="Show"/>; <see cref="Destroy"/> removes it. A
/// smart-banner size reports 0 × 0. A tap (a click on the band, or <see cref="AdsSimulation.TapBanner"/>)
/// raises opening and leaving-application, and the app is paused and resumed as when a browser opens.
/// </summary>
public sealed class BannerView : AdObject
{
    /// <summary>Height of the band in game-screen pixels.</summary>
    public const int BandHeight = 50;

    public BannerView(string adUnitId, AdSize size, AdPosition position) : base("banner", adUnitId)
    {
        Size = size ?? AdSize.SmartBanner;
        Position = position;
        Runtime.Created(this);
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsDestroyed { get; private set; }
    internal override bool IsDead => IsDestroyed;

    /// <summary>An ad has loaded into the view.</summary>
    public bool HasAd { get; internal set; }

    public bool IsHidden { get; private set; }

    /// <summary>The band is on screen: an ad has loaded, it is not hidden and not destroyed.</summary>
    public bool IsVisible => HasAd && !IsHidden && !IsDestroyed;

    internal int LoadTicket { get; set; }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) { Runtime.Note("load ignored: destroyed", this); return; }
        Runtime.Load(this, request);
    }

    public void Show()
    {
        if (IsDestroyed) { Runtime.Note("show ignored: destroyed", this); return; }
        IsHidden = false;
        Runtime.Note("show", this);
    }

    public void Hide()
    {
        if (IsDestroyed) { Runtime.Note("hide ignored: destroyed", this); return; }
        IsHidden = true;
        Runtime.Note("hide", this);
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Runtime.Destroyed(this);
    }

    /// <summary>Width of the size it was created with (0 for the smart banner).</summary>
    public float GetWidthInPixels() => Size.Width;

    /// <summary>Height of the size it was created with (0 for the smart banner).</summary>
    public float GetHeightInPixels() => Size.Height;
}
