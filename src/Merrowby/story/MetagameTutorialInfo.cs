using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>The marker a lesson hangs on its target: a bobbing arrow on a canvas of its own.</summary>
public sealed class MetagameTutorialInfo : Component
{
    public RectTransform? box;
    public TextLabel? tutorialText;
    public RectTransform? arrow;
    public Canvas? canvas;
}
