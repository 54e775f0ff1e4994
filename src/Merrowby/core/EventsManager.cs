/*
 * Passes news between parts of the game that need hold no reference to each other. A listener uses
 * += or -= on an event, whose accessors rewrite the delegate kept in that event's private slot;
 * the matching Fire method reads the slot once and hands the delegate, with its arguments, to the
 * Raise overload of the same arity. Raise calls the handlers one after another on the caller's
 * thread, and Fail decides whether an error is logged or thrown. Nothing is queued or replayed, so
 * a listener must subscribe before the raise it wants to hear. SubscribedEventNames walks the
 * slots by reflection and reports the occupied ones.
 */
using Merrowby.Platform;
using Merrowby.Platform.Host;

/// <summary>
/// The game-wide hub: one slot per happening. Subscriptions are delegates, so a freshly built
/// handler for the same (object, method) unsubscribes the earlier one, and a raise in progress keeps
/// the list it read. Each handler runs in its own catch so one broken listener cannot stop the
/// others or the raiser (start-up would otherwise stall on the loading screen).
/// </summary>
public static class EventsManager
{
    /// <summary>Tests set this to see a handler's error instead of a log line.</summary>
    static readonly EngineSlot<bool> RethrowHandlerErrorsSlot = new();
    /// <summary>
    /// Returns a reference into the slot, so assigning to this property changes the flag that Fail
    /// reads. While it is true a Fire call can throw to its caller, and the handlers after the
    /// failing one are skipped for that raise.
    /// </summary>
    public static ref bool RethrowHandlerErrors => ref RethrowHandlerErrorsSlot.Ref;

    /// <summary>
    /// Every event is built from the same three members, and a new one must follow suit: a private
    /// static slot whose name ends in "Hub", an event over it and a Fire method.
    /// SubscribedEventNames finds the slot through its non-public static binding and cuts the
    /// suffix, so a public slot would be left out of its result. A null delegate in the slot means
    /// nobody is subscribed.
    /// </summary>
    static readonly EngineSlot<Action?> OnZoneOpenedHub = new();
    /// <summary>
    /// Delegates are immutable, so += and -= build a new list and store it back in the slot. Adding
    /// the same handler twice makes it run twice, and one -= takes away only the last match: after
    /// two adds and one removal it still runs once. Removing a handler that is not there changes
    /// nothing, and removing the last one leaves null.
    /// </summary>
    public static event Action? OnZoneOpened { add => OnZoneOpenedHub.Value += value; remove => OnZoneOpenedHub.Value -= value; }
    /// <summary>
    /// An event with hand-written accessors cannot be invoked by its name, not even inside this
    /// class, so the delegate is read from the slot instead. That one read fixes the list of
    /// handlers before the first of them runs.
    /// </summary>
    public static void FireZoneOpened() => Raise(OnZoneOpenedHub.Value);

    static readonly EngineSlot<Action?> OnProductInitiatedHub = new();
    public static event Action? OnProductInitiated { add => OnProductInitiatedHub.Value += value; remove => OnProductInitiatedHub.Value -= value; }
    public static void FireProductInitiated() => Raise(OnProductInitiatedHub.Value);

    static readonly EngineSlot<Action?> OnProductEndedHub = new();
    public static event Action? OnProductEnded { add => OnProductEndedHub.Value += value; remove => OnProductEndedHub.Value -= value; }
    public static void FireProductEnded() => Raise(OnProductEndedHub.Value);

    static readonly EngineSlot<Action?> OnTaskEndedHub = new();
    public static event Action? OnTaskEnded { add => OnTaskEndedHub.Value += value; remove => OnTaskEndedHub.Value -= value; }
    public static void FireTaskEnded() => Raise(OnTaskEndedHub.Value);

    static readonly EngineSlot<Action?> OnToCoreHub = new();
    public static event Action? OnToCore { add => OnToCoreHub.Value += value; remove => OnToCoreHub.Value -= value; }
    public static void FireToCore() => Raise(OnToCoreHub.Value);

    static readonly EngineSlot<Action?> OnDayStartedHub = new();
    public static event Action? OnDayStarted { add => OnDayStartedHub.Value += value; remove => OnDayStartedHub.Value -= value; }
    public static void FireDayStarted() => Raise(OnDayStartedHub.Value);

    static readonly EngineSlot<Action<int>?> OnZoneUnlockedHub = new();
    public static event Action<int>? OnZoneUnlocked { add => OnZoneUnlockedHub.Value += value; remove => OnZoneUnlockedHub.Value -= value; }
    /// <summary>
    /// Action&lt;int&gt; carries no parameter names, so the meaning of the number is visible only
    /// here: callers pass a total of unlocked zones, not the id of the zone just opened. Changing
    /// what is passed would still compile in every handler.
    /// </summary>
    public static void FireZoneUnlocked(int totalZonesUnlocked) => Raise(OnZoneUnlockedHub.Value, totalZonesUnlocked);

    static readonly EngineSlot<Action<int, string>?> OnTokenSpentHub = new();
    public static event Action<int, string>? OnTokenSpent { add => OnTokenSpentHub.Value += value; remove => OnTokenSpentHub.Value -= value; }
    /// <summary>
    /// Raises the spending event alone. No Fire method sets off a second event, so listeners of
    /// OnTokensUpdated hear of the new total only if the caller also calls FireTokensUpdated.
    /// </summary>
    public static void FireTokenSpent(int totalTokens, string achievementId) => Raise(OnTokenSpentHub.Value, totalTokens, achievementId);

    static readonly EngineSlot<Action<int>?> OnTokensUpdatedHub = new();
    public static event Action<int>? OnTokensUpdated { add => OnTokensUpdatedHub.Value += value; remove => OnTokensUpdatedHub.Value -= value; }
    public static void FireTokensUpdated(int totalTokens) => Raise(OnTokensUpdatedHub.Value, totalTokens);

    /// <summary>
    /// The load, init and ready events share one shape, so a handler meant for one stage compiles
    /// against the others. A subscriber hears of every script that is reported and has to filter on
    /// the name, then check the bool, since a false result is delivered the same way as a true one.
    /// The order of the three stages is up to the callers; nothing here enforces it.
    /// </summary>
    static readonly EngineSlot<Action<string, bool>?> OnScriptLoadDoneHub = new();
    public static event Action<string, bool>? OnScriptLoadDone { add => OnScriptLoadDoneHub.Value += value; remove => OnScriptLoadDoneHub.Value -= value; }
    public static void FireScriptLoadDone(string scriptName, bool result) => Raise(OnScriptLoadDoneHub.Value, scriptName, result);

    static readonly EngineSlot<Action<string, bool>?> OnScriptInitDoneHub = new();
    public static event Action<string, bool>? OnScriptInitDone { add => OnScriptInitDoneHub.Value += value; remove => OnScriptInitDoneHub.Value -= value; }
    public static void FireScriptInitDone(string scriptName, bool result) => Raise(OnScriptInitDoneHub.Value, scriptName, result);

    static readonly EngineSlot<Action<string, bool>?> OnScriptReadyDoneHub = new();
    public static event Action<string, bool>? OnScriptReadyDone { add => OnScriptReadyDoneHub.Value += value; remove => OnScriptReadyDoneHub.Value -= value; }
    public static void FireScriptReadyDone(string scriptName, bool result) => Raise(OnScriptReadyDoneHub.Value, scriptName, result);

    static readonly EngineSlot<Action?> OnScriptAboutToStartHub = new();
    public static event Action? OnScriptAboutToStart { add => OnScriptAboutToStartHub.Value += value; remove => OnScriptAboutToStartHub.Value -= value; }
    public static void FireScriptAboutToStart() => Raise(OnScriptAboutToStartHub.Value);

    static readonly EngineSlot<Action?> OnInitialLoadEndedHub = new();
    public static event Action? OnInitialLoadEnded { add => OnInitialLoadEndedHub.Value += value; remove => OnInitialLoadEndedHub.Value -= value; }
    public static void FireInitialLoadEnded() => Raise(OnInitialLoadEndedHub.Value);

    static readonly EngineSlot<Action<int, int>?> OnInitialLoadingStepHub = new();
    public static event Action<int, int>? OnInitialLoadingStep { add => OnInitialLoadingStepHub.Value += value; remove => OnInitialLoadingStepHub.Value -= value; }
    /// <summary>
    /// Raises OnInitialLoadingStep, although the method name lacks "Step". Both arguments are ints,
    /// so a swapped pair would compile; the step number goes first and the loading time second.
    /// </summary>
    public static void FireInitialLoading(int number, int loadingTime) => Raise(OnInitialLoadingStepHub.Value, number, loadingTime);

    static readonly EngineSlot<Action<bool>?> OnProgressInitializedHub = new();
    public static event Action<bool>? OnProgressInitialized { add => OnProgressInitializedHub.Value += value; remove => OnProgressInitializedHub.Value -= value; }
    /// <summary>
    /// The flag is handed on as given and is not remembered, so a listener that subscribes after
    /// this call has no way to learn it from here.
    /// </summary>
    public static void FireProgressInitialized(bool firstTime) => Raise(OnProgressInitializedHub.Value, firstTime);

    static readonly EngineSlot<Action?> OnProblemSavingDataHub = new();
    public static event Action? OnProblemSavingData { add => OnProblemSavingDataHub.Value += value; remove => OnProblemSavingDataHub.Value -= value; }
    public static void FireProblemSavingData() => Raise(OnProblemSavingDataHub.Value);

    static readonly EngineSlot<Action<string>?> OnActiveLanguageUpdatedHub = new();
    public static event Action<string>? OnActiveLanguageUpdated { add => OnActiveLanguageUpdatedHub.Value += value; remove => OnActiveLanguageUpdatedHub.Value -= value; }
    /// <summary>
    /// The word order differs from the event, OnActiveLanguageUpdated, so a text search for one
    /// name misses the other. The language string is passed on without being checked against any
    /// list.
    /// </summary>
    public static void FireLanguageActiveUpdated(string newLanguage) => Raise(OnActiveLanguageUpdatedHub.Value, newLanguage);

    static readonly EngineSlot<Action<int, int, string>?> OnVirtualCurrencySpentHub = new();
    public static event Action<int, int, string>? OnVirtualCurrencySpent { add => OnVirtualCurrencySpentHub.Value += value; remove => OnVirtualCurrencySpentHub.Value -= value; }
    /// <summary>
    /// The total comes before the amount spent, and both are ints, so the compiler would accept
    /// them reversed. Nothing here checks that the two agree or that the amount is positive;
    /// FireVirtualCurrencyEarned keeps the same order of total first, change second.
    /// </summary>
    public static void FireVirtualCurrencySpent(int totalCoins, int coinsSpent, string itemGained) => Raise(OnVirtualCurrencySpentHub.Value, totalCoins, coinsSpent, itemGained);

    static readonly EngineSlot<Action<int, int, string>?> OnVirtualCurrencyEarnedHub = new();
    public static event Action<int, int, string>? OnVirtualCurrencyEarned { add => OnVirtualCurrencyEarnedHub.Value += value; remove => OnVirtualCurrencyEarnedHub.Value -= value; }
    public static void FireVirtualCurrencyEarned(int totalCoins, int coinsGained, string source) => Raise(OnVirtualCurrencyEarnedHub.Value, totalCoins, coinsGained, source);

    static readonly EngineSlot<Action<int>?> OnTipsUpdatedHub = new();
    public static event Action<int>? OnTipsUpdated { add => OnTipsUpdatedHub.Value += value; remove => OnTipsUpdatedHub.Value -= value; }
    public static void FireTipsUpdated(int totalTips) => Raise(OnTipsUpdatedHub.Value, totalTips);

    static readonly EngineSlot<Action<int>?> OnLifesUpdatedHub = new();
    public static event Action<int>? OnLifesUpdated { add => OnLifesUpdatedHub.Value += value; remove => OnLifesUpdatedHub.Value -= value; }
    public static void FireLifesUpdated(int lifesValue) => Raise(OnLifesUpdatedHub.Value, lifesValue);

    static readonly EngineSlot<Action<BoosterType, int, bool>?> OnBoosterUpdatedHub = new();
    public static event Action<BoosterType, int, bool>? OnBoosterUpdated { add => OnBoosterUpdatedHub.Value += value; remove => OnBoosterUpdatedHub.Value -= value; }
    /// <summary>
    /// The count and the infinite flag travel independently and are not reconciled here, so a
    /// handler has to look at the flag as well as the number before it shows or spends anything.
    /// </summary>
    public static void FireBoosterUpdated(BoosterType bType, int totalBoosters, bool infinite) => Raise(OnBoosterUpdatedHub.Value, bType, totalBoosters, infinite);

    static readonly EngineSlot<Action<PowerUpType, int>?> OnPowerUpUpdatedHub = new();
    public static event Action<PowerUpType, int>? OnPowerUpUpdated { add => OnPowerUpUpdatedHub.Value += value; remove => OnPowerUpUpdatedHub.Value -= value; }
    public static void FirePowerUpUpdated(PowerUpType puType, int totalPowerups) => Raise(OnPowerUpUpdatedHub.Value, puType, totalPowerups);

    static readonly EngineSlot<Action<double, string>?> OnPurchaseCompletedHub = new();
    public static event Action<double, string>? OnPurchaseCompleted { add => OnPurchaseCompletedHub.Value += value; remove => OnPurchaseCompletedHub.Value -= value; }
    /// <summary>
    /// The amount is passed on in the currency named by the second argument, without conversion. A
    /// handler that adds up revenue must therefore group by currency or convert first: 5.0 with one
    /// code and 5.0 with another are not the same sum.
    /// </summary>
    public static void FirePurchaseCompleted(double revenue, string currency) => Raise(OnPurchaseCompletedHub.Value, revenue, currency);

    static readonly EngineSlot<Action?> OnNonFreePackPurchasedHub = new();
    public static event Action? OnNonFreePackPurchased { add => OnNonFreePackPurchasedHub.Value += value; remove => OnNonFreePackPurchasedHub.Value -= value; }
    public static void FireOnNonFreePackPurchased() => Raise(OnNonFreePackPurchasedHub.Value);

    static readonly EngineSlot<Action<int, string, string, int, int>?> OnLevelStartedHub = new();
    public static event Action<int, string, string, int, int>? OnLevelStarted { add => OnLevelStartedHub.Value += value; remove => OnLevelStartedHub.Value -= value; }
    /// <summary>
    /// The two trailing tier values are both ints, as are the two strings in the middle both text,
    /// so the order here is the only thing that keeps them apart in the handlers.
    /// </summary>
    public static void FireLevelStarted(int levelNumber, string missionId, string levelName, int tierOnFire, int tierBought) => Raise(OnLevelStartedHub.Value, levelNumber, missionId, levelName, tierOnFire, tierBought);

    static readonly EngineSlot<Action<int, string, string, string, string, string, string>?> OnLevelCompletedHub = new();
    public static event Action<int, string, string, string, string, string, string>? OnLevelCompleted { add => OnLevelCompletedHub.Value += value; remove => OnLevelCompletedHub.Value -= value; }
    /// <summary>
    /// Six strings follow the count, and the outcome is one of them rather than a bool, so handlers
    /// must compare text. Inserting or reordering an argument can compile cleanly while shifting
    /// values between handlers' parameters; change the slot type, the event type, this call and the
    /// subscribers together.
    /// </summary>
    public static void FireLevelCompleted(int totalLevelsCompleted, string missionId, string levelName, string success, string missionInitials, string missionResults, string missionHelp) => Raise(OnLevelCompletedHub.Value, totalLevelsCompleted, missionId, levelName, success, missionInitials, missionResults, missionHelp);

    static readonly EngineSlot<Action<AnnouncedDifficulty>?> OnLevelWonHub = new();
    public static event Action<AnnouncedDifficulty>? OnLevelWon { add => OnLevelWonHub.Value += value; remove => OnLevelWonHub.Value -= value; }
    /// <summary>
    /// Independent of FireLevelCompleted: reporting a successful completion there does not raise
    /// this event, so a caller that wants both sets of listeners told has to make both calls.
    /// </summary>
    public static void FireOnLevelWon(AnnouncedDifficulty difficulty) => Raise(OnLevelWonHub.Value, difficulty);

    static readonly EngineSlot<Action?> OnLevelWonAnimationsStartedHub = new();
    public static event Action? OnLevelWonAnimationsStarted { add => OnLevelWonAnimationsStartedHub.Value += value; remove => OnLevelWonAnimationsStartedHub.Value -= value; }
    public static void FireOnLevelWonAnimationsStarted() => Raise(OnLevelWonAnimationsStartedHub.Value);

    static readonly EngineSlot<Action?> OnFTUEStartedHub = new();
    public static event Action? OnFTUEStarted { add => OnFTUEStartedHub.Value += value; remove => OnFTUEStartedHub.Value -= value; }
    public static void FireFTUEStarted() => Raise(OnFTUEStartedHub.Value);

    static readonly EngineSlot<Action?> OnFTUECompletedHub = new();
    public static event Action? OnFTUECompleted { add => OnFTUECompletedHub.Value += value; remove => OnFTUECompletedHub.Value -= value; }
    public static void FireFTUECompleted() => Raise(OnFTUECompletedHub.Value);

    static readonly EngineSlot<Action<FTUE_STEP_NAME>?> OnFTUEStepHub = new();
    public static event Action<FTUE_STEP_NAME>? OnFTUEStep { add => OnFTUEStepHub.Value += value; remove => OnFTUEStepHub.Value -= value; }
    public static void FireFTUEStep(FTUE_STEP_NAME stepName) => Raise(OnFTUEStepHub.Value, stepName);

    static readonly EngineSlot<Action<int>?> OnScreenTapFTUEHub = new();
    public static event Action<int>? OnScreenTapFTUE { add => OnScreenTapFTUEHub.Value += value; remove => OnScreenTapFTUEHub.Value -= value; }
    public static void FireScreenTapFTUE(int levelNumber) => Raise(OnScreenTapFTUEHub.Value, levelNumber);

    static readonly EngineSlot<Action<int, int>?> OnSwitchFTUEHub = new();
    public static event Action<int, int>? OnSwitchFTUE { add => OnSwitchFTUEHub.Value += value; remove => OnSwitchFTUEHub.Value -= value; }
    /// <summary>
    /// The level number goes first and the id second, the same order as in the tap and drag trigger
    /// events below. As these events have identical signatures, hooking a handler to the wrong one
    /// is not caught at compile time.
    /// </summary>
    public static void FireSwitchFTUE(int levelNumber, int switchId) => Raise(OnSwitchFTUEHub.Value, levelNumber, switchId);

    static readonly EngineSlot<Action<int, int>?> OnTriggerTapFTUEHub = new();
    public static event Action<int, int>? OnTriggerTapFTUE { add => OnTriggerTapFTUEHub.Value += value; remove => OnTriggerTapFTUEHub.Value -= value; }
    public static void FireTriggerTapFTUE(int levelNumber, int triggerTapID) => Raise(OnTriggerTapFTUEHub.Value, levelNumber, triggerTapID);

    static readonly EngineSlot<Action<int, int>?> OnTriggerDraggedFTUEHub = new();
    public static event Action<int, int>? OnTriggerDraggedFTUE { add => OnTriggerDraggedFTUEHub.Value += value; remove => OnTriggerDraggedFTUEHub.Value -= value; }
    public static void FireTriggerDraggedFTUE(int levelNumber, int triggerDragId) => Raise(OnTriggerDraggedFTUEHub.Value, levelNumber, triggerDragId);

    static readonly EngineSlot<Action<int>?> OnStrawTappedFTUEHub = new();
    public static event Action<int>? OnStrawTappedFTUE { add => OnStrawTappedFTUEHub.Value += value; remove => OnStrawTappedFTUEHub.Value -= value; }
    /// <summary>
    /// Raises OnStrawTappedFTUE; the method says "Tap" where the event says "Tapped".
    /// </summary>
    public static void FireStrawTapFTUE(int levelNumber) => Raise(OnStrawTappedFTUEHub.Value, levelNumber);

    static readonly EngineSlot<Action<AD_TYPE, string, string, string>?> OnAdViewHub = new();
    public static event Action<AD_TYPE, string, string, string>? OnAdView { add => OnAdViewHub.Value += value; remove => OnAdViewHub.Value -= value; }
    /// <summary>
    /// Name, state and id are three adjacent strings, so their order matters: the id comes last
    /// here, while FireAdViewPossible passes the id alone.
    /// </summary>
    public static void FireAdView(AD_TYPE adType, string adName, string adState, string adId) => Raise(OnAdViewHub.Value, adType, adName, adState, adId);

    static readonly EngineSlot<Action<string>?> OnAdViewPossibleHub = new();
    public static event Action<string>? OnAdViewPossible { add => OnAdViewPossibleHub.Value += value; remove => OnAdViewPossibleHub.Value -= value; }
    public static void FireAdViewPossible(string adId) => Raise(OnAdViewPossibleHub.Value, adId);

    static readonly EngineSlot<Action<ImpressionData>?> OnAdImpressionSuccessHub = new();
    public static event Action<ImpressionData>? OnAdImpressionSuccess { add => OnAdImpressionSuccessHub.Value += value; remove => OnAdImpressionSuccessHub.Value -= value; }
    /// <summary>
    /// The same argument goes to each handler in turn and is not checked for null. A handler that
    /// trips over a null fails in its own catch, and the following ones still get the same value
    /// unless rethrowing is on.
    /// </summary>
    public static void FireAdImpressionSuccess(ImpressionData impressionData) => Raise(OnAdImpressionSuccessHub.Value, impressionData);

    static readonly EngineSlot<Action<string>?> OnStartingFromNotificationHub = new();
    public static event Action<string>? OnStartingFromNotification { add => OnStartingFromNotificationHub.Value += value; remove => OnStartingFromNotificationHub.Value -= value; }
    public static void FireStartFromNotification(string notificationId) => Raise(OnStartingFromNotificationHub.Value, notificationId);

    static readonly EngineSlot<Action<SOCIAL_ACTION>?> OnSocialActionHub = new();
    public static event Action<SOCIAL_ACTION>? OnSocialAction { add => OnSocialActionHub.Value += value; remove => OnSocialActionHub.Value -= value; }
    public static void FireSocialAction(SOCIAL_ACTION action) => Raise(OnSocialActionHub.Value, action);

    static readonly EngineSlot<Action?> OnMetagameLockedHub = new();
    public static event Action? OnMetagameLocked { add => OnMetagameLockedHub.Value += value; remove => OnMetagameLockedHub.Value -= value; }
    public static void FireMetagameLocked() => Raise(OnMetagameLockedHub.Value);

    static readonly EngineSlot<Action?> OnMetagameUnlockedHub = new();
    public static event Action? OnMetagameUnlocked { add => OnMetagameUnlockedHub.Value += value; remove => OnMetagameUnlockedHub.Value -= value; }
    public static void FireMetagameUnlocked() => Raise(OnMetagameUnlockedHub.Value);

    static readonly EngineSlot<Action<string, int>?> OnRewardReceivedHub = new();
    public static event Action<string, int>? OnRewardReceived { add => OnRewardReceivedHub.Value += value; remove => OnRewardReceivedHub.Value -= value; }
    public static void FireRewardReceived(string name, int quantity) => Raise(OnRewardReceivedHub.Value, name, quantity);

    static readonly EngineSlot<Action<RewardInfoPanel>?> OnRewardClaimedHub = new();
    public static event Action<RewardInfoPanel>? OnRewardClaimed { add => OnRewardClaimedHub.Value += value; remove => OnRewardClaimedHub.Value -= value; }
    /// <summary>
    /// Claiming and the end of the reward animation are separate events with the same payload type.
    /// A listener that must wait for the visuals belongs on OnRewardAnimationFinished, and one
    /// hooked to this event by mistake would compile and simply run at the wrong moment.
    /// </summary>
    public static void FireRewardClaimed(RewardInfoPanel rewardInfo) => Raise(OnRewardClaimedHub.Value, rewardInfo);

    static readonly EngineSlot<Action<RewardInfoPanel>?> OnRewardAnimationFinishedHub = new();
    public static event Action<RewardInfoPanel>? OnRewardAnimationFinished { add => OnRewardAnimationFinishedHub.Value += value; remove => OnRewardAnimationFinishedHub.Value -= value; }
    public static void FireRewardAnimationFinished(RewardInfoPanel rewardInfo) => Raise(OnRewardAnimationFinishedHub.Value, rewardInfo);

    static readonly EngineSlot<Action?> OnBankPanelOpenedHub = new();
    public static event Action? OnBankPanelOpened { add => OnBankPanelOpenedHub.Value += value; remove => OnBankPanelOpenedHub.Value -= value; }
    public static void FireOnBankPanelOpened() => Raise(OnBankPanelOpenedHub.Value);

    static readonly EngineSlot<Action?> OnBankPanelClosedHub = new();
    public static event Action? OnBankPanelClosed { add => OnBankPanelClosedHub.Value += value; remove => OnBankPanelClosedHub.Value -= value; }
    /// <summary>
    /// The hub keeps no open or closed state and does not pair this with FireOnBankPanelOpened.
    /// Calling it twice in a row reaches the listeners twice, so a handler that counts or toggles
    /// must allow for that.
    /// </summary>
    public static void FireOnBankPanelClosed() => Raise(OnBankPanelClosedHub.Value);

    static readonly EngineSlot<Action?> OnLiveOpFlowEndedHub = new();
    public static event Action? OnLiveOpFlowEnded { add => OnLiveOpFlowEndedHub.Value += value; remove => OnLiveOpFlowEndedHub.Value -= value; }
    public static void FireOnLiveOpFlowEnded() => Raise(OnLiveOpFlowEndedHub.Value);

    static readonly EngineSlot<Action?> OnLiveOpButtonPressedHub = new();
    public static event Action? OnLiveOpButtonPressed { add => OnLiveOpButtonPressedHub.Value += value; remove => OnLiveOpButtonPressedHub.Value -= value; }
    public static void FireOnLiveOpButtonPressed() => Raise(OnLiveOpButtonPressedHub.Value);

    static readonly EngineSlot<Action<LiveOpType>?> OnLiveOpPanelFirstTimeOpenedHub = new();
    public static event Action<LiveOpType>? OnLiveOpPanelFirstTimeOpened { add => OnLiveOpPanelFirstTimeOpenedHub.Value += value; remove => OnLiveOpPanelFirstTimeOpenedHub.Value -= value; }
    /// <summary>
    /// Despite "FirstTime" in the name, no flag is kept here: every call raises the event, so the
    /// caller must decide whether this opening is the first.
    /// </summary>
    public static void FireOnLiveOpPanelFirstTimeOpened(LiveOpType liveOpType) => Raise(OnLiveOpPanelFirstTimeOpenedHub.Value, liveOpType);

    static readonly EngineSlot<Action?> OnDecorationLiveOpAvailabilityChangedHub = new();
    public static event Action? OnDecorationLiveOpAvailabilityChanged { add => OnDecorationLiveOpAvailabilityChangedHub.Value += value; remove => OnDecorationLiveOpAvailabilityChangedHub.Value -= value; }
    /// <summary>
    /// Carries no value, so a handler learns only that availability changed and must look up the
    /// present state itself.
    /// </summary>
    public static void FireOnDecorationLiveOpAvailabilityChanged() => Raise(OnDecorationLiveOpAvailabilityChangedHub.Value);

    static readonly EngineSlot<Action?> OnDecorationLiveOpFirstTimeAvailableHub = new();
    public static event Action? OnDecorationLiveOpFirstTimeAvailable { add => OnDecorationLiveOpFirstTimeAvailableHub.Value += value; remove => OnDecorationLiveOpFirstTimeAvailableHub.Value -= value; }
    public static void FireOnDecorationLiveOpFirstTimeAvailable() => Raise(OnDecorationLiveOpFirstTimeAvailableHub.Value);

    static readonly EngineSlot<Action<int, string>?> OnVirtualCurrencyDecorationEarnedHub = new();
    public static event Action<int, string>? OnVirtualCurrencyDecorationEarned { add => OnVirtualCurrencyDecorationEarnedHub.Value += value; remove => OnVirtualCurrencyDecorationEarnedHub.Value -= value; }
    public static void FireVirtualCurrencyDecorationEarned(int tokensGained, string source) => Raise(OnVirtualCurrencyDecorationEarnedHub.Value, tokensGained, source);

    static readonly EngineSlot<Action<int, string>?> OnVirtualCurrencyDecorationSpentHub = new();
    public static event Action<int, string>? OnVirtualCurrencyDecorationSpent { add => OnVirtualCurrencyDecorationSpentHub.Value += value; remove => OnVirtualCurrencyDecorationSpentHub.Value -= value; }
    /// <summary>
    /// The number is the amount spent, as in the matching earned event. FireVirtualCurrencySpent
    /// differs by leading with the total, so a handler copied from there would misread its first
    /// argument.
    /// </summary>
    public static void FireVirtualCurrencyDecorationSpent(int tokensSpent, string itemGained) => Raise(OnVirtualCurrencyDecorationSpentHub.Value, tokensSpent, itemGained);

    static readonly EngineSlot<Action<string, int, int>?> OnCoffeePassLevelReachedHub = new();
    public static event Action<string, int, int>? OnCoffeePassLevelReached { add => OnCoffeePassLevelReachedHub.Value += value; remove => OnCoffeePassLevelReachedHub.Value -= value; }
    /// <summary>
    /// The premium value is an int rather than a bool and sits right after the level, also an int,
    /// so the two can be swapped without a compile error.
    /// </summary>
    public static void FireOnCoffeePassLevelReached(string eventPassId, int level, int premium) => Raise(OnCoffeePassLevelReachedHub.Value, eventPassId, level, premium);

    static readonly EngineSlot<Action<string>?> OnRoadmapButtonPressedHub = new();
    public static event Action<string>? OnRoadmapButtonPressed { add => OnRoadmapButtonPressedHub.Value += value; remove => OnRoadmapButtonPressedHub.Value -= value; }
    public static void FireOnRoadmapButtonPressed(string liveOpName) => Raise(OnRoadmapButtonPressedHub.Value, liveOpName);

    static readonly EngineSlot<Action<string>?> OnRoadmapLevelUpHub = new();
    public static event Action<string>? OnRoadmapLevelUp { add => OnRoadmapLevelUpHub.Value += value; remove => OnRoadmapLevelUpHub.Value -= value; }
    public static void FireOnRoadmapLevelUp(string liveOpName) => Raise(OnRoadmapLevelUpHub.Value, liveOpName);

    static readonly EngineSlot<Action?> OnNewGameCheckedHub = new();
    public static event Action? OnNewGameChecked { add => OnNewGameCheckedHub.Value += value; remove => OnNewGameCheckedHub.Value -= value; }
    public static void FireOnNewGameChecked() => Raise(OnNewGameCheckedHub.Value);

    static readonly EngineSlot<Action?> OnChristmasDecorationBoughtHub = new();
    public static event Action? OnChristmasDecorationBought { add => OnChristmasDecorationBoughtHub.Value += value; remove => OnChristmasDecorationBoughtHub.Value -= value; }
    public static void FireOnChristmasDecorationBought() => Raise(OnChristmasDecorationBoughtHub.Value);

    static readonly EngineSlot<Action?> OnNiceToMeetYouOfferBoughtHub = new();
    public static event Action? OnNiceToMeetYouOfferBought { add => OnNiceToMeetYouOfferBoughtHub.Value += value; remove => OnNiceToMeetYouOfferBoughtHub.Value -= value; }
    public static void FireOnNiceToMeetYouOfferBought() => Raise(OnNiceToMeetYouOfferBoughtHub.Value);

    /// <summary>
    /// Called from the catch in each Raise overload. When it returns, the loop goes on to the next
    /// handler; when it throws, the exception leaves Raise and ends that pass.
    /// </summary>
    static void Fail(Exception e)
    {
        // Capture and Throw keep the stack trace from where the handler failed, which a plain
        // "throw e" would reset to this line. Throw does not return, so the log line below is
        // reached only when the flag is off.
        if (RethrowHandlerErrors) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
        // Formatting the exception itself, not just its message, puts its type, stack trace and
        // inner exceptions into the log, which is what identifies the failing handler.
        Log.Error(string.Format("Error: {0}", e));
    }

    /// <summary>
    /// Runs handlers in the order they subscribed. If A and B are subscribed and A removes B during
    /// the raise, B is still called this time and drops out on the next; a handler that A adds also
    /// waits until then. A handler may fire events itself, and that inner raise finishes before the
    /// outer loop moves on.
    /// </summary>
    static void Raise(Action? h)
    {
        // Null is the normal state of an event without listeners, so firing it does nothing.
        if (h == null) return;
        // Walks the single delegates inside the combined one. Calling h directly would stop at the
        // first exception, and the handlers after it would not run.
        foreach (var d in Delegate.EnumerateInvocationList(h))
        {
            // The try sits inside the loop so that an error costs one handler its call and not the
            // rest: with A, B and C where B throws, A and C both run and B's error goes to Fail.
            try { d(); } catch (Exception e) { Fail(e); }
        }
    }

    /// <summary>
    /// Generic twin of the overload without arguments. The type comes from the slot's delegate, and
    /// the argument is evaluated once by the caller, so all handlers of a raise receive the same
    /// value.
    /// </summary>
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
            // The loop is repeated for each arity because the arguments must be passed with their
            // static types; a behaviour change made in one overload has to be made in the others
            // too.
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

    /// <summary>
    /// The overload for FireLevelCompleted. The arities covered run from zero to five and then
    /// seven, so an event with six arguments needs an overload of its own before its Fire method
    /// will compile.
    /// </summary>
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
        // Private static fields match these flags, so a new slot is picked up without being
        // registered anywhere. Reflection promises no particular field order, so compare the
        // result as a set, not as a sequence.
        foreach (var f in typeof(EventsManager).GetFields(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic))
        {
            // The ValueType test leaves out slots that do not hold a delegate, such as the bool
            // behind RethrowHandlerErrors, and the null test leaves out events without handlers.
            // The suffix is cut to give the public event name: "OnZoneOpenedHub" has 15 characters
            // and loses its last 3, which gives "OnZoneOpened". A field without the suffix is
            // listed under its full name.
            if (f.GetValue(null) is IEngineSlot slot && typeof(Delegate).IsAssignableFrom(slot.ValueType) && slot.Boxed != null)
                names.Add(f.Name.EndsWith("Hub", StringComparison.Ordinal) ? f.Name[..^3] : f.Name);
        }
        // A name appears once however many handlers its slot holds, and the list is empty, not
        // null, when nobody is subscribed.
        return names;
    }
}
