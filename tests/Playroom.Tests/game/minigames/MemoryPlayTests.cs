using System.Numerics;
using Motorix;
using Playroom.Tests.game;
using Qex;

namespace Playroom.Tests.game.minigames;

/// <summary>
/// The memory game played through the real scene: the test watches which picture jumps away, finds
/// the card that shows it, and taps it on the screen, as a child would.
/// </summary>
public sealed class MemoryPlayTests : IDisposable
{
    private readonly QexTestHost _host = new(useContent: true);
    private HeadlessHost H => _host.Host;
    private MemoryController _game = null!;
    private readonly Dictionary<MemoryModel, float> _restingY = new();

    public void Dispose() => _host.Dispose();

    private void Open()
    {
        PlayKit.OpenFromMenu(H, Scenes.Memory);
        _game = PlayKit.Find<MemoryController>();
        foreach (var m in H.Find("Rounds")!.GetComponentsInChildren<MemoryModel>(includeInactive: true))
            _restingY[m] = m.Transform.Position.Y;
    }

    /// <summary>The cards a child can see and tap (found cards wait, still active, off-screen).</summary>
    private static IEnumerable<SubMemoryModel> ShownCards() =>
        Engine.Current.Scenes.FindAll<SubMemoryModel>().Where(c => c.GameObject.ActiveInHierarchy && c.Collider!.Enabled
            && Camera.Main!.WorldView.Contains(new Vector2(c.Transform.Position.X, c.Transform.Position.Y)));

    /// <summary>Steps through the show, noting the picture seen rising; returns it once the cards are up.</summary>
    private MemoryModel WatchTheJump()
    {
        MemoryModel? jumped = null;
        Assert.True(H.StepUntil(() =>
        {
            foreach (var (m, y) in _restingY)
                if (m.GameObject.ActiveInHierarchy && m.CurrentSprite!.Enabled && m.CurrentSprite.Color.A > 0.9f && m.Transform.Position.Y > y + 1f)
                    jumped = m;
            return jumped is not null && ShownCards().Count() == 3;
        }, 8), "no picture jumped, or no cards came");
        // The flown picture drops back out of sight before the cards take taps.
        H.StepSeconds(0.55);
        return jumped!;
    }

    private SubMemoryModel CardShowing(MemoryModel picture) =>
        Assert.Single(ShownCards(), c => c.SpriteRenderer!.Sprite == picture.CurrentSprite!.Sprite);

    private void PlayRound()
    {
        int score = _game.currentScore;
        var card = CardShowing(WatchTheJump());
        PlayKit.Tap(H, card.Collider!);
        Assert.Equal(score, _game.currentScore);
        H.StepSeconds(MemoryController.NextRoundDelay + 0.05);
        Assert.Equal(score + 1, _game.currentScore);
    }

    [Fact]
    public void Four_remembered_pictures_win_and_the_celebration_leads_back_to_the_menu()
    {
        Open();
        Assert.Equal(4, MemoryController.WinScore);
        for (int round = 0; round < 4; round++)
        {
            Assert.False(_game.WinWindow!.ActiveSelf);
            PlayRound();
        }
        Assert.True(_game.WinWindow!.ActiveSelf);
        Assert.True(PlayKit.Played(H, "Win"));
        Assert.Single(_game._parentses);
        Assert.Equal(4, PlayKit.PlayedCount(H, "CollectItem"));
        Assert.Equal(8, PlayKit.PlayedCount(H, "Jump"));

        var window = _game.WinWindow!.GetComponent<WinWindowController>()!;
        H.Step();
        PlayKit.PopBalloons(H, window, 4);
        H.StepSeconds(1.1);
        Assert.True(PlayKit.MenuRequested);
        Assert.True(PlayKit.WaitForScene(H, "MainMenu"));
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
        Assert.DoesNotContain(_host.Engine.Log.Entries, e => e.Kind == LogKind.Warning && e.Message.Contains("MemoryController"));
    }

    [Fact]
    public void A_wrong_card_only_wobbles_silently_and_the_right_one_still_scores_once()
    {
        Open();
        var jumped = WatchTheJump();
        var right = CardShowing(jumped);
        var wrong = ShownCards().First(c => c != right);
        int sounds = _host.Engine.Audio.Events.Count;
        PlayKit.Tap(H, wrong.Collider!);
        H.Step();
        Assert.Equal(sounds, _host.Engine.Audio.Events.Count);
        Assert.True(wrong.Animator!.IsInState("Wobble"));
        Assert.True(wrong.GameObject.ActiveSelf);
        H.StepSeconds(MemoryController.NextRoundDelay + 0.1);
        Assert.Equal(0, _game.currentScore);

        PlayKit.Tap(H, right.Collider!);
        PlayKit.Tap(H, right.Collider!); // a quick second tap finds the taps locked
        H.StepSeconds(MemoryController.NextRoundDelay + 0.05);
        Assert.Equal(1, _game.currentScore);
        Assert.Equal(1, PlayKit.PlayedCount(H, "CollectItem"));
    }

    [Fact]
    public void A_finished_round_leaves_its_pictures_transparent_and_the_found_card_out_of_reach()
    {
        Open();
        var jumped = WatchTheJump();
        var round = _game.CurrentRound!;
        var card = CardShowing(jumped);
        PlayKit.Tap(H, card.Collider!);
        H.StepSeconds(MemoryController.NextRoundDelay - 0.05);

        foreach (var picture in round.Models)
        {
            Assert.Equal(0f, picture.CurrentSprite!.Color.A);
            Assert.Equal(picture == jumped, !picture.GameObject.ActiveSelf);
            if (picture != jumped) Assert.Equal(_restingY[picture], picture.Transform.Position.Y);
        }
        Assert.Equal(_restingY[jumped] + 4f, jumped.Transform.Position.Y, 3);
        foreach (var other in jumped.SubMemoryModels.Where(c => c != card)) Assert.False(other.GameObject.ActiveSelf);

        // The found card stays active with its tap area on, at the collecting spot no screen shows.
        Assert.True(card.GameObject.ActiveSelf && card.Collider!.Enabled);
        Assert.Equal(jumped.StartPosition, card.Transform.Position);
        var view = Camera.Main!.WorldView;
        var b = card.Collider.Bounds;
        Assert.True(b.X > view.X + view.Width || b.Y > view.Y + view.Height, $"the found card's tap area {b} touches the view {view}");
    }

    [Fact]
    public void Taps_during_the_show_change_nothing()
    {
        Open();
        H.StepSeconds(MemoryController.FadeInDuration + MemoryController.LookDelay + 0.5);
        Assert.Empty(ShownCards());
        foreach (var x in new[] { -4f, 0f, 4f })
            foreach (var y in new[] { 1.5f, -2.5f })
            {
                var p = PlayKit.ScreenOf(H, new Vector3(x, y, 0));
                H.Tap(p.X, p.Y);
            }
        WatchTheJump();
        H.StepSeconds(MemoryController.NextRoundDelay);
        Assert.Equal(0, _game.currentScore);
        Assert.False(PlayKit.Played(H, "CollectItem"));
        Assert.Equal(3, ShownCards().Count());
    }
}
