using System.Numerics;
using Motorix.Desktop;
namespace Motorix.Desktop.Tests.Rendering;

// The engine has its own in-memory Texture2D; the GPU handle is meant here.
using Texture2D = Raylib_cs.Texture2D;

/// <summary>
/// When sprite textures leave the GPU: by seconds of the cache's clock (never by frames), sooner for
/// a size another one replaced, at once for what a new scene does not draw, later for what was
/// warmed ahead of a load or lies near the screen. Real rasters of small pictures, a stepped clock
/// and a GPU stand-in that hands out handles and records what is freed.
/// </summary>
public sealed class SpriteTextureCacheTests : IDisposable
{
    private const float Small = 100f;
    private const float Large = 300f; // neither size may stand in for the other

    private readonly string _dir = Directory.CreateTempSubdirectory("texcache").FullName;
    private readonly List<string> _warnings = new();
    private readonly SvgRasterizer _svg;
    private readonly FakeGpu _gpu = new();
    private readonly SpriteTextureCache _cache;
    private double _now;

    public SpriteTextureCacheTests()
    {
        _svg = new SvgRasterizer(_warnings.Add);
        _cache = new SpriteTextureCache(_svg, p => Path.Combine(_dir, p), _warnings.Add, () => _now, _gpu.Upload, _gpu.Unload)
        {
            Background = false,
        };
    }

    public void Dispose()
    {
        _cache.Dispose();
        _svg.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private Sprite Picture(string name)
    {
        File.WriteAllText(Path.Combine(_dir, name), """
            <svg xmlns="http://www.w3.org/2000/svg" width="100" height="100" viewBox="0 0 100 100">
              <circle cx="50" cy="50" r="40" fill="#ff0000"/>
            </svg>
            """);
        return new Sprite(name, new Vector2(100, 100));
    }

    // One painted frame at a clock reading: the start of the frame, then the draws.
    private uint[] Frame(double at, params (Sprite Sprite, float Pixels)[] drawn)
    {
        _now = at;
        _cache.BeginFrame();
        return drawn.Select(d => _cache.Get(d.Sprite, d.Pixels).Id).ToArray();
    }

    private void WaitForWorkers()
    {
        foreach (var key in _cache.PendingKeys.ToArray()) _cache.PendingRaster(key)!.Wait();
    }

    [Theory]
    [InlineData(100_000, 1.0, false)] // an uncapped window: frame upon frame while the clock barely moves
    [InlineData(100_000, 9.5, false)]
    [InlineData(2, 9.9, false)]
    [InlineData(2, 10.25, true)]      // just over the idle time
    [InlineData(1_000, 11.5, true)]
    public void Unused_textures_go_after_ten_seconds_however_many_frames_pass(int frames, double seconds, bool idleGone)
    {
        var kept = Picture("kept.svg");
        var idle = Picture("idle.svg");
        var ids = Frame(0, (kept, Small), (idle, Small));

        for (int i = 1; i <= frames; i++) Frame(seconds * i / frames, (kept, Small));

        Assert.True(_gpu.IsLive(ids[0]));
        Assert.Equal(idleGone, !_gpu.IsLive(ids[1]));
        Assert.Equal(2, _cache.RasterCount); // the picture drawn every frame was never rasterised again
        Assert.Equal(2, _gpu.Uploads.Count);
        Assert.Equal(idleGone ? 1 : 2, _cache.Count);
        Assert.Empty(_warnings);
    }

    [Theory]
    [InlineData(3.5, false)] // the last check saw it idle for exactly three seconds
    [InlineData(4.0, true)]
    [InlineData(9.5, true)]
    public void An_older_size_goes_three_seconds_after_another_size_is_drawn(double until, bool oldGone)
    {
        var pulse = Picture("pulse.svg");
        var alone = Picture("alone.svg");
        var old = Frame(0, (pulse, Small), (alone, Small));
        var current = Frame(0.25, (pulse, Large))[0];

        // Quarter seconds add up exactly, so the once-a-second checks fall on whole seconds.
        for (double t = 0.5; t <= until; t += 0.25) Frame(t, (pulse, Large));

        Assert.Equal(oldGone, !_gpu.IsLive(old[0]));
        Assert.True(_gpu.IsLive(current));
        Assert.True(_gpu.IsLive(old[1])); // a sprite with one size only waits the full idle time
    }

    [Fact]
    public void A_pulsing_picture_keeps_both_sizes()
    {
        var pulse = Picture("pulse.svg");
        var small = Frame(0, (pulse, Small))[0];
        var large = Frame(0.1, (pulse, Large))[0];

        for (int beat = 1; beat <= 10; beat++) Frame(beat + 0.1, (pulse, beat % 2 == 0 ? Large : Small));

        Assert.True(_gpu.IsLive(small));
        Assert.True(_gpu.IsLive(large));
        Assert.Equal(2, _cache.RasterCount);
    }

    [Theory]
    [InlineData(16f, 96f, 62f)]   // balloons blown up from nothing and let down, resting half-way between rounds
    [InlineData(62f, 77f, 62f)]   // a puff of steam that swells and settles back
    [InlineData(20f, 230f, 40f)]  // the largest picture drawn this way
    public void An_animation_that_comes_round_again_rasterises_nothing_more_and_never_draws_blurry(float from, float to, float rest)
    {
        var balloon = Picture("balloon.svg");
        double t = 0;
        int rastersAfterFirstRound = 0;
        for (int round = 0; round < 4; round++)
        {
            // One second up, one down, in 60 frames each; then a rest far longer than a replaced size's three seconds.
            for (int f = 0; f <= 120; f++, t += 1.0 / 60)
            {
                float share = f <= 60 ? f / 60f : (120 - f) / 60f;
                float pixels = from + (to - from) * share;
                var drawn = Frame(t, (balloon, pixels))[0];
                Assert.True(Width(drawn) >= pixels * 0.97f, $"{pixels} px drawn from a {Width(drawn)} px texture");
            }
            for (double until = t + 5; t < until; t += 0.25) Frame(t, (balloon, rest));
            if (round == 0) rastersAfterFirstRound = _cache.RasterCount;
        }

        Assert.Equal(rastersAfterFirstRound, _cache.RasterCount);
        Assert.Equal(1, _cache.Count); // the largest size draws all the others
    }

    [Fact]
    public void A_small_picture_moving_to_and_fro_off_the_screen_rasterises_nothing_more()
    {
        var milk = Picture("milk.svg");
        double t = 0;
        int afterFirstRound = 0;
        for (int round = 0; round < 4; round++)
        {
            // Four seconds just beside the screen (kept at full size), four a little further (half size asked).
            foreach (float pixels in new[] { 77f, 40f })
                for (double until = t + 4; t < until; t += 0.25)
                {
                    Frame(t);
                    _cache.KeepNear(milk, pixels);
                    WaitForWorkers();
                }
            if (round == 0) afterFirstRound = _cache.RasterCount;
        }

        Assert.Equal(1, afterFirstRound);
        Assert.Equal(afterFirstRound, _cache.RasterCount);
    }

    [Fact]
    public void A_big_picture_that_stays_smaller_gets_a_texture_of_that_size()
    {
        var backdrop = Picture("backdrop.svg");
        var big = Frame(0, (backdrop, 1200f))[0];
        var meanwhile = Frame(0.25, (backdrop, 600f))[0];
        Assert.Equal(big, meanwhile); // a size on its way through is drawn from the one on hand

        for (double t = 0.5; t <= 5; t += 0.25) Frame(t, (backdrop, 600f));

        var settled = Frame(5.25, (backdrop, 600f))[0];
        Assert.InRange(Width(settled), 600, 610 * 1.25f);
        Assert.False(_gpu.IsLive(big)); // the big one went once replaced
    }

    private int Width(uint id) => _gpu.Images[_gpu.Uploads.IndexOf(id)].Width;

    [Fact]
    public void When_every_size_falls_idle_in_the_same_second_the_newest_one_stays()
    {
        var zoom = Picture("zoom.svg");
        var old = Frame(0, (zoom, Small))[0];
        Frame(1.0, (zoom, Small));
        var newest = Frame(1.5, (zoom, Large))[0];

        // Off the screen from here on, the same scene: both sizes cross three idle seconds by the check at 5.
        for (double t = 1.75; t <= 5.0; t += 0.25) Frame(t);

        Assert.False(_gpu.IsLive(old));
        Assert.True(_gpu.IsLive(newest));
    }

    [Fact]
    public void Warmed_textures_outlast_the_wait_and_the_switch_to_their_scene_but_not_the_next()
    {
        var shared = Picture("shared.svg");
        var leaving = Picture("leaving.svg");
        var onLeaving = Frame(0, (shared, Small), (leaving, Small));

        // The next scene draws the shared picture larger; it is warmed while this scene still runs.
        var warm = _cache.Prewarm(shared, Large);
        WaitForWorkers();
        int before = _gpu.Uploads.Count;
        Frame(0.25, (shared, Small), (leaving, Small));
        Assert.True(warm.IsCompletedSuccessfully);
        var warmed = _gpu.Uploads.Skip(before).Single();

        // A transition holds the new scene back long past the replaced-size wait.
        for (double t = 0.5; t <= 8.0; t += 0.25) Frame(t, (shared, Small), (leaving, Small));
        Assert.True(_gpu.IsLive(warmed));

        // The new scene's first frame shows neither picture yet (the warmed one comes in later).
        _cache.SceneLeft();
        Frame(8.25);
        Frame(8.5);
        Assert.True(_gpu.IsLive(warmed));
        Assert.False(_gpu.IsLive(onLeaving[0]));
        Assert.False(_gpu.IsLive(onLeaving[1]));

        var nextScene = Picture("next.svg");
        _cache.SceneLeft();
        var onNext = Frame(8.75, (nextScene, Small));
        Frame(9.0, (nextScene, Small));
        Assert.False(_gpu.IsLive(warmed));
        Assert.True(_gpu.IsLive(onNext[0]));
        Assert.Equal(4, _cache.RasterCount);
    }

    [Theory]
    [InlineData(9.0, true)]
    [InlineData(11.5, false)]
    public void A_warmed_size_waits_its_keep_time_then_goes(double wait, bool kept)
    {
        var shared = Picture("shared.svg");
        Frame(0, (shared, Small));
        _ = _cache.Prewarm(shared, Large);
        WaitForWorkers();
        Frame(0.25, (shared, Small));
        var warmed = _gpu.Uploads[^1];

        for (double t = 0.5; t <= wait; t += 0.25) Frame(t, (shared, Small));

        Assert.Equal(kept, _gpu.IsLive(warmed));
    }

    [Fact]
    public void Leaving_a_scene_drops_at_once_what_the_new_scenes_first_frame_did_not_draw()
    {
        var shared = Picture("shared.svg");
        var leaving = Picture("leaving.svg");
        var arriving = Picture("arriving.svg");
        var old = Frame(0, (shared, Small), (leaving, Small), (leaving, Large));

        _cache.SceneLeft();
        var first = Frame(0.01, (shared, Small), (arriving, Small));
        Assert.Equal(4, _cache.Count); // the frame that paints the new scene is not cut short

        Frame(0.02, (shared, Small), (arriving, Small));
        Assert.False(_gpu.IsLive(old[1]));
        Assert.False(_gpu.IsLive(old[2]));
        Assert.True(_gpu.IsLive(old[0]));
        Assert.Equal(old[0], first[0]);
        Assert.True(_gpu.IsLive(first[1]));

        // Only the frame after a switch drops anything: a picture the scene stops drawing waits as usual.
        Frame(0.03, (shared, Small));
        Frame(0.04, (shared, Small));
        Assert.True(_gpu.IsLive(first[1]));
    }

    [Fact]
    public void A_sprite_near_the_screen_keeps_its_texture_through_idle_time_and_a_scene_switch()
    {
        var strip = Picture("strip.svg");
        var id = Frame(0, (strip, Small))[0];

        for (double t = 0.25; t <= 12; t += 0.25)
        {
            Frame(t);
            _cache.KeepNear(strip, Small);
        }
        Assert.True(_gpu.IsLive(id));

        _cache.SceneLeft();
        Frame(12.25);
        _cache.KeepNear(strip, Small);
        Frame(12.5);
        Assert.True(_gpu.IsLive(id));
        Assert.Equal(1, _cache.RasterCount);
    }

    [Fact]
    public void A_sprite_near_the_screen_gets_its_texture_on_a_worker_before_it_is_drawn()
    {
        var coming = Picture("coming.svg");
        Frame(0);
        _cache.KeepNear(coming, Small);
        Assert.Empty(_gpu.Uploads);
        WaitForWorkers();

        var id = Frame(0.25, (coming, Small))[0];

        Assert.Equal(_gpu.Uploads.Single(), id);
        Assert.Equal(1, _cache.RasterCount);
    }

    [Fact]
    public void A_card_half_a_screen_off_keeps_only_a_half_size_texture_and_scrolls_back_in_without_a_blank()
    {
        var card = Picture("card.svg");
        var full = _cache.Get(card, 300f); // on the screen: the 292 px bucket
        _cache.Background = true;
        Frame(0);

        // Scrolled half a screen away: a texture of half the size is kept; the full one goes as replaced.
        for (double t = 0.25; t <= 5; t += 0.25)
        {
            Frame(t);
            _cache.KeepNear(card, 150f);
            WaitForWorkers();
        }
        Assert.False(_gpu.IsLive(full.Id));
        Assert.Equal(1, _cache.Count);

        // Next to come in and on the screen in the same frame, before its worker is done: the small one stands in.
        Frame(5.25);
        _cache.KeepNear(card, 300f);
        var meanwhile = _cache.Get(card, 300f);
        Assert.True(_gpu.IsLive(meanwhile.Id));
        Assert.Equal(150, meanwhile.Width);

        WaitForWorkers();
        Frame(5.5);
        Assert.Equal(292, full.Width);
        Assert.Equal(292, _cache.Get(card, 300f).Width);
    }

    [Fact]
    public void Dispose_frees_every_texture_and_each_raster_gave_its_pixels_back_on_upload()
    {
        var a = Picture("a.svg");
        var b = Picture("b.svg");
        Frame(0, (a, Small), (a, Large), (b, Small));
        var warm = _cache.Prewarm(b, Large);
        WaitForWorkers();
        Frame(0.25, (a, Small));
        var stillRasterising = _cache.Prewarm(Picture("late.svg"), Small);

        _cache.Dispose();

        Assert.Equal(0, _cache.Count);
        Assert.Empty(_gpu.Live);
        Assert.Equal(4, _gpu.Uploads.Count);
        Assert.True(warm.IsCompletedSuccessfully);
        Assert.True(stillRasterising.IsCanceled);
        foreach (var image in _gpu.Images)
            Assert.Throws<ObjectDisposedException>(() => { _ = image.Pixels.Length; });
    }

    [Fact]
    public async Task A_picture_that_takes_long_to_prepare_never_holds_a_frame_and_appears_once_ready()
    {
        using var release = new ManualResetEventSlim();
        int read = 0;
        // Reading the file waits for the test: the picture takes as long as the test says. A frame
        // that waited for it would come back only after the read, however busy the machine is.
        using var slow = new SvgRasterizer(_warnings.Add, _dir, path =>
        {
            release.Wait(TimeSpan.FromSeconds(20));
            Volatile.Write(ref read, 1);
            return File.OpenRead(path);
        });
        var gpu = new FakeGpu();
        var cache = new SpriteTextureCache(slow, p => Path.Combine(_dir, p), _warnings.Add, () => _now, gpu.Upload, gpu.Unload);
        var sprite = Picture("huge.svg");

        Assert.False(cache.IsReady(sprite, Small)); // a switch asking before its first frame starts the raster
        for (int frame = 0; frame < 5; frame++)
        {
            cache.BeginFrame();
            var blank = cache.Get(sprite, Small);
            Assert.Equal((1, 1), (blank.Width, blank.Height));
            Assert.Equal(1, cache.AwaitedCount);
        }
        Assert.Equal(0, Volatile.Read(ref read)); // no frame waited for the picture
        Assert.Single(cache.PendingKeys); // nor asked for it a second time

        release.Set();
        await cache.PendingRaster(cache.PendingKeys.Single())!;
        cache.BeginFrame();
        Assert.True(cache.Get(sprite, Small).Width >= Small);
        Assert.Equal(0, cache.AwaitedCount);
        Assert.True(cache.IsReady(sprite, Small));
        Assert.Equal(1, cache.RasterCount);
        cache.Dispose();
        Assert.Empty(gpu.Live);
    }

    [Fact]
    public async Task A_switch_survey_counts_the_pictures_on_the_screen_not_ready_and_starts_them()
    {
        var cache = new SpriteTextureCache(_svg, p => Path.Combine(_dir, p), _warnings.Add, () => _now, _gpu.Upload, _gpu.Unload);
        using var fonts = new FontCatalog();
        using var text = new TextRasterizer(fonts);
        using var painter = new RaylibPainter(cache, new TextTextureCache(text));
        var list = new DrawList();
        // 100 px pictures on a 200 px screen: one in the middle, one a screen away (not drawn, not waited for).
        foreach (var (sprite, x) in new[] { (Picture("on.svg"), 100f), (Picture("away.svg"), 900f) })
        {
            ref var c = ref list.Add(DrawKind.Texture);
            c.Sprite = sprite;
            c.Local = sprite.LocalBounds;
            c.ToScreen = System.Numerics.Matrix3x2.CreateScale(100, -100) * System.Numerics.Matrix3x2.CreateTranslation(x, 100);
            c.Color = Color.White;
        }

        Assert.Equal(1, painter.Survey(list, 200, 200));
        var started = Assert.Single(cache.PendingKeys);
        Assert.Equal("on.svg", started.Path);

        await cache.PendingRaster(started)!;
        Assert.Equal(0, painter.Survey(list, 200, 200)); // drawn at the next frame's start
    }

    [Fact]
    public async Task A_big_picture_goes_to_the_gpu_in_bands_over_frames_and_shows_once_whole()
    {
        var bands = new FakeBands(_gpu, () => _now += 0.002); // every band takes the main thread 2 ms
        var cache = new SpriteTextureCache(_svg, p => Path.Combine(_dir, p), _warnings.Add, () => _now, _gpu.Upload, _gpu.Unload, bands);
        var backdrop = Picture("backdrop.svg");
        var small = Picture("small.svg");

        cache.BeginFrame();
        Assert.Equal(1, cache.Get(backdrop, 1200f).Width); // drawn blank while a worker draws it
        cache.Get(small, Small);
        foreach (var key in cache.PendingKeys.ToArray()) await cache.PendingRaster(key)!;

        int frames = 0;
        Raylib_cs.Texture2D drawn;
        do
        {
            Assert.False(cache.IsReady(backdrop, 1200f));
            _now += 1.0 / 60;
            cache.BeginFrame();
            drawn = cache.Get(backdrop, 1200f);
            Assert.True(cache.Get(small, Small).Width > 1); // a small picture is not held up behind it
            frames++;
        }
        while (drawn.Width == 1 && frames < 100);

        Assert.InRange(frames, 3, 99); // many frames, each with a few bands, not one long upload
        Assert.Equal(bands.Created.Single(), drawn.Id);
        Assert.Equal(drawn.Height, bands.Rows.Sum(r => r.Count));
        Assert.Equal(bands.Rows.Select(r => r.First), bands.Rows.Select((r, i) => bands.Rows.Take(i).Sum(p => p.Count)));
        Assert.True(cache.IsReady(backdrop, 1200f));
        Assert.Equal(0, cache.AwaitedCount);
        cache.Dispose();
        Assert.Empty(_gpu.Live);
    }

    private sealed class FakeBands(FakeGpu gpu, Action spend) : ITextureBands
    {
        public List<uint> Created { get; } = new();
        public List<(int First, int Count)> Rows { get; } = new();

        public Raylib_cs.Texture2D Create(int width, int height)
        {
            var texture = gpu.Upload(new RgbaImage(1, 1, new byte[4])) with { Width = width, Height = height };
            Created.Add(texture.Id);
            return texture;
        }

        public void Update(Raylib_cs.Texture2D texture, RgbaImage image, int firstRow, int rows)
        {
            Assert.Equal((texture.Width, texture.Height), (image.Width, image.Height));
            Assert.InRange(firstRow + rows, 1, image.Height);
            Rows.Add((firstRow, rows));
            spend();
        }
    }

    [Fact]
    public void Quitting_while_a_picture_is_still_being_prepared_takes_well_under_a_second()
    {
        using var release = new ManualResetEventSlim();
        int read = 0;
        var slow = new SvgRasterizer(_warnings.Add, _dir, path =>
        {
            release.Wait(TimeSpan.FromSeconds(20));
            Volatile.Write(ref read, 1);
            return File.OpenRead(path);
        });
        var gpu = new FakeGpu();
        var cache = new SpriteTextureCache(slow, p => Path.Combine(_dir, p), _warnings.Add, () => _now, gpu.Upload, gpu.Unload);
        cache.BeginFrame();
        cache.Get(Picture("huge.svg"), Small);

        var watch = System.Diagnostics.Stopwatch.StartNew();
        cache.Dispose();
        slow.Dispose();
        // The read still hangs: a quit that waited for it would have come back after it (20 s).
        Assert.Equal(0, Volatile.Read(ref read));
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"the quit waited {watch.Elapsed}"); // a quarter second for drawings in flight, and a busy machine's margin
        release.Set();
    }

    [Theory]
    [InlineData(1f, 300f)]
    [InlineData(0.5f, 150f)]
    public void The_quality_sharpness_rasterises_pictures_at_that_share_of_their_drawn_size(float detail, float rasterisedAs)
    {
        _cache.Detail = detail;
        var picture = Picture("sun.svg");
        Frame(0, (picture, Large));
        var image = Assert.Single(_gpu.Images);
        Assert.Equal(_cache.Sizing.Bucket(rasterisedAs), image.Width);
    }

    // Hands out distinct texture handles and refuses to free one twice or one it never made.
    private sealed class FakeGpu
    {
        private uint _next;

        public List<uint> Uploads { get; } = new();
        public HashSet<uint> Live { get; } = new();
        public List<RgbaImage> Images { get; } = new();

        public Texture2D Upload(RgbaImage image)
        {
            Assert.Equal(image.Width * image.Height * 4, image.Pixels.Length); // still readable while uploading
            Images.Add(image);
            var texture = new Texture2D { Id = ++_next, Width = image.Width, Height = image.Height, Mipmaps = 1 };
            Uploads.Add(texture.Id);
            Live.Add(texture.Id);
            return texture;
        }

        public void Unload(Texture2D texture) => Assert.True(Live.Remove(texture.Id), $"texture {texture.Id} freed twice or never made");

        public bool IsLive(uint id) => Live.Contains(id);
    }
}
