using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Level;

/// <summary>What one running effect holds raised on the level. Whatever ends the effect (its last step, the
/// level going away, an error), <see cref="ReleaseAll"/> brings every counter and column back.</summary>
internal sealed class BusyHold
{
    internal LevelManager? lm;
    private int vh, bombs, multis;
    private int column = -1;
    private bool columnCounted;

    internal void RaiseVH() { vh++; lm!.numVHActive++; }
    internal void LowerVH() { if (vh <= 0) return; vh--; lm!.numVHActive--; }
    internal void RaiseBomb() { bombs++; lm!.numBombsActive++; }
    internal void LowerBomb() { if (bombs <= 0) return; bombs--; lm!.numBombsActive--; }
    internal void RaiseMulticolor() { multis++; lm!.numMulticolorsActive++; }
    internal void LowerMulticolor() { if (multis <= 0) return; multis--; lm!.numMulticolorsActive--; }

    /// <summary>Holds every piece of the column; a counted hold also keeps the refill out of it.</summary>
    internal void HoldColumn(int col, bool counted)
    {
        ReleaseColumn();
        column = col;
        columnCounted = counted;
        var cols = lm!.numVerticalInCol;
        if (counted && col >= 0 && col < cols.Length) cols[col]++;
        lm.PauseColumn(col);
    }

    internal void ReleaseColumn()
    {
        if (column < 0) return;
        var cols = lm!.numVerticalInCol;
        if (columnCounted && column < cols.Length) cols[column]--;
        lm.ResumeColumn(column);
        column = -1;
    }

    internal void ReleaseAll()
    {
        while (vh > 0) LowerVH();
        while (bombs > 0) LowerBomb();
        while (multis > 0) LowerMulticolor();
        ReleaseColumn();
    }
}

// The level's side of the special pieces: the effect each kind runs when it goes off, the routines they run on,
// the scratch lists they borrow, and the pieces they make (flying bees, specials carried by bees).
public partial class LevelManager
{
    private readonly Stack<BusyHold> fxBusyPool = new();
    private readonly Stack<List<Square>> fxSquareLists = new();
    private readonly Stack<List<Tile>> fxTileLists = new();
    private readonly Stack<List<int>> fxIntLists = new();
    private TriggerCombinationManager? _combos;

    /// <summary>The pair effects of this level.</summary>
    public TriggerCombinationManager combos => _combos ??= new TriggerCombinationManager(this);

    /// <summary>The double-bee booster is on for this level.</summary>
    internal bool boosterDoubleBee => boosterInfo.isDoubleBee;

    internal BusyHold TakeBusy()
    {
        var b = fxBusyPool.Count > 0 ? fxBusyPool.Pop() : new BusyHold();
        b.lm = this;
        return b;
    }

    internal void GiveBusy(BusyHold b)
    {
        b.ReleaseAll();
        fxBusyPool.Push(b);
    }

    internal List<Square> TakeSquares() { var l = fxSquareLists.Count > 0 ? fxSquareLists.Pop() : new List<Square>(16); l.Clear(); return l; }
    internal void GiveSquares(List<Square> l) { l.Clear(); fxSquareLists.Push(l); }
    internal List<Tile> TakeTiles() { var l = fxTileLists.Count > 0 ? fxTileLists.Pop() : new List<Tile>(16); l.Clear(); return l; }
    internal void GiveTiles(List<Tile> l) { l.Clear(); fxTileLists.Push(l); }
    internal List<int> TakeInts() { var l = fxIntLists.Count > 0 ? fxIntLists.Pop() : new List<int>(16); l.Clear(); return l; }
    internal void GiveInts(List<int> l) { l.Clear(); fxIntLists.Push(l); }

    /// <summary>Runs an effect as a routine of the level, so it outlives the piece that started it. A board built
    /// without a scene plays the effect through at once, its waits skipped.</summary>
    internal Routine? RunLevelRoutine(IEnumerator body)
    {
        if (BoardObjects.IsAttached(this)) return StartRoutine(body);
        RunNow(body);
        return null;
    }

    /// <summary>Plays a routine to its end without waiting (nested routines included); a routine that keeps
    /// waiting on a condition is cut off after a bound, so a model board can never hang.</summary>
    internal static void RunNow(IEnumerator body)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(body);
        int guard = 0;
        while (stack.Count > 0 && guard++ < 200_000)
        {
            var top = stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) { Log.Exception(e, "Effect failed"); more = false; }
            if (!more) { (top as IDisposable)?.Dispose(); stack.Pop(); continue; }
            if (top.Current is IEnumerator nested) stack.Push(nested);
        }
        while (stack.Count > 0) (stack.Pop() as IDisposable)?.Dispose();
    }

    private static IEnumerator Await(Routine r) { yield return r; }

    // ---- the effect of each kind ---------------------------------------------------------------

    /// <summary>The effect a special piece runs when it goes off; the piece's destruction waits for what this
    /// returns (nothing for a multicolour that found no colour).</summary>
    public IEnumerator? SpecialEffectOf(Tile t, TriggerType destroyedByTrigger)
    {
        var cell = t.pieceInfo.square;
        if (cell == null) return null;
        bool gen = cell.HasExtendableBoardPiece();
        Routine? r;
        switch (t.triggerType)
        {
            case TriggerType.BOMB:
                CelebrationCoin(t);
                r = RunLevelRoutine(t.DestroyBomb(gen));
                break;
            case TriggerType.HORIZONTAL:
                CelebrationCoin(t);
                r = RunLevelRoutine(t.DestroyHorizontal(cell.col, gen));
                break;
            case TriggerType.VERTICAL:
                CelebrationCoin(t);
                r = RunLevelRoutine(t.DestroyVertical(cell.row, gen));
                break;
            case TriggerType.BEE:
            {
                CelebrationCoin(t);
                var bee = SpawnFlyingBee(cell, t.Pos);
                r = RunOn(bee, bee.DestroyBee(t, gen, destroyedByTrigger, TriggerType.NONE));
                break;
            }
            case TriggerType.MULTICOLOR:
            {
                var found = ColourForMulticolor();
                if (found == null) return null;
                CelebrationCoin(t);
                CheckBoardPiece(cell, false, true);
                r = ManageMulticolor(t, found);
                break;
            }
            default:
                return null;
        }
        return r == null ? null : Await(r);
    }

    /// <summary>A random uncovered normal piece, trying the allowed colours from a random one on.</summary>
    private Tile? ColourForMulticolor()
    {
        int n = colorsAllowed.Count;
        if (n == 0) return null;
        int i = BoardRandom.Range(0, n);
        for (int k = 1; k <= n; k++)
        {
            var found = GetRandomTileColor(colorsAllowed[(i + k) % n], true);
            if (found != null && !found.destroying) return found;
        }
        return null;
    }

    /// <summary>During the win celebration each special that goes off sends a coin to the side panel.</summary>
    private void CelebrationCoin(Tile t)
    {
        if (gameState != GameState.PreWinAnimations) return;
        BoardSound.Post(nameof(SOUND_EVENT.Game_Coin_Extra));
        CoinToSidePanel();
        EffectsManager.Instance.CelebrationCoinEffect(t.pieceInfo.square);
        var ui = UIPanelManager.manager;
        if (ui != null && BoardObjects.IsAttached(t))
        {
            var coin = ObjectPool.Spawn(CelebrationCoinTemplate, null, t.transform.position);
            coin.transform.localScale = new Vector3(0.45f, 0.45f, 1f);
            finalCoinsMovingToSidePanel.Add(coin);
            ui.JumpToGoal(coin);
        }
    }

    static readonly EngineSlot<SceneObject?> celebrationCoinTemplateSlot = new();
    static SceneObject? celebrationCoinTemplate { get => celebrationCoinTemplateSlot.Value; set => celebrationCoinTemplateSlot.Value = value; }

    /// <summary>The coin a special throws to the side panel in the celebration; pooled, made once per process.</summary>
    static SceneObject CelebrationCoinTemplate
    {
        get
        {
            if (celebrationCoinTemplate != null) return celebrationCoinTemplate;
            var t = SceneObject.CreateTemplate("CelebrationCoin");
            var r = t.AddComponent<SpriteRenderer>();
            r.spriteName = PanelArt.Coin;
            r.sortingOrder = LevelView.HudOrder + 6;
            return celebrationCoinTemplate = t;
        }
    }

    internal Routine? RunOn(Tile owner, IEnumerator body)
    {
        if (BoardObjects.IsAttached(owner) && owner.isActiveAndEnabled) return owner.StartRoutine(body);
        RunNow(body);
        return null;
    }

    /// <summary>A flying bee over a cell: a bee piece of its own that the cell does not name.</summary>
    internal Tile SpawnFlyingBee(Square cell, Vector3 at)
    {
        var bee = SpawnTile(cell, BoardTemplates.ForTrigger(TriggerType.BEE));
        bee.SetType(TileType.TRIGGER, TriggerType.BEE);
        bee.GenTile();
        bee.pieceInfo.square = cell;
        bee.isGoingToBeDestroyed = true;
        bee.Pos = at;
        if (BoardObjects.IsAttached(bee)) bee.sprRenderer.sortingOrder = 12;
        return bee;
    }

    /// <summary>Starts a bee's flight; its target is let go however the flight ends.</summary>
    internal void LaunchBee(Tile bee, bool genBoardPiece, TriggerType destroyedByTrigger, TriggerType combinedWithTrigger)
    {
        var r = RunOn(bee, bee.ActivateBee(bee, genBoardPiece, destroyedByTrigger, combinedWithTrigger));
        r?.Finally(() =>
        {
            if (bee.beeTarget != null) { beesTarget.Remove(bee.beeTarget); bee.beeTarget = null; }
        });
    }

    /// <summary>A special carried to a cell by a bee: it stands there without being the cell's piece and spares
    /// the cell itself.</summary>
    internal Tile? CreateTrigger(Square cell, TriggerType kind)
    {
        if (!BoardVocabulary.IsTrigger(kind)) return null;
        var t = SpawnTile(cell, BoardTemplates.ForTrigger(kind));
        t.SetType(TileType.TRIGGER, kind);
        t.GenTile();
        t.pieceInfo.square = cell;
        t.ignoreMySquare = true;
        return t;
    }

    /// <summary>A bee crossed by a line bursts and goes 0.25 s later: that very bee, claimed meanwhile, never
    /// whatever has moved into its cell since.</summary>
    internal void DelayedBeeHit(Tile bee)
    {
        var cell = bee.pieceInfo.square;
        if (cell != null) EffectsManager.Instance.BeeEffect(cell, null);
        RunLevelRoutine(DelayedBeeHitCor(bee, bee.generation));
    }

    private IEnumerator DelayedBeeHitCor(Tile bee, int gen)
    {
        yield return Waits.Seconds(0.25f);
        if (!bee.IsSame(gen) || bee.destroying) yield break;
        bee.DestroyItem(false, TriggerType.NONE, false, false);
    }

    // ---- holding pieces ------------------------------------------------------------------------

    internal void PauseColumn(int col)
    {
        for (int r = 0; r < maxRows; r++)
        {
            var s = GetSquare(col, r, false);
            if (s != null && s.exists && s.tile != null) s.tile.PauseFall();
        }
    }

    /// <summary>Lets the column fall again unless another vertical clear or a multicolour still holds it.</summary>
    internal void ResumeColumn(int col)
    {
        if (col >= 0 && col < numVerticalInCol.Length && numVerticalInCol[col] > 0) return;
        if (numMulticolorsActive > 0) return;
        for (int r = 0; r < maxRows; r++)
        {
            var s = GetSquare(col, r, false);
            if (s != null && s.exists && s.tile != null && s.tile.IsPaused) s.tile.ResumeFall();
        }
    }

    public void PauseAllTiles()
    {
        foreach (var s in squaresArray)
            if (s != null && s.exists && s.tile != null) s.tile.PauseFall();
    }

    /// <summary>Lets every piece fall again once no multicolour works; columns under a vertical clear stay held.</summary>
    public void ResumeAllTiles()
    {
        if (numMulticolorsActive > 0) return;
        foreach (var s in squaresArray)
        {
            if (s == null || !s.exists || s.tile == null || !s.tile.IsPaused) continue;
            if (s.col < numVerticalInCol.Length && numVerticalInCol[s.col] > 0) continue;
            s.tile.ResumeFall();
        }
    }

    /// <summary>The pieces of a colour that are normal and not on their way out, covered ones only when asked;
    /// in cell order, into the caller's list. A colour of NONE is no colour, never every colour.</summary>
    public List<Tile> GetTiles(TileColor color, bool withoutBlockers, List<Tile>? into = null)
    {
        var list = into ?? new List<Tile>();
        list.Clear();
        if (color == TileColor.NONE) return list;
        foreach (var s in squaresArray)
        {
            var t = s?.tile;
            if (s == null || !s.exists || t == null || t.tileType != TileType.NORMAL || t.destroying || t.color != color) continue;
            if (withoutBlockers && t.blockers.Count > 0) continue;
            list.Add(t);
        }
        return list;
    }
}
