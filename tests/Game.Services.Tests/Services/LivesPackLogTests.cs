using CityCat.Game;
using CityCat.Game.Content.Data;

namespace CityCat.Game.Tests.Services;

/// <summary>The level log a lives pack sends when it is bought: the pack's lives as the level, group 5, and "c" in a
/// city run ("CityID" not 0), else "l"; a pack the coins do not buy sends nothing.</summary>
public sealed class LivesPackLogTests : ServerTest
{
    [Theory]
    [InlineData(0, 400, "l", true)]
    [InlineData(2, 400, "c", true)]
    [InlineData(0, 249, null, false)]
    public void A_bought_pack_logs_its_lives_in_group_five(int city, int coins, string? status, bool bought)
    {
        UpgradePrices.CreateWallet();
        Step(1);
        Prefs.SetInt(PrefKeys.CityID, city);
        ShopData.CoinsInHand = coins;
        int keys = ShopData.KeyInHand;
        var pack = new GameObject("Pack").AddComponent<BuyLife>();
        pack.Coins = 250;
        pack.Lifes = 3;
        pack.BuyLIfe();
        Assert.Equal(bought ? keys + 3 : keys, ShopData.KeyInHand);
        Assert.Equal(bought ? coins - 250 : coins, ShopData.CoinsInHand);
        if (!bought)
        {
            for (int i = 0; i < 30; i++) { Step(); Thread.Sleep(2); }
            Assert.Empty(Server.Requests.ForPath(ZephoraLevelLogs.LogPath));
            return;
        }
        UntilDone(() => Server.Requests.ForPath(ZephoraLevelLogs.LogPath).Count == 1);
        var got = Server.Requests.ForPath(ZephoraLevelLogs.LogPath).Single();
        Assert.Equal(new[] { "a=3", "g=5", "s=" + status }, got.Form.Take(3).Select(p => p.Key + "=" + p.Value));
    }
}
