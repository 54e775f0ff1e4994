/*
 * Drives one whole game from the cafe into a level and out of its end panels, using the back key,
 * button taps and a few direct calls. After each move it compares the panel stack, bottom to top,
 * with the panels expected there. The same run checks that the level stays paused while an end
 * panel stands over it and goes on once the player continues. The steps share one world and build
 * on each other, so an earlier step can't be moved or dropped without changing what the later ones
 * start from.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Ui;

/// <summary>Whole games driven through their input: the back key, the exit panel, the level's end panels on the stack.</summary>
public class PanelFlowTests
{
    /// <summary>
    /// Holds the key for one step and lets it go for another, so the game sees a single press and a
    /// second call starts with the key up.
    /// </summary>
    static void Escape(StartupWorld w)
    {
        w.Engine.Input.SetKey(KeyCode.Escape, true);
        w.Step();
        w.Engine.Input.SetKey(KeyCode.Escape, false);
        w.Step();
    }

    [Fact]
    public void Escape_in_the_cafe_asks_to_leave_Stay_goes_back_and_the_level_stands_still_under_its_end_panels()
    {
        using var w = new StartupWorld();
        w.BootToPlayedCafe();
        var ui = UIPanelManager.manager!;
        var pm = ProgressManager.manager!;
        w.Step(40);
        Assert.True(ui.statusPanelShown);
        pm.SetCoinsForTests(1234);
        w.Step();
        Assert.Equal("1234", ui.countCoinsText!.text);

        Escape(w);
        var exit = w.Cafe!.uiManager!.exitPanel!;
        Assert.Equal(new[] { exit }, ui.PanelStack);
        Assert.True(exit.gameObject.activeInHierarchy);
        w.Step(70);
        w.Tap(w.FindButton("StayButton"));
        Assert.Empty(ui.PanelStack);
        Assert.False(exit.gameObject.activeSelf);
        // The stack is empty at the tap itself, but the dark layer fades out over time and is
        // switched off only when that ends, hence the wait.
        w.Step(70);
        Assert.False(ui.darkLayerImage!.gameObject.activeSelf);

        // The back key is the panels' here, not a tutorial's (a tutorial refuses it).
        Merrowby.Platform.Storage.Prefs.SetInt(ConstantStrings.PlayerPrefs_tutorialEndedInLevel + pm.currentLevel, 1);
        w.TapPlayThroughLevelPanel();
        Assert.True(w.StepUntil(() => LevelManager.Instance is { gameState: GameState.Playing }, 1200), "the level never started");
        var lm = LevelManager.Instance!;
        // Board effects freeze with the level and go on where they stood; one that had ended stays ended.
        var burst = Merrowby.Platform.Particles.ParticleSystem.Create(BoardEmitters.Coin, lm.GameField);
        var ended = Merrowby.Platform.Particles.ParticleSystem.Create(BoardEmitters.Coin, lm.GameField);
        burst.Play();
        lm.PauseGame();
        Assert.True(burst.isPaused);
        // The effect named ended was never played, so a resume that simply played whatever it
        // found would start it and fail the last check.
        lm.ResumeGame();
        Assert.False(burst.isPaused);
        Assert.True(burst.isPlaying);
        Assert.False(ended.isPlaying);
        // Running out of moves is forced by setting the counter; the level notices it by itself
        // during the steps that follow.
        lm.remainingMovs = 0;
        Assert.True(w.StepUntil(() => lm.currentOffer != null, 600), "no out-of-moves panel");
        var panels = lm.endPanels!;
        Assert.Equal(new[] { panels.noMoreMovesRectTransform }, ui.PanelStack);
        // Only the level's tweens stop. The UI group keeps running, or the end panels could not
        // animate over the frozen level.
        Assert.True(TweenEngine.Manager.IsGroupPaused(TweenGroup.Level));
        Assert.False(TweenEngine.Manager.IsGroupPaused(TweenGroup.UI));
        Assert.True(ui.statusPanelShown);

        panels.ShowConfirmGiveUp(false);
        w.Step(70);
        Assert.Equal(new[] { panels.noMoreMovesRectTransform, panels.areYouSure }, ui.PanelStack);
        Assert.True(ui.IsPanelDarkened(panels.noMoreMovesRectTransform));
        Assert.False(panels.continueButton.GetComponent<Image>()!.raycastTarget);

        // The back key takes off the confirmation alone. The offer beneath gets its light and its
        // clicks back, and the level stays paused because that offer is still open.
        Escape(w);
        Assert.Equal(new[] { panels.noMoreMovesRectTransform }, ui.PanelStack);
        Assert.False(ui.IsPanelDarkened(panels.noMoreMovesRectTransform));
        Assert.True(panels.continueButton.GetComponent<Image>()!.raycastTarget);
        Assert.True(lm.gameIsPaused);

        // Lives are read before the tap to show that continuing costs none. The label is compared
        // with the current coins, not with 1234, so the check holds whatever the continue costs.
        int lives = pm.lifes;
        w.Tap(panels.continueButton);
        Assert.Empty(ui.PanelStack);
        Assert.False(lm.gameIsPaused);
        Assert.False(TweenEngine.Manager.IsGroupPaused(TweenGroup.Level));
        Assert.Equal(lives, pm.lifes);
        Assert.Equal(pm.coins.ToString(System.Globalization.CultureInfo.InvariantCulture), ui.countCoinsText.text);
    }
}
