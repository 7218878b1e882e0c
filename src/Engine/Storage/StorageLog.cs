namespace CityCat.Engine;

/// <summary>Log lines of the storage, web and platform layer, written to the engine log with their area as prefix.</summary>
internal static class StorageLog
{
    internal static void Info(string area, string message) => Debug.Log($"[{area}] {message}");
    internal static void Warn(string area, string message) => Debug.LogWarning($"[{area}] {message}");
    internal static void Error(string area, string message) => Debug.LogError($"[{area}] {message}");
}
