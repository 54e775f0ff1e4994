/*
 * Plays one life exchange between two local Facebook profiles that share a single store, by
 * opening them in turn as Ann, Bob and then Ann again. Each turn builds a Player with its own data
 * folder and the common StoreFolder, so what passes between the two has to travel through the
 * stored tree. Ann's ask lands in Bob's inbox, Bob's gift lands in Ann's, and accepting it adds
 * one life. Player puts its SDK in the static GameServices.Facebook, so one must be disposed
 * before the next is built.
 */
using Merrowby.Platform.Services;

namespace Merrowby.Tests.Social;

public class LivesExchangeTests
{
    /// <summary>The local profile sheet, answered with one profile.</summary>
    sealed class Sheet(string id) : IProfilePicker
    {
        /// <summary>
        /// Answers inside the call itself, so the login never waits for a tap; null in the second
        /// place means no new name was typed.
        /// </summary>
        public void Pick(string title, IReadOnlyList<LocalProfile> profiles, Action<ProfilePick> done) => done(new ProfilePick(id, null));
    }

    /// <summary>One data folder signed in as a local Facebook profile, over the store's real tree, rules and Graph.</summary>
    sealed class Player : IDisposable
    {
        public readonly RequestsWorld W;
        public readonly LocalTree Tree;
        public readonly FacebookFriendsDataAccessor Friends;

        /// <summary>
        /// The order matters: the tree needs the account and the friendship rule, the world needs
        /// the tree, and the friends accessor is filled after the login has been answered. The
        /// steps in between let the delayed answers arrive.
        /// </summary>
        public Player(string dataDir, string me, StoreFolder store)
        {
            var account = new BackendAccount("acct" + me, new[]
            {
                new BackendProviderRecord(BackendProviderIds.Backend, "acct" + me),
                new BackendProviderRecord(BackendProviderIds.Facebook, me),
            });
            var profiles = new LocalProfiles(store);
            Tree = new LocalTree(store, () => account, (s, r) => profiles.AreFriends(BackendProviderIds.Facebook, s, r));
            W = new RequestsWorld(Tree, me, dataDir);
            var sdk = new LocalFacebookSdk(profiles, new ProviderTokens(store), new Sheet(me), initFails: false);
            GameServices.Facebook = sdk;
            sdk.Init(() => { }, _ => { });
            W.Step(2);
            FacebookLoginResult? login = null;
            sdk.LogInWithReadPermissions(new[] { "user_friends" }, r => login = r);
            W.Step(3);
            // Compared as a whole, so a login that never answered (still null) fails here and not
            // later in the exchange.
            Assert.Equal(new FacebookLoginResult(false, ""), login);
            Friends = new FacebookFriendsDataAccessor(new CloudProvider(SocialSignInService.Facebook, me));
            Friends.PopulateFriendsDataForUser(me);
            W.Step(3);
            W.UseFriends(Friends);
        }

        public UITasksManager Tab()
        {
            var tab = W.C.Managers.AddComponent<UITasksManager>();
            tab.OnFacebookDataInitialized(W.Requests, new FacebookAvailableFriendsForRequests(W.Requests, Friends));
            return tab;
        }

        /// <summary>The cafe's load: the inbox read again.</summary>
        public void Load() { W.Requests.GetPendingRequests(); W.Step(3); }

        /// <summary>
        /// Flushes before the world goes, because the next player opens its own LocalTree on the
        /// same store and would otherwise miss pending writes.
        /// </summary>
        public void Dispose() { Tree.Flush(); W.Dispose(); }
    }

    [Fact]
    public void Two_data_folders_on_one_store_exchange_an_ask_and_a_life()
    {
        string root = Path.Combine(Path.GetTempPath(), "merrowby-exchange-" + Guid.NewGuid().ToString("N"));
        string a = Path.Combine(root, "a"), b = Path.Combine(root, "b");
        var store = new StoreFolder(Path.Combine(root, "store"));
        var profiles = new LocalProfiles(store);
        string A = profiles.Add(BackendProviderIds.Facebook, "Ann", out _)!.Id;
        string B = profiles.Add(BackendProviderIds.Facebook, "Bob", out _)!.Id;
        try
        {
            int livesBefore;
            using (var p = new Player(a, A, store))
            {
                Assert.Equal(new[] { B }, p.Friends.GetFriendsData().Select(f => f.ID));
                // Two lives are saved to folder a, so the third block can tell a reloaded count
                // from a fresh one and expect exactly 2 + 1 = 3 after the gift.
                livesBefore = p.W.C.Pm.lifes = 2;
                p.W.C.Pm.SavePlayerProgress();
                bool? stored = null;
                p.W.Requests.MakeRequest(RequestType.Ask, B, null, ok => stored = ok);
                p.W.Step(3);
                Assert.True(stored);
                // Once the ask is stored, a second one to the same friend is refused.
                Assert.False(p.W.Requests.CanMakeRequest(RequestType.Ask, B));
            }
            using (var p = new Player(b, B, store))
            {
                p.Load();
                Assert.Equal(A, Assert.Single(p.W.Requests.PendingRequestAsk).SenderID);
                Assert.Equal(new[] { "ask" }, p.W.Fired);
                // Answering the ask does two things to the tree: a gift goes to Ann and the ask
                // leaves Bob's inbox. The log check below shows that the rules allowed both.
                p.Tab().SendLifeGiftsToAskers();
                p.W.Step(3);
                Assert.Empty(p.W.Requests.PendingRequestAsk);
                Assert.DoesNotContain(p.W.Logs, l => l.Contains("Permission denied"));
            }
            using (var p = new Player(a, A, store))
            {
                // Read before the inbox is loaded: the gift waiting in the store must not count
                // until it is accepted.
                Assert.Equal(livesBefore, p.W.C.Pm.lifes);
                p.Load();
                Assert.Empty(p.W.Requests.PendingRequestAsk);
                Assert.Equal(new[] { B }, p.W.Requests.PendingRequestSend.Select(r => r.SenderID));
                p.Tab().AcceptLifeGiftsFromSenders();
                p.W.Step(3);
                Assert.Equal(livesBefore + 1, p.W.C.Pm.lifes);
                // Flushing and loading again makes the empty inbox below a result of the stored
                // removal, not just of the list held in memory.
                p.Tree.Flush();
                p.Load();
                Assert.Empty(p.W.Requests.PendingRequestSend);
                Assert.DoesNotContain(p.W.Logs, l => l.Contains("Permission denied"));
            }
            // Both inboxes are empty in the store: each recipient removed what it took.
            Assert.DoesNotContain("\"RequestID\"", File.ReadAllText(Path.Combine(store.Root, LocalTree.TreeFile)));
        }
        finally { if (Directory.Exists(root)) Directory.Delete(root, true); }
    }
}
