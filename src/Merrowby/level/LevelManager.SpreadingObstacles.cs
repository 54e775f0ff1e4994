using System.Numerics;
using Merrowby.Platform.Tweens;
using Merrowby.Level;

// Honey (an obstacle) and sugar (a board piece) spread: after each move in which none of them broke, once the
// board has been quiet for 0.3 s, one new honey and one new sugar appear next to existing ones.
public partial class LevelManager
{
    public const float QuietBeforeSpreading = 0.3f;

    public Square? pendingHoneyToGenerate;
    public readonly List<Tile> honeysCanThrive = new();
    public readonly List<Square> neighborsHoney = new();
    public readonly List<BoardPiece> sugarsCanThrive = new();
    public readonly List<Square> neighborsSugar = new();

    /// <summary>One frame of the spreading, from the idle logic while the level plays.</summary>
    public void SpreadingFrame()
    {
        if (lastSwitchIDHoney < switchID && timeWithoutInteraction >= QuietBeforeSpreading)
        {
            lastSwitchIDHoney = switchID;
            pendingHoneyToGenerate = FindRandomSquareToThriveHoney();
        }
        var cell = pendingHoneyToGenerate;
        if (cell != null)
        {
            if (!HoneyCanGrowInto(cell)) pendingHoneyToGenerate = null; // taken meanwhile: this move grows none
            else
            {
                var p = cell.tile;
                if ((p != null && !PieceIsBusy(p)) || (p == null && !NeighborSwitching(cell)))
                {
                    pendingHoneyToGenerate = null;
                    ThriveHoneyInSquare(cell);
                }
            }
        }
        if (lastSwitchIDSugar < switchID && timeWithoutInteraction >= QuietBeforeSpreading)
        {
            lastSwitchIDSugar = switchID;
            ThriveSugar();
        }
    }

    /// <summary>A piece honey must not replace yet: something still owns it (a swap, a fall, its destruction, a
    /// claim, or a forming special whose queued match would later reach a reused piece).</summary>
    private static bool PieceIsBusy(Tile p) =>
        p.isSwitching || p.falling || p.destroying || p.isGoingToBeDestroyed || p.inPendingMatch || p.recycled;

    private static bool HoneyCanGrowInto(Square n)
    {
        if (!n.exists) return false;
        var t = n.tile;
        return t == null || (t.blockers.Count == 0 && t.tileType != TileType.OBSTACLE && t.tileType != TileType.DROP);
    }

    public Square? FindRandomSquareToThriveHoney()
    {
        neighborsHoney.Clear();
        FindHoneyCanThrive(neighborsHoney);
        return neighborsHoney.Count == 0 ? null : neighborsHoney[BoardRandom.Range(0, neighborsHoney.Count)];
    }

    /// <summary>Lists, for every honey with room, each free neighbour (a cell next to two honeys twice); one such
    /// honey at random, or none.</summary>
    public Tile? FindHoneyCanThrive(List<Square> neighbours)
    {
        honeysCanThrive.Clear();
        foreach (var s in squaresArray)
        {
            var t = s?.tile;
            if (s == null || !s.exists || t == null || t.tileType != TileType.OBSTACLE || t.obstacleType != ObstacleType.HONEY || t.destroying) continue;
            if (CanThrive(t, neighbours)) honeysCanThrive.Add(t);
        }
        return honeysCanThrive.Count == 0 ? null : honeysCanThrive[BoardRandom.Range(0, honeysCanThrive.Count)];
    }

    public bool CanThrive(Tile honey, List<Square> neighbours)
    {
        var s = honey.pieceInfo.square;
        if (s == null) return false;
        int before = neighbours.Count;
        Add(GetSquare(s.col, s.row + 1, false));
        Add(GetSquare(s.col - 1, s.row, false));
        Add(GetSquare(s.col, s.row - 1, false));
        Add(GetSquare(s.col + 1, s.row, false));
        return neighbours.Count > before;

        void Add(Square? n) { if (n != null && HoneyCanGrowInto(n)) neighbours.Add(n); }
    }

    public bool NeighborSwitching(Square sq)
    {
        return Sw(GetSquare(sq.col, sq.row - 1, false)) || Sw(GetSquare(sq.col, sq.row + 1, false))
            || Sw(GetSquare(sq.col + 1, sq.row, false)) || Sw(GetSquare(sq.col - 1, sq.row, false));

        static bool Sw(Square? s) => s != null && s.exists && s.tile != null && s.tile.isSwitching;
    }

    /// <summary>Honey takes the cell: its piece goes without effect (a special there is lost) and the honey goal grows.</summary>
    public void ThriveHoneyInSquare(Square cell)
    {
        var old = cell.tile;
        if (old != null)
        {
            foreach (var b in old.blockers) b.RemoveObject();
            old.blockers.Clear();
            cell.tile = null;
            old.destroying = true;
            Recycle(old);
        }
        var honey = cell.GenObstacle(false, ObstacleType.HONEY);
        honey.SetLocalPosition(cell.localPosition);
        UpdateHoney(cell);
        UpdateHoneyWinningCondition(-1);
        BoardSound.Post(nameof(SOUND_EVENT.Tile_Honey_Expand));
        if (BoardRandom.Value() <= 0.8f) EffectsManager.Instance.AddBubbles(honey, honeyContainer);
        boardVersion++;
    }

    public void ThriveSugar()
    {
        neighborsSugar.Clear();
        FindSugarCanThrive(neighborsSugar);
        if (neighborsSugar.Count == 0) return;
        var cell = neighborsSugar[BoardRandom.Range(0, neighborsSugar.Count)];
        var bp = CreateBoardPiece(BoardPieceType.THRIVING, cell);
        cell.boardPiece = bp;
        if (BoardObjects.IsAttached(bp))
        {
            bp.transform.localScale = Vector3.Zero;
            bp.transform.DOScale(1f, 0.4f).SetEase(Ease.OutBack);
        }
        UpdateSugarWinningCondition(-1);
        BoardSound.Post(nameof(SOUND_EVENT.Tile_Honey_Expand));
    }

    public BoardPiece? FindSugarCanThrive(List<Square> neighbours)
    {
        sugarsCanThrive.Clear();
        foreach (var s in squaresArray)
            if (s != null && s.exists && s.boardPiece is { bpType: BoardPieceType.THRIVING } bp && CanThriveSugar(s, neighbours)) sugarsCanThrive.Add(bp);
        return sugarsCanThrive.Count == 0 ? null : sugarsCanThrive[BoardRandom.Range(0, sugarsCanThrive.Count)];
    }

    /// <summary>Sugar grows under any piece, but only into a cell with no board piece of any kind.</summary>
    public bool CanThriveSugar(Square sugar, List<Square> neighbours)
    {
        int before = neighbours.Count;
        Add(GetSquare(sugar.col, sugar.row + 1, false));
        Add(GetSquare(sugar.col - 1, sugar.row, false));
        Add(GetSquare(sugar.col, sugar.row - 1, false));
        Add(GetSquare(sugar.col + 1, sugar.row, false));
        return neighbours.Count > before;

        void Add(Square? n) { if (n != null && n.exists && n.boardPiece == null) neighbours.Add(n); }
    }
}
