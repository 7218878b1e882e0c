using System.Collections;

namespace CityCat.Game;

/// <summary>
/// A contact of a child collider of a cat (its side colliders, for example), forwarded to the cat that owns it
/// as a contact of the character controller.
/// </summary>
public class CharacterColliderScript : Behaviour
{
    public MyCharacter MyChar = null!;

    void OnTriggerEnter(Collider other)
    {
        if (MyChar && other) MyChar.HandelOnCollistion(other, true, 0);
    }

    void OnCollisionEnter(Collision collision)
    {
        if (MyChar && collision.collider) MyChar.HandelOnCollistion(collision.collider, true, 0);
    }
}

// Every contact of the cat with the world goes through HandelOnCollistion: tunnels, checkpoints, light street
// objects, obstacles (destroyed by a power, absorbed by armour, a shield or a ride, answered by the dog, or
// fatal), bridges with their weather, the finish, and items. Also the tunnel tint of the sky and the walk into
// the finish house.
public partial class MyCharacter
{
    public bool isInSubway;
    /// <summary>The tint of the sky image inside a subway tunnel.</summary>
    public Color TunnelColor = new(0.17f, 0.19f, 0.25f, 1f);
    public bool isRaining;
    public clsAudio TrashCanHit = new();
    public clsAudio CharacterHitSound = new();
    public clsAudio SplashSound = new();
    public clsAudio HulkHitSound = new();
    public clsAudio FootBallHitSound = new();
    public List<clsAudio> BallSound = new();
    public List<clsAudio> CheckenSound = new();
    /// <summary>Game time before which a further armour hit is ignored.</summary>
    public float nextCollisition;
    public GameObject SplashEffect = null!;
    public GameObject FallPuffEffect = null!;
    public bool isLevelWin;
    public bool isGameWin;
    /// <summary>Shown when the cat arrives at the finish point; optional.</summary>
    public GameObject? CloseEffect;
    public GameObject GameOverRoot = null!;
    public GameObject GiftRoot = null!;
    /// <summary>The level-complete screen that a won level ends on; without it a won level ends on the run-end screen.</summary>
    public GameObject? LevelCompleteRoot;

    /// <summary>Armour hits closer together than this are one hit.</summary>
    public const float ArmourHitGuard = 0.05f;
    /// <summary>A level finished after more play than this shows the gift panel even without a gift.</summary>
    public const float GiftPanelPlayTime = 25f;
    /// <summary>Seconds of game time from the shut door to the hand-over of a level's end.</summary>
    public const float FinishHandOverDelay = 4.5f;

    // ------------------------------------------------------------------ contacts from the engine

    void OnTriggerEnter(Collider other)
    {
        if (other) HandelOnCollistion(other, false, 0);
    }

    void OnCollisionEnter(Collision collision)
    {
        if (collision.collider) HandelOnCollistion(collision.collider, false, 0);
    }

    void OnControllerColliderHit(ControllerColliderHit hit)
    {
        if (!hit.collider) return;
        // a cat that landed on a car's roof runs on it: standing on top is no scrape
        if (hit.normal.Y > RoofNormal && OnCarRoof(hit.collider)) return;
        HandelOnCollistion(hit.collider, true, 0);
    }

    /// <summary>A contact whose normal points up more steeply than this is the cat standing on top of what it touches.</summary>
    public const float RoofNormal = 0.7f;

    static bool OnCarRoof(Collider c)
    {
        var parent = c.transform.parent;
        return (parent && parent!.CompareTag(Tags.Car)) || c.CompareTag(Tags.Car) || MovingForward.Of(c.gameObject);
    }

    // ------------------------------------------------------------------ the dispatch

    /// <summary>
    /// Decides by the other collider's object name and tag what a contact means and handles it. The first
    /// matching rule wins: subway entry and exit by name, then checkpoint, tunnel exit (ignored), light street
    /// objects, obstacles, bridge entry and exit, the finish, items. <paramref name="chaIndex"/> is passed on
    /// to the item pick-up as 0. The result is not read.
    /// </summary>
    public bool HandelOnCollistion(Collider c, bool isCharacterController, int chaIndex)
    {
        if (!c) return false;
        var go = c.gameObject;
        lastCollisionType = go.tag;
        var parent = c.transform.parent;
        NoteCollisionTile(parent ? parent!.name : null, go.name);

        string name = go.name;
        if (name == Tags.MetroEnterName) { EnterSubway(); return true; }
        if (name == Tags.MetroExitName) { LeaveSubway(); return true; }
        switch (go.tag)
        {
            case Tags.CheckPoint: OnCheckPointReached(c); return true;
            case Tags.TunnelExt: return true;
            case Tags.TrashCan:
            case Tags.Manhole:
            case Tags.Ball:
            case Tags.Chicken:
                LightStreetObject(c, go.tag); return true;
            case Tags.Obstacles: Obstacle(c, isCharacterController); return true;
            case Tags.BridgeEnter: BridgeEnter(); return true;
            case Tags.BridgeExit: BridgeExit(); return true;
            case Tags.WinTrigger: Finish(c); return true;
            case Tags.Items: OnItemContact(c); return true;
        }
        return false;
    }

    // ------------------------------------------------------------------ tunnels

    void EnterSubway()
    {
        StartCoroutine(ChangeBackGroundColor());
        isInSubway = true;
        RenderSettings.fog = false;
        OnTunnelDisplay(true);
    }

    void LeaveSubway()
    {
        StartCoroutine(ChangeBackGroundColorORiginal());
        isInSubway = false;
        RenderSettings.fog = true;
        OnTunnelDisplay(false);
    }

    // The "block/object" text of the last contact ("" before any). Contacts only note the two names; the text is
    // built when it is read, once per change of block or object name.
    static string? _tileBlock, _tileName, _tileText;

    static void NoteCollisionTile(string? block, string tile)
    {
        if (_tileName != null && ReferenceEquals(block, _tileBlock) && ReferenceEquals(tile, _tileName)) return;
        _tileBlock = block;
        _tileName = tile;
        _tileText = null;
    }

    static string CollisionTileText()
    {
        if (_tileName == null) return "";
        return _tileText ??= _tileBlock != null ? _tileBlock + "/" + _tileName : _tileName;
    }

    /// <summary>Tints the sky image towards <see cref="TunnelColor"/> while the cat is in a subway.</summary>
    public IEnumerator ChangeBackGroundColor()
    {
        // a step each frame, going on while the colour differs and the cat is still inside (the flag is set
        // just after the routine starts)
        do
        {
            if (!Background) yield break;
            Background.color = Color.Lerp(Background.color, TunnelColor, Time.deltaTime * 0.05f);
            yield return null;
        } while (Background && Background.color != TunnelColor && isInSubway);
    }

    /// <summary>Brings the sky image back to its colour on start once the cat has left the subway.</summary>
    public IEnumerator ChangeBackGroundColorORiginal()
    {
        do
        {
            if (!Background) yield break;
            Background.color = Color.Lerp(Background.color, DefaultBGColor, Time.deltaTime * 0.5f);
            yield return null;
        } while (Background && Background.color != DefaultBGColor && !isInSubway);
    }

    // ------------------------------------------------------------------ light street objects

    void LightStreetObject(Collider c, string tag)
    {
        var go = c.gameObject;
        if (Am) Am.SetTrigger("LeftHit");
        var machine = go.GetComponent<Animator>();
        if (machine) machine.SetTrigger("HitAction");
        else
        {
            var inner = go.GetComponentInChildren<Animator>(true);
            if (inner) inner.enabled = true;
        }
        if (tag == Tags.TrashCan)
        {
            RunServices.PlaySoundFx(TrashCanHit);
            OnTrashCanKnocked(go);
            RunServices.PlaySoundFx(SideHitSound);
            RunServices.PlaySoundFx(DogBarkingSound);
        }
        if (tag == Tags.Ball) { PlayOneOf(BallSound); return; }
        if (tag == Tags.Chicken) { PlayOneOf(CheckenSound); return; }

        var clip = go.GetComponent<Animation>();
        if (clip) clip.Play();
        if (IsShieldUp())
        {
            OnShieldHit(c);
            return;
        }
        if (isInkart)
        {
            StopKart(c, true, 1);
            ForOtherCats(o => o.StopKart(null, true, 1));
        }
        else if (isInHoverBord || isInPig)
        {
            if (isStartHoverBord == 2) StopPigRide();
            else if (isStartHoverBord == 1) StopHoverBordRide();
        }
        if (UnderStrongPower()) return;
        if (isPoliceIsNear)
        {
            CountFatalCollision();
            CallGameOverFrom(c, true);
            return;
        }
        StartCoroutine(MovePoliceBack(true));
        c.enabled = false;
    }

    void PlayOneOf(List<clsAudio> sounds)
    {
        if (sounds.Count > 0) RunServices.PlaySoundFx(sounds[Random.Range(0, sounds.Count)]);
    }

    // ------------------------------------------------------------------ obstacles

    void Obstacle(Collider c, bool isCharacterController)
    {
        var go = c.gameObject;
        bool ninja = false, football = false;
        ReadPowers(ref ninja, ref football);
        if (isFlashPowerActive || ninja || isHulkPowerAndFootBallPower)
        {
            if (isHulkPowerAndFootBallPower)
            {
                bool thrown = false;
                OnHulkHit(c, ref thrown);
                if (!thrown) DestroyObstacle(go);
                RunServices.PlaySoundFx(football ? FootBallHitSound : HulkHitSound);
                return;
            }
            DestroyObstacle(go);
            return;
        }

        if (go.GetComponent<ReviewStartingPoint>())
        {
            OnWaterHit();
            if (SubObject) SubObject.SetActive(false);
            StopKart(null, false, 1);
            CallGameOverFrom(c, false);
            RunServices.PlaySoundFx(SplashSound);
            var at = transform.position;
            var splash = SplashEffect ? Instantiate(SplashEffect, at, Quaternion.Identity) : null;
            if (FallPuffEffect) Instantiate(FallPuffEffect, at, Quaternion.Identity);
            if (Am) Am.gameObject.SetActive(false);
            if (splash) splash!.transform.position = at + new Vector3(0, -2f, 0);
            isInMOterCycle = false;
            isInJumperBall = false;
            isInPig = false;
            isInHoverBord = false;
            return;
        }

        int damage = 1;
        ReadDamage(go, ref damage);
        var machine = go.GetComponent<Animator>();
        if (machine) machine.SetTrigger("HitAction");
        var clip = go.GetComponent<Animation>();
        if (clip) clip.Play();

        if (isInkart && !ninja)
        {
            if (!StopKart(c, true, damage)) ForOtherCats(o => o.StopKart(null, true, 1));
            return;
        }

        bool shield = IsShieldUp();
        if (LevelShiled + isExtraArmor >= 1 && !shield)
        {
            if (Time.time < nextCollisition) return;
            nextCollisition = Time.time + ArmourHitGuard;
            RunServices.PlaySoundFx(CharacterHitSound);
            LevelShiled -= damage;
            if (LifeProgress) LifeProgress.fillAmount = ShiledOriginal != 0 ? Mathf.Clamp01(LevelShiled / (float)ShiledOriginal) : 0f;
            // the obstacle that took the point is inert at once, so another contact path in the same step cannot hit it again
            c.enabled = false;
            DestroyObstacle(go);
            return;
        }

        bool protectedByRide = shield || isInJetPack || isInJumperBall || isInMOterCycle || isInHoverBord || isInPig;
        int cats = LM ? LM.Mc.Count : 1;
        if (isCharacterController && cats <= 1)
        {
            if (!protectedByRide)
            {
                if (isPoliceIsNear)
                {
                    CountFatalCollision();
                    CallGameOverFrom(c, true);
                    return;
                }
                StartCoroutine(MovePoliceBack(true));
                if (Am) Am.SetTrigger("LeftHit");
            }
            PushBack();
            return;
        }
        if (protectedByRide)
        {
            isFlashPowerActive = false;
            EndTimedRides();
            OnShieldHit(c);
            StopHoverBordRide();
            StopPigRide();
            return;
        }
        PlayKartEnd();
        CountFatalCollision();
        CallGameOverFrom(c, true);
    }

    /// <summary>Pushes the cat back one lane towards where it came from after a side scrape.</summary>
    void PushBack()
    {
        bool grounded = CH && CH.isGrounded;
        if (PreviousSwip == enumSwip.Left)
        {
            CurrentPosition = CurrentPosition switch
            {
                enumposition.Rigt1 => enumposition.Right,
                enumposition.Left1 => enumposition.Rigt1,
                enumposition.Left => enumposition.Left1,
                _ => CurrentPosition,
            };
            if (grounded && Am) Am.SetTrigger("IsRight");
        }
        else
        {
            CurrentPosition = CurrentPosition switch
            {
                enumposition.Rigt1 => enumposition.Left1,
                enumposition.Left1 => enumposition.Left,
                enumposition.Right => enumposition.Rigt1,
                _ => CurrentPosition,
            };
            if (grounded && Am) Am.SetTrigger("IsLeft");
        }
    }

    /// <summary>Destroys an obstacle, or the compound object it is part of.</summary>
    static void DestroyObstacle(GameObject go)
    {
        GameObject? target = go;
        RedirectDestroy(go, ref target);
        if (target) Destroy(target!);
    }

    /// <summary>Adds one to the stored count of fatal collisions of the run's mode.</summary>
    void CountFatalCollision()
    {
        bool endless = LevelManager.Instance && LevelManager.Instance._InfinityMode;
        string key = endless ? PrefKeys.LastCollistionCountInfinity : PrefKeys.LastCollistionCount;
        Prefs.SetInt(key, Prefs.GetInt(key, 0) + 1);
    }

    void CallGameOverFrom(Collider c, bool isdogSound) => StartCoroutine(CallGameOver(c, isdogSound));

    bool UnderStrongPower()
    {
        bool ninja = false, football = false;
        ReadPowers(ref ninja, ref football);
        return ninja || isHulkPowerAndFootBallPower || football;
    }

    bool IsShieldUp() => isShiledStarted;

    void ForOtherCats(Action<MyCharacter> act)
    {
        if (!LM) return;
        foreach (var o in LM.Mc)
            if (o && o != this) act(o);
    }

    // ------------------------------------------------------------------ bridges

    void BridgeEnter()
    {
        if (Random.Range(0, 10) > 6) return;
        isRaining = true;
        var shown = Random.Range(0, 2) == 0 && ThunderOnly ? ThunderOnly : RainRoot;
        if (!shown) return;
        shown.SetActive(true);
        var p = transform.position;
        shown.transform.position = new Vector3(p.X, shown.transform.position.Y, p.Z);
    }

    void BridgeExit()
    {
        if (RainRoot) RainRoot.SetActive(false);
        if (ThunderOnly) ThunderOnly.SetActive(false);
        isRaining = false;
    }

    // ------------------------------------------------------------------ the finish

    void Finish(Collider c)
    {
        isLevelWin = true;
        isGameOver = true;
        isGameWin = true;
        if (Instance != this)
        {
            gameObject.SetActive(false);
            return;
        }
        // the run's coins are in the wallet's memory only until they are stored
        ShopData.StoreRunCoins();
        var win = c.GetComponent<WinTrigger>();
        if (win && win!.GoToPoint) StartCoroutine(MoveRo(win.GoToPoint.transform.position, win));
        else Debug.LogWarning("Finish: the trigger \"" + c.gameObject.name + "\" has no finish point; the cat cannot walk in");
        if (win)
        {
            if (win!.Anm) win.Anm!.SetTrigger("Open");
            if (win.Ani) win.Ani!.Play();
        }
        RunServices.StopLoopAudio();
        if (isInkart)
        {
            StopKart(null, true, 1);
            ForOtherCats(o => o.StopKart(null, true, 1));
        }
        OnFinishDisplay();
        isFlying = false;
    }

    /// <summary>Walks the cat straight to the finish point, then shuts the door behind it.</summary>
    public IEnumerator MoveRo(Vector3 pos, WinTrigger gotoPos)
    {
        while ((transform.position - pos).LengthSquared() >= 0.01f)
        {
            transform.position = Vec3.MoveTowards(transform.position, pos, Time.deltaTime * CurrentSpeed * 0.5f);
            yield return null;
        }
        if (gotoPos)
        {
            if (gotoPos.Anm) gotoPos.Anm!.SetTrigger("Close");
            if (CloseEffect) CloseEffect!.SetActive(true);
            if (gotoPos.Ani) gotoPos.Ani!.CrossFade("doorcloseITA");
        }
        yield return new WaitForSeconds(0.5f);
        // the finish house hands over once its door has shut (EndAnimationEvents); a finish without a house makes
        // the hand-over itself, about when a house would
        var house = gotoPos && gotoPos.transform.parent ? gotoPos.transform.parent!.GetComponentInChildren<EndAnimationEvents>(true) : null;
        if (house) yield break;
        yield return new WaitForSeconds(FinishHandOverDelay);
        if (Instance == this) FinishTheLevelBased();
    }

    /// <summary>Called by the finish house when its door has closed: the gift panel when a gift was picked up or
    /// the run lasted more than 25 s, the game-over panel otherwise.</summary>
    public void FinishTheLevelBased()
    {
        var lead = Instance ? Instance : this;
        int gifts = 0;
        lead.ReadGiftCount(ref gifts);
        ShopData.StoreRunCoins();
        bool gift = gifts > 0 || Time.time - lead.gameStartTime > GiftPanelPlayTime;
        // a won level is stored before any screen, chest or ad, so leaving now loses nothing
        if (lead.isLevelWin && LevelManager.Instance)
            UIGameOverWin.StoreWon(Prefs.GetInt(PrefKeys.CityID, 0), LevelManager.Instance.CurrentLevelNo);
        // a won level ends on the level-complete screen; the gift screen, when it comes first, leads on to it
        if (lead.isLevelWin && LevelCompleteRoot)
        {
            if (gift && GiftRoot && GiftRoot != GameOverRoot)
            {
                var back = GiftRoot.GetComponent<GiftBackClick>();
                if (back) back!.GameOverRoot = LevelCompleteRoot;
                GiftRoot.SetActive(true);
            }
            else LevelCompleteRoot!.SetActive(true);
            return;
        }
        if (gift) { if (GiftRoot) GiftRoot.SetActive(true); }
        else if (GameOverRoot) GameOverRoot.SetActive(true);
    }

    // ------------------------------------------------------------------ hooks for the parts built elsewhere

    /// <summary>The endless checkpoint flag was touched.</summary>
    partial void OnCheckPointReached(Collider c);
    /// <summary>An item was touched: the pick-up reads its kind from the collider's item component.</summary>
    partial void OnItemContact(Collider c);
    /// <summary>The display's rocket icon and button: hidden on entering a subway, shown on leaving it.</summary>
    partial void OnTunnelDisplay(bool entering);
    /// <summary>The display's buttons go when the cat reaches the finish.</summary>
    partial void OnFinishDisplay();
    /// <summary>A knocked-over trash can is not recycled.</summary>
    partial void OnTrashCanKnocked(GameObject can);
    /// <summary>The shield (or a ride's protection) takes a hit.</summary>
    partial void OnShieldHit(Collider c);
    /// <summary>The ninja and football powers.</summary>
    partial void ReadPowers(ref bool ninja, ref bool football);
    /// <summary>Under the hulk or football power a traffic car is thrown instead of destroyed.</summary>
    partial void OnHulkHit(Collider c, ref bool thrown);
    /// <summary>The armour points a traffic car takes (1 for other obstacles).</summary>
    partial void ReadDamage(GameObject obstacle, ref int damage);
    /// <summary>A part of a compound obstacle names the object to destroy instead.</summary>
    static partial void RedirectDestroy(GameObject part, ref GameObject? target);
    /// <summary>A fall into water ends the kart's shield use.</summary>
    partial void OnWaterHit();
    /// <summary>The timed rides (jet pack, jumping ball, motorbike) end at their next check.</summary>
    partial void EndTimedRides();
    /// <summary>Ends a hover-board ride.</summary>
    partial void StopHoverBordRideHook();
    /// <summary>The sound of a ride ending in a crash.</summary>
    partial void PlayKartEnd();
    /// <summary>Gifts picked up in this run.</summary>
    partial void ReadGiftCount(ref int gifts);

    void StopHoverBordRide() => StopHoverBordRideHook();
    void StopPigRide() => StopPig();
}
