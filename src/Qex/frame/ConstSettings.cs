using System.Globalization;
using Motorix;

namespace Qex;

/// <summary>Fixed constants of the framework and the store links built from them.</summary>
public static class ConstSettings
{
    /// <summary>Framework version.</summary>
    public const string version = "7.11.0";

    /// <summary>Folder for cached promotion icons.</summary>
    public const string cacheIconsFolder = "QexPromo";

    /// <summary>Roots of the maker's data server (unused on desktop: nothing is downloaded).</summary>
    public const string qexDataURL = "https://data.qex.example/";
    public const string qexDataAlternativeURL = "https://data2.qex.example/";
    public const string qexDataFolderURL = "https://data.qex.example/data/";

    /// <summary>Prefix of an application's page in the iOS store; the numeric store id follows.</summary>
    public const string appleStoreUrl = "https://apps.apple.com/app/id";

    /// <summary>The privacy policy's address from the settings, for this platform.</summary>
    public static string PolicyUrl => IsIos ? QexSettings.settings.ios_policy_url : QexSettings.settings.android_policy_url;

    /// <summary>The terms of use's address from the settings, for this platform.</summary>
    public static string TermsUrl => IsIos ? QexSettings.settings.ios_terms_url : QexSettings.settings.android_terms_url;

    /// <summary>Where a parent rates the game: the store page on phones, the settings' page on computers.</summary>
    public static string RatePageUrl =>
        Engine.Current.App.IsDesktop ? QexSettings.settings.desktop_store_url : GetMarketURL(GetApplicationAlias());

    private static bool IsIos => Engine.Current.App.Platform == RuntimePlatform.IPhonePlayer;

    /// <summary>The application's version as a number (digits concatenated).</summary>
    public static uint GetVersionNumber() => GetVersionNumber(Engine.TryGetCurrent()?.App.Version ?? string.Empty);

    /// <summary>Every decimal digit of the text concatenated ("7.11.0" → 7110); 1 when empty or too large.</summary>
    public static uint GetVersionNumber(string? version_str)
    {
        if (string.IsNullOrEmpty(version_str)) return 1;
        Span<char> digits = stackalloc char[version_str.Length];
        int n = 0;
        foreach (var ch in version_str)
            if (ch is >= '0' and <= '9') digits[n++] = ch;
        return n > 0 && uint.TryParse(digits[..n], NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 1u;
    }

    /// <summary>The package identifier (on iOS the store id, which the desktop build has not).</summary>
    public static string GetApplicationAlias() => GetApplicationAlias(Engine.Current.App.Platform);

    /// <inheritdoc cref="GetApplicationAlias()"/>
    public static string GetApplicationAlias(RuntimePlatform platform) =>
        platform == RuntimePlatform.IPhonePlayer ? string.Empty : Engine.Current.App.Identifier;

    /// <summary>The store page of an application; empty on desktop and for an alias shorter than 2 characters.</summary>
    public static string GetMarketURL(string? app_alias)
    {
        if (app_alias is null || app_alias.Length < 2)
        {
            Log.Error("ConstSettings: GetMarketURL( app_alias ) is empty");
            return string.Empty;
        }
        var app = Engine.Current.App;
        if (app.IsDesktop) return string.Empty;
        if (app.Platform == RuntimePlatform.IPhonePlayer) return appleStoreUrl + app_alias;
        return "market://details?id=" + app_alias;
    }

    /// <summary>The market link with referral parameters appended on Android.</summary>
    public static string GetUTMLink(string? app_alias, string? utm_source, string? utm_medium, string? utm_campaign, string? bundleName = null)
    {
        _ = bundleName;
        var link = GetMarketURL(app_alias);
        if (link.Length == 0 || string.IsNullOrEmpty(utm_source) || Engine.Current.App.Platform != RuntimePlatform.Android) return link;
        link += "&referrer=utm_source%3D" + utm_source;
        if (!string.IsNullOrEmpty(utm_medium)) link += "%26utm_medium%3D" + utm_medium;
        if (!string.IsNullOrEmpty(utm_campaign)) link += "%26utm_campaign%3D" + utm_campaign;
        return link;
    }

    /// <summary>The referral link of this application's own store page.</summary>
    public static string GetApplicationMarketURL() => GetUTMLink(GetApplicationAlias(), "OpenSelf", "qex_referral", null);

    /// <summary>Where a promotion icon for <paramref name="alias"/> is cached, or null.</summary>
    public static string? GetStorageIconPath(string? alias)
    {
        if (string.IsNullOrEmpty(alias)) return null;
        try
        {
            var folder = Path.Combine(Engine.Current.App.PersistentDataPath, cacheIconsFolder);
            Directory.CreateDirectory(folder);
            var name = alias.Split('/')[0];
            // The alias comes from outside data: keep it a plain file name inside the icon folder.
            name = string.Concat(name.Split(Path.GetInvalidFileNameChars()));
            if (name.Length == 0 || name == "." || name == "..") return null;
            return Path.Combine(folder, name + ".png");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Utils.LogException(e, "Create storage icon");
            return null;
        }
    }
}
