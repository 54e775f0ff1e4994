using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>One level's box of the season pass: the free cell above the premium cell, each with its Collect and tick.</summary>
public sealed class CoffeePassRewardBoxAccessor : Component
{
    public RectTransform? rectTransform;
    public SceneObject? passBadge, firstLevelMark, lockImage, paidCollected, standardCollected;
    public RectTransform? paidDealFields, standardDealFields;
    public Button? paidCollectButton, standardCollectButton;
    public TextLabel? levelText;
    /// <summary>Each cell's two content rows: icon and amount.</summary>
    public readonly Image?[] paidIcons = new Image?[2], standardIcons = new Image?[2];
    public readonly TextLabel?[] paidTexts = new TextLabel?[2], standardTexts = new TextLabel?[2];
}
