/*
 * Runs the two friend pickers, one that asks for lives and one that sends them, from opening to
 * sending. OpenPicker turns the friends it is given into entries, sizes the scrolling list, binds
 * the first rows and only then opens the card. While a picker is open, LateUpdate calls BindRows
 * whenever the list has moved, and the tick is kept in the entry because a row passes from friend
 * to friend. Both pickers share the entries, the spare entries and openPicker, so opening one
 * empties the other. SendAndClose reads the ticked entries and must do so before closing, which
 * clears them.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Text;
using Merrowby.Platform.Ui;

// The two pickers: one entry per listed friend with its tick, and only the rows one view needs, moved down the
// list as it scrolls, so a picker of hundreds of friends opens at once and costs nothing while it rests.
public partial class UILifeRequestsManager
{
    /// <summary>One listed friend of the open picker and its tick.</summary>
    public sealed class PickerRow
    {
        public FriendData friend = null!;
        public string userID = "";
        public bool isSelected;
        string? shownName;

        /// <summary>The name as shown: cleaned, then escaped once for the text renderer.</summary>
        public string ShownName => shownName ??= RichText.Escape(FriendNames.Clean(friend.Name));

        internal void Set(FriendData f)
        {
            friend = f;
            userID = f.ID;
            isSelected = false;
            // Entries are reused, so the cached name has to go or the previous friend's name would
            // show.
            shownName = null;
        }
    }

    /// <summary>The entries of the open picker, in the order of the friends list; empty while none is open.</summary>
    public readonly List<PickerRow> friends = new();
    /// <summary>
    /// Entries kept for reuse: EmptyRows puts them here and OpenPicker takes them back. After a
    /// list of 30, a list of 10 leaves 20 here.
    /// </summary>
    readonly List<PickerRow> spareRows = new();

    FriendPickerAccessor? openPicker;
    /// <summary>
    /// Index of the entry in the top row; -1 matches no real index, so the next BindRows does its
    /// full work.
    /// </summary>
    int firstShown = -1;
    float shownScroll = float.NaN;

    /// <summary>
    /// The null check matters: without it, a missing picker would equal the null openPicker and
    /// count as open.
    /// </summary>
    public bool IsAskForLivesPanelOpen => openPicker != null && openPicker == askPicker;
    public bool IsSendLivesPanelOpen => openPicker != null && openPicker == sendPicker;
    /// <summary>The rows built for the open picker's view (tests and the benchmark look at them).</summary>
    public IReadOnlyList<UserLivesPanelFields> ShownRows => openPicker?.rows ?? (IReadOnlyList<UserLivesPanelFields>)Array.Empty<UserLivesPanelFields>();

    public void OpenAskForLivesPanel() => OpenPicker(askPicker, AvailableFriends(RequestType.Ask), CloseAskForLivesPanel, ref allFriendsSelectedAskForLivesPanel);

    public void OpenSendLivesPanel(IReadOnlyList<FriendData> available) => OpenPicker(sendPicker, available, CloseSendLivesPanel, ref allFriendsSelectedSendLivesPanel);

    void OpenPicker(FriendPickerAccessor? picker, IReadOnlyList<FriendData> available, Action close, ref bool allSelected)
    {
        var ui = Panels;
        var card = picker?.panelRectTransform;
        // A card that is already open returns here, before EmptyRows, so its ticks survive a
        // second call.
        if (ui == null || picker == null || !SceneObject.Alive(card) || ui.IsOpened(card)) return;
        // Must run while openPicker still names the previous picker, since it is that picker's
        // rows that are freed.
        EmptyRows();
        allSelected = false;
        if (picker.selectAllTick != null) picker.selectAllTick.SetActive(false);
        for (int i = 0; i < available.Count; i++)
        {
            var f = available[i];
            // Friends without an ID are dropped because the ID is what MakeRequest is given; the
            // list height therefore counts entries, not the available friends.
            if (f == null || string.IsNullOrEmpty(f.ID)) continue;
            var row = spareRows.Count > 0 ? Pop() : new PickerRow();
            row.Set(f);
            friends.Add(row);
        }
        var grid = picker.friendsGrid!;
        float height = Math.Max(LifeRequestPanelsTemplate.ListHeight, friends.Count * LifeRequestPanelsTemplate.RowStep + 2 * LifeRequestPanelsTemplate.ListPadding);
        grid.sizeDelta = new System.Numerics.Vector2(grid.sizeDelta.X, height);
        grid.anchoredPosition = System.Numerics.Vector2.Zero;
        picker.scroll?.StopMovement();
        openPicker = picker;
        // The list starts at index 0 again, often the same as last time; without this reset
        // BindRows would return early and leave the rows hidden.
        firstShown = -1;
        BindRows();
        ui.RegisterClose(card!, close);
        ui.OpenPanel(card!, true);
    }

    PickerRow Pop()
    {
        var r = spareRows[^1];
        spareRows.RemoveAt(spareRows.Count - 1);
        return r;
    }

    /// <summary>Empties the entries and frees every row of the picker that was open.</summary>
    void EmptyRows()
    {
        spareRows.AddRange(friends);
        friends.Clear();
        if (openPicker != null)
            foreach (var row in openPicker.rows)
            {
                // BindRows refills a row only when its entry is a different object. A reused entry
                // may hold another friend, so a reference left here would keep the old name on
                // show.
                row.entry = null;
                row.shownPicture = null;
                if (row.IsAlive) row.gameObject.SetActive(false);
            }
        openPicker = null;
    }

    public void CloseAskForLivesPanel() => ClosePicker(askPicker);
    public void CloseSendLivesPanel() => ClosePicker(sendPicker);

    void ClosePicker(FriendPickerAccessor? picker)
    {
        if (picker == null) return;
        // Closing the picker that is not open leaves the other one's entries and ticks alone.
        if (openPicker == picker) EmptyRows();
        CloseCard(picker.panelRectTransform);
    }

    public void ProcessSelectAllFriendsAskForLivesPanel() => ProcessSelectAll(askPicker, ref allFriendsSelectedAskForLivesPanel);
    public void ProcessSelectAllFriendsSendLivesPanel() => ProcessSelectAll(sendPicker, ref allFriendsSelectedSendLivesPanel);

    // The flag is the toggle's own: ticking or unticking single rows leaves it as it was.
    void ProcessSelectAll(FriendPickerAccessor? picker, ref bool allSelected)
    {
        if (picker == null || openPicker != picker) return;
        allSelected = !allSelected;
        if (picker.selectAllTick != null) picker.selectAllTick.SetActive(allSelected);
        // Covers the friends scrolled out of view too; their rows pick up the tick from the entry
        // when BindRows reaches them.
        foreach (var f in friends) f.isSelected = allSelected;
        foreach (var row in picker.rows)
            if (row.entry != null)
            {
                if (allSelected) row.Select();
                else row.Unselect();
            }
    }

    public void ToggleRow(UserLivesPanelFields row)
    {
        if (row.entry == null) return;
        row.ToggleSelected();
        // Copied back to the entry, which is what sending reads and what BindRows restores after
        // scrolling.
        row.entry.isSelected = row.isSelected;
    }

    public void SendLifeRequests() => SendAndClose(askPicker, RequestType.Ask);
    public void SendLifeGifts() => SendAndClose(sendPicker, RequestType.Send);

    void SendAndClose(FriendPickerAccessor? picker, RequestType type)
    {
        // Closing clears openPicker, so a repeated tap ends here and sends nothing twice. With no
        // ticks the picker simply closes.
        if (picker == null || openPicker != picker) return;
        int sent = 0;
        foreach (var f in friends)
            if (f.isSelected)
            {
                MakeRequest(type, f.userID);
                sent++;
            }
        Merrowby.Platform.Log.Info($"Friends: {sent} {(type == RequestType.Ask ? "asks" : "gifts")} sent from the picker");
        ClosePicker(picker);
    }

    // ---- the rows in view ---------------------------------------------------------------------

    public override void LateUpdate()
    {
        var p = openPicker;
        if (p == null || p.friendsGrid == null) return;
        if (p.friendsGrid.anchoredPosition.Y != shownScroll) BindRows();
        // A picture that arrived while its row shows replaces the placeholder.
        var rows = p.rows;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var e = row.entry;
            if (e != null && !ReferenceEquals(e.friend.ProfilePicture, row.shownPicture)) row.ShowPicture(e.friend.ProfilePicture, e.userID, e.friend.Name);
        }
    }

    void BindRows()
    {
        var p = openPicker;
        if (p == null || p.friendsGrid == null) return;
        shownScroll = p.friendsGrid.anchoredPosition.Y;
        var rows = p.rows;
        // Keeps the last rows filled at the end of the list: 30 friends and 8 rows give 22, so
        // entries 22 to 29 show.
        int maxFirst = Math.Max(0, friends.Count - rows.Count);
        // The cast drops the fraction, so a partly scrolled row still counts as the top one. If
        // the padding were 20 and the step 100, a scroll of 250 would give 2.3, hence 2; a pull
        // above the top clamps to 0.
        int first = Math.Clamp((int)((shownScroll - LifeRequestPanelsTemplate.ListPadding) / LifeRequestPanelsTemplate.RowStep), 0, maxFirst);
        if (first == firstShown) return;
        firstShown = first;
        for (int k = 0; k < rows.Count; k++)
        {
            var row = rows[k];
            int j = first + k;
            if (j >= friends.Count)
            {
                // Fewer friends than rows: with 3 friends and 8 rows, the last 5 are hidden.
                row.entry = null;
                if (row.gameObject.activeSelf) row.gameObject.SetActive(false);
                continue;
            }
            var e = friends[j];
            var rt = row.GetComponent<RectTransform>()!;
            // Placed by list index j, not row index k, and negative because the list runs
            // downwards from its top edge; half the height is added to reach the row's centre.
            rt.anchoredPosition = new System.Numerics.Vector2(0, -LifeRequestPanelsTemplate.ListPadding - LifeRequestPanelsTemplate.RowHeight / 2f - j * LifeRequestPanelsTemplate.RowStep);
            if (row.entry != e)
            {
                row.entry = e;
                row.FillFields(e.friend.ProfilePicture, e.ShownName, e.userID, e.friend.Name);
            }
            row.isSelected = e.isSelected;
            row.ShowTick();
            if (!row.gameObject.activeSelf) row.gameObject.SetActive(true);
        }
    }
}
