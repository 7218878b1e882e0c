using System.Collections;

namespace CityCat.Game;

// Flight, the jumping ball, jump shoes, jet pack, motorbike and trampolines.
public partial class MyCharacter
{
    public float FlyHeight = 3f;
    public float FlySpeedPercentage = 50f;
    public bool isFlying;
    public bool isJetUp;
    public GameObject Missile = null!;
    public bool DisableFlyDestroyeALL;
    public float JumpBallHeight = 10f;
    public clsAudio SoundJumperBall = new();
    public bool SoundJumperBallStarted;
    public bool isInJumperBall;
    public bool isJumpBallStart;
    public bool isInJetPack;
    public GameObject Motor_Bike = null!;
    public bool isInMOterCycle;
    public bool isTrumplineJump;

    void PlayJumperBallLanding()
    {
        if (SoundJumperBallStarted) return;
        SoundJumperBallStarted = true;
        RunServices.PlaySoundFx(SoundJumperBall);
    }

    /// <summary>Shows the left shoe sparks while the jump shoes are on.</summary>
    public void SpawnLShouePartical() => OnShoeStep(true);

    /// <summary>Shows the right shoe sparks while the jump shoes are on.</summary>
    public void SpawnRShouePartical() => OnShoeStep(false);

    partial void OnShoeStep(bool left);
}
