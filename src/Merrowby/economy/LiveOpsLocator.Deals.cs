/// <summary>Which live event a deal belongs to, found through the deal itself.</summary>
public static partial class LiveOpsLocator
{
    /// <summary>The offer, roadmap or season-pass event whose deals hold this deal; none for the bank's own deals.</summary>
    public static ILiveOp? GetOwnerOfDeal(Deal deal)
    {
        foreach (var op in liveOps)
        {
            var info = op.GetLiveOpInfo();
            if (info.liveOpType is not (LiveOpType.Offer or LiveOpType.Roadmap or LiveOpType.CoffeePass) || info.deals == null) continue;
            foreach (var e in info.deals)
                if (Deal.Same(e?.deal, deal)) return op;
        }
        return null;
    }
}
