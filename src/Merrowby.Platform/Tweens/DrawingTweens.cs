/*
 * Starts tweens that drive a colour or float on a sprite renderer, text renderer or material
 * through getter and setter delegates. The colour methods go through Colour, while DOFloat does
 * the same steps itself for a single number. Both ask TweenEngine.OnObject for a tween object,
 * attach the matching pair of accessors, and wrap it in the Tween handed back. Renderer tweens run
 * on the manager that ManagerOf gives for the target; material tweens use TweenEngine.Manager.
 */
using System.Numerics;
using Merrowby.Platform.Drawing;

namespace Merrowby.Platform.Tweens;

/// <summary>Colour and alpha of sprites and text, and the named values of a material. The renderer or material is the target.</summary>
public static class DrawingTweens
{
    /// <summary>
    /// The accessors are static lambdas that get their target and key as arguments, so starting a
    /// tween creates no closure. Each casts its target, so a pair must only be attached to a tween
    /// on that type.
    /// </summary>
    private static readonly Func<object, string?, Color> spriteColor = static (o, _) => ((SpriteRenderer)o).color;
    private static readonly Action<object, string?, Color> setSpriteColor = static (o, _, c) => ((SpriteRenderer)o).color = c;
    private static readonly Func<object, string?, Color> textColor = static (o, _) => ((TextRenderer)o).color;
    private static readonly Action<object, string?, Color> setTextColor = static (o, _, c) => ((TextRenderer)o).color = c;
    /// <summary>
    /// The key is the property name here; renderer tweens pass null and their accessors ignore it.
    /// </summary>
    private static readonly Func<object, string?, Color> materialColor = static (o, k) => ((Material)o).GetColor(k!);
    private static readonly Action<object, string?, Color> setMaterialColor = static (o, k, c) => ((Material)o).SetColor(k!, c);
    private static readonly Func<object, string?, float> materialFloat = static (o, k) => ((Material)o).GetFloat(k!);
    private static readonly Action<object, string?, float> setMaterialFloat = static (o, k, v) => ((Material)o).SetFloat(k!, v);

    /// <summary>
    /// The end colour travels as a Vector4 in r, g, b, a order, and axes has one bit per component
    /// from the lowest: 0b1111 drives all four, 0b1000 only alpha.
    /// </summary>
    private static Tween Colour(TweenManager m, object obj, string? key, Color end, float duration, byte axes,
        Func<object, string?, Color> get, Action<object, string?, Color> set)
    {
        var c = TweenEngine.OnObject(m, obj, key, Plug.ObjectColor, duration, new Vector4(end.r, end.g, end.b, end.a), axes);
        c.getOC = get;
        c.setOC = set;
        return new Tween(c);
    }

    public static Tween DOColor(this SpriteRenderer r, Color endValue, float duration) =>
        Colour(TweenEngine.ManagerOf(r), r, null, endValue, duration, 0b1111, spriteColor, setSpriteColor);

    /// <summary>Only the alpha; the tint's colour is left to whoever sets it.</summary>
    public static Tween DOFade(this SpriteRenderer r, float endAlpha, float duration) =>
        Colour(TweenEngine.ManagerOf(r), r, null, new Color(0, 0, 0, endAlpha), duration, 0b1000, spriteColor, setSpriteColor);

    public static Tween DOColor(this TextRenderer t, Color endValue, float duration) =>
        Colour(TweenEngine.ManagerOf(t), t, null, endValue, duration, 0b1111, textColor, setTextColor);

    /// <summary>
    /// The zero red, green and blue are fillers that the 0b1000 mask leaves out.
    /// </summary>
    public static Tween DOFade(this TextRenderer t, float endAlpha, float duration) =>
        Colour(TweenEngine.ManagerOf(t), t, null, new Color(0, 0, 0, endAlpha), duration, 0b1000, textColor, setTextColor);

    /// <summary>A named colour of the material, such as "_MyColor".</summary>
    public static Tween DOColor(this Material m, Color endValue, string property, float duration) =>
        Colour(TweenEngine.Manager, m, property, endValue, duration, 0b1111, materialColor, setMaterialColor);

    /// <summary>A named float of the material, such as "_FillPhase".</summary>
    public static Tween DOFloat(this Material m, float endValue, string property, float duration)
    {
        // A float uses only the X component of the end value.
        var c = TweenEngine.OnObject(TweenEngine.Manager, m, property, Plug.ObjectFloat, duration, new Vector4(endValue, 0, 0, 0));
        c.getOF = materialFloat;
        c.setOF = setMaterialFloat;
        return new Tween(c);
    }
}
