/*
 * Drives a gift from the reward notice to the lives pill and checks that it is granted once and
 * the cafe is freed. Notices go through EventsManager, the filler sums them into unclaimedRewards
 * and a display queue, and RewardDisplay shows them one at a time as a box or a panel. Claiming
 * changes the progress at once, while the pill changes only when the flying heart lands or the
 * flight is given up. GiftWorld wires these parts together and must be disposed, because it
 * listens to a static event.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Tests.Ui;

namespace Merrowby.Tests.Economy;

// Its allocation check counts this thread's bytes over whole seconds of frames: beside other tests the host's
// bookkeeping now and then lands on this thread in both seconds, so the class runs with the process to itself.
[Collection("Statics")]
public class GiftPipelineTests
{
    // One cafe with the gift pipeline on it, the shared canvas with its lives pill and a progress to grant into.
    sealed class GiftWorld : IDisposable
    {
        public readonly PanelWorld Panels = new();
        public readonly ProgressManager Pm;
        public readonly RewardDisplay Display;
        public readonly RewardDisplayInfoFiller Filler;
        public readonly PushRewardNotificationObserver Observer;
        /// <summary>
        /// Counts the lives events carrying -1, the value for infinite lives, so a gift granted
        /// twice shows as 2.
        /// </summary>
        public int infiniteGrants;

        public GiftWorld()
        {
            // The manager is static, so one that already exists is reused and a new one is made
            // only when there is none.
            Pm = ProgressManager.manager ?? new SceneObject("Progress").AddComponent<ProgressManager>();
            // Starting from two finite lives makes the change visible: the pill reads "2" until
            // the gift lands.
            Pm.lifes = 2;
            Pm.infiniteLifes = false;
            var cafeUi = new SceneObject("CafeUi").AddComponent<UIManager>();
            Panels.Ui.uiManager = cafeUi;
            var world = new SceneObject("CafeWorld");
            Display = RewardDisplay.Attach(world, out Filler, out Observer);
            var init = world.AddComponent<InitGame>();
            // Disabled before the first step, as it is needed here only to lead the shared UI to
            // the reward display.
            init.enabled = false;
            init.rewardDisplay = Display;
            Panels.Ui.initGame = init;
            Panels.Ui.ShowStatusPanel();
            EventsManager.OnLifesUpdated += CountInfinite;
            Panels.Step();
        }

        void CountInfinite(int lifes) { if (lifes == -1) infiniteGrants++; }

        public bool PillShowsInfinite => Panels.Ui.infiniteLifes!.activeSelf;

        /// <summary>
        /// Notices sent in one call are filled together and become one reward per name; a second
        /// call makes a separate entry in the queue.
        /// </summary>
        public void Gift(params (string name, int quantity)[] notices)
        {
            foreach (var (name, quantity) in notices) EventsManager.FireRewardReceived(name, quantity);
            Filler.FillRewardData();
        }

        public void Dispose()
        {
            EventsManager.OnLifesUpdated -= CountInfinite;
            Panels.Dispose();
        }
    }

    [Fact]
    public void Notices_are_summed_by_name_unknown_ones_dropped_and_shown_first_in_first_out()
    {
        using var g = new GiftWorld();
        // With nothing waiting, DisplayReward returns false.
        Assert.False(g.Display.DisplayReward(true));

        // Names are matched without regard to case, so 60 + 30 make one reward of 90 while "Coins"
        // is dropped. The next call adds 15, which makes 105 unclaimed in two separate gifts.
        g.Gift(("InfiniteLives", 60), ("Coins", 500), ("infinitelives", 30));
        g.Gift(("InfiniteLives", 15));
        Assert.Equal(new Dictionary<string, int> { ["InfiniteLives"] = 105 }, g.Pm.unclaimedRewards);
        // The dropped name has to appear in the log.
        Assert.Contains(g.Panels.World.LogLines, l => l.Contains("\"Coins\"", StringComparison.Ordinal));

        Assert.True(g.Display.DisplayReward(true));
        Assert.Equal("+90 m", g.Display.currentReward!.text);
        Assert.Equal(90, g.Display.currentReward.quantity);
        // While one is current, asking again shows nothing new.
        var first = g.Display.currentReward;
        Assert.True(g.Display.DisplayReward(true));
        Assert.Same(first, g.Display.currentReward);
        // The gift of 90 has left the queue to become the current one, so only the 15 is still
        // waiting.
        Assert.Equal(1, g.Display.rewardInfoForDisplay.Count);

        g.Display.ClaimReward();
        // The current reward is cleared at the end of the flight and not by the claim itself,
        // hence the stepping.
        Assert.True(g.Panels.World.StepUntil(() => g.Display.currentReward == null, 150));
        // A claim takes only its own quantity off: 105 less 90 leaves 15.
        Assert.Equal(new Dictionary<string, int> { ["InfiniteLives"] = 15 }, g.Pm.unclaimedRewards);
        Assert.True(g.Display.DisplayReward(true));
        Assert.Equal("+15 m", g.Display.currentReward!.text);
    }

    /// <summary>
    /// What is done to the flight straight after the claim; None is the undisturbed run.
    /// </summary>
    public enum Interference { None, DoubleClaim, EscapeDuringFlight, TweensKilled, HeartDestroyed }

    // Whatever happens after Claim, the gift is granted once, the pill turns when the heart lands (or when the
    // flight is given up), and the cafe takes taps again within the bound.
    [Theory]
    [InlineData(Interference.None)]
    [InlineData(Interference.DoubleClaim)]
    [InlineData(Interference.EscapeDuringFlight)]
    [InlineData(Interference.TweensKilled)]
    [InlineData(Interference.HeartDestroyed)]
    public void A_claimed_gift_is_granted_once_and_the_cafe_unblocks(Interference what)
    {
        using var g = new GiftWorld();
        g.Gift(("InfiniteLives", 60));
        Assert.True(g.Display.DisplayReward(true));
        g.Panels.Step();
        Assert.True(g.Panels.Ui.metagameUIBlocked);
        Assert.True(g.Display.IsRewardShown());

        g.Panels.World.Tap(g.Panels.World.FindButton("ClaimRewardButton"));
        // The progress changed and was marked at Claim; the pill still shows the old lives.
        Assert.True(g.Pm.infiniteLifes);
        // Sixty minutes are held as 60 * 60 = 3600 seconds.
        Assert.Equal(3600f, g.Pm.restLifeTimer);
        Assert.Empty(g.Pm.unclaimedRewards);
        Assert.False(g.PillShowsInfinite);
        Assert.Equal("2", g.Panels.Ui.countLifesText!.text);
        Assert.True(g.Panels.Ui.metagameUIBlocked);

        switch (what)
        {
            case Interference.DoubleClaim: g.Display.ClaimReward(); break;
            case Interference.EscapeDuringFlight: g.Panels.Escape(); break;
            // With its tweens gone the heart never lands, so the cafe can only be freed by the
            // time limit.
            case Interference.TweensKilled: TweenEngine.KillAll(); break;
            case Interference.HeartDestroyed:
                var heart = g.Display.rewardAnimation!.flyingHeart!;
                SceneObject.Destroy(heart.gameObject);
                break;
        }
        // The bound is in seconds and the world steps 60 frames a second; two frames are added as
        // slack.
        var unblocked = g.Panels.World.StepUntil(() => !g.Panels.Ui.metagameUIBlocked, (int)(RewardDisplay.FinishBound * 60) + 2);
        Assert.True(unblocked, "the cafe stayed blocked after the gift");
        Assert.True(g.PillShowsInfinite);
        Assert.Equal(0, g.Panels.Ui.FlightsInTheAir);
        Assert.Null(g.Display.currentReward);
        Assert.False(g.Display.rewardPanel!.activeSelf);
        Assert.False(g.Display.IsRewardWaiting());
        // One more second gives a late landing or a second finish the chance to grant again before
        // the count is read.
        g.Panels.Seconds(1f);
        Assert.Equal(1, g.infiniteGrants);
        Assert.Equal(3600f, g.Pm.restLifeTimer);
    }

    [Fact]
    public void The_heart_lands_on_the_lives_pill_after_a_second_at_seven_tenths()
    {
        using var g = new GiftWorld();
        g.Gift(("InfiniteLives", 60));
        g.Display.DisplayReward(true);
        g.Panels.Step();
        g.Panels.World.Tap(g.Panels.World.FindButton("ClaimRewardButton"));
        var heart = g.Display.rewardAnimation!.flyingHeart!;
        Assert.True(heart.gameObject.activeSelf);
        Assert.True(g.Display.rewardAnimation.Flying);
        // The extra 0.05 seconds carries the flight past its last frame.
        g.Panels.Seconds(RewardAnimation.FlightSeconds + 0.05f);
        var pill = g.Panels.Ui.lifesIcon!.worldCenter;
        // Horizontal and vertical distance are summed and may come to at most one unit.
        Assert.InRange(Math.Abs(heart.transform.position.X - pill.X) + Math.Abs(heart.transform.position.Y - pill.Y), 0f, 1f);
        Assert.Equal(RewardAnimation.scaleToMatchHeartStatus, heart.transform.localScale.X, 3);
        Assert.False(g.Panels.Ui.metagameUIBlocked);
        Assert.True(g.PillShowsInfinite);
    }

    [Fact]
    public void The_gift_box_pops_in_and_opens_the_panel_once_per_gift_and_not_while_the_cafe_is_busy()
    {
        using var g = new GiftWorld();
        g.Gift(("InfiniteLives", 60));
        g.Observer.Update(); // the observer's first look does nothing before its interval
        // Filling the timer to its interval makes the next Update do its check without waiting.
        g.Observer.accumTime = g.Observer.timeForCheck;
        g.Observer.Update();
        var box = g.Display.rewardGiftButtonImage!;
        Assert.True(g.Display.IsGiftButtonShown);
        Assert.False(g.Display.IsRewardShown());
        // The box starts at scale 0 and has grown to full size within a quarter of a second.
        Assert.Equal(0f, box.transform.localScale.X);
        g.Panels.Seconds(0.25f);
        Assert.Equal(1f, box.transform.localScale.X, 3);

        g.Panels.Ui.metagameUIBlocked = true;
        // A tap on the box while the UI is blocked must be ignored and must not use up the gift.
        g.Panels.World.Tap(g.Panels.World.FindButton("GiftButton"));
        Assert.False(g.Display.IsRewardShown());
        g.Panels.Ui.metagameUIBlocked = false;
        g.Panels.Seconds(0.6f); // past the tap lock

        g.Panels.World.Tap(g.Panels.World.FindButton("GiftButton"));
        Assert.True(g.Display.IsRewardShown());
        // A second request to open, with the panel already open, must neither take another reward
        // nor bring the box back.
        g.Display.HideButtonAndShowPanel();
        g.Panels.Seconds(0.3f);
        Assert.False(box.gameObject.activeSelf);
        Assert.Equal(1, g.Display.rewardPanel!.activeSelf ? 1 : 0);
        // The only reward was taken off the queue by the opening, once.
        Assert.Empty(g.Display.rewardInfoForDisplay.rewardInfoPanel);

        g.Panels.World.Tap(g.Panels.World.FindButton("ClaimRewardButton"));
        Assert.True(g.Panels.World.StepUntil(() => !g.Panels.Ui.metagameUIBlocked, 130));
        Assert.Equal(1, g.infiniteGrants);
    }

    [Fact]
    public void Escape_opens_a_waiting_gift_box_and_then_claims()
    {
        using var g = new GiftWorld();
        g.Gift(("InfiniteLives", 30));
        // Passing false shows the waiting box; true opens the panel directly.
        g.Display.DisplayReward(false);
        g.Panels.Step();
        g.Panels.Escape();
        Assert.True(g.Display.IsRewardShown());
        // The first Escape only opens the panel, so nothing is granted until the second one
        // claims.
        Assert.False(g.Pm.infiniteLifes);
        g.Panels.Escape();
        Assert.True(g.Pm.infiniteLifes);
        Assert.Equal(1800f, g.Pm.restLifeTimer);
        Assert.True(g.Panels.World.StepUntil(() => !g.Display.IsRewardWaiting(), 130));
    }

    [Fact]
    public void A_saved_gift_under_another_spelling_or_of_an_unknown_kind_is_mended_at_restore()
    {
        using var g = new GiftWorld();
        // Written straight into the saved rewards, as a loaded progress would have them, with no
        // notice fired.
        g.Pm.unclaimedRewards["infiniteLIVES"] = 20;
        g.Pm.unclaimedRewards["InfiniteLives"] = 40;
        g.Pm.unclaimedRewards["Gems"] = 5;
        g.Pm.unclaimedRewards["Broken"] = -3;
        g.Filler.FillRewardData();
        // The two spellings are merged into 20 + 40 = 60, and the unknown kinds are removed, the
        // one with a negative amount among them. The mended gift can then be shown and claimed
        // like any other.
        Assert.Equal(new Dictionary<string, int> { ["InfiniteLives"] = 60 }, g.Pm.unclaimedRewards);
        Assert.True(g.Display.DisplayReward(true));
        g.Display.ClaimReward();
        Assert.Empty(g.Pm.unclaimedRewards);
    }

    [Fact]
    public void A_frame_with_the_gift_panel_turning_or_the_box_waiting_allocates_nothing()
    {
        using var g = new GiftWorld();
        g.Gift(("InfiniteLives", 60));
        g.Display.DisplayReward(false);
        // Lets the box finish popping in, so that its opening tween is not measured.
        g.Panels.Seconds(0.5f);
        // Starts the observer's interval from zero, so the measurement begins at a known point.
        g.Observer.accumTime = 0f;
        // A steady cost shows in every second; the test host now and then leaves a one-off few hundred bytes on
        // this thread at no fixed frame, so the quieter of two seconds is what the frame itself costs.
        long Measure()
        {
            // A second that is not measured takes up the one-time costs of the state just entered.
            g.Panels.Seconds(1f);
            long best = long.MaxValue;
            for (int i = 0; i < 2; i++)
            {
                // The counter covers this thread only and never falls, so the difference is what
                // the 60 frames allocated.
                long before = GC.GetAllocatedBytesForCurrentThread();
                g.Panels.Step(60);
                best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            return best;
        }
        long waiting = Measure();
        // Moves from the waiting box to the open panel, so each state is measured by itself and
        // both must come to 0 bytes.
        g.Display.HideButtonAndShowPanel();
        long turning = Measure();
        Assert.Equal((0L, 0L), (waiting, turning));
    }
}
