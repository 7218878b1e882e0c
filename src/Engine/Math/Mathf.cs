/*
 * Provides scalar maths for floats and ints, from thin wrappers over MathF up to interpolation,
 * angle handling, spring smoothing and noise. Clamp01 underlies the clamped interpolations, and
 * Repeat underlies the angle functions, which work in degrees and take the shorter way round,
 * whereas the trigonometric wrappers take or return radians. Nothing is stored here: damping keeps
 * its state in the currentVelocity the caller passes by reference, which must survive from one
 * call to the next. SmoothDampAngle and the shorter SmoothDamp overload also read Time.deltaTime.
 * PerlinNoise is built on the private Fade, Perm and Grad.
 */
namespace CityCat.Engine;

/// <summary>
/// Float helpers with the semantics game code expects: Lerp clamps t to 0..1, LerpUnclamped does not;
/// RoundToInt rounds halves to even (2.5 -> 2, 3.5 -> 4); Approximately compares with a relative tolerance.
/// </summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Infinity = float.PositiveInfinity;
    public const float NegativeInfinity = float.NegativeInfinity;
    /// <summary>The smallest positive float.</summary>
    public const float Epsilon = float.Epsilon;

    public static float Abs(float f) => MathF.Abs(f);
    /// <summary>
    /// Throws OverflowException for int.MinValue, which has no positive counterpart.
    /// </summary>
    public static int Abs(int i) => Math.Abs(i);
    public static float Sin(float f) => MathF.Sin(f);
    public static float Cos(float f) => MathF.Cos(f);
    public static float Tan(float f) => MathF.Tan(f);
    public static float Asin(float f) => MathF.Asin(f);
    public static float Acos(float f) => MathF.Acos(f);
    public static float Atan(float f) => MathF.Atan(f);
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);
    public static float Sqrt(float f) => MathF.Sqrt(f);
    public static float Pow(float f, float p) => MathF.Pow(f, p);
    public static float Exp(float f) => MathF.Exp(f);
    public static float Log(float f) => MathF.Log(f);
    public static float Log(float f, float b) => MathF.Log(f, b);
    public static float Log10(float f) => MathF.Log10(f);
    public static float Floor(float f) => MathF.Floor(f);
    public static float Ceil(float f) => MathF.Ceiling(f);
    /// <summary>Rounds to the nearest integer; halves go to the even neighbour.</summary>
    public static float Round(float f) => MathF.Round(f, MidpointRounding.ToEven);
    /// <summary>
    /// Rounds towards negative infinity before the cast, so -1.5 gives -2, where a bare cast would
    /// give -1.
    /// </summary>
    public static int FloorToInt(float f) => (int)MathF.Floor(f);
    public static int CeilToInt(float f) => (int)MathF.Ceiling(f);
    /// <summary>Rounds to the nearest integer; halves go to the even neighbour (0.5 -> 0, 1.5 -> 2).</summary>
    public static int RoundToInt(float f) => (int)MathF.Round(f, MidpointRounding.ToEven);
    /// <summary>1 for zero and positive values, -1 for negative ones.</summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;
    /// <summary>
    /// A comparison with NaN is false, so b is returned if either argument is NaN; MathF.Min would
    /// return NaN.
    /// </summary>
    public static float Min(float a, float b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static int Min(int a, int b) => a < b ? a : b;
    public static int Max(int a, int b) => a > b ? a : b;
    /// <summary>
    /// Serves calls with three or more values and returns 0 for an empty array. Three ints also
    /// land here and come back as a float.
    /// </summary>
    public static float Min(params float[] values) { if (values.Length == 0) return 0; var m = values[0]; for (int i = 1; i < values.Length; i++) if (values[i] < m) m = values[i]; return m; }
    public static float Max(params float[] values) { if (values.Length == 0) return 0; var m = values[0]; for (int i = 1; i < values.Length; i++) if (values[i] > m) m = values[i]; return m; }

    /// <summary>
    /// The lower bound is tested first, so it wins for low values even if min exceeds max. NaN
    /// fails both tests and passes through.
    /// </summary>
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;
    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>Where value lies between a and b, clamped to 0..1; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) => a != b ? Clamp01((value - a) / (b - a)) : 0f;
    public static float LerpAngle(float a, float b, float t)
    {
        // From 350 to 10 the raw difference -340 wraps to 20, so the turn goes forward through
        // 360. The result is not wrapped: t 0.5 gives 360, not 0.
        float delta = Repeat(b - a, 360f);
        if (delta > 180f) delta -= 360f;
        return a + delta * Clamp01(t);
    }
    /// <summary>
    /// Returns target itself once within reach, so repeated calls end exactly there without
    /// overshooting. A negative maxDelta moves away from target.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta) return target;
        // Restates target on the same turn as current so that the linear step takes the short way:
        // 350 towards 10 with maxDelta 5 aims at 370 and returns 355.
        target = current + delta;
        return MoveTowards(current, target, maxDelta);
    }
    /// <summary>Shortest signed difference between two angles in degrees (-180..180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        // From 10 to 350 this gives 340, which the next line turns into -20. Exactly 180 stays
        // positive.
        float delta = Repeat(target - current, 360f);
        if (delta > 180f) delta -= 360f;
        return delta;
    }
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        // The curve 3t² - 2t³ is flat at both ends, so motion starts and stops gently; t 0.25
        // becomes 0.15625.
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }
    /// <summary>Wraps t into 0..length (never negative).</summary>
    public static float Repeat(float t, float length) => length == 0f ? 0f : Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    public static float PingPong(float t, float length)
    {
        // One cycle is there and back, hence twice the length. With length 3, t 4 is one past the
        // peak and gives 3 - 1 = 2.
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }
    /// <summary>
    /// The relative part scales with the larger magnitude; the fixed part, about 9.5e-7, takes over
    /// near zero, where a relative tolerance would shrink to nothing.
    /// </summary>
    public static bool Approximately(float a, float b)
        => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1.1920929E-07f * 8f);
    /// <summary>
    /// A power of two has a single set bit, which subtracting 1 clears: 8 &amp; 7 is 0, but 6 &amp;
    /// 5 is 4.
    /// </summary>
    public static bool IsPowerOfTwo(int value) => value > 0 && (value & (value - 1)) == 0;
    /// <summary>
    /// Returns the smallest power not below value: 5 gives 8, and 8 stays 8.
    /// </summary>
    public static int NextPowerOfTwo(int value) { if (value <= 1) return 1; int p = 1; while (p < value) p <<= 1; return p; }

    /// <summary>Critically damped spring towards target; uses <see cref="Time.deltaTime"/> when no delta is given.</summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed = float.PositiveInfinity)
        => SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, Time.deltaTime);

    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // The floor keeps omega finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Approximates e^-x by a polynomial: x 1 gives 0.3683 against 0.3679.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        // Limiting the distance to the goal limits the speed. The working target is then rebuilt
        // from the limited distance, so originalTo keeps the real goal for the overshoot test.
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        // From 0 to 10 at rest, with smoothTime 1 and deltaTime 0.1, temp is -2 and exp about
        // 0.819, so output is about 0.17 and velocity about 3.28.
        float output = target + (change + temp) * exp;
        // The two sides agree when output has passed the goal from below or has reached or passed
        // it from above.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            // Output now equals the goal, so velocity becomes 0; the deltaTime test avoids 0/0,
            // which would store NaN.
            currentVelocity = deltaTime > 0f ? (output - originalTo) / deltaTime : 0f;
        }
        return output;
    }

    public static float SmoothDampAngle(float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed = float.PositiveInfinity)
    {
        // Moves target to within half a turn of current, so 350 towards 10 aims at 370; the result
        // can therefore leave 0..360.
        target = current + DeltaAngle(current, target);
        return SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, Time.deltaTime);
    }

    /// <summary>Smooth 2D gradient noise in 0..1 (deterministic, no seed).</summary>
    public static float PerlinNoise(float x, float y)
    {
        // The mask also maps negative cells into 0..255, so cell -1 becomes 255.
        int xi = (int)MathF.Floor(x) & 255, yi = (int)MathF.Floor(y) & 255;
        float xf = x - MathF.Floor(x), yf = y - MathF.Floor(y);
        float u = Fade(xf), v = Fade(yf);
        // Hashes the four cell corners; the first letter stands for the x side and the second for
        // the y side, with b one step further. Neighbouring cells get the same hash for a shared
        // corner within the masked range, which keeps the noise continuous there.
        int aa = Perm(Perm(xi) + yi), ab = Perm(Perm(xi) + yi + 1), ba = Perm(Perm(xi + 1) + yi), bb = Perm(Perm(xi + 1) + yi + 1);
        float x1 = LerpUnclamped(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = LerpUnclamped(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        // Blends the two x results along y, then maps -1..1 to 0..1. At whole-number coordinates
        // the corner offset is zero, so the result is 0.5.
        return Clamp01((LerpUnclamped(x1, x2, v) + 1f) * 0.5f);
    }

    /// <summary>
    /// Has zero slope at 0 and 1, so cell borders show no crease.
    /// </summary>
    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    static int Perm(int i)
    {
        // integer hash in 0..255, stable across runs
        uint h = (uint)(i & 511) * 2654435761u;
        // Relies on uint multiplication wrapping. The shifts fold high bits down, since only the
        // lowest 8 are returned.
        h ^= h >> 15; h *= 2246822519u; h ^= h >> 13;
        return (int)(h & 255);
    }
    /// <summary>
    /// The two low bits choose a diagonal gradient, and the result is its dot product with the
    /// offset: hash 1 with (0.3, 0.2) gives -0.1.
    /// </summary>
    static float Grad(int hash, float x, float y) => (hash & 3) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        _ => -x - y,
    };
}
