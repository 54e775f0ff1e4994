/*
 * Holds the widgets of the panel for a product in progress, including separate object groups for
 * when it can and cannot be accelerated. The progress bars are lists, which the base's OnDestroy
 * empties through ClearLists.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

public sealed class ElaborateProductPanelAccessor : PanelHolder
{
    public RectTransform? elaborateProductRectTransform;
    public TextLabel? accelerateCost;
    public LocalizedText? productName;
    public SceneObject? canBeAccelerated, cannotBeAccelerated, closeElaborateProductPanel;
    /// <summary>The bar groups of products of one, two and three levels.</summary>
    public List<SceneObject> levelProgressGOS = new();
    /// <summary>Each group's filled segments, in order.</summary>
    public List<SceneObject> oneLevelFilledBar = new(), twoLevelsFilledBars = new(), threeLevelsFilledBars = new();
    public List<TextLabel> progressTexts = new();
    public Image? productInProgressImage;
    public Button? closeElaborateProductPanelButton, accelerateProductButton, playButtonCanBeAccelerated, playButtonCannotBeAccelerated;

    public override void ClearLists()
    {
        levelProgressGOS.Clear();
        // The segment lists are independent of the group list above, so each needs its own Clear;
        // emptying the groups alone would leave the segments referenced.
        oneLevelFilledBar.Clear();
        twoLevelsFilledBars.Clear();
        threeLevelsFilledBars.Clear();
        progressTexts.Clear();
    }
}
