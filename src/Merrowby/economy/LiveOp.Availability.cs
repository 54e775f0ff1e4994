using Merrowby.Platform;
using Merrowby.Platform.Storage;

// When an event runs, and what it records about its own activation.
public partial class LiveOp
{
    /// <summary>Available when forced and the level allows, or in production, switched on, the level allows and the
    /// kind's own condition holds. Every part is evaluated on each call: a timed event recomputes its window.</summary>
    public virtual bool IsAvailable()
    {
        bool f = ForceAvailable();
        bool r = IsRCActive();
        bool l = LevelCondition();
        bool a = AreAdHocAvailabilityConditionsMet();
        return (f && l) || (liveOpInfo.inProduction && r && l && a);
    }

    /// <summary>Forced on: the record's development switch in the development environment, or a run that names it.</summary>
    public bool ForceAvailable() =>
        (LiveOpsLocator.developmentEnvironment && liveOpInfo.forceAvailable) || LiveOpsLocator.IsForcedForRun(liveOpInfo.liveOpName);

    public bool IsRCActive() => liveOpInfo.activationKey.Length == 0 || RemoteConfigManager.GetBooleanValue(liveOpInfo.activationKey);

    /// <summary>The remote level under the record's key; a record without a key uses its own default, never another's.</summary>
    public int GetLevelRequired()
    {
        if (liveOpInfo.levelRequiredKey.Length == 0) return liveOpInfo.levelRequiredDefault;
        var d = RemoteConfigManager.GetDoubleValue(liveOpInfo.levelRequiredKey);
        return double.IsFinite(d) ? (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue) : liveOpInfo.levelRequiredDefault;
    }

    public bool LevelCondition() => (ProgressManager.manager?.currentLevel ?? 0) >= GetLevelRequired();

    /// <summary>The kind's own condition; timed events check their window.</summary>
    public virtual bool AreAdHocAvailabilityConditionsMet() => true;

    /// <summary>Not active at the last launch (a missing key counts as not active).</summary>
    public bool IsFirstActivation() =>
        liveOpInfo.playerPrefActiveInLastSession.Length == 0 || Prefs.GetInt(liveOpInfo.playerPrefActiveInLastSession, 0) == 0;

    /// <summary>The first activation's date is written once; active-at-this-launch every time.</summary>
    public virtual void SetPlayerPrefs(bool isActive)
    {
        var info = liveOpInfo;
        if (isActive && info.playerPrefActivationTime.Length > 0 && Prefs.GetString(info.playerPrefActivationTime, "").Length == 0)
            Prefs.SetString(info.playerPrefActivationTime, DatesManager.GetStringFromCurrentDateTime());
        if (info.playerPrefActiveInLastSession.Length > 0) Prefs.SetInt(info.playerPrefActiveInLastSession, isActive ? 1 : 0);
        else Log.Warning($"Live events: {info.liveOpName} has no key for being active at the last launch");
        Prefs.Save();
    }

    /// <summary>An offer that was running at the last launch gets one more showing; weekend and bought one-time offers do not.</summary>
    public bool LastOpportunity()
    {
        var info = liveOpInfo;
        if (info.liveOpType != LiveOpType.Offer || info.inWeekends || info.inLongWeekends) return false;
        if (info.playerPrefActiveInLastSession.Length == 0 || Prefs.GetInt(info.playerPrefActiveInLastSession, 0) != 1) return false;
        return !(info.isNonConsumable && info.playerPrefPurchased.Length > 0 && Prefs.GetInt(info.playerPrefPurchased, 0) == 1);
    }

    public bool HasActiveIAP() => liveOpInfo.liveOpType switch
    {
        LiveOpType.Offer => true,
        LiveOpType.Roadmap => LiveOpsLocator.RoadmapIAP(),
        _ => false,
    };

    /// <summary>The kind's own reset when its window ends.</summary>
    public virtual void ResetState() { }
}
