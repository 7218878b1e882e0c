using System.Collections;

namespace CityCat.Game;

// The adaptive speed level and the endless checkpoints.
//
// Speed level: each level adds SpeedAdaptiveValue percent of CurrentSpeed to the target speed. A level run moves
// the stored level by one at each character load: up after a level with at most one fatal collision, down after
// more (clamped to -3..3). An endless run starts at level 0 and rises by one (up to 4) at each speed check the
// player reaches without repeated crashes; the checks come 1000 m after the start, then 1000, 2000 or 3000 m
// apart by the level, and from level 4 on the mark stays put.
//
// Checkpoints: in an endless run a flag is put on the track three blocks ahead of the oldest block once the lead
// cat is within 300 m of the next mark of the ladder (3000, 5000, 10000, ... 1000000 m). Touching it stores the
// mark under "LastCheckpoint"; the next mark follows from the stored one.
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
    /// <summary>The checkpoint mark that the flag now on the track stands for.</summary>
    public int NextCheckPoint;
    /// <summary>A checkpoint flag is on the track and not yet touched.</summary>
    public bool isCheckPointSpawned;
    /// <summary>The cheer, 0.3 s after a flag is touched.</summary>
    public clsAudio CheckPointSound = new();
    /// <summary>The sound of touching a flag.</summary>
    public clsAudio CheckPointSound2 = new();

    /// <summary>Lowest and highest level of a level run; an endless run reaches <see cref="MaxEndlessSpeedLevel"/>.</summary>
    public const int MinSpeedLevel = -3, MaxLevelSpeedLevel = 3, MaxEndlessSpeedLevel = 4;
    /// <summary>A flag is placed when the lead cat is this many metres short of its mark.</summary>
    public const int CheckPointLead = 300;
    /// <summary>Seconds a touched flag stays before it is removed.</summary>
    public const float FlagRemoveDelay = 5f;

    /// <summary>The checkpoint marks in metres, in the order they are reached.</summary>
    public static readonly int[] CheckPointLadder =
    [
        3000, 5000, 10000, 15000, 20000, 30000, 40000, 50000, 60000, 70000, 80000, 90000, 100000,
        120000, 140000, 160000, 180000, 200000, 300000, 400000, 500000, 600000, 700000, 800000, 900000, 1000000,
    ];

    /// <summary>The mark after <paramref name="last"/>: 3000 after 0, the next rung after a rung, and 0 for any
    /// value that is not on the ladder (the last rung included), so that such a value starts the ladder again.</summary>
    public static int NextCheckPointAfter(int last)
    {
        if (last == 0) return CheckPointLadder[0];
        int i = Array.IndexOf(CheckPointLadder, last);
        return i >= 0 && i + 1 < CheckPointLadder.Length ? CheckPointLadder[i + 1] : 0;
    }

    /// <summary>Loads the stored speed level of the run's mode.</summary>
    public void LoadSpeedAdptiveValues() => OnLoadSpeedLevel();

    /// <summary>Places the next endless checkpoint when it is due.</summary>
    public void UpdateCheckPoint() => OnUpdateCheckPoint();

    /// <summary>Moves the speed level up or down when a check is due.</summary>
    public void CheckSpeedLevelCheck() => OnCheckSpeedLevel();

    // the mark whose missing anchor was last logged, so a chain without its fourth block is reported once
    int _flagWarnedFor = -1;

    static bool EndlessRun => LevelManager.Instance && LevelManager.Instance._InfinityMode;

    void OnLoadSpeedLevel()
    {
        SpeedAdptiveLevel = Prefs.GetInt(PrefKeys.SpeedAdptiveLevel, 0);
        if (!EndlessRun)
        {
            if (Prefs.GetInt(PrefKeys.LastCollistionCount, 0) > 1)
            {
                SpeedAdptiveLevel = Math.Max(SpeedAdptiveLevel - 1, MinSpeedLevel);
                isDecrease = true;
                isIncrease = false;
            }
            else
            {
                SpeedAdptiveLevel = Math.Min(SpeedAdptiveLevel + 1, MaxLevelSpeedLevel);
                isIncrease = true;
                isDecrease = false;
            }
            Prefs.SetInt(PrefKeys.SpeedAdptiveLevel, SpeedAdptiveLevel);
            Prefs.SetInt(PrefKeys.LastCollistionCount, 0);
            Prefs.SetInt(PrefKeys.LastCollistionCountInfinity, 0);
            return;
        }
        Prefs.SetInt(PrefKeys.LastCollistionCountInfinity, 0);
        Prefs.SetInt(PrefKeys.SpeedAdptiveLevelInfinity, 0);
        SpeedAdptiveLevel = 0;
        NextSpeedLevelCheck = (int)MetersRun + 1000;
    }

    void OnCheckSpeedLevel()
    {
        if (!EndlessRun || (int)MetersRun <= NextSpeedLevelCheck) return;
        int metres = (int)MetersRun;
        if (SpeedAdptiveLevel < 0) NextSpeedLevelCheck = metres + 2000;
        else if (SpeedAdptiveLevel == 0) NextSpeedLevelCheck = metres + 1000;
        else if (SpeedAdptiveLevel == 1) NextSpeedLevelCheck = metres + 2000;
        else if (SpeedAdptiveLevel <= 3) NextSpeedLevelCheck = metres + 3000;
        // from level 4 on the mark stays where it is

        int crashes = Prefs.GetInt(PrefKeys.LastCollistionCountInfinity, 0);
        Prefs.SetInt(PrefKeys.LastCollistionCountInfinity, 0);
        if (crashes > 1) return;
        SpeedAdptiveLevel = Math.Min(SpeedAdptiveLevel + 1, MaxEndlessSpeedLevel);
        Prefs.SetInt(PrefKeys.SpeedAdptiveLevelInfinity, SpeedAdptiveLevel);
    }

    void OnUpdateCheckPoint()
    {
        if (!EndlessRun || Instance != this || isCheckPointSpawned) return;
        NextCheckPoint = NextCheckPointAfter(Prefs.GetInt(PrefKeys.LastCheckpoint, 0));
        if ((int)MetersRun <= NextCheckPoint - CheckPointLead) return;

        var blocks = LevelManager.BlocksInScene;
        var anchor = blocks.Count > 3 && blocks[3] ? blocks[3].transform.Find("FP") : null;
        if (!anchor)
        {
            // nowhere to stand the flag yet: this step places none, a later one does once the chain has its fourth block
            if (_flagWarnedFor != NextCheckPoint)
                Debug.LogWarning("Checkpoint: no fourth block with a front point for the " + NextCheckPoint + " m flag yet");
            _flagWarnedFor = NextCheckPoint;
            return;
        }
        isCheckPointSpawned = true;
        var lm = LevelManager.Instance;
        GameObject? flag = null;
        while (lm.CheckPoints.Count > 0 && !flag)
        {
            flag = lm.CheckPoints[0];
            lm.CheckPoints.RemoveAt(0);
        }
        if (!flag && lm.CheckPoint) flag = Instantiate(lm.CheckPoint);
        if (!flag)
        {
            Debug.LogWarning("Checkpoint: the run has no flag template");
            return;
        }
        flag!.SetActive(true);
        flag.transform.position = anchor!.position;
        flag.transform.SetParent(anchor, true);
        Debug.Log("Checkpoint: the " + NextCheckPoint + " m flag stands at z " + anchor.position.Z.ToString("0", System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The flag was touched: the mark is stored, the flag goes 5 s later, the cheer follows the touch.</summary>
    partial void OnCheckPointReached(Collider c)
    {
        isCheckPointSpawned = false;
        Prefs.SetInt(PrefKeys.LastCheckpoint, NextCheckPoint);
        Debug.Log("Checkpoint: reached " + NextCheckPoint + " m");
        c.gameObject.SetActive(false);
        var parent = c.transform.parent;
        if (parent) StartCoroutine(RemoveFlag(parent!.gameObject));
        RunServices.PlaySoundFx(CheckPointSound2);
        StartCoroutine(PlayChearSound());
    }

    /// <summary>Waits <see cref="FlagRemoveDelay"/> seconds and destroys the flag.</summary>
    public IEnumerator RemoveFlag(GameObject g)
    {
        yield return new WaitForSeconds(FlagRemoveDelay);
        if (g) Destroy(g);
    }

    /// <summary>Waits 0.3 s and plays the cheer.</summary>
    public IEnumerator PlayChearSound()
    {
        yield return new WaitForSeconds(0.3f);
        RunServices.PlaySoundFx(CheckPointSound);
    }
}
