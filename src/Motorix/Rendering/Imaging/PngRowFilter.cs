/*
 * Predicts each byte from its left, upper and upper-left neighbours and stores the difference,
 * which PngPixelReader adds back using the same Paeth. WriteFiltered tries the five filters on
 * every row through Apply and writes the lowest-scoring result, led by its filter number.
 */
namespace Motorix;

/// <summary>Row filtering for the PNG writer: each row gets the filter whose output has the smallest sum of absolute signed bytes.</summary>
internal static class PngRowFilter
{
    private const int Bpp = 4;

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 50, 60, 40 the
    /// estimate is 70, so b wins.
    /// </summary>
    public static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    public static void WriteFiltered(Stream output, int width, int height, ReadOnlySpan<byte> rgba)
    {
        int rowBytes = width * Bpp;
        var best = new byte[rowBytes + 1];
        var trial = new byte[rowBytes + 1];
        for (int y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * rowBytes, rowBytes);
            var previous = y == 0 ? ReadOnlySpan<byte>.Empty : rgba.Slice((y - 1) * rowBytes, rowBytes);
            long bestScore = long.MaxValue;
            for (byte filter = 0; filter <= 4; filter++)
            {
                long score = Apply(filter, row, previous, trial);
                // The strict comparison keeps the lower filter number on a tie. Swapping the
                // buffers saves the winner from being overwritten by the next trial.
                if (score < bestScore)
                {
                    bestScore = score;
                    (best, trial) = (trial, best);
                }
            }
            output.Write(best);
        }
    }

    private static long Apply(byte filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> previous, byte[] target)
    {
        target[0] = filter;
        bool hasUp = !previous.IsEmpty;
        long score = 0;
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= Bpp ? row[i - Bpp] : 0, b = hasUp ? previous[i] : 0, c = hasUp && i >= Bpp ? previous[i - Bpp] : 0;
            int predicted = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
            byte v = (byte)(row[i] - predicted);
            target[i + 1] = v;
            // Read as signed, so 255 counts as 1.
            score += Math.Abs((int)(sbyte)v);
        }
        return score;
    }
}
