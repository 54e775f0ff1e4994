/*
 * Keeps the layers of one cover as a list whose first entry is the outermost, and peels them off
 * from the front. Configure sets the type, rules and layers; the query methods then judge by
 * layersInfo[0] alone. DestroyLayer plays sound and effects, drops the first layer and shows the
 * next one's sprite. When the last layer goes, either DestroyLayer calls RemoveObject itself or,
 * if an effect was played, the effect's animation is left to do so.
 */
using Merrowby.Platform.Host;
using Merrowby.Level;

/// <summary>A cover over one tile; the tile's first blocker decides what the tile may do.</summary>
public class Blocker : Component
{
    public Piece pieceInfo = new();
    public Tile? tile;
    public BlockerType bType;
    public SpriteHandle sprRenderer = new();
    public object? skAnimation;
    public object? possibleMatchAnim;
    public object? ropeBrokenAnim;
    public bool layerCountsForWinningCondition;
    private bool _showTile;
    public List<LayerInfo> layersInfo = new();
    private TileColor _color = TileColor.NONE;

    internal System.Numerics.Vector3 localPosition;

    public bool showTile => _showTile;
    public TileColor color => _color;

    /// <summary>True once the blocker's object has been removed from the board.</summary>
    public bool removed { get; private set; }

    /// <summary>
    /// Keeps the given list itself, not a copy, and DestroyLayer removes entries from it, so each
    /// blocker needs a list of its own. With no layers the sprite is null.
    /// </summary>
    internal void Configure(BlockerType type, bool showsTile, Piece rules, List<LayerInfo> layers, bool countsLayers, TileColor colour = TileColor.NONE)
    {
        bType = type;
        _showTile = showsTile;
        pieceInfo = rules;
        layersInfo = layers;
        layerCountsForWinningCondition = countsLayers;
        _color = colour;
        sprRenderer.sprite = layers.Count > 0 ? layers[0].sprite : null;
    }

    public bool AllowMatch() => _showTile && layersInfo.Count > 0 && layersInfo[0].howDestroyed == HowDestroyed.MATCH;
    public bool DestroyedByContact() => layersInfo.Count > 0 && layersInfo[0].howDestroyed == HowDestroyed.CONTACT;
    public bool DestroyedByContactColor(TileColor c) => layersInfo.Count > 0 && layersInfo[0].howDestroyed == HowDestroyed.CONTACT_COLOR && _color == c;
    /// <summary>
    /// Means exactly one layer is left, so DestroyLayer has to ask before it removes anything.
    /// </summary>
    public bool HasLastLayer() => layersInfo.Count == 1;
    public bool HasMoreLayers() => layersInfo.Count > 0;

    public void DestroyLayer(bool animation)
    {
        bool effectPlayed = false;
        if (animation)
        {
            // The last layer of a blocker type that a break goal names gets only a sound here.
            // effectPlayed stays false, so the object is removed below in the same call.
            if (CountedByGoal() && HasLastLayer())
                BoardSound.Post(bType == BlockerType.PALE ? "Tile_Pale_Hit" : "Tile_Jar_Remove");
            else
            {
                DestroyEffect(HasLastLayer());
                effectPlayed = true;
            }
        }

        // Comes after the effects, which therefore still count the layer being broken: the first
        // hit on a three-layer PALE passes 3 to DestroyBox.
        if (layersInfo.Count > 0) layersInfo.RemoveAt(0);
        if (layersInfo.Count > 0)
            sprRenderer.sprite = layersInfo[0].sprite;
        else if (!effectPlayed)
            RemoveObject(); // the animations of an effect played above remove it themselves
    }

    public void DestroyEffect(bool shouldDestroyBlocker)
    {
        var effects = EffectsManager.Instance;
        var spine = SpineAnimManager.Instance;
        var t = tile;
        switch (bType)
        {
            case BlockerType.PALE:
                BoardSound.Post(shouldDestroyBlocker ? "Tile_Pale_Remove" : "Tile_Pale_Hit");
                // Without a tile the sound still plays, but there is nothing to place the effect
                // on.
                if (t != null)
                {
                    effects.BoxExplosionEffect(t, this, shouldDestroyBlocker);
                    spine.DestroyBox(t, this, layersInfo.Count);
                }
                break;
            case BlockerType.ROPE:
                BoardSound.Post("Tile_Rope_Remove");
                if (t != null) effects.RopeExplosionEffect(t);
                break;
            case BlockerType.JAR:
                if (shouldDestroyBlocker)
                {
                    BoardSound.Post("Tile_Jar_Remove");
                    if (t != null) effects.JarExplosionEffect(t, this, true);
                }
                else
                {
                    BoardSound.Post("Tile_Jar_Cap_Remove");
                    if (t != null)
                    {
                        // Cleared before the spine call, so that nothing the call sets is
                        // overwritten.
                        t.blockerAnimationFinished = false;
                        spine.DestroyTopOfJar(t, this, false);
                    }
                }
                break;
            case BlockerType.ZIP_BAG:
                BoardSound.Post(shouldDestroyBlocker ? "Tile_FrozenBag_Remove" : "Tile_FrozenBag_Break");
                if (t != null)
                {
                    t.blockerAnimationFinished = false;
                    effects.ZipBagParticleEffect(t);
                    spine.DestroyZipBag(t, this, shouldDestroyBlocker);
                }
                break;
        }
    }

    /// <summary>
    /// Compares types only and doesn't look at whether the goal is already met; a blocker without a
    /// tile or level counts for none.
    /// </summary>
    private bool CountedByGoal()
    {
        var lm = tile?.Level;
        if (lm == null) return false;
        foreach (var wc in lm.breakWinningConditions)
            if (wc.pieceType.isBlocker && wc.pieceType.bType == bType) return true;
        return false;
    }

    /// <summary>Removes the blocker's object. Destruction of scene objects waits for the end of the frame,
    /// so a caller later in the same frame may still ask for the break animation of this blocker.</summary>
    internal void RemoveObject()
    {
        // Makes a second call harmless, since both DestroyLayer and a finishing animation may ask
        // for removal.
        if (removed) return;
        removed = true;
        // Hides the sprite at once, because the object itself lives on until the frame ends.
        sprRenderer.enabled = false;
        BoardObjects.Destroy(this);
    }
}
