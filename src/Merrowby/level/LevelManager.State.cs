/*
 * Runs a level from its goals card to its result. Assigning gameState runs EnterState, which may
 * itself move on to a further state, while FrameLoop does the work of the current state each
 * frame. In play, ProcessGameFrame measures how long the board has been quiet, lets obstacles
 * spread, checks the goals and looks for moves; a win or loss it finds is handled by WinSteps or
 * LossSteps on a later frame. Panels bypass the setter, so opening and closing them repeats no
 * entry action. The counters switchID and boardVersion tell other steps that a move was made or
 * the board changed.
 */
using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Input = Merrowby.Platform.Input.Input;
using Merrowby.Level;

public delegate void PieceBroken(WinningCondition wc);
public delegate void OnMatchHappened(List<Tile> tilesInMatch);
public delegate void OnScreenTap();

// The level's states, the frame loop and what a state's entry does.
public partial class LevelManager
{
    public const float timeSinceCreationForTriggerDestruction = 0.5f;
    /// <summary>
    /// Playing frames to count before beesTarget is cleared. If bees are still flying then, the
    /// count runs on and the clearing happens on the first playing frame without one.
    /// </summary>
    public const int numFramesToCheckBeesTarget = 30;
    /// <summary>Quiet time before the move search runs, and before the hints.</summary>
    public const float QuietForSearch = 0.65f;

    /// <summary>
    /// PanelOpened and PanelClosed write this field directly. Through the property, a return to
    /// Playing would reset the quiet time and start the refill again.
    /// </summary>
    private GameState _gameState = GameState.Loading;
    /// <summary>
    /// The state to return to when the last panel closes.
    /// </summary>
    private GameState _previousGameState = GameState.Loading;

    public float duration;
    /// <summary>
    /// Seconds the board has been quiet in play; any movement sets it back to 0. Spreading waits
    /// for 0.3, the move search for 0.65, and the two tips for 5 and 7.
    /// </summary>
    public float timeWithoutInteraction;
    public float timeSinceLastSwitch;
    public int numFramesInPlayingState;
    /// <summary>
    /// MoveTaken raises switchID. The other two hold the move last handled for honey and for sugar,
    /// so a move makes each spread at most once.
    /// </summary>
    public int switchID, lastSwitchIDHoney, lastSwitchIDSugar;
    /// <summary>
    /// Counts of specials at work. The board is not quiet while any of them is above zero.
    /// </summary>
    public int numBeesFlying, numMulticolorsActive, numVHActive, numBombsActive;
    public int coinsForSure;
    public float percentageLevelComplete;
    public bool win, lose, fallStopped, regeneratingLevel, comeFromTappingContinue;
    public bool canTapToGoToMetagameAfterWonLevel, toMetagameAfterWonLevel, skipPartyButtonPressed;
    /// <summary>
    /// The first flag says that the last search found a move. disableShowTip blocks both the search
    /// and the hint until EnableTips clears it.
    /// </summary>
    public bool gotMovementTip, disableShowTip, disableShowPowerUpTip;
    public bool strawSelected, handSelected, hammerSelected, powerUpUsed;
    public bool canCancelStraw = true, canCancelHand = true, canCancelHammer = true;
    /// <summary>
    /// Depth of open panels: the first one freezes the board and closing the last one releases it.
    /// </summary>
    public int numPanelsOpened;
    public BoosterInfo boosterInfo = new();
    public bool boostersCanBeAddedAfterTutorial, boostersAddedAfterTutorial;
    public bool reshuffling;

    /// <summary>The player's coins before this win paid, and what the win pays in the end (shown by the side panel).</summary>
    public int coinsBeforeWin;
    /// <summary>
    /// Starts at the minimum for a win; EnterWin settles the player's balance to coinsBeforeWin
    /// plus this amount.
    /// </summary>
    public int celebrationCoins;
    /// <summary>
    /// Cleared by InitLevel and set by WinSteps, so the rewards are paid once per built level.
    /// </summary>
    private bool winStepsDone;

    public Tile? lastDraggedItem;
    public Tile? lastSwitchedItem;
    public readonly List<MatchInfo> matchesPendingAfterTrigger = new();
    /// <summary>
    /// FrameLoop spins the piece of each entry and drops entries marked shouldBeDestroyed.
    /// </summary>
    public readonly List<ActiveMulticolorInfo> activeMulticolorsInfo = new();
    public CombineManager? combineManager;
    public LevelStatistics levelStatistics = new();
    public Routine? fallDownCor;

    // Pieces held above a move into an empty cell wait here while a multicolour works, and go once it is done.
    private readonly List<Tile> pendingResume = new();

    /// <summary>Moves on every landing, removal and swap; the move search is not repeated on a board that did not change.</summary>
    internal int boardVersion;
    /// <summary>
    /// Starts below the first boardVersion, so a new board is searched even before anything on it
    /// has changed.
    /// </summary>
    private int searchedVersion = -1;

    public event PieceBroken? onPieceBroken;
    public event OnMatchHappened? onMatchHappened;
    public event OnScreenTap? onScreenTap;

    /// <summary>The level's side panel and cards; none when the board runs without a screen.</summary>
    internal LevelView? view;

    public GameState gameState
    {
        get => _gameState;
        set
        {
            // Stored before the entry actions, because they may assign gameState again.
            // WaitForPopup moves on to Playing, and storing afterwards would overwrite that with
            // the older state.
            _gameState = value;
            EnterState(value);
        }
    }

    private CombineManager Combines => combineManager ??= new CombineManager(this);

    private void EnterState(GameState s)
    {
        // A state without a case here is entered with no action.
        switch (s)
        {
            case GameState.Playing:
                Time.timeScale = 1f;
                timeWithoutInteraction = 0f;
                StartRefill();
                break;
            case GameState.PreWinAnimations:
                Log.Info($"Level {levelNumber} won; moves left {remainingMovs}");
                // Without a scene object to run the celebration routine, the level goes straight
                // to its result.
                if (BoardObjects.IsAttached(this)) StartRoutine(PreWinAnimationsCor());
                else gameState = GameState.Win;
                break;
            case GameState.Win:
                EnterWin();
                break;
            case GameState.WaitForPopup:
                // The order matters: the board has to exist before play begins, and the tutorial
                // starts on a level that is already playing.
                InitLevel();
                gameState = GameState.Playing;
                StartTutorial();
                // Scripted window tests wait for this line before they touch the board.
                Log.Info($"Level {levelNumber} started; moves {remainingMovs}{(tutorialCore != null ? ", tutorial " + tutorialAssetName : "")}");
                break;
            case GameState.PreFailed:
                SoundPost(SOUND_EVENT.Ui_Popup_Lose);
                NoMoreMoves();
                break;
        }
    }

    // ---- entry to the level ------------------------------------------------------------------

    /// <summary>Builds the board of the loaded level and lays the field out beside the side panel.</summary>
    public void InitLevel()
    {
        // A failed build is logged and the setup carries on with the board as it is.
        if (!BuildBoard()) Log.Error($"Level {levelNumber}: the board could not be built without a match");
        combineManager ??= new CombineManager(this);
        // Comes after the build because it reads the cells and the number of drops already on the
        // board.
        SeedDrops();
        // In a tutorial level the boosters are held back; ProcessGameFrame adds them once the
        // tutorial allows it and the board has been quiet for 0.3 s.
        if (tutorial == null)
        {
            if (boosterInfo.isDoubleBee) DoubleBeeFeedback();
            BoosterTriggersPlacement.AddTriggers(this, boosterInfo.boosterTriggers);
        }
        if (GameField != null)
        {
            originalGamefieldPosition = GameField.localPosition;
            float s;
            if (view != null) s = view.PlaceBoard(GameField, maxCols, maxRows, dropWinningCondition != null && Array.IndexOf(colHasExit ?? Array.Empty<bool>(), true) >= 0);
            else
            {
                float aspect = Camera.main?.aspect ?? 16f / 9f;
                // Without a view the scale follows the screen shape: 16:9 gives 1.1, an aspect of
                // 1.33 gives 0.91, or 0.78 with 11 or more columns, and an aspect of 2.2 gives
                // 1.21 if there are at most 8 rows.
                s = aspect < 1.4f ? (maxCols >= 11 ? 0.78f : 0.91f) : (aspect >= 2.1f && maxRows <= 8 ? 1.21f : 1.1f);
                GameField.localScale = new Vector3(s, s, 1f);
            }
            // The inverse of the field's scale: at s = 1.1 it is about 0.91, which cancels the
            // scaling for a child of the field.
            gameFieldScaleFactor = new Vector3(1f / s, 1f / s, 1f);
        }
        streakLiveOp = LevelHooks.AvailableStreak();
        var boosterStreak = RunningBoosterStreak();
        EventsManager.FireLevelStarted(levelNumber, Prefs_.GetString(ConstantStrings.PlayerPrefs_LastMissionID, ""),
            $"{MISSION_CATEGORY_Name()}_{levelNumber}", boosterStreak?.State ?? 0, boosterStreak?.Bought == true ? 1 : 0);
        if (BoardObjects.IsAttached(this)) StartRoutine(AddStreakLiveOpGifts());
        Prefs_.SetInt(ConstantStrings.PlayerPrefs_CoinsGainedBeforeSendingLevelEndEvent, 0);
        if (!isTestLevel) StoreLevelDataForSendingEndGameEventInNextRun("-2");
        Prefs_.Save();
        // A new attempt starts undecided and may be paid again.
        win = lose = winStepsDone = false;
        celebrationCoins = LevelTunables.MinCoinsWon;
        view?.Bind(this);
        if (BoardObjects.IsAttached(this)) SceneWarmup.AfterLevelBuild();
    }

    private static string MISSION_CATEGORY_Name() => "history";

    /// <summary>A drop level starts owing every drop its goal asks for that is not on the board yet.</summary>
    private void SeedDrops()
    {
        feedingColumns = 0;
        for (int c = 0; c < maxCols; c++)
        {
            // The length check covers a level whose entry array is shorter than the board is wide;
            // such columns can still feed through a generator cell.
            bool feeds = c < colInfo.colIsEntry.Length && colInfo.colIsEntry[c];
            // Stops at the first generator, so a column counts once however many it has.
            for (int r = 0; r < maxRows && !feeds; r++) feeds = GetSquare(c, r, false) is { exists: true, isGenerator: true };
            if (feeds) feedingColumns++;
        }
        // With 5 drops pending and 2 on the board, 3 are owed. The result is held at 0 when the
        // board already has more than the goal needs.
        numDropsToCreateNext = dropWinningCondition == null ? 0 : Math.Max(0, dropWinningCondition.pending - currentDropsOnBoard);
    }

    public void PrepareBoosters(BoosterInfo info)
    {
        // A null argument means no boosters. This has to run before InitLevel, which reads
        // boosterInfo while it sets up the board.
        boosterInfo = info ?? new BoosterInfo();
        foreach (var b in boosterInfo.activated) levelStatistics.BoosterActivated(b);
        if (boosterInfo.isDoubleBee || boosterInfo.boosterTriggers.Count > 0) SetVeryEasyDifficulty();
    }

    /// <summary>The goals intro: the card shows, then the level goes on to its board.</summary>
    public void LaunchGoalsBeforeLevelAnimation()
    {
        // Without a view or a scene object there is no card to wait for, so the level starts at
        // once.
        if (view != null && BoardObjects.IsAttached(this)) StartRoutine(GoalsIntro());
        else GoalsBeforeLevelAnimationFinished();
    }

    private IEnumerator GoalsIntro()
    {
        view!.ShowIntro(this);
        yield return Waits.RealSeconds(LevelView.IntroSeconds);
        view.HideCard();
        GoalsBeforeLevelAnimationFinished();
    }

    public void GoalsBeforeLevelAnimationFinished()
    {
        // A repeated or late call does nothing, so the board is not built a second time.
        if (_gameState == GameState.Loading) gameState = GameState.WaitForPopup;
    }

    /// <summary>The end of the board's entry animation. Only a level that is still starting goes to play;
    /// a level already playing, won or lost is left as it is.</summary>
    public void EndAnimGameField()
    {
        if (_gameState is GameState.Loading or GameState.WaitForPopup) gameState = GameState.Playing;
    }

    // ---- the frame loop ----------------------------------------------------------------------

    public override void Update() => FrameLoop(Time.deltaTime);

    internal void FrameLoop(float dt)
    {
        timeSinceLastSwitch += dt;
        // Pieces held by ResumeWhenCalm are released here, before the state's own work, on the
        // first frame with no multicolour active.
        if (pendingResume.Count > 0 && numMulticolorsActive <= 0)
        {
            Tile.ResumeTiles(pendingResume);
            pendingResume.Clear();
        }
        switch (_gameState)
        {
            case GameState.Win:
                if (Input.GetMouseButtonDown(0) && !Input.ConsumedByUi) TapToContinuePressed();
                break;
            case GameState.PreWinAnimations:
                // Matching goes on during the celebration, so pieces that move then can still form
                // lines.
                FindMatchesIfChanged();
                CheckSkipParty();
                break;
            case GameState.Playing:
                if (++numFramesInPlayingState >= numFramesToCheckBeesTarget && numBeesFlying <= 0)
                {
                    beesTarget.Clear();
                    numFramesInPlayingState = 0;
                }
                FindMatchesIfChanged();
                // The flags are set further down by ProcessGameFrame, so the steps run on a later
                // frame. They leave the Playing state, which keeps them from running every frame.
                if (win) WinSteps();
                else if (lose) LossSteps();
                else
                {
                    duration += dt;
                    ProcessGameFrame(dt);
                    if (handSelected) { if (!win && !lose && !reshuffling) ProcessHandSelected(); }
                    else if (!win && !lose && remainingMovs > 0 && !reshuffling && _gameState == GameState.Playing)
                    {
                        if (Input.GetMouseButtonDown(0) && !Input.ConsumedByUi) ProcessScreenTap();
                        else if (Input.GetMouseButtonUp(0)) ProcessScreenTapUp();
                    }
                }
                break;
        }
        // Runs backwards so that RemoveAt does not shift entries still to be visited. This part
        // runs in every state, as does the call after it.
        for (int i = activeMulticolorsInfo.Count - 1; i >= 0; i--)
        {
            var m = activeMulticolorsInfo[i];
            if (m.shouldBeDestroyed)
            {
                activeMulticolorsInfo.RemoveAt(i);
                var t = m.multicolorTile;
                // The cell is cleared just if it still holds this piece; another piece may have
                // taken it.
                if (t?.pieceInfo.square is { } sq && sq.tile == t) sq.tile = null;
                if (t != null) Recycle(t);
                continue;
            }
            // The spin speeds up faster when fewer pieces are affected: with dt = 0.02 and 4
            // pieces, each frame adds 1 degree to the step. The lower bound of 1 avoids dividing
            // by zero.
            m.rotationSpeed += dt * 200f / Math.Max(1, m.numTilesAffect);
            var mt = m.multicolorTile;
            if (mt != null && BoardObjects.IsAttached(mt)) mt.transform.localEulerAngles += new Vector3(0, 0, m.rotationSpeed);
        }
        ProcessPendingMatches();
    }

    /// <summary>True while nothing moves and no special is at work.</summary>
    public bool IsBoardQuiet() =>
        IsAllTilesDown() && numBeesFlying <= 0 && numMulticolorsActive <= 0 && numVHActive <= 0 && numBombsActive <= 0;

    private void ProcessGameFrame(float dt)
    {
        // Updated first, since the spreading and the searches below compare against this frame's
        // value.
        if (IsBoardQuiet()) timeWithoutInteraction += dt; else timeWithoutInteraction = 0f;
        // Runs before the win check, because new honey or sugar raises its goal and can put off a
        // win.
        SpreadingFrame();
        if (tutorial != null && boostersCanBeAddedAfterTutorial && !boostersAddedAfterTutorial && timeWithoutInteraction >= 0.3f)
        {
            if (boosterInfo.isDoubleBee) DoubleBeeFeedback();
            BoosterTriggersPlacement.AddTriggers(this, boosterInfo.boosterTriggers);
            boostersAddedAfterTutorial = true;
        }
        CheckWinLose(out bool w, out bool l);
        // A win takes precedence when both are reported in the same frame.
        if (w) win = true; else if (l) lose = true;
        if (win || lose || timeWithoutInteraction < QuietForSearch) return;

        if (!gotMovementTip && !disableShowTip && searchedVersion != boardVersion)
        {
            // Noted before the search, so a board without a move is searched once and not again on
            // each quiet frame.
            searchedVersion = boardVersion;
            gotMovementTip = AI.For(this).CheckPossibleCombines();
            // A special on the board counts as a way to go on, and a tutorial that holds the swaps
            // is not interrupted.
            if (!gotMovementTip && !AnyTriggerOnBoard() && !TutorialHoldsSwaps()) NoMatches();
        }
        if (timeWithoutInteraction >= 5f && gotMovementTip && !disableShowTip && !inTutorial)
        {
            // Set first, so the hint appears once. It also stops further searches until
            // EnableTips.
            disableShowTip = true;
            AI.Instance?.ShowTip();
        }
        // Does not depend on a found move: it needs 7 quiet seconds and at most 5 moves left.
        if (timeWithoutInteraction >= 7f && remainingMovs <= 5 && !disableShowPowerUpTip && !inTutorial)
        {
            disableShowPowerUpTip = true;
            LevelScreens.ShowPowerUpTip();
        }
    }

    /// <summary>The reshuffle of a board without a move comes with the reshuffle itself; until then the board stays.</summary>
    public virtual void NoMatches() => LevelScreens.NoMovesLeft(this);

    public bool AnyTriggerOnBoard() => GetNumTriggersOnBoard() > 0;

    private void WinSteps()
    {
        // A level pays once per attempt, whatever sends it here again.
        if (winStepsDone) { gameState = GameState.PreWinAnimations; return; }
        // Set before anything is paid, so a later entry goes straight to the celebration.
        winStepsDone = true;
        LevelEndHooks.RaiseStreak();
        // The first action of a level marks a life as pending; a win gives it back by clearing the
        // mark.
        Prefs_.SetInt(ConstantStrings.PlayerPrefs_PendingRemovingLife, 0);
        Prefs_.Save();
        var pm = ProgressManager.manager;
        if (pm != null && levelNumber >= LevelTunables.LevelFromWhichThereAreTips)
        {
            var bank = LevelHooks.Bank();
            // Without a bank the cap is 0, so a balance of zero or more gains no tip coins.
            int cap = bank?.tipCoinsToBuy ?? 0;
            int middle = bank?.middleTipCoinsToBuy ?? 0;
            if (pm.tipCoins < cap)
            {
                int before = pm.tipCoins;
                // The gain is cut at the cap: with a cap of 100, a balance of 95 and a gain of 10,
                // the result is 100 and maxTipsReached is set.
                pm.tipCoins = Math.Min(cap, pm.tipCoins + LevelTunables.CoinsForTipsAfterLevel);
                if (pm.tipCoins >= cap) pm.maxTipsReached = true;
                // True for the one win that crosses the middle mark, not for later wins above it.
                if (before < middle && pm.tipCoins >= middle) pm.middleTipsReached = true;
                EventsManager.FireTipsUpdated(pm.tipCoins);
            }
        }
        // With 7 moves left and 2 specials on the board, the payment is the minimum plus 9.
        coinsForSure = LevelTunables.MinCoinsWon + Math.Max(0, remainingMovs) + GetNumTriggersOnBoard();
        celebrationCoins = LevelTunables.MinCoinsWon;
        if (pm != null)
        {
            // Read before the grant, because EnterWin works out the final balance from it.
            coinsBeforeWin = pm.coins;
            // Saved below with the level's advance; the coins are reported when the celebration ends.
            pm.Grant(Currency.Coins, coinsForSure, null, save: false);
            pm.Grant(Currency.Tokens, 1, null, save: false);
        }
        EventsManager.FireOnLevelWon(levelDifficulty);
        NextLevel();
        Prefs_.SetInt(ConstantStrings.PlayerPrefs_CoinsGainedBeforeSendingLevelEndEvent, coinsForSure);
        if (!isTestLevel) StoreLevelDataForSendingEndGameEventInNextRun("1");
        Prefs_.Save();
        timeWithoutInteraction = 0f;
        AI.Instance?.StopShowTip();
        pm?.SavePlayerProgress();
        // Comes last, since without a scene object this assignment runs on into EnterWin, which
        // needs the coins and progress set above.
        gameState = GameState.PreWinAnimations;
    }

    private void LossSteps()
    {
        Prefs_.SetInt(ConstantStrings.PlayerPrefs_CoinsGainedBeforeSendingLevelEndEvent, 0);
        if (!isTestLevel) StoreLevelDataForSendingEndGameEventInNextRun("0");
        Prefs_.Save();
        timeWithoutInteraction = 0f;
        // FrameLoop has no work for PreFailed, so these steps are not repeated while the loss is
        // on screen.
        gameState = GameState.PreFailed;
        ProgressManager.manager?.SavePlayerProgress();
    }

    private void EnterWin()
    {
        var pm = ProgressManager.manager;
        if (pm != null)
        {
            // What a win pays, once: the coins the player had before it plus what the side panel shows. The win's
            // first payment is settled to that, and the whole win is reported as one gain.
            int settle = coinsBeforeWin + celebrationCoins - pm.coins;
            // Example: 100 coins before, 112 after the first payment and 30 to celebrate give a
            // settlement of 18. With 10 to celebrate it is -2, and 2 coins are taken back.
            if (settle >= 0) pm.Grant(Currency.Coins, settle, null, save: false);
            else pm.Spend(Currency.Coins, -settle, null, save: false);
            EventsManager.FireVirtualCurrencyEarned(pm.coins, celebrationCoins, $"LEVEL_{levelNumber}");
            pm.SavePlayerProgress();
        }
        SoundPost(SOUND_EVENT.Ui_Win_Star);
        ShowResultScreen();
        // Closed first and opened by AllowTapLater after 0.6 s, so a tap meant for the board does
        // not also dismiss the result.
        canTapToGoToMetagameAfterWonLevel = false;
        if (BoardObjects.IsAttached(this)) StartRoutine(AllowTapLater());
        else canTapToGoToMetagameAfterWonLevel = true;
    }

    private IEnumerator AllowTapLater()
    {
        yield return Waits.RealSeconds(0.6f);
        canTapToGoToMetagameAfterWonLevel = true;
    }

    /// <summary>Leaves a lost level: the life goes unless lives are endless, and the player is back in the cafe.</summary>
    public void GiveUp()
    {
        // The second flag acts as a latch: a repeated tap leaves the level once and costs one
        // life.
        if (_gameState != GameState.PreFailed || toMetagameAfterWonLevel) return;
        toMetagameAfterWonLevel = true;
        UIPanelManager.TapAcknowledgement();
        var pm = ProgressManager.manager;
        if (pm != null && !isTestLevel) pm.SpendLife();
        // The life has just been settled, so the pending mark must go or it could be charged
        // again.
        Prefs_.SetInt(ConstantStrings.PlayerPrefs_PendingRemovingLife, 0);
        // The level number is appended to the key, so retries are counted per level.
        Prefs_.SetInt(ConstantStrings.PlayerPrefs_NumRetries + levelNumber, Prefs_.GetInt(ConstantStrings.PlayerPrefs_NumRetries + levelNumber, 0) + 1);
        Prefs_.Save();
        pm?.SavePlayerProgress();
        LevelScreens.ToCafe();
    }

    // ---- queries of the frame ---------------------------------------------------------------

    public bool IsAllTilesDown()
    {
        for (int i = 0; i < squaresArray.Length; i++)
        {
            var s = squaresArray[i];
            // Empty cells do not count as movement, so a board with gaps can still be quiet.
            if (s == null || !s.exists || s.tile == null) continue;
            // A piece that has stopped falling must also report that it has arrived, given
            // delayToDetectMatch, before the board counts as still.
            if (s.tile.falling || !s.tile.Arrived(delayToDetectMatch)) return false;
        }
        return true;
    }

    public int GetNumTriggersOnBoard()
    {
        int n = 0;
        for (int i = 0; i < squaresArray.Length; i++)
        {
            var s = squaresArray[i];
            if (s != null && s.exists && s.tile != null && s.tile.tileType == TileType.TRIGGER) n++;
        }
        return n;
    }

    public bool IsFinished() => win || lose;

    /// <summary>
    /// Clears the search result as well as both blocks. A new search still needs a boardVersion
    /// other than the one last searched.
    /// </summary>
    public void EnableTips() => gotMovementTip = disableShowTip = disableShowPowerUpTip = false;

    /// <summary>Held pieces go as soon as no multicolour is at work; never dropped.</summary>
    public void ResumeWhenCalm(List<Tile> list)
    {
        if (list.Count == 0) return;
        // With no multicolour at work the list is resumed directly. Otherwise its pieces are
        // copied to pendingResume without duplicates, and FrameLoop resumes them.
        if (numMulticolorsActive <= 0) Tile.ResumeTiles(list);
        else foreach (var t in list) if (!pendingResume.Contains(t)) pendingResume.Add(t);
    }

    /// <summary>A swap that stands: one move less and the first move of the level noted.</summary>
    public void MoveTaken()
    {
        // Levels with another limit spend no move here, but both counters below still rise, so
        // spreading and the move search react to the swap.
        if (limitType == LIMIT.MOVES)
        {
            remainingMovs--;
            MoveDoneOrPUUsed();
        }
        switchID++;
        boardVersion++;
    }

    /// <summary>The first action of a level marks its life as pending, so a killed game still loses it.</summary>
    public void MoveDoneOrPUUsed()
    {
        if (isTestLevel) return;
        // Preferences are saved just when one of the two values changed, so later moves of the
        // level cause no write.
        bool flush = false;
        if (Prefs_.GetInt(ConstantStrings.PlayerPrefs_PendingRemovingLife, 0) == 0)
        {
            Prefs_.SetInt(ConstantStrings.PlayerPrefs_PendingRemovingLife, 1);
            flush = true;
        }
        // InitLevel records the level with "-2"; the first action turns a stored "-2" into "-1".
        // Other values are left alone.
        if (Prefs_.GetString(ConstantStrings.PlayerPrefs_SuccessLastPlayedLevel, "") == "-2")
        {
            Prefs_.SetString(ConstantStrings.PlayerPrefs_SuccessLastPlayedLevel, "-1");
            flush = true;
        }
        if (flush) Prefs_.Save();
    }

    // ---- panels -------------------------------------------------------------------------------

    public void PanelOpened()
    {
        numPanelsOpened++;
        // Panels opened on top of another just add to the count. Saving the state again would
        // replace the one to return to with PanelOpened.
        if (numPanelsOpened == 1)
        {
            _previousGameState = _gameState;
            _gameState = GameState.PanelOpened;
            // The board stands still under a counted panel; closing the last one resumes it.
            PauseGame();
        }
    }

    public void PanelClosed()
    {
        // A close without a matching open is ignored and the count stays at 0, so the next open
        // still freezes the board.
        if (numPanelsOpened <= 0) { numPanelsOpened = 0; return; }
        numPanelsOpened--;
        if (numPanelsOpened > 0) return;
        // After a tap on continue the level goes back to play, whatever state it was in when the
        // panel opened. The flag is used up here.
        if (comeFromTappingContinue)
        {
            comeFromTappingContinue = false;
            _gameState = GameState.Playing;
        }
        else _gameState = _previousGameState;
        ResumeGame();
    }

    public void PauseGame()
    {
        gameIsPaused = true;
        TweenManager.Current.PauseGroup(TweenGroup.Level);
        if (TileUpdateManager.Instance != null) TileUpdateManager.Instance.paused = true;
        // Board effects freeze with the board, and so do any other systems on the field.
        EffectsManager.Instance.Pause();
        if (GameField != null) foreach (var p in GameField.gameObject.GetComponentsInChildren<Merrowby.Platform.Particles.ParticleSystem>()) p.Pause(false);
    }

    public void ResumeGame()
    {
        // Without a pause there is nothing to undo, so an extra call does not restart tweens or
        // updates.
        if (!gameIsPaused) return;
        gameIsPaused = false;
        TweenManager.Current.PlayGroup(TweenGroup.Level);
        if (TileUpdateManager.Instance != null) TileUpdateManager.Instance.paused = false;
        EffectsManager.Instance.Resume();
        // Restarts just the systems that are paused; those that had finished or were stopped stay
        // as they are.
        if (GameField != null) foreach (var p in GameField.gameObject.GetComponentsInChildren<Merrowby.Platform.Particles.ParticleSystem>()) if (p.isPaused) p.Play(false);
    }

    /// <summary>
    /// Shared by the flight itself and by the routine that waits for it, so the two must stay
    /// equal.
    /// </summary>
    public const float DoubleBeeFlightSeconds = 3.5f;
    /// <summary>The two bees that announce the double-bee booster; hidden once they have arrived.</summary>
    internal readonly SceneObject?[] boosterBees = new SceneObject?[2];

    /// <summary>The double-bee booster announces itself: two bees fly from under the board to marks above it.</summary>
    public void DoubleBeeFeedback()
    {
        SoundPost(SOUND_EVENT.Tile_SuperBee);
        // The sound above plays even where there is no field to show the bees on.
        if (GameField == null || !BoardObjects.IsAttached(this)) return;
        // Centred under the board. Rows count from 0, so maxRows + 0.5 lies one and a half rows
        // below the last one.
        var below = FieldPoint((maxCols - 1) * 0.5f, maxRows + 0.5f);
        for (int i = 0; i < 2; i++)
        {
            var bee = boosterBees[i];
            // Bees from an earlier flight are used again; one is made if the slot is empty or its
            // object is gone.
            if (bee == null || !bee.IsAlive) boosterBees[i] = bee = NewBoosterBee(GameField, i);
            bee.transform.localPosition = below;
            bee.transform.localScale = new Vector3(1.5f, 1.5f, 1.5f);
            bee.SetActive(true);
        }
        StartRoutine(DoubleBeeBoosterFlight(GameField));
    }

    private IEnumerator DoubleBeeBoosterFlight(Transform field)
    {
        for (int i = 0; i < 2; i++)
        {
            // The marks lie at a quarter and three quarters of the width, one row above the top:
            // with 9 columns, columns 2 and 6 at row -1.
            var mark = FieldPoint(i == 0 ? (maxCols - 1) * 0.25f : (maxCols - 1) * 0.75f, -1f);
            // Both flights start in the same pass and run side by side, so one wait below covers
            // them.
            StartRoutine(TweenManagerGame.BeeGoToPosition(boosterBees[i]!, field.TransformPoint(mark), DoubleBeeFlightSeconds));
        }
        yield return Waits.Seconds(DoubleBeeFlightSeconds);
    }

    /// <summary>
    /// Turns a column and row into a position local to the field. Y falls as the row grows, and
    /// fractions or rows off the board are allowed.
    /// </summary>
    private Vector3 FieldPoint(float col, float row) => new(firstSquarePosition.X + squareWidth * col, firstSquarePosition.Y - squareHeight * row, 0f);

    private static SceneObject NewBoosterBee(Transform field, int i)
    {
        var bee = new SceneObject("BoosterBee" + i, field);
        var r = bee.AddComponent<SpriteRenderer>();
        r.spriteName = BoardSprites.TriggerBee;
        r.sortingLayerName = "Effects";
        r.sortingOrder = 20;
        return bee;
    }

    internal static void SoundPost(SOUND_EVENT e) => BoardSound.Post(SoundManager.EventName(e));

    public override void OnDisable()
    {
        // The time scale is global, so a level that goes away while it is changed must not leave
        // it that way for the next screen.
        if (Time.timeScale != 1f) Time.timeScale = 1f;
    }
}
