using System.Collections;
using System.Globalization;

namespace CityCat.Game;

/// <summary>The twelve segments of the fortune wheel, in the wheel's order.</summary>
public enum enumWheelSelection
{
    Qustion = 0,
    C1000 = 1,
    SupperPower = 2,
    C500 = 3,
    Life = 4,
    Bankrupt = 5,
    C200 = 6,
    Magnet = 7,
    StreeingWheel = 8,
    C100 = 9,
    Shoue = 10,
    C10000 = 11,
}

/// <summary>The per-visit record of one segment: what was won on it during this visit.</summary>
public class clsWheelGifts
{
    public enumWheelSelection selection;
    public int Items;
}

/// <summary>A marker on the wheel object.</summary>
public class SpnningWheel : Behaviour { }

/// <summary>
/// The fortune wheel of the scene "fortuneWheel": a vertical swipe or the spin button turns it fast, it slows down,
/// and the segment that came under the arrow last when it stops decides the prize, paid at once and shown in the
/// prize popup (<see cref="WheelGIfts"/>). The wheel keeps a per-visit account of what each segment paid; Bankrupt
/// takes the whole account back (earlier visits are not touched).
/// <list type="bullet">
/// <item>Input only while no spin runs and the wheel is active: the back key leaves to "MainMenue"; a release of the
/// primary pointer at a height 1 pixel or more away from its press starts a spin.</item>
/// <item>One payout per spin: a start (swipe or <see cref="SpeeinWHeel"/>) while a spin runs is ignored, so a tap on
/// the spin button that also moves a pixel starts one spin.</item>
/// <item>The spin turns the wheel by its speed in degrees every frame while the speed falls by 2 per second of game
/// time: it lasts speed / 2 seconds whatever the frame rate, and turns further at a higher frame rate.</item>
/// <item>Coins, keys and shield levels go through the wallet's unthrottled purchase path; the other stocks are
/// added to their counter and stored with it (<see cref="RewardPay"/>).</item>
/// </list>
/// </summary>
public class Wheel : Behaviour
{
    public const string MenuScene = "MainMenue";
    public const float Deceleration = 2f;

    /// <summary>The segment that last came under the arrow; kept for the whole process.</summary>
    public static enumWheelSelection WheelSelection = enumWheelSelection.Qustion;

    public List<clsWheelGifts> WheelGifts = new();
    public Text? Coins;
    public Button? Life, Magnet, Shield, Shoue, Kart, Jet;
    public GameObject? Hand, PressButton;
    public float SpinMinSpeed = 30f, SpinMaxSpeed = 40f;
    public WheelGIfts? wheelGIfts;
    public List<clsWheelGifts> EarnGifts = new();
    public int TotalCoins;
    public bool isStartRotating;
    public float y;
    public bool isWheelActive = true;

    /// <summary>Spins started (for the display and tests).</summary>
    public int Spins { get; private set; }
    /// <summary>Segments that passed the arrow during the current spin (each with its click).</summary>
    public int Clicks;

    void Start()
    {
        EarnGifts = new List<clsWheelGifts>(WheelGifts);
        UpdateText();
        isWheelActive = true;
    }

    void Update()
    {
        if (isStartRotating || !isWheelActive) return;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            LoadMainmenue();
            return;
        }
        if (Input.GetMouseButtonDown(0)) y = Input.mousePosition.Y;
        if (Input.GetMouseButtonUp(0) && MathF.Abs(Input.mousePosition.Y - y) >= 1f) StartSpin();
    }

    /// <summary>The spin button.</summary>
    public void SpeeinWHeel() => StartSpin();

    void StartSpin()
    {
        if (isStartRotating) return;
        isStartRotating = true;
        Spins++;
        StartCoroutine(RoateWheel());
    }

    /// <summary>The spin: fast, slowing by 2 degrees per frame each second, then the prize.</summary>
    public IEnumerator RoateWheel()
    {
        if (Hand) Hand!.SetActive(false);
        if (PressButton)
        {
            var anim = PressButton!.GetComponent<Animation>();
            if (anim) anim!.Stop();
            PressButton.SetActive(false);
        }
        float s = Random.Range(SpinMinSpeed, SpinMaxSpeed);
        Clicks = 0;
        Debug.Log("Wheel: a spin starts at " + s.ToString("0.##", CultureInfo.InvariantCulture) + " degrees a frame");
        while (s >= 0f)
        {
            transform.Rotate(0f, 0f, s);
            s -= Deceleration * Time.deltaTime;
            yield return null;
        }
        UpdateGift();
        if (PressButton) PressButton!.SetActive(true);
        isStartRotating = false;
    }

    /// <summary>Loads the main menu in place of the wheel.</summary>
    public void LoadMainmenue() => SceneManager.LoadScene(MenuScene);

    /// <summary>Input comes back 0.5 s of game time later.</summary>
    public void setWheelActive()
    {
        StopCoroutine(nameof(SetWheelActiveDelay));
        StartCoroutine(nameof(SetWheelActiveDelay));
    }

    IEnumerator SetWheelActiveDelay()
    {
        yield return new WaitForSeconds(0.5f);
        isWheelActive = true;
    }

    clsWheelGifts? Record(enumWheelSelection s) => WheelGifts.FirstOrDefault(g => g != null && g.selection == s);

    /// <summary>The popup index of a segment.</summary>
    public static int PopupIndex(enumWheelSelection s) => s switch
    {
        enumWheelSelection.C1000 => 0,
        enumWheelSelection.C500 => 1,
        enumWheelSelection.C200 => 2,
        enumWheelSelection.C100 => 3,
        enumWheelSelection.C10000 => 4,
        enumWheelSelection.Magnet => 5,
        enumWheelSelection.StreeingWheel => 6,
        enumWheelSelection.SupperPower => 7,
        enumWheelSelection.Shoue => 9,
        enumWheelSelection.Bankrupt => 10,
        enumWheelSelection.Life => 11,
        _ => 3,
    };

    /// <summary>The coins a coin segment pays (0 for the others); <c>C10000</c> pays 2000.</summary>
    public static int CoinsOf(enumWheelSelection s) => s switch
    {
        enumWheelSelection.C100 => 100,
        enumWheelSelection.C200 => 200,
        enumWheelSelection.C500 => 500,
        enumWheelSelection.C1000 => 1000,
        enumWheelSelection.C10000 => 2000,
        _ => 0,
    };

    /// <summary>Shows the popup, pays the prize of <see cref="WheelSelection"/> and shows it.</summary>
    public void UpdateGift()
    {
        if (wheelGIfts) wheelGIfts!.gameObject.SetActive(true);
        var s = WheelSelection;
        int index;
        if (s == enumWheelSelection.Qustion) index = Qustion();
        else if (s == enumWheelSelection.Bankrupt)
        {
            Bankrupt();
            index = PopupIndex(s);
        }
        else
        {
            Pay(s, countCoins: true);
            index = PopupIndex(s);
        }
        Debug.Log("Wheel: stopped on " + s + " after " + Clicks.ToString(CultureInfo.InvariantCulture) + " clicks; coins won this visit "
            + TotalCoins.ToString(CultureInfo.InvariantCulture));
        if (wheelGIfts) wheelGIfts!.WitOutCharacter(index);
        UpdateText();
    }

    void Pay(enumWheelSelection s, bool countCoins)
    {
        int coins = CoinsOf(s);
        int amount = coins > 0 ? coins : 1;
        switch (s)
        {
            case enumWheelSelection.SupperPower: RewardPay.ShieldLevels(1); break;
            case enumWheelSelection.Life: RewardPay.Keys(1); break;
            case enumWheelSelection.Magnet: RewardPay.Magnets(1); break;
            case enumWheelSelection.StreeingWheel: RewardPay.Karts(1); break;
            case enumWheelSelection.Shoue: RewardPay.JumpShoes(1); break;
            default:
                if (coins == 0) return;
                RewardPay.Coins(coins);
                if (countCoins) TotalCoins += coins;
                break;
        }
        var record = Record(s);
        if (record != null) record.Items += amount;
    }

    static readonly enumWheelSelection[] QuestionPrizes =
    [
        enumWheelSelection.C100, enumWheelSelection.C1000, enumWheelSelection.C10000, enumWheelSelection.C200,
        enumWheelSelection.C500, enumWheelSelection.Life, enumWheelSelection.Magnet, enumWheelSelection.Shoue,
        enumWheelSelection.StreeingWheel, enumWheelSelection.SupperPower,
    ];

    /// <summary>The question mark: one of ten prizes at random, paid as its own segment but without counting its
    /// coins as won; returns its popup index.</summary>
    public int Qustion()
    {
        var s = QuestionPrizes[Random.Range(0, QuestionPrizes.Length)];
        Pay(s, countCoins: false);
        return PopupIndex(s);
    }

    /// <summary>Takes this visit's winnings back.</summary>
    public void Bankrupt()
    {
        TotalCoins = 0;
        foreach (var g in EarnGifts)
        {
            if (g == null) continue;
            int q = g.Items;
            switch (g.selection)
            {
                case enumWheelSelection.C100:
                case enumWheelSelection.C200:
                case enumWheelSelection.C500:
                case enumWheelSelection.C1000:
                case enumWheelSelection.C10000: RewardPay.Coins(-q); break;
                case enumWheelSelection.SupperPower: RewardPay.ShieldLevels(-q); break;
                case enumWheelSelection.Life: RewardPay.Keys(-q); break;
                case enumWheelSelection.Magnet: RewardPay.Magnets(-q); break;
                case enumWheelSelection.StreeingWheel: RewardPay.Karts(-q); break;
                case enumWheelSelection.Shoue: RewardPay.JumpShoes(-q); break;
                default: continue;
            }
            g.Items = 0;
        }
    }

    /// <summary>The coins won this visit and the per-visit item buttons.</summary>
    public void UpdateText()
    {
        if (Coins) Coins!.text = TotalCoins.ToString(CultureInfo.InvariantCulture);
        foreach (var g in EarnGifts)
        {
            if (g == null) continue;
            var button = g.selection switch
            {
                enumWheelSelection.SupperPower => Shield,
                enumWheelSelection.Life => Life,
                enumWheelSelection.Magnet => Magnet,
                enumWheelSelection.StreeingWheel => Kart,
                enumWheelSelection.Shoue => Shoue,
                _ => null,
            };
            if (!button) continue;
            button!.interactable = g.Items != 0;
            var label = RewardLabels.Of(button);
            if (label) label!.text = g.Items != 0 ? g.Items.ToString(CultureInfo.InvariantCulture) : "0";
        }
    }
}

/// <summary>
/// The wheel's prize popup: hides the wheel and its screen while it shows the prize; from 0.5 s after it opened, a
/// press of the primary pointer or the back key asks for an instant video ad, and the answer (whatever it says)
/// brings the wheel back, whose input returns 0.5 s later.
/// </summary>
public class WheelGIfts : Behaviour
{
    public GameObject? CoinBag, Magnet, Kart, Shield, Rocket, JumpShoue, Bank, Life;
    public GameObject? Paritcal, GameRootUI, WheelRoot;
    public List<GameObject?> DisableObjects = new();
    public Wheel? _wheel;
    public float WaitForToCheckExit;

    /// <summary>Ad requests sent (for tests).</summary>
    public int Requests { get; private set; }

    GameObject?[] Displays => [CoinBag, Magnet, Kart, Shield, Rocket, JumpShoue, Bank, Life];

    void OnEnable()
    {
        foreach (var go in DisableObjects) if (go) go!.SetActive(false);
        WaitForToCheckExit = Time.time + 0.5f;
        foreach (var d in Displays) if (d) d!.SetActive(false);
        if (Paritcal) Paritcal!.SetActive(false);
        if (WheelRoot) WheelRoot!.SetActive(false);
        if (_wheel) _wheel!.isWheelActive = false;
    }

    /// <summary>Shows the prize of popup index <paramref name="i"/>.</summary>
    public void WitOutCharacter(int i)
    {
        if (Paritcal) Paritcal!.SetActive(true);
        string word = CoinWords.For(Localization.CurrentCode);
        switch (i)
        {
            case 0: ShowLabel(CoinBag, "1000 " + word); break;
            case 1: ShowLabel(CoinBag, "500 " + word); break;
            case 2: ShowLabel(CoinBag, "200 " + word); break;
            case 3: ShowLabel(CoinBag, "100 " + word); break;
            case 4: ShowLabel(CoinBag, "2000 " + word); break;
            case 5: ShowLabel(Magnet, "+ 1"); break;
            case 6: ShowLabel(Kart, "+ 1"); break;
            case 7: ShowLabel(Shield, "+ 1"); break;
            case 8: ShowLabel(Rocket, "+ 1"); break;
            case 9: ShowLabel(JumpShoue, "+ 1"); break;
            case 10: if (Bank) Bank!.SetActive(true); break;
            case 11: if (Life) ShowLabel(Life, "+ 1"); break;
        }
    }

    static void ShowLabel(GameObject? display, string text)
    {
        if (!display) return;
        display!.SetActive(true);
        var label = RewardLabels.Of(display);
        if (label) label!.text = text;
    }

    void Update()
    {
        if (Time.time <= WaitForToCheckExit) return;
        if (!Input.GetMouseButtonDown(0) && !Input.GetKeyDown(KeyCode.Escape)) return;
        Requests++;
        VideoAds.Request(gameObject, VideoAds.ShowInstant);
    }

    /// <summary>The ad player's answer; the flag is ignored.</summary>
    public void ZephoraVideoAdFinished(bool isOk)
    {
        if (WheelRoot) WheelRoot!.SetActive(true);
        if (_wheel) _wheel!.setWheelActive();
        if (GameRootUI) GameRootUI!.SetActive(true);
        gameObject.SetActive(false);
    }
}

/// <summary>One segment's trigger: the arrow (tag "WheelArror") entering it clicks and makes it the wheel's segment.</summary>
public class WheelTrigger : Behaviour
{
    public enumWheelSelection WheelSelection;
    public AudioClip? Clip;
    public AudioSource? audio;

    void Start() => audio = GetComponent<AudioSource>();

    void OnTriggerEnter(Collider other)
    {
        if (!other || !other.CompareTag(Tags.WheelArror)) return;
        if (audio && Clip) audio!.PlayOneShot(Clip!, 0.5f);
        Wheel.WheelSelection = WheelSelection;
        var wheel = GetComponentInParent<Wheel>();
        if (wheel) wheel!.Clicks++;
    }
}
