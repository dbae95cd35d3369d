using System.Numerics;

namespace Motorix;

/// <summary>
/// A picture: a texture (an SVG or PNG content path) with its size in pixels, a pivot and the
/// pixels-per-unit that give its size in the world. The backend rasterises the texture at the
/// size it is drawn on screen, so the same sprite stays crisp at any window size.
/// </summary>
public sealed class Sprite
{
    public Sprite(string texturePath, Vector2 pixelSize, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        TexturePath = texturePath;
        PixelSize = pixelSize;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit <= 0 ? 100f : pixelsPerUnit;
    }

    /// <summary>
    /// A sprite over a texture made at run time (decoded from a download or a cache file). Its
    /// <see cref="TexturePath"/> is only the texture's name: backends draw <see cref="Texture"/>.
    /// </summary>
    public Sprite(Texture2D texture, Vector2? pivot = null, float pixelsPerUnit = 100f)
        : this(texture.Name, new Vector2(texture.Width, texture.Height), pivot, pixelsPerUnit)
    {
        Texture = texture;
    }

    /// <summary>A sprite covering the whole texture with its pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f) => new(texture, null, pixelsPerUnit);

    /// <summary>The run-time texture this sprite shows, or null for a content picture.</summary>
    public Texture2D? Texture { get; }

    /// <summary>Content path of the texture file, with extension ("sprites/shared/back_button.svg").</summary>
    public string TexturePath { get; }

    /// <summary>Size of the picture in its own pixels (an SVG's width and height).</summary>
    public Vector2 PixelSize { get; }

    /// <summary>Pivot as a fraction of the size (0.5, 0.5 = centre).</summary>
    public Vector2 Pivot { get; }

    /// <summary>Picture pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Name for logs and dumps.</summary>
    public string Name => Path.GetFileNameWithoutExtension(TexturePath);

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => PixelSize / PixelsPerUnit;

    /// <summary>The picture's rectangle in local world units, around the pivot.</summary>
    public Rect LocalBounds
    {
        get
        {
            var size = WorldSize;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public override string ToString() => Name;
}
