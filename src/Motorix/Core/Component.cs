namespace Motorix;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="GameObject"/>.
/// <para>Lifecycle, as the engine runs it (all on the main thread):</para>
/// <list type="number">
/// <item><c>OnCreate</c> once, synchronously inside AddComponent, a copy or a scene load, as soon as the
/// object is first active in the hierarchy (an object that starts inactive is created on its first activation).
/// During a scene load or a copy every object of the batch gets its fields first, then creation runs in tree order.</item>
/// <item><c>OnEnable</c> right after creation and on every re-activation or re-enable, synchronously.</item>
/// <item><c>OnStart</c> once, in the start phase before the component's first update; for a scene being
/// loaded only after every object of the scene ran creation and enable.</item>
/// <item>Each frame: fixed steps (<c>OnFixedUpdate</c>, game-time accumulator), pointer events, <c>OnUpdate</c>,
/// routines, normal tweens, <c>OnLateUpdate</c>, late tweens, timers, draw, end-of-frame waits, deferred destroys.</item>
/// <item><c>OnDisable</c> on deactivation, disabling, before destroy and on scene unload.</item>
/// <item><c>OnDestroy</c> at the end of the frame of the destroy (only for components whose creation ran).</item>
/// </list>
/// A component removed or destroyed inside its own <c>OnCreate</c> gets no enable, start or update.
/// Application notifications (<c>OnApplicationPause</c>, <c>OnApplicationFocus</c>, <c>OnApplicationQuit</c>)
/// reach every live component of every loaded scene.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    internal LifecycleFlags Flags;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");

    /// <summary>The object's transform.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The engine that runs this component.</summary>
    public Engine Engine => GameObject.Engine;

    /// <inheritdoc />
    public override string Name { get => _gameObject?.Name ?? string.Empty; set { if (_gameObject is not null) _gameObject.Name = value; } }

    /// <summary>Shortcut to the object's tag.</summary>
    public string Tag => GameObject.Tag;

    internal void Attach(GameObject go) => _gameObject = go;

    internal bool HasGameObject => _gameObject is not null;

    /// <summary>True when this component takes part in updates now (alive, active, enabled).</summary>
    public bool IsActiveAndEnabled => !IsDestroyed && _gameObject is { ActiveInHierarchy: true } && IsEnabledSelf;

    internal virtual bool IsEnabledSelf => true;

    /// <inheritdoc cref="GameObject.GetComponent{T}"/>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <inheritdoc cref="GameObject.GetComponentInChildren{T}"/>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <inheritdoc cref="GameObject.GetComponentsInChildren{T}"/>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <inheritdoc cref="GameObject.GetComponentInParent{T}"/>
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Creation (once).</summary>
    protected virtual void OnCreate() { }
    /// <summary>Became active and enabled.</summary>
    protected virtual void OnEnable() { }
    /// <summary>Once, before the first update.</summary>
    protected virtual void OnStart() { }
    /// <summary>Every frame while active and enabled.</summary>
    protected virtual void OnUpdate() { }
    /// <summary>Every frame after routines and normal tweens.</summary>
    protected virtual void OnLateUpdate() { }
    /// <summary>Every fixed step (game time; none at time scale 0).</summary>
    protected virtual void OnFixedUpdate() { }
    /// <summary>Stopped being active and enabled.</summary>
    protected virtual void OnDisable() { }
    /// <summary>Being destroyed.</summary>
    protected virtual void OnDestroy() { }
    /// <summary>true: the application goes to the background.</summary>
    protected virtual void OnApplicationPause(bool paused) { }
    /// <summary>The window gained or lost focus.</summary>
    protected virtual void OnApplicationFocus(bool focused) { }
    /// <summary>The application is quitting; stored preferences are still writable.</summary>
    protected virtual void OnApplicationQuit() { }

    // The engine calls hooks through these, so game assemblies override plain protected members.
    internal void RunOnCreate() => OnCreate();
    internal void RunOnEnable() => OnEnable();
    internal void RunOnStart() => OnStart();
    internal void RunOnUpdate() => OnUpdate();
    internal void RunOnLateUpdate() => OnLateUpdate();
    internal void RunOnFixedUpdate() => OnFixedUpdate();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void RunOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void RunOnApplicationQuit() => OnApplicationQuit();
}

/// <summary>A component that can be switched off; a disabled behaviour gets no updates.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Enabled flag; enable/disable hooks run synchronously on change.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (HasGameObject && !IsDestroyed) Engine.Lifecycle.RefreshEnabled(this);
        }
    }

    internal override bool IsEnabledSelf => _enabled;
}

[Flags]
internal enum LifecycleFlags : ushort
{
    None = 0,
    Created = 1,
    Enabled = 2,
    Started = 4,
    StartQueued = 8,
    DestroyQueued = 16,
    InUpdateLists = 32,
    Creating = 64,
}
