/*
 * Listens on a free loopback port and answers HTTP requests from scripts that a test registers
 * with On. The constructor starts AcceptLoop, which hands each connection to its own unawaited
 * Serve task; Serve reads one request, queues it in Requests, finds the route by path and writes
 * the answer. Tests register routes before sending and read Requests afterwards, and both
 * collections are concurrent because the server tasks run beside the test. Dispose cancels _stop,
 * which ends the accept loop and pending answer delays.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace CityCat.Engine.Tests.Web;

/// <summary>
/// A very small HTTP/1.1 server on 127.0.0.1 for the web tests: one request per connection, answers
/// scripted per path, every request recorded. With <c>tls: true</c> it speaks HTTPS with a throw-away
/// self-signed certificate that clients reject.
/// </summary>
internal sealed class TinyHttpServer : IDisposable
{
    internal sealed record Request(string Method, string Target, string Host, byte[] Body, string ContentType)
    {
        /// <summary>
        /// Routes are looked up by this value, so On needs a path without a query: "/a?x=1" is
        /// found under "/a".
        /// </summary>
        public string Path => Target.Split('?')[0];
        public string BodyText => Encoding.UTF8.GetString(Body);
    }

    internal sealed class Answer
    {
        public string StatusLine = "HTTP/1.1 200 OK";
        public byte[] Body = Array.Empty<byte>();
        public string ContentType = "text/plain";
        public List<string> Headers = new();
        public int DelayMs;
        /// <summary>
        /// Drops the connection instead of answering; the request has been recorded by then.
        /// </summary>
        public bool Reset;
        /// <summary>
        /// Leaves out Content-Length, so the client learns where the body ends only from the
        /// closing connection.
        /// </summary>
        public bool OmitLength;

        public static Answer Text(string text, string contentType = "text/plain; charset=utf-8") =>
            new() { Body = Encoding.UTF8.GetBytes(text), ContentType = contentType };
    }

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly X509Certificate2? _certificate;
    private readonly ConcurrentDictionary<string, Func<Request, Answer>> _routes = new();

    public ConcurrentQueue<Request> Requests { get; } = new();
    public int Port { get; }
    public string BaseUrl => $"{(_certificate != null ? "https" : "http")}://127.0.0.1:{Port}";

    public TinyHttpServer(bool tls = false)
    {
        if (tls)
        {
            using var key = RSA.Create(2048);
            var req = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
            using var cert = req.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
            // The export carries the private key into a separate certificate object, which stays
            // usable after key and cert are disposed at the end of this block.
            _certificate = X509CertificateLoader.LoadPkcs12(cert.Export(X509ContentType.Pfx), null);
        }
        // Port 0 lets the system choose a free port, so the real number can be read only after
        // Start.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        // Not awaited, since it runs until Dispose. The listener is already started, so a client
        // may connect as soon as the constructor returns.
        _ = AcceptLoop();
    }

    public void On(string path, Func<Request, Answer> answer) => _routes[path] = answer;
    /// <summary>
    /// The same Answer object serves each request to the path, so a change made to it later shows
    /// in later answers.
    /// </summary>
    public void On(string path, Answer answer) => _routes[path] = _ => answer;

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling _stop or stopping the listener makes the accept throw, which is how the
            // loop normally ends.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                Stream stream = client.GetStream();
                if (_certificate != null)
                {
                    var ssl = new SslStream(stream);
                    // A client that rejects the certificate makes this or the following read fail,
                    // so no request is recorded for it.
                    await ssl.AuthenticateAsServerAsync(_certificate);
                    stream = ssl;
                }
                Request? request = await ReadRequest(stream);
                if (request == null) return;
                // Recorded before the route is looked up and before a delay, so requests that end
                // in 404, a reset or a timeout count too.
                Requests.Enqueue(request);
                Answer answer = _routes.TryGetValue(request.Path, out var route) ? route(request) : new Answer { StatusLine = "HTTP/1.1 404 Not Found" };
                if (answer.DelayMs > 0) await Task.Delay(answer.DelayMs, _stop.Token);
                if (answer.Reset)
                {
                    // Lingering for zero seconds makes Close send a TCP reset rather than an
                    // orderly end of stream.
                    client.Client.LingerState = new LingerOption(true, 0);
                    client.Client.Close();
                    return;
                }
                var head = new StringBuilder();
                head.Append(answer.StatusLine).Append("\r\n");
                head.Append("Content-Type: ").Append(answer.ContentType).Append("\r\n");
                if (!answer.OmitLength) head.Append("Content-Length: ").Append(answer.Body.Length).Append("\r\n");
                foreach (string h in answer.Headers) head.Append(h).Append("\r\n");
                head.Append("Connection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
                await stream.WriteAsync(answer.Body);
                await stream.FlushAsync();
            }
            catch (Exception)
            {
                // the client went away or rejected the certificate
            }
        }
    }

    private static async Task<Request?> ReadRequest(Stream stream)
    {
        var raw = new MemoryStream();
        var one = new byte[1];
        while (true)
        {
            // Reading single bytes stops exactly after the blank line, so no body byte is
            // swallowed here. A connection that ends earlier yields null and is not recorded.
            if (await stream.ReadAsync(one) == 0) return null;
            raw.WriteByte(one[0]);
            var b = raw.GetBuffer();
            long n = raw.Length;
            if (n >= 4 && b[n - 4] == '\r' && b[n - 3] == '\n' && b[n - 2] == '\r' && b[n - 1] == '\n') break;
        }
        string[] lines = Encoding.ASCII.GetString(raw.ToArray()).Split("\r\n");
        string[] first = lines[0].Split(' ');
        string host = "", type = "";
        int length = 0;
        foreach (string line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon < 0) continue;
            string name = line[..colon].Trim().ToLowerInvariant(), value = line[(colon + 1)..].Trim();
            if (name == "host") host = value;
            else if (name == "content-length") length = int.Parse(value);
            else if (name == "content-type") type = value;
        }
        // Without a Content-Length header the length stays 0 and the body is empty, as for a GET.
        byte[] body = new byte[length];
        int read = 0;
        while (read < length)
        {
            int got = await stream.ReadAsync(body.AsMemory(read));
            if (got == 0) break;
            read += got;
        }
        return new Request(first[0], first[1], host, body, type);
    }

    public void Dispose()
    {
        // May run twice, as when a test stops the server early and its teardown disposes it again;
        // _stop itself is not disposed, so a second Cancel does not throw.
        _stop.Cancel();
        _listener.Stop();
        _certificate?.Dispose();
    }
}
