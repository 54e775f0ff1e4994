using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

// What the shared loader hands over from the shared panels' holders, and their plain closes. The panels
// themselves, with their contents, come with their own screens.
public partial class UIPanelManager
{
    // The bank: the lists are the holder's own.
    public List<SceneObject>? dealFields, SpecialBankTitles, SpecialBankDecorations, completeDealFields;
    public Button? showMoreButton;
    public ScrollRect? dealsScroll;

    // The level panel: the lists from the holder, and the ones the loader builds from the slots.
    public List<SceneObject>? boostersEnabled, boostersDisabled, boosterOpenBarGifts;
    public readonly List<Button> boosterAddButtons = new(), boosterActiveButtons = new(), boosterNumberButtons = new();
    public TextLabel? levelTextOnInitialPanel;

    public TextLabel? tipsCoinsText;

    public void CloseBankPanel(bool fromButton) { if (bankPanelRectTransform != null) GenericClosePanel(bankPanelRectTransform); }
    public void CloseLevelPanel() { if (levelPanelRectTransform != null) GenericClosePanel(levelPanelRectTransform); }
    public void CloseLifesPanel(bool fromButton) { if (lifesPanelRectTransform != null) GenericClosePanel(lifesPanelRectTransform); }
    public void CloseTipsPanel(bool fromButton) { if (tipsRectTransform != null) GenericClosePanel(tipsRectTransform); }
    public void CloseEndPanel() { if (endPanelRectTransform != null) GenericClosePanel(endPanelRectTransform); }
}
