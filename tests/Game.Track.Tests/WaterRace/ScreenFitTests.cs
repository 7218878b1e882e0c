/*
 * Measures the race's Text labels at the font size their best fit settles on and gathers what does
 * not fit in one list, so a single run names every misfit found for a language. The theory sets
 * the language, starts the scene, then passes each label's own caption and the longest values
 * through Misfit, which changes a label to measure it and puts it back. A last pass turns labels
 * and pictures into world-space rectangles with Box and adds those that overlap to the same list,
 * which must be empty at the end.
 */
namespace CityCat.Game.Tests.WaterRace;

/// <summary>
/// Every text of the race's screens, HUD and popup fits its box in each of the game's seven languages, also with the
/// longest values the screens write into them (the canvas scales one 1280 × 720 layout to every 16:9 screen, so this
/// holds at 1280 × 720 and at full HD alike).
/// </summary>
public class ScreenFitTests : RaceTestBase
{
    /// <summary>
    /// The language is set through a static call and so outlives the test object; null is passed
    /// here so that a theory's culture does not stay chosen for tests that run later.
    /// </summary>
    public override void Dispose()
    {
        PlatformBridge.SetLanguage(null);
        base.Dispose();
    }

    /// <summary>Why <paramref name="label"/> does not fit its box with <paramref name="content"/>; null when it fits.</summary>
    static string? Misfit(Text label, string content)
    {
        // The probe overwrites these three properties on a live label, so they are kept here and
        // the finally block restores them on each way out, also on the early returns.
        var (text, size, bestFit) = (label.text, label.fontSize, label.resizeTextForBestFit);
        try
        {
            label.text = content;
            // The used size is read after the content is set and before best fit is switched off;
            // it is then pinned as the font size so that the height and widths below are measured
            // at the size really drawn.
            int used = label.fontSizeUsedForBestFit;
            label.resizeTextForBestFit = false;
            label.fontSize = used;
            var box = label.rectTransform!.rect;
            float height = label.preferredHeight;
            if (height > box.height + 2f) return $"{height:F0} high at size {used} in {box.height:F0}";
            // The height covers wrapped text, but a single word cannot wrap, so each is measured
            // alone: "9x Continue" is checked as "9x" and then "Continue". Empty content has no
            // words and passes this step.
            foreach (var word in content.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                label.text = word;
                if (label.preferredWidth > box.width + 1f) return $"\"{word}\" {label.preferredWidth:F0} wide at size {used} in {box.width:F0}";
            }
            return null;
        }
        finally
        {
            label.text = text;
            label.fontSize = size;
            label.resizeTextForBestFit = bestFit;
        }
    }

    /// <summary>The world-space box of the ink of <paramref name="label"/> (its used size, its alignment), or of <paramref name="rt"/>.</summary>
    static (float X0, float Y0, float X1, float Y1) Box(RectTransform rt, Text? label = null)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        float x0 = c.Min(p => p.X), x1 = c.Max(p => p.X), y0 = c.Min(p => p.Y), y1 = c.Max(p => p.Y);
        if (label == null || label.text.Length == 0) return (x0, y0, x1, y1);
        var (size, bestFit) = (label.fontSize, label.resizeTextForBestFit);
        int used = label.fontSizeUsedForBestFit;
        label.resizeTextForBestFit = false;
        label.fontSize = used;
        // World units per layout unit: a rect 200 wide that spans 100 in the world gives 0.5, so a
        // preferred width of 120 becomes 60. The Max keeps a zero-width rect from dividing by
        // zero, and the next line caps the ink at the box, since wrapped text prefers more than it
        // occupies.
        float scale = (x1 - x0) / Math.Max(1f, rt.rect.width);
        float w = Math.Min(label.preferredWidth * scale, x1 - x0);
        label.fontSize = size;
        label.resizeTextForBestFit = bestFit;
        // Places the ink by alignment: in a box from 0 to 100 with ink 60 wide, left gives 0 to
        // 60, right 40 to 100 and centre 20 to 80. The height stays that of the whole box.
        return label.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => (x0, y0, x0 + w, y1),
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => (x1 - w, y0, x1, y1),
            _ => ((x0 + x1 - w) / 2f, y0, (x0 + x1 + w) / 2f, y1),
        };
    }

    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    [InlineData("de")]
    [InlineData("it")]
    [InlineData("ru")]
    [InlineData("uk")]
    [InlineData("ro")]
    public void EveryTextFitsItsBoxInEveryLanguage(string culture)
    {
        Assert.True(PlatformBridge.SetLanguage(culture));
        StartRaceScene();
        var canvas = Object.FindObjectsOfType<Canvas>(true).First(c => c.name == "RaceCanvas");
        var misfits = new List<string>();
        void Check(Text label, string content)
        {
            var why = Misfit(label, content);
            if (why != null) misfits.Add(label.transform.parent!.name + "/" + label.name + " \"" + content + "\": " + why);
        }

        var labels = canvas.GetComponentsInChildren<Text>(true);
        foreach (var label in labels) Check(label, label.text);

        // the longest values the screens write
        Text Named(string name) => labels.First(l => l.name == name || (l.transform.parent && l.transform.parent!.name == name && l.name == "Text"));
        // The name can sit on the label itself or on the parent of a "Value" or "Text" child, and
        // every match is checked, whereas Named takes only the first and throws when there is
        // none.
        foreach (var name in new[] { "DistanceMeters", "RecordMeters", "NewRecordMeters" })
            foreach (var l in labels.Where(l => l.name == name || (l.name is "Value" or "Text" && l.transform.parent!.name == name)))
                Check(l, "99999m");
        Check(Named("CreditScore"), "+99999");
        Check(Named("CreditText"), "9999999");
        foreach (var row in Object.FindObjectsOfType<QMTRShopMenuItem>(true))
        {
            foreach (var status in new[] { QMTRShopMenuItem.Owned, QMTRShopMenuItem.NotEnough, QMTRShopMenuItem.Purchase, QMTRShopMenuItem.Active })
                Check(row.statusText!, status);
            Check(row.costNumText!, "99999");
        }
        var message = Popup.text!;
        foreach (var key in new[] { RaceTexts.Key.BonusRing, RaceTexts.Key.BoostRing, RaceTexts.Key.SlowRing, RaceTexts.Key.LifeRing,
                     RaceTexts.Key.RocksAhead, RaceTexts.Key.GatesAhead, RaceTexts.Key.IslandsAhead, RaceTexts.Key.OpenWater })
            Check(message, RaceTexts.Get(key) + " +500");
        Check(message, "NEW RECORD!");
        Check(message, "Speed Increased!");
        Check(Race.continueButtonText!, "9x Continue");

        // no text's ink runs into a picture beside it on the same panel
        Named("CreditText").text = "99999";
        var pictures = canvas.GetComponentsInChildren<Image>(true).Where(i => i.name is "Icon" or "IconRing" or "CreditIcon" or "Trophy" or "Picture").ToList();
        foreach (var label in labels.Where(l => l.text.Length > 0 && l.name != "Shadow" && l.transform.parent!.name != "Shadow"))
        {
            var t = Box(label.rectTransform!, label);
            foreach (var pic in pictures.Where(p => p.transform.parent == label.transform.parent || p.transform.parent == label.transform.parent!.parent))
            {
                var b = Box(pic.rectTransform!);
                // Ink from 20 to 80 against a picture from 70 to 110 overlaps by 80 - 70 = 10;
                // boxes that are apart give a negative number. Both axes must exceed 2, so
                // touching edges do not count.
                float overlap = Math.Min(t.X1, b.X1) - Math.Max(t.X0, b.X0), high = Math.Min(t.Y1, b.Y1) - Math.Max(t.Y0, b.Y0);
                if (overlap > 2f && high > 2f) misfits.Add($"{label.transform.parent!.name}/{label.name} \"{label.text}\" runs {overlap:F0} into {pic.name}");
            }
        }
        Assert.True(misfits.Count == 0, culture + ":\n" + string.Join("\n", misfits));
    }
}
