using System.Collections;

namespace CityCat.Game;

/// <summary>
/// An item spawn point inside a block template. When its block is switched on ahead of the cat the point waits
/// 0 to 0.2 s and then places at most one pick-up at its place, as its child (the block chain clears it when the
/// block retires). Without a run manager it stays idle.
/// <list type="bullet">
/// <item>Endless runs (the point clears what it holds each time it is enabled and tries again): first, once per
/// run at the first point past <see cref="LevelManager.CharacterItemsSpawnDistance"/>, on a coin toss a
/// character item the player has not taken yet (the first k of 1..5 whose stored "CSItemIndex-k" is 0, unless
/// the stored "CScount" says all are taken); then the companion token at each of its four distances; then the
/// run's specials once each: a gift box past <see cref="LevelManager.GiftBoxSpawnAt"/>, a second one past
/// 10001 m while no gift was taken, a potion and a robot past their distances; else one row of the current
/// endless item step (highest <see cref="clsItemsManagement.SpawnPercentage"/> first).</item>
/// <item>Level runs (one attempt per point and run): a gift box (10 %), a potion (5 %) or a robot (10 %), each
/// once per run, else one row of the level's item table in its order.</item>
/// <item>The row is drawn by weight: up to one try per row, each taking a row position not tried yet; half the
/// time the candidate is row 0 instead. A candidate is chosen when a draw of 0..99 is at most its percentage
/// and its <see cref="clsItemsManagement.StartAt"/> has been reached (at or past it in endless runs, past it in
/// level runs; -1 always).</item>
/// <item>The run-wide counter of the row's type (<see cref="SpawnedItems"/>) then decides. A type placed for the
/// first time is always placed. After that the count test is that <see cref="clsItemsManagement.Max"/> is below
/// the count so far (so 0 places it every time after the first, and 2 once per run), the distance test that
/// <see cref="clsItemsManagement.MinDistance"/> is below the metres since the last placement. Endless runs
/// admit a row without a count rule (-1) whose distance rule is off or holds, or a row whose count test holds
/// and that has no distance rule; level runs admit it when each rule that is on holds. A row that is not
/// admitted leaves the point empty.</item>
/// </list>
/// A template that is missing (no gift box, potion, robot, companion token or character item, or a row
/// without its item) is passed over: nothing is counted or marked for it. Run-wide flags are tested and set
/// in the same step, so each special comes at most once even when several points are due in one frame.
/// </summary>
public partial class GroupItemPoint : Behaviour, IItemSpawnPoint
{
    /// <summary>One counter per item type placed this run; emptied by the run set-up.</summary>
    public static List<clsSpawnedItems> SpawnedItems = new();

    /// <summary>Radius of the sphere that shows the point in the editor; no effect in the run.</summary>
    public float Radious = 0.5f;
    /// <summary>Set once a level-run point has made its attempt.</summary>
    public bool isLoaded;
    /// <summary>No behaviour depends on them.</summary>
    public bool isFirstTime, SpawnAllways;

    /// <summary>Metres from which the second gift box may come in an endless run.</summary>
    public const int SecondGiftFrom = 10001;
    /// <summary>The number of character items a run can offer (stored keys "CSItemIndex-1" to "-5").</summary>
    public const int CharacterItemCount = 5;

    // scratch lists of the draw; a draw runs from start to end within one step of one point's routine
    static readonly List<int> Candidates = new();
    static readonly List<clsItemsManagement> Sorted = new();

    void OnEnable()
    {
        var lm = LevelManager.Instance;
        if (!lm) return;
        if (lm._InfinityMode) RemoveAllSubObject();
        _routine ??= new PlaceRoutine(this);
        _routine.Begin(lm._InfinityMode);
        RestartCoroutine(_routine);
    }

    /// <summary>The point's placement, one object per point reused at every enable: it waits 0 to 0.2 s of game time
    /// (as a wait for seconds would: checked once a frame, from the next frame on), then places as an endless or a
    /// level run does.</summary>
    PlaceRoutine? _routine;

    sealed class PlaceRoutine(GroupItemPoint point) : IEnumerator
    {
        int _state;
        bool _endless;
        double _until;

        public object? Current => null;

        public void Begin(bool endless)
        {
            _state = 0;
            _endless = endless;
        }

        public bool MoveNext()
        {
            switch (_state)
            {
                case 0:
                    _until = Time.timeAsDouble + Wait();
                    _state = 1;
                    return true;
                case 1:
                    if (Time.timeAsDouble < _until) return true;
                    _state = 2;
                    if (_endless) point.EndlessPlace();
                    else point.LevelPlace();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => _state = 0;
    }

    /// <summary>
    /// Empties the point. A pick-up that is still whole goes back to the shared free list, from which the next
    /// point that places its kind takes it (<see cref="spawnObject"/>): a coin row (its coins, gold bar and bomb
    /// are shown again when it is next placed), or an item not taken, switched on with its colliders on. Anything
    /// else is destroyed: a taken or half-used item, a thief, the companion and character tokens (always new
    /// copies, never taken from the list) and whatever is not a pick-up.
    /// </summary>
    public void RemoveAllSubObject()
    {
        var t = transform;
        var pooling = OBjectPooling.Instance;
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).gameObject;
            if (pooling && Reusable(child)) pooling.ReturnCar(child);
            else Destroy(child);
        }
    }

    static readonly List<Collider> ColliderScratch = new();

    /// <summary>Whether a child of a point can be placed again as it is (see <see cref="RemoveAllSubObject"/>).</summary>
    internal static bool Reusable(GameObject go)
    {
        if (go.GetComponent<CoinSetRotationDelay>()) return true;
        if (!go.activeSelf) return false;
        var item = go.GetComponent<Items>();
        if (!item) return false;
        switch (item.ItemsType)
        {
            case enumItemType.Thif:
            case enumItemType.MoreCharacter:
            case enumItemType.punkcat_item:
            case enumItemType.ninjacat_item:
            case enumItemType.rap_cat_item:
            case enumItemType.catwoman_item:
            case enumItemType.football_cat_item:
                return false;
        }
        go.GetComponents(ColliderScratch);
        bool whole = true;
        foreach (var c in ColliderScratch)
            if (c && !c.enabled) whole = false;
        ColliderScratch.Clear();
        return whole;
    }

    /// <summary>
    /// Places one object of <paramref name="template"/> at the point: a free object of exactly the template's
    /// name from the shared free list (destroyed entries are dropped first), else a new copy named like the
    /// template; it becomes the point's child and is switched on. Returns it (none for a missing template).
    /// </summary>
    public GameObject? spawnObject(GameObject? template)
    {
        if (!template) return null;
        var pooling = OBjectPooling.Instance;
        var obj = pooling ? OBjectPooling.Take(pooling.CarsPools, template!.name) : null;
        if (!obj)
        {
            obj = Instantiate(template!, transform.position, template!.transform.rotation);
            obj.name = template.name;
        }
        obj!.transform.position = transform.position;
        obj.transform.SetParent(transform, true);
        obj.SetActive(true);
        return obj;
    }

    /// <summary>A new copy of <paramref name="template"/> at the point, its child, switched on.</summary>
    GameObject NewCopy(GameObject template)
    {
        var obj = Instantiate(template, transform.position, template.transform.rotation);
        obj.name = template.name;
        obj.transform.SetParent(transform, true);
        obj.SetActive(true);
        return obj;
    }

    static float Wait() => Random.Range(0f, 0.2f);

    /// <summary>An endless run's placement (see the class summary).</summary>
    void EndlessPlace()
    {
        var lm = LevelManager.Instance;
        if (!lm) return;
        float metres = MyCharacter.MetersRun;
        int whole = (int)MathF.Floor(metres);

        if (metres > lm.CharacterItemsSpawnDistance && !lm.isCharacterItemsSpawned)
        {
            lm.isCharacterItemsSpawned = true;
            if (Random.Range(0, 10) <= 4 && Prefs.GetInt(PrefKeys.CScount, 0) != lm.CharacterItems.Count)
            {
                int k = FirstCharacterItemNotTaken();
                if (k == 0) return;
                var template = k - 1 < lm.CharacterItems.Count ? lm.CharacterItems[k - 1] : null;
                if (!template)
                {
                    Debug.LogWarning("Item point: there is no character item " + k + "; the point stays empty");
                    return;
                }
                NewCopy(template!);
                lm.CSIIndex = k;
                return;
            }
        }

        if (lm.Multiplayer)
        {
            if (metres > lm.multiplayerFistSpawnDistance && !lm.isFirstMultiSpawn) { NewCopy(lm.Multiplayer); lm.isFirstMultiSpawn = true; return; }
            if (metres > lm.MultipLayer2edSpawnDistance && !lm.is2edMultiSpawn) { NewCopy(lm.Multiplayer); lm.is2edMultiSpawn = true; return; }
            if (metres > lm.MultipLayer3edSpawnDistance && !lm.is3edMultiSpawn) { NewCopy(lm.Multiplayer); lm.is3edMultiSpawn = true; return; }
            if (metres > lm.MultipLayer4edSpawnDistance && !lm.is4edMultiSpawn) { NewCopy(lm.Multiplayer); lm.is4edMultiSpawn = true; return; }
        }

        if (!lm.isGiftBoxSpawned && lm.GiftBoxSpawnAt < whole && spawnObject(lm.GiftBox))
        {
            lm.isGiftBoxSpawned = true;
            return;
        }
        var lead = MyCharacter.Instance;
        int gifts = lead ? lead.GiftCount : 0;
        if (whole >= SecondGiftFrom && gifts == 0 && lm.GiftBoxSpawnAt2 < whole && !lm.isGiftBoxSpawned2 && spawnObject(lm.GiftBox))
        {
            lm.isGiftBoxSpawned2 = true;
            return;
        }
        if (!lm.isPotionSpawned && lm.PotionSpawnAt < whole && spawnObject(lm.Potion))
        {
            lm.isPotionSpawned = true;
            return;
        }
        if (!lm.isRobotSpawned && lm.RobotSpawnAt < whole && spawnObject(lm.Robot))
        {
            lm.isRobotSpawned = true;
            return;
        }

        var step = lm.CurrentItemsSettings;
        if (step == null) return;
        SortByPercentage(step.Items, Sorted);
        var row = Draw(Sorted, metres, endless: true);
        Sorted.Clear();
        if (row != null && Admit(row, metres, endless: true)) spawnObject(row.Item);
    }

    /// <summary>A level run's placement: one attempt per point and run (see the class summary).</summary>
    void LevelPlace()
    {
        if (isLoaded) return;
        isLoaded = true;
        var lm = LevelManager.Instance;
        if (!lm) return;

        if (!lm.isGiftBoxSpawned && Random.Range(0, 100) <= 9 && spawnObject(lm.GiftBox))
        {
            lm.isGiftBoxSpawned = true;
            return;
        }
        if (!lm.isPotionSpawned && Random.Range(0, 100) <= 4 && spawnObject(lm.Potion))
        {
            lm.isPotionSpawned = true;
            return;
        }
        if (!lm.isRobotSpawned && Random.Range(0, 100) <= 9 && spawnObject(lm.Robot))
        {
            lm.isRobotSpawned = true;
            return;
        }

        var level = lm.CurrentLevel;
        if (level == null) return;
        float metres = MyCharacter.MetersRun;
        var row = Draw(level.ItemManager, metres, endless: false);
        if (row != null && Admit(row, metres, endless: false)) spawnObject(row.Item);
    }

    /// <summary>The first k of 1..5 whose stored "CSItemIndex-k" is 0; 0 when every one is taken.</summary>
    static int FirstCharacterItemNotTaken()
    {
        for (int k = 1; k <= CharacterItemCount; k++)
            if (Prefs.GetInt(PrefKeys.CharacterItemKey(k), 0) == 0) return k;
        return 0;
    }

    /// <summary>Copies <paramref name="rows"/> into <paramref name="into"/>, highest percentage first; rows of equal
    /// percentage keep their order.</summary>
    internal static void SortByPercentage(List<clsItemsManagement> rows, List<clsItemsManagement> into)
    {
        into.Clear();
        foreach (var row in rows)
        {
            if (row == null) continue;
            int i = into.Count;
            while (i > 0 && into[i - 1].SpawnPercentage < row.SpawnPercentage) i--;
            into.Insert(i, row);
        }
    }

    /// <summary>The weighted draw of a row (see the class summary); null when no row was chosen.</summary>
    internal static clsItemsManagement? Draw(List<clsItemsManagement> rows, float metres, bool endless)
    {
        int n = rows.Count;
        if (n == 0) return null;
        Candidates.Clear();
        for (int i = 0; i < n; i++) Candidates.Add(i);
        clsItemsManagement? chosen = null;
        for (int tries = 0; tries < n && chosen == null; tries++)
        {
            int pick = Random.Range(0, Candidates.Count);
            int g = Candidates[pick];
            Candidates.RemoveAt(pick);
            var candidate = Random.Range(0, 100) <= 49 ? rows[0] : rows[g];
            int t = Random.Range(0, 100);
            if (candidate == null) continue;
            bool started = candidate.StartAt == -1 || (endless ? candidate.StartAt <= metres : candidate.StartAt < metres);
            if (candidate.SpawnPercentage >= t && started) chosen = candidate;
        }
        Candidates.Clear();
        return chosen;
    }

    /// <summary>The count and distance rules of the row's type (see the class summary); counts the placement when
    /// it is admitted. A row without its item is never admitted.</summary>
    internal static bool Admit(clsItemsManagement row, float metres, bool endless)
    {
        if (!row.Item) return false;
        int whole = (int)MathF.Floor(metres);
        clsSpawnedItems? entry = null;
        foreach (var e in SpawnedItems)
        {
            if (e != null && e.ItemType == row.ItemType)
            {
                entry = e;
                break;
            }
        }
        if (entry == null)
        {
            SpawnedItems.Add(new clsSpawnedItems { SpawnTimes = 1, LastSpawnPoint = whole, ItemType = row.ItemType });
            return true;
        }
        float since = metres - entry.LastSpawnPoint;
        bool countHolds = row.Max < entry.SpawnTimes;
        bool distanceHolds = row.MinDistance < since;
        bool admitted = endless
            ? (row.Max == -1 && (row.MinDistance == -1 || distanceHolds)) || (countHolds && row.MinDistance == -1)
            : (row.Max == -1 || countHolds) && (row.MinDistance == -1 || distanceHolds);
        if (!admitted) return false;
        entry.SpawnTimes++;
        entry.LastSpawnPoint = whole;
        return true;
    }
}
