/*
 * Drives the library's music side against an engine stepped in 0.05 s frames, with silent clips
 * whose names and lengths make every expected moment computable. xUnit builds a new instance for
 * each test, so each one starts with its own host, the playlists "Menu" and "Play", and no music
 * playing. A test starts a list, steps time, then reads levels from the current frame's music
 * voices or the order of starts from the audio event log. Volume checks need a step after the
 * change, because voices describe a frame and not the library's settings.
 */
using Motorix.Audio;
using Motorix.AudioPackage;

namespace Motorix.Tests.AudioPackage;

public sealed class PlaylistTests : IDisposable
{
    private readonly LibraryHost _h = new();

    public PlaylistTests()
    {
        // 3 s tracks with a 1 s crossfade: each hands over when 1 s is left.
        _h.Library.AddPlaylist("Menu", [LibraryHost.Clip("A", 3), LibraryHost.Clip("B", 3), LibraryHost.Clip("C", 3)]);
        _h.Library.AddPlaylist("Play", [LibraryHost.Clip("X", 3)]);
        _h.Library.AddClips("Pop", [LibraryHost.Clip("Pop", 20)]);
    }

    public void Dispose() => _h.Dispose();

    private SoundLibrary Lib => _h.Library;

    private List<AudioVoice> Music => _h.Voices(SoundLibrary.MusicOutput);

    /// <summary>
    /// Sums over the voices of that clip name, so a clip that is not sounding gives 0 instead of an
    /// error.
    /// </summary>
    private float MusicLevel(string clip) => Music.Where(v => v.Clip.Name == clip).Sum(v => v.Volume);

    [Fact]
    public void The_list_plays_in_order_and_loops_with_a_crossfade_between_tracks()
    {
        _h.Engine.Time.TimeScale = 0f; // a paused game keeps its music: fades run on real time
        Assert.True(Lib.PlayPlaylist("Menu"));
        _h.Seconds(0.1);
        Assert.Equal(1f, MusicLevel("A")); // nothing to fade from: full at once
        Assert.Equal("A", Lib.CurrentTrack?.Name);

        // A started at 0 and hands over at 3 - 1 = 2 s; the clock is now at 0.1 + 2.4 = 2.5 s, so
        // both tracks are near half.
        _h.Seconds(2.4); // 0.5 s into the handover
        Assert.Equal(2, Music.Count);
        Assert.InRange(MusicLevel("A"), 0.4f, 0.6f);
        Assert.InRange(MusicLevel("B"), 0.4f, 0.6f);
        Assert.Equal(1f, MusicLevel("A") + MusicLevel("B"), 1);
        Assert.Equal("B", Lib.CurrentTrack?.Name);

        _h.Seconds(0.6); // A has run out
        Assert.Equal("B", Assert.Single(Music).Clip.Name);
        Assert.Equal(1f, MusicLevel("B"), 2);

        // Starts fall every 2 s: A at 0, B at 2, C at 4, A at 6, B at 8. The clock reaches 9.1 s,
        // short of the next start at 10.
        _h.Seconds(6); // C, then A again
        Assert.Equal(["A", "B", "C", "A", "B"], _h.Started(SoundLibrary.MusicOutput));
    }

    [Fact]
    public void Starting_the_playing_list_changes_nothing_and_another_one_crossfades_in()
    {
        Lib.PlayPlaylist("Menu");
        _h.Seconds(0.5);
        Assert.True(Lib.PlayPlaylist("Menu"));
        _h.Seconds(0.2);
        Assert.Equal(["A"], _h.Started(SoundLibrary.MusicOutput));
        // 0.5 + 0.2 s of unbroken play; a restart by the second call would show 0.2 here.
        Assert.Equal(0.7, Assert.Single(Music).PositionSeconds, 3);

        Lib.PlayPlaylist("Play");
        Assert.Equal("Play", Lib.CurrentPlaylistName);
        _h.Seconds(0.5);
        Assert.InRange(MusicLevel("A"), 0.4f, 0.6f);
        Assert.InRange(MusicLevel("X"), 0.4f, 0.6f);
        _h.Seconds(0.6);
        Assert.Equal("X", Assert.Single(Music).Clip.Name);

        // An unknown name is refused with a warning and leaves the current list in place.
        Assert.False(Lib.PlayPlaylist("Nope"));
        Assert.True(_h.Engine.Log.Contains(LogKind.Warning, "Playlist 'Nope' does not exist"));
        Assert.Equal("Play", Lib.CurrentPlaylistName);

        // X has played 1.1 s, so this reaches 2.6 s: past its handover at 2 s and before the next
        // at 4 s.
        _h.Seconds(1.5); // a single-track list loops onto itself
        Assert.Equal(["A", "X", "X"], _h.Started(SoundLibrary.MusicOutput));
    }

    [Fact]
    public void The_playlist_master_volume_applies_at_once_and_leaves_effects_alone()
    {
        Lib.PlayPlaylist("Menu");
        Lib.Play("Pop");
        _h.Seconds(0.2);
        Lib.PlaylistMasterVolume = 0f;
        _h.Seconds(LibraryHost.Frame);
        Assert.Equal(0f, MusicLevel("A"));
        Assert.Equal(1f, _h.Voices(SoundLibrary.EffectsOutput).Single().Volume);

        // The clock is at 2.75 s, so B has come in during the mute and both decks must read 0.
        _h.Seconds(2.5); // a track handed over while muted stays muted
        Assert.All(Music, v => Assert.Equal(0f, v.Volume));

        Lib.PlaylistMasterVolume = 1f;
        _h.Seconds(1);
        Assert.Equal(1f, MusicLevel("B"), 2);

        Lib.MasterVolume = 0f; // the sound switch does not touch the music
        _h.Seconds(LibraryHost.Frame);
        Assert.Equal(1f, MusicLevel("B"), 2);
        Assert.Equal(0f, _h.Voices(SoundLibrary.EffectsOutput).Single().Volume);
    }

    [Fact]
    public void Music_and_its_crossfade_stand_still_while_the_listener_is_paused()
    {
        Lib.PlayPlaylist("Menu");
        _h.Seconds(2.5); // mid handover
        float a = MusicLevel("A"), b = MusicLevel("B");
        AudioListener.Pause = true;
        // Longer than what is left of the fade, so a fade still running would finish here and
        // change both levels.
        _h.Seconds(3);
        Assert.All(Music, v => Assert.True(v.Paused));
        Assert.Equal(a, MusicLevel("A"));
        Assert.Equal(b, MusicLevel("B"));
        Assert.Equal(["A", "B"], _h.Started(SoundLibrary.MusicOutput));

        AudioListener.Pause = false;
        _h.Seconds(0.6);
        Assert.Equal("B", Assert.Single(Music).Clip.Name);
        Assert.False(Music[0].Paused);
    }

    [Fact]
    public void Stopping_fades_the_music_out()
    {
        Lib.PlayPlaylist("Menu");
        _h.Seconds(0.5);
        Lib.StopPlaylist();
        // The name clears at once, while the sound itself takes the 1 s fade to end.
        Assert.Null(Lib.CurrentPlaylistName);
        _h.Seconds(0.5);
        Assert.InRange(MusicLevel("A"), 0.4f, 0.6f);
        _h.Seconds(0.6);
        Assert.Empty(Music);
        Assert.True(Lib.PlayPlaylist("Menu")); // and it may start again
    }
}
