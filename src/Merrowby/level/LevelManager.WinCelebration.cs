using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Input = Merrowby.Platform.Input.Input;
using Merrowby.Level;

// The won level's party: the goals banner, the remaining moves turned into special pieces that go off, one coin
// for each special that goes off, the skip, and the result screen with the token and coins flying home.
public partial class LevelManager
{
    public IntegerValue levelFromWhichThereIsWinParty = new(LevelTunables.LevelFromWhichThereIsWinParty);
    public IntegerValue levelFromWhichWinPartyCanBeSkipped = new(LevelTunables.LevelFromWhichWinPartyCanBeSkipped);
    public IntegerValue minCoinsWon = new(LevelTunables.MinCoinsWon);

    /// <summary>The wait for a calm board before the party, and the party itself, end by these at the latest:
    /// a special that never becomes ready or a busy counter that never comes down cannot hold the win screen back.</summary>
    public const float preWinWaitLimit = 8f;
    public const float partyTimeLimit = 20f;

    public List<SceneObject> finalCoinsMovingToSidePanel = new();
    public List<SceneObject> particlesList = new();
    public bool skipPartyTextShown;
    /// <summary>Special pieces the party's trails have put on the board (for the party's own bookkeeping).</summary>
    public int partyTriggersPlaced;

    private Routine? preWinAnimationsCor, disappearAndDestroyTriggersCor, destroyTriggersOnBoardCor, generateTriggersCor;
    private float partyCalmTime;
    private float partyStartedAt;
    private bool partyEnded;

    /// <summary>Where the trails start: the side panel's moves counter.</summary>
    public static readonly Vector3 movesCounterWorldPosition = new(-8.1f, 2.75f, 0f);

    private bool PartyRuns => levelNumber >= levelFromWhichThereIsWinParty.myInt;
    private bool PartyCanBeSkipped => levelNumber >= levelFromWhichWinPartyCanBeSkipped.myInt;
    private bool PartyOverTime => Time.realtimeSinceStartup - partyStartedAt > partyTimeLimit;

    private void StepCalm()
    {
        partyCalmTime = IsBoardQuiet() && matchesPendingAfterTrigger.Count == 0 ? partyCalmTime + Time.deltaTime : 0f;
    }

    /// <summary>Entered with the state: waits for a calm board, then the banner and the party.</summary>
    private IEnumerator PreWinAnimationsCor()
    {
        finalCoinsMovingToSidePanel = new List<SceneObject>();
        partyStartedAt = Time.realtimeSinceStartup;
        partyEnded = skipPartyButtonPressed = skipPartyTextShown = false;
        partyCalmTime = 0f;
        while (partyCalmTime <= 0.3f)
        {
            if (Time.realtimeSinceStartup - partyStartedAt > preWinWaitLimit)
            {
                Log.Warning($"Level {levelNumber}: the board never settled after the win; the win screen comes anyway");
                break;
            }
            StepCalm();
            yield return null;
        }
        SoundPost(SOUND_EVENT.Game_Final_Party);
        ManagePanelGoalsCompleted();
        if (view != null)
        {
            // The goals banner with its ticks, then the party; a skip cuts it short.
            view.ShowGoalsMet(this);
            float shownAt = Time.realtimeSinceStartup;
            while (!skipPartyButtonPressed && Time.realtimeSinceStartup - shownAt < LevelView.GoalsMetSeconds) yield return null;
            view.HideCard();
            if (skipPartyButtonPressed) yield break;
        }
        AddRestOfColors();
        partyStartedAt = Time.realtimeSinceStartup;
        disappearAndDestroyTriggersCor = StartRoutine(DisappearAndDestroyTriggers());
    }

    public void ManagePanelGoalsCompleted() => SoundPost(SOUND_EVENT.Ui_Popup_Goals_In);

    /// <summary>Every colour may fall during the party, each as likely as the others.</summary>
    public void AddRestOfColors()
    {
        for (var c = TileColor.RED; c < TileColor.NONE; c++) if (!colorsAllowed.Contains(c)) colorsAllowed.Add(c);
        probabilities = new float[colorsAllowed.Count];
        for (int i = 0; i < probabilities.Length; i++) probabilities[i] = 1f / probabilities.Length;
    }

    public void UpdateRemainingMovsBeforeParty() => remainingMovsBeforeParty = remainingMovs;

    /// <summary>The party's conductor.</summary>
    private IEnumerator DisappearAndDestroyTriggers()
    {
        yield return Waits.Seconds(1f);
        SoundPost(SOUND_EVENT.Ui_Popup_Goals_Out);
        UpdateRemainingMovsBeforeParty();
        int ready = GetTriggersReadyToExplode();
        bool party = PartyRuns;
        if (party && PartyCanBeSkipped) ShowSkipPartyText();
        if (ready > 0 && party) yield return destroyTriggersOnBoardCor = StartRoutine(DestroyTriggersOnBoard());
        if (remainingMovs > 0 && party && !skipPartyButtonPressed)
        {
            yield return generateTriggersCor = StartRoutine(GenerateTriggers());
            if (GetTriggersReadyToExplode() > 0 && !skipPartyButtonPressed)
                yield return destroyTriggersOnBoardCor = StartRoutine(DestroyTriggersOnBoard());
        }
        EndParty();
    }

    private void EndParty()
    {
        if (partyEnded) return;
        partyEnded = true;
        HideSkipPartyText();
        UIPanelManager.manager?.ShowStatusPanelTween();
        if (_gameState == GameState.PreWinAnimations) gameState = GameState.Win;
        if (GameField != null) GameField.gameObject.SetActive(false);
    }

    /// <summary>Turns the remaining moves into special pieces, one trail per move.</summary>
    private IEnumerator GenerateTriggers()
    {
        var candidates = GetCandidateSquaresFinalParty();
        int n = Math.Min(remainingMovs, candidates.Count);
        particlesList = new List<SceneObject>();
        float wait = 0.25f;
        bool launched = false;
        for (int i = 0; i < n && !skipPartyButtonPressed; i++)
        {
            remainingMovs--;
            var kind = GetEndTrigger();
            var sq = kind == TriggerType.BEE
                ? GetSquareForFinalTrigger(candidates, false, true, TriggerType.NONE) ?? GetSquareForFinalTrigger(candidates, true, true, TriggerType.NONE)
                : GetSquareForFinalTrigger(candidates, false, false, TriggerType.BEE) ?? GetSquareForFinalTrigger(candidates, true, false, TriggerType.BEE);
            if (sq == null) continue;
            if (sq.tile != null) sq.tile.nextTriggerType = kind; else sq.nextTriggerType = kind;
            LaunchTrail(sq, kind);
            launched = true;
            SoundPost(SOUND_EVENT.Ui_Finish_Point_Particle);
            yield return Waits.Seconds(wait);
            wait = Math.Max(wait - 0.01f, 0.1f);
        }
        while (remainingMovs > 0 && !skipPartyButtonPressed)
        {
            remainingMovs--;
            yield return Waits.Seconds(0.1f);
        }
        if (launched && !skipPartyButtonPressed) yield return Waits.Seconds(1f);
    }

    private void LaunchTrail(Square sq, TriggerType kind)
    {
        if (GameField == null) { ParticlesReachedSquare(null, sq, kind); return; }
        var trail = new SceneObject("FinalTrail", GameField);
        var r = trail.AddComponent<SpriteRenderer>();
        r.spriteName = "sparkle";
        r.sortingLayerName = "UI";
        r.sortingOrder = 20;
        var start = GameField.InverseTransformPoint(movesCounterWorldPosition);
        trail.transform.localPosition = new Vector3(start.X, start.Y, 0f);
        particlesList.Add(trail);
        DOVirtual.DelayedCall(0.6f, () => SoundPost(SOUND_EVENT.Ui_Finish_Point_Spawn), true);
        trail.transform.DOLocalJump(sq.localPosition, 0.5f, 1, 0.3f).OnComplete(() => ParticlesReachedSquare(trail, sq, kind));
    }

    /// <summary>A trail has landed: the special piece takes the cell as the cell is found now.</summary>
    public void ParticlesReachedSquare(SceneObject? particles, Square sq, TriggerType kind)
    {
        if (sq.tile != null)
        {
            // Its destruction leaves the special of its mark in the cell.
            if (sq.tile.nextTriggerType == TriggerType.NONE) sq.tile.nextTriggerType = kind;
            sq.tile.DestroyItem(false, TriggerType.NONE, false, true);
        }
        else if (sq.exists)
        {
            sq.GenTile(false, TileType.TRIGGER, kind, true);
        }
        sq.nextTriggerType = TriggerType.NONE;
        partyTriggersPlaced++;
        if (particles != null)
        {
            particlesList.Remove(particles);
            SceneObject.Destroy(particles);
        }
    }

    /// <summary>VERTICAL 30 %, HORIZONTAL 30 %, BEE 20 %, BOMB 20 %.</summary>
    public static TriggerType GetEndTrigger() => EndTriggerFor(BoardRandom.Value());

    public static TriggerType EndTriggerFor(float r) =>
        r >= 0.7f ? TriggerType.VERTICAL : r >= 0.4f ? TriggerType.HORIZONTAL : r >= 0.2f ? TriggerType.BEE : TriggerType.BOMB;

    /// <summary>Cells that may receive a special: empty, or holding a plain piece without covers; shuffled.</summary>
    public List<Square> GetCandidateSquaresFinalParty()
    {
        var list = new List<Square>();
        foreach (var s in squaresArray)
        {
            if (s == null || !s.exists) continue;
            if (s.tile == null || (s.tile.tileType == TileType.NORMAL && s.tile.blockers.Count == 0)) list.Add(s);
        }
        Shuffle(list);
        return list;
    }

    public Square? GetSquareForFinalTrigger(List<Square> candidateSquares, bool ignoreAdjacency, bool anyTrigger, TriggerType triggerType)
    {
        foreach (var s in candidateSquares)
        {
            if (s.nextTriggerType != TriggerType.NONE) continue;
            if (s.tile != null && (s.tile.triggerType != TriggerType.NONE || s.tile.nextTriggerType != TriggerType.NONE)) continue;
            if (ignoreAdjacency) return s;
            if (!SquareHasOrWillHaveTrigger(GetSquare(s.col - 1, s.row), anyTrigger, triggerType)
                && !SquareHasOrWillHaveTrigger(GetSquare(s.col + 1, s.row), anyTrigger, triggerType)
                && !SquareHasOrWillHaveTrigger(GetSquare(s.col, s.row - 1), anyTrigger, triggerType)
                && !SquareHasOrWillHaveTrigger(GetSquare(s.col, s.row + 1), anyTrigger, triggerType))
                return s;
        }
        return null;
    }

    public static bool SquareHasOrWillHaveTrigger(Square? sq, bool anyTrigger, TriggerType triggerType)
    {
        if (sq == null) return false;
        if (sq.tile == null) return anyTrigger ? sq.nextTriggerType != TriggerType.NONE : sq.nextTriggerType == triggerType;
        if (anyTrigger) return BoardVocabulary.IsTrigger(sq.tile.triggerType) || BoardVocabulary.IsTrigger(sq.tile.nextTriggerType);
        return sq.tile.triggerType == triggerType || sq.tile.nextTriggerType == triggerType;
    }

    /// <summary>Special pieces on the board without covers (age and falling not considered).</summary>
    public int GetTriggersReadyToExplode()
    {
        int n = 0;
        foreach (var s in squaresArray)
            if (s != null && s.exists && s.tile is { tileType: TileType.TRIGGER } t && t.blockers.Count == 0) n++;
        return n;
    }

    private bool ReadyToGoOff(Square s, TriggerType kind, TriggerType orKind)
    {
        var t = s.tile;
        return s.exists && t != null && t.tileType == TileType.TRIGGER && (t.triggerType == kind || t.triggerType == orKind)
            && t.blockers.Count == 0 && t.timeSinceCreation > timeSinceCreationForTriggerDestruction && !t.falling
            && !t.destroying && !t.isGoingToBeDestroyed;
    }

    private readonly List<Tile> partyReady = new();

    private bool SetOff(TriggerType kind, TriggerType orKind)
    {
        partyReady.Clear();
        foreach (var s in squaresArray) if (s != null && ReadyToGoOff(s, kind, orKind)) partyReady.Add(s.tile!);
        foreach (var t in partyReady) t.DestroyItem(false, TriggerType.NONE, false, false);
        return partyReady.Count > 0;
    }

    public bool DestroyBombs() => SetOff(TriggerType.BOMB, TriggerType.BOMB);
    public bool DestroyVerticalHorizontal() => SetOff(TriggerType.VERTICAL, TriggerType.HORIZONTAL);
    public bool DestroyMulticolor() => SetOff(TriggerType.MULTICOLOR, TriggerType.MULTICOLOR);

    public bool DestroyBees()
    {
        partyReady.Clear();
        foreach (var s in squaresArray) if (s != null && ReadyToGoOff(s, TriggerType.BEE, TriggerType.BEE)) partyReady.Add(s.tile!);
        foreach (var bee in partyReady)
        {
            // The bee is claimed and later destroyed by reference, never whatever has since come into its cell.
            bee.isGoingToBeDestroyed = true;
            var cell = bee.pieceInfo.square;
            EffectsManager.Instance.BeeEffect(cell, () => DestroyItemCallback(bee));
        }
        return partyReady.Count > 0;
    }

    public void DestroyItemCallback(Tile bee)
    {
        bee.isGoingToBeDestroyed = false;
        var cell = bee.pieceInfo.square;
        if (cell != null && cell.tile == bee && !bee.destroying) bee.DestroyItem(false, TriggerType.NONE, false, false);
    }

    /// <summary>Sets off the specials on the board kind by kind until none is ready and the board is calm.</summary>
    private IEnumerator DestroyTriggersOnBoard()
    {
        partyCalmTime = 0f;
        while (true)
        {
            if (skipPartyButtonPressed) yield break;
            if (GetTriggersReadyToExplode() == 0 && partyCalmTime > 0.2f) yield break;
            if (PartyOverTime)
            {
                Log.Warning($"Level {levelNumber}: the win party ran past {partyTimeLimit} s; the specials left stay where they are");
                yield break;
            }
            bool any = false;
            if (DestroyBees()) { any = true; yield return Waits.Seconds(1.5f); }
            if (DestroyBombs()) { any = true; yield return Waits.Seconds(1.5f); }
            if (DestroyVerticalHorizontal()) { any = true; yield return Waits.Seconds(1.5f); }
            if (DestroyMulticolor()) { any = true; yield return Waits.Seconds(1.5f); }
            if (!any) yield return null;
            StepCalm();
        }
    }

    /// <summary>One coin for each special that goes off during the party, counted when it is sent off.</summary>
    internal void CoinToSidePanel()
    {
        if (_gameState == GameState.PreWinAnimations && !skipPartyButtonPressed) celebrationCoins++;
    }

    // ---- skipping --------------------------------------------------------------------------------------

    public void ShowSkipPartyText()
    {
        if (!PartyCanBeSkipped) return;
        skipPartyTextShown = true;
        endPanels?.ShowSkipText(true);
    }

    private void HideSkipPartyText()
    {
        skipPartyTextShown = false;
        endPanels?.ShowSkipText(false);
    }

    /// <summary>Each frame of the party: a press while the skip text shows skips it.</summary>
    internal void CheckSkipParty()
    {
        if (!skipPartyButtonPressed && skipPartyTextShown && PartyCanBeSkipped && Input.GetMouseButtonDown(0)) SkipPartyButtonClicked();
    }

    public void SkipPartyButtonClicked()
    {
        if (GUIEvents.Live is { } gui) gui.SkipPartyButtonClicked();
        else SkipParty();
    }

    /// <summary>Stops only the celebration: its objects, its routines and the level's tweens. UI tweens (button
    /// locks, the settings guard, fades) go on. The result shows the coins the win paid, as the model holds them.</summary>
    internal void SkipParty()
    {
        if (skipPartyButtonPressed || _gameState != GameState.PreWinAnimations) return;
        SoundPost(SOUND_EVENT.Ui_Tap_Basic);
        skipPartyButtonPressed = true;
        DestroyPartyObjects();
        StopPartyCoroutines();
        TweenManagerGame.KillLevelTweens();
        celebrationCoins = coinsForSure;
        EndParty();
    }

    public void DestroyPartyObjects()
    {
        foreach (var o in particlesList) { if (o.IsAlive) { o.transform.DOKill(); SceneObject.Destroy(o); } }
        particlesList.Clear();
        foreach (var o in finalCoinsMovingToSidePanel) { if (o.IsAlive) { o.transform.DOKill(); SceneObject.Destroy(o); } }
        finalCoinsMovingToSidePanel.Clear();
        // Their landings will never come: nothing is in the air any more.
        if (UIPanelManager.manager is { } ui) ui.celebrationCoinsInFlight = 0;
    }

    public void StopPartyCoroutines()
    {
        if (generateTriggersCor != null) StopRoutine(generateTriggersCor);
        if (destroyTriggersOnBoardCor != null) StopRoutine(destroyTriggersOnBoardCor);
        if (disappearAndDestroyTriggersCor != null) StopRoutine(disappearAndDestroyTriggersCor);
        if (preWinAnimationsCor != null) StopRoutine(preWinAnimationsCor);
        generateTriggersCor = destroyTriggersOnBoardCor = disappearAndDestroyTriggersCor = preWinAnimationsCor = null;
    }

    // ---- the result screen -----------------------------------------------------------------------------

    /// <summary>Shows the result of the won level and sends the level-end report.</summary>
    private void ShowResultScreen()
    {
        FireLevelEndedEvent("1");
        var panels = Panels;
        if (panels != null) panels.ShowMenuComplete(celebrationCoins, view?.tokensReward);
        else view?.ShowWon(celebrationCoins);
    }

    /// <summary>The tap on the result screen, once.</summary>
    public void TapToContinuePressed()
    {
        if (!canTapToGoToMetagameAfterWonLevel || toMetagameAfterWonLevel) return;
        toMetagameAfterWonLevel = true;
        SoundPost(SOUND_EVENT.Ui_Win_Star_Tap);
        GoToMetagameAfterWonLevel();
    }

    /// <summary>Five coins share what the side panel counted; the fifth also carries the remainder.</summary>
    public static int[] SplitCoins(int coins)
    {
        var split = new int[5];
        for (int i = 0; i < 5; i++) split[i] = coins / 5;
        split[4] += coins % 5;
        return split;
    }

    /// <summary>The token and the coins fly home (display only: the player's coins were set on entering the result),
    /// then the cafe.</summary>
    public void GoToMetagameAfterWonLevel()
    {
        EventsManager.FireOnLevelWonAnimationsStarted();
        var panels = endPanels;
        if (panels == null || !BoardObjects.IsAttached(this)) { LevelScreens.ToCafe(); return; }
        panels.FlyHome(SplitCoins(celebrationCoins), TokenArrived);
    }

    private void TokenArrived()
    {
        DOVirtual.DelayedCall(0.8f, () =>
        {
            endPanels?.HideMenuComplete();
            LevelScreens.ToCafe();
        }, true);
    }
}
