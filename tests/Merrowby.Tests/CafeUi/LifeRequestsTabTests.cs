/*
 * Checks the notebook's Friends page, where a player signed in to Facebook sees friends asking for
 * lives and accepts the lives they sent. Cafe boots the whole game to a played cafe, signs the
 * player in and fills an inbox held in memory; OpenFriendsTab then reaches the page by tapping its
 * tab. The tests press Accept and compare the lives, the gifts still waiting, the page and
 * sometimes the save file. Ui, List and Pm read static managers, so they can be used only once
 * Cafe has booted.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Text;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Startup;

namespace Merrowby.Tests.CafeUi;

public class LifeRequestsTabTests
{
    /// <summary>
    /// The player's own id; Cafe numbers the friends from 100000000000011 upwards, so no friend
    /// shares it.
    /// </summary>
    const string Me = "100000000000001";
    /// <summary>
    /// These three are looked up on each use and not stored, so they follow the managers of the
    /// world booted by the current test.
    /// </summary>
    static UIPanelManager Ui => UIPanelManager.manager!;
    static UITasksManager List => Ui.uiTasksManager!;
    static ProgressManager Pm => ProgressManager.manager!;

    /// <summary>A played cafe with a Facebook player whose inbox holds the given (type, name) requests.</summary>
    static StartupWorld Cafe(params (RequestType type, string name)[] inbox)
    {
        var w = new StartupWorld();
        w.BootToPlayedCafe();
        // Arrival panels can lie over the HUD after boot, so the notebook is not touched until the
        // buttons are back and no panel is open.
        Assert.True(w.StepUntil(() => Ui.uiManager!.buttonsShown && Ui.LastOpenedPanel() == null, 600), "the cafe never gave the HUD back");
        Localization.CurrentLanguage = "en";
        var list = List;
        // A fresh set of services and a fresh requests manager replace whatever the boot left, so
        // the inbox holds exactly the requests given.
        list.connectedServices = new ConnectedSignInServices();
        list.connectedServices.AddConnectedService(SocialSignInService.Facebook);
        var requests = new FacebookRequestsManager(Me);
        int n = 0;
        foreach (var (type, name) in inbox)
        {
            n++;
            // The id is built from the running number, so each request has its own; accepted gifts
            // are remembered by id, and a repeated one would be refused.
            var r = new RequestData($"00000000-0000-4000-8000-{n:D12}", Clock.Now, (100000000000010 + n).ToString(), name, type);
            (type == RequestType.Send ? requests.PendingRequestSend : requests.PendingRequestAsk).Add(r);
        }
        list.facebookRequestsManager = requests;
        return w;
    }

    static void OpenFriendsTab(StartupWorld w)
    {
        List.OpenTaskList(true);
        w.Step(2);
        // Checked before the tap, so a hidden tab is reported as such and not as a page that
        // failed to open.
        Assert.True(List.lifeRequestsTab!.gameObject.activeSelf, "the heart tab is hidden for a Facebook player");
        w.Tap(List.lifeRequestsTab);
        Assert.True(List.LifeRequestsShown, "the heart tab did not show its page");
    }

    /// <summary>
    /// Compares what the player reads, with the markup taken out. A name typed as
    /// &lt;b&gt;Ann&lt;/b&gt; must still come through whole, which shows that it was not treated as
    /// markup.
    /// </summary>
    static string Shown(TextLabel? l) => RichText.Strip(l!.text);

    /// <summary>
    /// Columns: the inbox, the asking line, the gift line, the gift count and the name left in
    /// Prefs. A null line means that this part of the page is hidden.
    /// </summary>
    public static TheoryData<(RequestType, string)[], string?, string?, string, string> Texts => new()
    {
        { new[] { (RequestType.Ask, "Ana"), (RequestType.Ask, "Bea"), (RequestType.Send, "Cy") },
            "Ana and other friends need lives!", "Cy sent you a life!", "+1", "Cy" },
        { new[] { (RequestType.Ask, "Ana") }, "Ana needs a life!", null, "", "Ana" },
        { new[] { (RequestType.Send, "Cy"), (RequestType.Send, "Dee") }, null, "Cy and other friends sent you lives!", "+2", "Cy" },
        // Another user's text: shown as typed, never read as markup.
        { new[] { (RequestType.Ask, "<b>Ann</b> & co") }, "<b>Ann</b> & co needs a life!", null, "", "<b>Ann</b> & co" },
        { Array.Empty<(RequestType, string)>(), null, null, "", "" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_page_names_the_first_asker_and_the_first_giver((RequestType, string)[] inbox, string? ask, string? gift, string quantity, string storedName)
    {
        using var w = Cafe(inbox);
        OpenFriendsTab(w);
        var list = List;
        Assert.Equal(ask != null, list.lifeAskRequests!.gameObject.activeSelf);
        Assert.Equal(gift != null, list.lifeSendRequests!.gameObject.activeSelf);
        Assert.Equal(ask == null && gift == null, list.noLifeRequestsText!.gameObject.activeSelf);
        if (ask != null) Assert.Equal(ask, Shown(list.lifeAskRequestsText));
        if (gift != null) { Assert.Equal(gift, Shown(list.lifeSendRequestsText)); Assert.Equal(quantity, list.lifeSendRequestQuantityText!.text); }
        if (ask == null && gift == null) Assert.Equal("No requests right now.", Shown(list.noLifeRequestsText));
        // The first giver's name wins over the first asker's: with Ana and Bea asking and Cy
        // giving, Cy is stored. An asker is stored only when nobody gave, and an empty inbox
        // stores nothing.
        Assert.Equal(storedName, Prefs.GetString(ConstantStrings.PlayerPrefs_FacebookFriendRequestName, ""));
        Assert.False(list.pages.Any(p => p!.gameObject.activeSelf), "a task page shows under the Friends page");
        Assert.False(list.progressUntilNextZoneGO!.gameObject.activeSelf);

        // Another tab takes the page back.
        w.Tap(list.tabButtons[1]!);
        // The Friends page is not one of the task pages, so a tap on a task tab has to hide it as
        // well as show its own.
        Assert.False(list.LifeRequestsShown);
        Assert.Equal(TaskType.Management, list.ShownTab);
    }

    [Fact]
    public void Three_gifts_at_four_lives_give_seven_once_however_often_Accept_is_pressed()
    {
        using var w = Cafe((RequestType.Send, "A"), (RequestType.Send, "B"), (RequestType.Send, "C"));
        Pm.lifes = 4;
        int updates = 0;
        void Count(int _) => updates++;
        // The event is static, so the handler is taken off in the finally block even when an
        // assertion fails.
        EventsManager.OnLifesUpdated += Count;
        try
        {
            OpenFriendsTab(w);
            var accept = List.acceptLifeGiftsButton!;
            accept.onClick.Invoke();
            accept.onClick.Invoke();
            w.Step(3);
        }
        finally { EventsManager.OnLifesUpdated -= Count; }
        // 4 + 3 = 7, with a single update for the three gifts together and none for the second
        // press.
        Assert.Equal(7, Pm.lifes);
        Assert.Equal(1, updates);
        Assert.False(List.lifeSendRequests!.gameObject.activeSelf);
        Assert.True(List.noLifeRequestsText!.gameObject.activeSelf);
        var saved = SaveProgress.ParseText(File.ReadAllText(Path.Combine(w.DataDir, SaveProgress.filePath)), "test")!;
        Assert.Equal(7, saved.lifes);
        // The accepted ids are saved beside the lives; they are what lets the game refuse a gift
        // that turns up again after a restart.
        Assert.Equal(3, saved.acceptedLifeRequestIDs!.Count);

        // The same gifts read again (their removal lost) give nothing.
        var again = new FacebookRequestsManager(Me);
        foreach (var id in saved.acceptedLifeRequestIDs)
            again.PendingRequestSend.Add(new RequestData(id, Clock.Now, "100000000000011", "A", RequestType.Send));
        // A new manager with the same three ids imitates an inbox whose removal never arrived; the
        // ids, not the list, must stop the second grant.
        List.facebookRequestsManager = again;
        List.AcceptLifeGiftsFromSenders();
        Assert.Equal(7, Pm.lifes);
    }

    [Fact]
    public void Gifts_past_the_ceiling_stay_on_the_page_with_their_count()
    {
        using var w = Cafe((RequestType.Send, "A"), (RequestType.Send, "B"), (RequestType.Send, "C"));
        // One below the ceiling there is room for a single gift out of three.
        Pm.lifes = ProgressManager.LivesCeiling - 1;
        OpenFriendsTab(w);
        List.acceptLifeGiftsButton!.onClick.Invoke();
        w.Step(3);
        Assert.Equal(ProgressManager.LivesCeiling, Pm.lifes);
        // Gifts are taken from the front, so A is used up while B and C keep their order, and the
        // page then names B.
        Assert.Equal(new[] { "B", "C" }, List.facebookRequestsManager!.PendingRequestSend.Select(r => r.SenderName));
        Assert.True(List.lifeSendRequests!.gameObject.activeSelf, "the waiting gifts left the page");
        Assert.Equal("+2", List.lifeSendRequestQuantityText!.text);
        Assert.Equal("B and other friends sent you lives!", Shown(List.lifeSendRequestsText));
        // Lives spent below the ceiling: the next Accept takes what fits again.
        Pm.lifes -= 1;
        // One life spent makes room for one gift: B is taken and C goes on waiting.
        List.acceptLifeGiftsButton.onClick.Invoke();
        w.Step(3);
        Assert.Equal(ProgressManager.LivesCeiling, Pm.lifes);
        Assert.Equal("C", Assert.Single(List.facebookRequestsManager.PendingRequestSend).SenderName);
    }

    [Fact]
    public void With_infinite_lives_Accept_shows_the_notice_for_two_seconds_and_the_gifts_wait()
    {
        using var w = Cafe((RequestType.Send, "A"), (RequestType.Send, "B"));
        Pm.AddInfiniteLifesMinutes(60);
        // Read after the infinite lives are added, so the later comparison sees only what Accept
        // does.
        int lives = Pm.lifes;
        OpenFriendsTab(w);
        var box = List.infiniteLivesBox!;
        List.acceptLifeGiftsButton!.onClick.Invoke();
        List.acceptLifeGiftsButton.onClick.Invoke();
        w.Step();
        Assert.True(Ui.IsOpened(box) && box.gameObject.activeSelf, "the infinite-lives notice did not open");
        Assert.Equal("You have infinite lives! Keep these for later.", Shown(box.transform.Find("Text")!.gameObject.GetComponent<TextLabel>()));
        // 200 frames leave room beyond the two seconds, which are 120 frames.
        Assert.True(w.StepUntil(() => !Ui.IsOpened(box), 200), "the notice never left");
        Assert.False(box.gameObject.activeSelf);
        // The notice lies above the notebook on the panel stack, so it must take away itself and
        // not the panel under it.
        Assert.True(Ui.IsOpened(List.taskListRectTransform), "the notice took the notebook with it");
        Assert.Equal(lives, Pm.lifes);
        Assert.Equal(2, List.facebookRequestsManager!.PendingRequestSend.Count);
        Assert.True(List.lifeSendRequests!.gameObject.activeSelf);
        w.Step(40);
        List.acceptLifeGiftsButton.onClick.Invoke();
        w.Step();
        // The press that opened the notice must not leave the button locked; with infinite lives
        // still running, a later one opens it again.
        Assert.True(Ui.IsOpened(box), "Accept stayed held after the notice");
    }

    [Fact]
    public void Held_tabs_clear_the_dot_keep_the_page_and_still_raise_the_tab_opened_event()
    {
        using var w = Cafe((RequestType.Ask, "Ana"));
        List.OpenTaskList(true);
        w.Step(2);
        var tab = List.ShownTab;
        Pm.unseenLifeRequests = true;
        // Setting the flag alone does not draw the dot; this call brings the notebook in line with
        // it.
        List.UpdateUnseenAlertNotebook();
        Assert.True(List.unseenLifeRequestsGO!.gameObject.activeSelf);
        // With the toggles held the page may not change, but the request to open it still counts
        // as the player having seen the requests.
        List.togglesBlocked = true;
        int opened = 0;
        void Count() => opened++;
        SocialEventsManager.OnLifeRequestsTabOpened += Count;
        // False means that the page was not shown; clearing the dot and raising the event happen
        // all the same.
        try { Assert.False(List.ShowLifeRequests(true)); }
        finally { SocialEventsManager.OnLifeRequestsTabOpened -= Count; }
        Assert.False(Pm.unseenLifeRequests);
        Assert.False(List.unseenLifeRequestsGO.gameObject.activeSelf);
        Assert.Equal(tab, List.ShownTab);
        Assert.False(List.LifeRequestsShown);
        Assert.Equal(1, opened);
    }

    [Fact]
    public void Without_a_Facebook_sign_in_the_notebook_keeps_three_tabs()
    {
        using var w = Cafe((RequestType.Ask, "Ana"));
        // Cafe signed the player in, so an empty set of services undoes that before the notebook
        // opens. The inbox still holds Ana's request, which shows that the tab depends on the
        // sign-in and not on waiting requests.
        List.connectedServices = new ConnectedSignInServices();
        List.OpenTaskList(true);
        w.Step(2);
        Assert.False(List.lifeRequestsTab!.gameObject.activeSelf);
        // Asking for the page directly is refused too, so hiding the tab is not the only guard.
        Assert.False(List.ShowLifeRequests(false));
        Assert.False(List.LifeRequestsShown);
    }
}
