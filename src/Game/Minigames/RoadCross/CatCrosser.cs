using System.Collections;

namespace CityCat.Game;

/// <summary>
/// The cat of the road-crossing game: a character controller tagged "Player", steered by the axes
/// "Horizontal" and "Vertical" (the on-screen stick "CatJoy", WASD or the arrows).
/// <list type="bullet">
/// <item>Each physics step while not hit: the direction is (h, 0, v) cut to length 1; its length drives the
/// animator float "speed"; the smoke puff starts above 0.75 and stops below 0.5 and keeps what it does in
/// between; the cat looks along the direction and moves by direction × <see cref="speed"/> × step, then by
/// (0, -20, 0), a fixed move down (not scaled by time) that keeps it on the ground.</item>
/// <item><see cref="Hit"/> (from a car or a bomb): the stick is hidden, the hit sound plays, the animator's
/// "hit" is set and the state "Jumps – Falls_falling loop" plays; the cat flies along the blow turned up
/// (fly direction + (0, 1, 0)) at twice its speed, with the puff, and 3 s of game time later the manager gets
/// "GameOver" (unless the boundary ended the game first).</item>
/// <item>A car the controller begins to touch (walking into it, or pushed by it) gets "CatTouched" and crashes as
/// it would on a collision with the cat.</item>
/// </list>
/// </summary>
public class CatCrosser : Behaviour
{
    /// <summary>The on-screen stick's name.</summary>
    public const string JoystickName = "CatJoy";
    public const string SpeedParameter = "speed";
    public const string HitParameter = "hit";
    public const string FallingState = "Jumps – Falls_falling loop";
    public const string HitMessage = "Hit";
    /// <summary>Seconds of game time from the hit to the game over.</summary>
    public const float GameOverDelay = 3f;
    /// <summary>The fixed move down of each step.</summary>
    public static readonly Vector3 GroundPull = new(0f, -20f, 0f);
    /// <summary>The smoke puff starts above the first speed and stops below the second.</summary>
    public const float PuffStart = 0.75f, PuffStop = 0.5f;

    /// <summary>The manager object.</summary>
    public GameObject menu = null!;
    /// <summary>Run speed in units per second.</summary>
    public float speed = 6f;
    public ParticleSystem smokepuff = null!;
    public bool hitted;
    public Vector3 direction;
    public CharacterController control = null!;
    public Animator anim = null!;
    public AudioSource source = null!;

    /// <summary>The message a car gets when the cat's controller begins to touch it.</summary>
    public const string TouchMessage = "CatTouched";

    // the cars the controller touched in this physics step and in the one before
    List<GameObject> _touching = new(), _touchedBefore = new();

    void Start()
    {
        control = GetComponent<CharacterController>();
        anim = GetComponent<Animator>();
        source = GetComponent<AudioSource>();
    }

    void FixedUpdate()
    {
        (_touchedBefore, _touching) = (_touching, _touchedBefore);
        _touching.Clear();
        if (!control) return;
        float dt = Time.deltaTime;
        if (hitted)
        {
            transform.LookAt(transform.position + direction);
            control.Move(direction * (speed * dt * 2f));
            return;
        }
        var d = new Vector3(Input.GetAxis("Horizontal"), 0f, Input.GetAxis("Vertical"));
        direction = Vec3.ClampMagnitude(d, 1f);
        float run = direction.Length();
        if (anim) anim.SetFloat(SpeedParameter, run);
        if (smokepuff)
        {
            if (run > PuffStart) { if (!smokepuff.isEmitting) smokepuff.Play(false); }
            else if (run < PuffStop && smokepuff.isEmitting) smokepuff.Stop(false);
        }
        transform.LookAt(transform.position + direction);
        control.Move(direction * (speed * dt));
        control.Move(GroundPull);
    }

    /// <summary>
    /// A touch of the controller's moves: a car it begins to touch (not touched in the step before) is told, so
    /// that the car crashes into the cat as it does into another car.
    /// </summary>
    void OnControllerColliderHit(ControllerColliderHit touch)
    {
        var other = touch.gameObject;
        if (!other || !other.CompareTag(Tags.Car) || _touching.Contains(other)) return;
        _touching.Add(other);
        if (!_touchedBefore.Contains(other)) other.SendMessage(TouchMessage, touch);
    }

    /// <summary>A car or a bomb knocks the cat away along <paramref name="flyDir"/>.</summary>
    public void Hit(Vector3 flyDir)
    {
        if (VirtualJoystick.Find(JoystickName) != null) VirtualJoystick.SetVisible(JoystickName, false);
        if (source) source.Play();
        hitted = true;
        if (anim)
        {
            anim.SetBool(HitParameter, true);
            anim.Play(FallingState);
        }
        direction = flyDir + Vector3.UnitY;
        if (smokepuff) smokepuff.Play(false);
        StartCoroutine(GameOverLater());
    }

    IEnumerator GameOverLater()
    {
        yield return new WaitForSeconds(GameOverDelay);
        if (menu) menu.SendMessage(CrossGame.GameOverMessage);
    }
}
