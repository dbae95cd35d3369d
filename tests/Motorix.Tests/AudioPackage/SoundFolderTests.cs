/*
 * Builds a real content folder on disk, loads a library over it, and checks which sound groups,
 * clip paths and warnings come out. The constructor writes the files first, because the library
 * scans its folders while the host is being made. Entries in the Groups list are then laid over
 * the groups found in the folders. Tests read the result through the path and name queries, or try
 * to play a group and look in the engine log.
 */
using Motorix.Audio;
using Motorix.AudioPackage;

namespace Motorix.Tests.AudioPackage;

/// <summary>Groups made from a content folder by the file-name convention, and what bad data does.</summary>
public sealed class SoundFolderTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder, so one test's cleanup cannot remove
    /// another's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "motorix-sounds-" + Guid.NewGuid().ToString("N"));
    private readonly LibraryHost _h;

    public SoundFolderTests()
    {
        // The names cover the suffix rule: "_2" marks a variation, while "2" without an underscore
        // and "_horn" belong to the name. Bell's files are written out of order on purpose for the
        // sorting check.
        foreach (var file in new[]
        {
            "Fx/Click.wav", "Fx/Click_2.wav", "Fx/Click2.wav", "Fx/train_horn.wav", "Fx/Bell_10.wav", "Fx/Bell.wav", "Fx/Bell_2.wav",
            "Voice/English/Hi.wav", "Voice/English/Hi_2.wav", "Voice/Russian/Hi.wav", "Voice/English/Bye.wav",
            "Extra/Pop.wav", "Music/A.wav",
        })
            Write(file, WavDecoder.Encode16(new float[100], 1, 1000));
        // It has the right extension but no wave data, so it still makes a group and fails only
        // when played.
        Write("Fx/Broken.wav", "not a sound at all"u8.ToArray());
        File.WriteAllText(Path.Combine(_root, "Fx", "notes.txt"), "not a sound either");

        _h = new LibraryHost(new EngineOptions { ContentRoot = _root }, lib =>
        {
            lib.Folders = [new SoundFolder { Path = "Fx" }, new SoundFolder { Path = "Voice", PerLanguage = true }, new SoundFolder { Path = "Missing" }];
            lib.Groups =
            [
                new SoundGroupEntry { Name = "Click2", Volume = 0.5f },                   // tunes a folder group
                new SoundGroupEntry { Name = "train_horn", Clips = ["Extra/Pop"] },       // replaces its clips
                new SoundGroupEntry { Name = "Ghost" },                                   // nothing to play
                new SoundGroupEntry { Name = "Gone", Clips = ["Extra/NoSuchFile"] },
            ];
            // One track has no file and the other cannot be decoded, which leaves the list with
            // nothing to play.
            lib.Playlists = [new PlaylistEntry { Name = "Broken", Tracks = ["Music/NoSuchTrack", "Fx/Broken"] }];
        });
    }

    private void Write(string relative, byte[] data)
    {
        var full = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, data);
    }

    public void Dispose()
    {
        // The host goes first, so the engine is finished with the folder before it is deleted.
        _h.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private SoundLibrary Lib => _h.Library;

    [Fact]
    public void Files_become_groups_named_without_their_variation_suffix()
    {
        // Ghost is absent because it has no clips, yet Gone stays although its file is missing.
        // Pop and A make no groups, since Extra and Music are not among the scanned folders.
        Assert.Equal(["Bell", "Broken", "Bye", "Click", "Click2", "Gone", "Hi", "train_horn"], Lib.GroupNames.Order(StringComparer.Ordinal));
        Assert.Equal(["Fx/Click", "Fx/Click_2"], Lib.GetClipPaths("Click"));
        Assert.Equal(["Fx/Click2"], Lib.GetClipPaths("Click2"));
        // The entry names no clips, so it changes only the volume and the folder's clip stays, as
        // the line above shows.
        Assert.True(Lib.TryGetGroupVolume("Click2", out var v) && v == 0.5f);
        // Variations sort by number, with the unsuffixed file first; plain text order would put
        // "_10" before "_2".
        Assert.Equal(["Fx/Bell", "Fx/Bell_2", "Fx/Bell_10"], Lib.GetClipPaths("Bell"));
        Assert.Equal(["Extra/Pop"], Lib.GetClipPaths("train_horn"));
    }

    [Theory]
    [InlineData("English", new[] { "Voice/English/Hi", "Voice/English/Hi_2" })]
    [InlineData("Russian", new[] { "Voice/Russian/Hi" })]
    [InlineData("Klingon", new[] { "Voice/English/Hi", "Voice/English/Hi_2" })]
    public void A_language_folder_gives_its_clips_with_english_as_the_fallback(string language, string[] paths)
    {
        Assert.Equal(paths, Lib.GetClipPaths("Hi", language));
        // The fallback is decided per group: Russian exists for Hi but not for Bye, so Bye gives
        // its English clip.
        Assert.Equal(["Voice/English/Bye"], Lib.GetClipPaths("Bye", "Russian"));
        Assert.Equal(["English", "Russian"], Lib.GetLanguages("Hi"));
    }

    [Fact]
    public void A_listed_clip_without_a_file_is_reported_once_when_the_library_loads()
    {
        bool Reported() => _h.Engine.Log.Contains(LogKind.Warning, "Sound group 'Gone' lists 'Extra/NoSuchFile', which is not in the content folder");
        Assert.True(Reported());
        // Taken after loading has already logged its warnings, so any rise would come from the two
        // failed plays.
        int warnings = _h.Engine.Log.WarningCount;
        Assert.False(Lib.Play("Gone"));
        Assert.False(Lib.Play("Gone"));
        Assert.Equal(warnings, _h.Engine.Log.WarningCount);
    }

    [Fact]
    public void Bad_sound_data_is_logged_and_plays_nothing()
    {
        Assert.True(_h.Engine.Log.Contains(LogKind.Warning, "Sound folder 'Missing' does not exist"));
        Assert.True(_h.Engine.Log.Contains(LogKind.Warning, "Sound group 'Ghost' lists no clips"));

        Assert.False(Lib.Play("Broken"));
        Assert.True(_h.Engine.Log.Contains(LogKind.Warning, "Broken.wav"));
        Assert.False(Lib.Play("Gone"));
        Assert.True(_h.Engine.Log.Contains(LogKind.Warning, "Extra/NoSuchFile"));
        Assert.False(Lib.Play("Ghost"));
        // With both tracks unusable the call fails, and the list must not become the current one.
        Assert.False(Lib.PlayPlaylist("Broken"));
        Assert.True(_h.Engine.Log.Contains(LogKind.Warning, "Playlist 'Broken' has no readable track"));
        Assert.Null(Lib.CurrentPlaylistName);

        Assert.True(Lib.Play("Click")); // the rest still plays
        _h.Seconds(0.5);
        // Bad content may log warnings, but nothing at error level or above.
        Assert.DoesNotContain(_h.Host.LogEntries, e => e.Kind >= LogKind.Error);
    }
}
