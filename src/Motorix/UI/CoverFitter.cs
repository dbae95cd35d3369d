using System.Numerics;

namespace Motorix.UI;

/// <summary>
/// Sizes its rectangle to cover the parent's whole while keeping the proportions of the image on the
/// same object: the middle of the picture shows and what overflows the parent is cut, so a full-screen
/// backdrop fills every window shape without being stretched.
/// </summary>
public sealed class CoverFitter : Behaviour, ILayoutController
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    protected override void OnCreate() => UiUtil.EnsureRect(this);

    /// <summary>The size that covers <paramref name="parent"/> with the proportions of <paramref name="picture"/> (the parent's size when either is empty).</summary>
    public static Vector2 CoverSize(Vector2 parent, Vector2 picture)
    {
        if (!(picture.X > 0f) || !(picture.Y > 0f) || !(parent.X > 0f) || !(parent.Y > 0f)) return parent;
        return picture * MathF.Max(parent.X / picture.X, parent.Y / picture.Y);
    }

    public void ApplyLayout()
    {
        var rt = UiUtil.Rect(this);
        if (rt.Parent is not RectTransform parent) return;
        var picture = GetComponent<Image>()?.Sprite?.PixelSize ?? Vector2.Zero;
        var size = CoverSize(parent.Rect.Size, picture);
        if (rt.AnchorMin != Centre) rt.AnchorMin = Centre;
        if (rt.AnchorMax != Centre) rt.AnchorMax = Centre;
        if (rt.Pivot != Centre) rt.Pivot = Centre;
        if (rt.AnchoredPosition != Vector2.Zero) rt.AnchoredPosition = Vector2.Zero;
        if (rt.SizeDelta != size) rt.SizeDelta = size;
    }
}
