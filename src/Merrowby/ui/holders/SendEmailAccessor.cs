/*
 * Keeps the widget references of an e-mail pop-up; with no lists among them, ClearLists does
 * nothing.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

public sealed class SendEmailAccessor : PanelHolder
{
    public RectTransform? sendEmailPopUp;
    public SceneObject? eMailThankYou;
    public Button? okButton, closeButton;

    public override void ClearLists() { }
}
