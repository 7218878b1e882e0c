/*
 * Checks scene loading from request to activation: single, additive and asynchronous loads,
 * unloading, and objects kept across loads. Tests start a game from a BuildList whose builders
 * create each scene's objects, request a load, and step frames, because a request takes effect
 * only when the host steps. Singleton components use static fields to show which copy survives. An
 * asynchronous load can be held at 0.9 progress, where its objects are built but not awake, and
 * several tests look at what happens to it from there.
 */
using System.Collections;
using CityCat.Testing;

namespace CityCat.Engine.Tests.Core;

public class SceneTests : GameTest
{
    internal sealed class Wallet : Behaviour
    {
        public static Wallet Instance = null!;
        public int coins;
        void Awake()
        {
            // A destroyed Instance compares equal to null, so a wallet left over from an earlier
            // game does not block a new one. The return matters: without it the duplicate would
            // take over Instance and be kept as well.
            if (Instance != null && Instance != this) { Destroy(gameObject); return; }
            Instance = this;
            DontDestroyOnLoad(gameObject);
        }
    }

    /// <summary>
    /// The order of the Add calls sets the build indices: PrePostAd is 0, MainMenue is 1 and Game
    /// is 2. The tests rely on these numbers.
    /// </summary>
    static BuildList Scenes() => new BuildList()
        .Add("PrePostAd", _ => new GameObject("ShopData").AddComponent<Wallet>())
        .Add("MainMenue", _ => new GameObject("ShopData").AddComponent<Wallet>())
        .Add("Game", _ => new GameObject("Road"));

    [Fact]
    public void PersistentSingletonKeepsTheFirstInstance()
    {
        StartGame(Scenes(), "PrePostAd");
        var first = Wallet.Instance;
        first.coins = 40;
        SceneManager.LoadScene("MainMenue");
        Step();
        // The first step applies the load and wakes the second wallet, which asks for its own
        // destruction. After another step only the first wallet may be left.
        Step();
        Assert.True(Wallet.Instance == first);
        Assert.Single(Object.FindObjectsOfType<Wallet>());
        Assert.Equal(40, Wallet.Instance.coins);
        // A kept object leaves its scene and belongs to a separate one with this name.
        Assert.Equal("DontDestroyOnLoad", first.gameObject.scene.name);
        SceneManager.LoadScene("Game");
        Step();
        Assert.True(Wallet.Instance == first);
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void LoadSceneAppliesAtTheNextFrameAndRaisesEvents()
    {
        StartGame(Scenes(), "Game");
        var loaded = new List<string>();
        var changed = new List<string>();
        // The handlers are attached after the start, so the lists hold only what the load below
        // raises.
        SceneManager.sceneLoaded += (s, m) => loaded.Add(s.name + " " + s.buildIndex + " " + m);
        SceneManager.activeSceneChanged += (a, b) => changed.Add(a.name + ">" + b.name);
        var road = GameObject.Find("Road");
        // Index 1 is MainMenue. The road is still alive after the call, since the current scene
        // goes only with the step.
        SceneManager.LoadScene(1);
        Assert.True(road != null);
        Step();
        Assert.True(road == null);
        Assert.Equal(new[] { "MainMenue 1 Single" }, loaded);
        Assert.Equal(new[] { "Game>MainMenue" }, changed);
    }

    [Fact]
    public void UnknownSceneLogsAndKeepsTheCurrentOne()
    {
        StartGame(Scenes(), "Game");
        SceneManager.LoadScene("Nowhere");
        Step();
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.Contains(LogLines, l => l.Contains("Nowhere"));
    }

    [Fact]
    public void TwoLoadsInOneFrameLastWins()
    {
        StartGame(Scenes(), "Game");
        SceneManager.LoadScene("MainMenue");
        // The later request replaces the earlier one, so Game is loaded afresh and just one scene
        // remains.
        SceneManager.LoadScene("Game");
        Step();
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.sceneCount);
    }

    internal sealed class Loader : Behaviour
    {
        public AsyncOperation op = null!;
        public readonly List<float> progress = new();
        public bool resumed;
        /// <summary>
        /// Records the progress once per frame until the operation is done. The resumed flag is set
        /// only if the coroutine lives through the scene change.
        /// </summary>
        public IEnumerator Load()
        {
            op = SceneManager.LoadSceneAsync("MainMenue");
            op.allowSceneActivation = false;
            while (!op.isDone) { progress.Add(op.progress); yield return null; }
            resumed = true;
        }
    }

    [Fact]
    public void AsyncLoadWaitsAtNinetyPercentUntilAllowed()
    {
        // The Wallet on the loader object claims the singleton, so the wallet in MainMenue
        // destroys itself when it wakes.
        var list = Scenes().Add("Boot", _ => new GameObject("Loader").AddComponent<Loader>().gameObject.AddComponent<Wallet>());
        StartGame(list, "Boot");
        var loader = Object.FindObjectOfType<Loader>();
        // The loader has to outlive Boot, or its coroutine would end with the scene and never see
        // isDone.
        DontDestroyOnLoadHelper(loader.gameObject);
        // The coroutine runs up to its first yield within this call, so op is set and the load has
        // begun before the next line.
        loader.StartCoroutine(loader.Load());
        Assert.True(SceneManager.isLoadingScene);
        Step(10);
        Assert.Equal(0.9f, loader.op.progress);
        Assert.False(loader.op.isDone);
        Assert.Equal("Boot", SceneManager.GetActiveScene().name);
        Assert.True(GameObject.Find("ShopData") == null); // built, not yet active
        loader.op.allowSceneActivation = true;
        // These frames let the scene activate and the coroutine resume, see isDone and leave its
        // loop.
        Step(2);
        Assert.True(loader.op.isDone);
        Assert.Equal(1f, loader.op.progress);
        Assert.True(loader.resumed);
        Assert.Equal("MainMenue", SceneManager.GetActiveScene().name);
        Assert.Contains(0.9f, loader.progress);
        Assert.False(SceneManager.isLoadingScene);
    }

    static void DontDestroyOnLoadHelper(GameObject go) => Object.DontDestroyOnLoad(go);

    internal sealed class Probe : Behaviour
    {
        public static int awakes, destroys;
        /// <summary>
        /// Filled by the scene builder. The test needs these references because GameObject.Find
        /// does not see the objects of a scene that is built but not active.
        /// </summary>
        public static Probe built = null!;
        public static GameObject keeper = null!;
        void Awake() => awakes++;
        void OnDestroy() => destroys++;
    }

    /// <summary>"Menu" has a probe and a kept object; "Level" is what overtakes it.</summary>
    static BuildList HeldScenes() => new BuildList()
        .Add("Boot", _ => new GameObject("Boot"))
        .Add("Menu", _ =>
        {
            Probe.built = new GameObject("MenuProbe").AddComponent<Probe>();
            Probe.keeper = new GameObject("MenuKeeper");
            // Asking to be kept must not save the object when the load it belongs to is dropped;
            // the test checks this through keeper.
            Object.DontDestroyOnLoad(Probe.keeper);
        })
        .Add("Level", _ => new GameObject("Road"));

    /// <summary>
    /// Each row pairs the kind of overtaking call with the mode of the held load. The overtaking
    /// load is single in each of them, and the last row shows that a held additive load is dropped
    /// too.
    /// </summary>
    public static TheoryData<string, LoadSceneMode> Overtakers => new()
    {
        { "LoadScene", LoadSceneMode.Single },
        { "LoadSceneAsync", LoadSceneMode.Single },
        { "LoadScene", LoadSceneMode.Additive },
    };

    /// <summary>A held load overtaken by a later single load is dropped: nothing of it stays or wakes, its operation
    /// ends without a loaded scene, and releasing it later changes nothing.</summary>
    [Theory]
    [MemberData(nameof(Overtakers))]
    public void AHeldLoadOvertakenByALaterSingleLoadIsAbandoned(string overtaker, LoadSceneMode heldMode)
    {
        // The counters are static and the theory rows share them, so each row has to start from
        // zero.
        Probe.awakes = Probe.destroys = 0;
        StartGame(HeldScenes(), "Boot");
        var loaded = new List<string>();
        SceneManager.sceneLoaded += (sc, _) => loaded.Add(sc.name);
        var held = SceneManager.LoadSceneAsync("Menu", heldMode);
        held.allowSceneActivation = false;
        int completed = 0;
        held.completed += _ => completed++;
        Step(3);
        Assert.Equal(0.9f, held.progress);
        var built = Probe.built;
        var keeper = Probe.keeper;
        // Without this check the null assertions further down would also pass if the scene had
        // never been built.
        Assert.True(built != null && keeper != null);

        if (overtaker == "LoadScene") SceneManager.LoadScene("Level");
        else SceneManager.LoadSceneAsync("Level");
        Step(2);

        Assert.Equal("Level", SceneManager.GetActiveScene().name);
        Assert.True(held.isDone);
        // Dropping the load still raises completed, once, so code that waits for the operation is
        // not left hanging.
        Assert.Equal(1, completed);
        Assert.Equal(new[] { "Level" }, loaded);
        Assert.True(built == null, "the held scene's object is destroyed");
        Assert.True(keeper == null, "an object it kept for later loads goes with it");
        // The probe never woke, so its destruction does not call OnDestroy either.
        Assert.Equal((0, 0), (Probe.awakes, Probe.destroys));
        Assert.False(SceneManager.GetSceneByName("Menu").IsValid());
        Assert.False(SceneManager.isLoadingScene);
        Assert.Contains(LogLines, l => l.Contains("'Menu'") && l.Contains("abandoned"));

        // Releasing an operation that has already ended must not bring the dropped scene back.
        held.allowSceneActivation = true;
        Step(3);
        Assert.Equal("Level", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal(new[] { "Level" }, loaded);
        Assert.Equal(0, Probe.awakes);
    }

    [Fact]
    public void AHeldLoadAskedForAfterASingleLoadStillWaitsAndThenActivates()
    {
        StartGame(HeldScenes(), "Boot");
        // The order of the requests decides the outcome. Here the single load is the older one, so
        // it applies while the later, held load stays pending.
        SceneManager.LoadScene("Level");
        var held = SceneManager.LoadSceneAsync("Menu");
        held.allowSceneActivation = false;
        Step(3);
        Assert.Equal("Level", SceneManager.GetActiveScene().name);
        Assert.Equal(0.9f, held.progress);
        Assert.False(held.isDone);
        held.allowSceneActivation = true;
        Step(2);
        Assert.True(held.isDone);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Assert.True(GameObject.Find("MenuProbe") != null);
    }

    [Fact]
    public void AdditiveLoadAndUnloadByName()
    {
        StartGame(Scenes(), "Game");
        SceneManager.LoadScene("MainMenue", LoadSceneMode.Additive);
        Step();
        Assert.Equal(2, SceneManager.sceneCount);
        // An additive load leaves the active scene as it was; only the scene count grows.
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        var op = SceneManager.UnloadSceneAsync("MainMenue");
        Step();
        Assert.True(op.isDone);
        Assert.Equal(1, SceneManager.sceneCount);
        var again = SceneManager.UnloadSceneAsync("MainMenue"); // already gone: no failure
        Assert.True(again.isDone);
    }

    [Fact]
    public void DontDestroyOnLoadOnAChildIsIgnoredWithAWarning()
    {
        StartGame(Scenes(), "Game");
        var parent = new GameObject("P");
        var child = new GameObject("Child");
        child.transform.SetParent(parent.transform);
        // Only root objects can be kept. The child therefore stays in its parent's scene and is
        // destroyed by the next single load.
        Object.DontDestroyOnLoad(child);
        Assert.Contains(CityCat.Engine.Debug.History, e => e.type == LogType.Warning && e.message.Contains("DontDestroyOnLoad"));
        SceneManager.LoadScene("MainMenue");
        Step();
        Assert.True(child == null);
    }

    [Fact]
    public void KeptObjectCanMoveBackIntoTheActiveScene()
    {
        StartGame(Scenes(), "PrePostAd");
        var wallet = Wallet.Instance.gameObject;
        // Awake had moved the wallet out of PrePostAd. Moving it back ends its protection, so the
        // next single load destroys it.
        SceneManager.MoveGameObjectToScene(wallet, SceneManager.GetActiveScene());
        Assert.Equal("PrePostAd", wallet.scene.name);
        SceneManager.LoadScene("Game");
        Step();
        Assert.True(wallet == null);
    }
}

/// <summary>
/// Follows a second singleton copy through its short life, counting in static fields because the
/// copy itself is soon gone.
/// </summary>
public class DuplicateTests : GameTest
{
    internal sealed class Keeper : Behaviour
    {
        public static Keeper Instance = null!;
        public static int starts, enables;
        void Awake()
        {
            if (Instance != null) { Destroy(gameObject); return; }
            Instance = this;
            DontDestroyOnLoad(gameObject);
        }
        /// <summary>
        /// Runs straight after Awake, even when Awake has just called Destroy, because the object
        /// lives on until later in the frame. Start comes later still, so the copy never gets it:
        /// two enables, one start.
        /// </summary>
        void OnEnable() => enables++;
        void Start() => starts++;
    }

    [Fact]
    public void ALaterCopyThatDestroysItselfRunsOnEnableButNeverStarts()
    {
        Keeper.starts = 0; Keeper.enables = 0;
        var list = new BuildList()
            .Add("A", _ => new GameObject("Keeper").AddComponent<Keeper>())
            .Add("B", _ => new GameObject("Keeper").AddComponent<Keeper>());
        StartGame(list, "A");
        // Gives the first Keeper a frame to run Start before the next scene is requested.
        Step();
        SceneManager.LoadScene("B");
        Step(3);
        Assert.Equal(2, Keeper.enables);
        Assert.Equal(1, Keeper.starts);
        Assert.Single(Object.FindObjectsOfType<Keeper>());
    }
}
