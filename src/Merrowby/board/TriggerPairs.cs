/*
 * Plays out the combined effect when two special pieces are swapped together. The entry methods
 * post a sound, use switchItem to tell which piece now stands on the destination cell, and then
 * either act at once or start a coroutine through the level manager. Hits go through
 * Tum.DestroyFirstLayer, while board pieces and barriers are handled per cell by the level
 * manager. The flags destroying and isGoingToBeDestroyed carry state across the waits, and the
 * coroutines that borrow lists and a busy token hand them back in a finally block.
 */
using System.Collections;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Level;

/// <summary>The effects of two special pieces swapped together. T is the dragged piece, now on the destination
/// cell D where every effect is centred; S is the piece it was swapped with, now on the origin cell O.
/// Each pair works on lists of its own, so pairs running side by side never empty each other's.</summary>
public class TriggerCombinationManager
{
    private readonly LevelManager lm;

    public TriggerCombinationManager(LevelManager level) { lm = level; }

    private static TileUpdateManager Tum => Tile.Tum;

    /// <summary>The other piece leaves the board without an effect of its own.</summary>
    private void Leaves(Tile s)
    {
        // The cell is emptied only if it still points at this piece, so a piece that has since
        // taken the cell is not wiped off the board.
        var cell = s.pieceInfo.square;
        if (cell != null && cell.tile == s) cell.tile = null;
        s.destroying = true;
        lm.Recycle(s);
    }

    /// <summary>
    /// True when either piece stands on a cell with an extendable board piece; a piece with no cell
    /// counts as false. It reads the cells as they are now, so callers work it out before the
    /// pieces leave.
    /// </summary>
    private static bool Gen(Tile a, Tile b) =>
        (a.pieceInfo.square?.HasExtendableBoardPiece() ?? false) || (b.pieceInfo.square?.HasExtendableBoardPiece() ?? false);

    /// <summary>Every cover of a piece is counted for the goals and removed (a swapped special has none in practice).</summary>
    private void StripCovers(Tile t)
    {
        // The covers are cleared after the loop, because changing a collection while foreach walks
        // it throws.
        foreach (var b in t.blockers)
        {
            lm.UpdateBreakBlockerWC(b.bType, t, false);
            b.RemoveObject();
        }
        t.blockers.Clear();
    }

    // ---- bomb + bomb -------------------------------------------------------------------------------

    public void CombineBombWithBomb(Tile bomb1, Tile bomb2, Tile switchItem)
    {
        BoardSound.Post(nameof(SOUND_EVENT.Tile_SuperBomb));
        lm.RunLevelRoutine(CombineBombWithBomb_Cor(bomb1, bomb2, switchItem));
    }

    private IEnumerator CombineBombWithBomb_Cor(Tile bomb1, Tile bomb2, Tile switchItem)
    {
        var t = bomb1 == switchItem ? bomb2 : bomb1;
        var s = switchItem;
        var d = t.pieceInfo.square;
        var o = s.pieceInfo.square;
        // This exit comes before anything is borrowed from the level manager, so there is nothing
        // to hand back.
        if (d == null || o == null) yield break;
        var busy = lm.TakeBusy();
        var inner = lm.TakeSquares();
        var middle = lm.TakeSquares();
        var outer = lm.TakeSquares();
        try
        {
            busy.RaiseBomb(); // the board is busy for the whole blast, not only for its calm rule
            bool gen = Gen(t, s);
            // Both bombs stay on their cells until the last ring is done, so they are marked as
            // going from the start; Claim and HitPairCell skip them by reference.
            t.destroying = s.destroying = true;
            EffectsManager.Instance.BombWithBombEffect(d);
            Tile.Ring(lm, d, 0, 1, inner);
            Tile.Ring(lm, d, 0, 2, middle, inner);
            // A short-lived list that joins the two inner rings for the third Ring call; it goes
            // back as soon as that call returns.
            var both = lm.TakeSquares();
            both.AddRange(inner);
            both.AddRange(middle);
            Tile.Ring(lm, d, 0, 3, outer, both);
            lm.GiveSquares(both);
            // HitPairCell returns early on a cell that holds one of the two bombs, so the origin
            // cell gets its board piece check here and the destination cell gets its own after the
            // outer ring.
            lm.CheckBoardPiece(o, gen, true);
            foreach (var sq in inner) HitPairCell(sq, gen, t, s);
            // The outer two rings are hit 0.15 and 0.30 seconds after the inner one. Their pieces
            // are claimed before the first wait, and HitPairCell lowers the flag when their turn
            // comes.
            Claim(middle, t, s);
            Claim(outer, t, s);
            yield return Waits.Seconds(0.15f);
            foreach (var sq in middle) HitPairCell(sq, gen, t, s);
            yield return Waits.Seconds(0.15f);
            foreach (var sq in outer) HitPairCell(sq, gen, t, s);
            lm.CheckBoardPiece(d, gen, true);
            Leaves(t);
            Leaves(s);
        }
        finally
        {
            // Runs on a normal end and also when the iterator is disposed during a wait, so the
            // lists and the busy token go back either way.
            lm.GiveSquares(inner);
            lm.GiveSquares(middle);
            lm.GiveSquares(outer);
            lm.GiveBusy(busy);
        }
    }

    private static void Claim(List<Square> ring, Tile a, Tile b)
    {
        foreach (var sq in ring)
        {
            // Cells that do not exist, empty cells, the pair itself and pieces already being
            // destroyed are passed over.
            var p = sq.exists ? sq.tile : null;
            if (p != null && p != a && p != b && !p.destroying) p.isGoingToBeDestroyed = true;
        }
    }

    private void HitPairCell(Square sq, bool gen, Tile a, Tile b)
    {
        if (!sq.exists) return;
        // The piece is read at the moment of the hit, so whatever stands on the cell now is hit,
        // even if another piece stood there when the ring was claimed.
        var p = sq.tile;
        if (p == a || p == b) return;
        if (p != null)
        {
            // The claim is lowered before the hit, so a piece that loses only a layer and survives
            // does not stay claimed.
            p.isGoingToBeDestroyed = false;
            p.Jolt();
            Tum.DestroyFirstLayer(p, gen, TriggerType.BOMB, false);
        }
        else lm.CheckBoardPiece(sq, gen, true);
        lm.DestroyBarriersInSquare(sq);
    }

    // ---- bomb + line -------------------------------------------------------------------------------

    public void CombineBombWithVertical(Tile bomb, Tile vertical, Tile switchItem) => BombWithLine(bomb, vertical, switchItem, true);
    public void CombineBombWithHorizontal(Tile bomb, Tile horizontal, Tile switchItem) => BombWithLine(bomb, horizontal, switchItem, false);

    /// <summary>
    /// The kind of line in the swap decides only which wave goes first. With D at column 4, row 5
    /// and a vertical line, the first wave sends vertical lines down columns 3, 4 and 5, and the
    /// second sends horizontal lines along rows 4, 5 and 6.
    /// </summary>
    private void BombWithLine(Tile bomb, Tile line, Tile switchItem, bool verticalFirst)
    {
        BoardSound.Post(nameof(SOUND_EVENT.Tile_Crossed));
        lm.RunLevelRoutine(BombWithLine_Cor(bomb, line, switchItem, verticalFirst));
    }

    private IEnumerator BombWithLine_Cor(Tile bomb, Tile line, Tile switchItem, bool verticalFirst)
    {
        var t = bomb == switchItem ? line : bomb;
        var d = t.pieceInfo.square;
        if (d == null) yield break;
        // At the edge of the board a neighbour may be null; ProcessNeighborBombHV ignores it and
        // the wave is simply narrower.
        Square? left = lm.GetSquare(d.col - 1, d.row, false), right = lm.GetSquare(d.col + 1, d.row, false);
        Square? up = lm.GetSquare(d.col, d.row - 1, false), down = lm.GetSquare(d.col, d.row + 1, false);
        var firstKind = verticalFirst ? TriggerType.VERTICAL : TriggerType.HORIZONTAL;
        var secondKind = verticalFirst ? TriggerType.HORIZONTAL : TriggerType.VERTICAL;
        // The neighbours lie across the direction of the wave: vertical lines start from left and
        // right, horizontal ones from above and below. Taking them along the direction would put
        // the lines on top of each other.
        var (f1, f2) = verticalFirst ? (left, right) : (up, down);
        var (s1, s2) = verticalFirst ? (up, down) : (left, right);
        bool ignoreContact = verticalFirst;
        var busy = lm.TakeBusy();
        var wave = lm.TakeTiles();
        try
        {
            busy.RaiseBomb(); // keeps the board busy between the two waves
            Leaves(switchItem);
            // The destination piece itself becomes the middle line of the first wave. The
            // substitution can give null, and then only the neighbours take part.
            var first = Tum.SubstituteByTrigger(t, firstKind, false);
            if (first != null) wave.Add(first);
            ProcessNeighborBombHV(f1, firstKind, wave);
            ProcessNeighborBombHV(f2, firstKind, wave);
            // The whole wave is gathered before any line goes off, so the neighbours are judged as
            // they stood before these lines hit them.
            foreach (var sp in wave) sp.DestroyItem(false, firstKind, false, ignoreContact);
            // The list serves both waves; without this the lines of the first would be set off
            // again with the second.
            wave.Clear();
            yield return Waits.Seconds(0.3f);
            // The middle line of the first wave has been used up, so a new one is made on D,
            // provided the cell still exists after the blast.
            if (d.exists) wave.Add(d.GenTile(false, TileType.TRIGGER, secondKind, false));
            ProcessNeighborBombHV(s1, secondKind, wave);
            ProcessNeighborBombHV(s2, secondKind, wave);
            foreach (var sp in wave) sp.DestroyItem(false, secondKind, false, ignoreContact);
        }
        finally
        {
            lm.GiveTiles(wave);
            lm.GiveBusy(busy);
        }
    }

    /// <summary>Makes a neighbour cell one more line of the wave.</summary>
    public void ProcessNeighborBombHV(Square? neighbor, TriggerType triggerToConvert, List<Tile> list)
    {
        // Only some cells add a line to the list. An empty cell or a plain uncovered piece becomes
        // a line, while a cell that is missing or does not exist adds nothing.
        if (neighbor == null || !neighbor.exists) return;
        var p = neighbor.tile;
        if (p == null)
        {
            list.Add(neighbor.GenTile(false, TileType.TRIGGER, triggerToConvert, false));
            return;
        }
        if (p.destroying)
        {
            // The first wave has just hit this piece: it is not hit twice, but its cell still becomes a line.
            // A special already going off, or a piece about to leave a special of its own, keeps its road.
            if (p.tileType != TileType.NORMAL || p.nextTriggerType != TriggerType.NONE) return;
            var line = Tum.SubstituteByTrigger(p, triggerToConvert, false);
            if (line != null) list.Add(line);
            return;
        }
        // A cover shields what is under it: a covered piece, like an obstacle, takes one hit and
        // gives no line. An uncovered special goes off with its own effect here and is not added
        // to the wave either.
        bool covered = p.blockers.Count > 0;
        if (!covered && p.tileType == TileType.NORMAL)
        {
            // The plain piece is hit first and replaced second, so it goes through the usual
            // destruction before its cell turns into a line.
            Tum.DestroyFirstLayer(p, false, TriggerType.NONE, false);
            var sp = Tum.SubstituteByTrigger(p, triggerToConvert, false);
            if (sp != null) list.Add(sp);
        }
        else if (!covered && p.IsTrigger()) p.DestroyItem(false, TriggerType.NONE, false, true);
        else if (covered || p.tileType == TileType.OBSTACLE) Tum.DestroyFirstLayer(p, false, TriggerType.NONE, false);
    }

    // ---- bee carrying a bomb or a line -------------------------------------------------------------

    public void CombineBombWithBee(Tile bomb, Tile bee, Tile switchItem)
    {
        BoardSound.Post(nameof(SOUND_EVENT.Tile_BeeBomb));
        // This must come before BeeCarries, which recycles the bomb and empties its cell.
        if (Gen(bomb, bee) && bomb.pieceInfo.square != null) lm.CheckBoardPiece(bomb.pieceInfo.square, true, true);
        BeeCarries(bee, bomb, switchItem, TriggerType.BOMB);
    }

    public void CombineVerticalWithBee(Tile vertical, Tile bee, Tile switchItem)
    {
        BoardSound.Post(nameof(SOUND_EVENT.Tile_BeeRocket));
        BeeCarries(bee, vertical, switchItem, TriggerType.VERTICAL);
    }

    public void CombineHorizontalWithBee(Tile horizontal, Tile bee, Tile switchItem)
    {
        BoardSound.Post(nameof(SOUND_EVENT.Tile_BeeRocket));
        BeeCarries(bee, horizontal, switchItem, TriggerType.HORIZONTAL);
    }

    private void BeeCarries(Tile bee, Tile other, Tile switchItem, TriggerType kind)
    {
        // Read while both pieces are still on their cells; the value is handed to the flying bee
        // at the end, when they are gone.
        bool gen = Gen(bee, other);
        // The destination belongs to whichever piece is not switchItem, be it the bee or the piece
        // it carries.
        var d = switchItem == bee ? other.pieceInfo.square : bee.pieceInfo.square;
        if (d == null) return;
        var o = switchItem.pieceInfo.square;
        if (o != null && o.tile == switchItem) o.tile = null;
        other.destroying = true;
        if (d.tile == other) d.tile = null;
        lm.Recycle(other);
        // The bee takes off from D; the bee piece itself leaves, a flying bee goes in its place.
        if (d.tile == bee) d.tile = null;
        var flyer = lm.SpawnFlyingBee(d, d.localPosition);
        bee.destroying = true;
        lm.Recycle(bee);
        // The carried effect travels with the flying bee as the last argument, since the piece it
        // came from has already been recycled.
        lm.RunOn(flyer, flyer.DestroyBee(null, gen, TriggerType.NONE, kind));
    }

    // ---- line + line -------------------------------------------------------------------------------

    public void CombineVerticalWithVertical(Tile vertical1, Tile vertical2, Tile switchItem)
    {
        // The directions of the two pieces are not read: one vertical and one horizontal line go
        // off from the destination cell, whatever pair of lines was swapped.
        BoardSound.Post(nameof(SOUND_EVENT.Tile_SuperRocket));
        var t = vertical1 == switchItem ? vertical2 : vertical1;
        var d = t.pieceInfo.square;
        if (d == null) return;
        Leaves(switchItem);
        StripCovers(t);
        var v = Tum.SubstituteByTrigger(t, TriggerType.VERTICAL, false);
        v?.DestroyItem(false, TriggerType.NONE, false, true);
        // The vertical line has already gone off, so the cell is checked again before the
        // horizontal one is made on it.
        if (!d.exists) return;
        var h = d.GenTile(false, TileType.TRIGGER, TriggerType.HORIZONTAL, false);
        h.DestroyItem(false, TriggerType.NONE, false, true);
    }

    // ---- multicolour with a bomb, a line or a bee --------------------------------------------------

    public void CombineBombWithMulticolor(Tile bomb, Tile multicolor, Tile switchItem) => WithMulticolor(bomb, multicolor, switchItem, TriggerType.BOMB, SOUND_EVENT.Tile_MulticolorBomb);
    /// <summary>
    /// The direction is taken from the piece itself, so a horizontal line passed here keeps its own
    /// kind.
    /// </summary>
    public void CombineVerticalWithMulticolor(Tile vertical, Tile multicolor, Tile switchItem) => WithMulticolor(vertical, multicolor, switchItem, vertical.triggerType, SOUND_EVENT.Tile_MulticolorRocket);
    public void CombineBeeWithMulticolor(Tile bee, Tile multicolor, Tile switchItem) => WithMulticolor(bee, multicolor, switchItem, TriggerType.BEE, SOUND_EVENT.Tile_BeeMulticolor);

    private void WithMulticolor(Tile other, Tile multicolor, Tile switchItem, TriggerType kind, SOUND_EVENT sound)
    {
        BoardSound.Post(sound.ToString());
        lm.RunLevelRoutine(WithMulticolor_Cor(other, multicolor, switchItem, kind));
    }

    private IEnumerator WithMulticolor_Cor(Tile other, Tile multicolor, Tile switchItem, TriggerType kind)
    {
        var t = other == switchItem ? multicolor : other;
        var d = t.pieceInfo.square;
        if (d == null) yield break;
        lm.CheckBoardPiece(d, false, true);
        // The effect has to start from the destination cell. If the multicolour was dragged there
        // it is used as it is; otherwise the other piece is turned into one and the swapped
        // multicolour leaves.
        Tile? mc = t;
        if (t != multicolor)
        {
            StripCovers(t);
            mc = Tum.SubstituteByTrigger(t, TriggerType.MULTICOLOR, false);
        }
        // The swapped piece leaves even when the substitution gave nothing, so this stands above
        // the null check.
        Leaves(switchItem);
        if (mc == null) yield break;
        mc.destroying = true;
        // One of the level's allowed colours is drawn at random; an empty list gives NONE instead
        // of an index error.
        var colour = lm.colorsAllowed.Count > 0 ? lm.colorsAllowed[BoardRandom.Range(0, lm.colorsAllowed.Count)] : TileColor.NONE;
        // The early exits lie above this line, so a run that gives up has paused nothing.
        lm.PauseAllTiles();
        yield return lm.MulticolorEffect(mc, colour, kind);
        lm.ResumeAllTiles();
    }

    // ---- bee + bee ---------------------------------------------------------------------------------

    public void CombineBeeWithBee(Tile bee1, Tile bee2, Tile switchItem)
    {
        BoardSound.Post(nameof(SOUND_EVENT.Tile_SuperBee));
        var t = bee1 == switchItem ? bee2 : bee1;
        var s = switchItem;
        var d = t.pieceInfo.square;
        var o = s.pieceInfo.square;
        if (d == null || o == null) return;
        bool gen = Gen(t, s);
        var block = lm.GetSquaresBeeBee(s, t);
        var others = lm.TakeTiles();
        foreach (var sq in block)
        {
            // Three cases: an ordinary piece is hit now, another special is put aside for later,
            // and an empty cell or one holding the pair gets only the board piece check.
            var p = sq.tile;
            if (p != null && !p.IsTrigger()) Tum.DestroyFirstLayer(p, gen, TriggerType.NONE, false);
            else if (p != null && p != t && p != s) others.Add(p);
            else lm.CheckBoardPiece(sq, gen, true);
            lm.DestroyBarriersInSquare(sq);
        }
        // The pair plus this one makes three bees; with the double bee booster three more are
        // added, six in all.
        var third = d.exists ? d.GenTile(false, TileType.TRIGGER, TriggerType.BEE, false) : null;
        var extra = lm.TakeTiles();
        if (lm.boosterDoubleBee && d.exists)
            for (int i = 0; i < 3; i++) extra.Add(d.GenTile(false, TileType.TRIGGER, TriggerType.BEE, false));
        // Cleared without the usual check, because the dragged bee and the new ones all fly off
        // from here, whichever of them the cell points to.
        d.tile = null;
        if (o.tile == s) o.tile = null;
        foreach (var b in extra) Fly(b, gen);
        Fly(t, gen);
        Fly(s, gen);
        if (third != null) Fly(third, gen);
        // The specials put aside are hit last. Hitting them inside the loop could set them off
        // while the block was still being walked and the bees were still on their cells.
        foreach (var p in others) Tum.DestroyFirstLayer(p, gen, TriggerType.NONE, false);
        lm.GiveTiles(others);
        lm.GiveTiles(extra);
    }

    private void Fly(Tile bee, bool gen)
    {
        bee.isGoingToBeDestroyed = true;
        bee.isSwitching = false;
        lm.LaunchBee(bee, gen, TriggerType.NONE, TriggerType.NONE);
    }

    // ---- multicolour + multicolour -----------------------------------------------------------------

    public void CombineMulticolorWithMulticolor(Tile multicolor1, Tile multicolor2, Tile switchItem)
    {
        BoardSound.Post(nameof(SOUND_EVENT.Tile_SuperMulticolor));
        lm.RunLevelRoutine(CombineMulticolorWithMulticolor_Cor(multicolor1, multicolor2, switchItem));
    }

    private IEnumerator CombineMulticolorWithMulticolor_Cor(Tile multicolor1, Tile multicolor2, Tile switchItem)
    {
        var t = multicolor1 == switchItem ? multicolor2 : multicolor1;
        var s = switchItem;
        var d = t.pieceInfo.square;
        var o = s.pieceInfo.square;
        // Only the destination is required; a missing origin cell is allowed for in the steps
        // below.
        if (d == null) yield break;
        var busy = lm.TakeBusy();
        var specials = lm.TakeTiles();
        var plain = lm.TakeTiles();
        var specialCells = lm.TakeSquares();
        var plainCells = lm.TakeSquares();
        try
        {
            busy.RaiseMulticolor();
            // Both lists are filled before the blast changes the board. Each piece shares its
            // index with the cell it stood on, which HitListed compares later.
            Snapshot(lm.GetTriggers(), specials, specialCells, t, s);
            Snapshot(lm.GetAllTilesExceptTriggers(), plain, plainCells, t, s);
            lm.CheckBoardPiece(d, false, true);
            if (o != null) lm.CheckBoardPiece(o, false, true);
            bool gen = d.HasExtendableBoardPiece() || (o?.HasExtendableBoardPiece() ?? false);
            t.destroying = true;
            Leaves(s);
            foreach (var p in specials) p.isGoingToBeDestroyed = true;
            foreach (var p in plain) p.isGoingToBeDestroyed = true;

            EffectsManager.Instance.MulticolorPairShow(t);
            yield return Waits.Seconds(0.2f);
            // The coroutine does not wait for the shrinking; the hits begin while it plays, and
            // the piece is recycled when the tween completes.
            if (BoardObjects.IsAttached(t)) t.transform.DOScale(0f, 0.2f).SetEase(Ease.InBack).OnComplete(() => DestroyMulticolor(t));
            else DestroyMulticolor(t);

            // Specials go first, 0.01 seconds apart, then the rest, 0.02 apart. Ten specials and
            // fifty others take at least 0.1 + 1.0 seconds, since the wait is spent even on
            // entries that are then skipped.
            for (int i = 0; i < specials.Count; i++)
            {
                yield return Waits.Seconds(0.01f);
                HitListed(specials[i], specialCells[i], gen, false);
            }
            for (int i = 0; i < plain.Count; i++)
            {
                yield return Waits.Seconds(0.02f);
                HitListed(plain[i], plainCells[i], gen, true);
            }
        }
        finally
        {
            // Listed pieces the blast never reached (the level ended first) must not stay claimed.
            foreach (var p in specials) if (!p.destroying) p.isGoingToBeDestroyed = false;
            foreach (var p in plain) if (!p.destroying) p.isGoingToBeDestroyed = false;
            // The lists go back only after the loops above have read them to lower the claims.
            lm.GiveTiles(specials);
            lm.GiveTiles(plain);
            lm.GiveSquares(specialCells);
            lm.GiveSquares(plainCells);
            lm.GiveBusy(busy);
        }
    }

    private static void Snapshot(List<Tile> from, List<Tile> into, List<Square> cells, Tile a, Tile b)
    {
        foreach (var p in from)
        {
            // The pair is left out because it has its own way off the board, and a piece with no
            // cell could not be checked later.
            if (p == a || p == b || p.pieceInfo.square == null) continue;
            into.Add(p);
            cells.Add(p.pieceInfo.square);
        }
    }

    /// <summary>A listed piece is hit only while it still stands on the cell it was listed on.</summary>
    private void HitListed(Tile p, Square cell, bool gen, bool plain)
    {
        // A piece that has moved keeps its claim for now; the finally block of the coroutine
        // lowers it.
        if (cell.tile != p || p.destroying) return;
        if (plain) EffectsManager.Instance.ExplosionEffect(cell);
        p.isGoingToBeDestroyed = false;
        Tum.DestroyFirstLayer(p, gen, TriggerType.NONE, true);
        if (plain) lm.DestroyBarriersInSquare(cell);
    }

    public void DestroyMulticolor(Tile multicolor)
    {
        // Works like Leaves but does not set destroying, which the coroutine has already done for
        // the dragged piece.
        var cell = multicolor.pieceInfo.square;
        if (cell != null && cell.tile == multicolor) cell.tile = null;
        lm.Recycle(multicolor);
    }
}
