/*
 * Ties the members of the progress record to the manager state they come from, as a table whose
 * entries pair member names with a writer and a reader. Fields is the way in: its first use runs
 * MakeFields, which joins the arrays of the four group methods, and later uses get that same
 * array. A writer fills the record from the manager, and a reader copies the other way. Plain
 * values are copied inline, while state with rules of its own goes through manager methods such as
 * WriteAcceptedLifeRequests and RestoreCoffeePass. AdMembers, PreferenceMembers and
 * FitPacksPurchased serve the shop entries.
 */
using Merrowby.Platform;
using Merrowby.Platform.Device;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

/// <summary>
/// One member of the progress record, or a group of members the record keeps together, with how it goes from the
/// model into the record (save) and back (load). A missing writer or reader means that direction is handled
/// beside the table, and <see cref="Beside"/> says where.
/// </summary>
internal sealed class ProgressField
{
    /// <summary>
    /// Names as the record spells them, which can differ from the manager's: unseenTasks is held
    /// there as unseenTasksOrLiveRequests. Several names share an entry when one call moves them
    /// together. The accepted gift ids and the friends' gift times, for example, are written by one
    /// WriteAcceptedLifeRequests call and restored by one RestoreAcceptedLifeRequests call, so
    /// neither has a delegate of its own.
    /// </summary>
    public readonly string[] Members;
    /// <summary>
    /// Collections such as openZonesIDs and unclaimedRewards are copied into new ones, so play that
    /// goes on after a save cannot change a record already filled. Some writers also alter the
    /// value on the way: lifes goes through LivesHeld, which turns 7 lives under a ceiling of 5
    /// into 5 and a negative count into 0, and highestLevelReached is written as at least
    /// currentLevel.
    /// </summary>
    public readonly Action<ProgressManager, SaveProgressData>? Write;
    /// <summary>
    /// Several readers cover a save that lacks their member. A null lifeRegenStart becomes empty
    /// text, because the life clock reads its Length; null grantedReceipts become an empty list; a
    /// null lastRewardedDayID is worked out by RewardedDayOfOlderSave. That method uses the
    /// record's currentDayID, not the manager's: with day 5 and no reward pending it gives 4, so
    /// DayRewardOwed is then false.
    /// </summary>
    public readonly Action<ProgressManager, SaveProgressData>? Read;
    /// <summary>
    /// Null on the entries that have both delegates. The entries that leave one out give a text
    /// here: productEnded has a writer but no reader, because its value is needed only once the
    /// pending tasks are loaded, and pendingLifeTaken has neither.
    /// </summary>
    public readonly string? Beside;

    /// <summary>
    /// Stores its arguments as given and does not check that a null delegate comes with a note, so
    /// whoever adds such an entry must supply the text. The array is kept rather than copied and
    /// should not be changed afterwards. Called directly for groups and for members with a
    /// direction left out; F covers the rest.
    /// </summary>
    public ProgressField(string[] members, Action<ProgressManager, SaveProgressData>? write, Action<ProgressManager, SaveProgressData>? read, string? beside = null)
    {
        Members = members;
        Write = write;
        Read = read;
        Beside = beside;
    }
}

public partial class ProgressManager
{
    /// <summary>
    /// Shorthand for one member moved both ways. Its delegates are not nullable, which steers an
    /// entry with a missing direction to the constructor, where the note can be given. The
    /// delegates receive the manager as an argument instead of capturing one, so a single static
    /// table serves whichever manager is passed in.
    /// </summary>
    static ProgressField F(string member, Action<ProgressManager, SaveProgressData> write, Action<ProgressManager, SaveProgressData> read) =>
        new(new[] { member }, write, read);

    /// <summary>
    /// Every member of the progress record, in the order the load applies them: later readers rely on earlier ones
    /// (the pending tasks on the executed ones, the queues on both, the life moments on the lives).
    /// </summary>
    internal static IReadOnlyList<ProgressField> Fields => FieldTable.All;

    // Built on first use: the member lists read the ad and preference tables, which live in another file of this
    // class and so may not be initialised yet when this file's statics are.
    static class FieldTable { internal static readonly ProgressField[] All = MakeFields(); }

    /// <summary>
    /// The order of the four groups is part of the load order, so moving one can break a reader
    /// that needs earlier state. Tasks come first, and within them the executed tasks precede the
    /// pending ones and the queues. RestoreLifeMoments is not in the table: it needs the exit date,
    /// the lives, the timer and both stored moments together, so it can only give a right answer
    /// once the BalanceFields readers have run.
    /// </summary>
    static ProgressField[] MakeFields() => [.. TaskFields(), .. BalanceFields(), .. CafeFields(), .. ShopFields()];

    /// <summary>The zones, the tasks done, queued and pending, their options and the boosters held.</summary>
    static ProgressField[] TaskFields() => new ProgressField[]
    {
        new(new[] { nameof(SaveProgressData.latestTimeSeen) }, null, null,
            "kept by every save (KeepLatestTimeSeen) and read before anything else, for this device's own file only"),
        // Which account this progress was last saved under: a sign-in into another one must ask first.
        F(nameof(SaveProgressData.lastConnectedUserID), (m, d) => d.lastConnectedUserID = m.LastConnectedUserID, (m, d) => m.LastConnectedUserID = d.lastConnectedUserID),
        F(nameof(SaveProgressData.openZonesIDs), (m, d) => d.openZonesIDs = new List<int>(m.openZonesIDs), (m, d) => m.openZonesIDs = CleanZones(d.openZonesIDs)),
        F(nameof(SaveProgressData.prerequisitesIDsByZone), (m, d) => m.WriteExecutedTasks(d), (m, d) => m.ReadExecutedTasks(d)),
        F(nameof(SaveProgressData.pendingTasksIDs), (m, d) => d.pendingTasksIDs = new List<TaskID>(m.pendingTasksIDs), (m, d) => m.ReadPendingTasks(d)),
        F(nameof(SaveProgressData.nextTasksIDsByZone), (m, d) => m.WriteTaskQueues(d), (m, d) => m.ReadTaskQueues(d)),
        F(nameof(SaveProgressData.chosenOptions),
            (m, d) => { d.chosenOptions = new(); foreach (var p in m.chosenOptions) d.chosenOptions.Add(new TaskIDIntDic(p.Key, p.Value)); },
            (m, d) => { foreach (var p in d.chosenOptions) p?.AddToDictionary(m.chosenOptions); }),
        F(nameof(SaveProgressData.boughtOptions),
            (m, d) => { d.boughtOptions = new(); foreach (var p in m.boughtOptions) d.boughtOptions.Add(new TaskIDListIntDic(p.Key, new List<int>(p.Value))); },
            (m, d) => { foreach (var p in d.boughtOptions) p?.AddToDictionary(m.boughtOptions); }),
        F(nameof(SaveProgressData.taskSpritesPaths),
            (m, d) => { d.taskSpritesPaths = new(); foreach (var p in m.taskSpritesPaths) d.taskSpritesPaths.Add(new TaskIDListStringDic(p.Key, new List<string>(p.Value))); },
            (m, d) => { foreach (var p in d.taskSpritesPaths) p?.AddToDictionary(m.taskSpritesPaths); }),
        F(nameof(SaveProgressData.nStepsDone),
            (m, d) => { d.nStepsDone = new(); foreach (var p in m.nStepsDone) d.nStepsDone.Add(new TaskIDIntDic(p.Key, p.Value)); },
            (m, d) => { foreach (var p in d.nStepsDone) p?.AddToDictionary(m.nStepsDone); }),
        F(nameof(SaveProgressData.availableBoostersId),
            (m, d) => { d.availableBoostersId = new(); foreach (var p in m.availableBoostersId) d.availableBoostersId.Add(new IntIntDic(p.Key, p.Value)); },
            (m, d) => { m.availableBoostersId = new(); foreach (var p in d.availableBoostersId) p?.AddToDictionary(m.availableBoostersId); }),
        F(nameof(SaveProgressData.endDatesInfiniteBoosters),
            (m, d) => { d.endDatesInfiniteBoosters = new(); foreach (var p in m.endDatesInfiniteBoosters) d.endDatesInfiniteBoosters.Add(new IntStringDic(p.Key, p.Value)); },
            (m, d) => { m.endDatesInfiniteBoosters = new(); foreach (var p in d.endDatesInfiniteBoosters) p?.AddToDictionary(m.endDatesInfiniteBoosters); }),
        F(nameof(SaveProgressData.availablePowerUpsId),
            (m, d) => { d.availablePowerUpsId = new(); foreach (var p in m.availablePowerUpsId) d.availablePowerUpsId.Add(new IntIntDic(p.Key, p.Value)); },
            (m, d) => { m.availablePowerUpsId = new(); foreach (var p in d.availablePowerUpsId) p?.AddToDictionary(m.availablePowerUpsId); }),
    };

    /// <summary>The balances, lives and their moments, the day and the level reached.</summary>
    static ProgressField[] BalanceFields() => new ProgressField[]
    {
        F(nameof(SaveProgressData.tokens), (m, d) => d.tokens = m.tokens, (m, d) => m.tokens = d.tokens),
        F(nameof(SaveProgressData.coins), (m, d) => d.coins = m.coins, (m, d) => m.coins = d.coins),
        // A jar bigger than today's jar holds what today's holds.
        F(nameof(SaveProgressData.tipCoins), (m, d) => d.tipCoins = m.tipCoins,
            (m, d) => m.tipCoins = ProgressHooks.Bank() is { } bank ? Math.Min(d.tipCoins, bank.TipCoinsToBuy) : d.tipCoins),
        // The exit is now, whatever the model held.
        F(nameof(SaveProgressData.dateOfExit), (m, d) => d.dateOfExit = DatesManager.GetStringFromCurrentDateTime(),
            (m, d) =>
            {
                // The text is kept beside the parsed date, with null turned into empty text so the
                // manager's string is not null after a load.
                m.dateOfExit = d.dateOfExit ?? "";
                // An empty exit date counts as leaving just now, so no time away is credited.
                // RestoreLifeMoments builds on this date when a save has no life moments: with an
                // interval of 1800 seconds, a saved timer of 600 and an exit at 12:00, the period
                // is taken to have begun at 11:40 and the next life falls due at 12:10. The date
                // is local time, as LocalToUtc expects, so Clock.UtcNow would be wrong here.
                m.dateTimeOfExit = string.IsNullOrEmpty(d.dateOfExit) ? Clock.Now : ParseOrDayAgo(d.dateOfExit);
            }),
        // Clamped to the ceiling once the whole record is read.
        F(nameof(SaveProgressData.lifes), (m, d) => d.lifes = m.LivesHeld(), (m, d) => m.lifes = d.lifes),
        // The timer is what the moments say now, so an older build reading this save sees the same countdown.
        F(nameof(SaveProgressData.restLifeTimer), (m, d) => d.restLifeTimer = m.LifeTimerSeconds(Clock.UtcNow), (m, d) => m.restLifeTimer = d.restLifeTimer),
        F(nameof(SaveProgressData.infiniteLifes), (m, d) => d.infiniteLifes = m.infiniteLifes, (m, d) => m.infiniteLifes = d.infiniteLifes),
        F(nameof(SaveProgressData.hoursInfiniteLifes), (m, d) => d.hoursInfiniteLifes = m.hoursInfiniteLifes, (m, d) => m.hoursInfiniteLifes = d.hoursInfiniteLifes),
        F(nameof(SaveProgressData.lifeRegenStart), (m, d) => d.lifeRegenStart = m.lifeRegenStart, (m, d) => m.lifeRegenStart = d.lifeRegenStart ?? ""),
        F(nameof(SaveProgressData.infiniteLifesEnd), (m, d) => d.infiniteLifesEnd = m.infiniteLifesEnd, (m, d) => m.infiniteLifesEnd = d.infiniteLifesEnd ?? ""),
        F(nameof(SaveProgressData.unclaimedRewards), (m, d) => d.unclaimedRewards = new Dictionary<string, int>(m.unclaimedRewards),
            (m, d) => m.unclaimedRewards = d.unclaimedRewards != null ? new Dictionary<string, int>(d.unclaimedRewards) : new()),
        F(nameof(SaveProgressData.grantedReceipts), (m, d) => d.grantedReceipts = new List<string>(m.grantedReceipts),
            (m, d) => m.grantedReceipts = d.grantedReceipts != null ? new List<string>(d.grantedReceipts) : new()),
        new(new[] { nameof(SaveProgressData.acceptedLifeRequestIDs), nameof(SaveProgressData.lastLifeGiftTimes) },
            (m, d) => m.WriteAcceptedLifeRequests(d), (m, d) => m.RestoreAcceptedLifeRequests(d)),
        F(nameof(SaveProgressData.currentDayID), (m, d) => d.currentDayID = m.currentDayID, (m, d) => m.currentDayID = d.currentDayID),
        F(nameof(SaveProgressData.lastRewardedDayID), (m, d) => d.lastRewardedDayID = m.lastRewardedDayID,
            (m, d) => m.lastRewardedDayID = d.lastRewardedDayID ?? RewardedDayOfOlderSave(d)),
        F(nameof(SaveProgressData.currentLevel), (m, d) => d.currentLevel = m.currentLevel, (m, d) => m.currentLevel = d.currentLevel),
        // Saves from before replays knew no highest level: the current one is as far as they went.
        F(nameof(SaveProgressData.highestLevelReached), (m, d) => d.highestLevelReached = Math.Max(m.highestLevelReached, m.currentLevel),
            (m, d) => m.highestLevelReached = Math.Clamp(Math.Max(d.highestLevelReached, d.currentLevel), 1, lastLevelAvailable + 1)),
    };

    /// <summary>Where the characters stand, the story told, the product under way and the last task and win.</summary>
    static ProgressField[] CafeFields() => new ProgressField[]
    {
        F(nameof(SaveProgressData.mainCharacterMoved), (m, d) => d.mainCharacterMoved = m.mainCharacterMoved, (m, d) => m.mainCharacterMoved = d.mainCharacterMoved),
        F(nameof(SaveProgressData.unseenTasks), (m, d) => d.unseenTasks = m.unseenTasksOrLiveRequests, (m, d) => m.unseenTasksOrLiveRequests = d.unseenTasks),
        F(nameof(SaveProgressData.iMainCharacter), (m, d) => d.iMainCharacter = m.iMainCharacter, (m, d) => m.iMainCharacter = d.iMainCharacter),
        F(nameof(SaveProgressData.jMainCharacter), (m, d) => d.jMainCharacter = m.jMainCharacter, (m, d) => m.jMainCharacter = d.jMainCharacter),
        F(nameof(SaveProgressData.floorGeneratorIndexMainCharacter), (m, d) => d.floorGeneratorIndexMainCharacter = m.floorGeneratorIndexMainCharacter,
            (m, d) => m.floorGeneratorIndexMainCharacter = d.floorGeneratorIndexMainCharacter),
        F(nameof(SaveProgressData.zoneIndexMainCharacter), (m, d) => d.zoneIndexMainCharacter = m.zoneIndexMainCharacter, (m, d) => m.zoneIndexMainCharacter = d.zoneIndexMainCharacter),
        F(nameof(SaveProgressData.iZorirCharacter), (m, d) => d.iZorirCharacter = m.iZorirCharacter, (m, d) => m.iZorirCharacter = d.iZorirCharacter),
        F(nameof(SaveProgressData.jZorirCharacter), (m, d) => d.jZorirCharacter = m.jZorirCharacter, (m, d) => m.jZorirCharacter = d.jZorirCharacter),
        F(nameof(SaveProgressData.floorGeneratorIndexZorirCharacter), (m, d) => d.floorGeneratorIndexZorirCharacter = m.floorGeneratorIndexZorirCharacter,
            (m, d) => m.floorGeneratorIndexZorirCharacter = d.floorGeneratorIndexZorirCharacter),
        F(nameof(SaveProgressData.zoneIndexZorirCharacter), (m, d) => d.zoneIndexZorirCharacter = m.zoneIndexZorirCharacter, (m, d) => m.zoneIndexZorirCharacter = d.zoneIndexZorirCharacter),
        F(nameof(SaveProgressData.isZorirInShop), (m, d) => d.isZorirInShop = m.isZorirInShop, (m, d) => m.isZorirInShop = d.isZorirInShop),
        F(nameof(SaveProgressData.isPiggyInShop), (m, d) => d.isPiggyInShop = m.isPiggyInShop, (m, d) => m.isPiggyInShop = d.isPiggyInShop),
        F(nameof(SaveProgressData.piggyChosen), (m, d) => d.piggyChosen = m.piggyChosen, (m, d) => m.piggyChosen = d.piggyChosen),
        F(nameof(SaveProgressData.currentStoryIndex), (m, d) => d.currentStoryIndex = m.currentStoryIndex, (m, d) => m.currentStoryIndex = d.currentStoryIndex),
        F(nameof(SaveProgressData.currentEventIndex), (m, d) => d.currentEventIndex = m.currentEventIndex, (m, d) => m.currentEventIndex = d.currentEventIndex),
        F(nameof(SaveProgressData.nextStoryIndex), (m, d) => d.nextStoryIndex = m.nextStoryIndex, (m, d) => m.nextStoryIndex = d.nextStoryIndex),
        F(nameof(SaveProgressData.toldStoriesIDs), (m, d) => d.toldStoriesIDs = new List<int>(m.toldStoriesIDs), (m, d) => m.toldStoriesIDs = new List<int>(d.toldStoriesIDs)),
        F(nameof(SaveProgressData.lastTaskCheckedID), (m, d) => d.lastTaskCheckedID = m.lastTaskCheckedID, (m, d) => m.lastTaskCheckedID = d.lastTaskCheckedID),
        F(nameof(SaveProgressData.productProgress), (m, d) => d.productProgress = m.productProgress, (m, d) => m.productProgress = d.productProgress),
        F(nameof(SaveProgressData.productInProgress), (m, d) => d.productInProgress = m.productInProgress, (m, d) => m.productInProgress = d.productInProgress),
        new(new[] { nameof(SaveProgressData.productEnded) }, (m, d) => d.productEnded = m.productEnded, null,
            "read with the running product, once the pending tasks are loaded (RecoverRunningProduct)"),
        F(nameof(SaveProgressData.currentProductTaskIndex), (m, d) => d.currentProductTaskIndex = m.currentProductTaskIndex, (m, d) => m.currentProductTaskIndex = d.currentProductTaskIndex),
        F(nameof(SaveProgressData.nProductTasks), (m, d) => d.nProductTasks = m.nProductTasks, (m, d) => m.nProductTasks = d.nProductTasks),
        F(nameof(SaveProgressData.nFurnitureTasks), (m, d) => d.nFurnitureTasks = m.nFurnitureTasks, (m, d) => m.nFurnitureTasks = d.nFurnitureTasks),
        F(nameof(SaveProgressData.nManagementTasks), (m, d) => d.nManagementTasks = m.nManagementTasks, (m, d) => m.nManagementTasks = d.nManagementTasks),
        F(nameof(SaveProgressData.productEarnings), (m, d) => d.productEarnings = new List<int>(m.productEarnings), (m, d) => m.productEarnings = new List<int>(d.productEarnings)),
        F(nameof(SaveProgressData.lastWonLevelId), (m, d) => d.lastWonLevelId = m.lastWonLevelId, (m, d) => m.lastWonLevelId = d.lastWonLevelId),
        F(nameof(SaveProgressData.justWonLevel), (m, d) => d.justWonLevel = m.justWonLevel, (m, d) => m.justWonLevel = d.justWonLevel),
        F(nameof(SaveProgressData.justPassedDay), (m, d) => d.justPassedDay = m.justPassedDay, (m, d) => m.justPassedDay = d.justPassedDay),
        F(nameof(SaveProgressData.lastTaskAddedType), (m, d) => d.lastTaskAddedType = m.lastTaskAddedType, (m, d) => m.lastTaskAddedType = d.lastTaskAddedType),
        F(nameof(SaveProgressData.taskJustCompleted), (m, d) => d.taskJustCompleted = m.taskJustCompleted, (m, d) => m.taskJustCompleted = d.taskJustCompleted),
        F(nameof(SaveProgressData.lastCompletedTaskID), (m, d) => d.lastCompletedTaskID = m.lastCompletedTaskID, (m, d) => m.lastCompletedTaskID = d.lastCompletedTaskID),
    };

    /// <summary>The bank's packs, abandoned dialogs, daily rewards, ads, decorations, the season pass and the preferences.</summary>
    static ProgressField[] ShopFields() => new ProgressField[]
    {
        // One flag per pack deal of today's bank, whatever the file held.
        F(nameof(SaveProgressData.packsPurchased), (m, d) => d.packsPurchased = new List<bool>(m.packsPurchased),
            (m, d) =>
            {
                // An empty list says nothing about purchases, so the manager's own flags stay.
                // Otherwise the file's flags replace them altogether, with no merging of the two.
                // A file with true, false and a bank of four deals ends as true, false, false,
                // false.
                if (d.packsPurchased.Count > 0) m.packsPurchased = new List<bool>(d.packsPurchased);
                // Runs for an empty file list too, so the flags the manager already held are also
                // brought up to the bank's count. It lengthens the list in place, which is why the
                // line above takes a copy: sharing the list would add the new flags to the record
                // as well.
                FitPacksPurchased(m.packsPurchased);
            }),
        F(nameof(SaveProgressData.dialogAbandoned), (m, d) => d.dialogAbandoned = m.dialogAbandoned, (m, d) => m.dialogAbandoned = d.dialogAbandoned),
        F(nameof(SaveProgressData.predialog), (m, d) => d.predialog = m.predialog, (m, d) => m.predialog = d.predialog),
        F(nameof(SaveProgressData.postDialog), (m, d) => d.postDialog = m.postDialog, (m, d) => m.postDialog = d.postDialog),
        F(nameof(SaveProgressData.dialogAbandonedTask), (m, d) => d.dialogAbandonedTask = m.dialogAbandonedTask, (m, d) => m.dialogAbandonedTask = d.dialogAbandonedTask),
        F(nameof(SaveProgressData.streakActivationPaidFor), (m, d) => d.streakActivationPaidFor = m.streakActivationPaidFor, (m, d) => m.streakActivationPaidFor = d.streakActivationPaidFor ?? ""),
        F(nameof(SaveProgressData.currentDailyRewardWeekIndex), (m, d) => d.currentDailyRewardWeekIndex = m.currentDailyRewardWeekIndex,
            (m, d) => m.currentDailyRewardWeekIndex = d.currentDailyRewardWeekIndex),
        F(nameof(SaveProgressData.lastDailyRewardIndex), (m, d) => d.lastDailyRewardIndex = m.lastDailyRewardIndex, (m, d) => m.lastDailyRewardIndex = d.lastDailyRewardIndex),
        F(nameof(SaveProgressData.lastTimeDailyRewardReceived), (m, d) => d.lastTimeDailyRewardReceived = DatesManager.GetStringFromDateTime(m.lastTimeDailyRewardReceived),
            (m, d) => { if (d.lastTimeDailyRewardReceived != "") m.lastTimeDailyRewardReceived = ParseOrDayAgo(d.lastTimeDailyRewardReceived); }),
        new(AdMembers(), (m, d) => WriteAds(d), (m, d) => { foreach (var a in adRecords) m.ReadAdInfo(a.type, a.date(d), a.count == null ? 1 : a.count(d)); }),
        new(new[] { nameof(SaveProgressData.acquiredDecorations), nameof(SaveProgressData.enabledDecorations),
                nameof(SaveProgressData.availableDecorationTokens), nameof(SaveProgressData.decorationTokensByLiveOp) },
            (m, d) => WriteDecorations(d), (m, d) => RestoreDecorations(d)),
        new(new[] { nameof(SaveProgressData.coffeePassAvailableTokens), nameof(SaveProgressData.coffeePassCurrentLevel),
                nameof(SaveProgressData.coffeePassPurchased), nameof(SaveProgressData.coffeePassFinalPrizeClaimed),
                nameof(SaveProgressData.coffeePassExtraMoves), nameof(SaveProgressData.coffeePassStoredEndDateString),
                nameof(SaveProgressData.coffeePassStandardRewardsClaimed), nameof(SaveProgressData.coffeePassPaidRewardsClaimed) },
            (m, d) => m.WriteCoffeePass(d), (m, d) => m.RestoreCoffeePass(d)),
        F(nameof(SaveProgressData.purchaseMade), (m, d) => d.purchaseMade = m.purchaseMade, (m, d) => m.purchaseMade = d.purchaseMade),
        // The stored preferences travel in the record; device-local keys and keys no loaded event declares never
        // come back from it (RestorePreferences).
        new(PreferenceMembers(), (m, d) => m.WritePreferences(d),
            (m, d) =>
            {
                // Set before the check below, so the flag follows the record even when the record
                // carries no preferences. Only 1 counts as paid; any other number gives false.
                m.rateUsGiftPaid = d.receivedGiftForLikingMerrowby == 1;
                // A record without the preference values must not reach RestorePreferences, since
                // its preference members would then be applied as if they had been saved.
                if (d.playerPrefsValuesIncludedInProgress) RestorePreferences(d);
            }),
        // What this device is: a copy from elsewhere says nothing about it.
        new(new[] { nameof(SaveProgressData.deviceUID) }, (m, d) => d.deviceUID = DeviceInfo.UniqueId, null, "never read: it names the device that wrote the file"),
        new(new[] { nameof(SaveProgressData.pendingLifeTaken) }, null, null,
            "written and read on the record itself in the steps that take a pending life (LevelLeaving, CatchUpPendingLife)"),
        new(new[] { nameof(SaveProgressData.endOfPrototype) }, null, null, "no longer used; kept as the file holds it"),
    };

    /// <summary>
    /// Takes the names from adRecords, the same table the ad entry's reader loops over, so a new
    /// row is both listed and read without a change here. The table has to be filled before this
    /// runs: a foreach over a null table would throw, and because this runs inside FieldTable's
    /// static initialiser, Fields would stay unusable from then on.
    /// </summary>
    static string[] AdMembers()
    {
        var names = new List<string>();
        // One or two names per row, the date before the count, in table order.
        foreach (var a in adRecords)
        {
            names.Add(a.dateMember);
            // Some ads keep only a date. Such a row adds one name, and the reader passes 1 as its
            // count. The reader tests the row's count delegate while this line tests countMember,
            // so a row should have both or neither.
            if (a.countMember != null) names.Add(a.countMember);
        }
        return names.ToArray();
    }

    /// <summary>
    /// Lists what the preference entry stands for. It only gathers names; the values move in
    /// WritePreferences and RestorePreferences, so a name added here alone is neither saved nor
    /// loaded by that.
    /// </summary>
    static string[] PreferenceMembers()
    {
        // The flag is listed with the preferences because the entry's reader tests it to decide
        // whether the others are restored at all.
        var names = new List<string> { nameof(SaveProgressData.playerPrefsValuesIncludedInProgress) };
        // Here m is a row of the mirrored table, not the manager as in the entries above, and only
        // its member name is used. A row added to either mirrored table is listed without a change
        // here.
        foreach (var m in mirroredInts) names.Add(m.member);
        foreach (var m in mirroredStrings) names.Add(m.member);
        // From here on the names are given by hand, because the loops above cover only the rows of
        // the two mirrored tables. Another preference member kept outside those tables needs its
        // own line, or this entry will not name it.
        names.Add(nameof(SaveProgressData.roadmapStates));
        names.Add(nameof(SaveProgressData.liveOpsActivationTimes));
        names.Add(nameof(SaveProgressData.pendingLiveOpRewards));
        names.Add(nameof(SaveProgressData.receivedLiveOpRewards));
        return names.ToArray();
    }

    /// <summary>One flag per pack deal of today's bank: a bank with more deals than the file knew adds unbought ones.</summary>
    static void FitPacksPurchased(List<bool> packsPurchased)
    {
        // Without a bank the count is 0, the loop does not run and the flags stay as they were.
        // The list only grows: five flags against a bank of three deals stay five, so shrinking
        // the bank drops no recorded purchase. New flags go at the end, which keeps the existing
        // ones at their positions.
        int n = ProgressHooks.Bank()?.PackDealCount ?? 0;
        while (packsPurchased.Count < n) packsPurchased.Add(false);
    }
}
