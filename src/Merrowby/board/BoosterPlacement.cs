using Merrowby.Platform;
using Merrowby.Platform.Tweens;

/// <summary>Puts the special pieces a player brings into a level on random cells, spread out: no two within
/// Manhattan distance 2 while the board allows, then 1, then 0. Multicolours go first. The caller's list is read,
/// never changed, and the kinds that found no cell are handed back so their boosters can be returned.</summary>
public class BoosterPlacement
{
    public const int manhattanDistanceRestriction = 2;

    private readonly Square[] board;
    private readonly int maxRows, maxCols;
    private readonly LevelManager level;
    public readonly List<int> positions = new();

    public BoosterPlacement(LevelManager level, Square[] board, int maxRows, int maxCols)
    {
        this.level = level;
        this.board = board;
        this.maxRows = maxRows;
        this.maxCols = maxCols;
    }

    /// <summary>Places every listed kind (a copy of the list is worked on); returns the kinds left without a cell.</summary>
    public List<TriggerType> AddTriggers(IReadOnlyList<TriggerType> triggers)
    {
        var work = new List<TriggerType>(triggers);
        var unplaced = new List<TriggerType>();
        GetInitialPossiblePositions();
        int multicolors = GetNumMulticolorsAndRemoveThem(work);
        for (int i = 0; i < multicolors; i++) if (!AddTrigger(TriggerType.MULTICOLOR)) unplaced.Add(TriggerType.MULTICOLOR);
        foreach (var k in work) if (!AddTrigger(k)) unplaced.Add(k);
        return unplaced;
    }

    public void GetInitialPossiblePositions()
    {
        positions.Clear();
        for (int i = 0; i < board.Length; i++) if (IsCandidate(board[i])) positions.Add(i);
    }

    /// <summary>An existing cell that is empty or holds a plain uncovered piece at rest, owned by nothing.</summary>
    private static bool IsCandidate(Square? s)
    {
        if (s == null || !s.exists) return false;
        var t = s.tile;
        if (t == null) return true;
        return t.tileType == TileType.NORMAL && t.blockers.Count == 0 && !t.falling && !t.destroying && !t.isGoingToBeDestroyed
            && !t.inPendingMatch && !t.isSwitching && t.nextTriggerType == TriggerType.NONE;
    }

    public static int GetNumMulticolorsAndRemoveThem(List<TriggerType> list)
    {
        int n = 0;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i] == TriggerType.MULTICOLOR) { list.RemoveAt(i); n++; }
        return n;
    }

    public bool AddTrigger(TriggerType kind)
    {
        int pos = GetPositionForTrigger(kind);
        if (pos < 0) return false;
        var cell = board[pos];
        var old = cell.tile;
        if (old != null)
        {
            cell.tile = null;
            old.destroying = true;
            level.Recycle(old);
        }
        var t = cell.GenTile(false, TileType.TRIGGER, kind, false);
        if (BoardObjects.IsAttached(t))
        {
            t.transform.localScale = new System.Numerics.Vector3(0f, 0f, 1f);
            TweenEngine.Sequence()
                .AppendInterval(0.5f)
                .Append(t.transform.DOScale(StaticVectors.scaleTriggerAppearence, 0.25f))
                .Append(t.transform.DOScale(1f, 0.25f).SetEase(Ease.InBack));
        }
        return true;
    }

    public int GetPositionForTrigger(TriggerType kind)
    {
        int d = manhattanDistanceRestriction;
        FilterPositionTriggersSeparationRestriction(d);
        while (positions.Count == 0)
        {
            GetInitialPossiblePositions();
            bool last = d <= 0;
            d--;
            if (last) break;
            FilterPositionTriggersSeparationRestriction(d);
        }
        return positions.Count == 0 ? -1 : positions[BoardRandom.Range(0, positions.Count)];
    }

    public void FilterPositionTriggersSeparationRestriction(int distance)
    {
        for (int i = positions.Count - 1; i >= 0; i--)
            if (!IsCandidate(board[positions[i]]) || OtherTriggersAround(positions[i], distance)) positions.RemoveAt(i);
    }

    public bool OtherTriggersAround(int pos, int distance)
    {
        int r = pos / maxCols, c = pos % maxCols;
        for (int row = r - 2; row <= r + 2; row++)
            for (int col = c - 2; col <= c + 2; col++)
            {
                if (!IsValidRowCol(row, col) || Math.Abs(r - row) + Math.Abs(c - col) > distance) continue;
                var s = board[GetPosInBoardFromRowCol(row, col)];
                if (s != null && s.exists && s.tile != null && IsTrigger(s.tile)) return true;
            }
        return false;
    }

    public bool IsValidRowCol(int row, int col) => row >= 0 && row < maxRows && col >= 0 && col < maxCols;
    public int GetPosInBoardFromRowCol(int row, int col) => col + row * maxCols;
    public bool IsValidPositionForTile(int pos) => pos >= 0 && pos < board.Length && board[pos] != null && board[pos].exists;
    public static bool IsTrigger(Tile t) => t.triggerType < TriggerType.NONE;

    /// <summary>The level's entry point: places the pieces, logs each that found no cell and gives the boosters
    /// they came from back to the player.</summary>
    public static void Place(LevelManager lm, List<TriggerType> triggers)
    {
        if (triggers.Count == 0 || lm.squaresArray.Length == 0) return;
        var placement = new BoosterPlacement(lm, lm.squaresArray, lm.maxRows, lm.maxCols);
        var unplaced = placement.AddTriggers(triggers);
        if (unplaced.Count == 0) return;
        foreach (var k in unplaced) Log.Warning($"Level {lm.levelNumber}: no cell for a booster's {k}; the booster is given back");
        GiveBack(unplaced);
    }

    /// <summary>A multicolour comes from the multicolour booster, a bomb or a line from the bomb-and-line booster
    /// (one booster for the pair).</summary>
    internal static void GiveBack(List<TriggerType> unplaced)
    {
        var pm = ProgressManager.manager;
        var bank = LevelHooks.Bank();
        if (pm == null || bank == null) return;
        int mc = 0, bhv = 0;
        foreach (var k in unplaced)
        {
            if (k == TriggerType.MULTICOLOR) mc++;
            else if (k is TriggerType.BOMB or TriggerType.HORIZONTAL or TriggerType.VERTICAL) bhv++;
        }
        Return(BoosterType.MULTICOLOR, mc);
        Return(BoosterType.BHV, (bhv + 1) / 2);

        void Return(BoosterType type, int n)
        {
            var b = bank.GetBoosterByType(type);
            if (n <= 0 || b == null || b.IsInfinite()) return;
            pm.availableBoosters.TryGetValue(b, out int have);
            pm.availableBoosters[b] = have + n;
            EventsManager.FireBoosterUpdated(type, have + n, false);
        }
    }
}
