using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>
/// The guided lessons' widgets, drawn in code: the text box with its OK, the dark and the clear layers that catch
/// taps, the skip button, the marker with its arrow and the arrow over the counter.
/// </summary>
public static class TutorialWidgets
{
    public const string TransparentLayerAddress = "Panels/TutorialTransparentLayer", DarkLayerAddress = "Panels/TutorialDarkLayer",
        BoxAddress = "Panels/TutorialBox", SkipAddress = "Panels/SkipTutorial";
    public const string ArrowSprite = "tutorial_arrow";

    // Above every cafe panel (the list sits at 55) and below the shared top canvas (100). The raised targets
    // sit between the layers and the marker.
    public const int TransparentLayerOrder = 88, DarkLayerOrder = 89, MarkerOrder = 92, BoxOrder = 93, SkipOrder = 94;
    public const float DarkLayerAlpha = 0.6f;
    public static readonly Vector2 BoxSize = new(760, 250), ArrowSize = new(110, 130), OkSize = new(200, 90);
    static readonly Color BoxColor = new(1f, 0.97f, 0.9f), BoxEdge = new(0.86f, 0.45f, 0.38f);

    public static void Register()
    {
        RegisterArt();
        Templates.Register(TransparentLayerAddress, () => Layer("TransparentLayerTutorial", TransparentLayerOrder, new Color(0, 0, 0, 0)));
        Templates.Register(DarkLayerAddress, () => Layer("DarkLayerTutorial", DarkLayerOrder, new Color(0, 0, 0, DarkLayerAlpha)));
        Templates.Register(BoxAddress, BuildBox);
        Templates.Register(SkipAddress, BuildSkip);
    }

    public static void RegisterArt()
    {
        if (ArtCatalogue.Has(ArrowSprite)) return;
        ArtCatalogue.Register(ArrowSprite, new SpriteDef(128, 150, DrawArrow) { pixelsPerUnit = 128 });
    }

    /// <summary>A fat arrow pointing down, gold with a dark rim so it reads over the cafe and over the dark layer.</summary>
    static void DrawArrow(PixelCanvas c)
    {
        Span<Vector2> outer = stackalloc Vector2[]
        {
            new(36, 4), new(92, 4), new(92, 70), new(124, 70), new(64, 146), new(4, 70), new(36, 70),
        };
        Span<Vector2> inner = stackalloc Vector2[]
        {
            new(44, 12), new(84, 12), new(84, 78), new(108, 78), new(64, 134), new(20, 78), new(44, 78),
        };
        c.FillPolygon(outer, new Color(0.35f, 0.18f, 0.08f));
        c.FillPolygon(inner, new Color(1f, 0.8f, 0.2f));
    }

    static SceneObject Root(string name, int order)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>();
        var canvas = o.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = order;
        return o;
    }

    /// <summary>A full-screen sheet whose button reports OK.</summary>
    static SceneObject Layer(string name, int order, Color color)
    {
        var root = Root(name, order);
        root.GetComponent<RectTransform>()!.StretchToParent();
        var img = root.AddComponent<Image>();
        img.color = color;
        var b = root.AddComponent<Button>();
        b.targetGraphic = img;
        root.SetActive(false);
        return root;
    }

    static SceneObject BuildBox()
    {
        var root = Root("TutorialBoxCanvas", BoxOrder);
        var rrt = root.GetComponent<RectTransform>()!;
        rrt.StretchToParent();
        var edge = Ui.Image("TutorialBox", root.transform, Vector2.Zero, BoxSize + new Vector2(12, 12), BoxEdge, "rounded");
        var back = Ui.Image("Back", edge.transform, Vector2.Zero, BoxSize, BoxColor, "rounded");
        back.raycastTarget = false;
        var text = Ui.Label("Text", edge.transform, new Vector2(0, 46), BoxSize - new Vector2(60, 120), "", 38, PanelArt.Ink, translate: false);
        text.enableAutoSizing = true;
        text.fontSizeMin = 22;
        text.fontSizeMax = 38;
        text.raycastTarget = false;
        var ok = Ui.Button("OK", edge.transform, new Vector2(0, -BoxSize.Y / 2 + OkSize.Y / 2 + 16), OkSize, PanelArt.Green, "Tutorial/OK");
        var holder = root.AddComponent<TutorialBoxAccessor>();
        holder.tutorialBox = edge.rectTransform;
        holder.tutorialText = text;
        holder.acceptTutorialButton = ok;
        holder.okButtonRectTransform = ok.GetComponent<RectTransform>();
        edge.gameObject.SetActive(false);
        return root;
    }

    static SceneObject BuildSkip()
    {
        var root = Root("SkipTutorialCanvas", SkipOrder);
        root.GetComponent<RectTransform>()!.StretchToParent();
        var b = Ui.Button("SkipTutorial", root.transform, Vector2.Zero, new Vector2(240, 90), PanelArt.Ribbon, "Tutorial/Skip");
        var rt = b.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(1, 1);
        rt.anchoredPosition = new Vector2(-40, -40);
        b.gameObject.SetActive(false);
        return root;
    }

    /// <summary>A marker under the target: its own canvas above the raised targets, and the arrow, hidden.</summary>
    public static MetagameTutorialInfo BuildMarker(Transform parent)
    {
        RegisterArt();
        var o = new SceneObject("MetagameTutorialInfo", parent);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = Vector2.Zero;
        var canvas = o.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = MarkerOrder;
        var arrow = Ui.Image("Arrow", o.transform, Vector2.Zero, ArrowSize, Color.white, ArrowSprite);
        arrow.raycastTarget = false;
        arrow.gameObject.SetActive(false);
        var info = o.AddComponent<MetagameTutorialInfo>();
        info.arrow = arrow.rectTransform;
        info.canvas = canvas;
        info.box = rt;
        return info;
    }

    /// <summary>The world arrow over the counter, above every cafe sprite.</summary>
    public static Transform BuildChangeObjectArrow()
    {
        RegisterArt();
        var o = new SceneObject("ChangeAspectTutorialArrow");
        var r = o.AddComponent<SpriteRenderer>();
        r.spriteName = ArrowSprite;
        r.sortingOrder = 5 * SortingOrderCalculator.sumFactor;
        o.SetActive(false);
        return o.transform;
    }
}
