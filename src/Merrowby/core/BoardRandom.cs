using Merrowby.Platform.Host;

/// <summary>The board's random draws. In play they come from the game's seeded generator; a build check or a
/// benchmark can run a whole build on its own seeded generator without touching the game's sequence.</summary>
internal static class BoardRandom
{
    [ThreadStatic] private static System.Random? local;

    /// <summary>Integer in [min, max); min when the range is empty.</summary>
    internal static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        return local != null ? local.Next(minInclusive, maxExclusive) : GameRandom.Range(minInclusive, maxExclusive);
    }

    /// <summary>Float in [0, 1], both ends included.</summary>
    internal static float Value()
    {
        if (local == null) return GameRandom.value;
        return (float)Math.Min(1.0, local.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));
    }

    internal static Scope Use(int seed) => new(new System.Random(seed));

    internal readonly struct Scope : IDisposable
    {
        private readonly System.Random? previous;
        internal Scope(System.Random r) { previous = local; local = r; }
        public void Dispose() => local = previous;
    }
}
