using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// Lays out, hit-tests and draws the screen-overlay canvases. At the start of each frame (after the input
/// snapshot) it lays the canvases out and, when the scene has a current <see cref="EventSystem"/>, sends
/// the pointer events of the frame; after LateUpdate it moves the scroll views (inertia, elastic bounds,
/// snapping), updates the widgets' colour transitions and runs the colour fades; in the render phase (Order 100:
/// after the 3D cameras) it lays them out again and draws them through the drawing back end (the null back end of
/// the headless host declines). Laying out runs the layout groups and size fitters first (see
/// <see cref="LayoutRebuilder"/>), then places every element by its anchors.
/// <para>Hit tests: among the graphics with <c>raycastTarget</c> on active objects of canvases that have an
/// enabled <see cref="GraphicRaycaster"/>, the topmost one under the pointer wins: later-drawn canvases
/// (higher sort order) before earlier ones, and within a canvas later siblings and children before what is
/// drawn under them. Canvas groups with <c>blocksRaycasts</c> off and clipping masks exclude graphics.</para>
/// <para>One owner per press: the immediate-mode GUI is drawn over the canvases, so a press on a GUI control (one
/// shown in the last GUI pass) belongs to the GUI and the canvases do not see it go down; a press that lands on a
/// raycast target of a canvas belongs to the canvases, and the GUI pass of that frame does not see it (see
/// <see cref="GuiSystem"/>). Colliders get neither (see <see cref="PointerColliderEvents"/>). A press on a shown
/// banner never reaches the game at all (see <see cref="InputSystem"/>).</para>
/// </summary>
public sealed class UiSystem : IEngineSubsystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<EventSystem> _eventSystems = new();
    private int _registrations;
    internal readonly PointerInputModule pointer = new();
    private readonly LayoutRebuilder _rebuilder = new();
    private int _layoutComponents;
    private readonly List<ScrollRect> _scrollRects = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<Graphic> _fading = new();
    private readonly List<ScrollRect> _scrollScratch = new();
    private readonly List<Selectable> _selectScratch = new();
    private readonly List<Graphic> _fadeScratch = new();
    private readonly UiDrawContext _drawContext = new();
    private GuiSystem? _gui;
    private bool _guiLooked;

    /// <summary>Layout groups, elements and fitters enabled (the layout pass is skipped while there are none).</summary>
    internal void LayoutChanged(int delta) => _layoutComponents = Math.Max(0, _layoutComponents + delta);

    internal void Register(ScrollRect s) { if (!_scrollRects.Contains(s)) _scrollRects.Add(s); }
    internal void Unregister(ScrollRect s) => _scrollRects.Remove(s);
    internal void Register(Selectable s) { if (!_selectables.Contains(s)) _selectables.Add(s); }
    internal void Unregister(Selectable s) => _selectables.Remove(s);
    internal void StartFade(Graphic g) { if (!_fading.Contains(g)) _fading.Add(g); }

    public int Order => 100;

    internal static UiSystem? Current
    {
        get
        {
            if (!Hosting.EngineLoop.HasCurrent) return null;
            return Hosting.EngineLoop.Current.TryGet<UiSystem>();
        }
    }

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.registration = ++_registrations;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    private readonly List<GUIText> _screenTexts = new();
    internal void Register(GUIText t) { if (!_screenTexts.Contains(t)) _screenTexts.Add(t); }
    internal void Unregister(GUIText t) => _screenTexts.Remove(t);

    internal void Register(EventSystem e) { if (!_eventSystems.Contains(e)) _eventSystems.Add(e); }
    internal void Unregister(EventSystem e) => _eventSystems.Remove(e);

    internal EventSystem? CurrentEventSystem
    {
        get
        {
            foreach (var e in _eventSystems)
                if (e && e.isActiveAndEnabled) return e;
            return null;
        }
    }

    private readonly List<Canvas> _layoutScratch = new(), _rayScratch = new();
    private readonly List<RaycastResult> _hitScratch = new();

    /// <summary>Enabled root canvases in drawing order (a fresh list).</summary>
    internal List<Canvas> RootCanvases() => RootCanvases(new List<Canvas>());

    /// <summary>Fills <paramref name="list"/> with the enabled root canvases in drawing order.</summary>
    internal List<Canvas> RootCanvases(List<Canvas> list)
    {
        list.Clear();
        foreach (var c in _canvases)
            if (c && c.isActiveAndEnabled && c.isRootCanvas) list.Add(c);
        if (list.Count > 1) list.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.registration.CompareTo(b.registration));
        return list;
    }

    private bool _hooked;
    private Func<bool>? _overUi;

    /// <summary>
    /// True while the pointer is over a UI element that takes it this frame: the topmost raycast target of an
    /// enabled canvas with an enabled raycaster, while the scene has an event system (without one the UI
    /// takes no pointer input).
    /// </summary>
    internal bool PointerOverUi => pointer.overObject != null;

    public void FrameStart()
    {
        LayoutAll();
        var es = CurrentEventSystem;
        if (es != null) pointer.Process(this, es, Gui != null && Gui.pressClaimedThisFrame);
        else pointer.Reset();
        HookColliderPresses();
    }

    private GuiSystem? Gui
    {
        get
        {
            if (!_guiLooked && Hosting.EngineLoop.HasCurrent)
            {
                _guiLooked = true;
                _gui = Hosting.EngineLoop.Current.TryGet<GuiSystem>();
            }
            return _gui;
        }
    }

    /// <summary>After LateUpdate: scroll views move, widgets follow their state, fades advance.</summary>
    public void LateFrame()
    {
        if (_scrollRects.Count > 0)
        {
            _scrollScratch.Clear();
            _scrollScratch.AddRange(_scrollRects);
            foreach (var s in _scrollScratch)
                if (s && s.isActiveAndEnabled)
                {
                    try { s.UpdateMotion(Time.unscaledDeltaTime); }
                    catch (Exception e) { Debug.LogException(e); }
                }
        }
        if (_selectables.Count > 0)
        {
            _selectScratch.Clear();
            _selectScratch.AddRange(_selectables);
            foreach (var s in _selectScratch)
                if (s && s.isActiveAndEnabled) s.EvaluateTransition(false);
        }
        if (_fading.Count > 0)
        {
            _fadeScratch.Clear();
            _fadeScratch.AddRange(_fading);
            foreach (var g in _fadeScratch)
                if (!g || !g.StepFade()) _fading.Remove(g);
        }
    }

    /// <summary>Tells the colliders' pointer events where the UI takes the pointer (once per loop; read each frame).</summary>
    private void HookColliderPresses()
    {
        if (_hooked || !Hosting.EngineLoop.HasCurrent) return;
        _hooked = true;
        var colliders = Hosting.EngineLoop.Current.TryGet<PointerColliderEvents>();
        if (colliders != null && colliders.IsPointerOverUi == null) colliders.IsPointerOverUi = _overUi ??= () => PointerOverUi;
    }

    public void Render()
    {
        LayoutAll();
        if (!Draw2D.Begin()) return;
        try { DrawAll(); }
        finally { Draw2D.End(); }
    }

    // ---- layout -------------------------------------------------------------------------------------

    internal void LayoutAll()
    {
        foreach (var c in RootCanvases(_layoutScratch)) Layout(c, _layoutComponents > 0 ? _rebuilder : null);
    }

    internal static void Layout(Canvas c, LayoutRebuilder? rebuilder = null)
    {
        if (c.transform is not RectTransform rt) return;
        float w = ScreenSize.width, h = ScreenSize.height;
        float s = c.scaleFactor;
        if (s <= 0 || float.IsNaN(s)) s = 1;
        rt.rootSize = new Vector2(w / s, h / s);
        if (rt.pivot != new Vector2(0.5f, 0.5f)) rt.pivot = new Vector2(0.5f, 0.5f);
        var want = new Vector3(w / 2, h / 2, 0);
        if (rt.position != want) rt.position = want;
        var scale = new Vector3(s, s, 1);
        if (rt.localScale != scale) rt.localScale = scale;
        rebuilder?.Run(rt);
        LayoutChildren(rt);
    }

    private static void LayoutChildren(Transform t)
    {
        int n = t.childCount;
        for (int i = 0; i < n; i++)
        {
            var child = t.GetChild(i);
            if (child is RectTransform crt) crt.ApplyLayout();
            if (child.gameObject.activeSelf) LayoutChildren(child);
        }
    }

    // ---- drawing ------------------------------------------------------------------------------------

    private void DrawAll()
    {
        var ctx = _drawContext;   // one context for every pass: a new one each frame was 88 bytes of garbage
        ctx.screenHeight = ScreenSize.height;
        ctx.alpha = 1;
        foreach (var c in RootCanvases(_layoutScratch)) DrawNode(c.transform, ctx, 1);
        foreach (var t in _screenTexts)
        {
            if (!t || !t.isActiveAndEnabled || string.IsNullOrEmpty(t.text)) continue;
            var (layout, topLeft) = t.Layout(ScreenSize.width, ScreenSize.height);
            foreach (var line in layout.lines)
                foreach (var run in line.runs)
                {
                    var col = run.color.HasValue ? run.color.Value.WithAlpha(run.color.Value.a * t.color.a) : t.color;
                    Draw2D.Text(layout, run, topLeft + new Vector2(run.x, line.y), Vector2.UnitX, Vector2.UnitY, col);
                }
        }
    }

    private static void DrawNode(Transform t, UiDrawContext ctx, float alpha)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group && group!.enabled) alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
        if (alpha <= 0) return;
        var mask = go.GetComponent<Mask>();
        bool masking = mask && mask!.enabled;
        var rmask = go.GetComponent<RectMask2D>();
        bool clipping = masking || (rmask && rmask!.enabled);
        var g = go.GetComponent<Graphic>();
        if (g && g!.enabled && !(masking && !mask!.showMaskGraphic))
        {
            ctx.alpha = alpha;
            ctx.toWorld = t.localToWorldMatrix;
            try { g.Draw(ctx); }
            catch (Exception e) { Debug.LogException(e); }
        }
        if (clipping && t is RectTransform rt) Draw2D.PushClip(ScreenRectTopLeft(rt, ctx.screenHeight));
        int n = t.childCount;
        for (int i = 0; i < n; i++) DrawNode(t.GetChild(i), ctx, alpha);
        if (clipping && t is RectTransform) Draw2D.PopClip();
    }

    /// <summary>Axis-aligned screen bounds (y up) of an element.</summary>
    internal static Rect ScreenBounds(RectTransform rt)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            x0 = Math.Min(x0, c.X); y0 = Math.Min(y0, c.Y); x1 = Math.Max(x1, c.X); y1 = Math.Max(y1, c.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static Rect ScreenRectTopLeft(RectTransform rt, int screenH)
    {
        var b = ScreenBounds(rt);
        return new Rect(b.x, screenH - b.y - b.height, b.width, b.height);
    }

    // ---- hit tests ----------------------------------------------------------------------------------

    /// <summary>Graphics under a screen point (y up), topmost first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screenPoint) => new(RaycastInto(screenPoint, _hitScratch));

    /// <summary>The topmost graphic under a screen point (no allocation).</summary>
    internal RaycastResult RaycastTop(Vector2 screenPoint)
    {
        var hits = RaycastInto(screenPoint, _hitScratch);
        return hits.Count > 0 ? hits[0] : default;
    }

    private List<RaycastResult> RaycastInto(Vector2 screenPoint, List<RaycastResult> hits)
    {
        hits.Clear();
        int order = 0;
        foreach (var c in RootCanvases(_rayScratch))
        {
            var ray = c.GetComponent<GraphicRaycaster>();
            if (!ray || !ray!.enabled) { order += 100000; continue; }
            Collect(c.transform, screenPoint, true, false, hits, ref order);
        }
        if (hits.Count > 1) hits.Sort(static (a, b) => b.depth.CompareTo(a.depth));
        return hits;
    }

    private static void Collect(Transform t, Vector2 p, bool blocks, bool clippedOut, List<RaycastResult> hits, ref int order)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group && group!.enabled) blocks = group.ignoreParentGroups ? group.blocksRaycasts : blocks && group.blocksRaycasts;
        order++;
        var g = go.GetComponent<Graphic>();
        var rt = t as RectTransform;
        if (blocks && !clippedOut && g && g!.enabled && g.raycastTarget && rt != null && rt.ContainsScreenPoint(p))
            hits.Add(new RaycastResult { gameObject = go, screenPosition = p, depth = order });
        var mask = go.GetComponent<Mask>();
        var rmask = go.GetComponent<RectMask2D>();
        if (rt != null && ((mask && mask!.enabled) || (rmask && rmask!.enabled)) && !rt.ContainsScreenPoint(p)) clippedOut = true;
        int n = t.childCount;
        for (int i = 0; i < n; i++) Collect(t.GetChild(i), p, blocks, clippedOut, hits, ref order);
    }

    /// <summary>Whether every canvas group above <paramref name="go"/> lets its widgets be used.</summary>
    internal static bool GroupsAllowInteraction(GameObject go)
    {
        for (var t = go.transform; t; t = t!.parent)
        {
            var g = t!.GetComponent<CanvasGroup>();
            if (g && g!.enabled)
            {
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
