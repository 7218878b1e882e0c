namespace CityCat.Engine;

/// <summary>Result of <see cref="MobileAds.Initialize"/>.</summary>
public sealed class InitializationStatus
{
    internal InitializationStatus(string appId) => AppId = appId;

    /// <summary>The account id from the settings (<see cref="AdsSettings.AppId"/>).</summary>
    public string AppId { get; }
}

/// <summary>Start-up of the simulated ads SDK.</summary>
public static class MobileAds
{
    /// <summary>Starts the SDK with the account id of the settings; <paramref name="done"/> is called at
    /// the next frame start. Loads work before it too.</summary>
    public static void Initialize(Action<InitializationStatus>? done = null) => AdsRuntime.Current.Initialize(done);

    /// <summary>True once <see cref="Initialize"/> was called.</summary>
    public static bool IsInitialized => AdsRuntime.Current.Initialized;
}
