using System.Text;
using Motorix;

namespace Qex;

/// <summary>
/// A resource location rule: a root (prefix) and a tail appended after the language (postfix). A
/// remote location is root + platform folder + "/" + version folder + "/" + language + postfix; a
/// language shipped inside the application is local folder + "/" + platform folder + "/" + language + postfix.
/// </summary>
public sealed class PathInfo : IEquatable<PathInfo>
{
    public const string postfix_bundles = "Bundles";
    public const string osx_standalone_unified = "StandaloneOSX";
    public const string windows_standalone_unified = "StandaloneWindows";
    public const string android_unified = "Android";
    public const string ios_unified = "iOS";
    public const string separator = "/";
    public const string main_project_folder = "main";
    public const uint without_version_folder = 4294967295;

    /// <summary>The root: "main" stands for the global bundle storage path; empty means no root of its own.</summary>
    public string prefix = string.Empty;

    /// <summary>The tail appended after the language.</summary>
    public string postfix = string.Empty;

    public PathInfo() { }

    public PathInfo(string prefix, string postfix)
    {
        this.prefix = prefix ?? string.Empty;
        this.postfix = postfix ?? string.Empty;
    }

    /// <summary>A rule under the global storage ("main"), or with no root of its own when <paramref name="unique"/>.</summary>
    public PathInfo(string postfix, bool unique) : this(unique ? string.Empty : main_project_folder, postfix) { }

    public bool IsUnique() => prefix != main_project_folder;

    public void SetUnique(bool unique) => prefix = unique ? string.Empty : main_project_folder;

    /// <summary>The root for <paramref name="lang"/>: none for a locally stored language when allowed.</summary>
    public string? GetRoot(Languages.Language lang, bool allow_local_lang)
    {
        if (allow_local_lang && Languages.IsLocalStorage(lang)) return null;
        return prefix == main_project_folder ? QexSettings.settings.global_bundle_storage_path : prefix;
    }

    public bool IsHttps(Languages.Language lang, bool allow_local_lang) =>
        GetRoot(lang, allow_local_lang) is { } root && root.StartsWith("https://", StringComparison.Ordinal);

    public bool IsLocal(Languages.Language lang, bool allow_local_lang) =>
        GetRoot(lang, allow_local_lang) is not { } root || !root.StartsWith("https://", StringComparison.Ordinal);

    /// <summary>The location for <paramref name="lang"/> on this platform and the settings' version folder.</summary>
    public string Path(Languages.Language lang) =>
        Path(lang, GetPlatformFolderName(), QexSettings.settings.global_assets_version_folder, true);

    public string Path(Languages.Language lang, string platform, string version, bool allow_editor_redirect) =>
        Path(lang, LocalRoot(), platform, version, allow_editor_redirect, true);

    /// <summary>The full form; see the class summary for the shapes it gives.</summary>
    public string Path(Languages.Language lang, string local_root, string platform, string version, bool allow_editor_redirect, bool allow_local_lang)
    {
        _ = allow_editor_redirect; // there is no editor bundle buffer in the running game
        var sb = new StringBuilder();
        var root = GetRoot(lang, allow_local_lang);
        if (!string.IsNullOrEmpty(root))
        {
            sb.Append(root);
            local_root = platform;
            platform = version;
        }
        if (!string.IsNullOrEmpty(local_root)) sb.Append(local_root).Append('/');
        if (!string.IsNullOrEmpty(platform)) sb.Append(platform).Append('/');
        if (lang != Languages.Language.None) sb.Append(lang.ToString().ToLowerInvariant());
        sb.Append(postfix);
        return sb.ToString();
    }

    /// <summary>A content path: the resource root, the lower-case language and the postfix.</summary>
    public string PathResource(Languages.Language lang, bool allow_local_lang, bool force_local)
    {
        var root = GetRootForResource(lang, allow_local_lang, force_local) ?? string.Empty;
        var language = lang == Languages.Language.None ? string.Empty : lang.ToString().ToLowerInvariant();
        return root + language + postfix;
    }

    /// <summary>The root as <see cref="GetRoot"/> gives it; for local resources only its last folder ("a/b/c/" gives "c/").</summary>
    public string? GetRootForResource(Languages.Language lang, bool allow_local_lang, bool force_local)
    {
        bool local = allow_local_lang && Languages.IsLocalStorage(lang);
        var root = prefix == main_project_folder ? QexSettings.settings.global_bundle_storage_path : prefix;
        if (string.IsNullOrEmpty(root)) return null;
        if (!force_local && !local) return root;
        int last = root.LastIndexOf('/', root.Length - 1);
        if (last <= 0) return root;
        int before = root.LastIndexOf('/', last - 1);
        return before < 0 ? root : root[(before + 1)..];
    }

    /// <inheritdoc />
    public override string ToString() => Path(Languages.Language.None, string.Empty, string.Empty, string.Empty, false, true);

    /// <summary>The bundle folder of the running platform ("AndroidBundles" on Android).</summary>
    public static string GetPlatformFolderName() => GetPlatformFolderName(Engine.TryGetCurrent()?.App.Platform ?? RuntimePlatform.Other);

    public static string GetPlatformFolderName(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.OSXPlayer => osx_standalone_unified,
        RuntimePlatform.WindowsPlayer => windows_standalone_unified,
        RuntimePlatform.IPhonePlayer => ios_unified,
        RuntimePlatform.Android => android_unified,
        _ => platform.ToString(),
    } + postfix_bundles;

    private static string LocalRoot() => Engine.TryGetCurrent()?.App.StreamingAssetsPath ?? string.Empty;

    public bool Equals(PathInfo? other) => other is not null && prefix == other.prefix && postfix == other.postfix;

    public override bool Equals(object? obj) => obj is PathInfo p && Equals(p);

    public override int GetHashCode() => HashCode.Combine(prefix, postfix);
}
