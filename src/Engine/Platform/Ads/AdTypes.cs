namespace CityCat.Engine;

/// <summary>The events of the simulated ad objects.</summary>
public enum AdEventKind
{
    Loaded,
    FailedToLoad,
    Opening,
    Closed,
    LeavingApplication,
    Rewarded,
}

/// <summary>Argument of a failed load: the SDK's message text.</summary>
public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdFailedToLoadEventArgs(string message) => Message = message;
    public string Message { get; }
}

/// <summary>Argument of the rewarded event: reward type and amount (from the settings).</summary>
public sealed class Reward : EventArgs
{
    public Reward(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }
    public double Amount { get; }
}

/// <summary>Where a banner view sits.</summary>
public enum AdPosition
{
    Top,
    Bottom,
}

/// <summary>Size of a banner view. The smart banner fills the screen width with a height the SDK
/// chooses, and reports 0 × 0.</summary>
public sealed class AdSize
{
    public static readonly AdSize SmartBanner = new(0, 0, isSmart: true);
    public static readonly AdSize Banner = new(320, 50, isSmart: false);

    public AdSize(int width, int height) : this(width, height, isSmart: false) { }

    private AdSize(int width, int height, bool isSmart)
    {
        Width = width;
        Height = height;
        IsSmartBanner = isSmart;
    }

    public int Width { get; }
    public int Height { get; }
    public bool IsSmartBanner { get; }
}
