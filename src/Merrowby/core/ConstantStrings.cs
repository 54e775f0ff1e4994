/// <summary>
/// Every fixed text the game keys things by. Stored preferences outlive updates, so each key text here
/// is part of a persisted format: never rename one.
/// </summary>
public static class ConstantStrings
{
    // Translation terms, text parameters and resource folders.
    public static readonly string CoreTranslationsPrefix = "Core/";
    /// <summary>
    /// The slash belongs to the prefix, so a term is appended directly: Metagame/ followed by
    /// CannotOpenTipsJar.
    /// </summary>
    public static readonly string MetagameTranslationsPrefix = "Metagame/";
    public static readonly string CommonTranslationsPrefix = "Common/";
    public static readonly string CoreTutorials = "CoreTutorials/";
    /// <summary>
    /// This text is also the tail of CoreTutorials/, so only a match from the start of a path tells
    /// the two folders apart; a Contains or EndsWith test on this one accepts both.
    /// </summary>
    public static readonly string TutorialsFolder = "Tutorials/";
    /// <summary>
    /// A complete term with its Metagame/ part included. Joining it to MetagameTranslationsPrefix
    /// would give Metagame/Metagame/CannotOpenTipsJar.
    /// </summary>
    public static readonly string InitProductTextLocKey = "Metagame/CannotOpenTipsJar";
    public static readonly string LevelBoosterPUKey = "Core/AvailableLevel";
    /// <summary>
    /// Unlike the two terms above, this one carries no folder part, so it names a complete term
    /// only if a prefix is put before it or the term sits at the root.
    /// </summary>
    public static readonly string LastChanceLocKey = "LastChance";
    public static readonly string Analytics_VirtualCurrencyName = "COIN";
    public static readonly string discountI2LocParam = "DISCOUNT";
    public static readonly string daysTillOfferParamName = "DAYS_TILL_OFFER";

    // Stored preferences of the game state, settings and services.
    public static readonly string PlayerPrefs_Launched = "Launched1";
    public static readonly string PlayerPrefs_PendingRemovingLife = "PendingRemovingLife";
    /// <summary>
    /// DatesManager.HoldClockAtLatestSeen reads this at the start of its work and raises the clock
    /// to it. The text must be in the form ProgressManager.TryReadMoment reads, not the dateFormat
    /// used for the install date. An empty text holds nothing; one over 64 characters, unreadable,
    /// or later than SaveProgress.LatestStoredDate is logged and ignored.
    /// </summary>
    public static readonly string PlayerPrefs_LatestTimeSeen = "LatestTimeSeen";
    public static readonly string PlayerPrefs_PendingEndLevelEvent = "PendingEndLevelEvent";
    public static readonly string PlayerPrefs_Music = "Music";
    public static readonly string PlayerPrefs_Sound = "Sound";
    public static readonly string PlayerPrefs_Notifications = "Notifications";
    public static readonly string PlayerPrefs_Rated = "Rated";
    public static readonly string PlayerPrefs_Language = "Language";
    /// <summary>
    /// A key of its own, and also the opening of the next two keys, so clearing preferences by this
    /// prefix would take the test number and difficulty with it.
    /// </summary>
    public static readonly string PlayerPrefs_TestLevel = "TestLevel";
    public static readonly string PlayerPrefs_TestLevelNumber = "TestLevelNumber";
    public static readonly string PlayerPrefs_TestLevelDifficulty = "TestLevelDifficulty";
    /// <summary>+ level number.</summary>
    public static readonly string PlayerPrefs_NumRetries = "NumRetriesLevel";
    /// <summary>+ level number.</summary>
    public static readonly string PlayerPrefs_FinishedPattern = "FinishedPatternInLevel";
    /// <summary>+ level number.</summary>
    public static readonly string PlayerPrefs_LastPatternUsed = "LastPatternUsedInLevel";
    public static readonly string PlayerPrefs_UserName = "UserName";
    public static readonly string PlayerPrefs_PetName = "PetName";
    public static readonly string PlayerPrefs_lastFTUEStep = "LastFTUEStep";
    public static readonly string PlayerPrefs_FTUECompleted = "FTUECompleted";
    /// <summary>+ level number.</summary>
    public static readonly string PlayerPrefs_tutorialEndedInLevel = "TutorialEndedInLevel";
    public static readonly string PlayerPrefs_LastMissionID = "LastMissionID";
    public static readonly string PlayerPrefs_ReceivedFirstTimeInfiniteLifes = "ReceivedFirstTimeInfiniteLifes";
    public static readonly string PlayerPrefs_ReceivedFirstTimeContinue = "ReceivedFirstTimeContinue";
    public static readonly string PlayerPrefs_ReceivedGiftForLikingMerrowby = "ReceivedGiftForLikingMerrowby";
    public static readonly string PlayerPrefs_Progress = "Progress";
    /// <summary>
    /// The stored text differs from the field name here: look for MovesToAddFromAd when inspecting
    /// saved preferences.
    /// </summary>
    public static readonly string PlayerPrefs_NumberOfMovesEndLevelAd = "MovesToAddFromAd";
    public static readonly string PlayerPrefs_LastVersionPlayed = "LastVersionPlayed";
    public static readonly string PlayerPrefs_ClosedDuringDayReward = "ClosedDuringDayReward";
    public static readonly string PlayerPrefs_DailyRewardReceivedOnce = "DailyRewardReceivedOnce";
    public static readonly string PlayerPrefs_FirstInitializationOfIAP = "FirstInitOfIAP";
    public static readonly string PlayerPrefs_PreRegistrationRewardObtained = "PreRegisterRewardObtained";
    public static readonly string PlayerPrefs_RewardAccountedFor = "RewardAccountedFor";
    public static readonly string PlayerPrefs_NumberOfSessions = "NumberOfSessions";
    /// <summary>
    /// The stored text itself begins with PlayerPrefs_, which is also what OptionalPanelKey puts
    /// before a live-event name. An event called DownloadFromCloud would therefore share this
    /// entry, so no event may take the remainder of such a key as its name. The same holds for the
    /// other keys whose text starts this way.
    /// </summary>
    public static readonly string PlayerPrefs_DownloadFromCloud = "PlayerPrefs_DownloadFromCloud";
    public static readonly string PlayerPrefs_FacebookFriendRequestName = "PlayerPrefs_FacebookFriendRequestName";
    /// <summary>+ live-event name.</summary>
    public static readonly string PlayerPrefs_OptionalPanelOpenedPrefix = "PlayerPrefs_";
    public static readonly string PlayerPrefs_AppleUserID = "AppleUserID";
    public static readonly string PlayerPrefs_ComingFromRestart = "PlayerPrefs_ComingFromRestart";
    public static readonly string PlayerPrefs_LastSessionSignedInGoogle = "PlayerPrefs_LastSessionSignedInGoogle";
    /// <summary>
    /// The text starts with DeepLink_, so OptionalPanelKey can never produce it, whatever the event
    /// is called.
    /// </summary>
    public static readonly string PlayerPrefs_DeepLinkURL = "DeepLink_URL";
    /// <summary>
    /// A value rather than a key, going by its name. The brackets keep it from being a well-formed
    /// absolute URL, so it cannot be mistaken for a real link.
    /// </summary>
    public static readonly string NotOpenedFromURLValue = "[none]";

    // Stored preferences of the deferred level-end report.
    public static readonly string PlayerPrefs_LevelNameLastPlayedLevel = "LevelName";
    /// <summary>
    /// Stored texts in this group mix LastWonLevel and LastPlayedLevel, while the field names say
    /// LastPlayedLevel throughout. The wording of the text does not show whether the level was won;
    /// PlayerPrefs_SuccessLastPlayedLevel is a separate entry.
    /// </summary>
    public static readonly string PlayerPrefs_NumMovsLastPlayedLevel = "NumMovsLastWonLevel";
    public static readonly string PlayerPrefs_RemainingMovsLastPlayedLevel = "RemainingMovsLastWonLevel";
    public static readonly string PlayerPrefs_TriggersCreatedLastPlayedLevel = "TriggersCreatedLastPlayedLevel";
    public static readonly string PlayePrefs_ReshufflesLastPlayedLevel = "ReshufflesLastPlayedLevel";
    public static readonly string PlayerPrefs_ResourceBHVLastPlayedLevel = "BHVLastWonLevel";
    public static readonly string PlayerPrefs_ResourceDoubleBeeLastPlayedLevel = "DoubleBeeLastWonLevel";
    public static readonly string PlayerPrefs_ResourceMulticolorLastPlayedLevel = "MulticolorLastWonLevel";
    /// <summary>
    /// Differs from the resource key BHVLastWonLevel only by the word Used. The DoubleBee and
    /// Multicolor pairs follow the same pattern, so check which of the two is meant before copying
    /// a line.
    /// </summary>
    public static readonly string PlayerPrefs_BHVUsedLastPlayedLevel = "BHVUsedLastWonLevel";
    public static readonly string PlayerPrefs_DoubleBeeUsedLastPlayedLevel = "DoubleBeeUsedLastWonLevel";
    public static readonly string PlayerPrefs_MulticolorUsedLastPlayedLevel = "MulticolorUsedLastWonLevel";
    public static readonly string PlayerPrefs_StrawUsedLastPlayedLevel = "StrawLastPlayedLevel";
    public static readonly string PlayerPrefs_HammerUsedLastPlayedLevel = "HammerLastPlayedLevel";
    public static readonly string PlayerPrefs_HandUsedLastPlayedLevel = "HandLastPlayedLevel";
    /// <summary>
    /// The spelling Las is part of the key. Correcting it would look under a new entry and miss a
    /// value already stored.
    /// </summary>
    public static readonly string PlayerPrefs_ContinuesUsedLastPlayedLevel = "ContinuesLasPlayedLevel";
    public static readonly string PlayerPrefs_InitialTilesCostLastPlayedLevel = "InitialCostLastPlayedLevel";
    public static readonly string PlayerPrefs_SuccessLastPlayedLevel = "SuccessLastPlayedLevel";
    public static readonly string PlayerPrefs_CoinsGainedBeforeSendingLevelEndEvent = "CoinsBeforeWinningLevel";
    public static readonly string PlayerPrefs_LastStoredProgressLevelCompleted = "LastStoreProgressLevelCompleted";

    // Remote-configuration keys.
    public static readonly string Probability_Life_Ad = "probability_ad_life";
    /// <summary>
    /// Each segment has its own complete key, so a change to one probability leaves the other two
    /// as they were.
    /// </summary>
    public static readonly string Probability_Ad_End_Level_First_Segment = "probability_ad_after_level_lost_first_segment";
    public static readonly string Probability_Ad_End_Level_Second_Segment = "probability_ad_after_level_lost_second_segment";
    public static readonly string Probability_Ad_End_Level_Third_Segment = "probability_ad_after_level_lost_third_segment";
    public static readonly string Compulsory_Init_Game_Panel_Threshold = "compulsory_init_game_panel_threshold";
    public static readonly string Optional_Init_Game_Panel_Threshold = "optional_init_game_panel_threshold";
    public static readonly string roadmapIAP = "roadmapIAP";
    public static readonly string discountSalesEventKey = "discount_special_event";
    /// <summary>
    /// The field speaks of moves but the key says continue. Remote configuration is matched by the
    /// key text, so a change here needs the same change on the configuration side.
    /// </summary>
    public static readonly string showMovesAd = "show_continue_ad";
    public static readonly string showInterstitials = "show_interstitials";
    public static readonly string interstitialsRequiredLevel = "interstitials_required_level";
    public static readonly string interstitialsModule = "interstitials_module";

    // Live-event names.
    public static readonly string BoosterOpenBarStreakLiveOpName = "BoosterOpenBarStreak";
    /// <summary>
    /// Event names also reach stored preferences: OptionalPanelKey turns this one into
    /// PlayerPrefs_WeekendOffer. Renaming an event therefore loses its pop-up flag as well.
    /// </summary>
    public static readonly string WeekendOfferLiveOpName = "WeekendOffer";
    public static readonly string OldChristmasOfferLiveOpName = "OldChristmasOffer";
    public static readonly string NiceToMeetYouOfferLiveOpName = "NiceToMeetYouOffer";
    public static readonly string GenericSalesLiveOpName = "GenericSales";
    public static readonly string FirstPurchaseBoostRewardLiveOpName = "FirstPurchaseBoostReward";
    public static readonly string DownloadQuenfieldRewardLiveOpName = "DownloadQuenfieldReward";

    // Reward-source names.
    public static readonly string DecorationRewardPrefix = "decoration_reward";
    public static readonly string CoffeePassRewardPrefix = "coffeepass_reward";
    /// <summary>
    /// This suffix is also the opening of CoffeePassRewardPrefix. A Contains or StartsWith test for
    /// it matches every source built on that prefix, the free ones included, so compare the end of
    /// the name instead.
    /// </summary>
    public static readonly string CoffeePassRewardPassSufix = "coffeepass";
    public static readonly string CoffeePassRewardFreeSufix = "free";
    public static readonly string CoffeePassRewardFinalPrizeSufix = "final_prize";

    // Content address prefixes.
    public static readonly string MetagameTaskAddressablePrefix = "Assets/Hollowmere/Tasks/task";
    /// <summary>
    /// AssetLoader.LoadProduct appends both numbers with a dash and the extension: 2 and 5 give
    /// Assets/Hollowmere/Products/product2-5.asset.
    /// </summary>
    public static readonly string MetagameProductAddressablePrefix = "Assets/Hollowmere/Products/product";
    /// <summary>
    /// AssetLoader.LoadDay appends the number without padding, so day 4 is day4.asset and a file
    /// named day04.asset would not be found.
    /// </summary>
    public static readonly string MetagameDayAddressablePrefix = "Assets/Hollowmere/Days/day";
    /// <summary>
    /// A whole address despite the name: AssetLoader.LoadDefaultDecorationInfo passes it on
    /// unchanged, so nothing may be appended.
    /// </summary>
    public static readonly string MetagameDefaultDecorationInfoAddressablePrefix = "Assets/Hollowmere/LiveOps/DefaultDecorationInfo.asset";
    /// <summary>
    /// Ends at the folder, so level 12 is Levels/12.bytes. AssetLoader.LastLevelOfContent resolves
    /// 1.bytes to find that folder, then counts only files whose whole name is digits. Adding a
    /// word before the number would make it skip them all and report level 0.
    /// </summary>
    public static readonly string LevelAddressablePrefix = "Assets/Hollowmere/Levels/";

    /// <summary>A per-level key: the prefix followed by the level number, no separator.</summary>
    public static string LevelKey(string prefix, int level) => prefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The optional pop-up flag of a live event.</summary>
    public static string OptionalPanelKey(string liveOpName) => PlayerPrefs_OptionalPanelOpenedPrefix + liveOpName;
}
