/*
 * Collects the level panel's widgets: goals, day progress, booster slots, availability bubbles and
 * the booster streak bar. Repeated widgets are kept in lists that the builder fills, and single
 * ones in nullable fields. When the holder is destroyed, the base calls ClearLists, which empties
 * the lists but leaves the single references as they are.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

public sealed class LevelPanelAccessor : PanelHolder
{
    public RectTransform? levelPanelRectTransform;
    /// <summary>
    /// UIPanelManager has fields of the same names, and its ClosePanelTween switches
    /// closeLevelPanelButton back on whichever panel is closing, so a hidden cross does not stay
    /// hidden past the next close.
    /// </summary>
    public SceneObject? onlyLevelPanel, closeLevelPanelButton;
    public Button? playButton, closeButton, boosterPreLevelAdButton;
    public RectTransform? playButtonAdTransform, playButtonNoAdTransform;
    public TextLabel? levelTextOnInitialPanel;

    // Level and goals.
    public SceneObject? slotFor1WinningCondition, slotsFor2WinningConditions, levelPanelCoffeePassMoves;
    /// <summary>
    /// The end of the name gives the layout, one slot or two, and the number before it the goal's
    /// place, so image2_2Slots is the second goal of two.
    /// </summary>
    public Image? image1_1Slot, image1_2Slots, image2_2Slots;
    public TextLabel? text1_1Slot, text1_2Slots, text2_2Slots, levelPanelNMoves;
    public List<SceneObject> hardLevelObjects = new(), superHardLevelObjects = new();

    // Day progress: the part, its fill and its marks.
    public RectTransform? dayProgressRectTransform, dayProgressFill;
    public SceneObject? marks10levels, marks15levels, marks20levels;
    public TextLabel? nDayText;

    // The three booster slots, one entry per slot.
    public List<SceneObject> boostersEnabled = new(), boostersDisabled = new(), activeCircles = new(), unactiveCircles = new(), infiniteObjects = new();
    /// <summary>
    /// An index means the same slot in all the booster lists of this group, so entries must be
    /// added in slot order; one skipped entry would shift every later slot in that list.
    /// </summary>
    public List<Button> addButton = new(), activeButton = new(), numberButton = new(), circleButtons = new(), lockedButtons = new();
    public List<TextLabel> boosterNumberButtonTexts = new();
    public List<Image> boosterImages = new(), lockedImages = new();
    public List<RectTransform> boostersRectTransforms = new();

    // The available-in-level bubbles and the layer they sit on.
    public List<RectTransform> availableLevelRectTransforms = new();
    public List<TextLabel> availableLevelTexts = new();
    public Transform? bubbleLayer;

    // The booster streak bar.
    public RectTransform? boosterOpenBarRectTransform;
    public Image? boosterOpenBarIcon, boosterOpenBarJarImage;
    public Button? boosterOpenBarActivateButton;
    public List<SceneObject> boosterOpenBarGifts = new();

    public override void ClearLists()
    {
        // Every list is named by hand, so a list field added to this class needs its own line
        // here, or it keeps its widgets after the holder is destroyed.
        hardLevelObjects.Clear();
        superHardLevelObjects.Clear();
        boostersEnabled.Clear();
        boostersDisabled.Clear();
        activeCircles.Clear();
        unactiveCircles.Clear();
        infiniteObjects.Clear();
        addButton.Clear();
        activeButton.Clear();
        numberButton.Clear();
        circleButtons.Clear();
        lockedButtons.Clear();
        boosterNumberButtonTexts.Clear();
        boosterImages.Clear();
        lockedImages.Clear();
        boostersRectTransforms.Clear();
        availableLevelRectTransforms.Clear();
        availableLevelTexts.Clear();
        boosterOpenBarGifts.Clear();
    }
}
