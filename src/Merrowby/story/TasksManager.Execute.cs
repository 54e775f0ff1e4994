using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;

/// <summary>
/// Executing a pending task: the checks, the options, the steps, the completion, products and the replay of an
/// execution's end. The price and the record go into the model together and are saved once; what is only being
/// previewed (the option, the first step) stays here until its step completes, so a save at any frame loads.
/// </summary>
public partial class TasksManager
{
    public bool animationEnded;

    /// <summary>Longest wait for one animation step before the flow goes on without it.</summary>
    public const float AnimationWaitLimit = 90;
    /// <summary>Longest wait for one of Ziza's balloon lines.</summary>
    public const float TalkWaitLimit = 10;

    public void OnAnimationEnded() => animationEnded = true;

    /// <summary>Tokens of one execution: the whole price, or one step's share of it (truncated); a task in no steps is one step, never free.</summary>
    public static int TaskCost(Task t) => t.isMultiple && t.nSteps > 0 ? t.nTokens / t.nSteps : t.nTokens;

    /// <summary>The execute buttons' entry: refusals that need a panel of their own, else the execution.</summary>
    public void PreExecuteTask(TaskType taskType, int nTask)
    {
        if (ExecutionBlocked)
        {
            Log.Info($"Cafe: {taskType} task {nTask} not started: {DescribeClaims()} holds starting.");
            return;
        }
        var pm = ProgressManager.manager;
        var t = PendingTask(taskType, nTask);
        if (pm == null || t == null) return;
        if (executingTask)
        {
            // A second tap while one runs would pay twice for the screen it owns.
            Log.Warning($"Cafe: task {t.id} asked to execute while another execution runs; ignored.");
            return;
        }
        if (taskType == TaskType.Product && pm.productInProgress)
        {
            HideTaskListForPanel();
            uiTasksManager?.ShowAnotherProductBeingCreatedPanel();
        }
        else if (taskType != TaskType.Product && t.needsZorir && !pm.isZorirInShop)
        {
            HideTaskListForPanel();
            uiTasksManager?.LoadWaitForZorirPanel();
        }
        else StartRoutine(ExecuteTask(taskType, nTask));
        RaisePreExecuteTaskEnded();
    }

    Task? PendingTask(TaskType type, int index)
    {
        var pm = ProgressManager.manager;
        if (pm == null || !pm.uiPendingTasksByType.TryGetValue(type, out var list) || index < 0 || index >= list.Count)
        {
            Log.Error($"Cafe: there is no pending {type} task at {index}.");
            return null;
        }
        return list[index];
    }

    void HideTaskListForPanel()
    {
        var list = uiTasksManager?.taskListRectTransform;
        if (list == null || !SceneObject.Alive(list)) return;
        list.gameObject.SetActive(false);
        UIPanelManager.manager?.PanelClosed(list);
    }

    public IEnumerator ExecuteTask(TaskType taskType, int taskIndex)
    {
        var pm = ProgressManager.manager;
        var t = PendingTask(taskType, taskIndex);
        if (pm == null || t == null) yield break;
        if (!CanExecute(pm, t, out var zm, out var info)) yield break;

        // 1-2
        int cost = TaskCost(t);
        if (!TakeTaskInHand(pm, t, cost)) yield break;

        bool goesAhead = true;
        bool peopleHidden = false;
        var ui = UIPanelManager.manager;
        try
        {
            // 3-4
            ClearCafeForTask(t, cost, ui);

            // 5: a product is paid when it starts, and ends after its levels are won.
            if (taskType == TaskType.Product)
            {
                StartProduct(t, taskIndex, info, zm);
                goesAhead = false;
                yield break;
            }

            // 6
            bool showsPeople = !t.isGeneral && !t.isEmptyTask;
            if (showsPeople)
            {
                HidePeople(zm, t.removeClients);
                peopleHidden = true;
                if (info != null) cameraManager?.MoveCamera(info.GetCameraPoint(), 0);
            }

            int stepsBefore = t.isMultiple && pm.nStepsDone.TryGetValue(t.id, out var d) ? d : 0;
            if (t.isOffTask)
            {
                // 7
                yield return RunAnimation(t.animationData, t.id);
                if (info != null) HideObject(info);
            }
            else if (!t.isOnTask)
            {
                // 8
                if (t.isGeneral) Block(true);
                if (t.id.zone == -1 && t.id.nTask == 0) BringZorirIn();
                yield return RunAnimation(t.animationData, t.id);
                if (t.isGeneral && t.timeTask && uiManager != null) yield return uiManager.ShowDarkLayerAllScreen(3, true);
            }
            else
            {
                // 9-14, inside this routine so that its finally covers them.
                for (var run = ExecuteOnTask(pm, t, info, stepsBefore, ui); run.MoveNext();) yield return run.Current;
                goesAhead = chosenOption >= 0;
            }

            // 15
            if (!goesAhead)
            {
                ShowPeople();
                peopleHidden = false;
                Block(false);
                yield break;
            }

            if (t.isMultiple && stepsBefore < t.nSteps - 1) yield return FinishStep(t, taskType, taskIndex, cost, stepsBefore, info, zm);
            else yield return Complete(t, taskType, cost, info, zm);
            peopleHidden = false;

            // 18
            RaiseExecuteTaskEnded();
            pm.taskJustCompleted = false;
        }
        finally
        {
            // 19, on every path, also when the routine is stopped.
            EndExecution(pm, ui, peopleHidden);
        }
    }

    /// <summary>A pending task that was already executed, or whose object is missing, is refused with the reason logged.</summary>
    bool CanExecute(ProgressManager pm, Task t, out ZoneManager? zm, out TaskInfo? info)
    {
        zm = null;
        info = null;
        if (executingTask) { Log.Warning($"Cafe: task {t.id} cannot execute while another execution runs."); return false; }
        if (pm.tasksExecuted.Contains(t.id)) { Log.Error($"Cafe: task {t.id} is pending but already executed; not executed again."); return false; }
        zm = t.id.zone >= 0 ? ZoneManager(t.id.zone) : null;
        info = zm != null && t.id.nTask < zm.taskInfos.Count ? zm.taskInfos[t.id.nTask] : null;
        if (t.id.zone >= 0 && info == null)
        {
            Log.Error($"Cafe: task {t.id} has no object in its zone; it is not executed.");
            return false;
        }
        return true;
    }

    /// <summary>Marks the execution as running; without the tokens it ends at once on the shortfall panel.</summary>
    bool TakeTaskInHand(ProgressManager pm, Task t, int cost)
    {
        executingTask = true;
        uiManager?.HideTaskSigns();
        taskAtHand = t;
        if (pm.tokens >= cost) return true;
        HideTaskListForPanel();
        uiTasksManager?.ShowNotEnoughTokens(cost - pm.tokens);
        executingTask = false;
        uiManager?.ShowTaskSigns();
        return false;
    }

    void ClearCafeForTask(Task t, int cost, UIPanelManager? ui)
    {
        ui?.SetTokensPriceInFlight(cost);
        if (uiTasksManager != null) uiTasksManager.toPrincipal = !t.options;
        uiTasksManager?.CloseTaskList(false);
        Block(true);
        uiManager?.HideAllUI(true);
        var director = metagameAnimationManager;
        director?.mainCharacter?.SetCanIdle(false);
        director?.SetCanIdleZorir(false);
    }

    /// <summary>A task on an object: its option is chosen (or kept from its earlier steps), then placed or given back.</summary>
    IEnumerator ExecuteOnTask(ProgressManager pm, Task t, TaskInfo? info, int stepsBefore, UIPanelManager? ui)
    {
        // 9-10
        if (info?.hasEmptyZoneTask == true && info.emptyZoneTI != null) info.emptyZoneTI.gameObject.SetActive(false);
        if (info != null) info.gameObject.SetActive(true);
        bool first = !t.isMultiple || stepsBefore == 0;
        if (first)
            for (var run = ChooseFirstOption(t); run.MoveNext();) yield return run.Current;
        else
        {
            if (!pm.chosenOptions.TryGetValue(t.id, out int kept))
                Log.Error($"Cafe: task {t.id} has steps but no recorded option; option 0 is used.");
            ChooseOption(kept, true);
            chosenOption = kept;
        }

        // 11
        if (chosenOption < 0)
        {
            if (info != null && !info.isFloorTask && !info.isWallTask) info.gameObject.SetActive(false);
            if (info?.hasEmptyZoneTask == true && info.emptyZoneTI != null) info.emptyZoneTI.gameObject.SetActive(true);
            ui?.SetTokensPriceInFlight(0);
            EventsManager.FireTokensUpdated(pm.tokens);
            yield break;
        }
        if (chosenOption >= Math.Max(1, t.optionsSprites.Count))
        {
            Log.Error($"Cafe: task {t.id} has no option {chosenOption}; option 0 is used.");
            chosenOption = 0;
        }
        // 12-14
        Block(true);
        if (info?.hasEmptyZoneTask == true && info.emptyZoneTI is { } empty)
        {
            empty.gameObject.SetActive(true);
            foreach (var g in empty.spritesGridInfos) if (g.onGrid) Occupy(g, false);
            if (!info.isFloorTask && !info.isWallTask) info.gameObject.SetActive(false);
        }
        if (info?.isWallTask == true)
            foreach (var detail in info.emptyWallDetails) if (detail.IsAlive) detail.gameObject.SetActive(false);
        yield return RunAnimation(t.animationData, t.id);
    }

    /// <summary>Option 0 stands until the player picks one on the options panel; a panel gone without a pick cancels.</summary>
    IEnumerator ChooseFirstOption(Task t)
    {
        ChooseOption(0, true);
        chosenOption = 0;
        if (!t.options) yield break;
        optionChosen = false;
        var panel = OpenOptionsPanel(t);
        if (panel == null) { chosenOption = -1; yield break; }
        while (!optionChosen)
        {
            if (!SceneObject.Alive(panel))
            {
                Log.Error($"Cafe: the options panel of task {t.id} went away without a choice; the execution is cancelled.");
                chosenOption = -1;
                break;
            }
            yield return null;
        }
    }

    void EndExecution(ProgressManager pm, UIPanelManager? ui, bool peopleHidden)
    {
        if (peopleHidden) ShowPeople();
        if (!pm.storyLoaded)
        {
            metagameAnimationManager?.mainCharacter?.SetCanIdle(true);
            if (pm.isZorirInShop) metagameAnimationManager?.SetCanIdleZorir(true);
        }
        if (ui != null && ui.TokensPriceInFlight > 0) ui.SetTokensPriceInFlight(0);
        executingTask = false;
        RefreshSigns();
        uiManager?.ShowTaskSigns();
    }

    void Block(bool on)
    {
        if (UIPanelManager.manager != null) UIPanelManager.manager.metagameUIBlocked = on;
    }

    /// <summary>The options panel, or none when it cannot be shown (the execution then ends as a cancel).</summary>
    Merrowby.Platform.Ui.RectTransform? OpenOptionsPanel(Task t)
    {
        var tui = uiTasksManager;
        if (tui == null || !tui.IsAlive || UIPanelManager.manager == null)
        {
            Log.Error($"Cafe: no options panel for task {t.id}; the execution is cancelled.");
            return null;
        }
        tui.OpenTaskOptionsPanel(t.executionCanBeCancelled);
        var panel = tui.taskOptionsPanel;
        if (panel == null || !SceneObject.Alive(panel))
        {
            Log.Error($"Cafe: the options panel of task {t.id} could not be shown; the execution is cancelled.");
            return null;
        }
        return panel;
    }

    void StartProduct(Task t, int taskIndex, TaskInfo? info, ZoneManager? zm)
    {
        var pm = ProgressManager.manager!;
        int cost = TaskCost(t);
        // One model change, one save: the price with the product started.
        pm.tokens -= cost;
        SetProductState(t, taskIndex);
        pm.lastInitiatedProductTaskID = t.id;
        if (info?.makesZoneWalkable == true && zm != null) zm.isWalkable = true;
        pm.SavePlayerProgress();
        UIPanelManager.manager?.SetTokensPriceInFlight(0);
        EventsManager.FireProductInitiated();
        EventsManager.FireTokenSpent(pm.tokens, "PRODUCT_" + t.analyticsName);
        var tui = uiTasksManager;
        if (tui != null)
        {
            tui.LoadElaborateProductPanel();
            if (tui.progressText != null) tui.progressText.text = "0/" + (t.product?.levels ?? 0);
            if (tui.productImage != null && t.product != null) tui.productImage.spriteName = t.product.createdSprite;
            if (tui.productNameText != null && t.product != null) tui.productNameText.text = Localization.Translate(t.product.name) ?? t.product.name;
            tui.HideZoneThumbnail(true);
            tui.ProductInProgress(taskIndex);
        }
        uiManager?.ShowAllUI();
        Block(false);
        RaiseProductTaskInitiated();
    }

    /// <summary>A step of a multi-step task that is not its last: the step, its option when first, and its price, saved together.</summary>
    IEnumerator FinishStep(Task t, TaskType type, int taskIndex, int cost, int stepsBefore, TaskInfo? info, ZoneManager? zm)
    {
        var pm = ProgressManager.manager!;
        int done = stepsBefore + 1;
        pm.nStepsDone[t.id] = done;
        if (stepsBefore == 0) RecordOption(t.id, chosenOption);
        pm.tokens -= cost;
        pm.SavePlayerProgress();
        UIPanelManager.manager?.SetTokensPriceInFlight(0);
        EventsManager.FireTokenSpent(pm.tokens, TokenSpentText(t, chosenOption, done));
        uiTasksManager?.UpdateMultipleTaskPanel(taskIndex, type);
        if (!t.isGeneral && !t.isEmptyTask && info != null)
        {
            ProcessTaskSprites(t.id, done);
            PlaceObject(t, info, done);
            metagameAnimationManager?.UpdateAllCharactersFloors(zm);
            PlaceCharacters(info, CharacterOrientation.FrontLeft);
            ShowPeople();
        }
        if (!t.isEmptyTask) yield return Yielders.WaitFor(2);
        uiManager?.ShowAllUI();
        Block(false);
    }

    /// <summary>The completion: records and price in one save, then the object, the post animation and dialog, and the follow-ups.</summary>
    IEnumerator Complete(Task t, TaskType type, int cost, TaskInfo? info, ZoneManager? zm)
    {
        var pm = ProgressManager.manager!;
        int option = Math.Max(0, chosenOption);
        if (t.isMultiple && (!pm.nStepsDone.TryGetValue(t.id, out var n) || n == 0)) RecordOption(t.id, option);
        if (t.id.zone == -1 && t.id.nTask == 0) pm.isZorirInShop = true;
        pm.tokens -= cost;
        RecordCompletion(t, option);
        RemoveFromPending(type, t);
        if (info?.makesZoneWalkable == true && zm != null) zm.isWalkable = true;
        // The same save marks the end as under way, so a kill from here on replays only the post dialog and the checks.
        pm.RegisterAbandonedTask(true, false, true, t.id);
        UIPanelManager.manager?.SetTokensPriceInFlight(0);
        EventsManager.FireTaskEnded();
        EventsManager.FireTokenSpent(pm.tokens, TokenSpentText(t, option, t.isMultiple ? t.nSteps : 0));
        // After the record, so the zone this task unlocks is offered at once.
        LoadNextZoneIfNeeded();

        var director = metagameAnimationManager;
        if (!t.isGeneral && !t.isEmptyTask && info != null)
        {
            ProcessTaskSprites(t.id, -1);
            PlaceObject(t, info, -1);
            director?.UpdateAllCharactersFloors(zm);
            PlaceCharacters(info, info.orientation);
            ShowPeople();
            if (t.id.zone == 7 && t.id.nTask == 22) director?.ActivateBarEmployee();
            if (t.id.zone == 7 && t.id.nTask == 21) director?.ActivateBoxOfficeEmployee();
            if (IsCashierTask(t.id)) director?.CreateRandomizedPlayerDummy();
        }

        yield return RunAnimation(t.postAnimationData, t.id);
        if (!t.isEmptyTask) yield return Yielders.WaitFor(2);
        yield return PlayDialog(t, true, true, null);
        pm.RegisterAbandonedTask(false, false, false, null);

        if (IsCashierTask(t.id))
        {
            AllowFestiveDecoration();
            yield return CashierLine(playerInCashierKey3);
        }
        yield return FollowUps(t, false);
    }

    /// <summary>The checks after an execution: general tasks, then up to two tasks of the task's zone (or the one it names).</summary>
    IEnumerator FollowUps(Task t, bool clearTaskAdded)
    {
        generalTaskAddedToPending = false;
        if (t.checkGeneralTasksAfterExecution) yield return CheckNextGeneralTask();
        if (clearTaskAdded) taskAddedToPending = false;
        tasksAddedToPending = false;
        if (t.checkTasksAfterExecution)
        {
            yield return CheckNTasks(2, t.anotherZoneToCheckTask ? t.anotherZone : t.id.zone);
            if (!tasksAddedToPending && !generalTaskAddedToPending && t.showUIAfterEnd) uiManager?.ShowAllUI();
        }
        else if (t.showUIAfterEnd)
        {
            uiManager?.ShowAllUI();
            Block(false);
        }
    }

    static bool IsCashierTask(TaskID id) => id.zone == 1 && id.nTask == 5;

    static void AllowFestiveDecoration()
    {
        if (LiveOpsLocator.GetLiveOpByName(ConstantStrings.OldChristmasOfferLiveOpName) is OfferLiveOp offer) offer.SetDecoCanBePlaced(true);
        else Log.Warning($"Cafe: no offer event \"{ConstantStrings.OldChristmasOfferLiveOpName}\"; its decoration is not allowed.");
    }

    IEnumerator CashierLine(string key)
    {
        var ziza = metagameAnimationManager?.mainCharacter;
        if (ziza == null || !ziza.IsAlive) yield break;
        yield return Bounded(ziza.PriorityTalk(key, false), TalkWaitLimit, "Ziza's cashier line");
    }

    void RecordOption(TaskID id, int option)
    {
        var pm = ProgressManager.manager!;
        pm.chosenOptions[id] = option;
        pm.boughtOptions[id] = new List<int> { option };
    }

    void RemoveFromPending(TaskType type, Task t)
    {
        var pm = ProgressManager.manager!;
        pm.uiPendingTasksByType.TryGetValue(type, out var list);
        int index = list?.IndexOf(t) ?? -1;
        if (index >= 0 && uiTasksManager != null && uiTasksManager.IsAlive) uiTasksManager.RemovePendingTask(type, index);
        // Whatever the task list did, the model must not keep an executed task pending.
        list?.Remove(t);
        if (pm.pendingTasksByZone.TryGetValue(t.id.zone, out var byZone)) byZone.Remove(t);
    }

    /// <summary>Ziza on the task's tile facing its way; Zorir, when she works here, at the zone's safe place.</summary>
    void PlaceCharacters(TaskInfo info, CharacterOrientation facing)
    {
        var director = metagameAnimationManager;
        if (director == null) return;
        if (director.mainCharacter is { } ziza && ziza.IsAlive)
        {
            director.PutCharacterInNodeOfTask(ziza, info);
            ziza.SetCharacterOrientationByEnum(facing);
        }
        if (ProgressManager.manager?.isZorirInShop == true && director.friendCharacter is { } zorir && zorir.IsAlive)
        {
            director.PutCharacterInSafePositionOfZone(zorir, info.zoneIndex);
            zorir.SetCharacterOrientationByEnum(facing);
        }
    }

    void HidePeople(ZoneManager? zm, bool removeClients)
    {
        var director = metagameAnimationManager;
        if (director == null) return;
        director.clientsCanBeCreated = false;
        if (zm != null && zm.isWalkable && removeClients) director.DestroyAllClients();
        if (director.player is { } p && p.IsAlive) director.DisableCharacterRenderers(p);
        if (director.mainCharacter is { } z && z.IsAlive) director.DisableCharacterRenderers(z);
        if (ProgressManager.manager?.isZorirInShop == true && director.friendCharacter is { } f && f.IsAlive) director.DisableCharacterRenderers(f);
    }

    void ShowPeople()
    {
        var director = metagameAnimationManager;
        if (director == null) return;
        if (director.mainCharacter is { } z && z.IsAlive) director.EnableCharacterRenderers(z);
        if (ProgressManager.manager?.isZorirInShop == true && director.friendCharacter is { } f && f.IsAlive) director.EnableCharacterRenderers(f);
        if (director.player is { } p && p.IsAlive) director.EnableCharacterRenderers(p);
        director.clientsCanBeCreated = true;
    }

    void BringZorirIn()
    {
        var director = metagameAnimationManager;
        if (director?.friendCharacter is not { } zorir || !zorir.IsAlive) return;
        zorir.gameObject.SetActive(true);
        zorir.sorter?.InitCharacterSortingOrder();
        director.PutCharacterInFirstPosition(zorir);
    }

    static void HideObject(TaskInfo info)
    {
        foreach (var r in info.spritesRenderers) if (r.IsAlive) r.gameObject.SetActive(false);
        if (!info.isFloorTask && !info.isWallTask) info.gameObject.SetActive(false);
    }

    /// <summary>
    /// Leaves the object as the model now says: the chosen option on the renderers built so far (renderer k shows
    /// sprite k), and once complete, marked executed with its long press.
    /// </summary>
    void PlaceObject(Task t, TaskInfo info, int stepsDone)
    {
        var pm = ProgressManager.manager!;
        int option = pm.chosenOptions.TryGetValue(t.id, out var o) ? o : 0;
        var sprites = stepsDone < 0 && !t.isMultiple ? SpritesOf(t) : option >= 0 && option < t.optionsSprites.Count ? t.optionsSprites[option] : t.sprites;
        int built = stepsDone < 0 || t.spritesPerStep <= 0 ? sprites.Count : Math.Min(sprites.Count, stepsDone * t.spritesPerStep);
        if (t.isOnTask) PlaceSprites(info, sprites, built);
        if (stepsDone >= 0) return;
        info.isExecuted = true;
        info.appliedSprites = new List<string>(sprites);
        if (info.isInteractable && !interactableTasks.Contains(t.id)) interactableTasks.Add(t.id);
        if (t.isOnTask && !info.isFloorTask && !info.isWallTask) AddHoldHandlers(t.id, info);
    }

    static void PlaceSprites(TaskInfo info, List<string> sprites, int built)
    {
        if (info.isWallTask)
        {
            var sp = sprites.Count > 0 ? Merrowby.Platform.Drawing.ArtCatalogue.Get(sprites[0]) : null;
            foreach (var w in info.wallsWithPaper) w.ChangeWallSprites(sp);
        }
        else if (info.isFloorTask)
        {
            var sp = sprites.Count > 0 ? Merrowby.Platform.Drawing.ArtCatalogue.Get(sprites[0]) : null;
            foreach (var f in info.floorsWithTiles) if (f.isFloorOfTask) f.ChangeFloorSprites(sp);
        }
        else
        {
            info.gameObject.SetActive(true);
            for (int k = 0; k < info.spritesRenderers.Count && k < built; k++)
                if (info.spritesRenderers[k].IsAlive) info.spritesRenderers[k].spriteName = sprites[k];
        }
    }

    /// <summary>"FURNITURE_sofa_2", "SERVICE_cleaner", "FURNITURE_tables_1:2": kind, name, option for furniture, step for steps.</summary>
    public static string TokenSpentText(Task t, int option, int stepsDone)
    {
        bool service = t.taskType == TaskType.Management;
        string kind = service ? "SERVICE" : "FURNITURE";
        string opt = service ? "" : "_" + (option + 1);
        string step = t.isMultiple ? ":" + stepsDone : "";
        return kind + "_" + t.analyticsName + opt + step;
    }

    /// <summary>Records an execution and raises the task's end.</summary>
    public void TaskCompleted(Task task, int option)
    {
        RecordCompletion(task, option);
        EventsManager.FireTaskEnded();
    }

    void RecordCompletion(Task task, int option)
    {
        var pm = ProgressManager.manager;
        if (pm == null) return;
        var id = task.id;
        if (!pm.prerequisitesIDsByZone.TryGetValue(id.zone, out var done)) pm.prerequisitesIDsByZone[id.zone] = done = new List<TaskID>();
        if (!done.Contains(id)) done.Add(id);
        if (!pm.tasksExecuted.Contains(id)) pm.tasksExecuted.Add(id);
        if (task.isMultiple) pm.nStepsDone[id] = task.nSteps;
        if (!task.isOnTask) pm.taskSpritesPaths.Remove(id);
        else if (!task.isMultiple)
        {
            var sprites = option >= 0 && option < task.optionsSprites.Count ? task.optionsSprites[option] : task.sprites;
            pm.taskSpritesPaths[id] = new List<string>(sprites);
            RecordOption(id, option);
        }
        switch (task.taskType)
        {
            case TaskType.Furniture: pm.nFurnitureTasks++; break;
            case TaskType.Management: pm.nManagementTasks++; break;
            case TaskType.Product:
                pm.nProductTasks++;
                if (task.product != null) pm.productEarnings.Add(task.product.benefitsPerDay);
                break;
        }
        pm.taskJustCompleted = true;
        pm.lastCompletedTaskID = id;
    }

    public void InitProductCreation(Task productTask, int productTaskIndex)
    {
        SetProductState(productTask, productTaskIndex);
        EventsManager.FireProductInitiated();
    }

    void SetProductState(Task productTask, int productTaskIndex)
    {
        var pm = ProgressManager.manager;
        if (pm == null) return;
        pm.productProgress = 0;
        pm.productEnded = false;
        pm.currentProductTask = productTask;
        pm.productInProgress = true;
        pm.currentProductTaskIndex = productTaskIndex;
    }

    public void EndProductCreation()
    {
        ClearProductState();
        EventsManager.FireProductEnded();
    }

    static void ClearProductState()
    {
        var pm = ProgressManager.manager;
        if (pm == null) return;
        pm.productEnded = false;
        pm.productInProgress = false;
        pm.productProgress = 0;
        pm.currentProductTask = null;
    }

    /// <summary>Finishes the product in production; paid when it started, so nothing is charged here.</summary>
    public IEnumerator EndProductTask(bool checkNextTasks)
    {
        var pm = ProgressManager.manager;
        var p = pm?.currentProductTask;
        if (pm == null || p == null)
        {
            Log.Error("Cafe: a product end was asked with no product in production.");
            yield break;
        }
        if (executingTask) { Log.Warning($"Cafe: the end of product task {p.id} waits for no running execution; skipped."); yield break; }
        var zm = ZoneManager(p.id.zone);
        var info = zm != null && p.id.nTask >= 0 && p.id.nTask < zm.taskInfos.Count ? zm.taskInfos[p.id.nTask] : null;
        executingTask = true;
        try
        {
            // 1-2
            Block(true);
            uiManager?.productProgressRectTransform?.gameObject.SetActive(false);
            if (info != null)
            {
                cameraManager?.MoveCamera(info.GetCameraPoint(), 0);
                info.gameObject.SetActive(true);
            }
            taskAtHand = p;
            ChooseOption(0, true);
            chosenOption = 0;
            yield return RunAnimation(p.animationData, p.id);

            // 3: the product's end and its completion are one change and one save.
            ClearProductState();
            RecordCompletion(p, chosenOption);
            RemoveFromPending(TaskType.Product, p);
            if (info?.makesZoneWalkable == true && zm != null) zm.isWalkable = true;
            pm.RegisterAbandonedTask(true, false, true, p.id);
            EventsManager.FireProductEnded();
            EventsManager.FireTaskEnded();
            LoadNextZoneIfNeeded();
            if (info != null)
            {
                ProcessTaskSprites(p.id, -1);
                PlaceObject(p, info, -1);
                metagameAnimationManager?.UpdateAllCharactersFloors(zm);
                if (metagameAnimationManager?.mainCharacter is { } ziza && ziza.IsAlive) metagameAnimationManager.PutCharacterInNodeOfTask(ziza, info);
            }

            // 4
            yield return RunAnimation(p.postAnimationData, p.id);
            yield return Yielders.WaitFor(1);
            yield return PlayDialog(p, true, true, null);
            pm.RegisterAbandonedTask(false, false, false, null);

            // 5
            if (!p.checkTasksAfterExecution && p.showUIAfterEnd) uiManager?.ShowAllUI();
            RaiseExecuteTaskEnded();
            pm.taskJustCompleted = false;
            Block(false);
        }
        finally
        {
            executingTask = false;
            RefreshSigns();
        }

        // 6
        if (checkNextTasks && p.checkGeneralTasksAfterExecution) yield return CheckNextGeneralTask();
        if (checkNextTasks && p.checkTasksAfterExecution) yield return CheckNTasks(2, p.anotherZoneToCheckTask ? p.anotherZone : p.id.zone);
    }

    /// <summary>The end of an execution cut short in its post dialog: the dialog and the follow-ups again, nothing charged.</summary>
    public IEnumerator ExecuteTaskOnlyPostDialog(TaskID taskID)
    {
        var pm = ProgressManager.manager;
        var t = AssetLoader.LoadTask(taskID);
        if (pm == null || t == null)
        {
            Log.Error($"Cafe: the execution of task {taskID} cannot be resumed; its record does not load.");
            pm?.RegisterAbandonedTask(false, false, false, null);
            yield break;
        }
        // 1
        taskAtHand = t;
        if (!t.isGeneral && ZoneManager(t.id.zone) is { } zm && t.id.nTask >= 0 && t.id.nTask < zm.taskInfos.Count)
        {
            var info = zm.taskInfos[t.id.nTask];
            cameraManager?.MoveCamera(info.GetCameraPoint(), 0);
            if (info.makesZoneWalkable) zm.isWalkable = true;
        }
        // 2-3
        if (HasDialog(t, true))
        {
            pm.RegisterAbandonedTask(true, false, true, taskID);
            yield return PlayDialog(t, true, true, null);
        }
        pm.RegisterAbandonedTask(false, false, false, null);

        if (t.product != null)
        {
            // 4
            if (!t.checkTasksAfterExecution && t.showUIAfterEnd) uiManager?.ShowAllUI();
            RaiseExecuteTaskEnded();
            pm.taskJustCompleted = false;
            Block(false);
            if (t.checkGeneralTasksAfterExecution) yield return CheckNextGeneralTask();
            if (t.checkTasksAfterExecution) yield return CheckNTasks(2, t.anotherZoneToCheckTask ? t.anotherZone : t.id.zone);
            yield break;
        }
        // 5
        if (IsCashierTask(t.id))
        {
            yield return CashierLine(playerInCashierKey1);
            yield return CashierLine(playerInCashierKey2);
            yield return CashierLine(playerInCashierKey3);
        }
        yield return FollowUps(t, true);
        RaiseExecuteTaskEnded();
        pm.taskJustCompleted = false;
    }
}
