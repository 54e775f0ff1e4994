/*
 * Checks that the game's progress survives the trip from ProgressManager and the static managers
 * into the save file and back, and when a save must not happen at all. CoreWorld drives the game:
 * Start loads, Play leaves the title screen, where saves write nothing, and Restart loads again
 * from what was stored. Two tests share the fixture StartWithEveryMemberSet; one compares known
 * values, the other walks the ProgressManager.Fields table and compares the JSON of successive
 * saves. Others plant odd, damaged or hostile records and check what the load makes of them. Live
 * ops come from Registry, which has to run before Start.
 */
using System.Reflection;
using Merrowby.Platform.Content;
using Merrowby.Platform.Storage;
using Newtonsoft.Json.Linq;

namespace Merrowby.Tests.Core;

public sealed class SaveRestoreTests : IDisposable
{
    readonly CoreWorld world = new();
    public void Dispose() => world.Dispose();

    /// <summary>
    /// Availability is forced on, so the pass takes part whatever the base class would decide from
    /// its own conditions.
    /// </summary>
    sealed class AvailablePass : CoffeePassLiveOp
    {
        public AvailablePass(LiveOpInfo i) : base(i) { }
        public override bool IsAvailable() => true;
    }

    /// <summary>
    /// The decoration event is forced on in the same way; the roadmap and the reward in Registry
    /// use the game's own classes.
    /// </summary>
    sealed class AvailableDecoration : DecorationLiveOp
    {
        public AvailableDecoration(LiveOpInfo i) : base(i) { }
        public override bool IsAvailable() => true;
    }

    /// <summary>One roadmap, one reward, one decoration event and one season pass.</summary>
    static void Registry()
    {
        var roadmap = new LiveOpInfo { liveOpName = "Road", liveOpType = LiveOpType.Roadmap, playerPrefRoadmapState = "RoadState", playerPrefActivationTime = "RoadOn" };
        var reward = new LiveOpInfo { liveOpName = "Gift", liveOpType = LiveOpType.Reward, playerPrefRewardPending = "GiftPending", playerPrefRewardReceived = "GiftGot", playerPrefActivationTime = "GiftOn" };
        var deco = new LiveOpInfo { liveOpName = "Garden", liveOpType = LiveOpType.Decoration };
        var pass = new LiveOpInfo { liveOpName = "Pass", liveOpType = LiveOpType.CoffeePass, endDateKey = "pass_end", maxLifes = 8 };
        // The tests fetch the pass as liveOps[3], so the order of the two lists built here must
        // stay as it is.
        LiveOpsLocator.liveOpInfos = new() { roadmap, reward, deco, pass };
        var p = new AvailablePass(pass);
        // Four rewards, because the restart test expects four flags in both lists of claimed
        // rewards.
        for (int i = 0; i < 4; i++) p.rewards.Add(new CoffeePassReward());
        LiveOpsLocator.liveOps = new() { new RoadmapLiveOp(roadmap), new RewardLiveOp(reward), new AvailableDecoration(deco), p };
    }

    /// <summary>
    /// Holds a non-ASCII letter, quotes and a final backslash, so wrong escaping at any step of the
    /// save changes it. It serves both as the user name and as a sprite path.
    /// </summary>
    const string Name = "Zïza \"the\" Baker\\";

    /// <summary>A started game where every member of the progress differs from a new player's.</summary>
    ProgressManager StartWithEveryMemberSet()
    {
        // The live ops have to be registered before the game starts and loads.
        Registry();
        var pm = world.Start();
        world.Play();
        var t01 = new TaskID(0, 1);
        // The tip jar is filled 50 above its size on purpose: the load has to cap it, and the
        // restart test expects exactly tipCoinsToBuy.
        pm.SetCoinsForTests(1234); pm.SetTokensForTests(7); pm.tipCoins = BankManager.manager!.tipCoinsToBuy + 50; pm.lifes = 2; pm.currentLevel = 9; pm.currentDayID = 1;
        pm.restLifeTimer = 42.5f; pm.infiniteLifes = true; pm.hoursInfiniteLifes = 3;
        // A new game already has zones 0 and 1 open, so adding 2 gives the 0, 1, 2 expected after
        // the restart.
        pm.openZonesIDs.Add(2);
        pm.prerequisitesIDsByZone[0].Add(t01);
        // Only the task object is added here. The restart test looks for its id in pendingTasksIDs
        // as well, so the save has to derive the ids from these lists.
        pm.pendingTasksByZone[1].Add(AssetLoader.LoadTask(new TaskID(1, 0))!);
        pm.chosenOptions[t01] = 2; pm.boughtOptions[t01] = new() { 1, 2 }; pm.nStepsDone[t01] = 3;
        pm.taskSpritesPaths[t01] = new() { Name, "spr_floor_wood" };
        // In the running game the boosters and power-ups are keyed by object, while the record
        // holds ids, so these two lines also test the translation both ways.
        pm.availableBoosters[BankManager.manager!.GetBoosterByID(1)!] = 4;
        pm.availablePowerUps[BankManager.manager!.GetPowerUpByID(2)!] = 5;
        pm.endDatesInfiniteBoosters[1] = "3/8/2024 10:00:00 AM";
        pm.SaveMainCharacterPosition(5, 6, 2, 0); pm.SaveZorirCharacterPosition(7, 8, 1, 1);
        pm.isZorirInShop = pm.isPiggyInShop = true; pm.piggyChosen = 2; pm.mainCharacterMoved = true;
        pm.unseenTasksOrLiveRequests = true;
        pm.currentStoryIndex = 3; pm.currentEventIndex = 4; pm.nextStoryIndex = 5; pm.toldStoriesIDs.AddRange(new[] { 1, 2 });
        pm.lastTaskCheckedID = t01; pm.lastCompletedTaskID = new TaskID(0, 0); pm.dialogAbandonedTask = t01;
        pm.dialogAbandoned = pm.predialog = pm.postDialog = true;
        pm.productProgress = 2; pm.productEarnings.AddRange(new[] { 10, 20 });
        pm.nProductTasks = 1; pm.nFurnitureTasks = 2; pm.nManagementTasks = 3;
        pm.justWonLevel = pm.justPassedDay = pm.taskJustCompleted = true; pm.lastWonLevelId = 8;
        pm.lastTaskAddedType = TaskType.Management;
        pm.packsPurchased[1] = true; pm.purchaseMade = true;
        pm.currentDailyRewardWeekIndex = 2; pm.lastDailyRewardIndex = 4;
        pm.lastTimeDailyRewardReceived = new DateTime(2024, 3, 6, 9, 0, 0);
        pm.LastConnectedUserID = "user-1";
        var ads = AdsManager.instance!;
        // Every ad type gets its own minute and count, so values swapped between two types would
        // show: a type with the number 3 gets 08:03 and 13.
        foreach (AdType t in Enum.GetValues<AdType>())
        {
            ads.lastTimeAdSeen[t] = new DateTime(2024, 3, 7, 8, 0, 0).AddMinutes((int)t);
            ads.nAdsSeenToday[t] = 10 + (int)t;
        }
        // LAKE is never enabled explicitly. Garden is acquired first and Spring second, and the
        // restart test expects Spring, the later one, to be enabled.
        LiveOpsLocator.SetDecorationAcquired(DecoratedObjectType.LAKE, "Garden");
        LiveOpsLocator.SetDecorationAcquired(DecoratedObjectType.LAKE, "Spring");
        LiveOpsLocator.SetDecorationEnabled(DecoratedObjectType.BIN, "Garden");
        LiveOpsLocator.SetAvailableDecorationTokens(6);
        var pass = (CoffeePassLiveOp)LiveOpsLocator.liveOps[3];
        // The season is resolved first and the values set afterwards, because resolving a season
        // that has run out clears the claimed rewards, as the expired pass test shows.
        pass.EnsureSeasonResolved();
        pass.AvailableTokens = 11; pass.CurrentLevel = 3; pass.CoffeePassPurchased = true; pass.ExtraMoves = 2;
        pass.StoredEndDateString = "1,4,2024,0,0,0";
        pass.standardRewardsClaimed[1] = true; pass.paidRewardsClaimed[2] = true;
        Prefs.SetString(ConstantStrings.PlayerPrefs_UserName, Name);
        Prefs.SetString(ConstantStrings.PlayerPrefs_PetName, "Ñoño");
        Prefs.SetInt(ConstantStrings.PlayerPrefs_Rated, 1);
        Prefs.SetInt(ConstantStrings.PlayerPrefs_Launched, 1);
        // RoadState and the Gift keys below are the preference names given to the roadmap and the
        // reward in Registry; the two live ops keep their state there.
        Prefs.SetInt("RoadState", 3);
        Prefs.SetString("GiftOn", "3/1/2024 10:00:00 AM");
        Prefs.SetInt("GiftPending", 1);
        Prefs.SetInt("GiftGot", 1);
        return pm;
    }

    [Fact]
    public void Every_member_that_differs_from_its_default_survives_a_restart()
    {
        var pm = StartWithEveryMemberSet();
        var t01 = new TaskID(0, 1);
        var pass = (CoffeePassLiveOp)LiveOpsLocator.liveOps[3];
        // Moves the clock away from the start time, so the exit time checked later can only come
        // from this save.
        world.Clock.Advance(TimeSpan.FromMinutes(5));
        pm.SavePlayerProgress();
        var savedAt = world.Clock.GetLocalNow().DateTime;

        // Preferences lost in between must come back from the record; the device's own keys stay.
        foreach (var k in new[] { ConstantStrings.PlayerPrefs_UserName, ConstantStrings.PlayerPrefs_PetName, ConstantStrings.PlayerPrefs_Rated, "RoadState", "GiftOn", "GiftPending", "GiftGot" })
            Prefs.DeleteKey(k);
        // Changed after the save, so the record holds something else. If the load copied the
        // record's version over the device's, the last assertions would fail.
        Prefs.SetString(ConstantStrings.PlayerPrefs_LastVersionPlayed, "2.0.0");
        // Writes the deletions to disk, so the restart cannot find the old values there and has to
        // take them from the record.
        Prefs.Save();

        var r = world.Restart();
        Assert.Equal(1234, r.coins); Assert.Equal(7, r.tokens); Assert.Equal(BankManager.manager!.tipCoinsToBuy, r.tipCoins); // capped at the full jar
        Assert.Equal(2, r.lifes); Assert.Equal(9, r.currentLevel); Assert.Equal(1, r.currentDayID); Assert.Equal(1, r.currentDay?.id);
        Assert.Equal(42.5f, r.restLifeTimer); Assert.True(r.infiniteLifes); Assert.Equal(3, r.hoursInfiniteLifes);
        Assert.Equal(savedAt, r.dateTimeOfExit);
        Assert.Equal(new[] { 0, 1, 2 }, r.openZonesIDs);
        // The fixture put this task only in the prerequisites of zone 0, so the load has to
        // rebuild tasksExecuted from those lists.
        Assert.Contains(t01, r.tasksExecuted);
        Assert.Equal(new[] { new TaskID(1, 0) }, r.pendingTasksIDs);
        Assert.Single(r.pendingTasksByZone[1]);
        Assert.Equal(2, r.chosenOptions[t01]); Assert.Equal(new[] { 1, 2 }, r.boughtOptions[t01]); Assert.Equal(3, r.nStepsDone[t01]);
        Assert.Equal(new[] { Name, "spr_floor_wood" }, r.taskSpritesPaths[t01]);
        Assert.Equal(4, r.availableBoosters[BankManager.manager!.GetBoosterByID(1)!]);
        Assert.Equal(5, r.availablePowerUps[BankManager.manager!.GetPowerUpByID(2)!]);
        Assert.Equal("3/8/2024 10:00:00 AM", r.endDatesInfiniteBoosters[1]);
        Assert.Equal((5, 6, 2, 0), (r.iMainCharacter, r.jMainCharacter, r.floorGeneratorIndexMainCharacter, r.zoneIndexMainCharacter));
        Assert.Equal((7, 8, 1, 1), (r.iZorirCharacter, r.jZorirCharacter, r.floorGeneratorIndexZorirCharacter, r.zoneIndexZorirCharacter));
        Assert.True(r.isZorirInShop && r.isPiggyInShop && r.mainCharacterMoved && r.unseenTasksOrLiveRequests);
        Assert.Equal(2, r.piggyChosen);
        Assert.Equal((3, 4, 5), (r.currentStoryIndex, r.currentEventIndex, r.nextStoryIndex));
        Assert.Equal(new[] { 1, 2 }, r.toldStoriesIDs);
        Assert.Equal(t01, r.lastTaskCheckedID); Assert.Equal(new TaskID(0, 0), r.lastCompletedTaskID); Assert.Equal(t01, r.dialogAbandonedTask);
        Assert.True(r.dialogAbandoned && r.predialog && r.postDialog);
        Assert.Equal(2, r.productProgress); Assert.Equal(new[] { 10, 20 }, r.productEarnings);
        Assert.Equal((1, 2, 3), (r.nProductTasks, r.nFurnitureTasks, r.nManagementTasks));
        Assert.True(r.justWonLevel && r.justPassedDay && r.taskJustCompleted);
        Assert.Equal(8, r.lastWonLevelId); Assert.Equal(TaskType.Management, r.lastTaskAddedType);
        Assert.Equal(new[] { false, true, false }, r.packsPurchased); Assert.True(r.purchaseMade);
        Assert.Equal((2, 4), (r.currentDailyRewardWeekIndex, r.lastDailyRewardIndex));
        Assert.Equal(new DateTime(2024, 3, 6, 9, 0, 0), r.lastTimeDailyRewardReceived);
        Assert.Equal("user-1", r.progressData.lastConnectedUserID);
        Assert.Equal(Merrowby.Platform.Device.DeviceInfo.UniqueId, r.progressData.deviceUID);
        // MultiplyDaily is the exception: the fixture sets its count to 10 plus its number, yet 1
        // is expected after the load, while the other types listed keep their full count.
        foreach (var t in new[] { AdType.DailyAd, AdType.LifeAd, AdType.MovesAdEndLevel, AdType.BoosterPreLevel, AdType.MultiplyDaily, AdType.UnlockFurniture, AdType.LeftSide, AdType.Character })
        {
            Assert.Equal(new DateTime(2024, 3, 7, 8, 0, 0).AddMinutes((int)t), AdsManager.instance!.lastTimeAdSeen[t]);
            Assert.Equal(t == AdType.MultiplyDaily ? 1 : 10 + (int)t, AdsManager.instance!.nAdsSeenToday[t]);
        }
        Assert.Equal(new[] { "Garden", "Spring" }, LiveOpsLocator.decorationsAcquired[DecoratedObjectType.LAKE]);
        Assert.Equal("Spring", LiveOpsLocator.decorationsEnabled[DecoratedObjectType.LAKE]);
        Assert.Equal("Garden", LiveOpsLocator.decorationsEnabled[DecoratedObjectType.BIN]);
        Assert.Equal(6, LiveOpsLocator.GetAvailableDecorationTokens());
        // pass was fetched before the restart. Registry does not run again, so the same live op
        // object is still the one to look at.
        Assert.Equal((11, 3, true, 2), (pass.AvailableTokens, pass.CurrentLevel, pass.CoffeePassPurchased, pass.ExtraMoves));
        Assert.Equal(new[] { false, true, false, false }, pass.standardRewardsClaimed);
        Assert.Equal(new[] { false, false, true, false }, pass.paidRewardsClaimed);
        // This is the maxLifes that Registry gives the pass, not a value the fixture sets on the
        // progress.
        Assert.Equal(8, r.maxLifes);
        Assert.Equal(Name, Prefs.GetString(ConstantStrings.PlayerPrefs_UserName));
        Assert.Equal("Ñoño", Prefs.GetString(ConstantStrings.PlayerPrefs_PetName));
        Assert.Equal(1, Prefs.GetInt(ConstantStrings.PlayerPrefs_Rated));
        Assert.Equal((3, 1, 1), (Prefs.GetInt("RoadState"), Prefs.GetInt("GiftPending"), Prefs.GetInt("GiftGot")));
        Assert.Equal("3/1/2024 10:00:00 AM", Prefs.GetString("GiftOn"));
        Assert.Equal("2.0.0", Prefs.GetString(ConstantStrings.PlayerPrefs_LastVersionPlayed));
        Assert.Equal(1, Prefs.GetInt(ConstantStrings.PlayerPrefs_Launched));
    }

    /// <summary>
    /// Saves three times with a restart between. The first record must differ from a new player's,
    /// or the comparison would prove nothing; the second must equal the first unless the load is
    /// meant to correct the member; the third must equal the second. For tipCoins, the first record
    /// holds the jar size plus 50 and the later two the jar size.
    /// </summary>
    [Fact]
    public void Every_member_of_the_progress_table_is_written_and_read_back_unchanged()
    {
        var pm = StartWithEveryMemberSet();
        // The members the restart test above leaves at a new player's values, and a zone opened the way the game
        // opens one.
        pm.InitZoneCollections(2);
        var queue = pm.nextTasksByZone[1];
        // The fixture already made this task pending, so it leaves the queue; a task should not be
        // queued and pending at once.
        queue.RemoveAll(t => t.id.Equals(new TaskID(1, 0)));
        foreach (var n in new[] { 4, 10 })
        {
            var product = AssetLoader.LoadTask(new TaskID(1, n))!;
            // The numbers 4 and 10 rely on the authored content, so a change of type there fails
            // here with a clear message instead of in the comparison below.
            Assert.Equal(TaskType.Product, product.taskType);
            queue.RemoveAll(t => t.id.Equals(product.id));
            pm.pendingTasksByZone[1].Add(product);
            // Products are tracked in two places, by zone and by type for the interface, and the
            // fixture has to fill both. Two of them make the index 1 set below valid.
            pm.uiPendingTasksByType[TaskType.Product].Add(product);
        }
        pm.productInProgress = pm.productEnded = true;
        pm.currentProductTaskIndex = 1;
        // The shared fixture saves the character in zone 0, which equals a new player's value.
        pm.zoneIndexMainCharacter = 1;
        ((CoffeePassLiveOp)LiveOpsLocator.liveOps[3]).FinalPrizeClaimed = true;
        // Mirrored preferences still at their default get distinct values from one counter, 3, 4
        // and so on, with strings as "x" plus the number, so a mix-up between two keys shows.
        // Those the fixture already set are kept.
        int k = 3;
        foreach (var m in ProgressManager.mirroredInts) if (Prefs.GetInt(m.key, 0) == 0) Prefs.SetInt(m.key, k++);
        foreach (var m in ProgressManager.mirroredStrings) if (Prefs.GetString(m.key, "").Length == 0) Prefs.SetString(m.key, "x" + k++);
        var first = SaveAndRead(pm);

        // Only the record can bring the player's preferences back.
        foreach (var key in ProgressManager.mirroredInts.Select(m => m.key).Concat(ProgressManager.mirroredStrings.Select(m => m.key)))
            if (!ProgressManager.deviceLocalKeys.Contains(key)) Prefs.DeleteKey(key);
        // These names come from the live ops in Registry, so they are removed by hand besides the
        // keys of the two mirrored tables.
        foreach (var key in new[] { "RoadState", "GiftOn", "GiftPending", "GiftGot" }) Prefs.DeleteKey(key);
        Prefs.Save();
        // Each restart loads the file written by the save before it, so these two lines cannot be
        // swapped or merged.
        var second = SaveAndRead(world.Restart());
        var third = SaveAndRead(world.Restart());

        var fresh = JObject.Parse(JsonRecords.ToJson(new SaveProgressData()));
        // Collects the failures instead of stopping at the first, so one run names all the members
        // that are wrong. A member is reported at most once, for the first check it fails.
        var problems = new List<string>();
        foreach (var field in ProgressManager.Fields)
            foreach (var m in field.Members)
            {
                if (NotFromThisGame.Contains(m)) continue;
                if (JToken.DeepEquals(first[m], fresh[m])) problems.Add($"{m}: the fixture leaves it at {Text(fresh[m])}, so the round trip proves nothing");
                else if (!CorrectedOnLoad.Contains(m) && !JToken.DeepEquals(first[m], second[m])) problems.Add($"{m}: saved {Text(first[m])}, after a restart {Text(second[m])}");
                // What the load corrected, it keeps.
                else if (!JToken.DeepEquals(second[m], third[m])) problems.Add($"{m}: saved {Text(second[m])}, after a second restart {Text(third[m])}");
            }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Play comes first because a save on the title screen writes nothing. The result is asserted
    /// so that a refused save cannot pass off the file of an earlier one as new.
    /// </summary>
    JObject SaveAndRead(ProgressManager pm)
    {
        world.Play();
        Assert.True(pm.SavePlayerProgress());
        return JObject.Parse(world.FileText("ProgressInfo.pso"));
    }

    /// <summary>What the fixture holds on purpose and the load puts right: a jar above its size, infinite lives with no end.</summary>
    static readonly HashSet<string> CorrectedOnLoad = new() { nameof(SaveProgressData.tipCoins), nameof(SaveProgressData.infiniteLifesEnd) };

    /// <summary>
    /// Tells a member that is missing from the JSON, shown as "nothing", from one that is present
    /// with the value null.
    /// </summary>
    static string Text(JToken? t) => t?.ToString(Newtonsoft.Json.Formatting.None) ?? "nothing";

    /// <summary>Members no running game sets: the table keeps them as the file holds them.</summary>
    static readonly HashSet<string> NotFromThisGame = new() { nameof(SaveProgressData.endOfPrototype), nameof(SaveProgressData.pendingLifeTaken) };

    /// <summary>
    /// Compares the public fields and properties of SaveProgressData with the names in
    /// ProgressManager.Fields, in both directions. A public member added to the record fails here
    /// until the table lists it, and so does a name left in the table after its member is gone.
    /// </summary>
    [Fact]
    public void The_progress_table_names_every_stored_member_once()
    {
        var stored = typeof(SaveProgressData).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name)
            .Concat(typeof(SaveProgressData).GetProperties(BindingFlags.Public | BindingFlags.Instance).Select(p => p.Name)).ToList();
        var listed = ProgressManager.Fields.SelectMany(f => f.Members).ToList();
        Assert.Empty(stored.Except(listed));
        Assert.Empty(listed.Except(stored));
        // Except works on sets and hides repeats, so names listed twice need a check of their own.
        Assert.Empty(listed.GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key));
        // A member that one direction skips says where it is handled instead.
        Assert.All(ProgressManager.Fields.Where(f => f.Write == null || f.Read == null), f => Assert.False(string.IsNullOrWhiteSpace(f.Beside), string.Join(",", f.Members)));
    }

    [Fact]
    public void An_expired_pass_starts_clean_with_the_remote_end_date()
    {
        Registry();
        var pm = world.Start();
        world.Play();
        var pass = (CoffeePassLiveOp)LiveOpsLocator.liveOps[3];
        pass.EnsureSeasonResolved();
        // Set after the season was resolved, so the running game keeps going and the pass is found
        // expired only when the saved progress is loaded again.
        pass.StoredEndDateString = "1,3,2024,0,0,0"; // before now
        pass.standardRewardsClaimed[0] = true;
        pm.SavePlayerProgress();
        // The remote end date is set on the running game and again in the callback given to
        // Restart, so that the new start has it too.
        RemoteConfigManager.SetDefaults(new() { ["pass_end"] = "1,5,2024,0,0,0" });
        world.Restart(before: _ => RemoteConfigManager.SetDefaults(new() { ["pass_end"] = "1,5,2024,0,0,0" }));
        Assert.Equal("1,5,2024,0,0,0", pass.StoredEndDateString);
        // Claims belong to the season that ended; the reward claimed above must be open again in
        // the new one.
        Assert.False(pass.standardRewardsClaimed[0]);
    }

    /// <summary>
    /// The columns are the queue length in the save, the tasks added to the content since, the
    /// queue length after the load, and whether new content is flagged for the zone.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 13, true)]  // a queue of 10 with 3 new tasks after it
    [InlineData(0, 0, 3, true)]    // an empty queue starts after what was executed and is pending
    [InlineData(4, 0, 4, false)]   // nothing new: unchanged
    public void New_content_tops_the_zone_queues_up(int queued, int extra, int expected, bool flagged)
    {
        using var content = new TempContent();
        // lastTask is 40, far above the highest task written below, so the queue has to end where
        // the task files end and not at the zone's limit.
        content.Write("Resources/Zones/zone0.json", "{\"id\":0,\"lastTask\":40}")
               .Write("Resources/Zones/zone1.json", "{\"id\":1,\"lastTask\":40}")
               .Write("Resources/Zones/zone2.json", "{\"id\":2,\"lastTask\":40}")
               .Write("Assets/Hollowmere/Days/day0.asset", "{\"id\":0}");
        // Zone 1: tasks 0..(queued+extra-1) exist. Task 0 is executed and task 1 pending when the queue is empty.
        int authored = queued == 0 ? 5 : queued + extra;
        for (int n = 0; n < authored; n++)
            content.Write($"Assets/Hollowmere/Tasks/task1-{n}.asset", "{\"id\":{\"zone\":1,\"nTask\":" + n + "},\"taskType\":0}");
        // Must point at the temporary content before Start, since the load looks up zones and
        // tasks there.
        ContentRoot.Path = content.Root;
        var queue = string.Join(",", Enumerable.Range(0, queued).Select(n => "{\"zone\":1,\"nTask\":" + n + "}"));
        // Begins with a comma because it is appended after the entry for zone 0 in the list below.
        var prereq = queued == 0 ? ",{\"key\":1,\"value\":[{\"zone\":1,\"nTask\":0}]}" : "";
        var pending = queued == 0 ? "{\"zone\":1,\"nTask\":1}" : "";
        world.WriteFile("ProgressInfo.pso", "{\"currentLevel\":1,\"openZonesIDs\":[0,1],\"prerequisitesIDsByZone\":[{\"key\":0,\"value\":[{\"zone\":0,\"nTask\":0}]}" + prereq +
            "],\"pendingTasksIDs\":[" + pending + "],\"nextTasksIDsByZone\":[{\"key\":0,\"value\":[]},{\"key\":1,\"value\":[" + queue + "]}]}");
        var pm = world.Start();
        var ids = pm.nextTasksIDsByZone[1];
        Assert.Equal(expected, ids.Count);
        if (queued == 0) Assert.Equal(new[] { 2, 3, 4 }, ids.Select(i => i.nTask));
        else Assert.Equal(Enumerable.Range(0, expected), ids.Select(i => i.nTask));
        Assert.Equal(flagged, pm.checkNextTaskNewContent);
        // The zone is checked only with the flag set; without new content its value says nothing.
        if (flagged) Assert.Equal(1, pm.checkNextTaskNewContentZone);
    }

    [Fact]
    public void Nothing_is_written_on_the_title_screen_for_the_test_level_or_before_start()
    {
        var pm = world.Start();
        pm.SavePlayerProgress();
        // The file exists after Start but holds no bytes, so an empty file here means that no
        // progress was saved.
        Assert.Empty(world.FileBytes("ProgressInfo.pso"));

        world.Play();
        pm.SavePlayerProgress();
        Assert.NotEmpty(world.FileBytes("ProgressInfo.pso"));

        var before = world.FileBytes("ProgressInfo.pso");
        Prefs.SetInt(ConstantStrings.PlayerPrefs_TestLevel, 1);
        // Changes the progress, so a save that slipped through, either called directly or caused
        // by losing focus, would change the bytes.
        pm.SetCoinsForTests(1);
        pm.SavePlayerProgress();
        world.Host.Engine.SendFocus(false);
        Assert.Equal(before, world.FileBytes("ProgressInfo.pso"));
    }

    [Fact]
    public void Leaving_saves_except_during_a_cloud_conflict_and_a_close_always_saves()
    {
        var pm = world.Start();
        world.Play();
        FirebaseManager.instance!.NeedToSolveConflict = true;
        // Makes the time of leaving differ from the start. The exit time must still move on in
        // memory although the conflict keeps the file from being written.
        world.Clock.Advance(TimeSpan.FromHours(1));
        world.Host.Engine.SendFocus(false);
        Assert.Empty(world.FileBytes("ProgressInfo.pso"));
        Assert.Equal(world.Clock.GetLocalNow().DateTime, pm.dateTimeOfExit);

        world.Host.Engine.SendFocus(true);
        // Cleared only after focus has returned, so the save expected below comes from closing the
        // game.
        FirebaseManager.instance!.NeedToSolveConflict = false;
        pm.SetCoinsForTests(4321);
        Prefs.SetInt(ConstantStrings.PlayerPrefs_DownloadFromCloud, 1);
        world.Host.Quit();
        Assert.Contains("\"coins\":4321", world.FileText("ProgressInfo.pso"));
        // The default of 9 tells a key that was stored as 0 from one that is missing.
        Assert.Equal(0, PreferenceStore.Load().GetInt(ConstantStrings.PlayerPrefs_DownloadFromCloud, 9));
    }

    [Fact]
    public void Leaving_before_the_progress_exists_writes_nothing()
    {
        Prefs.SetInt(ConstantStrings.PlayerPrefs_DownloadFromCloud, 1);
        // The components are created by hand without world.Start, so losing focus reaches a
        // ProgressManager that has not loaded anything.
        var o = new Merrowby.Platform.Host.SceneObject("Early");
        o.AddComponent<ProgressManager>();
        o.AddComponent<OnFocusController>();
        world.Host.Engine.SendFocus(false);
        Assert.False(world.FileExists("ProgressInfo.pso"));
        // The world did not start these components, so the test removes them itself.
        Merrowby.Platform.Host.SceneObject.DestroyImmediate(o);
    }

    [Fact]
    public void Restoring_decorations_asks_for_saves_that_write_nothing()
    {
        Registry();
        var pm = world.Start();
        world.Play();
        LiveOpsLocator.SetDecorationAcquired(DecoratedObjectType.GRASS, "Garden");
        pm.SavePlayerProgress();
        var before = world.FileBytes("ProgressInfo.pso");
        // A needless save of the same progress could leave the main file's bytes as they were but
        // would still move them into the backup, so both files are compared.
        var bak = world.FileBytes("ProgressInfo.pso.bak");
        world.Restart();
        Assert.Equal("Garden", LiveOpsLocator.decorationsEnabled[DecoratedObjectType.GRASS]);
        Assert.Equal(before, world.FileBytes("ProgressInfo.pso"));
        Assert.Equal(bak, world.FileBytes("ProgressInfo.pso.bak"));
    }

    [Fact]
    public void A_hostile_cloud_record_starts_without_a_crash_and_sets_no_foreign_key()
    {
        Registry();
        // These two preferences stand for the device's own state, which the cloud record below
        // must not replace.
        Prefs.SetInt(ConstantStrings.PlayerPrefs_Launched, 1);
        Prefs.SetString(ConstantStrings.PlayerPrefs_LastVersionPlayed, "3.0.0");
        // Mixes null lists, null entries, repeated, negative and unknown keys, and an unreadable
        // date. The live op tables near the end name preferences that belong to no registered live
        // op; only RoadState does, so only that entry may be applied.
        var hostile = """
        {"openZonesIDs":[1,0,0,99,-4],"coins":55,"currentLevel":3,
         "prerequisitesIDsByZone":[{"key":-1,"value":null},{"key":0,"value":[{"zone":0,"nTask":0},null]},{"key":0,"value":[{"zone":0,"nTask":1}]},{"key":3,"value":[{"zone":3,"nTask":2}]}],
         "nextTasksIDsByZone":[{"key":5,"value":null},{"key":1,"value":[{"zone":1,"nTask":0}]}],
         "pendingTasksIDs":[{"zone":2,"nTask":0},null,{"zone":-1,"nTask":9},{"zone":0,"nTask":99}],
         "toldStoriesIDs":null,"productEarnings":null,"packsPurchased":null,
         "chosenOptions":[{"key":null,"value":1},{"key":{"zone":0,"nTask":0},"value":1},{"key":{"zone":0,"nTask":0},"value":2}],
         "availableBoostersId":[{"key":77,"value":3},{"key":1,"value":2}],
         "availablePowerUpsId":[{"key":-5,"value":1}],
         "acquiredDecorations":[{"key":"NOT_A_SLOT","value":["x"]},{"key":"7","value":["x"]},{"key":"LAKE","value":null}],
         "enabledDecorations":[{"key":null,"value":"x"}],
         "coffeePassStoredEndDateString":"not,a,date","coffeePassStandardRewardsClaimed":[true,true,true,true,true,true,true,true,true],
         "playerPrefsValuesIncludedInProgress":true,"lastVersionPlayed":"1.0.0","numberOfSessions":999,"pendingEndLevelEvent":1,
         "roadmapStates":[{"key":"TestLevel","value":1},{"key":"RoadState","value":2}],
         "liveOpsActivationTimes":[{"key":"PlayerPrefs_DownloadFromCloud","value":"1"}],
         "pendingLiveOpRewards":[{"key":"PendingRemovingLife","value":1}],
         "receivedLiveOpRewards":null}
        """;
        var pm = world.Start(shouldLoadFromCloud: true, cloudJson: hostile);
        world.Play();
        Assert.True(pm.progressInitialized);
        Assert.Equal(55, pm.coins);
        // From 1, 0, 0, 99 and -4 the repeat and the ids without a zone are dropped, and the rest
        // come out in ascending order.
        Assert.Equal(new[] { 0, 1 }, pm.openZonesIDs);
        Assert.Equal(new[] { new TaskID(0, 1) }, pm.prerequisitesIDsByZone[0]); // the last list of a repeated key
        Assert.Contains(new TaskID(3, 2), pm.tasksExecuted);                    // keys walked as they are
        Assert.Empty(pm.uiPendingTasksByType.Values.SelectMany(l => l));          // closed zone, bad general index, past last task
        // The entry with the null key is skipped, and of the two for task 0-0 the later value, 2,
        // is kept.
        Assert.Equal(2, pm.chosenOptions[new TaskID(0, 0)]);
        Assert.Equal(2, pm.availableBoosters[BankManager.manager!.GetBoosterByID(1)!]);
        Assert.Equal(0, Prefs.GetInt(ConstantStrings.PlayerPrefs_TestLevel));
        Assert.Equal(0, Prefs.GetInt(ConstantStrings.PlayerPrefs_DownloadFromCloud));
        Assert.Equal(0, Prefs.GetInt(ConstantStrings.PlayerPrefs_PendingRemovingLife));
        Assert.Equal(2, Prefs.GetInt("RoadState"));
        // The record says 1.0.0 and 999 sessions, but both describe the device, so its version
        // stays and the session count is not taken over.
        Assert.Equal("3.0.0", Prefs.GetString(ConstantStrings.PlayerPrefs_LastVersionPlayed));
        Assert.Equal(0, Prefs.GetInt(ConstantStrings.PlayerPrefs_NumberOfSessions));

        // Unknown ids keep their counts for when the content comes back.
        pm.SavePlayerProgress();
        // Booster 77 is not in the bank and so has no object to hold its count; the save still has
        // to write the entry back.
        var saved = SaveProgress.ParseText(world.FileText("ProgressInfo.pso"), "test")!;
        Assert.Contains(saved.availableBoostersId, p => p.key == 77 && p.value == 3);
        Assert.Equal(55, saved.coins);
    }

    /// <summary>
    /// The rows are a missing copy, an empty one, a JSON null and a record that parses but has no
    /// open zone. None of them can start a game, so the local 808 coins must be loaded.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"openZonesIDs\":[]}")]
    public void An_unusable_cloud_copy_falls_back_to_the_local_progress(string? cloud)
    {
        world.WriteFile("ProgressInfo.pso", "{\"currentLevel\":1,\"openZonesIDs\":[0,1],\"coins\":808}");
        Assert.Equal(808, world.Start(shouldLoadFromCloud: true, cloudJson: cloud).coins);
    }

    [Fact]
    public void Lost_preferences_do_not_hide_a_saved_game()
    {
        // No preference is set here, so the file alone has to show that this is not a new player.
        world.WriteFile("ProgressInfo.pso", "{\"openZonesIDs\":[0,1],\"coins\":909,\"currentLevel\":12}");
        var pm = world.Start();
        Assert.Equal(909, pm.coins);
        Assert.Equal(12, pm.currentLevel);
    }
}
