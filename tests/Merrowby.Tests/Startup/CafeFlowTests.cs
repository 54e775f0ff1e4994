/*
 * Runs the whole game through a StartupWorld, from the title screen to the cafe, into a level and
 * back, and through a full reload. The tests act by tapping buttons or calling
 * ScenesTransitionManager, step frames until a condition holds, then read the static managers, the
 * preferences, the progress file and the hub's list of raised events. The order of effects matters
 * as much as the effects: saving waits for Play, the save precedes the event for entering a level,
 * and boosters are spent after the level has loaded. GameReloadTests covers what a reload must
 * clear from static state.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

namespace Merrowby.Tests.Startup;

public class CafeFlowTests
{
    [Fact]
    public void The_title_screen_saves_nothing_until_play_and_the_first_session_is_recorded_after_it()
    {
        using var w = new StartupWorld();
        w.Boot();
        Assert.True(w.StepUntil(() => w.Cafe?.canPlay == true));
        var cafe = w.Cafe!;
        Assert.True(w.Hub.IndexOf("InitialLoadEnded") >= 0);

        // Losing focus (or closing) on the title screen writes no progress file.
        w.Engine.SendFocus(false);
        w.Engine.SendFocus(true);
        // Neither the progress file nor the launch count may exist yet, so a player who leaves
        // from the title screen is still counted as new at the next start.
        Assert.False(w.ProgressFileExists);
        Assert.Equal(0, Prefs.GetInt(ConstantStrings.PlayerPrefs_Launched, 0));
        Assert.False(cafe.facade!.activeSelf);

        w.Tap(w.FindButton("PlayButton"));
        Assert.True(cafe.playGame);
        Assert.Equal(1, Prefs.GetInt(ConstantStrings.PlayerPrefs_Launched, 0));
        Assert.Equal(1, Prefs.GetInt(ConstantStrings.PlayerPrefs_NumberOfSessions, 0));
        Assert.Equal(Application.version, Prefs.GetString(ConstantStrings.PlayerPrefs_LastVersionPlayed, ""));
        Assert.Contains("FTUE:Tap_Play_1", w.Hub);
        Assert.True(cafe.facade.activeSelf);
        Assert.True(cafe.firstTime);
        // A missing, destroyed or inactive loading panel all come out as null here, so the
        // assertion fails just for a panel that is alive and still showing.
        Assert.Null(SceneObject.Find("FirstLoadingPanel(Clone)") is { IsAlive: true } p && p.activeInHierarchy ? p : null);

        // The same loss of focus that wrote nothing on the title screen must save now that play
        // has begun.
        w.Engine.SendFocus(false);
        Assert.True(w.ProgressFileExists);
        // The very first session ends the sequence early; the panel manager must not think it still runs.
        Assert.True(w.StepUntil(() => cafe.sequenceEnded));
        Assert.False(UIPanelManager.manager!.initMetagameFlowInCourse);
    }

    [Fact]
    public void Round_trip_cafe_level_cafe_saves_switches_music_and_runs_the_return_flow()
    {
        using var w = new StartupWorld();
        w.BootToPlayedCafe();
        var stm = ScenesTransitionManager.instance!;
        var ui = UIPanelManager.manager!;
        string file = Path.Combine(w.DataDir, SaveProgress.filePath);
        // With the earlier file gone, finding one later proves a fresh save during the move.
        // File.Delete accepts a file that does not exist.
        File.Delete(file);

        // Frame by frame: the loading image first, then the save and the event for entering a level together.
        bool savedAtToCore = false;
        // The file is looked for inside the handler, at the moment of the event, so a save made
        // later in the same frame would not pass. The event is static, which is why the finally
        // block removes the handler even when an assertion fails.
        void OnToCore() => savedAtToCore = w.ProgressFileExists;
        EventsManager.OnToCore += OnToCore;
        try
        {
            w.Tap(w.FindButton("CafePlayButton"));
            Assert.True(w.StepUntil(CafePlay.LevelPanelPlayShown, 600), "the level panel never opened");
            Assert.False(stm.inTransition);
            var play = w.FindButton("LevelPanelPlayButton");
            // The tap is made by hand, one frame for each pointer step, so the test can stop right
            // after the release. In that frame the loading image is up and OnToCore has not been
            // raised; it comes with the next step.
            var c = play.GetComponent<Merrowby.Platform.Ui.RectTransform>()!.worldCenter;
            w.Host.PointerMove(new(c.X, c.Y)); w.Step();
            w.Host.PointerPress(new(c.X, c.Y)); w.Step();
            w.Host.PointerRelease(new(c.X, c.Y)); w.Step();
            Assert.True(stm.inTransition);
            Assert.True(ui.LoadingImageShown);
            Assert.DoesNotContain("OnToCore", w.Hub);
            w.Step();
            Assert.Contains("OnToCore", w.Hub);
        }
        finally { EventsManager.OnToCore -= OnToCore; }
        Assert.True(savedAtToCore);

        // A second request while the move runs changes nothing.
        stm.ToLevel();
        // Waiting for the end of the first move also shows that the repeated call neither
        // restarted it nor left a problem behind.
        Assert.True(w.StepUntil(() => !stm.inTransition, 600));
        Assert.Null(stm.lastProblem);
        Assert.Equal(GameBoot.LevelScene, w.Active.buildIndex);
        Assert.False(stm.inMetagame);
        Assert.False(ui.metagame);
        Assert.False(ui.LoadingImageShown);
        Assert.Equal("Music_Gameplay", w.Sound.CurrentMusic);
        Assert.NotEmpty(LevelManager.Instance!.winningConditions);

        // Deleted once more, so that the file found in the cafe must come from leaving the level.
        File.Delete(file);
        w.Tap(w.FindButton("BackButton"));
        Assert.True(w.StepUntil(() => w.Active.buildIndex == GameBoot.CafeScene && !stm.inTransition, 600));
        Assert.True(w.ProgressFileExists, "leaving the level saved nothing");
        Assert.Equal("Music_Home", w.Sound.CurrentMusic);
        Assert.True(stm.inMetagame);
        var cafe = w.Cafe!;
        Assert.True(w.StepUntil(() => cafe.sequenceEnded, 600));
        // The two flags tell a return from a level apart from a first launch, and they decide
        // which sequence the cafe runs.
        Assert.True(cafe.fromCore);
        Assert.False(cafe.wasFirstLaunched);
        Assert.Null(SceneObject.FindObjectOfType<FirstLoadingAccessor>());
        Assert.Empty(ui.PanelStack);
    }

    [Fact]
    public void A_level_that_cannot_load_falls_back_to_the_cafe_and_keeps_the_chosen_boosters_in_stock()
    {
        using var w = new StartupWorld();
        w.BootToPlayedCafe();
        var pm = ProgressManager.manager!;
        var booster = BankManager.manager!.GetBoosterByType(BoosterType.MULTICOLOR)!;
        pm.availableBoosters[booster] = 2;
        // Past the content would be the end card; a number that is no level stays unavailable.
        pm.currentLevel = 0;
        BoostersManager.selected.Add(BoosterType.MULTICOLOR);
        var stm = ScenesTransitionManager.instance!;
        stm.ToLevelFromLevelPanel();
        Assert.True(w.StepUntil(() => !stm.inTransition, 900));
        // Level 0 makes the load fail, so the manager records the problem, ends in the cafe and
        // leaves the stock at 2 although a booster was selected.
        Assert.NotNull(stm.lastProblem);
        Assert.Equal(GameBoot.CafeScene, w.Active.buildIndex);
        Assert.Equal(2, pm.availableBoosters[booster]);
        Assert.NotEqual("Music_Gameplay", w.Sound.CurrentMusic);
    }

    [Fact]
    public void Boosters_leave_the_stock_once_the_level_has_loaded()
    {
        using var w = new StartupWorld();
        w.BootToPlayedCafe();
        var pm = ProgressManager.manager!;
        var booster = BankManager.manager!.GetBoosterByType(BoosterType.MULTICOLOR)!;
        pm.availableBoosters[booster] = 2;
        BoostersManager.selected.Add(BoosterType.MULTICOLOR);
        BoosterInfo? handed = null;
        // The hook catches the booster information prepared for the level, so the test can compare
        // what was handed over with what left the stock.
        LevelStartHooks.PrepareBoosters = (_, info) => handed = info;
        var stm = ScenesTransitionManager.instance!;
        stm.ToLevelFromLevelPanel();
        Assert.True(w.StepUntil(() => !stm.inTransition, 900));
        // One selected booster takes the stock from 2 to 1, the counterpart of the failed load,
        // where it stays at 2.
        Assert.Equal(1, pm.availableBoosters[booster]);
        Assert.Contains(TriggerType.MULTICOLOR, handed!.boosterTriggers);
    }

    /// <summary>
    /// The rows sit on both edges of the range that reports the funnel step: levels 2 and 6 do,
    /// levels 1 and 7 do not.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(6, true)]
    [InlineData(7, false)]
    public void Play_button_guards(int level, bool funnelStep)
    {
        using var w = new StartupWorld();
        w.BootToPlayedCafe();
        var stm = ScenesTransitionManager.instance!;
        ProgressManager.manager!.currentLevel = level;

        // With the guard down the call must have no effect at all, not even a sound, so the count
        // of posted sounds is compared as well.
        stm.canGoToLevel = false;
        int posted = w.Sound.Posted.Count;
        stm.ToLevelFromLevelPanel();
        Assert.False(stm.inTransition);
        Assert.Equal(posted, w.Sound.Posted.Count);

        stm.canGoToLevel = true;
        w.Hub.Clear();
        // Two calls in a row imitate a double tap. The second finds the move under way, so the
        // funnel step is reported once and not twice.
        stm.ToLevelFromLevelPanel();
        stm.ToLevelFromLevelPanel();
        Assert.Equal(funnelStep ? 1 : 0, w.Hub.Count(h => h.StartsWith("FTUE:Tap_Start_Level", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_level_switch_starts_that_level_directly_and_a_later_plain_run_is_ordinary_again()
    {
        // Declared outside both blocks because the second world starts on the first one's data
        // directory, as a later run on the same device would.
        string dir;
        using (var w = new StartupWorld(keepDataDir: true))
        {
            dir = w.DataDir;
            w.Boot(testLevel: 3);
            Assert.True(w.StepUntil(() => w.Active.buildIndex == GameBoot.LevelScene, 900));
            Assert.Contains("InitialLoadEnded", w.Hub);
            Assert.Null(SceneObject.FindObjectOfType<FirstLoadingAccessor>());
            w.StepUntil(() => LevelManager.Instance != null);
            Assert.Equal(3, LevelManager.Instance!.levelNumber);
            Assert.True(LevelManager.Instance.isTestLevel);
            // Quitting from a level started by the switch must leave no progress file. The
            // preferences are then saved, so the next run reads what this one left and has to find
            // the test level back at 0.
            w.Engine.SendQuit();
            Assert.False(w.ProgressFileExists);
            Prefs.Save();
        }
        using (var w = new StartupWorld(dataDir: dir))
        {
            w.Boot();
            Assert.Equal(0, Prefs.GetInt(ConstantStrings.PlayerPrefs_TestLevel, 0));
            Assert.True(w.StepUntil(() => w.Cafe?.canPlay == true, 900));
        }
    }
}

public class GameReloadTests
{
    /// <summary>
    /// Subscribes to a static event in Awake and never unsubscribes, so destroying the component
    /// does not by itself remove its handler. The count stays readable after the destruction
    /// because the C# object still exists.
    /// </summary>
    sealed class Listener : Component
    {
        public int heard;
        public override void Awake() => EventsManager.OnToCore += Heard;
        void Heard() => heard++;
    }

    [Fact]
    public void Reloading_the_game_leaves_no_old_manager_or_handler_and_starts_again_from_the_loading_scene()
    {
        using var w = new StartupWorld();
        w.BootToPlayedCafe();
        var oldProgress = ProgressManager.manager;
        var oldMenu = StartMenu.instance;
        // A listener destroyed without unsubscribing must not survive the reload.
        var stale = new SceneObject("Stale").AddComponent<Listener>();
        SceneObject.DestroyImmediate(stale.gameObject);
        // Placed straight into the static list, this entry would outlive the scene unless the
        // reload resets the list.
        LiveOpsLocator.liveOps.Add(new LiveOp(new LiveOpInfo { liveOpName = "Leftover" }));

        ScenesTransitionManager.ReloadGame();
        w.Step();
        Assert.Equal(GameBoot.LoadingScene, w.Active.buildIndex);
        Assert.False(oldProgress!.IsAlive);
        Assert.NotSame(oldMenu, StartMenu.instance);
        Assert.Equal(1, Prefs.GetInt(ConstantStrings.PlayerPrefs_ComingFromRestart, 0));
        // Raised by hand after the reload: a handler that survived would lift the count from 0 to
        // 1.
        EventsManager.FireToCore();
        Assert.Equal(0, stale.heard);
        Assert.DoesNotContain(LiveOpsLocator.liveOps, o => o.GetLiveOpName() == "Leftover");

        Assert.True(w.StepUntil(() => StartMenu.instance!.currentStep == 20, 900));
        Assert.Equal(GameBoot.CafeScene, w.Active.buildIndex);
        Assert.True(ProgressManager.manager!.progressInitialized);
        // A manager that outlived the reload would stand beside its successor and make two.
        Assert.Single(SceneObject.FindObjectsOfType<ProgressManager>());
        Assert.Single(SceneObject.FindObjectsOfType<SoundManager>());
    }
}
