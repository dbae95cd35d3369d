using Motorix;

namespace Qex;

/// <summary>An overlay that competes for the screen: told when it should show or hide.</summary>
public interface IOrderedView
{
    void OnVisibilityChanged(bool visible);
}

/// <summary>
/// The registry of overlays that compete for the screen (dialogue panels, warning panels, external
/// links, the banner). Kept sorted from the highest order down; only the views of the highest order
/// are visible, every other one is told to hide, and told to show again when the views above it go.
/// A view is told only about changes. Views are held weakly: one that disappears without leaving is
/// dropped, with a warning, at the next walk.
/// </summary>
public static class OrderedViewsManager
{
    private static readonly EngineLocal<EngineState> s_engineState = new(_ => new EngineState());

    /// <summary>One registered view and its neighbours.</summary>
    public sealed class ViewNode
    {
        private readonly WeakReference<IOrderedView> _view;
        internal ViewNode? _up;
        internal ViewNode? _down;

        internal ViewNode(IOrderedView view, int order)
        {
            _view = new WeakReference<IOrderedView>(view);
            this.order = order;
        }

        /// <summary>Fixed at registration.</summary>
        public int order { get; }

        /// <summary>The state last told to the view; false at registration.</summary>
        public bool visible { get; internal set; }

        /// <summary>The view, or none when it has gone (collected, or a destroyed engine object).</summary>
        public IOrderedView? value =>
            _view.TryGetTarget(out var v) && (v is not EngineObject e || e.IsAlive) ? v : null;

        public ViewNode? up => _up;
        public ViewNode? Next => _up;
        public ViewNode? down => _down;
        public ViewNode? Previous => _down;
    }

    private static ViewNode? s_top
    {
        get => s_engineState.Value.s_top;
        set => s_engineState.Value.s_top = value;
    }
    private static ViewNode? s_lowest
    {
        get => s_engineState.Value.s_lowest;
        set => s_engineState.Value.s_lowest = value;
    }
    private static Action<bool>? s_adsListener
    {
        get => s_engineState.Value.s_adsListener;
        set => s_engineState.Value.s_adsListener = value;
    }

    /// <summary>False while a full-screen advertisement is visible.</summary>
    public static bool global_visible
    {
        get => s_engineState.Value.global_visible;
        private set => s_engineState.Value.global_visible = value;
    }

    public static ViewNode? topNode => s_top;
    public static ViewNode? last => s_top;
    public static ViewNode? lowestNode => s_lowest;
    public static ViewNode? first => s_lowest;

    /// <summary>Start-up hook: every ordered view hides while a full-screen advertisement is visible.</summary>
    public static void StaticAwake()
    {
        AwakeStatic.Done(typeof(OrderedViewsManager));
        if (s_adsListener is not null) return;
        s_adsListener = static adVisible => SetVisibility(!adVisible);
        AdsManager.OnFullScreenAdVisibilityChanged += s_adsListener;
    }

    /// <summary>The order an automatic registration would get: the top's + 1, or 1 when empty.</summary>
    public static int GetNextOrder() => s_top is null ? 1 : s_top.order + 1;

    /// <summary>True when views may show and at least one is registered.</summary>
    public static bool IsVisibilityAny() => global_visible && s_top is not null;

    /// <summary>Shows or hides every view at once (a full-screen advertisement).</summary>
    public static void SetVisibility(bool visible)
    {
        if (visible == global_visible) return;
        global_visible = visible;
        Refresh(false);
    }

    /// <summary>Registers <paramref name="view"/>; order 0 means one above the current top. The newest of equal orders is highest.</summary>
    public static void AddView(IOrderedView? view, int order)
    {
        if (view is null)
        {
            QexDebug.Game.Error("Ordered Views: You trying add is NULL");
            return;
        }
        if (s_top is null)
        {
            s_top = s_lowest = new ViewNode(view, order == 0 ? 1 : order);
            Refresh(false);
            return;
        }
        int r = order == 0 ? s_top.order + 1 : order;
        bool droppedTop = false;
        ViewNode? below = null;
        for (var node = s_top; node is not null;)
        {
            var next = node._down;
            var v = node.value;
            if (v is null)
            {
                droppedTop |= DropGone(node);
                node = next;
                continue;
            }
            if (ReferenceEquals(v, view))
            {
                // Automatic order for a view that already has the top order (a peer may be the top node): it stays.
                if (node.order == r || (order == 0 && node.order == s_top!.order))
                {
                    if (droppedTop) Refresh(false);
                    return;
                }
                bool wasTop = ReferenceEquals(node, s_top);
                Unlink(node);
                if (wasTop || droppedTop) Refresh(false);
                AddView(view, order);
                return;
            }
            if (below is null && node.order <= r) below = node;
            node = next;
        }
        var added = new ViewNode(view, r);
        InsertAbove(added, below);
        if (ReferenceEquals(added, s_top))
        {
            Refresh(false);
            return;
        }
        if (droppedTop) Refresh(false);
        try
        {
            QexDebug.Game.Log("Ordered Views: You added new View with low order and call hide.\nYour order: " + r + " < top order: " + s_top!.order + " of " + s_top.value?.GetType().FullName);
        }
        catch (Exception e) { CatchedException.Log("Ordered Views", e); }
        try { view.OnVisibilityChanged(false); }
        catch (Exception e)
        {
            CatchedException.Log("Ordered View", e);
            Unlink(added);
        }
    }

    /// <summary>Unregisters <paramref name="view"/>; it is not told anything, the views below may show.</summary>
    public static void RemoveView(IOrderedView? view)
    {
        if (view is null)
        {
            QexDebug.Game.Error("Ordered Views: You trying remove is NULL view");
            return;
        }
        bool refresh = false;
        for (var node = s_top; node is not null;)
        {
            var next = node._down;
            var v = node.value;
            if (v is null) refresh |= DropGone(node);
            else if (ReferenceEquals(v, view))
            {
                refresh |= ReferenceEquals(node, s_top);
                Unlink(node);
            }
            node = next;
        }
        if (refresh) Refresh(false);
    }

    /// <summary>
    /// Tells every view whose target changed: visible when views may show and its order is the top's.
    /// In the simple walk, stops after the first run of hidden views below the visible group.
    /// </summary>
    public static void Refresh(bool simple)
    {
    restart:
        if (s_top is null) return;
        int topOrder = s_top.order;
        bool passedHidden = false;
        for (var node = s_top; node is not null;)
        {
            var next = node._down;
            bool target = global_visible && node.order == topOrder;
            if (simple && !target)
            {
                if (passedHidden && node._up is { } above && above.order != node.order) return;
                passedHidden = true;
            }
            var v = node.value;
            if (v is null)
            {
                DropGone(node);
                if (target) goto restart;
                node = next;
                continue;
            }
            if (target != node.visible)
            {
                node.visible = target;
                try { v.OnVisibilityChanged(target); }
                catch (Exception e)
                {
                    CatchedException.Log("Ordered View", e);
                    Unlink(node);
                    if (target) goto restart;
                }
            }
            node = next;
        }
    }

    // Returns whether the dropped node was the top.
    private static bool DropGone(ViewNode node)
    {
        QexDebug.Game.Warning("Ordered Views: The view with order " + node.order + " was removed from memory before `this.RemoveView()` was called.\nPlease check if you forgot to call `this.RemoveView()` in the view's life cycle.");
        bool wasTop = ReferenceEquals(node, s_top);
        Unlink(node);
        return wasTop;
    }

    private static void InsertAbove(ViewNode added, ViewNode? below)
    {
        if (below is null)
        {
            added._up = s_lowest;
            if (s_lowest is not null) s_lowest._down = added;
            s_lowest = added;
            s_top ??= added;
            return;
        }
        added._down = below;
        added._up = below._up;
        if (below._up is not null) below._up._down = added;
        else s_top = added;
        below._up = added;
    }

    private static void Unlink(ViewNode node)
    {
        if (node._up is not null) node._up._down = node._down;
        else if (ReferenceEquals(s_top, node)) s_top = node._down;
        if (node._down is not null) node._down._up = node._up;
        else if (ReferenceEquals(s_lowest, node)) s_lowest = node._up;
        node._up = node._down = null;
    }

    /// <summary>The views from the top down (diagnostics and tests).</summary>
    public static IEnumerable<ViewNode> Nodes()
    {
        for (var node = s_top; node is not null; node = node._down) yield return node;
    }

    /// <summary>What the class keeps, once per engine.</summary>
    private sealed class EngineState
    {
        public ViewNode? s_top;
        public ViewNode? s_lowest;
        public Action<bool>? s_adsListener;
        public bool global_visible = true;
    }
}
