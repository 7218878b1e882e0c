namespace CityCat.Game;

/// <summary>The type of the wallet's change event: the item type whose counter (or shop entry) changed.</summary>
public delegate void FinishUpgradeDelegate(enumItemType type);

/// <summary>The upgrade steps of one upgradable power-up, as the upgrade shop reads them.</summary>
[Serializable]
public class clsUpgrade
{
    /// <summary>The upgradable power-up: <c>Shield</c>, <c>Magnet</c>, <c>Fly</c> or <c>JumpBall</c>.</summary>
    public enumItemType ItemType;
    public List<clsUpgradeDetails> UpgradeDetails = new();
}

/// <summary>One upgrade step: the level it reaches and its price in the three currencies.</summary>
[Serializable]
public class clsUpgradeDetails
{
    public int LevelNo;
    public int Coins;
    public int Potion;
    public int Robots;
}
