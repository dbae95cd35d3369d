/*
 * Turns a JPEG byte array into RGBA pixels, using one instance per call. Run walks the marker
 * segments: frame, quantisation and Huffman segments fill the fields, and ReadScan uses them to
 * decode blocks into the component planes. Order matters, because a scan needs its frame and
 * tables to come earlier in the file. DecodeBlock takes one 8×8 block from Huffman codes through
 * dequantising and the inverse DCT into a plane, and ToRgba merges the planes at the end. A failed
 * check throws ImageDecodeException, so no partial picture is returned.
 */
namespace Motorix;

/// <summary>
/// Baseline (and extended sequential) Huffman JPEG reader: 8-bit greyscale or YCbCr, any
/// sampling factors, interleaved or one-component scans, restart intervals. Progressive,
/// arithmetic-coded, lossless, 12-bit and CMYK files are refused with a clear message.
/// </summary>
internal sealed class JpegDecoder
{
    private sealed class Component
    {
        /// <summary>
        /// H and V are sampling factors relative to the frame's largest ones. Predictor holds the
        /// last DC value, still quantised, because the file stores DC as differences.
        /// </summary>
        public int Id, H, V, QuantTable, DcTable, AcTable, Predictor;
        /// <summary>
        /// The block counts cover only the component's real samples, while Stride is the plane's
        /// row length in bytes, padded to whole MCUs.
        /// </summary>
        public int BlocksPerLine, BlocksPerColumn, Stride;
        public byte[] Plane = [];
        public bool Decoded;
    }

    private readonly byte[] _data;
    /// <summary>
    /// Entries stay null until a DQT segment defines them, and are kept in natural order so that
    /// DecodeBlock can index them like the coefficients.
    /// </summary>
    private readonly ushort[][] _quant = new ushort[4][];
    private readonly JpegHuffmanTable?[] _dc = new JpegHuffmanTable?[4];
    private readonly JpegHuffmanTable?[] _ac = new JpegHuffmanTable?[4];
    private Component[] _components = [];
    private int _width, _height, _hMax, _vMax, _mcusX, _mcusY, _restartInterval;
    /// <summary>
    /// -1 means that no Adobe segment was seen, which ToRgba treats differently from a stored
    /// transform of 0.
    /// </summary>
    private int _adobeTransform = -1;

    private JpegDecoder(byte[] data) => _data = data;

    public static DecodedImage Decode(byte[] data) => new JpegDecoder(data).Run();

    private DecodedImage Run()
    {
        if (_data.Length < 4 || _data[0] != 0xFF || _data[1] != 0xD8) throw new ImageDecodeException("JPEG: missing start-of-image marker.");
        int pos = 2;
        bool haveFrame = false;
        while (true)
        {
            // Markers may be preceded by any number of 0xFF fill bytes.
            if (pos >= _data.Length) break;
            // Stray bytes between segments are skipped, as common readers do.
            while (pos < _data.Length && _data[pos] != 0xFF) pos++;
            while (pos < _data.Length && _data[pos] == 0xFF) pos++;
            // Running out of bytes without an end-of-image marker only ends the walk; the checks
            // after the loop decide whether enough was decoded.
            if (pos >= _data.Length) break;
            byte marker = _data[pos++];
            if (marker == 0xD9) break;
            // Restart, TEM and start-of-image markers stand alone, so reading a length after them
            // would misplace the walk.
            if (marker is (>= 0xD0 and <= 0xD7) or 0x01 or 0xD8) continue;
            if (pos + 2 > _data.Length) throw new ImageDecodeException("JPEG: truncated segment header.");
            // The length is big-endian and counts its own two bytes: a stored 67 means a body of
            // 65 bytes.
            int length = (_data[pos] << 8) | _data[pos + 1];
            if (length < 2 || pos + length > _data.Length) throw new ImageDecodeException($"JPEG: segment 0x{marker:X2} runs past the end of the file.");
            var body = _data.AsSpan(pos + 2, length - 2);
            int next = pos + length;
            switch (marker)
            {
                case 0xC0 or 0xC1:
                    if (haveFrame) throw new ImageDecodeException("JPEG: more than one frame.");
                    ReadFrame(body);
                    haveFrame = true;
                    break;
                case 0xC2 or 0xC6 or 0xCA or 0xCE:
                    throw new ImageDecodeException("JPEG: progressive JPEG is not supported.");
                case 0xC3 or 0xC7 or 0xCB or 0xCF:
                    throw new ImageDecodeException("JPEG: lossless JPEG is not supported.");
                case 0xC5 or 0xC9 or 0xCD:
                    throw new ImageDecodeException("JPEG: arithmetic-coded or hierarchical JPEG is not supported.");
                case 0xC4:
                    ReadHuffmanTables(body);
                    break;
                case 0xDB:
                    ReadQuantTables(body);
                    break;
                case 0xDD:
                    if (body.Length < 2) throw new ImageDecodeException("JPEG: short DRI segment.");
                    _restartInterval = (body[0] << 8) | body[1];
                    break;
                case 0xEE:
                    // The colour transform is the twelfth byte of the body, hence the minimum
                    // length of 12.
                    if (body.Length >= 12 && body[..5].SequenceEqual("Adobe"u8)) _adobeTransform = body[11];
                    break;
                case 0xDA:
                    if (!haveFrame) throw new ImageDecodeException("JPEG: scan before the frame header.");
                    // Coded data follows the scan header without a length of its own, so only
                    // ReadScan can tell where the next segment starts.
                    next = ReadScan(body, next);
                    break;
                case 0xDC:
                    throw new ImageDecodeException("JPEG: DNL (height defined after the scan) is not supported.");
            }
            pos = next;
        }
        if (!haveFrame) throw new ImageDecodeException("JPEG: no frame header.");
        // Components may arrive in separate scans, so completeness can be judged only after the
        // walk.
        foreach (var c in _components)
            if (!c.Decoded) throw new ImageDecodeException("JPEG: image data missing for a component.");
        return ToRgba();
    }

    /// <summary>
    /// Reads precision, height, width and component count, then three bytes per component, and
    /// allocates the planes. The size check comes before the allocation so that a false header
    /// cannot demand huge buffers.
    /// </summary>
    private void ReadFrame(ReadOnlySpan<byte> body)
    {
        if (body.Length < 6) throw new ImageDecodeException("JPEG: short frame header.");
        if (body[0] != 8) throw new ImageDecodeException($"JPEG: {body[0]}-bit samples are not supported (8-bit only).");
        _height = (body[1] << 8) | body[2];
        _width = (body[3] << 8) | body[4];
        if (_height == 0) throw new ImageDecodeException("JPEG: DNL (height defined after the scan) is not supported.");
        DecodedImage.CheckSize(_width, _height, "JPEG");
        int count = body[5];
        if (count == 4) throw new ImageDecodeException("JPEG: CMYK JPEG is not supported.");
        if (count is not (1 or 3)) throw new ImageDecodeException($"JPEG: {count} components are not supported.");
        if (body.Length < 6 + count * 3) throw new ImageDecodeException("JPEG: short frame header.");
        _components = new Component[count];
        for (int i = 0; i < count; i++)
        {
            var c = body.Slice(6 + i * 3, 3);
            // One byte packs both factors: 0x21 means H = 2 and V = 1.
            int h = c[1] >> 4, v = c[1] & 15;
            if (h is < 1 or > 4 || v is < 1 or > 4) throw new ImageDecodeException("JPEG: bad sampling factors.");
            if (c[2] > 3) throw new ImageDecodeException("JPEG: bad quantisation table index.");
            _components[i] = new Component { Id = c[0], H = h, V = v, QuantTable = c[2] };
        }
        _hMax = _vMax = 1;
        foreach (var c in _components) { _hMax = Math.Max(_hMax, c.H); _vMax = Math.Max(_vMax, c.V); }
        // An MCU spans 8 × the largest factor in pixels, rounded up to cover the edge. With width
        // 17 and _hMax 2 there are (17 + 15) / 16 = 2 MCUs per row.
        _mcusX = (_width + 8 * _hMax - 1) / (8 * _hMax);
        _mcusY = (_height + 8 * _vMax - 1) / (8 * _vMax);
        foreach (var c in _components)
        {
            // For the same width 17, a component with H = 2 has 3 real blocks per line, but its
            // stride is 2 × 2 × 8 = 32 samples, or 4 blocks. Single-component scans code the 3,
            // interleaved scans the 4.
            c.BlocksPerLine = (int)Math.Ceiling(Math.Ceiling(_width * c.H / (double)_hMax) / 8);
            c.BlocksPerColumn = (int)Math.Ceiling(Math.Ceiling(_height * c.V / (double)_vMax) / 8);
            c.Stride = _mcusX * c.H * 8;
            // Padding the plane to whole MCUs lets DecodeBlock write full 8×8 blocks at the right
            // and bottom edges without clipping.
            c.Plane = new byte[c.Stride * _mcusY * c.V * 8];
        }
    }

    private void ReadQuantTables(ReadOnlySpan<byte> body)
    {
        // One segment may hold several tables back to back, so the body is sliced forward until it
        // is empty. A repeated id replaces the earlier table.
        while (!body.IsEmpty)
        {
            int precision = body[0] >> 4, id = body[0] & 15;
            int size = precision == 0 ? 64 : 128;
            if (id > 3 || precision > 1 || body.Length < 1 + size) throw new ImageDecodeException("JPEG: bad quantisation table.");
            var table = new ushort[64];
            // The file lists entries in zig-zag order; storing them through ZigZag puts them in
            // natural order. Precision 1 means two big-endian bytes per entry.
            for (int k = 0; k < 64; k++)
                table[JpegTables.ZigZag[k]] = precision == 0 ? body[1 + k] : (ushort)((body[1 + 2 * k] << 8) | body[2 + 2 * k]);
            _quant[id] = table;
            body = body[(1 + size)..];
        }
    }

    private void ReadHuffmanTables(ReadOnlySpan<byte> body)
    {
        while (!body.IsEmpty)
        {
            if (body.Length < 17) throw new ImageDecodeException("JPEG: short Huffman table.");
            int tableClass = body[0] >> 4, id = body[0] & 15;
            if (tableClass > 1 || id > 3) throw new ImageDecodeException("JPEG: bad Huffman table index.");
            int total = 0;
            // The 16 counts add up to the number of symbol bytes that follow, which gives the
            // table's full size of 17 + total.
            for (int i = 1; i <= 16; i++) total += body[i];
            if (total > 256 || body.Length < 17 + total) throw new ImageDecodeException("JPEG: bad Huffman table.");
            var table = new JpegHuffmanTable(body.Slice(1, 16), body.Slice(17, total));
            (tableClass == 0 ? _dc : _ac)[id] = table;
            body = body[(17 + total)..];
        }
    }

    /// <summary>Decodes the scan that follows the header; returns where the next marker starts.</summary>
    private int ReadScan(ReadOnlySpan<byte> header, int dataStart)
    {
        if (header.Length < 1) throw new ImageDecodeException("JPEG: short scan header.");
        int count = header[0];
        // The header needs one count byte, two bytes per component and three trailing parameters,
        // which makes 4 + count * 2.
        if (count < 1 || count > _components.Length || header.Length < 4 + count * 2) throw new ImageDecodeException("JPEG: bad scan header.");
        var scan = new Component[count];
        for (int i = 0; i < count; i++)
        {
            int id = header[1 + i * 2], tables = header[2 + i * 2];
            var c = Array.Find(_components, x => x.Id == id) ?? throw new ImageDecodeException($"JPEG: scan names unknown component {id}.");
            c.DcTable = tables >> 4;
            c.AcTable = tables & 15;
            // Checking the tables here is what allows DecodeBlock to use them without null tests.
            if (c.DcTable > 3 || c.AcTable > 3 || _dc[c.DcTable] is null || _ac[c.AcTable] is null)
                throw new ImageDecodeException("JPEG: scan uses a Huffman table that was not defined.");
            if (_quant[c.QuantTable] is null) throw new ImageDecodeException("JPEG: component uses a quantisation table that was not defined.");
            c.Predictor = 0;
            scan[i] = c;
        }
        // A sequential scan codes coefficients 0 to 63 at full precision in one go, so other
        // values are refused.
        int spectralEnd = header[2 + count * 2], successive = header[3 + count * 2];
        if (header[1 + count * 2] != 0 || spectralEnd != 63 || successive != 0)
            throw new ImageDecodeException("JPEG: progressive scan parameters in a sequential file.");

        var reader = new JpegBitReader(_data, dataStart);
        Span<float> block = stackalloc float[64];
        // A one-component scan has no MCU padding and counts single blocks; an interleaved scan
        // counts whole MCUs.
        int units = count == 1 ? scan[0].BlocksPerLine * scan[0].BlocksPerColumn : _mcusX * _mcusY;
        if (count > 1)
        {
            int blocksPerMcu = 0;
            foreach (var c in scan) blocksPerMcu += c.H * c.V;
            if (blocksPerMcu > 10) throw new ImageDecodeException("JPEG: too many blocks per MCU.");
        }
        for (int n = 0; n < units; n++)
        {
            // With an interval of 4, a restart marker is consumed before units 4, 8 and so on,
            // never before unit 0. DC prediction starts again from zero there, so the predictors
            // must be cleared with the reader.
            if (_restartInterval > 0 && n > 0 && n % _restartInterval == 0)
            {
                reader.Restart();
                foreach (var c in scan) c.Predictor = 0;
            }
            if (count == 1)
            {
                var c = scan[0];
                DecodeBlock(reader, c, n % c.BlocksPerLine, n / c.BlocksPerLine, block);
                continue;
            }
            // Within an MCU, a component's H × V blocks come row by row. For H = V = 2, MCU (3, 1)
            // fills block columns 6 and 7 of block rows 2 and 3.
            int mx = n % _mcusX, my = n / _mcusX;
            foreach (var c in scan)
                for (int by = 0; by < c.V; by++)
                for (int bx = 0; bx < c.H; bx++)
                    DecodeBlock(reader, c, mx * c.H + bx, my * c.V + by, block);
        }
        // Reached only when the whole scan decoded, since a bad code or early end throws before
        // this.
        foreach (var c in scan) c.Decoded = true;
        return NextMarker(reader.Position);
    }

    /// <summary>
    /// Returns the index of the marker's 0xFF byte, or the data length if none is left, which ends
    /// the loop in Run. Of several fill bytes, the last 0xFF is the one returned.
    /// </summary>
    private int NextMarker(int pos)
    {
        // Skip to the next marker that is not a stuffed byte or a restart marker.
        while (pos + 1 < _data.Length)
        {
            if (_data[pos] == 0xFF && _data[pos + 1] != 0 && _data[pos + 1] is not (>= 0xD0 and <= 0xD7) && _data[pos + 1] != 0xFF) return pos;
            pos++;
        }
        return _data.Length;
    }

    /// <summary>
    /// Decodes one block at the given block coordinates into the component's plane. The caller's
    /// scratch block is cleared first, because zero coefficients are skipped rather than written.
    /// </summary>
    private void DecodeBlock(JpegBitReader reader, Component c, int blockX, int blockY, Span<float> block)
    {
        block.Clear();
        var quant = _quant[c.QuantTable];
        int t = _dc[c.DcTable]!.Decode(reader);
        if (t > 11) throw new ImageDecodeException("JPEG: DC difference out of range.");
        // The DC symbol is the bit count of a signed difference: a predictor of 10 and a
        // difference of -3 give 7.
        c.Predictor += reader.ReceiveExtend(t);
        block[0] = c.Predictor * quant[0];
        var ac = _ac[c.AcTable]!;
        for (int k = 1; k < 64;)
        {
            // The high nibble counts the zeros to skip and the low nibble gives the value's bit
            // count. At k = 1, symbol 0x23 skips two zeros, reads 3 bits and stores the value for
            // k = 3 at natural index 16.
            int rs = ac.Decode(reader);
            int run = rs >> 4, size = rs & 15;
            if (size == 0)
            {
                // With size 0, a run of 15 stands for sixteen zeros; other runs end the block and
                // leave the rest zero.
                if (run != 15) break;
                k += 16;
                continue;
            }
            k += run;
            if (k > 63) throw new ImageDecodeException("JPEG: coefficient index out of range.");
            int n = JpegTables.ZigZag[k];
            block[n] = reader.ReceiveExtend(size) * quant[n];
            k++;
        }
        JpegTables.InverseDct(block);
        // With a stride of 32, block (3, 1) starts at 1 × 8 × 32 + 24 = 280.
        int origin = blockY * 8 * c.Stride + blockX * 8;
        // Adding 128 undoes the encoder's level shift. The clamp is needed because quantisation
        // error can push samples outside 0 to 255.
        for (int y = 0; y < 8; y++)
        for (int x = 0; x < 8; x++)
            c.Plane[origin + y * c.Stride + x] = (byte)Math.Clamp((int)MathF.Round(block[y * 8 + x] + 128f), 0, 255);
    }

    private DecodedImage ToRgba()
    {
        var rgba = new byte[_width * _height * 4];
        bool grey = _components.Length == 1;
        // Three components count as YCbCr unless an Adobe transform of 0 says otherwise or, with
        // no Adobe segment, the component ids spell R, G, B.
        bool rgb = !grey && (_adobeTransform == 0 || (_adobeTransform < 0 && _components[0].Id == 'R' && _components[1].Id == 'G' && _components[2].Id == 'B'));
        for (int y = 0; y < _height; y++)
        for (int x = 0; x < _width; x++)
        {
            int i = (y * _width + x) * 4;
            rgba[i + 3] = 255;
            if (grey)
            {
                rgba[i] = rgba[i + 1] = rgba[i + 2] = Sample(_components[0], x, y);
                continue;
            }
            float a = Sample(_components[0], x, y), b = Sample(_components[1], x, y), c = Sample(_components[2], x, y);
            if (rgb)
            {
                rgba[i] = (byte)a; rgba[i + 1] = (byte)b; rgba[i + 2] = (byte)c;
                continue;
            }
            // Chroma is stored around 128. For luma 100 with b = 128 and c = 228, the result is R
            // 240, G 29 and B 100.
            b -= 128f;
            c -= 128f;
            rgba[i] = ToByte(a + 1.402f * c);
            rgba[i + 1] = ToByte(a - 0.344136f * b - 0.714136f * c);
            rgba[i + 2] = ToByte(a + 1.772f * b);
        }
        return new DecodedImage(_width, _height, rgba);
    }

    /// <summary>
    /// Picks the covering sample without interpolation. The division must come before the
    /// multiplication by Stride to land on a whole row: at half resolution both ways, pixel (5, 3)
    /// reads column 2 of row 1.
    /// </summary>
    private byte Sample(Component c, int x, int y) => c.Plane[y * c.V / _vMax * c.Stride + x * c.H / _hMax];

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}
