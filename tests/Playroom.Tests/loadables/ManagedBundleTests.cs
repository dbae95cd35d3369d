/*
 * Checks how a ManagedBundle gets its name, loads along with the scenes that depend on it and is
 * freed when they are left. The constructor serves kitchen.zip and boots to the menu with the
 * manifest switched off. Tests then switch scenes or call LoadAsync and pump frames until the
 * transition or the load has ended.
 */
using Motorix.Audio;
using Qex;

namespace Playroom.Tests.loadables;

[Collection(nameof(LoopbackPeers))]
public sealed class ManagedBundleTests : IDisposable
{
    private readonly BundleTestKit _kit = new(bundleSettings: b => b.manifest_state = ManifestLogic.Disabled);

    public ManagedBundleTests()
    {
        _kit.Server.Put(_kit.Path("kitchen.zip"), BundleTestKit.SoundBundle("kitchen.zip", "Pan", "Pot"));
        _kit.Boot();
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The active scene alone is not enough: the transition must have ended too, because bundles
    /// are loaded and freed in its course.
    /// </summary>
    private bool Land(string scene) => _kit.Pump(() => _kit.Qex.Host.ActiveSceneName == scene && !SceneLoaderBase.IsLoadingLevel());

    [Theory]
    [InlineData("_voice.zip", true, "", "English_voice.zip")]
    [InlineData("sounds.zip", false, "", "sounds.zip")]
    [InlineData("extra/sounds.zip", false, "", "/sounds.zip")]
    public void A_bundle_is_named_after_its_postfix_or_its_loader(string postfix, bool localized, string _, string name)
    {
        var bundle = new ManagedBundle { path = new PathInfo(PathInfo.main_project_folder, postfix), localized = localized };
        // Before a loader exists the name is put together from the path: the language for a
        // localized bundle, then the postfix from its last slash on. So "extra/sounds.zip" gives
        // "/sounds.zip".
        Assert.Equal(name, bundle.name);
        bundle.GetLoader();
        // Once there is a loader, the name is its plain file name: "/sounds.zip" becomes
        // "sounds.zip" and "English_voice.zip" becomes "english_voice.zip".
        Assert.Equal(name.TrimStart('/').Replace("English", "english", StringComparison.Ordinal).Replace("extra/", "", StringComparison.Ordinal), bundle.name);
    }

    [Fact]
    public void A_bundle_of_some_scenes_loads_during_the_transition_into_them_and_is_freed_on_the_way_out()
    {
        var bundle = new ManagedBundle
        {
            path = new PathInfo(PathInfo.main_project_folder, "kitchen.zip"),
            dependentScenesArray = ["Kitchen"],
            unloadOnOtherScenes = true,
        };
        // This only registers the bundle with the scene loader; the transition does the loading.
        bundle.InitDependentLogic();
        Assert.Contains(bundle, SceneLoaderBase.OffersList!);
        Assert.False(bundle.isLoaded);

        SceneLoaderBase.SwitchToScene("Kitchen", 0.1f);
        Assert.True(Land("Kitchen"));
        // No pumping in between: the transition must not end before the bundle is in memory.
        Assert.True(bundle.isLoaded); // awaited by the transition
        Assert.True(bundle.TryLoadAsset<AudioClip>("pan", out var pan));
        Assert.Equal("Pan", pan!.Name);
        Assert.False(bundle.TryLoadAsset<AudioClip>("Spoon", out _));

        SceneLoaderBase.SwitchToScene("Balloons", 0.1f);
        Assert.True(Land("Balloons"));
        Assert.False(bundle.isLoaded);
        Assert.False(bundle.TryLoadAsset<AudioClip>("pan", out _));
        // Still the one request from the first visit.
        Assert.Equal(1, _kit.Server.CountRequests(_kit.Path("kitchen.zip")));

        SceneLoaderBase.SwitchToScene("Kitchen", 0.1f);
        Assert.True(Land("Kitchen"));
        Assert.True(bundle.isLoaded);
        Assert.Equal(1, _kit.Server.CountRequests(_kit.Path("kitchen.zip"))); // back from the cache
    }

    [Fact]
    public void A_second_load_of_a_bundle_in_memory_hands_it_over_without_loading()
    {
        var bundle = new ManagedBundle { path = new PathInfo(PathInfo.main_project_folder, "kitchen.zip"), awakePrepare = true };
        Assert.True(bundle.IsNeedPrepareLoad());
        bundle.LoadAsync();
        Assert.True(_kit.Pump(() => bundle.isLoaded));
        // awakePrepare asks for a load only while the bundle is not in memory.
        Assert.False(bundle.IsNeedPrepareLoad());
        AssetBundle? handed = null;
        bundle.OnComplete(b => handed = b);
        bundle.LoadAsync();
        // No frame is stepped after LoadAsync, so the callback has to run inside the call and
        // receive the same instance.
        Assert.Same(bundle.loadedBundle, handed);
    }
}
