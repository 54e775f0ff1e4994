using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Device;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

public partial class ProgressManager
{
    // Stored preferences mirrored in the record, in the record's order.
    static readonly (string key, Func<SaveProgressData, int> get, Action<SaveProgressData, int> set)[] mirroredInts =
    {
        (ConstantStrings.PlayerPrefs_Launched, d => d.launched, (d, v) => d.launched = v),
        (ConstantStrings.PlayerPrefs_PendingEndLevelEvent, d => d.pendingEndLevelEvent, (d, v) => d.pendingEndLevelEvent = v),
        (ConstantStrings.PlayerPrefs_Rated, d => d.rated, (d, v) => d.rated = v),
        (ConstantStrings.PlayerPrefs_NumRetries, d => d.numRetries, (d, v) => d.numRetries = v),
        (ConstantStrings.PlayerPrefs_lastFTUEStep, d => d.lastFTUEStep, (d, v) => d.lastFTUEStep = v),
        (ConstantStrings.PlayerPrefs_tutorialEndedInLevel, d => d.tutorialEndedInLevel, (d, v) => d.tutorialEndedInLevel = v),
        (ConstantStrings.PlayerPrefs_NumMovsLastPlayedLevel, d => d.numMovsLastPlayedLevel, (d, v) => d.numMovsLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_RemainingMovsLastPlayedLevel, d => d.remainingMovsLastPlayedLevel, (d, v) => d.remainingMovsLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_TriggersCreatedLastPlayedLevel, d => d.triggersCreatedLastPlayedLevel, (d, v) => d.triggersCreatedLastPlayedLevel = v),
        (ConstantStrings.PlayePrefs_ReshufflesLastPlayedLevel, d => d.reshufflesLastPlayedLevel, (d, v) => d.reshufflesLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_ResourceBHVLastPlayedLevel, d => d.resourceBHVLastPlayedLevel, (d, v) => d.resourceBHVLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_ResourceDoubleBeeLastPlayedLevel, d => d.resourceDoubleBeeLastPlayedLevel, (d, v) => d.resourceDoubleBeeLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_ResourceMulticolorLastPlayedLevel, d => d.resourceMulticolorLastPlayedLevel, (d, v) => d.resourceMulticolorLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_BHVUsedLastPlayedLevel, d => d.BHVUsedLastPlayedLevel, (d, v) => d.BHVUsedLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_DoubleBeeUsedLastPlayedLevel, d => d.doubleBeeUsedLastPlayedLevel, (d, v) => d.doubleBeeUsedLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_MulticolorUsedLastPlayedLevel, d => d.multicolorUsedLastPlayedLevel, (d, v) => d.multicolorUsedLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_StrawUsedLastPlayedLevel, d => d.strawUsedLastPlayedLevel, (d, v) => d.strawUsedLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_HammerUsedLastPlayedLevel, d => d.hammerUsedLastPlayedLevel, (d, v) => d.hammerUsedLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_HandUsedLastPlayedLevel, d => d.handUsedLastPlayedLevel, (d, v) => d.handUsedLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_ContinuesUsedLastPlayedLevel, d => d.continuesUsedLastPlayedLevel, (d, v) => d.continuesUsedLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_InitialTilesCostLastPlayedLevel, d => d.initialTilesCostLastPlayedLevel, (d, v) => d.initialTilesCostLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_CoinsGainedBeforeSendingLevelEndEvent, d => d.coinsGainedBeforeSendingLevelEndEvent, (d, v) => d.coinsGainedBeforeSendingLevelEndEvent = v),
        (ConstantStrings.PlayerPrefs_LastStoredProgressLevelCompleted, d => d.lastStoredProgressLevelCompleted, (d, v) => d.lastStoredProgressLevelCompleted = v),
        (ConstantStrings.PlayerPrefs_ReceivedFirstTimeInfiniteLifes, d => d.receivedFirstTimeInfiniteLifes, (d, v) => d.receivedFirstTimeInfiniteLifes = v),
        (ConstantStrings.PlayerPrefs_ReceivedFirstTimeContinue, d => d.receivedFirstTimeContinue, (d, v) => d.receivedFirstTimeContinue = v),
        (ConstantStrings.PlayerPrefs_ReceivedGiftForLikingMerrowby, d => d.receivedGiftForLikingMerrowby, (d, v) => d.receivedGiftForLikingMerrowby = v),
        (ConstantStrings.PlayerPrefs_ClosedDuringDayReward, d => d.closedDuringDayReward, (d, v) => d.closedDuringDayReward = v),
        (ConstantStrings.PlayerPrefs_DailyRewardReceivedOnce, d => d.dailyRewardReceivedOnce, (d, v) => d.dailyRewardReceivedOnce = v),
        (ConstantStrings.PlayerPrefs_NumberOfSessions, d => d.numberOfSessions, (d, v) => d.numberOfSessions = v),
        (ConstantStrings.PlayerPrefs_FTUECompleted, d => d.ftueCompleted, (d, v) => d.ftueCompleted = v),
    };

    static readonly (string key, Func<SaveProgressData, string?> get, Action<SaveProgressData, string> set)[] mirroredStrings =
    {
        (ConstantStrings.PlayerPrefs_Language, d => d.language, (d, v) => d.language = v),
        (ConstantStrings.PlayerPrefs_UserName, d => d.userName, (d, v) => d.userName = v),
        (ConstantStrings.PlayerPrefs_PetName, d => d.petName, (d, v) => d.petName = v),
        (ConstantStrings.PlayerPrefs_LastMissionID, d => d.lastMissionID, (d, v) => d.lastMissionID = v),
        (ConstantStrings.PlayerPrefs_LevelNameLastPlayedLevel, d => d.levelNameLastPlayedLevel, (d, v) => d.levelNameLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_SuccessLastPlayedLevel, d => d.successLastPlayedLevel, (d, v) => d.successLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_LastVersionPlayed, d => d.lastVersionPlayed, (d, v) => d.lastVersionPlayed = v),
    };

    /// <summary>Keys that describe this device, not the player: a copy from elsewhere never overwrites them.</summary>
    static readonly HashSet<string> deviceLocalKeys = new(StringComparer.Ordinal)
    {
        ConstantStrings.PlayerPrefs_LastVersionPlayed,
        ConstantStrings.PlayerPrefs_PendingEndLevelEvent,
        ConstantStrings.PlayerPrefs_NumberOfSessions,
    };

    static readonly (AdType type, Func<SaveProgressData, string?> date, Action<SaveProgressData, string> setDate,
        Func<SaveProgressData, int>? count, Action<SaveProgressData, int>? setCount)[] adRecords =
    {
        (AdType.DailyAd, d => d.lastTimeAdRewardReceived, (d, v) => d.lastTimeAdRewardReceived = v, d => d.nAdsWatchedToday, (d, v) => d.nAdsWatchedToday = v),
        (AdType.LifeAd, d => d.lastTimeLifeAdRewardReceived, (d, v) => d.lastTimeLifeAdRewardReceived = v, d => d.nLifeAdsWatchedToday, (d, v) => d.nLifeAdsWatchedToday = v),
        (AdType.MovesAdEndLevel, d => d.lastTimeMoreMovesEndLevelAdRewardReceived, (d, v) => d.lastTimeMoreMovesEndLevelAdRewardReceived = v, d => d.nMoreMovesEndLevelAdsWatchedToday, (d, v) => d.nMoreMovesEndLevelAdsWatchedToday = v),
        (AdType.BoosterPreLevel, d => d.lastTimeBoosterPreLevelAdRewardReceived, (d, v) => d.lastTimeBoosterPreLevelAdRewardReceived = v, d => d.nBoosterPreLevelAdsWatchedToday, (d, v) => d.nBoosterPreLevelAdsWatchedToday = v),
        (AdType.MultiplyDaily, d => d.lastTimeDailyRewardMultiplierAdRewardReceived, (d, v) => d.lastTimeDailyRewardMultiplierAdRewardReceived = v, null, null),
        (AdType.UnlockFurniture, d => d.lastTimeUnlockFurnitureAdRewardReceived, (d, v) => d.lastTimeUnlockFurnitureAdRewardReceived = v, d => d.nUnlockFurnitureAdsWatchedToday, (d, v) => d.nUnlockFurnitureAdsWatchedToday = v),
        (AdType.LeftSide, d => d.lastTimeLeftSideRewardedAdRewardReceived, (d, v) => d.lastTimeLeftSideRewardedAdRewardReceived = v, d => d.nLeftSideRewardedAdsWatchedToday, (d, v) => d.nLeftSideRewardedAdsWatchedToday = v),
        (AdType.Character, d => d.lastTimeCharacterVideoRewardedAdRewardReceived, (d, v) => d.lastTimeCharacterVideoRewardedAdRewardReceived = v, d => d.nCharacterVideoRewardedAdsWatchedToday, (d, v) => d.nCharacterVideoRewardedAdsWatchedToday = v),
    };

    // ---- saving ----------------------------------------------------------------------------

    /// <summary>
    /// Writes the progress file and asks for the cloud upload. Does nothing for the developer test level,
    /// while the title screen is up, and before the progress has been initialised.
    /// </summary>
    /// <summary>Writes the progress file; false when this moment does not save or the file could not be written.</summary>
    public bool SavePlayerProgress()
    {
        if (Prefs.GetInt(ConstantStrings.PlayerPrefs_TestLevel, 0) != 0 || InInitialScreen || !progressInitialized) return false;
        KeepLatestTimeSeen();
        Prefs.Save();
        FillProgressData();
        string json = GetProgressJSON();
        bool saved = SaveProgress.PersistPlayerData(json);
        var cloud = FirebaseManager.instance;
        if (cloud != null)
        {
            // The upload hands over the text just written; it goes out only once the cloud copy was compared.
            cloud.UploadProgress(json, progressData);
            if (saved) cloud.ProgressSaved();
        }
        return saved;
    }

    public string GetProgressJSON() => JsonRecords.ToJson(progressData);

    /// <summary>Every save keeps the latest time seen twice, in the record and in the preferences, so losing
    /// either still holds the clock at the next start.</summary>
    void KeepLatestTimeSeen()
    {
        var seen = DatesManager.LatestTimeSeenText();
        progressData.latestTimeSeen = seen;
        Prefs.SetString(ConstantStrings.PlayerPrefs_LatestTimeSeen, seen);
    }

    void FillProgressData()
    {
        var d = progressData;
        FillCollections(d);

        d.pendingTasksIDs = new List<TaskID>(pendingTasksIDs);
        d.tokens = tokens;
        d.coins = coins;
        d.tipCoins = tipCoins;
        d.lifes = LivesHeld();
        d.dateOfExit = DatesManager.GetStringFromCurrentDateTime();
        // The timer is what the moments say now, so an older build reading this save sees the same countdown.
        d.restLifeTimer = LifeTimerSeconds(Clock.UtcNow);
        d.currentDayID = currentDayID;
        d.lastRewardedDayID = lastRewardedDayID;
        d.currentStoryIndex = currentStoryIndex;
        d.currentEventIndex = currentEventIndex;
        d.nextStoryIndex = nextStoryIndex;
        d.toldStoriesIDs = new List<int>(toldStoriesIDs);
        d.lastTaskCheckedID = lastTaskCheckedID;
        d.productProgress = productProgress;
        d.productInProgress = productInProgress;
        d.productEnded = productEnded;
        d.nProductTasks = nProductTasks;
        d.nFurnitureTasks = nFurnitureTasks;
        d.nManagementTasks = nManagementTasks;
        d.productEarnings = new List<int>(productEarnings);
        d.justWonLevel = justWonLevel;
        d.lastWonLevelId = lastWonLevelId;
        d.justPassedDay = justPassedDay;
        d.currentLevel = currentLevel;
        d.highestLevelReached = Math.Max(highestLevelReached, currentLevel);
        d.mainCharacterMoved = mainCharacterMoved;
        d.unseenTasks = unseenTasksOrLiveRequests;
        d.currentProductTaskIndex = currentProductTaskIndex;
        d.infiniteLifes = infiniteLifes;
        d.hoursInfiniteLifes = hoursInfiniteLifes;
        d.lifeRegenStart = lifeRegenStart;
        d.infiniteLifesEnd = infiniteLifesEnd;
        d.unclaimedRewards = new Dictionary<string, int>(unclaimedRewards);
        d.grantedReceipts = new List<string>(grantedReceipts);
        WriteAcceptedLifeRequests(d);
        d.lastTaskAddedType = lastTaskAddedType;
        d.taskJustCompleted = taskJustCompleted;
        d.lastCompletedTaskID = lastCompletedTaskID;
        d.iMainCharacter = iMainCharacter;
        d.jMainCharacter = jMainCharacter;
        d.floorGeneratorIndexMainCharacter = floorGeneratorIndexMainCharacter;
        d.zoneIndexMainCharacter = zoneIndexMainCharacter;
        d.iZorirCharacter = iZorirCharacter;
        d.jZorirCharacter = jZorirCharacter;
        d.floorGeneratorIndexZorirCharacter = floorGeneratorIndexZorirCharacter;
        d.zoneIndexZorirCharacter = zoneIndexZorirCharacter;
        d.isZorirInShop = isZorirInShop;
        d.isPiggyInShop = isPiggyInShop;
        d.piggyChosen = piggyChosen;
        d.packsPurchased = new List<bool>(packsPurchased);
        d.dialogAbandoned = dialogAbandoned;
        d.predialog = predialog;
        d.postDialog = postDialog;
        d.dialogAbandonedTask = dialogAbandonedTask;
        d.streakActivationPaidFor = streakActivationPaidFor;
        d.currentDailyRewardWeekIndex = currentDailyRewardWeekIndex;
        d.lastDailyRewardIndex = lastDailyRewardIndex;
        d.lastTimeDailyRewardReceived = DatesManager.GetStringFromDateTime(lastTimeDailyRewardReceived);

        FillServiceRecords(d);
    }

    /// <summary>The zones, task lists, options and stocks, copied so the record never shares a list with memory.</summary>
    void FillCollections(SaveProgressData d)
    {
        DumpCollections();
        d.openZonesIDs = new List<int>(openZonesIDs);
        d.prerequisitesIDsByZone = new();
        foreach (var p in prerequisitesIDsByZone)
            if (p.Value.Count > 0) d.prerequisitesIDsByZone.Add(new IntListTaskIDDic(p.Key, new List<TaskID>(p.Value)));
        d.nextTasksIDsByZone = new();
        foreach (var p in nextTasksIDsByZone) d.nextTasksIDsByZone.Add(new IntListTaskIDDic(p.Key, new List<TaskID>(p.Value)));
        d.chosenOptions = new();
        foreach (var p in chosenOptions) d.chosenOptions.Add(new TaskIDIntDic(p.Key, p.Value));
        d.boughtOptions = new();
        foreach (var p in boughtOptions) d.boughtOptions.Add(new TaskIDListIntDic(p.Key, new List<int>(p.Value)));
        d.taskSpritesPaths = new();
        foreach (var p in taskSpritesPaths) d.taskSpritesPaths.Add(new TaskIDListStringDic(p.Key, new List<string>(p.Value)));
        d.nStepsDone = new();
        foreach (var p in nStepsDone) d.nStepsDone.Add(new TaskIDIntDic(p.Key, p.Value));
        d.availableBoostersId = new();
        foreach (var p in availableBoostersId) d.availableBoostersId.Add(new IntIntDic(p.Key, p.Value));
        d.endDatesInfiniteBoosters = new();
        foreach (var p in endDatesInfiniteBoosters) d.endDatesInfiniteBoosters.Add(new IntStringDic(p.Key, p.Value));
        d.availablePowerUpsId = new();
        foreach (var p in availablePowerUpsId) d.availablePowerUpsId.Add(new IntIntDic(p.Key, p.Value));
    }

    /// <summary>What the services and live events keep: ads seen, the device, decorations, the pass and mirrored preferences.</summary>
    void FillServiceRecords(SaveProgressData d)
    {
        var ads = AdsManager.instance;
        if (ads != null)
        {
            ads.FillTables();
            foreach (var a in adRecords)
            {
                a.setDate(d, DatesManager.GetStringFromDateTime(ads.lastTimeAdSeen[a.type]));
                a.setCount?.Invoke(d, ads.nAdsSeenToday[a.type]);
            }
        }

        d.deviceUID = DeviceInfo.UniqueId;
        d.lastConnectedUserID = LastConnectedUserID;

        d.acquiredDecorations = new();
        foreach (var p in LiveOpsLocator.decorationsAcquired) d.acquiredDecorations.Add(new StringListStringDic(p.Key.ToString(), new List<string>(p.Value)));
        d.enabledDecorations = new();
        foreach (var p in LiveOpsLocator.decorationsEnabled) d.enabledDecorations.Add(new StringStringDic(p.Key.ToString(), p.Value ?? ""));
        d.availableDecorationTokens = LiveOpsLocator.GetAvailableDecorationTokens();
        d.decorationTokensByLiveOp = new();
        foreach (var p in LiveOpsLocator.decorationTokens) d.decorationTokensByLiveOp.Add(new StringIntDic(p.Key, p.Value));

        WriteCoffeePass(d);

        d.playerPrefsValuesIncludedInProgress = true;
        d.purchaseMade = purchaseMade;
        foreach (var m in mirroredInts) m.set(d, Prefs.GetInt(m.key, 0));
        // The gift is paid once the record saying so is written; its preference follows that save.
        if (rateUsGiftPaid) d.receivedGiftForLikingMerrowby = 1;
        foreach (var m in mirroredStrings) m.set(d, Prefs.GetString(m.key, ""));

        d.roadmapStates = new();
        d.liveOpsActivationTimes = new();
        d.pendingLiveOpRewards = new();
        d.receivedLiveOpRewards = new();
        foreach (var info in LiveOpsLocator.liveOpInfos)
        {
            if (info.liveOpType == LiveOpType.Roadmap && info.playerPrefRoadmapState.Length > 0)
                d.roadmapStates.Add(new StringIntDic(info.playerPrefRoadmapState, Prefs.GetInt(info.playerPrefRoadmapState, 0)));
            if (info.playerPrefActivationTime.Length > 0)
                d.liveOpsActivationTimes.Add(new StringStringDic(info.playerPrefActivationTime, Prefs.GetString(info.playerPrefActivationTime, "")));
            if (info.liveOpType == LiveOpType.Reward)
            {
                if (info.playerPrefRewardPending.Length > 0)
                    d.pendingLiveOpRewards.Add(new StringIntDic(info.playerPrefRewardPending, Prefs.GetInt(info.playerPrefRewardPending, 0)));
                if (info.playerPrefRewardReceived.Length > 0)
                    d.receivedLiveOpRewards.Add(new StringIntDic(info.playerPrefRewardReceived, Prefs.GetInt(info.playerPrefRewardReceived, 0)));
            }
        }
    }

    /// <summary>Writes the progress file now, on the title screen too; for steps that must be durable before they are marked done.</summary>
    bool SaveNow()
    {
        if (Prefs.GetInt(ConstantStrings.PlayerPrefs_TestLevel, 0) != 0 || !progressInitialized) return false;
        KeepLatestTimeSeen();
        Prefs.Save();
        FillProgressData();
        return SaveProgress.PersistPlayerData(GetProgressJSON());
    }

    /// <summary>
    /// Takes the life a level left pending when the game was closed mid-level, once, at the first cafe start.
    /// The record notes the life as taken in the same write that takes it, so a kill at any step takes exactly one.
    /// True when the life was taken in this call.
    /// </summary>
    public bool CatchUpPendingLife()
    {
        bool pending = Prefs.GetInt(ConstantStrings.PlayerPrefs_PendingRemovingLife, 0) == 1;
        bool takenNow = false;
        // A level played while lives were infinite cost nothing: the mark is cleared without a charge. The flag is
        // the one saved with the level, read before the clock has moved it on.
        if (pending && !progressData.pendingLifeTaken && infiniteLifes)
            Log.Info("Progress: a level left mid-way was played with infinite lives; no life is taken");
        else if (pending && !progressData.pendingLifeTaken)
        {
            SpendLife();
            progressData.pendingLifeTaken = true;
            takenNow = true;
            // A failed write keeps the record in the "Progress" preference, flushed together with the flag below.
            SaveNow();
            Log.Info($"Progress: the life of a level left mid-way is taken; {lifes} left");
        }
        if (pending)
        {
            Prefs.SetInt(ConstantStrings.PlayerPrefs_PendingRemovingLife, 0);
            Prefs.Save();
        }
        if (progressData.pendingLifeTaken)
        {
            progressData.pendingLifeTaken = false;
            SaveNow();
        }
        return takenNow;
    }

    // ---- restoring -------------------------------------------------------------------------

    /// <summary>
    /// Applies the stored progress (the file, or the cloud copy when asked for and usable) to memory and to the
    /// stored preferences. Bad entries are skipped with a log line; no stored progress gives a new player.
    /// </summary>
    public void InitProgressFromProgressFile(bool shouldLoadFromCloud)
    {
        checkNextTaskNewContent = false;

        SaveProgressData? record = null;
        bool fromCloud = false;
        if (shouldLoadFromCloud)
        {
            var cloud = FirebaseManager.instance?.ProgressToLoadJSON;
            record = string.IsNullOrEmpty(cloud) ? null : SaveProgress.ParseText(cloud, "the cloud copy");
            if (record != null && (record.openZonesIDs.Count == 0 || !SaveProgress.IsValid(record, "the cloud copy"))) record = null;
            if (record == null) Log.Warning("Progress: the cloud copy is missing or unusable; reading the local progress");
            fromCloud = record != null;
        }
        if (record == null)
        {
            var local = new SaveProgressData();
            if (!SaveProgress.ReadProgress(ref local))
            {
                InitDefaultProgress();
                return;
            }
            record = local;
        }
        progressData = record;
        var d = record;
        // Before any date below is read. Another device's clock says nothing about this one's.
        if (!fromCloud) DatesManager.HoldClockAtLatestSeen(Engine.Current, d.latestTimeSeen);
        // Which account this progress was last saved under: a sign-in into another one must ask first.
        LastConnectedUserID = d.lastConnectedUserID;

        RestoreTaskCollections(d);

        RestoreCounters(d);

        foreach (var a in adRecords) ReadAdInfo(a.type, a.date(d), a.count == null ? 1 : a.count(d));

        RestoreDecorations(d);
        RestoreCoffeePass(d);

        purchaseMade = d.purchaseMade;
        // Lives above this player's maximum (gifts, a pass that ended) stay until spent, as in a running game.
        lifes = Math.Clamp(lifes, 0, LivesCeiling);
        RestoreLifeMoments();

        if (d.playerPrefsValuesIncludedInProgress) RestorePreferences(d);

        EventsManager.FireProgressInitialized(false);
    }

    /// <summary>The zones and their task lists, cleaned of bad entries, then the options and stocks.</summary>
    void RestoreTaskCollections(SaveProgressData d)
    {
        openZonesIDs = CleanZones(d.openZonesIDs);

        foreach (var pair in d.prerequisitesIDsByZone)
        {
            if (pair == null) continue;
            if (prerequisitesIDsByZone.ContainsKey(pair.key)) Log.Warning($"Progress: zone {pair.key} listed twice; the last list is used");
            prerequisitesIDsByZone[pair.key] = CleanIds(pair.value);
        }
        foreach (var z in openZonesIDs) prerequisitesIDsByZone.TryAdd(z, new List<TaskID>());
        prerequisitesIDsByZone.TryAdd(-1, new List<TaskID>());

        var zoneKeys = new List<int>(prerequisitesIDsByZone.Keys);
        zoneKeys.Sort();
        foreach (var z in zoneKeys)
            foreach (var id in prerequisitesIDsByZone[z])
                if (!tasksExecuted.Contains(id)) tasksExecuted.Add(id);

        pendingTasksIDs = new List<TaskID>();
        foreach (var id in CleanIds(d.pendingTasksIDs))
        {
            if (pendingTasksIDs.Contains(id)) continue;
            pendingTasksIDs.Add(id);
            if (!pendingTasksIDsByZone.TryGetValue(id.zone, out var list)) pendingTasksIDsByZone[id.zone] = list = new List<TaskID>();
            list.Add(id);
        }

        foreach (var pair in d.nextTasksIDsByZone)
        {
            if (pair == null || pair.value == null) continue;
            var queue = CleanIds(pair.value);
            nextTasksIDsByZone[pair.key] = queue;
        }
        foreach (var z in new List<int>(nextTasksIDsByZone.Keys)) TopUpQueue(z, nextTasksIDsByZone[z]);

        foreach (var p in d.chosenOptions) p?.AddToDictionary(chosenOptions);
        foreach (var p in d.boughtOptions) p?.AddToDictionary(boughtOptions);
        foreach (var p in d.taskSpritesPaths) p?.AddToDictionary(taskSpritesPaths);
        foreach (var p in d.nStepsDone) p?.AddToDictionary(nStepsDone);
        availableBoostersId = new();
        foreach (var p in d.availableBoostersId) p?.AddToDictionary(availableBoostersId);
        endDatesInfiniteBoosters = new();
        foreach (var p in d.endDatesInfiniteBoosters) p?.AddToDictionary(endDatesInfiniteBoosters);
        availablePowerUpsId = new();
        foreach (var p in d.availablePowerUpsId) p?.AddToDictionary(availablePowerUpsId);
    }

    /// <summary>Balances, lives, days, stories, characters' spots and the other single values of the record.</summary>
    void RestoreCounters(SaveProgressData d)
    {
        tokens = d.tokens;
        coins = d.coins;
        rateUsGiftPaid = d.receivedGiftForLikingMerrowby == 1;
        var bank = BankManager.manager;
        tipCoins = bank != null ? Math.Min(d.tipCoins, bank.tipCoinsToBuy) : d.tipCoins;

        dateOfExit = d.dateOfExit ?? "";
        lifes = d.lifes;
        restLifeTimer = d.restLifeTimer;
        dateTimeOfExit = string.IsNullOrEmpty(d.dateOfExit) ? Clock.Now : ParseOrDayAgo(d.dateOfExit);

        infiniteLifes = d.infiniteLifes;
        hoursInfiniteLifes = d.hoursInfiniteLifes;
        lifeRegenStart = d.lifeRegenStart ?? "";
        infiniteLifesEnd = d.infiniteLifesEnd ?? "";
        unclaimedRewards = d.unclaimedRewards != null ? new Dictionary<string, int>(d.unclaimedRewards) : new();
        grantedReceipts = d.grantedReceipts != null ? new List<string>(d.grantedReceipts) : new();
        RestoreAcceptedLifeRequests(d);
        currentDayID = d.currentDayID;
        lastRewardedDayID = d.lastRewardedDayID ?? RewardedDayOfOlderSave(d);
        currentLevel = d.currentLevel;
        // Saves from before replays knew no highest level: the current one is as far as they went.
        highestLevelReached = Math.Clamp(Math.Max(d.highestLevelReached, d.currentLevel), 1, lastLevelAvailable + 1);
        mainCharacterMoved = d.mainCharacterMoved;
        unseenTasksOrLiveRequests = d.unseenTasks;
        iMainCharacter = d.iMainCharacter;
        jMainCharacter = d.jMainCharacter;
        floorGeneratorIndexMainCharacter = d.floorGeneratorIndexMainCharacter;
        zoneIndexMainCharacter = d.zoneIndexMainCharacter;
        iZorirCharacter = d.iZorirCharacter;
        jZorirCharacter = d.jZorirCharacter;
        floorGeneratorIndexZorirCharacter = d.floorGeneratorIndexZorirCharacter;
        zoneIndexZorirCharacter = d.zoneIndexZorirCharacter;
        isZorirInShop = d.isZorirInShop;
        isPiggyInShop = d.isPiggyInShop;
        piggyChosen = d.piggyChosen;
        currentStoryIndex = d.currentStoryIndex;
        currentEventIndex = d.currentEventIndex;
        nextStoryIndex = d.nextStoryIndex;
        toldStoriesIDs = new List<int>(d.toldStoriesIDs);
        lastTaskCheckedID = d.lastTaskCheckedID;
        productProgress = d.productProgress;
        productInProgress = d.productInProgress;
        currentProductTaskIndex = d.currentProductTaskIndex;
        nProductTasks = d.nProductTasks;
        nFurnitureTasks = d.nFurnitureTasks;
        nManagementTasks = d.nManagementTasks;
        productEarnings = new List<int>(d.productEarnings);
        lastWonLevelId = d.lastWonLevelId;
        justWonLevel = d.justWonLevel;
        justPassedDay = d.justPassedDay;
        lastTaskAddedType = d.lastTaskAddedType;
        taskJustCompleted = d.taskJustCompleted;
        lastCompletedTaskID = d.lastCompletedTaskID;
        if (d.packsPurchased.Count > 0) packsPurchased = new List<bool>(d.packsPurchased);
        BankManager.FitPacksPurchased(packsPurchased);
        dialogAbandoned = d.dialogAbandoned;
        predialog = d.predialog;
        postDialog = d.postDialog;
        dialogAbandonedTask = d.dialogAbandonedTask;
        streakActivationPaidFor = d.streakActivationPaidFor ?? "";
        currentDailyRewardWeekIndex = d.currentDailyRewardWeekIndex;
        lastDailyRewardIndex = d.lastDailyRewardIndex;

        if (d.lastTimeDailyRewardReceived != "") lastTimeDailyRewardReceived = ParseOrDayAgo(d.lastTimeDailyRewardReceived);
    }

    static DateTime ParseOrDayAgo(string? text) =>
        DatesManager.TryParseDateTimeFromString(text) ? SaveProgress.ClampDate(DatesManager.ParseDateTimeFromString(text)) : DatesManager.OneDayAgo();

    static List<TaskID> CleanIds(List<TaskID>? ids)
    {
        var list = new List<TaskID>();
        if (ids == null) return list;
        foreach (var id in ids) if (id != null) list.Add(id);
        return list;
    }

    /// <summary>Open zones in increasing order, each once, within the zones that exist; zone 0 is always open.</summary>
    static List<int> CleanZones(List<int>? stored)
    {
        var set = new SortedSet<int> { 0 };
        if (stored != null)
            foreach (var z in stored)
            {
                if (z >= 0 && z <= lastZoneIDAvailable) set.Add(z);
                else Log.Warning($"Progress: open zone {z} does not exist; skipped");
            }
        return new List<int>(set);
    }

    /// <summary>Adds to a zone's queue the tasks that content updates brought after the last queued one.</summary>
    void TopUpQueue(int zone, List<TaskID> queue)
    {
        if (queue.Count >= maxLoadedTasksByZone) return;
        prerequisitesIDsByZone.TryGetValue(zone, out var done);
        pendingTasksIDsByZone.TryGetValue(zone, out var pending);
        int n = queue.Count > 0 ? queue[^1].nTask + 1 : (done?.Count ?? 0) + (pending?.Count ?? 0);
        while (queue.Count < maxLoadedTasksByZone)
        {
            var id = new TaskID(zone, n);
            if (AssetLoader.LoadTask(id) == null) break;
            if ((done == null || !done.Contains(id)) && (pending == null || !pending.Contains(id)))
            {
                queue.Add(id);
                checkNextTaskNewContent = true;
                checkNextTaskNewContentZone = zone;
            }
            n++;
        }
    }

    public void ReadAdInfo(AdType adType, string? storedDateString, int storedNSeenAds)
    {
        var ads = AdsManager.instance;
        if (ads == null) return;
        ads.FillTables();
        var date = ParseOrDayAgo(storedDateString);
        ads.lastTimeAdSeen[adType] = date;
        if (date.Date == Clock.Now.Date) ads.nAdsSeenToday[adType] = storedNSeenAds;
    }

    static bool TryParseSlot(string? name, out DecoratedObjectType slot)
    {
        slot = default;
        return !string.IsNullOrEmpty(name) && !char.IsDigit(name[0]) && name[0] != '-' &&
               Enum.TryParse(name, false, out slot) && Enum.IsDefined(slot);
    }

    static void RestoreDecorations(SaveProgressData d)
    {
        foreach (var p in d.acquiredDecorations)
        {
            if (p == null || !TryParseSlot(p.key, out var slot))
            {
                Log.Warning($"Progress: unknown decoration slot \"{p?.key}\"; skipped");
                continue;
            }
            if (p.value == null) continue;
            foreach (var n in p.value) if (!string.IsNullOrEmpty(n)) LiveOpsLocator.SetDecorationAcquired(slot, n);
        }
        foreach (var p in d.enabledDecorations)
        {
            if (p == null || !TryParseSlot(p.key, out var slot))
            {
                Log.Warning($"Progress: unknown decoration slot \"{p?.key}\"; skipped");
                continue;
            }
            LiveOpsLocator.SetDecorationEnabled(slot, p.value ?? "");
        }
        RestoreDecorationTokens(d);
    }

    /// <summary>Each event gets its own tokens back; a save from before they were kept by event gives its single
    /// count to the event available now.</summary>
    static void RestoreDecorationTokens(SaveProgressData d)
    {
        if (d.decorationTokensByLiveOp == null)
        {
            if (d.availableDecorationTokens > 0 && !LiveOpsLocator.IsDecorationLiveOpAvailable())
                Log.Warning($"Progress: {d.availableDecorationTokens} decoration tokens of an older save have no event running to go to");
            LiveOpsLocator.SetAvailableDecorationTokens(d.availableDecorationTokens);
            return;
        }
        foreach (var p in d.decorationTokensByLiveOp)
        {
            if (p == null || string.IsNullOrEmpty(p.key) || p.value < 0)
            {
                Log.Warning($"Progress: unreadable decoration tokens \"{p?.key}\" = {p?.value}; skipped");
                continue;
            }
            LiveOpsLocator.SetDecorationTokens(p.key, p.value);
        }
    }

    /// <summary>
    /// Writes the mirrored preferences back. Device-local keys stay as they are, and a live-event key is written
    /// only when a loaded event record of the right kind declares it, so a record can never set arbitrary keys.
    /// </summary>
    static void RestorePreferences(SaveProgressData d)
    {
        foreach (var m in mirroredInts)
        {
            if (deviceLocalKeys.Contains(m.key)) continue;
            int v = m.get(d);
            if (m.key == ConstantStrings.PlayerPrefs_Launched) v = Math.Max(v, Prefs.GetInt(m.key, 0));
            Prefs.SetInt(m.key, v);
        }
        foreach (var m in mirroredStrings)
        {
            if (deviceLocalKeys.Contains(m.key)) continue;
            var v = m.get(d) ?? "";
            bool isName = m.key == ConstantStrings.PlayerPrefs_UserName || m.key == ConstantStrings.PlayerPrefs_PetName;
            // An empty stored name means none was typed: writing it back would hide the default name.
            if ((m.key == ConstantStrings.PlayerPrefs_Language || isName) && v.Length == 0) continue;
            if (isName) v = SettingsManager.CapName(v);
            Prefs.SetString(m.key, v);
        }

        var roadmapKeys = new HashSet<string>(StringComparer.Ordinal);
        var activationKeys = new HashSet<string>(StringComparer.Ordinal);
        var pendingKeys = new HashSet<string>(StringComparer.Ordinal);
        var receivedKeys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var info in LiveOpsLocator.liveOpInfos)
        {
            if (info.playerPrefActivationTime.Length > 0) activationKeys.Add(info.playerPrefActivationTime);
            if (info.liveOpType == LiveOpType.Roadmap && info.playerPrefRoadmapState.Length > 0) roadmapKeys.Add(info.playerPrefRoadmapState);
            if (info.liveOpType == LiveOpType.Reward)
            {
                if (info.playerPrefRewardPending.Length > 0) pendingKeys.Add(info.playerPrefRewardPending);
                if (info.playerPrefRewardReceived.Length > 0) receivedKeys.Add(info.playerPrefRewardReceived);
            }
        }
        RestoreInts(d.roadmapStates, roadmapKeys);
        foreach (var p in d.liveOpsActivationTimes)
        {
            if (p?.key == null || !activationKeys.Contains(p.key)) { Foreign(p?.key); continue; }
            Prefs.SetString(p.key, p.value ?? "");
        }
        RestoreInts(d.pendingLiveOpRewards, pendingKeys);
        RestoreInts(d.receivedLiveOpRewards, receivedKeys);
        Prefs.Save();

        static void RestoreInts(List<StringIntDic> pairs, HashSet<string> allowed)
        {
            foreach (var p in pairs)
            {
                if (p?.key == null || !allowed.Contains(p.key)) { Foreign(p?.key); continue; }
                Prefs.SetInt(p.key, p.value);
            }
        }

        static void Foreign(string? key) => Log.Warning($"Progress: stored key \"{key}\" belongs to no loaded live event; skipped");
    }
}
