using Raylib_cs;

namespace Motorix.Desktop;

// The engine has its own in-memory Texture2D; inside this namespace the GPU handle is meant.
using Texture2D = Raylib_cs.Texture2D;

/// <summary>
/// Makes an empty texture and fills it a band of rows at a time, so a big picture reaches the GPU
/// over a few frames instead of in one long one. Main thread only, like every GL call.
/// </summary>
internal interface ITextureBands
{
    /// <summary>An empty texture of that size, filtered and clamped like a whole upload.</summary>
    Texture2D Create(int width, int height);

    /// <summary>Copies <paramref name="rows"/> rows of the image from <paramref name="firstRow"/> on into the texture.</summary>
    void Update(Texture2D texture, RgbaImage image, int firstRow, int rows);
}

/// <summary>The window's GPU.</summary>
internal sealed class GpuBands : ITextureBands
{
    public static readonly GpuBands Instance = new();

    public unsafe Texture2D Create(int width, int height)
    {
        uint id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public unsafe void Update(Texture2D texture, RgbaImage image, int firstRow, int rows)
    {
        fixed (byte* data = image.Pixels)
            Rlgl.UpdateTexture(texture.Id, 0, firstRow, texture.Width, rows, PixelFormat.UncompressedR8G8B8A8, data + (long)firstRow * texture.Width * 4);
    }
}

/// <summary>One picture on its way to the GPU in bands.</summary>
internal sealed class BandedUpload(TextureKey key, RgbaImage image, Texture2D texture)
{
    public TextureKey Key { get; } = key;
    public RgbaImage Image { get; } = image;
    public Texture2D Texture { get; } = texture;

    /// <summary>Rows copied so far.</summary>
    public int Rows { get; private set; }

    public bool Done => Rows >= Image.Height;

    /// <summary>Copies the next band of about <paramref name="bytes"/> bytes.</summary>
    public void Next(ITextureBands gpu, int bytes)
    {
        int rows = Math.Clamp(bytes / Math.Max(1, Image.Width * 4), 1, Image.Height - Rows);
        gpu.Update(Texture, Image, Rows, rows);
        Rows += rows;
    }
}
