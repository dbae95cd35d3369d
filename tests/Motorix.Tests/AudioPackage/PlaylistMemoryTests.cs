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

    public void Dispose()
    {
        _h.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}
