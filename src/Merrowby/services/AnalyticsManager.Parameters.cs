/*
 * Fills the parameter store with defaults, rebuilds it from loaded progress, and keeps its joined
 * texts in step with the single values behind them. The constructor, Load and InitParameters all
 * run the two initialisers, each time putting the defaults back. UpdateAnalyticsParameters
 * therefore has to run after the last of them, or the loaded progress is lost from the store.
 * Later booster and power-up events change one value and have the matching text rebuilt.
 */
using System.Globalization;
using System.Net.NetworkInformation;

public partial class AnalyticsManager
{
    /// <summary>
    /// Null until the first network check. It belongs to the instance and not to the store, so Load
    /// can replace the dictionaries without a new check.
    /// </summary>
    int? wifi;

    /// <summary>
    /// Covers all ten parameters that open each record; one left out would be sent as 0 or "" with
    /// a logged warning.
    /// </summary>
    public void InitializeCommonParameters()
    {
        SetString(STRING_PARAMS.progress_completed, "0_2");
        SetInt(INT_PARAMS.resource_balance_energy, 5);
        SetInt(INT_PARAMS.resource_balance_token, 0);
        SetInt(INT_PARAMS.resource_balance_gold, 2000);
        SetInt(INT_PARAMS.resource_balance_tips, 0);
        SetString(STRING_PARAMS.resource_balance_booster, "-1_-1_-1");
        SetString(STRING_PARAMS.resource_balance_pu, "-1_-1_-1");
        SetString(STRING_PARAMS.language_active, "");
        // Asked once: the network list is slow to read and the value never changes after start-up.
        SetInt(INT_PARAMS.wifi_connection, wifi ??= OnLocalNetwork() ? 1 : 0);
        SetString(STRING_PARAMS.resource_booster_inf, "0_0_0");
    }

    /// <summary>
    /// The zone, level, booster and power-up values must agree with the joined defaults above: 0
    /// levels and 2 zones match "0_2", and three stocks of -1 match "-1_-1_-1".
    /// </summary>
    public void InitializeAdditionalParameters()
    {
        SetInt(INT_PARAMS.zones_unlocked, 2);
        SetInt(INT_PARAMS.levels_completed, 0);
        SetInt(INT_PARAMS.resource_doublebee, -1);
        SetInt(INT_PARAMS.resource_bhv, -1);
        SetInt(INT_PARAMS.resource_multicolor, -1);
        SetInt(INT_PARAMS.resource_doublebee_inf, 0);
        SetInt(INT_PARAMS.resource_bhv_inf, 0);
        SetInt(INT_PARAMS.resource_multicolor_inf, 0);
        SetInt(INT_PARAMS.resource_straw, -1);
        SetInt(INT_PARAMS.resource_hand, -1);
        SetInt(INT_PARAMS.resource_hammer, -1);
        SetInt(INT_PARAMS.step_number, 0);
        SetInt(INT_PARAMS.number_loading, -1);
        SetInt(INT_PARAMS.time_loading, 0);
        SetInt(INT_PARAMS.tier_on_fire, -1);
        SetInt(INT_PARAMS.tier_bought, -1);
        SetInt(INT_PARAMS.level, 0);
        SetInt(INT_PARAMS.premium, 0);
        foreach (var p in new[] { STRING_PARAMS.source_id, STRING_PARAMS.mission_id, STRING_PARAMS.ad_type, STRING_PARAMS.ad_name,
                     STRING_PARAMS.ad_state, STRING_PARAMS.social_action_id, STRING_PARAMS.notification_id })
            SetString(p, "");
        SetString(STRING_PARAMS.mission_initials, "0_0");
        SetString(STRING_PARAMS.mission_results, "0_0_0_0");
        SetString(STRING_PARAMS.mission_help, "0_0_0_0_0_0_0");
        // Stored under the backend's standard names as well; no record reads them back.
        SetString(AnalyticsNames.VirtualCurrencyName, ConstantStrings.Analytics_VirtualCurrencyName);
        SetInt(AnalyticsNames.Value, 0);
        SetString(AnalyticsNames.ItemName, "");
        SetString(AnalyticsNames.LevelName, MISSION_CATEGORY.history + "_0");
        SetString(AnalyticsNames.Success, "0");
        SetString(AnalyticsNames.AchievementId, "");
    }

    /// <summary>Whether a wired network interface is up (the desktop's "reached through a local network").</summary>
    static bool OnLocalNetwork()
    {
        // This runs inside the constructor, so a failed query must not escape; it counts as not
        // connected. The "or" list belongs to the type test alone, so an interface must be up
        // whichever type it has, and wireless counts too.
        try
        {
            foreach (var n in NetworkInterface.GetAllNetworkInterfaces())
                if (n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType is NetworkInterfaceType.Ethernet
                        or NetworkInterfaceType.Wireless80211 or NetworkInterfaceType.GigabitEthernet or NetworkInterfaceType.FastEthernetT)
                    return true;
        }
        catch (NetworkInformationException) { }
        catch (PlatformNotSupportedException) { }
        return false;
    }

    /// <summary>
    /// The invariant culture keeps the joined texts the same on every machine; some cultures write
    /// the minus of -1 with another character.
    /// </summary>
    static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The order is doublebee, bhv, multicolor, which is not the id order used in the saved
    /// progress. From the defaults, a bhv stock of 3 gives "-1_3_-1".
    /// </summary>
    void UpdateBoosterText()
    {
        SetString(STRING_PARAMS.resource_balance_booster,
            I(GetInt(INT_PARAMS.resource_doublebee)) + "_" + I(GetInt(INT_PARAMS.resource_bhv)) + "_" + I(GetInt(INT_PARAMS.resource_multicolor)));
        SetString(STRING_PARAMS.resource_booster_inf,
            I(GetInt(INT_PARAMS.resource_doublebee_inf)) + "_" + I(GetInt(INT_PARAMS.resource_bhv_inf)) + "_" + I(GetInt(INT_PARAMS.resource_multicolor_inf)));
    }

    void UpdatePowerUpText() =>
        SetString(STRING_PARAMS.resource_balance_pu,
            I(GetInt(INT_PARAMS.resource_straw)) + "_" + I(GetInt(INT_PARAMS.resource_hand)) + "_" + I(GetInt(INT_PARAMS.resource_hammer)));

    /// <summary>
    /// The last case takes every other type, NONE included, so callers must filter NONE out first.
    /// </summary>
    static INT_PARAMS StockParam(BoosterType t) => t switch
    {
        BoosterType.DOUBLEBEE => INT_PARAMS.resource_doublebee,
        BoosterType.BHV => INT_PARAMS.resource_bhv,
        _ => INT_PARAMS.resource_multicolor,
    };

    static INT_PARAMS InfiniteParam(BoosterType t) => t switch
    {
        BoosterType.DOUBLEBEE => INT_PARAMS.resource_doublebee_inf,
        BoosterType.BHV => INT_PARAMS.resource_bhv_inf,
        _ => INT_PARAMS.resource_multicolor_inf,
    };

    static INT_PARAMS PowerUpParam(PowerUpType t) => t switch
    {
        PowerUpType.STRAW => INT_PARAMS.resource_straw,
        PowerUpType.HAND => INT_PARAMS.resource_hand,
        _ => INT_PARAMS.resource_hammer,
    };

    /// <summary>Rebuilds the store from the loaded progress (every load but a new player's first).</summary>
    public void UpdateAnalyticsParameters()
    {
        var pm = ProgressManager.manager;
        // Leaves the defaults in place and the updated flag unset.
        if (pm == null) return;
        // The current level is still to be played: at level 8, 7 are done.
        int done = pm.currentLevel - 1;
        SetString(STRING_PARAMS.progress_completed, I(done) + "_" + I(pm.openZonesIDs.Count));
        SetUserProperty(AnalyticsNames.MaxLevelProperty, I(done));
        // Infinite lives are stored as -1 instead of the count.
        SetInt(INT_PARAMS.resource_balance_energy, pm.infiniteLifes ? -1 : pm.lifes);
        SetInt(INT_PARAMS.resource_balance_token, pm.tokens);
        SetInt(INT_PARAMS.resource_balance_gold, pm.coins);
        SetInt(INT_PARAMS.resource_balance_tips, pm.tipCoins);

        // Booster stocks are stored by id: bhv 0, multicolor 1, doublebee 2.
        var bank = BankManager.manager;
        foreach (var (id, type) in new[] { (0, BoosterType.BHV), (1, BoosterType.MULTICOLOR), (2, BoosterType.DOUBLEBEE) })
        {
            // An id missing from the progress keeps the value already stored, which is -1 after
            // the initialisers. Without a bank or a matching booster the infinite flag stays
            // unchanged too.
            if (pm.availableBoostersId.TryGetValue(id, out int stock)) SetInt(StockParam(type), stock);
            var b = bank?.boosters.Find(x => x.id == id);
            if (b != null) SetInt(InfiniteParam(type), b.IsInfinite() ? 1 : 0);
        }
        // Must follow the loop, since it joins the values just stored.
        UpdateBoosterText();

        // Power-ups by id: straw 0, hand 1, hammer 2; counted once the level has reached their unlock.
        foreach (var (id, type) in new[] { (0, PowerUpType.STRAW), (1, PowerUpType.HAND), (2, PowerUpType.HAMMER) })
        {
            if (!pm.availablePowerUpsId.TryGetValue(id, out int count)) continue;
            var p = bank?.GetPowerUpByID(id);
            // With an unlock at level 10, a player at level 9 is skipped and the stored value
            // stays, while at level 10 the count is taken. With no bank entry there is no level to
            // check, so the count is taken at once.
            if (p != null && pm.currentLevel < p.level) continue;
            SetInt(PowerUpParam(type), count);
        }
        UpdatePowerUpText();
        analyticsParamUpdated = true;
    }
}
