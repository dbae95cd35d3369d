using System.Collections;
using Motorix;

namespace Qex;

/// <summary>
/// Starts stepwise routines on the persistent runner (this agent, on the service container) or on a
/// runner bound to the current scene (the "CoroutineOnScene" object), whose routines end with it.
/// </summary>
public sealed class CoroutineHandler : AgentObject<CoroutineHandler>
{
    /// <summary>Name of the scene-bound runner's object.</summary>
    public const string SceneRunnerName = "CoroutineOnScene";

    private static readonly EngineRef<ForThisScene> s_coroutinesOnScene = new();

    private RoutineRunner Runner => RoutineRunner.For(this);

    /// <summary>Runs <paramref name="routine"/> on the scene runner or on the persistent runner.</summary>
    public static Routine Start(IEnumerator routine, bool bindOnScene = false)
    {
        if (bindOnScene) return SceneRunner().Runner.Start(routine);
        CheckAgent();
        return Instance!.Runner.Start(routine);
    }

    /// <summary>Starts a <see cref="Wait"/> of <paramref name="instruction"/> followed by <paramref name="callback"/>.</summary>
    public static Routine Start(object? instruction, Action? callback, bool bindOnScene = false, bool repeating = false) =>
        Start(new Wait(instruction, callback, repeating), bindOnScene);

    /// <summary>Runs a routine bound to the current scene.</summary>
    public static Routine StartOnScene(IEnumerator routine) => Start(routine, true);

    /// <summary>Stops a routine on whichever runner has it.</summary>
    public static void Stop(Routine? handle)
    {
        if (handle is null) return;
        handle.Stop();
    }

    /// <summary>Stops the routine started with this iterator, on both runners.</summary>
    public static void Stop(IEnumerator? routine)
    {
        if (routine is null) return;
        if (Instance is { } agent) agent.Runner.Stop(routine);
        if (LiveSceneRunner() is { } scene) scene.Runner.Stop(routine);
    }

    /// <summary>Stops every routine of the scene runner.</summary>
    public static void StopAllOnScene() => LiveSceneRunner()?.Runner.StopAll();

    /// <summary>A <see cref="Wait"/> routine, not started.</summary>
    public static IEnumerator InstructionCallback(object? instruction, Action? callback, bool repeating = false) =>
        new Wait(instruction, callback, repeating);

    private static ForThisScene? LiveSceneRunner() =>
        s_coroutinesOnScene.Value is { IsAlive: true } runner ? runner : null;

    private static ForThisScene SceneRunner()
    {
        if (LiveSceneRunner() is { } live && live.GameObject.Scene == Engine.Current.Scenes.ActiveScene) return live;
        var go = new GameObject(SceneRunnerName);
        var runner = go.AddComponent<ForThisScene>();
        s_coroutinesOnScene.Value = runner;
        return runner;
    }

    /// <summary>The runner component of the scene-bound routines; destroyed with its scene.</summary>
    public sealed class ForThisScene : Behaviour
    {
        internal RoutineRunner Runner => RoutineRunner.For(this);

        /// <inheritdoc />
        protected override void OnDestroy()
        {
            s_coroutinesOnScene.ClearIf(this);
        }
    }

    /// <summary>
    /// Waits for an instruction, then calls back; when repeating, resets the instruction and waits again.
    /// </summary>
    public sealed class Wait : IEnumerator
    {
        public object? instruction;
        public Action? callback;
        public bool repeating;
        public bool callAction;

        public Wait(object? instruction, Action? callback, bool repeating)
        {
            this.instruction = instruction;
            this.callback = callback;
            this.repeating = repeating;
        }

        /// <summary>From a delay: real time when <paramref name="realtime"/>, else game time.</summary>
        public Wait(float delay, Action? callback, bool repeating, bool realtime)
            : this(realtime ? new WaitRealtime(delay) : new WaitForSeconds(delay), callback, repeating)
        {
        }

        public object? Current => instruction;

        public bool MoveNext()
        {
            if (!callAction)
            {
                callAction = true;
                return true;
            }
            if (callback is not null)
            {
                try { callback(); }
                catch (Exception e) { Utils.LogException(e, "CoroutineHandler"); }
            }
            if (!repeating) return false;
            ResetInstruction();
            return true;
        }

        public void Reset()
        {
            ResetInstruction();
            callAction = false;
        }

        private void ResetInstruction()
        {
            if (instruction is not IEnumerator e) return;
            try { e.Reset(); }
            catch (Exception) { /* a wait that cannot restart just runs on */ }
        }
    }

    /// <summary>A real-time wait that restarts on reset.</summary>
    public sealed class WaitRealtime : CustomWait
    {
        public float delay;
        public float waitTime;

        public WaitRealtime(float delay)
        {
            this.delay = delay;
            waitTime = Now + delay;
        }

        private static float Now => Engine.Current.Time.RealtimeSinceStartup;

        /// <inheritdoc />
        public override bool KeepWaiting => Now < waitTime;

        /// <inheritdoc />
        public override void Reset() => waitTime = Now + delay;
    }
}

/// <summary>Shortcuts over routine handles.</summary>
public static class CoroutineExtensions
{
    /// <summary>Stops the routine.</summary>
    public static void Kill(this Routine? handle) => CoroutineHandler.Stop(handle);

    /// <summary>Waits until <paramref name="target"/> has ended, then calls <paramref name="complete"/>.</summary>
    public static Routine OnComplete(this IEnumerator target, Action complete, bool bindOnScene = false) =>
        CoroutineHandler.Start(new CoroutineHandler.Wait(target, complete, false), bindOnScene);
}
