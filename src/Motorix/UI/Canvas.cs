using System.Numerics;

namespace Motorix.UI;

/// <summary>
/// A screen-space overlay: its rect covers the screen (in reference pixels when a
/// <see cref="CanvasScaler"/> sits beside it) and its subtree paints over every camera in
/// hierarchy order, the first child at the bottom. Canvases stack by <see cref="SortingOrder"/>;
/// a canvas nested under another is painted as part of its parent.
/// <para>World space of UI objects is engine screen pixels (bottom-left origin) once the canvas has
/// fitted itself, so positions read from a UI transform are pixels.</para>
/// </summary>
public sealed class Canvas : Behaviour, IOverlayDrawSource
{
    /// <summary>Sorting order of the service canvas that must stay above all game UI.</summary>
    public const int ServiceSortingOrder = 32766;

    [Authored] private int _sortingOrder;
    private UiSystem? _system;
    private Matrix3x2 _parentInverse = Matrix3x2.Identity;
    private float _screenHeight;

    /// <summary>Stacking among canvases: higher paints later and is hit first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set { _sortingOrder = value; _system?.SortCanvases(); }
    }

    /// <summary>Screen pixels per reference pixel, as the last fit found it.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's rect transform.</summary>
    public RectTransform RectTransform => UiUtil.Rect(this);

    /// <summary>The canvas size in its own (reference) pixels.</summary>
    public Vector2 Size => RectTransform.ComputedSize;

    /// <summary>True when no ancestor carries a canvas (only such canvases paint themselves).</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return false;
            return true;
        }
    }

    internal int EnableOrder { get; set; }

    protected override void OnCreate() => UiUtil.EnsureRect(this);

    protected override void OnEnable()
    {
        _system = UiSystem.For(Engine);
        _system.Register(this);
        Engine.Rendering.RegisterOverlay(this);
        UpdateLayout();
    }

    protected override void OnDisable()
    {
        _system?.Unregister(this);
        Engine.Rendering.UnregisterOverlay(this);
    }

    // Layout also runs when nothing draws (headless runs) so what depends on it, such as a scroll
    // view's auto-hiding bar, is current every frame.
    protected override void OnLateUpdate()
    {
        if (IsRootCanvas) UpdateLayout();
    }

    /// <summary>
    /// Fits a root canvas to the screen and places layout-group children (top-down); drawing, raycasts
    /// and the late-update phase do it, so code reading UI positions in between sees them current.
    /// </summary>
    public void UpdateLayout()
    {
        if (!IsRootCanvas)
        {
            // A nested canvas is an ordinary rect of its root canvas, which lays it out.
            RectTransform.RootSize = null;
            return;
        }
        var screen = Engine.Screen;
        var screenSize = new Vector2(screen.Width, screen.Height);
        var scaler = GetComponent<CanvasScaler>();
        float scale = scaler is { IsActiveAndEnabled: true } ? scaler.ComputeScale(screenSize) : 1f;
        ScaleFactor = scale;
        _screenHeight = screen.Height;

        var rt = RectTransform;
        rt.RootSize = screenSize / scale;
        var pivot = rt.Pivot;
        var position = new Vector3(pivot.X * screenSize.X, pivot.Y * screenSize.Y, 0f);
        if (rt.LocalPosition != position) rt.LocalPosition = position;
        var scale3 = new Vector3(scale, scale, 1f);
        if (rt.LocalScale != scale3) rt.LocalScale = scale3;
        if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;

        // An overlay ignores whatever its parent does in the world.
        _parentInverse = Matrix3x2.Identity;
        if (Transform.Parent is { } parent && !Matrix3x2.Invert(UiUtil.To3x2(parent.LocalToWorld), out _parentInverse))
            _parentInverse = Matrix3x2.Identity;

        LayoutNode(Transform);
    }

    private static void LayoutNode(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController { } lc && comps[i].IsActiveAndEnabled) lc.ApplyLayout();
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) LayoutNode(children[i]);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ScrollRect { IsActiveAndEnabled: true } sr) sr.AfterLayout();
    }

    /// <summary>Local units of <paramref name="t"/> → engine screen pixels (bottom-left origin).</summary>
    public Matrix3x2 LocalToScreen(Transform t) => UiUtil.To3x2(t.LocalToWorld) * _parentInverse;

    /// <summary>Local units of <paramref name="t"/> → draw-list pixels (top-left origin).</summary>
    public Matrix3x2 LocalToDraw(Transform t) => LocalToScreen(t) * new Matrix3x2(1, 0, 0, -1, 0, _screenHeight);

    /// <summary>Maps an engine screen point into <paramref name="t"/>'s local units; false when the transform collapsed.</summary>
    public bool ScreenToLocal(Transform t, Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen(t), out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>Appends the canvas's commands; a nested canvas emits nothing (its root canvas paints it).</summary>
    public void EmitDraw(DrawList list)
    {
        if (!IsActiveAndEnabled || !IsRootCanvas) return;
        UpdateLayout();
        EmitNode(Transform, 1f, list);
    }

    private void EmitNode(Transform t, float alpha, DrawList list)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        RectMask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case RectMask { IsActiveAndEnabled: true } m:
                    mask ??= m;
                    break;
            }
        }
        if (mask is not null)
        {
            ref var clip = ref list.Add(DrawKind.PushClip);
            clip.Clip = ScreenBounds((RectTransform)t, LocalToDraw(t));
            clip.Source = mask;
        }
        if (alpha > 0f)
        {
            Matrix3x2 m = default;
            bool haveMatrix = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic { IsActiveAndEnabled: true } g) continue;
                if (!haveMatrix) { m = LocalToDraw(t); haveMatrix = true; }
                g.Emit(list, m, alpha);
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) EmitNode(children[i], alpha, list);
        if (mask is not null)
        {
            ref var pop = ref list.Add(DrawKind.PopClip);
            pop.Source = mask;
        }
    }

    /// <summary>The axis-aligned bounds of a rect after a matrix (clip rectangles are screen-aligned).</summary>
    internal static Rect ScreenBounds(RectTransform rt, Matrix3x2 m)
    {
        var r = rt.Rect;
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        var c = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>The topmost raycast-target graphic of this canvas under an engine screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        if (!IsActiveAndEnabled) return null;
        UpdateLayout();
        return RaycastNode(Transform, screenPoint);
    }

    private Graphic? RaycastNode(Transform t, Vector2 p)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return null;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true, BlocksRaycasts: false }:
                    return null;
                case RectMask { IsActiveAndEnabled: true }:
                    if (!ScreenToLocal(t, p, out var lp) || !((RectTransform)t).Rect.Contains(lp)) return null;
                    break;
            }
        }
        var children = t.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastNode(children[i], p);
            if (hit is not null) return hit;
        }
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is not Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g) continue;
            if (ScreenToLocal(t, p, out var local) && g.ContainsLocalPoint(local)) return g;
        }
        return null;
    }

    /// <summary>The root canvas that paints <paramref name="t"/>, or null.</summary>
    public static Canvas? RootOf(Transform t)
    {
        Canvas? found = null;
        for (var x = t; x is not null; x = x.Parent)
            if (x.GameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }
}
