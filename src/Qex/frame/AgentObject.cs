using Motorix;

namespace Qex;

/// <summary>
/// Base of framework services that exist at most once: the first instance registers itself in its
/// creation hook, a second one removes itself at once. Services are created on demand on the
/// persistent "ServiceContainer" object (or the service canvas for services with a UI).
/// </summary>
public abstract class AgentObject<T> : Behaviour where T : AgentObject<T>, new()
{
    private static readonly EngineLocal<AgentSlot> s_agent = new(_ => new AgentSlot());

    /// <summary>The current engine's instance, or null.</summary>
    public static T? Instance => Live(s_agent.Peek());

    /// <summary>The instance of <paramref name="engine"/>, or null; safe from any thread once the engine has made one.</summary>
    internal static T? InstanceOf(Engine engine) => Live(s_agent.Peek(engine));

    private static T? Live(AgentSlot? slot) => slot?.Agent is { IsAlive: true } agent ? agent : null;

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
        s_agent.For(Engine).Agent = (T)this;
        OnAgentCreate();
    }

    /// <summary>Creation work of the registered instance (a duplicate never gets here).</summary>
    protected virtual void OnAgentCreate() { }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (s_agent.Peek(Engine) is { } slot && ReferenceEquals(slot.Agent, this)) slot.Agent = null;
        OnAgentDestroy();
    }

    /// <summary>Destruction work.</summary>
    protected virtual void OnAgentDestroy() { }

    private sealed class AgentSlot
    {
        public T? Agent;
    }
}
