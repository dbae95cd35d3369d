/*
 * Checks how sprites are loaded from SVG and PNG files on disk, including their size, pivot,
 * bounds and the warnings for bad input. Each test writes small files under a temporary content
 * root, loads them by path without extension through the host's Resources, and inspects the sprite
 * or the host's log. The files must be written before the load that reads them. A sidecar named
 * after the picture, ending in .sprite.yaml, can override pivot and scale.
 */
using System.Numerics;

namespace Motorix.Tests.Rendering;

public sealed class SpriteLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets its own folder and host,
    /// and neither files nor log entries carry over.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("motorix-sprites-").FullName;
    private readonly HeadlessHost _host;

    public SpriteLoaderTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "sprites", "shared"));
        _host = new HeadlessHost(new EngineOptions { ContentRoot = _root });
    }

    /// <summary>
    /// The host goes first, so it is no longer running on the content root when that folder is
    /// deleted.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private void Write(string relative, string text) => File.WriteAllText(Path.Combine(_root, relative), text);

    /// <summary>
    /// The cases cover each source of the size. Absolute lengths win over the viewBox, percentages
    /// fall back to it, and a missing height follows its ratio: 80 · 20 / 40 = 40. Units count 96
    /// pixels to the inch, so 72pt, which is one inch, is also 96.
    /// </summary>
    [Theory]
    [InlineData("width=\"200\" height=\"100\"", 200f, 100f)]
    [InlineData("width=\"200px\" height=\"50.5px\" viewBox=\"0 0 20 5\"", 200f, 50.5f)]
    [InlineData("viewBox=\"0 0 64 32\"", 64f, 32f)]
    [InlineData("viewBox=\"-10,-10,40,20\" width=\"100%\" height=\"100%\"", 40f, 20f)]
    [InlineData("width=\"80\" viewBox=\"0 0 40 20\"", 80f, 40f)]
    [InlineData("width=\"1in\" height=\"72pt\"", 96f, 96f)]
    public void Svg_size_comes_from_the_root_width_height_or_viewbox(string rootAttributes, float width, float height)
    {
        Write("sprites/shared/pic.svg", $"<?xml version=\"1.0\"?>\n<!-- drawn by hand -->\n<svg xmlns=\"http://www.w3.org/2000/svg\" {rootAttributes}><rect width=\"1\" height=\"1\"/></svg>");
        var sprite = _host.Engine.Resources.Load<Sprite>("sprites/shared/pic");
        Assert.NotNull(sprite);
        Assert.Equal(new Vector2(width, height), sprite.PixelSize);
        Assert.Equal("sprites/shared/pic.svg", sprite.TexturePath);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        // Without a sidecar there are 100 pixels to a unit and the pivot is the centre, so 200 ×
        // 100 pixels give a rectangle from (-1, -0.5) with size 2 × 1.
        Assert.Equal(new Rect(-width / 200f, -height / 200f, width / 100f, height / 100f), sprite.LocalBounds);
    }

    [Fact]
    public void Svg_with_a_doctype_loads_without_resolving_it()
    {
        Write("sprites/shared/old.svg", "<?xml version=\"1.0\"?><!DOCTYPE svg PUBLIC \"-//W3C//DTD SVG 1.1//EN\" \"http://www.w3.org/Graphics/SVG/1.1/DTD/svg11.dtd\"><svg width=\"10\" height=\"20\"/>");
        Assert.Equal(new Vector2(10, 20), _host.Engine.Resources.Load<Sprite>("sprites/shared/old")!.PixelSize);
    }

    [Theory]
    [InlineData("<svg><rect/></svg>", "neither width/height nor a viewBox")]
    [InlineData("<svg width=\"10\" height=\"0\"/>", "not positive")]
    [InlineData("<svg width=\"10\" height=\"10\"", "not well-formed")]
    [InlineData("<html width=\"10\" height=\"10\"/>", "not <svg>")]
    [InlineData("", "not well-formed")]
    public void Broken_svg_loads_as_null_with_a_warning(string text, string reason)
    {
        Write("sprites/shared/bad.svg", text);
        Assert.Null(_host.Engine.Resources.Load<Sprite>("sprites/shared/bad"));
        Assert.Contains(_host.LogEntries, e => e.Kind == LogKind.Warning && e.Message.Contains("sprites/shared/bad.svg") && e.Message.Contains(reason));
    }

    [Fact]
    public void Missing_sprite_is_null_and_warned_once()
    {
        Assert.Null(_host.Engine.Resources.Load<Sprite>("sprites/shared/nothing"));
        // The repeated load is the point of the test: Assert.Single below fails if the second miss
        // logs another warning.
        Assert.Null(_host.Engine.Resources.Load<Sprite>("sprites/shared/nothing"));
        Assert.Single(_host.LogEntries, e => e.Kind == LogKind.Warning && e.Message.Contains("sprites/shared/nothing"));
    }

    /// <summary>
    /// Builds only the signature and the first chunk: 8 + 4 + 4 + 13 + 4 = 33 bytes. Bit depth,
    /// colour type and CRC stay 0, so such a file serves to test reading the size, not decoding.
    /// The chunk name must be four characters long to keep the width at offset 16.
    /// </summary>
    private static byte[] PngHeader(uint width, uint height, string chunk = "IHDR")
    {
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        // The lowest byte of the big-endian chunk length; 13 is the fixed size of an IHDR body.
        bytes[11] = 13;
        System.Text.Encoding.ASCII.GetBytes(chunk).CopyTo(bytes, 12);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    [Fact]
    public void Png_size_comes_from_the_header_and_a_bad_header_is_refused()
    {
        File.WriteAllBytes(Path.Combine(_root, "sprites/shared/photo.png"), PngHeader(640, 480));
        File.WriteAllBytes(Path.Combine(_root, "sprites/shared/odd.png"), PngHeader(640, 480, "tEXt"));
        // Twelve bytes end right after the chunk length, before the type and the size.
        File.WriteAllBytes(Path.Combine(_root, "sprites/shared/short.png"), PngHeader(640, 480)[..12]);
        Assert.Equal(new Vector2(640, 480), _host.Engine.Resources.Load<Sprite>("sprites/shared/photo")!.PixelSize);
        Assert.Null(_host.Engine.Resources.Load<Sprite>("sprites/shared/odd"));
        Assert.Null(_host.Engine.Resources.Load<Sprite>("sprites/shared/short"));
        // One warning for each refused file, and none for the good one.
        Assert.Equal(2, _host.LogEntries.Count(e => e.Kind == LogKind.Warning));
    }

    [Fact]
    public void Sidecar_sets_pivot_and_pixels_per_unit_and_a_broken_one_falls_back()
    {
        Write("sprites/shared/flag.svg", "<svg width=\"200\" height=\"100\"/>");
        Write("sprites/shared/flag.sprite.yaml", "pivot: [0.5, 0]\npixelsPerUnit: 200\n");
        Write("sprites/shared/sign.svg", "<svg width=\"200\" height=\"100\"/>");
        Write("sprites/shared/sign.sprite.yaml", "pivot: [0.5\n");
        var flag = _host.Engine.Resources.Load<Sprite>("sprites/shared/flag")!;
        // At 200 pixels to a unit the picture is 1 × 0.5 units. Pivot x = 0.5 moves the left edge
        // to -0.5, and pivot y = 0 puts the bottom edge on the origin.
        Assert.Equal(new Rect(-0.5f, 0, 1, 0.5f), flag.LocalBounds);
        var sign = _host.Engine.Resources.Load<Sprite>("sprites/shared/sign")!;
        // The unclosed list makes the sidecar unreadable, yet the sprite still loads with the
        // centre pivot and 100 pixels to a unit.
        Assert.Equal(new Rect(-1, -0.5f, 2, 1), sign.LocalBounds);
        Assert.Contains(_host.LogEntries, e => e.Kind == LogKind.Warning && e.Message.Contains("sign.sprite.yaml"));
    }

    [Fact]
    public void Folder_load_finds_every_picture()
    {
        Write("sprites/shared/a.svg", "<svg width=\"1\" height=\"1\"/>");
        File.WriteAllBytes(Path.Combine(_root, "sprites/shared/b.png"), PngHeader(2, 2));
        Write("sprites/shared/a.sprite.yaml", "pixelsPerUnit: 1\n");
        var all = _host.Engine.Resources.LoadAll<Sprite>("sprites/shared");
        // The sidecar lies in the same folder but must not appear as a third sprite. The
        // comparison also fixes the order, a before b.
        Assert.Equal(new[] { "a", "b" }, all.Select(s => s.Name));
    }
}
