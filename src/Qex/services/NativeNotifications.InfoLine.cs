using System.Text;

namespace Qex;

public static partial class NativeNotifications
{
    /// <summary>The scheduled notifications as one line of the hidden page's information text; nothing where the platform has no service.</summary>
    [HiddenMenuExtension(HiddenMenuExtension.BuildInfo)]
    public static void AddActiveNotificationInfoToHiddenMenu(StringBuilder text)
    {
        var all = GetAllNotifications();
        if (!string.IsNullOrEmpty(all)) text.Append(all).Append('\n');
    }
}
