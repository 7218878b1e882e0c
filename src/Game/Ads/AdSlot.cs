namespace CityCat.Game;

/// <summary>
/// One interstitial slot of the ads SDK that the ad player drives: the SDK interstitial ("admobinterstitial")
/// or one of the four exchange slots ("adxinterstitial", "adxinterstitial1" to "adxinterstitial3"). The
/// switch and the unit id live on the player (editor fields); the slot holds the SDK object, the count of
/// reloads made after load failures and the orientation label of its last show.
/// </summary>
internal sealed class AdSlot
{
    public AdSlot(string key, string playedLogName, Func<bool> isOn, Action<bool> setOn, Func<string> unitId, bool idOptional)
    {
        Key = key;
        PlayedLogName = playedLogName;
        IsOn = isOn;
        SetOn = setOn;
        UnitId = unitId;
        IdOptional = idOptional;
    }

    /// <summary>The priority-list key.</summary>
    public string Key { get; }

    /// <summary>The name the played-ad log gets for this slot.</summary>
    public string PlayedLogName { get; }

    public Func<bool> IsOn { get; }
    public Action<bool> SetOn { get; }
    public Func<string> UnitId { get; }

    /// <summary>Exchange slots 1 to 3: an empty unit id means the slot is not used (no warning).</summary>
    public bool IdOptional { get; }

    public InterstitialAd? Ad;

    /// <summary>Reloads made after load failures (never reset: at most five per process).</summary>
    public int ErrorReloads;

    public string Orientation = "";

    /// <summary>True when the slot has no SDK object to ask (never created, or destroyed).</summary>
    public bool IsMissing => Ad == null || Ad.IsDestroyed;

    /// <summary>Destroys the SDK object, if any.</summary>
    public void DestroyAd()
    {
        if (Ad != null && !Ad.IsDestroyed) Ad.Destroy();
        Ad = null;
    }
}
