using System.Collections;

namespace CityCat.Game;

/// <summary>
/// The controller of the tutorial scene, which ends in the run scene "Game". Its clip's animation events fire
/// the triggers of the demonstrating cat and hand (<see cref="animateCat"/>, <see cref="animateHand"/>) and at
/// the end go to the run (<see cref="GoToScene"/>); the skip button goes there at once (<see cref="Skip"/>).
/// Either leaves only once: the first one loads the scene in the background and logs it (level 1 for a skip,
/// 2 at the end, in group 44), a second press does nothing. With <see cref="onStartActive"/> the start is
/// logged as level 0.
/// </summary>
public class tutorialScene : Behaviour
{
    /// <summary>The level-log group of the tutorial.</summary>
    public const int LogGroup = 44;

    public Animator cat = null!;
    public Animator hand = null!;
    /// <summary>A scene load has begun.</summary>
    public bool loadingScene;
    /// <summary>Template of the level-log object, used when the scene has none.</summary>
    public GameObject? log;
    public bool onStartActive;
    public string status = "Tutorial";

    /// <summary>The scene the skip goes to.</summary>
    public const string RunScene = "Game";

    void Start()
    {
        if (onStartActive) MakeLog(0);
    }

    public void animateCat(string trigger)
    {
        if (cat && !string.IsNullOrEmpty(trigger)) cat.SetTrigger(trigger);
    }

    public void animateHand(string trigger)
    {
        if (hand && !string.IsNullOrEmpty(trigger)) hand.SetTrigger(trigger);
    }

    /// <summary>The skip button: to the run, once.</summary>
    public void Skip()
    {
        if (loadingScene) return;
        loadingScene = true;
        MakeLog(1);
        StartCoroutine(LoadInBackground(RunScene));
    }

    /// <summary>The end of the tutorial: to <paramref name="sceneName"/>, once.</summary>
    public void GoToScene(string sceneName)
    {
        if (loadingScene || string.IsNullOrEmpty(sceneName)) return;
        loadingScene = true;
        MakeLog(2);
        StartCoroutine(LoadInBackground(sceneName));
    }

    void MakeLog(int level) => ZephoraLevelLogs.Get(log).makeLog(level, LogGroup, status);

    /// <summary>Loads the scene in the background, then asks for the scene it leaves to be unloaded and frees the
    /// assets nothing uses any more.</summary>
    IEnumerator LoadInBackground(string sceneName)
    {
        string old = SceneManager.GetActiveScene().name;
        var load = SceneManager.LoadSceneAsync(sceneName);
        while (!load.isDone) yield return null;
        SceneManager.UnloadSceneAsync(old);
        Resources.UnloadUnusedAssets();
    }
}
