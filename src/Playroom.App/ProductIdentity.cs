using System.Reflection;
using Motorix;

namespace Playroom.App;

/// <summary>
/// Who the game is to the system: its name (the window title), version, package identifier and the
/// folder its preferences and log live in. They are set once in the project file and given to the
/// engine before it starts, so nothing the player keeps depends on an engine default.
/// </summary>
internal sealed record ProductIdentity(string Name, string Version, string Identifier, string DataFolder)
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
        return new ProductIdentity(name, version, Metadata("Identifier"), Metadata("DataFolder"));
    }

    /// <summary>The per-user folder of preferences and the log.</summary>
    public string DataPath => AppInfo.DefaultDataFolder(DataFolder);

    /// <summary>Puts the identity into the engine's application facts.</summary>
    public void ApplyTo(AppInfo app)
    {
        app.ProductName = Name;
        app.Version = Version;
        app.Identifier = Identifier;
        app.PersistentDataPath = DataPath;
        app.TemporaryCachePath = AppInfo.DefaultCacheFolder(DataFolder);
        app.UserCachePath = AppInfo.DefaultUserCacheFolder(DataFolder);
    }
}
