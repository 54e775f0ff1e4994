using Merrowby.Platform.Host;
using Merrowby.Tests.Ui;
using Xunit;

namespace Merrowby.Tests.Story;

[Collection("Statics")]
public class DialogPresenterTests
{
    internal static Dialog Make(bool canBePassed, params (Character c, string s, CharacterEmotion e)[] lines)
    {
        var d = new Dialog { name = "t", canBePassed = canBePassed };
        foreach (var (c, s, e) in lines) d.dialogLines.Add(new DialogLine { character = c, sentence = s, emotion = e });
        return d;
    }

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
        Assert.Equal(CharacterEmotion.Phone, p.Portrait(Character.Ziza)!.shown);
        p.ContinueTextDialog();
        w.Step(5);
        Assert.Equal("BB", p.mainText);
        p.ContinueTextDialog();
        w.Step(5);
        Assert.Equal("CCC", p.secondaryText);
        Assert.Equal(new[] { Character.Mother, Character.Friend }, p.otherCharactersShown);
        p.ContinueTextDialog();
        w.Seconds(0.5f);
        Assert.Equal(0, p.DialogsEnded);
        w.Seconds(1f);
        Assert.Equal(1, p.DialogsEnded);
        Assert.False(p.IsDialogShown());
        Assert.Empty(p.otherCharactersShown);
    }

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
        w.Seconds(2.5f);
        Assert.Equal("short", p.mainText);
    }

    [Fact]
    public void A_failed_portrait_load_still_counts_and_friend_at_level_100_calls_back_at_once()
    {
        var (w, p) = Open();
        using var _ = w;
        int calls = 0;
        p.portraitLoader = (c, done) => done(c != Character.Father);
        p.LoadCharactersSprites(new List<Character> { Character.Father, Character.Mother }, () => calls++);
        Assert.Equal(1, calls);
        Assert.Null(p.Portrait(Character.Father)!.shown);
        ProgressManager.manager ??= new SceneObject("Progress").AddComponent<ProgressManager>();
        ProgressManager.manager.currentLevel = 100;
        p.LoadCharactersSprites(new List<Character> { Character.Friend }, () => calls++);
        Assert.Equal(2, calls);
    }
}
