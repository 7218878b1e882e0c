using CityCat.Game.Content.Look;
using CityCat.Game.Content.Models;
using CityCat.Game.Content.Sounds;

namespace CityCat.Game.Content.Scenes;

/// <summary>
/// The rides' part of the in-run display: the fire button of the first hover board (a bomb on a red disc that
/// empties and fills again over its 5-second reload) left of the quick-use button, the animal ride's timer (the
/// animal's face, emptying round its ring) at the top middle, the pictures the ride ring shows, the power-up
/// buttons' component with its sound and the stock badges of the quick-use buttons, and the double-tap listener on
/// the magnet icon.
/// </summary>
public static class RideDisplay
{
    /// <summary>Side of the fire button, and its place from the lower right corner.</summary>
    public const float FireSide = 116f, FireRight = 156f, FireBottom = 24f;

    public static void Build(GameObject canvas, GUIScript gui, MyCharacter cat)
    {
        var root = canvas.transform;
        FireButton(root, cat);
        AnimalTimer(root, cat);
        gui.Jet_Sprite = RunIcons.Icon("JetPack");
        gui.Motor_Bike_Sprite = RideIcons.Icon("Motorbike");
        gui.JumperSprite = RideIcons.Icon("JumpBall");
        cat.SheepTimerSpr = RideIcons.Icon("SheepTimer");
        cat.PonyTimerSpr = RideIcons.Icon("PonyTimer");
        cat.DragonTimerSpr = RideIcons.Icon("DragonTimer");

        var pubGo = new GameObject("POwerUpButtons");
        pubGo.transform.SetParent(root, false);
        var pub = pubGo.AddComponent<POwerUpButtons>();
        pub.AudioClip = RideSounds.PowerUpSpent();
        gui.PowerUps = pub;
        pubGo.AddComponent<RideKeys>();
        // each quick-use button's count badge shows its stock after a spend
        Bind(pub, gui.Shield1, b => b.UpdateShield);
        Bind(pub, gui.Shoue1, b => b.UpdateShoiue);
        Bind(pub, gui.Magnet1, b => b.UpdateMagent);
        Bind(pub, gui.Kart1, b => b.UpdateKart);
        Bind(pub, gui.Rocket1, b => b.UpdateRocket);

        // the double tap anywhere spends the display's double-tap choice; a double click on the magnet icon, which
        // carries the listener, spends a magnet
        var magnet = gui.MagnetImage;
        if (magnet)
        {
            magnet.raycastTarget = true;
            magnet.gameObject.AddComponent<DoubleClick>().PUB = pub;
        }
    }

    static void Bind(POwerUpButtons pub, GameObject? button, Func<POwerUpButtons, Action> op)
    {
        if (!button) return;
        var count = button!.transform.Find("Count");
        if (!count) return;
        var badge = count!.gameObject.AddComponent<POwerUpButtons>();
        pub.BadgeBindings.Add(op(badge));
    }

    static GameObject Place(string name, Transform parent, Vector2 corner, Vector2 offset, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = corner;
        rt.pivot = corner;
        rt.sizeDelta = size;
        rt.anchoredPosition = offset;
        return go;
    }

    static Image Picture(string name, Transform parent, Sprite sprite, Vector2 size)
    {
        var go = Place(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.raycastTarget = false;
        return img;
    }

    static void FireButton(Transform root, MyCharacter cat)
    {
        var holder = Place("FireButtonHoverBord", root, new Vector2(1, 0), new Vector2(-FireRight, FireBottom), new Vector2(FireSide, FireSide));
        var back = holder.AddComponent<Image>();
        back.sprite = RunIcons.Icon("Circle");
        back.color = new Color(0.05f, 0.09f, 0.18f, 0.85f);
        back.raycastTarget = false;

        var go = Place("FireButton", holder.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(FireSide - 10, FireSide - 10));
        var disc = go.AddComponent<Image>();
        disc.sprite = RunIcons.Icon("Circle");
        disc.color = Color.FromHex("#E53935");
        disc.type = Image.Type.Filled;
        disc.fillMethod = Image.FillMethod.Radial360;
        disc.fillOrigin = (int)Image.Origin360.Top;
        disc.fillClockwise = true;
        disc.fillAmount = 1f;
        var button = go.AddComponent<Button>();
        var colors = ColorBlock.defaultColorBlock;
        colors.highlightedColor = new Color(1.15f, 1.15f, 1.15f, 1f);
        colors.pressedColor = new Color(0.75f, 0.75f, 0.75f, 1f);
        colors.disabledColor = new Color(0.6f, 0.6f, 0.6f, 0.9f);
        colors.fadeDuration = 0.1f;
        button.colors = colors;
        button.onClick.AddListener(cat.BombAction);
        var timer = go.AddComponent<FireButtonTimer>();
        timer.fireButton = button;
        Picture("Icon", go.transform, RideIcons.Icon("Bomb"), new Vector2(78, 78));
        holder.SetActive(false);
        cat.FireButtonHoverBord = holder;
    }

    static void AnimalTimer(Transform root, MyCharacter cat)
    {
        var go = Place("AnimalProgress", root, new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(88, 88));
        var img = go.AddComponent<Image>();
        img.sprite = RideIcons.Icon("SheepTimer");
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Radial360;
        img.fillOrigin = (int)Image.Origin360.Top;
        img.fillClockwise = false;
        img.fillAmount = 1f;
        img.raycastTarget = false;
        var ring = Picture("Ring", go.transform, RunIcons.Icon("RingFill"), new Vector2(100, 100));
        ring.color = Color.FromHex("#FFC54D");
        go.SetActive(false);
        cat.AnimalProgress = img;
    }
}
