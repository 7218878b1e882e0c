/*
 * Holds the table of requests and answer checks that the in-process tests and the executable test
 * both walk. RunAsync posts a row's fields to its path, requires status 200 and passes the body to
 * the row's Check, which parses it and may fetch the pictures it names. The private helpers are
 * the checks that several rows share. Rows hold no server address, so the caller supplies the base
 * URL and the client.
 */
using System.Net;
using System.Text.RegularExpressions;

namespace CityCat.AdServer.Tests;

/// <summary>
/// One row per script of the maker's server: what the game sends and a check of the answer in the
/// terms its callers parse it. Shared by the in-process walk and the walk of the started executable.
/// </summary>
internal sealed record ScriptCase(string Name, string PathAndQuery, (string, string)[] Extra, Func<HttpClient, string, string, Task> Check)
{
    /// <summary>
    /// Replaces the text a record generates from its members, so a test case is shown by its short
    /// name.
    /// </summary>
    public override string ToString() => Name;

    /// <summary>
    /// The anchors reject anything around the address, and the slash before the question mark is
    /// required.
    /// </summary>
    private static readonly Regex StoreAddress = new("^market://details/\\?id=[A-Za-z0-9._]+$");

    private static Task IsStoreAddress(string body)
    {
        Assert.Matches(StoreAddress, body);
        Assert.Matches("^market://details\\?id=", body.Replace("/?", "?"));
        return Task.CompletedTask;
    }

    /// <summary>
    /// For scripts whose text is not interpreted further. "ok" passes with two characters, while
    /// "Not Found" fails even when it arrives with status 200.
    /// </summary>
    private static Task IsAnything(string body)
    {
        Assert.True(body.Length > 1, "The answer must pass the request layer's success test (more than one character).");
        Assert.DoesNotContain("Not Found", body);
        return Task.CompletedTask;
    }

    private static async Task IsPicture(HttpClient client, string url, int width, int height)
    {
        var image = await ServerClient.FetchImageAsync(client, url);
        Assert.Equal((width, height), (image.Width, image.Height));
    }

    /// <summary>
    /// The body is a picture URL, possibly with line breaks, which are removed before use. The file
    /// name after the last slash must contain "com.", end in .jpg and carry _landscape exactly when
    /// landscape is asked for; the picture is then fetched and must be 800 by 480, or 480 by 800
    /// for portrait.
    /// </summary>
    private static async Task PrePostAd(HttpClient client, string body, bool landscape)
    {
        Assert.True(body.Contains("http:/") || body.Contains("https:/"));
        var url = body.Replace("\n", "");
        var file = url[(url.LastIndexOf('/') + 1)..];
        Assert.Contains("com.", file);
        Assert.EndsWith(".jpg", file);
        Assert.Equal(landscape, file.Contains("_landscape"));
        await IsPicture(client, url, landscape ? 800 : 480, landscape ? 480 : 800);
    }

    private static async Task IconList(HttpClient client, string baseUrl, string body, string folder)
    {
        // The list is a reload period followed by icon names: "60,com.a,com.b" means 60 and two
        // icons, each fetched as folder + name + ".png". An empty body fails in int.Parse, and the
        // length check ensures that the loop has at least one icon to fetch.
        var fields = body.Split(',');
        Assert.True(int.Parse(fields[0]) > 10, "reload period");
        Assert.True(fields.Length >= 2);
        foreach (var name in fields.Skip(1))
            await IsPicture(client, baseUrl + folder + name + ".png", 128, 128);
    }

    /// <summary>
    /// Names accepted in both video list answers. If the server starts sending another name, it has
    /// to be added here or those rows fail.
    /// </summary>
    private static readonly HashSet<string> NetworkKeys =
    [
        "admobincentive", "admobinterstitial", "adxinterstitial", "adxinterstitial1", "adxinterstitial2",
        "adxinterstitial3", "windowsinterstitial", "zephorainterstitial",
    ];

    /// <summary>
    /// Check receives the client, the base URL and the answer body, in that order; a row discards
    /// those it does not need. The pairs in Extra may repeat a key, as pl does in the pre-ad
    /// redirect row, which is why they are an array and not a dictionary.
    /// </summary>
    public static readonly ScriptCase[] All =
    [
        new("pre-ad portrait", MakerPaths.PreAd, [("r_adtype", "p"), ("pl", "y")], (c, _, b) => PrePostAd(c, b, false)),
        new("pre-ad landscape", MakerPaths.PreAd, [("r_adtype", "l"), ("pl", "y")], (c, _, b) => PrePostAd(c, b, true)),
        new("post-ad portrait", MakerPaths.PostAd, [("r_adtype", "p"), ("pl", "y")], (c, _, b) => PrePostAd(c, b, false)),
        new("post-ad landscape", MakerPaths.PostAd, [("r_adtype", "l"), ("pl", "y")], (c, _, b) => PrePostAd(c, b, true)),
        new("pre-ad redirect", MakerPaths.PreAdRedirect + "?com.zephora.gemtrain",
            [("r_adtype", "p"), ("pl", "y"), ("pl", "y"), ("redirect_cache_id", "")],
            (_, _, b) => { Assert.Equal("market://details/?id=com.zephora.gemtrain", b); return Task.CompletedTask; }),
        new("age log", MakerPaths.AgeGate, [("y", "2001")], (_, _, b) => IsAnything(b)),
        new("level log", MakerPaths.LevelLog, [("a", "3"), ("g", "1"), ("s", "start")], (_, _, b) => IsAnything(b)),
        new("rating feedback", MakerPaths.Rating + "?", [("feedback", "nice"), ("stars", "5"), ("pl", "y")], (_, _, b) => IsAnything(b)),
        new("more apps (quit menu)", MakerPaths.MoreApps + "?appquitmenu", [("pl", "y"), ("os", "android"), ("appquitmenu", "appquitmenu")],
            (_, _, b) => IsStoreAddress(b)),
        new("more apps (social)", MakerPaths.MoreApps + "?socialnetworks", [("pl", "y"), ("os", "android"), ("appquitmenu", "appquitmenu")],
            (_, _, b) => IsStoreAddress(b)),
        new("video list at start-up", MakerPaths.VideoPriorityList, [("getPrioList", "y")], (_, _, b) =>
        {
            // The start-up answer is a plain list of names with no cooldown. An entry may also be
            // one containing DONTgetPrioList, but admobincentive must be present.
            var keys = b.Split(',');
            Assert.All(keys, k => Assert.True(NetworkKeys.Contains(k) || k.Contains("DONTgetPrioList"), k));
            Assert.Contains("admobincentive", keys);
            return Task.CompletedTask;
        }),
        new("video list per show", MakerPaths.VideoPriorityList, [("s", "y"), ("incentive", "true")], (_, _, b) =>
        {
            // Here the first entry carries a number after a colon: in
            // "admobincentive:60,adxinterstitial" the cooldown is 60. Only the later entries are
            // checked against the known names, so a list holding just the first entry passes.
            var entries = b.Split(',');
            var head = entries[0].Split(':');
            Assert.True(head.Length >= 2 && int.Parse(head[1]) > 0, "the first entry carries the cooldown");
            Assert.All(entries.Skip(1), k => Assert.Contains(k, NetworkKeys));
            return Task.CompletedTask;
        }),
        new("played-ad log", MakerPaths.VideoPlayedLog, [("ad_network", "admob"), ("ad_id", "")],
            (_, _, b) => { Assert.True(int.Parse(b) > 0); return Task.CompletedTask; }),
        new("interstitial list", MakerPaths.InterstitialList, [("pl", "y")], async (c, _, b) =>
        {
            // Fields are read by position: 0 must not be empty, 2 is the portrait picture's URL
            // and 4 the landscape one. Fields 1 and 3 must exist but are not checked, and moving
            // any field breaks this row.
            var fields = b.Split(MakerPaths.InterstitialFieldSeparator);
            Assert.True(fields.Length >= 5);
            Assert.NotEmpty(fields[0]);
            await IsPicture(c, fields[2], 480, 800);
            await IsPicture(c, fields[4], 800, 480);
        }),
        new("interstitial redirect", MakerPaths.InterstitialRedirect + "?com.zephora.harbortug", [("pl", "y"), ("zephoraadid", "com.zephora.harbortug")],
            (_, _, b) => { Assert.Equal("market://details/?id=com.zephora.harbortug", b); return Task.CompletedTask; }),
        new("house banner", MakerPaths.HouseBanner, [("pl", "y")], async (c, _, b) =>
        {
            // The whole body is the picture's URL, so a trailing line break would already fail the
            // .png check.
            Assert.StartsWith("http://", b);
            Assert.EndsWith(".png", b);
            await IsPicture(c, b, 320, 50);
        }),
        new("app spot redirect", MakerPaths.AppSpotRedirect + "?com.zephora.snowmole.png", [("pl", "y"), ("redirect_id", "com.zephora.snowmole.png")],
            (_, _, b) => { Assert.Equal("market://details/?id=com.zephora.snowmole", b); return Task.CompletedTask; }),
        new("shop spot redirect", MakerPaths.ShopSpotRedirect + "?com.zephora.cloudkites.png", [("pl", "y"), ("redirect_id", "com.zephora.cloudkites.png")],
            (_, _, b) => { Assert.Equal("market://details/?id=com.zephora.cloudkites", b); return Task.CompletedTask; }),
        new("app spot list and icons", MakerPaths.AppSpotList, [("pl", "y"), ("version", "2")], (c, u, b) => IconList(c, u, b, MakerPaths.AppSpotIcons)),
        new("shop spot list and icons", MakerPaths.ShopSpotList, [("pl", "y"), ("version", "2")], (c, u, b) => IconList(c, u, b, MakerPaths.ShopSpotIcons)),
    ];

    /// <summary>
    /// MemberData needs an argument array for each case, so each row is wrapped in one; code that
    /// loops over the rows itself uses All.
    /// </summary>
    public static IEnumerable<object[]> Rows => All.Select(c => new object[] { c });

    public async Task RunAsync(HttpClient client, string baseUrl)
    {
        // PathAndQuery is appended as it stands, so baseUrl must not end with a slash.
        var (status, body) = await ServerClient.PostAsync(client, baseUrl + PathAndQuery, Extra);
        Assert.True(status == HttpStatusCode.OK, $"{Name}: status {status}");
        // Catches parse and download errors as well as failed assertions, and adds the row's name
        // and the answer. The executable test walks all rows in a single test, so without this a
        // failure would not tell which row caused it.
        try { await Check(client, baseUrl, body); }
        catch (Exception e) { throw new Xunit.Sdk.XunitException($"{Name}: answer '{body}' - {e.Message}"); }
    }
}
