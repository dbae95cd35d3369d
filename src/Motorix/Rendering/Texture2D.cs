namespace Motorix;

/// <summary>
/// A picture in memory: 32-bit RGBA pixels with straight alpha. Pixel arrays run row by row from
/// the bottom row up (pixel (0, 0) is the bottom-left one), like world and screen coordinates in
/// the engine; the codecs flip to and from the top-down order of image files.
/// </summary>
public sealed class Texture2D
{
    private Color32[] _pixels;

    /// <summary>A transparent-black texture. <paramref name="format"/> is recorded; storage is always RGBA32.</summary>
    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = true)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        Format = format;
        HasMipmaps = mipChain;
        _pixels = new Color32[width * height];
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The format the texture was asked for; RGBA32 once an image was loaded into it.</summary>
    public TextureFormat Format { get; private set; }

    /// <summary>Whether a backend should build mipmap levels when uploading it.</summary>
    public bool HasMipmaps { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Name for logs and dumps.</summary>
    public string Name { get; set; } = "Texture2D";

    /// <summary>Changes the size; the pixels become transparent black.</summary>
    public bool Resize(int width, int height)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        _pixels = new Color32[width * height];
        return true;
    }

    /// <summary>A copy of the pixels, bottom row first.</summary>
    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    /// <summary>Replaces every pixel (bottom row first); the array must hold exactly width × height pixels.</summary>
    public void SetPixels32(Color32[] pixels)
    {
        if (pixels.Length != _pixels.Length)
            throw new ArgumentException($"Expected {_pixels.Length} pixels for {Width}×{Height}, got {pixels.Length}.", nameof(pixels));
        pixels.CopyTo(_pixels, 0);
    }

    /// <summary>The pixel at (x, y), y from the bottom.</summary>
    public Color32 GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}×{Height}.");
        return _pixels[y * Width + x];
    }

    public void SetPixel(int x, int y, Color32 color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}×{Height}.");
        _pixels[y * Width + x] = color;
    }

    /// <summary>
    /// Decodes a PNG or JPEG file into this texture, resizing it and making it RGBA32. False, with
    /// the texture unchanged, when the bytes are not a picture these decoders can read.
    /// </summary>
    public bool LoadImage(byte[]? data) => TryLoadImage(data, out _);

    /// <summary><see cref="LoadImage"/> that also says why a picture could not be read.</summary>
    public bool TryLoadImage(byte[]? data, out string? error)
    {
        error = null;
        if (data is null || data.Length == 0)
        {
            error = "no data";
            return false;
        }
        DecodedImage image;
        try
        {
            if (PngCodec.IsPng(data)) image = PngCodec.Decode(data);
            else if (JpegCodec.IsJpeg(data)) image = JpegCodec.Decode(data);
            else
            {
                error = "neither PNG nor JPEG";
                return false;
            }
        }
        catch (ImageDecodeException e)
        {
            error = e.Message;
            return false;
        }
        Width = image.Width;
        Height = image.Height;
        Format = TextureFormat.RGBA32;
        _pixels = new Color32[Width * Height];
        var rgba = image.Rgba;
        for (int y = 0; y < Height; y++)
        {
            int source = (Height - 1 - y) * Width * 4, target = y * Width;
            for (int x = 0; x < Width; x++, source += 4)
                _pixels[target + x] = new Color32(rgba[source], rgba[source + 1], rgba[source + 2], rgba[source + 3]);
        }
        return true;
    }

    /// <summary>The pixels as an 8-bit RGBA PNG.</summary>
    public byte[] EncodeToPNG() => PngCodec.Encode(Width, Height, ToTopDownRgba());

    /// <summary>The pixels as a baseline JPEG (4:2:0 up to quality 90, alpha dropped); <paramref name="quality"/> 1–100.</summary>
    public byte[] EncodeToJPG(int quality = 75) => JpegCodec.Encode(Width, Height, ToTopDownRgba(), quality);

    private byte[] ToTopDownRgba()
    {
        var rgba = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
        {
            int source = (Height - 1 - y) * Width, target = y * Width * 4;
            for (int x = 0; x < Width; x++, target += 4)
            {
                var p = _pixels[source + x];
                rgba[target] = p.R; rgba[target + 1] = p.G; rgba[target + 2] = p.B; rgba[target + 3] = p.A;
            }
        }
        return rgba;
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > DecodedImage.MaxSide || height > DecodedImage.MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}×{height} is out of range.");
    }

    public override string ToString() => $"{Name} ({Width}×{Height})";
}
