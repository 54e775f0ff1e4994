/*
 * Checks what signing in, linking a second provider, switching accounts and signing out do to the
 * player's account and its cloud copy. LinkOwnedElsewhere prepares a provider id that already
 * belongs to another account and hands back the world with both account ids; the tests then answer
 * the question or look at the result. Frames must be stepped for answers and timeouts to arrive.
 * Outcomes are read from the events, the backend's calls and accounts, and the nodes of the
 * scripted tree.
 */
using Merrowby.Platform;
using Merrowby.Platform.Services;

namespace Merrowby.Tests.Social;

public class CloudAccountTests
{
    /// <summary>
    /// One hour later than the owner's copy, which is at level 2 against level 3 here, so this
    /// device is ahead.
    /// </summary>
    const string Local = "2024-03-07 12:00:00";

    /// <summary>Signed into A through Facebook; B owns the Google id "g-owner" and has its own cloud copy.</summary>
    static (CloudWorld w, string a, string b) LinkOwnedElsewhere(SocialSignInService linking)
    {
        var backend = new ScriptedBackendAuth { DisplayName = "Ada Lovelace", Email = "ada@example.com" };
        var tree = new ScriptedTree();
        string b = backend.AddAccount("acct-owner-bbbbbbbbbbbbbbbbbbbb",
            (BackendProviderIds.Google, "g-owner"), (BackendProviderIds.Facebook, "fb-owner"));
        tree.Nodes[b] = CloudWorld.Record(2, "2024-03-07 11:00:00");
        var w = new CloudWorld(backend, tree, CloudWorld.Record(3, Local, tasks: 2));
        w.LoadProgress();
        // The first sign-in uses the provider that is not being linked, so account A starts
        // through Google when Facebook is the one under test.
        var start = linking == SocialSignInService.Google
            ? new CloudProvider(SocialSignInService.Facebook, "fb-tokenish-111")
            : new CloudProvider(SocialSignInService.Google, "g-tokenish-111");
        w.SignIn(start);
        string a = w.Fm.GetUserID()!;
        // The first sign-in must have uploaded this device's level 3 to A's node, since the switch
        // test later compares a backup with that node.
        Assert.Equal(3, CloudWorld.LevelOf(w.Node(a)));
        w.Events.Clear();
        w.SignIn(new CloudProvider(linking, linking == SocialSignInService.Google ? "g-owner" : "fb-owner"));
        return (w, a, b);
    }

    [Fact]
    public void Google_owned_elsewhere_asks_and_Cancel_keeps_everything()
    {
        var (w, a, b) = LinkOwnedElsewhere(SocialSignInService.Google);
        using var _ = w;
        Assert.Equal(new[] { "switch?:Google" }, w.Events);
        w.Fm.AnswerAccountSwitch(false);
        w.Step(3);
        Assert.Equal(a, w.Fm.GetUserID());
        Assert.NotNull(w.Node(a));
        Assert.NotNull(w.Node(b));
        Assert.DoesNotContain(w.Backend.Calls, c => c.StartsWith("delete"));
        Assert.Contains("finish", w.Events);
    }

    [Fact]
    public void Google_switch_backs_up_and_removes_the_node_then_signs_into_the_owner()
    {
        var (w, a, b) = LinkOwnedElsewhere(SocialSignInService.Google);
        using var _ = w;
        // Read before the switch, because the switch removes the node and the backup must hold
        // this same text.
        string nodeA = w.Node(a)!;
        w.Fm.AnswerAccountSwitch(true);
        w.Step(12);
        Assert.Equal(b, w.Fm.GetUserID());
        Assert.Null(w.Node(a));
        Assert.DoesNotContain(a, w.Backend.AccountIds);
        var kept = Assert.Single(w.Backups(CloudBackups.CloudPrefix + CloudBackups.ShortHash(a) + "-"));
        Assert.Equal(nodeA, File.ReadAllText(Path.Combine(Merrowby.Platform.Storage.DataFolder.Path, CloudBackups.Folder, kept)));
        // The owner's copy was compared: this device's progress (saved under A, further on) is not replaced unasked.
        Assert.True(w.Fm.NeedToSolveConflict);
        Assert.True(w.Fm.ConflictAccountsDiffer);
        Assert.Equal(2, CloudWorld.LevelOf(w.Node(b)));
    }

    /// <summary>
    /// Unlike Google, Facebook brings no question here: the attempt stops at the error, so no
    /// switch follows that could delete account A.
    /// </summary>
    [Fact]
    public void Facebook_owned_elsewhere_ends_on_the_error_and_keeps_the_account()
    {
        var (w, a, b) = LinkOwnedElsewhere(SocialSignInService.Facebook);
        using var _ = w;
        Assert.Equal(new[] { "error:Facebook" }, w.Events);
        Assert.Equal(a, w.Fm.GetUserID());
        Assert.NotNull(w.Node(a));
        Assert.DoesNotContain(w.Backend.Calls, c => c.StartsWith("delete"));
    }

    /// <summary>
    /// Unlinking needs another provider besides the backend's own record. With google, facebook and
    /// that record there are 3 entries, and 2 remain after unlinking; with google and the record
    /// alone, both entries stay and the player is just signed out.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "google" }, false)]              // one record besides the backend's own: the last
    [InlineData(false, new[] { "google" }, false)]             // one record alone: the last
    [InlineData(true, new[] { "google", "facebook" }, true)]   // another provider stays: unlinked
    public void Logging_out_of_the_last_provider_signs_out_without_unlinking(bool backendRecord, string[] providers, bool unlinks)
    {
        var backend = new ScriptedBackendAuth();
        var recs = Array.ConvertAll(providers, p => (p, p + "-uid"));
        backend.AddAccount("acct-logout", backendRecord, recs);
        using var w = new CloudWorld(backend, null, CloudWorld.Record(3, Local));
        w.LoadProgress();
        // The uid must match the one built from the provider's name above for the sign-in to reach
        // acct-logout.
        var google = new CloudProvider(SocialSignInService.Google, "google-uid");
        w.SignIn(google);
        Assert.Equal("acct-logout", w.Fm.GetUserID());
        w.Events.Clear();
        SocialEventsManager.FireSocialSignOutTriedByPlayer(google);
        w.Step(3);
        Assert.Equal(unlinks, w.Backend.Calls.Contains("unlink:google"));
        Assert.Contains("signout:Google", w.Events);
        Assert.Equal(providers.Length + (backendRecord ? 1 : 0) - (unlinks ? 1 : 0), w.Backend.Account("acct-logout")!.Providers.Count);
    }

    [Fact]
    public void A_sign_in_that_never_answers_fails_after_30_s_and_its_late_answer_is_ignored()
    {
        var backend = new ScriptedBackendAuth();
        // At 60 frames a second the 30 s limit falls at frame 1800: no event after 1790, the error
        // by 1810. The answer is due after 2400 frames, within the last 700 stepped, and must
        // neither sign the player in nor add an event.
        backend.SignInScript.LateFrames = 2400;
        using var w = new CloudWorld(backend, null, CloudWorld.Record(3, Local));
        w.LoadProgress();
        w.SignIn(new CloudProvider(SocialSignInService.Google, "g1"), frames: 1790);
        Assert.Empty(w.Events);
        w.Step(20);
        Assert.Equal(new[] { "error:Google" }, w.Events);
        w.Step(700);
        Assert.Null(w.Fm.GetUserID());
        Assert.Equal(new[] { "error:Google" }, w.Events);
    }

    [Fact]
    public void A_sign_in_link_and_switch_leave_no_personal_data_or_token_in_the_log()
    {
        var lines = new List<string>();
        // The lock keeps the list intact if log lines come from more than one thread.
        void Capture(LogLevel l, string m) { lock (lines) lines.Add(m); }
        // The test's own world first, so the listener stays with it.
        GameStatics.Reset();
        Log.Written += Capture;
        try
        {
            var (w, a, b) = LinkOwnedElsewhere(SocialSignInService.Google);
            using var _ = w;
            w.Fm.AnswerAccountSwitch(true);
            w.Step(12);
            Assert.Equal(b, w.Fm.GetUserID());
            string all = string.Join("\n", lines);
            // The two account ids must stay out of the log as well; an account appears there by
            // its short hash, which the last check expects.
            foreach (var secret in new[] { "Ada Lovelace", "ada@example.com", "fb-tokenish-111", "g-owner", a, b })
                Assert.DoesNotContain(secret, all);
            Assert.Contains(CloudBackups.ShortHash(a), all);
        }
        finally { Log.Written -= Capture; }
    }
}
