using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

// The dark layer behind open panels, and the grey of a panel covered by another. What greying changes is kept
// per panel, so lightening one panel gives back that panel's own colours and taps, and no other's.
public partial class UIPanelManager
{
    public const float darkLayerAlpha = 0.7f;
    public const float darkenSeconds = 1f;
    public static readonly Color blackColorZeroAlpha = new(0, 0, 0, 0);
    public static readonly Color coveredGrey = new(0.5f, 0.5f, 0.5f, 1f);

    public Image? darkLayerImage;
    public Image? diskFullDarkLayer;

    /// <summary>What greying one panel changed: each graphic's fade colour before, and the graphics whose taps it switched off.</summary>
    sealed class Greyed
    {
        public readonly List<Graphic> graphics = new();
        public readonly List<Color> fades = new();
        public readonly List<Graphic> taps = new();
    }

    readonly Dictionary<RectTransform, Greyed> greyedPanels = new(ReferenceEqualityComparer.Instance);
    Action? hideDarkLayer;

    Image? Layer(Image? other) => other != null ? other : darkLayerImage;

    public void DarkenScreen(Image? otherDarkLayerImage)
    {
        var layer = Layer(otherDarkLayerImage);
        if (!SceneObject.Alive(layer)) return;
        TweenEngine.Kill(layer!);
        layer!.color = blackColorZeroAlpha;
        layer.gameObject.SetActive(true);
        layer.DOFade(darkLayerAlpha, darkenSeconds).SetUpdate(true);
    }

    public void LightenScreen(Image? otherDarkLayerImage)
    {
        var layer = Layer(otherDarkLayerImage);
        if (!SceneObject.Alive(layer)) return;
        TweenEngine.Kill(layer!);
        if (!layer!.gameObject.activeSelf) return;
        Action done;
        if (layer == darkLayerImage) done = hideDarkLayer ??= HideDarkLayer;
        else done = () => { if (SceneObject.Alive(layer)) layer.gameObject.SetActive(false); };
        layer.DOFade(0f, darkenSeconds).SetUpdate(true).OnComplete(done);
    }

    void HideDarkLayer()
    {
        if (!SceneObject.Alive(darkLayerImage)) return;
        darkLayerImage!.gameObject.SetActive(false);
        // Until here the faded layer still takes the taps meant for what is under it.
        Log.Info("Panels: the screen is light again");
    }

    /// <summary>Greys a covered panel over a second and makes it ignore taps.</summary>
    public void DarkenPanel(RectTransform? panel)
    {
        if (!SceneObject.Alive(panel)) return;
        bool fresh = !greyedPanels.TryGetValue(panel!, out var state);
        if (fresh)
        {
            state = new Greyed();
            greyedPanels[panel!] = state;
        }
        foreach (var g in panel!.gameObject.GetComponentsInChildren<Graphic>())
        {
            if (!g.isActiveAndEnabled) continue;
            if (fresh)
            {
                state!.graphics.Add(g);
                // A panel greyed again while it still lightens keeps the colours it was lightening to, not the grey.
                state.fades.Add(g.crossFadeTarget);
            }
            g.CrossFadeColor(coveredGrey, darkenSeconds, true, false);
            if (g.raycastTarget)
            {
                g.raycastTarget = false;
                state!.taps.Add(g);
            }
        }
    }

    /// <summary>Gives a greyed panel back its own colours over a second, and its taps at once.</summary>
    public void LightenPanel(RectTransform? panel) => Restore(panel, darkenSeconds);

    void RestoreDarkened(RectTransform panel) => Restore(panel, 0f);

    void Restore(RectTransform? panel, float seconds)
    {
        if (panel == null || !greyedPanels.Remove(panel, out var state)) return;
        for (int i = 0; i < state.graphics.Count; i++)
        {
            var g = state.graphics[i];
            if (g.IsAlive) g.CrossFadeColor(state.fades[i], seconds, true, false);
        }
        foreach (var g in state.taps) if (g.IsAlive) g.raycastTarget = true;
    }

    /// <summary>A scene change: every greyed panel gets its looks back at once.</summary>
    void ForgetDarkenedPanels()
    {
        if (greyedPanels.Count == 0) return;
        foreach (var panel in greyedPanels.Keys.ToArray()) Restore(panel, 0f);
    }

    /// <summary>Whether the panel is greyed now (tests and the back key ask).</summary>
    public bool IsPanelDarkened(RectTransform? panel) => panel != null && greyedPanels.ContainsKey(panel);
}
