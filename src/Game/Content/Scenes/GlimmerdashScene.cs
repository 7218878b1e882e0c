/*
 * Puts the water-race scene together in code: Build makes the live objects, fills an inactive
 * Templates object with prototypes, then links the parts by assigning their fields. One RaceLook
 * is made per build and passed to the template builders, so blocks, rings, fish and boat share its
 * materials and textures. Block lays out a stretch of water with obstacles, ring points and fish
 * points, and Scenery dresses it; Section makes a stage of the track, whose blocks Build then
 * fills in. Order matters: templates must exist before the sections that list them, and track and
 * boat before their references are handed on. No code here runs per frame; after Build the
 * components take over.
 */
using CityCat.Game.Content.Models;
using CityCat.Game.Content.Screens;
using CityCat.Game.Content.Sounds;
using K = CityCat.Game.RaceTexts.Key;

namespace CityCat.Game.Content.Scenes;

/// <summary>
/// The water-race scene "Glimmerdash": the race controller and its sound player; the track "Track" with its sections
/// in order (the calm, endless menu section 0, open water, a random rock field, a sequence of gates and channels, a
/// speed increase and a random island field, then round again from section 1); the pools "WaterBlocks", "Rings" and
/// "Fish", fed by the inactive templates: six 64 × 64 water blocks (calm and open water, rocks, buoys and gates, a
/// narrow channel, an island) with ring spawn points and fish spawners, the four rings, the fish; the power-up
/// manager; the boat with the cat at its wheel (its model, fins, explosion and pick-up sparkle); the fish clock
/// "FishSpawnManager"; the water's caustics "WaterCaustics"; the camera with its effect stand-ins; the screens
/// (<see cref="GlimmerdashScreens"/>) with the way back bound to <see cref="LoadScene.LoadMainmenue"/>. The blocks
/// carry the scenery, none of it in the boat's way: shallows glowing with caustics, corals, bobbing floats, bubbles,
/// a windmill and a beacon.
/// </summary>
/// <remarks>
/// The caustics and the bubbles switch off on devices with fewer than 3 processor cores (the caustics then set the
/// quality level <see cref="LowQualityLevel"/>, else <see cref="HighQualityLevel"/>). A desktop reports no graphics
/// memory, so the scene's memory limits are 0 and the cores alone decide.
/// </remarks>
public static class GlimmerdashScene
{
    public const string Name = Glimmerdash.SceneName;
    /// <summary>
    /// These strings are the only link between the users of a pool. TrackPool goes to the track and
    /// its sections, RingPool to the power-up manager, the ring spawners and the rings themselves,
    /// FishPool to the fish spawners, so a name must change for all its users at once.
    /// </summary>
    public const string TrackPool = "WaterBlocks", RingPool = "Rings", FishPool = "Fish";
    /// <summary>The layer of the rings, which the boat's sweep collects instead of crashing on.</summary>
    public const int RingLayer = 20;
    /// <summary>
    /// Heights above the water's origin. A ring's trigger has radius 1.9, so at a spawn point's
    /// height of 1.3 it reaches from -0.6 to 3.2 and takes in the boat's 0.35.
    /// </summary>
    public const float BoatHeight = 0.35f, RingHeight = 1.3f;
    /// <summary>
    /// The boat starts at x = 0, z = 0 and the track runs along z, so the camera sits 14 units
    /// behind it. Looking 6.3 units down over 32 units forward gives a pitch of about 11 degrees.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0f, 7.5f, -14f), CameraLooksAt = new(0f, 1.2f, 18f);

    /// <summary>The quality levels the caustics set ("Simple" on a weak device, "Good" otherwise).</summary>
    public const int LowQualityLevel = 2, HighQualityLevel = 3;
    /// <summary>Pictures of the caustics' projected batch across one 64-unit block, and their pace.</summary>
    public const int CausticsPerBlock = 4;
    /// <summary>
    /// RaceLook makes eight frames, so at 8 frames a second the loop takes one second. The shallows
    /// run the same frames at their own rate of 10, set in Scenery.
    /// </summary>
    public const float CausticsFps = 8f;

    /// <summary>Popup picture ids: 0 is never shown, 1 bonus credits, 2 speed increase, then the rings' own.</summary>
    public const int BonusPicture = 1, SpeedPicture = 2, BoostPicture = 3, SlowPicture = 4, LifePicture = 5;

    /// <summary>
    /// Works from top to bottom with each step relying on the ones above it: surroundings,
    /// managers, templates, track, caustics, boat, screens. The last block of assignments closes
    /// the references that run both ways between controller, screens and boat.
    /// </summary>
    public static void Build(Scene scene)
    {
        // Ties the layer number to the name the player control uses, before RingTemplates puts the
        // rings on that layer. If the two came apart, a lookup by name would no longer find the
        // rings' layer.
        LayerMask.SetLayerName(RingLayer, QMTRPlayerControl.PowerupLayerName);
        string lang = RaceTexts.LanguageCode;
        // The language is read once above, so ring labels and section messages are plain strings
        // fixed at build time. A later change of language reaches them only when the scene is
        // built again.
        string T(K key) => RaceTexts.Get(key, lang);

        // Render settings are global and may still hold values from another scene. The reset has
        // to come first, since it would wipe the light, fog and sky set below.
        RenderSettings.Reset();
        RenderSettings.ambientLight = new Color(0.62f, 0.66f, 0.72f, 1f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        // The same colour as the sky's horizon and the camera's background, so distant blocks fade
        // into the sky instead of standing out against it. Change the three together.
        RenderSettings.fogColor = Color.FromHex("#CDEBFA");
        // Linear fog is absent up to 110 units, half strength at 205 and full at 300. The camera's
        // far plane at 360 lies beyond that, so things are fully fogged before they are cut off.
        RenderSettings.fogStartDistance = 110f;
        RenderSettings.fogEndDistance = 300f;
        var sky = new Material(Shader.Find("Skybox/Gradient")!) { name = "RaceSky" };
        sky.SetColor("_Tint", Color.FromHex("#4FA3E8"));
        sky.SetColor("_HorizonColor", Color.FromHex("#CDEBFA"));
        RenderSettings.skybox = sky;

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.97f, 0.9f, 1f);
        light.intensity = 0.85f;
        sun.transform.rotation = Quat.Euler(50f, -30f, 0f);

        var camGo = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 360f;
        cam.clearFlags = CameraClearFlags.Skybox;
        cam.backgroundColor = Color.FromHex("#CDEBFA");
        camGo.transform.position = CameraPosition;
        // Aims from the camera's current position, so the position must be set first.
        camGo.transform.LookAt(CameraLooksAt);
        // Build fetches this component again further down to give it to the controller as
        // motionBlur; it has to stay on the camera object.
        camGo.AddComponent<MotionBlurEffect>();
        camGo.AddComponent<AntialiasingEffect>();
        camGo.AddComponent<AudioListener>();

        new GameObject("EventSystem").AddComponent<EventSystem>();

        // the controller first, so it runs before the screens' keys each frame
        var managerGo = new GameObject("GameManager");
        var race = managerGo.AddComponent<QMTRGameSpaceRacerManager>();
        race.gameclips = [.. RaceSounds.RaceTracks];
        // The intro loop takes index 0 here, which shifts the race tracks by one: the track at
        // index 0 of gameclips stands at index 1 of musicnames.
        race.musicnames = [RaceSounds.IntroLoop, .. RaceSounds.RaceTracks];

        var soundGo = new GameObject("SoundManager");
        var sound = soundGo.AddComponent<QMTRSoundManager>();
        sound.sounds = RaceSounds.Effects();
        sound.music = RaceSounds.Music();

        var powerups = new GameObject("PowerupManager").AddComponent<QMTRPowerupManager>();
        powerups.PoolName = RingPool;

        var fishClock = new GameObject(QMTRFISHSpawnManager.ObjectName).AddComponent<QMTRFISHSpawnManager>();
        fishClock.minumumwaittime = 1;
        fishClock.maximalwaittime = 4;
        fishClock.activetime = 6f;

        var look = new RaceLook();
        var templates = new GameObject("Templates");
        // Switched off before anything is hung below it. Children of an inactive object are
        // inactive in the hierarchy, so the prototypes neither show nor start running, and their
        // fields can be filled in at leisure.
        templates.SetActive(false);

        // Made before the blocks because each fish spawner stores this one object as its template.
        // The rings are likewise made before the sections, which take the list.
        var fish = FishTemplate(templates.transform, look);
        var rings = RingTemplates(templates.transform, look, T);
        var calm = Block(templates.transform, "CalmWater", look, fish, BlockKind.Calm);
        var open = Block(templates.transform, "OpenWater", look, fish, BlockKind.Open);
        var rocks = Block(templates.transform, "Rocks", look, fish, BlockKind.Rocks);
        var gates = Block(templates.transform, "BuoysAndGates", look, fish, BlockKind.Gates);
        var channel = Block(templates.transform, "NarrowChannel", look, fish, BlockKind.Channel);
        var island = Block(templates.transform, "Islands", look, fish, BlockKind.Island);

        // the track and its sections, in order
        var trackGo = new GameObject("Track");
        // Nothing numbers the sections. Their order is the order in which the Section calls below
        // hang them under this object, so a new stage belongs at the place in the code where it
        // should come in the race.
        var track = trackGo.AddComponent<QMTRLevelXManager>();
        track.PoolName = TrackPool;
        var menu = Section<QMTRConstantSection>(trackGo, "MenuSection", null, rings);
        menu.block = calm;
        // An endless section needs no length, so none is set; the finite sections below each state
        // theirs.
        menu.isInfinite = true;
        menu.PoolName = TrackPool;
        var warm = Section<QMTRConstantSection>(trackGo, "OpenWaterSection", T(K.OpenWater), rings);
        warm.block = open;
        warm.length = 4;
        warm.PoolName = TrackPool;
        var field = Section<QMTRRandomSection>(trackGo, "RockSection", T(K.RocksAhead), rings);
        // Rocks stands twice among four entries, which in an even draw makes it half of the
        // blocks. Repeating an entry is the way to weight it.
        field.blocks = [rocks, open, rocks, gates];
        field.length = 10;
        field.PoolName = TrackPool;
        var sequence = Section<QMTRSectionSequence>(trackGo, "GateSequence", T(K.GatesAhead), rings);
        sequence.blockSequence = [gates, channel, gates, open];
        // Three rows for each of the four blocks above make 12 rows in one pass of the sequence.
        sequence.rowsPerBlock = 3;
        sequence.repeats = 1;
        sequence.PoolName = TrackPool;
        var faster = Section<QMTRConstantSection>(trackGo, "SpeedSection", null, rings);
        faster.block = open;
        faster.length = 2;
        faster.PoolName = TrackPool;
        // Sits on the same object as the section component, which ties the speed increase to this
        // stage. The section has no message of its own, as its text argument is null.
        faster.gameObject.AddComponent<QMTRSpeedIncreaser>();
        var isles = Section<QMTRRandomSection>(trackGo, "IslandSection", T(K.IslandsAhead), rings);
        isles.blocks = [island, rocks, channel, open];
        isles.length = 10;
        isles.PoolName = TrackPool;

        // the caustics on the water, once for the scene: every block's water shares the one material
        var causticsGo = new GameObject("WaterCaustics");
        var caustics = causticsGo.AddComponent<QMTRCaustics>();
        caustics.MaterialToAffect = look.Water;
        caustics.CookieBatch = [.. look.Caustics];
        caustics.fps = CausticsFps;
        caustics.memorylimit = 0;
        caustics.LowLevelID = LowQualityLevel;
        caustics.HighLevelID = HighQualityLevel;
        // Works on the same water material as the caustics component beside it, and takes the
        // track as a reference, so it can be set up only once the track exists.
        var scroll = causticsGo.AddComponent<QMTRCausticsScroll>();
        scroll.MaterialToAffect = look.Water;
        scroll.track = track;

        // the boat with the cat
        var boat = Boat(templates.transform, look);
        race.player = boat;
        race.levelXManager = track;

        var wayBack = new GameObject("LoadScene").AddComponent<LoadScene>();
        // The screens take the controller as an argument and the controller then takes the
        // screens' parts, so neither can be complete before this call. The popup also needs the
        // boat, which is why its playercontrol is set last.
        var screens = GlimmerdashScreens.Build(race, wayBack, look.PopupPictures, ShopTemplates(templates.transform, look));
        race.menuSystem = screens.Menus;
        race.infoPopup = screens.Popup;
        race.screenFade = screens.Fade;
        race.screenBlur = screens.Blur;
        race.motionBlur = camGo.GetComponent<MotionBlurEffect>();
        race.continueButtonText = screens.ContinueText;
        screens.Popup.playercontrol = boat;

        // the demo player (--autoplay) presses the race's buttons and steers by itself
        if (GameOptions.Current.Autoplay) managerGo.AddComponent<RaceAutoPlayer>();
    }

    // ------------------------------------------------------------------ look

    /// <summary>The scene's shared materials, textures and pictures.</summary>
    sealed class RaceLook
    {
        /// <summary>
        /// One white material for rocks, buoys, gates, corals, fish, rings and boats alike.
        /// Changing its colour or texture at run time would change all of them together.
        /// </summary>
        public readonly Material Props = Material.Colored(Color.white, "RaceProps");
        public readonly Material Water;
        public readonly Material Foam = Material.Colored(new Color(1f, 1f, 1f, 0.75f), "RaceFoam");
        public readonly Material Poof = Material.Colored(Color.white, "RacePoof");
        public readonly Material Sparkle = Material.Colored(new Color(1f, 0.92f, 0.5f, 1f), "RaceSparkle");
        /// <summary>
        /// CatTextures and PoofTextures are filled by the same loop, so equal indices belong to the
        /// same fur colour. Add to both or to neither.
        /// </summary>
        public readonly List<Texture2D> CatTextures = [];
        public readonly List<Texture2D> PoofTextures = [];
        /// <summary>
        /// The position in this list is the popup picture id from the constants above.
        /// </summary>
        public readonly List<Sprite> PopupPictures;
        /// <summary>The shallows' own material, whose emission map plays the caustics.</summary>
        public readonly Material Shallows = Material.Colored(Color.white, "RaceShallows");
        public readonly Material Bubble = Material.Colored(Color.white, "RaceBubble");
        /// <summary>The caustics' frames: bright lines on black, added to the water's light; they tile and loop.</summary>
        public readonly List<Texture> Caustics = [];
        public readonly List<Color> FloatColours =
            [Color.FromHex("#E8453C"), Color.FromHex("#FFC83D"), Color.FromHex("#FF8A1E"), Color.FromHex("#4CD964"), Color.FromHex("#F4F4F4")];

        /// <summary>
        /// Fills what a field initialiser can't: textures that must be drawn first and settings on
        /// materials that already exist. The loop has to run before Poof takes its first texture.
        /// </summary>
        public RaceLook()
        {
            Water = Material.Colored(Color.white, "RaceWater");
            Water.mainTexture = WaterTexture();
            // Repeats the ripple picture four times each way, which relies on the texture's Repeat
            // wrap mode and on its edges matching.
            Water.mainTextureScale = new Vector2(4f, 4f);
            // Each pair is fur and stripe. The cat's texture uses both, the puff of smoke only the
            // fur colour.
            foreach (var (a, b) in new[] { ("#F29A38", "#B8621B"), ("#9AA3AE", "#5E6670"), ("#F5F1E8", "#2B2B2B") })
            {
                CatTextures.Add(Stripes("CatFur", Color.FromHex(a), Color.FromHex(b)));
                PoofTextures.Add(Puff("Poof", Color.FromHex(a)));
            }
            Poof.mainTexture = PoofTextures[0];
            // Order is the contract with the picture ids: coin at 1 for BonusPicture, trophy at 2
            // for SpeedPicture, then 3, 4 and 5 for boost, slow and life. Insert a sprite in the
            // middle and the later ids show the wrong picture.
            PopupPictures = [UiArt.Disc(), UiArt.Coin(), UiArt.Trophy(), UiArt.Next(), UiArt.RingSprite(), UiArt.Key()];
            const int Frames = 8;
            // Phases run 0, 0.125 up to 0.875. Phase 1 is left out because it equals phase 0 and
            // would make the loop pause for a frame.
            for (int f = 0; f < Frames; f++) Caustics.Add(CausticsFrame(f / (float)Frames));
            // The scale is in pictures per world unit: 4 / 64 = 0.0625, so one picture covers 16
            // units.
            Water.SetTextureScale("_ShadowTex", new Vector2(CausticsPerBlock / 64f, CausticsPerBlock / 64f));
            Shallows.SetTextureScale("_EmissionMap", new Vector2(3f, 3f));
            Bubble.mainTexture = BubbleTexture();
        }

        /// <summary>One frame of the caustics at phase <paramref name="t"/> of their loop (0..1): the thin bright
        /// lines where three crossing waves cancel out. Whole wave numbers make the frame tile, whole phase turns
        /// make the loop close.</summary>
        static Texture2D CausticsFrame(float t)
        {
            const int N = 64;
            var px = new Color32[N * N];
            var tint = new Color(0.55f, 0.85f, 1f, 1f);
            for (int y = 0; y < N; y++)
                for (int x = 0; x < N; x++)
                {
                    // u and v run through one full turn across the picture and p through one turn
                    // across the loop. The factors on them inside the outer sines must stay whole
                    // numbers, or seams appear at the edges or at the loop's end.
                    float u = x / (float)N * MathF.Tau, v = y / (float)N * MathF.Tau, p = t * MathF.Tau;
                    float w = MathF.Sin(2f * u + v + p + 0.8f * MathF.Sin(v * 2f - p))
                        + MathF.Sin(-u + 2f * v - p + 0.8f * MathF.Sin(u * 3f + p))
                        + MathF.Sin(u - 3f * v + 2f * p + 0.6f * MathF.Sin(u + v + p));
                    // Brightest where the waves sum to zero, and the fifth power thins the line.
                    // At w = 0 the value is 0.45, at 0.5 it is 0.65 to the fifth times 0.45, about
                    // 0.05, and from about 1.43 on the clamp makes it 0.
                    float line = MathF.Pow(Math.Clamp(1f - MathF.Abs(w) * 0.7f, 0f, 1f), 5f) * 0.45f;
                    px[y * N + x] = new Color(tint.r * line, tint.g * line, tint.b * line, 1f);
                }
            // The name's number is the frame index, got back as t * 8. That 8 matches the
            // constructor's frame count; with another count the names would no longer follow the
            // frames.
            var tex = new Texture2D(N, N) { name = "RaceCaustics" + (int)(t * 8f), wrapMode = TextureWrapMode.Repeat };
            tex.SetPixels32(px);
            tex.Apply();
            return tex;
        }

        /// <summary>A bubble: a pale ring with a bright spot, clear inside.</summary>
        static Texture2D BubbleTexture()
        {
            const int N = 32;
            var px = new Color32[N * N];
            for (int y = 0; y < N; y++)
                for (int x = 0; x < N; x++)
                {
                    // 15.5 is the middle of pixels 0 to 31, so the picture is symmetric and r is
                    // about 1 at the edge's midpoints and about 1.37 in the corners.
                    float dx = (x - 15.5f) / 16f, dy = (y - 15.5f) / 16f, r = MathF.Sqrt(dx * dx + dy * dy);
                    // Full at r = 0.8 and gone 0.125 to either side, so the ring spans about 0.675
                    // to 0.925.
                    float rim = Math.Clamp(1f - MathF.Abs(r - 0.8f) * 8f, 0f, 1f);
                    // A highlight off centre at (-0.3, 0.3) that fades out over a sixth of the
                    // radius.
                    float spot = Math.Clamp(1f - MathF.Sqrt((dx + 0.3f) * (dx + 0.3f) + (dy - 0.3f) * (dy - 0.3f)) * 6f, 0f, 1f);
                    // The stronger of rim and spot wins, with a floor of 0.12 so the inside keeps
                    // a faint film. Beyond r = 1 the pixel is fully clear, which cuts the square's
                    // corners away.
                    float a = r > 1f ? 0f : Math.Max(Math.Max(rim, spot), 0.12f);
                    px[y * N + x] = new Color(0.92f, 0.98f, 1f, a);
                }
            var tex = new Texture2D(N, N) { name = "RaceBubble" };
            tex.SetPixels32(px);
            tex.Apply();
            return tex;
        }

        /// <summary>
        /// Draws the ripples from sines with whole wave numbers, so the left and right edges and
        /// the top and bottom edges meet without a seam when the texture repeats.
        /// </summary>
        static Texture2D WaterTexture()
        {
            const int N = 128;
            var px = new Color32[N * N];
            var deep = Color.FromHex("#1F78B4");
            var light = Color.FromHex("#4FB3E8");
            for (int y = 0; y < N; y++)
                for (int x = 0; x < N; x++)
                {
                    float u = x / (float)N * MathF.Tau, v = y / (float)N * MathF.Tau;
                    // The two waves add at most 0.25 each to 0.5, so w stays within 0 to 1.
                    float w = 0.5f + 0.25f * MathF.Sin(u * 2f + MathF.Sin(v * 3f)) + 0.25f * MathF.Sin(v * 4f + MathF.Cos(u * 2f));
                    // Squaring favours the deep colour: the middle value 0.5 gives a blend of just
                    // 0.25.
                    var c = Color.Lerp(deep, light, w * w);
                    // Only the highest crests turn white. The blend starts at 0 for w = 0.93, so
                    // there is no hard edge, and reaches 0.7 at w = 1.
                    if (w > 0.93f) c = Color.Lerp(c, Color.white, (w - 0.93f) * 10f);
                    px[y * N + x] = c;
                }
            var t = new Texture2D(N, N) { name = "RaceWaterRipples", wrapMode = TextureWrapMode.Repeat };
            t.SetPixels32(px);
            t.Apply();
            return t;
        }

        /// <summary>
        /// Paints bands six pixels high, every third one in the stripe colour, and shifts the
        /// pattern by a band from one 21-pixel column to the next. In column 0 the rows from 0 and
        /// from 18 are striped; in column 1, y = 12 gives 2 + 1 = 3, so the rows from 12 are.
        /// </summary>
        static Texture2D Stripes(string name, Color fur, Color stripe)
        {
            const int N = 64;
            var px = new Color32[N * N];
            for (int y = 0; y < N; y++)
                for (int x = 0; x < N; x++)
                    px[y * N + x] = (y / 6 + x / 21) % 3 == 0 ? stripe : fur;
            var t = new Texture2D(N, N) { name = name };
            t.SetPixels32(px);
            t.Apply();
            return t;
        }

        /// <summary>
        /// A soft round cloud in white mixed with 60 percent of the tint; all its shape is in the
        /// alpha.
        /// </summary>
        static Texture2D Puff(string name, Color tint)
        {
            const int N = 64;
            var px = new Color32[N * N];
            for (int y = 0; y < N; y++)
                for (int x = 0; x < N; x++)
                {
                    float dx = (x - 31.5f) / 32f, dy = (y - 31.5f) / 32f;
                    float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                    var c = Color.Lerp(Color.white, tint, 0.6f);
                    // Set after the colour blend, which brings an alpha of its own. Squaring
                    // softens the border: halfway out, a is 0.5 and the alpha 0.25, and outside
                    // the circle the clamp keeps it at 0.
                    c.a = a * a;
                    px[y * N + x] = c;
                }
            var t = new Texture2D(N, N) { name = name };
            t.SetPixels32(px);
            t.Apply();
            return t;
        }
    }

    // ------------------------------------------------------------------ sections

    static TSection Section<TSection>(GameObject track, string name, string? message, List<GameObject> rings) where TSection : QMTRLevelSection
    {
        // Makes the stage's object under the track, adds the ring spawner and the optional
        // message, and adds the section component last, so it joins an object that already carries
        // its companions. The caller sets blocks and length on the returned component.
        var go = new GameObject(name);
        go.transform.SetParent(track.transform, false);
        // The menu's stage is told apart by its name alone and gets no ring spawner. Renaming it
        // in Build without changing this text would put rings into the menu.
        if (name != "MenuSection")
        {
            var spawner = go.AddComponent<QMTRPowerupSpawner>();
            spawner.PoolName = RingPool;
            // Each spawner gets its own list, but the ring templates in it are the same objects
            // for all stages.
            spawner.powerupTemplates = [.. rings];
        }
        // Null means no message component at all, as for the menu and the speed stage.
        if (message != null) go.AddComponent<QMTRSectionMessage>().message = message;
        return go.AddComponent<TSection>();
    }

    // ------------------------------------------------------------------ blocks

    enum BlockKind { Calm, Open, Rocks, Gates, Channel, Island }

    /// <summary>
    /// Builds one 64-unit prototype under the inactive templates. Positions are relative to its
    /// middle, so x and z stay within about 32 either way. What the boat can hit is added here with
    /// a collider; the dressing from Scenery has none.
    /// </summary>
    static GameObject Block(Transform templates, string name, RaceLook look, GameObject fish, BlockKind kind)
    {
        var block = new GameObject(name);
        block.transform.SetParent(templates, false);
        ModelParts.Placed(block.transform, "Water", RaceModels.Water, look.Water, Vector3.Zero);

        void Rock(float x, float z, float scale = 1f)
        {
            // The turn comes from the position, so the one rock model looks different from place
            // to place yet the same in each build: at (10, -6) it is 70 - 18 = 52 degrees.
            var r = ModelParts.Placed(block.transform, "Rock", RaceModels.Rock, look.Props, new Vector3(x, 0f, z), Quat.Euler(0f, x * 7f + z * 3f, 0f));
            r.transform.localScale = new Vector3(scale, scale, scale);
            var c = r.AddComponent<SphereCollider>();
            // Given in the rock's own units on the scaled object, so it grows with the rock: a
            // scale of 1.3 makes it about 1.76.
            c.radius = 1.35f;
            c.center = new Vector3(0f, 0.5f, 0f);
        }
        void Buoy(float x, float z)
        {
            var b = ModelParts.Placed(block.transform, "Buoy", RaceModels.Buoy, look.Props, new Vector3(x, 0f, z));
            var c = b.AddComponent<CapsuleCollider>();
            c.radius = 0.8f;
            c.height = 3f;
            // With height 3 the capsule spans -0.5 to 2.5, so it meets the boat at its height of
            // 0.35.
            c.center = new Vector3(0f, 1f, 0f);
        }
        // An empty marker, not a ring: it only offers a place at ring height, and the stage's
        // spawner holds the templates.
        void Point(float x, float z)
        {
            var p = new GameObject("PowerupSpawnPoint");
            p.transform.SetParent(block.transform, false);
            p.transform.localPosition = new Vector3(x, RingHeight, z);
            p.AddComponent<QMTRPowerupSpawnPoint>();
        }

        switch (kind)
        {
            case BlockKind.Calm:
                // Placed directly and not through Buoy, so it has no collider. The menu's water
                // holds nothing to hit and no ring points.
                ModelParts.Placed(block.transform, "Buoy", RaceModels.Buoy, look.Props, new Vector3(-26f, 0f, 10f));
                break;
            case BlockKind.Open:
                Point(0f, 0f); Point(-16f, -16f); Point(16f, 16f); Point(-8f, 20f);
                break;
            case BlockKind.Rocks:
                // Ring points keep more than 12 units from the middle of each rock, so a ring
                // never lures the boat straight into one. Keep that distance when moving either.
                Rock(-14f, -18f); Rock(10f, -6f, 1.3f); Rock(-4f, 14f, 0.9f); Rock(22f, 20f, 1.1f); Rock(-26f, 4f);
                Point(0f, -20f); Point(-14f, 2f); Point(14f, 10f);
                break;
            case BlockKind.Gates:
                var gate = ModelParts.Placed(block.transform, "Gate", RaceModels.Gate, look.Props, new Vector3(0f, 0f, 0f));
                // Only the posts get colliders. They are 1.2 wide at x = -6 and 6, so the opening
                // runs from -5.4 to 5.4, with a ring point in its middle.
                foreach (float x in new[] { -6f, 6f })
                {
                    var post = new GameObject("Post");
                    post.transform.SetParent(gate.transform, false);
                    post.transform.localPosition = new Vector3(x, 2f, 0f);
                    var c = post.AddComponent<BoxCollider>();
                    c.size = new Vector3(1.2f, 4f, 1.2f);
                }
                Buoy(-20f, -14f); Buoy(20f, -14f); Buoy(-26f, 18f); Buoy(26f, 18f);
                Point(0f, 0f); Point(0f, 20f); Point(-20f, 6f);
                break;
            case BlockKind.Channel:
                // The walls are 2.6 wide, so their inner faces are at -12.7 and 12.7 and the
                // passage is 25.4 wide. They are 40 long, leaving 12 units of open water at each
                // end of the block. The ring point at x = -30 lies outside the passage.
                foreach (float x in new[] { -14f, 14f })
                {
                    var wall = ModelParts.Placed(block.transform, "Wall", RaceModels.Wall, look.Props, new Vector3(x, 0f, 0f));
                    var c = wall.AddComponent<BoxCollider>();
                    c.size = new Vector3(2.6f, 3f, 40f);
                    c.center = new Vector3(0f, 0.8f, 0f);
                }
                Point(0f, -12f); Point(0f, 12f); Point(-30f, 0f);
                break;
            case BlockKind.Island:
                // Scenery lays the island's shallows at the same x and z, so the two must move
                // together.
                var isle = ModelParts.Placed(block.transform, "Island", RaceModels.Island, look.Props, new Vector3(2f, 0f, 6f));
                var ic = isle.AddComponent<SphereCollider>();
                ic.radius = 4.6f;
                ic.center = new Vector3(0f, 0.4f, 0f);
                IslandTops(isle.transform, look);
                Rock(-20f, -18f, 0.8f); Rock(24f, 22f, 0.9f);
                Point(-18f, 8f); Point(20f, -10f); Point(2f, -22f);
                break;
        }

        Scenery(block.transform, look, kind);

        // The channel gets no spawner, so no fish appear in it.
        if (kind != BlockKind.Channel)
        {
            var spawner = block.AddComponent<QMTRFISHSpawner>();
            spawner.PoolName = FishPool;
            spawner.FishTemplates = [fish];
            // The third value rolls the point about z: -90 turns its up axis towards +x and 90
            // towards -x. Points left of the middle therefore face right and the one on the right
            // faces left, all of them inwards.
            foreach (var (x, z, dir) in new[] { (-24f, -6f, -90f), (24f, 12f, 90f), (-10f, 26f, -90f) })
            {
                var p = new GameObject("FishPoint");
                p.transform.SetParent(block.transform, false);
                p.transform.localPosition = new Vector3(x, 0.15f, z);
                p.transform.localRotation = Quat.Euler(0f, 0f, dir);
                spawner.SpawnPositions.Add(p.transform);
            }
        }
        return block;
    }

    // ------------------------------------------------------------------ scenery (no colliders: it never touches the race)

    /// <summary>The blocks' dressing: shallows playing the caustics, corals, bobbing floats, bubbles and a beacon.</summary>
    static void Scenery(Transform block, RaceLook look, BlockKind kind)
    {
        // The radius is used as the scale on x and z, so it is a true radius in units as long as
        // the model itself has radius 1. Height stays unscaled, and the slight lift keeps the
        // patch off the water's own level.
        void Shallows(float x, float z, float radius)
        {
            var s = ModelParts.Placed(block, "Shallows", RaceModels.Shallows, look.Shallows, new Vector3(x, 0.05f, z));
            s.transform.localScale = new Vector3(radius, 1f, radius);
            var projector = s.AddComponent<CausticsProjector>();
            projector.FramesPerSecond = 10;
            projector.causticsTextures = [.. look.Caustics];
        }
        void Float(float x, float z, bool plainName)
        {
            var f = ModelParts.Placed(block, "Float", RaceModels.Float, look.Props, new Vector3(x, 0f, z));
            // Both component types get the same colours and behave alike for the code below. One
            // converts to the other, which is what lets the conditional give a single type with a
            // Colors member.
            var colour = plainName ? f.AddComponent<RandomColor>() : f.AddComponent<QMTRRandomColor>();
            colour.Colors = [.. look.FloatColours];
            var slide = f.AddComponent<QMTRSlideMotion>();
            slide.offset = new Vector3(0f, 0.35f, 0f);
            slide.cycleTime = 2.5f;
        }
        void Bubbles(float x, float z)
        {
            var go = new GameObject("Bubbles");
            go.transform.SetParent(block, false);
            go.transform.localPosition = new Vector3(x, 0.1f, z);
            // A cone sends its particles along the object's forward axis, so forward is turned to
            // point up. The second argument only fixes the roll and mustn't be parallel to the
            // first, hence Z.
            go.transform.localRotation = Quat.LookRotation(Vector3.UnitY, Vector3.UnitZ);
            var ps = go.AddComponent<ParticleSystem>();
            ps.emissionRate = 5f;
            // Enough headroom: 5 a second with a longest life of 2.2 seconds keeps about 11 alive.
            ps.maxParticles = 24;
            ps.startSize = 0.3f;
            ps.endSizeMultiplier = 1.4f;
            ps.startColor = new Color(1f, 1f, 1f, 0.9f);
            ps.endColor = new Color(1f, 1f, 1f, 0f);
            ps.shape = ParticleSystemShapeType.Cone;
            ps.shapeRadius = 1.4f;
            ps.shapeAngle = 12f;
            // Local space keeps the bubbles with their block should it be moved, unlike the boat's
            // bursts, which stay in the world.
            ps.simulationSpace = ParticleSystemSimulationSpace.Local;
            ps.material = look.Bubble;
            // Start speed and lifetime are missing above because this component is given the
            // ranges for them.
            var bubbles = go.AddComponent<RandomBubbles>();
            bubbles.particlesystem = ps;
            bubbles.minmaximumstartspeed = new Vector2(0.6f, 1.3f);
            bubbles.minmaximumlifetime = new Vector2(1.2f, 2.2f);
            bubbles.memorylimit = 0;
        }
        // The three variants stand on one spot, turned by 0, 70 and 140 degrees, and go to the
        // chooser as one list. The flag decides only which of two chooser types is used.
        void Corals(float x, float z, bool plainName)
        {
            var holder = new GameObject("Corals");
            holder.transform.SetParent(block, false);
            holder.transform.localPosition = new Vector3(x, 0f, z);
            var variants = new List<GameObject>();
            for (int v = 0; v < 3; v++)
            {
                var c = ModelParts.Placed(holder.transform, "Coral" + v, RaceModels.Coral(v), look.Props, Vector3.Zero, Quat.Euler(0f, v * 70f, 0f));
                var scaler = c.AddComponent<QMTRRandomScaler>();
                scaler.minScale = new Vector3(0.8f, 0.7f, 0.8f);
                scaler.maxScale = new Vector3(1.3f, 1.4f, 1.3f);
                variants.Add(c);
            }
            if (plainName) holder.AddComponent<RandomObject>().Obj = variants;
            else holder.AddComponent<QMTRRandomObject>().Obj = variants;
        }

        // Many of these positions follow the obstacles in Block, such as the shallows under the
        // rock at (-14, -18) and the bubbles three units beyond the rocks at (10, -6) and (-26,
        // 4). Nothing links the numbers, so move both.
        switch (kind)
        {
            case BlockKind.Calm:
                Shallows(-22f, -14f, 8f);
                Corals(-22f, -14f, false);
                Bubbles(-19f, -11f);
                Float(20f, -6f, true); Float(24f, 16f, true); Float(-16f, 22f, true);
                break;
            case BlockKind.Open:
                Float(-24f, 8f, false); Float(22f, -2f, false); Float(8f, -26f, false);
                Bubbles(26f, 26f);
                break;
            case BlockKind.Rocks:
                Shallows(-14f, -18f, 5f);
                Corals(-11f, -15f, true);
                Bubbles(10f, -3f); Bubbles(-26f, 7f);
                break;
            case BlockKind.Gates:
                // a beacon turning on the gate's sign
                var beacon = ModelParts.Placed(block, "Beacon", RaceModels.Beacon, look.Props, new Vector3(0f, 5.75f, 0f));
                beacon.AddComponent<QMTRAutoRotate>().speed = new Vector3(0f, 150f, 0f);
                Float(-10f, -24f, false); Float(12f, 26f, false);
                break;
            case BlockKind.Channel:
                // Both lie outside the walls, whose outer faces are at x = -15.3 and 15.3.
                Float(-18f, -6f, true); Float(18f, 14f, false);
                break;
            case BlockKind.Island:
                Shallows(2f, 6f, 9.5f);
                Bubbles(-4f, -1f);
                Corals(9f, -2f, false);
                break;
        }
    }

    /// <summary>The island's top, one of three drawn once: two palms, a windmill and a palm, or three palms; with
    /// pebbles of random sizes on the beach.</summary>
    static void IslandTops(Transform isle, RaceLook look)
    {
        GameObject Top(string name)
        {
            var go = new GameObject(name);
            go.transform.SetParent(isle, false);
            return go;
        }
        var two = Top("TwoPalms");
        ModelParts.Placed(two.transform, "Palm", RaceModels.Palm, look.Props, new Vector3(-1.2f, 0.8f, 0.5f));
        ModelParts.Placed(two.transform, "Palm", RaceModels.Palm, look.Props, new Vector3(1.5f, 0.8f, -1f), Quat.Euler(0f, 140f, 0f));
        var mill = Top("Windmill");
        ModelParts.Placed(mill.transform, "Tower", RaceModels.Windmill, look.Props, new Vector3(0.5f, 0.9f, 0f));
        // A separate object from the tower, so it can turn about its own z axis at the hub while
        // the tower stands still.
        var rotor = ModelParts.Placed(mill.transform, "Rotor", RaceModels.Rotor, look.Props, new Vector3(0.5f, 4.9f, -0.75f));
        rotor.AddComponent<AutoRotate>().speed = new Vector3(0f, 0f, -70f);
        ModelParts.Placed(mill.transform, "Palm", RaceModels.Palm, look.Props, new Vector3(-2.2f, 0.8f, 1.2f), Quat.Euler(0f, 60f, 0f));
        var three = Top("ThreePalms");
        foreach (var (x, z, turn) in new[] { (-1.6f, 0.6f, 0f), (1.4f, -1.2f, 140f), (0.4f, 1.8f, 250f) })
            ModelParts.Placed(three.transform, "Palm", RaceModels.Palm, look.Props, new Vector3(x, 0.8f, z), Quat.Euler(0f, turn, 0f));
        // The three tops overlap on the same ground, so they work only as alternatives and must be
        // listed here together; a new top has to join this list.
        isle.gameObject.AddComponent<ObjectChoose>().objects = [two, mill, three];

        // Hung on the island itself and not on a top, so they're there whichever top is chosen.
        // They reuse the rock model at a small scale and without a collider.
        foreach (var (x, z) in new[] { (-4.4f, -1.5f), (3.6f, 3.4f), (4.2f, -2.6f) })
        {
            var pebble = ModelParts.Placed(isle, "Pebble", RaceModels.Rock, look.Props, new Vector3(x, 0.1f, z), Quat.Euler(0f, x * 40f, 0f));
            var scaler = pebble.AddComponent<QMTRRandomScaler>();
            scaler.minScale = new Vector3(0.2f, 0.15f, 0.2f);
            scaler.maxScale = new Vector3(0.35f, 0.3f, 0.35f);
        }
    }

    static GameObject FishTemplate(Transform templates, RaceLook look)
    {
        var fish = ModelParts.Placed(templates, "Fish", RaceModels.Fish, look.Props, Vector3.Zero);
        var move = fish.AddComponent<QMTRMoveFish>();
        move.minspeed = 2;
        move.maxspeed = 6;
        return fish;
    }

    static List<GameObject> RingTemplates(Transform templates, RaceLook look, Func<K, string> text)
    {
        // Builds a ring in two levels: the root carries what the world touches (layer, trigger,
        // collectable), the child "Powerup" carries the effect with its label and sound. The
        // callback comes last and sets what differs by type, such as the picture id.
        GameObject Ring<TPowerup>(string name, Color colour, Color core, string label, AudioClip sfx, Action<TPowerup> set)
            where TPowerup : QMTRSpacerRacerPowerup
        {
            // The collider is on this root too, so the layer is set where the boat's sweep meets
            // it; the visible ring below has no collider.
            var root = new GameObject(name) { layer = RingLayer };
            root.transform.SetParent(templates, false);
            var c = root.AddComponent<SphereCollider>();
            // A trigger reports contact without pushing back, so the boat passes through the ring.
            c.isTrigger = true;
            c.radius = 1.9f;
            root.AddComponent<QMTRPowerupCollectable>().PoolName = RingPool;
            ModelParts.Placed(root.transform, "Ring", RaceModels.Ring(name, colour, core), look.Props, Vector3.Zero);
            var p = new GameObject("Powerup");
            p.transform.SetParent(root.transform, false);
            var power = p.AddComponent<TPowerup>();
            power.infoText = label;
            power.collectedSfx = sfx;
            set(power);
            return root;
        }

        // Each ring's ID must match its sprite's place in PopupPictures. A further ring needs a
        // text, a sound, a colour pair, a picture id and a sprite at that index.
        return
        [
            Ring<QMTRBonusCredits>("RingBonus", Color.FromHex("#FFC83D"), Color.FromHex("#FFF2B0"), text(K.BonusRing), RaceSounds.RingBonusClip, p => p.ID = BonusPicture),
            Ring<QMTRSpeedBoost>("RingBoost", Color.FromHex("#FF5A3C"), Color.FromHex("#FFD0B0"), text(K.BoostRing), RaceSounds.RingBoostClip, p => p.ID = BoostPicture),
            Ring<QMTRSlowMotion>("RingSlow", Color.FromHex("#3CC8FF"), Color.FromHex("#D0F4FF"), text(K.SlowRing), RaceSounds.RingSlowClip, p => p.ID = SlowPicture),
            Ring<QMTRLifeCollect>("RingLife", Color.FromHex("#4CD964"), Color.FromHex("#D8FFD8"), text(K.LifeRing), RaceSounds.RingLifeClip, p => { p.ID = LifePicture; p.lifesplus = 1; }),
        ];
    }

    // ------------------------------------------------------------------ the store's items

    /// <summary>The ids of the store's items (each also the stored key of its owned count).</summary>
    public const string MultiplierId = "QMTRCreditMultiplierX2", SunnyId = "QMTRSkinSunny", CoralId = "QMTRSkinCoral",
        LagoonId = "QMTRSkinLagoon", MidnightId = "QMTRSkinMidnight";

    /// <summary>The credit multiplier x2 for 1000 and four boat skins, each with its own model: the first owned by
    /// default, the others for 1000, 2000 and 3500 credits.</summary>
    static List<GlimmerdashScreens.ShopEntry> ShopTemplates(Transform templates, RaceLook look)
    {
        // The entries keep the order in which they are added: the multiplier first, then the skins
        // by rising price.
        var entries = new List<GlimmerdashScreens.ShopEntry>();
        var multiplierGo = new GameObject("CreditMultiplier");
        multiplierGo.transform.SetParent(templates, false);
        var multiplier = multiplierGo.AddComponent<QMTRCreditMultiplier>();
        multiplier.itemID = MultiplierId;
        multiplier.cost = 1000;
        entries.Add(new(multiplierGo, false, UiArt.Coin(), Color.white, K.Multiplier));

        // The first skin costs 0 and is owned from the start, so a player always has one before
        // buying anything.
        var skins = new (string Id, K Caption, int Cost, bool Default, string Body, string Trim)[]
        {
            (SunnyId, K.SkinSunny, 0, true, "#F4F4F4", "#E8453C"),
            (CoralId, K.SkinCoral, 1000, false, "#FF7F66", "#FFE3A3"),
            (LagoonId, K.SkinLagoon, 2000, false, "#2FC4B2", "#0E5A8A"),
            (MidnightId, K.SkinMidnight, 3500, false, "#2B2F4A", "#FFC83D"),
        };
        foreach (var (id, caption, cost, byDefault, body, trim) in skins)
        {
            // Every skin differs only in the body and trim colours; cat textures and material are
            // shared. The id in the name keeps the four models apart from each other and from the
            // boat's default one.
            var model = BoatModel.Build(templates, "BoatModel" + id, look.Props, look.CatTextures, 0, Color.FromHex(body), Color.FromHex(trim));
            var go = new GameObject(id);
            go.transform.SetParent(templates, false);
            var skin = go.AddComponent<QMTRShipSkin>();
            // Owned counts are stored under this id, so changing it would lose what players have
            // bought.
            skin.itemID = id;
            skin.cost = cost;
            skin.ownByDefault = byDefault;
            skin.modelTemplate = model;
            entries.Add(new(go, true, UiArt.Disc(), Color.FromHex(body), caption, Color.FromHex(trim)));
        }
        return entries;
    }

    // ------------------------------------------------------------------ the boat

    static QMTRPlayerControl Boat(Transform templates, RaceLook look)
    {
        // No colours are passed, so this default model uses those of BoatModel itself.
        var model = BoatModel.Build(templates, "BoatModel", look.Props, look.CatTextures, 0);

        var explosion = new GameObject("Explosion");
        explosion.transform.SetParent(templates, false);
        var ps = explosion.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.duration = 0.6f;
        // No steady stream: all 70 particles come from the single burst at time 0, and the last
        // fade after 1.1 seconds.
        ps.emissionRate = 0f;
        ps.bursts = [new ParticleBurst(0f, 70)];
        ps.startLifetime = 1.1f;
        ps.startSpeed = 9f;
        ps.startSize = 1.6f;
        ps.endSizeMultiplier = 0.4f;
        ps.startColor = new Color(1f, 0.75f, 0.35f, 1f);
        ps.endColor = new Color(0.5f, 0.5f, 0.55f, 0f);
        ps.shape = ParticleSystemShapeType.Sphere;
        ps.shapeRadius = 0.8f;
        ps.gravityModifier = 0.6f;
        // World space leaves the cloud where the crash happened even if its object moves on.
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.material = look.Poof;
        var poof = explosion.AddComponent<PoofTextureSwitch>();
        poof.PoofTextures = [.. look.PoofTextures];
        // The same material the particles above are drawn with, so a texture switched on it shows
        // in the explosion. It must not be swapped for a copy on one side only.
        poof.poofmat = look.Poof;

        var sparkle = new GameObject("PickupSparkle");
        sparkle.transform.SetParent(templates, false);
        var sp = sparkle.AddComponent<ParticleSystem>();
        sp.loop = false;
        sp.duration = 0.4f;
        sp.emissionRate = 0f;
        // The same single-shot pattern as the explosion, but smaller and shorter: 40 particles
        // that live 0.8 seconds.
        sp.bursts = [new ParticleBurst(0f, 40)];
        sp.startLifetime = 0.8f;
        sp.startSpeed = 5f;
        sp.startSize = 0.35f;
        sp.endSizeMultiplier = 0.2f;
        sp.startColor = new Color(1f, 0.95f, 0.55f, 1f);
        sp.endColor = new Color(1f, 0.8f, 0.3f, 0f);
        sp.shape = ParticleSystemShapeType.Sphere;
        sp.shapeRadius = 1.2f;
        sp.simulationSpace = ParticleSystemSimulationSpace.World;
        sp.material = look.Sparkle;

        var boatGo = new GameObject("Boat");
        boatGo.transform.position = new Vector3(0f, BoatHeight, 0f);
        var anim = boatGo.AddComponent<Animation>();
        // The spins are to be played on demand, not as soon as the boat appears.
        anim.playAutomatically = false;
        var spins = new List<AnimationClip>();
        foreach (var (clipName, turn) in new[] { ("SpinLeft", -360f), ("SpinRight", 360f) })
        {
            // The Animation component plays only legacy clips, so the flag is set before the clip
            // is added.
            var clip = new AnimationClip(clipName) { legacy = true, wrapMode = WrapMode.Once };
            // The empty path means the boat object itself. A full turn of 360 degrees in 0.6
            // seconds ends at the heading it began with, so nothing jumps when the clip stops.
            clip.SetCurve("", typeof(Transform), "localEulerAngles.y", AnimationCurve.EaseInOut(0f, 0f, 0.6f, turn));
            anim.AddClip(clip, clipName);
            // The list ends up with left at index 0 and right at index 1; keep that order if clips
            // are added.
            spins.Add(clip);
        }
        // the boat wakes with its model, so its fields are set while it is still out of the world
        boatGo.SetActive(false);
        var boat = boatGo.AddComponent<QMTRPlayerControl>();
        boat.anim = anim;
        boat.animiation = spins;
        boat.PickupFX = sparkle;
        boat.collisionParticles = explosion;
        boat.defaultShipTemplate = model;
        boat.rotateroot = true;
        // Wakes the player control, so whatever it needs on waking has to be assigned above this
        // line.
        boatGo.SetActive(true);
        return boat;
    }
}
