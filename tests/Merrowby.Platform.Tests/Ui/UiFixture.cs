/*
 * Gives the UI tests a headless window with a scaled canvas, and helpers that place elements,
 * images and buttons on it. The constructor creates the host before the canvas, and tests then
 * hang elements under Canvas and drive input through Host.
 */
using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

namespace Merrowby.Platform.Tests.Ui;

/// <summary>A headless window with a 1920x1080 reference canvas (the window is 1280x720, so one UI unit is 2/3 px).</summary>
internal sealed class UiFixture
{
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;

    public UiFixture(int width = 1280, int height = 720, int order = 0)
    {
        Host = HeadlessHost.Create(width: width, height: height);
        Canvas = MakeCanvas("Canvas", order);
    }

    public Canvas MakeCanvas(string name, int order)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>();
        var c = o.AddComponent<Canvas>();
        c.sortingOrder = order;
        o.AddComponent<CanvasScaler>();
        // Updates now, so scaleFactor can be read without stepping a frame. The call binds to the
        // type, not the field of the same name, which is still null during construction.
        Canvas.ForceUpdateCanvases();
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

    public static Image ImageAt(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var rt = Element(name, parent, pos, size);
        return rt.gameObject.AddComponent<Image>();
    }

    public Button ButtonAt(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var img = ImageAt(name, parent, pos, size);
        return img.gameObject.AddComponent<Button>();
    }

    /// <summary>Window pixel of a canvas point given in reference units from the canvas centre.</summary>
    public Vector2 Screen(Vector2 uiFromCentre)
    {
        // On the default window (150, 0) becomes (640 + 100, 360) = (740, 360).
        var s = Canvas.scaleFactor;
        return new Vector2(Host.Engine.Screen.width / 2f, Host.Engine.Screen.height / 2f) + uiFromCentre * s;
    }

    /// <summary>
    /// Needs no scaling, because world positions on a screen canvas already are window pixels.
    /// </summary>
    public Vector2 ScreenOf(RectTransform rt) { var c = rt.worldCenter; return new Vector2(c.X, c.Y); }
}
