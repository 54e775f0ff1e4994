/*
 * Checks what accepting an inbox of life gifts does to the player's lives, to the store and to the
 * gifts still waiting. A test feeds records through RequestsWorld.ReadInbox, has the
 * UITasksManager built by Tab accept them, then steps frames so removals and saves can finish.
 * Refused gifts, such as replays or ones dated too far ahead, leave the store without giving a
 * life. Gifts from strangers, gifts read without a friends list and gifts above the ceiling stay
 * in it. The last test carries gifted lives through a restart and on to a second device.
 */
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;
using static Merrowby.Tests.Social.RequestsWorld;

namespace Merrowby.Tests.Social;

/// <summary>Which friends' gifts give lives, and how many lives they may give.</summary>
public class GiftRulesTests
{
    // The test clock stands at 2024-03-07 15:04:05 UTC.
    const string Past = "2024-03-07T09:00:00";
    const string Stranger = "200000000000001";
    const int Send = 1;

    /// <summary>
    /// Calls the handler directly with the world's own requests manager, so no Facebook connection
    /// or scene load is needed first.
    /// </summary>
    static UITasksManager Tab(RequestsWorld w)
    {
        var tasks = w.C.Managers.AddComponent<UITasksManager>();
        tasks.OnFacebookDataInitialized(w.Requests, new FacebookAvailableFriendsForRequests(w.Requests, new FakeFriends()));
        return tasks;
    }

    static string Gift(int n, string sender, string time = Past) => Record(n, sender, time, Send, "Giver" + n);

    /// <summary>
    /// Sender ids run on from 100000000000011 for n of 1, so each gift has its own giver and the
    /// limit on repeated gifts from one friend does not interfere.
    /// </summary>
    static string Givers(int count, int first = 1) =>
        Inbox(Enumerable.Range(first, count).Select(n => (n, Gift(n, (100000000000010 + n).ToString()))).ToArray());

    /// <summary>
    /// The three dated values put an earlier accepted gift from Friend on record, measured against
    /// a new one sent at 09:00 on the 7th. Noon the day before is 21 hours earlier and too recent,
    /// 08:00 is 25 hours earlier and far enough back, and 10:00 the same day makes the new gift the
    /// older one.
    /// </summary>
    public enum Before { Nothing, GiftYesterdayNoon, GiftYesterdayMorning, GiftThisMorning, SameIdAccepted, NoFriendsList }

    // name, lives, what came before, inbox => lives after Accept, removed from the store, gifts still waiting
    public static TheoryData<string, int, Before, string, int, string, int> Rows => new()
    {
        { "a friend's gift", 3, Before.Nothing, Inbox((1, Gift(1, Friend))), 4, "1", 0 },
        { "a gift under one's own id", 3, Before.Nothing, Inbox((1, Gift(1, Me))), 3, "1", 0 },
        { "nine senders not on the friends list: left in the store", 3, Before.Nothing,
            Inbox(Enumerable.Range(1, 9).Select(n => (n, Gift(n, (200000000000000L + n).ToString()))).ToArray()), 3, "", 0 },
        { "a gift dated 2030", 3, Before.Nothing, Inbox((1, Gift(1, Friend, "2030-01-01T00:00:00"))), 3, "1", 0 },
        { "a friend fourteen hours ahead of UTC", 3, Before.Nothing, Inbox((1, Gift(1, Friend, "2024-03-08T05:10:00"))), 4, "1", 0 },
        { "dated past every zone's clock", 3, Before.Nothing, Inbox((1, Gift(1, Friend, "2024-03-08T05:20:00"))), 3, "1", 0 },
        { "no friends list (it failed to load): the gift waits", 3, Before.NoFriendsList, Inbox((1, Gift(1, Friend))), 3, "", 0 },
        { "a friend's second gift 21 hours after the last", 3, Before.GiftYesterdayNoon, Inbox((1, Gift(1, Friend))), 3, "1", 0 },
        { "a friend's gift 25 hours after the last", 3, Before.GiftYesterdayMorning, Inbox((1, Gift(1, Friend))), 4, "1", 0 },
        { "a gift older than the friend's last", 3, Before.GiftThisMorning, Inbox((1, Gift(1, Friend))), 3, "1", 0 },
        { "a replayed id", 3, Before.SameIdAccepted, Inbox((1, Gift(1, Friend))), 3, "1", 0 },
        { "four gifts at 28 lives: two up to the ceiling, two wait", 28, Before.Nothing, Givers(4), 30, "1,2", 2 },
        { "a gift at the ceiling waits", ProgressManager.LivesCeiling, Before.Nothing, Givers(1), 30, "", 1 },
    };

    /// <summary>
    /// Sent times carry no zone, so a gift may be dated ahead of the UTC clock. Fourteen hours past
    /// 15:04:05 is 05:04:05 on the 8th: a gift from 05:10 is still taken, one from 05:20 is
    /// refused.
    /// </summary>
    [Theory, MemberData(nameof(Rows))]
    public void A_gift_gives_a_life_only_from_a_friend_within_the_limits(string name, int lives, Before before, string inbox, int livesAfter, string removed, int waiting)
    {
        // An empty array stands for a friends list that did not load, while null leaves the world
        // its default friends.
        using var w = new RequestsWorld(friends: before == Before.NoFriendsList ? Array.Empty<string>() : null);
        w.C.Pm.lifes = lives;
        string? last = before switch
        {
            Before.GiftYesterdayNoon => "2024-03-06T12:00:00",
            Before.GiftYesterdayMorning => "2024-03-06T08:00:00",
            Before.GiftThisMorning => "2024-03-07T10:00:00",
            _ => null,
        };
        // Id 99 is not in any row's inbox, so this entry works through its sender and time only.
        // The replay row below records just the id, with no time.
        if (last != null) w.C.Pm.AddAcceptedLifeGift(new RequestData(Id(99), RequestData.ParseTime(last)!.Value, Friend, "F", RequestType.Send));
        if (before == Before.SameIdAccepted) w.C.Pm.AddAcceptedLifeRequest(Id(1));

        w.ReadInbox(inbox);
        Tab(w).AcceptLifeGiftsFromSenders();
        w.Step(3);

        Assert.True(livesAfter == w.C.Pm.lifes, $"{name}: {w.C.Pm.lifes} lives");
        // Reduces each removed id to the number in its last 12 characters and sorts them, so a row
        // can say "1,2" whatever order the removals came in.
        Assert.True(removed == string.Join(",", w.Removed().Select(id => int.Parse(id[^12..])).Order()), $"{name}: removed {string.Join(",", w.Removed())}");
        Assert.True(waiting == w.Requests.PendingRequestSend.Count, name);
        if (livesAfter != lives)
        {
            // What was saved loads again, with the lives it holds.
            var saved = SaveProgress.ParseText(File.ReadAllText(Path.Combine(w.C.W.DataDir, SaveProgress.filePath)), "test")!;
            Assert.True(SaveProgress.IsValid(saved, "test"), name);
            Assert.Equal(livesAfter, saved.lifes);
        }
        // A gift removed without giving a life has to leave a trace in the log.
        if (livesAfter == lives && removed.Length > 0) Assert.Contains(w.Logs, l => l.StartsWith("Friends: ") && l.Contains("removed"));
    }

    [Fact]
    public void Ten_thousand_strangers_give_nothing_and_one_friend_among_them_gives_one_life()
    {
        using var w = new RequestsWorld();
        w.C.Pm.lifes = 2;
        // The friend's gift comes last, so reading that stopped early among the strangers would
        // miss it.
        var records = Enumerable.Range(1, 10_000).Select(n => (n, Gift(n, (200000000000000L + n).ToString()))).Append((10_001, Gift(10_001, Friend)));
        w.ReadInbox(Inbox(records.ToArray()));
        Assert.Equal(Id(10_001), Assert.Single(w.Requests.PendingRequestSend).RequestID);
        // One summary line for the whole crowd, not a line per request.
        Assert.Single(w.Logs, l => l.Contains("10000 request(s) from senders not on the friends list"));
        Tab(w).AcceptLifeGiftsFromSenders();
        w.Step(3);
        Assert.Equal(3, w.C.Pm.lifes);
        // The strangers' records stay in the store; only the accepted gift is taken out.
        Assert.Equal(new[] { Id(10_001) }, w.Removed());
    }

    [Fact]
    public void Lives_gifted_past_the_ceiling_load_the_same_after_a_restart_and_on_a_second_device()
    {
        string root = Path.Combine(Path.GetTempPath(), "merrowby-ceiling-" + Guid.NewGuid().ToString("N"));
        string a = Path.Combine(root, "a"), b = Path.Combine(root, "b");
        var fb = new CloudProvider(SocialSignInService.Facebook, Me);
        try
        {
            // Declared outside the first world because the account and its stored copy have to
            // outlive it for the second device.
            ScriptedBackendAuth backend;
            ScriptedTree tree;
            string id;
            using (var w = new RequestsWorld(dataDir: a))
            {
                backend = w.C.Backend;
                tree = w.Scripted!;
                id = backend.AddAccount("acct-ceiling", (BackendProviderIds.Facebook, Me));
                // Saved and uploaded at 4 before any gift, so finding 30 in the cloud later proves
                // that the save after the gifts went up as well.
                w.C.Pm.lifes = 4;
                w.C.Pm.SavePlayerProgress();
                w.C.SignIn(fb);
                Assert.Equal(4, SaveProgress.ParseText(w.C.Node(id)!, "test")!.lifes);

                // 35 friends' gifts: 26 reach the ceiling, 9 wait in the inbox.
                w.ReadInbox(Givers(35));
                tree.ReadText = null;
                Tab(w).AcceptLifeGiftsFromSenders();
                w.Step(3);
                Assert.Equal(ProgressManager.LivesCeiling, w.C.Pm.lifes);
                Assert.Equal(9, w.Requests.PendingRequestSend.Count);
                Assert.Equal(26, w.Removed().Count);
                Assert.Equal(ProgressManager.LivesCeiling, CloudDecision.CheckCloud(w.C.Node(id), out _)?.lifes);
            }
            // No sign-in is played for the second device, so its account has to come from the one
            // the backend remembers.
            backend.RememberedAccountId = id;
            // Opens folder a again, so the lives come from what the first world saved there.
            using (var again = new RequestsWorld(dataDir: a))
            {
                Assert.Equal(ProgressManager.LivesCeiling, again.C.Pm.lifes);
            }
            // A second device with older progress of its own takes the account's copy at its start.
            tree.ReadText = null;
            using (var second = new CloudWorld(backend, tree, CloudWorld.Record(1, "2024-03-01 10:00:00"), dataDir: b))
            {
                CloudDecisionTableTests.RunStartup(second);
                Assert.Equal(ProgressManager.LivesCeiling, second.Pm.lifes);
                // The second device only takes the cloud copy and never replaces it, so no backup
                // of a cloud copy may appear.
                Assert.Empty(second.Backups(CloudBackups.CloudPrefix));
            }
            // Covers both devices' folders: a save holding the full 30 lives must not be set aside
            // as damaged on any load.
            Assert.Empty(Directory.GetFiles(root, "*.damaged-*", SearchOption.AllDirectories));
        }
        finally { if (Directory.Exists(root)) Directory.Delete(root, true); }
    }
}
