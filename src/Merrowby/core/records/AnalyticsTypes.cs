// Analytics vocabulary the hub's events carry. The analytics manager itself arrives with its own subsystem.

/// <summary>The first-time-user funnel; the number is the step's order.</summary>
public enum FTUE_STEP_NAME
{
    /// <summary>
    /// Numbering starts at 1, so a default value of 0 matches no step. The numbers run without gaps
    /// to 69, and inserting a step in the middle means renumbering those after it.
    /// </summary>
    Install = 1,
    Tap_Play_1 = 2,
    Tap_Intro_1 = 3,
    Tap_Intro_2 = 4,
    Tap_Intro_3 = 5,
    Tap_Intro_4 = 6,
    Tap_Intro_5 = 7,
    Tap_Intro_6 = 8,
    Level_Start_1 = 9,
    /// <summary>
    /// The trailing numbers are the level, then the move within it: Tutorial_Move_2_4 (34) is the
    /// fourth move step after Level_Start_2 (30).
    /// </summary>
    Tutorial_Move_1_1 = 10,
    Tap_Continue_1 = 11,
    Level_Completed_1 = 12,
    Tap_Talk_1_1 = 13,
    Screen_Bloc_1 = 14,
    Tutorial_Renove_Floor = 15,
    Tutorial_Choose_Floor_OK = 16,
    Tap_Talk_2_1 = 17,
    Tap_Talk_2_2 = 18,
    Tap_Talk_2_3 = 19,
    Tap_Talk_2_4 = 20,
    Tap_Talk_2_5 = 21,
    Tap_Talk_2_6 = 22,
    Tutorial_Name_OK = 23,
    Tap_Talk_2_7 = 24,
    Tap_Talk_2_8 = 25,
    Tap_Talk_2_9 = 26,
    Tap_Talk_2_10 = 27,
    Tap_Talk_2_11 = 28,
    Tap_Start_Level_2 = 29,
    Level_Start_2 = 30,
    Tutorial_Move_2_1 = 31,
    Tutorial_Move_2_2 = 32,
    Tutorial_Move_2_3 = 33,
    Tutorial_Move_2_4 = 34,
    Tap_Continue_2 = 35,
    Level_Completed_2 = 36,
    Screen_Bloc_2 = 37,
    Tutorial_Days_OK_1 = 38,
    Tutorial_Days_OK_2 = 39,
    Tutorial_Days_OK_3 = 40,
    /// <summary>
    /// From here each level follows the same pattern: tap to start, level start, tutorial steps,
    /// completion, then a Screen_Bloc step. Level 3 spans 41 to 48.
    /// </summary>
    Tap_Start_Level_3 = 41,
    Level_Start_3 = 42,
    Tutorial_Move_3_1 = 43,
    Tutorial_Move_3_2 = 44,
    Tutorial_Move_3_3 = 45,
    Tutorial_Move_3_4 = 46,
    Level_Completed_3 = 47,
    Screen_Bloc_3 = 48,
    Tap_Start_Level_4 = 49,
    Level_Start_4 = 50,
    Tutorial_Moves_Tap = 51,
    Tutorial_Move_4_1 = 52,
    Tutorial_Move_4_2 = 53,
    Level_Completed_4 = 54,
    Screen_Bloc_4 = 55,
    Tap_Start_Level_5 = 56,
    Level_Start_5 = 57,
    Tutorial_Move_5_1 = 58,
    Tutorial_Move_5_2 = 59,
    Tutorial_Move_5_3 = 60,
    Tutorial_Move_5_4 = 61,
    Level_Completed_5 = 62,
    Screen_Bloc_5 = 63,
    Tap_Start_Level_6 = 64,
    Level_Start_6 = 65,
    /// <summary>
    /// Level 6 has this pair of straw steps where the earlier levels have Tutorial_Move steps.
    /// </summary>
    Tutorial_Straw_6 = 66,
    Tutorial_Straw_Move_6 = 67,
    Level_Completed_6 = 68,
    Screen_Bloc_6 = 69
}

public enum AD_TYPE { INTERSTITIAL = 0, REWARDED = 1 }

public enum SOCIAL_ACTION { LOGIN = 0, LOGOUT = 1, LIVES_SEND = 2, LIVES_RECEIVE = 3 }

/// <summary>What the ad mediation layer reports for one impression.</summary>
public sealed class ImpressionData
{
    /// <summary>
    /// The text fields are nullable and start as null, so a reader has to allow for an impression
    /// that lacks them.
    /// </summary>
    public string? adNetwork;
    public string? adUnit;
    public string? placement;
    /// <summary>The mediation's name for the ad unit instance that showed.</summary>
    public string? instanceName;
    /// <summary>
    /// Stays 0 until set, so an unset revenue looks the same as a true zero.
    /// </summary>
    public double revenue;
}

/// <summary>The game's own record names; a record is sent under the member's name.</summary>
public enum EVENTS
{
    /// <summary>
    /// The number is not what gets sent, so a rename changes the outgoing record while a
    /// renumbering does not.
    /// </summary>
    ftue_landmark = 0, ad_view = 1, ad_view_possible = 2, social_action = 3, start_from_notification = 4,
    loading_landmark = 5, event_pass_level = 6, ad_impression = 7
}

/// <summary>
/// Keys for whole-number parameters; the text and fractional ones have their own enums below, which
/// separates keys by value type.
/// </summary>
public enum INT_PARAMS
{
    /// <summary>
    /// Values follow position, from 0 for resource_balance_energy to 22 for tier_bought. Adding at
    /// the end leaves the existing numbers unchanged.
    /// </summary>
    resource_balance_energy, resource_balance_token, resource_balance_gold, resource_balance_tips, resource_doublebee,
    resource_bhv, resource_multicolor, resource_straw, resource_hand, resource_hammer, wifi_connection, zones_unlocked,
    levels_completed, step_number, number_loading, time_loading, tier_on_fire, resource_bhv_inf, resource_multicolor_inf,
    resource_doublebee_inf, level, premium, tier_bought
}

public enum STRING_PARAMS
{
    /// <summary>
    /// Also numbered by position. The success key belongs to the text parameters, and its name
    /// equals AnalyticsNames.Success, so the two spellings should change together.
    /// </summary>
    progress_completed, resource_balance_booster, resource_balance_pu, language_active, source_id, mission_id, success,
    mission_initials, mission_results, mission_help, ad_type, ad_name, ad_state, ad_id, social_action_id, notification_id,
    resource_booster_inf, event_pass_id, ad_platform, ad_source, ad_unit_name, ad_format, currency, step_description
}

/// <summary>
/// The member's name is the same text as AnalyticsNames.Value.
/// </summary>
public enum DOUBLE_PARAMS { value }

// Prefixes of the texts raisers build for the source, item and achievement parameters: "{prefix}_{rest}".
public enum SOURCE_ID_PREFIX { LEVEL, ENDDAY, DAILYREWARD, UPDATE, REVIEW, ADVIEW, FBLOGIN }
/// <summary>
/// With the pattern above, FURNITURE and a rest of 12 give "FURNITURE_12".
/// </summary>
public enum ITEM_NAME_PREFIX { FURNITURE = 0, PRODUCT = 1, CONTINUE = 2, POWERUP = 3, BOOSTER = 4, ENERGY = 5, TIER_ON_FIRE = 6 }
/// <summary>
/// Shares names with ITEM_NAME_PREFIX but not all numbers: PRODUCT is 2 here and 1 there, so
/// convert between them by name, never by cast.
/// </summary>
public enum ACHIEVEMENT_ID_PREFIX { FURNITURE = 0, SERVICE = 1, PRODUCT = 2, ZONE = 3 }
public enum MISSION_CATEGORY { history = 0, events = 1 }

/// <summary>The analytics backend's standard record and parameter names.</summary>
public static class AnalyticsNames
{
    /// <summary>
    /// These are compile-time constants, copied into the assemblies that use them; after a change,
    /// dependent assemblies need rebuilding to see the new text.
    /// </summary>
    public const string LevelStart = "level_start";
    public const string LevelEnd = "level_end";
    public const string UnlockAchievement = "unlock_achievement";
    public const string EarnVirtualCurrency = "earn_virtual_currency";
    public const string SpendVirtualCurrency = "spend_virtual_currency";
    public const string TutorialBegin = "tutorial_begin";
    public const string TutorialComplete = "tutorial_complete";

    public const string LevelName = "level_name";
    public const string Success = "success";
    public const string AchievementId = "achievement_id";
    public const string VirtualCurrencyName = "virtual_currency_name";
    public const string Value = "value";
    public const string ItemName = "item_name";

    /// <summary>
    /// Names a property, unlike the record and parameter names above.
    /// </summary>
    public const string MaxLevelProperty = "max_level";
    /// <summary>The ad platform named in impressions: the desktop's own mediation layer.</summary>
    public const string AdPlatform = "local";
}
