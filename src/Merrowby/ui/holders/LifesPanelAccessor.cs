/*
 * Holds the lives panel's widgets, with separate objects for its different states, all as single
 * references, so nothing is cleared on destroy.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

public sealed class LifesPanelAccessor : PanelHolder
{
    public RectTransform? lifesPanelRectTransform;
    public Button? closeButton, buyLifesButton;
    public SceneObject? moreLifesPanel, lifesCompletePanel, infiniteLifesPanel, emptyLifesPanel, countDown;
    /// <summary>
    /// Watching an ad and asking for a life have two button references each, so a listener added to
    /// one does not serve the other.
    /// </summary>
    public Button? seeAdButtonAsk, seeAdButtonNoAsk, askForLifeButtonAd, askForLifeButtonNoAd;
    public TextLabel? lifeCoins, lifesCount;
    public Transform? buyLifesButtonTopButtons, buyLifesButtonNoTopButtons;

    public override void ClearLists() { }
}
