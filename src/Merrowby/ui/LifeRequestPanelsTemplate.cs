/*
 * Registers four panel templates by address and builds them in code. Register stores one builder
 * per address, and the public panel builders call Register again first, so the art they draw with
 * is there even when they are called directly. A builder makes a root with its own canvas and an
 * accessor component, hangs a card on it, and fills the accessor's fields with the controls that
 * later code wires. Cards, rows and ticks start inactive, so whoever uses a copy must switch on
 * what it needs.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Text;
using Merrowby.Platform.Ui;

/// <summary>
/// The friend pickers (ask for lives, send lives) and their two notices, on a canvas of their own above the shared
/// panels so the ask picker shows over the lives card. A picker holds only the rows one view needs; the manager
/// moves them down the list as it scrolls. Template buttons carry no listeners: the manager wires the copy's.
/// </summary>
public static class LifeRequestPanelsTemplate
{
    public const string AskForLivesAddress = "Panels/AskForLivesPanel";
    public const string SendLivesAddress = "Panels/SendLivesPanel";
    public const string CannotAskForMoreLivesAddress = "Panels/CannotAskForMoreLivesPanel";
    public const string CannotSendMoreLivesAddress = "Panels/CannotSendMoreLivesPanel";
    public const string Tick = "ui_tick";

    /// <summary>
    /// Set relative to the shared canvas, so a change to that order carries these panels with it.
    /// </summary>
    public const int CanvasOrder = SharedCanvasBuilder.CanvasOrder + 5;
    // The picker's card and cross stay below the heads-up display's bar, which shows over it.
    public static readonly Vector2 PickerSize = new(1100, 840), NoticeSize = new(1000, 560);
    /// <summary>
    /// A step is a 96 row plus a gap of 12, and the list is five steps tall: 540 / 108 = 5. The row
    /// count below follows from these: 5 + 1 = 6, while a height of 560 would round up to 6 and
    /// give 7.
    /// </summary>
    public const float ListWidth = 960f, ListHeight = 540f, RowHeight = 96f, RowStep = 108f, ListPadding = 10f;
    /// <summary>Rows built per picker: what one view shows, and one more for the row scrolling in.</summary>
    public static readonly int RowsBuilt = (int)MathF.Ceiling(ListHeight / RowStep) + 1;

    static readonly Color rowColour = new(1f, 0.97f, 0.9f), tickBox = new(0.55f, 0.42f, 0.34f);

    /// <summary>
    /// Can be called repeatedly: the tick and the four addresses are each checked before they are
    /// added, and the builders rely on that.
    /// </summary>
    public static void Register()
    {
        PanelArt.RegisterAll();
        if (!ArtCatalogue.Has(Tick))
            ArtCatalogue.Register(Tick, new SpriteDef(128, 128, c =>
            {
                // Two white strokes meet at (54, 92), with y growing downwards. White lets the
                // image that shows the tick give it its colour.
                c.Line(30, 66, 54, 92, 18, Color.white);
                c.Line(54, 92, 100, 38, 18, Color.white);
            }) { pixelsPerUnit = 128 });
        Reg(AskForLivesAddress, () => BuildPicker<AskForLivesPanelAccessor>("AskForLivesPanel", "Social/AskFriendsTitle"));
        Reg(SendLivesAddress, () => BuildPicker<SendLivesPanelAccessor>("SendLivesPanel", "Social/SendLivesTitle"));
        Reg(CannotAskForMoreLivesAddress, () => BuildNotice<CannotAskForMoreLivesPanelAccessor>("CannotAskForMoreLivesPanel", "Social/AskFriendsTitle", "Social/AskFriendsNone"));
        Reg(CannotSendMoreLivesAddress, () => BuildNotice<CannotSendMoreLivesAccessor>("CannotSendMoreLivesPanel", "Social/SendLivesTitle", "Social/SendLivesNone"));
    }

    /// <summary>
    /// The first builder for an address stays; a later one for the same address is ignored.
    /// </summary>
    static void Reg(string address, Func<SceneObject> build)
    {
        if (!Templates.IsRegistered(address)) Templates.Register(address, build);
    }

    static SceneObject Root(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        root.AddComponent<RectTransform>().StretchToParent();
        var canvas = root.AddComponent<Canvas>();
        // A nested canvas uses its own sorting order only while this is on, so the next line
        // depends on it.
        canvas.overrideSorting = true;
        canvas.sortingOrder = CanvasOrder;
        return root;
    }

    /// <summary>
    /// Builds the frame that pickers and notices share. Positions are measured from the card's
    /// centre and derived from size, so both card sizes keep the same margins. The card is returned
    /// inactive but the root is not switched off, so showing a panel means activating the card.
    /// </summary>
    static RectTransform Card(string name, Transform parent, Vector2 size, string titleTerm, out Button closeButton)
    {
        var card = Ui.Image(name, parent, Vector2.Zero, size, PanelArt.Cream, "rounded");
        var ribbon = Ui.Image("Header", card.transform, new Vector2(0, size.Y / 2f - 70f), new Vector2(size.X - 120f, 110f), PanelArt.Ribbon, "rounded");
        PanelArt.OutlinedLabel("Title", ribbon.transform, Vector2.Zero, new Vector2(size.X - 200f, 96f), titleTerm, 60).FitOnOneLine(28f);
        // The circle is 96 wide and centred 24 in from the corner on both axes, so it sticks out
        // 24 past the card's edges. On the picker its centre is (526, 396).
        var close = Ui.Image("CloseButton", card.transform, new Vector2(size.X / 2f - 24f, size.Y / 2f - 24f), new Vector2(96, 96), PanelArt.Red, "circle");
        closeButton = close.gameObject.AddComponent<Button>();
        closeButton.targetGraphic = close;
        // The cross ignores presses so that the circle behind it, the button's target graphic,
        // receives them.
        Ui.Image("Cross", close.transform, Vector2.Zero, new Vector2(64, 64), Color.white, PanelArt.Cross).raycastTarget = false;
        card.gameObject.SetActive(false);
        return card.rectTransform;
    }

    /// <summary>
    /// T only picks which accessor goes on the root. The layout and the fields filled are those of
    /// FriendPickerAccessor, so a change here reaches both the ask and the send picker.
    /// </summary>
    public static SceneObject BuildPicker<T>(string name, string titleTerm) where T : FriendPickerAccessor, new()
    {
        Register();
        var root = Root(name);
        var h = root.AddComponent<T>();
        var card = Card(name + "Card", root.transform, PickerSize, titleTerm, out var close);
        h.panelRectTransform = card;
        h.closeButton = close;
        var t = card.transform;

        // The view spans y from -255 to 285, between the ribbon's lower edge at 295 and the top of
        // the two buttons at -275. A much taller list would run into them.
        var view = Ui.Image("Friends", t, new Vector2(0, 15), new Vector2(ListWidth + 20f, ListHeight), new Color(0, 0, 0, 0.04f), "rounded");
        var scroll = Ui.VerticalList(view.gameObject, "Content", ListHeight, out var content);
        h.scroll = scroll;
        h.friendsGrid = content;
        // Every row is built at the first slot and inactive, so the six lie on top of one another
        // until they are placed.
        for (int i = 0; i < RowsBuilt; i++) h.rows.Add(BuildRow("Friend" + i, content.transform));

        // Select all: its own round tick, then its words.
        var all = Ui.Image("SelectAllButton", t, new Vector2(-250, -PickerSize.Y / 2f + 90f), new Vector2(440, 110), rowColour, "rounded");
        h.selectAllButton = all.gameObject.AddComponent<Button>();
        h.selectAllButton.targetGraphic = all;
        var box = Ui.Image("TickBox", all.transform, new Vector2(-160, 0), new Vector2(72, 72), tickBox, "ring");
        box.raycastTarget = false;
        var allTick = Ui.Image("Tick", box.transform, Vector2.Zero, new Vector2(60, 60), PanelArt.Green, Tick);
        allTick.raycastTarget = false;
        // The ring stays visible and only the tick inside it is switched, so the accessor is given
        // the tick's object.
        allTick.gameObject.SetActive(false);
        h.selectAllTick = allTick.gameObject;
        var allLabel = Ui.Label("Label", all.transform, new Vector2(45, 0), new Vector2(300, 80), "Social/SelectAll", 46, PanelArt.Ink);
        allLabel.raycastTarget = false;
        allLabel.FitOnOneLine(22f);

        // Mirrors the select-all button at the same height: centres at -250 and 250 with widths of
        // 440 leave a gap of 60.
        h.sendButton = SmallPanelTemplates.Button("SendButton", t, new Vector2(250, -PickerSize.Y / 2f + 90f), new Vector2(440, 110), PanelArt.Green, "Social/Send", out var sendLabel);
        sendLabel.FitOnOneLine(22f);
        return root;
    }

    /// <summary>One row: the avatar with its initials, the name on one line (shrunk, then cut with an ellipsis) and the round tick box.</summary>
    public static UserLivesPanelFields BuildRow(string name, Transform parent)
    {
        float width = ListWidth - 20f;
        var img = Ui.Image(name, parent, Vector2.Zero, new Vector2(width, RowHeight), rowColour, "rounded");
        var r = img.rectTransform;
        // Anchored to the top centre of the content, so y counts down from its top edge: -10 - 48
        // = -58 leaves 10 above the first row.
        r.anchorMin = r.anchorMax = new Vector2(0.5f, 1f);
        r.anchoredPosition = new Vector2(0, -ListPadding - RowHeight / 2f);
        var row = img.gameObject.AddComponent<UserLivesPanelFields>();
        row.selectButton = img.gameObject.AddComponent<Button>();
        row.selectButton.targetGraphic = img;
        // Children are placed from the row's centre, which puts the left edge at -470. The avatar
        // then covers -448 to -368, the name -350 to 310 and the tick box 376 to 444, so widening
        // one means moving its neighbours.
        float left = -width / 2f;
        var avatar = Ui.Image("Avatar", img.transform, new Vector2(left + 62f, 0), new Vector2(80, 80), FriendAvatarArt.Unknown, "circle");
        avatar.raycastTarget = false;
        row.profilePic = avatar;
        var initials = Ui.Label("Initials", avatar.transform, Vector2.Zero, new Vector2(72, 56), "?", 40, Color.white, translate: false);
        initials.richText = false;
        initials.FitOnOneLine(20f);
        row.initials = initials;
        // A friend's name is data and not a term to look up, so translation is off.
        var label = Ui.Label("Name", img.transform, new Vector2(left + 120f + 330f, 0), new Vector2(660, 76), "", 46, PanelArt.Ink, translate: false);
        label.alignment = TextAlignment.Left;
        label.FitOnOneLine(30f);
        label.overflowMode = TextOverflow.Ellipsis;
        row.userName = label;
        var box = Ui.Image("TickBox", img.transform, new Vector2(width / 2f - 60f, 0), new Vector2(68, 68), tickBox, "ring");
        box.raycastTarget = false;
        var tick = Ui.Image("Tick", box.transform, Vector2.Zero, new Vector2(56, 56), PanelArt.Green, Tick);
        tick.raycastTarget = false;
        tick.gameObject.SetActive(false);
        row.tickImage = tick.gameObject;
        img.gameObject.SetActive(false);
        return row;
    }

    /// <summary>
    /// Uses the same frame as the pickers at a smaller size. The cross and the continue button go
    /// into separate fields, so each needs its own listener.
    /// </summary>
    public static SceneObject BuildNotice<T>(string name, string titleTerm, string textTerm) where T : LifeRequestsNoticeAccessor, new()
    {
        Register();
        var root = Root(name);
        var h = root.AddComponent<T>();
        var card = Card(name + "Card", root.transform, NoticeSize, titleTerm, out var close);
        h.panelRectTransform = card;
        h.closeButton = close;
        // The text spans y from -60 to 140, under the ribbon's lower edge at 155 and above the
        // button's top at -125.
        SmallPanelTemplates.Body("Text", card.transform, new Vector2(0, 40), new Vector2(NoticeSize.X - 160f, 200), textTerm, 50);
        h.continueButton = SmallPanelTemplates.Button("ContinueButton", card.transform, new Vector2(0, -NoticeSize.Y / 2f + 100f), new Vector2(380, 110), PanelArt.Green, "Social/Continue", out var label);
        label.FitOnOneLine(22f);
        return root;
    }
}
