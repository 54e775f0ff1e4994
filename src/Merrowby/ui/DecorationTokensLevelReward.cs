using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

/// <summary>
/// The decoration tokens a level pays, shown in the level while an activated decoration event runs. When the won
/// level's animations start, its token flies to the status bar's counter; the flown token is destroyed on landing.
/// </summary>
public class DecorationTokensLevelReward : Component
{
    public const float FlightSeconds = 1f;
    public static readonly Vector2 Size = new(180, SharedCanvasBuilder.PillHeight);

    public TextLabel? availableTokensText;
    public Image? tokenImage;
    /// <summary>The flying token, alive only during its flight.</summary>
    public SceneObject? flyingToken;

    Action? toStatusPanel;
    readonly Vector3[] corners = new Vector3[4];

    public static DecorationTokensLevelReward Build(Transform parent)
    {
        DecorationTokensStatusBar.RegisterArt();
        var pill = Ui.Image("DecorationTokensReward", parent, Vector2.Zero, Size, new Color(0.24f, 0.16f, 0.13f, 0.88f), "rounded");
        var rt = pill.rectTransform;
        // The top right corner, level with the status bar: the side panel and its buttons take the left column,
        // and the board stays below the bar whatever the window's shape.
        rt.anchorMin = rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(1, 1);
        rt.anchoredPosition = new Vector2(-24, -8);
        pill.raycastTarget = false;
        var icon = Ui.Image("Icon", pill.transform, new Vector2(-Size.X / 2 + 38, 0), new Vector2(60, 60), Color.white, DecorationLiveOp.DefaultTokenSprite);
        icon.raycastTarget = false;
        var text = PanelArt.OutlinedLabel("Tokens", pill.transform, new Vector2(30, 0), new Vector2(100, Size.Y - 8), "", 42, translate: false);
        // A press on the win screen goes through to the level.
        text.raycastTarget = false;
        var c = pill.gameObject.AddComponent<DecorationTokensLevelReward>();
        c.availableTokensText = text;
        c.tokenImage = icon;
        // Left active so it wakes and subscribes; its start decides whether it shows.
        return c;
    }

    public override void Awake()
    {
        toStatusPanel = ToStatusPanelAnimation;
        EventsManager.OnLevelWonAnimationsStarted += toStatusPanel;
    }

    public override void OnDestroy() => EventsManager.OnLevelWonAnimationsStarted -= toStatusPanel;

    public override void Start() => UpdateStatus();

    static DecorationLiveOp? ActivatedEvent()
    {
        var op = LiveOpsLocator.GetAvailableDecorationLiveOp();
        return op != null && op.HasBeenActivated() ? op : null;
    }

    public void UpdateStatus()
    {
        var op = ActivatedEvent();
        if (op == null) { gameObject.SetActive(false); return; }
        gameObject.SetActive(true);
        SetTokenSprite(op.GetTokenSprite());
        availableTokensText?.gameObject.SetActive(true);
        SetTokensText(LevelManager.Instance?.levelDifficulty ?? AnnouncedDifficulty.NORMAL);
    }

    public void SetTokensText(AnnouncedDifficulty difficulty)
    {
        var op = LiveOpsLocator.GetAvailableDecorationLiveOp();
        if (op == null || availableTokensText == null) return;
        availableTokensText.text = op.GetTokensPerLevel(difficulty).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void ToStatusPanelAnimation()
    {
        var op = ActivatedEvent();
        // A hidden reward (no event when the level began) has nothing to send.
        if (op == null || tokenImage == null || !IsAlive || !gameObject.activeInHierarchy) return;
        availableTokensText?.gameObject.SetActive(false);
        var counter = op.DecorationTokensStatusBar;
        // No counter to fly to: the tokens are in the event already, so there is nothing to animate.
        if (counter == null || !counter.IsAlive || counter.tokenImage == null) return;
        var from = Centre(tokenImage.rectTransform);
        var to = Centre(counter.tokenImage.rectTransform);
        // The token sets off on the canvas it is drawn on, so the win screen it leaves does not cover it.
        var host = tokenImage.canvas?.rootCanvas.transform ?? counter.transform;
        var token = Ui.Image("FlyingDecorationToken", host, Vector2.Zero, tokenImage.rectTransform.rect.size, Color.white, op.GetTokenSprite());
        token.raycastTarget = false;
        var t = token.transform;
        t.position = from;
        t.localRotation = tokenImage.transform.localRotation;
        flyingToken = token.gameObject;
        float dip = -(Camera.main?.PixelsPerUnit ?? 100f);
        t.DOLocalRotate(new Vector3(0, 0, 360), FlightSeconds, RotateMode.FastBeyond360).SetUpdate(true).OnComplete(() => TokenArrived(token.gameObject, counter));
        t.DOScale(0.75f, FlightSeconds).SetUpdate(true);
        t.DOJump(to, dip, 1, FlightSeconds).SetUpdate(true);
    }

    /// <summary>The counter shows the event's count, and the token goes: one left behind per won level would pile up.</summary>
    public void TokenArrived(SceneObject token, DecorationTokensStatusBar? counter = null)
    {
        counter ??= LiveOpsLocator.GetAvailableDecorationLiveOp()?.DecorationTokensStatusBar;
        if (counter != null && counter.IsAlive) counter.UpdateTokens();
        if (SceneObject.Alive(token)) { TweenEngine.Kill(token.transform); SceneObject.Destroy(token); }
        if (flyingToken == token) flyingToken = null;
    }

    /// <summary>Onto the win screen: what the level pays shows beside its coins, and flies from there.</summary>
    public void PlaceOn(RectTransform panel, Vector2 at)
    {
        var rt = GetComponent<RectTransform>()!;
        transform.SetParent(panel.transform, false);
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = at;
        transform.localScale = Vector3.One;
    }

    public void SetTokenSprite(string sprite)
    {
        if (tokenImage != null && !string.IsNullOrEmpty(sprite)) tokenImage.spriteName = sprite;
    }

    Vector3 Centre(RectTransform rt)
    {
        rt.GetWorldCorners(corners);
        return new Vector3((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f, 0);
    }
}
