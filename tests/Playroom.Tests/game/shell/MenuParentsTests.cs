/*
 * Boots the menu with chosen stored preferences and answers the panels that those values bring up.
 * Each test passes its preferences to BootMenu, which stores them, builds the host and waits for
 * the menu, so nothing may touch the host before that call. The tests then tap elements by path
 * and check the panel, the stored answer and what the tap led to.
 */
using Motorix;
using Motorix.UI;
using Playroom.Tests.game;
using Qex;

namespace Playroom.Tests.game.shell;

/// <summary>The consent card and the rate panel in the real menu, answered with taps on the screen.</summary>
public sealed class MenuParentsTests : IDisposable
{
    private readonly MemoryPreferenceStore _prefs = new();
    /// <summary>
    /// Stays null until BootMenu runs, so H can only be used after it. Dispose copes with a test
    /// that fails earlier.
    /// </summary>
    private QexTestHost? _host;
    private HeadlessHost H => _host!.Host;

    public void Dispose() => _host?.Dispose();

    private void BootMenu(Action<MemoryPreferenceStore> stored)
    {
        // The values go in before the boot because the panels on show depend on them as soon as
        // the menu appears.
        stored(_prefs);
        _host = new QexTestHost(useContent: true, prefs: _prefs);
        WallClock.Set(() => new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc));
        H.Boot();
        Assert.True(PlayKit.WaitForScene(H, "MainMenu"));
    }

    private void TapUi(string path)
    {
        var target = H.Find(path) ?? throw new InvalidOperationException(path + " not found");
        var p = PlayKit.UiScreenPoint(target.GetComponent<Graphic>()!);
        H.Tap(p.X, p.Y);
        // One more frame lets the effects of the tap settle before the caller checks them.
        H.Step();
    }

    [Fact]
    public void A_fresh_install_shows_the_consent_card_over_the_menu_until_the_tick_is_tapped()
    {
        BootMenu(p => p.SetInt(PrefsKeys.IsPrivacyAgree, 0));
        Assert.True(H.Find("Canvas/Consent/Block")!.ActiveSelf);

        // A tap on a card goes nowhere while the terms wait.
        var card = MenuHost.Card(_host!, GameMode.balloons);
        // The same tap is repeated after the acceptance, where it does start a load, so the card
        // itself is not what stops it here.
        MenuHost.Tap(_host!, card.GetComponent<Image>()!);
        Assert.False(SceneLoaderBase.IsLoadingLevel());

        TapUi("Canvas/Consent/Block/Card/Accept");
        Assert.False(H.Find("Canvas/Consent/Block")!.ActiveSelf);
        Assert.Equal(1, _prefs.GetInt(PrefsKeys.IsPrivacyAgree));
        MenuHost.Tap(_host!, card.GetComponent<Image>()!);
        Assert.True(SceneLoaderBase.IsLoadingLevel());
    }

    [Fact]
    public void After_the_first_game_the_rate_panel_asks_and_its_button_wakes_only_after_a_star_and_goes_through_the_gate()
    {
        BootMenu(p => p.SetInt(PrefsKeys.FirstPlay, 1));
        Assert.True(H.Find("Canvas/RatePanel/Root")!.ActiveSelf);
        var rate = H.Find("Canvas/RatePanel/Root/Card/Rate")!.GetComponent<Button>()!;
        Assert.False(rate.Interactable);

        // The running light moves on by itself, a star every 0.2 s: within a second each one lights up.
        var images = Enumerable.Range(0, 5).Select(i => H.Find($"Canvas/RatePanel/Root/Card/Star{i}")!.GetComponent<Image>()!).ToArray();
        var brightest = new float[5];
        for (int f = 0; f < 60; f++)
        {
            H.Step();
            // The light keeps moving, so no single frame shows five bright stars; the highest
            // alpha of each one is kept instead.
            for (int i = 0; i < 5; i++) brightest[i] = MathF.Max(brightest[i], images[i].Color.A);
        }
        Assert.All(brightest, a => Assert.True(a > 0.9f));

        TapUi("Canvas/RatePanel/Root/Card/Star3");
        Assert.True(rate.Interactable);
        float[] alphas = Enumerable.Range(0, 5).Select(i => H.Find($"Canvas/RatePanel/Root/Card/Star{i}")!.GetComponent<Image>()!.Color.A).ToArray();
        // Star3 is the fourth star, counting from zero: stars 0 to 3 light fully and only the last
        // stays dark.
        Assert.Equal([1f, 1f, 1f, 1f, RateMeStar_MY.DARK_ALPHA], alphas);

        TapUi("Canvas/RatePanel/Root/Card/Rate");
        var gate = ParentControlManager.Shared!;
        Assert.True(gate.IsOpen);
        Assert.Equal(TypeCheck.rateUs, gate.checkType);
        // The gate is open but unanswered, so no page may have been opened yet.
        Assert.Empty(_host!.Engine.App.OpenedUrls);
    }

    [Fact]
    public void The_rate_panel_closes_with_its_cross_and_the_menu_plays_on()
    {
        BootMenu(p => p.SetInt(PrefsKeys.FirstPlay, 1));
        TapUi("Canvas/RatePanel/Root/Card/Close");
        Assert.False(H.Find("Canvas/RatePanel/Root")!.ActiveSelf);
        Assert.Equal(1, _prefs.GetInt(PrefsKeys.RateShow));
        Assert.Equal(0, _host!.Engine.Log.ErrorCount);
    }
}
