using System.Collections;
using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Level;

// What a special piece does when it goes off: line clears, the bomb, the bee's take-off and flight, the hammer's
// sweeps. The routines run on the level controller (the bee's on its flying object), so a piece recycled in the
// middle of its effect never leaves a busy counter raised or a column held.
public partial class Tile
{
    public const float JoltStrength = 0.05f;
    public const float JoltDuration = 0.4f;
    public const float LineSweepStep = 0.02f;
    public const float HammerSweepStep = 0.05f;
    public const float BeeFlightTime = 1f;

    /// <summary>Cells a line clear sweeps on each side, in sweep order (kept for the goal and hint code that reads them).</summary>
    public readonly List<Square> squaresToGenerateBoardPieceLeft = new();
    public readonly List<Square> squaresToGenerateBoardPieceRight = new();
    public readonly List<Square> squaresToGenerateBoardPieceTop = new();
    public readonly List<Square> squaresToGenerateBoardPieceBottom = new();
    /// <summary>Pieces a bomb caught in the middle of a swap.</summary>
    public readonly List<Tile> switchingTilesDuringBomb = new();
    /// <summary>Set on a hammered piece: the sweeps pass it, the hammer's own hit takes it.</summary>
    public bool dontDestroy;
    /// <summary>The cell a flying bee aims at, until it has landed.</summary>
    internal Square? beeTarget;

    internal static TileUpdateManager Tum => TileUpdateManager.Instance is { } m && m.IsAlive ? m : detachedTum;
    static readonly EngineSlot<TileUpdateManager> detachedTumSlot = new(() => new());
    private static TileUpdateManager detachedTum => detachedTumSlot.Value;

    /// <summary>The piece is still the very object that was chosen (not recycled and taken again since).</summary>
    internal bool IsSame(int gen) => generation == gen && !recycled && (!BoardObjects.IsAttached(this) || isActiveAndEnabled);

    internal void Jolt()
    {
        if (pieceInfo.square != null) Tum.MoveAdjacentTiles(this, JoltStrength, JoltDuration, 1, 0f);
    }

    // ---- line clears ---------------------------------------------------------------------------

    /// <summary>The first piece of the line, in line order, that is swapping; none when no piece is.</summary>
    public static Tile? AnyTileInColIsSwitching(List<Square> line)
    {
        foreach (var s in line) if (s.exists && s.tile != null && s.tile.isSwitching) return s.tile;
        return null;
    }

    /// <summary>Claims a live piece met by a line scan; true when the scan stops at it.</summary>
    public static bool ProcessTileDestruction(Tile tile, List<Square> itemsToDelete, ref bool actualGenBoardPiece)
    {
        var sq = tile.pieceInfo.square!;
        if (tile.blockHVBombs && tile.blockers.Count == 0)
        {
            if (tile.pieceInfo.canBeDestroyed) itemsToDelete.Add(sq);
            else tile.isGoingToBeDestroyed = false; // never hit: it must not stay frozen
            return true;
        }
        if (tile.blockers.Count == 0 && sq.HasExtendableBoardPiece()) actualGenBoardPiece = true;
        sq.mustGenerateTableclothOnDestruction = actualGenBoardPiece;
        itemsToDelete.Add(sq);
        return false;
    }

    /// <summary>Scans one side of a line from <paramref name="from"/> towards <paramref name="to"/>; the limit
    /// is the index where the scan stopped, −1 at the board's edge.</summary>
    internal static int ScanSide(List<Square> line, int from, int to, bool genBoardPiece, List<Square> into)
    {
        into.Clear();
        bool flag = genBoardPiece;
        int step = to >= from ? 1 : -1;
        if (from < 0 || from >= line.Count) return -1;
        for (int i = from; step > 0 ? i <= to : i >= to; i += step)
        {
            var sq = line[i];
            var t = sq.exists ? sq.tile : null;
            if (t == null || t.destroying || t.isGoingToBeDestroyed)
            {
                if (t != null) t.isGoingToBeDestroyed = true;
                if (sq.HasExtendableBoardPiece()) flag = true;
                sq.mustGenerateTableclothOnDestruction = sq.exists && flag;
                into.Add(sq);
                continue;
            }
            t.isGoingToBeDestroyed = true;
            if (ProcessTileDestruction(t, into, ref flag)) return i;
        }
        return -1;
    }

    public IEnumerator DestroyHorizontal(int colExplosion, bool genBoardPiece) => LineClear(false, genBoardPiece, false);
    public IEnumerator DestroyVertical(int rowExplosion, bool genBoardPiece) => LineClear(true, genBoardPiece, false);
    public IEnumerator DestroyHorizontalHammer() => LineClear(false, pieceInfo.square?.HasExtendableBoardPiece() ?? false, true);
    public IEnumerator DestroyVerticalHammer() => LineClear(true, pieceInfo.square?.HasExtendableBoardPiece() ?? false, true);

    private IEnumerator LineClear(bool vertical, bool genBoardPiece, bool hammer)
    {
        var lm = Level;
        var cell = pieceInfo.square;
        if (lm == null || cell == null) yield break;
        var busy = lm.TakeBusy();
        try
        {
            var fx = EffectsManager.Instance;
            int column = cell.col;
            if (!hammer)
            {
                BoardSound.Post(nameof(SOUND_EVENT.Tile_Rocket));
                isGoingToBeDestroyed = true;
                busy.RaiseVH();
                rotation = 0f;
                if (BoardObjects.IsAttached(this)) transform.localEulerAngles = Vector3.Zero;
            }
            else dontDestroy = true;
            if (vertical) busy.HoldColumn(column, !hammer);

            var line = vertical ? lm.GetColumn(cell.col) : lm.GetRow(cell.row);
            var switching = vertical ? AnyTileInColIsSwitching(line) : null;
            int switchingGen = switching?.generation ?? 0;
            int idx = vertical ? cell.row : cell.col;
            int start = idx;
            if (ignoreMySquare || hammer) start = idx - 1;
            else lm.CheckBoardPiece(cell, false, true);
            if (hammer) lm.CheckBoardPiece(cell, false, true);

            var first = lm.TakeSquares();
            var second = lm.TakeSquares();
            int limitFirst = ScanSide(line, start, 0, genBoardPiece, first);
            int limitSecond = ScanSide(line, idx + 1, line.Count - 1, genBoardPiece, second);
            CopyInto(vertical ? squaresToGenerateBoardPieceTop : squaresToGenerateBoardPieceLeft, first);
            CopyInto(vertical ? squaresToGenerateBoardPieceBottom : squaresToGenerateBoardPieceRight, second);

            int gen = generation;
            if (!hammer)
            {
                if (BoardObjects.IsAttached(this))
                {
                    if (!vertical) transform.localEulerAngles = new Vector3(0f, 0f, 90f);
                    transform.DOScale(0f, 0.1f);
                }
                yield return Waits.Seconds(0.15f);
                int id = fx.VHBombEffect(cell, !vertical);
                if (IsSame(gen)) isGoingToWinningCondition = lm.UpdateBreakTileWC(this, true, 0f);
                StartSweeps(lm, cell, vertical, first, second, limitFirst, limitSecond, id, false);
                yield return Waits.Seconds(0.25f);
                busy.LowerVH();
            }
            else
            {
                yield return Waits.Seconds(0.45f);
                fx.HammerEffect(cell, !vertical);
                StartSweeps(lm, cell, vertical, first, second, limitFirst, limitSecond, -1, true);
                yield return Waits.Seconds(0.25f);
            }
            if (vertical)
            {
                busy.ReleaseColumn();
                if (switching != null && switching.IsSame(switchingGen) && switching.IsPaused) switching.ResumeFall();
            }
        }
        finally
        {
            lm.GiveBusy(busy);
        }
    }

    private static void CopyInto(List<Square> to, List<Square> from)
    {
        to.Clear();
        to.AddRange(from);
    }

    private static void StartSweeps(LevelManager lm, Square cell, bool vertical, List<Square> first, List<Square> second,
        int limitFirst, int limitSecond, int streamId, bool hammer)
    {
        var kind = vertical ? TriggerType.VERTICAL : TriggerType.HORIZONTAL;
        // The shorter side first; on a tie the left side of a row, the bottom side of a column.
        bool firstFirst = first.Count < second.Count || (first.Count == second.Count && !vertical);
        var (a, la, aTopOrRight) = firstFirst ? (first, limitFirst, vertical) : (second, limitSecond, !vertical);
        var (b, lb, bTopOrRight) = firstFirst ? (second, limitSecond, !vertical) : (first, limitFirst, vertical);
        lm.RunLevelRoutine(DestroyVHItems(lm, streamId, cell, a, kind, la, aTopOrRight, hammer));
        lm.RunLevelRoutine(DestroyVHItems(lm, streamId, cell, b, kind, lb, bTopOrRight, hammer));
    }

    /// <summary>One side of a sweep: one cell per step outward from the clearer. The list is the sweep's own and
    /// goes back to the controller's pool at the end.</summary>
    internal static IEnumerator DestroyVHItems(LevelManager lm, int vhBombId, Square vhTriggerSquare, List<Square> squares,
        TriggerType triggerType, int limit, bool topOrRight, bool hammer)
    {
        try
        {
            bool vertical = triggerType == TriggerType.VERTICAL;
            var fx = EffectsManager.Instance;
            for (int i = 0; i < squares.Count; i++)
            {
                yield return Waits.Seconds(hammer ? HammerSweepStep : LineSweepStep);
                var sq = squares[i];
                if (!hammer && (vertical ? sq.row : sq.col) == limit) fx.StopLineSweep(vhBombId, sq, topOrRight, vertical);
                SweepCell(lm, vhTriggerSquare, sq, vertical);
            }
        }
        finally
        {
            lm.GiveSquares(squares);
        }
    }

    internal static void SweepCell(LevelManager lm, Square clearerCell, Square sq, bool vertical)
    {
        if (sq.exists) lm.CheckBoardPiece(sq, sq.mustGenerateTableclothOnDestruction, sq.tile == null);
        sq.mustGenerateTableclothOnDestruction = false;
        var p = sq.exists ? sq.tile : null;
        if (p == null) return;
        if (p.dontDestroy) { return; }
        if (p.IsTrigger() && Tum.TriggerJustFormedNext(clearerCell, sq))
        {
            p.isGoingToBeDestroyed = false; // spared: it must stay playable
            return;
        }
        if (p.tileType == TileType.TRIGGER && p.triggerType == TriggerType.BEE && p.blockers.Count == 0)
        {
            if (p.destroying) return;
            p.isGoingToBeDestroyed = true;
            lm.DelayedBeeHit(p);
            return;
        }
        if (p.destroying) return;
        if (p.IsTrigger() && p.isSwitching) { p.isGoingToBeDestroyed = false; return; }
        p.Jolt();
        p.isGoingToBeDestroyed = false;
        Tum.DestroyFirstLayer(p, false, TriggerType.VERTICAL, false);
        var wall = vertical ? lm.SquareHasBarrierAboveOrBelow(sq) : lm.SquareHasBarrierRightOrLeft(sq);
        if (wall != null)
        {
            EffectsManager.Instance.BarrierParticleEffect(sq);
            lm.DestroyBarrier(wall);
        }
    }

    // ---- bomb ----------------------------------------------------------------------------------

    public IEnumerator DestroyBomb(bool genBoardPiece)
    {
        var lm = Level;
        var cell = pieceInfo.square;
        if (lm == null || cell == null) yield break;
        var busy = lm.TakeBusy();
        var inner = lm.TakeSquares();
        var outer = lm.TakeSquares();
        var caught = lm.TakeTiles();
        try
        {
            BoardSound.Post(nameof(SOUND_EVENT.Tile_Bomb));
            isGoingToBeDestroyed = true;
            busy.RaiseBomb();
            BombRings(lm, cell, inner, outer);
            if (ignoreMySquare) { inner.Remove(cell); outer.Remove(cell); }
            else lm.CheckBoardPiece(cell, false, true);

            switchingTilesDuringBomb.Clear();
            ClaimRing(inner, caught);
            ClaimRing(outer, caught);
            switchingTilesDuringBomb.AddRange(caught);

            KillAllTweens();
            EffectsManager.Instance.BombEffect(cell);
            foreach (var sq in inner) HitCell(lm, sq, genBoardPiece, TriggerType.BOMB, true);
            foreach (var t in caught)
            {
                if (t.destroying) continue;
                t.isGoingToBeDestroyed = false;
                Tum.DestroyFirstLayer(t, genBoardPiece, TriggerType.BOMB, false);
                if (t.pieceInfo.square != null) lm.DestroyBarriersInSquare(t.pieceInfo.square);
            }
            yield return Waits.Seconds(0.15f);
            foreach (var sq in outer) HitCell(lm, sq, genBoardPiece, TriggerType.BOMB, true);
            busy.LowerBomb();
        }
        finally
        {
            lm.GiveSquares(inner);
            lm.GiveSquares(outer);
            lm.GiveTiles(caught);
            lm.GiveBusy(busy);
        }
    }

    /// <summary>The inner ring (the cell and its four edge neighbours) and the outer ring (the rest of the 5x5
    /// block without its corners), both in row order and clipped to the board.</summary>
    internal static void BombRings(LevelManager lm, Square cell, List<Square> inner, List<Square> outer)
    {
        inner.Clear();
        outer.Clear();
        Ring(lm, cell, 0, 1, inner);
        Ring(lm, cell, 2, 2, outer, inner);
    }

    /// <summary>Cells of the box of radius <paramref name="radius"/> without its corners and without the box of
    /// <paramref name="skipInside"/> − 1 (Manhattan-free square rings), clipped, row order.</summary>
    internal static void Ring(LevelManager lm, Square c, int minRadius, int radius, List<Square> into, List<Square>? except = null)
    {
        for (int dr = -radius; dr <= radius; dr++)
            for (int dc = -radius; dc <= radius; dc++)
            {
                if (radius > 0 && Math.Abs(dr) == radius && Math.Abs(dc) == radius) continue;
                var s = lm.GetSquare(c.col + dc, c.row + dr, false);
                if (s == null || (except != null && except.Contains(s))) continue;
                into.Add(s);
            }
    }

    private static void ClaimRing(List<Square> ring, List<Tile> caught)
    {
        foreach (var sq in ring)
        {
            var t = sq.exists ? sq.tile : null;
            if (t == null || t.destroying || t.isGoingToBeDestroyed) continue;
            t.isGoingToBeDestroyed = true;
            if (t.isSwitching) caught.Add(t);
        }
    }

    /// <summary>A blast's hit on one cell: its piece (a bee bursts first), or its board piece; then its walls.</summary>
    internal static void HitCell(LevelManager lm, Square sq, bool genBoardPiece, TriggerType kind, bool jolt)
    {
        if (!sq.exists) return;
        var p = sq.tile;
        if (p != null && !p.destroying)
        {
            p.isGoingToBeDestroyed = false;
            if (jolt) p.Jolt();
            if (p.tileType == TileType.TRIGGER && p.triggerType == TriggerType.BEE && p.blockers.Count == 0) EffectsManager.Instance.BeeEffect(sq, null);
            Tum.DestroyFirstLayer(p, genBoardPiece, kind, false);
        }
        else if (p == null) lm.CheckBoardPiece(sq, genBoardPiece, true);
        lm.DestroyBarriersInSquare(sq);
    }

    // ---- bee -------------------------------------------------------------------------------------

    /// <summary>The take-off, run on the flying bee: hits the bee's edge neighbours (never a flower), then flies.</summary>
    public IEnumerator DestroyBee(Tile? original, bool genBoardPiece, TriggerType destroyedByTrigger, TriggerType combinedWithTrigger)
    {
        var lm = Level;
        var cell = pieceInfo.square;
        if (lm == null || cell == null) yield break;
        BoardSound.Post(nameof(SOUND_EVENT.Tile_Bee_Fly));
        isGoingToBeDestroyed = true;
        lm.CheckBoardPiece(cell, false, true);
        var around = lm.GetAdjacentSquares(cell);
        foreach (var n in around)
        {
            var t = n.tile;
            if (t == null || t.destroying || t.isGoingToBeDestroyed || t.IsFlower()) continue;
            t.isGoingToBeDestroyed = true;
        }
        if (destroyedByTrigger == TriggerType.BEE) yield return Waits.Seconds(0.1f);
        foreach (var n in around)
        {
            var t = n.tile;
            if (t == null || t.destroying || (t.IsFlower() && t.blockers.Count == 0)) lm.CheckBoardPiece(n, genBoardPiece, true);
            else
            {
                t.Jolt();
                if (t.tileType == TileType.TRIGGER && t.triggerType == TriggerType.BEE && t.blockers.Count == 0) EffectsManager.Instance.BeeEffect(n, null);
                t.isGoingToBeDestroyed = false;
                Tum.DestroyFirstLayer(t, genBoardPiece, TriggerType.BEE, false);
            }
            lm.DestroyBarriersInSquare(n);
        }
        Tile? twin = null;
        if (lm.boosterDoubleBee) twin = lm.SpawnFlyingBee(cell, Pos);
        if (original != null && cell.tile == original) cell.tile = null;
        lm.LaunchBee(this, genBoardPiece, destroyedByTrigger, combinedWithTrigger);
        if (twin != null) lm.LaunchBee(twin, genBoardPiece, destroyedByTrigger, combinedWithTrigger);
    }

    internal bool IsFlower() => tileType == TileType.OBSTACLE && obstacleType == ObstacleType.FLOWER;

    /// <summary>The flight, run on the flying bee: a target, the flight, the hit (or the special it carries), and away.</summary>
    public IEnumerator ActivateBee(Tile beeTile, bool genBoardPiece, TriggerType destroyedByTrigger, TriggerType combinedWithTrigger)
    {
        var lm = Level;
        var cell = pieceInfo.square;
        if (lm == null || cell == null) { lm?.Recycle(this); yield break; }
        while (lm.gameIsPaused) yield return null;
        lm.numBeesFlying++;
        hasIncrementedBeeCount = true;
        var target = AI.For(lm).GetBeeTarget(cell, lm.beesTarget);
        if (target == null)
        {
            // Nothing left to fly to: the bee leaves at once and its count comes back down with it.
            lm.Recycle(this);
            yield break;
        }
        beeTarget = target;
        if (!lm.beesTarget.Contains(target)) lm.beesTarget.Add(target);
        var fx = EffectsManager.Instance;
        fx.BeeTargetEffect(target, BeeFlightTime);
        yield return SpineAnimManager.Instance.BeeFlyingAnimation(this, combinedWithTrigger);
        yield return TweenManagerGame.BeeGoToTarget(null, target, this, BeeFlightTime);

        var p = target.exists ? target.tile : null;
        if (combinedWithTrigger is TriggerType.NONE or TriggerType.BEE)
        {
            fx.ExplosionEffect(target);
            if (p != null) { p.Jolt(); Tum.DestroyFirstLayer(p, genBoardPiece, TriggerType.BEE, false); }
        }
        else
        {
            if (p != null) Tum.DestroyFirstLayer(p, genBoardPiece, p.IsFlower() ? TriggerType.BEE : combinedWithTrigger, false);
            var carried = lm.CreateTrigger(target, combinedWithTrigger);
            carried?.DestroyItem(false, destroyedByTrigger, genBoardPiece, true);
        }
        isGoingToWinningCondition = lm.UpdateBreakTileWC(this, true, 0f);
        if (p == null)
        {
            if (target.boardPiece != null) lm.CheckBoardPiece(target, false, true);
            else lm.CheckBoardPiece(target, genBoardPiece, false);
        }
        lm.beesTarget.Remove(target);
        beeTarget = null;
        BoardSound.Post(nameof(SOUND_EVENT.Tile_Bee_Fall));
        yield return Waits.Seconds(0.3f);
        yield return TweenManagerGame.BeeLeavesScreen(this, target);
        lm.Recycle(this);
    }
}
