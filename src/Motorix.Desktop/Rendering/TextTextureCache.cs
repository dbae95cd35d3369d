using Raylib_cs;

namespace Motorix.Desktop;

// The engine has its own in-memory Texture2D; inside this namespace the GPU handle is meant.
using Texture2D = Raylib_cs.Texture2D;

/// <summary>
/// Text textures by their full style; idle ones are dropped after a couple of real seconds so
/// animated text does not pile up, however fast the window runs.
/// </summary>
public sealed class TextTextureCache : IDisposable
{
    /// <summary>Seconds an unused text texture stays on the GPU.</summary>
    public const double EvictAfterSeconds = 2;

    private const double EvictEverySeconds = 0.5;

    private readonly TextRasterizer _text;
    private readonly Dictionary<TextStyle, Entry> _entries = new();
    private readonly List<TextStyle> _stale = new();
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private double _now;
    private double _nextEvict = EvictEverySeconds;

    public TextTextureCache(TextRasterizer text)
    {
        _text = text;
    }

    /// <summary>Bytes of pixels the text textures hold on the GPU.</summary>
    public long TextureBytes
    {
        get
        {
            long n = 0;
            foreach (var e in _entries.Values) n += (long)e.Texture.Width * e.Texture.Height * 4;
            return n;
        }
    }

    /// <summary>Seconds this frame spent drawing and uploading new text blocks (diagnostics).</summary>
    internal double SecondsThisFrame { get; private set; }

    /// <summary>Number of text textures on the GPU.</summary>
    public int Count => _entries.Count;

    /// <summary>Marks the start of a frame and drops idle textures now and then.</summary>
    public void BeginFrame()
    {
        _now = _clock.Elapsed.TotalSeconds;
        SecondsThisFrame = 0;
        if (_now < _nextEvict) return;
        _nextEvict = _now + EvictEverySeconds;
        foreach (var (key, e) in _entries)
            if (_now - e.LastUsed > EvictAfterSeconds) _stale.Add(key);
        foreach (var key in _stale)
        {
            Raylib.UnloadTexture(_entries[key].Texture);
            _entries.Remove(key);
        }
        _stale.Clear();
    }

    /// <summary>The texture of a text block and the margin its pixels extend beyond the box.</summary>
    public (Texture2D Texture, int Margin) Get(in TextStyle style)
    {
        var key = style.Normalized();
        if (!_entries.TryGetValue(key, out var e))
        {
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            var raster = _text.Rasterize(key);
            e = new Entry(GpuUpload.Upload(raster.Image), raster.Margin);
            _entries[key] = e;
            SecondsThisFrame += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        }
        e.LastUsed = _now;
        return (e.Texture, e.Margin);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }

    private sealed class Entry(Texture2D texture, int margin)
    {
        public Texture2D Texture { get; } = texture;
        public int Margin { get; } = margin;
        public double LastUsed { get; set; }
    }
}
