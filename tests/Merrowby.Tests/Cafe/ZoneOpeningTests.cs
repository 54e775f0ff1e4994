/*
 * Drives the opening of the next zone in a booted cafe, from loading its template to the saved
 * result. The shared setup brings a new player to the point where the zone is due, and the tests
 * then load the zone and run the opening routine. Refusals are checked by comparing balance, open
 * zones and save file before and after. The successful opening is also inspected mid-way, when the
 * price is shown as taken but not yet charged.
 */
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Tests.Startup;
using Merrowby.Metagame;

namespace Merrowby.Tests.Cafe;

public class ZoneOpeningTests
{
    static TasksManager Tasks => SceneObject.FindObjectOfType<TasksManager>()!;

    /// <summary>A new player's cafe where zone 2 may be offered: the counter stands, the level and day are reached.</summary>
    static (StartupWorld w, TasksManager tm, ProgressManager pm, Zone next) ZoneTwoDue()
    {
        // The world is handed back undisposed; callers take it over with their own using line.
        var w = new StartupWorld();
        w.BootToPlayedCafe();
        var tm = Tasks;
        var pm = ProgressManager.manager!;
        var counter = AssetLoader.LoadTask(new TaskID(1, 2))!;
        pm.tasksExecuted.Add(counter.id);
        pm.prerequisitesIDsByZone[1] = new List<TaskID> { new(0, 0), counter.id };
        // The counter is recorded as executed and as a prerequisite above, and restored into zone
        // 1 here, so the model and the scene agree.
        tm.RestoreTask(counter, tm.ZoneManager(1)!);
        var next = pm.nextZone!;
        // A zone that asks for level 0 still gets a player of level 1.
        pm.currentLevel = Math.Max(next.neededLevel, 1);
        pm.currentDayID = next.day;
        // The balance is exactly the price, so one token less is enough for a refusal.
        pm.SetTokensForTests(next.tokens);
        return (w, tm, pm, next);
    }

    /// <summary>
    /// Reads the file back from disk, so the tests compare what was written and not the model in
    /// memory. It needs a save to have been made already.
    /// </summary>
    static SaveProgressData Saved(StartupWorld w) =>
        SaveProgress.ParseText(File.ReadAllText(Path.Combine(w.DataDir, SaveProgress.filePath)), "test")!;

    [Fact]
    public void The_next_zones_template_is_asked_for_once_however_often_it_is_due()
    {
        var (w, tm, _, next) = ZoneTwoDue();
        using var _w = w;
        // The build count runs on across loads, so the test measures the difference from here.
        int before = Templates.BuildCount;
        tm.LoadNextZoneIfNeeded();
        tm.LoadNextZoneIfNeeded();
        Assert.True(w.StepUntil(() => tm.ZoneManager(next.id) != null));
        // The first two requests come before the zone exists and this one after; the extra steps
        // give a wrongly repeated build time to show.
        tm.LoadNextZoneIfNeeded();
        w.Step(5);
        Assert.Equal(1, Templates.BuildCount - before);
        // The first zone to open is offered in the notebook only.
        Assert.Null(tm.uiTasksManager!.openZoneSign);
    }

    /// <summary>
    /// The labels pick the cases of the switch below; the last one has no case of its own and falls
    /// to the default.
    /// </summary>
    public static TheoryData<string> Refusals() => new() { "day", "tokens", "level", "not the next zone" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void An_opening_refused_takes_nothing_and_records_nothing(string missing)
    {
        var (w, tm, pm, next) = ZoneTwoDue();
        using var _w = w;
        tm.LoadNextZoneIfNeeded();
        Assert.True(w.StepUntil(() => tm.ZoneManager(next.id) != null));
        int zone = next.id;
        // One condition is broken at a time, by the smallest amount: a zone priced at 10, say, is
        // tried with 9 tokens.
        switch (missing)
        {
            case "day": pm.currentDayID = next.day - 1; break;
            case "tokens": pm.SetTokensForTests(next.tokens - 1); break;
            case "level": pm.currentLevel = next.neededLevel - 1; break;
            default: zone = next.id + 1; break;
        }
        int tokens = pm.tokens;
        // Saved after the condition is broken, so the file comparison below sees the routine's
        // writes and not the test's own change.
        pm.SavePlayerProgress();
        var file = File.ReadAllText(Path.Combine(w.DataDir, SaveProgress.filePath));

        var run = tm.StartRoutine(tm.OpenZoneCoroutine(zone));
        Assert.True(w.StepUntil(() => !run.IsRunning, 30));

        Assert.Equal(tokens, pm.tokens);
        Assert.DoesNotContain(next.id, pm.openZonesIDs);
        Assert.Same(next, pm.nextZone);
        Assert.Equal(file, File.ReadAllText(Path.Combine(w.DataDir, SaveProgress.filePath)));
        Assert.Equal(0, UIPanelManager.manager!.TokensPriceInFlight);
        // Short of tokens, the notice holds the screen; nothing else does.
        var notice = tm.uiTasksManager?.notEnoughTokensPanel;
        // The notice must be open when tokens are short and closed or absent in the other cases.
        Assert.Equal(missing == "tokens", SceneObject.Alive(notice) && UIPanelManager.manager.IsOpened(notice));
        // The notice has to be closed by hand here, or the wait for the unblocked interface would
        // run out.
        if (missing == "tokens") UIPanelManager.manager.GenericClosePanel(notice!);
        Assert.True(w.StepUntil(() => !UIPanelManager.manager.metagameUIBlocked, 60));
        if (missing == "day") Assert.Contains(w.LogLines, l => l.Contains("Play levels to reach the required day"));
    }

    [Fact]
    public void An_opening_charges_with_its_record_in_one_save_and_a_save_mid_way_holds_neither()
    {
        var (w, tm, pm, next) = ZoneTwoDue();
        using var _w = w;
        // Three tokens above the price, so a balance of 3 at the end shows it was charged once.
        pm.SetTokensForTests(next.tokens + 3);
        tm.LoadNextZoneIfNeeded();
        Assert.True(w.StepUntil(() => tm.ZoneManager(next.id) != null));
        var spent = new List<(int, string)>();
        // A named function, so that the same handler can be removed in the finally block; the
        // event is static and would go on calling it after the test.
        void OnSpent(int t, string what) => spent.Add((t, what));
        EventsManager.OnTokenSpent += OnSpent;
        try
        {
            var run = tm.StartRoutine(tm.OpenZoneCoroutine(next.id));
            w.Step(20);
            // During the fade: the pill already shows the price off the balance, the model and file do not.
            Assert.Equal(next.tokens, UIPanelManager.manager!.TokensPriceInFlight);
            Assert.Equal(next.tokens + 3, pm.tokens);
            // Saving now must write the full balance and no open zone; a file with one half of the
            // change would lose tokens or give the zone away.
            pm.SavePlayerProgress(); // a focus loss mid-way
            var mid = Saved(w);
            Assert.Equal(next.tokens + 3, mid.tokens);
            Assert.DoesNotContain(next.id, mid.openZonesIDs);

            Assert.True(w.StepUntil(() => !run.IsRunning, 900));
            var done = Saved(w);
            Assert.Equal(3, pm.tokens);
            Assert.Equal(3, done.tokens);
            Assert.Contains(next.id, done.openZonesIDs);
            // One event is raised, and its number is the 3 tokens left.
            Assert.Equal(new[] { (3, "ZONE_" + next.id) }, spent);
            Assert.Equal(0, UIPanelManager.manager.TokensPriceInFlight);
            // The new zone's first task is offered next; the cafe is given back once the offer ends.
            Assert.True(w.StepUntil(() => !UIPanelManager.manager.metagameUIBlocked, 1200));
            Assert.Equal(next.id + 1, pm.nextZone?.id);

            // Safe nodes are kept by zone: opening added zone 2's slot once, however often it was asked.
            var director = SceneObject.FindObjectOfType<MetagameAnimationManager>()!;
            // Slots are indexed by zone id, so with zone 2 as the highest there are three, for ids
            // 0 to 2.
            Assert.Equal(pm.openZonesIDs.Max() + 1, director.safeZizaPositionsByZone.Count);
            Assert.NotNull(director.safeZizaPositionsByZone[next.id]);
            // Asking again for a zone that has its slot must leave the count as it was.
            director.AddSafeNodesOfZone(next.id);
            Assert.Equal(pm.openZonesIDs.Max() + 1, director.safeZorirPositionsByZone.Count);

            // A second opening of the same zone is refused and takes nothing.
            pm.SetTokensForTests(50);
            // The zone is no longer the next one, so the routine ends early and the id stays in
            // the list once.
            var again = tm.StartRoutine(tm.OpenZoneCoroutine(next.id));
            Assert.True(w.StepUntil(() => !again.IsRunning, 30));
            Assert.Equal(50, pm.tokens);
            Assert.Single(pm.openZonesIDs, z => z == next.id);
        }
        finally { EventsManager.OnTokenSpent -= OnSpent; }
    }
}
