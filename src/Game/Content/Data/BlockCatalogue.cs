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
/// The template names of the pick-ups that item tables place. The item content builds a template for each;
/// the level tables refer to them by these names.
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
        [enumItemType.Motorcycle] = "MotorcycleItem",
        [enumItemType.jumping_ball] = "JumpingBallItem",
        [enumItemType.jet_pack] = "JetPackItem",
        [enumItemType.Bomb] = "BombItem",
        [enumItemType.Thif] = "ThiefItem",
        [enumItemType.Trumpline] = "TrampolineItem",
        [enumItemType.TrumplineLongJump] = "LongTrampolineItem",
    };

    /// <summary>The template name of an item kind that item tables can place, or null for kinds they never place.</summary>
    public static string? NameOf(enumItemType kind) => Names.TryGetValue(kind, out var n) ? n : null;

    /// <summary>Every item template name used by item tables.</summary>
    public static IEnumerable<string> AllNames => Names.Values;

    /// <summary>True when the name is an item template of this table.</summary>
    public static bool Contains(string name) => Names.ContainsValue(name);
}

/// <summary>Names of the music loops that level records ask for, one per city.</summary>
public static class MusicNames
{
    public static string ForCity(int cityId) => "CityMusic" + cityId.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
