using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Ui;

/// <summary>The life-requests tab's actions: sending lives back to askers and taking friends' gifts.</summary>
public partial class UITasksManager
{
    public const float InfiniteLivesNoticeSeconds = 2f;

    public readonly string oneFriendNeedsLivesLocKey = "Common/OneFrendNeedsLives";
    public readonly string manyFriendsNeedLivesLocKey = "Common/ManyFriendsNeedLives";
    public readonly string oneFriendSentLivesLocKey = "Common/OneFriendSentLives";
    public readonly string manyFriendsSentLivesLocKey = "Common/ManyFriendsSentLives";

    public FacebookRequestsManager? facebookRequestsManager;
    /// <summary>The notice shown when gifts cannot be taken during infinite lives; the tab's page brings it.</summary>
    public RectTransform? infiniteLivesBox;
    /// <summary>Where the heart of accepted gifts starts from.</summary>
    public RectTransform? originLife;

    Action<FacebookRequestsManager, FacebookAvailableFriendsForRequests>? facebookDataInitialized;
    bool infiniteLivesNoticeShown;

    /// <summary>The tab's texts for what is pending now: null where that block is hidden.</summary>
    public readonly record struct LifeRequestsTexts(string? askText, string? sendText, string? sendQuantity);

    void SubscribeLifeRequests()
    {
        facebookDataInitialized ??= OnFacebookDataInitialized;
        SocialEventsManager.OnFacebookDataInitialized += facebookDataInitialized;
    }

    void UnsubscribeLifeRequests() => SocialEventsManager.OnFacebookDataInitialized -= facebookDataInitialized;

    public void OnFacebookDataInitialized(FacebookRequestsManager requests, FacebookAvailableFriendsForRequests friends) =>
        facebookRequestsManager = requests;

    public FacebookRequestsManager? GetFacebookRequestsManager() => facebookRequestsManager;

    /// <summary>The ask-for-lives flow sends the player here first when gifts are waiting.</summary>
    public void OpenTaskListInLifeRequestsTab()
    {
        OpenTaskList(false);
        ShowLifeRequests(false);
    }

    public void SendLivesButtonPressed() => SocialEventsManager.FireSendLivesButtonPressed();

    /// <summary>A life back to every asker outside the daily limit, from the last ask to the first.</summary>
    public void SendLifeGiftsToAskers()
    {
        var requests = facebookRequestsManager;
        if (requests == null) { Log.Once("Cafe.LifeRequests.NoData", LogLevel.Info, "Cafe: the Facebook data is not here yet; no lives sent"); return; }
        SetActive(lifeAskRequests?.gameObject, false);
        RefreshNoLifeRequests();
        int refused = 0;
        var asks = requests.PendingRequestAsk;
        for (int i = asks.Count - 1; i >= 0; i--)
        {
            var ask = asks[i];
            if (requests.CanMakeRequest(RequestType.Send, ask.SenderID)) requests.MakeRequest(RequestType.Send, ask.SenderID, ask);
            else refused++;
        }
        if (refused > 0) Log.Info($"Cafe: {refused} ask(s) not answered: lives were sent to those friends less than a day ago");
    }

    /// <summary>
    /// One life per gift, past the regular maximum up to the ceiling of lives a record holds; gifts beyond it wait in
    /// the inbox until lives are spent. The gifts' ids are saved with the lives before the gifts leave the store, so
    /// no gift is ever taken twice; with infinite lives nothing is taken.
    /// </summary>
    public void AcceptLifeGiftsFromSenders()
    {
        var requests = facebookRequestsManager;
        var pm = ProgressManager.manager;
        if (requests == null || pm == null || requests.PendingRequestSend.Count == 0) return;
        var ui = UIPanelManager.manager;
        if (pm.infiniteLifes)
        {
            ShowInfiniteLivesNotice(ui);
            return;
        }
        int room = pm.GiftedLivesRoom;
        int gifts = 0;
        var done = new List<RequestData>(requests.PendingRequestSend.Count);
        foreach (var gift in requests.PendingRequestSend)
        {
            if (pm.IsLifeRequestAccepted(gift.RequestID)) { done.Add(gift); continue; }
            if (gifts >= room) continue;
            pm.AddAcceptedLifeGift(gift);
            done.Add(gift);
            gifts++;
        }
        int waiting = requests.PendingRequestSend.Count - done.Count;
        if (gifts > 0)
        {
            if (ui != null && originLife != null) ui.AddLifeAnimation(originLife.worldCenter);
            pm.AddGiftedLifes(gifts);
            ui?.SetCountLifesText();
            EventsManager.FireLifesUpdated(pm.lifes);
        }
        if (pm.SavePlayerProgressAndWait()) requests.DeleteSendRequests(done);
        else
        {
            // The ids stay in memory, so this run never takes them again; the records stay until a save holds them.
            Log.Error("Cafe: the accepted gifts could not be saved; they stay in the inbox until they are");
            requests.PendingRequestSend.Clear();
            waiting = 0;
        }
        if (waiting > 0)
        {
            Log.Info($"Cafe: {waiting} gift(s) wait in the inbox: {ProgressManager.LivesCeiling} lives are the most gifts bring");
            FillLifeRequests();
        }
        else
        {
            SetActive(lifeSendRequests?.gameObject, false);
            RefreshNoLifeRequests();
        }
        Log.Info($"Cafe: {gifts} gift(s) of lives accepted; {pm.lifes} lives");
    }

    /// <summary>Shown once however often Accept is pressed; it leaves by its own identity, whatever opened over it.</summary>
    void ShowInfiniteLivesNotice(UIPanelManager? ui)
    {
        if (ui == null || !SceneObject.Alive(infiniteLivesBox))
        {
            Log.Info("Cafe: lives are infinite; the gifts wait for later");
            return;
        }
        if (infiniteLivesNoticeShown) return;
        infiniteLivesNoticeShown = true;
        var box = infiniteLivesBox!;
        box.transform.SetAsLastSibling();
        ui.OpenPanelTween(box, false, true);
        TweenManagerGame.ExecuteAfterUI(() =>
        {
            infiniteLivesNoticeShown = false;
            if (SceneObject.Alive(box) && ui.IsOpened(box)) ui.ClosePanelTween(box, false, true, false);
            lifeGiftsAcceptHeld = false;
        }, InfiniteLivesNoticeSeconds);
    }

    /// <summary>
    /// The tab's texts: the ask text names the first asker and the gift text the first giver, each translated right
    /// after its name is stored for FRIEND_NAME, so the key ends up holding the giver's name.
    /// </summary>
    public LifeRequestsTexts BuildLifeRequestsTexts()
    {
        var requests = facebookRequestsManager;
        if (requests == null) return default;
        string? ask = null, send = null, quantity = null;
        if (requests.PendingRequestAsk.Count > 0)
            ask = TranslateNaming(requests.PendingRequestAsk[0], requests.PendingRequestAsk.Count == 1 ? oneFriendNeedsLivesLocKey : manyFriendsNeedLivesLocKey);
        if (requests.PendingRequestSend.Count > 0)
        {
            quantity = "+" + requests.PendingRequestSend.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            send = TranslateNaming(requests.PendingRequestSend[0], requests.PendingRequestSend.Count == 1 ? oneFriendSentLivesLocKey : manyFriendsSentLivesLocKey);
        }
        return new LifeRequestsTexts(ask, send, quantity);
    }

    static string TranslateNaming(RequestData first, string term)
    {
        string name = FriendNames.Clean(first.SenderName);
        Prefs.SetString(ConstantStrings.PlayerPrefs_FacebookFriendRequestName, name);
        var parameters = new Dictionary<string, string> { ["FRIEND_NAME"] = GlobalParameters.SafeName(name) };
        return Localization.Translate(term, parameters) ?? term;
    }
}
