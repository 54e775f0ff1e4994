using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Audio;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;
using Microsoft.Extensions.Time.Testing;

namespace Merrowby.Tests.Startup;

/// <summary>A real window a world's frames run in, and its mouse and keys.</summary>
public interface IWorldWindow
{
    /// <summary>Runs one frame in the window.</summary>
    void Frame();
    /// <summary>An instant click (press and release together) at a screen point, without waiting for the game.</summary>
    void Send(Vector2 screen);
    /// <summary>An instant click, then frames until the game has seen its release.</summary>
    void Click(Vector2 screen);
    /// <summary>An instant key tap, without waiting for the game.</summary>
    void Key(string name);
}

/// <summary>
/// A whole game in a headless engine over a temporary data folder. Each frame moves the fake wall clock by
/// the frame's length, so waits limited in real time run out after a known number of frames.
/// </summary>
public sealed class StartupWorld : IDisposable
{
    public static readonly DateTimeOffset DefaultNow = new(2024, 3, 7, 15, 4, 5, TimeSpan.Zero);

    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "merrowby-start-" + Guid.NewGuid().ToString("N"));
    public FakeTimeProvider Clock { get; }
    public HeadlessHost Host { get; }
    public SoundEngine Sound { get; } = new();
    public readonly List<string> Hub = new();
    readonly List<string> log = new();
    readonly bool keepDataDir;

    public StartupWorld(DateTimeOffset? now = null, bool keepDataDir = false, string? dataDir = null, int width = 1280, int height = 720)
    {
        // The world's own values first, so nothing below lands in another test's.
        GameStatics.Reset();
        this.keepDataDir = keepDataDir;
        if (dataDir != null) DataDir = dataDir;
        Clock = new FakeTimeProvider(now ?? DefaultNow);
        Host = HeadlessHost.Create(Clock, width: width, height: height);
        DataFolder.Use(DataDir);
        Prefs.Use(PreferenceStore.Load());
        ContentRoot.Path = Path.Combine(AppContext.BaseDirectory, "content");
        ResetStatics();
        Merrowby.Platform.Audio.Sound.Use(Sound);
        Sound.Initialize(new SilentSoundOutput());
        Localization.Use(LocalizationService.LoadFromFolder(Path.Combine(AppContext.BaseDirectory, "content", "texts")));
        Log.Written += OnLog;
        EventsManager.OnToCore += OnToCore;
        EventsManager.OnInitialLoadEnded += OnInitialLoadEnded;
        EventsManager.OnFTUEStep += OnFtue;
        EventsManager.OnProgressInitialized += OnProgress;
    }

    void OnToCore() => Hub.Add("OnToCore");
    void OnInitialLoadEnded() => Hub.Add("InitialLoadEnded");
    void OnFtue(FTUE_STEP_NAME s) => Hub.Add("FTUE:" + s);
    void OnProgress(bool first) => Hub.Add("ProgressInitialized");
    void OnLog(LogLevel level, string message) { lock (log) log.Add(level + ": " + message); }

    public IReadOnlyList<string> LogLines { get { lock (log) return log.ToArray(); } }

    static void ResetStatics()
    {
        GameStatics.Reset();
        Application.absoluteURL = "";
    }

    public Engine Engine => Host.Engine;
    public Scene Active => Engine.Scenes.ActiveScene;

    /// <summary>Whether the authored stories are told; the flows tested without them see an untold cafe.</summary>
    public bool Stories { get; set; }

    /// <summary>Whether the shipped live events run. Most are on by the calendar and open their panels on arrival,
    /// over what the flows tested without them expect; a test's own remote file in the data folder wins.</summary>
    public bool LiveEvents { get; set; }

    /// <summary>Registers the scenes (with the developer switches given) and opens the loading scene.</summary>
    public void Boot(int? testLevel = null)
    {
        if (!LiveEvents) Desktop.ScriptedWindow.LiveEventsOff(DataDir);
        Engine.MakeCurrent();
        StartupScenes.Register(Engine, new GameBootOptions { TestLevel = testLevel, Headless = true, Stories = Stories });
        Engine.Scenes.LoadScene(GameBoot.LoadingScene);
    }

    /// <summary>
    /// Task dialogs wait for the player's Next: unless a test reads them itself, the world answers each line after
    /// a third of a second, as a quick reader would.
    /// </summary>
    public bool PassDialogs { get; set; } = true;

    /// <summary>Runs after every frame: tests watch the saved file or lose focus on a schedule here.</summary>
    public Action? AfterStep { get; set; }
    int dialogFrames;
    UIDialogManager? presenter;

    /// <summary>Frames stepped, and the longest single host step, in stopwatch ticks.</summary>
    public long Frames { get; private set; }
    public long WorstStepTicks { get; private set; }
    /// <summary>The scene up after the worst step, and the last line logged by then.</summary>
    public string WorstStepAt { get; private set; } = "";

    /// <summary>When set, frames run in this window and taps, dialogs and reward cards are real clicks there.</summary>
    public IWorldWindow? Window { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(HeadlessHost.FrameDelta));
            long started = TimeProvider.System.GetTimestamp();
            if (Window != null) Window.Frame();
            else Host.Step();
            long took = TimeProvider.System.GetTimestamp() - started;
            if (took > WorstStepTicks)
            {
                WorstStepTicks = took;
                WorstStepAt = $"scene {Active.name}, after \"{LogLines.LastOrDefault()}\"";
            }
            Frames++;
            if (PassDialogs)
            {
                AnswerDialog();
                AnswerRewardCards();
            }
            AfterStep?.Invoke();
        }
    }

    InitGame? cafeSeen;

    // The update and daily reward cards, the day cards and the rate-us question wait for the player: a player answers at once.
    void AnswerRewardCards()
    {
        if (cafeSeen == null || !cafeSeen.IsAlive) cafeSeen = SceneObject.FindObjectOfType<InitGame>();
        var c = cafeSeen;
        if (c == null) return;
        if (Window != null) { ClickRewardCards(c); return; }
        if (c.updateRewardPanel != null) c.AcceptUpdateReward();
        if (c.dailyRewardState == DailyRewardState.Offered && c.dailyRewardPanel != null) c.AcceptDailyReward(false);
        if (c.endDayReward is { CollectShown: true, collected: false } r) r.CloseRewardPanel();
        var ui = UIPanelManager.manager;
        if (ui != null && SceneObject.Alive(ui.completedDay) && ui.completedDay!.activeInHierarchy) ui.ContinueCompletedDay();
        // Asked whether they like the game, a quick player closes the question.
        if (c.rateUsLikeMerrowby is { } q && q.IsAlive && q.gameObject.activeInHierarchy) c.CloseRateApp();
    }

    void AnswerDialog()
    {
        if (presenter == null || !presenter.IsAlive) presenter = SceneObject.FindObjectOfType<UIDialogManager>();
        var d = presenter;
        if (d == null || !d.IsDialogShown() || d.textDialogClosed) { dialogFrames = 0; return; }
        if (++dialogFrames < 20) return;
        dialogFrames = 0;
        if (Window == null) { d.ContinueTextDialog(); return; }
        foreach (var next in new[] { d.mainNextButton, d.secondaryNextButton })
            if (next != null && next.isActiveAndEnabled && next.interactable) { Window.Send(CentreOf(next)); return; }
    }

    int cardFrames;

    // In the window the cards are answered by their own buttons, a click every half second while one is up.
    void ClickRewardCards(InitGame c)
    {
        var ui = UIPanelManager.manager;
        Button? button = null;
        bool rate = false;
        if (c.updateRewardPanel is { } update) button = update.acceptButton;
        else if (c.dailyRewardState == DailyRewardState.Offered && c.dailyRewardPanel is { } daily) button = daily.claimButton;
        else if (c.endDayReward is { CollectShown: true, collected: false } r) button = r.acceptRewardButton;
        else if (ui != null && SceneObject.Alive(ui.completedDay) && ui.completedDay!.activeInHierarchy) button = ActiveButtonUnder(ui.completedDay);
        else rate = c.rateUsLikeMerrowby is { } q && q.IsAlive && q.gameObject.activeInHierarchy;
        if (button == null && !rate) { cardFrames = 0; return; }
        if (++cardFrames % 30 != 0) return;
        // Asked whether they like the game, a quick player leaves the question with the back key.
        if (rate) Window!.Key("Escape");
        else if (button!.isActiveAndEnabled) Window!.Send(CentreOf(button));
    }

    static Button? ActiveButtonUnder(SceneObject root)
    {
        foreach (var b in SceneObject.FindObjectsOfType<Button>())
        {
            if (!b.isActiveAndEnabled) continue;
            for (var t = b.transform; t != null; t = t.parent)
                if (t.gameObject == root) return b;
        }
        return null;
    }

    static Vector2 CentreOf(Button b)
    {
        var c = b.GetComponent<RectTransform>()!.worldCenter;
        return new Vector2(c.X, c.Y);
    }

    /// <summary>Presses the pointer at a point and lets go a frame later; in the window, one instant click.</summary>
    public void PressAndRelease(Vector2 at)
    {
        if (Window != null) { Window.Click(at); return; }
        Host.PointerPress(at);
        Step();
        Host.PointerRelease(at);
    }

    public bool StepUntil(Func<bool> condition, int maxFrames = 1200)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public InitGame? Cafe => SceneObject.FindObjectOfType<InitGame>();

    /// <summary>Presses and releases the pointer over a button, as a player would.</summary>
    public void Tap(Button b)
    {
        var c = b.GetComponent<RectTransform>()!.worldCenter;
        var at = new Vector2(c.X, c.Y);
        if (Window != null) { Window.Click(at); Step(); return; }
        Host.PointerMove(at);
        Step();
        Host.PointerPress(at);
        Step();
        Host.PointerRelease(at);
        Step();
    }

    public Button FindButton(string name)
    {
        foreach (var b in SceneObject.FindObjectsOfType<Button>())
            if (b.name == name && b.isActiveAndEnabled) return b;
        throw new InvalidOperationException($"No active button {name}");
    }

    /// <summary>A progress record was written (the store creates an empty file at start-up).</summary>
    public bool ProgressFileExists
    {
        get
        {
            var f = Path.Combine(DataDir, SaveProgress.filePath);
            return File.Exists(f) && new FileInfo(f).Length > 0;
        }
    }

    /// <summary>Boots a fresh game, waits for the title and taps play.</summary>
    public InitGame BootToPlayedCafe()
    {
        Boot();
        Assert.True(StepUntil(() => Cafe?.canPlay == true), "the title screen never became playable");
        Tap(FindButton("PlayButton"));
        var cafe = Cafe!;
        Assert.True(cafe.playGame);
        Assert.True(StepUntil(() => cafe.sequenceEnded), "the cafe's sequence never ended");
        return cafe;
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        EventsManager.OnToCore -= OnToCore;
        EventsManager.OnInitialLoadEnded -= OnInitialLoadEnded;
        EventsManager.OnFTUEStep -= OnFtue;
        EventsManager.OnProgressInitialized -= OnProgress;
        Engine.MakeCurrent();
        foreach (var o in Engine.Scenes.PersistentScene.GetRootGameObjects()) SceneObject.DestroyImmediate(o);
        foreach (var o in Engine.Scenes.ActiveScene.GetRootGameObjects()) SceneObject.DestroyImmediate(o);
        ResetStatics();
        if (!keepDataDir) try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
