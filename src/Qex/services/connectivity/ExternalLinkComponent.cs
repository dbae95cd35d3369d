using Motorix;

namespace Qex;

/// <summary>
/// An older link component: while enabled it is an ordered view (order −100 when static, else 0) and
/// tells the scene when it becomes visible or hidden.
/// </summary>
public class ExternalLinkComponent : Behaviour, IOrderedView
{
    /// <summary>A static link sits below every dialogue.</summary>
    public bool is_static;

    /// <summary>Raised when the link becomes visible.</summary>
    public SceneEvent OnExternalLinkShow = new();

    /// <summary>Raised when the link is hidden.</summary>
    public SceneEvent OnExternalLinkHide = new();

    /// <summary>Whether this link is static.</summary>
    public bool IsStatic => is_static;

    protected override void OnEnable() => CreateLink();

    protected override void OnDisable() => DestroyLink();

    /// <summary>Joins the ordered views.</summary>
    public void CreateLink() => OrderedViewsManager.AddView(this, is_static ? -100 : 0);

    /// <summary>Leaves the ordered views.</summary>
    public void DestroyLink() => OrderedViewsManager.RemoveView(this);

    /// <summary>Same as <see cref="OnVisibilityChanged"/>.</summary>
    public void Show(bool visible) => OnVisibilityChanged(visible);

    /// <inheritdoc />
    public void OnVisibilityChanged(bool visible)
    {
        if (visible) OnExternalLinkShow.Invoke();
        else OnExternalLinkHide.Invoke();
    }
}

/// <summary>Kept for older callers; the ordered views do this now.</summary>
[Obsolete("Deprecated! Use OrderedViewManager instead.")]
public static class ExternalLinksManager
{
    /// <summary>Does nothing.</summary>
    public static void AddLink(IOrderedView view) => _ = view;

    /// <summary>Does nothing.</summary>
    public static void DeleteLink(IOrderedView view) => _ = view;
}
