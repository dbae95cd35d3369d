using Motorix.Audio;
using Motorix.AudioPackage;

namespace Motorix.Tests.AudioPackage;

/// <summary>Decoded tracks are megabytes: the library keeps only the ones it is about to play.</summary>
public sealed class PlaylistMemoryTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "motorix-tracks-" + Guid.NewGuid().ToString("N"));
    private readonly LibraryHost _h;

    public PlaylistMemoryTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Music"));
        // 2 s tracks at 1000 Hz with a 0.5 s crossfade.
        foreach (var name in new[] { "A", "B", "C", "D", "X" })
            File.WriteAllBytes(Path.Combine(_root, "Music", name + ".wav"), WavDecoder.Encode16(new float[2000], 1, 1000));
        _h = new LibraryHost(new EngineOptions { ContentRoot = _root }, lib => lib.Playlists =
        [
            new PlaylistEntry { Name = "Menu", Tracks = ["Music/A", "Music/B", "Music/C", "Music/D"], Crossfade = 0.5f },
            new PlaylistEntry { Name = "Game", Tracks = ["Music/X"], Crossfade = 0.5f },
        ]);
    }

    // The store hands out the kept clip; a released one is read from the file again, as a new clip.
    private bool Kept(string track, AudioClip seen) => ReferenceEquals(_h.Engine.Resources.Load<AudioClip>(track), seen);

    [Fact]
    public void A_track_the_list_has_moved_past_is_let_go_once_its_fade_ends()
    {
        _h.Library.PlayPlaylist("Menu");
        _h.Seconds(0.1);
        var a = _h.Library.CurrentTrack!;
        _h.Seconds(1.6); // B fades in, A fades out
        Assert.Equal("B", _h.Library.CurrentTrack!.Name);
        Assert.True(Kept("Music/A", a)); // still sounding

        _h.Seconds(0.6); // A's fade is over
        var b = _h.Library.CurrentTrack!;
        Assert.False(Kept("Music/A", a));
        Assert.True(Kept("Music/B", b));
        Assert.Equal(["A", "B"], _h.Started(SoundLibrary.MusicOutput));
    }

    [Fact]
    public void Switching_lists_lets_the_old_lists_tracks_go_and_coming_back_plays_them_again()
    {
        _h.Library.PlayPlaylist("Menu");
        _h.Seconds(0.2);
        var a = _h.Library.CurrentTrack!;
        _h.Library.PlayPlaylist("Game");
        _h.Seconds(1.0);
        Assert.False(Kept("Music/A", a));

        _h.Library.PlayPlaylist("Menu");
        _h.Seconds(1.0);
        Assert.Equal("A", _h.Library.CurrentTrack!.Name);
        Assert.Equal(1f, _h.Voices(SoundLibrary.MusicOutput).Single(v => v.Clip.Name == "A").Volume, 2);
    }

    [Fact]
    public void The_next_track_is_decoded_only_shortly_before_its_turn()
    {
        // 40 s tracks, decoded on workers as on the desktop.
        foreach (var name in new[] { "Long1", "Long2" })
            File.WriteAllBytes(Path.Combine(_root, "Music", name + ".wav"), WavDecoder.Encode16(new float[40_000], 1, 1000));
        using var h = new LibraryHost(new EngineOptions { ContentRoot = _root, BackgroundSceneLoading = true }, lib => lib.Playlists =
        [
            new PlaylistEntry { Name = "Long", Tracks = ["Music/Long1", "Music/Long2"], Crossfade = 0.5f },
        ]);
        var store = h.Engine.Resources;
        h.Library.PlayPlaylist("Long");
        Until(h, () => h.Library.CurrentTrack is not null);
        Assert.Equal("Long1", h.Library.CurrentTrack!.Name);

        h.Seconds(20); // 20 s left: the next track waits on disk
        Thread.Sleep(300); // time enough for a worker to have decoded it, had it been asked
        Assert.False(store.IsCached<AudioClip>("Music/Long2"));

        h.Seconds(6); // within the lead: it decodes in time for the crossfade
        Until(h, () => store.IsCached<AudioClip>("Music/Long2"));
        h.Seconds(14);
        Assert.Equal("Long2", h.Library.CurrentTrack!.Name);
    }

    // Steps frames without game time until a worker's decode shows (wall time: it is a real thread).
    private static void Until(LibraryHost h, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < until)
        {
            Thread.Sleep(1);
            h.Host.Step(1, 0.0);
        }
        Assert.True(done(), "the worker never finished");
    }

    public void Dispose()
    {
        _h.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}
