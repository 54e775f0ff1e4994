/*
 * Checks that clones of a UI template keep the template's listeners and text, yet can be changed
 * without touching the template or each other.
 */
using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

namespace Merrowby.Platform.Tests.Ui;

public class CloneTests
{
    [Fact]
    public void A_cloned_panel_has_listeners_and_text_of_its_own()
    {
        var f = new UiFixture();
        var template = SceneObject.CreateTemplate("row");
        template.AddComponent<RectTransform>().sizeDelta = new Vector2(300, 80);
        template.AddComponent<Image>();
        var button = template.AddComponent<Button>();
        var log = new List<string>();
        button.onClick.AddListener(() => log.Add("template"));
        var label = UiFixture.Element("label", template.transform, Vector2.Zero, new Vector2(280, 70)).gameObject.AddComponent<TextLabel>();
        label.text = "Deal";

        var a = SceneObject.Instantiate(template, f.Canvas.transform);
        var b = SceneObject.Instantiate(template, f.Canvas.transform);
        // Moves the second row 200 units down, clear of the first, which is 80 high, so that each
        // tap hits one row.
        b.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -200);
        a.GetComponent<Button>()!.onClick.AddListener(() => log.Add("a"));
        b.GetComponentInChildren<TextLabel>()!.text = "Coins x3";
        f.Host.Step();

        f.Host.Tap(f.ScreenOf(a.GetComponent<RectTransform>()!));
        f.Host.Tap(f.ScreenOf(b.GetComponent<RectTransform>()!));
        // Tapping a runs the copied listener, then its own; tapping b runs only the copied one.
        // The count of 1 at the end shows that a's addition did not reach the template.
        Assert.Equal(new[] { "template", "a", "template" }, log);
        Assert.Equal("Deal", a.GetComponentInChildren<TextLabel>()!.GetParsedText());
        Assert.Equal("Coins x3", b.GetComponentInChildren<TextLabel>()!.GetParsedText());
        Assert.Equal(1, button.onClick.GetPersistentEventCount());
    }
}
