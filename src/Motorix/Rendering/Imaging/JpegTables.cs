/*
 * Holds the constant tables and the arithmetic shared by JPEG reading and writing. The encoder
 * scales the quantisation tables by quality and builds its codes from the Huffman lists, while the
 * decoder takes both kinds of table from the file and shares only the zig-zag order and the DCT.
 * Coefficients and quantisers are handled in natural order, and ZigZag converts at the point where
 * the file order matters. The arrays are shared and writable, so callers must treat them as
 * read-only.
 */
namespace Motorix;

/// <summary>The standard quantisation and Huffman tables of baseline JPEG and the zig-zag order.</summary>
internal static class JpegTables
{
    /// <summary>Natural (row-major) index of the n-th coefficient in zig-zag order.</summary>
    public static readonly byte[] ZigZag =
    [
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5,
        12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21, 28,
        35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51,
        58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61, 54, 47, 55, 62, 63,
    ];

    /// <summary>Luminance quantisation at quality 50, natural order.</summary>
    public static readonly byte[] LumaQuant =
    [
        16, 11, 10, 16, 24, 40, 51, 61, 12, 12, 14, 19, 26, 58, 60, 55,
        14, 13, 16, 24, 40, 57, 69, 56, 14, 17, 22, 29, 51, 87, 80, 62,
        18, 22, 37, 56, 68, 109, 103, 77, 24, 35, 55, 64, 81, 104, 113, 92,
        49, 64, 78, 87, 103, 121, 120, 101, 72, 92, 95, 98, 112, 100, 103, 99,
    ];

    /// <summary>Chrominance quantisation at quality 50, natural order.</summary>
    public static readonly byte[] ChromaQuant =
    [
        17, 18, 24, 47, 99, 99, 99, 99, 18, 21, 26, 66, 99, 99, 99, 99,
        24, 26, 56, 99, 99, 99, 99, 99, 47, 66, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99,
    ];

    /// <summary>
    /// Entry i counts the codes that are i + 1 bits long. The counts must add up to the length of
    /// the matching values list, here 1 + 5 + 6 = 12, or BuildCodes would pair symbols with wrong
    /// codes.
    /// </summary>
    public static readonly byte[] DcLumaBits = [0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0];
    /// <summary>
    /// A DC symbol is the bit count of the difference that follows, 0 to 11, listed from shortest
    /// code to longest.
    /// </summary>
    public static readonly byte[] DcLumaValues = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];
    public static readonly byte[] DcChromaBits = [0, 3, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0];
    public static readonly byte[] DcChromaValues = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];

    /// <summary>
    /// The counts add up to 162: sixteen runs times ten sizes, plus the end-of-block symbol 0x00
    /// and the sixteen-zeros symbol 0xF0. Of these, 0x7d = 125 have 16-bit codes.
    /// </summary>
    public static readonly byte[] AcLumaBits = [0, 2, 1, 3, 3, 2, 4, 3, 5, 5, 4, 4, 0, 0, 1, 0x7d];
    /// <summary>
    /// Symbols hold the zero run in the high nibble and the value's bit count in the low one. Their
    /// order assigns the codes, so moving an entry changes the code of its symbol.
    /// </summary>
    public static readonly byte[] AcLumaValues =
    [
        0x01, 0x02, 0x03, 0x00, 0x04, 0x11, 0x05, 0x12, 0x21, 0x31, 0x41, 0x06, 0x13, 0x51, 0x61, 0x07,
        0x22, 0x71, 0x14, 0x32, 0x81, 0x91, 0xa1, 0x08, 0x23, 0x42, 0xb1, 0xc1, 0x15, 0x52, 0xd1, 0xf0,
        0x24, 0x33, 0x62, 0x72, 0x82, 0x09, 0x0a, 0x16, 0x17, 0x18, 0x19, 0x1a, 0x25, 0x26, 0x27, 0x28,
        0x29, 0x2a, 0x34, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49,
        0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69,
        0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x83, 0x84, 0x85, 0x86, 0x87, 0x88, 0x89,
        0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7,
        0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5,
        0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda, 0xe1, 0xe2,
        0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf1, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8,
        0xf9, 0xfa,
    ];

    /// <summary>
    /// Again 162 symbols, but spread differently over the lengths; end-of-block is first in the
    /// values and so gets a 2-bit code.
    /// </summary>
    public static readonly byte[] AcChromaBits = [0, 2, 1, 2, 4, 4, 3, 4, 7, 5, 4, 4, 0, 1, 2, 0x77];
    public static readonly byte[] AcChromaValues =
    [
        0x00, 0x01, 0x02, 0x03, 0x11, 0x04, 0x05, 0x21, 0x31, 0x06, 0x12, 0x41, 0x51, 0x07, 0x61, 0x71,
        0x13, 0x22, 0x32, 0x81, 0x08, 0x14, 0x42, 0x91, 0xa1, 0xb1, 0xc1, 0x09, 0x23, 0x33, 0x52, 0xf0,
        0x15, 0x62, 0x72, 0xd1, 0x0a, 0x16, 0x24, 0x34, 0xe1, 0x25, 0xf1, 0x17, 0x18, 0x19, 0x1a, 0x26,
        0x27, 0x28, 0x29, 0x2a, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48,
        0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68,
        0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x82, 0x83, 0x84, 0x85, 0x86, 0x87,
        0x88, 0x89, 0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5,
        0xa6, 0xa7, 0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3,
        0xc4, 0xc5, 0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda,
        0xe2, 0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8,
        0xf9, 0xfa,
    ];

    /// <summary>A quality-50 table scaled for quality 1–100 the usual way, clamped to baseline's 1..255.</summary>
    public static byte[] Scaled(byte[] basis, int quality)
    {
        // Clamping first also keeps a quality of 0 from dividing by zero below.
        quality = Math.Clamp(quality, 1, 100);
        // The scale is a percentage: quality 25 gives 200, 50 gives 100, 75 gives 50 and 100 gives
        // 0. A base entry of 16 becomes 32, 16, 8 and, through the lower clamp, 1.
        int scale = quality < 50 ? 5000 / quality : 200 - quality * 2;
        var table = new byte[64];
        // Adding 50 rounds to the nearest integer. The lower bound of 1 matters because the
        // encoder divides by these entries, and the upper bound keeps them within one byte.
        for (int i = 0; i < 64; i++) table[i] = (byte)Math.Clamp((basis[i] * scale + 50) / 100, 1, 255);
        return table;
    }

    /// <summary>cos((2x + 1)uπ / 16) scaled by the DCT's normalisation, [u * 8 + x].</summary>
    public static readonly float[] Cosines = BuildCosines();

    /// <summary>
    /// The factors √(1/8) for u = 0 and 1/2 otherwise make the transform orthonormal, so the
    /// forward and inverse passes can share this table without further scaling.
    /// </summary>
    private static float[] BuildCosines()
    {
        var c = new float[64];
        for (int u = 0; u < 8; u++)
        for (int x = 0; x < 8; x++)
            c[u * 8 + x] = (float)((u == 0 ? Math.Sqrt(0.125) : 0.5) * Math.Cos((2 * x + 1) * u * Math.PI / 16));
        return c;
    }

    /// <summary>Forward 8×8 DCT in place (natural order, level-shifted input).</summary>
    public static void ForwardDct(Span<float> block)
    {
        // The 2-D transform is split into a row pass and a column pass, which takes 1024
        // multiplications instead of 4096. The temporary buffer is needed because the inputs are
        // still being read while results are produced.
        Span<float> tmp = stackalloc float[64];
        for (int y = 0; y < 8; y++)
        for (int u = 0; u < 8; u++)
        {
            float s = 0;
            for (int x = 0; x < 8; x++) s += Cosines[u * 8 + x] * block[y * 8 + x];
            tmp[y * 8 + u] = s;
        }
        // The column pass writes vertical frequency v as the row and horizontal frequency u as the
        // column. A flat block of value 10 ends up with 80 at index 0 and, apart from rounding,
        // zeros elsewhere.
        for (int u = 0; u < 8; u++)
        for (int v = 0; v < 8; v++)
        {
            float s = 0;
            for (int y = 0; y < 8; y++) s += Cosines[v * 8 + y] * tmp[y * 8 + u];
            block[v * 8 + u] = s;
        }
    }

    /// <summary>Inverse 8×8 DCT in place (natural order).</summary>
    public static void InverseDct(Span<float> block)
    {
        // Uses the same table with the roles of frequency and position swapped: sums over u
        // rebuild the rows, then sums over v rebuild the columns. A lone DC of 80 gives 10 in all
        // 64 places.
        Span<float> tmp = stackalloc float[64];
        for (int v = 0; v < 8; v++)
        for (int x = 0; x < 8; x++)
        {
            float s = 0;
            for (int u = 0; u < 8; u++) s += Cosines[u * 8 + x] * block[v * 8 + u];
            tmp[v * 8 + x] = s;
        }
        // Results are neither level-shifted back nor clamped here; DecodeBlock does both.
        for (int x = 0; x < 8; x++)
        for (int y = 0; y < 8; y++)
        {
            float s = 0;
            for (int v = 0; v < 8; v++) s += Cosines[v * 8 + y] * tmp[v * 8 + x];
            block[y * 8 + x] = s;
        }
    }
}
