/*
 * Boots a scene that holds just the sound system, then walks the SoundName and PlayListNames enums
 * and asks SoundLibrary for the clip paths of each entry. The local Check loads each path and adds
 * what fails to one list, so a single run names all the gaps instead of stopping at the first.
 */
using Motorix;
using Motorix.Audio;
using Motorix.AudioPackage;
using Qex;

namespace Playroom.Tests.Audio;

/// <summary>The shipped content against the catalogue: many sounds are named only from scene data, so a missing file would go unnoticed.</summary>
public sealed class SoundCatalogueTests : IDisposable
{
    private const string Scene = """
        objects:
          - name: SoundSystem
            template: templates/audio/sound_system
        """;

    private readonly SoundTestHost _h = new(("Sounds", Scene));

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Every_sound_name_and_playlist_has_a_decodable_clip_in_each_language_it_speaks()
    {
        _h.Boot();
        var lib = SoundLibrary.Instance!;
        var problems = new List<string>();

        void Check(string what, IReadOnlyList<string> paths)
        {
            if (paths.Count == 0) problems.Add($"{what}: no clip");
            // A clip that loads but holds zero samples counts as a failure too, since it would
            // play as nothing.
            foreach (var path in paths)
                if (_h.Engine.Resources.Load<AudioClip>(path) is not { SampleCount: > 0 }) problems.Add($"{what}: '{path}' does not decode");
        }

        foreach (var sound in Enum.GetValues<SoundName>())
        {
            var name = sound.ToString();
            if (!lib.HasGroup(name)) { problems.Add($"{name}: no group"); continue; }
            var languages = lib.GetLanguages(name);
            // A group without languages is checked once by its plain paths; one with any language
            // must have both English and Russian.
            if (languages.Count == 0) { Check(name, lib.GetClipPaths(name)); continue; }
            foreach (var language in new[] { "English", "Russian" })
            {
                if (!languages.Contains(language)) problems.Add($"{name}: nothing in {language}");
                else Check($"{name} ({language})", lib.GetClipPaths(name, language));
            }
        }
        foreach (var list in Enum.GetValues<PlayListNames>())
            Check($"playlist {list}", lib.GetPlaylistTracks(list.ToString()));

        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // Booting and loading must also leave no warning or worse in the log, which catches
        // trouble that still yields a clip.
        Assert.DoesNotContain(_h.Host.LogEntries, e => e.Kind >= LogKind.Warning);
    }
}
