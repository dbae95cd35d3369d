/*
 * Exercises the life of AgentObject singletons: creation on demand, removal of duplicates,
 * re-creation after destruction, and the saving of preferences on quit. Destruction shows only
 * after a frame, so the tests call Step between destroying an object and looking at it.
 */
using Motorix;
using Qex;

namespace Playroom.Tests.frame;

public sealed class AgentObjectTests : IDisposable
{
    private readonly QexTestHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Exposes CheckAgent to the tests; it creates the agent when there is none.
    /// </summary>
    private sealed class Probe : AgentObject<Probe>
    {
        public static void Ensure() => CheckAgent();
    }

    [Fact]
    public void A_second_instance_removes_itself_and_the_first_stays_registered()
    {
        Probe.Ensure();
        var first = Probe.Instance;
        var second = ServiceContainer.AddComponent<Probe>();
        _host.Step();
        Assert.Same(first, Probe.Instance);
        // The C# reference is still set; the engine object converts to false once it has been
        // destroyed.
        Assert.False(second);
    }

    [Fact]
    public void Destroying_the_agent_clears_it_and_the_next_use_makes_a_new_one()
    {
        Probe.Ensure();
        var first = Probe.Instance!;
        EngineObject.Destroy(first);
        _host.Step();
        Assert.Null(Probe.Instance);
        Probe.Ensure();
        Assert.NotNull(Probe.Instance);
        Assert.NotSame(first, Probe.Instance);
    }

    [Fact]
    public void The_service_container_survives_scene_changes_and_cannot_be_destroyed_through_an_agent()
    {
        var container = ServiceContainer.container;
        Assert.True(container.Scene!.IsPersistent);
        // Goes through the agent's own Destroy, which refuses the container with a logged error
        // and leaves it alive.
        AgentObject<Probe>.Destroy(container);
        _host.Step();
        Assert.True(container);
        Assert.True(_host.Logged(LogKind.Error, "It is impossible to destroy a service container!"));
    }

    private sealed class QuitWitness : Behaviour
    {
        /// <summary>
        /// Starts at -1 so that a quit never heard differs from one heard before any save.
        /// </summary>
        public int SavesSeen = -1;
        protected override void OnApplicationQuit() => SavesSeen = ((MemoryPreferenceStore)Engine.Prefs).SaveCount;
    }

    [Fact]
    public void Quitting_raises_OnQuit_then_the_agent_itself_writes_the_preferences()
    {
        var prefs = (MemoryPreferenceStore)_host.Engine.Prefs;
        int savesWhenQuitHeard = -1;
        ApplicationEventAgent.OnQuit += () => savesWhenQuitHeard = prefs.SaveCount;
        // Hears the quit after the agent and before the engine's own final save, so only the agent's write counts.
        var witness = new GameObject("QuitWitness");
        EngineObject.DontDestroyOnLoad(witness);
        var seen = witness.AddComponent<QuitWitness>();
        _host.Step();
        _host.Engine.NotifyQuit();
        // Together the two counts fix the order: 0 saves when OnQuit is raised, 1 when the witness
        // hears the quit, so the agent's write falls between them.
        Assert.Equal(0, savesWhenQuitHeard);
        Assert.Equal(1, seen.SavesSeen);
    }

    [Fact]
    public void Switching_the_start_up_hooks_off_makes_them_end_with_a_short_line()
    {
        QexSettings.Use(new QexSettingsData { static_awake_initialization = false });
        // The exception carries a fixed message and an empty stack trace, which keeps its report
        // to one short line.
        var e = Assert.Throws<SkipAwakeStatic>(() => AwakeStatic.Done(typeof(AgentObjectTests)));
        Assert.Equal("by Qex Settings.", e.Message);
        Assert.Equal(string.Empty, e.StackTrace);
    }
}
