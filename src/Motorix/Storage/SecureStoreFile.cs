using System.Buffers.Binary;

namespace Motorix;

/// <summary>
/// The byte layout of the secure preferences file, little-endian throughout:
/// <c>"MXSP"</c>, format version (1 byte), entry count (int32), then per entry the name length in UTF-16
/// code units (int32), the name as UTF-16 code units, the sealed length (int32) and the sealed bytes
/// (see <see cref="SecureEntryCipher"/>). The file ends right after the last entry, so a cut anywhere,
/// even on an entry boundary, is caught here; whether an entry is genuine is the cipher's question.
/// </summary>
internal static class SecureStoreFile
{
    internal const byte Version = 1;
    private const int HeaderSize = 4 + 1 + 4;
    private const int MinEntrySize = 4 + 4 + SecureEntryCipher.Overhead;

    private static ReadOnlySpan<byte> Magic => "MXSP"u8;

    /// <summary>One stored entry: its name (as stored, bool suffix included) and its sealed value.</summary>
    internal readonly record struct Entry(string Name, byte[] Sealed);

    internal static byte[] Write(IReadOnlyList<Entry> entries)
    {
        long size = HeaderSize;
        foreach (var e in entries) size += 8 + 2L * e.Name.Length + e.Sealed.Length;
        var bytes = new byte[size];
        var span = bytes.AsSpan();
        Magic.CopyTo(span);
        span[4] = Version;
        BinaryPrimitives.WriteInt32LittleEndian(span[5..], entries.Count);
        int at = HeaderSize;
        foreach (var e in entries)
        {
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], e.Name.Length);
            at += 4;
            foreach (var c in e.Name)
            {
                BinaryPrimitives.WriteUInt16LittleEndian(span[at..], c);
                at += 2;
            }
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], e.Sealed.Length);
            at += 4;
            e.Sealed.CopyTo(span[at..]);
            at += e.Sealed.Length;
        }
        return bytes;
    }

    /// <summary>The entries of a well-formed file.</summary>
    /// <exception cref="FormatException">The bytes are not a whole file of this format.</exception>
    internal static List<Entry> Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < HeaderSize || !bytes[..4].SequenceEqual(Magic)) throw new FormatException("not a secure preferences file");
        if (bytes[4] != Version) throw new FormatException($"unknown format version {bytes[4]}");
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes[5..]);
        if (count < 0 || count > (bytes.Length - HeaderSize) / MinEntrySize) throw new FormatException("the entry count does not fit the file");

        var entries = new List<Entry>(count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int at = HeaderSize;
        for (int n = 0; n < count; n++)
        {
            int nameLength = ReadLength(bytes, ref at, 2, "name");
            var name = string.Create(nameLength, bytes.Slice(at, nameLength * 2), static (chars, raw) =>
            {
                for (int i = 0; i < chars.Length; i++) chars[i] = (char)BinaryPrimitives.ReadUInt16LittleEndian(raw[(2 * i)..]);
            });
            at += nameLength * 2;
            int sealedLength = ReadLength(bytes, ref at, 1, "entry");
            if (sealedLength < SecureEntryCipher.Overhead) throw new FormatException($"entry {n + 1} is too short");
            var sealedBytes = bytes.Slice(at, sealedLength).ToArray();
            at += sealedLength;
            if (!seen.Add(name)) throw new FormatException($"entry {n + 1} repeats a name");
            entries.Add(new Entry(name, sealedBytes));
        }
        if (at != bytes.Length) throw new FormatException("unexpected bytes after the last entry");
        return entries;
    }

    private static int ReadLength(ReadOnlySpan<byte> bytes, ref int at, int unitSize, string what)
    {
        if (bytes.Length - at < 4) throw new FormatException($"the file ends inside an {what} length");
        int length = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]);
        at += 4;
        if (length < 0 || (long)length * unitSize > bytes.Length - at) throw new FormatException($"an {what} runs past the end of the file");
        return length;
    }
}
