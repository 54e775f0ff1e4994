using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>The thanks-for-watching pop-up, one section per kind of ad; its contents come with the ads' screens.</summary>
public sealed class ThanksForWatchingAdPanelAccessor : PanelHolder
{
    public RectTransform? thanksForWatchingPopUpInstance;
    public Button? closeButton, pickRewardButton, seeMoreButton, playWithExtraBoosterButton;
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
