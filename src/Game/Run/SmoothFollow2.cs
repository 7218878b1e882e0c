using System.Collections;

namespace CityCat.Game;

/// <summary>
/// The run camera. It sits <see cref="distance"/> behind and <see cref="height"/> above the lead cat and follows
/// it every frame: sideways and forwards at once, up and down smoothly and only while the cat is grounded or
/// flying, so jumps do not shake the view. It pulls back for companions, trampoline jumps and flights, lowers
/// itself when a flying cat heads into a tunnel, shakes on the hammer's strike, and at a level's finish glides
/// to a fixed viewpoint.
/// </summary>
public class SmoothFollow2 : Behaviour
{
    public static SmoothFollow2 Instance = null!;

    public Transform target = null!;
    public float distance = 3f;
    public float height = 3f;
    public float HeightDeduction = 5f;
    public float damping = 5f;
    public bool smoothRotation = true;
    public bool followBehind = true;
    public float rotationDamping = 10f;
    public Vector3 rotationOffSet;
    public LayerMask _Layer;
    public LayerMask _Ciling;
    public int ceilingSlideUnderValue = 2;
    public int ObstacleSlideUnderVal = 7;
    public CharacterController Ch = null!;
    public MyCharacter Mc = null!;
    public float xVal, zVal, yVal;
    public bool isUpcollistionDeceted, isFrontCollistionDeceted;
    public float Power = 0.2f;
    public float Duration = 0.8f;
    public float SlowDownAmount = 1f;
    public bool StartShaking;
    public float initialDuration;
    public float TemDestance;
    public bool FCheck;
    public bool stopAllMOvement;

    IEnumerator Start()
    {
        initialDuration = Duration;
        yield return new WaitForSeconds(0.2f);
        var lead = MyCharacter.Instance;
        if (lead) target = lead.transform;
        Instance = this;
        var p = transform.position;
        xVal = p.X; zVal = p.Z; yVal = p.Y;
        if (lead)
            transform.position = lead.transform.TransformPoint(new Vector3(0, height, followBehind ? -distance : distance));
        TemDestance = distance;
    }

    void LateUpdate()
    {
        if (stopAllMOvement) return;
        if (!Mc)
        {
            Mc = MyCharacter.Instance;
            if (!Mc) return;
            Ch = Mc.GetComponent<CharacterController>();
        }
        var lead = MyCharacter.Instance;
        if (!lead) return;
        Transform anchor = lead.CenterPoint ? lead.CenterPoint : lead.transform;
        float dt = Time.deltaTime;

        var lm = LevelManager.Instance;
        if (lm && ActiveCats(lm) > 1) TemDestance = Mathf.Lerp(TemDestance, 1.75f * distance, 2f * dt);
        else if (lead.isTrumplineJump)
        {
            TemDestance = Mathf.Lerp(TemDestance, distance + 1.5f, 10f * dt);
            if (Ch && Ch.isGrounded) lead.isTrumplineJump = false;
        }
        else TemDestance = Mathf.Lerp(TemDestance, distance, 2f * dt);

        float h = height;
        if (CheckForCollistion()) h -= HeightDeduction;
        float d = TemDestance + (Mc.isFlying ? 5f : 0f);
        var goal = anchor.TransformPoint(new Vector3(0, h, followBehind ? -d : d));

        var pos = transform.position;
        float y = pos.Y;
        if ((Ch && Ch.isGrounded) || Mc.isFlying) y = Mathf.Lerp(pos.Y, goal.Y, damping * dt);
        transform.position = new Vector3(goal.X, y, goal.Z);

        var look = anchor.position + rotationOffSet - transform.position;
        if (look.LengthSquared() > 1e-8f)
        {
            var want = Quat.LookRotation(look, anchor.up);
            if (smoothRotation) transform.rotation = Quat.Slerp(transform.rotation, want, rotationDamping * dt);
            else
            {
                var e = transform.eulerAngles;
                transform.eulerAngles = new Vector3(e.X, Quat.ToEuler(want).Y, e.Z);
            }
        }

        if (StartShaking)
        {
            if (Duration > 0f)
            {
                var disc = Random.insideUnitCircle * Power;
                transform.localPosition += new Vector3(disc.X, disc.Y, 0);
                Duration -= dt * SlowDownAmount;
            }
            else
            {
                StartShaking = false;
                Duration = initialDuration;
            }
        }
    }

    static int ActiveCats(LevelManager lm)
    {
        int n = 0;
        foreach (var c in lm.Mc) if (c && c.gameObject.activeInHierarchy) n++;
        return n;
    }

    /// <summary>The tunnel test: true while a flying cat heads into a tunnel, until a tunnel exit is close ahead.</summary>
    public bool CheckForCollistion()
    {
        var lead = MyCharacter.Instance;
        if (!lead || !lead.isFlying)
        {
            FCheck = false;
            return false;
        }
        if (!FCheck)
        {
            if (Physics.Raycast(transform.position, Vec3.Forward, out var hit, 100f, _Layer) && hit.collider && hit.collider.CompareTag(Tags.Tunnel))
            {
                FCheck = true;
                return true;
            }
            return false;
        }
        if (Physics.Raycast(transform.position, Vec3.Forward, out var exit, 10f, _Layer) && exit.collider && exit.collider.CompareTag(Tags.TunnelExt))
            FCheck = false;
        return true;
    }

    /// <summary>Hands the camera to the finish viewpoint: cat motion no longer moves it.</summary>
    public void MoveToCat(Vector3 pos)
    {
        stopAllMOvement = true;
        StartCoroutine(MoveTO(pos));
    }

    public IEnumerator MoveTO(Vector3 pos)
    {
        yield return new WaitForSeconds(1f);
        while (true)
        {
            transform.position = Vec3.Lerp(transform.position, pos, 6f * Time.deltaTime);
            yield return null;
        }
    }
}

/// <summary>An empty marker that scenes may carry on their camera.</summary>
public class ResizeCamera : Behaviour
{
}
