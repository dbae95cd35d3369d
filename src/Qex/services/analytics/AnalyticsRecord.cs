using System.Globalization;
using System.Text.Json;

namespace Qex;

/// <summary>
/// One event as the desktop sinks keep and send it: its time, its name and its parameters, already
/// converted (whole numbers as 32-bit integers, fractions as doubles, anything else as text of at
/// most 100 characters). It carries nothing about the child or the machine.
/// </summary>
public sealed record AnalyticsRecord(DateTime Utc, string Name, KeyValuePair<string, object>[] Parameters)
{
    /// <summary>The longest text parameter kept.</summary>
    public const int TextLimit = 100;

    /// <summary>A parameter's value as the sinks carry it: a missing value is 0, integers pass through 32 bits (too large fails), fractions are doubles, the rest trimmed text.</summary>
    public static object Convert(object? value) => value switch
    {
        null => 0,
        int i => i,
        long l => checked((int)l),
        short or byte or sbyte or ushort or uint or ulong => System.Convert.ToInt32(value, CultureInfo.InvariantCulture),
        float f => (double)f,
        double d => d,
        decimal m => (double)m,
        _ => Cut(System.Convert.ToString(value, CultureInfo.InvariantCulture)?.Trim() ?? string.Empty),
    };

    private static string Cut(string text) => text.Length <= TextLimit ? text : text[..TextLimit];

    /// <summary>Writes the record as one JSON object.</summary>
    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("time", Utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
        w.WriteString("event", Name);
        w.WriteStartObject("params");
        foreach (var (name, value) in Parameters)
        {
            switch (value)
            {
                case int i: w.WriteNumber(name, i); break;
                case double d: w.WriteNumber(name, d); break;
                default: w.WriteString(name, (string)value); break;
            }
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>The record as one line of JSON.</summary>
    public string ToJson()
    {
        return JsonText.Write(Write);
    }
}
