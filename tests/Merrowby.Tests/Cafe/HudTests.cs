using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Cafe;

public class HudTests
{
    static UIPanelManager Ui => UIPanelManager.manager!;
    static UIManager Hud => Ui.uiManager!;

    static StartupWorld Cafe()
    {
        var w = new StartupWorld();
        w.BootToPlayedCafe();
        Assert.True(w.StepUntil(() => Hud.buttonsShown && Ui.LastOpenedPanel() == null, 600), "the cafe never gave the HUD back");
        w.Step(40);
        return w;
    }

    [Fact]
    public void Start_parks_every_element_inactive_and_a_slide_interrupted_midway_turns_back_from_where_it_stood()
    {
        using var w = Cafe();
        var h = Hud;
        var elements = new[]
        {
            (h.playRectTransform!, h.shownAnchoredPositionPlay, h.hiddenAnchoredPositionPlay),
            (h.taskListButtonRectTransform!, h.shownAnchoredPositionTaskListButton, h.hiddenAnchoredPositionTaskListButton),
            (h.taskSignToggleRectTransform!, h.shownAnchoredPositionTaskSignToggle, h.hiddenAnchoredPositionTaskSignToggle),
        };
        float playHeight = h.playRectTransform!.sizeDelta.Y;
        Assert.Equal(-40 - playHeight, h.hiddenAnchoredPositionTaskListButton.Y);
        Assert.Equal(20, h.shownAnchoredPositionPlay.Y);
        Assert.Equal(26, h.shownAnchoredPositionTaskSignToggle.Y);
        foreach (var (rt, shown, _) in elements) { Assert.True(rt.gameObject.activeSelf); Assert.Equal(shown, rt.anchoredPosition); }

        h.StartUI();
        w.Step(40);
        foreach (var (rt, _, hidden) in elements) { Assert.False(rt.gameObject.activeSelf, rt.name); Assert.Equal(hidden, rt.anchoredPosition); }

        h.ShowButtons(true);
        w.Step(15); // a quarter of a second into the half-second slide
        var mid = h.playRectTransform.anchoredPosition;
        Assert.InRange(mid.Y, h.hiddenAnchoredPositionPlay.Y + 1, 19);
        h.HideButtons(true);
        w.Step(1);
        var after = h.playRectTransform.anchoredPosition;
        Assert.True(after.Y < mid.Y && after.Y > h.hiddenAnchoredPositionPlay.Y, $"the hide jumped: {mid} -> {after}");
        w.Step(40);
        foreach (var (rt, _, hidden) in elements) { Assert.Equal(hidden, rt.anchoredPosition); Assert.True(rt.gameObject.activeSelf, "a slid-out button stays active"); }
        h.ShowButtons(true);
        w.Step(40);
        foreach (var (rt, shown, _) in elements) Assert.Equal(shown, rt.anchoredPosition);
    }

    [Fact]
    public void A_button_loaded_into_a_side_column_slides_off_its_edge_and_back_with_the_HUD()
    {
        using var w = Cafe();
        var fixture = global::Ui.Button("FixtureButton", Hud.leftButtons!, new Vector2(-700, 0), new Vector2(160, 100), PanelArt.Green, "Common/Close");
        var rt = fixture.GetComponent<RectTransform>()!;
        float shownX = rt.worldCenter.X;
        Hud.HideButtons(true);
        w.Step(15);
        float midX = rt.worldCenter.X;
        Assert.InRange(midX, -100000, shownX - 1);
        Hud.ShowButtons(true);
        w.Step(1);
        Assert.InRange(rt.worldCenter.X, midX, shownX);
        Hud.HideButtons(true);
        w.Step(40);
        Assert.True(rt.worldCenter.X < 0, "the column's button is still on the screen");
        Hud.ShowButtons(true);
        w.Step(40);
        Assert.Equal(shownX, rt.worldCenter.X, 1);
    }

    [Theory]
    [InlineData(0, "Level 1", false)]
    [InlineData(7, "Level 7", false)]
    [InlineData(1, null, true)] // one past the last shipped level, whatever that is
    public void Play_reads_its_level_from_the_model_and_takes_its_second_look_past_the_last_level(int level, string? text, bool pastLast)
    {
        if (pastLast) level += AssetLoader.LastLevelOfContent();
        text ??= "Level " + level;
        using var w = Cafe();
        ProgressManager.manager!.currentLevel = level;
        Hud.RefreshPlayButton();
        Assert.Equal(text, Hud.levelTextOnPlayButton!.text);
        Assert.Equal(pastLast, Hud.bnPlayButtonShown);
    }

    static void TapAt(StartupWorld w, RectTransform rt)
    {
        var c = rt.worldCenter;
        var at = new Vector2(c.X, c.Y);
        w.Host.PointerMove(at); w.Step();
        w.Host.PointerPress(at); w.Step();
        w.Host.PointerRelease(at); w.Step();
    }

    [Fact]
    public void The_sign_switch_off_survives_hide_and_show_and_on_brings_the_signs_back_at_once()
    {
        using var w = Cafe();
        var toggle = Hud.taskSignsToggle!;
        TapAt(w, toggle.GetComponent<RectTransform>()!);
        w.Step();
        Assert.False(toggle.isOn);
        Assert.False(ProgressManager.manager!.enableTaskSigns);
        Hud.HideAllUI(true);
        Hud.ShowAllUI();
        w.Step();
        Assert.False(Hud.taskSignsShown);
        Assert.True(Hud.toggleOff!.activeSelf);
        TapAt(w, toggle.GetComponent<RectTransform>()!);
        w.Step();
        Assert.True(Hud.taskSignsShown);
        Assert.True(ProgressManager.manager.enableTaskSigns);
    }

    [Fact]
    public void The_notebook_button_sits_left_of_Play_at_its_published_centre_and_a_press_there_opens_the_notebook()
    {
        using var w = Cafe();
        // The canvas counts up from the bottom; the window's pixels down from the top.
        var c = Hud.taskListButtonRectTransform!.worldCenter;
        var published = UIManager.NotebookButtonCentre;
        Assert.InRange(c.X, published.X - 1, published.X + 1);
        Assert.InRange(720 - c.Y, published.Y - 1, published.Y + 1);
        Assert.True(c.X < Hud.playRectTransform!.WorldRect().xMin, "the notebook button is not left of Play");
        var at = new Vector2(c.X, c.Y);
        w.Host.PointerMove(at); w.Step();
        w.Host.PointerPress(at); w.Step();
        w.Host.PointerRelease(at); w.Step();
        Assert.True(Ui.uiTasksManager!.TaskListOpen);
    }

    [Fact]
    public void The_product_card_shows_the_product_being_made_from_the_model_slides_off_the_right_and_its_tap_opens_the_make_product_panel()
    {
        using var w = Cafe();
        var pm = ProgressManager.manager!;
        var task = new Task { id = new TaskID(1, 40), taskType = TaskType.Product, description = "Make lemonade" };
        task.product = new Product { name = "<i>Lemonade</i>", levels = 3, taskID = task.id };
        pm.currentProductTask = task;
        pm.productProgress = 1;
        pm.productInProgress = true;
        w.Step(2);
        var card = Hud.productProgressRectTransform!;
        Assert.True(card.gameObject.activeInHierarchy);
        Assert.Equal("1/3", card.transform.Find("Progress")!.gameObject.GetComponent<TextLabel>()!.text);
        var name = card.transform.Find("Name")!.gameObject.GetComponent<TextLabel>()!;
        Assert.Equal("<i>Lemonade</i>", name.text);
        Assert.False(name.richText);
        Assert.Equal(250f / 3, Hud.productProgressBarFill!.sizeDelta.X, 2);
        // More levels won than needed never read past the count.
        pm.productProgress = 7;
        w.Step();
        Assert.Equal("3/3", card.transform.Find("Progress")!.gameObject.GetComponent<TextLabel>()!.text);
        var shown = card.WorldRect();
        Assert.True(shown.xMax <= 1280 && shown.xMax > 1240, $"the card is not at the right edge: {shown}");

        int sounds = w.Sound.Posted.Count;
        TapAt(w, card);
        Assert.True(w.Sound.Posted.Count > sounds && w.Sound.Posted.Skip(sounds).Contains("Ui_Tap_Basic"), "the card's tap gave no sound");
        var list = Hud.tasksManager!.uiTasksManager!;
        Assert.Same(list.elaborateProductRectTransform, Ui.LastOpenedPanel());
        Assert.True(Ui.metagameUIBlocked);
        list.CloseElaborateProductPanel(true);
        Assert.Null(Ui.LastOpenedPanel());
        Assert.False(Ui.metagameUIBlocked);

        Hud.HideButtons(true);
        w.Step(40);
        Assert.True(card.WorldRect().xMin >= 1280, "the card did not slide off the right edge");
        Hud.ShowButtons(true);
        w.Step(40);
        Assert.Equal(shown.xMin, card.WorldRect().xMin, 1);
        pm.productInProgress = false;
        w.Step();
        Assert.False(card.gameObject.activeSelf);
    }

    [Fact]
    public void Lives_from_a_friend_light_the_dot_and_the_heart_and_the_Friends_tab_clears_them()
    {
        using var w = Cafe();
        var list = Ui.uiTasksManager!;
        var pm = ProgressManager.manager!;
        foreach (var k in pm.unseenTasksByType.Keys.ToList()) pm.unseenTasksByType[k] = false;
        list.UpdateUnseenAlertNotebook();
        w.Step();
        Assert.False(Hud.unseenTasks!.activeSelf);
        SocialEventsManager.FireSendLifeReceived();
        w.Step();
        Assert.True(pm.unseenLifeRequests && Hud.unseenTasks.activeSelf && Hud.receivedLivesAlert!.activeSelf);

        list.connectedServices = new ConnectedSignInServices();
        list.connectedServices.AddConnectedService(SocialSignInService.Facebook);
        list.OpenTaskList(true);
        Assert.True(list.FriendsTabAvailable);
        Assert.True(list.unseenLifeRequestsGO!.gameObject.activeSelf);
        Assert.True(list.ShowLifeRequests(true));
        Assert.False(pm.unseenLifeRequests || list.unseenLifeRequestsGO.gameObject.activeSelf);
    }

    [Fact]
    public void The_unseen_dot_follows_the_model()
    {
        using var w = Cafe();
        ProgressManager.manager!.unseenTasksOrLiveRequests = true;
        w.Step();
        Assert.True(Hud.unseenTasks!.activeSelf);
        ProgressManager.manager.unseenTasksOrLiveRequests = false;
        w.Step();
        Assert.False(Hud.unseenTasks.activeSelf);
    }

    [Fact]
    public void The_idle_HUD_allocates_nothing_per_frame()
    {
        using var w = Cafe();
        for (int i = 0; i < 10; i++) Hud.LateUpdate();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) Hud.LateUpdate();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_cafe_frame_with_the_HUD_idle_allocates_nothing_drawn_included()
    {
        using var w = Cafe();
        var render = Merrowby.Platform.Drawing.RenderWorld.Of(w.Engine);
        w.Engine.Render = () => render.Build(1280, 720);
        Assert.True(Hud.buttonsShown && Hud.playRectTransform!.gameObject.activeInHierarchy, "the HUD is not up");
        w.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    sealed class Provider(SocialSignInService service) : ISocialSignInInfo
    {
        public SocialSignInService GetSocialLoginService() => service;
        public string? GetUserID() => null;
        public Merrowby.Platform.Services.BackendCredential? GetCredential() => null;
    }

    [Theory]
    [InlineData(SocialSignInService.Facebook, false)]
    [InlineData(SocialSignInService.Google, true)]
    [InlineData(SocialSignInService.Apple, true)]
    public void Only_the_friends_provider_signing_out_hides_the_received_lives_heart(SocialSignInService provider, bool stays)
    {
        using var w = Cafe();
        Hud.EnableReceivedLivesAlert();
        Hud.DisableReceivedLivesAlertOnSocialLogout(new Provider(provider));
        Assert.Equal(stays, Hud.receivedLivesAlert!.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_exit_panel_lifts_only_the_movement_block_it_set(bool blockedBefore)
    {
        using var w = Cafe();
        Ui.movementBlocked = blockedBefore;
        Hud.OpenExitPanel();
        w.Step(30);
        Assert.True(Ui.IsOpened(Hud.exitPanel));
        Assert.True(Ui.movementBlocked);
        w.Tap(w.FindButton("StayButton"));
        w.Step(30);
        Assert.False(Ui.IsOpened(Hud.exitPanel));
        Assert.Equal(blockedBefore, Ui.movementBlocked);
    }

    [Fact]
    public void Quit_on_the_exit_panel_asks_for_the_one_quit_of_the_window()
    {
        using var w = Cafe();
        Hud.OpenExitPanel();
        w.Step(30);
        w.Tap(w.FindButton("QuitButton"));
        Assert.True(w.Engine.QuitRequested);
    }

    static int Layers() => SceneObject.FindObjectsOfType<Image>().Count(i => i.name == "DarkLayerAllScreen");

    [Fact]
    public void The_dark_layer_is_fully_dark_halfway_ends_on_time_and_leaves_nothing_behind()
    {
        using var w = Cafe();
        bool done = false;
        IEnumerator<object?> Run() { yield return Hud.StartRoutine(Hud.ShowDarkLayerAllScreen(3, true)); done = true; }
        Hud.StartRoutine(Run());
        var sheet = SceneObject.FindObjectsOfType<Image>().Single(i => i.name == "DarkLayerAllScreen");
        var caption = sheet.GetComponentInChildren<TextLabel>()!;
        Assert.True(sheet.color.a < 0.05f, "the layer must start clear");
        w.Step(91);
        Assert.Equal(UIManager.DarkLayerAlpha, sheet.color.a, 1);
        Assert.True(caption.gameObject.activeInHierarchy);
        Assert.Equal("Some time later...", caption.text);
        w.Step(88);
        Assert.False(done);
        w.Step(4);
        Assert.True(done);
        w.Step();
        Assert.Equal(0, Layers());
    }

    [Fact]
    public void Two_overlapping_dark_layers_each_release_their_own_and_a_failed_load_only_waits()
    {
        using var w = Cafe();
        Hud.StartRoutine(Hud.ShowDarkLayerAllScreen(1, false));
        w.Step(20);
        Hud.StartRoutine(Hud.ShowDarkLayerAllScreen(1, false));
        Assert.Equal(2, Layers());
        w.Step(80);
        Assert.Equal(0, Layers());

        Hud.darkLayerLoader = _ => null;
        bool done = false;
        IEnumerator<object?> Run() { yield return Hud.StartRoutine(Hud.ShowDarkLayerAllScreen(1, true)); done = true; }
        Hud.StartRoutine(Run());
        w.Step(50);
        Assert.False(done);
        w.Step(15);
        Assert.True(done);
        Assert.Contains(w.LogLines, l => l.Contains("dark layer is missing"));
    }

#if DEBUG
    [Fact]
    public void The_developer_hour_of_lives_fills_the_lives_announces_and_saves_and_adds_to_a_running_window()
    {
        using var w = Cafe();
        var pm = ProgressManager.manager!;
        pm.lifes = 0;
        pm.infiniteLifes = false;
        int announced = 0;
        Action<int> seen = _ => announced++;
        EventsManager.OnLifesUpdated += seen;
        try
        {
            Hud.AddOneHourOfInfiniteLifes();
            Assert.Equal(pm.maxLifes, pm.lifes);
            Assert.True(pm.infiniteLifes);
            Assert.Equal(3600, pm.restLifeTimer, 1);
            Assert.Equal(1, announced);
            var saved = File.ReadAllText(Path.Combine(w.DataDir, SaveProgress.filePath)).Replace(" ", "");
            Assert.Contains("\"infiniteLifes\":true", saved);
            Hud.AddOneHourOfInfiniteLifes();
            Assert.Equal(7200, pm.restLifeTimer, 1);
        }
        finally { EventsManager.OnLifesUpdated -= seen; }
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(100, 5)]
    [InlineData(331, 14)]
    public void The_developer_jump_picks_the_day_by_the_first_threshold_passed(int level, int day) =>
        Assert.Equal(day, UIManager.DayFromLevel(level));
#endif
}
