using System.Globalization;

namespace CityCat.Game.Ads;

/// <summary>
/// The quit menu's component as the ad player sees it: before the player hides the menu for a
/// full-screen ad it sets <see cref="doNotShowResume"/>, so the menu does not show its resume screen when
/// the app comes back from the ad.
/// </summary>
public interface IAdQuitMenu
{
    bool doNotShowResume { get; set; }
}

/// <summary>
/// The house interstitial (a child of "ZephoraVideoAds") as the ad player sees it. The player sets
/// <see cref="interstitialActive"/> at start-up, takes the interstitial in its waterfall while
/// <see cref="isReady"/> is not empty, starts it with <see cref="showZpInterstitial"/> and logs
/// <see cref="myRedirectFilename"/> once it was shown. The interstitial hands back by calling
/// <see cref="AdPlayer.ZephoraInterstitial"/> again when it closes.
/// </summary>
public interface IAdHouseInterstitial
{
    string isReady { get; }
    string myRedirectFilename { get; }
    bool interstitialActive { get; set; }
    void showZpInterstitial();
}

/// <summary>
/// The offline interstitial (a child of "ZephoraVideoAds") as the ad player sees it.
/// <see cref="showNoConnectionInterstitial"/> starts its countdown and answers whether it started; when
/// it did not, the player answers its requester false at once. When the countdown ends it hands back
/// by calling <see cref="AdPlayer.ZephoraNoConnection"/> again.
/// </summary>
public interface IAdOfflineInterstitial
{
    bool showNoConnectionInterstitial();
}

/// <summary>A text request to the maker's server as the ad player polls it: <see cref="status"/> once
/// per frame until true, then <see cref="error"/> (null on success) and <see cref="textResult"/>, then
/// <see cref="destroyInstance"/>.</summary>
public interface IAdTextRequest
{
    bool status { get; }
    string? error { get; }
    string textResult { get; }
    void destroyInstance();
}

/// <summary>What the ad player reads of the global settings object.</summary>
public sealed record AdGlobals(
    string global_app_name,
    string global_app_query,
    string global_app_build_id,
    bool ageVerification,
    bool familyApp,
    int ageVerifYear,
    bool TagForChildDirectedTreatment);

/// <summary>
/// The ad player's ties to the rest of the game: the online test, text requests to the maker's server,
/// the form made of the app query, and the global settings object. They are plain static fields so a
/// test can point them elsewhere (the harness restores them between tests).
/// </summary>
public static class AdPlayerLinks
{
    /// <summary>The cached online test of the game.</summary>
    public static Func<bool> online = DefaultOnline;

    /// <summary>Starts a text request that survives scene loads: (url, form, first time-out, redirect time-out).</summary>
    public static Func<string, WebForm, float, float, IAdTextRequest> postText = DefaultPostText;

    /// <summary>The global settings object, or null while it does not exist.</summary>
    public static Func<AdGlobals?> findGlobals = DefaultFindGlobals;

    /// <summary>The maker's ad host the endpoint defaults are built on (a setting; empty until set).</summary>
    public static Func<string> makerAdHost = () => "";

    /// <summary>
    /// The form of an app query: split at every "&amp;", each piece at "=" (key, value; anything after a
    /// second "=" is dropped), pairs with an empty key are skipped; <paramref name="withoutOwnApps"/> leaves
    /// out the key "own_apps".
    /// </summary>
    public static WebForm QueryForm(string? query, bool withoutOwnApps = false)
    {
        var form = new WebForm();
        foreach (var piece in (query ?? "").Split('&'))
        {
            var parts = piece.Split('=');
            string key = parts[0];
            if (key.Length == 0) continue;
            if (withoutOwnApps && key == "own_apps") continue;
            form.AddField(key, parts.Length > 1 ? parts[1] : "");
        }
        return form;
    }

    private static bool DefaultOnline() => Reachability.internetReachability != NetworkReachability.NotReachable;

    private static AdGlobals? DefaultFindGlobals() => null;

    private static IAdTextRequest DefaultPostText(string url, WebForm form, float t1, float t2) => new PlainTextRequest(url, form, t1);

    /// <summary>A text request straight over the engine's web request, with one real-time limit.</summary>
    private sealed class PlainTextRequest : IAdTextRequest
    {
        private WebRequest? _request;
        private readonly double _deadline;
        private bool _done;
        private string? _error;
        private string _text = "";

        public PlainTextRequest(string url, WebForm form, float t1)
        {
            _deadline = Time.realtimeSinceStartupAsDouble + (t1 <= 0 ? 7 : t1);
            if (!online()) { Finish("ZPWEB ERROR loading page (no network)!", ""); return; }
            try { _request = WebRequest.Post(url, form, Math.Max(1f, t1)); }
            catch (Exception e) when (e is ArgumentException or UriFormatException or InvalidOperationException)
            {
                Finish("ZPWEB ERROR loading page: " + e.Message, "");
            }
        }

        public bool status
        {
            get
            {
                if (_done || _request == null) return _done;
                if (_request.isDone)
                {
                    var err = _request.error;
                    var text = err == null ? _request.text : "";
                    if (err == null && (text.Length <= 1 || text.Contains("Not Found", StringComparison.Ordinal)))
                        err = "answer not usable";
                    Finish(err == null ? null : "ZPWEB ERROR loading page: " + err, err == null ? text : "");
                }
                else if (Time.realtimeSinceStartupAsDouble >= _deadline)
                    Finish("ZPWEB ERROR loading page: " + WebRequest.TimeoutError, "");
                return _done;
            }
        }

        public string? error => _error;
        public string textResult => _text;

        private void Finish(string? error, string text)
        {
            _done = true;
            _error = error;
            _text = text;
            _request?.Dispose();
            _request = null;
        }

        public void destroyInstance()
        {
            _request?.Dispose();
            _request = null;
            _done = true;
        }
    }

    internal static string Invariant(long value) => value.ToString(CultureInfo.InvariantCulture);
}
