using System.Net;

namespace CityCat.Engine;

/// <summary>
/// Sends connections for chosen host names to a fixed IP address while the request keeps its URL,
/// so the Host header, TLS server name and certificate checks still use the name in the URL.
/// Rules are exact names ("ads.example") or "*." + a suffix (every sub-domain of it). A host name that
/// ends in ".127.0.0.1" (the app-name sub-domain of a loopback server setting) always goes to
/// 127.0.0.1. Names without a rule are resolved as usual.
/// </summary>
internal static class HostMap
{
    private static List<(string Pattern, IPAddress Address, int Port)> _rules = new();

    internal static void Add(string pattern, string address)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(pattern);
        ArgumentException.ThrowIfNullOrWhiteSpace(address);
        if (!IPEndPoint.TryParse(address, out IPEndPoint? ep))
            throw new ArgumentException($"not an IP address with an optional port: \"{address}\"", nameof(address));
        var next = new List<(string, IPAddress, int)>(_rules) { (pattern.Trim().ToLowerInvariant(), ep.Address, ep.Port) };
        _rules = next;
    }

    internal static void Clear() => _rules = new();

    /// <summary>The end point to connect to instead of (host, port), or null to resolve the name.</summary>
    internal static IPEndPoint? Resolve(string host, int port)
    {
        string h = host.TrimEnd('.').ToLowerInvariant();
        foreach (var (pattern, address, mappedPort) in _rules)
        {
            bool match = pattern.StartsWith("*.", StringComparison.Ordinal)
                ? h.EndsWith(pattern.AsSpan(1), StringComparison.Ordinal) && h.Length > pattern.Length - 1
                : h == pattern;
            if (match) return new IPEndPoint(address, mappedPort == 0 ? port : mappedPort);
        }
        if (h.EndsWith(".127.0.0.1", StringComparison.Ordinal))
            return new IPEndPoint(IPAddress.Loopback, port);
        return null;
    }
}
