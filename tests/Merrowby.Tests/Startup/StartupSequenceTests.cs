/*
 * Boots the whole game in a StartupWorld and steps it frame by frame until the loading sequence
 * reaches step 20, its end. Services, pacing, wait limits, preferences and replacement components
 * are set before Boot, so that the sequence meets them from its first step. Progress is read from
 * the StartMenu instance, the active scene, the log and the names collected in the world's Hub.
 * Frame limits on the stepping loops turn a sequence that hangs into a failed assertion instead of
 * an endless test.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

namespace Merrowby.Tests.Startup;

public class StartupSequenceTests
{
    [Fact]
    public void Loading_sequence_runs_its_steps_in_order_holds_the_cafe_at_ninety_percent_and_ends_at_full_bar()
    {
        using var w = new StartupWorld();
        // Every service up, the backend included.
        GameServices.Backend = new Merrowby.Platform.Services.ScriptedBackendAuth();
        GameServices.Tree = new Merrowby.Platform.Services.ScriptedTree();
        // The even pacing: one step a frame, so every step is seen.
        StartupPacing.OneStepPerFrame = true;
        w.Boot();
        var menu = StartMenu.instance!;
        var frames = new List<(int step, float progress, bool messageShown, bool activationAllowed, int scene)>();
        for (int i = 0; i < 400 && menu.currentStep < 20; i++)
        {
            w.Step();
            var op = menu.async;
            // Before the cafe load begins there is no operation, which is recorded as activation
            // not allowed; the message must therefore be hidden in those frames too.
            frames.Add((menu.currentStep, menu.progress, menu.message!.activeSelf, op?.allowSceneActivation ?? false, w.Active.buildIndex));
            // Held at 90 %: the cafe is not active until the sequence allows it.
            if (op != null && !op.allowSceneActivation) Assert.Equal(GameBoot.LoadingScene, w.Active.buildIndex);
            // Checked until the operation is done, so the limit also holds in frames where
            // activation is allowed but not finished.
            if (op != null && !op.isDone) Assert.True(op.progress <= StartMenu.LOAD_READY_PERCENTAGE);
        }
        Assert.Equal(20, menu.currentStep);
        Assert.Equal(1f, menu.progress);

        // Steps only move forward, and a frame runs two steps only where the first one's wait already holds.
        var steps = frames.Select(f => f.step).Where(s => s > 0).ToList();
        // Sorting keeps repeated numbers, so a step may last many frames; only a step back makes
        // the two lists differ.
        Assert.Equal(steps.OrderBy(s => s), steps);
        for (int k = 1; k < frames.Count; k++)
        {
            // Lists the steps skipped between two frames. Going from 5 to 7 gives a jump of 2 and
            // the list 6, which is allowed; going from 3 to 5 gives 4, which fails. A jump of 0 or
            // 1 gives an empty list and passes.
            int jump = frames[k].step - frames[k - 1].step;
            // Only a step that waits on a condition already met goes straight on (1, 2, 6; 19 ends at once).
            var passedThrough = Enumerable.Range(frames[k - 1].step + 1, Math.Max(0, jump - 1));
            Assert.True(passedThrough.All(s => s is 1 or 2 or 6 or 19), $"frame {k}: step {frames[k - 1].step} -> {frames[k].step}");
        }

        // While the cafe activates the bar shows sixteen steps, and the message appears with the activation.
        var held = frames.Where(f => f.step == 18).ToList();
        Assert.NotEmpty(held);
        Assert.All(held, f => Assert.Equal(0.96f, f.progress, 3));
        // At least one frame of step 18 must still show the loading scene, which proves that the
        // step waits for the activation instead of assuming it.
        Assert.Contains(held, f => f.scene == GameBoot.LoadingScene);
        Assert.All(frames, f => Assert.Equal(f.activationAllowed, f.messageShown));
        Assert.Equal(1f, menu.newBarSize.X / menu.loadingBarOriginalSize, 3);
        Assert.Equal(GameBoot.CafeScene, w.Active.buildIndex);
        Assert.Empty(menu.absent);
    }

    /// <summary>
    /// Two worlds run one after the other, the first disposed before the second opens. The first
    /// has no launch flag stored, the second sets it before Boot, and that flag is the only
    /// difference in their set-up.
    /// </summary>
    [Fact]
    public void First_launch_raises_the_funnel_start_just_before_the_cafe_load_and_a_later_launch_does_not()
    {
        using (var w = new StartupWorld())
        {
            // Stays at -1 if the event is not raised, so the check for 17 covers both that it
            // fired and when.
            int stepAtFtue = -1;
            EventsManager.OnFTUEStarted += Record;
            void Record() => stepAtFtue = StartMenu.instance!.currentStep;
            try
            {
                w.Boot();
                w.StepUntil(() => StartMenu.instance?.currentStep == 20);
            }
            finally { EventsManager.OnFTUEStarted -= Record; }
            Assert.Equal(17, stepAtFtue);
            Assert.Contains("FTUE:Install", w.Hub);
        }
        using (var w = new StartupWorld())
        {
            Prefs.SetInt(ConstantStrings.PlayerPrefs_Launched, 1);
            w.Boot();
            w.StepUntil(() => StartMenu.instance?.currentStep == 20);
            Assert.DoesNotContain("FTUE:Install", w.Hub);
        }
    }

    [Fact]
    public void The_loading_screen_goes_once_the_cafe_has_drawn_and_later_reports_are_not_measured()
    {
        using var w = new StartupWorld();
        var measured = new List<int>();
        void M(int n, int t) => measured.Add(n);
        // Subscribed before Boot so that the first report is captured; the numbering check below
        // has to start at 1.
        EventsManager.OnInitialLoadingStep += M;
        try
        {
            w.Boot();
            var menu = StartMenu.instance!;
            Assert.True(w.StepUntil(() => w.Hub.Contains("InitialLoadEnded")));
            Assert.False(menu.gameObject.activeSelf);
            int count = measured.Count;
            // A report sent after the load has ended must raise no further measuring event, so the
            // count taken just before stays the same.
            EventsManager.FireScriptReadyDone("Late", true);
            Assert.Equal(count, measured.Count);
            // Numbers run without gaps: the held-back analytics reports are slotted in, not lost.
            var distinct = measured.Distinct().OrderBy(n => n).ToList();
            // A number may repeat but not be missing: 1, 2, 2, 3 passes, while 1, 3 fails because
            // two distinct numbers must be 1 and 2.
            Assert.Equal(Enumerable.Range(1, distinct.Count), distinct);
        }
        finally { EventsManager.OnInitialLoadingStep -= M; }
    }

    [Fact]
    public void A_sign_in_provider_that_never_initialises_is_given_up_after_its_limit_and_the_game_still_reaches_the_cafe()
    {
        using var w = new StartupWorld();
        // Shortens the wait to one second so that giving up fits well within the 600 frames
        // allowed below.
        WaitLimits.SignIn = 1f;
        // A provider that never reports ready takes the place of the scene's own.
        new SceneObject("Stuck").AddComponent<StuckSignIn>();
        w.Boot();
        Assert.True(w.StepUntil(() => StartMenu.instance!.currentStep == 20, 600));
        Assert.Contains("sign-in", StartMenu.instance!.absent);
        Assert.Equal(GameBoot.CafeScene, w.Active.buildIndex);
    }

    [Fact]
    public void An_error_inside_a_step_is_logged_and_the_sequence_goes_on()
    {
        using var w = new StartupWorld();
        // Created before Boot so that the sequence finds this component when it initialises
        // analytics.
        new SceneObject("Broken").AddComponent<BrokenAnalytics>();
        w.Boot();
        Assert.True(w.StepUntil(() => StartMenu.instance!.currentStep == 20, 600));
        Assert.Contains(w.LogLines, l => l.Contains("Analytics failed", StringComparison.Ordinal));
        Assert.NotNull(ProgressManager.manager);
        // Progress must still be loaded, which shows that the error ended only its own step and
        // not the work the cafe depends on.
        Assert.True(ProgressManager.manager!.progressInitialized);
    }

    /// <summary>
    /// Throws out of Init itself, so the exception reaches whatever calls it in the sequence.
    /// </summary>
    sealed class BrokenAnalytics : AnalyticsManager
    {
        public override void Init() => throw new InvalidOperationException("analytics down");
    }

    /// <summary>
    /// Initialize does nothing and IsInitialized stays false, so a wait on this provider can end
    /// only by its time limit.
    /// </summary>
    sealed class StuckSignIn : SocialSignIn
    {
        public override void Initialize() { }
        public override bool IsInitialized() => false;
    }

    /// <summary>
    /// Opens the exit panel with the back key, declines it with Stay, then plays on.
    /// </summary>
    [Fact]
    public void The_back_key_on_the_title_and_Stay_bring_back_the_title_without_the_cafes_buttons()
    {
        using var w = new StartupWorld();
        w.Boot();
        Assert.True(w.StepUntil(() => w.Cafe?.canPlay == true), "the title screen never became playable");
        var ui = UIPanelManager.manager!;
        var hud = w.Cafe!.uiManager!;
        // Taken before the back key, so the checks after Stay compare with the state the title
        // really had and not with fixed values.
        bool statusBefore = ui.statusPanelShown, buttonsBefore = hud.buttonsShown;
        ui.ProcessBackButton();
        Assert.True(w.StepUntil(() => ui.IsOpened(hud.exitPanel), 60), "the back key opened no exit panel on the title");
        w.Step(30);
        w.Tap(w.FindButton("StayButton"));
        w.Step(60);
        Assert.False(ui.IsOpened(hud.exitPanel));
        Assert.Equal(buttonsBefore, hud.buttonsShown);
        Assert.Equal(statusBefore, ui.statusPanelShown);
        // And the title still plays.
        w.Step(60);
        w.Tap(w.FindButton("PlayButton"));
        // Looking right is not enough: Play must still carry the cafe's sequence to its end after
        // the panel was opened and closed.
        Assert.True(w.StepUntil(() => w.Cafe!.sequenceEnded), "the cafe's sequence never ended after Stay and Play");
    }
}
