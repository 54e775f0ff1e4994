/*
 * Checks how a label lays out, measures and draws its text, and how a translated text reaches it.
 * The label tests change properties and then read textInfo or the text items of a freshly built
 * draw list, without stepping a frame, so a change must show on the next read. The localisation
 * test replaces process-wide state, which is why it sits in a class and collection of its own and
 * puts that state back when it ends.
 */
using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Text;
using Merrowby.Platform.Ui;

namespace Merrowby.Platform.Tests.Ui;

public class TextLabelTests
{
    private static TextLabel Label(UiFixture f, string text, Vector2 box)
    {
        var l = UiFixture.Element("label", f.Canvas.transform, Vector2.Zero, box).gameObject.AddComponent<TextLabel>();
        l.fontSize = 40;
        l.text = text;
        return l;
    }

    /// <summary>
    /// Builds the draw list anew on each call, so it shows settings made just before. It takes text
    /// from the whole scene, which here holds a single label.
    /// </summary>
    private static DrawItem[] TextItems(UiFixture f) =>
        RenderWorld.Of(f.Host.Engine).Build().Items.ToArray().Where(i => i.kind == DrawItemKind.Text).ToArray();

    [Fact]
    public void Wraps_at_spaces_fits_its_box_when_asked_and_types_letters_out()
    {
        var f = new UiFixture();
        var l = Label(f, "Level complete well done", new Vector2(300, 400));
        Assert.True(l.textInfo.lineCount > 1);
        // The extra 0.01 allows for float rounding in the line width.
        foreach (var line in l.textInfo.lineInfo.ToArray()) Assert.True(line.width <= 300.01f);
        Assert.Equal("Level complete well done", l.GetParsedText());

        l.enableWordWrapping = false;
        l.rectTransform.sizeDelta = new Vector2(200, 60);
        // With wrapping off, the only way to fit the text into 200 x 60 is a smaller font, so the
        // size in use must drop below the maximum of 40 while the text stays on one line.
        l.enableAutoSizing = true;
        l.fontSizeMin = 5;
        l.fontSizeMax = 40;
        Assert.True(l.fontSizeInUse < 40);
        Assert.False(l.isTextOverflowing);
        Assert.Equal(1, l.textInfo.lineCount);

        l.enableAutoSizing = false;
        l.maxVisibleCharacters = 3;
        var glyphs = l.textInfo.characterInfo.ToArray();
        Assert.Equal(new[] { true, true, true, false }, glyphs.Take(4).Select(g => g.isVisible));
        // The limit must hold for drawing as well as in the glyph data. The pieces are joined
        // because their number does not matter here.
        var items = TextItems(f);
        Assert.Equal("Lev", string.Concat(items.Select(i => i.text)));
    }

    [Fact]
    public void Measuring_texts_is_the_same_each_time_and_reuses_its_layout_buffers()
    {
        var f = new UiFixture();
        var a = Label(f, "Level complete", new Vector2(300, 80));
        var b = Label(f, "A much longer line of text to measure", new Vector2(300, 80));
        // Two labels with different texts of their own must measure the same string alike. This
        // round also runs before the allocation count starts, so first-use costs stay out of it.
        var sizes = new[] { a.GetPreferredValues("Coins 120"), b.GetPreferredValues("Coins 120"), a.GetPreferredValues("A much longer line of text to measure") };
        Assert.Equal(sizes[0], sizes[1]);
        Assert.True(sizes[2].X > sizes[0].X);
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        // Twenty rounds of two measurements make the 40 divided by below, and whatever the asserts
        // allocate is counted too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(sizes[0], b.GetPreferredValues("Coins 120"));
            Assert.Equal(sizes[2], a.GetPreferredValues("A much longer line of text to measure"));
        }
        // A layout's own buffers take over 4 KB; what is left per measurement is the parse of the text.
        Assert.InRange((GC.GetAllocatedBytesForCurrentThread() - before) / 40, 0, 1000);
    }

    [Fact]
    public void Draws_rich_runs_with_outline_underlay_and_per_glyph_effects()
    {
        var f = new UiFixture();
        var l = Label(f, "Win <color=#FF0000>x3</color>", new Vector2(600, 100));
        l.outlineWidth = 3;
        l.outlineColor = Color.black;
        l.underlay = true;
        var items = TextItems(f);
        // A colour change starts a new item, and the space between the two runs is in neither.
        Assert.Equal(new[] { "Win", "x3" }, items.Select(i => i.text));
        Assert.Equal(Color.red, items[1].color);
        Assert.All(items, i => Assert.Equal(3 * f.Canvas.scaleFactor, i.outlineWidth, 3));
        Assert.All(items, i => Assert.True(i.shadowColor.a > 0));
        Assert.Equal(40 * f.Canvas.scaleFactor, items[0].fontSize, 3);

        // A punch on one letter splits the text into letters and moves and grows only that one.
        l.SetGlyphOffset(1, new Vector2(0, 30));
        l.SetGlyphScale(1, 2f);
        var punched = TextItems(f);
        Assert.Equal(new[] { "W", "i", "n", "x", "3" }, punched.Select(i => i.text));
        Assert.Equal(80 * f.Canvas.scaleFactor, punched[1].fontSize, 3);
        Assert.True(punched[1].p0.Y < punched[0].p0.Y - 15, "moved up on screen");
        l.ClearGlyphModifiers();

        l.curveAmount = 40;
        l.alignment = TextAlignment.Center;
        var curved = TextItems(f);
        Assert.True(curved[0].rotation < 0 && curved[^1].rotation > 0, "ends turn away from the middle");
    }
}

/// <summary>Swaps the process-wide localisation, so it runs alone.</summary>
[CollectionDefinition("Process-wide localisation", DisableParallelization = true)]
public sealed class GlobalLocalisationCollection { }

[Collection("Process-wide localisation")]
public class LocalizedTextTests
{
    private static TextLabel Label(UiFixture f, string text, Vector2 box)
    {
        var l = UiFixture.Element("label", f.Canvas.transform, Vector2.Zero, box).gameObject.AddComponent<TextLabel>();
        l.text = text;
        return l;
    }

    [Fact]
    public void A_localised_text_translates_again_on_a_language_change_and_escapes_parameters()
    {
        var service = new LocalizationService(new[]
        {
            new KeyValuePair<string, IReadOnlyDictionary<string, string>>("en", new Dictionary<string, string> { ["Core/Hi"] = "<b>Hi</b> {[PLAYER_NAME]} {[FRIEND_NAME]}" }),
            new KeyValuePair<string, IReadOnlyDictionary<string, string>>("es", new Dictionary<string, string> { ["Core/Hi"] = "<b>Hola</b> {[PLAYER_NAME]} {[FRIEND_NAME]}" }),
        });
        // Held in a variable so that the very same delegate can be removed at the end. It answers
        // for one name only; PLAYER_NAME comes from the component instead.
        Func<string, string?> friend = n => n == "FRIEND_NAME" ? "<color=#00FF00>Zed" : null;
        Localization.Use(service);
        Localization.AddParameterSource(friend);
        try
        {
            Localization.CurrentLanguage = "en";
            var f = new UiFixture();
            var l = Label(f, "", new Vector2(900, 100));
            var loc = l.gameObject.AddComponent<LocalizedText>();
            loc.SetParameter("PLAYER_NAME", "<i>Bob");
            loc.term = "Core/Hi";
            // The tags written in the term are parsed away, while tags arriving inside a parameter
            // must appear as plain letters. The style check below confirms that they switch on
            // neither italics nor colour.
            Assert.Equal("Hi <i>Bob <color=#00FF00>Zed", l.GetParsedText());
            Localization.CurrentLanguage = "es";
            Localization.LocalizeAll();
            Assert.Equal("Hola <i>Bob <color=#00FF00>Zed", l.GetParsedText());
            var styles = l.textInfo.characterInfo.ToArray().Select(g => (g.styles & FontStyles.Italic) != 0 || g.hasColor);
            Assert.DoesNotContain(true, styles);
        }
        finally
        {
            // Runs even when an assertion fails, so later tests do not inherit this service or
            // parameter source.
            Localization.RemoveParameterSource(friend);
            Localization.Use(new LocalizationService());
        }
    }
}
