using Merrowby.Metagame;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;
using Merrowby.Platform;
using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;

/// <summary>
/// The open panels of both scenes in the order they opened, the darkening behind them and the grey of a covered
/// panel, and the back key's walk over them. A panel is closed by its identity, never by its place.
/// </summary>
sealed class OpenPanelStack
{
    readonly UIPanelManager m;

    internal OpenPanelStack(UIPanelManager owner) { m = owner; }

    /// <summary>What greying one panel changed: each graphic's fade colour before, and the graphics whose taps it switched off.</summary>
    sealed class Greyed
    {
        public readonly List<Graphic> graphics = new();
        public readonly List<Color> fades = new();
        public readonly List<Graphic> taps = new();
    }

    internal readonly List<RectTransform> openedPanels = new();
    public IReadOnlyList<RectTransform> PanelStack => openedPanels;

    // Weakly keyed: a panel of a scene that has gone must not keep that scene alive through the persistent manager.
    readonly ConditionalWeakTable<RectTransform, StrongBox<Vector3>> authoredScales = new();

    // ---- the stack ----------------------------------------------------------------------------

    bool NeverStacked(RectTransform panel) =>
        panel == m.dayProgressBar || panel == m.boosterStreakBar || IsTutorialBox(panel);

    bool IsTutorialBox(RectTransform panel) => m.uiManager != null && m.uiManager.tutorialBox == panel;
    public void PanelOpened(RectTransform panel) => openedPanels.Add(panel);

    /// <summary>Takes the panel's last occurrence off the stack, wherever it stands.</summary>
    public void PanelClosed(RectTransform panel)
    {
        int i = openedPanels.LastIndexOf(panel);
        if (i >= 0) { openedPanels.RemoveAt(i); return; }
#if DEBUG
        Log.Info($"Panels: \"{(SceneObject.Alive(panel) ? panel.name : "a destroyed panel")}\" closed without being on the stack");
#endif
    }

    public int CountOpenedPanels() => openedPanels.Count;
    public RectTransform? LastOpenedPanel() => openedPanels.Count > 0 ? openedPanels[^1] : null;
    public bool IsOpened(RectTransform? panel) => panel != null && openedPanels.Contains(panel);

    /// <summary>Forgets the open panels without closing or releasing any (every scene change); the screen comes back light.</summary>
    public void EmptyPanelStack()
    {
        openedPanels.Clear();
        m.panelBeingClosed = null;
        ForgetDarkenedPanels();
        if (SceneObject.Alive(m.darkLayerImage))
        {
            m.darkLayerImage!.transform.DOKill();
            TweenEngine.Kill(m.darkLayerImage);
            m.darkLayerImage.gameObject.SetActive(false);
        }
    }

    // ---- opening and closing ------------------------------------------------------------------

    /// <summary>
    /// Opens a panel the usual way: the screen darkens behind the first panel, a panel opened over another greys
    /// the one below, then the panel opens through the stack.
    /// </summary>
    public void OpenPanel(RectTransform panel, bool countPanelOpened)
    {
        if (!SceneObject.Alive(panel)) return;
        var below = LastOpenedPanel();
        if (below == null) DarkenScreen(null);
        else if (below != panel) DarkenPanel(below);
        OpenPanelTween(panel, false, countPanelOpened);
    }

    public void OpenPanelTween(RectTransform panel, bool shortTween, bool countPanelOpened)
    {
        if (!SceneObject.Alive(panel)) return;
        if (!NeverStacked(panel)) PanelOpened(panel);
        if (panel == m.panelBeingClosed)
            TweenManagerGame.ExecuteAfterUI(() => EndOpenPanelTween(panel, shortTween, countPanelOpened), UIPanelManager.reopenFromCloseDelay);
        else EndOpenPanelTween(panel, false, countPanelOpened);
    }

    public void EndOpenPanelTween(RectTransform panel, bool shortTween, bool countPanelOpened)
    {
        if (!SceneObject.Alive(panel)) return;
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Popup_Panel_In);
        panel.transform.DOKill();
        var scale = AuthoredScale(panel);
        var lm = LevelManager.Instance;
        if (countPanelOpened && lm != null && lm.IsAlive) lm.PanelOpened();
        panel.gameObject.SetActive(true);
        panel.transform.localScale = scale;
        // Logged once the punch has settled: from then on the panel stands at its size and takes taps.
        panel.transform.DOPunchScale(new Vector3(0.05f, 0.05f, 1f), UIPanelManager.openPanelTweenDuration, 5, 0.5f).SetUpdate(true)
            .OnComplete(() => Log.Info($"Panels: \"{panel.name}\" opened"));
    }

    Vector3 AuthoredScale(RectTransform panel)
    {
        if (!authoredScales.TryGetValue(panel, out var s))
        {
            s = new StrongBox<Vector3>(panel.transform.localScale);
            authoredScales.AddOrUpdate(panel, s);
        }
        return s.Value;
    }

    /// <summary>Closes a panel at once, with no animation; the transitions rely on <c>panelClosed</c> being set in the same call.</summary>
    public void ClosePanelTween(RectTransform panel, bool notifyProgressManager, bool countPanelClosed, bool releaseObject)
    {
        m.panelBeingClosed = panel;
        try
        {
            if (!IsTutorialBox(panel)) PanelClosed(panel);
            m.levelPanel.LevelPanelClosedAsWhole(panel);
            SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Popup_Panel_Out);
            if (SceneObject.Alive(panel))
            {
                panel.transform.DOKill();
                RestoreDarkened(panel);
                panel.gameObject.SetActive(false);
                if (authoredScales.TryGetValue(panel, out var s)) panel.transform.localScale = s.Value;
            }
            if (notifyProgressManager && ScenesTransitionManager.instance != null) ScenesTransitionManager.instance.panelClosed = true;
            if (SceneObject.Alive(m.closeLevelPanelButton)) m.closeLevelPanelButton!.SetActive(true);
            var lm = LevelManager.Instance;
            if (countPanelClosed && lm != null && lm.IsAlive) lm.PanelClosed();
            if (releaseObject && SceneObject.Alive(panel))
            {
                authoredScales.Remove(panel);
                SharedCanvasMemoryManager.Release(panel.gameObject);
            }
        }
        finally
        {
            m.panelBeingClosed = null;
        }
    }

    /// <summary>Closes the panel and waits until it is gone, at most two seconds.</summary>
    public IEnumerator ClosePanelTweenAndWaitUntilClosed(RectTransform panel)
    {
        ClosePanelTween(panel, false, true, false);
        double start = RealTime.Seconds;
        while (SceneObject.Alive(panel) && panel.gameObject.activeSelf)
        {
            if (RealTime.Seconds - start >= WaitLimits.PanelClose)
            {
                Log.Warning($"Panels: \"{panel.name}\" still shows {WaitLimits.PanelClose} s after its close; going on");
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>The close of a panel that has no close of its own: the panel below comes back, or the screen when none is left.</summary>
    public void GenericClosePanel(RectTransform panel)
    {
        UIPanelManager.TapAcknowledgement(closing: true);
        ClosePanelTween(panel, false, true, false);
        var top = LastOpenedPanel();
        if (top != null) LightenPanel(top);
        else m.ResetAfterClosingPanel();
    }

    readonly Dictionary<RectTransform, Greyed> greyedPanels = new(ReferenceEqualityComparer.Instance);
    Action? hideDarkLayer;
    Image? Layer(Image? other) => other != null ? other : m.darkLayerImage;

    public void DarkenScreen(Image? otherDarkLayerImage)
    {
        var layer = Layer(otherDarkLayerImage);
        if (!SceneObject.Alive(layer)) return;
        TweenEngine.Kill(layer!);
        layer!.color = UIPanelManager.blackColorZeroAlpha;
        layer.gameObject.SetActive(true);
        layer.DOFade(UIPanelManager.darkLayerAlpha, UIPanelManager.darkenSeconds).SetUpdate(true);
    }

    public void LightenScreen(Image? otherDarkLayerImage)
    {
        var layer = Layer(otherDarkLayerImage);
        if (!SceneObject.Alive(layer)) return;
        TweenEngine.Kill(layer!);
        if (!layer!.gameObject.activeSelf) return;
        Action done;
        if (layer == m.darkLayerImage) done = hideDarkLayer ??= HideDarkLayer;
        else done = () => { if (SceneObject.Alive(layer)) layer.gameObject.SetActive(false); };
        layer.DOFade(0f, UIPanelManager.darkenSeconds).SetUpdate(true).OnComplete(done);
    }

    void HideDarkLayer()
    {
        if (!SceneObject.Alive(m.darkLayerImage)) return;
        m.darkLayerImage!.gameObject.SetActive(false);
        // Until here the faded layer still takes the taps meant for what is under it.
        Log.Info("Panels: the screen is light again");
    }

    /// <summary>Greys a covered panel over a second and makes it ignore taps.</summary>
    public void DarkenPanel(RectTransform? panel)
    {
        if (!SceneObject.Alive(panel)) return;
        bool fresh = !greyedPanels.TryGetValue(panel!, out var state);
        if (fresh)
        {
            state = new Greyed();
            greyedPanels[panel!] = state;
        }
        foreach (var g in panel!.gameObject.GetComponentsInChildren<Graphic>())
        {
            if (!g.isActiveAndEnabled) continue;
            if (fresh)
            {
                state!.graphics.Add(g);
                // A panel greyed again while it still lightens keeps the colours it was lightening to, not the grey.
                state.fades.Add(g.crossFadeTarget);
            }
            g.CrossFadeColor(UIPanelManager.coveredGrey, UIPanelManager.darkenSeconds, true, false);
            if (g.raycastTarget)
            {
                g.raycastTarget = false;
                state!.taps.Add(g);
            }
        }
    }

    /// <summary>Gives a greyed panel back its own colours over a second, and its taps at once.</summary>
    public void LightenPanel(RectTransform? panel) => Restore(panel, UIPanelManager.darkenSeconds);

    void RestoreDarkened(RectTransform panel) => Restore(panel, 0f);

    void Restore(RectTransform? panel, float seconds)
    {
        if (panel == null || !greyedPanels.Remove(panel, out var state)) return;
        for (int i = 0; i < state.graphics.Count; i++)
        {
            var g = state.graphics[i];
            if (g.IsAlive) g.CrossFadeColor(state.fades[i], seconds, true, false);
        }
        foreach (var g in state.taps) if (g.IsAlive) g.raycastTarget = true;
    }

    /// <summary>A scene change: every greyed panel gets its looks back at once.</summary>
    void ForgetDarkenedPanels()
    {
        if (greyedPanels.Count == 0) return;
        foreach (var panel in greyedPanels.Keys.ToArray()) Restore(panel, 0f);
    }

    /// <summary>Whether the panel is greyed now (tests and the back key ask).</summary>
    public bool IsPanelDarkened(RectTransform? panel) => panel != null && greyedPanels.ContainsKey(panel);

    // Closes that panels' owners hand in; the back key uses them for panels the fixed rows do not name.
    // Weakly keyed: this manager outlives every scene, and a panel of a scene that has gone must not keep it alive.
    readonly ConditionalWeakTable<RectTransform, Action> ownerCloses = new();

    /// <summary>Names the close the back key calls for this panel.</summary>
    public void RegisterClose(RectTransform panel, Action close) => ownerCloses.AddOrUpdate(panel, close);

    public void ForgetClose(RectTransform panel) => ownerCloses.Remove(panel);

    public void ProcessBackButton()
    {
        if (m.LoadingImageShown || m.thanksForPurchaseAnimationsInProcess || m.IsDiskFullPanelShown) return;
        // A video card, the consent question or the sign-in sheet covers everything: the key is theirs.
        if (AdVideoCard.TakeBackKey() || ProfilePickerSheet.TakeBackKey()) return;
        EventSystem.SetSelectedGameObject(null);
        var lm = LevelManager.Instance;
        if (lm != null && lm.IsAlive) BackInLevel(lm);
        else if (m.metagame && m.uiManager != null && m.uiManager.IsAlive) BackInCafe();
    }

    void BackInCafe()
    {
        var dialogs = StoryManager.instance?.uiDialogManager;
        if (dialogs != null && dialogs.IsAlive && dialogs.IsDialogShown()) { dialogs.CloseTextDialogFromMenu(); return; }
        if (SceneObject.Alive(m.completedDay) && m.completedDay!.activeInHierarchy) { m.continueCompletedDay = true; return; }
        if (SceneObject.Alive(m.newDay) && m.newDay!.activeInHierarchy) return;
        if (m.uiManager != null && SceneObject.Alive(m.uiManager.postLoading) && m.uiManager.postLoading!.activeInHierarchy) return;
        var rewards = m.initGame?.rewardDisplay;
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
            if (step == StoryManager.StepOpenTaskList) m.uiTasksManager?.CloseTaskList(true);
            else if (m.onlyCounterCanBeChanged) m.uiManager?.SkipTutorial();
            else if (step == StoryManager.StepTutorial && story!.CurrentTutorialHasOKButton()) story.EndCurrentTutorial();
            return;
        }
        if (m.editingTask && m.uiTasksManager != null && m.uiTasksManager._canCancelTask) { m.uiTasksManager.CancelOption(); return; }
        if (m.initGame?.tasksManager is { IsAlive: true, executingTask: true }) return;
        var top = LastOpenedPanel();
        if (top == null) m.uiManager?.OpenExitPanel();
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
        if (top == null) UIPanelManager.OpenLevelExitPanel();
        else ClosePanelInGame(top);
    }

    /// <summary>Closes a panel both scenes share through its own close; false when the panel is none of them.</summary>
    public bool CloseSharedPanel(RectTransform panel)
    {
        if (SceneObject.Alive(m.onlyLevelPanel) && panel.gameObject == m.onlyLevelPanel) { m.CloseLevelPanel(); return true; }
        if (m.bankPanelRectTransform != null && m.bankPanelRectTransform == panel) { m.CloseBankPanel(true); return true; }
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
        if (m.uiManager != null)
        {
            if (m.uiManager.rewardPanel != null && m.uiManager.rewardPanel == panel) { m.uiManager.CloseRewardPanel(); return; }
            if (m.uiManager.exitPanel != null && m.uiManager.exitPanel == panel) { m.uiManager.CloseExitPanel(); return; }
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
