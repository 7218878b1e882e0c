/*
 * Builds the fortune-wheel scene, which keeps two wheels in step: a world object that turns and
 * carries the colliders, and a canvas picture that copies its angle each frame through
 * WheelFaceFollower. BuildWheelObject runs first because the buttons, counters and popup are bound
 * to the Wheel it returns. SegmentPictures uses the same angle formula as the triggers, so the
 * picture at the pointer belongs to the segment at the arrow. BuildPopup receives the wheel's
 * picture and its screen as separate groups. The canvas stays inactive until all of this is
 * linked.
 */
using CityCat.Game.Content.Data;
using CityCat.Game.Content.Screens;
using CityCat.Game.Content.Sounds;

namespace CityCat.Game.Content.Scenes;

/// <summary>
/// The fortune wheel "fortuneWheel": the turning wheel object (<see cref="Wheel"/>, a kinematic body) with a trigger
/// per segment at its rim (<see cref="WheelTrigger"/>, with the click) and the arrow collider tagged "WheelArror" at
/// the top, so the segment under the arrow when the wheel stops is the last one that reported. On the canvas: the
/// wheel's face with its twelve pictures (it follows the wheel object's angle), the pointer and hub, the spin button
/// (Space, Enter), the swipe hand, the press prompt, the coins won, the five per-visit buttons, the way back, and the
/// prize popup (<see cref="WheelGIfts"/>; a click or Escape leaves it). The wallet and the audio object are made
/// when the scene is started on its own.
/// </summary>
public static class FortuneWheelScene
{
    public const string Name = UIMainmenue.WheelScene;
    /// <summary>The rim radius of the segments' triggers and the arrow, in world units.</summary>
    public const float Radius = 3.2f;
    /// <summary>The wheel face's size and centre on the 1280 x 720 canvas (from its centre).</summary>
    public const float FaceSize = 560f, FaceX = -170f, FaceY = 24f;

    /// <summary>
    /// Indexed by segment number and refilled on each build. Entries 1, 3, 6, 9 and 11 stay null,
    /// so Wheel.CoinsOf must be above 0 for those segments; they are then drawn with the coin.
    /// </summary>
    static readonly Sprite?[] Pictures = new Sprite?[12];

    public static void Build(Scene scene)
    {
        UpgradePrices.CreateWallet();
        AudioSetup.CreateManager();
        var music = new GameObject("MenuMusic").AddComponent<MenuMusic>();
        music.Music = SoundRecords.MenuMusic();

        RenderSettings.Reset();
        var camGo = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.FromHex("#3A1F73");
        camGo.transform.position = new Vector3(0f, 0f, -10f);

        var wheel = BuildWheelObject();

        var kit = new UiKit(SoundRecords.ButtonClick());
        var canvasGo = MenuWidgets.Canvas("WheelCanvas", 10, eventSystem: true);
        canvasGo.SetActive(false);
        var root = canvasGo.transform;
        var back = UiKit.Fill(root, "Backdrop");
        var rays = UiKit.Icon(back, "Rays", UiArt.Rays(), FaceX, FaceY, 900f, MenuWidgets.Purple.Alpha(0.55f));
        rays.gameObject.AddComponent<SlowSpin>();
        UiKit.Icon(back, "Glow", UiArt.Glow(), FaceX, FaceY, 760f, MenuWidgets.Yellow.Alpha(0.25f));

        // the wheel's picture, which the popup hides
        var wheelRoot = UiKit.Fill(root, "WheelRoot");
        var face = UiKit.Centred(wheelRoot, "Face", FaceX, FaceY, FaceSize, FaceSize);
        var faceImage = face.gameObject.AddComponent<Image>();
        faceImage.sprite = UiArt.WheelFace();
        faceImage.raycastTarget = false;
        face.gameObject.AddComponent<WheelFaceFollower>().Wheel = wheel.transform;
        SegmentPictures(kit, face);
        // Hub and pointer are children of WheelRoot and not of the face, so they stand still while
        // the face turns, yet are hidden together with it.
        UiKit.Icon(wheelRoot, "Hub", UiArt.WheelHub(), FaceX, FaceY, 92f);
        // Canvas y grows downwards, so the top of the face is at 24 - 280 = -256, and the 6 brings
        // the pointer's centre down to -250, just inside the rim.
        UiKit.Icon(wheelRoot, "Pointer", UiArt.WheelPointer(), FaceX, FaceY - FaceSize / 2f + 6f, 78f);

        // the wheel's screen
        var ui = UiKit.Fill(root, "GameRootUI");
        MenuWidgets.Ribbon(kit, ui, "Menu.Wheel", MenuWidgets.Purple, 800f, 28f, 420f, 82f, 42);
        kit.RoundButton(ui, "Back", -570f, -300f, 80f, MenuWidgets.Red, UiArt.Home(), wheel.LoadMainmenue, KeyCode.Backspace);

        var won = kit.Panel(ui, "CoinsWon", 820f, 140f, 380f, 120f, MenuWidgets.PanelBlue, 28f, MenuWidgets.PanelEdge);
        kit.Caption(won, "Caption", "Wheel.CoinsWon", 20f, 8f, 340f, 40f, 26, MenuWidgets.SoftBlue);
        UiKit.Icon(won, "Coin", UiArt.Coin(), -110f, 22f, 58f);
        wheel.Coins = kit.Label(won, "Coins", null, "0", 130f, 48f, 200f, 64f, 48, Color.white, TextAnchor.MiddleLeft);

        var visit = kit.Panel(ui, "ThisVisit", 820f, 284f, 380f, 132f, MenuWidgets.Night, 28f, MenuWidgets.Ink);
        kit.Caption(visit, "Caption", "Wheel.ThisVisit", 20f, 6f, 340f, 34f, 22, MenuWidgets.SoftBlue);
        // Places one counter by its column: the left edges are 14, 86, 158, 230 and 302, and the
        // last one ends at 366, which leaves the same margin of 14 in the panel of 380.
        Button Item(string name, Sprite icon, int i)
        {
            var b = kit.Button(visit, name, 14f + i * 72f, 44f, 64f, 76f, MenuWidgets.PanelBlue, null, icon, () => { });
            // These buttons serve as counters, so they take no clicks; the number is in the child
            // named Count.
            b.interactable = false;
            kit.Label(b.transform, "Count", null, "0", 0f, 50f, 64f, 26f, 22, Color.white, shadow: false);
            return b;
        }
        wheel.Life = Item("Life", UiArt.Key(), 0);
        wheel.Magnet = Item("Magnet", UiArt.Magnet(), 1);
        wheel.Shield = Item("Shield", UiArt.Shield("#FF8A2B"), 2);
        wheel.Shoue = Item("Shoue", UiArt.Shoe(), 3);
        wheel.Kart = Item("Kart", UiArt.Kart("#E8395A"), 4);

        kit.Button(ui, "SpinButton", 860f, 450f, 300f, 110f, MenuWidgets.Green, "Wheel.Spin", UiArt.Wheel(), wheel.SpeeinWHeel,
            KeyCode.Space, KeyCode.Return, KeyCode.KeypadEnter);
        var press = kit.Caption(ui, "PressButton", "Wheel.Press", 800f, 580f, 420f, 50f, 26, Color.white);
        var pressGo = press.transform.parent!.gameObject;
        // The clip's empty path scales the prompt object itself, up to 1.08 and back once a
        // second.
        var anim = pressGo.AddComponent<Animation>();
        var clip = new AnimationClip("Press") { wrapMode = WrapMode.Loop };
        clip.SetCurve("", typeof(Transform), "localScale.x", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 1.08f), new Keyframe(1f, 1f)));
        clip.SetCurve("", typeof(Transform), "localScale.y", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 1.08f), new Keyframe(1f, 1f)));
        anim.AddClip(clip, clip.name);
        anim.clip = clip;
        anim.playAutomatically = true;
        wheel.PressButton = pressGo;
        // This puts the hand to the lower right, about 347 units from the face's centre and so
        // outside its radius of 280.
        var hand = MenuWidgets.Hand(ui, FaceX + 250f, FaceY + 240f, 110f);
        wheel.Hand = hand;

        // Built after the wheel's picture and screen, so as the last child of the canvas it is
        // drawn above both.
        wheel.wheelGIfts = BuildPopup(kit, root, wheel, wheelRoot.gameObject, ui.gameObject);

        var texts = canvasGo.AddComponent<Localization>();
        // Comes after the popup because its captions are built with the same kit and need
        // translating too.
        kit.Localise(texts);
        canvasGo.AddComponent<WheelAutoPlayer>().Wheel = wheel;
        canvasGo.SetActive(true);
    }

    /// <summary>The turning wheel with its segment triggers, and the arrow.</summary>
    static Wheel BuildWheelObject()
    {
        var go = new GameObject("Wheel");
        var body = go.AddComponent<Rigidbody>();
        // The segments' colliders belong to this body, and the arrow has none: without a body on
        // one side there would be no trigger events. Kinematic, because scripts turn the wheel and
        // physics must not.
        body.isKinematic = true;
        body.useGravity = false;
        go.AddComponent<SpnningWheel>();
        var wheel = go.AddComponent<Wheel>();
        var click = RewardSceneSounds.WheelClick;
        for (int i = 0; i < 12; i++)
        {
            // The cast makes the enum's order the order around the wheel, so its values must run
            // from 0 to 11.
            var value = (enumWheelSelection)i;
            // Segment 0 is at the top and the numbers run anticlockwise: i = 0 gives 90 degrees,
            // at (0, 3.2), and i = 3 gives 180 degrees, at (-3.2, 0).
            float deg = 90f + i * 30f;
            float rad = deg * MathF.PI / 180f;
            var seg = new GameObject("Segment" + i + " " + value);
            seg.transform.SetParent(go.transform, false);
            seg.transform.localPosition = new Vector3(MathF.Cos(rad) * Radius, MathF.Sin(rad) * Radius, 0f);
            // Turns the box by i * 30 degrees, so that its long side lies along the rim.
            seg.transform.localRotation = Quat.Euler(0f, 0f, deg - 90f);
            // The width comes to 6.4 * sin(14.5 degrees), about 1.60, against about 1.66 for the
            // full chord at 15 degrees.
            var box = seg.AddComponent<BoxCollider>();
            box.isTrigger = true;
            // just short of the chord of the segment's 30 degrees at the rim, so two never hold the arrow together
            box.size = new Vector3(2f * Radius * MathF.Sin(14.5f * MathF.PI / 180f), 0.6f, 1f);
            var source = seg.AddComponent<AudioSource>();
            source.playOnAwake = false;
            var trigger = seg.AddComponent<WheelTrigger>();
            trigger.WheelSelection = value;
            trigger.Clip = click;
            // Entries are added in loop order, so an entry's index in WheelGifts equals its
            // selection value, provided the list starts empty.
            wheel.WheelGifts.Add(new clsWheelGifts { selection = value, Items = 0 });
        }
        // Not a child of the wheel, so it stays at the top while the segments pass through it.
        var arrow = new GameObject("Arrow") { tag = Tags.WheelArror };
        arrow.transform.position = new Vector3(0f, Radius, 0f);
        arrow.AddComponent<BoxCollider>().size = new Vector3(0.04f, 0.3f, 1f);
        return wheel;
    }

    /// <summary>The picture of each segment, placed at its angle on the face.</summary>
    static void SegmentPictures(UiKit kit, RectTransform face)
    {
        Pictures[0] = UiArt.Question();
        Pictures[2] = UiArt.Shield("#FF8A2B");
        Pictures[4] = UiArt.Key();
        Pictures[5] = UiArt.Bankrupt();
        Pictures[7] = UiArt.Magnet();
        Pictures[8] = UiArt.Kart("#E8395A");
        Pictures[10] = UiArt.Shoe();
        var coin = UiArt.Coin();
        for (int i = 0; i < 12; i++)
        {
            var value = (enumWheelSelection)i;
            // Must stay the same formula as in BuildWheelObject, or the player would see one prize
            // under the pointer while another segment reports.
            float deg = 90f + i * 30f;
            float rad = deg * MathF.PI / 180f;
            float r = FaceSize * 0.3f;
            // The sine is negated because canvas y grows downwards: with r = 560 * 0.3 = 168,
            // segment 0 lands at (0, -168), which is the upper side. The turn of i * 30 degrees on
            // the next line points the picture's top at the rim.
            var spot = UiKit.Centred(face, "Segment" + i, MathF.Cos(rad) * r, -MathF.Sin(rad) * r, 120f, 150f);
            spot.localRotation = Quat.Euler(0f, 0f, deg - 90f);
            int coins = Wheel.CoinsOf(value);
            if (coins > 0)
            {
                UiKit.Icon(spot, "Icon", coin, 0f, -26f, 62f);
                // The invariant culture keeps the digits the same whatever the system's language.
                kit.Label(spot, "Amount", null, coins.ToString(System.Globalization.CultureInfo.InvariantCulture), 0f, 92f, 120f, 40f, 30, Color.white);
            }
            else
            {
                UiKit.Icon(spot, "Icon", Pictures[i]!, 0f, -10f, 78f);
                if (value == enumWheelSelection.Bankrupt)
                    kit.Caption(spot, "Name", "Wheel.Bankrupt", 10f, 106f, 100f, 30f, 16, Color.white);
            }
        }
    }

    static WheelGIfts BuildPopup(UiKit kit, Transform root, Wheel wheel, GameObject wheelRoot, GameObject gameRoot)
    {
        var rt = UiKit.Fill(root, "WheelGIfts");
        var go = rt.gameObject;
        // Switched off before the components are added, so the popup stays asleep even when Build
        // switches the canvas on, and its references are complete before it first wakes.
        go.SetActive(false);
        go.AddComponent<ModalPanel>();
        UiKit.Veil(rt, "Veil", new Color(0.05f, 0.03f, 0.16f, 0.8f));
        var popup = go.AddComponent<WheelGIfts>();
        RewardScreens.Ribbon(kit, rt, "Wheel.YouWin", MenuWidgets.Orange, 390f, 70f, 500f);
        var glow = UiKit.Icon(rt, "Paritcal", UiArt.Rays(), 0f, -10f, 560f, MenuWidgets.Yellow.Alpha(0.8f));
        glow.gameObject.AddComponent<SlowSpin>();
        popup.Paritcal = glow.gameObject;

        // Makes one hidden prize picture. With label true it also gets an empty text without a
        // key, to be filled at run time.
        GameObject Display(string name, Sprite icon, bool label = true)
        {
            var d = UiKit.Centred(rt, name, 0f, -10f, 460f, 340f);
            UiKit.Icon(d, "Icon", icon, 0f, -40f, 200f);
            if (label)
            {
                var l = kit.Label(d, "Label", null, "", 0f, 230f, 460f, 90f, 64, Color.white);
                l.transform.parent!.gameObject.AddComponent<LabelPop>();
            }
            d.gameObject.SetActive(false);
            return d.gameObject;
        }
        popup.CoinBag = Display("CoinBag", UiArt.Coin());
        popup.Magnet = Display("Magnet", UiArt.Magnet());
        popup.Kart = Display("Kart", UiArt.Kart("#E8395A"));
        popup.Shield = Display("Shield", UiArt.Shield("#FF8A2B"));
        popup.Rocket = Display("Rocket", UiArt.Rocket());
        popup.JumpShoue = Display("JumpShoue", UiArt.Shoe());
        popup.Life = Display("Life", UiArt.Key());
        // Bankruptcy has no amount to show, so it gets a fixed, translated caption instead of the
        // empty label.
        var bank = Display("Bank", UiArt.Bankrupt(), label: false);
        kit.Caption(bank.transform, "Label", "Wheel.Bankrupt", 0f, 230f, 460f, 90f, 60, MenuWidgets.Red);
        popup.Bank = bank;
        var tap = kit.Caption(rt, "Tap", "Chest.Tap", 240f, 620f, 800f, 50f, 30, MenuWidgets.SoftBlue);
        tap.gameObject.AddComponent<Pulse>();

        popup._wheel = wheel;
        popup.WheelRoot = wheelRoot;
        popup.GameRootUI = gameRoot;
        popup.DisableObjects.Add(gameRoot);
        return popup;
    }
}

/// <summary>Turns the wheel's picture with the wheel object.</summary>
public class WheelFaceFollower : Behaviour
{
    public Transform? Wheel;

    /// <summary>
    /// Runs after the frame's Update calls, so a turn made there shows in the same frame. Just the
    /// z angle is copied, and with no wheel the picture keeps its last angle.
    /// </summary>
    void LateUpdate()
    {
        if (!Wheel) return;
        transform.localRotation = Quat.Euler(0f, 0f, Wheel!.eulerAngles.Z);
    }
}
