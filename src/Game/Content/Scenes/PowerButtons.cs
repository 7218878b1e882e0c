using CityCat.Game.Content.Look;
using CityCat.Game.Content.Sounds;
using CityCat.Game.Content.Templates.Powers;

namespace CityCat.Game.Content.Scenes;

/// <summary>
/// The run's super powers in the scene "Game": the seventeen power buttons at the right edge of the in-run display
/// (one per power, each bound to its power's index, with its sound, its start effect on the cat and its tutorial
/// hand; the run start shows the selected cat's), the hammer, the flash's speed lines, the web, ice and electric
/// effects, the hit sounds, the shield bubble and the magnet glow on the cat, and the run manager's ten effects.
/// </summary>
public static class PowerButtons
{
    /// <summary>Side of a power button, and its place: this far from the right edge and above the bottom.</summary>
    public const float Side = 124f, Right = 30f, Bottom = 170f;

    /// <summary>The power index each button is bound to, by button name (the index of the power it is named after).</summary>
    public static readonly (string name, int index)[] Buttons =
    [
        ("LavatateObj", 0), ("HammerObj", 1), ("FlashObj", 2), ("SpiderManObj", 3), ("BlackWindObj", 4),
        ("BlackIceObj", 5), ("BlackEletricObj", 6), ("BlackHoleObj", 7), ("NingaObj", 8), ("SoundPowerObj", 9),
        ("BaseSoundPowerObj", 10), ("BlackMagicPowerObj", 11), ("RoarSoundObj", 12), ("HulkPowerObj", 13),
        ("FootBallPowerObj", 14), ("GoldenCatButton", 15), ("IronCatButton", 16),
    ];

    /// <summary>Builds the buttons on <paramref name="canvas"/> and the power objects of <paramref name="cat"/> and
    /// <paramref name="lm"/>; templates go under <paramref name="templates"/> (an inactive holder); the run start
    /// <paramref name="start"/> shows the selected cat's button when it releases the cat.</summary>
    public static void Build(GameObject canvas, MyCharacter cat, LevelManager lm, Transform templates, LoadMainScene? start)
    {
        var catRoot = cat.transform;
        cat.HammerObject = PowerTemplates.Hammer(templates);
        cat.EnableFlashEffectItem.AddRange(PowerTemplates.FlashLines(catRoot));
        cat.SpiderMovePartical = PowerTemplates.FlyingWeb(catRoot);
        cat.SpiderNet = PowerTemplates.Web(templates);
        cat.IceQube = PowerTemplates.Ice(templates);
        cat.ElectricEffect = PowerTemplates.Electric(templates);
        cat.HulkHitSound = PowerSounds.HulkHit();
        cat.FootBallHitSound = PowerSounds.FootBallHit();
        cat.Shield = PowerTemplates.ShieldBubble(catRoot);
        cat.MagnetObj = PowerTemplates.MagnetGlow(catRoot);
        PowerTemplates.FillEffects(lm, templates);
        lm.gameObject.AddComponent<PowerSceneGuard>();

        // the run start shows the selected cat's button when it releases the cat
        if (start)
        {
            var loader = new GameObject("PowerButtonLoader");
            loader.SetActive(false);
            loader.AddComponent<PowerButtonLoader>();
            start!.EnableObjects.Add(loader);
        }

        var hand = RunIcons.Icon("Hand");
        var rim = RunIcons.Icon("Circle");
        var startFx = StartBurst(templates);
        foreach (var (name, index) in Buttons)
        {
            var go = new GameObject(name, typeof(RectTransform));
            var rt = (RectTransform)go.transform;
            rt.SetParent(canvas.transform, false);
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(1, 0);
            rt.sizeDelta = new Vector2(Side, Side);
            rt.anchoredPosition = new Vector2(-Right, Bottom);
            var ring = go.AddComponent<Image>();
            ring.sprite = rim;
            ring.color = Color.FromHex("#FFC54D");
            var button = go.AddComponent<Button>();
            var colours = ColorBlock.defaultColorBlock;
            colours.highlightedColor = new Color(1.15f, 1.15f, 1.15f, 1f);
            colours.pressedColor = new Color(0.75f, 0.75f, 0.75f, 1f);
            colours.disabledColor = new Color(0.45f, 0.45f, 0.45f, 0.6f);
            button.colors = colours;
            var icon = new GameObject("Icon", typeof(RectTransform));
            var irt = (RectTransform)icon.transform;
            irt.SetParent(go.transform, false);
            irt.anchorMin = irt.anchorMax = irt.pivot = new Vector2(0.5f, 0.5f);
            irt.sizeDelta = new Vector2(Side - 12, Side - 12);
            var img = icon.AddComponent<Image>();
            img.sprite = PowerIcons.Icon(index);
            img.raycastTarget = false;

            var status = go.AddComponent<SupperButtonStatus>();
            status.EffectSound = PowerSounds.Button(index);
            status.StartEffect = startFx;
            int bound = index;
            button.onClick.AddListener(() => status.ButtonClick(bound));

            var h = new GameObject("HandButton", typeof(RectTransform));
            var hrt = (RectTransform)h.transform;
            hrt.SetParent(go.transform, false);
            hrt.anchorMin = hrt.anchorMax = hrt.pivot = new Vector2(0.5f, 0.5f);
            hrt.sizeDelta = new Vector2(70, 70);
            hrt.anchoredPosition = new Vector2(34, -40);
            var himg = h.AddComponent<Image>();
            himg.sprite = hand;
            himg.raycastTarget = false;
            h.AddComponent<HandHint>().ShowSeconds = 3f;
            h.SetActive(false);
            status.HandButton = h;

            go.SetActive(false);
            typeof(MyCharacter).GetField(name)!.SetValue(cat, go);
        }
    }

    // the flash of light on the cat at a click
    static GameObject StartBurst(Transform holder)
    {
        var go = new GameObject("PowerStartEffect");
        go.transform.SetParent(holder, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.emissionRate = 0f;
        ps.material = RunLook.Unlit("#FFF8E1", "PowerStartParticles");
        ps.startColor = Color.FromHex("#FFF8E1");
        ps.endColor = new Color(1f, 0.8f, 0.3f, 0f);
        ps.duration = 0.5f;
        ps.bursts.Add(new ParticleBurst(0f, 30));
        ps.startLifetime = 0.5f;
        ps.startSpeed = 5f;
        ps.startSize = 0.3f;
        ps.shape = ParticleSystemShapeType.Sphere;
        ps.shapeRadius = 0.6f;
        go.AddComponent<DestroyeAfter>().DestroyeAfterAt = 1.5f;
        go.SetActive(false);
        return go;
    }
}
