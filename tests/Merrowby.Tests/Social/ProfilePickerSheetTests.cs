/*
 * Exercises the sheet on which a player picks a local profile or types a new one, using the taps,
 * keys and typed characters of a running AdsWorld. Asked holds one sheet and gathers its answers
 * in a list, so that a missing or repeated answer shows up. A pick, a new name or a cancel closes
 * the sheet and gives back the time scale that was in force before it. The last test measures the
 * texts and the card against the window in two languages.
 */
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Input;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Services;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Services;

namespace Merrowby.Tests.Social;

public class ProfilePickerSheetTests
{
    /// <summary>
    /// A two-word and a one-word name, so the initials come out both ways: "AL" and "B".
    /// </summary>
    static readonly LocalProfile[] Two = { new("100000000000001", "Ann Lee"), new("100000000000002", "Bob") };

    sealed class Asked
    {
        public readonly List<ProfilePick> Answers = new();
        public readonly ProfilePickerSheet Sheet = new();
        public void Pick(IReadOnlyList<LocalProfile> profiles, string title = LocalFacebookSdk.SheetTitle) => Sheet.Pick(title, profiles, Answers.Add);
    }

    /// <summary>
    /// Queues the characters as typed input and then steps one frame, because the field reads them
    /// during a frame.
    /// </summary>
    static void Type(AdsWorld w, string text)
    {
        foreach (char c in text) w.Host.Engine.Input.AddTyped(c);
        w.Step();
    }

    /// <summary>
    /// Single makes the lookup strict: no active label of that name, or two of them, fails the test
    /// here.
    /// </summary>
    static TextLabel Label(string name) =>
        SceneObject.FindObjectsOfType<TextLabel>().Single(l => l.name == name && l.gameObject.activeInHierarchy);

    [Fact]
    public void It_shows_at_once_and_a_tapped_profile_is_the_answer_once_with_the_game_paused_meanwhile()
    {
        using var w = new AdsWorld();
        var a = new Asked();
        a.Pick(Two);
        // Up within the frame of the call, and the game behind stops.
        Assert.True(AdsWorld.Shown("ProfilePickerSheet"));
        Assert.Equal(0f, Time.timeScale);
        Assert.True(ProfilePickerSheet.TakeBackKey());
        w.Step();
        Assert.Equal("Facebook — local profiles", Label("Title").text);
        // Sorted before comparing, so the order in which the scene search returns the labels does
        // not matter.
        Assert.Equal(new[] { "AL", "B" }, SceneObject.FindObjectsOfType<TextLabel>().Where(l => l.name == "Initials").Select(l => l.text).OrderBy(s => s));

        // The rows count from zero, so Profile1 is Bob, the second entry.
        w.Tap("Profile1");
        // Forty more frames give the sheet time to finish closing and would expose an answer given
        // twice.
        w.Step(40);
        Assert.Equal(new[] { new ProfilePick("100000000000002", null) }, a.Answers);
        Assert.False(AdsWorld.Shown("ProfilePickerSheet"));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(ProfilePickerSheet.TakeBackKey());
    }

    [Fact]
    public void A_new_profile_is_typed_and_a_refused_name_stays_on_the_field()
    {
        using var w = new AdsWorld();
        var a = new Asked();
        a.Pick(Array.Empty<LocalProfile>(), LocalPlayGames.SheetTitle);
        w.Step();
        Assert.True(AdsWorld.Shown("NoProfiles"));
        Assert.Equal("Google Play Games — local profiles", Label("Title").text);
        w.Tap("NewProfileButton");
        Assert.True(AdsWorld.Shown("NameField"));

        // Only spaces: refused with its reason, nothing answered.
        Type(w, "   ");
        w.Tap("OkButton");
        Assert.Empty(a.Answers);
        Assert.Equal("Type a name first.", Label("Problem").text);
        // Time is still stopped, so the refused name left the sheet open and did not count as a
        // cancel.
        Assert.Equal(0f, Time.timeScale);

        // Back to the list and in again: a fresh field; what cannot be in a name never enters it.
        w.Host.PressKey(KeyCode.Escape);
        Assert.True(AdsWorld.Shown("NoProfiles"));
        Assert.True(AdsWorld.Shown("ProfilePickerSheet"));
        w.Step(40);
        w.Tap("NewProfileButton");
        // The underscore and angle brackets are dropped as they are typed, and the field stops at
        // 24 characters: the leading space, "Zoëb2", a space and a to q. The answer is trimmed,
        // which leaves 23.
        Type(w, " Zoë_<b>2 abcdefghijklmnopqrstuvwxyz");
        Assert.Equal(24, Label("Text").text.Length);
        w.Host.PressKey(KeyCode.Return);
        Assert.Equal(new[] { new ProfilePick(null, "Zoëb2 abcdefghijklmnopq") }, a.Answers);
        Assert.False(AdsWorld.Shown("ProfilePickerSheet"));
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("escape")]
    [InlineData("taken down")]
    public void Every_way_out_but_a_pick_is_a_cancel_given_once_and_the_game_resumes(string how)
    {
        using var w = new AdsWorld();
        // Half speed and not 1, so the check after closing tells a restored time scale from one
        // simply set to normal.
        Time.timeScale = 0.5f;
        var a = new Asked();
        a.Pick(Two);
        w.Step();
        // Destroying the sheet's root stands for a scene that goes away beneath it; the caller
        // must still get its cancel, or it would wait forever.
        if (how == "button") w.Tap("CancelButton");
        else if (how == "escape") w.Host.PressKey(KeyCode.Escape);
        else SceneObject.Destroy(a.Sheet.Root!);
        w.Step(40);
        Assert.Equal(new[] { ProfilePick.Cancel }, a.Answers);
        Assert.False(AdsWorld.Shown("ProfilePickerSheet"));
        Assert.Equal(0.5f, Time.timeScale);

        // A second ask while one is up is cancelled; the first stays.
        a.Pick(Two);
        var second = new List<ProfilePick>();
        // A separate sheet object is used, so the refusal has to come from state the sheets share
        // and not from the first object's own.
        new ProfilePickerSheet().Pick(LocalFacebookSdk.SheetTitle, Two, second.Add);
        w.Step();
        Assert.Equal(new[] { ProfilePick.Cancel }, second);
        Assert.True(a.Sheet.IsShowing);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("es")]
    public void Long_names_and_every_text_fit_the_window(string language)
    {
        using var w = new AdsWorld();
        Localization.CurrentLanguage = language;
        var a = new Asked();
        // 24 wide letters are the longest name the field accepts, which makes this the hardest row
        // to fit.
        a.Pick(new[] { new LocalProfile("100000000000003", new string('W', 24)), Two[0] }, LocalPlayGames.SheetTitle);
        w.Step();
        Fits(language);
        w.Tap("NewProfileButton");
        // A lone space is refused, which brings up the problem line; the wide letters typed next
        // fill the field to its limit while that line is still showing.
        Type(w, " ");
        w.Tap("OkButton");
        Type(w, new string('W', 30));
        Assert.True(AdsWorld.Shown("Problem"));
        Fits(language);
    }

    /// <summary>
    /// Checks the active labels for missing text and overflow, then checks that the card lies
    /// within the 1280 by 720 window.
    /// </summary>
    static void Fits(string language)
    {
        foreach (var l in SceneObject.FindObjectsOfType<TextLabel>().Where(l => l.gameObject.activeInHierarchy))
        {
            Assert.False(string.IsNullOrEmpty(l.text), l.name);
            Assert.False(l.isTextOverflowing, $"{l.name} \"{l.text}\" overflows in {language}");
        }
        // Matched by its parent as well as its name, so a card belonging to another panel is not
        // measured by mistake.
        var card = SceneObject.FindObjectsOfType<RectTransform>().Single(t => t.name == "Card" && t.transform.parent?.name == "ProfilePickerSheet");
        var corners = new System.Numerics.Vector3[4];
        card.GetWorldCorners(corners);
        foreach (var p in corners) Assert.True(p.X >= 0 && p.X <= 1280 && p.Y >= 0 && p.Y <= 720, $"the sheet reaches {p}");
    }
}
