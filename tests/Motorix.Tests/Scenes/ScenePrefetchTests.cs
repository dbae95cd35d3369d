/*
 * Checks what becomes of a prefetched scene when it is loaded, displaced by another load, left
 * alone or found broken. Host boots an engine into the Start scene with a recording preloader, and
 * a test then calls Prefetch and steps frames until that preloader has been asked, which shows
 * that the background parse is through. After that it loads a scene and looks at the operation,
 * the active scene and the log. The parse runs on a worker thread, so StepUntil waits in wall time
 * while the game clock stands still.
 */
using System.Runtime.CompilerServices;

namespace Motorix.Tests.Scenes;

/// <summary>A scene prepared ahead of the load that asks for it (a switch fetching its target during the fade).</summary>
public sealed class ScenePrefetchTests : IDisposable
{
    private readonly List<string> _dirs = new();

    /// <summary>
    /// The compiler fills in the path of this source file, so the data is read from the source tree
    /// and callers must leave the argument out.
    /// </summary>
    private static string DataRoot([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Data");

    /// <summary>Counts the preloads asked for, finishing each at once.</summary>
    private sealed class CountingPreloader : IAssetPreloader
    {
        public List<string> Scenes { get; } = new();
        public List<CancellationToken> Cancels { get; } = new();
        public bool Hold { get; set; }
        /// <summary>
        /// Nothing completes this source, so with Hold set a preload stays in flight for good.
        /// </summary>
        private readonly TaskCompletionSource _held = new();

        public Task Preload(ScenePreloadRequest request, PreloadProgress progress, CancellationToken cancel)
        {
            // Both lists grow under one lock, so Cancels[i] belongs to the request for Scenes[i].
            lock (Scenes) { Scenes.Add(request.SceneName); Cancels.Add(cancel); }
            return Hold ? _held.Task : Task.CompletedTask;
        }
    }

    private static HeadlessHost Host(string root, IAssetPreloader preloader, bool background = true)
    {
        var host = new HeadlessHost(new EngineOptions { ContentRoot = root, SceneContent = new FileSceneContent(root), BackgroundSceneLoading = background });
        host.Engine.Scenes.Preloader = preloader;
        host.Boot();
        return host;
    }

    // Frames without time passing until the condition holds (the parse runs on a real worker thread).
    private static void StepUntil(HeadlessHost host, Func<bool> done)
    {
        // The sleep gives the worker time, and the step of 0.0 lets the engine pick up its result
        // without game time passing. The condition is asked once more after the loop, so one met
        // by the last step still counts.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < until)
        {
            Thread.Sleep(1);
            host.Step(1, 0.0);
        }
        Assert.True(done(), "timed out");
    }

    [Fact]
    public void A_prefetched_scene_is_prepared_unseen_and_its_load_only_activates_it()
    {
        var preloader = new CountingPreloader();
        using var host = Host(DataRoot(), preloader);
        var scenes = host.Engine.Scenes;

        scenes.Prefetch("Meadow");
        StepUntil(host, () => preloader.Scenes.Count > 0);
        // Extra frames show that a prepared scene does not appear by itself.
        host.Step(5);
        Assert.Equal("Start", host.ActiveSceneName);
        Assert.Null(scenes.GetLoadedScene("Meadow"));

        var op = scenes.LoadSceneAsync("Meadow")!;
        // One frame is enough here because parsing and preloading are already done.
        host.Step();

        Assert.True(op.IsDone);
        Assert.Equal("Meadow", host.ActiveSceneName);
        Assert.Equal(["Meadow"], preloader.Scenes); // the load took the fetched work over
    }

    [Fact]
    public void A_fetched_scene_can_be_activated_inside_the_call_that_asks_for_it_and_an_unready_one_cannot()
    {
        var preloader = new CountingPreloader();
        using var host = Host(DataRoot(), preloader);
        var scenes = host.Engine.Scenes;
        scenes.Prefetch("Meadow");
        StepUntil(host, () => preloader.Scenes.Count == 1);
        host.Step(2);
        var op = scenes.LoadSceneAsync("Meadow")!;
        op.AllowSceneActivation = false;
        Assert.False(op.TryActivateNow()); // held back by its caller
        op.AllowSceneActivation = true;

        // The scene is active when the call returns; no frame is stepped before the next
        // assertion.
        Assert.True(op.TryActivateNow());
        Assert.Equal("Meadow", host.ActiveSceneName);

        var cold = scenes.LoadSceneAsync("Start")!;
        Assert.False(cold.TryActivateNow()); // not parsed yet: it waits for the frames to come
        Assert.Equal("Meadow", host.ActiveSceneName);
    }

    [Fact]
    public void A_load_of_another_scene_drops_the_prefetch_and_cancels_its_preload()
    {
        // Held open so that there is unfinished work to cancel when the other load arrives.
        var preloader = new CountingPreloader { Hold = true };
        using var host = Host(DataRoot(), preloader);
        var scenes = host.Engine.Scenes;
        scenes.Prefetch("Meadow");
        StepUntil(host, () => preloader.Scenes.Count > 0);

        var op = scenes.LoadSceneAsync("Start")!;
        // Checked before any step: the prefetch is dropped inside the LoadSceneAsync call itself.
        Assert.Null(scenes.PrefetchingScene);
        Assert.True(preloader.Cancels[0].IsCancellationRequested);
        StepUntil(host, () => op.IsDone);
        // Gives a prefetch that had wrongly survived the chance to show up.
        host.Step(3);

        Assert.Equal("Start", host.ActiveSceneName);
        Assert.Null(scenes.GetLoadedScene("Meadow"));
    }

    [Fact]
    public void Without_background_loading_a_prefetch_does_nothing()
    {
        var preloader = new CountingPreloader();
        using var host = Host(DataRoot(), preloader, background: false);

        host.Engine.Scenes.Prefetch("Meadow");
        // Frames are run first, so a prefetch that was merely put off would be noticed too.
        host.Step(3);

        Assert.Null(host.Engine.Scenes.PrefetchingScene);
        Assert.Empty(preloader.Scenes);
    }

    [Fact]
    public void A_broken_scene_prefetched_but_never_loaded_logs_nothing_and_fails_once_when_loaded()
    {
        var root = Directory.CreateTempSubdirectory("prefetch").FullName;
        // Dispose deletes the folder after the test, by which time the using declaration has
        // already disposed the host reading from it.
        _dirs.Add(root);
        Directory.CreateDirectory(Path.Combine(root, FileSceneContent.SceneFolder));
        File.WriteAllText(Path.Combine(root, FileSceneContent.BuildFileName), "scenes: [Start, Broken]\n");
        File.WriteAllText(Path.Combine(root, FileSceneContent.SceneFolder, "Start.yaml"), "objects:\n  - name: A\n");
        // The bracket and the brace are never closed, so parsing fails, while the build list still
        // names the scene.
        File.WriteAllText(Path.Combine(root, FileSceneContent.SceneFolder, "Broken.yaml"), "objects: [ {name: : :\n");
        using var host = Host(root, new CountingPreloader());
        var scenes = host.Engine.Scenes;

        scenes.Prefetch("Broken");
        // A failed prefetch must leave no trace, so there is no signal to wait for; a fixed pause
        // gives the worker time to fail before frames are run.
        Thread.Sleep(200);
        host.Step(5, 0.0);
        Assert.Equal(0, host.Engine.Log.ErrorCount);

        var op = scenes.LoadSceneAsync("Broken")!;
        StepUntil(host, () => op.IsDone);
        host.Step(2);

        // A failed load still ends: IsDone turns true with no scene, the error is logged once and
        // the old scene stays active.
        Assert.Null(op.Scene);
        Assert.Equal(1, host.Engine.Log.ErrorCount);
        Assert.Equal("Start", host.ActiveSceneName);
    }

    public void Dispose()
    {
        foreach (var d in _dirs) Directory.Delete(d, true);
    }
}
