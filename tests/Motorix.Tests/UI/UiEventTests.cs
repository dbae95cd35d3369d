/*
 * Checks the order and lifetime of UiEvent listeners: calls bound by method name to a component,
 * and delegates added at run time. Recorder supplies the bound methods and a log that both kinds
 * write to, so its sequence shows who ran when.
 */
using Motorix.UI;

namespace Motorix.Tests.UI;

public sealed class UiEventTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public sealed class Recorder : Behaviour
    {
        public readonly List<string> Log = new();
        public void Bound() => Log.Add("bound");
        public void BoundValue(int value) => Log.Add($"bound {value}");
    }

    [Fact]
    public void Scene_bound_calls_run_first_and_survive_removing_all_listeners()
    {
        var recorder = new GameObject("r").AddComponent<Recorder>();
        var log = recorder.Log;
        var e = new UiEvent();
        e.AddPersistentListener(recorder, nameof(Recorder.Bound));
        e.AddListener(() => log.Add("runtime"));
        e.Invoke();
        // Only the runtime listener goes, which is why the second Invoke logs a lone "bound".
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(new[] { "bound", "runtime", "bound" }, log);

        var typed = new UiEvent<int>();
        typed.AddPersistentListener(recorder, nameof(Recorder.BoundValue));
        typed.AddListener(v => log.Add($"runtime {v}"));
        log.Clear();
        typed.Invoke(3);
        Assert.Equal(new[] { "bound 3", "runtime 3" }, log);
    }

    [Fact]
    public void Listeners_changed_during_an_invoke_take_effect_next_time()
    {
        var e = new UiEvent();
        int a = 0, b = 0;
        Action second = () => b++;
        // The first Invoke still runs the removed listener (b = 1) and not the one just added. The
        // second runs the added one (b = 11), while the further listener it adds waits in turn.
        e.AddListener(() => { a++; e.RemoveListener(second); e.AddListener(() => b += 10); });
        e.AddListener(second);
        e.Invoke();
        Assert.Equal((1, 1), (a, b));
        e.Invoke();
        Assert.Equal((2, 11), (a, b));
    }
}
