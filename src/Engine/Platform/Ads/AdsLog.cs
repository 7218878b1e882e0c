namespace CityCat.Engine;

/// <summary>Log lines of the simulated ads SDK, prefixed "[ads] ".</summary>
internal static class AdsLog
{
    internal static void Info(string message) => Debug.Log("[ads] " + message);
    internal static void Warn(string message) => Debug.LogWarning("[ads] " + message);
    internal static void Error(string message) => Debug.LogError("[ads] " + message);
}
