/*
 * Covers SceneEvent listeners of two kinds: persistent ones, named in scene YAML or added with a
 * target and method name, and run-time delegates. Invoke runs the persistent ones first, then the
 * delegates, and a listener that throws is logged without stopping the rest. The scene tests load
 * the Listeners text and read the calls back from the sink probe's Heard list, in order; the
 * others build an event directly.
 */
namespace Motorix.Tests.Content;

public sealed class SceneEventTests : IDisposable
{
    private readonly TempContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Quotes mark a string constant: the bare 3 goes to HitWith as an int, the quoted "3" to Say
    /// as text. The first scored entry has no arg, so it receives the event's own value.
    /// </summary>
    private const string Listeners = """
        objects:
          - name: Button
            components:
              ContentProbe:
                label: button
                clicked:
                  - { target: Sink, method: Hit }
                  - { target: Sink#ContentProbe, method: HitWith, arg: 3 }
                  - { target: Sink, method: Weigh, arg: 0.5 }
                  - { target: Sink, method: Say, arg: "3" }
                  - { target: Sink, method: Toggle, arg: true }
                  - { target: Sink, method: Fail }
                  - { target: Sink, method: Point, arg: { ref: Button } }
                  - { target: Sink, method: PointAt, arg: { ref: Button } }
                  - { target: Sink, method: SetActive, arg: false }
                scored:
                  - { target: Sink, method: HitWith }
                  - { target: Sink, method: HitWith, arg: 10 }
          - name: Sink
            components:
              ContentProbe: { label: sink }
        """;

    [Fact]
    public void Persistent_listeners_run_first_with_their_constants_and_survive_RemoveAllListeners()
    {
        using var host = _content.LoadScene(Listeners);
        var button = host.Find("Button")!.GetComponent<ContentProbe>()!;
        var sink = host.Find("Sink")!.GetComponent<ContentProbe>()!;
        var order = new List<string>();
        // Records how much the sink had heard when the delegate ran: 8, that is create plus seven
        // calls, which shows it came last. Fail and SetActive add no entry.
        button.Clicked.AddListener(() => order.Add("runtime:" + sink.Heard.Count));

        button.Clicked.Invoke();

        // The failing listener is logged; the ones after it still ran, then the run-time one.
        Assert.Equal(new[] { "create", "hit", "int:3", "float:0.5", "say:3", "bool:True", "object:Button", "probe:button" }, sink.Heard);
        Assert.False(sink.GameObject.ActiveSelf);
        Assert.Equal(new[] { "runtime:8" }, order);
        Assert.True(host.Engine.Log.Contains(LogKind.Exception, "listener broke"));

        button.Clicked.RemoveAllListeners();
        button.Clicked.Invoke();
        Assert.Equal(9, button.Clicked.PersistentListeners.Count);
        Assert.Equal(0, button.Clicked.ListenerCount);
        // The sink is inactive by now, yet the second run adds its seven entries again: 8 + 7 =
        // 15.
        Assert.Equal(15, sink.Heard.Count);
        Assert.Single(order);
    }

    [Fact]
    public void A_value_event_passes_its_value_to_listeners_without_a_constant()
    {
        using var host = _content.LoadScene(Listeners);
        var button = host.Find("Button")!.GetComponent<ContentProbe>()!;
        var sink = host.Find("Sink")!.GetComponent<ContentProbe>()!;
        int seen = 0;
        button.Scored.AddListener(v => seen = v);
        button.Scored.Invoke(4);
        Assert.Equal(new[] { "create", "int:4", "int:10" }, sink.Heard);
        Assert.Equal(4, seen);
    }

    [Fact]
    public void Run_time_listeners_can_be_removed_one_by_one_even_while_the_event_runs()
    {
        using var host = new HeadlessHost();
        var e = new SceneEvent();
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        // Assigned first so that the lambda below may capture b and remove itself.
        Action b = null!;
        b = () => { calls.Add("b"); e.RemoveListener(b); };
        e.AddListener(a);
        e.AddListener(b);
        e.AddListener(() => throw new InvalidOperationException("boom"));
        e.AddListener(a);

        e.Invoke();
        // Removes one of the two registrations of a: the first run gave a, b, a and the second
        // gives one more a.
        e.RemoveListener(a);
        e.Invoke();

        Assert.Equal(new[] { "a", "b", "a", "a" }, calls);
        Assert.Equal(2, host.LogEntries.Count(x => x.Message.Contains("boom", StringComparison.Ordinal)));
    }

    [Fact]
    public void Listener_on_a_destroyed_target_is_skipped()
    {
        using var host = new HeadlessHost();
        var target = new GameObject("t").AddComponent<ContentProbe>();
        var e = new SceneEvent();
        e.AddPersistentListener(target, nameof(ContentProbe.HitWith), 5);
        EngineObject.DestroyImmediate(target.GameObject);
        e.Invoke();
        Assert.DoesNotContain("int:5", target.Heard);
        // A wrong method name is refused when the listener is added, not when the event runs.
        Assert.Throws<ArgumentException>(() => e.AddPersistentListener(new GameObject("x"), "NoSuchMethod"));
    }
}
