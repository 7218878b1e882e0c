namespace CityCat.Engine;

/// <summary>
/// A bit set of the 32 object layers, used by queries and by the layer collision matrix.
/// Layer names live here: layers 0 "Default", 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water" and 5 "UI"
/// are built in; game content names the others with <see cref="SetLayerName"/>. An unknown name maps to -1
/// and contributes no bit to <see cref="GetMask"/>.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>Layer that ray and sphere casts skip by default.</summary>
    public const int IgnoreRaycastLayer = 2;

    private static string[] _names = CreateDefaultNames();

    private int _mask;

    public LayerMask(int mask) { _mask = mask; }

    public int value { readonly get => _mask; set => _mask = value; }

    public static implicit operator int(LayerMask m) => m._mask;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>True when the layer's bit is set.</summary>
    public readonly bool Contains(int layer) => layer >= 0 && layer < 32 && (_mask & (1 << layer)) != 0;

    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (int i = 0; i < 32; i++)
            if (string.Equals(_names[i], layerName, StringComparison.Ordinal)) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] : "";

    /// <summary>Mask with the bits of every named layer; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }

    /// <summary>Names a user layer (8..31, and the unnamed built-in slots 3, 6, 7).</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer));
        _names[layer] = name ?? "";
    }

    private static string[] CreateDefaultNames()
    {
        var n = new string[32];
        for (int i = 0; i < 32; i++) n[i] = "";
        n[0] = "Default"; n[1] = "TransparentFX"; n[2] = "Ignore Raycast"; n[4] = "Water"; n[5] = "UI";
        return n;
    }

    public readonly bool Equals(LayerMask other) => _mask == other._mask;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m._mask == _mask;
    public override readonly int GetHashCode() => _mask;
    public override readonly string ToString() => _mask.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
