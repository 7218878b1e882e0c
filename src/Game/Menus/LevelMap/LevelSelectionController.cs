using System.Collections;
using System.Globalization;

namespace CityCat.Game;

/// <summary>
/// The level map of the scene "select level": 300 levels on five pages of 60 stages. The map cat walks along the
/// page's stage points to the stage the player picks; a second tap on the unlocked stage where the cat stands, or
/// the play button, starts that level in the scene "Game" (once: a second press while loading is ignored). The
/// arrows step the cat stage by stage across page borders, the page buttons flip pages and leave the cat where it is.
/// <para>The stored current level of the city is read when the map opens and clamped to the levels that exist
/// (0 to 299), so a player who has won the last level stands on it. A stored "CityID" that names no city reads as
/// city 0, as the run reads it, so the map shows, stores and starts city 0's levels.</para>
/// On the first visit ("HandSelectLevel" 0) a hand points at <see cref="LS"/> and after 6 s taps it by itself.
/// </summary>
public class LevelSelectionController : Behaviour
{
    public const string RunScene = "Game";
    public const int StagesPerPage = 60;
    public const int PageCount = 5;
    /// <summary>Seconds the first-visit hand shows before it taps its stage.</summary>
    public const float HandTime = 6f;

    public Transform stagePoints = null!;
    public MapCatWalker cat = null!;
    public Animator? catAnim;
    public Text levelNumber = null!;
    public GameObject? log;
    public int actualStage;
    public int stageCount;
    public int myLevel;
    public GameObject? l;
    public List<Transform> targetStages = new();
    public LevelSelection? LS;
    public List<LevelSelection> levelSelection = new();
    public int CurrentPage = 1;
    public GameObject? Hand;
    public bool alreadyLoading;
    /// <summary>Shows the page number ("1 / 5"); optional.</summary>
    public Text? PageLabel;

    bool _opened;

    void Start() => Open();

    /// <summary>Opening the map: the stage points, the stored level's page and stage, the hand routine.</summary>
    public void Open()
    {
        if (_opened) return;
        _opened = true;
        targetStages.Clear();
        if (stagePoints)
            for (int i = 0; i < stagePoints.childCount; i++) targetStages.Add(stagePoints.GetChild(i));
        stageCount = targetStages.Count;

        int city = LevelManager.StoredCityID(false);
        string? key = PrefKeys.CurrentLevelKey(city);
        int level = key == null ? actualStage : ClampLevel(Prefs.GetInt(key, 0));
        if (levelNumber) levelNumber.text = (level + 1).ToString(CultureInfo.InvariantCulture);
        myLevel = level;
        l = ZephoraLevelLogs.Get(log).gameObject;
        CurrentPage = Math.Min(level / StagesPerPage + 1, PageCount);
        MoveToPage(CurrentPage);
        MoveToStage(level - (CurrentPage - 1) * StagesPerPage);
        if (cat && actualStage >= 0 && actualStage < stageCount) cat.Warp(targetStages[actualStage].position);
        if (Hand) Hand!.SetActive(false);
        StartCoroutine(HandRoutine());
    }

    /// <summary>A stored level brought into the levels that exist.</summary>
    public static int ClampLevel(int level) => Math.Clamp(level, 0, LevelManager.LastLevel);

    /// <summary>The 60 buttons take the levels of page <paramref name="page"/>.</summary>
    public void MoveToPage(int page)
    {
        for (int i = 0; i < levelSelection.Count && i < StagesPerPage; i++)
        {
            var button = levelSelection[i];
            if (!button) continue;
            button.LevelNo = (page - 1) * StagesPerPage + i;
            button.Refresh();
        }
        if (PageLabel) PageLabel!.text = page.ToString(CultureInfo.InvariantCulture) + " / " + PageCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Sends the cat to stage <paramref name="stage"/> of the page; a stage outside the page does nothing.</summary>
    public void MoveToStage(int stage)
    {
        if (stage < 0 || stage >= stageCount) return;
        if (cat) cat.SetDestination(targetStages[stage].position, stage);
        actualStage = stage;
    }

    public int GetActualLevel() => actualStage;

    /// <summary>The stage button named by its 1-based place on the page, or none.</summary>
    public LevelSelection? ButtonAt(int stage)
    {
        string name = (stage + 1).ToString(CultureInfo.InvariantCulture);
        foreach (var b in levelSelection)
            if (b && b.gameObject.name == name) return b;
        return null;
    }

    public void NextStage()
    {
        if (actualStage < stageCount - 1)
        {
            actualStage++;
            Follow(actualStage);
            MoveToStage(actualStage);
            return;
        }
        if (CurrentPage > PageCount - 1) return;
        CurrentPage++;
        MoveToPage(CurrentPage);
        actualStage = -1;
        NextStage();
    }

    public void PreviousStage()
    {
        if (actualStage > 0)
        {
            actualStage--;
            Follow(actualStage);
            MoveToStage(actualStage);
            return;
        }
        if (CurrentPage <= 1) return;
        CurrentPage--;
        MoveToPage(CurrentPage);
        actualStage = StagesPerPage;
        PreviousStage();
    }

    /// <summary>Stepping onto an unlocked stage makes it the selected level.</summary>
    void Follow(int stage)
    {
        var b = ButtonAt(stage);
        if (!b || !b!.isUnLocked) return;
        myLevel = stage + (CurrentPage - 1) * StagesPerPage;
        if (levelNumber) levelNumber.text = (myLevel + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The play button: the stage under the cat when it is unlocked, else the last unlocked level selected.</summary>
    public void ResumeGame()
    {
        if (alreadyLoading) return;
        var b = ButtonAt(actualStage);
        int level = b && b!.isUnLocked ? actualStage + (CurrentPage - 1) * StagesPerPage : myLevel;
        StartLevel(ClampLevel(level), false);
    }

    /// <summary>Stores the level and loads the run, once.</summary>
    internal void StartLevel(int level, bool fromTap)
    {
        if (alreadyLoading) return;
        alreadyLoading = true;
        int city = LevelManager.StoredCityID(false);
        if (level == 0)
        {
            var logs = ZephoraLevelLogs.Get(log);
            if (fromTap) Debug.Log("log stadt 2 " + city.ToString(CultureInfo.InvariantCulture));
            logs.makeLog(0, 0, city switch { Cities.China => "c", Cities.Normal => "0", _ => "i" });
        }
        string? key = PrefKeys.CurrentLevelKey(city);
        if (key != null) Prefs.SetInt(key, level);
        Prefs.SetInt(PrefKeys.IsInfinity, 0);
        Prefs.SetInt(PrefKeys.RunPlayed, 1);
        Prefs.Save();
        Debug.Log("Level map: level " + (level + 1).ToString(CultureInfo.InvariantCulture) + " in city " + city.ToString(CultureInfo.InvariantCulture));
        StartCoroutine(MenuSceneLoads.LoadSceneAsyncAndDestroy(RunScene));
    }

    /// <summary>Page flip forwards, at most page 5.</summary>
    public void Next()
    {
        CurrentPage = Math.Min(CurrentPage + 1, PageCount);
        MoveToPage(CurrentPage);
    }

    /// <summary>Page flip backwards, at least page 1.</summary>
    public void Back()
    {
        CurrentPage = Math.Max(CurrentPage - 1, 1);
        MoveToPage(CurrentPage);
    }

    void Update()
    {
        if (catAnim && cat) catAnim!.SetFloat("speed", cat.velocity.Length());
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.D)) NextStage();
        else if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.A)) PreviousStage();
        else if (Input.GetKeyDown(KeyCode.PageDown)) Next();
        else if (Input.GetKeyDown(KeyCode.PageUp)) Back();
        else if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.Space)) ResumeGame();
    }

    IEnumerator HandRoutine()
    {
        yield return new WaitForSeconds(0.5f);
        if (Prefs.GetInt(PrefKeys.HandSelectLevel, 0) != 0) yield break;
        if (Hand) Hand!.SetActive(true);
        Prefs.SetInt(PrefKeys.HandSelectLevel, 1);
        yield return new WaitForSeconds(HandTime);
        if (Hand) Hand!.SetActive(false);
        if (LS) LS!.StartGame();
    }
}

/// <summary>
/// A stage button of the level map, named by its 1-based place on the page ("1" to "60"). Level 0 is always open;
/// any other level is open when the city's unlock key is 1. A locked button shows <see cref="lockedSprite"/> and
/// its lock; a button that a page change unlocks takes its own look back. A tap walks the cat to the stage; a second
/// tap on the unlocked stage where the cat stands starts the level.
/// </summary>
public class LevelSelection : Behaviour
{
    public int LevelNo;
    public Sprite? lockedSprite;
    public GameObject? Lock;
    public LevelSelectionController levelController = null!;
    public bool isUnLocked;
    public Image? img;
    public GameObject? log;
    public GameObject? l;
    /// <summary>The label with the level number.</summary>
    public Text? Number;

    Sprite? _normalSprite;
    bool _normalRead;

    void OnEnable() => Refresh();

    /// <summary>Shows the level's number and lock.</summary>
    public void Refresh()
    {
        if (img && !_normalRead)
        {
            _normalSprite = img!.sprite;
            _normalRead = true;
        }
        if (Number) Number!.text = (LevelNo + 1).ToString(CultureInfo.InvariantCulture);
        if (LevelNo == 0) isUnLocked = true;
        else
        {
            string? key = PrefKeys.LevelUnlockKey(LevelManager.StoredCityID(false), LevelNo);
            isUnLocked = key != null && Prefs.GetInt(key, 0) == 1;
        }
        if (Lock) Lock!.SetActive(!isUnLocked);
        if (img) img!.sprite = isUnLocked ? _normalSprite : lockedSprite;
    }

    /// <summary>A tap on the stage.</summary>
    public void StartGame()
    {
        var c = levelController;
        if (!c) return;
        int stage = LevelNo - (c.CurrentPage - 1) * LevelSelectionController.StagesPerPage;
        if (c.actualStage != stage || !isUnLocked)
        {
            c.MoveToStage(stage);
            return;
        }
        c.StartLevel(LevelNo, true);
    }
}

/// <summary>The level map's home button.</summary>
public class UILevelSelection : Behaviour
{
    public const string MainMenuScene = "MainMenue";
    bool _leaving;

    public void LoadMainMenue()
    {
        if (_leaving) return;
        _leaving = MenuScenes.Load(MainMenuScene);
    }

    void Update()
    {
        if (Input.GetKeyUp(KeyCode.Escape) || Input.GetKeyUp(KeyCode.Backspace)) LoadMainMenue();
    }
}

/// <summary>
/// The map cat's walk: a path follower on the stage points. Sent to a stage, it walks from stage point to stage point
/// along the path (not across the map) at <see cref="speed"/> units per second of game time, turning its picture to
/// face the way it goes; <see cref="velocity"/> is its motion of the last frame.
/// </summary>
public class MapCatWalker : Behaviour
{
    public float speed = 600f;
    public Transform? Points;
    public Vector3 velocity;
    /// <summary>The picture that bobs and turns while the cat walks; optional.</summary>
    public Transform? Body;

    int _at = -1, _target = -1;
    Vector3 _destination;
    float _walked;
    Vector3 _bodyRest;
    bool _restRead;

    /// <summary>The stage point the cat stands on or last passed.</summary>
    public int At => _at;
    /// <summary>Whether the cat has arrived where it was sent.</summary>
    public bool Arrived => (transform.position - _destination).LengthSquared() < 1e-4f && _at == _target;

    /// <summary>Puts the cat on <paramref name="position"/> at once.</summary>
    public void Warp(Vector3 position)
    {
        transform.position = position;
        _destination = position;
        _at = _target = NearestPoint(position);
    }

    public void SetDestination(Vector3 position, int stage)
    {
        _destination = position;
        _target = stage;
        if (_at < 0) _at = NearestPoint(transform.position);
    }

    int NearestPoint(Vector3 p)
    {
        if (!Points) return -1;
        int best = -1;
        float d = float.MaxValue;
        for (int i = 0; i < Points!.childCount; i++)
        {
            float e = (Points.GetChild(i).position - p).LengthSquared();
            if (e < d) { d = e; best = i; }
        }
        return best;
    }

    void Update()
    {
        var before = transform.position;
        float budget = speed * Time.deltaTime;
        int guard = 0;
        while (budget > 0f && guard++ < 80)
        {
            Vector3 next = _destination;
            int nextIndex = _target;
            if (Points && _at >= 0 && _target >= 0 && _at != _target && _target < Points!.childCount)
            {
                nextIndex = _at + Math.Sign(_target - _at);
                next = Points.GetChild(nextIndex).position;
            }
            var gap = next - transform.position;
            float len = gap.Length();
            if (len <= budget)
            {
                transform.position = next;
                budget -= len;
                if (nextIndex == _at && next == _destination) break;
                _at = nextIndex;
                if (_at == _target && next == _destination) break;
            }
            else
            {
                transform.position += gap / len * budget;
                budget = 0f;
            }
        }
        float dt = Time.deltaTime;
        velocity = dt > 0f ? (transform.position - before) / dt : Vector3.Zero;
        if (Body)
        {
            if (!_restRead) { _bodyRest = Body!.localPosition; _restRead = true; }
            bool moving = velocity.LengthSquared() > 1f;
            _walked = moving ? _walked + dt : 0f;
            Body!.localPosition = _bodyRest + new Vector3(0f, moving ? MathF.Abs(MathF.Sin(_walked * 14f)) * 10f : 0f, 0f);
            if (MathF.Abs(velocity.X) > 1f) Body.localScale = new Vector3(velocity.X < 0f ? -1f : 1f, 1f, 1f);
        }
    }
}
