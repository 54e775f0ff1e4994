/*
 * Fills and steers the widgets of the pre-level panel, which are stored on the owning
 * UIPanelManager. The loader hands a holder to TakeLevelPanel, which stores the widgets, wires the
 * buttons and calls LoadLevelInfo; OpenLevelPanel asks for the load when the panel is missing,
 * then refreshes the slots and starts the staged opening routine. A tap on an empty slot swaps the
 * level panel for the buy card, and closing that card brings the panel back. A booster choice is
 * held twice, in m.activeBoosters and in BoostersManager.selected, and SetBoosterSelected writes
 * both. The panel body's place on the owner's stack and its counted open in LevelManager must be
 * settled whenever the panel goes, which ForgetLevelPanelBody and LevelPanelClosedAsWhole do.
 */
using Merrowby.Metagame;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Ui;
using Merrowby.Platform;
using System.Collections;
using System.Globalization;
using System.Numerics;

/// <summary>
/// The level panel before a level: its goals, its boosters and their slots, the streak jar and the day's
/// progress, opened once its template has loaded.
/// </summary>
sealed class LevelPanel
{
    /// <summary>
    /// Holds the widget references, the panel stack and the tweens; this class adds just the
    /// opening state and the listeners it has to be able to remove.
    /// </summary>
    readonly UIPanelManager m;

    internal LevelPanel(UIPanelManager owner) { m = owner; }

    /// <summary>
    /// The listener now on the buy button, kept because removing it needs the same delegate.
    /// Without the removal, a tap would also buy every booster whose card had been shown before.
    /// </summary>
    Action? buyBoosterAction;

    /// <summary>The panel body's open was counted in the level, so its close is too.</summary>
    bool levelPanelOpenCounted;

    /// <summary>
    /// True from the load request until OpenLevelPanelWhenLoaded stops waiting; OpenLevelPanel
    /// returns at once meanwhile, so repeated taps start one wait.
    /// </summary>
    bool levelPanelWaitingForLoad;
    /// <summary>
    /// The latest opening routine, kept so that a new opening or a close can stop it before its
    /// delayed steps run.
    /// </summary>
    Routine? levelPanelOpening;

    /// <summary>
    /// Looks a booster up by its position in the bank's list. No bank or a position outside the
    /// list gives null, which the callers take as nothing to do: with 5 boosters, 0 to 4 are found,
    /// while -1 and 5 give null.
    /// </summary>
    internal Booster? CatalogueBooster(int n)
    {
        var bank = BankManager.manager;
        return bank != null && n >= 0 && n < bank.boosters.Count ? bank.GetBooster(n) : null;
    }

    /// <summary>
    /// The inner body, not the whole panel, is what OpenLevelPanelAnimation puts on the stack, so
    /// the "is it open" checks ask about this transform. It is null when the body is gone.
    /// </summary>
    RectTransform? LevelPanelBody => SceneObject.Alive(m.onlyLevelPanel) ? m.onlyLevelPanel!.GetComponent<RectTransform>() : null;
    bool LevelPanelLoaded => SceneObject.Alive(m.levelPanelRectTransform);
    /// <summary>
    /// Both halves are needed: a living LevelManager makes this false even while m.metagame holds.
    /// </summary>
    bool InCafeScene => m.metagame && !SceneObject.Alive(LevelManager.Instance);

    // ---- filling -----------------------------------------------------------------------------

    /// <summary>Fills the panel for the current level: slots, day bar, difficulty, goals, title and the season pass's moves.</summary>
    public void LoadLevelInfo()
    {
        var pm = UIPanelManager.Progress;
        // Past the last available level nothing is touched, so the panel and
        // m.levelInfoUnavailable keep what the previous fill left.
        if (!LevelPanelLoaded || pm == null || pm.currentLevel > ProgressManager.lastLevelAvailable) return;
        int level = pm.currentLevel;
        var info = UIPanelManager.ReadLevelForPanel(level);
        // Kept for PlayFromLevelPanel. An unreadable level still gets its slots, day bar and
        // title, takes the NORMAL difficulty and shows no goals.
        m.levelInfoUnavailable = info == null;

        ManageBoosters();
        UpdateUIDayProgress();
        ProcessHardOrSuperHardLevel(info?.levelDifficulty ?? AnnouncedDifficulty.NORMAL);

        // Both goal layouts are hidden first, so a refresh from a two-goal level to a one-goal
        // level leaves no old goal behind, and a count other than 1 or 2 shows neither.
        UIPanelManager.Show(m.slotFor1WinningCondition, false);
        UIPanelManager.Show(m.slotsFor2WinningConditions, false);
        var goals = info?.winningConditions;
        // The goal icons are looked up against the first board; a missing level, an empty board
        // list or a null first board becomes an empty array, so FillGoal gets no null.
        var board = info?.gameBoard is { Length: > 0 } boards ? boards[0] ?? Array.Empty<SquareBlocks>() : Array.Empty<SquareBlocks>();
        if (goals != null && goals.Count == 1)
        {
            UIPanelManager.Show(m.slotFor1WinningCondition, true);
            FillGoal(goals[0], board, m.image1_1Slot, m.text1_1Slot);
        }
        else if (goals != null && goals.Count == 2)
        {
            UIPanelManager.Show(m.slotsFor2WinningConditions, true);
            FillGoal(goals[0], board, m.image1_2Slots, m.text1_2Slots);
            FillGoal(goals[1], board, m.image2_2Slots, m.text2_2Slots);
        }

        if (m.levelTextOnInitialPanel != null)
        {
            var term = m.levelTextOnInitialPanel.gameObject.GetComponent<LocalizedText>();
            // With a LocalizedText the number goes in as a parameter of the term; without one the
            // label gets plain English text, such as "Level 12".
            if (term != null)
            {
                if (term.term != "Metagame/LevelN") term.term = "Metagame/LevelN";
                term.SetParameter("LVL_NUMBER", level.ToString(CultureInfo.InvariantCulture));
            }
            else m.levelTextOnInitialPanel.text = "Level " + level.ToString(CultureInfo.InvariantCulture);
        }

        var pass = LiveOpsLocator.GetAvailableCoffeePassLiveOp();
        // The extra moves are shown for a pass that is available and also purchased; ExtraMoves of
        // 3 reads "+3".
        bool passMoves = pass != null && pass.CoffeePassPurchased;
        UIPanelManager.Show(m.levelPanelCoffeePassMoves, passMoves);
        if (passMoves && m.levelPanelNMoves != null) m.levelPanelNMoves.text = string.Format(CultureInfo.InvariantCulture, "+{0}", pass!.ExtraMoves);
    }

    void FillGoal(WinningCondition goal, SquareBlocks[] board, Image? icon, TextLabel? count)
    {
        // A copy: the sprite look-up may set the count from the board, which must not touch the level's record.
        var wc = new WinningCondition(goal);
        string? sprite = null;
        // DROP goals take a fixed sprite and skip the look-up. If the look-up throws, the error is
        // logged and sprite stays null: the icon keeps its former picture and the rest of the
        // panel is still filled.
        try { sprite = wc.goal == GoalType.DROP ? BoardSprites.Drop : m.coreInfo.GetSpriteFromWC(wc, board); }
        catch (Exception e) { Log.Exception(e, "Level panel: goal icon"); }
        if (icon != null && sprite != null) icon.spriteName = sprite;
        // Read from the copy after the look-up, because the look-up may have replaced the number;
        // reading it earlier could show the count from before.
        if (count != null) count.text = wc.num.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The bar fills to the player's place in the current day, kept within the bar.</summary>
    public void UpdateUIDayProgress()
    {
        var pm = UIPanelManager.Progress;
        var day = pm?.currentDay;
        if (pm == null || day == null) return;
        // Last minus first is one less than the number of levels: a day from level 21 to 40 has a
        // span of 19 and takes the 20-level marks. A span other than 19, 14 or 9 leaves the marks
        // as they were.
        int span = day.lastLevel - day.firstLevel;
        if (span is 19 or 14 or 9)
        {
            UIPanelManager.Show(m.marks20levels, span == 19);
            UIPanelManager.Show(m.marks15levels, span == 14);
            UIPanelManager.Show(m.marks10levels, span == 9);
        }
        // The fill's height is the fraction of the full bar height, so 0.5 gives half the bar; its
        // width is left alone.
        float fraction = UIPanelManager.DayProgressFraction(pm.currentLevel, day);
        if (m.dayProgressFill != null)
            m.dayProgressFill.sizeDelta = new Vector2(m.dayProgressFill.sizeDelta.X, fraction * m.originalDayProgressHeigth);
        if (m.nDayText != null)
        {
            var term = m.nDayText.gameObject.GetComponent<LocalizedText>();
            // Day ids count from zero, so id 0 is shown as day 1.
            string n = (day.id + 1).ToString(CultureInfo.InvariantCulture);
            if (term != null) term.SetParameter("DAY_NUMBER", n);
            else m.nDayText.text = n;
        }
    }

    /// <summary>
    /// Each group follows its own difficulty, so NORMAL hides both and a change from HARD to
    /// SUPERHARD swaps them. The lists are null once the panel has been forgotten, and are then
    /// skipped.
    /// </summary>
    public void ProcessHardOrSuperHardLevel(AnnouncedDifficulty difficulty)
    {
        if (m.hardLevelObjects != null) foreach (var o in m.hardLevelObjects) UIPanelManager.Show(o, difficulty == AnnouncedDifficulty.HARD);
        if (m.superHardLevelObjects != null) foreach (var o in m.superHardLevelObjects) UIPanelManager.Show(o, difficulty == AnnouncedDifficulty.SUPERHARD);
    }

    /// <summary>
    /// A booster with no entry counts as not chosen, which is the state of the whole map just after
    /// ManageBoosters clears it.
    /// </summary>
    public bool IsBoosterSelected(Booster b) => m.activeBoosters.TryGetValue(b, out bool on) && on;

    /// <summary>
    /// Keeps the two records of a choice in step: the panel's map by booster, and the shared list
    /// by booster type. The Contains check stops a type from being listed twice, so a single Remove
    /// is enough to drop it; removing a type that is not listed does nothing.
    /// </summary>
    void SetBoosterSelected(Booster b, bool on)
    {
        m.activeBoosters[b] = on;
        var list = BoostersManager.selected;
        if (on) { if (!list.Contains(b.boosterType)) list.Add(b.boosterType); }
        else list.Remove(b.boosterType);
    }

    /// <summary>
    /// Every slot takes the look of its booster. A choice that is still valid stays chosen through the refresh;
    /// one that no longer is (no stock, now unlimited, locked) is dropped.
    /// </summary>
    public void ManageBoosters()
    {
        var bank = BankManager.manager;
        if (bank == null) return;
        // The map can be emptied because the choices survive in BoostersManager.selected; each one
        // is read from there into keep before SetBoosterSelected writes both records again.
        m.activeBoosters.Clear();
        for (int i = 0; i < bank.boosters.Count; i++)
        {
            var b = bank.boosters[i];
            bool keep = BoostersManager.selected.Contains(b.boosterType) && UIPanelManager.IsSelectable(b);
            // The panel has three slots. Boosters from the fourth on have their choice checked and
            // recorded but get no look.
            if (i < 3)
            {
                if (m.boosterImages != null && i < m.boosterImages.Count && b.thumbnail.Length > 0) m.boosterImages[i].spriteName = b.thumbnail;
                if (m.boosterLockedImages != null && i < m.boosterLockedImages.Count && b.thumbnail.Length > 0) m.boosterLockedImages[i].spriteName = b.thumbnail;
                int stock = BoostersManager.Stock(b);
                // Unlimited is tested first, so it wins even over a booster that is not enabled.
                // Otherwise an enabled booster with a stock of 0 shows the add button, one with a
                // stock of 4 shows "4", and one that is not enabled shows the lock.
                if (b.IsInfinite()) SetSlotLook(i, BoosterSlotLook.Infinite);
                else if (BoostersManager.IsBoosterEnabled(b)) SetSlotLook(i, stock <= 0 ? BoosterSlotLook.Add : BoosterSlotLook.Count, stock);
                else SetSlotLook(i, BoosterSlotLook.Locked);
                // Laid over the look set just above, since Selected does not switch the enabled
                // and disabled parts itself. Used alone on a slot that was locked, it would leave
                // the lock showing.
                if (keep) SetSlotLook(i, BoosterSlotLook.Selected);
            }
            SetBoosterSelected(b, keep);
        }
    }

    /// <summary>Puts one slot in one look; the locked and selected looks leave the parts they do not name as they are.</summary>
    public void SetSlotLook(int i, BoosterSlotLook look, int stock = 0)
    {
        var enabled = UIPanelManager.At(m.boostersEnabled, i);
        var disabled = UIPanelManager.At(m.boostersDisabled, i);
        var add = UIPanelManager.At(m.boosterAddButtons, i)?.gameObject;
        var active = UIPanelManager.At(m.boosterActiveButtons, i)?.gameObject;
        var number = UIPanelManager.At(m.boosterNumberButtons, i)?.gameObject;
        var on = UIPanelManager.At(m.activeCircles, i);
        var off = UIPanelManager.At(m.unactiveCircles, i);
        var infinite = UIPanelManager.At(m.boosterInfiniteObjects, i);
        switch (look)
        {
            case BoosterSlotLook.Selected:
                UIPanelManager.Show(active, true);
                UIPanelManager.Show(number, false);
                UIPanelManager.Show(on, true);
                UIPanelManager.Show(off, false);
                // Returns before the shared lines at the end, which would turn the selected circle
                // off again.
                return;
            case BoosterSlotLook.Locked:
                UIPanelManager.Show(enabled, false);
                UIPanelManager.Show(disabled, true);
                break;
            // Infinite, Add and Count share this branch. At most one of the add and number buttons
            // is shown, and Infinite shows neither; its own object is switched on at the end.
            default:
                UIPanelManager.Show(enabled, true);
                UIPanelManager.Show(disabled, false);
                UIPanelManager.Show(add, look == BoosterSlotLook.Add);
                UIPanelManager.Show(active, false);
                UIPanelManager.Show(number, look == BoosterSlotLook.Count);
                if (look == BoosterSlotLook.Count && UIPanelManager.At(m.boosterNumberButtonTexts, i) is { } text)
                    text.text = stock.ToString(CultureInfo.InvariantCulture);
                break;
        }
        // Reached by all looks but Selected: the slot goes back to the unselected circle, and the
        // infinite object is shown or cleared.
        UIPanelManager.Show(on, false);
        UIPanelManager.Show(off, true);
        UIPanelManager.Show(infinite, look == BoosterSlotLook.Infinite);
    }

    /// <summary>A tap on a slot: unlimited does nothing, none in stock opens the buy card, else it selects or deselects.</summary>
    public void ProcessBooster(int nBooster)
    {
        UIPanelManager.TapAcknowledgement();
        var b = CatalogueBooster(nBooster);
        if (b == null || b.IsInfinite()) return;
        int stock = BoostersManager.Stock(b);
        if (stock <= 0)
        {
            // A booster that is out of stock and not enabled cannot be bought here, so the tap
            // ends after its acknowledgement.
            if (!BoostersManager.IsBoosterEnabled(b)) return;
            // The level panel leaves before the card opens, and CloseBoosterPanel brings it back
            // later. The slot event is raised last, once the card has been asked for.
            CloseLevelPanelForCard();
            m.ShowStatusPanelTween();
            OpenBoosterCard(nBooster);
            m.RaiseSlotEvent(nBooster);
            return;
        }
        // Look and record change together. The slot event is raised for a selection and for the
        // buy card, but not for a deselection.
        if (!IsBoosterSelected(b))
        {
            SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Booster_Select);
            SetSlotLook(nBooster, BoosterSlotLook.Selected);
            SetBoosterSelected(b, true);
            m.RaiseSlotEvent(nBooster);
        }
        else if (UIPanelManager.Shown(UIPanelManager.At(m.boosterActiveButtons, nBooster)?.gameObject))
        {
            SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Booster_Unselect);
            // Stock is above zero on this path, so the slot goes back to its number and not to the
            // add button.
            SetSlotLook(nBooster, BoosterSlotLook.Count, stock);
            SetBoosterSelected(b, false);
        }
    }

    // ---- the buy card --------------------------------------------------------------------------

    /// <summary>Fills the buy card for catalogue booster n and opens it; its Buy leads to <see cref="BuyBooster"/>.</summary>
    void OpenBoosterCard(int nBooster)
    {
        var b = CatalogueBooster(nBooster);
        if (b == null) return;
        // The callers have already closed the level panel, so without its return the player would
        // be left with neither panel. The load is requested here as well, so a later tap can find
        // the card.
        if (!SceneObject.Alive(m.boosterRectTransform))
        {
            Log.Warning("Panels: the booster card is not loaded; the level panel comes back instead");
            SharedCanvasMemoryManager.LoadBoosterPanel();
            ReopenLevelPanelAfterCard();
            return;
        }
        UIPanelManager.SetTerm(m.boosterName, b.name);
        UIPanelManager.SetTerm(m.boosterDescription, b.description);
        if (m.boosterImage != null && b.thumbnail.Length > 0) m.boosterImage.spriteName = b.thumbnail;
        if (m.boosterPrice != null) m.boosterPrice.text = b.price.ToString(CultureInfo.InvariantCulture);
        if (m.buyBoosterButton != null)
        {
            // The former booster's listener goes before the new one is added, so one tap leads to
            // one purchase call, for the booster now on the card.
            if (buyBoosterAction != null) m.buyBoosterButton.onClick.RemoveListener(buyBoosterAction);
            int n = nBooster;
            var button = m.buyBoosterButton;
            buyBoosterAction = () =>
            {
                // The lock is checked when the tap comes, not when the card is filled, so a tap on
                // a locked button does not reach BuyBooster.
                if (TweenManagerGame.IsLocked(button)) return;
                UIPanelManager.AcknowledgeTap(button, false);
                m.BuyBooster(n);
            };
            m.buyBoosterButton.onClick.AddListener(buyBoosterAction);
        }
        m.OpenPanelTween(m.boosterRectTransform!, false, true);
        // Last among its siblings, so the card lies over the other panels under the same parent.
        m.boosterRectTransform!.transform.SetAsLastSibling();
    }

    /// <summary>
    /// Chooses the booster just bought. If it is not selectable, look and record both stay as they
    /// are, which keeps the two in agreement.
    /// </summary>
    public void ActivateBoosterAfterPurchase(Booster booster, int nBooster)
    {
        if (!UIPanelManager.IsSelectable(booster)) return;
        SetSlotLook(nBooster, BoosterSlotLook.Selected);
        SetBoosterSelected(booster, true);
    }

    /// <summary>The buy card goes and the level panel comes back.</summary>
    public void CloseBoosterPanel(bool fromButton)
    {
        if (fromButton) UIPanelManager.TapAcknowledgement(closing: true);
        // A card that is already closed ends here, so a second close does not start the level
        // panel's opening again.
        if (!SceneObject.Alive(m.boosterRectTransform) || !m.IsOpened(m.boosterRectTransform)) return;
        m.ClosePanelTween(m.boosterRectTransform!, false, true, false);
        ReopenLevelPanelAfterCard();
    }

    void ReopenLevelPanelAfterCard()
    {
        // With no level panel loaded, as when the card was reached without one, there is nothing
        // to bring back and the status panel stays in view.
        if (!LevelPanelLoaded) return;
        m.HideStatusPanelTween();
        // The three parts start hidden while the whole panel is switched on; the opening routine
        // then brings them in one after the other.
        UIPanelManager.Show(m.dayProgressBar?.gameObject, false);
        UIPanelManager.Show(m.onlyLevelPanel, false);
        UIPanelManager.Show(m.boosterStreakBar?.gameObject, false);
        UIPanelManager.Show(m.levelPanelRectTransform!.gameObject, true);
        StartLevelPanelOpening(false, true);
    }

    /// <summary>The level panel steps aside for the buy card; its count goes with it, so the counts stay even.</summary>
    void CloseLevelPanelForCard()
    {
        var body = LevelPanelBody;
        // The body must leave the stack here. If it stayed, IsOpened would still be true and
        // OpenLevelPanel would return without showing anything.
        if (body != null) ForgetLevelPanelBody(body);
        if (LevelPanelLoaded) m.ClosePanelTween(m.levelPanelRectTransform!, false, false, false);
    }

    // ---- ad and tip ----------------------------------------------------------------------------

    /// <summary>The pre-level booster ad's reward: one more in stock, and chosen. The slot's look is not changed.</summary>
    public void ActivateBoosterFromWatchingAd(int nBooster)
    {
        var b = CatalogueBooster(nBooster);
        var pm = UIPanelManager.Progress;
        if (b == null || pm == null) return;
        pm.availableBoosters.TryGetValue(b, out int stock);
        // A booster with no entry reads as 0 and a negative stock is raised to 0 first, so the
        // reward always leaves at least one: none gives 1, -1 gives 1, and 2 gives 3.
        pm.availableBoosters[b] = Math.Max(0, stock) + 1;
        SetBoosterSelected(b, true);
    }

    /// <summary>
    /// Sets the tip's picture, text and button for one booster but does not open the tip. The
    /// former listener is taken off first, so a tap acts on the booster now shown and not on
    /// earlier ones too.
    /// </summary>
    public void PrepareBoostersTipPanel(int nBooster)
    {
        var b = CatalogueBooster(nBooster);
        if (b == null) return;
        if (m.boostersTipButton != null)
        {
            if (tipAction != null) m.boostersTipButton.onClick.RemoveListener(tipAction);
            int n = nBooster;
            tipAction = () => ProcessBoosterFromTip(n);
            m.boostersTipButton.onClick.AddListener(tipAction);
        }
        UIPanelManager.SetTerm(m.boosterTipDescriptionText, b.description);
        if (m.boostersTipImage != null && b.thumbnail.Length > 0) m.boostersTipImage.spriteName = b.thumbnail;
    }

    /// <summary>
    /// The tip button's current listener, kept so that the next PrepareBoostersTipPanel can remove
    /// exactly that one.
    /// </summary>
    Action? tipAction;

    /// <summary>The tip taken: in stock, the level starts with it; none in stock, its buy card opens.</summary>
    public void ProcessBoosterFromTip(int nBooster)
    {
        UIPanelManager.TapAcknowledgement();
        var b = CatalogueBooster(nBooster);
        if (b == null) return;
        // The choice is recorded before the level is started, so it already stands in
        // BoostersManager.selected when the scene change begins.
        if (BoostersManager.Stock(b) > 0)
        {
            SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Booster_Select);
            SetBoosterSelected(b, true);
            CloseProcessBoosterFromTipAndStartLevel();
            return;
        }
        CloseProcessBoosterFromTip();
        // The tip may be up without the level panel; the panel is closed only if its body is open,
        // then the buy card takes over as it does after a tap on an empty slot.
        if (LevelPanelLoaded && m.IsOpened(LevelPanelBody)) CloseLevelPanelForCard();
        m.ShowStatusPanelTween();
        OpenBoosterCard(nBooster);
    }

    /// <summary>
    /// Does nothing when the tip object is gone, so the three ways out of the tip can call it
    /// without checking.
    /// </summary>
    public void CloseProcessBoosterFromTip()
    {
        var tip = m.boostersTipPanel;
        if (!SceneObject.Alive(tip)) return;
        m.ClosePanelTween(tip!, false, true, true);
    }

    public void CloseProcessBoosterFromTipAndStartLevel()
    {
        CloseProcessBoosterFromTip();
        ScenesTransitionManager.instance?.ToLevelFromLevelPanel();
    }

    /// <summary>
    /// Closes the tip first, then opens the level panel; if the panel's body is already open,
    /// OpenLevelPanel returns and the panel stays as it is.
    /// </summary>
    public void CloseProcessBoosterFromTipAndOpenPanelLevel()
    {
        UIPanelManager.TapAcknowledgement(closing: true);
        CloseProcessBoosterFromTip();
        OpenLevelPanel();
    }

    // ---- available-in-level bubbles ------------------------------------------------------------

    public void ShowAvailableLevelForBooster(int boosterID)
    {
        UIPanelManager.TapAcknowledgement();
        // One number serves as the bubble's index and as the booster's ID in the bank. The locked
        // buttons pass 0 to 2, so the first three boosters need IDs that match their slots.
        var bubble = UIPanelManager.At(m.availableLevelRectTransforms, boosterID);
        var b = BankManager.manager?.GetBoosterByID(boosterID);
        if (bubble == null || b == null || m.IsOpened(bubble)) return;
        // Remembered while the bubble is up; closing it sets the value back to -1.
        m.boosterIDForTranslation = boosterID;
        if (UIPanelManager.At(m.availableLevelTexts, boosterID) is { } text)
        {
            var map = new Dictionary<string, string> { ["BOOSTER_PU_LVL"] = b.level.ToString(CultureInfo.InvariantCulture) };
            // If the translation comes back null, the plain English text is used: level 12 reads
            // "Available from level 12".
            text.text = Localization.Translate(ConstantStrings.LevelBoosterPUKey, map) ?? "Available from level " + b.level;
        }
        var blocker = m.availableInLevelBlockerPanel;
        if (SceneObject.Alive(blocker))
        {
            // Right below the bubbles: any tap elsewhere closes the bubble.
            if (m.availableLevelLayer != null && blocker!.transform.parent != m.availableLevelLayer.parent)
            {
                // From here on the blocker belongs to the level panel's hierarchy, which is why
                // ForgetLevelPanel has to move it back to the shared root.
                blocker.transform.SetParent(m.availableLevelLayer.parent, false);
                blocker.GetComponent<RectTransform>()?.StretchToParent();
            }
            if (m.availableLevelLayer != null) blocker!.transform.SetSiblingIndex(m.availableLevelLayer.GetSiblingIndex());
            blocker!.SetActive(true);
        }
        m.OpenPanelTween(bubble, false, true);
    }

    /// <summary>
    /// Serves as the registered close of each bubble. The blocker goes and the remembered ID is
    /// reset even when no bubble list is left; then the first active bubble is closed and the
    /// search ends.
    /// </summary>
    public void CloseAvailableLevelForBooster()
    {
        if (SceneObject.Alive(m.availableInLevelBlockerPanel)) m.availableInLevelBlockerPanel!.SetActive(false);
        m.boosterIDForTranslation = -1;
        if (m.availableLevelRectTransforms == null) return;
        foreach (var bubble in m.availableLevelRectTransforms)
            if (SceneObject.Alive(bubble) && bubble.gameObject.activeSelf)
            {
                m.ClosePanelTween(bubble, false, true, false);
                return;
            }
    }

    // ---- opening and closing -------------------------------------------------------------------

    /// <summary>Opens the level panel for the current level, loading it first when it is not there yet.</summary>
    public void OpenLevelPanel()
    {
        if (levelPanelWaitingForLoad) return;
        if (!LevelPanelLoaded || !SceneObject.Alive(m.onlyLevelPanel))
        {
            var load = SharedCanvasMemoryManager.LoadLevelPanel();
            // Set before the routine starts, because the routine clears it. In the other order, a
            // routine that finished at once would leave the flag set and block later openings.
            levelPanelWaitingForLoad = true;
            // Keeps the cafe from taking input during the wait; the routine lifts the block again
            // if the load fails.
            if (InCafeScene) m.metagameUIBlocked = true;
            m.StartRoutine(OpenLevelPanelWhenLoaded(load));
            return;
        }
        var body = LevelPanelBody!;
        // An open body means the panel is already up; going on would put it on the stack again.
        if (m.IsOpened(body)) return;
        // The buy card is requested early, so that it has time to load before the player taps an
        // empty slot.
        if (!SceneObject.Alive(m.boosterRectTransform)) SharedCanvasMemoryManager.LoadBoosterPanel();

        if (InCafeScene)
        {
            // A new level: a video watched for the last one no longer blocks the interstitial.
            if (AdsManager.instance != null) AdsManager.instance.adSeenDuringLevel = false;
            m.metagameUIBlocked = true;
            m.uiTasksManager?.HideTaskThumbnails();
            if (m.uiManager != null && m.uiManager.IsAlive) m.uiManager.ShowButtons(false);
        }

        var ads = AdsManager.instance;
        bool ad = ads != null && ads.IsAlive && ads.ShowAdButton(AdType.BoosterPreLevel);
        // The play button has one place beside the ad button and another without it. If the chosen
        // place is missing, the button stays where it is.
        var place = ad ? m.playButtonAdTransform : m.playButtonNoAdTransform;
        if (m.playButton != null && place != null) m.playButton.GetComponent<RectTransform>()!.anchoredPosition = place.anchoredPosition;
        UIPanelManager.Show(m.boosterPreLevelAdButton, ad);
        if (ad)
        {
            ads!.FireAdViewPossible(AdType.BoosterPreLevel);
            ads.LoadAdsResources(AdType.BoosterPreLevel);
        }

        UIPanelManager.Show(m.dayProgressBar?.gameObject, false);
        UIPanelManager.Show(m.onlyLevelPanel, false);
        UIPanelManager.Show(m.boosterStreakBar?.gameObject, false);
        UIPanelManager.Show(m.levelPanelRectTransform!.gameObject, true);
        m.levelPanelRectTransform.transform.SetAsLastSibling();

        // Stock and streak can change between two openings, so slots and jar are refreshed each
        // time; goals and title stay as LoadLevelInfo last set them.
        ManageBoosters();
        PrepareStreakBar();

        m.HideStatusPanelTween();
        m.DarkenScreen(null);
        // Started after the slots and the jar are set, so the parts come into view already filled.
        StartLevelPanelOpening(false, true);
        m.RaiseLevelPanelOpened();
    }

    IEnumerator OpenLevelPanelWhenLoaded(PanelLoad load)
    {
        // Polls once a frame until the load reports done or LoadWaitSeconds of real time have
        // passed, so a load that never finishes cannot hold the player.
        double start = RealTime.Seconds;
        while (!load.IsDone && RealTime.Seconds - start < SharedCanvasMemoryManager.LoadWaitSeconds) yield return null;
        // Must be cleared before the call to OpenLevelPanel below, which returns at once while it
        // is set.
        levelPanelWaitingForLoad = false;
        // Success is judged by the panel being there and not by IsDone, since a finished load may
        // still have brought none. The same test in OpenLevelPanel then passes, so the two cannot
        // call each other in a loop.
        if (LevelPanelLoaded && SceneObject.Alive(m.onlyLevelPanel))
        {
            OpenLevelPanel();
            yield break;
        }
        Log.Error("Error: the level panel could not be loaded; the level starts without it");
        // Lifts the block set when the wait began, then goes on to the level, so a missing panel
        // does not stop play.
        if (InCafeScene) m.metagameUIBlocked = false;
        ScenesTransitionManager.instance?.ToLevelFromLevelPanel();
    }

    void PrepareStreakBar()
    {
        if (LiveOpsLocator.GetLiveOpByName(ConstantStrings.BoosterOpenBarStreakLiveOpName) is not StreakLiveOp streak) return;
        int s = streak.GetState();
        // A negative state, or an event that has not been activated, leaves the jar, gifts and
        // button as they were.
        if (s < 0 || !streak.HasBeenActivated()) return;
        if (m.boosterOpenBarGifts != null) foreach (var g in m.boosterOpenBarGifts) UIPanelManager.Show(g, false);
        if (streak.IsActive())
        {
            if (m.boosterOpenBarJarImage != null) m.boosterOpenBarJarImage.color = UIPanelManager.StreakJarTint(s);
            // The gifts were all hidden above, and the first s of them are shown: state 2 shows
            // gifts 0 and 1, and a state above the number of gifts shows them all.
            if (m.boosterOpenBarGifts != null)
                for (int i = 0; i < s && i < m.boosterOpenBarGifts.Count; i++) UIPanelManager.Show(m.boosterOpenBarGifts[i], true);
            UIPanelManager.Show(m.boosterOpenBarActivateButton, false);
        }
        else
        {
            // An event that is not active takes the first tint whatever its state, shows no gifts
            // and offers the activate button.
            if (m.boosterOpenBarJarImage != null) m.boosterOpenBarJarImage.color = UIPanelManager.streakJarTints[0];
            UIPanelManager.Show(m.boosterOpenBarActivateButton, true);
        }
        // Called last, so what the event sets on the icon, jar and gifts stands over the values
        // given above.
        streak.DressLevelPanelBar(m.boosterOpenBarIcon, m.boosterOpenBarJarImage, m.boosterOpenBarGifts);
    }

    /// <summary>
    /// Stops an opening that is still running before starting the next, so two routines do not
    /// bring in the same bars at once.
    /// </summary>
    void StartLevelPanelOpening(bool shortTween, bool countPanelOpened)
    {
        if (levelPanelOpening != null && levelPanelOpening.IsRunning) m.StopRoutine(levelPanelOpening);
        levelPanelOpening = m.StartRoutine(OpenLevelPanelAnimation(shortTween, countPanelOpened));
    }

    /// <summary>The body opens through the stack, then the day bar, then the streak bar when its event runs.</summary>
    public IEnumerator OpenLevelPanelAnimation(bool shortTween, bool countPanelOpened)
    {
        var body = LevelPanelBody;
        if (body == null) yield break;
        var lm = LevelManager.Instance;
        // Counted in LevelManager only when asked for, when there is a living level and when no
        // counted open is outstanding. In the cafe this is false; a second opening in a level with
        // the first still counted is false too, so one close settles it.
        bool count = countPanelOpened && !levelPanelOpenCounted && lm != null && lm.IsAlive;
        m.OpenPanelTween(body, shortTween, count);
        if (count) levelPanelOpenCounted = true;
        // Real time, so the steps go on even if the game's time is stopped.
        yield return new WaitForSecondsRealtime(UIPanelManager.levelPanelStepSeconds);
        // The body may have been closed during the wait, for the buy card for example; the day bar
        // must not then open on its own. The streak bar has the same check after its wait.
        if (!m.IsOpened(body)) yield break;
        if (m.dayProgressBar != null) m.OpenPanelTween(m.dayProgressBar, false, false);
        if (LiveOpsLocator.GetLiveOpByName(ConstantStrings.BoosterOpenBarStreakLiveOpName) is StreakLiveOp streak
            && streak.IsAvailable() && streak.HasBeenActivated())
        {
            yield return new WaitForSecondsRealtime(UIPanelManager.levelPanelStepSeconds);
            if (m.IsOpened(body) && m.boosterStreakBar != null) m.OpenPanelTween(m.boosterStreakBar, false, false);
        }
    }

    /// <summary>The body leaves the stack with the whole panel; its counted open is closed once.</summary>
    void ForgetLevelPanelBody(RectTransform body)
    {
        while (m.IsOpened(body)) m.PanelClosed(body);
        // The flag, not the number of stack entries removed above, decides whether the level is
        // told, so a body stacked twice with one counted open gives one PanelClosed there. It is
        // cleared even when the level is gone, so the next opening starts fresh.
        if (levelPanelOpenCounted)
        {
            levelPanelOpenCounted = false;
            var lm = LevelManager.Instance;
            if (lm != null && lm.IsAlive) lm.PanelClosed();
        }
    }

    /// <summary>The close button and the back key: in the cafe the cafe comes back, in a level the way back to it starts.</summary>
    public void CloseLevelPanel()
    {
        // Checked before the acknowledgement, so a panel that may not be closed gives no response
        // at all.
        if (!m.levelPanelCanBeClosed || !LevelPanelLoaded) return;
        UIPanelManager.TapAcknowledgement(closing: true);
        m.metagameUIBlocked = false;
        if (InCafeScene) CloseLevelPanelFromMetagame();
        else
        {
            SpineAnimManager.Instance.DeactivateZizaLosingNoMovesPanel(false);
            CloseLevelPanelFromGame();
        }
        // Raised once for either way out, after the closing has been started.
        m.RaiseLevelPanelClosed();
    }

    /// <summary>
    /// Undoes the cafe side of OpenLevelPanel: the status panel and the buttons it hid return, and
    /// the screen it darkened is lightened. The ui manager may be gone, in which case the panel
    /// still closes.
    /// </summary>
    public void CloseLevelPanelFromMetagame()
    {
        if (UIPanelManager.Progress != null) UIPanelManager.Progress.liveOpFlowInCourse = false;
        m.ShowStatusPanelTween();
        if (m.uiManager != null && m.uiManager.IsAlive)
        {
            m.uiManager.ShowButtons(true);
            m.uiManager.ShowTaskSigns();
        }
        m.LightenScreen(null);
        CloseWholeLevelPanel();
    }

    public void CloseLevelPanelFromGame()
    {
        m.LightenScreen(null);
        // The body leaves the stack and its count is settled before the change of scene starts,
        // while the level manager can still be told.
        CloseWholeLevelPanel();
        var stm = ScenesTransitionManager.instance;
        if (stm != null) stm.StartRoutine(stm.ToMetagameFromLevel());
    }

    void CloseWholeLevelPanel()
    {
        // The opening is stopped first, so that none of its delayed steps runs against a panel
        // that is closing.
        if (levelPanelOpening != null && levelPanelOpening.IsRunning) m.StopRoutine(levelPanelOpening);
        levelPanelOpening = null;
        var body = LevelPanelBody;
        if (body != null) ForgetLevelPanelBody(body);
        if (LevelPanelLoaded) m.ClosePanelTween(m.levelPanelRectTransform!, false, false, false);
    }

    /// <summary>
    /// Another owner closes the whole panel (the move into the level): the body leaves the stack too. That close
    /// does its own counting, so the body's counted open is simply settled.
    /// </summary>
    internal void LevelPanelClosedAsWhole(RectTransform panel)
    {
        // May be called with any panel; one that is not the level panel leaves the state here
        // alone.
        if (panel != m.levelPanelRectTransform) return;
        var body = LevelPanelBody;
        if (body != null) while (m.IsOpened(body)) m.PanelClosed(body);
        // Cleared without telling LevelManager, unlike ForgetLevelPanelBody; a call here as well
        // would close one open twice.
        levelPanelOpenCounted = false;
    }

    public void OpenStreakLiveOpPanelFromLevelPanel(string liveOpName)
    {
        var op = LiveOpsLocator.GetLiveOpByName(liveOpName);
        if (op == null) return;
        if (InCafeScene)
        {
            // In the cafe the level panel goes through its full close before the event's own panel
            // opens.
            CloseLevelPanel();
            op.OpenPanel();
            return;
        }
        SpineAnimManager.Instance.DeactivateZizaLosingNoMovesPanel(true);
        var body = LevelPanelBody;
        // In a level the panel is switched off without CloseLevelPanel, since that would start the
        // way back to the cafe. The body still has to leave the stack and the count.
        if (LevelPanelLoaded) m.levelPanelRectTransform!.gameObject.SetActive(false);
        if (body != null) ForgetLevelPanelBody(body);
        if (op is StreakLiveOp streak) m.StartRoutine(streak.LoadAndOpenPanelFromLevelPanel());
    }

    // ---- what the loader hands over ------------------------------------------------------------

    /// <summary>Takes the panel's widgets from its holder and wires its buttons; false when the holder lacks the panel.</summary>
    public bool TakeLevelPanel(LevelPanelAccessor h)
    {
        // Tested before anything is stored, so a refused holder leaves the owner's widgets as they
        // were.
        if (h.levelPanelRectTransform == null) return false;
        m.levelPanelRectTransform = h.levelPanelRectTransform;
        m.onlyLevelPanel = h.onlyLevelPanel;
        m.closeLevelPanelButton = h.closeLevelPanelButton;
        m.levelTextOnInitialPanel = h.levelTextOnInitialPanel;
        m.playButton = h.playButton;
        m.boosterPreLevelAdButton = h.boosterPreLevelAdButton?.gameObject;
        m.playButtonAdTransform = h.playButtonAdTransform;
        m.playButtonNoAdTransform = h.playButtonNoAdTransform;
        m.slotFor1WinningCondition = h.slotFor1WinningCondition;
        m.slotsFor2WinningConditions = h.slotsFor2WinningConditions;
        m.image1_1Slot = h.image1_1Slot; m.text1_1Slot = h.text1_1Slot;
        m.image1_2Slots = h.image1_2Slots; m.text1_2Slots = h.text1_2Slots;
        m.image2_2Slots = h.image2_2Slots; m.text2_2Slots = h.text2_2Slots;
        m.hardLevelObjects = h.hardLevelObjects;
        m.superHardLevelObjects = h.superHardLevelObjects;
        m.levelPanelCoffeePassMoves = h.levelPanelCoffeePassMoves;
        m.levelPanelNMoves = h.levelPanelNMoves;
        m.dayProgressBar = h.dayProgressRectTransform;
        m.dayProgressFill = h.dayProgressFill;
        // Taken from the template and not measured from the fill, because UpdateUIDayProgress
        // overwrites the fill's own height.
        m.originalDayProgressHeigth = LevelPanelTemplate.DayBarHeight;
        m.marks10levels = h.marks10levels; m.marks15levels = h.marks15levels; m.marks20levels = h.marks20levels;
        m.nDayText = h.nDayText;
        m.boostersEnabled = h.boostersEnabled;
        m.boostersDisabled = h.boostersDisabled;
        m.activeCircles = h.activeCircles;
        m.unactiveCircles = h.unactiveCircles;
        m.boosterInfiniteObjects = h.infiniteObjects;
        m.boosterNumberButtonTexts = h.boosterNumberButtonTexts;
        m.boosterImages = h.boosterImages;
        m.boosterLockedImages = h.lockedImages;
        m.boostersRectTransforms = h.boostersRectTransforms;
        // These three lists are kept and refilled. Without the Clear, a second panel with three
        // buttons would start at index 3, and slot 0 would still lead to the former panel's
        // button.
        m.boosterAddButtons.Clear();
        m.boosterAddButtons.AddRange(h.addButton);
        m.boosterActiveButtons.Clear();
        m.boosterActiveButtons.AddRange(h.activeButton);
        m.boosterNumberButtons.Clear();
        m.boosterNumberButtons.AddRange(h.numberButton);
        m.availableLevelRectTransforms = h.availableLevelRectTransforms;
        m.availableLevelTexts = h.availableLevelTexts;
        m.availableLevelLayer = h.bubbleLayer;
        m.boosterStreakBar = h.boosterOpenBarRectTransform;
        m.boosterOpenBarIcon = h.boosterOpenBarIcon;
        m.boosterOpenBarJarImage = h.boosterOpenBarJarImage;
        m.boosterOpenBarActivateButton = h.boosterOpenBarActivateButton?.gameObject;
        m.boosterOpenBarGifts = h.boosterOpenBarGifts;

        UIPanelManager.Hook(h.closeButton, CloseLevelPanel, closing: true);
        UIPanelManager.Hook(h.playButton, PlayFromLevelPanel);
        var boosterAd = h.boosterPreLevelAdButton;
        UIPanelManager.Hook(boosterAd, () => AdsManager.instance?.PlayRewardedVideoFor(AdType.BoosterPreLevel, boosterAd));
        UIPanelManager.Hook(h.boosterOpenBarActivateButton, () => OpenStreakLiveOpPanelFromLevelPanel(ConstantStrings.BoosterOpenBarStreakLiveOpName));
        for (int i = 0; i < 3; i++)
        {
            // A for loop has one variable for all its passes, so without this copy each handler
            // would see i as 3 after the loop.
            int n = i;
            // The circle, add, number and active buttons share one handler, which decides from
            // stock and choice, not from the button tapped. The locked button alone leads to the
            // level bubble.
            UIPanelManager.Hook(UIPanelManager.At(h.circleButtons, i), () => ProcessBooster(n));
            UIPanelManager.Hook(UIPanelManager.At(h.addButton, i), () => ProcessBooster(n));
            UIPanelManager.Hook(UIPanelManager.At(h.numberButton, i), () => ProcessBooster(n));
            UIPanelManager.Hook(UIPanelManager.At(h.activeButton, i), () => ProcessBooster(n));
            UIPanelManager.Hook(UIPanelManager.At(h.lockedButtons, i), () => ShowAvailableLevelForBooster(n));
        }
        // Registered per bubble and taken back in ForgetLevelPanel, which needs this same list to
        // do it.
        foreach (var bubble in h.availableLevelRectTransforms) m.RegisterClose(bubble, CloseAvailableLevelForBooster);
        // Comes last because it writes into the widgets stored above; with them unset it would
        // return or skip them.
        LoadLevelInfo();
        return true;
    }

    /// <summary>Play: a level whose file could not be read goes the unavailable-level way of the scene change.</summary>
    public void PlayFromLevelPanel()
    {
        var stm = ScenesTransitionManager.instance;
        if (stm == null) return;
        // The flag comes from the last LoadLevelInfo and leads only to the warning; the request to
        // enter the level is made either way.
        if (m.levelInfoUnavailable) Log.Warning("The level panel's level could not be read; the scene change decides what follows");
        stm.ToLevelFromLevelPanel();
    }

    public void ForgetLevelPanel()
    {
        // The registered closes are taken back first, while the bubble list still exists.
        if (m.availableLevelRectTransforms != null) foreach (var bubble in m.availableLevelRectTransforms) m.ForgetClose(bubble);
        // Read before onlyLevelPanel is set to null below; afterwards it would be null, and the
        // body would stay on the stack with its open still counted.
        var body = LevelPanelBody;
        if (body != null) ForgetLevelPanelBody(body);
        if (levelPanelOpening != null && levelPanelOpening.IsRunning) m.StopRoutine(levelPanelOpening);
        levelPanelOpening = null;
        m.levelPanelRectTransform = null;
        m.onlyLevelPanel = m.closeLevelPanelButton = null;
        m.levelTextOnInitialPanel = null;
        m.playButton = null;
        m.boosterPreLevelAdButton = null;
        m.playButtonAdTransform = m.playButtonNoAdTransform = null;
        m.slotFor1WinningCondition = m.slotsFor2WinningConditions = m.levelPanelCoffeePassMoves = null;
        m.image1_1Slot = m.image1_2Slots = m.image2_2Slots = null;
        m.text1_1Slot = m.text1_2Slots = m.text2_2Slots = m.levelPanelNMoves = null;
        // Lists are emptied before their references are dropped, so another holder of the same
        // list does not keep the old widgets alive through it.
        m.hardLevelObjects?.Clear(); m.superHardLevelObjects?.Clear();
        m.hardLevelObjects = m.superHardLevelObjects = null;
        m.dayProgressBar = m.dayProgressFill = null;
        m.marks10levels = m.marks15levels = m.marks20levels = null;
        m.nDayText = null;
        m.boostersEnabled?.Clear(); m.boostersDisabled?.Clear(); m.boosterOpenBarGifts?.Clear();
        m.boostersEnabled = m.boostersDisabled = m.boosterOpenBarGifts = null;
        m.activeCircles?.Clear(); m.unactiveCircles?.Clear(); m.boosterInfiniteObjects?.Clear();
        m.activeCircles = m.unactiveCircles = m.boosterInfiniteObjects = null;
        m.boosterNumberButtonTexts?.Clear(); m.boosterNumberButtonTexts = null;
        m.boosterImages?.Clear(); m.boosterLockedImages?.Clear(); m.boosterImages = m.boosterLockedImages = null;
        m.boostersRectTransforms?.Clear(); m.boostersRectTransforms = null;
        m.boosterAddButtons.Clear();
        m.boosterActiveButtons.Clear();
        m.boosterNumberButtons.Clear();
        m.availableLevelRectTransforms?.Clear(); m.availableLevelTexts?.Clear();
        m.availableLevelRectTransforms = null; m.availableLevelTexts = null; m.availableLevelLayer = null;
        m.boosterStreakBar = null;
        m.boosterOpenBarIcon = m.boosterOpenBarJarImage = null;
        m.boosterOpenBarActivateButton = null;
        // A blocker moved into the panel would go with it.
        if (SceneObject.Alive(m.availableInLevelBlockerPanel) && m.availableInLevelBlockerPanel!.transform.parent != null
            && SharedCanvasMemoryManager.instance?.panelsRoot is { } shared && m.availableInLevelBlockerPanel.transform.parent != shared)
        {
            // Switched off before it moves, since the bubbles it serves go with the panel; left
            // on, it would still catch taps under the shared root.
            m.availableInLevelBlockerPanel.SetActive(false);
            m.availableInLevelBlockerPanel.transform.SetParent(shared, false);
        }
    }

    public bool TakeBoosterCard(BoosterPanelAccessor h)
    {
        if (h.boosterRectTransform == null) return false;
        m.boosterRectTransform = h.boosterRectTransform;
        m.boosterName = h.boosterName;
        m.boosterDescription = h.boosterDescription;
        m.boosterPrice = h.boosterPrice;
        m.boosterImage = h.boosterImage;
        m.buyBoosterButton = h.buyBoosterButton;
        // Dropped without RemoveListener: it belonged to the former card's button, and the new
        // button has not been given one yet.
        buyBoosterAction = null;
        UIPanelManager.Hook(h.closeButton, () => CloseBoosterPanel(true), closing: true);
        // The registered close does the same as the card's close button, so either way the level
        // panel returns.
        m.RegisterClose(h.boosterRectTransform, () => CloseBoosterPanel(true));
        return true;
    }

    /// <summary>
    /// With the transform null, OpenBoosterCard finds no living card, asks for a load and brings
    /// the level panel back.
    /// </summary>
    public void ForgetBoosterCard()
    {
        m.boosterRectTransform = null;
        m.boosterName = m.boosterDescription = m.boosterPrice = null;
        m.boosterImage = null;
        m.buyBoosterButton = null;
        buyBoosterAction = null;
    }
}
