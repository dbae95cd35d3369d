namespace Qex;

/// <summary>What the platform's notification service does for <see cref="NativeNotifications"/>.</summary>
public interface INativeNotification
{
    /// <summary>Removes one scheduled notification.</summary>
    void CancelById(int id);
    /// <summary>Removes every scheduled notification.</summary>
    void CancelAllNotifications();
    /// <summary>Schedules the stored notifications again (at start).</summary>
    void RestorePausedNotifications();
    /// <summary>The payload of the notification that opened the game, or empty; null where there is no service.</summary>
    string? GetLaunchIntent();
    /// <summary>A readable list of the scheduled notifications; null where there is no service.</summary>
    string? GetAllNotifications();
    /// <summary>Removes notifications left by older versions.</summary>
    void CancelObsoleteNotifications();
    /// <summary>Schedules <paramref name="builder"/>.</summary>
    void InitNotification(NativeNotifications.Builder builder);
}

/// <summary>A platform without a notification service: every call does nothing.</summary>
public sealed class NotSupportedNotification : INativeNotification
{
    /// <inheritdoc />
    public void CancelById(int id) { }
    /// <inheritdoc />
    public void CancelAllNotifications() { }
    /// <inheritdoc />
    public void RestorePausedNotifications() { }
    /// <inheritdoc />
    public string? GetLaunchIntent() => null;
    /// <inheritdoc />
    public string? GetAllNotifications() => null;
    /// <inheritdoc />
    public void CancelObsoleteNotifications() { }
    /// <inheritdoc />
    public void InitNotification(NativeNotifications.Builder builder) { }
}
