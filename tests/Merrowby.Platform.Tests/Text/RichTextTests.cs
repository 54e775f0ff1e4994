/*
 * Checks the RichTextParser, the escaping of values put into rich text, and the NumberFormat
 * helpers. The parser fills a plain text and a list of styled spans that point into it; Describe
 * turns both into one line, so a case can be written as source and expected string. The number
 * tests compare formatted text directly.
 */
using System.Text;
using Merrowby.Platform.Text;

namespace Merrowby.Platform.Tests.Text;

public class RichTextTests
{
    /// <summary>Parsed text as "plain|style,style,...", a style being the span text with B, I, U, a colour and a size.</summary>
    private static string Describe(string source)
    {
        var plain = new StringBuilder();
        var spans = new List<TextSpan>();
        new RichTextParser().Parse(source, 10f, true, plain, spans);
        var parts = spans.Select(s =>
        {
            // A sprite takes one placeholder character in the plain text, so its span is shown by
            // name in brackets instead.
            var t = s.sprite != null ? "[" + s.sprite + "]" : plain.ToString(s.start, s.length);
            var f = "";
            if ((s.style.styles & FontStyles.Bold) != 0) f += "B";
            if ((s.style.styles & FontStyles.Italic) != 0) f += "I";
            if ((s.style.styles & FontStyles.Underline) != 0) f += "U";
            if (s.style.hasColor) f += "#" + ((int)MathF.Round(s.style.color.r * 255)).ToString("X2") + ((int)MathF.Round(s.style.color.g * 255)).ToString("X2") + ((int)MathF.Round(s.style.color.b * 255)).ToString("X2");
            // 10 is the base size given to Parse, so a size is shown only where a tag changed it.
            if (s.style.size != 10f) f += "@" + s.style.size;
            return f.Length > 0 ? $"{t}:{f}" : t;
        });
        return plain.ToString().Replace(RichTextParser.SpritePlaceholder, '*') + "|" + string.Join(",", parts);
    }

    /// <summary>
    /// With base size 10, 50% gives 5 and +5 gives 15. An inner colour returns to the outer one
    /// when closed, and an unclosed tag lasts to the end. A known closing tag is swallowed even
    /// when nothing is open, so the refused #GG0000 colour shows its opening tag but not its
    /// closing one, while both foo tags stay visible.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain|plain")]
    [InlineData("<b>a<i>b</i></b>c", "abc|a:B,b:BI,c")]
    [InlineData("<color=#FF0000>r<color=#00FF00>g</color>r</color>", "rgr|r:#FF0000,g:#00FF00,r:#FF0000")]
    [InlineData("<size=20>big</size><size=50%>half</size>", "bighalf|big:@20,half:@5")]
    [InlineData("<size=+5>up</size>", "up|up:@15")]
    [InlineData("<u>under</u>", "under|under:U")]
    [InlineData("<foo>x</foo>", "<foo>x</foo>|<foo>x</foo>")]
    [InlineData("a < b > c", "a < b > c|a < b > c")]
    [InlineData("<b", "<b|<b")]
    [InlineData("<color=#GG0000>x</color>", "<color=#GG0000>x|<color=#GG0000>x")]
    [InlineData("<b=1>x", "<b=1>x|<b=1>x")]
    [InlineData("</b>x</i>", "x|x")]
    [InlineData("<b>open", "open|open:B")]
    [InlineData("coin <sprite name=coin> left", "coin * left|coin ,[coin], left")]
    [InlineData("<sprite name=\"a/b\">", "*|[a/b]")]
    [InlineData("<sprite name=../../x y>", "<sprite name=../../x y>|<sprite name=../../x y>")]
    [InlineData("line<br>two", "line\ntwo|line\ntwo")]
    [InlineData("5 &lt;b&gt; &amp; co", "5 <b> & co|5 <b> & co")]
    public void Tags_nest_and_anything_unknown_or_broken_shows_as_written(string source, string expected)
    {
        Assert.Equal(expected, Describe(source));
    }

    [Theory]
    [InlineData("<b>Bob</b>")]
    [InlineData("<color=#FF0000>Evil")]
    [InlineData("&lt;tricky&gt;")]
    [InlineData("<sprite name=coin><size=900>")]
    public void An_escaped_value_inside_rich_text_shows_exactly_as_written(string playerName)
    {
        // The template's own bold tag must still work while the name's tags show as text. The name
        // "&lt;tricky&gt;" shows that the ampersand is escaped too; otherwise it would appear as
        // <tricky>.
        var text = RichText.ReplaceSafe("<b>Hello</b> {[PLAYER_NAME]}!", "{[PLAYER_NAME]}", playerName);
        // The comma separates the two spans; the space after it belongs to the second span, which
        // runs from the end of the bold word to the exclamation mark.
        Assert.Equal("Hello " + playerName + "!|Hello:B, " + playerName + "!", Describe(text));
    }

    /// <summary>
    /// Sizes are held between 1 and 1000. NaN is no size at all, so that tag stays as text; the
    /// expected 0 only marks this case for the branch below.
    /// </summary>
    [Theory]
    [InlineData("<size=100000>x", 1000f)]
    [InlineData("<size=-50>x", 1f)]
    [InlineData("<size=NaN>x", 0f)]
    public void Sizes_are_kept_within_bounds(string source, float size)
    {
        var plain = new StringBuilder();
        var spans = new List<TextSpan>();
        new RichTextParser().Parse(source, 10f, true, plain, spans);
        if (size == 0f) Assert.StartsWith("<size=NaN>", plain.ToString());
        else Assert.Equal(size, spans[^1].style.size);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(1234567, "1234567")]
    public void Plain_numbers(long v, string s) => Assert.Equal(s, NumberFormat.Plain(v));

    [Fact]
    public void Counters_times_plus_and_percent()
    {
        Assert.Equal("x3", NumberFormat.Times(3));
        Assert.Equal("+25", NumberFormat.Plus(25));
        // Zero carries a plus sign, while a negative number keeps just its minus.
        Assert.Equal("+0", NumberFormat.Plus(0));
        Assert.Equal("-4", NumberFormat.Plus(-4));
        Assert.Equal("12%", NumberFormat.Percent(12));
    }

    /// <summary>
    /// Negative time shows as zero, and the leading part grows without rolling over. 90061 s is 25
    /// h, 1 min and 1 s, or 25 × 60 + 1 = 1501 min and 1 s; no days are split off.
    /// </summary>
    [Theory]
    [InlineData(309, "00:05:09", "05:09")]
    [InlineData(0, "00:00:00", "00:00")]
    [InlineData(-5, "00:00:00", "00:00")]
    [InlineData(90061, "25:01:01", "1501:01")]
    [InlineData(3600 * 120 + 1, "120:00:01", "7200:01")]
    public void Time_parts_are_padded(int seconds, string hms, string ms)
    {
        var span = TimeSpan.FromSeconds(seconds);
        Assert.Equal(hms, NumberFormat.HoursMinutesSeconds(span));
        Assert.Equal(ms, NumberFormat.MinutesSeconds(span));
        Span<char> buf = stackalloc char[16];
        // The span version returns how many characters it wrote, and only that part of the buffer
        // is compared.
        Assert.Equal(hms, new string(buf[..NumberFormat.WriteHoursMinutesSeconds(span, buf)]));
    }
}
