using CityCat.Game.Content.Look;
using CityCat.Game.Content.Models;
using CityCat.Game.Content.Sounds;
using CityCat.Game.Content.Templates;
using CityCat.Game.Content.Templates.Blocks;
using CityCat.Game.Content.Templates.Obstacles;
using CityCat.Game.Content.Templates.PickUps;
using CityCat.Game.Content.Templates.Props;
using CityCat.Game.Content.Data;

namespace CityCat.Game.Content.Scenes;

/// <summary>
/// The run scene "Game": the run manager with the level data, the cat records and the street blocks (with their
/// obstacle and item points and their props), the pick-ups and the run's specials, the coins' hand-over to the
/// magnet, the cat in its starting lane with the dog behind it, its pick-up effects, the run camera, the sky and
/// fog, the sun, the landing puff, rain and thunder, the endless checkpoint flag, the in-run display
/// (<see cref="RunDisplay"/>) with the item badges, and the run start with the city intros (<see cref="CityIntros"/>).
/// </summary>
public static class GameScene
{
    public const string Name = "Game";
    /// <summary>The lane the cat starts in.</summary>
    public const enumposition StartLane = enumposition.Rigt1;

    /// <summary>Builds the scene; its pictures drawn in code are painted side by side while it builds.</summary>
    public static void Build(Scene scene)
    {
        using (Screens.UiArt.PaintTogether()) BuildParts(scene);
    }

    static void BuildParts(Scene scene)
    {
        CatTemplate.NameLayers();
        // the wallet (kept from an earlier scene when there was one): the run reads and stores its counters
        UpgradePrices.CreateWallet();
        RenderSettings.Reset();
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = RunLook.Fog(0);
        // the street is hidden in the haze before the end of the blocks that are switched on: the chain switches
        // the next street block on about 120 units ahead of the cat
        RenderSettings.fogStartDistance = 30f;
        RenderSettings.fogEndDistance = 115f;
        RenderSettings.ambientLight = new Color(0.5f, 0.5f, 0.55f, 1f);
        var sky = new Material(Shader.Find("Skybox/Gradient")!) { name = "Sky" };
        sky.SetColor("_Tint", Color.white);
        RenderSettings.skybox = sky;

        // no banner during a run
        new GameObject("BannerPlacement").AddComponent<deActivateBanner>().activateBannerAds = false;

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.96f, 0.88f, 1f);
        light.intensity = 0.8f;
        sun.transform.rotation = Quat.Euler(50f, -30f, 0f);

        // templates: street blocks by catalogue name with their obstacle and item points and their props, the
        // obstacles (the jumpable ones with a coin arc over them) and the pick-ups the level tables name
        var templates = new GameObject("Templates");
        templates.SetActive(false);
        var track = TrackBlocks.BuildAll();
        var models = new ItemModels();
        var pickups = PickUpTemplates.BuildAll(templates.transform, models);
        var obstacles = ObstacleTemplates.BuildAll(templates.transform);
        TrafficFit.Fit(obstacles);
        BlockTraffic.Fill(track.ByName, obstacles);
        PickUpTemplates.AddArcs(obstacles, models, pickups.BombEffect);
        ObstacleSpawns.Fill(track.ByName.Values, obstacles);
        TrafficStops.Fill(track.ByName.Values);
        ItemSpawns.Fill(track.ByName.Values);
        BlockCoinRows.Fill(track.ByName.Values, models, pickups.BombEffect);
        TrackPropTemplates.Fill(track.ByName.Values);
        var blocks = track.ByName;
        var items = pickups.ByName;
        GameObject? Resolve(string name) =>
            blocks.TryGetValue(name, out var b) ? b : items.TryGetValue(name, out var i) ? i : null;

        // overlay: the in-run display, and the sky picture the set-up chooses
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        var gui = canvasGo.AddComponent<GUIScript>();
        var skyImage = Place(new GameObject("BakgrundImage", typeof(RectTransform)), canvasGo.transform, 0, 0, 1, 1).AddComponent<Image>();
        skyImage.enabled = false; // the cameras show it as their background
        RunDisplay.Build(canvasGo, gui);

        // the run manager
        var managerGo = new GameObject("LevelManager");
        var lm = managerGo.AddComponent<LevelManager>();
        var blockList = managerGo.AddComponent<BlockList>();
        blockList.Blocks = BlockCatalogue.ToBlockProperties(n => Resolve(n));
        blockList.EmptyBlock = Resolve(BlockCatalogue.EmptyBlock)!;
        lm._BlockList = blockList;
        lm.SubWayTunel.AddRange(track.SubwayTunnels);
        lm.EndSubway = track.SubwayEnd;
        var pooling = managerGo.AddComponent<OBjectPooling>();
        pooling.BlockList = blockList;
        pooling.CarsRoot = new GameObject("CarsRoot");
        lm._ObjectPooling = pooling;
        lm.LM = LevelTables.LoadLevelAssets(n => Resolve(n), GameSounds.Find);
        var endless = LevelTables.LoadEndless(n => Resolve(n));
        lm._InfinitySettings = endless._InfinitySettings;
        lm._InfinityItemsSettings = endless._InfinityItemsSettings;
        lm._InfinityObsSpawnPercentage = endless._InfinityObsSpawnPercentage;
        lm.BlockMaterials = BlockScenery.RoadSets();
        lm._RandomCityTexture = BlockScenery.CityMaterials();
        for (int i = 0; i < RunLook.Skies.Length; i++)
        {
            lm.BackgroundSkys.Add(RunLook.SkySprite(i));
            lm.FogColor.Add(RunLook.Fog(i));
        }
        lm.BakgrundImage = skyImage;
        // the run's specials: gift boxes, potions, robots, the companion token and the character tokens
        lm.GiftBox = pickups.Of(enumItemType.Gift);
        lm.Potion = pickups.Of(enumItemType.Potion);
        lm.Robot = pickups.Of(enumItemType.Robots);
        lm.Multiplayer = pickups.Of(enumItemType.MoreCharacter);
        lm.CharacterItems.AddRange(pickups.CharacterItems);
        var log = new GameObject("LevelLogTemplate");
        log.transform.SetParent(templates.transform, false);
        lm.log = log;
        lm.CheckPoint = CheckPointFlag.Build(templates.transform);

        // the cat, dressed by the set-up in the selected skin, and the dog behind it
        var startBody = RunLook.Lit("#F28C28", "CatBodyStart");
        var startEye = RunLook.Lit("#3FBF3F", "CatEyeStart");
        var cat = CatTemplate.Build(startBody, startEye, new Vector3(1f, 1.02f, 2f), StartLane);
        var worn = cat.Model.Worn;
        lm.CharacterSelection = CatTable.Load(n => worn.TryGetValue(n, out var w) ? w : null);
        lm.Body = cat.Model.Body;
        lm.EyeL = cat.Model.EyeL;
        lm.EyeR = cat.Model.EyeR;
        lm.Mc.Add(cat.Character);

        var (dog, dogAnimator) = CatTemplate.BuildDog(new Vector3(1f, 0f, -10f));
        var mc = cat.Character;
        mc.LM = lm;
        mc.GS = gui;
        mc.Background = skyImage;
        mc.SubObject = dog;
        DogTemplate.Dress(dog, mc);
        mc.TunnelColor = BlockPalette.TunnelTint;
        foreach (var side in new[] { mc.LeftCollider, mc.RightCollider })
            if (side) side.AddComponent<CharacterColliderScript>().MyChar = mc;
        mc.AmSub = dogAnimator;
        mc.JumpLandingEffect = CatTemplate.LandingPuff();
        var (rain, thunder) = CatTemplate.Weather();
        mc.RainRoot = rain;
        mc.ThunderOnly = thunder;
        mc.JumpSound = GameSounds.Record(GameSounds.Jump);
        mc.SlideUnderSound = GameSounds.Record(GameSounds.Slide);
        mc.LeftRightSound = GameSounds.Record(GameSounds.LaneChange, 0.7f);
        mc.SideHitSound = GameSounds.Record(GameSounds.SideHit);
        mc.CheckPointSound = IntroSounds.Record(IntroSounds.CheckPointCheerName, 0.9f);
        mc.CheckPointSound2 = IntroSounds.Record(IntroSounds.CheckPointTouchName);
        // pick-ups: the sparkles, the coin-count effects, the thief running off, the badges and the sounds
        var catRoot = cat.Cat.transform;
        mc.CoinColotStar = ItemEffects.Sparkle(catRoot, 0);
        mc.CoinColotStar1 = ItemEffects.Sparkle(catRoot, 1);
        mc.CoinColotStar2 = ItemEffects.Sparkle(catRoot, 2);
        mc.CoinColotStar3 = ItemEffects.Sparkle(catRoot, 3);
        mc.coineffect = ItemEffects.CoinCountBurst(catRoot);
        mc.CoinGoesEffect = ItemEffects.CoinLoss(catRoot);
        lm.Thife = ItemEffects.ThiefRunAway(catRoot, models);
        var badges = ItemBadges.Build(canvasGo.transform);
        mc.GiftScore = badges.Gift;
        mc.RobotScore = badges.Robot;
        mc.PotionScore = badges.Potion;
        mc.CharacterMultiplayer = GameSounds.Record(GameSounds.Find(GameSounds.TokenName), 0.9f);
        mc.BallSound.Add(GameSounds.Record(GameSounds.Find(GameSounds.BallName), 0.8f));
        // the character change's burst and sound, and the gift plane (a scene object shared by every cat)
        mc.CharacterChangePartical = CharacterChangeEffects.Burst(templates.transform);
        mc.CharacterChangeAudio = CharacterChangeEffects.Sound();
        mc.Plane = GiftPlaneTemplate.Build(templates.transform, pickups.Of, items[PickUpTemplates.FallingCoin]).gameObject;
        AudioSetup.CreateManager();
        SceneDressing.RunMusic(lm);

        var camGo = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 220f;
        cam.clearFlags = CameraClearFlags.Skybox;
        cam.backgroundColor = RunLook.Fog(0);
        camGo.transform.position = new Vector3(1f, 3.6f, -3f);
        camGo.transform.rotation = Quat.Euler(14f, 0f, 0f);
        var follow = camGo.AddComponent<SmoothFollow2>();
        // far enough back and high enough that the dog, when it comes close, is seen behind the cat at the bottom of
        // the picture rather than filling it from beside the camera
        follow.distance = 6.5f;
        follow.height = 4.6f;
        follow.rotationOffSet = new Vector3(0, 0.3f, 3.5f);
        follow.damping = 5f;
        follow._Layer = ~0;
        camGo.AddComponent<ResizeCamera>();
        camGo.AddComponent<SkyFromImage>().Source = skyImage;
        SceneDressing.Run(cat.Cat, camGo.transform, follow.distance, rain, thunder, sun);

        // the run begins with the city's intro; the run start releases the cat when it ends
        var intros = CityIntros.Build(lm, mc, cat.Model.Root.transform, dogAnimator.transform, canvasGo, skyImage, cat.Cat.transform.position);

        // the rides: the fire button, the animal timer, the quick-use buttons' spending and the double tap; the
        // trampolines spring
        RideDisplay.Build(canvasGo, gui, mc);
        Templates.Rides.CatRides.Springs(pickups.Of(enumItemType.Trumpline));
        Templates.Rides.CatRides.Springs(pickups.Of(enumItemType.TrumplineLongJump));

        // the super powers: the power buttons, the cat's power objects, the shield and magnet, the run manager's effects
        PowerButtons.Build(canvasGo, mc, lm, templates.transform, intros.Start);

        managerGo.AddComponent<CoinManagement>();
        // the revive offer, the run-end screen and the confirmation box
        Screens.AfterRunScreens.Build(mc, lm, log);
        Screens.LevelCompleteScreen.Build(mc, log);
        // before an endless run: the checkpoint list, the quick cat picker and its character shop
        Screens.RunStartPickers.Build(intros.Start, camGo.transform);

        managerGo.AddComponent<AutoRunner>();
    }

    static GameObject Place(GameObject go, Transform parent, float left, float top, float width, float height)
        => UiLayout.PlaceTopLeft(go, parent, left, top, width, height);
}
