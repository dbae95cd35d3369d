using Raylib_cs;

namespace Motorix.Desktop;

// The engine has its own in-memory Texture2D; inside this namespace the GPU handle is meant.
using Texture2D = Raylib_cs.Texture2D;

/// <summary>Moves pixel buffers to the GPU. Main thread only: raylib's GL context lives there.</summary>
internal static class GpuUpload
{
    /// <summary>Uploads straight-alpha RGBA as a bilinear-filtered, edge-clamped texture.</summary>
    public static unsafe Texture2D Upload(RgbaImage image)
    {
        Texture2D texture;
        fixed (byte* data = image.Pixels)
        {
            // The image only borrows the managed buffer: the texture copies it, and the image is never unloaded.
            var view = new Image
            {
                Data = data,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(view);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
