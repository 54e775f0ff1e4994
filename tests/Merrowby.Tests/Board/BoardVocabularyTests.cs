/*
 * Pins the numbers behind the board's enumerations and checks a few rules built on them: which
 * pieces count as special, how directions invert and how sprites are named. The Numbers table
 * feeds the theory one member at a time, and a second test reads the same table to compare its
 * rows with each listed enumeration's size. Adding a member to a listed enumeration therefore
 * calls for a new row here.
 */
using Newtonsoft.Json;

namespace Merrowby.Tests.Board;

public class BoardVocabularyTests
{
    // Level files store these numbers and tables are indexed by them: a reordered member would silently change every level.
    public static TheoryData<Enum, int> Numbers => new()
    {
        { TileType.NORMAL, 0 }, { TileType.OBSTACLE, 1 }, { TileType.TRIGGER, 2 }, { TileType.DROP, 3 },
        { TileColor.RED, 0 }, { TileColor.ORANGE, 1 }, { TileColor.PURPLE, 2 }, { TileColor.BLUE, 3 }, { TileColor.GREEN, 4 }, { TileColor.YELLOW, 5 }, { TileColor.NONE, 6 },
        { TriggerType.BOMB, 0 }, { TriggerType.HORIZONTAL, 1 }, { TriggerType.VERTICAL, 2 }, { TriggerType.BEE, 3 }, { TriggerType.MULTICOLOR, 4 }, { TriggerType.NONE, 5 },
        { ObstacleType.POPCORN, 0 }, { ObstacleType.FLOWER, 1 }, { ObstacleType.COFFEE, 2 }, { ObstacleType.HONEY, 3 }, { ObstacleType.AVOCADO, 4 },
        { ObstacleType.UMBRELLA, 5 }, { ObstacleType.HAY_CARROT, 6 }, { ObstacleType.HAY, 7 }, { ObstacleType.NONE, 8 },
        { BlockerType.PALE, 0 }, { BlockerType.ROPE, 1 }, { BlockerType.JAR, 2 }, { BlockerType.ZIP_BAG, 3 },
        { BoardPieceType.DESTRUCTIBLE, 0 }, { BoardPieceType.EXTENDABLE, 1 }, { BoardPieceType.THRIVING, 2 }, { BoardPieceType.DECORATIVE, 3 },
        { GoalType.BREAK, 0 }, { GoalType.REVEAL, 1 }, { GoalType.DROP, 2 }, { GoalType.COVER, 3 }, { GoalType.HONEY, 4 }, { GoalType.SUGAR, 5 },
        { HowDestroyed.MATCH, 0 }, { HowDestroyed.CONTACT, 1 }, { HowDestroyed.EXPLOSION, 2 }, { HowDestroyed.CONTACT_COLOR, 3 },
        { MatchDirectionAllowed.Left, 0 }, { MatchDirectionAllowed.Right, 1 }, { MatchDirectionAllowed.Up, 2 }, { MatchDirectionAllowed.Down, 3 },
        { MatchDirectionAllowed.All, 4 }, { MatchDirectionAllowed.None, 5 },
        { Direction.NONE, 0 }, { Direction.LEFT, 1 }, { Direction.UP, 2 }, { Direction.RIGHT, 3 }, { Direction.DOWN, 4 },
        { FindSeparating.NONE, 0 }, { FindSeparating.HORIZONTAL, 1 }, { FindSeparating.VERTICAL, 2 },
        { SquarePortion.StraightTL, 0 }, { SquarePortion.StraightTR, 1 }, { SquarePortion.StraightBL, 2 }, { SquarePortion.StraightBR, 3 },
        { SquarePortion.RoundedTL, 4 }, { SquarePortion.RoundedTR, 5 }, { SquarePortion.RoundedBL, 6 }, { SquarePortion.RoundedBR, 7 },
        { DimensionType.D1x1, 0 }, { DimensionType.D2x1, 1 }, { ObjectType.CHILLI, 0 },
        { DifficultyLevel.NORMAL, 0 }, { DifficultyLevel.EASY, 1 }, { DifficultyLevel.VERY_EASY, 2 }, { DifficultyLevel.SUPER_EASY, 3 },
        { AnnouncedDifficulty.NORMAL, 0 }, { AnnouncedDifficulty.HARD, 1 }, { AnnouncedDifficulty.SUPERHARD, 2 },
        { LIMIT.MOVES, 0 }, { LIMIT.TIME, 1 },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Every_member_is_stored_and_read_as_its_number(Enum member, int number)
    {
        Assert.Equal(number, Convert.ToInt32(member, System.Globalization.CultureInfo.InvariantCulture));
        // The JSON must be the bare number, so TileColor.BLUE gives 3 and not its name; a
        // converter that wrote names would fail on the next line.
        string json = Merrowby.Platform.Content.JsonRecords.ToJson(member);
        Assert.Equal(number.ToString(System.Globalization.CultureInfo.InvariantCulture), json);
        // The parameter's static type is Enum, so the concrete type has to come from the value
        // itself for the number to turn back into the right member.
        Assert.Equal(member, JsonConvert.DeserializeObject(json, member.GetType()));
    }

    [Fact]
    public void Every_enumeration_is_covered_by_the_table()
    {
        var listed = Numbers.Select(row => ((Enum)row[0]).GetType()).Distinct().ToHashSet();
        // A listed enumeration with a member left out fails here: TileColor has seven members, so
        // it needs exactly seven rows.
        foreach (var t in listed) Assert.Equal(Enum.GetValues(t).Length, Numbers.Count(row => row[0].GetType() == t));
    }

    /// <summary>
    /// The first two tiles set the two fields against each other, so an answer taken from tileType
    /// would fail both.
    /// </summary>
    [Fact]
    public void A_piece_is_special_by_its_kind_not_its_tile_type()
    {
        Assert.False(new Tile { tileType = TileType.TRIGGER, triggerType = TriggerType.NONE }.IsTrigger());
        Assert.True(new Tile { tileType = TileType.NORMAL, triggerType = TriggerType.MULTICOLOR }.IsTrigger());
        Assert.All(Enum.GetValues<TriggerType>(), t => Assert.Equal(t != TriggerType.NONE, BoardVocabulary.IsTrigger(t)));
    }

    /// <summary>
    /// NONE shares its answer with DOWN, so inverting twice does not bring it back: NONE gives UP,
    /// and UP gives DOWN.
    /// </summary>
    [Fact]
    public void Directions_invert_left_right_and_up_down_and_anything_else_to_up()
    {
        Assert.Equal(Direction.RIGHT, Direction.LEFT.Inverse());
        Assert.Equal(Direction.LEFT, Direction.RIGHT.Inverse());
        Assert.Equal(Direction.DOWN, Direction.UP.Inverse());
        Assert.Equal(Direction.UP, Direction.DOWN.Inverse());
        Assert.Equal(Direction.UP, Direction.NONE.Inverse());
    }

    [Fact]
    public void Sprite_names_are_unique_and_cover_every_colour_and_special()
    {
        var all = BoardSprites.All();
        Assert.Equal(all.Count, all.Distinct().Count());
        // Both loops rely on NONE being the last member of its enumeration: colours run from 0 to
        // 5 and specials from 0 to 4.
        for (var c = TileColor.RED; c < TileColor.NONE; c++) Assert.Contains(BoardSprites.ForColor(c), all);
        for (var t = TriggerType.BOMB; t < TriggerType.NONE; t++) Assert.Contains(BoardSprites.ForTrigger(t), all);
    }
}
