/*
 * Connects the game's event hub to the analytics records. RegisterEvents attaches the handlers,
 * and each one then updates the parameter store, sends a record, or does both. Where a handler
 * does both, the store is written first, because Begin copies the common parameters out of it at
 * that moment. Begin fills slots 0 to 9, so a handler's own values start at slot 10 and their
 * count must match the number given to Begin. Level starts and wins also feed the tutorial funnel.
 */
using Merrowby.Platform.Storage;

public partial class AnalyticsManager
{
    /// <summary>Subscribes the handlers once; a destroyed instance takes all of them away again.</summary>
    public void RegisterEvents()
    {
        // Without this check a second call would attach each handler twice, and every event would
        // then be recorded twice.
        if (registered) return;
        registered = true;
        EventsManager.OnProgressInitialized += ProgressInitialized;
        EventsManager.OnLevelStarted += LevelStarted;
        EventsManager.OnLevelCompleted += LevelCompleted;
        EventsManager.OnZoneUnlocked += ZoneUnlocked;
        EventsManager.OnTokensUpdated += TokensUpdated;
        EventsManager.OnTipsUpdated += TipsUpdated;
        EventsManager.OnLifesUpdated += UpdateLifes;
        EventsManager.OnActiveLanguageUpdated += ActiveLanguageUpdated;
        EventsManager.OnBoosterUpdated += BoosterUpdated;
        EventsManager.OnPowerUpUpdated += PowerUpUpdated;
        EventsManager.OnFTUEStarted += FTUE_Started;
        EventsManager.OnFTUECompleted += FTUE_Completed;
        EventsManager.OnFTUEStep += FTUE_Step;
        EventsManager.OnScreenTapFTUE += ScreenTap;
        EventsManager.OnSwitchFTUE += SwitchTiles;
        EventsManager.OnTriggerTapFTUE += TriggerTap;
        EventsManager.OnTriggerDraggedFTUE += TriggerDragged;
        EventsManager.OnVirtualCurrencyEarned += VirtualCurrencyEarned;
        EventsManager.OnVirtualCurrencySpent += VirtualCurrencySpent;
        EventsManager.OnVirtualCurrencyDecorationEarned += VirtualCurrencyEarnedDecoration;
        EventsManager.OnVirtualCurrencyDecorationSpent += VirtualCurrencySpentDecoration;
        EventsManager.OnTokenSpent += TokenSpent;
        EventsManager.OnAdView += AdView;
        EventsManager.OnAdViewPossible += AdViewPossible;
        EventsManager.OnAdImpressionSuccess += AdImpressionSuccess;
        EventsManager.OnSocialAction += ManageSocialAction;
        EventsManager.OnStartingFromNotification += StartFromNotification;
        EventsManager.OnCoffeePassLevelReached += CoffeePassLevelReached;
    }

    /// <summary>
    /// Called when the component is destroyed. The hub's events hold references to this object, so
    /// a handler left attached would go on running for a destroyed instance. This list must mirror
    /// the one in RegisterEvents: a handler added there needs its line here too. The flag is
    /// cleared so that the instance can register again.
    /// </summary>
    public void UnregisterEvents()
    {
        if (!registered) return;
        registered = false;
        EventsManager.OnProgressInitialized -= ProgressInitialized;
        EventsManager.OnLevelStarted -= LevelStarted;
        EventsManager.OnLevelCompleted -= LevelCompleted;
        EventsManager.OnZoneUnlocked -= ZoneUnlocked;
        EventsManager.OnTokensUpdated -= TokensUpdated;
        EventsManager.OnTipsUpdated -= TipsUpdated;
        EventsManager.OnLifesUpdated -= UpdateLifes;
        EventsManager.OnActiveLanguageUpdated -= ActiveLanguageUpdated;
        EventsManager.OnBoosterUpdated -= BoosterUpdated;
        EventsManager.OnPowerUpUpdated -= PowerUpUpdated;
        EventsManager.OnFTUEStarted -= FTUE_Started;
        EventsManager.OnFTUECompleted -= FTUE_Completed;
        EventsManager.OnFTUEStep -= FTUE_Step;
        EventsManager.OnScreenTapFTUE -= ScreenTap;
        EventsManager.OnSwitchFTUE -= SwitchTiles;
        EventsManager.OnTriggerTapFTUE -= TriggerTap;
        EventsManager.OnTriggerDraggedFTUE -= TriggerDragged;
        EventsManager.OnVirtualCurrencyEarned -= VirtualCurrencyEarned;
        EventsManager.OnVirtualCurrencySpent -= VirtualCurrencySpent;
        EventsManager.OnVirtualCurrencyDecorationEarned -= VirtualCurrencyEarnedDecoration;
        EventsManager.OnVirtualCurrencyDecorationSpent -= VirtualCurrencySpentDecoration;
        EventsManager.OnTokenSpent -= TokenSpent;
        EventsManager.OnAdView -= AdView;
        EventsManager.OnAdViewPossible -= AdViewPossible;
        EventsManager.OnAdImpressionSuccess -= AdImpressionSuccess;
        EventsManager.OnSocialAction -= ManageSocialAction;
        EventsManager.OnStartingFromNotification -= StartFromNotification;
        EventsManager.OnCoffeePassLevelReached -= CoffeePassLevelReached;
    }

    // ---- progress and levels ------------------------------------------------------------------

    void ProgressInitialized(bool firstTime)
    {
        // A new player keeps the default store, and only the user property is sent; otherwise the
        // defaults are replaced by the loaded progress.
        if (firstTime) SetUserProperty(AnalyticsNames.MaxLevelProperty, "0");
        else UpdateAnalyticsParameters();
    }

    void LevelStarted(int levelNumber, string missionId, string levelName, int tierOnFire, int tierBought)
    {
        // Flushed at once: a level the player never finishes is reported in the next run.
        Prefs.SetInt(ConstantStrings.PlayerPrefs_PendingEndLevelEvent, 1);
        Prefs.Save();
        // levelNumber is not among the four values; it serves only to pick the funnel step after
        // the record has gone out.
        var l = Begin(4);
        l[10] = P(STRING_PARAMS.mission_id, missionId);
        l[11] = CreateParameter(AnalyticsNames.LevelName, levelName);
        l[12] = P(INT_PARAMS.tier_on_fire, tierOnFire);
        l[13] = P(INT_PARAMS.tier_bought, tierBought);
        Send(AnalyticsNames.LevelStart, l);
        CheckFTUEStartLevel(levelNumber);
    }

    void LevelCompleted(int totalLevelsCompleted, string missionId, string levelName, string success, string missionInitials,
        string missionResults, string missionHelp)
    {
        // Cleared for a lost level as well as a won one, since either way the end is being
        // reported now.
        Prefs.SetInt(ConstantStrings.PlayerPrefs_PendingEndLevelEvent, 0);
        Prefs.Save();
        // Only the exact text "1" is a win; null or any other text counts as a loss and leaves the
        // stored progress as it was.
        bool won = success == "1";
        if (won)
        {
            SetInt(INT_PARAMS.levels_completed, totalLevelsCompleted);
            // Must come before Begin, so that this record already carries the new progress. A
            // total of 12 with a stored zone count of 3 gives "12_3".
            SetString(STRING_PARAMS.progress_completed, I(totalLevelsCompleted) + "_" + I(GetInt(INT_PARAMS.zones_unlocked)));
            SetUserProperty(AnalyticsNames.MaxLevelProperty, I(totalLevelsCompleted));
        }
        var l = Begin(6);
        l[10] = P(STRING_PARAMS.mission_id, missionId);
        l[11] = CreateParameter(AnalyticsNames.LevelName, levelName);
        l[12] = CreateParameter(AnalyticsNames.Success, success);
        l[13] = P(STRING_PARAMS.mission_initials, missionInitials);
        l[14] = P(STRING_PARAMS.mission_results, missionResults);
        l[15] = P(STRING_PARAMS.mission_help, missionHelp);
        Send(AnalyticsNames.LevelEnd, l);
        // Comes after the level record, so the funnel step follows the level end it belongs to.
        if (won) CheckFTUEEndLevel(totalLevelsCompleted);
    }

    void ZoneUnlocked(int totalZonesUnlocked)
    {
        SetInt(INT_PARAMS.zones_unlocked, totalZonesUnlocked);
        // The current level is not finished yet, so one is taken off: level 8 with 3 zones gives
        // "7_3". With no progress manager the level counts as 1, which gives "0_3".
        int level = ProgressManager.manager?.currentLevel ?? 1;
        SetString(STRING_PARAMS.progress_completed, I(level - 1) + "_" + I(totalZonesUnlocked));
    }

    // ---- balances (store only) ----------------------------------------------------------------

    void TokensUpdated(int total) => SetInt(INT_PARAMS.resource_balance_token, total);
    /// <summary>
    /// Sends nothing by itself; the new balance goes out with the next record, as one of its common
    /// parameters.
    /// </summary>
    void TipsUpdated(int total) => SetInt(INT_PARAMS.resource_balance_tips, total);
    void UpdateLifes(int lifes) => SetInt(INT_PARAMS.resource_balance_energy, lifes);
    /// <summary>
    /// The enum overload of SetString stores its value unchanged, unlike the one taking a text key,
    /// so null has to be replaced here.
    /// </summary>
    void ActiveLanguageUpdated(string language) => SetString(STRING_PARAMS.language_active, language ?? "");

    void BoosterUpdated(BoosterType type, int total, bool infinite)
    {
        // NONE must stop here: StockParam and InfiniteParam send every type they do not list to
        // multicolor, whose values would be overwritten.
        if (type == BoosterType.NONE) return;
        SetInt(StockParam(type), total);
        SetInt(InfiniteParam(type), infinite ? 1 : 0);
        // Runs after both values are stored, because the joined texts are rebuilt from the store.
        UpdateBoosterText();
    }

    void PowerUpUpdated(PowerUpType type, int total)
    {
        // Without this check NONE would fall into the last case of PowerUpParam and overwrite the
        // hammer count.
        if (type == PowerUpType.NONE) return;
        SetInt(PowerUpParam(type), total);
        UpdatePowerUpText();
    }

    // ---- currencies ---------------------------------------------------------------------------

    void VirtualCurrencyEarned(int totalCoins, int coinsGained, string source)
    {
        // Stored before sending, so the record shows the balance after the gain: 100 coins that
        // bring the total to 2100 go out as value 100 with a gold balance of 2100.
        SetInt(INT_PARAMS.resource_balance_gold, totalCoins);
        SendEarn(ConstantStrings.Analytics_VirtualCurrencyName, coinsGained, source);
    }

    void VirtualCurrencySpent(int totalCoins, int coinsSpent, string itemGained)
    {
        // Both balances are set before SendSpend builds the record. The energy case matches the
        // item's text exactly, and takes 5 as the full count when there is no progress manager.
        SetInt(INT_PARAMS.resource_balance_gold, totalCoins);
        // A refill reports the lives before they are set: the balance is the full count.
        if (itemGained == nameof(ITEM_NAME_PREFIX.ENERGY))
            SetInt(INT_PARAMS.resource_balance_energy, ProgressManager.manager?.maxLifes ?? 5);
        SendSpend(ConstantStrings.Analytics_VirtualCurrencyName, coinsSpent, itemGained);
    }

    /// <summary>
    /// The event brings no total, so no stored balance changes. The currency name is looked up on
    /// each call, and is empty when no decoration event is available.
    /// </summary>
    void VirtualCurrencyEarnedDecoration(int tokensGained, string source) => SendEarn(DecorationTokenName(), tokensGained, source);
    void VirtualCurrencySpentDecoration(int tokensSpent, string itemGained) => SendSpend(DecorationTokenName(), tokensSpent, itemGained);

    /// <summary>The token name of the decoration event now available.</summary>
    static string DecorationTokenName() => LiveOpsLocator.GetAvailableDecorationLiveOp()?.GetTokenName() ?? "";

    /// <summary>
    /// The origin of a gain goes under source_id, while SendSpend puts what was bought under the
    /// item name. A null text becomes "" in both.
    /// </summary>
    void SendEarn(string currency, int value, string source)
    {
        var l = Begin(3);
        l[10] = CreateParameter(AnalyticsNames.VirtualCurrencyName, currency);
        l[11] = CreateParameter(AnalyticsNames.Value, value);
        l[12] = P(STRING_PARAMS.source_id, source);
        Send(AnalyticsNames.EarnVirtualCurrency, l);
    }

    void SendSpend(string currency, int value, string item)
    {
        var l = Begin(3);
        l[10] = CreateParameter(AnalyticsNames.VirtualCurrencyName, currency);
        l[11] = CreateParameter(AnalyticsNames.Value, value);
        l[12] = CreateParameter(AnalyticsNames.ItemName, item);
        Send(AnalyticsNames.SpendVirtualCurrency, l);
    }

    /// <summary>
    /// Reported as an unlocked achievement rather than as spending. The amount is not passed in, so
    /// the record shows only the new token balance, among its common parameters.
    /// </summary>
    void TokenSpent(int totalTokens, string achievementId)
    {
        SetInt(INT_PARAMS.resource_balance_token, totalTokens);
        var l = Begin(1);
        l[10] = CreateParameter(AnalyticsNames.AchievementId, achievementId);
        Send(AnalyticsNames.UnlockAchievement, l);
    }

    // ---- ads, social, notifications, season pass ----------------------------------------------

    void AdView(AD_TYPE adType, string adName, string adState, string adId)
    {
        var l = Begin(4);
        // The cast to uint lets one comparison cover both ends: -1 becomes 4294967295 and fails
        // like a value past the last name. The lookup relies on the enum being numbered from 0
        // without gaps.
        l[10] = P(STRING_PARAMS.ad_type, (uint)adType < AdTypeNames.Length ? AdTypeNames[(int)adType] : "");
        l[11] = P(STRING_PARAMS.ad_name, adName);
        l[12] = P(STRING_PARAMS.ad_state, adState);
        l[13] = P(STRING_PARAMS.ad_id, adId);
        Send(EVENTS.ad_view, l);
    }

    void AdViewPossible(string adId)
    {
        var l = Begin(1);
        l[10] = P(STRING_PARAMS.ad_id, adId);
        Send(EVENTS.ad_view_possible, l);
    }

    /// <summary>
    /// Accepts a null impression: the texts taken from it become "" and the revenue 0, and the
    /// record still goes out with all seven own values.
    /// </summary>
    void AdImpressionSuccess(ImpressionData impression)
    {
        var l = Begin(7);
        l[10] = P(STRING_PARAMS.ad_platform, AnalyticsNames.AdPlatform);
        l[11] = P(STRING_PARAMS.ad_source, impression?.adNetwork ?? "");
        // The placement stands in only when instanceName is null; an empty name is sent as it is.
        l[12] = P(STRING_PARAMS.ad_unit_name, impression?.instanceName ?? impression?.placement ?? "");
        l[13] = P(STRING_PARAMS.ad_format, impression?.adUnit ?? "");
        l[14] = P(STRING_PARAMS.currency, "USD");
        // Read from the ads manager at the time of the event, not from the impression, so it names
        // the placement current at that moment.
        l[15] = P(STRING_PARAMS.ad_name, AdsManager.instance?.currentPlacementID ?? "");
        // No revenue reported counts as 0, so the impression is still recorded.
        double revenue = impression != null && double.IsFinite(impression.revenue) ? impression.revenue : 0d;
        // Uses the double overload, so fractions of a unit are kept. NaN and infinite revenue have
        // already been turned into 0.
        l[16] = CreateParameter(nameof(DOUBLE_PARAMS.value), revenue);
        Send(EVENTS.ad_impression, l);
    }

    void ManageSocialAction(SOCIAL_ACTION action)
    {
        var l = Begin(1);
        // Same range check as in AdView: a value outside the names is sent as "" instead of
        // throwing.
        l[10] = P(STRING_PARAMS.social_action_id, (uint)action < SocialNames.Length ? SocialNames[(int)action] : "");
        Send(EVENTS.social_action, l);
    }

    void StartFromNotification(string notificationId)
    {
        var l = Begin(1);
        l[10] = P(STRING_PARAMS.notification_id, notificationId);
        Send(EVENTS.start_from_notification, l);
    }

    /// <summary>
    /// Level and premium go straight into the record; the stored parameters of the same names keep
    /// their defaults.
    /// </summary>
    void CoffeePassLevelReached(string eventPassId, int level, int premium)
    {
        var l = Begin(3);
        l[10] = P(STRING_PARAMS.event_pass_id, eventPassId);
        l[11] = P(INT_PARAMS.level, level);
        l[12] = P(INT_PARAMS.premium, premium);
        Send(EVENTS.event_pass_level, l);
    }
}
