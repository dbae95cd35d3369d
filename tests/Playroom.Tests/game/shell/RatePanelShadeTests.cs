using Motorix;
using Qex;

namespace Playroom.Tests.game.shell;

/// <summary>The rate panel over the real menu after a finished game: a tap beside its card closes it.</summary>
public sealed class RatePanelShadeTests : IDisposable
{
    private readonly QexTestHost _host = new(useContent: true);

    public void Dispose() => _host.Dispose();

    private GameObject Boot()
    {
        _host.Engine.Prefs.SetInt(PrefsKeys.FirstPlay, 1);
        MenuHost.Boot(_host);
        var root = _host.Engine.Scenes.FindAll<RatePanel>().Single().Root!;
        Assert.True(root.ActiveSelf, "the panel did not show after a finished game");
        return root;
    }

    // Top-left screen pixels of a 1280×720 screen: above the card, beside it, in a far corner.
    [Theory]
    [InlineData(640, 40)]
    [InlineData(90, 360)]
    [InlineData(1220, 680)]
    public void A_tap_on_the_shade_closes_the_panel_until_tomorrow_and_opens_nothing_behind_it(float x, float y)
    {
        var root = Boot();
        int tapped = (int)RatePanel.GetCurTime();
        _host.Host.Tap(x, y);
        _host.Host.Step();
        Assert.False(root.ActiveSelf, "the panel stayed over the menu");
        Assert.Equal(1, _host.Engine.Prefs.GetInt(PrefsKeys.RateShow));
        // The wall clock's second may tick over between the tap and this look.
        Assert.InRange(_host.Engine.Prefs.GetInt(PrefsKeys.RateStartTime), tapped, (int)RatePanel.GetCurTime());
        _host.Host.StepSeconds(0.5);
        Assert.Equal("MainMenu", _host.Host.ActiveSceneName);
        Assert.False(PlayKit.MenuRequested || SceneLoaderBase.IsLoadingLevel(), "the tap went through to the menu");
    }

    [Fact]
    public void A_tap_on_the_card_keeps_the_panel()
    {
        var root = Boot();
        var card = root.Transform.Find("Card")!.GetComponent<Motorix.UI.Image>()!;
        var p = MenuHost.ScreenPoint(card);
        _host.Host.Tap(p.X, p.Y + 150);
        _host.Host.Step();
        Assert.True(root.ActiveSelf);
    }
}
