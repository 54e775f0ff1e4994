using System.Collections;

public enum LiveOpType { Streak = 0, Reward = 1, Sales = 2, Offer = 3, Roadmap = 4, Decoration = 5, CoffeePass = 6 }

/// <summary>The exterior decoration slots; the progress stores a slot by its member name.</summary>
public enum DecoratedObjectType
{
    SIDEWALK = 0, GRASS = 1, BENCHES = 2, HEDGES = 3, BUSHES = 4, STREETLIGHTS = 5, GNOME1 = 6, TREES1 = 7, TREES2 = 8,
    FLAMINGO = 9, GNOME2 = 10, ENTRANCE = 11, LAKE = 12, ARCHES = 13, BIN = 14, BRANCHES = 15, CENTER = 16,
}

/// <summary>Authored configuration of one live event: its name, kind, and the keys it keeps its state under.</summary>
public partial class LiveOpInfo
{
    public string liveOpName = "";
    public LiveOpType liveOpType;
    public string eventURL = "";

    // Stored-preference keys owned by this event.
    public string playerPrefActivationTime = "";
    public string playerPrefRoadmapState = "";
    public string playerPrefRewardPending = "";
    public string playerPrefRewardReceived = "";
    public string playerPrefDecorationCanBePlaced = "";
    public string playerPrefPurchased = "";

    // Remote-configuration keys and their defaults.
    public string activationKey = "";
    public string daysActiveKey = "";
    public string daysActiveDefault = "";
    public string startDateKey = "";
    public string startDateDefault = "";
    public string endDateKey = "";
    public string endDateDefault = "";
    public string levelRequiredKey = "";
    public int levelRequiredDefault;

    /// <summary>Lives cap while a season pass is bought.</summary>
    public int maxLifes;

    /// <summary>The deals the event sells or gives; the event is their owner.</summary>
    public List<OfferTypeDeal> deals = new();
    /// <summary>A one-time offer: taken once, then marked purchased.</summary>
    public bool isNonConsumable;

    /// <summary>A decoration event's decorations, rewards and tokens; none for other kinds.</summary>
    public DecorationEventRecord? decorationEvent;
}

/// <summary>The exterior decorations shown when no event decoration is enabled.</summary>
public class DecorationInfo
{
    public List<Decoration> decorations = new();
}

public class Decoration
{
    public DecoratedObjectType decoratedObjectType;
    public List<DecorationSpriteInfo> decorationSpriteInfos = new();
    public List<DecorationFloorInfo> decorationFloorInfos = new();
    public List<DecorationWallInfo> decorationWallInfos = new();
    public string decorationNameLocKey = "";
    public string thumbnail = "";
    public int tokensNeeded;
    public string analyticsName = "";
}

public interface ILiveOp
{
    bool IsAvailable();
    string GetLiveOpName();
    LiveOpType GetLiveOpType();
    LiveOpInfo GetLiveOpInfo();

    // What the cafe's session sequence asks of an event; the defaults describe an event with nothing to show.
    bool LoadResources() => false;
    void UnloadResources() { }
    bool AreBasicResourcesLoaded() => false;
    void OpenPanel() { }
    bool HasPanelBeenShown() => false;
    bool IsFlowInCourse() => ProgressManager.manager?.liveOpFlowInCourse ?? false;
    string GetURL() => GetLiveOpInfo().eventURL;
    bool HasPanel() => false;
    void SetPlayerPrefs(bool active) { }
    bool LastOpportunity() => false;
    bool IsFirstActivation() => false;
    bool ResourcesBeingLoaded() => false;
    void SetResourcesBeingLoaded(bool loading) { }
}

/// <summary>
/// A live event. Until the event framework is built, every event reports itself unavailable, so nothing
/// shows and nothing is granted.
/// </summary>
public partial class LiveOp : ILiveOp
{
    public LiveOpInfo liveOpInfo;

    public LiveOp(LiveOpInfo info) { liveOpInfo = info; }

    public virtual bool IsAvailable() => false;
    /// <summary>Whether the player has been shown the event's start: its activation time is stored.</summary>
    public virtual bool HasBeenActivated() =>
        liveOpInfo.playerPrefActivationTime.Length > 0 && Merrowby.Platform.Storage.Prefs.HasKey(liveOpInfo.playerPrefActivationTime);
    public string GetLiveOpName() => liveOpInfo.liveOpName;
    public LiveOpType GetLiveOpType() => liveOpInfo.liveOpType;
    public LiveOpInfo GetLiveOpInfo() => liveOpInfo;
}

public class CoffeePassReward
{
    public bool standardRewardClaimed;
    public bool paidRewardClaimed;
}

public class CoffeePassLiveOp : LiveOpWithTimer
{
    public int AvailableTokens;
    public int CurrentLevel;
    public bool CoffeePassPurchased;
    public bool FinalPrizeClaimed;
    public int ExtraMoves;
    /// <summary>The pass's end in the comma date form.</summary>
    public string StoredEndDateString = "";
    public List<CoffeePassReward> rewards = new();

    public CoffeePassLiveOp(LiveOpInfo info) : base(info) { }

    /// <summary>The bought pass's rewards open up.</summary>
    public virtual void ReceiveCoffeePass() => CoffeePassPurchased = true;

    public int GetMaxLifes() => liveOpInfo.maxLifes;
}

public partial class DecorationLiveOp : LiveOpWithTimer
{
    public const string DefaultTokenSprite = "ui_deco_token";

    public int AvailableTokens;
    /// <summary>Tokens a won level pays, by announced difficulty (normal, hard, super hard).</summary>
    public int[] tokensPerLevel = { 1, 2, 3 };
    /// <summary>The status bar's counter the won level's token flies to; the first counter to show registers itself.</summary>
    public DecorationTokensStatusBar? DecorationTokensStatusBar;

    public DecorationLiveOp(LiveOpInfo info) : base(info)
    {
        if (info.decorationEvent is { } r) tokensPerLevel = new[] { r.levelTokens, r.hardLevelTokens, r.superHardLevelTokens };
    }

    public virtual string GetTokenSprite() => liveOpInfo.decorationEvent?.tokenSprite is { Length: > 0 } s ? s : DefaultTokenSprite;

    public int GetTokensPerLevel(AnnouncedDifficulty difficulty)
    {
        int i = (int)difficulty;
        return i >= 0 && i < 3 && i < tokensPerLevel.Length ? tokensPerLevel[i] : 0;
    }
}

public class RewardLiveOp : LiveOpWithTimer
{
    public RewardLiveOp(LiveOpInfo info) : base(info) { }

    public virtual void SetRewardPending(bool pending)
    {
        if (liveOpInfo.playerPrefRewardPending.Length == 0) return;
        Merrowby.Platform.Storage.Prefs.SetInt(liveOpInfo.playerPrefRewardPending, pending ? 1 : 0);
        Merrowby.Platform.Storage.Prefs.Save();
    }

    public bool IsRewardReceived() =>
        liveOpInfo.playerPrefRewardReceived.Length > 0 && Merrowby.Platform.Storage.Prefs.GetInt(liveOpInfo.playerPrefRewardReceived, 0) == 1;

    public bool GetRewardPending() =>
        liveOpInfo.playerPrefRewardPending.Length > 0 && Merrowby.Platform.Storage.Prefs.GetInt(liveOpInfo.playerPrefRewardPending, 0) == 1;

    /// <summary>Hands the pending reward to the player; the caller runs it on its own component.</summary>
    public virtual IEnumerator ReceiveReward() { yield break; }
}

public class OfferLiveOp : LiveOpWithTimer
{
    public OfferLiveOp(LiveOpInfo info) : base(info) { }

    public bool IsPurchased() =>
        liveOpInfo.playerPrefPurchased.Length > 0 && Merrowby.Platform.Storage.Prefs.GetInt(liveOpInfo.playerPrefPurchased, 0) == 1;

    /// <summary>A taken offer is no longer running, so it is marked inactive before the purchase is stored.</summary>
    public virtual void SetPurchased(bool purchased)
    {
        if (liveOpInfo.playerPrefPurchased.Length == 0)
        {
            Merrowby.Platform.Log.Error($"Live events: {liveOpInfo.liveOpName} has no key to keep its purchase under.");
            return;
        }
        if (purchased) ((ILiveOp)this).SetPlayerPrefs(false);
        Merrowby.Platform.Storage.Prefs.SetInt(liveOpInfo.playerPrefPurchased, purchased ? 1 : 0);
        Merrowby.Platform.Storage.Prefs.Save();
    }

    /// <summary>The festive decoration is switched on in the cafe.</summary>
    public virtual void SetDecoActivated(bool activated) { }

    public void SetDecoCanBePlaced(bool canBePlaced)
    {
        if (liveOpInfo.playerPrefDecorationCanBePlaced.Length == 0) return;
        Merrowby.Platform.Storage.Prefs.SetInt(liveOpInfo.playerPrefDecorationCanBePlaced, canBePlaced ? 1 : 0);
        Merrowby.Platform.Storage.Prefs.Save();
    }
}

public class RoadmapLiveOp : LiveOpWithTimer
{
    public RoadmapLiveOp(LiveOpInfo info) : base(info) { }

    /// <summary>One step on: the deal of the current step was taken.</summary>
    public virtual void IncreaseState() { }
}

public class StreakLiveOp : LiveOp
{
    public StreakLiveOp(LiveOpInfo info) : base(info) { }

    /// <summary>Lowers the win streak by one step.</summary>
    public virtual void DecreaseState() { }

    /// <summary>A won level raises the streak by one step.</summary>
    public virtual void IncreaseState() { }

    /// <summary>The streak's step; below 0 when there is none to show.</summary>
    public virtual int GetState() => -1;
    public virtual bool IsActive() => false;
    /// <summary>Loads the event's panel and opens it over the level.</summary>
    public virtual IEnumerator LoadAndOpenPanelFromLevelPanel() { yield break; }
}

public class SalesLiveOp : LiveOpWithTimer
{
    public SalesLiveOp(LiveOpInfo info) : base(info) { }
}
