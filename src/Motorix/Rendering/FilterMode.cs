namespace Motorix;

/// <summary>How a texture is sampled when drawn larger or smaller than its pixels.</summary>
public enum FilterMode
{
    /// <summary>Nearest pixel: blocky when magnified.</summary>
    Point,
    /// <summary>Blends the four nearest pixels.</summary>
    Bilinear,
    /// <summary>Bilinear, also blending between mipmap levels.</summary>
    Trilinear,
}
