using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>One card of the design strip; cards are kept and dressed again for each task.</summary>
public sealed class TaskOptionFields
{
    public RectTransform optionRectTransform = null!;
    public Image backgroundImage = null!, taskOptionImage = null!;
    /// <summary>The "change" ribbon, shown only when re-choosing a placed object's design.</summary>
    public SceneObject changeOptionPanel = null!;
    public SceneObject boughtPanel = null!, pricePanel = null!, adPanel = null!;
    public TextLabel priceText = null!;
    public Button chooseOptionButton = null!;

    public bool Shown => optionRectTransform.IsAlive && optionRectTransform.gameObject.activeSelf;
}
