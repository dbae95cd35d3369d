/*
 * Runs two hosts side by side and checks that listeners, the wall clock, debug overrides and
 * queued calls stay with the engine they were made in. The static calls act on whichever engine is
 * current, so the MakeCurrent before each group decides which game is set or read.
 */
using Motorix;
using Qex;

namespace Playroom.Tests.frame;

/// <summary>Two games in one process, as the tests run them side by side: neither sees the other's framework.</summary>
public sealed class EngineScopedStateTests : IDisposable
{
    private readonly QexTestHost _first = new();
    private readonly QexTestHost _second = new();

    public void Dispose()
    {
        _second.Dispose();
        _first.Dispose();
    }

    [Fact]
    public void A_message_clock_and_debug_switch_set_in_one_engine_stay_in_it()
    {
        int heard = 0;
        _first.Engine.MakeCurrent();
        Messenger.AddListener("Ping", () => heard++);
        WallClock.Set(() => new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        QexDebug.Audio.SetEnabled(true);

        _second.Engine.MakeCurrent();
        Messenger.Broadcast("Ping");
        Assert.Equal(0, heard);
        Assert.NotEqual(2030, WallClock.UtcNow.Year);
        Assert.Equal(0, QexDebug.Audio.GetOverride());

        _first.Engine.MakeCurrent();
        Messenger.Broadcast("Ping");
        Assert.Equal(1, heard);
        Assert.Equal(2030, WallClock.UtcNow.Year);
    }

    [Fact]
    public void A_call_queued_from_a_worker_runs_in_the_engine_that_started_the_worker()
    {
        // Must come before the worker starts, since its queued call belongs to the engine current
        // in the thread that starts it.
        _first.Engine.MakeCurrent();
        NextFrameCall.Add(() => { }); // the first engine's agent exists now
        _first.Step();
        Engine? ranIn = null;
        var worker = new Thread(() => NextFrameCall.Add(() => ranIn = Engine.Current));
        worker.Start();
        worker.Join();

        _second.Engine.MakeCurrent();
        _second.Step(2);
        // Two frames of the second engine must leave the call waiting; one frame of the first then
        // runs it.
        Assert.Null(ranIn);
        _first.Engine.MakeCurrent();
        _first.Step();
        Assert.Same(_first.Engine, ranIn);
    }

    [Fact]
    public void A_disposed_engine_is_current_nowhere_even_when_disposed_from_another_thread()
    {
        var third = new QexTestHost();
        var other = new Thread(third.Dispose);
        other.Start();
        other.Join();
        // The third host became current here when it was created, so null shows that disposal on
        // another thread reaches this one.
        Assert.Null(Engine.TryGetCurrent());
        _first.Engine.MakeCurrent();
    }
}
