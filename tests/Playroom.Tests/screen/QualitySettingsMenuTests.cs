/*
 * Checks a quality control whose buttons move a level up and down, store the choice and apply it
 * to the engine. Each test calls Boot first, which builds the host over an in-memory preference
 * store, then Control to put the menu on a new canvas, and Click to tap its buttons on screen.
 */
using Motorix;
using Motorix.UI;
using Playroom.Tests.game;
using Qex;

namespace Playroom.Tests.screen;

public sealed class QualitySettingsMenuTests : IDisposable
{
    private readonly MemoryPreferenceStore _prefs = new();
    private QexTestHost? _host;

    /// <summary>
    /// The host is made inside the test by Boot, so it is still null if a test fails before that.
    /// </summary>
    public void Dispose() => _host?.Dispose();

    private Engine Boot(int? stored = null)
    {
        // Written before the host exists so that start-up already finds it; without a value the
        // key stays unset.
        if (stored is { } level) _prefs.SetInt("QualitySettingsLevel", level);
        _host = new QexTestHost(QexTestHost.Scenes("InitScene", "MainMenu"), prefs: _prefs);
        _host.Host.Boot();
        Assert.True(PlayKit.WaitForScene(_host.Host, "MainMenu"));
        return _host.Engine;
    }

    private static QualitySettingsMenu Control()
    {
        var canvas = UiFactory.CreateCanvas();
        QualitySettingsMenu.AddQualityToHiddenMenu((RectTransform)canvas.Transform);
        return canvas.GetComponentInChildren<QualitySettingsMenu>()!;
    }

    private void Click(PointerClickHandler handler)
    {
        var p = PlayKit.UiScreenPoint(handler);
        _host!.Host.Tap(p.X, p.Y);
        _host.Step(2);
    }

    [Fact]
    public void The_bar_and_name_follow_the_level_within_its_bounds_and_the_choice_is_stored()
    {
        var engine = Boot();
        var menu = Control();
        // levelCount is the highest level, not the number of levels: they run from 0 to 2.
        Assert.Equal(2, menu.levelCount);
        Assert.Equal(2, menu.targetLevel);
        Click(menu.increaseLevel!);
        Assert.Equal(2, menu.targetLevel); // already the highest

        Click(menu.decreaseLevel!);
        Assert.Equal(1, menu.targetLevel);
        // The bar's right anchor is the level divided by levelCount: 1 / 2 = 0.5, and 0 at the
        // lowest level.
        Assert.Equal(0.5f, menu.fillProgress!.AnchorMax.X);
        Assert.Equal("Medium", menu.levelName!.Content);
        Assert.Equal(1, _prefs.GetInt("QualitySettingsLevel", -1));
        Click(menu.decreaseLevel!);
        // The level is already 0, so this click checks the lower bound.
        Click(menu.decreaseLevel!);
        Assert.Equal(0, menu.targetLevel);
        Assert.Equal(0f, menu.fillProgress.AnchorMax.X);

        Assert.Equal(1f, engine.Quality.TextureDetail); // the sharpness changes when the control goes
        menu.GameObject.SetActive(false);
        Assert.Equal(0, engine.Quality.Level);
        Assert.Equal(0.5f, engine.Quality.TextureDetail);
    }

    [Fact]
    public void The_stored_level_applies_from_the_start_in_every_scene()
    {
        var engine = Boot(stored: 1);
        Assert.Equal(1, engine.Quality.Level);
        Assert.Equal(0.75f, engine.Quality.TextureDetail);
        Assert.Equal(1, Control().targetLevel);
    }
}
