/*
 * Takes one save folder through three game starts to show that a come-back gift survives an
 * unclaimed exit and is granted once. The first start shows the gift and quits without claiming,
 * the second shows it again and claims it, and the third must show nothing. Each StartupWorld is
 * disposed before the next begins, and keepDataDir leaves the folder in place, so the save file
 * carries the gift from one start to the next.
 */
using System.Text.Json.Nodes;
using Merrowby.Platform.Host;
using Merrowby.Tests.Cafe;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Economy;

public class GiftRestartTests
{
    static JsonObject Saved(string dir) => JsonNode.Parse(File.ReadAllText(Path.Combine(dir, SaveProgress.filePath)))!.AsObject();

    /// <summary>
    /// Gives 0 when the "unclaimedRewards" object is absent and also when it lacks an
    /// "InfiniteLives" entry, so a claimed gift may either be removed or be stored as zero.
    /// </summary>
    static int SavedUnclaimed(string dir) =>
        Saved(dir)["unclaimedRewards"] is JsonObject o && o["InfiniteLives"] is { } v ? v.GetValue<int>() : 0;

    static RewardDisplay PlayUntilGiftOrSequenceEnd(StartupWorld w)
    {
        w.Boot();
        Assert.True(w.StepUntil(() => w.Cafe?.canPlay == true, 900), "the title never became playable");
        w.Tap(w.FindButton("PlayButton"));
        var cafe = w.Cafe!;
        // Accepts either ending, because a start without a gift would otherwise use up its 900
        // steps and fail. Callers must check IsRewardShown themselves to learn which one happened.
        Assert.True(w.StepUntil(() => cafe.sequenceEnded || cafe.rewardDisplay!.IsRewardShown(), 900));
        return cafe.rewardDisplay!;
    }

    [Fact]
    public void A_comeback_gift_left_unclaimed_is_offered_at_the_next_start_and_granted_once()
    {
        var dir = CafeSceneTests.CopyFixture();
        try
        {
            // Away three calendar days.
            var save = Path.Combine(dir, SaveProgress.filePath);
            var json = Saved(dir);
            json["dateOfExit"] = "3/4/2024 10:00:00 AM";
            File.WriteAllText(save, json.ToJsonString());

            using (var w = new StartupWorld(dataDir: dir, keepDataDir: true))
            {
                var gift = PlayUntilGiftOrSequenceEnd(w);
                Assert.True(gift.IsRewardShown(), "no gift after three days away");
                Assert.Equal("+60 m", gift.currentReward!.text);
                // The gift is already in the save while it is still on screen, before the quit is
                // sent.
                Assert.Equal(60, SavedUnclaimed(dir));
                Assert.False(ProgressManager.manager!.infiniteLifes);
                w.Engine.SendQuit();
                w.Step();
            }

            using (var w = new StartupWorld(StartupWorld.DefaultNow.AddMinutes(5), dataDir: dir, keepDataDir: true))
            {
                var gift = PlayUntilGiftOrSequenceEnd(w);
                Assert.True(gift.IsRewardShown(), "the unclaimed gift was not offered again");
                // Still 60: a gift counted again at this start would give 120.
                Assert.Equal(60, gift.currentReward!.quantity);
                Assert.False(gift.IsRewardWaiting() && gift.rewardInfoForDisplay.Count > 0, "the gift was queued twice");
                w.Tap(w.FindButton("ClaimRewardButton"));
                // Saved at Claim: a kill now loses nothing and repeats nothing.
                Assert.Equal(0, SavedUnclaimed(dir));
                Assert.True((bool)Saved(dir)["infiniteLifes"]!);
                Assert.True(w.StepUntil(() => w.Cafe!.sequenceEnded, 900), "the cafe's sequence did not go on after the gift");
            }

            using (var w = new StartupWorld(StartupWorld.DefaultNow.AddMinutes(10), dataDir: dir, keepDataDir: true))
            {
                var gift = PlayUntilGiftOrSequenceEnd(w);
                Assert.False(gift.IsRewardShown());
                Assert.False(gift.IsRewardWaiting());
                // The claim at about minute 5 gave 60 minutes, so the window is still open at
                // minute 10.
                Assert.True(ProgressManager.manager!.infiniteLifes);
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
