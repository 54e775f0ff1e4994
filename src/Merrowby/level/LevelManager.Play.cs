using System.Collections;
using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Platform.Tweens;
using Input = Merrowby.Platform.Input.Input;
using Merrowby.Level;

// The pointer on the board, the piece pool and the few board services the pieces ask of the level.
public partial class LevelManager
{
    public readonly Collider2D[] hits = new Collider2D[1];

    /// <summary>A press on the board: it starts the drag of the piece under the pointer.</summary>
    public void ProcessScreenTap()
    {
        onScreenTap?.Invoke();
        var cam = Camera.main;
        if (cam == null) return;
        var world = cam.ScreenToWorldPoint(Input.mousePosition);
        var tile = TileAt(new Vector2(world.X, world.Y));
        pressedPiece = tile;
        pressedGeneration = tile?.generation ?? 0;
        if (PowerUpPress(tile) || tile == null) { pressedPiece = null; return; }
        if (!tile.CanBeDragged())
        {
            if (tile.blockers.Count > 0 && tile.blockers[0].bType == BlockerType.ROPE) SpineAnimManager.Instance.MoveBlockerForTip(tile.blockers[0]);
            if (tile.blockers.Count > 1 && tile.blockers[1].bType == BlockerType.ROPE) SpineAnimManager.Instance.MoveBlockerForTip(tile.blockers[1]);
            return;
        }
        if (tile.singleTapped) return;
        tile.singleTapped = true;
        tile.timeForDoubleTap = Time.time;
        var cell = tile.pieceInfo.square;
        if (timeSinceLastSwitch >= 0.25f && cell != null && !cell.dragBlocked)
        {
            timeSinceLastSwitch = 0f;
            tile.dragThis = true;
            tile.mousePos = world;
        }
    }

    /// <summary>A release: tapping a special piece sets it off, which comes with the special pieces' effects.</summary>
    public void ProcessScreenTapUp() { if (!handSelected) TapSpecial(); }

    // The piece the pointer went down on. A release taps only that very piece, so a drag whose match leaves a
    // new special under the pointer never sets it off as it ends.
    private Tile? pressedPiece;
    private int pressedGeneration;

    internal bool WasPressed(Tile t)
    {
        bool same = pressedPiece == t && t.IsSame(pressedGeneration);
        pressedPiece = null;
        return same;
    }

    private Tile? TileAt(Vector2 world)
    {
        int n = Physics2D.OverlapPointNonAlloc(world, hits);
        if (n == 0) return null;
        var t = hits[0].GetComponent<Tile>();
        hits[0] = null!;
        return t != null && !t.recycled ? t : null;
    }

    // ---- the piece pool ----------------------------------------------------------------------

    private readonly Dictionary<BoardTemplates.TileTemplate, Stack<Tile>> tilePool = new(ReferenceEqualityComparer.Instance);

    private Tile? FromPool(BoardTemplates.TileTemplate template)
    {
        if (GameField == null || !tilePool.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (!t.IsAlive) continue; // the field was emptied for a replay
            t.recycled = false;
            t.gameObject.SetActive(true);
            return t;
        }
        return null;
    }

    /// <summary>Back to the pool: the piece is disabled (its routines and tweens stop) and parked for reuse.</summary>
    public void Recycle(Tile t)
    {
        if (t.recycled) return;
        t.recycled = true;
        boardVersion++;
        if (t.tileType == TileType.DROP) ForgetDrop(t);
        if (!BoardObjects.IsAttached(t) || t.template == null) return;
        t.gameObject.SetActive(false);
        t.transform.localScale = Vector3.One;
        if (!tilePool.TryGetValue(t.template, out var stack)) tilePool[t.template] = stack = new Stack<Tile>();
        stack.Push(t);
    }

    // ---- board services ----------------------------------------------------------------------

    private readonly Stack<Flash> flashPool = new();

    /// <summary>A pooled flash with its own return call, made once, so a flash costs nothing per destroyed piece.</summary>
    private sealed class Flash
    {
        public readonly SceneObject go;
        public readonly SpriteRenderer renderer;
        public readonly Action done;

        public Flash(SceneObject go, Stack<Flash> pool)
        {
            this.go = go;
            renderer = go.GetComponent<SpriteRenderer>()!;
            done = () => { go.SetActive(false); pool.Push(this); };
        }
    }

    /// <summary>The white flash over a cell whose piece is destroyed.</summary>
    public void WhiteFlash(Square cell)
    {
        if (GameField == null) return;
        Flash? f = null;
        while (flashPool.Count > 0 && f == null) { var p = flashPool.Pop(); if (p.go.IsAlive) f = p; }
        f ??= new Flash(NewFlash(), flashPool);
        f.go.SetActive(true);
        f.go.transform.localPosition = cell.localPosition;
        var r = f.renderer;
        r.color = new Merrowby.Platform.Color(1f, 1f, 1f, 0f);
        TweenEngine.Sequence()
            .Append(r.DOFade(0.55f, 0.1f))
            .Append(r.DOFade(0f, 0.4f))
            .OnComplete(f.done);
    }

    private SceneObject NewFlash()
    {
        var go = new SceneObject("WhiteSquare", GameField);
        var r = go.AddComponent<SpriteRenderer>();
        r.spriteName = BoardSprites.WhiteSquare;
        r.sortingOrder = 7;
        return go;
    }

    /// <summary>What a special piece does when it goes off comes with the special pieces' effects; until then it
    /// just leaves. A bee leaves its cell free, as its flight would.</summary>
    public virtual IEnumerator? TriggerEffect(Tile trigger, TriggerType cause) => SpecialEffectOf(trigger, cause);

    /// <summary>The rule for a swap with a free special piece comes with the special pieces' effects; until then
    /// such a swap is refused and goes back. The two cells keep their own pieces.</summary>
    public virtual bool ProcessAtLeastOneTrigger(Tile dragged, Tile other, Square draggedCell, Square otherCell) =>
        SwapWithSpecial(dragged, other, draggedCell, otherCell);

    /// <summary>Clears the honey drawn on a cell.</summary>
    public void DestroyHoney(Square cell)
    {
        foreach (var h in cell.honeyTiles) SceneObject.Destroy(h);
        cell.honeyTiles.Clear();
        var fx = EffectsManager.Instance;
        if (GameField != null) fx.HoneyParticleEffect(GameField.TransformPoint(cell.localPosition));
        fx.RemoveBubbles(cell.tile);
    }
}
