/*
 * Puts an event's art and text keys onto the widgets of its loaded panel. PanelLoaded calls
 * ProcessPanelArt and then ProcessPanelTranslations; the first hides decorations without a usable
 * drawing before it sets sprites, colours, curves and placement. The static helpers accept missing
 * widgets and skip values that count as unset. The outline and underlay helpers are used later, by
 * PreparePanelBeforeOpening.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

// The panel dressed from the event's art, once when it loads: what the art leaves out keeps the panel's own.
public partial class LiveOp
{
    public virtual void ProcessPanelArt(LiveOpPanelAccessor h)
    {
        var art = liveOpArt;
        if (art != null && SceneObject.Alive(h.particleSystem)) h.particleSystem!.SetActive(art.hasParticleSystem);
        // With no art at all these seven names are null and all seven widgets are hidden. The
        // background and the close button are not among them and keep the template's look.
        DisableIfNonSpecified(h.header, art?.header);
        DisableIfNonSpecified(h.topLeftDeco, art?.topLeftDeco);
        DisableIfNonSpecified(h.topRightDeco, art?.topRightDeco);
        DisableIfNonSpecified(h.bottomLeftDeco, art?.bottomLeftDeco);
        DisableIfNonSpecified(h.bottomRightDeco, art?.bottomRightDeco);
        DisableIfNonSpecified(h.topDeco, art?.topDeco);
        DisableIfNonSpecified(h.bottomDeco, art?.bottomDeco);
        if (art == null) return;

        SetSprite(h.popUp, art.popUp, false);
        SetSprite(h.header, art.header, false);
        SetSprite(h.closeButtonImage, art.closeButton, false);
        // The corners take the size of their drawing; the background, header, close button and
        // bands keep the template's rectangle.
        SetSprite(h.topLeftDeco, art.topLeftDeco, true);
        SetSprite(h.topRightDeco, art.topRightDeco, true);
        SetSprite(h.bottomLeftDeco, art.bottomLeftDeco, true);
        SetSprite(h.bottomRightDeco, art.bottomRightDeco, true);
        // A record's single drawing in a band slot keeps its shape instead of stretching across the band.
        if (SetSprite(h.topDeco, art.topDeco, false)) h.topDeco!.preserveAspect = true;
        if (SetSprite(h.bottomDeco, art.bottomDeco, false)) h.bottomDeco!.preserveAspect = true;
        // An unreadable colour keeps the template's own; the content check names it.
        if (h.popUp != null) h.popUp.color = LiveOpArt.ColorOr(art.popUpColor, h.popUp.color);
        if (h.header != null) h.header.color = LiveOpArt.ColorOr(art.headerColor, h.header.color);
        if (h.closeButtonImage != null) h.closeButtonImage.color = LiveOpArt.ColorOr(art.closeButtonColor, h.closeButtonImage.color);

        // Only the first and last entries count: three colours A, B, C run from A to C, and a
        // single one fills both ends. If either is unreadable, the title keeps its own colouring.
        if (h.title != null && art.titleColorGradient.Count > 0 &&
            LiveOpArt.TryColor(art.titleColorGradient[0], out var top) && LiveOpArt.TryColor(art.titleColorGradient[^1], out var bottom))
        {
            h.title.gradient = true;
            h.title.gradientStart = top;
            h.title.gradientEnd = bottom;
        }
        if (h.description != null) h.description.color = LiveOpArt.ColorOr(art.descriptionColor, h.description.color);
        // Both titles follow the same curve and scale.
        SetTextCurve(h.warpTitle, art.titleCurve, art.curveScale);
        SetTextCurve(h.warpBeneathTitle, art.titleCurve, art.curveScale);
        if (h.title != null)
        {
            SetPosition(h.title.rectTransform, art.titlePosition);
            SetRotation(h.title.rectTransform, art.titleRotation);
            SetSize(h.title.rectTransform, art.titleSize);
        }
        if (h.beneathTitle != null)
        {
            SetPosition(h.beneathTitle.rectTransform, art.beneathTitlePosition);
            SetRotation(h.beneathTitle.rectTransform, art.beneathTitleRotation);
            SetSize(h.beneathTitle.rectTransform, art.beneathTitleSize);
        }
    }

    public virtual void ProcessPanelTranslations(LiveOpPanelAccessor h)
    {
        var info = liveOpInfo;
        SetTerm(h.title, info.titleLocalizationKey);
        // Without a key of its own the lower title shows the main title's term.
        SetTerm(h.beneathTitle, info.beneathTitleLocalizationKey.Length > 0 ? info.beneathTitleLocalizationKey : info.titleLocalizationKey);
        SetTerm(h.description, info.descriptionLocalizationKey);
    }

    static void SetTerm(TextLabel? label, string term)
    {
        if (label == null) return;
        // Reuses the component a template already carries, so a label does not end up with two of
        // them setting its text.
        var t = label.GetComponent<LocalizedText>() ?? label.gameObject.AddComponent<LocalizedText>();
        t.target = label;
        t.term = term;
    }

    /// <summary>A sprite the catalogue does not know counts as none, so the widget keeps its look.</summary>
    static bool Known(string? sprite) => !string.IsNullOrEmpty(sprite) && ArtCatalogue.Has(sprite);

    /// <summary>
    /// True only when the sprite was really set; the band decorations use this to decide whether to
    /// keep the drawing's shape.
    /// </summary>
    public static bool SetSprite(Image? image, string? sprite, bool setNativeSize)
    {
        if (image == null || !Known(sprite)) return false;
        image.spriteName = sprite!;
        if (setNativeSize) image.SetNativeSize();
        return true;
    }

    public static void DisableIfNonSpecified(Graphic? widget, string? sprite)
    {
        if (widget == null || Known(sprite)) return;
        // An empty name is how a record leaves a piece out, so it hides quietly; a name the
        // catalogue lacks is logged as well.
        if (!string.IsNullOrEmpty(sprite)) Log.Error($"Live events: the art names an unknown drawing \"{sprite}\"; its decoration is hidden");
        widget.gameObject.SetActive(false);
    }

    public static void SetTextCurve(LiveOpTitleWarp? warp, List<float>? curve, float curveScale)
    {
        if (warp == null || curve == null || curve.Count == 0) return;
        // A scale of 0 counts as unset and keeps the warp's own.
        warp.SetCurve(curve, curveScale != 0 ? curveScale : warp.curveScale);
    }

    public static void SetPosition(RectTransform? rt, Vector2 position)
    {
        // (0, 0.5) has a squared length of 0.25 and is applied; (0, 0) keeps the template's place,
        // so art cannot ask for the exact origin.
        if (rt != null && position.LengthSquared() >= 1e-10f) rt.anchoredPosition = position;
    }

    public static void SetRotation(RectTransform? rt, float rotation)
    {
        if (rt != null && rotation != 0) rt.transform.localEulerAngles = new Vector3(0, 0, rotation);
    }

    public static void SetSize(RectTransform? rt, Vector2 size)
    {
        // The two parts are set together: (300, 0) passes the test and also sets the height part
        // to 0, so a record should give both.
        if (rt != null && size.LengthSquared() >= 1e-10f) rt.sizeDelta = size;
    }

    public static void SetTextMaterialOutlineColor(TextLabel? text, string colourText)
    {
        // Unlike the underlay, a fully transparent colour is applied here, so the default
        // "#00000000" makes the outline transparent.
        if (text == null || !LiveOpArt.TryColor(colourText, out var colour)) return;
        text.outlineColor = colour;
        text.ForceMeshUpdate();
    }

    public static void SetTextMaterialUnderlayColor(TextLabel? text, string colourText)
    {
        // A colour with zero alpha, such as the default "#00000000", leaves the label's underlay
        // as it was instead of switching it on.
        if (text == null || !LiveOpArt.TryColor(colourText, out var colour) || colour.a <= 0) return;
        text.underlay = true;
        text.underlayColor = colour;
        text.ForceMeshUpdate();
    }
}
