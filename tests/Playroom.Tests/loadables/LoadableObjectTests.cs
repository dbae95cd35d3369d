/*
 * Covers loadables, the pieces of work that a scene transition waits for, along with the paths and
 * texts that go with them. The loading tests boot to the menu, register a small counting loadable
 * in one of several ways, switch scene and step until the loader is idle, then read the loadable's
 * state. SceneLoaderBase holds the registered loadables in static members, so tests look there for
 * what is waiting or on offer. The remaining tests call the pure helpers with tables of inputs and
 * expected results.
 */
using System.Collections;
using Motorix;
using Qex;
using L = Qex.Languages.Language;

namespace Playroom.Tests.loadables;

public sealed class LoadableObjectTests : IDisposable
{
    private readonly QexTestHost _host = new(QexTestHost.Scenes("InitScene", "MainMenu", "Balloons"));
    public void Dispose() => _host.Dispose();

    /// <summary>Counts its frames; reports its share done.</summary>
    private sealed class Steps(string id, int frames) : LoadableObject(id)
    {
        public int ran;
        public override float progress => ran / (float)frames;

        protected override IEnumerator GetInstruction()
        {
            while (ran < frames)
            {
                ran++;
                yield return null;
            }
        }
    }

    private void BootToMenu()
    {
        _host.Host.Boot();
        // Both conditions are needed: the menu can be the active scene while its transition is
        // still finishing, and a new switch should begin from an idle loader.
        Assert.True(_host.Host.StepUntil(() => _host.Host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5));
    }

    [Fact]
    public void A_loadable_for_the_next_scene_is_loaded_by_the_transition_with_progress()
    {
        BootToMenu();
        var l = (Steps)new Steps("texts", 30).LoadForNextScene();
        var progress = new List<float>();
        SceneLoaderBase.OnLoadProgressChange += progress.Add;
        SceneLoader.SwitchToScene(Scenes.Balloons, 0.1f);
        Assert.True(_host.Host.StepUntil(() => !SceneLoaderBase.IsLoadingLevel(), 5));
        Assert.True(l.isDone);
        Assert.Equal(30, l.ran);
        Assert.Equal(LoadableObject.modeLoadForNextScene, l.loadMode);
        // Thirty counted frames give shares from 1/30 up to 1. Only values strictly between the
        // ends are counted, and asking for 20 leaves room for frames that fall outside the
        // reported range.
        Assert.True(progress.Count(p => p > 0.01f && p < 1f) >= 20);
    }

    [Fact]
    public void Loading_on_the_start_up_scene_only_registers_and_elsewhere_starts_at_once()
    {
        _host.Host.Boot();
        var onStartUp = (Steps)new Steps("a", 3).LoadOnZeroScene();
        // Still on the start-up scene, the loadable is only on the list; the transition to the
        // menu then runs it.
        Assert.False(onStartUp.loadPrepared);
        Assert.NotNull(SceneLoaderBase.FindLoadable<Steps>());
        Assert.True(_host.Host.StepUntil(() => _host.Host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5));
        Assert.True(onStartUp.isDone);

        // In the menu the same call behaves like LoadAsync: it is prepared at once and done within
        // five steps, with no transition at all.
        var inMenu = (Steps)new Steps("b", 3).LoadOnZeroScene();
        Assert.True(inMenu.loadPrepared);
        Assert.Equal(LoadableObject.modeLoadAsync, inMenu.loadMode);
        _host.Step(5);
        Assert.True(inMenu.isDone);
    }

    [Fact]
    public void A_loadable_already_started_is_waited_for_not_loaded_twice()
    {
        BootToMenu();
        // No step runs between this start and the switch, so the work is still unfinished when the
        // transition takes it over and has to wait for it.
        var l = (Steps)new Steps("once", 40).LoadAsync();
        l.LoadForNextScene();
        SceneLoader.SwitchToScene(Scenes.Balloons, 0.1f);
        Assert.True(_host.Host.StepUntil(() => !SceneLoaderBase.IsLoadingLevel(), 5));
        Assert.Equal(40, l.ran);
        Assert.True(l.isDone);
    }

    [Fact]
    public void Registering_a_done_loadable_is_refused_with_an_error()
    {
        BootToMenu();
        var l = new Steps("done", 1);
        // Disposing counts as being done, without a frame of work. Both registrations must then
        // leave the waiting list empty and log their own error.
        l.Dispose();
        l.LoadForNextScene();
        l.LoadOnZeroScene();
        Assert.False(SceneLoaderBase.IsResourcesAreWaiting());
        Assert.True(_host.Logged(LogKind.Error, "LoadableObject already loaded, but you try call LoadForNextScene()."));
        Assert.True(_host.Logged(LogKind.Error, "LoadableObject already loaded, but you try call LoadOnZeroScene()."));
    }

    [Fact]
    public void Necessary_for_a_scene_it_joins_only_transitions_to_that_scene()
    {
        BootToMenu();
        var l = (Steps)new Steps("game only", 5).SetNecessaryFor(["Balloons"]);
        // Naming scenes puts the loadable on offer, not into the next transition. The switch to
        // the menu passes it by unprepared; the one to Balloons picks it up.
        Assert.Contains(l, SceneLoaderBase.OffersList!);
        SceneLoaderBase.SwitchToScene("MainMenu", 0.05f);
        Assert.True(_host.Host.StepUntil(() => !SceneLoaderBase.IsLoadingLevel(), 5));
        Assert.False(l.loadPrepared);

        SceneLoader.SwitchToScene(Scenes.Balloons, 0.05f);
        Assert.True(_host.Host.StepUntil(() => !SceneLoaderBase.IsLoadingLevel(), 5));
        Assert.True(l.isDone);
    }

    [Fact]
    public void Necessary_for_every_scene_during_a_transition_joins_it_at_once()
    {
        BootToMenu();
        SceneLoader.SwitchToScene(Scenes.Balloons, 0.5f);
        // One step gets the half-second transition going. The empty list then means every scene,
        // so the loadable joins the running switch and not a later one.
        _host.Step();
        var l = (Steps)new Steps("now", 5).SetNecessaryFor([]);
        Assert.Same(l, SceneLoaderBase.FindLoadable<Steps>());
        Assert.True(_host.Host.StepUntil(() => !SceneLoaderBase.IsLoadingLevel(), 5));
        Assert.True(l.isDone);
    }

    /// <summary>
    /// The total picks the unit, in steps of 1024, and the current value follows it: 1572864 of
    /// 3145728 is 1.5 of 3 Mb, and 0 of 1 Mb stays in Mb. A total of 1000 is still bytes, and a
    /// zero total is shown as it is.
    /// </summary>
    [Theory]
    [InlineData(512, 1000, "512/1000 b")]
    [InlineData(0, 1048576, "0/1 Mb")]
    [InlineData(1572864, 3145728, "1.5/3 Mb")]
    [InlineData(1536, 2048, "1.5/2 Kb")]
    [InlineData(1073741824, 2147483648, "1/2 Gb")]
    [InlineData(0, 0, "0/0 b")]
    public void Bytes_are_shown_in_the_unit_of_the_total(long current, long total, string expected) =>
        Assert.Equal(expected, LoadableObject.BytesToString(current, total));

    [Theory]
    [InlineData("https://cdn.example/texts/english", true)]
    [InlineData("http://cdn.example/texts/english", false)]
    [InlineData("texts/english", false)]
    [InlineData("https://", false)]
    public void Only_well_formed_https_identifiers_are_addresses(string id, bool expected) =>
        Assert.Equal(expected, new Steps(id, 1).IsValidURL());

    [Fact]
    public void Without_a_known_size_there_is_no_progress_text() => Assert.Equal(string.Empty, new Steps("x", 1).GetProgressBytesString());

    [Theory]
    [InlineData(false, "https://cdn.example/store/AndroidBundles/12/russian/voice")]
    [InlineData(true, "/app/local/AndroidBundles/russian/voice")]
    public void A_path_is_root_platform_version_language_postfix_or_local_without_version(bool russianLocal, string expected)
    {
        // Settings go in before a path is asked for. Stored remotely, Russian gives root, platform
        // folder, 12, language and postfix; listed as local, it takes the root passed in and drops
        // the 12. The first PathInfo argument, "main", shows up in neither result.
        QexSettings.Use(new ProjectSettingsContainer
        {
            global_bundle_storage_path = "https://cdn.example/store/",
            localized_local_storage = russianLocal ? [L.Russian] : [],
        });
        var path = new PathInfo("main", "/voice");
        Assert.Equal(expected, path.Path(L.Russian, "/app/local", "AndroidBundles", "12", false, true));
        Assert.Equal(!russianLocal, path.IsHttps(L.Russian, true));
    }

    /// <summary>
    /// Forced local, "a/b/c/" shrinks to its last folder and gives "c/russian", while a single
    /// folder stays as it is. Without that flag the prefix is kept whole, and Language.None adds no
    /// name.
    /// </summary>
    [Theory]
    [InlineData("texts/", L.English, false, "texts/english")]
    [InlineData("a/b/c/", L.Russian, true, "c/russian")]
    [InlineData("a/", L.Russian, true, "a/russian")]
    [InlineData("", L.None, false, "")]
    public void A_resource_path_keeps_only_the_last_folder_when_local(string prefix, L lang, bool forceLocal, string expected) =>
        Assert.Equal(expected, new PathInfo(prefix, string.Empty).PathResource(lang, false, forceLocal));

    [Theory]
    [InlineData(RuntimePlatform.Android, "AndroidBundles")]
    [InlineData(RuntimePlatform.WindowsPlayer, "StandaloneWindowsBundles")]
    [InlineData(RuntimePlatform.OSXPlayer, "StandaloneOSXBundles")]
    [InlineData(RuntimePlatform.IPhonePlayer, "iOSBundles")]
    [InlineData(RuntimePlatform.LinuxPlayer, "LinuxPlayerBundles")]
    public void The_platform_folder_names_the_bundles_of_each_platform(RuntimePlatform platform, string expected) =>
        Assert.Equal(expected, PathInfo.GetPlatformFolderName(platform));

    [Fact]
    public void An_engine_operation_can_be_awaited_and_calls_back_once_done()
    {
        BootToMenu();
        var op = _host.Engine.Scenes.LoadSceneAsync("Balloons")!;
        // Holding activation back keeps the operation unfinished, so the check for not done cannot
        // race with the load.
        op.AllowSceneActivation = false;
        AsyncOperation? completed = null;
        var l = op.OnComplete(o => completed = o).LoadForNextScene();
        Assert.False(l.isDone);
        op.AllowSceneActivation = true;
        Assert.True(_host.Host.StepUntil(() => l.isDone, 5));
        // One more frame, because the callback may come a step after isDone turns true.
        _host.Step();
        Assert.Same(op, completed);
        // A missing callback is refused as soon as OnComplete is called, even where the wrapped
        // operation is null.
        Assert.Throws<ArgumentNullException>("onComplete", () => new LoadableAsyncOperation(null).OnComplete(null!));
    }
}
