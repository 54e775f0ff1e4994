namespace Merrowby.Platform.Services;

/// <summary>
/// A store whose answers a test writes: each purchase takes the next queued outcome (success when the queue is
/// empty), at once, or held until <see cref="Answer"/> when <see cref="Hold"/> is set.
/// </summary>
public sealed class ScriptedStore : IStore
{
    public readonly Queue<PurchaseOutcome> outcomes = new();
    public readonly List<StoreProduct> asked = new();
    public bool Hold;
    readonly Queue<(PurchaseOutcome outcome, Action<PurchaseOutcome> completed)> held = new();

    public ScriptedStore(params PurchaseOutcome[] script)
    {
        foreach (var o in script) outcomes.Enqueue(o);
    }

    public void Purchase(StoreProduct product, Action<PurchaseOutcome> completed)
    {
        asked.Add(product);
        var outcome = outcomes.Count > 0 ? outcomes.Dequeue() : PurchaseOutcome.Success;
        if (Hold) held.Enqueue((outcome, completed));
        else completed(outcome);
    }

    /// <summary>Gives the oldest held purchase its answer; false when none waits.</summary>
    public bool Answer()
    {
        if (held.Count == 0) return false;
        var (o, c) = held.Dequeue();
        c(o);
        return true;
    }
}
