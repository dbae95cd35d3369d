using System.Collections.Concurrent;
using SkiaSharp;

namespace Motorix.Desktop;

/// <summary>
/// Finds typefaces by the font names scenes use. A name is looked up as a file in the bundled fonts
/// folder first ("content/Fonts/Arial.ttf"), then as a system family. The names of the runtime's
/// built-in fonts — "Arial.ttf", "Arial", "LegacyRuntime.ttf" — and an empty name mean the default
/// sans: Noto Sans when installed, else DejaVu Sans, else whatever the system offers. Characters
/// the chosen face lacks come from the system fallback for that character (Arabic, Devanagari, CJK…).
/// </summary>
public sealed class FontCatalog : IDisposable
{
    /// <summary>Families tried, in order, for the default sans.</summary>
    public static readonly string[] DefaultSansFamilies = { "Noto Sans", "DejaVu Sans", "Liberation Sans", "FreeSans" };

    private static readonly HashSet<string> s_builtInNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "", "Arial", "Arial.ttf", "LegacyRuntime", "LegacyRuntime.ttf", "sans", "sans-serif",
    };

    private readonly string? _bundledFolder;
    private readonly SKFontManager _manager = SKFontManager.Default;
    private readonly ConcurrentDictionary<(string, bool), SKTypeface> _faces = new();
    private readonly ConcurrentDictionary<(int, bool), SKTypeface?> _fallbacks = new();
    private readonly ConcurrentDictionary<(string, int, int, SKFontStyleSlant), SKTypeface> _canonical = new();

    /// <param name="bundledFolder">Folder of font files shipped with the game; may be null or missing.</param>
    public FontCatalog(string? bundledFolder = null)
    {
        _bundledFolder = bundledFolder;
    }

    /// <summary>True when <paramref name="fontName"/> is one of the names that map to the default sans.</summary>
    public static bool IsDefaultSansName(string? fontName) => s_builtInNames.Contains(fontName?.Trim() ?? "");

    /// <summary>The typeface for a scene's font name (never null).</summary>
    public SKTypeface Resolve(string? fontName, bool bold)
    {
        var name = fontName?.Trim() ?? "";
        return _faces.GetOrAdd((name, bold), static (key, self) => self.Find(key.Item1, key.Item2), this);
    }

    /// <summary>A face that has <paramref name="codepoint"/>, for text the primary face cannot show; null when no font has it.</summary>
    public SKTypeface? Fallback(int codepoint, bool bold) =>
        _fallbacks.GetOrAdd((codepoint, bold), static (key, self) =>
            self.Canonical(self._manager.MatchCharacter(null, key.Item2 ? SKFontStyle.Bold : SKFontStyle.Normal, null, key.Item1)), this);

    // Lookups per character may hand back separate objects for one face; runs are split where the
    // face changes, so every face must be one object or each letter would be shaped alone.
    private SKTypeface? Canonical(SKTypeface? face)
    {
        if (face is null) return null;
        var key = (face.FamilyName, face.FontStyle.Weight, face.FontStyle.Width, face.FontStyle.Slant);
        var kept = _canonical.GetOrAdd(key, face);
        return kept;
    }

    private SKTypeface Find(string name, bool bold)
    {
        var style = bold ? SKFontStyle.Bold : SKFontStyle.Normal;
        if (_bundledFolder is not null && name.Length > 0)
        {
            var file = Path.Combine(_bundledFolder, name);
            if (File.Exists(file) && SKTypeface.FromFile(file) is { } fromFile) return fromFile;
        }
        if (!IsDefaultSansName(name))
        {
            var family = Path.GetFileNameWithoutExtension(name);
            if (MatchExact(family, style) is { } exact) return exact;
        }
        foreach (var family in DefaultSansFamilies)
            if (MatchExact(family, style) is { } face) return face;
        return _manager.MatchFamily(null, style) ?? SKTypeface.Default;
    }

    private SKTypeface? MatchExact(string family, SKFontStyle style)
    {
        var face = _manager.MatchFamily(family, style);
        if (face is null) return null;
        // Font configuration answers every query with something; only take the family we asked for.
        if (string.Equals(face.FamilyName, family, StringComparison.OrdinalIgnoreCase)) return face;
        face.Dispose();
        return null;
    }

    public void Dispose()
    {
        foreach (var f in _faces.Values) f.Dispose();
        foreach (var f in _canonical.Values) f.Dispose();
        _faces.Clear();
        _fallbacks.Clear();
        _canonical.Clear();
    }
}
