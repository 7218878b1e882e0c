using System.Numerics;

namespace CityCat.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over one fixed step (uses mass).</summary>
    Force = 0,
    /// <summary>A continuous acceleration, applied over one fixed step (ignores mass).</summary>
    Acceleration = 5,
    /// <summary>An instant impulse (uses mass).</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity (ignores mass).</summary>
    VelocityChange = 2,
}

/// <summary>Axes a <see cref="Rigidbody"/> may not move or turn along.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Which sides of a <see cref="CharacterController"/> touched something during the last Move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
    CollidedSides = Sides,
    CollidedAbove = Above,
    CollidedBelow = Below,
}

/// <summary>Whether a query sees trigger colliders. UseGlobal follows <see cref="Physics.queriesHitTriggers"/>.</summary>
public enum QueryTriggerInteraction
{
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

/// <summary>A half line: origin and unit direction.</summary>
public struct Ray
{
    private Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = Vec3Util.SafeNormalize(direction);
    }

    public Vector3 origin { get; set; }
    public Vector3 direction { readonly get => _direction; set => _direction = Vec3Util.SafeNormalize(value); }
    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;
    public override readonly string ToString() => $"Origin: {origin}, Dir: {_direction}";
}

/// <summary>Axis-aligned box: centre and half extents.</summary>
public struct Bounds
{
    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public Vector3 center { get; set; }
    public Vector3 extents { get; set; }
    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public Vector3 min { readonly get => center - extents; set => SetMinMax(value, max); }
    public Vector3 max { readonly get => center + extents; set => SetMinMax(min, value); }

    public void SetMinMax(Vector3 min, Vector3 max) { extents = (max - min) * 0.5f; center = min + extents; }

    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));
    public void Encapsulate(Bounds b) { Encapsulate(b.min); Encapsulate(b.max); }
    public void Expand(float amount) => extents += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 p)
    {
        var a = min; var b = max;
        return p.X >= a.X && p.X <= b.X && p.Y >= a.Y && p.Y <= b.Y && p.Z >= a.Z && p.Z <= b.Z;
    }

    public readonly bool Intersects(Bounds o)
    {
        var a = min; var b = max; var c = o.min; var d = o.max;
        return a.X <= d.X && b.X >= c.X && a.Y <= d.Y && b.Y >= c.Y && a.Z <= d.Z && b.Z >= c.Z;
    }

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    public readonly float SqrDistance(Vector3 p) => Vector3.DistanceSquared(p, ClosestPoint(p));

    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}

/// <summary>The result of a ray or sphere cast.</summary>
public struct RaycastHit
{
    internal Collider? _collider;

    public Vector3 point { get; set; }
    /// <summary>Surface normal at the hit, pointing out of the hit collider.</summary>
    public Vector3 normal { get; set; }
    public float distance { get; set; }
    /// <summary>Mesh colliders: the UV at the hit, interpolated over the hit triangle. Otherwise zero.</summary>
    public Vector2 textureCoord { get; set; }
    /// <summary>Mesh colliders: index of the hit triangle; -1 otherwise.</summary>
    public int triangleIndex { get; set; }
    public Vector3 barycentricCoordinate { get; set; }

    public readonly Collider collider => _collider!;
    public readonly Transform transform => _collider ? _collider!.transform : null!;
    public readonly Rigidbody rigidbody => _collider ? _collider!.attachedRigidbody : null!;
}

/// <summary>One contact of a <see cref="Collision"/>.</summary>
public struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, Collider thisCollider, Collider otherCollider, float separation)
    {
        this.point = point; this.normal = normal; this.thisCollider = thisCollider; this.otherCollider = otherCollider;
        this.separation = separation;
    }

    public Vector3 point { get; }
    /// <summary>Points from the other collider towards the receiver of the message.</summary>
    public Vector3 normal { get; }
    public Collider thisCollider { get; }
    public Collider otherCollider { get; }
    /// <summary>Negative while the shapes overlap.</summary>
    public float separation { get; }
}

/// <summary>
/// What a collision message tells one side about the other side: its object, collider and body, the
/// contacts (normal pointing from the other side towards the receiver) and the relative velocity
/// (the other side's velocity minus the receiver's, as measured before the step's response).
/// The records are the engine's: the enter message's record keeps what it says while the two touch, the one of the
/// stay and exit messages is filled anew for each of them, and after the exit message both may be filled for another
/// pair (copy what must outlast the contact).
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[1];

    internal Collision() { }

    /// <summary>Fills the record for one message with one contact.</summary>
    internal void Fill(Collider self, Collider other, in ContactPoint contact, Vector3 relativeVelocity)
    {
        thisCollider = self; collider = other; _contacts[0] = contact; this.relativeVelocity = relativeVelocity;
        impulse = Vector3.Zero;
    }

    internal Collider thisCollider { get; private set; } = null!;
    public Collider collider { get; private set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody rigidbody => collider.attachedRigidbody;
    public ContactPoint[] contacts => _contacts;
    public int contactCount => _contacts.Length;
    public ContactPoint GetContact(int index) => _contacts[index];
    public Vector3 relativeVelocity { get; private set; }
    public Vector3 impulse { get; private set; }
}

/// <summary>Sent to the controller's object, as OnControllerColliderHit, for each collider touched during a Move. The
/// controller fills the same records again on its next Move.</summary>
public sealed class ControllerColliderHit
{
    internal ControllerColliderHit(CharacterController controller, Collider collider, Vector3 point, Vector3 normal,
        Vector3 moveDirection, float moveLength)
        => Fill(controller, collider, point, normal, moveDirection, moveLength);

    /// <summary>Refills a record the controller hands out again (one per contact of a Move).</summary>
    internal void Fill(CharacterController controller, Collider collider, Vector3 point, Vector3 normal,
        Vector3 moveDirection, float moveLength)
    {
        this.controller = controller; this.collider = collider; this.point = point; this.normal = normal;
        this.moveDirection = moveDirection; this.moveLength = moveLength;
    }

    public CharacterController controller { get; private set; } = null!;
    public Collider collider { get; private set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody rigidbody => collider.attachedRigidbody;
    public Vector3 point { get; private set; }
    /// <summary>Surface normal at the contact, pointing towards the controller.</summary>
    public Vector3 normal { get; private set; }
    public Vector3 moveDirection { get; private set; }
    public float moveLength { get; private set; }
}

internal static class Vec3Util
{
    public static Vector3 SafeNormalize(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-12f ? v / l : Vector3.Zero;
    }
}
