namespace CityCat.AdServer;

/// <summary>The maker's server scripts the game calls, and what each answers.</summary>
public static class MakerPaths
{
    public const string PreAd = "/android/ad/pread/pread.pl";
    public const string PostAd = "/android/ad/postad/postad.pl";
    public const string PreAdRedirect = "/android/ad/pread/redirect.pl";
    public const string AgeGate = "/android/ad/pread/age_gate.pl";
    public const string LevelLog = "/android/ad/pread/a.pl";
    public const string Rating = "/android/ad/feedback/rating.pl";
    public const string MoreApps = "/android/ad/quit/more_apps.pl";
    public const string VideoPriorityList = "/android/ad/videoad/videoad_vantor_android.pl";
    public const string VideoPlayedLog = "/android/ad/videoad/adnw_vantor.pl";
    public const string InterstitialList = "/android/ad/interstitial/interstitial_vantor.pl";
    public const string InterstitialRedirect = "/android/ad/interstitial/interstitial_redirect_vantor.pl";
    public const string HouseBanner = "/android/ad/houseads/houseads.pl";
    public const string AppSpotRedirect = "/android/ad/appspot/redirect.pl";
    public const string ShopSpotRedirect = "/android/ad/shopspot/redirect.pl";
    public const string AppSpotList = "/android/ad/appspot/appspot_list.pl";
    public const string ShopSpotList = "/android/ad/shopspot/shopspot_list.pl";
    /// <summary>Folder of the app icons: folder + icon name + ".png".</summary>
    public const string AppSpotIcons = "/android/ad/appspot/";
    /// <summary>Folder of the shop icons: folder + icon name + ".png".</summary>
    public const string ShopSpotIcons = "/android/ad/shopspot/";

    /// <summary>Folders of the pictures named in answers (pre-ad/post-ad, interstitials, house banners).</summary>
    public const string PrePostAdPictures = "/media/pp/";
    public const string InterstitialPictures = "/media/it/";
    public const string BannerPictures = "/media/bn/";

    /// <summary>Every script path the game posts to (icon folders excluded).</summary>
    public static readonly IReadOnlyList<string> Scripts =
    [
        PreAd, PostAd, PreAdRedirect, AgeGate, LevelLog, Rating, MoreApps, VideoPriorityList, VideoPlayedLog,
        InterstitialList, InterstitialRedirect, HouseBanner, AppSpotRedirect, ShopSpotRedirect, AppSpotList,
        ShopSpotList,
    ];

    /// <summary>Separator of the interstitial list answer's fields.</summary>
    public const char InterstitialFieldSeparator = '\u00A7';
}
