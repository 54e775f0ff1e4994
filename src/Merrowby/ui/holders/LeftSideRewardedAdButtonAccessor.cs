/*
 * Holds the rewarded ad's side button, its frame and its alert mark; with no lists, ClearLists
 * does nothing.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

public sealed class LeftSideRewardedAdButtonAccessor : PanelHolder
{
    public RectTransform? leftSideRewardedAdButtonRectTransform;
    public SceneObject? leftSideRewardedAdButtonAlert;
    public Button? leftSideRewardedAdButton;

    public override void ClearLists() { }
}
