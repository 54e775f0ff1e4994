using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

/// <summary>The widgets of a friend picker: the card, its buttons, the scrolling list and the rows built for the view.</summary>
public abstract class FriendPickerAccessor : PanelHolder
{
    public RectTransform? panelRectTransform;
    public Button? closeButton, sendButton, selectAllButton;
    public ScrollRect? scroll;
    public RectTransform? friendsGrid;
    public SceneObject? selectAllTick;
    public List<UserLivesPanelFields> rows = new();

    public override void ClearLists() => rows.Clear();
}
