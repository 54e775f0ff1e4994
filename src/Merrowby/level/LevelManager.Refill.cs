/*
 * Fills empty cells frame by frame through a routine that calls RefillStep until it is stopped.
 * Each step scans every column from the top: a fed cell gets a new piece from GenNewTile, while
 * another empty cell pulls one down through FindBestTile. Neither happens in a column while its
 * numVerticalInCol is above zero. The per-column history in colInfo limits quick runs of one
 * colour.
 */
using System.Collections;
using Merrowby.Platform.Host;

// Keeping the board full: pieces fall into empty cells and new ones come in from the entry rows and generators.
public partial class LevelManager
{
    /// <summary>Columns fed from outside the board; with fewer than three, drops may come from any of them.</summary>
    internal int feedingColumns;

    /// <summary>Starts the refill afresh; at most one runs.</summary>
    public void StartRefill()
    {
        fallDownCor?.Stop();
        fallDownCor = BoardObjects.IsAttached(this) ? StartRoutine(FallDownCor()) : null;
    }

    public void StopRefill()
    {
        fallDownCor?.Stop();
        fallDownCor = null;
    }

    public IEnumerator FallDownCor()
    {
        while (true)
        {
            RefillStep(Time.deltaTime);
            yield return null;
        }
    }

    /// <summary>One frame of the refill.</summary>
    internal void RefillStep(float dt)
    {
        // Returning here also freezes the per-column timers, since they advance only at the end of
        // a column's scan.
        if (numMulticolorsActive > 0) return;
        for (int col = 0; col < maxCols; col++)
        {
            for (int row = 0; row < maxRows; row++)
            {
                var cell = squaresArray[col + row * maxCols];
                if (cell == null || !cell.exists || cell.tile != null) continue;
                bool fed = (col < colInfo.colIsEntry.Length && colInfo.colIsEntry[col] && row == colInfo.firstRow[col]) || IsGenerator(GetSquare(col, row - 1, false));
                if (fed && numVerticalInCol[col] == 0)
                {
                    var colour = GetColorFromProbability();
                    int n = colorsAllowed.Count;
                    // Catches a third equal colour in a row when the column's last piece came at
                    // most 0.5 earlier.
                    if (n > 0 && colour == colInfo.lastColor[col] && colour == colInfo.prevLastColor[col] && colInfo.timeSinceLastGeneration[col] <= 0.5f)
                    {
                        int i = colorsAllowed.IndexOf(colour);
                        int k = n > 1 ? BoardRandom.Range(1, n) : 1;
                        // The offset k runs from 1 to n - 1, so the index must change: with n = 4,
                        // index 2 and k = 3 give 5 % 4 = 1. A single allowed colour stays as it
                        // is.
                        colour = colorsAllowed[(Math.Max(0, i) + k) % n];
                    }
                    colInfo.timeSinceLastGeneration[col] = 0f;
                    // Must precede the next assignment, or both history entries would hold the new
                    // colour.
                    colInfo.prevLastColor[col] = colInfo.lastColor[col];
                    colInfo.lastColor[col] = colour;
                    var t = GenNewTile(cell, colour);
                    t.FallNow(cell);
                    continue;
                }
                if (numVerticalInCol[col] > 0) continue;
                FindBestTile(cell)?.FallNow(cell);
            }
            colInfo.timeSinceLastGeneration[col] += dt;
        }
    }

    public Tile? FindBestTile(Square cell) =>
        FindTileAbove(cell) ?? FindTileDiagonalLeft(cell) ?? FindTileDiagonalRight(cell);

    /// <summary>
    /// Looks past empty cells, but the first piece or hole met decides: a piece that cannot fall
    /// shields whatever is above it.
    /// </summary>
    public Tile? FindTileAbove(Square cell)
    {
        for (int r = cell.row - 1; r >= 0; r--)
        {
            var s = GetSquare(cell.col, r, false);
            if (s == null || !s.exists) return null;
            if (s.tile == null) continue;
            return s.tile.CanFall() ? s.tile : null;
        }
        return null;
    }

    public Tile? FindTileDiagonalLeft(Square cell) => Diagonal(GetSquare(cell.col - 1, cell.row - 1, false));
    public Tile? FindTileDiagonalRight(Square cell) => Diagonal(GetSquare(cell.col + 1, cell.row - 1, false));

    /// <summary>
    /// A piece that can still drop straight down is refused, so sideways moves never take it from
    /// its own column.
    /// </summary>
    private Tile? Diagonal(Square? s)
    {
        if (s == null || !s.exists || s.tile == null || !s.tile.CanFall()) return null;
        return CanFallVertically(s.tile) ? null : s.tile;
    }

    /// <summary>
    /// True if an empty cell comes before the first hole or fixed piece below. Pieces that can fall
    /// are looked past, since they may make room.
    /// </summary>
    public bool CanFallVertically(Tile piece)
    {
        var sq = piece.pieceInfo.square;
        if (sq == null || sq.row >= maxRows - 1) return false;
        int empty = 0;
        for (int r = sq.row + 1; r < maxRows; r++)
        {
            var s = GetSquare(sq.col, r, false);
            if (s == null || !s.exists) break;
            if (s.tile == null) { empty++; continue; }
            if (!s.tile.CanFall()) break;
        }
        return empty > 0;
    }

    public bool IsGenerator(Square? s) => s != null && s.isGenerator;

    /// <summary>
    /// Walks running sums: with 0.2, 0.5 and 0.3, a draw of 0.6 lies between 0.2 and 0.7 and picks
    /// index 1. A draw beyond the total gets the last allowed colour.
    /// </summary>
    public TileColor GetColorFromProbability()
    {
        int n = colorsAllowed.Count;
        if (n == 0) return TileColor.RED;
        float r = BoardRandom.Value();
        float s = 0f;
        for (int i = 0; i < n && i < probabilities.Length; i++)
        {
            float p = probabilities[i];
            if (s <= r && r < s + p) return colorsAllowed[i];
            s += p;
        }
        return colorsAllowed[n - 1];
    }

    /// <summary>A drop while the goal still owes some (never twice running from one column, nor from the last
    /// exit, unless the board has too few fed columns to keep that rule), else a normal piece.</summary>
    public Tile GenNewTile(Square cell, TileColor colour)
    {
        // The rule can bar two columns at once, so with only two fed columns an owed drop might
        // never find an entry.
        bool spread = feedingColumns >= 3;
        if (numDropsToCreateNext > 0 && (!spread || (cell.col != lastColDrop && cell.col != lastExitColDrop)))
        {
            numDropsToCreateNext--;
            lastColDrop = cell.col;
            return cell.GenDropTile();
        }
        return cell.GenNormalTile(colour, true);
    }
}
