/*
 * Checks the game's sound controller, its sound library, the scene music component and the button
 * sound over three small scenes written as text. Menu and Game both bring a SoundSystem and name
 * different playlists, while Silent has none. Except for the Silent test, each test boots the
 * SoundTestHost, acts through AudioController.Instance, a button or a scene load, and then reads
 * the live voices or the recorded audio events. The controller outlives scene loads, so loading
 * Game after Menu always meets an existing instance.
 */
using Motorix;
using Motorix.Audio;
using Motorix.AudioPackage;
using Motorix.UI;
using Qex;

namespace Playroom.Tests.Audio;

public sealed class AudioControllerTests : IDisposable
{
    /// <summary>
    /// Back names no button for its ButtonPlaySound; the component finds the Button on its own
    /// object, which the click test checks.
    /// </summary>
    private const string Menu = """
        objects:
          - name: SoundSystem
            template: templates/audio/sound_system
          - name: Music
            components:
              GameSceneMusicManager: { playList: Music }
          - name: Back
            components:
              Button: {}
              ButtonPlaySound: { soundForThisButton: Click2 }
        """;

    /// <summary>
    /// Uses the same SoundSystem template as Menu, so loading it after the boot creates a second
    /// controller that has to give way to the first.
    /// </summary>
    private const string Game = """
        objects:
          - name: SoundSystem
            template: templates/audio/sound_system
          - name: Music
            components:
              GameSceneMusicManager: { playList: Gameplay }
        """;

    /// <summary>
    /// Without a SoundSystem, AudioController.Instance stays null, and both the music component and
    /// the button sound have to cope with that.
    /// </summary>
    private const string Silent = """
        objects:
          - name: Music
            components:
              GameSceneMusicManager: { playList: Gameplay }
          - name: Back
            components:
              Button: {}
              ButtonPlaySound: { soundForThisButton: Win }
        """;

    private readonly SoundTestHost _h = new(("Menu", Menu), ("Game", Game), ("Silent", Silent));

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Valid only once a scene with a SoundSystem has loaded; in the Silent scene Instance is null.
    /// </summary>
    private static AudioController Controller => AudioController.Instance!;

    /// <summary>
    /// Voices are split by output, so a test can flip one switch and show that the other side kept
    /// its volume.
    /// </summary>
    private List<AudioVoice> Effects => _h.Voices(SoundLibrary.EffectsOutput);

    private List<AudioVoice> Music => _h.Voices(SoundLibrary.MusicOutput);

    [Fact]
    public void PlaySound_starts_a_clip_of_the_group_named_after_the_member_at_full_volume()
    {
        _h.Boot();
        // The boot has already started the menu track; without clearing, its Started event would
        // join the two effects expected below.
        _h.Engine.Audio.ClearEvents();
        Controller.PlaySound(SoundName.Click2);
        Controller.PlaySound(SoundName.train_horn);
        Controller.PlaySound((SoundName)999); // names no group
        var started = _h.Engine.Audio.Events.Where(e => e.Kind == AudioEventKind.Started).ToList();
        Assert.Equal(["Click2", "train_horn"], started.Select(e => e.ClipName));
        Assert.All(started, e => Assert.Equal(1f, e.Volume));
        Assert.DoesNotContain(_h.Host.LogEntries, e => e.Kind >= LogKind.Warning);
    }

    [Fact]
    public void Voice_lines_follow_the_game_language()
    {
        _h.Boot();
        Controller.PlaySound(SoundName.LumellaPrivet);
        var lib = SoundLibrary.Instance!;
        // The paths are worked out for the language current at the call, so the same library
        // instance gives a different answer after each SetLanguage.
        Assert.Equal(["Sounds/MultiLanguage/English/LumellaPrivet"], lib.GetClipPaths("LumellaPrivet"));
        Languages.SetLanguage(Languages.Language.Russian);
        Assert.Equal(["Sounds/MultiLanguage/Russian/LumellaPrivet"], lib.GetClipPaths("LumellaPrivet"));
        Languages.SetLanguage(Languages.Language.English);
        Assert.Equal(["Sounds/MultiLanguage/English/LumellaPrivet"], lib.GetClipPaths("LumellaPrivet"));
    }

    [Fact]
    public void The_sound_switch_silences_every_group_including_playing_ones_and_restores_them()
    {
        _h.Boot();
        Controller.PlaySound(SoundName.River); // a long one, still playing when the switch flips
        // Set before the switch goes off, so that the restore can be told apart: Win must return
        // to 0.5, not to full volume.
        Controller.SetVolume(SoundName.Win, 0.5f);
        _h.Seconds(0.1);
        Controller.SetSound(0);
        // A sound started while the switch is off still gets a voice, only at volume 0, which is
        // why two effects are counted.
        Controller.PlaySound(SoundName.Win);
        _h.Seconds(0.1);
        Assert.Equal(2, Effects.Count);
        Assert.All(Effects, v => Assert.Equal(0f, v.Volume));
        Assert.Equal(1f, Music.Sum(v => v.Volume), 3); // music has its own switch

        Controller.SetSound(1);
        _h.Seconds(0.1);
        // River comes back while still playing, so the switch mutes voices and does not stop them.
        Assert.Equal(1f, Effects.Single(v => v.Clip.Name == "River").Volume);
        Assert.Equal(0.5f, Effects.Single(v => v.Clip.Name == "Win").Volume);

        Controller.StopSounds(SoundName.River);
        _h.Seconds(0.1);
        Assert.Equal("Win", Assert.Single(Effects).Clip.Name);
    }

    [Fact]
    public void The_music_switch_silences_the_playlist_and_restores_it()
    {
        _h.Boot();
        Controller.PlaySound(SoundName.River);
        Controller.SetMusic(0);
        _h.Seconds(0.1);
        // The track keeps its voice at volume 0, so the playlist holds its place while music is
        // off.
        Assert.Equal(0f, Assert.Single(Music).Volume);
        Assert.Equal(1f, Assert.Single(Effects).Volume);
        Controller.SetMusic(1);
        _h.Seconds(0.1);
        Assert.Equal(1f, Assert.Single(Music).Volume);
    }

    [Fact]
    public void A_second_controller_removes_itself_and_the_first_lasts_with_its_music()
    {
        _h.Boot();
        var first = Controller;
        var library = SoundLibrary.Instance;
        // Living in the persistent scene is what carries the controller, and the music with it,
        // through the load below.
        Assert.True(first.GameObject.Scene!.IsPersistent);
        Assert.Equal("Music", library!.CurrentPlaylistName);

        _h.Load("Game");
        Assert.Same(first, AudioController.Instance);
        Assert.Same(library, SoundLibrary.Instance);
        // One SoundSystem root among the persistent objects and none in the active scene shows
        // that the newcomer removed its whole object.
        Assert.Single(_h.Engine.Scenes.Persistent.GetRootGameObjects(), r => r.Name == "SoundSystem");
        Assert.DoesNotContain(_h.Engine.Scenes.ActiveScene.GetRootGameObjects(), r => r.Name == "SoundSystem");
    }

    [Fact]
    public void A_scene_naming_gameplay_starts_that_playlist_and_runs_at_30_fps()
    {
        _h.Boot();
        Assert.Equal("Music", SoundLibrary.Instance!.CurrentPlaylistName);
        Assert.Equal("Music_1", Assert.Single(Music).Clip.Name);
        // Moved off 30 first, so that reading 30 after the load proves that the Game scene set it.
        _h.Engine.Time.TargetFrameRate = 60;

        _h.Load("Game");
        Assert.Equal(30, _h.Engine.Time.TargetFrameRate);
        Assert.Equal("Gameplay", SoundLibrary.Instance!.CurrentPlaylistName);
        // While the old track fades, both tracks have a voice; Assert.Single below needs the fade
        // to be over.
        _h.Seconds(1.2); // the menu music has faded out
        Assert.Equal("Gameplay_1", Assert.Single(Music).Clip.Name);
        Assert.Equal(1f, Music[0].Volume, 2);

        _h.Load("Game"); // the same playlist again: the track plays on
        _h.Seconds(0.5);
        Assert.Equal(1, _h.Started().Count(n => n == "Gameplay_1"));
        // 1.2 seconds before the reload and 0.5 after it make 1.7; a restarted track would stand
        // near 0.5.
        Assert.Equal(1.7, Assert.Single(Music).PositionSeconds, 1);
    }

    [Fact]
    public void A_frame_rate_override_from_the_command_line_outlasts_the_music_scenes_cap()
    {
        _h.Engine.Time.FrameRateOverride = -1;
        _h.Boot();
        _h.Load("Game");

        // The requested rate and the rate used for pacing are separate values: the scene still
        // writes 30, while the override decides PacedFrameRate.
        Assert.Equal(30, _h.Engine.Time.TargetFrameRate); // what the game asked for is kept
        Assert.Equal(-1, _h.Engine.Time.PacedFrameRate);
    }

    [Fact]
    public void A_button_sound_plays_on_click_and_no_more_once_the_component_is_gone()
    {
        _h.Boot();
        var button = _h.Host.Find("Back")!.GetComponent<Button>()!;
        var sound = button.GetComponent<ButtonPlaySound>()!;
        Assert.Same(button, sound.ButtonForPlaySound);
        button.Press();
        Assert.Equal(1, SoundLibrary.Instance!.PlayingCount("Click2"));

        EngineObject.Destroy(sound);
        // Lets the destruction take effect and the first click's sound run out, so the count below
        // can only come from the second press.
        _h.Seconds(0.5);
        button.Press();
        Assert.Equal(0, SoundLibrary.Instance!.PlayingCount("Click2"));
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Fact]
    public void Without_the_sound_system_scenes_still_cap_the_frame_rate_and_clicks_play_nothing()
    {
        _h.Engine.Scenes.LoadScene("Silent");
        _h.Host.Step();
        Assert.Null(AudioController.Instance);
        Assert.Equal(30, _h.Engine.Time.TargetFrameRate);
        _h.Host.Find("Back")!.GetComponent<Button>()!.Press();
        // The press reached a live ButtonPlaySound, yet with no controller it started no sound
        // and, as checked next, logged no error.
        Assert.Empty(_h.Engine.Audio.Events);
        Assert.DoesNotContain(_h.Host.LogEntries, e => e.Kind >= LogKind.Error);
    }
}
