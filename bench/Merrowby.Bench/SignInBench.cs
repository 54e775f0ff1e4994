using System.Diagnostics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;

namespace Merrowby.Bench;

/// <summary>
/// The frame of the tap that opens each of the sign-in screens: the login panel, the local profile sheet and the
/// conflict panel. Each must be up at the end of that one frame; its time and bytes are reported per opening, the
/// first opening apart from the later ones.
/// </summary>
public static class SignInBench
{
    const int Openings = 1500;

    /// <summary>A tree holding one account's copy, answered on the next frame.</summary>
    sealed class CopyTree(string copy) : IRealtimeTree
    {
        public void Read(string path, Action<TreeResult> done) => MainThreadQueue.Post(() => done(TreeResult.Value(copy)));
        public void Write(string path, string rawJson, Action<TreeResult>? done = null) { }
        public void Remove(string path, Action<TreeResult>? done = null) { }
        public void Flush() { }
    }

    public static int RunQuick()
    {
        var host = BenchContent.PanelHost();
        MainThreadQueue.Attach(host.Engine);
        var progress = new SceneObject("Progress");
        var pm = progress.AddComponent<ProgressManager>();
        pm.progressData = ProgressSaveBench.LateGame();
        new SceneObject("Bank").AddComponent<BankManager>();
        var ui = SharedCanvasBuilder.Build();
        // A restored account whose 300 KB cloud copy is read the game's way, so the panel shows what the read checked.
        string document = CloudBench.Document(300 * 1024, "3/7/2024 15:04:05 PM");
        var backend = new ScriptedBackendAuth();
        backend.RememberedAccountId = backend.AddAccount("bench-account-0000000000000", (BackendProviderIds.Facebook, "f1"));
        GameServices.Backend = backend;
        GameServices.Tree = new CopyTree(document);
        var cloud = new SceneObject("FirebaseManager").AddComponent<FirebaseManager>();
        cloud.Load();
        cloud.Init();
        for (int i = 0; i < 20 && cloud.CloudRecord == null; i++) host.Step();
        if (cloud.CloudRecord == null) throw new InvalidOperationException("Sign-in bench: the account's cloud copy was never read.");
        var hub = new SceneObject("SocialSignIn").AddComponent<SocialSignIn>();
        var panels = SocialPanelsTemplate.Build();
        var local = panels.localCloudProgress ?? throw new InvalidOperationException("Sign-in bench: the panels have no conflict panel.");
        host.Step();

        // The buttons a player taps: the title's sign-in button, a provider's log-in (whose stand-in asks the sheet),
        // and the conflict's arrival; each opens its screen within its own frame.
        var sheet = new ProfilePickerSheet();
        var profiles = new[] { new LocalProfile("100000000000001", "Ann Lee"), new LocalProfile("100000000000002", "Bob") };
        var answers = 0;
        var screens = new (string name, Action open, Func<bool> up, Action close)[]
        {
            ("login panel", () => SocialEventsManager.FireSocialLoginPanelButtonTapped(),
                () => Up(hub.socialLoginPanel), hub.CloseSocialLoginPanel),
            ("profile sheet", () => sheet.Pick(LocalFacebookSdk.SheetTitle, profiles, _ => answers++),
                () => sheet.IsShowing && sheet.Root!.activeInHierarchy, sheet.Cancel),
            ("conflict panel", local.ShowConflictPanel,
                () => Up(local.conflictPanel), local.CloseConflictPanel),
        };

        foreach (var (name, open, up, close) in screens)
        {
            var first = new FrameStats();
            first.Time(() => { open(); host.Step(); });
            if (!up()) throw new InvalidOperationException($"Sign-in bench: the {name} was not up at the end of the frame of its tap.");
            Cycle(host, close, up, name);

            FrameStats.WarmUp(3.0, () => { open(); host.Step(); Cycle(host, close, up, name); });
            var stats = new FrameStats();
            for (int i = 0; i < Openings; i++)
            {
                stats.Time(() => { open(); host.Step(); });
                if (!up()) throw new InvalidOperationException($"Sign-in bench: the {name} missed the frame of its tap at opening {i}.");
                Cycle(host, close, up, name);
            }
            Console.WriteLine($"{name}: first opening {first.Mean / 1000:0.000} ms, {first.WorstBytes} bytes; " +
                              $"later openings (the tap's frame): {stats}");
        }
        if (answers == 0) throw new InvalidOperationException("Sign-in bench: the profile sheet never answered its cancel.");
        Console.WriteLine($"budget of one frame at 60 fps: 16.667 ms");
        try { Directory.Delete(DataFolder.Path, true); } catch (IOException) { }
        return 0;
    }

    static bool Up(RectTransform? panel) => panel != null && panel.gameObject.activeInHierarchy;

    /// <summary>Closes the screen and lets the closing settle, so the next tap opens it afresh.</summary>
    static void Cycle(HeadlessHost host, Action close, Func<bool> up, string name)
    {
        close();
        for (int i = 0; i < 4; i++) host.Step();
        if (up()) throw new InvalidOperationException($"Sign-in bench: the {name} did not close.");
    }
}
