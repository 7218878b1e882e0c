/*
 * Builds the tutorial in layers: PlaceholderScene.Build fills the scene, then a cat is hung from
 * the gliding camera, a canvas with the captions, hand and skip button is added, and a director
 * object ties them together. The director carries tutorialScene, TutorialCaptions and the
 * timeline's Animator on one object, because animation events reach components beside their
 * Animator and TutorialCaptions finds tutorialScene with GetComponent. Cat, hand and timeline run
 * on three separate animators, so their clips have to agree in timing. The skip button and the
 * skip keys both end in tutorialScene.Skip.
 */
using CityCat.Game.Content.Look;
using CityCat.Game.Content.Models;

namespace CityCat.Game.Content.Scenes;

/// <summary>
/// The tutorial scene "Tutorial": the cat gallops down the gliding street while a hand shows the swipes and a
/// caption names each move (change lanes, jump, slide); the cat makes each move after the hand. After about
/// eight seconds, or at once with the skip button (Enter, Space or Escape too), the run scene "Game" is loaded.
/// </summary>
public static class TutorialScene
{
    public const string Name = "Tutorial";

    public static void Build(Scene scene)
    {
        // Goes first because the loop below searches the root objects that exist at that moment.
        PlaceholderScene.Build(scene);
        Transform? camera = null;
        // Looks at root objects alone, not their children, and has no break, so the last root with
        // a StreetGlide wins; with none, camera stays null.
        foreach (var go in scene.GetRootGameObjects())
            if (go.GetComponent<StreetGlide>()) camera = go.transform;
        if (camera)
        {
            // Find looks among the camera's direct children; that title is hidden because the
            // canvas below brings its own.
            var title = camera!.Find("Title");
            if (title) title!.gameObject.SetActive(false);
        }

        // the cat, carried along in front of the gliding camera, on the street
        var holder = new GameObject("TutorialCat");
        // Without a camera the cat stays at the world origin and the rest of the tutorial is still
        // built.
        if (camera)
        {
            holder.transform.SetParent(camera, false);
            // In the camera's space, since the parent was set without keeping the world position:
            // 8.2 ahead and 3.15 below.
            holder.transform.localPosition = new Vector3(0, -3.15f, 8.2f);
            holder.transform.localRotation = Quat.Euler(-8f, 0f, 0f);
        }
        var model = CatModel.Build(holder.transform, RunLook.Lit("#F28C28", "TutorialCatBody"), RunLook.Lit("#3FBF3F", "TutorialCatEye"));
        // An Animator moves its own object and those beneath it, so the holder's offset from the
        // camera stays out of its reach.
        var catAnimator = model.Root.AddComponent<Animator>();
        catAnimator.runtimeAnimatorController = IntroAnimations.TutorialCat();

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasGo = new GameObject("TutorialCanvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        // Halfway between width and height on a logarithmic scale: a 2560 x 720 window has ratios
        // 2 and 1, giving a scale of about 1.41.
        scaler.matchWidthOrHeight = 0.5f;
        canvasGo.AddComponent<GraphicRaycaster>();
        var root = canvasGo.transform;
        var pill = RunIcons.Pill();

        var title2 = Pill("Title", root, pill, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(420, 70));
        Text(title2.transform, RunTexts.TutorialTitle, 38, Color.FromHex("#FFC54D"), true);

        var caption = Pill("Caption", root, pill, new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(980, 74));
        var captionText = Text(caption.transform, RunTexts.LanesHint, 30, Color.white, false);
        // Hidden until ShowCaption switches it on.
        caption.SetActive(false);

        var handGo = new GameObject("Hand", typeof(RectTransform));
        var hrt = (RectTransform)handGo.transform;
        hrt.SetParent(root, false);
        hrt.anchorMin = hrt.anchorMax = new Vector2(0.5f, 0.5f);
        hrt.sizeDelta = new Vector2(110, 110);
        hrt.anchoredPosition = new Vector2(0, -40);
        var handImg = handGo.AddComponent<Image>();
        handImg.sprite = RunIcons.Icon("Hand");
        // Alpha 0 hides the hand while its object stays active; deactivating the object would stop
        // its animator as well.
        handImg.color = new Color(1, 1, 1, 0);
        handImg.raycastTarget = false;
        var handAnimator = handGo.AddComponent<Animator>();
        handAnimator.runtimeAnimatorController = IntroAnimations.TutorialHand();

        var skip = Pill("Skip", root, pill, new Vector2(1, 1), new Vector2(-24, -30), new Vector2(190, 60));
        Text(skip.transform, RunTexts.Skip + "  ›", 28, Color.white, true);
        var skipButton = skip.AddComponent<Button>();
        var colors = ColorBlock.defaultColorBlock;
        colors.highlightedColor = new Color(1.3f, 1.3f, 1.3f, 1f);
        colors.pressedColor = new Color(0.75f, 0.75f, 0.75f, 1f);
        colors.fadeDuration = 0.12f;
        skipButton.colors = colors;
        // Pill turns raycasts off, and without a raycast target the button would get no clicks.
        skip.GetComponent<Image>()!.raycastTarget = true;

        var director = new GameObject("Tutorial");
        var tutorial = director.AddComponent<tutorialScene>();
        tutorial.cat = catAnimator;
        tutorial.hand = handAnimator;
        tutorial.onStartActive = true;
        var captions = director.AddComponent<TutorialCaptions>();
        captions.Box = caption;
        captions.Label = captionText;
        // The order is a contract with the timeline's events: index 0 is lanes, 1 is jump, 2 is
        // slide.
        captions.Texts = [RunTexts.LanesHint, RunTexts.JumpHint, RunTexts.SlideHint];
        var timeline = new AnimatorController("TutorialTimeline");
        // Being the default state, it starts playing together with the animator, with no trigger
        // needed.
        timeline.layers[0].stateMachine.defaultState = timeline.layers[0].stateMachine.AddState("Play", IntroAnimations.TutorialTimeline(GameScene.Name));
        director.AddComponent<Animator>().runtimeAnimatorController = timeline;
        skipButton.onClick.AddListener(tutorial.Skip);
    }

    /// <summary>
    /// The corner serves as both anchor and pivot, so the offset runs from the screen's corner to
    /// the same corner of the pill: Skip with (1, 1) and (-24, -30) sits 24 in from the right and
    /// 30 down from the top.
    /// </summary>
    static GameObject Pill(string name, Transform parent, Sprite sprite, Vector2 corner, Vector2 offset, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = rt.pivot = corner;
        rt.sizeDelta = size;
        rt.anchoredPosition = offset;
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        // Slicing keeps the rounded ends in shape at widths as different as 190 and 980.
        img.type = Image.Type.Sliced;
        img.raycastTarget = false;
        return go;
    }

    static Text Text(Transform parent, string text, int size, Color color, bool bold)
    {
        var go = new GameObject("Text", typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // Relative to the stretched parent, so 16 units stay free on each side: 948 of the
        // caption's 980.
        rt.sizeDelta = new Vector2(-32, 0);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.color = color;
        t.alignment = TextAnchor.MiddleCenter;
        // A long translation shrinks from the given size down to 16 to fit its pill.
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 16;
        t.resizeTextMaxSize = size;
        t.raycastTarget = false;
        return t;
    }
}

/// <summary>The tutorial's caption box: the timeline's events show one caption after the other; Enter, Space or
/// Escape skip the tutorial.</summary>
public sealed class TutorialCaptions : Behaviour
{
    public GameObject Box = null!;
    public Text Label = null!;
    /// <summary>
    /// ShowCaption indexes this; while it is empty, calls to ShowCaption do nothing.
    /// </summary>
    public string[] Texts = [];

    public void ShowCaption(int index)
    {
        // An index outside the list leaves the current caption as it is.
        if (index < 0 || index >= Texts.Length) return;
        if (Box) Box.SetActive(true);
        if (Label) Label.text = Texts[index];
    }

    void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Return) && !Input.GetKeyDown(KeyCode.Space) && !Input.GetKeyDown(KeyCode.Escape)
            && !Input.GetKeyDown(KeyCode.KeypadEnter)) return;
        var t = GetComponent<tutorialScene>();
        if (t) t.Skip();
    }
}
