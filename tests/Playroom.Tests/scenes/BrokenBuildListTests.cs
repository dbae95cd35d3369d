/*
 * Boots a game on a build list that is empty, malformed or has an unknown key, and checks that the
 * failure reaches both the log and the player. Each case writes its list to a temporary folder,
 * deleted after the host is disposed. The panel check is borrowed from BrokenSceneTransitionTests.
 */
using Motorix;
using Qex;

namespace Playroom.Tests.scenes;

public sealed class BrokenBuildListTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("qex-build-list").FullName;
    private QexTestHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        Directory.Delete(_folder, true);
    }

    [Theory]
    [InlineData("", "build.yaml lists no scene")]
    [InlineData("scenes: [InitScene\n", "not valid YAML")]
    [InlineData("levels: [InitScene]\n", "the build list has no key 'levels'")]
    public void A_broken_or_empty_build_list_is_an_error_in_the_engine_log_and_the_damaged_files_panel(string text, string error)
    {
        File.WriteAllText(Path.Combine(_folder, FileSceneContent.BuildFileName), text);
        // Read before any engine exists, as the game does; the templates come from the real content.
        var scenes = new FileSceneContent(_folder);
        _host = new QexTestHost(scenes);
        var file = new StringWriter();
        // Attached before Boot, so that the "No scene can start" message reaches this writer as
        // well.
        _host.Engine.Log.AddWriter(file);

        _host.Host.Boot();
        _host.Step(2);

        Assert.True(_host.Logged(LogKind.Error, error), string.Join("\n", _host.Engine.Log.Entries.Select(e => e.Message)));
        Assert.Contains("No scene can start", file.ToString(), StringComparison.Ordinal);
        BrokenSceneTransitionTests.AssertDamagedPanel(_host);
    }
}
