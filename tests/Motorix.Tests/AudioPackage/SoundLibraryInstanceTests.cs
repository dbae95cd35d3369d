/*
 * Checks the rule of one library per engine, using scenes that each bring a library of their own.
 * The constructor registers two code-built scenes, and the tests boot the host, change scene or
 * add a second engine, then look at SoundLibrary.Instance. That property answers for whichever
 * engine is current, so the order in which hosts are made and made current matters.
 */
using Motorix.AudioPackage;

namespace Motorix.Tests.AudioPackage;

public sealed class SoundLibraryInstanceTests : IDisposable
{
    private readonly HeadlessHost _host;

    public SoundLibraryInstanceTests()
    {
        // Every scene carries a library, as every scene with sound carries the sound system.
        var scenes = new CodeSceneContent();
        foreach (var name in new[] { "Menu", "Game" })
            scenes.Add(name, _ =>
            {
                new GameObject(name + "Root");
                var go = new GameObject("Sounds " + name);
                // Inactive while the playlist is added, so creation runs with the list already
                // there.
                go.SetActive(false);
                go.AddComponent<SoundLibrary>().Playlists.Add(new PlaylistEntry { Name = name + "List" });
                go.SetActive(true);
            });
        _host = new HeadlessHost(new EngineOptions { SceneContent = scenes });
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_first_library_survives_scene_changes_and_later_copies_remove_themselves()
    {
        Assert.False(SoundLibrary.InstanceExists);
        _host.Boot().Step();
        var first = SoundLibrary.Instance;
        Assert.NotNull(first);
        Assert.True(first.GameObject.Scene!.IsPersistent);
        // At 5 s the clip easily outlasts the steps, so a count of 0 later would mean the scene
        // change had cut it.
        first.AddClips("Pop", [LibraryHost.Clip("Pop", 5)]);
        first.Play("Pop");

        _host.Engine.Scenes.LoadScene("Game");
        _host.Step();
        Assert.Same(first, SoundLibrary.Instance);
        Assert.Null(_host.Find("Sounds Game"));
        // Proves the Game scene did load, so the missing sounds object was removed and not merely
        // never made.
        Assert.NotNull(_host.Find("GameRoot"));
        Assert.True(first.HasPlaylist("MenuList"));
        Assert.False(first.HasPlaylist("GameList")); // the copy's configuration went with it
        Assert.Equal(1, first.PlayingCount("Pop")); // the scene change did not cut the sound

        EngineObject.Destroy(first.GameObject);
        _host.Step();
        Assert.False(SoundLibrary.InstanceExists);
    }

    [Fact]
    public void Each_engine_has_its_own_library()
    {
        _host.Boot().Step();
        var mine = SoundLibrary.Instance;
        using (var other = new HeadlessHost())
        {
            Assert.False(SoundLibrary.InstanceExists); // the new engine is current now
            new GameObject("Other").AddComponent<SoundLibrary>();
            Assert.NotSame(mine, SoundLibrary.Instance);
        }
        // The second host took over as current when it was made, so the first is put back before
        // its library is looked up.
        _host.Engine.MakeCurrent();
        Assert.Same(mine, SoundLibrary.Instance);
    }
}
