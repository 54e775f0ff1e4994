/*
 * Checks what becomes of the life gifts and life requests that friends leave in the inbox. A test
 * builds a RequestsWorld, feeds it inbox text through ReadInbox, acts through the UITasksManager
 * made by Tab, and steps frames where writes and removals have to run. The central rule is that a
 * gift counts once: accepted ids are saved together with the lives, and a gift that turns up again
 * is removed without being granted.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Storage;
using static Merrowby.Tests.Social.RequestsWorld;

namespace Merrowby.Tests.Social;

public class AcceptGiftsTests
{
    const string Today = "2024-03-07T09:00:00";

    /// <summary>
    /// Builds gifts numbered from first, each from its own sender: gift 1 comes from
    /// 100000000000011. The 1 after the date makes a record a gift; the tests below use 0 for an
    /// ask.
    /// </summary>
    static string Gifts(int count, int first = 1) =>
        Inbox(Enumerable.Range(first, count).Select(n => (n, Record(n, (100000000000010 + n).ToString(), Today, 1, "Giver" + n))).ToArray());

    /// <summary>
    /// The component needs its requests and friends before a tap can work. Each call adds another
    /// component, so a test that taps twice on one tab keeps the result.
    /// </summary>
    static UITasksManager Tab(RequestsWorld w)
    {
        var tasks = w.C.Managers.AddComponent<UITasksManager>();
        tasks.OnFacebookDataInitialized(w.Requests, new FacebookAvailableFriendsForRequests(w.Requests, new FakeFriends()));
        return tasks;
    }

    [Fact]
    public void Three_gifts_at_four_lives_give_seven_and_a_second_tap_in_the_frame_gives_nothing()
    {
        using var w = new RequestsWorld();
        w.C.Pm.lifes = 4;
        w.ReadInbox(Gifts(3));
        var tab = Tab(w);
        int updates = 0;
        EventsManager.OnLifesUpdated += Count;
        try
        {
            // No frame runs between the two taps, so the second meets the state the first has just
            // left: 4 + 3 = 7, not 10.
            tab.AcceptLifeGiftsFromSenders();
            tab.AcceptLifeGiftsFromSenders();
        }
        finally { EventsManager.OnLifesUpdated -= Count; }
        w.Step(3);

        Assert.Equal(7, w.C.Pm.lifes);
        Assert.Equal(1, updates);
        Assert.Empty(w.Requests.PendingRequestSend);
        Assert.Equal(new[] { Id(3), Id(2), Id(1) }, w.Removed());
        // The ids were in the save that holds the lives.
        var saved = SaveProgress.ParseText(File.ReadAllText(Path.Combine(w.C.W.DataDir, SaveProgress.filePath)), "test")!;
        Assert.Equal(7, saved.lifes);
        Assert.Equal(new[] { Id(1), Id(2), Id(3) }, saved.acceptedLifeRequestIDs);
        void Count(int _) => updates++;
    }

    [Fact]
    public void With_infinite_lives_nothing_is_taken_and_the_gifts_wait()
    {
        using var w = new RequestsWorld();
        w.C.Pm.AddInfiniteLifesMinutes(60);
        int lives = w.C.Pm.lifes;
        w.ReadInbox(Gifts(2));
        // An accepted id would block its gift for good, so with infinite lives the ids must stay
        // as untouched as the inbox.
        Tab(w).AcceptLifeGiftsFromSenders();
        w.Step(3);
        Assert.Equal(lives, w.C.Pm.lifes);
        Assert.Equal(2, w.Requests.PendingRequestSend.Count);
        Assert.Empty(w.Removed());
        Assert.Empty(w.C.Pm.acceptedLifeRequestIDs);
    }

    [Fact]
    public void A_lost_removal_then_the_next_read_grants_nothing_again()
    {
        using var w = new RequestsWorld();
        w.C.Pm.lifes = 1;
        w.ReadInbox(Gifts(2));
        // Both removals fail, but the gifts are already in: 1 + 2 = 3. The second read finds their
        // ids among the accepted ones, so lives stay at 3 and just the removals are tried again.
        w.Scripted!.FailNext = 2;
        Tab(w).AcceptLifeGiftsFromSenders();
        w.Step(3);
        Assert.Empty(w.Removed());

        w.ReadInbox(Gifts(2));
        Assert.Empty(w.Requests.PendingRequestSend);
        Assert.Equal(3, w.C.Pm.lifes);
        Assert.Equal(2, w.Removed().Count);
    }

    [Fact]
    public void A_kill_between_the_save_and_the_removal_grants_nothing_on_the_next_run()
    {
        // Both worlds share this folder, so the second starts from the save of the first, which is
        // disposed before the second opens it.
        string dir = Path.Combine(Path.GetTempPath(), "merrowby-gifts-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var w = new RequestsWorld(dataDir: dir))
            {
                w.C.Pm.lifes = 2;
                w.ReadInbox(Gifts(2));
                // The removals are taken and never carried out: the process ends first.
                w.Scripted!.Never = true;
                Tab(w).AcceptLifeGiftsFromSenders();
                Assert.Equal(4, w.C.Pm.lifes);
            }
            using (var next = new RequestsWorld(dataDir: dir))
            {
                Assert.Equal(4, next.C.Pm.lifes);
                next.ReadInbox(Gifts(2));
                Assert.Empty(next.Requests.PendingRequestSend);
                Assert.Empty(next.Fired);
                // Nothing is pending, so the tap must leave 4 lives; granting the gifts again
                // would give 6.
                Tab(next).AcceptLifeGiftsFromSenders();
                Assert.Equal(4, next.C.Pm.lifes);
                Assert.Equal(2, next.Removed().Count);
            }
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_accepted_ids_keep_the_last_five_hundred_and_an_old_save_without_them_loads()
    {
        using var w = new RequestsWorld();
        // 520 ids go in and 500 stay, so 0 to 19 are dropped: 19 is the last one forgotten and 20
        // the oldest kept.
        for (int i = 0; i < 520; i++) w.C.Pm.AddAcceptedLifeRequest(Id(i));
        Assert.Equal(500, w.C.Pm.acceptedLifeRequestIDs.Count);
        Assert.False(w.C.Pm.IsLifeRequestAccepted(Id(19)));
        Assert.True(w.C.Pm.IsLifeRequestAccepted(Id(20)));

        // This record has no such list, and parsing leaves null rather than an empty list, so code
        // that reads it must accept null.
        var old = SaveProgress.ParseText(CloudWorld.Record(3, "2024-03-07 12:00:00"), "test")!;
        Assert.Null(old.acceptedLifeRequestIDs);
    }

    [Fact]
    public void Sending_back_answers_each_asker_outside_the_day_and_counts_the_rest()
    {
        using var w = new RequestsWorld();
        w.ReadInbox(Inbox((1, Record(1, Friend, Today, 0)), (2, Record(2, Other, Today, 0))));
        // A stored send time of now puts this asker inside the day, so ask 2 stays pending while
        // the friend without a stored time gets an answer.
        Prefs.SetString(FacebookRequestsManager.LimitKey(Me, Other, RequestType.Send), Clock.Now.ToString(FacebookRequestsManager.LimitTimeFormat, System.Globalization.CultureInfo.InvariantCulture));
        Tab(w).SendLifeGiftsToAskers();
        w.Step(3);
        // Writes without JSON are left out, and cutting the path at its last slash leaves the
        // receiver.
        Assert.Equal(new[] { $"Requests/{Friend}" }, w.Scripted!.Writes.Where(x => x.rawJson != null).Select(x => x.path[..x.path.LastIndexOf('/')]));
        Assert.Equal("2", Ids(w.Requests.PendingRequestAsk));
        Assert.Contains(w.Logs, l => l.Contains("1 ask(s) not answered"));
    }

    [Fact]
    public void The_tab_texts_name_the_first_asker_and_the_first_giver_as_plain_text()
    {
        using var w = new RequestsWorld();
        Localization.CurrentLanguage = "en";
        w.ReadInbox(Inbox(
            (1, Record(1, Friend, Today, 0, "<b>Ann</b>")), (2, Record(2, Other, Today, 0, "Bea")),
            (3, Record(3, "100000000000009", Today, 1, "Cy"))));
        var texts = Tab(w).BuildLifeRequestsTexts();
        Assert.DoesNotContain("<b>", texts.askText);
        Assert.Equal("Cy sent you a life!", texts.sendText);
        Assert.Equal("+1", texts.sendQuantity);
        Assert.Equal("Cy", Prefs.GetString(ConstantStrings.PlayerPrefs_FacebookFriendRequestName, ""));
        Assert.Equal(GlobalParameters.SafeName("<b>Ann</b>") + " and other friends need lives!", texts.askText);

        // An inbox of null holds no requests, and the texts come back as the default tuple.
        w.ReadInbox("null");
        Assert.Equal(default, Tab(w).BuildLifeRequestsTexts());
    }
}
