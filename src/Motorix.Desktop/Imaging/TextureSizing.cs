namespace Motorix.Desktop;

/// <summary>
/// Chooses the pixel size a vector picture is rasterised at. Sizes snap up to buckets that grow by
/// <see cref="Step"/> from <see cref="MinSize"/>, so a window that is dragged larger re-rasterises
/// a few times, not every frame; a texture is kept while it is at most one bucket too large. A size
/// just past a bucket (by up to <see cref="Tolerance"/>) stays in it: a backdrop drawn 1,740 px wide
/// is stretched from 1,735 px unnoticed rather than rasterised at 2,169 px, half as many pixels again.
/// </summary>
public sealed class TextureSizing
{
    /// <summary>The policy the painter uses: buckets of ×1.25 from 16 px up to 4096 px.</summary>
    public static readonly TextureSizing Default = new(1.25f, 16, 4096);

    public TextureSizing(float step, int minSize, int maxSize)
    {
        if (step <= 1f) throw new ArgumentOutOfRangeException(nameof(step), "The step must grow the size.");
        if (minSize < 1 || maxSize < minSize) throw new ArgumentOutOfRangeException(nameof(minSize));
        Step = step;
        MinSize = minSize;
        MaxSize = maxSize;
    }

    /// <summary>How far past a bucket a drawn size may be and still take it (a stretch nobody sees).</summary>
    public const float Tolerance = 0.03f;

    /// <summary>Growth factor from one bucket to the next.</summary>
    public float Step { get; }

    /// <summary>The smallest bucket.</summary>
    public int MinSize { get; }

    /// <summary>The largest bucket: pictures drawn bigger are stretched from this size.</summary>
    public int MaxSize { get; }

    /// <summary>The bucket for a picture whose longer side is drawn <paramref name="pixels"/> long.</summary>
    public int Bucket(float pixels) => SizeOf(Index(pixels));

    /// <summary>
    /// True when a texture rasterised at bucket <paramref name="existing"/> may be drawn at
    /// <paramref name="pixels"/>: it is not blurry (large enough) and not wasteful (at most one
    /// bucket above the ideal one).
    /// </summary>
    public bool CanReuse(int existing, float pixels)
    {
        int index = Index(pixels);
        if (index == int.MaxValue || existing < SizeOf(index)) return existing == MaxSize;
        return existing <= SizeOf(index + 1);
    }

    private int Index(float pixels)
    {
        if (!(pixels > MinSize)) return 0; // NaN and tiny sizes take the smallest bucket
        if (pixels >= MaxSize) return int.MaxValue;
        double exact = Math.Log(pixels / MinSize) / Math.Log(Step);
        int below = (int)Math.Floor(exact + 1e-9);
        return pixels <= SizeOf(below) * (1 + Tolerance) ? below : (int)Math.Ceiling(exact - 1e-9);
    }

    private int SizeOf(int index)
    {
        if (index == int.MaxValue) return MaxSize;
        double size = MinSize * Math.Pow(Step, index);
        return (int)Math.Min(MaxSize, Math.Ceiling(size - 1e-6));
    }

    /// <summary>The raster size of a picture of the given proportions whose longer side is <paramref name="bucket"/>.</summary>
    public static (int Width, int Height) FitBucket(float intrinsicWidth, float intrinsicHeight, int bucket)
    {
        if (!(intrinsicWidth > 0) || !(intrinsicHeight > 0)) return (bucket, bucket);
        if (intrinsicWidth >= intrinsicHeight)
            return (bucket, Math.Max(1, (int)MathF.Round(bucket * intrinsicHeight / intrinsicWidth)));
        return (Math.Max(1, (int)MathF.Round(bucket * intrinsicWidth / intrinsicHeight)), bucket);
    }
}
