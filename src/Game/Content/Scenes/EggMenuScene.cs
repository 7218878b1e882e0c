using CityCat.Game.Content.Data;
using CityCat.Game.Content.Models;
using CityCat.Game.Content.Screens;
using CityCat.Game.Content.Sounds;

namespace CityCat.Game.Content.Scenes;

/// <summary>
/// The surprise-egg menu "EggMainmenue": 25 eggs (positions 0 to 24, each with a collider and its
/// <see cref="EggSelection"/>) on five shelves under "EggesRoot", the skin table <see cref="LoadSurpriseEgg"/> with
/// the 25 distinct skins, the egg music (<see cref="EggAudio"/>, which plays on into the opening scene), the title,
/// the hint and the way home (Escape); the arrow keys and Enter pick an egg (<see cref="EggKeyboardPicker"/>). A press on an egg plays an instant video ad and opens it in "GameEgg".
/// </summary>
public static class EggMenuScene
{
    public const string Name = LoadSurpriseEgg.MenuScene;
    public const string RootName = "EggesRoot";
    const int Columns = 5, Rows = 5;
    const float Spacing = 2.05f, RowSpacing = 1.58f, EggScale = 0.5f;

    public static void Build(Scene scene)
    {
        UpgradePrices.CreateWallet();
        AudioSetup.CreateManager();

        RenderSettings.Reset();
        RenderSettings.ambientLight = new Color(0.62f, 0.6f, 0.7f, 1f);
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.96f, 0.9f, 1f);
        light.intensity = 0.8f;
        sun.transform.rotation = Quat.Euler(35f, -30f, 0f);

        var camGo = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.FromHex("#FFB7D5");
        camGo.transform.position = new Vector3(0f, 0.1f, -14.4f);
        camGo.transform.LookAt(new Vector3(0f, 0.1f, 0f));

        // the holder stays inactive until everything is set, so the skin table and the eggs wake with their values
        var holder = new GameObject("SurpriseEggs");
        holder.SetActive(false);
        var table = holder.AddComponent<LoadSurpriseEgg>();
        table.isMain = true;
        for (int i = 0; i < EggArt.SkinCount; i++) table.Skins.Add(new clsEggSkins { eggID = i, texture = EggArt.Skin(i) });

        var root = new GameObject(RootName);
        root.transform.SetParent(holder.transform, false);
        table.EggesRoot = root;
        var home = holder.AddComponent<EggesHome>();
        var mesh = EggModels.Whole("MenuEgg");
        var shelfMat = Material.Colored(Color.FromHex("#B0703A"), "EggShelf");
        for (int row = 0; row < Rows; row++)
        {
            float y = (Rows / 2 - row) * RowSpacing;
            var shelf = new GameObject("Shelf" + row);
            shelf.transform.SetParent(holder.transform, false);
            shelf.transform.localPosition = new Vector3(0f, y - 0.72f, 0.2f);
            shelf.AddComponent<MeshFilter>().sharedMesh = Primitives.Box(new Vector3(Columns * Spacing + 0.6f, 0.14f, 1.2f));
            shelf.AddComponent<MeshRenderer>().sharedMaterial = shelfMat;
            for (int col = 0; col < Columns; col++)
            {
                int n = row * Columns + col;
                var egg = EggModels.Shape(root.transform, "Egg" + n, mesh, EggArt.Skin(n), Color.white);
                egg.transform.localPosition = new Vector3((col - Columns / 2) * Spacing, y, 0f);
                egg.transform.localScale = new Vector3(EggScale, EggScale, EggScale);
                var collider = egg.AddComponent<CapsuleCollider>();
                collider.radius = EggModels.RadiusX;
                collider.height = EggModels.RadiusY * 2f;
                var sel = egg.AddComponent<EggSelection>();
                sel.index = n;
                sel.LSE = table;
                egg.AddComponent<EggWobble>().Phase = n * 0.7f;
                home.Egges.Add(egg);
            }
        }

        holder.AddComponent<EggKeyboardPicker>().LSE = table;

        var music = new GameObject("EggAudio");
        var source = music.AddComponent<AudioSource>();
        source.clip = RewardSceneSounds.EggMusic;
        source.loop = true;
        source.volume = 0.5f;
        source.playOnAwake = false;
        music.AddComponent<EggAudio>();

        var kit = new UiKit(SoundRecords.ButtonClick());
        var canvasGo = MenuWidgets.Canvas("EggMenuCanvas", 10, eventSystem: true);
        canvasGo.SetActive(false);
        var ui = canvasGo.transform;
        MenuWidgets.Ribbon(kit, ui, "Egg.Title", MenuWidgets.Orange, 400f, 14f, 480f, 76f, 40);
        var hint = kit.Caption(ui, "Hint", "Egg.Choose", 240f, 664f, 800f, 46f, 28, Color.white);
        hint.gameObject.AddComponent<Pulse>();
        var exit = canvasGo.AddComponent<EggMenuExit>();
        kit.RoundButton(ui, "Home", -570f, -300f, 80f, MenuWidgets.Red, UiArt.Home(), exit.LoadMainmenue, KeyCode.Escape, KeyCode.Backspace);
        var texts = canvasGo.AddComponent<Localization>();
        kit.Localise(texts);

        holder.SetActive(true);
        canvasGo.SetActive(true);
    }
}

/// <summary>The egg menu's way home: loads the main menu (once).</summary>
public class EggMenuExit : Behaviour
{
    bool _leaving;

    public void LoadMainmenue()
    {
        if (_leaving) return;
        _leaving = true;
        SceneManager.LoadScene(Wheel.MenuScene);
    }
}
