using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

public sealed class BankPanelAccessor : PanelHolder
{
    public RectTransform? rectTransform;
    public Button? closeButton, showMoreButton;
    public List<SceneObject> dealFields = new();
    public List<SceneObject> specialTitles = new();
    public List<SceneObject> specialDecorations = new();

    public override void ClearLists()
    {
        dealFields.Clear();
        specialTitles.Clear();
        specialDecorations.Clear();
    }
}
