using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Level;

/// <summary>Advances every live piece once a frame and offers the board's shared hits.</summary>
public class TileUpdateManager : Component
{
    static readonly EngineSlot<TileUpdateManager?> InstanceSlot = new();
    public static TileUpdateManager? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

    public readonly List<Tile> tilesToAdd = new();
    public readonly List<Tile> tiles = new();
    public readonly List<int> tilesIndexToRemoveNext = new();
    public bool paused;

    /// <summary>The newest level scene's ticker takes over: one left from a scene that is going away must not
    /// take the new level's pieces (or its controller, which shares the object) with it.</summary>
    public override void Awake()
    {
        paused = false;
        Instance = this;
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>A piece taken from the pool joins from the next tick. The flag, not a list search, says whether
    /// it is still listed, so a piece recycled and taken again within one tick is never lost.</summary>
    internal static void Register(Tile t)
    {
        var m = Instance;
        if (m == null || t.registered) return;
        t.registered = true;
        m.tilesToAdd.Add(t);
    }

    public override void Update()
    {
        if (paused) return;
        Tick(Time.deltaTime);
    }

    internal void Tick(float dt)
    {
        for (int i = 0; i < tilesToAdd.Count; i++) tiles.Add(tilesToAdd[i]);
        tilesToAdd.Clear();
        tilesIndexToRemoveNext.Clear();
        for (int i = tiles.Count - 1; i >= 0; i--)
        {
            var t = tiles[i];
            if (t.IsAlive && t.isActiveAndEnabled) t.InternalUpdate(dt);
            else tilesIndexToRemoveNext.Add(i);
        }
        // Collected from the back, so removing in collection order never shifts an index still to remove.
        for (int k = 0; k < tilesIndexToRemoveNext.Count; k++)
        {
            int i = tilesIndexToRemoveNext[k];
            var t = tiles[i];
            tiles.RemoveAt(i);
            if (t.IsAlive && t.isActiveAndEnabled)
            {
                // Taken from the pool again during this walk: it stays listed.
                tilesToAdd.Add(t);
                continue;
            }
            t.registered = false;
        }
    }

    /// <summary>One hit: the top cover, or the board piece under a drop, or the piece's top layer.</summary>
    public void DestroyFirstLayer(Tile? tile, bool genBoardPiece, TriggerType destroyedByTrigger, bool ignoreContact)
    {
        if (tile == null) return;
        var lm = tile.Level;
        var cell = tile.pieceInfo.square;
        if (lm == null || cell == null) return;
        if (!tile.pieceInfo.canBeDestroyed && tile.blockers.Count == 0 && tile.tileType != TileType.DROP && destroyedByTrigger != TriggerType.BEE) return;

        if (tile.blockers.Count > 0)
        {
            var cover = tile.blockers[0];
            cover.DestroyLayer(true);
            if (cover.layerCountsForWinningCondition) lm.UpdateBreakBlockerWC(cover.bType, tile, true);
            if (cover.HasMoreLayers()) return;
            if (!cover.layerCountsForWinningCondition) lm.UpdateBreakBlockerWC(cover.bType, tile, true);
            // A rope leaves by its own fall (at once when it has no skeleton); other covers go with their effects.
            if (cover.skAnimation != null || cover.bType == BlockerType.ROPE) SpineAnimManager.Instance.DestroyBlocker(tile, cover, cover.skAnimation);
            tile.blockers.Remove(cover);
            lm.boardVersion++;
            if (tile.blockers.Count == 0 && lm.CheckDrop(tile)) { if (cell.tile == tile) cell.tile = null; }
            else if (tile.CanMatch()) tile.blockerDestroyed = true;
            return;
        }
        if (tile.tileType == TileType.DROP)
        {
            lm.CheckBoardPiece(cell, genBoardPiece, true);
            return;
        }
        lm.CheckBoardPiece(cell, genBoardPiece, false);
        if (!tile.IsTrigger())
        {
            lm.CheckBoardPiece(cell, false, true);
            if (tile.tileType == TileType.OBSTACLE && tile.obstacleType == ObstacleType.HONEY)
            {
                lm.lastSwitchIDHoney = lm.switchID;
                lm.UpdateHoneyWinningCondition(1);
                lm.DestroyHoney(cell);
            }
        }
        if (tile.destroying) return;
        tile.DestroyLayer();
        bool asked = false;
        if (tile.layerCountsForWinningCondition) { tile.isGoingToWinningCondition = lm.UpdateBreakTileWC(tile, true, 0f); asked = true; }
        if (tile.tileType == TileType.OBSTACLE && tile.obstacleType == ObstacleType.POPCORN) tile.popcornAnimationFinished = false;
        var fx = EffectsManager.Instance;
        if (!tile.HasMoreLayers())
        {
            if (!asked) tile.isGoingToWinningCondition = lm.UpdateBreakTileWC(tile, true, 0f);
            LastLayerEffect(tile, fx);
            tile.DestroyItem(false, destroyedByTrigger, genBoardPiece, ignoreContact);
            return;
        }
        switch (tile.obstacleType)
        {
            case ObstacleType.HAY_CARROT or ObstacleType.HAY: BoardSound.Post(nameof(SOUND_EVENT.Tile_Hay_Break)); fx.HayParticleEffect(tile); break;
            case ObstacleType.POPCORN: BoardSound.Post(nameof(SOUND_EVENT.Tile_Popcorn)); SpineAnimManager.Instance.PopcornAnimation(tile); break;
            case ObstacleType.AVOCADO: fx.AvocadoParticleEffect(tile); BoardSound.Post(nameof(SOUND_EVENT.Tile_Avocado_Break)); break;
        }
    }

    private static void LastLayerEffect(Tile tile, EffectsManager fx)
    {
        bool counted = tile.isGoingToWinningCondition;
        switch (tile.obstacleType)
        {
            case ObstacleType.AVOCADO:
                if (!counted) fx.AvocadoParticleEffect(tile);
                BoardSound.Post(nameof(SOUND_EVENT.Tile_Avocado_Remove));
                fx.AvocadoBoneParticleEffect(tile);
                break;
            case ObstacleType.POPCORN: BoardSound.Post(nameof(SOUND_EVENT.Tile_Popcorn)); SpineAnimManager.Instance.PopcornAnimation(tile); break;
            case ObstacleType.FLOWER: BoardSound.Post(nameof(SOUND_EVENT.Tile_Flower_Remove)); fx.FlowerParticleEffect(tile); break;
            case ObstacleType.UMBRELLA:
                BoardSound.Post(nameof(SOUND_EVENT.Tile_Umbrella_Remove));
                if (!counted && tile.pieceInfo.square != null) fx.UmbrellaParticleEffect(tile.pieceInfo.square, tile.color);
                break;
            case ObstacleType.HAY_CARROT or ObstacleType.HAY: BoardSound.Post(nameof(SOUND_EVENT.Tile_Hay_Break)); fx.HayParticleEffect(tile); break;
            case ObstacleType.COFFEE when !counted: BoardSound.Post(nameof(SOUND_EVENT.Tile_Coffee_Remove)); fx.CoffeeParticleEffect(tile); break;
        }
    }

    /// <summary>The delayed hit of a piece chosen earlier. Only that very piece is hit: when it has left and
    /// something else now stands on its cell, nothing happens.</summary>
    public void DestroyItem(Tile? tile, int generation)
    {
        if (tile == null || !tile.IsAlive || !tile.isActiveAndEnabled || tile.generation != generation || tile.destroying) return;
        tile.DestroyItem(false, TriggerType.NONE, false, false);
    }

    /// <summary>A new special in place of a piece, without counting or effects for the old one.</summary>
    public Tile? SubstituteByTrigger(Tile tile, TriggerType triggerType, bool appearingAnim)
    {
        var cell = tile.pieceInfo.square;
        var lm = tile.Level;
        if (cell == null || lm == null) return null;
        foreach (var b in tile.blockers) b.RemoveObject();
        tile.blockers.Clear();
        var t = cell.GenTile(false, TileType.TRIGGER, triggerType, appearingAnim);
        if (appearingAnim) t.PopIn();
        lm.Recycle(tile);
        return t;
    }

    public bool TriggerJustFormedNext(Square triggerSquare, Square tileToDestroySquare) =>
        Math.Abs(triggerSquare.row - tileToDestroySquare.row) + Math.Abs(triggerSquare.col - tileToDestroySquare.col) == 1
        && tileToDestroySquare.tile != null && tileToDestroySquare.tile.timeSinceCreation <= 0.25f;

    /// <summary>The jolt a hit gives the pieces around it.</summary>
    public void MoveAdjacentTiles(Tile tile, float p, float duration, int vibrato, float elasticity)
    {
        var sq = tile.pieceInfo.square;
        var lm = tile.Level;
        if (sq == null || lm == null) return;
        bool upFree = Free(lm.GetSquare(sq.col, sq.row - 1, false));
        bool downFree = Free(lm.GetSquare(sq.col, sq.row + 1, false));
        Jolt(lm.GetSquare(sq.col, sq.row - 1, false), 0, p);
        if (upFree) { Jolt(lm.GetSquare(sq.col + 1, sq.row - 1, false), p, p); Jolt(lm.GetSquare(sq.col - 1, sq.row - 1, false), -p, p); }
        Jolt(lm.GetSquare(sq.col + 1, sq.row, false), p, 0);
        Jolt(lm.GetSquare(sq.col, sq.row + 1, false), 0, -p);
        if (downFree) { Jolt(lm.GetSquare(sq.col + 1, sq.row + 1, false), p, -p); Jolt(lm.GetSquare(sq.col - 1, sq.row + 1, false), -p, -p); }
        Jolt(lm.GetSquare(sq.col - 1, sq.row, false), -p, 0);

        static bool Free(Square? s) => s != null && s.exists && s.tile != null && !s.tile.falling && !s.tile.isSwitching && !s.tile.isGoingToBeDestroyed;

        void Jolt(Square? s, float x, float y)
        {
            if (!Free(s)) return;
            var t = s!.tile!;
            if (t.blockers.Count > 0 || t.arriveTween.IsActive() || t.moveTweenPunch.IsActive() || !BoardObjects.IsAttached(t)) return;
            t.moveTweenPunch = t.transform.DOPunchPosition(new System.Numerics.Vector3(x, y, 0f), duration, vibrato, elasticity);
        }
    }
}
