/*
 * Runs immediate-mode controls for one behaviour at a time: each control call takes an id, tests
 * the pointer, updates the interaction state and records commands to be drawn later. BeginOwner
 * must run first, because it sets the owner that Record adds to and NextId builds ids from. The
 * press and release flags live on GuiPass and are cleared by the control that takes them, while
 * the hot and keyboard control ids live on GuiSystem, so a control can recognise itself in a later
 * pass. TextEditing applies typed characters for TextEdit, and ColorMath combines the tints.
 */
using System.Numerics;

namespace CityCat.Engine;

internal enum ControlState { Normal, Hover, Active, Focused }

internal enum GuiCommandKind { Fill, Texture, Text }

/// <summary>One recorded drawing of the GUI pass.</summary>
internal sealed class GuiCommand
{
    public GuiCommandKind kind;
    public Rect rect;          // GUI space (before the matrix)
    /// <summary>
    /// Copied from the pass at recording time, so changing the pass's matrix afterwards does not
    /// move what is already recorded.
    /// </summary>
    public Matrix4x4 matrix;
    public Color color;
    public Texture? texture;
    public Rect uv = new(0, 0, 1, 1); // 0..1, origin top left
    public RectOffset? border; // nine-slice border in texture pixels
    public string text = "";
    public Font? font;
    public int fontSize;
    public TextAnchor alignment;
    public bool wordWrap, richText;

    /// <summary>
    /// Record writes uv only when one is given and never touches border or the text fields, so a
    /// command used a second time needs this first, or it would keep parts of its previous drawing.
    /// </summary>
    public void Reset()
    {
        kind = GuiCommandKind.Fill; rect = default; matrix = Matrix4x4.Identity; color = default; texture = null;
        uv = new Rect(0, 0, 1, 1); border = null; text = ""; font = null; fontSize = 0; alignment = TextAnchor.UpperLeft;
        wordWrap = richText = false;
    }
}

/// <summary>The drawing and state of one behaviour in one GUI pass.</summary>
internal sealed class GuiOwner
{
    /// <summary>
    /// Goes into the ids of this owner's controls; only the low 21 bits count there, so two owners
    /// need keys that differ in those bits.
    /// </summary>
    public int key;
    public string name = "";
    public int depth;
    public int callOrder;
    public readonly List<GuiCommand> commands = new();
    public Action? onGui;
    public Behaviour? behaviour;
    public long seenInPass;
    public int passIndex;
}

/// <summary>The state of the GUI pass while one behaviour's OnGUI runs (see <see cref="GUI"/>).</summary>
internal sealed class GuiPass
{
    private readonly GuiSystem _sys;
    public GuiOwner owner = null!;
    private int _controlCounter;

    public int depth;
    public Color color, backgroundColor, contentColor;
    public Matrix4x4 matrix;
    public bool enabled, changed;
    public readonly Stack<Matrix4x4> groups = new();

    // pointer of this frame, GUI space before any matrix (top left origin)
    public Vector2 pointer;
    /// <summary>
    /// The control that takes a press or release clears the flag, so where controls overlap the one
    /// called first wins. BeginOwner leaves both flags alone.
    /// </summary>
    public bool pressPending, releasePending;
    /// <summary>This frame's press went to a canvas (see <see cref="GuiSystem"/>).</summary>
    public bool pressElsewhere;

    public GuiPass(GuiSystem sys) { _sys = sys; }

    private readonly GUIContent _scratch = new();

    /// <summary>A reused content for the text and texture overloads (valid until the next call).</summary>
    public GUIContent Temp(string? text, Texture? image = null)
    {
        _scratch.text = text ?? "";
        _scratch.image = image;
        _scratch.tooltip = "";
        return _scratch;
    }

    /// <summary>
    /// Restarting the counter gives the n-th control of an owner the same id in each pass, which is
    /// what lets a press in one pass match its release in another. White tints and the identity
    /// matrix leave colours and positions unchanged until the behaviour sets its own.
    /// </summary>
    public void BeginOwner(GuiOwner o)
    {
        owner = o;
        _controlCounter = 0;
        depth = 0;
        color = backgroundColor = contentColor = new Color(1, 1, 1, 1);
        matrix = Matrix4x4.Identity;
        enabled = true;
        groups.Clear();
    }

    /// <summary>
    /// Packs the owner key above a ten-bit call count: key 3 and the first control give 3 * 1024 +
    /// 1 + 1 = 3074. The final + 1 keeps 0 free to mean that no control is hot or focused. Ids
    /// depend on call order, so a control that is skipped in one pass shifts the ids of those after
    /// it.
    /// </summary>
    private int NextId() => ((owner.key & 0x1FFFFF) << 10 | (++_controlCounter & 0x3FF)) + 1;

    /// <summary>
    /// Moves the pointer back through the matrix instead of transforming the rectangle, so rotated
    /// and scaled controls are tested exactly. A matrix without an inverse, such as a zero scale,
    /// hits nothing. Right and bottom edges are excluded, so two touching controls do not both
    /// claim a pointer on their shared edge.
    /// </summary>
    private bool PointerInside(Rect r)
    {
        if (!Matrix4x4.Invert(matrix, out var inv)) return false;
        var local = Vector2.Transform(pointer, inv);
        return local.X >= r.x && local.X < r.x + r.width && local.Y >= r.y && local.Y < r.y + r.height;
    }

    public GuiCommand Record(GuiCommandKind kind, Rect rect, Color c, Texture? tex = null, Rect? uv = null)
    {
        var cmd = _sys.RentCommand();
        cmd.kind = kind; cmd.rect = rect; cmd.matrix = matrix; cmd.color = c; cmd.texture = tex;
        if (uv.HasValue) cmd.uv = uv.Value;
        owner.commands.Add(cmd);
        return cmd;
    }

    /// <summary>
    /// For a square image in a 200 x 100 rectangle, ScaleToFit narrows the target to 100 x 100 and
    /// moves it 50 right, while ScaleAndCrop keeps the target and shows the middle half of the
    /// image, uv (0, 0.25, 1, 0.5). StretchToFill matches neither branch and uses the full
    /// rectangle and image.
    /// </summary>
    public void DrawTexture(Rect position, Texture image, ScaleMode mode, float imageAspect, Color tint)
    {
        // A positive imageAspect overrides the image's own ratio; an image of zero height counts
        // as square, which avoids a division by zero.
        float aspect = imageAspect > 0 ? imageAspect : image.height > 0 ? image.width / (float)image.height : 1;
        var dest = position;
        var uv = new Rect(0, 0, 1, 1);
        float rectAspect = position.height > 0 ? position.width / position.height : 1;
        if (mode == ScaleMode.ScaleToFit)
        {
            if (rectAspect > aspect) { float w = position.height * aspect; dest = new Rect(position.x + (position.width - w) / 2, position.y, w, position.height); }
            else { float h = position.width / aspect; dest = new Rect(position.x, position.y + (position.height - h) / 2, position.width, h); }
        }
        else if (mode == ScaleMode.ScaleAndCrop)
        {
            if (rectAspect > aspect) { float v = aspect / rectAspect; uv = new Rect(0, (1 - v) / 2, 1, v); }
            else { float u = rectAspect / aspect; uv = new Rect((1 - u) / 2, 0, u, 1); }
        }
        Record(GuiCommandKind.Texture, dest, tint, image, uv);
    }

    /// <summary>
    /// A state with neither texture nor fill counts as unset and falls back, so a style that
    /// defines only its normal look still draws in the other states.
    /// </summary>
    private static GUIStyleState StateOf(GUIStyle s, ControlState st, bool on) => (st, on) switch
    {
        (ControlState.Active, false) => s.active.background != null || s.active.fill.HasValue ? s.active : s.normal,
        (ControlState.Hover, false) => s.hover.background != null || s.hover.fill.HasValue ? s.hover : s.normal,
        (ControlState.Focused, false) => s.focused.background != null || s.focused.fill.HasValue ? s.focused : s.normal,
        (ControlState.Active, true) => s.onActive.background != null || s.onActive.fill.HasValue ? s.onActive : s.onNormal.background != null ? s.onNormal : s.normal,
        (ControlState.Hover, true) => s.onHover.background != null || s.onHover.fill.HasValue ? s.onHover : s.onNormal.background != null ? s.onNormal : s.normal,
        (_, true) => s.onNormal.background != null || s.onNormal.fill.HasValue ? s.onNormal : s.normal,
        _ => s.normal,
    };

    /// <summary>Draws a control's background and content.</summary>
    public void DrawControl(Rect position, GUIContent content, GUIStyle style, ControlState state, bool on)
    {
        var st = StateOf(style, state, on);
        var bg = color.Tint(backgroundColor);
        if (!enabled) bg = bg.WithAlpha(bg.a * 0.5f);
        if (st.background != null)
        {
            var cmd = Record(GuiCommandKind.Texture, position, bg, st.background);
            if (style.border.horizontal > 0 || style.border.vertical > 0) cmd.border = style.border;
        }
        else if (st.fill.HasValue) Record(GuiCommandKind.Fill, position, bg.Tint(st.fill.Value));

        var inner = style.padding.Remove(position);
        var fg = color.Tint(contentColor);
        if (!enabled) fg = fg.WithAlpha(fg.a * 0.5f);
        if (content.image != null && style.imagePosition != ImagePosition.TextOnly)
        {
            if (string.IsNullOrEmpty(content.text) || style.imagePosition == ImagePosition.ImageOnly)
                DrawTexture(inner, content.image, ScaleMode.ScaleToFit, 0, fg);
            else
            {
                // The image gets a square at the left and the text starts 2 pixels after it: an
                // inner area of 100 x 20 gives a 20-pixel image and 78 pixels for text.
                float side = Math.Min(inner.height, inner.width);
                DrawTexture(new Rect(inner.x, inner.y, side, inner.height), content.image, ScaleMode.ScaleToFit, 0, fg);
                inner = new Rect(inner.x + side + 2, inner.y, inner.width - side - 2, inner.height);
            }
        }
        if (!string.IsNullOrEmpty(content.text) && style.imagePosition != ImagePosition.ImageOnly)
        {
            var cmd = Record(GuiCommandKind.Text, inner, fg.Tint(st.textColor));
            cmd.text = content.text;
            cmd.font = style.font ?? _sys.skin.font;
            cmd.fontSize = style.fontSize > 0 ? style.fontSize : GUISkin.DefaultFontSize;
            cmd.alignment = style.alignment;
            cmd.wordWrap = style.wordWrap;
            cmd.richText = style.richText;
        }
    }

    /// <summary>
    /// A plain button returns true once, when the release comes while it is hot and the pointer is
    /// still inside; releasing outside cancels the click. A repeat button returns true in each pass
    /// while held with the pointer inside, and does not set changed.
    /// </summary>
    public bool Button(Rect position, GUIContent content, GUIStyle style, bool repeat)
    {
        // The id is taken even when the control is disabled, so disabling one does not renumber
        // the controls after it.
        int id = NextId();
        bool inside = PointerInside(position);
        bool result = false;
        if (enabled)
        {
            _sys.AddHitArea(position, matrix);
            if (pressPending && inside)
            {
                pressPending = false;
                _sys.hotControl = id;
                _sys.UseEvent(EventType.MouseDown);
            }
            // Tested separately from the press above, so a press and release that arrive in the
            // same pass still make a click.
            if (_sys.hotControl == id)
            {
                if (repeat && inside) result = true;
                if (releasePending)
                {
                    releasePending = false;
                    _sys.hotControl = 0;
                    _sys.UseEvent(EventType.MouseUp);
                    if (inside && !repeat) { result = true; changed = true; }
                }
            }
        }
        var state = _sys.hotControl == id ? ControlState.Active : inside && _sys.pointerPresent ? ControlState.Hover : ControlState.Normal;
        DrawControl(position, content, style, state, false);
        return result;
    }

    public bool Toggle(Rect position, bool value, GUIContent content, GUIStyle style)
    {
        // The 14-pixel box is centred vertically, 3 pixels down in a 20-pixel row. The 8-pixel
        // mark sits 3 pixels in from each side, and the label clears the box only through the
        // style's left padding, 18 in the default toggle style.
        var box = new Rect(position.x, position.y + (position.height - 14) / 2, 14, 14);
        bool clicked = ButtonLogic(position);
        if (clicked) { value = !value; changed = true; }
        Record(GuiCommandKind.Fill, box, color.Tint(new Color(0.2f, 0.2f, 0.2f, 0.9f)));
        if (value) Record(GuiCommandKind.Fill, new Rect(box.x + 3, box.y + 3, 8, 8), color.Tint(new Color(0.9f, 0.9f, 0.9f, 1)));
        DrawControl(position, content, style, ControlState.Normal, value);
        return value;
    }

    /// <summary>
    /// The click rules of a plain Button without any drawing, so Toggle can draw its own box.
    /// </summary>
    private bool ButtonLogic(Rect position)
    {
        int id = NextId();
        if (!enabled) return false;
        _sys.AddHitArea(position, matrix);
        bool inside = PointerInside(position);
        if (pressPending && inside) { pressPending = false; _sys.hotControl = id; _sys.UseEvent(EventType.MouseDown); }
        if (_sys.hotControl == id && releasePending)
        {
            releasePending = false;
            _sys.hotControl = 0;
            _sys.UseEvent(EventType.MouseUp);
            return inside;
        }
        return false;
    }

    /// <summary>
    /// The caller owns the text and must pass the returned string back in the next pass, or the
    /// typing is lost.
    /// </summary>
    public string TextEdit(Rect position, string text, int maxLength, GUIStyle style, bool multiline)
    {
        int id = NextId();
        bool inside = PointerInside(position);
        if (enabled) _sys.AddHitArea(position, matrix);
        if (enabled && pressPending)
        {
            // A press outside only drops this field's own focus and stays pending, so the control
            // under the pointer can still take it.
            if (inside) { pressPending = false; _sys.keyboardControl = id; _sys.UseEvent(EventType.MouseDown); }
            else if (_sys.keyboardControl == id) _sys.keyboardControl = 0;
        }
        else if (enabled && pressElsewhere && _sys.keyboardControl == id) _sys.keyboardControl = 0;
        bool focused = enabled && _sys.keyboardControl == id;
        if (focused)
        {
            string before = text;
            text = TextEditing.Apply(text, _sys.typedThisFrame, multiline);
            // A negative maxLength means no limit. The cut happens only while focused, so a longer
            // text passed in stays whole until then.
            if (maxLength >= 0 && text.Length > maxLength) text = text.Substring(0, maxLength);
            if (text != before) changed = true;
        }
        // The caret is added only to the drawn copy, never to the returned text. It shows for 30
        // frames and hides for the next 30.
        DrawControl(position, new GUIContent(focused && (_sys.frameForCaret / 30) % 2 == 0 ? text + "|" : text), style,
            focused ? ControlState.Focused : ControlState.Normal, false);
        return text;
    }
}

/// <summary>Text entry shared by the GUI's text controls and the UI input field.</summary>
internal static class TextEditing
{
    /// <summary>Applies the frame's typed characters in order: printable ones are appended, '\b' removes
    /// the last character, '\n' starts a new line in multi-line text (and is dropped otherwise).</summary>
    public static string Apply(string text, string typed, bool multiline)
    {
        if (typed.Length == 0) return text;
        var sb = new System.Text.StringBuilder(text);
        foreach (char c in typed)
        {
            if (c == '\b')
            {
                // Backspace on empty text is ignored; shortening the builder below zero would
                // throw.
                if (sb.Length == 0) continue;
                // remove one whole character (a surrogate pair counts as one)
                int n = sb.Length >= 2 && char.IsLowSurrogate(sb[^1]) && char.IsHighSurrogate(sb[^2]) ? 2 : 1;
                sb.Length -= n;
            }
            else if (c == '\n' || c == '\r') { if (multiline) sb.Append('\n'); }
            else if (!char.IsControl(c)) sb.Append(c);
        }
        return sb.ToString();
    }
}

/// <summary>Small colour helpers used by the GUI and the UI.</summary>
internal static class ColorMath
{
    /// <summary>
    /// Multiplies channel by channel, so white changes nothing and alphas combine: 0.9 under a
    /// half-alpha tint gives 0.45.
    /// </summary>
    public static Color Tint(this Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
    public static Color WithAlpha(this Color a, float alpha) => new(a.r, a.g, a.b, alpha);
}
