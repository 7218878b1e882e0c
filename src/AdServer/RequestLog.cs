namespace CityCat.AdServer;

/// <summary>One request as the server received it. <see cref="Form"/> keeps the pairs in the order
/// they were sent, duplicate keys included. In the request log, long texts are cut (<see cref="Truncated"/>
/// says so; see <see cref="RequestLog"/>).</summary>
public sealed record RequestRecord(
    string Method,
    string Scheme,
    string Host,
    string Path,
    string RawQuery,
    IReadOnlyList<KeyValuePair<string, string>> Form,
    DateTimeOffset Time)
{
    /// <summary>True when the log kept only the first part of the form, the query, the path or the host.</summary>
    public bool Truncated { get; init; }

    /// <summary>The first value sent for <paramref name="key"/>, or null.</summary>
    public string? FormValue(string key)
    {
        foreach (var pair in Form)
            if (pair.Key == key) return pair.Value;
        return null;
    }

    /// <summary>Every value sent for <paramref name="key"/>, in order.</summary>
    public IReadOnlyList<string> FormValues(string key) =>
        Form.Where(p => p.Key == key).Select(p => p.Value).ToList();
}

/// <summary>
/// Thread-safe record of the requests the server answered or refused (the test API's own paths excepted):
/// a ring of the latest <see cref="Capacity"/> requests, so a server that runs for days keeps a bounded amount.
/// Each record keeps at most <see cref="MaxTextLength"/> characters of its form (keys and values together) and
/// of its query, path and host; the rest is cut off.
/// </summary>
public sealed class RequestLog
{
    /// <summary>How many requests the log keeps unless told otherwise.</summary>
    public const int DefaultCapacity = 10_000;

    /// <summary>Characters kept of a record's form, query and path (4 KiB of text).</summary>
    public const int MaxTextLength = 4096;

    /// <summary>Characters kept of a record's host.</summary>
    public const int MaxHostLength = 256;

    private readonly Queue<RequestRecord> _records = new();
    private readonly object _gate = new();
    private TaskCompletionSource _changed = NewSignal();
    private long _total;

    public RequestLog(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
    }

    /// <summary>The most requests the log holds; the oldest goes when a new one comes.</summary>
    public int Capacity { get; }

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>A copy of the records held, oldest first.</summary>
    public IReadOnlyList<RequestRecord> All
    {
        get { lock (_gate) return _records.ToArray(); }
    }

    /// <summary>How many records the log holds (at most <see cref="Capacity"/>).</summary>
    public int Count
    {
        get { lock (_gate) return _records.Count; }
    }

    /// <summary>How many requests were recorded since the start or the last <see cref="Clear"/>, dropped ones included.</summary>
    public long Total
    {
        get { lock (_gate) return _total; }
    }

    /// <summary>Records whose path equals <paramref name="path"/> (case-insensitive).</summary>
    public IReadOnlyList<RequestRecord> ForPath(string path)
    {
        lock (_gate)
            return _records.Where(r => string.Equals(r.Path, path, StringComparison.OrdinalIgnoreCase)).ToArray();
    }

    public void Clear()
    {
        lock (_gate)
        {
            _records.Clear();
            _total = 0;
        }
    }

    internal void Add(RequestRecord record)
    {
        var kept = Trim(record);
        TaskCompletionSource signal;
        lock (_gate)
        {
            _records.Enqueue(kept);
            while (_records.Count > Capacity) _records.Dequeue();
            _total++;
            signal = _changed;
            _changed = NewSignal();
        }
        signal.TrySetResult();
    }

    /// <summary>The record as the log keeps it: texts beyond their limits cut off (the record itself when nothing is).</summary>
    internal static RequestRecord Trim(RequestRecord r)
    {
        bool cut = false;
        IReadOnlyList<KeyValuePair<string, string>> form = r.Form;
        int budget = MaxTextLength;
        for (int i = 0; i < r.Form.Count; i++)
        {
            var (key, value) = r.Form[i];
            int length = key.Length + value.Length;
            if (length <= budget)
            {
                budget -= length;
                continue;
            }
            var kept = new List<KeyValuePair<string, string>>(i + 1);
            for (int j = 0; j < i; j++) kept.Add(r.Form[j]);
            if (budget > 0)
            {
                string k = Cut(key, budget);
                kept.Add(new(k, Cut(value, budget - k.Length)));
            }
            form = kept;
            cut = true;
            break;
        }
        string query = Cut(r.RawQuery, MaxTextLength), path = Cut(r.Path, MaxTextLength), host = Cut(r.Host, MaxHostLength);
        cut |= query.Length != r.RawQuery.Length || path.Length != r.Path.Length || host.Length != r.Host.Length;
        return cut ? r with { Form = form, RawQuery = query, Path = path, Host = host, Truncated = true } : r;
    }

    private static string Cut(string text, int length)
    {
        if (text.Length <= length) return text;
        if (length <= 0) return "";
        if (char.IsHighSurrogate(text[length - 1])) length--;
        return text[..length];
    }

    /// <summary>Waits (real time) until a record matching <paramref name="match"/> exists; returns it,
    /// or null when <paramref name="timeout"/> passes first.</summary>
    public async Task<RequestRecord?> WaitForAsync(Func<RequestRecord, bool> match, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            Task signal;
            lock (_gate)
            {
                var found = _records.FirstOrDefault(match);
                if (found != null) return found;
                signal = _changed.Task;
            }
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) return null;
            await Task.WhenAny(signal, Task.Delay(left)).ConfigureAwait(false);
        }
    }

    /// <summary>Blocking form of <see cref="WaitForAsync"/>.</summary>
    public RequestRecord? WaitFor(Func<RequestRecord, bool> match, TimeSpan timeout) =>
        WaitForAsync(match, timeout).GetAwaiter().GetResult();
}
