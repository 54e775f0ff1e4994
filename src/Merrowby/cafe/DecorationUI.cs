/*
 * Runs the decoration screens of the exterior, from previewing and acquiring an event's decoration
 * to choosing among those already acquired for a slot. Opening a screen remembers the enabled
 * decoration, and trying another only lays it on the slot. Accepting commits through the event or
 * LiveOpsLocator, while cancelling or closing lays the remembered one back. The preview and
 * options screens hide the status panel and HUD and flag the tasks UI as changing an option, and
 * their close methods must lift that again. Widgets come from the Ensure methods and are reused,
 * so listeners are cleared and added at each opening.
 */
using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

/// <summary>
/// The exterior's decoration screens: the event's token box, the preview before acquiring, the show-all view and
/// a slot's options after a long press. A preview is undone on every path that does not keep it.
/// </summary>
public partial class DecorationUI : Component
{
    public DecoratedArea? decoratedArea;
    public DecorationLiveOp? availableDecorationLiveOp;
    /// <summary>
    /// In the options panel this is the choice that accepting will enable; each option click
    /// overwrites it.
    /// </summary>
    public string selectedLiveOpName = "";
    /// <summary>
    /// What the slot of currentType goes back to when a preview is dropped. It must change together
    /// with currentType.
    /// </summary>
    public Decoration? originalDecoration;
    /// <summary>
    /// Filled while the show-all view is open and emptied when it closes; a slot without an enabled
    /// decoration has no entry.
    /// </summary>
    public readonly Dictionary<DecoratedObjectType, Decoration> originalDecorations = new();
    /// <summary>
    /// Stays 0 until EnsurePreAcquirePanel has measured the bar, so RewardBarWidth gives 0 before
    /// that.
    /// </summary>
    public float originalRewardFillBarXSize;
    /// <summary>The slot whose decoration is previewed or chosen.</summary>
    public DecoratedObjectType currentType;

    public override void Awake()
    {
        selectedLiveOpName = "";
        availableDecorationLiveOp = LiveOpsLocator.GetAvailableDecorationLiveOp();
    }

    MetagameAnimationManager? Director => decoratedArea?.tasksManager?.metagameAnimationManager;
    UITasksManager? UiTasks => decoratedArea?.uiTasksManager ?? UIPanelManager.manager?.uiTasksManager;
    static UIPanelManager? Panels => UIPanelManager.manager;
    static UIManager? Hud => UIPanelManager.manager?.uiManager;
    /// <summary>
    /// A missing event is not remembered: each read looks again until one is found, and that one is
    /// then kept.
    /// </summary>
    DecorationLiveOp? Event => availableDecorationLiveOp ??= LiveOpsLocator.GetAvailableDecorationLiveOp();

    /// <summary>
    /// Goes straight to the slot. Undoing a preview uses this path, and a null decoration or area
    /// leaves everything as it is.
    /// </summary>
    void Lay(Decoration? d, bool animate)
    {
        if (d == null || decoratedArea == null) return;
        decoratedArea.Slot(d.decoratedObjectType)?.SetDecoration(d, animate);
    }

    /// <summary>
    /// Goes through the area instead of the slot; used when the player is taken to a decoration, on
    /// opening the preview and on shifting.
    /// </summary>
    void LayWithCamera(Decoration? d, bool animate)
    {
        if (d == null || decoratedArea == null) return;
        decoratedArea.SetDecoration(d, animate);
    }

    // ---- token box --------------------------------------------------------------------------------

    public void OpenDecorationTokensBox()
    {
        EnsureTokensBox();
        // Without an event the box shows 0 and the default token picture.
        tokensBoxTokens!.text = (Event?.AvailableTokens ?? 0).ToString();
        tokensBoxImage!.spriteName = Event?.GetTokenSprite() ?? DecorationLiveOp.DefaultTokenSprite;
        tokensBox!.gameObject.SetActive(true);
    }

    public void CloseDecorationTokensBox()
    {
        if (SceneObject.Alive(tokensBox)) tokensBox!.gameObject.SetActive(false);
    }

    // ---- previewing and acquiring -------------------------------------------------------------------

    public void OpenPreAcquireDecorationPanel(Decoration decoration, string liveOpName)
    {
        var director = Director;
        if (director != null)
        {
            // Clients are removed and kept from appearing during the preview; ClosePreAcquire
            // allows them again on each way out.
            director.clientsCanBeCreated = false;
            director.DestroyAllClients();
        }
        // Takes the decoration that is enabled, not the one last laid, as the state to return to.
        originalDecoration = LiveOpsLocator.GetEnabledDecoration(decoration.decoratedObjectType);
        selectedLiveOpName = liveOpName;
        currentType = decoration.decoratedObjectType;
        LayWithCamera(decoration, false);
        // Has to come before the panel is opened, since it is what creates preAcquirePanel.
        PreparePreAcquirePanel(decoration);
        UiTasks?.SetChangingOption(true);
        Panels?.HideStatusPanelTween();
        Hud?.HideAllUI(true);
        Panels?.OpenPanelTween(preAcquirePanel!, false, true);
        OpenDecorationTokensBox();
    }

    void PreparePreAcquirePanel(Decoration d)
    {
        EnsurePreAcquirePanel();
        var ev = Event;
        int total = ev?.GetTotalNumberOfDecorations() ?? 0, acquired = ev?.NDecorationsAcquired ?? 0;
        // Arrows need another decoration to go to: with 5 in total and 4 acquired only the one in
        // view is left, so they are hidden; with 3 acquired they appear.
        bool arrows = total - acquired > 1;
        rightArrow!.gameObject.SetActive(arrows);
        leftArrow!.gameObject.SetActive(arrows);
        // The buttons outlive each preview, and a listener left from an earlier one would still
        // act on that earlier decoration.
        rightArrow.onClick.RemoveAllListeners();
        leftArrow.onClick.RemoveAllListeners();
        acceptButton!.onClick.RemoveAllListeners();
        cancelButton!.onClick.RemoveAllListeners();
        if (arrows && ev != null)
        {
            // Both neighbours are looked up now and captured by the listeners; Shift prepares the
            // panel again, which finds the neighbours of the new decoration.
            var next = ev.GetNextNonAcquiredDecoration(d.decoratedObjectType);
            var previous = ev.GetPreviousNonAcquiredDecoration(d.decoratedObjectType);
            rightArrow.onClick.AddListener(() => Shift(next));
            leftArrow.onClick.AddListener(() => Shift(previous));
        }
        // Acquired hides the card while the bar fills, so a later preview must switch it back on.
        bottomPanel!.SetActive(true);
        decorationImage!.spriteName = d.thumbnail;
        // A key without a translation is shown as it stands.
        decorationName!.text = Localization.Translate(d.decorationNameLocKey) ?? d.decorationNameLocKey;
        tokensNeededImage!.spriteName = ev?.GetTokenSprite() ?? DecorationLiveOp.DefaultTokenSprite;
        tokensNeeded!.text = d.tokensNeeded.ToString();
        RefreshGiftsAndProgress();
        acceptButton.onClick.AddListener(() => Accept(d));
        cancelButton.onClick.AddListener(CancelPreAcquire);
    }

    void RefreshGiftsAndProgress()
    {
        var ev = Event;
        // A gift is visible only while its reward exists and has not been received; without an
        // event all are hidden and the text reads 0/0.
        for (int n = 0; n < gifts.Count; n++)
            gifts[n].SetActive(ev != null && ev.GetRewardNumber(n) != null && !ev.HasRewardBeenReceived(n));
        int total = ev?.GetTotalNumberOfDecorations() ?? 0, acquired = ev?.NDecorationsAcquired ?? 0;
        var size = rewardFillBar!.sizeDelta;
        // Only the width changes. With a full width of 520, 2 acquired out of 5 give 104 * 2 =
        // 208.
        rewardFillBar.sizeDelta = new Vector2(RewardBarWidth(acquired, total), size.Y);
        rewardProgress!.text = string.Format("{0}/{1}", acquired, total);
    }

    /// <summary>The reward bar's width; an event with no decorations shows an empty bar.</summary>
    public float RewardBarWidth(int acquired, int total) => total <= 0 ? 0 : originalRewardFillBarXSize / total * acquired;

    void Shift(Decoration? to)
    {
        if (to == null) return;
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Choose_Object);
        // The slot being left is restored before originalDecoration is replaced; the other way
        // round, its preview would stay and its own decoration would be forgotten.
        Lay(originalDecoration, false);
        originalDecoration = LiveOpsLocator.GetEnabledDecoration(to.decoratedObjectType);
        currentType = to.decoratedObjectType;
        LayWithCamera(to, true);
        PreparePreAcquirePanel(to);
    }

    /// <summary>
    /// Ends in one of two ways. If the event grants the decoration, the Acquired routine shows the
    /// result; with no event or a refusal, the slot is restored, the preview closes and the level
    /// panel opens.
    /// </summary>
    public void Accept(Decoration d)
    {
        var ev = Event;
        // The model refuses what the tokens do not cover; the preview then gives way to a level to earn them.
        if (ev != null && ev.AcquireDecoration(d, out var gift))
        {
            StartRoutine(Acquired(ev, d, gift));
            return;
        }
        Lay(originalDecoration, false);
        // Passing false leaves the status panel and HUD hidden, because the level panel opens
        // next.
        ClosePreAcquire(false);
        if (ProgressManager.manager != null) ProgressManager.manager.liveOpFlowInCourse = false;
        if (Hud != null) Hud.ShowLevelPanel();
        else Panels?.OpenLevelPanel();
    }

    /// <summary>Shows a purchase the model has made and saved: the slot, the bar filling and the gift's thanks.</summary>
    IEnumerator Acquired(DecorationLiveOp ev, Decoration d, DecorationReward? gift)
    {
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Choose_Object);
        if (SceneObject.Alive(tokensBoxTokens)) tokensBoxTokens!.text = ev.AvailableTokens.ToString();
        Lay(d, true);
        bottomPanel!.SetActive(false);
        int total = ev.GetTotalNumberOfDecorations();
        var bar = rewardFillBar!;
        // The count already includes this purchase, so the bar grows from its old width to the new
        // one. The wait lasts as long as the tween, and only then does RefreshGiftsAndProgress
        // update the gifts and the text.
        bar.DOSizeDelta(new Vector2(RewardBarWidth(ev.NDecorationsAcquired, total), bar.sizeDelta.Y), 1f);
        yield return Yielders.WaitFor(1f);
        RefreshGiftsAndProgress();
        if (gift != null)
        {
            // With a gift the thanks pop-up comes next, so the HUD is not brought back and the
            // flow flag is not cleared here.
            ClosePreAcquire(false);
            Panels?.ShowThanksForPurchasePopUp(gift.deal, false);
        }
        else
        {
            ClosePreAcquire(true);
            if (ProgressManager.manager != null) ProgressManager.manager.liveOpFlowInCourse = false;
        }
        yield return null;
    }

    /// <summary>
    /// The shared way out of the preview. It does not restore the slot, so callers that drop the
    /// preview must lay originalDecoration themselves.
    /// </summary>
    void ClosePreAcquire(bool showUI)
    {
        if (showUI)
        {
            Panels?.ShowStatusPanelTween();
            Hud?.ShowAllUI();
        }
        UiTasks?.SetChangingOption(false);
        if (SceneObject.Alive(preAcquirePanel)) Panels?.ClosePanelTween(preAcquirePanel!, false, true, false);
        CloseDecorationTokensBox();
        // Lifts the block set when the preview opened; the clients removed then are not recreated
        // here.
        if (Director != null) Director.clientsCanBeCreated = true;
    }

    public void CancelPreAcquire()
    {
        ClosePreAcquire(true);
        Lay(originalDecoration, false);
        // The event's flow ends with its preview, or the cafe's sequence would wait on it.
        if (ProgressManager.manager != null) ProgressManager.manager.liveOpFlowInCourse = false;
    }

    // ---- show-all -----------------------------------------------------------------------------------

    public void ShowAllDecorations()
    {
        EnsureShowAll();
        showAllClose!.onClick.RemoveAllListeners();
        showAllClose.onClick.AddListener(CloseShowAllDecorations);
        Panels?.OpenPanelTween(showAllScreen!, false, true);
        CloseDecorationTokensBox();
        Panels?.LightenScreen(null);
        if (Panels != null) Panels.metagameUIBlocked = false;
        decoratedArea?.MoveCameraToDecoratedObject(DecoratedObjectType.CENTER);
        originalDecorations.Clear();
        var ev = Event;
        // The screen is already open at this point, so without an area it can still be closed,
        // just with nothing laid.
        if (decoratedArea == null) return;
        foreach (var slot in decoratedArea.decoratedGameObjects)
        {
            // The enabled decoration is recorded before the event's one covers it. A slot for
            // which the event has no decoration keeps what it shows.
            var enabled = LiveOpsLocator.GetEnabledDecoration(slot.decoratedObjectType);
            if (enabled != null) originalDecorations[slot.decoratedObjectType] = enabled;
            var shown = ev?.GetDecoration(slot.decoratedObjectType);
            if (shown != null) slot.SetDecoration(shown, false);
        }
        // One glide to the centre: a glide per slot would only leave the camera wherever the last one pointed.
        decoratedArea.MoveCameraToDecoratedObject(DecoratedObjectType.CENTER);
    }

    /// <summary>
    /// Lays back each recorded decoration and then empties the record. It also ends the event's
    /// flow and brings back the status panel and HUD.
    /// </summary>
    public void CloseShowAllDecorations()
    {
        if (decoratedArea != null)
            foreach (var slot in decoratedArea.decoratedGameObjects)
                if (originalDecorations.TryGetValue(slot.decoratedObjectType, out var d)) slot.SetDecoration(d, false);
        if (SceneObject.Alive(showAllScreen)) Panels?.ClosePanelTween(showAllScreen!, false, true, false);
        originalDecorations.Clear();
        if (ProgressManager.manager != null) ProgressManager.manager.liveOpFlowInCourse = false;
        Panels?.ShowStatusPanelTween();
        Hud?.ShowAllUI();
    }

    // ---- a slot's options -----------------------------------------------------------------------------

    public void OpenOptionsPanel(DecoratedObjectType type)
    {
        currentType = type;
        originalDecoration = LiveOpsLocator.GetEnabledDecoration(type);
        decoratedArea?.MoveCameraToDecoratedObject(type);
        EnsureOptionsPanel();
        // Besides drawing the options, this sets selectedLiveOpName to the enabled one, so
        // accepting without picking anything enables the same choice again.
        RenderOptions(type);
        acceptOptionButton!.onClick.RemoveAllListeners();
        cancelOptionButton!.onClick.RemoveAllListeners();
        // The slot type is fixed when the panel opens, but selectedLiveOpName is read at the
        // click, so the last option picked is the one enabled and laid.
        acceptOptionButton.onClick.AddListener(() =>
        {
            CloseOptionsPanel();
            LiveOpsLocator.SetDecorationEnabled(type, selectedLiveOpName);
            Lay(LiveOpsLocator.GetDecorationOfLiveOp(type, selectedLiveOpName), true);
        });
        // Picking options only laid them on the slot, so putting the earlier decoration back is
        // enough to undo them.
        cancelOptionButton.onClick.AddListener(() =>
        {
            CloseOptionsPanel();
            Lay(originalDecoration, false);
        });
        UiTasks?.SetChangingOption(true);
        Panels?.HideStatusPanelTween();
        Hud?.HideAllUI(true);
        Panels?.OpenPanelTween(optionsPanel!, false, true);
    }

    /// <summary>The default decoration, then one option per event whose decoration of this slot was acquired.</summary>
    public List<(string liveOpName, Decoration decoration)> OptionsOf(DecoratedObjectType type)
    {
        var list = new List<(string, Decoration)>();
        if (LiveOpsLocator.GetDefaultDecoration(type) is { } def) list.Add(("", def));
        // Names of zero length are skipped because the default is already listed, and so are names
        // that yield no decoration. With events A and B acquired and nothing found for B, the list
        // is the default and A.
        if (LiveOpsLocator.decorationsAcquired.TryGetValue(type, out var names))
            foreach (var n in names)
                if (n.Length > 0 && LiveOpsLocator.GetDecorationOfLiveOp(type, n) is { } d) list.Add((n, d));
        return list;
    }

    void RenderOptions(DecoratedObjectType type)
    {
        var options = OptionsOf(type);
        for (int k = 0; k < options.Count; k++)
        {
            // Declared inside the loop, so each listener below keeps its own pair instead of
            // sharing the last one.
            var (name, d) = options[k];
            var w = OptionWidget(k);
            w.image.spriteName = d.thumbnail;
            bool enabled = LiveOpsLocator.IsDecorationOfLiveOpEnabled(type, name);
            w.background.color = enabled ? ActiveOption : InactiveOption;
            if (enabled) selectedLiveOpName = name;
            w.root.SetActive(true);
            w.button.onClick.RemoveAllListeners();
            // A click previews and notes the choice but enables nothing, and the background
            // colours go on marking the option that was enabled when the panel opened.
            w.button.onClick.AddListener(() =>
            {
                SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Choose_Object);
                selectedLiveOpName = name;
                Lay(d, true);
            });
        }
        // Hides widgets left over from a slot with more options: with 4 built and 2 needed,
        // numbers 2 and 3 go dark.
        for (int k = options.Count; k < decorationOptions.Count; k++) decorationOptions[k].root.SetActive(false);
    }

    /// <summary>
    /// Accept and cancel both call this first and lay their decoration afterwards; the panel itself
    /// is kept for the next opening.
    /// </summary>
    void CloseOptionsPanel()
    {
        UiTasks?.SetChangingOption(false);
        Panels?.ShowStatusPanelTween();
        Hud?.ShowAllUI();
        if (SceneObject.Alive(optionsPanel)) Panels?.ClosePanelTween(optionsPanel!, false, true, false);
    }
}
