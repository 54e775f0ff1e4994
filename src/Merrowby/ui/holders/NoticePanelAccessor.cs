using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>The widgets of the cafe's three refusals; a notice without a picture or a Play leaves those empty.</summary>
public sealed class NoticePanelAccessor : PanelHolder
{
    public RectTransform? rectTransform;
    public Image? picture;
    public Button? playButton, okButton, closeButton;

    public override void ClearLists() { }
}
