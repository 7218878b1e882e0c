namespace CityCat.Game;

/// <summary>
/// Sends an object that does not drive itself (a parked car, a prop) back to the shared free list once the cat is
/// more than <see cref="Distance"/> past it. The distance is signed: an object still ahead of the cat is never
/// recycled, however far. The objects of <see cref="EnableObjects"/> are switched on again first. (Not to be
/// confused with the run manager's method of the same name, which lays a block's copy in the pool.)
/// </summary>
public class AddToPool : Behaviour
{
    /// <summary>How far the cat must be past the object.</summary>
    public float Distance = 5f;
    /// <summary>Logs the measured distance each frame.</summary>
    public bool isDebug;
    /// <summary>Switched on again before the object is recycled.</summary>
    public List<GameObject> EnableObjects = new();

    void Update()
    {
        var cat = MyCharacter.Instance;
        if (!cat) return;
        float x = cat.transform.position.Z - transform.position.Z;
        if (isDebug) Debug.Log("AddToPool " + name + ": " + x.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        if (x <= Distance) return;
        foreach (var g in EnableObjects)
            if (g) g.SetActive(true);
        var source = GetComponent<AudioSource>();
        if (source) source.Stop();
        gameObject.SetActive(false);
        var pooling = OBjectPooling.Instance;
        if (pooling && !pooling.CarsPools.Contains(gameObject)) pooling.CarsPools.Add(gameObject);
        transform.SetParent(null, true);
    }
}
