using System.Numerics;
using Motorix;
using Qex;

namespace Playroom.Tests.game.minigames;

/// <summary>
/// The memory game played through the real scene: the test watches which picture jumps away, finds
/// the card that shows it, and taps it on the screen, as a child would.
/// </summary>
public sealed class MemoryPlayTests() : PlayThrough<MemoryController>(Scenes.Memory)
{
    private readonly Dictionary<MemoryModel, float> _restingY = new();

    // Where every picture rests before its round: a picture seen above that has jumped.
    private void NoteRestingPlaces()
    {
        if (_restingY.Count > 0) return;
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
        NoteRestingPlaces();
        MemoryModel? jumped = null;
        WaitUntil(() =>
        {
            foreach (var (m, y) in _restingY)
                if (m.GameObject.ActiveInHierarchy && m.CurrentSprite!.Enabled && m.CurrentSprite.Color.A > 0.9f && m.Transform.Position.Y > y + 1f)
                    jumped = m;
            return jumped is not null && ShownCards().Count() == 3;
        }, "a picture jumping away and three cards", 8);
        // The flown picture drops back out of sight before the cards take taps.
        H.StepSeconds(0.55);
        return jumped!;
    }

    private static SubMemoryModel CardShowing(MemoryModel picture) =>
        Assert.Single(ShownCards(), c => c.SpriteRenderer!.Sprite == picture.CurrentSprite!.Sprite);

    /// <summary>Four rounds: each time the card that shows the picture that jumped away.</summary>
    protected override void PlayToTheWin()
    {
        for (int round = 0; round < 4; round++)
        {
            Assert.False(WinShown);
            int score = Game.currentScore;
            Tap(CardShowing(WatchTheJump()).GameObject);
            Assert.Equal(score, Game.currentScore);
            H.StepSeconds(MemoryController.NextRoundDelay + 0.05);
            Assert.Equal(score + 1, Game.currentScore);
        }
    }

    protected override void CheckTheWin()
    {
        Assert.Equal(4, MemoryController.WinScore);
        Assert.Single(Game._parentses);
        Assert.Equal(4, PlayedCount("CollectItem"));
        Assert.Equal(8, PlayedCount("Jump"));
        Assert.DoesNotContain(Qex.Engine.Log.Entries, e => e.Kind == LogKind.Warning && e.Message.Contains("MemoryController"));
    }

    [Fact]
    public void A_wrong_card_only_wobbles_silently_and_the_right_one_still_scores_once()
    {
        Open();
        var right = CardShowing(WatchTheJump());
        var wrong = ShownCards().First(c => c != right);
        int sounds = Qex.Engine.Audio.Events.Count;
        Tap(wrong.GameObject);
        H.Step();
        Assert.Equal(sounds, Qex.Engine.Audio.Events.Count);
        Assert.True(wrong.Animator!.IsInState("Wobble"));
        Assert.True(wrong.GameObject.ActiveSelf);
        H.StepSeconds(MemoryController.NextRoundDelay + 0.1);
        Assert.Equal(0, Game.currentScore);

        var at = right.Transform.Position;
        Tap(right.GameObject);
        // The burst comes from the tapped card, at its size, in front of everything.
        var burst = H.Find("Sparkle(Clone)")!.Transform;
        Assert.Equal(new Vector3(at.X, at.Y, -8f), burst.Position);
        Assert.Equal(right.Transform.LocalScale, burst.LocalScale);
        Tap(right.GameObject); // a quick second tap finds the taps locked
        H.StepSeconds(MemoryController.NextRoundDelay + 0.05);
        Assert.Equal(1, Game.currentScore);
        Assert.Equal(1, PlayedCount("CollectItem"));
    }

    [Fact]
    public void A_finished_round_leaves_its_pictures_transparent_and_the_found_card_out_of_reach()
    {
        Open();
        var jumped = WatchTheJump();
        var round = Game.CurrentRound!;
        var card = CardShowing(jumped);
        Tap(card.GameObject);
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
            foreach (var y in new[] { 1f, -2.7f })
                Tap(ScreenOf(new Vector3(x, y, 0)));
        WatchTheJump();
        H.StepSeconds(MemoryController.NextRoundDelay);
        Assert.Equal(0, Game.currentScore);
        Assert.False(Played("CollectItem"));
        Assert.Equal(3, ShownCards().Count());
    }
}
