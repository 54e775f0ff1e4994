using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Input;
using Merrowby.Tests.Play;

namespace Merrowby.Tests.Ui;

/// <summary>The back key in a real level: the result screen and the celebration are reached by winning, the rest is
/// set on the level's own flags; the exit stand-in and the top panel's owner are fakes that count their calls.</summary>
public class LevelBackKeyTests
{
    private static void WinNow(LevelManager lm)
    {
        lm.breakWinningConditions.Clear(); lm.revealWinningConditions.Clear();
        lm.dropWinningCondition = lm.coverWinningCondition = lm.honeyWinningCondition = lm.sugarWinningCondition = null;
    }

    // What is going on (comma separated) => what one press of the back key does.
    [Theory]
    [InlineData("", "exit panel opens")]
    [InlineData("panel", "top panel closes")]
    [InlineData("result", "tap to continue")]
    [InlineData("result,panel", "tap to continue")]
    [InlineData("party", "nothing")]
    [InlineData("party,skipText", "party skipped")]
    [InlineData("straw", "power-up cancelled")]
    [InlineData("hammer,panel", "power-up cancelled")]
    [InlineData("hand", "power-up cancelled")]
    // No lesson holds the player in a level: the way out stays open, even with the power-up its lesson keeps selected.
    [InlineData("tutorial", "exit panel opens")]
    [InlineData("tutorial,panel", "top panel closes")]
    [InlineData("tutorial,straw,held", "exit panel opens")]
    [InlineData("tutorial,hammer,held", "exit panel opens")]
    public void One_press_does_the_first_thing_that_applies_in_a_level(string going, string expected)
    {
        using var h = new PlayHarness(1);
        var on = new HashSet<string>(going.Split(',', StringSplitOptions.RemoveEmptyEntries));
        var ui = SharedCanvasBuilder.Build();
        var lm = h.lm;
        int exits = 0, ownerCloses = 0;
        UIPanelManager.OpenLevelExitPanel = () => exits++;

        if (on.Contains("result") || on.Contains("party"))
        {
            // Won through the frame loop, so each state runs its own routines.
            lm.levelFromWhichThereIsWinParty.myInt = on.Contains("party") ? 1 : 99;
            lm.levelFromWhichWinPartyCanBeSkipped.myInt = on.Contains("skipText") ? 1 : 99;
            lm.remainingMovs = 9;
            WinNow(lm);
            if (on.Contains("result"))
                Assert.True(h.host.StepUntil(() => lm.canTapToGoToMetagameAfterWonLevel, 60 * 10), "the result screen never took taps");
            else if (on.Contains("skipText"))
                Assert.True(h.host.StepUntil(() => lm.skipPartyTextShown, 60 * 5), "the skip text never showed");
            else
                Assert.True(h.host.StepUntil(() => lm.gameState == GameState.PreWinAnimations, 120));
        }
        lm.strawSelected = on.Contains("straw");
        lm.hammerSelected = on.Contains("hammer");
        lm.handSelected = on.Contains("hand");
        lm.inTutorial = on.Contains("tutorial");
        if (on.Contains("held")) lm.canCancelStraw = lm.canCancelHammer = lm.canCancelHand = false;
        var panel = global::Ui.Image("Top", ui.transform, Vector2.Zero, new Vector2(400, 300), Color.white, "rounded").rectTransform;
        panel.gameObject.SetActive(false);
        ui.RegisterClose(panel, () => { ownerCloses++; ui.ClosePanelTween(panel, false, true, false); });
        if (on.Contains("panel")) ui.OpenPanel(panel, false);
        var state = lm.gameState;

        h.host.PressKey(KeyCode.Escape);

        var happened = new List<string>();
        if (exits > 0) happened.Add("exit panel opens");
        if (ownerCloses > 0) happened.Add("top panel closes");
        if (lm.toMetagameAfterWonLevel) happened.Add("tap to continue");
        if (lm.skipPartyButtonPressed) happened.Add("party skipped");
        if (on.Contains("straw") && !lm.strawSelected || on.Contains("hammer") && !lm.hammerSelected || on.Contains("hand") && !lm.handSelected)
            happened.Add("power-up cancelled");
        Assert.Equal(expected, happened.Count == 0 ? "nothing" : string.Join(" + ", happened));
        if (expected == "nothing") Assert.Equal(state, lm.gameState);
        if (on.Contains("panel") && expected != "top panel closes") Assert.True(ui.IsOpened(panel), "a press that did something else closed the panel too");
    }
}
