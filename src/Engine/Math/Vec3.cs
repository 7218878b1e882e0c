/*
 * Interpolates, limits, projects and turns vectors, in three dimensions and in two. Nothing is
 * remembered between calls; smoothing keeps its velocity in a ref argument that the caller owns.
 * Methods that divide by a length first handle zero or tiny lengths, so degenerate input gives a
 * defined result. Public angles are in degrees, while the spherical code works in radians.
 * Two-dimensional smoothing runs through the three-dimensional version.
 */
namespace CityCat.Engine;

/// <summary>
/// Vector3 helpers. World axes: +X right, +Y up, +Z forward. Lerp clamps t; Normalized of a zero vector is zero.
/// </summary>
public static class Vec3
{
    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Back = new(0, 0, -1);
    public static readonly Vector3 Right = new(1, 0, 0);
    public static readonly Vector3 Left = new(-1, 0, 0);
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Down = new(0, -1, 0);
    public static readonly Vector3 Zero = Vector3.Zero;
    public static readonly Vector3 One = Vector3.One;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));
    /// <summary>
    /// With t outside 0..1 the result runs past the ends: t 1.5 lands half the gap beyond b.
    /// </summary>
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var d = target - current;
        float sq = d.LengthSquared();
        // Returning target itself prevents overshoot, and the zero test prevents a division by
        // zero below. A negative step skips the arrival test and moves away from target. From the
        // origin to (3, 4, 0), a step of 2 gives (1.2, 1.6, 0) and a step of 5 arrives.
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
        return current + d / MathF.Sqrt(sq) * maxDistanceDelta;
    }
    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
    public static float Dot(Vector3 a, Vector3 b) => Vector3.Dot(a, b);
    public static Vector3 Cross(Vector3 a, Vector3 b) => Vector3.Cross(a, b);
    public static float Magnitude(Vector3 v) => v.Length();
    public static float SqrMagnitude(Vector3 v) => v.LengthSquared();
    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;
    public static Vector3 Min(Vector3 a, Vector3 b) => Vector3.Min(a, b);
    public static Vector3 Max(Vector3 a, Vector3 b) => Vector3.Max(a, b);
    public static Vector3 Normalized(Vector3 v)
    {
        float m = v.Length();
        return m > 1e-5f ? v / m : Vector3.Zero;
    }
    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float sq = v.LengthSquared();
        // Only the square of maxLength is compared, so callers should pass zero or more. An
        // infinite limit returns v unchanged.
        if (sq > maxLength * maxLength) return v / MathF.Sqrt(sq) * maxLength;
        return v;
    }
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sq = onNormal.LengthSquared();
        if (sq < 1e-12f) return Vector3.Zero;
        // Dividing by the squared length lets onNormal have any usable length: (3, 4, 0) onto (2,
        // 0, 0) gives 6 / 4 = 1.5, hence (3, 0, 0).
        return onNormal * (Vector3.Dot(v, onNormal) / sq);
    }
    /// <summary>
    /// A near-zero normal projects to zero, so v comes back unchanged.
    /// </summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);
    /// <summary>
    /// The normal must already have unit length; it is not normalized here.
    /// </summary>
    public static Vector3 Reflect(Vector3 direction, Vector3 normal) => Vector3.Reflect(direction, normal);
    /// <summary>Unsigned angle in degrees (0..180).</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        // Rounding can push the cosine slightly past 1 or -1, where Acos would return NaN.
        float dot = Mathf.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }
    /// <summary>Angle in degrees, positive when the turn from 'from' to 'to' is clockwise around axis.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float unsigned = Angle(from, to);
        float sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        // Parallel or opposite vectors have a zero cross product; treating that sign as positive
        // keeps 180 from becoming 0. Forward to Right around Up gives +90.
        return unsigned * (sign == 0 ? 1 : sign);
    }
    /// <summary>Spherical interpolation of directions (magnitudes interpolate linearly), t clamped.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));
    public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        float ma = a.Length(), mb = b.Length();
        // A vector this short has no usable direction, so the blend is a straight line.
        if (ma < 1e-6f || mb < 1e-6f) return LerpUnclamped(a, b, t);
        var na = a / ma; var nb = b / mb;
        float dot = Mathf.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        // Removing the part of nb along na leaves the perpendicular part. Once normalized, it
        // spans the plane of rotation together with na.
        var rel = nb - na * dot;
        if (rel.LengthSquared() < 1e-10f)
        {
            // Nearly equal directions leave too little of rel to normalize, and a straight blend
            // is practically the same.
            if (dot > 0) return LerpUnclamped(a, b, t);
            // opposite: rotate around any perpendicular axis
            var axis = MathF.Abs(na.X) < 0.9f ? Vector3.Cross(na, Vector3.UnitX) : Vector3.Cross(na, Vector3.UnitY);
            // The axis choice above avoids crossing na with a nearly parallel unit vector. Halfway
            // from (1, 0, 0) to (-1, 0, 0) passes through (0, 0, 1).
            rel = Vector3.Normalize(axis);
        }
        else rel = Vector3.Normalize(rel);
        // From (2, 0, 0) to (0, 4, 0) at t 0.5, theta is 45 degrees and the length is 3, giving
        // about (2.12, 2.12, 0).
        var dir = na * MathF.Cos(theta) + rel * MathF.Sin(theta);
        return dir * Mathf.LerpUnclamped(ma, mb, t);
    }
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        float angle = Angle(current, target) * Mathf.Deg2Rad;
        // Turns the step into a fraction of the whole angle, capped at 1 so it cannot pass target:
        // a quarter of pi over a right angle gives 0.5. A zero angle skips the division.
        float t = angle > 0 ? Math.Min(1f, maxRadiansDelta / angle) : 1f;
        var dir = SlerpUnclamped(Normalized(current), Normalized(target), t);
        // Length changes separately from direction, with its own step limit.
        float mag = Mathf.MoveTowards(current.Length(), target.Length(), maxMagnitudeDelta);
        return Normalized(dir) * mag;
    }
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed = float.PositiveInfinity)
        => SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, Time.deltaTime);
    /// <summary>
    /// The caller must keep currentVelocity between calls and pass it back, since each step
    /// continues from it.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        float vx = currentVelocity.X, vy = currentVelocity.Y, vz = currentVelocity.Z;
        // clamp the whole change to maxSpeed*smoothTime as one vector
        var change = current - target;
        float maxChange = maxSpeed * MathF.Max(0.0001f, smoothTime);
        // Limiting the vector rather than each axis keeps the direction of travel. With maxSpeed
        // 10 and smoothTime 0.5 the limit is 5, so a gap of (30, 40, 0) becomes (3, 4, 0). The
        // axis calls below therefore get an infinite speed limit. The floor on smoothTime keeps
        // the limit above zero when smoothTime is 0 and maxSpeed is positive.
        change = ClampMagnitude(change, maxChange);
        var limitedTarget = current - change;
        float x = Mathf.SmoothDamp(current.X, limitedTarget.X, ref vx, smoothTime, float.PositiveInfinity, deltaTime);
        float y = Mathf.SmoothDamp(current.Y, limitedTarget.Y, ref vy, smoothTime, float.PositiveInfinity, deltaTime);
        float z = Mathf.SmoothDamp(current.Z, limitedTarget.Z, ref vz, smoothTime, float.PositiveInfinity, deltaTime);
        currentVelocity = new Vector3(vx, vy, vz);
        return new Vector3(x, y, z);
    }
}

/// <summary>Vector2 helpers with the same rules as <see cref="Vec3"/>.</summary>
public static class Vec2
{
    public static readonly Vector2 Zero = Vector2.Zero;
    public static readonly Vector2 One = Vector2.One;
    public static readonly Vector2 Up = new(0, 1);
    public static readonly Vector2 Down = new(0, -1);
    public static readonly Vector2 Left = new(-1, 0);
    public static readonly Vector2 Right = new(1, 0);

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Mathf.Clamp01(t));
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        var d = target - current;
        float sq = d.LengthSquared();
        // Also covers current equal to target with a negative step, which would otherwise divide
        // by zero.
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
        return current + d / MathF.Sqrt(sq) * maxDistanceDelta;
    }
    public static float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
    public static float Dot(Vector2 a, Vector2 b) => Vector2.Dot(a, b);
    public static Vector2 Scale(Vector2 a, Vector2 b) => a * b;
    public static Vector2 Normalized(Vector2 v) { float m = v.Length(); return m > 1e-5f ? v / m : Vector2.Zero; }
    public static Vector2 ClampMagnitude(Vector2 v, float maxLength)
    {
        float sq = v.LengthSquared();
        return sq > maxLength * maxLength ? v / MathF.Sqrt(sq) * maxLength : v;
    }
    public static float Angle(Vector2 from, Vector2 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        return MathF.Acos(Mathf.Clamp(Vector2.Dot(from, to) / denom, -1f, 1f)) * Mathf.Rad2Deg;
    }
    /// <summary>Angle in degrees, positive counter-clockwise.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float a = Angle(from, to);
        // The expression is the Z part of the cross product: Right to Up gives +90, Up to Right
        // gives -90. Opposite vectors normally give +180.
        return from.X * to.Y - from.Y * to.X < 0 ? -a : a;
    }
    /// <summary>
    /// A quarter turn counter-clockwise with the length kept: (1, 0) becomes (0, 1).
    /// </summary>
    public static Vector2 Perpendicular(Vector2 v) => new(-v.Y, v.X);
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime, float maxSpeed = float.PositiveInfinity)
        => SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, Time.deltaTime);
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // Zero Z in the velocity and both positions adds nothing to the length, so the speed limit
        // acts on X and Y alone.
        var v3 = new Vector3(currentVelocity, 0);
        var r = Vec3.SmoothDamp(new Vector3(current, 0), new Vector3(target, 0), ref v3, smoothTime, maxSpeed, deltaTime);
        currentVelocity = new Vector2(v3.X, v3.Y);
        return new Vector2(r.X, r.Y);
    }
}
