/*
 * Drives the strip of design cards that opens over an object already placed in the cafe, and
 * checks what accepting or cancelling a design does to coins, stored choice and shown sprite. Each
 * test builds a Strip, which wires a small world into the static managers and records design 0 of
 * three as placed and bought. A test then sets coins or the video offer, calls Open, picks a card
 * and presses a button as the player would. Results are read back from ProgressManager, the cards
 * and the object's renderer. Strip must be disposed, because UIPanelManager.manager and
 * AdsManager.instance outlive a test.
 */
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Tests.Cafe;

namespace Merrowby.Tests.CafeUi;

/// <summary>The design strip over a placed three-design object: marks, paying, the bank, the video and reused cards.</summary>
public class DesignStripTests
{
    /// <summary>
    /// Loading and showing do nothing here, so no video ends by itself: a test plays the end of one
    /// by calling AcceptOption(true).
    /// </summary>
    sealed class VideoAds : AdsManager
    {
        /// <summary>
        /// False until a test sets it, so by default a design that is not owned can only be paid
        /// for with coins.
        /// </summary>
        public bool allowed;
        /// <summary>
        /// The offer is made for UnlockFurniture alone; a request for another ad type gets no
        /// button even when allowed is true.
        /// </summary>
        public override bool ShowAdButton(AdType adType) => adType == AdType.UnlockFurniture && allowed;
        public override void LoadAdsResources(AdType adType) { }
        public override void ShowRewardedVideo(AdType adType, string placementID) { }
        public override void RequestConsent() => consentRequested = true;
    }

    sealed class Strip : IDisposable
    {
        /// <summary>
        /// Owns the world underneath; it is made first because the constructor and the properties
        /// below reach progress and tasks through it.
        /// </summary>
        public readonly OptionsWorld O = new();
        public readonly UIPanelManager Panels;
        public readonly UITasksManager List;
        public readonly VideoAds Ads;
        public readonly TaskInfo Info;
        /// <summary>
        /// One key for the placed object, its progress entries and its task record; a record under
        /// another id would not find the bought and chosen designs.
        /// </summary>
        public static readonly TaskID Id = new(1, 2);
        public ProgressManager Pm => O.W.Progress;

        public Strip(bool withBank = false)
        {
            // With a bank the panels come from the shared canvas, which carries a bank panel.
            // Without one a bare manager is enough, and a press that is short of coins then meets
            // a bank that cannot load.
            if (withBank)
            {
                new SceneObject("Bank").AddComponent<BankManager>();
                Pm.InitCollections();
                Pm.progressInitialized = true;
            }
            Panels = withBank ? SharedCanvasBuilder.Build() : new SceneObject("Panels").AddComponent<UIPanelManager>();
            UIPanelManager.manager = Panels;
            Panels.metagame = true;
            Panels.uiManager = new SceneObject("UIManager").AddComponent<UIManager>();
            List = new SceneObject("UI").AddComponent<UITasksManager>();
            List.optionsTasksManager = O.Tasks;
            Panels.uiTasksManager = List;
            Ads = new SceneObject("Ads").AddComponent<VideoAds>();
            Info = O.Object(Id, 1);
            // Executed, chosen 0 and bought { 0 } together make this a placed object whose first
            // design is owned, so picking 0 is free while 1 and 2 still have to be paid for.
            Pm.tasksExecuted.Add(Id);
            Pm.chosenOptions[Id] = 0;
            Pm.boughtOptions[Id] = new() { 0 };
            // The three lists are designs 0, 1 and 2 in order, so a picked index maps straight to
            // the sprite name that Shown returns.
            O.Tasks.taskAtHand = OptionsWorld.Record(Id, new() { "opt_desk" }, new() { "opt_marble" }, new() { "opt_rug" });
        }

        public void Open()
        {
            // The changing flag goes up before the panel opens, so the strip is opened for a
            // placed object; the test of a running execution skips this and passes false.
            List.SetChangingOption(true);
            List.OpenTaskOptionsPanel(true);
            Assert.True(Panels.IsOpened(List.taskOptionsPanel));
        }

        public TaskOptionFields Card(int k) => List.taskOptions[k];
        /// <summary>
        /// Asks for both the active object and the place on the panel stack, since a strip that has
        /// only one of them is either invisible or deaf to the back key.
        /// </summary>
        public bool StripShown => List.taskOptionsPanel!.gameObject.activeSelf && Panels.IsOpened(List.taskOptionsPanel);
        /// <summary>
        /// Reads the sprite the object wears now, preview included, so it can differ from the
        /// stored choice: after picking 2 without paying it gives opt_rug while chosenOptions still
        /// says 0.
        /// </summary>
        public string? Shown => Info.spritesRenderers[0].spriteName;
        public void Step(int frames = 1) => O.W.Host.Step(frames);

        /// <summary>
        /// Tests the condition before each step and once more at the end, so a condition already
        /// true costs no frame and one met on the last frame still counts.
        /// </summary>
        public bool StepUntil(Func<bool> done, int frames)
        {
            for (int i = 0; i < frames && !done(); i++) O.W.Host.Step();
            return done();
        }

        public void Dispose()
        {
            // The statics are cleared before the world goes, so the next test cannot pick up this
            // test's managers.
            AdsManager.instance = null;
            UIPanelManager.manager = null;
            O.Dispose();
        }
    }

    [Theory]
    // design picked, video offered: the mark on its card, and whether Accept is the video button
    [InlineData(0, false, "tick", false)]
    [InlineData(0, true, "tick", false)]
    [InlineData(2, false, "price", false)]
    [InlineData(2, true, "play", true)]
    public void Each_card_wears_the_mark_of_what_accepting_it_costs(int pick, bool video, string mark, bool videoButton)
    {
        using var s = new Strip();
        s.Ads.allowed = video;
        s.Open();
        s.List.PickOption(pick);

        var c = s.Card(pick);
        // Each mark is compared both ways, so the picked card must wear the expected one and
        // neither of the other two.
        Assert.Equal(mark == "tick", c.boughtPanel.activeSelf);
        Assert.Equal(mark == "price", c.pricePanel.activeSelf);
        Assert.Equal(mark == "play", c.adPanel.activeSelf);
        if (mark == "price") Assert.Equal("50", c.priceText.text);
        // The two accept buttons stand in for each other: one is shown exactly when the other is
        // hidden. For design 0 the plain one stays even with a video on offer, because an owned
        // design costs nothing.
        Assert.Equal(videoButton, s.List.acceptOptionButtonAd!.gameObject.activeSelf);
        Assert.Equal(!videoButton, s.List.acceptOptionButton!.gameObject.activeSelf);
        // The chosen card gold, the others cream; every card says it changes a placed object.
        for (int k = 0; k < 3; k++)
        {
            Assert.Equal(k == pick ? OptionsStripTemplate.Chosen : OptionsStripTemplate.Other, s.Card(k).backgroundImage.color);
            Assert.True(s.Card(k).changeOptionPanel.activeSelf);
        }
        // The design placed keeps its tick whichever card is looked at.
        Assert.True(s.Card(0).boughtPanel.activeSelf);
    }

    [Fact]
    public void During_an_execution_the_cards_carry_no_ribbon_or_price_and_the_stored_choice_past_the_designs_reads_as_the_first()
    {
        using var s = new Strip();
        // Taking away the executed mark and the bought list turns the placed object back into one
        // that is being placed for the first time.
        s.Pm.tasksExecuted.Clear(); s.Pm.boughtOptions.Clear();
        // With three designs the valid indexes are 0 to 2, so 7 must fall back to 0 instead of
        // reaching past the cards.
        s.Pm.chosenOptions[Strip.Id] = 7;
        s.O.Tasks.executingTask = true;
        s.List.OpenTaskOptionsPanel(false);
        Assert.Equal(0, s.O.Tasks.chosenOption);
        Assert.Equal(OptionsStripTemplate.Chosen, s.Card(0).backgroundImage.color);
        Assert.All(s.List.taskOptions, c => Assert.False(c.changeOptionPanel.activeSelf || c.pricePanel.activeSelf || c.boughtPanel.activeSelf));
        Assert.False(s.List.cancelOptionButton!.gameObject.activeSelf);
    }

    [Fact]
    public void Two_accepts_of_a_new_design_charge_once_and_the_minus_fifty_drifts_up()
    {
        using var s = new Strip();
        s.Pm.SetCoinsForTests(120);
        s.Open();
        s.List.PickOption(1);
        s.List.AcceptOptionPressed();
        s.List.AcceptOptionPressed();
        // A third accept by the route a finished video takes: with the strip closed and no video
        // started it must not buy either.
        s.List.AcceptOption(true);

        Assert.Equal(70, s.Pm.coins);
        // One spend of 50 takes 120 to 70; the spend list also shows that no second charge was
        // made and given back.
        Assert.Single(s.O.Spends);
        Assert.Equal(1, s.Pm.chosenOptions[Strip.Id]);
        Assert.Equal(new[] { 0, 1 }, s.Pm.boughtOptions[Strip.Id]);
        Assert.Equal("-50", s.Panels.uiManager!.spendCoinsText?.text);
        Assert.False(s.StripShown);
        Assert.False(s.Panels.editingTask);
        Assert.False(s.Panels.metagameUIBlocked);
        Assert.False(s.List.changingOption);
    }

    [Fact]
    public void A_bank_that_cannot_open_leaves_the_strip_shown_and_working_with_nothing_taken()
    {
        using var s = new Strip();
        // One coin short of the price of 50, the closest a player can be without being able to
        // pay.
        s.Pm.SetCoinsForTests(49);
        s.Open();
        s.List.PickOption(2);
        s.List.AcceptOptionPressed();
        // No bank exists here: its load fails and the strip comes back on the stack.
        s.Step(3);
        Assert.True(s.StripShown);
        Assert.True(s.Panels.editingTask);
        Assert.False(s.Panels.fromBuyTaskOption);
        Assert.Equal(49, s.Pm.coins);
        Assert.Equal(0, s.Pm.chosenOptions[Strip.Id]);
        // The preview of the picked design stays on the object although the stored choice is still
        // 0, because the strip is open again and nothing was decided.
        Assert.Equal("opt_rug", s.Shown);

        // Still working: Escape cancels it and the placed design comes back.
        s.Panels.ProcessBackButton();
        Assert.False(s.StripShown);
        Assert.Equal("opt_desk", s.Shown);
        Assert.False(s.Panels.editingTask);
        Assert.Equal(49, s.Pm.coins);
    }

    [Fact]
    public void Short_of_coins_the_bank_opens_over_the_strip_takes_nothing_and_gives_the_strip_back_when_it_closes()
    {
        using var s = new Strip(withBank: true);
        s.Pm.SetCoinsForTests(49);
        s.Open();
        s.List.PickOption(2);
        s.List.AcceptOptionPressed();
        Assert.True(s.StepUntil(() => s.Panels.IsOpened(s.Panels.bankPanelRectTransform), 300), "the bank never opened");
        // The strip is hidden while the bank is up, yet its pick has to survive for the return
        // checked below.
        Assert.False(s.List.taskOptionsPanel!.gameObject.activeSelf);
        Assert.Equal(49, s.Pm.coins);
        Assert.Equal(0, s.Pm.chosenOptions[Strip.Id]);

        s.Panels.CloseBankPanel(true);
        s.Step();
        Assert.True(s.StripShown);
        Assert.True(s.Panels.editingTask);
        Assert.Equal("opt_rug", s.Shown);
        // Coins bought meanwhile: the same Accept now pays, once.
        s.Pm.SetCoinsForTests(50);
        s.List.AcceptOptionPressed();
        // Exactly the price is enough: 50 - 50 leaves 0.
        Assert.Equal(0, s.Pm.coins);
        Assert.Equal(2, s.Pm.chosenOptions[Strip.Id]);
        Assert.False(s.StripShown);
    }

    [Fact]
    public void A_video_accepts_only_the_design_it_was_watched_for_once_and_never_after_the_strip_closed()
    {
        using var s = new Strip();
        s.Ads.allowed = true;
        s.Pm.SetCoinsForTests(0);
        s.Open();
        s.List.PickOption(1);
        s.List.AcceptOptionVideoPressed();
        // Looking at another card while the video plays does not change what it pays for.
        s.List.PickOption(2);
        // Design 1 was fixed when the video button was pressed, so this call buys 1 and puts
        // opt_marble back over the preview of design 2.
        s.List.AcceptOption(true);
        Assert.Equal(1, s.Pm.chosenOptions[Strip.Id]);
        Assert.Equal(new[] { 0, 1 }, s.Pm.boughtOptions[Strip.Id]);
        Assert.Equal("opt_marble", s.Shown);
        Assert.Equal(0, s.Pm.coins);
        Assert.False(s.StripShown);

        // The same video's thanks again, then a video started from a strip that was cancelled: nothing changes.
        s.List.AcceptOption(true);
        s.Open();
        s.List.PickOption(2);
        s.List.AcceptOptionVideoPressed();
        s.List.CancelOption();
        s.List.AcceptOption(true);
        // A new strip for the same object does not take the old video either.
        s.Open();
        s.List.PickOption(2);
        s.List.AcceptOption(true);
        // The stale call is ignored altogether: the new strip stays open with its own pick, and
        // neither the choice nor the bought list moves.
        Assert.True(s.StripShown);
        Assert.Equal(1, s.Pm.chosenOptions[Strip.Id]);
        Assert.Equal(new[] { 0, 1 }, s.Pm.boughtOptions[Strip.Id]);
        // A design paid for by video must not pass through the coin path, not even as a spend of
        // zero.
        Assert.Empty(s.O.Spends);
    }

    [Fact]
    public void Cards_are_reused_and_dressed_again_for_a_task_with_fewer_designs()
    {
        using var s = new Strip();
        var four = OptionsWorld.Record(new TaskID(1, 3), new() { "opt_oak0" }, new() { "opt_oak1" }, new() { "opt_oak2" });
        four.extraOptionsSprites.Add(new OptionTaskSprites { sprites = new() { "opt_oak3" } });
        four.optionsAltThumbnails = new() { "opt_dark0", "opt_dark1", "opt_dark2", "opt_dark3" };
        // Runs after the fourth design and the thumbnails are added, so that they are covered too.
        four.PopulateTextures();
        s.O.Tasks.executingTask = true;
        s.O.Tasks.taskAtHand = four;
        s.List.OpenTaskOptionsPanel(false);
        Assert.Equal(4, s.List.ShownOptionCards);
        // Accepting closes the four-design strip, so the next Open has to dress the same cards
        // again.
        s.List.AcceptOptionPressed();
        s.O.Tasks.executingTask = false;

        // Two designs, and a thumbnail only for the first: the second card falls back to its design's sprite.
        var two = OptionsWorld.Record(Strip.Id, new() { "opt_desk" }, new() { "opt_marble" });
        two.optionsAltThumbnails = new() { "opt_flowers" };
        s.O.Tasks.taskAtHand = two;
        var firstCard = s.Card(0);
        s.Open();
        // The list keeps its four cards and only hides the last two, so taskOptions.Count is not
        // the number of designs; ShownOptionCards is.
        Assert.Equal(4, s.List.taskOptions.Count);
        Assert.Same(firstCard, s.Card(0));
        Assert.Equal(2, s.List.ShownOptionCards);
        Assert.False(s.Card(2).Shown);
        Assert.False(s.Card(3).Shown);
        Assert.Equal("opt_flowers", s.Card(0).taskOptionImage.spriteName);
        Assert.Equal("opt_marble", s.Card(1).taskOptionImage.spriteName);
        // Pressing the reused card itself shows that its button now picks from the new task and
        // not from the earlier one.
        s.Card(1).chooseOptionButton.onClick.Invoke();
        Assert.Equal("opt_marble", s.Shown);
    }

    [Fact]
    public void Holding_an_object_without_designs_shows_the_line_for_a_second_and_a_half()
    {
        using var s = new Strip();
        s.List.ShowCannotBeChangedText();
        var line = s.List.cannotBeChangedText;
        Assert.NotNull(line);
        Assert.Equal("This can't be changed", line!.text);
        // At sixty frames a second the line must still live after 1 s and be gone after 100
        // frames, about 1.67 s, which brackets the 1.5 s.
        s.Step(60);
        Assert.True(line.IsAlive);
        s.Step(40);
        Assert.False(line.IsAlive);
        Assert.Null(s.List.cannotBeChangedText);

        // The arrows: each portion adds its own, 5 is nothing, and release takes all four away.
        s.List.ChangingOptionArrow(2);
        Assert.Equal(2, s.List.ArrowsShown);
        s.List.ChangingOptionArrow(5);
        Assert.Equal(2, s.List.ArrowsShown);
        s.List.DisableChangingOptionArrow();
        Assert.Equal(0, s.List.ArrowsShown);
    }
}
