using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;
using Merrowby.Metagame;

/// <summary>The design strip of a task being executed or of a placed object being re-chosen: opening, accept, cancel.</summary>
public partial class UITasksManager
{
    public const int OptionsCanvasOrder = 52;

    public event Action? OnOptionAccepted, OnOptionChosen, OnOptionsPanelOpened;
    public void RaiseOptionAccepted() => OnOptionAccepted?.Invoke();
    public void RaiseOptionChosen() => OnOptionChosen?.Invoke();
    public void RaiseOptionsPanelOpened() => OnOptionsPanelOpened?.Invoke();

    /// <summary>Where the strip finds the flow; set by the scene, else the cafe's own.</summary>
    public TasksManager? optionsTasksManager;

    TasksManager? OptionsFlow =>
        optionsTasksManager != null && optionsTasksManager.IsAlive ? optionsTasksManager
        : UIPanelManager.manager?.initGame?.tasksManager is { IsAlive: true } tm ? tm
        : SceneObject.Find("Tasks")?.GetComponent<TasksManager>();

    /// <summary>Counts the openings, so a video started from one opening can never accept in another.</summary>
    public int optionsOpening;
    /// <summary>Between an opening and its accept or cancel: one of them, once.</summary>
    public bool optionsOpen;
    // The design a video was started for, in which opening; -1 when no video is pending.
    int videoOpening = -1, videoOption = -1;
    TaskID? videoTask;
    Action? closeFromStack;

    /// <summary>
    /// Opens the strip for the task at hand: a card per design, the chosen one gold, the object blinking, the camera
    /// on it (not for a general task), Accept sliding in and Cancel when allowed. A strip that cannot be shown during
    /// an execution ends it as a cancel.
    /// </summary>
    public void OpenTaskOptionsPanel(bool canCancel)
    {
        var ui = UIPanelManager.manager;
        var tm = OptionsFlow;
        var task = tm?.taskAtHand;
        if (ui == null || tm == null || task == null || task.optionsSprites.Count == 0 || !LoadTaskOptionsPanel(task))
        {
            Log.Error($"Cafe: the design options of {(task != null ? task.id.ToString() : "no task")} cannot be shown.");
            if (tm == null) return;
            tm.CancelOption();
            if (changingOption) SetChangingOption(false);
            // The cafe comes back as it was; during an execution the flow ends it as a cancel and gives it back itself.
            if (!tm.executingTask && ui != null && ui.LastOpenedPanel() == null) ui.ResetAfterClosingPanel();
            return;
        }
        var panel = taskOptionsPanel!;
        optionsOpening++;
        optionsOpen = true;
        ClearPendingVideo();
        _canCancelTask = canCancel;
        ui.metagameUIBlocked = true;
        ui.editingTask = true;
        tm.canChangeTask = false;
        tm.FlickTaskAtHand();

        // The flow already glided there for an execution; a general task has no place to glide to.
        if (!tm.executingTask && tm.TaskInfoOf(task.id) is { } info) tm.cameraManager?.MoveCamera(info.GetCameraPoint(), 0);

        tm.chosenOption = StoredChoice(task);
        optionsStrip.PrepareTaskOptionPanels(task, tm);
        var hud = ui.uiManager;
        if (hud != null && hud.IsAlive) { hud.HideButtons(true); hud.HideTaskSigns(); }

        // Escape through the stack never closes it behind the flow's back.
        ui.RegisterClose(panel, closeFromStack ??= () => { if (_canCancelTask) CancelOption(); });
        // No dark layer: the object being previewed stays in full view above the strip.
        if (!ui.IsOpened(panel)) ui.OpenPanelTween(panel, false, false);
        else panel.gameObject.SetActive(true);
        optionsStrip.SlideOptionButtonsIn(canCancel);
        RaiseOptionsPanelOpened();
    }

    /// <summary>The recorded design, or 0 when there is none or it lies beyond this task's designs.</summary>
    static int StoredChoice(Task task)
    {
        var pm = ProgressManager.manager;
        if (pm == null || !pm.chosenOptions.TryGetValue(task.id, out int recorded)) return 0;
        if (recorded >= 0 && recorded < task.optionsSprites.Count) return recorded;
        Log.Error($"Cafe: task {task.id} records design {recorded} of {task.optionsSprites.Count}; design 1 is shown.");
        return 0;
    }

    internal bool Redecorating(TasksManager tm) => !tm.executingTask;

    /// <summary>The card's tap: its sound, the design shown on the object at once, and the card's mark.</summary>
    public void PickOption(int option)
    {
        var tm = OptionsFlow;
        if (tm == null || tm.taskAtHand == null || !optionsOpen) return;
        if (option < 0 || option >= tm.taskAtHand.optionsSprites.Count) return;
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Choose_Object);
        if (option < taskOptions.Count) TweenManagerGame.DisableButton(taskOptions[option].chooseOptionButton, TweenManagerGame.ButtonLockSeconds);
        tm.ChooseOption(option, tm.executingTask);
        optionsStrip.DressMarks(tm);
        RaiseOptionChosen();
    }

    /// <summary>Accept from its button (false) or from the video's thanks (true); see the two paths.</summary>
    public void AcceptOption(bool fromAd)
    {
        if (fromAd) AcceptOptionFromVideo();
        else AcceptOptionPressed();
    }

    /// <summary>
    /// Keeps the design shown: free during an execution and for a design already bought; a new design pays its coins
    /// and is saved in the same step, or, short of coins, the bank opens over the strip and nothing is taken.
    /// </summary>
    public void AcceptOptionPressed()
    {
        var tm = OptionsFlow;
        var ui = UIPanelManager.manager;
        if (tm == null || ui == null || !canAcceptOption || !optionsOpen || tm.taskAtHand == null) return;
        if (Redecorating(tm))
        {
            if (!tm.OptionCanBeAccepted()) { OpenBankOverStrip(ui); return; }
            if (!tm.SaveNewOption(false))
            {
                // Nothing was charged; the strip stays for another choice or Cancel.
                Log.Error($"Cafe: design {tm.chosenOption} of task {tm.taskAtHand.id} could not be kept; the strip stays open.");
                return;
            }
        }
        OptionAccepted(tm, ui);
    }

    /// <summary>The video's Accept: starts the video for the design shown, and remembers which one and from where.</summary>
    public void AcceptOptionVideoPressed()
    {
        var tm = OptionsFlow;
        if (tm?.taskAtHand == null || !canAcceptOption || !optionsOpen) return;
        var ads = AdsManager.instance;
        if (ads == null || !ads.IsAlive) { Log.Warning("Cafe: no ad manager for the design video."); return; }
        videoOpening = optionsOpening;
        videoOption = tm.chosenOption;
        videoTask = tm.taskAtHand.id;
        ads.PlayRewardedVideoFor(AdType.UnlockFurniture, acceptOptionButtonAd);
    }

    /// <summary>
    /// A watched video keeps the design it was started for, once, and only while the strip it was started from is
    /// still open; a late one changes nothing.
    /// </summary>
    void AcceptOptionFromVideo()
    {
        var tm = OptionsFlow;
        var ui = UIPanelManager.manager;
        int option = videoOption;
        bool fits = tm?.taskAtHand != null && ui != null && optionsOpen && videoOpening == optionsOpening
            && option >= 0 && videoTask != null && videoTask.Equals(tm.taskAtHand.id);
        ClearPendingVideo();
        if (!fits) { Log.Warning("Cafe: a design video ended with no strip open for it; nothing is changed."); return; }
        if (!canAcceptOption) return;
        if (tm!.chosenOption != option) tm.ChooseOption(option, tm.executingTask);
        if (Redecorating(tm) && !tm.SaveNewOption(true))
        {
            Log.Error($"Cafe: the video's design {option} of task {tm.taskAtHand!.id} could not be kept; the strip stays open.");
            return;
        }
        OptionAccepted(tm, ui!);
    }

    void ClearPendingVideo()
    {
        videoOpening = videoOption = -1;
        videoTask = null;
    }

    void OptionAccepted(TasksManager tm, UIPanelManager ui)
    {
        optionsOpen = false;
        ClearPendingVideo();
        tm.AcceptOption();
        RaiseOptionAccepted();
        CloseOptionsStrip(tm, ui);
    }

    /// <summary>Short of coins: the bank over the strip, which comes back when it closes; a bank that cannot open leaves the strip as it was.</summary>
    void OpenBankOverStrip(UIPanelManager ui)
    {
        var panel = taskOptionsPanel;
        if (!SceneObject.Alive(panel)) return;
        if (ui.IsBankOpen) return;
        ui.movementBlocked = true;
        ui.fromBuyTaskOption = true;
        ui.editingTask = false;
        // Not darkened: the bank brings the strip back without lightening the screen again.
        try { ui.OpenBankPanelFromOtherPanel(panel!, false); }
        catch (Exception e) { Log.Exception(e, "Cafe: the bank could not be opened over the design strip"); }
        if (ui.IsBankOpen) return;
        Log.Error("Cafe: the bank did not open; the design strip stays.");
        ui.fromBuyTaskOption = false;
        ui.movementBlocked = false;
        ui.editingTask = true;
        if (ui.panelToOpenAfterClosingBankPanel == panel) ui.panelToOpenAfterClosingBankPanel = null;
        panel!.gameObject.SetActive(true);
        if (!ui.IsOpened(panel)) ui.PanelOpened(panel);
    }

    /// <summary>The strip's Cancel and the back key: the recorded design comes back; nothing when cancelling is not allowed.</summary>
    public void CancelOption()
    {
        if (!_canCancelTask || !optionsOpen) return;
        var ui = UIPanelManager.manager;
        var tm = OptionsFlow;
        optionsOpen = false;
        ClearPendingVideo();
        tm?.CancelOption();
        if (tm != null && ui != null) CloseOptionsStrip(tm, ui);
        else if (ui != null) ui.editingTask = false;
    }

    void CloseOptionsStrip(TasksManager tm, UIPanelManager ui)
    {
        _canCancelTask = false;
        optionsStrip.SlideOptionButtonsOut();
        foreach (var card in taskOptions) if (card.changeOptionPanel.IsAlive) card.changeOptionPanel.SetActive(false);
        if (changingOption) SetChangingOption(false);
        ui.editingTask = false;
        tm.canChangeTask = true;
        var ads = AdsManager.instance;
        if (ads != null && ads.IsAlive) ads.isChangeFurnitureTutorial = false;
        var panel = taskOptionsPanel;
        bool giveBack = !tm.executingTask;
        if (panel != null)
        {
            ui.ForgetClose(panel);
            // The flow owns the screen during an execution: the strip leaves the stack and nothing else changes.
            if (ui.IsOpened(panel))
            {
                if (giveBack) ui.GenericClosePanel(panel);
                else ui.ClosePanelTween(panel, false, true, false);
            }
            else
            {
                if (panel.IsAlive) panel.gameObject.SetActive(false);
                if (giveBack && ui.LastOpenedPanel() == null) ui.ResetAfterClosingPanel();
            }
        }
        if (giveBack)
        {
            ui.metagameUIBlocked = ui.LastOpenedPanel() != null;
            var hud = ui.uiManager;
            if (hud != null && hud.IsAlive && ui.LastOpenedPanel() == null) { hud.ShowButtons(true); hud.ShowTaskSigns(); }
        }
    }
}
