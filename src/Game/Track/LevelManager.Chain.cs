using System.Collections;
using System.Globalization;

namespace CityCat.Game;

// The block chain: the first blocks of a run, a block laid at the front and the oldest one retired each
// time the lead cat has run far enough past it, the choice of the next block (catalogue, dependence lists,
// subway sections, city switches), the block pool and the floating origin of endless runs.
public partial class LevelManager
{
    public OBjectPooling _ObjectPooling = null!;

    /// <summary>How far the lead cat runs past the first block's front before a level block changes.</summary>
    public const float LevelChangeDistance = 15f;
    /// <summary>How far the lead cat runs past the first block's front before an endless block changes.</summary>
    public const float EndlessChangeDistance = 60f;
    /// <summary>Gap left between a block's front and the next block's back when it is chained.</summary>
    public const float ChainGap = 0.1f;
    /// <summary>Tunnel pieces of a subway section between its entrance and its end piece.</summary>
    public const int SubwayPieces = 10;
    /// <summary>A catalogue block the endless start-up never lays.</summary>
    public const string SkippedAtStartUp = "CharacterControler (2)";
    /// <summary>The fewest catalogue entries per city with which every draw can differ from the previous one.</summary>
    public const int MinimumCityBlocks = 7;

    /// <summary>A block that has left the chain and is being cleaned, one spawn point per frame, before it joins
    /// the pool: the points it held when it retired, and how far the cleaning has come.</summary>
    sealed class Retiring
    {
        public GameObject Block = null!;
        public readonly List<IObstacleSpawnPoint> Obstacles = new();
        public readonly List<IItemSpawnPoint> Items = new();
        /// <summary>The next point to clean: obstacle points first, then item points.</summary>
        public int Next;
        /// <summary>A block that must not be pooled: destroyed one frame after it retires.</summary>
        public bool DestroyOnly;
        /// <summary>The frame whose cleaning step has been taken already.</summary>
        public int SteppedAt;
    }

    /// <summary>Blocks that have left the chain and are still being cleaned before they join the pool, in the
    /// order they retired; their records are reused.</summary>
    readonly List<Retiring> _retiring = new();
    readonly List<Retiring> _freeRetiring = new();

    /// <summary>Retired blocks whose spawn points are still being cleaned.</summary>
    internal int RetiringCount => _retiring.Count;
    /// <summary>The catalogue entries of the current city, rebuilt when the city changes.</summary>
    readonly List<clsBlockProperties> _cityBlocks = new();
    int _cityBlocksOf = int.MinValue;

    OBjectPooling? Pooling => _ObjectPooling ? _ObjectPooling : OBjectPooling.Instance;

    // ------------------------------------------------------------------ start-up

    /// <summary>The first blocks of an endless run: the start block at the origin, then one block per frame.</summary>
    public IEnumerator LoadStartUpBlocks()
    {
        ValidateCatalogue();
        var startTemplate = StartBlockOf(CurrentLevel);
        if (!startTemplate)
        {
            Debug.LogError("Block chain: the first endless step has no start block for city " + CityID.ToString(CultureInfo.InvariantCulture) + "; no track is laid");
            yield break;
        }
        BlocksInScene.Add(PlaceStart(startTemplate!));

        for (int i = 0; i < NumberOfBlockInScene; i++)
        {
            yield return null;
            if (BlocksInScene.Count == 0) yield break;
            var last = BlocksInScene[^1];
            var b = ChooseStartUpBlock(last);
            if (!b) yield break;
            if (b!.GetComponent<MetroStart>()) isSubWayFound = true;
            b.SetActive(i <= NumberOfActive);
            CitySwitch(b, last);
            if (!b.transform.Find("BP"))
            {
                Debug.LogError("!!!!!!!!!!!! " + b.name + " !!!!!!!!!!");
                Destroy(b);
                var first = CityBlocks().Count > 0 ? CityBlocks()[0].Block : null;
                if (!first) yield break;
                b = Instantiate(first!);
                b.name = first!.name;
                b.SetActive(i <= NumberOfActive);
            }
            ChainAfter(b, last);
            BlocksInScene.Add(b);
            NumberOfBlocksSpawned++;
            SpawnBlockCount++;
        }
    }

    /// <summary>The first blocks of a level run: every block of the level is copied in advance, then the start
    /// block and the first blocks are chained.</summary>
    public IEnumerator LoadStartUpBlocksLevel()
    {
        isLoadFinish = true;
        var set = CitySet(CurrentLevel);
        var list = set != null ? set.blocks : CurrentLevel.LevelBlocks;
        bool firstMetro = true;
        int templates = 0;
        foreach (var template in list)
        {
            if (!template)
            {
                Debug.LogWarning("Block chain: level " + (CurrentLevelNo + 1).ToString(CultureInfo.InvariantCulture) + " names a missing block; it is left out");
                continue;
            }
            templates++;
            var copy = Instantiate(template);
            copy.name = template.name;
            copy.SetActive(false);
            DressForCity(copy);
            var metro = copy.GetComponent<Metro>();
            if (metro)
            {
                if (firstMetro) firstMetro = false;
                else ShowTrain(metro!, Random.Range(0, 2) == 0 ? metro!.Train1 : metro!.Train2);
            }
            PreLoadLevels.Add(copy);
            SpawnBlockCount++;
        }
        TotalBlockInCity = templates;
        var end = set != null ? set.EndBlock : CurrentLevel.EndBlock;
        if (end)
        {
            var copy = Instantiate(end!);
            copy.name = end!.name;
            copy.SetActive(false);
            PreLoadLevels.Add(copy);
        }
        else Debug.LogError("Block chain: level " + (CurrentLevelNo + 1).ToString(CultureInfo.InvariantCulture) + " has no finish block");

        var start = set != null ? set.StartBlock : CurrentLevel.StartBlock;
        if (!start)
        {
            Debug.LogError("Block chain: level " + (CurrentLevelNo + 1).ToString(CultureInfo.InvariantCulture) + " has no start block; no track is laid");
            isLoadFinish = false;
            yield break;
        }
        BlocksInScene.Add(PlaceStart(start!));

        for (int i = 0; i < CurrentLevel.NumberOfBlocksToSpawn; i++)
        {
            // a level with fewer blocks than it lays at the start stops at the end of its list
            if (LevelBlockIndex >= PreLoadLevels.Count) break;
            var b = PreLoadLevels[LevelBlockIndex++];
            if (!b) continue;
            b.SetActive(true);
            ChainAfter(b, BlocksInScene[^1]);
            BlocksInScene.Add(b);
            NumberOfBlocksSpawned++;
            yield return new WaitForSeconds(Time.deltaTime);
        }
        isLoadFinish = false;
    }

    GameObject PlaceStart(GameObject template)
    {
        var start = Instantiate(template, Vector3.Zero, Quaternion.Identity);
        start.name = template.name;
        start.SetActive(true);
        return start;
    }

    clsBlockLevelsWithCity? CitySet(clsLevelManager level)
    {
        foreach (var s in level.BlockLevelWithCity)
            if (s != null && s.CityID == CityID) return s;
        return null;
    }

    GameObject? StartBlockOf(clsLevelManager level)
    {
        if (CityID != Cities.Normal)
        {
            var set = CitySet(level);
            if (set != null && set.StartBlock) return set.StartBlock;
        }
        return level.StartBlock;
    }

    // ------------------------------------------------------------------ per-frame update

    void Update()
    {
        UpdateChain();
        CleanRetiring();
    }

    void UpdateChain()
    {
        if (isLoadFinish || !isLevelManagerFinishLoaded) return;
        var lead = MyCharacter.Instance;
        if (!lead || BlocksInScene.Count == 0) return;
        var first = BlocksInScene[0];
        if (!first)
        {
            BlocksInScene.RemoveAt(0);
            return;
        }
        var front = first.transform.Find("FP");
        if (!front || StopSpawningBlocks) return;
        float past = lead.transform.position.Z - front.position.Z;

        if (!_InfinityMode)
        {
            if (past <= LevelChangeDistance) return;
            if (NumberOfBlocksSpawned < TotalBlockInCity) ChangeBlockForLevel(false);
            else
            {
                ChangeBlockForLevel(true);
                StopSpawningBlocks = true;
            }
            SpawnBlockCount++;
            if (SpawnBlockCount == nextBackGroundImageChange)
            {
                intBackGrounds = BlockMaterials.Count > 0 ? Random.Range(0, BlockMaterials.Count) : 0;
                nextBackGroundImageChange = Random.Range(SpawnBlockCount + 5, SpawnBlockCount + 10);
            }
            return;
        }

        if (past <= EndlessChangeDistance) return;
        EndlessSteps();
        ChangeBlock(false);
    }

    /// <summary>The endless difficulty and item steps, checked at every endless block change.</summary>
    void EndlessSteps()
    {
        float meters = MyCharacter.MetersRun;
        if (_InfinitySettings.Count > 0)
        {
            if (meters > nextLevelChangePoint)
            {
                if (CurrentLevelNo < _InfinitySettings.Count - 1) CurrentLevelNo++;
                CurrentLevelNo = Math.Clamp(CurrentLevelNo, 0, _InfinitySettings.Count - 1);
                CurrentLevel = _InfinitySettings[CurrentLevelNo];
                nextLevelChangePoint = (int)MathF.Floor(meters) + CurrentLevel.LevelNo;
            }
            foreach (var step in _InfinitySettings)
            {
                if (step != null && step.LevelNo >= meters)
                {
                    MyCharacter.CurrentSpeed = step.Speed * alteredSpeedSetting;
                    break;
                }
            }
        }
        if (_InfinityItemsSettings.Count > 0 && meters > nextItemSettingsChange)
        {
            itmeSettingsIndex = Math.Min(itmeSettingsIndex + 1, _InfinityItemsSettings.Count - 1);
            CurrentItemsSettings = _InfinityItemsSettings[itmeSettingsIndex];
            nextItemSettingsChange = CurrentItemsSettings.Score + (int)MathF.Floor(meters);
        }
    }

    // ------------------------------------------------------------------ block changes

    /// <summary>Retires the oldest endless block into the pool and chains the next one. The run always passes false.</summary>
    public void ChangeBlock(bool isSpawnEndBlock)
    {
        var lead = MyCharacter.Instance;
        if (lead && NextRestValue < MathF.Abs(lead.transform.position.Z)) ResetPos();
        if (BlocksInScene.Count == 0) return;

        var retired = BlocksInScene[0];
        BlocksInScene.RemoveAt(0);
        if (retired) AddToPool(retired);
        if (BlocksInScene.Count == 0) return;

        var last = BlocksInScene[^1];
        GameObject? b;
        var dependence = last.GetComponent<DependenceScript>();
        if (dependence && dependence!.Dependence.Count > 0)
            b = PoolOrCopy(dependence.Dependence[Random.Range(0, dependence.Dependence.Count)]);
        else if (dependence || !isSubWayFound)
        {
            var t = CityBlocks();
            if (t.Count == 0) return;
            int r = DrawDifferent(Random.Range(0, t.Count), t.Count);
            PrevRandomNo = r;
            b = PoolOrCopy(t[r].Block);
        }
        else b = SubwayStep();
        if (!b) return;

        if (b!.GetComponent<MetroStart>()) isSubWayFound = true;
        b.SetActive(false);
        CitySwitch(b, last);
        ChainAfter(b, last);
        BlocksInScene.Add(b);
        if (NumberOfActive >= 0 && NumberOfActive < BlocksInScene.Count && BlocksInScene[NumberOfActive])
            BlocksInScene[NumberOfActive].SetActive(true);
        NumberOfBlocksSpawned++;
    }

    /// <summary>Destroys the oldest level block and chains the next preloaded one; the flag has no effect.</summary>
    public void ChangeBlockForLevel(bool isSpawnEndBlock)
    {
        if (BlocksInScene.Count == 0) return;
        var old = BlocksInScene[0];
        BlocksInScene.RemoveAt(0);
        if (old) Destroy(old);
        if (BlocksInScene.Count == 0) return;
        var last = BlocksInScene[^1];
        if (!last || !last.transform.Find("FP")) return;
        if (LevelBlockIndex >= PreLoadLevels.Count) return;
        var b = PreLoadLevels[LevelBlockIndex++];
        if (!b) return;
        b.SetActive(true);
        if (!b.transform.Find("BP")) return;
        ChainAfter(b, last);
        BlocksInScene.Add(b);
        if (BlocksInScene.Count > NumberOfActive && NumberOfActive >= 0)
        {
            if (BlocksInScene[NumberOfActive]) BlocksInScene[NumberOfActive].SetActive(true);
            NumberOfBlocksSpawned++;
        }
    }

    GameObject? ChooseStartUpBlock(GameObject last)
    {
        var dependence = last.GetComponent<DependenceScript>();
        var t = CityBlocks();
        if (dependence && dependence!.Dependence.Count > 0)
            return PoolOrCopy(dependence.Dependence[Random.Range(0, dependence.Dependence.Count)]);
        if (!dependence && isSubWayFound) return SubwayStep();
        if (t.Count == 0)
        {
            Debug.LogError("Block chain: city " + CityID.ToString(CultureInfo.InvariantCulture) + " has no catalogue blocks; the chain stops");
            return null;
        }
        int range = Math.Max(1, t.Count - 5);
        int r;
        if (dependence)
        {
            r = DrawDifferent(0, range);
            PrevRandomNo = r;
            if (t[r].Block && t[r].Block!.GetComponent<MetroStart>()) r = 0;
        }
        else
        {
            r = Random.Range(0, range);
            if (r == PrevRandomNo && t.Count > 1) r = DrawDifferent(Random.Range(0, t.Count), t.Count);
            PrevRandomNo = r;
        }
        if (t[r].Block && t[r].Block!.name == SkippedAtStartUp) r = 0;
        return PoolOrCopy(t[r].Block);
    }

    /// <summary>
    /// Draws again from 0 to <paramref name="count"/> - 1 while the draw equals <see cref="PrevRandomNo"/>.
    /// A range of one entry cannot differ, so that entry is taken again; after a few equal draws the next
    /// index is taken, so the redraw always ends.
    /// </summary>
    int DrawDifferent(int first, int count)
    {
        int r = first;
        if (count <= 1) return 0;
        for (int tries = 0; r == PrevRandomNo && tries < 32; tries++) r = Random.Range(0, count);
        if (r == PrevRandomNo) r = (r + 1) % count;
        return r;
    }

    /// <summary>One step of an open subway section: ten tunnel pieces with trains on some, then the end piece.</summary>
    GameObject? SubwayStep()
    {
        if (numberOfSubWay >= SubwayPieces || SubWayTunel.Count == 0)
        {
            if (SubWayTunel.Count == 0 && numberOfSubWay < SubwayPieces)
                Debug.LogWarning("Block chain: a subway was opened but there are no tunnel pieces; it is closed at once");
            numberOfSubWay = 0;
            isSubWayFound = false;
            return EndSubway ? PoolOrCopy(EndSubway) : null;
        }
        var b = PoolOrCopy(SubWayTunel[Random.Range(0, SubWayTunel.Count)]);
        if (b)
        {
            var metro = b!.GetComponent<Metro>();
            if (metro)
            {
                // a piece shows only the train its place in the section names, also when it comes back from the pool
                if (metro!.Train1) metro.Train1!.SetActive(false);
                if (metro.Train2) metro.Train2!.SetActive(false);
                switch (numberOfSubWay)
                {
                    case 3: case 8: ShowTrain(metro!, metro!.Train2); break;
                    case 4: case 6: case 7: ShowTrain(metro!, metro!.Train1); break;
                }
            }
        }
        numberOfSubWay++;
        return b;
    }

    static void ShowTrain(Metro metro, GameObject? train)
    {
        if (train) train!.SetActive(true);
    }

    /// <summary>A block that carries <see cref="SwitchGroup"/> switches the city of a mixed-city run (or sets the
    /// group number) and shows its decoration for the city; a switch block before it hides all of its own.</summary>
    void CitySwitch(GameObject b, GameObject last)
    {
        DressForCity(b);
        var marker = b.GetComponent<SwitchGroup>();
        if (!marker) return;
        if (isMultiCity)
        {
            int before = CityID;
            for (int tries = 0; CityID == before && tries < 32; tries++) CityID = Random.Range(0, Cities.Count);
            if (CityID == before) CityID = (before + 1) % Cities.Count;
        }
        else GroupId = marker!.ChangeGroupID;
        var decoration = b.GetComponentInChildren<EnableBasedOnCity>(true);
        if (decoration) decoration.ActivateCity(CityID);
        if (last && last.GetComponent<SwitchGroup>())
        {
            var lastDecoration = last.GetComponentInChildren<EnableBasedOnCity>(true);
            if (lastDecoration) lastDecoration.ActivateCity(-10);
        }
    }

    /// <summary>A block that every city shares takes the look of the city it is laid in.</summary>
    void DressForCity(GameObject b)
    {
        var look = b.GetComponent<CityLook>();
        if (look) look!.Show(CityID);
    }

    /// <summary>The catalogue entries of the current city, in catalogue order.</summary>
    List<clsBlockProperties> CityBlocks()
    {
        if (_cityBlocksOf == CityID) return _cityBlocks;
        _cityBlocks.Clear();
        if (_BlockList)
            foreach (var e in _BlockList.Blocks)
                if (e != null && e.CityID == CityID && e.Block) _cityBlocks.Add(e);
        _cityBlocksOf = CityID;
        return _cityBlocks;
    }

    /// <summary>A pooled block named like the template, or a new copy named exactly like it (a spare copy made
    /// ahead when there is one, see <see cref="OBjectPooling.Spares"/>).</summary>
    GameObject? PoolOrCopy(GameObject? template)
    {
        if (!template) return null;
        var pool = Pooling;
        var pooled = pool ? pool!.TakeBlock(template!.name) : null;
        if (pooled) return pooled;
        var spare = pool ? pool!.TakeSpare(template!.name) : null;
        if (spare) return spare;
        var copy = Instantiate(template!);
        copy.name = template!.name;
        return copy;
    }

    /// <summary>Moves <paramref name="b"/> so that its "BP" lies at <paramref name="last"/>'s "FP" less the chain gap.
    /// The block keeps its shape: it is moved as a whole by the offset of its back point.</summary>
    static void ChainAfter(GameObject b, GameObject last)
    {
        var front = last.transform.Find("FP");
        var back = b.transform.Find("BP");
        if (!front || !back) return;
        var target = front.position + new Vector3(0, 0, -ChainGap);
        b.transform.position += target - back.position;
    }

    // ------------------------------------------------------------------ floating origin

    /// <summary>
    /// Shifts an endless run back to the origin: the first block goes to z 0 (keeping x and y), every later
    /// block follows with its "BP" exactly on the previous "FP", and the lead cat, the dog and the camera move
    /// with the first block. Physics is told of the same shift in the same moment. The cat's last position moves
    /// too, so the shift adds no metres.
    /// </summary>
    public void ResetPos()
    {
        if (BlocksInScene.Count == 0 || !BlocksInScene[0]) return;
        var first = BlocksInScene[0];
        var shift = new Vector3(0, 0, -first.transform.position.Z);
        Physics.ShiftOrigin(shift);
        first.transform.position += shift;
        for (int i = 1; i < BlocksInScene.Count; i++)
        {
            var b = BlocksInScene[i];
            var prev = BlocksInScene[i - 1];
            if (!b || !prev) continue;
            var front = prev.transform.Find("FP");
            var back = b.transform.Find("BP");
            if (front && back) b.transform.position += front.position - back.position;
            else b.transform.position += shift;
        }
        // blocks still being cleaned stay with the world they belong to
        for (int i = 0; i < _retiring.Count; i++)
            if (_retiring[i].Block) _retiring[i].Block.transform.position += shift;

        var lead = MyCharacter.Instance;
        if (lead)
        {
            lead.transform.position += shift;
            if (lead.SubObject && !lead.SubObject.transform.IsChildOf(lead.transform)) lead.SubObject.transform.position += shift;
            var cam = Camera.main;
            if (cam && !cam.transform.IsChildOf(lead.transform)) cam.transform.position += shift;
            lead.PreviosPos = lead.transform.position;
            // the other cats of the group keep level with the lead
            foreach (var other in Mc)
                if (other && other != lead && !other.transform.IsChildOf(lead.transform)) other.transform.position += shift;
        }
        Debug.Log("Block chain: the world was shifted back by " + (-shift.Z).ToString("0.##", CultureInfo.InvariantCulture) + " units");
    }

    // ------------------------------------------------------------------ retiring

    /// <summary>Cleans a retired endless block, one spawn point per frame, and returns it to the pool; a block
    /// that must not be pooled is destroyed instead. The first step is taken at once: the first obstacle point is
    /// cleaned now (a block without points joins the pool now), the next in each following frame after the chain's
    /// own work, obstacle points first (what they placed goes back to the shared free list), then item points, and
    /// the block joins the pool switched off in the frame after its last point. A block that must not be pooled is
    /// destroyed in the next frame. Several blocks retiring close together are cleaned side by side.</summary>
    public void AddToPool(GameObject g)
    {
        if (!g) return;
        Retiring r;
        if (_freeRetiring.Count > 0)
        {
            r = _freeRetiring[^1];
            _freeRetiring.RemoveAt(_freeRetiring.Count - 1);
        }
        else r = new Retiring();
        r.Block = g;
        r.Next = 0;
        r.DestroyOnly = g.GetComponent<DontPoolThis>();
        if (!r.DestroyOnly)
        {
            // the points are taken now: what happens to the block while it is cleaned does not change them
            var all = PointsOf(g);
            r.Obstacles.Clear();
            foreach (var p in all.Obstacles)
                if (IsLive(p)) r.Obstacles.Add(p);
            r.Items.Clear();
            foreach (var p in all.Items)
                if (IsLive(p)) r.Items.Add(p);
        }
        _retiring.Add(r);
        r.SteppedAt = Time.frameCount;
        if (Step(r)) Retired(r);
    }

    /// <summary>One cleaning step of every retiring block that has not taken this frame's step yet.</summary>
    void CleanRetiring()
    {
        int frame = Time.frameCount;
        for (int i = 0; i < _retiring.Count; i++)
        {
            var r = _retiring[i];
            if (r.SteppedAt == frame) continue;
            r.SteppedAt = frame;
            if (!Step(r)) continue;
            Retired(r);
            i--;
        }
    }

    /// <summary>Every spawn point of a block, switched on or off, in the order of its hierarchy.</summary>
    sealed class BlockPoints
    {
        public readonly List<IObstacleSpawnPoint> Obstacles = new();
        public readonly List<IItemSpawnPoint> Items = new();
    }

    /// <summary>The spawn points of each block that has retired once. The points are parts of a block's template and
    /// what they place holds none, so a block's points are listed once (with those switched off), and each retirement
    /// takes the ones on switched-on objects, in hierarchy order: the points a walk of the switched-on hierarchy finds,
    /// without walking the block and all it carries again.</summary>
    readonly Dictionary<GameObject, BlockPoints> _blockPoints = new(ReferenceEqualityComparer.Instance);

    BlockPoints PointsOf(GameObject block)
    {
        if (_blockPoints.TryGetValue(block, out var points)) return points;
        points = new BlockPoints();
        block.GetComponentsInChildren(true, points.Obstacles);
        block.GetComponentsInChildren(true, points.Items);
        _blockPoints[block] = points;
        return points;
    }

    static bool IsLive(object point) => point is Component c && c && c.gameObject.activeInHierarchy;

    /// <summary>Cleans the next point that still exists; true when there is none left and the block is done.</summary>
    static bool Step(Retiring r)
    {
        if (r.DestroyOnly)
        {
            if (r.Next++ == 0) return false;
            return true;
        }
        int obstacles = r.Obstacles.Count;
        while (r.Next < obstacles + r.Items.Count)
        {
            int n = r.Next++;
            if (n < obstacles)
            {
                var p = r.Obstacles[n];
                if (p is Object o && !o) continue;
                p.RecycleAllSubObject();
            }
            else
            {
                var p = r.Items[n - obstacles];
                if (p is Object o && !o) continue;
                p.RemoveAllSubObject();
            }
            return false;
        }
        return true;
    }

    /// <summary>Ends a block's cleaning: it joins the pool switched off (or is destroyed), and its record is freed.</summary>
    void Retired(Retiring r)
    {
        _retiring.Remove(r);
        var g = r.Block;
        bool destroy = r.DestroyOnly;
        r.Block = null!;
        r.Obstacles.Clear();
        r.Items.Clear();
        _freeRetiring.Add(r);
        if (!g) return;
        if (destroy)
        {
            Destroy(g);
            return;
        }
        g.SetActive(false);
        var pool = Pooling;
        if (pool) pool!.Pool.Add(g);
    }

    // ------------------------------------------------------------------ catalogue check

    /// <summary>Checks the endless catalogue and the subway pieces and logs every problem in one clear line
    /// each; returns the problems found (empty when the data is sound).</summary>
    public List<string> ValidateCatalogue()
    {
        var problems = new List<string>();
        var byCity = new int[Cities.Count];
        if (!_BlockList) problems.Add("there is no block catalogue");
        else
        {
            foreach (var e in _BlockList.Blocks)
            {
                if (e == null || !e.Block) { problems.Add("an entry has no block template"); continue; }
                if (e.CityID >= 0 && e.CityID < Cities.Count) byCity[e.CityID]++;
                else problems.Add("\"" + e.Block!.name + "\" belongs to no city (" + e.CityID.ToString(CultureInfo.InvariantCulture) + ")");
                CheckAnchors(e.Block!, problems);
            }
            for (int c = 0; c < Cities.Count; c++)
            {
                bool used = isMultiCity || c == CityID;
                if (used && byCity[c] < MinimumCityBlocks)
                    problems.Add("city " + c.ToString(CultureInfo.InvariantCulture) + " has " + byCity[c].ToString(CultureInfo.InvariantCulture)
                        + " blocks, at least " + MinimumCityBlocks.ToString(CultureInfo.InvariantCulture) + " are needed so that every draw can differ from the last");
            }
        }
        if (SubWayTunel.Count == 0) problems.Add("there are no subway tunnel pieces");
        foreach (var s in SubWayTunel) if (s) CheckAnchors(s, problems);
        if (!EndSubway) problems.Add("there is no subway end piece");
        foreach (var p in problems) Debug.LogWarning("Block catalogue: " + p);
        return problems;
    }

    static void CheckAnchors(GameObject block, List<string> problems)
    {
        if (!block.transform.Find("FP")) problems.Add("\"" + block.name + "\" has no \"FP\" anchor");
        if (!block.transform.Find("BP")) problems.Add("\"" + block.name + "\" has no \"BP\" anchor");
    }
}
