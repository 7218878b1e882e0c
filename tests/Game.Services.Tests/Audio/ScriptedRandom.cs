namespace CityCat.Game.Tests;

/// <summary>Draws given in advance: ints and floats are taken in order (a missing draw falls back to the minimum);
/// the game time of every int draw is kept.</summary>
public sealed class ScriptedRandom : IRandomSource
{
    readonly Queue<int> _ints;
    readonly Queue<float> _values;
    public readonly List<(float time, int min, int max)> IntDraws = new();
    public int ValueDraws { get; private set; }

    public ScriptedRandom(IEnumerable<int>? ints = null, IEnumerable<float>? values = null)
    {
        _ints = new Queue<int>(ints ?? []);
        _values = new Queue<float>(values ?? []);
    }

    public int NextInt(int minInclusive, int maxExclusive)
    {
        IntDraws.Add((Time.time, minInclusive, maxExclusive));
        return _ints.Count > 0 ? _ints.Dequeue() : minInclusive;
    }

    public float NextValue()
    {
        ValueDraws++;
        return _values.Count > 0 ? _values.Dequeue() : 0f;
    }

    /// <summary>Puts this in place of the game's generator.</summary>
    public ScriptedRandom Use()
    {
        Random.source = this;
        return this;
    }
}
