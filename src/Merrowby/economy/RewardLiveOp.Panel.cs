using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

// The gift card: its contents, its action by kind, and the other game's page.
public partial class RewardLiveOp
{
    public const string BankTerm = "Rewards/ToBank", VisitTerm = "Rewards/Visit";
    public const string BeforePurchaseTerm = "LiveOps/FirstPurchaseBoostReward/BeforePurchase";
    /// <summary>The hosts the download reward may send the player to: the project's own pages, and nothing else.</summary>
    public static readonly string[] DownloadHosts = { "merrowby.example", "www.merrowby.example" };
    /// <summary>How long after Visit the game waits to lose focus to the browser before giving the gift itself.</summary>
    public const double FocusLossWaitSeconds = 3;

    public Button? actionButton;
    public SceneObject? rewardReceivedGO, rewardNotReceivedGO;
    public DealFields? dealFields;
    bool buttonEventsHooked;
    string? loggedAddress;

    public override void ButtonLoaded(ContentHandle<SceneObject> handle)
    {
        base.ButtonLoaded(handle);
        if (buttonEventsHooked) return;
        buttonEventsHooked = true;
        if (GetRewardType() == RewardLiveOpType.FirstPurchaseBoost) EventsManager.OnNonFreePackPurchased += DisableButton;
        else if (GetRewardType() == RewardLiveOpType.DownloadNewGame) EventsManager.OnNewGameChecked += DisableButton;
    }

    protected override void ForgetWidgets()
    {
        base.ForgetWidgets();
        EventsManager.OnNonFreePackPurchased -= DisableButton;
        EventsManager.OnNewGameChecked -= DisableButton;
        buttonEventsHooked = false;
        actionButton = null;
        rewardReceivedGO = rewardNotReceivedGO = null;
        dealFields = null;
    }

    /// <summary>A gift waiting to be handed over has no button any more.</summary>
    public override void RenderButton(bool active) => base.RenderButton(active && !GetRewardPending());

    public void DisableButton() => HideButtonNow();

    void HideButtonNow()
    {
        var container = ButtonContainer;
        if (container == null || !container.gameObject.activeSelf) return;
        container.gameObject.SetActive(false);
        LiveOpsLocator.LayoutButtons();
    }

    public override void ProcessPanelActionButtons(LiveOpPanelAccessor holder)
    {
        base.ProcessPanelActionButtons(holder);
        actionButton = holder.actionButton;
        if (actionButton == null) return;
        var label = actionButton.GetComponentInChildren<LocalizedText>(true);
        switch (GetRewardType())
        {
            case RewardLiveOpType.FirstPurchaseBoost:
                label?.SetTerm(BankTerm);
                actionButton.onClick.AddListener(ToBank);
                actionButton.gameObject.SetActive(true);
                break;
            case RewardLiveOpType.DownloadNewGame:
                label?.SetTerm(VisitTerm);
                actionButton.onClick.AddListener(Visit);
                actionButton.gameObject.SetActive(true);
                break;
            default:
                // Nothing ever makes this gift pending; its card only shows it.
                actionButton.gameObject.SetActive(false);
                break;
        }
    }

    public override void ProcessPanelInformation(LiveOpPanelAccessor holder)
    {
        base.ProcessPanelInformation(holder);
        if (holder.panel == null) return;
        var card = RewardGiftCard.Build(holder.panel.transform, holder.description);
        dealFields = card.deal;
        rewardReceivedGO = card.received;
        rewardNotReceivedGO = card.notReceived;
    }

    public override void PreparePanelBeforeOpening()
    {
        base.PreparePanelBeforeOpening();
        var ui = UIPanelManager.manager;
        if (deal != null && dealFields != null && ui != null)
        {
            ui.InitDealFields(dealFields, deal);
            RewardGiftCard.Centre(dealFields);
        }
        // Before any purchase the first-purchase card promises its gift; its thanks are for a player who has paid.
        if (GetRewardType() == RewardLiveOpType.FirstPurchaseBoost && panelAccessor?.beneathTitle is { } under
            && under.GetComponent<LocalizedText>() is { } said && liveOpInfo.beneathTitleLocalizationKey.Length > 0)
            said.term = ProgressManager.manager?.purchaseMade == true ? liveOpInfo.beneathTitleLocalizationKey : BeforePurchaseTerm;
        bool received = GetRewardType() == RewardLiveOpType.DownloadNewGame && GetRewardReceived();
        if (SceneObject.Alive(rewardReceivedGO)) rewardReceivedGO!.SetActive(received);
        if (SceneObject.Alive(rewardNotReceivedGO)) rewardNotReceivedGO!.SetActive(!received);
    }

    void ToBank() => ToBankFromPanel();

    /// <summary>Closes the card and opens the other game's page; the gift follows once the player is back.</summary>
    public void Visit()
    {
        var url = DownloadAddress();
        CloseEventPanel();
        bool owed = !GetRewardReceived();
        if (owed)
        {
            SetRewardPending(true);
            EventsManager.FireOnNewGameChecked();
        }
        if (url != null) OpenQuenfieldPage(url);
        var ui = UIPanelManager.manager;
        if (ui != null && ui.IsAlive) ui.StartRoutine(GrantWhenBack(owed));
    }

    /// <summary>The return to the game grants a pending gift; a browser that never took the focus leaves it to this.</summary>
    IEnumerator GrantWhenBack(bool owed)
    {
        // Only a focus lost after the tap counts: a window that had none (no window manager) would wait for ever.
        bool hadFocus = Application.isFocused;
        double until = RealTime.Seconds + FocusLossWaitSeconds;
        while (RealTime.Seconds < until)
        {
            if (hadFocus && !Application.isFocused) yield break;
            yield return null;
        }
        if (owed && GetRewardPending()) yield return ReceiveReward();
        else if (!Receiving) GiveScreenBack(UIPanelManager.manager);
    }

    public void OpenQuenfieldPage(string url)
    {
        if (GameServices.Urls != null)
        {
            if (!GameServices.Urls.Open(url)) Log.Warning($"Links: the download page was not opened");
        }
        else Application.OpenURL(url);
    }

    /// <summary>
    /// The settings' download address when it is https on one of <see cref="DownloadHosts"/>; none otherwise, with one
    /// log line per value. No address from content or remote data is ever opened.
    /// </summary>
    public string? DownloadAddress()
    {
        var text = Merrowby.Platform.Services.ServiceSettings.Current.DownloadRewardAddress ?? "";
        if (IsAllowedDownloadAddress(text)) return text;
        if (text != loggedAddress)
        {
            loggedAddress = text;
            if (text.Length == 0) Log.Info($"Live events: no download address is set; {liveOpInfo.liveOpName} stays off");
            else Log.Warning($"Live events: the download address is not https on the game's own pages; {liveOpInfo.liveOpName} stays off");
        }
        return null;
    }

    public static bool IsAllowedDownloadAddress(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var u) || u.Scheme != Uri.UriSchemeHttps || u.UserInfo.Length > 0 || !u.IsDefaultPort) return false;
        return Array.IndexOf(DownloadHosts, u.IdnHost.ToLowerInvariant()) >= 0;
    }

    /// <summary>The settings open the received card again; the card is loaded first when the cafe has not loaded it.</summary>
    public IEnumerator OpenPanelFromSettings()
    {
        LoadArt();
        LoadPanel();
        double until = RealTime.Seconds + SharedCanvasMemoryManager.LoadWaitSeconds;
        while (!IsPanelLoaded() && RealTime.Seconds < until) yield return null;
        if (!IsPanelLoaded())
        {
            Log.Error($"Live events: the card of {liveOpInfo.liveOpName} did not load within {SharedCanvasMemoryManager.LoadWaitSeconds} s");
            yield break;
        }
        OpenPanel();
    }
}
