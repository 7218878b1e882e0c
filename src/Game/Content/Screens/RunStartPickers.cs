/*
 * Assembles the screens a player passes through before an endless run and wires them to each other
 * and to the LoadMainScene. Build makes one canvas, then the quick cat picker, the character shop
 * and the checkpoint list, in an order set by the references each needs from the one before. The
 * two pickers start inactive; this code supplies their objects, sprites and listeners, while the
 * scrolling, choosing and starting are done by the UnlockCheckpoint and UI_Select_Cat components
 * it attaches. Pulse supplies the animators for both the checkpoint rows and the cat buttons.
 */
using System.Globalization;
using CityCat.Game.Content.Data;
using CityCat.Game.Content.Look;

namespace CityCat.Game.Content.Screens;

/// <summary>
/// The pickers of the run scene before an endless run, on a canvas of their own: the checkpoint list (the start row
/// and the 26 checkpoints, drawn locked, unlocked or highlighted, in a masked view with a centre line, two hold
/// arrows, the start and home buttons), the quick cat picker (the cats with their locks and marks, and the go
/// button) and the character shop it opens for a cat not yet owned. The run start shows the checkpoint list.
/// Keys: Up and Down step the list, Space starts from the highlighted row, Return starts from 0 m, 1 to 9 pick a
/// cat, Return or Space is the quick picker's go.
/// </summary>
internal static class RunStartPickers
{
    public const string CanvasName = "RunStartCanvas";
    public const string PickerName = "PlayMode";
    public const string QuickPickerName = "SelectCat";
    const float RowHeight = 150f;

    /// <summary>
    /// What Build hands back. The fields are null only until Build has filled them, before it
    /// returns.
    /// </summary>
    public sealed class Built
    {
        public UnlockCheckpoint Picker = null!;
        public UI_Select_Cat QuickPicker = null!;
        public MyCharacterSelection Shop = null!;
    }

    public static Built Build(LoadMainScene lms, Transform? camera)
    {
        var kit = new UiKit(Sounds.SoundRecords.ButtonClick());
        var canvasGo = MenuWidgets.Canvas(CanvasName, 15, eventSystem: false);
        var root = canvasGo.transform;
        var built = new Built();

        // The quick picker comes first because the shop's back button needs quickRoot to show
        // again and the checkpoint list needs the picker's object.
        var quick = BuildQuick(kit, root, lms, out var quickRoot);
        var shop = ShopScreens.CharacterShop(kit, root, camera, null, new ShopScreens.BackButtonTargets { Show = { quickRoot } }, hideScreens: false);
        // The cat buttons were made before the shop existed, so their link to it is set here.
        foreach (var b in quick.CatButtons) b.SelectCharacter = shop.gameObject;
        built.QuickPicker = quick;
        built.Shop = shop;
        built.Picker = BuildList(kit, root, lms, quick.gameObject);
        lms.playMode = built.Picker.gameObject;

        // Comes after the builders, so the texts they made through kit already exist when it
        // localises them.
        var texts = canvasGo.AddComponent<Localization>();
        kit.Localise(texts);
        return built;
    }

    static UnlockCheckpoint BuildList(UiKit kit, Transform root, LoadMainScene lms, GameObject quick)
    {
        var rt = UiKit.Fill(root, PickerName);
        var go = rt.gameObject;
        // Switched off before the components are added: in Unity, Awake then waits for the first
        // activation, by which time the fields and row lists below are filled.
        go.SetActive(false);
        go.AddComponent<ModalPanel>();
        var picker = go.AddComponent<UnlockCheckpoint>();
        picker.LMS = lms;
        picker.SelectCharacter = quick;
        picker.DisableImage = CrossArt.Panel(Color.FromHex("#5D6B8C"), Color.FromHex("#39425A"), 4, "CheckpointLocked");
        picker.EnableImage = CrossArt.Panel(MenuWidgets.PanelBlue, MenuWidgets.PanelEdge, 4, "CheckpointOpen");
        picker.ActiveImage = CrossArt.Panel(MenuWidgets.Orange, Color.FromHex("#A4501A"), 4, "CheckpointActive");

        var panel = kit.Panel(rt, "Panel", 400f, 40f, 480f, 640f, MenuWidgets.Night.Alpha(0.85f), 34f, MenuWidgets.PanelEdge);
        MenuWidgets.Ribbon(kit, panel, "Pick.Title", MenuWidgets.Orange, 50f, -30f, 380f, 74f, 38);
        var view = UiKit.At(panel, "View", 40f, 70f, 400f, 430f);
        view.gameObject.AddComponent<RectMask2D>();
        // A nearly clear image gives the view something for the pointer to hit, so a drag can also
        // begin between the rows.
        var viewImage = view.gameObject.AddComponent<Image>();
        viewImage.color = new Color(1f, 1f, 1f, 0.04f);
        var centre = UiKit.Centred(view, "CenterPoint", 0f, 0f, 400f, 4f);
        // Alpha 0 keeps the line unseen; the picker still gets its transform as CenterPoint.
        centre.gameObject.AddComponent<Image>().color = MenuWidgets.Yellow.Alpha(0.0f);
        picker.CenterPoint = centre;
        var content = UiKit.Centred(view, "Content", 0f, 0f, 400f, 100f);
        picker.con = content;

        // The <= gives one row more than there are checkpoints: row 0 is the start and, with 26
        // checkpoints, the last is row 26.
        for (int r = 0; r <= UnlockCheckpoint.Checkpoints.Length; r++)
        {
            int distance = UnlockCheckpoint.DistanceOf(r);
            // the row lies where the content's position for it brings it to the centre line
            var row = UiKit.Centred(content, "Row" + r, 0f, 0f, 340f, RowHeight);
            // The sign is flipped because the content moves the other way: if RowPosition gave
            // 300, the row would sit at -300, and content moved to +300 would bring it to 0, the
            // centre.
            row.anchoredPosition = new Vector2(0f, -UnlockCheckpoint.RowPosition(r));
            var image = row.gameObject.AddComponent<Image>();
            image.sprite = picker.DisableImage;
            image.type = Image.Type.Sliced;
            var button = row.gameObject.AddComponent<Button>();
            button.targetGraphic = image;
            // Only the start row can be clicked from the outset; the others begin with a disabled
            // button and the locked sprite.
            button.enabled = r == 0;
            if (r == 0) image.sprite = picker.EnableImage;
            // A local of this pass of the loop, so each row's listener keeps its own distance.
            int score = distance;
            button.onClick.AddListener(() => picker.Click(score));
            row.gameObject.AddComponent<MenuButton>().ClickSound = kit.Click;
            var anim = row.gameObject.AddComponent<Animator>();
            anim.runtimeAnimatorController = RowController();
            UiKit.Icon(row, "Flag", UiArt.Flag(), -120f, 0f, 70f);
            string caption = r == 0 ? MenuTexts.Get("Pick.Zero") : distance.ToString("N0", CultureInfo.InvariantCulture) + " m";
            // The start row is made from a text key, while a distance is plain text in the
            // invariant format, such as "1,000 m" for 1000, whatever the player's language.
            if (r == 0) kit.Caption(row, "Distance", "Pick.Zero", 90f, 20f, 230f, 110f, 44, Color.white, TextAnchor.MiddleLeft);
            else kit.Label(row, "Distance", null, caption, 90f, 20f, 230f, 110f, 44, Color.white, TextAnchor.MiddleLeft);
            var marker = UiKit.Centred(row, "Marker", 0f, 0f, 4f, 4f);
            // The three lists grow together, one entry per row, so an index means the same row in
            // each. Adding to one without the others would shift them apart.
            picker.ButtonA.Add(marker.gameObject);
            picker.ButtonB.Add(row.gameObject);
            picker.Distance.Add(0f);
        }
        var drag = view.gameObject.AddComponent<EventTrigger>();
        Add(drag, EventTrigger.EventTriggerType.BeginDrag, _ => picker.BiginDrag());
        // Turns screen pixels into units of a 720-high layout: on a 1440-high screen a move of 30
        // pixels is passed on as 15. The lower bound of 0.01 avoids dividing by zero when the
        // height is 0.
        Add(drag, EventTrigger.EventTriggerType.Drag, d => picker.Dragging(((PointerEventData)d).delta.Y / Math.Max(0.01f, Screen.height / 720f)));
        Add(drag, EventTrigger.EventTriggerType.EndDrag, _ => picker.StopDrag());

        // The click action is empty because the arrow works by holding: pointer down and pointer
        // up are reported separately through the trigger below.
        var up = kit.RoundButton(panel, "Up", 246f, -150f, 70f, MenuWidgets.Purple, UiArt.Arrow(true), () => { });
        up.transform.localRotation = Quat.Euler(0f, 0f, 90f);
        var upTrigger = up.gameObject.AddComponent<EventTrigger>();
        Add(upTrigger, EventTrigger.EventTriggerType.PointerDown, _ => picker.PointerUpPressed());
        Add(upTrigger, EventTrigger.EventTriggerType.PointerUp, _ => picker.PointerUpReleced());
        var down = kit.RoundButton(panel, "Down", 246f, 110f, 70f, MenuWidgets.Purple, UiArt.Arrow(true), () => { });
        // The same arrow sprite as above, turned the opposite way.
        down.transform.localRotation = Quat.Euler(0f, 0f, -90f);
        var downTrigger = down.gameObject.AddComponent<EventTrigger>();
        Add(downTrigger, EventTrigger.EventTriggerType.PointerDown, _ => picker.PointerDownPressed());
        Add(downTrigger, EventTrigger.EventTriggerType.PointerUp, _ => picker.PointerDownReleced());

        kit.Button(panel, "StartButton", 120f, 520f, 240f, 86f, MenuWidgets.Green, "Pick.Start", UiArt.Play(), picker.StartGame, KeyCode.Return, KeyCode.KeypadEnter);
        kit.RoundButton(panel, "Home", -250f, 270f, 72f, MenuWidgets.Red, UiArt.Home(), picker.GoHome, KeyCode.Backspace);
        return picker;
    }

    /// <summary>
    /// Appends a new entry on each call, so one trigger can carry several event types, as the view
    /// does for its three drag stages.
    /// </summary>
    static void Add(EventTrigger trigger, EventTrigger.EventTriggerType type, Action<BaseEventData> action)
    {
        var entry = new EventTrigger.Entry { eventID = type };
        entry.callback.AddListener(d => action(d));
        trigger.triggers.Add(entry);
    }

    /// <summary>The rows' animator: "ScaleUp" pulses the highlighted row, "ScaleDown" stops it.</summary>
    static AnimatorController RowController() => Pulse("CheckpointRow", "ScaleUp", "ScaleDown", 1.04f);

    /// <summary>
    /// Makes a two-state controller switched by the triggers named in on and off. The curves
    /// address a child called "Flag", so an object using this controller must have a direct child
    /// of that name or nothing will move.
    /// </summary>
    static AnimatorController Pulse(string name, string on, string off, float scale)
    {
        var ctl = new AnimatorController(name);
        ctl.AddParameter(on, AnimatorControllerParameterType.Trigger);
        ctl.AddParameter(off, AnimatorControllerParameterType.Trigger);
        var sm = ctl.layers[0].stateMachine;
        var idle = new AnimationClip(name + "Idle") { wrapMode = WrapMode.Loop };
        // Idle holds the scale at 1 rather than leaving it alone, so a pulse stopped halfway does
        // not leave the child enlarged.
        idle.SetCurve("Flag", typeof(Transform), "localScale.x", AnimationCurve.Constant(0f, 1f, 1f));
        idle.SetCurve("Flag", typeof(Transform), "localScale.y", AnimationCurve.Constant(0f, 1f, 1f));
        var pulse = new AnimationClip(name + "Pulse") { wrapMode = WrapMode.Loop };
        // The peak is scale + 0.2, not scale: 1.04 gives 1.24 for the rows and 1.1 gives 1.3 for
        // the cats. It is reached at 0.4 and is back to 1 at 0.8, so the loop has no jump.
        var curve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.4f, scale + 0.2f), new Keyframe(0.8f, 1f));
        pulse.SetCurve("Flag", typeof(Transform), "localScale.x", curve);
        pulse.SetCurve("Flag", typeof(Transform), "localScale.y", curve);
        var a = sm.AddState("Idle", idle);
        var b = sm.AddState("Pulse", pulse);
        sm.defaultState = a;
        a.AddTransition(b).AddCondition(AnimatorConditionMode.If, 0, on);
        b.AddTransition(a).AddCondition(AnimatorConditionMode.If, 0, off);
        return ctl;
    }

    /// <summary>
    /// The visible content sits in a child, returned as quickRoot, so it can be hidden and shown
    /// while the outer object with UI_Select_Cat stays active. The cat buttons and the shop's back
    /// button get that child.
    /// </summary>
    static UI_Select_Cat BuildQuick(UiKit kit, Transform root, LoadMainScene lms, out GameObject quickRoot)
    {
        var rt = UiKit.Fill(root, QuickPickerName);
        var go = rt.gameObject;
        go.SetActive(false);
        go.AddComponent<ModalPanel>();
        var quick = go.AddComponent<UI_Select_Cat>();
        quick.LMS = lms;
        var holder = UiKit.Fill(rt, "Root");
        quickRoot = holder.gameObject;
        UiKit.Veil(holder, "Veil", MenuWidgets.Veil);
        var panel = kit.Panel(holder, "Panel", 140f, 110f, 1000f, 500f, MenuWidgets.PanelBlue, 34f, MenuWidgets.PanelEdge);
        MenuWidgets.Ribbon(kit, panel, "Pick.Cats", MenuWidgets.Orange, 290f, -38f, 420f, 76f, 38);
        var cats = CatTable.Read();
        // One controller serves all the cat buttons; each button's own Animator keeps its own
        // state.
        var controller = Pulse("QuickCat", "Bump", "StopBump", 1.1f);
        for (int i = 0; i < cats.Count; i++)
        {
            // Nine cats to a line, each further line moved 52 to the right. For i = 10, col and
            // line are both 1, so x is 40 + 104 + 52 = 196 and y is 70 + 130 = 200.
            int col = i % 9, line = i / 9;
            var cat = cats[i];
            // The click action needs a component that can only be added once the button exists, so
            // it captures this variable, which is filled further down; the null check covers the
            // time between. The first nine cats get the keys 1 to 9 by table position, later ones
            // none.
            UI_Select_Cat_Btn? b = null;
            var button = kit.Button(panel, "Cat" + cat.ID, 40f + col * 104f + line * 52f, 70f + line * 130f, 96f, 112f, MenuWidgets.Cream, null, null,
                () => { if (b) b!.ButtonClick(); }, i < 9 ? KeyCode.Alpha1 + i : KeyCode.None);
            var face = (RectTransform)button.transform;
            // The name must stay "Flag" for the pulse to find it. The padlock and star hang on the
            // button itself, so only the picture pulses.
            var flag = UiKit.Centred(face, "Flag", 0f, 0f, 96f, 112f);
            UiKit.Icon(flag, "Picture", UiArt.CatHead(), 0f, -6f, 78f, Color.FromHex(cat.BodyColor));
            var locked = UiKit.Fill(face, "Lock", 4f);
            var dim = locked.gameObject.AddComponent<Image>();
            dim.color = new Color(0.05f, 0.06f, 0.16f, 0.5f);
            // Lets the pointer through to the button beneath, so a cat under the dimming can still
            // be clicked.
            dim.raycastTarget = false;
            UiKit.Icon(locked, "Padlock", UiArt.Lock(), 0f, 0f, 50f);
            var selected = UiKit.Icon(face, "Selected", UiArt.Star(), 34f, -42f, 38f).gameObject;
            b = button.gameObject.AddComponent<UI_Select_Cat_Btn>();
            // Buttons carry the ID from the table, not the loop index, so the IDs need not be
            // consecutive.
            b.Character_ID = cat.ID;
            b.LOckedImage = locked.gameObject;
            b.SelectedObject = selected;
            b.Root = quickRoot;
            b.LMS = lms;
            button.gameObject.AddComponent<Animator>().runtimeAnimatorController = controller;
            quick.CatButtons.Add(b);
        }
        kit.Button(panel, "Continue", 380f, 380f, 240f, 86f, MenuWidgets.Green, "Pick.Continue", UiArt.Play(), quick.ContinuePressed,
            KeyCode.Return, KeyCode.KeypadEnter, KeyCode.Space);
        return quick;
    }
}
