using Motorix;

namespace Qex;

/// <summary>
/// The framework's dispatcher of watched keys (Escape first of all). Each frame it raises
/// <see cref="OnKeyPressed"/> for every watched key that went down, in list order; every listener hears
/// every watched key and picks its own. Nothing is raised during a scene switch (a back key pressed
/// under the fade is dropped, not queued), and the per-frame check is off while nobody listens.
/// </summary>
public sealed class KeyListener : AgentObject<KeyListener>
{
    private static readonly EngineLocal<EngineState> s_engineState = new(_ => new EngineState());

    /// <summary>The watched keys, in the order they are reported.</summary>
    public static List<KeyCode> keys_to_check => s_engineState.Value.keys_to_check;

    private static SafeEvent<Action<KeyCode>>? on_key_pressed
    {
        get => s_engineState.Value.on_key_pressed;
        set => s_engineState.Value.on_key_pressed = value;
    }

    /// <summary>Raised with a watched key that went down this frame.</summary>
    public static event Action<KeyCode> OnKeyPressed
    {
        add
        {
            CheckAgent();
            on_key_pressed += value;
            SwitchCheck(HasListeners);
        }
        remove
        {
            on_key_pressed -= value;
            if (!HasListeners) SwitchCheck(false);
        }
    }

    /// <summary>Start-up hook: the listener lives on the service container from the start, its check off until someone listens.</summary>
    public static void StaticAwake()
    {
        AwakeStatic.Done(typeof(KeyListener));
        CheckAgent();
    }

    private static bool HasListeners => on_key_pressed is { Count: > 0 };

    /// <summary>Watches <paramref name="key"/> (once) and subscribes <paramref name="on_pressed"/> when given.</summary>
    public static void AddKey(KeyCode key, Action<KeyCode>? on_pressed = null)
    {
        bool wasEmpty = keys_to_check.Count == 0;
        if (!keys_to_check.Contains(key)) keys_to_check.Add(key);
        if (wasEmpty && Instance is not null && (HasListeners || on_pressed is not null)) SwitchCheck(true);
        if (on_pressed is not null) OnKeyPressed += on_pressed;
    }

    /// <summary>Stops watching <paramref name="key"/>; with no key left the check goes off.</summary>
    public static void RemoveKey(KeyCode key)
    {
        keys_to_check.Remove(key);
        if (keys_to_check.Count == 0) SwitchCheck(false);
    }

    /// <summary>True while the per-frame check runs.</summary>
    public static bool IsChecking => Instance is { } agent && agent.Enabled;

    private static void SwitchCheck(bool on)
    {
        if (Instance is { } agent) agent.Enabled = on && keys_to_check.Count > 0;
    }

    /// <inheritdoc />
    protected override void OnAgentCreate() => Enabled = HasListeners && keys_to_check.Count > 0;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (SceneLoaderBase.IsLoadingLevel() || on_key_pressed is not { } handlers) return;
        var input = Engine.Input;
        // By index: a listener may add or remove keys while it is told about one.
        for (int i = 0; i < keys_to_check.Count; i++)
        {
            var key = keys_to_check[i];
            if (input.GetKeyDown(key)) handlers.Invoke(key);
        }
    }

    /// <summary>What the class keeps, once per engine.</summary>
    private sealed class EngineState
    {
        public readonly List<KeyCode> keys_to_check = [KeyCode.Escape];
        public SafeEvent<Action<KeyCode>>? on_key_pressed;
    }
}
