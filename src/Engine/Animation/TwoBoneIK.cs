namespace CityCat.Engine;

/// <summary>
/// The bones an IK goal of an <see cref="Animator"/> moves: an upper bone (shoulder or hip joint), a lower bone
/// under it (elbow or knee) and an end under that (hand or foot). The joint bends towards <see cref="hint"/> when
/// one is set, otherwise towards <see cref="bendDirection"/> (in the axes of the animator's object) when that is not
/// zero, otherwise the way the pose already bends it.
/// </summary>
[Serializable]
public sealed class IKChain
{
    public Transform? upper;
    public Transform? lower;
    public Transform? end;
    public Transform? hint;
    public Vector3 bendDirection;

    public IKChain() { }

    public IKChain(Transform upper, Transform lower, Transform end, Transform? hint = null)
    {
        this.upper = upper;
        this.lower = lower;
        this.end = end;
        this.hint = hint;
    }

    /// <summary>Null when the chain can be solved, else what is wrong with it.</summary>
    internal string? Problem()
    {
        if (upper == null || lower == null || end == null) return "it needs an upper, a lower and an end transform";
        if (lower == upper || !lower.IsChildOf(upper)) return $"\"{lower.name}\" is not under \"{upper.name}\"";
        if (end == lower || !end.IsChildOf(lower)) return $"\"{end.name}\" is not under \"{lower.name}\"";
        return null;
    }
}

/// <summary>
/// Two-bone inverse kinematics, solved exactly. With the upper joint at A, the bone lengths l1 (A to the middle
/// joint) and l2 (middle joint to the end) and the target at distance d from A, the middle joint goes where the
/// triangle of sides l1, l2, d puts it (law of cosines: the angle at A has cos = (l1² + d² - l2²) / (2·l1·d)), in
/// the plane through A and the target that holds the bend direction. A target beyond reach (d &gt; l1 + l2) leaves the
/// chain straight, pointing at it; one too near (d &lt; |l1 - l2|) folds the chain as far as it goes. Only rotations
/// change: the upper bone turns to put the middle joint in place, then the lower bone turns to point the end at the
/// target.
/// </summary>
internal static class TwoBoneIK
{
    const float Epsilon = 1e-6f;

    /// <summary>
    /// Moves the chain's end to <paramref name="target"/> (or as near as the bones reach), bending the middle joint
    /// towards the world direction <paramref name="bendToward"/> (zero: the way it bends now).
    /// </summary>
    /// <returns>false when the chain has no length to bend (a bone of zero length).</returns>
    public static bool Solve(Transform upper, Transform lower, Transform end, Vector3 target, Vector3 bendToward)
    {
        Vector3 a = upper.position, b = lower.position, c = end.position;
        float l1 = Vector3.Distance(a, b), l2 = Vector3.Distance(b, c);
        if (l1 < Epsilon || l2 < Epsilon) return false;

        Vector3 toTarget = target - a;
        float d = toTarget.Length();
        Vector3 dir = d > Epsilon ? toTarget / d : Normalized(c - a, b - a);
        float reach = Math.Clamp(d, Math.Abs(l1 - l2), l1 + l2);
        if (reach < Epsilon) reach = Epsilon; // equal bones and a target on the upper joint: fold fully

        Vector3 bend = Across(bendToward, dir);
        if (bend == Vector3.Zero) bend = Across(b - a, dir);
        if (bend == Vector3.Zero) bend = Across(Math.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, dir);

        float cosA = Math.Clamp((l1 * l1 + reach * reach - l2 * l2) / (2f * l1 * reach), -1f, 1f);
        float sinA = MathF.Sqrt(Math.Max(0f, 1f - cosA * cosA));
        Vector3 middle = a + l1 * (dir * cosA + bend * sinA);
        upper.rotation = FromTo(b - a, middle - a) * upper.rotation;

        Vector3 tip = a + dir * reach;
        Vector3 bNow = lower.position, cNow = end.position;
        lower.rotation = FromTo(cNow - bNow, tip - bNow) * lower.rotation;
        return true;
    }

    /// <summary>The part of <paramref name="v"/> square to the unit vector <paramref name="axis"/>, normalised (zero when none).</summary>
    static Vector3 Across(Vector3 v, Vector3 axis)
    {
        var p = v - axis * Vector3.Dot(v, axis);
        float len = p.Length();
        return len > 1e-5f * Math.Max(1f, v.Length()) ? p / len : Vector3.Zero;
    }

    static Vector3 Normalized(Vector3 v, Vector3 otherwise)
    {
        float len = v.Length();
        if (len > Epsilon) return v / len;
        len = otherwise.Length();
        return len > Epsilon ? otherwise / len : Vector3.UnitY;
    }

    /// <summary>The shortest turn of direction <paramref name="from"/> onto <paramref name="to"/>, exact for small angles too.</summary>
    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float lf = from.Length(), lt = to.Length();
        if (lf < Epsilon || lt < Epsilon) return Quaternion.Identity;
        Vector3 f = from / lf, t = to / lt;
        float dot = Vector3.Dot(f, t);
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, f);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, f);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var cross = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(cross.X, cross.Y, cross.Z, 1f + dot));
    }
}
