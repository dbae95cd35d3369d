using System.Numerics;

namespace Motorix.UI;

/// <summary>
/// A sprite stretched over the rect, or a solid rectangle when there is no sprite; optionally
/// drawn in part (a bar filling up, a clock sweeping round). The backend cuts the fill with
/// <see cref="FillGeometry.Compute"/>; a mirrored transform mirrors the sweep with it.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>The picture; null paints a solid rectangle in <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite;

    /// <summary>How the image is cut when <see cref="FillAmount"/> is below 1.</summary>
    public FillMethod FillMethod = FillMethod.None;

    /// <summary>Shown fraction, 0..1 (values outside are clamped when painting).</summary>
    public float FillAmount = 1f;

    /// <summary>Where the fill starts: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin;

    /// <summary>Radial sweep direction.</summary>
    public bool FillClockwise = true;

    protected internal override void Emit(DrawList list, in Matrix3x2 toScreen, float groupAlpha)
    {
        var color = FinalColor(groupAlpha);
        if (color.A <= 0f) return;
        float amount = float.IsNaN(FillAmount) ? 0f : MathUtil.Clamp01(FillAmount);
        if (FillMethod != FillMethod.None && amount <= 0f) return;
        ref var cmd = ref list.Add(Sprite is null ? DrawKind.Solid : DrawKind.Texture);
        cmd.Local = RectTransform.Rect;
        cmd.ToScreen = toScreen;
        cmd.Color = color;
        cmd.Sprite = Sprite;
        cmd.Fill = FillMethod;
        cmd.FillAmount = amount;
        cmd.FillOrigin = (byte)Math.Clamp(FillOrigin, 0, 3);
        cmd.FillClockwise = FillClockwise;
        cmd.Source = this;
    }
}
