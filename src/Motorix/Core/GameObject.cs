namespace Motorix;

/// <summary>
/// A named node of a scene: one transform, any number of components, an own active flag.
/// Objects are created on the main thread only; creating one elsewhere throws, because the
/// frame's lists are not guarded and a half-registered object would corrupt them.
/// </summary>
public sealed class GameObject : EngineObject
{
    private string _name;
    internal readonly List<Component> ComponentList = new(4);
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>Creates an object at the root of the active scene (or of the scene being built).</summary>
    public GameObject(string name = "GameObject", params Type[] components)
        : this(name, Engine.CurrentOnMainThread(), components)
    {
    }

    internal GameObject(string name, Engine engine, Type[]? components, Scene? scene = null, bool asAsset = false)
    {
        _name = name;
        Engine = engine;
        IsAsset = asAsset;
        bool rect = components is not null && Array.Exists(components, t => typeof(RectTransform).IsAssignableFrom(t));
        Transform = rect ? new RectTransform() : new Transform();
        Transform.Attach(this);
        ComponentList.Add(Transform);
        if (!asAsset)
        {
            Scene = scene ?? engine.Scenes.SceneForNewObjects;
            Scene.AddRoot(this);
            _activeInHierarchy = true;
            if (engine.Lifecycle.InBatch) engine.Lifecycle.AddBatchRoot(this);
        }
        if (components is null) return;
        foreach (var type in components)
        {
            if (typeof(Transform).IsAssignableFrom(type)) continue;
            AddComponent(type);
        }
    }

    /// <summary>The engine this object belongs to.</summary>
    public Engine Engine { get; }

    /// <inheritdoc />
    public override string Name { get => _name; set => _name = value ?? string.Empty; }

    /// <summary>One optional text tag, compared with <see cref="CompareTag"/>.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The scene that owns the object; null for template assets.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The object's transform (a <see cref="RectTransform"/> for UI objects).</summary>
    public Transform Transform { get; private set; }

    /// <summary>Template assets are never updated; they exist to be copied.</summary>
    public bool IsAsset { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active and every ancestor active (and not a template asset).</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>All components, transform first. The list is live: copy it before mutating.</summary>
    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>True when the tag equals <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Sets the own active flag; enable/disable hooks run synchronously inside this call.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        _activeSelf = value;
        Engine.Lifecycle.RefreshActive(this);
    }

    internal bool RawActiveInHierarchy { get => _activeInHierarchy; set => _activeInHierarchy = value; }

    /// <summary>Destroy was requested; the object is already inactive and goes at the end of the frame.</summary>
    internal bool DestroyPending { get; set; }

    internal bool ComputeActiveInHierarchy()
    {
        if (IsAsset || !_activeSelf || IsDestroyed || DestroyPending) return false;
        var parent = Transform.Parent;
        return parent is null || parent.GameObject.RawActiveInHierarchy;
    }

    /// <summary>Adds a component; its creation hook runs before this returns (when the object is active).</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of a runtime type (needs a constructor without arguments).</summary>
    public Component AddComponent(Type type)
    {
        if (IsDestroyed) throw new ObjectDestroyedException(Name);
        Engine.AssertMainThread();
        if (typeof(RectTransform).IsAssignableFrom(type))
        {
            if (Transform is RectTransform existing) return existing;
            return ConvertToRectTransform();
        }
        if (typeof(Transform).IsAssignableFrom(type)) return Transform;
        var kept = AuthoredTypes.Kept(type) ?? throw new InvalidOperationException($"Cannot create component {type.Name}: this build did not keep it");
        var component = (Component)(Activator.CreateInstance(kept)
            ?? throw new InvalidOperationException($"Cannot create component {type.Name}"));
        component.Attach(this);
        ComponentList.Add(component);
        Engine.Lifecycle.OnComponentAdded(component);
        return component;
    }

    private RectTransform ConvertToRectTransform()
    {
        var old = Transform;
        var rect = new RectTransform();
        rect.Attach(this);
        rect.CopyPlacementFrom(old);
        ComponentList[0] = rect;
        Transform = rect;
        return rect;
    }

    /// <summary>First component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>First component assignable to <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>True and the component when the object has one of type T.</summary>
    public bool TryGetComponent<T>(out T? component) where T : class => (component = GetComponent<T>()) is not null;

    /// <summary>Every component of type T on this object, appended to <paramref name="results"/>.</summary>
    public List<T> GetComponents<T>(List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) results.Add(t);
        return results;
    }

    /// <summary>First T on this object or its descendants, depth first (inactive ones only when asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsAsset) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every T on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        CollectInChildren(this, includeInactive, results);
        return results;
    }

    private static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !go.ActiveInHierarchy && !go.IsAsset) return;
        go.GetComponents(results);
        foreach (var child in go.Transform.ChildList) CollectInChildren(child.GameObject, includeInactive, results);
    }

    /// <summary>First T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Finds an active object by name in every loaded scene, or null.</summary>
    public static GameObject? Find(string name) => Engine.Current.Scenes.FindObject(name);

    /// <summary>Finds the first active object carrying <paramref name="tag"/>, or null.</summary>
    public static GameObject? FindWithTag(string tag) => Engine.Current.Scenes.FindObjectWithTag(tag);

    /// <summary>First live component of type T in every loaded scene, persistent ones included.</summary>
    public static T? FindFirstObjectOfType<T>(bool includeInactive = false) where T : class
        => Engine.Current.Scenes.FindFirstComponent<T>(includeInactive);

    internal void RemoveComponentFromList(Component c) => ComponentList.Remove(c);
}

/// <summary>Thrown when a destroyed object is asked to do something that cannot be made harmless.</summary>
public sealed class ObjectDestroyedException(string name)
    : InvalidOperationException($"The object '{name}' has been destroyed but you are still trying to use it.");
