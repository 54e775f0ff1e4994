/*
 * Runs a four-step ladder through claims, day changes and restarts on a fake clock, and checks the
 * static rules that give each step its state, button and text size. Roadmap builds the op and
 * installs it as the only live op, and Claim moves it up without buying anything. Calling
 * SetPlayerPrefs plays the part of an arrival in the cafe. Tests compare RoadmapLevel with the
 * stored state, because the two differ between the end of a ladder and its reset.
 */
using Merrowby.Platform.Storage;

namespace Merrowby.Tests.LiveOps;

/// <summary>The roadmap's ladder: which step may be claimed, the button each step shows, and when a ladder starts again.</summary>
public sealed class RoadmapTests : IDisposable
{
    /// <summary>
    /// Noon leaves room to move three hours on and remain in the same day's window, which closes at
    /// 23:59:59.
    /// </summary>
    static readonly DateTime Monday = new(2023, 11, 6, 12, 0, 0);
    readonly LiveOpWorld w = new(Monday);
    public void Dispose() => w.Dispose();

    /// <summary>
    /// The same keys go into the live op's configuration, so a test can read what was stored or put
    /// an old date in its place.
    /// </summary>
    const string State = "Rm_state", End = "Rm_end", Completed = "Rm_done", Activation = "Rm_act";

    /// <summary>
    /// Each step pays 100 coins times its level. The level also gives the offer type and the id, so
    /// a deal can be matched to its step.
    /// </summary>
    static OfferTypeDeal Step(int level, bool free) => new()
    {
        offerType = RoadmapLiveOp.OfferTypeOfStep(level),
        deal = new Deal { coins = 100 * level, isFree = free, isRoadmapDeal = true, specialEventOffer = true, roadmapLevel = level, uniquePackID = "rm_" + level },
    };

    /// <summary>
    /// A daily ladder is active on all seven weekdays with a window of one day; otherwise it is
    /// always on and has no such window. The levels in missing get no deal.
    /// </summary>
    RoadmapLiveOp Roadmap(bool daily = true, params int[] missing)
    {
        var info = new LiveOpInfo
        {
            liveOpName = "Rm", liveOpType = LiveOpType.Roadmap, nLevels = 4,
            playerPrefActivationTime = Activation, playerPrefActiveInLastSession = "Rm_last",
            playerPrefRoadmapState = State, playerPrefStoredEndDate = End, playerPrefRoadmapCompletedEnd = Completed,
            always = !daily,
        };
        if (daily) { info.daysActiveKey = "rm_days"; info.daysActiveDefault = "0,1,2,3,4,5,6"; }
        // Odd steps are free and even ones are not, so steps 1 and 3 cost nothing.
        for (int l = 1; l <= 4; l++) if (Array.IndexOf(missing, l) < 0) info.deals.Add(Step(l, l % 2 == 1));
        w.Configure(info);
        var op = new RoadmapLiveOp(info);
        LiveOpsLocator.liveOps = new List<ILiveOp> { op };
        return op;
    }

    static void Claim(RoadmapLiveOp op, int times)
    {
        for (int i = 0; i < times; i++) op.IncreaseState();
    }

    /// <summary>
    /// A level up to the claimed count is collected, the next one is active and later ones are in
    /// the future. With 1 claimed, step 2 is active and step 4 still waits.
    /// </summary>
    [Theory]
    // steps claimed, step, its state
    [InlineData(1, 1, RoadmapDeal.StepState.Collected)]
    [InlineData(1, 2, RoadmapDeal.StepState.Active)]
    [InlineData(1, 3, RoadmapDeal.StepState.Future)]
    [InlineData(1, 4, RoadmapDeal.StepState.Future)]
    [InlineData(0, 1, RoadmapDeal.StepState.Active)]
    [InlineData(4, 4, RoadmapDeal.StepState.Collected)]
    public void Only_the_step_after_the_last_claimed_is_active(int claimed, int level, RoadmapDeal.StepState expected) =>
        Assert.Equal(expected, RoadmapDeal.StateOf(level, claimed));

    /// <summary>
    /// A free step shows Free in both modes. Otherwise the mode decides between a price and a
    /// video, a future step gets the grey form, and a collected one has no button.
    /// </summary>
    [Theory]
    [InlineData(RoadmapDeal.StepState.Active, true, false, RoadmapDeal.StepButton.Free)]
    [InlineData(RoadmapDeal.StepState.Active, true, true, RoadmapDeal.StepButton.Free)]
    [InlineData(RoadmapDeal.StepState.Active, false, false, RoadmapDeal.StepButton.Video)]
    [InlineData(RoadmapDeal.StepState.Active, false, true, RoadmapDeal.StepButton.Price)]
    [InlineData(RoadmapDeal.StepState.Future, true, false, RoadmapDeal.StepButton.FreeGrey)]
    [InlineData(RoadmapDeal.StepState.Future, false, false, RoadmapDeal.StepButton.VideoGrey)]
    [InlineData(RoadmapDeal.StepState.Future, false, true, RoadmapDeal.StepButton.PriceGrey)]
    [InlineData(RoadmapDeal.StepState.Collected, false, true, RoadmapDeal.StepButton.None)]
    public void The_button_matrix(RoadmapDeal.StepState state, bool free, bool dealMode, RoadmapDeal.StepButton expected) =>
        Assert.Equal(expected, RoadmapDeal.ButtonOf(state, free, dealMode));

    /// <summary>
    /// Only a text with both hours and minutes, such as 90 minutes as "1h30m", takes the other font
    /// size.
    /// </summary>
    [Theory]
    [InlineData(90, "1h30m", RoadmapDeal.LongLifesFontSize)]
    [InlineData(120, "2h", RoadmapDeal.ItemFontSize)]
    [InlineData(45, "45'", RoadmapDeal.ItemFontSize)]
    [InlineData(60, "1h", RoadmapDeal.ItemFontSize)]
    public void Infinite_lives_texts(int minutes, string text, float size)
    {
        Assert.Equal(text, DealFields.LifesText(minutes));
        Assert.Equal(size, RoadmapDeal.LifesFontSize(minutes));
    }

    [Fact]
    public void A_completed_ladder_stays_complete_through_later_visits_of_its_window_and_starts_again_the_next_day()
    {
        var op = Roadmap();
        Assert.True(op.IsAvailable());
        op.SetPlayerPrefs(true);
        Claim(op, 4);
        // With 4 of 4 steps claimed the ladder is complete, and that alone makes it unavailable
        // while its window is still open.
        Assert.False(op.IsAvailable());

        // The next arrival in the cafe the same day finds it unavailable: that alone must not reset it.
        w.Advance(TimeSpan.FromHours(3));
        op.SetPlayerPrefs(op.IsAvailable());
        Assert.Equal(4, Prefs.GetInt(State));
        Assert.False(op.IsAvailable());
        Assert.Null(op.ActiveStepDeal());

        // Eight in the morning on the 7th is past the stored end, so the level reads 0 even before
        // anything is reset.
        w.SetNow(Monday.Date.AddDays(1).AddHours(8));
        Assert.Equal(0, op.RoadmapLevel());
        Assert.True(op.IsAvailable());
        op.SetPlayerPrefs(true);
        Assert.Equal(0, Prefs.GetInt(State));
        Assert.Equal("7,11,2023,23,59,59", Prefs.GetString(End));
    }

    [Fact]
    public void A_passed_stored_end_reads_as_a_new_ladder_before_the_reset_and_the_activation_stores_the_new_end()
    {
        var op = Roadmap();
        op.SetPlayerPrefs(true);
        Claim(op, 2);
        // An hour before the fake noon, so the end has passed without the clock moving.
        Prefs.SetString(End, "6,11,2023,11,0,0");
        Assert.Equal(0, op.RoadmapLevel());
        Assert.Equal(2, Prefs.GetInt(State));
        op.SetPlayerPrefs(true);
        Assert.Equal(0, Prefs.GetInt(State));
        Assert.Equal("6,11,2023,23,59,59", Prefs.GetString(End));
    }

    [Theory]
    [InlineData(false, 25, 0)]   // ad mode, a day and more since the edition started
    [InlineData(false, 23, 2)]
    [InlineData(true, 25, 2)]    // the deal mode has no day of its own
    public void In_the_ad_mode_a_ladder_restarts_a_day_after_its_activation(bool dealMode, int hoursLater, int stateAfter)
    {
        LiveOpsLocator.UseSwitches(true, null);
        LiveOpsLocator.editorIAP = dealMode;
        var op = Roadmap(daily: false);
        op.SetPlayerPrefs(true);
        Claim(op, 2);
        w.Advance(TimeSpan.FromHours(hoursLater));
        // Always on, so no window ends here and only the age of the activation can restart it: 25
        // hours is over a day, 23 is not.
        op.SetPlayerPrefs(op.IsAvailable());
        Assert.Equal(stateAfter, Prefs.GetInt(State));
        if (stateAfter == 0) Assert.Equal(DatesManager.GetStringFromCurrentDateTime(), Prefs.GetString(Activation));
    }

    [Fact]
    public void A_step_without_a_deal_counts_as_collected_and_is_skipped()
    {
        // Steps 1 and 3 have no deal, so the level starts at 1. Claiming step 2 carries it to 3 at
        // once, and claiming step 4 completes the ladder.
        var op = Roadmap(true, 1, 3);
        Assert.Equal(1, op.RoadmapLevel());
        Assert.Equal(2, op.ActiveStepDeal()!.roadmapLevel);
        op.IncreaseState();
        Assert.Equal(3, op.RoadmapLevel());
        Assert.Equal(4, op.ActiveStepDeal()!.roadmapLevel);
        op.IncreaseState();
        Assert.True(op.IsComplete());
        Assert.False(op.IsAvailable());
    }

    [Fact]
    public void Switched_off_and_on_again_in_the_same_window_keeps_the_steps_claimed()
    {
        var op = Roadmap();
        op.SetPlayerPrefs(true);
        Claim(op, 2);
        // Being switched off must leave the stored steps alone as long as the window's end hasn't
        // passed.
        op.SetPlayerPrefs(false);
        op.SetPlayerPrefs(true);
        Assert.Equal(2, op.RoadmapLevel());
    }
}
