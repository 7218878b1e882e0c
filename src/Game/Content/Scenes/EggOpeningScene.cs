/*
 * Builds the egg-opening scene in code: Build makes the light, camera and egg, then the canvas,
 * and links the two by plain field assignments. The egg hangs under one holder and the interface
 * under one canvas; both stay switched off while they are put together and are switched on at the
 * end, holder first. InnerUI is the hub: the covers, the inner egg's click handler and the slicer
 * hold it, and it holds the egg, the covers and the panels. SplitController's clips find the shell
 * halves by object name, so those names are part of the behaviour.
 */
using CityCat.Game.Content.Data;
using CityCat.Game.Content.Models;
using CityCat.Game.Content.Screens;
using CityCat.Game.Content.Sounds;

namespace CityCat.Game.Content.Scenes;

/// <summary>
/// The egg opening "GameEgg": the chosen egg in its skin (two halves under "Egg", which has the animator with
/// "isSplite", a collider, a rigid body and the shake push), two foil scratch covers with readable textures on mesh
/// colliders, the inner egg (its animator with "isPopUp" and the pop handler), the crack (<see cref="SliceInTheMiddle"/>),
/// the egg music, and the screen (<see cref="InnerUI"/>): rotate buttons (held, or the arrow keys), progress bar, the
/// four tutorials (Enter dismisses), the step hints, the ways home and back to the eggs; and the prize root with the
/// reward panel (<see cref="EnableDisableObjecs"/>, <c>isEggGift</c> set), whose collect button goes back to the eggs.
/// </summary>
public static class EggOpeningScene
{
    /// <summary>
    /// Taken from LoadSurpriseEgg, so both classes share one string and a rename happens in one
    /// place.
    /// </summary>
    public const string Name = LoadSurpriseEgg.OpeningScene;
    public const string PrizeRootName = "GiftRoot";

    public static void Build(Scene scene)
    {
        // These two come first so the scene also has its wallet and audio object when it is
        // started on its own; a wallet kept from an earlier scene stays in use.
        UpgradePrices.CreateWallet();
        AudioSetup.CreateManager();

        RenderSettings.Reset();
        RenderSettings.ambientLight = new Color(0.6f, 0.58f, 0.7f, 1f);
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.97f, 0.92f, 1f);
        light.intensity = 0.85f;
        sun.transform.rotation = Quat.Euler(30f, -25f, 0f);

        var camGo = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.FromHex("#8FD3FF");
        camGo.transform.position = new Vector3(0f, 0f, -8f);
        camGo.transform.LookAt(Vector3.Zero);

        var holder = new GameObject("EggScene");
        // Switched off until the egg is wired: components under an inactive object do not wake, so
        // LoadSurpriseEgg and the covers first run with their references, skins and clips in
        // place.
        holder.SetActive(false);

        // the egg: two halves, the covers and the inner egg
        var egg = new GameObject("Egg");
        egg.transform.SetParent(holder.transform, false);
        egg.transform.localPosition = new Vector3(0f, -0.1f, 0f);
        // The shell is cut at height 0.5: the top band covers 0.5 to 1 and the bottom 0 to 0.5,
        // each through a full turn from -PI to PI, so together they close. The names Half1 and
        // Half2 must match the curve paths in SplitController, or that half would not move in the
        // split.
        var half1 = EggModels.Shape(egg.transform, "Half1", EggModels.Band("EggTop", 0.5f, 1f, -MathF.PI, MathF.PI), EggArt.Skin(0), Color.white);
        var half2 = EggModels.Shape(egg.transform, "Half2", EggModels.Band("EggBottom", 0f, 0.5f, -MathF.PI, MathF.PI), EggArt.Skin(0), Color.white);
        var eggCollider = egg.AddComponent<CapsuleCollider>();
        eggCollider.radius = EggModels.RadiusX;
        eggCollider.height = EggModels.RadiusY * 2f;
        var body = egg.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the egg stays where scripts and animation put it; a free
        // body would fall out of view.
        body.isKinematic = true;
        body.useGravity = false;
        egg.AddComponent<ShakEgg>();
        var animator = egg.AddComponent<Animator>();
        animator.runtimeAnimatorController = SplitController();

        var table = holder.AddComponent<LoadSurpriseEgg>();
        table.isMain = false;
        table.obj1 = half1;
        table.obj2 = half2;
        // The eggID equals the index given to EggArt.Skin, so entry n carries the picture of skin
        // n. Both halves wear skin 0 until another is applied.
        for (int i = 0; i < EggArt.SkinCount; i++) table.Skins.Add(new clsEggSkins { eggID = i, texture = EggArt.Skin(i) });

        var scratches = RewardSceneSounds.Scratches().ToList();
        var foil = EggArt.Foil();
        // Makes one foil cover over a span of angles, at heights 0.3 to 0.68, so it lies across
        // the shell's cut at 0.5. It is a child of the egg and not of a half: it turns with the
        // egg but is not carried along when the halves fly apart.
        ScratchIt Cover(string name, float phi0, float phi1)
        {
            var go = EggModels.Shape(egg.transform, name, EggModels.Band(name + "Patch", 0.3f, 0.68f, phi0, phi1, 1.025f, patch: true, 24, 20), foil, Color.white);
            // The collider shares the drawn mesh, so a hit on the cover lands on the very surface
            // the player sees.
            go.AddComponent<MeshCollider>().sharedMesh = go.GetComponent<MeshFilter>()!.sharedMesh;
            var src = go.AddComponent<AudioSource>();
            src.playOnAwake = false;
            src.volume = 0.6f;
            var s = go.AddComponent<ScratchIt>();
            s.Clips.AddRange(scratches);
            return s;
        }
        // The angles are in radians and mirror each other about 0: each cover spans 1.08 (about 62
        // degrees), with a bare strip of 0.24 (about 14 degrees) between them.
        var left = Cover("Left", -1.2f, -0.12f);
        var right = Cover("Right", 0.12f, 1.2f);

        var inner = new GameObject("InnerEgg");
        inner.transform.SetParent(egg.transform, false);
        var innerModel = EggModels.Shape(inner.transform, "InnerEggModel", EggModels.Whole("InnerEgg"), null, Color.FromHex("#FFD34D"));
        // The bob curve in PopController starts and ends at the same 0.72, so the size does not
        // jump when the animation takes over. The animator sits on this model because its curves
        // scale the object that carries it, which leaves the parent InnerEgg at full size.
        innerModel.transform.localScale = new Vector3(0.72f, 0.72f, 0.72f);
        innerModel.AddComponent<Animator>().runtimeAnimatorController = PopController();
        var click = inner.AddComponent<InnerEggClick>();
        click.Supprice = RewardSceneSounds.Surprise();
        inner.SetActive(false);

        var music = new GameObject("EggAudio");
        var source = music.AddComponent<AudioSource>();
        source.clip = RewardSceneSounds.EggMusic;
        source.loop = true;
        source.volume = 0.5f;
        source.playOnAwake = false;
        // Added last because this object is already active and the component can wake as it is
        // added; by then the source has its clip, loop and volume.
        music.AddComponent<EggAudio>();

        // the screen and the prize root
        var kit = new UiKit(SoundRecords.ButtonClick());
        var canvasGo = MenuWidgets.Canvas("EggCanvas", 10, eventSystem: true);
        // Off for the same reason as the egg's holder: InnerUI and the panels get their references
        // before they wake.
        canvasGo.SetActive(false);
        var uiRt = UiKit.Fill(canvasGo.transform, "InnerUI");
        var ui = uiRt.gameObject.AddComponent<InnerUI>();
        ui.Egg = egg;
        ui.Left = left;
        ui.Right = right;
        ui.AudioScretchFinishAudio = RewardSceneSounds.ScratchDone();
        // The links run both ways: InnerUI was given the covers just above, and the covers and the
        // inner egg receive it here because it did not exist when they were built.
        left.InnerUI = ui;
        right.InnerUI = ui;
        click.UI = ui;
        BuildScreen(kit, uiRt, ui);

        var slicer = new GameObject("SliceInTheMiddle").AddComponent<SliceInTheMiddle>();
        slicer.transform.SetParent(holder.transform, false);
        slicer.UI = ui;
        slicer.egg = egg.transform;
        slicer.InnerEggShell1 = half1;
        slicer.InnerEggShell2 = half2;
        slicer.InnerEgg = inner;
        slicer.SlideCrackSound = RewardSceneSounds.Crack();
        // Made after BuildScreen, so this hint is a later sibling than the tutorials and is drawn
        // over them. It takes the same place on the screen as Step1.
        slicer.Step2.Add(Hint(kit, uiRt, "Step2", "Egg.Pop", MenuWidgets.Purple));

        var burst = UiKit.Centred(uiRt, "Step3", 0f, 0f, 620f, 620f);
        var rays = UiKit.Icon(burst, "Rays", UiArt.Rays(), 0f, 0f, 620f, MenuWidgets.Yellow.Alpha(0.85f));
        rays.gameObject.AddComponent<SlowSpin>();
        UiKit.Icon(burst, "Glow", UiArt.Glow(), 0f, 0f, 460f, Color.white.Alpha(0.8f));
        // The burst is created after the rest of the screen, so it is moved to the start of the
        // sibling list; there it is drawn behind the buttons and hints.
        burst.SetAsFirstSibling();
        burst.gameObject.SetActive(false);
        click.Step3.Add(burst.gameObject);

        // A child of the canvas and not of InnerUI, so it is drawn above the whole screen and does
        // not vanish if InnerUI is switched off.
        var prize = UiKit.Fill(canvasGo.transform, PrizeRootName);
        click.GiftRoot = prize.gameObject;
        BuildPrize(kit, prize);
        prize.gameObject.SetActive(false);

        var texts = canvasGo.AddComponent<Localization>();
        // Must follow the last caption built with this kit, prize panel included, and come before
        // the canvas is switched on, so that the texts are handed over before Localization wakes.
        kit.Localise(texts);
        holder.SetActive(true);
        canvasGo.SetActive(true);
    }

    /// <summary>The egg's animator: "Idle", and "Split" on the trigger "isSplite" (the halves fly apart, the top one up
    /// and left, the bottom one down and right, each ending with the whole shell inside the camera's view).</summary>
    static AnimatorController SplitController()
    {
        var ctl = new AnimatorController("EggSplit");
        ctl.AddParameter("isSplite", AnimatorControllerParameterType.Trigger);
        var sm = ctl.layers[0].stateMachine;
        var idle = new AnimationClip("EggIdle") { wrapMode = WrapMode.Loop };
        // Both halves are held at height 0 for the whole loop. Sideways movement and tilt have no
        // idle curve; they change in the split clip.
        idle.SetCurve("Half1", typeof(Transform), "localPosition.y", CrossModels.Curve((0f, 0f), (1f, 0f)));
        idle.SetCurve("Half2", typeof(Transform), "localPosition.y", CrossModels.Curve((0f, 0f), (1f, 0f)));
        var split = new AnimationClip("EggSplitApart") { wrapMode = WrapMode.ClampForever };
        // Paths are relative to the object with the animator, here Egg. The movement is fastest at
        // the start: the top half rises 1 unit in the first 0.35 s (about 2.9 units a second) and
        // 0.6 in the remaining 0.65 s (about 0.9). ClampForever holds the last pose, (-1.6, 1.6)
        // for the top half and (1.4, -1.2) for the bottom one, so they stay apart.
        split.SetCurve("Half1", typeof(Transform), "localPosition.y", CrossModels.Curve((0f, 0f), (0.35f, 1f), (1f, 1.6f)));
        split.SetCurve("Half1", typeof(Transform), "localPosition.x", CrossModels.Curve((0f, 0f), (1f, -1.6f)));
        split.SetCurve("Half1", typeof(Transform), "localEulerAngles.z", CrossModels.Curve((0f, 0f), (1f, 35f)));
        split.SetCurve("Half2", typeof(Transform), "localPosition.y", CrossModels.Curve((0f, 0f), (0.35f, -0.6f), (1f, -1.2f)));
        split.SetCurve("Half2", typeof(Transform), "localPosition.x", CrossModels.Curve((0f, 0f), (1f, 1.4f)));
        split.SetCurve("Half2", typeof(Transform), "localEulerAngles.z", CrossModels.Curve((0f, 0f), (1f, -25f)));
        var idleState = sm.AddState("Idle", idle);
        var splitState = sm.AddState("Split", split);
        sm.defaultState = idleState;
        // There is no transition back, so an opened egg stays open. For a trigger the threshold of
        // 0 plays no part.
        idleState.AddTransition(splitState).AddCondition(AnimatorConditionMode.If, 0, "isSplite");
        return ctl;
    }

    /// <summary>The inner egg's animator: a gentle bob, and a swell and burst on the trigger "isPopUp".</summary>
    static AnimatorController PopController()
    {
        var ctl = new AnimatorController("InnerEggPop");
        ctl.AddParameter("isPopUp", AnimatorControllerParameterType.Trigger);
        var sm = ctl.layers[0].stateMachine;
        var bob = new AnimationClip("InnerEggBob") { wrapMode = WrapMode.Loop };
        // The three axes share one curve so that the egg keeps its shape; the empty path means the
        // animated object itself.
        foreach (var axis in new[] { "x", "y", "z" })
            bob.SetCurve("", typeof(Transform), "localScale." + axis, CrossModels.Curve((0f, 0.72f), (0.5f, 0.78f), (1f, 0.72f)));
        var pop = new AnimationClip("InnerEggPopUp") { wrapMode = WrapMode.ClampForever };
        // Starts at 0.75, midway between the bob's 0.72 and 0.78, so the change of clip shifts the
        // size by 0.03 at most. The egg swells to 1.15 at 0.35 s, has shrunk to nothing at 0.6 s
        // and stays at 0 because the clip clamps.
        foreach (var axis in new[] { "x", "y", "z" })
            pop.SetCurve("", typeof(Transform), "localScale." + axis, CrossModels.Curve((0f, 0.75f), (0.35f, 1.15f), (0.6f, 0f), (1f, 0f)));
        var bobState = sm.AddState("Bob", bob);
        var popState = sm.AddState("Pop", pop);
        sm.defaultState = bobState;
        bobState.AddTransition(popState).AddCondition(AnimatorConditionMode.If, 0, "isPopUp");
        return ctl;
    }

    /// <summary>
    /// Builds a hint and returns it switched off, for the caller to put in a step's list. It is
    /// centred across the canvas: 440 plus half of 400 is 640, half of 1280. The key names a text
    /// to translate, not the text itself.
    /// </summary>
    static GameObject Hint(UiKit kit, RectTransform parent, string name, string key, Color face)
    {
        var rt = UiKit.At(parent, name, 440f, 112f, 400f, 70f);
        kit.Rounded(rt, face.Darker(0.4f), 35f, -3f, 0f, 0f, "Outline");
        kit.Rounded(rt, face, 33f, 0f, 0f, 0f, "Face");
        var caption = kit.Caption(rt, "Caption", key, 10f, 4f, 380f, 62f, 36, Color.white);
        caption.transform.parent!.gameObject.AddComponent<Pulse>();
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    /// <summary>
    /// Lays a modal panel over the whole screen with one message and an OK button. The button just
    /// calls dismiss, so hiding the panel is up to that action.
    /// </summary>
    static GameObject Tutorial(UiKit kit, RectTransform parent, string name, string key, Action dismiss, bool active)
    {
        var rt = UiKit.Fill(parent, name);
        rt.gameObject.AddComponent<ModalPanel>();
        UiKit.Veil(rt, "Veil", new Color(0.04f, 0.05f, 0.18f, 0.55f));
        var panel = kit.Panel(rt, "Panel", 290f, 430f, 700f, 230f, MenuWidgets.PanelBlue, 30f, MenuWidgets.PanelEdge);
        UiKit.Icon(panel, "Hand", UiArt.Hand(), -290f, -20f, 110f).gameObject.AddComponent<HintBob>();
        kit.Caption(panel, "Caption", key, 120f, 20f, 560f, 110f, 32, Color.white, TextAnchor.MiddleCenter);
        kit.Button(panel, "Ok", 230f, 140f, 240f, 70f, MenuWidgets.Green, "Egg.Ok", null, dismiss, KeyCode.Return, KeyCode.KeypadEnter);
        rt.gameObject.SetActive(active);
        return rt.gameObject;
    }

    /// <summary>
    /// Fills the InnerUI root and hands the bar, the hint, the open button and the tutorials to ui.
    /// The order here is also the drawing order: the tutorials come last so that their veils cover
    /// the bar and the buttons.
    /// </summary>
    static void BuildScreen(UiKit kit, RectTransform root, InnerUI ui)
    {
        // the progress bar
        var bar = kit.Panel(root, "Progress", 390f, 28f, 500f, 64f, MenuWidgets.Night, 32f, MenuWidgets.Ink);
        UiKit.Icon(bar, "Egg", UiArt.Egg(), -230f, 0f, 70f);
        var track = UiKit.At(bar, "Track", 60f, 18f, 420f, 28f);
        kit.Rounded(track, new Color(1f, 1f, 1f, 0.15f), 14f, 0f, 0f, 0f, "Back");
        var fill = UiKit.Fill(track, "Fill", 3f);
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.color = MenuWidgets.Green;
        // A filled image shows progress by fillAmount, from 0 for empty to 1 for full, so nothing
        // has to be resized.
        fillImage.type = Image.Type.Filled;
        fillImage.fillMethod = Image.FillMethod.Horizontal;
        fillImage.fillAmount = 0f;
        fillImage.raycastTarget = false;
        ui.progressBar = fillImage;

        // the rotate buttons, held
        Button Hold(string name, float cx, Sprite icon, Action down, Action up)
        {
            // The click itself does nothing: turning starts on press and ends on release, both
            // passed on by HoldButton.
            var b = kit.RoundButton(root, name, cx, 220f, 120f, MenuWidgets.Orange, icon, () => { });
            var hold = b.gameObject.AddComponent<HoldButton>();
            hold.Down = down;
            hold.Up = up;
            return b;
        }
        var leftButton = Hold("RotateLeft", -470f, UiArt.Replay(), ui.RotateLeftPressed, ui.RotateLeftRelesed);
        var rightButton = Hold("RotateRight", 470f, UiArt.Replay(), ui.RotateRightPressed, ui.RotateRightRelesed);
        // Both buttons use the same picture, and a scale of -1 on x mirrors the right one. Without
        // a child named Icon the picture is left as it is.
        var icon = rightButton.transform.Find("Icon");
        if (icon) icon!.localScale = new Vector3(-1f, 1f, 1f);
        _ = leftButton;

        kit.RoundButton(root, "Home", -570f, -300f, 80f, MenuWidgets.Red, UiArt.Home(), ui.LoadGame, KeyCode.Escape);
        kit.RoundButton(root, "Eggs", -470f, -300f, 80f, MenuWidgets.Purple, UiArt.Egg(), ui.LoadEggs, KeyCode.Backspace);

        ui.Step1.Add(Hint(kit, root, "Step1", "Egg.Crack", MenuWidgets.Orange));
        var tap = kit.Button(root, "TapOpen", 490f, 560f, 300f, 96f, MenuWidgets.Green, "Egg.TapOpen", null, ui.TOPen, KeyCode.Return, KeyCode.KeypadEnter);
        tap.gameObject.AddComponent<Pulse>();
        // Hidden at first, so its Enter keys do not compete with the OK button of the rubbing
        // tutorial, which uses the same ones.
        tap.gameObject.SetActive(false);
        ui.TapOpen = tap.gameObject;
        // The rubbing tutorial is the one shown on entry; the other two start hidden.
        ui.RubToturial = Tutorial(kit, root, "RubToturial", "Egg.Rub", ui.TRubIT, active: true);
        ui.ActivateSliceToturial = Tutorial(kit, root, "ActivateSliceToturial", "Egg.Slice", ui.SlideOpen, active: false);
        ui.PintchToturial = Tutorial(kit, root, "PintchToturial", "Egg.Pinch", ui.Pinctch, active: false);
    }

    /// <summary>
    /// Runs while the canvas is inactive, so EnableDisableObjecs has its pictures and button before
    /// it wakes. The veil is made first because it must lie behind the rest.
    /// </summary>
    static void BuildPrize(UiKit kit, RectTransform root)
    {
        UiKit.Veil(root, "Veil", new Color(0.05f, 0.06f, 0.16f, 0.8f));
        root.gameObject.AddComponent<ModalPanel>();
        RewardScreens.Ribbon(kit, root, "Egg.Prize", MenuWidgets.Red, 370f, 40f, 540f);
        var zone = UiKit.Centred(root, "Panel", 0f, 0f, 520f, 420f);
        var panel = zone.gameObject.AddComponent<EnableDisableObjecs>();
        panel.isEggGift = true;
        var rays = UiKit.Icon(zone, "Paritcal", UiArt.Rays(), 0f, -30f, 520f, MenuWidgets.Yellow.Alpha(0.8f));
        rays.gameObject.AddComponent<SlowSpin>();
        rays.gameObject.SetActive(false);
        panel.Paritcal = rays.gameObject;
        var box = UiKit.Icon(zone, "giftbox", UiArt.GiftBody(0), 0f, 0f, 260f);
        panel.giftbox = box.gameObject;

        // Makes the hidden picture for one kind of prize. They share one spot, so two shown
        // together would overlap. The label has no text key and starts empty, so its text has to
        // be set at run time.
        GameObject Display(string name, Sprite icon)
        {
            var d = UiKit.Centred(zone, name, 0f, -30f, 420f, 320f);
            UiKit.Icon(d, "Icon", icon, 0f, -40f, 190f);
            var label = kit.Label(d, "Label", null, "", 0f, 210f, 420f, 90f, 64, Color.white);
            label.transform.parent!.gameObject.AddComponent<LabelPop>();
            d.gameObject.SetActive(false);
            return d.gameObject;
        }
        panel.CoinBag = Display("CoinBag", UiArt.Coin());
        panel.Magnet = Display("Magnet", UiArt.Magnet());
        panel.Kart = Display("Kart", UiArt.Kart("#E8395A"));
        panel.Shield = Display("Shield", UiArt.Shield("#FF8A2B"));
        panel.Rocket = Display("Rocket", UiArt.Rocket());
        panel.JumpShoue = Display("JumpShoue", UiArt.Shoe());

        // The button's lambda captures this component. Escape is among the button's keys, so it
        // leaves to the egg menu just as a click does.
        var exit = root.gameObject.AddComponent<EggSceneExit>();
        var next = kit.Button(root, "NextButton", 490f, 600f, 300f, 92f, MenuWidgets.Green, "Egg.Collect", UiArt.Next(),
            () => exit.Leave(LoadSurpriseEgg.MenuScene), KeyCode.Return, KeyCode.Space, KeyCode.KeypadEnter, KeyCode.Escape);
        panel.NextButton = next.gameObject;
    }
}
