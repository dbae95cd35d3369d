using System.Numerics;

namespace Motorix.UI;

/// <summary>Inner margins of a layout group, in its local units.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    /// <summary>The same margin on every side.</summary>
    public static Padding All(float value) => new(value, value, value, value);
}

/// <summary>
/// Lines up the active children along one axis, first child first (left or top), with
/// <see cref="Spacing"/> between them. Children with a preferred size (a <see cref="LayoutElement"/>)
/// get it; the others share what is left equally. When the children don't fill the group,
/// <see cref="ChildAlignment"/> decides where the row sits.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutController
{
    public Padding Padding;
    public float Spacing;
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    /// <summary>Stretch children across the other axis (inside the padding); otherwise they keep their size there.</summary>
    public bool ControlChildCrossSize = true;

    /// <summary>Grow or shrink the group along its axis to fit the children (scroll content).</summary>
    public bool FitToChildren;

    /// <summary>0: children in a row (x), 1: in a column (y).</summary>
    protected abstract int MainAxis { get; }

    protected override void OnCreate() => UiUtil.EnsureRect(this);

    public void ApplyLayout()
    {
        var rt = UiUtil.Rect(this);
        int main = MainAxis, cross = 1 - main;
        var children = rt.Children;

        int count = 0, flexible = 0;
        float preferredSum = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Participates(children[i], out var pref)) continue;
            count++;
            float p = Get(pref, main);
            if (p >= 0f) preferredSum += p; else flexible++;
        }
        if (count == 0) return;

        float padStart = main == 0 ? Padding.Left : Padding.Top;
        float padEnd = main == 0 ? Padding.Right : Padding.Bottom;
        float crossStart = main == 0 ? Padding.Top : Padding.Left;
        float crossEnd = main == 0 ? Padding.Bottom : Padding.Right;
        float spacing = Spacing * (count - 1);

        var size = rt.ComputedSize;
        if (FitToChildren && flexible == 0)
        {
            var fitted = size;
            if (main == 0) fitted.X = padStart + preferredSum + spacing + padEnd;
            else fitted.Y = padStart + preferredSum + spacing + padEnd;
            if (fitted != size) { rt.SetSize(fitted); size = fitted; }
        }

        float available = Get(size, main) - padStart - padEnd - spacing;
        float flexSize = flexible > 0 ? MathF.Max(0f, (available - preferredSum) / flexible) : 0f;
        float leftover = flexible > 0 ? 0f : MathF.Max(0f, available - preferredSum);
        float crossAvailable = Get(size, cross) - crossStart - crossEnd;

        int column = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        float mainAlign = (main == 0 ? column : row) * 0.5f;
        float crossAlign = (main == 0 ? row : column) * 0.5f;

        // Positions are measured from the group's top-left corner, x right and y down.
        float cursor = padStart + leftover * mainAlign;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Participates(children[i], out var pref)) continue;
            var child = (RectTransform)children[i];
            float p = Get(pref, main);
            float mainSize = p >= 0f ? p : flexSize;
            float crossSize = ControlChildCrossSize ? MathF.Max(0f, crossAvailable) : Get(child.ComputedSize, cross);
            float crossPos = crossStart + (ControlChildCrossSize ? 0f : (crossAvailable - crossSize) * crossAlign);

            var childSize = main == 0 ? new Vector2(mainSize, crossSize) : new Vector2(crossSize, mainSize);
            var topLeft = main == 0 ? new Vector2(cursor, crossPos) : new Vector2(crossPos, cursor);
            Place(child, topLeft, childSize);
            cursor += mainSize + Spacing;
        }
    }

    private static bool Participates(Transform t, out Vector2 preferred)
    {
        preferred = new Vector2(-1f, -1f);
        if (t is not RectTransform || !t.GameObject.ActiveSelf) return false;
        var le = t.GameObject.GetComponent<LayoutElement>();
        if (le is { IsActiveAndEnabled: true })
        {
            if (le.IgnoreLayout) return false;
            preferred = new Vector2(le.PreferredWidth, le.PreferredHeight);
        }
        return true;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Place(RectTransform child, Vector2 topLeft, Vector2 size)
    {
        var corner = new Vector2(0f, 1f);
        if (child.AnchorMin != corner) child.AnchorMin = corner;
        if (child.AnchorMax != corner) child.AnchorMax = corner;
        if (child.SizeDelta != size) child.SizeDelta = size;
        var pivot = child.Pivot;
        var pos = new Vector2(topLeft.X + pivot.X * size.X, -(topLeft.Y + (1f - pivot.Y) * size.Y));
        if (child.AnchoredPosition != pos) child.AnchoredPosition = pos;
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override int MainAxis => 0;
}

/// <summary>Children stacked, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override int MainAxis => 1;
}
