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

    /// <summary>Loads the asset; a missing asset gives the defaults (silently, as shipped builds expect).</summary>
    public static void Init()
    {
        if (Engine.TryGetCurrent() is not { } engine) return;
        Use(engine.Resources.Load<QexSettingsData>(ResourceName) ?? new ProjectSettingsContainer());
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
