using Motorix;

namespace Qex;

/// <summary>
/// Calls queued for the main thread's next frame. The only cross-thread entry of the framework:
/// plug-in and SDK callbacks land here. The lock guards only the queue hand-over, never the calls,
/// and the two lists swap contents so a quiet frame costs one flag check.
/// </summary>
public sealed class NextFrameCall : AgentObject<NextFrameCall>
{
    private static readonly List<Action> queue = new(8);
    private static readonly List<Action> buffer = new(8);
    private static volatile bool pending;

    /// <summary>Logs every accepted call.</summary>
    public static bool debugMode;

    private static readonly Action SaveAction = SaveStoredPrefs;

    /// <summary>Queues a call for the next frame (duplicates allowed). Any thread.</summary>
    public static void Add(Action? action)
    {
        if (!Validate(action)) return;
        lock (queue)
        {
            queue.Add(action!);
            pending = true;
        }
        EnsureAgent();
    }

    /// <summary>Queues a call unless an equal one is already queued. Any thread.</summary>
    public static void AddOneTimeCall(Action? action)
    {
        if (!Validate(action)) return;
        lock (queue)
        {
            if (queue.Contains(action!)) return;
            queue.Add(action!);
            pending = true;
        }
        EnsureAgent();
    }

    /// <summary>True when an equal call is queued.</summary>
    public static bool Contains(Action? action)
    {
        if (action is null) return false;
        lock (queue) return queue.Contains(action);
    }

    /// <summary>Writes the stored preferences, plain and secure, at the next frame; any number of requests in a frame make one write.</summary>
    public static void SavePrefs() => AddOneTimeCall(SaveAction);

    private static void SaveStoredPrefs()
    {
        var engine = Engine.Current;
        engine.Prefs.Save();
        engine.SecurePrefs.Save();
    }

    private static bool Validate(Action? action)
    {
        if (action is null)
        {
            Motorix.Log.Error("NextFrameCall Please remove call to empty Action");
            return false;
        }
        if (debugMode) Motorix.Log.Info("NextFrameCall" + action.Method.DeclaringType?.FullName + "." + action.Method.Name);
        return true;
    }

    private static void EnsureAgent()
    {
        // A live agent picks the call up at its next update, whichever thread queued it.
        if (Instance is not null || (HasLiveInstance && Engine.TryGetCurrent() is null)) return;
        try
        {
            var engine = Engine.TryGetCurrent();
            if (engine is null || !engine.IsMainThread) throw new InvalidOperationException("NextFrameCall agent can only be created on the main thread.");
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
        if (!pending) return;
        lock (queue)
        {
            if (queue.Count > 0)
            {
                buffer.AddRange(queue);
                queue.Clear();
            }
            pending = false;
        }
        for (int i = 0; i < buffer.Count; i++)
        {
            try { buffer[i](); }
            catch (Exception e) { Utils.LogException(e, "NextFrameCall"); }
        }
        buffer.Clear();
    }

    /// <summary>A queued call made before any agent existed still needs one; tests and hosts call this each frame start.</summary>
    internal static bool HasPending => pending;

    internal static void ResetQueue()
    {
        lock (queue) { queue.Clear(); pending = false; }
        buffer.Clear();
    }
}
