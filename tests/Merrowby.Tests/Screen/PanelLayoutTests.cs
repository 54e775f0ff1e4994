/*
 * Measures real panels on a headless host: the settings panel and the leave panel in each language
 * found, the day completed screen's fireworks against its words, and the title's figure against
 * its box. Each test owns a PanelLayout.Rig, builds and activates its panel, then lets frames run
 * through Speak or Step before reading any rectangle. Speak sets the language, localises and steps
 * two frames, so a text set after it needs its own step. The rig changes process-wide statics, the
 * content root and the localisation, so it is held in a using and its Dispose sets them again.
 */
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

namespace Merrowby.Tests.Screen;

/// <summary>The panels a player meets in the first hour, in every language, held to the layout rules.</summary>
public class PanelLayoutTests
{
    /// <summary>
    /// One row per json file in the texts folder, so a language added there joins the theories
    /// below without an edit here.
    /// </summary>
    public static TheoryData<string> Languages()
    {
        var d = new TheoryData<string>();
        foreach (var l in PanelLayout.Languages()) d.Add(l);
        return d;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_settings_labels_fit_clear_of_their_switches(string language)
    {
        using var rig = new PanelLayout.Rig();
        var panel = SceneObject.Instantiate(SettingsPanelTemplate.Build(), rig.Canvas);
        panel.SetActive(true);
        var h = panel.GetComponent<SettingsPanelAccessor>()!;
        rig.Speak(language);
        // Before the festive decoration is owned its row shows a padlock.
        h.festivePill!.gameObject.SetActive(false);
        rig.Host.Step();
        // The walk skips inactive objects, so the padlock and the switch are measured in two
        // separate passes, one for each state of the row.
        PanelLayout.Check(panel.transform, $"settings ({language})", minFontSize: 24f);
        // Once the festive decoration is owned its switch stands where the padlock was.
        h.festiveLock!.gameObject.SetActive(false);
        h.festivePill!.gameObject.SetActive(true);
        h.signInHint!.SetActive(false);
        h.signedInMessage!.SetActive(true);
        rig.Host.Step();
        PanelLayout.Check(panel.transform, $"settings, festive owned and signed in ({language})", minFontSize: 24f);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_leave_panel_says_what_leaving_does_and_fits(string language)
    {
        using var rig = new PanelLayout.Rig();
        var panel = ExitPanel.Build(new SceneObject("UIManager").AddComponent<UIManager>());
        panel.gameObject.SetActive(true);
        rig.Speak(language);
        Assert.True(panel.body.gameObject.activeInHierarchy);
        Assert.False(string.IsNullOrWhiteSpace(panel.body.text));
        // A label still showing its key is neither blank nor sure to overflow, so only this
        // comparison catches a missing translation.
        Assert.NotEqual("Metagame/Exit/Body", panel.body.text);
        PanelLayout.Check(panel.transform, $"leave panel ({language})", minFontSize: 24f);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void No_firework_of_the_day_completed_screen_covers_its_words(string language)
    {
        using var rig = new PanelLayout.Rig();
        DayScreens.Register();
        var screen = Merrowby.Platform.Content.Templates.Instantiate(SharedCanvasMemoryManager.DayCompletedAddress, rig.Canvas).Result!;
        screen.SetActive(true);
        screen.GetComponent<DayCompletedAccessor>()!.nDayCompleted!.text = "Day 12";
        rig.Speak(language);
        var words = screen.GetComponentsInChildren<TextLabel>().Where(l => l.gameObject.activeInHierarchy && l.text.Length > 0).ToList();
        // Proves that the list holds the label at the foot of the loop's concern; an empty list
        // would let the loop below pass without comparing anything.
        Assert.Contains(words, l => l.gameObject.name == "TapToContinue");
        var bursts = screen.GetComponentsInChildren<Image>().Where(i => i.spriteName == DayScreens.FireworkSprite).ToList();
        Assert.NotEmpty(bursts);
        foreach (var b in bursts)
        {
            // At its widest, whatever beat it is on.
            b.transform.localScale = new System.Numerics.Vector3(DayScreens.FireworkPeak, DayScreens.FireworkPeak, 1f);
            // Overlap runs with no gap here, so its half-pixel slack is a tolerance: a burst
            // ending at x 100 passes a word starting at 99.6 and fails one starting at 99.4.
            var r = b.rectTransform.WorldRect();
            foreach (var l in words)
                Assert.False(PanelLayout.Overlap(r, PanelLayout.InkRect(l)), $"{b.gameObject.name} {r} covers \"{l.text}\" ({language})");
        }
    }

    [Fact]
    public void The_titles_Ziza_is_drawn_from_the_cafe_characters_parts_in_her_colours()
    {
        using var rig = new PanelLayout.Rig();
        var title = SceneObject.Instantiate(TitleScreen.Build(), rig.Canvas);
        title.SetActive(true);
        rig.Host.Step();
        var ziza = title.GetComponent<FirstLoadingAccessor>()!.ziza!;
        var parts = ziza.gameObject.GetComponentsInChildren<Image>().ToList();
        Assert.NotEmpty(parts);
        // No plain shapes: every part is one of the sprites the cafe's skeletons wear.
        Assert.All(parts, p => Assert.StartsWith("ch_", p.spriteName));
        Assert.Contains(parts, p => p.spriteName == "ch_face1" && p.color == CharacterArt.ZizaSkin);
        Assert.Contains(parts, p => p.spriteName == "ch_hair1" && p.color == CharacterArt.ZizaHair);
        Assert.Contains(parts, p => p.spriteName == "ch_apron" && p.color == CharacterArt.ZizaApron);
        var box = ziza.GetComponent<RectTransform>()!.WorldRect();
        // Inside forgives half a pixel on each side, so rounding at the box's edge does not fail a
        // part.
        Assert.All(parts, p => Assert.True(PanelLayout.Inside(p.rectTransform.WorldRect(), box), $"{p.gameObject.name} leaves the figure's place"));
    }
}
