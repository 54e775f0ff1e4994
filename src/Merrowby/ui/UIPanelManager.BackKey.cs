using System.Runtime.CompilerServices;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

// The back key (Escape): exactly one thing happens per press, the first row that applies, in a fixed order.
// A key press is no tap, so it locks no button.
public partial class UIPanelManager
{
    /// <summary>The level's exit panel; until it exists, the way back that the level's close button takes.</summary>
    static readonly EngineSlot<Action> OpenLevelExitPanelSlot = new(() => static () => LevelScreens.ToCafe());
    public static Action OpenLevelExitPanel { get => OpenLevelExitPanelSlot.Value; set => OpenLevelExitPanelSlot.Value = value; }

    // Closes that panels' owners hand in; the back key uses them for panels the fixed rows do not name.
    // Weakly keyed: this manager outlives every scene, and a panel of a scene that has gone must not keep it alive.
    readonly ConditionalWeakTable<RectTransform, Action> ownerCloses = new();

    /// <summary>Names the close the back key calls for this panel.</summary>
    public void RegisterClose(RectTransform panel, Action close) => ownerCloses.AddOrUpdate(panel, close);

    public void ForgetClose(RectTransform panel) => ownerCloses.Remove(panel);

    public void ProcessBackButton()
    {
        if (LoadingImageShown || thanksForPurchaseAnimationsInProcess || IsDiskFullPanelShown) return;
        // A video card, the consent question or the sign-in sheet covers everything: the key is theirs.
        if (AdVideoCard.TakeBackKey() || ProfilePickerSheet.TakeBackKey()) return;
        EventSystem.SetSelectedGameObject(null);
        var lm = LevelManager.Instance;
        if (lm != null && lm.IsAlive) BackInLevel(lm);
        else if (metagame && uiManager != null && uiManager.IsAlive) BackInCafe();
    }

    void BackInCafe()
    {
        var dialogs = StoryManager.instance?.uiDialogManager;
        if (dialogs != null && dialogs.IsAlive && dialogs.IsDialogShown()) { dialogs.CloseTextDialogFromMenu(); return; }
        if (SceneObject.Alive(completedDay) && completedDay!.activeInHierarchy) { continueCompletedDay = true; return; }
        if (SceneObject.Alive(newDay) && newDay!.activeInHierarchy) return;
        if (uiManager != null && SceneObject.Alive(uiManager.postLoading) && uiManager.postLoading!.activeInHierarchy) return;
        var rewards = initGame?.rewardDisplay;
        if (rewards != null && rewards.IsAlive && rewards.IsRewardWaiting())
        {
            // One step per press: the first shows the reward, the next claims it.
            if (rewards.IsRewardShown()) rewards.ClaimReward();
            else rewards.DisplayReward(true);
            return;
        }
        var pm = ProgressManager.manager;
        var story = StoryManager.instance;
        if (pm != null && pm.storyInitiated)
        {
            int step = story != null ? story.CurrentStepType() : -1;
            if (step == StoryManager.StepOpenTaskList) uiTasksManager?.CloseTaskList(true);
            else if (onlyCounterCanBeChanged) uiManager?.SkipTutorial();
            else if (step == StoryManager.StepTutorial && story!.CurrentTutorialHasOKButton()) story.EndCurrentTutorial();
            return;
        }
        if (editingTask && uiTasksManager != null && uiTasksManager._canCancelTask) { uiTasksManager.CancelOption(); return; }
        if (initGame?.tasksManager is { IsAlive: true, executingTask: true }) return;
        var top = LastOpenedPanel();
        if (top == null) uiManager?.OpenExitPanel();
        else ClosePanelInMetagame(top);
    }

    void BackInLevel(LevelManager lm)
    {
        switch (lm.gameState)
        {
            case GameState.Win: lm.TapToContinuePressed(); return;
            case GameState.PreWinAnimations:
                if (lm.skipPartyTextShown) lm.SkipPartyButtonClicked();
                return;
        }
        // A power-up its lesson will not let go of, and the lesson itself, leave the way out open: no lesson
        // may hold the player in a level.
        if (lm.strawSelected && lm.canCancelStraw) { lm.CancelStraw(); return; }
        if (lm.hammerSelected && lm.canCancelHammer) { lm.CancelHammer(); return; }
        if (lm.handSelected && lm.canCancelHand) { lm.CancelHand(); return; }
        var top = LastOpenedPanel();
        if (top == null) OpenLevelExitPanel();
        else ClosePanelInGame(top);
    }

    /// <summary>Closes a panel both scenes share through its own close; false when the panel is none of them.</summary>
    public bool CloseSharedPanel(RectTransform panel)
    {
        if (SceneObject.Alive(onlyLevelPanel) && panel.gameObject == onlyLevelPanel) { CloseLevelPanel(); return true; }
        if (bankPanelRectTransform != null && bankPanelRectTransform == panel) { CloseBankPanel(true); return true; }
        var ads = AdsManager.instance;
        if (ads != null && ads.thanksForWatchingPopUpInstance != null && ads.thanksForWatchingPopUpInstance == panel)
        {
            ads.CloseThanksForWatchingPopUp(ads.lastAdTypeSeen, false);
            return true;
        }
        if (ads != null && ads.somethingWentWrongWithAdPopUp != null && ads.somethingWentWrongWithAdPopUp == panel)
        {
            ads.CloseSomethingWentWrongWithAdPopUp(ads.lastAdTypeSeen);
            return true;
        }
        return false;
    }

    public void ClosePanelInMetagame(RectTransform panel)
    {
        if (CloseSharedPanel(panel)) return;
        var settings = UISettingsManager.manager;
        if (settings != null && settings.rectTransform != null && settings.rectTransform == panel) { settings.CloseSettingsPanel(true); return; }
        if (uiManager != null)
        {
            if (uiManager.rewardPanel != null && uiManager.rewardPanel == panel) { uiManager.CloseRewardPanel(); return; }
            if (uiManager.exitPanel != null && uiManager.exitPanel == panel) { uiManager.CloseExitPanel(); return; }
        }
        if (CloseByOwner(panel)) return;
        if (SceneObject.Alive(panel) && panel.gameObject.CompareTag("LiveOpPanel"))
        {
            if (ProgressManager.manager != null) ProgressManager.manager.liveOpFlowInCourse = false;
            EventsManager.FireOnLiveOpFlowEnded();
        }
        GenericClosePanel(panel);
    }

    public void ClosePanelInGame(RectTransform panel)
    {
        if (CloseSharedPanel(panel)) return;
        if (CloseByOwner(panel)) return;
        GenericClosePanel(panel);
    }

    bool CloseByOwner(RectTransform panel)
    {
        if (!ownerCloses.TryGetValue(panel, out var close)) return false;
        try { close(); }
        catch (Exception e) { Log.Exception(e, $"Panels: closing \"{(SceneObject.Alive(panel) ? panel.name : "?")}\""); }
        return true;
    }
}
