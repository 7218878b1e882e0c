/*
 * Gives the lifecycle tests a shared, static record of calls: LifecycleProbe writes a line for
 * each engine message, and tests read the lines back by object name. Lines persist until Clear is
 * called.
 */
namespace CityCat.Engine.Tests.Core;

/// <summary>What the test components did, in order ("name.Event").</summary>
internal static class Journal
{
    public static readonly List<string> Lines = new();
    public static void Clear() => Lines.Clear();
    public static void Add(string line) => Lines.Add(line);
    /// <summary>
    /// The dot in the prefix keeps "A" from matching "AB.Start"; "A.Start" is cut after two
    /// characters and gives "Start".
    /// </summary>
    public static List<string> Of(string name) => Lines.Where(l => l.StartsWith(name + ".", StringComparison.Ordinal)).Select(l => l[(name.Length + 1)..]).ToList();
}

/// <summary>Writes every lifecycle call to the journal under its object's name.</summary>
internal class LifecycleProbe : Behaviour
{
    public int updates;
    void Awake() => Journal.Add(name + ".Awake");
    void OnEnable() => Journal.Add(name + ".OnEnable");
    void Start() => Journal.Add(name + ".Start");
    void FixedUpdate() => Journal.Add(name + ".FixedUpdate");
    void Update() { updates++; Journal.Add(name + ".Update"); }
    void LateUpdate() => Journal.Add(name + ".LateUpdate");
    void OnDisable() => Journal.Add(name + ".OnDisable");
    void OnDestroy() => Journal.Add(name + ".OnDestroy");
}
