namespace CityCat.Game.Content.Data;

/// <summary>
/// The four chest kinds in schedule order (free, short, middle, long) and the power-up pool every kind draws from:
/// how many prizes of its own list and of the pool each gives, the amount ranges (upper bound excluded), and its
/// picture type. The run-end row and the main menu's chest screen take both lists from here, so the stored kind
/// index means the same chest on both.
/// </summary>
public static class ChestKinds
{
    public readonly record struct Prize(enumGiftType Type, int Min, int Max);

    public sealed record Kind(string NameKey, enumtype Type, enumTimeType Time, int NumberOfGifts, int PowerUps,
        int MinPowerUp, int MaxPowerUp, Prize[] Items);

    public static readonly Kind[] All =
    [
        new("Chest.Name0", enumtype.Safe, enumTimeType.NoTime, 2, 1, 1, 2,
        [
            new(enumGiftType.Coins, 100, 201), new(enumGiftType.Magnet, 1, 3), new(enumGiftType.Shiled, 1, 3),
            new(enumGiftType.Rocket, 1, 3),
        ]),
        new("Chest.Name1", enumtype.Safe, enumTimeType.ShortTime, 3, 1, 1, 3,
        [
            new(enumGiftType.Coins, 200, 501), new(enumGiftType.Magnet, 1, 4), new(enumGiftType.Shiled, 1, 4),
            new(enumGiftType.Rocket, 1, 4), new(enumGiftType.Jump_Shoue, 1, 4), new(enumGiftType.Kart, 1, 3),
        ]),
        new("Chest.Name2", enumtype.Tresure, enumTimeType.MidTime, 3, 1, 1, 3,
        [
            new(enumGiftType.Coins, 500, 1001), new(enumGiftType.Robort, 1, 3), new(enumGiftType.Magnet, 2, 5),
            new(enumGiftType.Shiled, 2, 5), new(enumGiftType.Rocket, 2, 5), new(enumGiftType.Jump_Shoue, 2, 5),
            new(enumGiftType.Character_Shield, 1, 3), new(enumGiftType.Character_Jump, 1, 3),
        ]),
        new("Chest.Name3", enumtype.Tresure, enumTimeType.LongTime, 4, 1, 2, 4,
        [
            new(enumGiftType.Coins, 1000, 2501), new(enumGiftType.Robort, 2, 5), new(enumGiftType.Kart, 2, 5),
            new(enumGiftType.Character_Coin_Multiplier, 1, 3), new(enumGiftType.Car_Armor, 1, 3),
            new(enumGiftType.Car_Jump, 1, 3), new(enumGiftType.Magnet, 3, 7), new(enumGiftType.Rocket, 3, 7),
        ]),
    ];

    /// <summary>The power-up pool: the extras a run spends at its start, karts, robots and coins (the amount comes from the chest kind).</summary>
    public static readonly enumGiftType[] Pool =
    [
        enumGiftType.Character_Shield, enumGiftType.Character_Jump, enumGiftType.Character_Coin_Multiplier,
        enumGiftType.Car_Armor, enumGiftType.Car_Jump, enumGiftType.Kart, enumGiftType.Robort, enumGiftType.Coins,
    ];

    /// <summary>The kind records, each prize with its picture and reveal effect from the given makers.</summary>
    public static List<clsSlotGiftManagerHeader> Records(Func<int, Sprite?> picture, Func<int, GameObject?> presentation,
        Func<enumGiftType, Sprite?> icon, Func<enumGiftType, GameObject?> effect)
    {
        var list = new List<clsSlotGiftManagerHeader>();
        for (int k = 0; k < All.Length; k++)
        {
            var kind = All[k];
            var rec = new clsSlotGiftManagerHeader
            {
                Img = picture(k),
                GifEffectRoot = presentation(k),
                NumberOfGifts = kind.NumberOfGifts,
                PowerUps = kind.PowerUps,
                MinQtyForPowerUp = kind.MinPowerUp,
                MaxQtyForPowerUp = kind.MaxPowerUp,
                type = kind.Type,
                timeType = kind.Time,
            };
            foreach (var p in kind.Items)
                rec.ItemsDetails.Add(new clsSloatGiftManagerDetails { Gift_Type = p.Type, MinQty = p.Min, MaxQty = p.Max, Img = icon(p.Type), Effects = effect(p.Type) });
            list.Add(rec);
        }
        return list;
    }

    /// <summary>The pool's records, with pictures and reveal effects from the given makers.</summary>
    public static List<clsSloatGiftManagerDetails> PoolRecords(Func<enumGiftType, Sprite?> icon, Func<enumGiftType, GameObject?> effect) =>
        Pool.Select(t => new clsSloatGiftManagerDetails { Gift_Type = t, MinQty = 1, MaxQty = 1, Img = icon(t), Effects = effect(t) }).ToList();
}
