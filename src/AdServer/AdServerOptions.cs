namespace CityCat.AdServer;

/// <summary>
/// Settings of one ad server instance. The server always binds to 127.0.0.1; a port of 0 asks the
/// system for a free one (read the chosen one from <see cref="RunningAdServer.BaseUrl"/>).
/// </summary>
public sealed class AdServerOptions
{
    /// <summary>Plain-HTTP port; 0 picks a free port.</summary>
    public int Port { get; set; }

    /// <summary>
    /// Port of the HTTPS endpoint whose self-signed certificate every validating client rejects;
    /// 0 picks a free port, a negative value leaves the endpoint out.
    /// </summary>
    public int HttpsPort { get; set; } = -1;

    /// <summary>Write one line per request to <see cref="LogWriter"/>.</summary>
    public bool LogRequests { get; set; }

    /// <summary>Where request lines and start-up lines go (standard output when null).</summary>
    public TextWriter? LogWriter { get; set; }

    /// <summary>Priority list answered to the ad player's start-up request (the one carrying "getPrioList").</summary>
    public string StartupPriorityList { get; set; } =
        "admobinterstitial,admobincentive,adxinterstitial,adxinterstitial1,zephorainterstitial";

    /// <summary>
    /// Priority list answered before each show; "{cooldown}" is replaced by <see cref="CooldownSeconds"/>.
    /// The first entry carries the cooldown and is therefore never tried itself.
    /// </summary>
    public string ShowPriorityList { get; set; } =
        "admobinterstitial:{cooldown},admobinterstitial,admobincentive,adxinterstitial,adxinterstitial1,zephorainterstitial";

    /// <summary>Seconds of cooldown handed out by the priority list and by the played-ad log.</summary>
    public int CooldownSeconds { get; set; } = 60;

    /// <summary>Reload period (seconds) at the head of the cross-promotion icon lists.</summary>
    public int IconReloadSeconds { get; set; } = 120;

    /// <summary>How many of the latest requests the request log keeps (at least 1; see <see cref="RequestLog"/>).</summary>
    public int RequestLogSize { get; set; } = RequestLog.DefaultCapacity;

    /// <summary>Largest request body read (bytes); larger bodies are answered 413.</summary>
    public int MaxRequestBodyBytes { get; set; } = 1 << 20;
}
