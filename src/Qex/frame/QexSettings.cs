using Motorix;

namespace Qex;

/// <summary>Static access to the settings asset, loaded on first touch and never reloaded.</summary>
public static class QexSettings
{
    /// <summary>Name of the built-in settings resource.</summary>
    public const string ResourceName = "ProjectSettings";

    private static readonly EngineLocal<Loaded> s_loaded = new(_ => new Loaded());

    /// <summary>The settings in use.</summary>
    public static QexSettingsData settings
    {
        get
        {
            var loaded = s_loaded.Peek();
            if (loaded?.Data is null) { Init(); loaded = s_loaded.Peek(); }
            // Asked with no engine running (a tool, a type's setup): the shipped defaults, never kept.
            return loaded?.Data ?? new ProjectSettingsContainer();
        }
    }

    /// <summary>
    /// Loads the asset. A game's content folder whose settings file is missing, empty or cut off
    /// gets one warning and the built-in defaults for what the file does not set; an engine without
    /// a game's content (code scenes) takes the defaults quietly.
    /// </summary>
    public static void Init()
    {
        if (Engine.TryGetCurrent() is not { } engine) return;
        var loaded = engine.Resources.Load<QexSettingsData>(ResourceName);
        CheckFile(engine, loaded is not null);
        Use(loaded ?? new ProjectSettingsContainer());
    }

    private static void CheckFile(Engine engine, bool loaded)
    {
        var resources = engine.Resources;
        if (!File.Exists(Path.Combine(resources.ContentRoot, "build.yaml"))) return; // not a game's content folder
        var file = resources.FindFile(ResourceName, ".yaml", ".yml");
        if (file is null)
        {
            engine.Log.Warning($"{ResourceName}.yaml not found in {resources.ContentRoot}: the game runs on its built-in settings.");
            return;
        }
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; } // the loader reported it
        if (!loaded) return; // the loader named what was wrong
        var meaningful = text.Split('\n').Select(l => l.Split('#')[0].Trim()).Any(l => l.Length > 0);
        if (!meaningful)
            engine.Log.Warning($"{ResourceName}.yaml is empty: the game runs on its built-in settings.");
        else if (!text.EndsWith('\n'))
            engine.Log.Warning($"{ResourceName}.yaml ends in the middle of a line (a cut-off file?): what it sets is used, everything after keeps its built-in value.");
    }

    /// <summary>True when the asset-bundle storage is on.</summary>
    public static bool AllowedAssetBundles() => settings.asset_bundle_storage_enabled;

    /// <summary>Replaces the settings (tests, and hosts that ship settings elsewhere).</summary>
    internal static void Use(QexSettingsData data)
    {
        var loaded = s_loaded.Value;
        loaded.Data = data;
        loaded.AwakeEnabled = data.static_awake_initialization;
    }

    /// <summary>The switch of the start-up hooks for the current engine (on until the settings load).</summary>
    internal static bool AwakeEnabled
    {
        get => s_loaded.Peek()?.AwakeEnabled ?? true;
        set => s_loaded.Value.AwakeEnabled = value;
    }

    private sealed class Loaded
    {
        public QexSettingsData? Data;
        public bool AwakeEnabled = true;
    }
}

/// <summary>The switch of the start-up hooks.</summary>
public static class AwakeStatic
{
    /// <summary>True until the settings load, then the settings' <c>static_awake_initialization</c>.</summary>
    public static bool enabled
    {
        get => QexSettings.AwakeEnabled;
        set => QexSettings.AwakeEnabled = value;
    }

    /// <summary>The first statement of every start-up hook: throws <see cref="SkipAwakeStatic"/> when the switch is off.</summary>
    public static void Done(Type type)
    {
        _ = type;
        _ = QexSettings.settings;
        if (!enabled) throw new SkipAwakeStatic();
    }
}

/// <summary>Raised by <see cref="AwakeStatic.Done"/> when the start-up hooks are switched off; one short log line.</summary>
public sealed class SkipAwakeStatic : Exception
{
    public SkipAwakeStatic() : base("by Qex Settings.") { }

    /// <inheritdoc />
    public override string StackTrace => string.Empty;

    /// <inheritdoc />
    public override string? Source { get => string.Empty; set { } }

    /// <inheritdoc />
    public override string? HelpLink { get => string.Empty; set { } }
}
