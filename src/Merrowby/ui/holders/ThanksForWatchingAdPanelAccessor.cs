using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>The thanks-for-watching pop-up: one content group per kind of video, its buttons and where they stand.</summary>
public sealed class ThanksForWatchingAdPanelAccessor : PanelHolder
{
    public RectTransform? thanksForWatchingPopUpInstance;
    public Button? closeButton, pickRewardButton, seeMoreButton, playWithExtraBoosterButton;
    public SceneObject? thanksForDailyAd, thanksForLifeAd, thanksForMovesEndLevelAd, thanksForBoosterPreLevelAd,
        thanksForMultiplyDailyAd, thanksForUnlockFurnitureAd, thanksForRandomRewardAd;
    public TextLabel? rewardTextCoins, rewardTextMovesEndLevel, seeMoreRewardTextCoins;
    public Image? unlockedFurniture;
    public RectTransform? pickRewardButtonAdPosition, pickRewardButtonNoAdPosition;
    public RectTransform? coinInThanksForWatchingPanel, heartInThanksForWatchingPanel;
    public List<(RewardType type, SceneObject panel)> randomRewardPanels = new();
    public List<(RewardType type, TextLabel text)> randomRewardTexts = new();
    public List<(RewardType type, Image image)> randomRewardImages = new();

    public override void ClearLists()
    {
        randomRewardPanels.Clear();
        randomRewardTexts.Clear();
        randomRewardImages.Clear();
    }
}
