namespace CityCat.Game.Content.Data;

/// <summary>The stored form of a cat record: looks by colour and by the names of the objects the cat wears.</summary>
public sealed class CatRecordData
{
    public int ID;
    public int Price;
    public int Robots;
    public int Potions;
    public string CharacterName = "";
    public string Discripation = "";
    /// <summary>Body colour "#RRGGBB".</summary>
    public string BodyColor = "#FFFFFF";
    /// <summary>Eye colour "#RRGGBB".</summary>
    public string EyeColor = "#000000";
    /// <summary>Name of the effect object shown with this cat, or "".</summary>
    public string Effect = "";
    public string AnimationTrigger = "Talking_sitting";
    public string AnimationTrigger2 = "";
    public int jumpHight = -1;
    public int Shiled = -1;
    public int ConMultiplayer = -1;
    /// <summary>Names of the accessories this cat wears (see <see cref="CatAccessories"/>).</summary>
    public List<string> EnableObjects = new();
}

/// <summary>
/// The names of the accessories and effects cats wear. The cat model carries one child object of each name
/// (hidden by default); a cat record shows the ones it lists.
/// </summary>
public static class CatAccessories
{
    public static readonly string[] Accessories =
    [
        "Scarf", "Bandana", "Cap", "Glasses", "Mohawk", "Sunglasses", "Mask", "Headphones", "GoldChain", "Cape",
        "FootballShirt", "Crown", "Bow", "Helmet", "Tie",
    ];

    public static readonly string[] Effects = ["SparkleEffect", "FireEffect"];

    public static bool IsAccessory(string name) => Array.IndexOf(Accessories, name) >= 0;
    public static bool IsEffect(string name) => Array.IndexOf(Effects, name) >= 0;
}

/// <summary>
/// The 17 playable cats ("cats.json"), and their turning into <see cref="clsCharacterSelection"/> records.
/// Bad data never throws: an unreadable table is logged and gives no records, a bad colour is logged and
/// drawn white, an accessory the model does not have is logged and left out.
/// </summary>
public static class CatTable
{
    public const string File = "cats.json";

    /// <summary>The stored cat records, in id order.</summary>
    public static List<CatRecordData> Read() => Parse(LevelTables.ReadText(File));

    internal static List<CatRecordData> Parse(string? json)
    {
        var list = LevelTables.Parse<List<CatRecordData>>(json, File) ?? new List<CatRecordData>();
        list.RemoveAll(c => c is null);
        return list;
    }

    /// <summary>
    /// The cats as records for a run or a shop. <paramref name="resolveObject"/> finds the worn objects and effects
    /// by name (on the cat model); <paramref name="makeMaterial"/> makes a material of a colour (by default a
    /// standard material of that colour).
    /// </summary>
    public static List<clsCharacterSelection> Load(Func<string, GameObject?> resolveObject, Func<string, Color, Material>? makeMaterial = null)
        => ToRecords(Read(), resolveObject, makeMaterial);

    internal static List<clsCharacterSelection> ToRecords(List<CatRecordData> cats, Func<string, GameObject?> resolveObject, Func<string, Color, Material>? makeMaterial)
    {
        makeMaterial ??= DefaultMaterial;
        var list = new List<clsCharacterSelection>(cats.Count);
        foreach (var c in cats)
        {
            var record = new clsCharacterSelection
            {
                ID = c.ID,
                Price = c.Price,
                Robots = c.Robots,
                Potions = c.Potions,
                CharacterName = c.CharacterName ?? "",
                Discripation = c.Discripation ?? "",
                Body = makeMaterial("CatBody" + c.ID, ParseColor(c.BodyColor, c.ID)),
                Eye = makeMaterial("CatEye" + c.ID, ParseColor(c.EyeColor, c.ID)),
                AnimationTrigger = c.AnimationTrigger ?? "Talking_sitting",
                AnimationTrigger2 = c.AnimationTrigger2 ?? "",
                jumpHight = c.jumpHight,
                Shiled = c.Shiled,
                ConMultiplayer = c.ConMultiplayer,
            };
            if (!string.IsNullOrEmpty(c.Effect))
            {
                var effect = resolveObject(c.Effect);
                if (effect) record.Effect = effect;
                else Debug.LogWarning("Cat " + c.ID + ": no effect object named \"" + c.Effect + "\"");
            }
            foreach (var name in c.EnableObjects ?? new List<string>())
            {
                if (string.IsNullOrEmpty(name)) continue;
                record.strEnableObj.Add(name);
                var worn = resolveObject(name);
                if (worn) record.EnableObjects.Add(worn!);
                else Debug.LogWarning("Cat " + c.ID + ": no object named \"" + name + "\" to wear");
            }
            list.Add(record);
        }
        return list;
    }

    static Color ParseColor(string? hex, int id)
    {
        if (Color.TryParseHex(hex ?? "", out var color)) return color;
        Debug.LogWarning("Cat " + id + ": bad colour \"" + hex + "\"; white is used");
        return Color.white;
    }

    static Material DefaultMaterial(string name, Color color) => new Material(Shader.standard) { name = name, color = color };
}
