/*
 * Draws small SVG files with one SvgRasterizer per test and checks size, colour, placeholders and
 * behaviour under threads. Write puts a picture in a temporary folder, the rasteriser draws it,
 * and warnings gather in a list whose count the tests check. The threaded tests share the single
 * rasteriser on purpose, since drawing, first loading and disposal may overlap there.
 */
using Motorix.Desktop;

namespace Motorix.Desktop.Tests.Imaging;

public sealed class SvgRasterizerTests : IDisposable
{
    // A red disc on a transparent 100×50 canvas, with a blue square in the right half.
    private const string Fixture = """
        <svg xmlns="http://www.w3.org/2000/svg" width="100" height="50" viewBox="0 0 100 50">
          <circle cx="25" cy="25" r="20" fill="#ff0000"/>
          <rect x="60" y="10" width="30" height="30" fill="#0000ff"/>
        </svg>
        """;

    private readonly string _dir = Directory.CreateTempSubdirectory("svgtests").FullName;
    private readonly List<string> _warnings = new();
    private readonly SvgRasterizer _svg;

    public SvgRasterizerTests()
    {
        _svg = new SvgRasterizer(_warnings.Add);
    }

    private string Write(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Draws_the_picture_scaled_to_the_requested_pixels()
    {
        var file = Write("shapes.svg", Fixture);
        // Twice the declared size, so coordinates double: the disc's centre moves from 25,25 to
        // 50,50 and the square's from 75,25 to 150,50.
        var image = _svg.Rasterize(file, 200, 100);

        Assert.Equal((200, 100), (image.Width, image.Height));
        Assert.False(image.IsPlaceholder);
        Assert.Equal((255, 0, 0, 255), ToInts(image.GetPixel(50, 50)));    // disc centre
        Assert.Equal((0, 0, 255, 255), ToInts(image.GetPixel(150, 50)));   // square centre
        Assert.Equal(0, image.GetPixel(2, 2).A);                            // outside both
        Assert.Empty(_warnings);
    }

    [Fact]
    public void Edge_pixels_keep_their_full_colour_with_partial_alpha()
    {
        var file = Write("shapes.svg", Fixture);
        var image = _svg.Rasterize(file, 100, 50);
        bool sawEdge = false;
        // Stops at 50 to keep the blue square, which starts at 60, out of the check.
        for (int x = 0; x < 50; x++)
        {
            var p = image.GetPixel(x, 10); // a chord whose ends fall inside pixels
            // Row 10 is sampled at y = 10.5, 14.5 above the centre, so the chord runs from about
            // 11.2 to 38.8 and pixels 11 and 38 are partly covered. Nearly clear pixels are
            // skipped, as 8-bit rounding spoils their colour.
            if (p.A is > 20 and < 235)
            {
                sawEdge = true;
                Assert.True(p.R > 240 && p.G < 10, $"edge pixel {x} is {p}: colour was left premultiplied");
            }
        }
        // Without a partly covered pixel the loop would have checked nothing.
        Assert.True(sawEdge);
    }

    [Fact]
    public void Bucket_sizes_follow_the_pictures_proportions()
    {
        var file = Write("shapes.svg", Fixture);
        Assert.Equal((100f, 50f), _svg.IntrinsicSize(file));
        // The bucket size is the longer side here: 100×50 scaled by 0.8 gives 80×40.
        var image = _svg.RasterizeBucket(file, 80);
        Assert.Equal((80, 40), (image.Width, image.Height));
    }

    [Theory]
    [InlineData("missing.svg", null)]
    [InlineData("broken.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\"><circle")]
    [InlineData("empty.svg", "")]
    [InlineData("nonsense.svg", "this is not xml at all")]
    public void A_bad_file_gives_one_warning_and_a_visible_placeholder(string name, string? content)
    {
        // Null content means the file is never written, which makes the missing-file case.
        var file = content is null ? Path.Combine(_dir, name) : Write(name, content);

        var first = _svg.Rasterize(file, 64, 64);
        // A second call at another size must not warn again: the one warning belongs to the file,
        // not to the call.
        var second = _svg.Rasterize(file, 32, 32);

        Assert.True(first.IsPlaceholder);
        Assert.True(second.IsPlaceholder);
        // More than 2048 of the 4096 pixels must be opaque, so the placeholder cannot be
        // overlooked on screen.
        Assert.True(first.CountOpaque() > 64 * 64 / 2);
        Assert.Equal(0, first.GetPixel(0, 0).A); // rounded corner
        var warning = Assert.Single(_warnings);
        Assert.Contains(name, warning);
    }

    [Fact]
    public void Rasterising_from_several_threads_at_once_gives_identical_pixels()
    {
        var file = Write("shapes.svg", Fixture);
        // Drawn alone first, as the measure for the eight parallel drawings; each of those writes
        // only its own slot, so the array needs no lock.
        var reference = _svg.Rasterize(file, 120, 60).Pixels.ToArray();
        var results = new byte[8][];
        Parallel.For(0, results.Length, i => results[i] = _svg.Rasterize(file, 120, 60).Pixels.ToArray());
        foreach (var r in results) Assert.Equal(reference, r);
    }

    [Fact]
    public async Task Disposing_waits_for_drawings_in_flight_and_later_calls_get_the_placeholder()
    {
        // Many shapes so each drawing takes a while: freeing the picture under one of them crashed the process.
        var shapes = string.Concat(Enumerable.Range(0, 400).Select(i => $"<circle cx=\"{i % 100}\" cy=\"{i % 50}\" r=\"{5 + i % 20}\" fill=\"#ff0000\" opacity=\"0.5\"/>"));
        var file = Write("busy.svg", $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"50\">{shapes}</svg>");
        // Has the file read before the tasks start, so that their time goes into drawing and
        // Dispose meets them there.
        _svg.IntrinsicSize(file);
        // Nine parties: eight drawings and this thread. LongRunning gives each drawing its own
        // thread, so none waits for a pool thread while the others block at the barrier.
        using var start = new Barrier(9);
        var drawings = Enumerable.Range(0, 8).Select(_ => Task.Factory.StartNew(() =>
        {
            start.SignalAndWait();
            return _svg.Rasterize(file, 1600, 800);
        }, TaskCreationOptions.LongRunning)).ToArray();
        start.SignalAndWait();
        // Gives the drawings a moment to get under way, so that Dispose overlaps with them.
        Thread.Sleep(5);
        _svg.Dispose();

        // Only the size is checked, because a drawing that loses the race with Dispose may return
        // a placeholder of the requested size.
        Assert.All(await Task.WhenAll(drawings), image => Assert.Equal((1600, 800), (image.Width, image.Height)));
        Assert.True(_svg.Rasterize(file, 10, 10).IsPlaceholder);
    }

    [Fact]
    public void A_picture_declaring_a_giant_size_is_drawn_clamped_with_a_warning()
    {
        var file = Write("giant.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"200000\" height=\"200000\"><rect width=\"200000\" height=\"200000\" fill=\"#00ff00\"/></svg>");
        var image = _svg.RasterizeBucket(file, 256);

        Assert.True(image.Width <= SvgRasterizer.MaxSide && image.Height <= SvgRasterizer.MaxSide);
        // The centre is taken from the image's actual size, as the clamp decides that and not the
        // 200000 in the file.
        Assert.Equal((0, 255, 0, 255), ToInts(image.GetPixel(image.Width / 2, image.Height / 2)));
        Assert.Contains(_warnings, w => w.Contains("giant.svg", StringComparison.Ordinal) && w.Contains("200000", StringComparison.Ordinal));
    }

    [Fact]
    public void Different_files_parse_on_several_threads_at_once_each_into_its_own_picture()
    {
        // Cold files only: every thread parses, none finds the picture made by another.
        var files = Enumerable.Range(0, 24).Select(i => Write($"disc{i}.svg",
            $"""<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><rect width="10" height="10" fill="#{i * 10:x2}0000"/></svg>""")).ToArray();
        var reds = new int[files.Length];
        // File i has a red of i × 10, from 0 to 230, so a picture handed to the wrong file would
        // show as a wrong number in that slot.
        Parallel.For(0, files.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => reds[i] = _svg.Rasterize(files[i], 4, 4).GetPixel(2, 2).R);

        Assert.Equal(Enumerable.Range(0, files.Length).Select(i => i * 10), reds);
        Assert.Empty(_warnings);
    }

    [Fact]
    public void A_broken_file_asked_for_by_several_threads_at_once_warns_once()
    {
        var file = Write("broken.svg", "<svg");
        // The eight calls race to load the same broken file, and the failure must be reported by
        // one of them only.
        Parallel.For(0, 8, _ => Assert.True(_svg.Rasterize(file, 8, 8).IsPlaceholder));

        Assert.Single(_warnings);
    }

    private static (int, int, int, int) ToInts((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B, p.A);

    public void Dispose()
    {
        // The test for drawings in flight has already disposed the rasteriser, so its Dispose has
        // to bear a second call.
        _svg.Dispose();
        Directory.Delete(_dir, true);
    }
}
