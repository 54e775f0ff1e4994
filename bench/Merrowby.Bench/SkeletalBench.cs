/*
 * Builds a level by hand whose board is filled with special pieces, then times 1200 frames of it
 * standing idle. Start loads the level scene, replaces its data with the handmade LevelInfo and
 * refuses to go on unless enough skeletons are looping. RunQuick warms up, measures, and then
 * checks that the level is still in play and that something was drawn. The render hook must be set
 * before stepping, since it builds the draw list that the figures include.
 */
using Merrowby.Level;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Skeletal;
using Merrowby.Platform.Storage;

namespace Merrowby.Bench;

/// <summary>--skeletal-quick: a full 12x9 board of special pieces, every one looping its idle skeleton, headless with
/// the draw list: mean, 99th percentile, worst frame and bytes per frame.</summary>
public static class SkeletalBench
{
    private const int Cols = 12, Rows = 9;

    private static HeadlessHost Start()
    {
        BenchContent.Use();
        Prefs.Use(new PreferenceStore());
        var host = HeadlessHost.Create(seed: 5);
        var world = RenderWorld.Of(host.Engine);
        host.Engine.Render = () => world.Build();
        LevelServices.Fill();
        CoreServices.Fill();
        host.Engine.Scenes.Register(2, "Level", LevelSceneBuilder.Build);
        host.Engine.Scenes.Register(1, "Cafe", _ => { });
        host.Engine.Scenes.LoadScene(2);
        if (!host.StepUntil(() => LevelManager.Instance != null, 60))
            throw new InvalidOperationException("the level scene did not load: nothing to measure");
        host.Step();
        var lm = LevelManager.Instance!;
        var cells = new SquareBlocks[Cols * Rows];
        // The id moves on by 1 along a row and by 13, or 3 modulo 5, down a column, so no two
        // neighbours share one: cell 0 gets 0, cell 1 gets 1 and cell 12, just below cell 0, gets
        // 3.
        for (int i = 0; i < cells.Length; i++) cells[i] = new SquareBlocks { exists = true, triggerId = (i + i / Cols) % 5 };
        // A goal of a million pieces keeps the level from being won while it is measured. All four
        // board entries are the same array, so a change to one cell shows in each.
        var li = new LevelInfo
        {
            levelNumber = 12, maxCols = Cols, maxRows = Rows, limitType = LIMIT.MOVES, limit = 30,
            colorsAllowed = new List<TileColor> { TileColor.RED, TileColor.ORANGE, TileColor.PURPLE, TileColor.BLUE, TileColor.GREEN },
            gameBoard = new[] { cells, cells, cells, cells },
            barriers = new List<Barrier>(),
            coveredObjects = new List<CoveredObjectInfo>(),
            winningConditions = new List<WinningCondition> { new() { goal = GoalType.BREAK, num = 1_000_000, pieceType = new TypeInfo { tColor = TileColor.PURPLE } } },
            colIsEntry = Enumerable.Repeat(true, Cols).ToArray(),
            colHasExit = new bool[12],
        };
        lm.ProcessGameDataFromJSON(li);
        lm.InitLevel();
        lm.gameState = GameState.Playing;
        host.Step(30);
        // Only enabled skeletons whose track 0 holds a looping animation count; a full board needs
        // at least 12 x 9 = 108 of them.
        int idling = lm.GameField!.gameObject.GetComponentsInChildren<SkeletonAnimation>().Count(s => s.enabled && s.AnimationState.GetCurrent(0) is { Loop: true });
        if (idling < Cols * Rows)
            throw new InvalidOperationException($"only {idling} of {Cols * Rows} specials loop an idle skeleton: nothing to measure");
        return host;
    }

    public static int RunQuick()
    {
        var host = Start();
        FrameStats.WarmUp(3, () => host.Step());
        var stats = new FrameStats();
        for (int i = 0; i < 1200; i++) stats.Time(() => host.Step());
        LevelFrameBench.StillPlaying("specials idling");
        // An empty list would mean the timed frames had no drawing work in them.
        if (RenderWorld.Of(host.Engine).List.Count == 0) throw new InvalidOperationException("the draw list stayed empty: nothing was drawn");
        Console.WriteLine($"12x9 specials idling, with draw list: {stats}");
        return 0;
    }
}
