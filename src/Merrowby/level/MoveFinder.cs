using Merrowby.Level;

/// <summary>Whether a board offers a move: a free special piece to set off, or a swap (walls permitting) or a move
/// into an empty neighbour that makes a line of three or a 2x2 square. The swap search is the hint's own, so the
/// reshuffle, the level check and the hint always agree.</summary>
public static class MoveFinder
{
    public static bool HasMove(LevelManager lm)
    {
        foreach (var a in lm.squaresArray)
            if (a != null && a.exists && a.tile is { } t && t.IsTrigger() && t.blockers.Count == 0 && !t.destroying) return true;
        return HasSwap(lm);
    }

    /// <summary>A swap that makes a match, specials left aside.</summary>
    public static bool HasSwap(LevelManager lm) => AI.Checker(lm).AnyMove();
}
