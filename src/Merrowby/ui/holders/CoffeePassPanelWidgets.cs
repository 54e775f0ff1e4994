/*
 * Holds the season pass widgets as a plain component beside the event card's holder, with no lists
 * and so no clearing on destroy.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>The season pass's own widgets on the common event card.</summary>
public sealed class CoffeePassPanelWidgets : Component
{
    public TextLabel? tokenProgress, currentLevel;
    public RectTransform? nextLevelBar, wholeProgressBar;
    /// <summary>
    /// Not measured here: both stay 0 until assigned, so set them before sizing a bar from them.
    /// </summary>
    public float originalNextLevelBarSize, originalWholeProgressBarSize;
    public SceneObject? lastLevelFullProgressBar, finalPrizeDescription, finalPrizeClaimed, tokenBar;
    public ScrollRect? scroll;
    public RectTransform? rewardContainer, finalPrizeRectTransform;
    public Button? buyCoffeePassButton, buyCoffeePassButton2, claimFinalPrize, infoButton;
    public Image? claimFinalPrizeImage;
    public float boxStep;
}
