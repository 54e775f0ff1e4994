/*
 * Builds tweens for a graphic's colour, a canvas group's alpha, and a rectangle's anchored
 * position and size. Each extension method chooses an end value and a mask of the components to
 * move, then takes a pooled core through TweenEngine.OnObject, which records the component as both
 * accessor object and kill target. A matching getter and setter are attached before the core is
 * returned as a Tween. The call itself moves nothing; the manager advances the core in its frame
 * update.
 */
using System.Numerics;
using Merrowby.Platform.Ui;

namespace Merrowby.Platform.Tweens;

/// <summary>Colour and alpha of interface graphics and groups, and the place and size of interface rectangles.</summary>
public static class UiTweens
{
    /// <summary>
    /// These delegates capture nothing and get the component as an argument, so starting a tween
    /// allocates no closure. Each cast relies on being paired with the right component type; the
    /// key is null here and ignored.
    /// </summary>
    private static readonly Func<object, string?, Color> graphicColor = static (o, _) => ((Graphic)o).color;
    private static readonly Action<object, string?, Color> setGraphicColor = static (o, _, c) => ((Graphic)o).color = c;
    private static readonly Func<object, string?, float> groupAlpha = static (o, _) => ((CanvasGroup)o).alpha;
    private static readonly Action<object, string?, float> setGroupAlpha = static (o, _, v) => ((CanvasGroup)o).alpha = v;
    private static readonly Func<object, string?, Vector2> anchored = static (o, _) => ((RectTransform)o).anchoredPosition;
    private static readonly Action<object, string?, Vector2> setAnchored = static (o, _, v) => ((RectTransform)o).anchoredPosition = v;
    private static readonly Func<object, string?, Vector2> size = static (o, _) => ((RectTransform)o).sizeDelta;
    private static readonly Action<object, string?, Vector2> setSize = static (o, _, v) => ((RectTransform)o).sizeDelta = v;

    private static Tween Colour(Graphic g, Color end, float duration, byte axes)
    {
        // A live graphic uses its own engine's manager; a dead one falls back to this thread's,
        // which throws if no engine is running.
        var c = TweenEngine.OnObject(TweenEngine.ManagerOf(g), g, null, Plug.ObjectColor, duration, new Vector4(end.r, end.g, end.b, end.a), axes);
        c.getOC = graphicColor;
        c.setOC = setGraphicColor;
        return new Tween(c);
    }

    public static Tween DOColor(this Graphic g, Color endValue, float duration) => Colour(g, endValue, duration, 0b1111);

    /// <summary>
    /// Bit 3 selects w, where Colour puts alpha, so the zeros for red, green and blue are only
    /// fillers.
    /// </summary>
    public static Tween DOFade(this Graphic g, float endAlpha, float duration) => Colour(g, new Color(0, 0, 0, endAlpha), duration, 0b1000);

    public static Tween DOFade(this CanvasGroup g, float endAlpha, float duration)
    {
        var c = TweenEngine.OnObject(TweenEngine.ManagerOf(g), g, null, Plug.ObjectFloat, duration, new Vector4(endAlpha, 0, 0, 0));
        c.getOF = groupAlpha;
        c.setOF = setGroupAlpha;
        return new Tween(c);
    }

    /// <summary>
    /// The getter and setter must address the same property, since both serve one tween.
    /// </summary>
    private static Tween Rect(RectTransform rt, Vector2 end, float duration, byte axes, bool snapping,
        Func<object, string?, Vector2> get, Action<object, string?, Vector2> set)
    {
        var c = TweenEngine.OnObject(TweenEngine.ManagerOf(rt), rt, null, Plug.ObjectVector2, duration, new Vector4(end, 0, 0), axes);
        c.getOV2 = get;
        c.setOV2 = set;
        c.snapping = snapping;
        return new Tween(c);
    }

    public static Tween DOAnchorPos(this RectTransform rt, Vector2 endValue, float duration, bool snapping = false) =>
        Rect(rt, endValue, duration, 0b1111, snapping, anchored, setAnchored);

    public static Tween DOAnchorPosX(this RectTransform rt, float endValue, float duration, bool snapping = false) =>
        Rect(rt, new Vector2(endValue, 0), duration, 0b0001, snapping, anchored, setAnchored);

    /// <summary>
    /// For an endValue of 120 the end is (0, 120) and the mask 0b0010 picks y; the 0 is not a
    /// target for x.
    /// </summary>
    public static Tween DOAnchorPosY(this RectTransform rt, float endValue, float duration, bool snapping = false) =>
        Rect(rt, new Vector2(0, endValue), duration, 0b0010, snapping, anchored, setAnchored);

    public static Tween DOSizeDelta(this RectTransform rt, Vector2 endValue, float duration, bool snapping = false) =>
        Rect(rt, endValue, duration, 0b1111, snapping, size, setSize);
}
