using System.Globalization;
using System.Text.Json;
using System.Xml;

namespace Qex;

/// <summary>One localized text: its key and the text in one language.</summary>
public sealed class LocalTextData
{
    public string key = string.Empty;
    public string text = string.Empty;

    public LocalTextData() { }

    public LocalTextData(string key, string text)
    {
        this.key = key;
        this.text = text;
    }
}

/// <summary>The loaded texts of one language, in file order.</summary>
public sealed class LocalizationText
{
    /// <summary>The text given when nothing better exists.</summary>
    public const string empty = "####";

    public Languages.Language loaded_lang;
    public LocalTextData[] data = [];
    private Dictionary<string, string>? _index;

    /// <summary>Keys that more than one entry carries, in file order (the first entry's text is the one used).</summary>
    public IReadOnlyList<string> RepeatedKeys()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var repeated = new List<string>();
        foreach (var entry in data)
            if (entry is not null && !string.IsNullOrEmpty(entry.key) && !seen.Add(entry.key) && !repeated.Contains(entry.key)) repeated.Add(entry.key);
        return repeated;
    }

    /// <summary>The text of the first entry with exactly this key; else <paramref name="defVal"/>, else "####" with an error.</summary>
    public string this[string key, string? defVal]
    {
        get
        {
            if (TryGet(key, out var text)) return text;
            if (!string.IsNullOrEmpty(defVal)) return defVal;
            QexDebug.Localization.Error("Text with key '" + key + "'  does not exist .");
            return empty;
        }
    }

    /// <summary>The text of the first entry with exactly this key.</summary>
    public bool TryGet(string? key, out string text)
    {
        text = string.Empty;
        if (key is null) return false;
        if (_index is null)
        {
            _index = new Dictionary<string, string>(data.Length, StringComparer.Ordinal);
            foreach (var entry in data)
                if (entry is not null && !string.IsNullOrEmpty(entry.key)) _index.TryAdd(entry.key, entry.text ?? string.Empty);
        }
        if (!_index.TryGetValue(key, out var found)) return false;
        text = found;
        return true;
    }

    /// <summary>
    /// Reads texts in <paramref name="format"/>. False, with <paramref name="error"/> saying what and
    /// where, when the content does not parse; an XML document without a record parses to none.
    /// </summary>
    public static bool TryParse(string? content, TextFormat format, out LocalizationText? result, string lang_key, out string error)
    {
        result = null;
        error = string.Empty;
        if (content is null) { error = "no content"; return false; }
        try
        {
            switch (format)
            {
                case TextFormat.JsonSingleRoot or TextFormat.JsonSeveralRoot:
                    result = ParseJson(content);
                    return true;
                case TextFormat.XmlSingleRoot or TextFormat.XmlSeveralRoot:
                    result = ParseXml(content);
                    return true;
                case TextFormat.Obsolete:
                    result = ParseCsv(content, lang_key);
                    if (result is null) error = "no column named " + lang_key;
                    return result is not null;
                default:
                    error = "text format " + format + " reads nothing";
                    return false;
            }
        }
        catch (JsonException e)
        {
            error = e.Message;
            result = null;
            return false;
        }
        catch (XmlException e)
        {
            error = e.Message;
            result = null;
            return false;
        }
        catch (FormatException e)
        {
            error = e.Message;
            result = null;
            return false;
        }
        catch (InvalidOperationException e)
        {
            // A string the JSON reader cannot turn into text (a lone surrogate escape).
            error = e.Message;
            result = null;
            return false;
        }
    }

    /// <inheritdoc cref="TryParse(string, TextFormat, out LocalizationText, string, out string)"/>
    public static bool TryParse(string? content, TextFormat format, out LocalizationText? result, string lang_key) =>
        TryParse(content, format, out result, lang_key, out _);

    // { "data": [ { "key": "...", "text": "..." } ] }; every entry must carry both texts.
    private static LocalizationText ParseJson(string content)
    {
        using var doc = JsonDocument.Parse(content, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Array)
            throw new FormatException("expected an object with a \"data\" array");
        var entries = new List<LocalTextData>(data.GetArrayLength());
        int index = 0;
        foreach (var item in data.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object
                || !item.TryGetProperty("key", out var k) || k.ValueKind != JsonValueKind.String
                || !item.TryGetProperty("text", out var t) || t.ValueKind != JsonValueKind.String)
                throw new FormatException("entry " + index + " needs the texts \"key\" and \"text\"");
            entries.Add(new LocalTextData(k.GetString()!, t.GetString()!));
            index++;
        }
        return new LocalizationText { data = entries.ToArray() };
    }

    // <LocalizationText><data><LocalTextData><key/><text/></LocalTextData>...</data></LocalizationText>.
    // Document type declarations are refused: a text file never needs one, and entities could make it huge.
    private static LocalizationText? ParseXml(string content)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
        using var reader = XmlReader.Create(new StringReader(content), settings);
        var doc = new XmlDocument { XmlResolver = null };
        doc.Load(reader);
        var root = doc.DocumentElement;
        if (root is null) return null;
        if (root.Name != "LocalizationText") throw new FormatException("the root element must be LocalizationText, not " + root.Name);
        var entries = new List<LocalTextData>();
        foreach (XmlNode node in root.SelectNodes("data/LocalTextData")!)
        {
            var key = node["key"]?.InnerText ?? node.Attributes?["key"]?.Value;
            var text = node["text"]?.InnerText ?? node.Attributes?["text"]?.Value;
            if (key is null || text is null) throw new FormatException("an entry needs a key and a text");
            entries.Add(new LocalTextData(key, text));
        }
        return new LocalizationText { data = entries.ToArray() };
    }

    private static LocalizationText? ParseCsv(string content, string lang_key)
    {
        var rows = CSVReader.Read(content);
        if (rows.Count == 0 || !rows[0].ContainsKey(lang_key)) return null;
        var entries = new List<LocalTextData>(rows.Count);
        foreach (var row in rows)
        {
            if (!row.TryGetValue("Keys", out var key) || !row.TryGetValue(lang_key, out var text)) continue;
            entries.Add(new LocalTextData(Cell(key).Trim(' '), Cell(text).Trim(' ')));
        }
        return new LocalizationText { data = entries.ToArray() };
    }

    private static string Cell(object value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;
}

/// <summary>Reads a CSV table: one map from column name to cell per line after the header.</summary>
public static class CSVReader
{

    /// <summary>Cells become integers or floats when they parse as one; quotes around cells and every backslash are dropped.</summary>
    public static List<Dictionary<string, object>> Read(string data)
    {
        var list = new List<Dictionary<string, object>>();
        var lines = data.Split(["\r\n", "\n\r", "\n", "\r"], StringSplitOptions.None);
        if (lines.Length <= 1) return list;
        var header = SplitLine(lines[0]);
        for (int i = 1; i < lines.Length; i++)
        {
            var cells = SplitLine(lines[i]);
            if (cells.Count == 0 || cells[0].Length == 0) continue;
            var row = new Dictionary<string, object>(StringComparer.Ordinal);
            for (int c = 0; c < header.Count && c < cells.Count; c++)
            {
                var cell = cells[c].Trim('"').Replace("\\", string.Empty, StringComparison.Ordinal);
                if (int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) row[header[c]] = n;
                else if (float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) row[header[c]] = f;
                else row[header[c]] = cell;
            }
            list.Add(row);
        }
        return list;
    }

    // Splits at commas outside double quotes.
    private static List<string> SplitLine(string line)
    {
        var cells = new List<string>();
        bool quoted = false;
        int start = 0;
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '"') quoted = !quoted;
            else if (line[i] == ',' && !quoted)
            {
                cells.Add(line[start..i]);
                start = i + 1;
            }
        }
        cells.Add(line[start..]);
        if (cells.Count == 1 && cells[0].Length == 0) cells.Clear();
        return cells;
    }
}
