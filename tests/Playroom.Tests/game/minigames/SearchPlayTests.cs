using Motorix;
using Playroom.Tests.game;
using Qex;

namespace Playroom.Tests.game.minigames;

/// <summary>The search game played through the real scene with taps on the screen.</summary>
public sealed class SearchPlayTests : IDisposable
{
    private readonly QexTestHost _host = new(useContent: true);
    private HeadlessHost H => _host.Host;
    private SearchController _game = null!;

    public void Dispose() => _host.Dispose();

    private void Open()
    {
        PlayKit.OpenFromMenu(H, Scenes.Search);
        _game = PlayKit.Find<SearchController>();
        Assert.NotNull(_game.Current);
    }


    private void FindCurrent()
    {
        var item = _game.Current!;
        int score = _game.currentScore;
        PlayKit.Tap(H, item.GameObject);
        Assert.Equal(score + 1, _game.currentScore);
        Assert.False(item.isCorrectItem);
    }

    private void PlayToTheWin()
    {
        for (int i = 0; i < 5; i++)
        {
            Assert.False(_game.WinWindow!.ActiveSelf);
            FindCurrent();
            if (i < 4)
            {
                H.StepSeconds(SearchController.NextItemDelay + 0.05);
                Assert.NotNull(_game.Current);
            }
        }
        Assert.True(_game.WinWindow!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Five_found_toys_win_and_the_celebration_leads_back_to_the_menu(bool popBalloons)
    {
        Open();
        PlayToTheWin();
        Assert.True(PlayKit.Played(H, "Win"));
        Assert.Equal(3, _game._models.Count);
        Assert.Equal(0, _host.Engine.TimeProvider.TimerCount);
        var window = _game.WinWindow!.GetComponent<WinWindowController>()!;
        H.Step();
        if (popBalloons)
        {
            PlayKit.PopBalloons(H, window, 4);
            H.StepSeconds(0.9);
            Assert.False(PlayKit.MenuRequested);
            H.StepSeconds(0.2);
        }
        else
        {
            H.StepSeconds(9.9);
            Assert.False(PlayKit.MenuRequested);
            H.StepSeconds(0.2);
        }
        Assert.True(PlayKit.MenuRequested);
        Assert.Equal(1, _host.Engine.Prefs.GetInt(WinWindowController.FirstPlayKey));
        Assert.True(PlayKit.WaitForScene(H, "MainMenu"));
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void The_bubble_shows_the_toy_asked_for_at_its_own_scale()
    {
        Open();
        var item = _game.Current!;
        Assert.Same(item.CurrentSprite!.Sprite, _game._bubble!.Sprite);
        Assert.Equal(new System.Numerics.Vector3(item.CustomScale.X, item.CustomScale.Y, 0), _game._bubble.Transform.LocalScale);
        Assert.True(_game._animator!.IsInState("ShowBubbleSearch") || _game._animator.IsInState("Shown"));
        Assert.DoesNotContain(item, _game._models);
        Assert.Equal(7, _game._models.Count);
    }

    [Fact]
    public void A_wrong_toy_plays_the_error_sound_and_never_scores()
    {
        Open();
        var wrong = H.Find("Items")!.GetComponentsInChildren<SearchModel>().First(m => m != _game.Current);
        PlayKit.Tap(H, wrong.GameObject);
        PlayKit.Tap(H, wrong.GameObject);
        Assert.Equal(0, _game.currentScore);
        Assert.Equal(2, PlayKit.PlayedCount(H, "Error"));
        Assert.False(PlayKit.Played(H, "CollectItem"));
    }

    [Fact]
    public void During_the_pause_after_a_find_every_toy_is_wrong_and_the_found_one_stays_wrong()
    {
        Open();
        var found = _game.Current!;
        FindCurrent();
        Assert.True(PlayKit.Played(H, "CollectItem"));
        Assert.NotNull(H.Find("Sparkle(Clone)"));
        Assert.Null(_game.Current);
        foreach (var item in H.Find("Items")!.GetComponentsInChildren<SearchModel>().Where(m => m != found).Take(3))
            PlayKit.Tap(H, item.GameObject);
        Assert.Equal(3, PlayKit.PlayedCount(H, "Error"));
        Assert.Equal(1, _game.currentScore);
        H.StepSeconds(SearchController.NextItemDelay);
        Assert.NotNull(_game.Current);
        Assert.NotSame(found, _game.Current);
        // The found toy's collider is never switched off: a tap on where it was is a wrong tap.
        PlayKit.Tap(H, found.GameObject);
        Assert.Equal(4, PlayKit.PlayedCount(H, "Error"));
        Assert.Equal(1, _game.currentScore);
    }

    [Fact]
    public void Leaving_during_the_pause_cancels_the_next_question_with_the_scene()
    {
        Open();
        FindCurrent();
        PlayKit.TapBackButton(H);
        Assert.True(PlayKit.MenuRequested);
        Assert.Equal(1, _host.Engine.Prefs.GetInt(WinWindowController.FirstPlayKey));
        Assert.True(PlayKit.WaitForScene(H, "MainMenu"));
        Assert.Equal(0, _host.Engine.TimeProvider.TimerCount);
        H.StepSeconds(3);
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
        Assert.DoesNotContain(_host.Engine.Log.Entries, e => e.Kind == LogKind.Warning && e.Message.Contains("SearchController"));
    }

    [Fact]
    public void The_back_button_during_the_celebration_returns_at_once()
    {
        Open();
        PlayToTheWin();
        H.StepSeconds(1);
        PlayKit.TapBackButton(H);
        Assert.True(PlayKit.MenuRequested);
        Assert.True(PlayKit.WaitForScene(H, "MainMenu"));
        H.StepSeconds(10);
        Assert.Equal("MainMenu", H.ActiveSceneName);
        Assert.False(SceneLoaderBase.IsLoadingLevel());
    }
}
