/*
 * Plays the end-of-day reward repeatedly without a window and times the frames in which its coins,
 * heart and gifts are in the air. RunQuick prepares content, a temporary save folder and the
 * managers, then runs Cycle as warm-up and eight more times with one shared FrameStats. Each Cycle
 * resets the shared ProgressManager, shows the reward, collects it and waits for its routine to
 * end.
 */
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

namespace Merrowby.Bench;

/// <summary>
/// The end-of-day reward's flights (ten coins, a heart and three gifts) headless: the time and bytes of every
/// frame while they fly, once launched.
/// </summary>
public static class EndDayBench
{
    /// <summary>
    /// An empty component that serves only to start the reward's routine.
    /// </summary>
    sealed class Host : Component { }

    /// <summary>
    /// The id equals the day number that Cycle gives to ShowReward. Only the third gift tier has
    /// contents.
    /// </summary>
    static Day Fixture() => new()
    {
        id = 3, name = "Metagame/Day_3",
        reward = new Reward
        {
            minimumCoins = 23, minimumTips = 10, infiniteLifes = 30,
            productTasksTiers = new() { 0, 1, 2 }, furnitureTasksTiers = new() { 0, 1, 2 }, managementTasksTiers = new() { 0, 1, 2 },
            giftPerTier = new()
            {
                new Gift(), new Gift(),
                new Gift { gift1 = BoosterType.BHV, gift1Quantity = 1, gift2 = BoosterType.DOUBLEBEE, gift2Quantity = 2, gift3 = PowerUpType.HAMMER, gift3Quantity = 1 },
            },
        },
    };

    static void Cycle(HeadlessHost host, Component runner, FrameStats? flights)
    {
        var pm = ProgressManager.manager!;
        // Set anew for each cycle, since the same manager and the same day are used again. Two
        // tasks of each kind equals the last threshold, 2, in the fixture's tier lists.
        pm.lastRewardedDayID = -1;
        pm.tipCoins = 0;
        pm.nProductTasks = pm.nFurnitureTasks = pm.nManagementTasks = 2;
        EndDayRewardPanel? panel = null;
        // The callback keeps the last panel it was given: a later null does not overwrite it, so
        // the flights can still be read.
        var run = runner.StartRoutine(EndDayRewardPanel.ShowReward(3, p => panel = p ?? panel, Fixture()));
        for (int i = 0; i < 300 && panel?.CollectShown != true; i++) host.Step();
        if (panel == null || !panel.CollectShown) throw new InvalidOperationException("End-of-day bench: the reward panel did not show.");
        panel.CloseRewardPanel();
        host.Step();
        // Ten coins, one heart and three gifts make 14. Any other count would mean a different
        // load from the one reported.
        if (panel.FlightsInTheAir != 14)
            throw new InvalidOperationException($"End-of-day bench: Collect sent {panel.FlightsInTheAir} objects flying, not 14.");
        // The flights run on frame time; the reward's end waits 1.5 s by the wall clock after Collect.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (run.IsRunning && wall.Elapsed.TotalSeconds < 10)
        {
            // Frames without flights, such as the final wait, are stepped but left out of the
            // figures.
            if (flights != null && panel.FlightsInTheAir > 0) flights.Time(() => host.Step());
            else host.Step();
        }
        if (run.IsRunning) throw new InvalidOperationException("End-of-day bench: the reward did not end.");
        var ui = UIPanelManager.manager!;
        // The counter must end on the real balance, which shows that the flights' additions
        // arrived.
        if (ui.countCoinsText!.text != pm.coins.ToString(System.Globalization.CultureInfo.InvariantCulture))
            throw new InvalidOperationException($"End-of-day bench: the coins counter ended on {ui.countCoinsText.text}, not {pm.coins}.");
    }

    public static int RunQuick()
    {
        // The first folder holding the catalogue or an Assets directory wins. If none does,
        // ContentRoot.Path stays as it was.
        foreach (var c in new[] { "content", "../../../../../content", Path.Combine(AppContext.BaseDirectory, "content") })
            if (File.Exists(Path.Combine(c, "Resources", BankManager.CatalogueResource + ".json")) || Directory.Exists(Path.Combine(c, "Assets"))) { ContentRoot.Path = c; break; }
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-bench-" + Guid.NewGuid().ToString("N"));
        // The data folder is switched before preferences are loaded, so the run uses its own
        // temporary folder.
        DataFolder.Use(dir);
        Prefs.Use(PreferenceStore.Load());
        var host = HeadlessHost.Create();
        host.Engine.MakeCurrent();
        // Content callbacks are pumped at the start of each stepped frame.
        host.Engine.AddFrameStartHook(Content.PumpCallbacks);
        var managers = new SceneObject("Managers");
        managers.AddComponent<BankManager>();
        var pm = managers.AddComponent<ProgressManager>();
        pm.tipsOn = true;
        var ui = SharedCanvasBuilder.Build();
        ui.gameObject.SetActive(true);
        ui.ShowStatusPanel();
        var runner = new SceneObject("Runner").AddComponent<Host>();
        host.Step();
        FrameStats.WarmUp(3.0, () => Cycle(host, runner, null));
        var flights = new FrameStats();
        for (int i = 0; i < 8; i++) Cycle(host, runner, flights);
        Console.WriteLine($"end-of-day reward, every frame while ten coins, a heart and three gifts fly: {flights}");
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }
}
