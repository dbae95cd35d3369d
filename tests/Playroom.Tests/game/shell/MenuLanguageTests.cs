/*
 * Drives the main menu through its language picker and its Escape key on an in-memory preference
 * store. The constructor fixes the system culture before booting, so each test starts from the
 * same language. The language test then follows one choice into the setting, the loaded texts, the
 * stored value and the flag picture. The Escape tests walk through the layers that can lie over
 * the menu, which close one at a time.
 */
using Motorix;
using Motorix.UI;
using Qex;

namespace Playroom.Tests.game.shell;

/// <summary>The real menu: the language flags of its settings panel and its back key, tapped at screen points.</summary>
public sealed class MenuLanguageTests : IDisposable
{
    private readonly MemoryPreferenceStore _prefs = new();
    private readonly QexTestHost _host;

    public MenuLanguageTests()
    {
        _host = new QexTestHost(useContent: true, prefs: _prefs);
        // Must come before the boot: the quit question below is expected in English whatever
        // machine runs the test.
        _host.Engine.App.SystemCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        MenuHost.Boot(_host);
    }

    public void Dispose() => _host.Dispose();

    private Component Part(string path) => _host.Host.Find("Canvas/SettingsPanel/Card/Language/" + path)!.GetComponent<Image>()!;

    [Fact]
    public void A_parent_opens_settings_taps_the_flag_then_the_Russian_one_and_the_game_speaks_Russian()
    {
        MenuHost.Tap(_host, _host.Host.Find("Canvas/SettingsButton")!.GetComponent<Image>()!);
        Assert.True(MenuSwitches.Panel(_host).ActiveSelf);
        MenuHost.Tap(_host, Part("Current"));
        // Gives the language window time to open before the position of the Russian flag inside it
        // is worked out.
        _host.StepSeconds(0.6);
        MenuHost.Tap(_host, Part("Window/Slider/Scroll/Content/Russian"));
        _host.Step(2);

        Assert.Equal(Languages.Language.Russian, Languages.GetLanguage());
        Assert.Equal(Languages.Language.Russian, LocalizationManager.loaded_text_lang);
        Assert.Equal("Вы хотите выйти?", LocalizationManager.GetString("quit_dialogue"));
        Assert.Equal((int)Languages.Language.Russian, _prefs.GetInt(Languages.PrefsKey));
        // Part returns the Image typed as a Component, so the cast back is valid.
        Assert.Equal("Russian", ((Image)Part("Current")).Sprite!.Name);
    }

    [Fact]
    public void Escape_first_closes_the_settings_panel_then_asks_whether_to_quit()
    {
        MenuSwitches.Panel(_host).SetActive(true);
        _host.Host.Key(KeyCode.Escape);
        Assert.False(MenuSwitches.Panel(_host).ActiveSelf);
        Assert.False(WarningPanel.IsShown);

        _host.Host.Key(KeyCode.Escape);
        Assert.True(WarningPanel.IsShown);
        Assert.Equal("Do you want to quit ?", WarningPanel.Current!.warning_text!.Content);
        _host.Host.Key(KeyCode.Escape);
        Assert.False(WarningPanel.IsShown);
    }

    [Fact]
    public void Accepting_the_quit_question_opens_the_parental_gate_which_Escape_closes_again()
    {
        _host.Host.Key(KeyCode.Escape);
        WarningPanel.Current!.accept_button!.Press();
        var gate = ParentControlManager.Shared!;
        Assert.True(gate.IsOpen);
        // Accepting only leads to the gate; the quit itself is not requested yet.
        Assert.False(_host.Engine.App.QuitRequested);

        _host.Host.Key(KeyCode.Escape);
        Assert.False(gate.IsOpen);
        Assert.False(WarningPanel.IsShown);
    }
}
