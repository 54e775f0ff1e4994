using Merrowby.Platform.Ui;

/// <summary>The widgets of the lesson's text box: the box, its text and its OK button.</summary>
public sealed class TutorialBoxAccessor : PanelHolder
{
    public RectTransform? tutorialBox;
    public TextLabel? tutorialText;
    public Button? acceptTutorialButton;
    public RectTransform? okButtonRectTransform;

    public override void ClearLists() { }
}
