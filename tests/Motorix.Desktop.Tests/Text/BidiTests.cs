using Motorix.Desktop;

namespace Motorix.Desktop.Tests.Text;

public class BidiTests
{
    [Theory]
    [InlineData("abc", false, "000")]
    [InlineData("ابت", false, "111")]
    [InlineData("ab اب", false, "00011")]     // space between directions takes the paragraph's
    [InlineData("اب ab", true, "11122")]      // latin inside an RTL paragraph
    [InlineData("اب اب", false, "11111")]     // a space between two RTL words joins them
    [InlineData("اب 12", true, "11122")]      // digits read left to right
    public void Levels_follow_the_strong_characters_around_neutrals(string text, bool rtl, string expected)
    {
        Assert.Equal(expected, string.Concat(Bidi.Levels(text, rtl).Select(l => l.ToString())));
    }

    [Theory]
    [InlineData(new byte[] { 0 }, new[] { 0 })]
    [InlineData(new byte[] { 0, 1, 1, 0 }, new[] { 0, 2, 1, 3 })]
    [InlineData(new byte[] { 1, 1, 1 }, new[] { 2, 1, 0 })]
    [InlineData(new byte[] { 1, 2, 2, 1 }, new[] { 3, 1, 2, 0 })] // LTR island in RTL keeps its own order
    public void Visual_order_reverses_right_to_left_sequences(byte[] levels, int[] expected)
    {
        Assert.Equal(expected, Bidi.VisualOrder(levels));
    }

    [Theory]
    [InlineData("Hello", false)]
    [InlineData("ارجوك انتظر", true)]
    [InlineData("123 ارجوك", true)]   // digits are not what decides
    [InlineData("«Hello» ارجوك", false)]
    public void The_first_strong_letter_decides_the_paragraph(string text, bool rtl)
    {
        Assert.Equal(rtl, Bidi.IsRightToLeftParagraph(text));
    }
}
