/*
 * Builds the whole road-crossing stage in code: no scene asset is loaded, every object is created,
 * given its components and wired here. Build creates the HUD and one manager object first, then
 * hands references to them to the pick points, return pad, walls and cat, while the private
 * helpers each make one kind of object. Whatever must wait for the game (points, pad, bombs, car
 * templates) is left inactive, and the manager's components get arrays of these objects to work
 * with. Sizes and positions come from CatCrossField and CrossModels, so the scene follows their
 * values.
 */
using CityCat.Game.Content.Data;
using CityCat.Game.Content.Look;
using CityCat.Game.Content.Models;
using CityCat.Game.Content.Sounds;

namespace CityCat.Game.Content.Scenes;

/// <summary>
/// The road-crossing scene "CatCross": the field with its eight lanes and verges (<see cref="CatCrossField"/>),
/// the manager object "GameManager" with the stage manager <see cref="CrossGame"/>, the traffic manager
/// <see cref="CarManager"/> (four car kinds, six pooled copies each, eight lane start points), its sound source
/// and the two game sounds; 22 pick points and the return point, all out at start; the boundary walls; the cat
/// (tag "Player", a character controller, its animator, smoke puff and hit sound); the shared crash sparks
/// "CarHit", five bombs and the "Explosion"; the camera over the field; the HUD and the game-over panel
/// (<see cref="CatCrossHud"/>); the wallet (kept from the menu when there is one); and the level-log template.
/// </summary>
public static class CatCrossScene
{
    public const string Name = CrossGame.SceneName;
    public const string ManagerName = "GameManager";
    /// <summary>
    /// Counted per car kind, not in total: the four kinds give 4 x 6 = 24 pooled cars.
    /// </summary>
    public const int CopiesPerCar = 6;
    public const int BombCount = 5;
    /// <summary>
    /// Sets the collider, the model and the height of the fuse together, so a bomb stays in
    /// proportion when this value changes.
    /// </summary>
    public const float BombRadius = 0.38f;

    /// <summary>
    /// With the look-at point below, the camera sits 37 up and 30.3 back, so it looks down at about
    /// 51 degrees from about 47.8 units away. That is nearer than the fog start of 60, so the
    /// middle of the field stays clear.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0f, 37f, -31.5f);
    public static readonly Vector3 CameraLooksAt = new(0f, 0f, -1.2f);
    public const float CameraFieldOfView = 41f;

    /// <summary>
    /// The order matters: the HUD comes before the manager that takes its widgets, the manager
    /// before the points, cat and walls that refer to it, and the explosion before the bombs that
    /// share it.
    /// </summary>
    public static void Build(Scene scene)
    {
        // the wallet the game pays into (kept from an earlier scene when there was one)
        UpgradePrices.CreateWallet();

        // Render settings are global and may still hold another scene's values. The reset has to
        // come first, as it would wipe anything set before it.
        RenderSettings.Reset();
        RenderSettings.ambientLight = new Color(0.6f, 0.62f, 0.66f, 1f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        // The same colour as the sky's horizon and the camera background, so distant ground fades
        // into the sky without a visible edge. Change the three together.
        RenderSettings.fogColor = Color.FromHex("#CFE8F7");
        RenderSettings.fogStartDistance = 60f;
        RenderSettings.fogEndDistance = 140f;
        var sky = new Material(Shader.Find("Skybox/Gradient")!) { name = "CrossSky" };
        sky.SetColor("_Tint", Color.FromHex("#5FA8E8"));
        sky.SetColor("_HorizonColor", Color.FromHex("#CFE8F7"));
        RenderSettings.skybox = sky;

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.97f, 0.9f, 1f);
        light.intensity = 0.78f;
        sun.transform.rotation = Quat.Euler(55f, -25f, 0f);

        var camGo = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = CameraFieldOfView;
        cam.nearClipPlane = 0.5f;
        // Beyond the fog end of 140, so geometry is fully fogged before the far plane cuts it off.
        cam.farClipPlane = 200f;
        cam.clearFlags = CameraClearFlags.Skybox;
        cam.backgroundColor = Color.FromHex("#CFE8F7");
        camGo.transform.position = CameraPosition;
        camGo.transform.LookAt(CameraLooksAt);

        // UI clicks are delivered through an event system; without one the pause, restart and menu
        // buttons would get no presses.
        new GameObject("EventSystem").AddComponent<EventSystem>();

        var field = new GameObject("Field");
        CatCrossField.Build(field.transform);

        var templates = new GameObject("Templates");
        // Switched off before anything is parented to it, so the car templates below are never
        // live in the scene, whatever their own active flag says.
        templates.SetActive(false);
        var log = new GameObject("LevelLogTemplate");
        log.transform.SetParent(templates.transform, false);

        // Built this early because its parts are needed in three places: the game's fields, the
        // game-over summary and, through the stick, the boundary walls.
        var hud = CatCrossHud.Build();

        // the manager object: the stage manager, the traffic manager and their sound source
        var manager = new GameObject(ManagerName);
        // Sits on the same object as CrossGame and CarManager, so either can reach it with
        // GetComponent.
        var source = manager.AddComponent<AudioSource>();
        source.playOnAwake = false;
        var game = manager.AddComponent<CrossGame>();
        var traffic = manager.AddComponent<CarManager>();
        game.carManager = traffic;
        game.log = log;
        // Index 0 is the pick sound and index 1 the stage sound; keep this order for code that
        // chooses by index.
        game.gameSounds = [CrossSounds.PickClip, CrossSounds.StageClip];
        game.gameOverPanel = hud.GameOverPanel;
        game.pauseButton = hud.Pause;
        game.pauseSprite = hud.PauseSprite;
        game.resumeSprite = hud.ResumeSprite;
        game.scoreText = hud.Score;
        game.itemsRemainingText = hud.Items;
        game.totalItemsText = hud.Coins;
        hud.PauseButton.onClick.AddListener(game.Pause);
        hud.Restart.onClick.AddListener(game.Restart);
        // Wrapped in a lambda because the click event passes no argument while ToMainMenu needs
        // one; Pause and Restart can be added directly.
        hud.MainMenu.onClick.AddListener(() => game.ToMainMenu(1));
        var summary = hud.GameOverPanel.AddComponent<CrossOverPanel>();
        summary.game = game;
        summary.score = hud.FinalScore;
        summary.coins = hud.FinalCoins;

        // the points
        var points = new GameObject("PickPoints");
        var picks = new List<GameObject>();
        // Made once outside the loop, so the meshes and materials are built a single time and not
        // again for each point.
        var look = new PickLook();
        for (int i = 0; i < CatCrossField.PickPoints.Length; i++)
        {
            var p = PickPoint(points.transform, CatCrossField.PickPoints[i], i, look);
            // Set after the helper returns. The point is already inactive by then, so it has its
            // manager before the game first switches it on.
            p.GetComponent<PickPoint>().mainStuff = manager;
            picks.Add(p);
        }
        game.pickPoints = picks.ToArray();
        var back = ReturnPad(CatCrossField.ReturnPoint);
        back.GetComponent<ReturnPoint>().mainStuff = manager;
        game.returnPoint = back;

        // the traffic: car kinds, lanes, bombs
        var lanes = new GameObject("Lanes");
        var starts = new List<Transform>();
        for (int i = 0; i < CatCrossField.StartPointZ.Length; i++)
        {
            var lane = new GameObject("Lane" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            lane.transform.SetParent(lanes.transform, false);
            // Even lanes start on the negative x side and odd ones on the positive side, so
            // neighbouring lanes start from opposite edges: lane 0 at -StartX, lane 1 at +StartX,
            // lane 2 at -StartX again.
            float x = i % 2 == 0 ? -CatCrossField.StartX : CatCrossField.StartX;
            // A car's origin is at half its height, not at its wheels, so the start point is
            // raised by that half height plus a gap of 0.05 to keep the car from starting inside
            // the road.
            lane.transform.position = new Vector3(x, CrossModels.CarHalfHeight + 0.05f, CatCrossField.StartPointZ[i]);
            starts.Add(lane.transform);
        }
        // Entry i is lane i, so the array keeps the order of StartPointZ.
        traffic.instancePoints = starts.ToArray();
        var kinds = new List<GameObject>();
        foreach (var kind in CrossModels.CarKinds) kinds.Add(CarTemplate(templates.transform, kind));
        traffic.cars = kinds.ToArray();
        traffic.instancesPerObject = CopiesPerCar;
        // In this and the next two ranges x holds the lower limit and y the upper one, so x must
        // not exceed y.
        traffic.minMaxCarVelocity = new Vector2(4.5f, 8.5f);
        traffic.minMaxInstanceTime = new Vector2(1f, 2f);
        traffic.minMaxBombTime = new Vector2(6f, 10f);
        traffic.instanceHolder = new GameObject("Cars").transform;
        // Returns nothing to wire up: the object is tied to the cars only by the name constant in
        // Car.
        Sparks();
        // One explosion serves all the bombs, so it is made once, before the loop that passes it
        // to each.
        var explosion = Explosion();
        var bombs = new List<GameObject>();
        for (int i = 0; i < BombCount; i++) bombs.Add(BombObject(i, explosion));
        traffic.bombs = bombs.ToArray();

        var cat = Cat(manager);
        // The walls need both the stick from the HUD and the manager, so they can only be built
        // after those two.
        Boundary(hud.Stick.gameObject, manager);
        _ = cat;

        manager.AddComponent<CrossAutoPlayer>();
    }

    static GameObject PickPoint(Transform parent, Vector3 at, int index, PickLook look)
    {
        var go = new GameObject("PickPoint" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        go.transform.SetParent(parent, false);
        go.transform.position = at;
        // Turns each star differently so the points don't look stamped out. Index 10 gives 370
        // degrees, which is 10; as 37 and 360 share no factor, no angle repeats within 360 points.
        go.transform.rotation = Quat.Euler(0, index * 37f, 0);
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        // The sphere reaches from 0.05 below the point to 1.85 above it. With the cat's capsule
        // radius of 0.6, a cat on the same level touches it from about 0.95 + 0.6 = 1.55 units
        // away.
        trigger.radius = 0.95f;
        trigger.center = new Vector3(0, 0.9f, 0);
        go.AddComponent<PickPoint>();

        var star = new GameObject("Star");
        star.transform.SetParent(go.transform, false);
        star.transform.localPosition = new Vector3(0, 1.9f, 0);
        star.AddComponent<MeshFilter>().sharedMesh = look.Star;
        star.AddComponent<MeshRenderer>().sharedMaterial = look.Gold;

        // a beam of light above it, a pool of warm light on the ground and a ring around it, so a lit point is seen
        // from anywhere
        var beam = new GameObject("Beam");
        beam.transform.SetParent(go.transform, false);
        beam.AddComponent<MeshFilter>().sharedMesh = look.Beam;
        beam.AddComponent<MeshRenderer>().sharedMaterial = look.BeamLight;
        var pool = new GameObject("Glow");
        pool.transform.SetParent(go.transform, false);
        // Lifted just off the ground, with the ring 0.01 higher again, because flat surfaces at
        // the same height would flicker against each other.
        pool.transform.localPosition = new Vector3(0, 0.035f, 0);
        pool.AddComponent<MeshFilter>().sharedMesh = look.Pool;
        pool.AddComponent<MeshRenderer>().sharedMaterial = look.PoolLight;
        var ring = new GameObject("Ring");
        ring.transform.SetParent(go.transform, false);
        ring.transform.localPosition = new Vector3(0, 0.045f, 0);
        ring.AddComponent<MeshFilter>().sharedMesh = look.Ring;
        ring.AddComponent<MeshRenderer>().sharedMaterial = look.RingLight;

        var sparkle = new GameObject("Sparkle");
        sparkle.transform.SetParent(go.transform, false);
        sparkle.transform.localPosition = new Vector3(0, 0.3f, 0);
        var ps = sparkle.AddComponent<ParticleSystem>();
        ps.emissionRate = 9f;
        ps.startLifetime = 1.1f;
        ps.startSpeed = 1.2f;
        ps.startSize = 0.16f;
        ps.endSizeMultiplier = 0.3f;
        ps.startColor = new Color(1f, 0.92f, 0.5f, 1f);
        // Alpha runs from 1 to 0, so the sparkles fade away instead of vanishing suddenly.
        ps.endColor = new Color(1f, 0.8f, 0.3f, 0f);
        ps.shape = ParticleSystemShapeType.Circle;
        ps.shapeRadius = 0.8f;
        ps.gravityModifier = -0.05f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.material = look.Sparkle;
        // Last step, once all parts are attached. While inactive the point is neither drawn nor
        // able to raise trigger events, so the game has to activate it before it can be collected.
        go.SetActive(false);
        return go;
    }

    /// <summary>The meshes and materials every pick point shares.</summary>
    sealed class PickLook
    {
        /// <summary>
        /// The fields are filled when the object is constructed. All pick points use these same
        /// instances through sharedMesh and sharedMaterial, so changing one of them at run time
        /// changes every point at once.
        /// </summary>
        public readonly Mesh Star = CrossModels.Star(1.25f, 0.56f, 0.5f);
        public readonly Mesh Beam = CrossModels.Beam(0.5f, 4f);
        public readonly Mesh Pool = CrossModels.Disc(1.15f);
        public readonly Mesh Ring = CrossModels.Ring(1.3f, 1.08f);
        public readonly Material Gold = RunLook.Lit("#FFC21A", "CrossStarGold");
        public readonly Material BeamLight = Glow(new Color(1f, 0.92f, 0.5f, 0.42f), "CrossPickBeam");
        public readonly Material PoolLight = Glow(new Color(1f, 0.85f, 0.3f, 0.6f), "CrossPickGlow");
        public readonly Material RingLight = RunLook.Unlit("#FFE27A", "CrossPickRing");
        public readonly Material Sparkle = Additive(Color.white, "CrossSparkle");
    }

    /// <summary>
    /// Builds the pad the same way as a pick point: a trigger sphere on the root, flat visuals as
    /// children, and inactive at the end. Its sphere is wider, so the cat touches it from about
    /// 1.25 + 0.6 = 1.85 units away.
    /// </summary>
    static GameObject ReturnPad(Vector3 at)
    {
        var go = new GameObject("ReturnPoint");
        go.transform.position = at;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 1.25f;
        trigger.center = new Vector3(0, 0.9f, 0);
        go.AddComponent<ReturnPoint>();
        var pad = new GameObject("Pad");
        pad.transform.SetParent(go.transform, false);
        // Pad, ring and arrow lie at 0.03, 0.045 and 0.055. The steps keep them from flickering
        // and put the arrow on top; a new layer needs a height of its own.
        pad.transform.localPosition = new Vector3(0, 0.03f, 0);
        pad.AddComponent<MeshFilter>().sharedMesh = CrossModels.Disc(1.45f);
        pad.AddComponent<MeshRenderer>().sharedMaterial = Glow(new Color(0.3f, 1f, 0.45f, 0.45f), "CrossPadGlow");
        var ring = new GameObject("Ring");
        ring.transform.SetParent(go.transform, false);
        ring.transform.localPosition = new Vector3(0, 0.045f, 0);
        ring.AddComponent<MeshFilter>().sharedMesh = CrossModels.Ring(1.5f, 1.22f);
        ring.AddComponent<MeshRenderer>().sharedMaterial = RunLook.Unlit("#7CFF8E", "CrossPadRing");
        var arrow = new GameObject("Arrow");
        arrow.transform.SetParent(go.transform, false);
        arrow.transform.localPosition = new Vector3(0, 0.055f, 0);
        arrow.transform.localRotation = Quat.Euler(0, 180f, 0);
        arrow.AddComponent<MeshFilter>().sharedMesh = CrossModels.Arrow(1.6f, 1.1f);
        arrow.AddComponent<MeshRenderer>().sharedMaterial = RunLook.Unlit("#FFFFFF", "CrossPadArrow");
        var rise = new GameObject("Rise");
        rise.transform.SetParent(go.transform, false);
        var ps = rise.AddComponent<ParticleSystem>();
        // At 24 particles a second living 1.3 seconds, about 31 are in the air at a time.
        ps.emissionRate = 24f;
        ps.startLifetime = 1.3f;
        ps.startSpeed = 1.8f;
        ps.startSize = 0.2f;
        ps.endSizeMultiplier = 0.4f;
        ps.startColor = new Color(0.5f, 1f, 0.55f, 1f);
        ps.endColor = new Color(0.4f, 1f, 0.5f, 0f);
        ps.shape = ParticleSystemShapeType.Circle;
        ps.shapeRadius = 1.35f;
        ps.gravityModifier = -0.1f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.material = Additive(Color.white, "CrossPadSparkle");
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Makes the pattern for one car kind. The model has to be built first, because its returned
    /// size shapes the collider.
    /// </summary>
    static GameObject CarTemplate(Transform templates, CrossModels.CarKind kind)
    {
        var go = new GameObject(kind.Name) { tag = Tags.Car };
        go.transform.SetParent(templates, false);
        var size = CrossModels.BuildCar(go.transform, kind);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        // Half the size cancels out, so the underside of the box is always at -CarHalfHeight +
        // 0.02, however tall the kind is. At a lane's start height that puts it 0.07 above zero.
        box.center = new Vector3(0, -CrossModels.CarHalfHeight + 0.02f + size.Y / 2, 0);
        var body = go.AddComponent<Rigidbody>();
        // The same push gives a van 1.2 / 1.6, or three quarters, of the speed it gives a smaller
        // car.
        body.mass = kind.Van ? 1.6f : 1.2f;
        body.angularDrag = 0.6f;
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = CrossModels.CarController();
        // Each car carries its own source, so crashes of different cars can sound at the same
        // time.
        var crash = go.AddComponent<AudioSource>();
        crash.clip = CrossSounds.CrashClip;
        crash.playOnAwake = false;
        crash.volume = 0.8f;
        go.AddComponent<Car>();
        // Inactive in its own right as well as through its parent, so a copy placed under an
        // active holder still starts switched off.
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Makes the one spark burst the cars share. It gets its name from Car's constant and no
    /// reference is passed on, so rename it only through that constant.
    /// </summary>
    static void Sparks()
    {
        var go = new GameObject(Car.SparksObjectName);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = 0.4f;
        // No steady stream: all the particles come from the single burst of 36 at time 0. Since
        // the system neither loops nor plays on awake, it shows only when something plays it.
        ps.emissionRate = 0f;
        ps.bursts.Add(new ParticleBurst(0f, 36));
        ps.startLifetime = 0.55f;
        ps.startSpeed = 7f;
        ps.startSize = 0.18f;
        ps.endSizeMultiplier = 0.2f;
        ps.startColor = new Color(1f, 0.95f, 0.55f, 1f);
        ps.endColor = new Color(1f, 0.45f, 0.1f, 0f);
        ps.shape = ParticleSystemShapeType.Sphere;
        ps.shapeRadius = 0.2f;
        ps.gravityModifier = 1.2f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.material = Additive(Color.white, "CrossCarHit");
    }

    /// <summary>
    /// Stacks three one-shot systems: fire on the root, flash and smoke as children. Counted from a
    /// common start, the flash is gone after 0.3 seconds, the fire after 0.8, and the smoke lasts
    /// until 0.2 + 1.7 = 1.9.
    /// </summary>
    static GameObject Explosion()
    {
        var go = new GameObject(Bomb.ExplosionObjectName);
        var sound = go.AddComponent<AudioSource>();
        sound.clip = CrossSounds.ExplosionClip;
        sound.playOnAwake = false;
        var fire = go.AddComponent<ParticleSystem>();
        fire.playOnAwake = false;
        fire.loop = false;
        fire.duration = 0.5f;
        fire.emissionRate = 0f;
        fire.bursts.Add(new ParticleBurst(0f, 80));
        fire.startLifetime = 0.8f;
        fire.startSpeed = 7f;
        fire.startSize = 1.8f;
        fire.endSizeMultiplier = 1.6f;
        fire.startColor = new Color(1f, 0.55f, 0.08f, 1f);
        fire.endColor = new Color(0.75f, 0.12f, 0.02f, 0f);
        fire.shape = ParticleSystemShapeType.Sphere;
        fire.shapeRadius = 0.6f;
        fire.gravityModifier = -0.3f;
        fire.simulationSpace = ParticleSystemSimulationSpace.World;
        fire.material = Blended("CrossFire");
        var flashGo = new GameObject("Flash");
        flashGo.transform.SetParent(go.transform, false);
        var flash = flashGo.AddComponent<ParticleSystem>();
        flash.playOnAwake = false;
        flash.loop = false;
        flash.duration = 0.3f;
        flash.emissionRate = 0f;
        flash.bursts.Add(new ParticleBurst(0f, 14));
        flash.startLifetime = 0.3f;
        flash.startSpeed = 1.5f;
        flash.startSize = 3.2f;
        flash.endSizeMultiplier = 1.4f;
        flash.startColor = new Color(1f, 0.95f, 0.6f, 1f);
        flash.endColor = new Color(1f, 0.55f, 0.15f, 0f);
        flash.shape = ParticleSystemShapeType.Sphere;
        flash.shapeRadius = 0.3f;
        flash.simulationSpace = ParticleSystemSimulationSpace.World;
        flash.material = Additive(Color.white, "CrossFlash");
        var smokeGo = new GameObject("Smoke");
        smokeGo.transform.SetParent(go.transform, false);
        var smoke = smokeGo.AddComponent<ParticleSystem>();
        smoke.playOnAwake = false;
        smoke.loop = false;
        smoke.duration = 0.6f;
        smoke.emissionRate = 0f;
        // Starts 0.2 seconds late, so the smoke appears out of the fire and doesn't hide the
        // flash.
        smoke.bursts.Add(new ParticleBurst(0.2f, 22));
        smoke.startLifetime = 1.7f;
        smoke.startSpeed = 2.6f;
        smoke.startSize = 1.4f;
        smoke.endSizeMultiplier = 2.8f;
        smoke.startColor = new Color(0.3f, 0.29f, 0.28f, 0.55f);
        smoke.endColor = new Color(0.55f, 0.55f, 0.55f, 0f);
        smoke.shape = ParticleSystemShapeType.Hemisphere;
        smoke.shapeRadius = 0.8f;
        smoke.gravityModifier = -0.2f;
        smoke.simulationSpace = ParticleSystemSimulationSpace.World;
        smoke.material = Blended("CrossSmoke");
        // Added last, when the sound, the fire and both child systems already exist, because a
        // component on an active object wakes as soon as it is added.
        go.AddComponent<ExplodeParticle>();
        return go;
    }

    static GameObject BombObject(int index, GameObject explosion)
    {
        // Names count from 1 while the index counts from 0: index 0 becomes "Bomb1".
        var go = new GameObject("Bomb" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Parked well below the field until it is used, so whoever activates a bomb must also
        // place it.
        go.transform.position = new Vector3(0, -20f, 0);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = BombRadius;
        var body = go.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.angularDrag = 1f;
        CrossModels.BuildBomb(go.transform, BombRadius);
        var fuse = new GameObject("Fuse");
        fuse.transform.SetParent(go.transform, false);
        // At 0.38 x 1.6 = 0.608 the sparks start about 0.23 above the top of the sphere. The
        // offset scales with the radius.
        fuse.transform.localPosition = new Vector3(0.07f, BombRadius * 1.6f, 0);
        var ps = fuse.AddComponent<ParticleSystem>();
        ps.emissionRate = 40f;
        ps.startLifetime = 0.25f;
        ps.startSpeed = 1.6f;
        ps.startSize = 0.1f;
        ps.endSizeMultiplier = 0.2f;
        ps.startColor = new Color(1f, 0.9f, 0.4f, 1f);
        ps.endColor = new Color(1f, 0.4f, 0.1f, 0f);
        ps.shape = ParticleSystemShapeType.Sphere;
        ps.shapeRadius = 0.03f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.material = Additive(Color.white, "CrossFuse");
        var bomb = go.AddComponent<Bomb>();
        bomb.explosionRadius = 4.5f;
        bomb.explosionForce = 900f;
        bomb.timeUntilExplode = 3f;
        // The same object for each bomb, so changing it for one changes it for all.
        bomb.explosion = explosion;
        // Switched off after its fields are set, so the bomb has its radius, force, delay and
        // explosion when it is next activated.
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Puts the collision capsule, animator, sound and script on the root and the visible model
    /// below it, so the looks can change without touching the movement.
    /// </summary>
    static GameObject Cat(GameObject manager)
    {
        var cat = new GameObject("Cat") { tag = Tags.Player };
        cat.transform.position = CatCrossField.CatStart;
        var control = cat.AddComponent<CharacterController>();
        control.height = 1.9f;
        control.radius = 0.6f;
        // Half the height of 1.9 is 0.95, so a centre of 0.97 leaves the foot of the capsule 0.02
        // above the cat's origin.
        control.center = new Vector3(0, 0.97f, 0);
        control.stepOffset = 0.3f;
        var model = CatModel.Build(cat.transform, RunLook.Lit("#F28C28", "CrossCatBody"), RunLook.Lit("#3FBF3F", "CrossCatEye"));
        // Only the model is enlarged. Scaling the root would also scale the capsule and with it
        // the distances at which the triggers are touched.
        model.Root.transform.localScale = new Vector3(1.3f, 1.3f, 1.3f);
        var anim = cat.AddComponent<Animator>();
        anim.runtimeAnimatorController = CrossCatAnimations.Controller();
        var yowl = cat.AddComponent<AudioSource>();
        yowl.clip = CrossSounds.CatHitClip;
        yowl.playOnAwake = false;

        var puffGo = new GameObject("SmokePuff");
        puffGo.transform.SetParent(cat.transform, false);
        puffGo.transform.localPosition = new Vector3(0, 0.1f, -0.45f);
        var puff = puffGo.AddComponent<ParticleSystem>();
        // Silent until started. Unlike the one-shot effects it has a steady rate, about 26 x 0.6 =
        // 16 puffs alive at a time, so it is turned on and off rather than fired once.
        puff.playOnAwake = false;
        puff.emissionRate = 26f;
        puff.startLifetime = 0.6f;
        puff.startSpeed = 0.9f;
        puff.startSize = 0.32f;
        puff.endSizeMultiplier = 2.4f;
        puff.startColor = new Color(0.92f, 0.88f, 0.8f, 0.7f);
        puff.endColor = new Color(0.92f, 0.9f, 0.85f, 0f);
        puff.shape = ParticleSystemShapeType.Hemisphere;
        puff.shapeRadius = 0.2f;
        puff.gravityModifier = -0.05f;
        // Puffs stay where they were released, so they trail behind a running cat instead of
        // moving along with it.
        puff.simulationSpace = ParticleSystemSimulationSpace.World;
        puff.material = Blended("CrossPuff");

        var crosser = cat.AddComponent<CatCrosser>();
        crosser.menu = manager;
        crosser.speed = 6.5f;
        crosser.smokepuff = puff;
        return cat;
    }

    /// <summary>Trigger walls around the play area, tall enough to catch a cat knocked up into the air.</summary>
    static void Boundary(GameObject stick, GameObject manager)
    {
        var root = new GameObject("Boundary");
        float w = CatCrossField.PlayHalfWidth, s = CatCrossField.PlaySouth, n = CatCrossField.PlayNorth;
        float midZ = (s + n) / 2, depth = n - s;
        // Walls are 1 thick and centred half a unit outside, so their inner faces lie exactly on
        // the play limits. They stand from y = -5 to 45, where the sky slab begins, and the extra
        // 2 in length closes the corners.
        foreach (var (name, center, size) in new[]
        {
            ("West", new Vector3(-w - 0.5f, 20f, midZ), new Vector3(1f, 50f, depth + 2f)),
            ("East", new Vector3(w + 0.5f, 20f, midZ), new Vector3(1f, 50f, depth + 2f)),
            ("South", new Vector3(0f, 20f, s - 0.5f), new Vector3(2f * w + 2f, 50f, 1f)),
            ("North", new Vector3(0f, 20f, n + 0.5f), new Vector3(2f * w + 2f, 50f, 1f)),
            ("Sky", new Vector3(0f, 45.5f, midZ), new Vector3(2f * w + 2f, 1f, depth + 2f)),
        })
        {
            var wall = new GameObject("Boundary" + name);
            wall.transform.SetParent(root.transform, false);
            wall.transform.position = center;
            var box = wall.AddComponent<BoxCollider>();
            // Triggers don't stop anything; they only report contact, so the reaction is left to
            // OutOfBounds.
            box.isTrigger = true;
            box.size = size;
            var edge = wall.AddComponent<OutOfBounds>();
            edge.joystick = stick;
            edge.manager = manager;
        }
    }

    /// <summary>A see-through unlit colour for the pools of light on the ground.</summary>
    static Material Glow(Color tint, string name)
    {
        var m = new Material(Shader.Find("Sprites/Default")!) { name = name };
        m.color = tint;
        return m;
    }

    /// <summary>
    /// For sparks and flashes: the colour is added to what lies behind, so it can only brighten,
    /// and black adds nothing.
    /// </summary>
    static Material Additive(Color tint, string name)
    {
        var m = new Material(Shader.Find("Particles/Additive")!) { name = name };
        m.SetColor("_TintColor", tint);
        return m;
    }

    /// <summary>
    /// For fire, smoke and puffs, which must be able to cover or darken what is behind them; the
    /// dark grey smoke would show as a faint glow if it were additive.
    /// </summary>
    static Material Blended(string name)
    {
        var m = new Material(Shader.Find("Particles/Alpha Blended")!) { name = name };
        m.SetColor("_TintColor", Color.white);
        return m;
    }
}
