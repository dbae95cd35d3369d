/*
 * Guards the per-frame cost of sound by warming the library up, then counting the bytes this
 * thread allocates while effects and music keep playing.
 */
namespace Motorix.Tests.AudioPackage;

public sealed class SoundLibraryAllocationTests : IDisposable
{
    private readonly LibraryHost _h = new(configure: lib => lib.MaxVoices = 8);

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Playing_sounds_and_crossfading_music_allocate_nothing_once_warm()
    {
        var lib = _h.Library;
        lib.AddClips("Tap", LibraryHost.Clips("Tap", "Tap_2", "Tap_3"));
        lib.AddPlaylist("Loop", [LibraryHost.Clip("A", 2), LibraryHost.Clip("B", 2)]);
        lib.PlayPlaylist("Loop");
        // Warm up: the pool reaches its cap and the event log its full capacity.
        for (int i = 0; i < 3000; i++) lib.Play("Tap");
        _h.Seconds(1);
        int sources = _h.SourceCount;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) // 6 s: three handovers, a tap every frame
        {
            lib.Play("Tap", 0.5f);
            _h.Host.Step(1, LibraryHost.Frame);
        }
        // Read before any assertion, because the assertions and the Started list allocate too.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(sources, _h.SourceCount);
        // Shows that tracks really changed, so the zero was not measured on idle music.
        Assert.True(_h.Started(Motorix.AudioPackage.SoundLibrary.MusicOutput).Count >= 4);
    }
}
