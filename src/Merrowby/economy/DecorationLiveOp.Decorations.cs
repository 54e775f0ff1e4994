using Merrowby.Platform;

// The decoration event's own decorations and gifts. What the player acquired is kept in the registry's saved
// maps, so the acquired count is always read from them rather than kept twice.
public partial class DecorationLiveOp
{
    DecorationEventRecord? Record => liveOpInfo.decorationEvent;

    /// <summary>Inside its window, and something is left to acquire.</summary>
    public override bool AreAdHocAvailabilityConditionsMet() =>
        base.AreAdHocAvailabilityConditionsMet() && (Decorations.Count == 0 || NDecorationsAcquired < Decorations.Count);

    public List<Decoration> Decorations => Record?.decorationInfo.decorations ?? none;
    readonly List<Decoration> none = new();

    public int GetTotalNumberOfDecorations() => Decorations.Count;

    public int NDecorationsAcquired
    {
        get
        {
            int n = 0;
            foreach (var d in Decorations)
                if (LiveOpsLocator.decorationsAcquired.TryGetValue(d.decoratedObjectType, out var names) && names.Contains(GetLiveOpName())) n++;
            return n;
        }
    }

    public bool IsAcquired(Decoration d) =>
        LiveOpsLocator.decorationsAcquired.TryGetValue(d.decoratedObjectType, out var names) && names.Contains(GetLiveOpName());

    public Decoration? GetDecoration(DecoratedObjectType type)
    {
        foreach (var d in Decorations) if (d.decoratedObjectType == type) return d;
        return null;
    }

    public Decoration? GetNextNonAcquiredDecoration(DecoratedObjectType type) => Step(type, +1);
    public Decoration? GetPreviousNonAcquiredDecoration(DecoratedObjectType type) => Step(type, -1);

    /// <summary>From the slot's decoration, the next one in the list not yet acquired, wrapping; the slot's own when
    /// every other one is acquired.</summary>
    Decoration? Step(DecoratedObjectType type, int dir)
    {
        var list = Decorations;
        int start = list.FindIndex(d => d.decoratedObjectType == type);
        if (start < 0) return null;
        for (int k = 1; k < list.Count; k++)
        {
            var d = list[((start + dir * k) % list.Count + list.Count) % list.Count];
            if (!IsAcquired(d)) return d;
        }
        return list[start];
    }

    public DecorationReward? GetReward()
    {
        int n = NDecorationsAcquired;
        foreach (var r in Record?.rewards ?? new()) if (r.nDecorations == n) return r;
        return null;
    }

    public DecorationReward? GetRewardNumber(int n)
    {
        var rewards = Record?.rewards;
        return rewards != null && n >= 0 && n < rewards.Count ? rewards[n] : null;
    }

    public bool HasRewardBeenReceived(int n)
    {
        var r = GetRewardNumber(n);
        return r != null && NDecorationsAcquired >= r.nDecorations;
    }

    /// <summary>Takes the decoration's tokens and gives it to its slot, saved.</summary>
    public void AcquireDecoration(Decoration decoration)
    {
        AvailableTokens = Math.Max(0, AvailableTokens - decoration.tokensNeeded);
        EventsManager.FireVirtualCurrencyDecorationSpent(decoration.tokensNeeded, (Record?.analyticsPrefix ?? "") + "_" + decoration.analyticsName);
        LiveOpsLocator.SetDecorationAcquired(decoration.decoratedObjectType, GetLiveOpName());
        if (NDecorationsAcquired >= GetTotalNumberOfDecorations()) EventsManager.FireOnDecorationLiveOpAvailabilityChanged();
        Log.Info($"Decorations: '{decoration.analyticsName}' acquired in {GetLiveOpName()} ({NDecorationsAcquired}/{GetTotalNumberOfDecorations()})");
    }
}
