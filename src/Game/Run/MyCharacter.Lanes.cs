using System.Collections;

namespace CityCat.Game;

#pragma warning disable CS8981 // the lane and move names are stored and compared by other parts of the game

/// <summary>A lane of the track. The four running lanes from left to right are Left, Left1, Rigt1, Right;
/// Middle is a fifth position at x = 0 without sideways neighbours.</summary>
public enum enumposition { Middle = 0, Left = 1, Right = 2, Left1 = 3, Rigt1 = 4 }

/// <summary>A move asked for by a swipe or an arrow key.</summary>
public enum enumSwiptType { left = 0, Right = 1, Up = 2, Down = 3 }

/// <summary>The direction of the last sideways move.</summary>
public enum enumSwip { none = 0, Left = 1, Right = 2 }
#pragma warning restore CS8981

// Swipes and arrow keys become lane changes, jumps and slides; a push against the outer edge is a side hit.
public partial class MyCharacter
{
    public enumposition CurrentPosition = enumposition.Middle;
    public float LeftDistance = -2f;
    public float LeftDistance1 = -2f;
    public float RightDistance = 2f;
    public float RightDistance1 = 2f;
    public float LeftAndRightMovingSeed = 5f;
    public float xMovePositin;
    public float JumpPower = 15f;
    public float SlideDownDuration = 5f;
    public bool isSwipeStarted;
    public bool isSlidingDown;
    public enumSwip PreviousSwip = enumSwip.none;
    public bool isOtherJumpActive;
    public GameObject LeftCollider = null!;
    public GameObject RightCollider = null!;
    public GameObject[] WowEffect = [];
    public clsAudio JumpSound = new();
    public clsAudio SlideUnderSound = new();
    public clsAudio LeftRightSound = new();
    public clsAudio SideHitSound = new();
    public clsAudio JumperSound = new();
    public clsAudio SpringSound = new();

    // game time at which the latest slide gives the sizes back (-1: none pending); a newer slide moves it
    float _slideEndsAt = -1f;

    /// <summary>The swipe event: one move per gesture, taken from the direction of its first swipe event.
    /// Nothing happens before the intro releases the cat.</summary>
    public void HandleOn_Swipe(Gesture gesture)
    {
        if (isSwipeStarted || !isGameStarted || isGameOver || !StartMovingFromIntro) return;
        isSwipeStarted = true;
        switch (gesture.swipe)
        {
            case SwipeDirection.Left: HandleSwipType(enumSwiptType.left); break;
            case SwipeDirection.Right: HandleSwipType(enumSwiptType.Right); break;
            case SwipeDirection.Up: HandleSwipType(enumSwiptType.Up); break;
            case SwipeDirection.Down: HandleSwipType(enumSwiptType.Down); break;
        }
    }

    public void HandleOn_SwipeEnd(Gesture gesture) => isSwipeStarted = false;

    /// <summary>The arrow keys pressed this frame, in the order up, down, left, right: a key acts when it goes down,
    /// as a swipe acts while the finger moves, not when it is let go (on the desktop the keys are the main controls,
    /// and a move made on release would come late by as long as the key was held). A held key moves once; a tap
    /// shorter than a frame still moves once.</summary>
    public void UpdateControl()
    {
        if (Input.GetKeyDown(KeyCode.UpArrow)) HandleSwipType(enumSwiptType.Up);
        if (Input.GetKeyDown(KeyCode.DownArrow)) HandleSwipType(enumSwiptType.Down);
        if (Input.GetKeyDown(KeyCode.LeftArrow)) HandleSwipType(enumSwiptType.left);
        if (Input.GetKeyDown(KeyCode.RightArrow)) HandleSwipType(enumSwiptType.Right);
    }

    /// <summary>Performs one move; a value outside the four directions does nothing.</summary>
    public void HandleSwipType(enumSwiptType sT)
    {
        switch (sT)
        {
            case enumSwiptType.left: Sideways(true); break;
            case enumSwiptType.Right: Sideways(false); break;
            case enumSwiptType.Up: Jump(); break;
            case enumSwiptType.Down: Slide(); break;
        }
    }

    /// <summary>The lane after a sideways move, or null for a side hit at the outer edge.</summary>
    public static enumposition? NextLane(enumposition lane, bool left) => lane switch
    {
        enumposition.Left => left ? null : enumposition.Left1,
        enumposition.Left1 => left ? enumposition.Left : enumposition.Rigt1,
        enumposition.Rigt1 => left ? enumposition.Left1 : enumposition.Right,
        enumposition.Right => left ? enumposition.Rigt1 : null,
        _ => enumposition.Middle,
    };

    bool Grounded => CH && CH.isGrounded;

    void Sideways(bool left)
    {
        var next = NextLane(CurrentPosition, left);
        if (next == null)
        {
            SideHit(left);
            return;
        }
        CurrentPosition = next.Value;
        bool grounded = Grounded;
        if (grounded && Am) Am.SetTrigger(left ? "IsLeft" : "IsRight");
        if (grounded && !isInkart) MoveVector.Y = 5f;
        TurnRides(left);
        RunServices.PlaySoundFx(LeftRightSound);
        PreviousSwip = left ? enumSwip.Left : enumSwip.Right;
    }

    void SideHit(bool leftEdge)
    {
        bool alone = LM == null || LM.Mc.Count <= 1;
        if (alone && (isInkart || isInPig || isInHoverBord))
        {
            StartCoroutine(DeactivateCarAndPig());
            return;
        }
        if (alone && !isPoliceIsNear)
        {
            StartCoroutine(MovePoliceBack(true));
            RunServices.PlaySoundFx(SideHitSound);
            if (Am) Am.SetTrigger(leftEdge ? "LeftHit" : "RightHit");
            return;
        }
        if (isFlying && LM)
            foreach (MyCharacter c in LM!.Mc) if (c) c.isFlying = false;
        if (isInkart && LM)
        {
            foreach (MyCharacter c in LM!.Mc)
            {
                if (!c) continue;
                if (leftEdge) c.isInkart = false;
                else c.StopKart(null, true, 1);
            }
        }
        GameOverAction();
    }

    /// <summary>The kart's jump bonus in percent by kart jump level, or null for a level without lift.</summary>
    public static float? KartJumpPercent(int level) => level switch
    {
        0 => 0f,
        1 => 6f,
        2 => 7f,
        3 => 8f,
        4 => 9f,
        5 => 10f,
        6 => 15f,
        _ => null,
    };

    void Jump()
    {
        if (!Grounded)
        {
            isOtherJumpActive = true;
            return;
        }
        if (isInkart)
        {
            var p = KartJumpPercent(KartJumpHight + isExtraCarJump);
            if (p != null) MoveVector.Y = JumpPower * (1f + p.Value / 100f);
        }
        else if (isJumpBallStart || isInJumperBall || intSpacailItemIndex == 4 || intSpacailItemIndex == -2)
        {
            MoveVector.Y = intSpacailItemIndex == 4 || intSpacailItemIndex == -2 ? JumpBallHeight * 0.8f : JumpBallHeight;
            isPoliceIsNear = false;
        }
        else if (isInJetPack || isFlying)
        {
            isJetUp = true;
            isPoliceIsNear = false;
            MoveVector.Y = FlyHeight;
            return;
        }
        else if (isInSubway) MoveVector.Y = JumpPower * 1.2f;
        else MoveVector.Y = JumpPower * (1f + levelJump / 100f);

        if (Pig && Pig.activeSelf)
        {
            var pigAnimator = Pig.GetComponent<Animator>();
            if (pigAnimator) pigAnimator.SetTrigger("IsJump");
        }
        if (Time.realtimeSinceStartup > savedTimeSlideDown + 20f && WowEffect.Length > 0)
        {
            var wow = WowEffect[Random.Range(0, WowEffect.Length)];
            if (wow) wow.SetActive(true);
            savedTimeSlideDown = Time.realtimeSinceStartup;
        }
        if (Am) Am.SetTrigger("JumpStart");
        int r = Random.Range(0, 3);
        if (r == 2 && Random.Range(0, 10) < 5) r = Random.Range(0, 2);
        if (CharacterID >= 12 && Random.Range(0, 2) == 0) r = CharacterID;
        if (Am)
        {
            Am.SetInteger("RandomJumpINdex", r);
            Am.SetBool("IsSupperJump", isJumpBallStart);
        }
        if (AmSub) AmSub.SetTrigger("JumpStart");
        isSlidingDown = false;
        isNotRunning = false;
        nextT = Time.time + 0.01f;
        if (isJumpBallStart) RunServices.PlaySoundFx(SpringSound);
        else if (isInJumperBall)
        {
            if (SoundJumperBallStarted) RunServices.StopLoopAudio();
            SoundJumperBallStarted = false;
            RunServices.PlaySoundFx(JumperSound);
        }
        else RunServices.PlaySoundFx(JumpSound);
        isJumped = true;
        CheckJumpLandingTime = Time.time + 0.5f;
    }

    void Slide()
    {
        if (isInJetPack)
        {
            isJetUp = false;
            if (isFlying) DisableFlyDestroyeALL = true;
        }
        else if (isFlying)
        {
            isJetUp = false;
            DisableFlyDestroyeALL = true;
        }
        isFlying = false;
        if (!Grounded) MoveVector.Y = -25f;
        if (isSlidingDown) return;
        if (Am)
        {
            Am.SetTrigger("SlideDown");
            int index = CharacterID >= 12 ? (Random.Range(0, 2) == 0 ? 0 : CharacterID)
                : isInMOterCycle ? (Random.Range(0, 2) == 0 ? 30 : 31) : 0;
            Am.SetInteger("SliderUnderIndex", index);
        }
        SlideDown();
        RunServices.PlaySoundFx(SlideUnderSound);
    }

    /// <summary>The slide: the controller and the capsule shrink for <see cref="SlideDownDuration"/> seconds of game
    /// time, then <see cref="EndSlideWhenDue"/> gives the sizes back. A jump clears <see cref="isSlidingDown"/> early;
    /// when a new slide begins before the old one's time is up, only the newest one gives the sizes back. (A timer
    /// rather than a routine, so a slide allocates nothing, and the sizes come back even when the cat was switched off
    /// meanwhile.)</summary>
    public void SlideDown()
    {
        isSlidingDown = true;
        var capsule = GetComponent<CapsuleCollider>();
        if (CH)
        {
            CH.height = 0.2f;
            CH.center = new Vector3(0, -0.65f, 0);
            CH.radius = 0.35f;
        }
        if (capsule)
        {
            capsule.height = 0.25f;
            capsule.center = new Vector3(0, -0.74f, 0.56f);
        }
        if (LeftCollider) LeftCollider.SetActive(false);
        if (RightCollider) RightCollider.SetActive(false);
        _slideEndsAt = Time.time + SlideDownDuration;
    }

    /// <summary>Each frame: the end of the latest slide once its time is up.</summary>
    void EndSlideWhenDue()
    {
        if (_slideEndsAt < 0f || Time.time < _slideEndsAt) return;
        _slideEndsAt = -1f;
        var capsule = GetComponent<CapsuleCollider>();
        if (LeftCollider) LeftCollider.SetActive(true);
        if (RightCollider) RightCollider.SetActive(true);
        if (Am) Am.SetTrigger("SlideUp");
        if (CH)
        {
            CH.height = 2f;
            CH.center = Vector3.Zero;
        }
        isSlidingDown = false;
        if (capsule) capsule.height = 2f;
        if (CH) CH.radius = 0.5f;
        if (capsule) capsule.center = new Vector3(0, 0, 0.56f);
    }
}
