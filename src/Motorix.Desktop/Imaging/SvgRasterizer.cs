using SkiaSharp;
using Svg.Skia;

namespace Motorix.Desktop;

/// <summary>
/// Turns SVG files into straight-alpha RGBA pixels at a requested size. Parsed pictures are kept
/// per file, so re-rasterising after a resize does not parse again. Safe to call from worker
/// threads: every call draws on its own bitmap, and each file is parsed once, by whichever thread
/// asks first, while other files parse on other threads at the same time.
/// <see cref="Dispose"/> waits for the drawings in flight: freeing a picture under a worker's
/// playback crashes the process (it did, at shutdown, with several copies of the game running).
/// A missing or broken file logs one warning and yields a magenta checker that nobody can miss.
/// </summary>
public sealed class SvgRasterizer : IDisposable
{
    /// <summary>The longest side ever rasterised, in pixels.</summary>
    public const int MaxSide = 8192;

    // A quit must not wait on a huge picture: past this, a drawing in flight keeps its picture (a leak at exit).
    private static readonly TimeSpan DisposeWait = TimeSpan.FromMilliseconds(250);

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<LoadedPicture?>> _pictures = new(StringComparer.Ordinal);
    // Guards only the count of drawings in flight, never a parse: parsing stays parallel.
    private readonly object _gate = new();
    private int _drawing;
    private bool _disposed;
    private readonly Action<string> _warn;
    private readonly SvgSanitizer _sanitizer;

    /// <param name="warn">Where the one warning per broken file goes (the engine log).</param>
    /// <param name="contentRoot">The folder whose files a picture may draw in (null: a picture draws only itself).</param>
    /// <param name="open">Opens files for reading (tests watch what is opened).</param>
    public SvgRasterizer(Action<string> warn, string? contentRoot = null, Func<string, Stream>? open = null)
    {
        _warn = warn;
        _sanitizer = new SvgSanitizer(contentRoot, open);
    }

    private const string WarmUpPicture = """
        <svg xmlns="http://www.w3.org/2000/svg" width="16" height="16" viewBox="0 0 16 16">
          <defs><linearGradient id="g"><stop offset="0" stop-color="#fff"/><stop offset="1" stop-color="#08f"/></linearGradient></defs>
          <circle cx="8" cy="8" r="6" fill="url(#g)" stroke="#333" stroke-width="1.5"/>
          <path d="M3 12 Q8 2 13 12 Z" fill="#f80" opacity="0.8"/>
        </svg>
        """;

    /// <summary>
    /// Runs the whole parse-and-draw path once on a tiny picture, so the library's code is compiled
    /// and its native side started before the first real picture needs them. For a worker thread at
    /// process start; never throws.
    /// </summary>
    public static void WarmUp()
    {
        try
        {
            using var svg = new SKSvg();
            using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(WarmUpPicture));
            if (svg.Load(stream) is not { } picture) return;
            using var bitmap = new SKBitmap(new SKImageInfo(16, 16, SKColorType.Rgba8888, SKAlphaType.Premul));
            using var canvas = new SKCanvas(bitmap);
            canvas.Clear(SKColors.Transparent);
            canvas.DrawPicture(picture);
            canvas.Flush();
            PixelOps.UnpremultiplyAndBleed(bitmap.Bytes, 16, 16);
        }
        catch (Exception e) when (e is not OutOfMemoryException) { } // only a head start; real pictures report their own failures
    }

    /// <summary>The picture's own size (its width and height attributes or view box); null when the file is unusable.</summary>
    public (float Width, float Height)? IntrinsicSize(string file)
    {
        var p = GetPicture(file);
        return p is null ? null : (p.Width, p.Height);
    }

    /// <summary>Rasterises the file stretched to exactly <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public RgbaImage Rasterize(string file, int width, int height)
    {
        width = Math.Clamp(width, 1, MaxSide);
        height = Math.Clamp(height, 1, MaxSide);
        lock (_gate)
        {
            if (_disposed) return Placeholder.Checker(width, height);
            _drawing++;
        }
        try
        {
            var picture = GetPicture(file);
            if (picture is null) return Placeholder.Checker(width, height);
            return NativeRaster.Draw(width, height, (Picture: picture, Width: width, Height: height), static (canvas, s) =>
            {
                canvas.Scale(s.Width / s.Picture.Width, s.Height / s.Picture.Height);
                canvas.Translate(-s.Picture.Left, -s.Picture.Top);
                // SKPicture playback is read-only and may run on several threads at once.
                canvas.DrawPicture(s.Picture.Picture);
            });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _warn($"SVG '{file}' could not be drawn: {e.Message}");
            return Placeholder.Checker(width, height);
        }
        finally
        {
            lock (_gate)
            {
                _drawing--;
                if (_drawing == 0) Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Rasterises with the longer side <paramref name="bucket"/> pixels, keeping the picture's proportions.</summary>
    public RgbaImage RasterizeBucket(string file, int bucket)
    {
        var size = IntrinsicSize(file);
        var (w, h) = size is { } s ? TextureSizing.FitBucket(s.Width, s.Height, bucket) : (bucket, bucket);
        return Rasterize(file, w, h);
    }

    /// <summary>Forgets a parsed file (after it changed on disk).</summary>
    public void Forget(string file)
    {
        if (!_pictures.TryRemove(file, out var p) || !p.IsValueCreated) return;
        // A picture another thread is playing back stays alive (a leak beats a crash).
        lock (_gate)
            if (_drawing == 0) p.Value?.Picture.Dispose();
    }

    /// <summary>Files parsed and kept (diagnostics).</summary>
    public int ParsedCount => _pictures.Count;

    /// <summary>About how many bytes the kept pictures take (diagnostics).</summary>
    public long PictureBytes
    {
        get
        {
            long n = 0;
            foreach (var p in _pictures.Values)
                if (p.IsValueCreated && p.Value is { } picture) n += picture.Picture.ApproximateBytesUsed;
            return n;
        }
    }

    private LoadedPicture? GetPicture(string file)
    {
        if (_pictures.TryGetValue(file, out var cached)) return cached.Value;
        // One parse per file: a second thread asking for the same file waits for the first one's result.
        var lazy = _pictures.GetOrAdd(file, f => new Lazy<LoadedPicture?>(() => Load(f), LazyThreadSafetyMode.ExecutionAndPublication));
        return lazy.Value;
    }

    private LoadedPicture? Load(string file)
    {
        if (!File.Exists(file))
        {
            _warn($"SVG '{file}' not found; drawing a placeholder.");
            return null;
        }
        try
        {
            var safe = _sanitizer.Sanitize(file);
            if (safe.Text is null)
            {
                _warn($"SVG '{file}' {safe.Refusal}; drawing a placeholder.");
                return null;
            }
            foreach (var note in safe.Notes)
                _warn($"SVG '{file}' left out {note}; the rest of the picture is drawn.");
            using var svg = new SKSvg();
            using var stream = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(safe.Text));
            var picture = svg.Load(stream);
            if (picture is null)
            {
                _warn($"SVG '{file}' could not be read; drawing a placeholder.");
                return null;
            }
            var cull = picture.CullRect;
            if (!(cull.Width > 0) || !(cull.Height > 0))
            {
                picture.Dispose();
                _warn($"SVG '{file}' has no size; drawing a placeholder.");
                return null;
            }
            if (cull.Width > MaxSide || cull.Height > MaxSide)
                _warn($"SVG '{file}' declares {cull.Width:0}×{cull.Height:0} px; it is drawn at most {MaxSide} px on its longer side.");
            // The picture outlives the SKSvg that made it: keep our own reference.
            var copy = Detach(picture);
            return new LoadedPicture(copy, cull.Left, cull.Top, cull.Width, cull.Height);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _warn($"SVG '{file}' is broken ({e.GetType().Name}: {e.Message}); drawing a placeholder.");
            return null;
        }
    }

    private static SKPicture Detach(SKPicture picture)
    {
        using var recorder = new SKPictureRecorder();
        var canvas = recorder.BeginRecording(picture.CullRect);
        canvas.DrawPicture(picture);
        return recorder.EndRecording();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            var deadline = DateTime.UtcNow + DisposeWait;
            while (_drawing > 0)
            {
                var left = deadline - DateTime.UtcNow;
                // A drawing that never ends keeps its picture: a leak at exit beats a crash.
                if (left <= TimeSpan.Zero) return;
                Monitor.Wait(_gate, left);
            }
            foreach (var p in _pictures.Values)
                if (p.IsValueCreated) p.Value?.Picture.Dispose();
            _pictures.Clear();
        }
    }

    private sealed record LoadedPicture(SKPicture Picture, float Left, float Top, float Width, float Height);
}
