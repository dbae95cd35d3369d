using System.Collections.Immutable;
using Motorix;

namespace Qex;

/// <summary>
/// Per-category logging. Information lines print only when their category is on; warnings, errors
/// and failure reports always print. Each category can be overridden at run time (the diagnostics
/// toggle); without an override the default comes from the settings asset or the build type.
/// </summary>
public static partial class QexDebugExtensions
{
    private const int CategoryCount = 8;
    // Per engine: a test or the hidden menu switching a category touches only its own game.
    private static readonly EngineLocal<byte[]> s_overrides = new(_ => new byte[CategoryCount]);
    private static readonly ImmutableArray<string> Tags = BuildTags();

    private static byte[] Overrides => s_overrides.Value;

    // Read from any thread (logging): a worker reads the engine that started it, and no engine means no overrides.
    private static byte OverrideOf(int i) => Engine.ForThisThread() is { } engine && s_overrides.Peek(engine) is { } set ? set[i] : (byte)0;

    private static ImmutableArray<string> BuildTags()
    {
        var tags = new string[CategoryCount];
        for (int i = 0; i < CategoryCount; i++) tags[i] = "Qex " + (QexDebug)i + " ► ";
        return [.. tags];
    }

    /// <summary>The line prefix of a category: "Qex " + name + " ► ".</summary>
    public static string Tag(this QexDebug category) => (int)category is >= 0 and < CategoryCount ? Tags[(int)category] : "Qex " + category + " ► ";

    /// <summary>True when information lines of the category are written.</summary>
    public static bool IsEnabled(this QexDebug category)
    {
        int i = (int)category;
        if (i is < 0 or >= CategoryCount) return false;
        return OverrideOf(i) switch
        {
            1 => true,
            2 => false,
            _ => DefaultFor(category),
        };
    }

    /// <summary>Overrides a category on or off.</summary>
    public static void SetEnabled(this QexDebug category, bool on)
    {
        int i = (int)category;
        if (i is >= 0 and < CategoryCount) Overrides[i] = on ? (byte)1 : (byte)2;
    }

    /// <summary>Switches every category on, or back to its default.</summary>
    public static void SetAllOverrides(bool on)
    {
        for (int i = 0; i < CategoryCount; i++) Overrides[i] = on ? (byte)1 : (byte)0;
    }

    /// <summary>The raw override byte: 0 default, 1 on, 2 off.</summary>
    public static byte GetOverride(this QexDebug category) => (int)category is >= 0 and < CategoryCount ? OverrideOf((int)category) : (byte)0;

    private static bool DefaultFor(QexDebug category)
    {
        switch (category)
        {
            case QexDebug.Audio: return QexSettings.settings.audio_controller_debug;
            case QexDebug.SceneLoader: return QexSettings.settings.scene_loader_debug;
            case QexDebug.Analytics:
            case QexDebug.IAB: return false;
            default: return Engine.TryGetCurrent()?.App.IsDebugBuild ?? false;
        }
    }

    /// <summary>An information line, written only when the category is on.</summary>
    public static void Log(this QexDebug category, string message)
    {
        if (category.IsEnabled()) Motorix.Log.Info(category.Tag() + message);
    }

    /// <summary>An information line naming the kind of <paramref name="target"/>.</summary>
    public static void Log(this QexDebug category, object? target, string message)
    {
        if (category.IsEnabled()) Motorix.Log.Info(category.Tag() + (target?.GetType().Name ?? "null") + message);
    }

    /// <summary>A warning, always written.</summary>
    public static void Warning(this QexDebug category, string message) => Motorix.Log.Warning(category.Tag() + message);

    /// <summary>An error, always written.</summary>
    public static void Error(this QexDebug category, string message) => Motorix.Log.Error(category.Tag() + message);

    /// <summary>A failure report with the category's tag and the message as prefix.</summary>
    public static void Exception(this QexDebug category, string message, Exception failure) =>
        CatchedException.Log(category.Tag() + message, failure);
}
