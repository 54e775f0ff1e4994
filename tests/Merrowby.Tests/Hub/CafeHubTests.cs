/*
 * Checks the static events that tie the cafe's interface together, and the decoration token
 * displays that react to them. Apart from the plain event test, each one builds a PanelWorld, sets
 * up its elements or adds an OnDecoration event to the live ops, then fires events and reads what
 * the interface shows. Live ops must be added before the world is stepped, because the displays
 * pick up their state during those frames. Handlers and live ops are static, which is why most
 * tests end by resetting them.
 */
using System.Numerics;
using Merrowby.Events;
using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;
using Merrowby.Tests.Ui;
using Merrowby.UI;

namespace Merrowby.Tests.Hub;

public class CafeHubTests
{
    /// <summary>
    /// An event that is available from the start and pays 1, 2 or 3 tokens by difficulty. Being
    /// activated is a separate state, so a test can have an event that is on but not yet activated.
    /// </summary>
    sealed class OnDecoration : DecorationLiveOp
    {
        public OnDecoration(bool activated) : base(new LiveOpInfo
        {
            liveOpName = "Garden",
            liveOpType = LiveOpType.Decoration,
            playerPrefActivationTime = "Garden_Activation",
            levelTokens = 1, hardLevelTokens = 2, superHardLevelTokens = 3,
        })
        {
            // The key has to equal the playerPrefActivationTime given to the base, as the stored
            // value is what marks the event as activated.
            if (activated) Prefs.SetString("Garden_Activation", "1");
        }

        public override bool IsAvailable() => true;
    }

    [Fact]
    public void Fires_run_in_order_over_a_snapshot_and_unsubscribe_takes_the_last_equal()
    {
        GameStatics.Reset();
        // Firing with no subscriber must do nothing; these two calls pass by not throwing.
        GUIEventsManager.FireNotepadOpened();
        GUIEventsManager.FireShowButtons(true);

        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action? self = null;
        // Removes itself while the event is being fired. The running fire keeps the handlers it
        // began with, so b and the second a still follow. The variable is declared first because
        // the lambda has to refer to itself.
        self = () => { calls.Add("self"); GUIEventsManager.OnNotepadOpened -= self; };
        Action b = () => calls.Add("b");
        GUIEventsManager.OnNotepadOpened += a;
        GUIEventsManager.OnNotepadOpened += self;
        GUIEventsManager.OnNotepadOpened += b;
        GUIEventsManager.OnNotepadOpened += a;

        GUIEventsManager.FireNotepadOpened();
        Assert.Equal(new[] { "a", "self", "b", "a" }, calls);

        calls.Clear();
        // With self gone the handlers are a, b, a. Removal takes the last equal one and leaves a,
        // b; taking the first would leave b, a.
        GUIEventsManager.OnNotepadOpened -= a;
        GUIEventsManager.FireNotepadOpened();
        Assert.Equal(new[] { "a", "b" }, calls);
        GameStatics.Reset();
    }

    [Fact]
    public void Side_buttons_snap_out_staying_active_then_slide_back_over_their_duration()
    {
        using var w = new PanelWorld();
        // Comes before the adapter is attached, since a subscription made earlier would belong to
        // the state being replaced.
        GameStatics.Reset();
        var button = global::Ui.Element("Side", w.Ui.transform, new Vector2(800, 0), new Vector2(120, 120));
        var slide = AnchoredPosAdapter.Attach(button, Vector2.Zero, new Vector2(400, 0), 0.5f);

        // Without animation the hidden offset applies at once: 800 + 400 = 1200. The object stays
        // active, only out of place.
        GUIEventsManager.FireHideButtons(false);
        Assert.Equal(new Vector2(1200, 0), button.anchoredPosition);
        Assert.True(button.gameObject.activeSelf);

        // Switched off by hand to prove that showing also wakes an inactive button.
        button.gameObject.SetActive(false);
        slide.ShowButton(true);
        Assert.True(button.gameObject.activeSelf);
        w.Seconds(0.2f);
        // After 0.2 of 0.5 seconds the button must be between both ends. The half unit of margin
        // rules out one that has not moved or has already arrived. The next 0.4 seconds take it
        // past the full duration.
        Assert.InRange(button.anchoredPosition.X, 800.5f, 1199.5f);
        w.Seconds(0.4f);
        Assert.Equal(new Vector2(800, 0), button.anchoredPosition);

        // A disabled adapter no longer listens.
        slide.enabled = false;
        GUIEventsManager.FireHideButtons(false);
        Assert.Equal(new Vector2(800, 0), button.anchoredPosition);
    }

    [Fact]
    public void The_cafe_hides_its_buttons_through_the_hub()
    {
        using var w = new PanelWorld();
        var cafe = new SceneObject("Cafe").AddComponent<UIManager>();
        var seen = new List<string>();
        Action<bool> hide = t => seen.Add("hide:" + t), show = t => seen.Add("show:" + t);
        GUIEventsManager.OnHideButtons += hide;
        GUIEventsManager.OnShowButtons += show;
        cafe.HideButtons(true);
        Assert.False(cafe.buttonsShown);
        cafe.ShowButtons(false);
        Assert.True(cafe.buttonsShown);
        // The flag reaches the handlers as it was passed; it does not affect buttonsShown, which
        // follows the method called.
        Assert.Equal(new[] { "hide:True", "show:False" }, seen);
        GameStatics.Reset();
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void The_token_counter_shows_only_with_an_event_and_never_over_the_bank(bool eventOn, bool bankOpen, bool shows)
    {
        using var w = new PanelWorld();
        // The event is not activated here: the counter needs only an available one, unlike the
        // level reward.
        if (eventOn) LiveOpsLocator.liveOps.Add(new OnDecoration(false) { AvailableTokens = 7 });
        w.Step(2);
        // Inactive objects are included because the counter may already be hidden, as it is with
        // no event.
        var counter = w.Ui.statusPanel!.gameObject.GetComponentInChildren<DecorationTokensStatusBar>(includeInactive: true)!;
        if (bankOpen) EventsManager.FireOnBankPanelOpened();
        // A change of the event while the bank is open must not bring it up either.
        EventsManager.FireOnDecorationLiveOpAvailabilityChanged();
        Assert.Equal(shows, counter.gameObject.activeSelf);
        if (shows) Assert.Equal("7", counter.availableTokensText!.text);

        EventsManager.FireOnBankPanelClosed();
        // Closing the bank brings back a counter it had covered, but must not bring one up when
        // there is no event.
        Assert.Equal(eventOn, counter.gameObject.activeSelf);
        GameStatics.Reset();
    }

    [Fact]
    public void The_level_reward_hides_without_an_activated_event_and_pays_nothing_off_the_scale()
    {
        using var w = new PanelWorld();
        // Available but not activated, so the reward hides itself within the two steps and a win
        // sends no token.
        LiveOpsLocator.liveOps.Add(new OnDecoration(false));
        var reward = DecorationTokensLevelReward.Build(w.Ui.transform);
        w.Step(2);
        Assert.False(reward.gameObject.activeSelf);
        EventsManager.FireOnLevelWonAnimationsStarted();
        Assert.Null(reward.flyingToken);

        reward.gameObject.SetActive(true);
        reward.SetTokensText(AnnouncedDifficulty.SUPERHARD);
        Assert.Equal("3", reward.availableTokensText!.text);
        // The values 3 and -1 lie on either side of the paid difficulties and must read as 0
        // instead of failing.
        reward.SetTokensText((AnnouncedDifficulty)3);
        Assert.Equal("0", reward.availableTokensText.text);
        reward.SetTokensText((AnnouncedDifficulty)(-1));
        Assert.Equal("0", reward.availableTokensText.text);
        GameStatics.Reset();
    }

    [Fact]
    public void A_won_levels_token_flies_to_the_counter_and_is_gone_on_landing()
    {
        using var w = new PanelWorld();
        var op = new OnDecoration(true) { AvailableTokens = 4 };
        LiveOpsLocator.liveOps.Add(op);
        w.Ui.ShowStatusPanel();
        var reward = DecorationTokensLevelReward.Build(w.Ui.transform);
        w.Step(2);
        // By now the counter is registered on the event, which is where the flying token looks for
        // its target.
        var counter = op.DecorationTokensStatusBar;
        Assert.NotNull(counter);
        Assert.Equal("4", counter!.availableTokensText!.text);

        // The stored total rises before the animation, but the counter keeps showing 4 at 0.5
        // seconds and changes to 6 only once the token has landed, within 1.2 seconds.
        op.AvailableTokens = 6;
        EventsManager.FireOnLevelWonAnimationsStarted();
        var token = reward.flyingToken;
        Assert.NotNull(token);
        Assert.False(reward.availableTokensText!.gameObject.activeSelf);
        w.Seconds(0.5f);
        Assert.Equal("4", counter.availableTokensText.text);
        w.Seconds(0.7f);
        Assert.Equal("6", counter.availableTokensText.text);
        // Both are checked: the token's object is destroyed, and the reward no longer refers to
        // it.
        Assert.False(SceneObject.Alive(token));
        Assert.Null(reward.flyingToken);
        GameStatics.Reset();
    }

    [Fact]
    public void With_no_counter_registered_nothing_flies()
    {
        using var w = new PanelWorld();
        var op = new OnDecoration(true);
        LiveOpsLocator.liveOps.Add(op);
        var reward = DecorationTokensLevelReward.Build(w.Ui.transform);
        w.Step(2);
        // Cleared after the steps, so that registering during those frames cannot put it back. The
        // event is activated, which leaves the missing counter as the only reason for nothing to
        // fly.
        op.DecorationTokensStatusBar = null;
        EventsManager.FireOnLevelWonAnimationsStarted();
        Assert.Null(reward.flyingToken);
        GameStatics.Reset();
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void The_win_screen_shows_the_levels_petals_beside_its_coins_and_sends_them_from_there(bool eventOn, bool activated)
    {
        using var w = new PanelWorld();
        var op = new OnDecoration(activated) { AvailableTokens = 4 };
        if (eventOn) LiveOpsLocator.liveOps.Add(op);
        w.Ui.ShowStatusPanel();
        var level = new SceneObject("Level").AddComponent<LevelManager>();
        var panels = LevelEndPanels.Create(level);
        var reward = DecorationTokensLevelReward.Build(w.Ui.transform);
        w.Step(2);

        // The reward was built under the general interface; showing the win screen has to move it
        // under that screen, which the IsChildOf check below relies on.
        panels.ShowMenuComplete(25, reward);
        w.Step(2);
        bool shows = eventOn && activated;
        // On the win screen itself, with what the event pays for the level; not there at all with no activated event.
        Assert.Equal(shows, reward.gameObject.activeInHierarchy && reward.transform.IsChildOf(panels.MenuComplete.transform));
        if (shows) Assert.Equal(op.GetTokensPerLevel(AnnouncedDifficulty.NORMAL).ToString(), reward.availableTokensText!.text);
        Assert.Equal("25", panels.numCoinsInCompletePanel.text);

        EventsManager.FireOnLevelWonAnimationsStarted();
        Assert.Equal(shows, reward.flyingToken != null);
        // It sets off above the win screen, not under it.
        if (shows) Assert.Same(panels.MenuComplete.GetComponent<Merrowby.Platform.Ui.Image>()!.canvas!.rootCanvas, reward.flyingToken!.GetComponent<Merrowby.Platform.Ui.Image>()!.canvas!.rootCanvas);
        GameStatics.Reset();
    }
}
