// A swap with a free special piece: no line is needed, the swap itself sets the special off, or two specials
// combine. T is the dragged piece, S the piece it was swapped with; O is T's cell before the swap, D is S's.
public partial class LevelManager
{
    /// <summary>Decides a swap of T from O into D with at least one free special. The cells already name their new
    /// pieces; true when the swap stands (the effect has started), false when it is refused, in which case the
    /// cells name their old pieces again and no move was counted.</summary>
    public bool SwapWithSpecial(Tile t, Tile s, Square o, Square d)
    {
        bool tFree = t.IsTrigger() && t.blockers.Count == 0;
        bool sFree = s.IsTrigger() && s.blockers.Count == 0;
        if (t.IsTrigger() || s.IsTrigger())
        {
            if (tFree && sFree)
            {
                if (o.HasExtendableBoardPiece()) CheckBoardPiece(d, true, false);
                CommitSpecialSwap(t, s, o, d);
                t.isSwitching = s.isSwitching = false;
                CheckTriggersCombination(t, s);
                return true;
            }
            if (t.IsTrigger() && s.IsTrigger()) return Refuse(t, s, o, d);
        }
        var x = tFree ? t : s;
        var y = x == t ? s : t;
        if (!BoardVocabulary.IsTrigger(x.triggerType) || x.blockers.Count > 0) return Refuse(t, s, o, d);
        if (x.triggerType == TriggerType.MULTICOLOR && !MulticolorCanTake(y)) return Refuse(t, s, o, d);

        CommitSpecialSwap(t, s, o, d);
        var yCell = y.pieceInfo.square!;
        if (CheckDrop(y) && yCell.tile == y) yCell.tile = null;
        bool gen = yCell.HasExtendableBoardPiece();
        if (x.triggerType == TriggerType.MULTICOLOR)
        {
            y.swappedByMulticolor = true;
            x.destroying = true;
            x.isSwitching = y.isSwitching = false;
            if (x.pieceInfo.square != null) CheckBoardPiece(x.pieceInfo.square, false, true);
            ManageMulticolor(x, y);
        }
        else
        {
            x.isSwitching = y.isSwitching = false;
            Tile.Tum.DestroyFirstLayer(x, gen, x.triggerType, false);
        }
        return true;
    }

    /// <summary>A multicolour fires on its partner's colour; a partner without one (obstacles other than umbrellas,
    /// drops, emptied pieces) and the obstacles it may not touch (coffee, umbrella) refuse the swap.</summary>
    public static bool MulticolorCanTake(Tile y)
    {
        if (y.tileType == TileType.DROP) return false;
        if (y.tileType == TileType.OBSTACLE && y.obstacleType is ObstacleType.COFFEE or ObstacleType.UMBRELLA) return false;
        return y.color != TileColor.NONE && y.tileType == TileType.NORMAL;
    }

    public static bool IsCoffeeOrUmbrella(Tile t) =>
        t.tileType == TileType.OBSTACLE && t.obstacleType is ObstacleType.COFFEE or ObstacleType.UMBRELLA;

    private static bool Refuse(Tile t, Tile s, Square o, Square d)
    {
        d.tile = s;
        o.tile = t;
        return false;
    }

    private void CommitSpecialSwap(Tile t, Tile s, Square o, Square d)
    {
        s.pieceInfo.square = o;
        t.pieceInfo.square = d;
        o.tile = s;
        d.tile = t;
        lastDraggedItem = t;
        lastSwitchedItem = s;
        MoveTaken();
        onTriggerDragged?.Invoke(t, s);
    }

    /// <summary>A special dragged onto another special (the tutorial listens).</summary>
    public event Action<Tile, Tile>? onTriggerDragged;

    /// <summary>The pair effect of two free specials by their kinds; the table is symmetric.</summary>
    public void CheckTriggersCombination(Tile tile1, Tile tile2)
    {
        var c = combos;
        var (a, b) = (tile1.triggerType, tile2.triggerType);
        var sw = tile2;
        bool IsLine(TriggerType k) => k is TriggerType.HORIZONTAL or TriggerType.VERTICAL;
        Tile Of(TriggerType k) => tile1.triggerType == k ? tile1 : tile2;
        Tile Other(Tile x) => x == tile1 ? tile2 : tile1;

        if (a == TriggerType.MULTICOLOR && b == TriggerType.MULTICOLOR) { c.CombineMulticolorWithMulticolor(tile1, tile2, sw); return; }
        if (a == TriggerType.MULTICOLOR || b == TriggerType.MULTICOLOR)
        {
            var mc = Of(TriggerType.MULTICOLOR);
            var other = Other(mc);
            switch (other.triggerType)
            {
                case TriggerType.BOMB: c.CombineBombWithMulticolor(other, mc, sw); break;
                case TriggerType.BEE: c.CombineBeeWithMulticolor(other, mc, sw); break;
                default: c.CombineVerticalWithMulticolor(other, mc, sw); break;
            }
            return;
        }
        if (a == TriggerType.BOMB && b == TriggerType.BOMB) { c.CombineBombWithBomb(tile1, tile2, sw); return; }
        if (a == TriggerType.BEE && b == TriggerType.BEE) { c.CombineBeeWithBee(tile1, tile2, sw); return; }
        if (a == TriggerType.BOMB || b == TriggerType.BOMB)
        {
            var bomb = Of(TriggerType.BOMB);
            var other = Other(bomb);
            if (other.triggerType == TriggerType.BEE) c.CombineBombWithBee(bomb, other, sw);
            else if (other.triggerType == TriggerType.VERTICAL) c.CombineBombWithVertical(bomb, other, sw);
            else c.CombineBombWithHorizontal(bomb, other, sw);
            return;
        }
        if (a == TriggerType.BEE || b == TriggerType.BEE)
        {
            var bee = Of(TriggerType.BEE);
            var line = Other(bee);
            if (line.triggerType == TriggerType.VERTICAL) c.CombineVerticalWithBee(line, bee, sw);
            else c.CombineHorizontalWithBee(line, bee, sw);
            return;
        }
        if (IsLine(a) && IsLine(b)) c.CombineVerticalWithVertical(tile1, tile2, sw);
    }
}
