/*
 * Replays a draw list's commands in order onto a Skia canvas and hands back straight-alpha pixels.
 * Paint turns a command into a picture, through the sprite and text caches or the one white texel,
 * and DrawFan maps that picture onto a triangle fan in screen pixels, so the canvas matrix stays
 * untouched. Cached images and the fan buffers belong to the instance and are reused between
 * calls, so one painter must not paint on two threads at once. Nothing is evicted: the images live
 * until Dispose, after which the painter cannot be used.
 */
using System.Numerics;
using SkiaSharp;
using MColor = Motorix.Color;

namespace Motorix.Desktop;

/// <summary>
/// Paints a <see cref="DrawList"/> into a bitmap with Skia, without any window: screenshots of
/// headless runs and pixel tests of painting. Uses the same geometry, sizing and rasterisers as the
/// window's painter, so both agree on what a command means.
/// </summary>
public sealed class SkiaPainter : IDisposable
{
    private readonly SpritePictures _pictures;
    private readonly TextRasterizer _text;
    private readonly Func<string, string?> _resolve;
    private readonly Dictionary<TextureKey, SKImage> _sprites = new();
    private readonly Dictionary<TextStyle, (SKImage Image, int Margin)> _texts = new();
    /// <summary>
    /// Working space that each DrawFan call overwrites; the fan's vertices are valid only until the
    /// next call.
    /// </summary>
    private readonly Vector2[] _scratch = new Vector2[Motorix.UI.FillGeometry.MaxVertices];
    private readonly PaintVertex[] _fan = new PaintVertex[Motorix.UI.FillGeometry.MaxVertices];
    /// <summary>
    /// One opaque white texel: multiplied by the tint it gives the plain tint colour, so clears and
    /// solids share the textured path.
    /// </summary>
    private readonly SKImage _white;

    /// <param name="svg">SVG rasteriser.</param>
    /// <param name="text">Text rasteriser.</param>
    /// <param name="resolve">Content path → file on disk (null when missing).</param>
    /// <param name="warn">Warnings (the engine log).</param>
    public SkiaPainter(SvgRasterizer svg, TextRasterizer text, Func<string, string?> resolve, Action<string> warn)
    {
        _pictures = new SpritePictures(svg, warn);
        _text = text;
        _resolve = resolve;
        _white = ToImage(new RgbaImage(1, 1, new byte[] { 255, 255, 255, 255 }));
    }

    /// <summary>The bucket policy (the same as the window's by default).</summary>
    public TextureSizing Sizing { get; init; } = TextureSizing.Default;

    /// <summary>Paints the list on a transparent-black canvas of the given size.</summary>
    public RgbaImage Paint(DrawList list, int width, int height)
    {
        // Sizes outside 1 to 16384 are clamped, not rejected, so a 0 × 0 request returns a 1 × 1
        // image.
        width = Math.Clamp(width, 1, 16384);
        height = Math.Clamp(height, 1, 16384);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Black);
            int depth = 0;
            var items = list.Items;
            for (int i = 0; i < items.Length; i++)
            {
                ref readonly var c = ref items[i];
                switch (c.Kind)
                {
                    case DrawKind.Clear:
                        // One zero side is enough to make the product zero. This path ignores the
                        // command's transform and replaces pixels instead of blending, though a
                        // pushed clip still limits it.
                        if (c.Local.Width * c.Local.Height == 0f) canvas.Clear(ToSk(c.Color));
                        else DrawFan(canvas, _white, c.Local, c.ToScreen, c.Color, FillMethod.None, 1f, 0, false);
                        break;
                    case DrawKind.Solid:
                        DrawFan(canvas, _white, c.Local, c.ToScreen, c.Color, c.Fill, c.FillAmount, c.FillOrigin, c.FillClockwise);
                        break;
                    case DrawKind.Texture:
                        // Invisible or zero-size sprites leave before SpriteImage, so they cost no
                        // rasterising and add no cache entry.
                        if (c.Sprite is null || c.Color.A <= 0f) break;
                        float longSide = CommandSizing.SpriteLongSide(c);
                        if (longSide <= 0f) break;
                        DrawFan(canvas, SpriteImage(c.Sprite, longSide), c.Local, c.ToScreen, c.Color, c.Fill, c.FillAmount, c.FillOrigin, c.FillClockwise);
                        break;
                    case DrawKind.Text:
                        if (!CommandSizing.TryTextStyle(c, out var style)) break;
                        var (image, margin) = TextImage(style);
                        var box = PaintGeometry.GrowByMargin(c.Local, margin, style.BoxWidth, style.BoxHeight);
                        // The tint is white with the command's alpha, so the text picture keeps
                        // its own colours and only fades.
                        DrawFan(canvas, image, box, c.ToScreen, MColor.White.WithAlpha(c.Color.A), FillMethod.None, 1f, 0, false);
                        break;
                    case DrawKind.PushClip:
                        canvas.Save();
                        // Skia intersects this with the clip already in force, so a nested clip
                        // can only shrink the visible area; the matching Restore brings back the
                        // outer one.
                        canvas.ClipRect(SKRect.Create(c.Clip.X, c.Clip.Y, c.Clip.Width, c.Clip.Height));
                        depth++;
                        break;
                    case DrawKind.PopClip:
                        // The depth count makes a pop without a push a no-op, and the loop after
                        // the commands undoes pushes that were left open.
                        if (depth > 0) { canvas.Restore(); depth--; }
                        break;
                }
            }
            while (depth-- > 0) canvas.Restore();
        }
        var pixels = bitmap.Bytes;
        // The canvas blends in premultiplied alpha, while ToImage reads an RgbaImage as
        // unpremultiplied, so the pixels are converted in place before they are wrapped.
        PixelOps.UnpremultiplyAndBleed(pixels, width, height);
        return new RgbaImage(width, height, pixels);
    }

    /// <summary>Writes an image as PNG; false (with the reason) when the file cannot be written.</summary>
    public static bool SavePng(RgbaImage image, string file, out string error)
    {
        error = "";
        try
        {
            // Taking the full path first gives a bare file name a directory, the current one. Only
            // I/O and access errors become a false result; others, such as the ArgumentException
            // for an empty path, reach the caller.
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var sk = ToImage(image);
            using var data = sk.Encode(SKEncodedImageFormat.Png, 100);
            using var stream = File.Create(file);
            data.SaveTo(stream);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    private SKImage SpriteImage(Sprite sprite, float longSide)
    {
        var path = sprite.TexturePath;
        // Only vector files are cached per size; others use bucket 0, so one image serves every
        // drawn size. The cache owns the result, and callers must not dispose it.
        int bucket = SpritePictures.IsVector(path) ? Sizing.Bucket(longSide) : 0;
        var key = TextureKey.Of(path, bucket);
        if (!_sprites.TryGetValue(key, out var image))
        {
            image = ToImage(_pictures.Rasterize(_resolve(path), path, bucket));
            _sprites[key] = image;
        }
        return image;
    }

    private (SKImage, int) TextImage(in TextStyle style)
    {
        var key = style.Normalized();
        if (!_texts.TryGetValue(key, out var entry))
        {
            // Rasterises the normalised key, not the style passed in, so the cached picture does
            // not depend on which equivalent style came first.
            var raster = _text.Rasterize(key);
            entry = (ToImage(raster.Image), raster.Margin);
            _texts[key] = entry;
        }
        return entry;
    }

    private void DrawFan(SKCanvas canvas, SKImage image, Rect local, in Matrix3x2 m, MColor tint, FillMethod fill, float amount, byte origin, bool clockwise)
    {
        int n = PaintGeometry.Fan(local, m, fill, amount, origin, clockwise, _scratch, _fan);
        if (n < 3) return;
        // A fan of n vertices makes n - 2 triangles around vertex 0: n = 5 gives (0,1,2), (0,2,3),
        // (0,3,4), or 9 points. The arrays are sized exactly because DrawVertices draws their
        // whole length.
        var positions = new SKPoint[3 * (n - 2)];
        var texs = new SKPoint[positions.Length];
        int k = 0;
        for (int i = 1; i < n - 1; i++)
        {
            foreach (var v in new[] { _fan[0], _fan[i], _fan[i + 1] })
            {
                positions[k] = new SKPoint(v.Screen.X, v.Screen.Y);
                // The image shader is addressed in image pixels, so a u of 0.5 on an image 200
                // wide becomes 100.
                texs[k] = new SKPoint(v.Uv.X * image.Width, v.Uv.Y * image.Height);
                k++;
            }
        }
        using var shader = image.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, new SKSamplingOptions(SKFilterMode.Linear));
        using var filter = SKColorFilter.CreateColorMatrix(new[]
        {
            tint.R, 0, 0, 0, 0,
            0, tint.G, 0, 0, 0,
            0, 0, tint.B, 0, 0,
            0, 0, 0, tint.A, 0,
        });
        using var paint = new SKPaint { Shader = shader, ColorFilter = filter, IsAntialias = true };
        canvas.DrawVertices(SKVertexMode.Triangles, positions, texs, null, paint);
    }

    private static SKImage ToImage(RgbaImage image)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // The pixels are copied, so the source array may change afterwards; the caller owns the
        // returned image.
        return SKImage.FromPixelCopy(info, image.Pixels);
    }

    private static SKColor ToSk(MColor c) => new(To8(c.R), To8(c.G), To8(c.B), To8(c.A));

    /// <summary>
    /// NaN counts as 0 and the range is clamped before the cast, so it cannot wrap: 0.5 gives
    /// 127.5, rounded to 128, and 1.7 gives 255.
    /// </summary>
    private static byte To8(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);

    public void Dispose()
    {
        // Frees only the images made here; the rasterisers passed to the constructor are left to
        // their owner.
        foreach (var i in _sprites.Values) i.Dispose();
        foreach (var (i, _) in _texts.Values) i.Dispose();
        _sprites.Clear();
        _texts.Clear();
        _white.Dispose();
    }
}
