using System.Collections;

namespace CityCat.Game;

// The cat's side of the super powers: the hammer, the flash, the wind's halt, ninja, growth and football, and the
// web, ice and electric effects that reacting cars ask the lead cat for.
public partial class MyCharacter
{
    /// <summary>The hammer dropped by the hammer power.</summary>
    public GameObject? HammerObject;
    /// <summary>Seconds of (scaled) game time a flash lasts.</summary>
    public float FloatFlashEffectTimer = 4f;
    /// <summary>Objects shown while the flash lasts.</summary>
    public List<GameObject> EnableFlashEffectItem = new();
    /// <summary>The web that flies to a car; the flying copy starts at its position.</summary>
    public GameObject? SpiderMovePartical;
    /// <summary>The web that stays on the car.</summary>
    public GameObject? SpiderNet;
    /// <summary>The ice block put on a frozen car.</summary>
    public GameObject? IceQube;
    /// <summary>The effect put on an electrified car.</summary>
    public GameObject? ElectricEffect;

    // the seventeen power buttons on the display, one per power; the run start shows the selected cat's
    public GameObject? LavatateObj, HammerObj, FlashObj, SpiderManObj, BlackHoleObj, BlackWindObj, BlackIceObj,
        BlackEletricObj, NingaObj, SoundPowerObj, BaseSoundPowerObj, BlackMagicPowerObj, RoarSoundObj, HulkPowerObj,
        FootBallPowerObj, GoldenCatButton, IronCatButton;

    /// <summary>This cat's football power is up.</summary>
    public bool isFootBallP;
    /// <summary>This cat's ninja power is up: obstacles do not hurt it.</summary>
    public bool isCharacterOnNinjaPower;

    /// <summary>Seconds the wind powers halt the run.</summary>
    public const float WindHalt = 0.9f;
    /// <summary>Seconds the ninja power lasts.</summary>
    public const float NinjaTime = 10f;
    /// <summary>Seconds the growth and football powers last (growth: at full size).</summary>
    public const float GrowthTime = 20f;
    /// <summary>Where the hammer appears: this high, and this far behind the cat.</summary>
    public const float HammerHeight = 5f, HammerBack = 5f;

    partial void OnAddPowerHandlers()
    {
        SupperButtonStatus.OnHammerPower += SupperButtonStatus_OnHammerPower;
        SupperButtonStatus.OnFlashPower += SupperButtonStatus_OnFlashPower;
        SupperButtonStatus.OnWindPower += SupperButtonStatus_OnWindPower;
        SupperButtonStatus.OnSoundBlowingWay += SupperButtonStatus_OnWindPower;
        SupperButtonStatus.OnNinjaPower += SupperButtonStatus_OnNinjaPower;
        SupperButtonStatus.OnHulkPower += SupperButtonStatus_OnHulkPower;
        SupperButtonStatus.OnFootBallPower += SupperButtonStatus_OnFootBallPower;
        SupperButtonStatus.OnGoldenCatPower += SupperButtonStatus_OnGoldenCatPower;
        SupperButtonStatus.OnIornCatPower += SupperButtonStatus_OnIornCatPower;
    }

    partial void OnRemovePowerHandlers()
    {
        SupperButtonStatus.OnHammerPower -= SupperButtonStatus_OnHammerPower;
        SupperButtonStatus.OnFlashPower -= SupperButtonStatus_OnFlashPower;
        SupperButtonStatus.OnWindPower -= SupperButtonStatus_OnWindPower;
        SupperButtonStatus.OnSoundBlowingWay -= SupperButtonStatus_OnWindPower;
        SupperButtonStatus.OnNinjaPower -= SupperButtonStatus_OnNinjaPower;
        SupperButtonStatus.OnHulkPower -= SupperButtonStatus_OnHulkPower;
        SupperButtonStatus.OnFootBallPower -= SupperButtonStatus_OnFootBallPower;
        SupperButtonStatus.OnGoldenCatPower -= SupperButtonStatus_OnGoldenCatPower;
        SupperButtonStatus.OnIornCatPower -= SupperButtonStatus_OnIornCatPower;
    }

    partial void ReadPowers(ref bool ninja, ref bool football)
    {
        ninja = isCharacterOnNinjaPower;
        football = isFootBallP;
    }

    // the grown or football cat throws the car it runs into (the collider is the car's "Body")
    partial void OnHulkHit(Collider c, ref bool thrown)
    {
        var car = MovingForward.Of(c.gameObject);
        if (!car || !car!.isActiveAndEnabled) return;
        car.StartCoroutine(car.ApplyHulk());
        thrown = true;
    }

    partial void ReadDamage(GameObject obstacle, ref int damage)
    {
        var car = MovingForward.Of(obstacle);
        if (car) damage = car!.Damage;
    }

    // a knocked-over trash can is not recycled
    partial void OnTrashCanKnocked(GameObject can)
    {
        var recycle = can.GetComponentInParent<AddToPool>(true);
        if (recycle) recycle.enabled = false;
    }

    // ------------------------------------------------------------------ the handlers

    /// <summary>The lead cat drops the hammer: it appears high behind the cat and swings down over it.</summary>
    public void SupperButtonStatus_OnHammerPower()
    {
        if (Instance != this || !HammerObject) return;
        var p = transform.position;
        var hammer = Instantiate(HammerObject!);
        hammer.transform.position = new Vector3(p.X, HammerHeight, p.Z - HammerBack);
        hammer.SetActive(true);
        hammer.transform.SetParent(transform, true);
    }

    /// <summary>The flash: the cat dashes at twice its step and obstacles do not hurt it for
    /// <see cref="FloatFlashEffectTimer"/> seconds of game time.</summary>
    public void SupperButtonStatus_OnFlashPower(clsAudio c)
    {
        isFlashPowerActive = true;
        foreach (var g in EnableFlashEffectItem)
            if (g) g.SetActive(true);
        StartCoroutine(FlashEffectTimer(c));
    }

    /// <summary>Waits out the flash (or until another flash routine has ended it), then ends it: the effect objects
    /// go, the looping sound stops and the time scale is 1 again.</summary>
    public IEnumerator FlashEffectTimer(clsAudio c)
    {
        float end = Time.time + FloatFlashEffectTimer;
        while (Time.time < end && isFlashPowerActive) yield return null;
        EndFlash(c);
    }

    void EndFlash(clsAudio? c)
    {
        isFlashPowerActive = false;
        foreach (var g in EnableFlashEffectItem)
            if (g) g.SetActive(false);
        if (c != null) AudioManager.StopLooping(c);
        Time.timeScale = 1f;
    }

    /// <summary>The wind powers halt the run for 0.9 s while the cars near are blown away.</summary>
    public void SupperButtonStatus_OnWindPower()
    {
        HammerHead.isTemHalt = true;
        StartCoroutine(StopWinPower());
    }

    IEnumerator StopWinPower()
    {
        yield return new WaitForSeconds(WindHalt);
        HammerHead.isTemHalt = false;
    }

    public void SupperButtonStatus_OnNinjaPower() => StartCoroutine(CharacterOnNinjaPower());

    IEnumerator CharacterOnNinjaPower()
    {
        isCharacterOnNinjaPower = true;
        yield return new WaitForSeconds(NinjaTime);
        isCharacterOnNinjaPower = false;
    }

    public void SupperButtonStatus_OnHulkPower() => StartCoroutine(ApplyHulkPower());

    /// <summary>The cat grows to twice its size, stays so for 20 s and shrinks back; the power is up throughout.</summary>
    public IEnumerator ApplyHulkPower()
    {
        isHulkPowerAndFootBallPower = true;
        var small = transform.localScale;
        var big = small * 2f;
        while (Vector3.Distance(transform.localScale, big) > 0.01f)
        {
            transform.localScale = Vec3.MoveTowards(transform.localScale, big, 10f * Time.deltaTime);
            yield return null;
        }
        yield return new WaitForSeconds(GrowthTime);
        while (Vector3.Distance(transform.localScale, small) > 0.01f)
        {
            transform.localScale = Vec3.MoveTowards(transform.localScale, small, 10f * Time.deltaTime);
            yield return null;
        }
        transform.localScale = small;
        isHulkPowerAndFootBallPower = false;
    }

    public void SupperButtonStatus_OnFootBallPower() => StartCoroutine(ApplyFootBallPOwer());

    IEnumerator ApplyFootBallPOwer()
    {
        isFootBallP = true;
        isHulkPowerAndFootBallPower = true;
        yield return new WaitForSeconds(GrowthTime);
        isFootBallP = false;
        isHulkPowerAndFootBallPower = false;
    }

    /// <summary>The golden cat keeps running while the cars near are carried off.</summary>
    public void SupperButtonStatus_OnGoldenCatPower() => StartCoroutine(GoldenCatPowerAlt());

    IEnumerator GoldenCatPowerAlt()
    {
        yield return new WaitForSeconds(1f);
    }

    /// <summary>The iron cat's power works on the cars only.</summary>
    public void SupperButtonStatus_OnIornCatPower()
    {
    }

    // ------------------------------------------------------------------ effects the cars ask for

    public void SupperButtonStatus_OnSpiderPower(GameObject g) => StartCoroutine(MoveSpiderNet(g));
    public void FreezFunction(GameObject g) => StartCoroutine(MoveIce(g));
    public void ElectricFunction(GameObject g) => StartCoroutine(Electric(g));

    /// <summary>A web flies from the cat to the car and wraps it; the car is not reused afterwards.</summary>
    public IEnumerator MoveSpiderNet(GameObject g)
    {
        if (!SpiderMovePartical) yield break;
        var web = Instantiate(SpiderMovePartical!, SpiderMovePartical!.transform.position, SpiderMovePartical.transform.rotation);
        web.transform.SetParent(SpiderMovePartical.transform.parent, true);
        web.SetActive(true);
        while (true)
        {
            if (!g) yield break;
            var target = g.transform.position;
            if (Vector3.Distance(web.transform.position, target) <= 0.05f) break;
            web.transform.position = Vec3.MoveTowards(web.transform.position, target, (RunningSpeed + 60f) * Time.deltaTime);
            yield return null;
        }
        Destroy(web);
        if (SpiderNet)
        {
            var net = Instantiate(SpiderNet!, g.transform.position, g.transform.rotation);
            net.transform.SetParent(g.transform, true);
            net.SetActive(true);
        }
        if (!g.GetComponent<DontPoolThis>()) g.AddComponent<DontPoolThis>();
    }

    /// <summary>An ice block on the car, which keeps it as its effect object.</summary>
    public IEnumerator MoveIce(GameObject g) => PutOn(g, IceQube);

    /// <summary>An electric effect on the car, which keeps it as its effect object.</summary>
    public IEnumerator Electric(GameObject g) => PutOn(g, ElectricEffect);

    IEnumerator PutOn(GameObject g, GameObject? template)
    {
        yield return new WaitForSeconds(Time.deltaTime);
        if (!g || !template) yield break;
        var fx = Instantiate(template!, g.transform.position, g.transform.rotation);
        fx.transform.SetParent(g.transform, true);
        fx.SetActive(true);
        var car = g.GetComponent<MovingForward>();
        if (car) car.EffectObj = fx;
    }
}
