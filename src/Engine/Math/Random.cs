namespace CityCat.Engine;

/// <summary>A source of draws that tests can put in place of the built-in generator.</summary>
public interface IRandomSource
{
    /// <summary>A float in 0..1, both ends included.</summary>
    float NextValue();
    /// <summary>An int in min..max-1 (max &gt; min).</summary>
    int NextInt(int minInclusive, int maxExclusive);
}

/// <summary>
/// The game's one random source. Range(int, int) excludes max ("0 to 99" is Range(0, 100)) and returns min when
/// max &lt;= min; Range(float, float) includes both ends. Seed with <see cref="InitState"/>; tests may substitute
/// the draws with <see cref="source"/>.
/// </summary>
public static class Random
{
    // xorshift128 state
    static uint _x = 123456789, _y = 362436069, _z = 521288629, _w = 88675123;

    /// <summary>When set, every draw comes from it instead of the seeded generator.</summary>
    public static IRandomSource? source;

    public static void InitState(int seed)
    {
        // splitmix the seed into four non-zero words
        ulong s = (ulong)(uint)seed;
        _x = Mix(ref s); _y = Mix(ref s); _z = Mix(ref s); _w = Mix(ref s);
        if ((_x | _y | _z | _w) == 0) _w = 1;
    }

    static uint Mix(ref ulong s)
    {
        s += 0x9E3779B97F4A7C15UL;
        ulong z = s;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (uint)(z ^ (z >> 31));
    }

    static uint NextUInt()
    {
        uint t = _x ^ (_x << 11);
        _x = _y; _y = _z; _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>A float in 0..1, both ends included.</summary>
    public static float value
    {
        get
        {
            if (source != null) return Mathf.Clamp01(source.NextValue());
            return (NextUInt() & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    public static float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * value;

    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        if (source != null)
        {
            int v = source.NextInt(minInclusive, maxExclusive);
            return Math.Clamp(v, minInclusive, maxExclusive - 1);
        }
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(NextUInt() % span));
    }

    /// <summary>One element of a non-empty list.</summary>
    public static T Pick<T>(IReadOnlyList<T> items)
    {
        if (items.Count == 0) throw new ArgumentException("Cannot pick from an empty list", nameof(items));
        return items[Range(0, items.Count)];
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            float angle = value * MathF.PI * 2f;
            float r = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            float z = value * 2f - 1f;
            float angle = value * MathF.PI * 2f;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, z);
        }
    }

    public static Vector3 insideUnitSphere => onUnitSphere * MathF.Cbrt(value);

    public static Quaternion rotation => Quat.Euler(value * 360f, value * 360f, value * 360f);

    public static Color ColorHSV() => Color.HSVToRGB(value, value, value);
}
