/*
 * Turns the executable's arguments into an AdServerOptions in one left-to-right pass. Parse stops
 * at the first bad argument or at a help switch and reports the outcome in a Result instead of
 * throwing. Options then holds only what was read up to that point, so callers must look at Error
 * and ShowHelp before using it.
 */
using System.Globalization;

namespace CityCat.AdServer;

/// <summary>Command line of the server executable.</summary>
public static class AdServerCommandLine
{
    public const int DefaultPort = 5080;

    public const string Usage =
        """
        CityCat ad server: a local stand-in of the maker's ad server on 127.0.0.1.
        Options:
          --port N          plain-HTTP port (default 5080; 0 picks a free port)
          --https-port N    port of the HTTPS endpoint with an untrusted certificate (default: a free port; -1 leaves it out)
          --cooldown N      seconds of cooldown in the video-ad answers (default 60)
          --request-log N   how many of the latest requests the request log keeps (default 10000)
          --quiet           no line per request
          --help            this text
        """;

    public sealed record Result(AdServerOptions Options, bool ShowHelp, string? Error);

    public static Result Parse(IReadOnlyList<string> args)
    {
        // HttpsPort is set to 0 because the class default of -1 would leave the HTTPS endpoint
        // out.
        var o = new AdServerOptions { Port = DefaultPort, HttpsPort = 0, LogRequests = true };
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--help" or "-h":
                    return new(o, true, null);
                case "--quiet":
                    o.LogRequests = false;
                    break;
                case "--port" or "--https-port" or "--cooldown" or "--request-log":
                    // A missing value, a non-number and an int overflow all end here; "--port
                    // --quiet" fails because "--quiet" is taken as the value.
                    if (i + 1 >= args.Count || !int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                        return new(o, false, $"{a} needs a whole number.");
                    // Steps past the value so that the loop does not read it as an option.
                    i++;
                    // In the port branches, -1 passes for --https-port but not for --port, and
                    // 65536 fails for both.
                    if (a == "--cooldown")
                    {
                        if (n < 0) return new(o, false, "--cooldown must not be negative.");
                        o.CooldownSeconds = n;
                    }
                    else if (a == "--request-log")
                    {
                        if (n < 1) return new(o, false, "--request-log must be at least 1.");
                        o.RequestLogSize = n;
                    }
                    else if (n > 65535 || (a == "--port" && n < 0) || n < -1)
                        return new(o, false, $"{a} {n} is not a usable port.");
                    else if (a == "--port") o.Port = n;
                    else o.HttpsPort = n;
                    break;
                default:
                    return new(o, false, $"Unknown option '{LogText.Escape(a, 64)}'.");
            }
        }
        return new(o, false, null);
    }
}
