using Merrowby.Platform;

// The decoration event's own decorations and gifts. What the player acquired is kept in the registry's saved
// maps, so the acquired count is always read from them rather than kept twice.
public partial class DecorationLiveOp
{
    /// <summary>Inside its window, and something is left to acquire.</summary>
    public override bool AreAdHocAvailabilityConditionsMet() => base.AreAdHocAvailabilityConditionsMet() && !AllDecorationsAcquired();

    public List<Decoration> Decorations => liveOpInfo.decorationInfo.decorations;

    public int GetTotalNumberOfDecorations() => liveOpInfo.numberOfDecorations;

    /// <summary>An event with nothing to offer is never complete: it is a content fault, not a finished event.</summary>
    public bool AllDecorationsAcquired()
    {
        int total = GetTotalNumberOfDecorations();
        return total > 0 && NDecorationsAcquired >= total;
    }

    public int NDecorationsAcquired => LiveOpsLocator.GetNDecorationsAcquiredOfLiveOp(GetLiveOpName());

    public bool IsAcquired(Decoration d) => LiveOpsLocator.IsDecorationOfLiveOpAcquired(d.decoratedObjectType, GetLiveOpName());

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

    /// <summary>The gift whose count the acquired decorations have just reached, or none.</summary>
    public DecorationReward? GetReward()
    {
        int n = NDecorationsAcquired;
        foreach (var r in liveOpInfo.rewards) if (r.nDecorations == n) return r;
        return null;
    }

    public DecorationReward? GetRewardNumber(int n) => n >= 0 && n < liveOpInfo.rewards.Count ? liveOpInfo.rewards[n] : null;

    public bool HasRewardBeenReceived(int n) => GetRewardNumber(n) is { } r && NDecorationsAcquired >= r.nDecorations;

    /// <summary>
    /// Buys the decoration: the tokens, the slot and the gift its count earns are one change, saved once, so a
    /// crash keeps all of them or none. Refused, changing nothing, for a decoration of another event, one already
    /// owned or one the tokens do not cover. The bar's animation and the thanks only show what happened here.
    /// </summary>
    public bool AcquireDecoration(Decoration decoration, out DecorationReward? gift)
    {
        gift = null;
        string name = GetLiveOpName();
        if (!Decorations.Contains(decoration))
        {
            Log.Error($"Decorations: '{decoration.analyticsName}' is not a decoration of {name}; nothing bought");
            return false;
        }
        if (IsAcquired(decoration))
        {
            Log.Warning($"Decorations: '{decoration.analyticsName}' of {name} is owned already; nothing bought");
            return false;
        }
        if (AvailableTokens < decoration.tokensNeeded)
        {
            Log.Warning($"Decorations: '{decoration.analyticsName}' costs {decoration.tokensNeeded}, {name} has {AvailableTokens}; nothing bought");
            return false;
        }
        SubstractTokens(decoration.tokensNeeded);
        LiveOpsLocator.RecordDecorationAcquired(decoration.decoratedObjectType, name);
        LiveOpsLocator.decorationsEnabled[decoration.decoratedObjectType] = name;
        gift = GetReward();
        if (gift != null)
            BankManager.manager?.purchaseManager.ReceiveConsumables(gift.deal, string.Format("{0}_{1}", ConstantStrings.DecorationRewardPrefix, gift.nReward));
        ProgressManager.manager?.SavePlayerProgress();
        EventsManager.FireVirtualCurrencyDecorationSpent(decoration.tokensNeeded, liveOpInfo.analyticPrefix + "_" + decoration.analyticsName);
        Log.Info($"Decorations: '{decoration.analyticsName}' acquired in {name} ({NDecorationsAcquired}/{GetTotalNumberOfDecorations()})");
        if (AllDecorationsAcquired())
        {
            DisableButton();
            EventsManager.FireOnDecorationLiveOpAvailabilityChanged();
        }
        return true;
    }
}
