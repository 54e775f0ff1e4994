/*
 * Runs UIDialogManager frame by frame in a PanelWorld and checks what a dialog leaves behind:
 * texts, bubbles, portraits and the DialogsEnded count. Open builds the world and the presenter,
 * Make builds a Dialog, and most tests hand a MakeDialog routine to StartRoutine. They then
 * alternate world time with ContinueTextDialog to go on or CloseTextDialogFromMenu to pass, so an
 * assertion holds only after the frames or seconds given before it. Ziza's lines are read from
 * mainText and the other speakers' from secondaryText. DialogsEnded is a running count, which is
 * how a dialog that ended twice would show.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Ui;
using Xunit;

namespace Merrowby.Tests.Story;

public class DialogPresenterTests
{
    /// <summary>
    /// Lines are spoken in the order given. Called with no lines it yields an empty record, which
    /// the test of a dialog with nothing to say relies on.
    /// </summary>
    internal static Dialog Make(bool canBePassed, params (Character c, string s, CharacterEmotion e)[] lines)
    {
        var d = new Dialog { name = "t", canBePassed = canBePassed };
        foreach (var (c, s, e) in lines) d.dialogLines.Add(new DialogLine { character = c, sentence = s, emotion = e });
        return d;
    }

    /// <summary>
    /// The world comes first, then the presenter, then InitDialogs, before a test reads a portrait
    /// or starts a dialog. The caller owns the world and disposes it.
    /// </summary>
    static (PanelWorld w, UIDialogManager p) Open()
    {
        var w = new PanelWorld();
        var p = new SceneObject("CafeCanvas").AddComponent<UIDialogManager>();
        p.InitDialogs();
        return (w, p);
    }

    [Fact]
    public void A_dialog_types_its_lines_in_order_and_ends_once_after_the_portraits_leave()
    {
        var (w, p) = Open();
        using var _ = w;
        var d = Make(true, (Character.Mother, "A", CharacterEmotion.Phone), (Character.Ziza, "BB", CharacterEmotion.Neutral), (Character.Friend, "CCC", CharacterEmotion.Neutral));
        p.StartRoutine(p.MakeDialog(Character.Ziza, "", CharacterEmotion.Neutral, d, true, null));
        w.Step(5);
        Assert.True(p.IsDialogShown());
        Assert.Equal("A", p.secondaryText);
        // Phone is the emotion of Mother's line, yet Ziza's portrait wears it: a line's emotion
        // goes to Ziza's face even when another character speaks.
        Assert.Equal(CharacterEmotion.Phone, p.Portrait(Character.Ziza)!.shown);
        p.ContinueTextDialog();
        w.Step(5);
        Assert.Equal("BB", p.mainText);
        p.ContinueTextDialog();
        w.Step(5);
        Assert.Equal("CCC", p.secondaryText);
        // Ziza is not listed among the others, who stand in the order they first spoke.
        Assert.Equal(new[] { Character.Mother, Character.Friend }, p.otherCharactersShown);
        p.ContinueTextDialog();
        w.Seconds(0.5f);
        // With true as the fifth argument the portraits leave before the end is counted: not yet
        // at 0.5 s after the last tap, but by 1.5 s. Tests that pass false see the end within
        // three frames.
        Assert.Equal(0, p.DialogsEnded);
        w.Seconds(1f);
        Assert.Equal(1, p.DialogsEnded);
        Assert.False(p.IsDialogShown());
        Assert.Empty(p.otherCharactersShown);
    }

    /// <summary>
    /// Each bubble has its own pair of buttons, so the rectangles of Mother's bubble are kept and
    /// compared with those of Ziza's once she speaks.
    /// </summary>
    [Fact]
    public void Next_and_skip_stay_in_one_place_on_the_screen_when_the_speaker_changes()
    {
        var (w, p) = Open();
        using var _ = w;
        var d = Make(true, (Character.Mother, "A", CharacterEmotion.Neutral), (Character.Ziza, "BB", CharacterEmotion.Neutral));
        p.StartRoutine(p.MakeDialog(Character.Ziza, "", CharacterEmotion.Neutral, d, true, null));
        w.Seconds(0.5f);
        Assert.True(p.secondaryBubble!.gameObject.activeInHierarchy);
        var next = p.secondaryNextButton!.GetComponent<RectTransform>()!.WorldRect();
        var skip = p.secondaryPassButton!.GetComponent<RectTransform>()!.WorldRect();
        p.ContinueTextDialog();
        w.Seconds(0.5f);
        Assert.True(p.mainBubble!.gameObject.activeInHierarchy);
        // The bubbles themselves must differ in place or size; otherwise equal button rectangles
        // would prove nothing.
        Assert.NotEqual(p.mainBubble.rectTransform.WorldRect(), p.secondaryBubble.rectTransform.WorldRect());
        Assert.Equal(next, p.mainNextButton!.GetComponent<RectTransform>()!.WorldRect());
        Assert.Equal(skip, p.mainPassButton!.GetComponent<RectTransform>()!.WorldRect());
        // Inside the bubble that carries them.
        foreach (var (b, bubble) in new[] { (p.mainNextButton, p.mainBubble), (p.mainPassButton!, p.mainBubble), (p.secondaryNextButton, p.secondaryBubble), (p.secondaryPassButton, p.secondaryBubble) })
        {
            var r = b.GetComponent<RectTransform>()!.WorldRect();
            var o = bubble.rectTransform.WorldRect();
            // Only the left and right edges are compared.
            Assert.True(r.min.X >= o.min.X && r.max.X <= o.max.X, $"{b.gameObject.name} {r} leaves {bubble.gameObject.name} {o}");
        }
    }

    /// <summary>
    /// The pass comes on the first of two lines, so the second is dropped. The end is counted
    /// within three frames because the fifth argument is false, and both the explanation reference
    /// and the text are cleared.
    /// </summary>
    [Fact]
    public void Passing_skips_the_rest_and_closes_an_open_reward_explanation()
    {
        var (w, p) = Open();
        using var _ = w;
        var panel = w.Panel("Explanation");
        p.rewardExplanation = panel;
        var d = Make(true, (Character.Ziza, "Stories_Day1/Story15_4", CharacterEmotion.Neutral), (Character.Ziza, "Stories_Day1/Story15_7", CharacterEmotion.Neutral));
        p.StartRoutine(p.MakeDialog(Character.Ziza, "", CharacterEmotion.Neutral, d, false, null));
        w.Step(3);
        p.CloseTextDialogFromMenu();
        w.Step(3);
        Assert.Equal(1, p.DialogsEnded);
        Assert.Null(p.rewardExplanation);
        Assert.Equal("", p.mainText);
    }

    /// <summary>
    /// With a null dialog, MakeDialog speaks the sentence in its own arguments, and such a dialog
    /// cannot be passed. The menu close then acts as Next, and going on from the only line ends the
    /// dialog.
    /// </summary>
    [Fact]
    public void Escape_on_a_single_sentence_goes_on_instead_of_passing()
    {
        var (w, p) = Open();
        using var _ = w;
        p.StartRoutine(p.MakeDialog(Character.Ziza, "Hello", CharacterEmotion.Neutral, null, false, null));
        w.Step(2);
        Assert.False(p.dialogCanBePassed);
        p.CloseTextDialogFromMenu();
        w.Step(3);
        Assert.Equal(1, p.DialogsEnded);
    }

    [Fact]
    public void A_new_line_stops_the_last_ones_typing()
    {
        var (w, p) = Open();
        using var _ = w;
        var longLine = new string('x', 200);
        var d = Make(true, (Character.Ziza, longLine, CharacterEmotion.Neutral), (Character.Ziza, "short", CharacterEmotion.Neutral));
        p.StartRoutine(p.MakeDialog(Character.Ziza, "", CharacterEmotion.Neutral, d, false, null));
        w.Step(3);
        p.ContinueTextDialog();
        // At 10 ms a letter the 200 letters need 2 s, so after 2.5 s a typing routine still alive
        // would have finished and shown its effect.
        w.Seconds(2.5f);
        Assert.Equal("short", p.mainText);
    }

    [Fact]
    public void A_failed_portrait_load_still_counts_and_friend_at_level_100_calls_back_at_once()
    {
        var (w, p) = Open();
        using var _ = w;
        int calls = 0;
        // This loader answers within the call, failing for Father only, so the callback count can
        // be read without stepping the world. The callback comes once for the whole list, not once
        // per character: two characters, one call.
        p.portraitLoader = (c, done) => done(c != Character.Father);
        p.LoadCharactersSprites(new List<Character> { Character.Father, Character.Mother }, () => calls++);
        Assert.Equal(1, calls);
        Assert.Null(p.Portrait(Character.Father)!.shown);
        // The manager is static, so one that already exists is reused and only its level is set.
        ProgressManager.manager ??= new SceneObject("Progress").AddComponent<ProgressManager>();
        ProgressManager.manager.currentLevel = 100;
        p.LoadCharactersSprites(new List<Character> { Character.Friend }, () => calls++);
        Assert.Equal(2, calls);
    }

    // Who is lit and who is greyed once the first line is on screen, and whether Ziza's cafe figure shows her balloon.
    [Theory]
    [InlineData(Character.Ziza, CharacterEmotion.Eureka, Character.Ziza, 1f, 1f, CharacterEmotion.Eureka, true)]
    [InlineData(Character.Mother, CharacterEmotion.Phone, Character.Mother, 0.8f, 1f, CharacterEmotion.Phone, false)]
    [InlineData(Character.Ziza, CharacterEmotion.Sad, Character.Father, 1f, 0.8f, CharacterEmotion.Sad, false)]
    [InlineData(Character.Friend, CharacterEmotion.Neutral, Character.Friend, 0.8f, 1f, CharacterEmotion.Neutral, false)]
    public void The_first_line_lights_its_speaker_and_greys_the_listener(Character first, CharacterEmotion emotion, Character other,
        float zizaShade, float otherShade, CharacterEmotion zizaFace, bool balloon)
    {
        var (w, p) = Open();
        using var _ = w;
        p.mainAnimatedCharacter = CharacterFactory.Create(CharacterFactory.Ziza, null, balloon: true);
        // The second line goes to the other one of the pair. When other is Ziza too, as in the
        // first row, she speaks both lines and there is no listener.
        var second = first == Character.Ziza ? other : Character.Ziza;
        var d = Make(true, (first, "One", emotion), (second, "Two", CharacterEmotion.Neutral));
        // Mother's resting place is read before the dialog starts, to show later that a monologue
        // never moved her.
        var restX = p.Portrait(Character.Mother)!.rect.anchoredPosition.X;
        p.StartRoutine(p.MakeDialog(Character.Ziza, "", CharacterEmotion.Neutral, d, true, null));
        w.Seconds(0.6f);
        Assert.Equal(zizaShade, p.Portrait(Character.Ziza)!.shade);
        Assert.Equal(zizaFace, p.Portrait(Character.Ziza)!.shown);
        Assert.Equal(balloon, p.mainAnimatedCharacter.BalloonShown);
        if (other == Character.Ziza)
        {
            // A monologue records a single None instead of a listener.
            Assert.Equal(new[] { Character.None }, p.otherCharactersShown);
            Assert.Equal(restX, p.Portrait(Character.Mother)!.rect.anchoredPosition.X);
        }
        else
        {
            Assert.Equal(otherShade, p.Portrait(other)!.shade);
            // The shade doubles as the scale: a greyed listener is drawn at 0.8 of full size, a
            // speaker at 1.
            Assert.Equal(otherShade, p.Portrait(other)!.rect.transform.localScale.X, 3);
        }
        // Two lines need two taps; the 1.6 s after the second covers the portraits' exit, after
        // which the balloon is gone too.
        p.ContinueTextDialog();
        w.Step(2);
        p.ContinueTextDialog();
        w.Seconds(1.6f);
        Assert.False(p.mainAnimatedCharacter.BalloonShown);
        Assert.Equal(1, p.DialogsEnded);
    }

    // Between two of Ziza's lines her portrait dips and takes the new face; a tap mid-dip leaves the last line's face, fully shown.
    [Fact]
    public void Ziza_blinks_between_her_own_lines_and_a_quick_tap_keeps_the_latest_face()
    {
        var (w, p) = Open();
        using var _ = w;
        var d = Make(true, (Character.Ziza, "A", CharacterEmotion.Neutral), (Character.Ziza, "B", CharacterEmotion.Eureka), (Character.Ziza, "C", CharacterEmotion.Sad), (Character.Ziza, "D", CharacterEmotion.Thinking));
        p.StartRoutine(p.MakeDialog(Character.Ziza, "", CharacterEmotion.Neutral, d, false, null));
        w.Seconds(0.6f);
        var ziza = p.Portrait(Character.Ziza)!;
        p.ContinueTextDialog();
        w.Step(2);
        // Two frames after the tap the portrait is dimmed but still has the old face; the new one
        // arrives later in the dip, by 0.3 s.
        Assert.Equal(UIDialogManager.BlinkAlpha, ziza.alpha);
        Assert.Equal(CharacterEmotion.Neutral, ziza.shown);
        w.Seconds(0.3f);
        Assert.Equal(CharacterEmotion.Eureka, ziza.shown);
        Assert.Equal(1f, ziza.alpha);
        // The second tap lands two frames into the dip for C, so Sad must not arrive late over D's
        // Thinking, nor the portrait stay dimmed.
        p.ContinueTextDialog();
        w.Step(2);
        p.ContinueTextDialog();
        w.Seconds(0.4f);
        Assert.Equal(CharacterEmotion.Thinking, ziza.shown);
        Assert.Equal(1f, ziza.alpha);
        Assert.Equal("D", p.mainText);
    }

    // A pass before the last line still announces the task, once, and the dialog ends once.
    [Fact]
    public void A_pass_still_announces_the_task_once()
    {
        var (w, p) = Open();
        using var _ = w;
        int announced = 0;
        // The handler counts its calls and returns null, giving the presenter nothing further to
        // run.
        p.newPendingTaskAvailable = _ => { announced++; return null; };
        var d = Make(true, (Character.Ziza, "A", CharacterEmotion.Neutral), (Character.Mother, "B", CharacterEmotion.Neutral), (Character.Ziza, "C", CharacterEmotion.Neutral));
        p.StartRoutine(p.MakeDialog(Character.Ziza, "", CharacterEmotion.Neutral, d, true, new Task { id = new TaskID(1, 0) }));
        w.Step(3);
        // The first of three lines is up: starting the dialog does not announce the task.
        Assert.Equal(0, announced);
        p.CloseTextDialogFromMenu();
        w.Seconds(1.5f);
        Assert.Equal(1, announced);
        Assert.Equal(1, p.DialogsEnded);
        Assert.Equal("", p.mainText);
    }

    // The player's name stands in for USERNAME (none stored: empty), and typing takes 10 ms a letter.
    [Theory]
    [InlineData("Hi USERNAME, USERNAME!", "Ann", "Hi Ann, Ann!")]
    [InlineData("Hi USERNAME!", null, "Hi !")]
    [InlineData("", null, "")]
    public void Typing_fills_in_the_name(string line, string? name, string shown)
    {
        var (w, p) = Open();
        using var _ = w;
        // The name is stored before the dialog starts, since the line is filled in when it is
        // shown.
        if (name != null) Merrowby.Platform.Storage.Prefs.SetString(ConstantStrings.PlayerPrefs_UserName, name);
        p.StartRoutine(p.MakeDialog(Character.Ziza, line, CharacterEmotion.Neutral, null, false, null));
        w.Step(2);
        Assert.Equal(shown, p.mainText);
    }

    [Fact]
    public void A_200_letter_line_types_in_two_seconds()
    {
        var (w, p) = Open();
        using var _ = w;
        p.StartRoutine(p.MakeDialog(Character.Ziza, new string('a', 200), CharacterEmotion.Neutral, null, false, null));
        w.Seconds(1.8f);
        int partial = p.mainTextDialog!.maxVisibleCharacters;
        // 1.8 s at 10 ms a letter is about 180 letters; the range leaves room for frame rounding
        // but excludes a finished line.
        Assert.InRange(partial, 150, 199);
        w.Seconds(0.35f);
        // At 2.15 s the line is complete, and the limit is lifted to -1 rather than left at 200.
        Assert.Equal(-1, p.mainTextDialog.maxVisibleCharacters);
    }

    // The back key in the cafe: a passable dialog is passed, one that cannot be passed goes to its next line.
    [Theory]
    [InlineData(true, 1, "")]
    [InlineData(false, 0, "Two")]
    public void The_back_key_passes_a_dialog_or_goes_on_when_it_cannot_be_passed(bool canBePassed, int ended, string shown)
    {
        var (w, p) = Open();
        using var _ = w;
        // Puts the world in the cafe, with the presenter known to the story manager, before the
        // back key is sent. The StoryManager component has to exist before its instance is used.
        w.Ui.uiManager = new SceneObject("CafeCanvas").AddComponent<UIManager>();
        w.Ui.metagame = true;
        new SceneObject("Stories").AddComponent<StoryManager>();
        StoryManager.instance!.uiDialogManager = p;
        var d = Make(canBePassed, (Character.Ziza, "One", CharacterEmotion.Neutral), (Character.Mother, "Two", CharacterEmotion.Neutral), (Character.Ziza, "Three", CharacterEmotion.Neutral));
        p.StartRoutine(p.MakeDialog(Character.Ziza, "", CharacterEmotion.Neutral, d, false, null));
        w.Seconds(0.6f);
        w.Escape();
        w.Seconds(0.1f);
        // A pass ends the dialog and leaves Mother's text empty; otherwise her "Two" is up and
        // nothing has ended.
        Assert.Equal(ended, p.DialogsEnded);
        Assert.Equal(shown, p.secondaryText);
    }

    // The flow starts a hide without waiting for it; a dialog started in that second keeps its layer.
    [Fact]
    public void A_hide_left_running_does_not_take_away_the_next_dialog()
    {
        var (w, p) = Open();
        using var _ = w;
        p.StartRoutine(p.HideDialog());
        w.Seconds(0.3f);
        p.StartRoutine(p.MakeDialog(Character.Ziza, "Next", CharacterEmotion.Neutral, null, false, null));
        w.Seconds(1f);
        // Nobody taps the new line, so the one end counted belongs to the hide, which finishes
        // within these 1.3 s while the new dialog stays up.
        Assert.Equal(1, p.DialogsEnded);
        Assert.True(p.IsDialogShown());
        Assert.Equal("Next", p.mainText);
    }

    // A missing record leaves the caller nothing to show: no empty bubble waits for a tap.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dialog_with_nothing_to_say_ends_at_once_without_a_bubble(bool emptyRecord)
    {
        var (w, p) = Open();
        using var _ = w;
        // Covers a record without lines and a null record with an empty sentence. The routine is
        // kept to check that it finishes untapped, within two frames, although the fifth argument
        // asks for the slow exit.
        var r = p.StartRoutine(p.MakeDialog(Character.Ziza, "", CharacterEmotion.Neutral, emptyRecord ? Make(true) : null, true, null))!;
        w.Step(2);
        Assert.False(r.IsRunning);
        Assert.Equal(1, p.DialogsEnded);
        Assert.False(p.IsDialogShown());
    }
}
