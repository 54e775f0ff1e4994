/*
 * Checks when a player may send a friend an ask or a gift, and what a request leaves in the store
 * and in the preferences. Each test builds a RequestsWorld, calls the request manager, then steps
 * frames so that the posted answers arrive before it asserts. The time behind the daily limit
 * lives in Prefs under LimitKey, while the requests themselves go to the scripted tree, so the
 * tests compare both sides. FakeFriends supplies a fixed friends list where the order of the
 * result matters.
 */
using System.Globalization;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;
using static Merrowby.Tests.Social.RequestsWorld;

namespace Merrowby.Tests.Social;

public class RequestLimitTests
{
    /// <summary>
    /// The limit lasts 24 hours with its end included: at exactly 86,400 seconds the friend is
    /// still blocked, and at 86,401 a new request is allowed.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(23 * 3600 + 59 * 60, false)]
    [InlineData(24 * 3600, false)]
    [InlineData(24 * 3600 + 1, true)]
    public void One_request_of_a_kind_per_friend_and_day(int? secondsAgo, bool allowed)
    {
        using var w = new RequestsWorld();
        string key = FacebookRequestsManager.LimitKey(Me, Friend, RequestType.Send);
        Assert.Equal($"{Me}_{Friend}_Send", key);
        // The null row leaves the key unset, which stands for a friend who was never sent
        // anything.
        if (secondsAgo is int s)
            Prefs.SetString(key, Merrowby.Platform.Host.Clock.Now.AddSeconds(-s).ToString("MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture));
        Assert.Equal(allowed, w.Requests.CanMakeRequest(RequestType.Send, Friend));
        // The other kind has its own day.
        Assert.True(w.Requests.CanMakeRequest(RequestType.Ask, Friend));
    }

    [Fact]
    public void Ids_of_the_wrong_form_never_reach_a_key_or_a_path()
    {
        using var w = new RequestsWorld();
        // Keys join their parts with an underscore and store paths with a slash, so an id holding
        // either would blur one of them. The other rows are empty, not numeric, or 65 digits long.
        foreach (var bad in new[] { "", "12/34", "1_2", "abc", "1".PadLeft(65, '1') })
        {
            Assert.False(w.Requests.CanMakeRequest(RequestType.Ask, bad));
            bool? stored = null;
            Assert.Null(w.Requests.MakeRequest(RequestType.Ask, bad, null, ok => stored = ok));
            Assert.False(stored);
        }
        // Stepping first gives a write that was posted for a later frame the chance to show up in
        // the count.
        w.Step(3);
        Assert.Equal(0, w.Scripted!.WriteCalls);
    }

    [Fact]
    public void A_gift_answering_an_ask_is_written_removes_the_ask_and_starts_the_day_in_invariant_text()
    {
        using var w = new RequestsWorld();
        // The last argument of Record is the request type: 0 makes an ask, while the gift written
        // below carries 1.
        w.ReadInbox(Inbox((1, Record(1, Friend, "2024-03-07T09:00:00", 0))));
        var ask = w.Requests.PendingRequestAsk[0];
        bool? stored = null;
        var gift = w.Requests.MakeRequest(RequestType.Send, Friend, ask, ok => stored = ok)!;
        w.Step(3);

        Assert.True(stored);
        Assert.Empty(w.Requests.PendingRequestAsk);
        Assert.Contains(Id(1), w.Removed());
        // Removals are recorded as writes with null JSON, so this filter leaves the stored gift,
        // and Single fails if there is more than one.
        var (path, json) = w.Scripted!.Writes.Single(x => x.rawJson != null);
        Assert.Equal($"Requests/{Friend}/{gift.RequestID}", path);
        Assert.Equal($"{{\"RequestID\":\"{gift.RequestID}\",\"RequestTime\":\"2024-03-07T15:04:05\",\"SenderID\":\"{Me}\",\"SenderName\":null,\"RequestType\":1}}", json);
        Assert.True(RequestData.IsRequestId(gift.RequestID));
        // The same moment is kept in two forms: month first here in the preferences, year first
        // with a T in the stored JSON.
        Assert.Equal("03/07/2024 15:04:05", Prefs.GetString(FacebookRequestsManager.LimitKey(Me, Friend, RequestType.Send), ""));
        Assert.False(w.Requests.CanMakeRequest(RequestType.Send, Friend));
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("offline")]
    [InlineData("never")]
    public void A_request_the_store_did_not_take_stores_no_time_and_keeps_the_ask(string how)
    {
        using var w = new RequestsWorld();
        w.ReadInbox(Inbox((1, Record(1, Friend, "2024-03-07T09:00:00", 0))));
        var ask = w.Requests.PendingRequestAsk[0];
        var tree = w.Scripted!;
        if (how == "refused") { tree.FailNext = 1; tree.FailWith = BackendErrorKind.PermissionDenied; }
        if (how == "offline") tree.Offline = true;
        if (how == "never") tree.Never = true;
        bool? stored = null;
        w.Requests.MakeRequest(RequestType.Send, Friend, ask, ok => stored = ok);
        // A store that never answers gives no failure to react to, so the false must come from the
        // request giving up by itself. That needs the 660 frames; a refusal or an offline store is
        // reported within 3.
        w.Step(how == "never" ? 60 * 11 : 3);

        Assert.False(stored);
        Assert.Equal("", Prefs.GetString(FacebookRequestsManager.LimitKey(Me, Friend, RequestType.Send), ""));
        Assert.True(w.Requests.CanMakeRequest(RequestType.Send, Friend));
        Assert.Single(w.Requests.PendingRequestAsk);
        Assert.Contains(w.Logs, l => l.Contains("does not count against the daily limit"));
    }

    [Fact]
    public void Available_friends_are_those_outside_their_day_in_list_order()
    {
        using var w = new RequestsWorld();
        var friends = new FakeFriends(Other, Friend, "100000000000004");
        var available = new FacebookAvailableFriendsForRequests(w.Requests, friends);
        w.Requests.MakeRequest(RequestType.Ask, Friend, null);
        w.Step(3);
        Assert.Equal(new[] { Other, "100000000000004" }, available.GetAvailableFriendsForRequest(RequestType.Ask).Select(f => f.ID));
        // Friend was asked, not given a gift, so the Send list still holds all three.
        Assert.Equal(3, available.GetAvailableFriendsForRequest(RequestType.Send).Count);
    }
}

sealed class FakeFriends(params string[] ids) : ISocialFriendsData<FriendData>
{
    readonly List<FriendData> list = ids.Select(i => new FriendData(i, "F" + i[^1])).ToList();
    public void PopulateFriendsDataForUser(string userID) { }
    public IReadOnlyCollection<FriendData> GetFriendsData() => list;
}
