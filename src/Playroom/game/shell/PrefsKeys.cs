namespace Qex;

/// <summary>
/// Every key of the engine's plain stored preferences, in one place so that no two components collide.
/// Bool-as-int keys hold 1 for true and anything else for false unless the owner says otherwise.
/// The tamper-resistant store's keys are <see cref="PrefsStrings"/>.
/// </summary>
public static class PrefsKeys
{
    /// <summary>Music switch of the menu (bool as int, 1 when absent).</summary>
    public const string Music = "music";

    /// <summary>Sound switch of the menu (bool as int, 1 when absent).</summary>
    public const string Sound = "sound";

    /// <summary>A mini-game has been finished or left at least once (int, 0); written 1 by the win window.</summary>
    public const string FirstPlay = "FirstPlay";

    /// <summary>The rate panel has been shown once (int, 0).</summary>
    public const string RateShow = "RateShow";

    /// <summary>The player went to the store page to rate (int, 0).</summary>
    public const string RateGood = "RateGood";

    /// <summary>Seconds since 1970-01-01 UTC when the rate panel was last shown or dismissed (int, 0).</summary>
    public const string RateStartTime = "RateStartTime";

    /// <summary>The privacy terms were accepted (int, 0).</summary>
    public const string IsPrivacyAgree = "IsPrivacyAgree";

    /// <summary>Version of the accepted privacy terms (int, 0).</summary>
    public const string PrivacyAgreeLocalVer = "PrivacyAgreeLocalVer";

    /// <summary>Version of the current privacy terms (int, 0; read only).</summary>
    public const string PrivacyAgreeServVer = "PrivacyAgreeServVer";

    /// <summary>Vibration allowed (bool as int, 1).</summary>
    public const string VibroEnabled = "vibroEnabled";

    /// <summary>Prefix of "this notification has been built" (string "1"); the notification id follows in decimal.</summary>
    public const string BuildNotifyPrefix = "BuildNotify_";

    /// <summary>Obsolete notifications were cancelled once (int, 0).</summary>
    public const string ObsoleteNotifications = "ObsoleteNotifications";

    /// <summary>The chosen language, a <c>Languages.Language</c> value (int, 0).</summary>
    public const string CurrentLanguage = "CurrentLanguage";

    /// <summary>Start in fullscreen, a grown-up's choice (bool as int, 0).</summary>
    public const string ParentFullscreen = "ParentFullscreen";

    /// <summary>Play-time limit in minutes, a grown-up's choice (int, 0 = no limit).</summary>
    public const string PlayLimitMinutes = "PlayLimitMinutes";

    /// <summary>Play time left under the limit, in seconds (float; the full limit when absent).</summary>
    public const string PlayTimeLeft = "PlayTimeLeft";

    /// <summary>Master volume (float, 1).</summary>
    public const string MainVolume = "QexMainVolume";

    /// <summary>Prefix of one audio group's volume (float, 1); the group name follows.</summary>
    public const string GroupVolumePrefix = "qexgroupvolume";

    /// <summary>Prefix of one audio group's mute flag (int, 0; 1 = muted); the group name follows.</summary>
    public const string GroupMutedPrefix = "qexgroupmuted";

    /// <summary>Version of the cached bundle manifest (int, 0).</summary>
    public const string MainManifestCacheVersion = "MainManifestCacheVersion";

    /// <summary>Chosen graphics quality level (int, the engine's current level when absent).</summary>
    public const string QualitySettingsLevel = "QualitySettingsLevel";

    /// <summary>Installation identifier (string; a new GUID text on first use).</summary>
    public const string Uid = "UID";

    /// <summary>Debug logging of deferred calls (int, 0).</summary>
    public const string NextFrameDebugMode = "Editor.Nextframe.debugmode";

    /// <summary>The key of one notification's "built" flag.</summary>
    public static string BuildNotify(int notificationId) => BuildNotifyPrefix + notificationId.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
