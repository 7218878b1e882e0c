namespace CityCat.Game;

/// <summary>
/// Sends one fixed level log (<see cref="currentLevel"/>, <see cref="currentGroup"/>, <see cref="status"/>) through
/// the sender on "LevelLog" (made from <see cref="log"/> when the scene has none): when the component is enabled
/// and <see cref="onEnableActive"/> is set, and when it starts and <see cref="onStartActive"/> is set.
/// </summary>
public class LogIt : Behaviour
{
    public GameObject? log;
    public bool onEnableActive;
    public bool onStartActive;
    public int currentLevel;
    public int currentGroup;
    public string status = "";

    void OnEnable()
    {
        if (onEnableActive) Log();
    }

    void Start()
    {
        if (onStartActive) Log();
    }

    public void Log() => ZephoraLevelLogs.Get(log).makeLog(currentLevel, currentGroup, status ?? "");
}
