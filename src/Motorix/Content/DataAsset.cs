using System.Diagnostics.CodeAnalysis;
namespace Motorix;

/// <summary>
/// Settings and data kept in a YAML file of the content folder, loaded by field name like a
/// component's authored fields (public fields and <see cref="AuthoredAttribute"/> ones). Subclasses
/// load as <c>Resources.Load&lt;MySettings&gt;("path")</c>; a file loaded as the base type names its
/// class with a <c>type:</c> key. Loaded assets are cached and shared: treat them as read-only.
/// </summary>
[DynamicallyAccessedMembers(ComponentTypes.KeptMembers)]
public abstract class DataAsset
{
    /// <summary>The file name without extension.</summary>
    public string Name { get; internal set; } = string.Empty;

    /// <summary>The content path it was loaded from.</summary>
    public string ContentPath { get; internal set; } = string.Empty;

    /// <summary>Runs after the fields were set (derive values, check ranges). An exception is logged.</summary>
    protected virtual void OnLoaded() { }

    internal void RunOnLoaded() => OnLoaded();

    /// <summary>
    /// Registers a loader for exactly <typeparamref name="T"/> (and its subclasses named by <c>type:</c>) on a
    /// store; the base loader needs the <c>type:</c> key, this one does not.
    /// </summary>
    public static void RegisterLoader<[DynamicallyAccessedMembers(ComponentTypes.KeptMembers)] T>(ResourceStore store) where T : DataAsset, new()
    {
        ComponentTypes.Register<T>();
        store.RegisterLoader(new DataAssetLoader(typeof(T)));
    }
}

/// <summary>Reads a YAML mapping into a new data asset of the loader's type (or the subclass the file names).</summary>
internal sealed class DataAssetLoader([DynamicallyAccessedMembers(ComponentTypes.KeptMembers)] Type assetType) : IResourceLoader
{
    public Type ResourceType => assetType;

    public bool Handles(string filePath) => Path.GetExtension(filePath) is ".yaml" or ".yml";

    public object? Load(ResourceStore store, string path)
    {
        var file = store.FindFile(path, ".yaml", ".yml");
        if (file is null) return null;
        var display = Path.GetRelativePath(store.ContentRoot, file).Replace('\\', '/');
        var root = store.Shared is { } shared ? shared.GetOrRead(file, f => YamlText.ParseFile(f, display), display)! : YamlText.ParseFile(file, display);
        var site = new Site(display, null, null, 0);
        var entries = YamlText.Entries(root, site, "a data asset").ToList();

        var type = assetType;
        foreach (var (key, keyNode, value) in entries)
        {
            if (key != "type") continue;
            var name = YamlText.RequireText(value, site.At(keyNode), "a type name");
            type = ComponentTypes.Resolve(name, out var problem) ?? throw site.At(keyNode).Error(problem!);
            if (!assetType.IsAssignableFrom(type)) throw site.At(keyNode).Error($"'{name}' is not a {assetType.Name}");
        }
        if (type.IsAbstract) throw site.Error($"the file does not say which {assetType.Name} it holds (add 'type: ClassName', or register the class with DataAsset.RegisterLoader<T>)");

        // One bad field costs that field only: settings assets hold many unrelated switches, and
        // losing them all to one typo would silently change the whole game.
        var members = AuthoredMembers.For(type);
        var assigned = new List<(AuthoredMember, AuthoredValue, Site)>();
        foreach (var (key, keyNode, value) in entries)
        {
            if (key == "type") continue;
            var fieldSite = site.WithField(key).At(keyNode);
            try
            {
                var member = members.Find(key) ?? throw fieldSite.Error($"{type.Name} has no field '{key}'; {members.Suggest()}");
                assigned.Add((member, ValueCompiler.Compile(member.Type, value, fieldSite), fieldSite));
            }
            catch (ContentException e) { WarnSkipped(store, e.Message); }
        }

        var asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        asset.Name = Path.GetFileNameWithoutExtension(file);
        asset.ContentPath = path;
        var ctx = new BuildContext(store, display, null);
        foreach (var (member, entry, fieldSite) in assigned)
        {
            try { member.Set(asset, entry.Create(ctx)); }
            catch (ContentException e) { WarnSkipped(store, e.Message); }
            catch (Exception e) when (e is ArgumentException or InvalidCastException or MemberAccessException or System.Reflection.TargetInvocationException)
            {
                WarnSkipped(store, fieldSite.Error($"cannot set the field: {e.Message}").Message);
            }
        }
        try { asset.RunOnLoaded(); }
        catch (Exception e) { Log.Exception(e, $"{type.Name}.OnLoaded ({display})"); }
        return asset;
    }

    private static void WarnSkipped(ResourceStore store, string problem) =>
        store.Log.Warning(problem + "; the field keeps its default, the rest of the file is used.");
}
