/*
 * Checks how panels are requested, shared, released and given a parent by the loaders of the
 * shared canvas, the cafe and the world. Small templates are registered under the loader's
 * addresses, a load is requested, and the world is stepped so that the load can finish before its
 * handle is read. A finished load also fills references on the shared UI owner, and the tests
 * follow those references through release and failure. The parent tables are asked directly,
 * without loading anything.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

namespace Merrowby.Tests.Ui;

public class PanelLoaderTests
{
    static int builds;

    // A bank with two deal rows, a special title and a decoration, and a show-more button.
    static SceneObject BankTemplate()
    {
        builds++;
        var root = SceneObject.CreateTemplate("Bank");
        var rt = root.AddComponent<RectTransform>();
        var h = root.AddComponent<BankPanelAccessor>();
        h.rectTransform = rt;
        h.showMoreButton = global::Ui.Button("ShowMore", root.transform, Vector2.Zero, new Vector2(100, 50), Color.white, "Common/Ok");
        for (int i = 0; i < 2; i++) h.dealFields.Add(new SceneObject("Deal" + i, root.transform).AddComponent<DealFields>());
        h.specialTitles.Add(new SceneObject("Title", root.transform).AddComponent<LiveOpDecorationObject>());
        h.specialDecorations.Add(new SceneObject("Deco", root.transform).AddComponent<LiveOpDecorationObject>());
        return root;
    }

    /// <summary>
    /// One entry per list is enough here: the release test needs each list to be filled first, so
    /// that finding it empty afterwards means something.
    /// </summary>
    static SceneObject LevelTemplate()
    {
        var root = SceneObject.CreateTemplate("Level");
        var h = root.AddComponent<LevelPanelAccessor>();
        h.levelPanelRectTransform = root.AddComponent<RectTransform>();
        h.boostersEnabled.Add(new SceneObject("On", root.transform));
        h.boosterOpenBarGifts.Add(new SceneObject("Gift", root.transform));
        h.addButton.Add(global::Ui.Button("Add", root.transform, Vector2.Zero, new Vector2(10, 10), Color.white, "Common/Ok"));
        return root;
    }

    /// <summary>
    /// Gives a fresh world with working bank and level templates. A test that wants a faulty
    /// template, or none, changes the registrations after this call.
    /// </summary>
    static PanelWorld World()
    {
        builds = 0;
        var w = new PanelWorld();
        Templates.Register(SharedCanvasMemoryManager.BankPanelAddress, BankTemplate);
        Templates.Register(SharedCanvasMemoryManager.LevelPanelAddress, LevelTemplate);
        return w;
    }

    /// <summary>
    /// The first two requests are both made before any step, so the second meets a load still under
    /// way. The third comes after arrival and must be done without a further step.
    /// </summary>
    [Fact]
    public void Two_requests_give_one_panel_and_a_loaded_panel_comes_back_as_it_is()
    {
        using var w = World();
        var first = SharedCanvasMemoryManager.LoadBankPanel();
        var second = SharedCanvasMemoryManager.LoadBankPanel();
        w.Step(2);
        Assert.Equal(PanelLoadStatus.Loaded, first.Status);
        Assert.Same(first.Result, second.Result);
        var third = SharedCanvasMemoryManager.LoadBankPanel();
        Assert.True(third.IsDone);
        Assert.Same(first.Result, third.Result);
        // The search has to include inactive objects, because the bank arrives hidden and a second
        // copy would be hidden too.
        Assert.Single(SceneObject.FindObjectsOfType<BankPanelAccessor>(includeInactive: true));
        Assert.False(first.Result!.activeSelf);
        Assert.False(w.Ui.showMoreButton!.interactable);
        Assert.Same(w.Ui.transform.Find("SharedPanels"), first.Result.transform.parent);
    }

    /// <summary>
    /// The unload comes before any step, while the load is still pending. The handle must end as
    /// Released, not Loaded, and that release must not block the next request for the same address.
    /// </summary>
    [Fact]
    public void A_release_before_the_panel_arrives_leaves_nothing_behind_and_a_later_request_builds_anew()
    {
        using var w = World();
        var load = SharedCanvasMemoryManager.LoadBankPanel();
        SharedCanvasMemoryManager.UnloadBankPanel();
        w.Step(3);
        Assert.Equal(PanelLoadStatus.Released, load.Status);
        Assert.Empty(SceneObject.FindObjectsOfType<BankPanelAccessor>(includeInactive: true));
        Assert.Null(w.Ui.bankPanelRectTransform);
        var again = SharedCanvasMemoryManager.LoadBankPanel();
        w.Step(2);
        Assert.Equal(PanelLoadStatus.Loaded, again.Status);
        Assert.NotNull(w.Ui.bankPanelRectTransform);
    }

    /// <summary>
    /// The two faults break at different points: one template throws while it is being built, the
    /// other returns a root that has a RectTransform but no BankPanelAccessor to fill the owner
    /// from.
    /// </summary>
    [Theory]
    [InlineData("throws")]
    [InlineData("no holder")]
    public void A_panel_that_cannot_be_built_is_reported_leaves_the_owner_empty_and_the_next_request_builds_again(string fault)
    {
        using var w = World();
        bool broken = true;
        // Registering the address again replaces the template from World. The lambda reads broken
        // at each build, so clearing the flag later repairs the template without another
        // registration.
        Templates.Register(SharedCanvasMemoryManager.BankPanelAddress, () =>
        {
            if (!broken) return BankTemplate();
            if (fault == "throws") throw new InvalidOperationException("broken template");
            var o = SceneObject.CreateTemplate("NoHolder");
            o.AddComponent<RectTransform>();
            return o;
        });
        var load = SharedCanvasMemoryManager.LoadBankPanel();
        w.Step(2);
        Assert.Equal(PanelLoadStatus.Failed, load.Status);
        Assert.Null(w.Ui.bankPanelRectTransform);
        Assert.Null(w.Ui.dealFields);
        Assert.Contains(w.World.LogLines, l => l.Contains("Panels/BankPanel"));
        // One more step lets the rejected object go before the search. Names are matched by their
        // beginning because a copy carries a suffix such as (Clone).
        w.Step();
        Assert.DoesNotContain(SceneObject.FindObjectsOfType<RectTransform>(includeInactive: true), r => r.name.StartsWith("NoHolder", StringComparison.Ordinal));
        broken = false;
        var next = SharedCanvasMemoryManager.LoadBankPanel();
        w.Step(2);
        Assert.Equal(PanelLoadStatus.Loaded, next.Status);
    }

    [Fact]
    public void A_panel_that_is_not_made_yet_answers_at_once_so_no_caller_waits_on_it()
    {
        using var w = World();
        // As a panel is before its template exists.
        Merrowby.Platform.Content.Templates.Clear();
        // No step is taken between the request and the checks: with no template registered, the
        // handle must come back already done and failed.
        var load = SharedCanvasMemoryManager.LoadLifesPanel();
        Assert.True(load.IsDone);
        Assert.True(load.Failed);
    }

    /// <summary>
    /// The lists are fetched before the release and checked after it, so the release has to empty
    /// those very lists. Putting new lists on the owner would leave old entries with anyone still
    /// holding the earlier ones.
    /// </summary>
    [Fact]
    public void Releasing_the_bank_and_the_level_panel_clears_every_owner_reference_into_them()
    {
        using var w = World();
        SharedCanvasMemoryManager.LoadBankPanel();
        SharedCanvasMemoryManager.LoadLevelPanel();
        w.Step(2);
        var ui = w.Ui;
        var deals = ui.dealFields!;
        var titles = ui.SpecialBankTitles!;
        var decorations = ui.SpecialBankDecorations!;
        var enabled = ui.boostersEnabled!;
        var gifts = ui.boosterOpenBarGifts!;
        Assert.Equal(2, deals.Count);
        Assert.Single(ui.boosterAddButtons);

        SharedCanvasMemoryManager.UnloadBankPanel();
        // The bank goes through its own unload method and the level panel through Release with its
        // root object, so both ways of letting a panel go are covered.
        SharedCanvasMemoryManager.Release(ui.levelPanelRectTransform!.gameObject);
        w.Step();
        Assert.Empty(deals);
        Assert.Empty(titles);
        Assert.Empty(decorations);
        Assert.Empty(enabled);
        Assert.Empty(gifts);
        Assert.Empty(ui.boosterAddButtons);
        Assert.Null(ui.bankPanelRectTransform);
        Assert.Null(ui.showMoreButton);
        Assert.Null(ui.levelPanelRectTransform);
        Assert.Empty(SceneObject.FindObjectsOfType<BankPanelAccessor>(includeInactive: true));
    }

    /// <summary>
    /// Left and Right come from the cafe's UIManager, reached through the shared UI, while Bank and
    /// Settings come from the loader's own fields. None, Metagame and Tasks end at the SharedPanels
    /// object.
    /// </summary>
    [Theory]
    [InlineData(ParentTransform.None, "SharedPanels")]
    [InlineData(ParentTransform.Metagame, "SharedPanels")]
    [InlineData(ParentTransform.LeftButtons, "Left")]
    [InlineData(ParentTransform.RightButtons, "Right")]
    [InlineData(ParentTransform.BankPanel, "Bank")]
    [InlineData(ParentTransform.SettingsPanel, "Settings")]
    [InlineData(ParentTransform.Tasks, "SharedPanels")]
    public void The_shared_loader_resolves_each_parent_from_its_table(ParentTransform parent, string expected)
    {
        using var w = World();
        var cafe = new SceneObject("CafeUi").AddComponent<UIManager>();
        cafe.leftButtons = new SceneObject("Left").transform;
        cafe.rightButtons = new SceneObject("Right").transform;
        w.Ui.uiManager = cafe;
        var loader = SharedCanvasMemoryManager.instance!;
        loader.bankPanelTransform = new SceneObject("Bank").transform;
        loader.settingsPanelTransform = new SceneObject("Settings").transform;
        Assert.Equal(expected, loader.GetParentTransfromFromEnum(parent).name);
    }

    /// <summary>
    /// BankPanel has no pivot of its own in the cafe, so it falls back to panelsParent just as None
    /// does, unlike in the shared loader.
    /// </summary>
    [Theory]
    [InlineData(ParentTransform.EndDayRewardPivot, "EndDay")]
    [InlineData(ParentTransform.TutorialBox, "Box")]
    [InlineData(ParentTransform.BankPanel, "Panels")]
    [InlineData(ParentTransform.None, "Panels")]
    public void The_cafe_loader_resolves_its_own_pivots(ParentTransform parent, string expected)
    {
        using var w = World();
        var canvas = new SceneObject("CafeCanvas").AddComponent<CanvasMemoryManager>();
        canvas.panelsParent = new SceneObject("Panels").transform;
        canvas.endDayRewardPivot = new SceneObject("EndDay").transform;
        canvas.tutorialBoxPivot = new SceneObject("Box").transform;
        Assert.Equal(expected, canvas.GetParentTransfromFromEnum(parent).name);
    }

    // Zone number => the template it builds; zones below 2 and past the list have none.
    [Theory]
    [InlineData(2, "ZoneTwo")]
    [InlineData(3, "ZoneThree")]
    [InlineData(1, null)]
    [InlineData(4, null)]
    public void The_world_loader_builds_zone_n_from_element_n_minus_2(int zone, string? expected)
    {
        using var w = World();
        Templates.Register("Test/ZoneTwo", () => SceneObject.CreateTemplate("ZoneTwo"));
        Templates.Register("Test/ZoneThree", () => SceneObject.CreateTemplate("ZoneThree"));
        var memory = new SceneObject("World").AddComponent<MetagameMemoryManager>();
        // Zone 2 takes element 0 and zone 3 element 1. Zone 1 would give index -1 and zone 4 index
        // 2, both outside this list of two.
        memory.zonePrefabs.AddRange(new[] { "Test/ZoneTwo", "Test/ZoneThree" });
        SceneObject? arrived = null;
        // Kept apart from arrived because a null result is the right answer for a zone without a
        // template; only this flag tells that from a callback that never ran.
        bool called = false;
        memory.LoadZone(zone, h => { called = true; arrived = h.Result; });
        w.Step(2);
        Assert.True(called, "the caller was left waiting");
        Assert.Equal(expected, arrived?.name.Replace("(Clone)", ""));
        // A zone without a template must also leave a log line with its number, since the caller
        // gets nothing but a null result.
        if (expected == null) Assert.Contains(w.World.LogLines, l => l.Contains($"zone {zone}"));
    }
}
