/// <summary>The level's art catalogue: which sprite shows each goal and piece kind, and the goal counts
/// taken from a board variant.</summary>
public class CoreInformation
{
    public string honeySprite = BoardSprites.Honey;
    public string sugarSprite = BoardSprites.Sugar;
    public string carpetBoardPieceSprite = BoardSprites.Tablecloth;
    /// <summary>
    /// Indexed by the numeric value of an object's type, so the order of entries has to follow that
    /// enum.
    /// </summary>
    public string[] coveredObjectsUI = { BoardSprites.ChilliGoal };

    /// <summary>
    /// Goes by the obstacle id alone and does not look at whether the cell exists. An empty array
    /// gives 0.
    /// </summary>
    public static int NumHoneyTiles(SquareBlocks[] sqBlocks)
    {
        int n = 0;
        foreach (var c in sqBlocks) if (c.obstacleId == (int)ObstacleType.HONEY) n++;
        return n;
    }

    public static int NumSugarBoardPieces(SquareBlocks[] sqBlocks)
    {
        int n = 0;
        foreach (var c in sqBlocks) if (c.boardPieceId == (int)BoardPieceType.THRIVING) n++;
        return n;
    }

    /// <summary>
    /// Counts the cells still to be covered: missing cells and those already EXTENDABLE are left
    /// out. Of 10 cells with 2 missing and 3 existing ones EXTENDABLE, 5 remain.
    /// </summary>
    public static int NumSquaresWithoutCover(SquareBlocks[] sqBlocks)
    {
        int n = 0;
        foreach (var c in sqBlocks) if (c.exists && c.boardPieceId != (int)BoardPieceType.EXTENDABLE) n++;
        return n;
    }

    /// <summary>The goal's icon; cover, honey and sugar goals first take their count from the variant's cells.</summary>
    public string? GetSpriteFromWC(WinningCondition wc, SquareBlocks[] sqBlocks)
    {
        // The three counted goals overwrite the number stored in the passed condition, so asking
        // for the icon also changes the goal. Every other goal keeps its number and is looked up
        // by piece type.
        switch (wc.goal)
        {
            case GoalType.COVER: wc.num = NumSquaresWithoutCover(sqBlocks); return carpetBoardPieceSprite;
            case GoalType.HONEY: wc.num = NumHoneyTiles(sqBlocks); return honeySprite;
            case GoalType.SUGAR: wc.num = NumSugarBoardPieces(sqBlocks); return sugarSprite;
            default: return GetSpriteFromPieceInfo(wc.pieceType);
        }
    }

    /// <summary>
    /// The blocker flag is tested first, then the object flag, and only then the tile type, so a
    /// blocker never reaches the later tests. Null means that no sprite is known for the piece.
    /// </summary>
    public string? GetSpriteFromPieceInfo(TypeInfo p)
    {
        if (p.isBlocker)
            return p.bType switch
            {
                BlockerType.PALE => BoardSprites.Box1,
                BlockerType.ROPE => BoardSprites.Rope,
                BlockerType.JAR => BoardSprites.Jar,
                BlockerType.ZIP_BAG => BoardSprites.ZipBag1,
                _ => null,
            };
        // With the default single entry, type value 0 gives the chilli sprite and value 1 gives
        // null.
        if (p.isObject) return (int)p.objectType < coveredObjectsUI.Length ? coveredObjectsUI[(int)p.objectType] : null;
        // A colour at or past NONE has no sprite of its own, so normal pieces and umbrellas fall
        // back to red. An unrecognised trigger gives null instead.
        return p.tType switch
        {
            TileType.NORMAL => p.tColor < TileColor.NONE ? BoardSprites.ForColor(p.tColor) : BoardSprites.PieceRed,
            TileType.OBSTACLE => p.oType switch
            {
                ObstacleType.POPCORN => BoardSprites.Popcorn3,
                ObstacleType.AVOCADO => BoardSprites.HalfAvocado,
                ObstacleType.UMBRELLA => BoardSprites.UmbrellaFor(p.tColor < TileColor.NONE ? p.tColor : TileColor.RED),
                ObstacleType.HAY_CARROT => BoardSprites.Carrot,
                ObstacleType.FLOWER => BoardSprites.Flower,
                ObstacleType.COFFEE => BoardSprites.Coffee,
                ObstacleType.HONEY => BoardSprites.Honey,
                ObstacleType.HAY => BoardSprites.Hay,
                _ => null,
            },
            TileType.TRIGGER => BoardVocabulary.IsTrigger(p.triggerType) ? BoardSprites.ForTrigger(p.triggerType) : null,
            TileType.DROP => BoardSprites.Drop,
            _ => null,
        };
    }
}
