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
    /// The run's street: the traffic hum loops on its own source and horns sound now and then, both riding with the
    /// cat; the rain and the lone thunder follow the cat; each carries a lightning strike, and the sun flashes with it.
    /// </summary>
    public static void Run(GameObject cat, GameObject rain, GameObject thunder, GameObject sun)
    {
        var hum = new GameObject("StreetHum");
        hum.transform.SetParent(cat.transform, false);
        hum.AddComponent<AudioSource>();
        var loop = hum.AddComponent<PlayAudio>();
        loop.useSelfAudioSource = true;
        loop.audioClip = SceneSounds.Record(SceneSounds.StreetHumName, 0.35f, isLooping: true);

        var horns = new GameObject("StreetTraffic");
        horns.transform.SetParent(cat.transform, false);
        horns.AddComponent<AudioSource>().volume = 0.5f;
        var series = horns.AddComponent<PlayAudio>();
        series.UseRandomSound = true;
        series.RandomSounds = SceneSounds.Records(SceneSounds.HornNames);

        var follow = cat.AddComponent<UpdateRainPosition>();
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
