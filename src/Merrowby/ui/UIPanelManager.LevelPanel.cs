using System.Collections;
using System.Globalization;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Ui;

/// <summary>How a booster slot of the level panel looks.</summary>
public enum BoosterSlotLook { Infinite, Add, Count, Locked, Selected }

// The level panel before every attempt, its booster slots, the booster buy card, the booster tip and the
// available-in-level bubbles.
public partial class UIPanelManager
{
    public delegate void LevelPanelOpened();
    public delegate void LevelPanelClosed();
    public delegate void Booster1Selected();
    public delegate void Booster2Selected();
    public delegate void Booster3Selected();

    public event LevelPanelOpened? OnLevelPanelOpened;
    public event LevelPanelClosed? OnLevelPanelClosed;
    public event Booster1Selected? OnBooster1Selected;
    public event Booster2Selected? OnBooster2Selected;
    public event Booster3Selected? OnBooster3Selected;

    public const float levelPanelStepSeconds = 0.1f;

    /// <summary>The cafe tutorial holds the panel open by clearing this.</summary>
    public bool levelPanelCanBeClosed = true;

    public Button? playButton;
    public SceneObject? boosterPreLevelAdButton;
    public RectTransform? playButtonAdTransform, playButtonNoAdTransform;

    public SceneObject? slotFor1WinningCondition, slotsFor2WinningConditions, levelPanelCoffeePassMoves;
    public Image? image1_1Slot, image1_2Slots, image2_2Slots;
    public TextLabel? text1_1Slot, text1_2Slots, text2_2Slots, levelPanelNMoves;
    public List<SceneObject>? hardLevelObjects, superHardLevelObjects;
    public CoreInformation coreInfo = new();
    /// <summary>The level file of the current level could not be read; Play goes the unavailable-level way.</summary>
    public bool levelInfoUnavailable;

    public RectTransform? dayProgressFill;
    public float originalDayProgressHeigth;
    public SceneObject? marks10levels, marks15levels, marks20levels;
    public TextLabel? nDayText;

    /// <summary>The selection, by catalogue booster. <see cref="BoostersManager.selected"/> is what the level takes.</summary>
    public readonly Dictionary<Booster, bool> activeBoosters = new();
    public List<SceneObject>? activeCircles, unactiveCircles, boosterInfiniteObjects;
    public List<TextLabel>? boosterNumberButtonTexts;
    public List<Image>? boosterImages, boosterLockedImages;
    public List<RectTransform>? boostersRectTransforms;

    public List<RectTransform>? availableLevelRectTransforms;
    public List<TextLabel>? availableLevelTexts;
    public Transform? availableLevelLayer;

    public TextLabel? boosterName, boosterDescription, boosterPrice;
    public Image? boosterImage;
    public Button? buyBoosterButton;
    Action? buyBoosterAction;

    public Image? boosterOpenBarIcon, boosterOpenBarJarImage;
    public SceneObject? boosterOpenBarActivateButton;

    /// <summary>The panel body's open was counted in the level, so its close is too.</summary>
    bool levelPanelOpenCounted;
    bool levelPanelWaitingForLoad;
    Routine? levelPanelOpening;

    static readonly Color[] streakJarTints = { new(0.75f, 0.85f, 0.9f), new(0.8f, 0.9f, 0.7f), new(1f, 0.9f, 0.55f), new(1f, 0.75f, 0.35f) };

    static ProgressManager? Progress => ProgressManager.manager;

    Booster? CatalogueBooster(int n)
    {
        var bank = BankManager.manager;
        return bank != null && n >= 0 && n < bank.boosters.Count ? bank.GetBooster(n) : null;
    }

    static bool Shown(SceneObject? o) => SceneObject.Alive(o) && o!.activeSelf;

    static void Show(SceneObject? o, bool show)
    {
        if (SceneObject.Alive(o) && o!.activeSelf != show) o.SetActive(show);
    }

    static SceneObject? At(List<SceneObject>? list, int i) => list != null && i < list.Count ? list[i] : null;
    static T? At<T>(List<T>? list, int i) where T : Component => list != null && i < list.Count ? list[i] : null;

    RectTransform? LevelPanelBody => SceneObject.Alive(onlyLevelPanel) ? onlyLevelPanel!.GetComponent<RectTransform>() : null;

    bool LevelPanelLoaded => SceneObject.Alive(levelPanelRectTransform);

    bool InCafeScene => metagame && !SceneObject.Alive(LevelManager.Instance);

    // ---- filling -----------------------------------------------------------------------------

    /// <summary>Fills the panel for the current level: slots, day bar, difficulty, goals, title and the season pass's moves.</summary>
    public void LoadLevelInfo()
    {
        var pm = Progress;
        if (!LevelPanelLoaded || pm == null || pm.currentLevel > ProgressManager.lastLevelAvailable) return;
        int level = pm.currentLevel;
        var info = ReadLevelForPanel(level);
        levelInfoUnavailable = info == null;

        ManageBoosters();
        UpdateUIDayProgress();
        ProcessHardOrSuperHardLevel(info?.levelDifficulty ?? AnnouncedDifficulty.NORMAL);

        Show(slotFor1WinningCondition, false);
        Show(slotsFor2WinningConditions, false);
        var goals = info?.winningConditions;
        var board = info?.gameBoard is { Length: > 0 } boards ? boards[0] ?? Array.Empty<SquareBlocks>() : Array.Empty<SquareBlocks>();
        if (goals != null && goals.Count == 1)
        {
            Show(slotFor1WinningCondition, true);
            FillGoal(goals[0], board, image1_1Slot, text1_1Slot);
        }
        else if (goals != null && goals.Count == 2)
        {
            Show(slotsFor2WinningConditions, true);
            FillGoal(goals[0], board, image1_2Slots, text1_2Slots);
            FillGoal(goals[1], board, image2_2Slots, text2_2Slots);
        }

        if (levelTextOnInitialPanel != null)
        {
            var term = levelTextOnInitialPanel.gameObject.GetComponent<LocalizedText>();
            if (term != null)
            {
                if (term.term != "Metagame/LevelN") term.term = "Metagame/LevelN";
                term.SetParameter("LVL_NUMBER", level.ToString(CultureInfo.InvariantCulture));
            }
            else levelTextOnInitialPanel.text = "Level " + level.ToString(CultureInfo.InvariantCulture);
        }

        var pass = LiveOpsLocator.GetAvailableCoffeePassLiveOp();
        bool passMoves = pass != null && pass.CoffeePassPurchased;
        Show(levelPanelCoffeePassMoves, passMoves);
        if (passMoves && levelPanelNMoves != null) levelPanelNMoves.text = string.Format(CultureInfo.InvariantCulture, "+{0}", pass!.ExtraMoves);
    }

    /// <summary>The level's file for the panel, or none when it cannot be read or decoded (logged).</summary>
    static LevelInfo? ReadLevelForPanel(int level)
    {
        try
        {
            var asset = AssetLoader.LoadLevel(level);
            if (asset == null || asset.bytes == null)
            {
                Log.Error($"Error: level {level} has no level file; the level panel shows its number only");
                return null;
            }
            var info = Merrowby.Level.LevelFile.Parse(asset.bytes);
            if (info == null) Log.Error($"Error: the file of level {level} cannot be decoded; the level panel shows its number only");
            return info;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Level panel: reading level {level}");
            return null;
        }
    }

    void FillGoal(WinningCondition goal, SquareBlocks[] board, Image? icon, TextLabel? count)
    {
        // A copy: the sprite look-up may set the count from the board, which must not touch the level's record.
        var wc = new WinningCondition(goal);
        string? sprite = null;
        try { sprite = wc.goal == GoalType.DROP ? BoardSprites.Drop : coreInfo.GetSpriteFromWC(wc, board); }
        catch (Exception e) { Log.Exception(e, "Level panel: goal icon"); }
        if (icon != null && sprite != null) icon.spriteName = sprite;
        if (count != null) count.text = wc.num.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The bar fills to the player's place in the current day, kept within the bar.</summary>
    public void UpdateUIDayProgress()
    {
        var pm = Progress;
        var day = pm?.currentDay;
        if (pm == null || day == null) return;
        int span = day.lastLevel - day.firstLevel;
        if (span is 19 or 14 or 9)
        {
            Show(marks20levels, span == 19);
            Show(marks15levels, span == 14);
            Show(marks10levels, span == 9);
        }
        float fraction = DayProgressFraction(pm.currentLevel, day);
        if (dayProgressFill != null)
            dayProgressFill.sizeDelta = new Vector2(dayProgressFill.sizeDelta.X, fraction * originalDayProgressHeigth);
        if (nDayText != null)
        {
            var term = nDayText.gameObject.GetComponent<LocalizedText>();
            string n = (day.id + 1).ToString(CultureInfo.InvariantCulture);
            if (term != null) term.SetParameter("DAY_NUMBER", n);
            else nDayText.text = n;
        }
    }

    /// <summary>The player's place in the day, 0 to 1; a level outside the day (a replay from level 1) is clamped.</summary>
    public static float DayProgressFraction(int currentLevel, Day day)
    {
        float levels = day.lastLevel - day.firstLevel + 1;
        if (levels <= 0) return 0f;
        return Math.Clamp((currentLevel - day.firstLevel) / levels, 0f, 1f);
    }

    public void ProcessHardOrSuperHardLevel(AnnouncedDifficulty difficulty)
    {
        if (hardLevelObjects != null) foreach (var o in hardLevelObjects) Show(o, difficulty == AnnouncedDifficulty.HARD);
        if (superHardLevelObjects != null) foreach (var o in superHardLevelObjects) Show(o, difficulty == AnnouncedDifficulty.SUPERHARD);
    }

    // ---- the slots ---------------------------------------------------------------------------

    /// <summary>A booster can be chosen only while it is unlocked, not unlimited, and in stock.</summary>
    public static bool IsSelectable(Booster b) => !b.IsInfinite() && BoostersManager.IsBoosterEnabled(b) && BoostersManager.Stock(b) > 0;

    public bool IsBoosterSelected(Booster b) => activeBoosters.TryGetValue(b, out bool on) && on;

    void SetBoosterSelected(Booster b, bool on)
    {
        activeBoosters[b] = on;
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
        activeBoosters.Clear();
        for (int i = 0; i < bank.boosters.Count; i++)
        {
            var b = bank.boosters[i];
            bool keep = BoostersManager.selected.Contains(b.boosterType) && IsSelectable(b);
            if (i < 3)
            {
                if (boosterImages != null && i < boosterImages.Count && b.thumbnail.Length > 0) boosterImages[i].spriteName = b.thumbnail;
                if (boosterLockedImages != null && i < boosterLockedImages.Count && b.thumbnail.Length > 0) boosterLockedImages[i].spriteName = b.thumbnail;
                int stock = BoostersManager.Stock(b);
                if (b.IsInfinite()) SetSlotLook(i, BoosterSlotLook.Infinite);
                else if (BoostersManager.IsBoosterEnabled(b)) SetSlotLook(i, stock <= 0 ? BoosterSlotLook.Add : BoosterSlotLook.Count, stock);
                else SetSlotLook(i, BoosterSlotLook.Locked);
                if (keep) SetSlotLook(i, BoosterSlotLook.Selected);
            }
            SetBoosterSelected(b, keep);
        }
    }

    /// <summary>Puts one slot in one look; the locked and selected looks leave the parts they do not name as they are.</summary>
    public void SetSlotLook(int i, BoosterSlotLook look, int stock = 0)
    {
        var enabled = At(boostersEnabled, i);
        var disabled = At(boostersDisabled, i);
        var add = At(boosterAddButtons, i)?.gameObject;
        var active = At(boosterActiveButtons, i)?.gameObject;
        var number = At(boosterNumberButtons, i)?.gameObject;
        var on = At(activeCircles, i);
        var off = At(unactiveCircles, i);
        var infinite = At(boosterInfiniteObjects, i);
        switch (look)
        {
            case BoosterSlotLook.Selected:
                Show(active, true);
                Show(number, false);
                Show(on, true);
                Show(off, false);
                return;
            case BoosterSlotLook.Locked:
                Show(enabled, false);
                Show(disabled, true);
                break;
            default:
                Show(enabled, true);
                Show(disabled, false);
                Show(add, look == BoosterSlotLook.Add);
                Show(active, false);
                Show(number, look == BoosterSlotLook.Count);
                if (look == BoosterSlotLook.Count && At(boosterNumberButtonTexts, i) is { } text)
                    text.text = stock.ToString(CultureInfo.InvariantCulture);
                break;
        }
        Show(on, false);
        Show(off, true);
        Show(infinite, look == BoosterSlotLook.Infinite);
    }

    void RaiseSlotEvent(int n)
    {
        if (n == 0) OnBooster1Selected?.Invoke();
        else if (n == 1) OnBooster2Selected?.Invoke();
        else OnBooster3Selected?.Invoke();
    }

    /// <summary>A tap on a slot: unlimited does nothing, none in stock opens the buy card, else it selects or deselects.</summary>
    public void ProcessBooster(int nBooster)
    {
        TapAcknowledgement();
        var b = CatalogueBooster(nBooster);
        if (b == null || b.IsInfinite()) return;
        int stock = BoostersManager.Stock(b);
        if (stock <= 0)
        {
            if (!BoostersManager.IsBoosterEnabled(b)) return;
            CloseLevelPanelForCard();
            ShowStatusPanelTween();
            OpenBoosterCard(nBooster);
            RaiseSlotEvent(nBooster);
            return;
        }
        if (!IsBoosterSelected(b))
        {
            SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Booster_Select);
            SetSlotLook(nBooster, BoosterSlotLook.Selected);
            SetBoosterSelected(b, true);
            RaiseSlotEvent(nBooster);
        }
        else if (Shown(At(boosterActiveButtons, nBooster)?.gameObject))
        {
            SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Booster_Unselect);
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
        if (!SceneObject.Alive(boosterRectTransform))
        {
            Log.Warning("Panels: the booster card is not loaded; the level panel comes back instead");
            SharedCanvasMemoryManager.LoadBoosterPanel();
            ReopenLevelPanelAfterCard();
            return;
        }
        SetTerm(boosterName, b.name);
        SetTerm(boosterDescription, b.description);
        if (boosterImage != null && b.thumbnail.Length > 0) boosterImage.spriteName = b.thumbnail;
        if (boosterPrice != null) boosterPrice.text = b.price.ToString(CultureInfo.InvariantCulture);
        if (buyBoosterButton != null)
        {
            if (buyBoosterAction != null) buyBoosterButton.onClick.RemoveListener(buyBoosterAction);
            int n = nBooster;
            var button = buyBoosterButton;
            buyBoosterAction = () =>
            {
                if (TweenManagerGame.IsLocked(button)) return;
                AcknowledgeTap(button, false);
                BuyBooster(n);
            };
            buyBoosterButton.onClick.AddListener(buyBoosterAction);
        }
        OpenPanelTween(boosterRectTransform!, false, true);
        boosterRectTransform!.transform.SetAsLastSibling();
    }

    static void SetTerm(TextLabel? label, string term)
    {
        if (label == null) return;
        var t = label.gameObject.GetComponent<LocalizedText>();
        if (t != null) t.term = term;
        else label.text = Localization.Translate(term) ?? term;
    }

    /// <summary>Buys the bank's bundle of booster n with coins and selects it; short of coins, the bank opens over the card.</summary>
    public void BuyBooster(int nBooster)
    {
        var b = CatalogueBooster(nBooster);
        var pm = Progress;
        var bank = BankManager.manager;
        if (b == null || pm == null || bank == null) return;
        if (pm.coins < b.price)
        {
            if (SceneObject.Alive(boosterRectTransform)) OpenBankPanelFromOtherPanel(boosterRectTransform!, false);
            return;
        }
        pm.availableBoosters.TryGetValue(b, out int stock);
        stock = Math.Max(0, stock) + bank.nBoughtBoosters;
        string item = string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", "BOOSTER", b.boosterType, pm.currentLevel);
        // The bundle is saved with its price.
        if (!pm.Spend(Currency.Coins, b.price, item, () => pm.availableBoosters[b] = stock)) return;
        EventsManager.FireBoosterUpdated(b.boosterType, stock, b.IsInfinite());
        SetCountCoinsText();
        // The count look first, so the "+" of an empty slot never stays beside the tick.
        if (nBooster < 3) SetSlotLook(nBooster, BoosterSlotLook.Count, stock);
        CloseBoosterPanel(false);
        ActivateBoosterAfterPurchase(b, nBooster);
    }

    public void ActivateBoosterAfterPurchase(Booster booster, int nBooster)
    {
        if (!IsSelectable(booster)) return;
        SetSlotLook(nBooster, BoosterSlotLook.Selected);
        SetBoosterSelected(booster, true);
    }

    /// <summary>The buy card goes and the level panel comes back.</summary>
    public void CloseBoosterPanel(bool fromButton)
    {
        if (fromButton) TapAcknowledgement(closing: true);
        if (!SceneObject.Alive(boosterRectTransform) || !IsOpened(boosterRectTransform)) return;
        ClosePanelTween(boosterRectTransform!, false, true, false);
        ReopenLevelPanelAfterCard();
    }

    void ReopenLevelPanelAfterCard()
    {
        if (!LevelPanelLoaded) return;
        HideStatusPanelTween();
        Show(dayProgressBar?.gameObject, false);
        Show(onlyLevelPanel, false);
        Show(boosterStreakBar?.gameObject, false);
        Show(levelPanelRectTransform!.gameObject, true);
        StartLevelPanelOpening(false, true);
    }

    /// <summary>The level panel steps aside for the buy card; its count goes with it, so the counts stay even.</summary>
    void CloseLevelPanelForCard()
    {
        var body = LevelPanelBody;
        if (body != null) ForgetLevelPanelBody(body);
        if (LevelPanelLoaded) ClosePanelTween(levelPanelRectTransform!, false, false, false);
    }

    // ---- ad and tip ----------------------------------------------------------------------------

    /// <summary>The pre-level booster ad's reward: one more in stock, and chosen. The slot's look is not changed.</summary>
    public void ActivateBoosterFromWatchingAd(int nBooster)
    {
        var b = CatalogueBooster(nBooster);
        var pm = Progress;
        if (b == null || pm == null) return;
        pm.availableBoosters.TryGetValue(b, out int stock);
        pm.availableBoosters[b] = Math.Max(0, stock) + 1;
        SetBoosterSelected(b, true);
    }

    public void PrepareBoostersTipPanel(int nBooster)
    {
        var b = CatalogueBooster(nBooster);
        if (b == null) return;
        if (boostersTipButton != null)
        {
            if (tipAction != null) boostersTipButton.onClick.RemoveListener(tipAction);
            int n = nBooster;
            tipAction = () => ProcessBoosterFromTip(n);
            boostersTipButton.onClick.AddListener(tipAction);
        }
        SetTerm(boosterTipDescriptionText, b.description);
        if (boostersTipImage != null && b.thumbnail.Length > 0) boostersTipImage.spriteName = b.thumbnail;
    }

    Action? tipAction;

    /// <summary>The tip taken: in stock, the level starts with it; none in stock, its buy card opens.</summary>
    public void ProcessBoosterFromTip(int nBooster)
    {
        TapAcknowledgement();
        var b = CatalogueBooster(nBooster);
        if (b == null) return;
        if (BoostersManager.Stock(b) > 0)
        {
            SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Booster_Select);
            SetBoosterSelected(b, true);
            CloseProcessBoosterFromTipAndStartLevel();
            return;
        }
        CloseProcessBoosterFromTip();
        if (LevelPanelLoaded && IsOpened(LevelPanelBody)) CloseLevelPanelForCard();
        ShowStatusPanelTween();
        OpenBoosterCard(nBooster);
    }

    public void CloseProcessBoosterFromTip()
    {
        var tip = boostersTipPanel;
        if (!SceneObject.Alive(tip)) return;
        ClosePanelTween(tip!, false, true, true);
    }

    public void CloseProcessBoosterFromTipAndStartLevel()
    {
        CloseProcessBoosterFromTip();
        ScenesTransitionManager.instance?.ToLevelFromLevelPanel();
    }

    public void CloseProcessBoosterFromTipAndOpenPanelLevel()
    {
        TapAcknowledgement(closing: true);
        CloseProcessBoosterFromTip();
        OpenLevelPanel();
    }

    // ---- available-in-level bubbles ------------------------------------------------------------

    public void ShowAvailableLevelForBooster(int boosterID)
    {
        TapAcknowledgement();
        var bubble = At(availableLevelRectTransforms, boosterID);
        var b = BankManager.manager?.GetBoosterByID(boosterID);
        if (bubble == null || b == null || IsOpened(bubble)) return;
        boosterIDForTranslation = boosterID;
        if (At(availableLevelTexts, boosterID) is { } text)
        {
            var map = new Dictionary<string, string> { ["BOOSTER_PU_LVL"] = b.level.ToString(CultureInfo.InvariantCulture) };
            text.text = Localization.Translate(ConstantStrings.LevelBoosterPUKey, map) ?? "Available from level " + b.level;
        }
        var blocker = availableInLevelBlockerPanel;
        if (SceneObject.Alive(blocker))
        {
            // Right below the bubbles: any tap elsewhere closes the bubble.
            if (availableLevelLayer != null && blocker!.transform.parent != availableLevelLayer.parent)
            {
                blocker.transform.SetParent(availableLevelLayer.parent, false);
                blocker.GetComponent<RectTransform>()?.StretchToParent();
            }
            if (availableLevelLayer != null) blocker!.transform.SetSiblingIndex(availableLevelLayer.GetSiblingIndex());
            blocker!.SetActive(true);
        }
        OpenPanelTween(bubble, false, true);
    }

    public void CloseAvailableLevelForBooster()
    {
        if (SceneObject.Alive(availableInLevelBlockerPanel)) availableInLevelBlockerPanel!.SetActive(false);
        boosterIDForTranslation = -1;
        if (availableLevelRectTransforms == null) return;
        foreach (var bubble in availableLevelRectTransforms)
            if (SceneObject.Alive(bubble) && bubble.gameObject.activeSelf)
            {
                ClosePanelTween(bubble, false, true, false);
                return;
            }
    }

    // ---- opening and closing -------------------------------------------------------------------

    /// <summary>Opens the level panel for the current level, loading it first when it is not there yet.</summary>
    public void OpenLevelPanel()
    {
        if (levelPanelWaitingForLoad) return;
        if (!LevelPanelLoaded || !SceneObject.Alive(onlyLevelPanel))
        {
            var load = SharedCanvasMemoryManager.LoadLevelPanel();
            levelPanelWaitingForLoad = true;
            if (InCafeScene) metagameUIBlocked = true;
            StartRoutine(OpenLevelPanelWhenLoaded(load));
            return;
        }
        var body = LevelPanelBody!;
        if (IsOpened(body)) return;
        if (!SceneObject.Alive(boosterRectTransform)) SharedCanvasMemoryManager.LoadBoosterPanel();

        if (InCafeScene)
        {
            // A new level: a video watched for the last one no longer blocks the interstitial.
            if (AdsManager.instance != null) AdsManager.instance.adSeenDuringLevel = false;
            metagameUIBlocked = true;
            uiTasksManager?.HideTaskThumbnails();
            if (uiManager != null && uiManager.IsAlive) uiManager.ShowButtons(false);
        }

        var ads = AdsManager.instance;
        bool ad = ads != null && ads.IsAlive && ads.ShowAdButton(AdType.BoosterPreLevel);
        var place = ad ? playButtonAdTransform : playButtonNoAdTransform;
        if (playButton != null && place != null) playButton.GetComponent<RectTransform>()!.anchoredPosition = place.anchoredPosition;
        Show(boosterPreLevelAdButton, ad);
        if (ad)
        {
            ads!.FireAdViewPossible(AdType.BoosterPreLevel);
            ads.LoadAdsResources(AdType.BoosterPreLevel);
        }

        Show(dayProgressBar?.gameObject, false);
        Show(onlyLevelPanel, false);
        Show(boosterStreakBar?.gameObject, false);
        Show(levelPanelRectTransform!.gameObject, true);
        levelPanelRectTransform.transform.SetAsLastSibling();

        ManageBoosters();
        PrepareStreakBar();

        HideStatusPanelTween();
        DarkenScreen(null);
        StartLevelPanelOpening(false, true);
        OnLevelPanelOpened?.Invoke();
    }

    IEnumerator OpenLevelPanelWhenLoaded(PanelLoad load)
    {
        double start = RealTime.Seconds;
        while (!load.IsDone && RealTime.Seconds - start < SharedCanvasMemoryManager.LoadWaitSeconds) yield return null;
        levelPanelWaitingForLoad = false;
        if (LevelPanelLoaded && SceneObject.Alive(onlyLevelPanel))
        {
            OpenLevelPanel();
            yield break;
        }
        Log.Error("Error: the level panel could not be loaded; the level starts without it");
        if (InCafeScene) metagameUIBlocked = false;
        ScenesTransitionManager.instance?.ToLevelFromLevelPanel();
    }

    void PrepareStreakBar()
    {
        if (LiveOpsLocator.GetLiveOpByName(ConstantStrings.BoosterOpenBarStreakLiveOpName) is not StreakLiveOp streak) return;
        int s = streak.GetState();
        if (s < 0 || !streak.HasBeenActivated()) return;
        if (boosterOpenBarGifts != null) foreach (var g in boosterOpenBarGifts) Show(g, false);
        if (streak.IsActive())
        {
            if (boosterOpenBarJarImage != null) boosterOpenBarJarImage.color = StreakJarTint(s);
            if (boosterOpenBarGifts != null)
                for (int i = 0; i < s && i < boosterOpenBarGifts.Count; i++) Show(boosterOpenBarGifts[i], true);
            Show(boosterOpenBarActivateButton, false);
        }
        else
        {
            if (boosterOpenBarJarImage != null) boosterOpenBarJarImage.color = streakJarTints[0];
            Show(boosterOpenBarActivateButton, true);
        }
        streak.DressLevelPanelBar(boosterOpenBarIcon, boosterOpenBarJarImage, boosterOpenBarGifts);
    }

    /// <summary>The jar's look for a streak step, held to the looks there are.</summary>
    public static Color StreakJarTint(int state) => streakJarTints[Math.Clamp(state - 1, 0, streakJarTints.Length - 1)];

    void StartLevelPanelOpening(bool shortTween, bool countPanelOpened)
    {
        if (levelPanelOpening != null && levelPanelOpening.IsRunning) StopRoutine(levelPanelOpening);
        levelPanelOpening = StartRoutine(OpenLevelPanelAnimation(shortTween, countPanelOpened));
    }

    /// <summary>The body opens through the stack, then the day bar, then the streak bar when its event runs.</summary>
    public IEnumerator OpenLevelPanelAnimation(bool shortTween, bool countPanelOpened)
    {
        var body = LevelPanelBody;
        if (body == null) yield break;
        var lm = LevelManager.Instance;
        bool count = countPanelOpened && !levelPanelOpenCounted && lm != null && lm.IsAlive;
        OpenPanelTween(body, shortTween, count);
        if (count) levelPanelOpenCounted = true;
        yield return new WaitForSecondsRealtime(levelPanelStepSeconds);
        if (!IsOpened(body)) yield break;
        if (dayProgressBar != null) OpenPanelTween(dayProgressBar, false, false);
        if (LiveOpsLocator.GetLiveOpByName(ConstantStrings.BoosterOpenBarStreakLiveOpName) is StreakLiveOp streak
            && streak.IsAvailable() && streak.HasBeenActivated())
        {
            yield return new WaitForSecondsRealtime(levelPanelStepSeconds);
            if (IsOpened(body) && boosterStreakBar != null) OpenPanelTween(boosterStreakBar, false, false);
        }
    }

    /// <summary>The body leaves the stack with the whole panel; its counted open is closed once.</summary>
    void ForgetLevelPanelBody(RectTransform body)
    {
        while (IsOpened(body)) PanelClosed(body);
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
        if (!levelPanelCanBeClosed || !LevelPanelLoaded) return;
        TapAcknowledgement(closing: true);
        metagameUIBlocked = false;
        if (InCafeScene) CloseLevelPanelFromMetagame();
        else
        {
            SpineAnimManager.Instance.DeactivateZizaLosingNoMovesPanel(false);
            CloseLevelPanelFromGame();
        }
        OnLevelPanelClosed?.Invoke();
    }

    public void CloseLevelPanelFromMetagame()
    {
        if (Progress != null) Progress.liveOpFlowInCourse = false;
        ShowStatusPanelTween();
        if (uiManager != null && uiManager.IsAlive)
        {
            uiManager.ShowButtons(true);
            uiManager.ShowTaskSigns();
        }
        LightenScreen(null);
        CloseWholeLevelPanel();
    }

    public void CloseLevelPanelFromGame()
    {
        LightenScreen(null);
        CloseWholeLevelPanel();
        var stm = ScenesTransitionManager.instance;
        if (stm != null) stm.StartRoutine(stm.ToMetagameFromLevel());
    }

    void CloseWholeLevelPanel()
    {
        if (levelPanelOpening != null && levelPanelOpening.IsRunning) StopRoutine(levelPanelOpening);
        levelPanelOpening = null;
        var body = LevelPanelBody;
        if (body != null) ForgetLevelPanelBody(body);
        if (LevelPanelLoaded) ClosePanelTween(levelPanelRectTransform!, false, false, false);
    }

    /// <summary>
    /// Another owner closes the whole panel (the move into the level): the body leaves the stack too. That close
    /// does its own counting, so the body's counted open is simply settled.
    /// </summary>
    void LevelPanelClosedAsWhole(RectTransform panel)
    {
        if (panel != levelPanelRectTransform) return;
        var body = LevelPanelBody;
        if (body != null) while (IsOpened(body)) PanelClosed(body);
        levelPanelOpenCounted = false;
    }

    public void OpenStreakLiveOpPanelFromLevelPanel(string liveOpName)
    {
        var op = LiveOpsLocator.GetLiveOpByName(liveOpName);
        if (op == null) return;
        if (InCafeScene)
        {
            CloseLevelPanel();
            op.OpenPanel();
            return;
        }
        SpineAnimManager.Instance.DeactivateZizaLosingNoMovesPanel(true);
        var body = LevelPanelBody;
        if (LevelPanelLoaded) levelPanelRectTransform!.gameObject.SetActive(false);
        if (body != null) ForgetLevelPanelBody(body);
        if (op is StreakLiveOp streak) StartRoutine(streak.LoadAndOpenPanelFromLevelPanel());
    }

    // ---- what the loader hands over ------------------------------------------------------------

    /// <summary>Takes the panel's widgets from its holder and wires its buttons; false when the holder lacks the panel.</summary>
    public bool TakeLevelPanel(LevelPanelAccessor h)
    {
        if (h.levelPanelRectTransform == null) return false;
        levelPanelRectTransform = h.levelPanelRectTransform;
        onlyLevelPanel = h.onlyLevelPanel;
        closeLevelPanelButton = h.closeLevelPanelButton;
        levelTextOnInitialPanel = h.levelTextOnInitialPanel;
        playButton = h.playButton;
        boosterPreLevelAdButton = h.boosterPreLevelAdButton?.gameObject;
        playButtonAdTransform = h.playButtonAdTransform;
        playButtonNoAdTransform = h.playButtonNoAdTransform;
        slotFor1WinningCondition = h.slotFor1WinningCondition;
        slotsFor2WinningConditions = h.slotsFor2WinningConditions;
        image1_1Slot = h.image1_1Slot; text1_1Slot = h.text1_1Slot;
        image1_2Slots = h.image1_2Slots; text1_2Slots = h.text1_2Slots;
        image2_2Slots = h.image2_2Slots; text2_2Slots = h.text2_2Slots;
        hardLevelObjects = h.hardLevelObjects;
        superHardLevelObjects = h.superHardLevelObjects;
        levelPanelCoffeePassMoves = h.levelPanelCoffeePassMoves;
        levelPanelNMoves = h.levelPanelNMoves;
        dayProgressBar = h.dayProgressRectTransform;
        dayProgressFill = h.dayProgressFill;
        originalDayProgressHeigth = LevelPanelTemplate.DayBarHeight;
        marks10levels = h.marks10levels; marks15levels = h.marks15levels; marks20levels = h.marks20levels;
        nDayText = h.nDayText;
        boostersEnabled = h.boostersEnabled;
        boostersDisabled = h.boostersDisabled;
        activeCircles = h.activeCircles;
        unactiveCircles = h.unactiveCircles;
        boosterInfiniteObjects = h.infiniteObjects;
        boosterNumberButtonTexts = h.boosterNumberButtonTexts;
        boosterImages = h.boosterImages;
        boosterLockedImages = h.lockedImages;
        boostersRectTransforms = h.boostersRectTransforms;
        boosterAddButtons.Clear();
        boosterAddButtons.AddRange(h.addButton);
        boosterActiveButtons.Clear();
        boosterActiveButtons.AddRange(h.activeButton);
        boosterNumberButtons.Clear();
        boosterNumberButtons.AddRange(h.numberButton);
        availableLevelRectTransforms = h.availableLevelRectTransforms;
        availableLevelTexts = h.availableLevelTexts;
        availableLevelLayer = h.bubbleLayer;
        boosterStreakBar = h.boosterOpenBarRectTransform;
        boosterOpenBarIcon = h.boosterOpenBarIcon;
        boosterOpenBarJarImage = h.boosterOpenBarJarImage;
        boosterOpenBarActivateButton = h.boosterOpenBarActivateButton?.gameObject;
        boosterOpenBarGifts = h.boosterOpenBarGifts;

        Hook(h.closeButton, CloseLevelPanel, closing: true);
        Hook(h.playButton, PlayFromLevelPanel);
        var boosterAd = h.boosterPreLevelAdButton;
        Hook(boosterAd, () => AdsManager.instance?.PlayRewardedVideoFor(AdType.BoosterPreLevel, boosterAd));
        Hook(h.boosterOpenBarActivateButton, () => OpenStreakLiveOpPanelFromLevelPanel(ConstantStrings.BoosterOpenBarStreakLiveOpName));
        for (int i = 0; i < 3; i++)
        {
            int n = i;
            Hook(At(h.circleButtons, i), () => ProcessBooster(n));
            Hook(At(h.addButton, i), () => ProcessBooster(n));
            Hook(At(h.numberButton, i), () => ProcessBooster(n));
            Hook(At(h.activeButton, i), () => ProcessBooster(n));
            Hook(At(h.lockedButtons, i), () => ShowAvailableLevelForBooster(n));
        }
        foreach (var bubble in h.availableLevelRectTransforms) RegisterClose(bubble, CloseAvailableLevelForBooster);
        LoadLevelInfo();
        return true;
    }

    static void Hook(Button? b, Action action, bool closing = false)
    {
        if (b == null) return;
        Ui.Acknowledged(b, closing);
        b.onClick.AddListener(action);
    }

    /// <summary>Play: a level whose file could not be read goes the unavailable-level way of the scene change.</summary>
    public void PlayFromLevelPanel()
    {
        var stm = ScenesTransitionManager.instance;
        if (stm == null) return;
        if (levelInfoUnavailable) Log.Warning("The level panel's level could not be read; the scene change decides what follows");
        stm.ToLevelFromLevelPanel();
    }

    public void ForgetLevelPanel()
    {
        if (availableLevelRectTransforms != null) foreach (var bubble in availableLevelRectTransforms) ForgetClose(bubble);
        var body = LevelPanelBody;
        if (body != null) ForgetLevelPanelBody(body);
        if (levelPanelOpening != null && levelPanelOpening.IsRunning) StopRoutine(levelPanelOpening);
        levelPanelOpening = null;
        levelPanelRectTransform = null;
        onlyLevelPanel = closeLevelPanelButton = null;
        levelTextOnInitialPanel = null;
        playButton = null;
        boosterPreLevelAdButton = null;
        playButtonAdTransform = playButtonNoAdTransform = null;
        slotFor1WinningCondition = slotsFor2WinningConditions = levelPanelCoffeePassMoves = null;
        image1_1Slot = image1_2Slots = image2_2Slots = null;
        text1_1Slot = text1_2Slots = text2_2Slots = levelPanelNMoves = null;
        hardLevelObjects?.Clear(); superHardLevelObjects?.Clear();
        hardLevelObjects = superHardLevelObjects = null;
        dayProgressBar = dayProgressFill = null;
        marks10levels = marks15levels = marks20levels = null;
        nDayText = null;
        boostersEnabled?.Clear(); boostersDisabled?.Clear(); boosterOpenBarGifts?.Clear();
        boostersEnabled = boostersDisabled = boosterOpenBarGifts = null;
        activeCircles?.Clear(); unactiveCircles?.Clear(); boosterInfiniteObjects?.Clear();
        activeCircles = unactiveCircles = boosterInfiniteObjects = null;
        boosterNumberButtonTexts?.Clear(); boosterNumberButtonTexts = null;
        boosterImages?.Clear(); boosterLockedImages?.Clear(); boosterImages = boosterLockedImages = null;
        boostersRectTransforms?.Clear(); boostersRectTransforms = null;
        boosterAddButtons.Clear();
        boosterActiveButtons.Clear();
        boosterNumberButtons.Clear();
        availableLevelRectTransforms?.Clear(); availableLevelTexts?.Clear();
        availableLevelRectTransforms = null; availableLevelTexts = null; availableLevelLayer = null;
        boosterStreakBar = null;
        boosterOpenBarIcon = boosterOpenBarJarImage = null;
        boosterOpenBarActivateButton = null;
        // A blocker moved into the panel would go with it.
        if (SceneObject.Alive(availableInLevelBlockerPanel) && availableInLevelBlockerPanel!.transform.parent != null
            && SharedCanvasMemoryManager.instance?.panelsRoot is { } shared && availableInLevelBlockerPanel.transform.parent != shared)
        {
            availableInLevelBlockerPanel.SetActive(false);
            availableInLevelBlockerPanel.transform.SetParent(shared, false);
        }
    }

    public bool TakeBoosterCard(BoosterPanelAccessor h)
    {
        if (h.boosterRectTransform == null) return false;
        boosterRectTransform = h.boosterRectTransform;
        boosterName = h.boosterName;
        boosterDescription = h.boosterDescription;
        boosterPrice = h.boosterPrice;
        boosterImage = h.boosterImage;
        buyBoosterButton = h.buyBoosterButton;
        buyBoosterAction = null;
        Hook(h.closeButton, () => CloseBoosterPanel(true), closing: true);
        RegisterClose(h.boosterRectTransform, () => CloseBoosterPanel(true));
        return true;
    }

    public void ForgetBoosterCard()
    {
        boosterRectTransform = null;
        boosterName = boosterDescription = boosterPrice = null;
        boosterImage = null;
        buyBoosterButton = null;
        buyBoosterAction = null;
    }
}
