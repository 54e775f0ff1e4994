/*
 * Drives the social hub through SocialEventsManager and compares the lines written to one shared
 * Events list, in order of arrival. HubWorld must be built before the hub: its constructor resets
 * the game services and subscribes the recorders, so an event's own line precedes what the hub
 * does in answer. RecordingHub.Make then adds the hub and fake providers, which write to the same
 * list. Where set-up writes lines of its own, the list is cleared before the step under test.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Tests.Ui;

namespace Merrowby.Tests.Social;

public class HubTests
{
    // The account's provider records as the backend lists them; which sessions are alive on this device.
    [Theory]
    [InlineData("facebook", true, false, "connected:Facebook,friends:Facebook-user,signedIn:Facebook")]
    [InlineData("facebook", false, false, "disconnected:Facebook,signedOut:Facebook,allDisconnected")]
    [InlineData("google", false, true, "connected:Google,signedIn:Google")]
    [InlineData("apple", true, true, "")]
    [InlineData("backend", true, true, "")]
    [InlineData("Facebook,GOOGLE", true, true, "")]
    [InlineData("someone-else", true, true, "")]
    [InlineData("backend,facebook,google", true, true, "connected:Facebook,friends:Facebook-user,signedIn:Facebook,connected:Google,signedIn:Google")]
    // A lapsed provider ahead of a live one: the live one is announced first and the session is kept.
    [InlineData("facebook,google", false, true, "connected:Google,signedIn:Google,disconnected:Facebook,signedOut:Facebook")]
    [InlineData("facebook,facebook", true, false, "connected:Facebook,friends:Facebook-user,signedIn:Facebook")]
    public void A_restored_account_announces_the_live_providers_and_never_unlinks_a_lapsed_one(string records, bool facebookLive, bool googleLive, string expected)
    {
        using var w = new HubWorld();
        var (hub, fb, g, _) = RecordingHub.Make(w.Events);
        fb.loggedIn = facebookLive;
        g.loggedIn = googleLive;
        // Ids keep their letter case, so "Facebook,GOOGLE" reaches the hub as typed, and that row
        // expects no event though both providers are live.
        var list = records.Split(',').Select(id => new BackendProviderRecord(id, "uid-" + id)).ToList();

        SocialEventsManager.FireBackendAuthentication("account-1", true, list, null);

        // Order counts as well as content: for a live Facebook, the friends download starts after
        // the connected event is raised and before sign-in is announced.
        Assert.Equal(expected, w.Seen);
        Assert.DoesNotContain(w.Events, e => e.StartsWith("signOutTried", StringComparison.Ordinal));
        // A live session alone is not enough: in the "apple" row Facebook is live on the device
        // but absent from the records, so it must stay unconnected.
        Assert.Equal(facebookLive && expected.Contains("connected:Facebook", StringComparison.Ordinal), hub.connectedServices.IsFacebookConnected());
        Assert.False(hub.connectedServices.IsAppleConnected());
    }

    [Fact]
    public void A_player_driven_backend_sign_in_leaves_the_providers_to_the_backend_manager()
    {
        using var w = new HubWorld();
        var (_, fb, _, _) = RecordingHub.Make(w.Events);
        fb.loggedIn = true;
        // Facebook is live and listed, just as in the first row above, which yields three lines.
        // Passing false, with the service the player used, must yield none.
        SocialEventsManager.FireBackendAuthentication("account-1", false, new[] { new BackendProviderRecord("facebook", "u") }, SocialSignInService.Facebook);
        Assert.Equal("", w.Seen);
    }

    [Fact]
    public void All_disconnected_is_raised_once_when_the_last_service_goes_and_not_while_another_remains()
    {
        using var w = new HubWorld();
        var (hub, fb, g, _) = RecordingHub.Make(w.Events);
        SocialEventsManager.FireSocialSignIn(fb);
        SocialEventsManager.FireSocialSignIn(fb);
        SocialEventsManager.FireSocialSignIn(g);
        Assert.Equal(2, hub.connectedServices.connectedServices.Count);
        w.Events.Clear();

        // Google is already gone at the second call and Facebook remains, so neither call may
        // report that everything is disconnected.
        SocialEventsManager.FireSocialSignOut(g);
        SocialEventsManager.FireSocialSignOut(g);
        Assert.DoesNotContain("allDisconnected", w.Events);
        Assert.True(hub.connectedServices.IsFacebookConnected());

        SocialEventsManager.FireSocialSignOut(fb);
        // Arrives with nothing left connected. Single fails on a second allDisconnected as well as
        // on a missing one.
        SocialEventsManager.FireSocialSignOut(fb);
        Assert.Single(w.Events, "allDisconnected");
        Assert.True(hub.connectedServices.IsAllServicesDisconnected());
    }

    [Fact]
    public void A_refusal_by_the_backend_signs_the_provider_out_here_without_asking_for_an_unlink()
    {
        using var w = new HubWorld();
        var (_, fb, _, _) = RecordingHub.Make(w.Events);
        SocialEventsManager.FireBackendAuthenticationError(fb);
        // The whole list is compared, so this also proves that Logout was not called: the fake
        // would have written logout:Facebook.
        Assert.Equal("localLogout:Facebook", w.Seen);
    }

    [Fact]
    public void Events_with_no_subscriber_do_nothing_and_a_restart_leaves_no_handler_of_the_old_hub()
    {
        using var w = new HubWorld();
        var fake = new FakeProvider(SocialSignInService.Google, new List<string>());
        GameStatics.Reset();
        SocialEventsManager.FireSocialSignIn(fake);
        SocialEventsManager.FireSocialSignOut(fake);
        SocialEventsManager.FireBackendAuthentication("a", true, new[] { new BackendProviderRecord("google", "u") }, null);
        SocialEventsManager.FireSocialLoginPanelButtonTapped();
        SocialEventsManager.FireRestartAfterConflictOrReload();

        var (hub, fb, _, _) = RecordingHub.Make(w.Events);
        Assert.Same(hub, SocialSignIn.instance);
        SocialEventsManager.FireRestartAfterConflictOrReload();
        Assert.Null(SocialSignIn.instance);
        Assert.False(hub.IsAlive);
        // A handler left over from the dead hub would show either as a service in the shared set
        // or as a friends line, so both are checked.
        SocialEventsManager.FireSocialSignIn(fb);
        Assert.True(ConnectedSignInServices.Shared.IsAllServicesDisconnected());
        Assert.DoesNotContain(w.Events, e => e.StartsWith("friends", StringComparison.Ordinal));
    }

    [Fact]
    public void Start_up_initialises_Facebook_and_Google_but_never_Apple_and_hides_its_button()
    {
        using var w = new HubWorld();
        var (hub, fb, g, _) = RecordingHub.Make(w.Events);
        // Added before Initialize so that the empty set checked below proves Initialize clears it.
        hub.connectedServices.AddConnectedService(SocialSignInService.Google);
        fb.initialized = false;
        hub.Initialize();
        Assert.Equal("init:Facebook,init:Google", w.Seen);
        Assert.True(hub.connectedServices.IsAllServicesDisconnected());
        Assert.False(hub.appleLoginButtonObject!.activeSelf);
        Assert.True(hub.googleLoginButtonObject!.activeSelf);
        Assert.False(hub.IsInitialized());
        fb.initialized = true;
        g.initialized = false;
        Assert.False(hub.IsInitialized());
        g.initialized = true;
        Assert.True(hub.IsInitialized());
    }

    [Theory]
    [InlineData(true, "logout:Facebook")]
    [InlineData(false, "login:Facebook")]
    public void The_login_button_logs_in_or_out_as_the_account_says_with_the_tap_sound_before_the_close_sound(bool linked, string expected)
    {
        using var pw = new PanelWorld();
        // Takes the panel world's engine; otherwise HubWorld would start its own and make that
        // current, and the taps would go to a different world from the hub's.
        using var w = new HubWorld(pw.World);
        new SceneObject("SoundManager").AddComponent<SoundManager>().Load();
        var backend = new SceneObject("FirebaseManager").AddComponent<LinkedBackend>();
        // The fake Facebook keeps loggedIn false in both rows, so the difference in label and
        // action comes from the backend's answer alone.
        if (linked) backend.linked.Add(SocialSignInService.Facebook);
        var (hub, _, _, _) = RecordingHub.Make(w.Events);
        hub.Initialize();
        w.Events.Clear();

        SocialEventsManager.FireSocialLoginPanelButtonTapped();
        // On screen in the frame of the tap.
        Assert.True(hub.LoginPanelShown);
        Assert.Equal(linked, hub.facebookLogoutText!.activeSelf);
        Assert.Equal(!linked, hub.facebookLoginText!.activeSelf);
        Assert.True(hub.googleLoginText!.activeSelf);
        Assert.False(hub.appleLoginButtonObject!.activeInHierarchy);
        Assert.Same(hub.socialLoginPanel, pw.Ui.LastOpenedPanel());

        w.Step();
        // Separates the sounds of opening the panel from those of the tap: the check below skips
        // everything up to the last Mark.
        pw.World.Sound.PostEvent("Mark");
        pw.World.Tap(pw.World.FindButton("FacebookLoginButton"));

        Assert.Equal(expected, w.Seen);
        var posted = pw.World.Sound.Posted.ToList();
        var taps = posted.Skip(posted.LastIndexOf("Mark") + 1).Where(s => s.StartsWith("Ui_Tap", StringComparison.Ordinal));
        Assert.Equal(new[] { "Ui_Tap_Basic", "Ui_Tap_Close" }, taps);
        Assert.False(hub.LoginPanelShown);
        Assert.Null(pw.Ui.LastOpenedPanel());
    }

    [Fact]
    public void The_cross_closes_the_login_panel_with_one_close_sound_and_logs_nobody_in()
    {
        using var pw = new PanelWorld();
        using var w = new HubWorld(pw.World);
        new SceneObject("SoundManager").AddComponent<SoundManager>().Load();
        var (hub, _, _, _) = RecordingHub.Make(w.Events);
        SocialEventsManager.FireSocialLoginPanelButtonTapped();
        w.Step();
        pw.World.Sound.PostEvent("Mark");
        pw.World.Tap(hub.closeButton!);
        var posted = pw.World.Sound.Posted.ToList();
        // A second close sound after the mark fails the test; other sounds do not.
        Assert.Single(posted.Skip(posted.LastIndexOf("Mark") + 1), "Ui_Tap_Close");
        Assert.False(hub.LoginPanelShown);
        Assert.Equal("", w.Seen);
    }
}
