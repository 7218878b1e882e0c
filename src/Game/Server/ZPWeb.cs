using System.Collections;
using CityCat.Game;

namespace ZephoraWeb;

/// <summary>
/// One request to the maker's server, as a scene object of its own. Calling order: <see cref="Instance"/>
/// makes the object, one retrieve call starts the fetch, the caller tests <see cref="status"/> once per
/// frame; when it is true, <see cref="error"/> is null on success and the result field of the kind is set;
/// then the caller calls <see cref="destroyInstance"/> (also to give up early: that cancels the fetch).
/// <list type="bullet">
/// <item>Limits are seconds of real time (pause and time scale do not stretch them): <c>t1</c> for the
/// first request (0 means 7 s), <c>t2</c> for a followed redirect. A request that runs out of time is
/// cancelled.</item>
/// <item>Kinds "text" and the others follow one redirect: an answer that is an http(s) address is fetched
/// with the same form. It is followed only to the maker's own hosts (<see cref="MakerSettings"/>); any
/// other target fails the fetch and is logged, and nothing is sent there. The "textnoredirect" kind never
/// follows one.</item>
/// <item>Success needs a finished request without error, an answer longer than one character that does not
/// contain "Not Found", and the result of the kind. A caller whose answer is a bare number (the played-ad
/// log's cooldown, where "0" is a real answer) sets <see cref="acceptsOneCharacter"/>: then any answer that
/// is not empty counts.</item>
/// <item>The first failed secure connection of the process switches every later request to the fall-back
/// host (same scheme, certificate checks on) and repeats the failed fetch once, silently.</item>
/// <item>After <see cref="maxerrors"/> failures in a row, one that is not an HTTP status answer (no status
/// arrived, or the time ran out) counts the device as offline for a while (<see cref="ZPNetwork.ZPOffline"/>).</item>
/// <item>Without a maker's server (<see cref="MakerSettings.hasServer"/>) the maker's addresses name no host: a fetch
/// of such an address fails at once, as offline (<see cref="NoServerError"/>), and nothing is sent.</item>
/// <item>Debug lines (<see cref="printDebug"/>) name the address without its query and never the form.</item>
/// </list>
/// </summary>
public sealed class ZPWeb : Behaviour
{
    public const string ObjectName = "ZPWebInstance";
    public const string NoNetworkError = "ZPWEB ERROR loading page (no network)!";
    public const string NoServerError = "ZPWEB ERROR loading page (no maker's server set)!";
    public const string ErrorPrefix = "ZPWEB ERROR loading page: ";
    public const string RedirectRefused = "redirect outside the maker's hosts refused";

    /// <summary>The first limit used when a caller passes 0.</summary>
    public const float DefaultFirstLimit = 7f;

    // the engine request's own limit lies beyond ours, so ours decides
    private const float EngineLimitMargin = 5f;

    /// <summary>False while a fetch is in flight (and before any); true once it has finished.</summary>
    public bool status;
    /// <summary>The answer of a successful text fetch; empty otherwise.</summary>
    public string textResult = "";
    /// <summary>The picture of a successful image fetch; null otherwise.</summary>
    public Texture2D? imageResult;
    /// <summary>The answer of a successful binary fetch; null otherwise.</summary>
    public byte[]? bytesResult;
    /// <summary>On success, the final address's text behind its last "/"; empty otherwise.</summary>
    public string filename = "";
    /// <summary>Null after a successful fetch; otherwise "ZPWEB ERROR loading page..." with the reason.</summary>
    public string? error;
    /// <summary>The address actually requested (after the fall-back host substitution).</summary>
    public string requestedUrl = "";
    /// <summary>Write progress lines to the log.</summary>
    public bool printDebug;
    /// <summary>Failed fetches on this object since its last success.</summary>
    public int counter;
    /// <summary>The failure count at which a network-level failure counts the device as offline.</summary>
    public int maxerrors = 2;
    /// <summary>A one-character answer counts as received (off by default: a one-character answer is a failure).
    /// Set before the retrieve call by callers whose answer may be a single digit.</summary>
    internal bool acceptsOneCharacter;

    /// <summary>Set by the first failed secure connection of the process: every later request uses the fall-back host.</summary>
    public static bool isOldSSL;

    internal enum Kind { Text, TextNoRedirect, Image, Binary }

    private WebRequest? _inFlight;

    /// <summary>Every read makes a new object "ZPWebInstance" with a fresh request component.</summary>
    public static ZPWeb Instance => new GameObject(ObjectName).AddComponent<ZPWeb>();

    public void retrieveText(string url, WebForm? form, float t1, float t2, bool doNotDestroy) => Begin(url, form, t1, t2, doNotDestroy, Kind.Text);
    public void retrieveText(string url, WebForm? form, float t1, float t2) => Begin(url, form, t1, t2, false, Kind.Text);

    /// <summary>A text fetch that never follows a redirect, whatever <paramref name="noRedirect"/> says.</summary>
    public void retrieveText(string url, WebForm? form, bool noRedirect, float t1, float t2) => Begin(url, form, t1, t2, false, Kind.TextNoRedirect);

    public void retrieveImage(string url, WebForm? form, float t1, float t2, bool doNotDestroy) => Begin(url, form, t1, t2, doNotDestroy, Kind.Image);
    public void retrieveImage(string url, WebForm? form, float t1, float t2) => Begin(url, form, t1, t2, false, Kind.Image);

    public void retrieveBinary(string url, WebForm? form, float t1, float t2, bool doNotDestroy) => Begin(url, form, t1, t2, doNotDestroy, Kind.Binary);
    public void retrieveBinary(string url, WebForm? form, float t1, float t2) => Begin(url, form, t1, t2, false, Kind.Binary);

    /// <summary>Destroys the request object, cancelling a fetch still in flight.</summary>
    public void destroyInstance()
    {
        StopAllCoroutines();
        CancelInFlight();
        Destroy(gameObject);
    }

    private void Begin(string url, WebForm? form, float t1, float t2, bool doNotDestroy, Kind kind)
    {
        if (doNotDestroy) DontDestroyOnLoad(gameObject);
        StopAllCoroutines();
        CancelInFlight();
        StartCoroutine(Fetch(url ?? "", form, t1, t2, kind));
    }

    private void OnDestroy() => CancelInFlight();

    private void CancelInFlight()
    {
        if (_inFlight != null)
        {
            _inFlight.Dispose();
            _inFlight = null;
        }
    }

    private static float Now => Time.realtimeSinceStartup;

    private IEnumerator Fetch(string url, WebForm? form, float t1, float t2, Kind kind)
    {
        MakerSettings settings = MakerSettings.Current;
        string target = url;
        if (isOldSSL && settings.adHost.Length > 0 && settings.sslFallbackHost != settings.adHost)
            target = url.Replace(settings.adHost, settings.sslFallbackHost, StringComparison.Ordinal);
        requestedUrl = target;

        bool noServer = !settings.hasServer && !NamesHost(target);
        if (noServer || !ZPNetwork.ZPOnline())
        {
            status = true;
            imageResult = null;
            bytesResult = null;
            textResult = "";
            error = noServer ? NoServerError : NoNetworkError;
            Trace((noServer ? "no maker's server: " : "no network: ") + ForLog(target));
            yield break;
        }

        status = false;
        imageResult = null;
        bytesResult = null;
        textResult = "";
        filename = "";
        error = null;
        if (t1 == 0f) t1 = DefaultFirstLimit;

        string finalUrl = target;
        WebRequest request = Send(target, form, kind, t1);
        bool timedOut = false;
        float start = Now;
        while (!request.isDone && Now < start + t1 && string.IsNullOrEmpty(request.error))
            yield return new WaitForEndOfFrame();
        if (!request.isDone) timedOut = true;

        // a picture request whose answer is an address (not a picture) is a redirect too
        bool textAnswer = string.IsNullOrEmpty(request.error)
            || (kind == Kind.Image && request.responseCode is >= 200 and < 300 && request.texture == null);
        if (!timedOut && kind != Kind.TextNoRedirect && textAnswer && IsRedirect(request.text, settings))
        {
            string next = request.text.Replace("\n", "", StringComparison.Ordinal);
            CancelInFlight();
            if (!settings.IsMakerAddress(next))
            {
                Debug.LogWarning("[ZPWeb] " + RedirectRefused + ": " + ForLog(next));
                Fail(ErrorPrefix + RedirectRefused);
                yield break;
            }
            Trace("redirect to " + ForLog(next));
            finalUrl = next;
            request = Send(next, form, kind, t2);
            start = Now;
            while (!request.isDone && Now < start + t2 && string.IsNullOrEmpty(request.error))
                yield return new WaitForEndOfFrame();
            if (!request.isDone) timedOut = true;
        }

        if (timedOut) CancelInFlight();
        timedOut |= request.isTimedOut;

        if (!timedOut && string.IsNullOrEmpty(request.error) && !request.text.Contains("Not Found", StringComparison.Ordinal)
            && request.text.Length > (acceptsOneCharacter ? 0 : 1) && ResultPresent(request, kind))
        {
            counter = 0;
            status = true;
            switch (kind)
            {
                case Kind.Image: imageResult = request.texture; break;
                case Kind.Binary: bytesResult = request.bytes; break;
                default: textResult = request.text; break;
            }
            int slash = finalUrl.LastIndexOf('/');
            filename = slash >= 0 ? finalUrl[(slash + 1)..] : finalUrl;
            _inFlight = null;
            request.Dispose();
            Trace("done: " + ForLog(finalUrl));
            yield break;
        }

        // the engine's error text may repeat what the server said: it is logged escaped (see Fail)
        string reason = timedOut ? "" : request.error ?? "";
        bool statusArrived = request.responseCode != 0;
        _inFlight = null;
        request.Dispose();
        Fail(ErrorPrefix + reason);

        if (reason.Length > 0 && !isOldSSL && !statusArrived && reason.StartsWith("SSLException", StringComparison.Ordinal))
        {
            isOldSSL = true;
            Trace("secure connection failed; from now on every request uses the fall-back host");
            IEnumerator again = Fetch(url, form, t1, t2, kind);
            while (again.MoveNext()) yield return again.Current;
            yield break;
        }

        if (counter >= maxerrors && (timedOut || (reason.Length > 0 && !statusArrived)))
            ZPNetwork.ZPOffline();
    }

    private static bool NamesHost(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && uri.Host.Length > 0;

    private void Fail(string text)
    {
        counter++;
        status = true;
        imageResult = null;
        bytesResult = null;
        textResult = "";
        error = text;
        Trace(Debug.Printable(text));
    }

    private WebRequest Send(string url, WebForm? form, Kind kind, float limit)
    {
        float engineLimit = limit > 0f && float.IsFinite(limit) ? limit + EngineLimitMargin : 0f;
        WebRequest r = kind == Kind.Image ? WebRequest.GetTexture(url, form, engineLimit) : WebRequest.Send(url, form, engineLimit);
        _inFlight = r;
        return r;
    }

    private static bool ResultPresent(WebRequest r, Kind kind) => kind switch
    {
        Kind.Image => r.texture != null && r.bytes != null,
        Kind.Binary => r.bytes != null,
        _ => r.text.Length > 0,
    };

    /// <summary>True when an answer is an address to follow: http(s), not the Windows Phone site, no "Not Found".</summary>
    internal static bool IsRedirect(string body, MakerSettings settings)
    {
        if (string.IsNullOrEmpty(body)) return false;
        if (!body.StartsWith("https://", StringComparison.Ordinal) && !body.StartsWith("http://", StringComparison.Ordinal)) return false;
        string site = settings.windowsPhoneSitePrefix;
        if (site.Length > 0 && body.StartsWith(site, StringComparison.Ordinal)) return false;
        return !body.Contains("Not Found", StringComparison.Ordinal);
    }

    private void Trace(string line)
    {
        if (printDebug) Debug.Log("[ZPWeb] " + line);
    }

    /// <summary>
    /// An address for a log line: without its query, which may carry the app's fields, and, since it may come from
    /// a server answer, with its control characters escaped and cut to a sensible length.
    /// </summary>
    internal static string ForLog(string url)
    {
        int q = url.IndexOf('?');
        return Debug.Printable(q < 0 ? url : url[..q]);
    }
}
