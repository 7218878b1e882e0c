namespace CityCat.Engine;

/// <summary>
/// A named shader of the built-in family the renderer knows. Every shader draws with the one
/// lit/fogged program of the window renderer; the name decides the switches: lit or unlit,
/// opaque or blended (alpha or additive), bent by the curved-world offset, and which named
/// properties <see cref="Material.HasProperty"/> reports. Each opaque shader has a blended twin
/// named "Transparent/" + its name ("Mobile/" dropped), so "Mobile/Diffuse" pairs with
/// "Transparent/Diffuse". <see cref="Find"/> returns null for a name it does not know.
/// </summary>
public sealed class Shader : Object
{
    public bool isLit { get; }
    public bool isTransparent { get; }
    public bool isAdditive { get; }
    public bool isCurved { get; }
    public bool isSkybox { get; }
    /// <summary>Default render queue: 2000 for opaque, 3000 for blended shaders.</summary>
    public int renderQueue => isTransparent ? 3000 : 2000;
    internal readonly HashSet<string> properties;

    Shader(string name, bool lit, bool transparent, bool additive, bool curved, bool sky, string[] props)
    {
        this.name = name;
        isLit = lit; isTransparent = transparent; isAdditive = additive; isCurved = curved; isSkybox = sky;
        properties = new HashSet<string>(props, StringComparer.Ordinal);
    }

    static readonly string[] LitProps = ["_Color", "_MainTex", "_DetailMap", "_EmissionMap", "_EmissionColor", "_ShadowTex", "_CausticsLightOrientation"];
    static readonly string[] CurvedProps = ["_Color", "_MainTex", "_QOffset", "_Dist", "_Insensitive"];

    // name, lit, transparent, additive, curved, skybox, properties
    static readonly (string, bool, bool, bool, bool, bool, string[])[] Table =
    [
        ("Standard", true, false, false, false, false, LitProps),
        ("Diffuse", true, false, false, false, false, LitProps),
        ("Legacy Shaders/Diffuse", true, false, false, false, false, LitProps),
        ("Mobile/Diffuse", true, false, false, false, false, LitProps),
        ("Mobile/Unlit (Supports Lightmap)", false, false, false, false, false, ["_MainTex"]),
        ("Unlit/Color", false, false, false, false, false, ["_Color"]),
        ("Unlit/Texture", false, false, false, false, false, ["_MainTex"]),
        ("Unlit/Transparent", false, true, false, false, false, ["_MainTex"]),
        ("Sprites/Default", false, true, false, false, false, ["_Color", "_MainTex"]),
        ("UI/Default", false, true, false, false, false, ["_Color", "_MainTex"]),
        ("Particles/Alpha Blended", false, true, false, false, false, ["_TintColor", "_MainTex"]),
        ("Particles/Additive", false, true, true, false, false, ["_TintColor", "_MainTex"]),
        ("Particles/Standard Unlit", false, true, false, false, false, ["_Color", "_MainTex"]),
        ("Curved/Diffuse", true, false, false, true, false, CurvedProps),
        ("Curved/Unlit", false, false, false, true, false, CurvedProps),
        ("Skybox/Gradient", false, false, false, false, true, ["_Tint", "_HorizonColor", "_MainTex"]),
    ];

    static Dictionary<string, Shader>? _all;

    static Dictionary<string, Shader> All()
    {
        if (_all != null) return _all;
        var d = new Dictionary<string, Shader>(StringComparer.Ordinal);
        foreach (var (n, lit, tr, add, curved, sky, props) in Table)
        {
            d[n] = new Shader(n, lit, tr, add, curved, sky, props);
            if (tr || sky) continue;
            string rest = n.StartsWith("Mobile/", StringComparison.Ordinal) ? n["Mobile/".Length..] : n;
            string twin = "Transparent/" + rest;
            if (!d.ContainsKey(twin)) d[twin] = new Shader(twin, lit, true, false, curved, false, props);
        }
        _all = d;
        return d;
    }

    /// <summary>The shader with exactly this name, or null.</summary>
    public static Shader? Find(string name) =>
        name != null && All().TryGetValue(name, out var s) ? s : null;

    /// <summary>The lit opaque shader new materials get.</summary>
    public static Shader standard => Find("Standard")!;

    public override string ToString() => name;
}
