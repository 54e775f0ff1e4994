/*
 * Checks the shipped live-event content and proves that LiveOpContentValidator notices when it is
 * damaged. Shipped loads the real records, art and texts; one test expects no problems, and the
 * fault theory edits a loaded set in one named way and looks for the matching message. Faults and
 * the switch in that theory are joined by the fault's name and must be extended together. The last
 * two tests leave the validator aside and check the button icons and which events are on for a new
 * player.
 */
using Merrowby.Platform.Content;

namespace Merrowby.Tests.LiveOps;

public class LiveOpContentTests
{
    /// <summary>
    /// Resets the static game state, points the content root at the folder beside the test binaries
    /// and loads from there. The path must be set before Load, which reads through it, and after
    /// Reset, so that the reset cannot undo it.
    /// </summary>
    static LiveOpContent Shipped()
    {
        GameStatics.Reset();
        ContentRoot.Path = Path.Combine(AppContext.BaseDirectory, "content");
        return LiveOpContent.Load();
    }

    [Fact]
    public void The_shipped_live_events_their_art_and_texts_hold_together()
    {
        var c = Shipped();
        var problems = LiveOpContentValidator.Validate(c);
        // The whole list goes into the failure message, so one run shows everything that needs
        // correcting in the content.
        Assert.True(problems.Count == 0, "Refused:\n" + string.Join("\n", problems));
        // An exact count: adding or removing a shipped record means changing this number too.
        Assert.Equal(10, c.infos.Count);
        // Some pieces of art are left out, to show the panel hiding them.
        Assert.Contains(c.art.Values, a => a!.topLeftDeco.Length == 0);
    }

    /// <summary>
    /// Pairs a fault name with a piece of the message it must cause. The name selects a case in the
    /// theory's switch; a name without a case leaves the content whole, so no message appears and
    /// the row fails. The text is matched as a substring and may stop early, as the last row does
    /// after "isRoadmapDeal".
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "unknown-kind", "GenericSales: unknown kind 9" },
        { "same-name", "Roadmap: the name is used twice" },
        { "fixed-name-missing", "the event \"WeekendOffer\" has no record" },
        { "shared-pref", "playerPrefActiveInLastSession \"LiveOp_CoffeePass_ActiveInLastSession\" is also used by CoffeePass.playerPrefActiveInLastSession" },
        { "empty-level-key", "WeekendOffer: levelRequiredKey is empty" },
        { "shared-key-disagrees", "SpringDecoration: default of \"pass_end\" is \"@install+23d 23:59:59\" but CoffeePass registers \"@install+34d 23:59:59\"" },
        { "bad-date", "OldChristmasOffer: end date \"@12-32 23:59:59\" does not read" },
        { "bad-weekday", "Roadmap: weekday list \"0,1,7\" is not weekday numbers 0-6" },
        { "after-level-no-days", "NiceToMeetYouOffer: an after-level window needs nDaysActive above 0" },
        { "pass-ends-today", "CoffeePass: the end date may not be relative to today" },
        { "unknown-art", "GenericSales: art topLeftDeco \"liveop_deco_unicorn\" is not drawn by the game" },
        { "bad-colour", "WeekendOffer: colour headerColor \"pink\" does not read" },
        { "spanish-missing", "Roadmap: description term \"LiveOps/Roadmap/Description\" is missing in es.json" },
        { "deco-count", "SpringDecoration: numberOfDecorations is 6 but the event has 5 decorations" },
        { "deco-same-slot", "SpringDecoration: two decorations for SIDEWALK" },
        { "deco-gift-past-count", "SpringDecoration: a gift at 6 decorations of 5" },
        { "deco-unknown-picture", "SpringDecoration: thumbnail \"deco_unicorn\" is not drawn by the game" },
        { "pass-level-free", "CoffeePass: level 2 needs 0 tokens" },
        { "pass-deal-not-first", "CoffeePass: deals[0] must be the pass, of offer type CoffeePass" },
        { "pass-unknown-card", "CoffeePass: buyCoffeePassPanelLocation \"LiveOps/CoffeePassBuyy\" is not a card the game builds" },
        { "pass-prize-untranslated", "CoffeePass: level 3 standardReward packName term \"Pass/Nothing\" is missing in en.json" },
        { "streak-gifts-short", "BoosterOpenBarStreak: giftPerStatus has 2 entries but nStates 4 needs 3" },
        { "streak-pointer-short", "LiveOps/Art/BoosterOpenBarStreak: pointerPositions has 3 entries but nStates 4 needs 4" },
        { "streak-jar-short", "LiveOps/Art/BoosterOpenBarStreak: bnContainerSpritePerStatus has 2 entries but nStates 4 needs 3" },
        { "streak-tiers-unordered", "BoosterOpenBarStreak: levelTiers are not ascending at tier 3 (30 then 30)" },
        { "streak-unknown-gift", "BoosterOpenBarStreak: the gift of state 2 shows \"streak_gift_unicorn\", which is not drawn by the game" },
        { "streak-unknown-jar", "LiveOps/Art/BoosterOpenBarStreak: containerSpritePerStatus \"streak_jar_9\" is not drawn by the game" },
        { "streak-tier-untranslated", "BoosterOpenBarStreak: tier 2 available term \"Streak/Nope\" is missing in es.json" },
        { "weekend-no-offer", "WeekendOffer: no deal of offer type Offer, so the card has nothing to sell" },
        { "offer-unknown-thumbnail", "WeekendOffer: deals[1] thumbnail \"bank_unicorn\" is not drawn by the game" },
        { "reward-no-gift", "FirstPurchaseBoostReward: no deal of offer type Reward, so there is no gift to give" },
        { "roadmap-step-twice", "Roadmap: 2 deals of step type Roadmap2, one is needed" },
        { "roadmap-step-missing", "Roadmap: 0 deals of step type Roadmap3, one is needed" },
        { "roadmap-level-mismatch", "Roadmap: the Roadmap4 deal has roadmapLevel 3" },
        { "roadmap-not-marked", "Roadmap: the Roadmap1 deal is not marked isRoadmapDeal" },
    };

    /// <summary>A well-formed four-step ladder to break one step of.</summary>
    static List<OfferTypeDeal> Ladder() => Enumerable.Range(1, 4).Select(step => new OfferTypeDeal
    {
        offerType = OfferType.Roadmap1 + (step - 1),
        deal = new Deal { isRoadmapDeal = true, specialEventOffer = true, roadmapLevel = step, offerType = OfferType.Roadmap1 + (step - 1) },
    }).ToList();

    [Theory, MemberData(nameof(Faults))]
    public void A_fault_in_the_records_is_refused_by_name(string fault, string expected)
    {
        // Loaded anew for each row, because the cases edit the records, art and texts in place.
        var c = Shipped();
        // Single throws when a name is missing or doubled, so a renamed record fails here and does
        // not pass as an undetected fault. In "same-name" and "fixed-name-missing" the lookup
        // finishes before the list changes.
        LiveOpInfo By(string name) => c.infos.Single(i => i.liveOpName == name);
        switch (fault)
        {
            // The cast to an undefined enum value does not throw, so the bad kind travels on to
            // the validator.
            case "unknown-kind": By("GenericSales").liveOpType = (LiveOpType)9; break;
            // Adds the same object a second time, so its preference and level keys are reported as
            // clashes too. The assertion therefore looks for one message among several.
            case "same-name": c.infos.Add(By("Roadmap")); break;
            case "fixed-name-missing": c.infos.Remove(By("WeekendOffer")); break;
            // Records load in name order, so CoffeePass claims the key first and the message
            // blames Roadmap. The same order decides who is blamed in "shared-key-disagrees".
            case "shared-pref": By("Roadmap").playerPrefActiveInLastSession = By("CoffeePass").playerPrefActiveInLastSession; break;
            case "empty-level-key": By("WeekendOffer").levelRequiredKey = ""; break;
            case "shared-key-disagrees": By("SpringDecoration").endDateKey = "pass_end"; break;
            case "bad-date": By("OldChristmasOffer").endDateDefault = "@12-32 23:59:59"; break;
            case "bad-weekday": By("Roadmap").daysActiveDefault = "0,1,7"; break;
            case "after-level-no-days": By("NiceToMeetYouOffer").nDaysActive = 0; break;
            // This text reads well as a date. It is refused because of the kind of event, not
            // because of its form.
            case "pass-ends-today": By("CoffeePass").endDateDefault = "@today+30d"; break;
            case "deco-count": By("SpringDecoration").numberOfDecorations = 6; break;
            case "deco-same-slot": By("SpringDecoration").decorationInfo.decorations[1].decoratedObjectType = DecoratedObjectType.SIDEWALK; break;
            case "deco-gift-past-count": By("SpringDecoration").rewards[1].nDecorations = 6; break;
            case "deco-unknown-picture": By("SpringDecoration").decorationInfo.decorations[0].thumbnail = "deco_unicorn"; break;
            case "unknown-art": c.art[By("GenericSales").liveOpArtLocation]!.topLeftDeco = "liveop_deco_unicorn"; break;
            case "bad-colour": c.art[By("WeekendOffer").liveOpArtLocation]!.headerColor = "pink"; break;
            case "spanish-missing": c.texts["es"].Remove("LiveOps/Roadmap/Description"); break;
            // Index 2 is used because level 0 is allowed to need no tokens.
            case "pass-level-free": By("CoffeePass").coffeePassRewards[2].tokensNeeded = 0; break;
            // Inserting at the front pushes the pass to index 1; the pass is still in the list but
            // no longer where it must be.
            case "pass-deal-not-first": By("CoffeePass").deals.Insert(0, new OfferTypeDeal { offerType = OfferType.Offer }); break;
            case "pass-unknown-card": By("CoffeePass").buyCoffeePassPanelLocation = "LiveOps/CoffeePassBuyy"; break;
            case "pass-prize-untranslated": By("CoffeePass").coffeePassRewards[3].standardReward!.packName = "Pass/Nothing"; break;
            case "streak-gifts-short": By("BoosterOpenBarStreak").giftPerStatus.RemoveAt(2); break;
            // With four states there are four pointer positions but three gifts, so removing one
            // leaves 3 where 4 are needed.
            case "streak-pointer-short": c.art[By("BoosterOpenBarStreak").liveOpArtLocation]!.pointerPositions.RemoveAt(0); break;
            case "streak-jar-short": c.art[By("BoosterOpenBarStreak").liveOpArtLocation]!.bnContainerSpritePerStatus.RemoveAt(1); break;
            // The tier before it is 30 as well, so this shows that equal tiers are refused, not
            // just falling ones. Index 2 is reported as tier 3.
            case "streak-tiers-unordered": By("BoosterOpenBarStreak").levelTiers[2] = 30; break;
            case "streak-unknown-gift": By("BoosterOpenBarStreak").giftPerStatus[1].giftSprite = "streak_gift_unicorn"; break;
            case "streak-unknown-jar": c.art[By("BoosterOpenBarStreak").liveOpArtLocation]!.containerSpritePerStatus[0] = "streak_jar_9"; break;
            // The new term gets an English text on purpose, which leaves Spanish as the one
            // language where it is missing.
            case "streak-tier-untranslated": By("BoosterOpenBarStreak").locKeyAvailableTexts[1] = "Streak/Nope"; c.texts["en"]["Streak/Nope"] = "From {[LVL_NUMBER]}"; break;
            case "weekend-no-offer": By("WeekendOffer").deals.ForEach(d => d.offerType = OfferType.Reward); break;
            case "offer-unknown-thumbnail": By("WeekendOffer").deals[1].deal.thumbnail = "bank_unicorn"; break;
            case "reward-no-gift": By("FirstPurchaseBoostReward").deals.Clear(); break;
            // The Ladder replaces the shipped deals so that the indexes are known. Retyping the
            // third step leaves two deals of step 2 and none of step 3; the row looks for the
            // first of those messages.
            case "roadmap-step-twice": By("Roadmap").deals = Ladder(); By("Roadmap").deals[2].offerType = OfferType.Roadmap2; break;
            // The gap is made in the middle. Step 4 still sets the ladder's length, so the empty
            // step 3 is visited; taking away the top step could simply make the ladder shorter.
            case "roadmap-step-missing": By("Roadmap").deals = Ladder(); By("Roadmap").deals.RemoveAt(2); break;
            case "roadmap-level-mismatch": By("Roadmap").deals = Ladder(); By("Roadmap").deals[3].deal.roadmapLevel = 3; break;
            case "roadmap-not-marked": By("Roadmap").deals = Ladder(); By("Roadmap").deals[0].deal.isRoadmapDeal = false; break;
        }
        var problems = LiveOpContentValidator.Validate(c);
        // Other problems may appear beside the expected one, since a single edit can break several
        // rules.
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Each_sale_and_offer_button_shows_what_it_sells_and_no_two_look_alike()
    {
        var c = Shipped();
        // The drawings must be registered before the catalogue can answer for them.
        LiveOpArtDrawings.RegisterAll();
        var icons = c.infos.Where(i => i.liveOpType is LiveOpType.Sales or LiveOpType.Offer).Select(i => i.iconImage).ToList();
        // Guards the checks below, which would all pass on an empty list.
        Assert.True(icons.Count >= 3);
        Assert.All(icons, n => Assert.True(Merrowby.Platform.Drawing.ArtCatalogue.Has(n), $"\"{n}\" is not drawn"));
        Assert.Equal(icons.Count, icons.Distinct().Count());
        // An icon may not be this drawing even if a single event used it, a case the distinct
        // count would let through.
        Assert.DoesNotContain(LiveOpArtDrawings.Tag, icons);
    }

    [Fact]
    public void The_starter_calendar_keeps_some_events_on_from_the_first_day()
    {
        using var w = new LiveOpWorld(new DateTime(2024, 3, 6, 10, 0, 0)); // a Wednesday
        // Set after the world is created and before Load, so the shipped records are the ones read
        // under the world's clock.
        ContentRoot.Path = Path.Combine(AppContext.BaseDirectory, "content");
        LiveOpsLocator.Load();
        RemoteConfigManager.Init(false);
        w.Progress.currentLevel = 30;
        var on = LiveOpsLocator.liveOps.Where(o => o.IsAvailable()).Select(o => o.GetLiveOpName()).ToList();
        // The download reward waits for its address in the settings.
        Assert.Equal(new[] { "BoosterOpenBarStreak", "CoffeePass", "FirstPurchaseBoostReward", "GenericSales", "NiceToMeetYouOffer", "Roadmap" }, on);
        Assert.Equal("6,3,2024,0,0,0", RemoteConfigManager.GetStringValue("pass_start"));
        Assert.Equal("9,4,2024,23,59,59", RemoteConfigManager.GetStringValue("pass_end"));
    }
}
