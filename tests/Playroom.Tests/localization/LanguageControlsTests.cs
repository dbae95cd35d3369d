/*
 * Instantiates the language row template in a booted test game and checks how its flags, button
 * icon and sliding panel react to the languages on offer. Row does the shared setup and leaves the
 * host in _host for later steps and log checks. The tests set a flag's IsOn in place of a tap,
 * step the host where the effect needs time, and read the outcome from Languages, the button's
 * sprite or the panel. The label check calls LangButton statically and needs no host.
 */
using Motorix;
using Motorix.UI;
using Qex;
using L = Qex.Languages.Language;

namespace Playroom.Tests.localization;

/// <summary>The settings panel's language row, from its real template.</summary>
public sealed class LanguageControlsTests : IDisposable
{
    private QexTestHost? _host;

    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// Must run before a test uses _host. The culture is set ahead of Boot, so with no stored
    /// choice an en-US device starts in English, which the tests take as their starting language.
    /// </summary>
    private GameObject Row(params L[] available)
    {
        _host = new QexTestHost(QexTestHost.Scenes("InitScene", "MainMenu"), new ProjectSettingsContainer { available_languages = available });
        _host.Engine.App.SystemCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        _host.Host.Boot();
        Assert.True(_host.Host.StepUntil(() => _host.Host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5));
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var row = EngineObject.Instantiate(Resources.Load<GameObject>("templates/lang/language_row")!, canvas.Transform, false);
        // One step lets the new row start up before its state is read.
        _host.Step();
        return row;
    }

    /// <summary>
    /// Flags are found by the enum member's name, so the object for L.Russian has to be called
    /// "Russian". A missing one fails here on the null result.
    /// </summary>
    private static Toggle Flag(GameObject row, L lang) =>
        row.Transform.Find("Window/Slider/Scroll/Content/" + lang)!.GameObject.GetComponent<Toggle>()!;

    [Fact]
    public void One_flag_per_language_the_current_one_on_and_a_tap_switches_the_language()
    {
        var row = Row(L.English, L.Russian);
        var button = row.Transform.Find("Current")!.GameObject.GetComponent<LangButton>()!;
        Assert.True(Flag(row, L.English).IsOn);
        Assert.False(Flag(row, L.Russian).IsOn);
        Assert.Equal("English", button.img!.Sprite!.Name);

        Flag(row, L.English).IsOn = false; // a second tap on the flag in use keeps it
        Assert.True(Flag(row, L.English).IsOn);
        // Nothing turns the English flag off by hand: choosing Russian has to clear it, as the
        // check after the step shows.
        Flag(row, L.Russian).IsOn = true;
        _host!.Step();
        Assert.Equal(L.Russian, Languages.GetLanguage());
        Assert.Equal("Russian", button.img.Sprite!.Name);
        Assert.False(Flag(row, L.English).IsOn);
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void The_flags_slide_out_and_close_again_after_a_choice()
    {
        var row = Row(L.English, L.Russian);
        var slider = row.Transform.Find("Window/Slider")!.GameObject.GetComponent<SlidingPanel>()!;
        slider.ShowMenu();
        _host!.StepSeconds(0.5);
        Assert.True(slider.sliderShown);
        // Open means shifted right by the panel's own width, closed means back at 0, both compared
        // to two decimals.
        Assert.Equal(slider.Slider!.Rect.Width, slider.Slider.AnchoredPosition.X, 2);

        Flag(row, L.Russian).IsOn = true;
        _host.StepSeconds(0.5);
        Assert.False(slider.sliderShown);
        Assert.Equal(0f, slider.Slider.AnchoredPosition.X, 2);
    }

    [Fact]
    public void With_a_single_language_the_row_is_hidden()
    {
        var row = Row(L.English);
        Assert.False(row.ActiveSelf);
    }

    [Fact]
    public void A_flag_of_a_language_not_offered_is_switched_off_and_never_sets_it()
    {
        var row = Row(L.English, L.Russian);
        // Parented to the row itself, not to the scroll content, so this extra flag is separate
        // from those the row made.
        var extra = EngineObject.Instantiate(Resources.Load<GameObject>("templates/lang/lang_toggle")!, row.Transform, false);
        extra.GetComponent<LangToggle>()!.Init(L.German);
        Assert.False(extra.ActiveSelf);
        extra.GetComponent<Toggle>()!.IsOn = true;
        Assert.Equal(L.English, Languages.GetLanguage());
    }

    [Fact]
    public void Badly_named_icons_are_reported_and_missing_ones_give_none()
    {
        // The returned row is not needed; the call is made for the booted host and its log.
        Row(L.English, L.Russian);
        var go = new GameObject("Button", typeof(RectTransform));
        // Kept inactive while the component is added and filled, so lang_array is in place when
        // activation makes the button read it.
        go.SetActive(false);
        var button = go.AddComponent<LangButton>();
        button.lang_array = [Resources.Load<Sprite>("sprites/fw/btn_accept"), Resources.Load<Sprite>("sprites/lang/Russian")];
        go.SetActive(true);
        Assert.True(_host!.Logged(LogKind.Error, "Icon Key should be language name, but is: btn_accept"));
        Assert.Null(button.GetLangSprite(L.English));
        Assert.True(_host.Logged(LogKind.Error, "Language icon not found for name: English"));
        Assert.NotNull(button.GetLangSprite(L.Russian));
    }

    [Theory]
    [InlineData(L.Russian, "Язык: Русский")]
    [InlineData(L.German, "Sprache: Deutsche")]
    [InlineData(L.Thai, "Language: Thai")]
    [InlineData(L.English, "Language: English")]
    public void Each_language_names_itself(L lang, string label) => Assert.Equal(label, LangButton.GetLangText(lang));
}
