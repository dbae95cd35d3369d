/*
 * Checks when a clear command can become the clear colour of the whole frame instead of being
 * drawn as a quad. ScreenClear.Solid returns that colour, or null when the quad must stay. The
 * answer depends on the area covered, on clipping, on the colour's alpha and on whether something
 * was drawn before.
 */
using System.Numerics;
using Motorix.Desktop;

namespace Motorix.Desktop.Tests.Rendering;

public class ScreenClearTests
{
    private static DrawCommand Clear(Color color, Rect local, Matrix3x2 m) =>
        new() { Kind = DrawKind.Clear, Color = color, Local = local, ToScreen = m, Clip = local };

    private static readonly Rect Screen = new(0, 0, 800, 600);

    /// <summary>
    /// The flipped case maps y from −600..0 to 0..600, so it still covers the screen. Shifting by a
    /// single pixel leaves the column at x = 0 uncovered, which is enough to refuse.
    /// </summary>
    public static TheoryData<string, Rect, Matrix3x2, bool> Coverings => new()
    {
        { "the camera's own clear", Screen, Matrix3x2.Identity, true },
        { "flipped upside down", new Rect(0, -600, 800, 600), Matrix3x2.CreateScale(1, -1), true },
        { "larger than the screen", new Rect(-10, -10, 820, 620), Matrix3x2.Identity, true },
        { "a viewport of half the screen", new Rect(0, 0, 400, 600), Matrix3x2.Identity, false },
        { "shifted off one edge", Screen, Matrix3x2.CreateTranslation(1, 0), false },
        { "rotated", Screen, Matrix3x2.CreateRotation(0.1f), false },
    };

    [Theory]
    [MemberData(nameof(Coverings))]
    public void Only_a_clear_over_the_whole_untransformed_screen_becomes_the_frames_clear(string _, Rect local, Matrix3x2 m, bool solid)
    {
        var result = ScreenClear.Solid(Clear(new Color(0.2f, 0.4f, 0.6f), local, m), 800, 600, clipped: false, drawnBefore: false, Color.Black);

        Assert.Equal(solid, result is not null);
    }

    [Fact]
    public void A_clipped_clear_stays_a_quad()
    {
        Assert.Null(ScreenClear.Solid(Clear(Color.White, Screen, Matrix3x2.Identity), 800, 600, clipped: true, drawnBefore: false, Color.Black));
    }

    [Fact]
    public void A_translucent_clear_blends_over_the_hosts_background_as_the_quad_did()
    {
        var result = ScreenClear.Solid(Clear(new Color(1f, 0f, 0f, 0.25f), Screen, Matrix3x2.Identity), 800, 600, false, false, new Color(0f, 0f, 1f));

        // A quarter of red over three quarters of blue, 0.25 × (1, 0, 0) + 0.75 × (0, 0, 1), and
        // the result is opaque.
        Assert.Equal(new Color(0.25f, 0f, 0.75f, 1f), result);
    }

    [Fact]
    public void A_translucent_clear_over_drawn_pictures_stays_a_quad_and_an_opaque_one_does_not()
    {
        var translucent = Clear(new Color(1f, 0f, 0f, 0.5f), Screen, Matrix3x2.Identity);
        var opaque = Clear(new Color(1f, 0f, 0f), Screen, Matrix3x2.Identity);

        // A frame clear replaces the pixels beneath it, but a translucent colour has to blend with
        // them; an opaque one hides them either way.
        Assert.Null(ScreenClear.Solid(translucent, 800, 600, false, drawnBefore: true, Color.Black));
        Assert.Equal(new Color(1f, 0f, 0f), ScreenClear.Solid(opaque, 800, 600, false, drawnBefore: true, Color.Black));
    }
}
