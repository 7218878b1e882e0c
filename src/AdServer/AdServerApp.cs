using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using CityCat.AdServer.Pictures;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace CityCat.AdServer;

/// <summary>
/// The local stand-in of the maker's ad server: a minimal API on 127.0.0.1 that answers every script
/// the game posts to, serves the pictures named in its answers, records every request and lets tests
/// script the answers of a path (see <see cref="AnswerScript"/>; over HTTP under "/_test/").
///
/// Answers:
/// - pre-ad and post-ad: the URL of a picture "&lt;bundle&gt;.jpg" ("&lt;bundle&gt;_landscape.jpg" when the form's
///   "r_adtype" is "l") followed by a newline;
/// - redirect scripts (pre-ad, interstitial, app spot, shop spot) and more-apps: a store address
///   "market://details/?id=&lt;bundle&gt;", the app taken from the picture or icon name in the query;
/// - age log, level log and rating feedback: "ok";
/// - video priority list: <see cref="AdServerOptions.StartupPriorityList"/> when the form has "getPrioList",
///   otherwise <see cref="AdServerOptions.ShowPriorityList"/>; played-ad log: the cooldown in seconds;
/// - interstitial list: "name§title§portrait URL§title§landscape URL";
/// - house banner: the URL of a 320×50 banner picture, which the game's request layer follows as its one
///   redirect hop, so that the final file name names the advertised app;
/// - icon lists: the reload period, then the icon names, joined by ","; icons: 128×128 PNG pictures.
/// Unknown paths answer 404 "Not Found". Every path accepts GET and POST.
/// </summary>
public static class AdServerApp
{
    private const string TextType = "text/plain; charset=utf-8";
    private const string PngType = "image/png";
    private const string TestPrefix = "/_test";

    /// <summary>Builds the server (not started). Its <see cref="AdServerState"/> is a singleton service.</summary>
    public static WebApplication Build(AdServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(IPAddress.Loopback, options.Port);
            if (options.HttpsPort >= 0)
            {
                var cert = SelfSignedCertificate.Create();
                kestrel.Listen(IPAddress.Loopback, options.HttpsPort, listen => listen.UseHttps(cert));
            }
        });
        var state = new AdServerState(options);
        builder.Services.AddSingleton(state);

        var app = builder.Build();
        app.Use((ctx, next) => RecordAndScript(state, ctx, next));
        MapScripts(app, state);
        MapTestApi(app, state);
        app.MapFallback("{**path}", ctx => Text(ctx, "Not Found", StatusCodes.Status404NotFound));
        return app;
    }

    /// <summary>Builds and starts a server; the caller disposes the handle to stop it.</summary>
    public static async Task<RunningAdServer> StartAsync(AdServerOptions options, CancellationToken cancel = default)
    {
        var app = Build(options);
        await app.StartAsync(cancel).ConfigureAwait(false);
        return new RunningAdServer(app, app.Services.GetRequiredService<AdServerState>());
    }

    // ---- recording and scripted answers ----

    private static async Task RecordAndScript(AdServerState state, HttpContext ctx, Func<Task> next)
    {
        var path = ctx.Request.Path.Value ?? "/";
        if (path.StartsWith(TestPrefix + "/", StringComparison.OrdinalIgnoreCase))
        {
            await next();
            return;
        }

        var form = await ReadFormAsync(ctx, state.Options.MaxRequestBodyBytes);
        var rawQuery = ctx.Request.QueryString.HasValue ? ctx.Request.QueryString.Value![1..] : "";
        var record = new RequestRecord(ctx.Request.Method, ctx.Request.Scheme, ctx.Request.Host.Value ?? "",
            path, rawQuery, form ?? [], DateTimeOffset.UtcNow);
        // the log keeps a cut copy; the answer reads the whole form
        state.Requests.Add(record);
        ctx.Items[typeof(RequestRecord)] = record;

        try
        {
            if (form == null)
            {
                await Text(ctx, "Request body too large", StatusCodes.Status413PayloadTooLarge);
                return;
            }

            var script = state.Script.Take(path);
            if (script == null)
            {
                await next();
                return;
            }

            if (script.Delay > TimeSpan.Zero)
            {
                try { await Task.Delay(script.Delay, ctx.RequestAborted); }
                catch (OperationCanceledException) { return; }
            }

            switch (script.Mode)
            {
                case AnswerMode.ResetConnection:
                    ctx.Abort();
                    return;
                case AnswerMode.OneByte:
                    await Text(ctx, "x");
                    return;
                case AnswerMode.NotFoundWith200:
                    await Text(ctx, "Not Found");
                    return;
            }

            if (!script.ReplacesAnswer)
            {
                await next();
                return;
            }

            ctx.Response.StatusCode = script.Status ?? StatusCodes.Status200OK;
            if (script.Headers != null)
                foreach (var (name, value) in script.Headers)
                    ctx.Response.Headers[name] = value;
            var body = script.BodyBytes ?? (script.Body != null ? Encoding.UTF8.GetBytes(script.Body) : []);
            if (body.Length > 0 || script.ContentType != null)
                ctx.Response.ContentType = script.ContentType ?? TextType;
            ctx.Response.ContentLength = body.Length;
            await ctx.Response.Body.WriteAsync(body, ctx.RequestAborted);
        }
        finally
        {
            if (state.Options.LogRequests)
            {
                // everything of the request is escaped: a path may carry decoded line breaks and escape codes
                var line = string.Create(CultureInfo.InvariantCulture,
                    $"{record.Time:HH:mm:ss.fff} {LogText.Escape(record.Method, 16)} {LogText.Escape(record.Host, RequestLog.MaxHostLength)}{LogText.Escape(path)}{(rawQuery.Length > 0 ? "?" + LogText.Escape(rawQuery) : "")} -> {ctx.Response.StatusCode} ({record.Form.Count} form fields)");
                var writer = state.Options.LogWriter ?? Console.Out;
                lock (writer) writer.WriteLine(line);
            }
        }
    }

    /// <summary>Reads a URL-encoded form body as ordered pairs (duplicates kept); an empty list for
    /// other bodies; null when the body is larger than <paramref name="limit"/>.</summary>
    private static async Task<List<KeyValuePair<string, string>>?> ReadFormAsync(HttpContext ctx, int limit)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        var type = ctx.Request.ContentType ?? "";
        if (!type.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
            return pairs;
        if (ctx.Request.ContentLength > limit) return null;

        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted)) > 0)
        {
            if (buffer.Length + read > limit) return null;
            buffer.Write(chunk, 0, read);
        }
        return ParseForm(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
    }

    /// <summary>Splits "a=1&amp;b=2&amp;a=3" into ordered, decoded pairs; a piece without "=" is a key with an
    /// empty value; empty pieces are skipped.</summary>
    public static List<KeyValuePair<string, string>> ParseForm(string body)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        foreach (var piece in body.Split('&'))
        {
            if (piece.Length == 0) continue;
            int eq = piece.IndexOf('=');
            var key = eq < 0 ? piece : piece[..eq];
            var value = eq < 0 ? "" : piece[(eq + 1)..];
            pairs.Add(new(Decode(key), Decode(value)));
        }
        return pairs;

        static string Decode(string s)
        {
            try { return Uri.UnescapeDataString(s.Replace('+', ' ')); }
            catch (UriFormatException) { return s; }
        }
    }

    private static IReadOnlyList<KeyValuePair<string, string>> FormOf(HttpContext ctx) =>
        ctx.Items[typeof(RequestRecord)] is RequestRecord r ? r.Form : [];

    private static string FormField(HttpContext ctx, string key) =>
        FormOf(ctx).FirstOrDefault(p => p.Key == key).Value ?? "";

    private static string RawQuery(HttpContext ctx) =>
        ctx.Request.QueryString.HasValue ? Uri.UnescapeDataString(ctx.Request.QueryString.Value![1..]) : "";

    /// <summary>The address the client used to reach us, so answered URLs come back to this server
    /// (also when the client maps another host name to the loopback address).</summary>
    private static string Origin(HttpContext ctx)
    {
        var host = ctx.Request.Host.HasValue
            ? ctx.Request.Host.Value
            : $"127.0.0.1:{ctx.Connection.LocalPort.ToString(CultureInfo.InvariantCulture)}";
        return ctx.Request.Scheme + "://" + host;
    }

    private static Task Text(HttpContext ctx, string text, int status = StatusCodes.Status200OK)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = TextType;
        var bytes = Encoding.UTF8.GetBytes(text);
        ctx.Response.ContentLength = bytes.Length;
        return ctx.Response.Body.WriteAsync(bytes, ctx.RequestAborted).AsTask();
    }

    private static Task Png(HttpContext ctx, byte[] png)
    {
        ctx.Response.StatusCode = StatusCodes.Status200OK;
        ctx.Response.ContentType = PngType;
        ctx.Response.ContentLength = png.Length;
        return ctx.Response.Body.WriteAsync(png, ctx.RequestAborted).AsTask();
    }

    private static readonly string[] Methods = ["GET", "POST"];

    private static void Map(WebApplication app, string path, RequestDelegate handler) =>
        app.MapMethods(path, Methods, handler);

    // ---- the maker's scripts ----

    private static void MapScripts(WebApplication app, AdServerState state)
    {
        var o = state.Options;

        RequestDelegate picture = ctx =>
        {
            var landscape = FormField(ctx, "r_adtype") == "l";
            var a = state.NextPreAd();
            return Text(ctx, $"{Origin(ctx)}{MakerPaths.PrePostAdPictures}{a.BundleId}{(landscape ? "_landscape" : "")}.jpg\n");
        };
        Map(app, MakerPaths.PreAd, picture);
        Map(app, MakerPaths.PostAd, picture);

        RequestDelegate storeRedirect = ctx =>
        {
            var a = AppCatalog.FromPictureName(RawQuery(ctx)) ?? AppCatalog.Apps[0];
            return Text(ctx, AppCatalog.StoreAddress(a));
        };
        Map(app, MakerPaths.PreAdRedirect, storeRedirect);
        Map(app, MakerPaths.InterstitialRedirect, storeRedirect);
        Map(app, MakerPaths.AppSpotRedirect, storeRedirect);
        Map(app, MakerPaths.ShopSpotRedirect, storeRedirect);
        Map(app, MakerPaths.MoreApps, ctx => Text(ctx, AppCatalog.StoreAddress(state.NextMoreApps())));

        RequestDelegate ok = ctx => Text(ctx, "ok");
        Map(app, MakerPaths.AgeGate, ok);
        Map(app, MakerPaths.LevelLog, ok);
        Map(app, MakerPaths.Rating, ok);

        Map(app, MakerPaths.VideoPriorityList, ctx =>
        {
            var startup = FormOf(ctx).Any(p => p.Key == "getPrioList");
            var list = startup
                ? o.StartupPriorityList
                : o.ShowPriorityList.Replace("{cooldown}", o.CooldownSeconds.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
            return Text(ctx, list);
        });
        Map(app, MakerPaths.VideoPlayedLog, ctx => Text(ctx, o.CooldownSeconds.ToString(CultureInfo.InvariantCulture)));

        Map(app, MakerPaths.InterstitialList, ctx =>
        {
            var a = state.NextInterstitial();
            var sep = MakerPaths.InterstitialFieldSeparator;
            var folder = Origin(ctx) + MakerPaths.InterstitialPictures;
            return Text(ctx, $"{a.BundleId}{sep}{a.Title}{sep}{folder}{a.BundleId}.jpg{sep}{a.Title}{sep}{folder}{a.BundleId}_landscape.jpg");
        });

        Map(app, MakerPaths.HouseBanner, ctx =>
            Text(ctx, $"{Origin(ctx)}{MakerPaths.BannerPictures}{state.NextBanner().BundleId}.png"));

        string IconList(IEnumerable<PromotedApp> apps) =>
            string.Join(",", new[] { o.IconReloadSeconds.ToString(CultureInfo.InvariantCulture) }.Concat(apps.Select(a => a.BundleId)));
        Map(app, MakerPaths.AppSpotList, ctx => Text(ctx, IconList(AppCatalog.Apps)));
        Map(app, MakerPaths.ShopSpotList, ctx => Text(ctx, IconList(AppCatalog.Apps.Reverse())));

        Map(app, MakerPaths.AppSpotIcons + "{file}", ctx => ServePicture(ctx, state, PictureKind.AppIcon, ".png"));
        Map(app, MakerPaths.ShopSpotIcons + "{file}", ctx => ServePicture(ctx, state, PictureKind.ShopIcon, ".png"));
        Map(app, MakerPaths.PrePostAdPictures + "{file}", ctx => ServePicture(ctx, state, PictureKind.PrePostAd, ".jpg"));
        Map(app, MakerPaths.InterstitialPictures + "{file}", ctx => ServePicture(ctx, state, PictureKind.Interstitial, ".jpg"));
        Map(app, MakerPaths.BannerPictures + "{file}", ctx => ServePicture(ctx, state, PictureKind.Banner, ".png"));
    }

    private static Task ServePicture(HttpContext ctx, AdServerState state, PictureKind kind, string extension)
    {
        var file = ctx.Request.RouteValues["file"] as string ?? "";
        var a = file.EndsWith(extension, StringComparison.OrdinalIgnoreCase) ? AppCatalog.FromPictureName(file) : null;
        if (a == null) return Text(ctx, "Not Found", StatusCodes.Status404NotFound);
        var landscape = file.Contains("_landscape", StringComparison.Ordinal);
        return Png(ctx, state.Pictures.Get(kind, a, landscape));
    }

    // ---- the test API (for scripting a server started outside the test process) ----

    private static void MapTestApi(WebApplication app, AdServerState state)
    {
        // GET /_test/requests: the request log as JSON.
        app.MapGet(TestPrefix + "/requests", ctx =>
        {
            var json = JsonSerializer.Serialize(state.Requests.All.Select(r => new
            {
                method = r.Method,
                scheme = r.Scheme,
                host = r.Host,
                path = r.Path,
                query = r.RawQuery,
                form = r.Form.Select(p => new[] { p.Key, p.Value }),
                time = r.Time,
                truncated = r.Truncated,
            }));
            ctx.Response.ContentType = "application/json; charset=utf-8";
            return ctx.Response.WriteAsync(json, ctx.RequestAborted);
        });

        // POST /_test/script?path=P[&mode=onebyte|notfound|reset][&delayMs=N][&status=N][&times=N][&location=URL]
        // The request body, when not empty, becomes the answer's body. A status outside 100-599 and a location
        // holding control characters (a header could never carry them) are refused with 400 and the reason.
        app.MapPost(TestPrefix + "/script", async ctx =>
        {
            var q = ctx.Request.Query;
            var path = q["path"].ToString();
            if (path.Length == 0) { await Text(ctx, "path is required", 400); return; }
            if (!TryInt(q["delayMs"], out var delay) || !TryInt(q["status"], out var status) || !TryInt(q["times"], out var times))
            { await Text(ctx, "delayMs, status and times must be integers", 400); return; }
            var mode = q["mode"].ToString().ToLowerInvariant() switch
            {
                "" or "normal" => (AnswerMode?)AnswerMode.Normal,
                "onebyte" => AnswerMode.OneByte,
                "notfound" => AnswerMode.NotFoundWith200,
                "reset" => AnswerMode.ResetConnection,
                _ => null,
            };
            if (mode == null) { await Text(ctx, "unknown mode", 400); return; }
            using var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8);
            var body = await reader.ReadToEndAsync(ctx.RequestAborted);
            var location = q["location"].ToString();
            if (times is <= 0 && q["times"].Count > 0) { await Text(ctx, "times must be positive", 400); return; }
            if (delay is < 0) { await Text(ctx, "delayMs must not be negative", 400); return; }
            var answer = new ScriptedAnswer
            {
                Delay = TimeSpan.FromMilliseconds(delay ?? 0),
                Mode = mode.Value,
                Status = status,
                Body = body.Length > 0 ? body : null,
                Headers = location.Length > 0 ? new Dictionary<string, string> { ["Location"] = location } : null,
                Times = times,
            };
            if (AnswerScript.Refusal(answer) is { } why) { await Text(ctx, why, 400); return; }
            state.Script.Set(path, answer);
            await Text(ctx, "ok");
        });

        // POST /_test/clear: drops every script; POST /_test/reset: also forgets the request log.
        app.MapPost(TestPrefix + "/clear", ctx => { state.Script.ClearAll(); return Text(ctx, "ok"); });
        app.MapPost(TestPrefix + "/reset", ctx => { state.Reset(); return Text(ctx, "ok"); });
    }

    private static bool TryInt(Microsoft.Extensions.Primitives.StringValues v, out int? value)
    {
        value = null;
        if (v.Count == 0 || v.ToString().Length == 0) return true;
        if (!int.TryParse(v.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return false;
        value = n;
        return true;
    }
}
