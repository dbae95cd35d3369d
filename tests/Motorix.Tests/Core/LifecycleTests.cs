/*
 * Pins down the order in which component hooks run as objects are created, activated, destroyed
 * and stepped through frames. Recorder adds its label and the hook's name to the static Calls
 * list, and most of the tests compare that list with an exact sequence after stepping a
 * HeadlessHost. The list outlives each test instance, so the constructor empties it; tests clear
 * it again once their setup is done, to leave only the hooks under study.
 */
namespace Motorix.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private static readonly List<string> Calls = new();

    public LifecycleTests() => Calls.Clear();

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Behaviour
    {
        public string Label = "";
        public Action<Recorder>? OnCreateAction;
        protected override void OnCreate() { Calls.Add(Label + ".create"); OnCreateAction?.Invoke(this); }
        protected override void OnEnable() => Calls.Add(Label + ".enable");
        protected override void OnStart() => Calls.Add(Label + ".start");
        protected override void OnUpdate() => Calls.Add(Label + ".update");
        protected override void OnDisable() => Calls.Add(Label + ".disable");
        protected override void OnDestroy() => Calls.Add(Label + ".destroy");
    }

    /// <summary>
    /// The label is set only after AddComponent returns, so a hook that runs inside that call
    /// records an empty label. Tests that need the early hooks by name start from an inactive
    /// object.
    /// </summary>
    private static Recorder Make(string label, GameObject? go = null)
    {
        go ??= new GameObject(label);
        var r = go.AddComponent<Recorder>();
        r.Label = label;
        return r;
    }

    [Fact]
    public void Scene_load_starts_components_only_after_every_object_was_created_and_enabled()
    {
        var content = new CodeSceneContent().Add("S", _ =>
        {
            foreach (var label in new[] { "a", "b" })
            {
                var r = new GameObject(label).AddComponent<Recorder>();
                // Set after AddComponent, yet the expected list has "a.create": during a scene
                // load the hooks wait until the content callback has finished with the object.
                r.Label = label;
            }
        });
        using var host = new HeadlessHost(new EngineOptions { SceneContent = content });
        Calls.Clear();
        host.Engine.Scenes.LoadScene("S");
        host.Step();
        Assert.Equal(new[] { "a.create", "a.enable", "b.create", "b.enable", "a.start", "b.start", "a.update", "b.update" }, Calls);
    }

    [Fact]
    public void Object_starting_inactive_is_created_on_first_activation_and_started_next_start_phase()
    {
        var go = new GameObject("late");
        go.SetActive(false);
        var r = Make("late", go);
        _host.Step();
        Assert.Empty(Calls);

        go.SetActive(true);
        // Create and enable run inside SetActive itself, without a frame. Start waits for the next
        // step and is followed by update in that same frame.
        Assert.Equal(new[] { "late.create", "late.enable" }, Calls);
        _host.Step();
        Assert.Equal(new[] { "late.create", "late.enable", "late.start", "late.update" }, Calls);
        Assert.True(r.IsActiveAndEnabled);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivation_enables_without_new_start()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        Make("c", child);
        _host.Step();
        Calls.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own switch and stays true; only the combined state,
        // ActiveInHierarchy, follows the parent.
        Assert.True(child.ActiveSelf);
        _host.Step();
        parent.SetActive(true);
        _host.Step();
        // The step taken while the parent was inactive adds no update, and there is no second
        // "c.start" because start already ran in the first step.
        Assert.Equal(new[] { "c.disable", "c.enable", "c.update" }, Calls);
    }

    [Fact]
    public void Destroy_makes_the_object_inactive_at_once_and_runs_hooks_at_end_of_frame()
    {
        var r = Make("x");
        _host.Step();
        Calls.Clear();

        EngineObject.Destroy(r.GameObject);
        Assert.False(r.GameObject.ActiveInHierarchy);
        // Destroy disables at once but leaves the object alive until the frame ends, so code later
        // in the same frame can still reach it.
        Assert.True(r.GameObject.IsAlive);
        Assert.Equal(new[] { "x.disable" }, Calls);
        _host.Step();
        Assert.Equal(new[] { "x.disable", "x.destroy" }, Calls);
        // Engine objects convert to bool, and a destroyed one gives false although the C#
        // reference is not null.
        Assert.False(r.GameObject);
        Assert.False(r);
    }

    [Fact]
    public void Timed_destroy_counts_game_time_and_waits_during_pause()
    {
        var r = Make("t");
        EngineObject.Destroy(r.GameObject, 1f);
        _host.Engine.Time.TimeScale = 0f;
        // Two seconds at time scale 0 add nothing to the one-second delay; a full second of game
        // time is still needed afterwards.
        _host.StepSeconds(2);
        Assert.True(r.GameObject.IsAlive);
        _host.Engine.Time.TimeScale = 1f;
        _host.StepSeconds(1.0);
        Assert.False(r.GameObject.IsAlive);
    }

    [Fact]
    public void Component_destroying_its_own_object_during_create_gets_no_enable_start_or_update()
    {
        var go = new GameObject("dup");
        var r = go.AddComponent<Recorder>();
        Calls.Clear();
        var second = new GameObject("dup2");
        // Inactive, so that the label and the delegate are in place before OnCreate runs on
        // activation.
        second.SetActive(false);
        var s = second.AddComponent<Recorder>();
        s.Label = "s";
        s.OnCreateAction = self => EngineObject.Destroy(self);
        second.SetActive(true);
        _host.Step(2);
        // The unlabelled recorder's entries start with "." and are filtered out. No "s.disable" is
        // expected, because the component was never enabled.
        Assert.Equal(new[] { "s.create", "s.destroy" }, Calls.Where(c => c.StartsWith("s.", StringComparison.Ordinal)));
        Assert.False(s);
        Assert.True(r);
    }

    [Fact]
    public void Failing_hook_is_logged_and_the_frame_goes_on()
    {
        var go = new GameObject("bad");
        // Added before the healthy component, so "ok.update" shows that the update loop went on
        // past the exception.
        go.AddComponent<Thrower>();
        var ok = Make("ok");
        _host.Step();
        Assert.Contains(_host.LogEntries, e => e.Kind == LogKind.Exception && e.Message.Contains("Thrower.OnUpdate", StringComparison.Ordinal));
        Assert.Contains("ok.update", Calls);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Creating_an_object_off_the_main_thread_throws()
    {
        _ = _host.Engine;
        // The exception is caught on the thread itself, since an unhandled one there would end the
        // process, and is read only after Join.
        Exception? ex = null;
        // A fresh thread: pool threads may still carry another test's engine.
        var thread = new Thread(() => ex = Record.Exception(() => new GameObject("bg")));
        thread.Start();
        thread.Join();
        Assert.IsType<InvalidOperationException>(ex);
    }
}
