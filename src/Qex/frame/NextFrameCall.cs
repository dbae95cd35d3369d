using Motorix;

namespace Qex;

/// <summary>
/// Calls queued for the main thread's next frame. The only cross-thread entry of the framework:
/// plug-in and SDK callbacks land here. The lock guards only the queue hand-over, never the calls,
/// and the two lists swap contents so a quiet frame costs one flag check.
/// </summary>
public sealed class NextFrameCall : AgentObject<NextFrameCall>
{
    private static readonly EngineLocal<CallQueue> s_queue = new(_ => new CallQueue());

    private static readonly Action SaveAction = SaveStoredPrefs;

    /// <summary>Logs every accepted call (of the current engine).</summary>
    public static bool debugMode
    {
        get => s_queue.Value.DebugMode;
        set => s_queue.Value.DebugMode = value;
    }

    /// <summary>Queues a call for the next frame (duplicates allowed). Any thread.</summary>
    public static void Add(Action? action) => Enqueue(action, once: false);

    /// <summary>Queues a call unless an equal one is already queued. Any thread.</summary>
    public static void AddOneTimeCall(Action? action) => Enqueue(action, once: true);

    /// <summary>True when an equal call is queued.</summary>
    public static bool Contains(Action? action)
    {
        if (action is null || Engine.ForThisThread() is not { } engine || QueueOf(engine) is not { } q) return false;
        lock (q.Calls) return q.Calls.Contains(action);
    }

    /// <summary>Writes the stored preferences, plain and secure, at the next frame; any number of requests in a frame make one write.</summary>
    public static void SavePrefs() => AddOneTimeCall(SaveAction);

    /// <summary>Makes the engine's queue on its main thread, so calls from workers never race to make it.</summary>
    internal static void Prepare(Engine engine) => s_queue.For(engine);

    private static void Enqueue(Action? action, bool once)
    {
        // A worker thread has no current engine: the call goes to the engine whose code started it.
        var engine = Engine.ForThisThread();
        if (engine is null || QueueOf(engine) is not { } q)
        {
            Motorix.Log.Error("NextFrameCall has no engine to run the call on");
            return;
        }
        if (!Validate(action, q)) return;
        lock (q.Calls)
        {
            if (once && q.Calls.Contains(action!)) return;
            q.Calls.Add(action!);
            q.Pending = true;
        }
        EnsureAgent(engine);
    }

    private static CallQueue? QueueOf(Engine engine) => engine.IsMainThread ? s_queue.For(engine) : s_queue.Peek(engine);

    private static void SaveStoredPrefs()
    {
        var engine = Engine.Current;
        engine.Prefs.Save();
        engine.SecurePrefs.Save();
    }

    private static bool Validate(Action? action, CallQueue q)
    {
        if (action is null)
        {
            Motorix.Log.Error("NextFrameCall Please remove call to empty Action");
            return false;
        }
        if (q.DebugMode) Motorix.Log.Info("NextFrameCall" + action.Method.DeclaringType?.FullName + "." + action.Method.Name);
        return true;
    }

    private static void EnsureAgent(Engine engine)
    {
        // A live agent picks the call up at its next update, whichever thread queued it.
        if (InstanceOf(engine) is not null) return;
        try
        {
            if (!engine.IsMainThread || !ReferenceEquals(Engine.TryGetCurrent(), engine)) throw new InvalidOperationException("NextFrameCall agent can only be created on the main thread.");
            CheckAgent();
        }
        catch (Exception e)
        {
            // The call stays queued; the agent is normally created early by the first transition.
            Utils.LogException(e, "NextFrameCall");
        }
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        var q = s_queue.For(Engine);
        if (!q.Pending) return;
        lock (q.Calls)
        {
            if (q.Calls.Count > 0)
            {
                q.Running.AddRange(q.Calls);
                q.Calls.Clear();
            }
            q.Pending = false;
        }
        for (int i = 0; i < q.Running.Count; i++)
        {
            try { q.Running[i](); }
            catch (Exception e) { Utils.LogException(e, "NextFrameCall"); }
        }
        q.Running.Clear();
    }

    /// <summary>A queued call made before any agent existed still needs one; tests and hosts call this each frame start.</summary>
    internal static bool HasPending => s_queue.Peek() is { Pending: true };

    /// <summary>One engine's calls: the lock guards only the hand-over, and the two lists swap contents so a quiet frame costs one flag check.</summary>
    private sealed class CallQueue
    {
        public readonly List<Action> Calls = new(8);
        public readonly List<Action> Running = new(8);
        public volatile bool Pending;
        public bool DebugMode;
    }
}
