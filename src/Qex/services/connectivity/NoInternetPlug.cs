using Motorix;
using Motorix.UI;

namespace Qex;

/// <summary>
/// Covers part of a scene while the computer is offline: the cover shows exactly while there is no
/// connection, checked every second, and takes the touches meant for what lies under it.
/// </summary>
public sealed class NoInternetPlug : Behaviour, Motorix.UI.IPointerDownHandler
{
    /// <summary>The cover object.</summary>
    public GameObject? plug;

    /// <summary>Only where downloaded content is in use (the settings' bundle storage on).</summary>
    public bool forAssetBundlesOnly;

    /// <summary>The repeating check while enabled.</summary>
    public Routine? action;

    protected override void OnEnable()
    {
        if (forAssetBundlesOnly && !QexSettings.AllowedAssetBundles()) return;
        Refresh();
        action = DelayedCallHandler.InvokeRepeating(this, Refresh, 1f);
    }

    protected override void OnDisable()
    {
        DelayedCallHandler.StopDelayedCall(action);
        action = null;
    }

    /// <summary>Shows the cover exactly when the computer is offline.</summary>
    public void Refresh()
    {
        if (plug is null) return;
        plug.SetActive(Engine.Current.App.Reachability == NetworkReachability.NotReachable);
    }

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData e)
    {
        if (action is not { IsRunning: true } || Engine.Current.App.Reachability != NetworkReachability.NotReachable) return;
        if (EventSystem.Current is { } events) events.SetSelectedGameObject(GameObject);
    }
}
