/*
 * Reports an exception and an error from a thread-pool thread and checks that both reach the host
 * engine's log, its error count and an attached writer. Awaiting the task before the checks makes
 * sure both reports were made.
 */
using Motorix;
using Qex;

namespace Playroom.Tests.diagnostics;

public sealed class WorkerThreadReportTests : IDisposable
{
    private readonly QexTestHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public async Task Reports_made_on_a_worker_thread_reach_the_engine_log_and_its_error_count()
    {
        var writer = new StringWriter();
        _host.Engine.Log.AddWriter(writer);

        await Task.Run(() =>
        {
            Utils.LogException(new InvalidDataException("truncated stream"), "Music decode");
            Log.Error("decoder gave up");
        });

        Assert.True(_host.Logged(LogKind.Exception, "Music decode InvalidDataException - truncated stream"));
        Assert.True(_host.Logged(LogKind.Error, "decoder gave up"));
        // The exception and the plain error count one each.
        Assert.Equal(2, _host.Engine.Log.ErrorCount);
        Assert.Contains("truncated stream", writer.ToString(), StringComparison.Ordinal);
    }
}
