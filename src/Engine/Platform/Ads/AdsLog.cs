namespace CityCat.Engine;

/// <summary>Log lines of the simulated ads SDK ("[ads] ...").</summary>
internal static class AdsLog
{
    internal static void Info(string message) => StorageLog.Info("ads", message);
    internal static void Warn(string message) => StorageLog.Warn("ads", message);
    internal static void Error(string message) => StorageLog.Error("ads", message);
}
