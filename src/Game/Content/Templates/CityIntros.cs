using CityCat.Game.Content.Data;
using CityCat.Game.Content.Look;
using CityCat.Game.Content.Models;
using CityCat.Game.Content.Scenes;
using CityCat.Game.Content.Sounds;
using CityCat.Game.Content.Templates.Blocks;
using static CityCat.Game.Content.Models.CatModel;

namespace CityCat.Game.Content.Templates;

/// <summary>
/// The run start and the city intros of the scene "Game". Where the run begins, a cat figure dressed like the
/// selected cat plays a prank on the sleeping dog while the running cat and the chasing dog are hidden; a
/// camera of the intro watches from the side of the street and swings round behind the cat as the intro ends,
/// where the run camera takes over. The intros:
/// <list type="bullet">
/// <item>normal city: the cat swaps the dog's bone for a roll of toilet paper (<see cref="IntroAnimation3"/>);</item>
/// <item>China: an alarm clock and a trumpet, a firecracker or an egg on the dog's head (<see cref="IntroCat"/>);</item>
/// <item>Italy: a "bang" or a "pow" behind the dog's back (<see cref="EntryAnimation"/>); the mixed city plays
/// the same in its own colours.</item>
/// </list>
/// The part every intro shares (<see cref="ActivateIntro.Intro1"/>) is the intro camera and the letterbox with
/// the skip button (Enter, Space or Escape skip too).
/// </summary>
public static class CityIntros
{
    /// <summary>Where the intro dog lies behind the cat, along the street: where the chasing dog runs at the start.</summary>
    public const float DogBehind = -SmoothFollow.CloseOffsetZ;

    /// <summary>Where the intro camera starts, from the cat's feet: behind the dog and to the left.</summary>
    static readonly Vector3 IntroCameraStart = new(-3.4f, 1.9f, -7.4f);

    /// <summary>The names of the parts of the cat and dog models that are hidden while the figures stand in.</summary>
    static readonly string[] ModelParts = ["Body", "LegFL", "LegFR", "LegBL", "LegBR", "Tail"];

    public sealed class Parts
    {
        public LoadMainScene Start = null!;
        public ActivateIntro Chooser = null!;
        public GameObject Root = null!;
    }

    /// <summary>
    /// Builds the run start and the intros for the cat standing at <paramref name="catFeet"/>. The running cat's
    /// model <paramref name="catModel"/> and the dog's model <paramref name="dogModel"/> are hidden until the
    /// run starts; the display's <paramref name="displayCanvas"/> is switched off until then.
    /// </summary>
    public static Parts Build(LevelManager lm, MyCharacter cat, Transform catModel, Transform dogModel, GameObject displayCanvas,
        Image skyImage, Vector3 catFeet)
    {
        var runStart = new GameObject("RunStart").AddComponent<LoadMainScene>();
        runStart.MC = cat;
        runStart.canvas = displayCanvas;
        var canvas = displayCanvas.GetComponent<Canvas>();
        if (canvas) canvas!.enabled = false;

        var root = new GameObject("Intro");
        root.SetActive(false);
        runStart.root = root;
        var standIn = root.AddComponent<IntroStandIn>();
        standIn.Cat = cat;
        foreach (var model in new[] { catModel, dogModel })
            foreach (var name in ModelParts)
            {
                var part = model.Find(name);
                if (!part) continue;
                part!.gameObject.SetActive(false);
                runStart.EnableObjects.Add(part.gameObject);
                if (model == catModel) standIn.BackupParts.Add(PathFrom(cat.transform, part));
            }

        var chooser = root.AddComponent<ActivateIntro>();
        chooser.LM = lm.LM;
        var at = new Vector3(catFeet.X, 0f, catFeet.Z);
        chooser.NormalIntro = Normal(root.transform, at, cat);
        chooser.ChinaIntro = China(root.transform, at, cat);
        chooser.ItalyIntro = Italy(root.transform, at, cat, "ItalyIntro", "#FFEB3B", Cities.Italy);
        chooser.MixCityINtro = Italy(root.transform, at, cat, "MixCityINtro", "#4DD0E1", Cities.Normal);
        chooser.Intro1 = Common(root.transform, at, skyImage, runStart);
        root.SetActive(true);
        return new Parts { Start = runStart, Chooser = chooser, Root = root };
    }

    static string PathFrom(Transform root, Transform t)
    {
        var names = new List<string>();
        for (var x = t; x && x != root; x = x!.parent) names.Insert(0, x!.name);
        return string.Join("/", names);
    }

    // ------------------------------------------------------------------ the figures

    sealed class Stage
    {
        public GameObject Group = null!;
        public Animator CatAnimator = null!;
        public Animator DogAnimator = null!;
        public Renderer DogEyes = null!;
        public Material AngryEyes = null!;
        public Transform DogHead = null!;
    }

    static Stage NewStage(Transform root, string name, Vector3 at, MyCharacter runCat, AnimatorController catMachine, int city)
    {
        var group = new GameObject(name);
        group.transform.SetParent(root, false);
        group.transform.position = at;
        group.SetActive(false);
        Backdrop(group.transform, city, at);

        var body = RunLook.Lit("#F28C28", "IntroCatBody");
        var eye = RunLook.Lit("#3FBF3F", "IntroCatEye");
        var fig = CatModel.Build(group.transform, body, eye, "IntroCat");
        var animator = fig.Root.AddComponent<Animator>();
        animator.runtimeAnimatorController = catMachine;
        fig.AddSkin();
        var stand = fig.Root.AddComponent<IntroCharacterChange>();
        stand.Cat = runCat;
        stand.Body = fig.Body;
        stand.EyeL = fig.EyeL;
        stand.EyeR = fig.EyeR;
        var worn = fig.Worn;
        stand.CharacterSelection = CatTable.Load(n => worn.TryGetValue(n, out var w) ? w : null);

        var dogRoot = new GameObject("IntroDog");
        dogRoot.transform.SetParent(group.transform, false);
        dogRoot.transform.localPosition = new Vector3(0, 0, -DogBehind);
        var dogModel = DogModel.Build(dogRoot.transform);
        var dogAnimator = dogModel.AddComponent<Animator>();
        dogAnimator.runtimeAnimatorController = IntroAnimations.Dog();
        var head = dogModel.transform.Find("Body/Head")!;
        // closed eyelids over the dog's eyes; awake, they glow an angry red
        var lids = new MeshBuilder();
        lids.AddSphere(new Vector3(-0.14f, 0.1f, 0.275f), 0.065f, Color.white, 12, 8);
        lids.AddSphere(new Vector3(0.14f, 0.1f, 0.275f), 0.065f, Color.white, 12, 8);
        var lidGo = Part(head, "EyeLids", Vector3.Zero);
        var lidRenderer = Render(lidGo, lids.ToMesh("DogLids"), RunLook.Lit("#7A4E24", "DogLidsClosed"));

        return new Stage
        {
            Group = group,
            CatAnimator = animator,
            DogAnimator = dogAnimator,
            DogEyes = lidRenderer,
            AngryEyes = RunLook.Unlit("#FF3B30", "DogEyesAngry"),
            DogHead = head,
        };
    }

    // ------------------------------------------------------------------ the three intros

    static GameObject Normal(Transform root, Vector3 at, MyCharacter cat)
    {
        var s = NewStage(root, "NormalIntro", at, cat, IntroAnimations.NormalCat(), Cities.Normal);
        var intro = s.CatAnimator.gameObject.AddComponent<IntroAnimation3>();
        intro.Cat = s.CatAnimator;
        intro.dog = s.DogAnimator;
        intro.EyeOpen = s.DogEyes;
        intro.material = s.AngryEyes;
        intro.BornInFlor = Bone(s.Group.transform, new Vector3(0.05f, 0.07f, -DogBehind + 1.25f));
        var bowl = Bowl(s.Group.transform, new Vector3(-0.75f, 0f, -DogBehind + 0.9f));
        intro.BornInHand = Bone(bowl.transform, new Vector3(0f, 0.2f, 0f));
        intro.BornInHand.transform.localScale = new Vector3(0.55f, 0.55f, 0.55f);
        intro.toiletPaper = ToiletPaper(s.Group.transform, new Vector3(0.05f, 0f, -DogBehind + 1.25f));
        intro.toiletPaper.SetActive(false);
        intro.TakeBorn = IntroSounds.Record(IntroSounds.TakeBoneName, 0.9f);
        intro.CatRun = IntroSounds.Record(IntroSounds.CatDashName, 0.8f);
        intro.DogBarkSound = IntroSounds.Record(IntroSounds.DogBarkName);
        intro.RunWay = IntroSounds.Record(IntroSounds.RunAwayName, 0.8f);
        return s.Group;
    }

    static GameObject China(Transform root, Vector3 at, MyCharacter cat)
    {
        var s = NewStage(root, "ChinaIntro", at, cat, IntroAnimations.ChinaCat(), Cities.China);
        var intro = s.CatAnimator.gameObject.AddComponent<IntroCat>();
        intro.dog = s.DogAnimator;
        intro.EyeOpen = s.DogEyes;
        intro.material = s.AngryEyes;
        var g = s.Group.transform;
        float nose = -DogBehind + 1.3f;

        intro.alarm = AlarmClock(g, new Vector3(-0.45f, 0f, nose));
        intro.alarm.SetActive(false);
        intro.drin = Rays(g, new Vector3(-0.45f, 0.55f, nose), "#FFEB3B");
        intro.drin.SetActive(false);

        var bomb = Part(g, "Firecracker", new Vector3(0.35f, 0f, nose));
        var bb = new MeshBuilder();
        bb.AddCylinder(new Vector3(0, 0.2f, 0), 0.09f, 0.4f, Color.white, 14);
        bb.AddBox(new Vector3(0, 0.46f, 0), new Vector3(0.02f, 0.14f, 0.02f), Color.white);
        intro.bomb = Render(bomb, bb.ToMesh("Firecracker"), RunLook.Lit("#D32F2F", "Firecracker"));
        intro.bomb.enabled = false;
        intro.explosion = Puff(g, new Vector3(0.35f, 0.3f, nose), "Explosion", "#FF9800", "#FFEB3B", 40, 4.5f);

        var egg = Part(s.DogHead, "Egg", new Vector3(0, 0.42f, 0.05f));
        intro.egg = Render(egg, Mesh(Primitives.Get(PrimitiveType.Sphere), Matrix4x4.CreateScale(0.16f, 0.21f, 0.16f)), RunLook.Lit("#FFF8E1", "Egg"));
        intro.egg.enabled = false;
        var splash = Part(s.DogHead, "Splash", new Vector3(0, 0.3f, 0.05f));
        var sb = new MeshBuilder();
        sb.AddSphere(Vector3.Zero, 0.26f, Color.white, 14, 8);
        Render(splash, Mesh(sb.ToMesh("Splash"), Matrix4x4.CreateScale(1.2f, 0.35f, 1.1f)), RunLook.Lit("#FFF3C4", "EggWhite"));
        var yolk = Part(splash.transform, "Yolk", new Vector3(0.05f, 0.06f, 0.05f));
        Render(yolk, Mesh(Primitives.Get(PrimitiveType.Sphere), Matrix4x4.CreateScale(0.16f, 0.08f, 0.16f)), RunLook.Lit("#FFB300", "Yolk"));
        splash.SetActive(false);
        intro.splash = splash;

        intro.trumpet = Trumpet(s.CatAnimator.transform, new Vector3(0.25f, 1.05f, 0.95f));
        intro.trumpet.SetActive(false);
        intro.can = TinCan(g, new Vector3(-0.6f, 0f, -0.9f));
        intro.can.SetActive(false);

        intro.dogReactionSound = IntroSounds.Record(IntroSounds.DogBarkName);
        intro.eggSound = IntroSounds.Record(IntroSounds.EggSplatName);
        intro.bombSound = IntroSounds.Record(IntroSounds.FirecrackerName);
        intro.alarmSound = IntroSounds.Record(IntroSounds.AlarmName, 0.7f);
        intro.LaughSound = IntroSounds.Record(IntroSounds.LaughName, 0.8f);
        intro.hornSound = IntroSounds.Record(IntroSounds.HornName, 0.7f);
        return s.Group;
    }

    static GameObject Italy(Transform root, Vector3 at, MyCharacter cat, string name, string tint, int city)
    {
        var s = NewStage(root, name, at, cat, IntroAnimations.ItalyCat(), city);
        var intro = s.CatAnimator.gameObject.AddComponent<EntryAnimation>();
        intro.dogFury = s.DogAnimator;
        intro.EyeOpen = s.DogEyes;
        intro.material = s.AngryEyes;
        var g = s.Group.transform;
        intro.bangFx = Comic(g, new Vector3(0.9f, 1.7f, -DogBehind + 1.4f), "BurstBang", tint);
        intro.powFx = Comic(g, new Vector3(-0.9f, 1.7f, -DogBehind + 1.4f), "BurstPow", tint);
        intro.BangSound = IntroSounds.Record(IntroSounds.BangName);
        intro.DogRactionSound = IntroSounds.Record(IntroSounds.DogGrowlName);
        return s.Group;
    }

    /// <summary>The part every intro shares: its camera, and the letterbox with the skip button.</summary>
    static GameObject Common(Transform root, Vector3 at, Image skyImage, LoadMainScene runStart)
    {
        var common = new GameObject("Intro1");
        common.transform.SetParent(root, false);
        common.SetActive(false);

        var camGo = new GameObject("IntroCamera");
        camGo.transform.SetParent(common.transform, false);
        var cam = camGo.AddComponent<Camera>();
        cam.depth = 5;
        cam.fieldOfView = 50f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 220f;
        cam.clearFlags = CameraClearFlags.Skybox;
        camGo.AddComponent<SkyFromImage>().Source = skyImage;
        var move = camGo.AddComponent<IntroCamera>();
        // behind the dog and to the left, looking up the street past the dog at the cat
        move.StartPosition = at + IntroCameraStart;
        move.LookAt = at + new Vector3(0.3f, 0.7f, -1.2f);

        var canvasGo = new GameObject("IntroCanvas", typeof(RectTransform));
        canvasGo.transform.SetParent(common.transform, false);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        canvasGo.AddComponent<GraphicRaycaster>();
        foreach (var top in new[] { true, false })
        {
            var bar = new GameObject(top ? "BarTop" : "BarBottom", typeof(RectTransform));
            var rt = (RectTransform)bar.transform;
            rt.SetParent(canvasGo.transform, false);
            rt.anchorMin = new Vector2(0, top ? 1 : 0);
            rt.anchorMax = new Vector2(1, top ? 1 : 0);
            rt.pivot = new Vector2(0.5f, top ? 1 : 0);
            rt.sizeDelta = new Vector2(0, 64);
            rt.anchoredPosition = Vector2.Zero;
            var img = bar.AddComponent<Image>();
            img.color = new Color(0, 0, 0, 0.92f);
            img.raycastTarget = false;
        }

        var skip = new GameObject("Skip", typeof(RectTransform));
        var srt = (RectTransform)skip.transform;
        srt.SetParent(canvasGo.transform, false);
        srt.anchorMin = srt.anchorMax = srt.pivot = new Vector2(1, 0);
        srt.anchoredPosition = new Vector2(-24, 8);
        srt.sizeDelta = new Vector2(48, 48);
        var simg = skip.AddComponent<Image>();
        simg.sprite = RunIcons.Pill();
        simg.type = Image.Type.Sliced;
        simg.color = new Color(1f, 1f, 1f, 0.95f);
        var row = skip.AddComponent<HorizontalLayoutGroup>();
        row.padding = new RectOffset(22, 16, 4, 4);
        row.spacing = 8;
        row.childAlignment = TextAnchor.MiddleCenter;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        skip.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        var label = new GameObject("Text", typeof(RectTransform));
        label.transform.SetParent(skip.transform, false);
        var t = label.AddComponent<Text>();
        t.text = RunTexts.Skip;
        t.fontSize = 24;
        t.fontStyle = FontStyle.Bold;
        t.color = Color.white;
        t.alignment = TextAnchor.MiddleCenter;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.raycastTarget = false;
        var arrow = new GameObject("Arrow", typeof(RectTransform));
        arrow.transform.SetParent(skip.transform, false);
        var ae = arrow.AddComponent<LayoutElement>();
        ae.preferredWidth = ae.preferredHeight = ae.minWidth = ae.minHeight = 26;
        var aimg = arrow.AddComponent<Image>();
        aimg.sprite = RunIcons.Icon("Play");
        aimg.raycastTarget = false;
        var button = skip.AddComponent<Button>();
        var colors = ColorBlock.defaultColorBlock;
        colors.highlightedColor = new Color(1.25f, 1.25f, 1.25f, 1f);
        colors.pressedColor = new Color(0.75f, 0.75f, 0.75f, 1f);
        colors.fadeDuration = 0.12f;
        button.colors = colors;
        button.onClick.AddListener(runStart.LoadSkip);
        canvasGo.AddComponent<IntroSkipKeys>();
        return common;
    }

    // ------------------------------------------------------------------ props

    /// <summary>The street behind the start of the run, in the city's colours, so the intro camera looking back
    /// at the dog sees a street and houses: road with markings, pavements, kerbs and a row of houses each side.</summary>
    static void Backdrop(Transform group, int city, Vector3 at)
    {
        var pal = BlockPalette.For(city);
        var street = new GameObject("Backdrop");
        street.transform.SetParent(group, false);
        // the street is laid out in world x (the lanes), from the start of the track back
        street.transform.localPosition = new Vector3(-at.X, 0, -at.Z);
        const float Z0 = -34f, Z1 = 0.5f, HalfRoad = TrackBlocks.HalfRoad;
        float mid = (Z0 + Z1) / 2, len = Z1 - Z0;
        var box = Primitives.Get(PrimitiveType.Cube);
        var b = new MeshBuilder();
        void Add(Vector3 c, Vector3 size, string hex) => b.Add(box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(c), Color.FromHex(hex));
        Add(new Vector3(0, -0.06f, mid), new Vector3(HalfRoad * 2, 0.1f, len), pal.Road);
        for (float z = Z0 + 1; z < Z1 - 2; z += 6f)
            foreach (float x in new[] { -2f, 0f, 2f })
                Add(new Vector3(x, 0f, z + 1.5f), new Vector3(0.14f, 0.02f, 3f), pal.Marking);
        foreach (float side in new[] { -1f, 1f })
        {
            Add(new Vector3(side * (HalfRoad + 3f), 0.05f, mid), new Vector3(6f, 0.25f, len), pal.Pavement);
            Add(new Vector3(side * (HalfRoad + 0.1f), 0.08f, mid), new Vector3(0.2f, 0.3f, len), pal.Kerb);
            var r = new System.Random(side > 0 ? 31 : 37);
            float z = Z0;
            int n = 0;
            while (z < Z1)
            {
                float w = 6f + (float)r.NextDouble() * 6f, h = 7f + (float)r.NextDouble() * 12f;
                float cx = side * (HalfRoad + 6f + 4.5f);
                Add(new Vector3(cx, h / 2, z + w / 2), new Vector3(9f, h, w - 0.3f), pal.Walls[n++ % pal.Walls.Length]);
                Add(new Vector3(cx, h + 0.2f, z + w / 2), new Vector3(9.3f, 0.4f, w), pal.Roof);
                float face = side * (HalfRoad + 6f) - side * 0.05f;
                for (float wy = 2f; wy < h - 1.2f; wy += 2.6f)
                    for (float wz = z + 1.1f; wz < z + w - 1.3f; wz += 2f)
                        Add(new Vector3(face, wy, wz + 0.5f), new Vector3(0.12f, 1.3f, 1f), r.Next(6) == 0 ? pal.WindowLit : pal.Window);
                z += w;
            }
        }
        var lit = new Material(Shader.standard) { name = "IntroBackdrop" };
        Render(street, b.ToMesh("IntroBackdrop"), lit);
    }

    static GameObject Bone(Transform parent, Vector3 at)
    {
        var go = Part(parent, "Bone", at);
        go.transform.localRotation = Quat.Euler(0, 70, 0);
        var b = new MeshBuilder();
        b.AddCapsule(Vector3.Zero, 0.05f, 0.5f, Color.white, 10, 4);
        foreach (float y in new[] { -0.24f, 0.24f })
            foreach (float x in new[] { -0.05f, 0.05f })
                b.AddSphere(new Vector3(x, y, 0), 0.07f, Color.white, 10, 6);
        var turned = new MeshBuilder();
        turned.Add(b.ToMesh("Bone"), Matrix4x4.CreateRotationX(MathF.PI / 2));
        Render(go, turned.ToMesh("Bone"), RunLook.Lit("#F3EEDC", "Bone"));
        return go;
    }

    static GameObject Bowl(Transform parent, Vector3 at)
    {
        var go = Part(parent, "Bowl", at);
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, 0.07f, 0), 0.26f, 0.14f, Color.white, 18);
        Render(go, b.ToMesh("Bowl"), RunLook.Lit("#C62828", "Bowl"));
        var food = Part(go.transform, "Food", new Vector3(0, 0.15f, 0));
        Render(food, Mesh(Primitives.Get(PrimitiveType.Sphere), Matrix4x4.CreateScale(0.38f, 0.08f, 0.38f)), RunLook.Lit("#8D6E63", "DogFood"));
        return go;
    }

    static GameObject ToiletPaper(Transform parent, Vector3 at)
    {
        var go = Part(parent, "ToiletPaper", at);
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, 0.13f, 0), 0.15f, 0.26f, Color.white, 18);
        Render(go, b.ToMesh("ToiletRoll"), RunLook.Lit("#FAFAFA", "ToiletPaper"));
        var core = Part(go.transform, "Core", new Vector3(0, 0.262f, 0));
        var c = new MeshBuilder();
        c.AddCylinder(Vector3.Zero, 0.05f, 0.01f, Color.white, 12);
        Render(core, c.ToMesh("ToiletCore"), RunLook.Lit("#8D6E63", "ToiletCore"));
        var tail = Part(go.transform, "Sheet", new Vector3(0.12f, 0.01f, 0.22f));
        Render(tail, Mesh(Primitives.Get(PrimitiveType.Cube), Matrix4x4.CreateScale(0.26f, 0.01f, 0.36f)), RunLook.Lit("#FAFAFA", "ToiletSheet"));
        return go;
    }

    static GameObject AlarmClock(Transform parent, Vector3 at)
    {
        var go = Part(parent, "AlarmClock", at);
        var body = Part(go.transform, "Body", new Vector3(0, 0.24f, 0));
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.2f, 0.12f, Color.white, 18);
        var upright = new MeshBuilder();
        upright.Add(b.ToMesh("Clock"), Matrix4x4.CreateRotationX(MathF.PI / 2));
        Render(body, upright.ToMesh("Clock"), RunLook.Lit("#E53935", "Clock"));
        var face = Part(body.transform, "Face", new Vector3(0, 0, 0.065f));
        Render(face, Mesh(Primitives.Get(PrimitiveType.Sphere), Matrix4x4.CreateScale(0.32f, 0.32f, 0.02f)), RunLook.Unlit("#FFFDE7", "ClockFace"));
        foreach (float x in new[] { -0.13f, 0.13f })
        {
            var bell = Part(go.transform, "Bell", new Vector3(x, 0.45f, 0));
            Render(bell, Mesh(Primitives.Get(PrimitiveType.Sphere), Matrix4x4.CreateScale(0.12f)), RunLook.Lit("#FFC107", "Bell"));
        }
        foreach (float x in new[] { -0.12f, 0.12f })
        {
            var leg = Part(go.transform, "Leg", new Vector3(x, 0.05f, 0));
            Render(leg, Mesh(Primitives.Get(PrimitiveType.Cube), Matrix4x4.CreateScale(0.04f, 0.1f, 0.04f)), RunLook.Lit("#424242", "ClockLeg"));
        }
        return go;
    }

    /// <summary>Short rays around a point: the ringing of the alarm.</summary>
    static GameObject Rays(Transform parent, Vector3 at, string hex)
    {
        var go = Part(parent, "Drin", at);
        var b = new MeshBuilder();
        for (int i = 0; i < 8; i++)
        {
            float a = i / 8f * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            var m = Matrix4x4.CreateScale(0.035f, 0.16f, 0.035f) * Matrix4x4.CreateRotationZ(a - MathF.PI / 2) * Matrix4x4.CreateTranslation(dir * 0.36f);
            b.Add(Primitives.Get(PrimitiveType.Cube), m);
        }
        go.transform.localRotation = Quat.Euler(0, -90, 0);
        Render(go, b.ToMesh("Rays"), RunLook.Unlit(hex, "Rays"));
        return go;
    }

    static GameObject Trumpet(Transform parent, Vector3 at)
    {
        var go = Part(parent, "Trumpet", at);
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, 0.15f, 0), 0.03f, 0.3f, Color.white, 10);
        b.AddCone(new Vector3(0, 0.36f, 0), 0.13f, 0.14f, Color.white, 16);
        var turned = new MeshBuilder();
        turned.Add(b.ToMesh("Trumpet"), Matrix4x4.CreateRotationX(MathF.PI / 2.4f));
        Render(go, turned.ToMesh("Trumpet"), RunLook.Lit("#FFC107", "Brass"));
        return go;
    }

    static GameObject TinCan(Transform parent, Vector3 at)
    {
        var go = Part(parent, "Can", at);
        go.transform.localRotation = Quat.Euler(0, 0, 90);
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.1f, 0.24f, Color.white, 14);
        Render(go, b.ToMesh("Can"), RunLook.Lit("#B0BEC5", "Tin"));
        return go;
    }

    /// <summary>A burst of particles, played when the object is shown.</summary>
    static GameObject Puff(Transform parent, Vector3 at, string name, string from, string to, int count, float speed)
    {
        var go = Part(parent, name, at);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.duration = 0.5f;
        ps.emissionRate = 0f;
        ps.bursts.Add(new ParticleBurst(0f, count));
        ps.startLifetime = 0.6f;
        ps.startSpeed = speed;
        ps.startSize = 0.28f;
        ps.endSizeMultiplier = 0.2f;
        var a = Color.FromHex(from);
        var b = Color.FromHex(to);
        ps.startColor = a;
        ps.endColor = new Color(b.r, b.g, b.b, 0f);
        ps.shape = ParticleSystemShapeType.Sphere;
        ps.shapeRadius = 0.15f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.material = RunLook.Unlit("#FFFFFF", name + "Particles");
        go.SetActive(false);
        return go;
    }

    /// <summary>A comic burst picture facing the intro camera's side of the street, with a puff of sparks.</summary>
    static GameObject Comic(Transform parent, Vector3 at, string picture, string sparks)
    {
        var go = Part(parent, picture, at);
        // turned towards where the intro camera watches from
        go.transform.rotation = Quat.LookRotation(go.transform.position - (parent.position + IntroCameraStart));
        var quad = new MeshBuilder();
        quad.AddQuad(Vector3.Zero, new Vector3(0.7f, 0, 0), new Vector3(0, 0.7f, 0), Color.white, Vector2.Zero, Vector2.One);
        quad.AddQuad(Vector3.Zero, new Vector3(-0.7f, 0, 0), new Vector3(0, 0.7f, 0), Color.white, new Vector2(1, 0), new Vector2(0, 1));
        var mat = new Material(Shader.Find("Sprites/Default")!) { name = picture };
        mat.mainTexture = RunIcons.Icon(picture).texture;
        Render(go, quad.ToMesh(picture), mat);
        var puff = Puff(go.transform, Vector3.Zero, "Sparks", sparks, "#FFFFFF", 24, 3.5f);
        puff.SetActive(true);
        go.SetActive(false);
        return go;
    }
}

/// <summary>
/// While the intro plays, the figures of the intro stand in for the running cat and the chasing dog, whose models
/// are hidden (the run start shows them again). The cat's inactive backup copy, from which companion cats are
/// made, is taken while the model is hidden; this shows the model's parts again in that copy.
/// </summary>
public sealed class IntroStandIn : Behaviour
{
    public MyCharacter Cat = null!;
    /// <summary>The paths, from the cat, of the model parts hidden during the intro.</summary>
    public List<string> BackupParts = new();
    bool _fixed;

    void LateUpdate() => FixBackup();

    void OnDestroy() => FixBackup();

    void FixBackup()
    {
        if (_fixed || !Cat) return;
        var backup = Cat.MyCharacterBackUp;
        if (!backup) return;
        foreach (var path in BackupParts)
        {
            var part = backup!.transform.Find(path);
            if (part) part!.gameObject.SetActive(true);
        }
        _fixed = true;
    }
}

/// <summary>
/// The intro's camera: it watches the prank from the side of the street, then swings round onto the run camera's
/// view, so the run camera takes over without a cut. Once the intro is released (or skipped) it finishes the
/// swing within <see cref="Hurry"/> seconds.
/// </summary>
public sealed class IntroCamera : Behaviour
{
    public Vector3 StartPosition;
    public Vector3 LookAt;
    /// <summary>Seconds it holds the side view, and seconds the swing takes.</summary>
    public float Delay = 0.8f, Travel = 1.25f;
    /// <summary>Seconds in which a released intro finishes the swing.</summary>
    public float Hurry = 0.45f;

    float _t, _releasedAt = -1f, _progressAtRelease;
    Quaternion _startRotation;

    void OnEnable()
    {
        _t = 0f;
        _releasedAt = -1f;
        _startRotation = Quat.LookRotation(LookAt - StartPosition);
        transform.SetPositionAndRotation(StartPosition, _startRotation);
    }

    /// <summary>How far the swing has come (0 side view, 1 the run camera's view).</summary>
    public float Progress { get; private set; }

    void LateUpdate()
    {
        _t += Time.deltaTime;
        float f = Mathf.Clamp01((_t - Delay) / Travel);
        var start = LoadMainScene.Instance;
        if (start && start.WaitTillAnimationFinish)
        {
            if (_releasedAt < 0f) { _releasedAt = _t; _progressAtRelease = Progress; }
            float g = _progressAtRelease + (1f - _progressAtRelease) * Mathf.Clamp01((_t - _releasedAt) / Hurry);
            f = MathF.Max(f, g);
        }
        Progress = f;
        var main = Camera.main;
        if (!main) return;
        float e = f * f * (3f - 2f * f);
        var target = main.transform;
        transform.SetPositionAndRotation(Vec3.Lerp(StartPosition, target.position, e), Quat.Slerp(_startRotation, target.rotation, e));
    }
}

/// <summary>The keyboard's skip of the intro: Enter, Space or Escape.</summary>
public sealed class IntroSkipKeys : Behaviour
{
    void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Return) && !Input.GetKeyDown(KeyCode.Space) && !Input.GetKeyDown(KeyCode.Escape)
            && !Input.GetKeyDown(KeyCode.KeypadEnter)) return;
        var start = LoadMainScene.Instance;
        if (start) start.LoadSkip();
    }
}
