/*
 * Checks the random draws: the limits of integer and float ranges, repeatable sequences from a
 * seed, a replaceable source, and the unit circle and sphere shapes. The draws go through static
 * members, so a seed or source set in a test governs the draws that follow it.
 */
using CityCat.Testing;

namespace CityCat.Engine.Tests.Core;

public class RandomTests : GameTest
{
    /// <summary>
    /// Ignores the requested limits, so it can return an integer outside the range and put the
    /// caller's clamping to the test.
    /// </summary>
    sealed class Fixed(float value, int integer) : IRandomSource
    {
        public float NextValue() => value;
        public int NextInt(int minInclusive, int maxExclusive) => integer;
    }

    [Fact]
    public void IntRangeExcludesTheMaximumFloatRangeIncludesBoth()
    {
        var seen = new HashSet<int>();
        // With four possible values, 2000 draws make it practically certain that each one turns
        // up.
        for (int i = 0; i < 2000; i++)
        {
            int v = Random.Range(0, 4);
            Assert.InRange(v, 0, 3);
            seen.Add(v);
            float f = Random.Range(1f, 2f);
            Assert.InRange(f, 1f, 2f);
        }
        Assert.Equal(4, seen.Count);
        // Equal limits leave no value below the maximum, and the draw then returns the limit
        // itself.
        Assert.Equal(5, Random.Range(5, 5));
    }

    [Fact]
    public void SameSeedGivesTheSameDraws()
    {
        Random.InitState(7);
        var a = Enumerable.Range(0, 10).Select(_ => Random.Range(0, 100)).ToArray();
        Random.InitState(7);
        var b = Enumerable.Range(0, 10).Select(_ => Random.Range(0, 100)).ToArray();
        Assert.Equal(a, b);
    }

    [Fact]
    public void ASubstituteDecidesTheDraws()
    {
        Random.source = new Fixed(1f, 99);
        Assert.Equal(99, Random.Range(0, 100));
        // The source answers 99 for a range that ends before 10, so the result is 9.
        Assert.Equal(9, Random.Range(0, 10)); // clamped into the range
        Assert.Equal(2f, Random.Range(1f, 2f));
        Assert.Equal(1f, Random.value);
    }

    [Fact]
    public void UnitShapes()
    {
        for (int i = 0; i < 200; i++)
        {
            Assert.True(Random.insideUnitCircle.Length() <= 1.0001f);
            Assert.True(Random.insideUnitSphere.Length() <= 1.0001f);
            Assert.Equal(1f, Random.onUnitSphere.Length(), 3);
        }
    }
}
