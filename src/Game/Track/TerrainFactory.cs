using System.Collections;

namespace CityCat.Game;

/// <summary>The base of the terrain-piece factory's components: it keeps its own transform and renderer.</summary>
public class Abstract : Behaviour
{
    public Transform _singleTransform = null!;
    public Renderer? _singleRenderer;

    public Transform singleTransform => _singleTransform ? _singleTransform : transform;
    public Renderer? singleRenderer => _singleRenderer;

    /// <summary>Stores its own transform and renderer (the renderer may be absent).</summary>
    protected virtual void Awake()
    {
        _singleTransform = transform;
        _singleRenderer = TryGetComponent<Renderer>(out var r) ? r : null;
    }
}

/// <summary>
/// A pooled factory of pieces loaded from the packed resources (folder <see cref="pathInResources"/>, piece
/// names in <see cref="preloadNames"/>): pieces in use (<see cref="terrainsList"/>, oldest first) and free
/// pieces (<see cref="terrainsListToDel"/>); a free piece is reused before anything is loaded again. A piece is
/// parked at (-9999, -9999, -9999) when it is preloaded, restarted or taken, before it is placed.
/// <para>Resource paths stay inside the packed root: a folder that is rooted or holds "..", and a piece name
/// that is empty, holds a separator or "..", count as no resource (logged).</para>
/// </summary>
public class AbstractElementFactory : Abstract
{
    /// <summary>Where parked pieces wait.</summary>
    public static readonly Vector3 ParkedPosition = new(-9999f, -9999f, -9999f);

    public string pathInResources = "";
    public string preloadNames = "";
    public string[] terrain1 = [];
    public GameObject terrainToDel1 = null!;
    public GameObject terrainToDel2 = null!;
    public List<AbstractTag> terrainsList = new();
    public List<AbstractTag> terrainsListToDel = new();

    bool _parsed;

    void Start()
    {
        if (!string.IsNullOrEmpty(preloadNames)) parseTerrainNames();
    }

    /// <summary>Splits a name list at commas, line breaks and blanks, dropping empty names.</summary>
    public static string[] SplitNames(string? text) =>
        (text ?? "").Split([',', '\n', '\r', ' ', '\t'], StringSplitOptions.RemoveEmptyEntries);

    public void parseTerrainNames()
    {
        terrain1 = SplitNames(preloadNames);
        _parsed = true;
    }

    void ParseIfNeeded()
    {
        if (!_parsed) parseTerrainNames();
    }

    public AbstractTag? GetLastObject() => terrainsList.Count > 0 ? terrainsList[0] : null;

    public AbstractTag? GetLastAddedObject() => terrainsList.Count > 0 ? terrainsList[^1] : null;

    /// <summary>A piece put into use: a free one at random, else a new copy of a named piece (or, without
    /// names, of a piece in use). None when there is nothing to copy.</summary>
    public virtual GameObject? GetNewObject()
    {
        Prune();
        if (terrainsListToDel.Count > 0)
        {
            int i = Random.Range(0, terrainsListToDel.Count);
            var free = terrainsListToDel[i];
            terrainsListToDel.RemoveAt(i);
            PutToFirstState(free);
            terrainsList.Add(free);
            return free.gameObject;
        }
        ParseIfNeeded();
        GameObject? piece;
        string name;
        if (terrain1.Length == 0)
        {
            if (terrainsList.Count == 0) return null;
            var model = terrainsList[Random.Range(0, terrainsList.Count)];
            name = model.gameObject.name;
            piece = Instantiate(model.gameObject);
        }
        else
        {
            name = terrain1[Random.Range(0, terrain1.Length)];
            piece = Load(name);
        }
        if (!piece) return null;
        piece!.name = name;
        var tag = addTagToObject(piece);
        PutToFirstState(tag);
        terrainsList.Add(tag);
        return piece;
    }

    /// <summary>The piece of that name put into use: a free one first, else a new copy; none (logged) when
    /// there is neither.</summary>
    public virtual GameObject? GetNewObjectWithName(string name)
    {
        Prune();
        AbstractTag? tag = null;
        for (int i = 0; i < terrainsListToDel.Count; i++)
        {
            if (terrainsListToDel[i].gameObject.name != name) continue;
            tag = terrainsListToDel[i];
            terrainsListToDel.RemoveAt(i);
            PutToFirstState(tag);
            break;
        }
        if (tag == null)
        {
            var piece = Load(name);
            if (piece)
            {
                tag = addTagToObject(piece!);
                PutToFirstState(tag);
                piece!.name = name;
            }
        }
        if (tag == null)
        {
            Debug.Log("NUUUUUUUUUUUUUL factory=" + gameObject.name + "name= " + name);
            return null;
        }
        terrainsList.Add(tag);
        return tag.gameObject;
    }

    /// <summary>Returns the oldest piece in use to the free list.</summary>
    public virtual void DeleteOneFirstTerrain()
    {
        if (terrainsList.Count == 0) return;
        var tag = terrainsList[0];
        terrainsList.RemoveAt(0);
        terrainsListToDel.Add(tag);
    }

    /// <summary>Returns that piece to the free list and detaches it from its parent.</summary>
    public void DeleteCurrent(AbstractTag tag)
    {
        if (!tag) return;
        terrainsList.Remove(tag);
        if (!terrainsListToDel.Contains(tag)) terrainsListToDel.Add(tag);
        tag.transform.SetParent(null);
    }

    /// <summary>Parks every piece and frees them all.</summary>
    public virtual void ReStart()
    {
        Prune();
        foreach (var t in terrainsListToDel) PutToFirstState(t);
        foreach (var t in terrainsList) PutToFirstState(t);
        terrainsListToDel.AddRange(terrainsList);
        terrainsList.Clear();
    }

    /// <summary>Parks one piece: far away, without rotation, then the piece's own restart.</summary>
    public virtual void PutToFirstState(AbstractTag tag)
    {
        Park(tag);
        tag.ReStart();
    }

    protected static void Park(AbstractTag tag)
    {
        tag.transform.position = ParkedPosition;
        tag.transform.rotation = Quat.Identity;
    }

    /// <summary>Loads one free piece per name.</summary>
    public virtual void PreloadPullObjects()
    {
        ParseIfNeeded();
        foreach (var name in terrain1)
        {
            var piece = Load(name);
            if (!piece) continue;
            piece!.name = name;
            var tag = addTagToObject(piece);
            PutToFirstState(tag);
            terrainsListToDel.Add(tag);
        }
    }

    /// <summary>Destroys every piece, free and in use.</summary>
    public virtual void DestroyPullObjects()
    {
        foreach (var t in terrainsListToDel) if (t) Destroy(t.gameObject);
        foreach (var t in terrainsList) if (t) Destroy(t.gameObject);
        terrainsListToDel.Clear();
        terrainsList.Clear();
    }

    public void AddExtraObjectInPull() => GetNewObject();

    /// <summary>One more free piece of a parsed name, left where it was loaded.</summary>
    public void AddExtraObjectInPullWithName(string name)
    {
        ParseIfNeeded();
        if (Array.IndexOf(terrain1, name) < 0) return;
        var piece = Load(name);
        if (!piece) return;
        piece!.name = name;
        terrainsListToDel.Add(addTagToObject(piece));
    }

    /// <summary>Gives the piece a tag when it has none and links the tag to this factory.</summary>
    public virtual AbstractTag addTagToObject(GameObject piece)
    {
        if (!piece.TryGetComponent<AbstractTag>(out var tag)) tag = piece.AddComponent<AbstractTag>();
        tag.addFactory(this);
        return tag;
    }

    /// <summary>A new active copy of the resource <see cref="pathInResources"/>/<paramref name="name"/>, or
    /// null when there is none or the path would leave the packed root.</summary>
    GameObject? Load(string name)
    {
        if (!SafeResourcePath(pathInResources, name, out string path))
        {
            Debug.LogWarning("Terrain: factory " + gameObject.name + " refuses the resource path \"" + pathInResources + "\" / \"" + name + "\"");
            return null;
        }
        var template = Resources.Load<GameObject>(path);
        if (!template) return null;
        var copy = Instantiate(template!);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>True when the folder is relative without "..", and the name is a plain, non-empty name.</summary>
    public static bool SafeResourcePath(string? folder, string? name, out string path)
    {
        path = "";
        folder ??= "";
        if (string.IsNullOrEmpty(name) || name.Contains('/') || name.Contains('\\') || name.Contains("..")) return false;
        if (folder.Contains("..") || folder.Contains('\\') || folder.StartsWith('/') || Path.IsPathRooted(folder)) return false;
        path = folder.Length == 0 ? name : folder.TrimEnd('/') + "/" + name;
        return true;
    }

    void Prune()
    {
        terrainsList.RemoveAll(t => !t);
        terrainsListToDel.RemoveAll(t => !t);
    }
}

/// <summary>The factory of road pieces: it knows the piece the mover is on and recycles the oldest piece with
/// its unique objects over several frames, a routine that a restart stops at its next step.</summary>
public class TerrainElementFactory : AbstractElementFactory
{
    public SingleTerrainTag currentTerrain = null!;
    public int versionForCoRoutine;

    /// <summary>The current piece; when none is set, the oldest piece in use becomes current.</summary>
    public SingleTerrainTag? GetCurrentTerrainForZ()
    {
        if (!currentTerrain && terrainsList.Count > 0) currentTerrain = (terrainsList[0] as SingleTerrainTag)!;
        return currentTerrain ? currentTerrain : null;
    }

    public void SetNextCurrentTerrain(SingleTerrainTag tag) => currentTerrain = tag;

    /// <summary>Makes the second piece in use the current one.</summary>
    public void SetNextCurrentTerrainNext()
    {
        if (terrainsList.Count > 1) currentTerrain = (terrainsList[1] as SingleTerrainTag)!;
    }

    /// <summary>The world height of the current piece.</summary>
    public float GetCurTerrainCenter()
    {
        var cur = GetCurrentTerrainForZ();
        return cur ? cur!.transform.position.Y : 0f;
    }

    public override void ReStart()
    {
        versionForCoRoutine++;
        base.ReStart();
        currentTerrain = null!;
        foreach (var t in terrainsListToDel)
            if (t is SingleTerrainTag s) s.RemakeAllElementsList();
    }

    /// <summary>Parks without the piece's own restart.</summary>
    public override void PutToFirstState(AbstractTag tag) => Park(tag);

    public override void DeleteOneFirstTerrain() => StartCoroutine(Recycle());

    IEnumerator Recycle()
    {
        int version = versionForCoRoutine;
        if (terrainsList.Count == 0)
        {
            yield return null;
            yield break;
        }
        var oldest = terrainsList[0];
        var kept = new List<AbstractTag>();
        if (oldest is SingleTerrainTag single)
        {
            kept = single.GetAllElements();
            single.RemakeAllElementsList();
        }
        yield return null;
        if (version != versionForCoRoutine) yield break;

        terrainsList.Remove(oldest);
        if (oldest && !terrainsListToDel.Contains(oldest)) terrainsListToDel.Add(oldest);
        yield return null;

        foreach (var element in kept)
        {
            if (version != versionForCoRoutine) yield break;
            if (element) element.DeleteFromUsed();
            yield return null;
        }
        if (version != versionForCoRoutine) yield break;
        kept.Clear();
        yield return null;
    }
}

/// <summary>The back-link of a piece to its factory.</summary>
public class AbstractTag : Abstract
{
    public AbstractElementFactory abstractElementFactory = null!;

    public void addFactory(AbstractElementFactory factory) => abstractElementFactory = factory;

    /// <summary>Gives the piece back to its factory's free list.</summary>
    public virtual void DeleteFromUsed()
    {
        if (abstractElementFactory) abstractElementFactory.DeleteCurrent(this);
    }

    public virtual void ReStart() { }
}

/// <summary>The tag of a road piece: its length and the unique objects placed on it.</summary>
public class SingleTerrainTag : AbstractTag
{
    public float sizeOfPlane;
    public List<AbstractTag> AllElements = new();

    public void PushToAllElements(AbstractTag tag) => AllElements.Add(tag);

    public List<AbstractTag> GetAllElements() => AllElements;

    public void RemakeAllElementsList() => AllElements = new List<AbstractTag>();
}
