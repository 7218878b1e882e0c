using CityCat.Game.Content.Data;
using CityCat.Game.Content.Models;
using CityCat.Game.Content.Sounds;
using CityCat.Game.Content.Templates.Obstacles;

namespace CityCat.Game.Content.Templates.PickUps;

/// <summary>
/// The pick-up templates that item spawn points and the run's specials copy, one per name of
/// <see cref="ItemTemplates"/>, named exactly so (the free list matches copies by name). Every pick-up is a root
/// at road level carrying the tag "Items", a trigger collider around its look at the running cat's height and
/// an <see cref="Game.Items"/> component with its kind and sound; its look is the child "Model", which turns
/// slowly and bobs (<see cref="ItemTurn"/>). They are on the default layer, so the cat's forward cast (which looks for obstacles) never
/// meets them: the cat takes them by touching their trigger.
/// <list type="bullet">
/// <item>Coin rows (<see cref="CoinRow"/>): a straight row and a zig-zag of eight coins along the lane, and arcs
/// of seven coins over the jumpable obstacles (<see cref="AddArcs"/>), each with its gold bar (worth ten coins)
/// and its bomb. Every coin is worth one, carries <see cref="MagnetMovement"/> and the coin sound; its collider
/// starts off and is switched on by the row once the coin is back in place.</item>
/// <item>The bomb leaves an explosion where it goes off; the thief carries a state machine whose trigger
/// "ThifCatch" makes it hop with its sack.</item>
/// <item>The falling coin that a flight drops has its sphere collider and its <see cref="Falling"/> off until
/// the drop switches them on.</item>
/// </list>
/// </summary>
public static class PickUpTemplates
{
    /// <summary>Coins in a straight or zig-zag row, and in an arc.</summary>
    public const int RowCoins = 8, ArcCoins = 7;
    /// <summary>Distance between the coins of a row along the lane.</summary>
    public const float CoinSpacing = 1.5f;
    /// <summary>How far the coins of a zig-zag swing to either side of the lane's middle.</summary>
    public const float ZigZagSwing = 0.55f;
    /// <summary>Half the length of an arc and its height over the first and last coin.</summary>
    public const float ArcHalfLength = 3.6f, ArcRise = 2.0f;
    /// <summary>What a gold bar is worth.</summary>
    public const int GoldBarCoins = 10;
    /// <summary>Radius of a coin's trigger.</summary>
    public const float CoinRadius = 0.5f;
    /// <summary>How much bigger than their models the power-ups, wallet items and tokens are shown, so that they
    /// read from afar.</summary>
    public const float LookScale = 1.3f;
    /// <summary>The template of the coin a flight drops.</summary>
    public const string FallingCoin = "FallingCoin";
    /// <summary>The obstacles that carry a coin arc: the ones a cat jumps.</summary>
    public static readonly string[] ArcObstacles = [ObstacleTemplates.HighHurdle, ObstacleTemplates.Cone, ObstacleTemplates.Boxes];

    /// <summary>Everything one build made.</summary>
    public sealed class Built
    {
        /// <summary>Every template by name: those of <see cref="ItemTemplates"/> and the falling coin.</summary>
        public readonly Dictionary<string, GameObject> ByName = new(StringComparer.Ordinal);
        /// <summary>The character tokens in the order of their stored keys.</summary>
        public readonly List<GameObject> CharacterItems = new();
        /// <summary>The explosion a bomb leaves.</summary>
        public GameObject BombEffect = null!;

        public GameObject Of(enumItemType kind) => ByName[ItemTemplates.NameOf(kind)!];
    }

    /// <summary>Builds every pick-up template under <paramref name="holder"/> (an inactive object).</summary>
    public static Built BuildAll(Transform holder, ItemModels models)
    {
        var built = new Built();
        void Add(GameObject go)
        {
            go.transform.SetParent(holder, false);
            built.ByName[go.name] = go;
        }
        built.BombEffect = ItemEffects.BombExplosion();
        built.BombEffect.transform.SetParent(holder, false);

        Add(Straight(models, built.BombEffect));
        Add(ZigZag(models, built.BombEffect));
        Add(Item(enumItemType.Shield, models.ShieldBadge(), GameSounds.PowerUpName, new Vector3(1f, 1.1f, 0.6f)));
        Add(Item(enumItemType.Magnet, models.Magnet(), GameSounds.PowerUpName, new Vector3(1f, 1.1f, 0.6f)));
        Add(Item(enumItemType.Fly, models.Rocket(), GameSounds.PowerUpName, new Vector3(0.9f, 1.3f, 0.9f), tilt: 25f));
        Add(Item(enumItemType.kart, models.Kart(), GameSounds.PowerUpName, new Vector3(1.2f, 1f, 1.2f)));
        Add(Item(enumItemType.Life, models.Key(), GameSounds.KeyName, new Vector3(0.9f, 1.2f, 0.6f)));
        Add(Item(enumItemType.JumpBall, models.JumpShoes(), GameSounds.PowerUpName, new Vector3(1f, 1.2f, 0.8f)));
        Add(Item(enumItemType.Gift, models.GiftBox(), GameSounds.GiftName, new Vector3(1.1f, 1.2f, 1.1f)));
        Add(Item(enumItemType.Motorcycle, models.Motorcycle(), GameSounds.PowerUpName, new Vector3(1f, 1.1f, 1.2f)));
        Add(Item(enumItemType.jumping_ball, models.JumpingBall(), GameSounds.PowerUpName, new Vector3(1f, 1.2f, 1f)));
        Add(Item(enumItemType.jet_pack, models.JetPack(), GameSounds.PowerUpName, new Vector3(0.9f, 1.2f, 0.8f)));
        Add(Item(enumItemType.Robots, models.Robot(), GameSounds.RobotName, new Vector3(1f, 1.4f, 0.8f)));
        Add(Item(enumItemType.Potion, models.Potion(), GameSounds.PotionName, new Vector3(0.9f, 1.1f, 0.9f)));
        Add(Bomb(ItemTemplates.NameOf(enumItemType.Bomb)!, models, built.BombEffect));
        Add(Thief(models));
        Add(Item(enumItemType.MoreCharacter, models.CompanionToken(), GameSounds.TokenName, new Vector3(1f, 1.1f, 0.6f)));
        Add(Item(enumItemType.Trumpline, models.Trampoline(false), GameSounds.BoingName, new Vector3(1.6f, 0.6f, 1.6f), still: true));
        Add(Item(enumItemType.TrumplineLongJump, models.Trampoline(true), GameSounds.BoingName, new Vector3(1.9f, 0.6f, 1.9f), still: true));
        var marks = new[] { ItemModels.TokenMark.Punk, ItemModels.TokenMark.Ninja, ItemModels.TokenMark.Rap, ItemModels.TokenMark.CatWoman, ItemModels.TokenMark.Football };
        for (int i = 0; i < ItemTemplates.CharacterTokens.Length; i++)
        {
            var token = Item(ItemTemplates.CharacterTokens[i], models.CatToken(marks[i]), GameSounds.TokenName, new Vector3(1f, 1.1f, 0.6f));
            Add(token);
            built.CharacterItems.Add(token);
        }
        Add(DroppedCoin(models));
        return built;
    }

    static Game.Items Pick(GameObject go, enumItemType kind, string sound, float volume = 0.9f)
    {
        var items = go.AddComponent<Game.Items>();
        items.ItemsType = kind;
        items.clip = GameSounds.Record(GameSounds.Find(sound), volume);
        return items;
    }

    static BoxCollider Trigger(GameObject go, Vector3 size, float y = ItemModels.Mid)
    {
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, y, 0);
        box.size = size;
        return box;
    }

    /// <summary>A pick-up of one kind: its trigger, its component and its turning look.</summary>
    static GameObject Item(enumItemType kind, ModelLook look, string sound, Vector3 size, float tilt = 0f, bool still = false)
    {
        var go = new GameObject(ItemTemplates.NameOf(kind)!) { tag = Tags.Items };
        Trigger(go, still ? size : size * LookScale, still ? 0.3f : ItemModels.Mid);
        Pick(go, kind, sound);
        var model = Child(go, "Model", new Vector3(0, ItemModels.Mid, 0));
        if (!still) model.transform.localScale = new Vector3(LookScale, LookScale, LookScale);
        var inner = tilt != 0f ? Child(model, "Tilt", Vector3.Zero) : model;
        if (tilt != 0f) inner.transform.localRotation = Quat.Euler(0, 0, tilt);
        look.PutOn(inner);
        if (!still) Turn(go, model.transform, 3f);
        return go;
    }

    static GameObject Child(GameObject parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = local;
        return go;
    }

    /// <summary>A slow turn of the child <paramref name="part"/> with a small bob around its height.</summary>
    static void Turn(GameObject root, Transform part, float seconds)
    {
        var turn = root.AddComponent<ItemTurn>();
        turn.Parts.Add(part);
        turn.Period = seconds;
        turn.Bob = 0.08f;
        turn.RestY = part.localPosition.Y;
    }

    // ------------------------------------------------------------------ coins

    /// <summary>One coin of a row at <paramref name="local"/>: trigger off, worth one, pulled by the magnet; its disc
    /// is the child "Disc".</summary>
    static GameObject Coin(Transform row, string name, Vector3 local, ModelLook look)
    {
        var coin = new GameObject(name) { tag = Tags.Items };
        coin.transform.SetParent(row, false);
        coin.transform.localPosition = local;
        var sphere = coin.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = CoinRadius;
        sphere.enabled = false;
        Pick(coin, enumItemType.Coin, GameSounds.CoinName, 0.7f).Coins = 1;
        coin.AddComponent<MagnetMovement>();
        var disc = Child(coin, "Disc", Vector3.Zero);
        look.PutOn(disc);
        return coin;
    }

    /// <summary>
    /// A coin row named <paramref name="name"/> with its coins at <paramref name="places"/> (local, in row order),
    /// its gold bar at <paramref name="middle"/> and its bomb there too. The coins turn together, each a little
    /// behind the one before, like a wave along the row.
    /// </summary>
    public static GameObject CoinRow(string name, IReadOnlyList<Vector3> places, Vector3 middle, ItemModels models, GameObject bombEffect)
    {
        var row = new GameObject(name);
        var set = row.AddComponent<CoinSetRotationDelay>();
        var turn = row.AddComponent<ItemTurn>();
        turn.Period = 1.6f;
        turn.Lag = 25f;
        var look = models.Coin();
        for (int i = 0; i < places.Count; i++)
        {
            string coinName = "Coin" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var coin = Coin(row.transform, coinName, places[i], look);
            set.Coins.Add(coin);
            set.CoinsCollider.Add(coin.GetComponent<SphereCollider>()!);
            turn.Parts.Add(coin.transform.Find("Disc"));
        }

        var bar = new GameObject("GoldBar") { tag = Tags.Items };
        bar.transform.SetParent(row.transform, false);
        bar.transform.localPosition = middle - new Vector3(0, ItemModels.Mid, 0);
        Trigger(bar, new Vector3(1f, 0.9f, 0.7f));
        Pick(bar, enumItemType.Coin, GameSounds.GoldBarName).Coins = GoldBarCoins;
        var barModel = Child(bar, "Model", new Vector3(0, ItemModels.Mid, 0));
        models.GoldBars().PutOn(barModel);
        var barTurn = bar.AddComponent<ItemTurn>();
        barTurn.Parts.Add(barModel.transform);
        barTurn.Period = 3f;
        bar.SetActive(false);
        set.GoldBar = bar;

        var bomb = Bomb(ItemTemplates.NameOf(enumItemType.Bomb)!, models, bombEffect);
        bomb.transform.SetParent(row.transform, false);
        bomb.transform.localPosition = middle - new Vector3(0, ItemModels.Mid, 0);
        bomb.SetActive(false);
        set.Bomb = bomb;

        return row;
    }

    static GameObject Straight(ItemModels models, GameObject bombEffect)
    {
        var places = new List<Vector3>();
        for (int i = 0; i < RowCoins; i++) places.Add(new Vector3(0, ItemModels.Mid, i * CoinSpacing));
        return CoinRow(ItemTemplates.NameOf(enumItemType.Coin)!, places, new Vector3(0, ItemModels.Mid, (RowCoins - 1) * CoinSpacing / 2), models, bombEffect);
    }

    static GameObject ZigZag(ItemModels models, GameObject bombEffect)
    {
        var places = new List<Vector3>();
        for (int i = 0; i < RowCoins; i++) places.Add(new Vector3(i % 2 == 0 ? -ZigZagSwing : ZigZagSwing, ItemModels.Mid, i * CoinSpacing));
        return CoinRow(ItemTemplates.CoinZigZag, places, new Vector3(0, ItemModels.Mid, (RowCoins - 1) * CoinSpacing / 2), models, bombEffect);
    }

    /// <summary>The places of an arc of coins over an obstacle standing at the origin, its top
    /// <see cref="ArcRise"/> above the first coin, which is at the cat's height.</summary>
    public static List<Vector3> ArcPlaces()
    {
        var places = new List<Vector3>();
        for (int i = 0; i < ArcCoins; i++)
        {
            float z = -ArcHalfLength + 2f * ArcHalfLength * i / (ArcCoins - 1);
            float u = z / ArcHalfLength;
            places.Add(new Vector3(0, ItemModels.Mid + ArcRise * (1f - u * u), z));
        }
        return places;
    }

    /// <summary>Puts a coin arc (named "CoinArc") over each jumpable obstacle template of <paramref name="obstacles"/>.</summary>
    public static void AddArcs(IReadOnlyDictionary<string, GameObject> obstacles, ItemModels models, GameObject bombEffect)
    {
        var names = new List<string>(ArcObstacles);
        for (int city = 0; city < Cities.Count; city++) names.Add(ObstacleTemplates.CityName(ObstacleTemplates.Barrier, city));
        foreach (var n in names)
        {
            if (!obstacles.TryGetValue(n, out var obstacle)) continue;
            var arc = CoinRow("CoinArc", ArcPlaces(), new Vector3(0, ItemModels.Mid + ArcRise, 0), models, bombEffect);
            arc.transform.SetParent(obstacle.transform, false);
        }
    }

    // ------------------------------------------------------------------ bomb, thief, dropped coin

    static GameObject Bomb(string name, ItemModels models, GameObject effect)
    {
        var go = Item(enumItemType.Bomb, models.Bomb(), GameSounds.BombName, new Vector3(0.9f, 1f, 0.9f));
        go.name = name;
        go.GetComponent<Game.Items>()!.partical = effect;
        var fuse = ItemEffects.FuseSparks();
        fuse.transform.SetParent(go.transform.Find("Model"), false);
        fuse.transform.localPosition = new Vector3(0.09f, 0.46f, 0);
        return go;
    }

    /// <summary>The thief's sack: it hops and shakes when it has taken coins (its trigger "ThifCatch").</summary>
    static GameObject Thief(ItemModels models)
    {
        var go = new GameObject(ItemTemplates.NameOf(enumItemType.Thif)!) { tag = Tags.Items };
        Trigger(go, new Vector3(1.1f, 1.3f, 0.9f));
        Pick(go, enumItemType.Thif, GameSounds.ThiefName);
        var model = Child(go, "Model", new Vector3(0, ItemModels.Mid, 0));
        models.ThiefBag().PutOn(model);
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = ThiefController();
        return go;
    }

    /// <summary>The thief's machine: a sly sway, and a hop with a shake on "ThifCatch".</summary>
    static AnimatorController ThiefController()
    {
        var ctl = new AnimatorController("Thief");
        ctl.AddParameter("ThifCatch", AnimatorControllerParameterType.Trigger);
        var sm = ctl.layers[0].stateMachine;
        var sway = new AnimationClip("ThiefSway") { wrapMode = WrapMode.Loop };
        Euler(sway, new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.6f, 20f), new Keyframe(1.2f, 0), new Keyframe(1.8f, -20f), new Keyframe(2.4f, 0)),
            new AnimationCurve(new Keyframe(0, -6f), new Keyframe(0.6f, 0), new Keyframe(1.2f, 6f), new Keyframe(1.8f, 0), new Keyframe(2.4f, -6f)));
        sway.SetCurve("Model", typeof(Transform), "localPosition.y", AnimationCurve.Constant(0, 2.4f, ItemModels.Mid));
        var caught = new AnimationClip("ThiefCatch");
        Euler(caught, new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 360f), new Keyframe(0.7f, 360f)),
            new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.1f, 15f), new Keyframe(0.2f, -15f), new Keyframe(0.3f, 15f), new Keyframe(0.4f, -15f), new Keyframe(0.7f, 0)));
        caught.SetCurve("Model", typeof(Transform), "localPosition.y",
            new AnimationCurve(new Keyframe(0, ItemModels.Mid), new Keyframe(0.25f, ItemModels.Mid + 1.2f), new Keyframe(0.5f, ItemModels.Mid), new Keyframe(0.7f, ItemModels.Mid)));
        var idle = sm.AddState("Sway", sway);
        var hop = sm.AddState("Catch", caught);
        sm.defaultState = idle;
        var to = sm.AddAnyStateTransition(hop);
        to.AddCondition(AnimatorConditionMode.If, 0, "ThifCatch");
        to.duration = 0.05f;
        var back = hop.AddTransition(idle);
        back.hasExitTime = true;
        back.exitTime = 1f;
        back.duration = 0.1f;
        return ctl;
    }

    static void Euler(AnimationClip clip, AnimationCurve y, AnimationCurve z)
    {
        float end = y.keys[^1].time;
        clip.SetCurve("Model", typeof(Transform), "localEulerAngles.x", AnimationCurve.Constant(0, end, 0f));
        clip.SetCurve("Model", typeof(Transform), "localEulerAngles.y", y);
        clip.SetCurve("Model", typeof(Transform), "localEulerAngles.z", z);
    }

    /// <summary>The coin a flight drops: worth one, its sphere collider and its fall off until the drop.</summary>
    static GameObject DroppedCoin(ItemModels models)
    {
        var go = new GameObject(FallingCoin) { tag = Tags.Items };
        var sphere = go.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = CoinRadius;
        sphere.enabled = false;
        Pick(go, enumItemType.Coin, GameSounds.CoinName, 0.7f).Coins = 1;
        go.AddComponent<MagnetMovement>();
        go.AddComponent<Falling>().enabled = false;
        var disc = Child(go, "Disc", Vector3.Zero);
        models.Coin().PutOn(disc);
        var turn = go.AddComponent<ItemTurn>();
        turn.Parts.Add(disc.transform);
        return go;
    }
}
