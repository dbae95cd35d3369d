/*
 * Plays one voice line through the real sound system and checks which language's file the mixer
 * holds. The system culture is set before Boot, so the starting language follows from it;
 * Languages.SetLanguage changes it later. PlayingVoice reads the clip from the mixer and File
 * loads the expected one, and the two are compared by reference.
 */
using Motorix;
using Motorix.Audio;
using Qex;

namespace Playroom.Tests.Audio;

public sealed class VoiceLanguageTests : IDisposable
{
    private const string Menu = """
        objects:
          - name: SoundSystem
            template: templates/audio/sound_system
        """;

    private readonly SoundTestHost _h = new(("Menu", Menu));

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The last voice with a matching clip name wins, and the result is null when none matches.
    /// English and Russian clips share the name, so the caller must compare the clip itself.
    /// </summary>
    private AudioClip? PlayingVoice(string name)
    {
        AudioClip? found = null;
        foreach (var v in _h.Engine.Audio.Voices)
            if (v.Clip.Name == name) found = v.Clip;
        return found;
    }

    /// <summary>
    /// Assert.Same on this result holds only while Resources.Load returns the same object for the
    /// same path.
    /// </summary>
    private AudioClip File(string language, string name) =>
        _h.Engine.Resources.Load<AudioClip>("Sounds/MultiLanguage/" + language + "/" + name)!;

    [Fact]
    public void The_mixer_plays_the_chosen_language_file_from_the_next_line_on()
    {
        _h.Engine.App.SystemCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        _h.Boot();
        AudioController.Instance!.PlaySound(SoundName.LumellaPrivet);
        _h.Seconds(0.05);
        Assert.Same(File("English", "LumellaPrivet"), PlayingVoice("LumellaPrivet"));

        Languages.SetLanguage(Languages.Language.Russian);
        AudioController.Instance.PlaySound(SoundName.LumellaPrivet);
        _h.Seconds(0.05);
        Assert.Same(File("Russian", "LumellaPrivet"), PlayingVoice("LumellaPrivet"));
        // Guards the checks above: if both paths gave one object, they would pass whatever
        // language was playing.
        Assert.NotSame(File("English", "LumellaPrivet"), File("Russian", "LumellaPrivet"));
        Assert.Equal("Sounds/MultiLanguage/Russian/LumellaPrivet", LocalizationManager.GetSoundPath("LumellaPrivet"));
    }

    [Fact]
    public void A_language_without_its_own_voice_files_speaks_English_and_logs_nothing()
    {
        // German has to be among the available languages for the de-DE culture to select it; the
        // line is still spoken from the English file.
        QexSettings.Use(new ProjectSettingsContainer { available_languages = [Languages.Language.English, Languages.Language.Russian, Languages.Language.German] });
        _h.Engine.App.SystemCulture = System.Globalization.CultureInfo.GetCultureInfo("de-DE");
        _h.Boot();
        Assert.Equal(Languages.Language.German, Languages.GetLanguage());
        AudioController.Instance!.PlaySound(SoundName.LumellaPrivet);
        _h.Seconds(0.05);
        Assert.Same(File("English", "LumellaPrivet"), PlayingVoice("LumellaPrivet"));
        Assert.DoesNotContain(_h.Host.LogEntries, e => e.Kind >= LogKind.Warning);
    }
}
