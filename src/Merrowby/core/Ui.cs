using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Text;
using Merrowby.Platform.Ui;

/// <summary>Small helpers that build UI elements in code.</summary>
public static class Ui
{
    /// <summary>The panels' answer to a tap on a button (its sound, its focus); the panel manager fills it in.</summary>
    static readonly EngineSlot<Action<Button, bool>> AcknowledgeTapSlot = new(() => static (_, _) => { });
    public static Action<Button, bool> AcknowledgeTap { get => AcknowledgeTapSlot.Value; set => AcknowledgeTapSlot.Value = value; }

    public static Canvas Canvas(SceneObject o, int order)
    {
        o.AddComponent<RectTransform>();
        var c = o.AddComponent<Canvas>();
        c.sortingOrder = order;
        o.AddComponent<CanvasScaler>();
        o.AddComponent<CanvasScalerAdapter>();
        return c;
    }

    public static RectTransform Element(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    /// <summary>Makes <paramref name="view"/> a clipped vertical list; its content is top-anchored and as wide as the view.</summary>
    public static ScrollRect VerticalList(SceneObject view, string contentName, float contentHeight, out RectTransform content)
    {
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        content = Element(contentName, view.transform, Vector2.Zero, Vector2.Zero);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, contentHeight);
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        return scroll;
    }

    public static Image Image(string name, Transform parent, Vector2 pos, Vector2 size, Color color, string sprite = "white")
    {
        var img = Element(name, parent, pos, size).gameObject.AddComponent<Image>();
        img.spriteName = sprite;
        if (sprite == "rounded") img.type = Merrowby.Platform.Ui.Image.Type.Sliced;
        img.color = color;
        return img;
    }

    /// <summary>A rounded bar whose fill grows from its left edge (set the fill's width); neither takes taps.</summary>
    public static (Image back, Image fill) LeftFilledBar(Transform parent, Vector2 pos, Vector2 size, float fillWidth, Color back, Color fill)
    {
        var bar = Image("Bar", parent, pos, size, back, "rounded");
        bar.raycastTarget = false;
        var f = Image("Fill", bar.transform, Vector2.Zero, new Vector2(fillWidth, size.Y), fill, "rounded");
        f.raycastTarget = false;
        var frt = f.rectTransform;
        frt.anchorMin = frt.anchorMax = frt.pivot = new Vector2(0, 0.5f);
        frt.anchoredPosition = Vector2.Zero;
        return (bar, f);
    }

    public static TextLabel Label(string name, Transform parent, Vector2 pos, Vector2 size, string term, float fontSize, Color color, bool translate = true)
    {
        var rt = Element(name, parent, pos, size);
        var label = rt.gameObject.AddComponent<TextLabel>();
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = TextAlignment.Center;
        if (translate) rt.gameObject.AddComponent<LocalizedText>().term = term;
        else label.text = term;
        return label;
    }

    /// <summary>A labelled button whose every tap gives its sound ("close" for closing buttons) and locks it for half a second.</summary>
    public static Button Button(string name, Transform parent, Vector2 pos, Vector2 size, Color color, string term, bool closing = false)
    {
        var img = Image(name, parent, pos, size, color, "rounded");
        var b = Acknowledged(img.gameObject.AddComponent<Button>(), closing);
        b.targetGraphic = img;
        // A little inside the button, on one line, shrinking for a long translation.
        var label = Label("Label", img.transform, Vector2.Zero, Vector2.Max(size - new Vector2(24, 10), size * 0.6f), term, size.Y * 0.42f, Color.white);
        label.raycastTarget = false;
        label.FitOnOneLine();
        return b;
    }

    /// <summary>
    /// Puts the tap acknowledgement ahead of every other listener of the button, so a double tap acts once
    /// whatever the button does.
    /// </summary>
    public static Button Acknowledged(Button b, bool closing = false)
    {
        b.onClick.AddListener(() => AcknowledgeTap(b, closing));
        return b;
    }
}
