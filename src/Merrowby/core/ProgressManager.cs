/*
 * Builds the player's state at start-up, holds it in memory and turns it back into plain ids
 * before it is stored. Load makes an empty save record, then Init resets the session flags and
 * runs InitProgress, which starts a default player or restores a stored one and sets
 * progressInitialized last, so IsReady turns true. Tasks, boosters and power-ups exist twice: as
 * id collections, the form that is stored, and as collections of loaded objects, the form used in
 * play. InitProgress goes from ids to objects and DumpCollections goes back. The order of pending
 * tasks carries meaning both ways, because a running product is found by its place in the product
 * list.
 */
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

/// <summary>
/// The player's whole state in memory for the life of the process. Other code reads and writes its fields
/// through <see cref="manager"/>. Saving and restoring live in the other half of this class.
/// </summary>
public partial class ProgressManager : Component
{
    static readonly EngineSlot<ProgressManager?> managerSlot = new();
    /// <summary>
    /// Returned by reference, so Awake can hand it to PersistentSingleton.Claim to be written and
    /// OnDestroy can clear it with a plain assignment.
    /// </summary>
    public static ref ProgressManager? manager => ref managerSlot.Ref;
    /// <summary>
    /// Starts at 7 and is writable through the reference below; InFTUE compares the current level
    /// with it.
    /// </summary>
    static readonly EngineSlot<int> lastFTUELevelSlot = new(() => 7);
    public static ref int lastFTUELevel => ref lastFTUELevelSlot.Ref;

    public const int lastLevelAvailable = 360;
    public const int lastDayIDAvailable = 14;
    public const int lastZoneIDAvailable = 8;
    public const int maxLevelToBeEligibleForInfiniteLifes = 25;

    public const int NewPlayerCoins = 2000;
    public const int PreRegistrationCoins = 1000;

    public SaveProgressData progressData = new();
    /// <summary>
    /// Tasks that can still be offered, by zone. InitZoneCollections fills it and leaves out what
    /// is finished or already pending.
    /// </summary>
    public Dictionary<int, List<Task>> nextTasksByZone = new();
    /// <summary>
    /// Besides the open zones it has the key -1, which InitProgress adds. A pending task whose zone
    /// has no key here is skipped at load.
    /// </summary>
    public Dictionary<int, List<Task>> pendingTasksByZone = new();
    /// <summary>
    /// The load puts the same Task objects here and in pendingTasksByZone, so a change to one must
    /// be matched in the other. The order inside a kind matters: KeepKindOrder carries it into the
    /// stored ids.
    /// </summary>
    public Dictionary<TaskType, List<Task>> uiPendingTasksByType = NewTaskTypeMap<List<Task>>(() => new());
    public List<TaskID> tasksExecuted = new();
    /// <summary>The authored general tasks; a general task's number indexes this list.</summary>
    public List<Task> pendingGeneralTasks = new();
    public List<Zone> openZones = new();
    public Zone? nextZone;
    public int maxLifes = 5;
    public float totalTimeForRestLifeSec = 0;
    public float totalTimeForRestLifeMin = 30;
    public float totalTimeForRestLife;
    public int coinsForLikingMerrowby = 200;
    /// <summary>The rate-us gift was paid: saved in the same record as its coins.</summary>
    public bool rateUsGiftPaid;
    public int maxLoadedTasksByZone = 15;
    public List<int> nProductsPerZone = new() { 0, 3, 6, 0, 10, 3, 3 };
    public Day? currentDay;
    public Story? currentStory;
    public StoryStep? currentStep;
    public bool storyLoaded;
    public List<int> toldStoriesIDs = new();
    public Task? currentProductTask;
    public bool productEnded;
    public bool justWonLevel;
    public bool justPassedDay;
    /// <summary>
    /// Counts keyed by catalogue object. The stored form is availableBoostersId, which can also
    /// hold ids the catalogue lacks; DumpCollections copies these counts over it.
    /// </summary>
    public Dictionary<Booster, int> availableBoosters = new();
    public Dictionary<PowerUp, int> availablePowerUps = new();
    public bool tipsOn;
    public List<DailyRewardWeek> dailyRewardWeeks = new();
    public int iMainCharacter, jMainCharacter;
    public int floorGeneratorIndexMainCharacter, zoneIndexMainCharacter;
    public DateTime dateTimeOfExit;
    public bool enableTaskSigns;
    public bool isZorirInShop;
    public int iZorirCharacter = 4, jZorirCharacter = 8;
    public int floorGeneratorIndexZorirCharacter = 0, zoneIndexZorirCharacter = 1;
    public bool isPiggyInShop;
    public int piggyChosen;
    /// <summary>
    /// Holds the finished tasks by zone, whatever the name suggests: InitZoneCollections offers
    /// nothing listed here, and DumpCollections does not store such a task as pending.
    /// </summary>
    public Dictionary<int, List<TaskID>> prerequisitesIDsByZone = new();
    public Dictionary<int, List<TaskID>> nextTasksIDsByZone = new();
    /// <summary>
    /// Rebuilt from pendingTasksByZone by DumpCollections. At load the tasks join their lists in
    /// this order, so reordering it changes which product a saved index points to.
    /// </summary>
    public List<TaskID> pendingTasksIDs = new();
    public Dictionary<int, List<TaskID>> pendingTasksIDsByZone = new();
    public Dictionary<TaskID, int> nStepsDone = new();
    public List<int> openZonesIDs = new();
    public Dictionary<TaskID, int> chosenOptions = new();
    public Dictionary<TaskID, List<int>> boughtOptions = new();
    public Dictionary<TaskID, List<string>> taskSpritesPaths = new();
    public int currentDayID;
    public Dictionary<int, int> availableBoostersId = new();
    public Dictionary<int, string> endDatesInfiniteBoosters = new();
    public Dictionary<int, int> availablePowerUpsId = new();
    public bool mainCharacterMoved;
    public int tipCoins;
    public bool maxTipsReached;
    public bool middleTipsReached;
    public int currentLevel;
    /// <summary>The furthest level the player has reached; a win below it (a replay) moves only the level.</summary>
    public int highestLevelReached;
    public int lifes;
    public float restLifeTimer;
    public string dateOfExit = "";
    public bool infiniteLifes;
    public int hoursInfiniteLifes;
    public string lifeRegenStart = "";
    public string infiniteLifesEnd = "";
    public Dictionary<string, int> unclaimedRewards = new();
    public List<string> grantedReceipts = new();
    /// <summary>The lives counter kept with this progress; typed by the lives code that owns it.</summary>
    public Component? lifesCounterComponent;
    public bool unseenTasksOrLiveRequests;
    public Dictionary<TaskType, bool> unseenTasksByType = NewTaskTypeMap(() => false);
    public bool unseenLifeRequests;
    public bool justLaunched;
    public int currentStoryIndex;
    public int currentEventIndex;
    public int nextStoryIndex;
    public TaskID? lastTaskCheckedID;
    public bool dialogAbandoned;
    public bool predialog;
    public bool postDialog;
    public TaskID? dialogAbandonedTask;
    public int productProgress;
    public bool productInProgress;
    /// <summary>
    /// A place in the Product list of uiPendingTasksByType, not a task number, so it is only valid
    /// while that list keeps its order.
    /// </summary>
    public int currentProductTaskIndex;
    public List<int> productEarnings = new();
    public int nProductTasks, nFurnitureTasks, nManagementTasks;
    public TaskType lastTaskAddedType = TaskType.Furniture;
    public List<bool> packsPurchased = new();
    public int currentDailyRewardWeekIndex = -1;
    public int lastDailyRewardIndex;
    public DateTime lastTimeDailyRewardReceived;
    public float scaleFactor = 4;
    public bool dailyRewardAccepted;
    public bool liveOpFlowInCourse;
    public bool christmasDecorationAnimationNeeded;
    public bool christmasDecorationJustBought;
    public bool niceToMeetYouOfferJustBought;
    public string? LastConnectedUserID { get; set; }
    public bool PotentialSaveOnFocusRecovery { get; set; }
    public bool purchaseMade;
    public bool ignoreProgress;
    public bool ignoreStories;
    public bool ignorePlayerPrefs;
    public bool progressInitialized;
    public bool checkNextTaskNewContent;
    public int checkNextTaskNewContentZone;
    public bool InInitialScreen { get; set; }
    public Dictionary<TaskType, List<int>> panelsToRemove = NewTaskTypeMap<List<int>>(() => new());
    public Dictionary<int, int> nPanelsToRemoveByZone = new();
    public TaskID? lastInitiatedProductTaskID;
    public TaskID? lastCompletedTaskID;
    public bool taskJustCompleted;
    public int lastWonLevelId;
    public bool storyInitiated;

    /// <summary>
    /// The kinds that get an entry in the maps built by NewTaskTypeMap. A pending task of another
    /// kind finds no list at load and is skipped with a warning.
    /// </summary>
    static readonly TaskType[] uiTaskTypes = { TaskType.Furniture, TaskType.Management, TaskType.Product };

    /// <summary>
    /// Takes a factory and not a value, so that kinds do not share one list: a task added under
    /// Furniture must not appear under Product.
    /// </summary>
    static Dictionary<TaskType, T> NewTaskTypeMap<T>(Func<T> make)
    {
        var d = new Dictionary<TaskType, T>();
        foreach (var t in uiTaskTypes) d[t] = make();
        return d;
    }

    public override void Awake()
    {
        if (!PersistentSingleton.Claim(this, ref manager)) return;
    }

    public override void OnDestroy()
    {
        // Only the instance held in the slot cleans up. Without this check, destroying a second
        // component would clear the reference to the live one.
        if (manager != this) return;
        ProgressHooks.UnwatchLifeRequests(UpdateUnseenLivesFlags);
        manager = null;
    }

    // ---- start-up protocol -----------------------------------------------------------------

    public void Load()
    {
        // RecoverRunningProduct later reads the product index and ended flag from this record, so
        // it starts empty and carries nothing over from an earlier load.
        progressData = new SaveProgressData();
        EventsManager.FireScriptLoadDone(name, true);
    }

    public void Init(bool shouldLoadFromCloud)
    {
        maxTipsReached = false;
        middleTipsReached = false;
        dailyRewardAccepted = false;
        // Lowered before the work starts, so IsReady answers false during a repeated Init until
        // InitProgress has reached its end.
        progressInitialized = false;
        justLaunched = true;
        // Set before the restore so that saves asked for while decorations are restored write nothing.
        InInitialScreen = true;
        currentDailyRewardWeekIndex = -1;
        // Comes before InitProgress, which reads Clock.Now to stamp a new player's time of exit.
        DatesManager.HoldClockAtLatestSeen(Engine.Current);
        // Removed first and then added, so that running Init again does not leave the handler
        // registered twice.
        ProgressHooks.UnwatchLifeRequests(UpdateUnseenLivesFlags);
        ProgressHooks.WatchLifeRequests(UpdateUnseenLivesFlags);
        InitProgress(shouldLoadFromCloud);
        EventsManager.FireScriptInitDone(name, true);
    }

    public bool IsReady()
    {
        // Asks the instance in the slot, not this one, so a second component reports the state of
        // the live manager. The event below is fired on each call, also when the answer is false.
        bool r = manager != null && manager.progressInitialized;
        EventsManager.FireScriptReadyDone(name, r);
        return r;
    }

    // ---- building the state ----------------------------------------------------------------

    void InitProgress(bool shouldLoadFromCloud)
    {
        // Must come first: the default start and the zone set-up add to these collections and
        // would otherwise mix with entries from an earlier Init.
        InitCollections();
        // Before the saved pending ids are read: a general task id is a place in this list. A list set on the
        // component (tests, a scene) wins over the authored file.
        if (pendingGeneralTasks.Count == 0) pendingGeneralTasks = AssetLoader.LoadGeneralTasks();

        // A test level or ignoreProgress forces a new player. Otherwise all four remaining
        // conditions must hold: never launched, no cloud download asked for, preferences not
        // ignored and no stored progress. For example, Launched 0 with a progress file present
        // still goes to the restore, and so does ignorePlayerPrefs set to true.
        bool newPlayer = Prefs.GetInt(ConstantStrings.PlayerPrefs_TestLevel, 0) == 1 || ignoreProgress ||
                         (Prefs.GetInt(ConstantStrings.PlayerPrefs_Launched, 0) == 0 &&
                          Prefs.GetInt(ConstantStrings.PlayerPrefs_DownloadFromCloud, 0) == 0 &&
                          !ignorePlayerPrefs &&
                          // Lost preferences must not hide a progress file that is still there.
                          !SaveProgress.HasStoredProgress());
        // Either branch leaves mainly ids behind; the steps below turn them into zones, tasks and
        // counts in the same way for both kinds of player.
        if (newPlayer) InitDefaultProgress();
        else InitProgressFromProgressFile(shouldLoadFromCloud);

        // In seconds: with the defaults, 30 * 60 + 0 gives 1800. A change to either part has no
        // effect on this total until it is computed again.
        totalTimeForRestLife = totalTimeForRestLifeMin * 60 + totalTimeForRestLifeSec;

        // True when task 5 of zone 1 is already finished. A default player has no list for zone 1
        // at this point, hence the TryGetValue.
        if (prerequisitesIDsByZone.TryGetValue(1, out var zone1) && zone1.Contains(new TaskID(1, 5)))
        {
            ProgressHooks.LiveOps.AllowOldChristmasDecoration();
        }

        // A zone without a record is left out of openZones but still gets its collections, so its
        // pending tasks find a list below. openZones can therefore be shorter than openZonesIDs,
        // and the two must not be indexed together.
        foreach (var id in openZonesIDs)
        {
            var z = AssetLoader.LoadZone(id);
            if (z != null) openZones.Add(z);
            else Log.Error($"Error: open zone {id} has no record");
            InitZoneCollections(id);
        }
        // Added before the pending ids are read, because tasks with zone -1 would otherwise be
        // skipped as belonging to a zone that is not open.
        if (!pendingTasksByZone.ContainsKey(-1)) pendingTasksByZone[-1] = new List<Task>();
        // Relies on the last id being the newest zone: with 0 and 1 open, zone 2 is loaded. It is
        // null when no zone is open or the next one has no record.
        nextZone = openZonesIDs.Count > 0 ? AssetLoader.LoadZone(openZonesIDs[^1] + 1) : null;

        // Both lists are looked up before either is changed, so a task lands in its zone list and
        // its kind list or in neither. An id with no task record is passed over without a message.
        foreach (var id in pendingTasksIDs)
        {
            var task = AssetLoader.LoadTask(id);
            if (task == null) continue;
            if (!pendingTasksByZone.TryGetValue(task.id.zone, out var zoneList))
            {
                Log.Warning($"Progress: pending task {id} belongs to a zone that is not open; skipped");
                continue;
            }
            if (!uiPendingTasksByType.TryGetValue(task.taskType, out var typeList))
            {
                Log.Warning($"Progress: pending task {id} is of kind {task.taskType}; skipped");
                continue;
            }
            typeList.Add(task);
            zoneList.Add(task);
        }

        // Has to follow the loop above, since the search runs over the Product list that the loop
        // has just filled.
        if (productInProgress) RecoverRunningProduct();

        // Without a bank the object counts stay empty and the id counts stay as restored, so
        // DumpCollections then overwrites none of them.
        var bank = ProgressHooks.Bank();
        if (bank != null)
        {
            foreach (var pair in availablePowerUpsId)
            {
                var pu = bank.GetPowerUpByID(pair.Key);
                if (pu != null) availablePowerUps[pu] = pair.Value;
                else Log.Warning($"Progress: power-up {pair.Key} is not in the catalogue; its count is kept aside");
            }
            foreach (var pair in availableBoostersId)
            {
                var b = bank.GetBoosterByID(pair.Key);
                if (b != null) availableBoosters[b] = pair.Value;
                else Log.Warning($"Progress: booster {pair.Key} is not in the catalogue; its count is kept aside");
            }
        }

        currentDay = AssetLoader.LoadDay(currentDayID);
        tipsOn = false;
        enableTaskSigns = true;
        progressInitialized = true;
    }

    /// <summary>
    /// Trusts the saved index when it falls inside the product list. Otherwise it looks for the
    /// first product that fits the progress, and gives up the running product if none does.
    /// </summary>
    void RecoverRunningProduct()
    {
        int i = progressData.currentProductTaskIndex;
        var products = uiPendingTasksByType[TaskType.Product];
        if (i >= 0 && i < products.Count)
        {
            currentProductTask = products[i];
            productEnded = progressData.productEnded;
            return;
        }
        bool ended = progressData.productEnded;
        for (int k = 0; k < products.Count; k++)
        {
            int levels = products[k].product?.levels ?? 0;
            // An ended product must have exactly as many levels as were played, a running one must
            // have more. With productProgress 5, ended picks the first product of 5 levels and
            // running the first of 6 or more. A task without a product record counts as 0 levels.
            if (ended ? levels == productProgress : levels > productProgress)
            {
                currentProductTask = products[k];
                productEnded = ended;
                currentProductTaskIndex = k;
                return;
            }
        }
        productInProgress = false;
    }

    /// <summary>
    /// Puts new collections in place instead of clearing the old ones, so a reference taken before
    /// this call no longer sees the live state. The id-keyed booster and power-up counts are not
    /// reset here; the default start sets its own.
    /// </summary>
    public void InitCollections()
    {
        nextTasksByZone = new();
        uiPendingTasksByType = NewTaskTypeMap<List<Task>>(() => new());
        pendingTasksByZone = new();
        prerequisitesIDsByZone = new();
        nextTasksIDsByZone = new();
        pendingTasksIDs = new();
        pendingTasksIDsByZone = new();
        openZonesIDs = new();
        chosenOptions = new();
        boughtOptions = new();
        taskSpritesPaths = new();
        nStepsDone = new();
        availableBoosters = new();
        availablePowerUps = new();
        var bank = ProgressHooks.Bank();
        if (bank != null)
        {
            // Gives the whole catalogue an entry of 0, so a booster missing from the stored counts
            // still has one. InitProgress then writes the stored counts over these.
            foreach (var b in bank.Boosters) availableBoosters[b] = 0;
            foreach (var p in bank.PowerUps) availablePowerUps[p] = 0;
        }
        unseenTasksByType = NewTaskTypeMap(() => false);
        panelsToRemove = NewTaskTypeMap<List<int>>(() => new());
        nPanelsToRemoveByZone = new();
        tasksExecuted = new();
        openZones = new();
        toldStoriesIDs = new();
        packsPurchased = new();
        // One flag per pack deal, addressed by the deal's position; the list stays empty without a
        // bank.
        if (bank != null) for (int i = 0; i < bank.PackDealCount; i++) packsPurchased.Add(false);
    }

    /// <summary>
    /// Expects the collections to be freshly made by InitCollections: the zones and the first task
    /// are added, not assigned, so a second run on the same lists would duplicate them.
    /// </summary>
    public void InitDefaultProgress()
    {
        openZonesIDs.Add(0);
        openZonesIDs.Add(1);
        tokens = 0;
        // Assigned directly, so this starting balance is neither saved nor reported as earned.
        coins = NewPlayerCoins;
        tipCoins = 0;
        lifes = 5;
        currentLevel = 1;
        highestLevelReached = 1;
        currentDayID = 0;
        availablePowerUpsId = new() { [0] = 0 };
        availableBoostersId = new() { [0] = 0, [1] = 0, [2] = 0 };
        endDatesInfiniteBoosters = new() { [0] = "", [1] = "", [2] = "" };
        currentStoryIndex = -1;
        currentEventIndex = -1;
        nextStoryIndex = 0;
        productProgress = 0;
        productInProgress = false;
        justWonLevel = false;
        justPassedDay = false;
        nProductTasks = nFurnitureTasks = nManagementTasks = 0;
        lastRewardedDayID = -1;
        // Task 0 of zone 0 counts as finished from the start, with its sprite and option 0
        // recorded. It is listed before InitZoneCollections runs for zone 0, so it is not offered
        // and the candidates begin with task 1.
        var first = new TaskID(0, 0);
        prerequisitesIDsByZone[-1] = new List<TaskID>();
        prerequisitesIDsByZone[0] = new List<TaskID> { first };
        tasksExecuted.Add(first);
        taskSpritesPaths[first] = new List<string> { "spr_stairs" };
        chosenOptions[first] = 0;
        productEarnings = new();
        SaveMainCharacterPosition(2, 7, 0, 1);
        SaveZorirCharacterPosition(2, 8, 0, 1);
        // A new player left "now": lives must not think a lifetime has passed.
        dateTimeOfExit = Clock.Now;
        dateOfExit = DatesManager.GetStringFromDateTime(dateTimeOfExit);

        // Pays the pre-registration reward once: 2000 + 1000 makes 3000 coins. The second
        // preference is then set, so a later default start stays at 2000. The null source keeps
        // the grant from being reported as earned, and save: false writes no progress in the
        // middle of building it.
        if (Prefs.GetInt(ConstantStrings.PlayerPrefs_PreRegistrationRewardObtained, 0) == 1 &&
            Prefs.GetInt(ConstantStrings.PlayerPrefs_RewardAccountedFor, 0) == 0)
        {
            Grant(Currency.Coins, PreRegistrationCoins, null, save: false);
            Prefs.SetInt(ConstantStrings.PlayerPrefs_RewardAccountedFor, 1);
            Prefs.Save();
        }
        EventsManager.FireProgressInitialized(true);
    }

    /// <summary>
    /// Prepares the candidate, finished and pending lists of a zone. Stored candidate ids are used
    /// as they are, even an empty list. Only when the zone has none are ids made up, 0 to 14 with
    /// the default maxLoadedTasksByZone, and those without a task record drop out.
    /// </summary>
    public void InitZoneCollections(int zone)
    {
        if (!nextTasksIDsByZone.TryGetValue(zone, out var ids))
        {
            ids = new List<TaskID>();
            for (int n = 0; n < maxLoadedTasksByZone; n++) ids.Add(new TaskID(zone, n));
            nextTasksIDsByZone[zone] = ids;
        }
        if (!nextTasksByZone.TryGetValue(zone, out var tasks)) nextTasksByZone[zone] = tasks = new List<Task>();
        if (!prerequisitesIDsByZone.TryGetValue(zone, out var done)) prerequisitesIDsByZone[zone] = done = new List<TaskID>();
        foreach (var id in ids)
        {
            // A second call adds nothing twice, and a damaged file's executed or pending ids are no candidates.
            if (id == null || done.Contains(id) || pendingTasksIDs.Contains(id)) continue;
            var t = AssetLoader.LoadTask(id);
            if (t != null && !tasks.Contains(t)) tasks.Add(t);
        }
        // The loop over pending ids in InitProgress takes this key as the sign that the zone is
        // open, so it must exist even when the list is empty.
        if (!pendingTasksByZone.ContainsKey(zone)) pendingTasksByZone[zone] = new List<Task>();
    }

    /// <summary>
    /// Brings the id collections up to date with the loaded objects, so it must run before the ids
    /// are stored. Pending tasks are collected from the zone lists; a task found only in a kind
    /// list is not kept.
    /// </summary>
    public void DumpCollections()
    {
        pendingTasksIDs.Clear();
        foreach (var pair in pendingTasksByZone)
        {
            // A zone without a list of finished tasks gives null here, and then all its pending
            // tasks are kept.
            prerequisitesIDsByZone.TryGetValue(pair.Key, out var done);
            foreach (var t in pair.Value)
                if (done == null || !done.Contains(t.id)) pendingTasksIDs.Add(t.id);
        }
        KeepKindOrder(pendingTasksIDs);
        nextTasksIDsByZone.Clear();
        foreach (var pair in nextTasksByZone)
        {
            var list = new List<TaskID>();
            foreach (var t in pair.Value) list.Add(t.id);
            nextTasksIDsByZone[pair.Key] = list;
        }
        // Ids the catalogue no longer knows keep their counts, so they come back with the content.
        foreach (var pair in availableBoosters) availableBoostersId[pair.Key.id] = pair.Value;
        foreach (var pair in availablePowerUps) availablePowerUpsId[pair.Key.id] = pair.Value;
    }

    /// <summary>
    /// The load rebuilds the kind lists in the saved order, and the running product is found again by its place in
    /// the product list: zone by zone stays the order, except where a kind list holds two tasks the other way round
    /// (a product of zone 2 offered before one of zone 1), so a restart shows and makes the same products.
    /// </summary>
    void KeepKindOrder(List<TaskID> ids)
    {
        if (ids.Count < 2) return;
        // The position of an id in the zone by zone order, used to choose between tasks that are
        // free to go next. A repeated id keeps its first position and appears once in the result.
        var rank = new Dictionary<TaskID, int>();
        for (int i = 0; i < ids.Count; i++) rank.TryAdd(ids[i], i);
        // after lists the tasks that must follow a task; before counts how many predecessors of a
        // task are still to be placed.
        var after = new Dictionary<TaskID, List<TaskID>>();
        var before = new Dictionary<TaskID, int>();
        void Edge(TaskID a, TaskID b)
        {
            // Ids that were not dumped as pending, such as finished tasks, put no constraint on
            // the order.
            if (a.Equals(b) || !rank.ContainsKey(a) || !rank.ContainsKey(b)) return;
            if (!after.TryGetValue(a, out var l)) after[a] = l = new List<TaskID>();
            // Two tasks can be neighbours in both their zone list and their kind list; the pair is
            // counted once.
            if (l.Contains(b)) return;
            l.Add(b);
            before[b] = before.GetValueOrDefault(b) + 1;
        }
        foreach (var list in pendingTasksByZone.Values)
            for (int i = 1; i < list.Count; i++) Edge(list[i - 1].id, list[i].id);
        // Example: zone 1 holds furniture A and product B, zone 2 holds product C, and the product
        // list is C, B. The ids arrive as A, B, C. The zone list puts A before B and the product
        // list puts C before B, so B waits for two. A is placed, then C, then B, and the load
        // rebuilds the product list as C, B.
        foreach (var list in uiPendingTasksByType.Values)
            for (int i = 1; i < list.Count; i++) Edge(list[i - 1].id, list[i].id);
        var result = new List<TaskID>(ids.Count);
        var left = new List<TaskID>(rank.Keys);
        while (left.Count > 0)
        {
            // Of the tasks nothing else must precede, the one earliest zone by zone.
            int pick = -1;
            for (int i = 0; i < left.Count; i++)
                if (before.GetValueOrDefault(left[i]) == 0 && (pick < 0 || rank[left[i]] < rank[left[pick]])) pick = i;
            // Lists that contradict each other (a damaged file) keep the zone order for what is left.
            if (pick < 0) { left.Sort((a, b) => rank[a].CompareTo(rank[b])); result.AddRange(left); break; }
            var id = left[pick];
            left.RemoveAt(pick);
            result.Add(id);
            // Placing a task releases its followers; one whose count reaches 0 can be picked in
            // the next round.
            if (after.TryGetValue(id, out var next)) foreach (var n in next) before[n]--;
        }
        // Refilled in place, because the caller passes pendingTasksIDs itself and reads the new
        // order from that same list.
        ids.Clear();
        ids.AddRange(result);
    }

    /// <summary>
    /// Only ever raises productEnded. With 5 levels, a progress of 5 or more ends the product; with
    /// no current product or no product record nothing changes.
    /// </summary>
    public void CheckProductProgress()
    {
        var levels = currentProductTask?.product?.levels;
        if (levels != null && productProgress >= levels.Value) productEnded = true;
    }

    public bool IsTaskExecuted(TaskID id) => tasksExecuted.Contains(id);

    /// <summary>
    /// Changes the fields in memory only and asks for no save, unlike RegisterAbandonedTask.
    /// </summary>
    public void SaveMainCharacterPosition(int i, int j, int floorIndex, int zoneIndex)
    {
        iMainCharacter = i;
        jMainCharacter = j;
        floorGeneratorIndexMainCharacter = floorIndex;
        zoneIndexMainCharacter = zoneIndex;
    }

    public void SaveZorirCharacterPosition(int i, int j, int floorIndex, int zoneIndex)
    {
        iZorirCharacter = i;
        jZorirCharacter = j;
        floorGeneratorIndexZorirCharacter = floorIndex;
        zoneIndexZorirCharacter = zoneIndex;
    }

    /// <summary>
    /// Sets all four values before the one save, so the stored record does not mix an old dialog
    /// state with a new task. The task may be null.
    /// </summary>
    public void RegisterAbandonedTask(bool taskAbandoned, bool preTask, bool postTask, TaskID? taskID)
    {
        dialogAbandoned = taskAbandoned;
        predialog = preTask;
        postDialog = postTask;
        dialogAbandonedTask = taskID;
        SavePlayerProgress();
    }

    /// <summary>
    /// A named method, so that Init and OnDestroy can pass the same handler to be removed that was
    /// registered.
    /// </summary>
    public void UpdateUnseenLivesFlags()
    {
        unseenLifeRequests = true;
        unseenTasksOrLiveRequests = true;
    }

    /// <summary>
    /// The bound is included: with the starting value of 7, level 7 gives true and level 8 gives
    /// false.
    /// </summary>
    public bool InFTUE() => currentLevel <= lastFTUELevel;

    /// <summary>
    /// The most lives a player may hold, and so the most a stored record may: the one bound for the progress file's
    /// check, the cloud copy's and every path that gives lives past the maximum (friends' gifts, videos). It does not
    /// depend on what is loaded, so a record that passed once passes on every start and every device.
    /// </summary>
    public const int LivesCeiling = 30;
}
