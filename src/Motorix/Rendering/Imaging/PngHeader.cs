using System.Buffers.Binary;

namespace Motorix;

/// <summary>The IHDR fields of a PNG and the layout of its filtered rows.</summary>
internal readonly struct PngHeader
{
    public int Width { get; init; }
    public int Height { get; init; }
    public int BitDepth { get; init; }
    public int ColorType { get; init; }
    public bool Interlaced { get; init; }

    /// <summary>Samples per pixel for the colour type.</summary>
    public int Channels => ColorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };

    public int BitsPerPixel => Channels * BitDepth;

    /// <summary>The byte distance the filters look back: one pixel, at least one byte.</summary>
    public int FilterStride => Math.Max(1, BitsPerPixel / 8);

    public long RowBytes(int width) => ((long)width * BitsPerPixel + 7) / 8;

    /// <summary>Size of the decompressed data: every row of every pass with its filter byte.</summary>
    public long RawSize()
    {
        if (!Interlaced) return Height * (1 + RowBytes(Width));
        long size = 0;
        foreach (var pass in Adam7.Passes)
        {
            var (w, h) = pass.SizeFor(Width, Height);
            if (w > 0 && h > 0) size += h * (1 + RowBytes(w));
        }
        return size;
    }

    public static PngHeader Parse(ReadOnlySpan<byte> body)
    {
        if (body.Length != 13) throw new ImageDecodeException("PNG: IHDR has the wrong length.");
        uint width = BinaryPrimitives.ReadUInt32BigEndian(body);
        uint height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
        if (width > int.MaxValue || height > int.MaxValue) throw new ImageDecodeException("PNG: image size out of range.");
        DecodedImage.CheckSize((int)width, (int)height, "PNG");
        int depth = body[8], colorType = body[9];
        bool valid = colorType switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (!valid) throw new ImageDecodeException($"PNG: bit depth {depth} is not allowed for colour type {colorType}.");
        if (body[10] != 0 || body[11] != 0) throw new ImageDecodeException("PNG: unknown compression or filter method.");
        if (body[12] > 1) throw new ImageDecodeException($"PNG: unknown interlace method {body[12]}.");
        return new PngHeader { Width = (int)width, Height = (int)height, BitDepth = depth, ColorType = colorType, Interlaced = body[12] == 1 };
    }
}

/// <summary>The seven passes of Adam7 interlacing.</summary>
internal readonly record struct Adam7(int X0, int Y0, int DX, int DY)
{
    public static readonly Adam7[] Passes =
    [
        new(0, 0, 8, 8), new(4, 0, 8, 8), new(0, 4, 4, 8), new(2, 0, 4, 4),
        new(0, 2, 2, 4), new(1, 0, 2, 2), new(0, 1, 1, 2),
    ];

    /// <summary>The whole image as one pass.</summary>
    public static readonly Adam7 Full = new(0, 0, 1, 1);

    public (int Width, int Height) SizeFor(int width, int height) =>
        (width > X0 ? (width - X0 + DX - 1) / DX : 0, height > Y0 ? (height - Y0 + DY - 1) / DY : 0);
}
