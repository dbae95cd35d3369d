using System.Numerics;

namespace Motorix.UI;

/// <summary>
/// Scales a canvas with the screen so that a layout made for <see cref="ReferenceResolution"/>
/// always fits whole: the scale is the smaller of the two screen-to-reference ratios, and the
/// canvas grows along the other axis (wider screens get more room at the sides). With
/// <see cref="MatchHeight"/> the height alone sets it.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    private bool _warned;

    /// <summary>The resolution the layout was designed for.</summary>
    public Vector2 ReferenceResolution = new(800, 600);

    /// <summary>
    /// Follow the screen's height alone, so the layout keeps its size on screens narrower than the
    /// reference (a strip of cards shows fewer columns on 4:3, not smaller cards), down to
    /// <see cref="MinWidth"/> reference pixels across; below that it shrinks to fit the width.
    /// </summary>
    public bool MatchHeight;

    /// <summary>With <see cref="MatchHeight"/>, the least canvas width in reference pixels (0: none).</summary>
    public float MinWidth;

    /// <summary>Screen pixels per reference pixel for a screen of <paramref name="screen"/> pixels.</summary>
    public float ComputeScale(Vector2 screen)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || !float.IsFinite(ReferenceResolution.X) || !float.IsFinite(ReferenceResolution.Y))
        {
            if (!_warned) { _warned = true; Engine.Log.Warning($"Canvas scaler on '{Name}' has reference resolution {ReferenceResolution}; using scale 1."); }
            return 1f;
        }
        float scale = MatchHeight
            ? (MinWidth > 0 ? MathF.Min(screen.Y / ReferenceResolution.Y, screen.X / MinWidth) : screen.Y / ReferenceResolution.Y)
            : MathF.Min(screen.X / ReferenceResolution.X, screen.Y / ReferenceResolution.Y);
        return scale > 0 ? scale : 1f;
    }
}
