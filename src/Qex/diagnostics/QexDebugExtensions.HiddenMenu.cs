using Motorix;

namespace Qex;

public static partial class QexDebugExtensions
{
    /// <summary>
    /// The hidden page's "Debug Qex" toggle: on while every category is forced on; switching it on
    /// forces every category on, switching it off returns every category to its default.
    /// </summary>
    [HiddenMenuExtension(HiddenMenuExtension.Utility, 100)]
    public static void AddDebugToggleToHiddenMenu(RectTransform row) =>
        CanvasConstructor.AddToggle(row, "Debug Qex", QexDebug.Game.GetOverride() == 1, static (_, on) => SetAllOverrides(on));
}
