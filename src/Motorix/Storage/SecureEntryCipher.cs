using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Motorix;

/// <summary>
/// Seals one value with AES-256-GCM: <c>nonce (12, random per write) | ciphertext | tag (16)</c>. The
/// plaintext is a type byte then the value's bytes (int and float as 4 little-endian bytes, the float's
/// exact bits; string as UTF-16 code units, so any string comes back unchanged; bool as one byte). The
/// associated data is a format label plus the entry's stored name, so an entry copied under another name
/// fails to open just like an edited one.
/// </summary>
internal static class SecureEntryCipher
{
    internal const int KeySize = 32;
    internal const int NonceSize = 12;
    internal const int TagSize = 16;
    internal const int Overhead = NonceSize + TagSize;

    private const byte TypeInt = 1, TypeFloat = 2, TypeString = 3, TypeBool = 4;

    private static ReadOnlySpan<byte> Label => "Motorix secure preferences 1\0"u8;

    internal static byte[] Seal(AesGcm aes, string name, object value)
    {
        var plain = Encode(value);
        var sealedBytes = new byte[Overhead + plain.Length];
        var nonce = sealedBytes.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        aes.Encrypt(nonce, plain, sealedBytes.AsSpan(NonceSize, plain.Length), sealedBytes.AsSpan(NonceSize + plain.Length), AssociatedData(name));
        CryptographicOperations.ZeroMemory(plain);
        return sealedBytes;
    }

    /// <summary>The value, or null when the entry is not genuine (edited, cut, sealed under another name or key).</summary>
    internal static object? Open(AesGcm aes, string name, byte[] sealedBytes)
    {
        if (sealedBytes.Length < Overhead) return null;
        var plain = new byte[sealedBytes.Length - Overhead];
        try
        {
            aes.Decrypt(sealedBytes.AsSpan(0, NonceSize), sealedBytes.AsSpan(NonceSize, plain.Length),
                sealedBytes.AsSpan(NonceSize + plain.Length), plain, AssociatedData(name));
            return Decode(plain);
        }
        catch (CryptographicException)
        {
            return null;
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plain);
        }
    }

    private static byte[] AssociatedData(string name)
    {
        var data = new byte[Label.Length + 2 * name.Length];
        Label.CopyTo(data);
        for (int i = 0; i < name.Length; i++) BinaryPrimitives.WriteUInt16LittleEndian(data.AsSpan(Label.Length + 2 * i), name[i]);
        return data;
    }

    private static byte[] Encode(object value)
    {
        switch (value)
        {
            case int i:
            {
                var b = new byte[5];
                b[0] = TypeInt;
                BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(1), i);
                return b;
            }
            case float f:
            {
                var b = new byte[5];
                b[0] = TypeFloat;
                BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(1), BitConverter.SingleToInt32Bits(f));
                return b;
            }
            case string s:
            {
                var b = new byte[1 + 2 * s.Length];
                b[0] = TypeString;
                for (int i = 0; i < s.Length; i++) BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(1 + 2 * i), s[i]);
                return b;
            }
            case bool flag:
                return [TypeBool, flag ? (byte)1 : (byte)0];
            default:
                throw new ArgumentException($"unsupported value type {value.GetType().Name}", nameof(value));
        }
    }

    // A genuine entry with a shape this version does not know is treated as not genuine: nothing is guessed.
    private static object? Decode(ReadOnlySpan<byte> plain)
    {
        if (plain.IsEmpty) return null;
        var body = plain[1..];
        switch (plain[0])
        {
            case TypeInt when body.Length == 4:
                return BinaryPrimitives.ReadInt32LittleEndian(body);
            case TypeFloat when body.Length == 4:
                return BitConverter.Int32BitsToSingle(BinaryPrimitives.ReadInt32LittleEndian(body));
            case TypeString when body.Length % 2 == 0:
                return string.Create(body.Length / 2, body, static (chars, raw) =>
                {
                    for (int i = 0; i < chars.Length; i++) chars[i] = (char)BinaryPrimitives.ReadUInt16LittleEndian(raw[(2 * i)..]);
                });
            case TypeBool when body.Length == 1 && body[0] <= 1:
                return body[0] == 1;
            default:
                return null;
        }
    }
}
