// Texts the HUD writes from the model rather than through a term, written again when the language changes.
public partial class UIManager
{
    public void RelocaliseTexts()
    {
        RefreshPlayButton();
        RefreshTaskPanel();
    }
}
