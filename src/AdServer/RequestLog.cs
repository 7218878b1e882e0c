namespace CityCat.AdServer;

/// <summary>One request as the server received it. <see cref="Form"/> keeps the pairs in the order
/// they were sent, duplicate keys included.</summary>
public sealed record RequestRecord(
    string Method,
    string Scheme,
    string Host,
    string Path,
    string RawQuery,
    IReadOnlyList<KeyValuePair<string, string>> Form,
    DateTimeOffset Time)
{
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

/// <summary>Thread-safe record of every request the server answered or refused (the test API's own
/// paths excepted).</summary>
public sealed class RequestLog
{
    private readonly List<RequestRecord> _records = new();
    private readonly object _gate = new();
    private TaskCompletionSource _changed = NewSignal();

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>A copy of all records, oldest first.</summary>
    public IReadOnlyList<RequestRecord> All
    {
        get { lock (_gate) return _records.ToArray(); }
    }

    public int Count
    {
        get { lock (_gate) return _records.Count; }
    }

    /// <summary>Records whose path equals <paramref name="path"/> (case-insensitive).</summary>
    public IReadOnlyList<RequestRecord> ForPath(string path)
    {
        lock (_gate)
            return _records.Where(r => string.Equals(r.Path, path, StringComparison.OrdinalIgnoreCase)).ToArray();
    }

    public void Clear()
    {
        lock (_gate) _records.Clear();
    }

    internal void Add(RequestRecord record)
    {
        TaskCompletionSource signal;
        lock (_gate)
        {
            _records.Add(record);
            signal = _changed;
            _changed = NewSignal();
        }
        signal.TrySetResult();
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
