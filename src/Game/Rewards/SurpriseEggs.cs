using System.Collections;
using System.Globalization;

namespace CityCat.Game;

/// <summary>One of the 25 egg skins: its id and texture.</summary>
public class clsEggSkins
{
    public int eggID;
    public Texture2D? texture;
    public List<GameObject?> Giftes = new();
}

/// <summary>
/// The egg skins and their assignment to the 25 egg positions of the menu "EggMainmenue"; in the opening scene
/// "GameEgg" it dresses the egg's two halves in the chosen skin.
/// <list type="bullet">
/// <item>Stored: "isFirstLoaded" (1 once the first assignment is made), "SkinIndex-&lt;n&gt;SK" (the skin of
/// position n), "SkinIndex-&lt;n&gt;" (1 once the egg wearing skin n was chosen) and "SkinIndex" (the skin chosen last).</item>
/// <item>On the first visit the assignment is made as the menu is built, before the eggs read it.</item>
/// <item>One frame after the menu starts, when every egg has been opened, a new assignment is made and every egg
/// shows again at once, dressed in its new skin.</item>
/// <item>The menu takes one egg press until its ad answers, so the opening scene loads once.</item>
/// </list>
/// </summary>
public class LoadSurpriseEgg : Behaviour
{
    public const int EggCount = 25;
    public const string FirstLoadedKey = "isFirstLoaded";
    public const string ChosenKey = "SkinIndex";
    public const string OpeningScene = "GameEgg";
    public const string MenuScene = "EggMainmenue";

    public static string PositionKey(int n) => "SkinIndex-" + n.ToString(CultureInfo.InvariantCulture) + "SK";
    public static string OpenedKey(int skin) => "SkinIndex-" + skin.ToString(CultureInfo.InvariantCulture);

    public static LoadSurpriseEgg Instance = null!;

    public List<clsEggSkins> Skins = new();
    public GameObject? obj1, obj2;
    public bool isMain;
    public GameObject? EggesRoot;

    /// <summary>An egg press is waiting for its ad answer; further presses do nothing.</summary>
    public bool isEggChosen;

    void Awake()
    {
        if (isMain && Prefs.GetInt(FirstLoadedKey, 0) == 0)
        {
            Prefs.SetInt(FirstLoadedKey, 1);
            ReloadAllEggs();
        }
    }

    void Start()
    {
        if (isMain)
        {
            StartCoroutine(CheclAllEggesSelecte());
            return;
        }
        int chosen = Prefs.GetInt(ChosenKey, 0);
        var skin = Find(chosen);
        if (skin != null && skin.texture)
        {
            Dress(obj2, skin.texture!);
            Dress(obj1, skin.texture!);
        }
        else Debug.LogWarning("Eggs: no skin " + chosen.ToString(CultureInfo.InvariantCulture) + "; the egg keeps its look");
        Instance = this;
    }

    public clsEggSkins? Find(int id) => Skins.FirstOrDefault(s => s != null && s.eggID == id);

    static void Dress(GameObject? go, Texture2D texture)
    {
        if (!go) return;
        foreach (var r in go!.GetComponentsInChildren<Renderer>(true))
            if (r && r.material) r.material.mainTexture = texture;
    }

    /// <summary>A new random assignment of the 25 skins to the 25 positions; every opened flag is cleared.</summary>
    public void ReloadAllEggs()
    {
        var left = Enumerable.Range(0, EggCount).ToList();
        for (int i = 0; i < EggCount; i++)
        {
            Prefs.SetInt(OpenedKey(i), 0);
            int at = Random.Range(0, left.Count);
            Prefs.SetInt(PositionKey(i), left[at]);
            left.RemoveAt(at);
        }
        Prefs.Save();
        Debug.Log("Eggs: a new assignment of the 25 skins");
    }

    /// <summary>One frame after the start: when every egg has been opened, a new assignment and every egg back.</summary>
    public IEnumerator CheclAllEggesSelecte()
    {
        yield return new WaitForSeconds(Time.deltaTime);
        if (!EggesRoot) yield break;
        var root = EggesRoot!.transform;
        for (int i = 0; i < root.childCount; i++)
            if (root.GetChild(i).gameObject.activeSelf) yield break;
        ReloadAllEggs();
        for (int i = 0; i < root.childCount; i++)
        {
            var egg = root.GetChild(i).gameObject;
            egg.SetActive(true);
            var sel = egg.GetComponent<EggSelection>();
            if (sel) sel!.ApplySkin();
        }
    }
}

/// <summary>
/// One egg of the menu: dressed in the skin stored for its position; hidden once that skin's egg was opened. A press
/// on its collider asks for an instant video ad (the menu takes one press until the answer); the answer, whatever it
/// says, marks its skin as opened and loads the opening scene.
/// </summary>
public class EggSelection : Behaviour
{
    /// <summary>The egg's skin id once dressed (its position until then).</summary>
    public int index;
    /// <summary>The egg's position 0 to 24.</summary>
    public int position;
    public LoadSurpriseEgg? LSE;

    void Awake() => position = index;

    void Start() => LoadEgg();

    /// <summary>Dresses the egg from the stored assignment and hides it when its skin was opened.</summary>
    public void LoadEgg()
    {
        ApplySkin();
        if (Prefs.GetInt(LoadSurpriseEgg.OpenedKey(index), 0) == 1) gameObject.SetActive(false);
    }

    /// <summary>Puts on the skin stored for this egg's position.</summary>
    public void ApplySkin()
    {
        int r = Prefs.GetInt(LoadSurpriseEgg.PositionKey(position), -1);
        var skin = r != -1 && LSE ? LSE!.Find(r) : null;
        if (skin == null)
        {
            index = position;
            return;
        }
        if (skin.texture)
        {
            foreach (var rend in GetComponentsInChildren<Renderer>(false))
                if (rend && rend.material) rend.material.mainTexture = skin.texture!;
        }
        index = r;
    }

    void OnMouseDown() => Choose();

    /// <summary>The press: asks for the ad unless another egg is already waiting for one.</summary>
    public void Choose()
    {
        if (LSE && LSE!.isEggChosen) return;
        if (LSE) LSE!.isEggChosen = true;
        VideoAds.Request(gameObject, VideoAds.ShowInstant);
    }

    /// <summary>The ad's answer; the flag is ignored.</summary>
    public void ZephoraVideoAdFinished(bool isOk)
    {
        Prefs.SetInt(LoadSurpriseEgg.ChosenKey, index);
        Prefs.SetInt(LoadSurpriseEgg.OpenedKey(index), 1);
        Prefs.Save();
        Debug.Log("Eggs: the egg with skin " + index.ToString(CultureInfo.InvariantCulture) + " opens");
        SceneManager.LoadScene(LoadSurpriseEgg.OpeningScene);
    }
}

/// <summary>The menu's list of eggs.</summary>
public class EggesHome : Behaviour
{
    public List<GameObject?> Egges = new();
}

/// <summary>
/// The egg scenes' music: one object that lives on from the egg menu into the opening scene and back, so the music
/// plays on without a break, and goes when any other scene is loaded. It plays unless the music is muted.
/// </summary>
public class EggAudio : Behaviour
{
    bool _kept;

    void Start()
    {
        if (Object.FindObjectsOfType<EggAudio>().Length > 1)
        {
            Destroy(gameObject);
            return;
        }
        _kept = true;
        DontDestroyOnLoad(gameObject);
        SceneManager.sceneLoaded += SceneLoaded;
        var source = GetComponent<AudioSource>();
        if (source && Prefs.GetInt(PrefKeys.PlaySound, 0) == 0) source!.Play();
    }

    void OnDestroy()
    {
        if (_kept) SceneManager.sceneLoaded -= SceneLoaded;
    }

    void SceneLoaded(Scene scene, LoadSceneMode mode)
    {
        string active = SceneManager.GetActiveScene().name;
        if (active != LoadSurpriseEgg.MenuScene && active != LoadSurpriseEgg.OpeningScene && this) Destroy(gameObject);
    }
}

/// <summary>
/// The reward panel: the egg prize at the end of an egg opening (<see cref="isEggGift"/>), or, on the run's gift
/// screen, the coin prize of a run that collected no gift with a chain of doublings paid by videos.
/// <list type="bullet">
/// <item>Egg prizes: 1200, 1500, 1800, 2500, 3000 or 3200 coins, or 4 to 9 magnets, karts, super powers, jet packs
/// or pairs of jump shoes, with equal chance; labels in English.</item>
/// <item>After-run prizes: 50, 100, 200, 300, 400 or 500 coins. Each doubling offers twice the amount on the label
/// and pays it; 3 or 4 doublings are offered (a 50-coin prize taken three times pays 750 in all).</item>
/// <item>Without a current cat the run counts as one without gifts. Coins go through the wallet's unthrottled path,
/// the item stocks to their counters and keys (<see cref="RewardPay"/>). The video answers' flag is ignored.</item>
/// </list>
/// </summary>
public class EnableDisableObjecs : Behaviour
{
    static readonly int[] EggCoins = [1200, 1500, 1800, 2500, 3000, 3200];
    static readonly int[] RunCoins = [50, 100, 200, 300, 400, 500];

    public List<GameObject?> EnableObject = new();
    public List<GameObject?> DisableoBjects = new();
    public GameObject? giftbox, CoinBag, Paritcal, Magnet, Kart, Shield, Rocket, JumpShoue;
    public bool isEggGift;
    public GameObject? DoubleUp, Effects, NextButton;
    public int DoubleUpCount;
    public int CurrntDoubleUp;
    public int DoubleUpCoins;

    /// <summary>The last prize drawn: its draw number and its amount (for the display and tests).</summary>
    public int LastDraw { get; private set; } = -1;
    public int LastAmount { get; private set; }

    void OnEnable()
    {
        foreach (var go in EnableObject) if (go) go!.SetActive(true);
        foreach (var go in DisableoBjects) if (go) go!.SetActive(false);
        if (isEggGift) WitOutCharacter();
        else WithCharacter();
        DoubleUpCount = Random.Range(3, 5);
    }

    static void Show(GameObject? go, bool on)
    {
        if (go) go!.SetActive(on);
    }

    static void SetLabel(GameObject? display, string text)
    {
        var label = RewardLabels.Of(display);
        if (label) label!.text = text;
    }

    /// <summary>The egg prize.</summary>
    public void WitOutCharacter()
    {
        Show(giftbox, false);
        Show(Paritcal, true);
        int draw = Random.Range(0, 11);
        LastDraw = draw;
        if (draw < EggCoins.Length)
        {
            int coins = EggCoins[draw];
            LastAmount = coins;
            Show(CoinBag, true);
            SetLabel(CoinBag, coins.ToString(CultureInfo.InvariantCulture) + " Coins");
            RewardPay.Coins(coins);
        }
        else
        {
            int n = Random.Range(4, 10);
            LastAmount = n;
            string label = "+ " + n.ToString(CultureInfo.InvariantCulture);
            switch (draw)
            {
                case 6: Show(Magnet, true); SetLabel(Magnet, label); RewardPay.Magnets(n); break;
                case 7: Show(Kart, true); SetLabel(Kart, label); RewardPay.Karts(n); break;
                case 8: Show(Shield, true); SetLabel(Shield, label); RewardPay.SuperPowers(n); break;
                case 9: Show(Rocket, true); SetLabel(Rocket, label); RewardPay.Jets(n); break;
                default: Show(JumpShoue, true); SetLabel(JumpShoue, label); RewardPay.JumpShoes(n); break;
            }
        }
        Prefs.Save();
        Debug.Log("Egg prize: draw " + draw.ToString(CultureInfo.InvariantCulture) + ", " + LastAmount.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The after-run coin prize; nothing when the run collected a gift.</summary>
    public void WithCharacter()
    {
        var cat = MyCharacter.Instance;
        if (cat && cat.GiftCount != 0) return;
        Show(NextButton, false);
        StopCoroutine(nameof(ActivatDoubleUp));
        StartCoroutine(nameof(ActivatDoubleUp));
        Show(giftbox, false);
        Show(Paritcal, true);
        int draw = Random.Range(0, RunCoins.Length);
        int coins = RunCoins[draw];
        LastDraw = draw;
        LastAmount = coins;
        Show(CoinBag, true);
        SetLabel(CoinBag, coins.ToString(CultureInfo.InvariantCulture) + " " + CoinWords.For(Localization.CurrentCode));
        RewardPay.Coins(coins);
        Prefs.Save();
        DoubleUpCoins = coins;
    }

    IEnumerator ActivatDoubleUp()
    {
        yield return new WaitForSeconds(1f);
        var label = RewardLabels.Of(CoinBag);
        DoubleUpCoins = 2 * GetNumaricFromString(label ? label!.text : "");
        var offer = RewardLabels.Of(DoubleUp);
        if (offer)
        {
            var (text, fit) = OfferText(Localization.CurrentCode, DoubleUpCoins);
            offer!.text = text;
            offer.resizeTextForBestFit = fit;
        }
        Show(DoubleUp, true);
        yield return new WaitForSeconds(4f);
        Show(NextButton, true);
    }

    /// <summary>The double-up offer per language code, and whether its label shrinks to fit.</summary>
    public static (string text, bool bestFit) OfferText(string? code, int n)
    {
        string v = n.ToString(CultureInfo.InvariantCulture);
        return code switch
        {
            "" or null => ("GET EXTRA " + v + " COINS", false),
            "FRA" => ("RECEVEZ " + v + " PIÈCES SUPPLÉMENTAIRES", true),
            "GER" => ("ERHALTE " + v + " MÜNZEN EXTRA", false),
            "ITA" => ("OTTIENI " + v + " MONETE EXTRA", false),
            "RUS" => ("Получить " + v + " дополнительных монет!", true),
            "UKR" => ("Отримати додаткові " + v + " монет", true),
            "ROM" => ("PRIMESTE " + v + " DE MONEDE ADITIONALE", true),
            _ => ("Coins", false),
        };
    }

    /// <summary>The double-up button: asks for a rewarded video.</summary>
    public void ClickDoubleUP()
    {
        var anim = DoubleUp ? DoubleUp!.GetComponent<Animation>() : null;
        if (anim) anim!.Play("double up animation");
        Show(NextButton, false);
        VideoAds.Request(gameObject, VideoAds.ShowIncentive);
    }

    /// <summary>The video's answer, whatever it says: the offered coins are paid and shown.</summary>
    public void ZephoraVideoAdFinished(bool isOk)
    {
        Show(Effects, true);
        Show(CoinBag, false);
        CurrntDoubleUp++;
        SetLabel(CoinBag, DoubleUpCoins.ToString(CultureInfo.InvariantCulture) + " " + CoinWords.For(Localization.CurrentCode));
        RewardPay.Coins(DoubleUpCoins);
        Prefs.Save();
        StartCoroutine(ActivetCoinBag());
    }

    IEnumerator ActivetCoinBag()
    {
        yield return new WaitForSeconds(0.1f);
        Show(CoinBag, true);
        yield return new WaitForSeconds(1f);
        Show(DoubleUp, false);
        if (CurrntDoubleUp < DoubleUpCount)
        {
            StopCoroutine(nameof(ActivatDoubleUp));
            StartCoroutine(nameof(ActivatDoubleUp));
        }
        else Show(NextButton, true);
    }

    /// <summary>The number formed by the digits at the start of <paramref name="s"/>; 0 when it does not start with one.</summary>
    public static int GetNumaricFromString(string s)
    {
        if (string.IsNullOrEmpty(s)) return 0;
        int end = 0;
        while (end < s.Length && s[end] >= '0' && s[end] <= '9') end++;
        if (end == 0) return 0;
        return int.TryParse(s.AsSpan(0, end), NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : int.MaxValue;
    }
}

/// <summary>
/// The egg menu from the keyboard: the arrow keys move a highlight over the eggs still there (left and right along a
/// shelf, up and down between shelves), Enter or Space opens the highlighted one. The highlighted egg is a little
/// larger; the first key press shows the highlight.
/// </summary>
public class EggKeyboardPicker : Behaviour
{
    public const int Columns = 5;
    public LoadSurpriseEgg? LSE;
    public float Grow = 1.18f;
    public int Current = -1;

    Vector3 _scale;
    EggSelection? _shown;

    List<EggSelection> Eggs()
    {
        var list = new List<EggSelection>();
        if (!LSE || !LSE!.EggesRoot) return list;
        var root = LSE.EggesRoot!.transform;
        for (int i = 0; i < root.childCount; i++)
        {
            var sel = root.GetChild(i).GetComponent<EggSelection>();
            if (sel && sel!.gameObject.activeSelf) list.Add(sel);
        }
        return list.OrderBy(e => e.position).ToList();
    }

    void Update()
    {
        int step = 0;
        if (Input.GetKeyDown(KeyCode.RightArrow)) step = 1;
        else if (Input.GetKeyDown(KeyCode.LeftArrow)) step = -1;
        else if (Input.GetKeyDown(KeyCode.DownArrow)) step = Columns;
        else if (Input.GetKeyDown(KeyCode.UpArrow)) step = -Columns;
        bool choose = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.Space);
        if (step == 0 && !choose) return;
        var eggs = Eggs();
        if (eggs.Count == 0) return;
        var at = eggs.FindIndex(e => e.position == Current);
        if (at < 0)
        {
            Highlight(eggs[0]);
            return;
        }
        if (choose)
        {
            eggs[at].Choose();
            return;
        }
        // the nearest egg still there in the direction pressed
        int target = eggs[at].position + step;
        EggSelection? next = null;
        if (step > 0) next = eggs.FirstOrDefault(e => e.position >= target);
        else next = eggs.LastOrDefault(e => e.position <= target);
        if (next) Highlight(next!);
    }

    void Highlight(EggSelection egg)
    {
        if (_shown) _shown!.transform.localScale = _scale;
        _shown = egg;
        _scale = egg.transform.localScale;
        egg.transform.localScale = _scale * Grow;
        Current = egg.position;
    }
}
