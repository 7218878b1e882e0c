namespace CityCat.Game.Tests.Rewards;

/// <summary>A random source that answers the int draws from a list, each as an offset from the draw's lower bound
/// (so 0 is the first choice); floats are 0.5. Past the list every draw gives its lower bound.</summary>
public sealed class Draws : IRandomSource
{
    readonly Queue<int> _ints;
    public readonly List<(int min, int max)> Asked = new();

    public Draws(params int[] ints) => _ints = new Queue<int>(ints);

    public float NextValue() => 0.5f;

    public int NextInt(int minInclusive, int maxExclusive)
    {
        Asked.Add((minInclusive, maxExclusive));
        int offset = _ints.Count > 0 ? _ints.Dequeue() : 0;
        return Math.Clamp(minInclusive + offset, minInclusive, maxExclusive - 1);
    }

    public static Draws Use(params int[] ints)
    {
        var d = new Draws(ints);
        Random.source = d;
        return d;
    }
}
