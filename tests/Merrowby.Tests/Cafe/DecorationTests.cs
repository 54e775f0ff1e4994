/*
 * Drives the decoration event of the played cafe from the outside: laying pieces in a slot,
 * previewing, accepting and cancelling a decoration, choosing among owned ones and validating the
 * default record. Each test builds an Exterior, which boots the cafe, reads the event from a JSON
 * fixture and hands it both to LiveOpsLocator and to the decoration panel. The test then calls the
 * panel or a slot as a player's taps would, and reads the outcome back from the slot's current
 * decoration, the event's tokens, the coins or LiveOpsLocator. That locator is static, so an
 * Exterior has to be disposed before the next test builds its own.
 */
using System.Numerics;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Tests.Startup;
using Merrowby.Metagame;

namespace Merrowby.Tests.Cafe;

public class DecorationTests
{
    /// <summary>The played cafe with the spring decoration event of the fixture running.</summary>
    sealed class Exterior : IDisposable
    {
        public readonly StartupWorld W = new();
        public readonly DecoratedArea Area;
        public readonly DecorationUI Ui;
        public readonly DecorationLiveOp Event;
        public readonly TasksManager Tasks;

        /// <summary>
        /// The cafe has to be booted first, because the TasksManager is looked up in the live scene
        /// and the area and its panel are reached through it. Tokens default to zero, which suits
        /// the tests that never pay.
        /// </summary>
        public Exterior(int tokens = 0)
        {
            W.BootToPlayedCafe();
            Tasks = SceneObject.FindObjectOfType<TasksManager>()!;
            Area = Tasks.decoratedArea!;
            Ui = Area.decorationUI!;
            // The path starts at the test's output directory, so the fixture has to be copied
            // there by the build or the constructor throws.
            var json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Cafe", "Fixtures", "DecorationEvent", "SpringDecorations.json"));
            Event = new DecorationLiveOp(JsonRecords.FromJson<LiveOpInfo>(json)!) { AvailableTokens = tokens };
            // The event is set in two places: the static list, where lookups by event name can
            // find it, and the panel, which works on the one event it is given.
            LiveOpsLocator.liveOps.Add(Event);
            Ui.availableDecorationLiveOp = Event;
        }

        public Decoration Deco(DecoratedObjectType t) => Event.GetDecoration(t)!;
        /// <summary>
        /// Compares by thumbnail name, which is enough to tell the default bench from the festive
        /// one. It throws when the type has no slot or the slot shows nothing.
        /// </summary>
        public string Shown(DecoratedObjectType t) => Area.Slot(t)!.current!.thumbnail;
        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void Every_slot_of_the_exterior_shows_its_default_decoration_and_the_record_covers_every_slot()
    {
        using var x = new Exterior();
        Assert.Equal(Enum.GetValues<DecoratedObjectType>().Length, x.Area.decoratedGameObjects.Count);
        foreach (var slot in x.Area.decoratedGameObjects)
        {
            Assert.Same(LiveOpsLocator.GetDefaultDecoration(slot.decoratedObjectType), slot.current);
            // The sidewalk test below counts two children that belong to the slot itself, so a
            // count above two means that at least one piece was laid.
            Assert.True(slot.transform.childCount > 2, $"{slot.decoratedObjectType} lays something");
        }
        // The sprite types of all default decorations are flattened and reduced to distinct
        // values, then both sides are sorted because the order of the record does not matter.
        // Adding a MetagameSpriteType that no default decoration uses makes this fail.
        var types = LiveOpsLocator.defaultDecorationInfo!.decorations.SelectMany(d => d.decorationSpriteInfos).Select(s => s.metagameSpriteType).Distinct();
        Assert.Equal(Enum.GetValues<MetagameSpriteType>().Order(), types.Order());
    }

    [Fact]
    public void Laying_a_decoration_keeps_the_slot_s_own_children_and_places_each_kind_of_piece()
    {
        using var x = new Exterior();
        var slot = x.Area.Slot(DecoratedObjectType.SIDEWALK)!;
        var plaza = x.Tasks.ZoneManager(0)!.zoneEditor!.floors[2];
        // The bench below is placed exactly on tile (1, 5) of floor 2, so that laying it has to
        // turn a position back into those same indices.
        var onPlaza = plaza.TilePosition(1, 5);
        // One sprite of each MetagameSpriteType, then a floor and a wall. They are laid in that
        // order, so the sprites become laid[0] to laid[3], the floor laid[4] and the wall laid[5],
        // six pieces in all.
        var d = new Decoration
        {
            decoratedObjectType = DecoratedObjectType.SIDEWALK,
            decorationSpriteInfos =
            {
                new() { sprite = "deco_bin", position = new[] { 0f, 0f, 0f }, metagameSpriteType = MetagameSpriteType.Standard, sortingOrder = 77 },
                new() { sprite = "deco_bin", position = new[] { 2f, 0f, 0f }, metagameSpriteType = MetagameSpriteType.AutoSortable, flipped = true },
                new() { sprite = "deco_bench", position = new[] { onPlaza.X, onPlaza.Y, 0f }, metagameSpriteType = MetagameSpriteType.Sorted },
                new() { sprite = "deco_bin", position = new[] { -40f, -40f, 0f }, metagameSpriteType = MetagameSpriteType.Obstacle },
            },
            decorationFloorInfos = { new() { sprite = "deco_paving", position = new[] { -4f, -2.29f, 0f }, dim1 = 2, dim2 = 2, orderInLayer = 1 } },
            decorationWallInfos = { new() { sprite = "deco_hedge", position = new[] { 17f, 2.6f, 0f }, size = 3 } },
        };
        // With no animation the pieces are laid directly, and the one step that follows runs a
        // frame before the children are counted.
        slot.SetDecoration(d, animate: false);
        x.W.Step();

        var kids = Enumerable.Range(0, slot.transform.childCount).Select(k => slot.transform.GetChild(k).gameObject).ToList();
        // The tag separates the slot's own children from the laid ones; without it a change of
        // decoration could not tell which to remove.
        Assert.Equal(2, kids.Count(k => k.tag == DecoratedGameObject.dontDestroyTag));
        var laid = kids.Where(k => k.tag != DecoratedGameObject.dontDestroyTag).ToList();
        Assert.Equal(6, laid.Count);
        Assert.Equal(77, laid[0].GetComponent<Merrowby.Platform.Drawing.SpriteRenderer>()!.sortingOrder);
        Assert.True(laid[1].transform.localScale.X < 0, "a flipped sprite is mirrored");
        var sorted = laid[2].GetComponent<TaskSpriteGridInfo>()!;
        // Both the Sorted bench and the Obstacle bin carry grid information, but only the obstacle
        // is on the grid, even at (-40, -40), far from the plaza.
        Assert.Equal((1, 5, 2), (sorted.i, sorted.j, sorted.floorGeneratorIndex));
        Assert.False(sorted.onGrid);
        Assert.True(laid[3].GetComponent<TaskSpriteGridInfo>()!.onGrid);
        foreach (var piece in laid) Assert.True(piece.GetComponent<OnHoldChangeSprite>()!.isDecoration);
        var floorCollider = laid[4].GetComponent<PolygonCollider2D>()!;
        // The offset is the floor's position (-4, -2.29) negated, so it cancels the shift of the
        // object. The point tested next lies 1.5 to the right of that position, inside the two by
        // two tiles.
        Assert.Equal(new Vector2(4f, 2.29f), floorCollider.offset);
        Assert.True(floorCollider.OverlapPoint(new Vector2(-2.5f, -2.29f)), "the floor's collider covers its tiles");
    }

    [Fact]
    public void A_cancelled_preview_leaves_the_slot_tokens_and_acquisitions_as_they_were()
    {
        using var x = new Exterior(tokens: 10);
        var before = x.Shown(DecoratedObjectType.BENCHES);
        x.Ui.OpenPreAcquireDecorationPanel(x.Deco(DecoratedObjectType.BENCHES), x.Event.GetLiveOpName());
        // The preview changes the slot at once, before any token is taken, and clients are held
        // back until the panel is left. Cancelling has to undo both.
        Assert.Equal("deco_bench_festive", x.Shown(DecoratedObjectType.BENCHES));
        Assert.False(x.Tasks.metagameAnimationManager!.clientsCanBeCreated);
        x.Ui.CancelPreAcquire();
        Assert.Equal(before, x.Shown(DecoratedObjectType.BENCHES));
        Assert.Equal(10, x.Event.AvailableTokens);
        Assert.Equal(0, x.Event.NDecorationsAcquired);
        Assert.True(x.Tasks.metagameAnimationManager!.clientsCanBeCreated);
    }

    [Fact]
    public void Accepting_takes_the_tokens_and_at_the_second_decoration_grants_the_gift_once()
    {
        using var x = new Exterior(tokens: 5);
        var pm = ProgressManager.manager!;
        int coins = pm.coins;
        x.Ui.OpenPreAcquireDecorationPanel(x.Deco(DecoratedObjectType.BENCHES), x.Event.GetLiveOpName());
        x.Ui.Accept(x.Deco(DecoratedObjectType.BENCHES));
        // Accepting plays out over several frames, so the results are read only after 90 steps.
        x.W.Step(90);
        // The benches cost 2 of the 5 tokens and the gnome takes the remaining 3. Coins stay
        // unchanged after the first decoration and rise by exactly 300 after the second, which
        // shows that the gift belongs to the second and is paid once.
        Assert.Equal(3, x.Event.AvailableTokens);
        Assert.Equal(coins, pm.coins);
        Assert.Equal("SpringDecorations", LiveOpsLocator.decorationsEnabled[DecoratedObjectType.BENCHES]);

        x.Ui.OpenPreAcquireDecorationPanel(x.Deco(DecoratedObjectType.GNOME1), x.Event.GetLiveOpName());
        x.Ui.Accept(x.Deco(DecoratedObjectType.GNOME1));
        x.W.Step(90);
        Assert.Equal(0, x.Event.AvailableTokens);
        Assert.Equal(coins + 300, pm.coins);
        Assert.Equal("2/3", x.Ui.rewardProgress!.text);
        Assert.False(x.Ui.gifts[0].activeSelf, "the received gift is no longer shown");
        Assert.Contains(x.W.LogLines, l => l.Contains("gold_gnome"));
    }

    [Fact]
    public void Too_few_tokens_bring_the_original_back_and_send_the_player_to_play()
    {
        // Four tokens are fewer than CENTER costs, so Accept takes the refusal path: the earlier
        // decoration returns, the tokens stay at 4 and the panel closes.
        using var x = new Exterior(tokens: 4);
        var before = x.Shown(DecoratedObjectType.CENTER);
        x.Ui.OpenPreAcquireDecorationPanel(x.Deco(DecoratedObjectType.CENTER), x.Event.GetLiveOpName());
        x.Ui.Accept(x.Deco(DecoratedObjectType.CENTER));
        Assert.Equal(before, x.Shown(DecoratedObjectType.CENTER));
        Assert.Equal(4, x.Event.AvailableTokens);
        Assert.False(x.Ui.preAcquirePanel!.gameObject.activeSelf);
    }

    [Fact]
    public void The_options_list_the_default_and_each_acquired_decoration_and_cancel_restores()
    {
        using var x = new Exterior();
        Assert.Single(x.Ui.OptionsOf(DecoratedObjectType.BENCHES));
        // The acquisition is written straight to the locator, without tokens or panel.
        // StartDecoration then makes the slot look up its enabled decoration again, which is why
        // the festive bench appears.
        LiveOpsLocator.SetDecorationAcquired(DecoratedObjectType.BENCHES, "SpringDecorations");
        x.Area.Slot(DecoratedObjectType.BENCHES)!.StartDecoration();
        Assert.Equal("deco_bench_festive", x.Shown(DecoratedObjectType.BENCHES));

        x.Ui.OpenOptionsPanel(DecoratedObjectType.BENCHES);
        var options = x.Ui.OptionsOf(DecoratedObjectType.BENCHES);
        Assert.Equal(new[] { "", "SpringDecorations" }, options.Select(o => o.liveOpName));
        Assert.Equal("SpringDecorations", x.Ui.selectedLiveOpName);
        // The selected option is marked by its background alone, so the two colours have to
        // differ.
        Assert.NotEqual(x.Ui.decorationOptions[0].background.color, x.Ui.decorationOptions[1].background.color);

        // Option 0 is the default bench and option 1 the event's. Clicking an option only previews
        // it: cancel brings the festive bench back, while accept in the second round also changes
        // decorationsEnabled.
        x.Ui.decorationOptions[0].button.onClick.Invoke();
        Assert.Equal("deco_bench", x.Shown(DecoratedObjectType.BENCHES));
        x.Ui.cancelOptionButton!.onClick.Invoke();
        Assert.Equal("deco_bench_festive", x.Shown(DecoratedObjectType.BENCHES));

        x.Ui.OpenOptionsPanel(DecoratedObjectType.BENCHES);
        x.Ui.decorationOptions[0].button.onClick.Invoke();
        x.Ui.acceptOptionButton!.onClick.Invoke();
        Assert.Equal("", LiveOpsLocator.decorationsEnabled[DecoratedObjectType.BENCHES]);
        Assert.Equal("deco_bench", x.Shown(DecoratedObjectType.BENCHES));
    }

    [Fact]
    public void Show_all_previews_the_event_everywhere_and_its_close_restores_every_slot()
    {
        using var x = new Exterior();
        // Keeps the decoration objects themselves, so the check at the end demands the same
        // instance and not just an equal picture. ToDictionary would throw if two slots shared a
        // type.
        var before = x.Area.decoratedGameObjects.ToDictionary(s => s.decoratedObjectType, s => s.current);
        x.Ui.ShowAllDecorations();
        Assert.Equal("deco_fountain_gold", x.Shown(DecoratedObjectType.CENTER));
        Assert.Equal("deco_gnome_gold", x.Shown(DecoratedObjectType.GNOME1));
        x.Ui.CloseShowAllDecorations();
        foreach (var s in x.Area.decoratedGameObjects) Assert.Same(before[s.decoratedObjectType], s.current);
    }

    [Fact]
    public void The_validator_refuses_a_default_record_that_misses_an_authored_slot()
    {
        using var x = new Exterior();
        var area = DecoratedAreaRecord.Load()!;
        // The untouched record has to pass first, so that the problem reported below can only come
        // from the missing BIN.
        Assert.Empty(CafeLayoutValidator.ValidateDecorations(area, LiveOpsLocator.defaultDecorationInfo));
        // The filtered list goes into a new DecorationInfo, which leaves the shared default record
        // whole.
        var partial = new DecorationInfo { decorations = LiveOpsLocator.defaultDecorationInfo!.decorations.Where(d => d.decoratedObjectType != DecoratedObjectType.BIN).ToList() };
        Assert.Contains(CafeLayoutValidator.ValidateDecorations(area, partial), p => p.Contains("BIN"));
    }
}
