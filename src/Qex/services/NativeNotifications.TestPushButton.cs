using Motorix;

namespace Qex;

public static partial class NativeNotifications
{
    /// <summary>The hidden page's "Test Push" button: schedules the test notification and quits so it can be seen.</summary>
    [HiddenMenuExtension(HiddenMenuExtension.Utility)]
    public static void AddTestButtonToHiddenMenu(RectTransform row) => CanvasConstructor.AddButton(row, "Test Push", TestPush);
}
