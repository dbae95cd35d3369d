/*
 * Builds a temporary content root for each case, starts a host on it, then compares the loaded
 * transition length and the logged warnings with what the case expects. One further test loads the
 * shipped content and expects no such warning.
 */
using Motorix;
using Qex;

namespace Playroom.Tests.frame;

/// <summary>
/// A game's settings file that is missing, empty, cut off or holds numbers no game can run with:
/// one named warning each, and the built-in value where the file gives none worth using.
/// </summary>
public sealed class SettingsDamageTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("qex-settings").FullName;

    /// <summary>
    /// Each row holds the file text, a part of the expected warning and the resulting transition
    /// length; null text writes no file. A last line without a line break keeps its value if it is
    /// whole (0.75), while a key cut in half leaves the built-in 0.5.
    /// </summary>
    public static TheoryData<string?, string, float> Damage => new()
    {
        { null, "ProjectSettings.yaml not found in", 0.5f },
        { "", "ProjectSettings.yaml is empty", 0.5f },
        { "# to be written\n\n", "ProjectSettings.yaml is empty", 0.5f },
        { "first_scene_name: MainMenu\ntransition_duration: 0.75", "ends in the middle of a line", 0.75f },
        { "first_scene_name: MainMenu\ntransition_dur", "ProjectSettings", 0.5f },
        { "transition_duration: 1e308\n", "transition_duration", 0.5f },
        { "transition_duration: -5\n", "transition_duration -5 is not a fade length", 0.5f },
        { "transition_duration: 3600\n", "transition_duration 3600 is not a fade length", 0.5f },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_settings_warn_once_and_fall_back_to_the_built_in_value(string? text, string warning, float transition)
    {
        File.WriteAllText(Path.Combine(_root, "build.yaml"), "scenes:\n  - InitScene\n");
        if (text is not null) File.WriteAllText(Path.Combine(_root, "ProjectSettings.yaml"), text);
        using var host = new QexTestHost(contentRoot: _root);

        Assert.Equal(transition, QexSettings.settings.transition_duration);
        // Only warnings that mention ProjectSettings count, so a row about a bad number needs the
        // file's name in its message as well as the key.
        var warnings = host.Engine.Log.Entries.Where(e => e.Kind == LogKind.Warning && e.Message.Contains("ProjectSettings", StringComparison.Ordinal)).ToList();
        Assert.Single(warnings);
        Assert.Contains(warning, warnings[0].Message);
    }

    [Fact]
    public void The_shipped_settings_load_without_a_word()
    {
        using var host = new QexTestHost(contentRoot: SoundTestHostRoot());
        _ = QexSettings.settings;
        Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Kind == LogKind.Warning && e.Message.Contains("ProjectSettings", StringComparison.Ordinal));
    }

    private static string SoundTestHostRoot() => Playroom.Tests.Audio.SoundTestHost.ContentRoot;

    /// <summary>
    /// Each test's host is disposed when the test method ends, before this deletes the folder with
    /// everything in it.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, true);
}
