/*
 * Checks how RichText.Parse cuts text into bold and regular spans, with Show turning the spans
 * into a string that is easy to compare.
 */
using Motorix.Desktop;

namespace Motorix.Desktop.Tests.Text;

public class RichTextTests
{
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a<b>b</b>c", "a|*b|c")]
    [InlineData("<b>all</b>", "*all")]
    [InlineData("<b>open to the end", "*open to the end")]
    [InlineData("x</b>y", "x</b>y")]                   // a stray close tag is text
    [InlineData("<i>it</i>", "<i>it</i>")]              // unsupported tags stay visible
    [InlineData("<b>a<b>b</b>c</b>d", "*abc|d")]        // nested bold merges
    [InlineData("1 < 2 <b>ok</b>", "1 < 2 |*ok")]
    public void Splits_bold_runs_and_leaves_everything_else_as_typed(string input, string expected)
    {
        Assert.Equal(expected, Show(RichText.Parse(input, rich: true, bold: false)));
    }

    [Fact]
    public void Without_rich_text_tags_are_plain_and_the_block_weight_applies()
    {
        Assert.Equal("*<b>x</b>", Show(RichText.Parse("<b>x</b>", rich: false, bold: true)));
        Assert.Equal("*ab", Show(RichText.Parse("a<b>b</b>", rich: true, bold: true))); // bold text with a bold tag is one run
    }

    /// <summary>
    /// Marks a bold span with * and puts | between spans: a, bold b and c become a|*b|c. Where no |
    /// appears, neighbouring parts were merged into one span.
    /// </summary>
    private static string Show(List<TextSpan> spans) => string.Join("|", spans.Select(s => (s.Bold ? "*" : "") + s.Text));
}
