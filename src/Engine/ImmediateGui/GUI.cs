using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// Immediate-mode GUI, called from <c>OnGUI</c>. Coordinates are pixels of the game screen with the origin
/// at the top left and y down, transformed by <see cref="matrix"/>.
/// <list type="bullet">
/// <item>One pass per frame, after the 3D cameras and the canvases. Each behaviour has its own
/// <see cref="depth"/> (the value it leaves set when its OnGUI returns; 0 unless set): lower depths are
/// in front. Behaviours are called front to back (ordered by the depth they had last frame) so that the
/// front ones see the pointer first; within one behaviour, input follows call order. What they draw is
/// recorded and drawn back to front (highest depth first), each behaviour's drawing in its own order.</item>
/// <item>A button takes the press when the pointer goes down inside it and nobody in front took it; it
/// returns true when the pointer is released inside the button that took the press. A taken press is
/// used up: buttons behind (or later in the same behaviour) do not react. Buttons click whatever their
/// look, fully transparent ones included.</item>
/// <item>The GUI is drawn over the canvases, so a press on a control that the last frame showed is the GUI's:
/// no canvas element beneath sees it go down. A press that a canvas's raycast target took (no control was there)
/// is not seen by any control, nor by <see cref="Event.current"/> (see <see cref="GuiSystem"/>).</item>
/// <item><see cref="color"/> tints everything, <see cref="backgroundColor"/> the backgrounds and
/// <see cref="contentColor"/> texts and images. Colour, matrix, enabled and depth are reset before each
/// behaviour's OnGUI.</item>
/// </list>
/// </summary>
public static class GUI
{
    private static GuiPass? P
    {
        get
        {
            var g = GuiSystem.CurrentSystem;
            return g != null && g.inPass ? g.pass : null;
        }
    }

    private static GUIContent Temp(string? text, Texture? image = null) => P?.Temp(text, image) ?? new GUIContent(text ?? "", image);

    /// <summary>Draw and input order of the calling behaviour: lower is in front.</summary>
    public static int depth
    {
        get => P?.depth ?? 0;
        set { var p = P; if (p != null) p.depth = value; }
    }

    public static Color color
    {
        get => P?.color ?? new Color(1, 1, 1, 1);
        set { var p = P; if (p != null) p.color = value; }
    }

    public static Color backgroundColor
    {
        get => P?.backgroundColor ?? new Color(1, 1, 1, 1);
        set { var p = P; if (p != null) p.backgroundColor = value; }
    }

    public static Color contentColor
    {
        get => P?.contentColor ?? new Color(1, 1, 1, 1);
        set { var p = P; if (p != null) p.contentColor = value; }
    }

    /// <summary>Transforms every rectangle drawn (and the pointer for hit tests).</summary>
    public static Matrix4x4 matrix
    {
        get => P?.matrix ?? Matrix4x4.Identity;
        set { var p = P; if (p != null) p.matrix = value; }
    }

    /// <summary>When false, controls are drawn but ignore the pointer and keyboard.</summary>
    public static bool enabled
    {
        get => P?.enabled ?? true;
        set { var p = P; if (p != null) p.enabled = value; }
    }

    /// <summary>Set when a control changed its value during the pass.</summary>
    public static bool changed
    {
        get => P?.changed ?? false;
        set { var p = P; if (p != null) p.changed = value; }
    }

    public static GUISkin skin
    {
        get => GuiSystem.CurrentSystem?.skin ?? (_fallbackSkin ??= new GUISkin());
        set { var g = GuiSystem.CurrentSystem; if (g != null && value != null) g.skin = value; }
    }
    private static GUISkin? _fallbackSkin;

    // ---- drawing ------------------------------------------------------------------------------------

    public static void DrawTexture(Rect position, Texture? image) => DrawTexture(position, image, ScaleMode.StretchToFill, true, 0);

    public static void DrawTexture(Rect position, Texture? image, ScaleMode scaleMode, bool alphaBlend = true, float imageAspect = 0)
    {
        var p = P;
        if (p == null || image == null) return;
        p.DrawTexture(position, image, scaleMode, imageAspect, p.color);
    }

    /// <summary>Draws part of a texture: <paramref name="texCoords"/> in 0..1 with the origin at the bottom left.</summary>
    public static void DrawTextureWithTexCoords(Rect position, Texture? image, Rect texCoords, bool alphaBlend = true)
    {
        var p = P;
        if (p == null || image == null) return;
        var uv = new Rect(texCoords.x, 1 - texCoords.y - texCoords.height, texCoords.width, texCoords.height);
        p.Record(GuiCommandKind.Texture, position, p.color, image, uv);
    }

    public static void Label(Rect position, string text) => Label(position, Temp(text), skin.label);
    public static void Label(Rect position, string text, GUIStyle style) => Label(position, Temp(text), style);
    public static void Label(Rect position, Texture image) => Label(position, Temp(null, image), skin.label);
    public static void Label(Rect position, Texture image, GUIStyle style) => Label(position, Temp(null, image), style);
    public static void Label(Rect position, GUIContent content) => Label(position, content, skin.label);
    public static void Label(Rect position, GUIContent content, GUIStyle style) => P?.DrawControl(position, content, style ?? skin.label, ControlState.Normal, false);

    public static void Box(Rect position, string text) => Box(position, Temp(text), skin.box);
    public static void Box(Rect position, string text, GUIStyle style) => Box(position, Temp(text), style);
    public static void Box(Rect position, Texture image) => Box(position, Temp(null, image), skin.box);
    public static void Box(Rect position, Texture image, GUIStyle style) => Box(position, Temp(null, image), style);
    public static void Box(Rect position, GUIContent content) => Box(position, content, skin.box);
    public static void Box(Rect position, GUIContent content, GUIStyle style) => P?.DrawControl(position, content, style ?? skin.box, ControlState.Normal, false);

    public static bool Button(Rect position, string text) => Button(position, Temp(text), skin.button);
    public static bool Button(Rect position, string text, GUIStyle style) => Button(position, Temp(text), style);
    public static bool Button(Rect position, Texture image) => Button(position, Temp(null, image), skin.button);
    public static bool Button(Rect position, Texture image, GUIStyle style) => Button(position, Temp(null, image), style);
    public static bool Button(Rect position, GUIContent content) => Button(position, content, skin.button);
    public static bool Button(Rect position, GUIContent content, GUIStyle style) => P?.Button(position, content, style ?? skin.button, false) ?? false;

    /// <summary>True in every frame while the pointer that went down on it stays down inside it.</summary>
    public static bool RepeatButton(Rect position, string text) => P?.Button(position, Temp(text), skin.button, true) ?? false;
    public static bool RepeatButton(Rect position, GUIContent content, GUIStyle style) => P?.Button(position, content, style ?? skin.button, true) ?? false;

    public static bool Toggle(Rect position, bool value, string text) => Toggle(position, value, Temp(text), skin.toggle);
    public static bool Toggle(Rect position, bool value, string text, GUIStyle style) => Toggle(position, value, Temp(text), style);
    public static bool Toggle(Rect position, bool value, GUIContent content, GUIStyle style) => P?.Toggle(position, value, content, style ?? skin.toggle) ?? value;

    public static string TextField(Rect position, string text) => TextField(position, text, -1, skin.textField);
    public static string TextField(Rect position, string text, GUIStyle style) => TextField(position, text, -1, style);
    public static string TextField(Rect position, string text, int maxLength, GUIStyle style) => P?.TextEdit(position, text ?? "", maxLength, style ?? skin.textField, false) ?? text ?? "";

    public static string TextArea(Rect position, string text) => TextArea(position, text, -1, skin.textArea);
    public static string TextArea(Rect position, string text, GUIStyle style) => TextArea(position, text, -1, style);
    public static string TextArea(Rect position, string text, int maxLength, GUIStyle style) => P?.TextEdit(position, text ?? "", maxLength, style ?? skin.textArea, true) ?? text ?? "";

    /// <summary>Starts a group: later rectangles are relative to <paramref name="position"/>'s corner.</summary>
    public static void BeginGroup(Rect position)
    {
        var p = P;
        if (p == null) return;
        p.groups.Push(p.matrix);
        p.matrix = Matrix4x4.CreateTranslation(position.x, position.y, 0) * p.matrix;
    }

    public static void EndGroup()
    {
        var p = P;
        if (p == null || p.groups.Count == 0) return;
        p.matrix = p.groups.Pop();
    }
}

/// <summary>Helpers of the immediate-mode GUI: pivoted rotation and scale, and control state.</summary>
public static class GUIUtility
{
    /// <summary>Rotates what is drawn next by <paramref name="angle"/> degrees (clockwise on screen) around
    /// <paramref name="pivotPoint"/> (screen pixels).</summary>
    public static void RotateAroundPivot(float angle, Vector2 pivotPoint)
    {
        var m = Matrix4x4.CreateTranslation(-pivotPoint.X, -pivotPoint.Y, 0)
              * Matrix4x4.CreateRotationZ(angle * MathF.PI / 180f)
              * Matrix4x4.CreateTranslation(pivotPoint.X, pivotPoint.Y, 0);
        GUI.matrix = GUI.matrix * m;
    }

    /// <summary>Scales what is drawn next around <paramref name="pivotPoint"/> (screen pixels).</summary>
    public static void ScaleAroundPivot(Vector2 scale, Vector2 pivotPoint)
    {
        var m = Matrix4x4.CreateTranslation(-pivotPoint.X, -pivotPoint.Y, 0)
              * Matrix4x4.CreateScale(scale.X, scale.Y, 1)
              * Matrix4x4.CreateTranslation(pivotPoint.X, pivotPoint.Y, 0);
        GUI.matrix = GUI.matrix * m;
    }

    /// <summary>Converts a point from the current GUI space to screen pixels (top left origin).</summary>
    public static Vector2 GUIToScreenPoint(Vector2 p) => Vector2.Transform(p, GUI.matrix);

    /// <summary>Converts a point from screen pixels (top left origin) to the current GUI space.</summary>
    public static Vector2 ScreenToGUIPoint(Vector2 p) =>
        Matrix4x4.Invert(GUI.matrix, out var inv) ? Vector2.Transform(p, inv) : p;

    /// <summary>The control that holds the pointer (0: none).</summary>
    public static int hotControl
    {
        get => GuiSystem.CurrentSystem?.hotControl ?? 0;
        set { var g = GuiSystem.CurrentSystem; if (g != null) g.hotControl = value; }
    }

    /// <summary>The text control that has the keyboard (0: none).</summary>
    public static int keyboardControl
    {
        get => GuiSystem.CurrentSystem?.keyboardControl ?? 0;
        set { var g = GuiSystem.CurrentSystem; if (g != null) g.keyboardControl = value; }
    }
}
