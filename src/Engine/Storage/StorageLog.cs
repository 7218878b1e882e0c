namespace CityCat.Engine;

/// <summary>
/// Log lines of the storage, web and platform layer, prefixed with their area. The latest lines are
/// also kept in memory for tests.
/// </summary>
internal static class StorageLog
{
    private const int Keep = 200;
    private static readonly object Gate = new();
    private static readonly Queue<string> RecentLines = new();

    internal static void Info(string area, string message) => Write($"[{area}] {message}");
    internal static void Warn(string area, string message) => Write($"[{area}] warning: {message}");
    internal static void Error(string area, string message) => Write($"[{area}] error: {message}");

    /// <summary>The latest lines, oldest first.</summary>
    internal static string[] Recent()
    {
        lock (Gate) return RecentLines.ToArray();
    }

    private static void Write(string line)
    {
        lock (Gate)
        {
            RecentLines.Enqueue(line);
            while (RecentLines.Count > Keep) RecentLines.Dequeue();
        }
        Console.Error.WriteLine(line);
    }
}
