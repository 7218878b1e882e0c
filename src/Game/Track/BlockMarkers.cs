namespace CityCat.Game;

// Marker components that a block template carries on its root. The block chain finds them by
// component lookup; apart from DontPoolThis's rewind they have no behaviour of their own.

/// <summary>When the last block of the endless chain carries this, the next block is one of <see cref="Dependence"/>.</summary>
public class DependenceScript : Behaviour
{
    public List<GameObject> Dependence = new();
}

/// <summary>A block that carries this switches the city in a mixed-city run, or sets the run's group number otherwise.</summary>
public class SwitchGroup : Behaviour
{
    public int ChangeGroupID;
}

/// <summary>A block that carries this opens a subway section.</summary>
public class MetroStart : Behaviour
{
}

/// <summary>A subway block; the chain shows one of the two trains on some of the pieces.</summary>
public class Metro : Behaviour
{
    /// <summary>Scene objects inside the block, shown only when the chain switches them on.</summary>
    public GameObject? Train1;
    public GameObject? Train2;
}

/// <summary>Shows a spawn point in the scene editor; no run-time behaviour.</summary>
public class DrawGizmos : Behaviour
{
    public Color color = Color.red;
    public float Radious = 0.5f;
}

/// <summary>A marker for the designers; no fields and no behaviour.</summary>
public class Pivots : Behaviour
{
}

/// <summary>
/// A retired block that carries this is destroyed instead of going back to the block pool; super powers also
/// add it at run time to objects that must not be reused. Each time the object is enabled, the animation, if
/// set, is rewound to its start.
/// </summary>
public class DontPoolThis : Behaviour
{
    public Animation? _animation;

    void OnEnable()
    {
        if (_animation) _animation!.Rewind();
    }
}
