using System.Collections;

namespace CityCat.Game;

/// <summary>
/// The striking head of the hammer power. When it is enabled the run halts (<see cref="isTemHalt"/>) and the
/// cars near the cat wait for the strike. At its first contact it strikes: impact sparks at the contact point,
/// <see cref="isHammerHit"/> (the waiting cars burst), the run camera shakes, and 0.2 s later the halt ends and
/// the whole hammer <see cref="MyParent"/> goes. A head that has touched nothing 2 s of game time after it
/// appeared strikes where it is, so a swing that misses the road cannot freeze the run.
/// </summary>
public partial class HammerHead
{
    /// <summary>The impact sparks made at the strike.</summary>
    public GameObject? hammerPartical;
    /// <summary>The whole hammer, removed after the strike.</summary>
    public GameObject? MyParent;
    /// <summary>The run camera that shakes at the strike.</summary>
    public SmoothFollow2? SFollow2;

    /// <summary>The head has struck; held with the other run-wide state in <see cref="RunState"/>.</summary>
    public static bool isHammerHit { get => RunState.isHammerHit; set => RunState.isHammerHit = value; }

    /// <summary>Seconds of game time after which a head that touched nothing strikes by itself.</summary>
    public const float MissTimeOut = 2f;
    /// <summary>Seconds between the strike and the end of the halt.</summary>
    public const float ReleaseDelay = 0.2f;

    float _shownAt;
    bool _struck;

    void OnEnable()
    {
        isHammerHit = false;
        isTemHalt = true;
        _shownAt = Time.time;
        _struck = false;
    }

    void Update()
    {
        if (!_struck && Time.time - _shownAt >= MissTimeOut) Strike(transform.position);
    }

    void OnCollisionEnter(Collision collision)
    {
        var at = collision.contactCount > 0 ? collision.GetContact(0).point : transform.position;
        Strike(at);
    }

    void OnTriggerEnter(Collider other)
    {
        if (other && !other.CompareTag(Tags.Player)) Strike(transform.position);
    }

    void Strike(Vector3 at)
    {
        if (hammerPartical)
        {
            var sparks = Instantiate(hammerPartical!, at, Quaternion.Identity);
            sparks.SetActive(true);
        }
        isHammerHit = true;
        var cam = SFollow2 ? SFollow2 : SmoothFollow2.Instance;
        if (cam) cam!.StartShaking = true;
        if (_struck) return;
        _struck = true;
        StartCoroutine(WaitAndDstroye());
    }

    /// <summary>Ends the halt 0.2 s after the strike and removes the whole hammer.</summary>
    public IEnumerator WaitAndDstroye()
    {
        yield return new WaitForSeconds(ReleaseDelay);
        isTemHalt = false;
        Destroy(MyParent ? MyParent! : gameObject);
    }
}

/// <summary>A hammer head that strikes without halting or releasing the run and without shaking the camera.</summary>
public class Hammer : Behaviour
{
    public GameObject? hammerPartical;
    public GameObject? MyParent;

    bool _struck;

    void OnCollisionEnter(Collision collision)
    {
        if (_struck) return;
        var at = collision.contactCount > 0 ? collision.GetContact(0).point : transform.position;
        if (hammerPartical) Instantiate(hammerPartical!, at, Quaternion.Identity).SetActive(true);
        _struck = true;
        StartCoroutine(WaitAndDstroye());
    }

    IEnumerator WaitAndDstroye()
    {
        yield return new WaitForSeconds(HammerHead.ReleaseDelay);
        Destroy(MyParent ? MyParent! : gameObject);
    }
}
