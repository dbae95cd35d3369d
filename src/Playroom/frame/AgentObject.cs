using Motorix;

namespace Qex;

/// <summary>
/// Base of framework services that exist at most once: the first instance registers itself in its
/// creation hook, a second one removes itself at once. Services are created on demand on the
/// persistent "ServiceContainer" object (or the service canvas for services with a UI).
/// </summary>
public abstract class AgentObject<T> : Behaviour where T : AgentObject<T>, new()
{
    private static T? s_agent;

    /// <summary>The current instance, or null.</summary>
    public static T? Instance => s_agent is not null && s_agent.IsAlive && ReferenceEquals(s_agent.Engine, Engine.TryGetCurrent()) ? s_agent : null;

    /// <summary>True when an instance lives, asked from any thread (there is no current engine off the main thread).</summary>
    internal static bool HasLiveInstance => s_agent is { IsAlive: true };

    /// <summary>Adds a T to the service container when none exists.</summary>
    protected static void CheckAgent()
    {
        if (Instance is null) ServiceContainer.AddComponent<T>();
    }

    /// <summary>True when an instance exists or could be made from the template at <paramref name="template_path"/>.</summary>
    protected static bool CheckAgent(string template_path)
    {
        if (Instance is not null) return true;
        var template = Resources.Load<GameObject>(template_path);
        if (template is null)
        {
            Log.Warning(typeof(T).FullName + ": Prefab not found to path " + template_path);
            return false;
        }
        ServiceContainer.Instantiate(template);
        return true;
    }

    /// <summary>As <see cref="CheckAgent(string)"/>, under the service canvas.</summary>
    protected static bool CheckUIAgent(string template_path, bool add_beginning)
    {
        if (Instance is not null) return true;
        var template = Resources.Load<GameObject>(template_path);
        if (template is null)
        {
            Log.Warning(typeof(T).FullName + ": Prefab not found to path " + template_path);
            return false;
        }
        ServiceContainer.InstantiateUI(template, add_beginning);
        return true;
    }

    /// <summary>Destroys an engine object, refusing the service container itself.</summary>
    public static new void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is not null && ServiceContainer.IsContainer(obj))
        {
            Log.Error("It is impossible to destroy a service container!");
            return;
        }
        EngineObject.Destroy(obj, delay);
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        if (Instance is not null && !ReferenceEquals(Instance, this))
        {
            EngineObject.Destroy(this);
            return;
        }
        s_agent = (T)this;
        OnAgentCreate();
    }

    /// <summary>Creation work of the registered instance (a duplicate never gets here).</summary>
    protected virtual void OnAgentCreate() { }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_agent, this)) s_agent = null;
        OnAgentDestroy();
    }

    /// <summary>Destruction work.</summary>
    protected virtual void OnAgentDestroy() { }
}
