using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

public sealed class LeftSideRewardedAdPanelAccessor : PanelHolder
{
    public RectTransform? leftSideRewardedAdPanelInstance;
    public Button? closeButton;
    public AdVideoButton? videoButton;
    public List<(RewardType type, SceneObject panel)> rewardPanels = new();
    public List<(RewardType type, TextLabel text)> rewardTexts = new();

    public override void ClearLists()
    {
        rewardPanels.Clear();
        rewardTexts.Clear();
    }
}
