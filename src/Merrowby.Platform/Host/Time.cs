namespace Merrowby.Platform.Host;

/// <summary>Frame time of the engine running on this thread.</summary>
public static class Time
{
    private static TimeState S => Engine.Current?.TimeState ?? TimeState.Idle;

    public static float deltaTime => S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float time => (float)S.time;
    public static double timeAsDouble => S.time;
    public static float unscaledTime => (float)S.unscaledTime;
    public static float realtimeSinceStartup => (float)S.unscaledTime;
    public static int frameCount => S.frameCount;
    public static float fixedDeltaTime => 1f / 60f;
    public static float maximumDeltaTime => TimeState.MaxDelta;

    public static float timeScale
    {
        get => S.timeScale;
        set => S.timeScale = Math.Max(0f, value);
    }

    public static int targetFrameRate
    {
        get => S.targetFrameRate;
        set => S.targetFrameRate = value;
    }
}

public sealed class TimeState
{
    /// <summary>A long hitch (a debugger stop, a slow disk) advances the game by at most this much.</summary>
    public const float MaxDelta = 0.25f;
    static readonly EngineSlot<TimeState> IdleSlot = new(() => new());
    internal static TimeState Idle => IdleSlot.Value;

    public float deltaTime;
    public float unscaledDeltaTime;
    public double time;
    public double unscaledTime;
    public int frameCount;
    public float timeScale = 1f;
    public int targetFrameRate = 60;

    internal void Advance(float rawDelta)
    {
        if (float.IsNaN(rawDelta) || rawDelta < 0) rawDelta = 0;
        unscaledDeltaTime = Math.Min(rawDelta, MaxDelta);
        deltaTime = unscaledDeltaTime * timeScale;
        time += deltaTime;
        unscaledTime += unscaledDeltaTime;
        frameCount++;
    }
}

/// <summary>The wall clock. Tests inject a fake provider through the engine.</summary>
public static class Clock
{
    static readonly EngineSlot<TimeProvider> fallbackSlot = new(() => TimeProvider.System);
    private static TimeProvider fallback { get => fallbackSlot.Value; set => fallbackSlot.Value = value; }

    public static TimeProvider Provider
    {
        get => Engine.Current?.Clock ?? fallback;
        set { if (Engine.Current != null) Engine.Current.Clock = value; else fallback = value; }
    }

    /// <summary>Local wall-clock time.</summary>
    public static DateTime Now => Provider.GetLocalNow().DateTime;
    public static DateTime UtcNow => Provider.GetUtcNow().UtcDateTime;
    public static DateTimeOffset NowOffset => Provider.GetLocalNow();
}

/// <summary>The game's shared random source; seedable (--seed) so runs can be repeated.</summary>
public static class GameRandom
{
    private static readonly object gate = new();
    static readonly EngineSlot<System.Random?> fallbackSlot = new();
    private static ref System.Random? fallback => ref fallbackSlot.Ref;

    private static System.Random R => Engine.Current?.Random ?? Fallback;

    // Outside an engine the source is seeded from the host clock on first use.
    private static System.Random Fallback
    {
        get
        {
            var r = Volatile.Read(ref fallback);
            if (r != null) return r;
            lock (gate) return fallback ??= new System.Random(SeedFrom(Clock.Provider));
        }
    }

    /// <summary>A seed read from the clock: its tick counter mixed with the wall time.</summary>
    public static int SeedFrom(TimeProvider clock)
    {
        // Not a plain xor: a clock whose counter is its wall time would give zero every time.
        ulong t = unchecked((ulong)clock.GetTimestamp() + (ulong)clock.GetUtcNow().UtcTicks * 0x9E3779B97F4A7C15UL);
        return unchecked((int)(t ^ (t >> 32)));
    }

    public static void Seed(int seed)
    {
        if (Engine.Current != null) Engine.Current.Random = new System.Random(seed);
        else lock (gate) fallback = new System.Random(seed);
    }

    /// <summary>Integer in [min, max); returns min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : R.Next(minInclusive, maxExclusive);

    /// <summary>Float in [min, max], both ends included.</summary>
    public static float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive) return minInclusive;
        // NextDouble excludes 1; scale so the top end can be reached.
        double u = R.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)(minInclusive + Math.Min(1.0, u) * (maxInclusive - minInclusive));
    }

    public static float value => Range(0f, 1f);

    public static System.Random Source => R;

    public static void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = R.Next(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
