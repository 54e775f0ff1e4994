using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Ui;

/// <summary>Something a canvas draws in hierarchy order (graphics, UI-hosted particles and skeletons).</summary>
internal interface IUiDrawable
{
    void DrawUi(UiDrawContext ctx);
}

/// <summary>A visible UI element: colour, tap reception, cross-fades.</summary>
public abstract class Graphic : UiBehaviour, IUiDrawable
{
    private Color colorV = Color.white;
    // The fade colour multiplies the element's own colour, so fades never overwrite what the game set.
    private Color fade = Color.white, fadeFrom = Color.white, fadeTo = Color.white;
    private float fadeTime, fadeDuration;
    private bool fadeUnscaled;
    internal bool fading;
    internal Color stateTint = Color.white;

    public virtual Color color { get => colorV; set => colorV = value; }
    public bool raycastTarget { get; set; } = true;

    /// <summary>The colour the element is drawn with before group alpha: own colour, fade and press tint.</summary>
    public Color drawColor => colorV * fade * stateTint;

    /// <summary>The colour of the current cross-fade (white when none ran).</summary>
    public Color crossFadeColor => fade;

    /// <summary>The colour the running cross-fade ends on, or the current one when none runs.</summary>
    public Color crossFadeTarget => fading ? fadeTo : fade;

    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    internal override void Register(RectTransform r) => r.graphic = this;
    internal override void Unregister(RectTransform r) { if (r.graphic == this) r.graphic = null; }

    /// <summary>Fades the draw tint toward a colour; with <paramref name="useAlpha"/> false the alpha is left alone.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB = true)
    {
        var to = fade;
        if (useRGB) { to.r = target.r; to.g = target.g; to.b = target.b; }
        if (useAlpha) to.a = target.a;
        StartFade(to, duration, ignoreTimeScale);
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var to = fade;
        to.a = alpha;
        StartFade(to, duration, ignoreTimeScale);
    }

    private void StartFade(Color to, float duration, bool unscaled)
    {
        if (duration <= 0 || owner == null)
        {
            fade = to;
            fading = false;
            return;
        }
        fadeFrom = fade;
        fadeTo = to;
        fadeTime = 0;
        fadeDuration = duration;
        fadeUnscaled = unscaled;
        if (!fading)
        {
            fading = true;
            UiSystem.Of(gameObject).AddFade(this);
        }
    }

    /// <summary>Advances the fade; false once it is done.</summary>
    internal bool StepFade(TimeState t)
    {
        if (!fading) return false;
        fadeTime += fadeUnscaled ? t.unscaledDeltaTime : t.deltaTime;
        float k = Math.Clamp(fadeTime / fadeDuration, 0f, 1f);
        fade = Color.LerpUnclamped(fadeFrom, fadeTo, k);
        if (k >= 1f) { fading = false; return false; }
        return true;
    }

    /// <summary>Whether a point in canvas world space lies on this element.</summary>
    public virtual bool Raycast(Vector2 world) => rectTransform.ContainsWorldPoint(world);

    void IUiDrawable.DrawUi(UiDrawContext ctx) => Draw(ctx);

    internal abstract void Draw(UiDrawContext ctx);

    /// <summary>Draw colour with the inherited group alpha.</summary>
    internal Color FinalColor(UiDrawContext ctx)
    {
        var c = drawColor;
        c.a *= ctx.alpha;
        return c;
    }
}

/// <summary>A sprite from the art catalogue in a UI box: simple, nine-sliced or filled (bars).</summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }

    private float fill = 1f;
    private Sprite? spriteV;

    public Sprite? sprite { get => spriteV; set => spriteV = value; }

    /// <summary>Sets the sprite by its catalogue name; an unknown name shows the "missing" art (logged once).</summary>
    public string spriteName
    {
        get => spriteV?.name ?? "";
        set => spriteV = string.IsNullOrEmpty(value) ? null : ArtCatalogue.GetOrMissing(value);
    }

    public Type type { get; set; } = Type.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Which side the fill grows from: 0 left or bottom, 1 right or top.</summary>
    public int fillOrigin { get; set; }
    public float fillAmount { get => fill; set => fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }
    public bool preserveAspect { get; set; }
    public BlendMode blendMode { get; set; } = BlendMode.Alpha;

    /// <summary>Sizes the box to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (spriteV == null) return;
        rectTransform.sizeDelta = new Vector2(spriteV.pixelWidth, spriteV.pixelHeight);
    }

    internal override void Draw(UiDrawContext ctx)
    {
        var s = spriteV ?? ctx.White;
        var r = rectTransform.rect;
        var c = FinalColor(ctx);
        if (c.a <= 0f || r.width <= 0 || r.height <= 0) return;
        var map = ctx.MapOf(transform.WorldMatrix);
        float x0 = r.xMin, y0 = r.yMin, x1 = r.xMax, y1 = r.yMax;
        if (preserveAspect && type != Type.Sliced && s.pixelHeight > 0 && s.pixelWidth > 0)
        {
            float aspect = s.pixelWidth / (float)s.pixelHeight;
            if (r.width / r.height > aspect) { float w = r.height * aspect; x0 = r.center.X - w / 2; x1 = x0 + w; }
            else { float h = r.width / aspect; y0 = r.center.Y - h / 2; y1 = y0 + h; }
        }
        if (type == Type.Sliced && s.HasBorder)
        {
            ctx.list.AddSliced(s, map, x0, y0, x1, y1, 100f / s.pixelsPerUnit, c, default, blendMode);
            return;
        }
        var uvMin = s.uvMin;
        var uvMax = s.uvMax;
        if (type == Type.Filled)
        {
            if (fill <= 0f) return;
            // Texture v runs top-down, the box bottom-up.
            if (fillMethod == FillMethod.Horizontal)
            {
                if (fillOrigin == 0) { x1 = x0 + (x1 - x0) * fill; uvMax.X = uvMin.X + (uvMax.X - uvMin.X) * fill; }
                else { x0 = x1 - (x1 - x0) * fill; uvMin.X = uvMax.X - (uvMax.X - uvMin.X) * fill; }
            }
            else
            {
                // Radial fills are drawn as vertical ones; no screen uses them as more than a bar.
                if (fillOrigin == 0) { y1 = y0 + (y1 - y0) * fill; uvMin.Y = uvMax.Y - (uvMax.Y - uvMin.Y) * fill; }
                else { y0 = y1 - (y1 - y0) * fill; uvMax.Y = uvMin.Y + (uvMax.Y - uvMin.Y) * fill; }
            }
        }
        ctx.list.AddQuad(s, map, x0, y0, x1, y1, uvMin, uvMax, c, default, blendMode);
    }
}

/// <summary>Something that limits where the elements under it draw and receive taps.</summary>
internal interface IClipper
{
    bool clipping { get; }
}

/// <summary>Clips everything under it to its box (scroll view viewports).</summary>
public sealed class RectMask2D : UiBehaviour, IClipper
{
    public bool clipping => isActiveAndEnabled;
    internal override void Register(RectTransform r) => r.clipper = this;
    internal override void Unregister(RectTransform r) { if (r.clipper == this) r.clipper = null; }
}

/// <summary>Same clipping as <see cref="RectMask2D"/>, with the option of hiding the mask's own graphic.</summary>
public sealed class Mask : UiBehaviour, IClipper
{
    public bool showMaskGraphic { get; set; } = true;
    public bool clipping => isActiveAndEnabled;
    internal override void Register(RectTransform r) => r.clipper = this;
    internal override void Unregister(RectTransform r) { if (r.clipper == this) r.clipper = null; }
}
