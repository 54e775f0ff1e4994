/*
 * Moves the player's progress between the running game, the stored preferences and one
 * SaveProgressData record, which is kept as JSON on disk and offered to the cloud service. Saving
 * runs from Save or SaveNow through FillProgressData, where the Write half of the Fields entries
 * copies model and preferences into progressData, and the JSON of that record is then persisted.
 * Restoring runs the other way: InitProgressFromProgressFile picks the cloud or local record,
 * makes it progressData and runs the Read halves. The mirrored tables drive both directions, so
 * one row covers saving and restoring a preference. Open zones, executed tasks and pending tasks
 * must be restored before the task queues, which are topped up from them.
 */
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Device;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

public partial class ProgressManager
{
    // Stored preferences mirrored in the record, in the record's order.
    internal static readonly (string key, string member, Func<SaveProgressData, int> get, Action<SaveProgressData, int> set)[] mirroredInts =
    {
        (ConstantStrings.PlayerPrefs_Launched, nameof(SaveProgressData.launched), d => d.launched, (d, v) => d.launched = v),
        (ConstantStrings.PlayerPrefs_PendingEndLevelEvent, nameof(SaveProgressData.pendingEndLevelEvent), d => d.pendingEndLevelEvent, (d, v) => d.pendingEndLevelEvent = v),
        (ConstantStrings.PlayerPrefs_Rated, nameof(SaveProgressData.rated), d => d.rated, (d, v) => d.rated = v),
        (ConstantStrings.PlayerPrefs_NumRetries, nameof(SaveProgressData.numRetries), d => d.numRetries, (d, v) => d.numRetries = v),
        (ConstantStrings.PlayerPrefs_lastFTUEStep, nameof(SaveProgressData.lastFTUEStep), d => d.lastFTUEStep, (d, v) => d.lastFTUEStep = v),
        (ConstantStrings.PlayerPrefs_tutorialEndedInLevel, nameof(SaveProgressData.tutorialEndedInLevel), d => d.tutorialEndedInLevel, (d, v) => d.tutorialEndedInLevel = v),
        (ConstantStrings.PlayerPrefs_NumMovsLastPlayedLevel, nameof(SaveProgressData.numMovsLastPlayedLevel), d => d.numMovsLastPlayedLevel, (d, v) => d.numMovsLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_RemainingMovsLastPlayedLevel, nameof(SaveProgressData.remainingMovsLastPlayedLevel), d => d.remainingMovsLastPlayedLevel, (d, v) => d.remainingMovsLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_TriggersCreatedLastPlayedLevel, nameof(SaveProgressData.triggersCreatedLastPlayedLevel), d => d.triggersCreatedLastPlayedLevel, (d, v) => d.triggersCreatedLastPlayedLevel = v),
        (ConstantStrings.PlayePrefs_ReshufflesLastPlayedLevel, nameof(SaveProgressData.reshufflesLastPlayedLevel), d => d.reshufflesLastPlayedLevel, (d, v) => d.reshufflesLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_ResourceBHVLastPlayedLevel, nameof(SaveProgressData.resourceBHVLastPlayedLevel), d => d.resourceBHVLastPlayedLevel, (d, v) => d.resourceBHVLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_ResourceDoubleBeeLastPlayedLevel, nameof(SaveProgressData.resourceDoubleBeeLastPlayedLevel), d => d.resourceDoubleBeeLastPlayedLevel, (d, v) => d.resourceDoubleBeeLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_ResourceMulticolorLastPlayedLevel, nameof(SaveProgressData.resourceMulticolorLastPlayedLevel), d => d.resourceMulticolorLastPlayedLevel, (d, v) => d.resourceMulticolorLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_BHVUsedLastPlayedLevel, nameof(SaveProgressData.BHVUsedLastPlayedLevel), d => d.BHVUsedLastPlayedLevel, (d, v) => d.BHVUsedLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_DoubleBeeUsedLastPlayedLevel, nameof(SaveProgressData.doubleBeeUsedLastPlayedLevel), d => d.doubleBeeUsedLastPlayedLevel, (d, v) => d.doubleBeeUsedLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_MulticolorUsedLastPlayedLevel, nameof(SaveProgressData.multicolorUsedLastPlayedLevel), d => d.multicolorUsedLastPlayedLevel, (d, v) => d.multicolorUsedLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_StrawUsedLastPlayedLevel, nameof(SaveProgressData.strawUsedLastPlayedLevel), d => d.strawUsedLastPlayedLevel, (d, v) => d.strawUsedLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_HammerUsedLastPlayedLevel, nameof(SaveProgressData.hammerUsedLastPlayedLevel), d => d.hammerUsedLastPlayedLevel, (d, v) => d.hammerUsedLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_HandUsedLastPlayedLevel, nameof(SaveProgressData.handUsedLastPlayedLevel), d => d.handUsedLastPlayedLevel, (d, v) => d.handUsedLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_ContinuesUsedLastPlayedLevel, nameof(SaveProgressData.continuesUsedLastPlayedLevel), d => d.continuesUsedLastPlayedLevel, (d, v) => d.continuesUsedLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_InitialTilesCostLastPlayedLevel, nameof(SaveProgressData.initialTilesCostLastPlayedLevel), d => d.initialTilesCostLastPlayedLevel, (d, v) => d.initialTilesCostLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_CoinsGainedBeforeSendingLevelEndEvent, nameof(SaveProgressData.coinsGainedBeforeSendingLevelEndEvent), d => d.coinsGainedBeforeSendingLevelEndEvent, (d, v) => d.coinsGainedBeforeSendingLevelEndEvent = v),
        (ConstantStrings.PlayerPrefs_LastStoredProgressLevelCompleted, nameof(SaveProgressData.lastStoredProgressLevelCompleted), d => d.lastStoredProgressLevelCompleted, (d, v) => d.lastStoredProgressLevelCompleted = v),
        (ConstantStrings.PlayerPrefs_ReceivedFirstTimeInfiniteLifes, nameof(SaveProgressData.receivedFirstTimeInfiniteLifes), d => d.receivedFirstTimeInfiniteLifes, (d, v) => d.receivedFirstTimeInfiniteLifes = v),
        (ConstantStrings.PlayerPrefs_ReceivedFirstTimeContinue, nameof(SaveProgressData.receivedFirstTimeContinue), d => d.receivedFirstTimeContinue, (d, v) => d.receivedFirstTimeContinue = v),
        (ConstantStrings.PlayerPrefs_ReceivedGiftForLikingMerrowby, nameof(SaveProgressData.receivedGiftForLikingMerrowby), d => d.receivedGiftForLikingMerrowby, (d, v) => d.receivedGiftForLikingMerrowby = v),
        (ConstantStrings.PlayerPrefs_ClosedDuringDayReward, nameof(SaveProgressData.closedDuringDayReward), d => d.closedDuringDayReward, (d, v) => d.closedDuringDayReward = v),
        (ConstantStrings.PlayerPrefs_DailyRewardReceivedOnce, nameof(SaveProgressData.dailyRewardReceivedOnce), d => d.dailyRewardReceivedOnce, (d, v) => d.dailyRewardReceivedOnce = v),
        (ConstantStrings.PlayerPrefs_NumberOfSessions, nameof(SaveProgressData.numberOfSessions), d => d.numberOfSessions, (d, v) => d.numberOfSessions = v),
        (ConstantStrings.PlayerPrefs_FTUECompleted, nameof(SaveProgressData.ftueCompleted), d => d.ftueCompleted, (d, v) => d.ftueCompleted = v),
    };

    /// <summary>
    /// The getter may give null, for a record that lacks the member, while the setter takes real
    /// text. WritePreferences stores "" for a preference that is not set, and RestorePreferences
    /// turns null into "" before using it.
    /// </summary>
    internal static readonly (string key, string member, Func<SaveProgressData, string?> get, Action<SaveProgressData, string> set)[] mirroredStrings =
    {
        (ConstantStrings.PlayerPrefs_Language, nameof(SaveProgressData.language), d => d.language, (d, v) => d.language = v),
        (ConstantStrings.PlayerPrefs_UserName, nameof(SaveProgressData.userName), d => d.userName, (d, v) => d.userName = v),
        (ConstantStrings.PlayerPrefs_PetName, nameof(SaveProgressData.petName), d => d.petName, (d, v) => d.petName = v),
        (ConstantStrings.PlayerPrefs_LastMissionID, nameof(SaveProgressData.lastMissionID), d => d.lastMissionID, (d, v) => d.lastMissionID = v),
        (ConstantStrings.PlayerPrefs_LevelNameLastPlayedLevel, nameof(SaveProgressData.levelNameLastPlayedLevel), d => d.levelNameLastPlayedLevel, (d, v) => d.levelNameLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_SuccessLastPlayedLevel, nameof(SaveProgressData.successLastPlayedLevel), d => d.successLastPlayedLevel, (d, v) => d.successLastPlayedLevel = v),
        (ConstantStrings.PlayerPrefs_LastVersionPlayed, nameof(SaveProgressData.lastVersionPlayed), d => d.lastVersionPlayed, (d, v) => d.lastVersionPlayed = v),
    };

    /// <summary>Keys that describe this device, not the player: a copy from elsewhere never overwrites them.</summary>
    [Merrowby.Platform.Host.ProcessWide("a fixed set of field names")]
    internal static readonly HashSet<string> deviceLocalKeys = new(StringComparer.Ordinal)
    {
        ConstantStrings.PlayerPrefs_LastVersionPlayed,
        ConstantStrings.PlayerPrefs_PendingEndLevelEvent,
        ConstantStrings.PlayerPrefs_NumberOfSessions,
    };

    /// <summary>
    /// The last three parts of a row go together: all set, or all null for a type whose date alone
    /// is recorded. WriteAds calls setCount only when it is there, so MultiplyDaily gets a date and
    /// no count.
    /// </summary>
    static readonly (AdType type, string dateMember, Func<SaveProgressData, string?> date, Action<SaveProgressData, string> setDate,
        string? countMember, Func<SaveProgressData, int>? count, Action<SaveProgressData, int>? setCount)[] adRecords =
    {
        (AdType.DailyAd, nameof(SaveProgressData.lastTimeAdRewardReceived), d => d.lastTimeAdRewardReceived, (d, v) => d.lastTimeAdRewardReceived = v, nameof(SaveProgressData.nAdsWatchedToday), d => d.nAdsWatchedToday, (d, v) => d.nAdsWatchedToday = v),
        (AdType.LifeAd, nameof(SaveProgressData.lastTimeLifeAdRewardReceived), d => d.lastTimeLifeAdRewardReceived, (d, v) => d.lastTimeLifeAdRewardReceived = v, nameof(SaveProgressData.nLifeAdsWatchedToday), d => d.nLifeAdsWatchedToday, (d, v) => d.nLifeAdsWatchedToday = v),
        (AdType.MovesAdEndLevel, nameof(SaveProgressData.lastTimeMoreMovesEndLevelAdRewardReceived), d => d.lastTimeMoreMovesEndLevelAdRewardReceived, (d, v) => d.lastTimeMoreMovesEndLevelAdRewardReceived = v, nameof(SaveProgressData.nMoreMovesEndLevelAdsWatchedToday), d => d.nMoreMovesEndLevelAdsWatchedToday, (d, v) => d.nMoreMovesEndLevelAdsWatchedToday = v),
        (AdType.BoosterPreLevel, nameof(SaveProgressData.lastTimeBoosterPreLevelAdRewardReceived), d => d.lastTimeBoosterPreLevelAdRewardReceived, (d, v) => d.lastTimeBoosterPreLevelAdRewardReceived = v, nameof(SaveProgressData.nBoosterPreLevelAdsWatchedToday), d => d.nBoosterPreLevelAdsWatchedToday, (d, v) => d.nBoosterPreLevelAdsWatchedToday = v),
        (AdType.MultiplyDaily, nameof(SaveProgressData.lastTimeDailyRewardMultiplierAdRewardReceived), d => d.lastTimeDailyRewardMultiplierAdRewardReceived, (d, v) => d.lastTimeDailyRewardMultiplierAdRewardReceived = v, null, null, null),
        (AdType.UnlockFurniture, nameof(SaveProgressData.lastTimeUnlockFurnitureAdRewardReceived), d => d.lastTimeUnlockFurnitureAdRewardReceived, (d, v) => d.lastTimeUnlockFurnitureAdRewardReceived = v, nameof(SaveProgressData.nUnlockFurnitureAdsWatchedToday), d => d.nUnlockFurnitureAdsWatchedToday, (d, v) => d.nUnlockFurnitureAdsWatchedToday = v),
        (AdType.LeftSide, nameof(SaveProgressData.lastTimeLeftSideRewardedAdRewardReceived), d => d.lastTimeLeftSideRewardedAdRewardReceived, (d, v) => d.lastTimeLeftSideRewardedAdRewardReceived = v, nameof(SaveProgressData.nLeftSideRewardedAdsWatchedToday), d => d.nLeftSideRewardedAdsWatchedToday, (d, v) => d.nLeftSideRewardedAdsWatchedToday = v),
        (AdType.Character, nameof(SaveProgressData.lastTimeCharacterVideoRewardedAdRewardReceived), d => d.lastTimeCharacterVideoRewardedAdRewardReceived, (d, v) => d.lastTimeCharacterVideoRewardedAdRewardReceived = v, nameof(SaveProgressData.nCharacterVideoRewardedAdsWatchedToday), d => d.nCharacterVideoRewardedAdsWatchedToday, (d, v) => d.nCharacterVideoRewardedAdsWatchedToday = v),
    };

    // ---- saving ----------------------------------------------------------------------------

    /// <summary>
    /// Saves the progress and asks for the cloud upload; the file is written off the frame. Does nothing for the
    /// developer test level, while the title screen is up, and before the progress has been initialised. False when
    /// this moment does not save; a write that fails later is handled (and warned of) when it comes back.
    /// </summary>
    public bool SavePlayerProgress() => Save(wait: false);

    /// <summary>The same, the file written before this returns: for callers that must know the write reached the disk
    /// (a purchase, a grant) — false when this moment does not save or the file could not be written.</summary>
    public bool SavePlayerProgressAndWait() => Save(wait: true);

    /// <summary>
    /// Common path of both public saves. The wait flag changes only how the file is written and
    /// when the cloud service hears of it: after a successful write here, or through the callback
    /// given to the background write.
    /// </summary>
    bool Save(bool wait)
    {
        // Without the progressInitialized test, a call made before loading would copy an unfilled
        // model over the record and then over the file. Nothing has been changed yet when this
        // returns false.
        if (Prefs.GetInt(ConstantStrings.PlayerPrefs_TestLevel, 0) != 0 || InInitialScreen || !progressInitialized) return false;
        // Goes before Prefs.Save so that the preference copy of the time is part of this flush,
        // and before the JSON is built so that the record copy is in the text.
        KeepLatestTimeSeen();
        Prefs.Save();
        FillProgressData();
        // Built once, after the fill, so the disk and the upload get the same text even if the
        // model changes while a background write is still running.
        string json = GetProgressJSON();
        var cloud = ProgressHooks.Cloud();
        bool saved;
        if (wait)
        {
            // ProgressSaved is called only after a write that succeeded, so the cloud service is
            // not told of a save that did not reach the disk.
            saved = SaveProgress.PersistPlayerData(json);
            if (saved) cloud?.ProgressSaved();
        }
        else saved = SaveProgress.PersistPlayerDataInBackground(json, cloud == null ? null : cloud.ProgressSaved);
        // The upload hands over the text just saved; it goes out only once the cloud copy was compared.
        cloud?.UploadProgress(json, progressData);
        // Speaks for the local write only: the upload call above is made whichever value this has.
        return saved;
    }

    /// <summary>
    /// Serialises the record as it stands and does not refresh it from the model. A caller that
    /// wants current values must run FillProgressData first, as Save and SaveNow do.
    /// </summary>
    public string GetProgressJSON() => JsonRecords.ToJsonReused(progressData);

    /// <summary>Every save keeps the latest time seen twice, in the record and in the preferences, so losing
    /// either still holds the clock at the next start.</summary>
    void KeepLatestTimeSeen()
    {
        // Read once, so the two copies hold the same text.
        var seen = DatesManager.LatestTimeSeenText();
        progressData.latestTimeSeen = seen;
        Prefs.SetString(ConstantStrings.PlayerPrefs_LatestTimeSeen, seen);
    }

    /// <summary>Copies the model into the record, member by member as <see cref="Fields"/> maps them.</summary>
    void FillProgressData()
    {
        var d = progressData;
        DumpCollections();
        // An entry without a Write is passed over, and its member keeps the value it had when the
        // record was loaded or last set directly, as pendingLifeTaken is.
        foreach (var f in Fields) f.Write?.Invoke(this, d);
    }

    /// <summary>
    /// Rebuilds the record's list from the model. The id lists are copied, so tasks added to the
    /// model later do not show up in the record until the next fill.
    /// </summary>
    void WriteExecutedTasks(SaveProgressData d)
    {
        d.prerequisitesIDsByZone = new();
        // Zones with no executed task are left out: zone 0 with three tasks and zone 1 with none
        // give one pair. ReadExecutedTasks gives open zones their empty list back.
        foreach (var p in prerequisitesIDsByZone)
            if (p.Value.Count > 0) d.prerequisitesIDsByZone.Add(new IntListTaskIDDic(p.Key, new List<TaskID>(p.Value)));
    }

    /// <summary>
    /// Unlike the executed tasks, empty queues are written too. ReadTaskQueues tops up the zones
    /// that have a queue entry, so a finished zone dropped here could miss tasks that later content
    /// adds to it.
    /// </summary>
    void WriteTaskQueues(SaveProgressData d)
    {
        d.nextTasksIDsByZone = new();
        foreach (var p in nextTasksIDsByZone) d.nextTasksIDsByZone.Add(new IntListTaskIDDic(p.Key, new List<TaskID>(p.Value)));
    }

    static void WriteAds(SaveProgressData d)
    {
        // With no ad service the record keeps the ad dates and counts it already holds, rather
        // than having them blanked.
        var ads = ProgressHooks.Ads();
        if (ads == null) return;
        // Comes before the lookups by type below; ReadAdInfo makes the same call before it stores
        // into the same tables.
        ads.FillTables();
        foreach (var a in adRecords)
        {
            a.setDate(d, DatesManager.GetStringFromDateTime(ads.LastTimeAdSeen[a.type]));
            a.setCount?.Invoke(d, ads.AdsSeenToday[a.type]);
        }
    }

    /// <summary>
    /// Slots are stored by the text of their key, which TryParseSlot matches against the
    /// DecoratedObjectType names on load. Renaming a member of that enum makes saved entries under
    /// the old name unknown, and they are skipped.
    /// </summary>
    static void WriteDecorations(SaveProgressData d)
    {
        var liveOps = ProgressHooks.LiveOps;
        d.acquiredDecorations = new();
        foreach (var p in liveOps.DecorationsAcquired) d.acquiredDecorations.Add(new StringListStringDic(p.Key.ToString(), new List<string>(p.Value)));
        d.enabledDecorations = new();
        foreach (var p in liveOps.DecorationsEnabled) d.enabledDecorations.Add(new StringStringDic(p.Key.ToString(), p.Value ?? ""));
        // Kept beside the per-event list. RestoreDecorationTokens reads this single count only
        // when the record has no per-event list at all.
        d.availableDecorationTokens = liveOps.AvailableDecorationTokens;
        // Set even when no event has tokens: an empty list means no tokens for any event, while
        // null marks a record from before the list existed.
        d.decorationTokensByLiveOp = new();
        foreach (var p in liveOps.DecorationTokens) d.decorationTokensByLiveOp.Add(new StringIntDic(p.Key, p.Value));
    }

    /// <summary>
    /// Copies the preferences into the record; RestorePreferences is its counterpart, and the
    /// conditions on event keys must match in both.
    /// </summary>
    void WritePreferences(SaveProgressData d)
    {
        d.playerPrefsValuesIncludedInProgress = true;
        // A preference that is not set is recorded as 0. This loop has to run before the gift line
        // below: its own row for receivedGiftForLikingMerrowby would otherwise put the old
        // preference value back over the 1.
        foreach (var m in mirroredInts) m.set(d, Prefs.GetInt(m.key, 0));
        // The gift is paid once the record saying so is written; its preference follows that save.
        if (rateUsGiftPaid) d.receivedGiftForLikingMerrowby = 1;
        foreach (var m in mirroredStrings) m.set(d, Prefs.GetString(m.key, ""));

        // The four lists start empty at each save and are filled from the loaded events, so the
        // keys of an event that is no longer loaded drop out of the record.
        d.roadmapStates = new();
        d.liveOpsActivationTimes = new();
        d.pendingLiveOpRewards = new();
        d.receivedLiveOpRewards = new();
        foreach (var info in ProgressHooks.LiveOps.Infos)
        {
            // An empty key name means the event declares no such preference. The pair stores the
            // preference's own key, which is what RestorePreferences later checks against the
            // loaded events.
            if (info.liveOpType == LiveOpType.Roadmap && info.playerPrefRoadmapState.Length > 0)
                d.roadmapStates.Add(new StringIntDic(info.playerPrefRoadmapState, Prefs.GetInt(info.playerPrefRoadmapState, 0)));
            // Not tied to an event type: any event that names an activation key has its time
            // recorded.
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
        // Same guard as Save but for the title screen test. The test level and an uninitialised
        // model still block the write, as either would put the wrong progress in the file.
        if (Prefs.GetInt(ConstantStrings.PlayerPrefs_TestLevel, 0) != 0 || !progressInitialized) return false;
        KeepLatestTimeSeen();
        Prefs.Save();
        FillProgressData();
        // Neither ProgressSaved nor UploadProgress is called on this path, so the cloud service
        // gets these changes only through a later Save.
        return SaveProgress.PersistPlayerData(GetProgressJSON());
    }

    /// <summary>
    /// Takes the life a level left pending when the game was closed mid-level, once, at the first cafe start.
    /// The record notes the life as taken in the same write that takes it, so a kill at any step takes exactly one.
    /// True when the life was taken in this call.
    /// </summary>
    public bool CatchUpPendingLife()
    {
        // Two marks decide the case. Preference 1 with pendingLifeTaken false means the life is
        // still owed. Preference 1 with it true means the game stopped after the charge was
        // written, so only the marks are cleared. Preference 0 with it true means only the
        // record's mark is left to clear.
        bool pending = Prefs.GetInt(ConstantStrings.PlayerPrefs_PendingRemovingLife, 0) == 1;
        bool takenNow = false;
        // A level played while lives were infinite cost nothing: the mark is cleared without a charge. The flag is
        // the one saved with the level, read before the clock has moved it on.
        if (pending && !progressData.pendingLifeTaken && infiniteLifes)
            Log.Info("Progress: a level left mid-way was played with infinite lives; no life is taken");
        else if (pending && !progressData.pendingLifeTaken)
        {
            SpendLife();
            // Set before SaveNow so that the lower life count and the note of it land in one
            // write. Written separately, a kill between them could charge twice or not at all.
            progressData.pendingLifeTaken = true;
            takenNow = true;
            // A failed write keeps the record in the "Progress" preference, flushed together with the flag below.
            SaveNow();
            Log.Info($"Progress: the life of a level left mid-way is taken; {lifes} left");
        }
        // Runs for the infinite-lives case and for a charge made in an earlier run as well, so the
        // preference is cleared whichever way the level was settled. It must stay after SaveNow:
        // cleared first, a kill before the write would lose the charge.
        if (pending)
        {
            Prefs.SetInt(ConstantStrings.PlayerPrefs_PendingRemovingLife, 0);
            Prefs.Save();
        }
        // The record's mark goes last, once the cleared preference is flushed. Dropped earlier, a
        // kill in between would leave preference 1 with no note of the charge, and the next start
        // would take a second life.
        if (progressData.pendingLifeTaken)
        {
            // It cannot stay set either: the next level left mid-way would then look already paid
            // and cost nothing.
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
        // Reset before the queues are read. TopUpQueue raises it again when it adds a task, so
        // after a load it tells whether this load found new ones.
        checkNextTaskNewContent = false;

        SaveProgressData? record = null;
        bool fromCloud = false;
        if (shouldLoadFromCloud)
        {
            var cloud = ProgressHooks.Cloud()?.ProgressToLoadJSON;
            record = string.IsNullOrEmpty(cloud) ? null : SaveProgress.ParseText(cloud, "the cloud copy");
            // A parsed cloud copy is still refused when it has no open zone or fails IsValid.
            // Setting it to null sends the load on to the local file, so a bad cloud copy does not
            // cost the player the local progress.
            if (record != null && (record.openZonesIDs.Count == 0 || !SaveProgress.IsValid(record, "the cloud copy"))) record = null;
            if (record == null) Log.Warning("Progress: the cloud copy is missing or unusable; reading the local progress");
            fromCloud = record != null;
        }
        if (record == null)
        {
            var local = new SaveProgressData();
            if (!SaveProgress.ReadProgress(ref local))
            {
                // ReadProgress gave nothing usable, so the player starts fresh. The restore steps
                // below are skipped, as there is no record to apply.
                InitDefaultProgress();
                return;
            }
            record = local;
        }
        // The loaded record becomes the one that later saves fill. Members that no writer touches
        // are therefore carried over into the next file.
        progressData = record;
        var d = record;
        // Before any date below is read. Another device's clock says nothing about this one's.
        if (!fromCloud) DatesManager.HoldClockAtLatestSeen(Engine.Current, d.latestTimeSeen);

        // The order of Fields matters here. ReadExecutedTasks looks at openZonesIDs, and
        // ReadTaskQueues needs the executed and pending tasks by zone. An entry with no Read is
        // skipped.
        foreach (var f in Fields) f.Read?.Invoke(this, d);

        // Lives above this player's maximum (gifts, a pass that ended) stay until spent, as in a running game.
        lifes = Math.Clamp(lifes, 0, LivesCeiling);
        // Called after lifes has been brought into range, so it works with the final count and not
        // with a raw stored one.
        RestoreLifeMoments();

        // Fired last, so listeners find the tasks, lives and preferences already restored.
        EventsManager.FireProgressInitialized(false);
    }

    /// <summary>
    /// Fills the lists by zone first and then derives the flat tasksExecuted from them, so the two
    /// agree after a load.
    /// </summary>
    void ReadExecutedTasks(SaveProgressData d)
    {
        foreach (var pair in d.prerequisitesIDsByZone)
        {
            if (pair == null) continue;
            if (prerequisitesIDsByZone.ContainsKey(pair.key)) Log.Warning($"Progress: zone {pair.key} listed twice; the last list is used");
            // Replaces and does not merge: two pairs for zone 2, the first with three tasks and
            // the second with one, leave the one. CleanIds makes a new list, so the record and the
            // model do not share it.
            prerequisitesIDsByZone[pair.key] = CleanIds(pair.value);
        }
        // Restores the empty lists that WriteExecutedTasks leaves out. TryAdd leaves a list that
        // was read above untouched. It relies on openZonesIDs having been read already.
        foreach (var z in openZonesIDs) prerequisitesIDsByZone.TryAdd(z, new List<TaskID>());
        prerequisitesIDsByZone.TryAdd(-1, new List<TaskID>());

        // Sorting makes the order of tasksExecuted independent of the order in which the pairs
        // were stored: zone -1 comes first, then 0, 1 and so on.
        var zoneKeys = new List<int>(prerequisitesIDsByZone.Keys);
        zoneKeys.Sort();
        foreach (var z in zoneKeys)
            foreach (var id in prerequisitesIDsByZone[z])
                if (!tasksExecuted.Contains(id)) tasksExecuted.Add(id);
    }

    /// <summary>
    /// Builds the flat list and the lists by zone in one pass. The zone comes from the id itself,
    /// as the record stores pending tasks without grouping.
    /// </summary>
    void ReadPendingTasks(SaveProgressData d)
    {
        pendingTasksIDs = new List<TaskID>();
        foreach (var id in CleanIds(d.pendingTasksIDs))
        {
            // A repeated id is dropped at its second appearance, so the first position is kept and
            // the zone list does not get it twice.
            if (pendingTasksIDs.Contains(id)) continue;
            pendingTasksIDs.Add(id);
            if (!pendingTasksIDsByZone.TryGetValue(id.zone, out var list)) pendingTasksIDsByZone[id.zone] = list = new List<TaskID>();
            list.Add(id);
        }
    }

    void ReadTaskQueues(SaveProgressData d)
    {
        foreach (var pair in d.nextTasksIDsByZone)
        {
            // A pair without a list is passed over and adds no queue, while an empty list is kept
            // as an empty queue that can be topped up below.
            if (pair == null || pair.value == null) continue;
            var queue = CleanIds(pair.value);
            nextTasksIDsByZone[pair.key] = queue;
        }
        // Done once all queues are in, over a copy of the keys. TopUpQueue works from the executed
        // and pending lists to choose the next task, so both must be restored by now.
        foreach (var z in new List<int>(nextTasksIDsByZone.Keys)) TopUpQueue(z, nextTasksIDsByZone[z]);
    }

    /// <summary>
    /// Missing or unreadable text becomes a date one day back, so ReadAdInfo does not treat the
    /// stored count as today's. A readable date still goes through ClampDate before it is used.
    /// </summary>
    static DateTime ParseOrDayAgo(string? text) =>
        DatesManager.TryParseDateTimeFromString(text) ? SaveProgress.ClampDate(DatesManager.ParseDateTimeFromString(text)) : DatesManager.OneDayAgo();

    /// <summary>
    /// Returns a new list, empty for null, with the null entries left out. Order and duplicates are
    /// kept; a caller that needs unique ids must check for itself, as ReadPendingTasks does.
    /// </summary>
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
        // The sorted set does the ordering and removes repeats, and zone 0 is put in up front.
        // With a last zone of 5, a stored 3, 1, 3, 9 gives 0, 1, 3 and a warning for 9; null gives
        // just 0.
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
        // A queue that is already full is left alone, so the new-content flag is not raised for
        // it.
        if (queue.Count >= maxLoadedTasksByZone) return;
        // Either list may be null, for a zone with nothing executed or nothing pending; the code
        // below counts that as zero tasks.
        prerequisitesIDsByZone.TryGetValue(zone, out var done);
        pendingTasksIDsByZone.TryGetValue(zone, out var pending);
        // A queue ending in task 7 continues at 8. An empty queue has no last task to go by, so
        // the count of tasks already handed out is used: 4 executed and 1 pending start the search
        // at 5.
        int n = queue.Count > 0 ? queue[^1].nTask + 1 : (done?.Count ?? 0) + (pending?.Count ?? 0);
        while (queue.Count < maxLoadedTasksByZone)
        {
            var id = new TaskID(zone, n);
            // The first number with no task ends the search, so task numbers in a zone must run
            // without gaps: a task placed after a missing number is not reached.
            if (AssetLoader.LoadTask(id) == null) break;
            // Tasks already executed or pending are stepped over without using up room in the
            // queue. The ids are built fresh here, so Contains finds them only if TaskID compares
            // by value.
            if ((done == null || !done.Contains(id)) && (pending == null || !pending.Contains(id)))
            {
                queue.Add(id);
                // When several zones gain tasks in one load, the zone kept is the last one that
                // was topped up.
                checkNextTaskNewContent = true;
                checkNextTaskNewContentZone = zone;
            }
            // Outside the test above, so a skipped task still moves the search on; otherwise the
            // loop would try the same number for ever.
            n++;
        }
    }

    /// <summary>
    /// Restores one ad type from its stored date and count. With no ad service the stored values
    /// are not applied.
    /// </summary>
    public void ReadAdInfo(AdType adType, string? storedDateString, int storedNSeenAds)
    {
        var ads = ProgressHooks.Ads();
        if (ads == null) return;
        ads.FillTables();
        var date = ParseOrDayAgo(storedDateString);
        ads.LastTimeAdSeen[adType] = date;
        // The count belongs to the day of the stored date. A count of 3 dated today is restored as
        // 3; dated yesterday it is ignored, and the table keeps what it held after FillTables.
        if (date.Date == Clock.Now.Date) ads.AdsSeenToday[adType] = storedNSeenAds;
    }

    /// <summary>
    /// Use slot only when this returns true. Names must match in upper and lower case too.
    /// </summary>
    static bool TryParseSlot(string? name, out DecoratedObjectType slot)
    {
        slot = default;
        // Enum.TryParse also reads numbers, so "3" would come back as whichever slot has that
        // value; the first-character tests turn such text away. IsDefined then refuses a parsed
        // value that matches no declared member.
        return !string.IsNullOrEmpty(name) && !char.IsDigit(name[0]) && name[0] != '-' &&
               Enum.TryParse(name, false, out slot) && Enum.IsDefined(slot);
    }

    static void RestoreDecorations(SaveProgressData d)
    {
        var liveOps = ProgressHooks.LiveOps;
        foreach (var p in d.acquiredDecorations)
        {
            // An unknown slot costs that one entry and not the whole restore, so a record with
            // slots this build does not know still loads.
            if (p == null || !TryParseSlot(p.key, out var slot))
            {
                Log.Warning($"Progress: unknown decoration slot \"{p?.key}\"; skipped");
                continue;
            }
            if (p.value == null) continue;
            foreach (var n in p.value) if (!string.IsNullOrEmpty(n)) liveOps.SetDecorationAcquired(slot, n);
        }
        foreach (var p in d.enabledDecorations)
        {
            if (p == null || !TryParseSlot(p.key, out var slot))
            {
                Log.Warning($"Progress: unknown decoration slot \"{p?.key}\"; skipped");
                continue;
            }
            // An empty name is passed on and not skipped, unlike for acquired decorations:
            // WriteDecorations stores a slot with no name as "", and this puts that state back.
            liveOps.SetDecorationEnabled(slot, p.value ?? "");
        }
        RestoreDecorationTokens(d);
    }

    /// <summary>Each event gets its own tokens back; a save from before they were kept by event gives its single
    /// count to the event available now.</summary>
    static void RestoreDecorationTokens(SaveProgressData d)
    {
        var liveOps = ProgressHooks.LiveOps;
        // Null marks the older form of the record; an empty list does not, and falls through to a
        // loop with nothing to do.
        if (d.decorationTokensByLiveOp == null)
        {
            // Only a warning: the count is handed over below in either case. A count of 0 loses
            // nothing, so it is not reported.
            if (d.availableDecorationTokens > 0 && !liveOps.IsDecorationLiveOpAvailable)
                Log.Warning($"Progress: {d.availableDecorationTokens} decoration tokens of an older save have no event running to go to");
            liveOps.SetAvailableDecorationTokens(d.availableDecorationTokens);
            return;
        }
        foreach (var p in d.decorationTokensByLiveOp)
        {
            // A negative count or a missing event key is refused before it reaches the event code,
            // and the remaining entries are still read.
            if (p == null || string.IsNullOrEmpty(p.key) || p.value < 0)
            {
                Log.Warning($"Progress: unreadable decoration tokens \"{p?.key}\" = {p?.value}; skipped");
                continue;
            }
            liveOps.SetDecorationTokens(p.key, p.value);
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
            // The record does carry these values, but the preference on this device wins: its
            // session count is not replaced by the one in a record from another device.
            if (deviceLocalKeys.Contains(m.key)) continue;
            int v = m.get(d);
            // Takes the larger value, so a restore cannot lower it: a record with 0 on a device
            // that already has 1 leaves 1.
            if (m.key == ConstantStrings.PlayerPrefs_Launched) v = Math.Max(v, Prefs.GetInt(m.key, 0));
            Prefs.SetInt(m.key, v);
        }
        foreach (var m in mirroredStrings)
        {
            if (deviceLocalKeys.Contains(m.key)) continue;
            // An empty text is written for most keys, which clears what the preference held.
            // Language and the two names are the exceptions below and keep their present value.
            var v = m.get(d) ?? "";
            bool isName = m.key == ConstantStrings.PlayerPrefs_UserName || m.key == ConstantStrings.PlayerPrefs_PetName;
            // An empty stored name means none was typed: writing it back would hide the default name.
            if ((m.key == ConstantStrings.PlayerPrefs_Language || isName) && v.Length == 0) continue;
            // The stored name goes through CapName here because it comes from the record and not
            // from the settings screen.
            if (isName) v = SettingsManager.CapName(v);
            Prefs.SetString(m.key, v);
        }

        // One set for each kind of key, so a key is accepted only in the list it belongs to: an
        // activation key found among the roadmap states is refused unless an event also declares
        // it as a roadmap key.
        var roadmapKeys = new HashSet<string>(StringComparer.Ordinal);
        var activationKeys = new HashSet<string>(StringComparer.Ordinal);
        var pendingKeys = new HashSet<string>(StringComparer.Ordinal);
        var receivedKeys = new HashSet<string>(StringComparer.Ordinal);
        // Collects the keys under the same conditions WritePreferences uses to save them. If the
        // two drift apart, a pair that was saved would be refused on the next load.
        foreach (var info in ProgressHooks.LiveOps.Infos)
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
            // A pair that is null or has no key is reported and skipped like an unknown one. The
            // key test comes first because the set is asked only for a real key.
            if (p?.key == null || !activationKeys.Contains(p.key)) { Foreign(p?.key); continue; }
            Prefs.SetString(p.key, p.value ?? "");
        }
        RestoreInts(d.pendingLiveOpRewards, pendingKeys);
        RestoreInts(d.receivedLiveOpRewards, receivedKeys);
        // One flush after all the writes, so the restored preferences are stored together.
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
