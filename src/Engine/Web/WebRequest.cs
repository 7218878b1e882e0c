using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Text;

namespace CityCat.Engine;

/// <summary>
/// One HTTP request: a GET, or a POST of a <see cref="WebForm"/>, started when it is created and sent
/// over one HttpClient shared by all requests.
/// <list type="bullet">
/// <item>Completion is polled: read <see cref="isDone"/> once per frame (routines do
/// <c>while (!req.isDone) yield return null;</c>). The results are filled in on the thread that reads
/// <see cref="isDone"/>, which is the main thread; nothing runs on the engine's objects from the network
/// threads.</item>
/// <item><see cref="error"/> is null on success. Otherwise it tells the cases apart: the HTTP status line
/// for an answer outside 200-299 ("HTTP/1.1 404 Not Found"); a text beginning "SSLException: " when the
/// secure connection failed (certificate checks are never switched off); "Request timeout" when the
/// request's real-time limit ran out; the transport's message otherwise.</item>
/// <item>Redirect answers (3xx) are not followed: they fail with their status line.</item>
/// <item>An answer larger than <see cref="maxBytes"/> is refused.</item>
/// <item>While <see cref="Reachability"/> reports no network, a request fails at once.</item>
/// <item><see cref="Dispose"/> cancels a request in flight.</item>
/// <item>Every request has a real-time limit (<see cref="DefaultTimeoutSeconds"/> unless given), so none
/// stays open for ever; callers with shorter limits measure their own and dispose the request.</item>
/// <item>The text is decoded with the charset the answer names, UTF-8 otherwise.</item>
/// </list>
/// On a host whose clock runs ahead of real time (the headless host), each frame start waits for the
/// requests in flight until real time has caught up with the host clock (see <see cref="WebSubsystem"/>),
/// so time limits measured on the host clock mean the same as on a real device.
/// Tests replace the message handler (<see cref="UseHandler"/>) or send chosen host names to a local
/// address (<see cref="MapHost"/>).
/// </summary>
public sealed partial class WebRequest : IDisposable
{
    private const string Area = "Web";

    /// <summary>The real-time limit of a request that was given none.</summary>
    public const float DefaultTimeoutSeconds = 60f;

    /// <summary>The default size cap of an answer body.</summary>
    public const long DefaultMaxBytes = 16L * 1024 * 1024;

    /// <summary>The error text of a request that failed because there is no network.</summary>
    public const string OfflineError = "Cannot connect: no network";

    public const string TimeoutError = "Request timeout";
    public const string AbortedError = "Request aborted";

    // One client for the whole process (it pools connections); a test's own handler gets its own client.
    [ProcessCache] private static HttpClient? _defaultClient;
    private static HttpClient? _customClient;

    private readonly CancellationTokenSource? _cts;
    private readonly Task<Outcome>? _task;
    private bool _done;
    private bool _disposed;
    private string? _errorText;
    private string _bodyText = "";
    private byte[]? _body;
    private long _status;
    private string _statusText = "";
    private readonly double _hostStart;
    private readonly long _realStart;

    /// <summary>The URL as requested.</summary>
    public string url { get; }

    /// <summary>"GET" or "POST".</summary>
    public string method { get; }

    /// <summary>The real-time limit of this request in seconds.</summary>
    public float timeout { get; }

    /// <summary>The size cap of the answer body in bytes.</summary>
    public long maxBytes { get; }

    private WebRequest(string url, WebForm? form, float timeoutSeconds, long maxBytes, bool wantsTexture)
    {
        this.url = url ?? "";
        method = form == null ? "GET" : "POST";
        timeout = timeoutSeconds > 0 && float.IsFinite(timeoutSeconds) ? timeoutSeconds : DefaultTimeoutSeconds;
        this.maxBytes = maxBytes > 0 ? maxBytes : DefaultMaxBytes;
        _isTextureRequest = wantsTexture;

        if (!Uri.TryCreate(this.url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Finish($"Invalid URL: \"{this.url}\"");
            return;
        }
        if (Reachability.internetReachability == NetworkReachability.NotReachable)
        {
            Finish(OfflineError);
            return;
        }
        _hostStart = Time.realtimeSinceStartupAsDouble;
        _realStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _cts = new CancellationTokenSource();
        _cts.CancelAfter(TimeSpan.FromSeconds(timeout));
        HttpRequestMessage message = new(form == null ? HttpMethod.Get : HttpMethod.Post, uri);
        if (form != null)
        {
            var content = new ByteArrayContent(form.data);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded") { CharSet = "utf-8" };
            message.Content = content;
        }
        WebRequestRegistry.Add(this);
        _task = Run(Client, message, this.maxBytes, _cts.Token);
        _task.ContinueWith(static (_, state) => WebRequestRegistry.Remove((WebRequest)state!), this,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>A GET of <paramref name="url"/>.</summary>
    public static WebRequest Get(string url, float timeoutSeconds = 0, long maxBytes = DefaultMaxBytes) =>
        new(url, null, timeoutSeconds, maxBytes, false);

    /// <summary>A POST of <paramref name="form"/> to <paramref name="url"/>.</summary>
    public static WebRequest Post(string url, WebForm form, float timeoutSeconds = 0, long maxBytes = DefaultMaxBytes) =>
        new(url, form ?? throw new ArgumentNullException(nameof(form)), timeoutSeconds, maxBytes, false);

    /// <summary>A POST when <paramref name="form"/> is given, a GET otherwise.</summary>
    public static WebRequest Send(string url, WebForm? form, float timeoutSeconds = 0, long maxBytes = DefaultMaxBytes) =>
        new(url, form, timeoutSeconds, maxBytes, false);

    /// <summary>
    /// Like <see cref="Send"/>, and the answer is decoded as a PNG or JPEG picture into <see cref="texture"/>
    /// when the request completes; an answer that is not a picture, or one larger than
    /// <see cref="MaxImagePixels"/>, fails.
    /// </summary>
    public static WebRequest GetTexture(string url, WebForm? form = null, float timeoutSeconds = 0, long maxBytes = DefaultMaxBytes) =>
        new(url, form, timeoutSeconds, maxBytes, true);

    /// <summary>True once the request has finished, successfully or not.</summary>
    public bool isDone
    {
        get
        {
            if (!_done && _task != null && _task.IsCompleted) Complete(_task);
            return _done;
        }
    }

    /// <summary>Null on success, else the reason (see the class summary). Null while in flight.</summary>
    public string? error
    {
        get { _ = isDone; return _errorText; }
    }

    /// <summary>True when the request failed because its time limit ran out.</summary>
    public bool isTimedOut { get; private set; }

    /// <summary>The HTTP status code of the answer, 0 while none arrived.</summary>
    public long responseCode
    {
        get { _ = isDone; return _status; }
    }

    /// <summary>The status line of the answer ("HTTP/1.1 200 OK"), empty while none arrived.</summary>
    public string statusLine
    {
        get { _ = isDone; return _statusText; }
    }

    /// <summary>The answer body as text; empty while in flight or when there was no answer body.</summary>
    public string text
    {
        get { _ = isDone; return _bodyText; }
    }

    /// <summary>The answer body; null while in flight or when there was no answer.</summary>
    public byte[]? bytes
    {
        get { _ = isDone; return _body; }
    }

    /// <summary>Cancels the request if it is still in flight; the results stay as they are.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        WebRequestRegistry.Remove(this);
        if (!_done && _task != null && !_task.IsCompleted)
        {
            _cts!.Cancel();
            Finish(AbortedError);
        }
        _cts?.Dispose();
    }

    /// <summary>Cancels every request still in flight (the host is closing).</summary>
    internal static void AbortAll()
    {
        foreach (WebRequest r in WebRequestRegistry.Snapshot()) r.Dispose();
    }

    /// <summary>
    /// Keeps the network from falling behind a host clock that runs faster than real time (the headless
    /// host steps frames instantly): waits until this request has finished or has been in flight for as
    /// much real time as the host clock has moved since it started, but no longer than the budget.
    /// </summary>
    internal void PaceTo(double hostNow, ref double budgetSeconds)
    {
        if (_done || _task == null || _task.IsCompleted || budgetSeconds <= 0) return;
        double hostElapsed = hostNow - _hostStart;
        double realElapsed = System.Diagnostics.Stopwatch.GetElapsedTime(_realStart).TotalSeconds;
        double wait = Math.Min(hostElapsed - realElapsed, budgetSeconds);
        if (wait <= 0) return;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            _task.Wait(TimeSpan.FromSeconds(wait));
        }
        catch (AggregateException)
        {
            // the outcome is read when the request is polled
        }
        budgetSeconds -= sw.Elapsed.TotalSeconds;
    }

    // ---- settings ----

    /// <summary>
    /// Sends connections for <paramref name="hostPattern"/> (an exact name or "*." + suffix) to
    /// <paramref name="address"/> ("127.0.0.1" or "127.0.0.1:5080"), keeping the URL and Host header.
    /// </summary>
    public static void MapHost(string hostPattern, string address) => HostMap.Add(hostPattern, address);

    /// <summary>Removes every host rule added by <see cref="MapHost"/>.</summary>
    public static void ClearHostMap() => HostMap.Clear();

    /// <summary>Sends all later requests through <paramref name="handler"/> (tests); null restores the default.</summary>
    public static void UseHandler(HttpMessageHandler? handler)
    {
        _customClient = handler == null ? null : new HttpClient(handler, disposeHandler: false)
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    internal static HttpClient Client => _customClient ?? (_defaultClient ??= CreateClient());

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = TimeSpan.FromSeconds(20),
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            ConnectCallback = ConnectAsync,
            UseCookies = false,
        };
        return new HttpClient(handler, disposeHandler: true)
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken token)
    {
        EndPoint target = (EndPoint?)HostMap.Resolve(context.DnsEndPoint.Host, context.DnsEndPoint.Port) ?? context.DnsEndPoint;
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(target, token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    // ---- the request itself (network threads: plain data only) ----

    private sealed record Outcome(long Status, string StatusLine, byte[]? Body, string? Charset, string? Error, bool TimedOut);

    private static async Task<Outcome> Run(HttpClient client, HttpRequestMessage message, long cap, CancellationToken token)
    {
        try
        {
            using (message)
            using (HttpResponseMessage response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false))
            {
                long code = (int)response.StatusCode;
                string line = StatusLineOf(response);
                string? charset = response.Content.Headers.ContentType?.CharSet;
                long? length = response.Content.Headers.ContentLength;
                if (length > cap)
                    return new Outcome(code, line, null, charset, TooLarge(cap), false);
                byte[]? data = await ReadCapped(response.Content, cap, token).ConfigureAwait(false);
                if (data == null)
                    return new Outcome(code, line, null, charset, TooLarge(cap), false);
                string? err = code is >= 200 and <= 299 ? null : line;
                return new Outcome(code, line, data, charset, err, false);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return new Outcome(0, "", null, null, TimeoutError, true);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or SocketException or AuthenticationException or InvalidOperationException)
        {
            return new Outcome(0, "", null, null, DescribeFailure(ex), false);
        }
    }

    private static string TooLarge(long cap) => $"Response too large: more than {cap} bytes";

    private static async Task<byte[]?> ReadCapped(HttpContent content, long cap, CancellationToken token)
    {
        await using Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) break;
            if (buffer.Length + n > cap) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    internal static string StatusLineOf(HttpResponseMessage response)
    {
        int code = (int)response.StatusCode;
        string reason = string.IsNullOrEmpty(response.ReasonPhrase) ? ReasonOf(response.StatusCode) : response.ReasonPhrase;
        return $"HTTP/{response.Version.Major}.{response.Version.Minor} {code} {reason}".TrimEnd();
    }

    private static string ReasonOf(HttpStatusCode code)
    {
        string name = code.ToString();
        if (name.Length > 0 && char.IsDigit(name[0])) return "";
        var sb = new StringBuilder();
        foreach (char c in name)
        {
            if (char.IsUpper(c) && sb.Length > 0) sb.Append(' ');
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>The error text of a failed connection: TLS failures begin with "SSLException: ".</summary>
    internal static string DescribeFailure(Exception ex)
    {
        bool tls = ex is AuthenticationException || (ex is HttpRequestException h && h.HttpRequestError == HttpRequestError.SecureConnectionError);
        for (Exception? e = ex.InnerException; e != null && !tls; e = e.InnerException)
            tls = e is AuthenticationException;
        if (!tls) return string.IsNullOrEmpty(ex.Message) ? ex.GetType().Name : ex.Message;
        Exception inner = ex;
        while (inner.InnerException != null) inner = inner.InnerException;
        return "SSLException: " + inner.Message;
    }

    // ---- completion (main thread) ----

    private void Complete(Task<Outcome> finished)
    {
        Outcome o = finished.Result;
        _status = o.Status;
        _statusText = o.StatusLine;
        _body = o.Body;
        _bodyText = o.Body == null ? "" : Decode(o.Body, o.Charset);
        isTimedOut = o.TimedOut;
        string? err = o.Error;
        if (err == null && _isTextureRequest)
            err = DecodeTexture(o.Body);
        Finish(err);
        WebRequestRegistry.Remove(this);
        if (err != null)
            StorageLog.Info(Area, $"{method} {SafeForLog(url)} failed: {err}");
    }

    private void Finish(string? err)
    {
        _errorText = err;
        _done = true;
    }

    internal static string Decode(byte[] data, string? charset)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim().Trim('"'));
            }
            catch (ArgumentException)
            {
                encoding = Encoding.UTF8;
            }
        }
        ReadOnlySpan<byte> span = data;
        if (encoding is UTF8Encoding && span.StartsWith("\uFEFF"u8)) span = span[3..];
        return encoding.GetString(span);
    }

    /// <summary>The URL without its query, for log lines (queries carry the app's form fields).</summary>
    private static string SafeForLog(string value)
    {
        int q = value.IndexOf('?');
        return q < 0 ? value : value[..q];
    }
}

/// <summary>The requests in flight, so that a closing host can cancel them.</summary>
internal static class WebRequestRegistry
{
    private static HashSet<WebRequest> _live = new();

    internal static void Add(WebRequest r)
    {
        lock (_live) _live.Add(r);
    }

    internal static void Remove(WebRequest r)
    {
        lock (_live) _live.Remove(r);
    }

    internal static WebRequest[] Snapshot()
    {
        lock (_live) return _live.ToArray();
    }

    internal static int Count
    {
        get { lock (_live) return _live.Count; }
    }
}
