using System.Runtime.InteropServices;

namespace Motorix.Desktop;

/// <summary>
/// A picture as 8-bit RGBA rows, top row first, with straight (not premultiplied) alpha: the
/// layout raylib uploads as it is. The pixels live in a managed array, or — for rasters on their
/// way to the GPU — in native memory that <see cref="Dispose"/> hands back to the system at once.
/// Those buffers are megabytes each: on the managed heap they would wait, dead, in the large-object
/// heap until the next full collection, and a scene switch uploads dozens of them.
/// </summary>
public sealed unsafe class RgbaImage : IDisposable
{
    private readonly byte[]? _managed;
    private byte* _native;
    private readonly int _length;

    public RgbaImage(int width, int height, byte[] pixels)
    {
        CheckSize(width, height);
        if (pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(pixels));
        Width = width;
        Height = height;
        _managed = pixels;
        _length = pixels.Length;
    }

    private RgbaImage(int width, int height)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        _length = checked(width * height * 4);
        _native = (byte*)NativeMemory.Alloc((nuint)_length);
    }

    /// <summary>
    /// An image whose (uninitialised) pixels live in native memory until <see cref="Dispose"/>; one
    /// never disposed is freed by the finaliser.
    /// </summary>
    public static RgbaImage AllocateNative(int width, int height) => new(width, height);

    ~RgbaImage() => FreeNative();

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "An image needs at least one pixel.");
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Width × height × 4 bytes: R, G, B, A.</summary>
    /// <exception cref="ObjectDisposedException">The native pixels were handed back already.</exception>
    public Span<byte> Pixels
    {
        get
        {
            if (_managed is not null) return _managed;
            ObjectDisposedException.ThrowIf(_native is null, this);
            return new Span<byte>(_native, _length);
        }
    }

    /// <summary>True when the image is the stand-in drawn for a missing or broken file.</summary>
    public bool IsPlaceholder { get; init; }

    /// <summary>The pixel at (x, y), y counted from the top.</summary>
    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        var pixels = Pixels;
        int i = (y * Width + x) * 4;
        return (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Number of pixels whose alpha is above <paramref name="threshold"/>.</summary>
    public int CountOpaque(byte threshold = 0)
    {
        var pixels = Pixels;
        int n = 0;
        for (int i = 3; i < pixels.Length; i += 4) if (pixels[i] > threshold) n++;
        return n;
    }

    /// <summary>Hands native pixels back to the system (managed ones are left to the collector). Idempotent.</summary>
    public void Dispose()
    {
        FreeNative();
        GC.SuppressFinalize(this);
    }

    private void FreeNative()
    {
        if (_native is null) return;
        NativeMemory.Free(_native);
        _native = null;
    }
}
