/*
 * Checks when routines start, step, stop and fail, and how their life is tied to a component, a
 * scene or the persistent runner. Most tests start the endless Count iterator, step the host a
 * known number of frames and read the counter in a Box. Start runs the first step at once and each
 * host step runs one more, so a counter reads 1 plus the frames stepped while its routine was
 * alive. Handles report the outcome through State and IsRunning.
 */
using System.Collections;

namespace Motorix.Tests.Routines;

public sealed class RoutineRunnerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Counts before it yields, so the value is the number of steps run so far. It never ends by
    /// itself; only a stop from outside finishes it.
    /// </summary>
    private static IEnumerator Count(Box counter)
    {
        while (true)
        {
            counter.Value++;
            yield return null;
        }
    }

    /// <summary>
    /// Iterators can't take ref parameters, so the counter is shared through an object.
    /// </summary>
    private sealed class Box { public int Value; }

    [Theory]
    [InlineData("handle")]
    [InlineData("iterator")]
    [InlineData("all")]
    [InlineData("handle method")]
    public void Stopped_routine_runs_no_further_step(string how)
    {
        var runner = RoutineRunner.Persistent;
        var a = new Box();
        var b = new Box();
        var body = Count(a);
        var h = runner.Start(body);
        runner.Start(Count(b));
        _host.Step(3);
        // One step inside Start and three from the host.
        Assert.Equal(4, a.Value);

        switch (how)
        {
            case "handle": runner.Stop(h); break;
            case "iterator": runner.Stop(body); break;
            case "all": runner.StopAll(); break;
            case "handle method": h.Stop(); break;
        }
        _host.Step(3);
        Assert.Equal(4, a.Value);
        Assert.Equal(RoutineState.Stopped, h.State);
        // The second routine shows how far the stop reaches: it goes on to 4 + 3 = 7 unless
        // everything was stopped.
        Assert.Equal(how == "all" ? 4 : 7, b.Value);
    }

    [Fact]
    public void Routine_stopping_itself_mid_step_does_not_continue_past_that_step()
    {
        Routine? self = null;
        int after = 0;
        // self is assigned only when Start returns, and the first step runs inside Start. That is
        // why Body yields once before it uses self.
        self = RoutineRunner.Persistent.Start(Body());
        _host.Step(3);
        Assert.Equal(0, after);
        Assert.False(self.IsRunning);

        IEnumerator Body()
        {
            yield return null;
            // Stopping doesn't cut the current step short; the code runs on to the next yield, and
            // only what follows that is never reached.
            self!.Stop();
            yield return null;
            after++;
        }
    }

    [Fact]
    public void Exception_is_logged_with_the_owner_and_ends_only_that_routine()
    {
        var owner = new GameObject("Hero").AddComponent<Holder>();
        var other = new Box();
        var bad = owner.StartRoutine(Throws());
        var good = owner.StartRoutine(Count(other));
        _host.Step(3);

        Assert.Equal(RoutineState.Faulted, bad.State);
        Assert.True(good.IsRunning);
        // The healthy routine on the same owner keeps its full count, 1 + 3, despite the failure
        // beside it.
        Assert.Equal(4, other.Value);
        var entry = Assert.Single(_host.LogEntries, e => e.Kind == LogKind.Exception);
        Assert.Contains("Holder on 'Hero'", entry.Message, StringComparison.Ordinal);
        Assert.Contains("boom", entry.Message, StringComparison.Ordinal);

        static IEnumerator Throws()
        {
            // Yields first, so the exception is thrown during a host step and not inside
            // StartRoutine.
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }

    private sealed class Holder : RoutineBehaviour { }

    private sealed class PlainHolder : Behaviour { }

    [Theory]
    [InlineData("deactivate object", false)]
    [InlineData("deactivate parent", false)]
    [InlineData("destroy object", false)]
    [InlineData("destroy component", false)]
    [InlineData("disable behaviour", true)]
    [InlineData("deactivate object", true)]
    public void Component_routines_end_with_the_objects_activity_not_the_behaviours_enabled_flag(string what, bool plainBehaviour)
    {
        var parent = new GameObject("parent");
        var go = new GameObject("child");
        go.Transform.SetParent(parent.Transform);
        Behaviour owner = plainBehaviour ? go.AddComponent<PlainHolder>() : go.AddComponent<Holder>();
        var counter = new Box();
        // Covers both ways to start: Holder's call binds to what RoutineBehaviour offers, the
        // other to what a plain Behaviour offers. Both must give the same lifetime.
        var h = owner is Holder rb ? rb.StartRoutine(Count(counter)) : owner.StartRoutine(Count(counter));
        _host.Step(2);
        Assert.Equal(3, counter.Value);

        switch (what)
        {
            case "deactivate object": go.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy object": EngineObject.Destroy(go); break;
            case "destroy component": EngineObject.Destroy(owner); break;
            case "disable behaviour": owner.Enabled = false; break;
        }
        _host.Step(2);
        if (what == "disable behaviour")
        {
            // Disabling only the behaviour leaves its object active, so the routine goes on from 3
            // to 5.
            Assert.True(h.IsRunning);
            Assert.Equal(5, counter.Value);
            return;
        }
        Assert.Equal(RoutineState.Stopped, h.State);
        Assert.Equal(3, counter.Value);

        // Reactivation does not bring ended routines back.
        if (go.IsAlive && !go.ActiveSelf) go.SetActive(true);
        // Destroyed objects are passed over. For the others, a revived routine would raise the
        // counter in the two steps that follow.
        if (parent.IsAlive && !parent.ActiveSelf) parent.SetActive(true);
        _host.Step(2);
        Assert.Equal(3, counter.Value);
    }

    [Fact]
    public void Deactivating_the_owner_ends_its_routines_inside_the_call()
    {
        var owner = new GameObject("o").AddComponent<Holder>();
        var h = owner.StartRoutine(Count(new Box()));
        // No host step comes between this and the check, so the routine must have ended before
        // SetActive returns.
        owner.GameObject.SetActive(false);
        Assert.Equal(RoutineState.Stopped, h.State);
    }

    [Fact]
    public void Starting_on_an_inactive_object_warns_and_runs_nothing()
    {
        var go = new GameObject("sleeping");
        var owner = go.AddComponent<Holder>();
        go.SetActive(false);
        var counter = new Box();
        // A handle comes back even though nothing starts. The counter at 0 shows that not even the
        // immediate first step ran.
        var h = owner.StartRoutine(Count(counter));
        Assert.False(h.IsRunning);
        Assert.Equal(0, counter.Value);
        Assert.True(_host.Engine.Log.Contains(LogKind.Warning, "couldn't be started"));
    }

    [Fact]
    public void Scene_runner_ends_with_its_scene_while_the_persistent_runner_goes_on()
    {
        var content = new CodeSceneContent().Add("A", _ => { }).Add("B", _ => { });
        // This host exists beside the one in _host. Stepping it moves the persistent counter, so
        // the persistent runner used below belongs to this one.
        using var host = new HeadlessHost(new EngineOptions { SceneContent = content });
        var a = host.Engine.Scenes.LoadScene("A")!;
        var inScene = new Box();
        var persistent = new Box();
        var sceneRoutine = RoutineRunner.ForScene(a).Start(Count(inScene));
        RoutineRunner.Persistent.Start(Count(persistent));
        host.Step(2);

        host.Engine.Scenes.LoadScene("B");
        Assert.Equal(RoutineState.Stopped, sceneRoutine.State);
        host.Step(2);
        // The scene's routine stops at 1 + 2 = 3 when B replaces A, while the persistent one
        // reaches 1 + 2 + 2 = 5.
        Assert.Equal(3, inScene.Value);
        Assert.Equal(5, persistent.Value);

        // The runner of a scene that is gone still accepts the call, but the handle it returns
        // isn't running.
        var late = RoutineRunner.ForScene(a).Start(Count(inScene));
        Assert.False(late.IsRunning);
    }

    [Fact]
    public void Routine_waiting_on_a_scene_load_resumes_in_the_frame_the_scene_is_active()
    {
        var content = new CodeSceneContent().Add("A", _ => { }).Add("B", _ => new GameObject("b-root"));
        using var host = new HeadlessHost(new EngineOptions { SceneContent = content });
        host.Engine.Scenes.LoadScene("A");
        string? seen = null;
        RoutineRunner.Persistent.Start(Body());
        // The load is requested inside Start, so this single step must both finish it and resume
        // the routine.
        host.Step();
        Assert.Equal("B", seen);

        IEnumerator Body()
        {
            // Yielding the load operation holds the routine until B is active and its content,
            // including b-root, has been built.
            yield return host.Engine.Scenes.LoadSceneAsync("B");
            seen = host.Engine.Scenes.ActiveScene.Name;
            Assert.NotNull(GameObject.Find("b-root"));
        }
    }
}
