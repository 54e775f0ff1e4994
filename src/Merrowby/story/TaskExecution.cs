/*
 * Runs a pending cafe task from the button press until the cafe is given back, as coroutines
 * working on state kept in TasksManager and ProgressManager. PreExecuteTask filters a request and
 * starts ExecuteTask, which claims the run, clears the screen, plays the task according to its
 * kind and hands over to the manager's FinishStep or Complete. A product takes two runs:
 * ExecuteTask only starts it, and EndProductTask later records and places it.
 * ExecuteTaskOnlyPostDialog picks up an execution that stopped at its closing dialog. The flag
 * executingTask keeps runs apart, so code that sets it must also clear it, here through a finally
 * or on the shortfall path.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform;
using System.Collections;
using System.Numerics;

namespace Merrowby.Metagame;

/// <summary>
/// Executing a pending task: the checks, the clearing of the cafe, the animation and the option on the object,
/// and the end that gives the cafe back on every path. The steps that pay stay with the task flow.
/// </summary>
sealed class TaskExecution
{
    /// <summary>
    /// This class keeps no execution state of its own. The flags live on the owner, and its
    /// chosenOption is how ChooseFirstOption reports to ExecuteOnTask and ExecuteTask, with a
    /// negative value meaning cancelled.
    /// </summary>
    readonly TasksManager m;

    internal TaskExecution(TasksManager owner) { m = owner; }

    /// <summary>The execute buttons' entry: refusals that need a panel of their own, else the execution.</summary>
    public void PreExecuteTask(TaskType taskType, int nTask)
    {
        if (m.ExecutionBlocked)
        {
            Log.Info($"Cafe: {taskType} task {nTask} not started: {m.DescribeClaims()} holds starting.");
            return;
        }
        var pm = ProgressManager.manager;
        var t = PendingTask(taskType, nTask);
        if (pm == null || t == null) return;
        if (m.executingTask)
        {
            // A second tap while one runs would pay twice for the screen it owns.
            Log.Warning($"Cafe: task {t.id} asked to execute while another execution runs; ignored.");
            return;
        }
        // Progress holds a single current product, so a second one cannot start before the first
        // has ended.
        if (taskType == TaskType.Product && pm.productInProgress)
        {
            HideTaskListForPanel();
            m.uiTasksManager?.ShowAnotherProductBeingCreatedPanel();
        }
        else if (taskType != TaskType.Product && t.needsZorir && !pm.isZorirInShop)
        {
            // Reached by tasks other than products, since the condition leaves products out of the
            // needsZorir check.
            HideTaskListForPanel();
            m.uiTasksManager?.LoadWaitForZorirPanel();
        }
        else m.StartRoutine(ExecuteTask(taskType, nTask));
        // Raised both after a refusal panel and after the routine was started, so it does not mean
        // the execution is over. The early returns above skip it.
        m.RaisePreExecuteTaskEnded();
    }

    /// <summary>
    /// The index is a position in the pending list of that type, not a task number, and positions
    /// shift when a task is removed. ExecuteTask therefore resolves it once and works with the task
    /// from then on. A null result has already been logged, so callers just leave.
    /// </summary>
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

    /// <summary>
    /// Hides the list and also reports it closed to the panel manager, so that the two agree before
    /// another panel is shown. Does nothing when the list is missing or no longer alive.
    /// </summary>
    void HideTaskListForPanel()
    {
        var list = m.uiTasksManager?.taskListRectTransform;
        if (list == null || !SceneObject.Alive(list)) return;
        list.gameObject.SetActive(false);
        UIPanelManager.manager?.PanelClosed(list);
    }

    /// <summary>
    /// The checks stand before the try on purpose: a refused call must not reach EndExecution,
    /// which would clear executingTask while another run still owns it.
    /// </summary>
    public IEnumerator ExecuteTask(TaskType taskType, int taskIndex)
    {
        var pm = ProgressManager.manager;
        var t = PendingTask(taskType, taskIndex);
        if (pm == null || t == null) yield break;
        if (!CanExecute(pm, t, out var zm, out var info)) yield break;

        // 1-2
        int cost = TasksManager.TaskCost(t);
        // On a shortfall TakeTaskInHand releases its own claim, because the finally below is not
        // yet in force.
        if (!TakeTaskInHand(pm, t, cost)) yield break;

        // goesAhead turns false when the option choice was cancelled. peopleHidden tells the
        // finally whether the characters still have to be shown again.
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
                // The yield break after this still passes through the finally, so the claim taken
                // for the product's start is released there; EndProductTask takes a new one when
                // the product is done.
                m.StartProduct(t, taskIndex, info, zm);
                goesAhead = false;
                yield break;
            }

            // 6
            bool showsPeople = !t.isGeneral && !t.isEmptyTask;
            // Despite its name, a true showsPeople leads to the characters being hidden while the
            // task runs. General and empty tasks leave them visible and the camera where it is.
            if (showsPeople)
            {
                HidePeople(zm, t.removeClients);
                peopleHidden = true;
                if (info != null) m.cameraManager?.MoveCamera(info.GetCameraPoint(), 0);
            }

            // Steps finished in earlier runs; 0 for a single-step task or one with no record yet.
            int stepsBefore = t.isMultiple && pm.nStepsDone.TryGetValue(t.id, out var d) ? d : 0;
            if (t.isOffTask)
            {
                // 7
                yield return m.RunAnimation(t.animationData, t.id);
                // The object goes away only after its animation has played, since it may still be
                // needed on screen until then.
                if (info != null) TasksManager.HideObject(info);
            }
            else if (!t.isOnTask)
            {
                // 8
                if (t.isGeneral) Block(true);
                // The friend character has to be active and in position before the task's
                // animation starts.
                if (t.id.zone == -1 && t.id.nTask == 0) BringZorirIn();
                yield return m.RunAnimation(t.animationData, t.id);
                if (t.isGeneral && t.timeTask && m.uiManager != null) yield return m.uiManager.ShowDarkLayerAllScreen(3, true);
            }
            else
            {
                // 9-14, inside this routine so that its finally covers them.
                for (var run = ExecuteOnTask(pm, t, info, stepsBefore, ui); run.MoveNext();) yield return run.Current;
                // ExecuteOnTask cannot return a value, so a cancel is read from the sign of
                // chosenOption.
                goesAhead = m.chosenOption >= 0;
            }

            // 15
            if (!goesAhead)
            {
                // A cancel undoes the clearing by hand. EndExecution does not lift the input block
                // set by ClearCafeForTask, so leaving out Block(false) would keep the cafe's UI
                // blocked. Resetting peopleHidden stops the finally from showing the characters a
                // second time.
                ShowPeople();
                peopleHidden = false;
                Block(false);
                yield break;
            }

            // With nSteps 3, runs that begin with 0 or 1 steps done go to FinishStep, and the run
            // that begins with 2 goes to Complete. A single-step task goes straight to Complete.
            if (t.isMultiple && stepsBefore < t.nSteps - 1) yield return m.FinishStep(t, taskType, taskIndex, cost, stepsBefore, info, zm);
            else yield return m.Complete(t, taskType, cost, info, zm);
            // Cleared only once FinishStep or Complete has returned. If the routine is stopped
            // inside them the flag is still true, and the finally shows the characters.
            peopleHidden = false;

            // 18
            m.RaiseExecuteTaskEnded();
            // RecordCompletion sets this flag; it is dropped only after the end has been raised.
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
        // For a task with a negative zone this returns true with both out values null, so code
        // after it must test info and zm before use.
        zm = null;
        info = null;
        if (m.executingTask) { Log.Warning($"Cafe: task {t.id} cannot execute while another execution runs."); return false; }
        if (pm.tasksExecuted.Contains(t.id)) { Log.Error($"Cafe: task {t.id} is pending but already executed; not executed again."); return false; }
        zm = t.id.zone >= 0 ? m.ZoneManager(t.id.zone) : null;
        // With 5 objects in the zone, nTask 4 finds the last one and nTask 5 gives null, which the
        // next check refuses.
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
        // Claims the run before anything else happens. The shortfall path has to undo the claim
        // and the hidden signs itself, while taskAtHand keeps pointing at the refused task.
        m.executingTask = true;
        m.uiManager?.HideTaskSigns();
        m.taskAtHand = t;
        // Having exactly the cost is enough. With 3 tokens and a cost of 5 the panel is told 2,
        // the missing amount. Nothing is deducted here.
        if (pm.tokens >= cost) return true;
        HideTaskListForPanel();
        m.uiTasksManager?.ShowNotEnoughTokens(cost - pm.tokens);
        m.executingTask = false;
        m.uiManager?.ShowTaskSigns();
        return false;
    }

    /// <summary>
    /// Each change here needs its counterpart later: EndExecution zeroes the price in flight and
    /// lets the characters idle again, while the input block has to be lifted by the path that ends
    /// the task.
    /// </summary>
    void ClearCafeForTask(Task t, int cost, UIPanelManager? ui)
    {
        ui?.SetTokensPriceInFlight(cost);
        if (m.uiTasksManager != null) m.uiTasksManager.toPrincipal = !t.options;
        m.uiTasksManager?.CloseTaskList(false);
        Block(true);
        m.uiManager?.HideAllUI(true);
        var director = m.metagameAnimationManager;
        director?.mainCharacter?.SetCanIdle(false);
        director?.SetCanIdleZorir(false);
    }

    /// <summary>A task on an object: its option is chosen (or kept from its earlier steps), then placed or given back.</summary>
    IEnumerator ExecuteOnTask(ProgressManager pm, Task t, TaskInfo? info, int stepsBefore, UIPanelManager? ui)
    {
        // 9-10
        if (info?.hasEmptyZoneTask == true && info.emptyZoneTI != null) info.emptyZoneTI.gameObject.SetActive(false);
        // The task's own object replaces the empty-zone object while the option is chosen, so that
        // the design is seen in place. The cancel branch below reverses the swap.
        if (info != null) info.gameObject.SetActive(true);
        // The option is asked for on the first step only. Later steps reuse the recorded one, so
        // all steps of an object show the same design.
        bool first = !t.isMultiple || stepsBefore == 0;
        if (first)
            for (var run = ChooseFirstOption(t); run.MoveNext();) yield return run.Current;
        else
        {
            // A failed lookup leaves kept at 0, which is the option the message announces.
            if (!pm.chosenOptions.TryGetValue(t.id, out int kept))
                Log.Error($"Cafe: task {t.id} has steps but no recorded option; option 0 is used.");
            m.ChooseOption(kept, true);
            m.chosenOption = kept;
        }

        // 11
        if (m.chosenOption < 0)
        {
            // Floor and wall objects stay active on a cancel; other objects are hidden again.
            if (info != null && !info.isFloorTask && !info.isWallTask) info.gameObject.SetActive(false);
            if (info?.hasEmptyZoneTask == true && info.emptyZoneTI != null) info.emptyZoneTI.gameObject.SetActive(true);
            // The price in flight goes to 0 before the token event, so listeners do not meet the
            // cancelled price.
            ui?.SetTokensPriceInFlight(0);
            EventsManager.FireTokensUpdated(pm.tokens);
            yield break;
        }
        // The lower bound of 1 keeps option 0 valid for a task without option sprites. With 3
        // options, 2 passes and 3 falls back to 0.
        if (m.chosenOption >= Math.Max(1, t.optionsSprites.Count))
        {
            Log.Error($"Cafe: task {t.id} has no option {m.chosenOption}; option 0 is used.");
            m.chosenOption = 0;
        }
        // 12-14
        Block(true);
        // For the animation the empty-zone object comes back and the task's own object is hidden
        // again, unless it is a floor or wall. The footprints that lie on the grid are released
        // first, because the old object is about to give way to the new one.
        if (info?.hasEmptyZoneTask == true && info.emptyZoneTI is { } empty)
        {
            empty.gameObject.SetActive(true);
            foreach (var g in empty.spritesGridInfos) if (g.onGrid) m.Occupy(g, false);
            if (!info.isFloorTask && !info.isWallTask) info.gameObject.SetActive(false);
        }
        if (info?.isWallTask == true)
            foreach (var detail in info.emptyWallDetails) if (detail.IsAlive) detail.gameObject.SetActive(false);
        yield return m.RunAnimation(t.animationData, t.id);
    }

    /// <summary>Option 0 stands until the player picks one on the options panel; a panel gone without a pick cancels.</summary>
    IEnumerator ChooseFirstOption(Task t)
    {
        // Option 0 is applied before any panel opens, so the object already shows a design. For a
        // task without options this is also the final choice.
        m.ChooseOption(0, true);
        m.chosenOption = 0;
        if (!t.options) yield break;
        // Must be reset before the panel opens: a true left from an earlier task would end the
        // wait below at once and take option 0 unasked.
        m.optionChosen = false;
        var panel = OpenOptionsPanel(t);
        if (panel == null) { m.chosenOption = -1; yield break; }
        while (!m.optionChosen)
        {
            // Tested on every pass, because a panel that has gone can no longer set optionChosen
            // and the loop would otherwise wait forever with the cafe blocked.
            if (!SceneObject.Alive(panel))
            {
                Log.Error($"Cafe: the options panel of task {t.id} went away without a choice; the execution is cancelled.");
                m.chosenOption = -1;
                break;
            }
            yield return null;
        }
    }

    /// <summary>
    /// Runs from the finally of ExecuteTask after success, cancel, product start or a stop, so it
    /// has to cope with work that was only partly done. It leaves the input block as it finds it.
    /// </summary>
    void EndExecution(ProgressManager pm, UIPanelManager? ui, bool peopleHidden)
    {
        if (peopleHidden) ShowPeople();
        // While a story is loaded the characters are not given their idling back here.
        if (!pm.storyLoaded)
        {
            m.metagameAnimationManager?.mainCharacter?.SetCanIdle(true);
            if (pm.isZorirInShop) m.metagameAnimationManager?.SetCanIdleZorir(true);
        }
        if (ui != null && ui.TokensPriceInFlight > 0) ui.SetTokensPriceInFlight(0);
        // The claim is dropped before the signs are refreshed and shown, so that sign code sees no
        // execution running.
        m.executingTask = false;
        m.RefreshSigns();
        m.uiManager?.ShowTaskSigns();
    }

    /// <summary>
    /// A plain flag, not a count. A task on an object sets it in ClearCafeForTask and again in
    /// ExecuteOnTask, and a single Block(false) lifts it.
    /// </summary>
    internal void Block(bool on)
    {
        if (UIPanelManager.manager != null) UIPanelManager.manager.metagameUIBlocked = on;
    }

    /// <summary>The options panel, or none when it cannot be shown (the execution then ends as a cancel).</summary>
    Merrowby.Platform.Ui.RectTransform? OpenOptionsPanel(Task t)
    {
        // Null stands for both failures, no panel manager or a panel that did not come up.
        // ChooseFirstOption turns it into option -1, which ExecuteOnTask treats as a cancel.
        var tui = m.uiTasksManager;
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

    /// <summary>The checks after an execution: general tasks, then up to two tasks of the task's zone (or the one it names).</summary>
    internal IEnumerator FollowUps(Task t, bool clearTaskAdded)
    {
        // These flags are lowered before the checks and read after them, so they tell whether this
        // round added a task. A stale true would keep the UI hidden below.
        m.generalTaskAddedToPending = false;
        if (t.checkGeneralTasksAfterExecution) yield return m.CheckNextGeneralTask();
        if (clearTaskAdded) m.taskAddedToPending = false;
        m.tasksAddedToPending = false;
        if (t.checkTasksAfterExecution)
        {
            // A task may name another zone to be checked in place of its own.
            yield return m.CheckNTasks(2, t.anotherZoneToCheckTask ? t.anotherZone : t.id.zone);
            // The UI comes back here only when neither check added a pending task.
            if (!m.tasksAddedToPending && !m.generalTaskAddedToPending && t.showUIAfterEnd) m.uiManager?.ShowAllUI();
        }
        else if (t.showUIAfterEnd)
        {
            // Without a zone check nothing further is awaited, so the UI and input return
            // together.
            m.uiManager?.ShowAllUI();
            Block(false);
        }
    }

    /// <summary>
    /// A missing or dead main character only skips the line, and the caller carries on with the
    /// next one.
    /// </summary>
    internal IEnumerator CashierLine(string key)
    {
        var ziza = m.metagameAnimationManager?.mainCharacter;
        if (ziza == null || !ziza.IsAlive) yield break;
        yield return TasksManager.Bounded(ziza.PriorityTalk(key, false), TasksManager.TalkWaitLimit, "Ziza's cashier line");
    }

    /// <summary>
    /// Replaces the bought options of this task with a list of just this one, so earlier entries
    /// for the same id are dropped. Needs a live ProgressManager.
    /// </summary>
    internal void RecordOption(TaskID id, int option)
    {
        var pm = ProgressManager.manager!;
        pm.chosenOptions[id] = option;
        pm.boughtOptions[id] = new List<int> { option };
    }

    /// <summary>
    /// The position is looked up afresh, since it may have moved while the task ran; a missing list
    /// or task gives -1 and skips the UI removal. The second removal goes by the task itself, so it
    /// does no harm if the UI has already taken it out.
    /// </summary>
    internal void RemoveFromPending(TaskType type, Task t)
    {
        var pm = ProgressManager.manager!;
        pm.uiPendingTasksByType.TryGetValue(type, out var list);
        int index = list?.IndexOf(t) ?? -1;
        if (index >= 0 && m.uiTasksManager != null && m.uiTasksManager.IsAlive) m.uiTasksManager.RemovePendingTask(type, index);
        // Whatever the task list did, the model must not keep an executed task pending.
        list?.Remove(t);
        if (pm.pendingTasksByZone.TryGetValue(t.id.zone, out var byZone)) byZone.Remove(t);
    }

    /// <summary>Ziza on the task's tile facing its way; Zorir, when she works here, at the zone's safe place.</summary>
    internal void PlaceCharacters(TaskInfo info, CharacterOrientation facing)
    {
        var director = m.metagameAnimationManager;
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

    /// <summary>
    /// Stops new clients first, then removes the present ones if the task asks for it and the zone
    /// is walkable. The characters only lose their renderers and stay where they are, which lets
    /// ShowPeople bring them back.
    /// </summary>
    void HidePeople(ZoneManager? zm, bool removeClients)
    {
        var director = m.metagameAnimationManager;
        if (director == null) return;
        director.clientsCanBeCreated = false;
        if (zm != null && zm.isWalkable && removeClients) director.DestroyAllClients();
        if (director.player is { } p && p.IsAlive) director.DisableCharacterRenderers(p);
        if (director.mainCharacter is { } z && z.IsAlive) director.DisableCharacterRenderers(z);
        if (ProgressManager.manager?.isZorirInShop == true && director.friendCharacter is { } f && f.IsAlive) director.DisableCharacterRenderers(f);
    }

    /// <summary>
    /// Counterpart of HidePeople. It must be reached after every hide, because it is what allows
    /// clients to be created again; the destroyed clients are not restored. Also called on a cancel
    /// where nobody was hidden.
    /// </summary>
    internal void ShowPeople()
    {
        var director = m.metagameAnimationManager;
        if (director == null) return;
        if (director.mainCharacter is { } z && z.IsAlive) director.EnableCharacterRenderers(z);
        if (ProgressManager.manager?.isZorirInShop == true && director.friendCharacter is { } f && f.IsAlive) director.EnableCharacterRenderers(f);
        if (director.player is { } p && p.IsAlive) director.EnableCharacterRenderers(p);
        director.clientsCanBeCreated = true;
    }

    void BringZorirIn()
    {
        var director = m.metagameAnimationManager;
        if (director?.friendCharacter is not { } zorir || !zorir.IsAlive) return;
        // The object is activated before its sorting order and position are set up.
        zorir.gameObject.SetActive(true);
        zorir.sorter?.InitCharacterSortingOrder();
        director.PutCharacterInFirstPosition(zorir);
    }

    /// <summary>
    /// Leaves the object as the model now says: the chosen option on the renderers built so far (renderer k shows
    /// sprite k), and once complete, marked executed with its long press.
    /// </summary>
    internal void PlaceObject(Task t, TaskInfo info, int stepsDone)
    {
        // Reads the option from progress, not from the manager's chosenOption, so the choice must
        // be recorded before this call; without a record option 0 is placed. A negative stepsDone
        // means the task is complete.
        var pm = ProgressManager.manager!;
        int option = pm.chosenOptions.TryGetValue(t.id, out var o) ? o : 0;
        var sprites = stepsDone < 0 && !t.isMultiple ? TasksManager.SpritesOf(t) : option >= 0 && option < t.optionsSprites.Count ? t.optionsSprites[option] : t.sprites;
        // With 7 sprites and 3 per step, one step done shows 3, two show 6, and three are capped
        // at 7. A completed task, or one with no positive step size, shows the whole design.
        int built = stepsDone < 0 || t.spritesPerStep <= 0 ? sprites.Count : Math.Min(sprites.Count, stepsDone * t.spritesPerStep);
        if (t.isOnTask) TasksManager.PlaceSprites(info, sprites, built);
        // An object with steps left stops here: it is neither marked executed nor given its long
        // press.
        if (stepsDone >= 0) return;
        info.isExecuted = true;
        // A copy, so that later changes to the task's own list do not reach the object.
        info.appliedSprites = new List<string>(sprites);
        if (info.isInteractable && !m.interactableTasks.Contains(t.id)) m.interactableTasks.Add(t.id);
        if (t.isOnTask && !info.isFloorTask && !info.isWallTask) m.AddHoldHandlers(t.id, info);
    }

    /// <summary>Records an execution and raises the task's end.</summary>
    public void TaskCompleted(Task task, int option)
    {
        // Progress is updated before the event, so listeners find the task already executed.
        RecordCompletion(task, option);
        EventsManager.FireTaskEnded();
    }

    /// <summary>
    /// Call once per completion. The id lists skip duplicates, but the type counters and the
    /// product earnings grow with every call.
    /// </summary>
    internal void RecordCompletion(Task task, int option)
    {
        var pm = ProgressManager.manager;
        if (pm == null) return;
        var id = task.id;
        if (!pm.prerequisitesIDsByZone.TryGetValue(id.zone, out var done)) pm.prerequisitesIDsByZone[id.zone] = done = new List<TaskID>();
        if (!done.Contains(id)) done.Add(id);
        if (!pm.tasksExecuted.Contains(id)) pm.tasksExecuted.Add(id);
        if (task.isMultiple) pm.nStepsDone[id] = task.nSteps;
        // A task that is not on an object has no sprites to restore, so its entry is dropped. A
        // multi-step task on an object gets neither sprites nor an option recorded here.
        if (!task.isOnTask) pm.taskSpritesPaths.Remove(id);
        else if (!task.isMultiple)
        {
            // An option outside the list, such as 0 with no option sprites, falls back to the
            // task's plain sprites.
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
        // The state is set before the event, so listeners can already read the current product.
        SetProductState(productTask, productTaskIndex);
        EventsManager.FireProductInitiated();
    }

    /// <summary>
    /// Sets the state without raising an event, for callers that raise it themselves or do not need
    /// it. Progress restarts from 0 and any product set before is replaced.
    /// </summary>
    internal void SetProductState(Task productTask, int productTaskIndex)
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
        // Cleared first, so listeners to the end no longer find a product in production.
        TasksManager.ClearProductState();
        EventsManager.FireProductEnded();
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
        // The end is skipped, not queued. The current product stays set, so a later call can still
        // finish it.
        if (m.executingTask) { Log.Warning($"Cafe: the end of product task {p.id} waits for no running execution; skipped."); yield break; }
        var zm = m.ZoneManager(p.id.zone);
        // Unlike in ExecuteTask, a missing object does not stop the run: the product is still
        // completed and recorded, and just the steps that need the object are left out.
        var info = zm != null && p.id.nTask >= 0 && p.id.nTask < zm.taskInfos.Count ? zm.taskInfos[p.id.nTask] : null;
        m.executingTask = true;
        try
        {
            // 1-2
            Block(true);
            m.uiManager?.productProgressRectTransform?.gameObject.SetActive(false);
            if (info != null)
            {
                m.cameraManager?.MoveCamera(info.GetCameraPoint(), 0);
                info.gameObject.SetActive(true);
            }
            m.taskAtHand = p;
            // A product offers no choice at its end, so option 0 is used throughout.
            m.ChooseOption(0, true);
            m.chosenOption = 0;
            yield return m.RunAnimation(p.animationData, p.id);

            // 3: the product's end and its completion are one change and one save.
            TasksManager.ClearProductState();
            // The local p carries the product past the cleared state; everything from here on has
            // to use it and not the current product in progress data.
            RecordCompletion(p, m.chosenOption);
            RemoveFromPending(TaskType.Product, p);
            if (info?.makesZoneWalkable == true && zm != null) zm.isWalkable = true;
            // Registered before the closing animation and dialog and withdrawn after them, so that
            // a run cut short in between can be resumed by ExecuteTaskOnlyPostDialog without
            // completing the product again.
            pm.RegisterAbandonedTask(true, false, true, p.id);
            EventsManager.FireProductEnded();
            EventsManager.FireTaskEnded();
            m.LoadNextZoneIfNeeded();
            if (info != null)
            {
                // The -1 passed here and to PlaceObject marks the object as complete, not as a
                // number of steps.
                m.ProcessTaskSprites(p.id, -1);
                PlaceObject(p, info, -1);
                m.metagameAnimationManager?.UpdateAllCharactersFloors(zm);
                if (m.metagameAnimationManager?.mainCharacter is { } ziza && ziza.IsAlive) m.metagameAnimationManager.PutCharacterInNodeOfTask(ziza, info);
            }

            // 4
            yield return m.RunAnimation(p.postAnimationData, p.id);
            yield return Yielders.WaitFor(1);
            yield return m.PlayDialog(p, true, true, null);
            pm.RegisterAbandonedTask(false, false, false, null);

            // 5
            if (!p.checkTasksAfterExecution && p.showUIAfterEnd) m.uiManager?.ShowAllUI();
            m.RaiseExecuteTaskEnded();
            pm.taskJustCompleted = false;
            Block(false);
        }
        finally
        {
            // Released before the follow-up checks below, which therefore run outside the claim.
            // An early stop also comes through here.
            m.executingTask = false;
            m.RefreshSigns();
        }

        // 6
        if (checkNextTasks && p.checkGeneralTasksAfterExecution) yield return m.CheckNextGeneralTask();
        // Comes after the general check, and both are skipped when the caller passes false.
        if (checkNextTasks && p.checkTasksAfterExecution) yield return m.CheckNTasks(2, p.anotherZoneToCheckTask ? p.anotherZone : p.id.zone);
    }

    /// <summary>The end of an execution cut short in its post dialog: the dialog and the follow-ups again, nothing charged.</summary>
    public IEnumerator ExecuteTaskOnlyPostDialog(TaskID taskID)
    {
        // Loads the task by its id and not from the pending list, since a completed task has been
        // taken off that list. It neither records the completion again nor claims executingTask.
        var pm = ProgressManager.manager;
        var t = AssetLoader.LoadTask(taskID);
        if (pm == null || t == null)
        {
            Log.Error($"Cafe: the execution of task {taskID} cannot be resumed; its record does not load.");
            // Withdraws the record even though nothing was resumed, so that an unloadable task is
            // not offered for resuming again.
            pm?.RegisterAbandonedTask(false, false, false, null);
            yield break;
        }
        // 1
        m.taskAtHand = t;
        // General tasks and ids without an object skip the camera move, but their dialog and
        // follow-ups still run.
        if (!t.isGeneral && m.ZoneManager(t.id.zone) is { } zm && t.id.nTask >= 0 && t.id.nTask < zm.taskInfos.Count)
        {
            var info = zm.taskInfos[t.id.nTask];
            m.cameraManager?.MoveCamera(info.GetCameraPoint(), 0);
            if (info.makesZoneWalkable) zm.isWalkable = true;
        }
        // 2-3
        if (TasksManager.HasDialog(t, true))
        {
            // Registered again for the length of the dialog, so that a second interruption can be
            // resumed too.
            pm.RegisterAbandonedTask(true, false, true, taskID);
            yield return m.PlayDialog(t, true, true, null);
        }
        pm.RegisterAbandonedTask(false, false, false, null);

        if (t.product != null)
        {
            // 4
            if (!t.checkTasksAfterExecution && t.showUIAfterEnd) m.uiManager?.ShowAllUI();
            // A product repeats the tail of EndProductTask: the end is raised and input returned
            // before the follow-up checks run.
            m.RaiseExecuteTaskEnded();
            pm.taskJustCompleted = false;
            Block(false);
            if (t.checkGeneralTasksAfterExecution) yield return m.CheckNextGeneralTask();
            if (t.checkTasksAfterExecution) yield return m.CheckNTasks(2, t.anotherZoneToCheckTask ? t.anotherZone : t.id.zone);
            yield break;
        }
        // 5
        if (TasksManager.IsCashierTask(t.id))
        {
            yield return CashierLine(m.playerInCashierKey1);
            yield return CashierLine(m.playerInCashierKey2);
            yield return CashierLine(m.playerInCashierKey3);
        }
        // Passing true also clears taskAddedToPending between the general check and the zone
        // check.
        yield return FollowUps(t, true);
        // Here the end is raised after the follow-ups, the reverse of the product branch, so
        // listeners run once the new tasks have been added.
        m.RaiseExecuteTaskEnded();
        pm.taskJustCompleted = false;
    }
}
