using Merrowby.Platform;

/// <summary>
/// The game-wide hub: one slot per happening. Subscriptions are delegates, so a freshly built
/// handler for the same (object, method) unsubscribes the earlier one, and a raise in progress keeps
/// the list it read. Each handler runs in its own catch so one broken listener cannot stop the
/// others or the raiser (start-up would otherwise stall on the loading screen).
/// </summary>
public static class EventsManager
{
    /// <summary>Tests set this to see a handler's error instead of a log line.</summary>
    public static bool RethrowHandlerErrors;

    public static event Action? OnZoneOpened;
    public static void FireZoneOpened() => Raise(OnZoneOpened);

    public static event Action? OnProductInitiated;
    public static void FireProductInitiated() => Raise(OnProductInitiated);

    public static event Action? OnProductEnded;
    public static void FireProductEnded() => Raise(OnProductEnded);

    public static event Action? OnTaskEnded;
    public static void FireTaskEnded() => Raise(OnTaskEnded);

    public static event Action? OnToCore;
    public static void FireToCore() => Raise(OnToCore);

    public static event Action? OnDayStarted;
    public static void FireDayStarted() => Raise(OnDayStarted);

    public static event Action<int>? OnZoneUnlocked;
    public static void FireZoneUnlocked(int totalZonesUnlocked) => Raise(OnZoneUnlocked, totalZonesUnlocked);

    public static event Action<int, string>? OnTokenSpent;
    public static void FireTokenSpent(int totalTokens, string achievementId) => Raise(OnTokenSpent, totalTokens, achievementId);

    public static event Action<int>? OnTokensUpdated;
    public static void FireTokensUpdated(int totalTokens) => Raise(OnTokensUpdated, totalTokens);

    public static event Action<string, bool>? OnScriptLoadDone;
    public static void FireScriptLoadDone(string scriptName, bool result) => Raise(OnScriptLoadDone, scriptName, result);

    public static event Action<string, bool>? OnScriptInitDone;
    public static void FireScriptInitDone(string scriptName, bool result) => Raise(OnScriptInitDone, scriptName, result);

    public static event Action<string, bool>? OnScriptReadyDone;
    public static void FireScriptReadyDone(string scriptName, bool result) => Raise(OnScriptReadyDone, scriptName, result);

    public static event Action? OnScriptAboutToStart;
    public static void FireScriptAboutToStart() => Raise(OnScriptAboutToStart);

    public static event Action? OnInitialLoadEnded;
    public static void FireInitialLoadEnded() => Raise(OnInitialLoadEnded);

    public static event Action<int, int>? OnInitialLoadingStep;
    public static void FireInitialLoading(int number, int loadingTime) => Raise(OnInitialLoadingStep, number, loadingTime);

    public static event Action<bool>? OnProgressInitialized;
    public static void FireProgressInitialized(bool firstTime) => Raise(OnProgressInitialized, firstTime);

    public static event Action? OnProblemSavingData;
    public static void FireProblemSavingData() => Raise(OnProblemSavingData);

    public static event Action<string>? OnActiveLanguageUpdated;
    public static void FireLanguageActiveUpdated(string newLanguage) => Raise(OnActiveLanguageUpdated, newLanguage);

    public static event Action<int, int, string>? OnVirtualCurrencySpent;
    public static void FireVirtualCurrencySpent(int totalCoins, int coinsSpent, string itemGained) => Raise(OnVirtualCurrencySpent, totalCoins, coinsSpent, itemGained);

    public static event Action<int, int, string>? OnVirtualCurrencyEarned;
    public static void FireVirtualCurrencyEarned(int totalCoins, int coinsGained, string source) => Raise(OnVirtualCurrencyEarned, totalCoins, coinsGained, source);

    public static event Action<int>? OnTipsUpdated;
    public static void FireTipsUpdated(int totalTips) => Raise(OnTipsUpdated, totalTips);

    public static event Action<int>? OnLifesUpdated;
    public static void FireLifesUpdated(int lifesValue) => Raise(OnLifesUpdated, lifesValue);

    public static event Action<BoosterType, int, bool>? OnBoosterUpdated;
    public static void FireBoosterUpdated(BoosterType bType, int totalBoosters, bool infinite) => Raise(OnBoosterUpdated, bType, totalBoosters, infinite);

    public static event Action<PowerUpType, int>? OnPowerUpUpdated;
    public static void FirePowerUpUpdated(PowerUpType puType, int totalPowerups) => Raise(OnPowerUpUpdated, puType, totalPowerups);

    public static event Action<double, string>? OnPurchaseCompleted;
    public static void FirePurchaseCompleted(double revenue, string currency) => Raise(OnPurchaseCompleted, revenue, currency);

    public static event Action? OnNonFreePackPurchased;
    public static void FireOnNonFreePackPurchased() => Raise(OnNonFreePackPurchased);

    public static event Action<int, string, string, int, int>? OnLevelStarted;
    public static void FireLevelStarted(int levelNumber, string missionId, string levelName, int tierOnFire, int tierBought) => Raise(OnLevelStarted, levelNumber, missionId, levelName, tierOnFire, tierBought);

    public static event Action<int, string, string, string, string, string, string>? OnLevelCompleted;
    public static void FireLevelCompleted(int totalLevelsCompleted, string missionId, string levelName, string success, string missionInitials, string missionResults, string missionHelp) => Raise(OnLevelCompleted, totalLevelsCompleted, missionId, levelName, success, missionInitials, missionResults, missionHelp);

    public static event Action<AnnouncedDifficulty>? OnLevelWon;
    public static void FireOnLevelWon(AnnouncedDifficulty difficulty) => Raise(OnLevelWon, difficulty);

    public static event Action? OnLevelWonAnimationsStarted;
    public static void FireOnLevelWonAnimationsStarted() => Raise(OnLevelWonAnimationsStarted);

    public static event Action? OnFTUEStarted;
    public static void FireFTUEStarted() => Raise(OnFTUEStarted);

    public static event Action? OnFTUECompleted;
    public static void FireFTUECompleted() => Raise(OnFTUECompleted);

    public static event Action<FTUE_STEP_NAME>? OnFTUEStep;
    public static void FireFTUEStep(FTUE_STEP_NAME stepName) => Raise(OnFTUEStep, stepName);

    public static event Action<int>? OnScreenTapFTUE;
    public static void FireScreenTapFTUE(int levelNumber) => Raise(OnScreenTapFTUE, levelNumber);

    public static event Action<int, int>? OnSwitchFTUE;
    public static void FireSwitchFTUE(int levelNumber, int switchId) => Raise(OnSwitchFTUE, levelNumber, switchId);

    public static event Action<int, int>? OnTriggerTapFTUE;
    public static void FireTriggerTapFTUE(int levelNumber, int triggerTapID) => Raise(OnTriggerTapFTUE, levelNumber, triggerTapID);

    public static event Action<int, int>? OnTriggerDraggedFTUE;
    public static void FireTriggerDraggedFTUE(int levelNumber, int triggerDragId) => Raise(OnTriggerDraggedFTUE, levelNumber, triggerDragId);

    public static event Action<int>? OnStrawTappedFTUE;
    public static void FireStrawTapFTUE(int levelNumber) => Raise(OnStrawTappedFTUE, levelNumber);

    public static event Action<AD_TYPE, string, string, string>? OnAdView;
    public static void FireAdView(AD_TYPE adType, string adName, string adState, string adId) => Raise(OnAdView, adType, adName, adState, adId);

    public static event Action<string>? OnAdViewPossible;
    public static void FireAdViewPossible(string adId) => Raise(OnAdViewPossible, adId);

    public static event Action<ImpressionData>? OnAdImpressionSuccess;
    public static void FireAdImpressionSuccess(ImpressionData impressionData) => Raise(OnAdImpressionSuccess, impressionData);

    public static event Action<string>? OnStartingFromNotification;
    public static void FireStartFromNotification(string notificationId) => Raise(OnStartingFromNotification, notificationId);

    public static event Action<SOCIAL_ACTION>? OnSocialAction;
    public static void FireSocialAction(SOCIAL_ACTION action) => Raise(OnSocialAction, action);

    public static event Action? OnMetagameLocked;
    public static void FireMetagameLocked() => Raise(OnMetagameLocked);

    public static event Action? OnMetagameUnlocked;
    public static void FireMetagameUnlocked() => Raise(OnMetagameUnlocked);

    public static event Action<string, int>? OnRewardReceived;
    public static void FireRewardReceived(string name, int quantity) => Raise(OnRewardReceived, name, quantity);

    public static event Action<RewardInfoPanel>? OnRewardClaimed;
    public static void FireRewardClaimed(RewardInfoPanel rewardInfo) => Raise(OnRewardClaimed, rewardInfo);

    public static event Action<RewardInfoPanel>? OnRewardAnimationFinished;
    public static void FireRewardAnimationFinished(RewardInfoPanel rewardInfo) => Raise(OnRewardAnimationFinished, rewardInfo);

    public static event Action? OnBankPanelOpened;
    public static void FireOnBankPanelOpened() => Raise(OnBankPanelOpened);

    public static event Action? OnBankPanelClosed;
    public static void FireOnBankPanelClosed() => Raise(OnBankPanelClosed);

    public static event Action? OnLiveOpFlowEnded;
    public static void FireOnLiveOpFlowEnded() => Raise(OnLiveOpFlowEnded);

    public static event Action? OnLiveOpButtonPressed;
    public static void FireOnLiveOpButtonPressed() => Raise(OnLiveOpButtonPressed);

    public static event Action<LiveOpType>? OnLiveOpPanelFirstTimeOpened;
    public static void FireOnLiveOpPanelFirstTimeOpened(LiveOpType liveOpType) => Raise(OnLiveOpPanelFirstTimeOpened, liveOpType);

    public static event Action? OnDecorationLiveOpAvailabilityChanged;
    public static void FireOnDecorationLiveOpAvailabilityChanged() => Raise(OnDecorationLiveOpAvailabilityChanged);

    public static event Action? OnDecorationLiveOpFirstTimeAvailable;
    public static void FireOnDecorationLiveOpFirstTimeAvailable() => Raise(OnDecorationLiveOpFirstTimeAvailable);

    public static event Action<int, string>? OnVirtualCurrencyDecorationEarned;
    public static void FireVirtualCurrencyDecorationEarned(int tokensGained, string source) => Raise(OnVirtualCurrencyDecorationEarned, tokensGained, source);

    public static event Action<int, string>? OnVirtualCurrencyDecorationSpent;
    public static void FireVirtualCurrencyDecorationSpent(int tokensSpent, string itemGained) => Raise(OnVirtualCurrencyDecorationSpent, tokensSpent, itemGained);

    public static event Action<string, int, int>? OnCoffeePassLevelReached;
    public static void FireOnCoffeePassLevelReached(string eventPassId, int level, int premium) => Raise(OnCoffeePassLevelReached, eventPassId, level, premium);

    public static event Action<string>? OnRoadmapButtonPressed;
    public static void FireOnRoadmapButtonPressed(string liveOpName) => Raise(OnRoadmapButtonPressed, liveOpName);

    public static event Action<string>? OnRoadmapLevelUp;
    public static void FireOnRoadmapLevelUp(string liveOpName) => Raise(OnRoadmapLevelUp, liveOpName);

    public static event Action? OnNewGameChecked;
    public static void FireOnNewGameChecked() => Raise(OnNewGameChecked);

    public static event Action? OnChristmasDecorationBought;
    public static void FireOnChristmasDecorationBought() => Raise(OnChristmasDecorationBought);

    public static event Action? OnNiceToMeetYouOfferBought;
    public static void FireOnNiceToMeetYouOfferBought() => Raise(OnNiceToMeetYouOfferBought);

    static void Fail(Exception e)
    {
        if (RethrowHandlerErrors) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
        Log.Error(string.Format("Error: {0}", e));
    }

    static void Raise(Action? h)
    {
        if (h == null) return;
        foreach (var d in Delegate.EnumerateInvocationList(h))
        {
            try { d(); } catch (Exception e) { Fail(e); }
        }
    }

    static void Raise<T1>(Action<T1>? h, T1 a1)
    {
        if (h == null) return;
        foreach (var d in Delegate.EnumerateInvocationList(h))
        {
            try { d(a1); } catch (Exception e) { Fail(e); }
        }
    }

    static void Raise<T1, T2>(Action<T1, T2>? h, T1 a1, T2 a2)
    {
        if (h == null) return;
        foreach (var d in Delegate.EnumerateInvocationList(h))
        {
            try { d(a1, a2); } catch (Exception e) { Fail(e); }
        }
    }

    static void Raise<T1, T2, T3>(Action<T1, T2, T3>? h, T1 a1, T2 a2, T3 a3)
    {
        if (h == null) return;
        foreach (var d in Delegate.EnumerateInvocationList(h))
        {
            try { d(a1, a2, a3); } catch (Exception e) { Fail(e); }
        }
    }

    static void Raise<T1, T2, T3, T4>(Action<T1, T2, T3, T4>? h, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        if (h == null) return;
        foreach (var d in Delegate.EnumerateInvocationList(h))
        {
            try { d(a1, a2, a3, a4); } catch (Exception e) { Fail(e); }
        }
    }

    static void Raise<T1, T2, T3, T4, T5>(Action<T1, T2, T3, T4, T5>? h, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        if (h == null) return;
        foreach (var d in Delegate.EnumerateInvocationList(h))
        {
            try { d(a1, a2, a3, a4, a5); } catch (Exception e) { Fail(e); }
        }
    }

    static void Raise<T1, T2, T3, T4, T5, T6, T7>(Action<T1, T2, T3, T4, T5, T6, T7>? h, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7)
    {
        if (h == null) return;
        foreach (var d in Delegate.EnumerateInvocationList(h))
        {
            try { d(a1, a2, a3, a4, a5, a6, a7); } catch (Exception e) { Fail(e); }
        }
    }

    /// <summary>Names of the slots that still hold handlers; a restart checks that only survivors remain.</summary>
    public static List<string> SubscribedEventNames()
    {
        var names = new List<string>();
        foreach (var f in typeof(EventsManager).GetFields(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic))
        {
            if (typeof(Delegate).IsAssignableFrom(f.FieldType) && f.GetValue(null) != null) names.Add(f.Name);
        }
        return names;
    }
}
