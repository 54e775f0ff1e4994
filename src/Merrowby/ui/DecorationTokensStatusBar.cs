using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// The decoration event's token counter, hanging under the status bar's left end. It shows only while a
/// decoration event is available and hides while the bank is open. The count is drawn from the event, never
/// from its own text.
/// </summary>
public class DecorationTokensStatusBar : Component
{
    public TextLabel? availableTokensText;
    public Image? tokenImage;

    int shown = int.MinValue;
    bool bankOpen;
    Action? updateStatus, disable, enable;

    /// <summary>Builds the counter under the status bar; hidden until an event says otherwise.</summary>
    public static DecorationTokensStatusBar? Build(UIPanelManager ui)
    {
        if (!SceneObject.Alive(ui.statusPanel)) return null;
        RegisterArt();
        var pill = Ui.Image("DecorationTokens", ui.statusPanel!.transform, Vector2.Zero, new Vector2(190, SharedCanvasBuilder.PillHeight), new Color(0, 0, 0, 0.35f), "rounded");
        var rt = pill.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0, 0);
        rt.pivot = new Vector2(0, 1);
        rt.anchoredPosition = new Vector2(SharedCanvasBuilder.BarPadding, -8);
        pill.raycastTarget = false;
        var icon = Ui.Image("Icon", pill.transform, new Vector2(-95 + 38, 0), new Vector2(60, 60), Color.white, DecorationLiveOp.DefaultTokenSprite);
        icon.raycastTarget = false;
        var count = PanelArt.OutlinedLabel("Count", pill.transform, new Vector2(28, 0), new Vector2(100, SharedCanvasBuilder.PillHeight - 8), "0", 42, translate: false);
        var c = pill.gameObject.AddComponent<DecorationTokensStatusBar>();
        c.availableTokensText = count;
        c.tokenImage = icon;
        // Left active so it wakes and subscribes; its start decides whether it shows.
        return c;
    }

    public static void RegisterArt()
    {
        DecorationEventArt.RegisterAll();
        if (ArtCatalogue.Has(DecorationLiveOp.DefaultTokenSprite)) return;
        ArtCatalogue.Register(DecorationLiveOp.DefaultTokenSprite, new SpriteDef(128, 128, c =>
        {
            c.FillCircle(64, 64, 62, new Color(0.2f, 0.45f, 0.25f));
            c.FillCircle(64, 64, 52, Paint.Radial(new Vector2(54, 52), 58, new Color(0.75f, 0.95f, 0.6f), new Color(0.35f, 0.7f, 0.35f)));
            c.FillStar(64, 66, 5, 34, 15, new Color(1f, 0.95f, 0.7f));
        }) { pixelsPerUnit = 128 });
    }

    public override void Awake()
    {
        updateStatus = UpdateStatus;
        disable = Disable;
        enable = Enable;
        EventsManager.OnDecorationLiveOpAvailabilityChanged += updateStatus;
        EventsManager.OnBankPanelOpened += disable;
        EventsManager.OnBankPanelClosed += enable;
    }

    public override void OnDestroy()
    {
        EventsManager.OnDecorationLiveOpAvailabilityChanged -= updateStatus;
        EventsManager.OnBankPanelOpened -= disable;
        EventsManager.OnBankPanelClosed -= enable;
    }

    public override void Start() => UpdateStatus();

    public void UpdateStatus()
    {
        var op = LiveOpsLocator.GetAvailableDecorationLiveOp();
        // A change of the event while the bank is open waits for the bank to close.
        if (op == null || bankOpen) { gameObject.SetActive(false); return; }
        gameObject.SetActive(true);
        SetTokenSprite(op.GetTokenSprite());
        UpdateTokens();
        if (op.DecorationTokensStatusBar == null || !op.DecorationTokensStatusBar.IsAlive) op.DecorationTokensStatusBar = this;
    }

    public void UpdateTokens()
    {
        int n = LiveOpsLocator.GetAvailableDecorationTokens();
        if (n == shown || availableTokensText == null) return;
        shown = n;
        availableTokensText.text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Disable()
    {
        bankOpen = true;
        gameObject.SetActive(false);
    }

    public void Enable()
    {
        bankOpen = false;
        UpdateStatus();
    }

    public void SetTokenSprite(string sprite)
    {
        if (tokenImage != null && !string.IsNullOrEmpty(sprite)) tokenImage.spriteName = sprite;
    }
}
