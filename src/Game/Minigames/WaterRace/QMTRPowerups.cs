namespace CityCat.Game;

/// <summary>
/// Keeps at most one power-up active: collecting a ring applies its power-up and cancels the running one (whose ring,
/// if it is still out on the track, goes back to the pool "Rings"). A power-up is known by its component: a ring
/// spawned again from the active power-up's instance is that very power-up, and collecting it gives nothing.
/// </summary>
public class QMTRPowerupManager : Behaviour
{
    public QMTRSpacerRacerPowerup? activePowerup;
    public static QMTRPowerupManager instance = null!;
    public string PoolName = "Rings";

    public QMTRSpacerRacerPowerup? ActivePowerup => activePowerup;

    void Awake() => instance = this;

    public static void OnPowerupCollected(QMTRSpacerRacerPowerup? powerup)
    {
        if (instance && powerup) instance.ApplyPowerup(powerup!);
    }

    public static void OnPowerupCompleted(QMTRSpacerRacerPowerup powerup)
    {
        if (instance) instance.DeletePowerup(powerup);
    }

    public static void CancelAllPowerups()
    {
        if (instance) instance.ResetPowerups();
    }

    void ApplyPowerup(QMTRSpacerRacerPowerup p)
    {
        if (ReferenceEquals(p, activePowerup)) return;
        if (activePowerup)
        {
            activePowerup!.Cancel();
            DespawnIfSpawned(activePowerup);
        }
        QMTRSoundManager.PlaySfx(p.collectedSfx);
        activePowerup = p;
        p.ApplyPowerup();
    }

    void DeletePowerup(QMTRSpacerRacerPowerup p)
    {
        if (ReferenceEquals(p, activePowerup)) activePowerup = null;
        DespawnIfSpawned(p);
    }

    void ResetPowerups()
    {
        if (!activePowerup) return;
        activePowerup!.Cancel();
        DespawnIfSpawned(activePowerup);
        activePowerup = null;
    }

    void DespawnIfSpawned(QMTRSpacerRacerPowerup p)
    {
        if (!p) return;
        var collectable = p.GetComponentInParent<QMTRPowerupCollectable>(true);
        var root = collectable ? collectable.transform : p.transform;
        var pool = PoolManager.Pools[PoolName];
        if (pool.IsSpawned(root)) pool.Despawn(root);
    }
}

/// <summary>
/// On a section: gives each block it generates a ring with probability <see cref="powerupFrequency"/>, at one of the
/// block's spawn points (as its child, so it travels and is recycled with the block). A block without spawn points
/// logs a warning.
/// </summary>
public class QMTRPowerupSpawner : Behaviour
{
    public float powerupFrequency = 0.25f;
    public List<GameObject> powerupTemplates = new();
    public string PoolName = "Rings";

    readonly List<QMTRPowerupSpawnPoint> _points = new();

    public void SpawnPowerups(Transform block)
    {
        _points.Clear();
        block.GetComponentsInChildren(true, _points);
        if (_points.Count == 0)
        {
            Debug.LogWarning("Attempting to spawn powerup, but no spawn points found in block " + block.name);
            return;
        }
        if (Random.value >= powerupFrequency) return;
        var point = _points[Random.Range(0, _points.Count)];
        if (powerupTemplates.Count == 0) return;
        var template = powerupTemplates[Random.Range(0, powerupTemplates.Count)];
        if (!template) return;
        var ring = PoolManager.Pools[PoolName].Spawn(template, point.transform.position, point.transform.rotation);
        ring.SetParent(point.transform, true);
    }
}

/// <summary>Marks a place for a ring inside a water block template.</summary>
public class QMTRPowerupSpawnPoint : Behaviour { }

/// <summary>A ring on the track: the boat's sweep collects it, and it goes back to its pool at once.</summary>
public class QMTRPowerupCollectable : Behaviour
{
    public QMTRSpacerRacerPowerup? powerup;
    public string PoolName = "Rings";

    void Start()
    {
        if (!powerup) powerup = GetComponentInChildren<QMTRSpacerRacerPowerup>(true);
        int layer = LayerMask.NameToLayer(QMTRPlayerControl.PowerupLayerName);
        if (layer >= 0) gameObject.layer = layer;
    }

    public void OnCollected()
    {
        if (!powerup) powerup = GetComponentInChildren<QMTRSpacerRacerPowerup>(true);
        QMTRPowerupManager.OnPowerupCollected(powerup);
        DespawnThis();
    }

    public void DespawnThis()
    {
        var pool = PoolManager.Pools[PoolName];
        if (pool.IsSpawned(transform)) pool.Despawn(transform);
    }
}

/// <summary>A power-up a ring carries: its collection sound and label; it pays credits and shows itself in the popup.</summary>
public abstract class QMTRSpacerRacerPowerup : Behaviour
{
    public AudioClip? collectedSfx;
    public string infoText = "";

    public virtual void ApplyPowerup() { }
    public virtual void Cancel() { }

    protected static string Amount(int value) => " +" + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Bonus credits: pays <see cref="bonusAmount"/> (times the race's multiplier) and ends at once.</summary>
public class QMTRBonusCredits : QMTRSpacerRacerPowerup
{
    public int bonusAmount = 500;
    public int ID;

    public override void ApplyPowerup()
    {
        QMTRGameSpaceRacerManager.AwardCredits(bonusAmount, ID);
        QMTRGameSpaceRacerManager.ShowInfo(infoText + Amount(bonusAmount), 1);
        QMTRPowerupManager.OnPowerupCompleted(this);
    }
}

/// <summary>
/// A timed change of the boat's speed multiplier: up (or down) to the target over the fade-in, held, then back to 1
/// over the fade-out; cancelling stops the ramp and puts the multiplier back to 1 at once.
/// </summary>
public abstract class QMTRMultiplierRamp : QMTRSpacerRacerPowerup
{
    public TweenHandle? tween;

    protected void Ramp(float target, float fadeIn, float hold, float fadeOut)
    {
        var boat = QMTRGameSpaceRacerManager.instance ? QMTRGameSpaceRacerManager.Player : null;
        if (!boat) { QMTRPowerupManager.OnPowerupCompleted(this); return; }
        tween = Tween.Value(boat!.speedMultiplier, target, fadeIn, v => boat.speedMultiplier = v, boat)
            .SetOnComplete(() =>
            {
                tween = Tween.Value(boat.speedMultiplier, 1f, fadeOut, v => boat.speedMultiplier = v, boat)
                    .SetDelay(hold)
                    .SetOnComplete(() => { tween = null; QMTRPowerupManager.OnPowerupCompleted(this); });
            });
    }

    public override void Cancel()
    {
        if (tween == null) return;
        Tween.Cancel(tween);
        var race = QMTRGameSpaceRacerManager.instance;
        if (race && race.player) race.player.speedMultiplier = 1f;
        tween = null;
    }
}

/// <summary>Speed boost: the multiplier ramps to <see cref="boostAmount"/> for <see cref="boostTime"/> seconds.</summary>
public class QMTRSpeedBoost : QMTRMultiplierRamp
{
    public float boostAmount = 1.3f;
    public float boostTime = 2f;
    public float fadeInTime = 0.5f;
    public float fadeOutTime = 1f;
    public int creditBonus = 500;
    public int ID;

    public override void ApplyPowerup()
    {
        QMTRGameSpaceRacerManager.ShowCountdown(infoText + Amount(creditBonus), boostTime, fadeInTime, ID);
        QMTRGameSpaceRacerManager.AwardCredits(creditBonus, ID);
        Ramp(boostAmount, fadeInTime, boostTime, fadeOutTime);
    }
}

/// <summary>Slow motion: the multiplier ramps to <see cref="speedFactor"/> for <see cref="duration"/> seconds.</summary>
public class QMTRSlowMotion : QMTRMultiplierRamp
{
    public float speedFactor = 0.4f;
    public float duration = 2f;
    public float fadeTime = 0.4f;
    public int creditBonus = 200;
    public int ID;

    public override void ApplyPowerup()
    {
        QMTRGameSpaceRacerManager.ShowCountdown(infoText + Amount(creditBonus), duration, fadeTime, ID);
        QMTRGameSpaceRacerManager.AwardCredits(creditBonus, ID);
        Ramp(speedFactor, fadeTime, duration, fadeTime);
    }
}

/// <summary>An extra life: adds <see cref="lifesplus"/> continues to the race and the boat; it never reports an end.</summary>
public class QMTRLifeCollect : QMTRSpacerRacerPowerup
{
    public int creditBonus = 500;
    public TweenHandle? tween;
    public int ID;
    public int lifesplus = 1;

    public override void ApplyPowerup()
    {
        QMTRGameSpaceRacerManager.ShowInfo(infoText + Amount(creditBonus), ID);
        QMTRGameSpaceRacerManager.ApplyLife(lifesplus);
        QMTRGameSpaceRacerManager.AwardCredits(creditBonus, ID);
    }
}
