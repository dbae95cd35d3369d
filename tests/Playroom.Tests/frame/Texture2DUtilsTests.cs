/*
 * Saves, loads and decodes images through Texture2DUtils, with the engine's persistent data path
 * pointed at a temporary folder that Dispose removes. Icon supplies the picture, and the tests
 * cover the icon cache, direct loading from a path and decoding from bytes. Failures come back as
 * false or a placeholder texture, and the log tells a missing file, which is quiet, from a corrupt
 * one.
 */
using Motorix;
using Qex;

namespace Playroom.Tests.frame;

public sealed class Texture2DUtilsTests : IDisposable
{
    private readonly QexTestHost _host = new();
    private readonly string _data = Path.Combine(Path.GetTempPath(), "qex-tex-" + Guid.NewGuid().ToString("N"));

    public Texture2DUtilsTests()
    {
        Directory.CreateDirectory(_data);
        // Must be set before any icon is cached, since the cache folder lies below this path.
        _host.Engine.App.PersistentDataPath = _data;
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Width and height differ, so swapped sides would show, and each pixel has its own colour and
    /// alpha. With 24 pixels the largest products are 230 and 253, so no byte wraps round.
    /// </summary>
    private static Texture2D Icon()
    {
        var icon = new Texture2D(6, 4);
        var pixels = new Color32[24];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)(i * 10), (byte)(255 - i), 7, (byte)(i * 11));
        icon.SetPixels32(pixels);
        return icon;
    }

    [Fact]
    public void A_cached_icon_loads_back_as_a_centred_sprite_with_the_same_pixels()
    {
        var icon = Icon();
        Texture2DUtils.CacheLikeIconFor("com.example.puzzles", icon);

        Assert.True(File.Exists(Path.Combine(_data, ConstSettings.cacheIconsFolder, "com.example.puzzles.png")));
        Assert.True(Texture2DUtils.TryLoadIconFor("com.example.puzzles", out var sprite));
        var texture = sprite.Texture!;
        // PNG is lossless, so the pixels must match exactly, alpha included.
        Assert.Equal(icon.GetPixels32(), texture.GetPixels32());
        Assert.Equal((TextureFormat.RGBA32, FilterMode.Trilinear), (texture.Format, texture.FilterMode));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(new System.Numerics.Vector2(6, 4), sprite.PixelSize);
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void A_corrupt_cached_icon_is_logged_and_deleted()
    {
        var path = ConstSettings.GetStorageIconPath("com.example.broken")!;
        var png = Texture2DUtils.EncodeToPNG(Icon());
        // Half a PNG keeps a valid start but lacks the rest, so the file is found and then fails
        // to decode. It is written with no folder made here, so the icon folder must already exist
        // once its path has been asked for.
        File.WriteAllBytes(path, png[..(png.Length / 2)]);

        Assert.False(Texture2DUtils.TryLoadIconFor("com.example.broken", out var sprite));

        Assert.Null(sprite);
        Assert.True(_host.Logged(LogKind.Error, "Can't read content at " + path));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_missing_file_is_a_quiet_no()
    {
        Assert.False(Texture2DUtils.TryLoad(Path.Combine(_data, "nothing.png"), out var texture, TextureFormat.ARGB32));
        Assert.Null(texture);
        Assert.False(Texture2DUtils.TryLoadIconFor("com.example.absent", out _));
        Assert.False(Texture2DUtils.TryLoadIconFor("", out _));
        // Neither count can be negative, so a zero sum means no error and no warning.
        Assert.Equal(0, _host.Engine.Log.ErrorCount + _host.Engine.Log.WarningCount);
    }

    [Fact]
    public void Files_load_as_rgba32_whatever_format_is_asked()
    {
        var path = Path.Combine(_data, "photo.jpg");
        // JPEG is lossy and has no alpha, so size, format and filter are compared, not pixels.
        File.WriteAllBytes(path, Texture2DUtils.EncodeToJPG(Icon()));
        Assert.True(Texture2DUtils.TryLoad(path, out var texture, TextureFormat.Alpha8));
        Assert.Equal((6, 4, TextureFormat.RGBA32, FilterMode.Trilinear), (texture.Width, texture.Height, texture.Format, texture.FilterMode));
    }

    [Fact]
    public void Create_decodes_bytes_and_keeps_a_two_by_two_texture_for_bad_ones()
    {
        var good = Texture2DUtils.Create(Texture2DUtils.EncodeToPNG(Icon()), TextureFormat.RGB24);
        Assert.Equal((6, 4, TextureFormat.RGBA32, false), (good.Width, good.Height, good.Format, good.HasMipmaps));

        // Three bytes are no image: the texture stays 2 by 2 in the requested RGB24, whereas a
        // decoded one takes the image's size and turns RGBA32.
        var bad = Texture2DUtils.Create([1, 2, 3], TextureFormat.RGB24);
        Assert.Equal((2, 2, TextureFormat.RGB24, FilterMode.Trilinear), (bad.Width, bad.Height, bad.Format, bad.FilterMode));
        Assert.True(_host.Logged(LogKind.Warning, "can't decode the image data"));
    }

    [Fact]
    public void Saving_without_an_icon_path_is_reported()
    {
        // The empty name leads to an ArgumentException that is logged, not thrown to the caller.
        Texture2DUtils.CacheLikeIconFor("", Icon());
        Assert.True(_host.Logged(LogKind.Exception, "Save Icon. ArgumentException"));
    }
}
