using BenchmarkDotNet.Running;
using Merrowby.Platform;

namespace Merrowby.Bench;

public static class Program
{
    private sealed class ConsoleSink : ILogSink
    {
        public void Write(LogLevel level, string message) => Console.WriteLine(message);
    }

    /// <summary>
    /// --fps [N]: the busy scene in the window for N frames (run under xvfb-run without a display).
    /// --frame-quick: per-frame time and bytes of the headless busy scene without the harness.
    /// --ui-quick: the same for the busy UI; --ui-demo PNG: the UI check canvas in the window, saved as a picture.
    /// --level-quick: per-frame time and bytes of the 12x9 level at rest and in a cascade, with and without the draw list;
    /// --level-fps [N]: the cascade and then the heaviest special pairs in the window.
    /// --effects-quick: headless level frames of the 12x9 cascade with about twenty board effects live.
    /// --triggers-quick [--no-warmup]: the heaviest special pairs headless, first time in the process and warm.
    /// --save-quick: save and load of a late-game progress record.
    /// --save-frame: the main thread's share of a save, in step and off the frame, synthetic and a restored cafe.
    /// --panels-quick: first load of a 60-widget panel, a loaded panel opening, idle frames with the bar and three stacked panels.
    /// --bank-quick: first load of the bank and of its complete list of rows, the bank's open, idle frames with it open.
    /// --settings-quick: the settings panel on the gear's click's frame, a language change with it and a 50-task notebook open, idle frames.
    /// --smallpanels-quick: first load of the lives card, the tip jar and the end card, and idle frames with the lives card's countdown ticking.
    /// --picker-quick: the ask-for-lives picker over 500 friends: its opening frame, frames at rest and scrolling, an avatar swap, the 24-hour checks.
    /// --options-quick: the design strip's opening frame over a placed three-design object (shown by its end), and idle frames with it open.
    /// --pass-quick: the season pass panel's first opening with 30 levels, and later openings. --pass-shot PNG [owned|plain] [en|es]: the shipped pass panel in the window.
    /// --liveops-quick: one event's resources, the skinning of a fresh event panel, a launch walk that opens nothing, and frames with ten ticking event buttons.
    /// --reminders-quick: scheduling the reminders on focus loss, and idle frames with the reminders tray.
    /// --rateus-shot PNG like|gift|love|stars|mail|review|reminders: that rate-us panel or the reminders tray over the starter cafe.
    /// --lives-catchup: the lives catch-up after a minute and after a year away, and frames with the lives countdown running.
    /// --first-lesson: the first cafe lesson with its four widgets loading, from its step to the screen; idle frames with it up.
    /// --first-lesson-shot PNG [FRAMES]: the notebook lesson in the window over the cafe, saved as a picture FRAMES later.
    /// --levelpanel-quick: first load of the level panel, its open on the frame of the click, idle frames with it open.
    /// --panels-fps [CYCLES]: in the window over the starter cafe, a panel opening over another with darkening and greying.
    /// Quick modes warm up for seconds and report the mean, the 99th percentile and the worst frame.
    /// --cafe-quick: path searches and graph builds on a generated 5,000-tile graph, and the starter and nine-zone cafes' frames.
    /// --cafe-fps [N] [PNG]: the starter cafe in the window for N frames after its warm-up, optionally saved as a picture.
    /// --floor-reveal: a 15×24 task floor dropping in, per frame.
    /// --task-execution: the starter cafe's largest floor task executed from the tap to its end, per frame.
    /// --cafe-start: starting a nine-zone cafe with 300 executed tasks, both ways of pacing the restore; and idle
    /// frames of the restored starter cafe with the task flow at rest.
    /// --cafe-spawn [n]: n customers arriving at once in the restored starter cafe, searching and retrying, per frame.
    /// --cafe-busy-fps [N] [PNG]: the starter cafe in the window with 10 customers, Ziza idling and the pet running.
    /// --floor-reveal-fps [N]: the window while a 15×24 floor drops in again and again.
    /// --cafe-characters [n]: the starter cafe with n customers walking, per frame.
    /// --drawlist-quick [STATIC] [MOVING]: the world pass with many static sprites and a few moving ones.
    /// --ribbon-shot PNG [FRAMES]: the window on level 12, reshuffled, and a picture FRAMES later.
    /// --endday-quick: the end-of-day reward's flights (ten coins, a heart, three gifts) headless, time and bytes per frame;
    /// --thanks-quick: the thanks flights of the biggest pack headless, bytes and time per frame while they fly;
    /// --thanks-fps [CYCLES] [PNG [popup]]: the same flights in the window over the starter cafe, or one picture mid-flight
    /// (or of the pop-up before its claim).
    /// --hint-quick: the move finder, bee target and progress estimate, and level frames with the hint glowing and idle.
    /// --skeletal-quick: a 12x9 board of specials looping their idle skeletons, headless with the draw list.
    /// --party: Zorir's party on the nine-zone cafe with about thirty people, headless, from its start to its end.
    /// --scene-shot PNG phone|piggy: the ringing phone or the guinea-pig choice over the starter cafe in the window, as a picture.
    /// --notebook-50: 50 pending tasks headless: building their cards and signs, the notebook's open, scrolling, removing task 0.
    /// --hud-slide: the cafe's HUD sliding out and back, headless, per frame.
    /// --notebook-50-fps [N] / --hud-slide-fps [N]: the same in the window for N frames after the warm-up.
    /// --adcard-quick: the house ad's video card shown, headless with the draw list, time and bytes per steady frame;
    /// --adcard-fps [N] / --adcard-shot PNG [video|interstitial|consent] [SECONDS]: the card in the window over the starter cafe.
    /// --analytics-quick: 100 analytics records raised in one frame into the local writer: added time, bytes per record.
    /// --cloud-quick: a save's upload of a 300 KB progress document (its main-thread share) and the comparison after a read of two.
    /// --signin-quick: the frame of the tap that opens the login panel, the local profile sheet and the conflict panel.
    /// Anything else goes to BenchmarkDotNet (e.g. --filter *FrameBench*).
    /// </summary>
    public static int Main(string[] args)
    {
        Log.AddSink(new ConsoleSink());
        if (args.Length > 0 && args[0] == "--fps")
            return FrameFps.Run(args.Length > 1 && int.TryParse(args[1], out var n) ? n : 600);
        if (args.Length > 0 && args[0] == "--frame-quick")
        {
            var (us, bytes, items) = FrameBench.RunQuick();
            Console.WriteLine($"headless frame: {us:0.0} us, {bytes:0.#} bytes allocated per frame, {items} draw items");
            return 0;
        }
        if (args.Length > 0 && args[0] == "--ui-quick")
        {
            var (us, bytes, items) = UiFrameBench.RunQuick();
            Console.WriteLine($"headless UI frame: {us:0.0} us, {bytes:0.#} bytes allocated per frame, {items} draw items");
            return 0;
        }
        if (args.Length > 1 && args[0] == "--ui-demo") return UiDemo.Run(args[1]);
        if (args.Length > 0 && args[0] == "--drawlist-quick")
            return DrawListBench.Run(args.Length > 1 && int.TryParse(args[1], out var sc) ? sc : 5000, args.Length > 2 && int.TryParse(args[2], out var mc) ? mc : 20);
        if (args.Length > 0 && args[0] == "--level-quick") return LevelFrameBench.RunQuick();
        if (args.Length > 0 && args[0] == "--effects-quick") return EffectsBench.RunQuick();
        if (args.Length > 0 && args[0] == "--triggers-quick")
        {
            // --no-warmup: the level loads without its warm-up, to compare the first pair's stall.
            if (args.Contains("--no-warmup")) SceneWarmup.Enabled = false;
            return SpecialsBench.RunQuick();
        }
        if (args.Length > 0 && args[0] == "--leak-quick") return SceneLeakBench.RunQuick(args.Length > 1 ? args[1] : null);
        if (args.Length > 0 && args[0] == "--save-quick") return ProgressSaveBench.RunQuick();
        if (args.Length > 0 && args[0] == "--save-frame") return ProgressSaveBench.RunFrameShare();
        if (args.Length > 0 && args[0] == "--panels-quick") return PanelBench.RunQuick();
        if (args.Length > 0 && args[0] == "--bank-quick") return BankBench.RunQuick();
        if (args.Length > 0 && args[0] == "--grant-pack") return GrantBench.Run();
        if (args.Length > 0 && args[0] == "--analytics-quick") return AnalyticsBench.RunQuick();
        if (args.Length > 0 && args[0] == "--cloud-quick") return CloudBench.RunQuick();
        if (args.Length > 0 && args[0] == "--inbox-quick") return InboxBench.RunQuick();
        if (args.Length > 0 && args[0] == "--smallpanels-quick") return SmallPanelsBench.RunQuick();
        if (args.Length > 0 && args[0] == "--picker-quick") return PickerBench.RunQuick();
        if (args.Length > 0 && args[0] == "--options-quick") return OptionsStripBench.RunQuick();
        if (args.Length > 0 && args[0] == "--settings-quick") return SettingsBench.RunQuick();
        if (args.Length > 0 && args[0] == "--liveops-quick") return LiveOpsBench.RunQuick();
        if (args.Length > 0 && args[0] == "--pass-quick") return CoffeePassBench.RunQuick();
        if (args.Length > 1 && args[0] == "--pass-shot") return CoffeePassBench.Shot(args[1], args.Length > 2 && args[2] == "owned", args.Length > 3 ? args[3] : "en");
        if (args.Length > 0 && args[0] == "--lives-catchup") return LivesBench.RunQuick();
        if (args.Length > 0 && args[0] == "--reminders-quick") return RemindersBench.RunQuick();
        if (args.Length > 2 && args[0] == "--rateus-shot") return RateUsShot.Run(args[1], args[2]);
        if (args.Length > 0 && args[0] == "--typing-quick") return DialogTypingBench.RunQuick();
        if (args.Length > 0 && args[0] == "--levelpanel-quick") return LevelPanelBench.RunQuick();
        if (args.Length > 0 && args[0] == "--first-lesson") return FirstLessonBench.Run();
        if (args.Length > 1 && args[0] == "--first-lesson-shot") return FirstLessonBench.RunWindow(args[1], args.Length > 2 && int.TryParse(args[2], out var up) ? up : 90);
        if (args.Length > 0 && args[0] == "--panels-fps") return PanelBench.RunWindow(args.Length > 1 && int.TryParse(args[1], out var pc) ? pc : 6);
        if (args.Length > 0 && args[0] == "--cafe-quick") return CafeBench.RunQuick();
        if (args.Length > 0 && args[0] == "--zone3-quick") return GardenBench.RunQuick();
        if (args.Length > 0 && args[0] == "--zone3-fps")
            return GardenBench.RunWindow(args.Length > 1 && int.TryParse(args[1], out var gf) ? gf : 600, args.Length > 2 ? args[2] : null);
        if (args.Length > 0 && args[0] == "--cafe-fps")
            return CafeBench.RunWindow(args.Length > 1 && int.TryParse(args[1], out var cf) ? cf : 600, args.Length > 2 ? args[2] : null);
        if (args.Length > 0 && args[0] == "--floor-reveal") return FloorRevealBench.Run();
        if (args.Length > 0 && args[0] == "--task-execution") return TaskExecutionBench.Run();
        if (args.Length > 0 && args[0] == "--cafe-start") return CafeStartBench.Run();
        if (args.Length > 0 && args[0] == "--cafe-spawn") return CafeSpawnBench.Run(args.Length > 1 && int.TryParse(args[1], out var sn) ? sn : 20);
        if (args.Length > 0 && args[0] == "--cafe-busy-fps")
            return CafeWindowBench.Run(false, args.Length > 1 && int.TryParse(args[1], out var bf) ? bf : 600, args.Length > 2 ? args[2] : null);
        if (args.Length > 0 && args[0] == "--floor-reveal-fps")
            return CafeWindowBench.Run(true, args.Length > 1 && int.TryParse(args[1], out var rf) ? rf : 600, null);
        if (args.Length > 0 && args[0] == "--cafe-characters") return CafeCharactersBench.Run(args.Length > 1 && int.TryParse(args[1], out var nc) ? nc : 30);
        if (args.Length > 0 && args[0] == "--thanks-quick") return ThanksBench.RunQuick();
        if (args.Length > 0 && args[0] == "--endday-quick") return EndDayBench.RunQuick();
        if (args.Length > 0 && args[0] == "--thanks-fps")
            return ThanksBench.RunWindow(args.Length > 1 && int.TryParse(args[1], out var tc) ? tc : 6, args.Length > 2 ? args[2] : null,
                args.Length > 3 && args[3] == "popup");
        if (args.Length > 0 && args[0] == "--party") return PartyBench.Run();
        if (args.Length > 1 && args[0] == "--scene-shot") return SceneShot.Run(args[1], args.Length > 2 ? args[2] : "phone");
        if (args.Length > 0 && args[0] == "--hint-quick") return HintBench.RunQuick();
        if (args.Length > 0 && args[0] == "--skeletal-quick") return SkeletalBench.RunQuick();
        if (args.Length > 1 && args[0] == "--ribbon-shot") return HintBench.RibbonShot(args[1], args.Length > 2 && int.TryParse(args[2], out var af) ? af : 24);
        if (args.Length > 0 && args[0] == "--level-fps") return LevelFrameBench.RunWindow(args.Length > 1 && int.TryParse(args[1], out var lf) ? lf : 600);
        if (args.Length > 0 && args[0] == "--notebook-50") return NotebookBench.Run();
        if (args.Length > 0 && args[0] == "--catalog-quick") return CatalogBench.RunQuick();
        if (args.Length > 1 && args[0] == "--friends-shot") return FriendsTabShot.Run(args[1], args.Length > 2 ? args[2] : "requests", args.Length > 3 ? args[3] : "en");
        if (args.Length > 1 && args[0] == "--catalog-shot") return CatalogBench.Shot(args[1], args.Length > 2 ? args[2] : "catalog", args.Length > 3 ? args[3] : "en");
        if (args.Length > 0 && args[0] == "--hud-slide") return NotebookBench.RunHudSlide();
        if (args.Length > 0 && args[0] == "--notebook-50-fps")
            return NotebookBench.RunWindow(false, args.Length > 1 && int.TryParse(args[1], out var nf) ? nf : 1200);
        if (args.Length > 0 && args[0] == "--hud-slide-fps")
            return NotebookBench.RunWindow(true, args.Length > 1 && int.TryParse(args[1], out var hf) ? hf : 1200);
        if (args.Length > 0 && args[0] == "--adcard-quick") return AdCardBench.RunQuick();
        if (args.Length > 0 && args[0] == "--signin-quick") return SignInBench.RunQuick();
        if (args.Length > 0 && args[0] == "--adcard-fps") return AdCardBench.RunWindow(args.Length > 1 && int.TryParse(args[1], out var af2) ? af2 : 240, null, "video", 0);
        if (args.Length > 1 && args[0] == "--adcard-shot")
            return AdCardBench.RunWindow(0, args[1], args.Length > 2 ? args[2] : "video", args.Length > 3 && float.TryParse(args[3], System.Globalization.CultureInfo.InvariantCulture, out var at) ? at : 2.5f);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
