/*
 * Turns a content path into a Sprite by measuring the picture, without decoding its pixels. Load
 * asks the ResourceStore for the file, ReadSize picks the SVG or PNG reader by extension, and
 * ReadSidecar then settles pivot and scale. The size readers work on a bare stream and report
 * failure through a false return and an error text, which Load turns into a warning. A bad picture
 * ends the load with null, whereas a bad sidecar value only falls back to its default. The loader
 * holds no state of its own beyond the log.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Xml;

namespace Motorix;

/// <summary>
/// Loads <see cref="Sprite"/>s from content pictures: an SVG's size comes from the root element's
/// width and height (or its viewBox), a PNG's from its IHDR chunk. Pixels per unit default to
/// <see cref="DefaultPixelsPerUnit"/> and the pivot to the centre; an optional sidecar
/// <c>&lt;picture&gt;.sprite.yaml</c> (<c>pivot: [0.5, 0]</c>, <c>pixelsPerUnit: 200</c>) overrides them.
/// A missing or unreadable picture loads as null with one warning.
/// </summary>
public sealed class SpriteLoader : IResourceLoader
{
    /// <summary>Picture pixels per world unit unless a sidecar says otherwise.</summary>
    public const float DefaultPixelsPerUnit = 100f;

    /// <summary>
    /// FindFile looks for these. Handles and ReadSize spell out the extensions themselves, so
    /// another format has to be added in all three places.
    /// </summary>
    private static readonly string[] Extensions = [".svg", ".png"];
    private readonly EngineLog _log;

    public SpriteLoader(EngineLog log) => _log = log;

    public Type ResourceType => typeof(Sprite);

    public bool Handles(string filePath)
    {
        var ext = Path.GetExtension(filePath);
        return ext.Equals(".svg", StringComparison.OrdinalIgnoreCase) || ext.Equals(".png", StringComparison.OrdinalIgnoreCase);
    }

    public object? Load(ResourceStore store, string path)
    {
        var file = store.FindFile(path, Extensions);
        // Handles is asked again about the file found, because ReadSize would read anything that
        // is not .svg as a PNG.
        if (file is null || !Handles(file))
        {
            _log.Warning($"Sprite '{path}' not found (looked for .svg and .png under {store.ContentRoot}).");
            return null;
        }
        var texturePath = Path.GetRelativePath(Path.GetFullPath(store.ContentRoot), file).Replace('\\', '/');
        string? error = null;
        // The lambda drops the error text, so when it yields null the file is read a second time
        // just to learn the reason for the warning. If that second read succeeds, its size is
        // used.
        var size = store.ReadOnce(file, f => ReadSize(f, out _)) ?? ReadSize(file, out error);
        if (size is null)
        {
            _log.Warning($"Sprite '{texturePath}' is unreadable: {error}");
            return null;
        }
        var (pivot, ppu) = ReadSidecar(store, file, texturePath);
        return new Sprite(texturePath, size.Value, pivot, ppu);
    }

    /// <summary>
    /// Returns the size boxed so that null can stand for failure, which is what lets Load chain its
    /// second attempt with ??.
    /// </summary>
    private static System.Runtime.CompilerServices.StrongBox<Vector2>? ReadSize(string file, out string? error)
    {
        using var stream = File.OpenRead(file);
        bool ok = Path.GetExtension(file).Equals(".svg", StringComparison.OrdinalIgnoreCase)
            ? TryReadSvgSize(stream, out var size, out error)
            : TryReadPngSize(stream, out size, out error);
        return ok ? new(size) : null;
    }

    private (Vector2 Pivot, float PixelsPerUnit) ReadSidecar(ResourceStore store, string file, string texturePath)
    {
        var pivot = new Vector2(0.5f, 0.5f);
        float ppu = DefaultPixelsPerUnit;
        // Only the last extension is replaced: hero.svg leads to hero.sprite.yaml, and a hero.png
        // beside it would share that sidecar.
        var sidecar = Path.ChangeExtension(file, ".sprite.yaml");
        if (!File.Exists(sidecar)) return (pivot, ppu);
        try
        {
            // Parsing comes before either value is assigned, so a YamlException leaves both
            // defaults in place. After a good parse the two settings are judged separately: a
            // pivot with three numbers is warned about and ignored, while a valid pixelsPerUnit
            // next to it still counts.
            var data = ResourceStore.ParseOnce(store, File.ReadAllText(sidecar), SidecarData.Read);
            if (data?.Pivot is { Length: 2 } p) pivot = new Vector2(p[0], p[1]);
            else if (data?.Pivot is not null) _log.Warning($"Sprite sidecar for '{texturePath}': pivot needs two numbers; using the centre.");
            if (data?.PixelsPerUnit is > 0 and var value) ppu = value;
            else if (data?.PixelsPerUnit is not null) _log.Warning($"Sprite sidecar for '{texturePath}': pixelsPerUnit must be positive; using {DefaultPixelsPerUnit}.");
        }
        catch (YamlDotNet.Core.YamlException e)
        {
            _log.Warning($"Sprite sidecar '{Path.GetFileName(sidecar)}' is unreadable ({e.Message}); using the defaults.");
        }
        return (pivot, ppu);
    }

    private sealed class SidecarData
    {
        public float[]? Pivot { get; set; }
        public float? PixelsPerUnit { get; set; }

        public static SidecarData? Read(string yaml)
        {
            // Without a root there is nothing to override; the caller's null checks then keep the
            // defaults without a warning.
            if (YamlShape.Root(yaml) is not { } root) return null;
            return YamlShape.Object<SidecarData>(root, "a sprite sidecar", static (data, key, value) =>
            {
                switch (key)
                {
                    case "pivot": data.Pivot = YamlShape.List(value, YamlShape.Float)?.ToArray(); return true;
                    case "pixelsPerUnit": data.PixelsPerUnit = YamlShape.NullableFloat(value); return true;
                    // False reports the key as not recognised to YamlShape.Object.
                    default: return false;
                }
            });
        }
    }

    /// <summary>The pixel size of an SVG document: width/height of the root, else the viewBox size.</summary>
    public static bool TryReadSvgSize(Stream stream, out Vector2 size, out string? error)
    {
        size = default;
        // Pictures come from content authors, not the network, but a DTD still has no business being resolved.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true };
        try
        {
            using var reader = XmlReader.Create(stream, settings);
            // MoveToContent skips the declaration, doctype and white space to reach the root's
            // start tag. Nothing after that tag is parsed, so malformed markup deeper in the
            // picture does not show up here.
            if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != "svg")
            {
                error = "the root element is not <svg>";
                return false;
            }
            var width = ParseLength(reader.GetAttribute("width"));
            var height = ParseLength(reader.GetAttribute("height"));
            var viewBox = ParseViewBox(reader.GetAttribute("viewBox"));
            if (width is null && height is null && viewBox is null)
            {
                error = "the root has neither width/height nor a viewBox";
                return false;
            }
            // A single given side keeps the viewBox's aspect.
            float w = width ?? (viewBox is { } vb1 ? (height is { } h1 && vb1.Y > 0 ? h1 * vb1.X / vb1.Y : vb1.X) : height!.Value);
            // Width 200 with no height and a viewBox of 100 by 50 gives 200 * 50 / 100 = 100.
            // Without a viewBox the missing side copies the given one, so a lone width of 64 means
            // 64 by 64. The forced width!.Value holds because the case of all three being null has
            // already returned.
            float h = height ?? (viewBox is { } vb2 ? (width is { } w2 && vb2.X > 0 ? w2 * vb2.Y / vb2.X : vb2.Y) : width!.Value);
            // Written as !(w > 0) rather than w <= 0 so that NaN is refused too.
            if (!(w > 0) || !(h > 0) || float.IsInfinity(w) || float.IsInfinity(h))
            {
                error = $"the size {w}×{h} is not positive";
                return false;
            }
            size = new Vector2(w, h);
            error = null;
            return true;
        }
        catch (XmlException e)
        {
            error = $"not well-formed XML ({e.Message})";
            return false;
        }
    }

    // Absolute CSS units at 96 pixels per inch; percentages mean "ask the viewBox".
    private static float? ParseLength(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var s = text.Trim();
        if (s.EndsWith('%')) return null;
        float scale = 1f;
        // Paired by index with the factors below, so both arrays must keep the same order. For
        // example 72pt becomes 72 * 96 / 72 = 96 pixels.
        string[] units = ["px", "pt", "pc", "mm", "cm", "in"];
        float[] factors = [1f, 96f / 72f, 16f, 96f / 25.4f, 96f / 2.54f, 96f];
        for (int i = 0; i < units.Length; i++)
        {
            if (!s.EndsWith(units[i], StringComparison.OrdinalIgnoreCase)) continue;
            s = s[..^units[i].Length].Trim();
            scale = factors[i];
            break;
        }
        // A unit not in the list, as in 2em, stays in the text and fails to parse, so the length
        // counts as absent and the viewBox can step in.
        return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v * scale : null;
    }

    /// <summary>
    /// Takes the last two of the four numbers, so "0 0 24 12" gives 24 by 12; the origin is not
    /// parsed. A size that is not positive gives null, as if there were no viewBox.
    /// </summary>
    private static Vector2? ParseViewBox(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4) return null;
        if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var w)) return null;
        if (!float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var h)) return null;
        return w > 0 && h > 0 ? new Vector2(w, h) : null;
    }

    /// <summary>The pixel size from a PNG's IHDR chunk (the signature and the chunk type are checked).</summary>
    public static bool TryReadPngSize(Stream stream, out Vector2 size, out string? error)
    {
        size = default;
        // Just enough for the 8-byte signature, the chunk's 4-byte length and 4-byte type, then
        // width and height at offsets 16 and 20.
        Span<byte> head = stackalloc byte[24];
        int read = 0;
        while (read < head.Length)
        {
            // A stream may hand over fewer bytes than asked for, so reading goes on until the
            // buffer is full or the stream ends.
            int n = stream.Read(head[read..]);
            if (n == 0) break;
            read += n;
        }
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (read < head.Length || !head[..8].SequenceEqual(signature))
        {
            error = "not a PNG file";
            return false;
        }
        if (!head.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            error = "the first chunk is not IHDR";
            return false;
        }
        uint w = BinaryPrimitives.ReadUInt32BigEndian(head.Slice(16, 4));
        uint h = BinaryPrimitives.ReadUInt32BigEndian(head.Slice(20, 4));
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue)
        {
            error = $"the size {w}×{h} is invalid";
            return false;
        }
        size = new Vector2(w, h);
        error = null;
        return true;
    }
}
