using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Tests.Drawing;

public class TextTests
{
    /// <summary>Every character is one unit wide at size 1, so widths are easy to reason about.</summary>
    private sealed class Mono : IFontMetrics
    {
        public float Measure(string text, float size) => text.Length * size;
        public float LineHeight(float size) => size * 2;
    }

    [Theory]
    [InlineData("one two three", 7f, new[] { "one two", "three" })]
    [InlineData("one two three", 0f, new[] { "one two three" })]
    [InlineData("first\nsecond line", 0f, new[] { "first", "second line" })]
    [InlineData("abcdefghij xy", 4f, new[] { "abcd", "efgh", "ij", "xy" })]
    [InlineData("a  b", 10f, new[] { "a  b" })]
    [InlineData("", 5f, new[] { "" })]
    public void Wrapping_breaks_at_spaces_newlines_and_inside_long_words(string text, float width, string[] expected)
    {
        var lines = new List<string>();
        var widths = new List<float>();
        TextLayout.Wrap(text, 1f, width, new Mono(), lines, widths);
        Assert.Equal(expected, lines);
        for (int i = 0; i < lines.Count; i++) Assert.Equal(lines[i].Length, widths[i]);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, -300f, -200f)]
    [InlineData(TextAnchor.LowerRight, -600f, -400f)]
    public void Text_is_placed_by_its_alignment_in_pixels(TextAnchor anchor, float dx, float dy)
    {
        var host = HeadlessHost.Create(width: 1000, height: 1000);
        new SceneObject("cam").AddComponent<Camera>().orthographicSize = 5; // 100 pixels per unit
        var world = RenderWorld.Of(host.Engine);
        world.Metrics = new Mono();
        var t = new SceneObject("label").AddComponent<TextRenderer>();
        t.fontSize = 1f;
        t.text = "abcdef\nxy";
        t.alignment = anchor;
        t.outlineWidth = 0.05f;

        var list = world.Build();
        Assert.Equal(2, list.Count);
        // The block is 6 wide and 4 tall (two lines of height 2); the anchor sits at the screen centre.
        var first = list[0];
        Assert.Equal("abcdef", first.text);
        Assert.Equal(100f, first.fontSize, 3);
        Assert.Equal(5f, first.outlineWidth, 3);
        Assert.Equal(500f + dx, first.p0.X, 2);
        Assert.Equal(500f + dy, first.p0.Y, 2);
        var second = list[1];
        Assert.Equal(first.p0.Y + 200f, second.p0.Y, 2);
        float expectedX = first.p0.X + ((int)anchor % 3) * 200f; // the short line moves by half or all of its 4-unit gap
        Assert.Equal(expectedX, second.p0.X, 2);
    }

    [Fact]
    public void Text_in_a_rect_wraps_to_its_width()
    {
        var host = HeadlessHost.Create(width: 1000, height: 1000);
        new SceneObject("cam").AddComponent<Camera>();
        var world = RenderWorld.Of(host.Engine);
        world.Metrics = new Mono();
        var t = new SceneObject("label").AddComponent<TextRenderer>();
        t.fontSize = 1f;
        t.rectSize = new Vector2(5, 10);
        t.alignment = TextAnchor.UpperLeft;
        t.text = "tap the cup";
        Assert.Equal(new[] { "tap", "the", "cup" }, t.Lines);
        t.rectSize = new Vector2(7, 10);
        Assert.Equal(new[] { "tap the", "cup" }, t.Lines);
        var list = world.Build();
        // Upper left of a rect centred on the origin: 3.5 left and 5 up of the centre, at 100 pixels per unit.
        Assert.Equal(150f, list[0].p0.X, 2);
        Assert.Equal(0f, list[0].p0.Y, 2);
    }
}
