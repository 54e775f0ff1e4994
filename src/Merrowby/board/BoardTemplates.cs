/// <summary>Turns of special pieces as they are placed (degrees about the screen axis).</summary>
internal static class BoardRotations
{
    internal const float quaternionHVBomb = 90f;
    internal const float quaternionBee = 0f;
}

/// <summary>The authored make-up of each piece, cover and board piece: rules, layers and sprites.
/// Numbers here are content: how many hits a box takes, which obstacles fall, what breaks what.</summary>
public static class BoardTemplates
{
    /// <summary>
    /// One instance serves all pieces of a kind and its fields are writable, so changing a field at
    /// run time changes that kind everywhere.
    /// </summary>
    public sealed class TileTemplate
    {
        public required string name;
        /// <summary>
        /// Has no initialiser, unlike the two kinds below it, so a template that omits it silently
        /// gets the enum's zero value.
        /// </summary>
        public TileType tileType;
        public TriggerType triggerType = TriggerType.NONE;
        public ObstacleType obstacleType = ObstacleType.NONE;
        /// <summary>Shared by every piece of this kind; a piece copies it into its own record.</summary>
        public required Piece rules;
        public bool blockHVBombs;
        public bool layerCountsForWinningCondition;
        /// <summary>
        /// Null when the template alone can't name the picture: a normal piece takes its sprite
        /// from ColourLayer, and the umbrella's names are kept per colour in BoardSprites.
        /// </summary>
        public string? sprite;
    }

    public static readonly TileTemplate Normal = new() { name = "item", tileType = TileType.NORMAL, rules = new Piece(true, true, true) };

    /// <summary>
    /// ForTrigger indexes this by the numeric value of TriggerType, so entries must stay in enum
    /// order. The two line kinds share the name "line"; tell them apart by triggerType, not by
    /// name.
    /// </summary>
    private static readonly TileTemplate[] triggers =
    {
        Trigger(TriggerType.BOMB, "bomb"),
        Trigger(TriggerType.HORIZONTAL, "line"),
        Trigger(TriggerType.VERTICAL, "line"),
        Trigger(TriggerType.BEE, "bee"),
        Trigger(TriggerType.MULTICOLOR, "multicolor"),
    };

    private static TileTemplate Trigger(TriggerType t, string name) => new()
    {
        name = name, tileType = TileType.TRIGGER, triggerType = t, rules = new Piece(true, true, true), sprite = BoardSprites.ForTrigger(t),
    };

    // Obstacles that sit still hold the board's shape; light ones fall with the pieces.
    private static readonly TileTemplate[] obstacles =
    {
        Obstacle(ObstacleType.POPCORN, false, true, BoardSprites.Popcorn3),
        Obstacle(ObstacleType.FLOWER, true, true, BoardSprites.Flower),
        Obstacle(ObstacleType.COFFEE, true, true, BoardSprites.Coffee),
        Obstacle(ObstacleType.HONEY, false, false, BoardSprites.Honey),
        Obstacle(ObstacleType.AVOCADO, true, true, BoardSprites.Avocado),
        Obstacle(ObstacleType.UMBRELLA, true, false, null),
        Obstacle(ObstacleType.HAY_CARROT, false, true, BoardSprites.HayCarrot),
        Obstacle(ObstacleType.HAY, false, true, BoardSprites.Hay),
    };

    /// <summary>
    /// One flag fills the first two arguments of Piece, so an obstacle can't differ in them without
    /// a new parameter. The name is built from the enum member: HAY_CARROT becomes
    /// "obstacle_hay_carrot". Where both the sprite and the kind's top layer in MakeObstacleLayers
    /// are set, they name the same art and should be changed together.
    /// </summary>
    private static TileTemplate Obstacle(ObstacleType kind, bool moves, bool stopsLines, string? sprite) => new()
    {
        name = "obstacle_" + kind.ToString().ToLowerInvariant(),
        tileType = TileType.OBSTACLE,
        obstacleType = kind,
        rules = new Piece(moves, moves, true),
        blockHVBombs = stopsLines,
        layerCountsForWinningCondition = kind == ObstacleType.POPCORN,
        sprite = sprite,
    };

    /// <summary>
    /// The guard turns NONE and other non-special values into a clear error instead of a bare index
    /// failure.
    /// </summary>
    public static TileTemplate ForTrigger(TriggerType t) =>
        BoardVocabulary.IsTrigger(t) ? triggers[(int)t] : throw new ArgumentOutOfRangeException(nameof(t), t, "No special piece of this kind.");

    /// <summary>
    /// The obstacles table has to follow ObstacleType's numeric order. Out-of-range kinds throw
    /// here, whereas ObstacleLayers answers null for them.
    /// </summary>
    public static TileTemplate ForObstacle(ObstacleType o) =>
        o >= 0 && o < ObstacleType.NONE ? obstacles[(int)o] : throw new ArgumentOutOfRangeException(nameof(o), o, "No obstacle of this kind.");

    /// <summary>Layers of a fresh obstacle, top first. Layers are shared and never changed, so pieces copy the references.</summary>
    public static IReadOnlyList<LayerInfo>? ObstacleLayers(ObstacleType kind) =>
        kind >= 0 && kind < ObstacleType.NONE ? obstacleLayers[(int)kind] : null;

    /// <summary>
    /// Built once, when the class is first used; ObstacleLayers hands out these same arrays on each
    /// call, which is why they are exposed as read-only lists.
    /// </summary>
    private static readonly LayerInfo[]?[] obstacleLayers = BuildObstacleLayers();

    private static LayerInfo[]?[] BuildObstacleLayers()
    {
        var all = new LayerInfo[]?[(int)ObstacleType.NONE];
        // Walks the numeric values from 0 up to NONE, so each slot matches its enum value whatever
        // order the switch below is written in.
        for (var k = (ObstacleType)0; k < ObstacleType.NONE; k++) all[(int)k] = MakeObstacleLayers(k);
        return all;
    }

    /// <summary>
    /// Each entry is one hit, top first. A null sprite still counts as a layer: honey and umbrella
    /// take one hit though their layer names no picture. A kind without an arm here gets null, and
    /// so a layer count of 0.
    /// </summary>
    private static LayerInfo[]? MakeObstacleLayers(ObstacleType kind) => kind switch
    {
        ObstacleType.POPCORN => new LayerInfo[] { new(BoardSprites.Popcorn3, HowDestroyed.CONTACT), new(BoardSprites.Popcorn2, HowDestroyed.CONTACT), new(BoardSprites.Popcorn1, HowDestroyed.CONTACT) },
        ObstacleType.FLOWER => new LayerInfo[] { new(BoardSprites.Flower, HowDestroyed.MATCH) },
        ObstacleType.COFFEE => new LayerInfo[] { new(BoardSprites.Coffee, HowDestroyed.CONTACT) },
        ObstacleType.HONEY => new LayerInfo[] { new(null, HowDestroyed.CONTACT) },
        ObstacleType.AVOCADO => new LayerInfo[] { new(BoardSprites.Avocado, HowDestroyed.CONTACT), new(BoardSprites.HalfAvocado, HowDestroyed.CONTACT) },
        ObstacleType.UMBRELLA => new LayerInfo[] { new(null, HowDestroyed.CONTACT_COLOR) },
        ObstacleType.HAY_CARROT => new LayerInfo[] { new(BoardSprites.HayCarrot, HowDestroyed.CONTACT), new(BoardSprites.Carrot, HowDestroyed.CONTACT) },
        ObstacleType.HAY => new LayerInfo[] { new(BoardSprites.Hay, HowDestroyed.CONTACT) },
        _ => null,
    };

    /// <summary>
    /// Derived from the layer table, so it follows edits there: POPCORN gives 3, AVOCADO 2, and
    /// NONE gives 0 through the null fallback.
    /// </summary>
    public static int ObstacleLayerCount(ObstacleType kind) => ObstacleLayers(kind)?.Count ?? 0;

    private static readonly LayerInfo[] colourLayers = BuildColourLayers();
    /// <summary>
    /// One instance for all special kinds. It carries no sprite because the picture differs by kind
    /// and sits on the trigger's template.
    /// </summary>
    private static readonly LayerInfo specialLayer = new(null, HowDestroyed.MATCH);

    private static LayerInfo[] BuildColourLayers()
    {
        var all = new LayerInfo[(int)TileColor.NONE];
        // Relies on BoardSprites having a sprite for each colour before NONE; a missing one fails
        // here, during class initialisation, rather than when a piece is made.
        for (var c = TileColor.RED; c < TileColor.NONE; c++) all[(int)c] = new LayerInfo(BoardSprites.ForColor(c), HowDestroyed.MATCH);
        return all;
    }

    /// <summary>The one layer of a coloured piece.</summary>
    public static LayerInfo ColourLayer(TileColor c) => colourLayers[(int)c];

    /// <summary>The one layer of a special piece.</summary>
    public static LayerInfo SpecialLayer => specialLayer;

    // ---- blockers ------------------------------------------------------------------------------

    /// <summary>Dresses a blocker of the given kind: rules, layers (top first) and whether the piece shows through.</summary>
    public static void DressBlocker(Blocker b, BlockerType type)
    {
        // Each case builds a new layer list per call, so blockers don't share one. When adding or
        // removing a layer, change BlockerLayerCount as well.
        switch (type)
        {
            // The only kind that passes false and then true for the two flags around its rules and
            // layers; the other three pass true and then false.
            case BlockerType.PALE:
                b.Configure(type, false, new Piece(false, false, true),
                    new() { new(BoardSprites.Box3, HowDestroyed.CONTACT), new(BoardSprites.Box2, HowDestroyed.CONTACT), new(BoardSprites.Box1, HowDestroyed.CONTACT) }, true);
                break;
            // Its single layer goes by MATCH, where the layers of the other blockers go by
            // CONTACT.
            case BlockerType.ROPE:
                b.Configure(type, true, new Piece(false, false, true), new() { new(BoardSprites.Rope, HowDestroyed.MATCH) }, false);
                break;
            case BlockerType.JAR:
                b.Configure(type, true, new Piece(false, false, true),
                    new() { new(BoardSprites.JarCap, HowDestroyed.CONTACT), new(BoardSprites.Jar, HowDestroyed.CONTACT) }, false);
                break;
            // The only blocker whose rules have the second Piece flag set; the others clear the
            // first two.
            case BlockerType.ZIP_BAG:
                b.Configure(type, true, new Piece(false, true, true),
                    new() { new(BoardSprites.ZipBag2, HowDestroyed.CONTACT), new(BoardSprites.ZipBag1, HowDestroyed.CONTACT) }, false);
                break;
            default:
                // Thrown before any Configure call, so a blocker given an unknown kind keeps the
                // state it had.
                throw new ArgumentOutOfRangeException(nameof(type), type, "No blocker of this kind.");
        }
    }

    /// <summary>
    /// Hand-kept counts that must equal the list lengths in DressBlocker, for example 3 for the
    /// boxes of PALE; nothing checks that they agree. An unknown kind gives 0 here, while
    /// DressBlocker throws for it.
    /// </summary>
    public static int BlockerLayerCount(BlockerType type) => type switch
    {
        BlockerType.PALE => 3,
        BlockerType.ROPE => 1,
        BlockerType.JAR => 2,
        BlockerType.ZIP_BAG => 2,
        _ => 0,
    };

    // ---- board pieces --------------------------------------------------------------------------

    public static List<string> BoardPieceLayers(BoardPieceType type) => type switch
    {
        BoardPieceType.DESTRUCTIBLE => new() { BoardSprites.Chocolate2, BoardSprites.Chocolate1 },
        BoardPieceType.EXTENDABLE => new() { BoardSprites.Tablecloth },
        BoardPieceType.THRIVING => new() { BoardSprites.Sugar },
        BoardPieceType.DECORATIVE => new() { BoardSprites.Decorative },
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "No board piece of this kind."),
    };

    // ---- covered objects -----------------------------------------------------------------------

    /// <summary>The level's covered-object templates, by the `id` a level cell names.</summary>
    public static readonly IReadOnlyList<(ObjectInfo info, string sprite)> CoveredObjects = new[]
    {
        (new ObjectInfo(DimensionType.D1x1, ObjectType.CHILLI), BoardSprites.Chilli1x1),
        (new ObjectInfo(DimensionType.D2x1, ObjectType.CHILLI), BoardSprites.Chilli2x1),
    };
}
