using System.Numerics;

namespace Motorix.UI;

/// <summary>
/// Base of everything a canvas paints. Its colour is the authored tint; controls add a state tint
/// on top (pressed, disabled) without touching it, so colour tweens and state tints combine.
/// </summary>
public abstract class Graphic : Behaviour, IHasColor
{
    [Authored] private Color _color = Color.White;

    /// <summary>Tint and alpha.</summary>
    public Color Color { get => _color; set => _color = value; }

    /// <summary>When true, the graphic catches the pointer (and hides what is under it from the pointer).</summary>
    public bool RaycastTarget = true;

    /// <summary>The state tint a control applies (white when none).</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The graphic's rect transform.</summary>
    public RectTransform RectTransform => UiUtil.Rect(this);

    protected override void OnCreate() => UiUtil.EnsureRect(this);

    /// <summary>The colour painted: tint × state tint, alpha × the canvas groups' alpha.</summary>
    protected Color FinalColor(float groupAlpha)
    {
        var c = _color * StateTint;
        return c with { A = c.A * groupAlpha };
    }

    /// <summary>True when a point in local units hits the graphic (its rect by default).</summary>
    public virtual bool ContainsLocalPoint(Vector2 local) => RectTransform.Rect.Contains(local);

    /// <summary>Appends the graphic's commands; <paramref name="toScreen"/> maps local units to draw pixels.</summary>
    protected internal abstract void Emit(DrawList list, in Matrix3x2 toScreen, float groupAlpha);
}
