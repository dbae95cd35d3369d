/*
 * Compresses RGBA pixels into a complete baseline JPEG held in memory. Encode writes the headers,
 * then goes through the picture MCU by MCU, converting to YCbCr and passing 8×8 blocks to
 * EncodeBlock, which transforms, quantises and Huffman-codes them through WriteBits. The tables
 * and sampling factors declared in WriteHeaders must match the ones used for coding. An instance
 * serves one Encode call, because the output stream is not reset and a second file would be
 * appended to the first.
 */
namespace Motorix;

/// <summary>Baseline JPEG writer: YCbCr with 4:2:0 or 4:4:4 chroma, scaled standard tables.</summary>
internal sealed class JpegEncoder : IDisposable
{
    private readonly MemoryStream _out = new();
    /// <summary>
    /// Holds the bits of the unfinished output byte, with _bitCount between 0 and 7 when WriteBits
    /// returns.
    /// </summary>
    private int _bitBuffer;
    private int _bitCount;

    private static readonly (ushort[] Codes, byte[] Lengths) DcLuma = BuildCodes(JpegTables.DcLumaBits, JpegTables.DcLumaValues);
    private static readonly (ushort[] Codes, byte[] Lengths) AcLuma = BuildCodes(JpegTables.AcLumaBits, JpegTables.AcLumaValues);
    private static readonly (ushort[] Codes, byte[] Lengths) DcChroma = BuildCodes(JpegTables.DcChromaBits, JpegTables.DcChromaValues);
    private static readonly (ushort[] Codes, byte[] Lengths) AcChroma = BuildCodes(JpegTables.AcChromaBits, JpegTables.AcChromaValues);

    public void Dispose() => _out.Dispose();

    /// <summary>
    /// The sides must fit the header's two-byte fields, and rgba must hold width * height * 4
    /// bytes. Alpha is ignored.
    /// </summary>
    public byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, int quality, bool subsample)
    {
        var lumaQ = JpegTables.Scaled(JpegTables.LumaQuant, quality);
        var chromaQ = JpegTables.Scaled(JpegTables.ChromaQuant, quality);
        WriteHeaders(width, height, lumaQ, chromaQ, subsample);

        int mcu = subsample ? 16 : 8;
        // Without subsampling only the first 64 entries are used, as rows are then 8 samples apart
        // instead of 16.
        Span<float> y4 = stackalloc float[256];
        Span<float> cb = stackalloc float[subsample ? 256 : 64];
        Span<float> cr = stackalloc float[subsample ? 256 : 64];
        Span<float> block = stackalloc float[64];
        // DC values are coded as differences within a component, starting from 0. No restart
        // interval is declared, so these run through the whole picture.
        int dcY = 0, dcCb = 0, dcCr = 0;
        for (int my = 0; my < height; my += mcu)
        for (int mx = 0; mx < width; mx += mcu)
        {
            // Edge MCUs repeat the last row and column, which keeps the padding cheap to code.
            for (int py = 0; py < mcu; py++)
            for (int px = 0; px < mcu; px++)
            {
                int sx = Math.Min(mx + px, width - 1), sy = Math.Min(my + py, height - 1);
                int i = (sy * width + sx) * 4;
                float r = rgba[i], g = rgba[i + 1], b = rgba[i + 2];
                int at = py * mcu + px;
                // Luma is shifted by 128 to centre it on zero. The chroma formulas leave out their
                // usual +128 offset, so they are centred already: white gives 127, 0, 0.
                y4[at] = 0.299f * r + 0.587f * g + 0.114f * b - 128f;
                cb[at] = -0.168736f * r - 0.331264f * g + 0.5f * b;
                cr[at] = 0.5f * r - 0.418688f * g - 0.081312f * b;
            }
            if (subsample)
            {
                // The four luma blocks go left to right, then top to bottom, followed by Cb and
                // Cr, as the 2×2 sampling declared in the header requires. For by = 1, bx = 0, k =
                // 9 the source index is 9 × 16 + 1 = 145.
                for (int by = 0; by < 2; by++)
                for (int bx = 0; bx < 2; bx++)
                {
                    for (int k = 0; k < 64; k++) block[k] = y4[(by * 8 + k / 8) * 16 + bx * 8 + k % 8];
                    dcY = EncodeBlock(block, lumaQ, dcY, DcLuma, AcLuma);
                }
                dcCb = EncodeBlock(Average(cb, block), chromaQ, dcCb, DcChroma, AcChroma);
                dcCr = EncodeBlock(Average(cr, block), chromaQ, dcCr, DcChroma, AcChroma);
            }
            else
            {
                y4[..64].CopyTo(block);
                dcY = EncodeBlock(block, lumaQ, dcY, DcLuma, AcLuma);
                cb[..64].CopyTo(block);
                dcCb = EncodeBlock(block, chromaQ, dcCb, DcChroma, AcChroma);
                cr[..64].CopyTo(block);
                dcCr = EncodeBlock(block, chromaQ, dcCr, DcChroma, AcChroma);
            }
        }
        // Pad the last byte with one-bits, as the format asks.
        if (_bitCount > 0) WriteBits((1 << (8 - _bitCount)) - 1, 8 - _bitCount);
        _out.WriteByte(0xFF);
        _out.WriteByte(0xD9);
        return _out.ToArray();
    }

    /// <summary>
    /// Halves a 16×16 plane both ways by averaging 2×2 groups into block, which it also returns.
    /// For x = 3, y = 1 it averages entries 38, 39, 54 and 55.
    /// </summary>
    private static Span<float> Average(ReadOnlySpan<float> plane16, Span<float> block)
    {
        for (int y = 0; y < 8; y++)
        for (int x = 0; x < 8; x++)
        {
            int i = y * 32 + x * 2;
            block[y * 8 + x] = (plane16[i] + plane16[i + 1] + plane16[i + 16] + plane16[i + 17]) * 0.25f;
        }
        return block;
    }

    /// <summary>
    /// Codes one block, overwriting it with its DCT, and returns the quantised DC that the caller
    /// must pass in for the same component's next block.
    /// </summary>
    private int EncodeBlock(Span<float> block, byte[] quant, int previousDc, (ushort[] Codes, byte[] Lengths) dc, (ushort[] Codes, byte[] Lengths) ac)
    {
        JpegTables.ForwardDct(block);
        Span<int> q = stackalloc int[64];
        for (int k = 0; k < 64; k++)
        {
            int n = JpegTables.ZigZag[k];
            // Baseline codes at most 11-bit DC and 10-bit AC magnitudes; quality 100 can reach past them.
            int limit = k == 0 ? 2047 : 1023;
            q[k] = Math.Clamp((int)MathF.Round(block[n] / quant[n]), -limit, limit);
        }
        int diff = q[0] - previousDc;
        int size = Magnitude(diff);
        WriteBits(dc.Codes[size], dc.Lengths[size]);
        // Negative values are sent as the low bits of value - 1: -5 has size 3 and is sent as 010,
        // which ReceiveExtend turns back into 2 - 8 + 1 = -5.
        if (size > 0) WriteBits(diff < 0 ? diff - 1 : diff, size);
        int run = 0;
        for (int k = 1; k < 64; k++)
        {
            if (q[k] == 0) { run++; continue; }
            // A symbol has room for a run of at most 15, so longer runs first emit 0xF0 for
            // sixteen zeros. A run of 20 before the value 3 becomes 0xF0, then symbol 0x42.
            while (run > 15)
            {
                WriteBits(ac.Codes[0xF0], ac.Lengths[0xF0]);
                run -= 16;
            }
            int s = Magnitude(q[k]);
            int symbol = (run << 4) | s;
            WriteBits(ac.Codes[symbol], ac.Lengths[symbol]);
            WriteBits(q[k] < 0 ? q[k] - 1 : q[k], s);
            run = 0;
        }
        // The end-of-block code replaces trailing zeros. It is left out when coefficient 63 is
        // nonzero, because the reader then stops by itself.
        if (run > 0) WriteBits(ac.Codes[0], ac.Lengths[0]);
        return q[0];
    }

    /// <summary>
    /// Number of bits needed for the absolute value: 0 gives 0, and both 5 and -5 give 3.
    /// </summary>
    private static int Magnitude(int v)
    {
        v = Math.Abs(v);
        int n = 0;
        while (v > 0) { n++; v >>= 1; }
        return n;
    }

    /// <summary>
    /// Sends the low count bits of value, highest first; higher bits are ignored, so negative
    /// values need no masking.
    /// </summary>
    private void WriteBits(int value, int count)
    {
        for (int i = count - 1; i >= 0; i--)
        {
            _bitBuffer = (_bitBuffer << 1) | ((value >> i) & 1);
            if (++_bitCount == 8)
            {
                _out.WriteByte((byte)_bitBuffer);
                // A zero byte after 0xFF keeps coded data from being read as a marker.
                if (_bitBuffer == 0xFF) _out.WriteByte(0);
                _bitBuffer = 0;
                _bitCount = 0;
            }
        }
    }

    private void WriteHeaders(int width, int height, byte[] lumaQ, byte[] chromaQ, bool subsample)
    {
        Marker(0xD8);
        Segment(0xE0, [(byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0]);
        var dqt = new byte[130];
        dqt[0] = 0;
        dqt[65] = 1;
        // Quantisers are stored in zig-zag order, while Encode keeps them in natural order.
        for (int k = 0; k < 64; k++)
        {
            dqt[1 + k] = lumaQ[JpegTables.ZigZag[k]];
            dqt[66 + k] = chromaQ[JpegTables.ZigZag[k]];
        }
        Segment(0xDB, dqt);
        byte luma = subsample ? (byte)0x22 : (byte)0x11;
        // Height comes before width. Each component then has its id, sampling factors and
        // quantisation table: table 0 for luma, table 1 for both chroma components.
        Segment(0xC0, [8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3, 1, luma, 0, 2, 0x11, 1, 3, 0x11, 1]);
        using (var dht = new MemoryStream())
        {
            WriteTable(dht, 0x00, JpegTables.DcLumaBits, JpegTables.DcLumaValues);
            WriteTable(dht, 0x10, JpegTables.AcLumaBits, JpegTables.AcLumaValues);
            WriteTable(dht, 0x01, JpegTables.DcChromaBits, JpegTables.DcChromaValues);
            WriteTable(dht, 0x11, JpegTables.AcChromaBits, JpegTables.AcChromaValues);
            Segment(0xC4, dht.ToArray());
        }
        // Component 1 uses Huffman tables 0, components 2 and 3 use tables 1, matching the ids
        // written above. The last three bytes declare a full sequential scan.
        Segment(0xDA, [3, 1, 0x00, 2, 0x11, 3, 0x11, 0, 63, 0]);
    }

    private static void WriteTable(Stream s, byte classAndId, byte[] bits, byte[] values)
    {
        s.WriteByte(classAndId);
        s.Write(bits);
        s.Write(values);
    }

    private void Marker(byte code)
    {
        _out.WriteByte(0xFF);
        _out.WriteByte(code);
    }

    private void Segment(byte code, byte[] body)
    {
        Marker(code);
        // The stored length includes its own two bytes but not the marker.
        int length = body.Length + 2;
        _out.WriteByte((byte)(length >> 8));
        _out.WriteByte((byte)length);
        _out.Write(body);
    }

    /// <summary>Canonical Huffman codes per symbol from the counts of codes per length.</summary>
    internal static (ushort[] Codes, byte[] Lengths) BuildCodes(byte[] bits, byte[] values)
    {
        // Symbols missing from values keep length 0, so writing one would emit no bits.
        var codes = new ushort[256];
        var lengths = new byte[256];
        int code = 0, k = 0;
        for (int len = 1; len <= 16; len++)
        {
            // Codes of one length are consecutive, and moving to the next length appends a zero
            // bit. With DcLumaBits, symbol 0 gets 00, symbols 1 to 5 get 010 to 110, and symbol 6
            // gets 1110.
            for (int i = 0; i < bits[len - 1]; i++)
            {
                codes[values[k]] = (ushort)code;
                lengths[values[k]] = (byte)len;
                code++;
                k++;
            }
            code <<= 1;
        }
        return (codes, lengths);
    }
}
