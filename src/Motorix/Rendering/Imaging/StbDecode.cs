using StbImageSharp;

namespace Motorix;

/// <summary>
/// The one place pictures are decoded: the format's own structure checks first (done by the
/// caller), then the size from the header, refused before any pixel is allocated when it is larger
/// than <see cref="DecodedImage"/> allows, then the library's decoder to straight-alpha RGBA.
/// </summary>
internal static class StbDecode
{
    public static DecodedImage Rgba(byte[] data, string format)
    {
        try
        {
            using (var header = new MemoryStream(data, writable: false))
            {
                var info = ImageInfo.FromStream(header) ?? throw new ImageDecodeException($"{format}: the header is damaged.");
                DecodedImage.CheckSize(info.Width, info.Height, format);
            }
            var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            DecodedImage.CheckSize(image.Width, image.Height, format);
            return new DecodedImage(image.Width, image.Height, image.Data);
        }
        catch (ImageDecodeException) { throw; }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException
            or NullReferenceException or OverflowException or InvalidDataException or EndOfStreamException)
        {
            // The structure was checked, so what is left is the coded pixel data. The library's own
            // reason is not passed on: it tries every format it knows in turn and names the last.
            throw new ImageDecodeException($"{format}: the image data is damaged.", e);
        }
    }
}
