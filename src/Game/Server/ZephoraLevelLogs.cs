using System.Collections;

namespace CityCat.Game;

/// <summary>
/// Sends level-progress logs to the maker's log script, fire and forget. It lives on the persistent
/// object "LevelLog", which survives scene loads from the moment the component is created, so later
/// scenes find the same object (<see cref="Get"/> finds or makes it).
/// <list type="bullet">
/// <item><see cref="makeLog"/> returns at once. The routine sends nothing when the platform reports no
/// network or no maker's server is set; otherwise it posts "a" (level), "g" (group), "s" (status) and then every pair of the app query
/// to the log script on the app name's sub-domain of the maker's host.</item>
/// <item>The post uses the maker's scheme (https unless a setting says http) and a 30 s limit; the answer
/// is not read, a failed post is dropped. Destroying the object cancels posts still in flight.</item>
/// <item>Without the global settings object the sample app name and query of the settings stand in.</item>
/// </list>
/// </summary>
public sealed class ZephoraLevelLogs : Behaviour
{
    public const string ObjectName = "LevelLog";
    public const string LogPath = "/android/ad/pread/a.pl";

    /// <summary>Seconds a log post may take before it is cancelled.</summary>
    public const float PostLimitSeconds = 30f;

    /// <summary>This sender's limit in seconds (<see cref="PostLimitSeconds"/> unless set).</summary>
    public float postLimit = PostLimitSeconds;

    private readonly List<WebRequest> _inFlight = new();

    private void Awake() => DontDestroyOnLoad(gameObject);

    private void Start() => DontDestroyOnLoad(gameObject);

    /// <summary>
    /// The sender on the object "LevelLog": found by name, else made from <paramref name="template"/> (or a
    /// plain object when none is given) and named "LevelLog".
    /// </summary>
    public static ZephoraLevelLogs Get(GameObject? template = null)
    {
        GameObject go = GameObject.Find(ObjectName);
        if (!go)
        {
            go = template ? Instantiate(template!) : new GameObject(ObjectName);
            go.name = ObjectName;
        }
        ZephoraLevelLogs logs = go.GetComponent<ZephoraLevelLogs>();
        return logs ? logs : go.AddComponent<ZephoraLevelLogs>();
    }

    /// <summary>Log posts still in flight.</summary>
    internal int pendingCount => _inFlight.Count;

    /// <summary>Starts one log post and returns at once.</summary>
    public void makeLog(int level, int group, string status)
    {
        StartCoroutine(Post(level, group, status ?? ""));
    }

    /// <summary>The log script's address for <paramref name="appName"/>.</summary>
    public static string LogUrl(string appName) => MakerSettings.Current.SubdomainUrl(appName, LogPath);

    private IEnumerator Post(int level, int group, string status)
    {
        MakerSettings settings = MakerSettings.Current;
        if (Application.internetReachability == NetworkReachability.NotReachable || !settings.hasServer) yield break;
        GlobalVariables? global = GlobalVariables.Find();
        string appName = global != null ? global.global_app_name : settings.sampleAppName;
        string query = global != null ? global.global_app_query : settings.sampleQuery;

        var form = new WebForm();
        form.AddField("a", level);
        form.AddField("g", group);
        form.AddField("s", status);
        AppQuery.AddTo(form, query);

        WebRequest request = WebRequest.Post(LogUrl(appName), form, postLimit > 0f ? postLimit : PostLimitSeconds);
        _inFlight.Add(request);
        while (!request.isDone) yield return null;
        _inFlight.Remove(request);
        request.Dispose();
    }

    private void OnDestroy()
    {
        foreach (WebRequest r in _inFlight) r.Dispose();
        _inFlight.Clear();
    }
}
