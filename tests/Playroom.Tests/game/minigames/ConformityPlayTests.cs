using System.Numerics;
using Motorix;
using Qex;

namespace Playroom.Tests.game.minigames;

/// <summary>
/// The matching game on its real scene: each task slides a row in, the fitting thing dragged to the
/// animal's mouth is eaten and scores, everything else flies back to its slot, and after the pause
/// the next task comes until the win.
/// </summary>
public sealed class ConformityPlayTests() : PlayThrough<ConformityController>(Scenes.Conformity)
{
    private static float Near(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    /// <summary>Waits until a task has slid in: every picture standing in its row slot.</summary>
    private ConformityParent WaitForTask()
    {
        WaitUntil(() => Game.CurrentTask is { } task && task.Models.All(p => Near(p.Transform.Position, Game.TargetPositions[p.ParentNumber]!.Position) < 1e-3f),
            "a task in the row", ConformityController.NextTaskPause + 1);
        return Game.CurrentTask!;
    }

    private static ConformityModel Fitting(ConformityParent task) => task.Models.Single(p => p.CorrectItem);

    private static ConformityModel Other(ConformityParent task) => task.Models.Skip(1).First(p => !p.CorrectItem);

    /// <summary>Picks a picture up where it shows and lets it go at a world point.</summary>
    private void DropAt(ConformityModel picture, Vector3 at)
    {
        Press(picture.GameObject);
        Assert.True(picture.IsHeld, $"'{picture.Name}' was not picked up");
        MoveTo(at);
        Release();
    }

    private void AssertFliesBack(ConformityModel picture, int score)
    {
        Assert.Equal(score, Game.currentScore);
        Assert.True(picture.GameObject.ActiveSelf);
        Assert.False(picture.Collider!.Enabled);
        H.StepSeconds(ConformityController.SadPause + ConformityController.ReturnFlight + 0.05);
        Assert.True(Near(picture.Transform.Position, Game.GetStartPosition(picture)) < 1e-3f, $"'{picture.Name}' is not back in its slot");
        Assert.True(picture.Collider.Enabled);
        Assert.Same(picture.DefaultParent, picture.Transform.Parent);
    }

    private void Feed(ConformityParent task)
    {
        int score = Game.currentScore;
        var fitting = Fitting(task);
        DropAt(fitting, Game.GetTargetPosition(fitting));
        Assert.Equal(score + 1, Game.currentScore);
        Assert.False(fitting.GameObject.ActiveSelf);
        Assert.DoesNotContain(task, Game._parentses);
    }

    /// <summary>Every task once: on the first, the wrong thing on the mouth and the right thing elsewhere fly back.</summary>
    protected override void PlayToTheWin()
    {
        var seen = new HashSet<ConformityParent>();
        int tasks = Game._parentses.Count;
        for (int i = 0; i < ConformityController.WinScore; i++)
        {
            var task = WaitForTask();
            Assert.True(seen.Add(task), "a solved task came back");
            Assert.Equal(tasks - i, Game._parentses.Count);
            if (i == 0)
            {
                var other = Other(task);
                DropAt(other, Game.GetTargetPosition(other));
                AssertFliesBack(other, 0);
                var fitting = Fitting(task);
                DropAt(fitting, new Vector3(0, 3.5f, 0));
                AssertFliesBack(fitting, 0);
            }
            Feed(task);
            Assert.False(WinShown);
        }
        H.StepSeconds(ConformityController.WinPause - 0.1);
        Assert.False(WinShown, "the win came before its pause");
        H.StepSeconds(0.15);
    }

    protected override void CheckTheWin()
    {
        Assert.Equal(ConformityController.WinScore, Game.currentScore);
        Assert.Single(Game._parentses);
        Assert.Equal(ConformityController.WinScore, PlayedCount("CollectItem"));
    }

    public enum Pick { Fitting, Other }

    [Theory]
    [InlineData(Pick.Fitting, 0f, 0f, true)]
    [InlineData(Pick.Fitting, 0.95f, -0.95f, true)]
    [InlineData(Pick.Fitting, -1.2f, 0f, false)]
    [InlineData(Pick.Fitting, 0f, 1.2f, false)]
    [InlineData(Pick.Other, 0f, 0f, false)]
    [InlineData(Pick.Other, 0.5f, 0.5f, false)]
    public void Only_the_fitting_thing_let_go_at_the_mouth_scores_and_everything_else_flies_back(Pick pick, float fx, float fy, bool scores)
    {
        Open();
        var task = WaitForTask();
        var picture = pick == Pick.Fitting ? Fitting(task) : Other(task);
        var mouth = Game.GetTargetPosition(picture);
        // The next reaction draw comes up "play a sound" and picks the first of three.
        Qex.Engine.Random.Force(0f, 0f);
        DropAt(picture, mouth + new Vector3(fx * Game.Bounds.X, fy * Game.Bounds.Y, 0f));
        if (!scores)
        {
            Assert.True(Played("no1"));
            Assert.False(Played("CollectItem"));
            AssertFliesBack(picture, 0);
            Assert.Same(task, Game.CurrentTask);
            return;
        }
        Assert.Equal(1, Game.currentScore);
        Assert.True(Played("CollectItem"));
        Assert.True(Played("good1"));
        Assert.False(Played("no1") || Played("no2") || Played("no3"));
        Assert.False(picture.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_solved_task_closes_the_animal_hops_away_the_rest_fade_and_nothing_scores_twice()
    {
        Open();
        var task = WaitForTask();
        var animal = task.Models[0];
        var other = Other(task);
        Feed(task);
        Assert.True(animal.Animator!.IsInState("Thanks"));
        Assert.False(other.Collider!.Enabled);

        // During the pause the rest of the row cannot be picked up, and fades away.
        H.StepSeconds(0.5);
        Press(other.GameObject);
        Assert.False(other.IsHeld);
        Release();
        Assert.InRange(other.CurrentSprite!.Color.A, 0.01f, 0.99f);
        H.StepSeconds(ConformityController.FadeOut - 0.5 + 0.05);
        Assert.False(other.GameObject.ActiveSelf);
        Assert.Equal(1, Game.currentScore);
        Assert.Null(Game.CurrentTask);

        // The next task comes after the long pause, not before.
        H.StepSeconds(ConformityController.NextTaskPause - ConformityController.FadeOut - 0.2);
        Assert.Null(Game.CurrentTask);
        var next = WaitForTask();
        Assert.NotSame(task, next);
        Assert.Equal(1, Game.currentScore);
    }

    [Fact]
    public void The_scene_keeps_its_rules_and_the_animals_cannot_be_dragged()
    {
        Open();
        Assert.DoesNotContain(Qex.Engine.Log.Entries, e => e.Kind == LogKind.Warning && e.Message.Contains(nameof(ConformityController)));
        var task = WaitForTask();
        Press(ScreenOf(task.Models[0].Transform.Position));
        Assert.False(task.Models[0].IsHeld);
        Release();
    }

    [Fact]
    public void Leaving_during_the_pause_cancels_the_next_task()
    {
        Open();
        Feed(WaitForTask());
        Assert.True(Qex.Engine.TimeProvider.TimerCount > 0);
        TapBackButton();
        Assert.True(PlayKit.WaitForScene(H, "MainMenu"), "the menu did not come back");
        // Well inside the pause: the timer went with the scene.
        Assert.Equal(0, Qex.Engine.TimeProvider.TimerCount);
        H.StepSeconds(ConformityController.NextTaskPause);
        Assert.Equal(0, Qex.Engine.Log.ErrorCount);
    }
}
