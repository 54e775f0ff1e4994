/*
 * Holds the part of a lesson that depends on its target: the flags changed on the shared managers,
 * the element pointed at, the events that end it and the way it is undone. Prepare saves the flags
 * and then changes them, Subscription attaches the handlers, and Restore writes the saved values
 * back, so Restore relies on a Prepare by the same instance. WaitForTarget polls FindTarget and
 * hands the element to PointAt, or ends the lesson when time runs out. Abandon undoes a running
 * lesson without ending it. The switches all go by tutorialTarget, so a new target has to be
 * considered in each.
 */
using Merrowby.Events;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;
using Merrowby.Metagame;

/// <summary>Each target's preparation, its ending events and what is put back at the end.</summary>
public partial class MetagameTutorial
{
    // What Init found before it changed anything; End puts exactly these back.
    bool wasMovementBlocked, wasClosePresent, wasTogglesBlocked, wasFurnitureAndProductBlocked, wasPreExecuteBlocked,
        wasCanAccept, wasLevelPanelCanBeClosed, wasCanGoToLevel, wasOnlyCounter, wasCanChangeTask, wasChangeFurniture,
        wasCloseInteractable, wasAcceptShown;
    /// <summary>
    /// The canvas lifted by RaiseTarget, with the settings it had before. There is room for one, so
    /// it must be lowered before another target is raised, or the first one's settings are lost.
    /// </summary>
    Canvas? raisedCanvas;
    bool raisedCanvasAdded, raisedCanvasOverride;
    int raisedCanvasOrder;
    string raisedCanvasLayer = "UI";
    Action? endHandler;

    /// <summary>
    /// Only forgets the last run: it destroys no marker and lowers no canvas, so that run has to be
    /// ended or abandoned first.
    /// </summary>
    void ResetRun()
    {
        endPending = false;
        waitRoutine = null;
        tutorialTargetRectTransform = null;
        metagameTutorialInfo = metagameTutorialInfo2 = metagameTutorialInfo3 = null;
        raisedCanvas = null;
        raisedCanvasAdded = false;
    }

    /// <summary>
    /// Zero-based place in the booster lists, or -1 for a lesson that is not about a booster;
    /// callers test for that before indexing.
    /// </summary>
    int BoosterIndex => tutorialTarget switch
    {
        TutorialTarget.Booster1 => 0,
        TutorialTarget.Booster2 => 1,
        TutorialTarget.Booster3 => 2,
        _ => -1,
    };

    bool StopsAtOnce(bool abandoned, out string why)
    {
        why = "";
        int b = BoosterIndex;
        // Comparing with true makes a missing bank or an unknown booster count as not infinite, so
        // the lesson goes ahead.
        if (b >= 0 && BankManager.manager?.GetBoosterByID(b)?.IsInfinite() == true)
        {
            why = $"booster {b} is infinite";
            return true;
        }
        // The pattern takes in both targets, so abandoned is required for either: the button
        // lesson and the panel lesson still run the first time.
        if (abandoned && tutorialTarget is TutorialTarget.DecorationLiveOpButton or TutorialTarget.DecorationLiveOpPanel)
        {
            why = "the decoration lessons are not replayed after a restart";
            return true;
        }
        return false;
    }

    /// <summary>The options strip, the level panel and the catalogue's cards may still be loading when their lesson starts.</summary>
    bool TargetMayArriveLater => tutorialTarget switch
    {
        TutorialTarget.ChooseOptionButton or TutorialTarget.AcceptTaskOptionButton => true,
        TutorialTarget.UnlockedProduct => true,
        TutorialTarget.DayProgressBar or TutorialTarget.Booster1 or TutorialTarget.Booster2 or TutorialTarget.Booster3 => true,
        _ => false,
    };

    /// <summary>
    /// When abandoned is set, the cases that need an open list, a level panel or a floor being
    /// decorated bring that back first, since the lesson is starting again without the steps that
    /// led to it.
    /// </summary>
    void Prepare(bool abandoned)
    {
        var ui = UIPanelManager.manager;
        // A list that has been destroyed is treated as absent, so the null checks below cover both
        // cases.
        var list = uiTasksManager != null && uiTasksManager.IsAlive ? uiTasksManager : null;
        var tm = uiManager?.tasksManager ?? list?.tasksManager;
        var pm = ProgressManager.manager;
        var transitions = ScenesTransitionManager.instance;
        // Read ahead of the switch, which overwrites them. The fallbacks are the unrestricted
        // values for panel and level, true, and false for the blocks; they matter if a manager is
        // missing now but there when Restore runs.
        wasMovementBlocked = ui?.movementBlocked ?? false;
        wasLevelPanelCanBeClosed = ui?.levelPanelCanBeClosed ?? true;
        wasOnlyCounter = ui?.onlyCounterCanBeChanged ?? false;
        wasCanGoToLevel = transitions?.canGoToLevel ?? true;
        wasCanChangeTask = tm?.canChangeTask ?? false;
        wasPreExecuteBlocked = tm?.preExecuteTaskBlocked ?? false;
        wasChangeFurniture = AdsManager.instance?.isChangeFurnitureTutorial ?? false;

        switch (tutorialTarget)
        {
            case TutorialTarget.TaskListButton:
                // Only movementBlocked is put back by Restore; metagameUIBlocked stays lifted
                // after the lesson.
                if (ui != null) { ui.metagameUIBlocked = false; ui.movementBlocked = true; }
                if (list != null) { wasClosePresent = list.closeTaskListButtonPresent; list.closeTaskListButtonPresent = false; }
                break;
            case TutorialTarget.PreExecuteTaskButton:
                if (abandoned) OpenTaskListFromButton(null);
                // Saved after the list has been reopened, so the value kept is the one that
                // opening left behind.
                if (list != null) { wasTogglesBlocked = list.togglesBlocked; list.togglesBlocked = true; }
                break;
            case TutorialTarget.ChooseOptionButton:
                if (abandoned) ReplayFloorExecution(tm);
                if (list != null)
                {
                    wasCanAccept = list.canAcceptOption;
                    // Choosing a design is what ends this lesson, so accepting is shut off both by
                    // this flag and by hiding the button.
                    list.canAcceptOption = false;
                    // Noted so that Restore does not bring up a button that was not showing before
                    // the lesson.
                    wasAcceptShown = SceneObject.Alive(list.acceptOptionButton) && list.acceptOptionButton!.gameObject.activeSelf;
                    SetActive(list.acceptOptionButton?.gameObject, false);
                }
                break;
            case TutorialTarget.AcceptTaskOptionButton:
                if (abandoned) ReplayFloorExecution(tm);
                break;
            case TutorialTarget.TaskTypesToggles:
                if (abandoned) OpenTaskListFromButton(TaskType.Management);
                if (list != null)
                {
                    wasFurnitureAndProductBlocked = list.furnitureAndProductTogglesBlocked;
                    list.furnitureAndProductTogglesBlocked = true;
                    // A list without a close button is recorded as interactable, and the checks on
                    // both sides then skip the button itself.
                    wasCloseInteractable = list.taskListCloseButton?.interactable ?? true;
                    if (SceneObject.Alive(list.taskListCloseButton)) list.taskListCloseButton!.interactable = false;
                }
                if (tm != null) tm.preExecuteTaskBlocked = true;
                break;
            case TutorialTarget.DayProgressBar:
            case TutorialTarget.Booster1:
            case TutorialTarget.Booster2:
            case TutorialTarget.Booster3:
                if (abandoned && ui != null)
                {
                    ui.metagameUIBlocked = false;
                    ui.OpenLevelPanel();
                }
                // Set after OpenLevelPanel, so the panel is already requested when the lock goes
                // on. Restore writes back both this flag and canGoToLevel.
                if (ui != null) ui.levelPanelCanBeClosed = false;
                if (transitions != null) transitions.canGoToLevel = false;
                break;
            case TutorialTarget.OpenProductCatalogButton:
                if (abandoned) OpenTaskListFromButton(TaskType.Product);
                break;
            case TutorialTarget.ProductProgressBar:
                if (abandoned && ui != null) ui.metagameUIBlocked = false;
                if (ui != null) ui.movementBlocked = true;
                break;
            case TutorialTarget.OpenZoneButton:
                // One opening and one darkening whatever the path: the list darkens the screen as it opens.
                if (abandoned) OpenTaskListFromButton(TaskType.Furniture);
                if (pm != null) pm.lastTaskAddedType = TaskType.Furniture;
                // After an abandoned start the list was opened a few steps earlier, and the
                // TaskListOpen test is what prevents a second opening.
                if (list != null && !list.TaskListOpen) list.OpenTaskList(false);
                break;
            case TutorialTarget.ChangeObject:
                if (abandoned)
                {
                    if (ui != null) ui.metagameUIBlocked = false;
                    uiManager?.HideTaskSigns();
                }
                if (AdsManager.instance != null) AdsManager.instance.isChangeFurnitureTutorial = true;
                // Also moves the camera to the counter, so the player is looking at the arrow when
                // the lesson begins.
                ShowCounterArrow();
                SetActive(uiManager?.skipTutorialButton?.gameObject, true);
                if (ui != null) ui.onlyCounterCanBeChanged = true;
                if (tm != null) tm.canChangeTask = true;
                break;
        }
    }

    /// <summary>
    /// Reopens the task list for a lesson that starts again. A null tab leaves the last added type
    /// alone; any other is written before the list opens. Without a panel manager or a live list
    /// nothing happens, not even the unblocking.
    /// </summary>
    void OpenTaskListFromButton(TaskType? tab)
    {
        var ui = UIPanelManager.manager;
        var list = uiTasksManager;
        if (ui == null || list == null || !list.IsAlive) return;
        ui.metagameUIBlocked = false;
        if (tab is { } t && ProgressManager.manager is { } pm) pm.lastTaskAddedType = t;
        if (!list.TaskListOpen) list.OpenTaskList(true);
    }

    static void ReplayFloorExecution(TasksManager? tm)
    {
        // A task already being executed is left alone, since starting another would run two
        // executions on one manager.
        if (tm == null || !tm.IsAlive || tm.executingTask) return;
        tm.StartRoutine(tm.ExecuteTask(TaskType.Furniture, 0));
    }

    /// <summary>Puts back what Init changed; the first-time steps are reported only for a lesson the player finished.</summary>
    void Restore(bool finished = true)
    {
        // The managers are looked up again instead of being kept from Prepare, so one that has
        // gone in the meantime is passed over.
        var ui = UIPanelManager.manager;
        var list = uiTasksManager != null && uiTasksManager.IsAlive ? uiTasksManager : null;
        var tm = uiManager?.tasksManager ?? list?.tasksManager;
        var transitions = ScenesTransitionManager.instance;
        // Done for whichever target it is, ahead of its own case; when nothing was raised it
        // returns at once.
        LowerRaisedCanvas();
        switch (tutorialTarget)
        {
            case TutorialTarget.TaskListButton:
                if (ui != null) ui.movementBlocked = wasMovementBlocked;
                if (list != null) list.closeTaskListButtonPresent = wasClosePresent;
                break;
            case TutorialTarget.PreExecuteTaskButton:
                // Abandon passes finished as false, so a lesson cut short is put back without
                // being reported as a completed step.
                if (finished) EventsManager.FireFTUEStep(FTUE_STEP_NAME.Tutorial_Renove_Floor);
                if (list != null) list.togglesBlocked = wasTogglesBlocked;
                break;
            case TutorialTarget.ChooseOptionButton:
                if (list != null)
                {
                    list.canAcceptOption = wasCanAccept;
                    // Only the lesson that hands over to the Accept lesson gives the button back.
                    if (nOption == 2 && wasAcceptShown) SetActive(list.acceptOptionButton?.gameObject, true);
                }
                break;
            case TutorialTarget.AcceptTaskOptionButton:
                if (finished) EventsManager.FireFTUEStep(FTUE_STEP_NAME.Tutorial_Choose_Floor_OK);
                break;
            case TutorialTarget.TaskTypesToggles:
                if (list != null)
                {
                    list.furnitureAndProductTogglesBlocked = wasFurnitureAndProductBlocked;
                    if (SceneObject.Alive(list.taskListCloseButton)) list.taskListCloseButton!.interactable = wasCloseInteractable;
                }
                if (tm != null) tm.preExecuteTaskBlocked = wasPreExecuteBlocked;
                break;
            case TutorialTarget.DayProgressBar:
            case TutorialTarget.Booster1:
            case TutorialTarget.Booster2:
            case TutorialTarget.Booster3:
                // The step number is computed from the day: day 1 gives 38 and day 3 gives 40. The
                // enum's numeric values must keep to this, and days outside 1 to 3 report nothing.
                if (finished && tutorialTarget == TutorialTarget.DayProgressBar && nDay is >= 1 and <= 3)
                    EventsManager.FireFTUEStep((FTUE_STEP_NAME)(nDay + 37));
                if (ui != null) ui.levelPanelCanBeClosed = wasLevelPanelCanBeClosed;
                if (transitions != null) transitions.canGoToLevel = wasCanGoToLevel;
                // For the day lesson the index is -1 and this is skipped. The count check covers a
                // panel with fewer buttons than boosters.
                if (BoosterIndex >= 0 && ui != null && BoosterIndex < ui.boosterActiveButtons.Count)
                    SetActive(ui.boosterActiveButtons[BoosterIndex]?.gameObject, false);
                break;
            case TutorialTarget.OpenProductCatalogButton:
                // Prepare saves nothing for this target, so the toggles are simply unblocked and
                // not returned to an earlier value.
                if (list != null) list.togglesBlocked = false;
                break;
            case TutorialTarget.ProductProgressBar:
                if (ui != null) ui.movementBlocked = wasMovementBlocked;
                break;
            case TutorialTarget.ChangeObject:
                SetActive(uiManager?.skipTutorialButton?.gameObject, false);
                HideCounterArrow();
                if (ui != null) ui.onlyCounterCanBeChanged = wasOnlyCounter;
                if (tm != null) tm.canChangeTask = wasCanChangeTask;
                if (AdsManager.instance != null) AdsManager.instance.isChangeFurnitureTutorial = wasChangeFurniture;
                ui?.ShowStatusPanelTween();
                break;
            case TutorialTarget.DecorationLiveOpButton:
                if (uiManager != null && uiManager.IsAlive) uiManager.HideAllUI(true);
                break;
        }
    }

    /// <summary>The element the lesson teaches, when it is on the screen now.</summary>
    RectTransform? FindTarget()
    {
        var ui = UIPanelManager.manager;
        var list = uiTasksManager != null && uiTasksManager.IsAlive ? uiTasksManager : null;
        var hud = uiManager != null && uiManager.IsAlive ? uiManager : null;
        RectTransform? t = tutorialTarget switch
        {
            TutorialTarget.TaskListButton => hud?.taskListButtonRectTransform,
            TutorialTarget.PreExecuteTaskButton => list?.FirstPendingTaskButton(taskType),
            TutorialTarget.ChooseOptionButton => list?.TaskOptionRectTransform(0),
            TutorialTarget.AcceptTaskOptionButton => list?.acceptOptionButton?.GetComponent<RectTransform>(),
            TutorialTarget.TaskTypesToggles => list?.ManagementToggleRectTransform(),
            TutorialTarget.DayProgressBar => ui?.dayProgressBar,
            TutorialTarget.OpenProductCatalogButton => hud?.productCatalogButtonRectTransform,
            TutorialTarget.UnlockedProduct => list?.firstProductCatalogItemRectTransform,
            TutorialTarget.ProductProgressBar => hud?.productProgressRectTransform,
            TutorialTarget.OpenZoneButton => list?.OpenZoneButtonRectTransform(),
            TutorialTarget.Booster1 or TutorialTarget.Booster2 or TutorialTarget.Booster3 =>
                ui?.boostersRectTransforms is { } b && BoosterIndex < b.Count ? b[BoosterIndex] : null,
            TutorialTarget.DecorationLiveOpButton => LiveOpsLocator.GetAvailableDecorationLiveOp() != null ? hud?.decorationLiveOpButtonRectTransform : null,
            TutorialTarget.DecorationLiveOpPanel => LiveOpsLocator.GetAvailableDecorationLiveOp() != null ? hud?.decorationLiveOpPanelRectTransform : null,
            _ => null,
        };
        // Checks that the element exists, not that it is visible; WaitForTarget adds the
        // activeInHierarchy test.
        return t != null && t.IsAlive ? t : null;
    }

    /// <summary>
    /// Looks for the target once per frame, the first time before any wait, so one that is already
    /// there is marked without delay. The loop also stops once running is cleared.
    /// </summary>
    System.Collections.IEnumerator WaitForTarget()
    {
        double start = RealTime.Seconds;
        while (running)
        {
            if (FindTarget() is { } target && target.gameObject.activeInHierarchy)
            {
                // Cleared first because the routine is about to finish by itself; Abandon would
                // otherwise later try to stop a routine that is over.
                waitRoutine = null;
                PointAt(target);
                yield break;
            }
            // Tested after the search, so a target that appears on the very frame the time runs
            // out is still used.
            if (RealTime.Seconds - start >= TargetWaitSeconds)
            {
                waitRoutine = null;
                Log.Error($"Tutorial {name}: its {tutorialTarget} did not come within {TargetWaitSeconds} s; the lesson ends");
                End();
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>The target alone above the layers: shown, in its place, on a canvas of its own.</summary>
    void RaiseTarget(RectTransform target)
    {
        SetActive(target.gameObject, true);
        if (uiManager != null && uiManager.IsAlive) uiManager.PlaceShown(target);
        var c = target.gameObject.GetComponent<Canvas>();
        // Must be noted before the next step adds a canvas, or an added one could not be told from
        // the element's own.
        raisedCanvasAdded = c == null;
        c ??= target.gameObject.AddComponent<Canvas>();
        raisedCanvas = c;
        // The three settings are copied before they are overwritten below; LowerRaisedCanvas
        // writes exactly these back.
        raisedCanvasOverride = c.overrideSorting;
        raisedCanvasOrder = c.sortingOrder;
        raisedCanvasLayer = c.sortingLayerName;
        c.overrideSorting = true;
        c.sortingLayerName = "UI";
        c.sortingOrder = sortingOrderForTutorialTargets;
    }

    void LowerRaisedCanvas()
    {
        var c = raisedCanvas;
        // Dropping the reference first makes a second call do nothing, so old settings cannot be
        // applied twice.
        raisedCanvas = null;
        if (c == null || !c.IsAlive) return;
        c.overrideSorting = raisedCanvasOverride;
        c.sortingOrder = raisedCanvasOrder;
        c.sortingLayerName = raisedCanvasLayer;
        // A canvas that was added for the lesson is switched off, not removed from the element.
        if (raisedCanvasAdded) c.enabled = false;
    }

    /// <summary>
    /// Created on first use and then kept, so attaching and detaching pass the same delegate.
    /// </summary>
    Action EndHandler => endHandler ??= End;

    public void SuscribeToInputEvents() => Subscription(true);
    public void UnSuscribeFromInputEvents() => Subscription(false);

    /// <summary>
    /// One method both attaches and detaches, which keeps the two lists in step. The target and
    /// hasOKButton must not change between the calls, or handlers stay behind. Detaching a handler
    /// that was never attached has no effect.
    /// </summary>
    void Subscription(bool on)
    {
        var h = EndHandler;
        var ui = UIPanelManager.manager;
        var list = uiTasksManager != null && uiTasksManager.IsAlive ? uiTasksManager : null;
        var tm = uiManager?.tasksManager ?? list?.tasksManager;
        var hud = uiManager;
        if (hasOKButton && hud != null) { if (on) hud.OnOKPressed += h; else hud.OnOKPressed -= h; }
        // Going to a level ends the day lesson; any other lesson is only dropped.
        if (tutorialTarget != TutorialTarget.DayProgressBar) { if (on) EventsManager.OnToCore += AbandonHandler; else EventsManager.OnToCore -= AbandonHandler; }
        // TaskTypesToggles, UnlockedProduct and DecorationLiveOpPanel have no case, so among the
        // events handled here only the OK press can end those lessons.
        switch (tutorialTarget)
        {
            case TutorialTarget.TaskListButton:
                if (list != null) { if (on) list.OnTaskListOpened += h; else list.OnTaskListOpened -= h; }
                break;
            case TutorialTarget.PreExecuteTaskButton:
                if (tm != null) { if (on) tm.OnPreExecuteTaskEnded += h; else tm.OnPreExecuteTaskEnded -= h; }
                break;
            case TutorialTarget.ChooseOptionButton:
                if (list != null) { if (on) list.OnOptionChosen += h; else list.OnOptionChosen -= h; }
                break;
            case TutorialTarget.AcceptTaskOptionButton:
                if (list != null) { if (on) list.OnOptionAccepted += h; else list.OnOptionAccepted -= h; }
                break;
            case TutorialTarget.DayProgressBar:
                // The day lesson ends on whichever comes first, the panel closing or the player
                // leaving for a level, so both handlers must come off together.
                if (ui != null) { if (on) ui.OnLevelPanelClosed += LevelPanelClosed; else ui.OnLevelPanelClosed -= LevelPanelClosed; }
                if (on) EventsManager.OnToCore += h; else EventsManager.OnToCore -= h;
                break;
            case TutorialTarget.OpenProductCatalogButton:
                if (on) GUIEventsManager.OnProductCatalogOpened += h; else GUIEventsManager.OnProductCatalogOpened -= h;
                break;
            case TutorialTarget.ProductProgressBar:
                if (list != null) { if (on) list.OnElaborateProductPanelOpened += h; else list.OnElaborateProductPanelOpened -= h; }
                break;
            case TutorialTarget.OpenZoneButton:
                if (list != null) { if (on) list.OnOpenZoneButtonPressed += h; else list.OnOpenZoneButtonPressed -= h; }
                break;
            case TutorialTarget.Booster1:
                // A booster lesson listens only for its own booster, but closing the level panel
                // ends it as well, so it cannot outlive the panel.
                if (ui != null) { if (on) { ui.OnLevelPanelClosed += LevelPanelClosed; ui.OnBooster1Selected += Booster1; } else { ui.OnLevelPanelClosed -= LevelPanelClosed; ui.OnBooster1Selected -= Booster1; } }
                break;
            case TutorialTarget.Booster2:
                if (ui != null) { if (on) { ui.OnLevelPanelClosed += LevelPanelClosed; ui.OnBooster2Selected += Booster2; } else { ui.OnLevelPanelClosed -= LevelPanelClosed; ui.OnBooster2Selected -= Booster2; } }
                break;
            case TutorialTarget.Booster3:
                if (ui != null) { if (on) { ui.OnLevelPanelClosed += LevelPanelClosed; ui.OnBooster3Selected += Booster3; } else { ui.OnLevelPanelClosed -= LevelPanelClosed; ui.OnBooster3Selected -= Booster3; } }
                break;
            case TutorialTarget.ChangeObject:
                if (list != null) { if (on) list.OnOptionsPanelOpened += h; else list.OnOptionsPanelOpened -= h; }
                // Two ways out: opening the options panel, or pressing the skip button that
                // Prepare shows.
                if (hud != null) { if (on) hud.OnSkippedTutorial += h; else hud.OnSkippedTutorial -= h; }
                break;
            case TutorialTarget.DecorationLiveOpButton:
                if (on) EventsManager.OnLiveOpButtonPressed += h; else EventsManager.OnLiveOpButtonPressed -= h;
                break;
        }
    }

    /// <summary>
    /// The cafe is left while the lesson runs: its blocks on the persistent panels are lifted and its listeners
    /// removed, without ending it, so the story does not move on inside the level.
    /// </summary>
    public void Abandon()
    {
        if (!running) return;
        // Cleared before the rest, so a repeated call returns at the guard above and the waiting
        // loop would not go round again.
        running = false;
        // Detached before anything is put back, so an event raised during the restoring cannot
        // call End and move the story on.
        UnSuscribeFromInputEvents();
        waitRoutine?.Stop();
        waitRoutine = null;
        Restore(finished: false);
        HideBox();
        if (hasDarkLayer) SetActive(uiManager?.darkLayerTutorial, false);
        // Comes after Restore has lowered the target's canvas; the markers hang under the targets
        // and are destroyed separately from them.
        DestroyMarkers();
        tutorialTargetRectTransform = null;
    }

    /// <summary>
    /// Kept like endHandler, but separate from it, because leaving for a level must drop most
    /// lessons without ending them.
    /// </summary>
    Action? abandonHandler;
    Action AbandonHandler => abandonHandler ??= Abandon;

    void LevelPanelClosed() => End();
    void Booster1() => End();
    void Booster2() => End();
    void Booster3() => End();

    /// <summary>
    /// Null, destroyed and already correct objects are skipped, so callers need no checks of their
    /// own. It compares activeSelf, so an object switched on under an inactive parent still does
    /// not show.
    /// </summary>
    static void SetActive(SceneObject? o, bool on)
    {
        if (SceneObject.Alive(o) && o!.activeSelf != on) o.SetActive(on);
    }
}
