namespace CityCat.Game;

/// <summary>
/// The draws of the blocks' scenery components (variants, decorations, looks). They come from a generator of
/// their own, so dressing a block never shifts the run's seeded sequence (obstacles, items, the bot): a seeded
/// run plays the same with or without its scenery. A source injected into the engine's <see cref="Random"/>
/// (tests) decides these draws too.
/// </summary>
internal static class BlockSceneryRandom
{
    static readonly System.Random Own = new(0x5CE7E);

    /// <summary>An int in <paramref name="minInclusive"/>..<paramref name="maxExclusive"/>-1.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (Random.source != null) return Random.Range(minInclusive, maxExclusive);
        return maxExclusive <= minInclusive ? minInclusive : Own.Next(minInclusive, maxExclusive);
    }
}
