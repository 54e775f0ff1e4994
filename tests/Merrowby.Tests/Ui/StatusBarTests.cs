/*
 * Checks the bar with coins, lives and tokens against the progress model, and the way it slides or
 * snaps into place. The first test plays a long session in a StartupWorld and calls ShowsTheModel
 * after each event that moves a count; EnterLevel, RunOutOfMoves and BackInCafe carry it between
 * cafe and level. The other two use the lighter PanelWorld, where only the canvas and the managers
 * they add are needed. Coins that are still flying are the one allowed gap between the texts and
 * the model.
 */
using System.Globalization;
using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Ui;

public class StatusBarTests
{
    /// <summary>
    /// Formats without regard to the machine's culture, so expected texts are the same wherever the
    /// tests run.
    /// </summary>
    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static void ShowsTheModel(string when)
    {
        var ui = UIPanelManager.manager!;
        var pm = ProgressManager.manager!;
        Assert.True(ui.statusPanelShown, $"{when}: the bar is hidden");
        Assert.True(ui.coinsStatus!.activeInHierarchy && ui.lifesStatus!.activeInHierarchy, $"{when}: coins or lives missing");
        // Coins still to fly home are the only difference a counter may show from the model.
        Assert.Equal(Num(pm.coins - ui.CoinsInFlight), ui.countCoinsText!.text);
        Assert.Equal(Num(pm.lifes), ui.countLifesText!.text);
        // Whether a level is running decides the rule: the token count must match in the cafe,
        // while in a level the tokens, the settings and the plus for lives must all be hidden.
        if (LevelManager.Instance == null) Assert.Equal(Num(pm.tokens), ui.countTokensText!.text);
        else Assert.False(ui.tokensStatus!.activeInHierarchy || ui.settingsStatus!.activeInHierarchy || ui.plusLivesBotton!.activeInHierarchy,
            $"{when}: a cafe-only part shows in the level");
    }

    private static LevelManager EnterLevel(StartupWorld w)
    {
        w.TapPlayThroughLevelPanel();
        Assert.True(w.StepUntil(() => LevelManager.Instance is { gameState: GameState.Playing }, 1200), "the level never started");
        w.Step();
        return LevelManager.Instance!;
    }

    /// <summary>
    /// Sets the move count to zero directly and waits for the level to react with its offer, so no
    /// moves have to be played. The level must be in play when this is called.
    /// </summary>
    private static void RunOutOfMoves(StartupWorld w, LevelManager lm)
    {
        lm.remainingMovs = 0;
        Assert.True(w.StepUntil(() => lm.currentOffer != null, 600), "no out-of-moves panel");
    }

    private static void BackInCafe(StartupWorld w)
    {
        // Waits for three things together: the level is gone, the cafe's opening sequence has
        // ended and the bar is up. Checking earlier could catch the bar while it is still hidden.
        Assert.True(w.StepUntil(() => LevelManager.Instance == null && w.Cafe is { sequenceEnded: true } && UIPanelManager.manager!.statusPanelShown, 1200),
            "the game never came back to the cafe with its bar");
        w.Step();
    }

    [Fact]
    public void Every_count_follows_the_model_through_continues_purchases_a_give_up_and_a_win()
    {
        using var w = new StartupWorld();
        w.BootToPlayedCafe();
        var pm = ProgressManager.manager!;
        pm.SetCoinsForTests(1234);
        w.Step();
        ShowsTheModel("cafe");
        Assert.Equal("1234", UIPanelManager.manager!.countCoinsText!.text);

        var lm = EnterLevel(w);
        ShowsTheModel("level start");
        RunOutOfMoves(w, lm);
        lm.ContinuePlaying(false); // the first continue is a gift
        // Enough coins to pay for a second continue, so the next assertion sees a price being
        // taken.
        pm.SetCoinsForTests(100_000);
        RunOutOfMoves(w, lm);
        lm.ContinuePlaying(false);
        Assert.True(pm.coins < 100_000, "the continue cost nothing");
        w.Step();
        ShowsTheModel("after a paid continue");

        int coins = pm.coins;
        Assert.True(lm.powerUpsManager!.BuyPowerUp(0), "the power-up was not sold");
        Assert.True(pm.coins < coins);
        w.Step();
        ShowsTheModel("after a power-up bought");

        // Taken before the give-up, which must cost exactly one life.
        int lifes = pm.lifes;
        RunOutOfMoves(w, lm);
        lm.CloseNoMoreMovesPanel();
        // With lives left the level panel opens over the lost level; its close leads back to the cafe.
        Assert.True(w.StepUntil(Merrowby.Tests.Startup.CafePlay.LevelPanelPlayShown, 600), "no level panel after the give-up");
        UIPanelManager.manager!.CloseLevelPanel();
        BackInCafe(w);
        Assert.Equal(lifes - 1, pm.lifes);
        ShowsTheModel("after a give-up");

        // Texts that say something else do not leak into what the win pays.
        lm = EnterLevel(w);
        var ui = UIPanelManager.manager;
        // Neither text matches the model, and "x" isn't a number at all. A win that read its base
        // from the labels would pay a wrong sum or fail.
        ui.countCoinsText!.text = "77777";
        ui.countTokensText!.text = "x";
        int before = pm.coins;
        // With all goals emptied there is nothing left to reach, so the level is won without play.
        lm.breakWinningConditions.Clear(); lm.revealWinningConditions.Clear();
        lm.dropWinningCondition = lm.coverWinningCondition = lm.honeyWinningCondition = lm.sugarWinningCondition = null;
        Assert.True(w.StepUntil(() => lm.gameState == GameState.Win, 1200), "never won");
        w.Step();
        // The model is paid in full at the win, before any coin lands. The counter is still held
        // back by the same amount, so it goes on showing the old sum.
        Assert.Equal(before + lm.celebrationCoins, pm.coins);
        ShowsTheModel("won");
        Assert.Equal(lm.celebrationCoins, ui.CoinsInFlight);
        Assert.True(w.StepUntil(() => lm.canTapToGoToMetagameAfterWonLevel, 300));
        lm.TapToContinuePressed();
        BackInCafe(w);
        Assert.Equal(0, ui.CoinsInFlight);
        ShowsTheModel("back from the win");
    }

    [Fact]
    public void In_the_cafe_only_the_snap_sets_the_plus_from_endless_lives()
    {
        using var w = new PanelWorld();
        var ui = w.Ui;
        // Reuses a manager that already exists and creates one only when there is none.
        var pm = ProgressManager.manager ??= new SceneObject("Progress").AddComponent<ProgressManager>();
        ui.metagame = true;
        var plus = ui.plusLivesBotton!;
        foreach (bool endless in new[] { true, false })
        {
            pm.infiniteLifes = endless;
            w.Step();
            // The plus says the opposite of the lives now.
            plus.SetActive(endless);
            // The plus was just set to the wrong state. The slide leaves it so, and the snap
            // further down puts it right: hidden with endless lives, shown without.
            ui.ShowStatusPanelTween();
            w.Step();
            Assert.Equal(endless, plus.activeSelf);
            ui.ShowStatusPanel();
            Assert.Equal(!endless, plus.activeSelf);
        }
    }

    [Fact]
    public void The_bar_slides_over_half_a_second_and_snaps_when_the_scene_changes()
    {
        using var w = new PanelWorld();
        var ui = w.Ui;
        ProgressManager.manager ??= new SceneObject("Progress").AddComponent<ProgressManager>();
        var bar = ui.statusPanel!;
        Vector2 shown = ui.shownAnchoredPositionStatusPanel, hidden = ui.hiddenAnchoredPositionStatusPanel;
        Assert.Equal(hidden, bar.anchoredPosition);

        // The cafe arrives: shown in the same frame.
        ui.uiManager = new SceneObject("CafeUi").AddComponent<UIManager>();
        w.Step();
        Assert.Equal(shown, bar.anchoredPosition);

        ui.HideStatusPanelTween();
        w.Seconds(0.25f);
        // A quarter of a second is half the slide, so the bar must be at least one unit away from
        // both ends. Min and Max make this hold whichever end is higher.
        Assert.InRange(bar.anchoredPosition.Y, Math.Min(shown.Y, hidden.Y) + 1, Math.Max(shown.Y, hidden.Y) - 1);
        // 0.27 seconds become 17 frames, which with the 15 before make 32, just past the 30 frames
        // of the slide.
        w.Seconds(0.27f);
        Assert.Equal(hidden, bar.anchoredPosition);

        // A slide under way gives way to a snap.
        ui.ShowStatusPanelTween();
        w.Seconds(0.1f);
        ui.HideStatusPanel();
        // Long enough for the interrupted slide to have finished. If the snap had not stopped it,
        // the bar would end up in its shown place.
        w.Seconds(0.5f);
        Assert.Equal(hidden, bar.anchoredPosition);
        Assert.False(ui.statusPanelShown);
    }
}
