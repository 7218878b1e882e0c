using System.Globalization;

namespace CityCat.Game.Content.Templates.Blocks;

/// <summary>What stands at a spot of a block's lane grid.</summary>
public enum LaneSpot { None, Obstacle, Item }

/// <summary>One point of a block layout: a lane (0..3, left to right) and a distance from the block's back.</summary>
public readonly record struct LayoutPoint(int Lane, float Z, LaneSpot Kind);

/// <summary>
/// The layouts of the street blocks as small tables. A layout is a seed for the building row and a line of
/// rows "z:pattern", the pattern giving the four lanes from left to right: 'o' an obstacle point, 'i' an item
/// point, '.' nothing. Every city uses the same ten layouts (geometry is shared); the looks differ by city.
/// Gentle layouts come first, the busiest last, like the catalogue's difficulty.
/// </summary>
public static class BlockLayouts
{
    /// <summary>Length of a plain street block, back to front. Blocks are long enough that the chain switches the
    /// next one on well ahead of the cat, out in the haze.</summary>
    public const float StreetLength = 90f;
    /// <summary>The layout rows below are written for a 30-unit stretch; they are stretched by this to a block.</summary>
    public const float RowScale = StreetLength / 30f;
    /// <summary>The x of the four lanes, left to right.</summary>
    public static readonly float[] LaneX = [-3f, -1f, 1f, 3f];

    static readonly (int seed, string rows)[] Street =
    [
        (11, "9:o..i 21:i.o."),
        (12, "7:.o.i 17:i..o 26:.i.."),
        (13, "8:i.o. 20:.o.i"),
        (14, "6:..io 15:oi.. 25:..i."),
        (15, "6:o.i. 14:.o.o 23:io.i"),
        (16, "5:.o.o 13:oi.. 21:..oi 27:i..."),
        (17, "6:oo.i 15:i.oo 24:.oi."),
        (18, "5:o..o 12:.oi. 19:o..o 26:.i.i"),
        (19, "5:oo.i 11:.ioo 17:oo.i 24:i.oo"),
        (20, "4:o.oo 10:ioi. 16:.o.o 22:oo.i 27:i.o."),
    ];

    /// <summary>Number of street layouts.</summary>
    public static int StreetCount => Street.Length;

    /// <summary>The building seed of street layout <paramref name="index"/> (0-based).</summary>
    public static int Seed(int index) => Street[index].seed;

    /// <summary>The points of street layout <paramref name="index"/> (0-based), row by row, lanes left to right.</summary>
    public static List<LayoutPoint> Points(int index) => Parse(Street[index].rows, RowScale);

    /// <summary>Reads a row line "z:pattern z:pattern ..." with every z times <paramref name="scale"/>; a malformed
    /// row is skipped with a log line.</summary>
    public static List<LayoutPoint> Parse(string rows, float scale = 1f)
    {
        var list = new List<LayoutPoint>();
        foreach (var row in rows.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = row.IndexOf(':');
            if (colon <= 0 || row.Length - colon - 1 != LaneX.Length
                || !float.TryParse(row.AsSpan(0, colon), NumberStyles.Float, CultureInfo.InvariantCulture, out float z))
            {
                Debug.LogWarning("Block layout: the row \"" + row + "\" is not z:pattern of four lanes; skipped");
                continue;
            }
            for (int lane = 0; lane < LaneX.Length; lane++)
            {
                var kind = row[colon + 1 + lane] switch { 'o' => LaneSpot.Obstacle, 'i' => LaneSpot.Item, _ => LaneSpot.None };
                if (kind != LaneSpot.None) list.Add(new LayoutPoint(lane, z * scale, kind));
            }
        }
        return list;
    }

    /// <summary>Rows of the special blocks, on the same 30-unit scale (bridge and tunnel rows on a 60-unit one).</summary>
    public const string BridgeRows = "14:o..i 24:.io. 34:i..o 44:.o.i", TunnelRows = "18:o.i. 30:.o.i 42:i.o.",
        WaterRows = "6:.i.i 24:i..i", MetroStartRows = "8:.o.i", SubwayRows = "6:i..i 15:.ii. 24:i..i",
        SubwayEndRows = "20:.i.i", SwitchRows = "10:i..i 20:.o.o";
}
