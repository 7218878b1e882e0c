/*
 * Builds two rating overlays from code and wires their widgets into the fields of the component
 * that runs them. BuildPrompt and BuildStars both start from Canvas, which supplies a scaled
 * canvas and a UiKit, then lay out widgets under a dimming panel that is left inactive. Buttons
 * carry callbacks into the component, mostly deactivateRating with a short code naming the choice,
 * so those strings must match what the component expects. Label texts start in English from
 * RatingTexts. The star and cat pictures are computed per pixel by Paint, which keeps the pixels
 * in static fields so later builds skip the calculation.
 */
using CityCat.Game.Content.Screens;

namespace CityCat.Game.Content.Templates;

/// <summary>
/// The widget screens of the two rating prompts on a 1280 x 720 reference canvas: the automatic prompt's
/// question, rate-now, feedback and ask-again screens with the speech bubble and the character picture, and
/// the star panel with its five stars, answer texts and the rate and OK buttons, plus its start button.
/// The right-to-left picture texts are text objects holding the Arabic and Persian translations, drawn right
/// to left with shaping by the engine's text layout.
/// </summary>
internal static class RatingScreens
{
    static readonly Color Face = Color.FromHex("#FFF6E0"), Ink = Color.FromHex("#3B2A6B"), Green = Color.FromHex("#3CB371"),
        Red = Color.FromHex("#E0533A"), Grey = Color.FromHex("#7A7F8C"), Gold = Color.FromHex("#F5B301");

    /// <summary>
    /// Returns the canvas object together with a fresh UiKit that carries the click sound for its
    /// buttons. The callers pass order 40 for the prompt and 45 for the stars, so the star panel
    /// draws over the prompt if both are showing.
    /// </summary>
    static (GameObject canvas, UiKit kit) Canvas(string name, int order)
    {
        var kit = new UiKit(Sounds.SoundRecords.ButtonClick());
        var go = new GameObject(name, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        // Width and height weigh equally in the scale, so a screen that is not 16:9 is fitted by a
        // compromise between the two instead of following one side.
        scaler.matchWidthOrHeight = 0.5f;
        go.AddComponent<GraphicRaycaster>();
        return (go, kit);
    }

    /// <summary>
    /// Creates all four screens up front and hands their objects to the component, which then has
    /// references to switch between instead of building anything later. The character may be null
    /// and is passed on as it is.
    /// </summary>
    public static RateItAutomatic BuildPrompt(Animator? character)
    {
        var (canvas, kit) = Canvas(RateItAutomatic.ObjectName, 40);
        var prompt = canvas.AddComponent<RateItAutomatic>();
        prompt.talkingAnimatorIdleCheck = character;
        var panel = UiKit.Veil(canvas.transform, "Panel", new Color(0f, 0f, 0.05f, 0.6f)).gameObject;
        prompt.myPanel = panel;
        var es = new GameObject("Rating EventSystem");
        es.AddComponent<EventSystem>();
        // The event system is a separate root object, not a child of the panel, so hiding the
        // panel does not affect it. It starts inactive and is reached through myEventSystem, which
        // keeps it from competing with another event system in the scene.
        es.SetActive(false);
        prompt.myEventSystem = es;

        // All screens share one centred rectangle: (1280 - 700) / 2 = 290 from the left and (720 -
        // 500) / 2 = 110 from the top. They overlap completely, so they start inactive and are
        // meant to show one at a time.
        RectTransform Screen(string name)
        {
            var s = kit.Panel(panel.transform, name, 290, 110, 700, 500, Face, 28f, Ink);
            s.gameObject.SetActive(false);
            return s;
        }
        Text Title(RectTransform s, string name, string text) => kit.Label(s, name, null, text, 30, 24, 640, 70, 40, Ink);
        // Makes an inactive label and appends it to the given language list, so the order of the
        // calls fixes each text's index in that list.
        GameObject Rtl(RectTransform s, string name, string text, float left, float top, float w, float h, int size, Color c, List<GameObject> into)
        {
            var t = kit.Label(s, name, null, text, left, top, w, h, size, c, TextAnchor.MiddleCenter, true, false);
            var go = t.gameObject;
            go.SetActive(false);
            into.Add(go);
            return go;
        }
        var en = RatingTexts.English;
        var cat = CatPicture();

        // question
        var start = Screen("Question");
        prompt.startPicturePanel = start.gameObject;
        prompt.textPictureTop = Title(start, "Title", en.top);
        UiKit.Icon(start, "Cat", cat, -200, 10, 220);
        var bubble = kit.Panel(start, "Bubble", 300, 110, 370, 190, Color.white, 22f, Ink);
        prompt.rateItBubble = kit.Label(bubble, "Text", null, en.bubble, 16, 12, 338, 166, 26, Ink, TextAnchor.MiddleCenter, true, false);
        // Yes calls realRating directly, while the other buttons of the prompt go through
        // deactivateRating with a code.
        var yes = kit.Button(start, "Yes", 60, 390, 280, 84, Green, null, null, prompt.realRating, KeyCode.Return);
        prompt.yesButton = kit.Label(yes.transform, "Caption", null, en.yes, 10, 6, 260, 66, 30, Color.white);
        var no = kit.Button(start, "No", 360, 390, 280, 84, Grey, null, null, () => prompt.deactivateRating("no"));
        prompt.noButton = kit.Label(no.transform, "Caption", null, en.no, 10, 6, 260, 66, 28, Color.white);
        kit.Button(start, "Close", 630, -10, 70, 70, Red, null, UiArt.Close(), () => prompt.deactivateRating("exit"), KeyCode.Escape);

        // rate now
        var end = Screen("RateNow");
        prompt.endPicturePanel = end.gameObject;
        prompt.textFinalPictureTitle = Title(end, "Title", en.finalTitle);
        UiKit.Icon(end, "Cat", cat, 0, -10, 220);
        var rate = kit.Button(end, "Rate", 190, 380, 320, 90, Gold, null, null, () => prompt.deactivateRating("rate"), KeyCode.Return);
        prompt.rateIt = kit.Label(rate.transform, "Caption", null, en.rateIt, 10, 6, 300, 70, 34, Color.white);
        kit.Button(end, "Close", 630, -10, 70, 70, Red, null, UiArt.Close(), () => prompt.deactivateRating("exit"), KeyCode.Escape);

        // feedback
        var fb = Screen("Feedback");
        prompt.endTextPanelQuit = fb.gameObject;
        prompt.textNoFeedback = kit.Label(fb, "Label", null, en.feedbackLabel, 40, 30, 620, 50, 30, Ink, TextAnchor.MiddleLeft);
        var field = kit.Panel(fb, "Field", 40, 96, 620, 230, Color.white, 16f, Ink);
        var fieldText = kit.Label(field, "Text", null, "", 16, 12, 588, 206, 26, Ink, TextAnchor.UpperLeft, false, false);
        // With best fit off, typed text keeps its size of 26 instead of shrinking as the message
        // grows.
        fieldText.resizeTextForBestFit = false;
        var input = field.gameObject.AddComponent<InputField>();
        input.textComponent = fieldText;
        // Return inserts a line break in this field, which is why the Send button below gets no
        // Return shortcut, unlike the main buttons of the other screens.
        input.lineType = InputField.LineType.MultiLineNewline;
        input.characterLimit = 1000;
        prompt.feedbackInput = input;
        prompt.feedbackText = fieldText;
        var send = kit.Button(fb, "Send", 380, 370, 280, 84, Green, null, null, () => prompt.deactivateRating("ratequit"));
        prompt.textNoRateIt = kit.Label(send.transform, "Caption", null, en.rateIt, 10, 6, 260, 66, 30, Color.white);
        var cancel = kit.Button(fb, "Cancel", 40, 370, 280, 84, Grey, null, null, () => prompt.deactivateRating("ratecancel"), KeyCode.Escape);
        prompt.cancelButton = kit.Label(cancel.transform, "Caption", null, en.cancel, 10, 6, 260, 66, 30, Color.white);

        // ask again
        var again = Screen("AskAgain");
        prompt.askAgainPanel = again.gameObject;
        prompt.rateItAskAgainTitle = Title(again, "Title", en.AskAgainTitle);
        var picture = UiKit.Icon(again, "Character", cat, -200, 0, 220);
        prompt.rateCharacterImageUI = picture;
        // Entries 0 and 2 are the same sprite object, also shown by the icons above, so altering
        // or destroying it affects all of them.
        prompt.rateCharacterImage.AddRange([cat, UiArt.Trophy(), cat]);
        var rate2 = kit.Button(again, "Rate", 300, 150, 360, 90, Gold, null, null, () => prompt.deactivateRating("rate_2"), KeyCode.Return);
        prompt.rateItAskAgain = kit.Label(rate2.transform, "Caption", null, en.rateIt, 10, 6, 340, 70, 34, Color.white);
        var done = kit.Button(again, "AlreadyDone", 300, 270, 360, 80, Grey, null, null, () => prompt.deactivateRating("alreadydone"));
        prompt.alreadyDoneText = kit.Label(done.transform, "Caption", null, en.alreadyDone, 10, 6, 340, 60, 28, Color.white);
        // Hidden until something activates it through prompt.alreadyDone. Its caption and the
        // right-to-left captions added below are children, so they stay hidden with it.
        done.gameObject.SetActive(false);
        prompt.alreadyDone = done.gameObject;
        kit.Button(again, "Close", 630, -10, 70, 70, Red, null, UiArt.Close(), () => prompt.deactivateRating("exit"), KeyCode.Escape);

        // right-to-left picture texts
        foreach (var (row, list, bubbleName, doneName, titleName, suffix) in new[]
        {
            (RatingTexts.Arabic, prompt.arabicPictureTexts, "rateItArabText", "alreadyDoneArabText", "rateItAskAgainTitleArabText", "RTLArab"),
            (RatingTexts.Persian, prompt.persianPictureTexts, "rateItPersianText", "alreadyDonePersText", "rateItAskAgainTitlePersText", "RTL"),
        })
        {
            // These eleven calls repeat the rectangle and font size of the matching English label,
            // because the translation takes that label's place. Move or resize a label above and
            // its line here must follow. Both languages run the same sequence, so an index means
            // the same text in both lists: 0 is the top title, 10 the already-done caption.
            Rtl(start, "textPictureTop" + suffix, row.top, 30, 24, 640, 70, 40, Ink, list);
            Rtl(bubble, bubbleName, row.bubble, 16, 12, 338, 166, 26, Ink, list);
            Rtl((RectTransform)yes.transform, "yesButton" + suffix, row.yes, 10, 6, 260, 66, 30, Color.white, list);
            Rtl((RectTransform)no.transform, "noButton" + suffix, row.no, 10, 6, 260, 66, 28, Color.white, list);
            Rtl(end, "textFinalPictureTitle" + suffix, row.finalTitle, 30, 24, 640, 70, 40, Ink, list);
            Rtl((RectTransform)rate.transform, "rateIt" + suffix, row.rateIt, 10, 6, 300, 70, 34, Color.white, list);
            Rtl(fb, "textNoFeedback" + suffix, row.feedbackLabel, 40, 30, 620, 50, 30, Ink, list);
            Rtl((RectTransform)send.transform, "textNoRateIt" + suffix, row.rateIt, 10, 6, 260, 66, 30, Color.white, list);
            Rtl((RectTransform)cancel.transform, "cancelButton" + suffix, row.cancel, 10, 6, 260, 66, 30, Color.white, list);
            Rtl(again, titleName, row.AskAgainTitle, 30, 24, 640, 70, 40, Ink, list);
            Rtl((RectTransform)done.transform, doneName, row.alreadyDone, 10, 6, 340, 60, 28, Color.white, list);
        }
        // Only the panel is switched off. The canvas object stays active, and with it the
        // component that has to open the panel.
        panel.SetActive(false);
        return prompt;
    }

    /// <summary>
    /// Builds the star panel hidden, with its rate and OK buttons hidden inside it. When startScene
    /// is true no start button is made and rating.startButton is not assigned here.
    /// </summary>
    public static RateItNow BuildStars(bool startScene)
    {
        var (canvas, kit) = Canvas(RateItNow.ObjectName, 45);
        var rating = canvas.AddComponent<RateItNow>();
        var panel = UiKit.Veil(canvas.transform, "Panel", new Color(0f, 0f, 0.05f, 0.6f)).gameObject;
        rating.myPanel = panel;
        var es = new GameObject("Stars EventSystem");
        es.AddComponent<EventSystem>();
        es.SetActive(false);
        rating.myEventSystem = es;
        var en = RatingTexts.StarsEnglish;
        var box = kit.Panel(panel.transform, "Box", 290, 110, 700, 500, Face, 28f, Ink);
        rating.textTop = kit.Label(box, "Top", null, en.top, 30, 20, 640, 110, 36, Ink);
        rating.textStar = kit.Label(box, "Star", null, en.star, 30, 130, 640, 40, 26, Ink, TextAnchor.MiddleCenter, false, false);
        var stars = box.gameObject.AddComponent<ZPStars>();
        var starSprite = StarPicture();
        for (int i = 0; i < 5; i++)
        {
            // The lambda needs its own copy of the index. Capturing i itself would make every star
            // report 5, the value after the loop. Star indices run 0 to 4, while object names and
            // number keys run 1 to 5.
            int star = i;
            var b = kit.Button(box, "Star" + (i + 1), 70 + i * 116, 180, 100, 100, Gold, null, starSprite, () => stars.click(star), KeyCode.Alpha1 + i);
            // Relies on the kit naming the picture child "Icon" and putting an Image on it. The
            // exclamation marks only quiet the compiler, so a missing child fails here.
            stars.starImages.Add(b.transform.Find("Icon")!.GetComponent<Image>()!);
        }
        Text[] answers = new Text[5];
        for (int i = 0; i < 5; i++)
        {
            // The five answers lie on one rectangle and start hidden. They are added in star
            // order, so answers[i] in ZPStars belongs to starImages[i].
            answers[i] = kit.Label(box, "Answer" + (i + 1), null, en.Answer(i + 1), 30, 295, 640, 80, 26, Ink, TextAnchor.MiddleCenter, true, false);
            answers[i].gameObject.SetActive(false);
            stars.answers.Add(answers[i].gameObject);
        }
        (rating.text1, rating.text2, rating.text3, rating.text4, rating.text5) = (answers[0], answers[1], answers[2], answers[3], answers[4]);
        var rate = kit.Button(box, "Rate", 190, 390, 320, 84, Green, null, null, () => rating.deactivateRating("rate"), KeyCode.Return);
        rating.rateIt = kit.Label(rate.transform, "Caption", null, en.rateIt, 10, 6, 300, 64, 32, Color.white);
        rate.gameObject.SetActive(false);
        // OK has the same rectangle and the same Return key as Rate, so the two are alternatives
        // and both start hidden. The rating component and ZPStars receive the same two objects.
        var ok = kit.Button(box, "OK", 190, 390, 320, 84, Grey, null, null, () => rating.deactivateRating("ok"), KeyCode.Return);
        rating.ok = kit.Label(ok.transform, "Caption", null, en.ok, 10, 6, 300, 64, 32, Color.white);
        ok.gameObject.SetActive(false);
        rating.rateButton = rate.gameObject;
        rating.okButton = ok.gameObject;
        stars.buttonRate = rate.gameObject;
        stars.buttonOK = ok.gameObject;
        panel.SetActive(false);
        if (!startScene)
        {
            // Parented to the canvas, not the panel, so it stays visible while the panel is hidden
            // and can open it.
            var start = kit.Button(canvas.transform, "StartButton", 1170, 620, 90, 80, Gold, null, starSprite, rating.activateRating);
            rating.startButton = start.gameObject;
        }
        return rating;
    }

    /// <summary>
    /// Pixel arrays kept between builds. Once filled they are reused as they are, so each field
    /// must stay tied to one picture and one size.
    /// </summary>
    [ProcessCache] static Color32[]? _star, _cat;

    /// <summary>
    /// Works in polar form around (0.5, 0.52). The factor k swings between 1 at five tips, 72
    /// degrees apart, and 0 midway between them, so the edge radius runs from 0.44 to 0.2. At angle
    /// -90 degrees k is 1, which puts a tip at y = 0.52 - 0.44 = 0.08, near the top because y grows
    /// downwards. Points outside stay transparent.
    /// </summary>
    static Sprite StarPicture() => Sprite.Create(Paint("Star", ref _star, 128, (x, y) =>
    {
        float a = MathF.Atan2(y - 0.52f, x - 0.5f), r = MathF.Sqrt((x - 0.5f) * (x - 0.5f) + (y - 0.52f) * (y - 0.52f));
        float k = MathF.Cos(5f * (a + MathF.PI / 2f)) * 0.5f + 0.5f;
        return r < 0.2f + 0.24f * k ? Color.white : default;
    }));

    /// <summary>The showcase cat's face, the prompt's character picture.</summary>
    static Sprite CatPicture() => Sprite.Create(Paint("CatFace", ref _cat, 192, (x, y) =>
    {
        // True strictly inside the ellipse with centre (cx, cy) and half-axes rx and ry.
        static bool In(float x, float y, float cx, float cy, float rx, float ry) => (x - cx) * (x - cx) / (rx * rx) + (y - cy) * (y - cy) / (ry * ry) < 1f;
        bool ear = (y > 0.1f && y < 0.45f && MathF.Abs(x - 0.25f) < (0.45f - y) * 0.55f) || (y > 0.1f && y < 0.45f && MathF.Abs(x - 0.75f) < (0.45f - y) * 0.55f);
        bool head = In(x, y, 0.5f, 0.56f, 0.38f, 0.33f);
        if (!ear && !head) return default;
        // The first match wins, so eyes and nose must be tested before the fur colour that covers
        // the whole head. The point (0.36, 0.52) lies in the head and in an eye, and gets the eye
        // colour.
        if (In(x, y, 0.36f, 0.52f, 0.06f, 0.08f) || In(x, y, 0.64f, 0.52f, 0.06f, 0.08f)) return Color.FromHex("#2A2040");
        if (In(x, y, 0.5f, 0.66f, 0.05f, 0.035f)) return Color.FromHex("#F08AA0");
        return Color.FromHex("#F29A38");
    }));

    /// <summary>
    /// Calls the painter only while the cache is null, then builds a new texture from the stored
    /// pixels on every call. The size must equal the one the cache was filled with, since the array
    /// holds size * size entries.
    /// </summary>
    static Texture2D Paint(string name, ref Color32[]? cache, int size, Func<float, float, Color> at)
    {
        if (cache == null)
        {
            var px = new Color32[size * size];
            // The painter sees pixel centres in the range 0 to 1 with y growing downwards, while
            // texture rows start at the bottom, so rows are flipped. For size 128, x = 0 and y = 0
            // is sampled at about 0.004 and stored at index 127 * 128 = 16256, the start of the
            // top row.
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                    px[(size - 1 - y) * size + x] = at((x + 0.5f) / size, (y + 0.5f) / size);
            cache = px;
        }
        var t = new Texture2D(size, size) { name = name, filterMode = FilterMode.Bilinear };
        t.SetPixels32(cache);
        // Uploads the pixels; without it the texture would not show what SetPixels32 wrote.
        t.Apply();
        return t;
    }
}
