/*
 * Measures in decibels how far playing music drops while a voice line sounds, and whether it
 * returns to its earlier level. The first test goes through AudioControllerBase with silent
 * generated clips; the second boots a SoundTestHost scene and goes through SoundLibrary and
 * AudioController with the game's sounds. Both read the music's volume before the second sound
 * starts and compare later readings with it, so the music has to be running before that baseline
 * is taken.
 */
using Motorix;
using Motorix.Audio;
using Motorix.AudioPackage;
using Qex;

namespace Playroom.Tests.Audio;

/// <summary>The music makes room for voice lines: through the framework's groups, and on the game's own sound player.</summary>
public sealed class VoiceDuckingTests
{
    private const string Menu = """
        objects:
          - name: SoundSystem
            template: templates/audio/sound_system
        """;

    /// <summary>
    /// Turns a ratio of gains into decibels: 1 gives 0 and about 0.4 gives -8. A ratio of 0 gives
    /// negative infinity, which fails the range checks.
    /// </summary>
    private static float Db(float gain) => 20f * MathF.Log10(gain);

    [Fact]
    public void The_framework_music_group_dips_about_8_dB_under_a_voice_and_is_back_half_a_second_after()
    {
        using var host = new QexTestHost(QexTestHost.Scenes("InitScene", "MainMenu"), prefs: new MemoryPreferenceStore());
        var clips = new Dictionary<string, AudioClip>
        {
            ["tune"] = AudioClip.Silence("tune", 20.0, 8000),
            ["line"] = AudioClip.Silence("line", 1.0, 8000),
        };
        // Clips are found by name through this lookup, so it is set before any play call. A name
        // other than the two above yields null.
        AudioControllerBase.ClipLookup = n => clips.GetValueOrDefault(n);
        host.Host.Boot();
        Assert.True(host.Host.StepUntil(() => host.Host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5));

        AudioControllerBase.PlayMusic("tune");
        host.Host.StepSeconds(0.2, 0.02);
        var music = host.Engine.Audio.Sources.Single(s => s.IsPlaying && s.Clip!.Name == "tune");
        float open = music.EffectiveVolume;
        // Later readings are divided by this level, so a silent start would make the ratios
        // meaningless.
        Assert.True(open > 0f);

        AudioControllerBase.PlayVoice("line");
        host.Host.StepSeconds(0.1, 0.02);
        Assert.InRange(Db(music.EffectiveVolume / open), -9f, -7f);
        // 0.9 s have now passed since the one-second line began, so the dip must still hold in
        // full.
        host.Host.StepSeconds(0.8, 0.02);
        Assert.InRange(Db(music.EffectiveVolume / open), -9f, -7f);

        host.Host.StepSeconds(0.35, 0.02); // the line ended 0.25 s ago: half-way back
        Assert.InRange(Db(music.EffectiveVolume / open), -5.5f, -2.5f);
        // 1.6 s after the line began it has been over for 0.6 s, longer than the half-second
        // return, so the old level must be back to five decimals.
        host.Host.StepSeconds(0.35, 0.02);
        Assert.Equal(open, music.EffectiveVolume, 5);
    }

    [Theory]
    [InlineData(SoundName.good1, -8f)]
    [InlineData(SoundName.LumellaPrivet, -8f)]
    [InlineData(SoundName.Click, 0f)]
    [InlineData(SoundName.Win, 0f)]
    public void On_the_games_player_a_voice_line_dips_the_playlist_and_an_effect_does_not(SoundName sound, float db)
    {
        using var h = new SoundTestHost(("Menu", Menu));
        h.Engine.App.SystemCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        h.Boot();
        SoundLibrary.Instance!.PlayPlaylist("Gameplay");
        h.Seconds(0.2);
        float open = h.Voices(SoundLibrary.MusicOutput).Single().Volume;

        AudioController.Instance!.PlaySound(sound);
        h.Seconds(0.15);
        // The last argument is a tolerance of half a decibel here, while the whole number in the
        // neighbouring checks counts decimal places.
        Assert.Equal(db, Db(h.Voices(SoundLibrary.MusicOutput).Single().Volume / open), 0.5);
        // The sign of the expected dip also picks the output group: a row with -8 must sound on
        // the voice output, a row with 0 on the effects output. Single fails if the group holds no
        // voice or more than one.
        Assert.Equal(1f, h.Voices(db < 0 ? SoundLibrary.VoiceOutput : SoundLibrary.EffectsOutput).Single().Volume, 3);

        h.Seconds(8);
        Assert.Equal(open, h.Voices(SoundLibrary.MusicOutput).Single().Volume, 3);
    }
}
