/*
 * Builds a small matching game in code, puts at most one fault into its data, and checks that the
 * controller answers with warnings and no logged errors. Each test starts with Game, which fills
 * in an inactive controller, activates it and steps the host, so the start-up warnings are already
 * in the log when it returns. The theory reads only that log. The other two tests play on by
 * placing a picture and calling DropObject directly, without a pointer.
 */
using System.Numerics;
using Motorix;
using Playroom.Tests.game;
using Qex;

namespace Playroom.Tests.game.minigames;

/// <summary>What the matching game does with scene data that breaks its rules: says which and where, and never fails a frame.</summary>
public sealed class ConformityRulesTests : CodeSceneTest
{
    /// <summary>
    /// RowTooShort shortens the row shared by all tasks, and TooFewTasks changes nothing in the
    /// builder: the caller has to pass fewer tasks than the win score. The other faults touch Task0
    /// alone.
    /// </summary>
    public enum Fault { None, TooFewTasks, TwoFitting, NoneFitting, ItemColliderOff, RowTooShort, NoPlace, BadParentNumber }

    /// <summary>A matching game of <paramref name="tasks"/> rows [animal, fitting thing, other thing] with one fault put in.</summary>
    private ConformityController Game(int tasks, int winScore, Fault fault)
    {
        var game = InactiveGame<ConformityController, ConformityModel>("Controller", winScore);
        var go = game.GameObject;
        game._bounds = new Vector2(1, 1);
        int slots = fault == Fault.RowTooShort ? 2 : 3;
        var slotAt = new[] { new Vector3(-4, 0.5f, 0), new Vector3(2, -3, 0), new Vector3(5.5f, -3, 0) };
        game._targetPositions = Enumerable.Range(0, slots).Select(k =>
        {
            var slot = new GameObject("Slot" + k).Transform;
            slot.Position = slotAt[k];
            return (Transform?)slot;
        }).ToArray();
        for (int t = 0; t < tasks; t++)
        {
            var task = new GameObject("Task" + t).AddComponent<ConformityParent>();
            Transform? mouth = null;
            for (int k = 0; k < 3; k++)
            {
                var p = new GameObject($"Task{t}Picture{k}");
                p.Transform.SetParent(task.Transform, worldPositionStays: false);
                // The height comes from slotAt, not from the slots built, so the third picture has
                // one even when the row has only two slots.
                p.Transform.Position = new Vector3(16, slotAt[k].Y, 0);
                var collider = p.AddComponent<CircleCollider2D>();
                collider.Radius = 0.8f;
                // The animal, picture 0, has its collider off in each task; only the two things
                // start with theirs on.
                collider.Enabled = k > 0 && !(fault == Fault.ItemColliderOff && t == 0 && k == 2);
                var m = p.AddComponent<ConformityModel>();
                m.controller = game;
                m.Collider = collider;
                m.DefaultParent = task.Transform;
                m.CurrentSprite = p.AddComponent<SpriteRenderer>();
                m.ParentNumber = fault == Fault.BadParentNumber && t == 0 && k == 2 ? 5 : k;
                // The mouth is made on the first pass and then shared by the whole row, so the
                // animal has to come first. As the animal's child it moves along with it.
                if (k == 0)
                {
                    mouth = new GameObject("Mouth").Transform;
                    mouth.SetParent(p.Transform, worldPositionStays: false);
                }
                m.CustomPlace = fault == Fault.NoPlace && t == 0 && k == 1 ? null : mouth;
                // Normally the row reads false, true, false. In Task0, TwoFitting makes it false,
                // true, true, and NoneFitting false, false, false.
                m.CorrectItem = k == 1 ? fault != Fault.NoneFitting || t != 0 : k == 2 && fault == Fault.TwoFitting && t == 0;
                task.Models.Add(m);
            }
            game._parentses.Add(task);
        }
        // Activation has to wait until the tasks are in, so that the start-up checks meet the
        // finished data.
        go.SetActive(true);
        H.Step();
        return game;
    }

    [Theory]
    [InlineData(Fault.None, null)]
    [InlineData(Fault.TooFewTasks, "2 tasks for win score 3")]
    [InlineData(Fault.TwoFitting, "task 'Task0' has 2 fitting pictures")]
    [InlineData(Fault.NoneFitting, "task 'Task0' has 0 fitting pictures")]
    [InlineData(Fault.ItemColliderOff, "picture 'Task0/Task0Picture2' starts with its collider off")]
    [InlineData(Fault.RowTooShort, "task 'Task0' has 3 pictures and the row only 2 slots")]
    [InlineData(Fault.NoPlace, "picture 'Task0/Task0Picture1' has no CustomPlace")]
    [InlineData(Fault.BadParentNumber, "picture 'Task0/Task0Picture2' has ParentNumber 5, which is no row slot")]
    public void Broken_scene_data_is_reported_once_at_the_start_naming_the_object_and_the_rule(Fault fault, string? warning)
    {
        // Three tasks for a win score of 3 keep the count rule satisfied, so the other faults are
        // tested on their own.
        Game(fault == Fault.TooFewTasks ? 2 : 3, 3, fault);
        var warnings = _host.Engine.Log.Entries.Where(e => e.Kind == LogKind.Warning && e.Message.Contains(nameof(ConformityController))).ToList();
        if (warning is null) Assert.Empty(warnings);
        else Assert.Contains(warnings, e => e.Message.Contains(warning));
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void Too_few_tasks_run_out_say_so_and_never_win_without_failing_a_frame()
    {
        var game = Game(2, 3, Fault.TooFewTasks);
        for (int i = 0; i < 2; i++)
        {
            H.StepSeconds(ConformityController.ShowDuration + 0.05);
            var fitting = game.CurrentTask!.Models.Single(m => m.CorrectItem);
            // The drop is judged by where the picture stands, so it is moved to the mouth before
            // DropObject is called.
            fitting.Transform.Position = game.GetTargetPosition(fitting);
            game.DropObject(fitting);
            // After the second drop this pause ends with no task left, which brings the warning
            // checked below.
            H.StepSeconds(ConformityController.NextTaskPause + 0.05);
        }
        Assert.Equal(2, game.currentScore);
        Assert.Null(game.CurrentTask);
        Assert.True(_host.Logged(LogKind.Warning, "no task left to show"));
        // Waiting beyond the win pause would let a delayed win show itself; two points of the
        // three needed must not open the window.
        H.StepSeconds(ConformityController.WinPause + 1);
        Assert.False(game.WinWindow!.ActiveSelf);
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void A_picture_with_broken_data_is_not_judged_and_stays_where_it_was_let_go()
    {
        var game = Game(3, 3, Fault.NoPlace);
        H.StepSeconds(ConformityController.ShowDuration + 0.05);
        // Task0 is taken by index because it carries the fault: its fitting picture has no
        // CustomPlace.
        var broken = game._parentses[0]!.Models[1];
        broken.Transform.Position = new Vector3(0, 2, 0);
        game.DropObject(broken);
        Assert.Equal(0, game.currentScore);
        Assert.Equal(new Vector3(0, 2, 0), broken.Transform.Position);
        // A rejected drop turns the collider off at once, so a collider still on shows that no
        // flight back has begun.
        Assert.True(broken.Collider!.Enabled);
        Assert.True(_host.Logged(LogKind.Warning, "cannot judge the drop"));
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }
}
