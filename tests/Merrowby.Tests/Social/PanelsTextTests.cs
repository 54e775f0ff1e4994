/*
 * Checks the text that the social panels and the user id label show when it comes from a cloud
 * save or an account. The conflict panel tests put JSON into the fake backend manager of
 * PanelsWorld, fill the panel and read its labels back. The remaining tests cover the stripping of
 * tags and control characters, first on ShownAccountText directly and then through a label that
 * refreshes on the static sign-in events.
 */
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Ui;

namespace Merrowby.Tests.Social;

public class PanelsTextTests
{
    /// <summary>
    /// The time has a 24-hour clock and a PM marker together; the parser has to accept both, and
    /// 15:04:05 PM comes out as 3:04 PM.
    /// </summary>
    const string Good = "{\"currentLevel\":12,\"coins\":340,\"dateOfExit\":\"3/7/2024 15:04:05 PM\"}";

    [Theory]
    [InlineData(Good, "12", "340", "3/7/2024 3:04 PM")]
    [InlineData("[1,2]", "?", "?", "?")]
    [InlineData("null", "?", "?", "?")]
    [InlineData("{\"currentLevel\":0,\"coins\":340,\"dateOfExit\":\"3/7/2024 15:04:05 PM\"}", "?", "?", "?")]
    [InlineData("{\"currentLevel\":3,\"coins\":-1,\"dateOfExit\":\"3/7/2024 15:04:05 PM\"}", "?", "?", "?")]
    [InlineData("{\"currentLevel\":3,\"coins\":5,\"dateOfExit\":\"yesterday\"}", "?", "?", "?")]
    [InlineData("{\"currentLevel\":\"<b>9</b>\",\"coins\":5,\"dateOfExit\":\"3/7/2024 15:04:05 PM\"}", "?", "?", "?")]
    [InlineData("{\"currentLevel\":3,", "?", "?", "?")]
    public void The_conflict_panel_shows_the_clouds_values_only_from_a_document_that_passes_the_checks(string cloudJson, string level, string coins, string date)
    {
        using var w = new PanelsWorld();
        w.Cloud.ProgressInCloudJSON = cloudJson;
        var l = w.Local;
        l.FillConflictPanel();
        // The three labels are compared together because one bad field blanks them all: coins of
        // -1 turn a valid level 3 into a question mark too.
        Assert.Equal((level, coins, date), (l.cloudLevel!.text, l.cloudCoins!.text, l.cloudDate!.text));
    }

    [Fact]
    public void The_conflict_panel_uses_the_players_date_form_and_says_when_the_saves_belong_to_different_accounts()
    {
        using var w = new PanelsWorld();
        w.Cloud.ProgressInCloudJSON = Good;
        w.Cloud.ConflictAccountsDiffer = false;
        var l = w.Local;
        l.FillConflictPanel();
        Assert.False(l.differentAccountsLine!.activeSelf);
        // No progress record on this side: unknown, not a throw.
        Assert.Equal("?", l.localLevel!.text);

        w.Cloud.ConflictAccountsDiffer = true;
        // Spanish puts the day first and uses the 24-hour clock, so the same save changes from
        // 3/7/2024 3:04 PM to 7/3/2024 15:04 when the panel is filled again.
        Merrowby.Platform.Localisation.Localization.CurrentLanguage = "es";
        l.FillConflictPanel();
        Assert.True(l.differentAccountsLine.activeSelf);
        Assert.Equal("7/3/2024 15:04", l.cloudDate!.text);
    }

    /// <summary>
    /// A complete tag goes with its brackets, while a lone bracket loses just itself: "a&lt;b"
    /// keeps its b, and "1 &gt; 0" keeps both spaces around the gap. Null gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("<color=red>Ab</color>12", "Ab12")]
    [InlineData("<b>x<size=200>y", "xy")]
    [InlineData("a\u0000b\nc\td", "abcd")]
    [InlineData("\u202Eevil\u200B", "evil")]
    [InlineData("a<b", "ab")]
    [InlineData("1 > 0", "1  0")]
    [InlineData(null, "")]
    public void Shown_account_text_has_no_tags_and_no_control_characters(string? raw, string shown) =>
        Assert.Equal(shown, ShownAccountText.Of(raw));

    [Fact]
    public void The_user_id_label_shows_the_stripped_id_from_its_indent_and_empties_when_the_last_provider_goes()
    {
        using var w = new PanelsWorld();
        // The id carries a tag pair and a line break, so the label proves that it goes through the
        // same stripping: "<b>Abc</b>\n123" becomes "Abc123".
        w.Cloud.user = new BackendAccount("<b>Abc</b>\n123", Array.Empty<BackendProviderRecord>());
        var label = global::Ui.Label("UserId", w.Ui.transform, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(400, 40), "", 28, Merrowby.Platform.Color.white, translate: false);
        var getter = UISettingsManager.HostUserIdLabel(label);
        w.Panels.Step();
        Assert.Equal("Abc123", label.text);
        // The label gives up the indent's share of its 400 width, so the moved text still ends
        // inside its old box.
        Assert.Equal(400 * (1 - FirebaseIDGetter.IndentShare), label.rectTransform.sizeDelta.X, 3);
        Assert.Equal(30f, label.rectTransform.anchoredPosition.X, 3);

        w.Cloud.user = new BackendAccount("Other9", Array.Empty<BackendProviderRecord>());
        SocialEventsManager.FireSocialSignIn(new Provider(SocialSignInService.Google));
        Assert.Equal("Other9", label.text);
        SocialEventsManager.FireSignInServicesDisconnected();
        Assert.Equal("", label.text);

        // The event is static and outlives the label, so firing it after the destroy shows that
        // the getter copes with a label that is gone and reports itself dead.
        SceneObject.DestroyImmediate(label.gameObject);
        SocialEventsManager.FireSocialSignIn(new Provider(SocialSignInService.Google));
        Assert.False(getter.IsAlive);
    }
}
