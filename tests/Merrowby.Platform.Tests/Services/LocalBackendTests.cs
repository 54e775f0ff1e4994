/*
 * Follows accounts through the local backend: signing in, linking, unlinking, deleting, and
 * restoring a session. Each test issues provider tokens from the shared AccountsWorld, passes them
 * to a LocalBackendAuth and steps a frame for the answer. Accounts live in the store folder, which
 * all backends of a test share, while the remembered session belongs to the current data folder;
 * the device tests switch that folder with On before they make or use a backend. AccountChanged is
 * recorded next to results, because its order against them is part of what callers rely on.
 */
using Merrowby.Platform.Services;
using Merrowby.Platform.Tests.Storage;
using Newtonsoft.Json.Linq;

namespace Merrowby.Platform.Tests.Services;

/// <summary>
/// Shares the collection with the other users of the process-wide data folder, so they take turns.
/// </summary>
[Collection("DataFolder")]
public sealed class LocalBackendTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case starts with an empty store.
    /// </summary>
    readonly AccountsWorld w = new();
    public void Dispose() => w.Dispose();

    LocalBackendAuth Backend(List<string>? events = null)
    {
        var b = new LocalBackendAuth(w.Store);
        // Reads CurrentAccount inside the event, so the recorded text also proves that the account
        // had already switched when listeners were told.
        if (events != null) b.AccountChanged += () => events.Add("changed:" + (b.CurrentAccount?.UserId ?? "none"));
        return b;
    }

    /// <summary>
    /// Answer also checks that the result doesn't arrive during the call and comes only once, so
    /// each use of this helper or Link repeats that check.
    /// </summary>
    BackendResult SignIn(LocalBackendAuth b, BackendCredential c) => w.Answer<BackendResult>(d => b.SignInWithCredential(c, d));
    BackendResult Link(LocalBackendAuth b, BackendCredential c) => w.Answer<BackendResult>(d => b.LinkWithCredential(c, d));

    [Fact]
    public void A_first_sign_in_makes_an_account_reported_before_the_result_and_a_later_one_finds_it_again()
    {
        var events = new List<string>();
        var b = Backend(events);
        using var log = new LogCapture();
        var credential = w.Credential(BackendProviderIds.Google, "g-1");
        // Notes the result before passing it on, to compare its place with the change event in the
        // same list.
        var first = w.Answer<BackendResult>(d => b.SignInWithCredential(credential, r => { events.Add("result"); d(r); }));

        Assert.True(first.Ok);
        string id = first.Account!.UserId;
        Assert.Equal(LocalBackendAuth.IdLength, id.Length);
        Assert.All(id, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
        Assert.Equal(new[] { $"changed:{id}", "result" }, events);
        // The first entry is the backend's own record, whose uid is the account id; the provider's
        // follows.
        Assert.Equal(new[] { (BackendProviderIds.Backend, id), (BackendProviderIds.Google, "g-1") },
            first.Account.Providers.Select(p => (p.ProviderId, p.Uid)));
        Assert.Same(first.Account, b.CurrentAccount);

        b.SignOut();
        // Signing out takes effect with the next frame, so the account is still there right after
        // the call.
        Assert.NotNull(b.CurrentAccount);
        w.Step();
        Assert.Null(b.CurrentAccount);
        Assert.Equal("changed:none", events[^1]);

        var again = SignIn(b, w.Credential(BackendProviderIds.Google, "g-1"));
        Assert.Equal(id, again.Account!.UserId);
        // Signs in over the account that is still current: no sign-out is needed, and an unknown
        // uid gets an account of its own.
        var other = SignIn(b, w.Credential(BackendProviderIds.Google, "g-2"));
        Assert.NotEqual(id, other.Account!.UserId);

        // Account ids appear only as their short hash; tokens never.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(id) || l.Message.Contains(credential.IdToken.Reveal()));
        Assert.Contains(log.Lines, l => l.Message.Contains(LocalBackendAuth.Short(id)));
    }

    /// <summary>
    /// Each label becomes a test case of its own and picks an arm of the switch below; "empty"
    /// takes the default arm.
    /// </summary>
    public static TheoryData<string> RefusedCredentials() => new() { "forged", "expired", "other provider", "other store", "garbage", "backend's own", "empty" };

    [Theory]
    [MemberData(nameof(RefusedCredentials))]
    public void A_credential_the_stand_ins_did_not_sign_for_that_provider_is_refused(string kind)
    {
        var b = Backend();
        // Ten minutes, so that the "expired" case can outlive it by moving the clock.
        var good = w.Credential(BackendProviderIds.Google, "g-1", TimeSpan.FromMinutes(10));
        string t = good.IdToken.Reveal();
        // Tokens issued from another store folder aren't accepted here, even with the same
        // provider and uid.
        var otherStore = new ProviderTokens(new StoreFolder(Path.Combine(w.DeviceB, "elsewhere")));
        BackendCredential c = kind switch
        {
            // The uid in the payload changed, the signature kept.
            "forged" => new BackendCredential(BackendProviderIds.Google, new Secret(Forge(t))),
            "expired" => good,
            "other provider" => new BackendCredential(BackendProviderIds.Facebook, Secret.Empty, good.IdToken),
            "other store" => new BackendCredential(BackendProviderIds.Google, otherStore.Issue(BackendProviderIds.Google, "g-1", TimeSpan.FromHours(1))),
            "garbage" => new BackendCredential(BackendProviderIds.Google, new Secret("not.a-token")),
            "backend's own" => new BackendCredential(BackendProviderIds.Backend, w.Tokens.Issue(BackendProviderIds.Backend, "x", TimeSpan.FromHours(1))),
            _ => new BackendCredential(BackendProviderIds.Google, Secret.Empty),
        };
        // Moves exactly the lifetime: a token is refused from the very moment it ends, not only
        // after it.
        if (kind == "expired") w.Clock.Advance(TimeSpan.FromMinutes(10));

        var r = SignIn(b, c);
        Assert.Equal(BackendErrorKind.InvalidCredential, r.Error);
        Assert.Null(b.CurrentAccount);
        // A refusal leaves nothing behind, not even an empty accounts file.
        Assert.False(File.Exists(w.Store.PathOf(LocalBackendAuth.AccountsFile)));
    }

    /// <summary>
    /// A token is a base64url payload, a dot and a signature. This rewrites the payload and puts
    /// the old signature back behind it.
    /// </summary>
    static string Forge(string token)
    {
        int dot = token.IndexOf('.');
        string b64 = token[..dot].Replace('-', '+').Replace('_', '/');
        // Base64url leaves out the padding that Convert needs. A length of 6 gets (4 - 2) % 4 = 2
        // signs; a length of 8 gets (4 - 0) % 4 = 0, which is why the outer remainder is there.
        var body = JObject.Parse(System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(b64 + new string('=', (4 - b64.Length % 4) % 4))));
        body["u"] = "someone-else";
        // Put back into the token's own alphabet, without padding, so that the refusal is due to
        // the changed content and not to a broken format.
        string forged = Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(body.ToString(Newtonsoft.Json.Formatting.None))).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        return forged + token[dot..];
    }

    [Fact]
    public void Apple_needs_the_hash_of_its_raw_nonce_and_takes_each_nonce_once()
    {
        var b = Backend();
        string apple = BackendProviderIds.Apple;
        var token = w.Tokens.Issue(apple, "a-1", TimeSpan.FromHours(1), Merrowby.Platform.Crypto.CryptoHelpers.Sha256Hex("nonce-1"));
        // Issued without a nonce hash, so there is nothing a raw nonce could be checked against.
        var noHash = w.Tokens.Issue(apple, "a-1", TimeSpan.FromHours(1));

        // Three refusals in turn: a raw nonce that doesn't match the hash, no raw nonce at all,
        // and a token that carries no hash.
        Assert.Equal(BackendErrorKind.InvalidCredential, SignIn(b, new BackendCredential(apple, token, rawNonce: new Secret("nonce-2"))).Error);
        Assert.Equal(BackendErrorKind.InvalidCredential, SignIn(b, new BackendCredential(apple, token)).Error);
        Assert.Equal(BackendErrorKind.InvalidCredential, SignIn(b, new BackendCredential(apple, noHash, rawNonce: new Secret("nonce-1"))).Error);

        // This token was refused twice above, and nonce-1 was shown with another token, yet it
        // works now: a refused attempt doesn't use up the nonce.
        var ok = SignIn(b, new BackendCredential(apple, token, rawNonce: new Secret("nonce-1")));
        Assert.True(ok.Ok);
        b.SignOut();
        w.Step();
        // The same credential again is a replay, also for another backend on the store.
        Assert.Equal(BackendErrorKind.InvalidCredential, SignIn(b, new BackendCredential(apple, token, rawNonce: new Secret("nonce-1"))).Error);
        // A new backend object refuses it too, so used nonces are remembered in the store and not
        // in the instance.
        Assert.Equal(BackendErrorKind.InvalidCredential, SignIn(Backend(), new BackendCredential(apple, token, rawNonce: new Secret("nonce-1"))).Error);
        // With a new nonce the same Apple uid leads back to the same account.
        var fresh = SignIn(b, w.Credential(apple, "a-1", rawNonce: "nonce-3"));
        Assert.Equal(ok.Account!.UserId, fresh.Account!.UserId);
    }

    [Fact]
    public void Links_refuse_a_provider_account_owned_elsewhere_and_a_provider_already_linked()
    {
        var b = Backend();
        // The first account owns g-1. The test then signs out and makes a second account through
        // Facebook, which tries to take g-1 over.
        string owner = SignIn(b, w.Credential(BackendProviderIds.Google, "g-1")).Account!.UserId;
        b.SignOut();
        w.Step();
        string mine = SignIn(b, w.Credential(BackendProviderIds.Facebook, "f-1")).Account!.UserId;

        var taken = Link(b, w.Credential(BackendProviderIds.Google, "g-1"));
        Assert.Equal(BackendErrorKind.CredentialAlreadyInUse, taken.Error);
        // f-2 belongs to nobody, but this account already has a Facebook link and may hold one per
        // provider.
        Assert.Equal(BackendErrorKind.ProviderAlreadyLinked, Link(b, w.Credential(BackendProviderIds.Facebook, "f-2")).Error);
        // A negative lifetime makes a token that has expired before it is used.
        Assert.Equal(BackendErrorKind.InvalidCredential, Link(b, w.Credential(BackendProviderIds.Google, "g-2", TimeSpan.FromSeconds(-1))).Error);
        Assert.Equal(mine, b.CurrentAccount!.UserId);

        var events = new List<string>();
        // Subscribed only now, so the sign-ins above aren't counted. A link changes the account's
        // providers but not who is signed in, so it raises no event.
        b.AccountChanged += () => events.Add("changed");
        var linked = Link(b, w.Credential(BackendProviderIds.Google, "g-2"));
        Assert.True(linked.Ok);
        Assert.Empty(events);
        Assert.Equal(new[] { "backend", "facebook", "google" }, b.CurrentAccount!.Providers.Select(p => p.ProviderId));

        b.SignOut();
        w.Step();
        // Linking needs a signed-in account; g-3 itself is valid and unused.
        Assert.Equal(BackendErrorKind.NoUser, Link(b, w.Credential(BackendProviderIds.Google, "g-3")).Error);
        // The refused link left g-1 with its first owner.
        Assert.Equal(owner, SignIn(b, w.Credential(BackendProviderIds.Google, "g-1")).Account!.UserId);
    }

    [Fact]
    public void Unlink_keeps_the_backends_own_record_and_delete_frees_the_providers()
    {
        var events = new List<string>();
        var b = Backend(events);
        string id = SignIn(b, w.Credential(BackendProviderIds.Google, "g-1")).Account!.UserId;
        Assert.True(Link(b, w.Credential(BackendProviderIds.Facebook, "f-1")).Ok);

        // The backend's own record can't be unlinked and is answered like a provider that was
        // never linked.
        Assert.Equal(BackendErrorKind.NoSuchProvider, w.Answer<BackendResult>(d => b.Unlink(BackendProviderIds.Backend, d)).Error);
        Assert.Equal(BackendErrorKind.NoSuchProvider, w.Answer<BackendResult>(d => b.Unlink(BackendProviderIds.Apple, d)).Error);
        var unlinked = w.Answer<BackendResult>(d => b.Unlink(BackendProviderIds.Google, d));
        Assert.Equal(new[] { "backend", "facebook" }, unlinked.Account!.Providers.Select(p => p.ProviderId));

        // Drops the events of the sign-in, so that the list holds only what deleting causes.
        events.Clear();
        var deleted = w.Answer<BackendResult>(d => b.DeleteAccount(r => { events.Add("result"); d(r); }));
        Assert.True(deleted.Ok);
        Assert.Equal(new[] { "changed:none", "result" }, events);
        Assert.Null(b.CurrentAccount);
        // A second delete finds nobody signed in and is answered with an error, not an exception.
        Assert.Equal(BackendErrorKind.NoUser, w.Answer<BackendResult>(d => b.DeleteAccount(d)).Error);
        // The deleted account's Facebook is free again: signing in makes a new account.
        Assert.NotEqual(id, SignIn(b, w.Credential(BackendProviderIds.Facebook, "f-1")).Account!.UserId);
    }

    [Fact]
    public void The_remembered_session_is_the_data_folders_and_is_reported_once_on_the_next_frame()
    {
        string id = SignIn(Backend(), w.Credential(BackendProviderIds.Google, "g-1")).Account!.UserId;

        // Only device A signed in, so B has no session to restore and must report "none". The cast
        // gives both tuples the same type.
        var cases = new[] { (w.DeviceA, id), (w.DeviceB, (string?)null) };
        foreach (var (device, expected) in cases)
        {
            w.On(device);
            var events = new List<string>();
            var b = Backend(events);
            b.Start();
            // A second Start before the frame joins the first: two steps later there is still a
            // single event.
            b.Start();
            Assert.Empty(events);
            w.Step();
            w.Step();
            // Having nobody to restore is reported as well, so a listener can wait for this event
            // in either case.
            Assert.Equal(new[] { "changed:" + (expected ?? "none") }, events);
            Assert.Equal(expected, b.CurrentAccount?.UserId);
            // A restarted game keeps the service and starts it again: its new backend manager is told too.
            b.Start();
            w.Step();
            // Once the first report is out, another Start brings a new one, although the account
            // hasn't changed.
            Assert.Equal(2, events.Count);
            Assert.Equal(expected, b.CurrentAccount?.UserId);
        }

        // Deleted from the store by the other device: nobody is restored.
        w.On(w.DeviceB);
        var onB = Backend();
        // B reaches the same account through the shared store and deletes it. A's folder still
        // remembers the session, but its account no longer exists.
        SignIn(onB, w.Credential(BackendProviderIds.Google, "g-1"));
        w.Answer<BackendResult>(d => onB.DeleteAccount(d));
        w.On(w.DeviceA);
        var restored = Backend();
        restored.Start();
        w.Step();
        Assert.Null(restored.CurrentAccount);
    }

    [Fact]
    public void Two_devices_on_one_store_share_accounts_and_see_each_others_changes()
    {
        var onA = Backend();
        string id = SignIn(onA, w.Credential(BackendProviderIds.Google, "g-1")).Account!.UserId;

        w.On(w.DeviceB);
        var onB = Backend();
        // The same Google uid finds the account made on A, since accounts are kept in the store
        // and not in the data folder.
        Assert.Equal(id, SignIn(onB, w.Credential(BackendProviderIds.Google, "g-1")).Account!.UserId);
        Assert.True(Link(onB, w.Credential(BackendProviderIds.Facebook, "f-1")).Ok);

        // A is told at its next answer, and its own change keeps B's link.
        w.On(w.DeviceA);
        // This backend was created before B added Facebook, so it must read the store again to
        // know that the provider is taken.
        var r = Link(onA, w.Credential(BackendProviderIds.Facebook, "f-2"));
        Assert.Equal(BackendErrorKind.ProviderAlreadyLinked, r.Error);
        // Even a refused call brings CurrentAccount up to date: B's link is in it, after Google,
        // in the order they were linked.
        Assert.Equal(new[] { "backend", "google", "facebook" }, onA.CurrentAccount!.Providers.Select(p => p.ProviderId));
        // Removes only Google. If A wrote back an old copy of the account, B's Facebook link would
        // be lost and the sign-in below would make a new account.
        Assert.True(w.Answer<BackendResult>(d => onA.Unlink(BackendProviderIds.Google, d)).Ok);
        w.On(w.DeviceB);
        var fresh = Backend();
        Assert.Equal(id, SignIn(fresh, w.Credential(BackendProviderIds.Facebook, "f-1")).Account!.UserId);
        Assert.Equal(new[] { "backend", "facebook" }, fresh.CurrentAccount!.Providers.Select(p => p.ProviderId));
    }

    [Fact]
    public void A_damaged_accounts_file_is_kept_aside_and_its_last_good_copy_used()
    {
        var b = Backend();
        string id = SignIn(b, w.Credential(BackendProviderIds.Google, "g-1")).Account!.UserId;
        // A second change to the file, so there is an earlier state to fall back on. g-1 was there
        // from the first one, so the sign-in below can still find the account.
        Assert.True(Link(b, w.Credential(BackendProviderIds.Facebook, "f-1")).Ok);
        string path = w.Store.PathOf(LocalBackendAuth.AccountsFile);
        // Cut-off JSON, written straight over the file without going through the backend.
        File.WriteAllText(path, "{\"accounts\": [tr");

        var other = Backend();
        w.On(w.DeviceB);
        var signedIn = SignIn(other, w.Credential(BackendProviderIds.Google, "g-1"));
        // The old id shows that the account was recovered; starting from an empty file would have
        // made a new one.
        Assert.Equal(id, signedIn.Account!.UserId);
        // The unreadable file is kept under a numbered name beside the real one, so its content
        // isn't lost when the accounts are saved again.
        Assert.True(File.Exists(path + ".damaged-1"));
    }

    [Fact]
    public void The_account_takes_its_name_from_the_linked_profiles_facebook_first()
    {
        var profiles = new LocalProfiles(w.Store);
        // Add chooses the ids, and the credentials below use them as uids; that is how an account
        // is matched to a profile's name.
        string fb = profiles.Add(BackendProviderIds.Facebook, "Ann", out _)!.Id;
        string g = profiles.Add(BackendProviderIds.Google, "Ann G", out _)!.Id;
        var b = Backend();
        Assert.Equal("Ann G", SignIn(b, w.Credential(BackendProviderIds.Google, g)).Account!.DisplayName);
        // Facebook is linked second and still decides the name, so the order of linking doesn't
        // matter.
        Assert.Equal("Ann", Link(b, w.Credential(BackendProviderIds.Facebook, fb)).Account!.DisplayName);
        // A provider id with no profile on this store leaves the name empty.
        b.SignOut();
        w.Step();
        Assert.Equal("", SignIn(b, w.Credential(BackendProviderIds.Facebook, "f-9")).Account!.DisplayName);
    }
}
