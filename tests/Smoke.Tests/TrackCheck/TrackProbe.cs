using System.Globalization;
using System.Text;
using CityCat.Game;
using CityCat.Game.Content.Templates;
using CityCat.Game.Content.Templates.Blocks;
using CityCat.Game.Content.Data;

namespace CityCat.TrackCheck;

/// <summary>What the probe sets up and records.</summary>
public sealed class ProbeSetup
{
    public bool Endless = true;
    public int City;
    public int Level;
    /// <summary>The level's city (levels 0-9 are in the normal city).</summary>
    public int LevelCity => 0;
    /// <summary>Level runs: keep only this many blocks of the level's list before its finish (0 keeps them all).</summary>
    public int KeepBlocks;
    /// <summary>Carry the laid chain, the cat, the dog and the camera out near the floating-origin shift.</summary>
    public bool NearShift;
    /// <summary>Have the next endless block be the city's subway entrance.</summary>
    public bool Subway;
    /// <summary>Have the next endless block be the city's gate.</summary>
    public bool CityGate;
    /// <summary>Switch off the colliders of the obstacles and the pick-ups (they stay drawn) and hop over water, so
    /// the cat runs on and the display stays as it was.</summary>
    public bool ClearStreet;
    /// <summary>Carry the cat (with its dog and camera) ahead to just short of each block change, and in a level
    /// run to just short of the finish trigger, so that the moments come quickly; the changes are the game's own.</summary>
    public bool Hop;
    /// <summary>Save a picture every this many frames (0: none).</summary>
    public int ShotEvery;
    /// <summary>Save pictures of the frames just before and at each block change.</summary>
    public bool AroundChanges;
    /// <summary>Put a barrier across the cat's lane a few metres ahead of it once the first blocks are laid, so the
    /// cat surely runs into it; the cat is carried ahead (<see cref="Hop"/>) only after it has died there.</summary>
    public bool Crash;
    /// <summary>Start the run at this distance (0: from the start as usual), as a checkpoint start does; the distance
    /// counts for what the screens after the run give, which the short probe runs never reach.</summary>
    public float Metres;
    /// <summary>Leave the revive offer through its "no thanks" button a second after it shows, as a player who
    /// does not want the revive, so the run ends on the screens after it.</summary>
    public bool DeclineRevive;
    /// <summary>Open a ready chest in slot 1 of the run-end screen once, and claim its prizes.</summary>
    public bool OpenChest;
    /// <summary>Keep the in-run display off the pictures (the sky behind it stays): the checks are about the world,
    /// and the display rightly changes on its own (an icon hidden in the subway comes back at its way out).</summary>
    public bool NoDisplay;
}

/// <summary>
/// Sits in the run scene beside the run manager. Once the first blocks are laid it puts the run into the
/// state the check asks for, then every frame logs block switches, chain changes, the city, the subway and
/// the finish to the standard output, one event a line, and saves the pictures asked for into the data folder.
/// </summary>
public sealed class TrackProbe : Behaviour
{
    public const float NearShiftCatZ = 4900f;

    ProbeSetup _setup = new();
    bool _ready;
    GameObject? _first;
    int _city = int.MinValue;
    bool _inSubway, _won, _houseClosed, _levelComplete;
    float _lastCatZ, _step;
    GameObject? _forced;
    int _lastChangeFrame;
    /// <summary>Frames after a block change before the cat is carried ahead again.</summary>
    public const int SettleFrames = 6;
    readonly List<GameObject> _seen = new();
    readonly Dictionary<GameObject, bool> _wasActive = new();
    readonly Dictionary<GameObject, float> _lastFront = new();
    int _keys = int.MinValue;
    bool _dead, _revived;

    public static void AddTo(ProbeSetup setup)
    {
        var go = new GameObject("TrackProbe");
        go.AddComponent<TrackProbe>()._setup = setup;
        if (setup.Endless || setup.KeepBlocks <= 0) return;
        // a short level: only the first blocks of the level's list, then its finish
        var lm = Object.FindObjectOfType<LevelManager>(true);
        if (lm == null) return;
        foreach (var asset in lm.LM)
            foreach (var rec in asset._LevelManager)
                if (rec.LevelNo == setup.Level)
                {
                    if (rec.LevelBlocks.Count > setup.KeepBlocks) rec.LevelBlocks.RemoveRange(setup.KeepBlocks, rec.LevelBlocks.Count - setup.KeepBlocks);
                    foreach (var s in rec.BlockLevelWithCity)
                        if (s.blocks.Count > setup.KeepBlocks) s.blocks.RemoveRange(setup.KeepBlocks, s.blocks.Count - setup.KeepBlocks);
                    rec.NumberOfBlocksToSpawn = Math.Min(rec.NumberOfBlocksToSpawn, setup.KeepBlocks);
                }
    }

    void Start()
    {
        // the checks are about the track: the city's intro is put away before it plays and the run start released
        var start = LoadMainScene.Instance;
        if (!start) return;
        if (start.root) start.root.SetActive(false);
        start.playMode = null;
        start.LoadSkip();
    }

    static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    static void Log(string line) => Console.Out.WriteLine("probe " + Time.frameCount.ToString(CultureInfo.InvariantCulture) + " " + line);

    // the reward screens after a run, as a player meets them: the new-chest screen is tapped away after a second, the
    // gift box opened and left; with --open-chest a ready chest in slot 1 is opened once and its prizes claimed
    float _rewardAt = -1f;
    bool _chestOpened, _claimed;

    void Rewards()
    {
        var chests = Object.FindObjectOfType<SlotBasedGiftManager>(true);
        var closer = chests && chests.GiftEnableRoot ? chests.GiftEnableRoot!.GetComponent<GiftManagerDisbale>() : null;
        var gift = Object.FindObjectOfType<GiftBackClick>();
        var box = gift ? gift.GetComponentInChildren<GiftManager>() : null;
        bool chestScreen = closer && closer!.isActiveAndEnabled && !closer.disableTapping;
        bool opening = chests && chests.isGiftUnlockProgress;
        bool readyChest = _setup.OpenChest && !_chestOpened && chests && UIGameOver.Instance && UIGameOver.Instance.isActiveAndEnabled
            && UIGameOver.Instance.finishAllLoad && chests.CheckIsSlotUnlock(1);
        bool claim = opening && chests!.CliamButton && chests.CliamButton!.activeSelf && !_claimed;
        bool giftScreen = gift && gift.isActiveAndEnabled;
        var ring = _setup.DeclineRevive ? Object.FindObjectOfType<MyProgress>() : null;
        bool offer = ring && ring!.isActiveAndEnabled && ring.MyRoot && ring.MyRoot.activeInHierarchy && !MyProgress.isPauseProgress;
        if (!chestScreen && !readyChest && !claim && !giftScreen && !offer)
        {
            _rewardAt = -1f;
            return;
        }
        if (_rewardAt < 0f) _rewardAt = Time.unscaledTime + 1f;
        if (Time.unscaledTime < _rewardAt) return;
        _rewardAt = -1f;
        if (offer)
        {
            Log("reward revive-declined metres=" + F(MyCharacter.MetersRun));
            ring!.CloseTimer();
        }
        else if (chestScreen)
        {
            Log("reward chest-screen closed slot1=" + (SlotChests.HasChest(1) ? "chest" : "empty"));
            closer!.Close();
        }
        else if (claim)
        {
            _claimed = true;
            Log("reward claimed prizes=" + chests!.LastPrizes.Count.ToString(CultureInfo.InvariantCulture) + " wallet=" + Wallet().ToString(CultureInfo.InvariantCulture));
            chests.ClaimButtonClick();
        }
        else if (readyChest)
        {
            _chestOpened = true;
            Log("reward chest-opened wallet=" + Wallet().ToString(CultureInfo.InvariantCulture));
            chests!.SlotClick(1);
        }
        else if (box && !box!.Opened)
        {
            Log("reward gift-tapped");
            box!.Tap();
        }
        else if (box && box!.nextButton && box.nextButton!.activeSelf)
        {
            Log("reward gift-left offered=" + (box.IsOffered ? "yes" : "no") + " prize=" + box.GiftID.ToString(CultureInfo.InvariantCulture));
            gift!.BackClick();
        }
    }

    // everything a chest can pay into
    static long Wallet() => (long)ShopData.CoinsInHand + ShopData.MagnetInHjand + ShopData.SupperPowerInHand + ShopData.JetInHand
        + ShopData.JumpShoueInHand + ShopData.KartInHand + ShopData.RobotsInHand + ShopData.Character_Shiled_Extra
        + ShopData.Character_Jump_Extra + ShopData.Character_Coin_Multiplier + ShopData.Car_Armor + ShopData.Car_Jump
        + ShopData.ShieldLevel + ShopData.MagnetLevel + ShopData.FlyLevel + ShopData.ShoueLevel;

    void LateUpdate()
    {
        var lm = LevelManager.Instance;
        var cat = MyCharacter.Instance;
        if (_setup.NoDisplay) HideDisplay();
        var chain = LevelManager.BlocksInScene;
        if (!lm || !cat || !lm.isLevelManagerFinishLoaded || chain.Count == 0) return;
        if (!_ready)
        {
            bool laid = lm._InfinityMode ? lm.NumberOfBlocksSpawned >= lm.NumberOfBlockInScene : !lm.isLoadFinish;
            if (!laid) return;
            _ready = true;
            SetUp(lm, cat);
            _lastCatZ = cat.transform.position.Z;
        }
        Rewards();
        var cam = Camera.main;
        float camZ = cam ? cam.transform.position.Z : 0f;
        float catZ = cat.transform.position.Z;
        float moved = catZ - _lastCatZ;
        if (moved > 0f && moved < 10f) _step = MathF.Max(_step * 0.98f, moved);
        _lastCatZ = catZ;

        // a crash check is about one death: once revived, the cat runs on a clear street (the traffic drives at it)
        if (_setup.ClearStreet || _revived) ClearStreet(cat);

        // the wallet's keys (pick-ups raise them, a revive spends them) and the cat's deaths
        if (ShopData.KeyInHand != _keys)
        {
            if (_keys != int.MinValue)
                Log("keys from=" + _keys.ToString(CultureInfo.InvariantCulture) + " to=" + ShopData.KeyInHand.ToString(CultureInfo.InvariantCulture));
            _keys = ShopData.KeyInHand;
        }
        if (cat.isGameOver != _dead)
        {
            _dead = cat.isGameOver;
            if (!_dead && _setup.Crash) _revived = true;
            Log((_dead ? "died" : "alive") + " cat=" + F(catZ) + " keys=" + ShopData.KeyInHand.ToString(CultureInfo.InvariantCulture));
        }

        // chain changes and the floating-origin shift
        string kind = "";
        if (_first != chain[0])
        {
            if (moved < -1000f)
            {
                Log("shift cat=" + F(catZ) + " cam=" + F(camZ) + " first=" + F(chain[0].transform.position.Z));
                kind = "shift";
            }
            else kind = "change";
            if (_first != null) Log("change " + Describe(chain[^1]) + " cat=" + F(catZ) + " cam=" + F(camZ) + " chain=" + chain.Count.ToString(CultureInfo.InvariantCulture));
            _first = chain[0];
            _lastChangeFrame = Time.frameCount;
        }
        // a hop waits a few frames after a block change, and in a subway until the tunnel further down is lit, so
        // the pictures around the change show plain running
        bool crashDue = _setup.Crash && (cat.DeathCount == 0 || cat.isGameOver);
        if (_setup.Hop && !crashDue && !cat.isLevelWin && Time.frameCount - _lastChangeFrame > SettleFrames && !MouthLifting()) Hop(lm, cat, chain);
        foreach (var b in chain)
            if (b && !_wasActive.ContainsKey(b)) { _seen.Add(b); _wasActive[b] = false; }
        foreach (var b in _seen)
        {
            if (!b) continue;
            bool on = b.activeInHierarchy;
            if (on == _wasActive[b]) continue;
            _wasActive[b] = on;
            var bp = b.transform.Find("BP");
            var fp = b.transform.Find("FP");
            Log((on ? "on " : "off ") + b.name + " bp=" + F(bp ? bp.position.Z : float.NaN) + " fp=" + F(fp ? fp.position.Z : float.NaN)
                + " cam=" + F(camZ) + " index=" + chain.IndexOf(b).ToString(CultureInfo.InvariantCulture)
                + " lastfp=" + F(_lastFront.TryGetValue(b, out var lf) ? lf : float.NaN));
        }
        foreach (var b in _seen)
            if (b && b.transform.Find("FP") is { } f) _lastFront[b] = f.position.Z;

        if (lm.CityID != _city)
        {
            _city = lm.CityID;
            Log("city " + _city.ToString(CultureInfo.InvariantCulture) + " cat=" + F(catZ));
        }
        if (cat.isInSubway != _inSubway)
        {
            _inSubway = cat.isInSubway;
            Log("subway " + (_inSubway ? "in" : "out") + " cat=" + F(catZ) + " fog=" + (RenderSettings.fog ? "on" : "off"));
            if (kind.Length == 0) kind = "subway";
        }
        if (_forced && chain.Count > 0 && chain[^1] == _forced)
        {
            // the forced block has been laid; later blocks are the game's own choice again
            var dep = chain[^2].GetComponent<DependenceScript>();
            if (dep) Object.Destroy(dep);
            _forced = null;
        }
        // the finish: the house's door-closing clip has ended (the cat goes and the camera leaves for the house's
        // viewpoint), and the level-complete screen opens
        bool finishShot = false;
        var house = Object.FindObjectOfType<EndAnimationEvents>();
        if (house && house!.Closed && !_houseClosed)
        {
            _houseClosed = true;
            finishShot = true;
            Log("houseclosed cat=" + F(catZ) + " cam=" + F(camZ));
        }
        bool complete = cat.LevelCompleteRoot && cat.LevelCompleteRoot!.activeInHierarchy;
        if (complete != _levelComplete)
        {
            _levelComplete = complete;
            Log("levelcomplete " + (complete ? "shown" : "hidden"));
        }
        if (cat.isLevelWin)
        {
            if (!_won) Log("win cat=" + F(catZ));
            _won = true;
            var door = GameObject.Find("Door");
            var p = cat.transform.position;
            Log("walk cat=" + F(p.X) + "," + F(p.Y) + "," + F(p.Z) + " door=" + (door ? F(door.transform.localEulerAngles.Y) : "none")
                + " doorz=" + (door ? F(door.transform.position.Z) : "NaN")
                + " visible=" + (cat.Am && cat.Am.gameObject.activeInHierarchy ? "yes" : "no"));
        }

        // pictures
        string? shot = null;
        if (_setup.ShotEvery > 0 && Time.frameCount % _setup.ShotEvery == 0) shot = "periodic";
        if (_setup.AroundChanges && chain[0])
        {
            var front = chain[0].transform.Find("FP");
            float threshold = lm._InfinityMode ? LevelManager.EndlessChangeDistance : LevelManager.LevelChangeDistance;
            if (kind.Length > 0) shot = kind;
            else if (front && catZ - front.position.Z + BeforeFrames * _step > threshold) shot = "before";
            else if (NearRunThrough(catZ, BeforeFrames * _step)) shot = "before";
        }
        if (finishShot) shot = "houseclosed";
        if (shot != null)
        {
            string file = "f" + Time.frameCount.ToString("00000", CultureInfo.InvariantCulture) + ".png";
            ScreenCapture.CaptureScreenshot(file);
            Log("shot " + file + " " + shot + " cat=" + F(catZ) + " cam=" + F(camZ) + " step=" + F(_step));
        }
    }

    /// <summary>How far ahead of the cat the barrier of <see cref="ProbeSetup.Crash"/> stands.</summary>
    public const float CrashAhead = 4f;

    /// <summary>About this many frames before each block change (and before the subway's entry and exit) are saved.</summary>
    public const float BeforeFrames = 10f;
    /// <summary>How far short of a block change (or of the finish trigger) the cat is put.</summary>
    public const float HopLead = 1.5f;
    static readonly string[] RunThrough = [Tags.MetroEnterName, Tags.MetroExitName];

    void Hop(LevelManager lm, MyCharacter cat, List<GameObject> chain)
    {
        float catZ = cat.transform.position.Z;
        float target;
        if (lm.StopSpawningBlocks)
        {
            var win = Object.FindObjectOfType<WinTrigger>();
            var box = win ? win.GetComponent<BoxCollider>() : null;
            if (!box) return;
            target = box!.transform.position.Z + box.center.Z - box.size.Z / 2 - HopLead;
        }
        else
        {
            var front = chain[0] ? chain[0].transform.Find("FP") : null;
            if (!front) return;
            float threshold = lm._InfinityMode ? LevelManager.EndlessChangeDistance : LevelManager.LevelChangeDistance;
            target = front!.position.Z + threshold - HopLead;
        }
        // never past a trigger the cat must run through (the subway's entry and exit)
        foreach (var name in RunThrough)
        {
            var t = GameObject.Find(name);
            if (t && t.activeInHierarchy && t.GetComponent<BoxCollider>() is { } tb)
            {
                float z = t.transform.position.Z + tb.center.Z - tb.size.Z / 2;
                if (z > catZ && z - HopLead < target) target = z - HopLead;
            }
        }
        if (catZ >= target - 1f) return;
        var offset = new Vector3(0, 0, target - catZ);
        cat.transform.position += offset;
        cat.PreviosPos += offset;
        if (cat.SubObject) cat.SubObject.transform.position += offset;
        if (Camera.main) Camera.main.transform.position += offset;
        _lastCatZ = cat.transform.position.Z;
        Log("hop by " + F(offset.Z) + " to " + F(cat.transform.position.Z));
    }

    /// <summary>Whether the cat is within <paramref name="within"/> short of the subway's entry or exit trigger.</summary>
    static bool NearRunThrough(float catZ, float within)
    {
        foreach (var name in RunThrough)
        {
            var t = GameObject.Find(name);
            if (!t || !t.activeInHierarchy || t.GetComponent<BoxCollider>() is not { } tb) continue;
            float z = t.transform.position.Z + tb.center.Z - tb.size.Z / 2;
            if (z > catZ && z - catZ < within + 1f) return true;
        }
        return false;
    }

    /// <summary>Whether the dark end of some subway piece is lifting just now.</summary>
    static bool MouthLifting()
    {
        foreach (var m in Object.FindObjectsOfType<TunnelMouth>())
            if (m.Lifted > 0f && m.Lifted < 1f) return true;
        return false;
    }

    static string Describe(GameObject b)
    {
        var sb = new StringBuilder(b.name);
        var metro = b.GetComponent<Metro>();
        if (metro)
        {
            if (metro!.Train1 && metro.Train1!.activeSelf) sb.Append("+Train1");
            if (metro.Train2 && metro.Train2!.activeSelf) sb.Append("+Train2");
        }
        return sb.ToString();
    }

    void SetUp(LevelManager lm, MyCharacter cat)
    {
        var chain = LevelManager.BlocksInScene;
        _first = chain[0];
        if (_setup.NearShift)
        {
            // the whole laid world goes out along the street, as if the cat had run there
            var offset = new Vector3(0, 0, NearShiftCatZ - cat.transform.position.Z);
            foreach (var b in chain) if (b) b.transform.position += offset;
            cat.transform.position += offset;
            cat.PreviosPos = cat.transform.position;
            if (cat.SubObject) cat.SubObject.transform.position += offset;
            if (Camera.main) Camera.main.transform.position += offset;
            Log("moved by " + F(offset.Z));
        }
        if (_setup.Subway || _setup.CityGate)
        {
            string name = BlockCatalogue.Prefix(lm.CityID) + (_setup.Subway ? "MetroStart" : "Switch");
            GameObject? template = null;
            foreach (var e in lm._BlockList.Blocks)
                if (e.Block && e.Block!.name == name) template = e.Block;
            if (template)
            {
                // the designer's way of asking for a block: a dependence list on the block before it
                var last = chain[^1];
                last.AddComponent<DependenceScript>().Dependence.Add(template!);
                _forced = null;
                StartCoroutine(WatchFor(name));
                Log("asked for " + name + " after " + last.name);
            }
            else Log("no template " + name);
        }
        if (_setup.Metres > 0f && LoadMainScene.Instance)
        {
            // the run starts at that distance the way a checkpoint start does
            LoadMainScene.Instance.ProcedeWithGameScore((int)_setup.Metres);
            Log("metres " + F(MyCharacter.MetersRun));
        }
        if (_setup.Crash)
        {
            // a plain barrier of the obstacles' kind (tag, layer, solid box), in the cat's lane on the road
            var at = cat.transform.position + new Vector3(0, 0, CrashAhead);
            var barrier = new GameObject("ProbeBarrier") { tag = Tags.Obstacles, layer = CatTemplate.ObstacleLayer };
            barrier.transform.position = at;
            var box = barrier.AddComponent<BoxCollider>();
            box.center = new Vector3(0, 0.55f, 0);
            box.size = new Vector3(1.8f, 1.1f, 0.4f);
            Log("barrier at " + F(at.X) + "," + F(at.Y) + "," + F(at.Z));
        }
        Log("ready city=" + lm.CityID.ToString(CultureInfo.InvariantCulture) + " endless=" + (lm._InfinityMode ? "1" : "0")
            + " active=" + lm.NumberOfActive.ToString(CultureInfo.InvariantCulture) + " speed=" + F(MyCharacter.CurrentSpeed)
            + " fogEnd=" + F(RenderSettings.fogEndDistance) + " far=" + F(Camera.main ? Camera.main.farClipPlane : 0f));
    }

    System.Collections.IEnumerator WatchFor(string name)
    {
        while (true)
        {
            var chain = LevelManager.BlocksInScene;
            if (chain.Count > 1 && chain[^1] && chain[^1].name == name) { _forced = chain[^1]; yield break; }
            yield return null;
        }
    }

    void ClearStreet(MyCharacter cat)
    {
        var p = cat.transform.position;
        foreach (var go in GameObject.FindGameObjectsWithTag(Tags.Obstacles))
        {
            if (go.GetComponent<ReviewStartingPoint>())
            {
                // water: hop over it as a player would
                var box = go.GetComponent<BoxCollider>();
                float z0 = box ? go.transform.position.Z + box.center.Z - box.size.Z / 2 : go.transform.position.Z;
                if (z0 - p.Z > 0.5f && z0 - p.Z < 3f + 2f * _step && cat.CH && cat.CH.isGrounded) cat.HandleSwipType(enumSwiptType.Up);
                continue;
            }
            foreach (var c in go.GetComponentsInChildren<Collider>(true)) c.enabled = false;
        }
        // pick-ups stay drawn but are not taken: what the cat would collect changes the display, not the street
        foreach (var item in Object.FindObjectsOfType<Items>())
            foreach (var c in item.GetComponentsInChildren<Collider>(true)) c.enabled = false;
    }

    void HideDisplay()
    {
        var gui = GUIScript.Instance;
        if (!gui) return;
        foreach (var g in gui.GetComponentsInChildren<Graphic>(true))
            if (g.gameObject.name != "BakgrundImage") g.enabled = false;
    }
}
