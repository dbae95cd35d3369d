/*
 * Checks that an EngineLocal keeps one lazily made value per engine and disposes it with that
 * engine. The tests pass no engine when they read Value, so the running HeadlessHost decides which
 * value they get, and a host must exist before the first read.
 */
namespace Motorix.Tests.Core;

public sealed class EngineLocalTests
{
    private sealed class Counter : IDisposable
    {
        public int Value;
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    private static readonly EngineLocal<Counter> Local = new(_ => new Counter());

    [Fact]
    public void Each_engine_has_its_own_value_and_a_new_engine_starts_fresh()
    {
        Counter first;
        using (var a = new HeadlessHost())
        {
            first = Local.Value;
            first.Value = 7;
            Assert.Same(first, Local.Value);
        }
        Assert.True(first.Disposed);

        using var b = new HeadlessHost();
        // Peek has to come before Value, because reading Value runs the factory and would fill the
        // slot.
        Assert.Null(Local.Peek());
        Assert.Equal(0, Local.Value.Value);
    }

    [Fact]
    public void Engines_on_two_threads_never_share_a_value()
    {
        var seen = new Counter[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            using var host = new HeadlessHost();
            Local.Value.Value = i + 1;
            // The pause keeps both hosts alive side by side, so a value shared between them would
            // be overwritten before it is read back.
            Thread.Sleep(20);
            seen[i] = Local.Value;
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.NotSame(seen[0], seen[1]);
        Assert.Equal(new[] { 1, 2 }, seen.Select(c => c.Value));
    }

    [Fact]
    public void Many_declarations_grow_the_engine_slots()
    {
        using var host = new HeadlessHost();
        // These are declared after the host has started, so its slots must grow while it runs.
        var locals = Enumerable.Range(0, 100).Select(i => new EngineLocal<string>(_ => "v" + i)).ToArray();
        Assert.Equal("v99", locals[99].Value);
        Assert.Equal("v0", locals[0].Value);
        locals[0].Reset(host.Engine);
        Assert.Equal("v0", locals[0].Value);
    }
}
