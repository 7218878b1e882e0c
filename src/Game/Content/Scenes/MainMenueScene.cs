using CityCat.Game.Content.Data;
using CityCat.Game.Content.Look;
using CityCat.Game.Content.Models;
using CityCat.Game.Content.Screens;

namespace CityCat.Game.Content.Scenes;

/// <summary>
/// The main menu "MainMenue" (build index 1): the city street glides by behind the menu cat, who dances dressed as the
/// selected cat. Over it the title, the best distance and the wallet (coins, keys, robots) at the top, the sound
/// button, the big endless-run and level buttons, the mini-games and rewards on the right, the shops on the left and
/// the difficulty toggles; the "+20" badge sits on the bonus mode (<see cref="BonusMode"/>). The endless run opens
/// the city picker. The scene also carries the wallet "ShopData" and the audio object, which live on across scenes.
/// </summary>
public static class MainMenueScene
{
    public const string Name = "MainMenue";
    /// <summary>The mode whose start pays the 20-coin bonus: the endless run.</summary>
    public const int BonusMode = 1;

    /// <summary>Builds the scene; its pictures drawn in code are painted side by side while it builds.</summary>
    public static void Build(Scene scene)
    {
        using (UiArt.PaintTogether()) BuildParts(scene);
        // the run's display pictures and the cities' tunes, made on worker threads while the menu shows
        Look.RunIcons.PaintAhead();
        Sounds.MusicLoops.StartRenderingCities();
    }

    static void BuildParts(Scene scene)
    {
        PlaceholderScene.Build(scene);
        var cam = Array.Find(scene.GetRootGameObjects(), g => g.name == "Main Camera");
        if (cam)
        {
            // the menu's title is a label; the street keeps gliding
            var title = cam!.transform.Find("Title");
            if (title) Object.DestroyImmediate(title!.gameObject);
            ShowcaseCat(cam.transform);
            Templates.SceneDressing.MenuStreet(cam.transform);
        }

        UpgradePrices.CreateWallet();
        AudioSetup.CreateManager();
        Templates.SceneDressing.MenuMusic();
        Templates.SceneDressing.MenuBirds();

        var kit = new UiKit(Sounds.SoundRecords.ButtonClick());
        var canvasGo = MenuWidgets.Canvas("MainMenuCanvas", 10, eventSystem: true);
        canvasGo.SetActive(false);
        var root = canvasGo.transform;
        var menu = canvasGo.AddComponent<UIMainmenue>();
        menu.ActiveBonus = BonusMode;
        foreach (var code in Localization.Codes) menu.ComingSoonTexts[code] = MenuTexts.Get("Menu.ComingSoon", code);

        TopBar(kit, root, menu);
        // the consent settings and their withdrawal open from the gear between the mini-games and the difficulty
        // row, clear of the buttons around it
        var consent = Templates.ConsentSettingsPanel.Create(withGear: false);
        kit.RoundButton(root, "SettingsButton", 570f, 158f, 64f, MenuWidgets.Purple,
            Sprite.Create(Templates.ConsentSettingsPanel.Gear(64), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f)), consent.activateSettings);
        var highlights = ModeButtons(kit, root, menu);
        (menu.LevelGame, menu.InfinityGame, menu.CrossRoadGame, menu.SuppriceGame, menu.WaterRace, menu.Wheel) =
            (highlights[0], highlights[1], highlights[2], highlights[3], highlights[4], highlights[5]);
        for (int i = 0; i < highlights.Length; i++) highlights[i].SetActive(i == menu.ActiveBonus);
        var chestButton = ShopButtons(kit, root, menu);
        Difficulty(kit, root);

        // the hint for a newcomer points at the endless run
        var hand = MenuWidgets.Hand(root, 90f, 128f, 100f, pointsDown: true);
        hand.SetActive(Prefs.GetInt(PrefKeys.RunPlayed, 0) == 0);
        menu.Hand = hand;
        Templates.CrossPromotionObjects.AddToMainMenu(kit, root); // the maker's other apps: the pulsing icon and "more games"

        menu.SelectCity = CityPickerPanel.Build(kit, root, menu);
        MenuChestScreen.Build(kit, root, chestButton.transform);
        Shops(kit, root, menu, cam ? cam!.transform : null);
        MenuWidgets.Box(kit, root);
        // the 60-minute reward shows over the menu when its wait is over
        RewardScreens.BuildTimeReward();
        // the way out (the back key), the rating prompt and its star panel
        Templates.QuitMenus.AddQuitMenu();
        Templates.QuitMenus.AddRatingPrompt(null).instantStartActive = true;
        Templates.QuitMenus.AddStarPanel(startScene: false);
        // banners sit at the bottom of the menu (the run switched them off)
        new GameObject("BannerPlacement").AddComponent<deActivateBanner>().adPlacement = AdPlacement.Bottom;

        var texts = canvasGo.AddComponent<Localization>();
        texts.isInstance = true;
        kit.Localise(texts);
        canvasGo.AddComponent<MenuAutoPlayer>();
        canvasGo.SetActive(true);
    }

    // ------------------------------------------------------------------ the showcase cat

    static void ShowcaseCat(Transform camera)
    {
        var stand = new GameObject("ShowcaseCat");
        stand.transform.SetParent(camera, false);
        stand.transform.localPosition = new Vector3(0f, -1.9f, 5.4f);
        stand.transform.localRotation = Quat.Euler(-8f, 180f, 0f);
        stand.transform.localScale = new Vector3(1.55f, 1.55f, 1.55f);
        Templates.SceneDressing.MenuEntrance(stand);
        var dancer = new GameObject("Dancer");
        dancer.transform.SetParent(stand.transform, false);
        // dressed as the selected cat, its worn things included
        var model = CatModel.Build(dancer.transform, RunLook.Lit("#F28C28", "ShowcaseBody"), RunLook.Lit("#3FBF3F", "ShowcaseEye"), "Cat");
        model.AddSkin();
        var dress = dancer.AddComponent<IntroCharacterChange>();
        dress.CharacterSelection = CatTable.Load(n => model.Worn.TryGetValue(n, out var w) ? w : null);
        dress.Body = model.Body;
        dress.EyeL = model.EyeL;
        dress.EyeR = model.EyeR;
        int id = Prefs.GetInt(PrefKeys.SelectedCharater, 0);
        if (dress.Find(id) == null) id = 0;
        dress.Undress(id);
        dress.Dress(id);

        var anim = dancer.AddComponent<Animation>();
        anim.playAutomatically = false;
        var dance = dancer.AddComponent<CatMainmenueDance>();
        dance.Anm = anim;
        foreach (var clip in DanceClips())
        {
            anim.AddClip(clip, clip.name);
            dance.AnmClips.Add(clip);
        }
    }

    static IEnumerable<AnimationClip> DanceClips()
    {
        var hop = new AnimationClip("Hop") { wrapMode = WrapMode.Loop };
        hop.SetCurve("", typeof(Transform), "localPosition.y", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, 0.45f), new Keyframe(0.5f, 0f)));
        hop.SetCurve("", typeof(Transform), "localEulerAngles.y", AnimationCurve.Constant(0f, 0.5f, 0f));
        yield return hop;
        var spin = new AnimationClip("Spin") { wrapMode = WrapMode.Loop };
        spin.SetCurve("", typeof(Transform), "localEulerAngles.y", AnimationCurve.Linear(0f, 0f, 1.2f, 360f));
        spin.SetCurve("", typeof(Transform), "localPosition.y", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.6f, 0.25f), new Keyframe(1.2f, 0f)));
        yield return spin;
        var sway = new AnimationClip("Sway") { wrapMode = WrapMode.Loop };
        sway.SetCurve("", typeof(Transform), "localEulerAngles.z", new AnimationCurve(new Keyframe(0f, -14f), new Keyframe(0.45f, 14f), new Keyframe(0.9f, -14f)));
        sway.SetCurve("", typeof(Transform), "localEulerAngles.y", new AnimationCurve(new Keyframe(0f, -20f), new Keyframe(0.45f, 20f), new Keyframe(0.9f, -20f)));
        yield return sway;
        var wiggle = new AnimationClip("Wiggle") { wrapMode = WrapMode.Loop };
        wiggle.SetCurve("", typeof(Transform), "localScale.y", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.2f, 0.82f), new Keyframe(0.4f, 1.12f), new Keyframe(0.6f, 1f)));
        wiggle.SetCurve("", typeof(Transform), "localScale.x", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.2f, 1.12f), new Keyframe(0.4f, 0.92f), new Keyframe(0.6f, 1f)));
        yield return wiggle;
    }

    // ------------------------------------------------------------------ the top bar

    static void TopBar(UiKit kit, Transform root, UIMainmenue menu)
    {
        var title = UiKit.At(root, "Title", 24f, 10f, 430f, 110f);
        kit.Caption(title, "Name", "Menu.Title", 0f, 0f, 430f, 76f, 68, MenuWidgets.Yellow, TextAnchor.MiddleLeft);
        kit.Caption(title, "Subtitle", "Menu.Subtitle", 6f, 70f, 420f, 36f, 26, Color.white, TextAnchor.MiddleLeft);
        var best = UiKit.At(root, "Best", 24f, 128f, 260f, 52f);
        kit.Rounded(best, MenuWidgets.Night, 26f, 0f, 0f, 0f, "Back");
        UiKit.Icon(best, "Trophy", UiArt.Trophy(), -104f, 0f, 56f);
        kit.Caption(best, "Caption", "Menu.Best", 54f, 2f, 90f, 48f, 24, MenuWidgets.SoftBlue, TextAnchor.MiddleLeft);
        menu.BestScore = kit.Label(best, "Value", null, "0", 140f, 2f, 106f, 48f, 30, Color.white, TextAnchor.MiddleRight);

        // the wallet at the top right, clear of the sky above the street in the middle
        menu.CoinsInHand = MenuWidgets.Pill(kit, root, "CoinsInHand", UiArt.Coin(), 690f, 20f, 176f);
        menu.KeysInHand = MenuWidgets.Pill(kit, root, "KeysInHand", UiArt.Key(), 878f, 20f, 140f);
        menu.RobotsInHand = MenuWidgets.Pill(kit, root, "RobotsInHand", UiArt.Robot(), 1030f, 20f, 136f);
        menu.MuteButton = kit.RoundButton(root, "MuteButton", 570f, -310f, 72f, MenuWidgets.Purple, UiArt.MusicOn(), menu.SetSoundMute, KeyCode.M).gameObject;
        menu.UnMuteButton = kit.RoundButton(root, "UnMuteButton", 570f, -310f, 72f, MenuWidgets.Grey, UiArt.MusicOff(), menu.SetSoundEnable, KeyCode.M).gameObject;
        menu.UnMuteButton.SetActive(false);
    }

    // ------------------------------------------------------------------ modes

    /// <summary>The mode buttons; returns their "+20" badges in mode order.</summary>
    static GameObject[] ModeButtons(UiKit kit, Transform root, UIMainmenue menu)
    {
        var badges = new GameObject[6];
        var levels = kit.Button(root, "LevelButton", 262f, 526f, 292f, 100f, MenuWidgets.Orange, "Menu.Levels", UiArt.Flag(), menu.LoadLevelMode, KeyCode.L);
        badges[0] = Badge(kit, levels.transform, 292f);
        var endless = kit.Button(root, "InfinityButton", 570f, 516f, 400f, 116f, MenuWidgets.Green, "Menu.Endless", UiArt.Play(), menu.LoadInfinityMode,
            KeyCode.Return, KeyCode.Space, KeyCode.KeypadEnter);
        badges[1] = Badge(kit, endless.transform, 400f);
        MakeRoomForBadge(endless);

        var side = UiKit.At(root, "MiniGames", 1010f, 118f, 250f, 362f);
        var cross = kit.Button(side, "CatCross", 0f, 0f, 250f, 80f, MenuWidgets.Red, "Menu.CatCross", UiArt.Car(), menu.LoadMinigame, KeyCode.C);
        badges[2] = Badge(kit, cross.transform, 250f);
        var water = kit.Button(side, "Glimmerdash", 0f, 94f, 250f, 80f, MenuWidgets.Teal, "Menu.WaterRace", UiArt.Boat(), menu.Glimmerdash, KeyCode.W);
        badges[4] = Badge(kit, water.transform, 250f);
        var wheel = kit.Button(side, "FortuneWheel", 0f, 188f, 250f, 80f, MenuWidgets.Purple, "Menu.Wheel", UiArt.Wheel(), menu.LoadWheel, KeyCode.F);
        badges[5] = Badge(kit, wheel.transform, 250f);
        var eggs = kit.Button(side, "SurpriseEggs", 0f, 282f, 250f, 80f, MenuWidgets.Orange, "Menu.Eggs", UiArt.Egg(), menu.LoadEgg, KeyCode.E);
        badges[3] = Badge(kit, eggs.transform, 250f);
        return badges;
    }

    /// <summary>Narrows the caption of the bonus mode's button so that a longer caption (two lines in some languages)
    /// stops short of the badge over its upper right corner instead of running under it.</summary>
    static void MakeRoomForBadge(Button button)
    {
        const float BadgeReach = 66f, CaptionMargin = 14f, Gap = 4f;
        var caption = button.transform.Find("Caption") as RectTransform;
        if (!caption) return;
        caption!.sizeDelta = new Vector2(caption.sizeDelta.X - (BadgeReach - CaptionMargin + Gap), caption.sizeDelta.Y);
    }

    /// <summary>The "+20" coin badge at a button's upper right corner.</summary>
    static GameObject Badge(UiKit kit, Transform button, float width)
    {
        var rt = UiKit.Centred(button, "Bonus", width / 2f - 18f, -44f, 96f, 44f);
        kit.Rounded(rt, MenuWidgets.Yellow.Darker(0.45f), 22f, -3f, 0f, 0f, "Outline");
        kit.Rounded(rt, MenuWidgets.Yellow, 22f, 0f, 0f, 0f, "Face");
        UiKit.Icon(rt, "Coin", UiArt.Coin(), -28f, 0f, 38f);
        kit.Caption(rt, "Caption", "Menu.Bonus", 34f, 2f, 60f, 40f, 26, MenuWidgets.Ink, TextAnchor.MiddleCenter, shadow: false);
        return rt.gameObject;
    }

    // ------------------------------------------------------------------ shops and rewards

    static Button ShopButtons(UiKit kit, Transform root, UIMainmenue menu)
    {
        var side = UiKit.At(root, "Shops", 24f, 200f, 230f, 380f);
        kit.Button(side, "Characters", 0f, 0f, 230f, 66f, MenuWidgets.PanelBlue, "Menu.Cats", UiArt.CatHead(), menu.CharacterUpgrade);
        kit.Button(side, "Cars", 0f, 80f, 230f, 66f, MenuWidgets.PanelBlue, "Menu.Cars", UiArt.Car(), menu.CarShop);
        kit.Button(side, "Upgrades", 0f, 160f, 230f, 66f, MenuWidgets.PanelBlue, "Menu.Upgrades", UiArt.Up(), menu.UpgradePressed);
        kit.Button(side, "Lives", 0f, 240f, 230f, 66f, MenuWidgets.PanelBlue, "Menu.Lives", UiArt.Heart(), menu.BuyLIfe);
        return kit.Button(side, "Chests", 0f, 320f, 230f, 66f, MenuWidgets.Yellow.Darker(0.25f), "Menu.Chests", UiArt.ChestShape(), menu.OpenChests);
    }

    /// <summary>The shop panels the side buttons open.</summary>
    static void Shops(UiKit kit, Transform root, UIMainmenue menu, Transform? camera)
    {
        var dancer = camera ? camera!.Find("ShowcaseCat") : null;
        var menuCat = dancer ? dancer!.gameObject : null;
        var cats = ShopScreens.CharacterShop(kit, root, camera, menuCat);
        cats.introCharacterChange = dancer ? dancer!.GetComponentInChildren<IntroCharacterChange>() : null;
        menu.CharacterUpgradRoot = cats.gameObject;
        menu.CarRoot = ShopScreens.CarShop(kit, root, camera, menuCat).gameObject;
        menu.UpgradeRoot = ShopScreens.UpgradePanel(kit, root);
        menu.LifeRoot = ShopScreens.LivesPanel(kit, root, null);
    }

    static void Difficulty(UiKit kit, Transform root)
    {
        var row = UiKit.At(root, "Difficulty", 1010f, 558f, 250f, 84f);
        kit.Rounded(row, MenuWidgets.Night, 20f, 0f, 0f, 0f, "Back");
        var modes = row.gameObject.AddComponent<GameMode>();
        var group = row.gameObject.AddComponent<ToggleGroup>();
        string[] keys = ["Menu.Easy", "Menu.Medium", "Menu.Crazy", "Menu.Hero"];
        var toggles = new Toggle[4];
        for (int i = 0; i < 4; i++)
        {
            var cell = UiKit.At(row, keys[i], 6f + (i % 2) * 122f, 4f + (i / 2) * 38f, 116f, 36f);
            var back = cell.gameObject.AddComponent<Image>();
            back.color = new Color(1f, 1f, 1f, 0.08f);
            var on = UiKit.Fill(cell, "On", 1f);
            var onImage = on.gameObject.AddComponent<Image>();
            onImage.color = MenuWidgets.Green;
            onImage.raycastTarget = false;
            kit.Caption(cell, "Caption", keys[i], 4f, 2f, 108f, 32f, 20, Color.white);
            var toggle = cell.gameObject.AddComponent<Toggle>();
            toggle.targetGraphic = back;
            toggle.graphic = onImage;
            toggle.group = group;
            toggle.isOn = false;
            int mode = i;
            toggle.onValueChanged.AddListener(v => { if (v) modes.saveGameMode(mode); });
            toggles[i] = toggle;
        }
        (modes.easy, modes.medium, modes.crazy, modes.superHero) = (toggles[0], toggles[1], toggles[2], toggles[3]);
    }
}
