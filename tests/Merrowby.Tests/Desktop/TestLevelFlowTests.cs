using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Desktop;

/// <summary>The developer test level ("--level N") played to its end through the scene flow.</summary>
public class TestLevelFlowTests
{
    // The level of this game's engine: tests outside the shared collection may run boards of their own meanwhile.
    private static LevelManager? Level() => SceneObject.FindObjectOfType<LevelManager>();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_the_result_the_test_level_starts_again_uncovered(bool win)
    {
        using var w = new StartupWorld();
        w.Boot(testLevel: 2);
        Assert.True(w.StepUntil(() => Level() is { gameState: GameState.Playing }, 1200), "the test level never started");
        var lm = Level()!;
        Assert.True(lm.isTestLevel);
        Assert.True(w.StepUntil(() => lm.IsBoardQuiet(), 600));

        if (win)
        {
            lm.breakWinningConditions.Clear(); lm.revealWinningConditions.Clear();
            lm.dropWinningCondition = lm.coverWinningCondition = lm.honeyWinningCondition = lm.sugarWinningCondition = null;
            Assert.True(w.StepUntil(() => lm.gameState == GameState.Win, 1200), "never won");
            Assert.True(w.StepUntil(() => lm.canTapToGoToMetagameAfterWonLevel, 600), "the result card never took a tap");
            w.Host.PointerPress(new Vector2(640, 360));
            w.Step();
            w.Host.PointerRelease(new Vector2(640, 360));
        }
        else
        {
            lm.remainingMovs = 0;
            Assert.True(w.StepUntil(() => lm.currentOffer != null, 600), "no out-of-moves panel");
            lm.GiveUpLevel();
        }

        // Out within a few seconds: a new run of the same level, playable, nothing covering it.
        Assert.True(w.StepUntil(() => Level() is { } again && again != lm && again.gameState == GameState.Playing, 600),
            "the test level never started again\n" + string.Join("\n", w.LogLines));
        var next = Level()!;
        Assert.True(next.isTestLevel);
        Assert.Equal(2, next.levelNumber);
        Assert.Equal(next.numMovs, next.remainingMovs);
        Assert.True(w.StepUntil(() => !UIPanelManager.manager!.LoadingImageShown, 60), "the loading cover stayed up");
        Assert.False(ScenesTransitionManager.instance!.inTransition);
        Assert.False(w.ProgressFileExists);

        // And the way out keeps working the second time round.
        LevelScreens.ToCafe();
        Assert.True(w.StepUntil(() => Level() is { } third && third != next && third.gameState == GameState.Playing, 600));
        Assert.True(w.StepUntil(() => !UIPanelManager.manager!.LoadingImageShown, 60));
    }
}
