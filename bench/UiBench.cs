/*
 * Builds a canvas scene and five GUI behaviours in code on a headless host, then times frames of
 * it in two cases that share the same objects. Run makes the host first, fills the scene through
 * Element, steps it through a warm-up and one unmeasured drag, and only then calls Measure for the
 * idle case and for the dragging case. Measure hands the frame loop to FrameSamples and feeds it
 * input through a callback. The swipe counter lives across the whole run and is printed last.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CityCat.Engine;
using CityCat.Engine.Hosting;

namespace CityCat.Bench;

/// <summary>
/// Headless cost of the UI, the immediate-mode GUI and the input layer: a display-like canvas (scaler, 60
/// elements: panels, texts, filled images, buttons), a scroll view of 30 rows, an event system, and five
/// behaviours drawing GUI buttons, labels and textures each frame. Measured twice: with the pointer idle,
/// and while a drag moves across the screen (swipes, pointer events, hover changes). Prints the median and
/// 99th percentile frame time and the bytes allocated per frame.
/// </summary>
public static class UiBench
{
    sealed class GuiPanel : Behaviour
    {
        public int depth, clicks;
        /// <summary>
        /// Run assigns this right after AddComponent and before the first Step, so OnGUI finds a
        /// texture from its first frame.
        /// </summary>
        public Texture2D tex = null!;
        void OnGUI()
        {
            GUI.depth = depth;
            GUI.DrawTexture(new Rect(10 + depth, 10, 64, 64), tex);
            GUI.Label(new Rect(10, 80, 200, 30), "Coins");
            if (GUI.Button(new Rect(10, 120, 120, 40), "Play")) clicks++;
            if (GUI.Button(new Rect(140, 120, 40, 40), tex, GUIStyle.none)) clicks++;
        }
    }

    public static void Run(TextWriter? output = null, int warmupFrames = 120, int frames = 1200)
    {
        var o = output ?? Console.Out;
        using var host = new HeadlessHost();
        var tex = new Texture2D(16, 16);
        var sprite = Sprite.Create(tex);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasGo = new GameObject("HUD", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1920, 1080);
        canvasGo.AddComponent<GraphicRaycaster>();
        int swipes = 0;
        // Subscribed before the warm-up drag, so the printed total includes swipes from that drag
        // as well as those of the measured case.
        Gestures.On_Swipe += _ => swipes++;
        for (int i = 0; i < 20; i++)
        {
            var panel = Element("Panel" + i, canvasGo.transform, new Vector2(-900 + i * 90, 450), new Vector2(80, 80));
            panel.gameObject.AddComponent<Image>().sprite = sprite;
            var label = Element("Label", panel, Vector2.Zero, new Vector2(80, 30)).gameObject.AddComponent<Text>();
            label.text = (i * 125).ToString(CultureInfo.InvariantCulture);
            // Label and ring opt out of raycasts, so a pointer over them can only hit the panel's
            // own image.
            label.raycastTarget = false;
            var ring = Element("Ring", panel, Vector2.Zero, new Vector2(60, 60)).gameObject.AddComponent<Image>();
            ring.type = Image.Type.Filled;
            // Fill runs from 0 for the first ring to 0.95 for the last, so both empty and partial
            // fills are drawn.
            ring.fillAmount = i / 20f;
            ring.raycastTarget = false;
        }
        for (int i = 0; i < 6; i++)
        {
            var b = Element("Button" + i, canvasGo.transform, new Vector2(-600 + i * 240, -400), new Vector2(200, 90));
            b.gameObject.AddComponent<Image>();
            b.gameObject.AddComponent<Button>().onClick.AddListener(() => { });
        }
        var view = Element("Scroll View", canvasGo.transform, new Vector2(0, 0), new Vector2(600, 500));
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        // 30 rows at a 60 unit pitch make 1800 units inside a 500 unit view, so most rows lie
        // outside the mask and there is distance to scroll.
        var content = Element("Content", view, Vector2.Zero, new Vector2(580, 30 * 60));
        var sr = view.gameObject.AddComponent<ScrollRect>();
        sr.content = content;
        sr.horizontal = false;
        for (int i = 0; i < 30; i++)
        {
            // Row centres go from 870 down to 870 - 29 * 60 = -870; with half a pitch added, that
            // spans the content's 900 to -900 exactly.
            var row = Element("Row" + i, content, new Vector2(0, 870 - i * 60), new Vector2(560, 50));
            row.gameObject.AddComponent<Image>();
            row.gameObject.AddComponent<Button>();
        }
        for (int i = 0; i < 5; i++)
        {
            var g = new GameObject("Gui" + i).AddComponent<GuiPanel>();
            g.depth = -i * 1000;
            g.tex = tex;
        }

        host.Step(warmupFrames);
        // one drag before measuring, so one-time set-up of the pointer event paths is not counted as a frame's cost
        host.input.Drag(new Vector2(300, 300), new Vector2(900, 500), frames: 50);
        // The drag takes 50 frames, so 60 steps finish it and the idle case starts with no drag
        // under way.
        host.Step(60);
        var ci = CultureInfo.InvariantCulture;
        // 20 panels with a label and a ring each, 6 buttons, the view with its content, and 30
        // rows: 98 elements.
        o.WriteLine(string.Format(ci, "ui: {0} canvas elements, 5 GUI behaviours, {1} frames per case", 20 * 3 + 6 + 2 + 30, frames));
        Measure(o, host, frames, "pointer idle", null);
        Measure(o, host, frames, "dragging", () => host.input.Drag(new Vector2(300, 300), new Vector2(900, 500), frames: 50));
        o.WriteLine(string.Format(ci, "  ({0} swipe events)", swipes));
    }

    static void Measure(TextWriter o, HeadlessHost host, int frames, string label, Action? script)
    {
        // A new drag is queued only once the previous one has played out, which keeps the pointer
        // busy without piling up input; a null script leaves it idle.
        var samples = FrameSamples.Measure(host, frames, () => { if (script != null && host.input.isIdle) script(); });
        var ci = CultureInfo.InvariantCulture;
        o.WriteLine(string.Format(ci, "  {0,-13} frame median {1:F3} ms   p99 {2:F3} ms   allocated {3:F1} bytes/frame (worst {4})",
            label, samples.Median, samples.P99, samples.BytesPerFrame, samples.WorstBytes));
    }

    static RectTransform Element(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
        // Parent first, without keeping the world position, because the anchored position set
        // below is relative to the parent.
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }
}
