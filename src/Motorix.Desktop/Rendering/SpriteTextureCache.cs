using Raylib_cs;

namespace Motorix.Desktop;

// The engine has its own in-memory Texture2D; inside this namespace the GPU handle is meant.
using Texture2D = Raylib_cs.Texture2D;

/// <summary>
/// Sprite textures by (file, size bucket). Nothing is rasterised on the main thread while
/// <see cref="Background"/> is on: a sprite seen for the first time is drawn blank until a worker has
/// its picture (a switch keeps its cover up until then, through <see cref="IsReady"/> and
/// <see cref="AwaitedCount"/>), and a size change keeps drawing the nearest texture until the exact
/// one is ready. Finished rasters are uploaded on the main thread at the start of a frame, a few
/// milliseconds' worth per frame. Unused textures are dropped after a while of real time (a frame
/// count would make an uncapped window re-rasterise all the time), and at once when the scene that
/// drew them has been left. <see cref="Prewarm"/> rasterises the sprites of a scene that is still
/// loading the same way, so its first frame only draws.
/// </summary>
public sealed class SpriteTextureCache : IDisposable
{
    /// <summary>Seconds an unused texture stays on the GPU.</summary>
    public const double EvictAfterSeconds = 10;

    /// <summary>Seconds an unused texture stays once another size of the same sprite is drawn (long enough for a pulsing picture to keep both).</summary>
    public const double EvictReplacedAfterSeconds = 3;

    /// <summary>Seconds a warmed texture stays unused: its scene may wait behind a transition.</summary>
    public const double KeepWarmedSeconds = 10;

    private const double EvictEverySeconds = 1;

    /// <summary>
    /// Share of its drawn size a picture half a screen off is kept at: a quarter of the pixels, enough
    /// to stand in (softer) for the moment its own size takes on a worker once it comes closer.
    /// </summary>
    public const float FurtherShare = 0.5f;

    private readonly SpritePictures _pictures;
    private readonly Func<string, string?> _resolve;
    private readonly Dictionary<string, List<Entry>> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<TextureKey, Task<RgbaImage>> _pending = new();
    private readonly List<TextureKey> _done = new();
    private readonly Dictionary<TextureKey, TaskCompletionSource> _warming = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<(TextureKey Key, Task<RgbaImage> Raster)> _offered = new();
    private readonly Func<double> _clock;
    private readonly Func<RgbaImage, Texture2D> _upload;
    private readonly ITextureBands? _bands;
    private readonly Dictionary<TextureKey, BandedUpload> _banded = new();
    private readonly Action<Texture2D> _unload;
    private long _frame;
    private double _now;
    private double _nextEvict;
    private long _sceneLeftFrame = -1;

    /// <param name="svg">The rasteriser.</param>
    /// <param name="resolve">Content path → file on disk (null when missing).</param>
    /// <param name="warn">Warnings (the engine log).</param>
    /// <param name="clock">Real seconds (tests step their own; default: a stopwatch).</param>
    public SpriteTextureCache(SvgRasterizer svg, Func<string, string?> resolve, Action<string> warn, Func<double>? clock = null)
        : this(svg, resolve, warn, clock, GpuUpload.Upload, Raylib.UnloadTexture, GpuBands.Instance)
    {
    }

    // Tests hand in their own upload and unload, which need no GL context.
    internal SpriteTextureCache(SvgRasterizer svg, Func<string, string?> resolve, Action<string> warn, Func<double>? clock,
        Func<RgbaImage, Texture2D> upload, Action<Texture2D> unload, ITextureBands? bands = null)
    {
        _upload = upload;
        _bands = bands;
        _unload = unload;
        _pictures = new SpritePictures(svg, warn);
        _resolve = resolve;
        if (clock is null)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }
        _clock = clock;
        _now = clock();
        _nextEvict = _now + EvictEverySeconds;
    }

    /// <summary>The bucket policy.</summary>
    public TextureSizing Sizing { get; init; } = TextureSizing.Default;

    private float _detail = 1f;

    /// <summary>
    /// Share of the drawn size vector pictures are rasterised at (the graphics quality's sharpness):
    /// below 1 they are drawn from smaller, softer textures. Read from any thread.
    /// </summary>
    public float Detail
    {
        get => Volatile.Read(ref _detail);
        set => Volatile.Write(ref _detail, value is > 0f and <= 1f ? value : 1f);
    }

    /// <summary>Rasterise size changes on worker threads (off: everything inline, e.g. for a final screenshot).</summary>
    public bool Background { get; set; } = true;

    /// <summary>Bytes of pixels the textures hold on the GPU (which, on a software GPU, is ordinary memory).</summary>
    public long TextureBytes
    {
        get
        {
            long n = 0;
            foreach (var l in _byPath.Values)
                foreach (var e in l) n += (long)e.Texture.Width * e.Texture.Height * 4;
            return n;
        }
    }

    /// <summary>Number of textures on the GPU.</summary>
    public int Count { get { int n = 0; foreach (var l in _byPath.Values) n += l.Count; return n; } }

    /// <summary>The textures on the GPU: content path and pixel size (diagnostics).</summary>
    public IEnumerable<(string Path, int Width, int Height)> Textures =>
        _byPath.Values.SelectMany(l => l).Select(e => (e.Key.Path, e.Texture.Width, e.Texture.Height));

    /// <summary>
    /// The active scene changed: once the new scene has painted a frame, every texture it did not
    /// draw goes (warmed ones excepted), so two scenes' pictures never sit on the GPU together.
    /// </summary>
    public void SceneLeft()
    {
        _sceneLeftFrame = _frame + 1;
        _scene++;
    }

    // Counts scene changes: a texture warmed during the scene just left was warmed for the one now
    // starting; one warmed earlier belongs to a scene that is gone.
    private int _scene;

    /// <summary>Marks the start of a frame: finished background rasters are uploaded, stale textures dropped.</summary>
    public void BeginFrame()
    {
        _frame++;
        _now = _clock();
        UploadSecondsThisFrame = 0;
        _bandThisFrame = false;
        TakeOffers();
        foreach (var (key, task) in _pending)
            if (task.IsCompleted && !_banded.ContainsKey(key)) _done.Add(key);
        // Pictures drawn blank go first; the rest of what finished waits while this frame's upload time lasts.
        if (_awaited.Count > 0) _done.Sort(_awaitedFirst ??= (a, b) => _awaited.Contains(b).CompareTo(_awaited.Contains(a)));
        foreach (var key in _done)
        {
            if (UploadSecondsThisFrame >= UploadBudgetSeconds) break;
            var task = _pending[key];
            if (!task.IsCompletedSuccessfully && !_awaited.Contains(key))
            {
                _pending.Remove(key);
                Warmed(key);
            }
            else if (Upload(key, task) is not null) Warmed(key);
        }
        _done.Clear();
        ContinueBands(); // after the whole uploads, so small pictures never wait behind a big one's bands
        if (_sceneLeftFrame >= 0 && _frame > _sceneLeftFrame)
        {
            // The frame the switch happened in painted the new scene: what it did not use belongs to the old one.
            EvictUsedBefore(_sceneLeftFrame);
            _sceneLeftFrame = -1;
        }
        if (_now >= _nextEvict)
        {
            _nextEvict = _now + EvictEverySeconds;
            Evict();
        }
    }

    /// <summary>
    /// The texture to draw a sprite whose longer side is <paramref name="drawnPixels"/> on screen: the
    /// nearest size on hand while the exact one is rasterised on a worker, and a transparent pixel for a
    /// picture that has none yet (it appears once a worker has drawn it; see <see cref="AwaitedCount"/>).
    /// </summary>
    public Texture2D Get(Sprite sprite, float drawnPixels)
    {
        drawnPixels *= Detail;
        if (sprite.Texture is { } runtime) return RuntimeTexture(runtime);
        // One spelling per file, so every lookup below agrees with what Add stored (no allocation for clean paths).
        var path = TextureKey.Of(sprite.TexturePath, 0).Path;
        var best = OnHand(path, drawnPixels, out int ideal) ?? FirstTexture(path, ideal);
        best.LastUsed = _now;
        best.LastUsedFrame = _frame;
        return best.Texture;
    }

    /// <summary>
    /// True when a sprite drawn at <paramref name="drawnPixels"/> would show a picture now (its own
    /// size or the nearest one); otherwise its first raster is started on a worker, if it is not on
    /// its way already, and counted in <see cref="AwaitedCount"/> until it is on the GPU. Main thread;
    /// for a switch that asks before its first frame is painted.
    /// </summary>
    public bool IsReady(Sprite sprite, float drawnPixels)
    {
        drawnPixels *= Detail;
        if (sprite.Texture is not null) return true;
        var path = TextureKey.Of(sprite.TexturePath, 0).Path;
        if (OnHand(path, drawnPixels, out int ideal) is not null) return true;
        var key = TextureKey.Of(path, ideal);
        TakeOffers();
        if (_pending.TryGetValue(key, out var task))
        {
            // A finished raster is drawn at the next frame's start, unless it goes to the GPU in bands.
            if (task.IsCompleted && !_banded.ContainsKey(key) && !(task.IsCompletedSuccessfully && GoesInBands(task.Result))) return true;
        }
        else StartBackground(key);
        _awaited.Add(key);
        return false;
    }

    /// <summary>
    /// Pictures drawn blank (or found not ready by <see cref="IsReady"/>) whose first texture is still
    /// being rasterised or waits for its upload: 0 once everything asked for shows. Main thread.
    /// </summary>
    public int AwaitedCount => _awaited.Count;

    // The texture on hand for a size: one it may use, or (starting the exact size on a worker, or
    // drawing it inline without Background) the closest one. Null when the sprite has none at all.
    private Entry? OnHand(string path, float drawnPixels, out int ideal)
    {
        bool vector = SpritePictures.IsVector(path);
        ideal = vector ? Sizing.Bucket(drawnPixels) : 0;
        if (!_byPath.TryGetValue(path, out var list) || list.Count == 0) return null;
        if (!vector) return list[0];
        Entry? reusable = null, larger = null, largest = null;
        foreach (var e in list)
        {
            if (reusable is null && Sizing.CanReuse(e.Key.Bucket, drawnPixels)) reusable = e;
            if (e.Key.Bucket > ideal && (larger is null || e.Key.Bucket < larger.Key.Bucket)) larger = e;
            if (largest is null || e.Key.Bucket > largest.Key.Bucket) largest = e;
        }
        // A small picture draws every size from its largest texture: an animation keeps that one in
        // use, and the sizes it passes through are neither kept nor rasterised again on the next pass.
        if (ServesEverySmallerSize(largest!.Key.Bucket, ideal)) return largest;
        if (reusable is not null) return reusable;
        if (larger is not null && StandsIn(larger, ideal)) return larger;
        var key = TextureKey.Of(path, ideal);
        if (!Background) return Add(key, Rasterize(_resolve(path), path, ideal));
        if (!_pending.ContainsKey(key)) StartBackground(key);
        return Closest(list, ideal);
    }

    /// <summary>
    /// Starts rasterising a sprite for a size of <paramref name="drawnPixels"/> on a worker thread, unless
    /// a texture that size may use exists or is on its way. The task ends once the texture is on the
    /// GPU (at a <see cref="BeginFrame"/>). Main thread; a warmed texture is kept a while even unused,
    /// since the scene it is for may wait behind a transition.
    /// </summary>
    public Task Prewarm(Sprite sprite, float drawnPixels)
    {
        drawnPixels *= Detail;
        var path = TextureKey.Of(sprite.TexturePath, 0).Path;
        bool vector = SpritePictures.IsVector(path);
        var key = TextureKey.Of(path, vector ? Sizing.Bucket(drawnPixels) : 0);
        if (_byPath.TryGetValue(path, out var list))
        {
            foreach (var e in list)
            {
                if (vector && !Sizing.CanReuse(e.Key.Bucket, drawnPixels)) continue;
                e.KeepUntil = _now + KeepWarmedSeconds;
                e.WarmedIn = _scene;
                return Task.CompletedTask;
            }
        }
        if (_warming.TryGetValue(key, out var warming)) return warming.Task;
        warming = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _warming[key] = warming;
        if (!_pending.ContainsKey(key)) StartBackground(key);
        return warming.Task;
    }

    /// <summary>
    /// Starts rasterising a sprite for a size of <paramref name="drawnPixels"/> from any thread, even
    /// before the window exists: the picture is uploaded at a later <see cref="BeginFrame"/>, and a
    /// first draw that comes sooner waits for it rather than drawing it a second time.
    /// </summary>
    public void Offer(Sprite sprite, float drawnPixels)
    {
        drawnPixels *= Detail;
        var path = TextureKey.Of(sprite.TexturePath, 0).Path;
        var key = TextureKey.Of(path, SpritePictures.IsVector(path) ? Sizing.Bucket(drawnPixels) : 0);
        var file = _resolve(path);
        _offered.Enqueue((key, Task.Run(() => Rasterize(file, key.Path, key.Bucket))));
    }

    /// <summary>
    /// A sprite close to the screen but not on it this frame: its texture counts as used (it is not
    /// evicted, not even with a scene left behind), or one is rasterised on a worker, so it is
    /// ready when the picture scrolls in. Main thread.
    /// </summary>
    public void KeepNear(Sprite sprite, float drawnPixels)
    {
        drawnPixels *= Detail;
        if (sprite.Texture is not null) return; // run-time pictures upload in a moment anyway
        var path = TextureKey.Of(sprite.TexturePath, 0).Path;
        bool vector = SpritePictures.IsVector(path);
        int ideal = vector ? Sizing.Bucket(drawnPixels) : 0;
        if (_byPath.TryGetValue(path, out var list))
        {
            foreach (var e in list)
            {
                // A small picture's larger texture serves as it does on screen (see OnHand), so an
                // animation moving it across the near and the further reach rasterises nothing.
                if (vector && !Sizing.CanReuse(e.Key.Bucket, drawnPixels) && !ServesEverySmallerSize(e.Key.Bucket, ideal)) continue;
                e.LastUsed = _now;
                e.LastUsedFrame = _frame;
                return;
            }
        }
        var key = TextureKey.Of(path, ideal);
        if (!_pending.ContainsKey(key)) StartBackground(key);
    }

    /// <summary>The worker raster of a key not uploaded yet (tests look at what a prewarm produced).</summary>
    internal Task<RgbaImage>? PendingRaster(TextureKey key) => _pending.GetValueOrDefault(key);

    /// <summary>Keys rasterising on workers, not uploaded yet.</summary>
    internal IEnumerable<TextureKey> PendingKeys => _pending.Keys;

    private void Warmed(TextureKey key)
    {
        if (!_warming.Remove(key, out var warming)) return;
        if (_byPath.TryGetValue(key.Path, out var list))
            foreach (var e in list)
                if (e.Key == key)
                {
                    e.KeepUntil = _now + KeepWarmedSeconds;
                    e.WarmedIn = _scene;
                }
        warming.TrySetResult();
    }

    // A sprite's first texture. Without Background (a final screenshot) it is drawn here, or taken
    // from the worker already drawing it. Otherwise the frame never waits: a finished raster is
    // uploaded while the frame's upload time lasts, and until then the sprite is drawn blank.
    private Entry FirstTexture(string path, int bucket)
    {
        var key = TextureKey.Of(path, bucket);
        Entry entry;
        TakeOffers();
        if (!Background)
        {
            if (_pending.Remove(key, out var running)) entry = Add(key, running.GetAwaiter().GetResult());
            else entry = Add(key, Rasterize(_resolve(path), path, bucket));
            Warmed(key);
            return entry;
        }
        if (!_pending.TryGetValue(key, out var task)) StartBackground(key);
        else if (task.IsCompleted && UploadSecondsThisFrame < UploadBudgetSeconds && Upload(key, task) is { } uploaded)
        {
            Warmed(key);
            return uploaded;
        }
        _awaited.Add(key);
        return Blank();
    }

    /// <summary>
    /// Main-thread seconds a frame spends moving finished rasters to the GPU before the rest wait for
    /// the next frame (one always goes): a scene's worth of pictures finishing together, or a big
    /// picture on a software GPU, must not make one long frame.
    /// </summary>
    public const double UploadBudgetSeconds = 0.006;

    /// <summary>Bytes of pixels above which a picture goes to the GPU in bands over frames.</summary>
    public const int BandedAbove = 256 << 10;

    /// <summary>Bytes of one band.</summary>
    public const int BandBytes = 256 << 10;

    private bool _bandThisFrame;

    private bool GoesInBands(RgbaImage image) => _bands is not null && (long)image.Width * image.Height * 4 > BandedAbove;

    // A finished raster onto the GPU: at once, or for a big picture the first of its bands, with
    // null until the last band is in (its raster stays pending meanwhile, so nobody starts another).
    // One that failed shows the placeholder rather than nothing.
    private Entry? Upload(TextureKey key, Task<RgbaImage> raster)
    {
        if (_banded.ContainsKey(key)) return null;
        var image = raster.IsCompletedSuccessfully ? raster.Result : Placeholder.Checker(64, 64);
        if (GoesInBands(image))
        {
            _banded[key] = new BandedUpload(key, image, _bands!.Create(image.Width, image.Height));
            return null;
        }
        _pending.Remove(key);
        return Add(key, image);
    }

    // Bands of the pictures on their way, while this frame's upload time lasts (at least one band a frame).
    private void ContinueBands()
    {
        while (_banded.Count > 0 && (!_bandThisFrame || UploadSecondsThisFrame < UploadBudgetSeconds))
        {
            _bandThisFrame = true;
            BandedUpload? band = null;
            foreach (var b in _banded.Values) { band = b; break; }
            double started = _clock();
            band!.Next(_bands!, BandBytes);
            UploadSecondsThisFrame += _clock() - started;
            if (!band.Done) continue;
            _banded.Remove(band.Key);
            _pending.Remove(band.Key);
            band.Image.Dispose();
            Keep(band.Key, band.Texture);
            Warmed(band.Key);
        }
    }

    private void TakeOffers()
    {
        while (_offered.TryDequeue(out var offer))
            if (!_pending.ContainsKey(offer.Key)) _pending[offer.Key] = offer.Raster;
    }

    private readonly HashSet<TextureKey> _awaited = new();
    private Comparison<TextureKey>? _awaitedFirst;
    private Entry? _blank;

    /// <summary>Seconds this frame spent uploading pictures (diagnostics).</summary>
    internal double UploadSecondsThisFrame { get; private set; }

    // Stands in for a picture still being prepared: one transparent pixel, never evicted.
    private Entry Blank() => _blank ??= new Entry(TextureKey.Of("blank:", 0), _upload(new RgbaImage(1, 1, new byte[4])));

    // Kept out of Get: a lambda there would allocate its captures on every call, not only here.
    private void StartBackground(TextureKey key)
    {
        var file = _resolve(key.Path);
        _pending[key] = Task.Run(() => Rasterize(file, key.Path, key.Bucket));
    }

    /// <summary>
    /// Seconds a picture bigger than <see cref="SmallPicture"/> must keep one smaller size before it
    /// gets a texture of that size; until then the larger texture on hand draws it.
    /// </summary>
    public const double SettleSeconds = 1.0;

    /// <summary>
    /// Longer side (px) up to which a picture is drawn at every smaller size from its largest texture:
    /// the extra memory is a few kilobytes, while a texture per size would be rasterised again each
    /// time an animation came back to that size after it was dropped as replaced.
    /// </summary>
    public const int SmallPicture = 256;

    // A small picture's texture draws it at any size up to its own bucket.
    private static bool ServesEverySmallerSize(int bucket, int ideal) => bucket <= SmallPicture && bucket >= ideal;

    // A big picture passing through a smaller size (shrinking, pulsing) is drawn from the larger
    // texture, sharp and without a raster per frame; one that keeps the smaller size gets a texture
    // of that size, so it does not hold megabytes it does not show.
    private bool StandsIn(Entry larger, int bucket)
    {
        if (larger.StandInFor != bucket || larger.StandInFrame < _frame - 1)
        {
            larger.StandInFor = bucket;
            larger.StandInSince = _now;
        }
        larger.StandInFrame = _frame;
        return _now - larger.StandInSince < SettleSeconds;
    }

    private static Entry Closest(List<Entry> list, int bucket)
    {
        var best = list[0];
        foreach (var e in list)
            if (Math.Abs(e.Key.Bucket - bucket) < Math.Abs(best.Key.Bucket - bucket)) best = e;
        return best;
    }

    private RgbaImage Rasterize(string? file, string path, int bucket)
    {
        Interlocked.Increment(ref _rasterCount);
        return _pictures.Rasterize(file, path, bucket);
    }

    private int _rasterCount;

    /// <summary>Pictures rasterised so far, on any thread (diagnostics: a steady scene adds none).</summary>
    public int RasterCount => Volatile.Read(ref _rasterCount);

    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Motorix.Texture2D, RuntimeId> _runtimeIds = new();

    private sealed class RuntimeId
    {
        private static int s_next;
        public readonly int Value = Interlocked.Increment(ref s_next);
    }

    // Sprites made at run time over a texture (cached icons) upload its pixels once.
    private Texture2D RuntimeTexture(Motorix.Texture2D texture)
    {
        var id = _runtimeIds.GetValue(texture, static _ => new RuntimeId());
        var key = TextureKey.Of("runtime:" + id.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        if (_byPath.TryGetValue(key.Path, out var list) && list.Count > 0)
        {
            list[0].LastUsed = _now;
            list[0].LastUsedFrame = _frame;
            return list[0].Texture;
        }
        int w = texture.Width, h = texture.Height;
        var source = texture.GetPixels32();
        var bytes = new byte[w * h * 4];
        // The engine keeps rows bottom-up; images on the GPU go top-down.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = source[(h - 1 - y) * w + x];
                int o = (y * w + x) * 4;
                bytes[o] = c.R; bytes[o + 1] = c.G; bytes[o + 2] = c.B; bytes[o + 3] = c.A;
            }
        return Add(key, new RgbaImage(w, h, bytes)).Texture;
    }

    private Entry Add(TextureKey key, RgbaImage image)
    {
        double started = _clock();
        var texture = _upload(image);
        UploadSecondsThisFrame += _clock() - started;
        image.Dispose(); // the GPU has its own copy now
        return Keep(key, texture);
    }

    // A texture on the GPU joins its sprite's sizes, replacing one of the same size.
    private Entry Keep(TextureKey key, Texture2D texture)
    {
        if (!_byPath.TryGetValue(key.Path, out var list)) _byPath[key.Path] = list = new List<Entry>();
        foreach (var e in list)
        {
            if (e.Key != key) continue;
            _unload(e.Texture);
            list.Remove(e);
            break;
        }
        var entry = new Entry(key, texture) { LastUsed = _now, LastUsedFrame = _frame };
        list.Add(entry);
        _awaited.Remove(key);
        return entry;
    }

    private void Evict()
    {
        foreach (var list in _byPath.Values)
        {
            // Only a size drawn less recently than another counts as replaced: when every size fell
            // idle within one check, the newest is the one the sprite comes back at.
            double newest = double.MinValue;
            foreach (var e in list) newest = Math.Max(newest, e.LastUsed);
            for (int i = list.Count - 1; i >= 0; i--)
            {
                double idle = _now - list[i].LastUsed;
                bool replaced = list[i].LastUsed < newest && idle > EvictReplacedAfterSeconds;
                if ((idle > EvictAfterSeconds || replaced) && _now >= list[i].KeepUntil) Drop(list, i);
            }
        }
    }

    private void EvictUsedBefore(long frame)
    {
        foreach (var list in _byPath.Values)
            for (int i = list.Count - 1; i >= 0; i--)
                if (list[i].LastUsedFrame < frame && list[i].WarmedIn != _scene - 1) Drop(list, i);
    }

    private void Drop(List<Entry> list, int index)
    {
        _unload(list[index].Texture);
        list.RemoveAt(index);
    }

    /// <summary>
    /// Waits (a quarter of a second at most) for the rasters still running on workers, then frees every
    /// texture: call while the GL context exists, before the rasteriser is disposed.
    /// </summary>
    public void Dispose()
    {
        if (_pending.Count > 0)
        {
            // A quit waits only a moment for a huge picture: a raster still running is left to the exit.
            try { Task.WaitAll(_pending.Values.ToArray(), TimeSpan.FromSeconds(0.25)); }
            catch (AggregateException) { /* a failed raster has nothing left to free */ }
            _pending.Clear();
        }
        foreach (var band in _banded.Values)
        {
            _unload(band.Texture);
            band.Image.Dispose();
        }
        _banded.Clear();
        foreach (var w in _warming.Values) w.TrySetCanceled();
        _warming.Clear();
        _awaited.Clear();
        foreach (var list in _byPath.Values)
            foreach (var e in list) _unload(e.Texture);
        _byPath.Clear();
        if (_blank is not null) _unload(_blank.Texture);
        _blank = null;
    }

    private sealed class Entry(TextureKey key, Texture2D texture)
    {
        public TextureKey Key { get; } = key;
        public Texture2D Texture { get; } = texture;
        /// <summary>Real seconds of the last draw.</summary>
        public double LastUsed { get; set; }

        /// <summary>Frame of the last draw.</summary>
        public long LastUsedFrame { get; set; }

        /// <summary>Not evicted for idleness before this time (seconds), used or not.</summary>
        public double KeepUntil { get; set; }

        /// <summary>The scene count when it was last warmed ahead of a load (-1: never).</summary>
        public int WarmedIn { get; set; } = -1;

        /// <summary>The smaller bucket this texture is drawn for in the meantime, since when, and the last frame it was.</summary>
        public int StandInFor { get; set; } = -1;
        public double StandInSince { get; set; }
        public long StandInFrame { get; set; } = -1;
    }
}
