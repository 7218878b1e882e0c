using System.Collections;
using System.Globalization;

namespace CityCat.Game;

/// <summary>
/// The character shop: one cat at a time on the showcase model with its name, description, price (in coins, robots
/// or potions: robots when the record's <c>Robots</c> &gt; 0, else potions when <c>Potions</c> &gt; 0, else coins),
/// the wallet's counter of that currency and three rows of level pips. The list buttons, the arrows and sideways
/// swipes browse; the buy button buys the cat shown, the select button selects an owned cat and closes the shop.
/// <list type="bullet">
/// <item>A cat sold for robots or potions needs only that currency (a robot cat's coin price is not asked for).</item>
/// <item>Browsing calls within <see cref="BrowseThrottle"/> of an accepted one do nothing.</item>
/// <item>Ids without a record (a stored "SelectedCharater" or "TemCharacterIndex" from an older table) show cat 0
/// with a log line; such a "TemCharacterIndex" is ignored and reset to -1.</item>
/// <item>A level pip row shows (record level + stored upgrade, capped at 5) of its pips as filled by hiding that
/// many of its "empty" objects; a record level of -1 hides none.</item>
/// </list>
/// </summary>
public class MyCharacterSelection : Behaviour
{
    public static MyCharacterSelection instance = null!;
    public static int CurrentSelectedID;
    public delegate void NewCharacterSelected(int id);
    /// <summary>Raised after "SelectedCharater" was stored by a buy or a select.</summary>
    public static event NewCharacterSelected? onNewCharacterSelected;

    public const float BrowseThrottle = 0.02f;
    public const float OpenScrollValue = 0.2457271f;
    public const float ArrowSpeed = 0.5f;

    public List<clsCharacterSelection> CharacterSelection = new();
    public List<GameObject> DisableObjects = new();
    public GameObject? BuyButton, SelectButton, Selected;
    public Text? Price;
    public GameObject? CoinsIcon, RobotIcon, PotionIcon;
    public Text? CharacterName, Descripation;
    public Text? CoinsInHand, RobotsInHand, PotionsInHand;
    public Renderer? Body, EyeL, EyeR;
    public Animation? Anm;
    public GameObject? UsedEffect;
    public Scrollbar? SBar, scrollBar;
    public GameObject? LeftButton, RightButton;
    public GameObject? NoCoins;
    public Text? NoCoinsText;
    public clsAudio BuyButtonSound = new();
    public GameObject? cat;
    public IntroCharacterChange? introCharacterChange;
    public BackButton? backButton;
    public List<GameObject> JumpLevel = new(), ArmorLevel = new(), CoinMultiplayerLevel = new();
    public bool isBuyPressed;
    public float NextTime;
    public bool isAnmPlaying, isTempStop;
    public bool isPressed;
    public Vector3 IniPos;
    public float SbValue;
    public bool FPressed, BPressed;

    void Awake()
    {
        instance = this;
        Prefs.SetInt(PrefKeys.CatPurchasedKey(0), 1);
    }

    void OnEnable()
    {
        instance = this;
        int tem = Prefs.GetInt(PrefKeys.TemCharacterIndex, -1);
        isBuyPressed = false;
        var rec = Record(SelectedId());
        if (scrollBar) scrollBar!.value = OpenScrollValue;
        if (rec != null)
        {
            ShowPips(rec);
            Buttons(selected: true, owned: true);
            CurrentSelectedID = rec.ID;
            if (CharacterName) CharacterName!.text = rec.CharacterName;
            if (Descripation) Descripation!.text = rec.Discripation;
            Dress(rec);
            ShopTexts.SetActive(Price ? Price!.gameObject : null, false);
            ShowCurrencyCounter(rec);
            StartShowcase(rec);
            Prefs.SetInt(PrefKeys.JLevel, rec.jumpHight);
            Prefs.SetInt(PrefKeys.SLevel, rec.Shiled);
            Prefs.SetInt(PrefKeys.CLevel, rec.ConMultiplayer);
            foreach (var o in rec.EnableObjects) if (o) o.SetActive(true);
        }
        ShopData.OnFinishUpgrade += HandleFinishUPgrade;
        ShopTexts.SetActive(cat, false);
        if (tem != -1)
        {
            Prefs.SetInt(PrefKeys.TemCharacterIndex, -1);
            if (Find(tem) != null)
            {
                NextTime = 0f;
                ChangeCharacter(tem);
            }
            else Debug.LogWarning("Character shop: no cat " + tem.ToString(CultureInfo.InvariantCulture) + " to open at; ignored");
        }
    }

    void OnDisable()
    {
        ShopData.OnFinishUpgrade -= HandleFinishUPgrade;
        isAnmPlaying = false;
        ShopTexts.SetActive(cat, true);
    }

    /// <summary>The stored selected cat, or 0 (logged) when it has no record.</summary>
    int SelectedId()
    {
        int id = Prefs.GetInt(PrefKeys.SelectedCharater, 0);
        if (Find(id) != null || id == 0) return id;
        Debug.LogWarning("Character shop: no record for the selected cat " + id.ToString(CultureInfo.InvariantCulture) + "; showing cat 0");
        return 0;
    }

    public clsCharacterSelection? Find(int id)
    {
        foreach (var r in CharacterSelection) if (r != null && r.ID == id) return r;
        return null;
    }

    clsCharacterSelection? Record(int id) => Find(id) ?? Find(0);

    // ------------------------------------------------------------------ showing a cat

    /// <summary>The currency a cat is sold for: 1 robots, 2 potions, 0 coins.</summary>
    public static int CurrencyOf(clsCharacterSelection rec) => rec.Robots > 0 ? 1 : rec.Potions > 0 ? 2 : 0;

    /// <summary>The level a pip row shows: -1 (no level) stays -1, else record + upgrade capped at 5.</summary>
    public static int PipLevel(int recordLevel, int upgrade) => recordLevel == -1 ? -1 : Math.Min(5, recordLevel + upgrade);

    void ShowPips(clsCharacterSelection rec)
    {
        string id = rec.ID.ToString(CultureInfo.InvariantCulture);
        Pips(ArmorLevel, PipLevel(rec.Shiled, Prefs.GetInt(PrefKeys.CatShieldUpgradePrefix + id, 0)));
        Pips(JumpLevel, PipLevel(rec.jumpHight, Prefs.GetInt(PrefKeys.CatJumpUpgradePrefix + id, 0)));
        Pips(CoinMultiplayerLevel, PipLevel(rec.ConMultiplayer, Prefs.GetInt(PrefKeys.CatCoinUpgradePrefix + id, 0)));
    }

    static void Pips(List<GameObject> row, int level)
    {
        for (int i = 0; i < row.Count; i++) if (row[i]) row[i].SetActive(!(level >= 1 && i < level));
    }

    void Buttons(bool selected, bool owned)
    {
        ShopTexts.SetActive(Selected, selected);
        ShopTexts.SetActive(SelectButton, !selected && owned);
        ShopTexts.SetActive(BuyButton, !selected && !owned);
    }

    void Dress(clsCharacterSelection rec)
    {
        if (Body && rec.Body) Body!.sharedMaterial = rec.Body!;
        if (rec.Eye)
        {
            if (EyeL) EyeL!.sharedMaterial = rec.Eye!;
            if (EyeR) EyeR!.sharedMaterial = rec.Eye!;
        }
        if (UsedEffect) UsedEffect!.SetActive(false);
        if (rec.Effect)
        {
            rec.Effect!.SetActive(true);
            UsedEffect = rec.Effect;
        }
    }

    void ShowCurrencyCounter(clsCharacterSelection rec)
    {
        switch (CurrencyOf(rec))
        {
            case 1: ShopTexts.SetText(RobotsInHand, ShopData.RobotsInHand); break;
            case 2: ShopTexts.SetText(PotionsInHand, ShopData.PotionInHand); break;
            default: ShopTexts.SetText(CoinsInHand, ShopData.CoinsInHand); break;
        }
    }

    /// <summary>Browse to cat <paramref name="id"/> (list buttons, swipes, arrows, the opening).</summary>
    public void ChangeCharacter(int id)
    {
        if (Time.time < NextTime) return;
        NextTime = Time.time + BrowseThrottle;
        foreach (var o in DisableObjects) if (o) o.SetActive(false);
        var rec = Find(id);
        if (rec == null)
        {
            Debug.LogWarning("Character shop: no record for cat " + id.ToString(CultureInfo.InvariantCulture) + "; showing cat 0");
            rec = Find(0);
            if (rec == null) return;
            id = 0;
        }
        ShowPips(rec);
        bool selected = Prefs.GetInt(PrefKeys.SelectedCharater, 0) == id;
        Buttons(selected, ShopTexts.CatOwned(id));
        bool buy = !selected && !ShopTexts.CatOwned(id);
        if (CharacterName) CharacterName!.text = rec.CharacterName;
        if (Descripation) Descripation!.text = rec.Discripation;
        CurrentSelectedID = id;
        Dress(rec);
        ShopTexts.SetActive(CoinsIcon, false);
        ShopTexts.SetActive(RobotIcon, false);
        ShopTexts.SetActive(PotionIcon, false);
        int currency = CurrencyOf(rec);
        ShopTexts.SetText(Price, currency == 1 ? rec.Robots : currency == 2 ? rec.Potions : rec.Price);
        ShopTexts.SetActive(currency == 1 ? RobotIcon : currency == 2 ? PotionIcon : CoinsIcon, true);
        ShopTexts.SetActive(Price ? Price!.gameObject : null, buy);
        ShowCurrencyCounter(rec);
        foreach (var o in rec.EnableObjects) if (o) o.SetActive(true);
        StartShowcase(rec);
    }

    // ------------------------------------------------------------------ showcase animation

    void StartShowcase(clsCharacterSelection rec)
    {
        if (!string.IsNullOrEmpty(rec.AnimationTrigger2))
        {
            StartCoroutine(Showcase(rec.AnimationTrigger, rec.AnimationTrigger2));
            return;
        }
        isAnmPlaying = false;
        if (Anm && Anm!.GetClip(rec.AnimationTrigger) != null) Anm.CrossFade(rec.AnimationTrigger);
    }

    IEnumerator Showcase(string first, string second)
    {
        if (isAnmPlaying)
        {
            isAnmPlaying = false;
            while (!isTempStop) yield return null;
            isTempStop = false;
        }
        isAnmPlaying = true;
        while (true)
        {
            float firstLength = Length(first), secondLength = Length(second);
            Fade(first, 0.2f);
            float until = Time.time + firstLength * 0.9f;
            while (Time.time < until) { if (!isAnmPlaying) { isTempStop = true; yield break; } yield return null; }
            Fade(second, 0.05f);
            until = Time.time + secondLength;
            while (Time.time < until) { if (!isAnmPlaying) { isTempStop = true; yield break; } yield return null; }
            Fade(second, 0.3f);
            until = Time.time + secondLength;
            while (Time.time < until) { if (!isAnmPlaying) { isTempStop = true; yield break; } yield return null; }
            Fade(second, 0.3f);
            until = Time.time + secondLength / 2f;
            while (Time.time < until) { if (!isAnmPlaying) { isTempStop = true; yield break; } yield return null; }
            yield return null;
        }
    }

    float Length(string clip)
    {
        var c = Anm ? Anm!.GetClip(clip) : null;
        return c != null ? c.length : 0f;
    }

    void Fade(string clip, float time)
    {
        if (Anm && Anm!.GetClip(clip) != null) Anm.CrossFade(clip, time);
    }

    // ------------------------------------------------------------------ wallet changes

    public void HandleFinishUPgrade(enumItemType type)
    {
        ShopTexts.SetText(CoinsInHand, ShopData.CoinsInHand);
        var rec = Record(SelectedId());
        if (rec == null) return;
        ShowPips(rec);
        Buttons(selected: true, owned: true);
        CurrentSelectedID = rec.ID;
        Dress(rec);
        ShopTexts.SetActive(Price ? Price!.gameObject : null, false);
        ShowCurrencyCounter(rec);
        if (Anm && Anm!.GetClip(rec.AnimationTrigger) != null) Anm.CrossFade(rec.AnimationTrigger);
    }

    // ------------------------------------------------------------------ buying and selecting

    /// <summary>The shortage message for cat <paramref name="rec"/> with the wallet as it is, or null when it can be bought.</summary>
    public static string? Shortage(clsCharacterSelection rec) => CurrencyOf(rec) switch
    {
        1 => ShopData.RobotsInHand < rec.Robots ? ShopTexts.EnoughRobots : null,
        2 => ShopData.PotionInHand < rec.Potions ? ShopTexts.EnoughPotions : null,
        _ => ShopData.CoinsInHand < rec.Price ? ShopTexts.EnoughCoins : null,
    };

    /// <summary>Buys the cat shown.</summary>
    public void BuyCharacter()
    {
        int id = CurrentSelectedID;
        var rec = Find(id);
        // an owned cat is never paid for again
        if (rec == null || ShopTexts.CatOwned(id)) return;
        var wallet = ShopData.Instance;
        string? shortage = Shortage(rec);
        if (shortage != null)
        {
            if (NoCoinsText) NoCoinsText!.text = ShopTexts.NotHave + "\n" + shortage;
            ShopTexts.SetActive(NoCoins, true);
            Debug.Log("Character shop: cat " + id.ToString(CultureInfo.InvariantCulture) + " not bought: " + shortage);
            return;
        }
        if (!wallet)
        {
            Debug.LogWarning("Character shop: no wallet; cat " + id.ToString(CultureInfo.InvariantCulture) + " not bought");
            return;
        }
        AudioManager.PlaySoundFx(BuyButtonSound);
        Prefs.SetInt(PrefKeys.CatPurchasedKey(id), 1);
        Prefs.SetInt(PrefKeys.SelectedCharater, id);
        string sid = id.ToString(CultureInfo.InvariantCulture);
        Prefs.SetInt(PrefKeys.JLevel, rec.jumpHight + Prefs.GetInt(PrefKeys.CatJumpUpgradePrefix + sid, 0));
        Prefs.SetInt(PrefKeys.SLevel, rec.Shiled + Prefs.GetInt(PrefKeys.CatShieldUpgradePrefix + sid, 0));
        Prefs.SetInt(PrefKeys.CLevel, rec.ConMultiplayer + Prefs.GetInt(PrefKeys.CatCoinUpgradePrefix + sid, 0));
        string? text = ShopTexts.For(ShopTexts.NewCat, ShopTexts.Code);
        if (text != null) ShopTexts.Box(null, null, text);
        var runCat = MyCharacter.Instance;
        if (runCat && !runCat.isGameOver) isBuyPressed = true;
        onNewCharacterSelected?.Invoke(id);
        switch (CurrencyOf(rec))
        {
            case 1: wallet!.UseRobots(rec.Robots); break;
            case 2: wallet!.UsePotion(rec.Potions); break;
            default: wallet!.UseCoin(rec.Price); break;
        }
        Prefs.Save();
        Debug.Log("Character shop: bought cat " + sid);
        ReDress(id);
    }

    /// <summary>Selects the cat shown and closes the shop.</summary>
    public void SelectCharacter()
    {
        isBuyPressed = false;
        Prefs.SetInt(PrefKeys.SelectedCharater, CurrentSelectedID);
        onNewCharacterSelected?.Invoke(CurrentSelectedID);
        ReDress(CurrentSelectedID);
        if (backButton) backButton!.PressBack();
        else gameObject.SetActive(false);
    }

    void ReDress(int id)
    {
        if (!introCharacterChange) return;
        introCharacterChange!.Undress(id);
        introCharacterChange.Dress(id);
    }

    // ------------------------------------------------------------------ arrows and swipes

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
            if (!FPressed && !BPressed)
            {
                ShopTexts.SetActive(LeftButton, SBar!.value > 0f);
                ShopTexts.SetActive(RightButton, SBar.value < 1f);
            }
        }
        if (ModalPanel.IsOnTop(gameObject))
        {
            if (Input.GetKeyDown(KeyCode.RightArrow)) Step(1);
            if (Input.GetKeyDown(KeyCode.LeftArrow)) Step(-1);
        }
        Swipe();
    }

    void Step(int by)
    {
        int next = CurrentSelectedID + by;
        if (next >= 0 && next < CharacterSelection.Count) ChangeCharacter(next);
    }

    void Swipe()
    {
        int step = ShopSwipe.Step(ref isPressed, ref IniPos, ref SbValue, SBar ? SBar!.value : 0f, FPressed || BPressed);
        if (step > 0 && CurrentSelectedID + 1 < CharacterSelection.Count) ChangeCharacter(CurrentSelectedID + 1);
        else if (step < 0 && CurrentSelectedID > 0) ChangeCharacter(CurrentSelectedID - 1);
    }
}

/// <summary>
/// One cat button of the character shop's list: its lock shows while the cat is not owned (cat 0 is always owned),
/// its mark while it is the selected cat; a click browses the shop to it.
/// </summary>
public class SelectCharacter : Behaviour
{
    public int CharacterID;
    public GameObject? SelectedObject, LOckedImage;
    public List<GameObject> PreDeactivateCurrency = new();
    public GameObject? ShowCurrency;

    void OnEnable()
    {
        if (CharacterID == 0)
        {
            Prefs.SetInt(PrefKeys.CatPurchasedKey(0), 1);
            ShopTexts.SetActive(LOckedImage, false);
        }
        ShopTexts.SetActive(LOckedImage, !ShopTexts.CatOwned(CharacterID));
        ShopTexts.SetActive(SelectedObject, Prefs.GetInt(PrefKeys.SelectedCharater, 0) == CharacterID);
        MyCharacterSelection.onNewCharacterSelected += HandleonNewCharacterSelected;
    }

    void OnDisable() => MyCharacterSelection.onNewCharacterSelected -= HandleonNewCharacterSelected;

    public void HandleonNewCharacterSelected(int id)
    {
        if (Prefs.GetInt(PrefKeys.SelectedCharater, 0) == CharacterID)
        {
            ShopTexts.SetActive(SelectedObject, true);
            ShopTexts.SetActive(LOckedImage, false);
        }
        else ShopTexts.SetActive(SelectedObject, false);
    }

    public void ButtonClick()
    {
        foreach (var o in PreDeactivateCurrency) if (o) o.SetActive(false);
        ShopTexts.SetActive(ShowCurrency, true);
        var shop = MyCharacterSelection.instance;
        if (shop) shop.ChangeCharacter(CharacterID);
    }
}

/// <summary>A plain button that moves a scroll view's horizontal bar on by 0.1.</summary>
public class ScrollBackAndForwerd : Behaviour
{
    public ScrollRect? SRec;

    public void Scroll()
    {
        if (!SRec) return;
        var bar = SRec!.horizontalScrollbar;
        if (bar) bar!.value = Math.Clamp(bar.value + 0.1f, 0f, 1f);
        else SRec.horizontalNormalizedPosition = Math.Clamp(SRec.horizontalNormalizedPosition + 0.1f, 0f, 1f);
    }
}
