using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Ui;

/// <summary>
/// The house ad's video card over everything: a dark backdrop, a rounded card titled "A short break" (or "Sponsored
/// break" for an interstitial), a drawn cafe cup with rising steam, a bar that fills while a countdown runs from 5
/// to 0, and a round close button. A rewarded video's close works from the start; at 0 the card says the reward is
/// earned and offers Collect. An interstitial's close appears after 3 s. Built once, then only shown and hidden;
/// its buttons give no tap sound, since the sound engine sleeps while it shows.
/// </summary>
public sealed class AdVideoCard : IAdCardPresenter
{
    public const int CanvasOrder = 90;
    public const float Seconds = 5f, InterstitialCloseAfter = 3f;
    public static readonly Vector2 CardSize = new(1100, 780);
    const float BarWidth = 760f, BarHeight = 48f, SteamRise = 2.4f;
    public const string CupSprite = "ad_cup", SteamSprite = "ad_steam";
    static readonly string[] digits = { "0", "1", "2", "3", "4", "5" };

    sealed class Ticker : Component
    {
        public AdVideoCard? card;
        public override void Update() => card?.Step(Time.unscaledDeltaTime);
    }

    SceneObject? root;
    Parts refs;
    AdUnit unit;
    Action? earned;
    Action? closed;
    float elapsed;
    int shownDigit = -1;
    bool reachedEnd;

    struct Parts
    {
        public SceneObject shortTitle, sponsoredTitle, closeButton, earnedLabel, collectButton;
        public RectTransform barFill;
        public TextLabel countdown;
        public RectTransform[] steam;
        public Image[] steamImages;
    }

    public bool IsShowing => SceneObject.Alive(root) && root!.activeSelf;

    /// <summary>Seconds the card has shown.</summary>
    public float Elapsed => elapsed;

    /// <summary>The card's root, for tests and pictures; null before the first show.</summary>
    public SceneObject? Root => root;

    /// <summary>The card on screen, if any; the back key reaches it before any panel under it.</summary>
    static readonly EngineSlot<AdVideoCard?> shownSlot = new();
    static AdVideoCard? shown { get => shownSlot.Value; set => shownSlot.Value = value; }

    /// <summary>Escape over the card: its close when that is showing, otherwise nothing. True when the card took the key.</summary>
    public static bool TakeBackKey()
    {
        if (AdConsentPanel.Asking) return true;
        var c = shown;
        if (c == null || !c.IsShowing) return false;
        if (c.refs.closeButton.activeSelf) c.Close();
        else if (c.refs.collectButton.activeSelf) c.Close();
        return true;
    }

    public bool Show(AdUnit kind, Action? onEarned, Action onClosed)
    {
        if (IsShowing) return false;
        if (!SceneObject.Alive(root) && !Build()) return false;
        unit = kind;
        earned = kind == AdUnit.RewardedVideo ? onEarned : null;
        closed = onClosed;
        elapsed = 0;
        shownDigit = -1;
        reachedEnd = false;
        refs.shortTitle.SetActive(kind == AdUnit.RewardedVideo);
        refs.sponsoredTitle.SetActive(kind == AdUnit.Interstitial);
        refs.closeButton.SetActive(kind == AdUnit.RewardedVideo);
        refs.earnedLabel.SetActive(false);
        refs.collectButton.SetActive(false);
        Step(0);
        root!.SetActive(true);
        shown = this;
        return true;
    }

    /// <summary>Advances the card by <paramref name="dt"/> seconds: the bar, the countdown, the steam and, at 0, the reward.</summary>
    void Step(float dt)
    {
        elapsed += dt;
        float k = Math.Clamp(elapsed / Seconds, 0f, 1f);
        var size = refs.barFill.sizeDelta;
        // Never thinner than its rounded ends.
        size.X = BarHeight + (BarWidth - BarHeight) * k;
        refs.barFill.sizeDelta = size;
        int digit = Math.Clamp((int)MathF.Ceiling(Seconds - elapsed), 0, digits.Length - 1);
        if (digit != shownDigit)
        {
            shownDigit = digit;
            refs.countdown.text = digits[digit];
        }
        for (int i = 0; i < refs.steam.Length; i++)
        {
            float phase = (elapsed / SteamRise + i / (float)refs.steam.Length) % 1f;
            refs.steam[i].anchoredPosition = new Vector2(-60f + 60f * i + 10f * MathF.Sin(phase * 6.2832f + i), 165f + 70f * phase);
            var c = refs.steamImages[i].color;
            // In softly, out as it rises.
            c.a = 0.75f * MathF.Min(1f, phase * 4f) * (1f - phase);
            refs.steamImages[i].color = c;
        }
        if (unit == AdUnit.Interstitial && elapsed >= InterstitialCloseAfter && !refs.closeButton.activeSelf) refs.closeButton.SetActive(true);
        if (!reachedEnd && elapsed >= Seconds)
        {
            reachedEnd = true;
            if (unit == AdUnit.RewardedVideo)
            {
                refs.earnedLabel.SetActive(true);
                refs.collectButton.SetActive(true);
                var e = earned;
                earned = null;
                e?.Invoke();
            }
        }
    }

    /// <summary>The close button or Collect: the card goes and the service hears it once.</summary>
    void Close()
    {
        if (!IsShowing) return;
        root!.SetActive(false);
        if (shown == this) shown = null;
        earned = null;
        var c = closed;
        closed = null;
        c?.Invoke();
    }

    bool Build()
    {
        if (Engine.Current == null)
        {
            Log.Error("Ads: the video card has no game to show in");
            return false;
        }
        RegisterArt();
        root = new SceneObject("AdVideoCard");
        root.SetActive(false);
        Ui.Canvas(root, CanvasOrder);
        SceneObject.DontDestroyOnLoad(root);
        root.AddComponent<Ticker>().card = this;

        var backdrop = Ui.Image("Backdrop", root.transform, Vector2.Zero, Vector2.Zero, new Color(0.04f, 0.03f, 0.05f, 0.9f));
        backdrop.rectTransform.StretchToParent();
        var card = Ui.Image("Card", root.transform, Vector2.Zero, CardSize, PanelArt.Cream, "rounded");
        var t = card.transform;
        var ribbon = Ui.Image("Header", t, new Vector2(0, CardSize.Y / 2f - 70f), new Vector2(CardSize.X - 120f, 110f), PanelArt.Ribbon, "rounded");
        refs.shortTitle = PanelArt.OutlinedLabel("ShortBreak", ribbon.transform, Vector2.Zero, new Vector2(CardSize.X - 220f, 96f), "AdsLocal/ShortBreak", 60).gameObject;
        refs.sponsoredTitle = PanelArt.OutlinedLabel("SponsoredBreak", ribbon.transform, Vector2.Zero, new Vector2(CardSize.X - 220f, 96f), "AdsLocal/SponsoredBreak", 60).gameObject;

        Ui.Image("Cup", t, new Vector2(0, 60), new Vector2(300, 300), Color.white, CupSprite).raycastTarget = false;
        refs.steam = new RectTransform[3];
        refs.steamImages = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            var s = Ui.Image("Steam" + i, t, new Vector2(-60 + 60 * i, 190), new Vector2(56, 140), new Color(1f, 1f, 1f, 0f), SteamSprite);
            s.raycastTarget = false;
            refs.steam[i] = s.rectTransform;
            refs.steamImages[i] = s;
        }

        var (_, fill) = Ui.LeftFilledBar(t, new Vector2(-70, -130), new Vector2(BarWidth, BarHeight), BarHeight, new Color(0.35f, 0.2f, 0.14f, 0.22f), PanelArt.Green);
        refs.barFill = fill.rectTransform;
        var badge = Ui.Image("Countdown", t, new Vector2(BarWidth / 2f - 70f + 80f, -130), new Vector2(112, 112), PanelArt.Ink, "circle");
        badge.raycastTarget = false;
        refs.countdown = PanelArt.OutlinedLabel("Seconds", badge.transform, Vector2.Zero, new Vector2(90, 90), "5", 64, translate: false);

        var earnedLabel = PanelArt.OutlinedLabel("RewardEarned", t, new Vector2(0, -225), new Vector2(900, 84), "AdsLocal/RewardEarned", 60);
        earnedLabel.color = new Color(1f, 0.93f, 0.55f);
        refs.earnedLabel = earnedLabel.gameObject;
        var collect = Ui.Image("CollectButton", t, new Vector2(0, -315), new Vector2(380, 110), PanelArt.Green, "rounded");
        var collectButton = collect.gameObject.AddComponent<Button>();
        collectButton.targetGraphic = collect;
        collectButton.onClick.AddListener(Close);
        var collectLabel = PanelArt.OutlinedLabel("Label", collect.transform, Vector2.Zero, new Vector2(340, 90), "AdsLocal/Collect", 52);
        collectLabel.FitOnOneLine();
        refs.collectButton = collect.gameObject;

        var close = Ui.Image("CloseButton", t, new Vector2(CardSize.X / 2f - 24f, CardSize.Y / 2f - 24f), new Vector2(96, 96), PanelArt.Red, "circle");
        var closeButton = close.gameObject.AddComponent<Button>();
        closeButton.targetGraphic = close;
        closeButton.onClick.AddListener(Close);
        Ui.Image("Cross", close.transform, Vector2.Zero, new Vector2(64, 64), Color.white, PanelArt.Cross).raycastTarget = false;
        refs.closeButton = close.gameObject;
        return true;
    }

    static void RegisterArt()
    {
        PanelArt.RegisterAll();
        if (!ArtCatalogue.Has(CupSprite)) ArtCatalogue.Register(CupSprite, new SpriteDef(256, 256, DrawCup) { pixelsPerUnit = 256 });
        if (!ArtCatalogue.Has(SteamSprite)) ArtCatalogue.Register(SteamSprite, new SpriteDef(64, 160, DrawSteam) { pixelsPerUnit = 160 });
    }

    static void DrawCup(PixelCanvas c)
    {
        var outline = new Color(0.42f, 0.24f, 0.16f);
        var glaze = new Color(0.93f, 0.5f, 0.38f);
        // Saucer under the cup.
        c.FillEllipse(124, 222, 116, 26, outline);
        c.FillEllipse(124, 218, 108, 20, new Color(0.98f, 0.95f, 0.9f));
        // Handle, then the body over it.
        c.FillRing(200, 138, 40, 24, outline);
        c.FillRing(200, 138, 34, 30, glaze);
        var body = new[] { new Vector2(34, 82), new Vector2(214, 82), new Vector2(186, 200), new Vector2(62, 200) };
        c.FillPolygon(body, outline);
        var inner = new[] { new Vector2(44, 88), new Vector2(204, 88), new Vector2(180, 193), new Vector2(68, 193) };
        c.FillPolygon(inner, Paint.Linear(new Vector2(44, 0), new Vector2(204, 0), new Color(1f, 0.66f, 0.52f), glaze));
        c.FillRoundedRect(60, 130, 128, 14, 7, new Color(1f, 0.93f, 0.8f, 0.9f));
        // Rim and coffee.
        c.FillEllipse(124, 84, 92, 18, outline);
        c.FillEllipse(124, 84, 84, 13, new Color(0.45f, 0.27f, 0.15f));
        c.FillEllipse(110, 81, 34, 5, new Color(0.66f, 0.45f, 0.3f));
    }

    static void DrawSteam(PixelCanvas c)
    {
        // One soft S-shaped wisp, drawn white and tinted by the card.
        float px = 32, py = 152;
        for (int i = 1; i <= 24; i++)
        {
            float y = 152 - i * 5.8f;
            float x = 32 + 14 * MathF.Sin(i / 24f * 6.2832f);
            float w = 12 - i * 0.25f;
            c.Line(px, py, x, y, w, Color.white);
            c.FillCircle(x, y, w / 2f, Color.white);
            px = x; py = y;
        }
    }
}
