/*
 * Checks how the resource store turns files in a temporary content folder into text and data
 * assets, and how it reports files it cannot use. The constructor writes the sample files and then
 * starts the host on that folder; the tests load through Store. One test writes its file later,
 * with the host already running. Bad data ends in a null or a skipped field plus a logged warning,
 * not in an exception.
 */
namespace Motorix.Tests.Content;

public sealed class ResourceLoaderTests : IDisposable
{
    private readonly TempContent _content = new();
    private readonly HeadlessHost _host;

    public ResourceLoaderTests()
    {
        _content.Write("texts/hello.txt", "hello");
        _content.Write("texts/table.csv", "a,b\n1,2\n");
        _content.Write("texts/config.json", "{ \"x\": 1 }");
        _content.Write("data/plain.yaml", "volume: 0.25\nnames: [ann, bob]\nmood: sleepy\ncredits: texts/hello\n");
        _content.Write("data/loud.yaml", "type: LoudProbeSettings\nboost: 2\n");
        _content.Write("data/stranger.yaml", "type: ContentProbe\n");
        _content.Write("data/broken.yaml", "volume: [1,\n");
        _host = _content.Host();
    }

    public void Dispose()
    {
        // The host goes first, because it was started on the folder that the next line disposes
        // of.
        _host.Dispose();
        _content.Dispose();
    }

    private ResourceStore Store => _host.Engine.Resources;

    [Fact]
    public void Text_assets_load_by_path_without_extension_and_whole_folders()
    {
        Assert.Equal("hello", Store.Load<TextAsset>("texts/hello")!.Text);
        Assert.Equal("{ \"x\": 1 }", Store.Load<TextAsset>("texts/config")!.Text);
        Assert.Equal("a,b\n1,2\n", Store.Load<TextAsset>("texts/table.csv")!.Text);
        Assert.Equal(new[] { "config", "hello", "table" }, Store.LoadAll<TextAsset>("texts").Select(t => t.Name));
    }

    [Fact]
    public void Data_assets_load_by_field_name_through_a_typed_loader_or_the_type_key()
    {
        // plain.yaml has no type key, so the requested type has to supply the class; a DataAsset
        // request for the same file fails, as Failures shows.
        DataAsset.RegisterLoader<ProbeSettings>(Store);
        var plain = Store.Load<ProbeSettings>("data/plain")!;
        Assert.Equal((0.25f, ProbeMood.Sleepy, "plain", true), (plain.Volume, plain.Mood, plain.Name, plain.Loaded));
        Assert.Equal(new[] { "ann", "bob" }, plain.Names);
        Assert.Equal("hello", plain.Credits?.Text);

        // The file may name a subclass; the base loader needs that name.
        var loud = Assert.IsType<LoudProbeSettings>(Store.Load<ProbeSettings>("data/loud"));
        // loud.yaml sets boost alone, so Volume 1 is the class's own default.
        Assert.Equal((2f, 1f), (loud.Boost, loud.Volume));
        Assert.IsType<LoudProbeSettings>(Store.Load<DataAsset>("data/loud"));
    }

    /// <summary>
    /// A null warning means the load must stay silent: an absent file is an ordinary null, a
    /// present but unusable one is logged.
    /// </summary>
    public static TheoryData<string, string?> Failures => new()
    {
        { "data/nothing", null },
        { "data/plain", "add 'type: ClassName'" },
        { "data/stranger", "'ContentProbe' is not a DataAsset" },
        { "data/broken", "data/broken.yaml: not valid YAML" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Missing_or_broken_data_is_null_with_a_warning_naming_the_file(string path, string? warning)
    {
        Assert.Null(Store.Load<DataAsset>(path));
        if (warning is null) Assert.Equal(0, _host.Engine.Log.WarningCount);
        else Assert.True(_host.Engine.Log.Contains(LogKind.Warning, warning), string.Join("\n", _host.LogEntries.Select(e => e.Message)));
    }

    [Theory]
    [InlineData("volum: 1", "field 'volum': ProbeSettings has no field 'volum'")]
    [InlineData("volume: loud", "field 'volume'")]
    [InlineData("mood: [1, 2]", "field 'mood'")]
    public void One_bad_field_costs_only_that_field_with_a_warning_naming_it(string bad, string warning)
    {
        // The bad line sits between two good fields, so reading must go on past it; stopping there
        // would leave Credits null.
        _content.Write("data/mixed.yaml", $"type: ProbeSettings\nnames: [ann]\n{bad}\ncredits: texts/hello\n");
        var mixed = Store.Load<DataAsset>("data/mixed") as ProbeSettings;
        Assert.NotNull(mixed);
        Assert.Equal(new[] { "ann" }, mixed.Names);
        Assert.Equal("hello", mixed.Credits?.Text);
        Assert.True(_host.Engine.Log.Contains(LogKind.Warning, "data/mixed.yaml, " + warning), string.Join("\n", _host.LogEntries.Select(e => e.Message)));
        Assert.Equal(1, _host.Engine.Log.WarningCount);
    }
}
