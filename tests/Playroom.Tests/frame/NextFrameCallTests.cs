/*
 * Covers the NextFrameCall queue: actions added during one frame run on the main thread in the
 * next Step. The tests check that save requests are merged, that other threads may add, that a
 * throwing action does not stop the rest, and that null is refused.
 */
using Motorix;
using Qex;

namespace Playroom.Tests.frame;

public sealed class NextFrameCallTests : IDisposable
{
    private readonly QexTestHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Ten_save_requests_in_one_frame_write_the_preferences_once_next_frame()
    {
        var prefs = (MemoryPreferenceStore)_host.Engine.Prefs;
        for (int i = 0; i < 10; i++) NextFrameCall.SavePrefs();
        Assert.Equal(0, prefs.SaveCount);
        _host.Step();
        Assert.Equal(1, prefs.SaveCount);
        // Further frames must not save again, so the request is used up once served.
        _host.Step(3);
        Assert.Equal(1, prefs.SaveCount);
    }

    [Fact]
    public void A_call_queued_from_another_thread_runs_on_the_main_thread_next_frame()
    {
        // Runs one call from the main thread first, so the worker's Add finds the queue already in
        // use.
        NextFrameCall.Add(() => { });
        _host.Step();
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var t = new Thread(() => NextFrameCall.Add(() => ranOn = Environment.CurrentManagedThreadId));
        t.Start();
        t.Join();
        _host.Step();
        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void A_failing_call_is_reported_and_the_others_of_the_frame_still_run()
    {
        bool ran = false;
        // Queued ahead of the other call, so an uncaught exception here would keep that one from
        // running.
        NextFrameCall.Add(() => throw new InvalidOperationException("oops"));
        NextFrameCall.Add(() => ran = true);
        _host.Step();
        Assert.True(ran);
        Assert.True(_host.Logged(LogKind.Exception, "NextFrameCall InvalidOperationException - oops"));
    }

    [Fact]
    public void A_null_call_is_refused_with_an_error()
    {
        NextFrameCall.Add(null);
        Assert.True(_host.Logged(LogKind.Error, "NextFrameCall Please remove call to empty Action"));
    }
}
