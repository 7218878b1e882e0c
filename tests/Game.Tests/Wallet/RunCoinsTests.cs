/*
 * Checks when coins gathered in a run reach the stored preferences. AddRunCoins changes only the
 * static balance; StoreRunCoins, or the next ordinary coin operation, writes it out. Each test
 * compares ShopData.CoinsInHand with the stored key at both stages, and _events shows whether the
 * wallet announced a change.
 */
using CityCat.Game;
using CityCat.Testing;
using CityCat.Game.Content.Data;

namespace CityCat.Game.Tests.Wallet;

/// <summary>The run's coins enter the wallet through one call and are stored when the run hands them over.</summary>
public class RunCoinsTests : GameTest
{
    readonly List<enumItemType> _events = new();

    void WalletHolding(int coins)
    {
        StartHost();
        // A stored key count marks a later start, so the wallet loads the given coins and adds no
        // first-start grant.
        Prefs.SetInt(PrefKeys.KeyInHand, 5);
        Prefs.SetInt(PrefKeys.CoinsInHand, coins);
        UpgradePrices.CreateWallet();
        ShopData.OnFinishUpgrade += _events.Add;
    }

    public override void Dispose()
    {
        // The event is static and would keep calling this test's list, so the handler is taken off
        // again.
        ShopData.OnFinishUpgrade -= _events.Add;
        base.Dispose();
    }

    [Fact]
    public void PickedUpAndStolenCoinsStayInMemoryUntilTheRunStoresThem()
    {
        WalletHolding(100);
        ShopData.AddRunCoins(30);
        ShopData.AddRunCoins(-10);     // the thief
        Assert.Equal(120, ShopData.CoinsInHand);
        Assert.Equal(100, Prefs.GetInt(PrefKeys.CoinsInHand));

        ShopData.StoreRunCoins();
        Assert.Equal(120, Prefs.GetInt(PrefKeys.CoinsInHand));
        Assert.Equal(120, ShopData.CoinsInHand);
        // Neither adding nor storing run coins raises the upgrade event.
        Assert.Empty(_events);
    }

    [Fact]
    public void TheNextCoinOperationStoresTheRunsCoinsWithIts()
    {
        WalletHolding(100);
        ShopData.AddRunCoins(50);
        ShopData.Instance!.UseCoin(20);
        // 100 + 50 - 20 = 130: UseCoin writes the whole balance, run coins included, and raises
        // its one event.
        Assert.Equal(130, Prefs.GetInt(PrefKeys.CoinsInHand));
        Assert.Equal([enumItemType.Coin], _events);
    }

    [Fact]
    public void WithoutAWalletTheHandOverLeavesTheStoredCoinsAlone()
    {
        StartHost();
        Prefs.SetInt(PrefKeys.CoinsInHand, 500);
        ShopData.AddRunCoins(40);      // a balance that was never loaded
        // No wallet has loaded the balance, so the 40 in memory must not replace the stored 500.
        ShopData.StoreRunCoins();
        Assert.Equal(500, Prefs.GetInt(PrefKeys.CoinsInHand));
    }
}
