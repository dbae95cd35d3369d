/*
 * Pins down when tweens start, advance, loop and complete, by stepping a headless engine and
 * reading the transforms. A plain step is one frame of 1/60 s, so 0.5 s is 30 frames and the
 * expected values can be worked out by hand. Linear easing is set where a value partway through a
 * move is checked exactly. Callbacks count completions or record the frame they ran in.
 */
using System.Numerics;
using Motorix.Tweening;

namespace Motorix.Tests.Tweening;

public sealed class TweenTimingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private TweenEngine Tweens => _host.Engine.Tweens;

    [Fact]
    public void Zero_duration_tween_lands_and_completes_at_the_next_update()
    {
        var t = new GameObject("z").Transform;
        int done = 0;
        t.TweenMove(new Vector3(5, 0, 0), 0f).OnComplete(() => done++);
        // Making the tween must not move anything, even with no duration.
        Assert.Equal(Vector3.Zero, t.Position);
        _host.Step();
        Assert.Equal(new Vector3(5, 0, 0), t.Position);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Zero_duration_steps_inside_a_sequence_do_not_stall_it()
    {
        var t = new GameObject("z").Transform;
        var calls = new List<string>();
        Tween.Sequence()
            .Append(t.TweenMoveX(1, 0f))
            .AppendCallback(() => calls.Add($"cb@{t.Position.X}"))
            .Append(t.TweenMoveX(2, 0.5f).SetEase(Ease.Linear))
            .Append(t.TweenMoveX(3, 0f))
            .OnComplete(() => calls.Add("done"));
        // One frame lands the first step, runs the callback with X at 1 and goes on into the 0.5 s
        // move, so 29 more frames are enough to finish.
        _host.Step();
        Assert.Equal(new[] { "cb@1" }, calls);
        _host.Step(29);
        Assert.Equal(new[] { "cb@1", "done" }, calls);
        Assert.Equal(3f, t.Position.X);
    }

    [Fact]
    public void Start_values_are_read_after_the_delay_not_when_the_tween_is_made()
    {
        var t = new GameObject("d").Transform;
        t.TweenMoveX(10, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        _host.Step(10);
        t.Position = new Vector3(4, 0, 0); // moved while the tween waits
        // 60 frames in all: 30 of delay, then half of the move from 4 to 10, which is 7. A start
        // read at creation would give 5.
        _host.Step(20 + 30);                 // 0.5 s delay then half the tween
        Assert.Equal(7f, t.Position.X, 3);
    }

    [Fact]
    public void Pulse_sequence_repeats_forever_with_exact_step_values()
    {
        var t = new GameObject("pulse").Transform;
        Tween.Sequence()
            .Append(t.TweenScale(1.2f, 0.2f))
            .Append(t.TweenScale(1f, 0.2f))
            .Append(t.TweenScale(1.1f, 0.2f))
            .Append(t.TweenScale(1f, 0.2f))
            .AppendInterval(2f)
            .SetLoops(-1);
        // Each round is 2.8 s = 168 frames; probe the step ends of the first and of a much later round.
        foreach (int round in new[] { 0, 1, 25 })
        {
            // The 0.2 s steps end at frames 12, 24, 36 and 48, and frame 160 is inside the 2 s
            // pause. Round 25 starts at frame 4200, where an error carried from round to round
            // would show.
            int baseFrame = round * 168;
            StepTo(baseFrame + 12); Assert.Equal(1.2f, t.LocalScale.X, 4);
            StepTo(baseFrame + 24); Assert.Equal(1f, t.LocalScale.X, 4);
            StepTo(baseFrame + 36); Assert.Equal(1.1f, t.LocalScale.X, 4);
            StepTo(baseFrame + 48); Assert.Equal(1f, t.LocalScale.X, 4);
            StepTo(baseFrame + 160); Assert.Equal(1f, t.LocalScale.X, 4);
        }
        Assert.Equal(1, Tweens.ActiveCount);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");

    /// <summary>
    /// Only goes forward, so the frames asked for must rise.
    /// </summary>
    private void StepTo(int frame)
    {
        while (_host.Engine.Time.FrameCount < frame) _host.Step();
    }

    [Fact]
    public void Joined_steps_run_together_and_yoyo_loops_return()
    {
        var t = new GameObject("j").Transform;
        int done = 0;
        Tween.Sequence()
            .Append(t.TweenMoveX(2, 0.5f).SetEase(Ease.Linear))
            .Join(t.TweenScale(3f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => done++);
        // Halfway through the first round X is 1 and the scale 2, midway between 1 and 3. The
        // second round runs back, so X passes 1 again at frame 45 and both are home at 60.
        _host.Step(15);
        Assert.Equal(1f, t.Position.X, 3);
        Assert.Equal(2f, t.LocalScale.X, 3);
        _host.Step(15);
        Assert.Equal(2f, t.Position.X, 3);
        _host.Step(15);
        Assert.Equal(1f, t.Position.X, 3);
        _host.Step(15);
        Assert.Equal(0f, t.Position.X, 3);
        Assert.Equal(1f, t.LocalScale.X, 3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Nested_sequence_with_a_delay_replays_each_round_and_survives_a_long_hitch()
    {
        var t = new GameObject("n").Transform;
        var inner = Tween.Sequence()
            .Append(t.TweenMoveX(1, 0.25f).SetEase(Ease.Linear))
            .Append(t.TweenMoveX(2, 0.25f).SetEase(Ease.Linear));
        int rounds = 0;
        var outer = Tween.Sequence()
            .Append(inner)
            .Append(t.TweenMoveY(1, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => rounds++)
            .SetLoops(-1);
        // A round is 1.5 s, or 90 frames: 0.5 s for the inner sequence, 0.5 s of delay and 0.5 s
        // for the Y move. Frame 75 is therefore halfway through that move.
        _host.Step(15);
        AssertNear(new Vector3(1, 0, 0), t.Position);
        _host.Step(15 + 30 + 15);
        AssertNear(new Vector3(2, 0.5f, 0), t.Position);
        _host.Step(15 + 15);
        Assert.Equal(1, rounds);
        AssertNear(new Vector3(1, 0, 0), t.Position);      // round two played its first step from the start again
        // Time goes from 1.75 s to 4.875 s. The third round ends at 4.5 s, and 0.375 s into the
        // fourth the second inner move is half done, at 1.5.
        _host.Step(1, 3.125);                              // one frame that skips past two more rounds
        Assert.True(outer.IsActive);
        Assert.Equal(3, rounds);
        AssertNear(new Vector3(1.5f, 0, 0), t.Position);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 0f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    public void Tween_loops_complete_once_after_all_rounds(LoopType type, int loops, float endX)
    {
        var t = new GameObject("l").Transform;
        int done = 0;
        t.TweenMoveX(1, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => done++);
        // Stops one frame short of the end, at 89 of 90 for three loops, to catch an early
        // completion.
        _host.Step(30 * loops - 1);
        Assert.Equal(0, done);
        _host.Step();
        Assert.Equal(1, done);
        // A restarting tween ends on its target, 1, so endX counts only for Yoyo: two rounds end
        // back at 0, three at 1.
        Assert.Equal(type == LoopType.Restart ? 1f : endX, t.Position.X, 4);
    }

    /// <summary>
    /// Two tweens that keep starting each other; Steps counts those started, not those finished.
    /// </summary>
    private sealed class Chain
    {
        private readonly Transform _t;
        /// <summary>
        /// Kept as fields because passing the methods directly would create a new delegate at each
        /// step and spoil the allocation check.
        /// </summary>
        private readonly Action _up, _down;
        public int Steps;

        public Chain(Transform t)
        {
            _t = t;
            _up = Up;
            _down = Down;
        }

        public void Up() { Steps++; _t.TweenScale(1.2f, 0.25f).OnComplete(_down); }
        private void Down() { Steps++; _t.TweenScale(1f, 0.25f).SetEase(Ease.InOutSine).OnComplete(_up); }
    }

    [Fact]
    public void Chain_restarted_from_completion_callbacks_runs_100_seconds_without_drift_or_allocation()
    {
        var chains = new List<Chain>();
        for (int i = 0; i < 25; i++)
        {
            var c = new Chain(new GameObject("c" + i).Transform);
            c.Up();
            chains.Add(c);
        }
        _host.Step(600); // warm-up: pools and lists reach their steady size
        int frames = 600;
        // The block counts its own frames, so the step after it can make up the rest of 6600
        // however often the helper ran it, up to three times.
        long allocated = Allocations.Quietest(() => { _host.Step(2000); frames += 2000; });
        _host.Step(6600 - frames);

        // 6600 frames of 1/60 s at 15 frames a step: exactly 440 steps completed, plus the one running.
        Assert.All(chains, c => Assert.Equal(441, c.Steps));
        Assert.Equal(0, allocated);
        Assert.Equal(25, Tweens.ActiveCount);
    }

    [Fact]
    public void Late_tween_started_from_a_normal_phase_callback_waits_for_the_next_frame()
    {
        var t = new GameObject("late").Transform;
        int doneFrame = -1;
        // The frame count goes up after the callbacks, so during the 36th frame it still reads 35;
        // hence the + 1.
        Tween.DelayedCall(0.1f, () => t.TweenMoveX(1, 0.5f).SetLateUpdate().OnComplete(() => doneFrame = _host.Engine.Time.FrameCount + 1));
        // The call fires in the sixth frame. The late phase of that same frame must not advance
        // the new tween, so its 30 frames are 7 to 36.
        _host.Step(6);
        Assert.Equal(0f, t.Position.X);
        _host.Step(30);
        Assert.Equal(36, doneFrame);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_tweens_but_not_independent_ones()
    {
        var game = new GameObject("g").Transform;
        var menu = new GameObject("m").Transform;
        game.TweenMoveX(1, 1f).SetEase(Ease.Linear);
        menu.TweenMoveX(1, 1f).SetEase(Ease.Linear).SetIgnoreTimeScale();
        _host.Step(30);
        _host.Engine.Time.TimeScale = 0f;
        // The menu tween finishes in these 30 frames, while the game tween stays at 0.5 until the
        // scale returns.
        _host.Step(30);
        Assert.Equal(0.5f, game.Position.X, 3);
        Assert.Equal(1f, menu.Position.X, 3);
        _host.Engine.Time.TimeScale = 1f;
        _host.Step(30);
        Assert.Equal(1f, game.Position.X, 3);
    }

    [Fact]
    public void Late_tween_wins_over_late_update_and_normal_tween_does_not()
    {
        var normal = new GameObject("n").Transform;
        var late = new GameObject("l").Transform;
        // LatePinner sets the position to zero in each late update. The normal tween has written
        // before that and is overwritten; the late tween writes after it and keeps its value.
        normal.GameObject.AddComponent<LatePinner>();
        late.GameObject.AddComponent<LatePinner>();
        normal.TweenLocalMoveX(1, 0.5f);
        late.TweenLocalMoveX(1, 0.5f).SetLateUpdate();
        _host.Step(10);
        Assert.Equal(0f, normal.LocalPosition.X);
        Assert.True(late.LocalPosition.X > 0f);
    }
}
