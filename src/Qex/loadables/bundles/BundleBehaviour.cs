using Motorix;
using Motorix.UI;

namespace Qex;

/// <summary>A scene component that exists only while the bundle storage is on: it removes itself otherwise.</summary>
public abstract class BundleBehaviour : Behaviour
{
    protected override void OnCreate()
    {
        if (QexSettings.AllowedAssetBundles()) Init();
        else Destroy(this);
    }

    /// <summary>Set-up with bundles on.</summary>
    protected virtual void Init() { }
}

/// <summary>A grown-ups' button that fetches the manifest again and reloads every bundle, once.</summary>
public sealed class UpdateAssetBundlesButton : BundleBehaviour, IPointerClickHandler
{
    /// <summary>True until the first click.</summary>
    public bool armed { get; private set; }

    protected override void Init() => armed = true;

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData e)
    {
        if (!armed) return;
        armed = false;
        BundlesManager.UpdateAndReloadAll();
    }
}
