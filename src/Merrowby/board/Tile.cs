/*
 * Keeps the state of one board piece and answers what may be done to it: dragging, falling,
 * matching, or breaking by a neighbour's contact. Enabling the piece resets it and registers it
 * with TileUpdateManager, which takes it into its walk on the next tick. SetType records the kind,
 * and GenTile then dresses the piece from that record. Covers and layers are both worn down from
 * index 0: the manager's DestroyFirstLayer hits the top cover first, reaches the piece's own
 * layers once no cover remains, and calls DestroyItem when the last layer is gone.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;

/// <summary>Every piece on the board: normal coloured pieces, obstacles, special pieces and drops.
/// This holds the piece's kind, colour, layers and rules; its motion lives with the tile tick.</summary>
public partial class Tile : Component
{
    public static readonly Color transparent = new(1f, 1f, 1f, 0f);
    public static readonly Color nonTransparent = new(1f, 1f, 1f, 1f);
    public const float initialSpeed = 7f;
    public const float finalSpeed = 17f;
    public const float accel = 12f;

    public ObstacleType obstacleType = ObstacleType.NONE;
    /// <summary>
    /// Index 0 is the top cover. The drag, fall and match rules ask that one alone, so a cover
    /// beneath it has no say until the top one is removed.
    /// </summary>
    public List<Blocker> blockers = new();
    public Piece pieceInfo = new();
    public TileType tileType;
    public TriggerType triggerType = TriggerType.NONE;
    public List<LayerInfo> layersInfo = new();
    public bool layerCountsForWinningCondition;
    public TileColor color = TileColor.NONE;
    public bool blockHVBombs;
    public SpriteHandle sprRenderer = new();
    /// <summary>The glow shadow drawn by the piece's first child (used by hints).</summary>
    public SpriteHandle shadowRenderer = new() { enabled = false };
    public object? skAnimation;
    public bool dragThis;
    public Vector3 mousePos;
    public bool falling;
    public bool canContinueFalling = true;
    public TriggerType nextTriggerType = TriggerType.NONE;
    public TileColor desiredColor = TileColor.NONE;
    public bool lockedColor;
    public bool singleTapped;
    public float timeForDoubleTap;
    public bool destroying;
    public bool isGoingToBeDestroyed;
    /// <summary>
    /// Holds the answer of the level's UpdateBreakTileWC. LastLayerEffect reads it to leave out the
    /// break effect of some obstacles, such as coffee, when the piece counts toward the goal.
    /// </summary>
    public bool isGoingToWinningCondition;
    public bool isSwitching;
    public bool blockerDestroyed;
    public bool blockerAnimationFinished = true;
    public bool popcornAnimationFinished = true;
    /// <summary>
    /// TriggerJustFormedNext treats a piece as just formed while this is at most 0.25, so it has to
    /// restart at zero for each use of a pooled piece.
    /// </summary>
    public float timeSinceCreation;
    public object? bubbles;
    public bool inPendingMatch;

    private bool isPaused;
    /// <summary>Back in the pool; a reference kept to it no longer names a piece on the board.</summary>
    internal bool recycled;
    /// <summary>This drop is counted among the level's drops on the board.</summary>
    internal bool countedDrop;
    internal bool swappedByMulticolor;
    private float timeWithoutFalling;
    private float timeSinceBlockerDestroyed;

    /// <summary>Rotation about the screen axis in degrees, and uniform scale, as placed by the board.</summary>
    internal float rotation;
    internal float scale = 1f;
    internal Vector3 localPosition;

    /// <summary>The template this piece was dressed from; the pool hands pieces back by it.</summary>
    internal BoardTemplates.TileTemplate? template;

    /// <summary>The board that spawned this piece; it answers while the piece is between cells.</summary>
    internal LevelManager? owner;

    internal LevelManager? Level => pieceInfo.square?.Level ?? owner;

    public override void OnEnable()
    {
        ResetState();
        // Marks a new life of the same object. A delayed hit stores the number it saw: one chosen
        // at generation 4 is dropped by TileUpdateManager.DestroyItem if the piece has since come
        // back as 5.
        generation++;
        if (BoardObjects.IsAttached(this)) TileUpdateManager.Register(this);
    }

    /// <summary>The state every piece starts from, fresh or out of the pool.</summary>
    internal void ResetState()
    {
        // An obstacle whose layers were all knocked off gets its full set back here; one that
        // still has layers keeps them.
        if (obstacleType != ObstacleType.NONE) ResetObstacleLayers();
        blockers ??= new List<Blocker>();
        scale = 1f;
        dragThis = false;
        mousePos = Vector3.Zero;
        desiredColor = TileColor.NONE;
        countedDrop = false;
        lockedColor = singleTapped = destroying = isGoingToBeDestroyed = isGoingToWinningCondition = false;
        // A hammered piece taken by something else before the hammer lands must not come back immune to sweeps.
        dontDestroy = false;
        isSwitching = swappedByMulticolor = isPaused = blockerDestroyed = inPendingMatch = false;
        canContinueFalling = true;
        timeWithoutFalling = timeSinceBlockerDestroyed = timeSinceCreation = 0f;
        blockerAnimationFinished = popcornAnimationFinished = true;
        sprRenderer.enabled = true;
        sprRenderer.sortingOrder = 5;
        sprRenderer.fill = 0f;
        // Keeps the shadow's tint and zeroes its alpha, so a hint glow left from an earlier use
        // does not show.
        shadowRenderer.color = new Color(shadowRenderer.color.r, shadowRenderer.color.g, shadowRenderer.color.b, 0f);
        ResetMotion();
    }

    internal void SetLocalPosition(Vector3 p)
    {
        // The field is written even without a scene object, so the position can still be read on a
        // model board; the transform merely mirrors it.
        localPosition = p;
        if (BoardObjects.IsAttached(this)) transform.localPosition = p;
    }

    public bool Arrived(float delay) => timeWithoutFalling >= delay;

    // ---- rules -------------------------------------------------------------------------------

    public bool CanBeDragged() =>
        pieceInfo.canSwap && !inPendingMatch && (blockers.Count == 0 || blockers[0].pieceInfo.canSwap);

    /// <summary>
    /// A piece already marked for destruction or in the middle of a swap must hold its cell, so
    /// both flags stop the fall whatever pieceInfo allows.
    /// </summary>
    public bool CanFall() =>
        pieceInfo.canFall && !isSwitching && !isGoingToBeDestroyed && (blockers.Count == 0 || blockers[0].pieceInfo.canFall);

    public bool CanMatch()
    {
        if (!pieceInfo.canBeDestroyed) return false;
        if (tileType is TileType.OBSTACLE or TileType.TRIGGER or TileType.DROP) return false;
        if (swappedByMulticolor || isSwitching || destroying || inPendingMatch || falling) return false;
        if (blockers.Count > 0 && !blockers[0].AllowMatch()) return false;
        // A piece without layers may match, but otherwise its top layer must break by MATCH. With
        // a CONTACT layer above a MATCH layer the answer is false until the first is removed.
        return layersInfo.Count == 0 || layersInfo[0].howDestroyed == HowDestroyed.MATCH;
    }

    /// <summary>
    /// Unlike CanMatch, an empty layer list gives false here, because there is no top layer to name
    /// contact as its way of breaking.
    /// </summary>
    public bool DestroyedByContact() =>
        pieceInfo.canBeDestroyed && layersInfo.Count > 0 && layersInfo[0].howDestroyed == HowDestroyed.CONTACT;

    public bool DestroyedByContactColor(TileColor c) =>
        pieceInfo.canBeDestroyed && layersInfo.Count > 0 && layersInfo[0].howDestroyed == HowDestroyed.CONTACT_COLOR && color == c;

    /// <summary>A special piece is told by its kind, whatever the tile type says.</summary>
    public bool IsTrigger() => BoardVocabulary.IsTrigger(triggerType);

    // ---- kind and colour ---------------------------------------------------------------------

    public void SetType(TileType type, TriggerType trigger)
    {
        tileType = type;
        // An OBSTACLE matches no case and so keeps its trigger and colour. NORMAL leaves the
        // colour alone, since GenColor sets it later.
        switch (type)
        {
            case TileType.DROP:
                triggerType = TriggerType.NONE; nextTriggerType = TriggerType.NONE; color = TileColor.NONE; break;
            case TileType.TRIGGER:
                triggerType = trigger; nextTriggerType = TriggerType.NONE; color = TileColor.NONE; break;
            case TileType.NORMAL:
                triggerType = TriggerType.NONE; nextTriggerType = TriggerType.NONE; break;
        }
    }

    public void GenNormalTile(TileColor c) => GenColor(c);

    public void GenColor(TileColor c)
    {
        var allowed = Level?.colorsAllowed;
        // The draw happens even when the caller names a colour, so GenColor uses up one random
        // number either way and later draws do not depend on c. With no allowed colours it falls
        // back to RED without drawing.
        TileColor drawn = allowed != null && allowed.Count > 0 ? allowed[BoardRandom.Range(0, allowed.Count)] : TileColor.RED;
        var chosen = c == TileColor.NONE ? drawn : c;
        // The lock comes last and so beats both the caller's colour and the draw. Set desiredColor
        // together with lockedColor, or the piece takes NONE.
        if (lockedColor) chosen = desiredColor;
        tileType = TileType.NORMAL;
        color = chosen;
        sprRenderer.sprite = BoardSprites.ForColor(chosen);
        // Adding a layer just when the list is empty keeps a recoloured piece from needing an
        // extra hit.
        if (layersInfo.Count == 0) layersInfo.Add(BoardTemplates.ColourLayer(chosen));
        shadowRenderer.sprite = BoardSprites.ShadowFor(chosen);
        shadowRenderer.color = transparent;
        scale = 1f;
    }

    public void GenTile()
    {
        // Obstacles have no case here; their picture comes from ResetObstacleLayers.
        switch (tileType)
        {
            case TileType.NORMAL: GenColor(TileColor.NONE); break;
            case TileType.TRIGGER: GenTrigger(triggerType); break;
            case TileType.DROP: GenDrop(); break;
        }
    }

    public void GenDrop()
    {
        sprRenderer.sprite = BoardSprites.Drop;
        shadowRenderer.sprite = BoardSprites.DropShadow;
        tileType = TileType.DROP;
        color = TileColor.NONE;
        // This makes CanMatch refuse the drop. DestroyFirstLayer lets drops past its own
        // canBeDestroyed test by tile type, so a hit still reaches the board piece beneath.
        pieceInfo.canBeDestroyed = false;
        var lm = Level;
        // The flag makes repeated calls harmless to the count: dressing the same drop twice raises
        // currentDropsOnBoard by one, not two. ResetState clears it for the next use.
        if (lm != null && !countedDrop) { lm.currentDropsOnBoard++; countedDrop = true; }
    }

    public void GenTrigger(TriggerType kind)
    {
        color = TileColor.NONE;
        // Neither tileType nor triggerType is set here, so SetType must have recorded them. A kind
        // that is not a trigger clears the sprite.
        sprRenderer.sprite = BoardVocabulary.IsTrigger(kind) ? BoardSprites.ForTrigger(kind) : null;
        if (layersInfo.Count == 0) layersInfo.Add(BoardTemplates.SpecialLayer);
    }

    public void ResetObstacleLayers()
    {
        if (layersInfo.Count > 0) return;
        var layers = BoardTemplates.ObstacleLayers(obstacleType);
        // Entries go one by one into the piece's own list, because DestroyLayer removes from that
        // list and must not shorten the template's.
        if (layers != null) for (int i = 0; i < layers.Count; i++) layersInfo.Add(layers[i]);
        if (layersInfo.Count > 0) sprRenderer.sprite = layersInfo[0].sprite ?? sprRenderer.sprite;
    }

    public void DestroyLayer()
    {
        // Going from two layers to one shows the next layer's sprite, if it has one. Going from
        // one to none leaves the last picture in place, and the manager then sees HasMoreLayers
        // false and destroys the piece.
        if (layersInfo.Count > 0) layersInfo.RemoveAt(0);
        if (layersInfo.Count > 0 && layersInfo[0].sprite != null)
        {
            sprRenderer.sprite = layersInfo[0].sprite;
            if (layersInfo[0].shadowSprite != null) shadowRenderer.sprite = layersInfo[0].shadowSprite;
        }
    }

    public bool HasMoreLayers() => layersInfo.Count > 0;

    public bool HasBlocker(BlockerType type)
    {
        foreach (var b in blockers) if (b.bType == type) return true;
        return false;
    }

    /// <summary>
    /// Null when the piece has no cell, the cell has no such neighbour, or the neighbour holds no
    /// piece.
    /// </summary>
    public Tile? GetLeftItem() => pieceInfo.square?.GetNeighborLeft(false)?.tile;
    public Tile? GetTopItem() => pieceInfo.square?.GetNeighborTop(false)?.tile;

    public override string ToString() => $"Tile {tileType} {color} {triggerType} {obstacleType}";
}
