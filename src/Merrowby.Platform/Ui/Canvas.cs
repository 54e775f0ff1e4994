using System.Numerics;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Ui;

/// <summary>Base of the UI components: they live on an object with a <see cref="RectTransform"/> (added when missing).</summary>
public abstract class UiBehaviour : Component
{
    private RectTransform? rt;

    public RectTransform rectTransform
    {
        get
        {
            if (rt == null || !rt.IsAlive)
            {
                rt = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
                Attach(rt);
            }
            return rt;
        }
    }

    internal void Attach(RectTransform r)
    {
        rt = r;
        Register(r);
    }

    /// <summary>Stores the component on its rectangle's companion slots so the frame walk finds it without searching.</summary>
    internal virtual void Register(RectTransform r) { }
    internal virtual void Unregister(RectTransform r) { }

    public override void Awake() { _ = rectTransform; }

    public override void OnDestroy()
    {
        if (rt != null) Unregister(rt);
    }
}

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// A surface of UI drawn after the world. A root canvas in screen space covers the window: its units are reference
/// pixels scaled by its <see cref="CanvasScaler"/>, and its world coordinates are window pixels (origin bottom left).
/// A nested canvas that overrides sorting draws separately at its own order; a world-space canvas sits in the scene.
/// </summary>
public sealed class Canvas : UiBehaviour
{
    private int order;
    private string layerName = "UI";
    private bool overrideSortingFlag;
    internal int registeredOrder;

    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder { get => order; set => order = value; }
    public string sortingLayerName { get => layerName; set => layerName = string.IsNullOrEmpty(value) ? "UI" : value; }
    public bool overrideSorting { get => overrideSortingFlag; set => overrideSortingFlag = value; }
    public int sortingLayerID => Drawing.SortingLayer.GetLayerValueFromName(layerName);

    /// <summary>The camera that maps a world-space canvas to the screen (the main camera when unset).</summary>
    public Drawing.Camera? worldCamera { get; set; }

    /// <summary>Reference pixels to window pixels; set by the scaler of a root canvas.</summary>
    public float scaleFactor { get; set; } = 1f;

    /// <summary>Pixel size of the window area this canvas covers (whole window on the desktop).</summary>
    public Vector2 pixelSize { get; private set; }

    /// <summary>The canvas at the top of this one's hierarchy.</summary>
    public Canvas rootCanvas
    {
        get
        {
            Canvas c = this;
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var o = t.gameObject.GetComponent<Canvas>();
                if (o != null) c = o;
            }
            return c;
        }
    }

    public bool isRootCanvas => rootCanvas == this;

    /// <summary>Whether this canvas draws as its own surface (root, or nested with its own sorting).</summary>
    internal bool IsSurface => isRootCanvas || overrideSortingFlag;

    internal override void Register(RectTransform r) => r.canvasHere = this;
    internal override void Unregister(RectTransform r) { if (r.canvasHere == this) r.canvasHere = null; }

    public override void OnEnable() => UiSystem.Of(gameObject).AddCanvas(this);
    public override void OnDisable() => UiSystem.Of(gameObject).RemoveCanvas(this);

    /// <summary>Sizes a root screen canvas to the window; called every frame before layout.</summary>
    internal void FitScreen(int width, int height)
    {
        pixelSize = new Vector2(width, height);
        if (!isRootCanvas || renderMode == RenderMode.WorldSpace) return;
        var scaler = gameObject.GetComponent<CanvasScaler>();
        float s = scaler != null && scaler.enabled ? scaler.ComputeScale(width, height) : 1f;
        if (!(s > 0) || float.IsInfinity(s)) s = 1f;
        scaleFactor = s;
        var t = transform;
        var wanted = new Vector3(s, s, 1);
        if (t.localScale != wanted) t.localScale = wanted;
        rectTransform.pivot = new Vector2(0.5f, 0.5f);
        rectTransform.SetDriven(Vector2.Zero, Vector2.Zero, new Vector2(width * 0.5f, height * 0.5f), new Vector2(width / s, height / s));
    }

    /// <summary>Runs layout on every canvas at once (the complete bank does this before showing its rows).</summary>
    public static void ForceUpdateCanvases()
    {
        var e = Engine.Current;
        if (e != null) UiSystem.For(e).UpdateLayout();
    }
}

/// <summary>Scales a root canvas laid out against a reference resolution to the window.</summary>
public sealed class CanvasScaler : Component
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution { get; set; } = new(1920, 1080);
    /// <summary>0 follows the width, 1 the height, in between a blend on a logarithmic scale.</summary>
    public float matchWidthOrHeight { get; set; }
    public float scaleFactor { get; set; } = 1f;

    public float ComputeScale(int width, int height)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || width <= 0 || height <= 0) return 1f;
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        float lw = MathF.Log2(width / referenceResolution.X);
        float lh = MathF.Log2(height / referenceResolution.Y);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }
}

/// <summary>Fades, disables or lets taps through a whole subtree.</summary>
public sealed class CanvasGroup : UiBehaviour
{
    public float alpha { get; set; } = 1f;
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    public bool ignoreParentGroups { get; set; }

    internal override void Register(RectTransform r) => r.group = this;
    internal override void Unregister(RectTransform r) { if (r.group == this) r.group = null; }
}
