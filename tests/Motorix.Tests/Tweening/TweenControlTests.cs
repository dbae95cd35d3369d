/*
 * Checks how tweens end when they do not simply run out: killed by handle, by target or all at
 * once, left without their target, or next to a callback that throws. Every test gets its own
 * HeadlessHost, and time moves only through its Step, where 60 steps make one second. Callback
 * counters and ActiveCount tell a silent end from a completed one, and the host's log shows what
 * was reported.
 */
using System.Numerics;
using Motorix.Tweening;

namespace Motorix.Tests.Tweening;

public sealed class TweenControlTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private TweenEngine Tweens => _host.Engine.Tweens;

    [Fact]
    public void Kill_all_ends_everything_without_a_single_callback()
    {
        var t = new GameObject("k").Transform;
        int callbacks = 0;
        t.TweenMoveX(1, 1f).OnComplete(() => callbacks++);
        Tween.DelayedCall(0.1f, () => callbacks++);
        Tween.Sequence().Append(t.TweenScale(2, 0.2f).OnComplete(() => callbacks++)).OnComplete(() => callbacks++);
        // Three steps are 0.05 s, so the earliest end, at 0.1 s, has not been reached and
        // everything is still running when the kill comes.
        _host.Step(3);
        Tween.KillAll();
        Assert.Equal(0, Tweens.ActiveCount);
        _host.Step(120);
        Assert.Equal(0, callbacks);
    }

    [Fact]
    public void Kill_all_from_a_callback_also_stops_tweens_later_in_the_same_update()
    {
        int later = 0;
        // Both calls fall due in the same update. The first one kills the second while the engine
        // is still working through its tweens, so the second must be skipped.
        Tween.DelayedCall(0.1f, Tween.KillAll);
        Tween.DelayedCall(0.1f, () => later++);
        _host.Step(10);
        Assert.Equal(0, later);
        // The same rule inside a sequence: the callback behind the kill is due at the same moment,
        // 0.5 s, and neither it nor the sequence's OnComplete may run.
        Tween.Sequence().AppendInterval(0.5f).AppendCallback(Tween.KillAll).AppendCallback(() => later++).OnComplete(() => later++);
        Tween.DelayedCall(0.6f, () => later++);
        _host.Step(60);
        Assert.Equal(0, later);
    }

    [Fact]
    public void Kill_one_stops_it_silently_and_kill_with_complete_lands_on_the_end()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        int doneA = 0, doneB = 0;
        var ta = a.TweenMoveX(1, 1f).OnComplete(() => doneA++);
        var tb = b.TweenMoveX(1, 1f).OnComplete(() => doneB++);
        _host.Step(6);
        ta.Kill();
        // With complete set, the tween jumps to its end value and runs OnComplete once; the plain
        // kill above leaves the object where it was and runs nothing.
        tb.Kill(complete: true);
        float whereA = a.Position.X;
        _host.Step(90);
        Assert.Equal((0, 1), (doneA, doneB));
        Assert.Equal(whereA, a.Position.X);
        Assert.Equal(1f, b.Position.X);
        Assert.False(ta.IsActive);
    }

    [Fact]
    public void Stale_handle_cannot_touch_the_tween_that_reuses_its_object()
    {
        var t = new GameObject("s").Transform;
        var old = t.TweenMoveX(1, 0.1f);
        _host.Step(10);
        Assert.False(old.IsActive);
        var fresh = t.TweenMoveX(2, 1f);
        Assert.Same(old.Core, fresh.Core); // the pool handed the same object back
        old.Kill();
        // Had these calls reached the reused object, fresh would loop without end and throw on
        // completion. The handle has to notice that its tween is over and do nothing.
        old.SetLoops(-1).OnComplete(() => throw new InvalidOperationException("stale"));
        Assert.True(fresh.IsActive);
        _host.Step(60);
        Assert.Equal(2f, t.Position.X);
        Assert.DoesNotContain(_host.LogEntries, e => e.Kind == LogKind.Exception);
    }

    [Fact]
    public void Kill_by_target_matches_the_transform_the_graphic_or_the_object()
    {
        var go = new GameObject("t");
        var tint = go.AddComponent<Tint>();
        var other = new GameObject("o").Transform;
        go.Transform.TweenMoveX(1, 1f);
        tint.TweenFade(0, 1f);
        other.TweenMoveX(1, 1f);
        Assert.True(Tween.IsTweening(tint));
        // Kill returns how many tweens it ended. A component as target matches only its own fade,
        // while the move on the same object goes on.
        Assert.Equal(1, Tween.Kill(tint));
        Assert.False(Tween.IsTweening(tint));
        go.Transform.TweenScale(2, 1f);
        // The game object as target covers the tweens of its transform: the earlier move and the
        // new scale make 2.
        Assert.Equal(2, Tween.Kill(go));
        Assert.Equal(1, Tweens.ActiveCount);
        Assert.Equal(1, other.KillTweens());
    }

    [Fact]
    public void Destroyed_target_ends_its_tweens_and_sequences_quietly()
    {
        var go = new GameObject("gone");
        var tint = go.AddComponent<Tint>();
        int callbacks = 0;
        go.Transform.TweenMove(new Vector3(1, 1, 0), 1f).OnComplete(() => callbacks++);
        // Five steps are about 0.08 s, so this tween is still waiting out its delay when the
        // target goes. The sequence below repeats forever and would never end by itself.
        tint.TweenColor(Color.Red, 1f).SetDelay(0.5f).OnComplete(() => callbacks++);
        Tween.Sequence().Append(go.Transform.TweenScale(2, 0.3f)).AppendInterval(1).SetLoops(-1);
        _host.Step(5);
        EngineObject.Destroy(go);
        _host.Step(2);
        Assert.Equal(0, Tweens.ActiveCount);
        // A tween started on a destroyed transform gives back an inactive handle instead of
        // throwing.
        Assert.False(go.Transform.TweenMoveX(3, 1f).IsActive);
        _host.Step(120);
        Assert.Equal(0, callbacks);
        Assert.DoesNotContain(_host.LogEntries, e => e.Kind is LogKind.Exception or LogKind.Error or LogKind.Warning);
    }

    [Fact]
    public void Throwing_callback_is_logged_and_other_tweens_go_on()
    {
        var t = new GameObject("x").Transform;
        int next = 0;
        // Created before the other call that is due at the same time, so next shows that the
        // engine carries on after the exception.
        Tween.DelayedCall(0.1f, () => throw new InvalidOperationException("boom"));
        Tween.DelayedCall(0.1f, () => next++);
        t.TweenMoveX(1, 0.5f);
        _host.Step(30);
        Assert.Equal(1, next);
        Assert.Equal(1f, t.Position.X);
        Assert.Contains(_host.LogEntries, e => e.Kind == LogKind.Exception && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tween_that_already_ran_is_refused_by_a_sequence()
    {
        var t = new GameObject("r").Transform;
        var running = t.TweenMoveX(1, 1f);
        // One step is enough for the tween to count as started.
        _host.Step();
        // The refused tween keeps running on its own to 1, while the sequence holds only the
        // interval and ends after it. The only sign of the refusal is the logged warning.
        var seq = Tween.Sequence().Append(running).AppendInterval(0.5f);
        Assert.True(running.IsActive);
        _host.Step(60);
        Assert.Equal(1f, t.Position.X);
        Assert.False(seq.IsActive);
        Assert.Contains(_host.LogEntries, e => e.Kind == LogKind.Warning);
    }
}
