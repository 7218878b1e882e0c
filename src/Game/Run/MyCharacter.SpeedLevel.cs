namespace CityCat.Game;

// The adaptive speed level and the endless checkpoints.
public partial class MyCharacter
{
    /// <summary>Percent of <see cref="CurrentSpeed"/> added per speed level.</summary>
    public float SpeedAdaptiveValue = 10f;
    /// <summary>The current speed level (negative levels slow the run).</summary>
    public int SpeedAdptiveLevel;
    /// <summary>Metre mark of the next endless speed check.</summary>
    public int NextSpeedLevelCheck;
    /// <summary>Direction of the last level change; no behaviour reads them.</summary>
    public bool isIncrease, isDecrease;

    /// <summary>Loads the stored speed level of the run's mode.</summary>
    public void LoadSpeedAdptiveValues() => OnLoadSpeedLevel();

    /// <summary>Places the next endless checkpoint when it is due.</summary>
    public void UpdateCheckPoint() => OnUpdateCheckPoint();

    /// <summary>Moves the speed level up or down when a check is due.</summary>
    public void CheckSpeedLevelCheck() => OnCheckSpeedLevel();

    partial void OnLoadSpeedLevel();
    partial void OnUpdateCheckPoint();
    partial void OnCheckSpeedLevel();
}
