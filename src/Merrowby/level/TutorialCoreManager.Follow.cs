using Merrowby.Platform;

// A lesson about a special points where the script's author expected it. The board decides otherwise when the taught
// swap makes a bigger match or a cascade drops the special: the lesson then follows the special that was made, or
// ends when it is gone, so it never lights a cell the player cannot use.
public partial class TutorialCoreManager
{
    // The cell lists of the run now shown, as authored; re-shown moved when the special is elsewhere.
    private readonly List<ActionInfo> shown = new();
    private readonly Dictionary<Tile, int> specialsBeforeMatch = new(ReferenceEqualityComparer.Instance);
    private bool taughtMatchSeen;
    private TriggerType taughtType = TriggerType.NONE;
    private (int col, int row) taughtCell;
    private Tile? followed;
    private int followedGeneration;
    private (int col, int row) followedCell;

    private static bool ShowsCells(ActionInfo a) =>
        a.what is ActionType.BlockSwitchesExcept or ActionType.DarkenScreenExceptFor or ActionType.ShowTip && a.data.Count > 0;

    /// <summary>A run that points at cells replaces what the previous one pointed at.</summary>
    private void NoteShown(List<ActionInfo> run)
    {
        bool any = false;
        foreach (var a in run) if (ShowsCells(a)) { any = true; break; }
        if (!any) return;
        shown.Clear();
        foreach (var a in run) if (ShowsCells(a)) shown.Add(a);
        followed = null;
    }

    /// <summary>The taught swap matched: which specials stood before it, and what it makes where.</summary>
    private void NoteTaughtMatch(List<Tile> tiles)
    {
        var lm = level!;
        taughtMatchSeen = true;
        specialsBeforeMatch.Clear();
        foreach (var s in lm.squaresArray)
            if (s?.tile is { tileType: TileType.TRIGGER } t) specialsBeforeMatch[t] = t.generation;
        taughtType = TriggerType.NONE;
        foreach (var t in tiles)
            if (t.nextTriggerType != TriggerType.NONE && t.pieceInfo.square is { } sq)
            {
                taughtType = t.nextTriggerType;
                taughtCell = (sq.col, sq.row);
                break;
            }
    }

    private bool AwaitsSpecial()
    {
        if (shown.Count == 0 || nextActionIndex >= actionsInfo.Count || actionsPendingToProcess.Count > 0) return false;
        var next = actionsInfo[nextActionIndex];
        return next.when == ActionTime.Event && next.eventType is TutorialEventType.TriggerTap or TutorialEventType.TriggerDragged;
    }

    /// <summary>On a still board: the lesson lights the special it is about, wherever it stands now; false when it
    /// ended because there is none to light.</summary>
    private bool FollowSpecial()
    {
        var lm = level!;
        if (!AwaitsSpecial()) return true;
        if (followed != null && followed.generation == followedGeneration && !followed.recycled
            && followed.pieceInfo.square is { } at && at.tile == followed && (at.col, at.row) == followedCell) return true;

        var anchor = shown[0].data[0];
        var special = FindSpecial(lm, anchor);
        if (special?.pieceInfo.square is not { } cell)
        {
            End(taughtType != TriggerType.NONE ? $"the {taughtType} it teaches is not on the board" : "no special stands where it points");
            return false;
        }
        var dir = anchor.directionAllowed;
        if (dir is not (MatchDirectionAllowed.All or MatchDirectionAllowed.None) && (cell.col, cell.row) != (anchor.col, anchor.row))
        {
            var d = SwapDirection(lm, cell, dir);
            if (d == null)
            {
                End($"the special at ({cell.col}, {cell.row}) has nothing to swap with");
                return false;
            }
            dir = d.Value;
        }
        followed = special;
        followedGeneration = special.generation;
        followedCell = (cell.col, cell.row);
        if ((cell.col, cell.row) == (anchor.col, anchor.row)) return true;

        Log.Info($"Level {lm.levelNumber} tutorial: the special it shows at ({anchor.col}, {anchor.row}) stands at ({cell.col}, {cell.row}); the lesson follows it");
        var partner = lm.GetNeighborRowColInfo(anchor);
        foreach (var a in shown)
        {
            var cells = new List<RowColInfo>(a.data.Count);
            foreach (var e in a.data)
            {
                RowColInfo? moved;
                if (e.row == anchor.row && e.col == anchor.col)
                    moved = new RowColInfo(cell.row, cell.col, e.directionAllowed is MatchDirectionAllowed.All or MatchDirectionAllowed.None ? e.directionAllowed : dir, e.shouldMatch);
                else if (partner != null && e.row == partner.row && e.col == partner.col)
                    moved = lm.GetNeighborRowColInfo(new RowColInfo(cell.row, cell.col, dir, false)) is { } p ? new RowColInfo(p.row, p.col, e.directionAllowed, e.shouldMatch) : null;
                else
                    moved = new RowColInfo(e.row + cell.row - anchor.row, e.col + cell.col - anchor.col, e.directionAllowed, e.shouldMatch);
                if (moved != null && Square.Exist(lm.GetSquare(moved.col, moved.row))) cells.Add(moved);
            }
            switch (a.what)
            {
                case ActionType.BlockSwitchesExcept:
                    lm.BlockDrag(cells);
                    AwaitSwap(cells);
                    break;
                case ActionType.DarkenScreenExceptFor: lm.DarkenScreenExceptFor(cells); break;
                case ActionType.ShowTip: lm.ShowTip(cells); break;
            }
        }
        return true;
    }

    /// <summary>The special the lesson is about: one the taught swap made (of its kind, nearest to where it was
    /// made), or, with no taught swap, the one on the shown cell or the nearest.</summary>
    private Tile? FindSpecial(LevelManager lm, RowColInfo anchor)
    {
        var from = taughtMatchSeen && taughtType != TriggerType.NONE ? taughtCell : (anchor.col, anchor.row);
        if (followed != null && followed.generation == followedGeneration && !followed.recycled) from = followedCell;
        Tile? best = null;
        int bestDistance = int.MaxValue;
        foreach (var s in lm.squaresArray)
        {
            if (s?.tile is not { tileType: TileType.TRIGGER } t || t.destroying || t.isGoingToBeDestroyed || t.blockers.Count > 0) continue;
            if (taughtMatchSeen)
            {
                if (specialsBeforeMatch.TryGetValue(t, out int gen) && gen == t.generation) continue;
                if (taughtType != TriggerType.NONE && t.triggerType != taughtType) continue;
            }
            // Nearest first; on a tie, the one below: specials fall.
            int distance = (Math.Abs(s.col - from.col) + Math.Abs(s.row - from.row)) * 2 + (s.row >= from.row ? 0 : 1);
            if (distance < bestDistance) { best = t; bestDistance = distance; }
        }
        return best;
    }

    /// <summary>The direction the special may be swapped in: the shown one when its neighbour can take the swap,
    /// else the first that can.</summary>
    private static MatchDirectionAllowed? SwapDirection(LevelManager lm, Square cell, MatchDirectionAllowed wanted)
    {
        foreach (var d in new[] { wanted, MatchDirectionAllowed.Down, MatchDirectionAllowed.Up, MatchDirectionAllowed.Left, MatchDirectionAllowed.Right })
        {
            if (lm.GetNeighborRowColInfo(new RowColInfo(cell.row, cell.col, d, false)) is not { } n) continue;
            var other = lm.GetSquare(n.col, n.row);
            if (Square.Exist(other) && other!.tile is { } t && t.blockers.Count == 0 && t.CanBeDragged() && lm.CanSwap(cell, other)) return d;
        }
        return null;
    }
}
