/*
 * Feeds SvgRasterizer pictures that point at outside files or a local port, or that are too big or
 * too deep, then checks pixels, warnings and opened paths. The constructor lays out the sandbox
 * and starts the listener, Sprite or the test writes the picture, and NewRasterizer connects the
 * rasteriser to the two lists that the assertions read. Two outcomes are kept apart: a bad
 * reference is dropped and the rest drawn, while a dangerous document as a whole becomes a
 * placeholder. The remaining tests hold the opposite side, that legitimate pictures come through
 * without a warning.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Motorix.Desktop;
using SkiaSharp;

namespace Motorix.Desktop.Tests.Imaging;

/// <summary>
/// Pictures written to reach outside their file. The sandbox holds a content folder and, beside it,
/// a red picture and a secret text that no sprite may read; every file the rasteriser opens goes
/// through a seam that records it, and a listener on loopback catches any connection attempt.
/// Each sprite draws an image in its left half (red if the outside file got through) and a green
/// square in its right half (the rest of the picture, which must still be drawn).
/// </summary>
public sealed class HostileSvgTests : IDisposable
{
    private readonly string _sandbox = Directory.CreateTempSubdirectory("svg-sandbox").FullName;
    private readonly string _content;
    private readonly string _sprites;
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so both lists start empty and a
    /// count of warnings covers one case only.
    /// </summary>
    private readonly List<string> _warnings = new();
    private readonly List<string> _opened = new();
    /// <summary>
    /// Port 0 lets the system choose a free port, so test runs side by side do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

    public HostileSvgTests()
    {
        _content = Directory.CreateDirectory(Path.Combine(_sandbox, "content")).FullName;
        // Three folders below the sandbox, so that ../../../outside in the hostile rows really
        // leads to the outside folder. A change of depth here would make those references miss
        // their target, and the tests would pass without trying anything.
        _sprites = Directory.CreateDirectory(Path.Combine(_content, "Sprites", "Hostile")).FullName;
        var outside = Directory.CreateDirectory(Path.Combine(_sandbox, "outside")).FullName;
        File.WriteAllBytes(Path.Combine(outside, "red.png"), Png(255, 0, 0));
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "secret");
        // The rectangle with id a is what the other.svg#a references aim at; it is red, so drawing
        // it would show in the left half.
        File.WriteAllText(Path.Combine(outside, "other.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\"><rect id=\"a\" width=\"50\" height=\"50\" fill=\"#ff0000\"/></svg>");
        // Lies inside the content folder but one level above the sprites: the permitted
        // counterpart to red.png, reached as ../blue.png.
        File.WriteAllBytes(Path.Combine(_content, "Sprites", "blue.png"), Png(0, 0, 255));
        // Must happen before a sprite is written, because the real port number is known only once
        // the listener has started.
        _listener.Start();
    }

    private int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>
    /// The path is recorded before the file is opened, so an attempt that fails is still seen.
    /// GetFullPath resolves the .. steps first; otherwise an escaping path could begin with the
    /// content folder's name and pass the prefix check.
    /// </summary>
    private SvgRasterizer NewRasterizer() => new(_warnings.Add, _content, path =>
    {
        lock (_opened) _opened.Add(Path.GetFullPath(path));
        return File.OpenRead(path);
    });

    // {out}: the outside folder; {port}: the loopback listener. Every body sits in a 100×50 picture.
    public static TheoryData<string, string, string> Hostile => new()
    {
        { "file URI", "<image x=\"0\" y=\"0\" width=\"50\" height=\"50\" href=\"file://{out}/red.png\"/>", "file://" },
        { "absolute path", "<image x=\"0\" y=\"0\" width=\"50\" height=\"50\" href=\"{out}/red.png\"/>", "red.png" },
        { "relative escape", "<image x=\"0\" y=\"0\" width=\"50\" height=\"50\" href=\"../../../outside/red.png\"/>", "../../../outside/red.png" },
        { "xlink relative escape", "<image xmlns:xlink=\"http://www.w3.org/1999/xlink\" x=\"0\" y=\"0\" width=\"50\" height=\"50\" xlink:href=\"../../../outside/red.png\"/>", "../../../outside/red.png" },
        { "http", "<image x=\"0\" y=\"0\" width=\"50\" height=\"50\" href=\"http://127.0.0.1:{port}/x.png\"/>", "http://127.0.0.1:" },
        { "use of another file", "<use href=\"../../../outside/other.svg#a\"/>", "other.svg#a" },
        { "CSS url to a file", "<rect width=\"50\" height=\"50\" style=\"fill:url(file://{out}/other.svg#a)\"/>", "other.svg#a" },
        { "CSS import", "<style>@import url(http://127.0.0.1:{port}/x.css); rect { opacity: 1 }</style>", "@import" },
        { "picture inside a data URI", "<image x=\"0\" y=\"0\" width=\"50\" height=\"50\" href=\"data:image/svg+xml,%3Csvg xmlns='http://www.w3.org/2000/svg' width='50' height='50'%3E%3Cimage width='50' height='50' href='file://{out}/red.png'/%3E%3C/svg%3E\"/>", "file://" },
        { "DOCTYPE without entities", "<image x=\"0\" y=\"0\" width=\"50\" height=\"50\" href=\"http://127.0.0.1:{port}/y.png\"/>", "DOCTYPE" },
    };

    /// <summary>
    /// Each row gives a name, which becomes the file name, the SVG body, and a piece of text that
    /// the warning must quote so that a maintainer can find the offending reference.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_reference_outside_the_content_folder_is_left_out_with_a_warning_and_the_rest_is_drawn(string name, string body, string reference)
    {
        // Only the DOCTYPE row gets a document type, whose DTD address also points at the
        // listener, so fetching either the DTD or the picture would be noticed.
        var file = Sprite(name, body, doctype: name.StartsWith("DOCTYPE", StringComparison.Ordinal));
        RgbaImage image;
        // The rasteriser is disposed before the pixels are read, so the image must not depend on
        // it.
        using (var svg = NewRasterizer()) image = svg.Rasterize(file, 100, 50);

        Assert.False(image.IsPlaceholder);
        // 25,25 is the middle of the left half, where red would mean the outside picture was
        // painted; 75,25 is the middle of the green square.
        Assert.NotEqual((255, 0, 0), Rgb(image.GetPixel(25, 25)));
        Assert.Equal((0, 255, 0, 255), Rgba(image.GetPixel(75, 25)));
        Assert.All(_opened, path => Assert.StartsWith(_content, path, StringComparison.Ordinal));
        // Pending reports a connection waiting in the queue, so nothing has to accept it for the
        // attempt to be seen.
        Assert.False(_listener.Pending(), "the picture opened a connection");
        // With a predicate, Single ignores warnings that lack the reference and demands exactly
        // one that has it.
        var warning = Assert.Single(_warnings, w => w.Contains(reference, StringComparison.Ordinal));
        Assert.Contains(Path.GetFileName(file), warning);
    }

    /// <summary>
    /// Each row goes past a limit or reads an entity from a file, and its last text must appear in
    /// the warning. In the expansion row c is ten b, each ten a, each ten letters: 10 × 10 × 10 =
    /// 1000 characters from a short document. The comment in the 4 MB row alone fills 4 MB, so the
    /// tags around it push the file over.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "entity from a file", "<!DOCTYPE svg [<!ENTITY secret SYSTEM \"file://{out}/secret.txt\">]><svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"50\"><text>&secret;</text></svg>", "secret" },
        { "entity expansion", "<!DOCTYPE svg [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\">]><svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"50\"><text>&c;</text></svg>", "'c'" },
        { "2,000 nested groups", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"50\">" + string.Concat(Enumerable.Repeat("<g>", 2000)) + "<rect width=\"9\" height=\"9\"/>" + string.Concat(Enumerable.Repeat("</g>", 2000)) + "</svg>", "256" },
        { "10,000 nested groups", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"50\">" + string.Concat(Enumerable.Repeat("<g>", 10000)) + string.Concat(Enumerable.Repeat("</g>", 10000)) + "</svg>", "256" },
        { "60,000 shapes", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"50\">" + string.Concat(Enumerable.Repeat("<rect width=\"9\" height=\"9\"/>", 60_000)) + "</svg>", "50000" },
        { "a file over 4 MB", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"50\"><!--" + new string('x', 4 * 1024 * 1024) + "--></svg>", "4 MB" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_picture_that_would_expand_read_outside_or_take_too_long_is_refused_whole_and_quickly(string name, string text, string reason)
    {
        // Spaces become hyphens and commas go, so "2,000 nested groups" is written as
        // 2000-nested-groups.svg.
        var file = Path.Combine(_sprites, name.Replace(' ', '-').Replace(",", "") + ".svg");
        File.WriteAllText(file, text.Replace("{out}", Path.Combine(_sandbox, "outside")));
        // Started after the file is written, so the two seconds cover only the rasteriser's
        // making, its drawing and its disposal.
        var watch = Stopwatch.StartNew();
        RgbaImage image;
        using (var svg = NewRasterizer()) image = svg.Rasterize(file, 100, 50);

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), $"took {watch.Elapsed}");
        Assert.True(image.IsPlaceholder);
        Assert.All(_opened, path => Assert.StartsWith(_content, path, StringComparison.Ordinal));
        // Without a predicate this demands one warning in total: a refused picture must not also
        // complain about its parts.
        var warning = Assert.Single(_warnings);
        Assert.Contains(Path.GetFileName(file), warning);
        Assert.Contains(reason, warning);
    }

    [Fact]
    public void Pictures_inside_the_content_folder_and_references_inside_the_picture_are_drawn()
    {
        // The image reference climbs from Sprites/Hostile to Sprites, which is still inside the
        // content folder, so a rule that refused every .. would fail here.
        var file = Sprite("inside", "<defs><rect id=\"g\" width=\"50\" height=\"50\" fill=\"#00ff00\"/></defs><image x=\"0\" y=\"0\" width=\"50\" height=\"50\" href=\"../blue.png\"/><use href=\"#g\" x=\"50\"/>");
        RgbaImage image;
        using (var svg = NewRasterizer()) image = svg.Rasterize(file, 100, 50);

        Assert.Equal((0, 0, 255, 255), Rgba(image.GetPixel(25, 25)));
        Assert.Equal((0, 255, 0, 255), Rgba(image.GetPixel(75, 25)));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void Nesting_just_inside_the_limit_is_drawn()
    {
        var file = Path.Combine(_sprites, "deep.svg");
        // 250 groups with the svg and rect elements make 252 levels, under the 256 that the
        // refused rows expect in their warnings. The only shape sits at the innermost level, so a
        // green pixel shows that the whole depth was drawn.
        File.WriteAllText(file, "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"50\">" + string.Concat(Enumerable.Repeat("<g>", 250))
            + "<rect width=\"100\" height=\"50\" fill=\"#00ff00\"/>" + string.Concat(Enumerable.Repeat("</g>", 250)) + "</svg>");
        RgbaImage image;
        using (var svg = NewRasterizer()) image = svg.Rasterize(file, 100, 50);

        Assert.Equal((0, 255, 0, 255), Rgba(image.GetPixel(50, 25)));
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// Each row spoils one source of the size and leaves another readable: the viewBox when the
    /// width is abc, the width and height when the viewBox is NaN.
    /// </summary>
    [Theory]
    [InlineData("width=\"abc\" height=\"50\" viewBox=\"0 0 100 50\"", "abc")]
    [InlineData("width=\"100\" height=\"50\" viewBox=\"0 0 NaN NaN\"", "NaN")]
    public void A_root_size_that_is_not_a_number_is_left_out_with_one_warning(string attributes, string value)
    {
        var file = Path.Combine(_sprites, "sized.svg");
        File.WriteAllText(file, $"<svg xmlns=\"http://www.w3.org/2000/svg\" {attributes}><rect width=\"100\" height=\"50\" fill=\"#00ff00\"/></svg>");
        RgbaImage image;
        using (var svg = NewRasterizer()) image = svg.Rasterize(file, 100, 50);

        Assert.False(image.IsPlaceholder);
        Assert.Equal((0, 255, 0, 255), Rgba(image.GetPixel(50, 25)));
        var warning = Assert.Single(_warnings);
        Assert.Contains(value, warning);
        Assert.Contains("sized.svg", warning);
    }

    [Fact]
    public void Every_shipped_sprite_passes_the_rewrite_untouched()
    {
        // Five levels up from an output folder such as tests/project/bin/configuration/framework
        // is the root that holds content.
        var content = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content"));
        var files = Directory.GetFiles(content, "*.svg", SearchOption.AllDirectories);
        // An empty list would let the loop below pass without checking a single sprite.
        Assert.NotEmpty(files);
        using var svg = new SvgRasterizer(_warnings.Add, content);
        foreach (var file in files)
            Assert.False(svg.Rasterize(file, 32, 32).IsPlaceholder, file);
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// Wraps the body in a 100×50 picture and adds the green right half after it, so the square is
    /// drawn last. {out} and {port} are filled in over the complete text, which covers the document
    /// type as well as the body.
    /// </summary>
    private string Sprite(string name, string body, bool doctype = false)
    {
        var file = Path.Combine(_sprites, name.Replace(' ', '-') + ".svg");
        var text = (doctype ? "<!DOCTYPE svg PUBLIC \"-//W3C//DTD SVG 1.1//EN\" \"http://127.0.0.1:{port}/svg11.dtd\">" : "")
            + "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"50\" viewBox=\"0 0 100 50\">" + body
            + "<rect x=\"50\" y=\"0\" width=\"50\" height=\"50\" fill=\"#00ff00\"/></svg>";
        File.WriteAllText(file, text.Replace("{out}", Path.Combine(_sandbox, "outside")).Replace("{port}", Port.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return file;
    }

    /// <summary>
    /// PNG is lossless, so the plain colour comes back exactly and the tests can compare pixels
    /// without a tolerance.
    /// </summary>
    private static byte[] Png(byte r, byte g, byte b)
    {
        using var bitmap = new SKBitmap(8, 8);
        bitmap.Erase(new SKColor(r, g, b));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// Widens the bytes to int so the tuples compare with plain number literals; alpha is left out,
    /// so full red is caught at whatever opacity.
    /// </summary>
    private static (int, int, int) Rgb((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B);

    private static (int, int, int, int) Rgba((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B, p.A);

    public void Dispose()
    {
        _listener.Stop();
        _listener.Dispose();
        // Removes the content and outside folders together, since both lie under the sandbox.
        Directory.Delete(_sandbox, true);
    }
}
