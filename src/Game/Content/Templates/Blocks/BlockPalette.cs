namespace CityCat.Game.Content.Templates.Blocks;

/// <summary>
/// The colours of one city's streets: road, pavements, kerbs and markings, the building walls, roofs and
/// windows, lamps and the city's own props. The normal city is brick and glass with trees and lamp posts,
/// China red and gold with lanterns and green pagoda eaves, Italy terracotta and cream with arches and
/// cypress trees. Subways, tunnels, water and the finish house share one set of colours for every city.
/// </summary>
public sealed class BlockPalette
{
    public required string Road, Pavement, Kerb, Marking, Roof, Window, WindowLit, Post, Lamp;
    public required string[] Walls;
    /// <summary>The city's three prop colours (normal: crown, trunk, hydrant; China: lantern, gold, eave;
    /// Italy: cypress, arch stone, planter).</summary>
    public required string PropA, PropB, PropC;

    /// <summary>The sky image's tint inside a subway tunnel.</summary>
    public static readonly Color TunnelTint = Color.FromHex("#2B3140");

    /// <summary>The dark far end of a subway tunnel, where the lights further down are not on yet.</summary>
    public const string TunnelDark = "#121418";

    public const string TunnelWall = "#4A4E57", TunnelCeiling = "#2F3238", TunnelLight = "#FFF2C6",
        Rail = "#8C8F96", TrainBody = "#D8DDE3", TrainStripe = "#1E6FD9", TrainWindow = "#22303F",
        Water = "#2F7FC1", WaterEdge = "#6B6256", BridgeDeck = "#7D7F86", BridgeRail = "#C94A3A",
        HouseWall = "#F4D9A6", HouseRoof = "#C2452D", Door = "#7A4A2A", DoorFrame = "#F7F1E3",
        StartLine = "#FFFFFF", FinishFlag = "#2FB34A";

    public static BlockPalette For(int city) => city switch
    {
        Cities.China => new BlockPalette
        {
            Road = "#3B3A40",
            Pavement = "#B8A88A",
            Kerb = "#D9C9A3",
            Marking = "#F4E6B8",
            Roof = "#1F5E3B",
            Window = "#F2C14E",
            WindowLit = "#FFD27A",
            Post = "#5A1A12",
            Lamp = "#FF4B3A",
            Walls = ["#B22222", "#C8102E", "#8B1A1A", "#D4A017", "#A52A2A"],
            PropA = "#E0301E",
            PropB = "#E8B923",
            PropC = "#2E6B45",
        },
        Cities.Italy => new BlockPalette
        {
            Road = "#4A4540",
            Pavement = "#D8C7A6",
            Kerb = "#EEE3CC",
            Marking = "#FFFFFF",
            Roof = "#A0522D",
            Window = "#4F7A5A",
            WindowLit = "#FFE6A0",
            Post = "#3C3C3C",
            Lamp = "#FFF1C9",
            Walls = ["#E2725B", "#F3E5AB", "#CC7A50", "#EAD7B0", "#D9A273"],
            PropA = "#2F5B34",
            PropB = "#F5EBD3",
            PropC = "#B5562F",
        },
        _ => new BlockPalette
        {
            Road = "#3A3D44",
            Pavement = "#A9A49A",
            Kerb = "#D8D4CC",
            Marking = "#F2F2EA",
            Roof = "#5B4A42",
            Window = "#9CC7E6",
            WindowLit = "#FFE08A",
            Post = "#2E3B4E",
            Lamp = "#FFF4C2",
            Walls = ["#B5553C", "#D9A066", "#8E9AAF", "#C96F53", "#7FA7C9"],
            PropA = "#4C9A3F",
            PropB = "#6B4A2E",
            PropC = "#D33A2C",
        },
    };
}
