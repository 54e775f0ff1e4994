/// <summary>The cafe's refusals and the product being made: not enough tokens, another product, wait for Zorir.</summary>
public partial class UITasksManager
{
    public Merrowby.Platform.Ui.TextLabel? progressText, productNameText;
    public Merrowby.Platform.Ui.Image? productImage;

    public void ShowNotEnoughTokens() { }
    public void ShowAnotherProductBeingCreatedPanel() { }
    public void LoadWaitForZorirPanel() { }
    public void LoadElaborateProductPanel() { }
    public void ProductInProgress(int index) { }
}
