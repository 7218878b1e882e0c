/*
 * Checks what a row of coins shows after it is enabled, using rows instantiated from the real item
 * templates. Row installs a queued random source and returns a switched-off copy; Enable queues
 * the draws and switches the row on, and simulated time then lets the row hide, record and restore
 * its coins. The tests read the coins, their colliders, the gold bar, the bomb and the recorded
 * places. The arc test needs no row and checks computed places only.
 */
using CityCat.Game;
using CityCat.Game.Content.Models;
using CityCat.Game.Content.Templates.PickUps;
using CityCat.Testing;

namespace CityCat.Game.Tests.Track;

/// <summary>Coin rows as the item content builds them: each enable hides the row and brings it back coin by coin at
/// the places it first had, or shows only its gold bar or its bomb.</summary>
public class CoinRowTests : GameTest
{
    readonly QueuedRandom _random = new();

    public override void Dispose()
    {
        // The random source is static, so a queue left in place would still be in use when the
        // next test runs.
        Random.source = null;
        base.Dispose();
    }

    /// <summary>A straight row of the real content, switched off, at z 20.</summary>
    CoinSetRotationDelay Row()
    {
        StartHost();
        Random.source = _random;
        var holder = new GameObject("Templates");
        holder.SetActive(false);
        var built = PickUpTemplates.BuildAll(holder.transform, new ItemModels());
        var row = Object.Instantiate(built.Of(enumItemType.Coin), new Vector3(1, 0, 20), Quaternion.Identity);
        // Switched off here so that the later SetActive(true) in Enable is a real change from off
        // to on.
        row.SetActive(false);
        return row.GetComponent<CoinSetRotationDelay>()!;
    }

    /// <summary>
    /// The draws go into the queue before the row is switched on, so they are ready, in the given
    /// order, when its enable asks for them.
    /// </summary>
    void Enable(CoinSetRotationDelay row, params int[] draws)
    {
        foreach (var d in draws) _random.Ints.Enqueue(d);
        row.gameObject.SetActive(true);
    }

    static Vector3[] Places(CoinSetRotationDelay row) => row.Coins.Select(c => c.transform.localPosition).ToArray();

    /// <summary>
    /// The first draw decides between the special row and plain coins: 9 and 0 give the special
    /// row, while the 10 queued further down gives coins. The second draw picks the item, 0 for the
    /// gold bar and 1 for the bomb.
    /// </summary>
    [Theory]
    [InlineData(9, 0, "GoldBar")]
    [InlineData(0, 1, "BombItem")]
    public void OneRowInTenShowsOnlyItsGoldBarOrItsBombUntilItIsEnabledAgain(int draw, int which, string shown)
    {
        var row = Row();
        Enable(row, draw, which);
        Advance(2f);
        Assert.Equal(shown == "GoldBar", row.GoldBar.activeSelf);
        Assert.Equal(shown == "BombItem", row.Bomb.activeSelf);
        Assert.All(row.Coins, c => Assert.False(c.activeSelf));
        Assert.All(row.CoinsCollider, c => Assert.False(c.enabled));

        row.gameObject.SetActive(false);
        Enable(row, 10);
        Advance(2f);
        Assert.False(row.GoldBar.activeSelf);
        Assert.False(row.Bomb.activeSelf);
        Assert.All(row.Coins, c => Assert.True(c.activeSelf));
        Assert.All(row.CoinsCollider, c => Assert.True(c.enabled));
    }

    [Fact]
    public void TheCoinsComeBackOneByOneAndOnlyThenBecomeCollectable()
    {
        var row = Row();
        var places = Places(row);
        Enable(row, 50);
        Assert.All(row.Coins, c => Assert.False(c.activeSelf));
        Advance(0.1f);
        Step(2);
        // one at a time
        Assert.InRange(row.Coins.Count(c => c.activeSelf), 0, 1);
        Until(() => row.Coins.All(c => c.activeSelf), 2f, "every coin is back");
        // Coins become visible before they can be collected: with the last one back, the colliders
        // are still off, and they come on within the next two seconds.
        Assert.All(row.CoinsCollider, c => Assert.False(c.enabled));
        Advance(2f);
        Assert.All(row.CoinsCollider, c => Assert.True(c.enabled));
        Assert.Equal(places, Places(row));
        Assert.Equal(places, row.OriginalPos);
    }

    [Fact]
    public void ARowReusedAfterThePullOfTheMagnetAndAPickUpIsPutBackInPlace()
    {
        var row = Row();
        var places = Places(row);
        Enable(row, 50);
        // The first enable gets time to finish recording, so the places it stored are the
        // undisturbed ones.
        Advance(2f);
        row.Coins[2].transform.localPosition += new Vector3(2, 1, -3);   // pulled towards a cat
        row.Coins[4].SetActive(false);                                  // taken
        row.gameObject.SetActive(false);

        Enable(row, 50);
        Advance(2f);
        Assert.All(row.Coins, c => Assert.True(c.activeSelf));
        Assert.Equal(places, Places(row));
        // The count shows that the second enable reused the record; appending to it would have
        // doubled its length.
        Assert.Equal(places.Length, row.OriginalPos.Count);
    }

    [Fact]
    public void ARowSwitchedOffWhileRecordingFinishesItsRecordAtTheNextEnableAndNeverRunsPastIt()
    {
        var row = Row();
        var places = Places(row);
        Enable(row, 50);
        Advance(0.1f);
        Step(3);
        row.gameObject.SetActive(false);
        int recorded = row.OriginalPos.Count;
        // The interruption has to fall inside the recording, with at least one place stored and at
        // least one missing, or the rest of the test would not exercise a resumed record.
        Assert.InRange(recorded, 1, places.Length - 1);

        Enable(row, 50);
        Advance(2f);
        Assert.Equal(places, row.OriginalPos);
        Assert.All(row.Coins, c => Assert.True(c.activeSelf));
        Assert.Equal(places, Places(row));
    }

    [Fact]
    public void ABombThatWentOffHasLeftTheRowAndTheRowNoLongerShowsIt()
    {
        var row = Row();
        var bomb = row.Bomb;
        bomb.transform.SetParent(null, true);    // a bomb taken goes to the shared free list
        // These draws choose the bomb, which is no longer a child of the row, so the row must
        // leave it off and still keep its coins hidden.
        Enable(row, 0, 1);
        Step(2);
        Assert.False(bomb.activeSelf);
        Assert.All(row.Coins, c => Assert.False(c.activeSelf));
    }

    [Fact]
    public void ArcsOverTheObstaclesRiseFromTheCatsHeightToTheirTopAndBack()
    {
        var places = PickUpTemplates.ArcPlaces();
        Assert.Equal(PickUpTemplates.ArcCoins, places.Count);
        Assert.Equal(ItemModels.Mid, places[0].Y, 3);
        Assert.Equal(ItemModels.Mid, places[^1].Y, 3);
        // The maximum matches only if one coin sits exactly at the top of the arc. Heights are
        // compared to three decimals.
        Assert.Equal(ItemModels.Mid + PickUpTemplates.ArcRise, places.Max(p => p.Y), 3);
        Assert.Equal(-places[0].Z, places[^1].Z, 3);
        // Sorting by Z must change nothing, so the places are listed from the nearest to the
        // farthest along the track.
        Assert.Equal(places.OrderBy(p => p.Z), places);
    }
}
