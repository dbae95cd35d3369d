/*
 * Checks that a call queued on a plain thread runs on the host's next step and that queuing it
 * writes nothing to standard error.
 */
using Motorix;
using Qex;

namespace Playroom.Tests.frame;

[Collection(nameof(ProcessAlone))]
public sealed class NextFrameWorkerTests : IDisposable
{
    private readonly QexTestHost _host = new(QexTestHost.Scenes("InitScene", "MainMenu"));
    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_call_queued_from_a_worker_thread_runs_next_frame_without_an_error_report()
    {
        _host.Host.Boot();
        NextFrameCall.Add(() => { }); // the agent exists now
        _host.Step();
        var errors = new StringWriter();
        // Console.Error is shared by the whole process, so the finally block restores it even if
        // starting the worker throws.
        var old = Console.Error;
        Console.SetError(errors);
        bool ran = false;
        try { var th = new Thread(() => NextFrameCall.Add(() => ran = true)); th.Start(); th.Join(); }
        finally { Console.SetError(old); }
        _host.Step();
        Assert.True(ran);
        Assert.Equal("", errors.ToString());
    }
}
