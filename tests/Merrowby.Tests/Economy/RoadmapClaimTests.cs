/*
 * Checks that a two-step roadmap pays each step once and in order. Ladder builds the event,
 * registers it in LiveOpsLocator and makes one component for each step; the tests then claim
 * through the event and compare coins with the stored state, which counts the steps already
 * claimed. A BankFixture must exist before Ladder is called, as it supplies the player who is
 * paid.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

namespace Merrowby.Tests.Economy;

/// <summary>Each roadmap step is granted once, by the tap on its button or by its video, and only while it is the step to claim.</summary>
public sealed class RoadmapClaimTests
{
    const string State = "RmClaim_state";

    static (RoadmapLiveOp op, RoadmapDeal step1, RoadmapDeal step2) Ladder()
    {
        var info = new LiveOpInfo
        {
            liveOpName = "RmClaim", liveOpType = LiveOpType.Roadmap, nLevels = 2, always = true,
            playerPrefActiveInLastSession = "RmClaim_last", playerPrefRoadmapState = State,
        };
        // Step l pays 100 * l coins, so the amount shows which step was granted: 100 for the free
        // first step, 200 for the second.
        for (int l = 1; l <= 2; l++)
            info.deals.Add(new OfferTypeDeal
            {
                offerType = RoadmapLiveOp.OfferTypeOfStep(l),
                deal = new Deal { coins = 100 * l, isFree = l == 1, isRoadmapDeal = true, specialEventOffer = true, roadmapLevel = l, uniquePackID = "rmclaim_" + l, packID = "rmclaim_" + l },
            });
        LiveOpsLocator.liveOpInfos = new List<LiveOpInfo> { info };
        var op = new RoadmapLiveOp(info);
        LiveOpsLocator.liveOps = new List<ILiveOp> { op };
        // The level, event name and owner are set before GetDealAndFillFields, which takes no
        // arguments and so relies on them.
        RoadmapDeal Step(int level)
        {
            var s = new SceneObject("Step" + level).AddComponent<RoadmapDeal>();
            s.level = level;
            s.liveOpName = info.liveOpName;
            s.owner = op;
            s.GetDealAndFillFields();
            return s;
        }
        return (op, Step(1), Step(2));
    }

    [Fact]
    public void A_free_step_tapped_twice_is_granted_once_and_its_mark_is_saved_with_it()
    {
        using var f = new BankFixture();
        var (op, step1, step2) = Ladder();
        int coins = f.Pm.coins;

        Assert.True(op.ClaimStep(step1));
        // The first claim moved the state from 0 to 1, so step 1 is no longer the one to claim.
        Assert.False(op.ClaimStep(step1));
        Assert.Equal(coins + 100, f.Pm.coins);
        Assert.Equal(1, Prefs.GetInt(State));
        Assert.Contains(f.Pm.progressData.roadmapStates, s => s.key == State && s.value == 1);
        // A later step's tap before its turn gives nothing.
        Prefs.SetInt(State, 0);
        Assert.False(op.ClaimStep(step2));
        Assert.Equal(coins + 100, f.Pm.coins);
    }

    [Fact]
    public void A_video_reward_grants_the_step_it_was_started_for_once_on_the_roadmap_that_owns_it()
    {
        using var f = new BankFixture();
        var (op, _, _) = Ladder();
        // Moves past step 1 without a claim, and before the coins are read, so that step 2 is the
        // one to grant.
        op.IncreaseState();
        int coins = f.Pm.coins;
        LiveOpsLocator.liveOpOfCurrentFlow = op;
        op.videoStep = 2;

        Assert.True(op.GrantVideoStep("ADVIEW_test"));
        // The same video reported again pays nothing: the state is now 2, which equals nLevels,
        // and no video step is left.
        Assert.False(op.GrantVideoStep("ADVIEW_test"));
        Assert.Equal(coins + 200, f.Pm.coins);
        Assert.True(op.IsComplete());
        Assert.Null(op.VideoStepDeal());
    }
}
