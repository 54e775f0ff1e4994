using System.Globalization;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Text;

/// <summary>Supplies the values of the named parameters inside translated texts.</summary>
public class GlobalParameters : Component
{
    /// <summary>Longest name shown inside a text; longer names are cut so a dialog keeps its layout.</summary>
    public const int MaxNameLength = 24;

    static readonly EngineSlot<GlobalParameters?> instanceSlot = new();
    public static ref GlobalParameters? instance => ref instanceSlot.Ref;

    Func<string, string?>? source;

    public override void Awake()
    {
        if (!PersistentSingleton.Claim(this, ref instance)) return;
    }

    public override void OnDestroy()
    {
        if (instance != this) return;
        if (source != null) Localization.RemoveParameterSource(source);
        instance = null;
    }

    public void Load() => EventsManager.FireScriptLoadDone(name, true);

    public void Init()
    {
        source ??= GetParameterValue;
        if (!Localization.HasParameterSource(source))
        {
            Localization.AddParameterSource(source);
            Localization.LocalizeAll();
        }
        EventsManager.FireScriptInitDone(name, true);
    }

    public bool IsReady()
    {
        bool r = SceneObject.Alive(instance) && source != null && Localization.HasParameterSource(source);
        EventsManager.FireScriptReadyDone(name, r);
        return r;
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Outside text (typed by the player, or from a social network) shown as written: no tags, bounded length.</summary>
    public static string SafeName(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        string v = value.Trim();
        if (v.Length > MaxNameLength) v = v[..MaxNameLength];
        return RichText.Escape(v);
    }

    public string? GetParameterValue(string ParamName)
    {
        var pm = ProgressManager.manager;
        switch (ParamName)
        {
            case "PLAYER_NAME":
                {
                    // The settings hold the default name when none was typed, so dialogs and settings agree.
                    string stored = Prefs.GetString(ConstantStrings.PlayerPrefs_UserName, "");
                    return SafeName(stored.Length > 0 ? stored : SettingsManager.manager?.userName ?? "");
                }
            case "LVL_NUMBER":
                return pm != null ? Number(pm.currentLevel) : null;
            case "BOOSTER_PU_LVL":
                {
                    var panels = UIPanelManager.manager;
                    int boosterID = panels?.boosterIDForTranslation ?? -1;
                    int powerUpID = panels?.powerUpIDForTranslation ?? -1;
                    var bank = BankManager.manager;
                    // An id the catalogue does not hold yields no value rather than an error while a text draws.
                    if (boosterID != -1) return bank?.GetBoosterByID(boosterID) is Booster b ? Number(b.level) : null;
                    if (powerUpID != -1) return bank?.GetPowerUpByID(powerUpID) is PowerUp p ? Number(p.level) : null;
                    return "";
                }
            case "DAY_ZONE_AVAILABLE":
                return pm?.nextZone != null ? Number(pm.nextZone.day + 1) : null;
            case "ZONE_TO_OPEN":
                return pm?.nextZone != null ? Number(pm.nextZone.id) : null;
            case "TIPS_TO_OPEN":
                return BankManager.manager != null ? Number(BankManager.manager.tipCoinsToBuy) : null;
            case "MIDDLE_TIPS_TO_OPEN":
                return BankManager.manager != null ? Number(BankManager.manager.middleTipCoinsToBuy) : null;
            case "DAILY_COINS":
                return AdsManager.instance != null ? Number(AdsManager.instance.GetRewardAmount(AdType.DailyAd, "", RewardType.Coins)) : null;
            case "FRIEND_NAME":
                return SafeName(Prefs.GetString(ConstantStrings.PlayerPrefs_FacebookFriendRequestName, ""));
            default:
                return null;
        }
    }
}
