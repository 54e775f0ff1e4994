using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;

/// <summary>Whether a board offers a move: a swap of two neighbours (walls permitting) or a move into an empty
/// neighbour that makes a line of three or a 2x2 square, or a free special piece to set off.</summary>
public static class MoveFinder
{
    public static bool HasMove(LevelManager lm)
    {
        foreach (var a in lm.squaresArray)
        {
            if (a == null || !a.exists) continue;
            if (a.tile is { } t && t.IsTrigger() && t.blockers.Count == 0 && !t.destroying) return true;
            if (Try(lm, a, lm.GetSquare(a.col + 1, a.row, false)) || Try(lm, a, lm.GetSquare(a.col, a.row + 1, false))) return true;
        }
        return false;
    }

    private static bool Movable(Tile? t) => t != null && t.CanBeDragged() && !t.destroying && t.tileType != TileType.DROP || t is { tileType: TileType.DROP } d && d.CanBeDragged();

    private static bool Try(LevelManager lm, Square a, Square? b)
    {
        if (b == null || !b.exists || a.dragBlocked || b.dragBlocked || !lm.CanSwap(a, b)) return false;
        Tile? ta = a.tile, tb = b.tile;
        if (ta == null && tb == null) return false;
        if ((ta != null && !Movable(ta)) || (tb != null && !Movable(tb))) return false;
        a.tile = tb; b.tile = ta;
        bool made = Forms(a) || Forms(b);
        a.tile = ta; b.tile = tb;
        return made;
    }

    internal static bool Forms(Square s) => s.tile is { } t && t.tileType == TileType.NORMAL && (s.LineCount() >= 3 || s.SquareCount(t) == 4);
}
