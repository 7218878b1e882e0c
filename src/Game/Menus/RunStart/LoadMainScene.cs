using System.Collections;
using System.Globalization;
using System.Reflection;

namespace CityCat.Game;

/// <summary>
/// The run start of the scene "Game". Every run begins with the city's intro while the cat stands still; the
/// intro's last animation event (or the skip button, <see cref="LoadSkip"/>) sets
/// <see cref="WaitTillAnimationFinish"/>, and half a second later the run starts: a level run at once from 0 m,
/// an endless run through the checkpoint picker when the scene has one (<see cref="playMode"/>), which may give
/// a start distance; without a picker an endless run starts from 0 m.
/// <para>Starting the run switches the game display's canvas on, sets the cat running, shows
/// <see cref="EnableObjects"/> and hides <see cref="DisableObject"/> (in that order), starts the display's
/// one-time extra-gift check, starts the music of the level (of the city in an endless run) and removes the
/// intro <see cref="root"/>. A run starts once: a second start request (a pick after the timed start, for
/// example) does nothing, and while <see cref="isDraged"/> is set (a picker is being used) no start happens.</para>
/// </summary>
public partial class LoadMainScene : Behaviour
{
    /// <summary>The run start of the scene; set each time the component is enabled.</summary>
    public static LoadMainScene Instance = null!;

    /// <summary>Once set, the waiting routine ends without starting the run.</summary>
    public bool isSkipStarted;
    /// <summary>The run has been started.</summary>
    public bool isLoadMainMenue;
    /// <summary>An endless run (stored "IsInfinity" 1 when the component was enabled).</summary>
    public bool _InfinityMode;
    /// <summary>The cat to release.</summary>
    public MyCharacter MC = null!;
    /// <summary>Shown when the run starts.</summary>
    public List<GameObject> EnableObjects = new();
    /// <summary>Hidden when the run starts.</summary>
    public List<GameObject> DisableObject = new();
    /// <summary>The intro, removed when the run starts.</summary>
    public GameObject root = null!;
    /// <summary>The checkpoint picker's root (none in a scene without a picker).</summary>
    public GameObject? playMode;
    /// <summary>The object whose canvas is the game display, switched on when the run starts.</summary>
    public GameObject canvas = null!;
    /// <summary>Seconds the checkpoint picker waits before it starts the run by itself.</summary>
    public float WaitTimePlayMode = 5f;
    /// <summary>The release: set by the intro's last animation event or by the skip button.</summary>
    public bool WaitTillAnimationFinish;
    /// <summary>While set (a picker is being used) both start operations do nothing.</summary>
    public bool isDraged;

    /// <summary>Seconds between the release and the start.</summary>
    public const float StartDelay = 0.5f;

    /// <summary>The names of the cat's seventeen power buttons, in the order they are hidden.</summary>
    public static readonly string[] PowerButtonNames =
    [
        "LavatateObj", "HammerObj", "FlashObj", "SpiderManObj", "BlackHoleObj", "BlackWindObj", "BlackIceObj",
        "NingaObj", "SoundPowerObj", "BaseSoundPowerObj", "BlackMagicPowerObj", "RoarSoundObj", "HulkPowerObj",
        "FootBallPowerObj", "BlackEletricObj", "IronCatButton", "GoldenCatButton",
    ];

    /// <summary>The power button of each cat id (cats 0 to 16).</summary>
    public static readonly string[] CatPowerButton =
    [
        "LavatateObj", "HammerObj", "FlashObj", "SpiderManObj", "BlackHoleObj", "BlackWindObj", "BlackIceObj",
        "HulkPowerObj", "RoarSoundObj", "BlackEletricObj", "IronCatButton", "GoldenCatButton", "SoundPowerObj",
        "BaseSoundPowerObj", "NingaObj", "FootBallPowerObj", "BlackMagicPowerObj",
    ];

    /// <summary>The power button name of cat <paramref name="catId"/>, or null for an id without one.</summary>
    public static string? PowerButtonOf(int catId) => catId >= 0 && catId < CatPowerButton.Length ? CatPowerButton[catId] : null;

    void OnEnable()
    {
        Instance = this;
        _InfinityMode = Prefs.GetInt(PrefKeys.IsInfinity, 0) == 1;
        StartCoroutine(WaitForRelease());
    }

    void Start()
    {
        Resources.UnloadUnusedAssets();
    }

    IEnumerator WaitForRelease()
    {
        yield return new WaitForSeconds(0.02f);
        while (!WaitTillAnimationFinish) yield return null;
        yield return new WaitForSeconds(StartDelay);
        if (isSkipStarted) yield break;
        if (!_InfinityMode)
        {
            proceedWithGameLoad();
            yield break;
        }
        if (playMode)
        {
            // the checkpoint picker offers its distances until it times out
            playMode!.SetActive(true);
            yield return new WaitForSeconds(WaitTimePlayMode);
        }
        ProcedeWithGameScore(PickerScore());
    }

    /// <summary>The distance of the last checkpoint reached, as the checkpoint picker offers it; 0 without a picker.</summary>
    int PickerScore()
    {
        int score = 0;
        ReadPickerScore(ref score);
        return score;
    }

    /// <summary>The checkpoint picker's <c>ActiveScore</c>, when the scene has a picker.</summary>
    partial void ReadPickerScore(ref int score);

    /// <summary>Starts the run at distance 0.</summary>
    public void proceedWithGameLoad()
    {
        if (isDraged || isLoadMainMenue) return;
        StartRun();
    }

    /// <summary>Starts the run at distance <paramref name="score"/>: the distance counter starts there and the
    /// companion cats' spawn distances move on by it, so they still come at their distances beyond it.</summary>
    public void ProcedeWithGameScore(int score)
    {
        if (isDraged || isLoadMainMenue) return;
        var lm = LevelManager.Instance;
        if (lm)
        {
            lm.multiplayerFistSpawnDistance += score;
            lm.MultipLayer2edSpawnDistance += score;
            lm.MultipLayer3edSpawnDistance += score;
            lm.MultipLayer4edSpawnDistance += score;
        }
        MyCharacter.MetersRun = score;
        StartRun();
    }

    void StartRun()
    {
        if (playMode) playMode!.SetActive(false);
        if (canvas)
        {
            var c = canvas.GetComponent<Canvas>();
            if (c) c.enabled = true;
        }
        isLoadMainMenue = true;
        var cat = MC ? MC : MyCharacter.Instance;
        if (cat) cat.StartMovingFromIntro = true;
        else Debug.LogWarning("Run start: there is no cat to release");
        foreach (var o in EnableObjects) if (o) o.SetActive(true);
        foreach (var o in DisableObject) if (o) o.SetActive(false);
        var gui = GUIScript.Instance;
        if (gui) gui.EnableExtraGift();
        Debug.Log("Run start: the cat sets off at " + ((int)MyCharacter.MetersRun).ToString(CultureInfo.InvariantCulture) + " m");
        if (root) Destroy(root);
    }

    /// <summary>The skip button of the intro: releases the run start at once.</summary>
    public void LoadSkip()
    {
        WaitTillAnimationFinish = true;
    }

    /// <summary>Hides the cat's seventeen power buttons and shows the one of the selected cat. Buttons the cat does
    /// not have are skipped.</summary>
    public void LoadSupperPowerButton()
    {
        var cat = MyCharacter.Instance;
        if (!cat) return;
        foreach (var name in PowerButtonNames)
        {
            var button = PowerButton(cat, name);
            if (button) button!.SetActive(false);
        }
        var own = PowerButtonOf(Prefs.GetInt(PrefKeys.SelectedCharater, 0));
        if (own == null) return;
        var shown = PowerButton(cat, own);
        if (shown) shown!.SetActive(true);
    }

    /// <summary>The cat's power button field of that name, when the cat declares it.</summary>
    static GameObject? PowerButton(MyCharacter cat, string name)
    {
        var field = typeof(MyCharacter).GetField(name, BindingFlags.Instance | BindingFlags.Public);
        return field != null && field.FieldType == typeof(GameObject) ? field.GetValue(cat) as GameObject : null;
    }
}
