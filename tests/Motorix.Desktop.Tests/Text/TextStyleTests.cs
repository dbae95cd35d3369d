/*
 * Checks that TextStyle.Normalized gives equal keys for styles that can share one rendered picture
 * and different keys for those that cannot. The styles are variations of Base, compared by value
 * after normalizing.
 */
using Motorix.Desktop;

namespace Motorix.Desktop.Tests.Text;

public class TextStyleTests
{
    private static readonly TextStyle Base = new("Hello", "Arial.ttf", 32f, false, false, TextAnchor.MiddleCenter,
        new Color(1, 0, 0), Color.Black, 2f, 200, 50);

    [Fact]
    public void Fading_text_and_sub_pixel_jitter_share_one_cache_entry()
    {
        // The text colour's alpha does not count in the key, and small differences are rounded
        // off: 32.1 matches 32 and 2.05 matches 2.
        var faded = Base with { Color = new Color(1, 0, 0, 0.3f) };
        var jitter = Base with { FontSize = 32.1f, OutlineWidth = 2.05f };
        Assert.Equal(Base.Normalized(), faded.Normalized());
        Assert.Equal(Base.Normalized(), jitter.Normalized());
    }

    [Fact]
    public void An_invisible_outline_is_no_outline_at_all()
    {
        var a = Base with { OutlineColor = new Color(0.2f, 0.3f, 0.4f, 0f), OutlineWidth = 3f };
        var b = Base with { OutlineColor = Color.Clear, OutlineWidth = 0f };
        Assert.Equal(a.Normalized(), b.Normalized());
    }

    /// <summary>
    /// Each entry changes one field of Base. Sizes 32 and 33 must stay apart, which limits how
    /// coarse the rounding may be.
    /// </summary>
    public static TheoryData<TextStyle> Different => new()
    {
        Base with { Text = "Hello!" },
        Base with { FontName = "Other.ttf" },
        Base with { FontSize = 33f },
        Base with { Bold = true },
        Base with { RichText = true },
        Base with { Alignment = TextAnchor.UpperLeft },
        Base with { Color = new Color(0, 1, 0) },
        Base with { OutlineColor = Color.White },
        Base with { OutlineWidth = 3f },
        Base with { BoxWidth = 201 },
        Base with { BoxHeight = 51 },
    };

    [Theory]
    [MemberData(nameof(Different))]
    public void Anything_that_changes_the_pixels_changes_the_key(TextStyle other)
    {
        Assert.NotEqual(Base.Normalized(), other.Normalized());
    }
}
