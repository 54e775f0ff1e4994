/// <summary>
/// The saved form of the player's progress: the progress file's JSON and the cloud copy. Members are named
/// as they appear in the file; maps travel as lists of key/value records.
/// </summary>
public class SaveProgressData
{
    public List<IntListTaskIDDic> prerequisitesIDsByZone = new();
    public List<IntListTaskIDDic> nextTasksIDsByZone = new();
    public List<TaskID> pendingTasksIDs = new();
    public List<int> openZonesIDs = new();
    public List<TaskIDIntDic> chosenOptions = new();
    public List<TaskIDListIntDic> boughtOptions = new();
    public List<TaskIDListStringDic> taskSpritesPaths = new();
    public List<TaskIDIntDic> nStepsDone = new();
    public int currentDayID;
    public List<IntIntDic> availableBoostersId = new();
    public List<IntStringDic> endDatesInfiniteBoosters = new();
    public List<IntIntDic> availablePowerUpsId = new();
    public bool endOfPrototype;
    public bool mainCharacterMoved;
    public int iMainCharacter;
    public int jMainCharacter;
    public int floorGeneratorIndexMainCharacter;
    public int zoneIndexMainCharacter;
    public int iZorirCharacter;
    public int jZorirCharacter;
    public int floorGeneratorIndexZorirCharacter;
    public int zoneIndexZorirCharacter;
    public bool isZorirInShop;
    public bool isPiggyInShop;
    public int piggyChosen;
    public int tokens;
    public int coins;
    public int tipCoins;
    public int currentLevel;
    public int highestLevelReached;
    public int lifes;
    public float restLifeTimer;
    public string? dateOfExit;
    /// <summary>The latest time this device's clock was seen at (round-trip UTC text; absent in older saves).</summary>
    public string? latestTimeSeen;
    public bool infiniteLifes;
    public int hoursInfiniteLifes;
    /// <summary>When the running life period began and when infinite lives end (round-trip UTC texts; empty when none).</summary>
    public string? lifeRegenStart;
    public string? infiniteLifesEnd;
    /// <summary>Gifts gathered but not yet claimed, by reward name.</summary>
    public Dictionary<string, int>? unclaimedRewards;
    /// <summary>Store receipts already granted, so a receipt left unfinished is granted once.</summary>
    public List<string>? grantedReceipts;
    /// <summary>Friends' gifts of lives already taken (the last few hundred), so a gift left in the inbox is taken once.</summary>
    public List<string>? acceptedLifeRequestIDs;
    /// <summary>Per friend (Facebook id), the time carried by the last gift taken from them: one a day per friend.</summary>
    public List<StringStringDic>? lastLifeGiftTimes;
    public bool unseenTasks;
    public int currentStoryIndex;
    public int currentEventIndex;
    public int nextStoryIndex;
    public List<int> toldStoriesIDs = new();
    public TaskID? lastTaskCheckedID;
    public int productProgress;
    public bool productInProgress;
    public int currentProductTaskIndex;
    public bool productEnded;
    public List<int> productEarnings = new();
    public int nProductTasks;
    public int nFurnitureTasks;
    public int nManagementTasks;
    /// <summary>The last day whose end-of-day reward was granted; absent in saves from before it was kept.</summary>
    public int? lastRewardedDayID;
    public bool justWonLevel;
    public int lastWonLevelId;
    public bool justPassedDay;
    public TaskType lastTaskAddedType;
    public bool taskJustCompleted;
    public TaskID? lastCompletedTaskID;
    public List<bool> packsPurchased = new();
    public bool dialogAbandoned;
    public bool predialog;
    public bool postDialog;
    public TaskID? dialogAbandonedTask;
    public int currentDailyRewardWeekIndex;
    public int lastDailyRewardIndex;
    public string? lastTimeDailyRewardReceived;
    public string? lastTimeAdRewardReceived;
    public int nAdsWatchedToday;
    public string? lastTimeLifeAdRewardReceived;
    public int nLifeAdsWatchedToday;
    public string? lastTimeMoreMovesEndLevelAdRewardReceived;
    public int nMoreMovesEndLevelAdsWatchedToday;
    public string? lastTimeBoosterPreLevelAdRewardReceived;
    public int nBoosterPreLevelAdsWatchedToday;
    public string? lastTimeDailyRewardMultiplierAdRewardReceived;
    public string? lastTimeUnlockFurnitureAdRewardReceived;
    public int nUnlockFurnitureAdsWatchedToday;
    public string? lastTimeLeftSideRewardedAdRewardReceived;
    public int nLeftSideRewardedAdsWatchedToday;
    public string? lastTimeCharacterVideoRewardedAdRewardReceived;
    public int nCharacterVideoRewardedAdsWatchedToday;
    public bool purchaseMade;
    public bool playerPrefsValuesIncludedInProgress;

    // Stored preferences mirrored in the record.
    public int launched;
    public int pendingEndLevelEvent;
    public int rated;
    public string? language;
    public int numRetries;
    public string? userName;
    public string? petName;
    public int lastFTUEStep;
    public int tutorialEndedInLevel;
    public string? lastMissionID;
    public string? levelNameLastPlayedLevel;
    public int numMovsLastPlayedLevel;
    public int remainingMovsLastPlayedLevel;
    public int triggersCreatedLastPlayedLevel;
    public int reshufflesLastPlayedLevel;
    public int resourceBHVLastPlayedLevel;
    public int resourceDoubleBeeLastPlayedLevel;
    public int resourceMulticolorLastPlayedLevel;
    public int BHVUsedLastPlayedLevel;
    public int doubleBeeUsedLastPlayedLevel;
    public int multicolorUsedLastPlayedLevel;
    public int strawUsedLastPlayedLevel;
    public int hammerUsedLastPlayedLevel;
    public int handUsedLastPlayedLevel;
    public int continuesUsedLastPlayedLevel;
    public int initialTilesCostLastPlayedLevel;
    public string? successLastPlayedLevel;
    public int coinsGainedBeforeSendingLevelEndEvent;
    public int lastStoredProgressLevelCompleted;
    public int receivedFirstTimeInfiniteLifes;
    public int receivedFirstTimeContinue;
    public int receivedGiftForLikingMerrowby;
    public string? lastVersionPlayed;
    public int closedDuringDayReward;
    public int dailyRewardReceivedOnce;
    public int numberOfSessions;
    public int ftueCompleted;

    public List<StringIntDic> roadmapStates = new();
    public List<StringStringDic> liveOpsActivationTimes = new();
    public List<StringListStringDic> acquiredDecorations = new();
    public List<StringStringDic> enabledDecorations = new();
    public int availableDecorationTokens;
    /// <summary>Every decoration event's tokens by its name; absent in saves older than it.</summary>
    public List<StringIntDic>? decorationTokensByLiveOp;
    public List<StringIntDic> pendingLiveOpRewards = new();
    public List<StringIntDic> receivedLiveOpRewards = new();
    public int coffeePassAvailableTokens;
    public int coffeePassCurrentLevel;
    public bool coffeePassPurchased;
    public bool coffeePassFinalPrizeClaimed;
    public int coffeePassExtraMoves;
    public string? coffeePassStoredEndDateString;
    public List<bool> coffeePassStandardRewardsClaimed = new();
    public List<bool> coffeePassPaidRewardsClaimed = new();
    /// <summary>The loss a streak re-activation was paid for; written with the coins it took.</summary>
    public string? streakActivationPaidFor;
    public string? deviceUID;
    public string? lastConnectedUserID;
    /// <summary>Set in the same write that takes a life left pending by a closed level; cleared once the pending mark is gone.</summary>
    public bool pendingLifeTaken;
}

// Key/value records that carry the progress's maps. Adding to a map lets the last value win, so a file with a
// repeated key still loads.

public class IntListTaskIDDic
{
    public int key;
    public List<TaskID>? value;
    public IntListTaskIDDic() { }
    public IntListTaskIDDic(int key, List<TaskID> value) { this.key = key; this.value = value; }
    public void AddToDictionary(Dictionary<int, List<TaskID>> map) => map[key] = value ?? new List<TaskID>();
}

public class IntIntDic
{
    public int key;
    public int value;
    public IntIntDic() { }
    public IntIntDic(int key, int value) { this.key = key; this.value = value; }
    public void AddToDictionary(Dictionary<int, int> map) => map[key] = value;
}

public class IntStringDic
{
    public int key;
    public string? value;
    public IntStringDic() { }
    public IntStringDic(int key, string value) { this.key = key; this.value = value; }
    public void AddToDictionary(Dictionary<int, string> map) => map[key] = value ?? "";
}

public class TaskIDIntDic
{
    public TaskID? key;
    public int value;
    public TaskIDIntDic() { }
    public TaskIDIntDic(TaskID key, int value) { this.key = key; this.value = value; }
    public void AddToDictionary(Dictionary<TaskID, int> map) { if (key != null) map[key] = value; }
}

public class TaskIDListIntDic
{
    public TaskID? key;
    public List<int>? value;
    public TaskIDListIntDic() { }
    public TaskIDListIntDic(TaskID key, List<int> value) { this.key = key; this.value = value; }
    public void AddToDictionary(Dictionary<TaskID, List<int>> map) { if (key != null) map[key] = value ?? new List<int>(); }
}

public class TaskIDListStringDic
{
    public TaskID? key;
    public List<string>? value;
    public TaskIDListStringDic() { }
    public TaskIDListStringDic(TaskID key, List<string> value) { this.key = key; this.value = value; }
    public void AddToDictionary(Dictionary<TaskID, List<string>> map) { if (key != null) map[key] = value ?? new List<string>(); }
}

public class StringIntDic
{
    public string? key;
    public int value;
    public StringIntDic() { }
    public StringIntDic(string key, int value) { this.key = key; this.value = value; }
}

public class StringStringDic
{
    public string? key;
    public string? value;
    public StringStringDic() { }
    public StringStringDic(string key, string value) { this.key = key; this.value = value; }
}

public class StringListStringDic
{
    public string? key;
    public List<string>? value;
    public StringListStringDic() { }
    public StringListStringDic(string key, List<string> value) { this.key = key; this.value = value; }
}
