using Motorix.Desktop;

namespace Motorix.Desktop.Tests.Imaging;

public class TextureSizingTests
{
    private static readonly TextureSizing Sizing = TextureSizing.Default;

    [Theory]
    [InlineData(0f, 16)]
    [InlineData(float.NaN, 16)]
    [InlineData(16f, 16)]
    [InlineData(16.5f, 20)]
    [InlineData(20f, 20)]
    [InlineData(20.01f, 20)]       // just past a bucket: stretched a little, not rasterised a step larger
    [InlineData(20.7f, 25)]
    [InlineData(410f, 455)]
    [InlineData(1740f, 1735)]      // the menu's backdrop, drawn 1,740 px wide
    [InlineData(1788f, 2169)]
    [InlineData(4095f, 4096)]
    [InlineData(10000f, 4096)]
    public void Bucket_rounds_up_to_the_next_step_and_caps(float pixels, int expected)
    {
        Assert.Equal(expected, Sizing.Bucket(pixels));
    }

    [Fact]
    public void Buckets_undershoot_by_at_most_three_percent_and_overshoot_by_at_most_one_step()
    {
        for (float px = 17f; px < 4000f; px *= 1.03f)
        {
            int b = Sizing.Bucket(px);
            Assert.True(b * 1.03f >= px, $"{px} px got the much smaller bucket {b}");
            Assert.True(b <= MathF.Ceiling(px * Sizing.Step) + 1, $"{px} px got the oversized bucket {b}");
        }
    }

    [Theory]
    [InlineData(455, 410f, true)]   // the ideal bucket
    [InlineData(569, 410f, true)]   // one step too large: kept, no re-raster
    [InlineData(711, 410f, false)]  // two steps too large: wasteful
    [InlineData(364, 410f, false)]  // too small: would be blurry
    [InlineData(4096, 9000f, true)] // the cap serves anything larger
    public void CanReuse_allows_one_step_of_slack_above_only(int existing, float pixels, bool expected)
    {
        Assert.Equal(expected, Sizing.CanReuse(existing, pixels));
    }

    [Fact]
    public void Dragging_a_window_larger_rerasterises_only_at_step_boundaries()
    {
        int current = Sizing.Bucket(400f);
        int rasters = 1;
        for (float px = 400f; px <= 800f; px += 1f)
        {
            // Starting from 455, a new raster is due near 456, 570 and 712 px, which makes about
            // four in total.
            if (Sizing.CanReuse(current, px)) continue;
            current = Sizing.Bucket(px);
            rasters++;
        }
        // ×2 in size is a bit over three ×1.25 steps: a handful of rasters, not 400.
        Assert.InRange(rasters, 2, 5);
    }

    /// <summary>
    /// 400×200 in a bucket of 100 gives 100 × 200/400 = 50 for the short side; a 0×0 size has no
    /// proportions and becomes a square.
    /// </summary>
    [Theory]
    [InlineData(256f, 256f, 100, 100, 100)]
    [InlineData(400f, 200f, 100, 100, 50)]
    [InlineData(100f, 300f, 90, 30, 90)]
    [InlineData(0f, 0f, 64, 64, 64)]
    public void FitBucket_keeps_the_proportions_with_the_longer_side_on_the_bucket(float w, float h, int bucket, int ew, int eh)
    {
        Assert.Equal((ew, eh), TextureSizing.FitBucket(w, h, bucket));
    }

    [Fact]
    public void Texture_keys_of_the_same_file_match_whatever_the_slashes()
    {
        Assert.Equal(TextureKey.Of("sprites/a/b.svg", 64), TextureKey.Of("/sprites\\a\\b.svg", 64));
        Assert.NotEqual(TextureKey.Of("sprites/a/b.svg", 64), TextureKey.Of("sprites/a/b.svg", 80));
    }
}
