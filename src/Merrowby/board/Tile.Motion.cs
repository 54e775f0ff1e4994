/*
 * Moves a piece in two ways. FallNow reserves the next cell at once, Move brings the drawn
 * position after it frame by frame, and arrival sets canContinueFalling, which lets the next
 * FallNow through. A drag goes from Drag to SwitchDirection, which starts Switching or
 * MovingToEmptyNeighborSquare; both try the pieces in their new cells, count lines and blocks, and
 * let the move stand or glide back. The drag's state sits in fields until ResetDrag clears it, so
 * these routines copy it to locals first. A cell's tile and a piece's pieceInfo.square are set
 * separately and must end up agreeing.
 */
using System.Collections;
using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Input = Merrowby.Platform.Input.Input;
using Merrowby.Level;

// How a piece moves: falling from cell to cell, sliding into a neighbouring column, the drag that becomes a swap
// or a move into an empty neighbour, and the swap that stands or goes back.
public partial class Tile
{
    internal const float DragThreshold = 0.4f;
    /// <summary>
    /// Seconds a piece must have rested before it can be swapped, so one that is just landing
    /// cannot be grabbed.
    /// </summary>
    private const float ReadyAfterFall = 0.25f;
    private const float DoubleTapWindow = 0.7f;

    internal int generation;
    internal bool registered;

    /// <summary>
    /// Row the piece must not enter, or -1 for no limit. With a limit of 5 it is paused as soon as
    /// its cell is in row 4.
    /// </summary>
    private int rowLimit = -1;
    /// <summary>
    /// Press point minus pointer, so the signs are turned round: a drag to the left gives a
    /// positive X, a drag downwards a positive Y.
    /// </summary>
    private Vector3 deltaPos;
    /// <summary>
    /// Chosen direction with the same reversed signs. While it is not zero, Drag measures nothing
    /// new, which keeps one drag from starting two swaps.
    /// </summary>
    private Vector3 switchDirection;
    private Square? neighborSquare;
    private Tile? switchItem;
    private Square? destinationSquare;
    private float speed = initialSpeed;
    /// <summary>
    /// Falling pieces held back while this one moves into an empty cell. The destroy run reads the
    /// list too, so it has to stay filled until they are released.
    /// </summary>
    private readonly List<Tile> tilesToResume = new();
    internal Tween punchPositionTween;
    internal Tween punchScaleTween;
    public Tween arriveTween;
    public Tween moveTweenPunch;
    internal bool ignoreMySquare;
    internal bool hasIncrementedBeeCount;
    public float timeToDestroyTile = 0.2f;

    public bool IsPaused => isPaused;
    public Square? DestinationSquare => destinationSquare;
    public float Speed => speed;
    public int RowLimit => rowLimit;

    /// <summary>Where the piece is drawn inside the board's field.</summary>
    internal Vector3 Pos
    {
        // A piece without a scene object keeps its position in its own field, so the board logic
        // can read it in either state.
        get => BoardObjects.IsAttached(this) ? transform.localPosition : localPosition;
        set => SetLocalPosition(value);
    }

    internal void SetScale(float s)
    {
        // The value is stored even when there is no transform to apply it to.
        scale = s;
        if (BoardObjects.IsAttached(this)) transform.localScale = new Vector3(s, s, 1f);
    }

    private void ResetMotion()
    {
        // Puts a piece back to its starting state. The hold flags are dropped here without
        // lowering the level's counters, so ReleaseBusyCounters has to run first, as it does in
        // OnDisable.
        rowLimit = -1;
        deltaPos = switchDirection = Vector3.Zero;
        neighborSquare = null;
        switchItem = null;
        destinationSquare = null;
        speed = initialSpeed;
        ignoreMySquare = hasIncrementedBeeCount = false;
        tilesToResume.Clear();
        timeToDestroyTile = 0.2f;
        holdsVH = holdsBomb = holdsMulticolor = false;
    }

    public override void OnDisable()
    {
        falling = false;
        KillAllTweens();
        // Also cuts off a destroy run in mid-step, which then stays marked as running; DestroyCor
        // checks for that before it uses the run again.
        StopAllRoutines();
        // Counts this piece out of the bees in flight if it was counted in. The flag is cleared
        // with or without a level, so a second disable does not lower the count again.
        if (hasIncrementedBeeCount)
        {
            var lm = Level;
            if (lm != null) lm.numBeesFlying--;
            hasIncrementedBeeCount = false;
        }
        ReleaseBusyCounters();
        rotation = 0f;
        if (BoardObjects.IsAttached(this)) transform.localEulerAngles = Vector3.Zero;
    }

    public void KillAllTweens()
    {
        arriveTween.Kill();
        punchPositionTween.Kill();
        punchScaleTween.Kill();
        moveTweenPunch.Kill();
        if (BoardObjects.IsAttached(this)) transform.DOKill();
        // A punch or a pop-in killed half way leaves an odd size behind, so the scale is put back
        // to 1. A piece about to be destroyed, or without a cell, keeps the size it has.
        if (!isGoingToBeDestroyed && pieceInfo.square != null) SetScale(1f);
    }

    // ---- the tick ----------------------------------------------------------------------------

    /// <summary>One frame of the piece: timers, falling and sliding, and the drag.</summary>
    public void InternalUpdate(float dt)
    {
        timeSinceCreation += dt;
        if (falling) timeWithoutFalling = 0f; else timeWithoutFalling += dt;
        if (blockerDestroyed)
        {
            timeSinceBlockerDestroyed += dt;
            // Both conditions are needed: at least 0.4 s since the cover broke and a finished
            // animation. Until then FallNow turns the piece down.
            if (timeSinceBlockerDestroyed >= 0.4f && blockerAnimationFinished)
            {
                blockerDestroyed = false;
                timeSinceBlockerDestroyed = 0f;
            }
        }
        if (singleTapped && Time.time - timeForDoubleTap >= DoubleTapWindow) singleTapped = false;
        var sq = pieceInfo.square;
        // The cell is claimed before the piece is drawn in it, so this fires on the way in. The
        // pause does not stop the current move; the piece still travels to the cell it has and
        // rests there.
        if (sq != null && rowLimit == sq.row + 1 && !isPaused) PauseFall();
        if (sprRenderer.color.a < 1f && !destroying)
        {
            var c = sprRenderer.color;
            // Fades a new piece in at a steady rate, 0.2 s from clear to solid; a frame of 0.05 s
            // adds 0.25.
            sprRenderer.color = new Merrowby.Platform.Color(c.r, c.g, c.b, Math.Min(1f, c.a + dt / 0.2f));
        }
        // During a swap ExchangeTiles sets the position, and a fall step here would pull against
        // it.
        if (!isSwitching) Move(dt);
        Drag();
    }

    private void Move(float dt)
    {
        var dest = destinationSquare;
        if (dest == null) return;
        var p = Pos;
        var target = dest.localPosition;
        float step = speed * dt;
        // Y shrinks on the way down. While a full step still fits above the cell, the piece just
        // takes it; the other branch deals with the frame in which it would arrive or pass.
        if (p.Y - target.Y >= step)
        {
            p.Y -= step;
            Accelerate(dt);
        }
        else
        {
            // The piece has reached its cell, so FallNow may give it the next one. ResetFall below
            // takes this back if the piece is paused.
            canContinueFalling = true;
            var lm = Level;
            var below = lm?.GetSquare(dest.col, dest.row + 1, false);
            // Comes to rest when it is paused, has no usable cell below, or has a piece below that
            // is not falling. A missing level gives a null cell and lands here too, which is why
            // the code further down can rely on lm.
            if (isPaused || below == null || !below.exists || (below.tile != null && !below.tile.falling))
            {
                ResetFall();
                if (lm != null && lm.CheckDrop(this) && pieceInfo.square != null && pieceInfo.square.tile == this)
                    pieceInfo.square.tile = null;
                return;
            }
            // If the cell below holds a piece that is falling and not paused, neither branch
            // applies: Y stays as it is and the question is asked again next frame.
            if (below.tile == null || below.tile.isPaused)
            {
                // Runs on towards the next cell; never more than a cell past its own, so a held refill cannot lose it.
                float floor = target.Y - (lm!.squareHeight);
                p.Y = Math.Max(floor, p.Y - step);
                Accelerate(dt);
            }
        }
        // A slide into the next column closes the sideways gap with the same step and stops
        // exactly at the target, so it cannot swing back and forth around it.
        if (p.X < target.X) { p.X += step; if (p.X >= target.X) p.X = target.X; }
        else if (p.X > target.X) { p.X -= step; if (p.X <= target.X) p.X = target.X; }
        Pos = p;
        MoveBlockers();
    }

    private void Accelerate(float dt) => speed = Math.Min(speed + accel * dt, finalSpeed);

    /// <summary>Covers sit on their piece; crossed ropes are drawn apart.</summary>
    internal void MoveBlockers()
    {
        var p = Pos;
        for (int i = 0; i < blockers.Count; i++) CorrectPosition(blockers[i], i, p);
    }

    private void CorrectPosition(Blocker bl, int index, Vector3 p)
    {
        // Uses the place in the blocker list, not a count of ropes. With 0.06 the first rope sits
        // 0.06 to the left and the second 0.06 to the right, both 0.06 lower than the piece.
        float o = Level?.ropeOffset ?? 0.06f;
        var at = p;
        if (bl.bType == BlockerType.ROPE)
        {
            if (index == 1) at += new Vector3(o, -o, 0f);
            else if (index == 0) at += new Vector3(-o, -o, 0f);
        }
        bl.localPosition = at;
        if (BoardObjects.IsAttached(bl)) bl.transform.localPosition = at;
    }

    // ---- falling -----------------------------------------------------------------------------

    /// <summary>Hands the piece its next cell; false (and nothing changed) when it may not go now.</summary>
    public bool FallNow(Square next)
    {
        // canContinueFalling is cleared below and comes back on arrival, so the piece holds one
        // claimed cell ahead at most. A piece that is to leave a special also stays, since the
        // special appears in its cell.
        if (isPaused || !canContinueFalling || !CanFall() || destroying || isSwitching || nextTriggerType != TriggerType.NONE
            || blockerDestroyed || !blockerAnimationFinished)
            return false;
        destinationSquare = next;
        var old = pieceInfo.square;
        // The old cell is cleared at once, so the piece above can claim it while this one is still
        // on its way. The check spares a piece that has already moved in there.
        if (old != null && old.tile == this) old.tile = null;
        next.tile = this;
        pieceInfo.square = next;
        falling = true;
        canContinueFalling = false;
        // Tweens write the same position as Move and would fight it, for the piece and for its
        // covers.
        arriveTween.Kill();
        punchPositionTween.Kill();
        moveTweenPunch.Kill();
        foreach (var b in blockers) if (BoardObjects.IsAttached(b)) b.transform.DOKill();
        return true;
    }

    public void PauseFall()
    {
        // Stops the piece from being given further cells; a cell it already has is still reached,
        // because Move does not test the pause until arrival.
        canContinueFalling = false;
        isPaused = true;
        speed = initialSpeed;
    }

    /// <summary>Also lifts a row limit, or the limit would pause the piece again on its next frame.</summary>
    public void ResumeFall()
    {
        isPaused = false;
        canContinueFalling = true;
        rowLimit = -1;
    }

    public void ResetFall()
    {
        BoardSound.Post(nameof(SOUND_EVENT.Tile_Fall));
        falling = false;
        speed = initialSpeed;
        // Snaps to the exact centre of the cell, removing what the last step left over. A piece
        // marked for destruction is left where it is drawn.
        if (destinationSquare != null && !isGoingToBeDestroyed)
        {
            Pos = destinationSquare.localPosition;
            MoveBlockers();
            SetArriveAnimation();
        }
        destinationSquare = null;
        // A paused piece may not take another cell until something resumes it.
        canContinueFalling = !isPaused;
    }

    public void SetArriveAnimation()
    {
        // The earlier bounce is ended first, so that two do not add up on a quick second landing.
        arriveTween.Kill();
        if (isGoingToBeDestroyed || !BoardObjects.IsAttached(this)) return;
        arriveTween = transform.DOPunchPosition(new Vector3(0f, -0.03f, 0f), 0.4f, 2, 3f);
    }

    public static void ResumeTiles(List<Tile> list)
    {
        foreach (var t in list)
        {
            t.rowLimit = -1;
            // The limit is lifted for every piece, but canContinueFalling is given back just to
            // those that were paused. One still in mid-fall has to reach its cell before it gets
            // another.
            if (t.isPaused) { t.isPaused = false; t.canContinueFalling = true; }
        }
    }

    // ---- drag --------------------------------------------------------------------------------

    public static bool IsReadyForSwitching(Tile t) =>
        t.CanBeDragged() && !t.falling && t.timeWithoutFalling >= ReadyAfterFall && !t.destroying && !t.isGoingToBeDestroyed
        && !t.isSwitching && !t.isPaused;

    public static Vector3 GetMousePosition()
    {
        var cam = Camera.main;
        var screen = Input.mousePosition;
        // Without a main camera the result stays in screen units.
        return cam != null ? cam.ScreenToWorldPoint(screen) : screen;
    }

    /// <summary>Measured before a release is honoured, so a quick flick that lets go over the neighbour still swaps.</summary>
    private void Drag()
    {
        bool released = Input.GetMouseButtonUp(0);
        // Starts measuring once the piece is grabbed and ready and no direction has been chosen
        // yet. A drag that is still too short leaves the direction at zero and is measured again
        // next frame.
        if (dragThis && IsReadyForSwitching(this) && switchDirection.LengthSquared() < 1e-10f)
        {
            deltaPos = mousePos - GetMousePosition();
            SwitchDirection();
            deltaPos = Vector3.Zero;
        }
        if (released) dragThis = false;
    }

    public Square? GetNeighborSquareFromDirection(out Direction direction)
    {
        direction = Direction.LEFT;
        float dx = deltaPos.X, dy = deltaPos.Y;
        switchDirection = Vector3.Zero;
        // The longer axis wins: a delta of (0.5, 0.1) means the pointer went left. On an exact
        // diagonal neither branch runs, the direction stays zero and no new neighbour is looked
        // up.
        if (MathF.Abs(dx) > MathF.Abs(dy))
        {
            if (dx > 0) { switchDirection.X = 1; direction = Direction.LEFT; }
            else { switchDirection.X = -1; direction = Direction.RIGHT; }
        }
        else if (MathF.Abs(dx) < MathF.Abs(dy))
        {
            if (dy > 0) { switchDirection.Y = 1; direction = Direction.DOWN; }
            else { switchDirection.Y = -1; direction = Direction.UP; }
        }
        var sq = pieceInfo.square;
        // Returns the neighbour already stored, which is null after ResetDrag. A direction the
        // cell does not allow ends the same way, and the caller treats that as a refused drag.
        if (sq == null || sq.dragBlocked) return neighborSquare;
        var allowed = sq.directionAllowed;
        if (switchDirection.X > 0 && allowed is MatchDirectionAllowed.Left or MatchDirectionAllowed.All) neighborSquare = sq.GetNeighborLeft(false);
        else if (switchDirection.X < 0 && allowed is MatchDirectionAllowed.Right or MatchDirectionAllowed.All) neighborSquare = sq.GetNeighborRight(false);
        else if (switchDirection.Y > 0 && allowed is MatchDirectionAllowed.Down or MatchDirectionAllowed.All) neighborSquare = sq.GetNeighborBottom(false);
        else if (switchDirection.Y < 0 && allowed is MatchDirectionAllowed.Up or MatchDirectionAllowed.All) neighborSquare = sq.GetNeighborTop(false);
        return neighborSquare;
    }

    public void SwitchDirection()
    {
        // Too short to be a swap. It returns before a direction is set, so the drag stays open.
        if (deltaPos.Length() <= DragThreshold) return;
        var lm = Level;
        var own = pieceInfo.square;
        var n = GetNeighborSquareFromDirection(out var direction);
        bool movesLeft = lm != null && lm.remainingMovs > 0;
        if (lm == null || own == null) { ResetDrag(false); return; }
        if (n != null && n.exists && n.allowsTile)
        {
            switchItem = n.tile;
            if (switchItem == null)
            {
                // An empty neighbour: the piece moves over alone. The idle timer and the tips are
                // reset before the routine starts, as for a real swap.
                if (IsReadyForSwitching(this) && movesLeft && lm.CanSwap(n, own))
                {
                    KillAllTweens();
                    AI.Instance?.StopShowTip();
                    lm.EnableTips();
                    lm.timeWithoutInteraction = 0f;
                    StartRoutine(MovingToEmptyNeighborSquare());
                    return;
                }
            }
            else if (IsReadyForSwitching(this) && IsReadyForSwitching(switchItem) && movesLeft && lm.CanSwap(n, own))
            {
                KillAllTweens();
                switchItem.KillAllTweens();
                AI.Instance?.StopShowTip();
                lm.EnableTips();
                lm.timeWithoutInteraction = 0f;
                // One effect per swap, with the dragged piece first in line. The other piece
                // travels the opposite way, hence the inverse.
                if (IsTrigger()) EffectsManager.Instance.TriggerMoved(WorldPosition(), direction);
                else if (switchItem.IsTrigger()) EffectsManager.Instance.TriggerMoved(switchItem.WorldPosition(), direction.Inverse());
                StartRoutine(Switching());
                return;
            }
            // The neighbour is a valid cell but the swap was refused, because its piece is not
            // ready or CanSwap said no. The nudge reads switchDirection, so it must come before
            // ResetDrag sets that to zero.
            if (IsReadyForSwitching(this) && movesLeft)
            {
                KillAllTweens();
                lm.timeWithoutInteraction = 0f;
                PunchScale();
                ResetDrag(false);
            }
            else if (!movesLeft) ResetDrag(false);
            return;
        }
        // No usable neighbour on that side. The nudge is left out during the tutorial and when no
        // moves remain, but the drag ends all the same.
        if (IsReadyForSwitching(this))
        {
            if (!lm.inTutorial && movesLeft)
            {
                AI.Instance?.StopShowTip();
                lm.EnableTips();
                PunchScale();
            }
            lm.timeWithoutInteraction = 0f;
            ResetDrag(false);
        }
    }

    internal Vector3 WorldPosition() => BoardObjects.IsAttached(this) ? transform.position : localPosition;

    /// <summary>The nudge of a refused drag, by the direction that was chosen.</summary>
    public void PunchScale()
    {
        if (!BoardObjects.IsAttached(this)) return;
        Vector3 s, p;
        if (switchDirection.X > 0) { s = new(-0.05f, 0.05f, 0); p = new(-0.05f, 0, 0); }
        else if (switchDirection.X < 0) { s = new(-0.05f, 0.05f, 0); p = new(0.05f, 0, 0); }
        else if (switchDirection.Y > 0) { s = new(0.05f, -0.05f, 0); p = new(0, -0.05f, 0); }
        else if (switchDirection.Y < 0) { s = new(0.05f, -0.05f, 0); p = new(0, 0.05f, 0); }
        else return;
        punchScaleTween = transform.DOPunchScale(s, 0.5f, 1, 0f);
        punchPositionTween = transform.DOPunchPosition(p, 0.5f, 1, 0f);
    }

    public void ResetDrag(bool shouldCallFindMatches)
    {
        // Ends the drag for both pieces and clears the fields the routines started from. The match
        // search comes last, so it sees neither piece as switching.
        dragThis = false;
        switchDirection = Vector3.Zero;
        neighborSquare = null;
        isSwitching = false;
        isGoingToBeDestroyed = false;
        if (switchItem != null)
        {
            switchItem.isSwitching = false;
            switchItem.isGoingToBeDestroyed = false;
            switchItem = null;
        }
        if (shouldCallFindMatches) Level?.FindMatches();
    }

    /// <summary>Blocks the swap would form: one for each of the two pieces in its new cell.</summary>
    public int GetNumSquares()
    {
        var n = neighborSquare;
        var s = pieceInfo.square;
        var other = switchItem;
        // Puts both pieces in each other's cells, counts full blocks of four and then restores
        // what the cells held before, so it can be called with the swap tried out or not. The
        // result is 0, 1 or 2.
        if (n == null || s == null || other == null) return 0;
        int count = 0;
        var (nt, st) = (n.tile, s.tile);
        n.tile = this; s.tile = other;
        if (n.SquareCount(this) == 4) count++;
        if (s.SquareCount(other) == 4) count++;
        n.tile = nt; s.tile = st;
        return count;
    }

    private bool IsFreeTrigger() => IsTrigger() && blockers.Count == 0;

    private IEnumerator Switching()
    {
        // Locals, because ResetDrag clears switchItem and neighborSquare while this routine still
        // needs the pieces and cells.
        var lm = Level!;
        var a = this;
        var b = switchItem!;
        var n = neighborSquare!;
        var s = pieceInfo.square!;

        // A trial on the board: swap the two cells, count what would form, and swap back before
        // anything moves. During the glide the cells still hold the old arrangement.
        n.tile = a; s.tile = b;
        int squares = GetNumSquares();
        int lineN = n.LineCount();
        int lineS = s.LineCount();
        n.tile = b; s.tile = a;

        a.isSwitching = b.isSwitching = true;
        BeeSwapEffects(a, b, s);
        BoardSound.Post(nameof(SOUND_EVENT.Tile_Switch));
        yield return ExchangeTiles(a, n, b, s);
        n.tile = a; s.tile = b;

        if (!a.IsFreeTrigger() && !b.IsFreeTrigger())
        {
            // Stands with three or more in a line through either cell, or with a block of four.
            // Lines of 2 and 2 with no block go back.
            if (lineN > 2 || lineS > 2 || squares > 0)
            {
                lm.MoveTaken();
                // The pieces learn their new cells only when the swap stands, so a failed plain
                // swap has just the two cells to put right.
                b.pieceInfo.square = s;
                a.pieceInfo.square = n;
                if (lm.CheckDrop(a)) { if (n.tile == a) n.tile = null; }
                else if (lm.CheckDrop(b)) { if (s.tile == b) s.tile = null; }
                // Set before ResetDrag(true), which starts the match search.
                lm.lastDraggedItem = a;
                lm.lastSwitchedItem = b;
                ResetDrag(true);
            }
            else
            {
                BoardSound.Post(nameof(SOUND_EVENT.Tile_Switch_Fail));
                n.tile = b; s.tile = a;
                yield return ExchangeTiles(b, n, a, s);
                ResetDrag(false);
            }
            yield break;
        }

        // At least one special without a cover is involved, so no line is needed. If the level
        // sets something off, the routine ends without a match search of its own.
        if (lm.ProcessAtLeastOneTrigger(a, b, s, n))
        {
            ResetDrag(false);
            yield break;
        }
        BoardSound.Post(nameof(SOUND_EVENT.Tile_Switch_Fail));
        yield return ExchangeTiles(b, n, a, s);
        ResetDrag(false);
    }

    private static void BeeSwapEffects(Tile a, Tile b, Square s)
    {
        var fx = EffectsManager.Instance;
        bool aBee = a.IsFreeTrigger() && a.triggerType == TriggerType.BEE;
        bool bBee = b.IsFreeTrigger() && b.triggerType == TriggerType.BEE;
        bool bLineOrBomb = b.IsTrigger() && b.triggerType is TriggerType.BOMB or TriggerType.HORIZONTAL or TriggerType.VERTICAL;
        bool aLineOrBomb = a.IsTrigger() && a.triggerType is TriggerType.BOMB or TriggerType.HORIZONTAL or TriggerType.VERTICAL;
        // Runs before the glide, while pieceInfo.square still names the old cells. A bee is shown
        // at the cell it will end up in; when two uncovered specials meet, the second one does not
        // move, so that is b's cell.
        if (aBee && bLineOrBomb) fx.BeeEffect(b.pieceInfo.square, null);
        else if (bBee)
        {
            if (!a.IsTrigger()) fx.BeeEffect(s, null);
            else if (aLineOrBomb) fx.BeeEffect(b.pieceInfo.square, null);
            else if (aBee) fx.DoubleBeeEffect(b, null);
        }
        else if (aBee && !b.IsTrigger()) fx.BeeEffect(b.pieceInfo.square, null);
    }

    /// <summary>Both pieces glide to their cells in 0.1 s, from where they are drawn now (so a swap that goes back
    /// retraces its way); two free special pieces: only the dragged one moves.</summary>
    private IEnumerator ExchangeTiles(Tile x, Square xTo, Tile y, Square yTo)
    {
        float start = Time.time;
        bool onlyX = x.IsFreeTrigger() && y.IsFreeTrigger();
        x.KillAllTweens();
        y.KillAllTweens();
        // Read after the tweens are killed, so the glide starts from where the piece really is and
        // not from a point in mid-bounce.
        var xFrom = x.Pos;
        var yFrom = y.Pos;
        float progress = 0f;
        while (true)
        {
            // Measured by the clock, not by frames: 0.05 s gives 0.5, half way. The last pass is
            // clamped to 1 and lands exactly on the target, however long the frame was.
            progress = (Time.time - start) * 10f;
            float k = Math.Clamp(progress, 0f, 1f);
            x.Pos = xFrom + (xTo.localPosition - xFrom) * k;
            x.MoveBlockers();
            if (!onlyX)
            {
                y.Pos = yFrom + (yTo.localPosition - yFrom) * k;
                y.MoveBlockers();
            }
            if (progress >= 1f) break;
            yield return Waits.EndOfFrame;
        }
        // Both specials now share the target cell, so the one that moved gives up the cell it came
        // from.
        if (onlyX && x.pieceInfo.square != null && x.pieceInfo.square.tile == x) x.pieceInfo.square.tile = null;
    }

    private IEnumerator MovingToEmptyNeighborSquare()
    {
        var lm = Level!;
        var a = this;
        var s = pieceInfo.square!;
        var n = neighborSquare!;

        tilesToResume.Clear();
        int k = 0;
        for (int r = s.row - 1; r >= 0; r--)
        {
            var c = lm.GetSquare(n.col, r, false);
            if (c == null || !c.exists || c.tile == null || !c.tile.falling) continue;
            // Stacks the falling pieces above the row being entered. With s.row 5, the nearest one
            // gets limit 5 and stops in row 4, the next gets 4 and stops in row 3.
            c.tile.rowLimit = s.row - k;
            tilesToResume.Add(c.tile);
            k++;
        }
        PauseBeside(lm, n, true);

        KillAllTweens();
        yield return MoveTo(n.localPosition, null);

        // The cell was empty when the drag began, but something may have claimed it during the
        // move. That piece is kept and tried in the old cell, as in a swap.
        var held = n.tile;
        n.tile = a; s.tile = held;
        int sq = n.SquareCount(a);
        int line = n.LineCount();
        isSwitching = true;

        // The same rule as for a swap, seen from the other side: no block of four, no line of
        // three and no special, so the piece returns. The held column is released half way back.
        if (sq <= 3 && line <= 2 && !IsTrigger())
        {
            s.tile = a; n.tile = held;
            KillAllTweens();
            yield return MoveTo(s.localPosition, tilesToResume);
            ResetDrag(false);
        }
        else
        {
            // The move stands and gets a new switch number; a move is taken off just in levels
            // limited by moves.
            lm.switchID++;
            if (lm.limitType == LIMIT.MOVES) { lm.remainingMovs--; lm.MoveDoneOrPUUsed(); }
            if (IsTrigger())
            {
                // Asked of the old cell, before the piece is booked into the new one. The held
                // column is not released here: the destroy run does that after the special has
                // gone off.
                bool extend = s.HasExtendableBoardPiece();
                pieceInfo.square = n;
                ResetDrag(false);
                if (!isGoingToBeDestroyed) DestroyItem(false, triggerType, extend, false);
            }
            else
            {
                pieceInfo.square = n;
                ResetDrag(false);
                lm.ResumeWhenCalm(tilesToResume);
            }
        }
        // Lifts the pause set at the start, whichever way the move ended.
        PauseBeside(lm, n, false);
    }

    private void PauseBeside(LevelManager lm, Square n, bool pause)
    {
        // Covers both columns next to the target. For a sideways move one of them is the column
        // the piece comes from, hence the test that skips the piece itself. Resuming goes through
        // ResumeFall and so clears row limits as well.
        for (int r = 0; r <= lm.maxRows; r++)
        {
            Pause(lm.GetSquare(n.col - 1, r, false));
            Pause(lm.GetSquare(n.col + 1, r, false));
        }

        void Pause(Square? c)
        {
            var t = c?.tile;
            if (c == null || !c.exists || t == null || t == this) return;
            if (pause) t.PauseFall(); else t.ResumeFall();
        }
    }

    /// <summary>A straight move in 0.2 s; the held pieces are let go half way.</summary>
    private IEnumerator MoveTo(Vector3 target, List<Tile>? resume)
    {
        float start = Time.time;
        var from = Pos;
        bool used = false;
        while (true)
        {
            float progress = (Time.time - start) * 5f;
            Pos = from + (target - from) * Math.Clamp(progress, 0f, 1f);
            MoveBlockers();
            // The flag makes the release happen once, in the first frame at or past 0.1 s. Passing
            // null releases nothing.
            if (progress >= 0.5f && resume != null && !used)
            {
                used = true;
                Level?.ResumeWhenCalm(resume);
            }
            if (progress >= 1f) break;
            yield return Waits.EndOfFrame;
        }
    }

    /// <summary>
    /// Gives null when the piece has no cell, or when there is no neighbour or no piece on the
    /// right.
    /// </summary>
    public Tile? GetRightItem() => pieceInfo.square?.GetNeighborRight(false)?.tile;
}
