using System.Security.Cryptography;

namespace Motorix;

/// <summary>
/// The per-installation key of the secure preferences, in its own owner-only file: <c>"MXSK"</c>, a version
/// byte, then the 32 key bytes. It is made from the system's random source on first use; there is no
/// built-in key, and the key is never logged or shown.
/// </summary>
internal static class InstallationKey
{
    private const byte Version = 1;
    private const int HeaderSize = 5;
    private static ReadOnlySpan<byte> Magic => "MXSK"u8;

    internal enum ReadResult { Loaded, Missing, Unreadable }

    internal static byte[] Create() => RandomNumberGenerator.GetBytes(SecureEntryCipher.KeySize);

    /// <summary>Reads the key; <paramref name="problem"/> says why when the file exists but cannot be used.</summary>
    internal static ReadResult TryRead(string path, out byte[]? key, out string? problem)
    {
        key = null;
        problem = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return ReadResult.Missing;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return ReadResult.Unreadable;
        }
        try
        {
            if (bytes.Length != HeaderSize + SecureEntryCipher.KeySize || !bytes.AsSpan(0, 4).SequenceEqual(Magic) || bytes[4] != Version)
            {
                problem = "not a key file of this version";
                return ReadResult.Unreadable;
            }
            key = bytes.AsSpan(HeaderSize).ToArray();
            return ReadResult.Loaded;
        }
        finally
        {
            CryptographicOperations.ZeroMemory(bytes);
        }
    }

    /// <summary>
    /// Writes the key through a temporary file renamed into place, never over an existing key file (that one
    /// may still be what older data needs). False with a reason when it could not be written.
    /// </summary>
    internal static bool TryWrite(string path, byte[] key, out string? problem)
    {
        problem = null;
        var temp = path + ".tmp";
        var bytes = new byte[HeaderSize + key.Length];
        try
        {
            Magic.CopyTo(bytes);
            bytes[4] = Version;
            key.CopyTo(bytes, HeaderSize);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var fs = OwnerOnlyFile.Create(temp))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            try { File.Delete(temp); } catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
            return false;
        }
        finally
        {
            CryptographicOperations.ZeroMemory(bytes);
        }
    }
}
