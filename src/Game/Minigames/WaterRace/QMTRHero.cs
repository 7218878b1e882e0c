namespace CityCat.Game;

/// <summary>
/// Colours the cat in the boat once before its first frame and tells the boat on the root which cat variant sits in
/// it (<see cref="ID"/>, unless <see cref="dontuseplayercontrol"/>): the slip and dress materials get their colours,
/// the belt its variant's texture (with <see cref="changetexture"/>) or its colour.
/// </summary>
public class QMTRHeroColorSetup : Behaviour
{
    public Material? SlipMaterial, DressMaterial, BeltMaterial;
    public Color SlipColor = Color.white, DressColor = Color.white, BeltColor = Color.white;
    public List<Texture2D> cattextures = new();
    public int ID;
    public bool changetexture;
    public bool dontuseplayercontrol;

    void Start()
    {
        if (!dontuseplayercontrol)
        {
            var boat = transform.root.GetComponent<QMTRPlayerControl>();
            if (boat) boat.currtenttype = ID;
        }
        if (SlipMaterial) SlipMaterial!.color = SlipColor;
        if (DressMaterial) DressMaterial!.color = DressColor;
        if (!BeltMaterial) return;
        if (changetexture && ID >= 0 && ID < cattextures.Count) BeltMaterial!.mainTexture = cattextures[ID];
        else BeltMaterial!.color = BeltColor;
    }
}

/// <summary>
/// Seats the cat at the wheel: in the animator's IK pass its hands and feet go to their targets (right hand, left
/// hand, right foot, left foot) and it looks at <see cref="lookObj"/>; with <see cref="IKActive"/> off every weight
/// is 0. Every frame (through the dispatcher, also while the boat is out) the look pivot turns with the steering:
/// yaw = steer × <see cref="multiplier"/> degrees within ±45 when |steer| &gt; 1, else straight ahead.
/// </summary>
public class QMTRHeroIK : UpdateMeBehaviour
{
    public bool IKActive = true;
    public Transform? LHandTarget, RHandTarget, LFootTarget, RFootTarget;
    public Animator? animator;
    public Transform? lookObj;
    public QMTRPlayerControl? playercontrol;
    public bool dontUsePlayerControl;
    public float zeroposx;
    public Transform? lookattrotator;
    public Quaternion currentrotaion = Quaternion.Identity;
    public float multiplier = 2f;

    void Start()
    {
        if (!dontUsePlayerControl) playercontrol = transform.root.GetComponent<QMTRPlayerControl>();
        if (lookattrotator) zeroposx = lookattrotator!.localPosition.X;
    }

    void OnAnimatorIK(int layerIndex)
    {
        if (!animator) return;
        var a = animator!;
        if (!IKActive)
        {
            foreach (var goal in Goals)
            {
                a.SetIKPositionWeight(goal, 0f);
                a.SetIKRotationWeight(goal, 0f);
            }
            a.SetLookAtWeight(0f);
            return;
        }
        if (lookObj)
        {
            a.SetLookAtWeight(1f);
            a.SetLookAtPosition(lookObj!.position);
        }
        Place(a, AvatarIKGoal.RightHand, RHandTarget);
        Place(a, AvatarIKGoal.LeftHand, LHandTarget);
        Place(a, AvatarIKGoal.RightFoot, RFootTarget);
        Place(a, AvatarIKGoal.LeftFoot, LFootTarget);
    }

    static readonly AvatarIKGoal[] Goals = [AvatarIKGoal.RightHand, AvatarIKGoal.LeftHand, AvatarIKGoal.RightFoot, AvatarIKGoal.LeftFoot];

    static void Place(Animator a, AvatarIKGoal goal, Transform? target)
    {
        if (!target) return;
        a.SetIKPositionWeight(goal, 1f);
        a.SetIKRotationWeight(goal, 1f);
        a.SetIKPosition(goal, target!.position);
        a.SetIKRotation(goal, target.rotation);
    }

    public override void UpdateMe()
    {
        if (!playercontrol || !lookattrotator) return;
        float s = playercontrol!.steer;
        float yaw = MathF.Abs(s) > 1f ? Math.Clamp(s * multiplier, -45f, 45f) : 0f;
        lookattrotator!.rotation = Quat.Euler(0f, yaw, 0f);
    }
}

/// <summary>
/// Turns the boat's wheel-like side parts with the steering: x = the boat's raw speed within ±18, z = −3 × steer ∓ 90
/// (−90 on the left, +90 on the right).
/// </summary>
public class SpaceCarWheels : Behaviour
{
    public List<Transform> LeftWheels = new(), RightWheels = new();
    public QMTRPlayerControl? playercontrol;
    public Vector3 starteulers;
    public Material? RaceShader;
    public float currentsteer;

    void Start()
    {
        if (!playercontrol) playercontrol = GetComponentInParent<QMTRPlayerControl>();
    }

    void Update()
    {
        if (!playercontrol) return;
        float x = Math.Clamp(playercontrol!.speed, -18f, 18f);
        float z = -3f * playercontrol.Steer;
        foreach (var w in LeftWheels) if (w) w.localRotation = Quat.Euler(x, 0f, z - 90f);
        foreach (var w in RightWheels) if (w) w.localRotation = Quat.Euler(x, 0f, z + 90f);
    }
}

/// <summary>Gives the crash explosion the texture of the cat variant in the boat.</summary>
public class PoofTextureSwitch : Behaviour
{
    public List<Texture2D> PoofTextures = new();
    public int ID;
    public Material? poofmat;

    public void SetTexture(int id)
    {
        if (!poofmat || id < 0 || id >= PoofTextures.Count) return;
        poofmat!.mainTexture = PoofTextures[id];
    }
}
