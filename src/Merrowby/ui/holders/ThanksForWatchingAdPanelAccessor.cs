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
    // Indexed by reward type: a copy of the template gets its own widgets in arrays, not in lists of pairs.
    public SceneObject?[] randomRewardPanels = new SceneObject?[Enum.GetValues<RewardType>().Length];
    public TextLabel?[] randomRewardTexts = new TextLabel?[Enum.GetValues<RewardType>().Length];
    public Image?[] randomRewardImages = new Image?[Enum.GetValues<RewardType>().Length];

    public override void ClearLists()
    {
        Array.Clear(randomRewardPanels);
        Array.Clear(randomRewardTexts);
        Array.Clear(randomRewardImages);
    }
}

