// The board's vocabulary. The numbers are stored in level files and index sprite and template tables,
// so a member must never move; NONE sits last so the real members index arrays from 0.

public enum TileType { NORMAL = 0, OBSTACLE = 1, TRIGGER = 2, DROP = 3 }

public enum TileColor { RED = 0, ORANGE = 1, PURPLE = 2, BLUE = 3, GREEN = 4, YELLOW = 5, NONE = 6 }

public enum TriggerType { BOMB = 0, HORIZONTAL = 1, VERTICAL = 2, BEE = 3, MULTICOLOR = 4, NONE = 5 }

public enum ObstacleType { POPCORN = 0, FLOWER = 1, COFFEE = 2, HONEY = 3, AVOCADO = 4, UMBRELLA = 5, HAY_CARROT = 6, HAY = 7, NONE = 8 }

public enum BlockerType { PALE = 0, ROPE = 1, JAR = 2, ZIP_BAG = 3 }

public enum BoardPieceType { DESTRUCTIBLE = 0, EXTENDABLE = 1, THRIVING = 2, DECORATIVE = 3 }

public enum GoalType { BREAK = 0, REVEAL = 1, DROP = 2, COVER = 3, HONEY = 4, SUGAR = 5 }

// EXPLOSION is unused but keeps CONTACT_COLOR at 3.
public enum HowDestroyed { MATCH = 0, CONTACT = 1, EXPLOSION = 2, CONTACT_COLOR = 3 }

public enum MatchDirectionAllowed { Left = 0, Right = 1, Up = 2, Down = 3, All = 4, None = 5 }

public enum Direction { NONE = 0, LEFT = 1, UP = 2, RIGHT = 3, DOWN = 4 }

public enum FindSeparating { NONE = 0, HORIZONTAL = 1, VERTICAL = 2 }

public enum SquarePortion { StraightTL = 0, StraightTR = 1, StraightBL = 2, StraightBR = 3, RoundedTL = 4, RoundedTR = 5, RoundedBL = 6, RoundedBR = 7 }

public enum DimensionType { D1x1 = 0, D2x1 = 1 }

public enum ObjectType { CHILLI = 0 }

public enum DifficultyLevel { NORMAL = 0, EASY = 1, VERY_EASY = 2, SUPER_EASY = 3 }


// AnnouncedDifficulty is shared with the progress and lives with the core vocabularies.

public enum LIMIT { MOVES = 0, TIME = 1 }

public static class BoardVocabulary
{
    /// <summary>A special piece is told by its kind alone, whatever its tile type says.</summary>
    public static bool IsTrigger(TriggerType t) => t < TriggerType.NONE;

    /// <summary>The inverse swipe; anything that is not a real direction inverts to UP.</summary>
    public static Direction Inverse(this Direction d) => d switch
    {
        Direction.LEFT => Direction.RIGHT,
        Direction.RIGHT => Direction.LEFT,
        Direction.UP => Direction.DOWN,
        Direction.DOWN => Direction.UP,
        _ => Direction.UP,
    };
}
