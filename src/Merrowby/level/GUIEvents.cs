using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// The level scene's own panels and the handlers of their buttons: settings, exit, buying a power-up, giving up,
/// the endless-lives gift, the missed power-up lessons, the power-up hint and the skip of the celebration.
/// Every panel goes through the panel stack when there is one; a level run on its own shows them directly.
/// </summary>
public partial class GUIEvents : Component
{
    public const int CanvasOrder = 62;
    public const float GuardSeconds = 0.5f;

    static readonly EngineSlot<GUIEvents?> InstanceSlot = new();
    public static GUIEvents? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    internal LevelManager level = null!;
    internal readonly LevelLeaving leaving = new();
    private RectTransform root = null!;
    private Image dark = null!;

    public static GUIEvents Create(LevelManager lm)
    {
        var go = new SceneObject("GUIEvents");
        Ui.Canvas(go, CanvasOrder);
        var g = go.AddComponent<GUIEvents>();
        g.level = lm;
        g.Build(go.GetComponent<RectTransform>()!);
        return g;
    }

    /// <summary>The level's seams lead here while a level scene lives.</summary>
    public static void Wire()
    {
        PowerUpHooks.ShowPowerUpTutorial = static type =>
        {
            if (Live is { } g) { if (type == PowerUpType.HAMMER) g.ShowHammerTutorial(); else if (type == PowerUpType.HAND) g.ShowHandTutorial(); }
        };
        LevelScreens.ShowPowerUpTip = static () => Live?.ShowPowerUpTip();
        UIPanelManager.OpenLevelExitPanel = static () =>
        {
            if (Live is { } g) g.OpenExitPanel(true);
            else LevelScreens.ToCafe();
        };
    }

    /// <summary>The instance while it lives.</summary>
    public static GUIEvents? Live => Instance != null && Instance.IsAlive ? Instance : null;

    public override void OnEnable()
    {
        if (Live == null || Instance == this)
        {
            Instance = this;
            settingsPanelCanBeOpened = true;
            settingsOpeningOrClosing = false;
        }
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private void Build(RectTransform r)
    {
        root = r;
        root.anchorMin = Vector2.Zero;
        root.anchorMax = Vector2.One;
        root.sizeDelta = Vector2.Zero;
        PanelArt.RegisterAll();
        dark = Ui.Image("Dark", root.transform, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.7f));
        dark.rectTransform.StretchToParent();
        dark.gameObject.SetActive(false);
        BuildSettings();
        BuildExit();
        BuildBuyCard();
        BuildGift();
    }

    internal ILevelSession Session => new LiveLevelSession(level);

    // ---- opening and closing -------------------------------------------------------------------

    /// <summary>Through the stack (darkened, counted as asked, closed by the back key through
    /// <paramref name="back"/>); without a stack, shown over this canvas' own dark layer.</summary>
    private void Open(RectTransform panel, bool counted, Action back, bool darken = true)
    {
        var ui = UIPanelManager.manager;
        if (ui == null || !ui.IsAlive)
        {
            if (darken) dark.gameObject.SetActive(true);
            if (!panel.gameObject.activeSelf && counted) level.PanelOpened();
            panel.gameObject.SetActive(true);
            panel.transform.SetAsLastSibling();
            return;
        }
        if (ui.IsOpened(panel)) return;
        ui.RegisterClose(panel, back);
        if (darken) ui.OpenPanel(panel, counted);
        else ui.OpenPanelTween(panel, false, counted);
    }

    private void Close(RectTransform panel, bool counted)
    {
        var ui = UIPanelManager.manager;
        if (ui == null || !ui.IsAlive)
        {
            if (panel.gameObject.activeSelf && counted) level.PanelClosed();
            panel.gameObject.SetActive(false);
            if (!AnyDarkPanelShown()) dark.gameObject.SetActive(false);
            return;
        }
        if (!ui.IsOpened(panel)) { panel.gameObject.SetActive(false); return; }
        ui.ClosePanelTween(panel, false, counted, false);
        var top = ui.LastOpenedPanel();
        if (top != null) ui.LightenPanel(top);
        else ui.LightenScreen(null);
    }

    private bool AnyDarkPanelShown() =>
        exitRectTransform.gameObject.activeSelf || buyPowerUpsRectTransform.gameObject.activeSelf || infiniteLifesGiftPanel.gameObject.activeSelf
        || hammerTutorialPanel.gameObject.activeSelf || handTutorialPanel.gameObject.activeSelf;

    private static bool Shown(RectTransform? panel) => panel != null && panel.IsAlive && panel.gameObject.activeSelf;

    // ---- small builders ------------------------------------------------------------------------

    private static TextLabel Text(string name, Transform parent, Vector2 at, Vector2 size, string term, float fontSize, bool translate = true)
    {
        var l = Ui.Label(name, parent, at, size, term, fontSize, PanelArt.Ink, translate);
        l.raycastTarget = false;
        l.enableAutoSizing = true;
        l.fontSizeMin = fontSize * 0.5f;
        l.fontSizeMax = fontSize;
        return l;
    }

    /// <summary>A translated text with parameters, or the fallback when the term has no translation.</summary>
    internal static string Term(string term, string fallback, string? name = null, string? value = null) =>
        (name == null ? Merrowby.Platform.Localisation.Localization.Translate(term)
            : Merrowby.Platform.Localisation.Localization.Translate(term, new Dictionary<string, string> { [name] = value ?? "" })) ?? fallback;
}
