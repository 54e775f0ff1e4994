namespace Merrowby.Platform.Services;

/// <summary>
/// A store whose answers a test writes: each purchase takes the next queued outcome (success when the queue is
/// empty), at once, or held until <see cref="Answer"/> when <see cref="Hold"/> is set. A successful purchase leaves
/// an unfinished receipt until the game finishes it.
/// </summary>
public sealed class ScriptedStore : IStore
{
    public readonly Queue<PurchaseOutcome> outcomes = new();
    public readonly List<StoreProduct> asked = new();
    public readonly List<StoreReceipt> unfinished = new();
    public readonly List<string> finished = new();
    public bool Hold;
    readonly Queue<(PurchaseOutcome outcome, StoreReceipt? receipt, Action<PurchaseOutcome, StoreReceipt?> completed)> held = new();
    int sequence;

    public ScriptedStore(params PurchaseOutcome[] script)
    {
        foreach (var o in script) outcomes.Enqueue(o);
    }

    public void Purchase(StoreProduct product, Action<PurchaseOutcome, StoreReceipt?> completed)
    {
        asked.Add(product);
        var outcome = outcomes.Count > 0 ? outcomes.Dequeue() : PurchaseOutcome.Success;
        StoreReceipt? receipt = null;
        if (outcome == PurchaseOutcome.Success)
        {
            receipt = new StoreReceipt("scripted-" + ++sequence, product);
            unfinished.Add(receipt);
        }
        if (Hold) held.Enqueue((outcome, receipt, completed));
        else completed(outcome, receipt);
    }

    /// <summary>Gives the oldest held purchase its answer; false when none waits.</summary>
    public bool Answer()
    {
        if (held.Count == 0) return false;
        var (o, r, c) = held.Dequeue();
        c(o, r);
        return true;
    }

    public IReadOnlyList<StoreReceipt> UnfinishedReceipts() => unfinished.ToArray();

    public void FinishReceipt(string receiptId)
    {
        unfinished.RemoveAll(r => r.Id == receiptId);
        finished.Add(receiptId);
    }
}
