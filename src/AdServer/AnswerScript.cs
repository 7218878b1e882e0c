namespace CityCat.AdServer;

/// <summary>How a scripted answer replaces the normal one.</summary>
public enum AnswerMode
{
    /// <summary>Use <see cref="ScriptedAnswer.Status"/>, <see cref="ScriptedAnswer.Body"/> and the
    /// headers when given; with neither, the path answers normally (after the delay).</summary>
    Normal,
    /// <summary>200 with a body of exactly one byte.</summary>
    OneByte,
    /// <summary>200 with the body "Not Found".</summary>
    NotFoundWith200,
    /// <summary>The connection is dropped without an answer.</summary>
    ResetConnection,
}

/// <summary>A test's instruction for the next requests of one path.</summary>
public sealed record ScriptedAnswer
{
    /// <summary>Waited before answering (the wait ends early when the client goes away).</summary>
    public TimeSpan Delay { get; init; }

    public AnswerMode Mode { get; init; } = AnswerMode.Normal;

    /// <summary>Status code to answer (200 to 599; a 1xx cannot end an answer); null keeps 200 (or the path's normal answer when no body is set).</summary>
    public int? Status { get; init; }

    /// <summary>Body text (UTF-8) to answer instead of the normal one.</summary>
    public string? Body { get; init; }

    /// <summary>Body bytes to answer instead of the normal one (wins over <see cref="Body"/>).</summary>
    public byte[]? BodyBytes { get; init; }

    /// <summary>Content type of a scripted body (default "text/plain; charset=utf-8").</summary>
    public string? ContentType { get; init; }

    /// <summary>Extra response headers, for example "Location" of a 3xx; values without control characters.</summary>
    public IReadOnlyDictionary<string, string>? Headers { get; init; }

    /// <summary>How many requests this answer serves before it is dropped; null = until cleared.</summary>
    public int? Times { get; init; }

    internal bool ReplacesAnswer =>
        Mode != AnswerMode.Normal || Status.HasValue || Body != null || BodyBytes != null || Headers != null;

    public static ScriptedAnswer Delayed(TimeSpan delay) => new() { Delay = delay };
    public static ScriptedAnswer WithStatus(int status) => new() { Status = status };
    public static ScriptedAnswer Text(string body) => new() { Body = body };
    public static ScriptedAnswer Bytes(byte[] body, string contentType = "application/octet-stream") =>
        new() { BodyBytes = body, ContentType = contentType };
    public static ScriptedAnswer OneByte() => new() { Mode = AnswerMode.OneByte };
    public static ScriptedAnswer NotFoundWith200() => new() { Mode = AnswerMode.NotFoundWith200 };
    public static ScriptedAnswer ResetConnection() => new() { Mode = AnswerMode.ResetConnection };
    public static ScriptedAnswer Redirect(string location, int status = 302) =>
        new() { Status = status, Headers = new Dictionary<string, string> { ["Location"] = location } };
}

/// <summary>
/// Per-path scripted answers set by tests. A path is matched exactly (case-insensitive, without the
/// query); the path "*" applies to every path that has no script of its own.
/// </summary>
public sealed class AnswerScript
{
    public const string AnyPath = "*";

    private sealed class Entry
    {
        public required ScriptedAnswer Answer;
        public int? Left;
    }

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.OrdinalIgnoreCase);
    private readonly object _gate = new();

    /// <summary>The reason a scripted answer cannot be sent, or null when it can.</summary>
    public static string? Refusal(ScriptedAnswer answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (answer.Times is <= 0) return "times must be positive";
        if (answer.Status is < 100 or > 599) return "status must be between 100 and 599";
        // an HTTP server cannot end an answer with an interim status: the client would wait for ever
        if (answer.Status is < 200) return "a 1xx status cannot end an answer; use 200 to 599";
        if (answer.Status is 204 or 304 && (answer.Body != null || answer.BodyBytes != null))
            return $"a {answer.Status} answer carries no body";
        if (answer.ContentType != null && LogText.HasControlCharacters(answer.ContentType))
            return "the content type must not hold control characters";
        if (answer.Headers != null)
            foreach (var (name, value) in answer.Headers)
            {
                if (name.Length == 0 || name.Any(c => c <= ' ' || c >= '\u007F' || c is ':' or '(' or ')' or ',' or '/' or ';' or '<' or '=' or '>' or '?' or '@' or '[' or '\\' or ']' or '{' or '}' or '"'))
                    return "a header name must be a plain token";
                if (value == null || LogText.HasControlCharacters(value))
                    return $"the value of {name} must not hold control characters";
            }
        return null;
    }

    /// <summary>Scripts the next answers of <paramref name="path"/>; an answer that cannot be sent (see
    /// <see cref="Refusal"/>) throws <see cref="ArgumentException"/>.</summary>
    public void Set(string path, ScriptedAnswer answer)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(answer);
        if (Refusal(answer) is { } why) throw new ArgumentException(why, nameof(answer));
        lock (_gate) _entries[path] = new Entry { Answer = answer, Left = answer.Times };
    }

    public void Clear(string path)
    {
        lock (_gate) _entries.Remove(path);
    }

    public void ClearAll()
    {
        lock (_gate) _entries.Clear();
    }

    /// <summary>Takes the answer for one request of <paramref name="path"/>, counting down its uses.</summary>
    internal ScriptedAnswer? Take(string path)
    {
        lock (_gate)
        {
            if (!_entries.TryGetValue(path, out var entry) && !_entries.TryGetValue(AnyPath, out entry))
                return null;
            if (entry.Left.HasValue && --entry.Left <= 0)
            {
                var key = _entries.First(kv => ReferenceEquals(kv.Value, entry)).Key;
                _entries.Remove(key);
            }
            return entry.Answer;
        }
    }
}
