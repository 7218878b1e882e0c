namespace CityCat.Game;

// The one-run extras (won as gift-chest prizes): the in-run display spends one of each at the start of a run.
public partial class ShopData
{
    /// <summary>
    /// Spends one of the extras stored under <paramref name="key"/> ("Character_Shiled_Extra",
    /// "Character_Jump_Extra", "Character_Coin_Multiplier", "Car_Armor" or "Car_Jump"): when the counter is above 0
    /// it falls by one and is stored at once, and the answer is true; otherwise, and for any other key, nothing
    /// changes and the answer is false. Raises no event.
    /// </summary>
    public static bool UseRunExtra(string key)
    {
        switch (key)
        {
            case PrefKeys.Character_Shiled_Extra: return Spend(ref Character_Shiled_Extra, key);
            case PrefKeys.Character_Jump_Extra: return Spend(ref Character_Jump_Extra, key);
            case PrefKeys.Character_Coin_Multiplier: return Spend(ref Character_Coin_Multiplier, key);
            case PrefKeys.Car_Armor: return Spend(ref Car_Armor, key);
            case PrefKeys.Car_Jump: return Spend(ref Car_Jump, key);
            default: return false;
        }
    }

    static bool Spend(ref int counter, string key)
    {
        if (counter <= 0) return false;
        counter--;
        Store(key, counter);
        return true;
    }
}
