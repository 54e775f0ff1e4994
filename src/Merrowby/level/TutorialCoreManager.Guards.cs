// What keeps a script from locking the level: an action nothing can start, and a shown swap that can no longer be made.
public partial class TutorialCoreManager
{
    private readonly List<RowColInfo> awaitedCells = new();
    private Tile? awaitedPiece, awaitedOther;
    private bool awaitedSeen;

    /// <summary>The swap the player is now allowed: its pieces are noted once the board has come to rest.</summary>
    private void AwaitSwap(List<RowColInfo>? cells)
    {
        awaitedCells.Clear();
        if (cells != null) awaitedCells.AddRange(cells);
        awaitedPiece = awaitedOther = null;
        awaitedSeen = false;
    }

    private void CheckStuck()
    {
        var lm = level!;
        if (nextActionIndex >= actionsInfo.Count) return;
        var next = actionsInfo[nextActionIndex];
        if (next.when == ActionTime.AfterPrevious)
        {
            End($"action {nextActionIndex} waits for the one before it, which nothing starts");
            return;
        }
        if (lm.timeWithoutInteraction >= StillSeconds && !FollowSpecial()) return;
        if (next.when == ActionTime.Event && next.eventType is TutorialEventType.TileAbsorbed or TutorialEventType.HammerPunched)
        {
            CheckShownPiece(lm);
            return;
        }
        if (awaitedCells.Count == 0 || next.when != ActionTime.Event
            || next.eventType is not (TutorialEventType.MatchHappened or TutorialEventType.TriggerDragged or TutorialEventType.HandStarted or TutorialEventType.HandDragged)) return;
        if (lm.timeWithoutInteraction < StillSeconds) return;
        var e = awaitedCells[0];
        var back = lm.GetNeighborRowColInfo(e);
        var a = lm.GetSquare(e.col, e.row)?.tile;
        var b = back == null ? null : lm.GetSquare(back.col, back.row)?.tile;
        if (AnyMoving(a) || AnyMoving(b)) return;
        if (!awaitedSeen)
        {
            awaitedSeen = true;
            awaitedPiece = a;
            awaitedOther = b;
            if (a != null && b != null) return;
        }
        else if (a != null && b != null && ReferenceEquals(a, awaitedPiece) && ReferenceEquals(b, awaitedOther)) return;
        End($"the swap it shows at ({e.col}, {e.row}) can no longer be made");
    }

    /// <summary>A power-up lesson that lights one cell waits for the power-up to take its piece: with no piece
    /// left there on a still board it never can.</summary>
    private void CheckShownPiece(LevelManager lm)
    {
        if (awaitedCells.Count == 0 || lm.timeWithoutInteraction < StillSeconds) return;
        var e = awaitedCells[0];
        var sq = lm.GetSquare(e.col, e.row);
        if (sq == null || !sq.exists || sq.tile != null) return;
        End($"the cell it shows at ({e.col}, {e.row}) has no piece left for the power-up");
    }

    private static bool AnyMoving(Tile? t) => t != null && (t.isSwitching || t.destroying || t.inPendingMatch);
}
