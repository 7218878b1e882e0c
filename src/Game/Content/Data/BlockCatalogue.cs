namespace CityCat.Game.Content.Data;

/// <summary>What a catalogue block is for; the level generator and the track builders read it.</summary>
public enum BlockKind
{
    /// <summary>A street block with lanes, pavements, buildings and spawn points.</summary>
    Street,
    /// <summary>A street under a bridge, with "BridgeEnter"/"BridgeExit" triggers.</summary>
    Bridge,
    /// <summary>A street through a tunnel ("Tunnel"/"TunnelExt" pieces).</summary>
    Tunnel,
    /// <summary>A street with a water stretch that the cat must jump.</summary>
    Water,
    /// <summary>Opens a subway section (carries <see cref="MetroStart"/>); endless runs only.</summary>
    MetroStart,
    /// <summary>Switches the city in a mixed-city run (carries <see cref="SwitchGroup"/>); endless runs only.</summary>
    Switch,
}

/// <summary>One named block of a city's catalogue.</summary>
public sealed record BlockEntry(string Name, int CityID, int Difficulty, BlockKind Kind);

/// <summary>
/// The names of every block template of the game, in one place: the track content builds a template for
/// each name, the level tables refer to blocks by these names, and the validators check every name against
/// this table. Catalogue order matters: an endless run's start-up draws only below the city's entry count
/// minus five, so each city lists its ten street blocks first and its five special blocks last.
/// </summary>
public static class BlockCatalogue
{
    /// <summary>Name prefix of each city's blocks: "N_" normal city, "C_" China, "I_" Italy.</summary>
    public static string Prefix(int cityId) => cityId switch
    {
        Cities.Normal => "N_",
        Cities.China => "C_",
        Cities.Italy => "I_",
        _ => throw new ArgumentOutOfRangeException(nameof(cityId), cityId, "no city"),
    };

    /// <summary>Street blocks per city ("N_Block01".."N_Block10").</summary>
    public const int StreetBlocksPerCity = 10;

    /// <summary>The start block of a city: placed at the origin at the start of a run.</summary>
    public static string StartBlock(int cityId) => Prefix(cityId) + "Start";

    /// <summary>The finish block of a city: the finish house with its door and trigger, the last block of every level.</summary>
    public static string FinishBlock(int cityId) => Prefix(cityId) + "Finish";

    /// <summary>A block without obstacles, used by the revive clean-up.</summary>
    public const string EmptyBlock = "EmptyBlock";

    /// <summary>The subway tunnel pieces (each carries <see cref="Metro"/> with two trains).</summary>
    public static readonly string[] SubwayTunnels = ["SubwayTunnel01", "SubwayTunnel02", "SubwayTunnel03"];

    /// <summary>The piece that closes a subway section.</summary>
    public const string SubwayEnd = "SubwayEnd";

    static readonly (string suffix, BlockKind kind, int difficulty)[] Specials =
    [
        ("Bridge", BlockKind.Bridge, 2),
        ("Tunnel", BlockKind.Tunnel, 2),
        ("Water", BlockKind.Water, 3),
        ("MetroStart", BlockKind.MetroStart, 2),
        ("Switch", BlockKind.Switch, 1),
    ];

    static readonly BlockEntry[] Catalogue = BuildCatalogue();

    static BlockEntry[] BuildCatalogue()
    {
        var list = new List<BlockEntry>();
        for (int city = 0; city < Cities.Count; city++)
        {
            for (int i = 1; i <= StreetBlocksPerCity; i++)
            {
                // Blocks 1-4 are gentle, 5-8 busier, 9-10 the hardest layouts.
                int difficulty = i <= 4 ? 1 : i <= 8 ? 2 : 3;
                list.Add(new BlockEntry(Prefix(city) + "Block" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), city, difficulty, BlockKind.Street));
            }
            foreach (var (suffix, kind, difficulty) in Specials)
                list.Add(new BlockEntry(Prefix(city) + suffix, city, difficulty, kind));
        }
        return list.ToArray();
    }

    /// <summary>The endless catalogue of all three cities, city by city, in catalogue order.</summary>
    public static IReadOnlyList<BlockEntry> Endless => Catalogue;

    /// <summary>The catalogue entries of one city, in catalogue order.</summary>
    public static IEnumerable<BlockEntry> OfCity(int cityId) => Catalogue.Where(b => b.CityID == cityId);

    /// <summary>Every block template name of the game: catalogue, start and finish blocks, empty block and subway pieces.</summary>
    public static IEnumerable<string> AllNames
    {
        get
        {
            foreach (var b in Catalogue) yield return b.Name;
            for (int city = 0; city < Cities.Count; city++)
            {
                yield return StartBlock(city);
                yield return FinishBlock(city);
            }
            yield return EmptyBlock;
            foreach (var s in SubwayTunnels) yield return s;
            yield return SubwayEnd;
        }
    }

    /// <summary>True when the name is a block of this table.</summary>
    public static bool Contains(string name) => Names.Contains(name);

    static readonly HashSet<string> Names = new(AllNames, StringComparer.Ordinal);

    /// <summary>
    /// The catalogue as <see cref="BlockList.Blocks"/> entries, templates looked up by name. A name the
    /// resolver does not know is left out with a log line, so the catalogue never holds a missing template.
    /// </summary>
    public static List<clsBlockProperties> ToBlockProperties(Func<string, GameObject?> resolveTemplate)
    {
        var list = new List<clsBlockProperties>();
        foreach (var entry in Catalogue)
        {
            var template = resolveTemplate(entry.Name);
            if (!template)
            {
                Debug.LogWarning("Block catalogue: no template named \"" + entry.Name + "\"; the entry is left out");
                continue;
            }
            list.Add(new clsBlockProperties { CityID = entry.CityID, GroupID = entry.CityID, Block = template });
        }
        return list;
    }
}

/// <summary>
/// The template names of the pick-ups, one main template per item kind, and the other coin-row shapes. The item
/// content builds a template for each; the level tables and the run's specials refer to them by these names.
/// </summary>
public static class ItemTemplates
{
    static readonly Dictionary<enumItemType, string> Names = new()
    {
        [enumItemType.Coin] = "CoinRow",
        [enumItemType.Shield] = "ShieldItem",
        [enumItemType.Magnet] = "MagnetItem",
        [enumItemType.Fly] = "RocketItem",
        [enumItemType.kart] = "KartItem",
        [enumItemType.Life] = "KeyItem",
        [enumItemType.JumpBall] = "JumpShoesItem",
        [enumItemType.Gift] = "GiftBoxItem",
        [enumItemType.Motorcycle] = "MotorcycleItem",
        [enumItemType.jumping_ball] = "JumpingBallItem",
        [enumItemType.jet_pack] = "JetPackItem",
        [enumItemType.Robots] = "RobotItem",
        [enumItemType.Potion] = "PotionItem",
        [enumItemType.Bomb] = "BombItem",
        [enumItemType.Thif] = "ThiefItem",
        [enumItemType.MoreCharacter] = "CompanionItem",
        [enumItemType.Trumpline] = "TrampolineItem",
        [enumItemType.TrumplineLongJump] = "LongTrampolineItem",
        [enumItemType.punkcat_item] = "PunkCatToken",
        [enumItemType.ninjacat_item] = "NinjaCatToken",
        [enumItemType.rap_cat_item] = "RapCatToken",
        [enumItemType.catwoman_item] = "CatWomanToken",
        [enumItemType.football_cat_item] = "FootballCatToken",
    };

    /// <summary>The coin row of zig-zag shape; the straight row is the coin's main template.</summary>
    public const string CoinZigZag = "CoinZigZag";

    /// <summary>Every coin-row shape that item tables place, the straight row first.</summary>
    public static readonly string[] CoinRows = ["CoinRow", CoinZigZag];

    /// <summary>The kinds that the run's specials place (never an item table): gift boxes, robots, potions, the
    /// companion token and the character tokens.</summary>
    public static readonly enumItemType[] Specials =
    [
        enumItemType.Gift, enumItemType.Robots, enumItemType.Potion, enumItemType.MoreCharacter,
        enumItemType.punkcat_item, enumItemType.ninjacat_item, enumItemType.rap_cat_item, enumItemType.catwoman_item,
        enumItemType.football_cat_item,
    ];

    /// <summary>The character tokens in the order of the stored keys "CSItemIndex-1" to "CSItemIndex-5".</summary>
    public static readonly enumItemType[] CharacterTokens =
    [
        enumItemType.punkcat_item, enumItemType.ninjacat_item, enumItemType.rap_cat_item, enumItemType.catwoman_item,
        enumItemType.football_cat_item,
    ];

    /// <summary>The main template name of an item kind, or null for a value that is no kind.</summary>
    public static string? NameOf(enumItemType kind) => Names.TryGetValue(kind, out var n) ? n : null;

    /// <summary>The kind a template name places, or null for a name of no pick-up.</summary>
    public static enumItemType? KindOf(string name)
    {
        if (Array.IndexOf(CoinRows, name) >= 0) return enumItemType.Coin;
        foreach (var (kind, n) in Names)
            if (n == name) return kind;
        return null;
    }

    /// <summary>Every pick-up template name: the main one of each kind, then the other coin rows.</summary>
    public static IEnumerable<string> AllNames
    {
        get
        {
            foreach (var n in Names.Values) yield return n;
            foreach (var n in CoinRows)
                if (!Names.ContainsValue(n)) yield return n;
        }
    }

    /// <summary>True when the name is an item template of this table.</summary>
    public static bool Contains(string name) => KindOf(name) != null;
}

/// <summary>Names of the music loops that level records ask for, one per city.</summary>
public static class MusicNames
{
    public static string ForCity(int cityId) => "CityMusic" + cityId.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
