/*
 * Grants the season pass and pays out its prizes. The three claim methods follow one path: resolve
 * the season, ask the matching CanClaim method, look up the bank and the progress, grant, mark,
 * save, then refresh the display. Their tests rest on CurrentLevel, the owned flag and the two
 * claimed lists, which share their index with rewards and must cover the same levels. Buying comes
 * in by ReceiveCoffeePass instead, which changes the model and leaves the saving to its caller.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

// Buying the pass and claiming its prizes. Each claim checks its mark and its right on entry, and the grant and
// its mark are one change, saved once: a second tap, or a caller that skips the buttons, gets nothing.
public partial class CoffeePassLiveOp
{
    /// <summary>The grant path's dispatch for the pass deal; the grant path saves.</summary>
    public virtual void ReceiveCoffeePass()
    {
        EnsureSeasonResolved();
        if (CoffeePassPurchased)
        {
            Log.Warning($"Season pass {liveOpInfo.liveOpName}: granted again while owned; nothing changes");
            return;
        }
        CoffeePassPurchased = true;
        // Level 0 has no premium prize: the pass itself is it.
        if (paidRewardsClaimed.Count > 0) paidRewardsClaimed[0] = true;
        // Math.Max keeps a larger bonus that is already there: 0 becomes 1, while 3 stays 3.
        ExtraMoves = Math.Max(ExtraMoves, 1);
        ApplyMaxLifes();
        if (IsPanelOpen()) UpdatePanel();
        var ui = UIPanelManager.manager;
        if (ui != null && ui.IsAlive) ui.LoadLevelInfo();
    }

    /// <summary>
    /// A reached level counts, so at CurrentLevel 3 the levels 0 to 3 pass. The range tests stand
    /// before the list read, so an index outside rewards gives false instead of an exception.
    /// </summary>
    public bool CanClaimStandardReward(int n) =>
        n >= 0 && n < rewards.Count && n <= CurrentLevel && !standardRewardsClaimed[n] && IsAvailable();

    /// <summary>
    /// Starts at 1, because buying the pass already sets the premium mark of level 0.
    /// </summary>
    public bool CanClaimPaidReward(int n) =>
        n >= 1 && n < rewards.Count && n <= CurrentLevel && CoffeePassPurchased && !paidRewardsClaimed[n] && IsAvailable();

    /// <summary>Shown to owners at the top; pressable only while the tip jar is on.</summary>
    public bool FinalPrizeOffered() => CoffeePassPurchased && AtTopLevel && rewards.Count > 0 && !FinalPrizeClaimed;

    /// <summary>
    /// A missing progress manager compares null with true, which is false, so the claim is refused.
    /// </summary>
    public bool CanClaimFinalPrize() => FinalPrizeOffered() && ProgressManager.manager?.tipsOn == true && IsAvailable();

    public bool ClaimStandardReward(int n)
    {
        EnsureSeasonResolved();
        if (!CanClaimStandardReward(n)) return Refused("free prize", n);
        // Looked up before anything changes: a refusal here leaves the mark clear, and the prize
        // can still be claimed later.
        var pm = BankManager.manager?.purchaseManager;
        if (pm == null || ProgressManager.manager == null) return Refused("free prize (no bank)", n);
        var deal = rewards[n].standardReward;
        // A level without a free deal grants nothing but is still marked as claimed below.
        if (deal != null) pm.ReceiveConsumables(deal, Source(n, ConstantStrings.CoffeePassRewardFreeSufix));
        standardRewardsClaimed[n] = true;
        ProgressManager.manager.SavePlayerProgress();
        ClaimEffect(BoxCell(n, paid: false));
        AfterClaim();
        return true;
    }

    public bool ClaimPaidReward(int n)
    {
        EnsureSeasonResolved();
        if (!CanClaimPaidReward(n)) return Refused("premium prize", n);
        var pm = BankManager.manager?.purchaseManager;
        if (pm == null || ProgressManager.manager == null) return Refused("premium prize (no bank)", n);
        var deal = rewards[n].paidReward;
        // An upgrade changes ExtraMoves directly and always adds at least one: from 1, an upgrade
        // of 3 gives 3 and an upgrade of 1 gives 2.
        if (deal != null && deal.offerType == OfferType.CoffeePassUpgrade) ExtraMoves = Math.Max(ExtraMoves + 1, deal.coffeePassUpgrade);
        else if (deal != null) pm.ReceiveConsumables(deal, Source(n, ConstantStrings.CoffeePassRewardPassSufix));
        paidRewardsClaimed[n] = true;
        ProgressManager.manager.SavePlayerProgress();
        ClaimEffect(BoxCell(n, paid: true));
        AfterClaim();
        if (deal?.offerType == OfferType.CoffeePassUpgrade && UIPanelManager.manager is { IsAlive: true } ui) ui.LoadLevelInfo();
        return true;
    }

    public bool ClaimFinalPrize()
    {
        EnsureSeasonResolved();
        if (!CanClaimFinalPrize()) return Refused("final prize", TopLevel);
        var pm = BankManager.manager?.purchaseManager;
        if (pm == null || ProgressManager.manager == null) return Refused("final prize (no bank)", TopLevel);
        pm.GetTipCoins(ConstantStrings.CoffeePassRewardPrefix + "_" + ConstantStrings.CoffeePassRewardFinalPrizeSufix);
        FinalPrizeClaimed = true;
        ProgressManager.manager.SavePlayerProgress();
        // The widgets are null while no panel is built; ClaimEffect then plays only the sound.
        ClaimEffect(widgets?.finalPrizeRectTransform);
        AfterClaim();
        return true;
    }

    bool Refused(string what, int n)
    {
        Log.Warning($"Season pass {liveOpInfo.liveOpName}: the {what} of level {n} is not claimable now; nothing is granted");
        return false;
    }

    /// <summary>
    /// Names where a gift came from, with the level between the two texts: level 7 puts _7_ there.
    /// </summary>
    static string Source(int n, string suffix) =>
        ConstantStrings.CoffeePassRewardPrefix + "_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + suffix;

    void AfterClaim()
    {
        if (IsPanelOpen()) UpdatePanel();
        var ui = UIPanelManager.manager;
        if (ui == null || !ui.IsAlive) return;
        ui.SetCountLifesText();
        ui.SetCountCoinsText();
    }

    /// <summary>The achievement sound and a small punch of what was claimed.</summary>
    public void ClaimEffect(RectTransform? rect)
    {
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Achievement_Complete);
        if (rect == null || !rect.IsAlive) return;
        // Ends a running punch and resets the scale first, so quick claims in a row all start from
        // the same size.
        rect.transform.DOKill(true);
        rect.transform.localScale = Vector3.One;
        rect.transform.DOPunchScale(new Vector3(0.1f, 0.1f, 1f), 0.3f, 7, 1f).SetUpdate(true);
    }
}
