using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Ui;

/// <summary>
/// The one-time consent question over everything: "Ads help keep Merrowby free. May we choose ads for you?" with
/// "Yes" and "No thanks". There is no close: the question is answered, and either answer lets ads play.
/// </summary>
public sealed class AdConsentPanel : IConsentPresenter
{
    public const int CanvasOrder = AdVideoCard.CanvasOrder + 1;
    public static readonly Vector2 CardSize = new(1200, 640);

    SceneObject? root;
    Action<bool>? answered;

    public bool IsShowing => SceneObject.Alive(root) && root!.activeSelf;

    public SceneObject? Root => root;

    static readonly EngineSlot<AdConsentPanel?> askingSlot = new();
    static AdConsentPanel? asking { get => askingSlot.Value; set => askingSlot.Value = value; }

    /// <summary>The question is on screen: it must be answered, so the back key does nothing under it.</summary>
    public static bool Asking => asking != null && asking.IsShowing;

    public bool Ask(Action<bool> onAnswered)
    {
        if (IsShowing) return false;
        if (!SceneObject.Alive(root) && !Build()) return false;
        answered = onAnswered;
        root!.SetActive(true);
        asking = this;
        return true;
    }

    void Answer(bool yes)
    {
        if (!IsShowing) return;
        root!.SetActive(false);
        if (asking == this) asking = null;
        var a = answered;
        answered = null;
        a?.Invoke(yes);
    }

    bool Build()
    {
        if (Engine.Current == null)
        {
            Log.Error("Consent: the question has no game to show in");
            return false;
        }
        PanelArt.RegisterAll();
        root = new SceneObject("AdConsentPanel");
        root.SetActive(false);
        Ui.Canvas(root, CanvasOrder);
        SceneObject.DontDestroyOnLoad(root);
        var backdrop = Ui.Image("Backdrop", root.transform, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.7f));
        backdrop.rectTransform.StretchToParent();
        var card = Ui.Image("Card", root.transform, Vector2.Zero, CardSize, PanelArt.Cream, "rounded");
        var t = card.transform;
        var ribbon = Ui.Image("Header", t, new Vector2(0, CardSize.Y / 2f - 70f), new Vector2(CardSize.X - 120f, 110f), PanelArt.Ribbon, "rounded");
        PanelArt.OutlinedLabel("Title", ribbon.transform, Vector2.Zero, new Vector2(CardSize.X - 220f, 96f), "AdsLocal/ConsentTitle", 60);
        SmallPanelTemplates.Body("Question", t, new Vector2(0, 40), new Vector2(CardSize.X - 160f, 240f), "AdsLocal/ConsentQuestion", 52);
        var yes = AnswerButton("YesButton", t, new Vector2(-250, -205), PanelArt.Green, "AdsLocal/Yes");
        yes.onClick.AddListener(() => Answer(true));
        var no = AnswerButton("NoThanksButton", t, new Vector2(250, -205), new Color(0.62f, 0.56f, 0.52f), "AdsLocal/NoThanks");
        no.onClick.AddListener(() => Answer(false));
        return true;
    }

    // Plain buttons without the tap sound: the video that follows the answer starts in silence.
    static Button AnswerButton(string name, Transform parent, Vector2 pos, Color colour, string term)
    {
        var img = Ui.Image(name, parent, pos, new Vector2(420, 120), colour, "rounded");
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        PanelArt.OutlinedLabel("Label", img.transform, Vector2.Zero, new Vector2(380, 96), term, 52).FitOnOneLine();
        return b;
    }
}
