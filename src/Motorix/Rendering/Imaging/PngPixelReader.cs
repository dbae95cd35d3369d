/*
 * Turns the decompressed bytes of a PNG into RGBA pixels, one interlace pass at a time, with a
 * plain image treated as a single pass. Unpack walks the rows in stored order and Unfilter
 * restores each one in place inside raw, so rows must go from top to bottom: a row is rebuilt from
 * the restored row above it. WritePixel then takes samples through Sample, scales them with To8
 * and stores four bytes at the pixel's place in the full image.
 */
using System.Buffers.Binary;

namespace Motorix;

/// <summary>Undoes the row filters of decompressed PNG data and expands its samples to 8-bit RGBA.</summary>
internal sealed class PngPixelReader
{
    private readonly PngHeader _h;
    private readonly byte[]? _palette;
    /// <summary>
    /// Its layout depends on the colour type: a two-byte key value per channel for types 0 and 2,
    /// one alpha byte per palette entry for type 3.
    /// </summary>
    private readonly byte[]? _trns;

    public PngPixelReader(PngHeader header, byte[]? palette, byte[]? transparency)
    {
        _h = header;
        _palette = palette;
        _trns = transparency;
    }

    public void Unpack(byte[] raw, byte[] rgba)
    {
        long offset = 0;
        var passes = _h.Interlaced ? Adam7.Passes : [Adam7.Full];
        foreach (var pass in passes)
        {
            var (w, h) = pass.SizeFor(_h.Width, _h.Height);
            // An empty pass has no filter bytes in raw either, so offset must stay put. An image 4
            // pixels wide gives nothing to the second pass, which starts at column 4.
            if (w == 0 || h == 0) continue;
            int rowBytes = (int)_h.RowBytes(w);
            for (int y = 0; y < h; y++)
            {
                var row = raw.AsSpan((int)offset + 1, rowBytes);
                // The first row of a pass has no row above it; the bytes before it belong to
                // another pass, whose rows may differ in length.
                var previous = y == 0 ? Span<byte>.Empty : raw.AsSpan((int)offset + 1 - (rowBytes + 1), rowBytes);
                Unfilter(raw[offset], row, previous);
                int targetY = pass.Y0 + y * pass.DY;
                for (int x = 0; x < w; x++)
                    WritePixel(row, x, rgba, ((long)targetY * _h.Width + pass.X0 + (long)x * pass.DX) * 4);
                offset += rowBytes + 1;
            }
        }
    }

    private void Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> previous)
    {
        int bpp = _h.FilterStride;
        bool hasUp = !previous.IsEmpty;
        switch (filter)
        {
            case 0:
                break;
            case 1:
                // Starts at the second pixel because the first has no left neighbour. Going left
                // to right matters, as row[i - bpp] must already be restored; sums wrap at 256.
                for (int i = bpp; i < row.Length; i++) row[i] += row[i - bpp];
                break;
            case 2:
                if (hasUp) for (int i = 0; i < row.Length; i++) row[i] += previous[i];
                break;
            case 3:
                for (int i = 0; i < row.Length; i++)
                {
                    int left = i >= bpp ? row[i - bpp] : 0, up = hasUp ? previous[i] : 0;
                    row[i] += (byte)((left + up) >> 1);
                }
                break;
            case 4:
                for (int i = 0; i < row.Length; i++)
                {
                    int a = i >= bpp ? row[i - bpp] : 0, b = hasUp ? previous[i] : 0, c = hasUp && i >= bpp ? previous[i - bpp] : 0;
                    row[i] += (byte)PngRowFilter.Paeth(a, b, c);
                }
                break;
            default:
                throw new ImageDecodeException($"PNG: unknown row filter {filter}.");
        }
    }

    private int Sample(ReadOnlySpan<byte> row, int index)
    {
        int depth = _h.BitDepth;
        if (depth == 8) return row[index];
        if (depth == 16) return BinaryPrimitives.ReadUInt16BigEndian(row[(index * 2)..]);
        // Samples under 8 bits are packed from the high bit down. At depth 2, index 5 starts at
        // bit 10: byte 1, shift 4, mask 3.
        int bit = index * depth;
        int shift = 8 - depth - (bit & 7);
        return (row[bit >> 3] >> shift) & ((1 << depth) - 1);
    }

    /// <summary>
    /// Stretches the sample range to 0..255: at depth 2 the value 2 becomes 170, and at depth 16
    /// the value 32768 rounds to 128.
    /// </summary>
    private byte To8(int value) => _h.BitDepth switch
    {
        8 => (byte)value,
        16 => (byte)((value * 255 + 32767) / 65535),
        _ => (byte)(value * 255 / ((1 << _h.BitDepth) - 1)),
    };

    /// <summary>
    /// Compares the unscaled sample, since two 16-bit values can share one 8-bit result. A missing
    /// or short key matches nothing, leaving the pixel opaque.
    /// </summary>
    private bool TransparentKey(int channel, int value) =>
        _trns is not null && _trns.Length >= (channel + 1) * 2 && BinaryPrimitives.ReadUInt16BigEndian(_trns.AsSpan(channel * 2)) == value;

    private void WritePixel(ReadOnlySpan<byte> row, int x, byte[] rgba, long at)
    {
        int i = (int)at;
        switch (_h.ColorType)
        {
            case 0:
            {
                int g = Sample(row, x);
                rgba[i] = rgba[i + 1] = rgba[i + 2] = To8(g);
                rgba[i + 3] = TransparentKey(0, g) ? (byte)0 : (byte)255;
                break;
            }
            case 2:
            {
                int r = Sample(row, x * 3), g = Sample(row, x * 3 + 1), b = Sample(row, x * 3 + 2);
                rgba[i] = To8(r); rgba[i + 1] = To8(g); rgba[i + 2] = To8(b);
                rgba[i + 3] = TransparentKey(0, r) && TransparentKey(1, g) && TransparentKey(2, b) ? (byte)0 : (byte)255;
                break;
            }
            case 3:
            {
                // Used as it is, without To8, because it is a position in the palette and not a
                // brightness.
                int index = Sample(row, x);
                // An index past the palette is a broken file that viewers show as black; do the same rather than fail.
                if (index * 3 + 2 < _palette!.Length)
                {
                    rgba[i] = _palette[index * 3]; rgba[i + 1] = _palette[index * 3 + 1]; rgba[i + 2] = _palette[index * 3 + 2];
                }
                else rgba[i] = rgba[i + 1] = rgba[i + 2] = 0;
                rgba[i + 3] = _trns is not null && index < _trns.Length ? _trns[index] : (byte)255;
                break;
            }
            case 4:
                rgba[i] = rgba[i + 1] = rgba[i + 2] = To8(Sample(row, x * 2));
                rgba[i + 3] = To8(Sample(row, x * 2 + 1));
                break;
            default:
                for (int c = 0; c < 4; c++) rgba[i + c] = To8(Sample(row, x * 4 + c));
                break;
        }
    }
}
