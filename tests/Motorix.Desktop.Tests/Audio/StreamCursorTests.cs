/*
 * Exercises StreamCursor, which copies a clip's frames into a float buffer from a movable
 * position. Each test fills a buffer and compares the count of sounding frames, the left channel,
 * and where the cursor stands or whether it has ended. Clip supplies five numbered stereo frames,
 * so a wrong position shows as a wrong number.
 */
using Motorix.Audio;
using Motorix.Desktop;

namespace Motorix.Desktop.Tests.Audio;

public class StreamCursorTests
{
    // Stereo frames 1..5: left = n, right = -n (in thousandths of full scale).
    private static AudioClip Clip() => new("c", Enumerable.Range(1, 5).SelectMany(n => new[] { (short)(n * 1000), (short)(-n * 1000) }).ToArray(), 2, 100);

    /// <summary>
    /// Even indexes are the left channel. Frame 2 is stored as 2000, about 0.061 as a float, and
    /// scales back to 2; rounding absorbs the conversion error.
    /// </summary>
    private static int[] Lefts(float[] buffer) => buffer.Where((_, i) => i % 2 == 0).Select(v => (int)MathF.Round(v * 32767f / 1000f)).ToArray();

    [Theory]
    [InlineData(false, 0, new[] { 1, 2, 3 }, 3, false)]
    [InlineData(false, 3, new[] { 4, 5, 0 }, 2, true)]   // the end pads with silence
    [InlineData(true, 3, new[] { 4, 5, 1 }, 3, false)]   // a loop wraps inside the buffer
    [InlineData(false, 5, new[] { 0, 0, 0 }, 0, true)]
    public void A_buffer_is_filled_from_the_cursor(bool loop, int start, int[] lefts, int sound, bool ended)
    {
        var cursor = new StreamCursor(Clip(), loop);
        cursor.Seek(start);
        var buffer = new float[6];

        Assert.Equal(sound, cursor.Fill(buffer));
        Assert.Equal(lefts, Lefts(buffer));
        Assert.Equal(ended, cursor.Ended);
    }

    [Fact]
    public void A_loop_shorter_than_the_buffer_repeats_to_fill_it()
    {
        var cursor = new StreamCursor(Clip(), loop: true);
        var buffer = new float[2 * 12];

        Assert.Equal(12, cursor.Fill(buffer));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 1, 2, 3, 4, 5, 1, 2 }, Lefts(buffer));
        // Twelve frames are two laps of five plus two, which leaves the cursor at frame 2.
        Assert.Equal(2, cursor.Frame);
    }

    [Fact]
    public void Seeking_back_after_the_end_plays_again()
    {
        var cursor = new StreamCursor(Clip(), loop: false);
        // Twenty floats hold ten stereo frames, twice the clip, so this fill runs past the end.
        cursor.Fill(new float[20]);
        Assert.True(cursor.Ended);

        cursor.Seek(4);
        var buffer = new float[4];
        Assert.Equal(1, cursor.Fill(buffer));
        Assert.Equal(new[] { 5, 0 }, Lefts(buffer));
    }
}
