using CityCat.Engine.Hosting;

namespace CityCat.Game;

/// <summary>
/// The bot of <c>--autoplay</c>: it plays the lead cat with the arrow keys, pressed through the input layer
/// exactly as a player presses them (it never moves the cat itself). Each frame it reads what stands on the
/// street ahead on all four lanes (barriers, stacked boxes, hurdles, bars overhead, cars, trains, water, the
/// light street objects) as boxes, plays the cat's own moves through on those boxes for a short time ahead
/// (its run speed, gravity and jump, the lane pull, the hop of a lane change, the shrunken slide and the
/// forward cast) and picks the plan of one or two key presses that keeps the cat clear longest, preferring
/// fewer presses, more room and a lane that stays free further on. A plan is kept while it stays clear and
/// made again when the street ahead turns out differently. While nothing is in the way it now and then
/// changes lane, jumps or slides on its own, but only when that move is safe, and never once the level's finish
/// is in sight. It never pushes against the outer edge of the street. The finish trigger is a goal: a plan that
/// carries the cat over it (a jump above the trigger) counts as failing there, since the street ends behind it.
/// <para>When the run is over it logs how it went, one line starting "Autoplay: ": "won level 12 in city 1 after
/// 61.2 s of game time (412 m)" at the finish, "lost level 12 ..." once the cat has stayed dead for
/// <see cref="QuitDelay"/> seconds (a revive in between takes the run up again), or "the endless run in city 0
/// ended ..." (times count game seconds from the cat's release). With <see cref="QuitWhenRunEnds"/> (the headless
/// program) it then ends the program <see cref="QuitDelay"/> game seconds after the run is over (after a won level
/// not before the finish house has handed over to its screen), so what the finish or the death stores is written
/// first.</para>
/// </summary>
public class AutoRunner : Behaviour
{
    /// <summary>Plays even without the command-line option (tests switch it on).</summary>
    public bool ForceOn;
    /// <summary>How far ahead the bot reads the street, in units.</summary>
    public float LookAhead = 40f;
    /// <summary>How far ahead the bot plays its moves through, in seconds of run.</summary>
    public float Horizon = 1.7f;
    /// <summary>Game seconds between the moves it makes on its own while nothing is in the way.</summary>
    public float MinGap = 1.1f, MaxGap = 2.6f;

    /// <summary>The bot ends the program (<see cref="Application.Quit"/>) when its run is over; the headless program sets it.</summary>
    public static bool QuitWhenRunEnds;
    /// <summary>Game seconds between the end of the run and the outcome of a death being final, and the quit.</summary>
    public const float QuitDelay = 12f;

    float _releasedAt = -1f, _overAt = -1f, _runTime;
    bool _reported, _quit;

    // the cat's slide sizes (its controller while it slides under something)
    const float SlideRadius = 0.35f, SlideHeight = 0.2f, SlideCentreY = -0.65f;
    /// <summary>Vertical speed of the small hop of a lane change on the ground.</summary>
    const float LaneHop = 5f;
    /// <summary>Room kept between the cat's capsule (and its forward cast) and what it passes.</summary>
    const float Margin = 0.12f, CastMargin = 0.04f;
    /// <summary>Radius and length of the cat's forward cast.</summary>
    const float CastRadius = 0.5f, CastLength = 0.05f;
    /// <summary>Physics steps between a key press and the cat's move: the key is read at the next frame.</summary>
    const int KeyDelay = 1;
    /// <summary>Frames after a press in which the bot presses nothing, so the cat has taken the key.</summary>
    const int PressFrames = 2;
    const int None = -1;

    float _next;
    BotKeys? _keys;
    InputSystem? _input;
    int _pressedFrame = -100;
    float _groundY = float.NaN;
    float _smallUntil;
    bool _wasSmall;
    float _standRadius = 0.5f, _standHeight = 2f, _standCentreY;

    // the plan in hand: up to two moves with the game time at which their keys are pressed
    int _planCount;
    readonly int[] _planMove = new int[2];
    readonly float[] _planAt = new float[2];

    // what the bot read of the street this frame
    readonly Collider[] _found = new Collider[160];
    Box[] _boxes = new Box[64];
    int _boxCount;
    Model _m;
    Sim _start;

    // the level's finish trigger, when its block is laid: found once per block, read each frame
    GameObject? _lastBlock;
    Collider? _finish;
    bool _finishAhead;
    float _finishMinZ, _finishMaxZ, _finishTop;

    struct Box
    {
        public float MinX, MaxX, MinY, MaxY, MinZ, MaxZ;
        /// <summary>How the box moves, in units per second (a driving car comes towards the cat).</summary>
        public float VX, VZ;
    }

    /// <summary>What the cat's moves do, read from the cat each frame.</summary>
    struct Model
    {
        public float Dt, Speed, Gravity, JumpVy, LaneK, GroundY, CastY, CastZ, SlideDuration, FlyHeight;
        /// <summary>Held at its flying height (the rocket, or a jet pack already lifted).</summary>
        public bool Flying;
        /// <summary>In the jet pack (the dragon's too) on the ground: a jump lifts the cat to its flying height.</summary>
        public bool JetPack;
        public bool Kart, Subway;
        public int Steps;
    }

    /// <summary>The cat as the bot plays it through.</summary>
    struct Sim
    {
        public float X, Y, Vy, Z, TargetX, T, SmallUntil;
        public enumposition Lane;
        public bool Grounded, Sliding, Small, QueuedJump, JetUp;
    }

    /// <summary>A plan of none, one or two moves, each at a physics step from now.</summary>
    struct Plan
    {
        public int Count, Move1, Step1, Move2, Step2;
    }

    /// <summary>How a plan plays out: steps survived, room kept, and how far the lane it ends in stays free.</summary>
    struct Outcome
    {
        public int Survived;
        public float Room, LaneFree;
    }

    /// <summary>Wraps the host's input source and adds the bot's key presses to its polls.</summary>
    sealed class BotKeys : IInputSource
    {
        public IInputSource? Inner;
        public KeyCode Pending;

        public void Poll(RawInput into)
        {
            Inner?.Poll(into);
            if (Pending == KeyCode.None) return;
            // pressed and released between two frames: the cat reads the key in the next frame
            into.keysPressed.Add(Pending);
            into.keysReleased.Add(Pending);
            Pending = KeyCode.None;
        }
    }

    bool On => ForceOn || GameOptions.Current.Autoplay;

    /// <summary>Before an endless run: the start button of the checkpoint list (from 0 m), then the quick cat picker's
    /// go, as a player who just wants to run presses them.</summary>
    static void StartFromThePicker()
    {
        var start = LoadMainScene.Instance;
        if (!start || start.isLoadMainMenue) return;
        var list = start.playMode ? start.playMode!.GetComponent<UnlockCheckpoint>() : null;
        if (list && list!.isActiveAndEnabled) list.StartGame();
        var quick = UI_Select_Cat.Instance;
        if (quick && quick.isActiveAndEnabled) quick.ContinuePressed();
    }

    void OnDestroy()
    {
        // the host's own source goes back in when the run ends
        if (_keys != null && _input != null && ReferenceEquals(_input.source, _keys)) _input.source = _keys.Inner;
        _keys = null;
        _input = null;
    }

    void Update()
    {
        if (!On) return;
        var cat = MyCharacter.Instance;
        WatchTheRun(cat);
        StartFromThePicker();
        // a program that ends with its run (--headless) reports the outcome instead of playing on
        if (cat && cat.isGameOver && !QuitWhenRunEnds) PlayOnAfterTheRun();
        if (!cat || !cat.StartMovingFromIntro || cat.isGameOver || HammerHead.isTemHalt || !cat.CH || Time.timeScale <= 0f)
        {
            _planCount = 0;
            return;
        }
        if (!InstallKeys()) return;
        if (_next == 0f) _next = Time.time + MaxGap;
        TrackCat(cat);
        if (Time.frameCount < _pressedFrame + PressFrames) return;

        ReadModel(cat);
        ReadStreet(cat);

        // keep the plan in hand while it stays clear, else make a new one
        var kept = PlanInHand();
        var keptOutcome = Play(kept);
        if (keptOutcome.Survived < _m.Steps) Take(Search(kept, keptOutcome));
        else if (kept.Count == 0 && Time.time >= _next && !_finishAhead) MoveOnItsOwn(cat);

        if (_planCount > 0 && Time.time + _m.Dt * 0.5f >= _planAt[0]) Press(cat, _planMove[0]);
    }

    // ------------------------------------------------------------------ the outcome

    /// <summary>Notes the release and the end of the run, logs the outcome and, when asked to, ends the program.</summary>
    void WatchTheRun(MyCharacter cat)
    {
        if (_quit) return;
        if (cat && cat.StartMovingFromIntro && _releasedAt < 0f) _releasedAt = Time.time;
        if (!cat || _releasedAt < 0f) return;
        if (!cat.isGameOver)
        {
            _overAt = -1f;   // running (again, after a revive)
            return;
        }
        if (_overAt < 0f)
        {
            _overAt = Time.time;
            _runTime = Time.time - _releasedAt;
            if (cat.isLevelWin) Report("won", cat);
        }
        if (Time.time < _overAt + QuitDelay) return;
        if (!_reported) Report(cat.isLevelWin ? "won" : "lost", cat);
        if (!QuitWhenRunEnds) return;
        // a won level ends once the finish house has handed over to its screen, which stores the level's progress
        if (cat.isLevelWin && !Shown(cat.LevelCompleteRoot) && !Shown(cat.GameOverRoot) && !Shown(cat.GiftRoot)) return;
        _quit = true;
        Application.Quit();
    }

    static bool Shown(GameObject? go) => go && go!.activeInHierarchy;

    void Report(string how, MyCharacter cat)
    {
        if (_reported) return;
        _reported = true;
        var lm = LevelManager.Instance;
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        string city = lm ? lm.CityID.ToString(ci) : "?";
        string time = _runTime.ToString("0.0", ci) + " s of game time (" + ((int)MyCharacter.MetersRun).ToString(ci) + " m)";
        if (lm && lm._InfinityMode) Debug.Log("Autoplay: the endless run in city " + city + " ended after " + time);
        else
        {
            string level = lm ? (lm.CurrentLevelNo + 1).ToString(ci) : "?";
            Debug.Log("Autoplay: " + how + " level " + level + " in city " + city + " after " + time);
        }
    }

    // ------------------------------------------------------------------ after a death or a level's end

    // unscaled time at which the bot presses its next key on the screens after a run; -1 while none is up
    float _afterRunAt = -1f;

    /// <summary>On the screens after a run the bot plays on: it lets the revive offer's ring run out (the ring revives
    /// when the keys pay), closes the buy panel when they do not, and on the run-end screen presses its main button
    /// (replay, or the next level after a win; R when replay is the only way on), again every few seconds while the
    /// screen still stands; on the level-complete screen it presses the next level (replay after the last level). The
    /// new-chest screen and the gift screen it taps on with Enter.</summary>
    void PlayOnAfterTheRun()
    {
        var lm = LevelManager.Instance;
        var offer = lm ? lm.reviewUI : null;
        var end = UIGameOver.Instance;
        bool buy = offer && offer!.isBuyPanelShown;
        bool runEnd = end && end.isActiveAndEnabled && end.finishAllLoad;
        var won = UIGameOverWin.Instance;
        bool levelComplete = won && won.isActiveAndEnabled;
        // the new-chest screen and the gift screen are tapped on (Enter), the gift box opened and left
        bool rewards = RewardScreenShown();
        if (!buy && !runEnd && !levelComplete && !rewards)
        {
            _afterRunAt = -1f;
            return;
        }
        if (!InstallKeys()) return;
        if (_afterRunAt < 0f) _afterRunAt = Time.unscaledTime + 1.5f;
        if (Time.unscaledTime < _afterRunAt) return;
        _afterRunAt = Time.unscaledTime + 3f;
        if (levelComplete && !buy)
        {
            // the next level, or the replay after the last one
            _keys!.Pending = won.nextLevel && won.nextLevel!.activeInHierarchy ? KeyCode.Return : KeyCode.R;
            return;
        }
        bool onlyReplay = runEnd && end.ReplayButton && end.ReplayButton.activeInHierarchy && !(end.PlayNextLevel && end.PlayNextLevel.activeInHierarchy);
        _keys!.Pending = buy ? KeyCode.Escape : rewards ? KeyCode.Return : onlyReplay ? KeyCode.R : KeyCode.Return;
    }

    static bool RewardScreenShown()
    {
        var chests = Object.FindObjectOfType<GiftManagerDisbale>();
        if (chests && chests.isActiveAndEnabled) return true;
        var gift = Object.FindObjectOfType<GiftBackClick>();
        return gift && gift.isActiveAndEnabled;
    }

    // ------------------------------------------------------------------ keys

    bool InstallKeys()
    {
        if (_keys != null) return true;
        var input = EngineLoop.Current.TryGet<InputSystem>();
        if (input == null) return false;
        if (input.source is BotKeys own) _keys = own;
        else
        {
            _keys = new BotKeys { Inner = input.source };
            input.source = _keys;
        }
        _input = input;
        return true;
    }

    void Press(MyCharacter cat, int move)
    {
        if (_keys == null) return;
        _keys.Pending = move switch
        {
            (int)enumSwiptType.left => KeyCode.LeftArrow,
            (int)enumSwiptType.Right => KeyCode.RightArrow,
            (int)enumSwiptType.Up => KeyCode.UpArrow,
            _ => KeyCode.DownArrow,
        };
        _pressedFrame = Time.frameCount;
        // a new slide keeps the cat small for its full time from the frame that takes the key
        if (move == (int)enumSwiptType.Down && !cat.isSlidingDown) _smallUntil = Time.time + Time.deltaTime + cat.SlideDownDuration;
        // the pressed move leaves the plan
        _planMove[0] = _planMove[1];
        _planAt[0] = _planAt[1];
        _planCount--;
    }

    /// <summary>The plan in hand as steps from now.</summary>
    Plan PlanInHand()
    {
        var p = new Plan { Count = _planCount, Move1 = None, Move2 = None };
        if (_planCount > 0)
        {
            p.Move1 = _planMove[0];
            p.Step1 = StepsUntil(_planAt[0]);
        }
        if (_planCount > 1)
        {
            p.Move2 = _planMove[1];
            p.Step2 = Math.Max(p.Step1, StepsUntil(_planAt[1]));
        }
        return p;
    }

    int StepsUntil(float at) => Math.Max(0, (int)MathF.Round((at - Time.time) / _m.Dt));

    void Take(Plan p)
    {
        _planCount = p.Count;
        if (p.Count > 0)
        {
            _planMove[0] = p.Move1;
            _planAt[0] = Time.time + p.Step1 * _m.Dt;
        }
        if (p.Count > 1)
        {
            _planMove[1] = p.Move2;
            _planAt[1] = Time.time + p.Step2 * _m.Dt;
        }
    }

    /// <summary>A move of its own while the street ahead is clear: towards the lane that stays free longest,
    /// or now and then a random lane change, jump or slide; only when the move is safe.</summary>
    void MoveOnItsOwn(MyCharacter cat)
    {
        _next = Time.time + 0.25f;
        int move;
        int towards = FreerNeighbour(cat);
        if (towards != None) move = towards;
        else
        {
            int pick = Random.Range(0, 10);
            if (pick < 6)
            {
                bool goLeft = Random.Range(0, 2) == 0;
                if (MyCharacter.NextLane(cat.CurrentPosition, goLeft) == null) goLeft = !goLeft;
                move = goLeft ? (int)enumSwiptType.left : (int)enumSwiptType.Right;
            }
            else move = pick < 9 ? (int)enumSwiptType.Up : (int)enumSwiptType.Down;
        }
        if (!Allowed(move, _start.Lane)) return;
        var plan = new Plan { Count = 1, Move1 = move, Step1 = 0, Move2 = None };
        var o = Play(plan);
        if (o.Survived < _m.Steps || o.Room < 0.3f) return;
        Take(plan);
        _next = Time.time + Random.Range(MinGap, MaxGap);
    }

    /// <summary>A neighbouring lane that stays free clearly further than the cat's own, or none.</summary>
    int FreerNeighbour(MyCharacter cat)
    {
        float own = LaneFree(cat.LaneX(cat.CurrentPosition));
        if (own >= LookAhead) return None;
        int best = None;
        float bestFree = own + 6f;
        for (int side = 0; side < 2; side++)
        {
            bool left = side == 0;
            var next = MyCharacter.NextLane(cat.CurrentPosition, left);
            if (next == null || next == cat.CurrentPosition) continue;
            float free = LaneFree(cat.LaneX(next.Value));
            if (free > bestFree)
            {
                bestFree = free;
                best = left ? (int)enumSwiptType.left : (int)enumSwiptType.Right;
            }
        }
        return best;
    }

    // ------------------------------------------------------------------ reading the cat and the street

    void TrackCat(MyCharacter cat)
    {
        var ch = cat.CH;
        bool small = ch.height < 1f;
        if (!small)
        {
            _standRadius = ch.radius;
            _standHeight = ch.height;
            _standCentreY = ch.center.Y;
        }
        // a slide that began without the bot (a player's key) restores the cat's size after its full time
        if (small && !_wasSmall && _smallUntil < Time.time) _smallUntil = Time.time + cat.SlideDownDuration;
        _wasSmall = small;
        if (ch.isGrounded && cat.MoveVector.Y <= 0f && !cat.isFlying && !cat.isJetUp) _groundY = cat.transform.position.Y;
    }

    void ReadModel(MyCharacter cat)
    {
        float dt = Time.fixedDeltaTime;
        var p = cat.transform.position;
        bool flying = cat.isFlying || cat.isJetUp;
        _m = new Model
        {
            Dt = dt,
            Speed = MathF.Max(cat.RunningSpeed, 0f) * 43f * dt * (MyCharacter.isFlashPowerActive ? 2f : 1f),
            Gravity = cat.Gravity,
            JumpVy = JumpSpeed(cat),
            LaneK = Mathf.Clamp01(dt * cat.LeftAndRightMovingSeed),
            GroundY = float.IsNaN(_groundY) ? p.Y : _groundY,
            SlideDuration = cat.SlideDownDuration,
            Flying = flying,
            JetPack = cat.isInJetPack && !flying,
            FlyHeight = cat.FlyHeight,
            Kart = cat.isInkart,
            Subway = cat.isInSubway,
            Steps = Math.Max(10, (int)(Horizon / dt)),
        };
        if (cat.ForwardRayPoint)
        {
            var r = cat.ForwardRayPoint.transform.position - p;
            _m.CastY = r.Y;
            _m.CastZ = r.Z;
        }
        var ch = cat.CH;
        bool small = ch.height < 1f;
        _start = new Sim
        {
            X = p.X,
            Y = p.Y,
            Vy = cat.MoveVector.Y,
            Z = p.Z,
            TargetX = cat.LaneX(cat.CurrentPosition),
            Lane = cat.CurrentPosition,
            Grounded = ch.isGrounded,
            Sliding = cat.isSlidingDown,
            Small = small,
            SmallUntil = small ? MathF.Max(_smallUntil - Time.time, 0f) : 0f,
            QueuedJump = cat.isOtherJumpActive,
        };
    }

    /// <summary>The vertical speed a jump gives the cat now, as its jump rules give it.</summary>
    static float JumpSpeed(MyCharacter cat)
    {
        if (cat.isInkart)
        {
            var p = MyCharacter.KartJumpPercent(cat.KartJumpHight + MyCharacter.isExtraCarJump);
            return p != null ? cat.JumpPower * (1f + p.Value / 100f) : 0f;
        }
        if (cat.isJumpBallStart || cat.isInJumperBall || cat.intSpacailItemIndex == 4 || cat.intSpacailItemIndex == -2)
            return cat.intSpacailItemIndex == 4 || cat.intSpacailItemIndex == -2 ? cat.JumpBallHeight * 0.8f : cat.JumpBallHeight;
        if (cat.isInSubway) return cat.JumpPower * 1.2f;
        return cat.JumpPower * (1f + cat.levelJump / 100f);
    }

    static bool Hazard(Collider c)
    {
        var go = c.gameObject;
        return go.CompareTag(Tags.Obstacles) || go.CompareTag(Tags.TrashCan) || go.CompareTag(Tags.Manhole)
            || go.CompareTag(Tags.Ball) || go.CompareTag(Tags.Chicken);
    }

    void ReadStreet(MyCharacter cat)
    {
        var p = cat.transform.position;
        ReadFinish(p);
        float half = LookAhead * 0.5f;
        // wider than the look-ahead: a car driving towards the cat from beyond it comes into reach meanwhile
        int n = Physics.OverlapSphereNonAlloc(new Vector3(0f, p.Y, p.Z + half), half + 6f + TrafficReach, _found,
            cat.ObsticalCollistionLayer, QueryTriggerInteraction.Collide);
        _boxCount = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _found[i];
            _found[i] = null!;
            if (!c || !c.enabled || !Hazard(c)) continue;
            var b = c.bounds;
            var min = b.min;
            var max = b.max;
            if (max.Z < p.Z - 2f) continue;
            if (_boxCount == _boxes.Length) Array.Resize(ref _boxes, _boxes.Length * 2);
            var (vx, vz) = Motion(c);
            _boxes[_boxCount++] = new Box { MinX = min.X, MaxX = max.X, MinY = min.Y, MaxY = max.Y, MinZ = min.Z, MaxZ = max.Z, VX = vx, VZ = vz };
        }
    }

    /// <summary>How far beyond the look-ahead the bot reads the street for the cars driving towards the cat.</summary>
    const float TrafficReach = 20f;

    /// <summary>The motion of what the collider belongs to: a car that drives (or will drive once the cat is near)
    /// keeps its speed along its axis; anything else, a halted car and everything during the run's halt stand.</summary>
    static (float vx, float vz) Motion(Collider c)
    {
        var car = MovingForward.Of(c.gameObject);
        if (!car || car!.isStopMovment || car.stopMove || HammerHead.isTemHalt) return (0f, 0f);
        return car.isMoveXDirection ? (-car.Speed, 0f) : (0f, -car.Speed);
    }

    /// <summary>Looks for the finish trigger in each newly laid block (the finish block is the level's last) and
    /// reads where it is when it lies within the look-ahead.</summary>
    void ReadFinish(Vector3 cat)
    {
        var blocks = LevelManager.BlocksInScene;
        var last = blocks.Count > 0 ? blocks[^1] : null;
        if (!ReferenceEquals(last, _lastBlock))
        {
            _lastBlock = last;
            var trigger = last ? last!.GetComponentInChildren<WinTrigger>(true) : null;
            if (trigger) _finish = trigger!.GetComponent<Collider>();
        }
        _finishAhead = false;
        if (!_finish || !_finish!.enabled || !_finish.gameObject.activeInHierarchy) return;
        var b = _finish.bounds;
        if (b.max.Z < cat.Z - 2f || b.min.Z > cat.Z + LookAhead) return;
        _finishAhead = true;
        _finishMinZ = b.min.Z;
        _finishMaxZ = b.max.Z;
        _finishTop = b.max.Y;
    }

    /// <summary>How far ahead of the cat the lane at <paramref name="x"/> is free of anything it must not
    /// touch standing (bars overhead included), up to <see cref="LookAhead"/>.</summary>
    float LaneFree(float x)
    {
        float z = _start.Z, free = LookAhead;
        float reach = _standRadius + Margin;
        for (int i = 0; i < _boxCount; i++)
        {
            ref var b = ref _boxes[i];
            if (b.MaxZ < z || b.MinX > x + reach || b.MaxX < x - reach) continue;
            float bottom = _m.GroundY + _standCentreY - _standHeight * 0.5f;
            if (b.MinY > bottom + _standHeight || b.MaxY < bottom - 1.5f) continue;
            free = MathF.Min(free, MathF.Max(b.MinZ - z, 0f));
        }
        return free;
    }

    // ------------------------------------------------------------------ planning

    static readonly int[] FirstSteps = [0, 1, 2, 3, 4, 5, 6, 8, 10, 12, 15, 18, 22, 26, 30, 35, 40, 46, 53, 60];
    static readonly int[] PairFirstSteps = [0, 2, 4, 7, 10, 14, 19, 25, 32, 40];
    static readonly int[] SecondGaps = [3, 5, 8, 11, 15, 20, 26, 33, 41, 50];

    bool Allowed(int move, enumposition lane)
    {
        switch (move)
        {
            case (int)enumSwiptType.left: return lane != enumposition.Middle && MyCharacter.NextLane(lane, true) != null;
            case (int)enumSwiptType.Right: return lane != enumposition.Middle && MyCharacter.NextLane(lane, false) != null;
            case (int)enumSwiptType.Up: return !_m.Flying && (_m.JumpVy > 0f || _m.JetPack);
            case (int)enumSwiptType.Down: return !_m.Flying;
        }
        return false;
    }

    /// <summary>The best plan of up to two moves; the plan in hand competes with its outcome.</summary>
    Plan Search(Plan kept, Outcome keptOutcome)
    {
        var best = kept;
        var bestOutcome = keptOutcome;
        var none = new Plan { Move1 = None, Move2 = None };
        Consider(none, ref best, ref bestOutcome);
        if (bestOutcome.Survived >= _m.Steps) return best;

        for (int move = 0; move < 4; move++)
        {
            if (!Allowed(move, _start.Lane)) continue;
            foreach (int k in FirstSteps)
            {
                if (k >= _m.Steps) break;
                Consider(new Plan { Count = 1, Move1 = move, Step1 = k, Move2 = None }, ref best, ref bestOutcome);
            }
        }
        if (bestOutcome.Survived >= _m.Steps) return best;

        for (int move = 0; move < 4; move++)
        {
            if (!Allowed(move, _start.Lane)) continue;
            foreach (int k in PairFirstSteps)
            {
                if (k >= _m.Steps) break;
                var lane = LaneAfter(_start.Lane, move);
                for (int second = 0; second < 4; second++)
                {
                    if (!Allowed(second, lane)) continue;
                    foreach (int gap in SecondGaps)
                    {
                        if (k + gap >= _m.Steps) break;
                        Consider(new Plan { Count = 2, Move1 = move, Step1 = k, Move2 = second, Step2 = k + gap }, ref best, ref bestOutcome);
                    }
                }
            }
        }
        return best;
    }

    static enumposition LaneAfter(enumposition lane, int move) => move switch
    {
        (int)enumSwiptType.left => MyCharacter.NextLane(lane, true) ?? lane,
        (int)enumSwiptType.Right => MyCharacter.NextLane(lane, false) ?? lane,
        _ => lane,
    };

    void Consider(Plan p, ref Plan best, ref Outcome bestOutcome)
    {
        var o = Play(p);
        if (Better(o, p, bestOutcome, best))
        {
            best = p;
            bestOutcome = o;
        }
    }

    /// <summary>Longer clear first; then fewer presses; then more room (in tenths, up to 0.4); then the lane
    /// that stays free further; then the earlier first press.</summary>
    static bool Better(Outcome a, Plan pa, Outcome b, Plan pb)
    {
        if (a.Survived != b.Survived) return a.Survived > b.Survived;
        if (pa.Count != pb.Count) return pa.Count < pb.Count;
        int ra = (int)(MathF.Min(MathF.Max(a.Room, 0f), 0.4f) * 10f), rb = (int)(MathF.Min(MathF.Max(b.Room, 0f), 0.4f) * 10f);
        if (ra != rb) return ra > rb;
        if (MathF.Abs(a.LaneFree - b.LaneFree) > 1f) return a.LaneFree > b.LaneFree;
        return pa.Count > 0 && pa.Step1 < pb.Step1;
    }

    /// <summary>Plays the plan through from the cat as it is now, physics step by physics step.</summary>
    Outcome Play(Plan plan)
    {
        var s = _start;
        float room = float.MaxValue;
        int steps = _m.Steps;
        float zEnd = s.Z + _m.Speed * (steps + 2) * _m.Dt + 3f;
        for (int i = 0; i < steps; i++)
        {
            if (plan.Count > 0 && i == plan.Step1 + KeyDelay) Apply(ref s, plan.Move1);
            if (plan.Count > 1 && i == plan.Step2 + KeyDelay) Apply(ref s, plan.Move2);
            if (s.QueuedJump && s.Grounded)
            {
                s.QueuedJump = false;
                Jump(ref s);
            }
            if (s.Small && s.T >= s.SmallUntil)
            {
                s.Small = false;
                s.Sliding = false;
            }

            // the forward cast, then the lane pull, gravity and the move
            if (CastHits(s, zEnd)) return new Outcome { Survived = i, Room = room - Margin, LaneFree = 0f };
            s.X += (s.TargetX - s.X) * _m.LaneK;
            if (s.JetUp)
            {
                // the jet pack's lift keeps its speed and is eased towards the flying height
                s.Y += s.Vy * _m.Dt;
                s.Y += (_m.FlyHeight - s.Y) * Mathf.Clamp01(_m.Dt * 5f);
                s.Grounded = false;
            }
            else if (!_m.Flying)
            {
                if (!s.Grounded) s.Vy -= _m.Gravity * _m.Dt;
                if (s.Vy < -1f && s.Grounded && !_m.Subway) s.Vy = 0f;
                s.Y += s.Vy * _m.Dt;
                if (s.Y <= _m.GroundY)
                {
                    s.Y = _m.GroundY;
                    s.Grounded = true;
                }
                else s.Grounded = false;
            }
            s.Z += _m.Speed * _m.Dt;
            s.T += _m.Dt;

            float r = s.Small ? SlideRadius : _standRadius;
            float half = s.Small ? MathF.Max(SlideHeight * 0.5f - SlideRadius, 0f) : MathF.Max(_standHeight * 0.5f - _standRadius, 0f);
            float cy = s.Y + (s.Small ? SlideCentreY : _standCentreY);
            if (_finishAhead && s.Z + r >= _finishMinZ)
            {
                // the goal: touched it wins the level; passed over it leaves the cat with no street ahead
                if (cy - half - r < _finishTop) return new Outcome { Survived = steps, Room = room - Margin, LaneFree = LookAhead };
                if (s.Z - r > _finishMaxZ) return new Outcome { Survived = i, Room = -Margin, LaneFree = 0f };
            }
            float gap = Gap(s.X, s.Z, s.Z, cy - half, cy + half, zEnd, s.T);
            float clear = gap - r;
            if (clear < Margin) return new Outcome { Survived = i, Room = clear - Margin, LaneFree = 0f };
            room = MathF.Min(room, clear);
        }
        return new Outcome { Survived = steps, Room = room - Margin, LaneFree = LaneFree(s.TargetX) };
    }

    bool CastHits(in Sim s, float zEnd)
    {
        float y = s.Y + _m.CastY, z = s.Z + _m.CastZ;
        return Gap(s.X, z, z + CastLength, y, y, zEnd, s.T) < CastRadius + CastMargin;
    }

    /// <summary>The least distance from the segment (x, y0..y1, z0..z1) to the boxes read ahead, as they stand
    /// <paramref name="t"/> seconds from now (the cars move meanwhile).</summary>
    float Gap(float x, float z0, float z1, float y0, float y1, float zEnd, float t)
    {
        float least = float.MaxValue;
        for (int i = 0; i < _boxCount; i++)
        {
            ref var b = ref _boxes[i];
            // where the box is t seconds after now
            float sx = b.VX * t, sz = b.VZ * t;
            float minZ = b.MinZ + sz, maxZ = b.MaxZ + sz, minX = b.MinX + sx, maxX = b.MaxX + sx;
            if (minZ > zEnd) continue;
            float dx = minX > x ? minX - x : x > maxX ? x - maxX : 0f;
            if (dx >= least) continue;
            float dz = minZ > z1 ? minZ - z1 : z0 > maxZ ? z0 - maxZ : 0f;
            float dy = b.MinY > y1 ? b.MinY - y1 : y0 > b.MaxY ? y0 - b.MaxY : 0f;
            float d2 = dx * dx + dy * dy + dz * dz;
            if (d2 < least * least) least = MathF.Sqrt(d2);
        }
        return least;
    }

    void Apply(ref Sim s, int move)
    {
        switch (move)
        {
            case (int)enumSwiptType.left:
            case (int)enumSwiptType.Right:
                {
                    var next = MyCharacter.NextLane(s.Lane, move == (int)enumSwiptType.left);
                    if (next == null) return;
                    s.Lane = next.Value;
                    s.TargetX = LaneX(next.Value);
                    if (s.Grounded && !_m.Kart && !_m.Flying) s.Vy = LaneHop;
                    break;
                }
            case (int)enumSwiptType.Up:
                if (!s.Grounded) s.QueuedJump = true;
                else Jump(ref s);
                break;
            case (int)enumSwiptType.Down:
                s.JetUp = false;
                if (!s.Grounded) s.Vy = -25f;
                if (s.Sliding) return;
                s.Sliding = true;
                s.Small = true;
                // a little early: the real slide ends at the first frame after its time
                s.SmallUntil = s.T + _m.SlideDuration - 0.04f;
                break;
        }
    }

    void Jump(ref Sim s)
    {
        if (_m.JetPack)
        {
            s.JetUp = true;
            s.Vy = _m.FlyHeight;
            return;
        }
        s.Vy = _m.JumpVy;
        s.Sliding = false;
    }

    static float LaneX(enumposition lane)
    {
        var cat = MyCharacter.Instance;
        return cat ? cat.LaneX(lane) : 0f;
    }
}
