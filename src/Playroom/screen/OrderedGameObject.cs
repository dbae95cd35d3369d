using Motorix;
using Motorix.UI;

namespace Qex;

/// <summary>
/// A scene object that is an ordered view: it joins the registry when enabled, leaves when disabled
/// or destroyed, and is switched on and off by the registry (which then does not count as joining or
/// leaving).
/// </summary>
public class OrderedGameObject : Behaviour, IOrderedView
{
    /// <summary>Kept for the scenes; registration is always automatic.</summary>
    public int order;
    public SceneEvent OnShown = new();
    public SceneEvent OnHide = new();
    private bool naturalChange = true;

    protected override void OnEnable()
    {
        if (naturalChange) OrderedViewsManager.AddView(this, 0);
    }

    protected override void OnDisable()
    {
        if (naturalChange) OrderedViewsManager.RemoveView(this);
    }

    protected override void OnDestroy() => OrderedViewsManager.RemoveView(this);

    /// <inheritdoc />
    public void OnVisibilityChanged(bool visible)
    {
        naturalChange = false;
        try { GameObject.SetActive(visible); }
        finally { naturalChange = true; }
        if (visible) OnShown.Invoke();
        else OnHide.Invoke();
    }
}

/// <summary>A click-catching layer: tells listeners when it appears, goes, and is clicked. Listeners are not isolated.</summary>
public class CanvasBlocker : Behaviour, IPointerClickHandler
{
    public static event Action<bool>? OnCanvasLocked;
    public static event Action? OnClick;

    protected override void OnEnable() => OnCanvasLocked?.Invoke(true);

    protected override void OnDisable() => OnCanvasLocked?.Invoke(false);

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData e) => OnClick?.Invoke();

    internal static void ResetEvents()
    {
        OnCanvasLocked = null;
        OnClick = null;
    }
}
