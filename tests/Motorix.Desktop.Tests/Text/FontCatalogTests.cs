/*
 * Checks how FontCatalog turns a font name and a weight into a typeface, and how it finds another
 * face for a character the default sans lacks. Faces are compared with each other or with the
 * catalog's own list, so the tests fix no single family.
 */
using Motorix.Desktop;

namespace Motorix.Desktop.Tests.Text;

public class FontCatalogTests
{
    [Theory]
    [InlineData("Arial.ttf")]
    [InlineData("LegacyRuntime.ttf")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("No Such Family Anywhere.ttf")]
    public void Built_in_and_unknown_names_resolve_to_the_default_sans(string? name)
    {
        using var fonts = new FontCatalog();
        var face = fonts.Resolve(name, bold: false);
        var expected = fonts.Resolve("Arial.ttf", bold: false);
        Assert.Equal(expected.FamilyName, face.FamilyName);
        Assert.Contains(face.FamilyName, FontCatalog.DefaultSansFamilies);
    }

    [Fact]
    public void Bold_asks_for_a_heavier_face_of_the_same_family()
    {
        using var fonts = new FontCatalog();
        var regular = fonts.Resolve("Arial.ttf", false);
        var bold = fonts.Resolve("Arial.ttf", true);
        Assert.Equal(regular.FamilyName, bold.FamilyName);
        Assert.True(bold.FontStyle.Weight > regular.FontStyle.Weight);
    }

    [Theory]
    [InlineData('ج')]
    [InlineData('भ')]
    [InlineData('请')]
    [InlineData('한')]
    public void Characters_the_sans_lacks_find_a_fallback_face(char c)
    {
        using var fonts = new FontCatalog();
        var face = fonts.Fallback(c, bold: false);
        Assert.NotNull(face);
        // A face that is not null is not enough: an SKFont is opened on it to ask for a glyph for
        // this very character.
        using var font = new SkiaSharp.SKFont(face);
        Assert.True(font.ContainsGlyph(c));
    }
}
