using System.Collections;
using Merrowby.Platform;

// The launch of each live event on arrival in the cafe. Every wait in it is bounded, so one event that cannot
// load, a story that never starts or a flow that never ends cannot hold up the cafe.
public partial class InitGame
{
    /// <summary>How long the flow flag may stay set while the event's panel is not open.</summary>
    public const float FlowWithoutPanelSeconds = 2f;

    /// <summary>Offer panels that open by themselves on one arrival in the cafe; the others wait for the next.</summary>
    public const int MaxOfferPanelsPerArrival = 1;

    public IEnumerator LaunchLiveOp(ILiveOp liveOp, int compulsoryPanelThreshold, int optionalPanelThreshold, bool forceShow)
    {
        string opName = liveOp.GetLiveOpName();
        if (!liveOp.IsAvailable())
        {
            if (!liveOp.LastOpportunity())
            {
                liveOp.SetPlayerPrefs(false);
                yield break;
            }
            liveOp.LoadResources();
            yield return WaitForResources(liveOp, "its last-chance panel");
            if (liveOp.AreBasicResourcesLoaded())
            {
                if (liveOp is LiveOpWithTimer timed) timed.SetLastOpportunityTexts();
                if (OpenAsOptional(liveOp)) yield return WaitForFlow(liveOp);
            }
            liveOp.SetPlayerPrefs(false);
            yield break;
        }

        if (!liveOp.ResourcesBeingLoaded()) liveOp.LoadResources();
        bool firstActivation = liveOp.IsFirstActivation();
        liveOp.SetPlayerPrefs(true);
        if (liveOp is CoffeePassLiveOp pass) LiveOpsLocator.lastActiveCoffeePassLiveOp = pass;
        // The status bar's counter is built before the events are loaded: one running since an earlier session
        // must bring it up too, or the won levels' tokens fly to nothing.
        if (liveOp.GetLiveOpType() == LiveOpType.Decoration && !firstActivation) EventsManager.FireOnDecorationLiveOpAvailabilityChanged();

        if (liveOp.GetLiveOpType() == LiveOpType.Decoration && (firstActivation || liveOp == deepLinkLiveOp))
        {
            yield return WaitForResources(liveOp, "its panel");
            if (!liveOp.AreBasicResourcesLoaded()) yield break;
            if (firstActivation)
            {
                EventsManager.FireOnDecorationLiveOpAvailabilityChanged();
                if (uiIsInactive()) yield return IntroduceDecorationEvent(opName);
            }
            else if (uiIsInactive()) OpenAsOptional(liveOp);
            yield return WaitForFlow(liveOp);
            yield break;
        }

        // A linked event waits for its panel, within the bound, instead of missing it on a cold start.
        if (forceShow)
        {
            yield return WaitForResources(liveOp, "its linked panel");
            if (liveOp.HasPanel() && liveOp.AreBasicResourcesLoaded() && OpenAsOptional(liveOp)) yield return WaitForFlow(liveOp);
            yield break;
        }

        if (OptionalPanelController.IsPanelOpenedLastTime(opName))
        {
            // Skipped now, so it may open next time.
            OptionalPanelController.ResetPanelOpenedLastTime(opName);
            yield break;
        }
        if (numCompulsoryPanelsOpened >= compulsoryPanelThreshold || numOptionalPanelsOpened >= Math.Min(optionalPanelThreshold, MaxOfferPanelsPerArrival))
        {
            // This arrival's pop-ups are used up: it goes first next time.
            if (liveOp.HasPanel()) OptionalPanelController.PanelWaits(opName);
            else OptionalPanelController.ResetPanelOpenedLastTime(opName);
            yield break;
        }
        // The first-purchase gift's card thanks the player for a purchase: it opens by itself only after one.
        if (liveOp is RewardLiveOp reward && reward.GetRewardType() == RewardLiveOpType.FirstPurchaseBoost && ProgressManager.manager?.purchaseMade != true)
            yield break;

        if (liveOp.HasPanel() && uiIsInactive() && liveOp.AreBasicResourcesLoaded() &&
            (wasFirstLaunched || (!liveOp.HasPanelBeenShown() && ProgressManager.manager?.InFTUE() != true)) &&
            OpenAsOptional(liveOp))
            yield return WaitForFlow(liveOp);
    }

    /// <summary>The launch order: the panels that waited longest first, the rest as shuffled.</summary>
    public static void PutWaitingFirst(List<ILiveOp> list)
    {
        var waited = new Dictionary<ILiveOp, int>();
        foreach (var op in list) waited[op] = OptionalPanelController.ArrivalsWaited(op.GetLiveOpName());
        var order = list.Select((op, i) => (op, i)).OrderByDescending(p => waited[p.op]).ThenBy(p => p.i).Select(p => p.op).ToList();
        list.Clear();
        list.AddRange(order);
    }

    /// <summary>Opens the panel; only one that actually opened counts and is marked for the alternation.</summary>
    bool OpenAsOptional(ILiveOp liveOp)
    {
        RealTime.Guard(liveOp.OpenPanel, "Opening a live event's panel");
        // Only the base class can tell a refused opening; every event of the game is one.
        bool opened = liveOp is not LiveOp op || op.panelOpenedAtLastRequest;
        if (!opened) return false;
        OptionalPanelController.OptionalPanelOpened(liveOp.GetLiveOpName());
        numOptionalPanelsOpened++;
        return true;
    }

    IEnumerator WaitForResources(ILiveOp liveOp, string what)
    {
        double start = RealTime.Seconds;
        while (!liveOp.AreBasicResourcesLoaded())
        {
            if (RealTime.Seconds - start >= WaitLimits.LiveOpResources)
            {
                Log.Error($"Live events: {liveOp.GetLiveOpName()} did not load within {WaitLimits.LiveOpResources} s; {what} is skipped");
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>A story takes over the event's introduction; when none started, the flag it would clear is cleared here.</summary>
    IEnumerator IntroduceDecorationEvent(string opName)
    {
        var pm = ProgressManager.manager;
        var storyBefore = StoryManager.instance?.currentStory;
        EventsManager.FireOnDecorationLiveOpFirstTimeAvailable();
        if (pm == null) yield break;
        pm.storyLoaded = true;
        yield return null;
        if (pm.storyLoaded && ReferenceEquals(StoryManager.instance?.currentStory, storyBefore))
        {
            Log.Warning($"Live events: no story introduced {opName}; the launch goes on");
            pm.storyLoaded = false;
            yield break;
        }
        while (pm.storyLoaded) yield return null;
    }

    /// <summary>Waits while the flow runs; a flag left set with the event's panel closed for a while is cleared.</summary>
    IEnumerator WaitForFlow(ILiveOp liveOp)
    {
        double closedSince = -1;
        while (liveOp.IsFlowInCourse())
        {
            bool open = liveOp is LiveOp op && op.IsPanelOpen();
            if (open) closedSince = -1;
            else if (closedSince < 0) closedSince = RealTime.Seconds;
            else if (RealTime.Seconds - closedSince >= FlowWithoutPanelSeconds)
            {
                Log.Warning($"Live events: the flow of {liveOp.GetLiveOpName()} stayed set {FlowWithoutPanelSeconds} s after its panel closed; cleared");
                LiveOp.SetFlowInCourse(false);
                yield break;
            }
            yield return null;
        }
    }
}
