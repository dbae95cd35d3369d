/*
 * Checks how SafeEvent keeps and calls its listeners: one that throws is dropped, duplicates are
 * ignored, and the list may change while it is being called. The += and -= operators return the
 * event to use next, so each test assigns the result back to its variable.
 */
using Motorix;
using Qex;

namespace Playroom.Tests.frame;

public sealed class SafeEventTests : IDisposable
{
    private readonly QexTestHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_failing_listener_is_reported_and_dropped_while_the_others_still_run()
    {
        var calls = new List<string>();
        // Starting from null is allowed: the first += creates the event.
        SafeEvent<Action>? e = null;
        e += () => calls.Add("A");
        e += () => throw new InvalidOperationException("broken");
        e += () => calls.Add("C");

        e!.Invoke();
        e.Invoke();

        Assert.Equal(new[] { "A", "C", "A", "C" }, calls);
        // The thrower was removed during the first Invoke, so two of the three listeners remain.
        Assert.Equal(2, e.Count);
        Assert.True(_host.Logged(LogKind.Exception, "SafeEvent InvalidOperationException - broken"));
    }

    [Fact]
    public void The_same_listener_is_kept_once_and_one_removal_empties_the_event()
    {
        SafeEvent<Action>? e = null;
        Action a = Dispose;
        e += a;
        var same = e + a;
        Assert.Same(e, same);
        Assert.Equal(1, e!.Count);
        e -= a;
        // An event without listeners converts to false.
        Assert.False(e);
    }

    [Fact]
    public void InvokeAndClear_does_not_call_listeners_added_during_the_call_but_keeps_them()
    {
        var e = new SafeEvent<Action>();
        int late = 0;
        Action lateListener = () => late++;
        // Adds to the event while it is being called; the late listener must wait for the next
        // Invoke.
        e += () => e += lateListener;
        e!.InvokeAndClear();
        Assert.Equal(0, late);
        Assert.Equal(1, e.Count);
        e.Invoke();
        Assert.Equal(1, late);
    }

    [Fact]
    public void A_listener_removing_itself_does_not_skip_its_successor()
    {
        var calls = new List<string>();
        var e = new SafeEvent<Action>();
        Action? self = null;
        self = () => { calls.Add("self"); e -= self; };
        e += self;
        e += () => calls.Add("next");
        e!.Invoke();
        Assert.Equal(new[] { "self", "next" }, calls);
    }
}
