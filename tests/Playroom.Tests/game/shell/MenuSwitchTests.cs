/*
 * Checks that the music and sound switches of the settings panel agree in four places: the
 * controller's state, the picture's opacity, the stored value and the volume in the sound library.
 * Tests put values into the shared in-memory store first and then call Open, which boots the menu
 * on it. Further tests cover the panel itself, which the gear opens and a tap beside the card
 * closes, and the switches when no audio controller exists.
 */
using Motorix;
using Motorix.AudioPackage;
using Motorix.UI;
using Qex;

namespace Playroom.Tests.game.shell;

public sealed class MenuSwitchTests : IDisposable
{
    private readonly MemoryPreferenceStore _prefs = new();
    private QexTestHost? _host;

    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// Kept out of the constructor so that a test can store its switch values before the menu reads
    /// them.
    /// </summary>
    private QexTestHost Open()
    {
        _host = new QexTestHost(useContent: true, prefs: _prefs);
        return MenuHost.Boot(_host);
    }

    private static void AssertShows(Image image, bool on)
    {
        Assert.Equal(on ? 1f : 0.5f, image.Color.A);
        // Compares with white at the picture's own alpha, so only a change of red, green or blue
        // fails here.
        Assert.Equal(Color.White with { A = image.Color.A }, image.Color); // the tint itself stays
    }

    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(1, 2, true, false)]
    [InlineData(-1, 2, false, false)]
    public void The_menu_opens_with_the_stored_switches_where_only_a_stored_1_means_on(int? music, int? sound, bool musicOn, bool soundOn)
    {
        // A null in the table leaves the key unstored, which is the case where the switch opens as
        // on; a stored 0, 2 or -1 opens as off.
        if (music is { } m) _prefs.SetInt("music", m);
        if (sound is { } s) _prefs.SetInt("sound", s);
        var host = Open();
        var menu = MenuHost.Controller(host);

        Assert.Equal(musicOn, menu.MusicOn);
        Assert.Equal(soundOn, menu.SoundOn);
        AssertShows(MenuSwitches.Music(host), musicOn);
        AssertShows(MenuSwitches.Sound(host), soundOn);
        // The two switches act on different volumes: music on the playlist's, sound on the master.
        Assert.Equal(musicOn ? 1f : 0f, SoundLibrary.Instance!.PlaylistMasterVolume);
        Assert.Equal(soundOn ? 1f : 0f, SoundLibrary.Instance.MasterVolume);
    }

    [Fact]
    public void Each_switch_tap_flips_its_state_picture_volume_and_stored_value_without_a_click_sound()
    {
        _prefs.SetInt("music", 0);
        var host = Open();
        var menu = MenuHost.Controller(host);
        MenuHost.Tap(host, host.Host.Find("Canvas/SettingsButton")!.GetComponent<Image>()!);
        Assert.True(MenuSwitches.Panel(host).ActiveSelf);
        // The gear makes a click of its own, so the count starts again after it.
        host.Engine.Audio.ClearEvents();

        MenuHost.Tap(host, MenuSwitches.Music(host));
        Assert.True(menu.MusicOn);
        AssertShows(MenuSwitches.Music(host), true);
        Assert.Equal(1, _prefs.GetInt("music"));
        Assert.Equal(1f, SoundLibrary.Instance!.PlaylistMasterVolume);

        MenuHost.Tap(host, MenuSwitches.Sound(host));
        MenuHost.Tap(host, MenuSwitches.Music(host));
        Assert.False(menu.SoundOn);
        Assert.False(menu.MusicOn);
        AssertShows(MenuSwitches.Sound(host), false);
        AssertShows(MenuSwitches.Music(host), false);
        // Sound had no stored value and opened as on, so a single tap stores 0. Music went from 0
        // to 1 and back.
        Assert.Equal(0, _prefs.GetInt("sound"));
        Assert.Equal(0, _prefs.GetInt("music"));
        Assert.Equal(0f, SoundLibrary.Instance.MasterVolume);
        Assert.Equal(0, MenuSwitches.Played(host, "Click2"));
        // The save is looked for after a further frame, not right at the tap.
        host.Step();
        Assert.True(_prefs.SaveCount > 0, "a switch asks for an early save");
    }

    [Fact]
    public void Without_an_audio_controller_the_switches_still_change_picture_and_stored_value()
    {
        var host = Open();
        EngineObject.Destroy(AudioController.Instance!.GameObject);
        // Lets the engine finish the removal; the null check below confirms it before the switches
        // are tried.
        host.Step();
        Assert.Null(AudioController.Instance);
        var menu = MenuHost.Controller(host);

        menu.SetSound();
        menu.Setting(MenuSwitches.Panel(host));

        Assert.False(menu.SoundOn);
        AssertShows(MenuSwitches.Sound(host), false);
        // The default of 1 tells a stored 0 from a missing key.
        Assert.Equal(0, _prefs.GetInt("sound", 1));
        Assert.True(MenuSwitches.Panel(host).ActiveSelf);
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void The_gear_shows_and_hides_the_panel_with_a_click_each_time_and_a_tap_beside_the_card_closes_it()
    {
        var host = Open();
        var gear = host.Host.Find("Canvas/SettingsButton")!.GetComponent<Image>()!;
        Assert.False(MenuSwitches.Panel(host).ActiveSelf);
        host.Engine.Audio.ClearEvents();

        MenuHost.Tap(host, gear);
        Assert.True(MenuSwitches.Panel(host).ActiveSelf);
        host.Host.Tap(40, 700); // the dimmed backdrop, far from the card
        Assert.False(MenuSwitches.Panel(host).ActiveSelf);
        MenuHost.Tap(host, gear);
        Assert.True(MenuSwitches.Panel(host).ActiveSelf);
        MenuHost.Controller(host).Setting(MenuSwitches.Panel(host));
        Assert.False(MenuSwitches.Panel(host).ActiveSelf);

        // One click for each change of the panel: opened by the gear, closed by the backdrop,
        // opened again, closed through Setting.
        Assert.Equal(4, MenuSwitches.Played(host, "Click2"));
    }

    [Fact]
    public void While_the_panel_is_open_a_tap_on_its_card_reaches_no_game_card()
    {
        var host = Open();
        MenuHost.Tap(host, host.Host.Find("Canvas/SettingsButton")!.GetComponent<Image>()!);
        var card = host.Host.Find("Canvas/SettingsPanel/Card")!.GetComponent<Image>()!;
        var p = MenuHost.ScreenPoint(card);
        // Pixels count from the top left, so taking 150 away moves the point up from the card's
        // centre.
        host.Host.Tap(p.X, p.Y - 150); // inside the card, between the switches' row and its edge

        Assert.True(MenuSwitches.Panel(host).ActiveSelf);
        Assert.False(SceneLoaderBase.IsLoadingLevel());
    }
}
