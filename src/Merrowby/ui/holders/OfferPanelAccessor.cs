using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>The offer card's own widgets beside the common event panel's: two inner cards, each with a deal's
/// contents, a discount badge and a Buy button.</summary>
public sealed class OfferPanelAccessor : PanelHolder
{
    public Button? actionButton2;
    public DealFields? dealFields, dealFields2;
    public SceneObject? discount, discount2;
    public Image? discountImage, discountImage2;
    public TextLabel? discountText, discountText2;
    public Image? miniPopUp, miniPopUp2;

    public override void ClearLists() { }
}
