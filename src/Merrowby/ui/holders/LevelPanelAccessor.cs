using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

public sealed class LevelPanelAccessor : PanelHolder
{
    public RectTransform? levelPanelRectTransform;
    public SceneObject? onlyLevelPanel, closeLevelPanelButton;
    public Button? playButton, closeButton;
    public TextLabel? levelTextOnInitialPanel;
    public List<SceneObject> boostersEnabled = new(), boostersDisabled = new(), boosterOpenBarGifts = new();
    public List<Button> addButton = new(), activeButton = new(), numberButton = new();

    public override void ClearLists()
    {
        boostersEnabled.Clear();
        boostersDisabled.Clear();
        boosterOpenBarGifts.Clear();
        addButton.Clear();
        activeButton.Clear();
        numberButton.Clear();
    }
}
