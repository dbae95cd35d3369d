namespace Motorix.UI;

/// <summary>Which way a slider or scrollbar grows.</summary>
public enum SliderDirection : byte { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

internal static class SliderAxis
{
    public static int Axis(SliderDirection d) => d is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    public static bool Reversed(SliderDirection d) => d is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Sets anchors so the rect spans [from, to] of its parent along the axis (fractions in growth order).</summary>
    public static void SetSpan(RectTransform rt, SliderDirection d, float from, float to, bool keepOtherAxis = true)
    {
        int axis = Axis(d);
        if (Reversed(d)) (from, to) = (1f - to, 1f - from);
        var min = rt.AnchorMin;
        var max = rt.AnchorMax;
        if (axis == 0) { min.X = from; max.X = to; }
        else { min.Y = from; max.Y = to; }
        if (!keepOtherAxis)
        {
            if (axis == 0) { min.Y = 0; max.Y = 1; } else { min.X = 0; max.X = 1; }
        }
        if (rt.AnchorMin != min) rt.AnchorMin = min;
        if (rt.AnchorMax != max) rt.AnchorMax = max;
    }
}
