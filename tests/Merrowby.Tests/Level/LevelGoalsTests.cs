/*
 * Checks how ApplyBoardData turns a level document into goals and exits for the board variant that
 * the difficulty selects. SixBySix rebuilds the minimal fixture as a 6x6 board with four variants,
 * and its dress callback fills in each one. The tests apply the document to a bare LevelManager,
 * without loading or building a level.
 */
namespace Merrowby.Tests.Level;

public class LevelGoalsTests
{
    private static LevelInfo SixBySix(Action<SquareBlocks[], int> dress, params WinningCondition[] goals)
    {
        var li = LevelContent.Fixture("minimal.json");
        li.maxCols = 6;
        li.maxRows = 6;
        // The entry flags and the 36 cells below have to agree with the six columns and rows set
        // above.
        li.colIsEntry = Enumerable.Repeat(true, 6).ToArray();
        li.gameBoard = new SquareBlocks[4][];
        for (int v = 0; v < 4; v++)
        {
            li.gameBoard[v] = Enumerable.Range(0, 36).Select(_ => new SquareBlocks { exists = true }).ToArray();
            // The callback also receives the variant number, so the same document can hold a
            // different board for each difficulty.
            dress(li.gameBoard[v], v);
        }
        li.winningConditions = goals.ToList();
        return li;
    }

    [Fact]
    public void Cover_honey_and_sugar_targets_are_counted_from_the_variant_played()
    {
        var li = SixBySix((cells, v) =>
        {
            for (int i = 0; i < 6; i++) cells[i].exists = false;            // 30 cells on the board
            for (int i = 6; i < 10; i++) cells[i].boardPieceId = 1;         // 4 under tablecloth
            for (int i = 0; i <= v; i++) cells[20 + i].obstacleId = 3;      // honey: 1 to 4 by variant
        }, new WinningCondition { goal = GoalType.COVER, num = 5 }, new WinningCondition { goal = GoalType.HONEY, num = 99 });

        var normal = new LevelManager();
        normal.ApplyBoardData(li, DifficultyLevel.NORMAL);
        // 36 cells less 6 holes and 4 already under tablecloth leave 26 to cover; the 5 written in
        // the document is replaced, as is the 99 for honey.
        Assert.Equal(26, normal.coverWinningCondition!.num);
        Assert.Equal(1, normal.honeyWinningCondition!.pending);

        var eased = new LevelManager();
        eased.ApplyBoardData(li, DifficultyLevel.SUPER_EASY);
        // SUPER_EASY plays variant 3, where the loop runs from 0 to 3 and places four honey cells.
        Assert.Equal(4, eased.honeyWinningCondition!.pending);
        // Index 1 is the honey goal, as goals keep the order of the document. The original goals
        // must carry the counted number too, not the authored 99.
        Assert.Equal(4, eased.originalWinningConditions[1].num);
    }

    [Fact]
    public void A_level_without_a_drop_goal_has_no_exits()
    {
        var li = SixBySix((_, _) => { }, new WinningCondition { goal = GoalType.BREAK, num = 5 });
        // The document does mark exits, so the null below can only come from the missing drop
        // goal.
        li.colHasExit = Enumerable.Repeat(true, 12).ToArray();
        var lm = new LevelManager();
        lm.ApplyBoardData(li, DifficultyLevel.NORMAL);
        Assert.Null(lm.colHasExit);
        Assert.Single(lm.breakWinningConditions);
    }
}
