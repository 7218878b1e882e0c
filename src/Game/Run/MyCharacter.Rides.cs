using System.Collections;

namespace CityCat.Game;

// Kart, hover board and animal rides.
public partial class MyCharacter
{
    public bool isInkart;
    public GameObject KartSpawnPoint = null!;
    public GameObject KartTem = null!;
    public int KartJumpHight;
    public int KartShield;
    public float kartSpeedIncresePercentage = 20f;
    public bool isInHoverBord;
    public int isStartHoverBord;
    public int HoverBordIndex;
    public bool isInPig;
    public GameObject Pig = null!;
    public GameObject Dragon = null!;
    /// <summary>The extra of the current ride; -5 after a board or animal ride has ended.</summary>
    public int intSpacailItemIndex;
    /// <summary>The hover boards under the cat, one record per board.</summary>
    public List<clsHoverBord> HoverBords = new();
    /// <summary>The fire button of the first hover board.</summary>
    public GameObject FireButtonHoverBord = null!;

    /// <summary>Ends an animal ride.</summary>
    public void StopPig()
    {
        isInPig = false;
        OnStopPig();
    }

    partial void OnStopPig();

    void LoadKartStats()
    {
        if (Prefs.GetInt(PrefKeys.CurrentCar, 0) != 0)
        {
            KartJumpHight = Prefs.GetInt(PrefKeys.KartJump, 0);
            KartShield = Prefs.GetInt(PrefKeys.KartShield, 0);
        }
        else
        {
            KartJumpHight = 0;
            KartShield = 0;
        }
    }

    /// <summary>Starts the ride the run begins on, when there is one.</summary>
    public IEnumerator StartHoureBord()
    {
        isStartHoverBord = Prefs.GetInt(PrefKeys.IsStartHoverBord, 0);
        yield break;
    }

    /// <summary>Ends the current kart, board or animal ride after a side hit; the cat is unharmed.</summary>
    public IEnumerator DeactivateCarAndPig()
    {
        yield return new WaitForSeconds(0.3f);
        isInkart = false;
        isInPig = false;
        isInHoverBord = false;
        OnRideLost();
    }

    /// <summary>Ends a kart ride.</summary>
    public void StopKart(Collider? c, bool sapwnPartical, int damage)
    {
        isInkart = false;
        OnKartStopped(c, sapwnPartical, damage);
    }

    void TurnRides(bool left)
    {
        string turn = left ? "TurnLeft" : "TurnRight";
        if (isInkart) Fire(KartSpawnPoint, turn);
        if (isFlying) Fire(Missile, turn);
        if (isInMOterCycle) Fire(Motor_Bike, turn);
        if (isInJetPack && Am) Am.SetTrigger(left ? "IsLeft" : "IsRight");
        if (intSpacailItemIndex == 5) Fire(Dragon, left ? "Left" : "Right");
    }

    static void Fire(GameObject? go, string trigger)
    {
        if (!go) return;
        var a = go!.GetComponent<Animator>();
        if (a) a.SetTrigger(trigger);
    }

    void SetRidePace(float pace)
    {
        if (!isInkart || !KartTem) return;
        var a = KartTem.GetComponent<Animator>();
        if (a) a.speed = pace;
    }

    partial void OnRideLost();
    partial void OnKartStopped(Collider? c, bool spawnEffect, int damage);
}
