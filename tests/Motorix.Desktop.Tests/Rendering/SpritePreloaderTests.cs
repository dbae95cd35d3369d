using System.Runtime.CompilerServices;
using Motorix.Desktop;

namespace Motorix.Desktop.Tests.Rendering;

/// <summary>
/// The preloader's guesses against what the scene really draws: every sprite of the engine's preload
/// fixture scene, once built, must find a warmed raster its first frame may use as it is.
/// </summary>
public sealed class SpritePreloaderTests
{
    // The engine tests' scene file of world sprites, templates and anchored canvas images.
    private static string DataRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "Motorix.Tests", "Scenes", "Data"));

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(900, 900)]   // narrower than the 4:3 canvas reference: the width sets the canvas scale
    [InlineData(2560, 1080)]
    public async Task Every_sprite_the_first_frame_draws_is_already_rasterising_at_a_usable_size(int width, int height)
    {
        var root = DataRoot();
        var content = new FileSceneContent(root);
        using var host = new HeadlessHost(new EngineOptions { ContentRoot = root, SceneContent = content, ScreenWidth = width, ScreenHeight = height });
        var engine = host.Engine;
        var warnings = new List<string>();
        using var svg = new SvgRasterizer(warnings.Add);
        using var cache = new SpriteTextureCache(svg, p => engine.Resources.FindFile(p), warnings.Add);
        var preloader = new SpritePreloader(cache, engine.Screen);

        var request = content.DescribeSprites("Meadow", content.Prepare("Meadow"), engine.Resources);
        var progress = new PreloadProgress();
        var warm = preloader.Preload(request, progress, CancellationToken.None);
        var keys = cache.PendingKeys.ToList();
        Assert.NotEmpty(keys);
        Assert.False(warm.IsCompleted); // done means uploaded, which only a frame on the window does
        Assert.Equal(0f, progress.Fraction);

        // Asking again (a second load of the same scene) starts nothing new.
        _ = preloader.Preload(request, new PreloadProgress(), CancellationToken.None);
        Assert.Equal(keys.Count, cache.PendingKeys.Count());

        Assert.NotNull(engine.Scenes.LoadScene("Meadow"));
        host.Step();
        int drawn = 0;
        foreach (var c in engine.Rendering.Build().Items.ToArray())
        {
            if (c.Kind != DrawKind.Texture || c.Sprite is null) continue;
            float pixels = CommandSizing.SpriteLongSide(c);
            if (pixels <= 0f) continue;
            drawn++;
            var path = c.Sprite.TexturePath;
            var usable = keys.Where(k => k.Path == path && cache.Sizing.CanReuse(k.Bucket, pixels)).ToList();
            Assert.True(usable.Count > 0,
                $"{path} is drawn {pixels:0} px long; warmed: {string.Join(", ", keys.Where(k => k.Path == path).Select(k => k.Bucket))}");
            var image = await cache.PendingRaster(usable[0])!;
            if ((image.Width, image.Height) == (SpritePictures.PlainSide, SpritePictures.PlainSide) && PixelOps.IsUniform(image.Pixels))
                continue; // a picture of one plain colour looks the same from any size (the panel)
            var expected = TextureSizing.FitBucket(c.Sprite.PixelSize.X, c.Sprite.PixelSize.Y, usable[0].Bucket);
            Assert.Equal(expected, (image.Width, image.Height));
        }
        Assert.Equal(11, drawn); // tree, two apples, two flowers with their leaves, the backdrop, panel, badge, button; the missing one draws nothing
        Assert.Empty(warnings);
    }

    [Theory]
    [InlineData(2f, 120f)]
    [InlineData(0f, 60f)]          // hidden at scale 0 until code scales it in: warmed at its own size
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void A_world_sprite_is_estimated_at_its_scale_on_a_camera_showing_twelve_units(float scale, float pixels)
    {
        var use = new SpriteUse(new Sprite("ball.svg", new System.Numerics.Vector2(100, 100)), SpriteSpace.World, scale, default, default);
        var request = new ScenePreloadRequest("Field", [use], CameraSize: 6f, CanvasReference: null);

        Assert.Equal(pixels, SpritePreloader.DrawnPixels(use, request, 1280, 720), 3);
    }
}
