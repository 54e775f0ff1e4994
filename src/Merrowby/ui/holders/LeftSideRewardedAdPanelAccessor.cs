/*
 * Holds the rewarded ad panel's widgets, with one panel and one text per reward type.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

public sealed class LeftSideRewardedAdPanelAccessor : PanelHolder
{
    public RectTransform? leftSideRewardedAdPanelInstance;
    public Button? closeButton;
    public AdVideoButton? videoButton;
    /// <summary>Indexed by reward type.</summary>
    public SceneObject?[] rewardPanels = new SceneObject?[Enum.GetValues<RewardType>().Length];
    /// <summary>
    /// Sized by the number of RewardType values, so indexing by type works only while those values
    /// run from 0 without gaps.
    /// </summary>
    public TextLabel?[] rewardTexts = new TextLabel?[Enum.GetValues<RewardType>().Length];

    public override void ClearLists()
    {
        // Array.Clear sets the entries to null but keeps the length, so a later lookup by type
        // finds null instead of running out of range.
        Array.Clear(rewardPanels);
        Array.Clear(rewardTexts);
    }
}
