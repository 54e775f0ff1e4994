using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

// What the shared loader hands over from the shared panels' holders, and their plain closes. The panels
// themselves, with their contents, come with their own screens.
public partial class UIPanelManager
{
    // The level panel: the lists from the holder, and the ones the loader builds from the slots.
    public List<SceneObject>? boostersEnabled, boostersDisabled, boosterOpenBarGifts;
    public readonly List<Button> boosterAddButtons = new(), boosterActiveButtons = new(), boosterNumberButtons = new();
    public TextLabel? levelTextOnInitialPanel;

    public TextLabel? tipsCoinsText;

    // The day screens, the booster tip and the purchase blocker.
    public Image? dayThumbnail, boostersTipImage;
    public TextLabel? dayDescription, nDayCompleted, boosterTipDescriptionText;
    public Button? boostersTipButton;
}
