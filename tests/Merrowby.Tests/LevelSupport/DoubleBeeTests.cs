/*
 * Checks the double bee booster in a BoardScene: in play a dragged bee must get a twin with its
 * own target, and at the start two bees must fly out and be hidden again.
 */
using Merrowby.Tests.Play;

namespace Merrowby.Tests.LevelSupport;

public class DoubleBeeTests
{
    /// <summary>
    /// The bee stands in the centre, at column 2 and row 2.
    /// </summary>
    private static readonly string[] Rows = { "ROPBG", "OPBGR", "PBeRO", "BGROP", "GROPB" };

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void With_the_double_bee_booster_every_bee_has_a_twin_aiming_at_another_cell(bool doubleBee, int flights)
    {
        using var b = new BoardScene(Rows);
        b.lm.boosterInfo.isDoubleBee = doubleBee;
        b.Drag(2, 2, 1, 0);
        int maxFlying = 0, maxTargets = 0;
        // The first 10 steps run regardless, because no bee is flying yet and the count of zero
        // would end the loop. The maxima are kept because both counts fall back after landing.
        for (int i = 0; i < 600 && (i < 10 || b.lm.numBeesFlying > 0); i++)
        {
            b.host.Step();
            maxFlying = Math.Max(maxFlying, b.lm.numBeesFlying);
            // Targets are kept without repeats, so two bees on one cell would show as one.
            maxTargets = Math.Max(maxTargets, b.lm.beesTarget.Count);
        }
        Assert.Equal(flights, maxFlying);
        Assert.Equal(flights, maxTargets);
        b.host.Step(120);
        Assert.Equal(0, b.lm.numBeesFlying);
        // A target left behind here would still count as taken after its bee had landed.
        Assert.Empty(b.lm.beesTarget);
    }

    [Fact]
    public void At_the_start_two_bees_fly_to_their_marks_and_are_hidden_once_there()
    {
        using var b = new BoardScene(Rows, start: false);
        b.lm.boosterInfo.isDoubleBee = true;
        b.lm.DoubleBeeFeedback();
        // Read before any step, as the point the bee must leave and later return to.
        var start = b.lm.boosterBees[0]!.transform.position;
        b.host.Step(120);
        Assert.All(b.lm.boosterBees, bee => Assert.True(bee!.activeSelf, "still on the way"));
        // Different positions show that each bee has a mark of its own.
        Assert.NotEqual(b.lm.boosterBees[0]!.transform.position, b.lm.boosterBees[1]!.transform.position);
        Assert.NotEqual(start, b.lm.boosterBees[0]!.transform.position);
        b.host.Step(120);
        // Hidden where they started, upright and ready to show again.
        Assert.All(b.lm.boosterBees, bee => Assert.False(bee!.activeSelf));
        Assert.True(System.Numerics.Vector3.Distance(start, b.lm.boosterBees[0]!.transform.position) < 1e-3f);
    }
}
