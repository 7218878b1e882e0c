using System.Globalization;

namespace CityCat.Game;

/// <summary>The record of one car of the car shop. Ids run 0, 1, 2, ... in list order; car 0 is always owned.</summary>
[Serializable]
public class clsBuyCar
{
    public int CarID;
    /// <summary>Price in coins.</summary>
    public int Coins;
    public int Amor = 1;
    public int Jump = 1;
    /// <summary>The model the shop shows.</summary>
    public GameObject? MainObject;
}

/// <summary>
/// The car shop: one car model at a time with its coin price, the player's coins, five armour and five jump pips, and
/// a buy button, a select button or the selected mark. The list buttons, the arrows and sideways swipes browse. A
/// purchase pays, stores "Kart-&lt;n&gt;" = 1 and selects the car ("CurrentCar", "KartJump", "KartShield"); the
/// rides read those keys. A stored car without a record ("CurrentCar" or "TemCharacterIndex") shows car 0 with a
/// log line; an owned car is never paid for again.
/// </summary>
public class BuyCarController : Behaviour
{
    public static BuyCarController Instance = null!;
    public const float ArrowSpeed = 0.5f;

    public List<clsBuyCar> Cars = new();
    public List<CarSelectionClick> CSClick = new();
    public GameObject? BuyButton, SelectBtton, SelectedButton;
    public Text? Price, CoinsLeft;
    public Scrollbar? SBar;
    public GameObject? LeftButton, RightButton;
    public GameObject? NotHaveMoney;
    public GameObject? ALevel1A, ALevel2A, ALevel3A, ALevel4A, ALevel5A;
    public GameObject? SLevel1A, SLevel2A, SLevel3A, SLevel4A, SLevel5A;
    public GameObject? cat;
    public int SelectedID;
    public bool FPressed, BPressed;
    public bool isPressed;
    public Vector3 IniPos;
    public float SbValue;

    void OnEnable()
    {
        Instance = this;
        int id = Prefs.GetInt(PrefKeys.CurrentCar, 0);
        int tem = Prefs.GetInt(PrefKeys.TemCharacterIndex, -1);
        if (tem != -1)
        {
            Prefs.SetInt(PrefKeys.TemCharacterIndex, -1);
            if (Find(tem) != null) id = tem;
            else Debug.LogWarning("Car shop: no car " + tem.ToString(CultureInfo.InvariantCulture) + " to open at; ignored");
        }
        if (Find(id) == null && id != 0)
        {
            Debug.LogWarning("Car shop: no record for car " + id.ToString(CultureInfo.InvariantCulture) + "; showing car 0");
            id = 0;
        }
        ShopTexts.SetActive(cat, false);
        SelectCar(id);
    }

    void Start() => Instance = this;

    void OnDisable() => ShopTexts.SetActive(cat, true);

    public clsBuyCar? Find(int id)
    {
        foreach (var c in Cars) if (c != null && c.CarID == id) return c;
        return null;
    }

    /// <summary>Browse to car <paramref name="id"/>.</summary>
    public void SelectCar(int id)
    {
        ShopTexts.SetActive(BuyButton, false);
        ShopTexts.SetActive(SelectBtton, false);
        ShopTexts.SetActive(SelectedButton, false);
        ShopTexts.SetText(CoinsLeft, ShopData.CoinsInHand);
        SelectedID = id;
        foreach (var c in Cars) if (c != null) ShopTexts.SetActive(c.MainObject, false);
        var rec = Find(id);
        if (rec == null) return;
        ShopTexts.SetActive(rec.MainObject, true);
        int current = Prefs.GetInt(PrefKeys.CurrentCar, 0);
        bool owned = ShopTexts.CarOwned(id);
        ShopTexts.SetActive(SelectedButton, owned && current == id);
        ShopTexts.SetActive(SelectBtton, owned && current != id);
        ShopTexts.SetActive(BuyButton, !owned);
        ShopTexts.SetActive(Price ? Price!.gameObject : null, !owned);
        if (!owned) ShopTexts.SetText(Price, rec.Coins);
        string sid = id.ToString(CultureInfo.InvariantCulture);
        Pips([ALevel1A, ALevel2A, ALevel3A, ALevel4A, ALevel5A], Math.Min(5, rec.Amor + Prefs.GetInt(PrefKeys.CarArmorUpgradePrefix + sid, 0)));
        Pips([SLevel1A, SLevel2A, SLevel3A, SLevel4A, SLevel5A], Math.Min(5, rec.Jump + Prefs.GetInt(PrefKeys.CarJumpUpgradePrefix + sid, 0)));
    }

    /// <summary>Shows the ten pips, then hides the first <paramref name="level"/> of a row (its filled ones).</summary>
    static void Pips(GameObject?[] row, int level)
    {
        for (int i = 0; i < row.Length; i++) ShopTexts.SetActive(row[i], !(level >= 1 && i < level));
    }

    /// <summary>Buys the car shown, and selects it.</summary>
    public void BuyCar()
    {
        var rec = Find(SelectedID);
        if (rec == null || ShopTexts.CarOwned(SelectedID)) return;
        var wallet = ShopData.Instance;
        if (ShopData.CoinsInHand < rec.Coins || !wallet)
        {
            ShopTexts.SetActive(NotHaveMoney, true);
            Debug.Log("Car shop: car " + SelectedID.ToString(CultureInfo.InvariantCulture) + " not bought: not enough coins");
            return;
        }
        wallet!.UseCoin(rec.Coins);
        Prefs.SetInt(PrefKeys.CarPurchasedKey(SelectedID), 1);
        string? text = ShopTexts.For(ShopTexts.NewCarShop, ShopTexts.Code);
        if (text != null) ShopTexts.Box(null, null, text);
        Store(rec);
        foreach (var b in CSClick) if (b && b.CarID == SelectedID) ShopTexts.SetActive(b.Lock, false);
        Prefs.Save();
        Debug.Log("Car shop: bought car " + SelectedID.ToString(CultureInfo.InvariantCulture));
        SelectCar(SelectedID);
    }

    /// <summary>Selects the car shown.</summary>
    public void Select()
    {
        var rec = Find(SelectedID);
        if (rec == null || !ShopTexts.CarOwned(SelectedID)) return;
        Store(rec);
        SelectCar(SelectedID);
    }

    static void Store(clsBuyCar rec)
    {
        Prefs.SetInt(PrefKeys.CurrentCar, rec.CarID);
        Prefs.SetInt(PrefKeys.KartJump, rec.Jump);
        Prefs.SetInt(PrefKeys.KartShield, rec.Amor);
    }

    public void PressedF() => FPressed = true;
    public void FReleced() => FPressed = false;
    public void PressedB() => BPressed = true;
    public void BReleced() => BPressed = false;

    void Update()
    {
        if (SBar)
        {
            if (FPressed) SBar!.value = Math.Clamp(SBar.value + ArrowSpeed * Time.deltaTime, 0f, 1f);
            if (BPressed) SBar!.value = Math.Clamp(SBar.value - ArrowSpeed * Time.deltaTime, 0f, 1f);
        }
        if (!FPressed && !BPressed)
        {
            if (SBar)
            {
                ShopTexts.SetActive(LeftButton, SBar!.value > 0f);
                ShopTexts.SetActive(RightButton, SBar.value < 1f);
            }
            ShopTexts.SetText(CoinsLeft, ShopData.CoinsInHand);
        }
        if (ModalPanel.IsOnTop(gameObject))
        {
            if (Input.GetKeyDown(KeyCode.RightArrow) && SelectedID + 1 < Cars.Count) SelectCar(SelectedID + 1);
            if (Input.GetKeyDown(KeyCode.LeftArrow) && SelectedID > 0) SelectCar(SelectedID - 1);
        }
        int step = ShopSwipe.Step(ref isPressed, ref IniPos, ref SbValue, SBar ? SBar!.value : 0f, FPressed || BPressed);
        if (step > 0 && SelectedID + 1 < Cars.Count) SelectCar(SelectedID + 1);
        else if (step < 0 && SelectedID > 0) SelectCar(SelectedID - 1);
    }
}

/// <summary>One car button of the car shop's list: its lock shows while the car is not owned (never on car 0).</summary>
public class CarSelectionClick : Behaviour
{
    public int CarID;
    public GameObject? Lock;

    void OnEnable()
    {
        LockRule();
        ShopData.OnFinishUpgrade += HandheldUPgrade;
    }

    void OnDisable() => ShopData.OnFinishUpgrade -= HandheldUPgrade;

    public void HandheldUPgrade(enumItemType type) => LockRule();

    void LockRule() => ShopTexts.SetActive(Lock, !ShopTexts.CarOwned(CarID));

    public void CarClick()
    {
        var shop = BuyCarController.Instance;
        if (shop) shop.SelectCar(CarID);
        LockRule();
    }
}
