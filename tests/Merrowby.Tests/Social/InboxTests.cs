/*
 * Feeds inbox JSON to the life-request model through RequestsWorld and checks four results: the
 * pending asks, the pending gifts, the ids removed from the store and the events fired. Requests
 * are known by small numbers, which Id expands to full ids and Ids turns back into a
 * comma-separated list. A good read replaces both lists, a failed one leaves them alone, and
 * superseded or already accepted requests are removed from the store, while malformed ones are
 * only skipped.
 */
using Merrowby.Platform.Services;
using static Merrowby.Tests.Social.RequestsWorld;

namespace Merrowby.Tests.Social;

public class InboxTests
{
    /// <summary>
    /// The three times sort in this order and carry no zone; the hostile inbox below adds a "Z" to
    /// one and expects that record to be skipped.
    /// </summary>
    const string Yesterday = "2024-03-06T10:00:00", Today = "2024-03-07T09:00:00", Later = "2024-03-07T11:00:00";
    /// <summary>
    /// These are the RequestType numbers written into the JSON. The type7 record below is made by
    /// replacing the text of Ask's 0, so it depends on this value.
    /// </summary>
    const int Ask = 0, Send = 1;

    /// <summary>
    /// In the "two friends" row, Other has gifts 2 (today) and 3 (yesterday), so 3 goes; ask 4 is
    /// of another kind and stays beside gift 2. That leaves asks 1,4 and gifts 2,5.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Inboxes => new()
    {
        // name, inbox, asks kept, gifts kept, removed from the store
        { "an ask yesterday and a gift today from one friend: both stay",
            Inbox((1, Record(1, Friend, Yesterday, Ask)), (2, Record(2, Friend, Today, Send))), "1", "2", "" },
        { "a gift yesterday and an ask today from one friend: both stay",
            Inbox((1, Record(1, Friend, Yesterday, Send)), (2, Record(2, Friend, Today, Ask))), "2", "1", "" },
        { "two asks from one friend: the newer stays, the older goes",
            Inbox((1, Record(1, Friend, Later, Ask)), (2, Record(2, Friend, Today, Ask))), "1", "", "2" },
        { "equal times: the one read last stays",
            Inbox((1, Record(1, Friend, Today, Send)), (2, Record(2, Friend, Today, Send)), (3, Record(3, Friend, Today, Send))), "", "3", "1,2" },
        { "two friends: one of each kind each",
            Inbox((1, Record(1, Friend, Today, Ask)), (2, Record(2, Other, Today, Send)), (3, Record(3, Other, Yesterday, Send)),
                (4, Record(4, Other, Today, Ask)), (5, Record(5, Friend, Later, Send))), "1,4", "2,5", "3" },
        { "an empty inbox", "null", "", "", "" },
    };

    [Theory]
    [MemberData(nameof(Inboxes))]
    public void The_inbox_keeps_the_newest_of_each_sender_and_kind(string name, string inbox, string asks, string gifts, string removed)
    {
        using var w = new RequestsWorld();
        w.ReadInbox(inbox);
        Assert.True(asks == Ids(w.Requests.PendingRequestAsk), name);
        Assert.True(gifts == Ids(w.Requests.PendingRequestSend), name);
        // The last twelve characters of an id hold its number with leading zeros, which int.Parse
        // drops: "000000000003" becomes 3.
        Assert.Equal(removed, string.Join(",", w.Removed().Select(id => int.Parse(id[^12..]).ToString())));
        // Asks are announced before gifts, and only what is there.
        var expected = new List<string>();
        if (asks.Length > 0) expected.Add("ask");
        if (gifts.Length > 0) expected.Add("send");
        // One event per kind, not per request: the "two friends" row keeps two asks and still
        // expects a single "ask".
        Assert.Equal(expected, w.Fired);
    }

    [Fact]
    public void Reading_twice_lists_each_request_once_and_a_failed_read_keeps_the_lists()
    {
        using var w = new RequestsWorld();
        var inbox = Inbox((1, Record(1, Friend, Today, Ask)), (2, Record(2, Other, Today, Send)));
        w.ReadInbox(inbox);
        w.ReadInbox(inbox);
        Assert.Equal("1", Ids(w.Requests.PendingRequestAsk));
        Assert.Equal("2", Ids(w.Requests.PendingRequestSend));

        w.Fired.Clear();
        // The next read fails, so the empty object must not be taken as an empty inbox, which
        // would clear both lists.
        w.Scripted!.FailNext = 1;
        w.ReadInbox("{}");
        Assert.Equal("1", Ids(w.Requests.PendingRequestAsk));
        Assert.Equal("2", Ids(w.Requests.PendingRequestSend));
        Assert.Empty(w.Fired);
    }

    [Fact]
    public void A_read_that_never_answers_gives_up_after_ten_seconds_and_keeps_the_lists()
    {
        using var w = new RequestsWorld();
        w.ReadInbox(Inbox((1, Record(1, Friend, Today, Ask))));
        w.Scripted!.Never = true;
        w.Requests.GetPendingRequests();
        // 660 frames, which is 11 seconds at 60 frames a second: one second past the limit.
        w.Step(60 * 11);
        Assert.Contains(w.Logs, l => l.Contains("inbox read got no answer in 10 s"));
        Assert.Equal("1", Ids(w.Requests.PendingRequestAsk));
    }

    [Fact]
    public void An_already_accepted_gift_is_dropped_and_removed_again()
    {
        using var w = new RequestsWorld();
        w.C.Pm.AddAcceptedLifeRequest(Id(2));
        // The two gifts come from different senders, so the newest-per-sender rule would keep
        // both; the accepted id alone makes 2 go.
        w.ReadInbox(Inbox((1, Record(1, Friend, Today, Send)), (2, Record(2, Other, Today, Send))));
        Assert.Equal("1", Ids(w.Requests.PendingRequestSend));
        Assert.Equal(new[] { Id(2) }, w.Removed());
    }

    [Fact]
    public void A_hostile_inbox_skips_the_bad_records_reads_the_rest_and_keeps_names_plain()
    {
        using var w = new RequestsWorld();
        // One repeat is 25 characters, so 250 of them make 6250. Without the control and
        // zero-width characters, a repeat reads "<color=red>Bob</color>".
        string longName = string.Concat(Enumerable.Repeat("<color=red>\u0007Bo\nb</color>\u200b", 250));
        Assert.True(longName.Length > 5000);
        string good = Record(1, Friend, Today, Send, longName);
        string noSender = $"{{\"RequestID\":\"{Id(2)}\",\"RequestTime\":\"{Today}\",\"SenderName\":\"x\",\"RequestType\":0}}";
        string otherTimeForm = Record(3, Other, Today, Ask).Replace(Today, "03/07/2024 09:00:00");
        string isoWithZone = Record(4, Other, Today, Ask).Replace(Today, Today + "Z");
        string type7 = Record(5, Other, Today, Ask).Replace("\"RequestType\":0", "\"RequestType\":7");
        // The record itself is well formed; it is skipped for the key it is stored under,
        // "not-a-uuid".
        string upperId = Record(6, Other, Today, Ask);
        string nameNotText = Record(8, Other, Today, Ask).Replace("\"SenderName\":\"Friend\"", "\"SenderName\":{\"a\":1}");
        // The two good records stand first and last, so reading has to carry on past the bad ones.
        // Record 9 has a null name, which is allowed.
        string inbox = "{" +
            $"\"{Id(1)}\":{good}," +
            $"\"{Id(2)}\":{noSender}," +
            $"\"{Id(3)}\":{otherTimeForm}," +
            $"\"{Id(4)}\":{isoWithZone}," +
            $"\"{Id(5)}\":{type7}," +
            $"\"not-a-uuid\":{upperId}," +
            $"\"{Id(7)}\":\"just text\"," +
            $"\"{Id(8)}\":{nameNotText}," +
            $"\"{Id(9)}\":{Record(9, Other, Today, Ask, null)}" +
            "}";
        w.ReadInbox(inbox);

        Assert.Equal("1", Ids(w.Requests.PendingRequestSend));
        Assert.Equal("9", Ids(w.Requests.PendingRequestAsk));
        var name = w.Requests.PendingRequestSend[0].SenderName!;
        Assert.True(name.Length <= FriendNames.MaxLength);
        Assert.DoesNotContain(name, char.IsControl);
        Assert.StartsWith("<color=red>Bob</color>", name);
        Assert.Null(w.Requests.PendingRequestAsk[0].SenderName);
        // Skipped records are left where they are, and counted once.
        Assert.Empty(w.Removed());
        // Seven of the nine entries: 2, 3, 4, 5, the one under "not-a-uuid", 7 and 8. They share a
        // single log line.
        Assert.Equal(7, w.Requests.lastSkippedCount);
        Assert.Single(w.Logs, l => l.Contains("malformed request"));
        // Shown through the one escape, the tags are text.
        Assert.DoesNotContain("<color", GlobalParameters.SafeName(name));
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{not json")]
    public void An_inbox_that_is_not_an_object_of_records_lists_nothing_new_and_throws_nothing(string raw)
    {
        using var w = new RequestsWorld();
        // Leaves one ask in the list, so that a failed read (still "1") can be told from an empty
        // inbox ("").
        w.ReadInbox(Inbox((1, Record(1, Friend, Today, Ask))));
        w.ReadInbox(raw);
        // Unreadable text counts as a failed read; readable text of another shape as an empty inbox.
        Assert.Equal(raw.StartsWith("{") ? "1" : "", Ids(w.Requests.PendingRequestAsk));
    }
}
