namespace Motorix;

/// <summary>
/// Pixel layout a texture is asked for. Textures in memory always hold 32-bit RGBA pixels; the
/// format is kept so callers porting code that names one keep compiling and can read it back.
/// </summary>
public enum TextureFormat
{
    Alpha8 = 1,
    RGB24 = 3,
    RGBA32 = 4,
    ARGB32 = 5,
    BGRA32 = 14,
}
