using Motorix;

namespace Qex;

/// <summary>
/// The framework's one question to an authoring environment. The game runs without one, so every
/// answer is the running game's: not the editor, playing, defaults for editor preferences, nothing
/// scheduled or saved. Every editor-only rule of the framework asks <see cref="isEditor"/> and is
/// therefore off in the game.
/// </summary>
public static class EditorBridge
{
    /// <summary>False: there is no editor around the game.</summary>
    public static bool isEditor => false;

    /// <summary>True: the game is always playing.</summary>
    public static bool isPlaying => true;

    /// <summary>The editor's preference of that name; the game has none, so <paramref name="defaultValue"/>.</summary>
    public static bool GetBoolEditorPrefs(string key, bool defaultValue) => defaultValue;

    /// <summary>Would run <paramref name="action"/> when the editor is idle; the game schedules nothing.</summary>
    public static bool DelayCallWhenNotPlaying(Action action) => false;

    /// <summary>Would run <paramref name="action"/> on the editor's next update; the game schedules nothing.</summary>
    public static bool UpdateCallWhenNotPlaying(Action action) => false;

    /// <summary>Would ask the author; the game never shows an authoring dialogue.</summary>
    public static bool DisplayDialog(string title, string message, string ok, string cancel = "") => false;

    /// <summary>Would save an authored asset; the game never writes its content.</summary>
    public static void SaveAsset(object asset) { }

    /// <summary>The platform the game runs on.</summary>
    public static RuntimePlatform GetTargetPlatform() => Engine.Current.App.Platform;

    /// <summary>The application's identifier (the same on every platform).</summary>
    public static string GetApplicationBundle(RuntimePlatform platform) => Engine.Current.App.Identifier;

    /// <summary>An authored asset found by path or type; the game has no asset database, so none.</summary>
    public static object? LoadAssetAtPathOrFindType(string path) => null;

    /// <summary>Would point an asset at another script; the game changes no asset, so none.</summary>
    public static object? TryReplaceScriptLinkInAsset(string path, Type script) => null;
}
