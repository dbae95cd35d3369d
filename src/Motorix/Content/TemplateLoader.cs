namespace Motorix;

/// <summary>
/// Loads a YAML template ("templates/win_window") as a <see cref="GameObject"/> asset: a tree outside
/// every scene whose hooks never run, cached by the resource store and copied by
/// <see cref="EngineObject.Instantiate{T}(T)"/> or a <c>template:</c> entry. Templates may hold other
/// templates; one that includes itself is an error.
/// </summary>
internal sealed class TemplateLoader(Engine engine) : IResourceLoader
{
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);

    public Type ResourceType => typeof(GameObject);

    public bool Handles(string filePath) => Path.GetExtension(filePath) is ".yaml" or ".yml";

    public object? Load(ResourceStore store, string path)
    {
        var file = store.FindFile(path, ".yaml", ".yml");
        if (file is null) return null;
        var display = Path.GetRelativePath(store.ContentRoot, file).Replace('\\', '/');
        if (!_loading.Add(path))
        {
            var cycle = new ContentException(display, null, null, "the template contains itself");
            engine.Log.Error(cycle.Message);
            throw cycle;
        }
        try
        {
            var doc = DocumentParser.ReadTemplate(store, file, display);
            return ContentBuilder.BuildTemplateAsset(doc, engine);
        }
        catch (ContentException e)
        {
            engine.Log.Error(e.Message);
            throw;
        }
        finally { _loading.Remove(path); }
    }
}
