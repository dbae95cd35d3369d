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
    private static readonly EngineLocal<EngineState> s_engineState = new(_ => new EngineState());

    public static event Action<bool>? OnCanvasLocked
    {
        add => s_engineState.Value.OnCanvasLocked += value;
        remove => s_engineState.Value.OnCanvasLocked -= value;
    }
    public static event Action? OnClick
    {
        add => s_engineState.Value.OnClick += value;
        remove => s_engineState.Value.OnClick -= value;
    }

    protected override void OnEnable() => s_engineState.Value.OnCanvasLocked?.Invoke(true);

    protected override void OnDisable() => s_engineState.Value.OnCanvasLocked?.Invoke(false);

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData e) => s_engineState.Value.OnClick?.Invoke();

    /// <summary>What the class keeps, once per engine.</summary>
    private sealed class EngineState
    {
        public Action<bool>? OnCanvasLocked;
        public Action? OnClick;
    }
}
