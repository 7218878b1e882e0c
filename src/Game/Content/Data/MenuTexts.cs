namespace CityCat.Game.Content.Data;

/// <summary>
/// The captions of the screens in the seven languages ("after-run-texts.json" and the rewards' "reward-texts.json":
/// for each text key, the caption per language code, "" being English). The English caption goes on the widget when the screen is
/// built; the others become the per-language records of the screen's <see cref="Localization"/>. Bad data never
/// throws: an unreadable table is logged and every text falls back to its key; a missing language falls back
/// to English.
/// </summary>
public static class MenuTexts
{
    public const string File = "after-run-texts.json";
    /// <summary>The captions of the main menu, the city picker, the level map, the pause panel and the level-complete screen.</summary>
    public const string MenuFile = "menu-texts.json";
    public const string RewardsFile = "reward-texts.json";
    /// <summary>The captions of the shops and the pickers.</summary>
    public const string ShopsFile = "shop-texts.json";

    [ProcessCache] static Dictionary<string, Dictionary<string, string>>? _table;
    static readonly object Gate = new();

    /// <summary>The table, parsed once per process (empty when it cannot be read).</summary>
    public static IReadOnlyDictionary<string, Dictionary<string, string>> Table
    {
        get
        {
            lock (Gate)
            {
                if (_table != null) return _table;
                var table = Parse(LevelTables.ReadText(File));
                foreach (var (key, captions) in Parse(LevelTables.ReadText(MenuFile), MenuFile)) table[key] = captions;
                foreach (var (key, captions) in Parse(LevelTables.ReadText(RewardsFile), RewardsFile)) table[key] = captions;
                foreach (var (key, captions) in Parse(LevelTables.ReadText(ShopsFile), ShopsFile)) table[key] = captions;
                return _table = table;
            }
        }
    }

    internal static Dictionary<string, Dictionary<string, string>> Parse(string? json, string file = File)
    {
        var parsed = LevelTables.Parse<Dictionary<string, Dictionary<string, string>>>(json, file);
        var table = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        if (parsed == null) return table;
        foreach (var (key, captions) in parsed)
            if (captions != null) table[key] = captions;
        return table;
    }

    /// <summary>The caption of <paramref name="key"/> in the language <paramref name="code"/>; English when that
    /// language has none; the key itself when the table does not know it.</summary>
    public static string Get(string key, string? code = "")
    {
        if (!Table.TryGetValue(key, out var captions))
        {
            Debug.LogWarning("Texts: no caption for \"" + key + "\"");
            return key;
        }
        if (code != null && captions.TryGetValue(code, out var text) && !string.IsNullOrWhiteSpace(text)) return text;
        return captions.TryGetValue("", out var english) && english != null ? english : key;
    }

    /// <summary>Whether the table holds a caption for <paramref name="key"/> in <paramref name="code"/> itself.</summary>
    public static bool Has(string key, string code) =>
        Table.TryGetValue(key, out var captions) && captions.TryGetValue(code, out var t) && !string.IsNullOrWhiteSpace(t);
}
