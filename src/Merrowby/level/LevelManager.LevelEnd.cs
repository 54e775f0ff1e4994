using System.Collections;
using System.Globalization;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;

// Running out of moves, buying or watching an ad for more, giving up, what a won level advances in the
// progress, and the level-end report, sent at once or kept for the next start.
public partial class LevelManager
{
    public const int maxMoveDealTier = 4;

    /// <summary>The offer the out-of-moves panel shows now; none while it is closed.</summary>
    public ContinueOffer? currentOffer;
    /// <summary>The special pieces a continue's deal puts on the board; kept apart from the boosters chosen before
    /// the level, which the level-end report counts.</summary>
    public readonly List<TriggerType> continueTriggers = new();
    public bool freeContinueInfoShown;

    /// <summary>The out-of-moves and result panels; none when the level runs without a screen.</summary>
    internal LevelEndPanels? endPanels;

    internal LevelEndPanels? Panels
    {
        get
        {
            if (endPanels == null && GameField != null && BoardObjects.IsAttached(this)) endPanels = LevelEndPanels.Create(this);
            return endPanels;
        }
    }

    public bool CanGiveFirstContinueGift() => Prefs_.GetInt(ConstantStrings.PlayerPrefs_ReceivedFirstTimeContinue, 0) == 0;

    /// <summary>The deal of the current tier; a safe small deal (logged) when the bank has none.</summary>
    private MoveDeal DealOfTier()
    {
        var deal = LevelHooks.Bank()?.GetMoveDeal(nMoveDeal);
        if (deal != null) return deal;
        Log.Once("no-move-deals", LogLevel.Error, "Error: the bank has no move deals; a continue offers 5 moves for 900 coins");
        return new MoveDeal { moves = 5, coins = 900 };
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The goals not completed yet, in goal order.</summary>
    public List<int> GetIndicesWCNonCompleted()
    {
        var list = new List<int>(2);
        for (int i = 0; i < winningConditions.Count; i++) if (!winningConditions[i].isCompleted) list.Add(i);
        return list;
    }

    /// <summary>Fills and opens the out-of-moves panel.</summary>
    public void NoMoreMoves()
    {
        UIPanelManager.manager?.ShowStatusPanelTween();
        var deal = DealOfTier();
        var offer = new ContinueOffer { deal = deal, movesText = "+" + Num(deal.moves), dealText = ContinueOffer.DealTextOf(deal) };
        var ads = LevelHooks.Ads();
        if (CanGiveFirstContinueGift())
        {
            offer.kind = ContinueOfferKind.Free;
            string term = ConstantStrings.CoreTranslationsPrefix + "Gifts/Free";
            offer.priceText = Localization.Translate(term) ?? term;
            offer.showCloseButton = false;
        }
        else if (ads != null && ads.ShowAdButton(AdType.MovesAdEndLevel))
        {
            offer.kind = ContinueOfferKind.Ad;
            ads.FireAdViewPossible(AdType.MovesAdEndLevel);
            ads.LoadAdsResources(AdType.MovesAdEndLevel);
            offer.adMoves = ads.GetRewardAmount(AdType.MovesAdEndLevel, ads.GetPlacementID(AdType.MovesAdEndLevel), default);
            offer.price = deal.coins;
            offer.priceText = Num(deal.coins);
            offer.movesAndBooster = deal.boosterType != BoosterType.NONE;
            offer.boosterText = deal.numBoosters >= 2 ? "+" + Num(deal.numBoosters) : "";
        }
        else
        {
            offer.kind = ContinueOfferKind.Coins;
            offer.price = deal.coins;
            offer.priceText = Num(deal.coins);
            offer.movesAndBooster = deal.boosterType != BoosterType.NONE;
            offer.boosterText = deal.numBoosters >= 1 ? "x" + Num(deal.numBoosters) : "";
        }
        currentOffer = offer;
        Log.Info($"Level {levelNumber} out of moves; the continue offered is {offer.kind}");
        var panels = Panels;
        panels?.ShowNoMoreMoves(offer);
        if (offer.kind == ContinueOfferKind.Free) ShowFreeContinueInfo();
        // The panel counts as open, so that a continue brings play back when it closes; a shown panel counts itself.
        if (panels == null) PanelOpened();
    }

    public void ShowFreeContinueInfo() { freeContinueInfoShown = true; endPanels?.ShowFreeContinueHint(true); }
    public void HideFreeContinueInfo() { freeContinueInfoShown = false; endPanels?.ShowFreeContinueHint(false); }

    /// <summary>Buys (or takes from a watched ad) more moves and resumes play.</summary>
    public void ContinuePlaying(bool fromAd)
    {
        if (currentOffer == null) return;
        UIPanelManager.TapAcknowledgement();
        if (LevelHooks.Ads() is { } ads) ads.isFirstLoss = false;
        gotMovementTip = disableShowTip = disableShowPowerUpTip = false;

        MoveDeal deal;
        int price;
        if (fromAd)
        {
            int moves = Prefs_.GetInt(ConstantStrings.PlayerPrefs_NumberOfMovesEndLevelAd, 0);
            Prefs_.SetInt(ConstantStrings.PlayerPrefs_NumberOfMovesEndLevelAd, 0);
            Prefs_.Save();
            // A watched ad always gives moves: its reward amount, or the deal's moves when that is unknown too.
            if (moves <= 0) moves = LevelHooks.Ads()?.GetRewardAmount(AdType.MovesAdEndLevel, "", default) ?? 0;
            if (moves <= 0) moves = DealOfTier().moves;
            deal = new MoveDeal { moves = moves, boosterType = BoosterType.NONE };
            price = 0;
        }
        else
        {
            deal = DealOfTier();
            price = deal.coins;
        }

        HideFreeContinueInfo();
        if (CanGiveFirstContinueGift())
        {
            price = 0;
            Prefs_.SetInt(ConstantStrings.PlayerPrefs_ReceivedFirstTimeContinue, 1);
            Prefs_.Save();
            currentOffer.showCloseButton = true;
        }

        var pm = ProgressManager.manager;
        if ((pm?.coins ?? 0) < price)
        {
            // Nothing is charged and the tier stays; a new tap once the player has the coins pays.
            LevelEndHooks.OpenBankFromPanel(endPanels);
            endPanels?.ShowNotEnoughCoins();
            return;
        }

        levelStatistics.Continue();
        UIPanelManager.manager?.HideStatusPanelTween();
        if (pm != null && price > 0)
            pm.Spend(Currency.Coins, price, string.Format(CultureInfo.InvariantCulture, "{0}_{1}", "CONTINUE", levelNumber), save: false);
        timeWithoutInteraction = 0f;
        comeFromTappingContinue = true;
        win = lose = false;
        remainingMovs = deal.moves;
        currentOffer = null;
        Log.Info($"Level {levelNumber} continues with {deal.moves} moves{(fromAd ? " from a video" : "")}");
        if (endPanels != null) endPanels.HideNoMoreMoves();
        else PanelClosed();

        if (price > 0) nMoveDeal = Math.Min(maxMoveDealTier, nMoveDeal + 1);
        if (difficulty == DifficultyLevel.NORMAL) SetEasyDifficulty();

        continueTriggers.Clear();
        for (int i = 0; i < deal.numBoosters; i++)
        {
            if (deal.boosterType == BoosterType.MULTICOLOR) continueTriggers.Add(TriggerType.MULTICOLOR);
            else if (deal.boosterType == BoosterType.BHV)
            {
                continueTriggers.Add(TriggerType.BOMB);
                continueTriggers.Add(BoardRandom.Value() <= 0.5f ? TriggerType.HORIZONTAL : TriggerType.VERTICAL);
            }
        }
        if (continueTriggers.Count > 0)
        {
            // The pieces go on a settled board only.
            if (BoardObjects.IsAttached(this)) StartRoutine(PlaceContinueTriggersWhenQuiet(new List<TriggerType>(continueTriggers)));
            else BoosterTriggersPlacement.AddTriggers(this, new List<TriggerType>(continueTriggers));
        }
        // The coins paid are saved with the continue, not at some later save point.
        if (price > 0) pm?.SavePlayerProgress();
    }

    private IEnumerator PlaceContinueTriggersWhenQuiet(List<TriggerType> pieces)
    {
        float quiet = 0f;
        while (quiet < 0.6f)
        {
            quiet = IsBoardQuiet() ? quiet + Time.deltaTime : 0f;
            yield return null;
        }
        BoosterTriggersPlacement.AddTriggers(this, pieces);
    }

    // ---- giving up -----------------------------------------------------------------------------------

    /// <summary>The continue deal of the current tier, as the out-of-moves panel offers it.</summary>
    public MoveDeal CurrentMoveDeal() => DealOfTier();

    /// <summary>The close button of the out-of-moves panel; the level scene's panels take it from here.</summary>
    public void CloseNoMoreMovesPanel()
    {
        if (currentOffer == null || !currentOffer.showCloseButton) return;
        if (GUIEvents.Live is { } gui) gui.CloseNoMoreMovesPanel();
        else GiveUpLevel();
    }

    /// <summary>Leaves a lost level without the level scene's panels: the give-up is counted as usual and the
    /// player is back in the cafe.</summary>
    public void GiveUpLevel()
    {
        if (toMetagameAfterWonLevel) return;
        toMetagameAfterWonLevel = true;
        new LevelLeaving().GiveUp(new LiveLevelSession(this), tipAllowed: false);
        currentOffer = null;
        // The level is being left: it stays paused under its panels.
        endPanels?.HideNoMoreMoves(resumeLevel: false);
        LevelScreens.ToCafe();
    }

    // ---- a won level ---------------------------------------------------------------------------------

    /// <summary>Advances the progress after a win: the level, the product, the day, and the unlocks of the new level.</summary>
    public void NextLevel()
    {
        var pm = ProgressManager.manager;
        if (pm == null || isTestLevel) return;
        pm.lastWonLevelId = levelNumber;
        // A replayed level below the furthest one reached: days, products and unlocks were had already.
        if (pm.currentLevel < pm.highestLevelReached)
        {
            pm.currentLevel += 1;
            return;
        }
        pm.justWonLevel = true;
        pm.currentLevel += 1;
        pm.highestLevelReached = pm.currentLevel;
        if (pm.productInProgress)
        {
            pm.productProgress += 1;
            pm.CheckProductProgress();
        }
        if (pm.currentDay != null && pm.currentDay.lastLevel == levelNumber) pm.justPassedDay = true;

        var bank = LevelHooks.Bank();
        if (bank == null) return;
        foreach (var p in bank.powerUps)
        {
            if (p.level != pm.currentLevel) continue;
            pm.availablePowerUps.TryGetValue(p, out int n);
            pm.availablePowerUps[p] = n + bank.nBoughtPowerUps + 1;
            EventsManager.FirePowerUpUpdated(p.type, pm.availablePowerUps[p]);
        }
        foreach (var b in bank.boosters)
        {
            if (b.level != pm.currentLevel) continue;
            pm.availableBoosters.TryGetValue(b, out int n);
            pm.availableBoosters[b] = n + bank.nBoughtBoosters + 1;
            EventsManager.FireBoosterUpdated(b.boosterType, pm.availableBoosters[b], b.IsInfinite());
        }
        RealTime.Guard(() => UIPanelManager.manager?.LoadLevelInfo(), "Level panel for the next level");
    }

    // ---- the level-end report ------------------------------------------------------------------------

    public float GetProgressInLevel() => LevelProgressComputation.ComputeFinalLevelProgress(squaresArray, winningConditions);

    /// <summary>A percentage rounded to the nearest integer, halves to the even neighbour.</summary>
    public static int RoundProgress(float progress) => (int)Math.Round(progress, MidpointRounding.ToEven);

    public static string LevelName(int level) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", "history", level);

    /// <summary>Sends the level-end analytics event of this attempt.</summary>
    public void FireLevelEndedEvent(string success)
    {
        var pm = ProgressManager.manager;
        var st = levelStatistics;
        int progress = success == "1" ? 100 : RoundProgress(GetProgressInLevel());
        string initials = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", numMovs, initialTilesCost);
        string results = string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}_{3}", remainingMovsBeforeParty, st.GetTriggersCreated(), st.reshuffles, progress);
        string help = string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}_{3}_{4}_{5}_{6}",
            st.doubleBeeBoosterActivated, st.bhvBoostersActivated, st.multicolorBoosterActivated, st.strawsUsed, st.handsUsed, st.hammersUsed, st.continuesUsed);
        EventsManager.FireLevelCompleted((pm?.currentLevel ?? levelNumber + 1) - 1, Prefs_.GetString(ConstantStrings.PlayerPrefs_LastMissionID, ""),
            LevelName(levelNumber), success, initials, results, help);
        // Sent: the next start must not report this attempt again.
        Prefs_.SetInt(ConstantStrings.PlayerPrefs_PendingEndLevelEvent, 0);
        Prefs_.Save();
    }

    /// <summary>Keeps this attempt's figures and outcome in the stored preferences, for the next start to report
    /// if the game dies before the level-end event is sent.</summary>
    public void StoreLevelDataForSendingEndGameEventInNextRun(string success)
    {
        remainingMovsBeforeParty = remainingMovs;
        var st = levelStatistics;
        var p = Prefs_;
        p.SetString(ConstantStrings.PlayerPrefs_LevelNameLastPlayedLevel, LevelName(levelNumber));
        p.SetInt(ConstantStrings.PlayerPrefs_NumMovsLastPlayedLevel, numMovs);
        p.SetInt(ConstantStrings.PlayerPrefs_InitialTilesCostLastPlayedLevel, initialTilesCost);
        p.SetInt(ConstantStrings.PlayerPrefs_RemainingMovsLastPlayedLevel, remainingMovsBeforeParty);
        p.SetInt(ConstantStrings.PlayerPrefs_TriggersCreatedLastPlayedLevel, st.GetTriggersCreated());
        p.SetInt(ConstantStrings.PlayePrefs_ReshufflesLastPlayedLevel, st.reshuffles);
        p.SetInt(ConstantStrings.PlayerPrefs_LastStoredProgressLevelCompleted, RoundProgress(GetProgressInLevel()));
        p.SetInt(ConstantStrings.PlayerPrefs_DoubleBeeUsedLastPlayedLevel, st.doubleBeeBoosterActivated);
        p.SetInt(ConstantStrings.PlayerPrefs_BHVUsedLastPlayedLevel, st.bhvBoostersActivated);
        p.SetInt(ConstantStrings.PlayerPrefs_MulticolorUsedLastPlayedLevel, st.multicolorBoosterActivated);
        p.SetInt(ConstantStrings.PlayerPrefs_StrawUsedLastPlayedLevel, st.strawsUsed);
        p.SetInt(ConstantStrings.PlayerPrefs_HammerUsedLastPlayedLevel, st.hammersUsed);
        p.SetInt(ConstantStrings.PlayerPrefs_HandUsedLastPlayedLevel, st.handsUsed);
        p.SetInt(ConstantStrings.PlayerPrefs_ContinuesUsedLastPlayedLevel, st.continuesUsed);
        p.SetString(ConstantStrings.PlayerPrefs_SuccessLastPlayedLevel, success);
        // Between the level's start and its end event a report is owed.
        p.SetInt(ConstantStrings.PlayerPrefs_PendingEndLevelEvent, 1);
        p.Save();
    }
}
