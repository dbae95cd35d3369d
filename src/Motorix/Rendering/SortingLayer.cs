using System.ComponentModel;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Motorix;

/// <summary>
/// A sorting layer, named ("Overlay") or given by its position in the layer table (3). Authored
/// data may use either form; <c>default</c> is the "Default" layer. Readers of authored fields can
/// convert from text through <see cref="IParsable{TSelf}"/> or the type converter.
/// </summary>
[TypeConverter(typeof(SortingLayerConverter))]
public readonly struct SortingLayer : IEquatable<SortingLayer>, IParsable<SortingLayer>
{
    private readonly string? _name;
    // Stored one up so that default(SortingLayer) means the named Default layer, not index 0.
    private readonly int _indexPlusOne;

    /// <summary>A layer by name.</summary>
    public SortingLayer(string name)
    {
        _name = string.IsNullOrWhiteSpace(name) ? null : name.Trim();
        _indexPlusOne = 0;
    }

    /// <summary>A layer by its position in the table.</summary>
    public SortingLayer(int index)
    {
        _name = null;
        _indexPlusOne = index + 1;
    }

    /// <summary>The "Default" layer.</summary>
    public static SortingLayer Default => default;

    /// <summary>The layer's name, or null when it was given by index.</summary>
    public string? Name => _indexPlusOne != 0 ? null : _name ?? SortingLayerTable.DefaultLayerName;

    /// <summary>The layer's index when it was given by index.</summary>
    public int? Index => _indexPlusOne != 0 ? _indexPlusOne - 1 : null;

    public static implicit operator SortingLayer(string name) => new(name);

    public static implicit operator SortingLayer(int index) => new(index);

    /// <summary>"Overlay" or "3".</summary>
    public static SortingLayer Parse(string s, IFormatProvider? provider = null) =>
        TryParse(s, provider, out var layer) ? layer : throw new FormatException($"'{s}' is not a sorting layer.");

    /// <inheritdoc cref="Parse"/>
    public static bool TryParse([NotNullWhen(true)] string? s, IFormatProvider? provider, out SortingLayer result)
    {
        result = default;
        if (s is null) return false;
        var text = s.Trim();
        if (text.Length == 0) return true;
        result = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) ? new SortingLayer(index) : new SortingLayer(text);
        return true;
    }

    public bool Equals(SortingLayer other) => _indexPlusOne == other._indexPlusOne && string.Equals(Name, other.Name, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is SortingLayer other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_indexPlusOne, Name);

    public static bool operator ==(SortingLayer a, SortingLayer b) => a.Equals(b);

    public static bool operator !=(SortingLayer a, SortingLayer b) => !a.Equals(b);

    public override string ToString() => Name ?? Index!.Value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Converts "Overlay", "3" and whole numbers to <see cref="SortingLayer"/>.</summary>
public sealed class SortingLayerConverter : TypeConverter
{
    public override bool CanConvertFrom(ITypeDescriptorContext? context, Type sourceType) =>
        sourceType == typeof(string) || sourceType == typeof(int) || sourceType == typeof(long) || base.CanConvertFrom(context, sourceType);

    public override object? ConvertFrom(ITypeDescriptorContext? context, CultureInfo? culture, object value) => value switch
    {
        string s => SortingLayer.Parse(s, culture),
        int i => new SortingLayer(i),
        long l => new SortingLayer(checked((int)l)),
        _ => base.ConvertFrom(context, culture, value),
    };
}

/// <summary>
/// The ordered sorting layers: a layer earlier in the table draws under every later one.
/// An unknown layer name sorts as "Default" and is reported once.
/// </summary>
public sealed class SortingLayerTable
{
    /// <summary>Name of the layer that unnamed renderers use.</summary>
    public const string DefaultLayerName = "Default";

    private readonly List<string> _names = new();
    private readonly Dictionary<string, int> _ranks = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly EngineLog? _log;

    internal SortingLayerTable(EngineLog? log)
    {
        _log = log;
        SetLayers("Background", DefaultLayerName, "Foreground", "Overlay");
    }

    /// <summary>The layer names in drawing order.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>Replaces the table. "Default" is added at the front when missing, since unnamed renderers need it.</summary>
    public void SetLayers(params string[] names)
    {
        _names.Clear();
        _ranks.Clear();
        _reported.Clear();
        foreach (var raw in names)
        {
            var name = raw?.Trim();
            if (string.IsNullOrEmpty(name) || _ranks.ContainsKey(name)) continue;
            _ranks[name] = _names.Count;
            _names.Add(name);
        }
        if (!_ranks.ContainsKey(DefaultLayerName))
        {
            _names.Insert(0, DefaultLayerName);
            for (int i = 0; i < _names.Count; i++) _ranks[_names[i]] = i;
        }
    }

    /// <summary>Adds a layer on top of the existing ones (no-op when it exists); returns its index.</summary>
    public int Add(string name)
    {
        if (_ranks.TryGetValue(name, out var existing)) return existing;
        _ranks[name] = _names.Count;
        _names.Add(name);
        return _names.Count - 1;
    }

    /// <summary>True when the table holds a layer of that name.</summary>
    public bool Contains(string name) => _ranks.ContainsKey(name);

    /// <summary>The drawing rank of a layer: its table position (an index is used as given).</summary>
    public int Rank(SortingLayer layer)
    {
        if (layer.Index is { } index) return index;
        var name = layer.Name!;
        if (_ranks.TryGetValue(name, out var rank)) return rank;
        if (_reported.Add(name))
            _log?.Warning($"Sorting layer '{name}' is not in the layer table ({string.Join(", ", _names)}); it draws as '{DefaultLayerName}'.");
        return _ranks[DefaultLayerName];
    }
}
