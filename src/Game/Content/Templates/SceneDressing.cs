using CityCat.Game.Content.Look;
using CityCat.Game.Content.Sounds;

namespace CityCat.Game.Content.Templates;

/// <summary>
/// The scenes' own sound sources and small effects: the music picker of each scene, the run's street sounds,
/// the rain's lightning (one strike object under the rain and one under the lone thunder, with the sun's flash),
/// the menu's birds, and the start screen's burst with its breakable props.
/// </summary>
public static class SceneDressing
{
    /// <summary>The run scene's music picker: the level's or the city's track.</summary>
    public static BackGroundMusic RunMusic(LevelManager lm)
    {
        var music = new GameObject("BackGroundMusic").AddComponent<BackGroundMusic>();
        music.isCity = true;
        music.LM = lm.LM;
        music.Music = GameSounds.CityMusicRecord(Cities.Normal);
        music.ChinaMusic = GameSounds.CityMusicRecord(Cities.China);
        music.ItalyMusic = GameSounds.CityMusicRecord(Cities.Italy);
        music.MixCityAudio = GameSounds.CityMusicRecord(Cities.Mixed);
        return music;
    }

    /// <summary>A menu's music picker with the menu's own track.</summary>
    public static BackGroundMusic MenuMusic()
    {
        var music = new GameObject("BackGroundMusic").AddComponent<BackGroundMusic>();
        music.Music = SoundRecords.MenuMusic();
        return music;
    }

    /// <summary>The menu's birds: a random series on their own source.</summary>
    public static PlayAudio MenuBirds()
    {
        var go = new GameObject("Birds");
        go.AddComponent<AudioSource>().volume = 0.6f;
        var birds = go.AddComponent<PlayAudio>();
        birds.UseRandomSound = true;
        birds.RandomSounds = SceneSounds.Records(SceneSounds.BirdNames);
        return birds;
    }

    /// <summary>
    /// The menu street's small effects, riding with the camera: a brazier on the pavement whose flames flicker and
    /// crackle, and a blinking neon fish sign played from a sprite sheet.
    /// </summary>
    public static void MenuStreet(Transform camera)
    {
        var brazier = new GameObject("Brazier");
        brazier.transform.SetParent(camera, false);
        // upright in the world under the camera's downward tilt, standing on the left pavement
        brazier.transform.localPosition = new Vector3(-3.6f, -1.1f, 11f);
        brazier.transform.localRotation = Quat.Euler(-camera.localEulerAngles.X, 0f, 0f);
        var bowl = new GameObject("Bowl");
        bowl.transform.SetParent(brazier.transform, false);
        bowl.transform.localScale = new Vector3(1.1f, 0.6f, 1.1f);
        bowl.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(PrimitiveType.Cube);
        var iron = RunLook.Lit("#7A4E2D", "BrazierIron");
        bowl.AddComponent<MeshRenderer>().sharedMaterial = iron;
        var flames = new GameObject("Flames");
        flames.transform.SetParent(brazier.transform, false);
        flames.transform.localPosition = new Vector3(0f, 0.35f, 0f);
        flames.transform.localRotation = Quat.Euler(-90f, 0f, 0f); // the cone opens upwards
        var ps = flames.AddComponent<ParticleSystem>();
        ps.shape = ParticleSystemShapeType.Cone;
        ps.shapeRadius = 0.3f;
        ps.shapeAngle = 12f;
        ps.emissionRate = 60f;
        ps.startLifetime = 0.7f;
        ps.startSpeed = 1.4f;
        ps.startSize = 0.5f;
        ps.endSizeMultiplier = 0.3f;
        ps.startColor = new Color(1f, 0.72f, 0.2f, 0.95f);
        ps.endColor = new Color(0.9f, 0.15f, 0.05f, 0f);
        ps.simulationSpace = ParticleSystemSimulationSpace.Local; // the brazier rides with the gliding camera
        ps.material = RunLook.Unlit("#FFFFFF", "Flame");
        flames.AddComponent<fire_wiggle>();
        flames.AddComponent<AudioSource>().volume = 0.5f;
        var crackle = flames.AddComponent<PlayAudio>();
        crackle.useSelfAudioSource = true;
        crackle.audioClip = SceneSounds.Record(SceneSounds.FlameName, 0.3f, isLooping: true);

        var sign = new GameObject("NeonSign");
        sign.transform.SetParent(camera, false);
        sign.transform.localPosition = new Vector3(4.6f, 0.4f, 11f);
        sign.transform.localRotation = Quat.Euler(0f, 20f, 0f);
        sign.transform.localScale = new Vector3(2.4f, 2.4f, 1f);
        sign.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(PrimitiveType.Quad);
        var sheet = new Material(Shader.Find("Unlit/Transparent")!) { name = "NeonSheet", mainTexture = NeonSheet() };
        var renderer = sign.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = sheet;
        var anim = sign.AddComponent<AnimateTiledTexture>();
        (anim.r, anim.columns, anim.rows, anim.framesPerSecond) = (renderer, 2, 2, 3f);

    }

    /// <summary>An animator that grows <paramref name="stand"/> in on the first visit of the menu (kept still later).</summary>
    public static void MenuEntrance(GameObject stand)
    {
        var clip = new AnimationClip("StandEntrance") { wrapMode = WrapMode.Once };
        var s = stand.transform.localScale.X;
        foreach (var axis in new[] { "x", "y", "z" })
            clip.SetCurve("", typeof(Transform), "localScale." + axis, new AnimationCurve(new Keyframe(0f, s * 0.2f), new Keyframe(0.45f, s * 1.08f), new Keyframe(0.6f, s)));
        var ctl = new AnimatorController("MenuEntrance");
        var sm = ctl.layers[0].stateMachine;
        sm.defaultState = sm.AddState("Entrance", clip);
        var animator = stand.AddComponent<Animator>();
        animator.runtimeAnimatorController = ctl;
        stand.AddComponent<AnimationController>().myAnimator = animator;
    }

    // four frames of a neon fish: dark, the outline, the outline with its eye, all lit
    static Texture2D NeonSheet()
    {
        const int Cell = 64;
        var tex = new Texture2D(Cell * 2, Cell * 2) { name = "NeonFish", filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        var clear = new Color(0, 0, 0, 0);
        var pink = new Color(1f, 0.35f, 0.75f, 1f);
        var cyan = new Color(0.35f, 0.95f, 1f, 1f);
        for (int frame = 0; frame < 4; frame++)
        {
            // frame f sits at column f mod 2, row f div 2 (texture rows from the bottom)
            int ox = frame % 2 * Cell, oy = frame / 2 * Cell;
            for (int y = 0; y < Cell; y++)
                for (int x = 0; x < Cell; x++)
                {
                    float u = (x - 26f) / 20f, v = (y - 32f) / 12f;
                    float body = u * u + v * v;
                    bool outline = body is > 0.8f and < 1.1f;
                    bool tail = x > 44 && x < 58 && MathF.Abs(y - 32) < (x - 44) * 0.9f && MathF.Abs(y - 32) > (x - 44) * 0.9f - 3f;
                    bool eye = (x - 16) * (x - 16) + (y - 35) * (y - 35) < 6;
                    var c = clear;
                    if (outline || tail) c = frame == 0 ? new Color(0.3f, 0.1f, 0.25f, 0.5f) : pink;
                    if (eye && frame >= 2) c = cyan;
                    if (frame == 3 && body <= 0.8f && !eye) c = new Color(1f, 0.35f, 0.75f, 0.25f);
                    tex.SetPixel(ox + x, oy + y, c);
                }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// The run's street: the traffic hum loops on its own source, riding with the run camera (the run draws no
    /// random numbers for it, so the run's own draws stay as they were); the rain and the lone thunder follow the
    /// point above the lead cat (<paramref name="catAhead"/> units ahead of the camera, which follows the cat);
    /// each carries a lightning strike at the cat, and the sun flashes with it.
    /// </summary>
    public static void Run(GameObject cat, Transform camera, float catAhead, GameObject rain, GameObject thunder, GameObject sun)
    {
        // on the run camera, not on the cat: companion cats are copies of the cat and would bring their own
        var hum = new GameObject("StreetHum");
        hum.transform.SetParent(camera, false);
        hum.AddComponent<AudioSource>();
        var loop = hum.AddComponent<PlayAudio>();
        loop.useSelfAudioSource = true;
        loop.audioClip = SceneSounds.Record(SceneSounds.StreetHumName, 0.35f, isLooping: true);

        // the point above the lead cat: the camera follows the cat's lane and stays a fixed distance behind it
        var anchor = new GameObject("RainAnchor");
        anchor.transform.SetParent(camera, false);
        anchor.transform.localPosition = Quat.Rotate(Quat.Inverse(camera.localRotation), new Vector3(0f, 0f, catAhead));
        var follow = anchor.AddComponent<UpdateRainPosition>();
        follow.rainObj = rain;
        follow.rainCloseObj = thunder;

        var flash = sun.GetComponent<Animation>();
        if (!flash)
        {
            flash = sun.AddComponent<Animation>();
            flash.playAutomatically = false;
            float normal = sun.GetComponent<Light>() ? sun.GetComponent<Light>().intensity : 0.8f;
            var clip = new AnimationClip(LightningStrike.LightClip) { legacy = true };
            clip.SetCurve("", typeof(Light), "intensity", new AnimationCurve(new Keyframe(0f, normal), new Keyframe(0.04f, normal * 2.6f),
                new Keyframe(0.1f, normal * 1.2f), new Keyframe(0.16f, normal * 2.2f), new Keyframe(0.4f, normal)));
            flash.AddClip(clip, clip.name);
        }
        Lightning(rain.transform, cat, sun);
        Lightning(thunder.transform, cat, sun);
    }

    static void Lightning(Transform parent, GameObject cat, GameObject sun)
    {
        var go = new GameObject("Lightning");
        go.transform.SetParent(parent, false);
        var bolt = new GameObject("Bolt");
        bolt.transform.SetParent(go.transform, false);
        var glow = RunLook.Unlit("#EAF2FF", "LightningBolt");
        // a zigzag of thin bars from the cloud down to the ground
        var points = new[] { new Vector3(0f, 0f, 0f), new Vector3(1.6f, -5f, 0f), new Vector3(-0.8f, -10f, 0f), new Vector3(2.2f, -15f, 0f),
            new Vector3(0.4f, -20f, 0f), new Vector3(1.8f, -26f, 0f) };
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var bar = new GameObject("Bar" + i);
            bar.transform.SetParent(bolt.transform, false);
            bar.transform.localPosition = (a + b) / 2f;
            bar.transform.localRotation = Quat.FromToRotation(Vector3.UnitY, b - a);
            bar.transform.localScale = new Vector3(0.35f, (b - a).Length(), 0.35f);
            bar.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(PrimitiveType.Cube);
            bar.AddComponent<MeshRenderer>().sharedMaterial = glow;
        }
        bolt.SetActive(false);
        var anim = go.AddComponent<Animation>();
        anim.playAutomatically = false;
        var clip = new AnimationClip(LightningStrike.LightningClip) { legacy = true };
        clip.SetCurve("Bolt", typeof(GameObject), "m_IsActive", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.07f, 1f),
            new Keyframe(0.071f, 0f), new Keyframe(0.11f, 0f), new Keyframe(0.111f, 1f), new Keyframe(0.2f, 1f), new Keyframe(0.201f, 0f), new Keyframe(0.3f, 0f)));
        anim.AddClip(clip, clip.name);
        var strike = go.AddComponent<LightningStrike>();
        strike.playerObj = cat;
        strike.mainLight = sun;
    }

    /// <summary>
    /// The start screen's burst: a striped gift box that flies apart into fading triangles as the game starts (its
    /// pieces are the object the optimiser looks for), and a few breakable crates that burst with it.
    /// </summary>
    public static GameObject StartBurst(Camera camera)
    {
        var root = new GameObject("Start Burst");
        root.transform.position = camera.transform.position + new Vector3(0f, -1.4f, 6f);
        var box = Breakable(root.transform, "Exploding Object", new Vector3(0f, 0f, 0f), 1.1f, "#FFB627", "#E8453C", ZPBasicMeshExploder.ExplosionType.Visual);
        var exploder = box.GetComponent<ZPBasicMeshExploder>();
        exploder.minSpeed = 1.5f;
        exploder.maxSpeed = 4f;
        exploder.useMeshBoundsCenter = true;
        exploder.fadeWaitTime = 0.6f;
        exploder.fadeTime = 1.6f;
        // the bang plays on the root's own source: the box itself is gone in the frame it bursts
        root.AddComponent<AudioSource>();
        var sound = root.AddComponent<PlayAudio>();
        sound.useSelfAudioSource = true;
        sound.audioClip = SceneSounds.Record(SceneSounds.BurstName, 0.7f);
        for (int i = 0; i < 2; i++)
        {
            var crate = Breakable(root.transform, "Crate" + i, new Vector3(i == 0 ? -2.6f : 2.6f, -0.3f, 0.6f), 0.6f, "#8C5A2B", "#C98B4A",
                ZPBasicMeshExploder.ExplosionType.Physics);
            var e = crate.GetComponent<ZPBasicMeshExploder>();
            e.minSpeed = 2f;
            e.maxSpeed = 3.5f;
            e.fadeWaitTime = 0.8f;
            e.fadeTime = 1.2f;
        }
        return box;
    }

    static GameObject Breakable(Transform parent, string name, Vector3 position, float size, string colourA, string colourB,
        ZPBasicMeshExploder.ExplosionType type)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localRotation = Quat.Euler(18f, 35f, 0f);
        go.transform.localScale = new Vector3(size, size, size);
        go.AddComponent<MeshFilter>().sharedMesh = StripedCube(name);
        var a = new Material(Shader.Find("Mobile/Diffuse")!) { name = name + "A", color = Color.FromHex(colourA) };
        var b = new Material(Shader.Find("Mobile/Diffuse")!) { name = name + "B", color = Color.FromHex(colourB) };
        go.AddComponent<MeshRenderer>().sharedMaterials = [a, b];
        var exploder = go.AddComponent<ZPBasicMeshExploder>();
        exploder.type = type;
        go.AddComponent<ZPExplode>();
        return go;
    }

    // a cube of 2 × 2 faces a side, the faces in two submeshes like a checker
    static Mesh StripedCube(string name)
    {
        var builder = new List<Vector3>();
        var normals = new List<Vector3>();
        var subs = new[] { new List<int>(), new List<int>() };
        var axes = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            for (int i = 0; i < 2; i++)
                for (int j = 0; j < 2; j++)
                {
                    int start = builder.Count;
                    float u0 = -0.5f + 0.5f * i, v0 = -0.5f + 0.5f * j;
                    builder.Add(n * 0.5f + u * u0 + v * v0);
                    builder.Add(n * 0.5f + u * (u0 + 0.5f) + v * v0);
                    builder.Add(n * 0.5f + u * (u0 + 0.5f) + v * (v0 + 0.5f));
                    builder.Add(n * 0.5f + u * u0 + v * (v0 + 0.5f));
                    for (int k = 0; k < 4; k++) normals.Add(n);
                    var list = subs[(i + j) % 2];
                    // front faces are clockwise seen from outside: cross(b - a, c - a) along the normal
                    var ab = builder[start + 1] - builder[start];
                    var ac = builder[start + 2] - builder[start];
                    if (Vector3.Dot(Vector3.Cross(ab, ac), n) > 0) list.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
                    else list.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);
                }
        }
        var mesh = new Mesh { name = name + "Mesh" };
        mesh.vertices = [.. builder];
        mesh.normals = [.. normals];
        mesh.subMeshCount = 2;
        mesh.SetTriangles(subs[0], 0);
        mesh.SetTriangles(subs[1], 1);
        mesh.RecalculateBounds();
        return mesh;
    }
}
