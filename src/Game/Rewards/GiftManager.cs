using System.Collections;
using System.Globalization;

namespace CityCat.Game;

/// <summary>
/// The after-run gift box on the gift screen. A tap opens it (once); when its opening motion ends
/// (<see cref="BoxOPen"/>) one of twelve prizes is drawn, shown and credited at once: 50 to 500 coins, or one magnet,
/// kart, super power, jet pack, pair of jump shoes or robot. Then the prize may be raised by watching a video:
/// the k-th double-up shows k + 1 times the prize and credits half of the new value (the first brings the credit to
/// exactly the value shown). The first three offers always come, the fourth and fifth each with an even chance,
/// never more than five. Every answer of the ad player credits the double-up, whatever it says; without the ad
/// player it is credited at once. The box adds to the wallet's counters and stores each under its key itself.
/// </summary>
public class GiftManager : Behaviour
{
    public GameObject CoinBagl = null!;
    public GameObject Kart = null!, Rocket = null!, JumpShoue = null!, Magnet = null!, SuperPower = null!;
    public GameObject? GiftPartical, MajicPuff;
    public GameObject? TapToStart;
    public List<GameObject?> EnableObjectAfterAnimatioon = new();
    public clsAudio? LoadSound, TapSound;
    public GameObject? Robort;
    public bool TapClicked;
    /// <summary>The box's three skins; <see cref="rs"/> wear the one of the run's random props.</summary>
    public List<Sprite?> texture = new();
    public List<Image?> rs = new();
    public int GiftID;
    public GameObject? DoubleUPButon;
    public List<GameObject?> DisableOPenBox = new();
    public GameObject? nextButton;
    public clsAudio? ButtonSound;
    public GameObject? partical;
    public clsAudio? ParticleSound;
    public Quaternion DoubleRotation = Quaternion.Identity;
    public int TVal;
    public int SpawnedTime;

    /// <summary>The box's opening motion (its "Tap" trigger), which calls <see cref="BoxOPen"/> when it ends.</summary>
    public GiftBoxMotion? Motion;

    /// <summary>The skin index of the run's random props (0 to 2): the index the track's posters last drew
    /// (<see cref="AddRandomTexture.TextureIndx"/>).</summary>
    public static int SkinIndex
    {
        get => AddRandomTexture.TextureIndx;
        set => AddRandomTexture.TextureIndx = value;
    }

    /// <summary>Whether the box has been opened (its prize credited).</summary>
    public bool Opened { get; private set; }

    // a double-up has been asked for and its answer not yet credited: a second answer credits nothing
    bool _awaiting;

    // ------------------------------------------------------------------ what the two boxes differ in

    protected virtual int PrizeCount => 12;
    protected virtual float NextButtonDelay => 0.1f;
    protected virtual string AdRequest => VideoAds.ShowIncentive;
    protected virtual bool EnglishCoinsOnDoubleUp => false;

    static readonly int[] Coins = [50, 100, 200, 300, 400, 500];

    /// <summary>The coins of prize <paramref name="id"/> (0 to 5), or the items of an item prize.</summary>
    public virtual int PrizeValue(int id) => id <= 5 ? Coins[id] : 1;

    /// <summary>Whether prize <paramref name="id"/> is a coin prize.</summary>
    public static bool IsCoins(int id) => id <= 5;

    // ------------------------------------------------------------------ showing and tapping

    void Start()
    {
        if (DoubleUPButon) DoubleRotation = DoubleUPButon!.transform.localRotation;
        if (TapToStart) TapToStart!.SetActive(true);
        if (nextButton) nextButton!.SetActive(false);
        if (DoubleUPButon) DoubleUPButon!.SetActive(false);
        if (LoadSound != null) AudioManager.PlaySoundFx(LoadSound);
        int skin = Math.Clamp(SkinIndex, 0, 2);
        var sprite = skin < texture.Count ? texture[skin] : null;
        if (sprite != null) foreach (var r in rs) if (r) r!.sprite = sprite;
    }

    void Update()
    {
        if (TapClicked) return;
        if (Input.GetMouseButtonDown(0) || Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Return)) Tap();
    }

    /// <summary>The first tap (a click, or the keyboard's open key) starts the opening; later ones do nothing.</summary>
    public void Tap()
    {
        if (TapClicked) return;
        TapClicked = true;
        if (TapToStart) TapToStart!.SetActive(false);
        if (TapSound != null) AudioManager.PlaySoundFx(TapSound);
        if (Motion) Motion!.SetTrigger("Tap");
        else BoxOPen();
    }

    /// <summary>The end of the opening motion: the prize is drawn, shown and credited, and the first offer made.</summary>
    public void BoxOPen()
    {
        if (Opened) return;
        Opened = true;
        foreach (var go in EnableObjectAfterAnimatioon) if (go) go!.SetActive(true);
        foreach (var go in DisableOPenBox) if (go) go!.SetActive(false);
        GiftID = Random.Range(0, PrizeCount);
        TVal = PrizeValue(GiftID);
        var display = Display(GiftID);
        if (display) display!.SetActive(true);
        var label = Label(GiftID);
        if (label) label!.text = IsCoins(GiftID) ? TVal.ToString(CultureInfo.InvariantCulture) + " " + CoinWord(false) : "+ " + TVal.ToString(CultureInfo.InvariantCulture);
        Add(GiftID, TVal);
        if (MajicPuff) MajicPuff!.SetActive(true);
        if (GiftPartical) GiftPartical!.SetActive(true);
        Debug.Log("Gift box: prize " + GiftID.ToString(CultureInfo.InvariantCulture) + " worth " + TVal.ToString(CultureInfo.InvariantCulture));
        UpdateDoubleValue();
    }

    /// <summary>The display of prize <paramref name="id"/>.</summary>
    public GameObject? Display(int id) => id switch
    {
        <= 5 => CoinBagl,
        6 => Magnet,
        7 => Kart,
        8 => SuperPower,
        9 => Rocket,
        10 => JumpShoue,
        _ => Robort,
    };

    /// <summary>The amount label of prize <paramref name="id"/>'s display.</summary>
    public Text? Label(int id)
    {
        var display = Display(id);
        return display ? display!.GetComponentInChildren<Text>(true) : null;
    }

    string CoinWord(bool doubleUp) => doubleUp && EnglishCoinsOnDoubleUp ? "Coins" : CoinWords.For(Localization.CurrentCode);

    /// <summary>Adds <paramref name="amount"/> of prize <paramref name="id"/> to its wallet counter and stores it.</summary>
    static void Add(int id, int amount)
    {
        switch (id)
        {
            case <= 5: ChestPrizes.Add(ref ShopData.CoinsInHand, PrefKeys.CoinsInHand, amount); break;
            case 6: ChestPrizes.Add(ref ShopData.MagnetInHjand, PrefKeys.MagnetInHjand, amount); break;
            case 7: ChestPrizes.Add(ref ShopData.KartInHand, PrefKeys.KartInHand, amount); break;
            case 8: ChestPrizes.Add(ref ShopData.SupperPowerInHand, PrefKeys.SupperPowerInHand, amount); break;
            case 9: ChestPrizes.Add(ref ShopData.JetInHand, PrefKeys.JetInHand, amount); break;
            case 10: ChestPrizes.Add(ref ShopData.JumpShoueInHand, PrefKeys.JumpShoueInHand, amount); break;
            default: ChestPrizes.Add(ref ShopData.RobotsInHand, PrefKeys.RobotsInHand, amount); break;
        }
        Prefs.Save();
    }

    // ------------------------------------------------------------------ the double-up

    /// <summary>Brings the next button back and makes the next double-up offer when the rule allows one.</summary>
    public void UpdateDoubleValue()
    {
        int n = SpawnedTime;
        StartCoroutine(ActiavteNextButton());
        bool offer = n <= 2 || (n <= 4 && Random.Range(0, 2) == 1);
        if (!offer)
        {
            SpawnedTime = 1;
            return;
        }
        if (DoubleUPButon)
        {
            var b = DoubleUPButon!.GetComponent<Button>();
            if (b) b!.interactable = true;
            DoubleUPButon.SetActive(true);
        }
        if (ButtonSound != null) AudioManager.PlaySoundFx(ButtonSound);
        SpawnedTime = n + 1;
    }

    /// <summary>Whether a double-up is on offer now.</summary>
    public bool IsOffered
    {
        get
        {
            if (!DoubleUPButon || !DoubleUPButon!.activeSelf) return false;
            var b = DoubleUPButon.GetComponent<Button>();
            return !b || b!.interactable;
        }
    }

    IEnumerator ActiavteNextButton()
    {
        yield return new WaitForSeconds(NextButtonDelay);
        if (nextButton) nextButton!.SetActive(true);
    }

    /// <summary>The double-up button: asks for a video; the answer credits the double-up.</summary>
    public void DoubleUPBUttonClick()
    {
        if (!IsOffered) return;
        if (nextButton) nextButton!.SetActive(false);
        var b = DoubleUPButon ? DoubleUPButon!.GetComponent<Button>() : null;
        if (b) b!.interactable = false;
        var spin = DoubleUPButon ? DoubleUPButon!.GetComponent<DoubleUpSpin>() : null;
        if (spin) spin!.Play();
        _awaiting = true;
        VideoAds.Request(gameObject, AdRequest);
    }

    /// <summary>The ad player's answer; whatever it says, the double-up is credited.</summary>
    public void ZephoraVideoAdFinished(bool isOk)
    {
        int s = SpawnedTime;
        if (!_awaiting || s < 1 || s > 5 || !Opened) return;
        _awaiting = false;
        TVal = TVal / s * (s + 1);
        var display = Display(GiftID);
        if (display) display!.SetActive(true);
        var label = Label(GiftID);
        if (IsCoins(GiftID))
        {
            if (label) label!.text = TVal.ToString(CultureInfo.InvariantCulture) + " " + CoinWord(true);
        }
        else if (label) label!.text = "+ " + TVal.ToString(CultureInfo.InvariantCulture);
        Add(GiftID, TVal / 2);
        if (label)
        {
            var pop = label!.GetComponentInParent<LabelPop>();
            if (pop) pop!.Replay();
            StartCoroutine(StopAndStart(label.gameObject));
        }
        Debug.Log("Gift box: double-up " + s.ToString(CultureInfo.InvariantCulture) + " shows " + TVal.ToString(CultureInfo.InvariantCulture));
        StartCoroutine(UpdateDoubleUpwithDelay());
    }

    IEnumerator StopAndStart(GameObject go)
    {
        go.SetActive(false);
        yield return new WaitForSeconds(0.1f);
        if (go) go.SetActive(true);
    }

    IEnumerator UpdateDoubleUpwithDelay()
    {
        yield return new WaitForSeconds(0.3f);
        if (DoubleUPButon)
        {
            DoubleUPButon!.SetActive(false);
            var spin = DoubleUPButon.GetComponent<DoubleUpSpin>();
            if (spin) spin!.Stop();
            DoubleUPButon.transform.localRotation = DoubleRotation;
        }
        if (partical)
        {
            partical!.SetActive(false);
            partical.SetActive(true);
        }
        if (ParticleSound != null) AudioManager.PlaySoundFx(ParticleSound);
        yield return new WaitForSeconds(5f);
        UpdateDoubleValue();
    }
}

/// <summary>
/// The 60-minute reward's box: the same box with eleven prizes (300 to 1000 coins, or 3 magnets, 4 karts, 3 super
/// powers, 3 jet packs, 5 pairs of jump shoes; no robot), the next button back after 1.2 s, the double-up through an
/// instant video, and the doubled coin label always in English.
/// </summary>
public class GiftManagerTimeBasedRewards : GiftManager
{
    static readonly int[] Values = [300, 500, 700, 800, 900, 1000, 3, 4, 3, 3, 5];

    protected override int PrizeCount => 11;
    protected override float NextButtonDelay => 1.2f;
    protected override string AdRequest => VideoAds.ShowInstant;
    protected override bool EnglishCoinsOnDoubleUp => true;
    public override int PrizeValue(int id) => Values[Math.Clamp(id, 0, Values.Length - 1)];
}

/// <summary>The coin word of prize labels per language code; "Coins" for English and any other code.</summary>
public static class CoinWords
{
    public static string For(string? code) => code switch
    {
        "FRA" => "Monnaie",
        "GER" => "Münzen",
        "ITA" => "Monete",
        "RUS" => "Монеты",
        "UKR" => "Монети",
        "ROM" => "MONEDE",
        _ => "Coins",
    };
}

/// <summary>Groups of objects shown by a button id; while a group's camera is off, the listener object stands in.</summary>
public class clsGiftManagerActivation
{
    public int ID;
    public List<GameObject?> Object = new();
}

/// <summary>Shows object groups by button id (all hidden when enabled).</summary>
public class GiftManagerActivation : Behaviour
{
    public List<clsGiftManagerActivation> Enable = new();
    public List<GameObject?> DisbaleObject = new();
    public GameObject? MainCamera, AudioLizener;

    void OnEnable()
    {
        foreach (var g in Enable) if (g != null) foreach (var go in g.Object) if (go) go!.SetActive(false);
        foreach (var go in DisbaleObject) if (go) go!.SetActive(false);
    }

    void Update()
    {
        if (AudioLizener && MainCamera) AudioLizener!.SetActive(!MainCamera!.activeSelf);
    }

    public void ActivateObject(int i)
    {
        var g = Enable.FirstOrDefault(x => x != null && x.ID == i);
        if (g == null) return;
        foreach (var go in g.Object) if (go) go!.SetActive(true);
    }
}

/// <summary>
/// The tap-to-close of the new-chest screen: it hides the in-run display when shown; from 0.25 s after that a press
/// brings back the run-end screen and hides this screen, unless an opening has set <see cref="disableTapping"/>.
/// </summary>
public class GiftManagerDisbale : Behaviour
{
    public GameObject? GameOverRoot, GameUI;
    public bool disableTapping;

    void OnEnable()
    {
        if (GameUI) GameUI!.SetActive(false);
        StartCoroutine(StartDisbaleObject());
    }

    IEnumerator StartDisbaleObject()
    {
        yield return new WaitForSeconds(0.25f);
        while (true)
        {
            if (disableTapping) yield break;
            if (Input.GetMouseButtonDown(0) || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space))
            {
                Close();
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Back to the run-end screen.</summary>
    public void Close()
    {
        if (disableTapping) return;
        if (GameOverRoot) GameOverRoot!.SetActive(true);
        gameObject.SetActive(false);
    }
}

/// <summary>The gift screen's way back to the run-end screen.</summary>
public class GiftBackClick : Behaviour
{
    public GameObject? GameOverRoot, GiftRoot;

    public void BackClick()
    {
        if (!gameObject.activeInHierarchy) return;
        if (GameOverRoot) GameOverRoot!.SetActive(true);
        if (GiftRoot) GiftRoot!.SetActive(false);
    }
}

/// <summary>A component without behaviour.</summary>
public class GiftBack_Click : Behaviour
{
}
