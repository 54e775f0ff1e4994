/*
 * Checks the pickers for asking friends for lives and sending them gifts, inside a booted café.
 * World.Boot points the manager's delegates at FakeLifeRequests and a tab counter, then hands over
 * the Facebook data by event. The tests press the ask or send button, tick rows and read what
 * reached the fake's request list. Each request also starts the fake's 24-hour limit, which
 * decides who is listed next time and whether a notice opens instead of the picker.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.Social;

/// <summary>The request model as the pickers see it: friends in list order, a 24-hour limit per kind on the test clock.</summary>
internal sealed class FakeLifeRequests : ISocialFriendsData<FriendData>
{
    /// <summary>
    /// A function rather than a fixed time, so advancing the test clock is seen at the next call.
    /// </summary>
    readonly Func<DateTimeOffset> now;
    public readonly List<FriendData> friendsList = new();
    /// <summary>
    /// Keyed by kind and friend together, so asking a friend does not use up the gift to the same
    /// friend. A repeat overwrites the time here but adds another entry to requests.
    /// </summary>
    public readonly Dictionary<(RequestType, string), DateTimeOffset> sentAt = new();
    public readonly List<(RequestType type, string id)> requests = new();

    public FakeLifeRequests(Func<DateTimeOffset> now, int friends)
    {
        this.now = now;
        // Friend 0 gets id "10000" and friend 499 gets "10499"; the tests rely on these ids and on
        // list order.
        for (int i = 0; i < friends; i++) friendsList.Add(new FriendData("10" + i.ToString("D3"), "Friend " + i));
    }

    /// <summary>
    /// A friend is free again only after more than 24 hours; at exactly 24 the limit still holds.
    /// The result is a new list, so a later Make does not change one already handed out.
    /// </summary>
    public IReadOnlyList<FriendData> Available(RequestType type)
    {
        var l = new List<FriendData>();
        foreach (var f in friendsList)
            if (!sentAt.TryGetValue((type, f.ID), out var t) || now() - t > TimeSpan.FromHours(24)) l.Add(f);
        return l;
    }

    public void Make(RequestType type, string id)
    {
        requests.Add((type, id));
        sentAt[(type, id)] = now();
    }

    /// <summary>
    /// Does nothing because the constructor has already filled the list.
    /// </summary>
    public void PopulateFriendsDataForUser(string userID) { }
    public IReadOnlyCollection<FriendData> GetFriendsData() => friendsList;
}

public class LifeRequestPickersTests
{
    /// <summary>
    /// Read afresh at each use, so it follows the manager of the world now running.
    /// </summary>
    static UIPanelManager Ui => UIPanelManager.manager!;

    /// <summary>
    /// The fields marked null! are filled by Boot, which has to run before anything else here is
    /// used.
    /// </summary>
    sealed class World : IDisposable
    {
        public readonly StartupWorld w = new();
        public FakeLifeRequests fake = null!;
        public UILifeRequestsManager m = null!;
        public FacebookRequestsManager requests = null!;
        public int tabOpened;

        public World Boot(bool facebook = true, int friends = 4, bool handOver = true)
        {
            w.BootToPlayedCafe();
            if (facebook) ConnectedSignInServices.Shared.AddConnectedService(SocialSignInService.Facebook);
            m = SceneObject.FindObjectOfType<UILifeRequestsManager>()!;
            Assert.NotNull(m);
            fake = new FakeLifeRequests(() => w.Clock.GetUtcNow(), friends);
            // The delegates are replaced before the hand-over event, so whatever that event sets
            // off already sees the fake friends.
            m.availableFriendsFor = fake.Available;
            m.makeRequest = fake.Make;
            m.openLifeRequestsTab = () => tabOpened++;
            // Created even when it is not handed over; the test that puts a gift in the inbox adds
            // it through this object.
            requests = new FacebookRequestsManager("me");
            if (handOver) SocialEventsManager.FireFacebookDataInitialized(requests, new FacebookAvailableFriendsForRequests(requests, fake));
            w.Step(3);
            return this;
        }

        /// <summary>
        /// The card has to exist, be active along with its parents and be counted as open by the
        /// panel manager.
        /// </summary>
        public bool Shown(Merrowby.Platform.Ui.RectTransform? card) => card != null && card.gameObject.activeInHierarchy && Ui.IsOpened(card);

        public void Ask()
        {
            SocialEventsManager.FireAskForLivesButtonPressed();
            w.Step(3);
        }

        /// <summary>
        /// Taken from the manager's entries, not from its rows: with many friends there are far
        /// fewer rows than entries.
        /// </summary>
        public List<string> ListedIds() => m.friends.Select(f => f.userID).ToList();

        public void Dispose() => w.Dispose();
    }

    // facebook, data handed over, a gift waiting, friends available => what the ask button does.
    [Theory]
    [InlineData(false, true, false, 4, "nothing")]
    [InlineData(true, false, false, 4, "nothing")]
    [InlineData(true, true, true, 4, "tab")]
    [InlineData(true, true, false, 4, "picker")]
    [InlineData(true, true, false, 0, "notice")]
    public void The_ask_button_goes_to_the_gifts_first_then_the_picker_or_the_notice(bool facebook, bool handOver, bool gift, int friends, string expected)
    {
        using var x = new World().Boot(facebook, friends, handOver);
        if (!handOver)
        {
            // The data never came: the buttons wait, but the panels may load on the lives card's opening.
            x.m.LoadAskForLivesResources();
            x.w.Step(3);
        }
        // Four friends are available in this row too, so opening the tab shows that a waiting gift
        // comes before the picker.
        if (gift) x.requests.PendingRequestSend.Add(new RequestData(RequestType.Send, "100000000000002"));
        SocialEventsManager.FireLivesPanelOpened();
        x.w.Step(3);
        Assert.Equal(facebook, x.m.askForLivesPanel != null && x.m.cannotAskForMoreLivesPanel != null);
        x.Ask();
        // The three checks together make the outcomes exclusive: "nothing" means no tab opened and
        // both cards closed.
        Assert.Equal(expected == "tab" ? 1 : 0, x.tabOpened);
        Assert.Equal(expected == "picker", x.Shown(x.m.askForLivesPanel));
        Assert.Equal(expected == "notice", x.Shown(x.m.cannotAskForMoreLivesPanel));
        if (!facebook) Assert.Null(x.m.sendLivesPanel);
        if (expected == "picker") Assert.Equal(x.fake.friendsList.Select(f => f.ID), x.ListedIds());
        if (expected == "notice")
        {
            x.w.Tap(x.w.FindButton("ContinueButton"));
            Assert.False(x.Shown(x.m.cannotAskForMoreLivesPanel));
        }
    }

    [Fact]
    public void The_send_button_opens_the_gift_picker_or_its_notice_once_everyone_got_a_gift_today()
    {
        using var x = new World().Boot(friends: 2);
        SocialEventsManager.FireSendLivesButtonPressed();
        x.w.Step(3);
        Assert.True(x.Shown(x.m.sendLivesPanel), "the send picker did not open");
        x.m.ProcessSelectAllFriendsSendLivesPanel();
        x.w.Tap(x.w.FindButton("SendButton"));
        Assert.Equal(new[] { (RequestType.Send, "10000"), (RequestType.Send, "10001") }, x.fake.requests);
        Assert.False(x.Shown(x.m.sendLivesPanel));
        x.w.Step(40);
        // Both friends were sent a gift moments ago and are still inside their 24 hours, so this
        // press finds nobody and must open the notice.
        SocialEventsManager.FireSendLivesButtonPressed();
        x.w.Step(2);
        Assert.True(x.Shown(x.m.cannotSendMoreLivesPanel), "the notice did not open");
    }

    // Taps, in order ("all", or a row's index) => the friends asked when Send is tapped.
    [Theory]
    [InlineData("all", "0 1 2 3")]
    [InlineData("all all", "")]
    [InlineData("all 1 all", "")]
    [InlineData("all 1 all all", "0 1 2 3")]
    [InlineData("2 0", "0 2")]
    [InlineData("2 2", "")]
    public void Select_all_is_its_own_toggle_and_send_asks_the_ticked_rows_in_row_order(string taps, string asked)
    {
        using var x = new World().Boot();
        x.Ask();
        Assert.All(x.m.friends, f => Assert.False(f.isSelected));
        foreach (var t in taps.Split(' '))
        {
            // Select-all keeps its own on/off state and does not look at the rows. For "all 1
            // all": the first press ticks everyone, the tap unticks row 1, and the second press
            // turns it off and clears the rest, so nobody is asked. One more press ticks all four.
            if (t == "all") x.m.ProcessSelectAllFriendsAskForLivesPanel();
            else x.m.ToggleRow(x.m.ShownRows[int.Parse(t)]);
            x.w.Step();
        }
        // The ticks shown are the entries' own.
        foreach (var row in x.m.ShownRows.Where(r => r.entry != null))
            Assert.Equal(row.entry!.isSelected, row.tickImage!.activeSelf);
        x.m.SendLifeRequests();
        // "2 0" expects "0 2", as requests follow row order, not tap order. An empty string must
        // yield no entries, or int.Parse would throw.
        var expected = asked.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(i => (RequestType.Ask, x.fake.friendsList[int.Parse(i)].ID));
        Assert.Equal(expected, x.fake.requests);
        // The picker closes and drops its entries even when no row was ticked and nothing was
        // sent.
        Assert.False(x.Shown(x.m.askForLivesPanel));
        Assert.Empty(x.m.friends);
    }

    [Fact]
    public void Reopening_lists_only_the_friends_outside_their_24_hours_and_after_the_last_ask_the_notice()
    {
        using var x = new World().Boot(friends: 3);
        x.Ask();
        x.w.Tap(x.w.FindButton("Friend0"));
        x.w.Tap(x.w.FindButton("Friend2"));
        x.w.Tap(x.w.FindButton("SendButton"));
        Assert.Equal(2, x.fake.requests.Count);
        x.Ask();
        // Friends 0 and 2 have just been asked, which leaves friend 1.
        Assert.Equal(new[] { "10001" }, x.ListedIds());
        x.m.ProcessSelectAllFriendsAskForLivesPanel();
        x.m.SendLifeRequests();
        x.w.Step(2);
        x.Ask();
        Assert.True(x.Shown(x.m.cannotAskForMoreLivesPanel), "nobody left to ask, yet no notice");
        // Escape closes the notice like its buttons.
        x.w.Engine.Input.SetKey(Merrowby.Platform.Input.KeyCode.Escape, true);
        x.w.Step();
        x.w.Engine.Input.SetKey(Merrowby.Platform.Input.KeyCode.Escape, false);
        x.w.Step();
        Assert.False(x.Shown(x.m.cannotAskForMoreLivesPanel));

        // The fake's limit needs more than 24 hours, so this relies on the little time the frames
        // since the last ask have added.
        x.w.Clock.Advance(TimeSpan.FromHours(24));
        x.Ask();
        Assert.Equal(x.fake.friendsList.Select(f => f.ID), x.ListedIds());
    }

    [Fact]
    public void A_row_opens_with_the_placeholder_takes_its_picture_when_it_comes_and_a_late_picture_touches_nothing()
    {
        using var x = new World().Boot(friends: 3);
        // Emptied before the picker opens, so row 2 has no letters to take initials from and falls
        // back to "?" and the Unknown colour.
        x.fake.friendsList[2].Name = "";
        x.Ask();
        var rows = x.m.ShownRows;
        Assert.Equal("F0", rows[0].initials!.text);
        Assert.Equal(FriendAvatarArt.DiscColour("10000"), rows[0].profilePic!.color);
        Assert.Equal("?", rows[2].initials!.text);
        Assert.Equal(FriendAvatarArt.Unknown, rows[2].profilePic!.color);

        var picture = FriendAvatarArt.ToSprite(Picture(128, 128), "10000");
        Assert.NotNull(picture);
        // Set on the friend's data while the picker is open; the row has to pick it up within one
        // frame and hide the initials.
        x.fake.friendsList[0].ProfilePicture = picture;
        x.w.Step();
        Assert.Same(picture, rows[0].profilePic!.sprite);
        Assert.False(rows[0].initials!.gameObject.activeSelf);

        x.m.CloseAskForLivesPanel();
        x.w.Step();
        // Arrives after closing. The rows have let go of their entries by then, so the picture has
        // no row to change and must not reopen anything.
        x.fake.friendsList[1].ProfilePicture = FriendAvatarArt.ToSprite(Picture(64, 64), "10001");
        x.w.Step(3);
        Assert.False(x.Shown(x.m.askForLivesPanel));
        Assert.All(rows, r => Assert.Null(r.entry));
        Assert.All(rows, r => Assert.False(r.gameObject.activeSelf));
    }

    [Fact]
    public void An_open_picker_of_500_friends_builds_only_the_rows_in_view_and_allocates_nothing_while_it_rests()
    {
        using var x = new World().Boot(friends: 500);
        x.Ask();
        Assert.Equal(500, x.m.friends.Count);
        Assert.Equal(LifeRequestPanelsTemplate.RowsBuilt, x.m.ShownRows.Count);
        // Lets the work of opening finish first, so that the measured 30 frames are of a picker at
        // rest. The counter covers this thread only.
        x.w.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        x.w.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Scrolled to the end, the rows show the last friends.
        x.m.askForLivesFriendsGrid!.anchoredPosition = new System.Numerics.Vector2(0, 500 * LifeRequestPanelsTemplate.RowStep);
        x.w.Step(3);
        Assert.Contains(x.m.ShownRows, r => r.entry?.userID == "10499" && r.gameObject.activeSelf);
    }

    // Raw name => what the row shows.
    [Theory]
    [InlineData("<b>Bold</b> Ann", "&lt;b&gt;Bold&lt;/b&gt; Ann")]
    [InlineData("  Li\u0007\nna\t ", "Lina")]
    [InlineData("Abcdefghijklmnopqrstuvwxyz0123456789", "Abcdefghijklmnopqrstuvwxyz012345")]
    public void Names_show_cleaned_and_escaped_so_tags_show_as_typed(string raw, string shown)
    {
        using var x = new World().Boot(friends: 1);
        // The rows above show the steps: control characters and outer spaces go, the 36-character
        // name is cut to 32, and angle brackets are escaped.
        x.fake.friendsList[0].Name = raw;
        x.Ask();
        Assert.Equal(shown, x.m.ShownRows[0].userName!.text);
    }

    [Theory]
    [InlineData(0, 0, 16)]
    [InlineData(600, 600, 600 * 600 * 4)]
    [InlineData(10, 10, 12)]
    public void A_picture_that_is_not_whole_gives_no_sprite(int w, int h, int bytes)
    {
        // The rows fail for different reasons: no size at all; 600 by 600 with the right byte
        // count, so refused for its size; and 10 by 10, which needs 400 bytes but has 12.
        Assert.Null(FriendAvatarArt.ToSprite(new PictureResult("", w, h, new byte[bytes]), "x"));
        Assert.Null(FriendAvatarArt.ToSprite(PictureResult.Fail("offline"), "x"));
    }

    /// <summary>
    /// Builds a whole picture of one opaque colour: four bytes a pixel, so 128 by 128 gives 65536
    /// bytes, the length ToSprite needs to accept it.
    /// </summary>
    internal static PictureResult Picture(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = 200; px[i + 1] = 80; px[i + 2] = 40; px[i + 3] = 255; }
        return new PictureResult("", w, h, px);
    }
}
