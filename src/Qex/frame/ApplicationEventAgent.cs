using Motorix;

namespace Qex;

/// <summary>
/// Turns the application's pause, focus and quit notifications into framework events. The agent is
/// created by the first subscription; on quit the stored preferences are written after the event.
/// </summary>
public sealed class ApplicationEventAgent : AgentObject<ApplicationEventAgent>
{
    private static readonly EngineLocal<Events> s_events = new(_ => new Events());

    /// <summary>Raised with true when the application goes to the background, false when it returns.</summary>
    public static event Action<bool> OnPause
    {
        add { CheckAgent(); s_events.Value.OnPause += value; }
        remove => s_events.Value.OnPause -= value;
    }

    /// <summary>Raised with the new focus state.</summary>
    public static event Action<bool> OnFocus
    {
        add { CheckAgent(); s_events.Value.OnFocus += value; }
        remove => s_events.Value.OnFocus -= value;
    }

    /// <summary>Raised when the application quits, before the preferences are written.</summary>
    public static event Action OnQuit
    {
        add { CheckAgent(); s_events.Value.OnQuit += value; }
        remove => s_events.Value.OnQuit -= value;
    }

    /// <inheritdoc />
    protected override void OnApplicationPause(bool paused) => s_events.For(Engine).OnPause?.Invoke(paused);

    /// <inheritdoc />
    protected override void OnApplicationFocus(bool focused) => s_events.For(Engine).OnFocus?.Invoke(focused);

    /// <inheritdoc />
    protected override void OnApplicationQuit()
    {
        s_events.For(Engine).OnQuit?.Invoke();
        Engine.Prefs.Save();
    }

    private sealed class Events
    {
        public SafeEvent<Action<bool>>? OnPause;
        public SafeEvent<Action<bool>>? OnFocus;
        public SafeEvent<Action>? OnQuit;
    }
}
