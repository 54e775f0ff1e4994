using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Host;

// The welcome offer's pet: it arrives in the cafe once the thanks pop-up has flown the pack's contents.
public partial class OfferLiveOp
{
    /// <summary>The longest the pet's arrival may keep the cafe's display hidden.</summary>
    public const float PetArrivalBoundSeconds = 6f;

    /// <summary>The thanked deal is the welcome offer's, in the cafe: the pet is brought with its arrival, and the
    /// arrival ends the flow. False when it is another deal, and the thanks ends the flow itself.</summary>
    public static bool BringWelcomePetAfterThanks(Deal deal)
    {
        var ui = UIPanelManager.manager;
        if (ui == null || !ui.metagame || !IsWelcomeDeal(deal)) return false;
        var director = StoryManager.instance?.metagameAnimationManager;
        if (director == null || !director.IsAlive || director.metagameMemoryManager == null)
        {
            Log.Error("Cafe: no cafe to bring the welcome offer's pet into; it comes at the next visit");
            return false;
        }
        ui.uiManager?.HideAllUI(true);
        director.purchasedGuineaPigAnimationNeeded = true;
        director.metagameMemoryManager.LoadPurchasedGuineaPig(director.PurchasedGuineaPigLoaded);
        // A pet that did not load leaves the flag set: the cafe must not stay hidden waiting for it.
        if (director.purchasedGuineaPigAnimationNeeded)
        {
            director.purchasedGuineaPigAnimationNeeded = false;
            Log.Error("Cafe: the welcome offer's pet could not be placed; it comes at the next visit");
            EndArrival();
            return true;
        }
        director.StartRoutine(WatchPetArrival());
        return true;
    }

    /// <summary>The same deal by identity; an empty remote id never matches another deal's empty id.</summary>
    static bool IsWelcomeDeal(Deal deal)
    {
        var welcome = BankManager.manager?.GetLiveOpDeal(ConstantStrings.NiceToMeetYouOfferLiveOpName, OfferType.Offer, 0);
        if (welcome == null) return false;
        if (Deal.Same(deal, welcome)) return true;
        var a = deal.PackID;
        return a.Length > 0 && string.Equals(a, welcome.PackID, StringComparison.Ordinal);
    }

    static IEnumerator WatchPetArrival()
    {
        double start = RealTime.Seconds;
        var pm = ProgressManager.manager;
        while (pm != null && pm.liveOpFlowInCourse)
        {
            if (RealTime.Seconds - start >= PetArrivalBoundSeconds)
            {
                Log.Error($"Cafe: the welcome pet's arrival did not end within {PetArrivalBoundSeconds} s; the cafe goes on");
                EndArrival();
                yield break;
            }
            yield return null;
        }
        // The arrival cleared the flow; those who wait on its end hear it.
        EventsManager.FireOnLiveOpFlowEnded();
    }

    static void EndArrival()
    {
        LiveOp.SetFlowInCourse(false);
        var ui = UIPanelManager.manager;
        if (ui != null) ui.metagameUIBlocked = false;
        ui?.uiManager?.ShowAllUI();
        EventsManager.FireOnLiveOpFlowEnded();
    }
}
