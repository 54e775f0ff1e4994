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

    public void DarkenScreen(Image? otherDarkLayerImage) => panels.DarkenScreen(otherDarkLayerImage);

    public void LightenScreen(Image? otherDarkLayerImage) => panels.LightenScreen(otherDarkLayerImage);

    public void DarkenPanel(RectTransform? panel) => panels.DarkenPanel(panel);

    public void LightenPanel(RectTransform? panel) => panels.LightenPanel(panel);

    public bool IsPanelDarkened(RectTransform? panel) => panels.IsPanelDarkened(panel);
}
