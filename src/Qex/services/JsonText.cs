using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Qex;

/// <summary>The services' JSON written to text: one writer set-up for records, stored files and logs.</summary>
public static class JsonText
{
    /// <summary>Letters of every script stay readable in stored files; markup-significant characters are still escaped.</summary>
    public static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    /// <summary>What <paramref name="write"/> writes, as text.</summary>
    public static string Write(Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, Options)) write(writer);
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
