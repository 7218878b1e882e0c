using System.Globalization;

namespace CityCat.Game;

/// <summary>One offer of the run end: a cat or a car with its picture and coin price (and a car's armour and jump).</summary>
[Serializable]
public class clsPopPu
{
    public int ID;
    public Sprite? CatImage;
    public int Coins;
    public string Name = "";
    public bool isPurchased;
    public int Amor;
    public int Jump;
}

/// <summary>
/// A list of offers (cats, or cars with <see cref="isCarList"/>) that filters out what the player owns: a cat by
/// "isPurchad&lt;ID&gt;", a car by "Kart-&lt;ID&gt;", so a bought offer is never offered or charged again. Its own
/// buys test the wallet first: with fewer coins than the price, or without a picked offer, nothing is stored or paid.
/// </summary>
public class CharacterSelectionPopup : Behaviour
{
    public static CharacterSelectionPopup Instance = null!;

    public List<clsPopPu> PoPup = new();
    /// <summary>The list offers cars (its ownership key is "Kart-&lt;ID&gt;").</summary>
    public bool isCarList;
    public int selectedID;
    public clsPopPu? CurrentCharacter;
    public GameObject? PopUpRoot;
    public clsAudio BuySound = new();
    public Text? totalCoins;
    public Text? CatName, Price, Coins;
    public Image? CatPic;
    public GameObject? Cat;

    void Start() => Instance = this;

    bool Owned(int id) => isCarList ? ShopTexts.CarOwned(id) : ShopTexts.CatOwned(id);

    /// <summary>The offers not yet bought, in list order; one of them is picked at random.</summary>
    public List<clsPopPu> CheckIfHaveMOneyToBuyCoins()
    {
        var list = new List<clsPopPu>();
        foreach (var p in PoPup) if (p != null && !Owned(p.ID)) list.Add(p);
        if (list.Count > 0)
        {
            CurrentCharacter = list[Random.Range(0, list.Count)];
            selectedID = CurrentCharacter.ID;
        }
        else CurrentCharacter = null;
        return list;
    }

    clsPopPu? Picked()
    {
        if (CurrentCharacter == null) return null;
        foreach (var p in PoPup) if (p != null && p.ID == selectedID) return p;
        return null;
    }

    /// <summary>Buys the picked cat offer.</summary>
    public void BuyCat()
    {
        var offer = Picked();
        var wallet = ShopData.Instance;
        if (offer == null || Owned(offer.ID)) return;
        if (!wallet || ShopData.CoinsInHand < offer.Coins)
        {
            Debug.Log("Offer: cat " + offer.ID.ToString(CultureInfo.InvariantCulture) + " not bought: not enough coins");
            return;
        }
        Prefs.SetInt(PrefKeys.CatPurchasedKey(offer.ID), 1);
        Prefs.SetInt(PrefKeys.SelectedCharater, offer.ID);
        wallet!.UseCoin(offer.Coins);
        string? text = ShopTexts.For(ShopTexts.NewCat, ShopTexts.Code);
        if (text != null) ShopTexts.Box(gameObject, "CallBack", text);
        AudioManager.PlaySoundFx(BuySound);
        ShopTexts.SetText(totalCoins, ShopData.CoinsInHand);
        Prefs.Save();
    }

    /// <summary>Buys the picked car offer and selects it.</summary>
    public void BuyCar()
    {
        var offer = Picked();
        var wallet = ShopData.Instance;
        if (offer == null || Owned(offer.ID)) return;
        if (!wallet || ShopData.CoinsInHand < offer.Coins)
        {
            Debug.Log("Offer: car " + offer.ID.ToString(CultureInfo.InvariantCulture) + " not bought: not enough coins");
            return;
        }
        Prefs.SetInt(PrefKeys.CarPurchasedKey(offer.ID), 1);
        string? text = ShopTexts.For(ShopTexts.NewCarOffer, ShopTexts.Code);
        if (text != null) ShopTexts.Box(gameObject, "CallBack", text);
        wallet!.UseCoin(offer.Coins);
        Prefs.SetInt(PrefKeys.KartJump, offer.Jump);
        Prefs.SetInt(PrefKeys.KartShield, offer.Amor);
        Prefs.SetInt(PrefKeys.CurrentCar, offer.ID);
        ShopTexts.SetText(totalCoins, ShopData.CoinsInHand);
        Prefs.Save();
    }

    public void Close() => ShopTexts.SetActive(PopUpRoot, true);

    public void CallBack() => ShopTexts.SetActive(PopUpRoot, false);
}

/// <summary>
/// An offer panel of the run-end screen: steps through its offers (wrapping round), buys the one shown on the spot or
/// opens the cat or car shop at it. Stepping or buying stops the run-end countdown. A bought car is stored and
/// selected as the car shop does; the panels are filled again after every purchase.
/// </summary>
public class BuyChaAndCar : Behaviour
{
    public bool isCar;
    public List<clsPopPu> Items = new();
    public clsPopPu? currentPopPu;
    public int indexX;
    public Image? Image;
    public Text? CoinsRequired;
    public GameObject? NextButton, BackButton, BuyHaveMoney, BuyNoMoney, BuyCoins;
    /// <summary>The cat shop panel and the car shop panel.</summary>
    public GameObject? Cha, Car;

    /// <summary>Shows <see cref="currentPopPu"/>.</summary>
    public void ChangeItem()
    {
        if (currentPopPu == null) return;
        if (Image) Image!.sprite = currentPopPu.CatImage;
        indexX = Math.Max(0, Items.IndexOf(currentPopPu));
        ShopTexts.SetText(CoinsRequired, currentPopPu.Coins);
        bool enough = ShopData.CoinsInHand >= currentPopPu.Coins;
        ShopTexts.SetActive(BuyHaveMoney, enough);
        ShopTexts.SetActive(BuyNoMoney, !enough);
        bool several = Items.Count != 1;
        ShopTexts.SetActive(NextButton, several);
        ShopTexts.SetActive(BackButton, several);
    }

    public void Next() => Step(1);

    public void Bcak() => Step(-1);

    void Step(int by)
    {
        if (Items.Count == 0) return;
        indexX = ((indexX + by) % Items.Count + Items.Count) % Items.Count;
        currentPopPu = Items[indexX];
        ChangeItem();
        StopCountdown();
        Prefs.SetInt(PrefKeys.TemCharacterIndex, currentPopPu.ID);
        if (isCar) ShopTexts.SetActive(Car, true);
    }

    static void StopCountdown()
    {
        var countdown = CountDownPlayAgain.Instance;
        if (countdown) countdown.isCountDownStop = true;
    }

    /// <summary>The offer's picture: the shop opens at it.</summary>
    public void CatFaceClick()
    {
        if (indexX < 0 || indexX >= Items.Count) return;
        StopCountdown();
        Prefs.SetInt(PrefKeys.TemCharacterIndex, Items[indexX].ID);
        ShopTexts.SetActive(isCar ? Car : Cha, true);
    }

    public void Buy()
    {
        StopCountdown();
        if (isCar) BuyCar();
        else BuyCat();
    }

    public void BuyCat()
    {
        var offer = currentPopPu;
        var wallet = ShopData.Instance;
        if (offer == null || ShopTexts.CatOwned(offer.ID)) return;
        if (!wallet || ShopData.CoinsInHand < offer.Coins)
        {
            ShopTexts.SetActive(BuyCoins, true);
            return;
        }
        Prefs.SetInt(PrefKeys.CatPurchasedKey(offer.ID), 1);
        Prefs.SetInt(PrefKeys.SelectedCharater, offer.ID);
        wallet!.UseCoin(offer.Coins);
        string? text = ShopTexts.For(ShopTexts.NewCat, ShopTexts.Code);
        if (text != null) ShopTexts.Box(gameObject, "CallBack", text);
        Prefs.Save();
        Debug.Log("Offer: bought cat " + offer.ID.ToString(CultureInfo.InvariantCulture));
        Refill();
    }

    public void BuyCar()
    {
        var offer = currentPopPu;
        var wallet = ShopData.Instance;
        if (offer == null || ShopTexts.CarOwned(offer.ID)) return;
        if (!wallet || ShopData.CoinsInHand < offer.Coins)
        {
            ShopTexts.SetActive(BuyCoins, true);
            return;
        }
        Prefs.SetInt(PrefKeys.CarPurchasedKey(offer.ID), 1);
        ShopTexts.Box(null, "CallBack", ShopTexts.NewCarPanel);
        wallet!.UseCoin(offer.Coins);
        Prefs.SetInt(PrefKeys.KartJump, offer.Jump);
        Prefs.SetInt(PrefKeys.KartShield, offer.Amor);
        Prefs.SetInt(PrefKeys.CurrentCar, offer.ID);
        Prefs.Save();
        Debug.Log("Offer: bought car " + offer.ID.ToString(CultureInfo.InvariantCulture));
        Refill();
    }

    static void Refill()
    {
        var screen = UIGameOver.Instance;
        if (screen) screen.LoadBuyChaAndCar();
    }
}
