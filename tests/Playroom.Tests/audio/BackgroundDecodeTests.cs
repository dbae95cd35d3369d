using Motorix;
using Motorix.Audio;
using Qex;

namespace Playroom.Tests.audio;

/// <summary>With background loading (the desktop) music decodes on a worker and starts once ready.</summary>
public sealed class BackgroundDecodeTests : IDisposable
{
    private readonly QexTestHost _host = new(useContent: true, configure: o =>
    {
        o.BackgroundSceneLoading = true;
        o.SharedContent = null; // the decode itself runs on the worker, not an earlier test's
    });
    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_menu_music_starts_from_a_track_decoded_on_a_worker()
    {
        var host = _host.Host;
        host.Boot();
        // Workers need real time: give each simulated frame a moment.
        bool Slowly(Func<bool> condition) { Thread.Sleep(2); return condition(); }
        Assert.True(host.StepUntil(() => Slowly(() => host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel()), 60));
        Assert.True(host.StepUntil(() => Slowly(() => _host.Engine.Audio.Events.Any(e => e.Kind == AudioEventKind.Started && e.ClipName.StartsWith("Music_", StringComparison.Ordinal))), 60),
            "the menu music never started");
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }
}
