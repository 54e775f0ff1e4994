/*
 * Checks live-event buttons and panels in a booted cafe, and the art that dresses them. The
 * interface tests build events with Pass and give them to CafeWith, which boots the cafe, puts
 * them in LiveOpsLocator and waits for their buttons and panels; they then tap, press keys and
 * read the HUD, the panel's parts and the flow flag. The other two need no cafe: one loads the art
 * record of each event info, the other applies placements to a bare element.
 */
using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Economy;

public class LiveOpPanelTests
{
    /// <summary>
    /// Pass appends the event's name, giving for example LiveOpTest_PanelShownTestPass, so that two
    /// events in one test don't share a record of having been shown.
    /// </summary>
    const string ShownKey = "LiveOpTest_PanelShown";

    sealed class RunningOp : LiveOpWithTimer
    {
        public RunningOp(LiveOpInfo info) : base(info) { }
        public override bool IsAvailable() => true;
        // A window around now, so the countdown started with the resources has time to show.
        public override void GetDates() { startDate = Clock.Now.AddDays(-1); endDate = Clock.Now.AddDays(3); }
    }

    /// <summary>
    /// Reads the current manager at each use, so it works only once the cafe has booted. The
    /// property hides the global class of the same name, which is why the tests write global::Ui to
    /// build elements.
    /// </summary>
    static UIPanelManager Ui => UIPanelManager.manager!;
    static UIManager Hud => Ui.uiManager!;

    /// <summary>
    /// The art covers three cases for a part: a drawing that exists, a name that isn't drawn
    /// (bottomDeco) and no name at all (topRightDeco). The curve 0, 24, 0 raises the middle of the
    /// title and leaves its ends in place.
    /// </summary>
    static RunningOp Pass(bool hasPanel = true, string name = "TestPass", ButtonSide side = ButtonSide.Left) => new(new LiveOpInfo
    {
        liveOpName = name, liveOpType = LiveOpType.CoffeePass, buttonSide = side, hasPanel = hasPanel,
        playerPrefPanelShown = ShownKey + name, titleLocalizationKey = "Metagame/Exit/Title", descriptionLocalizationKey = "Common/Retry",
    })
    {
        liveOpArt = new LiveOpArt
        {
            header = LiveOpArtDrawings.Ribbon, topLeftDeco = LiveOpArtDrawings.Corner, bottomDeco = "no_such_drawing",
            titleCurve = new() { 0, 24, 0 }, titleColorGradient = new() { "#DB5C52", "#5BB05B" }, hasParticleSystem = true,
        },
    };

    /// <summary>
    /// The caller owns the returned world and must dispose it. The events are put in place only
    /// after the boot has given the HUD back with no panel open, so nothing from the boot sequence
    /// can block or cover their buttons.
    /// </summary>
    static StartupWorld CafeWith(params RunningOp[] ops)
    {
        var w = new StartupWorld();
        w.BootToPlayedCafe();
        Assert.True(w.StepUntil(() => Hud.buttonsShown && Ui.LastOpenedPanel() == null, 600), "the cafe never gave the HUD back");
        LiveOpsLocator.liveOps = new List<ILiveOp>(ops);
        foreach (var op in ops) op.LoadResources();
        Assert.True(w.StepUntil(() => ops.All(o => o.AreBasicResourcesLoaded()), 60), "the event's button and panel never loaded");
        // Gives the countdown time to show timeLeft, which a test reads straight after this
        // returns.
        w.Step(40);
        return w;
    }

    [Fact]
    public void A_button_opens_its_skinned_panel_once_nothing_else_is_open_and_its_close_and_Escape_end_the_flow()
    {
        var op = Pass();
        using var w = CafeWith(op);
        // Counts the first-time event. The panel opens three times in this test, and the count
        // must still be 1 at the end.
        int firstOpened = 0;
        void Count(LiveOpType _) => firstOpened++;
        EventsManager.OnLiveOpPanelFirstTimeOpened += Count;
        try
        {
            var pm = ProgressManager.manager!;
            Assert.Same(Hud.leftButtons, op.ButtonContainer!.transform.parent);
            Assert.True(op.notSeenAlert!.activeSelf);
            Assert.True(op.timeLeft!.activeSelf);
            Assert.Equal(LiveOpArtDrawings.Cup, op.buttonAccessor!.iconImage!.spriteName);
            op.SetTimeLeftTexts(TimeSpan.FromHours(30));
            // Thirty hours read as 30:00:00; the hours don't roll over into days.
            Assert.Equal("30:00:00", op.buttonAccessor.hoursLeftText!.text);

            // A button on the shared canvas, beside where the card will stand.
            int behind = 0;
            // Counts taps that get past the panel: none while it is open, one after it closes.
            var probe = global::Ui.Image("Probe", Ui.darkLayerImage!.transform.parent!, new Vector2(-800, 420), new Vector2(120, 120), Merrowby.Platform.Color.white).gameObject.AddComponent<Button>();
            probe.onClick.AddListener(() => behind++);

            // Another panel is open: the button does nothing.
            Hud.OpenExitPanel();
            // A refused opening must leave the flow flag clear as well, or the cafe would seem
            // busy with no panel on show.
            op.OpenPanelCallBack();
            Assert.False(op.IsPanelOpen());
            Assert.False(pm.liveOpFlowInCourse);
            Hud.CloseExitPanel();
            // The dark layer takes a second to lift.
            w.Step(90);

            w.Tap(op.button!);
            Assert.True(op.IsPanelOpen());
            Assert.True(pm.liveOpFlowInCourse);
            Assert.False(Hud.uiShown);
            Assert.False(op.notSeenAlert.activeSelf);
            // Stored at the first opening; the alert on the button goes away at the same time.
            Assert.Equal(1, Prefs.GetInt(ShownKey + "TestPass", 0));

            var h = op.panelAccessor!;
            // Its own dark layer, not the shared one: only the panel takes taps.
            Assert.True(h.darklayer!.gameObject.activeInHierarchy);
            Assert.False(Ui.darkLayerImage!.gameObject.activeSelf);
            w.Tap(probe);
            Assert.Equal(0, behind);
            w.Tap(h.closeButton!);
            Assert.False(op.IsPanelOpen());
            Assert.False(h.darklayer.gameObject.activeSelf);
            w.Tap(probe);
            Assert.Equal(1, behind);
            // Opened through the callback this time; the following checks read the skin while the
            // panel is up.
            op.OpenPanelCallBack();
            w.Step();
            Assert.True(op.IsPanelOpen());

            Assert.True(h.header!.gameObject.activeSelf);
            Assert.True(h.topLeftDeco!.gameObject.activeSelf);
            // A part with no art name and a part whose name isn't drawn are both hidden, not left
            // as blank images.
            Assert.False(h.topRightDeco!.gameObject.activeSelf);
            Assert.False(h.bottomDeco!.gameObject.activeSelf);
            Assert.True(h.particleSystem!.activeSelf);
            Assert.True(h.title!.gradient);
            Assert.Equal("Leave Merrowby?", h.title.text);
            Assert.Equal(h.title.text, h.beneathTitle!.text);
            // The title has 15 characters, so n / 2 is 7, the middle of indices 0 to 14. That
            // glyph takes the curve's peak of 24, within 3, and glyph 0 stays at 0.
            int n = h.title.textInfo.characterCount;
            Assert.Equal(24, h.title.GetGlyphOffset(n / 2).Y, 3f);
            Assert.Equal(0, h.title.GetGlyphOffset(0).Y, 0.01f);

            w.Tap(h.closeButton!);
            Assert.False(op.IsPanelOpen());
            Assert.False(h.darklayer.gameObject.activeSelf);
            Assert.False(pm.liveOpFlowInCourse);
            Assert.True(Hud.uiShown);
            w.Step(40);

            op.OpenPanelCallBack();
            w.Step();
            Assert.True(op.IsPanelOpen());
            Assert.True(h.darklayer.gameObject.activeSelf);
            // Escape must undo the same things as the close button: panel, dark layer, flow flag
            // and hidden HUD.
            w.Host.PressKey(KeyCode.Escape);
            w.Step(2);
            Assert.False(op.IsPanelOpen());
            Assert.False(h.darklayer.gameObject.activeSelf);
            Assert.False(pm.liveOpFlowInCourse);
            Assert.True(Hud.uiShown);
            Assert.Equal(1, firstOpened);
        }
        finally { EventsManager.OnLiveOpPanelFirstTimeOpened -= Count; }
    }

    /// <summary>
    /// Both events sit on the right, so their containers share one column and their positions can
    /// be compared.
    /// </summary>
    [Fact]
    public void A_button_without_a_panel_does_nothing_and_the_tutorial_hides_and_shows_every_button()
    {
        var bare = Pass(hasPanel: false, name: "Bare", side: ButtonSide.Right);
        var other = Pass(name: "Other", side: ButtonSide.Right);
        using var w = CafeWith(bare, other);
        Assert.Null(bare.panel);
        Assert.Same(Hud.rightButtons, bare.ButtonContainer!.transform.parent);
        // With no panel there is nothing unseen, so the alert stays off although this event has
        // never been opened.
        Assert.False(bare.notSeenAlert!.activeSelf);
        var top = bare.ButtonContainer.anchoredPosition;
        Assert.NotEqual(top, other.ButtonContainer!.anchoredPosition);
        // An ended event's button goes; the one below takes its place.
        bare.ButtonContainer.gameObject.SetActive(false);
        Assert.Equal(top, other.ButtonContainer.anchoredPosition);
        // Showing the button again must push the other one back down, so the column follows
        // changes in both directions.
        bare.ButtonContainer.gameObject.SetActive(true);
        Assert.NotEqual(top, other.ButtonContainer.anchoredPosition);
        w.Tap(bare.button!);
        Assert.Equal(0, Ui.CountOpenedPanels());
        Assert.False(ProgressManager.manager!.liveOpFlowInCourse);

        // Works on the events in LiveOpsLocator, which CafeWith has set to these two.
        LiveOpsLocator.RenderAllButtons(false);
        Assert.False(bare.ButtonContainer.gameObject.activeSelf);
        Assert.False(other.ButtonContainer.gameObject.activeSelf);
        LiveOpsLocator.RenderAllButtons(true);
        Assert.True(other.ButtonContainer.gameObject.activeSelf);
        Assert.True(other.notSeenAlert!.activeSelf);
    }

    [Fact]
    public void Every_shipped_event_loads_its_own_art_record_and_every_name_a_record_may_use_is_drawn()
    {
        using var w = new StartupWorld();
        // The drawings have to be registered before the catalogue is asked for them.
        LiveOpArtDrawings.RegisterAll();
        foreach (var name in LiveOpArt.KnownArt) Assert.True(Merrowby.Platform.Drawing.ArtCatalogue.Has(name), name);
        var infos = AssetLoader.LoadLiveOpInfos();
        Assert.NotEmpty(infos);
        foreach (var info in infos)
        {
            // Only the art is loaded, without button or panel; the event's name is the message if
            // its record is missing.
            var op = new LiveOp(info);
            op.LoadArt();
            Assert.True(op.liveOpArt != null, info.liveOpName);
        }
    }

    /// <summary>
    /// A zero vector or angle in an art record means that nothing was set, so the panel's own
    /// placement stays.
    /// </summary>
    [Fact]
    public void Zero_placements_in_the_art_keep_the_panels_own_and_set_ones_apply()
    {
        using var w = new StartupWorld();
        var rt = global::Ui.Element("Title", new SceneObject("Card").AddComponent<RectTransform>().transform, new Vector2(5, 7), new Vector2(300, 80));
        LiveOp.SetPosition(rt, Vector2.Zero);
        LiveOp.SetSize(rt, Vector2.Zero);
        LiveOp.SetRotation(rt, 0);
        Assert.Equal(new Vector2(5, 7), rt.anchoredPosition);
        Assert.Equal(new Vector2(300, 80), rt.sizeDelta);
        Assert.Equal(0, rt.transform.localEulerAngles.Z, 3f);
        // Only a wholly zero vector counts as unset: here the X of 0 is applied along with the 40,
        // moving the element from 5 to 0.
        LiveOp.SetPosition(rt, new Vector2(0, 40));
        LiveOp.SetSize(rt, new Vector2(500, 90));
        LiveOp.SetRotation(rt, 8);
        Assert.Equal(new Vector2(0, 40), rt.anchoredPosition);
        Assert.Equal(new Vector2(500, 90), rt.sizeDelta);
        Assert.Equal(8, rt.transform.localEulerAngles.Z, 3f);
    }
}
