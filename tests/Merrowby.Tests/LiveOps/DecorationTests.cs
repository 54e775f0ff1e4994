/*
 * Tests decoration events, in which won levels earn tokens, tokens buy decorations and certain
 * counts of decorations pay a gift. DecorationTests works on the model: it registers small events,
 * acquires decorations through AcquireDecoration and often restarts the world to see what reached
 * the save file. DecorationPanelTests boots the cafe and follows an event read from the game's
 * content through its panel, the preview in the slot and the end of its button. The events live in
 * the static LiveOpsLocator, which the tests replace before they use it.
 */
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Core;
using Merrowby.Tests.Startup;
using Newtonsoft.Json.Linq;

namespace Merrowby.Tests.LiveOps;

public sealed class DecorationTests : IDisposable
{
    readonly CoreWorld world = new();
    public void Dispose() => world.Dispose();

    /// <summary>A decoration event that runs while <see cref="open"/> holds, and stops once complete.</summary>
    sealed class Garden : DecorationLiveOp
    {
        public bool open = true;
        public Garden(LiveOpInfo i) : base(i) { }
        public override bool AreAdHocAvailabilityConditionsMet() => open && !AllDecorationsAcquired();
    }

    /// <summary>
    /// Info takes these in order, one per decoration, so an event built here can have six at most.
    /// LAKE is not among them, which lets tests use it as a slot that belongs to no event.
    /// </summary>
    static readonly DecoratedObjectType[] Slots =
        { DecoratedObjectType.SIDEWALK, DecoratedObjectType.BENCHES, DecoratedObjectType.TREES1, DecoratedObjectType.STREETLIGHTS, DecoratedObjectType.CENTER, DecoratedObjectType.BIN };

    /// <summary>
    /// Decoration k costs 10 * (k + 1) tokens, so six of them cost 10 + 20 + 30 + 40 + 50 + 60 =
    /// 210. A gift is a pair of the count that earns it and the coins it pays; nReward numbers the
    /// gifts from 1.
    /// </summary>
    static LiveOpInfo Info(string name, int decorations, params (int at, int coins)[] gifts)
    {
        var i = new LiveOpInfo
        {
            liveOpName = name, liveOpType = LiveOpType.Decoration, always = true, playerPrefActivationTime = name + "_On",
            levelTokens = 10, hardLevelTokens = 20, superHardLevelTokens = 30, tokenName = "petal", analyticPrefix = "spring",
            numberOfDecorations = decorations,
        };
        for (int k = 0; k < decorations; k++)
            i.decorationInfo.decorations.Add(new Decoration { decoratedObjectType = Slots[k], tokensNeeded = 10 * (k + 1), analyticsName = "d" + k, thumbnail = "deco_bin" });
        for (int n = 0; n < gifts.Length; n++)
            i.rewards.Add(new DecorationReward { nDecorations = gifts[n].at, nReward = n + 1, deal = new Deal { coins = gifts[n].coins, isDecorationReward = true } });
        return i;
    }

    /// <summary>
    /// Registers one Garden per info before the world starts, so startup finds the events in place.
    /// The returned array holds the same objects as LiveOpsLocator.liveOps, and they stay
    /// registered through a Restart, so tests can go on asking them afterwards.
    /// </summary>
    Garden[] Registry(params LiveOpInfo[] infos)
    {
        LiveOpsLocator.liveOpInfos = infos.ToList();
        var ops = infos.Select(i => new Garden(i)).ToArray();
        LiveOpsLocator.liveOps = new List<ILiveOp>(ops);
        var pm = world.Start();
        world.Play();
        pm.currentLevel = 20;
        return ops;
    }

    [Fact]
    public void Gifts_come_at_exactly_their_counts_and_the_last_decoration_ends_the_event()
    {
        var ev = Registry(Info("Garden", 6, (3, 100), (6, 200)))[0];
        var pm = ProgressManager.manager!;
        ev.AvailableTokens = 210;
        var got = new List<int>();
        foreach (var d in ev.Decorations)
        {
            int coins = pm.coins;
            Assert.True(ev.AcquireDecoration(d, out var gift));
            // The gift is null at counts that earn none, and the coins must already have changed
            // by its amount when the call returns: AcquireDecoration pays it, not a later screen.
            Assert.Equal(gift?.deal.coins ?? 0, pm.coins - coins);
            got.Add(pm.coins - coins);
        }
        Assert.Equal(new[] { 0, 0, 100, 0, 0, 200 }, got);
        Assert.Equal(0, ev.AvailableTokens);
        Assert.True(ev.AllDecorationsAcquired());
        Assert.False(ev.IsAvailable());
        Assert.Null(LiveOpsLocator.GetAvailableDecorationLiveOp());
    }

    public static TheoryData<string> Refusals => new() { "short", "owned", "foreign" };

    [Theory, MemberData(nameof(Refusals))]
    public void A_refused_acquisition_changes_and_saves_nothing(string why)
    {
        var ev = Registry(Info("Garden", 3, (1, 100)))[0];
        var pm = ProgressManager.manager!;
        // 25 tokens cover the bench at 20 but not the third decoration at 30. The owned case buys
        // the bench first, which spends 20 and pays the gift at count 1. The foreign one costs a
        // single token, so its price is no obstacle.
        ev.AvailableTokens = 25;
        var bench = ev.Decorations[1];
        Decoration target = bench;
        if (why == "short") target = ev.Decorations[2];
        if (why == "owned") Assert.True(ev.AcquireDecoration(bench, out _));
        if (why == "foreign") target = new Decoration { decoratedObjectType = DecoratedObjectType.LAKE, tokensNeeded = 1 };
        // Puts the current state into the file, the owned case's first purchase included, so a
        // later difference in its bytes can come from the refused call alone.
        pm.SavePlayerProgress();
        var file = world.FileBytes("ProgressInfo.pso");
        int tokens = ev.AvailableTokens, coins = pm.coins, count = ev.NDecorationsAcquired;

        Assert.False(ev.AcquireDecoration(target, out var gift));
        Assert.Null(gift);
        Assert.Equal((tokens, coins, count), (ev.AvailableTokens, pm.coins, ev.NDecorationsAcquired));
        Assert.Equal(file, world.FileBytes("ProgressInfo.pso"));
    }

    [Fact]
    public void A_crash_right_after_confirming_keeps_the_decoration_the_tokens_spent_and_the_gift_together()
    {
        var ev = Registry(Info("Garden", 3, (2, 300)))[0];
        var pm = ProgressManager.manager!;
        ev.AvailableTokens = 35;
        Assert.True(ev.AcquireDecoration(ev.Decorations[0], out _));
        // Coins are read between the two purchases, so the 300 belongs to the second. The tokens
        // go 35 - 10 - 20 = 5.
        int coins = pm.coins;
        Assert.True(ev.AcquireDecoration(ev.Decorations[1], out var gift));
        Assert.NotNull(gift);

        // Nothing else runs: no bar animation, no thanks, no further save.
        var after = world.Restart();
        world.Play();
        Assert.Equal(2, ev.NDecorationsAcquired);
        Assert.Equal(5, ev.AvailableTokens);
        Assert.Equal(coins + 300, after.coins);
        // The gift is asked for by its place counted from 0, although its nReward is 1.
        // decorationsEnabled maps a slot to the name of the event that filled it, so the bench is
        // back in its place too.
        Assert.True(ev.HasRewardBeenReceived(0));
        Assert.Equal("Garden", LiveOpsLocator.decorationsEnabled[DecoratedObjectType.BENCHES]);
    }

    [Fact]
    public void Each_event_keeps_its_tokens_through_saves_made_while_it_is_off_and_unknown_events_keep_theirs()
    {
        var ops = Registry(Info("Garden", 2), Info("Orchard", 2));
        ops[0].AvailableTokens = 40;
        ops[1].AvailableTokens = 25;
        // Read from an earlier save: an event this build no longer has.
        LiveOpsLocator.SetDecorationTokens("Winter", 7);
        ops[0].open = false;
        ProgressManager.manager!.SavePlayerProgress();

        world.Restart();
        world.Play();
        // With Garden closed the lookup answers with Orchard's 25. Once Garden opens both events
        // run, and the first in the registry, Garden with its 40, is the one read; the stored
        // counts themselves do not move.
        Assert.Equal(25, LiveOpsLocator.GetAvailableDecorationTokens());
        ops[0].open = true;
        Assert.Equal(40, LiveOpsLocator.GetAvailableDecorationTokens());
        Assert.Equal((40, 25, 7), (ops[0].AvailableTokens, ops[1].AvailableTokens, LiveOpsLocator.GetDecorationTokens("Winter")));
    }

    [Fact]
    public void An_older_save_s_single_count_goes_to_the_event_running_at_load()
    {
        var ops = Registry(Info("Garden", 2), Info("Orchard", 2));
        ops[0].open = false;
        ProgressManager.manager!.SavePlayerProgress();
        // Rebuilds the older form of the save by replacing the per-event map with one number.
        // Garden is closed, so the 55 must go to Orchard, and it does so during the restart,
        // before any play.
        var json = JObject.Parse(world.FileText("ProgressInfo.pso"));
        json.Remove("decorationTokensByLiveOp");
        json["availableDecorationTokens"] = 55;
        world.WriteFile("ProgressInfo.pso", json.ToString());

        world.Restart();
        Assert.Equal((0, 55), (ops[0].AvailableTokens, ops[1].AvailableTokens));
    }

    public static TheoryData<AnnouncedDifficulty, bool, bool, int> Wins => new()
    {
        { AnnouncedDifficulty.NORMAL, true, true, 10 },
        { AnnouncedDifficulty.HARD, true, true, 20 },
        { AnnouncedDifficulty.SUPERHARD, true, true, 30 },
        { AnnouncedDifficulty.HARD, false, true, 0 },
        { AnnouncedDifficulty.HARD, true, false, 0 },
    };

    [Theory, MemberData(nameof(Wins))]
    public void A_won_level_pays_the_running_announced_event_by_its_difficulty(AnnouncedDifficulty difficulty, bool activated, bool open, int tokens)
    {
        var ev = Registry(Info("Garden", 2))[0];
        // A date stored under playerPrefActivationTime marks the event as activated; without it a
        // running event earns nothing from a win.
        if (activated) Prefs.SetString("Garden_On", DatesManager.GetStringFromCurrentDateTime());
        ev.open = open;
        // A registry rebuilt in the same process leaves its old event behind; only the live one pays.
        var stale = new Garden(ev.liveOpInfo);
        // The stale event shares the LiveOpInfo but has its own open = true, even in the row where
        // ev is closed, and that row must still end at 0.
        Assert.NotSame(stale, LiveOpsLocator.liveOps[0]);
        EventsManager.FireOnLevelWon(difficulty);
        Assert.Equal(tokens, ev.AvailableTokens);
    }

    /// <summary>
    /// Both searches go round the list. With d[0] and d[1] collected, next from d[3] wraps past
    /// them to d[2], and previous from d[2] passes them backwards to d[3]. When d[3] alone remains,
    /// the search comes back to its own start. A slot outside the event gives null.
    /// </summary>
    [Fact]
    public void The_next_and_previous_decorations_skip_collected_ones_wrap_and_fall_back_to_the_slot_s_own()
    {
        var ev = Registry(Info("Garden", 4))[0];
        ev.AvailableTokens = 1000;
        var d = ev.Decorations;
        Assert.Same(d[0], ev.GetNextNonAcquiredDecoration(d[3].decoratedObjectType));
        Assert.Same(d[3], ev.GetPreviousNonAcquiredDecoration(d[0].decoratedObjectType));
        ev.AcquireDecoration(d[0], out _);
        ev.AcquireDecoration(d[1], out _);
        Assert.Same(d[2], ev.GetNextNonAcquiredDecoration(d[3].decoratedObjectType));
        Assert.Same(d[3], ev.GetPreviousNonAcquiredDecoration(d[2].decoratedObjectType));
        ev.AcquireDecoration(d[2], out _);
        Assert.Same(d[3], ev.GetNextNonAcquiredDecoration(d[3].decoratedObjectType));
        Assert.Null(ev.GetNextNonAcquiredDecoration(DecoratedObjectType.LAKE));
    }
}

public sealed class DecorationPanelTests
{
    /// <summary>
    /// Looked up again on each use, and usable once the boot has created the manager.
    /// </summary>
    static UIPanelManager Ui => UIPanelManager.manager!;

    [Fact]
    public void The_panel_counts_greys_and_moves_collected_decorations_previews_in_the_slot_and_the_button_goes_after_the_last()
    {
        using var w = new StartupWorld();
        w.BootToPlayedCafe();
        Assert.True(w.StepUntil(() => Ui.uiManager!.buttonsShown && Ui.LastOpenedPanel() == null, 600), "the cafe never gave the HUD back");
        var info = JsonRecords.FromJson<LiveOpInfo>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "LiveOps", "SpringDecoration.LiveOpInfo.json")))!;
        // Lifts the level, activation and date conditions of the shipped event, so that it runs
        // whatever the progress or the clock.
        info.levelRequiredKey = "";
        info.activationKey = "";
        info.startDateKey = info.endDateKey = "";
        info.always = true;
        var ev = new DecorationLiveOp(info);
        LiveOpsLocator.liveOps = new List<ILiveOp> { ev };
        ev.AvailableTokens = 500;
        var d = ev.Decorations;
        Assert.True(ev.AcquireDecoration(d[0], out _));
        Assert.True(ev.AcquireDecoration(d[2], out _));
        // Two decorations are acquired before the resources load, so the panel is first drawn from
        // an event already in progress.
        ev.LoadResources();
        Assert.True(w.StepUntil(ev.AreBasicResourcesLoaded, 60), "the event's button and panel never loaded");
        w.Step(40);

        ev.OpenPanel();
        w.Step(30);
        Assert.True(ev.IsPanelOpen());
        Assert.Equal("2/5", ev.rewardProgress!.text);
        Assert.Equal(0.4f * ev.originalRewardFillBarXSize, ev.rewardFillBar!.sizeDelta.X, 3);
        Assert.True(ev.gifts.All(g => g.activeSelf), "no gift is received at 2 of 5");
        // Sorting by position on screen tests the layout, not the list: uncollected ones come
        // first, then collected, each group in the event's own order. So order[0] is d[1] and
        // order[3] is d[0].
        var order = ev.acquireDecorationButtons.OrderBy(b => b.GetComponent<RectTransform>()!.anchoredPosition.X).ToList();
        Assert.Equal(new[] { d[1], d[3], d[4], d[0], d[2] }.Select(x => x.decoratedObjectType), order.Select(b => b.decoratedObjectType));
        var collected = order[3];
        Assert.False(collected.button!.interactable);
        Assert.True(collected.collectedText!.gameObject.activeSelf);
        Assert.False(collected.tokensNeeded!.gameObject.activeSelf);
        Assert.True(order[0].tokensNeeded!.gameObject.activeSelf);
        Assert.Equal("40", order[0].tokensNeeded!.text);

        // A decoration's button closes the panel and previews it in its slot, with the petal box.
        var screens = ev.decorationUI!;
        order[0].button!.onClick.Invoke();
        w.Step(30);
        Assert.False(ev.IsPanelOpen());
        Assert.True(screens.preAcquirePanel!.gameObject.activeSelf);
        Assert.True(screens.tokensBox!.gameObject.activeSelf);
        Assert.Equal(ev.AvailableTokens.ToString(), screens.tokensBoxTokens!.text);
        // Read before Accept, because the third decoration earns a gift of 300 coins. The 90 steps
        // let the screens finish before the balance is compared.
        int coins = ProgressManager.manager!.coins;
        screens.Accept(d[1]);
        w.Step(90);
        Assert.Equal(coins + 300, ProgressManager.manager!.coins);
        Assert.Equal(3, ev.NDecorationsAcquired);

        Assert.True(ev.AcquireDecoration(d[3], out _));
        Assert.True(ev.AcquireDecoration(d[4], out var last));
        Assert.NotNull(last);
        Assert.False(ev.ButtonContainer!.gameObject.activeSelf, "the button goes after the last decoration");
        // Asking for the button outright must not bring it back once the event is complete.
        ev.RenderButton(true);
        Assert.False(ev.ButtonContainer!.gameObject.activeSelf);
        Assert.False(ev.IsAvailable());
    }
}
