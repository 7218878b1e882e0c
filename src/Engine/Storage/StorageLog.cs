namespace CityCat.Engine;

/// <summary>
/// Log lines of the storage, web and platform layer, written to the engine log with their area as prefix. Their
/// messages carry file names, addresses and error texts from outside, so each message is passed through
/// <see cref="Debug.Printable"/> (control characters escaped, very long messages cut).
/// </summary>
internal static class StorageLog
{
    /// <summary>The longest message kept, in characters.</summary>
    internal const int MaxMessageLength = 1000;

    internal static void Info(string area, string message) => Debug.Log($"[{area}] {Clean(message)}");
    internal static void Warn(string area, string message) => Debug.LogWarning($"[{area}] {Clean(message)}");
    internal static void Error(string area, string message) => Debug.LogError($"[{area}] {Clean(message)}");

    private static string Clean(string message) => Debug.Printable(message, MaxMessageLength);
}
