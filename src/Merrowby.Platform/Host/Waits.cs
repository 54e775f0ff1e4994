namespace Merrowby.Platform.Host;

/// <summary>Something a routine can yield to pause. Wait objects hold no per-use state, so one instance can be shared.</summary>
public abstract class YieldInstruction { }

public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}

public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Resumes on the next fixed step (one frame here).</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>Waits while <see cref="keepWaiting"/> is true; checked once per frame, resuming in the same frame.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) { this.predicate = predicate; }
    public override bool keepWaiting => !predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) { this.predicate = predicate; }
    public override bool keepWaiting => predicate();
}

/// <summary>The shared cache of wait objects; bounded so odd durations cannot grow it without end.</summary>
public static class Waits
{
    private const int MaxCached = 256;
    private static readonly object gate = new();
    static readonly EngineSlot<Dictionary<float, WaitForSeconds>> secondsSlot = new(() => new());
    private static Dictionary<float, WaitForSeconds> seconds => secondsSlot.Value;
    static readonly EngineSlot<Dictionary<float, WaitForSecondsRealtime>> realSecondsSlot = new(() => new());
    private static Dictionary<float, WaitForSecondsRealtime> realSeconds => realSecondsSlot.Value;

    public static readonly WaitForEndOfFrame EndOfFrame = new();
    public static readonly WaitForFixedUpdate FixedUpdate = new();

    public static WaitForSeconds Seconds(float s)
    {
        lock (gate)
        {
            if (seconds.TryGetValue(s, out var w)) return w;
            w = new WaitForSeconds(s);
            if (seconds.Count < MaxCached) seconds[s] = w;
            return w;
        }
    }

    public static WaitForSecondsRealtime RealSeconds(float s)
    {
        lock (gate)
        {
            if (realSeconds.TryGetValue(s, out var w)) return w;
            w = new WaitForSecondsRealtime(s);
            if (realSeconds.Count < MaxCached) realSeconds[s] = w;
            return w;
        }
    }

    public static int CachedCount { get { lock (gate) return seconds.Count + realSeconds.Count; } }
}
