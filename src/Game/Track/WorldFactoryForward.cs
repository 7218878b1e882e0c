using System.Collections;

namespace CityCat.Game;

/// <summary>
/// An endless road of named pieces, apart from the block chain: in a scene whose root "WorldFactory" carries it,
/// it makes its two factories (road pieces and unique objects) from <see cref="terrainFactory"/> and
/// <see cref="UniqueFactory"/>, lays <see cref="numberOfTerrains"/> + 1 pieces of <see cref="RoadTerrains"/>
/// end to end along +z, and fills the markers under each piece's "UniqueObjectPool" containers with the unique
/// object of the marker's name (markers whose name holds "IgnoreContainer" get none). A <see cref="MoveForward"/>
/// that passes the current piece asks for the next piece and the recycling of the oldest.
/// <para>A road name that gives no piece is logged and the next name is tried, each at most once per add; when
/// none gives a piece, nothing is placed.</para>
/// </summary>
public class WorldFactoryForward : Abstract
{
    public const string ObjectName = "WorldFactory", EndOfTerrain = "EndOfTerrain",
        UniqueObjectPool = "UniqueObjectPool", IgnoreContainer = "IgnoreContainer";
    /// <summary>Units per second the factory's own object and the mover travel.</summary>
    public const float Speed = 20f;

    public GameObject UniqueFactory = null!;
    public GameObject terrainFactory = null!;
    public string RoadTerrains = "";
    public int numberOfTerrains = 3;
    public string[] roadTerrainsNames = [];
    public int currentRoadPos;
    public AbstractElementFactory uniqueElementFactory = null!;
    public TerrainElementFactory terrainElementFactory = null!;
    public int versionForCoRoutine;

    bool _parsed;

    void Start() => init();

    void Update() => transform.Translate(new Vector3(0, 0, Speed * Time.deltaTime), Space.Self);

    public void init()
    {
        if (terrainFactory)
        {
            var copy = Instantiate(terrainFactory);
            copy.SetActive(true);
            terrainElementFactory = copy.GetComponent<TerrainElementFactory>();
        }
        if (UniqueFactory)
        {
            var copy = Instantiate(UniqueFactory);
            copy.SetActive(true);
            uniqueElementFactory = copy.GetComponent<AbstractElementFactory>();
        }
        if (!terrainElementFactory) Debug.LogError("Terrain: " + gameObject.name + " has no road factory");
        Parse();
        for (int i = 0; i < numberOfTerrains + 1; i++) AddTerrain();
    }

    public void Parse()
    {
        if (!_parsed) ParseRoadTerrainNames();
    }

    public void ParseRoadTerrainNames()
    {
        roadTerrainsNames = AbstractElementFactory.SplitNames(RoadTerrains);
        _parsed = true;
    }

    /// <summary>Adds one piece spread over frames (<paramref name="spread"/>) or at once.</summary>
    public void AddNextTerrain(bool spread)
    {
        if (spread) StartCoroutine(AddRoutine(true));
        else AddTerrain();
    }

    /// <summary>Adds one piece at once.</summary>
    public void AddTerrain() => RunNow(AddRoutine(false));

    public void TryAddTerrrain()
    {
        if (!terrainElementFactory) return;
        terrainElementFactory.SetNextCurrentTerrainNext();
        AddNextTerrain(true);
        terrainElementFactory.DeleteOneFirstTerrain();
    }

    public void DeleteOneFirstTerrain()
    {
        if (terrainElementFactory) terrainElementFactory.DeleteOneFirstTerrain();
    }

    /// <summary>The world position of the current piece's end, or null without one.</summary>
    public Vector3? GetCurTerrainEnd()
    {
        if (!terrainElementFactory) return null;
        var cur = terrainElementFactory.GetCurrentTerrainForZ();
        return cur ? EndOf(cur!.transform) : null;
    }

    static Vector3 EndOf(Transform piece)
    {
        var end = piece.Find(EndOfTerrain);
        return end ? end.position : piece.position;
    }

    IEnumerator AddRoutine(bool spread)
    {
        if (!terrainElementFactory) yield break;
        Parse();
        var newest = terrainElementFactory.GetLastAddedObject();
        var anchor = newest ? EndOf(newest!.transform) : Vector3.Zero;

        GameObject? piece = null;
        for (int tries = 0; tries < roadTerrainsNames.Length && !piece; tries++)
        {
            if (currentRoadPos >= roadTerrainsNames.Length) currentRoadPos = 0;
            piece = terrainElementFactory.GetNewObjectWithName(roadTerrainsNames[currentRoadPos]);
            currentRoadPos++;
        }
        if (!piece)
        {
            Debug.LogWarning("Terrain: no road piece to add after " + roadTerrainsNames.Length + " names");
            yield break;
        }
        var tag = piece!.GetComponent<SingleTerrainTag>();
        float size = tag ? tag.sizeOfPlane : 0f;
        piece.transform.position = new Vector3(anchor.X, anchor.Y, anchor.Z + size * 0.5f);
        if (spread) yield return null;

        var markers = MarkerRoutine(piece, tag ? tag : null, spread);
        if (spread)
        {
            while (markers.MoveNext()) yield return markers.Current;
            yield return null;
        }
        else RunNow(markers);
    }

    IEnumerator MarkerRoutine(GameObject piece, SingleTerrainTag? tag, bool spread)
    {
        var containers = new List<Transform>();
        int position = 0;
        foreach (var t in ActiveDescendants(piece.transform))
        {
            if (t.gameObject.name == UniqueObjectPool) containers.Add(t);
            if (spread && position % 50 == 0) yield return null;
            position++;
        }
        foreach (var container in containers)
        {
            int i = 0;
            foreach (var marker in ActiveDescendants(container))
            {
                if (i == 0) { i++; continue; }
                if (!marker.gameObject.name.Contains(IgnoreContainer)) addOneUniqueAtMarker(marker, tag);
                if (spread && i % 2 == 0) yield return null;
                i++;
            }
        }
        if (spread) yield return null;
    }

    /// <summary>The active objects under <paramref name="root"/>, depth first, the root itself first (a list
    /// taken at once, so placing objects does not change the walk).</summary>
    static List<Transform> ActiveDescendants(Transform root)
    {
        var list = new List<Transform>();
        void Walk(Transform t)
        {
            if (!t.gameObject.activeSelf) return;
            list.Add(t);
            for (int c = 0; c < t.childCount; c++) Walk(t.GetChild(c));
        }
        Walk(root);
        return list;
    }

    /// <summary>Puts the unique object named like the marker at the marker, and records it on the piece.</summary>
    public void addOneUniqueAtMarker(Transform marker, SingleTerrainTag? tag)
    {
        var obj = uniqueElementFactory ? uniqueElementFactory.GetNewObjectWithName(marker.gameObject.name) : null;
        if (!obj)
        {
            Debug.Log("Object Not Found - " + marker.gameObject.name);
            return;
        }
        obj!.transform.SetPositionAndRotation(marker.position, marker.rotation);
        if (tag && obj.TryGetComponent<AbstractTag>(out var unique)) tag!.PushToAllElements(unique);
    }

    static void RunNow(IEnumerator routine)
    {
        while (routine.MoveNext())
            if (routine.Current is IEnumerator inner) RunNow(inner);
    }
}

/// <summary>
/// The mover of a terrain-piece road: 20 units a second along world +z; once past the current piece's end
/// by 20 it asks the world factory (the root "WorldFactory" unless one is set) for the next piece. Without a
/// factory it only moves. The spawn points know it as terrain that moves (<see cref="ITerrainMover"/>).
/// </summary>
public class MoveForward : Abstract, ITerrainMover
{
    public WorldFactoryForward worldFactoryScript = null!;

    void Start()
    {
        if (worldFactoryScript) return;
        var root = GameObject.Find("/" + WorldFactoryForward.ObjectName);
        if (root) worldFactoryScript = root.GetComponent<WorldFactoryForward>();
    }

    void Update()
    {
        transform.position += new Vector3(0, 0, WorldFactoryForward.Speed * Time.deltaTime);
        if (!worldFactoryScript) return;
        var end = worldFactoryScript.GetCurTerrainEnd();
        if (end.HasValue && transform.position.Z > end.Value.Z + 20f) worldFactoryScript.TryAddTerrrain();
    }
}
