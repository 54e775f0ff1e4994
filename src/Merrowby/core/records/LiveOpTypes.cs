using System.Collections;

public enum RewardLiveOpType { FirstPurchaseBoost = 0, LongTimeNoSee = 1, DownloadNewGame = 2 }

public enum LiveOpType { Streak = 0, Reward = 1, Sales = 2, Offer = 3, Roadmap = 4, Decoration = 5, CoffeePass = 6 }

/// <summary>The heads-up display's column that takes an event's button.</summary>
public enum ButtonSide { Left = 0, Right = 1 }

/// <summary>The exterior decoration slots; the progress stores a slot by its member name.</summary>
public enum DecoratedObjectType
{
    SIDEWALK = 0, GRASS = 1, BENCHES = 2, HEDGES = 3, BUSHES = 4, STREETLIGHTS = 5, GNOME1 = 6, TREES1 = 7, TREES2 = 8,
    FLAMINGO = 9, GNOME2 = 10, ENTRANCE = 11, LAKE = 12, ARCHES = 13, BIN = 14, BRANCHES = 15, CENTER = 16,
}

/// <summary>Authored configuration of one live event: its name, kind, window, and the keys it keeps its state under.</summary>
public partial class LiveOpInfo
{
    public string liveOpName = "";
    public LiveOpType liveOpType;
    public string eventURL = "";

    // Stored-preference keys owned by this event.
    public string playerPrefActivationTime = "";
    public string playerPrefActiveInLastSession = "";
    public string playerPrefPanelShown = "";
    public string playerPrefRoadmapState = "";
    public string playerPrefStoredEndDate = "";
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

    // The window: at most one of these shapes, else the remote start and end dates.
    public bool always;
    public bool inWeekends;
    public bool inLongWeekends;
    public bool afterLevel;
    public int nDaysActive;

    // Button and panel.
    public string iconImage = "";
    public string liveOpArtLocation = "";
    public string buttonLocation = "";
    public ButtonSide buttonSide;
    public bool hasPanel;
    public string panelLocation = "";
    public string titleLocalizationKey = "";
    public string beneathTitleLocalizationKey = "";
    public string descriptionLocalizationKey = "";

    /// <summary>May run in the released game.</summary>
    public bool inProduction = true;
    /// <summary>In the development environment: available whenever the level allows, at any date.</summary>
    public bool forceAvailable;

    /// <summary>Lives cap while a season pass is bought.</summary>
    public int maxLifes;

    /// <summary>The deals the event sells or gives; the event is their owner.</summary>
    public List<OfferTypeDeal> deals = new();
    /// <summary>A one-time offer: taken once, then marked purchased.</summary>
    public bool isNonConsumable;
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
