using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>The roadmap's widgets on its event panel: the steps, the progress bar with its ticks and what the art skins.</summary>
public sealed class RoadmapPanelAccessor : PanelHolder
{
    public List<RoadmapDeal> roadmapDeals = new();
    /// <summary>One per step, shown once the step is claimed; placed along the bar from its left end.</summary>
    public List<RectTransform> levelTicks = new();
    public RectTransform? fillBar;
    public CanvasGroup? canvasGroup;
    public List<TextLabel> levelTexts = new(), collectedTexts = new();
    public List<Image> miniHeaders = new(), miniPopUps = new(), miniPopUpMasks = new();
    public Image? firstMiniPopUpDeco, lastMiniPopUpDeco;

    public override void ClearLists()
    {
        roadmapDeals.Clear();
        levelTicks.Clear();
        levelTexts.Clear();
        collectedTexts.Clear();
        miniHeaders.Clear();
        miniPopUps.Clear();
        miniPopUpMasks.Clear();
    }
}
