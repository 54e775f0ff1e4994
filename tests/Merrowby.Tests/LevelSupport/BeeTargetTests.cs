/*
 * Checks which cell AI.GetBeeTarget sends a bee to, and to which side a bee leaves its cell. Each
 * named case builds a small board with goals and excluded cells and sets a rule, ok, that the
 * answer must meet for 25 random seeds. Where chance decides between good answers, hits and misses
 * are counted over the seeds and held to a limit afterwards. The names are keys: the list, the
 * switch and the StartsWith checks must agree, and a name the switch does not know runs as the
 * empty board.
 */
using Merrowby.Tests.Specials;
using Merrowby.Level;

namespace Merrowby.Tests.LevelSupport;

public class BeeTargetTests
{
    private static WinningCondition Goal(TypeInfo piece, int n) => new() { goal = GoalType.BREAK, num = n, pieceType = piece };

    /// <summary>Each case: a board ('e' the bee), its goals, the cells other bees aim at, and what every answer must be.</summary>
    public static TheoryData<string> Cases() => new()
    {
        "flowers first while more are pending than bees fly to them",
        "flowers not forced once as many bees fly to them",
        "cover only for a bee standing on cover",
        "cover from the cover",
        "no goals: a random piece",
        "strict rule failing every try still gives the last candidate",
        "fallback never returns an excluded cell",
        "a drop-kind break goal ends",
        "an empty board gives none",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_bee_target_follows_its_rules(string name)
    {
        // Counted over all the seeds of one case, unlike the lists below, which are made anew with
        // each board because they hold that board's squares.
        int hitCount = 0, missCount = 0;
        for (int seed = 1; seed <= 25; seed++)
        {
            var hits = new List<Square>();
            var misses = new List<Square>();
            LevelManager lm;
            var excluded = new List<Square>();
            Func<LevelManager, Square?, bool> ok;
            switch (name)
            {
                case "flowers first while more are pending than bees fly to them":
                    // GetSquare takes column, then row, both from 0: (3, 0) is the F that ends the
                    // first row, (0, 2) the F that starts the last, and (1, 1) the bee.
                    lm = SpecialBoard.Rows("RRGF", "GeRB", "FBGR");
                    lm.breakWinningConditions.Add(Goal(new TypeInfo { tColor = TileColor.RED }, 10));
                    lm.breakWinningConditions.Add(Goal(new TypeInfo { oType = ObstacleType.FLOWER }, 2));
                    // One flower is already aimed at while two are pending. As 2 is more than 1,
                    // flowers still come first, and the other F is the wanted answer.
                    excluded.Add(lm.GetSquare(3, 0)!);
                    // The flower finder may draw the flower already aimed at; then the tries go on or the fallback answers.
                    ok = (l, s) => s != null && !excluded.Contains(s);
                    if (lm.GetSquare(0, 2) is { } free) hits.Add(free);
                    break;
                case "flowers not forced once as many bees fly to them":
                    lm = SpecialBoard.Rows("RRGF", "GeRB", "FBGR");
                    lm.breakWinningConditions.Add(Goal(new TypeInfo { tColor = TileColor.RED }, 10));
                    lm.breakWinningConditions.Add(Goal(new TypeInfo { oType = ObstacleType.FLOWER }, 2));
                    excluded.Add(lm.GetSquare(3, 0)!);
                    // Now two bees aim at the two pending flowers, so the flower rule no longer
                    // applies. The target must be some other cell, and not the bee's own.
                    excluded.Add(lm.GetSquare(0, 2)!);
                    ok = (l, s) => s != null && !excluded.Contains(s) && s != l.GetSquare(1, 1);
                    break;
                case "cover only for a bee standing on cover":
                    lm = SpecialBoard.Rows("RGB", "GeR", "BRG");
                    lm.coverWinningCondition = new WinningCondition { goal = GoalType.COVER, num = 8 };
                    // Not on cover: the cover finder is not asked, the fallback's strict rule answers.
                    foreach (var s in lm.squaresArray) if (s != lm.GetSquare(1, 1)) s.boardPiece = new BoardPiece { bpType = BoardPieceType.EXTENDABLE };
                    // Two cells are now bare: the bee's own, which the loop skipped, and this one
                    // in the bottom left corner.
                    lm.GetSquare(0, 2)!.boardPiece = null;
                    ok = (l, s) => s != null && s != l.GetSquare(1, 1);
                    // Landing here is allowed but counted, since a draw from the fallback may pick
                    // this cell by chance.
                    misses.Add(lm.GetSquare(0, 2)!);
                    break;
                case "cover from the cover":
                    lm = SpecialBoard.Rows("RGB", "GeR", "BRG");
                    lm.coverWinningCondition = new WinningCondition { goal = GoalType.COVER, num = 8 };
                    // This time the bee's own cell is covered too, which lets the cover finder
                    // answer.
                    foreach (var s in lm.squaresArray) s.boardPiece = new BoardPiece { bpType = BoardPieceType.EXTENDABLE };
                    lm.GetSquare(0, 2)!.boardPiece = null;
                    // Without a tile, the cell can only be chosen for its missing cover and not
                    // for a piece standing on it.
                    lm.GetSquare(0, 2)!.tile = null;
                    ok = (l, s) => s == l.GetSquare(0, 2);
                    break;
                case "no goals: a random piece":
                    lm = SpecialBoard.Rows("RGB", "GeR");
                    excluded.Add(lm.GetSquare(0, 0)!);
                    ok = (l, s) => s != null && s.tile != null && s != l.GetSquare(1, 1) && !excluded.Contains(s);
                    break;
                case "strict rule failing every try still gives the last candidate":
                    // Every blue piece stands in the bee's own column.
                    lm = SpecialBoard.Rows("GBG", "ReR", "GBG");
                    lm.breakWinningConditions.Add(Goal(new TypeInfo { tColor = TileColor.BLUE }, 5));
                    // The strict rule turns down both blue cells, one above and one below the bee,
                    // so whichever was tried last has to come back instead of null.
                    ok = (l, s) => s == l.GetSquare(1, 0) || s == l.GetSquare(1, 2);
                    break;
                case "fallback never returns an excluded cell":
                    // A single row with the bee at its end. Both other cells are excluded, so null
                    // is the only right answer.
                    lm = SpecialBoard.Rows("RGe");
                    excluded.Add(lm.GetSquare(0, 0)!);
                    excluded.Add(lm.GetSquare(1, 0)!);
                    ok = (l, s) => s == null;
                    break;
                case "a drop-kind break goal ends":
                    lm = SpecialBoard.Rows("RGB", "GeR");
                    // The board holds no drop piece, so the goal can never be met by a search.
                    // Besides the rule, this checks that the call returns at all.
                    lm.breakWinningConditions.Add(Goal(new TypeInfo { isDrop = true }, 3));
                    ok = (l, s) => s != null && s != l.GetSquare(1, 1);
                    break;
                default:
                    lm = SpecialBoard.Rows("...", ".e.");
                    var bee = lm.GetSquare(1, 1)!;
                    // The bee's tile goes as well, so neither the red goal nor the fallback has a
                    // piece to find.
                    bee.tile = null;
                    lm.breakWinningConditions.Add(Goal(new TypeInfo { tColor = TileColor.RED }, 3));
                    ok = (l, s) => s == null;
                    break;
            }
            var ai = AI.Detached(lm);
            Square? target;
            // The seed covers just this call, so the seed named in a failure message is enough to
            // replay it. In the one-row case (1, 1) does not exist, and the bee is taken from (2,
            // 0).
            using (BoardRandom.Use(seed)) target = ai.GetBeeTarget(lm.GetSquare(1, 1) ?? lm.GetSquare(2, 0)!, excluded);
            Assert.True(ok(lm, target), $"{name}, seed {seed}: {target?.row},{target?.col}");
            if (target != null && hits.Contains(target)) hitCount++;
            if (target != null && misses.Contains(target)) missCount++;
        }
        // Not 25 of 25, because the finder may draw the flower already aimed at and leave the
        // answer to a later try; 18 is 72 percent.
        if (name.StartsWith("flowers first", StringComparison.Ordinal)) Assert.True(hitCount >= 18, $"the free flower {hitCount} times of 25");
        // A bee off the cover is not sent to the one uncovered cell: it lands there only as often as chance allows.
        if (name.StartsWith("cover only", StringComparison.Ordinal)) Assert.True(missCount < 12, $"{missCount} of 25 on the uncovered cell");
    }

    /// <summary>
    /// The bee starts in column 1. Column 2 lies to its right and gives 20, column 0 to its left
    /// and gives -20, and column 1 is straight above with no sideways distance, a tie that goes to
    /// the left.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 20f)]
    [InlineData(0, 1, -20f)]
    [InlineData(1, 0, -20f)]
    public void A_bee_leaves_past_its_target_on_the_side_it_faced_straight_up_to_the_left(int targetCol, int targetRow, float dx)
    {
        var home = new Square { row = 2, col = 1 };
        // Positions follow the grid with y falling as the row number grows, so row 2 lies at -2
        // and the targets above it at higher values.
        home.localPosition = new System.Numerics.Vector3(1, -2, 0);
        var target = new Square { row = targetRow, col = targetCol };
        target.localPosition = new System.Numerics.Vector3(targetCol, -targetRow, 0);
        Assert.Equal(dx, TweenManagerGame.BeeLeaveVector(target, home).X);
    }
}
