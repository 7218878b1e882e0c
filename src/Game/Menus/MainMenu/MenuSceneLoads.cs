using System.Collections;

namespace CityCat.Game;

public static class MenuSceneLoads
{
    /// <summary>
    /// Loads <paramref name="name"/> in the background in place of the current scene, waits until the load has
    /// completed, then asks for the unloading of the scene that was active before (by its name) and releases the
    /// assets nothing references any more. A scene the build does not have is not loaded: the log says so.
    /// </summary>
    public static IEnumerator LoadSceneAsyncAndDestroy(string name)
    {
        if (!InBuild(name)) yield break;
        string previous = SceneManager.GetActiveScene().name;
        Debug.Log("Menus: loading \"" + name + "\" in the background");
        var op = SceneManager.LoadSceneAsync(name);
        yield return op;
        if (previous != name) SceneManager.UnloadSceneAsync(previous);
        Resources.UnloadUnusedAssets();
    }

    /// <summary>Whether the build list holds <paramref name="name"/>; a missing one is logged.</summary>
    public static bool InBuild(string name)
    {
        if (!string.IsNullOrEmpty(name) && CityCat.Engine.Hosting.EngineLoop.Current.buildList.IndexOf(name) >= 0) return true;
        Debug.LogWarning("Menus: the scene \"" + name + "\" is not in this build; staying here");
        return false;
    }
}
