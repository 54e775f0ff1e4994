using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Text;
using Merrowby.Platform.Ui;

/// <summary>
/// The notebook's fourth tab, the heart: lives friends asked for and lives they sent. It shows only for a player
/// signed in with Facebook; what arrives while it is hidden still lights the notebook button's dot.
/// </summary>
public partial class UITasksManager
{
    public const string FriendsTabTerm = "Metagame/TaskList/Friends";
    public const string NoLifeRequestsTerm = "Metagame/LifeRequests/None";
    public const string InfiniteLivesTerm = "Metagame/LifeRequests/Infinite";
    static readonly Color RequestColor = new(1, 0.9f, 0.9f);

    public ConnectedSignInServices? connectedServices;
    Action? lifeRequestReceived;
    bool lifeGiftsAcceptHeld;

    public Button? lifeRequestsTab;
    public Image? unseenLifeRequestsGO;
    public RectTransform? lifeRequestsRectTransform;
    public TextLabel? noLifeRequestsText;
    public RectTransform? lifeAskRequests, lifeSendRequests;
    public TextLabel? lifeAskRequestsText, lifeSendRequestsText, lifeSendRequestQuantityText;
    public Button? sendLifeGiftsButton, acceptLifeGiftsButton, sendLivesButton;

    /// <summary>The tab shows only for a player signed in with the friends provider.</summary>
    public bool FriendsTabAvailable => (connectedServices ?? ConnectedSignInServices.Shared).IsFacebookConnected();

    public bool LifeRequestsShown => SceneObject.Alive(lifeRequestsRectTransform) && lifeRequestsRectTransform!.gameObject.activeSelf;

    /// <summary>
    /// The Friends tab. Pressed while the tabs are held, it still clears its dot but the page stays; the send-lives
    /// panels load on the tab-opened event in every case. True when the page shows.
    /// </summary>
    public bool ShowLifeRequests(bool fromButton)
    {
        bool shown = LifeRequestsShown;
        if (!shown)
        {
            var pm = ProgressManager.manager;
            if (pm != null) pm.unseenLifeRequests = false;
            UpdateUnseenAlertNotebook();
            if (!togglesBlocked && FriendsTabAvailable && SceneObject.Alive(lifeRequestsRectTransform))
            {
                if (fromButton) SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Tap_Basic);
                for (int k = 0; k < 3; k++)
                {
                    SetActive(pages[k]?.gameObject, false);
                    if (tabButtons[k]?.targetGraphic is Image img) img.color = TabOff;
                }
                SyncProductCatalog(TaskType.None);
                SetActive(progressUntilNextZoneGO?.gameObject, false);
                if (lifeRequestsTab?.targetGraphic is Image heart) heart.color = TabOn;
                FillLifeRequests();
                lifeRequestsRectTransform!.gameObject.SetActive(true);
                shown = true;
            }
            else if (!FriendsTabAvailable) Log.Info("Cafe: the Friends tab needs a Facebook sign-in.");
        }
        SocialEventsManager.FireLifeRequestsTabOpened();
        return shown;
    }

    /// <summary>Another tab took the page, or the notebook shut.</summary>
    internal void HideLifeRequests()
    {
        SetActive(lifeRequestsRectTransform?.gameObject, false);
        if (lifeRequestsTab?.targetGraphic is Image heart) heart.color = TabOff;
    }

    /// <summary>The page as the pending lists stand; built again each time the tab is chosen.</summary>
    public void FillLifeRequests()
    {
        if (!SceneObject.Alive(lifeRequestsRectTransform)) return;
        var texts = BuildLifeRequestsTexts();
        SetActive(lifeAskRequests?.gameObject, texts.askText != null);
        SetActive(lifeSendRequests?.gameObject, texts.sendText != null);
        if (texts.askText != null) lifeAskRequestsText!.text = texts.askText;
        if (texts.sendText != null)
        {
            lifeSendRequestsText!.text = texts.sendText;
            lifeSendRequestQuantityText!.text = texts.sendQuantity ?? "";
        }
        lifeGiftsAcceptHeld = false;
        RefreshNoLifeRequests();
    }

    void RefreshNoLifeRequests()
    {
        bool any = lifeAskRequests?.gameObject.activeSelf == true || lifeSendRequests?.gameObject.activeSelf == true;
        SetActive(noLifeRequestsText?.gameObject, !any);
    }

    /// <summary>Accept is held from the first press until the gifts are taken or the infinite-lives notice has gone.</summary>
    void AcceptPressed()
    {
        if (lifeGiftsAcceptHeld) return;
        lifeGiftsAcceptHeld = true;
        AcceptLifeGiftsFromSenders();
        if (infiniteLivesNoticeShown) return;
        // Gifts still waiting (infinite lives without the notice): Accept may be tried again.
        if (facebookRequestsManager?.PendingRequestSend.Count > 0 && ProgressManager.manager?.infiniteLifes == true) lifeGiftsAcceptHeld = false;
    }

    /// <summary>The heart tab with its dot, and the page behind it, on the notebook card.</summary>
    internal void BuildFriendsTab(RectTransform card)
    {
        var tab = Ui.Image("FriendsTab", card.transform, new Vector2(510, 250), new Vector2(320, 90), TabOff, "rounded");
        var b = Ui.Acknowledged(tab.gameObject.AddComponent<Button>());
        b.targetGraphic = tab;
        b.onClick.AddListener(() => ShowLifeRequests(true));
        Ui.Image("Heart", tab.transform, new Vector2(-100, 0), new Vector2(64, 64), Color.white, PanelArt.Heart).raycastTarget = false;
        var label = Ui.Label("Label", tab.transform, new Vector2(32, 0), new Vector2(200, 80), FriendsTabTerm, 38, Color.white);
        label.raycastTarget = false;
        label.FitOnOneLine();
        var dot = Ui.Image("Unseen", tab.transform, new Vector2(145, 38), new Vector2(40, 40), PanelArt.Red, "rounded");
        dot.raycastTarget = false;
        dot.gameObject.SetActive(false);
        lifeRequestsTab = b;
        unseenLifeRequestsGO = dot;

        var page = Ui.Element("LifeRequestsPage", card.transform, new Vector2(0, -60), new Vector2(PageWidth, PageHeight + 140));
        noLifeRequestsText = Ui.Label("NoRequests", page.transform, new Vector2(0, 40), new Vector2(1200, 160), NoLifeRequestsTerm, 44, PanelArt.Ink);
        noLifeRequestsText.raycastTarget = false;

        lifeAskRequests = RequestBlock(page, "Ask", 170, out var askText, out _);
        lifeAskRequestsText = askText;
        sendLifeGiftsButton = Ui.Button("Send", lifeAskRequests.transform, new Vector2(500, 0), new Vector2(240, 90), PanelArt.Green, "Social/Send");
        sendLifeGiftsButton.onClick.AddListener(SendLifeGiftsToAskers);

        lifeSendRequests = RequestBlock(page, "Received", -20, out var sendText, out var heartIcon);
        lifeSendRequestsText = sendText;
        lifeSendRequestQuantityText = Ui.Label("Quantity", lifeSendRequests.transform, new Vector2(270, 0), new Vector2(120, 80), "", 44, PanelArt.Green, translate: false);
        lifeSendRequestQuantityText.richText = false;
        acceptLifeGiftsButton = Ui.Button("Accept", lifeSendRequests.transform, new Vector2(500, 0), new Vector2(240, 90), PanelArt.Green, "Metagame/LifeRequests/Accept");
        acceptLifeGiftsButton.onClick.AddListener(AcceptPressed);
        originLife = heartIcon;

        sendLivesButton = Ui.Button("SendLives", page.transform, new Vector2(0, -200), new Vector2(360, 96), PanelArt.Ribbon, "Metagame/LifeRequests/SendLives");
        sendLivesButton.onClick.AddListener(SendLivesButtonPressed);
        page.gameObject.SetActive(false);
        lifeRequestsRectTransform = page;
        BuildInfiniteLivesNotice(card);
    }

    static RectTransform RequestBlock(RectTransform page, string name, float y, out TextLabel text, out RectTransform heart)
    {
        var back = Ui.Image(name, page.transform, new Vector2(0, y), new Vector2(1300, 150), RequestColor, "rounded");
        back.raycastTarget = false;
        heart = Ui.Image("Heart", back.transform, new Vector2(-570, 0), new Vector2(96, 96), PanelArt.Red, PanelArt.Heart).rectTransform;
        text = Ui.Label("Text", back.transform, new Vector2(-120, 0), new Vector2(700, 130), "", 40, PanelArt.Ink, translate: false);
        text.alignment = TextAlignment.Left;
        text.enableAutoSizing = true;
        text.fontSizeMin = 24;
        text.fontSizeMax = 40;
        text.raycastTarget = false;
        back.gameObject.SetActive(false);
        return back.rectTransform;
    }

    void BuildInfiniteLivesNotice(RectTransform card)
    {
        // A ribbon-coloured rim sets it apart from the cream page below.
        var box = Ui.Image("InfiniteLivesNotice", card.transform.parent!, Vector2.Zero, new Vector2(920, 280), PanelArt.Ribbon, "rounded");
        box.raycastTarget = true;
        Ui.Image("Back", box.transform, Vector2.Zero, new Vector2(900, 260), PanelArt.Cream, "rounded").raycastTarget = false;
        Ui.Image("Heart", box.transform, new Vector2(-340, 0), new Vector2(120, 120), PanelArt.Red, PanelArt.Heart).raycastTarget = false;
        Ui.Image("Infinity", box.transform, new Vector2(-340, 0), new Vector2(70, 70), Color.white, PanelArt.Infinity).raycastTarget = false;
        var line = Ui.Label("Text", box.transform, new Vector2(70, 0), new Vector2(640, 200), InfiniteLivesTerm, 40, PanelArt.Ink);
        line.enableAutoSizing = true;
        line.fontSizeMin = 24;
        line.fontSizeMax = 40;
        line.raycastTarget = false;
        box.gameObject.SetActive(false);
        infiniteLivesBox = box.rectTransform;
    }

    /// <summary>Three tabs fill the row; a signed-in player's heart tab takes a fourth place at its end.</summary>
    internal void LayoutNotebookTabs()
    {
        bool friends = FriendsTabAvailable;
        for (int k = 0; k < 3; k++)
            if (tabButtons[k]?.targetGraphic is Image img)
            {
                img.rectTransform.anchoredPosition = friends ? new Vector2(-510 + 340 * k, 250) : new Vector2(-420 + 420 * k, 250);
                img.rectTransform.sizeDelta = friends ? new Vector2(320, 90) : new Vector2(380, 90);
                if (tabDots[k] is { } dot) dot.rectTransform.anchoredPosition = friends ? new Vector2(145, 38) : new Vector2(175, 38);
            }
        SetActive(lifeRequestsTab?.gameObject, friends);
        if (!friends) HideLifeRequests();
    }

    /// <summary>A friend asked for or sent lives: the tab's dot and the HUD's dot light.</summary>
    public void EnableUnseenLifeRequests()
    {
        ProgressManager.manager?.UpdateUnseenLivesFlags();
        UpdateUnseenAlertNotebook();
    }

    public override void OnEnable()
    {
        lifeRequestReceived ??= EnableUnseenLifeRequests;
        SocialEventsManager.OnAskLifeReceived += lifeRequestReceived;
        SocialEventsManager.OnSendLifeReceived += lifeRequestReceived;
        SubscribeLifeRequests();
    }

    public override void OnDisable()
    {
        SocialEventsManager.OnAskLifeReceived -= lifeRequestReceived;
        SocialEventsManager.OnSendLifeReceived -= lifeRequestReceived;
        UnsubscribeLifeRequests();
    }
}
