/*
 * Covers the local Facebook login from start-up to log-out, with a scripted picker, a movable
 * clock and a data folder supplied by the shared world. A queued answer is used when the sheet
 * opens; with none queued, the sheet stays up until the test calls Pending. Results reach the
 * caller on a later step. Some tests start a second SDK on the same world to stand for the next
 * run of the game, which sees only what the first left in the data folder.
 */
using Merrowby.Platform.Services;

namespace Merrowby.Platform.Tests.Services;

[Collection("DataFolder")]
public sealed class LocalFacebookSdkTests : IDisposable
{
    static readonly string[] Permissions = { "public_profile", "user_friends" };
    readonly SignInWorld w = new();
    public void Dispose() => w.Dispose();

    [Fact]
    public void A_cancelled_login_stays_logged_out_and_gives_the_game_back()
    {
        var shown = new List<bool>();
        var fb = w.StartedFacebook(shown);
        var results = new List<FacebookLoginResult>();
        fb.LogInWithReadPermissions(Permissions, results.Add);
        // The game is told it is hidden as soon as the sheet opens, before there is any result.
        Assert.Equal(new[] { false }, shown);
        Assert.Equal(LocalFacebookSdk.SheetTitle, w.Picker.Shown.Single().Title);
        w.Picker.Pending!(ProfilePick.Cancel);
        // Never on the picker's own call stack.
        Assert.Empty(results);
        w.Step();
        // A cancel carries the flag and an empty error, which sets it apart from a failed login,
        // whose error has text.
        Assert.Equal(new[] { new FacebookLoginResult(true, "") }, results);
        Assert.Equal(new[] { false, true }, shown);
        Assert.False(fb.IsLoggedIn);
        Assert.Null(fb.CurrentAccessToken);
        // A cancel writes no session, so the next start has nothing to restore.
        Assert.False(File.Exists(w.Data.PathOf(LocalFacebookSdk.SessionFile)));
    }

    [Fact]
    public void A_picked_profile_logs_in_with_a_signed_token_the_device_remembers_without_keeping_it()
    {
        var shown = new List<bool>();
        var fb = w.StartedFacebook(shown);
        // A pick with a name and no id creates a profile; a pick with an id and no name chooses
        // one already kept.
        w.Picker.Answers.Enqueue(new ProfilePick(null, "Ann"));
        var results = new List<FacebookLoginResult>();
        fb.LogInWithReadPermissions(Permissions, results.Add);
        w.Step();
        Assert.Equal(new[] { FacebookLoginResult.Done }, results);
        Assert.Equal(new[] { false, true }, shown);
        var ann = new LocalProfiles(w.Store).Of(BackendProviderIds.Facebook).Single();
        var token = fb.CurrentAccessToken!;
        Assert.Equal(ann.Id, token.UserId);
        Assert.True(w.Tokens.Verify(token.TokenString, BackendProviderIds.Facebook, out string uid, out _));
        Assert.Equal(ann.Id, uid);
        // The token is bound to its provider: the same string that passes for Facebook must not
        // pass for Google.
        Assert.False(w.Tokens.Verify(token.TokenString, BackendProviderIds.Google, out _, out _));
        // ToString masks the token, so printing it by accident shows only stars; Reveal gives the
        // real text.
        Assert.Equal("***", token.TokenString.ToString());

        // A later login picks the kept profile from the list.
        fb.LogOut();
        w.Picker.Answers.Enqueue(new ProfilePick(ann.Id, null));
        fb.LogInWithReadPermissions(Permissions, results.Add);
        w.Step();
        Assert.Equal(new[] { ann }, w.Picker.Shown[^1].Profiles);
        Assert.Equal(ann.Id, fb.CurrentAccessToken!.UserId);
        string secret = fb.CurrentAccessToken.TokenString.Reveal();

        // The next start restores the login with a token made in memory; neither the files nor the log hold one.
        w.Clock.Advance(TimeSpan.FromDays(30));
        var next = w.StartedFacebook();
        Assert.True(next.IsLoggedIn);
        Assert.True(w.Tokens.Verify(next.CurrentAccessToken!.TokenString, BackendProviderIds.Facebook, out uid, out _));
        Assert.Equal(ann.Id, uid);
        // Checks the token of the earlier login and the one made at restart, since either could
        // have been written out.
        foreach (var t in new[] { secret, next.CurrentAccessToken.TokenString.Reveal() })
        {
            Assert.DoesNotContain(t, w.AllDataText());
            Assert.DoesNotContain(w.Logs.Lines, l => l.Message.Contains(t));
        }
        Assert.DoesNotContain(w.Logs.Lines, l => l.Message.Contains("Ann") || l.Message.Contains(ann.Id));
        // Two logins opened two sheets; the restored start opened none.
        Assert.Equal(2, w.Picker.Shown.Count);
    }

    [Fact]
    public void A_remembered_login_lapses_with_its_token_and_a_log_out_is_not_restored()
    {
        var fb = w.StartedFacebook();
        w.Picker.Answers.Enqueue(new ProfilePick(null, "Ann"));
        fb.LogInWithReadPermissions(Permissions, _ => { });
        w.Step();
        // One second past the lifetime is enough, and the running SDK reports logged out with no
        // step or call in between.
        w.Clock.Advance(LocalFacebookSdk.TokenLifetime + TimeSpan.FromSeconds(1));
        Assert.False(fb.IsLoggedIn);
        var lapsed = w.StartedFacebook();
        // A lapsed session costs only the login; initialisation still succeeds.
        Assert.True(lapsed.IsInitialized);
        Assert.False(lapsed.IsLoggedIn);
        Assert.Contains(w.Logs.Lines, l => l.Message.Contains("lapsed"));

        // Logged out on purpose: the session's backup must not bring it back.
        var again = w.StartedFacebook();
        w.Picker.Answers.Enqueue(new ProfilePick(null, "Bob"));
        again.LogInWithReadPermissions(Permissions, _ => { });
        w.Step();
        // Logging in again with the same profile writes the session a second time, so there is a
        // backup behind it when LogOut runs.
        w.Picker.Answers.Enqueue(new ProfilePick(again.CurrentAccessToken!.UserId, null));
        again.LogInWithReadPermissions(Permissions, _ => { });
        w.Step();
        again.LogOut();
        Assert.False(w.StartedFacebook().IsLoggedIn);
    }

    [Fact]
    public void Initialisation_turned_off_answers_uninitialised_and_logins_are_refused_without_hiding_the_game()
    {
        var fb = w.Facebook(initFails: true);
        var shown = new List<bool>();
        int done = 0;
        fb.Init(() => done++, shown.Add);
        Assert.Equal(0, done);
        w.Step();
        // The callback still runs when initialisation fails, so a caller must read IsInitialized
        // and not take the callback as success.
        Assert.Equal(1, done);
        Assert.False(fb.IsInitialized);
        var results = new List<FacebookLoginResult>();
        fb.LogInWithReadPermissions(Permissions, results.Add);
        w.Step();
        // The refusal is a failure with a message, not a cancel. Since no sheet opened, the game
        // got no hide call and needs no matching show call.
        Assert.False(results.Single().Cancelled);
        Assert.NotEmpty(results.Single().Error);
        Assert.Empty(shown);
        Assert.Empty(w.Picker.Shown);
        // A repeated Init fails again but adds no second log line.
        fb.Init(() => done++, shown.Add);
        w.Step();
        Assert.Equal(1, w.Logs.Count("initialisation fails"));
    }

    [Fact]
    public void A_second_login_while_the_sheet_is_up_is_refused_and_does_not_unpause_the_game()
    {
        var shown = new List<bool>();
        var fb = w.StartedFacebook(shown);
        var results = new List<FacebookLoginResult>();
        fb.LogInWithReadPermissions(Permissions, results.Add);
        // No answer is queued, so the first login is still waiting on its sheet when this one
        // arrives.
        fb.LogInWithReadPermissions(Permissions, results.Add);
        w.Step();
        // The one result so far is the second call's refusal; the first login's result comes
        // later, at index 1.
        Assert.Single(results);
        // A true here would resume the game while the first sheet is still open.
        Assert.Equal(new[] { false }, shown);
        w.Picker.Pending!(new ProfilePick("999999999999999", null));
        w.Step();
        // A profile not on this machine is a failed login, not a cancel.
        Assert.False(results[1].Cancelled);
        Assert.NotEmpty(results[1].Error);
        Assert.Equal(new[] { false, true }, shown);
        Assert.False(fb.IsLoggedIn);
    }
}
