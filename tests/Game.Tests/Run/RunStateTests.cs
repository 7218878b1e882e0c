/*
 * Checks what crosses the border between runs. The run values are static and outlive the scene, so
 * loading it again has to reset them, and the coins of a run must reach the stored balance when
 * the cat dies.
 */
using CityCat.Game;
using CityCat.Testing;

namespace CityCat.Game.Tests.Run;

/// <summary>The run-wide state one run leaves behind and the coins it hands to the wallet.</summary>
public class RunStateTests : RunTestBase
{
    [Fact]
    public void ASecondRunStartsWithEveryRunWideValueReset()
    {
        StartRun();
        float firstSpeed = MyCharacter.CurrentSpeed;
        // A speed above zero is needed here, or the later comparison would also pass if the load
        // had cleared it.
        Assert.True(firstSpeed > 0f);
        // what a run cut off in the middle of everything leaves behind
        MyCharacter.MetersRun = 1234f;
        MyCharacter.RowMeterRow = 1234f;
        MyCharacter.Coins = 77;
        MyCharacter.isExtraJump = MyCharacter.isExtraArmor = MyCharacter.isExtrCoinMultiplayer = 1;
        MyCharacter.isExtraCarAmor = MyCharacter.isExtraCarJump = 1;
        MyCharacter.isHulkPowerAndFootBallPower = MyCharacter.isFlashPowerActive = MyCharacter.isTemCharacter = true;
        HammerHead.isTemHalt = true;

        // The scene is loaded directly and checked without a step, so the resets must happen
        // during the load itself.
        Host.LoadScene("Game");
        Assert.Equal((0f, 0f, 0), (MyCharacter.MetersRun, MyCharacter.RowMeterRow, MyCharacter.Coins));
        Assert.Equal((0, 0, 0, 0, 0), (MyCharacter.isExtraJump, MyCharacter.isExtraArmor, MyCharacter.isExtrCoinMultiplayer,
            MyCharacter.isExtraCarAmor, MyCharacter.isExtraCarJump));
        Assert.False(MyCharacter.isHulkPowerAndFootBallPower || MyCharacter.isFlashPowerActive || MyCharacter.isTemCharacter);
        Assert.False(HammerHead.isTemHalt);
        // the target speed is not cleared: the set-up sets it from the level
        Assert.Equal(firstSpeed, MyCharacter.CurrentSpeed);

        Until(() => LevelManager.Instance.isLevelManagerFinishLoaded, 1f, "the second run is set up");
        // The level's speed is scaled by the altered speed setting, and can be relied on only once
        // set-up has finished.
        Assert.Equal(LevelManager.Instance.CurrentLevel.Speed * LevelManager.Instance.alteredSpeedSetting, MyCharacter.CurrentSpeed);
        Assert.Equal(0f, MyCharacter.MetersRun);
    }

    [Fact]
    public void TheRunsCoinsReachTheStoredBalanceWhenTheCatDies()
    {
        StartRun(() => { Prefs.SetInt(PrefKeys.KeyInHand, 3); Prefs.SetInt(PrefKeys.CoinsInHand, 100); });
        ShopData.AddRunCoins(40);
        ShopData.AddRunCoins(25);
        // Coins picked up in the run stay out of the stored balance until the cat dies: 100 is
        // unchanged here, then becomes 100 + 40 + 25 = 165.
        Assert.Equal(100, Prefs.GetInt(PrefKeys.CoinsInHand));
        Cat.GameOverAction();
        Assert.Equal(165, Prefs.GetInt(PrefKeys.CoinsInHand));
        Assert.Equal(165, ShopData.CoinsInHand);
    }
}
