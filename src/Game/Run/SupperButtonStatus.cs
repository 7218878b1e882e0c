using System.Collections;

namespace CityCat.Game;

public delegate void ActivateSupperManPowerDelegate();
public delegate void ActivateSupperManHammerPowerDelegate();
public delegate void ActiavteSupperManFlashPowerDelegate(clsAudio c);
public delegate void ActiavteSupperManSpiderDelegate();
public delegate void ActiavteSupperManWindPowerDelegate();
public delegate void ActivateSupperManFreezDelegate();
public delegate void ActivateSupperManElectricDelegate();
public delegate void ActivateBlockHoleEffectDelegate();
public delegate void ActivateSupperManNinjaDelegate();
public delegate void ActivateSupperManBlowingWayDelegate();
public delegate void ActivateSupperManBaseSoundDelegate();
public delegate void ActivateSupperManCatWomenDelegate();
public delegate void ActivateCheetahRoarSoundDeleagate();
public delegate void ActivateHulkPowerDelegate();
public delegate void ActivateFootBallDelegate();
public delegate void ActivateGoldenCatDelegate();
public delegate void ActiavteIonCatDelegate();

/// <summary>
/// The super-power button of the in-run display. A click (<see cref="ButtonClick"/>, bound with the button's
/// power index 0 to 16) plays <see cref="EffectSound"/>, hides the tutorial hand for good (stored
/// "PowerUpHandShowen" = 1), shows <see cref="StartEffect"/> on the lead cat and raises the power's event, which
/// the cats and the traffic hear; the flash also slows the world to a time scale of 0.3.
/// <para>Two clicks use the button up: in a level run it is then hidden for the rest of the run, in an endless
/// run it cools down for 30 s of game time and allows two more. While it is not cooling down it is usable
/// exactly when the lead cat does not fly, is not in the subway, runs alone and no growth or football power is
/// up.</para>
/// </summary>
public class SupperButtonStatus : Behaviour
{
    /// <summary>Played at every click; the flash's is a loop that the cats stop when the flash ends.</summary>
    public clsAudio EffectSound = new();
    /// <summary>Shown on the lead cat at every click when set.</summary>
    public GameObject? StartEffect;
    /// <summary>Clicks since the last reset.</summary>
    public int ButtonClickCount;
    /// <summary>The endless cooldown runs; the availability check waits.</summary>
    public bool isDontCheck;
    /// <summary>The tutorial hand over the button.</summary>
    public GameObject? HandButton;

    /// <summary>Seconds of game time an endless run's button cools down after two uses.</summary>
    public const float CoolDown = 30f;
    /// <summary>The time scale of the flash.</summary>
    public const float FlashTimeScale = 0.3f;
    /// <summary>The number of powers (indices 0 to 16).</summary>
    public const int PowerCount = 17;

    public static ActivateSupperManPowerDelegate? OnSupperManPower;
    public static ActivateSupperManHammerPowerDelegate? OnHammerPower;
    public static ActiavteSupperManFlashPowerDelegate? OnFlashPower;
    public static ActiavteSupperManSpiderDelegate? OnSpiderPower;
    public static ActiavteSupperManWindPowerDelegate? OnWindPower;
    public static ActivateSupperManFreezDelegate? OnFreez;
    public static ActivateSupperManElectricDelegate? OnEletricPower;
    public static ActivateBlockHoleEffectDelegate? OnBlckHole;
    public static ActivateSupperManNinjaDelegate? OnNinjaPower;
    public static ActivateSupperManBlowingWayDelegate? OnSoundBlowingWay;
    public static ActivateSupperManBaseSoundDelegate? OnBasedSound;
    public static ActivateSupperManCatWomenDelegate? onCatWomenPOwer;
    public static ActivateCheetahRoarSoundDeleagate? OnRoarSound;
    public static ActivateHulkPowerDelegate? OnHulkPower;
    public static ActivateFootBallDelegate? OnFootBallPower;
    public static ActivateGoldenCatDelegate? OnGoldenCatPower;
    public static ActiavteIonCatDelegate? OnIornCatPower;

    Button? _button;

    Button? Widget => _button ? _button : _button = GetComponent<Button>();

    void OnEnable() => MovingForward.OnEnablePowerUpHand += MovingForward_OnEnablePowerUpHand;

    void OnDisable() => MovingForward.OnEnablePowerUpHand -= MovingForward_OnEnablePowerUpHand;

    /// <summary>Shows the tutorial hand (a car comes near while the player has never used a power).</summary>
    public void MovingForward_OnEnablePowerUpHand()
    {
        if (HandButton && !HandButton!.activeSelf) HandButton.SetActive(true);
    }

    void Update()
    {
        if (isDontCheck) return;
        var button = Widget;
        if (!button) return;
        bool usable = Available();
        if (button!.interactable != usable) button.interactable = usable;
    }

    /// <summary>The button can be used now: the lead cat does not fly and is not in the subway, it runs alone and
    /// neither the growth nor the football power is up.</summary>
    public static bool Available()
    {
        var cat = MyCharacter.Instance;
        if (cat && (cat.isFlying || cat.isInSubway)) return false;
        var lm = LevelManager.Instance;
        if (lm && lm.Mc.Count != 1) return false;
        return !MyCharacter.isHulkPowerAndFootBallPower;
    }

    /// <summary>Fires the power of <paramref name="powerIndex"/> (0 to 16; another index fires nothing but still
    /// counts as a use).</summary>
    public void ButtonClick(int powerIndex)
    {
        ButtonClickCount++;
        RunServices.PlaySoundFx(EffectSound);
        if (HandButton) HandButton!.SetActive(false);
        Prefs.SetInt(PrefKeys.PowerUpHandShowen, 1);
        var lead = MyCharacter.Instance;
        if (StartEffect && lead)
        {
            var fx = Instantiate(StartEffect!);
            fx.transform.position = lead.transform.position;
            fx.transform.SetParent(lead.transform, true);
            fx.SetActive(true);
        }
        Raise(powerIndex, EffectSound);
        if (ButtonClickCount == 2)
        {
            var lm = LevelManager.Instance;
            if (lm && !lm._InfinityMode)
            {
                gameObject.SetActive(false);
                return;
            }
            var button = Widget;
            if (button) button!.interactable = false;
            ButtonClickCount = 0;
            isDontCheck = true;
            StartCoroutine(ActivateButton());
        }
    }

    /// <summary>Raises the event of power <paramref name="index"/> when it has listeners; the flash also sets the
    /// time scale to 0.3, listened to or not.</summary>
    public static void Raise(int index, clsAudio sound)
    {
        switch (index)
        {
            case 0: OnSupperManPower?.Invoke(); break;
            case 1: OnHammerPower?.Invoke(); break;
            case 2:
                OnFlashPower?.Invoke(sound);
                Time.timeScale = FlashTimeScale;
                break;
            case 3: OnSpiderPower?.Invoke(); break;
            case 4: OnWindPower?.Invoke(); break;
            case 5: OnFreez?.Invoke(); break;
            case 6: OnEletricPower?.Invoke(); break;
            case 7: OnBlckHole?.Invoke(); break;
            case 8: OnNinjaPower?.Invoke(); break;
            case 9: OnSoundBlowingWay?.Invoke(); break;
            case 10: OnBasedSound?.Invoke(); break;
            case 11: onCatWomenPOwer?.Invoke(); break;
            case 12: OnRoarSound?.Invoke(); break;
            case 13: OnHulkPower?.Invoke(); break;
            case 14: OnFootBallPower?.Invoke(); break;
            case 15: OnGoldenCatPower?.Invoke(); break;
            case 16: OnIornCatPower?.Invoke(); break;
            default:
                Debug.LogWarning("Power button: no power with index " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>The endless cooldown: 30 s of game time, then the button is usable again.</summary>
    public IEnumerator ActivateButton()
    {
        yield return new WaitForSeconds(CoolDown);
        var button = Widget;
        if (button) button!.interactable = true;
        isDontCheck = false;
    }
}
