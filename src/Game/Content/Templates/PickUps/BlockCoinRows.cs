using CityCat.Game.Content.Models;
using CityCat.Game.Content.Templates.Blocks;

namespace CityCat.Game.Content.Templates.PickUps;

/// <summary>
/// Coin rows that belong to the street and start blocks themselves, beside their item points: every such block carries one
/// or two rows (a straight one, and on every other block a zig-zag too) in lane stretches that no obstacle point,
/// item point or other row uses. They go to the block pool with their block and come back with it, so a reused
/// block brings its coins without making anything: each time the block is switched on its rows hide and come back
/// (or show their gold bar or bomb instead).
/// </summary>
public static class BlockCoinRows
{
    /// <summary>The child of a block that holds its rows.</summary>
    public const string HolderName = "CoinRows";
    /// <summary>A row keeps this far from an obstacle point in its lane, and starts this far past an item point's row.</summary>
    public const float Clearance = 4f;
    /// <summary>A start block keeps its first units clear of rows: the cat stands there when the run begins.</summary>
    public const float StartClear = 12f;
    /// <summary>How far a row (or an item point's row) runs forward from its start.</summary>
    public static float Length => (PickUpTemplates.RowCoins - 1) * PickUpTemplates.CoinSpacing;

    /// <summary>Adds the rows to every street block of <paramref name="blocks"/>; returns how many were added.</summary>
    public static int Fill(IEnumerable<GameObject> blocks, ItemModels models, GameObject bombEffect)
    {
        int made = 0;
        var done = new HashSet<GameObject>();
        foreach (var block in blocks)
        {
            if (!block || !done.Add(block)) continue;
            // the start blocks too: a run begins with coins right ahead of the cat
            bool start = block.name.EndsWith("_Start", StringComparison.Ordinal);
            if (!start && !IsStreet(block.name, out _)) continue;
            int number = start ? 0 : int.Parse(block.name.AsSpan(7), System.Globalization.CultureInfo.InvariantCulture);
            var space = new LaneSpace(block);
            if (start) space.TakeAllLanes(0, StartClear);
            int wanted = number % 2 == 0 ? 2 : 1;
            GameObject? holder = null;
            for (int k = 0, lane = number % BlockLayouts.LaneX.Length; k < wanted; k++, lane = (lane + 2) % BlockLayouts.LaneX.Length)
            {
                if (!space.FindStretch(lane, Length, out float z)) continue;
                bool zigzag = k == 1;
                var places = new List<Vector3>();
                for (int i = 0; i < PickUpTemplates.RowCoins; i++)
                    places.Add(new Vector3(zigzag ? (i % 2 == 0 ? -PickUpTemplates.ZigZagSwing : PickUpTemplates.ZigZagSwing) : 0f, ItemModels.Mid, i * PickUpTemplates.CoinSpacing));
                var row = PickUpTemplates.CoinRow(zigzag ? "BlockCoinZigZag" : "BlockCoinRow", places, new Vector3(0, ItemModels.Mid, Length / 2), models, bombEffect);
                if (!holder) holder = NewHolder(block);
                row.transform.SetParent(holder!.transform, false);
                row.transform.localPosition = new Vector3(BlockLayouts.LaneX[lane], 0, z);
                space.Take(BlockLayouts.LaneX[lane], z, Length);
                made++;
            }
        }
        return made;
    }

    static GameObject NewHolder(GameObject block)
    {
        var holder = new GameObject(HolderName);
        holder.transform.SetParent(block.transform, false);
        return holder;
    }

    /// <summary>True for a street block ("N_Block01" ...), with its number.</summary>
    public static bool IsStreet(string name, out int number)
    {
        number = 0;
        int at = name.IndexOf("Block", StringComparison.Ordinal);
        return at == 2 && int.TryParse(name.AsSpan(at + 5), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out number);
    }
}

/// <summary>
/// What of a block's four lanes is in use: obstacle points (with a clearance either side), item points and coin
/// rows (from a little before their start to past the end of a row), and what was taken since.
/// </summary>
public sealed class LaneSpace
{
    readonly List<(float x, float z0, float z1)> _used = new();

    public LaneSpace(GameObject block)
    {
        var obstacles = block.transform.Find(TrackBlocks.ObstaclePoints);
        if (obstacles)
            foreach (Transform t in obstacles!)
                _used.Add((t.localPosition.X, t.localPosition.Z - BlockCoinRows.Clearance, t.localPosition.Z + BlockCoinRows.Clearance));
        var items = block.transform.Find(TrackBlocks.ItemPoints);
        if (items)
            foreach (Transform t in items!)
                Take(t.localPosition.X, t.localPosition.Z, BlockCoinRows.Length);
        var rows = block.transform.Find(BlockCoinRows.HolderName);
        if (rows)
            foreach (Transform t in rows!)
                Take(t.localPosition.X, t.localPosition.Z, BlockCoinRows.Length);
    }

    /// <summary>Marks a stretch of <paramref name="length"/> from <paramref name="z"/> in the lane at <paramref name="x"/> as used.</summary>
    public void Take(float x, float z, float length) => _used.Add((x, z - BlockCoinRows.Clearance, z + length + BlockCoinRows.Clearance));

    /// <summary>Marks z0..z1 as used in every lane.</summary>
    public void TakeAllLanes(float z0, float z1)
    {
        foreach (float x in BlockLayouts.LaneX) _used.Add((x, z0, z1));
    }

    /// <summary>True when nothing in the lane at <paramref name="x"/> uses any of z0..z1.</summary>
    public bool Free(float x, float z0, float z1)
    {
        foreach (var (ux, u0, u1) in _used)
            if (MathF.Abs(ux - x) < 0.5f && z0 < u1 && z1 > u0) return false;
        return true;
    }

    /// <summary>The first start in the lane (from 10 units into the block) of a free stretch of
    /// <paramref name="length"/> that ends 10 units before the block's end.</summary>
    public bool FindStretch(int lane, float length, out float z)
    {
        float x = BlockLayouts.LaneX[lane];
        for (z = 10f; z + length < BlockLayouts.StreetLength - 10f; z += 1.5f)
            if (Free(x, z, z + length)) return true;
        return false;
    }
}
