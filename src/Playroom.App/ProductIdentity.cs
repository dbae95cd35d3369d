using System.Reflection;
using Motorix;

namespace Playroom.App;

/// <summary>
/// Who the game is to the system: its name (the window title), version, package identifier, the
/// window class its desktop entry matches, its icon (a content file), and the folder name of its
/// data, log and cache. They are set once in the project file and given to the
/// engine before it starts, so nothing the player keeps depends on an engine default.
/// </summary>
internal sealed record ProductIdentity(string Name, string Version, string Identifier, string DataFolder, string WindowClass, string IconFile)
{
    /// <summary>The identity this executable was built with.</summary>
    public static ProductIdentity OfThisApp { get; } = FromAssembly(typeof(ProductIdentity).Assembly);

    /// <summary>Reads the identity from an assembly's product, version and metadata attributes.</summary>
    public static ProductIdentity FromAssembly(Assembly assembly)
    {
        string Metadata(string key) =>
            assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value
            ?? throw new InvalidOperationException($"The executable was built without its {key}.");
        var name = assembly.GetCustomAttribute<AssemblyProductAttribute>()?.Product
            ?? throw new InvalidOperationException("The executable was built without its product name.");
        // The informational version may carry a source revision after '+'; players see the plain one.
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
            ?? assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        return new ProductIdentity(name, version, Metadata("Identifier"), Metadata("DataFolder"), Metadata("WindowClass"), Metadata("IconFile"));
    }

    /// <summary>The per-user folder of preferences and progress.</summary>
    public string DataPath => UserFolders.Data(DataFolder);

    /// <summary>The per-user folder of the log.</summary>
    public string StatePath => UserFolders.State(DataFolder);

    /// <summary>The per-user cache folder.</summary>
    public string CachePath => UserFolders.Cache(DataFolder);

    /// <summary>Moves the files earlier versions kept elsewhere into today's folders; the lines for the log.</summary>
    public List<string> MoveFromEarlierPlaces() => UserFolders.MoveFromEarlierPlaces(DataFolder, DataPath, StatePath, CachePath);

    /// <summary>Puts the identity into the engine's application facts.</summary>
    public void ApplyTo(AppInfo app)
    {
        app.ProductName = Name;
        app.Version = Version;
        app.Identifier = Identifier;
        app.WindowClass = WindowClass;
        app.PersistentDataPath = DataPath;
        app.StatePath = StatePath;
        app.TemporaryCachePath = CachePath;
        app.UserCachePath = CachePath;
    }
}
