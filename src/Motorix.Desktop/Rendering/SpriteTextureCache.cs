using Raylib_cs;

namespace Motorix.Desktop;

// The engine has its own in-memory Texture2D; inside this namespace the GPU handle is meant.
using Texture2D = Raylib_cs.Texture2D;

/// <summary>
/// Sprite textures by (file, size bucket). A sprite seen for the first time is rasterised at once
/// so it never pops in; later size changes are rasterised on a worker thread while the old texture
/// keeps being drawn, and uploaded on the main thread when ready. Unused textures are dropped
/// after a while.
/// </summary>
public sealed class SpriteTextureCache : IDisposable
{
    private const int EvictAfterFrames = 600;
    private const int EvictReplacedAfterFrames = 30;

    private readonly SpritePictures _pictures;
    private readonly Func<string, string?> _resolve;
    private readonly Dictionary<string, List<Entry>> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<TextureKey, Task<RgbaImage>> _pending = new();
    private readonly List<TextureKey> _done = new();
    private long _frame;

    /// <param name="svg">The rasteriser.</param>
    /// <param name="resolve">Content path → file on disk (null when missing).</param>
    /// <param name="warn">Warnings (the engine log).</param>
    public SpriteTextureCache(SvgRasterizer svg, Func<string, string?> resolve, Action<string> warn)
    {
        _pictures = new SpritePictures(svg, warn);
        _resolve = resolve;
    }

    /// <summary>The bucket policy.</summary>
    public TextureSizing Sizing { get; init; } = TextureSizing.Default;

    /// <summary>Rasterise size changes on worker threads (off: everything inline, e.g. for a final screenshot).</summary>
    public bool Background { get; set; } = true;

    /// <summary>Number of textures on the GPU.</summary>
    public int Count { get { int n = 0; foreach (var l in _byPath.Values) n += l.Count; return n; } }

    /// <summary>Marks the start of a frame: finished background rasters are uploaded, stale textures dropped.</summary>
    public void BeginFrame()
    {
        _frame++;
        foreach (var (key, task) in _pending)
            if (task.IsCompleted) _done.Add(key);
        foreach (var key in _done)
        {
            var task = _pending[key];
            _pending.Remove(key);
            if (task.IsCompletedSuccessfully) Add(key, task.Result);
        }
        _done.Clear();
        if (_frame % 60 == 0) Evict();
    }

    /// <summary>The texture to draw a sprite whose longer side is <paramref name="drawnPixels"/> on screen.</summary>
    public Texture2D Get(Sprite sprite, float drawnPixels)
    {
        // One spelling per file, so every lookup below agrees with what Add stored (no allocation for clean paths).
        var path = TextureKey.Of(sprite.TexturePath, 0).Path;
        bool vector = SpritePictures.IsVector(path);
        int ideal = vector ? Sizing.Bucket(drawnPixels) : 0;
        _byPath.TryGetValue(path, out var list);
        Entry? best = null;
        if (list is not null)
        {
            foreach (var e in list)
            {
                if (!vector || Sizing.CanReuse(e.Key.Bucket, drawnPixels)) { best = e; break; }
            }
            if (best is null && list.Count > 0)
            {
                var key = TextureKey.Of(path, ideal);
                if (Background)
                {
                    if (!_pending.ContainsKey(key)) StartBackground(key);
                    best = Closest(list, ideal);
                }
                else best = Add(key, Rasterize(_resolve(path), path, ideal));
            }
        }
        best ??= Add(TextureKey.Of(path, ideal), Rasterize(_resolve(path), path, ideal));
        best.LastUsed = _frame;
        return best.Texture;
    }

    // Kept out of Get: a lambda there would allocate its captures on every call, not only here.
    private void StartBackground(TextureKey key)
    {
        var file = _resolve(key.Path);
        _pending[key] = Task.Run(() => Rasterize(file, key.Path, key.Bucket));
    }

    private static Entry Closest(List<Entry> list, int bucket)
    {
        var best = list[0];
        foreach (var e in list)
            if (Math.Abs(e.Key.Bucket - bucket) < Math.Abs(best.Key.Bucket - bucket)) best = e;
        return best;
    }

    private RgbaImage Rasterize(string? file, string path, int bucket) => _pictures.Rasterize(file, path, bucket);

    private Entry Add(TextureKey key, RgbaImage image)
    {
        if (!_byPath.TryGetValue(key.Path, out var list)) _byPath[key.Path] = list = new List<Entry>();
        foreach (var e in list)
        {
            if (e.Key != key) continue;
            Raylib.UnloadTexture(e.Texture);
            list.Remove(e);
            break;
        }
        var entry = new Entry(key, GpuUpload.Upload(image)) { LastUsed = _frame };
        list.Add(entry);
        return entry;
    }

    private void Evict()
    {
        foreach (var list in _byPath.Values)
        {
            for (int i = list.Count - 1; i >= 0; i--)
            {
                long idle = _frame - list[i].LastUsed;
                bool replaced = list.Count > 1 && idle > EvictReplacedAfterFrames;
                if (idle > EvictAfterFrames || replaced)
                {
                    Raylib.UnloadTexture(list[i].Texture);
                    list.RemoveAt(i);
                }
            }
        }
    }

    public void Dispose()
    {
        foreach (var list in _byPath.Values)
            foreach (var e in list) Raylib.UnloadTexture(e.Texture);
        _byPath.Clear();
    }

    private sealed class Entry(TextureKey key, Texture2D texture)
    {
        public TextureKey Key { get; } = key;
        public Texture2D Texture { get; } = texture;
        public long LastUsed { get; set; }
    }
}
