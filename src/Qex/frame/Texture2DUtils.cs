using System.Diagnostics.CodeAnalysis;
using Motorix;

namespace Qex;

/// <summary>
/// Texture file helpers: decoding picture files into textures and caching small icons (as PNG)
/// in the persistent data folder. A cached file that no longer decodes is deleted so the next
/// attempt can fetch a fresh copy instead of failing on it for ever.
/// </summary>
public static class Texture2DUtils
{
    /// <summary>
    /// Decodes the picture file at <paramref name="path"/> into a new 32-bit RGBA texture with
    /// trilinear filtering. False (and no texture) when the file is missing, unreadable (reported
    /// as "Read texture") or not a picture. <paramref name="format"/> is accepted for callers that
    /// name one; the result is RGBA32 whatever it says.
    /// </summary>
    public static bool TryLoad(string? path, [NotNullWhen(true)] out Texture2D? result, TextureFormat format = TextureFormat.RGBA32)
    {
        _ = format;
        result = null;
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return false;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            Utils.LogException(e, "Read texture");
            return false;
        }
        var texture = NewTexture(TextureFormat.RGBA32);
        if (!texture.LoadImage(data)) return false;
        texture.Name = Path.GetFileNameWithoutExtension(path);
        result = texture;
        return true;
    }

    /// <summary>
    /// A texture from encoded PNG or JPEG bytes: it starts as 2 × 2 in <paramref name="format"/>
    /// without mipmaps and takes the decoded size. Bytes that do not decode leave the 2 × 2 texture
    /// and log a warning.
    /// </summary>
    public static Texture2D Create(byte[]? data, TextureFormat format = TextureFormat.RGBA32)
    {
        var texture = NewTexture(format);
        if (!texture.TryLoadImage(data, out var error)) Log.Warning("Texture2DUtils.Create: can't decode the image data (" + error + ").");
        return texture;
    }

    /// <summary>The texture as PNG bytes.</summary>
    public static byte[] EncodeToPNG(Texture2D texture) => texture.EncodeToPNG();

    /// <summary>The texture as JPEG bytes (default quality).</summary>
    public static byte[] EncodeToJPG(Texture2D texture) => texture.EncodeToJPG();

    /// <summary>Writes <paramref name="icon"/> as PNG to the icon cache of <paramref name="alias"/>; failures are reported as "Save Icon.".</summary>
    public static void CacheLikeIconFor(string? alias, Texture2D? icon)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(icon);
            var path = ConstSettings.GetStorageIconPath(alias)
                ?? throw new ArgumentException("No icon cache path for alias '" + alias + "'.", nameof(alias));
            File.WriteAllBytes(path, EncodeToPNG(icon));
        }
        catch (Exception e)
        {
            Utils.LogException(e, "Save Icon.");
        }
    }

    /// <summary>
    /// A sprite covering the whole picture at <paramref name="path"/>, pivot in the centre. A file
    /// that exists but does not load is logged as "Can't read content at …" and deleted (a failed
    /// deletion is reported as "Delete corrupted cache"). False when nothing could be loaded.
    /// </summary>
    public static bool TryLoadSprite(string? path, [NotNullWhen(true)] out Sprite? result)
    {
        result = null;
        if (TryLoad(path, out var texture))
        {
            result = Sprite.Create(texture);
            return true;
        }
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return false;
        Log.Error("Can't read content at " + path);
        try
        {
            File.Delete(path);
        }
        catch (Exception e)
        {
            Utils.LogException(e, "Delete corrupted cache");
        }
        return false;
    }

    /// <summary><see cref="TryLoadSprite"/> of the cached icon of <paramref name="alias"/>.</summary>
    public static bool TryLoadIconFor(string? alias, [NotNullWhen(true)] out Sprite? result)
    {
        var path = ConstSettings.GetStorageIconPath(alias);
        if (path is null)
        {
            result = null;
            return false;
        }
        return TryLoadSprite(path, out result);
    }

    private static Texture2D NewTexture(TextureFormat format) =>
        new(2, 2, format, mipChain: false) { FilterMode = FilterMode.Trilinear };
}
