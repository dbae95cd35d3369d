using System.Numerics;

namespace Motorix.UI;

/// <summary>
/// Scales a canvas with the screen so that a layout made for <see cref="ReferenceResolution"/>
/// always fits whole: the scale is the smaller of the two screen-to-reference ratios, and the
/// canvas grows along the other axis (wider screens get more room at the sides).
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    private bool _warned;

    /// <summary>The resolution the layout was designed for.</summary>
    public Vector2 ReferenceResolution = new(800, 600);

    /// <summary>Screen pixels per reference pixel for a screen of <paramref name="screen"/> pixels.</summary>
    public float ComputeScale(Vector2 screen)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || !float.IsFinite(ReferenceResolution.X) || !float.IsFinite(ReferenceResolution.Y))
        {
            if (!_warned) { _warned = true; Engine.Log.Warning($"Canvas scaler on '{Name}' has reference resolution {ReferenceResolution}; using scale 1."); }
            return 1f;
        }
        float scale = MathF.Min(screen.X / ReferenceResolution.X, screen.Y / ReferenceResolution.Y);
        return scale > 0 ? scale : 1f;
    }
}
