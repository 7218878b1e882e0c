using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// Surface settings: a shader and named properties (colours, floats, vectors, matrices,
/// textures with their scale and offset). <c>color</c> is "_Color" and <c>mainTexture</c>
/// "_MainTex". Properties are stored whatever the shader; <see cref="HasProperty"/> tells
/// whether the shader declares one. A renderer's <c>material</c> is its own copy made on
/// first access; changing it never changes the shared material. A colour whose alpha is
/// below 1 is drawn blended only when the shader is a transparent one or the render queue
/// is 2500 or more, as designers expect.
/// <para>Lit shaders also draw an emission map "_EmissionMap" (on the mesh's uv, with its own scale and offset,
/// times "_EmissionColor", white when that is not set) or an "_EmissionColor" alone, added after the light so it
/// shows in the dark; and a projected picture "_ShadowTex", added, read at each point's place across a projector
/// whose orientation is the matrix "_CausticsLightOrientation" (its +Z the way it shines; straight down when not
/// set), one picture per unit scaled by the texture scale of "_ShadowTex" — a caustics pattern on water.</para>
/// </summary>
public sealed class Material : Object
{
    Shader _shader;
    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Matrix4x4> _matrices = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> _st = new(StringComparer.Ordinal); // scale xy, offset zw
    readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    int _renderQueue = -1;

    public Material(Shader shader)
    {
        _shader = shader ?? Shader.standard;
        name = "";
    }

    /// <summary>A copy of another material: same shader, same property values.</summary>
    public Material(Material source)
    {
        _shader = source._shader;
        name = source.name;
        CopyPropertiesFromMaterial(source);
        _renderQueue = source._renderQueue;
    }

    /// <summary>A lit material of one colour (content uses it for palettes).</summary>
    public static Material Colored(Color color, string name = "")
    {
        var m = new Material(Shader.standard) { name = name };
        m.color = color;
        return m;
    }

    public Shader shader
    {
        get => _shader;
        set { if (value) { _shader = value; version++; } }
    }

    /// <summary>-1 follows the shader's queue; 2500 and above draw blended after the opaque ones.</summary>
    public int renderQueue
    {
        get => _renderQueue < 0 ? _shader.renderQueue : _renderQueue;
        set { _renderQueue = value; version++; }
    }

    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public Texture mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }
    public Vector2 mainTextureScale { get => GetTextureScale("_MainTex"); set => SetTextureScale("_MainTex", value); }
    public Vector2 mainTextureOffset { get => GetTextureOffset("_MainTex"); set => SetTextureOffset("_MainTex", value); }

    public bool HasProperty(string name) => _shader.properties.Contains(name);

    // writing the value a property already holds changes nothing, so what was drawn or merged from it stays valid
    public void SetColor(string name, Color value)
    {
        if (_colors.TryGetValue(name, out var old) && old.Equals(value)) return;
        _colors[name] = value;
        version++;
    }
    /// <summary>A colour not set reads white for "_Color"/"_Tint"/"_TintColor", otherwise clear black.</summary>
    public Color GetColor(string name) =>
        _colors.TryGetValue(name, out var c) ? c :
        name is "_Color" or "_Tint" or "_TintColor" ? Color.white : new Color(0, 0, 0, 0);
    public void SetFloat(string name, float value)
    {
        if (_floats.TryGetValue(name, out var old) && old.Equals(value)) return;
        _floats[name] = value;
        version++;
    }
    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;
    public void SetInt(string name, int value) => SetFloat(name, value);
    public int GetInt(string name) => (int)GetFloat(name);
    public void SetVector(string name, Vector4 value) { _vectors[name] = value; version++; }
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v :
        _colors.TryGetValue(name, out var c) ? (Vector4)c : Vector4.Zero;
    public void SetMatrix(string name, Matrix4x4 value) { _matrices[name] = value; version++; }
    public Matrix4x4 GetMatrix(string name) => _matrices.TryGetValue(name, out var m) ? m : Matrix4x4.Identity;
    public void SetTexture(string name, Texture? value) { _textures[name] = value; version++; }
    /// <summary>The texture set under the name (null when none).</summary>
    public Texture GetTexture(string name) =>
        _textures.TryGetValue(name, out var t) && t ? t! : null!;

    public void SetTextureScale(string name, Vector2 scale)
    {
        var st = ST(name);
        _st[name] = new Vector4(scale, st.Z, st.W);
        version++;
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = ST(name);
        _st[name] = new Vector4(st.X, st.Y, offset.X, offset.Y);
        version++;
    }

    public Vector2 GetTextureScale(string name) { var st = ST(name); return new Vector2(st.X, st.Y); }
    public Vector2 GetTextureOffset(string name) { var st = ST(name); return new Vector2(st.Z, st.W); }
    Vector4 ST(string name) => _st.TryGetValue(name, out var v) ? v : new Vector4(1, 1, 0, 0);

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);
    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);
    public string[] shaderKeywords
    {
        get => [.. _keywords];
        set { _keywords.Clear(); if (value != null) foreach (var k in value) _keywords.Add(k); }
    }

    /// <summary>Copies every property value (not the shader) from another material.</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        Fill(_colors, source._colors); Fill(_floats, source._floats); Fill(_vectors, source._vectors);
        Fill(_matrices, source._matrices); Fill(_textures, source._textures); Fill(_st, source._st);
        _keywords.Clear(); _keywords.UnionWith(source._keywords);
        version++;
    }

    static void Fill<T>(Dictionary<string, T> to, Dictionary<string, T> from)
    {
        to.Clear();
        foreach (var kv in from) to[kv.Key] = kv.Value;
    }

    /// <summary>Blends the colours and floats of two materials (textures stay).</summary>
    public void Lerp(Material start, Material end, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        foreach (var k in start._colors.Keys.Union(end._colors.Keys))
            _colors[k] = Color.Lerp(start.GetColor(k), end.GetColor(k), t);
        foreach (var k in start._floats.Keys.Union(end._floats.Keys))
            _floats[k] = start.GetFloat(k) + (end.GetFloat(k) - start.GetFloat(k)) * t;
        version++;
    }

    internal override Object CloneAsset() => new Material(this) { name = name + "(Clone)" };

    // --- what the renderer reads ---
    /// <summary>Bumped by every change, so the renderer can keep what it worked out from the properties.</summary>
    internal int version;
    internal int drawVersion = -1;
    internal Texture? drawTexture;
    internal Vector4 drawTiling, drawCurve, drawColor;
    internal bool drawLit;
    /// <summary>The extras drawn (bits: 1 emission map, 2 projected picture, 4 emission colour alone; 0 none).</summary>
    internal int drawExtras;
    internal Texture? drawEmissionMap, drawProjected;
    internal Vector4 drawEmissionColor, drawEmissionTiling;
    /// <summary>World space to the projected picture's uv (row-vector form, tiling included).</summary>
    internal Matrix4x4 drawProjector;

    /// <summary>The projector's orientation when "_CausticsLightOrientation" is not set: looking straight down, the
    /// picture's x along world x and its y along world z.</summary>
    static readonly Matrix4x4 DownProjector = new(1, 0, 0, 0, 0, 0, 1, 0, 0, -1, 0, 0, 0, 0, 0, 1);

    /// <summary>The values the renderer draws with, worked out again only after a change.</summary>
    internal void RefreshDrawState()
    {
        if (drawVersion == version && (drawTexture is null || drawTexture) && (drawEmissionMap is null || drawEmissionMap) &&
            (drawProjected is null || drawProjected)) return;
        var tex = mainTexture;
        drawTexture = tex ? tex : null;
        drawTiling = MainST;
        drawLit = _shader.isLit;
        drawCurve = Vector4.Zero;
        if (_shader.isCurved)
        {
            var q = GetVector("_QOffset");
            float dist = GetFloat("_Dist");
            drawCurve = new Vector4(q.X, q.Y, q.Z, dist > 0 ? dist : 0);
        }
        var c = TintForDraw;
        drawColor = new Vector4(c.r, c.g, c.b, c.a);
        RefreshExtras();
        drawVersion = version;
    }

    void RefreshExtras()
    {
        drawExtras = 0;
        drawEmissionMap = drawProjected = null;
        drawEmissionColor = Vector4.Zero;
        drawEmissionTiling = new Vector4(1, 1, 0, 0);
        drawProjector = Matrix4x4.Identity;
        if (!_shader.isLit) return;
        var map = GetTexture("_EmissionMap");
        bool colourSet = _colors.TryGetValue("_EmissionColor", out var ec);
        if (map)
        {
            drawEmissionMap = map;
            drawEmissionTiling = ST("_EmissionMap");
            drawEmissionColor = colourSet ? new Vector4(ec.r, ec.g, ec.b, 1) : Vector4.One;
            drawExtras |= 1;
        }
        else if (colourSet && (ec.r > 0 || ec.g > 0 || ec.b > 0))
        {
            drawEmissionColor = new Vector4(ec.r, ec.g, ec.b, 1);
            drawExtras |= 4;
        }
        var projected = GetTexture("_ShadowTex");
        if (projected)
        {
            var orientation = _matrices.TryGetValue("_CausticsLightOrientation", out var o) ? o : DownProjector;
            if (!Matrix4x4.Invert(orientation, out var toProjector)) toProjector = Matrix4x4.Identity;
            var st = ST("_ShadowTex");
            drawProjected = projected;
            drawProjector = toProjector * Matrix4x4.CreateScale(st.X, st.Y, 1) * Matrix4x4.CreateTranslation(st.Z, st.W, 0);
            drawExtras |= 2;
        }
    }

    internal bool DrawsTransparent => _shader.isTransparent || renderQueue >= 2500;
    internal Color TintForDraw =>
        _colors.TryGetValue("_Color", out var c) ? c :
        _colors.TryGetValue("_TintColor", out var t) ? t : Color.white;
    internal Vector4 MainST => ST("_MainTex");
}
