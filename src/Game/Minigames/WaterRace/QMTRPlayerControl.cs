using System.Collections;

namespace CityCat.Game;

/// <summary>Where the boat's steering comes from on a phone.</summary>
public enum MobileInputMode { Touch = 0, Accelerometer = 1 }

/// <summary>
/// The boat with the cat in it. It does not travel: it holds the forward speed and the smoothed steering that the
/// track turns into scrolling, banks into turns, and each frame sweeps a sphere ahead of itself over the distance
/// of the frame (v × 1.25 × frame time + 2r). Only the first collider hit counts: a ring (layer "ZPObject1") is
/// collected; anything else, unless the boat is invincible, is a crash: the explosion, then the continue prompt
/// (the boat stops and goes out, and stays invincible until 0.5 s after the continued race starts) or the game over.
/// <list type="bullet">
/// <item>Steering: on desktop input the axis "Horizontal"; with phone input the accelerometer × its sensitivity, or
/// in touch mode −1 for a touch left of half the screen width and +1 otherwise.</item>
/// <item>The smoothing runs on game time: at time scale 0 nothing changes. Full input steers at
/// <see cref="steerSpeed"/> × the midpoint of the speed multiplier and 1.</item>
/// <item>A missing <see cref="defaultShipTemplate"/> is logged and skipped.</item>
/// </list>
/// </summary>
public class QMTRPlayerControl : Behaviour
{
    public const string PowerupLayerName = "ZPObject1";

    public Animation? anim;
    public List<AnimationClip> animiation = new();
    public GameObject? PickupFX;
    public int currtenttype;
    public float speed = 80f;
    public float steerSpeed = 8f;
    public float tiltAngle = 30f;
    public float tiltSpeed = 10f;
    public float collisionRadius = 0.5f;
    public GameObject? collisionParticles;
    public GameObject? defaultShipTemplate;
    public bool dontsetdefault;
    public MobileInputMode inputMode = MobileInputMode.Accelerometer;
    public float accelerometerSensitivity = 4f;
    public bool isInvincible;
    public bool aisteer;
    public float aisteering;
    public float steer;
    public float tilt;
    public float speedMultiplier = 1f;
    public bool crashed;
    public float startingSpeed;
    public GameObject? shipModel;
    public int framerate;
    public int powerupLayer;
    public int continueamount = 1;
    public bool rotateroot;
    public float currentsteervalue;

    /// <summary>The forward speed: 0 once crashed, else <see cref="speed"/> × <see cref="speedMultiplier"/>.</summary>
    public float Speed => crashed ? 0f : speed * speedMultiplier;
    public float Steer => steer;
    public float SpeedMultiplier { get => speedMultiplier; set => speedMultiplier = value; }

    /// <summary>The last sweep's reach (for the tests and the bench).</summary>
    public float lastSweepLength;

    void Awake()
    {
        powerupLayer = LayerMask.NameToLayer(PowerupLayerName);
        startingSpeed = speed;
        if (!dontsetdefault)
        {
            if (defaultShipTemplate) SetShipModel(defaultShipTemplate!);
            else Debug.LogError("Water race boat \"" + name + "\": no default boat model (defaultShipTemplate) is set; the boat keeps the model it has");
        }
        steer = 0f;
        tilt = 0f;
        crashed = false;
        speedMultiplier = 1f;
        speed = startingSpeed;
        StartCoroutine(InvincibilityTimer());
    }

    /// <summary>The run values of a new race: no steer, no tilt, multiplier 1, not crashed, the starting speed.</summary>
    public void Reset()
    {
        steer = 0f;
        tilt = 0f;
        speedMultiplier = 1f;
        crashed = false;
        speed = startingSpeed;
        StartCoroutine(InvincibilityTimer());
    }

    IEnumerator InvincibilityTimer()
    {
        yield return new WaitForSeconds(0.5f);
        isInvincible = false;
    }

    public void SetShipModel(GameObject template)
    {
        if (shipModel) Destroy(shipModel);
        shipModel = Instantiate(template, transform.position, transform.rotation);
        shipModel.transform.SetParent(transform, true);
        shipModel.SetActive(true);
    }

    /// <summary>The pick-up effect at the boat and a spin clip drawn from <see cref="animiation"/>.</summary>
    public void MakePickupSpin()
    {
        if (PickupFX)
        {
            var fx = Instantiate(PickupFX!, transform.position, transform.rotation);
            fx.SetActive(true);
            Destroy(fx, 2f);
        }
        if (anim && animiation.Count > 0)
        {
            var clip = animiation[Random.Range(0, animiation.Count)];
            if (clip != null)
            {
                if (anim!.GetClip(clip.name) == null) anim.AddClip(clip, clip.name);
                anim.Play(clip.name);
            }
        }
    }

    /// <summary>The raw steering input of this frame.</summary>
    public float GetSteerInput()
    {
        if (!Application.isMobileInput) return Input.GetAxis("Horizontal");
        if (inputMode == MobileInputMode.Accelerometer) return accelerometerSensitivity * Input.acceleration.X;
        if (Input.touchCount == 0) return 0f;
        return Input.GetTouch(0).position.X < Screen.width * 0.5f ? -1f : 1f;
    }

    void Update()
    {
        float dt = Time.deltaTime;
        float u = aisteer ? aisteering : GetSteerInput();
        currentsteervalue = u;
        float f = (speedMultiplier + 1f) / 2f;
        float k = Math.Clamp(tiltSpeed * dt, 0f, 1f);
        steer += (u * steerSpeed * f - steer) * k;
        if (rotateroot)
        {
            tilt += (-u * tiltAngle - tilt) * k;
            var e = transform.eulerAngles;
            transform.eulerAngles = new Vector3(e.X, e.Y, tilt);
        }

        float v = Speed;
        float r = collisionRadius;
        var forward = Vector3.UnitZ;
        float length = v * 1.25f * dt + 2f * r;
        lastSweepLength = length;
        if (!Physics.SphereCast(transform.position - forward * r, r, forward, out var hit, length,
                Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide))
            return;
        var other = hit.collider;
        if (!other) return;
        if (other.gameObject.layer == powerupLayer)
        {
            var ring = other.GetComponent<QMTRPowerupCollectable>();
            if (ring) ring.OnCollected();
            return;
        }
        if (isInvincible) return;
        Crash();
    }

    void Crash()
    {
        if (collisionParticles)
        {
            var fx = Instantiate(collisionParticles!, transform.position, Quaternion.Identity);
            fx.SetActive(true);
            var poof = fx.GetComponent<PoofTextureSwitch>();
            if (poof) poof.SetTexture(currtenttype);
            Destroy(fx, 2f);
        }
        QMTRSoundManager.PlaySfx("Explosion");
        if (continueamount < 1)
        {
            crashed = true;
            steer = 0f;
            gameObject.SetActive(false);
            QMTRGameSpaceRacerManager.OnGameOver();
        }
        else
        {
            steer = 0f;
            tilt = 0f;
            crashed = false;
            speedMultiplier = 1f;
            speed = 0f;
            gameObject.SetActive(false);
            QMTRGameSpaceRacerManager.OnContinue();
            isInvincible = true;
        }
    }
}
