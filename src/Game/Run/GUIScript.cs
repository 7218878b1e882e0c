using System.Collections;
using System.Globalization;

namespace CityCat.Game;

/// <summary>The five power-ups the wallet stocks, in the display's order.</summary>
public enum DisplayPowerUp { Shield = 0, JumpShoes = 1, Magnet = 2, Kart = 3, Rocket = 4 }

/// <summary>
/// The run's overlay in the scene "Game": the distance, coin, key and level texts, the five power-up stocks with
/// their timers, number badges and tutorial hands, one quick-use button, the double-tap hint, the row of five
/// extra-gift icons, the pause button and a restart. Other run components write into it directly (the cat the
/// distance and the timers, the pick-ups the coin label, the set-up the level number); the display itself
/// <list type="bullet">
/// <item>refreshes the stock badges from the wallet (<see cref="UpdatePuwerUpas"/>) and shows at most one
/// tutorial hand per refresh, in at most five refreshes over the life of the installation ("HandShow"), plus one
/// hourly hand once "HandShow" has reached 5 ("nextHandShowTime", a tick count of the local clock);</item>
/// <item>offers one quick-use button, for the first power-up in stock in the order rocket, kart, magnet, jump
/// shoes, shield (none at all while the cat rides a hover board and a rocket, kart or shoe would be first), and
/// marks the power-up a double tap spends (<see cref="DoubleTapActiveIndex"/>), the first in stock in the order
/// magnet, shield, shoes, kart, rocket;</item>
/// <item>spends one unit of each extra the wallet holds at the start of a run (<see cref="EnableExtraGift"/>),
/// setting the cat's one-run flag and showing its badge;</item>
/// <item>hides the power-ups while more than one cat runs, pauses (time scale 0) and restarts the run.</item>
/// </list>
/// Stored text it reads is read tolerantly: a "nextHandShowTime" that is no tick count counts as absent, and a
/// coin label that holds no whole number counts as 0.
/// </summary>
public partial class GUIScript : Behaviour
{
    public static GUIScript Instance = null!;

    // ---- texts
    /// <summary>The metre label: whole metres, the fraction dropped.</summary>
    public Text Score = null!;
    /// <summary>The coins of this run, written by the pick-ups.</summary>
    public Text Coins = null!;
    /// <summary>The wallet's keys, refreshed each frame.</summary>
    public Text Keys = null!;
    /// <summary>The level-number panel and its text (one-based).</summary>
    public GameObject LevelRoot = null!;
    public Text txtLevelNo = null!;
    /// <summary>The pause panel.</summary>
    public GameObject PaueRoot = null!;

    // ---- the five power-ups: icon, fill timer, badge (an image with a child text), hand, quick-use button, double-tap hint
    public Image SupperPowerImage = null!, SpringShoueImage = null!, MagnetImage = null!, kartImagel = null!, JetIMage = null!;
    public Image SuperPowerTimer = null!, SpringShoueTimer = null!, MagnetTimer = null!, JetTimer = null!;
    public Image SupperPowerNumber = null!, SpringShoueNumber = null!, MagnetNumbrs = null!, kartNumber = null!, JetNumber = null!;
    public GameObject HandSupperPower = null!, HandShoue = null!, HandMagnet = null!, HandWheel = null!, HandRocket = null!;
    public GameObject Shield1 = null!, Shoue1 = null!, Magnet1 = null!, Kart1 = null!, Rocket1 = null!;
    public GameObject DoubleTapShield = null!, DoubleTapShoue = null!, DoubleTapMagent = null!, DoubleTapKart = null!, DoubleTapJet = null!;

    // ---- ride and character change
    /// <summary>The ride's fill timer.</summary>
    public Image TimerVehicale = null!;
    /// <summary>The ride image, shown while the cat rides the jet pack, motorbike or jumping ball.</summary>
    public GameObject vehicale = null!;
    /// <summary>The character change's fill timer and portrait.</summary>
    public Image CharacterTimer = null!, CharacterImage = null!;
    public Sprite DefaultSprite = null!, catwoman_item = null!, football_cat_item = null!, ninjacat_item = null!, punkcat_item = null!, rap_cat_item = null!;

    // ---- extra gifts
    public Image GS1 = null!, GS2 = null!, GS3 = null!, GS4 = null!, GS5 = null!;
    public Sprite spiC_A = null!, spiC_J = null!, spiC_C_C = null!, spiCar_A = null!, spiCar_J = null!;

    /// <summary>The power-up a double tap spends: 0 magnet, 1 shield, 2 shoes, 3 kart, 4 rocket, -1 none.</summary>
    public int DoubleTapActiveIndex = -1;
    /// <summary>The extra-gift check of this run has started.</summary>
    public bool isChecked;
    /// <summary>The power-ups are hidden because more than one cat runs.</summary>
    public bool SW;
    /// <summary>Sound of the pause button.</summary>
    public clsAudio PauseSound = new();

    /// <summary>Opacity of a power-up icon when the wallet holds none of it.</summary>
    public const float EmptyIconAlpha = 0.25f;
    /// <summary>Tutorial hands the regular refresh shows over the life of the installation.</summary>
    public const int RegularHands = 5;
    /// <summary>Seconds before the extra-gift check spends its first extra, and between the extras.</summary>
    public const float ExtraGiftFirstWait = 0.2f, ExtraGiftStep = 0.7f;

    int _shownMetres = -1;
    int _shownKeys = int.MinValue;

    /// <summary>The labels of the first <see cref="MetreLabelCount"/> metres, made once when the overlay first
    /// wakes, so that counting metres during a run allocates nothing.</summary>
    static string[]? _metreLabels;
    const int MetreLabelCount = 10000;

    void Awake()
    {
        Instance = this;
        if (_metreLabels == null)
        {
            var labels = new string[MetreLabelCount];
            for (int i = 0; i < labels.Length; i++) labels[i] = i.ToString(CultureInfo.InvariantCulture);
            _metreLabels = labels;
        }
    }

    void Start()
    {
        foreach (var slot in Slots) Show(slot, false);
        Instance = this;
        DisableAll();
        HideQuickUseButtons();
        StartCoroutine(UpdatePuwerUpas());

        var next = ReadNextHandShowTime();
        var now = Clock.Now;
        if (next == null) StoreNextHandShowTime(now);
        else
        {
            if (next.Value < now)
            {
                StoreNextHandShowTime(now);
                StartCoroutine(UpdatePuwerUpasHour());
            }
            StartCoroutine(ActivateBottom());
        }
        StartCoroutine(ActivateDoubleUpButton());
    }

    void Update()
    {
        int keys = ShopData.KeyInHand;
        if (keys != _shownKeys && Keys)
        {
            _shownKeys = keys;
            Keys.text = keys.ToString(CultureInfo.InvariantCulture);
        }

        var lm = LevelManager.Instance;
        if (lm && lm.Mc.Count > 1)
        {
            ShowIcons(false);
            HideQuickUseButtons();
            SW = true;
        }
        else if (SW)
        {
            ShowIcons(true);
            var lead = MyCharacter.Instance;
            if (lead && lead.isInSubway) Show(JetIMage, false);
            SW = false;
            StartCoroutine(ActivateBottom());
        }
        PauseKeys();
    }

    // ------------------------------------------------------------------ the five rows

    /// <summary>The wallet stock of a power-up.</summary>
    public static int Stock(DisplayPowerUp p) => p switch
    {
        DisplayPowerUp.Shield => ShopData.SupperPowerInHand,
        DisplayPowerUp.JumpShoes => ShopData.JumpShoueInHand,
        DisplayPowerUp.Magnet => ShopData.MagnetInHjand,
        DisplayPowerUp.Kart => ShopData.KartInHand,
        _ => ShopData.JetInHand,
    };

    public Image Icon(DisplayPowerUp p) => p switch
    {
        DisplayPowerUp.Shield => SupperPowerImage,
        DisplayPowerUp.JumpShoes => SpringShoueImage,
        DisplayPowerUp.Magnet => MagnetImage,
        DisplayPowerUp.Kart => kartImagel,
        _ => JetIMage,
    };

    /// <summary>The fill timer of a power-up; the kart has none.</summary>
    public Image? Timer(DisplayPowerUp p) => p switch
    {
        DisplayPowerUp.Shield => SuperPowerTimer,
        DisplayPowerUp.JumpShoes => SpringShoueTimer,
        DisplayPowerUp.Magnet => MagnetTimer,
        DisplayPowerUp.Kart => null,
        _ => JetTimer,
    };

    public Image Badge(DisplayPowerUp p) => p switch
    {
        DisplayPowerUp.Shield => SupperPowerNumber,
        DisplayPowerUp.JumpShoes => SpringShoueNumber,
        DisplayPowerUp.Magnet => MagnetNumbrs,
        DisplayPowerUp.Kart => kartNumber,
        _ => JetNumber,
    };

    public GameObject Hand(DisplayPowerUp p) => p switch
    {
        DisplayPowerUp.Shield => HandSupperPower,
        DisplayPowerUp.JumpShoes => HandShoue,
        DisplayPowerUp.Magnet => HandMagnet,
        DisplayPowerUp.Kart => HandWheel,
        _ => HandRocket,
    };

    public GameObject QuickUseButton(DisplayPowerUp p) => p switch
    {
        DisplayPowerUp.Shield => Shield1,
        DisplayPowerUp.JumpShoes => Shoue1,
        DisplayPowerUp.Magnet => Magnet1,
        DisplayPowerUp.Kart => Kart1,
        _ => Rocket1,
    };

    public GameObject DoubleTapHint(DisplayPowerUp p) => p switch
    {
        DisplayPowerUp.Shield => DoubleTapShield,
        DisplayPowerUp.JumpShoes => DoubleTapShoue,
        DisplayPowerUp.Magnet => DoubleTapMagent,
        DisplayPowerUp.Kart => DoubleTapKart,
        _ => DoubleTapJet,
    };

    /// <summary>The double-tap index of a power-up (magnet 0, shield 1, shoes 2, kart 3, rocket 4).</summary>
    public static int DoubleTapIndex(DisplayPowerUp p) => p switch
    {
        DisplayPowerUp.Magnet => 0,
        DisplayPowerUp.Shield => 1,
        DisplayPowerUp.JumpShoes => 2,
        DisplayPowerUp.Kart => 3,
        _ => 4,
    };

    static readonly DisplayPowerUp[] Rows = [DisplayPowerUp.Shield, DisplayPowerUp.JumpShoes, DisplayPowerUp.Magnet, DisplayPowerUp.Kart, DisplayPowerUp.Rocket];
    static readonly DisplayPowerUp[] DoubleTapOrder = [DisplayPowerUp.Magnet, DisplayPowerUp.Shield, DisplayPowerUp.JumpShoes, DisplayPowerUp.Kart, DisplayPowerUp.Rocket];

    Image[] Slots => [GS1, GS2, GS3, GS4, GS5];

    static void Show(Component? c, bool on)
    {
        if (c) c!.gameObject.SetActive(on);
    }

    static void Show(GameObject? g, bool on)
    {
        if (g) g!.SetActive(on);
    }

    void ShowIcons(bool on)
    {
        foreach (var p in Rows) Show(Icon(p), on);
    }

    void HideQuickUseButtons()
    {
        foreach (var p in Rows) Show(QuickUseButton(p), false);
    }

    static void SetChildText(Component? holder, int value) => SetChildText(holder ? holder!.gameObject : null, value);

    static void SetChildText(GameObject? holder, int value)
    {
        if (!holder) return;
        var t = holder!.GetComponentInChildren<Text>(true);
        if (t) t.text = value.ToString(CultureInfo.InvariantCulture);
    }

    static void SetAlpha(Graphic? g, float a)
    {
        if (!g) return;
        var c = g!.color;
        g.color = new Color(c.r, c.g, c.b, a);
    }

    // ------------------------------------------------------------------ stock badges and hands

    /// <summary>Refreshes the stock badges from the wallet at the end of the frame; may show one tutorial hand.</summary>
    public IEnumerator UpdatePuwerUpas()
    {
        yield return new WaitForEndOfFrame();
        int read = Prefs.GetInt(PrefKeys.HandShow, 0);
        bool handShown = false;
        foreach (var p in Rows)
        {
            if (!RefreshBadge(p)) continue;
            if (handShown || read > RegularHands - 1) continue;
            Show(Hand(p), true);
            Prefs.SetInt(PrefKeys.HandShow, read + 1);
            handShown = true;
        }
    }

    /// <summary>The hourly refresh: as <see cref="UpdatePuwerUpas"/>, but the first power-up in stock gets its hand
    /// only once the regular hands are used up, and "HandShow" stays as it is.</summary>
    public IEnumerator UpdatePuwerUpasHour()
    {
        yield return new WaitForEndOfFrame();
        int read = Prefs.GetInt(PrefKeys.HandShow, 0);
        bool first = true;
        foreach (var p in Rows)
        {
            if (!RefreshBadge(p)) continue;
            if (first && read >= RegularHands) Show(Hand(p), true);
            first = false;
        }
    }

    /// <summary>Shows the badge of a stocked power-up with its count and its icon at full opacity; hides an empty
    /// one's badge. Answers whether the power-up is in stock.</summary>
    bool RefreshBadge(DisplayPowerUp p)
    {
        int stock = Stock(p);
        var badge = Badge(p);
        if (stock <= 0)
        {
            Show(badge, false);
            return false;
        }
        Show(badge, true);
        SetChildText(badge, stock);
        SetAlpha(Icon(p), 1f);
        return true;
    }

    DateTime? ReadNextHandShowTime()
    {
        string stored = Prefs.GetString(PrefKeys.NextHandShowTime, "");
        if (string.IsNullOrEmpty(stored)) return null;
        if (long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks)
            && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks)
            return new DateTime(ticks, DateTimeKind.Local);
        Debug.LogWarning("Display: stored \"" + PrefKeys.NextHandShowTime + "\" is no tick count; it counts as unset");
        return null;
    }

    static void StoreNextHandShowTime(DateTime now)
    {
        var next = now.Ticks <= DateTime.MaxValue.Ticks - TimeSpan.TicksPerHour ? now.AddHours(1) : DateTime.MaxValue;
        Prefs.SetString(PrefKeys.NextHandShowTime, next.Ticks.ToString(CultureInfo.InvariantCulture));
    }

    // ------------------------------------------------------------------ quick-use button and double tap

    /// <summary>At the end of the frame shows at most one quick-use button with its stock: rocket, else kart, else
    /// magnet, else jump shoes, else shield; none while the cat rides a hover board and the rocket, kart or
    /// shoes would be chosen. It hides no button itself.</summary>
    public IEnumerator ActivateBottom()
    {
        yield return new WaitForEndOfFrame();
        var lead = MyCharacter.Instance;
        bool onBoard = lead && lead.isInHoverBord;
        var chosen = QuickUseChoice(onBoard);
        if (chosen == null) yield break;
        var button = QuickUseButton(chosen.Value);
        Show(button, true);
        SetChildText(button, Stock(chosen.Value));
    }

    /// <summary>The power-up the quick-use button offers with the wallet as it is; null for none.</summary>
    public static DisplayPowerUp? QuickUseChoice(bool onHoverBoard)
    {
        if (ShopData.JetInHand > 0) return onHoverBoard ? null : DisplayPowerUp.Rocket;
        if (ShopData.KartInHand > 0) return onHoverBoard ? null : DisplayPowerUp.Kart;
        if (ShopData.MagnetInHjand > 0) return DisplayPowerUp.Magnet;
        if (ShopData.JumpShoueInHand > 0) return onHoverBoard ? null : DisplayPowerUp.JumpShoes;
        if (ShopData.SupperPowerInHand > 0) return DisplayPowerUp.Shield;
        return null;
    }

    /// <summary>At the end of the frame marks the power-up a double tap spends and shows its hint.</summary>
    public IEnumerator ActivateDoubleUpButton()
    {
        yield return new WaitForEndOfFrame();
        foreach (var p in Rows) Show(DoubleTapHint(p), false);
        DoubleTapActiveIndex = -1;
        foreach (var p in DoubleTapOrder)
        {
            if (Stock(p) <= 0) continue;
            Show(DoubleTapHint(p), true);
            DoubleTapActiveIndex = DoubleTapIndex(p);
            break;
        }
    }

    /// <summary>Refresh after a power-up was spent or a board or animal ride ended.</summary>
    public void ActivateButtonClick()
    {
        HideQuickUseButtons();
        StartCoroutine(ActivateBottom());
        StartCoroutine(ActivateDoubleUpButton());
    }

    /// <summary>Hides the five icons and the five quick-use buttons.</summary>
    public void DisableAll()
    {
        ShowIcons(false);
        HideQuickUseButtons();
    }

    /// <summary>Shows the five icons and chooses the quick-use button.</summary>
    public void EnableAll()
    {
        ShowIcons(true);
        StartCoroutine(ActivateBottom());
    }

    /// <summary>Hides the power-ups that a run started on a ride cannot use: the rocket's timer and icon, the kart
    /// and jump-shoe icons and the shoe, kart and rocket buttons.</summary>
    public void HideRideButtons()
    {
        Show(JetTimer, false);
        Show(kartImagel, false);
        Show(JetIMage, false);
        Show(SpringShoueImage, false);
        Show(Shoue1, false);
        Show(Kart1, false);
        Show(Rocket1, false);
    }

    /// <summary>A quick-use button was pressed; the power-up buttons spend the power-up.</summary>
    public void QuickUse(int row) => OnQuickUse(row);

    /// <summary>Spends the power-up of a quick-use button (row 0 shield to 4 rocket).</summary>
    partial void OnQuickUse(int row);

    // ------------------------------------------------------------------ power timers

    /// <summary>A running power fills its ring (0 to 1) with its icon at full opacity.</summary>
    public void ShowPowerTimer(DisplayPowerUp p, float fill)
    {
        var ring = Timer(p);
        if (ring) ring!.fillAmount = fill;
        SetAlpha(Icon(p), 1f);
    }

    /// <summary>A power has ended: its ring is empty and its icon fades to <see cref="EmptyIconAlpha"/> when the
    /// wallet holds none of it.</summary>
    public void EndPowerTimer(DisplayPowerUp p)
    {
        var ring = Timer(p);
        if (ring) ring!.fillAmount = 0f;
        SetAlpha(Icon(p), Stock(p) > 0 ? 1f : EmptyIconAlpha);
    }

    // ------------------------------------------------------------------ texts

    /// <summary>Writes whole metres to the label, only when the number changed.</summary>
    public void SetScore(float metres)
    {
        int whole = (int)MathF.Floor(metres);
        if (whole == _shownMetres || !Score) return;
        _shownMetres = whole;
        Score.text = MetreLabel(whole);
    }

    static string MetreLabel(int whole)
    {
        var labels = _metreLabels;
        return labels != null && whole >= 0 && whole < labels.Length ? labels[whole] : whole.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The number the coin label shows; a label that holds no whole number counts as 0.</summary>
    public int ShownCoins() => ParseCoins(Coins ? Coins.text : null);

    /// <summary>A coin label's number: its text as a whole number, 0 for anything else.</summary>
    public static int ParseCoins(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    /// <summary>Adds to the number the coin label shows.</summary>
    public void AddShownCoins(int amount)
    {
        if (Coins) Coins.text = (ShownCoins() + amount).ToString(CultureInfo.InvariantCulture);
    }

    // ------------------------------------------------------------------ extra gifts

    /// <summary>Starts the once-per-run spending of the extras the wallet holds.</summary>
    public void EnableExtraGift()
    {
        if (isChecked) return;
        isChecked = true;
        StartCoroutine(ExtraGiftCheck());
    }

    IEnumerator ExtraGiftCheck()
    {
        yield return new WaitForSeconds(ExtraGiftFirstWait);
        if (ShopData.UseRunExtra(PrefKeys.Character_Shiled_Extra)) { MyCharacter.isExtraArmor = 1; UpdateGS(spiC_A); }
        yield return new WaitForSeconds(ExtraGiftStep);
        if (ShopData.UseRunExtra(PrefKeys.Character_Jump_Extra)) { MyCharacter.isExtraJump = 1; UpdateGS(spiC_J); }
        yield return new WaitForSeconds(ExtraGiftStep);
        if (ShopData.UseRunExtra(PrefKeys.Character_Coin_Multiplier)) { MyCharacter.isExtrCoinMultiplayer = 1; UpdateGS(spiC_C_C); }
        yield return new WaitForSeconds(ExtraGiftStep);
        if (ShopData.UseRunExtra(PrefKeys.Car_Armor)) { MyCharacter.isExtraCarAmor = 1; UpdateGS(spiCar_A); }
        yield return new WaitForSeconds(ExtraGiftStep);
        if (ShopData.UseRunExtra(PrefKeys.Car_Jump)) { MyCharacter.isExtraCarJump = 1; UpdateGS(spiCar_J); }
        yield return new WaitForSeconds(ExtraGiftStep);
    }

    /// <summary>Shows <paramref name="s"/> in the first hidden extra-gift slot; with all five shown nothing happens.</summary>
    public void UpdateGS(Sprite s)
    {
        foreach (var slot in Slots)
        {
            if (!slot || slot.gameObject.activeSelf) continue;
            slot.gameObject.SetActive(true);
            slot.sprite = s;
            return;
        }
    }

    // ------------------------------------------------------------------ pause, restart, gift plane

    /// <summary>Shows the pause panel and stops game time.</summary>
    public void Pause()
    {
        if (PaueRoot) PaueRoot.SetActive(true);
        Time.timeScale = 0f;
        RunServices.PlaySoundFx(PauseSound);
    }

    /// <summary>Hides the pause panel and lets game time run again.</summary>
    public void Resume()
    {
        if (PaueRoot) PaueRoot.SetActive(false);
        Time.timeScale = 1f;
    }

    /// <summary>The keyboard's pause: P or Escape pauses a running cat's run, and while paused P, Escape or
    /// Enter resume it.</summary>
    void PauseKeys()
    {
        bool paused = PaueRoot && PaueRoot.activeSelf;
        bool toggle = Input.GetKeyDown(KeyCode.P) || Input.GetKeyDown(KeyCode.Escape);
        if (paused)
        {
            if (toggle || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) Resume();
            return;
        }
        var lead = MyCharacter.Instance;
        if (toggle && lead && lead.StartMovingFromIntro && !lead.isGameOver && Time.timeScale > 0f) Pause();
    }

    /// <summary>Stores the run's coins and loads the run scene again (the new run's set-up sets the time scale back to 1).</summary>
    public void RestartGame()
    {
        ShopData.StoreRunCoins();
        LevelManager.BlocksInScene.Clear();
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
    }

    /// <summary>Shows a copy of the lead cat's gift plane, when the cat has one.</summary>
    public void SpawnPLane()
    {
        var lead = MyCharacter.Instance;
        if (!lead) return;
        var plane = lead.Plane;
        if (!plane) return;
        var copy = Instantiate(plane!);
        copy.SetActive(true);
    }

    /// <summary>Waits one second and switches the sprite renderer on.</summary>
    public IEnumerator EnableSpriteRenderter(SpriteRenderer sr)
    {
        yield return new WaitForSeconds(1f);
        if (sr) sr.enabled = true;
    }
}
