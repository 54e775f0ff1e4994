using Merrowby.Platform.Services;
using Newtonsoft.Json.Linq;
using static Merrowby.Tests.Social.RequestsWorld;

namespace Merrowby.Tests.Social;

[Collection("Statics")]
public class LivesExchangeTests
{
    /// <summary>The local tree, letting every account use the requests node (the request rules are the store's own concern).</summary>
    sealed class OpenRequestsTree(StoreFolder store) : LocalTree(store, () => "acct")
    {
        protected override TreeResult? Refusal(TreeOperation operation, IReadOnlyList<string> segments, string? userId, JToken? value, int valueBytes) =>
            segments[0] == FriendRequestsProcessor.RequestsNode ? null : base.Refusal(operation, segments, userId, value, valueBytes);
    }

    [Fact]
    public void Two_data_folders_on_one_store_exchange_an_ask_and_a_life()
    {
        string root = Path.Combine(Path.GetTempPath(), "merrowby-exchange-" + Guid.NewGuid().ToString("N"));
        string a = Path.Combine(root, "a"), b = Path.Combine(root, "b");
        var store = new StoreFolder(Path.Combine(root, "store"));
        const string A = Me, B = Friend;
        try
        {
            int livesBefore;
            using (var w = Run(a, A, store, out var tree))
            {
                livesBefore = w.C.Pm.lifes = 2;
                w.C.Pm.SavePlayerProgress();
                bool? stored = null;
                w.Requests.MakeRequest(RequestType.Ask, B, null, ok => stored = ok);
                w.Step(3);
                Assert.True(stored);
                tree.Flush();
            }
            using (var w = Run(b, B, store, out var tree))
            {
                w.Requests.GetPendingRequests();
                w.Step(3);
                Assert.Equal(new[] { A }, w.Requests.PendingRequestAsk.Select(r => r.SenderID));
                Assert.Equal(new[] { "ask" }, w.Fired);
                var tab = w.C.Managers.AddComponent<UITasksManager>();
                tab.OnFacebookDataInitialized(w.Requests, new FacebookAvailableFriendsForRequests(w.Requests, new FakeFriends(A)));
                tab.SendLifeGiftsToAskers();
                w.Step(3);
                Assert.Empty(w.Requests.PendingRequestAsk);
                tree.Flush();
            }
            using (var w = Run(a, A, store, out var tree))
            {
                Assert.Equal(livesBefore, w.C.Pm.lifes);
                w.Requests.GetPendingRequests();
                w.Step(3);
                Assert.Empty(w.Requests.PendingRequestAsk);
                Assert.Equal(new[] { B }, w.Requests.PendingRequestSend.Select(r => r.SenderID));
                var tab = w.C.Managers.AddComponent<UITasksManager>();
                tab.OnFacebookDataInitialized(w.Requests, new FacebookAvailableFriendsForRequests(w.Requests, new FakeFriends(B)));
                tab.AcceptLifeGiftsFromSenders();
                w.Step(3);
                Assert.Equal(livesBefore + 1, w.C.Pm.lifes);
                tree.Flush();
                w.Requests.GetPendingRequests();
                w.Step(3);
                Assert.Empty(w.Requests.PendingRequestSend);
            }
        }
        finally { if (Directory.Exists(root)) Directory.Delete(root, true); }
    }

    static RequestsWorld Run(string dataDir, string me, StoreFolder store, out LocalTree tree)
    {
        tree = new OpenRequestsTree(store);
        return new RequestsWorld(tree, me, dataDir);
    }
}
