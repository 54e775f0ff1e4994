using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Platform.Tweens;
using Input = Merrowby.Platform.Input.Input;
using Merrowby.Level;

// A tapped special going off, and the three power-ups: the straw takes one layer, the hammer clears the piece's
// row and column and then hits the piece, the hand swaps two neighbours without a move. Power-ups act only on
// pieces at rest, so nothing mid-effect is ever taken from under its effect.
public partial class LevelManager
{
    /// <summary>How long a power-up figure plays; its end comes after this whatever the figure does.</summary>
    public const float PowerUpFigureSeconds = 0.9f;

    public Tile? hand1, hand2;
    public IntegerValue strawTutorialLevel = new(6), handTutorialLevel = new(10), hammerTutorialLevel = new(14);
    public PowerUpsManager? powerUpsManager;

    public event Action? onStrawTap, onHandTap, onHammerTap, onHammerPunched, onHandStarted, onHandDragged;
    public event Action<Tile>? onTileAbsorbed, onTriggerTap;

    private readonly Collider2D[] puHits = new Collider2D[1];
    private SceneObject? puFigure;
    private bool handSwapping;
    // The hand's drag from its first piece: where the pointer went down, and whether it is still held since.
    private Vector2 handPressedAt;
    private bool handDragging;
    private bool powerUpFigureActive;

    private bool TutorialAllows(string prefix) =>
        !inTutorial || (tutorialName?.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) ?? false);

    /// <summary>The asset name of the level's tutorial script, when it has one.</summary>
    internal string? tutorialName;

    // ---- the pointer -------------------------------------------------------------------------------

    private Vector3 PointerWorld()
    {
        var cam = Camera.main;
        return cam != null ? cam.ScreenToWorldPoint(Input.mousePosition) : Vector3.Zero;
    }

    private Tile? PieceUnderPointer(out bool hitSomething)
    {
        var w = PointerWorld();
        int n = Physics2D.OverlapPointNonAlloc(new Vector2(w.X, w.Y), puHits);
        hitSomething = n > 0;
        if (n == 0) return null;
        var t = puHits[0].GetComponent<Tile>();
        puHits[0] = null!;
        return t != null && !t.recycled ? t : null;
    }

    /// <summary>A piece a power-up may take: at rest and owned by nothing (no fall, swap, destruction, claim,
    /// forming special or multicolour at work).</summary>
    public bool ReadyForPowerUp(Tile t) =>
        !t.falling && !t.destroying && !t.isGoingToBeDestroyed && !t.inPendingMatch && !t.isSwitching && !t.recycled
        && t.pieceInfo.square is { } sq && sq.tile == t && numMulticolorsActive <= 0;

    // ---- a tapped special ----------------------------------------------------------------------------

    /// <summary>A release over a free special sets it off. A level played against time spends no move on it.</summary>
    public void TapSpecial()
    {
        var t = PieceUnderPointer(out _);
        if (t == null || !WasPressed(t) || !t.CanBeDragged() || t.tileType != TileType.TRIGGER) return;
        t.singleTapped = false;
        TrySetOffTapped(t);
    }

    /// <summary>True when the special went off.</summary>
    public bool TrySetOffTapped(Tile t)
    {
        var cell = t.pieceInfo.square;
        if (cell == null || cell.tile != t || t.blockers.Count > 0 || cell.dragBlocked) return false;
        if (cell.directionAllowed is not (MatchDirectionAllowed.All or MatchDirectionAllowed.None)) return false;
        if (t.isSwitching || t.falling || t.destroying || t.isGoingToBeDestroyed || numMulticolorsActive > 0) return false;
        onTriggerTap?.Invoke(t);
        if (limitType == LIMIT.MOVES) remainingMovs--;
        MoveDoneOrPUUsed();
        switchID++;
        boardVersion++;
        AI.Instance?.StopShowTip();
        EnableTips();
        timeWithoutInteraction = 0f;
        if (t.triggerType == TriggerType.BEE)
        {
            // Claimed at once: the bee cannot be swapped away, and only this bee goes 0.25 s later.
            t.isGoingToBeDestroyed = true;
            EffectsManager.Instance.BeeEffect(cell, null);
            RunLevelRoutine(TappedBeeCor(t, t.generation));
        }
        else t.DestroyItem(false, TriggerType.NONE, false, true);
        return true;
    }

    private IEnumerator TappedBeeCor(Tile bee, int gen)
    {
        yield return Waits.Seconds(0.25f);
        if (bee.IsSame(gen) && !bee.destroying) bee.DestroyItem(false, TriggerType.NONE, false, true);
    }

    // ---- selecting and cancelling ---------------------------------------------------------------------

    public bool StrawSelected() => Select(ref strawSelected, "Straw", onStrawTap);
    public bool HandSelected() => Select(ref handSelected, "Hand", onHandTap);
    public bool HammerSelected() => Select(ref hammerSelected, "Hammer", onHammerTap);

    private bool Select(ref bool flag, string tutorialPrefix, Action? raised)
    {
        if (!TutorialAllows(tutorialPrefix) || powerUpFigureActive) return false;
        strawSelected = handSelected = hammerSelected = false;
        flag = true;
        raised?.Invoke();
        disableShowTip = disableShowPowerUpTip = true;
        AI.Instance?.StopShowTip();
        return true;
    }

    public void CancelStraw() { if (strawSelected && canCancelStraw && !powerUpFigureActive) { strawSelected = false; PowerUpPostCancel(); } }
    public void CancelHammer() { if (hammerSelected && canCancelHammer && !powerUpFigureActive) { hammerSelected = false; PowerUpPostCancel(); } }
    public void CancelHand()
    {
        if (!handSelected || !canCancelHand || handSwapping) return;
        handSelected = false;
        hand1 = hand2 = null;
        PowerUpPostCancel();
    }

    public void PowerUpPostCancel()
    {
        timeWithoutInteraction = 0f;
        gotMovementTip = disableShowTip = disableShowPowerUpTip = false;
        powerUpsManager?.FinishedPowerUp();
        StartRefill();
    }

    // ---- straw and hammer on a press -----------------------------------------------------------------

    /// <summary>A press while the straw or the hammer waits. True when the press was the power-up's (used,
    /// refused on a busy piece, or a cancel beside the board); false lets the press start a drag.</summary>
    public bool PowerUpPress(Tile? tile)
    {
        if (!strawSelected && !hammerSelected) return false;
        if (powerUpFigureActive) return true;
        if (tile == null)
        {
            if (strawSelected) CancelStraw();
            else CancelHammer();
            return true;
        }
        var cell = tile.pieceInfo.square;
        if (tile.tileType == TileType.DROP || cell == null || cell.dragBlocked || !ReadyForPowerUp(tile)) return true;
        if (strawSelected) UseStraw(tile);
        else UseHammer(tile);
        return true;
    }

    private void UseStraw(Tile piece)
    {
        onTileAbsorbed?.Invoke(piece);
        if (levelNumber == strawTutorialLevel.myInt) canCancelStraw = true;
        MoveDoneOrPUUsed();
        StopRefill();
        var at = piece.Pos;
        ShowFigure(SpecialsArt.Straw, at, CalculateStrawAngle(at.X, at.Y));
        AbsorbTile(piece);
        EndOfUse(PowerUpType.STRAW, SOUND_EVENT.Power_Pajita);
    }

    private void UseHammer(Tile piece)
    {
        onHammerPunched?.Invoke();
        if (levelNumber == hammerTutorialLevel.myInt) canCancelHammer = true;
        MoveDoneOrPUUsed();
        StopRefill();
        ShowFigure(SpecialsArt.Hammer, piece.Pos + new Vector3(0f, -1.5f, 0f), 0f);
        RunLevelRoutine(HammerPunch(piece));
        EndOfUse(PowerUpType.HAMMER, SOUND_EVENT.Power_Martillo);
    }

    private void EndOfUse(PowerUpType type, SOUND_EVENT sound)
    {
        powerUpsManager?.RemovePowerUp((int)type);
        powerUpUsed = true;
        CountPowerUpUsed(type);
        EventsManager.FirePowerUpUpdated(type, PowerUpsManager.Stock(type));
        SoundPost(sound);
        powerUpFigureActive = true;
        RunLevelRoutine(FigureEnds(type));
    }

    /// <summary>The end of a straw or hammer use comes after a fixed time, so a figure that never reports its
    /// end cannot leave the refill stopped.</summary>
    private IEnumerator FigureEnds(PowerUpType type)
    {
        try
        {
            yield return Waits.Seconds(PowerUpFigureSeconds);
        }
        finally
        {
            powerUpFigureActive = false;
            gotMovementTip = disableShowTip = disableShowPowerUpTip = false;
            powerUpsManager?.FinishedPowerUp();
            HideFigure();
            if (type == PowerUpType.STRAW) strawSelected = false; else hammerSelected = false;
            StartRefill();
        }
    }

    private void CountPowerUpUsed(PowerUpType type)
    {
        levelStatistics.PowerUpUsed(type);
    }

    public IEnumerator HammerPunch(Tile piece)
    {
        int gen = piece.generation;
        RunLevelRoutine(piece.DestroyHorizontalHammer());
        RunLevelRoutine(piece.DestroyVerticalHammer());
        yield return Waits.Seconds(0.45f);
        if (!piece.IsSame(gen)) yield break;
        EffectsManager.Instance.HammerEffect(piece, true);
        piece.dontDestroy = false;
        Tile.Tum.DestroyFirstLayer(piece, false, TriggerType.NONE, true);
    }

    public void AbsorbTile(Tile piece)
    {
        var cell = piece.pieceInfo.square;
        if (cell == null) return;
        if (piece.blockers.Count > 0)
        {
            var cover = piece.blockers[0];
            if (!cover.HasLastLayer())
            {
                cover.DestroyLayer(true);
                return;
            }
            RunLevelRoutine(ShrinkThen(cover.IsAlive ? cover.transform : null, () =>
            {
                if (!piece.blockers.Contains(cover)) return;
                cover.DestroyLayer(false);
                UpdateBreakBlockerWC(cover.bType, piece, false);
                cover.RemoveObject();
                piece.blockers.Remove(cover);
                boardVersion++;
            }));
            return;
        }
        if (piece.layersInfo.Count > 1)
        {
            piece.DestroyLayer();
            if (piece.obstacleType == ObstacleType.AVOCADO) UpdateBreakTileWC(piece, false, 0f);
            return;
        }
        if (piece.tileType == TileType.OBSTACLE && piece.obstacleType == ObstacleType.HONEY)
        {
            UpdateHoneyWinningCondition(1);
            DestroyHoney(cell);
            piece.DestroyItem(false, TriggerType.NONE, false, true);
            return;
        }
        // Whole piece, specials included, without their effect.
        piece.isGoingToBeDestroyed = true;
        int gen = piece.generation;
        RunLevelRoutine(ShrinkThen(BoardObjects.IsAttached(piece) ? piece.transform : null, () =>
        {
            if (!piece.IsSame(gen)) return;
            CheckBoardPiece(cell, false, true);
            piece.DestroyLayer();
            piece.isGoingToWinningCondition = UpdateBreakTileWC(piece, false, 0f);
            if (cell.tile == piece) cell.tile = null;
            Recycle(piece);
        }));
    }

    private static IEnumerator ShrinkThen(Transform? t, Action then)
    {
        if (t != null) t.DOScale(0f, 0.35f).SetEase(Ease.InBack);
        yield return Waits.Seconds(0.35f);
        then();
    }

    public float CalculateStrawAngle(float posX, float posY)
    {
        float s = Camera.main?.orthographicSize ?? Merrowby.Level.LevelSceneBuilder.CameraSize;
        float a = posY >= 0 ? (posY - s) * 39f / (0.1f - s) + 6f : (posY + s) * -51f / (s - 0.1f) - 6f;
        return posX < 0 ? 180f - a : a;
    }

    // ---- the hand ---------------------------------------------------------------------------------------

    public static bool AreNeighbors(Tile tile1, Tile tile2)
    {
        var a = tile1.pieceInfo.square;
        var b = tile2.pieceInfo.square;
        if (a == null || b == null) return false;
        foreach (var n in a.GetAllNeghbors()) if (n == b && n.exists) return true;
        return false;
    }

    /// <summary>One frame of the hand while it is selected: a held pointer picks the first piece, then its
    /// neighbour, and the two trade places. Both must be at rest and no wall may stand between them. A drag from
    /// the first piece names its neighbour as a drag does in ordinary play (direction once past the threshold),
    /// so the pointer passing over the gap between cells, or still over the first piece, cancels nothing.</summary>
    public void ProcessHandSelected()
    {
        if (!handSelected || handSwapping || (hand1 != null && hand2 != null)) return;
        if (!Input.GetMouseButton(0))
        {
            // The release is judged too: a flick's end may be the first place a frame saw the pointer move.
            if (hand1 != null && handDragging && Input.GetMouseButtonUp(0)) HandDrag(hand1);
            handDragging = false;
            return;
        }
        if (hand1 != null && handDragging && !Input.GetMouseButtonDown(0)) { HandDrag(hand1); return; }
        var t = PieceUnderPointer(out bool hitSomething);
        if (!hitSomething) { CancelHand(); return; }
        if (hand1 == null)
        {
            if (t == null || !HandCanTake(t)) { CancelHand(); hand1 = null; return; }
            hand1 = t;
            StartHandDrag();
            return;
        }
        if (t == hand1) { StartHandDrag(); return; }
        HandTry(hand1, t);
    }

    private void StartHandDrag()
    {
        var w = PointerWorld();
        handPressedAt = new Vector2(w.X, w.Y);
        handDragging = true;
    }

    private void HandDrag(Tile first)
    {
        var w = PointerWorld();
        var d = new Vector2(w.X, w.Y) - handPressedAt;
        if (d.Length() <= Tile.DragThreshold || first.pieceInfo.square is not { } from) return;
        handDragging = false;
        if (MathF.Abs(d.X) == MathF.Abs(d.Y)) { CancelHand(); hand1 = hand2 = null; return; }
        // Rows count downwards while world height grows upwards.
        var to = MathF.Abs(d.X) > MathF.Abs(d.Y) ? GetSquare(from.col + Math.Sign(d.X), from.row, false) : GetSquare(from.col, from.row - Math.Sign(d.Y), false);
        HandTry(first, to is { exists: true } ? to.tile : null);
    }

    private void HandTry(Tile first, Tile? t)
    {
        if (t != null && HandCanTake(t) && HandCanTake(first) && AreNeighbors(first, t) && CanSwap(first.pieceInfo.square, t.pieceInfo.square))
        {
            hand2 = t;
            RunLevelRoutine(HandSwap(first, t));
            return;
        }
        CancelHand();
        hand1 = hand2 = null;
    }

    private bool HandCanTake(Tile t) =>
        Tile.IsReadyForSwitching(t) && ReadyForPowerUp(t) && t.pieceInfo.square is { dragBlocked: false };

    private IEnumerator HandSwap(Tile a, Tile b)
    {
        handSwapping = true;
        int ga = a.generation, gb = b.generation;
        try
        {
            if (levelNumber == handTutorialLevel.myInt) canCancelHand = true;
            MoveDoneOrPUUsed();
            StopRefill();
            powerUpsManager?.RemovePowerUp((int)PowerUpType.HAND);
            powerUpUsed = true;
            CountPowerUpUsed(PowerUpType.HAND);
            EventsManager.FirePowerUpUpdated(PowerUpType.HAND, PowerUpsManager.Stock(PowerUpType.HAND));
            if (Prefs_.GetInt(ConstantStrings.PlayerPrefs_tutorialEndedInLevel + levelNumber, 0) == 0) onHandStarted?.Invoke();
            a.isSwitching = b.isSwitching = true;
            var off = new Vector3(-0.5f, -0.5f, 0f);
            ShowFigure(SpecialsArt.Hand, a.Pos + off, 0f);
            yield return Waits.Seconds(0.3f);
            SoundPost(SOUND_EVENT.Power_Mano);
            Vector3 pa = a.Pos, pb = b.Pos;
            if (puFigure != null && puFigure.IsAlive) puFigure.transform.DOLocalMove(pb + off, 0.5f);
            float t0 = 0f;
            while (t0 < 0.5f)
            {
                t0 += Time.deltaTime;
                float k = Math.Min(1f, t0 / 0.5f);
                if (a.IsSame(ga)) { a.Pos = pa + (pb - pa) * k; a.MoveBlockers(); }
                if (b.IsSame(gb)) { b.Pos = pb + (pa - pb) * k; b.MoveBlockers(); }
                if (!BoardObjects.IsAttached(this)) break;
                yield return null;
            }
            if (a.IsSame(ga) && b.IsSame(gb)) SwitchFinished(a, b);
        }
        finally
        {
            if (a.IsSame(ga)) a.isSwitching = false;
            if (b.IsSame(gb)) b.isSwitching = false;
            handSwapping = false;
            if (handSelected) { handSelected = false; hand1 = hand2 = null; HideFigure(); StartRefill(); }
        }
    }

    public void SwitchFinished(Tile _hand1, Tile _hand2)
    {
        HideFigure();
        Square s1 = _hand1.pieceInfo.square!, s2 = _hand2.pieceInfo.square!;
        s1.tile = _hand2; s2.tile = _hand1;
        _hand1.pieceInfo.square = s2; _hand2.pieceInfo.square = s1;
        _hand1.Pos = s2.localPosition; _hand2.Pos = s1.localPosition;
        _hand1.MoveBlockers(); _hand2.MoveBlockers();
        _hand1.isSwitching = _hand2.isSwitching = false;
        hand1 = hand2 = null;
        boardVersion++;
        powerUpsManager?.FinishedPowerUp();
        if (CheckDrop(_hand1) && s2.tile == _hand1) s2.tile = null;
        if (CheckDrop(_hand2) && s1.tile == _hand2) s1.tile = null;
        handSelected = false;
        StartRefill();
        onHandDragged?.Invoke();
        timeWithoutInteraction = 0f;
        gotMovementTip = disableShowTip = disableShowPowerUpTip = false;
    }

    // ---- figures ----------------------------------------------------------------------------------------

    private void ShowFigure(string sprite, Vector3 at, float angle)
    {
        if (GameField == null) return;
        if (puFigure == null || !puFigure.IsAlive)
        {
            puFigure = new SceneObject("PowerUpFigure", GameField);
            puFigure.AddComponent<SpriteRenderer>().sortingOrder = 40;
        }
        puFigure.SetActive(true);
        puFigure.GetComponent<SpriteRenderer>()!.spriteName = sprite;
        puFigure.transform.localPosition = at;
        puFigure.transform.localEulerAngles = new Vector3(0f, 0f, angle);
        puFigure.transform.localScale = Vector3.One;
        puFigure.transform.DOPunchScale(new Vector3(0.25f, 0.25f, 0f), 0.5f, 4, 0.5f);
    }

    private void HideFigure()
    {
        if (puFigure != null && puFigure.IsAlive) { puFigure.transform.DOKill(); puFigure.SetActive(false); }
    }

    // ---- missed power-up tutorials ------------------------------------------------------------------------

    public bool HammerTutorialMissed() => Prefs_.GetInt(ConstantStrings.PlayerPrefs_tutorialEndedInLevel + hammerTutorialLevel.myInt, 0) == 0;
    public bool HandTutorialMissed() => Prefs_.GetInt(ConstantStrings.PlayerPrefs_tutorialEndedInLevel + handTutorialLevel.myInt, 0) == 0;

    public bool ThereAreMissedPowerUpsTutorials() =>
        (hammerTutorialLevel.myInt < levelNumber && HammerTutorialMissed()) || (handTutorialLevel.myInt < levelNumber && HandTutorialMissed());

    /// <summary>Grants the power-up of the first missed tutorial and shows its panel. The tutorial counts as seen
    /// from the grant on, so closing the game before closing the panel cannot grant it again.</summary>
    public void ShowFirstMissedPowerUpTutorial()
    {
        PowerUpType type;
        int level;
        if (hammerTutorialLevel.myInt < levelNumber && HammerTutorialMissed()) { type = PowerUpType.HAMMER; level = hammerTutorialLevel.myInt; }
        else if (handTutorialLevel.myInt < levelNumber && HandTutorialMissed()) { type = PowerUpType.HAND; level = handTutorialLevel.myInt; }
        else return;
        PowerUpsManager.Grant(type, (LevelHooks.Bank()?.nBoughtPowerUps ?? 0) + 1);
        Prefs_.SetInt(ConstantStrings.PlayerPrefs_tutorialEndedInLevel + level, 1);
        Prefs_.Save();
        powerUpsManager?.UpdatePowerUpsButtons();
        EventsManager.FirePowerUpUpdated(type, PowerUpsManager.Stock(type));
        PowerUpHooks.ShowPowerUpTutorial(type);
    }
}
