namespace Motorix.Desktop;

/// <summary>Cache key of a rasterised picture: the content path and the size bucket of its longer side.</summary>
public readonly record struct TextureKey(string Path, int Bucket)
{
    /// <summary>A key with the path normalised, so "a\\b.svg" and "a/b.svg" share one texture.</summary>
    public static TextureKey Of(string path, int bucket) => new(path.Replace('\\', '/').TrimStart('/'), bucket);
}
