/*
 * Takes pieces that leave the board, counts them against the matching goals and decides whether
 * the level is won or lost. A counted piece usually goes through StartFlight, which marks it as in
 * flight, then through a routine that carries it to the goal's icon, and only on landing does the
 * goal tick down. Without animation the tick happens at once. Completed goals leave their list or
 * have their field set to null, and CheckWinLose reads a win from nothing being left.
 * numTilesMoving and tilesMoving tie these steps together: they stop a goal from being overcounted
 * and hold back a loss while pieces are still in the air.
 */
using System.Collections;
using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Animation;
using Merrowby.Platform.Tweens;

// Counting pieces against the goals, the flights of counted pieces to their icons, and the win and loss decision.
public partial class LevelManager
{
    public CollectAnimationData collectAnimationData = new();

    /// <summary>
    /// Returns whether at least one goal took the tile; a tile can count for several goals. The
    /// loop runs backwards because a direct count may remove a completed goal from the list, and
    /// the bounds test inside covers a list that shrank by more than one.
    /// </summary>
    public bool UpdateBreakTileWC(Tile tile, bool animation, float delay)
    {
        bool counted = false;
        for (int i = breakWinningConditions.Count - 1; i >= 0; i--)
        {
            if (i >= breakWinningConditions.Count) continue;
            var wc = breakWinningConditions[i];
            // Flights under way already claim part of what is pending. With 3 pending and 2 in
            // flight the tile is taken; with 3 in flight it is passed over, so no goal gets more
            // flights than it needs.
            if (!Matches(wc.pieceType, tile) || wc.pending < wc.numTilesMoving + 1) continue;
            counted = true;
            if (animation)
            {
                // The sprite is swapped before the flight starts, because the flight takes its
                // picture from the tile's renderer.
                if (tile.tileType == TileType.OBSTACLE && tile.obstacleType == ObstacleType.HAY_CARROT) tile.sprRenderer.sprite = BoardSprites.Carrot;
                StartFlight(TileToWinningConditionAnimation(tile, wc, false, BlockerType.PALE, tile.tileType == TileType.NORMAL ? delay : 0f), wc);
            }
            else AnimateWCSidePanel(wc, breakWinningConditions, false);
        }
        return counted;
    }

    /// <summary>
    /// Drops, blockers and covered objects are turned away here, as they are counted by their own
    /// methods. Colour matters for normal tiles and for the umbrella; other obstacles match on
    /// their type alone.
    /// </summary>
    private static bool Matches(TypeInfo p, Tile t)
    {
        if (p.isBlocker || p.isObject || t.tileType == TileType.DROP || p.tType != t.tileType) return false;
        return t.tileType switch
        {
            TileType.TRIGGER => p.triggerType == t.triggerType,
            TileType.OBSTACLE => p.oType == t.obstacleType && (t.obstacleType != ObstacleType.UMBRELLA || p.tColor == t.color),
            TileType.NORMAL => p.tColor == t.color,
            _ => false,
        };
    }

    public void UpdateBreakBlockerWC(BlockerType type, Tile owner, bool animation)
    {
        for (int i = breakWinningConditions.Count - 1; i >= 0; i--)
        {
            if (i >= breakWinningConditions.Count) continue;
            var wc = breakWinningConditions[i];
            if (!wc.pieceType.isBlocker || wc.pieceType.bType != type) continue;
            // The picture comes from the blocker type, not from the owner tile, which only gives
            // the place to start from.
            if (animation) StartFlight(TileToWinningConditionAnimation(owner, wc, true, type, 0f), wc);
            else AnimateWCSidePanel(wc, breakWinningConditions, false);
        }
    }

    public void UpdateCoverWinningCondition() => CountSingle(ref coverWinningCondition, 1);
    public void UpdateHoneyWinningCondition(int n) => CountSingle(ref honeyWinningCondition, n);
    public void UpdateSugarWinningCondition(int n) => CountSingle(ref sugarWinningCondition, n);

    /// <summary>
    /// Serves goals held in a single field. The field is passed by ref so that completion can set
    /// it to null, which is what CheckWinLose tests. A negative n puts pieces back: -2 calls
    /// AddBack(2). A null field means there is nothing to count, and the call does nothing.
    /// </summary>
    private void CountSingle(ref WinningCondition? holder, int n)
    {
        var wc = holder;
        if (wc == null) return;
        view?.Pulse(wc, 1.2f);
        if (n >= 0) wc.UpdateWC(n); else wc.AddBack(-n);
        onPieceBroken?.Invoke(wc);
        if (wc.isCompleted)
        {
            view?.Complete(wc);
            holder = null;
        }
    }

    /// <summary>
    /// Looks for covered objects that have this cell among their coordinates and are now visible.
    /// Both loops run backwards because counting can remove the object and its goal.
    /// </summary>
    public void UpdateRevealWC(Square cell, bool animation)
    {
        for (int i = coveredObjects.Count - 1; i >= 0; i--)
        {
            if (i >= coveredObjects.Count) continue;
            var o = coveredObjects[i];
            bool mine = false;
            foreach (var c in o.GetCoords()) if (c.row == cell.row && c.col == cell.col) { mine = true; break; }
            if (!mine || !o.IsVisible()) continue;
            for (int g = revealWinningConditions.Count - 1; g >= 0; g--)
            {
                if (g >= revealWinningConditions.Count) continue;
                var wc = revealWinningConditions[g];
                if (wc.pieceType.objectType != o.infoPublic.objType || wc.pending < wc.numTilesMoving + 1) continue;
                BoardSound.Post(nameof(SOUND_EVENT.Tile_Chilli_Rescue));
                if (animation && BoardObjects.IsAttached(this) && BoardObjects.IsAttached(o)) StartFlight(ObjectToWinningConditionAnimation(o, wc), wc);
                else
                {
                    coveredObjects.Remove(o);
                    BoardObjects.Destroy(o);
                    AnimateWCSidePanel(wc, revealWinningConditions, false);
                }
                // One object counts for one goal only, so the search stops at the first that takes
                // it.
                break;
            }
        }
    }

    /// <summary>A drop on the bottom cell of an exit column leaves the board.</summary>
    public bool CheckDrop(Tile tile)
    {
        // A drop still held by blockers, or already recycled, stays out. A missing exit table or a
        // column beyond its end counts as no exit.
        if (tile.tileType != TileType.DROP || tile.blockers.Count > 0 || tile.recycled) return false;
        var sq = tile.pieceInfo.square;
        if (sq == null || !IsBottomSquare(sq) || colHasExit == null || sq.col >= colHasExit.Length || !colHasExit[sq.col]) return false;
        BoardSound.Post(nameof(SOUND_EVENT.Tile_Milk));
        UpdateDropWinningCondition(tile, true);
        return true;
    }

    public bool IsBottomSquare(Square sq) => GetBottomSquare(sq.col) == sq;

    public void UpdateDropWinningCondition(Tile drop, bool animation)
    {
        var wc = dropWinningCondition;
        // Read before the drop is recycled or sent flying. Without a square the column is -1.
        int col = drop.pieceInfo.square?.col ?? -1;
        if (wc == null)
        {
            // The goal is met: a drop that still arrives just leaves the board.
            ForgetDrop(drop);
            Recycle(drop);
            return;
        }
        if (animation && BoardObjects.IsAttached(this) && BoardObjects.IsAttached(drop)) StartFlight(DropToWinningConditionAnimation(drop, wc), wc);
        else
        {
            ForgetDrop(drop);
            Recycle(drop);
            AnimateDrop(wc);
        }
        // Asks for another drop only while those queued and on the board cannot cover what is
        // pending: 0 queued, 2 on the board and 3 pending queues one. A drop in flight is still in
        // both the board count and the pending count, so for a counted drop the comparison comes
        // out the same with or without animation.
        if (numDropsToCreateNext + currentDropsOnBoard < wc.pending) numDropsToCreateNext++;
        lastExitColDrop = col;
    }

    /// <summary>A drop stops counting as on the board once it has been counted or has left some other way.</summary>
    internal void ForgetDrop(Tile drop)
    {
        // The flag makes the decrement happen once per drop, however many paths call this.
        if (!drop.countedDrop) return;
        drop.countedDrop = false;
        currentDropsOnBoard--;
    }

    /// <summary>
    /// The first kind of goal still open gives the answer, in the order break, reveal, drop, cover.
    /// Honey and sugar goals are counted without flights and so report nothing on the way.
    /// </summary>
    public bool AnyWinningConditionPendingToCheck()
    {
        if (breakWinningConditions.Count > 0) return AnyWinningConditionPendingToCheck(breakWinningConditions);
        if (revealWinningConditions.Count > 0) return AnyWinningConditionPendingToCheck(revealWinningConditions);
        if (dropWinningCondition != null) return dropWinningCondition.tilesMoving;
        if (coverWinningCondition != null) return coverWinningCondition.tilesMoving;
        return false;
    }

    public static bool AnyWinningConditionPendingToCheck(List<WinningCondition> list)
    {
        foreach (var wc in list) if (wc.tilesMoving) return true;
        return false;
    }

    /// <summary>
    /// Both results false means that play goes on. The win is tested first, so meeting the last
    /// goal with the last move wins.
    /// </summary>
    public void CheckWinLose(out bool won, out bool lost)
    {
        won = lost = false;
        // The test tool's win waits for a settled board, so the level's start has played out first.
        if (Merrowby.GameBoot.Options.GoalsMet && timeWithoutInteraction >= 1f)
        {
            won = true;
            return;
        }
        if (breakWinningConditions.Count == 0 && revealWinningConditions.Count == 0 && dropWinningCondition == null
            && coverWinningCondition == null && honeyWinningCondition == null && sugarWinningCondition == null)
        {
            won = true;
            return;
        }
        // Running out of moves is not enough, since the last move may still meet a goal. The loss
        // also waits for flights to land, for 0.6 of idle time and for matches queued by triggers.
        if (remainingMovs <= 0 && !AnyWinningConditionPendingToCheck() && timeWithoutInteraction >= 0.6f && matchesPendingAfterTrigger.Count == 0)
            lost = true;
    }

    // ---- ticking a counter -------------------------------------------------------------------

    public void AnimateWCSidePanel(WinningCondition wc, List<WinningCondition> list, bool jar)
    {
        // Runs once per piece, on landing or straight away without animation. Completion takes the
        // goal out of the given list, which is why callers loop over that list backwards.
        view?.Pulse(wc, 0.9f);
        wc.UpdateWC(1);
        // Landed: no longer on its way, so the count shown (pending less those in flight) stays as it was.
        wc.numTilesMoving--;
        // A direct count with nothing in flight brings the number to -1, so it is floored at 0.
        // Clearing tilesMoving is what lets a loss be decided again.
        if (wc.numTilesMoving <= 0) { wc.numTilesMoving = Math.Max(0, wc.numTilesMoving); wc.tilesMoving = false; }
        onPieceBroken?.Invoke(wc);
        if (!wc.isCompleted)
        {
            BoardSound.Post(jar ? nameof(SOUND_EVENT.Tile_Jar_Count) : nameof(SOUND_EVENT.Ui_Goals_Count));
            return;
        }
        BoardSound.Post(nameof(SOUND_EVENT.Ui_Goals_Complete));
        view?.Complete(wc);
        list.Remove(wc);
    }

    private void AnimateDrop(WinningCondition wc)
    {
        view?.Pulse(wc, 0.9f);
        wc.UpdateWC(1);
        wc.numTilesMoving--;
        if (wc.numTilesMoving <= 0) { wc.numTilesMoving = 0; wc.tilesMoving = false; }
        onPieceBroken?.Invoke(wc);
        if (!wc.isCompleted) { BoardSound.Post(nameof(SOUND_EVENT.Ui_Goals_Count)); return; }
        BoardSound.Post(nameof(SOUND_EVENT.Ui_Goals_Complete));
        view?.Complete(wc);
        // The field is cleared only if it still holds this goal, since it may have changed while
        // the drop was in flight.
        if (dropWinningCondition == wc) dropWinningCondition = null;
    }

    // ---- flights -----------------------------------------------------------------------------

    /// <summary>Counts the copy as on its way before anything can stop the flight, so the goal never waits for nothing.</summary>
    private void StartFlight(IEnumerator flight, WinningCondition wc)
    {
        // The routine's body does not run until it is first advanced, so the count is raised here
        // and not inside it. When the manager is not attached, the loop drives the routine to its
        // end within this call, ignoring its waits, and the goal still gets its tick.
        wc.numTilesMoving++;
        wc.tilesMoving = true;
        if (BoardObjects.IsAttached(this)) RunRoutine(flight);
        else while (flight.MoveNext()) { }
    }

    private IEnumerator TileToWinningConditionAnimation(Tile tile, WinningCondition wc, bool blockerForm, BlockerType bType, float delay)
    {
        string? sprite = blockerForm ? BlockerGoalSprite(bType) : tile.sprRenderer.sprite;
        if (!blockerForm && tile.tileType == TileType.OBSTACLE && tile.obstacleType == ObstacleType.AVOCADO) sprite = BoardSprites.HalfAvocado;
        if (!blockerForm && tile.tileType == TileType.OBSTACLE && tile.obstacleType == ObstacleType.POPCORN) sprite = BoardSprites.Popcorn1;
        // The copy is made before the first wait, and the tile is not used after this line, so it
        // can leave the board while its picture flies. With no view or a detached tile there is no
        // copy, and the goal is ticked without a flight.
        var copy = view != null && BoardObjects.IsAttached(tile) ? view.MakeCopy(sprite, tile.WorldPosition(), blockerForm ? 0.7f : tile.scale) : null;
        while (gameIsPaused) yield return null;
        if (copy != null)
        {
            var seq = MoveToWCAnimation(copy, wc, null, true, delay);
            yield return seq.WaitForCompletion();
            view!.Release(copy);
        }
        AnimateWCSidePanel(wc, breakWinningConditions, blockerForm && bType == BlockerType.JAR);
    }

    private static string? BlockerGoalSprite(BlockerType t) => t switch
    {
        BlockerType.PALE => BoardSprites.Box1,
        BlockerType.ROPE => BoardSprites.Rope,
        BlockerType.JAR => BoardSprites.Jar,
        _ => BoardSprites.ZipBag1,
    };

    /// <summary>
    /// Here the object itself flies, not a copy, so it leaves coveredObjects and is destroyed only
    /// after landing.
    /// </summary>
    private IEnumerator ObjectToWinningConditionAnimation(CoveredObject o, WinningCondition wc)
    {
        o.sprRenderer.sortingOrder = 50;
        yield return Waits.Seconds(0.1f);
        var go = o.gameObject;
        if (o.infoPublic.dimension == DimensionType.D2x1)
        {
            // The turn and the shrink take as long as the upward lift and run alongside it,
            // because nothing waits for them.
            go.transform.DORotate(new Vector3(0, 0, -43f), collectAnimationData.timeToMoveUpward);
            go.transform.DOScale(new Vector3(0.6f, 0.45f, 1f), collectAnimationData.timeToMoveUpward);
        }
        var seq = MoveToWCAnimation(go, wc, null, true, 0f);
        yield return seq.WaitForCompletion();
        coveredObjects.Remove(o);
        BoardObjects.Destroy(o);
        AnimateWCSidePanel(wc, revealWinningConditions, false);
    }

    private IEnumerator DropToWinningConditionAnimation(Tile drop, WinningCondition wc)
    {
        drop.sprRenderer.sortingOrder = 50;
        while (gameIsPaused) yield return null;
        // Earlier tweens are stopped first, or they would go on pulling the drop while it dips and
        // then jumps.
        drop.KillAllTweens();
        var go = drop.gameObject;
        var down = go.transform.DOBlendableLocalMoveBy(new Vector3(0, -0.5f, 0), 0.25f);
        yield return down.WaitForCompletion();
        var seq = MoveToWCAnimation(go, wc, null, false, 0f);
        yield return seq.WaitForCompletion();
        // The drop leaves the board count and is recycled only now, because its own object made
        // the flight.
        ForgetDrop(drop);
        Recycle(drop);
        AnimateDrop(wc);
    }

    /// <summary>Carries an object to its goal's icon: an optional lift, then one jump, growing and shrinking on the way.</summary>
    public Sequence MoveToWCAnimation(SceneObject obj, WinningCondition wc, float? finalScale, bool moveUp, float delay)
    {
        var d = collectAnimationData;
        var tr = obj.transform;
        var end = new Vector3(wc.spriteUIPosition.X, wc.spriteUIPosition.Y, 0f);
        float power = d.jumpPower;
        // With exactly two goals, the second gets the opposite jump power, so its pieces curve the
        // other way.
        if (winningConditions.Count == 2 && winningConditions[1] == wc) power = -power;
        var seq = TweenEngine.Sequence();
        if (delay > 0f) seq.AppendInterval(delay);
        float up = 0f;
        var start = tr.position;
        if (moveUp)
        {
            up = d.timeToMoveUpward;
            seq.Append(tr.DOMove(start + new Vector3(0.5f, 0.5f, 0f), up).SetEase(d.easeFunctionForUpward));
            // The object has not moved yet while the sequence is being built, so the lifted
            // position is worked out by hand for the distance below.
            start += new Vector3(0.5f, 0.5f, 0f);
        }
        // The time follows the distance but has a lower limit. From (0.5, 0.5) to (3.5, 4.5) is 5
        // units, which at speed 10 takes 0.5 unless the minimum is longer. The speed must be above
        // 0.
        float jump = Math.Max(d.minTimeToReachWinningCondition, Vector2.Distance(new Vector2(start.X, start.Y), new Vector2(end.X, end.Y)) / d.speed);
        seq.Append(tr.DOJump(end, power, 1, jump).SetEase(d.easeFunctionForJump));
        float total = up + jump;
        // The object's own size stands for scale 1; the swell waits out the delay with the flight.
        var s0 = tr.localScale.X;
        // The scaling is a separate sequence with the same delay and total time, so it ends
        // together with the movement. With a total of 1 and a relative time of 0.4, it grows for
        // 0.4 and shrinks for 0.6. Callers get only the movement to wait on.
        var swell = TweenEngine.Sequence();
        if (delay > 0f) swell.AppendInterval(delay);
        swell.Append(tr.DOScale(s0 * d.maxScale, total * d.maxScaleToDefaultScaleRelativeTime))
            .Append(tr.DOScale(finalScale ?? s0, total * (1f - d.maxScaleToDefaultScaleRelativeTime)));
        return seq;
    }
}
