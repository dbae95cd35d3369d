namespace Motorix;

/// <summary>
/// Makes objects from a prepared document, on the main thread. Objects, components and template
/// copies are created first, then every field is set, so a reference may point forward in the file.
/// Scene builds run inside the scene manager's lifecycle batch: creation hooks run after all of it.
/// </summary>
internal sealed class ContentBuilder
{
    private readonly ContentDocument _doc;
    private readonly Engine _engine;
    private readonly Scene? _scene;
    private readonly bool _asAsset;
    private readonly List<GameObject> _roots = new();
    private readonly List<GameObject> _made = new();
    private readonly List<(Component Component, ComponentEntry Entry)> _fieldJobs = new();
    private readonly BuildContext _ctx;

    private ContentBuilder(ContentDocument doc, Engine engine, Scene? scene, bool asAsset)
    {
        _doc = doc;
        _engine = engine;
        _scene = scene;
        _asAsset = asAsset;
        _ctx = new BuildContext(engine.Resources, doc.File, ResolvePath);
    }

    /// <summary>Builds a scene file's root objects into <paramref name="scene"/>.</summary>
    public static IReadOnlyList<GameObject> BuildScene(ContentDocument doc, Scene scene, Engine engine)
    {
        var b = new ContentBuilder(doc, engine, scene, asAsset: false);
        var lifecycle = engine.Lifecycle;
        lifecycle.BeginBatch();
        try { b.Run(); }
        catch
        {
            // Half a scene would run its hooks against missing references: drop what was made
            // before the hooks could run, and let the load report the error.
            foreach (var go in b._made) if (go.IsAlive) lifecycle.DestroyNow(go);
            throw;
        }
        finally { lifecycle.EndBatch(); }
        return b._roots;
    }

    /// <summary>Builds a template file into an asset object: outside every scene, no hooks run.</summary>
    public static GameObject BuildTemplateAsset(ContentDocument doc, Engine engine)
    {
        var b = new ContentBuilder(doc, engine, null, asAsset: true);
        b.Run();
        return b._roots[0];
    }

    private void Run()
    {
        foreach (var entry in _doc.Roots) _roots.Add(Create(entry, null));
        foreach (var (component, entry) in _fieldJobs) ApplyFields(component, entry);
    }

    private GameObject Create(ObjectEntry entry, Transform? parent)
    {
        if (entry.Template is { } templatePath)
        {
            var template = _engine.Resources.Load<GameObject>(templatePath)
                ?? throw entry.Site.WithField("template").Error($"template '{templatePath}' is missing or could not be loaded (see the log)");
            var instance = ObjectCopier.Copy(template, parent, entry.Name ?? template.Name, asAsset: _asAsset, scene: _scene);
            if (parent is null) _made.Add(instance);
            Apply(instance, entry, reuseComponents: true);
            foreach (var o in entry.Overrides)
            {
                var target = o.RelativePath is "" or "." ? instance : instance.Transform.Find(o.RelativePath)?.GameObject
                    ?? throw o.Body.Site.WithField("overrides").Error($"template '{templatePath}' has no object at '{o.RelativePath}'");
                Apply(target, o.Body, reuseComponents: true);
            }
            return instance;
        }
        var go = new GameObject(entry.Name ?? "GameObject", _engine, null, _asAsset ? null : _scene, _asAsset);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        else _made.Add(go);
        Apply(go, entry, reuseComponents: false);
        return go;
    }

    /// <summary>Name, tag, placement and components of an object entry; on a template copy, components it already has are changed, not added.</summary>
    private void Apply(GameObject go, ObjectEntry entry, bool reuseComponents)
    {
        if (entry.Name is { } name) go.Name = name;
        if (entry.Tag is { } tag) go.Tag = tag;
        entry.Transform?.ApplyTo(go);
        foreach (var c in entry.Components)
        {
            var component = (reuseComponents ? ExactComponent(go, c.Type) : null) ?? go.AddComponent(c.Type);
            _fieldJobs.Add((component, c));
        }
        foreach (var child in entry.Children) Create(child, go.Transform);
        if (entry.Active is { } active) go.SetActive(active);
    }

    private static Component? ExactComponent(GameObject go, Type type)
    {
        foreach (var c in go.Components)
            if (c.GetType() == type && !c.IsDestroyed) return c;
        return null;
    }

    private void ApplyFields(Component component, ComponentEntry entry)
    {
        if (entry.Enabled is { } enabled && component is Behaviour b) b.Enabled = enabled;
        foreach (var (member, value) in entry.Fields)
        {
            try
            {
                if (value is EventValue ev && member.Get(component) is SceneEventBase existing) ev.FillInto(existing, _ctx);
                else member.Set(component, value.Create(_ctx));
            }
            catch (ContentException) { throw; }
            catch (Exception e) when (e is ArgumentException or InvalidCastException or MemberAccessException or System.Reflection.TargetInvocationException)
            {
                throw entry.Site.WithField($"{entry.Type.Name}.{member.Name}").Error($"cannot set the field: {e.Message}", e);
            }
        }
    }

    /// <summary>
    /// An object of this file by path. A scene's paths start with a root's name; a template's start
    /// below its root ("." is the root itself; the root's own name may lead too).
    /// </summary>
    private GameObject? ResolvePath(string path)
    {
        path = path.Trim().Trim('/');
        if (_doc.IsTemplate)
        {
            var root = _roots.Count > 0 ? _roots[0] : null;
            if (root is null) return null;
            if (path is "" or ".") return root;
            var found = root.Transform.Find(path)?.GameObject;
            if (found is not null) return found;
        }
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var first = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != first) continue;
            if (slash < 0) return r;
            var t = r.Transform.Find(path[(slash + 1)..]);
            if (t is not null) return t.GameObject;
        }
        return null;
    }
}
