/*
 * Drives the current story from currentEventIndex to its last step, then records it as told and
 * starts a queued one. PlayNextStoryStep saves the place, loads the portraits once per story and
 * calls FinishStep, which makes the step current, subscribes to it and runs its action. When the
 * ending event comes, EndStep runs the epilogue and raises the step's own end; OnStepEnded then
 * unsubscribes the step and plays the next one or closes the story. One step is subscribed at a
 * time, and subscribedStep is the guard that makes late or repeated endings harmless.
 */
using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;

/// <summary>
/// The steps of the story being told: each is made current, listens for its ending event before its action runs
/// (an ending raised inside the action still counts), and on its end the next step or the story's end follows.
/// A step whose ending can never come ends on the next frame with a log, so no story waits for ever.
/// </summary>
public partial class StoryManager
{
    public const float FacadeFadeSeconds = 2f;

    /// <summary>
    /// Undoes the subscription made by SubscribeEnding. It holds the very object subscribed to, so
    /// the handler is removed from the right one even if the manager field has changed since. Null
    /// when the step had nothing to listen to.
    /// </summary>
    Action? stepUnsubscribe;
    /// <summary>
    /// The step whose ending counts now; null between steps. EndStep and UnSuscribeStep do nothing
    /// for any other step.
    /// </summary>
    StoryStep? subscribedStep;
    readonly Action onStepEnded;

    /// <summary>
    /// Set in the constructor because a field initializer cannot refer to an instance method.
    /// </summary>
    public StoryManager() => onStepEnded = OnStepEnded;

    /// <summary>Performs the step at the current index of the current story.</summary>
    public void PlayNextStoryStep(bool abandoned)
    {
        var story = currentStory;
        if (story == null) return;
        int index = currentEventIndex;
        // Valid indexes run from 0 to Count - 1: index 5 in a story of five steps ends here. The
        // story is still recorded as told, and a queued one can start.
        if (index < 0 || index >= story.sequence.Count)
        {
            Log.Error($"Story {story.id}: step {index} is outside its {story.sequence.Count} steps; the story ends");
            EndStoryAfterLastStep(story);
            return;
        }
        SaveStoryPlace();
        var step = story.sequence[index];
        if (!story.dialogsObjectsLoaded)
        {
            // Set before the load, so the portraits are requested once: the list below covers the
            // dialogs from this step to the story's end, and later steps go straight to
            // FinishStep. EndStoryAfterLastStep clears it again.
            story.dialogsObjectsLoaded = true;
            var others = OtherCharactersInStoryDialogs(story.sequence, index);
            if (others.Count > 0 && uiDialogManager != null && uiDialogManager.IsAlive)
            {
                uiDialogManager.LoadCharactersSprites(others, () =>
                {
                    // The portraits may arrive after the story was cut short.
                    if (currentStory == story && currentEventIndex == index) FinishStep(step, abandoned);
                });
                // The callback above plays the step; going on from here would play it twice.
                return;
            }
        }
        FinishStep(step, abandoned);
    }

    /// <summary>A kill from here resumes at this step.</summary>
    static void SaveStoryPlace()
    {
        var pm = ProgressManager.manager;
        if (pm == null) return;
        RealTime.Guard(() => pm.SavePlayerProgress(), "Story place");
    }

    /// <summary>A step starts, with whether it is the first after a kill.</summary>
    public event Action<StoryStep, bool>? OnStepStarted;

    public void FinishStep(StoryStep step, bool abandoned)
    {
        // The step is recorded before it is subscribed and run, because RunAction and EndSoon
        // compare against currentStep and OnStepEnded reads it to know what to unsubscribe.
        // Without a progress manager the story manager keeps the step itself.
        if (ProgressManager.manager is { } pm) pm.currentStep = step;
        else ownStep = step;
        SuscribeStep(step);
        // For a Dialog step the block is lifted in Epilogue.
        if (step.blockTogglesOfTaskList && uiTasksManager != null) uiTasksManager.togglesBlocked = true;
        OnStepStarted?.Invoke(step, abandoned);
        // One line a step: a story that stops somewhere can be followed in the log.
        Log.Info($"Story {currentStory?.id}: step {currentEventIndex} ({step.stepType}{(step.tutorial != null ? " " + step.tutorial.name : "")}){(abandoned ? " resumes" : "")}");
        // The step may be over when this returns. ZorirRunsErrand, for example, raises its ending
        // inside the action, so EndStep, OnStepEnded and the next step's FinishStep all run within
        // this call. Code added after it must not assume that this step is still current.
        RealTime.Guard(() => RunAction(step, abandoned), $"Story step {step.stepType}");
    }

    /// <summary>The characters other than Ziza who speak in the dialogs from that step on, each once.</summary>
    public static List<Character> OtherCharactersInStoryDialogs(List<StoryStep> steps, int sequenceIndex)
    {
        var result = new List<Character>();
        // Starts at the step being played, so a story resumed at step 2 does not load speakers who
        // appear just in steps 0 and 1. A negative index counts as 0.
        for (int i = Math.Max(0, sequenceIndex); i < steps.Count; i++)
        {
            if (steps[i].stepType != StoryStepType.Dialog || steps[i].dialog == null) continue;
            foreach (var c in steps[i].dialog!.GetOtherCharactersInDialog())
                if (c != Character.Ziza && c != Character.None && !result.Contains(c)) result.Add(c);
        }
        return result;
    }

    // ---- subscriptions of one step ----------------------------------------------------------------

    public void SuscribeStep(StoryStep step)
    {
        // Drops whatever was still subscribed, so an ending meant for the former step cannot end
        // this one.
        if (subscribedStep != null) UnSuscribeStep(subscribedStep);
        subscribedStep = step;
        // Two links make up the chain: the outside event calls EndStep, and the step's own event,
        // raised by EndStep, calls OnStepEnded.
        step.OnStepEnded += onStepEnded;
        Action end = () => EndStep(step);
        stepUnsubscribe = SubscribeEnding(step, end);
    }

    public void UnSuscribeStep(StoryStep step)
    {
        // A step that is not the subscribed one is left alone, so a late or second call cannot cut
        // off the step now running.
        if (subscribedStep != step) return;
        step.OnStepEnded -= onStepEnded;
        stepUnsubscribe?.Invoke();
        stepUnsubscribe = null;
        subscribedStep = null;
    }

    /// <summary>Whether the step still listens for its end (tests and the back key read it).</summary>
    public bool IsStepSubscribed(StoryStep step) => subscribedStep == step;

    /// <summary>
    /// Returns the action that removes the handler, or null when the source is missing or the kind
    /// has no ending event. RunAction meets the same cases and calls EndSoon, so a null here does
    /// not leave the story stuck.
    /// </summary>
    Action? SubscribeEnding(StoryStep step, Action end)
    {
        switch (step.stepType)
        {
            case StoryStepType.Level:
                EventsManager.OnToCore += end; return () => EventsManager.OnToCore -= end;
            case StoryStepType.OpenTaskList:
                if (uiTasksManager is { } l1) { l1.OnTaskListClosed += end; return () => l1.OnTaskListClosed -= end; }
                return null;
            // Ends when the list opens, while OpenTaskList ends when it closes, though both run
            // the same OpenTaskList call. The next step therefore begins with the list on screen.
            case StoryStepType.OpenTaskListProductToggle:
                if (uiTasksManager is { } l2) { l2.OnTaskListOpened += end; return () => l2.OnTaskListOpened -= end; }
                return null;
            case StoryStepType.CheckTask:
                if (tasksManager is { } tm) { tm.OnCheckNextTaskEnded += end; return () => tm.OnCheckNextTaskEnded -= end; }
                return null;
            case StoryStepType.Animation:
                if (metagameAnimationManager is { } mam)
                {
                    // The event has its own delegate type, so the ending is wrapped. The wrapper
                    // is kept in a variable because removing a newly written lambda would not
                    // match the one added.
                    MetagameAnimationManager.AnimationEnded h = () => end();
                    mam.OnAnimationEnded += h;
                    return () => mam.OnAnimationEnded -= h;
                }
                return null;
            case StoryStepType.Sentence:
            case StoryStepType.Dialog:
                if (uiDialogManager is { } dm) { dm.OnDialogEnded += end; return () => dm.OnDialogEnded -= end; }
                return null;
            case StoryStepType.Tutorial:
                if (step.tutorial is { } t) { t.OnTutorialEnded += end; return () => t.OnTutorialEnded -= end; }
                return null;
            case StoryStepType.OpenNameInput:
                if (UISettingsManager.manager is { } s1) { s1.OnUserNameChanged += end; return () => s1.OnUserNameChanged -= end; }
                return null;
            case StoryStepType.OpenPiggyNameInput:
                if (UISettingsManager.manager is { } s2) { s2.OnGuineaPigNameChanged += end; return () => s2.OnGuineaPigNameChanged -= end; }
                return null;
            case StoryStepType.Ring: OnRingEnded += end; return () => OnRingEnded -= end;
            case StoryStepType.Call: OnCallEnded += end; return () => OnCallEnded -= end;
            case StoryStepType.ZorirRunsErrand: OnZorirRunsErrandEnded += end; return () => OnZorirRunsErrandEnded -= end;
            case StoryStepType.OpenZoneReminder: OnOpenZoneReminderEnded += end; return () => OnOpenZoneReminderEnded -= end;
            case StoryStepType.ChoosePiggy: OnPiggyChosen += end; return () => OnPiggyChosen -= end;
            case StoryStepType.ZorirBringsPiggy: OnZorirBringsPiggyEnded += end; return () => OnZorirBringsPiggyEnded -= end;
            case StoryStepType.EnjoyZorirParty: OnZorirPartyEnded += end; return () => OnZorirPartyEnded -= end;
            case StoryStepType.GreetViewers: OnGreetViewersEnded += end; return () => OnGreetViewersEnded -= end;
            default: return null;
        }
    }

    // ---- actions ----------------------------------------------------------------------------------

    void RunAction(StoryStep step, bool abandoned)
    {
        var ui = UIPanelManager.manager;
        var pm = ProgressManager.manager;
        switch (step.stepType)
        {
            case StoryStepType.Level:
                var stm = ScenesTransitionManager.instance;
                if (stm == null) { EndSoon(step, "no scene transitions"); return; }
                // The ending may be raised inside this call. That is why the check below also asks
                // whether the step is still current before it treats the trip as refused.
                stm.ToLevel();
                // A refused trip (a scene change running, no level left) never raises its end.
                if (!stm.inTransition && currentStep == step) EndSoon(step, "the trip to the level was refused");
                return;
            case StoryStepType.OpenTaskList:
                if (uiTasksManager == null) { EndSoon(step, "no task list"); return; }
                // The name is built from the level before the current one: level 8 gives
                // Screen_Bloc_7. Levels without a matching enum name fire nothing.
                if (pm != null && Enum.TryParse<FTUE_STEP_NAME>($"Screen_Bloc_{pm.currentLevel - 1}", true, out var ftue) && Enum.IsDefined(ftue))
                    EventsManager.FireFTUEStep(ftue);
                ui?.DarkenScreen(null);
                uiTasksManager.OpenTaskList(false);
                return;
            case StoryStepType.CheckTask:
                // Kept on the step because Epilogue reads lastTaskChecked from this manager first.
                step.tasksManager = tasksManager;
                if (tasksManager == null) { EndSoon(step, "no task flow"); return; }
                // A resumed step with a recorded task goes back to that task. A fresh step, or a
                // resumed one with no task recorded, checks the next task of the step's zone.
                if (abandoned && pm?.lastTaskCheckedID != null) StartRoutine(tasksManager.CheckTaskOnlyPreDialog(pm.lastTaskCheckedID));
                else StartRoutine(tasksManager.CheckNextTask(true, step.zone));
                return;
            case StoryStepType.Animation:
                if (metagameAnimationManager == null) { EndSoon(step, "no cafe director"); return; }
                if (ui != null) ui.metagameUIBlocked = true;
                // The fade and the camera move are started and not waited for; the step's end
                // depends on the animation alone.
                if (step.fadeFacade) FadeFacade();
                MoveCameraFor(step);
                StartRoutine(metagameAnimationManager.ProcessAnimation(step.animationData, step.taskID));
                return;
            case StoryStepType.Sentence:
                if (uiDialogManager == null) { EndSoon(step, "no dialog box"); return; }
                StartRoutine(uiDialogManager.MakeDialog(Character.Ziza, step.sentence, step.emotion, step.dialog, true, null));
                return;
            case StoryStepType.Dialog:
                step.tasksManager = tasksManager;
                if (uiDialogManager == null) { EndSoon(step, "no dialog box"); return; }
                StartRoutine(uiDialogManager.MakeDialog(Character.None, step.sentence, step.emotion, step.dialog, true, null));
                return;
            case StoryStepType.Tutorial:
                if (step.tutorial == null) { EndSoon(step, "the step has no lesson"); return; }
                RunTutorialStep(step, abandoned);
                return;
            case StoryStepType.OpenNameInput:
                // Comparing with true covers two failures at once: no settings manager, which
                // gives null, and an input that refused to open, which gives false.
                if (UISettingsManager.manager?.OpenNameInput(true, false) != true) EndSoon(step, "the name input is not available");
                return;
            case StoryStepType.OpenPiggyNameInput:
                step.tasksManager = tasksManager;
                if (UISettingsManager.manager?.OpenNameInput(false, true) != true) EndSoon(step, "the pet's name input is not available");
                return;
            case StoryStepType.Ring:
                if (ui != null) ui.metagameUIBlocked = true;
                Ring();
                return;
            case StoryStepType.Call:
                if (ui != null) ui.metagameUIBlocked = true;
                Call();
                return;
            case StoryStepType.OpenTaskListProductToggle:
                if (uiTasksManager == null) { EndSoon(step, "no task list"); return; }
                if (pm != null) pm.lastTaskAddedType = TaskType.Product;
                ui?.DarkenScreen(null);
                uiTasksManager.OpenTaskList(false);
                return;
            case StoryStepType.ZorirRunsErrand: ZorirRunsErrand(); return;
            case StoryStepType.OpenZoneReminder: OpenZoneReminder(step.dialog); return;
            case StoryStepType.ChoosePiggy: ChoosePiggy(); return;
            case StoryStepType.ZorirBringsPiggy: ZorirBringsPiggy(); return;
            case StoryStepType.EnjoyZorirParty: EnjoyZorirParty(); return;
            case StoryStepType.GreetViewers: GreetViewers(); return;
            case StoryStepType.OpenChristmasEventPanel:
                // This kind has no case in SubscribeEnding, so without EndSoon the story would
                // stop here.
                EndSoon(step, "the step shows nothing and has no end");
                return;
            default:
                // Logs the raw number, as a value outside the enum has no name to show.
                EndSoon(step, $"step kind {(int)step.stepType} is unknown");
                return;
        }
    }

    /// <summary>Ends a step whose ending event cannot come, on the next frame, if it is still the one running.</summary>
    void EndSoon(StoryStep step, string why)
    {
        Log.Warning($"Story {currentStory?.id}: step {currentEventIndex} ({step.stepType}) ends by itself: {why}");
        // Both checks are needed a frame later: the story may have been stopped or have moved on
        // by then, and ending the old step would advance the wrong one. The delay also keeps a row
        // of such steps from nesting: three of them take three frames instead of three calls
        // inside each other.
        NextFrame(() => { if (currentStep == step && subscribedStep == step) EndStep(step); });
    }

    void FadeFacade()
    {
        var ig = initGame;
        if (ig == null) return;
        // The corners are switched on before the facade is checked, so they appear even when the
        // facade is gone.
        foreach (var c in ig.cornersToInactive) if (SceneObject.Alive(c)) c.SetActive(true);
        if (!SceneObject.Alive(ig.facade)) return;
        // Fades the sprites that are showing now; a sprite under an inactive object keeps its
        // alpha.
        foreach (var r in ig.facade!.GetComponentsInChildren<SpriteRenderer>())
            if (r.gameObject.activeInHierarchy) r.DOFade(0, FacadeFadeSeconds);
    }

    void MoveCameraFor(StoryStep step)
    {
        var mam = metagameAnimationManager;
        var cam = mam?.cameraManager;
        if (mam == null || cam == null) return;
        // The task index is checked against the zone's list: in a zone with three tasks, index 3
        // leaves the camera where it is, and so does an empty entry.
        if (step.moveCameraToTask && step.taskID != null && tasksManager?.ZoneManager(step.taskID.zone) is { } zm &&
            step.taskID.nTask >= 0 && step.taskID.nTask < zm.taskInfos.Count && zm.taskInfos[step.taskID.nTask] is { } info)
            cam.MoveCamera(info.GetCameraPoint(), 0);
        // Runs after the task move, so when a step asks for both, the move to Ziza is the last one
        // requested.
        if (step.moveCameraToZiza && mam.GetPosFromNode(mam.mainCharacter?.charPosInfo?.currentNode) is { } p)
            cam.MoveCamera(p, 0);
    }

    // ---- ends -------------------------------------------------------------------------------------

    /// <summary>The step's ending event came: its epilogue runs, then it reports its end.</summary>
    void EndStep(StoryStep step)
    {
        // An ending that arrives after the step was unsubscribed stops here, so one step cannot
        // advance the story twice.
        if (subscribedStep != step) return;
        RealTime.Guard(() => Epilogue(step), $"Story step {step.stepType} end");
        // Raised after the epilogue, because this call leads through OnStepEnded into the next
        // step, which may open the same panels or block the same controls that the epilogue closes
        // or frees.
        step.RaiseStepEnded();
    }

    /// <summary>
    /// Closing work for the kinds that need it; the rest have no case and pass through. It runs
    /// while the step is still subscribed and current.
    /// </summary>
    void Epilogue(StoryStep step)
    {
        switch (step.stepType)
        {
            case StoryStepType.CheckTask:
                var last = (step.tasksManager ?? tasksManager)?.lastTaskChecked;
                // The UI stays hidden when the checked task asks for the task list to open next.
                // With no checked task on record it is shown.
                if (last == null || !last.openTaskListAfterCheck) uiManager?.ShowAllUI();
                break;
            case StoryStepType.Dialog:
                if (step.blockTogglesOfTaskList && uiTasksManager != null) uiTasksManager.togglesBlocked = false;
                break;
            case StoryStepType.OpenNameInput:
                EventsManager.FireFTUEStep(FTUE_STEP_NAME.Tutorial_Name_OK);
                UISettingsManager.manager?.CloseNameInput();
                break;
            case StoryStepType.OpenPiggyNameInput:
                UISettingsManager.manager?.CloseNameInput();
                var pig = metagameAnimationManager?.guineaPigCharacter;
                // The pet starts moving here, once its name input has been closed.
                if (pig != null && pig.IsAlive) pig.StartGuineaPig();
                break;
        }
    }

    public void OnStepEnded()
    {
        var story = currentStory;
        var step = currentStep;
        // Unsubscribes before the index moves, so the old handlers are gone when the next step
        // adds its own.
        if (step != null) UnSuscribeStep(step);
        if (story == null) return;
        // In a story of four steps, an end at index 2 plays step 3, and an end at index 3 closes
        // the story.
        if (currentEventIndex < story.sequence.Count - 1)
        {
            currentEventIndex++;
            PlayNextStoryStep(false);
            return;
        }
        EndStoryAfterLastStep(story);
    }

    /// <summary>
    /// Takes the story as a parameter because EndStory clears currentStory on the way. The UI and
    /// the loaded portraits are dealt with first, while the story's settings are at hand.
    /// </summary>
    void EndStoryAfterLastStep(Story story)
    {
        var ui = UIPanelManager.manager;
        if (story.unlockUIAfterEnd && ui != null) ui.metagameUIBlocked = false;
        if (story.showUIAfterEnd) uiManager?.ShowAllUI();
        // Null for a story with no steps; the tutorial widgets are then unloaded, as the missing
        // setting counts as true.
        var lastStep = story.sequence.Count > 0 ? story.sequence[^1] : null;
        if (uiManager?.tutorialBox != null && (lastStep?.unloadAssetsOnCompletion ?? true)) RealTime.Guard(UnloadTutorialAssets, "Tutorial widgets");
        if (story.dialogsObjectsLoaded && uiDialogManager != null && uiDialogManager.IsAlive) uiDialogManager.UnloadCharactersSprites();
        // Cleared on the story object itself, so the same story would load its portraits again if
        // told a second time.
        story.dialogsObjectsLoaded = false;
        EndStory();
        // A task still executing may be holding the characters, so their idling is not given back
        // while it runs.
        if (tasksManager == null || !tasksManager.executingTask)
        {
            metagameAnimationManager?.mainCharacter?.SetCanIdle(true);
            metagameAnimationManager?.SetCanIdleZorir(true);
        }
        // Comes last, after EndStory has emptied the story state; started earlier, the queued
        // story would have its own state wiped.
        StartQueuedStory();
    }

    /// <summary>Records the story as told and clears the story state.</summary>
    public void EndStory()
    {
        var pm = ProgressManager.manager;
        var story = currentStory;
        // Added before the save below, so a saved ending includes the story among those told.
        if (story != null && pm != null) pm.toldStoriesIDs.Add(story.id);
        if (story is { showNewZoneAttentionSignAtEnd: true } && pm != null)
        {
            // Set before the notebook alert is refreshed, as the alert is about unseen tasks.
            pm.unseenTasksByType[TaskType.Furniture] = true;
            UIPanelManager.manager?.uiTasksManager?.UpdateUnseenAlertNotebook();
        }
        currentStory = null;
        ownStep = null;
        currentEventIndex = 0;
        if (pm != null)
        {
            pm.currentStep = null;
            pm.storyLoaded = false;
            // An index of -1 stands for no stored story; ClearStoredStory relies on the same
            // value.
            pm.currentStoryIndex = -1;
            pm.storyInitiated = false;
            // A story that does not ask for an immediate save leaves its cleared state in memory
            // until a later save. With no current story the state is saved at once.
            if (story == null || story.needsToBeInmediatlySaved) RealTime.Guard(() => pm.SavePlayerProgress(), "Story end");
        }
    }

    /// <summary>A stored story that cannot be resumed (unknown id): its place is cleared so nothing waits on it.</summary>
    public static void ClearStoredStory(string why)
    {
        var pm = ProgressManager.manager;
        // Returns without a log when nothing is stored, so repeated calls do no harm.
        if (pm == null || pm.currentStoryIndex == -1) return;
        Log.Warning($"Story {pm.currentStoryIndex}: {why}; the stored story is cleared");
        // Clears the place in memory: the story is not added to the told ones, and nothing is
        // saved from here.
        pm.currentStoryIndex = -1;
        pm.currentEventIndex = 0;
        pm.storyLoaded = false;
    }
}
