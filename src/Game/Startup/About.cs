using System.Globalization;
using System.Text;

namespace CityCat.Game;

/// <summary>
/// The version tags of the maker's in-house services, on the start scene's object "About"; the app query
/// carries them (<see cref="alltogether"/>, built when the component is first enabled).
/// </summary>
public sealed class About : Behaviour
{
    public const string ObjectName = "About";
    public const float BaseVersion = 145.4f;

    public float verZephora = BaseVersion;
    public string verAdmobAndroidIOS = "";
    public string verZephoraVideoAd = "1.2.1";
    public string verWindowsAds = "2016.01.05";
    public string verGooglePlayServices = "18.2.0";

    /// <summary>The version part of the app query.</summary>
    public string alltogether = "";

    private bool _enabledOnce;

    private void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        alltogether = "vazp=" + verZephora.ToString(CultureInfo.InvariantCulture) + "&vaam=" + clean(verAdmobAndroidIOS) +
                      "&vazpva=" + clean(verZephoraVideoAd) + "&vawa=" + clean(verWindowsAds) + "&vagps=" + clean(verGooglePlayServices);
    }

    /// <summary>The version rule: every ".", "/", "-", " " and "_" removed.</summary>
    public static string clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
            if (c is not ('.' or '/' or '-' or ' ' or '_')) sb.Append(c);
        return sb.ToString();
    }

    /// <summary>The larger of <see cref="verZephora"/> and 145.4.</summary>
    public float patchVersion() => Math.Max(verZephora, BaseVersion);
}
