using System.Collections;
using System.Globalization;

namespace CityCat.Game;

/// <summary>
/// The prizes of an opened chest: the draw, the credits and the reveal shared by both chest screens.
/// <list type="bullet">
/// <item>The draw: the kind's <c>NumberOfGifts</c> prizes of its own list, then its <c>PowerUps</c> prizes of the
/// shared pool, none twice; a count larger than its list takes the whole list. Own prizes are worth a whole number
/// from <c>MinQty</c> to <c>MaxQty</c> - 1, pool prizes from the kind's power-up range (equal bounds give the lower).</item>
/// <item>The credits: every prize shown as won reaches the wallet, stored at once. Coins and robots, and the pool's
/// shield, magnet, jet and shoe prizes (their upgrade levels), go through the wallet's unthrottled
/// <see cref="ShopData.GrantItems"/>, which raises the change event, so prizes revealed close together are never
/// dropped; the stocks it has no case for (the own list's power-ups, karts, the extras) are added to the counter
/// and stored under its key together. Level prizes only touch their stored level keys.</item>
/// </list>
/// </summary>
public static class ChestPrizes
{
    /// <summary>One drawn prize: the record, its amount, and whether it came from the power-up pool.</summary>
    public readonly record struct Prize(clsSloatGiftManagerDetails Detail, int Amount, bool FromPool);

    /// <summary>Draws the prizes of a chest of kind <paramref name="kind"/> in reveal order.</summary>
    public static List<Prize> Draw(clsSlotGiftManagerHeader kind, List<clsSloatGiftManagerDetails> pool)
    {
        var drawn = new List<Prize>();
        var left = new List<clsSloatGiftManagerDetails>(kind.ItemsDetails.Where(d => d != null));
        for (int i = 0; i < kind.NumberOfGifts && left.Count > 0; i++)
        {
            int at = Random.Range(0, left.Count);
            var p = left[at];
            left.RemoveAt(at);
            drawn.Add(new Prize(p, Amount(p.MinQty, p.MaxQty), false));
        }
        var copy = new List<clsSloatGiftManagerDetails>(pool.Where(d => d != null));
        for (int i = 0; i < kind.PowerUps && copy.Count > 0; i++)
        {
            int at = Random.Range(0, copy.Count);
            var p = copy[at];
            copy.RemoveAt(at);
            drawn.Add(new Prize(p, Amount(kind.MinQtyForPowerUp, kind.MaxQtyForPowerUp), true));
        }
        return drawn;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/> - 1; <paramref name="min"/> when the bounds are equal.</summary>
    public static int Amount(int min, int max) => max <= min ? min : Random.Range(min, max);

    /// <summary>Credits one prize to the wallet and stores it.</summary>
    public static void Credit(Prize prize) => Credit(prize.Detail.Gift_Type, prize.Amount, prize.FromPool);

    public static void Credit(enumGiftType type, int q, bool fromPool)
    {
        switch (type)
        {
            case enumGiftType.Shiled:
                if (fromPool) Grant(enumItemType.Shield, q);
                else Add(ref ShopData.SupperPowerInHand, PrefKeys.SupperPowerInHand, q);
                break;
            case enumGiftType.Magnet:
                if (fromPool) Grant(enumItemType.Magnet, q);
                else Add(ref ShopData.MagnetInHjand, PrefKeys.MagnetInHjand, q);
                break;
            case enumGiftType.Rocket:
                if (fromPool) Grant(enumItemType.Fly, q);
                else Add(ref ShopData.JetInHand, PrefKeys.JetInHand, q);
                break;
            case enumGiftType.Jump_Shoue:
                if (fromPool) Grant(enumItemType.JumpBall, q);
                else Add(ref ShopData.JumpShoueInHand, PrefKeys.JumpShoueInHand, q);
                break;
            case enumGiftType.Kart:
                // the wallet's item path keeps no kart stock: the karts shown as won go to the counter and its key
                Add(ref ShopData.KartInHand, PrefKeys.KartInHand, q);
                if (fromPool) Grant(enumItemType.kart, q);
                break;
            case enumGiftType.Character_Shield: Add(ref ShopData.Character_Shiled_Extra, PrefKeys.Character_Shiled_Extra, q); break;
            case enumGiftType.Character_Jump: Add(ref ShopData.Character_Jump_Extra, PrefKeys.Character_Jump_Extra, q); break;
            case enumGiftType.Character_Coin_Multiplier: Add(ref ShopData.Character_Coin_Multiplier, PrefKeys.Character_Coin_Multiplier, q); break;
            case enumGiftType.Car_Armor: Add(ref ShopData.Car_Armor, PrefKeys.Car_Armor, q); break;
            case enumGiftType.Car_Jump: Add(ref ShopData.Car_Jump, PrefKeys.Car_Jump, q); break;
            case enumGiftType.Coins: Grant(enumItemType.Coin, q); break;
            case enumGiftType.Robort: Grant(enumItemType.Robots, q); break;
            case enumGiftType.Magnet_Level: RaiseLevel(PrefKeys.MagnetLevel); break;
            case enumGiftType.Shield_Lelvel: RaiseLevel(PrefKeys.ShieldLevel); break;
            case enumGiftType.Rocket_Level: RaiseLevel(PrefKeys.FlyLevel); break;
            case enumGiftType.JumpShoue_Level:
                if (Prefs.GetInt(PrefKeys.ShoueLevel, 1) + 1 >= 5) Prefs.SetInt(PrefKeys.ShoueLevel, 1);
                break;
        }
        Debug.Log("Chest prize: " + q.ToString(CultureInfo.InvariantCulture) + " x " + type + (fromPool ? " (power-up pool)" : ""));
    }

    // the stored level plus one is written only when it reaches 4
    static void RaiseLevel(string key)
    {
        int next = Prefs.GetInt(key, 1) + 1;
        if (next >= 4) Prefs.SetInt(key, next);
    }

    /// <summary>Adds to a wallet stock and stores it under its key in the same step.</summary>
    internal static void Add(ref int counter, string key, int q)
    {
        counter += q;
        Prefs.SetInt(key, counter);
    }

    static void Grant(enumItemType type, int q)
    {
        var wallet = ShopData.Instance;
        if (wallet)
        {
            wallet!.GrantItems(type, q);
            return;
        }
        // no wallet in this scene: the stored balance is the truth, so add to it there
        switch (type)
        {
            case enumItemType.Coin: Add(ref ShopData.CoinsInHand, PrefKeys.CoinsInHand, q); break;
            case enumItemType.Robots: Add(ref ShopData.RobotsInHand, PrefKeys.RobotsInHand, q); break;
            case enumItemType.Shield: Add(ref ShopData.ShieldLevel, PrefKeys.ShieldLevel, q); break;
            case enumItemType.Magnet: Add(ref ShopData.MagnetLevel, PrefKeys.MagnetLevel, q); break;
            case enumItemType.Fly: Add(ref ShopData.FlyLevel, PrefKeys.FlyLevel, q); break;
            case enumItemType.JumpBall: Add(ref ShopData.ShoueLevel, PrefKeys.ShoueLevel, q); break;
        }
        Debug.LogWarning("Chest prize: no wallet is loaded; the prize went straight to the stored balance");
    }

    /// <summary>
    /// The reveal of every prize of a chest on a prize display (five places), run inside an opening: each prize's
    /// place and picture, its credit, its effect, and one second later its amount "+ q" with the prize sound; the
    /// next one follows when the effect has hidden itself. A sixth or later prize is credited and its effect shown,
    /// without a place.
    /// </summary>
    public static IEnumerator Reveal(Behaviour host, List<Prize> prizes, GameObject?[] places, Image?[] pictures, clsAudio? sound)
    {
        int i = 0;
        foreach (var prize in prizes)
        {
            var fx = prize.Detail.Effects;
            var label = RewardLabels.Of(fx);
            if (label) label!.gameObject.SetActive(false);
            yield return null;
            if (i < places.Length)
            {
                var place = places[i];
                if (place) place!.SetActive(true);
                var picture = i < pictures.Length ? pictures[i] : null;
                if (picture) host.StartCoroutine(SetTheImage(picture!, prize.Detail.Img));
            }
            Credit(prize);
            if (fx) fx!.SetActive(true);
            yield return new WaitForSeconds(1f);
            string amount = "+ " + prize.Amount.ToString(CultureInfo.InvariantCulture);
            if (label)
            {
                // the label and the holders between it and the effect (its shadow's holder too)
                for (var t = label!.transform; t && t != fx!.transform; t = t.parent!) t.gameObject.SetActive(true);
                label.text = amount;
            }
            // a place with a label of its own keeps the amount under the prize's picture
            // (the label itself, not its drop shadow, which copies it)
            var placeLabel = i < places.Length ? RewardLabels.Of(places[i]) : null;
            if (placeLabel) placeLabel!.text = amount;
            if (sound != null) AudioManager.PlaySoundFx(sound);
            // the effect hides itself when it has played; a destroyed one ends the wait
            while (fx && fx!.activeSelf) yield return null;
            i++;
        }
    }

    /// <summary>0.4 s of game time later, puts <paramref name="sprite"/> on <paramref name="target"/>.</summary>
    public static IEnumerator SetTheImage(Image target, Sprite? sprite)
    {
        yield return new WaitForSeconds(0.4f);
        if (!target) yield break;
        target.sprite = sprite;
        target.enabled = sprite != null;
    }
}
