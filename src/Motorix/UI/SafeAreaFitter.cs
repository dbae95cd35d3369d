using System.Numerics;

namespace Motorix.UI;

/// <summary>
/// Keeps a full-screen child of a canvas inside the screen's safe area (away from notches and
/// rounded corners) by anchoring it to the safe area's fractions of the screen.
/// </summary>
public sealed class SafeAreaFitter : Behaviour, ILayoutController
{
    protected override void OnCreate() => UiUtil.EnsureRect(this);

    public void ApplyLayout()
    {
        var screen = Engine.Screen;
        var safe = screen.SafeArea;
        var size = new Vector2(screen.Width, screen.Height);
        var rt = UiUtil.Rect(this);
        var min = Vector2.Clamp(safe.Min / size, Vector2.Zero, Vector2.One);
        var max = Vector2.Clamp(safe.Max / size, Vector2.Zero, Vector2.One);
        if (rt.AnchorMin != min) rt.AnchorMin = min;
        if (rt.AnchorMax != max) rt.AnchorMax = max;
        if (rt.SizeDelta != Vector2.Zero) rt.SizeDelta = Vector2.Zero;
        if (rt.AnchoredPosition != Vector2.Zero) rt.AnchoredPosition = Vector2.Zero;
    }
}
