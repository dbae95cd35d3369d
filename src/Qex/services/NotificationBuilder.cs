using Motorix;

namespace Qex;

/// <summary>One language's texts of a scene notification.</summary>
[Serializable]
public sealed class LocalizedNotify
{
    /// <summary>The system language the texts are for, as the engine names it (two letters: "en", "de").</summary>
    public string lang = string.Empty;
    /// <summary>Title line.</summary>
    public string title = string.Empty;
    /// <summary>Body text.</summary>
    public string message = string.Empty;
}

/// <summary>
/// A notification authored in a scene: a time of day tomorrow (in <c>info.targetTime</c>, minutes after
/// local midnight), or for a repeating one, once per installation. Where the platform has a
/// notification service it schedules itself three seconds after it is created.
/// </summary>
public sealed class NotificationBuilder : Behaviour
{
    /// <summary>The engine's name of English, the fall-back language.</summary>
    public const string EnglishLanguage = "en";

    /// <summary>Schedule automatically when created.</summary>
    public bool awakeBuild = true;
    /// <summary>The notification; <c>targetTime</c> holds minutes after midnight here.</summary>
    public NativeNotifications.Builder info = new();
    /// <summary>The texts per language.</summary>
    public LocalizedNotify[] localizedText = [];

    /// <inheritdoc />
    protected override void OnCreate()
    {
        if (awakeBuild && NativeNotifications.Platform is not NotSupportedNotification)
            DelayedCallHandler.DelayedCallScaled(Build, 3f, undestroyable: true);
    }

    /// <summary>Schedules the notification for tomorrow at its time of day.</summary>
    public void Build()
    {
        if (info.repeatRate != 0)
        {
            if (info.id == -1) info.id = NativeNotifications.RandomId();
            var key = "BuildNotify_" + info.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var prefs = Engine.Current.Prefs;
            if (prefs.HasKey(key)) return;
            prefs.SetString(key, "1");
            NextFrameCall.SavePrefs();
        }
        var text = SelectText(Engine.Current.App.SystemLanguage);
        if (text is null)
        {
            Log.Error("NotificationBuilder: localized text for not found.");
            return;
        }
        info.TargetTime(Engine.Current.Clock.Now.Date.AddDays(1).AddMinutes(info.targetTime));
        info.title = text.title;
        info.message = text.message;
        info.Build();
    }

    /// <summary>The texts for <paramref name="lang"/>, else English, else the first; null when there are none.</summary>
    public LocalizedNotify? SelectText(string lang)
    {
        if (localizedText is null || localizedText.Length == 0) return null;
        foreach (var t in localizedText)
            if (t.lang == lang) return t;
        foreach (var t in localizedText)
            if (t.lang == EnglishLanguage) return t;
        return localizedText[0];
    }
}
