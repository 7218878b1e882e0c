/*
 * Assembles the level map from code in one pass. Build computes the 60 stage centres once and
 * gives that array to the trees, the dotted path, the invisible stage points and the buttons, so
 * they agree on where a stage lies. Positions count from the top left of a 1280 by 720 area with y
 * downwards; pieces placed from the centre subtract 640 and 360. Parts are wired to one
 * LevelSelectionController while the canvas is inactive, and activating the canvas comes last.
 */
using System.Globalization;
using CityCat.Game.Content.Screens;

namespace CityCat.Game.Content.Scenes;

/// <summary>
/// The level map "select level": a meadow (tinted for the chosen city) with a winding path of 60 stages in six rows,
/// a round button with its number and lock on each, and the map cat walking the path. At the top the home button,
/// the title and the selected level, the page with its arrows; at the bottom the stage arrows and the play button.
/// Keys: left and right step, Page Up and Page Down flip pages, Enter plays, Escape goes home.
/// </summary>
public static class SelectLevelScene
{
    public const string Name = "select level";
    /// <summary>
    /// The product, 60, is the number of buttons built. StagesPerPage must not exceed it, because
    /// Build uses a remainder by that value as an index into the button list.
    /// </summary>
    const int Rows = 6, PerRow = 10;
    /// <summary>
    /// The map bounds hold stage centres, not button edges: a button reaches 33 units (half of
    /// StageSize) beyond them.
    /// </summary>
    const float MapLeft = 120f, MapRight = 1160f, MapTop = 150f, MapBottom = 560f, StageSize = 66f;

    public static void Build(Scene scene)
    {
        RenderSettings.Reset();
        var camGo = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.FromHex("#5FB34A");
        AudioSetup.CreateManager();
        Templates.SceneDressing.MenuMusic();

        int city = Prefs.GetInt(PrefKeys.CityID, 0);
        var kit = new UiKit(Sounds.SoundRecords.ButtonClick());
        var canvasGo = MenuWidgets.Canvas("LevelMapCanvas", 10, eventSystem: true);
        // Kept inactive until every field below is set, so the components do not wake half wired.
        canvasGo.SetActive(false);
        var root = canvasGo.transform;
        var ground = UiKit.Fill(root, "Ground");
        var groundImage = ground.gameObject.AddComponent<Image>();
        groundImage.sprite = UiArt.MapGround(city);
        groundImage.raycastTarget = false;

        var controller = canvasGo.AddComponent<LevelSelectionController>();
        var points = UiKit.Fill(root, "StagePoints");
        controller.stagePoints = points;
        var positions = new Vector2[PerRow * Rows];
        for (int i = 0; i < positions.Length; i++)
        {
            int row = i / PerRow, col = i % PerRow;
            // Odd rows run right to left, which makes the path wind. Index 9 is row 0, column 9;
            // index 10 is row 1, column 0 turned into 9, so both have x 1160 and stage 11 stands
            // directly above stage 10.
            if (row % 2 == 1) col = PerRow - 1 - col;
            float x = MapLeft + col * (MapRight - MapLeft) / (PerRow - 1);
            // Row 0 lies at the bottom and each row is 82 units higher. The sine shifts a stage by
            // at most 8 units: index 9 gets y of about 568 and index 10 about 481.
            float y = MapBottom - row * (MapBottom - MapTop) / (Rows - 1) + MathF.Sin(col * 0.9f + row) * 8f;
            positions[i] = new Vector2(x, y);
        }
        // Later siblings draw over earlier ones, so the order of trees, path, buttons and cat
        // matters.
        Trees(root, positions);
        Path(kit, root, positions);
        for (int i = 0; i < positions.Length; i++)
            UiKit.At(points, "Stage" + (i + 1).ToString(CultureInfo.InvariantCulture), positions[i].X, positions[i].Y, 0f, 0f);

        var buttons = UiKit.Fill(root, "Stages");
        var open = UiArt.Stage(true);
        var locked = UiArt.Stage(false);
        var padlock = UiArt.Lock();
        // Buttons are added in stage order, so a list index equals the button's LevelNo; the
        // lookup of the hinted stage below relies on this.
        for (int i = 0; i < positions.Length; i++)
            controller.levelSelection.Add(StageButton(kit, buttons, controller, i, positions[i], open, locked, padlock));

        // the cat stands just above its stage's button
        var catRt = UiKit.At(root, "MapCat", positions[0].X, positions[0].Y, 0f, 0f);
        var walker = catRt.gameObject.AddComponent<MapCatWalker>();
        walker.Points = points;
        var body = UiKit.Centred(catRt, "Body", 0f, 0f, 0f, 0f);
        var picture = UiKit.Icon(body, "Picture", UiArt.CatHead(), 0f, -58f, 78f);
        picture.raycastTarget = false;
        walker.Body = body;
        controller.cat = walker;

        TopBar(kit, root, controller);
        BottomBar(kit, root, controller);

        // The city's own key is used if there is one, otherwise the shared key; a missing entry
        // counts as level 0. The remainder turns a level into a button on its page: with 60 stages
        // per page, level 75 gives index 15.
        int level = LevelSelectionController.ClampLevel(Prefs.GetInt(PrefKeys.CurrentLevelKey(city) ?? PrefKeys.CurrentLevelNo, 0));
        var hinted = controller.levelSelection[level % LevelSelectionController.StagesPerPage];
        controller.LS = hinted;
        var hand = MenuWidgets.Hand(hinted.transform, 10f, 78f, 96f);
        hand.SetActive(false);
        controller.Hand = hand;

        var texts = canvasGo.AddComponent<Localization>();
        texts.isInstance = true;
        // Runs after both bars, since they create the captions that carry text keys.
        kit.Localise(texts);
        canvasGo.AddComponent<MenuAutoPlayer>();
        canvasGo.SetActive(true);
    }

    static void Trees(Transform root, Vector2[] stages)
    {
        var trees = UiKit.Fill(root, "Trees");
        var sprite = UiArt.Tree();
        // The fixed seed gives the same meadow on each build. A tree's size is drawn only when its
        // spot is kept, so changing a clearance also moves the trees that follow.
        var r = new System.Random(5);
        for (int i = 0; i < 60; i++)
        {
            float x = 30f + (float)r.NextDouble() * 1220f, y = 110f + (float)r.NextDouble() * 500f;
            // clear of the stages and the path between them
            bool clear = true;
            for (int k = 0; k < stages.Length && clear; k++)
            {
                // Spots too near a stage or a path segment are dropped, not retried, so 60 is an
                // upper limit. The last stage has no segment after it.
                if (Vector2.Distance(stages[k], new Vector2(x, y)) < 70f) clear = false;
                else if (k + 1 < stages.Length && DistanceToSegment(new Vector2(x, y), stages[k], stages[k + 1]) < 40f) clear = false;
            }
            if (!clear) continue;
            var t = UiKit.Icon(trees, "Tree", sprite, x - 640f, y - 360f, 44f + (float)r.NextDouble() * 20f);
            t.raycastTarget = false;
        }
    }

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Projects p onto the segment and clamps to its ends: for a (0,0), b (10,0) and p (13,4),
        // t is 1.3, becomes 1, and the distance is 5. The small floor avoids dividing by zero when
        // a equals b.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / Math.Max(Vector2.Dot(ab, ab), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>The path: light dots from stage to stage.</summary>
    static void Path(UiKit kit, Transform root, Vector2[] positions)
    {
        var path = UiKit.Fill(root, "Path");
        for (int i = 0; i + 1 < positions.Length; i++)
        {
            var a = positions[i];
            var b = positions[i + 1];
            // Roughly one dot per 22 units. Neighbours about 116 apart give 5 steps and so 4 dots,
            // as both ends are left to the buttons; the minimum of 2 guarantees one dot.
            int dots = Math.Max(2, (int)(Vector2.Distance(a, b) / 22f));
            for (int k = 1; k < dots; k++)
            {
                var p = Vector2.Lerp(a, b, k / (float)dots);
                var dot = UiKit.Icon(path, "Dot", kit.DiscSprite, p.X - 640f, p.Y - 360f, 12f, new Color(1f, 0.97f, 0.85f, 0.9f));
                dot.raycastTarget = false;
            }
        }
    }

    static LevelSelection StageButton(UiKit kit, Transform parent, LevelSelectionController controller, int index, Vector2 at,
        Sprite open, Sprite locked, Sprite padlock)
    {
        var rt = UiKit.Centred(parent, (index + 1).ToString(CultureInfo.InvariantCulture), at.X - 640f, at.Y - 360f, StageSize, StageSize);
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = open;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        button.transition = Selectable.Transition.None;
        var stage = rt.gameObject.AddComponent<LevelSelection>();
        button.onClick.AddListener(stage.StartGame);
        rt.gameObject.AddComponent<MenuButton>().ClickSound = kit.Click;
        stage.Number = kit.Label(rt, "Number", null, (index + 1).ToString(CultureInfo.InvariantCulture), 4f, 6f, StageSize - 8f, StageSize - 14f, 26, Color.white);
        var lockIcon = UiKit.Icon(rt, "Lock", padlock, 20f, 20f, 34f);
        lockIcon.raycastTarget = false;
        stage.Lock = lockIcon.gameObject;
        stage.img = img;
        stage.lockedSprite = locked;
        stage.levelController = controller;
        // LevelNo counts from 0, while the object's name and the printed number count from 1.
        stage.LevelNo = index;
        return stage;
    }

    static void TopBar(UiKit kit, Transform root, LevelSelectionController controller)
    {
        var home = new GameObject("Home").AddComponent<UILevelSelection>();
        // Round buttons are placed from the parent's centre, so (-570, -310) is (70, 50) from the
        // top left, the system the pill and page box use.
        kit.RoundButton(root, "HomeButton", -570f, -310f, 80f, MenuWidgets.Orange, UiArt.Home(), home.LoadMainMenue, KeyCode.H);
        MenuWidgets.Ribbon(kit, root, "Map.Title", MenuWidgets.PanelBlue, 130f, 22f, 400f, 76f, 40);
        var level = UiKit.At(root, "LevelPill", 550f, 28f, 230f, 64f);
        kit.Rounded(level, MenuWidgets.Yellow.Darker(0.45f), 32f, -3f, 0f, 0f, "Outline");
        kit.Rounded(level, MenuWidgets.Yellow, 32f, 0f, 0f, 0f, "Face");
        kit.Caption(level, "Caption", "Map.Level", 16f, 4f, 110f, 56f, 26, MenuWidgets.Ink, TextAnchor.MiddleLeft, shadow: false);
        controller.levelNumber = kit.Label(level, "Number", null, "1", 120f, 2f, 96f, 60f, 38, MenuWidgets.Ink, TextAnchor.MiddleRight, shadow: false);

        var page = UiKit.At(root, "Page", 880f, 28f, 380f, 64f);
        kit.Rounded(page, MenuWidgets.Night, 32f, 0f, 0f, 0f, "Back");
        kit.RoundButton(page, "Back", -150f, 0f, 60f, MenuWidgets.PanelBlue, UiArt.Arrow(false), controller.Back, KeyCode.PageUp);
        kit.Caption(page, "Caption", "Map.Page", 80f, 4f, 120f, 56f, 26, MenuWidgets.SoftBlue, TextAnchor.MiddleLeft);
        controller.PageLabel = kit.Label(page, "Number", null, "1 / 5", 190f, 4f, 110f, 56f, 30, Color.white, TextAnchor.MiddleLeft);
        kit.RoundButton(page, "Next", 150f, 0f, 60f, MenuWidgets.PanelBlue, UiArt.Arrow(true), controller.Next, KeyCode.PageDown);
    }

    static void BottomBar(UiKit kit, Transform root, LevelSelectionController controller)
    {
        kit.RoundButton(root, "PreviousStage", -190f, 300f, 84f, MenuWidgets.PanelBlue, UiArt.Arrow(false), controller.PreviousStage);
        // Placed by its top left corner: its centre is (640, 657), between the arrows at x 450 and
        // 830.
        kit.Button(root, "Play", 520f, 612f, 240f, 90f, MenuWidgets.Green, "Map.Play", UiArt.Play(), controller.ResumeGame);
        kit.RoundButton(root, "NextStage", 190f, 300f, 84f, MenuWidgets.PanelBlue, UiArt.Arrow(true), controller.NextStage);
    }
}
