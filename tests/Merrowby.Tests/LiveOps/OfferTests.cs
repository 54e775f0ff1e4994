/*
 * Checks which pack the weekend offer sells, that a one-time offer goes away once bought, and how
 * the festive decoration appears and disappears. The offer tests preset the stored index and date,
 * then build an OfferLiveOp, which already chooses its deal while being built; ChooseDeals and
 * LoadAdHocResources choose again. The decoration tests change a stored switch and step the host,
 * because the controller reacts to the switch during a frame.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

namespace Merrowby.Tests.LiveOps;

/// <summary>The weekend rotation, one-time offers and the festive decoration, by the clock the test moves.</summary>
public sealed class OfferTests : IDisposable
{
    // A Saturday; the Sunday before it is six days back.
    static readonly DateTime Saturday = new(2023, 11, 11, 10, 0, 0);
    readonly LiveOpWorld w = new(Saturday.AddDays(-1));
    public void Dispose() => w.Dispose();

    const string PackKey = "W_pack", DateKey = "W_date";

    static LiveOpInfo Weekend(int packs)
    {
        var i = new LiveOpInfo
        {
            liveOpName = ConstantStrings.WeekendOfferLiveOpName, liveOpType = LiveOpType.Offer, inWeekends = true,
            playerPrefActiveInLastSession = "W_last", playerPrefLastPackOffered = PackKey, playerPrefDateTimeOfLastPackOffer = DateKey,
        };
        // A reward entry first: the rotation counts only the packs.
        i.deals.Add(new OfferTypeDeal { offerType = OfferType.Reward, deal = new Deal { uniquePackID = "gift" } });
        // The ID carries the position among the packs, so a test can compare the chosen deal with
        // an expected index.
        for (int k = 0; k < packs; k++) i.deals.Add(new OfferTypeDeal { offerType = OfferType.Offer, deal = new Deal { uniquePackID = "pack" + k } });
        return i;
    }

    OfferLiveOp Op(LiveOpInfo info)
    {
        w.Configure(info);
        return new OfferLiveOp(info);
    }

    /// <summary>
    /// With three packs, index 2 moves to 3 and wraps to 0 on a new weekend. A stale 7 moves to 8,
    /// which wraps to 2. On a weekday nothing moves, so 5 only wraps to 2 and no date is written.
    /// Without an earlier date the stored pack is offered as it is.
    /// </summary>
    public static TheoryData<string, int, int, double?, int, bool> Rotation => new()
    {
        // case, days from Saturday, stored index, last offering (days from Saturday; null none), expected, date written
        { "new Saturday moves on and wraps", 0, 2, -6, 0, true },
        { "the same weekend's Sunday keeps it", 1, 0, 0, 0, true },
        { "a weekday shows the stored pack", 4, 1, -6, 1, false },
        { "an index past a shortened list wraps", 4, 5, -6, 2, false },
        { "first weekend ever offers the stored pack", 0, 0, null, 0, true },
        { "a new weekend from a stale index", 0, 7, -13, 2, true },
    };

    [Theory, MemberData(nameof(Rotation))]
    public void The_weekend_pack_rotates_once_per_weekend(string why, int day, int stored, double? lastDays, int expected, bool dateWritten)
    {
        _ = why;
        w.SetNow(Saturday.AddDays(day));
        Prefs.SetInt(PackKey, stored);
        if (lastDays is { } d) Prefs.SetString(DateKey, DatesManager.GetStringFromDateTime(Saturday.AddDays(d)));
        // Read before the offer is built, because building it may already write a new date.
        string before = Prefs.GetString(DateKey, "");
        var op = Op(Weekend(3));
        Assert.Equal("pack" + expected, op.deal!.uniquePackID);
        Assert.Equal(dateWritten, Prefs.GetString(DateKey, "") != before);
        // A second launch the same day changes nothing.
        op.ChooseDeals();
        // The date now stored belongs to this weekend, so choosing again must not move the index
        // on.
        Assert.Equal("pack" + expected, op.deal!.uniquePackID);
    }

    [Fact]
    public void A_game_running_from_Friday_into_Saturday_offers_the_new_pack_at_the_next_launch()
    {
        w.SetNow(Saturday.AddDays(-1));
        // The last offering was the Sunday before, so the coming Saturday counts as a new weekend.
        // No index is stored, and the first pack shows on Friday.
        Prefs.SetString(DateKey, DatesManager.GetStringFromDateTime(Saturday.AddDays(-6)));
        var op = Op(Weekend(3));
        Assert.Equal("pack0", op.deal!.uniquePackID);
        w.Advance(TimeSpan.FromDays(1));
        // The same object lives on across midnight and has to choose again here, moving from pack
        // 0 to pack 1 and storing the new index.
        op.LoadAdHocResources();
        Assert.Equal("pack1", op.deal!.uniquePackID);
        Assert.Equal(1, Prefs.GetInt(PackKey, -1));
    }

    [Fact]
    public void A_weekend_offer_without_packs_sells_nothing_and_says_so()
    {
        w.SetNow(Saturday);
        // Only the reward entry is left in the list, and it does not count as a pack, so there is
        // no deal to sell.
        var op = Op(Weekend(0));
        Assert.Null(op.deal);
        Assert.False(op.AreAdHocAvailabilityConditionsMet());
        Assert.True(w.LogCount("has no pack of type Offer") > 0);
        Assert.True(w.LogCount("shows no card") > 0);
    }

    [Theory]
    [InlineData("OldChristmasOffer")]
    [InlineData("NiceToMeetYouOffer")]
    [InlineData("SomeOneTimeOffer")]
    public void A_one_time_offer_is_gone_in_its_window_once_taken(string name)
    {
        // The window is always open, so once the offer is bought only the purchase can make it
        // unavailable.
        var info = new LiveOpInfo
        {
            liveOpName = name, liveOpType = LiveOpType.Offer, always = true, isNonConsumable = true,
            playerPrefPurchased = name + "_bought", playerPrefActiveInLastSession = name + "_last",
            deals = { new OfferTypeDeal { offerType = OfferType.Offer, deal = new Deal { uniquePackID = name } } },
        };
        var op = Op(info);
        Assert.True(op.AreAdHocAvailabilityConditionsMet());
        op.SetPurchased(true);
        Assert.False(op.AreAdHocAvailabilityConditionsMet());
        Assert.False(op.LastOpportunity());
        // The stored flag must have been written as 0; a key left alone would give -1.
        Assert.Equal(0, Prefs.GetInt(name + "_last", -1));
    }

    [Fact]
    public void A_double_offer_shows_its_first_two_deals_and_one_deal_alone_when_it_has_one()
    {
        var info = new LiveOpInfo { liveOpName = "Pair", liveOpType = LiveOpType.Offer, always = true, isDouble = true };
        info.deals.Add(new OfferTypeDeal { deal = new Deal { uniquePackID = "a" } });
        var op = Op(info);
        Assert.Equal("a", op.deal!.uniquePackID);
        Assert.Null(op.deal2);
        // Added to the record after the offer was built. The next choice reads the list again, so
        // no new offer is needed.
        info.deals.Add(new OfferTypeDeal { deal = new Deal { uniquePackID = "b" } });
        op.ChooseDeals();
        Assert.Equal("b", op.deal2!.uniquePackID);
    }

    // ---- the festive decoration ----------------------------------------------------------------

    const string Switch = "X_on";

    ChristmasDecorationController Festive(out SceneObject hidden)
    {
        // The record names the stored key that switches the decoration, so it is registered before
        // the decoration is built.
        w.Configure(new LiveOpInfo
        {
            liveOpName = ConstantStrings.OldChristmasOfferLiveOpName, liveOpType = LiveOpType.Offer,
            playerPrefDecorationActivated = Switch, playerPrefPurchased = "X_bought",
        });
        var root = ChristmasDecorationBuilder.Build(null, System.Numerics.Vector3.Zero);
        var c = root.GetComponent<ChristmasDecorationController>()!;
        // A plain object that must be hidden while the decoration shows and come back when it
        // goes.
        hidden = new SceneObject("Plain bench");
        c.objectsToHide.Add(hidden);
        return c;
    }

    [Fact]
    public void Switched_on_with_its_animation_the_pieces_pop_in_one_by_one_and_the_flow_ends_after()
    {
        var c = Festive(out var hidden);
        w.Progress.christmasDecorationAnimationNeeded = true;
        w.Progress.liveOpFlowInCourse = true;
        Prefs.SetInt(Switch, 1);
        // A single frame notices the switch: it hides the plain object, starts the snow and uses
        // up the animation flag, so the animation is not started twice.
        w.World.Host.Step();
        Assert.True(c.showing);
        Assert.False(hidden.activeSelf);
        Assert.True(c.psSnow!.isEmitting);
        Assert.False(w.Progress.christmasDecorationAnimationNeeded);
        int n = c.spritesRenderers.Count;
        Assert.True(n > 3);
        // One more piece shows every 0.05 s (three frames); the last ones are still hidden early on.
        w.World.Host.Step(6);
        int shown = c.spritesRenderers.Count(r => r.enabled);
        // Seven frames have run at three frames a piece, so about two or three pieces are out. The
        // range leaves room for a frame either way.
        Assert.InRange(shown, 2, 4);
        // Allows up to eight seconds at 60 frames a second, and fails if the animation is still
        // running then.
        Assert.True(w.World.Host.StepUntil(() => !c.animating, 60 * 8));
        Assert.All(c.spritesRenderers, r => Assert.True(r.enabled && r.color.a > 0.99f));
        // Popping in changes the scale of the pieces, so each one has to finish at exactly the
        // size it started with.
        for (int i = 0; i < n; i++) Assert.Equal(c.originalScale[i], c.spritesRenderers[i].transform.localScale);
        Assert.False(w.Progress.liveOpFlowInCourse);
    }

    [Fact]
    public void Switched_off_with_the_snow_on_it_shows_the_objects_takes_the_plain_skin_and_fades_in_two_seconds()
    {
        var c = Festive(out var hidden);
        Prefs.SetInt(Switch, 1);
        // The animation flag is not set yet, so the decoration appears at once and only the
        // switching off below is animated.
        w.World.Host.Step();
        Assert.True(c.christmasDecoration!.activeSelf);
        w.Progress.christmasDecorationAnimationNeeded = true;
        Prefs.SetInt(Switch, 0);
        w.World.Host.Step();
        // The plain object returns and the snow goes in the first frame, while the pieces
        // themselves are still fading.
        Assert.True(hidden.activeSelf);
        Assert.False(c.showing);
        Assert.False(c.psSnow!.gameObject.activeSelf);
        // Halfway through the fade every piece is half seen; at 2 s the decoration is gone.
        w.World.Host.Step(60);
        Assert.All(c.spritesRenderers, r => Assert.InRange(r.color.a, 0.05f, 0.95f));
        // With the frame that saw the switch and the 60 above, this makes 123 frames, just over
        // the 120 that two seconds take.
        w.World.Host.Step(62);
        Assert.False(c.christmasDecoration.activeSelf);
        Assert.False(c.animating);
    }

    [Fact]
    public void Without_the_animation_flag_the_switch_shows_and_hides_at_once()
    {
        var c = Festive(out _);
        Prefs.SetInt(Switch, 1);
        w.World.Host.Step();
        Assert.True(c.christmasDecoration!.activeSelf);
        Assert.False(c.animating);
        Prefs.SetInt(Switch, 0);
        // Without the flag there is no fade, so the decoration must be gone after this one frame.
        w.World.Host.Step();
        Assert.False(c.christmasDecoration.activeSelf);
    }
}
