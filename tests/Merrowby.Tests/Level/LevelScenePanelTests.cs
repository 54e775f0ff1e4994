/*
 * Works the cards of a running level (settings, exit, win party and goal counter) by calling the
 * handlers behind their buttons. PlayHarness starts level 1 without a window, and the tests step
 * its host by frames to let animations and timed locks run out. GUIEvents.Live holds the cards and
 * h.lm the level state behind them, and most tests compare the two.
 */
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Play;

namespace Merrowby.Tests.Level;

/// <summary>The level's own cards on a starter level running headless.</summary>
public class LevelScenePanelTests
{
    [Fact]
    public void A_second_settings_click_within_half_a_second_is_ignored_and_the_switches_are_stored_and_shown()
    {
        using var h = new PlayHarness(1);
        var g = GUIEvents.Live!;
        g.ToggleSettingsPanel();
        g.ToggleSettingsPanel();
        Assert.True(g.settingsRectTransform.gameObject.activeSelf, "the second click closed the card");
        // Steps past the half-second guard; without the wait the next click would be ignored like
        // the second one.
        h.host.Step(36);
        g.ToggleSettingsPanel();
        Assert.False(g.settingsRectTransform.gameObject.activeSelf);
        h.host.Step(36);

        g.ToggleSettingsPanel();
        g.ToggleMusic();
        // The default passed in is the opposite of the expected value, so a key that was not
        // written fails the check. The later reads do the same.
        Assert.Equal(0, Prefs.GetInt(ConstantStrings.PlayerPrefs_Music, 1));
        Assert.True(g.musicEnabledOff.activeSelf);
        Assert.False(g.musicEnabledOn.activeSelf);
        // Music and sound are separate switches, so turning music off must leave the sound icon
        // on.
        Assert.True(g.soundEnabledOn.activeSelf);
        g.ToggleSoundEffects();
        Assert.Equal(0, Prefs.GetInt(ConstantStrings.PlayerPrefs_Sound, 1));
        Assert.True(g.soundEnabledOff.activeSelf);
        g.ToggleMusic();
        Assert.Equal(1, Prefs.GetInt(ConstantStrings.PlayerPrefs_Music, 0));
        Assert.True(g.musicEnabledOn.activeSelf);
    }

    [Theory]
    [InlineData(1, new[] { false })]
    [InlineData(1, new[] { true })]
    [InlineData(2, new[] { true, false })]
    [InlineData(2, new[] { false, true })]
    public void The_exit_card_marks_each_goal_with_a_tick_when_met_and_a_cross_when_not(int count, bool[] met)
    {
        using var h = new PlayHarness(1);
        var lm = h.lm;
        var g = GUIEvents.Live!;
        // Replaces the goals of the level, so that the number of slots and marks depends only on
        // the test data.
        lm.winningConditions.Clear();
        for (int i = 0; i < count; i++)
        {
            var wc = new WinningCondition { goal = GoalType.BREAK, num = 5 };
            // Five pieces against a target of five meets the goal exactly; an untouched goal stays
            // unmet.
            if (met[i]) wc.UpdateWC(5);
            lm.winningConditions.Add(wc);
        }
        g.ManageGoalsForExitPanel();
        Assert.Equal(count == 1, g.slotFor1WinningCondition.gameObject.activeSelf);
        Assert.Equal(count == 2, g.slotsFor2WinningConditions.gameObject.activeSelf);
        var ticks = count == 1 ? new[] { g.tick1WC } : new[] { g.tick2WCs_1, g.tick2WCs_2 };
        var crosses = count == 1 ? new[] { g.cross1WC } : new[] { g.cross2WCs_1, g.cross2WCs_2 };
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(met[i], ticks[i].activeSelf);
            Assert.Equal(!met[i], crosses[i].activeSelf);
        }
    }

    [Fact]
    public void After_a_move_the_door_opens_the_exit_card_and_stay_brings_play_back()
    {
        using var h = new PlayHarness(1);
        var lm = h.lm;
        // A move has to be spent first: the card then warns that leaving costs a life, which is
        // checked through loseLifeText.
        lm.remainingMovs -= 1;
        var g = GUIEvents.Live!;
        g.OpenExitPanel(true);
        Assert.True(g.exitRectTransform.gameObject.activeSelf);
        Assert.Equal(GameState.PanelOpened, lm.gameState);
        Assert.True(g.loseLifeText.activeSelf);
        g.CloseExitPanel();
        Assert.Equal(GameState.Playing, lm.gameState);
        Assert.False(g.exitRectTransform.gameObject.activeSelf);
    }

    [Fact]
    public void The_skip_shows_the_coins_the_model_paid_and_a_button_locked_just_before_still_unlocks()
    {
        using var h = new PlayHarness(1);
        var lm = h.lm;
        // Both thresholds drop to 1 so that level 1 has a win party and the party can be skipped.
        lm.levelFromWhichThereIsWinParty.myInt = 1;
        lm.levelFromWhichWinPartyCanBeSkipped.myInt = 1;
        lm.remainingMovs = 9;
        // With no goals left in any of these places nothing is outstanding, so the level is won as
        // the frames go on.
        lm.breakWinningConditions.Clear(); lm.revealWinningConditions.Clear();
        lm.dropWinningCondition = lm.coverWinningCondition = lm.honeyWinningCondition = lm.sugarWinningCondition = null;
        Assert.True(h.host.StepUntil(() => lm.skipPartyTextShown, 60 * 5), "the skip text never showed");
        var button = global::Ui.Button("Probe", GUIEvents.Live!.transform, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 50),
            Merrowby.Platform.Color.white, "Common/Ok");
        // The half-second lock is taken just before the skip, so its unlocking is still pending
        // when the skip runs and has to survive it. The settings guard below is set for the same
        // reason.
        TweenManagerGame.DisableButton(button, 0.5f);
        GUIEvents.Live!.SettingsGuardForTest();
        lm.SkipPartyButtonClicked();
        Assert.Equal(GameState.Win, lm.gameState);
        // The amount on show must jump to what was really paid, even though the skip cuts the
        // counting short.
        Assert.Equal(lm.coinsForSure, lm.celebrationCoins);
        Assert.False(lm.GameField!.gameObject.activeSelf);
        // Enough frames for the half-second lock to run out.
        h.host.Step(40);
        Assert.False(TweenManagerGame.IsLocked(button), "the lock outlived the skip");
        Assert.True(button.interactable);
        Assert.False(GUIEvents.Live!.settingsOpeningOrClosing, "the settings guard stayed set");
    }

    [Fact]
    public void The_goal_count_drops_when_the_piece_breaks_not_when_its_copy_lands()
    {
        using var h = new PlayHarness(1);
        var lm = h.lm;
        var goal = lm.winningConditions[0];
        var text = goal.textUI!.GetComponent<TextRenderer>()!;
        int before = goal.pending;
        Assert.Equal(before.ToString(), text.text);
        // Looks for an ordinary piece in the colour of the first goal, since another piece would
        // not count towards it.
        var piece = lm.squaresArray.First(sq => sq.tile is { tileType: TileType.NORMAL } t && t.color == goal.pieceType.tColor).tile!;
        Assert.True(lm.UpdateBreakTileWC(piece, true, 0f));
        h.host.Step();
        Assert.True(goal.tilesMoving, "the copy should still be on its way");
        // One frame after the break the copy is still flying, yet the text already shows one less:
        // the count follows the break, not the landing.
        Assert.Equal((before - 1).ToString(), text.text);
        Assert.True(h.host.StepUntil(() => !goal.tilesMoving, 200));
        // The landing must not count the same piece a second time, so the total is still just one
        // lower.
        Assert.Equal(before - 1, goal.pending);
        Assert.Equal((before - 1).ToString(), text.text);
    }
}
