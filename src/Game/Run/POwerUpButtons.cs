namespace CityCat.Game;

/// <summary>
/// The quick-use buttons of the in-run display spend the power-ups the wallet holds (rockets, karts, magnets,
/// shields, jump shoes) on the lead cat <see cref="MyCharacter.Instance"/>. Each spending operation refuses when
/// the power-up already runs; the rocket and kart ones then end a board or animal ride (even with an empty stock);
/// with a stock of 0 nothing more happens. Otherwise the power-up is started first, and one unit is taken from the
/// wallet and stored under its key only when the start took: the cat's running flag shows it began (for the shoes,
/// their stop time moved on). A refused start takes nothing, stores nothing and plays no sound. After a spend the
/// display chooses its buttons again and <see cref="AudioClip"/> plays (in the order each operation gives).
/// <para>On a badge, the badge operations show the stock in the text of the component's children, or hide the
/// component's object when the stock is empty.</para>
/// </summary>
public class POwerUpButtons : Behaviour
{
    /// <summary>Played after a successful spend.</summary>
    public clsAudio AudioClip = new();
    /// <summary>The badge operations bound to the stock badges; run after every spend.</summary>
    public List<Action> BadgeBindings = new();

    static MyCharacter Lead => MyCharacter.Instance;

    /// <summary>A rocket: the lead cat's flight.</summary>
    public void StartJet()
    {
        var cat = Lead;
        if (!cat || cat.isFlying) return;
        cat.StopHoverBord();
        cat.StopPig();
        if (ShopData.JetInHand <= 0) return;
        cat.isFlying = false;
        cat.isInMOterCycle = false;
        cat.RocketButtonClick();
        if (!cat.isFlying) return;
        Spend(ref ShopData.JetInHand, PrefKeys.JetInHand);
        Refresh();
        RunServices.PlaySoundFx(AudioClip);
    }

    /// <summary>A kart: the lead cat rides its kart.</summary>
    public void StartKart()
    {
        var cat = Lead;
        if (!cat || cat.isInkart) return;
        cat.StopHoverBord();
        cat.StopPig();
        if (ShopData.KartInHand <= 0) return;
        cat.isFlying = false;
        cat.isInMOterCycle = false;
        cat.KartAction(null, null);
        if (!cat.isInkart) return;
        Spend(ref ShopData.KartInHand, PrefKeys.KartInHand);
        cat.KarButtonClick();
        Refresh();
        RunServices.PlaySoundFx(AudioClip);
    }

    /// <summary>A magnet on the lead cat.</summary>
    public void StartMagnet()
    {
        var cat = Lead;
        if (!cat || cat.isMagnetStarted || ShopData.MagnetInHjand <= 0) return;
        cat.MagnetButtonClick();
        if (!cat.isMagnetStarted) return;
        Spend(ref ShopData.MagnetInHjand, PrefKeys.MagnetInHjand);
        RunServices.PlaySoundFx(AudioClip);
        Refresh();
    }

    /// <summary>A shield on the lead cat.</summary>
    public void StartShiledAction()
    {
        var cat = Lead;
        if (!cat || cat.isShiledStarted || ShopData.SupperPowerInHand <= 0) return;
        cat.ShiledButtonClick();
        if (!cat.isShiledStarted) return;
        Spend(ref ShopData.SupperPowerInHand, PrefKeys.SupperPowerInHand);
        RunServices.PlaySoundFx(AudioClip);
        Refresh();
    }

    /// <summary>Jump shoes on the lead cat (a pair already on lasts longer).</summary>
    public void StartJumpBall()
    {
        var cat = Lead;
        if (!cat || cat.isInJumperBall || ShopData.JumpShoueInHand <= 0) return;
        float before = cat.jumpBallStopTime;
        cat.JumpShoueButtonClick();
        if (cat.jumpBallStopTime == before || !cat.isJumpBallStart) return;
        Spend(ref ShopData.JumpShoueInHand, PrefKeys.JumpShoueInHand);
        RunServices.PlaySoundFx(AudioClip);
        Refresh();
    }

    static void Spend(ref int stock, string key)
    {
        stock--;
        Prefs.SetInt(key, stock);
    }

    void Refresh()
    {
        var gui = GUIScript.Instance;
        if (gui) gui.ActivateButtonClick();
        foreach (var bind in BadgeBindings) bind();
    }

    // ---------------------------------------------------------------- badges

    public void UpdateRocket() => ShowStock(ShopData.JetInHand);
    public void UpdateKart() => ShowStock(ShopData.KartInHand);
    public void UpdateMagent() => ShowStock(ShopData.MagnetInHjand);
    public void UpdateShield() => ShowStock(ShopData.SupperPowerInHand);
    public void UpdateShoiue() => ShowStock(ShopData.JumpShoueInHand);

    void ShowStock(int stock)
    {
        if (stock <= 0)
        {
            gameObject.SetActive(false);
            return;
        }
        var t = GetComponentInChildren<Text>(true);
        if (t) t.text = stock.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// A double tap anywhere spends the power-up the display has chosen for it (<see cref="GUIScript.DoubleTapActiveIndex"/>:
/// 0 magnet, 1 shield, 2 shoes, 3 kart, 4 rocket, anything else nothing); it listens only while enabled. A double
/// click on its own widget spends a magnet, whatever the choice.
/// </summary>
public class DoubleClick : Behaviour, IPointerDownHandler
{
    public POwerUpButtons PUB = null!;

    void OnEnable() => Gestures.On_DoubleTap += OnDoubleTap;

    void OnDisable() => Gestures.On_DoubleTap -= OnDoubleTap;

    void OnDoubleTap(Gesture g)
    {
        var gui = GUIScript.Instance;
        if (gui) Spend(gui.DoubleTapActiveIndex);
    }

    /// <summary>Spends the power-up of double-tap index <paramref name="index"/>.</summary>
    public void Spend(int index)
    {
        if (!PUB) return;
        switch (index)
        {
            case 0: PUB.StartMagnet(); break;
            case 1: PUB.StartShiledAction(); break;
            case 2: PUB.StartJumpBall(); break;
            case 3: PUB.StartKart(); break;
            case 4: PUB.StartJet(); break;
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.clickCount == 2 && PUB) PUB.StartMagnet();
    }
}
