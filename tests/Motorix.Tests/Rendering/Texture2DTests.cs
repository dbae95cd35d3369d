/*
 * Checks the rules Texture2D keeps for pixel order, loading, array ownership and resizing, and the
 * defaults of a sprite made from it. Pixel data goes in through SetPixel and comes back through
 * GetPixel, GetPixels32 or an encoded PNG, so each rule is seen from the outside.
 */
using System.Numerics;
using Motorix;

namespace Motorix.Tests.Rendering;

public sealed class Texture2DTests
{
    [Fact]
    public void Pixel_zero_is_bottom_left_and_files_start_at_the_top()
    {
        var texture = new Texture2D(3, 2);
        var red = new Color32(255, 0, 0, 255);
        texture.SetPixel(0, 0, red);

        var file = PngCodec.Decode(texture.EncodeToPNG());

        // Bottom-left in the texture is the first pixel of the last row in the file.
        int lastRow = (file.Height - 1) * file.Width * 4;
        // With 3 × 2 pixels of 4 bytes each, the last row starts at byte 12.
        Assert.Equal([255, 0, 0, 255], file.Rgba[lastRow..(lastRow + 4)]);
        Assert.Equal(red, texture.GetPixels32()[0]);
    }

    [Fact]
    public void Loading_resizes_and_makes_the_texture_rgba32()
    {
        var source = new Texture2D(5, 4);
        // The marked pixel is the far corner, which doesn't exist in the 2 × 2 target, so reading
        // it back also proves the resize.
        source.SetPixel(4, 3, new Color32(1, 2, 3, 4));
        var texture = new Texture2D(2, 2, TextureFormat.RGB24, mipChain: false) { FilterMode = FilterMode.Trilinear };

        Assert.True(texture.LoadImage(source.EncodeToPNG()));

        Assert.Equal((5, 4, TextureFormat.RGBA32), (texture.Width, texture.Height, texture.Format));
        Assert.Equal(new Color32(1, 2, 3, 4), texture.GetPixel(4, 3));
        Assert.Equal(FilterMode.Trilinear, texture.FilterMode);
        Assert.False(texture.HasMipmaps);
    }

    [Fact]
    public void Pixel_arrays_must_match_the_size_and_are_copies()
    {
        var texture = new Texture2D(2, 2);
        Assert.Throws<ArgumentException>(() => texture.SetPixels32(new Color32[3]));
        // Writes into the returned array; the texture must not change.
        texture.GetPixels32()[0] = new Color32(9, 9, 9, 9);
        Assert.Equal(default, texture.GetPixel(0, 0));

        texture.SetPixel(1, 1, new Color32(5, 5, 5, 5));
        // Both sizes hold four pixels, so the cleared result must come from Resize itself and not
        // from a larger buffer.
        texture.Resize(4, 1);
        Assert.Equal(4, texture.GetPixels32().Length);
        Assert.All(texture.GetPixels32(), p => Assert.Equal(default, p));
    }

    [Fact]
    public void A_run_time_sprite_covers_the_whole_texture_around_its_centre()
    {
        var texture = new Texture2D(200, 100) { Name = "icon" };
        var sprite = Sprite.Create(texture);
        Assert.Same(texture, sprite.Texture);
        Assert.Equal(new Vector2(200, 100), sprite.PixelSize);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(new Rect(-1f, -0.5f, 2f, 1f), sprite.LocalBounds);
        Assert.Equal("icon", sprite.Name);
    }
}
