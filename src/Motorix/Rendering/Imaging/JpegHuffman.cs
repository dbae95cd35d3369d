namespace Motorix;

/// <summary>One decoding Huffman table of a JPEG (canonical codes from the DHT counts).</summary>
internal sealed class JpegHuffmanTable
{
    private readonly int[] _maxCode = new int[17];
    private readonly int[] _valueOffset = new int[17];
    private readonly byte[] _values;

    public JpegHuffmanTable(ReadOnlySpan<byte> counts, ReadOnlySpan<byte> values)
    {
        _values = values.ToArray();
        int code = 0, k = 0;
        for (int len = 1; len <= 16; len++)
        {
            int n = counts[len - 1];
            _valueOffset[len] = k - code;
            code += n;
            k += n;
            // A set of counts that overflows its code length cannot come from a real encoder.
            if (code > 1 << len) throw new ImageDecodeException("JPEG: Huffman table has too many codes.");
            _maxCode[len] = n > 0 ? code - 1 : -1;
            code <<= 1;
        }
    }

    /// <summary>Reads one symbol, bit by bit from <paramref name="reader"/>.</summary>
    public int Decode(JpegBitReader reader)
    {
        int code = 0;
        for (int len = 1; len <= 16; len++)
        {
            code = (code << 1) | reader.ReadBit();
            if (code <= _maxCode[len])
            {
                int index = _valueOffset[len] + code;
                if ((uint)index >= (uint)_values.Length) break;
                return _values[index];
            }
        }
        throw new ImageDecodeException("JPEG: bad Huffman code in the image data.");
    }
}

/// <summary>Reads entropy-coded bits, removing stuffed zero bytes and stopping at markers.</summary>
internal sealed class JpegBitReader
{
    private readonly byte[] _data;
    private int _bits;
    private int _count;

    public JpegBitReader(byte[] data, int position)
    {
        _data = data;
        Position = position;
    }

    /// <summary>Index of the next unread byte.</summary>
    public int Position { get; private set; }

    public int ReadBit()
    {
        if (_count == 0)
        {
            // A correct stream never needs bits past a marker or the end: the encoder pads with ones.
            if (Position >= _data.Length) throw new ImageDecodeException("JPEG: image data ends early.");
            byte b = _data[Position];
            if (b == 0xFF)
            {
                if (Position + 1 >= _data.Length) throw new ImageDecodeException("JPEG: image data ends early.");
                if (_data[Position + 1] != 0) throw new ImageDecodeException("JPEG: image data ends early (marker inside a block).");
                Position += 2;
            }
            else Position++;
            _bits = b;
            _count = 8;
        }
        _count--;
        return (_bits >> _count) & 1;
    }

    public int Receive(int length)
    {
        int v = 0;
        for (int i = 0; i < length; i++) v = (v << 1) | ReadBit();
        return v;
    }

    /// <summary>A received value of <paramref name="length"/> bits as the signed number it codes.</summary>
    public int ReceiveExtend(int length)
    {
        if (length == 0) return 0;
        int v = Receive(length);
        return v < 1 << (length - 1) ? v - (1 << length) + 1 : v;
    }

    /// <summary>Drops the rest of the current byte and consumes the restart marker that must follow.</summary>
    public void Restart()
    {
        _count = 0;
        // Fill bytes (0xFF) may precede a marker.
        while (Position + 1 < _data.Length && _data[Position] == 0xFF && _data[Position + 1] == 0xFF) Position++;
        if (Position + 1 >= _data.Length || _data[Position] != 0xFF || _data[Position + 1] is < 0xD0 or > 0xD7)
            throw new ImageDecodeException("JPEG: restart marker missing.");
        Position += 2;
    }
}
