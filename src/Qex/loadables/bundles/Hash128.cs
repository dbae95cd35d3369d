using System.Globalization;
using System.Security.Cryptography;

namespace Qex;

/// <summary>
/// The version a bundle is cached under: either a plain version number (0, 0, 0, v) or the first 128
/// bits of the SHA-256 of the bundle file, which the cache then checks the file against.
/// </summary>
public readonly record struct Hash128(uint u0, uint u1, uint u2, uint u3)
{
    /// <summary>All zero: no version set.</summary>
    public bool isValid => (u0 | u1 | u2 | u3) != 0;

    /// <summary>True when this names the file's content (not a bare version number).</summary>
    public bool IsContentHash => (u0 | u1 | u2) != 0;

    /// <summary>A bare version number.</summary>
    public static Hash128 Version(uint v) => new(0, 0, 0, v);

    /// <summary>The content hash of a file's bytes.</summary>
    public static Hash128 Compute(Stream stream)
    {
        Span<byte> sha = stackalloc byte[32];
        SHA256.HashData(stream, sha);
        return FromBytes(sha);
    }

    /// <summary>The content hash of some bytes.</summary>
    public static Hash128 Compute(ReadOnlySpan<byte> data)
    {
        Span<byte> sha = stackalloc byte[32];
        SHA256.HashData(data, sha);
        return FromBytes(sha);
    }

    private static Hash128 FromBytes(ReadOnlySpan<byte> b) => new(
        System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b),
        System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b[4..]),
        System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b[8..]),
        System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b[12..]));

    /// <summary>Reads 32 hex digits; false for anything else.</summary>
    public static bool TryParse(string? text, out Hash128 hash)
    {
        hash = default;
        if (text is null || text.Length != 32) return false;
        var parts = new uint[4];
        for (int i = 0; i < 4; i++)
            if (!uint.TryParse(text.AsSpan(i * 8, 8), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out parts[i])) return false;
        hash = new Hash128(parts[0], parts[1], parts[2], parts[3]);
        return true;
    }

    /// <summary>32 lower-case hex digits.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{u0:x8}{u1:x8}{u2:x8}{u3:x8}");
}
