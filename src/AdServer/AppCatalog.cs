using System.Text.RegularExpressions;

namespace CityCat.AdServer;

/// <summary>One of the maker's other apps that the server advertises.</summary>
public sealed record PromotedApp(string BundleId, string Title, uint MainColor, uint AccentColor);

/// <summary>
/// The apps the server advertises, and the names under which their pictures are served. Picture
/// names are built from bundle identifiers: the pre-ad and interstitial pictures are
/// "&lt;bundle&gt;.jpg" and "&lt;bundle&gt;_landscape.jpg", the banners and icons "&lt;bundle&gt;.png".
/// </summary>
public static partial class AppCatalog
{
    public static readonly IReadOnlyList<PromotedApp> Apps =
    [
        new("com.zephora.moonbakery", "Moon Bakery", 0x3B2A6BFF, 0xF5C242FF),
        new("com.zephora.harbortug", "Harbor Tug", 0x1F6FA8FF, 0xF26B3AFF),
        new("com.zephora.cloudkites", "Cloud Kites", 0x44A6E0FF, 0xFFFFFFFF),
        new("com.zephora.gemtrain", "Gem Train", 0x7A1F4DFF, 0x4FE3C1FF),
        new("com.zephora.snowmole", "Snow Mole", 0x2E4E3FFF, 0xE9F2F7FF),
    ];

    /// <summary>Store ids are limited to letters, digits, dots and underscores.</summary>
    [GeneratedRegex("^[A-Za-z0-9._]+$")]
    private static partial Regex StoreIdPattern();

    public static bool IsStoreId(string id) => id.Length is > 0 and <= 200 && StoreIdPattern().IsMatch(id);

    public static PromotedApp? Find(string bundleId) =>
        Apps.FirstOrDefault(a => string.Equals(a.BundleId, bundleId, StringComparison.Ordinal));

    /// <summary>
    /// Finds the app a picture or icon name stands for: the name itself, or the name without a
    /// ".jpg"/".png" extension and without "_landscape".
    /// </summary>
    public static PromotedApp? FromPictureName(string name)
    {
        var stem = name;
        foreach (var ext in new[] { ".jpg", ".png" })
            if (stem.EndsWith(ext, StringComparison.OrdinalIgnoreCase)) stem = stem[..^ext.Length];
        stem = stem.Replace("_landscape", "", StringComparison.Ordinal);
        return Find(stem);
    }

    /// <summary>The store address the redirect scripts answer for <paramref name="app"/>. It keeps the
    /// "/?" form the callers turn into "?" before opening it.</summary>
    public static string StoreAddress(PromotedApp app) => "market://details/?id=" + app.BundleId;
}
