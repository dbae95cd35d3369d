/*
 * Boots the real content into the main menu for each test and checks what clicks on the game cards
 * lead to. A click should play one sound, set the controller's mode and scene, log the level and
 * hand a target to the scene loader. Taps and drags go in as screen coordinates, so a card far
 * along the strip has to be scrolled into view first. Other tests call the card's click method
 * directly and read the effects from the audio events, the log and the transition handler.
 */
using Motorix;
using Motorix.UI;
using Playroom.Tests.game;
using Qex;

namespace Playroom.Tests.game.shell;

public sealed class MenuClickTests : IDisposable
{
    private readonly QexTestHost _host = MenuHost.Boot(new QexTestHost(useContent: true));

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Picks the level reports out of the whole host log by their marker text. Callers switch the
    /// analytics channel on before they click.
    /// </summary>
    private List<string> AnalyticsLines() =>
        _host.Host.LogEntries.Where(e => e.Message.Contains("dict gamelevel:", StringComparison.Ordinal)).Select(e => e.Message).ToList();

    [Theory]
    [InlineData(GameMode.balloons, Scenes.Balloons, 0)]
    [InlineData(GameMode.puzzle, Scenes.Puzzle, 17)]
    [InlineData(GameMode.window, Scenes.Window, 24)]
    public void A_tap_on_a_card_clicks_opens_its_game_and_reports_the_level(GameMode mode, Scenes scene, int level)
    {
        QexDebug.Analytics.SetEnabled(true);
        var card = MenuHost.Card(_host, mode);
        // The tap below aims at the card's place on screen, so the card must be scrolled there
        // first.
        ScrollTo(card);
        _host.Engine.Audio.ClearEvents();

        MenuHost.Tap(_host, card.GetComponent<Image>()!);

        Assert.Equal(1, MenuSwitches.Played(_host, "Click2"));
        Assert.Equal(scene.ToString(), SceneLoaderBase.GetTransitionHandler()?.target_scene);
        var menu = MenuHost.Controller(_host);
        Assert.Equal(mode, menu.CurrentGameMode);
        Assert.Equal(scene, menu.CurrentScene);
        // Single demands exactly one report, and EndsWith pins the end of the number, so 17 would
        // not pass for 170.
        Assert.EndsWith("dict gamelevel:" + level, Assert.Single(AnalyticsLines()), StringComparison.Ordinal);
        // Games that are not built yet bring the loader back to the menu without a fuss.
        Assert.True(_host.Host.StepUntil(() => !SceneLoaderBase.IsLoadingLevel(), 5));
        // The target scene is the same either way, but where the player ends up depends on whether
        // that scene is in the build.
        var expected = _host.Engine.Scenes.IsInBuild(scene.ToString()) ? scene.ToString() : "MainMenu";
        Assert.Equal(expected, _host.Host.ActiveSceneName);
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }

    [Theory]
    [InlineData(GameMode.puzzle)]  // in the middle of the strip
    [InlineData(GameMode.window)]  // at the far end of the strip
    [InlineData(GameMode.search)]
    public void The_menu_comes_back_scrolled_as_the_child_left_it(GameMode mode)
    {
        ScrollTo(MenuHost.Card(_host, mode));
        float scrolled = Strip().HorizontalNormalizedPosition;
        // Guards the comparison further down: a strip still at its start would match even if the
        // menu forgot its position.
        Assert.True(scrolled > 0.3f, $"the strip did not move for {mode}");
        MenuHost.Tap(_host, MenuHost.Card(_host, mode).GetComponent<Image>()!);
        Assert.True(_host.Host.StepUntil(() => !SceneLoaderBase.IsLoadingLevel(), 5));
        // A built game is played and left through the back button; one not built yet bounces back.
        if (_host.Host.ActiveSceneName != "MainMenu")
        {
            // Relies on a game's Scenes value lying three above its GameMode value; reordering
            // either enum breaks this lookup.
            var game = ((Scenes)((int)mode + 3)).ToString();
            Assert.Equal(game, _host.Host.ActiveSceneName);
            Assert.True(PlayKit.WaitForScene(_host.Host, game));
            PlayKit.TapBackButton(_host.Host);
        }
        Assert.True(PlayKit.WaitForScene(_host.Host, "MainMenu"));

        Assert.Equal(scrolled, Strip().HorizontalNormalizedPosition, 3);
        var p = MenuHost.ScreenPoint(MenuHost.Card(_host, mode));
        Assert.InRange(p.X, 138f, 1280f - 138f); // the whole card on screen
    }

    [Fact]
    public void A_two_finger_tap_does_nothing()
    {
        var card = MenuHost.Card(_host, GameMode.bedroom);
        var p = MenuHost.ScreenPoint(card);
        _host.Engine.Audio.ClearEvents();

        // The press gets a frame of its own. The release and the touch count of two are then given
        // with no step between them, before the next frames run.
        _host.Host.PointerDown(p.X, p.Y).Step();
        _host.Host.PointerUp(p.X, p.Y);
        _host.Engine.Input.QueueTouchCount(2);
        _host.Step(2);

        Assert.Equal(0, MenuSwitches.Played(_host, "Click2"));
        Assert.False(SceneLoaderBase.IsLoadingLevel());
        Assert.Equal(GameMode.menu, MenuHost.Controller(_host).CurrentGameMode);
    }

    [Fact]
    public void A_drag_across_the_cards_scrolls_the_strip_and_opens_nothing()
    {
        var content = (RectTransform)_host.Host.Find("Canvas/Cards/Content")!.Transform;
        var start = content.AnchoredPosition.X;
        _host.Engine.Audio.ClearEvents();

        _host.Host.Drag(1000, 400, 300, 420);

        // The pointer moves 700 pixels left, and the content may lag behind it by up to 100.
        Assert.InRange(start - content.AnchoredPosition.X, 600f, 700f);
        Assert.False(SceneLoaderBase.IsLoadingLevel());
        Assert.Equal(0, MenuSwitches.Played(_host, "Click2"));
        // Dragging 950 pixels back is more than the strip moved, so only a stop at its edge gives
        // exactly the starting position.
        _host.Host.Drag(300, 400, 1250, 400);
        Assert.Equal(start, content.AnchoredPosition.X); // the strip stops at its first card
    }

    [Fact]
    public void Without_the_analytics_component_the_click_still_switches_and_reports_nothing()
    {
        QexDebug.Analytics.SetEnabled(true);
        EngineObject.Destroy(AnalitycController.instance!.GameObject);
        _host.Step();

        MenuHost.Card(_host, GameMode.bedroom).ClickGameButton();

        Assert.Empty(AnalyticsLines());
        Assert.Equal("Bedroom", SceneLoaderBase.GetTransitionHandler()?.target_scene);
    }

    [Fact]
    public void Taps_during_the_transition_click_and_report_again_while_the_loader_keeps_the_first_target()
    {
        QexDebug.Analytics.SetEnabled(true);
        _host.Engine.Audio.ClearEvents();
        // No step runs between the two clicks, so the second arrives while the loader is already
        // heading for Bedroom.
        MenuHost.Card(_host, GameMode.bedroom).ClickGameButton();
        MenuHost.Card(_host, GameMode.cake).ClickGameButton();

        Assert.Equal(2, MenuSwitches.Played(_host, "Click2"));
        Assert.Equal(2, AnalyticsLines().Count);
        Assert.Equal("Bedroom", SceneLoaderBase.GetTransitionHandler()?.target_scene);
    }

    [Fact]
    public void A_card_of_the_menu_mode_stands_still_but_still_opens_its_scene()
    {
        var card = MenuHost.Card(_host, GameMode.party);
        // The card is looked up before its mode changes, because the lookup itself goes by
        // GameMode.
        card.GameMode = GameMode.menu;
        card.ClickGameButton();
        Assert.Equal("Party", SceneLoaderBase.GetTransitionHandler()?.target_scene);
    }

    [Fact]
    public void With_the_controller_switched_off_cards_do_nothing_and_every_idle_story_stops()
    {
        var menu = MenuHost.Controller(_host);
        // Without running tweens here, the zero at the end would prove nothing.
        Assert.True(_host.Engine.Tweens.ActiveCount > 0);

        menu.GameObject.SetActive(false);
        MenuHost.Card(_host, GameMode.cake).ClickGameButton();
        _host.StepSeconds(3);

        Assert.Equal(0, _host.Engine.Tweens.ActiveCount);
        Assert.False(SceneLoaderBase.IsLoadingLevel());
    }

    private ScrollRect Strip() => _host.Host.Find("Canvas/Cards")!.GetComponent<ScrollRect>()!;

    private void ScrollTo(UIButton card)
    {
        var scroll = Strip();
        var content = (RectTransform)scroll.Content!;
        var x = ((RectTransform)card.Transform).AnchoredPosition.X;
        // Centres the card in the 1280 wide view and turns that offset into a share of the
        // scrollable distance. With content 3280 wide, a card at 1640 gives (1640 - 640) / (3280 -
        // 1280) = 0.5. Cards near either end clamp to 0 or 1, and the content must be wider than
        // the view.
        scroll.HorizontalNormalizedPosition = Math.Clamp((x - 640f) / (content.SizeDelta.X - 1280f), 0f, 1f);
        _host.Step();
    }
}
