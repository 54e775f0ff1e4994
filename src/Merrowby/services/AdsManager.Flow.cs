/*
 * Runs the ad flow in two stages: service callbacks record how a consent request, video or
 * interstitial ended, and Update acts on it in the next frame step by opening pop-ups, firing
 * ad-view events and ending the flow. Rewards are the exception, being granted inside the reward
 * callback, so only the thanks pop-up and the closing work wait for Update. A rewarded video moves
 * through the Attempt states, and Resolve turns its end into one of three flags. Callbacks
 * reaching a destroyed or replaced manager are ignored.
 */
using Merrowby.Platform;
using Merrowby.Platform.Audio;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;

// Consent, showing a video or an interstitial, the service's callbacks, the frame step, and what a video gives.
public partial class AdsManager
{
    /// <summary>Seconds after a close in which the reward may still arrive and count as a win.</summary>
    public const double rewardAfterCloseSeconds = 0.2;
    /// <summary>A show that reports neither close nor failure in this long counts as failed.</summary>
    public const double showLimitSeconds = 120;

    /// <summary>
    /// Showing becomes Won if the video closes after its reward, otherwise Closing. Closing becomes
    /// Won if the reward still arrives, or Interrupted when the wait runs out. Failed can follow
    /// from Showing or Closing. The last three stay until the next video starts.
    /// </summary>
    enum Attempt { None, Showing, Closing, Won, Interrupted, Failed }

    // Each rewarded attempt is numbered; a reward is honoured once per attempt, whatever the service repeats.
    Attempt attempt;
    /// <summary>
    /// The attempt that last had its reward. Equal to attemptId means the current video was already
    /// paid; both begin at 0, which is why the reward callback tests for Attempt.None first.
    /// </summary>
    int attemptId, rewardedAttemptId;
    /// <summary>
    /// Readings of RealTime.Seconds; the close time has meaning only while the attempt is Closing.
    /// </summary>
    double attemptShownAt, attemptClosedAt;
    /// <summary>
    /// True from just before the show call until the first close, failure or timeout; later reports
    /// find it false and are dropped.
    /// </summary>
    bool interstitialShowing;
    double interstitialShownAt;
    int consentAsk;

    /// <summary>The consent question is up and waits for the player: the waits for consent do not run out meanwhile.</summary>
    public bool ConsentFormOpen { get; private set; }

    /// <summary>
    /// Resolve raises customAdWin, customAdInterrupted or customAdFailed, and Update lowers the
    /// flag as it acts on it. rewardWon is different: it remembers a reward between its callback
    /// and the close of the video.
    /// </summary>
    public bool rewardWon, customAdServed, customAdFailed, customAdRequested, customAdWin, customAdInterrupted;
    public bool interstitialFailed, interstitialClosed;

    /// <summary>The number of the rewarded attempt now running or last ended; 0 before the first.</summary>
    public int CurrentAttemptId => attemptId;

    // ---- consent ---------------------------------------------------------------------------------------

    /// <summary>Asks for consent once; settled sets <see cref="consentRequested"/>, failure <see cref="consentError"/>.</summary>
    public virtual void RequestConsent()
    {
        // Only a settled answer stops further requests. After a failure this is still false, so
        // calling again clears the error and asks anew.
        if (consentRequested) return;
        consentError = false;
        var consent = GameServices.Consent;
        if (consent == null)
        {
            Log.Once("consent-absent", LogLevel.Warning, "Ads: no consent service; ads are not shown");
            consentError = true;
            return;
        }
        int ask = ++consentAsk;
        try { consent.RequestInfoUpdate(error => OnConsentInfoUpdated(ask, error)); }
        catch (Exception e)
        {
            Log.Exception(e, "Ads: the consent request failed");
            consentError = true;
        }
    }

    /// <summary>
    /// A null error means the information is ready, and the form step follows; any error ends the
    /// request as failed.
    /// </summary>
    void OnConsentInfoUpdated(int ask, string? error)
    {
        if (!IsAlive || instance != this) return;
        if (error != null)
        {
            Log.Warning($"Ads: consent information could not be updated: {error}");
            ConsentFailed();
            return;
        }
        var consent = GameServices.Consent;
        if (consent == null) { ConsentFailed(); return; }
        // Raised before the call, because a dismissal reported from inside it would otherwise be
        // overwritten and leave the form marked as open.
        ConsentFormOpen = true;
        try { consent.LoadAndShowFormIfRequired(e => OnConsentFormDismissed(ask, e)); }
        catch (Exception e)
        {
            Log.Exception(e, "Ads: the consent form failed");
            ConsentFailed();
        }
    }

    void OnConsentFormDismissed(int ask, string? error)
    {
        if (!IsAlive || instance != this) return;
        ConsentFormOpen = false;
        if (error != null)
        {
            Log.Warning($"Ads: the consent form failed: {error}");
            ConsentFailed();
            return;
        }
        var consent = GameServices.Consent;
        // A refusal is an answer, not an error: the ad service is told false, and consentRequested
        // still becomes true below. That flag therefore means the question is settled, not that
        // ads were allowed.
        bool allowed = consent != null && SafeCanRequestAds(consent);
        try { GameServices.Ads?.SetConsent(allowed); }
        catch (Exception e) { Log.Exception(e, "Ads: the consent flag could not be passed on"); }
        consentRequested = true;
        consentError = false;
    }

    /// <summary>
    /// Closes the question and leaves consentRequested false, so that RequestConsent can be called
    /// again.
    /// </summary>
    void ConsentFailed()
    {
        ConsentFormOpen = false;
        consentRequested = false;
        consentError = true;
    }

    /// <summary>
    /// An answer that cannot be read counts as no permission.
    /// </summary>
    static bool SafeCanRequestAds(IConsentService consent)
    {
        try { return consent.CanRequestAds(); }
        catch (Exception e)
        {
            Log.Exception(e, "Ads: the consent answer could not be read");
            return false;
        }
    }

    /// <summary>
    /// One frame of a wait for consent that began at <paramref name="start"/>, for a video of the kind given or else
    /// the interstitial: true once it ran out (then a consent error). The limit is for a service that never answers,
    /// not for a player reading the question, so it does not count while the question is up.
    /// </summary>
    public bool ConsentWaitRanOut(ref double start, AdType? video)
    {
        // The start moves along with each frame the question is up, so the full limit begins anew
        // when it closes. A wait begun at 10 s with a form closed at 50 s is measured from about
        // 50.
        if (ConsentFormOpen) { start = RealTime.Seconds; return false; }
        // With an error already set there is nothing to run out; the waiter sees consentError
        // itself.
        if (consentError || RealTime.Seconds - start < WaitLimits.Consent) return false;
        ConsentWaitTimedOut(video is { } t ? $"the {t} video" : "the interstitial");
        return true;
    }

    /// <summary>A wait for consent ran out: it counts as a consent error, so the waiter goes on.</summary>
    public void ConsentWaitTimedOut(string what)
    {
        // An answer that settled in the meantime is not overwritten with an error.
        if (consentRequested) return;
        Log.Warning($"Ad consent did not answer in time ({WaitLimits.Consent:0} s); {what} goes on without an ad");
        consentError = true;
    }

    // ---- rewarded videos -------------------------------------------------------------------------------

    public virtual void ShowRewardedVideo(AdType adType, string placementID)
    {
        // Set before any check, since the failure pop-up below and the later steps in Update work
        // from these two.
        currentAdType = adType;
        currentPlacementID = placementID;
        var ads = Ads;
        bool available = false;
        if (ads != null)
        {
            try { available = ads.IsRewardedVideoAvailable(); }
            catch (Exception e) { Log.Exception(e, "Ads: video availability could not be read"); }
        }
        // Both the service's answer now and the last availability callback must agree. Without a
        // service, available stays false, so ads is known to be non-null past this block.
        if (!available || !rewardedAdAvailable)
        {
            if (ads != null) Log.Info($"Ads: no video to show for {adType}");
            // No attempt was started, so Update has nothing to resolve; the pop-up and the end of
            // the flow happen right here.
            OpenSomethingWentWrongWithAdPopUp(currentAdType);
            RaiseRewardedAdFlowEnded();
            return;
        }

        // A new attempt: nothing of the last one carries over.
        attemptId++;
        attempt = Attempt.Showing;
        rewardWon = false;
        customAdWin = customAdInterrupted = customAdFailed = false;
        attemptShownAt = RealTime.Seconds;
        // Clears the moves stored by an earlier video, so one that ends without a reward leaves 0.
        // GiveReward writes the new amount.
        if (adType == AdType.MovesAdEndLevel) Prefs.SetInt(ConstantStrings.PlayerPrefs_NumberOfMovesEndLevelAd, 0);

        // The attempt state, the viewing flag and the sound are all set before the show call, so a
        // callback that arrives during it finds them ready.
        var ui = UIPanelManager.manager;
        if (ui != null) ui.viewingAd = true;
        Sound.Suspend();
        var pm = ProgressManager.manager;
        if (pm != null) pm.PotentialSaveOnFocusRecovery = true;
        try { ads!.ShowRewardedVideo(currentPlacementID); }
        catch (Exception e)
        {
            Log.Exception(e, "Ads: the video could not be shown");
            // Takes the same path as a failure reported by the service: sound wakes, the attempt
            // becomes Failed, and Update opens the pop-up.
            OnRewardedVideoShowFailed("the show threw");
        }
        customAdRequested = true;
    }

    void OnRewardedVideoAvailabilityChanged(bool available) => rewardedAdAvailable = available;

    /// <summary>
    /// Grants the reward of the current attempt at most once. A reward before the close leaves
    /// rewardWon set for OnRewardedVideoClosed to find; one just after it is picked up by Update
    /// while the attempt is Closing.
    /// </summary>
    void OnRewardedVideoRewarded(AdPlacementInfo placement)
    {
        if (!IsAlive || instance != this) return;
        if (attempt == Attempt.None)
        {
            Log.Warning($"Ads: a reward for \"{placement.Name}\" came with no video shown; ignored");
            return;
        }
        // If video 3 has been paid, rewardedAttemptId is 3 and a repeat stops here; the next video
        // is number 4 and passes.
        if (rewardedAttemptId == attemptId)
        {
            Log.Warning($"Ads: a second reward for the same video of {currentAdType}; ignored");
            return;
        }
        // Recorded before the grant, so a repeated callback is refused even if the grant throws.
        rewardedAttemptId = attemptId;
        currentRewardInfo = GetRewardInfo(currentAdType, currentPlacementID);
        if (attempt is Attempt.Showing or Attempt.Closing)
        {
            // Set ahead of the grant for the same reason: a grant that throws still leaves the
            // video counted as won.
            rewardWon = true;
            GiveReward(currentAdType, currentRewardInfo);
            UpdateAdControlVariables(currentAdType);
            return;
        }
        // The video was already taken as interrupted or failed: what is granted at once is kept; what a
        // thanks pop-up would apply is not, since none opens for it.
        if (HasDirectGrant(currentAdType))
        {
            Log.Warning($"Ads: the reward of {currentAdType} came after its video ended; its direct grant is given");
            GiveReward(currentAdType, currentRewardInfo);
            UpdateAdControlVariables(currentAdType);
        }
        else Log.Warning($"Ads: the reward of {currentAdType} came after its video ended; nothing is given");
    }

    /// <summary>
    /// The kinds GiveReward pays out on the spot. MovesAdEndLevel is absent because its moves are
    /// only stored for later use, so a late reward for it is dropped.
    /// </summary>
    static bool HasDirectGrant(AdType adType) => adType is AdType.DailyAd or AdType.LifeAd or AdType.BoosterPreLevel
        or AdType.LeftSide or AdType.Character or AdType.Roadmap2 or AdType.Roadmap4;

    void OnRewardedVideoClosed()
    {
        if (!IsAlive || instance != this) return;
        Sound.WakeUp();
        // A close after a timeout or failure wakes the sound and changes nothing else.
        if (attempt != Attempt.Showing) return;
        if (rewardWon) Resolve(Attempt.Won);
        else
        {
            // No reward yet: Update gives it a short while before calling the video interrupted.
            attempt = Attempt.Closing;
            attemptClosedAt = RealTime.Seconds;
        }
    }

    void OnRewardedVideoShowFailed(string error)
    {
        if (!IsAlive || instance != this) return;
        Sound.WakeUp();
        // An attempt that has already ended keeps its outcome, so a late failure cannot undo a
        // win.
        if (attempt is not (Attempt.Showing or Attempt.Closing)) return;
        Log.Warning($"Ads: the video of {currentAdType} failed: {error}");
        Resolve(Attempt.Failed);
    }

    /// <summary>
    /// Ends the attempt and raises the one flag that tells Update what to do. Callers reach it only
    /// from Showing or Closing, which keeps it to a single outcome per attempt.
    /// </summary>
    void Resolve(Attempt outcome)
    {
        attempt = outcome;
        rewardWon = false;
        if (outcome == Attempt.Won) customAdWin = true;
        else if (outcome == Attempt.Interrupted) customAdInterrupted = true;
        else customAdFailed = true;
    }

    // ---- interstitials ---------------------------------------------------------------------------------

    public virtual void ShowInterstitialVideo()
    {
        currentAdType = AdType.Interstitial;
        currentPlacementID = GetPlacementID(AdType.Interstitial);
        var ads = Ads;
        if (ads == null) return;
        try
        {
            // Leaving here, or above with no service, raises neither interstitial flag, so
            // EndInterstitial does not run for this call.
            if (!ads.IsInterstitialReady()) return;
            var ui = UIPanelManager.manager;
            if (ui != null) ui.viewingAd = true;
            Sound.Suspend();
            // Set before the show call, because the close and failure callbacks are ignored while
            // it is false.
            interstitialShowing = true;
            interstitialClosed = interstitialFailed = false;
            interstitialShownAt = RealTime.Seconds;
            ads.ShowInterstitial(currentPlacementID);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Ads: the interstitial could not be shown");
            // Turns a throw into a failure only when a show was under way, so that Update restores
            // the sound and the viewing flag.
            if (interstitialShowing) { interstitialShowing = false; interstitialFailed = true; }
        }
    }

    void OnInterstitialOpened() => interstitialClosed = false;

    void OnInterstitialShowFailed(string error)
    {
        if (!IsAlive || instance != this || !interstitialShowing) return;
        Log.Warning($"Ads: the interstitial failed: {error}");
        interstitialShowing = false;
        interstitialFailed = true;
    }

    void OnInterstitialClosed()
    {
        if (!IsAlive || instance != this || !interstitialShowing) return;
        interstitialShowing = false;
        interstitialClosed = true;
    }

    /// <summary>
    /// Passes the service's impression on to the game's own event; missing revenue is sent as 0.
    /// </summary>
    void OnImpressionDataReady(AdImpression data)
    {
        if (!IsAlive || instance != this || data == null) return;
        EventsManager.FireAdImpressionSuccess(new ImpressionData
        {
            adNetwork = data.AdNetwork,
            adUnit = data.AdUnit,
            placement = data.Placement,
            revenue = data.Revenue ?? 0,
        });
    }

    // ---- the frame step --------------------------------------------------------------------------------

    public override void Update()
    {
        // Timeouts are settled first and flags handled after them, so an outcome decided here is
        // acted on in the same frame.
        if (instance != this) return;
        double now = RealTime.Seconds;
        if (attempt == Attempt.Closing)
        {
            // The reward is tested before the clock, so a slow frame does not cost the player a
            // reward that has arrived. With a close at 10.0 s, a reward at 10.15 wins; with none,
            // the first frame from 10.2 on takes the video as interrupted.
            if (rewardWon) Resolve(Attempt.Won);
            else if (now - attemptClosedAt >= rewardAfterCloseSeconds) Resolve(Attempt.Interrupted);
        }
        else if (attempt == Attempt.Showing && now - attemptShownAt >= showLimitSeconds)
        {
            Log.Warning($"Ads: the video of {currentAdType} gave no answer in {showLimitSeconds:0} s; taken as failed");
            Sound.WakeUp();
            Resolve(Attempt.Failed);
        }
        // Clearing interstitialShowing makes a close reported after this point fall through, so
        // the end is not handled twice.
        if (interstitialShowing && now - interstitialShownAt >= showLimitSeconds)
        {
            Log.Warning($"Ads: the interstitial was not closed in {showLimitSeconds:0} s; play goes on");
            interstitialShowing = false;
            interstitialFailed = true;
        }

        if (customAdServed) customAdServed = false;
        if (customAdFailed)
        {
            // Each flag is lowered before its work, so an exception does not repeat the work next
            // frame, and a video started from the pop-up or the end of the flow keeps the flags it
            // raises.
            customAdFailed = false;
            Log.Info($"Ads: the {currentAdType} video failed");
            // The state sent with a rewarded view is "0" for failed, "1" for watched and "-1" for
            // closed early.
            EventsManager.FireAdView(AD_TYPE.REWARDED, currentPlacementID, "0", GetAdId(currentAdType));
            OpenSomethingWentWrongWithAdPopUp(currentAdType);
            RaiseRewardedAdFlowEnded();
        }
        if (customAdRequested) customAdRequested = false;
        if (customAdWin)
        {
            customAdWin = false;
            Log.Info($"Ads: the {currentAdType} video was watched to its end");
            AfterWonVideo();
            // Saved after the thanks step, so progress changed by it is included.
            ProgressManager.manager?.SavePlayerProgress();
            EventsManager.FireAdView(AD_TYPE.REWARDED, currentPlacementID, "1", GetAdId(currentAdType));
            RaiseRewardedAdFlowEnded();
        }
        if (customAdInterrupted)
        {
            customAdInterrupted = false;
            Log.Info($"Ads: the {currentAdType} video was closed early; nothing is given");
            EventsManager.FireAdView(AD_TYPE.REWARDED, currentPlacementID, "-1", GetAdId(currentAdType));
            OpenSomethingWentWrongWithAdPopUp(currentAdType);
            RaiseRewardedAdFlowEnded();
        }
        if (interstitialClosed)
        {
            // Interstitials report "1" when closed and "0" when failed or timed out.
            interstitialClosed = false;
            EndInterstitial("1");
        }
        if (interstitialFailed)
        {
            interstitialFailed = false;
            EndInterstitial("0");
        }
    }

    /// <summary>
    /// Opens the thanks for a won video. The roadmap kinds use the purchase pop-up with the step's
    /// deal, or none if there is no deal, and clear viewingAd here.
    /// </summary>
    void AfterWonVideo()
    {
        if (currentAdType is AdType.Roadmap2 or AdType.Roadmap4)
        {
            var ui = UIPanelManager.manager;
            var deal = RoadmapDeal(currentAdType);
            if (ui != null && deal != null) ui.ShowThanksForPurchasePopUp(deal, false);
            if (ui != null) ui.viewingAd = false;
            return;
        }
        try { OpenThanksForWatchingPopUp(currentAdType, currentRewardInfo); }
        catch (Exception e)
        {
            Log.Exception(e, $"Ads: the thanks pop-up of {currentAdType} could not open; its close runs without it");
            // The close applies the rest of the reward, so it has to run even when the pop-up
            // never opened.
            CloseThanksForWatchingPopUp(currentAdType, true);
        }
    }

    /// <summary>
    /// Common end of an interstitial, closed or failed: play resumes, the view is reported, and the
    /// next one is loaded if there is a service.
    /// </summary>
    void EndInterstitial(string state)
    {
        var ui = UIPanelManager.manager;
        if (ui != null) ui.viewingAd = false;
        // The sound wakes after an interstitial, shown or not.
        Sound.WakeUp();
        EventsManager.FireAdView(AD_TYPE.INTERSTITIAL, currentPlacementID, state, GetAdId(AdType.Interstitial));
        var ads = GameServices.Ads;
        if (ads == null) return;
        try { ads.LoadInterstitial(); }
        catch (Exception e) { Log.Exception(e, "Ads: the next interstitial could not be loaded"); }
    }

    // ---- rewards ---------------------------------------------------------------------------------------

    /// <summary>What a watched video gives at once; the rest is applied when its thanks pop-up closes.</summary>
    public void GiveReward(AdType adType, RewardInfo info)
    {
        var pm = ProgressManager.manager;
        if (pm == null)
        {
            Log.Error($"Ads: no progress to give the reward of {adType} to");
            return;
        }
        // A negative amount becomes 0 and one above maxRewardAmount is cut down to it.
        int amount = Math.Clamp(info.rewardAmount, 0, maxRewardAmount);
        // For these two kinds the reward type decides what is given; for the others the ad kind
        // alone does.
        bool offer = adType is AdType.LeftSide or AdType.Character;
        // The && binds tighter than the ||: a daily ad gives coins whatever its reward type, an
        // offer only when the type is Coins.
        if (adType == AdType.DailyAd || offer && info.rewardType == RewardType.Coins)
        {
            // Not saved here, since the save at the end of the method covers it.
            pm.Grant(Currency.Coins, amount, "ADVIEW_" + info.placementId, save: false);
        }
        else if (adType == AdType.LifeAd || offer && info.rewardType == RewardType.Lifes) GiveLifes(pm, amount);
        else if (adType == AdType.MovesAdEndLevel)
        {
            adSeenDuringLevel = true;
            // The moves are only noted down here, replacing the 0 written when the video started.
            Prefs.SetInt(ConstantStrings.PlayerPrefs_NumberOfMovesEndLevelAd, amount);
            Prefs.Save();
        }
        else if (adType == AdType.BoosterPreLevel)
        {
            adSeenDuringLevel = true;
            GivePreLevelBooster(pm);
        }
        else if (offer && info.rewardType == RewardType.Minutes) pm.AddInfiniteLifesMinutes(amount);
        else if (offer && info.rewardType is RewardType.Doublebee or RewardType.Multicolor or RewardType.Bomb)
        {
            // Only three types get past the condition, so the last arm stands for Bomb.
            var type = info.rewardType switch { RewardType.Doublebee => BoosterType.DOUBLEBEE, RewardType.Multicolor => BoosterType.MULTICOLOR, _ => BoosterType.BHV };
            GiveOneBooster(pm, type);
        }
        else if (adType is AdType.Roadmap2 or AdType.Roadmap4) GiveRoadmapStep(adType);
        pm.SavePlayerProgress();
    }

    // Lives from a video go past the maximum up to the ceiling every record may hold; at the maximum or above the
    // regeneration clock stops.
    static void GiveLifes(ProgressManager pm, int amount)
    {
        // Zero lives would otherwise still touch the clock and fire an update.
        if (amount <= 0) return;
        // Lives regenerated up to now are counted first, so the video's lives are added to a
        // current number.
        pm.UpdateLifeClock(Clock.UtcNow);
        // The sum is made in long so it cannot overflow. The cap is the ceiling or the present
        // count, whichever is larger, so a player already above the ceiling keeps what they have.
        pm.lifes = (int)Math.Min(Math.Max(pm.lifes, ProgressManager.LivesCeiling), (long)pm.lifes + amount);
        if (pm.lifes >= pm.maxLifes) pm.RefillLifes();
        else
        {
            pm.restLifeTimer = pm.LifeTimerSeconds(Clock.UtcNow);
            EventsManager.FireLifesUpdated(pm.lifes);
        }
    }

    static void GivePreLevelBooster(ProgressManager pm)
    {
        var bank = BankManager.manager;
        var ui = UIPanelManager.manager;
        // With the level panel present it activates booster 2 itself; without it the stock of
        // catalogue entry 2 goes up by one, a missing or negative stock counting as 0.
        if (ui != null) ui.ActivateBoosterFromWatchingAd(2);
        else if (bank != null && bank.boosters.Count > 2)
        {
            var b2 = bank.boosters[2];
            pm.availableBoosters.TryGetValue(b2, out int s);
            pm.availableBoosters[b2] = Math.Max(0, s) + 1;
        }
        var bee = bank?.GetBoosterByType(BoosterType.DOUBLEBEE);
        if (bee == null) return;
        // A booster not in the dictionary leaves stock at 0, and that is what the event reports.
        pm.availableBoosters.TryGetValue(bee, out int stock);
        EventsManager.FireBoosterUpdated(BoosterType.DOUBLEBEE, stock, bee.IsInfinite());
    }

    // Exactly one, whatever the placement's amount.
    static void GiveOneBooster(ProgressManager pm, BoosterType type)
    {
        var b = BankManager.manager?.GetBoosterByType(type);
        if (b == null)
        {
            Log.Error($"Ads: the catalogue has no {type} booster; the video's booster is not given");
            return;
        }
        pm.availableBoosters.TryGetValue(b, out int stock);
        // A stock of -1 or a missing entry becomes 1, and 4 becomes 5.
        stock = Math.Max(0, stock) + 1;
        pm.availableBoosters[b] = stock;
        var ui = UIPanelManager.manager;
        if (ui != null)
        {
            // The booster is already in stock, so a failing refresh is logged and the update event
            // still fires.
            try { ui.ManageBoosters(); }
            catch (Exception e) { Log.Exception(e, "Ads: the level panel's boosters could not be refreshed"); }
        }
        EventsManager.FireBoosterUpdated(type, stock, b.IsInfinite());
    }

    // A roadmap video pays for the step it was started for; the roadmap checks that step is still the one to claim.
    static Deal? RoadmapDeal(AdType adType) => (LiveOpsLocator.liveOpOfCurrentFlow as RoadmapLiveOp)?.VideoStepDeal();

    void GiveRoadmapStep(AdType adType)
    {
        // Succeeds only if the current event is a roadmap and it accepts the step; otherwise the
        // error below is logged and nothing is granted.
        if (LiveOpsLocator.liveOpOfCurrentFlow is RoadmapLiveOp roadmap && roadmap.GrantVideoStep("ADVIEW_" + PlacementOf(adType))) return;
        Log.Error($"Ads: no {adType} step to give in the running event; the video's step is not given");
    }
}
