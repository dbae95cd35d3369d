namespace Qex;

/// <summary>
/// Turns the application's pause, focus and quit notifications into framework events. The agent is
/// created by the first subscription; on quit the stored preferences are written after the event.
/// </summary>
public sealed class ApplicationEventAgent : AgentObject<ApplicationEventAgent>
{
    private static SafeEvent<Action<bool>>? s_onPause;
    private static SafeEvent<Action<bool>>? s_onFocus;
    private static SafeEvent<Action>? s_onQuit;

    /// <summary>Raised with true when the application goes to the background, false when it returns.</summary>
    public static event Action<bool> OnPause
    {
        add { CheckAgent(); s_onPause += value; }
        remove => s_onPause -= value;
    }

    /// <summary>Raised with the new focus state.</summary>
    public static event Action<bool> OnFocus
    {
        add { CheckAgent(); s_onFocus += value; }
        remove => s_onFocus -= value;
    }

    /// <summary>Raised when the application quits, before the preferences are written.</summary>
    public static event Action OnQuit
    {
        add { CheckAgent(); s_onQuit += value; }
        remove => s_onQuit -= value;
    }

    /// <inheritdoc />
    protected override void OnApplicationPause(bool paused) => s_onPause?.Invoke(paused);

    /// <inheritdoc />
    protected override void OnApplicationFocus(bool focused) => s_onFocus?.Invoke(focused);

    /// <inheritdoc />
    protected override void OnApplicationQuit()
    {
        s_onQuit?.Invoke();
        Engine.Prefs.Save();
    }

    internal static void ResetEvents() { s_onPause = null; s_onFocus = null; s_onQuit = null; }
}
