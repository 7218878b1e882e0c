namespace CityCat.Game;

/// <summary>
/// The run-wide state that outlives the run scene: the distance, the coin counts, the one-run extras, the power
/// flags and the halt. The statics of <see cref="MyCharacter"/> and <see cref="HammerHead"/> of the same names
/// read and write these fields.
/// <para>A new run starts from <see cref="Reset"/>, which the run set-up calls once when it is created, so that
/// nothing an earlier run left behind (a set extra, a power or halt cut off by leaving the scene, the last
/// distance) reaches the next one. The target speed is not cleared: the set-up sets it from the level, and the
/// cat's animation pace divides by it.</para>
/// </summary>
public static class RunState
{
    /// <summary>The run's target speed; set by the run set-up and by the endless difficulty steps.</summary>
    public static float CurrentSpeed;
    /// <summary>Metres run by the lead cat in this run (the score).</summary>
    public static float MetersRun;
    /// <summary>A second distance counter, advanced exactly like <see cref="MetersRun"/>.</summary>
    public static float RowMeterRow;
    /// <summary>Coins collected in this run (the wallet keeps the balance).</summary>
    public static int Coins;
    /// <summary>What this run has added to the wallet's coins: each coin's value times the coin multiplier, less
    /// what thieves took. The display's coin label shows it.</summary>
    public static int WalletCoins;
    /// <summary>The one-run extras (0 or 1): jump, armour, coin multiplier, kart armour and kart jump.</summary>
    public static int isExtraJump, isExtraArmor, isExtrCoinMultiplayer, isExtraCarAmor, isExtraCarJump;
    public static bool isHulkPowerAndFootBallPower;
    public static bool isFlashPowerActive;
    /// <summary>A temporary character change is running.</summary>
    public static bool isTemCharacter;
    /// <summary>The cat of the running character change, for companions that join during it.</summary>
    public static int tempCharacterID;
    /// <summary>The run is halted (hammer and wind powers): every cat skips its work and the traffic stands.</summary>
    public static bool isTemHalt;
    /// <summary>The hammer's head has struck: the cars that wait for the strike burst.</summary>
    public static bool isHammerHit;

    /// <summary>Clears everything one run accumulates; the target speed stays until the set-up sets it.</summary>
    public static void Reset()
    {
        MetersRun = 0f;
        RowMeterRow = 0f;
        Coins = 0;
        WalletCoins = 0;
        isExtraJump = 0;
        isExtrCoinMultiplayer = 0;
        isExtraArmor = 0;
        isExtraCarAmor = 0;
        isExtraCarJump = 0;
        isHulkPowerAndFootBallPower = false;
        isFlashPowerActive = false;
        isTemCharacter = false;
        tempCharacterID = 0;
        isTemHalt = false;
        isHammerHit = false;
    }
}
