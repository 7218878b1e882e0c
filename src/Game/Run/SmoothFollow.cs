namespace CityCat.Game;

/// <summary>
/// The chasing dog: it follows the lead cat at <see cref="Offset"/>, easing towards it at <see cref="temSpeed"/>
/// per second. The dog comes close (<see cref="MoveClose"/>) when the cat stumbles and drops back again later.
/// </summary>
public partial class SmoothFollow : Behaviour
{
    public Vector3 Offset = new(0, 0, -15f);
    public float temSpeed = 0.05f;
    /// <summary>Offset and speed while close.</summary>
    public float CloseOffsetZ = -3.75f;
    public float CloseSpeed = 15f;
    /// <summary>Offset and speed while far.</summary>
    public float FarOffsetZ = -15f;
    public float FarSpeed = 0.05f;

    public void MoveClose()
    {
        Offset.Z = CloseOffsetZ;
        temSpeed = CloseSpeed;
    }

    public void MoveBack()
    {
        Offset.Z = FarOffsetZ;
        temSpeed = FarSpeed;
    }

    void LateUpdate()
    {
        var cat = MyCharacter.Instance;
        if (!cat) return;
        var c = cat.transform.position;
        var p = transform.position;
        float goalZ = c.Z + Offset.Z;
        // the dog keeps pace with the cat and closes the gap at its own rate
        float z = p.Z + (c.Z - _lastCatZ);
        z += (goalZ - z) * Mathf.Clamp01(temSpeed * Time.deltaTime);
        float x = p.X + (c.X + Offset.X - p.X) * Mathf.Clamp01(6f * Time.deltaTime);
        _lastCatZ = c.Z;
        z = Math.Clamp(z, c.Z + FarOffsetZ, c.Z - 1f);
        transform.position = new Vector3(x, p.Y, z);
    }

    float _lastCatZ;
    void Start()
    {
        var cat = MyCharacter.Instance;
        if (cat) _lastCatZ = cat.transform.position.Z;
    }
}
