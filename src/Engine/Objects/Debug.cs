using System.Globalization;
using System.Text;

namespace CityCat.Engine;

/// <summary>One line of the engine log.</summary>
public readonly record struct LogEntry(LogType type, string message, int frame);

/// <summary>
/// The log: every line goes to standard error (unless <see cref="echoToConsole"/> is off) and into an in-memory ring of
/// the last <see cref="HistoryCapacity"/> lines that tests read through <see cref="History"/>. Exact lines are behaviour,
/// so messages are written as given, with no decoration in the ring. Numbers in messages use the invariant culture.
/// </summary>
public static class Debug
{
    public const int HistoryCapacity = 4096;
    static readonly object Gate = new();
    static LogEntry[] _ring = new LogEntry[HistoryCapacity];
    static int _start, _count;
    static long _total;

    /// <summary>Writes each line to standard error as well.</summary>
    public static bool echoToConsole = true;
    /// <summary>Lines below this level are dropped (Log keeps all).</summary>
    public static bool logEnabled = true;

    /// <summary>Raised for every line (after it is stored).</summary>
    public static event Action<LogEntry>? logMessageReceived;

    public static void Log(object? message) => Write(LogType.Log, message);
    public static void Log(object? message, Object? context) => Write(LogType.Log, message);
    public static void LogWarning(object? message) => Write(LogType.Warning, message);
    public static void LogWarning(object? message, Object? context) => Write(LogType.Warning, message);
    public static void LogError(object? message) => Write(LogType.Error, message);
    public static void LogError(object? message, Object? context) => Write(LogType.Error, message);
    public static void LogException(Exception exception) => Write(LogType.Exception, exception.GetType().Name + ": " + exception.Message + "\n" + exception.StackTrace);
    public static void LogException(Exception exception, Object? context) => LogException(exception);
    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, string.Format(CultureInfo.InvariantCulture, format, args));
    public static void LogWarningFormat(string format, params object?[] args) => Write(LogType.Warning, string.Format(CultureInfo.InvariantCulture, format, args));
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogType.Error, string.Format(CultureInfo.InvariantCulture, format, args));
    public static void Assert(bool condition, string? message = null) { if (!condition) Write(LogType.Assert, message ?? "Assertion failed"); }

    /// <summary>Gizmo lines are not drawn in this engine; kept so game code can call them.</summary>
    public static void DrawLine(Vector3 start, Vector3 end, Color color = default, float duration = 0f) { }
    public static void DrawRay(Vector3 start, Vector3 dir, Color color = default, float duration = 0f) { }

    static void Write(LogType type, object? message)
    {
        if (!logEnabled) return;
        string text = message switch
        {
            null => "Null",
            string s => s,
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => message.ToString() ?? "",
        };
        var entry = new LogEntry(type, text, Time.frameCount);
        lock (Gate)
        {
            if (_ring.Length != HistoryCapacity) { _ring = new LogEntry[HistoryCapacity]; _start = 0; _count = 0; }
            int idx = (_start + _count) % HistoryCapacity;
            _ring[idx] = entry;
            if (_count < HistoryCapacity) _count++; else _start = (_start + 1) % HistoryCapacity;
            _total++;
        }
        if (echoToConsole)
        {
            try { Console.Error.WriteLine(Prefix(type) + text); } catch (IOException) { }
        }
        logMessageReceived?.Invoke(entry);
    }

    static string Prefix(LogType t) => t switch
    {
        LogType.Warning => "[warn] ",
        LogType.Error => "[error] ",
        LogType.Exception => "[exception] ",
        LogType.Assert => "[assert] ",
        _ => "",
    };

    /// <summary>The stored lines, oldest first.</summary>
    public static IReadOnlyList<LogEntry> History
    {
        get
        {
            lock (Gate)
            {
                var list = new List<LogEntry>(_count);
                for (int i = 0; i < _count; i++) list.Add(_ring[(_start + i) % _ring.Length]);
                return list;
            }
        }
    }

    /// <summary>The stored messages, oldest first (text only).</summary>
    public static IReadOnlyList<string> Messages
    {
        get { var h = History; var l = new List<string>(h.Count); foreach (var e in h) l.Add(e.message); return l; }
    }

    /// <summary>Number of lines written since start (including ones that fell out of the ring).</summary>
    public static long TotalCount { get { lock (Gate) return _total; } }

    public static void ClearHistory() { lock (Gate) { _start = 0; _count = 0; } }

    public static bool HasLogged(string fragment, LogType? type = null)
    {
        foreach (var e in History)
            if ((type is null || e.type == type) && e.message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>How many characters of an outside value <see cref="Printable"/> keeps by default.</summary>
    public const int PrintableLength = 200;

    /// <summary>
    /// Text that came from outside the game (a server answer, a file or folder name, a stored string, the command
    /// line) made fit for one log line: control characters and line or paragraph separators are written as escapes
    /// (<c>\r</c>, <c>\n</c>, <c>\t</c>, <c>\x1B</c>, <c>\u2028</c>), the direction overrides too, a backslash is
    /// doubled so that an escape always means an escape, and a value longer than <paramref name="maxLength"/>
    /// characters is cut there and says how much was left out. Null reads "(none)".
    /// </summary>
    public static string Printable(string? text, int maxLength = PrintableLength) =>
        text is null ? "(none)" : Shared.LogEscape.Escape(text, maxLength);

    internal static string Dump()
    {
        var sb = new StringBuilder();
        foreach (var e in History) sb.Append(e.type).Append(": ").AppendLine(e.message);
        return sb.ToString();
    }
}

/// <summary>
/// A named log channel that a class can switch off or give a prefix:
/// <c>static readonly LogChannel log = new("Traffic");</c> then <c>log.Log("spawned")</c> writes "[Traffic] spawned".
/// </summary>
public sealed class LogChannel
{
    public string name { get; }
    public string prefix;
    public bool enabled;

    public LogChannel(string name, bool enabled = true, string? prefix = null)
    {
        this.name = name;
        this.enabled = enabled;
        this.prefix = prefix ?? "[" + name + "] ";
    }

    public void Log(object? message) { if (enabled) Debug.Log(prefix + Text(message)); }
    public void LogWarning(object? message) { if (enabled) Debug.LogWarning(prefix + Text(message)); }
    /// <summary>Errors are written even when the channel is off.</summary>
    public void LogError(object? message) => Debug.LogError(prefix + Text(message));

    static string Text(object? m) => m switch { null => "Null", IFormattable f => f.ToString(null, CultureInfo.InvariantCulture), _ => m.ToString() ?? "" };
}
