/*
 * Covers awkward moments in the life of objects, scenes and the log: hierarchy changes made inside
 * callbacks, objects born during an unload, teardown order, detaching from a mirrored parent, and
 * logging while a listener is busy. Flag writes its callbacks to the static Calls list and then
 * runs an optional hook, which is how a test steps in at an exact moment. Tests either use the
 * host made in the constructor or start a second one with scenes built in code.
 */
using System.Numerics;
namespace Motorix.Tests.Core;

public sealed class LifecycleEdgeTests : IDisposable
{
    private readonly HeadlessHost _host;
    /// <summary>
    /// Static so that a Flag can reach it from any scene. The constructor empties it, since xUnit
    /// makes a new instance of this class per test and old entries would otherwise stay.
    /// </summary>
    public static readonly List<string> Calls = new();
    public LifecycleEdgeTests() { Calls.Clear(); _host = new HeadlessHost(); }
    public void Dispose() => _host.Dispose();

    public sealed class Flag : Behaviour
    {
        public Action<Flag>? Enabled_;
        public Action<Flag>? Disabled_;
        public Action<Flag>? Destroyed_;
        /// <summary>
        /// The entry is written before the hook runs, so whatever the hook sets off appears after
        /// it in Calls.
        /// </summary>
        protected override void OnEnable() { Calls.Add(Name + ".enable"); Enabled_?.Invoke(this); }
        protected override void OnDisable() { Calls.Add(Name + ".disable"); Disabled_?.Invoke(this); }
        protected override void OnDestroy() { Calls.Add(Name + ".destroy"); Destroyed_?.Invoke(this); }
    }
    public sealed class Ticker : Behaviour
    {
        public int Ticks;
        protected override void OnUpdate() => Ticks++;
    }

    [Fact]
    public void Sibling_is_activated_when_a_child_reparents_itself_on_enable()
    {
        var parent = new GameObject("P");
        // With the parent off first, neither Flag is enabled when it is added; both wait for
        // SetActive(true) below.
        parent.SetActive(false);
        var a = new GameObject("A");
        a.Transform.SetParent(parent.Transform);
        // The hook takes A out of P's children while P is still activating them. A plain walk by
        // index would then step over B, which has moved into A's place.
        a.AddComponent<Flag>().Enabled_ = f => f.Transform.SetParent(null);
        var b = new GameObject("B");
        b.Transform.SetParent(parent.Transform);
        b.AddComponent<Flag>();

        parent.SetActive(true);

        Assert.Contains("B.enable", Calls);
        Assert.True(b.ActiveInHierarchy);
    }

    [Fact]
    public void Object_made_while_a_scene_unloads_is_not_left_running_outside_every_scene()
    {
        Ticker? spawned = null;
        var content = new CodeSceneContent()
            .Add("S1", _ => new GameObject("old").AddComponent<Flag>().Destroyed_ = _ => spawned = new GameObject("fx").AddComponent<Ticker>())
            .Add("S2", _ => new GameObject("new"));
        using var host = new HeadlessHost(new EngineOptions { SceneContent = content });
        host.Engine.Scenes.LoadScene("S1");
        host.Step();
        host.Engine.Scenes.LoadScene("S2");
        // The extra steps let a stray Ticker count up, and the failure message shows that count.
        host.Step(3);
        Assert.NotNull(spawned);
        var scene = spawned!.GameObject.Scene!;
        // either it is gone, or it lives in a loaded scene where it can be found and unloaded later
        Assert.True(!spawned.IsAlive || (scene.IsLoaded && scene.GetRootGameObjects().Contains(spawned.GameObject)),
            $"ticks={spawned.Ticks} scene={scene.Name} loaded={scene.IsLoaded}");
    }

    [Fact]
    public void Scene_replace_disables_parent_before_its_children_are_destroyed()
    {
        var content = new CodeSceneContent()
            .Add("S1", _ =>
            {
                var p = new GameObject("p");
                var c = new GameObject("c");
                c.Transform.SetParent(p.Transform);
                // The child gets its Flag before the parent does, so p.disable coming first cannot
                // merely follow the order in which components were added.
                c.AddComponent<Flag>();
                p.AddComponent<Flag>();
            })
            .Add("S2", _ => new GameObject("new"));
        using var host = new HeadlessHost(new EngineOptions { SceneContent = content });
        host.Engine.Scenes.LoadScene("S1");
        host.Step();
        Calls.Clear();
        host.Engine.Scenes.LoadScene("S2");
        var viaUnload = string.Join(",", Calls);
        host.Engine.Scenes.LoadScene("S1", LoadSceneMode.Additive);
        Calls.Clear();
        host.Engine.Scenes.UnloadSceneAsync("S1");
        host.Step();
        viaUnload += " | additive unload: " + string.Join(",", Calls);
        Assert.True(viaUnload.IndexOf("p.disable") < viaUnload.IndexOf("c.destroy"), viaUnload);
    }

    [Fact]
    public void Reparenting_out_of_a_mirrored_parent_keeps_the_world_placement()
    {
        var parent = new GameObject("P");
        parent.Transform.LocalScale = new Vector3(-1, 1, 1);
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var probe = new Vector3(1, 0, 0);
        // Turned by 30° and then mirrored in x, the probe lands at about (-0.866, 0.5), and it
        // must still be there once the child has no parent.
        var before = child.Transform.TransformPoint(probe);
        child.Transform.SetParent(null, worldPositionStays: true);
        var after = child.Transform.TransformPoint(probe);
        Assert.True(Vector3.Distance(before, after) < 1e-4f, $"before {before} after {after}");
    }

    [Fact]
    public void Log_listener_hears_an_entry_written_from_another_thread_while_busy()
    {
        var log = _host.Engine.Log;
        var heard = new List<string>();
        using var inListener = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        log.Received += e =>
        {
            lock (heard) heard.Add(e.Message);
            // Only the entry "main" blocks, and it does so after the lock on heard is released, so
            // a second thread can still add its entry. The wait is capped at 30 seconds so that a
            // failure cannot hang the run.
            if (e.Message == "main") { inListener.Set(); release.Wait(30_000); }
        };
        var t = new Thread(() => log.Info("main"));
        t.Start();
        Assert.True(inListener.Wait(30_000)); // the worker is inside the listener: the log is busy
        // The names are crossed: this entry comes from the test's own thread, while "main" comes
        // from the started one. It may be delivered at once or after the listener returns, because
        // the check waits for Join.
        log.Warning("worker");
        release.Set();
        t.Join();
        lock (heard) Assert.Contains("worker", heard);
    }
}
