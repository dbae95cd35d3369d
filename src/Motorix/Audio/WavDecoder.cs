/*
 * Turns the bytes of a WAV file into an AudioClip of float samples, and writes float samples back
 * out as 16-bit WAV bytes. Decode walks the chunks in file order, holds the format fields in
 * locals, and at the first data chunk passes them with the sample bytes to Build, which validates
 * and converts them. The format chunk therefore has to precede the data chunk. Nothing is kept
 * between calls, and AudioClipLoader.LoadFile turns the exceptions thrown here into a warning and
 * a null clip.
 */
using System.Buffers.Binary;

namespace Motorix.Audio;

/// <summary>
/// Reads RIFF/WAVE files: integer PCM of 8, 16, 24 or 32 bits and IEEE float of 32 or 64 bits,
/// plain or in the extensible header. Unknown chunks are skipped; a data chunk cut short keeps the
/// whole frames that are there (sound editors sometimes write a wrong size).
/// </summary>
public static class WavDecoder
{
    private const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    /// <summary>Decodes a whole file; throws <see cref="InvalidDataException"/> when it is not a readable WAV.</summary>
    public static AudioClip Decode(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");

        int channels = 0, rate = 0, bits = 0;
        ushort format = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            // The size field is unsigned 32-bit, so it is held as a long and capped to the bytes
            // left before narrowing: a declared 4294967295 with 1000 bytes left gives 1000.
            int available = (int)Math.Min(size, data.Length - body);
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) throw new InvalidDataException("format chunk too short");
                var f = data.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    // The sub-format id starts at offset 24, so its first two bytes need 26. They
                    // replace the extensible marker, and Build then has only the plain format
                    // codes to tell apart.
                    if (available < 26) throw new InvalidDataException("extensible format chunk too short");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]); // first two bytes of the sub-format id
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("data before the format chunk");
                return Build(name, data.Slice(body, available), format, channels, rate, bits);
            }
            // An odd-sized chunk is followed by one pad byte: a body at 20 with size 5 puts the
            // next header at 26. The sum stays a long so that a huge size ends the walk instead of
            // overflowing.
            long next = body + size + (size & 1); // chunks are word aligned
            if (next > data.Length) break;
            pos = (int)next;
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no format chunk");
    }

    private static AudioClip Build(string name, ReadOnlySpan<byte> pcm, ushort format, int channels, int rate, int bits)
    {
        if (channels < 1 || channels > 16) throw new InvalidDataException($"unsupported channel count {channels}");
        if (rate < 1 || rate > 768_000) throw new InvalidDataException($"unsupported sample rate {rate}");
        bool isFloat = format == FormatFloat;
        if (!isFloat && format != FormatPcm) throw new InvalidDataException($"unsupported encoding {format} (only PCM and float)");
        if (isFloat ? bits is not (32 or 64) : bits is not (8 or 16 or 24 or 32))
            throw new InvalidDataException($"unsupported sample size {bits} bits");

        int bytes = bits / 8;
        // Integer division drops a partial last frame: 10 bytes of 16-bit stereo, at 4 bytes a
        // frame, give 2 frames.
        int frames = pcm.Length / (bytes * channels);
        var samples = new float[frames * channels];
        for (int i = 0, o = 0; i < samples.Length; i++, o += bytes)
        {
            var s = pcm.Slice(o, bytes);
            // Integer samples are divided by 2^(bits-1), so the lowest value maps to exactly -1.
            // 8-bit data is unsigned around 128: 0 gives -1 and 255 about 0.992. The 24-bit case
            // shifts left then right by 8 to copy bit 23 into the sign: 0x800000 becomes -8388608.
            // Float samples are not clamped.
            samples[i] = (isFloat, bits) switch
            {
                (true, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (true, _) => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
                (false, 8) => (s[0] - 128) / 128f,
                (false, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (false, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return new AudioClip(name, samples, channels, rate);
    }

    /// <summary>Writes 16-bit PCM WAV bytes (tools and tests that make sounds).</summary>
    public static byte[] Encode16(ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        int dataBytes = interleaved.Length * 2;
        // The header is 12 bytes of RIFF preamble, 24 of format chunk and 8 of data chunk header.
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b);
        // This size leaves out the first 8 bytes of the file, hence 44 - 8 = 36.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), (uint)(36 + dataBytes));
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(24), (uint)frequency);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(28), (uint)(frequency * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), (uint)dataBytes);
        for (int i = 0; i < interleaved.Length; i++)
        {
            // Clamping first keeps the scaled value within ±32767; 1.5 would otherwise give 49151,
            // beyond a short.
            var v = Math.Clamp(interleaved[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)Math.Round(v * 32767f));
        }
        return b;
    }
}
