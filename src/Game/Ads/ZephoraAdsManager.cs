namespace CityCat.Game;

/// <summary>
/// The banner manager on "ZephoraAdsManager" (its placement and walks come with the banners). The loading
/// spinner and the consent settings suppress banners through its two flags.
/// </summary>
public sealed partial class ZephoraAdsManager : Behaviour
{
    public const string ObjectName = "ZephoraAdsManager";

    /// <summary>True while the loading spinner shows.</summary>
    public static bool dontShowBannerLoading;

    /// <summary>True while a screen keeps banners away (the consent settings).</summary>
    public bool dontShowBannerNow;
}
