/*
 * Checks what a start makes of saved files that are damaged, emptied, partly broken or forged, and
 * what several sign-ins at once leave behind. SignedInPlayer builds a full household through the
 * real services. A test then changes files on disk, and Start creates new services over the same
 * folders and reports who is signed in. SignedInPlayer must run before Start or any use of the id
 * fields, which it fills. Full and Damage find and spoil one file at a time.
 */
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;
using Newtonsoft.Json.Linq;

namespace Merrowby.Platform.Tests.Services;

/// <summary>
/// The store's files and the data folder's sign-in records as a start reads them: damaged, emptied, forged or
/// written by two at once, the start goes on, nothing saved is lost and nobody is signed in without proof.
/// </summary>
[Collection("DataFolder")]
public sealed class StoreFilesTests : IDisposable
{
    static readonly string[] Permissions = { "public_profile" };
    readonly SignInWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// Set by SignedInPlayer: the account ids of the player and of Cid, then the profile ids of
    /// Ann, Bo and Cid. Empty until it has run.
    /// </summary>
    string accountId = "", otherId = "", ann = "", bo = "", cid = "";

    /// <summary>
    /// A player signed in with Facebook (Ann) and linked to Google (Bo), the account's cloud copy in the tree, and
    /// another account (Cid's) on the same store; every file written more than once, so each has a good last copy
    /// that already holds the player.
    /// </summary>
    void SignedInPlayer()
    {
        var fb = w.StartedFacebook();
        var backend = new LocalBackendAuth(w.Store, w.Tokens);
        // Reads the access token when called, so it always speaks for whoever logged in to
        // Facebook last.
        BackendCredential FacebookCredential() =>
            new(BackendProviderIds.Facebook, Secret.Empty, accessToken: fb.CurrentAccessToken!.TokenString);

        // Cid signs in first, because the player has to be the last one signed in when the files
        // are left for the next start.
        w.Picker.Answers.Enqueue(new ProfilePick(null, "Cid"));
        fb.LogInWithReadPermissions(Permissions, _ => { });
        w.Step();
        cid = fb.CurrentAccessToken!.UserId;
        // The first sign-in with an unknown profile makes an account, and its id is kept as the
        // foreign one for the forgeries.
        otherId = Answer<BackendResult>(d => backend.SignInWithCredential(FacebookCredential(), d)).Account!.UserId;

        // The first round creates the profile by name. The null in the second stands for picking
        // that profile again by the id just learned, which saves the login once more.
        foreach (var pick in new ProfilePick?[] { new ProfilePick(null, "Ann"), null })
        {
            w.Picker.Answers.Enqueue(pick ?? new ProfilePick(ann, null));
            fb.LogInWithReadPermissions(Permissions, _ => { });
            w.Step();
            ann = fb.CurrentAccessToken!.UserId;
        }
        var google = w.PlayGames();
        // The same two rounds for Google, so that its session file too has an earlier copy that
        // already names Bo.
        foreach (var pick in new ProfilePick?[] { new ProfilePick(null, "Bo"), null })
        {
            w.Picker.Answers.Enqueue(pick ?? new ProfilePick(bo, null));
            google.Authenticate(SignInInteractivity.CanPromptAlways, _ => { });
            w.Step();
            bo = google.PlayerId;
        }
        // Nobody signs in as Dee. Adding her saves the profile list once more, so its last good
        // copy already contains Bo.
        new LocalProfiles(w.Store).Add(BackendProviderIds.Google, "Dee", out _);

        Assert.True(Answer<BackendResult>(d => backend.SignInWithCredential(FacebookCredential(), d)).Ok);
        // Linking adds Google to the account currently signed in, so Ann's sign-in has to come
        // before it.
        Assert.True(Answer<BackendResult>(d => backend.LinkWithCredential(new BackendCredential(BackendProviderIds.Google, google.IdToken), d)).Ok);
        Assert.True(Answer<BackendResult>(d => backend.SignInWithCredential(FacebookCredential(), d)).Ok);
        accountId = backend.CurrentAccount!.UserId;
        // Were both ids the same, putting one in place of the other would forge nothing.
        Assert.NotEqual(otherId, accountId);

        var tree = new LocalTree(w.Store, () => accountId, w.Clock);
        // Two saves leave 2 coins in the file and 1 in its last good copy, so the tests can tell
        // which of them a start has read.
        tree.Write(accountId, "{\"coins\":1}");
        tree.Flush();
        tree.Write(accountId, "{\"coins\":2}");
        tree.Flush();
        w.Step();
    }

    /// <summary>
    /// Makes the call, steps one frame and expects exactly one answer. A call that answers later
    /// than that, twice or not at all fails here.
    /// </summary>
    T Answer<T>(Action<Action<T>> call)
    {
        var got = new List<T>();
        call(got.Add);
        w.Step();
        return Assert.Single(got);
    }

    /// <summary>
    /// What a start came to: its services for further calls, the restored account, whether Facebook
    /// is logged in, whether Google signed in without a sheet, and the account's node as JSON.
    /// </summary>
    sealed record Run(LocalBackendAuth Backend, LocalTree Tree, string? Account, bool Facebook, bool GoogleSilent, string? Node);

    /// <summary>What the next start finds: fresh services over the same store and data folder.</summary>
    Run Start()
    {
        // Built anew and not taken from the world, so nothing remembered in memory can hide a
        // damaged key file.
        var tokens = new ProviderTokens(w.Store);
        var backend = new LocalBackendAuth(w.Store, tokens);
        backend.Start();
        // The account is read further down, after this step and those for the other services, so
        // the backend has had frames to finish starting.
        w.Step();
        var fb = new LocalFacebookSdk(new LocalProfiles(w.Store), tokens, w.Picker, initFails: false);
        fb.Init(() => { }, _ => { });
        w.Step();
        var google = new LocalPlayGames(new LocalProfiles(w.Store), tokens, w.Picker);
        var status = new List<PlayGamesStatus>();
        // Google may put up a sheet when it cannot sign in silently. The count taken here shows
        // afterwards whether it did.
        int sheets = w.Picker.Shown.Count;
        google.Authenticate(SignInInteractivity.CanPromptOnce, status.Add);
        w.Step();
        // Silent means that no sheet was shown and the one status given was success.
        bool silent = w.Picker.Shown.Count == sheets && status.SequenceEqual(new[] { PlayGamesStatus.Success });
        // The picker has no answer queued and holds a sheet until told. Dropping it here keeps it
        // from reaching into a later start.
        w.Picker.Pending = null;
        string? account = backend.CurrentAccount?.UserId;
        var tree = new LocalTree(w.Store, () => account, w.Clock);
        string? node = null;
        // With nobody signed in there is no node to ask for, and Node stays null.
        if (account != null) node = Answer<TreeResult>(d => tree.Read(account, d)).RawJson;
        return new Run(backend, tree, account, fb.IsLoggedIn, silent, node);
    }

    /// <summary>
    /// The session files lie in the data folder and the rest in the store folder, so the file's
    /// name decides which of the two applies.
    /// </summary>
    string Full(string file) => file.StartsWith("social/session", StringComparison.Ordinal) || file.Contains("-session", StringComparison.Ordinal)
        ? Path.Combine(w.Data.Dir, file) : w.Store.PathOf(file);

    /// <summary>
    /// Seven files, each paired with the five damages below, make 35 cases.
    /// </summary>
    static readonly string[] StoreFiles =
    {
        LocalBackendAuth.AccountsFile, LocalTree.TreeFile, LocalProfiles.FileName, ProviderTokens.KeyFile,
        LocalBackendAuth.SessionFile, LocalFacebookSdk.SessionFile, LocalPlayGames.SessionFile,
    };

    static readonly string[] Damages = { "null", "wrong types", "truncated", "30 MB", "a folder" };

    public static TheoryData<string, string> EveryFileAndDamage()
    {
        var data = new TheoryData<string, string>();
        foreach (var f in StoreFiles) foreach (var d in Damages) data.Add(f, d);
        return data;
    }

    /// <summary>Valid JSON of the wrong shape for each file.</summary>
    static string WrongTypes(string file) => file switch
    {
        LocalBackendAuth.AccountsFile => "{\"accounts\":{\"id\":\"x\"},\"usedNonces\":7}",
        LocalTree.TreeFile => "[\"not\",\"a\",\"tree\"]",
        LocalProfiles.FileName => "{\"facebook\":{\"id\":\"1\",\"name\":\"Ann\"},\"google\":\"Bo\"}",
        ProviderTokens.KeyFile => "{\"key\":12}",
        LocalBackendAuth.SessionFile => "{\"account\":12,\"token\":[]}",
        _ => "{\"profile\":12,\"expires\":true}",
    };

    /// <summary>Damages the file; the damaged text, or null when it is no text.</summary>
    string? Damage(string file, string how)
    {
        string path = Full(file);
        // Read before the file is deleted, since the truncated form is cut from it.
        string good = File.ReadAllText(path);
        // The name must be free before a folder can take it.
        File.Delete(path);
        switch (how)
        {
            case "null": File.WriteAllText(path, "null"); return "null";
            case "wrong types": File.WriteAllText(path, WrongTypes(file)); return WrongTypes(file);
            // Keeps the first half, rounded down: 101 characters become 50. An object cut there
            // has lost its closing brace.
            case "truncated": File.WriteAllText(path, good[..(good.Length / 2)]); return good[..(good.Length / 2)];
            // The length is simply set and only the first byte is written, so a file of 31,457,280
            // bytes is made without building its content in memory.
            case "30 MB":
                using (var fs = File.Create(path)) { fs.SetLength(30L * 1024 * 1024); fs.Position = 0; fs.Write(new byte[] { (byte)'{' }); }
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                // With something inside, the folder cannot be removed by a plain delete that
                // expects it to be empty.
                File.WriteAllText(Path.Combine(path, "inside"), "x");
                break;
        }
        // Reached by the oversized file and the folder, for which there is no text to compare
        // later.
        return null;
    }

    [Theory, MemberData(nameof(EveryFileAndDamage))]
    public void A_damaged_file_is_kept_aside_and_the_start_goes_on_from_its_last_good_copy(string file, string how)
    {
        SignedInPlayer();
        string? damage = Damage(file, how);

        var run = Start();

        // Without the key nothing proves a remembered sign-in; with it, everyone is back as they were.
        bool key = file == ProviderTokens.KeyFile;
        // With the key file damaged, the three remembered sign-ins are all given up. Damage to any
        // other file must leave them as they were.
        Assert.Equal(key ? null : accountId, run.Account);
        Assert.Equal(!key, run.Facebook);
        Assert.Equal(!key, run.GoogleSilent);
        // Only damage to the tree file itself sends the node back to the earlier save with 1 coin.
        // After other damage the tree is whole and still has 2.
        if (!key) Assert.Equal(file == LocalTree.TreeFile ? "{\"coins\":1}" : "{\"coins\":2}", run.Node);
        Assert.Contains(w.Logs.Lines, l => l.Level == LogLevel.Error);

        // The store's files are kept aside at the next write at the latest; none stays in the way of later saves.
        var unlinked = Answer<BackendResult>(d => run.Backend.Unlink(BackendProviderIds.Facebook, d));
        // Unlinking makes the backend save. Without the key nobody is signed in, so there is
        // nothing to unlink and the call has to fail.
        Assert.Equal(!key, unlinked.Ok);
        if (!key)
        {
            // The tree gets a save of its own, because unlinking does not have to touch its file.
            run.Tree.Write(accountId, "{\"coins\":3}");
            run.Tree.Flush();
        }
        string path = Full(file);
        // The pattern covers both forms of the name, ".damaged" and the numbered ".damaged-1".
        Assert.NotEmpty(Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".damaged*"));
        Assert.False(Directory.Exists(path), "a folder stays where the file belongs");
        // No last good copy was replaced by the damage.
        if (damage != null && File.Exists(path + ".bak")) Assert.NotEqual(damage, File.ReadAllText(path + ".bak"));
    }

    /// <summary>
    /// Three files that are valid JSON but name no usable account: no list at all, an empty list,
    /// and a list whose entries are all broken.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"accounts\":[],\"usedNonces\":[]}")]
    [InlineData("{\"accounts\":[{\"id\":\"\"},{\"providers\":[]},7]}")]
    public void An_accounts_file_that_lost_its_entries_is_damage_and_its_last_good_copy_is_kept(string emptied)
    {
        SignedInPlayer();
        string path = w.Store.PathOf(LocalBackendAuth.AccountsFile);
        // Taken before the start, to be compared after the saves that follow.
        string backup = File.ReadAllText(path + ".bak");
        File.WriteAllText(path, emptied);

        var run = Start();
        Assert.Equal(accountId, run.Account);
        // A sign-in after it finds the same account and never puts the emptied file over the last good copy.
        var again = Answer<BackendResult>(d => run.Backend.SignInWithCredential(
            new BackendCredential(BackendProviderIds.Facebook, Secret.Empty, accessToken: w.Tokens.Issue(BackendProviderIds.Facebook, ann, TimeSpan.FromHours(1))), d));
        // The same id shows that the sign-in used the accounts from the last good copy. Had it
        // begun with an empty list, Ann would have got a new account.
        Assert.Equal(accountId, again.Account!.UserId);
        // Makes the backend save, so by now the emptied file must have been moved aside.
        Assert.True(Answer<BackendResult>(d => run.Backend.Unlink(BackendProviderIds.Facebook, d)).Ok);
        Assert.Equal(emptied, File.ReadAllText(path + ".damaged-1"));
        // An ordinary save would have made the emptied file the last good copy and so lost the
        // accounts for good.
        Assert.Equal(backup, File.ReadAllText(path + ".bak"));
        Assert.Contains(w.Logs.Lines, l => l.Message.Contains("names no accounts"));
    }

    [Fact]
    public void An_emptied_accounts_file_is_damage_when_only_the_tree_still_names_the_account_but_not_after_a_delete()
    {
        SignedInPlayer();
        string path = w.Store.PathOf(LocalBackendAuth.AccountsFile);
        File.WriteAllText(path, "{}");
        // The copy is emptied as well, so it can neither bring the account back nor tell that
        // there was one; only the node in the tree still does.
        File.WriteAllText(path + ".bak", "{}");
        var run = Start();
        // The loss is noticed, but no file still holds the account, so nobody can be restored.
        Assert.Null(run.Account);
        Assert.True(Answer<BackendResult>(d => run.Backend.SignInWithCredential(
            new BackendCredential(BackendProviderIds.Google, w.Tokens.Issue(BackendProviderIds.Google, bo, TimeSpan.FromHours(1))), d)).Ok);
        Assert.Equal("{}", File.ReadAllText(path + ".damaged-1"));

        // Deleted on purpose (its node removed first, as the game does), the last account leaves an empty file
        // that is no damage: the next start finds nobody and keeps nothing aside.
        var tree = new LocalTree(w.Store, () => accountId, w.Clock);
        // The node has to go before the account. If the tree still named it, the empty accounts
        // file would again be taken for damage.
        tree.Remove(accountId);
        tree.Flush();
        Assert.True(Answer<BackendResult>(d => run.Backend.DeleteAccount(d)).Ok);
        // The earlier start has logged its own lines, so only those from here on are looked at
        // below.
        int lines = w.Logs.Lines.Count;
        var after = Start();
        Assert.Null(after.Account);
        // The number 1 is already taken by the real damage, so a file moved aside now would get
        // the number 2.
        Assert.False(File.Exists(path + ".damaged-2"));
        Assert.DoesNotContain(w.Logs.Lines.Skip(lines), l => l.Message.Contains("names no accounts"));
    }

    [Fact]
    public void Entries_that_are_not_whole_are_left_out_and_the_rest_is_kept()
    {
        SignedInPlayer();
        string accounts = w.Store.PathOf(LocalBackendAuth.AccountsFile);
        // Three broken pieces go in: an account whose id is a number, a null in place of an
        // account, and in the first account a Google link without a user id.
        var doc = JObject.Parse(File.ReadAllText(accounts));
        ((JArray)doc["accounts"]!).Add(JToken.Parse("{\"id\":5,\"providers\":[]}"));
        ((JArray)doc["accounts"]!).Add(JToken.Parse("null"));
        ((JArray)doc["accounts"]![0]!["providers"]!).Add(JToken.Parse("{\"provider\":\"google\"}"));
        File.WriteAllText(accounts, doc.ToString());
        string profiles = w.Store.PathOf(LocalProfiles.FileName);
        // Three bad profiles join the good ones: a name with angle brackets, an array in place of
        // an object, and a second entry with Ann's id.
        var list = JObject.Parse(File.ReadAllText(profiles));
        ((JArray)list["facebook"]!).Add(JToken.Parse("{\"id\":\"123\",\"name\":\"<b>\"}"));
        ((JArray)list["facebook"]!).Add(JToken.Parse("[\"x\"]"));
        ((JArray)list["facebook"]!).Add(JToken.Parse("{\"id\":\"" + ann + "\",\"name\":\"Twin\"}"));
        File.WriteAllText(profiles, list.ToString());

        var run = Start();
        Assert.Equal(accountId, run.Account);
        // Google is listed once, for Bo's real link; the piece without a user id has been dropped.
        Assert.Equal(new[] { "backend", "facebook", "google" }, run.Backend.CurrentAccount!.Providers.Select(p => p.ProviderId));
        // Of two entries with one id the first is kept, so the name is Ann and not Twin.
        Assert.Equal(new[] { "Cid", "Ann" }, new LocalProfiles(w.Store).Of(BackendProviderIds.Facebook).Select(p => p.Name));
        Assert.True(run.Facebook);
        // Single bad entries are only a warning. Error is the level for a file that is damaged as
        // a whole.
        Assert.Contains(w.Logs.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("entries of \"accounts.json\""));
        Assert.Contains(w.Logs.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("entries of \"social/profiles.json\""));
        // The list is still usable, so it must not be moved aside.
        Assert.False(File.Exists(profiles + ".damaged"));
    }

    [Fact]
    public void A_profile_list_past_its_cap_is_kept_aside_unread()
    {
        // 200,000 profiles, 8 MB: far more than any household.
        var big = new JArray();
        // Adding i to a 15-digit number gives every profile its own id of the same length, so the
        // entries are well formed and only the size of the file can be at fault.
        for (int i = 0; i < 200_000; i++) big.Add(new JObject { ["id"] = (100000000000000 + i).ToString(), ["name"] = "Someone" });
        string file = w.Store.PathOf(LocalProfiles.FileName);
        // SignedInPlayer has not run here, so the folder may not exist yet.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, new JObject { ["facebook"] = big }.ToString(Newtonsoft.Json.Formatting.None));
        // Makes sure that the file really is past the cap, or the checks below would prove nothing
        // about it.
        Assert.True(new FileInfo(file).Length > LocalProfiles.MaxFileBytes);
        Assert.Empty(new LocalProfiles(w.Store).Of(BackendProviderIds.Facebook));
        Assert.True(File.Exists(file + ".damaged"));
        Assert.Contains(w.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("profiles.json"));
    }

    /// <summary>
    /// The names are matched as text in the test's switch, so both places must change together.
    /// "nothing changed" has no branch there and shows that an untouched player is restored.
    /// </summary>
    public static TheoryData<string> Forgeries => new()
    {
        "nothing changed",
        "another account's id, no token",
        "this device's token, another account's id",
        "another device's token",
        "an older record without a token",
        "a made-up Facebook profile",
        "another Facebook profile with this one's token",
        "a Facebook profile no longer in the store",
        "a made-up Google profile",
    };

    [Theory, MemberData(nameof(Forgeries))]
    public void A_remembered_sign_in_is_restored_only_with_its_proof_for_a_known_profile(string forgery)
    {
        SignedInPlayer();
        string session = Full(LocalBackendAuth.SessionFile), facebook = Full(LocalFacebookSdk.SessionFile), google = Full(LocalPlayGames.SessionFile);
        // Each forgery also leaves a good copy behind: a proof that fails is never answered from the backup.
        void Forge(string path, Func<JObject, JObject> change)
        {
            // The copy is taken while the record is still valid, so a start that fell back on it
            // would wrongly sign the player in and fail the test.
            File.Copy(path, path + ".bak", overwrite: true);
            File.WriteAllText(path, change(JObject.Parse(File.ReadAllText(path))).ToString());
        }
        // Sets a member, or removes it when the value is null, and returns the same object so that
        // two changes can be nested.
        JObject With(JObject o, string key, JToken? value) { if (value == null) o.Remove(key); else o[key] = value; return o; }

        switch (forgery)
        {
            case "another account's id, no token": Forge(session, _ => new JObject { ["account"] = otherId }); break;
            case "this device's token, another account's id": Forge(session, o => With(o, "account", otherId)); break;
            case "another device's token":
                // This token is made for the right account but with another device id, so the
                // device is the only thing wrong with it.
                Forge(session, o => With(o, "token", w.Tokens.SessionToken("backend", accountId, "0123456789abcdef0123456789abcdef").Reveal()));
                break;
            case "an older record without a token": Forge(session, o => With(o, "token", null)); break;
            case "a made-up Facebook profile": Forge(facebook, o => With(With(o, "profile", "100000000000001"), "token", null)); break;
            // Cid is a real profile in the store, so the refusal can only come from the token,
            // which was issued for Ann.
            case "another Facebook profile with this one's token": Forge(facebook, o => With(o, "profile", cid)); break;
            case "a Facebook profile no longer in the store":
                string profiles = w.Store.PathOf(LocalProfiles.FileName);
                // The session record stays as it was and its proof still holds; only the profile
                // it names is taken out of the store. The matches are collected in a list first,
                // because entries cannot be removed while the array is being walked.
                var doc = JObject.Parse(File.ReadAllText(profiles));
                ((JArray)doc["facebook"]!).Where(p => (string?)p["id"] == ann).ToList().ForEach(p => p.Remove());
                File.WriteAllText(profiles, doc.ToString());
                break;
            case "a made-up Google profile": Forge(google, o => With(With(o, "profile", "g100000000000000001"), "token", null)); break;
        }

        var run = Start();
        // Sorts the forgeries by the service they aim at, since one refused record must not sign
        // the player out of the other two.
        bool backendForged = forgery is "another account's id, no token" or "this device's token, another account's id"
            or "another device's token" or "an older record without a token";
        // Matches the three names that contain "Facebook"; none of the backend forgeries does.
        bool facebookForged = forgery.Contains("Facebook");
        Assert.Equal(backendForged ? null : accountId, run.Account);
        Assert.Equal(!facebookForged, run.Facebook);
        Assert.Equal(forgery != "a made-up Google profile", run.GoogleSilent);
        // One line says so, and the record is gone: the next start does not try it again.
        var said = w.Logs.Lines.Where(l => l.Message.Contains("signed out") && l.Message.Contains("remembered")).ToList();
        // Each forgery spoils one record, so one line is expected, and none for the untouched
        // player.
        Assert.Equal(forgery == "nothing changed" ? 0 : 1, said.Count);
        // The log may tell that a sign-in was refused, but it must not name the accounts
        // concerned.
        Assert.DoesNotContain(w.Logs.Lines, l => l.Message.Contains(otherId) || l.Message.Contains(accountId));
        var again = Start();
        Assert.Equal(run.Account, again.Account);
        Assert.Equal(run.Facebook, again.Facebook);
        // Had the refused record been left in place, the second start would have refused it again
        // and added another line.
        Assert.Equal(said.Count, w.Logs.Lines.Count(l => l.Message.Contains("signed out") && l.Message.Contains("remembered")));
    }

    [Fact]
    public void Sign_ins_at_once_on_one_store_leave_as_many_profiles_as_accounts()
    {
        // Twelve new players, four at a time, each with its own services as a separate game would have.
        const int players = 12;
        // Runs on several threads at once, so the saves to the shared profile and account files
        // really do compete.
        Parallel.For(0, players, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            // Each player gets separate objects over the same folder, so they can take turns only
            // through the store itself and not through a lock inside one object.
            var store = new StoreFolder(w.StoreDir);
            var tokens = new ProviderTokens(store);
            var profile = new LocalProfiles(store).Add(BackendProviderIds.Facebook, $"Player {i}", out string error);
            Assert.True(profile != null, error);
            var credential = new BackendCredential(BackendProviderIds.Facebook, Secret.Empty,
                accessToken: tokens.Issue(BackendProviderIds.Facebook, profile!.Id, TimeSpan.FromHours(1)));
            // The answer is ignored, because the saved files are what is checked below.
            new LocalBackendAuth(store, tokens).SignInWithCredential(credential, _ => { });
        });
        w.Step();

        var profiles = new LocalProfiles(w.Store).Of(BackendProviderIds.Facebook);
        var accounts = (JArray)JObject.Parse(File.ReadAllText(w.Store.PathOf(LocalBackendAuth.AccountsFile)))["accounts"]!;
        Assert.Equal(players, profiles.Count);
        // If two sign-ins had read the list together and then saved one after the other, the later
        // save would have dropped the earlier account and the count would be below 12.
        Assert.Equal(players, accounts.Count);
        // Sorted on both sides, because the order in which the threads finish is not fixed. Equal
        // counts alone would not show that each profile has its own account.
        Assert.Equal(profiles.Select(p => p.Id).Order(), accounts.Select(a => (string)a["providers"]![0]!["uid"]!).Order());
    }
}
